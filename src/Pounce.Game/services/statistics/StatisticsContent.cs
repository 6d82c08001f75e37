using DependencyInjection;
using Pounce.Engine;

namespace StatisticsModule;

/// <summary>Registers the statistics service: one persistent object with the service and its focus and distance processors.</summary>
public static class StatisticsContent
{
    public const string StatisticsProcessorKey = "StatisticsProcessor";

    public static void Register(ContentCatalog catalog)
        => catalog.RegisterTemplate(StatisticsProcessorKey,
            () => new GameObject(nameof(StatisticsProcessor), typeof(StatisticsProcessor), typeof(FocusTimeProcessor), typeof(TravelledDistanceProcessor)),
            builtIn: true);

    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(StatisticsProcessor).FullName!, reference = new AssetReference(StatisticsProcessorKey), isUnique = true, isPersistent = true },
    ];
}
