/*
 * Drives real scene loads on a test host whose audio backend makes no sound but records each play,
 * and compares the recorded music clips with the expected order. The helpers prepare a host with
 * the apartment chosen, load a scene and wait for it, and read the list of plays. Menu tracks come
 * from a rotating list, while a location's track follows from the loadout's location id, or from
 * the room's id for a guest. The loadout, settings and multiplayer state are static, so a test
 * must set them before the load or request that reads them.
 */
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic.Audio;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>The run's music: menu tracks in turn, a location's own track, the latest request wins.</summary>
public sealed class MusicPlayerTests
{
    private static SilentAudioBackend Device(TestHost host) => (SilentAudioBackend)host.Runtime.RequireModule<AudioModule>().Backend;

    /// <summary>
    /// Keeps the order of the plays and drops other audio groups, so interface or effect sounds
    /// cannot disturb the expected lists.
    /// </summary>
    private static List<string> MusicPlays(TestHost host)
        => Device(host).Plays.Where(p => p.Group == AudioGroup.Music).Select(p => p.Clip).ToList();

    private const string Home = Pounce.Game.Menus.HomeScene.Key;
    private const string Lobby = Pounce.Game.Menus.LobbyScene.Key;

    private static MusicPlayer Player() => Dependencies.Load<MusicPlayer>()!;

    private static TestHost Host()
    {
        var host = GameTestHost.CreateWithGameContent();
        LoadoutStore.SetLocationId("apartment");
        return host;
    }

    /// <summary>
    /// Waits for the scene to become active and then runs three more steps, because a track may
    /// still be loading at that point and is recorded when it starts to play.
    /// </summary>
    private static void Load(TestHost host, string key)
    {
        host.Runtime.Scenes.LoadScene(key);
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == key, key + " active");
        host.Step(3);
    }

    [Fact]
    public void Menus_keep_their_track_a_location_plays_its_own_and_the_next_menu_takes_the_next_track()
    {
        using var host = Host();
        Load(host, Home);
        Load(host, Lobby);
        // One entry after two menu scenes shows that going from home to lobby neither restarts the
        // track nor moves on to another.
        Assert.Equal(["menu_home"], MusicPlays(host));

        Load(host, Locations.ApartmentLocation.Key);
        Load(host, Lobby);
        Load(host, Locations.ApartmentLocation.Key);
        Load(host, Home);
        Load(host, Lobby);
        Load(host, Locations.ApartmentLocation.Key);
        Load(host, Lobby);
        // The menu position survives the locations: the lobby takes track 2, the home track 3 and
        // the last lobby wraps round to track 1. The lobby loaded straight after the home adds no
        // entry, which is why eight further loads give six more plays.
        Assert.Equal(["menu_home", "music_apartment", "menu_lobby", "music_apartment", "music_menu_3", "music_apartment", "menu_home"], MusicPlays(host));

        // One player for the whole run, and its source still sounds.
        Assert.Single(EngineObject.FindObjectsOfType<MusicPlayer>());
        Assert.True(Player().source!.IsPlaying);
    }

    [Fact]
    public void The_start_up_scene_plays_the_first_menu_track_the_home_keeps_it_and_the_apartment_plays_its_own()
    {
        using var host = Host();
        host.Runtime.Scenes.LoadScene(BootScene.Key);
        // The start-up scene moves on to the home by itself, so the wait is for the home's key and
        // the Load helper, which waits for the key it loads, does not fit.
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == Home, "home active");
        host.Step(3);
        Assert.Equal(["menu_home"], MusicPlays(host));
        Load(host, Locations.ApartmentLocation.Key);
        Assert.Equal(["menu_home", "music_apartment"], MusicPlays(host));
        var music = Device(host).Plays.Last(p => p.Group == AudioGroup.Music);
        Assert.True(music.Loop);
    }

    [Fact]
    public void A_location_without_its_own_track_plays_the_core_music()
    {
        using var host = Host();
        // Replaces the apartment id set by the host helper while the apartment scene is still the
        // one loaded, so the track is seen to follow the location id and not the scene.
        LoadoutStore.SetLocationId("garden");
        Load(host, Locations.ApartmentLocation.Key);
        Assert.Equal(["music_core"], MusicPlays(host));
    }

    [Fact]
    public void Music_off_stops_the_track_and_on_again_plays_the_next_menu_track()
    {
        using var host = Host();
        Load(host, Locations.ApartmentLocation.Key);
        var player = Player();
        Assert.True(player.source!.IsPlaying);

        GameSettings.SetMusic(false);
        player.PlayNextMetaMusic();
        host.Step(2);
        Assert.False(player.source.IsPlaying);

        GameSettings.SetMusic(true);
        player.PlayNextMetaMusic();
        host.Step(2);
        Assert.True(player.source.IsPlaying);
        // The off request used up menu track 1; the location track is not resumed.
        Assert.Equal(["music_apartment", "menu_lobby"], MusicPlays(host));
    }

    [Fact]
    public void The_settings_music_toggle_silences_the_menu_and_brings_the_next_track()
    {
        using var host = Host();
        Load(host, Home);
        var settings = Dependencies.Load<GameView.UI.SettingsViewContainer>()!.view!;
        settings.SetShown(true);
        host.Step(2);
        var player = Player();
        Assert.True(player.source!.IsPlaying);

        settings.musicToggle!.Toggle();
        Assert.False(GameSettings.Music);
        Assert.False(player.source.IsPlaying);
        settings.musicToggle.Toggle();
        host.StepUntil(() => player.source.IsPlaying, "music back on");
        // Switching off takes menu_lobby from the rotation without playing it, so switching on
        // again lands on the third track.
        Assert.Equal(["menu_home", "music_menu_3"], MusicPlays(host));
    }

    /// <summary>
    /// Stands in for a live connection that is ready and in a room. Despite its name it serves both
    /// roles, since the test sets the master flag.
    /// </summary>
    private sealed class RoomGuest : IMultiplayerState
    {
        public bool IsConnectedAndReady => true;
        public bool InRoom => true;
        public bool IsMasterClient { get; init; }
    }

    [Theory]
    [InlineData(false, "music_apartment")]
    [InlineData(true, "music_core")]
    public void In_a_room_the_master_plays_its_own_location_and_a_guest_the_rooms(bool master, string expected)
    {
        using var host = Host();
        Load(host, Home);
        LoadoutStore.SetMode(GameMode.Multiplayer);
        // The guest's own choice names a location without a track; the room's names the apartment.
        LoadoutStore.SetLocationId(master ? "garden" : "laundry");
        CommonExtensions.SetMultiplayerState(new RoomGuest { IsMasterClient = master });
        // The room's location comes through a delegate, so the test can supply it without a
        // network. It has to be in place before the location loads, because the track is chosen
        // then.
        Player().roomLocationId = () => "apartment";
        Load(host, Locations.ApartmentLocation.Key);
        Assert.Equal(expected, MusicPlays(host).Last());
        // Static state outlives the host, so the multiplayer state and mode are put back for the
        // tests that follow.
        CommonExtensions.SetMultiplayerState(null);
        LoadoutStore.SetMode(GameMode.Singleplayer);
    }

    [Fact]
    public void A_slow_earlier_load_never_replaces_a_later_request_and_a_loading_track_plays_when_loaded()
    {
        using var host = Host();
        Load(host, Home);
        var player = Player();
        host.Step(2);
        var menu1 = player.metaMusics[0];
        // The next part depends on this track being loaded already: it can then start at once and
        // overtake the core track.
        Assert.NotNull(menu1.Asset);

        // The core track starts loading; before it completes the (loaded) menu track is asked for.
        player.Play(player.coreMusic);
        player.Play(menu1);
        host.Step(3);
        // The core track did finish loading, so its absence from the plays below comes from the
        // later request and not from a load that was still running.
        Assert.NotNull(player.coreMusic!.Asset);
        Assert.Equal("menu_home", player.source!.Clip!.Name);
        // The second menu_home is the explicit request made above, which starts the track again
        // although it was already playing.
        Assert.Equal(["menu_home", "menu_home"], MusicPlays(host));

        // A request for a track whose load is still running plays it when the load completes.
        var fresh = player.metaMusics[1];
        player.Play(fresh);
        player.Play(fresh);
        host.Step(3);
        Assert.Equal("menu_lobby", player.source.Clip!.Name);
        // Two requests during one load still give a single play when it completes.
        Assert.Equal(1, MusicPlays(host).Count(c => c == "menu_lobby"));
        Assert.DoesNotContain(host.Warnings(), w => w.Contains("music", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_missing_music_reference_logs_its_scene_and_plays_nothing()
    {
        using var host = Host();
        Load(host, Home);
        var player = Player();
        var before = MusicPlays(host).Count;
        player.Play(null);
        // The warning must contain the active scene's key in single quotes, which tells a
        // maintainer where the reference is missing.
        Assert.Contains(host.Warnings(), w => w.Contains("'" + Home + "'", StringComparison.Ordinal));
        Assert.Equal(before, MusicPlays(host).Count);
    }
}
