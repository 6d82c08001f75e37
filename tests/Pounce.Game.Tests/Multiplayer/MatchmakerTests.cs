/*
 * Checks the matchmaker's decisions in a headless lobby, mostly by calling its rules directly and
 * by raising network callbacks by hand, as the network client would. Lobby opens the scene and
 * returns the host with the matchmaker found in it; the tests then set the loadout, settings or
 * unlocked locations, which are static state, before asking for a result. The last test prepares
 * its own host instead, because it tries a real connection to a port that doesn't answer and
 * follows the menu through failure and retry.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Multiplayer;
using GameLogic.Session;
using GameView.UI;
using Pounce.Game.Menus;
using Pounce.Multiplayer;
using Pounce.Testing;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>The matchmaker's own rules, without a server: locations, the player limit and how failures are answered.</summary>
public sealed class MatchmakerTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which each test does with a using
    /// declaration.
    /// </summary>
    private static (TestHost Host, MatchmakerClient Matchmaker) Lobby()
    {
        var host = Host();
        Open(host, LobbyScene.Key);
        // Gives the config service the selections held by LoadoutStore, the store through which
        // the tests choose location and mode.
        GameConfigService.Selections = LoadoutStore.Selections;
        return (host, Dependencies.Load<MatchmakerClientContainer>()!.client!);
    }

    /// <summary>
    /// The upper bound is the smaller of the service limit and 255, the lower bound is 1. So -5
    /// becomes 1, and 300 becomes 32 under a limit of 32 but 255 under a limit of 1000. A value
    /// equal to the limit, 32 of 32, is unchanged and must not be logged.
    /// </summary>
    [Theory]
    [InlineData(8, 32, 8, false)]
    [InlineData(0, 32, 1, true)]
    [InlineData(-5, 32, 1, true)]
    [InlineData(300, 32, 32, true)]
    [InlineData(300, 1000, 255, true)]
    [InlineData(32, 32, 32, false)]
    public void The_player_limit_is_kept_within_one_to_255_and_the_service_limit_and_a_clamp_is_logged(int configured, int service, int expected, bool logged)
    {
        var (host, matchmaker) = Lobby();
        using var _ = host;
        matchmaker.serviceMaxPlayers = service;
        Assert.Equal(expected, matchmaker.ClampMaxPlayers(configured));
        // Checked in both directions: a clamp has to warn, and an accepted value must leave no
        // such warning.
        Assert.Equal(logged, host.Warnings().Any(w => w.Contains("room player limit", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only the hub, "home", is exchanged, for the apartment; a playable location that is already
    /// chosen stays.
    /// </summary>
    [Theory]
    [InlineData("home", "apartment")]
    [InlineData("apartment", "apartment")]
    [InlineData("laundry", "laundry")]
    public void Quick_play_never_starts_in_the_hub(string current, string expected)
    {
        var (host, _) = Lobby();
        using var __ = host;
        LoadoutStore.SetLocationId(current);
        MatchmakerClient.SelectQuickPlayLocation();
        Assert.Equal(expected, LoadoutStore.LocationId);
    }

    [Fact]
    public void A_created_quick_play_room_never_picks_the_first_unlocked_location()
    {
        var (host, _) = Lobby();
        using var __ = host;
        // The pick is random, so one draw proves little. With the locations unlocked at the start,
        // each of the 20 draws has to give the apartment.
        for (var i = 0; i < 20; i++)
        {
            MatchmakerClient.SelectRandomLocation();
            Assert.Equal("apartment", LoadoutStore.LocationId);
        }
        // Unlocks the laundry, as the expected set below shows, so that there are two locations to
        // draw from.
        UserDataService.LocationDataAt(3).IsUnlocked = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // With two equally likely locations, 60 draws would miss one of them with a chance of only
        // 2 in 2^60, so the test doesn't fail by luck.
        for (var i = 0; i < 60; i++)
        {
            MatchmakerClient.SelectRandomLocation();
            seen.Add(LoadoutStore.LocationId!);
        }
        Assert.Equal(["apartment", "laundry"], seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_room_properties_carry_the_mode_the_chosen_location_and_the_creators_quality()
    {
        var (host, matchmaker) = Lobby();
        using var _ = host;
        // Location and quality are set first because BuildRoomOptions takes them from the stores;
        // only the mode is passed in.
        LoadoutStore.SetLocationId("garden_house");
        GameSettings.SetQuality(QualityLevel.Low);
        var options = matchmaker.BuildRoomOptions(LocationPlayMode.Free);
        // Mode and quality travel as plain integers, and free play is 0.
        Assert.Equal(0, options.CustomRoomProperties![RoomPropertyKeys.Mode]);
        Assert.Equal("garden_house", options.CustomRoomProperties[RoomPropertyKeys.Location]);
        Assert.Equal((int)QualityLevel.Low, options.CustomRoomProperties[RoomPropertyKeys.Quality]);
        Assert.InRange(options.MaxPlayers, (byte)1, (byte)32);
    }

    [Fact]
    public void Room_failures_reach_the_callback_of_the_attempt_that_is_running_and_a_failure_before_any_attempt_is_ignored()
    {
        var (host, matchmaker) = Lobby();
        using var _ = host;
        var callbacks = (INetworkCallbacks)matchmaker;
        // No attempt has been made yet, so there is no callback to answer; both calls simply have
        // to return without throwing.
        callbacks.OnCreateRoomFailed(ErrorCode.GameIdAlreadyExists, "Room name already in use");
        callbacks.OnJoinRoomFailed(ErrorCode.GameDoesNotExist, "Room not found");

        var results = new List<CreateRoomResult>();
        var quickFailures = 0;
        // Not connected: the request is not sent, which is an unhandled failure.
        matchmaker.CreateCustomRoom("abc", LocationPlayMode.Time, results.Add);
        Assert.Equal([CreateRoomResult.UnhandledException], results);
        // The callback stays in place after its first failure, so further failures still reach it.
        // Only a name already in use becomes AlreadyExist; a full room counts as unhandled.
        callbacks.OnCreateRoomFailed(ErrorCode.GameIdAlreadyExists, "Room name already in use");
        callbacks.OnCreateRoomFailed(ErrorCode.GameFull, "Room is full");
        Assert.Equal([CreateRoomResult.UnhandledException, CreateRoomResult.AlreadyExist, CreateRoomResult.UnhandledException], results);
        Assert.Equal(int.MaxValue, (int)CreateRoomResult.UnhandledException);

        // Fails at once, as there is no connection, and takes over from the custom game's
        // callback. The next failure therefore raises this counter to 2 while results stays at 3.
        matchmaker.QuickPlay(() => quickFailures++);
        Assert.Equal(1, quickFailures);
        callbacks.OnCreateRoomFailed(ErrorCode.GameIdAlreadyExists, "Room name already in use");
        Assert.Equal(2, quickFailures);
        Assert.Equal(3, results.Count);
        Assert.Contains(host.Errors, e => e.StartsWith("OnCreateRoomFailed returnCode: 32766, message: Room name already in use", StringComparison.Ordinal));

        string? joinMessage = null;
        matchmaker.JoinRoomByName("abc", m => joinMessage = m);
        callbacks.OnJoinRoomFailed(ErrorCode.GameDoesNotExist, "Room not found");
        // The joining player gets the service's message unchanged, not a result code.
        Assert.Equal("Room not found", joinMessage);
        // No room was reached, so there is none to come back to.
        Assert.Null(MultiplayerClient.RememberedRoom);
        Assert.Equal(RoomEntryKind.CreatedGame, MatchmakerClient.EntryKind);
    }

    [Fact]
    public void The_custom_game_popup_tells_an_unhandled_failure_and_unlocks_its_buttons()
    {
        var (host, _) = Lobby();
        using var __ = host;
        var popup = Dependencies.Load<CustomGameViewContainer>()!.view!;
        popup.SetShown(true);
        host.Step(3);
        // Locks the buttons as a request in progress would; otherwise the last check would pass
        // even if OnCreateResult unlocked nothing.
        popup.SetButtonsInteractable(false);
        popup.OnCreateResult(CreateRoomResult.UnhandledException);
        host.Step(2);
        Assert.Equal("COULD NOT CREATE ROOM", OkDialog().description!.Text);
        Assert.True(popup.buttons.All(b => b!.Interactable));
    }

    [Fact]
    public void A_connection_that_is_never_made_is_reported_and_can_be_retried()
    {
        using var host = Host();
        // No server listens on this port.
        MultiplayerNetwork.Settings = new ClientSettings { Port = 9, MaxConnectAttempts = 1000 };
        // Settings and mode are in place before the lobby opens and Play starts the connection.
        // The 1000 attempts keep the client trying, so that the matchmaker's own time limit ends
        // the wait.
        LoadoutStore.SetMode(GameMode.Multiplayer);
        Open(host, LobbyScene.Key);
        var matchmaker = Dependencies.Load<MatchmakerClientContainer>()!.client!;
        // Shortened so that the time-out falls within the steps allowed below.
        matchmaker.connectTimeoutSeconds = 1f;
        EngineObjectExtensions.Lobby().Play();
        var menu = Dependencies.Load<MultiplayerModeViewContainer>()!.view!;
        host.StepUntil(() => OkDialog().IsShown, "the failure was told", 200);

        Assert.Equal("CAN'T CONNECT TO THE MULTIPLAYER SERVICE.\nThe connection attempt timed out.", OkDialog().description!.Text);
        Assert.Equal("DISCONNECTED", menu.connectionStatusLable!.Text);
        Assert.False(menu.buttons[1]!.Interactable);
        Assert.True(menu.buttons[0]!.Interactable);
        Assert.True(menu.retryButton!.GameObject.ActiveSelf);
        // The dialog can appear before the client has finished closing. Waiting for Disconnected
        // makes the later NotEqual check prove that the retry began a new attempt.
        host.StepUntil(() => MultiplayerNetwork.Client.State == ClientState.Disconnected, "the attempt ended", 200);

        OkDialog().OnClick();
        menu.retryButton.OnClick.Invoke();
        Assert.False(menu.retryButton.GameObject.ActiveSelf);
        Assert.NotEqual(ClientState.Disconnected, MultiplayerNetwork.Client.State);
        // The menu can be closed while the new attempt is still running.
        menu.OnClick();
        Assert.False(menu.IsShown);
    }
}

internal static class EngineObjectExtensions
{
    /// <summary>
    /// Inactive objects are searched too, so the lobby is found even while another menu hides it.
    /// </summary>
    public static LobbyView Lobby() => Pounce.Engine.EngineObject.FindObjectOfType<LobbyView>(includeInactive: true)!;
}
