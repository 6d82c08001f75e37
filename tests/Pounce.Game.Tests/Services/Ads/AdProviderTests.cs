/*
 * Exercises the ad providers through the registry, which holds the kind in use and hands out the
 * provider for it. A show takes two callbacks, and the tests count both, because a request must be
 * answered once and by one of them. Refusals arrive on a later frame, so a test checks for no
 * answer right after the call and steps the host before counting. SmallHost serves the plain
 * providers and the settings; VideoHost loads the game's content for the simulated video and its
 * overlay.
 */
using Ads;
using DependencyInjection;
using GameData;
using GameLogic;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;

namespace Pounce.Game.Tests.Services.Ads;

/// <summary>The providers by kind, their answers, the settings tables, the start-up step and the desktop's simulated video.</summary>
public sealed class AdProviderTests
{
    /// <summary>
    /// Counts the answers instead of noting that one came, so a second answer to the same request
    /// shows up as 2.
    /// </summary>
    private sealed class Answers
    {
        public int Successes;
        public int Failures;
        public Action Success => () => Successes++;
        public Action Failure => () => Failures++;
    }

    private static TestHost SmallHost(bool adsEnabled)
    {
        var config = PlayerDataFixtures.Config();
        config.Others.ads = new AdsConfig { isEnabled = adsEnabled, videoOfferConfig = new RewardedVideoOfferConfig { baseOffers = [] } };
        var host = PlayerDataFixtures.Host(config: config);
        // An empty scene is enough here: these providers need a running host for their delayed
        // answers, but no view.
        host.LoadScene(_ => { });
        return host;
    }

    [Fact]
    public void Before_any_start_up_step_the_kind_is_None_and_its_provider_fails_every_show_on_the_next_frame()
    {
        using var host = SmallHost(adsEnabled: true);
        Assert.Equal(AdProviderKind.None, AdProviderRegistry.CurrentKind);
        Assert.IsType<NoAdsProvider>(AdProviderRegistry.Current);
        var answers = new Answers();
        AdProviderRegistry.Current.Show(AdUnitType.Rewarded, answers.Success, answers.Failure);
        // Nothing may be answered inside Show itself; callers can finish their own work before the
        // callback runs.
        Assert.Equal(0, answers.Failures);
        host.Step(3);
        Assert.Equal((0, 1), (answers.Successes, answers.Failures));
        // A failed show does not change readiness: this provider is not ready before or after.
        Assert.False(AdProviderRegistry.Current.IsReady(AdUnitType.Rewarded));
        // A kind outside the table gets the same provider; the registry never fails.
        AdProviderRegistry.CurrentKind = (AdProviderKind)7;
        Assert.IsType<NoAdsProvider>(AdProviderRegistry.Current);
    }

    [Theory]
    [InlineData(false, "False")]
    [InlineData(true, "True")]
    public void The_fake_provider_is_one_object_that_warns_at_every_call_is_never_ready_and_fails_each_show_once(bool enabled, string shown)
    {
        using var host = SmallHost(enabled);
        AdProviderRegistry.CurrentKind = AdProviderKind.Fake;
        var fake = AdProviderRegistry.Current;
        // The registry returns the same object at a second read, so a provider may keep state
        // between calls.
        Assert.Same(fake, AdProviderRegistry.Current);
        Assert.IsType<FakeAdsProvider>(fake);
        var answers = new Answers();
        Assert.False(fake.IsReady(AdUnitType.Rewarded));
        Assert.False(fake.IsReady(AdUnitType.Banner));
        fake.Load(AdUnitType.Rewarded);
        fake.Show(AdUnitType.Rewarded, answers.Success, answers.Failure);
        Assert.Equal(0, answers.Failures);
        host.Step(5);
        Assert.Equal((0, 1), (answers.Successes, answers.Failures));
        var warnings = host.Warnings().Where(w => w.StartsWith(FakeAdsProvider.WarningText, StringComparison.Ordinal)).ToList();
        // Two IsReady calls, one Load and one Show make four warnings; the delayed failure adds
        // none.
        Assert.Equal(4, warnings.Count);
        // The text ends with the configuration's enabled flag, which changes the message only: the
        // fake fails either way.
        Assert.All(warnings, w => Assert.Equal(FakeAdsProvider.WarningText + shown, w));
    }

    /// <summary>
    /// Unit ids are made from the app id and the unit type, such as "android-Banner", so a test can
    /// tell which platform entry a unit came from.
    /// </summary>
    private static PlatformAdvertisementConfig Platform(int id, string app, params AdUnitType[] units) => new()
    {
        platform = id,
        appId = app,
        configs = units.Select(u => new AdvertisementUnitConfig { advertisementUnitType = u, advertisementUnitId = app + "-" + u }).ToArray(),
    };

    [Fact]
    public void The_settings_find_a_platform_or_fall_back_to_the_first_entry_and_report_a_repeated_key_keeping_the_first()
    {
        using var host = SmallHost(adsEnabled: true);
        var config = new AdProviderConfig { platformAdvertisementConfigs = [Platform(8, "ios", AdUnitType.Rewarded), Platform(11, "android", AdUnitType.Rewarded, AdUnitType.Banner)] };
        Assert.Equal("android", config.GetPlatformConfig(11).appId);
        // 7 is not in the table, so the first entry answers. The order of the entries therefore
        // matters.
        Assert.Equal("ios", config.GetPlatformConfig(7).appId);
        Assert.Equal("android-Banner", config.GetPlatformConfig(11).GetUnitConfig(AdUnitType.Banner).advertisementUnitId);
        // Units have no such fallback: platform 8 has only Rewarded, and asking for its Banner
        // throws.
        Assert.Throws<KeyNotFoundException>(() => config.GetPlatformConfig(8).GetUnitConfig(AdUnitType.Banner));
        // With no entries there is no first one to fall back to, so the lookup throws.
        Assert.Throws<InvalidOperationException>(() => new AdProviderConfig().GetPlatformConfig(11));

        // A repeated platform is reported as an error but does not throw, and the lookup goes on
        // with the first entry.
        var twice = new AdProviderConfig { platformAdvertisementConfigs = [Platform(11, "first"), Platform(11, "second")] };
        Assert.Equal("first", twice.GetPlatformConfig(11).appId);
        var units = Platform(11, "u", AdUnitType.Rewarded, AdUnitType.Rewarded);
        Assert.Equal("u-Rewarded", units.GetUnitConfig(AdUnitType.Rewarded).advertisementUnitId);
        host.Step();
        Assert.Contains(host.Errors, e => e.Contains("platform 11 twice", StringComparison.Ordinal));
        Assert.Contains(host.Errors, e => e.Contains("unit type Rewarded twice", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_file_keeps_defaults_for_what_it_leaves_out_and_refuses_a_video_of_no_length()
    {
        using var host = SmallHost(adsEnabled: true);
        // The text names a length of 0 and leaves the failure switch out: the first is replaced by
        // the default length, the second stays false.
        var read = AdProviderConfig.Read("""{ "platformAdvertisementConfigs": [ { "platform": 13, "appId": "desk", "configs": [ { "advertisementUnitType": "Rewarded", "advertisementUnitId": "r" } ] } ], "simulatedVideoSeconds": 0 }""");
        Assert.Equal(AdProviderConfig.DefaultVideoSeconds, read.simulatedVideoSeconds);
        Assert.False(read.simulatedVideoFails);
        Assert.Equal("r", read.GetPlatformConfig(13).GetUnitConfig(AdUnitType.Rewarded).advertisementUnitId);
        var shipped = AdProviderConfig.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", AdProviderConfig.FileName)));
        // An unknown platform would quietly give the first entry, so the entry's own platform
        // number is compared instead of only checking that one was found.
        Assert.Equal((int)RuntimePlatform.LinuxPlayer, shipped.GetPlatformConfig(BuildPlatform.Current).platform);
        Assert.False(shipped.simulatedVideoFails);
    }

    [Fact]
    public void The_start_up_step_chooses_the_kind_and_a_later_scene_without_the_step_keeps_it()
    {
        using var host = SmallHost(adsEnabled: true);
        var step = host.Create("Steps").AddComponent<AdvertisementInitialization>();
        step.defaultServiceType = AdProviderKind.Fake;
        // The step is a coroutine and does nothing until it is advanced; the loop runs it to its
        // end by hand, without host frames.
        var routine = step.Initialization();
        while (routine.MoveNext())
        {
        }
        Assert.Equal(AdProviderKind.Fake, AdProviderRegistry.CurrentKind);
        // The kind belongs to the run, not to the scene, so loading a scene without the step must
        // not reset it.
        host.LoadScene(_ => { }, "Another");
        host.Step(2);
        Assert.Equal(AdProviderKind.Fake, AdProviderRegistry.CurrentKind);
    }

    // --- the simulated video ---------------------------------------------------------------------

    private static TestHost VideoHost(out AdProviderConfig settings)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        // Loaded up front because a playing video registers as an open popup, which a test asks
        // this controller about.
        Dependencies.Load<ReturnFromSceneController>();
        host.Step();
        AdProviderRegistry.CurrentKind = AdProviderKind.Real;
        // This is the object the provider itself reads, so a test can still change the length or
        // the failure switch after this method returns.
        settings = Dependencies.Get<AdProviderConfig>()!;
        settings.simulatedVideoSeconds = 1f;
        return host;
    }

    /// <summary>
    /// Reading this loads the container, so it is looked up anew at each use rather than held.
    /// </summary>
    private static SimulatedVideoView Overlay => Dependencies.Load<SimulatedVideoViewContainer>()!.view!;

    [Fact]
    public void A_video_watched_to_its_end_shows_its_end_card_and_answers_success_once()
    {
        using var host = VideoHost(out _);
        var provider = AdProviderRegistry.Current;
        Assert.IsType<SimulatedAdsProvider>(provider);
        // Readiness needs a load first, and it is gone again while the video plays.
        provider.Load(AdUnitType.Rewarded);
        Assert.True(provider.IsReady(AdUnitType.Rewarded));
        var answers = new Answers();
        provider.Show(AdUnitType.Rewarded, answers.Success, answers.Failure);
        host.Step();
        Assert.True(Overlay.IsShown);
        // The countdown shows whole seconds, and the video is set to one second.
        Assert.Equal("1", Overlay.countdownLabel!.Text);
        // A free pointer: the video counts as an open popup.
        Assert.True(Dependencies.Load<ReturnFromSceneController>()!.HasOpenPopup);
        Assert.False(provider.IsReady(AdUnitType.Rewarded));

        // A second request while it plays fails by itself.
        var second = new Answers();
        // The refused request must touch only its own callbacks; the first one's counts are
        // checked separately below.
        provider.Show(AdUnitType.Rewarded, second.Success, second.Failure);
        host.StepUntil(() => Overlay.IsWatched, "the end of the video", 200);
        Assert.True(Overlay.endCard!.ActiveSelf);
        // Reaching the end card is not the answer yet: success is given when the overlay closes.
        Assert.Equal((0, 0), (answers.Successes, answers.Failures));
        host.StepUntil(() => !Overlay.IsShown, "the video closing by itself", 200);
        // A few more frames give a wrongly repeated answer the time to be counted.
        host.Step(5);
        Assert.Equal((1, 0), (answers.Successes, answers.Failures));
        Assert.Equal((0, 1), (second.Successes, second.Failures));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Closing_before_the_end_answers_failure_once_and_Escape_closes_it_even_under_the_busy_indicator()
    {
        using var host = VideoHost(out _);
        var answers = new Answers();
        AdProviderRegistry.Current.Show(AdUnitType.Rewarded, answers.Success, answers.Failure);
        host.Step(10);
        // The button and the direct Close both ask for closing, and together they may give one
        // failure only.
        Overlay.buttons[0]!.OnClick.Invoke();
        Overlay.Close();
        // 200 steps are as many as the other test allows for reaching the end, so a video still
        // running after the close would have the time to answer success too.
        host.Step(200);
        Assert.Equal((0, 1), (answers.Successes, answers.Failures));
        Assert.False(Overlay.IsShown);

        // The busy indicator stays on while the second video plays, and Escape must reach the
        // video all the same.
        LoadingLightView.Show(true);
        var again = new Answers();
        AdProviderRegistry.Current.Show(AdUnitType.Rewarded, again.Success, again.Failure);
        host.Step(10);
        host.Input.Tap(KeyCode.Escape);
        host.Step(2);
        Assert.Equal((0, 1), (again.Successes, again.Failures));
        Assert.False(Overlay.IsShown);
    }

    [Fact]
    public void The_failure_switch_fails_every_video_on_the_next_frame_without_showing_it()
    {
        using var host = VideoHost(out var settings);
        settings.simulatedVideoFails = true;
        var provider = AdProviderRegistry.Current;
        provider.Load(AdUnitType.Rewarded);
        // With the switch on, loading does not make the unit ready, so a caller that asks first
        // learns that there is no video.
        Assert.False(provider.IsReady(AdUnitType.Rewarded));
        var answers = new Answers();
        provider.Show(AdUnitType.Rewarded, answers.Success, answers.Failure);
        Assert.Equal(0, answers.Failures);
        host.Step(2);
        Assert.Equal((0, 1), (answers.Successes, answers.Failures));
        // Overlay would load the container just by being read, so its existence is asked first and
        // && skips the read when there is none.
        Assert.False(Dependencies.ExistsUnique<SimulatedVideoViewContainer>() && Overlay.IsShown);
        // Only rewarded videos are offered.
        var banner = new Answers();
        // The switch is turned back off so that the failure below can only come from the unit
        // type.
        settings.simulatedVideoFails = false;
        provider.Show(AdUnitType.Banner, banner.Success, banner.Failure);
        host.Step(2);
        Assert.Equal((0, 1), (banner.Successes, banner.Failures));
    }
}
