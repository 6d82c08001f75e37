/*
 * Plays several whole games against one room server and checks how each player gets connected and
 * into a room, or is turned away. A test opens an OnlineFixture, asks it for one named window per
 * player, and then alternates two moves: Do or Get acts on or reads a single window, while Step
 * and StepUntil on the fixture advance the games so that requests and answers can travel. The
 * menus, NetworkRoom and MultiplayerNetwork are static, yet answer for the window whose Do or Get
 * is running, so they are read inside those calls. OnlineCollection keeps these tests and
 * RoundTests from running side by side.
 */
using CommonUtils;
using DataModule;
using GameData;
using GameLogic.Multiplayer;
using GameLogic.Session;
using GameView.UI;
using Pounce.Game.Locations;
using Pounce.Multiplayer;
using static Pounce.Game.Tests.Multiplayer.Menu;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>Two and three games on one room server: custom rooms, joining by name, quick play and the shared properties.</summary>
[Collection(OnlineCollection.Name)]
public sealed class RoomTests
{
    /// <summary>
    /// Returns only when the window's menu shows a connection, so a test can press the mode buttons
    /// straight afterwards. A test that expects the connection to fail must open the menu itself,
    /// since the wait here would never be met.
    /// </summary>
    private static void Connect(OnlineFixture online, GameWindow window)
    {
        window.Do(_ => OpenFromLobby());
        online.StepUntil(() => window.Get(_ => ModeView().IsConnectedShown), window.Name + " connected");
        Assert.Equal("CONNECTED", window.Get(_ => ModeView().connectionStatusLable!.Text));
        // The label is only what the menu displays; this asks the network client itself, so a menu
        // that claims a connection too early fails here.
        Assert.True(window.Get(_ => CommonUtils.CommonExtensions.IsConnectedAndReady()));
    }

    /// <summary>
    /// A creates "abc", B joins it by name and C's attempt to create it again is refused. A and B
    /// start at opposite quality levels so that the room's quality, read on B, shows whose setting
    /// it carries.
    /// </summary>
    [Fact]
    public void A_custom_room_is_created_joined_by_name_and_a_second_creation_of_its_name_is_told_to_the_player()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna", h => GameSettings.SetQuality(QualityLevel.UltraHigh));
        var b = online.Window("Boris", h => GameSettings.SetQuality(QualityLevel.VeryLow));
        var c = online.Window("Chloe");
        Connect(online, a);
        Connect(online, b);
        Connect(online, c);

        // A: the custom-game popup starts on location 1, named; Time mode; create "abc".
        a.Do(_ => Press(ModeView().buttons[3]));
        online.Step(3);
        Assert.Equal("APARTMENT", a.Get(_ => CustomGameView().locationName!.Text));
        Assert.Equal("apartment", a.Get(_ => LoadoutStore.LocationId));
        a.Do(_ =>
        {
            Type(CustomGameView().roomName!, "abc");
            Assert.Equal(LocationPlayMode.Time, CustomGameView().SelectedMode);
            Press(CustomGameView().buttons[1]);
            // No step runs inside a Do, so this sees the effect of the press alone: the popup's
            // buttons are locked before the server can have answered.
            Assert.False(CustomGameView().buttons[0]!.Interactable);
        });
        online.StepUntil(() => a.Scene == LocationContent.LocationSceneKeys[1], "A loaded the room's location");
        Assert.True(a.Get(_ => NetworkRoom.IsMasterInRoom()));
        Assert.Equal(RoomEntryKind.CustomGame, a.Get(_ => MatchmakerClient.EntryKind));
        // The room to come back to after a reconnect.
        Assert.Equal("abc", a.Get(_ => MultiplayerClient.RememberedRoom));

        // B joins "abc" by name and is carried into the same scene by scene sync.
        b.Do(_ => Press(ModeView().buttons[2]));
        online.Step(2);
        b.Do(_ =>
        {
            Type(JoinView().roomName!, "abc");
            Press(JoinView().buttons[1]);
        });
        // B never picked a location, so reaching the scene of location 1 can only come from
        // following the room.
        online.StepUntil(() => b.Scene == LocationContent.LocationSceneKeys[1], "B followed into the room's location");
        b.Do(_ =>
        {
            Assert.True(CommonUtils.CommonExtensions.IsInRoom());
            Assert.False(NetworkRoom.IsMasterInRoom());
            // B's own quality is VeryLow, so UltraHigh must have come from A through the room's
            // properties.
            Assert.Equal((int)QualityLevel.UltraHigh, NetworkRoom.GetRoomProperty<int>(RoomPropertyKeys.Quality));
            Assert.Equal((int)LocationPlayMode.Time, NetworkRoom.GetRoomProperty<int>(RoomPropertyKeys.Mode));
            Assert.Equal(GameConfigService.GetLocationAt(1).id, NetworkRoom.GetRoomProperty<string>(RoomPropertyKeys.Location));
            Assert.Null(NetworkRoom.GetRoomProperty<string>(RoomPropertyKeys.LastWinner));
            // The kind records how a player got in: CustomGame for A, who created the room, but
            // CreatedGame for B, who joined it by name.
            Assert.Equal(RoomEntryKind.CreatedGame, MatchmakerClient.EntryKind);
            // Joined by name, B comes back to the same room after a reconnect too.
            Assert.Equal("abc", MultiplayerClient.RememberedRoom);
        });

        // A's score reaches B; what nobody wrote reads as the type's default.
        a.Do(_ => MultiplayerNetwork.Client.LocalPlayer.SetPlayerData(PlayerPropertyKeys.Score, 42));
        // Looks the player up afresh on every poll. Single throws unless exactly one player in the
        // room has the nickname, so the names given to windows sharing a room must differ.
        int ScoreOfAOnB() => b.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.Players.Single(p => p.NickName == "Anna").GetPlayerData<int>(PlayerPropertyKeys.Score));
        online.StepUntil(() => ScoreOfAOnB() == 42, "A's score reached B");
        // A's location is set up, so A is ready ("irr") for the others.
        online.StepUntil(() => b.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.Players.Single(p => p.NickName == "Anna").GetPlayerData<bool>(PlayerPropertyKeys.IsReady)), "A is ready on B");
        b.Do(_ =>
        {
            var anna = MultiplayerNetwork.Client.CurrentRoom!.Players.Single(p => p.NickName == "Anna");
            Assert.Equal(0, anna.GetPlayerData<int>("absent"));
            Assert.True(anna.GetPlayerData<bool>(PlayerPropertyKeys.IsReady));
            Assert.Null(anna.GetPlayerData<string>("absent"));
            Assert.Equal(PlayerLoadout.EmptyEquipment, anna.GetPlayerData<string>(PlayerPropertyKeys.Hat));
            Assert.False(string.IsNullOrEmpty(anna.GetPlayerData<string>(PlayerPropertyKeys.Skin)));
        });

        // C asks for the same name: told, and free to try again.
        c.Do(_ => Press(ModeView().buttons[3]));
        online.Step(2);
        c.Do(_ =>
        {
            Type(CustomGameView().roomName!, "abc");
            Press(CustomGameView().buttons[1]);
        });
        // DialogText is null while no dialog is open, so the first text to appear ends the wait.
        online.StepUntil(() => c.Get(_ => DialogText()) is not null, "C was told");
        Assert.Equal("NAME ALREADY IN USE", c.Get(_ => DialogText()));
        // The press locked the popup; the refusal has to unlock every button again, or C could not
        // try another name.
        Assert.True(c.Get(_ => CustomGameView().buttons.All(x => x!.Interactable)));
        Assert.Equal("Lobby", c.Scene);
        Assert.False(c.Get(_ => CommonUtils.CommonExtensions.IsInRoom()));
    }

    [Fact]
    public void Quick_play_with_no_room_creates_one_and_the_next_quick_play_joins_it()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna");
        var b = online.Window("Boris");
        Connect(online, a);
        Connect(online, b);

        // By index, the mode menu's buttons used in these tests are 1 for quick play, 2 for
        // joining by name and 3 for a custom game.
        a.Do(_ => Press(ModeView().buttons[1]));
        online.StepUntil(() => a.Get(_ => CommonUtils.CommonExtensions.IsInRoom()), "A is in a room");
        Assert.True(a.Get(_ => NetworkRoom.IsMasterInRoom()));
        // The logged failure shows that A first tried to join a random room and did not simply
        // create one. ToArray copies the messages while A's window is still the one being read.
        Assert.Contains(a.Get(h => h.Messages().ToArray()), m => m.Contains("OnJoinRandomFailed returnCode: 32760", StringComparison.Ordinal));
        var location = a.Get(_ => NetworkRoom.GetRoomProperty<string>(RoomPropertyKeys.Location));
        // A new player has two locations unlocked; position 0 is never chosen, so it is the apartment.
        Assert.Equal("apartment", location);
        online.StepUntil(() => a.Scene == LocationContent.LocationSceneKeys[1], "A loaded its room's location");

        b.Do(_ => Press(ModeView().buttons[1]));
        online.StepUntil(() => b.Scene == LocationContent.LocationSceneKeys[1], "B joined A's room and followed into its location");
        // The scene alone would not prove a join, because a room B had created for itself could
        // have led to the same location. The shared name and the player count of 2 rule that out.
        Assert.Equal(a.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.Name), b.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.Name));
        Assert.Equal(2, b.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.PlayerCount));
        Assert.Equal(RoomEntryKind.Quickplay, b.Get(_ => MatchmakerClient.EntryKind));
    }

    [Fact]
    public void A_room_name_that_is_too_long_is_refused_before_any_request_and_a_blank_nickname_keeps_the_stored_one()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna");
        Connect(online, a);
        a.Do(_ => Press(ModeView().buttons[2]));
        online.Step(2);
        a.Do(_ =>
        {
            Type(JoinView().roomName!, new string('r', 21));
            Press(JoinView().buttons[1]);
            // Read in the same Do as the press: a join request would already have moved the client
            // out of ConnectedToMaster.
            Assert.Equal(ClientState.ConnectedToMaster, MultiplayerNetwork.Client.State);
            Assert.True(JoinView().buttons.All(x => x!.Interactable));
        });
        online.Step(2);
        Assert.Equal("ROOM NAME SHOULD BE LESS THAN 20 CHARACTERS LENGTH.", a.Get(_ => DialogText()));
        a.Do(_ => OkDialog().OnClick());
        // Gives the closed dialog time to go, so that the next DialogText reads a new message and
        // not this one.
        online.Step(20);

        // Three spaces and an empty string are told apart by their messages, and the third name is
        // refused as invalid although, unlike the second, it contains letters.
        foreach (var (typed, message) in new[] { ("   ", "PLAYER NAME CAN NOT BE EMPTY."), ("?!#*", "INVALID PLAYER NAME."), ("Big F.u.c.k", "INVALID PLAYER NAME."), ("", "NAME SHOULD BE AT LEAST 1 CHARACTERS LENGTH.") })
        {
            a.Do(_ =>
            {
                // Setting the text does not by itself end the edit, so the event is invoked by
                // hand with the same value, and its handler has finished when the assertions below
                // run.
                ModeView().nameInput!.Text = typed;
                ModeView().nameInput!.OnEndEdit.Invoke(typed);
                Assert.Equal("Anna", LoadoutStore.Nickname);
                Assert.Equal("Anna", ModeView().nameInput!.Text);
                Assert.Equal("Anna", MultiplayerNetwork.Client.NickName);
            });
            online.Step(2);
            Assert.Equal(message, a.Get(_ => DialogText()));
            a.Do(_ => OkDialog().OnClick());
            online.Step(20);
        }
        a.Do(_ =>
        {
            // The accepted name shows that the refusals above were not just a handler that ignores
            // all input. Only the event carries "Whiskers", so the handler must take the name from
            // its argument and not from the field.
            ModeView().nameInput!.OnEndEdit.Invoke("Whiskers");
            Assert.Equal("Whiskers", LoadoutStore.Nickname);
            Assert.Equal("Whiskers", MultiplayerNetwork.Client.NickName);
        });
    }

    [Fact]
    public void A_server_that_refuses_the_version_is_reported_with_its_cause_and_a_retry_connects_once_the_versions_agree()
    {
        using var online = new OnlineFixture(new Pounce.Multiplayer.Server.RoomServerSettings { AppVersion = "2" });
        var a = online.Window("Anna");
        a.Do(_ => OpenFromLobby());
        online.StepUntil(() => a.Get(_ => DialogText()) is not null, "A was told the connection failed");
        Assert.Equal("CAN'T CONNECT TO THE MULTIPLAYER SERVICE.\nThe server runs another version of the game.", a.Get(_ => DialogText()));
        a.Do(_ =>
        {
            Assert.Equal("DISCONNECTED", ModeView().connectionStatusLable!.Text);
            Assert.False(ModeView().buttons[1]!.Interactable);
            Assert.True(ModeView().retryButton!.GameObject.ActiveSelf);
            OkDialog().OnClick();
            // Must come before the press, because the retry has to connect with the new version;
            // the with expression leaves the other settings as they were.
            MultiplayerNetwork.Settings = MultiplayerNetwork.Settings with { AppVersion = "2" };
            Press(ModeView().retryButton);
        });
        online.StepUntil(() => a.Get(_ => ModeView().IsConnectedShown), "the retry connected");
        Assert.True(a.Get(_ => ModeView().buttons[1]!.Interactable));
        Assert.False(a.Get(_ => ModeView().retryButton!.GameObject.ActiveSelf));
    }
}

/// <summary>
/// Both test classes name this collection, so xUnit runs their tests one after another, and
/// DisableParallelization also keeps them apart from other collections. The games are reached
/// through static members, which tests running at once would share.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineCollection
{
    /// <summary>
    /// The Collection attributes refer to this constant; a class that used a different string would
    /// fall outside this definition and lose its setting.
    /// </summary>
    public const string Name = "Online games on loopback";
}
