/*
 * Supplies the configuration tests with hosts, a small hand-made configuration, paths to the
 * shipped data and an in-memory store. A test usually passes Small() to Host, which registers the
 * configuration and the assets that lead to it, and then calls the static GameConfigService while
 * that host is alive. The sheet and path helpers serve the tests that read the real data: one path
 * points to the copy in the test output, the other to the file in the source tree.
 * MemoryStoredConfigs stands in for stored copies and records which type names were discarded or
 * kept aside.
 */
using CommonUtils;
using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using Pounce.Engine;
using Pounce.Testing;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Config;

/// <summary>Hosts and small configurations for the configuration tests.</summary>
internal static class ConfigFixtures
{
    /// <summary>Where the game's data files land in the test output.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A run with the game's own content and registry, reading the shipped data files.</summary>
    public static TestHost GameHost() => GameTestHost.CreateWithGameContent();

    /// <summary>A run whose container holds one local asset per entry of <paramref name="configs"/>, with the build in <paramref name="environment"/>.</summary>
    public static TestHost Host(Environment environment, params GlobalConfig?[] configs)
    {
        // The asset keys tie this method together: the container entries, the dependency list and
        // the model reference look assets up by the same strings they are registered under. Rename
        // a key in both places.
        var host = new TestHost();
        var catalog = host.Content;
        for (var i = 0; i < configs.Length; i++)
        {
            // The factory below may run after the loop has ended, so it captures this per-pass
            // local. Capturing i would make it read configs at the final index, past the end.
            var config = configs[i];
            // A null entry is allowed and gives an asset whose GlobalConfig is null, which lets a
            // test cover an absent configuration.
            catalog.RegisterAsset("config-" + i, () => new GlobalConfigAsset { GlobalConfig = config! });
        }
        // Entry i gets environment i, capped at 2, the last environment. Four configurations
        // therefore get environments 0, 1, 2 and 2, while their entity ids and types stay distinct
        // through the index.
        catalog.RegisterAsset("container", () => new ConfigsContainer(configs.Select((_, i) => new GlobalEntityData
        {
            environment = (Environment)Math.Min(i, 2),
            entityId = "entity-" + i,
            entityType = "GlobalConfig" + i,
            configContainer = catalog.Load<GameConfigContainer>("config-" + i),
        })));
        // Sets the environment of the build separately from the entries, so a test can ask for an
        // environment that has no entry in the container.
        catalog.RegisterAsset("environment", () => new EnvironmentConfig { environment = environment });
        // One character model with the id "Cat"; its reference resolves to the template registered
        // just below.
        catalog.RegisterAsset("assets", () => new AssetsConfigAsset
        {
            assetsConfig = new AssetsConfig { characterConfig = new AssetConfig { id = "Cat", addressableReference = new AssetReferenceGameObject("cat-model") } },
        });
        catalog.RegisterTemplate("cat-model", () => new GameObject("cat-model"));
        // Maps the full name of a type to the asset that provides it. The names come from typeof,
        // so renaming a type keeps the list correct.
        catalog.RegisterAsset(DependenciesConfig.ResourceName, () => new DependenciesConfig
        {
            dependencies =
            [
                new DependencyConfig { typeName = typeof(EnvironmentConfig).FullName!, reference = new AssetReference("environment") },
                new DependencyConfig { typeName = typeof(ConfigsContainer).FullName!, reference = new AssetReference("container") },
                new DependencyConfig { typeName = typeof(AssetsConfigAsset).FullName!, reference = new AssetReference("assets") },
            ],
        }, builtIn: true);
        return host;
    }

    /// <summary>
    /// A single configuration becomes entry 0, whose environment value matches the Development
    /// build chosen here.
    /// </summary>
    public static TestHost Host(GlobalConfig config) => Host(Environment.Development, config);

    /// <summary>
    /// The display name falls back to the id. Items compare by these two values, so two calls with
    /// the same id give equal but separate objects, as with the doubled "lamp" prop.
    /// </summary>
    public static T Item<T>(string id, string? name = null) where T : ObjectConfig, new() => new() { id = id, displayName = name ?? id };

    /// <summary>A small configuration: two cats, skins listed out of character order, hats with glasses between them, three locations.</summary>
    public static GlobalConfig Small() => new()
    {
        Econimics = new EconimicsConfig
        {
            Roots = [new RootConfig { Key = "main", MaxStatsLevel = 10, StartGold = 100 }, new RootConfig { Key = "other", MaxStatsLevel = 99 }],
            Stats = [new StatConfig { max = 1 }, new StatConfig { max = 2 }, new StatConfig { max = 3 }, new StatConfig { max = 4 }, new StatConfig { max = 5 }],
            Characters = [Item<CharacterConfig>("cat_a"), Item<CharacterConfig>("cat_b")],
            UpgradePrices = [new CurrencyData(0, 100), new CurrencyData(0, 150)],
            Skins =
            [
                Skin("skin_b1", "cat_b"), Skin("skin_a1", "cat_a"), Skin("skin_b2", "cat_b"), Skin("skin_a2", "cat_a"), Skin("skin_orphan", "cat_x"),
            ],
            Equipment =
            [
                new EquipmentConfig { id = EquipmentConfig.EmptyEquipmentId },
                Gear("hat_1", EquipmentSlot.Hat, "points", 5),
                Gear("glasses_1", EquipmentSlot.Glasses, "gold_collected", 10),
                Gear("glasses_2", EquipmentSlot.Glasses, "points_from_interactions", 10),
                Gear("hat_2", EquipmentSlot.Hat, "points_from_combos", 15),
                Gear("collar_1", EquipmentSlot.Collar, "power", 5),
                Gear("shoes_1", EquipmentSlot.Shoes, "speed", 5),
            ],
            Locations = [Item<LocationConfig>("home"), Item<LocationConfig>("first"), Item<LocationConfig>("second")],
            Interactions = [Item<InteractionConfig>("washer")],
            Combos = [Item<ComboConfig>("combo_1"), Item<ComboConfig>("combo_twice"), Item<ComboConfig>("combo_twice")],
            Props = [Item<PropConfig>("vase"), Item<PropConfig>("lamp"), Item<PropConfig>("lamp")],
            Collectibles = [Item<CollectibleConfig>("coin")],
            Shop = [Item<OfferConfig>("pack")],
        },
        Others = new OthersConfig { ads = new AdsConfig { adsCountPerDay = 3 }, social = new SocialConfig { discordUrl = "https://example.com" } },
    };

    /// <summary>
    /// Gems and gold are left at their defaults, so these skins have no price.
    /// </summary>
    private static SkinConfig Skin(string id, string character) => new() { id = id, displayName = id, characterId = character };

    private static EquipmentConfig Gear(string id, EquipmentSlot slot, string perk, int value)
        => new() { id = id, displayName = id, type = slot, perkId = perk, perkValue = value };

    /// <summary>The texts of the shipped economics sheets, in the parser's order.</summary>
    public static string[] ShippedSheets(Environment environment = Environment.Development)
    {
        // sheets.json lists, per environment, the sheets by name, with a file name relative to the
        // configuration folder in url.
        var sources = JsonSerialization.Deserialize<GoogleSheetsConfig>(File.ReadAllText(Path.Combine(ContentRoot, ConfigContent.Folder, "sheets.json")))!;
        var sheets = sources.environmentConfigs.Single(e => e.environment == environment).sheets;
        // BuildEconomicsConfig takes its sheets by position, so the texts must follow SheetNames
        // and not the order in sheets.json. Single throws when a sheet is absent or listed twice.
        return EconomicsConfigParser.SheetNames
            .Select(name => File.ReadAllText(Path.Combine(ContentRoot, ConfigContent.Folder, sheets.Single(s => s.name == name).url)))
            .ToArray();
    }

    /// <summary>
    /// This is the copy in the test output; rewriting it would leave the source tree unchanged.
    /// </summary>
    public static string ShippedConfigPath(Environment environment) => Path.Combine(ContentRoot, ConfigContent.GlobalConfigPath(environment));

    /// <summary>The same file in the source tree, found by walking up from the test output.</summary>
    public static string SourceConfigPath(Environment environment)
    {
        // Starts in the output folder and tries each parent in turn. At the file system root
        // Parent is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Pounce.Game", "content", "data", ConfigContent.GlobalConfigPath(environment));
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("The source tree's configuration file was not found above the test output.");
    }
}

/// <summary>A stored-copy source kept in memory.</summary>
internal sealed class MemoryStoredConfigs : IStoredConfigSource
{
    /// <summary>
    /// Ordinal keys make type names match by exact case.
    /// </summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    public List<string> Discarded { get; } = [];

    /// <summary>
    /// Gives null for a type name that has no stored copy.
    /// </summary>
    public string? GetJson(string typeName) => Values.GetValueOrDefault(typeName);

    public void DiscardCorrupt(string typeName)
    {
        // The name is recorded even when nothing was stored under it, since Remove does not fail
        // on an absent key.
        Discarded.Add(typeName);
        Values.Remove(typeName);
    }

    public void Store(string typeName, string json) => Values[typeName] = json;

    /// <summary>
    /// Shares the Discarded list with DiscardCorrupt but leaves Values as it is and drops the json.
    /// To tell the two calls apart, a test must also look at Values.
    /// </summary>
    public void KeepAside(string typeName, string json) => Discarded.Add(typeName);
}
