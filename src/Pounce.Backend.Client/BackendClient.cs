using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pounce.Backend.Client;

/// <summary>Success callback of every request: the answer's JSON text and the caller's object.</summary>
public delegate void BackendSuccessCallback(string jsonResponse, object? cbObject);

/// <summary>Failure callback of every request: HTTP status, the "reason_code" and the error JSON text. A server that cannot be reached gives status 900, reason code 90001.</summary>
public delegate void BackendFailureCallback(int status, int reasonCode, string jsonError, object? cbObject);

public enum LeaderboardSort
{
    HighToLow,
    LowToHigh,
}

/// <summary>Where the client talks to and where it keeps its identity.</summary>
public sealed class BackendClientOptions
{
    /// <summary>Base address of a backend server (for example "http://127.0.0.1:5080"); empty runs the embedded service inside the game.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>Environment whose global entities (remote configuration) are read: Development, Staging or Production.</summary>
    public string Environment { get; set; } = "Development";

    /// <summary>File holding the stored identity; empty means "backend-identity.json" in the user data folder.</summary>
    public string IdentityFile { get; set; } = "";

    /// <summary>Two-letter country sent at sign-in; empty takes the operating system's region.</summary>
    public string CountryCode { get; set; } = "";

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Makes the transport to a backend living in this process, used when <see cref="ServerUrl"/> is empty. The host
    /// supplies it (the backend's <c>EmbeddedBackend.Transport</c>), so the client itself carries no server code.
    /// </summary>
    public Func<IBackendTransport>? InProcessTransport { get; set; }
}

/// <summary>
/// The game's backend client. Every request answers exactly once, through its success or failure callback, and the
/// callbacks run through the main-thread context given to the constructor (the engine pumps it once per frame).
/// Requests may be started from any thread and several may be in flight. Session tokens stay in memory and are never logged.
/// </summary>
public sealed class BackendClient : IDisposable
{
    private readonly IBackendTransport _transport;
    private readonly IClientIdentityStore _identityStore;
    private readonly Action<Action> _post;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _closing = new();
    private readonly object _gate = new();
    private ClientIdentity _identity;
    private string? _sessionToken;

    /// <param name="mainThread">Context the callbacks are posted to; null takes the constructing thread's current context, and with none the callbacks run on the worker thread that finished the request.</param>
    public BackendClient(IBackendTransport transport, IClientIdentityStore identityStore, SynchronizationContext? mainThread = null,
        Action<string>? log = null, string environment = "Development", string countryCode = "")
        : this(transport, identityStore, PostThrough(mainThread ?? SynchronizationContext.Current), log, environment, countryCode)
    {
    }

    /// <param name="post">Hands a callback to the main thread (for example into the engine's per-frame queue).</param>
    public BackendClient(IBackendTransport transport, IClientIdentityStore identityStore, Action<Action> post,
        Action<string>? log = null, string environment = "Development", string countryCode = "")
    {
        _transport = transport;
        _identityStore = identityStore;
        _post = post;
        _log = log ?? (_ => { });
        Environment = environment;
        var identity = identityStore.Load();
        if (identity.InstallationId.Length == 0)
        {
            identity = identity with { InstallationId = Guid.NewGuid().ToString("N") };
            identityStore.Save(identity);
        }
        _identity = identity;
        CountryCode = UserRegion.Checked(countryCode) is { Length: > 0 } given ? given
            : UserRegion.Checked(identity.CountryCode) is { Length: > 0 } stored ? stored
            : RegionCountry();
    }

    /// <summary>A client for the given options: HTTP when a server address is set, else the embedded service (opened on first request).</summary>
    public static BackendClient Create(BackendClientOptions options, SynchronizationContext? mainThread = null, Action<string>? log = null)
    {
        IBackendTransport transport = options.ServerUrl.Length > 0
            ? new HttpBackendTransport(new Uri(options.ServerUrl), options.RequestTimeout)
            : options.InProcessTransport?.Invoke()
                ?? throw new InvalidOperationException("No backend server address is set and the host supplied no in-process backend.");
        var identityFile = options.IdentityFile.Length > 0 ? options.IdentityFile : Path.Combine(UserDataFolder.Resolve(), "backend-identity.json");
        return new BackendClient(transport, new FileClientIdentityStore(identityFile, log), mainThread, log, options.Environment, options.CountryCode)
        {
            RequestTimeout = options.RequestTimeout,
        };
    }

    private static Action<Action> PostThrough(SynchronizationContext? context) =>
        context is null ? action => action() : action => context.Post(static state => ((Action)state!)(), action);

    /// <summary>The user's country from their region setting; "" when none is known.</summary>
    public static string RegionCountry() => UserRegion.Country();

    public string Environment { get; }

    /// <summary>How long a request may take before it fails with status 900 (reason code 90001).</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The country sent with sign-ins and read by the country leaderboards; may be set locally.</summary>
    public string CountryCode { get; set; }

    public bool IsAuthenticated { get { lock (_gate) return _sessionToken is not null; } }
    public string ProfileId { get { lock (_gate) return _identity.ProfileId; } }
    public string AnonymousId { get { lock (_gate) return _identity.AnonymousId; } }
    public string AuthenticationType { get { lock (_gate) return _identity.AuthType; } }
    public string InstallationId { get { lock (_gate) return _identity.InstallationId; } }
    public bool HasRefreshToken { get { lock (_gate) return _identity.RefreshToken.Length > 0; } }

    /// <summary>Forgets the stored profile id, anonymous id, authentication type and refresh token, and drops the session. The installation id stays.</summary>
    public void ResetStoredIds()
    {
        lock (_gate)
        {
            _identity = _identity with { ProfileId = "", AnonymousId = "", AuthType = "", RefreshToken = "" };
            _sessionToken = null;
            _identityStore.Save(_identity);
        }
    }

    /// <summary>
    /// Asks whether the backend answers at all (an embedded one answers in-process, a server its "/health"), with no
    /// sign-in. <paramref name="onDone"/> runs once on the main thread; a check that takes longer than
    /// <paramref name="timeout"/> (default <see cref="RequestTimeout"/>) reports false.
    /// </summary>
    public void CheckHealth(Action<bool> onDone, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var limit = timeout ?? RequestTimeout;
        _ = RunAsync();

        async Task RunAsync()
        {
            bool reachable;
            try
            {
                reachable = await _transport.IsReachableAsync(_closing.Token).WaitAsync(limit, _closing.Token);
            }
            catch (Exception)
            {
                reachable = false;
            }
            _post(() => onDone(reachable));
        }
    }

    /// <summary>The one request operation: sends <paramref name="args"/> to <paramref name="operation"/> (see <see cref="BackendOperations"/>) and answers through one of the callbacks on the main thread.</summary>
    public void Request(string operation, JsonObject? args, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(operation, args ?? new JsonObject(), null, onSuccess, onFailure, cbObject);

    private void Send(string operation, JsonObject args, Action<JsonObject>? onData, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure,
        object? cbObject, string? tokenOverride = null)
    {
        string? token;
        lock (_gate)
            token = tokenOverride ?? _sessionToken;
        var body = args.ToJsonString();
        _ = RunAsync();

        async Task RunAsync()
        {
            BackendResponse response;
            JsonObject? data = null;
            var timeout = RequestTimeout;
            try
            {
                // Every request ends, one way or the other: a server that never answers fails it after the time-out.
                response = await _transport.SendAsync(operation, body, token, _closing.Token).WaitAsync(timeout, _closing.Token);
            }
            catch (TimeoutException)
            {
                response = BackendResponse.Error(900, ReasonCodes.TransportFailure,
                    $"The backend server did not answer within {timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} seconds.");
            }
            catch (Exception)
            {
                // Whatever went wrong on the way, the request still answers exactly once.
                response = BackendResponse.Error(900, ReasonCodes.TransportFailure, "The backend server cannot be reached.");
            }
            // The answer is read here, before delivery, so a damaged one becomes a failure instead of an exception inside the callback.
            if (response.IsSuccess && !TryReadSuccess(response.Json, out data))
            {
                _log($"Backend {operation}: the server's answer could not be read ({response.Json.Length} characters)");
                response = BackendResponse.Error(900, ReasonCodes.UnreadableResponse, "The backend server's answer could not be read (damaged or cut short).");
            }
            _post(() => Deliver(operation, token, response, data, onData, onSuccess, onFailure, cbObject));
        }
    }

    /// <summary>A success answer is a JSON object whose "data" is an object or absent/null.</summary>
    private static bool TryReadSuccess(string json, out JsonObject? data)
    {
        data = null;
        try
        {
            if (JsonNode.Parse(json) is not JsonObject root)
                return false;
            var node = root["data"];
            if (node is not null and not JsonObject)
                return node is JsonValue or JsonArray;
            data = node as JsonObject;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private void Deliver(string operation, string? token, BackendResponse response, JsonObject? data, Action<JsonObject>? onData,
        BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject)
    {
        if (response.IsSuccess)
        {
            try
            {
                // An answer without a "data" object still reaches the reader, which decides whether it needed one.
                onData?.Invoke(data ?? new JsonObject());
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                // Members of the wrong kind: as unreadable as a cut-off answer.
                _log($"Backend {operation}: the server's answer could not be read ({e.GetType().Name})");
                response = BackendResponse.Error(900, ReasonCodes.UnreadableResponse, "The backend server's answer could not be read (unexpected content).");
                onFailure?.Invoke(response.Status, ReasonCodes.UnreadableResponse, response.Json, cbObject);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Signed in all the same; the identity is saved again with the next change.
                _log($"Backend {operation}: the identity file could not be saved ({e.Message})");
            }
            onSuccess?.Invoke(response.Json, cbObject);
            return;
        }
        var reason = ReadReasonCode(response.Json);
        _log($"Backend {operation} failed: status {response.Status}, reason code {reason}");
        if (reason is ReasonCodes.SessionSuperseded or ReasonCodes.NotAuthenticated)
        {
            lock (_gate)
            {
                // Only the session that was refused is dropped; a newer sign-in that finished meanwhile stays.
                if (token is not null && _sessionToken == token)
                    _sessionToken = null;
            }
        }
        onFailure?.Invoke(response.Status, reason, response.Json, cbObject);
    }

    private static int ReadReasonCode(string json)
    {
        try
        {
            return JsonNode.Parse(json)?["reason_code"]?.GetValue<int>() ?? 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return 0;
        }
    }

    private void FailLocally(int status, int reason, string message, BackendFailureCallback? onFailure, object? cbObject)
    {
        var json = BackendResponse.Error(status, reason, message).Json;
        _post(() => onFailure?.Invoke(status, reason, json, cbObject));
    }

    private void OnSignedIn(JsonObject data, string? anonymousId)
    {
        // Everything is read before anything changes, so an answer with a member of the wrong kind leaves the client as it was.
        var token = data["sessionToken"]?.GetValue<string>();
        // A sign-in without a session is no sign-in: reported as an unreadable answer, nothing stored.
        if (string.IsNullOrEmpty(token))
            throw new InvalidOperationException("The sign-in answer holds no session.");
        var profileId = data["profileId"]?.GetValue<string>() ?? "";
        var authType = data["authType"]?.GetValue<string>() ?? "";
        var refresh = data["refreshToken"]?.GetValue<string>() ?? "";
        var country = data["countryCode"]?.GetValue<string>();
        lock (_gate)
        {
            _sessionToken = token;
            _identity = _identity with
            {
                ProfileId = profileId,
                AuthType = authType,
                RefreshToken = refresh,
                AnonymousId = anonymousId ?? _identity.AnonymousId,
            };
            if (!string.IsNullOrEmpty(country))
                CountryCode = country;
            _identityStore.Save(_identity);
        }
    }

    private JsonObject SignInArgs() => new() { ["installationId"] = InstallationId, ["countryCode"] = CountryCode };

    // Authentication

    /// <summary>Signs in to this device's anonymous profile, making a new anonymous id (and profile) when none is stored.</summary>
    public void AuthenticateAnonymous(BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, bool createIfMissing = true, object? cbObject = null)
    {
        var anonymousId = AnonymousId.Length > 0 ? AnonymousId : Guid.NewGuid().ToString("N");
        var args = SignInArgs();
        args["anonymousId"] = anonymousId;
        args["createIfMissing"] = createIfMissing;
        Send(BackendOperations.AuthAnonymous, args, data => OnSignedIn(data, anonymousId), onSuccess, onFailure, cbObject);
    }

    /// <summary>Signs in with e-mail and password and remembers the identity (the start-up sign-in).</summary>
    public void AuthenticateEmailPassword(string email, string password, bool createIfMissing, BackendSuccessCallback? onSuccess,
        BackendFailureCallback? onFailure, object? cbObject = null) =>
        EmailSignIn(email, password, createIfMissing, false, onSuccess, onFailure, cbObject);

    /// <summary>Signs in with e-mail and password within the current sign-in: an address of another profile answers 40207 so the caller can merge.</summary>
    public void AuthenticateEmailPasswordWithinSession(string email, string password, bool createIfMissing, BackendSuccessCallback? onSuccess,
        BackendFailureCallback? onFailure, object? cbObject = null) =>
        EmailSignIn(email, password, createIfMissing, true, onSuccess, onFailure, cbObject);

    private void EmailSignIn(string email, string password, bool createIfMissing, bool withinSession, BackendSuccessCallback? onSuccess,
        BackendFailureCallback? onFailure, object? cbObject)
    {
        var args = SignInArgs();
        args["email"] = email;
        args["password"] = password;
        args["createIfMissing"] = createIfMissing;
        args["withinSession"] = withinSession;
        // Keep a device anonymous id beside an e-mail sign-in, as the account-type rules of the game expect both ids.
        var anonymousId = AnonymousId.Length > 0 ? AnonymousId : Guid.NewGuid().ToString("N");
        Send(BackendOperations.AuthEmail, args, data => OnSignedIn(data, anonymousId), onSuccess, onFailure, cbObject);
    }

    /// <summary>Signs in again with the stored identity: the refresh token, else the stored anonymous id.</summary>
    public void Reconnect(BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null)
    {
        ClientIdentity identity;
        lock (_gate)
            identity = _identity;
        if (identity.RefreshToken.Length > 0)
        {
            var args = new JsonObject { ["installationId"] = identity.InstallationId, ["refreshToken"] = identity.RefreshToken };
            Send(BackendOperations.AuthRefresh, args, data => OnSignedIn(data, null), onSuccess, onFailure, cbObject);
        }
        else if (identity.AuthType == "anonymous" && identity.AnonymousId.Length > 0)
        {
            AuthenticateAnonymous(onSuccess, onFailure, false, cbObject);
        }
        else
        {
            FailLocally(401, ReasonCodes.NotAuthenticated, "No stored identity to reconnect with.", onFailure, cbObject);
        }
    }

    public void Logout(BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.Logout, new JsonObject(), _ =>
        {
            lock (_gate)
            {
                _sessionToken = null;
                _identity = _identity with { RefreshToken = "" };
                _identityStore.Save(_identity);
            }
        }, onSuccess, onFailure, cbObject);

    // Identities

    public void AttachEmailIdentity(string email, string password, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.AttachEmail, new JsonObject { ["email"] = email, ["password"] = password }, data =>
        {
            lock (_gate)
            {
                _identity = _identity with { AuthType = data["authType"]?.GetValue<string>() ?? _identity.AuthType };
                _identityStore.Save(_identity);
            }
        }, onSuccess, onFailure, cbObject);

    public void MergeEmailIdentity(string email, string password, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.MergeEmail, new JsonObject { ["email"] = email, ["password"] = password }, data => OnSignedIn(data, null), onSuccess, onFailure, cbObject);

    /// <summary>Asks for a password-reset code by mail. Succeeds for any well-formed address, registered or not.</summary>
    public void ResetEmailPassword(string email, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.ResetPassword, new JsonObject { ["email"] = email }, null, onSuccess, onFailure, cbObject);

    public void ConfirmPasswordReset(string email, string code, string newPassword, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.ConfirmPasswordReset, new JsonObject { ["email"] = email, ["code"] = code, ["newPassword"] = newPassword }, null, onSuccess, onFailure, cbObject);

    // Profile

    public void GetProfile(BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.GetProfile, new JsonObject(), null, onSuccess, onFailure, cbObject);

    public void UpdateUserName(string name, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.UpdateName, new JsonObject { ["name"] = name }, null, onSuccess, onFailure, cbObject);

    /// <summary>Deletes the signed-in profile (anonymous profiles; e-mail accounts use the "DeleteUser" script with the mailed code).</summary>
    public void DeleteUser(BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.DeleteProfile, new JsonObject(), _ => ResetStoredIds(), onSuccess, onFailure, cbObject);

    // Entities

    public void GetSingletonEntity(string entityType, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.GetSingletonEntity, new JsonObject { ["entityType"] = entityType }, null, onSuccess, onFailure, cbObject);

    /// <summary>Writes the profile's entity of that type. <paramref name="version"/> −1 skips the version check. The access list is accepted for the caller's convenience and not used.</summary>
    public void UpdateSingletonEntity(string entityType, string jsonEntityData, string? jsonAcl, long version, BackendSuccessCallback? onSuccess,
        BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.UpdateSingletonEntity,
            new JsonObject { ["entityType"] = entityType, ["data"] = ParseOrText(jsonEntityData), ["version"] = version }, null, onSuccess, onFailure, cbObject);

    public void GetGlobalEntityList(string? jsonWhere, string? jsonOrderBy, int maxReturn, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure,
        object? cbObject = null)
    {
        var args = new JsonObject { ["environment"] = Environment, ["maxReturn"] = maxReturn };
        if (!string.IsNullOrEmpty(jsonWhere))
            args["where"] = ParseOrText(jsonWhere);
        if (!string.IsNullOrEmpty(jsonOrderBy))
            args["orderBy"] = ParseOrText(jsonOrderBy);
        Send(BackendOperations.ListGlobalEntities, args, null, onSuccess, onFailure, cbObject);
    }

    // Leaderboards

    /// <summary>Posts a score with its extra data (a JSON object text such as {"country":"DE"}).</summary>
    public void PostScoreToLeaderboard(string leaderboardId, long score, string? jsonOtherData, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure,
        object? cbObject = null)
    {
        var args = new JsonObject { ["leaderboardId"] = leaderboardId, ["score"] = score };
        if (!string.IsNullOrEmpty(jsonOtherData))
            args["otherData"] = ParseOrText(jsonOtherData);
        Send(BackendOperations.PostScore, args, null, onSuccess, onFailure, cbObject);
    }

    public void GetGlobalLeaderboardPage(string leaderboardId, LeaderboardSort sort, int startIndex, int endIndex, BackendSuccessCallback? onSuccess,
        BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.LeaderboardPage,
            new JsonObject { ["leaderboardId"] = leaderboardId, ["sort"] = SortText(sort), ["startIndex"] = startIndex, ["endIndex"] = endIndex },
            null, onSuccess, onFailure, cbObject);

    public void GetGlobalLeaderboardView(string leaderboardId, LeaderboardSort sort, int beforeCount, int afterCount, BackendSuccessCallback? onSuccess,
        BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.LeaderboardView,
            new JsonObject { ["leaderboardId"] = leaderboardId, ["sort"] = SortText(sort), ["beforeCount"] = beforeCount, ["afterCount"] = afterCount },
            null, onSuccess, onFailure, cbObject);

    public void GetGlobalLeaderboardEntryCount(string leaderboardId, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.LeaderboardCount, new JsonObject { ["leaderboardId"] = leaderboardId }, null, onSuccess, onFailure, cbObject);

    private static string SortText(LeaderboardSort sort) => sort == LeaderboardSort.HighToLow ? "HIGH_TO_LOW" : "LOW_TO_HIGH";

    // Scripts, statistics, analytics

    /// <summary>Runs a cloud script by name with a JSON argument text; the answer holds "data" → "response".</summary>
    public void RunScript(string scriptName, string? jsonScriptData, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null)
    {
        var args = new JsonObject { ["scriptName"] = scriptName };
        if (!string.IsNullOrEmpty(jsonScriptData))
            args["scriptData"] = ParseOrText(jsonScriptData);
        Send(BackendOperations.RunScript, args, null, onSuccess, onFailure, cbObject);
    }

    /// <summary>Applies a batch of statistic operations (a JSON object of name → "INC#1" style texts). Give the same <paramref name="batchId"/> when resending a batch so it counts once.</summary>
    public void ProcessStatistics(string jsonStatistics, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null, string? batchId = null)
    {
        var args = new JsonObject { ["statistics"] = ParseOrText(jsonStatistics) };
        if (batchId is not null)
            args["batchId"] = batchId;
        Send(BackendOperations.ProcessStatistics, args, null, onSuccess, onFailure, cbObject);
    }

    public void ResetAllPlayerStatistics(BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.ResetStatistics, new JsonObject(), null, onSuccess, onFailure, cbObject);

    public void ReadAllPlayerStatistics(BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.GetStatistics, new JsonObject(), null, onSuccess, onFailure, cbObject);

    /// <summary>Sends analytics events: a JSON array of {"name", "time" (Unix ms), "properties", "userProperties"}.</summary>
    public void SendAnalyticsEvents(string jsonEvents, BackendSuccessCallback? onSuccess, BackendFailureCallback? onFailure, object? cbObject = null) =>
        Send(BackendOperations.SendAnalytics, new JsonObject { ["installationId"] = InstallationId, ["events"] = ParseOrText(jsonEvents) }, null,
            onSuccess, onFailure, cbObject);

    /// <summary>JSON text as a node; text that is not JSON is sent as a string, which the server refuses with a clear error.</summary>
    private static JsonNode? ParseOrText(string json)
    {
        try
        {
            return JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return JsonValue.Create(json);
        }
    }

    public void Dispose()
    {
        _closing.Cancel();
        _transport.Dispose();
        _closing.Dispose();
    }
}
