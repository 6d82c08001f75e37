/*
 * Checks how player statistics are counted, stored and reloaded by running the game's content in a
 * test host over an in-memory preferences store and a clock moved by hand. Run builds the host and
 * clock, StartUp plays the statistics step to its end, and a test then triggers producers and
 * reads PlayerStatisticsStore.Record or the stored string. The record, the processors and
 * Clock.Current are static, so one launch must be disposed before the next Run. A later launch is
 * played by giving the same store, or a Copy of it, to another Run.
 */
using Analytics;
using DataModule;
using Pounce.Engine;
using Pounce.Game.Tests.Startup;
using Pounce.Testing;
using StatisticsModule;

namespace Pounce.Game.Tests.Services.Statistics;

/// <summary>The statistics on the device: launches, the stored copy, saves while playing, and the time and distance processors.</summary>
public sealed class StatisticsStoreTests
{
    /// <summary>
    /// Thirty seconds before 10:00:00. The pause test moves the clock to 10:00 and expects exactly
    /// those 30 s, so changing this time changes its numbers.
    /// </summary>
    private static readonly DateTime Morning = new(2024, 3, 4, 9, 59, 30, DateTimeKind.Utc);

    /// <summary>A run of the game's content over <paramref name="preferences"/>, on a clock of its own.</summary>
    private static (TestHost Host, ManualClock Clock) Run(IPreferencesStore preferences, DateTime? now = null)
    {
        var host = new TestHost(new EngineSettings { Preferences = preferences });
        GameTestHost.RegisterAppContent(host.Content);
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        var clock = new ManualClock(now ?? Morning);
        // The clock is static and must be in place before StartUp, because focus time is measured
        // from the reading taken when the processors wake. Stepping the host does not move it;
        // only a test does.
        Clock.Current = clock;
        return (host, clock);
    }

    /// <summary>
    /// Adds the step to a fresh object and steps frames until it reports done. It may be called
    /// twice on one host, which is how the account change is played.
    /// </summary>
    private static void StartUp(TestHost host)
    {
        var run = StepRun.Start(host.Create("Steps").AddComponent<StatisticsInitialization>());
        host.StepUntil(() => run.Done, "the statistics step ends");
    }

    /// <summary>What a killed process leaves: the preferences as they are now, with nothing written at its end.</summary>
    private static MemoryPreferencesStore Copy(MemoryPreferencesStore store)
    {
        // The copy is a separate store, so whatever the running host writes later, its save on
        // disposal included, does not reach it.
        var copy = new MemoryPreferencesStore();
        foreach (var key in store.Keys) copy.SetString(key, store.GetString(key));
        return copy;
    }

    [Fact]
    public void A_first_launch_counts_1_session_and_creates_the_service_with_its_processors()
    {
        var (host, _) = Run(new MemoryPreferencesStore());
        using (host)
        {
            // Reading the record does not count a session; the step does, which is why the count
            // is 0 here and 1 after StartUp.
            Assert.Equal(0, PlayerStatisticsStore.Record.sessionCount.Value);
            StartUp(host);
            Assert.Equal(1, PlayerStatisticsStore.Record.sessionCount.Value);
            var service = DependencyInjection.Dependencies.Load<StatisticsProcessor>()!;
            Assert.NotNull(service.GetComponent<FocusTimeProcessor>());
            Assert.NotNull(service.GetComponent<TravelledDistanceProcessor>());
            Assert.True(FocusTimeProcessor.IsCounting);
            Assert.Empty(host.Errors);
        }
    }

    [Fact]
    public void A_record_of_an_earlier_launch_is_loaded_and_added_to_and_a_click_before_the_step_is_kept()
    {
        var preferences = new MemoryPreferencesStore();
        var (first, _) = Run(preferences);
        using (first)
        {
            StartUp(first);
            SocialClickRecorder.FacebookClicked();
        }
        // The first host is disposed by now, so its closing save is in the shared store before
        // this launch reads it.
        var (second, _) = Run(preferences);
        using (second)
        {
            // A producer reaches the record before the step: the earlier launch's counts are loaded and kept.
            SocialClickRecorder.FacebookClicked();
            // The step has to carry on with the record already in memory. If it started from the
            // stored copy again, the click just made would be lost and the count below would be 1
            // instead of 2.
            StartUp(second);
            Assert.Equal(2, PlayerStatisticsStore.Record.sessionCount.Value);
            Assert.Equal(2, PlayerStatisticsStore.Record.clickedFacebook.Value);
            // The service's end stamped the record with the build.
            Assert.Equal(BuildStamp.Value, PlayerStatisticsStore.Record.lastVersion.Value);
        }
    }

    [Fact]
    public void The_step_run_again_after_an_account_change_drops_what_was_gathered_and_counts_a_session()
    {
        var (host, _) = Run(new MemoryPreferencesStore());
        using (host)
        {
            StartUp(host);
            SocialClickRecorder.DiscordClicked();
            // A second step within one run starts a fresh record: the session count is 1 rather
            // than 2 and the Discord click is gone. A second launch, by contrast, adds to what was
            // stored.
            StartUp(host);
            Assert.Equal(1, PlayerStatisticsStore.Record.sessionCount.Value);
            Assert.Equal(0, PlayerStatisticsStore.Record.clickedDiscord.Value);
            Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("statistics gathered so far are dropped", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_stored_record_that_does_not_read_is_kept_aside_and_a_new_one_starts()
    {
        var preferences = new MemoryPreferencesStore();
        var (host, _) = Run(preferences);
        using (host)
        {
            // The JSON is well formed, but sessionCount holds text where a number is needed, so
            // reading fails on the value. It is stored before anything in this test touches
            // Record, which would otherwise already be loaded.
            EncryptedPrefs.SetString(nameof(PlayerStatisticsRecord), """{"sessionCount":"many"}""");
            StartUp(host);
            Assert.Equal(1, PlayerStatisticsStore.Record.sessionCount.Value);
            // The unreadable text is kept unchanged under the same key plus the suffix, so
            // starting a new record does not destroy it.
            Assert.Equal("""{"sessionCount":"many"}""", EncryptedPrefs.GetString(nameof(PlayerStatisticsRecord) + EncryptedPrefs.CorruptSuffix));
            Assert.Contains(host.Errors, e => e.Contains("PlayerStatisticsRecord", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_killed_game_loses_at_most_what_it_gathered_since_the_last_save_30_seconds_before()
    {
        var preferences = new MemoryPreferencesStore();
        var (host, clock) = Run(preferences);
        MemoryPreferencesStore killed;
        using (host)
        {
            // Matches the 0.25 s the clock advances per frame below: 120 frames x 0.25 s = 30 s,
            // both in frame time and on the clock.
            host.FrameTime = 0.25f;
            StartUp(host);
            GameplayTimer.Start();
            for (var i = 0; i < 5; i++) SocialClickRecorder.InstagramClicked();
            // 30 s of play: the clock and the frames move together, and the service saves once.
            for (var frame = 0; frame < 120; frame++)
            {
                // The clock moves before the frame runs, so a save made in that frame already
                // includes its quarter second.
                clock.Advance(TimeSpan.FromSeconds(0.25));
                host.Step();
            }
            // The last few seconds before the process is killed are not saved yet.
            for (var i = 0; i < 3; i++) SocialClickRecorder.InstagramClicked();
            // Two more frames add only 0.5 s of frame time, far short of another 30 s, so no
            // second save picks up the last three clicks.
            clock.Advance(TimeSpan.FromSeconds(5));
            host.Step(2);
            // Taken while the host is still alive. After the using block the store would also hold
            // the save made at the host's end, and the test would no longer show a kill.
            killed = Copy(preferences);
        }

        var (again, _) = Run(killed);
        using (again)
        {
            StartUp(again);
            var record = PlayerStatisticsStore.Record;
            // One session was stored before the kill and this launch adds the second.
            Assert.Equal(2, record.sessionCount.Value);
            // Five of the eight clicks survive: the three made after the save are lost.
            Assert.Equal(5, record.clickedInstagram.Value);
            // The game and the focused time counted up to the save, though the game never ended.
            Assert.InRange(record.gameplayTime.Value, TimeSpan.FromSeconds(29).Ticks, TimeSpan.FromSeconds(31).Ticks);
            // A second either side of 30 s leaves room for the exact frame of the save. The 5 s
            // added after it would give 35 s and fall outside.
            Assert.InRange(record.activeTime.Value, TimeSpan.FromSeconds(29).Ticks, TimeSpan.FromSeconds(31).Ticks);
            Assert.True(record.gameplayStarted.Assigned);
        }
    }

    [Fact]
    public void Losing_the_focus_and_quitting_save_a_changed_record()
    {
        var preferences = new MemoryPreferencesStore();
        var (host, _) = Run(preferences);
        using (host)
        {
            StartUp(host);
            var platform = host.Runtime.GetModule<PlatformModule>()!;
            SocialClickRecorder.TwitterClicked();
            // The stored string is read back instead of Record, because the count in memory would
            // be 1 whether or not a save took place.
            platform.SetFocus(false);
            Assert.Equal(1, StatisticsJsonWriter.ReadStored(EncryptedPrefs.GetString(nameof(PlayerStatisticsRecord))).clickedTwitter.Value);
            // Focus returns first, so that the next save comes from the pause and not from a
            // second loss of focus.
            platform.SetFocus(true);
            SocialClickRecorder.TwitterClicked();
            platform.DeliverPause(true);
            Assert.Equal(2, StatisticsJsonWriter.ReadStored(EncryptedPrefs.GetString(nameof(PlayerStatisticsRecord))).clickedTwitter.Value);
        }
    }

    [Fact]
    public void A_pause_adds_the_focused_time_since_the_wake_up_and_a_push_the_time_since_the_resume()
    {
        var (host, clock) = Run(new MemoryPreferencesStore());
        using (host)
        {
            StartUp(host);
            var platform = host.Runtime.GetModule<PlatformModule>()!;
            // 09:59:30 to 10:00:00 is 30 s, and at 10,000,000 ticks a second that makes
            // 300,000,000. The analytics property carries the same total in whole seconds.
            clock.UtcNow = new DateTime(2024, 3, 4, 10, 0, 0, DateTimeKind.Utc);
            platform.DeliverPause(true);
            Assert.Equal(300_000_000, PlayerStatisticsStore.Record.activeTime.Value);
            Assert.Equal(30, (int?)AnalyticsUserProperties.Get("Statistic:activeTimeTotal"));
            Assert.Contains(host.LogLines.Lines, l => l.Message.EndsWith("Statistics. Add Focus Time: 00:00:30", StringComparison.Ordinal));

            clock.UtcNow = new DateTime(2024, 3, 4, 10, 5, 0, DateTimeKind.Utc);
            // The resume starts a new measurement at 10:05:00, so the five minutes spent paused
            // are not counted.
            platform.DeliverPause(false);
            clock.UtcNow = new DateTime(2024, 3, 4, 10, 5, 10, DateTimeKind.Utc);
            // Adds the 10 s since the resume without any pause: 300,000,000 + 100,000,000 =
            // 400,000,000 ticks. It also stamps the activation time with the clock's present
            // reading.
            StatisticsProcessor.UpdateActivation();
            Assert.Equal(400_000_000, PlayerStatisticsStore.Record.activeTime.Value);
            Assert.Equal(clock.UtcNow.Ticks, PlayerStatisticsStore.Record.lastActivationTime.Value);
            Assert.Equal(BuildStamp.Value, PlayerStatisticsStore.Record.firstVersion.Value);
        }
    }

    [Fact]
    public void Focus_time_without_a_start_or_below_zero_adds_nothing()
    {
        var (host, clock) = Run(new MemoryPreferencesStore());
        using (host)
        {
            // StartUp is left out on purpose: no processor has woken, so there is no start to
            // measure from and the call only logs.
            FocusTimeProcessor.AddFocusTime();
            Assert.Equal(0, PlayerStatisticsStore.Record.activeTime.Value);
            Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("counting never started", StringComparison.Ordinal));

            FocusTimeProcessor.StartFocus();
            // Setting the clock back makes the elapsed time minus five minutes, which must neither
            // lower the total nor send a property.
            clock.Advance(TimeSpan.FromMinutes(-5));
            FocusTimeProcessor.AddFocusTime();
            Assert.Equal(0, PlayerStatisticsStore.Record.activeTime.Value);
            Assert.Null(AnalyticsUserProperties.Get("Statistic:activeTimeTotal"));
            // The rejected call still moved the start to its own moment. Measured from the old
            // start, the elapsed time would now be -4:58 and nothing would be added; from the new
            // one it is 2 s.
            clock.Advance(TimeSpan.FromSeconds(2));
            FocusTimeProcessor.AddFocusTime();
            Assert.Equal(TimeSpan.FromSeconds(2).Ticks, PlayerStatisticsStore.Record.activeTime.Value);
        }
    }

    [Fact]
    public void A_step_of_1_unit_counts_one_of_1_01_is_dropped_and_the_next_counts_from_the_new_place()
    {
        var (host, _) = Run(new MemoryPreferencesStore());
        using (host)
        {
            // The first step counts 1 from the origin, the place the processor starts with.
            // Exactly 1 unit is still accepted.
            TravelledDistanceProcessor.Step(new Vector3(1f, 0f, 0f));
            Assert.Equal(1.0, PlayerStatisticsStore.Record.travelledDistance.Value);
            // From x = 1 to 2.01 is 1.01, over the limit, so the total stays at 1. The new place
            // is remembered all the same.
            TravelledDistanceProcessor.Step(new Vector3(2.01f, 0f, 0f));
            Assert.Equal(1.0, PlayerStatisticsStore.Record.travelledDistance.Value);
            // Measured from (2.01, 0, 0) this is 0.5, giving 1.5. Had the place stayed at x = 1,
            // the distance would be about 1.13 and this step would be dropped too.
            TravelledDistanceProcessor.Step(new Vector3(2.01f, 0f, 0.5f));
            Assert.Equal(1.5, PlayerStatisticsStore.Record.travelledDistance.Value, 5);
            // A spawn far away is dropped.
            TravelledDistanceProcessor.Step(new Vector3(40f, 0f, 0f));
            Assert.Equal(1.5, PlayerStatisticsStore.Record.travelledDistance.Value, 5);
        }
    }

    [Fact]
    public void Without_a_local_cat_the_distance_stays_as_it_was()
    {
        var (host, _) = Run(new MemoryPreferencesStore());
        using (host)
        {
            // The scene made by Run has a camera but no cat, so the service runs for 30 frames
            // with nobody to follow.
            StartUp(host);
            host.Step(30);
            Assert.Equal(0, PlayerStatisticsStore.Record.travelledDistance.Value);
        }
    }

    [Fact]
    public void A_single_player_game_from_12_00_to_12_03_counts_3_minutes_once_and_a_stop_without_a_start_nothing()
    {
        var (host, clock) = Run(new MemoryPreferencesStore(), new DateTime(2024, 3, 4, 12, 0, 0, DateTimeKind.Utc));
        using (host)
        {
            GameplayTimer.Stop();
            Assert.Equal(0, PlayerStatisticsStore.Record.gameplayTime.Value);
            // Kept before the clock moves, to show that gameplayStarted holds the time of the
            // start and not of the stop.
            var noon = clock.UtcNow.Ticks;
            GameplayTimer.Start();
            clock.Advance(TimeSpan.FromMinutes(3));
            GameplayTimer.Stop();
            // 3 min = 180 s, times 10,000,000 ticks = 1,800,000,000.
            Assert.Equal(1_800_000_000, PlayerStatisticsStore.Record.gameplayTime.Value);
            Assert.Equal(noon, PlayerStatisticsStore.Record.gameplayStarted.Value);
            clock.Advance(TimeSpan.FromMinutes(3));
            // The first stop ended the measurement. If the start were still held, this call would
            // add the six minutes since noon.
            GameplayTimer.Stop();
            Assert.Equal(1_800_000_000, PlayerStatisticsStore.Record.gameplayTime.Value);
            PlayTimeUserProperties.FlushGameplayTime();
            Assert.Equal(180, (int?)AnalyticsUserProperties.Get("Statistic:singleplayerGameplayTime"));

            MultiplayerRoundRecorder.StartRound();
            clock.Advance(TimeSpan.FromSeconds(90));
            MultiplayerRoundRecorder.StopRound();
            // No time passes between the two stops, so a start that was still held would add the
            // same 90 s again and give 180 s.
            MultiplayerRoundRecorder.StopRound();
            Assert.Equal(TimeSpan.FromSeconds(90).Ticks, PlayerStatisticsStore.Record.multiplayerGameplayTime.Value);
        }
    }
}
