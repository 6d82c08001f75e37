/*
 * Runs a complete backend for one test and lets the test drive it from the game's side.
 * BackendHarness.StartAsync prepares a store, builds the service on a test clock and a captured
 * mailbox, and for HTTP puts a loopback web server in front. NewClient then hands out GameClients
 * over the matching transport. A GameClient starts a request and pumps its own TestMainThread
 * until the callback has run, so asynchronous calls read as plain ones in a test. Disposing the
 * harness takes all this down again, clients first.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;
using Pounce.Backend.Client;
using Pounce.Backend.Storage;
using Pounce.Server;

namespace Pounce.Backend.Tests;

/// <summary>Stands in for the engine's main thread: callbacks queue up and run only while the test pumps.</summary>
public sealed class TestMainThread : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();
    /// <summary>
    /// Nothing resets it, so it tells that something has been posted at some time, not that the
    /// queue holds anything now.
    /// </summary>
    private readonly ManualResetEventSlim _posted = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        // Queued before the signal, so whoever WaitUntilPosted releases finds the callback already
        // there.
        _queue.Add((d, state));
        _posted.Set();
    }

    /// <summary>Blocks until something has been posted, without running it.</summary>
    public void WaitUntilPosted()
    {
        if (!_posted.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("Nothing was posted to the main thread.");
    }

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Callbacks are posted, never sent.");

    /// <summary>Runs queued callbacks on the calling thread until <paramref name="done"/> holds.</summary>
    public void PumpUntil(Func<bool> done, TimeSpan? timeout = null)
    {
        // One deadline for the whole pump: a row of callbacks that do not satisfy the condition
        // cannot extend it.
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        while (!done())
        {
            var left = deadline - DateTime.UtcNow;
            // Sleeps until a callback arrives or the time is up. The condition is looked at again
            // only after a callback has run, so it has to be one that a callback makes true.
            if (left <= TimeSpan.Zero || !_queue.TryTake(out var item, left))
                throw new TimeoutException("No backend answer arrived.");
            item.Callback(item.State);
        }
    }
}

/// <summary>
/// Time stands still unless a test or a harness wait moves it, so limits and back-offs come out to
/// the exact second. Noon UTC leaves hours to advance before the date changes.
/// </summary>
public sealed class TestClock
{
    public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public void Advance(TimeSpan span) => Now += span;
}

public sealed class CapturingMail : IMailSender
{
    public ConcurrentQueue<(string To, string Subject, string Body)> Sent { get; } = new();

    public Task SendAsync(string to, string subject, string body)
    {
        Sent.Enqueue((to, subject, body));
        return Task.CompletedTask;
    }

    /// <summary>The digits of the newest mail to <paramref name="to"/> whose subject contains <paramref name="subjectPart"/>.</summary>
    public string LastCode(string to, string subjectPart)
    {
        var mail = Sent.Last(m => m.To == to && m.Subject.Contains(subjectPart, StringComparison.Ordinal));
        // Last has already thrown if no such mail was sent. A mail without a code gives an empty
        // string here, since a failed match has empty groups.
        var match = System.Text.RegularExpressions.Regex.Match(mail.Body, "code is (\\d+)");
        return match.Groups[1].Value;
    }
}

/// <summary>One answer seen by a game-side caller.</summary>
public sealed record Answer(bool Ok, string Json, int Status, int ReasonCode)
{
    /// <summary>
    /// Parsed anew on each read, so two reads give separate trees.
    /// </summary>
    public JsonNode? Root => JsonNode.Parse(Json);
    public JsonNode? Data => Root?["data"];
    public override string ToString() => $"{(Ok ? "ok" : "fail")} {Status}/{ReasonCode} {Json}";
}

/// <summary>A game-side client with its own installation and main thread.</summary>
public sealed class GameClient : IDisposable
{
    private readonly TestMainThread _main = new();

    public GameClient(IBackendTransport transport, IClientIdentityStore? identity = null)
    {
        // Kept in memory by default, so each client is a new installation and leaves no file
        // behind.
        Identity = identity ?? new MemoryClientIdentityStore();
        // The client gets _main as its context, so its callbacks queue there and run only while
        // Call pumps.
        Client = new BackendClient(transport, Identity, _main, line => Log.Add(line), countryCode: "DE");
    }

    public BackendClient Client { get; }
    public IClientIdentityStore Identity { get; }
    public List<string> Log { get; } = [];

    /// <summary>Starts one request and pumps the main thread until its single callback has run there.</summary>
    public Answer Call(Action<BackendClient, BackendSuccessCallback, BackendFailureCallback> request)
    {
        Answer? answer = null;
        var calls = 0;
        // The pump runs on the thread that called, so a callback seen on any other thread did not
        // come through the queue.
        var mainThread = Environment.CurrentManagedThreadId;
        request(Client,
            (json, _) => { calls++; Assert.Equal(mainThread, Environment.CurrentManagedThreadId); answer = new Answer(true, json, 200, 0); },
            (status, reason, json, _) => { calls++; Assert.Equal(mainThread, Environment.CurrentManagedThreadId); answer = new Answer(false, json, status, reason); });
        _main.PumpUntil(() => answer is not null);
        Assert.Equal(1, calls);
        return answer!;
    }

    /// <summary>
    /// The whole answer serves as the assertion message, so an unexpected failure shows its status,
    /// reason and JSON.
    /// </summary>
    public Answer Ok(Action<BackendClient, BackendSuccessCallback, BackendFailureCallback> request)
    {
        var answer = Call(request);
        Assert.True(answer.Ok, answer.ToString());
        return answer;
    }

    /// <summary>
    /// Checks more than the code: the callback's arguments and the JSON body must agree, and the
    /// body must carry a message and a severity. Failures the client makes up itself, such as a
    /// time-out, have to pass too.
    /// </summary>
    public Answer Fails(int reasonCode, Action<BackendClient, BackendSuccessCallback, BackendFailureCallback> request)
    {
        var answer = Call(request);
        Assert.False(answer.Ok, answer.ToString());
        Assert.Equal(reasonCode, answer.ReasonCode);
        Assert.Equal(reasonCode, answer.Root?["reason_code"]?.GetValue<int>());
        Assert.Equal(answer.Status, answer.Root?["status"]?.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(answer.Root?["status_message"]?.GetValue<string>()));
        Assert.Equal("ERROR", answer.Root?["severity"]?.GetValue<string>());
        return answer;
    }

    public void Dispose() => Client.Dispose();
}

public enum TransportKind
{
    InProcess,
    Http,
}

/// <summary>A fresh backend (own database, clock and mailbox) reached through one kind of transport.</summary>
public sealed class BackendHarness : IAsyncDisposable
{
    private readonly string _folder;
    private WebApplication? _server;
    private readonly List<GameClient> _clients = [];
    private readonly string? _pgConnection;
    private readonly string? _pgSchema;

    /// <summary>
    /// Private, because a harness is usable only once StartAsync has filled in Options and Service.
    /// </summary>
    private BackendHarness(string folder, string? pgConnection, string? pgSchema)
    {
        _folder = folder;
        _pgConnection = pgConnection;
        _pgSchema = pgSchema;
    }

    public TestClock Clock { get; } = new();
    public CapturingMail Mail { get; } = new();
    public BackendService Service { get; private set; } = null!;
    public BackendOptions Options { get; private set; } = null!;
    public Uri? ServerAddress { get; private set; }
    public TransportKind Kind { get; private set; }
    public List<string> ServiceLog { get; } = [];

    /// <summary>Every wait the service asked for (a password check waiting for its turn), in order.</summary>
    public List<TimeSpan> Waits { get; } = [];

    /// <summary>Whether a wait moves <see cref="Clock"/> on (as time would pass), or leaves it (requests arriving together).</summary>
    public bool WaitsMoveTheClock { get; set; } = true;

    /// <summary>
    /// The braces set values on the existing Security and Limits objects, so their other defaults
    /// stay. Few hash iterations keep sign-ins quick, and the zero rates keep request limits out of
    /// tests that are not about them.
    /// </summary>
    public static BackendOptions TestOptions(string folder) => new()
    {
        DataFolder = folder,
        Security = { PasswordIterations = 1000 },
        Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0 },
    };

    public static async Task<BackendHarness> StartAsync(TransportKind kind, bool postgres = false, Action<BackendOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pounce-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Stays null when no server is configured, and the test then runs on SQLite although it
        // asked for PostgreSQL.
        var pg = postgres ? PostgresSetting.ConnectionString : null;
        // A schema of its own keeps tests on one server out of each other's rows; DisposeAsync
        // drops it.
        var harness = new BackendHarness(folder, pg, pg is null ? null : "t_" + Guid.NewGuid().ToString("N")[..12]);
        harness.Kind = kind;
        harness.Options = TestOptions(folder);
        // After the defaults and before the service receives the options, so the test's values
        // win.
        configure?.Invoke(harness.Options);
        IBackendStore store = pg is null
            ? new SqliteBackendStore(Path.Combine(folder, "backend.db"))
            : new PostgresBackendStore(pg, harness._pgSchema!);
        await store.InitializeAsync();
        // The clock is passed as a function, so the service sees each Advance at once. The log is
        // locked because lines may come from several threads.
        harness.Service = new BackendService(harness.Options, store, harness.Mail, () => harness.Clock.Now, line => { lock (harness.ServiceLog) harness.ServiceLog.Add(line); },
            wait =>
            {
                // Stands in for a real delay: the wait is recorded and finished at once, so no
                // test sleeps. The lock keeps the entry and the clock's step together.
                lock (harness.Waits)
                {
                    harness.Waits.Add(wait);
                    if (harness.WaitsMoveTheClock)
                        harness.Clock.Advance(wait);
                }
                return Task.CompletedTask;
            });
        if (kind == TransportKind.Http)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            var app = builder.Build();
            BackendEndpoints.Map(app, () => harness.Service);
            await app.StartAsync();
            harness._server = app;
            // The address asked for port 0, and the port really taken is known only after the
            // start.
            harness.ServerAddress = new Uri(app.Urls.First());
        }
        return harness;
    }

    public IBackendTransport NewTransport() => Kind == TransportKind.Http
        ? new HttpBackendTransport(ServerAddress!, TimeSpan.FromSeconds(30))
        : new InProcessBackendTransport(Service);

    public GameClient NewClient(IClientIdentityStore? identity = null)
    {
        var client = new GameClient(NewTransport(), identity);
        // Remembered so that DisposeAsync can dispose it; the test need not.
        _clients.Add(client);
        return client;
    }

    /// <summary>Sends a raw body, as a broken or hostile client might.</summary>
    public async Task<BackendResponse> RawAsync(string operation, string body, string? token = null)
    {
        // Goes round BackendClient, which would build the body itself, but still through the
        // transport under test.
        using var transport = NewTransport();
        return await transport.SendAsync(operation, body, token, CancellationToken.None);
    }

    public Task<IReadOnlyDictionary<string, long>> RowsOfAsync(string profileId) => Service.Store.ReadAsync(s => s.CountProfileRowsAsync(profileId));

    /// <summary>Removes only the profile row, leaving its identities pointing at nothing.</summary>
    public async Task DropProfileRowOnlyAsync(string profileId)
    {
        if (_pgConnection is null)
        {
            await using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "backend.db")}");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM profiles WHERE id = @id";
            command.Parameters.AddWithValue("@id", profileId);
            await command.ExecuteNonQueryAsync();
        }
        else
        {
            // The search path leads the bare table name to this harness's schema.
            var builder = new NpgsqlConnectionStringBuilder(_pgConnection) { SearchPath = _pgSchema };
            await using var connection = new NpgsqlConnection(builder.ConnectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("DELETE FROM profiles WHERE id = @id", connection);
            command.Parameters.AddWithValue("id", profileId);
            await command.ExecuteNonQueryAsync();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Clients and server both use the service, so they are closed before it.
        foreach (var client in _clients)
            client.Dispose();
        if (_server is not null)
        {
            await _server.StopAsync();
            await _server.DisposeAsync();
        }
        // Dropped while the service still has its store open; afterwards there would be nothing to
        // run the command with.
        if (Service.Store is PostgresBackendStore pg)
            await pg.DropSchemaAsync();
        await Service.DisposeAsync();
        // A file still held open, by a pooled SQLite connection for instance, may block the
        // deletion. A folder left among the temporary files is no reason to fail a test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// An empty variable counts as not set.
/// </summary>
public static class PostgresSetting
{
    /// <summary>Connection string of a PostgreSQL server for tests, from POUNCE_TEST_PG; null when none is configured.</summary>
    public static string? ConnectionString => Environment.GetEnvironmentVariable("POUNCE_TEST_PG") is { Length: > 0 } value ? value : null;
}
