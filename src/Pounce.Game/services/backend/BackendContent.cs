using Analytics;
using DependencyInjection;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace CloudServices;

/// <summary>Registers what the backend, leaderboard and analytics services reach through the registry: the reconnector and the analytics settings.</summary>
public static class BackendContent
{
    public const string CloudReconnectorKey = "CloudReconnector";
    public const string AnalyticsConfigKey = "AnalyticsConfig";
    public const string AnalyticsConfigPath = "config/analytics-config.json";

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(CloudReconnectorKey, () => new GameObject(nameof(CloudReconnector), typeof(CloudReconnector)), builtIn: true);
        catalog.RegisterTextFile(AnalyticsConfigPath, AnalyticsConfigPath, builtIn: true);
        catalog.RegisterAsset(AnalyticsConfigKey, () => ReadAnalyticsConfig(catalog.Load<TextAsset>(AnalyticsConfigPath).Text), builtIn: true);
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(CloudReconnector).FullName!, reference = new AssetReference(CloudReconnectorKey), isUnique = true, isPersistent = true },
        new() { typeName = typeof(AnalyticsConfigAsset).FullName!, reference = new AssetReference(AnalyticsConfigKey) },
    ];

    /// <summary>The analytics settings file: the project key (kept out of shipped files) and the two logging switches.</summary>
    public static AnalyticsConfigAsset ReadAnalyticsConfig(string json)
    {
        var root = JObject.Parse(json);
        return new AnalyticsConfigAsset
        {
            serviceApiKey = (string?)root["serviceApiKey"] ?? string.Empty,
            useLoggingInEditor = (bool?)root["useLoggingInEditor"] ?? false,
            useLoggingInBuild = (bool?)root["useLoggingInBuild"] ?? false,
        };
    }
}
