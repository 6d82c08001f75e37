using CommonUtils;
using GameData;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace DataModule;

/// <summary>The backend side of the profile's cloud copy; the backend client provides it.</summary>
public interface IUserDataCloud
{
    /// <summary>Sends <paramref name="json"/> as the singleton entity <paramref name="entityType"/>; <paramref name="done"/> runs on success and on failure.</summary>
    void Push(string entityType, string json, Action done);

    /// <summary>
    /// Fetches the entity's stored text into the preferences through <see cref="UserDataStorage.StorePulled"/>;
    /// <paramref name="done"/> runs on success and on failure.
    /// </summary>
    void Pull(string entityType, Action done);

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
    private sealed class State
    {
        public IUserDataCloud? Cloud;
        public bool IsPulling;
        public bool IsPushing;
    }

    public static IUserDataCloud? Cloud
    {
        get => EngineRuntime.RunState<State>().Cloud;
        set => EngineRuntime.RunState<State>().Cloud = value;
    }

    public static bool IsPulling => EngineRuntime.RunState<State>().IsPulling;
    public static bool IsPushing => EngineRuntime.RunState<State>().IsPushing;

    /// <summary>The stored record, else <see cref="CreateDefault"/> (not saved); either way with a record for every configured character.</summary>
    public static UserData LoadLocalOrDefault()
    {
        var data = (EncryptedPrefs.HasKey<UserData>() ? EncryptedPrefs.Get<UserData>() : null) ?? CreateDefault();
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

    public static void SaveLocal(UserData data) => EncryptedPrefs.Set(data);

    public static void ResetLocal() => SaveLocal(CreateDefault());

    /// <summary>Sends the stored text (what was last saved, not the record in memory) to the cloud copy.</summary>
    public static void Push()
    {
        var cloud = Cloud;
        if (cloud is null) return;
        var state = EngineRuntime.RunState<State>();
        state.IsPushing = true;
        cloud.Push(nameof(UserData), EncryptedPrefs.GetRaw<UserData>(), () => state.IsPushing = false);
    }

    /// <summary>Fetches the cloud copy into the preferences.</summary>
    public static void Pull()
    {
        var cloud = Cloud;
        if (cloud is null) return;
        var state = EngineRuntime.RunState<State>();
        state.IsPulling = true;
        cloud.Pull(nameof(UserData), () => state.IsPulling = false);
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
