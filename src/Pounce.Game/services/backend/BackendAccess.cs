using System.Globalization;
using CommonUtils;
using DependencyInjection;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Newtonsoft.Json;
using Pounce.Backend;
using Pounce.Backend.Client;
using Pounce.Engine;

namespace CloudServices;

/// <summary>A backend error answer as the game reads it; members the text lacks keep their defaults.</summary>
[Serializable]
public sealed class BackendError
{
    [JsonProperty("reason_code")] public int ReasonCode { get; set; }
    [JsonProperty("status")] public int Status { get; set; }
    [JsonProperty("status_message")] public string? StatusMessage { get; set; }
    [JsonProperty("severity")] public string? Severity { get; set; }
}

/// <summary>Holds the run's backend client on its own object, which survives scene loads.</summary>
public sealed class BackendClientComponent : Behaviour
{
    [NotContent] public BackendClient? client;
}

/// <summary>
/// The one way to the backend. It owns the run's <see cref="BackendClient"/> (made on first use from what the host
/// configured), gives every request the shared callbacks <see cref="LogSuccess"/> and <see cref="LogFailure"/> (one log
/// format, secrets masked, and the signed-in-elsewhere check), answers the stored-identity questions and turns the
/// backend's error texts into the account screens' messages. Main thread only; the client answers on the main thread.
/// </summary>
public static class BackendAccess
{
    public const string SessionEndedText = "Session ended. You are signed in on another device.";

    public const string AccountNotRegisteredText = "Given email address has not been registered.";
    public const string EmailTakenText = "Email is already taken!";
    public const string WrongPasswordText = "Wrong password.";

    /// <summary>Shown when the saved e-mail sign-in was refused (the password changed, the account is gone).</summary>
    public const string SignInAgainText = "Your saved sign-in no longer works. Please sign in again.";

    private sealed class State : IDisposable
    {
        public BackendClientOptions? Options;
        public BackendClient? Client;
        public GameObject? Holder;
        public bool SessionEndedShown;
        public Action? SessionStarted;

        public void Dispose()
        {
            Client?.Dispose();
            Client = null;
        }
    }

    /// <summary>
    /// Sets where the run's client talks to (the host does this once, before anything asks for the client): a server
    /// address, or the embedded backend through <see cref="BackendClientOptions.InProcessTransport"/>. Without it the
    /// run has no backend and every request fails as unreachable.
    /// </summary>
    public static void Configure(BackendClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var state = EngineRuntime.RunState<State>();
        state.Options = options;
        state.Client?.Dispose();
        state.Client = null;
        UseCloudStorage();
    }

    /// <summary>Makes <paramref name="client"/> the run's client (tests, tools); the run disposes it at its end.</summary>
    public static void Use(BackendClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        var state = EngineRuntime.RunState<State>();
        if (!ReferenceEquals(state.Client, client)) state.Client?.Dispose();
        state.Client = client;
        state.Options ??= new BackendClientOptions();
        EnsureHolder(state);
        UseCloudStorage();
    }

    // The profile's cloud copy and the remote configuration go through this backend from now on.
    private static void UseCloudStorage()
    {
        if (DataModule.UserDataStorage.Cloud is BackendCloudStorage && DataModule.CloudConfigLoader.Cloud is BackendCloudStorage) return;
        var storage = new BackendCloudStorage();
        DataModule.UserDataStorage.Cloud = storage;
        DataModule.CloudConfigLoader.Cloud = storage;
    }

    /// <summary>True once the host has said where the backend is (or handed a client).</summary>
    public static bool IsConfigured => EngineRuntime.CurrentState<State>()?.Options is not null;

    /// <summary>The backend runs inside the game (no server address): it needs no network.</summary>
    public static bool IsEmbedded => EngineRuntime.CurrentState<State>()?.Options is { ServerUrl.Length: 0, InProcessTransport: not null };

    /// <summary>The run's one client, made on first call; later calls (any number of scenes later) return the same object.</summary>
    public static BackendClient GetClient()
    {
        var state = EngineRuntime.RunState<State>();
        state.Client ??= CreateClient(state.Options);
        EnsureHolder(state);
        return state.Client;
    }

    private static BackendClient CreateClient(BackendClientOptions? options)
    {
        var log = static (string line) => Logger.Log(typeof(BackendAccess), line);
        var main = EngineRuntime.Require().MainThread;
        if (options is null)
            return new BackendClient(new UnconfiguredTransport(), new MemoryClientIdentityStore(), main, log);
        return BackendClient.Create(options, main, log);
    }

    private static void EnsureHolder(State state)
    {
        if (state.Holder.IsAlive()) return;
        var holder = new GameObject(nameof(BackendClientComponent));
        holder.AddComponent<BackendClientComponent>().client = state.Client;
        EngineObject.MarkPersistent(holder);
        state.Holder = holder;
    }

    public static string GetProfileId() => GetClient().ProfileId;

    /// <summary>True when <paramref name="profileId"/> is the signed-in player's stored profile id; false before any sign-in.</summary>
    public static bool IsCurrentProfile(string? profileId)
    {
        var own = GetClient().ProfileId;
        return own.Length > 0 && string.Equals(own, profileId, StringComparison.Ordinal);
    }

    public static bool IsAnonymous() => string.Equals(GetClient().AuthenticationType, "anonymous", StringComparison.Ordinal);

    /// <summary>The player's two-letter country ("" when none is known), as the country leaderboards and posted scores carry it.</summary>
    public static string GetCountryCode() => UserRegion.Checked(GetClient().CountryCode);

    public static void UpdateUserName(string name) => GetClient().UpdateUserName(name, LogSuccess, LogFailure);

    /// <summary>Forgets the stored profile id, anonymous id and authentication type (and the session that went with them).</summary>
    public static void ResetStoredIds() => GetClient().ResetStoredIds();

    /// <summary>
    /// Asks the backend the game uses whether it answers: the embedded one in-process, a server its "/health".
    /// <paramref name="onDone"/> runs once on the main thread; a run without a backend answers false.
    /// </summary>
    public static void CheckReachable(Action<bool> onDone, float timeoutSeconds = 10f)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!IsConfigured)
        {
            onDone(false);
            return;
        }
        GetClient().CheckHealth(onDone, TimeSpan.FromSeconds(timeoutSeconds > 0f ? timeoutSeconds : 10f));
    }

    /// <summary>Raised on the main thread each time a sign-in (start-up or reconnect) succeeds.</summary>
    public static event Action SessionStarted
    {
        add => EngineRuntime.RunState<State>().SessionStarted += value;
        remove => EngineRuntime.RunState<State>().SessionStarted -= value;
    }

    /// <summary>Tells the listeners of <see cref="SessionStarted"/> that a sign-in succeeded.</summary>
    public static void ReportSessionStarted()
    {
        if (EngineRuntime.CurrentState<State>()?.SessionStarted is not { } listeners) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "BackendAccess.SessionStarted");
            }
        }
    }

    /// <summary>The shared success callback: one log line with the answer re-indented, its secrets masked.</summary>
    public static void LogSuccess(string jsonResponse, object? cbObject)
    {
        // Every answer passes here; a build that switches the channel off does not pay for the re-indenting.
        if (!Logger.IsEnabled(typeof(BackendAccess))) return;
        Logger.Log(typeof(BackendAccess), string.Format(CultureInfo.InvariantCulture, "Cloud Success\njsonResponse: {0}\ncbObject: {1}",
            LogRedaction.Redact(jsonResponse ?? string.Empty, indented: true), cbObject));
    }

    /// <summary>
    /// The shared failure callback: the error log line, then the reason-code check. 40356 (signed in on another device)
    /// shows its message once until the start-up scene runs again; OK resets the local account and reloads it.
    /// </summary>
    public static void LogFailure(int status, int reasonCode, string jsonError, object? cbObject)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Cloud Fail\nstatus: {0}\nreasonCode: {1}\njsonError: {2}\ncbObject: {3}",
            status, reasonCode, LogRedaction.Redact(jsonError ?? string.Empty), cbObject));
        if (reasonCode == ReasonCodes.SessionSuperseded) ShowSessionEnded();
    }

    private static void ShowSessionEnded()
    {
        var state = EngineRuntime.RunState<State>();
        if (state.SessionEndedShown) return;
        state.SessionEndedShown = true;
        OkDialogView.ShowMessage(TranslateOrKey(SessionEndedText), static () =>
        {
            AccountService.Reset(clearAnalyticsIdentity: true);
            Dependencies.Get<SceneLoader>()?.LoadInit();
        });
    }

    /// <summary>Whether the signed-in-elsewhere message was shown since the start-up scene last ran.</summary>
    public static bool SessionEndedShown => EngineRuntime.CurrentState<State>()?.SessionEndedShown ?? false;

    /// <summary>The start-up scene runs again: a later 40356 may show its message once more.</summary>
    public static void ClearSessionEnded()
    {
        if (EngineRuntime.CurrentState<State>() is { } state) state.SessionEndedShown = false;
    }

    /// <summary>The error text read; a text that is not a JSON object gives an empty error.</summary>
    public static BackendError ParseError(string? jsonError)
    {
        if (string.IsNullOrWhiteSpace(jsonError)) return new BackendError();
        try
        {
            return JsonSerialization.Deserialize<BackendError>(jsonError) ?? new BackendError();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            return new BackendError();
        }
    }

    /// <summary>The error's severity, ": ", and its status message.</summary>
    public static string GetErrorText(string? jsonError)
    {
        var error = ParseError(jsonError);
        return error.Severity + ": " + error.StatusMessage;
    }

    /// <summary>The translation key for a failed sign-in or merge.</summary>
    public static string GetAccountErrorText(int reasonCode, string? jsonError) => reasonCode switch
    {
        ReasonCodes.EmailNotRegistered or ReasonCodes.ProfileMissing => AccountNotRegisteredText,
        ReasonCodes.EmailTakenByOtherProfile or ReasonCodes.DuplicateIdentityType or ReasonCodes.MergeRequired => EmailTakenText,
        ReasonCodes.WrongPassword => WrongPasswordText,
        _ => GetErrorText(jsonError),
    };

    /// <summary>The translation key for a failed account creation.</summary>
    public static string GetCreateAccountErrorText(int reasonCode, string? jsonError) => reasonCode switch
    {
        ReasonCodes.EmailNotRegistered or ReasonCodes.ProfileMissing => AccountNotRegisteredText,
        ReasonCodes.EmailTakenByOtherProfile or ReasonCodes.DuplicateIdentityType or ReasonCodes.MergeRequired or ReasonCodes.WrongPassword => EmailTakenText,
        _ => GetErrorText(jsonError),
    };

    /// <summary>The text for the current language; before the table is loaded, the key (the English text).</summary>
    public static string TranslateOrKey(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;

    /// <summary>An e-mail address as the log may show it: whole in Development builds, else only its first letter and its domain.</summary>
    public static string MaskEmail(string? email) => MaskEmail(email, VersionProvider.Environment);

    /// <summary>The address as the log of a build for <paramref name="environment"/> shows it.</summary>
    public static string MaskEmail(string? email, Environments.Environment environment)
    {
        if (string.IsNullOrEmpty(email)) return string.Empty;
        if (environment == Environments.Environment.Development) return email;
        var at = email.LastIndexOf('@');
        if (at <= 0) return "***";
        return email[0] + "***" + email[at..];
    }

    /// <summary>A run the host gave no backend: every request fails as unreachable, and nothing is sent anywhere.</summary>
    private sealed class UnconfiguredTransport : IBackendTransport
    {
        public Task<BackendResponse> SendAsync(string operation, string body, string? sessionToken, CancellationToken cancellation) =>
            Task.FromResult(BackendResponse.Error(900, ReasonCodes.TransportFailure, "No backend is set up for this run."));

        public Task<bool> IsReachableAsync(CancellationToken cancellation) => Task.FromResult(false);

        public void Dispose()
        {
        }
    }
}
