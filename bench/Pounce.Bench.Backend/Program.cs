using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Backend.Storage;
using Pounce.Server;

// Load test of the backend on loopback: simulated players post scores and read leaderboards for a fixed time.
// Usage: Pounce.Bench.Backend [--duration seconds] [--clients n] [--pg connection-string] [--scenario hostile]
// "--scenario hostile" runs only the floods of made-up session tokens and of wrong passwords.
// PostgreSQL runs only when --pg or POUNCE_BENCH_PG gives a connection string. Prints one JSON line per scenario.

var duration = TimeSpan.FromSeconds(double.Parse(Option("--duration") ?? "20", CultureInfo.InvariantCulture));
var clients = int.Parse(Option("--clients") ?? "200", CultureInfo.InvariantCulture);
var pg = Option("--pg") ?? Environment.GetEnvironmentVariable("POUNCE_BENCH_PG");
ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);

var root = Path.Combine(Path.GetTempPath(), "pounce-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
try
{
    if (Option("--scenario") == "hostile")
    {
        Print(await ForgedTokenFlood.RunAsync(root, duration));
        Print(await PasswordGuessing.RunAsync(root));
        return 0;
    }
    Print(await RawSqliteCeilingAsync(Path.Combine(root, "raw.db"), duration));
    Print(await ServiceScenarioAsync("sqlite-http", new SqliteBackendStore(Path.Combine(root, "http.db")), http: true, clients, duration, root));
    Print(await ServiceScenarioAsync("sqlite-inprocess", new SqliteBackendStore(Path.Combine(root, "inproc.db")), http: false, clients, duration, root));
    if (!string.IsNullOrEmpty(pg))
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N")[..10];
        try
        {
            Print(await ServiceScenarioAsync("postgres-http", new PostgresBackendStore(pg, schema), http: true, clients, duration, root));
        }
        finally
        {
            await using var cleanup = new PostgresBackendStore(pg, schema);
            await cleanup.DropSchemaAsync();
        }
    }
    else
    {
        Print(new JsonObject { ["scenario"] = "postgres-http", ["skipped"] = "no connection string (--pg or POUNCE_BENCH_PG)" });
    }
}
finally
{
    SqliteConnection.ClearAllPools();
    Directory.Delete(root, recursive: true);
}
return 0;

string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static void Print(JsonObject line) => Console.WriteLine(line.ToJsonString());

static JsonObject Summary(string scenario, int clients, TimeSpan duration, List<double> latencies, long errors, long posts, long reads, double elapsedSeconds)
{
    latencies.Sort();
    double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(p * latencies.Count) - 1)];
    return new JsonObject
    {
        ["scenario"] = scenario,
        ["clients"] = clients,
        ["durationSeconds"] = duration.TotalSeconds,
        ["requests"] = latencies.Count,
        ["requestsPerSecond"] = Math.Round(latencies.Count / elapsedSeconds, 1),
        ["p50Ms"] = Math.Round(Percentile(0.50), 3),
        ["p99Ms"] = Math.Round(Percentile(0.99), 3),
        ["errors"] = errors,
        ["posts"] = posts,
        ["reads"] = reads,
    };
}

// The ceiling: one connection doing the same upsert and top-ten read with no service, transport or JSON around it.
static async Task<JsonObject> RawSqliteCeilingAsync(string path, TimeSpan duration)
{
    await using var store = new SqliteBackendStore(path);
    await store.InitializeAsync();
    await using var connection = new SqliteConnection($"Data Source={path}");
    await connection.OpenAsync();
    using (var pragma = connection.CreateCommand())
    {
        pragma.CommandText = "PRAGMA synchronous = NORMAL;";
        pragma.ExecuteNonQuery();
    }
    using (var seed = connection.CreateCommand())
    {
        seed.CommandText = "INSERT INTO profiles (id, name, country, created_at) VALUES (@id, @id, 'DE', 0)";
        var p = seed.Parameters.Add("@id", SqliteType.Text);
        for (var i = 0; i < 200; i++)
        {
            p.Value = "p" + i;
            seed.ExecuteNonQuery();
        }
    }
    using var post = connection.CreateCommand();
    post.CommandText = """
        INSERT INTO leaderboard_entries (board_id, profile_id, score, country, achieved_at) VALUES (@b, @p, @s, 'DE', @t)
        ON CONFLICT (board_id, profile_id) DO UPDATE SET
            achieved_at = CASE WHEN excluded.score > leaderboard_entries.score THEN excluded.achieved_at ELSE leaderboard_entries.achieved_at END,
            score = CASE WHEN excluded.score > leaderboard_entries.score THEN excluded.score ELSE leaderboard_entries.score END
        """;
    var pb = post.Parameters.Add("@b", SqliteType.Text);
    var pp = post.Parameters.Add("@p", SqliteType.Text);
    var ps = post.Parameters.Add("@s", SqliteType.Integer);
    var pt = post.Parameters.Add("@t", SqliteType.Integer);
    using var read = connection.CreateCommand();
    read.CommandText = """
        SELECT e.profile_id, p.name, e.score FROM leaderboard_entries e JOIN profiles p ON p.id = e.profile_id
        WHERE e.board_id = @b ORDER BY e.score DESC, e.achieved_at ASC, e.profile_id ASC LIMIT 10
        """;
    var rb = read.Parameters.Add("@b", SqliteType.Text);
    var random = new Random(1);
    var latencies = new List<double>();
    long posts = 0, reads = 0;
    var total = Stopwatch.StartNew();
    var one = new Stopwatch();
    while (total.Elapsed < duration)
    {
        var board = "Board" + random.Next(5);
        one.Restart();
        if (random.Next(2) == 0)
        {
            pb.Value = board;
            pp.Value = "p" + random.Next(200);
            ps.Value = random.Next(100_000);
            pt.Value = total.ElapsedTicks;
            post.ExecuteNonQuery();
            posts++;
        }
        else
        {
            rb.Value = board;
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
            }
            reads++;
        }
        latencies.Add(one.Elapsed.TotalMilliseconds);
    }
    return Summary("sqlite-raw-ceiling", 1, duration, latencies, 0, posts, reads, total.Elapsed.TotalSeconds);
}

static async Task<JsonObject> ServiceScenarioAsync(string scenario, IBackendStore store, bool http, int clients, TimeSpan duration, string root)
{
    await store.InitializeAsync();
    var options = new BackendOptions
    {
        DataFolder = root,
        // A benchmark hammers from one address and far faster than any player; the limits would only measure themselves.
        Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0 },
    };
    var failures = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
    await using var service = new BackendService(options, store, new OutboxMailSender(Path.Combine(root, "outbox"), "bench@pounce.invalid"),
        log: line => failures.AddOrUpdate(line.Length > 160 ? line[..160] : line, 1, (_, n) => n + 1));
    WebApplication? app = null;
    Uri? address = null;
    if (http)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        BackendEndpoints.Map(app, () => service);
        await app.StartAsync();
        address = new Uri(app.Urls.First());
    }
    try
    {
        var players = new BackendClient[clients];
        for (var i = 0; i < clients; i++)
        {
            IBackendTransport transport = http ? new HttpBackendTransport(address!, TimeSpan.FromSeconds(30)) : new InProcessBackendTransport(service);
            players[i] = new BackendClient(transport, new MemoryClientIdentityStore(), post: action => action(), countryCode: i % 3 == 0 ? "FR" : "DE");
        }
        await Task.WhenAll(players.Select((p, i) => Run(p, (c, s, f) => c.AuthenticateAnonymous(s, f))));
        await Task.WhenAll(players.Select((p, i) => Run(p, (c, s, f) => c.UpdateUserName("Player_" + i, s, f))));

        var latencies = new List<double>[clients];
        long errors = 0, posts = 0, reads = 0;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((player, index) => Task.Run(async () =>
        {
            var random = new Random(index);
            var mine = latencies[index] = new List<double>(4096);
            var watch = new Stopwatch();
            while (total.Elapsed < duration)
            {
                var board = "Board" + random.Next(5);
                var kind = random.Next(4);
                watch.Restart();
                bool ok = kind switch
                {
                    0 or 1 => await Run(player, (c, s, f) => c.PostScoreToLeaderboard(board, random.Next(100_000), "{\"country\":\"" + c.CountryCode + "\"}", s, f)),
                    2 => await Run(player, (c, s, f) => c.GetGlobalLeaderboardPage(board, LeaderboardSort.HighToLow, 0, 9, s, f)),
                    _ => await Run(player, (c, s, f) => c.GetGlobalLeaderboardView(board, LeaderboardSort.HighToLow, 2, 2, s, f)),
                };
                mine.Add(watch.Elapsed.TotalMilliseconds);
                if (!ok)
                    Interlocked.Increment(ref errors);
                if (kind <= 1)
                    Interlocked.Increment(ref posts);
                else
                    Interlocked.Increment(ref reads);
            }
        })));
        var elapsed = total.Elapsed.TotalSeconds;
        foreach (var player in players)
            player.Dispose();
        var summary = Summary(scenario, clients, duration, latencies.SelectMany(l => l).ToList(), errors, posts, reads, elapsed);
        if (!failures.IsEmpty)
            summary["serverErrors"] = new JsonObject(failures.OrderByDescending(p => p.Value).Take(3).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value)));
        return summary;
    }
    finally
    {
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}

static Task<bool> Run(BackendClient client, Action<BackendClient, BackendSuccessCallback, BackendFailureCallback> request)
{
    var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
    request(client, (_, _) => done.TrySetResult(true), (_, _, _, _) => done.TrySetResult(false));
    return done.Task;
}
