using CommonUtils;
using DependencyInjection;
using GameData;
using Pounce.Engine;

namespace DataModule;

/// <summary>Where a configuration copy pulled from the backend is kept between runs (the encrypted preferences).</summary>
public interface IStoredConfigSource
{
    /// <summary>The stored JSON text of the record named <paramref name="typeName"/>, or null when none is stored.</summary>
    string? GetJson(string typeName);

    /// <summary>Sets aside a stored record that cannot be read, so the next run does not trip over it again.</summary>
    void DiscardCorrupt(string typeName);
}

/// <summary>
/// Chooses the configuration the game runs with: the copy last pulled from the backend when one is
/// stored, else the local configuration asset of the build's environment. The pull itself belongs to
/// the backend client; until it is plugged in, <see cref="StoredConfigs"/> is empty and the local asset is used.
/// </summary>
public static class CloudConfigLoader
{
    private sealed class State
    {
        public IStoredConfigSource? Stored;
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

    /// <summary>True while a pull is running; the data step waits on it.</summary>
    public static bool IsPulling
    {
        get => Current.Pulling;
        set => Current.Pulling = value;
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
