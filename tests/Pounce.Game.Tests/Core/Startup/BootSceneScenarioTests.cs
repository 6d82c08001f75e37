/*
 * Plays the start-up scene through to the home screen and checks what it left in the static
 * services, in the device's preferences and at the backend. A test gets a game from Run, adjusts
 * clock, reachability or stores, and then plays the scene, usually through Boot. Two runs given
 * the same preferences and identity stores act as two launches on one device; runs without them
 * act as two devices that share the test's backend. The results are read through statics such as
 * UserDataService.Data, so what a test needs from one run must be read before the next begins.
 */
using Analytics;
using DataModule;
using DependencyInjection;
using Environments;
using GameLogic;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game.Tests.Services.Backend;
using Pounce.Testing;

namespace Pounce.Game.Tests.Startup;

/// <summary>
/// The real start-up scene, headless, against the embedded backend: what a first launch, a second launch, a second
/// start-up scene in one run, an offline start, a Production build and a new device of a signed-in player each do.
/// </summary>
public sealed class BootSceneScenarioTests : IDisposable
{
    private const string Email = "tabby@example.com";
    private const string Password = "correct-horse-7";
    private const string HomeKey = global::Pounce.Game.Menus.HomeScene.Key;
    /// <summary>
    /// A fixed UTC moment from which the expected values are worked out: the readable install time
    /// is "20240517", and a launch three days and two hours later is three whole days after the
    /// install.
    /// </summary>
    private static readonly DateTime LaunchDay = new(2024, 5, 17, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so profiles and events at the backend
    /// outlast the runs of one test but do not reach the next.
    /// </summary>
    private readonly TestBackend _backend = TestBackend.Start(BackendKind.Embedded);
    /// <summary>
    /// The run in progress, or null before the first one. Whoever replaces it must dispose the old
    /// one first.
    /// </summary>
    private BackendGame? _game;

    public void Dispose()
    {
        // The game goes first because it is the backend's client and may still be talking to it.
        _game?.Dispose();
        _backend.Dispose();
    }

    /// <summary>A new run of the game (the one before ends): its own preferences and backend identity unless given.</summary>
    private BackendGame Run(IPreferencesStore? preferences = null, IClientIdentityStore? identity = null)
    {
        // The old run ends before the new game is built, so two games are not alive over the same
        // stores and statics.
        _game?.Dispose();
        _game = new BackendGame(_backend, identity: identity, preferences: preferences);
        // The clock is set back to the launch day on each call, so a test that plays a later day
        // must replace it after Run and before Boot.
        Clock.Current = new ManualClock(LaunchDay);
        return _game;
    }

    /// <summary>Opens the start-up scene and runs it to the home screen.</summary>
    private static void Boot(BackendGame game)
    {
        // The messages pile up over the whole run, so an earlier start-up's exit line is still
        // among them. With n such lines already there the wait is for line n + 1; without the
        // count a second Boot could end on the first one's line.
        var before = game.Messages.Count(m => m.EndsWith("Initialization Exit.", StringComparison.Ordinal));
        game.Host.Runtime.Scenes.LoadScene(BootScene.Key);
        // Both conditions are needed: on a second Boot the home scene may still be the active one
        // when the load is requested, and the exit line alone does not show that the scene
        // changed.
        game.Until(() => game.Messages.Count(m => m.EndsWith("Initialization Exit.", StringComparison.Ordinal)) > before
            && game.Host.Runtime.Scenes.ActiveScene.Key == HomeKey, "the start-up reaches the home screen", 120);
        // A few more steps, so that the checks do not read the very frame in which the home scene
        // became active.
        game.Host.Step(3);
    }

    /// <summary>
    /// Profile traffic in both directions: an update is a push of the local record, a get is a pull
    /// of the stored one. Zero means that the profile was not synchronised at all.
    /// </summary>
    private static int Transfers(BackendGame game)
        => game.Transport.Count(BackendOperations.UpdateSingletonEntity) + game.Transport.Count(BackendOperations.GetSingletonEntity);

    /// <summary>
    /// Run gets no stores here, so the device knows neither a profile nor a sign-in and the
    /// start-up has to make a default profile.
    /// </summary>
    [Fact]
    public void A_first_launch_online_pulls_the_configuration_and_books_the_first_launch_on_a_default_profile()
    {
        var game = Run();
        Boot(game);

        Assert.Contains(game.Messages, m => m.EndsWith("Pull Entity (GlobalConfigDevelopment). Id:global-config-development.", StringComparison.Ordinal));
        Assert.Equal(1, game.Transport.Count(BackendOperations.ListGlobalEntities));
        // No profile on the device and no saved sign-in: nothing goes up or comes down.
        Assert.Equal(0, Transfers(game));
        var data = UserDataService.Data;
        // The expected gold and gems come from the loaded configuration rather than from literals,
        // so a change of the starting amounts does not break the test.
        var root = GameData.ConfigAccess.GetRootConfig(GameData.GameConfigService.GetGlobalConfig().Econimics);
        Assert.Equal(root.StartGold, data.Progress!.Currency!.Gold);
        Assert.Equal(root.StartGems, data.Progress.Currency.Gems);
        // The flag is already cleared when the start-up ends; left set, the next launch would
        // count as a first one again.
        Assert.False(data.Progress.IsFirstLaunch);
        Assert.Equal(1, data.EventAnalytics!.SessionsCount);
        Assert.Equal(LaunchDay.Ticks, data.EventAnalytics.LastLaunchTime);
        Assert.Equal(LaunchDay.Ticks, data.PropertiesAnalytics!.FirstLaunchTime);
        Assert.Equal(BuildStamp.Value, data.PropertiesAnalytics.FirstVersion);
        // The launch is stored on the device.
        Assert.Equal(1, EncryptedPrefs.Get<UserData>()!.EventAnalytics!.SessionsCount);
        Assert.True(LaunchInitialization.launchRecorded);
        // The launch's user properties and the analytics client as the step left it.
        Assert.Equal(1, (int)AnalyticsUserProperties.Get(AnalyticsPropertyKeys.AppLaunchCount)!);
        Assert.Equal(game.Client.ProfileId, (string?)AnalyticsUserProperties.Get(AnalyticsPropertyKeys.BackendId));
        Assert.Equal("20240517", (string?)AnalyticsUserProperties.Get(AnalyticsPropertyKeys.ReadableInstallTime));
        // Install and launch share the same clock reading, so no 24-hour window has passed yet.
        Assert.Equal(0, (int)AnalyticsUserProperties.Get(AnalyticsPropertyKeys.DaysSinceInstall24Window)!);
        var client = AnalyticsServiceClient.Instance;
        Assert.True(client.IsInitialized);
        Assert.True(client.ChildProtection);
        Assert.Equal("mockDeviceId", client.DeviceId);
        Assert.Equal(game.Client.ProfileId, client.UserId);
        Assert.True(Dependencies.ExistsUnique<ReturnFromSceneController>());
        Assert.Equal(Leaderboards.LeaderboardProviderKind.Backend, Leaderboards.LeaderboardProviderRegistry.CurrentKind);
        // The statistics counted the launch and their service runs for the rest of the run.
        Assert.True(Dependencies.ExistsUnique<StatisticsModule.StatisticsProcessor>());
        Assert.Equal(1, StatisticsModule.PlayerStatisticsStore.Record.sessionCount.Value);
        // The launch event reaches the intake: the first of the day, launch 1.
        game.Until(() => Launches().Count == 1 && AnalyticsServiceClient.Instance.QueuedCount == 0, "the launch event reaches the intake");
        Assert.Equal("Gameflow:GameLaunched", Launches().Single().Name);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// Reads what the backend stored, not what the client queued, so a hit proves that the event
    /// was sent and accepted. The list spans the runs of the test, because they share one backend.
    /// </summary>
    private List<Pounce.Backend.Storage.AnalyticsEventRecord> Launches() => _backend.StoredEvents().Where(e => e.Name == "Gameflow:GameLaunched").ToList();

    /// <summary>
    /// Handing the same two stores to both runs is what makes the second one a relaunch: it finds
    /// the first run's identity and its stored profile.
    /// </summary>
    [Fact]
    public void The_second_launch_pushes_the_local_record_and_counts_two()
    {
        var preferences = new MemoryPreferencesStore();
        var identity = new MemoryClientIdentityStore();
        Boot(Run(preferences, identity));
        // Read now, because the next Run disposes this game.
        var profileId = _game!.Client.ProfileId;

        var game = Run(preferences, identity);
        // 3 days and 2 hours are 74 hours, which hold three full 24-hour windows; the
        // days-since-install property below must therefore be 3.
        Clock.Current = new ManualClock(LaunchDay.AddDays(3).AddHours(2));
        Boot(game);

        Assert.Equal(profileId, game.Client.ProfileId);
        // The counts belong to this run's transport. A local record exists, so it goes up and
        // nothing is pulled over it.
        Assert.Equal(1, game.Transport.Count(BackendOperations.UpdateSingletonEntity));
        Assert.Equal(0, game.Transport.Count(BackendOperations.GetSingletonEntity));
        var data = UserDataService.Data;
        Assert.Equal(2, data.EventAnalytics!.SessionsCount);
        // The install time and first version stay those of the first launch.
        Assert.Equal(LaunchDay.Ticks, data.PropertiesAnalytics!.FirstLaunchTime);
        Assert.Equal(3, (int)AnalyticsUserProperties.Get(AnalyticsPropertyKeys.DaysSinceInstall24Window)!);
        Assert.Equal(2, (int)AnalyticsUserProperties.Get(AnalyticsPropertyKeys.AppLaunchCount)!);
        // The pushed record is the one the first launch stored.
        var pushed = game.Transport.Bodies(BackendOperations.UpdateSingletonEntity).Single();
        // The body still says 1 while the data in memory says 2: the push comes before the launch
        // step books the second launch. Swapping those steps would break this check.
        Assert.Contains("\"SessionsCount\":1", pushed.ToJsonString(), StringComparison.Ordinal);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// Two boots in one run keep the statics alive between them, unlike two calls of Run. The
    /// launch and the analytics hooks must therefore be guarded by state that outlives the scene.
    /// </summary>
    [Fact]
    public void A_second_start_up_scene_in_the_same_run_books_no_second_launch_and_installs_no_second_set_of_hooks()
    {
        var game = Run();
        var provider = new CountingProvider();
        // Registered before the first Boot, so that its Init and its event subscription are
        // counted too. The calls still go on to the real provider, so events reach the backend.
        AnalyticsProviderFactory.SetProvider(AnalyticsProviderKind.AnalyticsService, provider);
        Boot(game);
        Boot(game);

        Assert.Equal(1, UserDataService.Data.EventAnalytics!.SessionsCount);
        // The queue must be empty before the launches are counted; a second launch event still
        // waiting in it would otherwise go unnoticed.
        game.Until(() => AnalyticsServiceClient.Instance.QueuedCount == 0, "the events are sent");
        Assert.Single(Launches());
        // The provider is started again, but the hooks are there once.
        Assert.Equal(2, provider.Inits);
        Assert.Equal(1, provider.EventListeners);
        // Both start-ups have already written properties, so the list is emptied to leave just
        // what the settings change causes.
        provider.Sets.Clear();
        // Flipping the setting guarantees a real change whatever its value was. The hook answers
        // by writing the Quality property, and a second set of hooks would write it twice.
        DataModule.GameSettings.SetMusic(!DataModule.GameSettings.Music);
        Assert.Equal(1, provider.Sets.Count(k => k == AnalyticsPropertyKeys.Quality));
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void Offline_the_data_and_analytics_steps_do_nothing_and_the_launch_is_still_booked()
    {
        var game = Run();
        // Must come before Boot, since the steps look at the reachability while they run.
        Application.ForceReachability(NetworkReachability.NotReachable);
        Boot(game);

        Assert.DoesNotContain(game.Messages, m => m.Contains("Pull Entity", StringComparison.Ordinal));
        // Not one backend operation was sent, so the launch checked below was booked from local
        // data alone.
        Assert.Empty(game.Transport.Sent);
        Assert.False(AnalyticsServiceClient.Instance.IsInitialized);
        // The analytics step left before it installed its hooks, so a later start-up with a
        // connection can still install them.
        Assert.False(AnalyticsInitialization.hooksInstalled);
        Assert.Equal(1, UserDataService.Data.EventAnalytics!.SessionsCount);
        Assert.Equal(1, EncryptedPrefs.Get<UserData>()!.EventAnalytics!.SessionsCount);
        Assert.True(Dependencies.ExistsUnique<ReturnFromSceneController>());
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void In_Production_nothing_reaches_the_log_after_the_log_step()
    {
        var game = Run();
        // Changed on the registered object before the scene loads, because both the log step and
        // the configuration pull depend on the environment.
        Dependencies.Get<EnvironmentConfig>()!.environment = Environments.Environment.Production;
        // Boot cannot be used here: it waits for the exit line in the log, and that line is not
        // written once the log step has switched the log off.
        game.Host.Runtime.Scenes.LoadScene(BootScene.Key);
        game.Until(() => game.Host.Runtime.Scenes.ActiveScene.Key == HomeKey, "the start-up reaches the home screen", 120);
        // Gives the home screen time to log something, which would then show up as the last
        // message.
        game.Host.Step(30);
        // Warnings and errors as much as the tagged lines: the engine's log is off.
        Log.Warning("a warning after the log step");
        // The last line is the one announcing the log step itself, so the later steps, the home
        // screen and the warning above left nothing behind.
        Assert.Equal("<b>[(No namespace)]</b> Initializing LogInitialization...", game.Messages.Last());
        Assert.False(game.Host.Runtime.LogEnabled);
        // The start-up did its work all the same: the Production configuration was pulled and the launch booked.
        Assert.Contains(game.Transport.Bodies(BackendOperations.ListGlobalEntities), b => b.ToJsonString().Contains("GlobalConfigProduction", StringComparison.Ordinal));
        Assert.Equal(1, UserDataService.Data.EventAnalytics!.SessionsCount);
    }

    /// <summary>
    /// The wrapper placed after the launch step stays idle even on the first launch, because the
    /// launch step has cleared the first-launch flag by then. The first run gives (1, 0), and the
    /// second, on the same preferences, gives (0, 0).
    /// </summary>
    [Fact]
    public void A_first_launch_wrapper_runs_its_step_on_the_first_launch_only_and_only_before_the_launch_step()
    {
        var preferences = new MemoryPreferencesStore();
        var game = Run(preferences);
        var (before, after) = BootWithWrappers(game);
        Assert.Equal((1, 0), (before.Calls, after.Calls));

        // A new run has its own host and content, so the altered scene is registered again and new
        // counting steps start from 0.
        game = Run(preferences);
        (before, after) = BootWithWrappers(game);
        Assert.Equal((0, 0), (before.Calls, after.Calls));
    }

    /// <summary>The start-up scene with a first-launch wrapper right before the launch step and one right after it.</summary>
    private static (CountingStep Before, CountingStep After) BootWithWrappers(BackendGame game)
    {
        // Filled in by the scene's build callback, so they stay null until the scene is loaded;
        // they are read after the wait for that reason.
        CountingStep? before = null, after = null;
        game.Host.Content.RegisterScene("Boot With Wrappers", b =>
        {
            // Builds the regular scene first and then edits its list of steps, so the test follows
            // changes to the real pipeline.
            new BootScene(HomeKey).Build(b);
            var pipeline = b.Scene.GetRootGameObjects().Select(g => g.GetComponent<InitializationPipeline>()).Single(p => p is not null)!;
            var steps = pipeline.controllers.ToList();
            // If the pipeline held no launch step the index would be -1 and the second Insert
            // would throw, so the test cannot pass on a scene without one.
            var launch = steps.FindIndex(s => s is LaunchInitialization);
            (var beforeWrapper, before) = Wrapper(pipeline.Transform, "Before");
            (var afterWrapper, after) = Wrapper(pipeline.Transform, "After");
            // The later position is filled first, while the index still points at the launch step.
            // With the launch step at 4, the after-wrapper goes to 5; the before-wrapper then
            // takes 4 and pushes the other two to 5 and 6.
            steps.Insert(launch + 1, afterWrapper);
            steps.Insert(launch, beforeWrapper);
            pipeline.controllers = [.. steps];
        });
        game.Host.Runtime.Scenes.LoadScene("Boot With Wrappers");
        game.Until(() => game.Host.Runtime.Scenes.ActiveScene.Key == HomeKey, "the start-up reaches the home screen", 120);
        return (before!, after!);
    }

    /// <summary>
    /// Puts the wrapper and its counting step on one child object. The pipeline is given just the
    /// wrapper, so the step's count goes up when the wrapper decides to run it and not otherwise.
    /// </summary>
    private static (FirstLaunchConditionalInitialization, CountingStep) Wrapper(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var wrapper = go.AddComponent<FirstLaunchConditionalInitialization>();
        var step = go.AddComponent<CountingStep>();
        wrapper.initializable = step;
        return (wrapper, step);
    }

    [Fact]
    public void A_new_installation_with_a_saved_sign_in_pulls_the_accounts_progress()
    {
        var first = Run();
        var created = first.Call(first.Client, (c, s, f) => c.AuthenticateEmailPassword(Email, Password, true, s, f));
        Assert.True(created.Ok, created.Json);
        // Values that stand out from a default profile, so the second device's data can be traced
        // to this one: 4321 gold must arrive unchanged, and 7 sessions must become 8 after the
        // launch there.
        UserDataService.Data.Progress!.Currency!.Gold = 4321;
        UserDataService.Data.EventAnalytics!.SessionsCount = 7;
        UserDataService.Data.Progress.IsFirstLaunch = false;
        UserDataService.Save();
        // Saving starts a push that finishes later. Ending the first run before it is done could
        // leave the account without this progress.
        first.Until(() => !UserDataStorage.IsPushing, "the first device's profile is pushed");

        // No stores are passed, so this is another device; the account is known to it through the
        // shared backend alone.
        var game = Run();
        // Saved before Boot, so that the start-up finds a sign-in but no local profile. That
        // combination makes it pull.
        CredentialsStore.Save(Email, Password);
        Boot(game);

        Assert.Equal(1, game.Transport.Count(BackendOperations.GetSingletonEntity));
        // A push here would mean that the new device's default profile had been sent up over the
        // account's progress.
        Assert.Equal(0, game.Transport.Count(BackendOperations.UpdateSingletonEntity));
        var data = UserDataService.Data;
        Assert.Equal(4321, data.Progress!.Currency!.Gold);
        Assert.Equal(8, data.EventAnalytics!.SessionsCount);
        Assert.Equal(4321, EncryptedPrefs.Get<UserData>()!.Progress!.Currency!.Gold);
        Assert.False(UserDataStorage.IsCloudCopyPending);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// The first run works normally and leaves a profile on the device; the second gets a 503 for
    /// every request and has to live on that profile.
    /// </summary>
    [Fact]
    public void A_backend_that_refuses_every_call_still_lets_the_start_up_reach_the_home_screen_on_the_local_data()
    {
        var preferences = new MemoryPreferencesStore();
        Boot(Run(preferences));
        var gold = UserDataService.Data.Progress!.Currency!.Gold;

        // This game is not made by Run, so the test must itself end the old run here and set the
        // clock below.
        _game!.Dispose();
        _game = BackendGame.Scripted((_, _) => Answers.Error(503, ReasonCodes.ServerError), preferences: preferences);
        var game = _game;
        Clock.Current = new ManualClock(LaunchDay.AddDays(1));
        Boot(game);

        // Each request was answered (refused) and the start-up went on: the configuration, the profile, the sign-in.
        Assert.True(game.Transport.Count(BackendOperations.ListGlobalEntities) == 1, string.Join(", ", game.Transport.Sent.Select(s => s.Operation)));
        Assert.Equal(gold, UserDataService.Data.Progress!.Currency!.Gold);
        Assert.Equal(2, UserDataService.Data.EventAnalytics!.SessionsCount);
        // Both flags must fall after a refusal as well as after a success; one left up would show
        // a transfer that never ended.
        Assert.False(CloudConfigLoader.IsPulling);
        Assert.False(UserDataStorage.IsPushing);
    }

    [Fact]
    public void Without_the_translation_table_the_game_reaches_the_home_screen_with_its_labels_untranslated()
    {
        // The table is deleted from a private copy of the content, since the output folder is
        // shared with the other tests.
        var root = Path.Combine(Path.GetTempPath(), "pounce-boot-no-table-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), root);
        File.Delete(Path.Combine(root, global::Localization.LocalizationContent.TablePath));
        try
        {
            using var host = new TestHost(new EngineSettings { ContentRoot = root });
            GameTestHost.RegisterAppContent(host.Content);
            // The keys are the English texts, so in English a translated label could look just
            // like an untranslated one. German makes the difference visible.
            DataModule.GameSettings.SetLanguage(SystemLanguage.German);
            host.Runtime.Scenes.LoadScene(BootScene.Key);
            host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == HomeKey, "the start-up reaches the home screen", 1200);
            host.Step(10);

            Assert.Contains(host.Errors, e => e.Contains("The translation table \"Localization\" could not be loaded.", StringComparison.Ordinal));
            Assert.False(global::Localization.Translator.IsInitialized);
            var labels = EngineObject.FindObjectsOfType<global::Localization.TextTranslator>().Where(t => t.Key is { Length: > 0 }).ToList();
            // Assert.All passes on an empty list, so the check that labels were found has to come
            // first.
            Assert.NotEmpty(labels);
            // Each label shows its key, the English text, in capitals where it is set so.
            Assert.All(labels, t => Assert.Equal(t.upperCase ? t.Key!.ToUpperInvariant() : t.Key, t.GetComponent<Label>()!.Text));
            Assert.Contains("Initialization Exit.", string.Join("\n", host.Messages()), StringComparison.Ordinal);
        }
        finally
        {
            // The host is declared inside the try block and is disposed before this runs, so it no
            // longer uses the folder being deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Copies the files, then calls itself for each subfolder. File.Copy does not overwrite, so the
    /// target must not already hold files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>A step that counts its runs.</summary>
    public sealed class CountingStep : InitializableInPipeline
    {
        public int Calls;

        /// <summary>
        /// An iterator's body runs when it is first advanced, not when the method is called. Calls
        /// therefore counts real runs; an enumerator that is created and dropped adds nothing.
        /// </summary>
        public override System.Collections.IEnumerator Initialization()
        {
            Calls++;
            yield break;
        }
    }

    /// <summary>The analytics service's provider with its calls counted.</summary>
    private sealed class CountingProvider : IAnalyticsProvider
    {
        /// <summary>
        /// The real provider does the work, so the analytics client behaves as in the game while
        /// the calls are counted.
        /// </summary>
        private readonly ServiceAnalyticsProvider _inner = new();

        public int Inits;
        /// <summary>
        /// Net number of subscribers: up by one on add, down by one on remove. Two installs with no
        /// removal in between would leave 2.
        /// </summary>
        public int EventListeners;
        /// <summary>
        /// The keys in the order they were written, repeats included, across all value types;
        /// counting a key gives its number of writes.
        /// </summary>
        public List<string> Sets { get; } = [];

        /// <summary>
        /// The handlers are handed to the inner provider, which raises the event; this class keeps
        /// none of them and raises nothing itself.
        /// </summary>
        public event Action EventLogged
        {
            add
            {
                EventListeners++;
                _inner.EventLogged += value;
            }
            remove
            {
                EventListeners--;
                _inner.EventLogged -= value;
            }
        }

        public void Init(string apiKey, bool logging, string userId)
        {
            Inits++;
            _inner.Init(apiKey, logging, userId);
        }

        /// <summary>
        /// The overloads for the other value types record the key in the same way. One that did not
        /// would hide its writes from the tests.
        /// </summary>
        public void SetUserProperty(string key, string value, bool add, bool setOnce)
        {
            Sets.Add(key);
            _inner.SetUserProperty(key, value, add, setOnce);
        }

        public void SetUserProperty(string key, long value, bool add, bool setOnce)
        {
            Sets.Add(key);
            _inner.SetUserProperty(key, value, add, setOnce);
        }

        public void SetUserProperty(string key, int value, bool add, bool setOnce)
        {
            Sets.Add(key);
            _inner.SetUserProperty(key, value, add, setOnce);
        }

        public void SetUserProperty(string key, double value, bool add, bool setOnce)
        {
            Sets.Add(key);
            _inner.SetUserProperty(key, value, add, setOnce);
        }

        public void SetUserProperty(string key, bool value, bool setOnce)
        {
            Sets.Add(key);
            _inner.SetUserProperty(key, value, setOnce);
        }

        /// <summary>
        /// Events and user changes pass through uncounted; the tests count events where they
        /// arrive, at the backend.
        /// </summary>
        public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) => _inner.LogEvent(eventName, parameters);

        public void SetUserId(string? userId) => _inner.SetUserId(userId);

        public void ResetUser() => _inner.ResetUser();
    }
}
