/*
 * Measures what the game's backend layer adds to a request, and how long its cloud sign-in step
 * takes. Measure runs CompareLayer once per transport kind, then CloudStart twice per data folder,
 * and gathers the figures in one shared result dictionary. CompareLayer sends each request through
 * Time, which leans on Wait to pump the main thread's queue until the callback has run; Report
 * turns the samples into percentiles and ratios. CloudStart steps a host by frames instead,
 * because the step it times is a coroutine. Log sinks, BackendAccess and the provider registry are
 * static state, so the parts run one after another.
 */
using System.Collections;
using System.Diagnostics;
using CloudServices;
using GameLogic;
using Leaderboards;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Server;

namespace Pounce.Bench;

/// <summary>
/// The game's backend layer beside the bare client, in one run against the embedded backend and against the server's
/// HTTP endpoints on loopback (limits off): leaderboard
/// page reads and score posts through <see cref="LeaderboardProviderRegistry.Current"/> (shared callbacks, logging,
/// parsing) and the same requests straight on the <see cref="BackendClient"/>, alternating, each timed from the call to
/// its callback. Then the cloud start-up step on the anonymous path: a first start (the backend's store made) and a
/// restart (the same identity and store).
/// </summary>
public sealed class BackendLayerBench : IBenchScenario
{
    public string Name => "backend-layer";

    /// <summary>
    /// The sinks are static, so the finally block puts a console sink back even when Measure
    /// throws.
    /// </summary>
    public Dictionary<string, object> Run(BenchOptions options)
    {
        // The layer's log lines are formatted as in the game; only their printing is left out of the JSON output.
        Log.SetSinks();
        try
        {
            return Measure(options);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    /// <summary>
    /// Zero switches the request limits off, since the loops below send hundreds of requests back
    /// to back from one client.
    /// </summary>
    private static BackendOptions Options(string folder) => new()
    {
        DataFolder = folder,
        Security = { PasswordIterations = 1000 },
        Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0 },
    };

    private static Dictionary<string, object> Measure(BenchOptions options)
    {
        var requests = options.Quick ? 200 : 1000;
        // The GUID gives this run a folder of its own, so no store or identity from an earlier run
        // is picked up.
        var folder = Path.Combine(Path.GetTempPath(), "pounce-bench-backend-layer-" + Guid.NewGuid().ToString("N"));
        var result = new Dictionary<string, object> { ["requests"] = requests };
        try
        {
            // The kind names both the store's subfolder and the prefix of the result keys, so the
            // two comparisons share neither data nor entries.
            foreach (var kind in new[] { "embedded", "server" })
                CompareLayer(kind, Path.Combine(folder, kind), requests, result);

            var first = new List<double>();
            var restart = new List<double>();
            var runs = options.Quick ? 3 : 7;
            for (var i = 0; i < runs; i++)
            {
                // Both starts of a round use the same folder and a new round takes a new one. The
                // order matters: the first call finds no store and makes it, and the second finds
                // the store and the identity file left there.
                var data = Path.Combine(folder, "start-" + i);
                first.Add(CloudStart(data));
                restart.Add(CloudStart(data));
            }
            result["cloud_init_first_median_ms"] = Math.Round(WarmUp.Percentile(first, 0.5), 2);
            result["cloud_init_first_max_ms"] = Math.Round(first.Max(), 2);
            result["cloud_init_restart_median_ms"] = Math.Round(WarmUp.Percentile(restart, 0.5), 2);
            result["cloud_init_restart_max_ms"] = Math.Round(restart.Max(), 2);
            result["cloud_init_target_ms"] = 200;
            return result;
        }
        finally
        {
            try
            {
                // Runs on failure too. An IOException, which includes a missing folder, is
                // swallowed so that clean-up cannot replace the result or hide an earlier
                // exception.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Page reads and posts through the layer beside the bare client, against one backend reached in-process or over HTTP.</summary>
    private static void CompareLayer(string kind, string folder, int requests, Dictionary<string, object> result)
    {
        // The async calls are blocked on here because the scenario interface is synchronous and
        // the whole measurement stays on the calling thread.
        var service = BackendService.CreateAsync(Options(folder)).GetAwaiter().GetResult();
        WebApplication? server = null;
        try
        {
            // A null address stands for the embedded case: Transport then builds an in-process
            // transport on the service instead of an HTTP one.
            Uri? address = null;
            if (kind == "server")
            {
                var builder = WebApplication.CreateSlimBuilder();
                // Port 0 lets the system choose a free port. The real one is known only once the
                // server has started, which is why the address is read from Urls after StartAsync.
                builder.WebHost.UseUrls("http://127.0.0.1:0");
                builder.Logging.ClearProviders();
                server = builder.Build();
                BackendEndpoints.Map(server, () => service);
                server.StartAsync().GetAwaiter().GetResult();
                address = new Uri(server.Urls.First());
            }
            // A new transport is built per call, so the measured client and the fifty seeding
            // clients do not share one, while they all reach the same service.
            IBackendTransport Transport() => address is null ? new InProcessBackendTransport(service) : new HttpBackendTransport(address, TimeSpan.FromSeconds(30));

            // Declared inside the try block, so the host is disposed before the finally block
            // takes down the server and the service.
            using var host = new HeadlessHost();
            GameContent.Register(host.Runtime.Content);
            var main = host.Runtime.MainThread;
            var client = new BackendClient(Transport(), new MemoryClientIdentityStore(), main, countryCode: "DE");
            // The bare client is also the one handed to BackendAccess, and this happens before the
            // provider registry is started on the backend kind.
            BackendAccess.Use(client);
            // Both the success and the failure callback call done, so the wait ends with either
            // answer.
            Wait(main, done => client.AuthenticateAnonymous((_, _) => done(), (_, _, _, _) => done()));
            // Fifty clients, each with a fresh in-memory identity, post one score apiece from 1000
            // to 1343 in steps of 7. The board then has enough entries for the page of ranks 0 to
            // 9 that is read below.
            for (var i = 0; i < 50; i++)
            {
                using var other = new BackendClient(Transport(), new MemoryClientIdentityStore(), main, countryCode: i % 2 == 0 ? "DE" : "FR");
                Wait(main, done => other.AuthenticateAnonymous((_, _) => done(), (_, _, _, _) => done()));
                Wait(main, done => other.PostScoreToLeaderboard("Apartment", 1000 + i * 7, "{\"country\":\"DE\"}", (_, _) => done(), (_, _, _, _) => done()));
            }
            LeaderboardProviderRegistry.Start(LeaderboardProviderKind.Backend);
            var provider = LeaderboardProviderRegistry.Current;

            var barePages = new List<double>(requests);
            var layerPages = new List<double>(requests);
            var barePosts = new List<double>(requests);
            var layerPosts = new List<double>(requests);
            // Warm-up: both paths compiled and the store's caches filled before anything is counted.
            for (var i = 0; i < 300; i++)
            {
                Time(main, done => client.GetGlobalLeaderboardPage("Apartment", LeaderboardSort.HighToLow, 0, 9, (_, _) => done(), (_, _, _, _) => done()));
                Time(main, done => provider.GetPage("Apartment", LeaderboardScope.Global, 0, 9, _ => done(), done));
                Time(main, done => client.PostScoreToLeaderboard("Apartment", 1, "{\"country\":\"DE\"}", (_, _) => done(), (_, _, _, _) => done()));
                Time(main, done => provider.PostScore("Apartment", 1, done, done));
                host.Step();
            }
            // A frame between pairs (not timed) hands the log lines on, as the game's frames do.
            for (var i = 0; i < requests; i++)
            {
                // The bare and the layered read alternate within one pass, so a drift in the
                // machine's load falls on both lists alike.
                barePages.Add(Time(main, done => client.GetGlobalLeaderboardPage("Apartment", LeaderboardSort.HighToLow, 0, 9, (_, _) => done(), (_, _, _, _) => done())));
                layerPages.Add(Time(main, done => provider.GetPage("Apartment", LeaderboardScope.Global, 0, 9, _ => done(), done)));
                host.Step();
            }
            for (var i = 0; i < requests; i++)
            {
                // Both posts of a pair carry the same score, and it rises by one per pair: 10, 11,
                // 12 and so on.
                var score = 10 + i;
                barePosts.Add(Time(main, done => client.PostScoreToLeaderboard("Apartment", score, "{\"country\":\"DE\"}", (_, _) => done(), (_, _, _, _) => done())));
                layerPosts.Add(Time(main, done => provider.PostScore("Apartment", score, done, done)));
                host.Step();
            }
            // The prefix and the suffix form the keys, for example embedded_page_bare_p50_ms or
            // server_post_layer_p99_ms.
            Report(result, kind + "_page", barePages, layerPages);
            Report(result, kind + "_post", barePosts, layerPosts);
        }
        finally
        {
            // The server goes first because its endpoints call the service, which must outlive
            // them. In the embedded case there is no server and only the service is disposed.
            if (server is not null)
            {
                server.StopAsync().GetAwaiter().GetResult();
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void Report(Dictionary<string, object> result, string what, List<double> bare, List<double> layer)
    {
        var bareP50 = WarmUp.Percentile(bare, 0.5);
        var bareP99 = WarmUp.Percentile(bare, 0.99);
        var layerP50 = WarmUp.Percentile(layer, 0.5);
        var layerP99 = WarmUp.Percentile(layer, 0.99);
        result[what + "_bare_p50_ms"] = Math.Round(bareP50, 4);
        result[what + "_bare_p99_ms"] = Math.Round(bareP99, 4);
        result[what + "_layer_p50_ms"] = Math.Round(layerP50, 4);
        result[what + "_layer_p99_ms"] = Math.Round(layerP99, 4);
        // The ratio is the layer's added share, taken from the unrounded percentiles: 0.30 ms
        // against a bare 0.25 ms gives 0.2, a fifth more.
        result[what + "_added_p50_ratio"] = Math.Round(layerP50 / bareP50 - 1, 4);
        result[what + "_added_p99_ratio"] = Math.Round(layerP99 / bareP99 - 1, 4);
    }

    /// <summary>The cloud start-up step from its start to its end, with the embedded backend in <paramref name="data"/>, as the desktop host sets it up.</summary>
    private static double CloudStart(string data)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Runtime.Content);
        // Forces the reported reachability, so the step does not depend on the network state of
        // the machine running the benchmark.
        Application.ForceReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // The identity file and the embedded store both lie under the data folder; that is what
        // makes a second call with the same folder a restart.
        BackendAccess.Configure(new BackendClientOptions
        {
            IdentityFile = Path.Combine(data, "backend-identity.json"),
            CountryCode = "DE",
            InProcessTransport = EmbeddedBackend.Transport(Options(data)),
        });
        host.Runtime.Content.RegisterScene("bench-cloud", b => b.Create("Camera").AddComponent<Camera>());
        host.Runtime.Scenes.LoadScene("bench-cloud");
        var step = new GameObject("Steps").AddComponent<CloudInitialization>();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var done = false;
        // The clock starts after the host, the scene and the transport are set up, but before
        // StartCoroutine, so work done in that call is counted.
        var clock = Stopwatch.StartNew();
        runner.StartCoroutine(Wrap(step.Initialization(), () => done = true));
        // The coroutine advances with the host's frames, so the loop has to keep stepping. The end
        // is noticed between frames, which makes the measured time run up to the end of a whole
        // step.
        while (!done)
        {
            host.Step();
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The cloud start-up step did not end.");
        }
        var elapsed = clock.Elapsed.TotalMilliseconds;
        // A missing or unsuccessful result throws, so a sign-in that failed quickly cannot enter
        // the figures as a fast start.
        if (step.lastResult is not { IsSuccess: true }) throw new InvalidOperationException("The benchmark's sign-in failed.");
        return elapsed;
    }

    /// <summary>
    /// Yielding the inner enumerator lets the engine run it to its end first; the line after it
    /// then tells the stepping loop that the step is over.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }

    /// <summary>
    /// Has no behaviour of its own; it is there to own the coroutine, apart from the component
    /// being measured.
    /// </summary>
    private sealed class Runner : Behaviour;

    /// <summary>Starts a request and runs the main thread's queue until its callback has run; the time between, in milliseconds.</summary>
    private static double Time(MainThreadContext main, Action<Action> request)
    {
        // The sample covers starting the request, the pumping and the callback itself, so the
        // layer's parsing and callback handling on this thread are included.
        var start = Stopwatch.GetTimestamp();
        Wait(main, request);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Pumps on the calling thread because the callbacks are queued there; blocking instead would
    /// keep them from running. If the callback already ran inside the request, the loop is skipped.
    /// </summary>
    private static void Wait(MainThreadContext main, Action<Action> request)
    {
        var done = false;
        request(() => done = true);
        var clock = Stopwatch.StartNew();
        while (!done)
        {
            main.Pump();
            // A short spin rather than a sleep, as a sleep can last a millisecond or more and
            // would swamp request times well below that.
            if (!done) Thread.SpinWait(20);
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The backend did not answer.");
        }
    }
}
