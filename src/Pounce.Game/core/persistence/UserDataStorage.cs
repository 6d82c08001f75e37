using CommonUtils;
using GameData;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace DataModule;

/// <summary>How a fetch of the profile's cloud copy ended.</summary>
public enum CloudPullOutcome
{
    /// <summary>The request failed (no answer, refused, unreadable): nothing is known about the cloud copy.</summary>
    Failed,

    /// <summary>The backend answered that the profile has no such entity.</summary>
    Empty,

    /// <summary>The entity was stored in the preferences.</summary>
    Stored,

    /// <summary>The backend answered with an entity that is not a readable profile; it was logged and dropped.</summary>
    Ignored,
}

/// <summary>The backend side of the profile's cloud copy; the backend client provides it.</summary>
public interface IUserDataCloud
{
    /// <summary>Sends <paramref name="json"/> as the singleton entity <paramref name="entityType"/>; <paramref name="done"/> runs on success and on failure.</summary>
    void Push(string entityType, string json, Action done);

    /// <summary>
    /// Fetches the entity; one that arrives goes to <see cref="UserDataStorage.StorePulled"/>. <paramref name="done"/> runs
    /// once with the outcome, on success and on failure.
    /// </summary>
    void Pull(string entityType, Action<CloudPullOutcome> done);

    /// <summary>Brings the player statistics up to date and pushes their buffer, after a cloud save.</summary>
    void SyncStatistics();
}

/// <summary>
/// Moves the <see cref="UserData"/> record between the encrypted preferences and the cloud, and
/// builds the first profile of a new player. Without a <see cref="Cloud"/> the game keeps its profile
/// on the device only. Main thread only.
/// </summary>
public static class UserDataStorage
{
    /// <summary>
    /// Set in the preferences while a local record exists that was made before the signed-in account's cloud copy could
    /// be fetched; cleared when a fetch gets an answer. Such a record never goes to the cloud.
    /// </summary>
    public const string CloudCopyPendingKey = "UserDataCloudCopyPending";

    private sealed class State
    {
        public IUserDataCloud? Cloud;
        public bool IsPulling;
        public bool IsPushing;

        /// <summary>A save found a transfer running: the stored record goes up once when it ends.</summary>
        public bool CloudDirty;

        /// <summary>A fetch of the cloud copy got an answer in this run (an entity or none).</summary>
        public bool CloudAnswered;

        /// <summary>The stored record is known to read as a profile (saved, fetched or read in this run).</summary>
        public bool LocalReadable;

        public bool PendingLogged;

        /// <summary>Called once when no transfer is left in flight (<see cref="PushThen"/>).</summary>
        public List<Action>? Waiters;
    }

    public static IUserDataCloud? Cloud
    {
        get => EngineRuntime.RunState<State>().Cloud;
        set => EngineRuntime.RunState<State>().Cloud = value;
    }

    public static bool IsPulling => EngineRuntime.RunState<State>().IsPulling;
    public static bool IsPushing => EngineRuntime.RunState<State>().IsPushing;

    /// <summary>A save found a transfer running; the stored record is pushed once when the transfer ends, if online.</summary>
    public static bool IsCloudDirty => EngineRuntime.RunState<State>().CloudDirty;

    /// <summary>
    /// True while the signed-in account's cloud copy is still to be fetched: credentials are saved and no fetch got an
    /// answer, and either no local record exists or the local one was made in that state. Nothing is pushed meanwhile,
    /// so a new device's default record can never replace the account's progress.
    /// </summary>
    public static bool IsCloudCopyPending
    {
        get
        {
            if (EncryptedPrefs.GetBool(CloudCopyPendingKey)) return true;
            var state = EngineRuntime.RunState<State>();
            return !state.CloudAnswered && CredentialsStore.Exists() && !EncryptedPrefs.HasKey<UserData>();
        }
    }

    /// <summary>The stored record, else <see cref="CreateDefault"/> (not saved); either way with a record for every configured character.</summary>
    public static UserData LoadLocalOrDefault()
    {
        var stored = EncryptedPrefs.HasKey<UserData>() ? EncryptedPrefs.Get<UserData>() : null;
        if (stored is not null) EngineRuntime.RunState<State>().LocalReadable = true;
        var data = stored ?? CreateDefault();
        CompleteCharacters(data);
        return data;
    }

    /// <summary>A new player's profile: the loadout's nickname, the starting wallet, one record per character, empty analytics.</summary>
    public static UserData CreateDefault()
    {
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        var root = ConfigAccess.GetRootConfig(economics);
        return new UserData
        {
            Profile = new ProfileData { Name = LoadoutStore.Nickname },
            Progress = new UserProgress
            {
                Currency = new CurrencyData(root.StartGems, root.StartGold),
                Characters = economics.Characters.Select(_ => new CharacterData()).ToArray(),
            },
            Analytics = new AnalyticsData(),
            EventAnalytics = new AnalyticsEventUserData(),
            PropertiesAnalytics = new AnalyticsPropertiesUserData(),
        };
    }

    /// <summary>
    /// A stored profile from before characters were added to the configuration gets a fresh record for
    /// each new one at the end, and for any empty slot; none is ever removed. Returns whether anything was added.
    /// </summary>
    public static bool CompleteCharacters(UserData data)
    {
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        if (data.Progress is null)
        {
            var root = ConfigAccess.GetRootConfig(economics);
            data.Progress = new UserProgress { Currency = new CurrencyData(root.StartGems, root.StartGold) };
        }
        var have = data.Progress.Characters ?? [];
        var need = economics.Characters.Length;
        // An empty slot (a null in the stored list) counts as missing, so no look-up ever hands out null.
        if (have.Length >= need && data.Progress.Characters is not null && Array.IndexOf(have, null) < 0) return false;
        var grown = new CharacterData[Math.Max(need, have.Length)];
        for (var i = 0; i < grown.Length; i++) grown[i] = i < have.Length && have[i] is not null ? have[i] : new CharacterData();
        data.Progress.Characters = grown;
        return true;
    }

    /// <summary>Stores the record in the preferences; nothing goes to the cloud.</summary>
    public static void SaveLocal(UserData data)
    {
        // The first record on a device whose account's copy was never fetched: marked, so it is never pushed over it.
        if (!EncryptedPrefs.HasKey<UserData>() && IsCloudCopyPending && !EncryptedPrefs.GetBool(CloudCopyPendingKey))
        {
            EncryptedPrefs.SetBool(CloudCopyPendingKey, true);
            Log.Warning("The profile is saved on this device before the account's cloud copy could be fetched; it stays off the cloud until the copy is fetched.");
        }
        EncryptedPrefs.Set(data);
        EngineRuntime.RunState<State>().LocalReadable = true;
    }

    public static void ResetLocal() => SaveLocal(CreateDefault());

    /// <summary>
    /// The cloud half of a save: pushes the stored record, then the statistics. Offline nothing happens; while a transfer
    /// runs the save is remembered and pushed once when it ends.
    /// </summary>
    public static void Sync()
    {
        if (Cloud is null || !IsConnected) return;
        var state = EngineRuntime.RunState<State>();
        if (state.IsPushing || state.IsPulling)
        {
            state.CloudDirty = true;
            return;
        }
        Push();
        SyncStatistics();
    }

    /// <summary>
    /// Sends the stored text (what was last saved, not the record in memory) to the cloud copy. While the account's copy
    /// is still to be fetched (<see cref="IsCloudCopyPending"/>) it fetches it instead, and a stored record that does not
    /// read as a profile is set aside, never sent.
    /// </summary>
    public static void Push()
    {
        var cloud = Cloud;
        if (cloud is null) return;
        var state = EngineRuntime.RunState<State>();
        if (!state.LocalReadable && EncryptedPrefs.HasKey<UserData>())
        {
            // Read once per run before the first push: an unreadable record is kept aside and counts as absent.
            state.LocalReadable = EncryptedPrefs.Get<UserData>() is not null;
        }
        if (IsCloudCopyPending)
        {
            if (!state.PendingLogged)
            {
                state.PendingLogged = true;
                Logger.Log(typeof(UserDataStorage), "The account's cloud copy has not been fetched yet: nothing is pushed, the copy is fetched first.");
            }
            Pull();
            return;
        }
        var json = EncryptedPrefs.GetRaw<UserData>();
        if (json.Length == 0) return;
        state.IsPushing = true;
        cloud.Push(nameof(UserData), json, () =>
        {
            state.IsPushing = false;
            TransferEnded(state);
        });
    }

    /// <summary>
    /// Fetches the cloud copy into the preferences; a copy that arrives becomes the record the game works on (the one in
    /// memory is dropped and read again on next use). A failed fetch leaves everything as it was.
    /// </summary>
    public static void Pull()
    {
        var cloud = Cloud;
        if (cloud is null) return;
        var state = EngineRuntime.RunState<State>();
        if (state.IsPulling) return;
        state.IsPulling = true;
        cloud.Pull(nameof(UserData), outcome =>
        {
            state.IsPulling = false;
            if (outcome != CloudPullOutcome.Failed)
            {
                state.CloudAnswered = true;
                state.PendingLogged = false;
                EncryptedPrefs.DeleteKey(CloudCopyPendingKey);
            }
            if (outcome == CloudPullOutcome.Stored)
            {
                state.LocalReadable = true;
                UserDataService.DropLoaded();
            }
            TransferEnded(state);
        });
    }

    private static void TransferEnded(State state)
    {
        if (state.CloudDirty && !state.IsPushing && !state.IsPulling && IsConnected)
        {
            state.CloudDirty = false;
            Push();
            SyncStatistics();
        }
        if (state.IsPushing || state.IsPulling || state.Waiters is not { Count: > 0 } waiters) return;
        state.Waiters = null;
        foreach (var waiter in waiters)
        {
            try
            {
                waiter();
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "UserDataStorage.PushThen");
            }
        }
    }

    /// <summary>
    /// Pushes the stored record as <see cref="Push"/> does (after a transfer already running, if any), then calls
    /// <paramref name="done"/> once, on success or failure, when nothing is in flight any more; at once when nothing
    /// was sent (no cloud, nothing stored). An account change waits on this before it deletes the local record.
    /// </summary>
    public static void PushThen(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var state = EngineRuntime.RunState<State>();
        if (Cloud is not null && (state.IsPushing || state.IsPulling))
        {
            state.CloudDirty = true;
            (state.Waiters ??= []).Add(done);
            return;
        }
        Push();
        if (state.IsPushing || state.IsPulling) (state.Waiters ??= []).Add(done);
        else done();
    }

    /// <summary>The stored record was deleted (an account change): what this run knew about it and its cloud copy goes too.</summary>
    internal static void ForgetLocal()
    {
        EncryptedPrefs.DeleteKey(CloudCopyPendingKey);
        var state = EngineRuntime.RunState<State>();
        state.CloudAnswered = false;
        state.LocalReadable = false;
        state.CloudDirty = false;
        state.PendingLogged = false;
    }

    /// <summary>
    /// Stores a pulled cloud copy: only a "UserData" entity whose data reads as a <see cref="UserData"/>
    /// record is kept, in the indented form. The entity type comes from the server, so anything else is
    /// logged (never its content) and dropped rather than written over another preference. Returns whether it was stored.
    /// </summary>
    public static bool StorePulled(string? entityType, JToken? data)
    {
        if (!string.Equals(entityType, nameof(UserData), StringComparison.Ordinal))
        {
            Log.Warning($"A pulled cloud entity of type \"{Printable(entityType)}\" was ignored: only \"{nameof(UserData)}\" is stored.");
            return false;
        }
        if (data is not JObject record)
        {
            Log.Warning($"The pulled \"{nameof(UserData)}\" holds no record ({data?.Type.ToString() ?? "nothing"}); it was ignored.");
            return false;
        }
        try
        {
            if (JsonSerialization.Deserialize<UserData>(record.ToString(Formatting.None)) is null) return false;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            Log.Warning($"The pulled \"{nameof(UserData)}\" does not read as a profile ({e.GetType().Name}); it was ignored.");
            return false;
        }
        EncryptedPrefs.SetJson(nameof(UserData), record);
        return true;
    }

    private static string Printable(string? text)
    {
        if (text is null) return "(none)";
        var shown = text.Length > 64 ? text[..64] : text;
        return new string(shown.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    /// <summary>Statistics follow a cloud save.</summary>
    internal static void SyncStatistics() => Cloud?.SyncStatistics();

    internal static bool IsConnected => Application.InternetReachability != NetworkReachability.NotReachable;
}
