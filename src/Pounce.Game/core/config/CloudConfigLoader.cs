using CommonUtils;
using DependencyInjection;
using Environments;
using GameData;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace DataModule;

/// <summary>Where a configuration copy pulled from the backend is kept between runs (the encrypted preferences).</summary>
public interface IStoredConfigSource
{
    /// <summary>The stored JSON text of the record named <paramref name="typeName"/>, or null when none is stored.</summary>
    string? GetJson(string typeName);

    /// <summary>Sets aside a stored record that cannot be read, so the next run does not trip over it again.</summary>
    void DiscardCorrupt(string typeName);

    /// <summary>Stores <paramref name="json"/> as the copy of the record named <paramref name="typeName"/>, replacing any earlier one.</summary>
    void Store(string typeName, string json);

    /// <summary>Keeps a pulled text that is no readable record aside (for a look by hand), without touching the stored copy.</summary>
    void KeepAside(string typeName, string json);
}

/// <summary>The backend side of the remote configuration; the backend client provides it.</summary>
public interface IGlobalConfigCloud
{
    /// <summary>
    /// Asks for the first global entity of the build's environment whose type is <paramref name="entityType"/>.
    /// <paramref name="done"/> runs once: on success with the entity's type and data object (both null when there is
    /// none), on failure with false.
    /// </summary>
    void PullFirst(string entityType, Action<bool, string?, JObject?> done);
}

/// <summary>
/// Pulls the remote configuration of the build's environment into the preferences and chooses the
/// configuration the game runs with: the copy last pulled from the backend when one is stored, else the
/// local configuration asset of the build's environment. Without a <see cref="Cloud"/> nothing is pulled
/// and the stored copy, or the local asset, is used.
/// </summary>
public static class CloudConfigLoader
{
    private sealed class State
    {
        public IStoredConfigSource? Stored;
        public IGlobalConfigCloud? Cloud;
        public bool Pulling;
    }

    // Kept per run, like the registry, so each test host starts clean; the game has one for the whole process.
    private static State Current => EngineRuntime.RunState<State>();

    /// <summary>The store of pulled copies; null means no copy was ever pulled.</summary>
    public static IStoredConfigSource? StoredConfigs
    {
        get => Current.Stored;
        set => Current.Stored = value;
    }

    /// <summary>Where configurations are pulled from; null when the run has no backend.</summary>
    public static IGlobalConfigCloud? Cloud
    {
        get => Current.Cloud;
        set => Current.Cloud = value;
    }

    /// <summary>True while a pull is running; the data step waits on it.</summary>
    public static bool IsPulling
    {
        get => Current.Pulling;
        set => Current.Pulling = value;
    }

    /// <summary>
    /// Fetches the global entity of the container entry at <paramref name="environmentIndex"/> and stores its data for
    /// every entry of the build's environment with that entity type, under the type name of the entry's record. A text
    /// that does not read as that record is kept aside and the copy stored before stays. A failed request, an empty list
    /// or a type no entry has stores nothing; <see cref="IsPulling"/> is cleared in every case.
    /// </summary>
    public static void Pull(int environmentIndex)
    {
        var cloud = Cloud;
        if (cloud is null) return;
        var container = Dependencies.Get<ConfigsContainer>()
            ?? throw new InvalidOperationException("The configuration needs a ConfigsContainer in the registry.");
        var entry = container[environmentIndex];
        IsPulling = true;
        Logger.Log(typeof(CloudConfigLoader), "Pull Entity (" + entry.entityType + "). Id:" + entry.entityId + ".");
        var state = Current;
        cloud.PullFirst(entry.entityType, (ok, entityType, data) =>
        {
            try
            {
                if (ok && entityType is not null && data is not null) StorePulled(container, entityType, data);
            }
            finally
            {
                state.Pulling = false;
            }
        });
    }

    private static void StorePulled(ConfigsContainer container, string entityType, JObject data)
    {
        var environment = Dependencies.Get<EnvironmentConfig>()?.environment ?? VersionProvider.Environment;
        var stored = StoredConfigs ??= new EncryptedPrefsConfigSource();
        var text = data.ToString(Newtonsoft.Json.Formatting.None);
        foreach (var entry in container)
        {
            if (entry.environment != environment || !string.Equals(entry.entityType, entityType, StringComparison.Ordinal)) continue;
            if (entry.configContainer?.Config is not { } builtIn) continue;
            var type = builtIn.GetType();
            try
            {
                if (JsonSerialization.Deserialize(text, type) is null) throw new FormatException("The pulled configuration is empty.");
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException or ArgumentException)
            {
                Log.Error($"The pulled configuration \"{entityType}\" does not read as {type.Name} ({e.GetType().Name}{Where(e)}); it was kept aside and the configuration stored before stays.");
                stored.KeepAside(type.Name, text);
                continue;
            }
            stored.Store(type.Name, text);
        }
    }

    /// <summary>The configuration of the container entry at <paramref name="environmentIndex"/>: the stored copy if any, else the entry's asset.</summary>
    public static T? LoadConfig<T>(int environmentIndex) where T : class
    {
        var container = Dependencies.Get<ConfigsContainer>()
            ?? throw new InvalidOperationException("The configuration needs a ConfigsContainer in the registry.");
        var entry = container[environmentIndex];
        var local = entry.configContainer?.Config;
        var typeName = local?.GetType().Name ?? typeof(T).Name;

        var stored = StoredConfigs?.GetJson(typeName);
        if (stored is not null)
        {
            Logger.Log(typeof(CloudConfigLoader), "Config From Persistance");
            try
            {
                if (JsonSerialization.Deserialize<T>(stored) is { } record) return record;
                Log.Error($"The stored configuration \"{typeName}\" is empty; the built-in one is used.");
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or FormatException or InvalidCastException)
            {
                // One unreadable copy must not break every later start, offline too; the built-in asset takes over.
                // The reader's message quotes the stored text, so only where it failed is logged.
                Log.Error($"The stored configuration \"{typeName}\" cannot be read ({e.GetType().Name}{Where(e)}) and is set aside; the built-in one is used.");
                StoredConfigs!.DiscardCorrupt(typeName);
            }
        }
        Logger.Log(typeof(CloudConfigLoader), "Config From Scriptable Object");
        return local as T;
    }

    private static string Where(Exception e) => e switch
    {
        Newtonsoft.Json.JsonReaderException r => $" at {r.Path}, line {r.LineNumber}",
        Newtonsoft.Json.JsonSerializationException s => $" at {s.Path}, line {s.LineNumber}",
        _ => string.Empty,
    };
}
