/*
 * Drives the benchmarks and also acts as the server they measure. With --serve the process becomes
 * a child that hosts one server, prints its URL and runs until its input closes; otherwise it
 * starts such children and loads them over HTTP. By default two rounds of AlternatingPostsAsync
 * compare the backend with BareScoreApi, then ScenarioAsync runs mixed reads and posts on SQLite
 * and, when configured, on PostgreSQL. LoadAsync produces the requests for these runs and Summary
 * turns their latencies into the JSON that is printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Pounce.Backend;
using Pounce.Backend.Storage;
using Pounce.Server;

// Load test of the backend on loopback. The server runs in a child process of this program; this process only
// generates the load, so the two do not share a thread pool or a collector. In the same run, a bare minimal API
// doing the same score upsert on the same SQLite settings serves the same posts as the baseline; the two serve
// in turns of short windows, both running all along.
// Usage: Pounce.Bench.Backend [--duration seconds] [--clients n] [--pg connection-string] [--scenario hostile|kill]
//        Pounce.Bench.Backend --serve pounce|bare --db path [--pg connection-string]   (the child)
// "--scenario hostile" runs only the floods of made-up session tokens and of wrong passwords; "--scenario kill
// [--kills n]" kills the server with SIGKILL n times (9) while the clients write, then checks nothing acknowledged is lost.
// PostgreSQL runs only when --pg or POUNCE_BENCH_PG gives a connection string. Prints one JSON line per scenario.

if (Option("--serve") is { } kind)
    return await ServeAsync(kind, Option("--db")!, Option("--pg"));

// Numbers are parsed with the invariant culture, so "2.5" means the same on any machine.
var duration = TimeSpan.FromSeconds(double.Parse(Option("--duration") ?? "10", CultureInfo.InvariantCulture));
var clients = int.Parse(Option("--clients") ?? "64", CultureInfo.InvariantCulture);
var pg = Option("--pg") ?? Environment.GetEnvironmentVariable("POUNCE_BENCH_PG");
// Above its minimum the pool adds threads gradually, which would slow the start of the load. 64
// clients give a minimum of 128 worker threads.
ThreadPool.SetMinThreads(Math.Max(64, clients * 2), 64);

var root = Path.Combine(Path.GetTempPath(), "pounce-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(root);
try
{
    if (Option("--scenario") == "kill")
    {
        Print(await KillDuringWrites.RunAsync(root, int.Parse(Option("--kills") ?? "9", CultureInfo.InvariantCulture), clients));
        return 0;
    }
    if (Option("--scenario") == "hostile")
    {
        // The flood keeps its own default of 32 workers here; --clients does not reach it.
        Print(await ForgedTokenFlood.RunAsync(root, duration));
        Print(await PasswordGuessing.RunAsync(root));
        return 0;
    }
    // Both servers run at once and take the load in turns, short windows one after the other (the order swapped
    // each time), so that a busy machine's swings fall on both alike; each round sums its windows.
    for (var round = 1; round <= 2; round++)
    {
        // New database files in each round, so the second does not start with the rows of the
        // first.
        var (ours, bare) = await AlternatingPostsAsync(Path.Combine(root, $"pounce{round}.db"), Path.Combine(root, $"bare{round}.db"), clients, duration);
        ours["round"] = round;
        ours["baseline"] = bare.DeepClone();
        // A posts ratio above 1 favours the backend, while a processor or p99 ratio above 1
        // favours the baseline. For example, 9000 against 12000 posts per second gives 0.75.
        ours["postsPerSecondRatio"] = Math.Round(ours["requestsPerSecond"]!.GetValue<double>() / bare["requestsPerSecond"]!.GetValue<double>(), 3);
        ours["serverCpuRatio"] = Math.Round(ours["serverCpuMsPerRequest"]!.GetValue<double>() / bare["serverCpuMsPerRequest"]!.GetValue<double>(), 3);
        ours["p99Ratio"] = Math.Round(ours["p99Ms"]!.GetValue<double>() / Math.Max(0.001, bare["p99Ms"]!.GetValue<double>()), 3);
        Print(ours);
    }
    Print(await ScenarioAsync("pounce-http-mixed", "pounce", Path.Combine(root, "mixed.db"), null, clients, duration, postsOnly: false));
    if (!string.IsNullOrEmpty(pg))
    {
        // A schema name of its own keeps the run apart from other tables in that database. It
        // travels to the child inside the connection string as the search path, where ServeAsync
        // reads it back.
        var schema = "bench_" + Guid.NewGuid().ToString("N")[..10];
        try
        {
            Print(await ScenarioAsync("postgres-http-mixed", "pounce", "", pg + ";Search Path=" + schema, clients, duration, postsOnly: false, schema));
        }
        finally
        {
            // Runs even when the scenario throws. By then ScenarioAsync has already ended its
            // child, so no server is still using the schema.
            await using var cleanup = new PostgresBackendStore(pg, schema);
            await cleanup.DropSchemaAsync();
        }
    }
    else
    {
        Print(new JsonObject { ["scenario"] = "postgres-http-mixed", ["skipped"] = "no connection string (--pg or POUNCE_BENCH_PG)" });
    }
}
finally
{
    Directory.Delete(root, recursive: true);
}
return 0;

string? Option(string name)
{
    // The argument after the name is taken as it stands. A name that is absent, or that comes last
    // with nothing after it, gives null, and callers then use their default.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static void Print(JsonObject line) => Console.WriteLine(line.ToJsonString());

static JsonObject Summary(string scenario, int clients, TimeSpan duration, List<double> latencies, long errors, long posts, long reads, double elapsedSeconds)
{
    // Sorts the caller's own list in place, because the percentiles below are picked by position.
    latencies.Sort();
    // Nearest rank: the smallest latency that at least the share p does not exceed. With 5 values,
    // p50 is ceil(2.5) - 1 = index 2, the middle one; with 250, p99 is ceil(247.5) - 1 = index
    // 247. An empty list gives 0.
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

// --- the load (this process) ------------------------------------------------------------------

static async Task<JsonObject> ScenarioAsync(string scenario, string server, string db, string? pg, int clients, TimeSpan duration, bool postsOnly, string? schema = null)
{
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
    // Run through the host when started as "dotnet Pounce.Bench.Backend.dll".
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BareScoreApi).Assembly.Location);
    // An empty path is sent as "-", which ServeAsync recognises when it works out its data folder.
    // PostgreSQL runs use it, as they have no database file.
    foreach (var a in new[] { "--serve", server, "--db", db.Length > 0 ? db : "-" }) start.ArgumentList.Add(a);
    if (pg is not null)
    {
        start.ArgumentList.Add("--pg");
        start.ArgumentList.Add(pg);
    }
    using var child = Process.Start(start)!;
    try
    {
        // The child's first line doubles as the ready signal. Null means its output closed before
        // that, and a line without the "URL " prefix is thrown as the error text.
        var line = await child.StandardOutput.ReadLineAsync() ?? throw new InvalidOperationException("The server process ended before it listened.");
        var address = new Uri(line.StartsWith("URL ", StringComparison.Ordinal) ? line[4..] : throw new InvalidOperationException(line));
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(30),
        };
        // The sign-ins run in parallel, but each writes its own slot, so the array needs no lock.
        // The bare server has no sign-in and takes the token itself as the profile, hence "p0",
        // "p1" and so on.
        var tokens = new string[clients];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i => tokens[i] = server == "bare" ? "p" + i : await SignInAsync(http, i)));
        // A short warm-up: connections open, the server's code compiles, the boards exist.
        await LoadAsync(http, tokens, TimeSpan.FromSeconds(Math.Min(2, duration.TotalSeconds / 4)), postsOnly);
        // Process can keep values it has read, so it is refreshed before each sample. Taking the
        // first one here leaves start-up, sign-in and warm-up out of the cost per request.
        child.Refresh();
        var cpuBefore = child.TotalProcessorTime;
        var (latencies, errors, posts, reads, elapsed) = await LoadAsync(http, tokens, duration, postsOnly);
        child.Refresh();
        var cpu = child.TotalProcessorTime - cpuBefore;
        // The rate uses the measured elapsed time, while the duration appears in the result as it
        // was requested.
        var summary = Summary(scenario, clients, duration, latencies, errors, posts, reads, elapsed);
        // Processor time the server spent per request: steadier than the rate when the machine is shared.
        summary["serverCpuMsPerRequest"] = Math.Round(cpu.TotalMilliseconds / Math.Max(1, latencies.Count), 4);
        return summary;
    }
    finally
    {
        // End of input asks the child to stop cleanly. If it has not exited after 10 seconds it is
        // killed, so a stuck server cannot hold up the next scenario.
        child.StandardInput.Close();
        if (!child.WaitForExit(10_000)) child.Kill(entireProcessTree: true);
    }
}

// A served child process with its client, signed in and warmed up, ready to take windows of load.
static async Task<(Process Child, HttpClient Http, string[] Tokens)> StartServedAsync(string server, string db, int clients)
{
    // Launches the child as ScenarioAsync does, but leaves it running: the process and the client
    // go to the caller, which has to dispose both.
    var self = Environment.ProcessPath!;
    var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BareScoreApi).Assembly.Location);
    foreach (var a in new[] { "--serve", server, "--db", db }) start.ArgumentList.Add(a);
    var child = Process.Start(start)!;
    var line = await child.StandardOutput.ReadLineAsync() ?? throw new InvalidOperationException("The server process ended before it listened.");
    var address = new Uri(line.StartsWith("URL ", StringComparison.Ordinal) ? line[4..] : throw new InvalidOperationException(line));
    var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
    {
        BaseAddress = address,
        Timeout = TimeSpan.FromSeconds(30),
    };
    var tokens = new string[clients];
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async i => tokens[i] = server == "bare" ? "p" + i : await SignInAsync(http, i)));
    // Two seconds of posts whose results are dropped, so the first measured window does not pay
    // for connecting and compiling.
    await LoadAsync(http, tokens, TimeSpan.FromSeconds(2), postsOnly: true);
    return (child, http, tokens);
}

static async Task<(JsonObject Ours, JsonObject Bare)> AlternatingPostsAsync(string oursDb, string bareDb, int clients, TimeSpan duration)
{
    var ours = await StartServedAsync("pounce", oursDb, clients);
    var bare = await StartServedAsync("bare", bareDb, clients);
    try
    {
        // Windows per server, so a round has 16 turns. A duration of 10 seconds gives windows of
        // 1.25; one of 2 seconds hits the floor of 0.5, and each server is then loaded for 4
        // seconds in all.
        const int windows = 8;
        var window = TimeSpan.FromSeconds(Math.Max(0.5, duration.TotalSeconds / windows));
        var tallies = new[] { new WindowTally(), new WindowTally() };
        var served = new[] { ours, bare };
        // Turns 0 to 3 give 0^0 = 0, 1^0 = 1, 0^1 = 1 and 1^1 = 0, and then the pattern repeats.
        // Each load is awaited before the next begins, so the two servers are never loaded
        // together.
        for (var w = 0; w < 2 * windows; w++)
        {
            // ours, bare, bare, ours, ours, bare, ...: each gets the first turn of a pair as often as the other.
            var which = (w % 2) ^ ((w / 2) % 2);
            var (child, http, tokens) = served[which];
            // Processor time is sampled just around the server's own window, so what it uses while
            // waiting for its turn is not charged to its requests.
            child.Refresh();
            var cpuBefore = child.TotalProcessorTime;
            var (latencies, errors, posts, _, elapsed) = await LoadAsync(http, tokens, window, postsOnly: true);
            child.Refresh();
            var t = tallies[which];
            t.Latencies.AddRange(latencies);
            t.Errors += errors;
            t.Posts += posts;
            t.Seconds += elapsed;
            t.Cpu += child.TotalProcessorTime - cpuBefore;
        }
        // Percentiles come from the latencies of all windows pooled together, not from an average
        // of per-window percentiles. The rate divides by the summed elapsed time of that server's
        // windows.
        JsonObject Summarize(int which, string scenario)
        {
            var t = tallies[which];
            var summary = Summary(scenario, clients, window * windows, t.Latencies, t.Errors, t.Posts, 0, t.Seconds);
            summary["windows"] = windows;
            summary["serverCpuMsPerRequest"] = Math.Round(t.Cpu.TotalMilliseconds / Math.Max(1, t.Latencies.Count), 4);
            return summary;
        }
        return (Summarize(0, "pounce-http-posts"), Summarize(1, "bare-minimal-api-posts"));
    }
    finally
    {
        foreach (var (child, http, _) in new[] { ours, bare })
        {
            // The client goes first, closing its connections before the server is asked to stop.
            http.Dispose();
            child.StandardInput.Close();
            if (!child.WaitForExit(10_000)) child.Kill(entireProcessTree: true);
            child.Dispose();
        }
    }
}

static async Task<string> SignInAsync(HttpClient http, int i)
{
    // Ids and country follow from the index: client 5 is "bench-player-00000005-0000000000" from
    // DE, and indexes divisible by 3 are from FR. LoadAsync uses the same rule for the country it
    // posts.
    var body = new JsonObject
    {
        ["anonymousId"] = "bench-player-" + i.ToString("D8", CultureInfo.InvariantCulture) + "-0000000000",
        ["installationId"] = "bench-install-" + i.ToString(CultureInfo.InvariantCulture),
        ["createIfMissing"] = true,
        ["countryCode"] = i % 3 == 0 ? "FR" : "DE",
    };
    using var response = await http.PostAsync("api/v1/" + BackendOperations.AuthAnonymous, new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
    var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    // A sign-in without a token ends the run at once, rather than letting that client send
    // requests that can only be refused.
    return json["data"]?["sessionToken"]?.GetValue<string>() ?? throw new InvalidOperationException("Sign-in failed: " + json.ToJsonString());
}

static async Task<(List<double> Latencies, long Errors, long Posts, long Reads, double Elapsed)> LoadAsync(HttpClient http, string[] tokens, TimeSpan duration, bool postsOnly)
{
    // One list per client, each filled by its own task and merged at the end, so recording a
    // latency takes no lock. The counters below are shared and go through Interlocked.
    var latencies = new List<double>[tokens.Length];
    long errors = 0, posts = 0, reads = 0;
    var total = Stopwatch.StartNew();
    // One task per token, each sending its next request after the last was answered. The load
    // therefore never exceeds one open request per client, and a slower server receives fewer
    // requests.
    await Task.WhenAll(tokens.Select((token, index) => Task.Run(async () =>
    {
        // Seeded by the index, so a client starts the same series of boards and scores on each
        // call, including the warm-up and each window.
        var random = new Random(index);
        var mine = latencies[index] = new List<double>(8192);
        var watch = new Stopwatch();
        var auth = new AuthenticationHeaderValue("Bearer", token);
        var country = index % 3 == 0 ? "FR" : "DE";
        while (total.Elapsed < duration)
        {
            var board = "Board" + random.Next(5);
            // In a mixed run, kinds 0 and 1 post, 2 reads a page and 3 reads the view around the
            // player: on average half posts and a quarter of each read.
            var kind = postsOnly ? 0 : random.Next(4);
            string operation, body;
            if (kind <= 1)
            {
                operation = BackendOperations.PostScore;
                body = "{\"leaderboardId\":\"" + board + "\",\"score\":" + random.Next(100_000).ToString(CultureInfo.InvariantCulture)
                       + ",\"otherData\":{\"country\":\"" + country + "\"}}";
            }
            else
            {
                operation = kind == 2 ? BackendOperations.LeaderboardPage : BackendOperations.LeaderboardView;
                body = kind == 2
                    ? "{\"leaderboardId\":\"" + board + "\",\"sort\":\"HIGH_TO_LOW\",\"startIndex\":0,\"endIndex\":9}"
                    : "{\"leaderboardId\":\"" + board + "\",\"sort\":\"HIGH_TO_LOW\",\"beforeCount\":2,\"afterCount\":2}";
            }
            // The body text is built before the watch starts. The time covers sending the request
            // and reading the whole answer.
            watch.Restart();
            var ok = false;
            // A failed connection counts as an error and the client carries on. A timeout is a
            // TaskCanceledException, which is not caught here and comes out of WhenAll instead.
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/" + operation) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                request.Headers.Authorization = auth;
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                ok = response.IsSuccessStatusCode;
            }
            catch (HttpRequestException)
            {
            }
            // Failed requests are timed too, so the request count and the percentiles include
            // them.
            mine.Add(watch.Elapsed.TotalMilliseconds);
            if (!ok) Interlocked.Increment(ref errors);
            if (kind <= 1) Interlocked.Increment(ref posts);
            else Interlocked.Increment(ref reads);
        }
    })));
    // Elapsed time is read after all clients have returned, so it includes requests that were
    // still open when the duration ran out.
    return (latencies.SelectMany(l => l).ToList(), errors, posts, reads, total.Elapsed.TotalSeconds);
}

// --- the servers (the child process) ----------------------------------------------------------

static async Task<int> ServeAsync(string kind, string db, string? pg)
{
    ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);
    var builder = WebApplication.CreateSlimBuilder();
    // Port 0 lets the system choose a free port, so two children can run side by side. The real
    // one is known after StartAsync and is read from app.Urls.
    builder.WebHost.UseUrls("http://127.0.0.1:0");
    // The parent takes the first line of standard output as the URL, so log lines must not get
    // there before it.
    builder.Logging.ClearProviders();
    var app = builder.Build();
    // Whichever object holds the database, kept so that it can be disposed after the web
    // application.
    IAsyncDisposable? owned = null;
    if (kind == "bare")
    {
        var bare = await BareScoreApi.OpenAsync(db);
        owned = bare;
        app.MapPost("/api/v1/leaderboard/post", bare.PostAsync);
    }
    else
    {
        // For "-" the folder is the current directory. A real path gives the folder that holds the
        // database, and the outbox goes there as well.
        var folder = Path.GetDirectoryName(Path.GetFullPath(db == "-" ? "bench.db" : db))!;
        // A PostgreSQL connection string takes precedence over the database path. Its search path
        // names the schema, with "public" when none is set.
        IBackendStore store = pg is not null
            ? new PostgresBackendStore(pg, new Npgsql.NpgsqlConnectionStringBuilder(pg).SearchPath ?? "public")
            : new SqliteBackendStore(db);
        await store.InitializeAsync();
        var options = new BackendOptions
        {
            DataFolder = folder,
            // A benchmark hammers from one address and far faster than any player; the limits would only measure themselves.
            Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0 },
        };
        var service = new BackendService(options, store, new OutboxMailSender(Path.Combine(folder, "outbox"), "bench@pounce.invalid"));
        owned = service;
        BackendEndpoints.Map(app, () => service);
    }
    await app.StartAsync();
    // Printed after the server has started, because the parent begins sending as soon as it reads
    // this line.
    Console.WriteLine("URL " + app.Urls.First());
    // Serves until the load generator closes this process's input.
    await Console.In.ReadToEndAsync();
    // The server stops before the store or connection is disposed, so that requests still being
    // answered do not lose their database.
    await app.StopAsync();
    await app.DisposeAsync();
    if (owned is not null) await owned.DisposeAsync();
    return 0;
}

/// <summary>What one server's windows of load added up to.</summary>
internal sealed class WindowTally
{
    /// <summary>
    /// Plain fields are enough for this tally: it is updated between windows, after the load tasks
    /// have ended, by one flow of control.
    /// </summary>
    public readonly List<double> Latencies = new();
    public long Errors;
    public long Posts;
    public double Seconds;
    public TimeSpan Cpu;
}

/// <summary>
/// The baseline: what a small minimal API would do for a score post on the same SQLite settings (WAL,
/// synchronous NORMAL, one writer at a time, a kept connection with its statement prepared), with no
/// sessions, validation or profile checks. The bearer token is taken as the profile id.
/// </summary>
internal sealed class BareScoreApi : IAsyncDisposable
{
    private readonly SqliteConnection _connection;
    /// <summary>
    /// Bound to _connection and shared by all requests, so its parameters may be set and run only
    /// while _writer is held.
    /// </summary>
    private readonly SqliteCommand _post;
    private readonly SemaphoreSlim _writer = new(1, 1);

    /// <summary>
    /// Private because it expects an open connection and a command with its parameters already
    /// added, which OpenAsync provides.
    /// </summary>
    private BareScoreApi(SqliteConnection connection, SqliteCommand post)
    {
        _connection = connection;
        _post = post;
    }

    public static async Task<BareScoreApi> OpenAsync(string path)
    {
        // The store is opened just to create the tables, among them the leaderboard_entries table
        // used below, and is closed again before this class opens its own connection.
        await using (var store = new SqliteBackendStore(path)) await store.InitializeAsync();
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 30 }.ToString());
        await connection.OpenAsync();
        await using (var pragma = connection.CreateCommand())
        {
            // In SQLite this setting belongs to the connection and not to the file, so it has to
            // be set on this one.
            pragma.CommandText = "PRAGMA synchronous = NORMAL;";
            await pragma.ExecuteNonQueryAsync();
        }
        var post = connection.CreateCommand();
        // Keeps the best score per board and profile. If 500 is stored and 400 arrives, the score
        // and its time stay, the country is replaced and 500 is returned; 600 would replace all
        // three. An equal score keeps the earlier time. The SET expressions read the row as it was
        // before the update, so their order does not matter.
        post.CommandText = """
            INSERT INTO leaderboard_entries (board_id, profile_id, score, country, achieved_at) VALUES (@b, @p, @s, @c, @t)
            ON CONFLICT (board_id, profile_id) DO UPDATE SET
                country = excluded.country,
                achieved_at = CASE WHEN excluded.score > leaderboard_entries.score THEN excluded.achieved_at ELSE leaderboard_entries.achieved_at END,
                score = CASE WHEN excluded.score > leaderboard_entries.score THEN excluded.score ELSE leaderboard_entries.score END
            RETURNING score
            """;
        // PostAsync fills these by position, so this order must match its indexes 0 to 4.
        foreach (var name in new[] { "@b", "@p", "@s", "@c", "@t" }) post.Parameters.Add(new SqliteParameter { ParameterName = name });
        post.Prepare();
        return new BareScoreApi(connection, post);
    }

    public async Task PostAsync(HttpContext context)
    {
        // The body is read and parsed before the lock is taken, so a slow sender does not hold up
        // other writers.
        using var body = await JsonDocument.ParseAsync(context.Request.Body);
        var root = body.RootElement;
        // leaderboardId and score are required, and GetProperty throws when one is missing. The
        // country is optional and falls back to an empty string.
        var board = root.GetProperty("leaderboardId").GetString()!;
        var score = root.GetProperty("score").GetInt64();
        var country = root.TryGetProperty("otherData", out var other) && other.TryGetProperty("country", out var c) ? c.GetString() ?? "" : "";
        var header = context.Request.Headers.Authorization.ToString();
        // The 7 characters of "Bearer " are cut off, so "Bearer p12" posts as profile "p12".
        // Requests without that prefix share the profile "anonymous".
        var profile = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : "anonymous";
        long kept;
        // Held from the first parameter to the returned score, since another request in between
        // would overwrite the values of the shared command.
        await _writer.WaitAsync();
        try
        {
            _post.Parameters[0].Value = board;
            _post.Parameters[1].Value = profile;
            _post.Parameters[2].Value = score;
            _post.Parameters[3].Value = country;
            _post.Parameters[4].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            // RETURNING yields a row for an insert and for an update alike, and SQLite integers
            // arrive as long, which is what the cast relies on.
            kept = (long)(await _post.ExecuteScalarAsync())!;
        }
        finally
        {
            _writer.Release();
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        // The answer carries the score that was kept, which can be higher than the one just
        // posted.
        await context.Response.WriteAsync(new JsonObject { ["status"] = 200, ["data"] = new JsonObject { ["leaderboardId"] = board, ["score"] = kept } }.ToJsonString());
    }

    public async ValueTask DisposeAsync()
    {
        // The command is released before the connection it belongs to.
        await _post.DisposeAsync();
        await _connection.DisposeAsync();
    }
}
