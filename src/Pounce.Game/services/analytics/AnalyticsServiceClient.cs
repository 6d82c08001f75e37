using System.Globalization;
using CloudServices;
using CommonUtils;
using DataModule;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Backend;
using Pounce.Engine;

namespace Analytics;

/// <summary>
/// The product-analytics client of the run: it keeps the analytics identity (device id, user id) and a queue of events
/// in the preferences, the user properties in the profile (<see cref="AnalyticsPropertiesUserData.UserProperties"/>, saved
/// and copied to the cloud with it), and uploads the queue to the backend's analytics intake in
/// order, at most <see cref="MaxEventsPerBatch"/> events a batch. Events wait while the device is offline or the
/// backend is away and go out when it answers again; an answer refusing a batch drops that batch with a log line.
/// Main thread only.
/// </summary>
public sealed class AnalyticsServiceClient
{
    public const string QueueKey = "AnalyticsEventQueue";
    public const string IdentityKey = "AnalyticsIdentity";

    /// <summary>Events per upload, as the intake takes them.</summary>
    public const int MaxEventsPerBatch = 100;

    /// <summary>The largest event (its properties and user properties as JSON); a bigger one is dropped when logged.</summary>
    public const int MaxEventBytes = 8 * 1024;

    /// <summary>Events kept while they cannot be sent; past it the oldest is dropped.</summary>
    public int MaxQueuedEvents { get; set; } = 1000;

    /// <summary>The first wait after an upload found the backend away or busy; it doubles up to <see cref="MaxRetryDelaySeconds"/>.</summary>
    public float RetryDelaySeconds { get; set; } = 5f;

    public float MaxRetryDelaySeconds { get; set; } = 300f;

    private sealed class Holder
    {
        public AnalyticsServiceClient? Client;
    }

    private sealed class QueuedEvent
    {
        [JsonProperty("seq")] public long Seq { get; set; }
        [JsonProperty("name")] public string Name { get; set; } = string.Empty;
        [JsonProperty("time")] public long Time { get; set; }
        [JsonProperty("properties")] public JObject? Properties { get; set; }
        [JsonProperty("userProperties")] public JObject? UserProperties { get; set; }
    }

    private sealed class StoredIdentity
    {
        [JsonProperty("deviceId")] public string DeviceId { get; set; } = string.Empty;
        [JsonProperty("userId")] public string? UserId { get; set; }
    }

    private readonly List<QueuedEvent> _queue;
    private readonly StoredIdentity _identity;
    private long _nextSeq;
    private bool _dirty;
    private bool _inFlight;
    private double _nextAttemptAt;
    /// <summary>The wait after the next failed upload; 0 until an upload has failed.</summary>
    private float _currentDelay;
    private GameObject? _pump;

    /// <summary>The run's client, read from the preferences on first use.</summary>
    public static AnalyticsServiceClient Instance => EngineRuntime.RunState<Holder>().Client ??= new AnalyticsServiceClient();

    private AnalyticsServiceClient()
    {
        _identity = ReadIdentity();
        _queue = ReadQueue();
        _nextSeq = _queue.Count == 0 ? 1 : _queue[^1].Seq + 1;
        Application.Quitting += Flush;
        // Events left from an earlier run go out without waiting for a new one.
        EnsurePump();
    }

    /// <summary>Writes its own log lines (events logged, uploads) when on.</summary>
    public bool Logging { get; set; }

    /// <summary>Child-protection mode: the client adds nothing that could locate or identify the device beyond its ids.</summary>
    public bool ChildProtection { get; set; }

    public bool IsInitialized { get; private set; }

    public string DeviceId
    {
        get => _identity.DeviceId;
        set
        {
            _identity.DeviceId = value ?? string.Empty;
            MarkDirty();
        }
    }

    public string? UserId => _identity.UserId;

    /// <summary>Events waiting to be uploaded (also while one batch is on its way).</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>The waiting events, oldest first: each name with a copy of its parameters (none for an event without any).</summary>
    internal IReadOnlyList<(string Name, JObject? Properties)> QueuedEvents
        => _queue.Select(e => (e.Name, (JObject?)e.Properties?.DeepClone())).ToList();

    /// <summary>The user properties as the client holds them now.</summary>
    public IReadOnlyDictionary<string, JToken> UserProperties =>
        Properties.Properties().ToDictionary(p => p.Name, p => p.Value.DeepClone(), StringComparer.Ordinal);

    // The backend has no user properties of its own: they belong to the profile, and every event carries a copy.
    private static JObject Properties => UserDataService.GetPropertiesAnalytics().UserProperties ??= new JObject();

    /// <summary>Starts the client with the project's key and the user id (no id: none).</summary>
    public void Initialize(string? apiKey, string? userId)
    {
        _ = apiKey;
        IsInitialized = true;
        SetUserId(userId);
    }

    public void SetUserId(string? userId)
    {
        _identity.UserId = string.IsNullOrEmpty(userId) ? null : userId;
        MarkDirty();
    }

    /// <summary>A new device identity: a new device id and no user id. The user properties go with the profile they belong to.</summary>
    public void RegenerateDeviceId()
    {
        _identity.DeviceId = Guid.NewGuid().ToString("N");
        _identity.UserId = null;
        MarkDirty();
    }

    public void SetUserProperty(string key, JToken value) => SetProperty(key, value, setOnce: false);

    public void SetOnceUserProperty(string key, JToken value) => SetProperty(key, value, setOnce: true);

    /// <summary>Adds to a numeric property (a missing one counts as 0); a property holding something else is replaced.</summary>
    public void AddUserProperty(string key, double amount, bool integral)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var properties = Properties;
        var old = properties[key];
        if (integral && (old is null || old.Type == JTokenType.Integer))
            properties[key] = (old?.Value<long>() ?? 0L) + (long)amount;
        else
            properties[key] = (old is { Type: JTokenType.Integer or JTokenType.Float } ? old.Value<double>() : 0d) + amount;
    }

    private static void SetProperty(string key, JToken value, bool setOnce)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var properties = Properties;
        if (setOnce && properties.ContainsKey(key)) return;
        properties[key] = value;
    }

    /// <summary>Queues an event, with the user properties as they are now; sent with the next upload.</summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var userProperties = Properties;
        var record = new QueuedEvent
        {
            Seq = _nextSeq++,
            Name = name,
            Time = new DateTimeOffset(Clock.UtcNow).ToUnixTimeMilliseconds(),
            Properties = properties is { Count: > 0 } ? ToJson(properties) : null,
            UserProperties = userProperties.Count > 0 ? (JObject)userProperties.DeepClone() : null,
        };
        var size = (record.Properties?.ToString(Formatting.None).Length ?? 2) + (record.UserProperties?.ToString(Formatting.None).Length ?? 2);
        if (size > MaxEventBytes)
        {
            Log.Warning($"Analytics: the event \"{name}\" is {size} bytes, more than {MaxEventBytes}; it was dropped.");
            return;
        }
        _queue.Add(record);
        while (_queue.Count > Math.Max(1, MaxQueuedEvents))
        {
            var dropped = _queue[0];
            _queue.RemoveAt(0);
            Log.Warning($"Analytics: {MaxQueuedEvents} events are waiting to be sent; the oldest, \"{dropped.Name}\", was dropped.");
        }
        if (Logging) Logger.Log(this, "Analytics event: " + name);
        MarkDirty();
    }

    /// <summary>Values as the intake stores them: numbers, flags and texts as they are, enumeration values by name.</summary>
    private static JObject ToJson(IReadOnlyDictionary<string, object?> properties)
    {
        var obj = new JObject();
        foreach (var (key, value) in properties)
        {
            obj[key] = value switch
            {
                null => JValue.CreateNull(),
                Enum e => e.ToString(),
                string or bool or int or long or short or byte or uint or ulong or float or double or decimal => JToken.FromObject(value),
                JToken token => token.DeepClone(),
                IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            };
        }
        return obj;
    }

    private void MarkDirty()
    {
        _dirty = true;
        EnsurePump();
    }

    private void EnsurePump()
    {
        if (_pump.IsAlive() || EngineRuntime.Current is null) return;
        _pump = new GameObject(nameof(AnalyticsUploader));
        _pump.AddComponent<AnalyticsUploader>();
        EngineObject.MarkPersistent(_pump);
    }

    /// <summary>Writes the queue and the identity to the preferences when they changed.</summary>
    public void Flush()
    {
        if (!_dirty) return;
        _dirty = false;
        EncryptedPrefs.SetString(IdentityKey, JsonConvert.SerializeObject(_identity, Formatting.None));
        EncryptedPrefs.SetString(QueueKey, JsonConvert.SerializeObject(_queue, Formatting.None));
    }

    /// <summary>Once a frame: stores what changed, then uploads the next batch when the way is free.</summary>
    public void Tick()
    {
        Flush();
        if (_inFlight || _queue.Count == 0) return;
        if (!BackendAccess.IsConfigured || !Application.InternetReachability.IsConnected()) return;
        if (Time.RealtimeSinceStartup < _nextAttemptAt) return;
        SendNextBatch();
    }

    private void SendNextBatch()
    {
        var batch = _queue.Take(MaxEventsPerBatch).ToList();
        var events = new JArray();
        foreach (var e in batch)
        {
            var item = new JObject { ["name"] = e.Name, ["time"] = e.Time };
            if (e.Properties is not null) item["properties"] = e.Properties;
            if (e.UserProperties is not null) item["userProperties"] = e.UserProperties;
            events.Add(item);
        }
        var lastSeq = batch[^1].Seq;
        _inFlight = true;
        BackendAccess.GetClient().SendAnalyticsEvents(events.ToString(Formatting.None),
            (json, cb) =>
            {
                _inFlight = false;
                BackendAccess.LogSuccess(json, cb);
                _currentDelay = 0f;
                RemoveThrough(lastSeq);
                if (Logging) Logger.Log(this, $"Analytics: {batch.Count} events sent.");
            },
            (status, reasonCode, jsonError, cb) =>
            {
                _inFlight = false;
                BackendAccess.LogFailure(status, reasonCode, jsonError, cb);
                if (IsWorthRetrying(status, reasonCode))
                {
                    var delay = _currentDelay > 0f ? _currentDelay : RetryDelaySeconds;
                    _nextAttemptAt = Time.RealtimeSinceStartup + delay;
                    _currentDelay = Math.Min(delay * 2f, MaxRetryDelaySeconds);
                    return;
                }
                RemoveThrough(lastSeq);
                Log.Warning($"Analytics: the backend refused {batch.Count} events (status {status}, reason code {reasonCode}); they were dropped.");
            });
    }

    /// <summary>Away, busy, or the session only just ended: the same batch goes again later. Any other refusal is final.</summary>
    public static bool IsWorthRetrying(int status, int reasonCode) =>
        status == 900 || status >= 500
        || reasonCode is ReasonCodes.TransportFailure or ReasonCodes.UnreadableResponse or ReasonCodes.RateLimited
            or ReasonCodes.SessionSuperseded or ReasonCodes.NotAuthenticated;

    // The oldest events may have been dropped meanwhile, so the batch is removed by sequence, not by count.
    private void RemoveThrough(long lastSeq)
    {
        _queue.RemoveAll(e => e.Seq <= lastSeq);
        MarkDirty();
    }

    private static StoredIdentity ReadIdentity()
    {
        var text = EncryptedPrefs.GetString(IdentityKey);
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                if (JsonConvert.DeserializeObject<StoredIdentity>(text) is { DeviceId.Length: > 0 } stored) return stored;
            }
            catch (JsonException e)
            {
                Log.Warning("Analytics: the stored analytics identity could not be read (" + e.Message + "); a new one starts.");
            }
        }
        return new StoredIdentity { DeviceId = Guid.NewGuid().ToString("N") };
    }

    private static List<QueuedEvent> ReadQueue()
    {
        var text = EncryptedPrefs.GetString(QueueKey);
        if (string.IsNullOrEmpty(text)) return [];
        try
        {
            var list = JsonConvert.DeserializeObject<List<QueuedEvent>>(text) ?? [];
            list.RemoveAll(e => e is null || string.IsNullOrEmpty(e.Name));
            return list;
        }
        catch (JsonException e)
        {
            Log.Warning("Analytics: the stored queue of unsent events could not be read (" + e.Message + "); it was dropped.");
            return [];
        }
    }
}

/// <summary>Drives the run's <see cref="AnalyticsServiceClient"/> once a frame, whatever scene is open.</summary>
public sealed class AnalyticsUploader : Behaviour
{
    protected override void Update() => AnalyticsServiceClient.Instance.Tick();
}
