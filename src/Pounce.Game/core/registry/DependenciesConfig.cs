using Pounce.Engine;

namespace DependencyInjection;

/// <summary>How the registry serves one type: where its template comes from and how its instances live.</summary>
[Serializable]
public sealed class DependencyConfig
{
    /// <summary>The registered type's full name (namespace, a point, the type name).</summary>
    public string typeName = string.Empty;

    /// <summary>Where the content loader finds the template or asset; used when <see cref="templateObject"/> is empty.</summary>
    public AssetReference? reference;

    /// <summary>The template's component of the registered type, or the configuration asset itself.</summary>
    public EngineObject? templateObject;

    public bool isUnique;
    public bool isPersistent;
    public bool unloadOnViewDeactivation;

    /// <summary>True when there is no live template: the entry is served by the loader through <see cref="reference"/>.</summary>
    public bool IsAddressable => !templateObject.IsAlive();
}

/// <summary>The registry's configuration: one entry per registered type, indexed by full type name when loaded.</summary>
public sealed class DependenciesConfig : ConfigAsset
{
    public const string ResourceName = "DependenciesConfig";

    public DependencyConfig[] dependencies = [];

    [NotContent] public Dictionary<string, DependencyConfig> namedDependencies = new(StringComparer.Ordinal);

    protected override void OnLoaded() => RebuildIndex();

    /// <summary>Rebuilds <see cref="namedDependencies"/>; a repeated type name is reported and its first entry kept.</summary>
    public void RebuildIndex()
    {
        namedDependencies.Clear();
        foreach (var entry in dependencies ?? [])
        {
            if (entry is null) continue;
            // One bad row must not hide every entry after it, so duplicates are skipped, not fatal.
            if (!namedDependencies.TryAdd(entry.typeName ?? string.Empty, entry))
                Log.Error($"DependenciesConfig: the type '{entry.typeName}' is listed more than once; the first entry is kept.");
        }
    }

    public bool TryGetDependencyConfig(string typeName, out DependencyConfig config)
    {
        if (namedDependencies.TryGetValue(typeName, out config!)) return true;
        Log.Error("There is no dependency of type " + typeName + " in config");
        return false;
    }

    /// <summary>The built-in resource named "DependenciesConfig" of the running engine.</summary>
    public static DependenciesConfig LoadFromResources() => BuiltInResources.Load<DependenciesConfig>(ResourceName);
}
