using DependencyInjection;
using Environments;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace GameData;

/// <summary>
/// Registers the configuration assets with a run's catalog: the global configuration of each
/// environment, the per-environment container, the build's environment and the asset configuration,
/// all read from the data files under content/config/.
/// </summary>
public static class ConfigContent
{
    public const string Folder = "config";
    public const string ConfigsContainerKey = "ConfigsContainer";
    public const string EnvironmentConfigKey = "EnvironmentConfig";
    public const string AssetsConfigKey = "AssetsConfig";

    /// <summary>The catalog key of an environment's <see cref="GlobalConfigAsset"/>.</summary>
    public static string GlobalConfigKey(Environments.Environment environment) => "GlobalConfig." + environment;

    /// <summary>The data file of an environment's global configuration, relative to the content folder.</summary>
    public static string GlobalConfigPath(Environments.Environment environment) => $"{Folder}/GlobalConfig.{environment}.json";

    public const string ConfigsContainerPath = Folder + "/configs-container.json";
    public const string AssetsConfigPath = Folder + "/assets-config.json";

    public static void Register(ContentCatalog catalog)
    {
        foreach (var environment in Enum.GetValues<Environments.Environment>())
        {
            var fileKey = GlobalConfigKey(environment) + ".json";
            catalog.RegisterTextFile(fileKey, GlobalConfigPath(environment), builtIn: true);
            catalog.RegisterAsset(GlobalConfigKey(environment), () => new GlobalConfigAsset { ConfigJson = catalog.Load<TextAsset>(fileKey).Text }, builtIn: true);
        }
        catalog.RegisterTextFile(ConfigsContainerPath, ConfigsContainerPath, builtIn: true);
        catalog.RegisterAsset(ConfigsContainerKey, () => ReadContainer(catalog, catalog.Load<TextAsset>(ConfigsContainerPath).Text), builtIn: true);
        catalog.RegisterTextFile(AssetsConfigPath, AssetsConfigPath, builtIn: true);
        catalog.RegisterAsset(AssetsConfigKey, () => ReadAssetsConfig(catalog.Load<TextAsset>(AssetsConfigPath).Text), builtIn: true);
        catalog.RegisterAsset(EnvironmentConfigKey, () => new EnvironmentConfig { environment = VersionProvider.Environment }, builtIn: true);
    }

    /// <summary>The registry entries through which the configuration service reaches these assets; each is read on its first use.</summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        Asset<EnvironmentConfig>(EnvironmentConfigKey),
        Asset<ConfigsContainer>(ConfigsContainerKey),
        Asset<AssetsConfigAsset>(AssetsConfigKey),
    ];

    private static DependencyConfig Asset<T>(string key) where T : EngineObject
        => new() { typeName = typeof(T).FullName!, reference = new AssetReference(key) };

    /// <summary>Reads the container file; each entry names its local asset by catalog key.</summary>
    public static ConfigsContainer ReadContainer(ContentCatalog catalog, string json)
    {
        var entries = new List<GlobalEntityData>();
        foreach (var item in (JArray?)JObject.Parse(json)["globalEntityDatas"] ?? [])
        {
            var key = (string?)item["configContainer"];
            entries.Add(new GlobalEntityData
            {
                environment = (Environments.Environment)((int?)item["environment"] ?? 0),
                entityId = (string?)item["entityId"] ?? string.Empty,
                entityType = (string?)item["entityType"] ?? string.Empty,
                version = (int?)item["version"] ?? 0,
                configContainer = string.IsNullOrEmpty(key) ? null! : catalog.Load<GameConfigContainer>(key),
                cloudCredentials = item["cloudCredentials"]?.ToObject<CloudConfigCredentials>() ?? new CloudConfigCredentials(),
            });
        }
        return new ConfigsContainer(entries);
    }

    public static AssetsConfigAsset ReadAssetsConfig(string json)
    {
        var character = JObject.Parse(json)["characterConfig"];
        var id = (string?)character?["id"];
        var reference = (string?)character?["addressableReference"];
        return new AssetsConfigAsset
        {
            assetsConfig = new AssetsConfig
            {
                characterConfig = new AssetConfig
                {
                    id = id!,
                    addressableReference = string.IsNullOrEmpty(reference) ? null! : new AssetReferenceGameObject(reference),
                },
            },
        };
    }
}
