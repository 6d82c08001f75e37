using System.Diagnostics;
using CloudServices;
using DependencyInjection;
using GameView.UI;
using Leaderboards;
using Localization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game;
using Pounce.Game.Menus;
using Pounce.Server;

namespace Pounce.Bench;

/// <summary>
/// Opening the leaderboards popup from the lobby's button, three cards, against the embedded backend and against the
/// server's HTTP endpoints on loopback (limits off), with 30 other players in two countries on every board: the wall time
/// from the click until every card is filled, and the requests each opening sends. Once for a player with records on every
/// board (each card: the country window and the own worldwide record) and once for a player with none (each card also
/// asks for the top of the country and the top worldwide entry). Beside it, in the same run, the same requests sent
/// straight on the client all at once: the backend's own time for what the cards ask.
/// </summary>
public sealed class LeaderboardPopupBench : IBenchScenario
{
    private static readonly string[] Boards = ["Apartment", "GardenHouse", "Laundry"];

    public string Name => "leaderboards-popup";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // The layer's log lines are formatted as in the game; only their printing is left out of the JSON output.
        Log.SetSinks();
        var folder = Path.Combine(Path.GetTempPath(), "pounce-bench-leaderboards-" + Guid.NewGuid().ToString("N"));
        try
        {
            var openings = options.Quick ? 5 : 30;
            var result = new Dictionary<string, object> { ["openings"] = openings, ["fill_target_ms"] = 300 };
            foreach (var kind in new[] { "embedded", "server" })
                Measure(kind, Path.Combine(folder, kind), openings, result);
            return result;
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Measure(string kind, string folder, int openings, Dictionary<string, object> result)
    {
        var service = BackendService.CreateAsync(new BackendOptions
        {
            DataFolder = folder,
            Security = { PasswordIterations = 1000 },
            Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0 },
        }).GetAwaiter().GetResult();
        WebApplication? server = null;
        try
        {
            Uri? address = null;
            if (kind == "server")
            {
                var builder = WebApplication.CreateSlimBuilder();
                builder.WebHost.UseUrls("http://127.0.0.1:0");
                builder.Logging.ClearProviders();
                server = builder.Build();
                BackendEndpoints.Map(server, () => service);
                server.StartAsync().GetAwaiter().GetResult();
                address = new Uri(server.Urls.First());
            }
            IBackendTransport Transport() => address is null ? new InProcessBackendTransport(service) : new HttpBackendTransport(address, TimeSpan.FromSeconds(30));

            using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
            GameContent.Register(host.Runtime.Content);
            var main = host.Runtime.MainThread;
            // Each player's client counts its own requests (switching the run's client disposes the one before).
            var rankedCounter = new CountingTransport(Transport());
            var ranked = new BackendClient(rankedCounter, new MemoryClientIdentityStore(), main, countryCode: "DE");
            Wait(main, done => ranked.AuthenticateAnonymous((_, _) => done(), (_, _, _, _) => done()));
            for (var k = 0; k < 30; k++)
            {
                var country = k % 2 == 0 ? "DE" : "FR";
                using var other = new BackendClient(Transport(), new MemoryClientIdentityStore(), main, countryCode: country);
                Wait(main, done => other.AuthenticateAnonymous((_, _) => done(), (_, _, _, _) => done()));
                foreach (var board in Boards)
                    Wait(main, done => other.PostScoreToLeaderboard(board, 1000 + 37 * k, "{\"country\":\"" + country + "\"}", (_, _) => done(), (_, _, _, _) => done()));
            }
            foreach (var board in Boards)
                Wait(main, done => ranked.PostScoreToLeaderboard(board, 1980, "{\"country\":\"DE\"}", (_, _) => done(), (_, _, _, _) => done()));
            var unrankedCounter = new CountingTransport(Transport());
            var unranked = new BackendClient(unrankedCounter, new MemoryClientIdentityStore(), main, countryCode: "DE");
            Wait(main, done => unranked.AuthenticateAnonymous((_, _) => done(), (_, _, _, _) => done()));

            host.Runtime.Scenes.LoadScene(LobbyScene.Key);
            if (!host.RunUntil(() => Translator.IsInitialized && EngineObject.FindObjectOfType<LeaderboardButtonView>() is not null, 2000))
                throw new InvalidOperationException("The lobby did not open.");
            host.Step(5);
            var button = EngineObject.FindObjectOfType<LeaderboardButtonView>()!;

            foreach (var (player, client, counter, partRequests) in new[] { ("ranked", ranked, rankedCounter, 6), ("unranked", unranked, unrankedCounter, 12) })
            {
                BackendAccess.Use(client);
                LeaderboardProviderRegistry.Start(LeaderboardProviderKind.Backend);
                var fills = new List<double>();
                var requests = new List<int>();
                var bare = new List<double>();
                for (var i = 0; i < openings + 5; i++)
                {
                    var (fill, sent) = OpenPopup(host, button, counter, partRequests);
                    var direct = Bare(main, client, partRequests == 12);
                    // The first openings warm the process (JIT, the map and card templates); they are not counted.
                    if (i < 5) continue;
                    fills.Add(fill);
                    requests.Add(sent);
                    bare.Add(direct);
                }
                var prefix = kind + "_" + player;
                var p50 = WarmUp.Percentile(fills, 0.5);
                var p95 = WarmUp.Percentile(fills, 0.95);
                var bareP50 = WarmUp.Percentile(bare, 0.5);
                result[prefix + "_fill_p50_ms"] = Math.Round(p50, 2);
                result[prefix + "_fill_p95_ms"] = Math.Round(p95, 2);
                result[prefix + "_fill_max_ms"] = Math.Round(fills.Max(), 2);
                result[prefix + "_fill_p95_to_target_ratio"] = Math.Round(p95 / 300.0, 4);
                result[prefix + "_bare_requests_p50_ms"] = Math.Round(bareP50, 2);
                result[prefix + "_fill_p50_to_bare_ratio"] = Math.Round(p50 / bareP50, 2);
                result[prefix + "_requests_per_opening_max"] = requests.Max();
                result[prefix + "_requests_part_count"] = partRequests;
                result[prefix + "_requests_to_part_ratio"] = Math.Round(requests.Max() / (double)partRequests, 4);
            }
        }
        finally
        {
            if (server is not null)
            {
                server.StopAsync().GetAwaiter().GetResult();
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Clicks the button, runs frames until all three cards are filled, counts what was sent, then closes the popup.</summary>
    private static (double Ms, int Requests) OpenPopup(HeadlessHost host, LeaderboardButtonView button, CountingTransport counter, int expected)
    {
        var before = counter.Sent;
        var answeredBefore = counter.Answered;
        var clock = Stopwatch.StartNew();
        button.OnClick();
        var popup = Dependencies.Load<LeaderboardsGroupViewContainer>()!.view!;
        bool Filled()
        {
            if (popup.previews.Length != 3) return false;
            foreach (var card in popup.previews)
            {
                if (card is null || card.localRecordsContainer!.Transform.ChildCount == 0) return false;
                // A player without records gets no worldwide row: the card is done when its last answer is in.
                if (expected == 6 && card.globalRecordsContainer!.Transform.ChildCount == 0) return false;
            }
            return expected == 6 || counter.Answered - answeredBefore >= expected;
        }
        while (!Filled())
        {
            host.Step();
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The cards were not filled.");
        }
        var ms = clock.Elapsed.TotalMilliseconds;
        // A few frames more, so a request sent late would be counted too.
        host.Step(5);
        var sent = counter.Sent - before;
        popup.OnClick();
        host.Step(3);
        if (Dependencies.ExistsUnique<LeaderboardsGroupViewContainer>()) throw new InvalidOperationException("The popup was not released on closing.");
        return (ms, sent);
    }

    /// <summary>The cards' requests sent straight on the client, all at once, until the last answer has run.</summary>
    private static double Bare(MainThreadContext main, BackendClient client, bool unranked)
    {
        var pending = 0;
        var clock = Stopwatch.StartNew();
        BackendSuccessCallback ok = (_, _) => pending--;
        BackendFailureCallback fail = (_, _, _, _) => pending--;
        foreach (var board in Boards)
        {
            var around = new System.Text.Json.Nodes.JsonObject { ["leaderboardId"] = board, ["countBefore"] = 2, ["countAfter"] = 2, ["country"] = "DE" };
            pending += 2;
            client.RunScript(BackendLeaderboardProvider.CountryViewScript, around.ToJsonString(), ok, fail);
            client.GetGlobalLeaderboardView(board, LeaderboardSort.HighToLow, 0, 0, ok, fail);
            if (!unranked) continue;
            var top = new System.Text.Json.Nodes.JsonObject { ["leaderboardId"] = board, ["startIndex"] = 0, ["endIndex"] = 4, ["country"] = "DE" };
            pending += 2;
            client.RunScript(BackendLeaderboardProvider.CountryPageScript, top.ToJsonString(), ok, fail);
            client.GetGlobalLeaderboardPage(board, LeaderboardSort.HighToLow, 0, 0, ok, fail);
        }
        while (pending > 0)
        {
            main.Pump();
            if (pending > 0) Thread.SpinWait(20);
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The backend did not answer.");
        }
        return clock.Elapsed.TotalMilliseconds;
    }

    private static void Wait(MainThreadContext main, Action<Action> request)
    {
        var done = false;
        request(() => done = true);
        var clock = Stopwatch.StartNew();
        while (!done)
        {
            main.Pump();
            if (!done) Thread.SpinWait(20);
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The backend did not answer.");
        }
    }

    /// <summary>Counts the requests sent through it and the answers that came back.</summary>
    private sealed class CountingTransport(IBackendTransport inner) : IBackendTransport
    {
        private int _sent;
        private int _answered;

        public int Sent => Volatile.Read(ref _sent);
        public int Answered => Volatile.Read(ref _answered);

        public async Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
        {
            Interlocked.Increment(ref _sent);
            try
            {
                return await inner.SendAsync(operation, body, sessionToken, cancellation);
            }
            finally
            {
                Interlocked.Increment(ref _answered);
            }
        }

        public Task<bool> IsReachableAsync(CancellationToken cancellation) => inner.IsReachableAsync(cancellation);

        public void Dispose() => inner.Dispose();
    }
}
