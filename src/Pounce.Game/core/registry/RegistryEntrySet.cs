using Pounce.Engine;

namespace DependencyInjection;

/// <summary>
/// Registry entries that another assembly adds to the game's configuration (the test scenes' own types, for
/// one): registered in the content catalog under <see cref="KeyPrefix"/> and a name, and read once when the
/// registry's configuration is built. See <c>GameRegistry.AddEntries</c>.
/// </summary>
public sealed class RegistryEntrySet : ConfigAsset
{
    /// <summary>The catalog keys of entry sets begin with this.</summary>
    public const string KeyPrefix = "RegistryEntries/";

    public DependencyConfig[] entries = [];

    /// <summary>Every entry set the catalog holds, in the order of their names (ordinal), entries in their own order.</summary>
    public static IEnumerable<DependencyConfig> Collect(ContentCatalog catalog)
    {
        var keys = catalog.Entries
            .Where(e => e.Kind == ContentKind.Asset && e.Key.StartsWith(KeyPrefix, StringComparison.Ordinal))
            .Select(e => e.Key)
            .Order(StringComparer.Ordinal)
            .ToArray();
        foreach (var key in keys)
            foreach (var entry in catalog.Load<RegistryEntrySet>(key).entries)
                if (entry is not null) yield return entry;
    }
}
