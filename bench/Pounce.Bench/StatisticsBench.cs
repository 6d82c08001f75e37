/*
 * Measures the statistics code in two independent parts that write into one result dictionary. The
 * first plays the game headlessly and calls the distance and save-timer steps by hand after each
 * frame, separating frames that saved from those that did not. The second starts a real backend on
 * loopback and alternates the game's own push with a bare client request, both timed through the
 * same pump-and-wait loop. Logging is silenced around both parts and restored afterwards, even
 * when one throws.
 */
using System.Diagnostics;
using System.Text;
using CloudServices;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.Session;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Locations;
using Pounce.Server;
using StatisticsModule;

namespace Pounce.Bench;

/// <summary>
/// The player statistics. First the per-frame processors while the bot plays the apartment's time challenge for 120 s
/// of game time (headless, 60 fps): the distance step and the save timer (with its saves every 30 s) are called by the
/// benchmark itself right after each frame, timed one by one, with their bytes allocated. Then a push of a full batch
/// (all 62 counters written) to the server's HTTP endpoints on loopback: the body's size and the time from the push to
/// its answer handled, beside the bare client sending the same body (the baseline), alternating.
/// </summary>
public sealed class StatisticsBench : IBenchScenario
{
    public string Name => "statistics";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        Log.SetSinks();
        try
        {
            var result = new Dictionary<string, object>();
            Processors(options, result);
            Push(options, result);
            return result;
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private static void Processors(BenchOptions options, Dictionary<string, object> result)
    {
        using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
        GameContent.Register(host.Runtime.Content);
        LoadoutStore.SetMode(GameMode.Singleplayer);
        LoadoutStore.SetLocationId("apartment");
        PlayerStatisticsStore.BeginSession();
        var service = Dependencies.Load<StatisticsProcessor>()!;
        var distance = service.GetComponent<TravelledDistanceProcessor>()!;
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // Play counts as started once the local character has a skin and its body is no longer
        // kinematic; measuring earlier would cover frames in which it cannot travel.
        if (!host.RunUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, 900))
            throw new InvalidOperationException("The game did not start in the apartment.");
        var controller = Dependencies.Load<GameController>()!;
        // The engine no longer calls the two: the benchmark does, once after each frame, as the engine would.
        service.Enabled = false;
        distance.Enabled = false;

        // The zone is optional: without it the run goes on with no challenge. When present it is
        // switched off for the warm-up, and the challenge is started only just before the measured
        // frames.
        var zone = Dependencies.ExistsUnique<TimeChallengeActivatorContainer>() ? Dependencies.Load<TimeChallengeActivatorContainer>()?.view : null;
        zone?.GameObject.SetActive(false);
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        bot.restoreWhenAllHit = true;
        WarmUp.UntilStable(host, options.Quick ? 300 : 1200, options.Quick ? 1200 : 6000);
        if (zone is not null) AnalyticsBotBench.StartChallenge(host, controller, zone);

        // A full run is 7,200 frames, 120 s at 60 frames a second; a quick one is 1,200 frames, or
        // 20 s.
        var frames = options.Quick ? 1200 : 120 * 60;
        var times = new double[frames];
        var frameTimes = new double[frames];
        long steadyBytes = 0, saveBytes = 0;
        var saves = 0;
        // Distance already on the record is subtracted at the end, so the result holds only what
        // the measured frames added.
        var distanceBefore = PlayerStatisticsStore.Record.travelledDistance.Value;
        var frameTime = host.FrameTime;
        for (var i = 0; i < frames; i++)
        {
            var frameStart = Stopwatch.GetTimestamp();
            host.Step();
            frameTimes[i] = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            // The position and the timer's old value are read before the byte count and the clock
            // start, which keeps these lookups out of the processors' cost.
            var position = CharacterRootController.Local?.Transform.Position;
            var sinceSave = service.sinceSave;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // With no local character there is no position, so the distance step is left out for
            // that frame while the save timer still ticks.
            if (position is { } at) TravelledDistanceProcessor.Step(at);
            service.Tick(frameTime);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            // The timer grows with each tick and drops only when a save restarts it, so a smaller
            // value than before marks a saving frame. Its bytes are kept apart, since a few saves
            // would otherwise blur the steady per-frame figure.
            if (service.sinceSave < sinceSave)
            {
                saves++;
                saveBytes += bytes;
            }
            else
            {
                steadyBytes += bytes;
            }
        }
        var mean = times.Average();
        var frameMean = frameTimes.Average();
        // Sorting lets the percentiles be read by index: of 7,200 frames the median is entry 3,600
        // and the 99th percentile entry 7,128, with 71 slower ones above it.
        Array.Sort(times);
        result["frames"] = frames;
        result["game_seconds"] = Math.Round(frames / 60.0, 1);
        result["processors_mean_ms_per_frame"] = Math.Round(mean, 6);
        result["processors_median_ms_per_frame"] = Math.Round(times[frames / 2], 6);
        result["processors_p99_ms_per_frame"] = Math.Round(times[(int)(frames * 0.99)], 6);
        result["processors_max_ms_per_frame"] = Math.Round(times[^1], 6);
        result["processors_target_ms"] = 0.05;
        // A share of the 0.05 ms target: a mean of 0.005 ms gives 0.1, and anything above 1 misses
        // it.
        result["processors_mean_share_of_target"] = Math.Round(mean / 0.05, 4);
        // The baseline from the same run: the headless frame the processors follow.
        result["frame_mean_ms"] = Math.Round(frameMean, 4);
        result["processors_to_frame_mean_ratio"] = Math.Round(mean / frameMean, 6);
        // The floor of 1 guards against division by zero, here and for saves below, where a run
        // without a save reports 0. Both are whole-number divisions, so an average under one byte
        // shows as 0.
        result["steady_bytes_per_frame"] = steadyBytes / Math.Max(1, frames - saves);
        result["saves"] = saves;
        result["bytes_per_save"] = saveBytes / Math.Max(1, saves);
        result["distance_travelled"] = Math.Round(PlayerStatisticsStore.Record.travelledDistance.Value - distanceBefore, 2);
    }

    private static void Push(BenchOptions options, Dictionary<string, object> result)
    {
        var pushes = options.Quick ? 100 : 500;
        var folder = Path.Combine(Path.GetTempPath(), "pounce-bench-statistics-" + Guid.NewGuid().ToString("N"));
        var service = BackendService.CreateAsync(new BackendOptions
        {
            DataFolder = folder,
            Security = { PasswordIterations = 1000 },
            Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0 },
        }).GetAwaiter().GetResult();
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 asks the system for a free port, so the real address is known only after the
        // start and is read from the server's URLs.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // Request logging would mix with the benchmark's output and add to the measured times.
        builder.Logging.ClearProviders();
        var server = builder.Build();
        BackendEndpoints.Map(server, () => service);
        server.StartAsync().GetAwaiter().GetResult();
        try
        {
            var address = new Uri(server.Urls.First());
            using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
            GameContent.Register(host.Runtime.Content);
            var main = host.Runtime.MainThread;
            var client = new BackendClient(new HttpBackendTransport(address, TimeSpan.FromSeconds(30)), new MemoryClientIdentityStore(), main, countryCode: "DE");
            BackendAccess.Use(client);
            // Success and failure both signal completion here, as in the bare requests below, so
            // the wait ends on either kind of answer.
            Wait(main, null, done => client.AuthenticateAnonymous((_, _) => done(), (_, _, _, _) => done()));
            PlayerStatisticsStore.BeginSession();
            FocusTimeProcessor.StartFocus();

            Fill(PlayerStatisticsStore.Record, 0);
            // The bare requests resend this one text, so unlike the game's push they carry no
            // serialization cost; it is also the body whose size is reported.
            var body = StatisticsJsonWriter.Write(PlayerStatisticsStore.Record);
            var game = new List<double>(pushes);
            var bare = new List<double>(pushes);
            // The 50 rounds below zero warm up both paths and are dropped before the lists are
            // filled.
            for (var i = -50; i < pushes; i++)
            {
                Fill(PlayerStatisticsStore.Record, i);
                // Wait tests this condition as soon as Push returns, so Push must by then have
                // marked its batch as sending or in flight; otherwise the loop would end at once
                // and time nothing.
                var pushed = Time(main, () => !StatisticsBuffer.IsSending && StatisticsBuffer.InFlight is null, PlayerStatisticsStore.Push);
                // Each bare request carries its own batch id, created outside the timed span.
                var batch = Guid.NewGuid().ToString("N");
                var sent = Time(main, null, done => client.ProcessStatistics(body, (_, _) => done(), (_, _, _, _) => done(), null, batch));
                host.Step();
                if (i < 0) continue;
                game.Add(pushed);
                bare.Add(sent);
            }
            // Warm-up pushes count too: 100 measured pushes must leave a sent count of 150 and
            // nothing in flight. Otherwise the figures are discarded by throwing.
            if (StatisticsBuffer.SentCount != pushes + 50 || StatisticsBuffer.InFlight is not null)
                throw new InvalidOperationException("A push was not answered as applied.");
            var gameP50 = WarmUp.Percentile(game, 0.5);
            var bareP50 = WarmUp.Percentile(bare, 0.5);
            result["push_counters"] = PlayerStatisticsRecord.Count;
            result["push_body_bytes"] = Encoding.UTF8.GetByteCount(body);
            result["pushes"] = pushes;
            result["push_p50_ms"] = Math.Round(gameP50, 4);
            result["push_p99_ms"] = Math.Round(WarmUp.Percentile(game, 0.99), 4);
            result["bare_p50_ms"] = Math.Round(bareP50, 4);
            result["bare_p99_ms"] = Math.Round(WarmUp.Percentile(bare, 0.99), 4);
            result["push_to_bare_p50_ratio"] = Math.Round(gameP50 / bareP50, 3);
        }
        finally
        {
            // The server stops before the service behind its endpoints is disposed, and the data
            // folder goes last, once the service has let go of it. A folder that cannot be deleted
            // is ignored so that it does not cost the results.
            server.StopAsync().GetAwaiter().GetResult();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Writes every counter of <paramref name="record"/>, within the backend's bounds for one batch.</summary>
    private static void Fill(PlayerStatisticsRecord record, int round)
    {
        var longs = record.Longs;
        // Values differ by round and by position: round 2, index 5 gives 100,205. This pass must
        // come first, because the moments below are among these counters and are overwritten with
        // tick values.
        for (var i = 0; i < longs.Count; i++) longs[i].Value = 100_000 + (round * 100) + i;
        // The build stamps and moments are ticks, as the game writes them.
        foreach (var moment in (LongStatistic[])[record.firstVersion, record.lastVersion, record.lastActivationTime, record.startEvent,
                     record.customisationLoaded, record.gameplayStarted, record.activeTime, record.gameplayTime, record.multiplayerGameplayTime])
            moment.Value = 638_000_000_000_000_000L + round;
        record.travelledDistance.Value = 1234.5678 + round;
    }

    private static double Time(MainThreadContext main, Func<bool>? answered, Action<Action> request)
    {
        var start = Stopwatch.GetTimestamp();
        Wait(main, answered, request);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// For a push that offers no callback: the completion action is dropped, so only the condition
    /// can end the wait.
    /// </summary>
    private static double Time(MainThreadContext main, Func<bool> answered, Action push) => Time(main, answered, _ => push());

    /// <summary>Starts a request and runs the main thread's queue until it is answered (its callback ran, or <paramref name="answered"/> holds).</summary>
    private static void Wait(MainThreadContext main, Func<bool>? answered, Action<Action> request)
    {
        var done = false;
        // The request starts on the calling thread, and its callback may run only later, from the
        // queue pumped below.
        request(() => done = true);
        var clock = Stopwatch.StartNew();
        while (!(answered is null ? done : done || answered()))
        {
            main.Pump();
            // A short spin instead of a sleep keeps the polling delay small beside the request
            // times. Waits that rely on the condition never set the flag, so they spin on each
            // pass.
            if (!done) Thread.SpinWait(20);
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The backend did not answer.");
        }
    }
}
