using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace Analytics;

/// <summary>The analytics services the game can report to.</summary>
public enum AnalyticsProviderKind
{
    AnalyticsService = 0,
}

/// <summary>An analytics service. No operation returns anything or reports a failure.</summary>
public interface IAnalyticsProvider
{
    /// <summary>Starts the service with its key, its own logging switch and the user id.</summary>
    void Init(string apiKey, bool logging, string userId);

    /// <summary>Sets the property; with <paramref name="add"/> adds to it instead (add wins over set-once); with <paramref name="setOnce"/> sets it only when it has no value.</summary>
    void SetUserProperty(string key, string value, bool add, bool setOnce);

    void SetUserProperty(string key, long value, bool add, bool setOnce);

    void SetUserProperty(string key, int value, bool add, bool setOnce);

    void SetUserProperty(string key, double value, bool add, bool setOnce);

    /// <summary>A flag has no add: set-once or set.</summary>
    void SetUserProperty(string key, bool value, bool setOnce);

    /// <summary>Sends an event by name, with its parameters when it has any.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters);

    void SetUserId(string? userId);

    /// <summary>Forgets the user: a new device identity and no user id.</summary>
    void ResetUser();

    /// <summary>Raised for every event, before the service sees it.</summary>
    event Action EventLogged;
}

/// <summary>The analytics service's provider: each operation goes to the run's <see cref="AnalyticsServiceClient"/>.</summary>
public sealed class ServiceAnalyticsProvider : IAnalyticsProvider
{
    private readonly List<Action> _eventLogged = [];

    private static AnalyticsServiceClient Client => AnalyticsServiceClient.Instance;

    public event Action EventLogged
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            _eventLogged.Add(value);
        }
        remove => _eventLogged.Remove(value);
    }

    public void Init(string apiKey, bool logging, string userId)
    {
        Client.Logging = logging;
        Client.Initialize(apiKey, userId);
    }

    public void SetUserProperty(string key, string value, bool add, bool setOnce)
    {
        if (add)
        {
            // Adding to a text property adds the number it holds; a text that is no number is not added.
            if (double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var amount))
                Client.AddUserProperty(key, amount, integral: long.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _));
            else
                Log.Warning($"Analytics: \"{value}\" is not a number, so it was not added to the user property \"{key}\".");
            return;
        }
        Set(key, new JValue(value), setOnce);
    }

    public void SetUserProperty(string key, long value, bool add, bool setOnce)
    {
        if (add) Client.AddUserProperty(key, value, integral: true);
        else Set(key, new JValue(value), setOnce);
    }

    public void SetUserProperty(string key, int value, bool add, bool setOnce)
    {
        if (add) Client.AddUserProperty(key, value, integral: true);
        else Set(key, new JValue(value), setOnce);
    }

    public void SetUserProperty(string key, double value, bool add, bool setOnce)
    {
        if (add) Client.AddUserProperty(key, value, integral: false);
        else Set(key, new JValue(value), setOnce);
    }

    public void SetUserProperty(string key, bool value, bool setOnce) => Set(key, new JValue(value), setOnce);

    private static void Set(string key, JToken value, bool setOnce)
    {
        if (setOnce) Client.SetOnceUserProperty(key, value);
        else Client.SetUserProperty(key, value);
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        foreach (var listener in _eventLogged.ToArray()) listener();
        Client.LogEvent(eventName, parameters is { Count: > 0 } ? parameters : null);
    }

    public void SetUserId(string? userId) => Client.SetUserId(userId);

    public void ResetUser() => Client.RegenerateDeviceId();
}

/// <summary>The analytics providers by kind, and the one in use (looked up at every read).</summary>
public static class AnalyticsProviderFactory
{
    private sealed class State
    {
        public AnalyticsProviderKind CurrentKind = AnalyticsProviderKind.AnalyticsService;
        public Dictionary<AnalyticsProviderKind, IAnalyticsProvider>? Providers;
    }

    public static AnalyticsProviderKind CurrentKind
    {
        get => EngineRuntime.CurrentState<State>()?.CurrentKind ?? AnalyticsProviderKind.AnalyticsService;
        set => EngineRuntime.RunState<State>().CurrentKind = value;
    }

    public static IAnalyticsProvider Current => GetProvider(CurrentKind);

    /// <summary>The provider of <paramref name="kind"/>; a kind without one fails with a key-not-found error.</summary>
    public static IAnalyticsProvider GetProvider(AnalyticsProviderKind kind)
    {
        var providers = Providers(EngineRuntime.RunState<State>());
        return providers.TryGetValue(kind, out var provider)
            ? provider
            : throw new KeyNotFoundException($"No analytics provider is registered for {kind}.");
    }

    /// <summary>Puts <paramref name="provider"/> in the run's table for <paramref name="kind"/> (tests watch the calls this way).</summary>
    internal static void SetProvider(AnalyticsProviderKind kind, IAnalyticsProvider provider)
        => Providers(EngineRuntime.RunState<State>())[kind] = provider;

    private static Dictionary<AnalyticsProviderKind, IAnalyticsProvider> Providers(State state)
        => state.Providers ??= new() { [AnalyticsProviderKind.AnalyticsService] = new ServiceAnalyticsProvider() };
}

/// <summary>The one way to send a catalogue event: by identifier, with its values in the catalogue's order.</summary>
public static class AnalyticsSender
{
    /// <summary>An event without parameters.</summary>
    public static void LogEvent(AnalyticsEventId id) => LogEvent(id, []);

    /// <summary>
    /// Looks the event up, pairs its parameter names with <paramref name="values"/> and hands it to the current provider.
    /// Too few values fail here, before the provider is called: nothing is sent and <c>EventLogged</c> is not raised.
    /// </summary>
    public static void LogEvent(AnalyticsEventId id, IReadOnlyList<object?> values)
    {
        var entry = AnalyticsEventCatalog.Get(id);
        entry.BuildParameters(values, out var parameters);
        AnalyticsProviderFactory.Current.LogEvent(entry.Name, parameters);
    }
}

/// <summary>The analytics service's settings: its project key (empty in shipped content) and its logging switches.</summary>
public sealed class AnalyticsConfigAsset : ConfigAsset
{
    public string serviceApiKey = string.Empty;
    public bool useLoggingInEditor;
    public bool useLoggingInBuild;

    public string ServiceApiKey => serviceApiKey;
    public bool UseLoggingInEditor => useLoggingInEditor;
    public bool UseLoggingInBuild => useLoggingInBuild;
}
