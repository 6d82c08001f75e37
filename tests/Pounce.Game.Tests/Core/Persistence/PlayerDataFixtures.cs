/*
 * Builds the host and the configuration that the player data tests run on. Host registers a chain
 * of assets by name: the dependency list points to "environment" and "container", and the
 * container loads "config", which holds the GlobalConfig passed in. Through that chain a test's
 * configuration reaches the static game services, so Host has to run before they are used.
 * TempFolder serves the tests that need a preferences file on disk.
 */
using DependencyInjection;
using Environments;
using GameData;
using Pounce.Engine;
using Pounce.Testing;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.PlayerData;

/// <summary>Hosts with a chosen preference store and a small configuration, and a temporary folder per test.</summary>
internal static class PlayerDataFixtures
{
    /// <summary>A run over <paramref name="store"/> (memory when null) with <paramref name="config"/> as the build's configuration.</summary>
    public static TestHost Host(IPreferencesStore? store = null, GlobalConfig? config = null)
    {
        // A new memory store for each call keeps entries of one test out of the next. Pass a store
        // to start from existing entries.
        var host = new TestHost(new EngineSettings { Preferences = store ?? new MemoryPreferencesStore() });
        var catalog = host.Content;
        // Built once, outside the factory below, so that each load of the asset hands out the same
        // configuration object.
        var global = config ?? Config();
        catalog.RegisterAsset("config", () => new GlobalConfigAsset { GlobalConfig = global });
        // The entry is for Development, as is the environment asset below. Change both together,
        // or the configuration would belong to an environment that is not in use.
        catalog.RegisterAsset("container", () => new ConfigsContainer(
        [
            new GlobalEntityData { environment = Environment.Development, entityId = "e", entityType = "GlobalConfig", configContainer = catalog.Load<GameConfigContainer>("config") },
        ]));
        catalog.RegisterAsset("environment", () => new EnvironmentConfig { environment = Environment.Development });
        // The type names are full names taken from the types, and the references must match the
        // asset names registered above.
        catalog.RegisterAsset(DependenciesConfig.ResourceName, () => new DependenciesConfig
        {
            dependencies =
            [
                new DependencyConfig { typeName = typeof(EnvironmentConfig).FullName!, reference = new AssetReference("environment") },
                new DependencyConfig { typeName = typeof(ConfigsContainer).FullName!, reference = new AssetReference("container") },
            ],
        }, builtIn: true);
        // The caller owns the host and has to dispose it.
        return host;
    }

    /// <summary>Two cats with two skins each, equipment, four locations with star thresholds 100/200/300, a starting wallet and a German age limit.</summary>
    public static GlobalConfig Config(int characters = 2) => new()
    {
        Econimics = new EconimicsConfig
        {
            Roots = [new RootConfig { Key = "main", StartGems = 5, StartGold = 250, MaxStatsLevel = 10 }],
            Characters = Enumerable.Range(0, characters).Select(i => new CharacterConfig
            {
                id = "cat_" + i,
                displayName = "Cat " + i,
                speedBase = 2f,
                speedPerLevel = 0.5f,
                jumpBase = 1f,
                jumpPerLevel = 0.25f,
                powerBase = 3f,
                powerPerLevel = 1f,
                pointsBonusBase = 0f,
                pointsBonusPerLevel = 0.1f,
            }).ToArray(),
            Skins =
            [
                new SkinConfig { id = "skin_0a", characterId = "cat_0" }, new SkinConfig { id = "skin_1a", characterId = "cat_1" },
                new SkinConfig { id = "skin_0b", characterId = "cat_0" }, new SkinConfig { id = "skin_1b", characterId = "cat_1" },
            ],
            Equipment = [new EquipmentConfig { id = EquipmentConfig.EmptyEquipmentId }, new EquipmentConfig { id = "hat_1", type = EquipmentSlot.Hat }],
            Locations = new[] { "home", "first", "second", "third" }.Select(id => new LocationConfig
            {
                id = id,
                sceneName = "Location_" + id,
                PointsRequired1Star = 100,
                PointsRequired2Star = 200,
                PointsRequired3Star = 300,
            }).ToArray(),
            UpgradePrices = [], Stats = [], Interactions = [], Combos = [], Props = [], Collectibles = [], Shop = [],
        },
        Others = new OthersConfig
        {
            legal = new LegalConfig
            {
                ageLimitsConfig = new AgePerCountryLimiters { fallbackAge = 13, countriesList = [new AgePerCountryEntry { countryCode = "DE", age = 16 }] },
            },
        },
    };

    /// <summary>A fresh folder under the system's temporary folder, removed when disposed.</summary>
    public sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// The folder is created with the object, under a unique name, so tests running side by
        /// side do not meet.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("pounce-playerdata-").FullName;

        /// <summary>
        /// Only builds the path and creates nothing, so a store can start with its file missing.
        /// System.IO is written out because Path here means the property above.
        /// </summary>
        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            // An IOException, for instance from a file that is still open, is swallowed so that
            // cleaning up does not hide the result of the test. The folder then stays behind.
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
