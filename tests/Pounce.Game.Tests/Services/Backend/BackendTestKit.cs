using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using CloudServices;
using DataModule;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game.Tests.Startup;
using Pounce.Server;
using Pounce.Testing;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>How the game reaches the test backend: the service in this process, or the server's HTTP endpoints on loopback.</summary>
public enum BackendKind
{
    Embedded,
    Server,
}

/// <summary>A fresh backend (own SQLite file) for one test, reached in-process or over HTTP on a free loopback port.</summary>
internal sealed class TestBackend : IDisposable
{
    private readonly WebApplication? _server;

    private TestBackend(BackendKind kind, string folder, BackendService service, WebApplication? server)
    {
        Kind = kind;
        Folder = folder;
        Service = service;
        _server = server;
        Address = server is null ? null : new Uri(server.Urls.First());
    }

    public BackendKind Kind { get; }
    public string Folder { get; }
    public BackendService Service { get; }
    public Uri? Address { get; }

    public static BackendOptions TestOptions(string folder) => new()
    {
        DataFolder = folder,
        Security = { PasswordIterations = 1000 },
        Limits = { RequestsPerSecond = 0, UnauthenticatedPerMinute = 0, AnalyticsEventsPerAddressPerDay = 0, AnalyticsBytesPerAddressPerDay = 0 },
    };

    /// <summary>A backend with the test options, changed by <paramref name="configure"/> when given.</summary>
    public static TestBackend Start(BackendKind kind, Action<BackendOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pounce-game-backend-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = TestOptions(folder);
        configure?.Invoke(options);
        var service = BackendService.CreateAsync(options).GetAwaiter().GetResult();
        WebApplication? server = null;
        if (kind == BackendKind.Server)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            server = builder.Build();
            BackendEndpoints.Map(server, () => service);
            server.StartAsync().GetAwaiter().GetResult();
        }
        return new TestBackend(kind, folder, service, server);
    }

    /// <summary>The analytics events the intake stored, newest first.</summary>
    public IReadOnlyList<Pounce.Backend.Storage.AnalyticsEventRecord> StoredEvents() =>
        Service.Store.ReadAsync(s => s.ListAnalyticsEventsAsync(10_000)).GetAwaiter().GetResult();

    public IBackendTransport NewTransport() => Kind == BackendKind.Server
        ? new HttpBackendTransport(Address!, TimeSpan.FromSeconds(30))
        : new InProcessBackendTransport(Service);

    public void Dispose()
    {
        if (_server is not null)
        {
            _server.StopAsync().GetAwaiter().GetResult();
            _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Passes requests on and keeps what was sent; a test may answer some itself instead.</summary>
internal sealed class RecordingTransport(IBackendTransport inner) : IBackendTransport
{
    public ConcurrentQueue<(string Operation, string Body)> Sent { get; } = new();

    /// <summary>An answer of the test's own for a request (operation, body); null passes it to the backend.</summary>
    public Func<string, string, BackendResponse?>? Answer { get; set; }

    public int Count(string operation) => Sent.Count(s => s.Operation == operation);

    public IEnumerable<JsonObject> Bodies(string operation) =>
        Sent.Where(s => s.Operation == operation).Select(s => JsonNode.Parse(s.Body)!.AsObject());

    public async Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation)
    {
        Sent.Enqueue((operation, body));
        if (Answer?.Invoke(operation, body) is { } own)
        {
            await Task.Yield();
            return own;
        }
        return await inner.SendAsync(operation, body, sessionToken, cancellation);
    }

    public Task<bool> IsReachableAsync(CancellationToken cancellation) => inner.IsReachableAsync(cancellation);

    public void Dispose() => inner.Dispose();
}

/// <summary>A backend that never answers the connection: every request fails as unreachable.</summary>
internal sealed class UnreachableTransport : IBackendTransport
{
    public Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation) =>
        throw new HttpRequestException("Connection refused");

    public Task<bool> IsReachableAsync(CancellationToken cancellation) => Task.FromResult(false);

    public void Dispose()
    {
    }
}

/// <summary>Canned backend answers.</summary>
internal static class Answers
{
    /// <summary>A success answer with <paramref name="data"/> as its "data".</summary>
    public static BackendResponse Data(string data) => new(200, "{\"status\":200,\"data\":" + data + "}");

    public static BackendResponse Error(int status, int reason) => BackendResponse.Error(status, reason, "test refusal");
}

/// <summary>Keeps the password in memory, as the system's protected store would.</summary>
internal sealed class MemoryVault : ICredentialVault
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public void Save(string entry, string secret) => _entries[entry] = secret;

    public string? Load(string entry) => _entries.GetValueOrDefault(entry);

    public void Delete(string entry) => _entries.Remove(entry);
}

/// <summary>A game run with its content, whose backend client talks to a <see cref="TestBackend"/> through a recording transport.</summary>
internal sealed class BackendGame : IDisposable
{
    public BackendGame(TestBackend backend, string country = "DE", IClientIdentityStore? identity = null, IPreferencesStore? preferences = null,
        Func<IBackendTransport, IBackendTransport>? wrap = null, string environment = "Development")
        : this(backend, backend.NewTransport(), country, identity, preferences, wrap, environment)
    {
    }

    /// <summary>A run whose backend only answers what <paramref name="answer"/> gives (anything else is unreachable).</summary>
    public static BackendGame Scripted(Func<string, string, BackendResponse?> answer, string profileId = "me", string country = "DE", IPreferencesStore? preferences = null)
    {
        var identity = new MemoryClientIdentityStore(new ClientIdentity { ProfileId = profileId, AuthType = "anonymous", AnonymousId = "anonymous-0123456789abcdef" });
        var game = new BackendGame(null, new UnreachableTransport(), country, identity, preferences, null, "Development");
        game.Transport.Answer = answer;
        return game;
    }

    private BackendGame(TestBackend? backend, IBackendTransport inner, string country, IClientIdentityStore? identity, IPreferencesStore? preferences,
        Func<IBackendTransport, IBackendTransport>? wrap, string environment)
    {
        Backend = backend!;
        Host = new TestHost(new EngineSettings { Preferences = preferences });
        GameTestHost.RegisterAppContent(Host.Content);
        Host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        CredentialsStore.Vault = new MemoryVault();
        Identity = identity ?? new MemoryClientIdentityStore();
        Transport = new RecordingTransport(wrap?.Invoke(inner) ?? inner);
        Client = new BackendClient(Transport, Identity, Host.Runtime.MainThread, environment: environment, countryCode: country);
        BackendAccess.Use(Client);
    }

    public TestBackend Backend { get; }
    public TestHost Host { get; }
    public RecordingTransport Transport { get; }
    public BackendClient Client { get; }
    public IClientIdentityStore Identity { get; }

    public IEnumerable<string> Messages => Host.LogLines.Lines.Select(l => l.Message);

    /// <summary>Runs frames until <paramref name="condition"/> holds; the backend answers on the wall clock.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 30) => Host.StepUntilReal(condition, what, seconds);

    /// <summary>Runs the cloud start-up step to its end, as the start-up scene's pipeline would.</summary>
    public GameLogic.CloudInitialization SignIn()
    {
        var steps = Host.Create("Steps");
        var step = steps.AddComponent<GameLogic.CloudInitialization>();
        step.leaderboardInitialization = steps.AddComponent<GameLogic.LeaderboardInitialization>();
        var run = StepRun.Start(step);
        Until(() => run.Done, "the cloud start-up step ends");
        return step;
    }

    /// <summary>A client of another installation (its own identity), answering on this run's main thread.</summary>
    public BackendClient OtherClient(string country = "DE") =>
        new(Backend.NewTransport(), new MemoryClientIdentityStore(), Host.Runtime.MainThread, countryCode: country);

    /// <summary>Sends one request with <paramref name="client"/> and waits for its answer.</summary>
    public (bool Ok, int Reason, string Json) Call(BackendClient client, Action<BackendClient, BackendSuccessCallback, BackendFailureCallback> request)
    {
        (bool, int, string)? answer = null;
        request(client, (json, _) => answer = (true, 0, json), (_, reason, json, _) => answer = (false, reason, json));
        Until(() => answer is not null, "the backend answers");
        return answer!.Value;
    }

    /// <summary>Makes an e-mail account with another installation and returns its profile id.</summary>
    public string CreateAccount(string email, string password)
    {
        using var other = OtherClient();
        var created = Call(other, (c, s, f) => c.AuthenticateEmailPassword(email, password, true, s, f));
        Assert.True(created.Ok, created.Json);
        return other.ProfileId;
    }

    public void Dispose() => Host.Dispose();
}
