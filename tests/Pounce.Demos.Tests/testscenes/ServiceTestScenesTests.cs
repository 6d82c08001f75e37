/*
 * Opens the small service scenes, presses their buttons or calls their handlers, and compares the
 * resulting labels and log lines. Each test case gets its own host; Load brings in a scene and
 * steps it so that its start-up code has run before Find looks for the component under test. Waits
 * on game time use StepUntil, which is limited by frames, while waits on threads or sockets use
 * UntilReal, which is limited by wall-clock seconds.
 */
using System.Net;
using System.Net.Sockets;
using Ads;
using Analytics;
using CommonUtils;
using DataModule;
using GameData;
using GameLogic.Multiplayer;
using GameView.UI;
using Pounce.Engine;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.TestScenes;

/// <summary>The small service test scenes, each run headless: the labels they show and the lines they log.</summary>
public sealed class ServiceTestScenesTests : IDisposable
{
    private readonly TestHost _host = GameTestHost.CreateWithGameContent();

    public void Dispose() => _host.Dispose();

    private void Load(string key, int frames = 3)
    {
        _host.Runtime.Scenes.LoadScene(key);
        _host.Step(frames);
    }

    /// <summary>
    /// The null-forgiving operator checks nothing, so when a scene lacks the component the test
    /// fails at the first use of the result, not here.
    /// </summary>
    private static T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>()!;

    /// <summary>Steps frames, giving background threads and sockets real time, until <paramref name="condition"/> holds.</summary>
    private void UntilReal(Func<bool> condition, string what, double seconds = 20)
    {
        // The deadline is in wall-clock time because a number of frames says nothing about how far
        // another thread or the server has got. The one-millisecond sleep in the loop keeps it
        // from racing through frames while that work is pending.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"'{what}' did not happen within {seconds} s.");
            _host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Every_service_test_scene_opens_from_the_console_list()
    {
        var keys = DevelopmentConsole.TestScenes.List(_host.Content).Select(i => i.sceneKey).ToArray();
        // Superset takes the required keys first: further scenes in the list are accepted, but one
        // missing key fails the test.
        Assert.Superset(new HashSet<string>
        {
            AdvertisementTestScene.Key, AnalyticsTestScene.Key, AddressablesViewTestScene.Key, ConvertorsTestScene.Key, FindCollisionTestScene.Key,
            GameDataTestScene.Key, MultiplayerTestScene.Key, QualityLevelsDataSetTestScene.Key, SafeThreadTestScene.Key, TimeChallengeRewardTestScene.Key,
            LeaderboardTestScene.Key, SlicingPerformanceScene.Key,
        }, keys.ToHashSet());
    }

    [Theory]
    [InlineData("OnBanner", "CanShowText", "Banner cannot be shown")]
    [InlineData("OnCommon", "CanShowText", "Common ads cannot be shown")]
    [InlineData("OnRewarded", "CanShowText", "Rewarded ads cannot be shown")]
    [InlineData("OnCheck", "CheckText", "banner False")]
    public void The_ads_scene_uses_the_logging_stand_in_which_never_has_an_ad(string press, string label, string expected)
    {
        Load(AdvertisementTestScene.Key);
        var test = Find<AdvertisementTest>();
        Assert.Equal(AdProviderKind.Fake, AdProviderRegistry.CurrentKind);
        test.OnInit();
        test.OnPreloadRewarded();
        _host.Step(3);
        // The method and the label field are looked up by the names in the inline data, so
        // renaming either, or making it non-public, still compiles and fails here at run time.
        typeof(AdvertisementTest).GetMethod(press)!.Invoke(test, null);
        _host.Step(3);
        var shown = (Label)typeof(AdvertisementTest).GetField(label)!.GetValue(test)!;
        Assert.Equal(expected, shown.Text);
        Assert.Equal((0, 0), (test.sc, test.fc));
        Assert.Contains(_host.LogLines.Lines, l => l.Message.StartsWith(FakeAdsProvider.WarningText, StringComparison.Ordinal));
    }

    [Fact]
    public void The_analytics_scene_says_when_there_is_no_file_and_names_the_file_when_there_is()
    {
        Load(AnalyticsTestScene.Key);
        // This is a path on the real disk. The first label check needs no file to be there, and
        // the finally block deletes the one written below, since a leftover would make the next
        // run show the other text.
        var path = FileDocumentSink.GetFilePath();
        Assert.EndsWith(" Analytics.json", path, StringComparison.Ordinal);
        Assert.Equal("There is no analytics file at " + path + " (the document is kept with the user data).", Find<AnalyticsTest>().pathText!.Text);

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{}");
        try
        {
            Load(AnalyticsTestScene.Key);
            Assert.Equal("Analytics file: " + path, Find<AnalyticsTest>().pathText!.Text);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_download_screen_caps_the_shown_amount_at_the_total_from_the_eighth_press()
    {
        Load(AddressablesViewTestScene.Key);
        var test = Find<AddressablesViewTest>();
        var view = test.addressableView!;
        Assert.NotNull(view);
        test.showButton!.OnClick.Invoke();
        Assert.True(view.IsShown);
        Assert.Equal("0%", view.PercentText);
        // Three presses take the display from 0% to 30%, ten points a press.
        for (var i = 0; i < 3; i++) test.progtessButton!.OnClick.Invoke();
        Assert.Equal("30%", view.PercentText);
        var shown = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            test.progtessTextButton!.OnClick.Invoke();
            shown.Add(view.BytesText);
        }
        // Seven presses show 880.6, which is 125.8 a press if the steps are equal. The eighth
        // would then reach 1006.4, past 986, so indices 7 and 8 both show the total, while
        // downloaded itself is not capped and exceeds TotalBytes.
        Assert.Equal("880.6/986mb", shown[6]);
        Assert.True(test.downloaded > AddressablesViewTest.TotalBytes);
        Assert.Equal(["986/986mb", "986/986mb"], shown[7..]);

        // The screen fills the window, yet the buttons above it still take the pointer: Hide is pressed, not the screen.
        _host.Step(2);
        var hide = test.hideButton!;
        var center = hide.GameObject.GetRectTransform().GetWorldCenter();
        var hit = EventSystem.Current!.RaycastTop(new Vector2(center.X, center.Y));
        // The topmost hit may be a direct child of the button instead of the button itself, so
        // both are accepted.
        Assert.True(hit.GameObject == hide.GameObject || hit.GameObject?.Transform.Parent?.GameObject == hide.GameObject, "hit " + hit.GameObject?.Name);
        hide.OnClick.Invoke();
        Assert.False(view.IsShown);
    }

    [Fact]
    public void Optional_ints_read_as_present_null_or_absent()
    {
        Load(ConvertorsTestScene.Key);
        var result = Find<ConvertorsTest>().testResult!;
        Assert.Equal((true, 5), (result.a.HasValue, result.a.Value));
        // A null value and an absent one come out alike: HasValue is false and the text is (none).
        Assert.False(result.b.HasValue);
        Assert.False(result.c.HasValue);
        Assert.Equal("a = 5\nb = (none)\nc = (none)", Find<ConvertorsTest>().resultText!.Text);
    }

    [Fact]
    public void The_falling_ball_logs_what_it_hits()
    {
        Load(FindCollisionTestScene.Key);
        _host.StepUntil(() => _host.PlainLines().Any(l => l.StartsWith("COLLISION: ", StringComparison.Ordinal)), "the ball hits something", 300);
        // Either name passes, so the test does not depend on which of the two the ball reaches
        // first.
        Assert.Contains(_host.PlainLines(), l => l is "COLLISION: Crate" or "COLLISION: Floor");
        // The window shows the same lines, and only those.
        _host.Step(2);
        var tail = Find<LogTail>();
        // Checked first because Assert.All passes on an empty list, which would make the two
        // checks after it prove nothing.
        Assert.NotEmpty(tail.Lines);
        Assert.All(tail.Lines, l => Assert.StartsWith(FindCollisionTest.Prefix, l, StringComparison.Ordinal));
        Assert.All(tail.Lines, l => Assert.Contains(l, tail.text!.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void Game_data_lists_the_configuration_and_stores_name_and_gold()
    {
        Load(GameDataTestScene.Key, 10);
        var test = Find<GameDataTest>();
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        // Blank display names are dropped before joining, so an unnamed entry must leave neither
        // an empty slot nor an extra comma in the expected text.
        static string Names(IEnumerable<ObjectConfig> list) => string.Join(", ", list.Select(e => e.displayName).Where(n => !string.IsNullOrWhiteSpace(n)));
        var expected = "CONFIG\nCharacters: " + Names(economics.Characters)
            + "\nEquipment: " + Names(economics.Equipment)
            + "\nLocations: " + Names(economics.Locations);
        Assert.Equal(expected, test.configOuput!.Text);
        // These two look for a comma left dangling at the end of a line or straight after a colon,
        // which is what a blank name would leave behind.
        Assert.DoesNotContain(", \n", test.configOuput.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(": ,", test.configOuput.Text, StringComparison.Ordinal);

        test.OnSetName("Whiskers");
        test.OnSetLevel("250");
        Assert.Equal("Gold 250 saved.", test.messageText!.Text);
        test.OnSetLevel("lots");
        Assert.Contains("not a whole number", test.messageText!.Text, StringComparison.Ordinal);
        // Fills the fields after "lots" was refused, so 250 here shows that the bad text did not
        // replace the saved gold.
        test.ShowUserData();
        Assert.Equal(("Whiskers", "250"), (test.userNameField!.Text, test.levelField!.Text));

        // No equipment configured: the label with nothing after it.
        economics.Equipment = [];
        // ShowConfig builds the text again from the configuration object edited above, so no
        // reload is needed. This works because the scene and GetGlobalConfig share that object.
        test.ShowConfig();
        Assert.Contains("\nEquipment: \n", test.configOuput.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Csv_rows_become_records_with_the_header_as_names()
    {
        Load(QualityLevelsDataSetTestScene.Key);
        var rows = Find<QualityLevelsDataSetTest>().testResult;
        // Formatting each record as one string checks the column-to-member mapping and the row
        // order in a single comparison.
        Assert.Equal(["low 1 2 3", "medium 4 5 6", "high 7 8 9"], rows.Select(r => $"{r.name} {r.a} {r.b} {r.c}"));
    }

    [Fact]
    public void Background_work_logs_its_six_results_in_order()
    {
        Load(SafeThreadTestScene.Key);
        var test = Find<SafeThreadTest>();
        UntilReal(() => test.Finished, "the six pieces of work end");
        _host.Step(2);
        string[] expected =
        [
            "SuccessWork Success==True",
            "FailureWork Success==False",
            "GetSuccess Success==True. Result Data: 3.1415927",
            "GetFailure Success==False. Result Data: 0",
            "Divide Success==True. Result Data: 10",
            "Divide Success==True. Result Data: 0",
        ];
        // Where keeps the log's order, so this equality checks the order and the number of results
        // as well as their text.
        Assert.Equal(expected, _host.PlainLines().Where(l => l.Contains("Success==", StringComparison.Ordinal)));
        // The window's log box shows them in the same order.
        var shown = Find<LogTail>().Lines.Select(RichText.Strip).Where(l => l.Contains("Success==", StringComparison.Ordinal)).ToArray();
        // The lengths are compared first because Zip stops at the shorter list and would hide a
        // missing line. EndsWith is used below since a line in the box may carry other text in
        // front of the message.
        Assert.Equal(expected.Length, shown.Length);
        Assert.All(expected.Zip(shown), p => Assert.EndsWith(p.First, p.Second, StringComparison.Ordinal));
        // Division by zero gives 0 instead of throwing, and integer division truncates towards
        // zero: -7 / 2 is -3, where rounding down would give -4.
        Assert.Equal(0, SafeThreadTest.Divide(new SafeThreadTest.DivideData(100, 0)));
        Assert.Equal(-3, SafeThreadTest.Divide(new SafeThreadTest.DivideData(-7, 2)));
    }

    [Fact]
    public void Without_internet_the_multiplayer_scene_goes_offline_with_the_player_and_ten_boxes()
    {
        // Forced before the load, because the scene picks its mode during start-up and is already
        // offline when Load returns.
        Application.ForceReachability(NetworkReachability.NotReachable);
        Load(MultiplayerTestScene.Key);
        var test = Find<MultiplayerTest>();
        Assert.True(test.IsOffline);
        Assert.Contains("GoOffline", _host.PlainLines());
        Assert.False(MultiplayerNetwork.TryGetClient(out _));
        Assert.NotNull(test.Player);
        Assert.Equal(10, test.Boxes.Count);
        Assert.All(Enumerable.Range(0, 50).Select(_ => test.RandomBoxPosition()), p =>
        {
            Assert.Equal(4f, p.Y);
            Assert.InRange(p.X, -4f, 4f);
            Assert.InRange(p.Z, -4f, 4f);
        });
        Assert.All(test.Boxes, b =>
        {
            // RandomBoxPosition gives height 4, and the boxes may have dropped a little in the
            // frames Load stepped, hence a range and not an exact height.
            Assert.InRange(b.Transform.Position.Y, 3f, 4f);
            // The height must be a whole multiple, one to five, of 0.5: a Y scale of 1.5 gives a
            // ratio of 3. Rounding to three digits removes floating-point error before the exact
            // lookup.
            var ratio = b.GetComponentInChildren<MeshRenderer>()!.Transform.LocalScale.Y / 0.5f;
            Assert.Contains(MathF.Round(ratio, 3), new[] { 1f, 2f, 3f, 4f, 5f });
        });
        // The player took entry 0; the next ones follow in turn and wrap.
        Assert.Equal(new Vector3(-2, 0.6f, 0), test.Player!.Transform.Position);
        // Each call moves the spawn index on, so the three calls must run once each, in this
        // left-to-right order.
        Assert.Equal([test.spawnPositions[1], test.spawnPositions[2], test.spawnPositions[0]], new[] { test.NextSpawnPosition(), test.NextSpawnPosition(), test.NextSpawnPosition() });
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free UDP port. The socket is closed on return,
    /// which lets the room server bind the same number afterwards.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    [Fact]
    public void Online_the_multiplayer_scene_creates_TestRoom1_on_the_server_the_host_starts()
    {
        // Reachability, the launcher and the client settings must all be in place before the load,
        // as the scene starts connecting by itself while it starts up.
        Application.ForceReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        _host.Runtime.SetState<IRoomServerLauncher>(new EmbeddedRoomServerLauncher());
        MultiplayerNetwork.Settings = new ClientSettings { ServerAddress = "127.0.0.1", Port = FreeUdpPort(), MaxConnectAttempts = 20 };
        Load(MultiplayerTestScene.Key, 1);
        var test = Find<MultiplayerTest>();
        // Either outcome ends the wait, so a fall back to offline mode fails at the next assertion
        // with the whole log as its message, not after 30 seconds with a bare timeout.
        UntilReal(() => test.Player is not null || test.IsOffline, "the scene joins a room", 30);
        Assert.False(test.IsOffline, string.Join("\n", _host.PlainLines()));
        var lines = _host.PlainLines();
        string[] expected = ["OnConnected", "OnConnectedToMaster", "OnJoinRandomFailed returnCode:", "OnCreatedRoom", "OnJoinedRoom"];
        // FindIndex gives the first line with each prefix, or -1 when there is none, which the
        // next check rules out. Sorting the indices must then change nothing: 3, 5, 8, 9, 12
        // passes, while 3, 8, 5, 9, 12 means two callbacks came in the wrong order.
        var at = expected.Select(e => Array.FindIndex(lines, l => l.StartsWith(e, StringComparison.Ordinal))).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, string.Join("\n", lines)));
        Assert.Equal(at.Order(), at);
        Assert.True(MultiplayerNetwork.TryGetClient(out var client));
        Assert.Equal(MultiplayerTest.RoomName, client.CurrentRoom!.Name);
        Assert.Equal(10, test.Boxes.Count);
    }

    [Fact]
    public void The_time_challenge_reward_scene_validates_after_two_seconds_and_each_shift_moves_the_offer_a_day_back()
    {
        Load(TimeChallengeRewardTestScene.Key);
        var test = Find<TimeChallengeRewardTest>();
        Assert.Equal(GameConfigService.GetLocationAt(GameConfigService.FirstPlayableLocationIndex).id, LoadoutStore.LocationId);
        Assert.False(test.Validated);
        // Turns 2.5 s of game time into a frame limit, half a second more than the validation
        // needs; at 0.02 s a frame that is 125 frames.
        _host.StepUntil(() => test.Validated, "the configuration is validated", (int)(2.5f / _host.FrameTime));
        Assert.Contains(_host.PlainLines(), l => l.EndsWith("Validate!", StringComparison.Ordinal));
        Assert.NotNull(GameConfigService.GetGlobalConfig().Others.ads);

        var start = new DateTime(2026, 12, 30, 12, 0, 0).Ticks;
        test.offerData!.lastShownTicks = start;
        for (var day = 1; day <= 3; day++)
        {
            test.OnShiftTime();
            // Read through LoadState and not from test.offerData, so each shift must have reached
            // the stored state. After the third press the time is three whole days before start.
            Assert.Equal(start - day * TimeSpan.TicksPerDay, ChallengeRewardOffer.LoadState().lastShownTicks);
        }

        var second = GameConfigService.GetLocationAt(GameConfigService.FirstPlayableLocationIndex + 1).id;
        test.OnSetLocation(second);
        Assert.Equal(second, LoadoutStore.LocationId);
        // An unknown id must be reported in the message and leave the second location selected.
        test.OnSetLocation("nowhere");
        Assert.Equal(second, LoadoutStore.LocationId);
        Assert.Contains("no location", test.messageText!.Text, StringComparison.Ordinal);

        test.rewardInput!.Text = "";
        test.OnStart();
        _host.StepUntil(() => test.timeChallenge!.IsRunning, "the challenge runs after its countdown", 400);
        // This first call is refused because the reward text is not a whole number; once it reads
        // 500, the second call stops the challenge.
        test.OnEnd();
        Assert.Contains("not a whole number", test.messageText!.Text, StringComparison.Ordinal);
        test.rewardInput.Text = "500";
        test.OnEnd();
        Assert.False(test.timeChallenge!.IsRunning);
    }
}
