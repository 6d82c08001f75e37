/*
 * Checks GameflowAnalytics from its pure rules (first launch, milestone names, median) up to whole
 * stays in a running host. A stay begins with StartGameplay, collects frame rates and currency
 * tallies while the host steps, and ends with FinishGameplay, which sends one summary event and
 * adds to the stored play time. Some tests call these two themselves in a scene with just a
 * camera; others load the apartment and let the game start the stay. The state is static, so each
 * host is disposed before the next test.
 */
using System.Text.Json.Nodes;
using Analytics;
using DataModule;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Tests.Services.Backend;
using Pounce.Testing;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>The launch event, the frame-rate samples of a stay, the play-time milestones.</summary>
public sealed class GameflowAnalyticsTests
{
    /// <summary>
    /// Neither rule is enough alone. From 23:50 to 00:10 no whole day passes, but the day number
    /// changes. From 28 February 10:00 to 28 March 09:00 the day number is the same, but 27 whole
    /// days have passed.
    /// </summary>
    [Theory]
    [InlineData("2025-03-01T09:00:00", "2025-03-01T21:30:00", false)]
    [InlineData("2025-03-01T23:50:00", "2025-03-02T00:10:00", true)]
    [InlineData("2025-03-01T18:00:00", "2025-04-01T09:00:00", true)]
    [InlineData("2025-02-28T10:00:00", "2025-03-28T09:00:00", true)]
    [InlineData(null, "2025-03-01T09:00:00", true)]
    public void The_first_launch_of_a_day_is_told_by_whole_days_or_another_day_of_the_month(string? previous, string now, bool first)
    {
        // No earlier launch is given as 0 ticks.
        long Ticks(string? text) => text is null ? 0 : DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture).Ticks;
        Assert.Equal(first, GameflowAnalytics.IsFirstLaunchToday(Ticks(previous), Ticks(now)));
    }

    [Fact]
    public void A_damaged_launch_time_counts_as_never_launched()
    {
        // Neither value is a valid tick count for a DateTime, so building a date from it would
        // throw; the answer must be true instead.
        Assert.True(GameflowAnalytics.IsFirstLaunchToday(-5, new DateTime(2025, 3, 1, 9, 0, 0).Ticks));
        Assert.True(GameflowAnalytics.IsFirstLaunchToday(long.MaxValue, new DateTime(2025, 3, 1, 9, 0, 0).Ticks));
    }

    /// <summary>What the launch step does around the two launch calls, at <paramref name="local"/> on the fixed clock.</summary>
    private static void Launch(ManualClock clock, DateTime local)
    {
        clock.UtcNow = DateTime.SpecifyKind(local, DateTimeKind.Utc);
        // Must come before LastLaunchTime is overwritten below, or the launch would be compared
        // with itself and not count as the first of a day.
        GameflowAnalytics.RememberPreviousLaunch();
        var record = UserDataService.GetEventAnalytics();
        record.SessionsCount++;
        record.LastLaunchTime = Clock.Now.Ticks;
        // Goes last so that it reports the raised count: the first launch says 1, not 0.
        GameflowAnalytics.SendGameLaunched();
    }

    [Fact]
    public void Launches_reach_the_intake_flagged_first_of_the_day_on_the_first_launch_and_after_midnight_only()
    {
        using var backend = TestBackend.Start(BackendKind.Embedded);
        using var game = new BackendGame(backend);
        var clock = new ManualClock(new DateTime(2025, 3, 1, 8, 0, 0, DateTimeKind.Utc));
        Clock.Current = clock;

        Launch(clock, new DateTime(2025, 3, 1, 8, 0, 0));
        Launch(clock, new DateTime(2025, 3, 1, 23, 50, 0));
        Launch(clock, new DateTime(2025, 3, 2, 0, 10, 0));
        game.Until(() => AnalyticsServiceClient.Instance.QueuedCount == 0, "the launches are sent");

        var stored = backend.StoredEvents().OrderBy(e => e.EventTime).ToList();
        Assert.All(stored, e => Assert.Equal("Gameflow:GameLaunched", e.Name));
        var values = stored.Select(e => JsonNode.Parse(e.Properties)!.AsObject()).Select(p => (p["IsFirstLaunchToday"]!.GetValue<bool>(), p["SessionCount"]!.GetValue<int>()));
        Assert.Equal([(true, 1), (false, 2), (true, 3)], values);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// 0.083 hours are 4.98 minutes and must read 05, so the minutes are rounded, not cut.
    /// </summary>
    [Theory]
    [InlineData(0.083f, "0000H05")]
    [InlineData(0.25f, "0000H15")]
    [InlineData(0.5f, "0000H30")]
    [InlineData(1f, "0001H00")]
    [InlineData(75f, "0075H00")]
    [InlineData(9999f, "9999H00")]
    public void Milestones_are_named_by_hours_and_below_an_hour_by_minutes(float hours, string name)
        => Assert.Equal(name, GameflowAnalytics.MilestoneName(hours));

    /// <summary>
    /// 298.8 seconds are exactly 0.083 hours, so that milestone counts as reached and 0.25 follows.
    /// The result 0 means that none is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.083f)]
    [InlineData(290f, 0.083f)]
    [InlineData(298.8f, 0.25f)]
    [InlineData(900f, 0.5f)]
    [InlineData(9998f * 3600f, 9999f)]
    [InlineData(9999f * 3600f, 0f)]
    public void The_next_milestone_is_the_first_strictly_above_the_play_time(float seconds, float hours)
        => Assert.Equal(hours, GameflowAnalytics.NextMilestoneAfter(seconds));

    [Fact]
    public void The_median_is_the_upper_middle_sample_and_no_samples_give_zero()
    {
        // Sorted, the samples are 10, 20, 30, 40: the average is 25 and the median is the element
        // at index 4 / 2, which is 30, not the mean of the two middle ones.
        Assert.Equal((25f, 30f), GameflowAnalytics.Summarize([10f, 30f, 20f, 40f]));
        Assert.Equal((20f, 20f), GameflowAnalytics.Summarize([30f, 20f, 10f]));
        Assert.Equal((0f, 0f), GameflowAnalytics.Summarize([]));
    }

    /// <summary>
    /// A scene with only a camera has no character to start a stay, so the test decides when one
    /// begins and ends.
    /// </summary>
    private static TestHost Plain()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        return host;
    }

    [Fact]
    public void Ten_seconds_of_play_at_sixty_frames_give_at_most_twenty_samples_and_a_paused_minute_none()
    {
        using var host = Plain();
        // Fixes the frame length, so 600 steps are ten seconds and 3600 are a minute. The 19 to 20
        // samples then mean about one each half second.
        host.FrameTime = 1f / 60f;
        GameflowAnalytics.StartGameplay();
        Assert.Equal(["Gameflow:EnteredGameplay"], QueuedAnalytics.Names);
        host.Step(600);
        var samples = GameflowAnalytics.FrameRateSamples.Count;
        Assert.InRange(samples, 19, 20);
        Assert.All(GameflowAnalytics.FrameRateSamples, f => Assert.InRange(f, 55f, 65f));

        TimePause.SetPaused(true);
        host.Step(3600);
        Assert.Equal(samples, GameflowAnalytics.FrameRateSamples.Count);
        TimePause.SetPaused(false);
        GameflowAnalytics.FinishGameplay();

        var finished = QueuedAnalytics.Named("Gameflow:FinishedGameplay").Single();
        Assert.InRange((float)finished["AvgFPS"]!, 55f, 65f);
        Assert.InRange((float)finished["MedianFPS"]!, 55f, 65f);
        // Game time: the paused minute does not count.
        Assert.InRange((float)finished["Duration"]!, 9.9f, 10.1f);
        Assert.Equal("Singleplayer", (string?)finished["Mode"]);
        // Pins the number of parameters, so adding one to this event has to change this line too.
        Assert.Equal(17, finished.Count);
        // Finished twice: the second finds no stay and sends nothing.
        GameflowAnalytics.FinishGameplay();
        Assert.Single(QueuedAnalytics.Named("Gameflow:FinishedGameplay"));
    }

    [Fact]
    public void A_stay_shorter_than_one_sample_reports_no_frame_rate_and_still_stores_its_time()
    {
        using var host = Plain();
        // Earlier play time, to show that the stay is added to it and does not replace it.
        GameflowAnalytics.GameplaySeconds = 100f;
        GameflowAnalytics.StartGameplay();
        host.Step(10);
        GameflowAnalytics.FinishGameplay();

        var finished = QueuedAnalytics.Named("Gameflow:FinishedGameplay").Single();
        Assert.Equal(0f, (float)finished["AvgFPS"]!);
        Assert.Equal(0f, (float)finished["MedianFPS"]!);
        Assert.InRange(GameflowAnalytics.GameplaySeconds, 100.1f, 100.3f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_tallies_start_from_zero_with_each_stay_and_add_per_currency_and_source()
    {
        using var host = Plain();
        // Counted outside a stay; StartGameplay has to clear it.
        GameflowAnalytics.AddReceivedTotal(false, 50);
        GameflowAnalytics.StartGameplay();
        Assert.Equal(default, GameflowAnalytics.Tally(false));
        // Sources and total are separate counters, so a caller has to report both. Below, the
        // interactions and multiplayer amounts come without a total, which leaves gold at 10
        // although its sources sum to 21.
        GameflowAnalytics.AddReceivedFromSpawns(false, 10);
        GameflowAnalytics.AddReceivedTotal(false, 10);
        GameflowAnalytics.AddReceivedFromTimeChallenge(true, 3);
        GameflowAnalytics.AddReceivedTotal(true, 3);
        GameflowAnalytics.AddReceivedFromInteractions(false, 7);
        GameflowAnalytics.AddReceivedFromRewardedVideo(true, 2);
        GameflowAnalytics.AddReceivedFromMultiplayer(false, 4);
        // The flag picks the currency: false is gold and true is gems, as the event's names below
        // confirm.
        Assert.Equal(new CurrencyTally { total = 10, fromSpawns = 10, fromInteractions = 7, fromMultiplayer = 4 }, GameflowAnalytics.Tally(false));
        Assert.Equal(new CurrencyTally { total = 3, fromTimeChallenge = 3, fromRewardedVideo = 2 }, GameflowAnalytics.Tally(true));
        GameflowAnalytics.FinishGameplay();

        var finished = QueuedAnalytics.Named("Gameflow:FinishedGameplay").Single();
        Assert.Equal([10, 7, 10, 0, 0, 3, 0, 0, 3, 2], new[]
        {
            "GoldReceived", "GoldReceivedFromInteractions", "GoldReceivedFromSpawns", "GoldReceivedFromTimeChallenge", "GoldReceivedFromRewardedVideo",
            "GemsReceived", "GemsReceivedFromInteractions", "GemsReceivedFromSpawns", "GemsReceivedFromTimeChallenge", "GemsReceivedFromRewardedVideo",
        }.Select(k => (int)finished[k]!));
    }

    private static TestHost Apartment(float playedSeconds)
    {
        var host = GameTestHost.CreateWithGameContent();
        // Set before the scene loads, because the stay picks its next milestone from the time
        // already played.
        GameflowAnalytics.GameplaySeconds = playedSeconds;
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null } && GameflowAnalytics.IsInGameplay, "the game started", 300);
        return host;
    }

    [Fact]
    public void With_290_seconds_played_the_five_minute_milestone_goes_out_after_about_nine_real_seconds_also_while_paused()
    {
        using var host = Apartment(290f);
        Assert.Equal(0.083f, GameflowAnalytics.NextMilestoneHours);
        // Real time, because game time stands still during the pause.
        var start = Time.UnscaledTime;
        TimePause.SetPaused(true);
        host.StepUntil(() => QueuedAnalytics.Names.Contains("Gameflow:TimeMilestone"), "the milestone", 900);
        // 0.083 hours are 298.8 seconds, 8.8 more than the 290 played. The lower bound leaves room
        // for play that passed before the start was taken.
        Assert.InRange(Time.UnscaledTime - start, 8.3f, 8.9f);
        Assert.Equal("0000H05", (string?)QueuedAnalytics.Named("Gameflow:TimeMilestone").Single()["MilestoneName"]);
        // The play time is set to the milestone's exact value, so the strict comparison moves on
        // to 0.25 and does not pick 0.083 again.
        Assert.Equal(0.083f * 3600f, GameflowAnalytics.GameplaySeconds);
        Assert.Equal(0.25f, GameflowAnalytics.NextMilestoneHours);
    }

    [Fact]
    public void Past_the_last_milestone_nothing_is_awaited_and_the_played_time_is_still_added()
    {
        // At about 36 million seconds neighbouring floats are 4 apart, so a stay of under two
        // seconds would be rounded away. The 600 steps below have to last longer than that for the
        // final comparison to hold.
        var played = 9999f * 3600f;
        using var host = Apartment(played);
        Assert.Equal(0f, GameflowAnalytics.NextMilestoneHours);
        host.Step(600);
        // Leaving the apartment for another scene ends the stay; FinishGameplay is not called
        // here.
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        host.Step();
        Assert.DoesNotContain("Gameflow:TimeMilestone", QueuedAnalytics.Names);
        Assert.Single(QueuedAnalytics.Named("Gameflow:FinishedGameplay"));
        Assert.True(GameflowAnalytics.GameplaySeconds > played);
        Assert.Empty(host.Errors);
    }
}
