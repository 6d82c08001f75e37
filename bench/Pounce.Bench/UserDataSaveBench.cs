/*
 * Measures what saving a player's profile costs, in time and in size, for a new profile and then
 * for a heavily filled one. Measure works on the one live profile in UserDataService: it times the
 * new profile with the network forced off, fills that same object in place, and times it again.
 * Only then does it switch the network on, sign in to an embedded backend and time saves that also
 * upload. This order matters, since filling can't be undone within the run and the local figures
 * must not include uploads. Timings, Sizes and Report do the repeated work and write into one
 * shared result dictionary.
 */
using System.Diagnostics;
using System.Text;
using Analytics;
using CloudServices;
using CommonUtils;
using DataModule;
using Newtonsoft.Json.Linq;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Bench;

/// <summary>
/// <see cref="UserDataService.Save"/> of a full profile: 50 game statistics, every carried section of the analytics
/// document and 60 user properties, beside a new player's profile in the same run. Timed: the record's serialization,
/// the local save (serialization, encryption, the preferences write) and the save with the cloud upload started
/// (embedded backend, signed in; the upload itself runs on after the call and is timed from the save to its answer).
/// Sizes: the compact JSON (the cloud entity's payload, UTF-8) and the stored, encrypted entry.
/// </summary>
public sealed class UserDataSaveBench : IBenchScenario
{
    public string Name => "user-data-save";

    /// <summary>
    /// The targets only feed the reported ratios; a run that misses them still completes normally.
    /// </summary>
    private const double SerializeTargetMs = 2.0;
    private const int PayloadTargetBytes = 64 * 1024;

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // Runs without log sinks, so that writing log lines doesn't end up in the timings. The
        // finally block installs a console sink again even when the measurement throws.
        Log.SetSinks();
        try
        {
            return Measure(options.Quick ? 200 : 2000);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private static Dictionary<string, object> Measure(int rounds)
    {
        // A fresh name for each run keeps backend data left by an earlier or parallel run out of
        // this one.
        var folder = Path.Combine(Path.GetTempPath(), "pounce-bench-user-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new HeadlessHost();
            GameContent.Register(host.Runtime.Content);
            host.Runtime.Content.RegisterScene("bench-save", b => b.Create("Camera").AddComponent<Camera>());
            host.Runtime.Scenes.LoadScene("bench-save");
            host.Step();
            // Forced off before the first save, so that the four local series measure no upload.
            Application.ForceReachability(NetworkReachability.NotReachable);

            var result = new Dictionary<string, object> { ["rounds"] = rounds };
            // Baseline: a new player's profile.
            UserDataService.Reload();
            // Must come before Fill, which changes the same profile object that this baseline
            // reads.
            Sizes(result, "new");
            var newSerialize = Timings(rounds, () => JsonSerialization.Serialize(UserDataService.Data));
            var newSave = Timings(rounds, UserDataService.Save);

            // From here on the profile is the full one, and it stays so for the upload rounds.
            Fill(UserDataService.Data);
            Sizes(result, "full");
            var serialize = Timings(rounds, () => JsonSerialization.Serialize(UserDataService.Data));
            var save = Timings(rounds, UserDataService.Save);
            Report(result, "new_serialize", newSerialize);
            Report(result, "new_save_local", newSave);
            Report(result, "full_serialize", serialize);
            Report(result, "full_save_local", save);
            result["full_serialize_p50_ratio_to_new"] = Math.Round(WarmUp.Percentile(serialize, 0.5) / WarmUp.Percentile(newSerialize, 0.5), 2);
            // Below 1 means within the target: a 99th percentile of 1.5 ms against 2 ms gives
            // 0.75.
            result["full_serialize_p99_ratio_to_target"] = Math.Round(WarmUp.Percentile(serialize, 0.99) / SerializeTargetMs, 3);
            // The dictionary holds boxed values, so the cast must name the exact stored type, int.
            // Dividing by a double keeps the fraction: 32768 bytes of 65536 give 0.5.
            result["full_payload_ratio_to_target"] = Math.Round((int)result["full_payload_bytes"] / (double)PayloadTargetBytes, 3);
            result["full_payload_ratio_to_new"] = Math.Round((int)result["full_payload_bytes"] / (double)(int)result["new_payload_bytes"], 2);

            // Online, signed in to the embedded backend: the save also starts the upload; each round waits for its answer.
            Application.ForceReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
            // Blocks until the backend is up, because the benchmark runs synchronously. Its data
            // goes to the temporary folder.
            var service = BackendService.CreateAsync(new BackendOptions
            {
                DataFolder = folder,
                Security = { PasswordIterations = 1000 },
                Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0 },
            }).GetAwaiter().GetResult();
            try
            {
                // The client gets the host's main-thread object, which is why the waits below step
                // the host instead of blocking: a blocked thread couldn't run callbacks queued for
                // it.
                var client = new BackendClient(new InProcessBackendTransport(service), new MemoryClientIdentityStore(), host.Runtime.MainThread);
                BackendAccess.Use(client);
                var signedIn = false;
                // Only sets a flag; Pump steps the host until it is seen. A failed sign-in throws,
                // since the upload rounds would mean nothing without it.
                client.AuthenticateAnonymous((_, _) => signedIn = true, (_, _, _, _) => throw new InvalidOperationException("The benchmark's sign-in failed."));
                Pump(host, () => signedIn);
                // A tenth of the rounds, but at least 20: 200 rounds give 20 uploads and 2000 give
                // 200. Each one waits for its answer, so far fewer are run than local saves.
                var pushes = Math.Max(20, rounds / 10);
                var call = new List<double>(pushes);
                var answer = new List<double>(pushes);
                for (var i = 0; i < pushes; i++)
                {
                    // A different amount of gold each round, so that successive saves don't carry
                    // the same record. Progress and Currency must already exist in the profile.
                    UserDataService.Data.Progress!.Currency!.Gold = i;
                    var start = Stopwatch.GetTimestamp();
                    UserDataService.Save();
                    // Both samples share one start time. This one ends when Save returns; the one
                    // after Pump also covers the wait, so it includes this one and is never
                    // shorter.
                    call.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    // Waiting here keeps uploads from overlapping, so one round's answer can't be
                    // counted in the next. The flag is looked at only between host steps, so the
                    // answer time is rounded up to the end of a step.
                    Pump(host, () => !UserDataStorage.IsPushing);
                    answer.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                result["pushes"] = pushes;
                Report(result, "full_save_with_upload_call", call);
                Report(result, "full_upload_answer", answer);
                if (!UserDataStorage.IsCloudDirty && UserDataStorage.IsPushing) throw new InvalidOperationException("An upload did not end.");
            }
            finally
            {
                // Runs before the outer finally, so the backend is shut down before its data
                // folder is deleted.
                service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            result["serialize_target_ms"] = SerializeTargetMs;
            result["payload_target_bytes"] = PayloadTargetBytes;
            return result;
        }
        finally
        {
            try
            {
                // An IOException is ignored, so that a file still in use doesn't replace the
                // result, or an earlier error, with a clean-up failure.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Steps the host until the condition holds. The condition is tested before the first step, so
    /// one that is already true costs no step. The 30 second limit is checked after each step and
    /// turns a missing answer into an exception instead of an endless loop.
    /// </summary>
    private static void Pump(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            host.Step();
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The backend did not answer.");
        }
    }

    /// <summary>
    /// Saves first, so that both readings come from the profile as it is now. The two figures have
    /// different units: the payload is counted in UTF-8 bytes, the stored entry in characters of
    /// its encrypted string. The prefix, "new" or "full", forms the keys that Measure reads back
    /// for its ratios.
    /// </summary>
    private static void Sizes(Dictionary<string, object> result, string what)
    {
        UserDataService.SaveLocal();
        result[what + "_payload_bytes"] = Encoding.UTF8.GetByteCount(EncryptedPrefs.GetRaw<UserData>());
        result[what + "_stored_chars"] = Preferences.GetString(StringCipherName()).Length;
    }

    /// <summary>
    /// The entry is looked up under the encrypted name of its type, so this works only while
    /// encrypting the same text gives the same result each time.
    /// </summary>
    private static string StringCipherName() => StringCipher.Encrypt(nameof(UserData))!;

    /// <summary>
    /// Returns the samples in the order they ran, unsorted. The action really runs in the warm-up
    /// too: 2000 rounds mean 1000 untimed calls and then 2000 timed ones, while 200 rounds mean 200
    /// of each.
    /// </summary>
    private static List<double> Timings(int rounds, Action action)
    {
        // Warmed up first, so the timed rounds run the optimised code.
        for (var i = 0; i < Math.Min(1000, rounds); i++) action();
        // Sized up front, so the list doesn't grow and copy itself between samples.
        var times = new List<double>(rounds);
        for (var i = 0; i < rounds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }

    /// <summary>
    /// Adds two keys for each series, the median and the 99th percentile, rounded to a tenth of a
    /// microsecond.
    /// </summary>
    private static void Report(Dictionary<string, object> result, string what, List<double> times)
    {
        result[what + "_p50_ms"] = Math.Round(WarmUp.Percentile(times, 0.5), 4);
        result[what + "_p99_ms"] = Math.Round(WarmUp.Percentile(times, 0.99), 4);
    }

    /// <summary>A long-played profile: 50 statistics in 13 groups, every carried section with a few entries, 60 user properties.</summary>
    private static void Fill(UserData data)
    {
        // Keeps an analytics document that already exists and adds to it. The statistics and user
        // properties below are set through helpers that aren't handed this document, so the
        // argument is expected to be the live profile, as Measure passes it.
        var document = data.Analytics ??= new AnalyticsData();
        string[] names = ["PassedDistance", "PlayedTime", "Points", "HitObjectsCount"];
        // The arithmetic gives 50 different statistics: parity picks the prefix, i / 8 the
        // location (0 to 6), and i % 4 with i / 4 % 2 the name. For example, i = 13 sets
        // PlayedTimeExtra in Multiplayer.location_1 to 175.5.
        for (var i = 0; i < 50; i++)
            AnalyticsDataCollector.SetGameStatistic((i % 2 == 0 ? "Singleplayer." : "Multiplayer.") + "location_" + (i / 8), names[i % 4] + (i / 4 % 2 == 0 ? "" : "Extra"), i * 13.5f);
        // The day moves both the text and the tick count, while the clock time in the text stays
        // fixed. The number is formatted with the invariant culture, so the payload doesn't depend
        // on the machine's settings.
        TimeData Time(int day) => new() { T = $"{day:00}/03/2025 10:11:12 GMT+1", MsUTC = (638762000000000000L + day * TimeSpan.TicksPerDay).ToString(System.Globalization.CultureInfo.InvariantCulture), Tz = 1 };
        // Numbered texts make the entries differ: 7 gives "a7", "b7" and 7.
        TextTextNumber Triple(int n) => new() { Text1 = "a" + n, Text2 = "b" + n, Number = n };
        document.CurrencyStorage = new CurrencyStorage { AvailableCurrencies = [new AvailableCurrency { CurrencyName = "gems", Value = "120" }, new AvailableCurrency { CurrencyName = "gold", Value = "54000" }] };
        document.NetworkSetup = new NetworkSetup { SelectedRegion = "eu" };
        // The list mixes an object, a string and a number, so the serializer has to handle values
        // of different types in one section.
        document.RewardsStorage = new RewardsStorage { Values = [new JObject { ["chest"] = 3 }, "daily", 2.5], Text1 = "r1", Text2 = "r2", Number = 4 };
        // The most deeply nested section: five entries with four items each, so 20 items, each
        // holding a mixed array.
        document.PlayerProgress_Parsable = new ParsablePlayerProgress
        {
            Entries = [.. Enumerable.Range(0, 5).Select(i => new ProgressEntry
            {
                Text = "entry " + i,
                Details = new ProgressDetails
                {
                    TextNumber = new ProgressTextNumber { Text = "tn", Number = i },
                    Lists = new ProgressLists { ListA = [new ProgressNumberText { Number = 1, Text = "a" }], ListB = [new ProgressNumberText { Number = 2, Text = "b" }], ListC = [new ProgressTextNumbers { Text = "c", Number1 = 3, Number2 = 4 }], Number1 = 5, Number2 = 6 },
                    FiveNumbers = new ProgressFiveNumbers { Number1 = 1, Number2 = 2, Number3 = 3, Number4 = 4, Number5 = 5 },
                    Items = new ProgressItems
                    {
                        Number = i,
                        Items = [.. Enumerable.Range(0, 4).Select(k => new ProgressItem { Text1 = "item" + k, Number1 = k, Text2 = "x", Value = new ProgressItemValue { Text = "v", Value = new JArray(1, "two"), Number = k }, OptionalNumber1 = k })],
                        Texts = ["t1", "t2"],
                        EmptyPair = new ProgressEmptyPair { EmptyA = new EmptyRecord(), EmptyB = new EmptyRecord() },
                    },
                    Number = 7,
                    NumberBox = new ProgressNumber { Number = 8 },
                },
                TextPair = new ProgressTextPair { Text1 = "p", Text2 = "q" },
            })],
        };
        document.CharactersStorage = new CharactersStorage { Entries = [.. Enumerable.Range(0, 8).Select(i => new CharacterEntry { Text = "cat_" + i, Number1 = i, Number2 = i * 2 })] };
        document.SkillUsageStatistics = new SkillUsageStatistics { Entries = [new SkillUsageEntry { Text = "jump", Number = 400 }, new SkillUsageEntry { Text = "swipe", Number = 900 }] };
        // Days start at 1, hence i + 1: ten games on days 1 to 10.
        document.LatestGamesHistory = new LatestGamesHistory { Entries = [.. Enumerable.Range(0, 10).Select(i => new GameHistoryEntry { Time = Time(i + 1), Real = i * 1.5, Number = i, OptionalNumber1 = i })] };
        document.RaterStats = new RaterStats { Number1 = 1, Number2 = 2, Text1 = "rated", TripleA = Triple(1), Text2 = "later", TripleB = Triple(2), Number3 = 3, Number4 = 4 };
        document.VipStorage = new VipStorage { Values = new VipValues { Values = [new JObject { ["tier"] = 1 }] } };
        document.FriendsStorage = new FriendsStorage { Number1 = 3, Number2 = 5 };
        // These sections hold an empty record instead of being left unset, so they are present in
        // the document without adding content.
        document.PerformanceHistory = new EmptyRecord();
        document.PerformanceStorage = new EmptyRecord();
        document.PerformanceContainer = new EmptyRecord();
        document.NetworkAnalyticsStorage = new EmptyRecord();
        document.VideoOfferRewardedAds = new VideoOfferRewardedAds { Text1 = "v1", Text2 = "v2", Number = 3, Text3 = "v3" };
        document.DailyQuestsRewardedAds = new EmptyRecord();
        document.MetaData = new MetaData { LastSaveDeviceId = "device-1", LastSaveTimestamp = Time(9).T };
        document.PlayerDeviceData = new PlayerDeviceData { Number1 = 1, ValuesA = [1, 2, 3], ValuesB = ["x"], Number2 = 2 };
        document.FeaturesStatistics = new EmptyRecord();
        document.DailyQuestsSettingsStorage = new DailyQuestsSettingsStorage { Number1 = 1, Number2 = 2 };
        document.TimeOfDaySettingsStorage = new TimeOfDaySettingsStorage { Number1 = 3, Number2 = 4 };
        document.RewardedVideoOfferStorage = new RewardedVideoOfferStorage { Offer = new RewardedVideoOfferEntry { Number1 = 1, Text = "offer", Number2 = 2 }, Text = "rv" };
        // Taken from the running build, so the payload size can shift by a few bytes when the
        // length of this text changes.
        document.AppVersion = BuildStamp.Value;
        document.Platform = "Android";
        document.SaveModificationTime = Time(9).T;
        document.AppliedTests = new AppliedTests { Entries = [.. Enumerable.Range(0, 3).Select(i => new AppliedTestEntry { Text1 = "test" + i, Text2 = "B", Triple = Triple(i), Pair = new TextTextPair { Text1 = "k", Text2 = "v" } })] };
        // Six purchases, each with two numbered triples; the second is one ahead, so neighbouring
        // entries share some texts but are never identical.
        document.PurchaseData = new PurchaseData
        {
            Number1 = 1, Number2 = 2, Number3 = 3, Number4 = 4, Number5 = 5, Number6 = 6, Number7 = 7, Triple = Triple(7), Text = "pd",
            Entries = [.. Enumerable.Range(0, 6).Select(i => new PurchaseEntry { Number1 = i, Text1 = "sku" + i, TripleA = Triple(i), TripleB = Triple(i + 1), Pairs = [new TextPair { Text1 = "k", Text2 = "v" }], Text6 = "done" })],
            Groups = new PurchaseGroups { Groups = [new PurchaseGroup { Text = "g", Entries = [new TextHolder { Text = "h" }] }] },
        };
        document.InhouseAdsDisplayStatistics = new InhouseAdsDisplayStatistics { Values = [0, 1, 2] };
        document.Segments = new Segments { Entries = [new SegmentEntry { Text1 = "payer", Text2 = "no" }] };
        document.DevicesStatistics = new DevicesStatistics
        {
            Devices = [.. Enumerable.Range(0, 2).Select(i => new Device
            {
                DeviceID = "device-" + i, Platform = "Android", Model = "Pixel " + i, OperatingSystems = ["Android 13", "Android 14"],
                LaunchParams = [new LaunchParam { LaunchId = new LaunchId { Mode = "cold", Name = "main" }, LaunchCount = 4, FirstLaunch = Time(1), LatestLaunch = Time(5) }],
                FirstLaunch = Time(1), LatestLaunch = Time(20), LaunchCount = 40,
            })],
        };
        // Sixty separate names with values from 0 to 59000. These go through the user-property
        // helper, not into the document variable used above.
        for (var i = 0; i < 60; i++)
            AnalyticsUserProperties.SetUserProperty("Statistic:benchProperty" + i, i * 1000, false, false);
    }
}
