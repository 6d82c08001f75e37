using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pounce.Backend.Storage;

namespace Pounce.Backend;

/// <summary>
/// The backend: accounts, cloud entities, leaderboards, cloud scripts, player statistics and analytics intake.
/// Transport-free: the HTTP host and the in-process transport both hand it a <see cref="BackendRequest"/>.
/// Thread-safe; requests may run concurrently.
/// </summary>
public sealed partial class BackendService : IAsyncDisposable
{
    private enum Access
    {
        /// <summary>No session needed; limited per address.</summary>
        Public,
        /// <summary>A live session is required; limited per session.</summary>
        Session,
        /// <summary>As <see cref="Session"/>, checked (and extended) inside the operation's own unit of work.</summary>
        SessionInUnit,
    }

    private sealed record Operation(Access Access, Func<Call, Task<JsonNode?>> Run);

    private sealed class Call(BackendRequest request, Args args, long now)
    {
        public BackendRequest Request { get; } = request;
        public Args Args { get; } = args;
        public long Now { get; } = now;
        public SessionRecord? Session { get; set; }
        public SessionRecord RequireSession() => Session ?? throw NotSignedIn("Not signed in.");

        /// <summary>The digest of the request's session token, when it carried one.</summary>
        public string? TokenHash { get; init; }

        /// <summary>The rate-limit key of the request's address.</summary>
        public string AddressKey { get; init; } = "";
    }

    private readonly IBackendStore _store;
    private readonly IMailSender _mail;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Action<string> _log;
    private readonly RateLimiter _limiter;
    private readonly DailyQuota _analyticsQuota;
    private readonly PasswordFailures _passwordFailures;
    private readonly SemaphoreSlim _hashing;
    private readonly Func<TimeSpan, Task> _delay;
    private readonly Dictionary<string, Operation> _operations;
    private readonly Dictionary<string, Func<Call, Args, Task<JsonNode?>>> _scripts;

    /// <param name="delay">Waits out a password check's turn; a test with its own clock passes one that moves it.</param>
    public BackendService(BackendOptions options, IBackendStore store, IMailSender mail, Func<DateTimeOffset>? clock = null, Action<string>? log = null,
        Func<TimeSpan, Task>? delay = null)
    {
        Options = options;
        _store = store;
        _mail = mail;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _log = log ?? (_ => { });
        _delay = delay ?? (static wait => Task.Delay(wait));
        _limiter = new RateLimiter(_clock, options.Limits.MaxRateLimitBuckets);
        _analyticsQuota = new DailyQuota(_clock, options.Limits.MaxRateLimitBuckets);
        _passwordFailures = new PasswordFailures(_clock, options.Limits.MaxRateLimitBuckets);
        _hashing = new SemaphoreSlim(Math.Max(1, options.Security.MaxConcurrentPasswordHashes));
        _operations = new Dictionary<string, Operation>(StringComparer.Ordinal)
        {
            [BackendOperations.AuthAnonymous] = new(Access.Public, AuthenticateAnonymousAsync),
            [BackendOperations.AuthEmail] = new(Access.Public, AuthenticateEmailAsync),
            [BackendOperations.AuthRefresh] = new(Access.Public, RefreshAsync),
            [BackendOperations.Logout] = new(Access.Session, LogoutAsync),
            [BackendOperations.AttachEmail] = new(Access.Session, AttachEmailAsync),
            [BackendOperations.MergeEmail] = new(Access.Session, MergeEmailAsync),
            [BackendOperations.ResetPassword] = new(Access.Public, RequestPasswordResetAsync),
            [BackendOperations.ConfirmPasswordReset] = new(Access.Public, ConfirmPasswordResetAsync),
            [BackendOperations.GetProfile] = new(Access.Session, GetProfileAsync),
            [BackendOperations.UpdateName] = new(Access.Session, UpdateNameAsync),
            [BackendOperations.DeleteProfile] = new(Access.Session, DeleteProfileAsync),
            [BackendOperations.GetSingletonEntity] = new(Access.Session, GetSingletonEntityAsync),
            [BackendOperations.UpdateSingletonEntity] = new(Access.Session, UpdateSingletonEntityAsync),
            [BackendOperations.ListGlobalEntities] = new(Access.Session, ListGlobalEntitiesAsync),
            [BackendOperations.PostScore] = new(Access.SessionInUnit, PostScoreAsync),
            [BackendOperations.LeaderboardPage] = new(Access.Session, LeaderboardPageAsync),
            [BackendOperations.LeaderboardView] = new(Access.Session, LeaderboardViewAsync),
            [BackendOperations.LeaderboardCount] = new(Access.Session, LeaderboardCountAsync),
            [BackendOperations.RunScript] = new(Access.Session, RunScriptAsync),
            [BackendOperations.ProcessStatistics] = new(Access.Session, ProcessStatisticsAsync),
            [BackendOperations.ResetStatistics] = new(Access.Session, ResetStatisticsAsync),
            [BackendOperations.GetStatistics] = new(Access.Session, GetStatisticsAsync),
            [BackendOperations.SendAnalytics] = new(Access.Public, SendAnalyticsAsync),
        };
        _scripts = new Dictionary<string, Func<Call, Args, Task<JsonNode?>>>(StringComparer.Ordinal)
        {
            ["GetCountryLeaderboardPage"] = CountryPageScriptAsync,
            ["GetCountryLeaderboardView"] = CountryViewScriptAsync,
            ["GetCountryLeaderboardSize"] = CountrySizeScriptAsync,
            ["CreateCustomLeaderboard"] = CreateLeaderboardScriptAsync,
            ["GenerateDeleteAccountCode"] = GenerateDeleteCodeScriptAsync,
            ["DeleteUser"] = DeleteUserScriptAsync,
        };
    }

    public BackendOptions Options { get; }

    public IBackendStore Store => _store;

    /// <summary>Rate-limit buckets held in memory now (diagnostics, benchmarks).</summary>
    public int RateLimitBuckets => _limiter.Count;

    /// <summary>Opens the store configured in <paramref name="options"/> (PostgreSQL when a connection string is set, else the SQLite file) and the mail delivery, and creates missing tables.</summary>
    public static async Task<BackendService> CreateAsync(BackendOptions options, Func<DateTimeOffset>? clock = null, Action<string>? log = null, IMailSender? mail = null)
    {
        IBackendStore store;
        if (options.PostgresConnectionString.Length > 0)
        {
            store = new PostgresBackendStore(options.PostgresConnectionString, options.PostgresSchema, options.PostgresMaxPoolSize);
        }
        else
        {
            var file = Path.Combine(BackendPaths.DataFolder(options), options.SqliteFileName);
            DataFiles.PrepareFile(file);
            store = new SqliteBackendStore(file);
        }
        await store.InitializeAsync();
        mail ??= options.Mail.Mode.Equals("Smtp", StringComparison.OrdinalIgnoreCase)
            ? new SmtpMailSender(options.Mail)
            : new OutboxMailSender(BackendPaths.OutboxFolder(options), options.Mail.From);
        return new BackendService(options, store, mail, clock, log);
    }

    /// <summary>Runs one request and always answers: a success envelope {"status":200,"data":...} or an error body with "reason_code".</summary>
    public async Task<BackendResponse> HandleAsync(BackendRequest request)
    {
        try
        {
            if (request.Body is not null && Encoding.UTF8.GetByteCount(request.Body) > Options.Limits.MaxRequestBytes)
                throw new BackendException(413, ReasonCodes.TooLarge, $"The request body is larger than {Options.Limits.MaxRequestBytes} bytes.");
            if (!_operations.TryGetValue(request.Operation, out var operation))
                throw new BackendException(404, ReasonCodes.NotFound, $"Unknown operation \"{Truncate(request.Operation, 64)}\".");
            // Only the token's digest is ever used: to find the session and, for a live one, as its rate-limit key.
            var tokenHash = string.IsNullOrEmpty(request.SessionToken) ? null : Secrets.Digest(request.SessionToken);
            var needsSession = operation.Access != Access.Public;
            if (needsSession && tokenHash is null)
                throw NotSignedIn("Not signed in.");
            var address = "a:" + RateLimiter.AddressKey(request.ClientAddress);
            SessionRecord? session = null;
            if (operation.Access == Access.Session)
            {
                // The session is checked before any bucket is chosen: a made-up token gets no bucket of its own
                // and is charged to its address, like any other unauthenticated request.
                try
                {
                    session = await AuthenticateSessionAsync(tokenHash!, Now());
                }
                catch (BackendException)
                {
                    if (!_limiter.TryTake(address, Options.Limits.UnauthenticatedPerMinute / 60.0, Options.Limits.UnauthenticatedBurst))
                        throw TooManyRequests();
                    throw;
                }
                if (!_limiter.TryTake("s:" + tokenHash, Options.Limits.RequestsPerSecond, Options.Limits.RequestBurst))
                    throw TooManyRequests();
            }
            else if (operation.Access == Access.SessionInUnit)
            {
                // Checked and charged the same way, inside the operation's own unit of work (SessionInUnitAsync).
            }
            else if (!_limiter.TryTake(address, Options.Limits.UnauthenticatedPerMinute / 60.0, Options.Limits.UnauthenticatedBurst))
            {
                throw TooManyRequests();
            }
            var call = new Call(request, Args.Parse(request.Body), Now()) { Session = session, TokenHash = tokenHash, AddressKey = address };
            if (session is null && tokenHash is not null && operation.Access != Access.SessionInUnit
                && (request.Operation == BackendOperations.SendAnalytics || call.Args.Bool("withinSession", false)))
                call.Session = await AuthenticateSessionAsync(tokenHash, call.Now);
            var data = await operation.Run(call);
            return Success(data);
        }
        catch (BackendException e)
        {
            return e.RetryAfterSeconds is { } seconds ? BackendResponse.Error(e.Status, e.ReasonCode, e.Message, seconds) : Error(e.Status, e.ReasonCode, e.Message);
        }
        catch (Exception e)
        {
            // The type and message only: request bodies may hold passwords and are never logged.
            _log($"Backend request \"{Truncate(request.Operation, 64)}\" failed: {e.GetType().Name}: {e.Message}");
            return Error(500, ReasonCodes.ServerError, "Internal server error.");
        }
    }

    /// <summary>Publishes a global entity (the remote configuration of one environment) from its JSON object text. For the admin command and the admin request only; no player session can reach it.</summary>
    public async Task<GlobalEntityRecord> PublishGlobalEntityAsync(string environment, string entityType, string? entityId, string jsonData)
    {
        if (!Environments.Contains(environment))
            throw BackendException.Bad("The environment must be Development, Staging or Production.");
        var args = new Args(new JsonObject { ["entityType"] = entityType, ["entityId"] = entityId ?? entityType });
        var type = args.Id("entityType", Options.Limits.MaxIdLength);
        var id = args.Id("entityId", Options.Limits.MaxIdLength);
        var data = Args.Parse(jsonData).Root;
        var text = data.ToJsonString();
        if (text.Length > Options.Limits.MaxEntityBytes)
            throw new BackendException(413, ReasonCodes.TooLarge, $"The entity is larger than {Options.Limits.MaxEntityBytes} bytes.");
        var now = Now();
        return await _store.WriteAsync(async s =>
        {
            var existing = (await s.ListGlobalEntitiesAsync(environment)).FirstOrDefault(g => g.EntityId == id);
            var record = new GlobalEntityRecord(environment, id, type, (existing?.Version ?? 0) + 1, text, now);
            await s.UpsertGlobalEntityAsync(record);
            return record;
        });
    }

    public ValueTask DisposeAsync() => _store.DisposeAsync();

    internal static readonly string[] Environments = ["Development", "Staging", "Production"];

    private long Now() => _clock().ToUnixTimeMilliseconds();

    private static BackendException NotSignedIn(string message) => new(401, ReasonCodes.NotAuthenticated, message);

    private static BackendException TooManyRequests() => new(429, ReasonCodes.RateLimited, "Too many requests; slow down.");

    private static string Truncate(string text, int max) => text.Length <= max ? text : text[..max];

    private static BackendResponse Success(JsonNode? data) =>
        new(200, new JsonObject { ["status"] = 200, ["data"] = data }.ToJsonString());

    /// <summary>The error body the game parses: "status", "reason_code", "status_message", "severity".</summary>
    public static BackendResponse Error(int status, int reasonCode, string message) => BackendResponse.Error(status, reasonCode, message);

    private async Task<SessionRecord> AuthenticateSessionAsync(string hash, long now)
    {
        var session = CheckSession(await _store.ReadAsync(s => s.FindSessionByTokenAsync(hash)), now);
        if (ExtensionDue(session, now) is { } until)
            await _store.WriteAsync(async s => { await s.ExtendSessionAsync(hash, until); return 0; });
        return session;
    }

    /// <summary>The request's session, checked and (when due) extended inside the write unit <paramref name="s"/>.</summary>
    private async Task<SessionRecord> SessionInUnitAsync(IStoreSession s, Call call)
    {
        var hash = call.TokenHash ?? throw NotSignedIn("Not signed in.");
        SessionRecord session;
        try
        {
            session = CheckSession(await s.FindSessionByTokenAsync(hash), call.Now);
        }
        catch (BackendException)
        {
            // As for any signed-in request: a token that finds no live session is charged to its address.
            if (!_limiter.TryTake(call.AddressKey, Options.Limits.UnauthenticatedPerMinute / 60.0, Options.Limits.UnauthenticatedBurst))
                throw TooManyRequests();
            throw;
        }
        // Charged before anything is written, so a refused request changes nothing.
        if (!_limiter.TryTake("s:" + hash, Options.Limits.RequestsPerSecond, Options.Limits.RequestBurst))
            throw TooManyRequests();
        if (ExtensionDue(session, call.Now) is { } until)
            await s.ExtendSessionAsync(hash, until);
        call.Session = session;
        return session;
    }

    private static SessionRecord CheckSession(SessionRecord? session, long now)
    {
        if (session is null)
            throw NotSignedIn("Unknown session.");
        if (session.EndedReason == EndReasons.Superseded)
            throw new BackendException(403, ReasonCodes.SessionSuperseded, "Session ended: the profile signed in on another device.");
        if (session.EndedReason is not null)
            throw NotSignedIn("The session has ended.");
        if (session.ExpiresAt <= now)
            throw NotSignedIn("The session has expired.");
        return session;
    }

    // Sliding expiry, written at most every ten minutes per session to keep reads cheap.
    private long? ExtensionDue(SessionRecord session, long now)
    {
        var idle = Options.Security.SessionIdleMinutes * 60_000L;
        return session.ExpiresAt - now < idle - 600_000 ? now + idle : null;
    }

    private static class EndReasons
    {
        public const string Superseded = "superseded";
        public const string Replaced = "replaced";
        public const string Logout = "logout";
        public const string Refreshed = "refreshed";
        public const string Merged = "merged";
        public const string PasswordReset = "password_reset";
    }

    [GeneratedRegex("^[^@\\s\"<>,;]+@[^@\\s\"<>,;]+\\.[^@\\s\"<>,;]+$")]
    private static partial Regex EmailPattern();

    [GeneratedRegex("^[A-Za-z0-9 _.\\-]+$")]
    private static partial Regex BoardIdPattern();
}
