/*
 * Builds a small scene in which the collectible spawners can run on made-up data. A test gets a
 * config from Config and passes it to the constructor, which registers the assets named in the
 * dependency list, sets the static loadout selection and loads a scene through Build. Build
 * creates the floor, templates, spawners and cat and fills the properties, so these are usable
 * once the constructor returns. Tests then step Host, read the containers through Placed or
 * PlacedIds and move the cat with TouchWithCat.
 */
using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>
/// A floor, the game controller, a stand-in cat, a collectible catalogue of four ids (A, B, C, G: G pays a
/// gem) and a collectibles controller with one regular and one one-off spawner over the spots a test gives.
/// </summary>
internal sealed class CollectiblesFixture : IDisposable
{
    public const string SceneName = "Collectibles Test";
    public const string LocationId = "test";

    /// <summary>
    /// Key and IsBase reach only one-off points; a regular spawner ignores them.
    /// </summary>
    public sealed record Spot(string Id, Vector3 At, string? Key = null, bool IsBase = false);

    public TestHost Host { get; }
    public CollectiblesController Controller { get; private set; } = null!;
    public RegularCollectiblesSpawner Regular { get; private set; } = null!;
    public OneOffCollectiblesSpawner OneOff { get; private set; } = null!;
    public CharacterRootController Cat { get; private set; } = null!;
    public Transform RegularContainer { get; private set; } = null!;
    public Transform OneOffContainer { get; private set; } = null!;

    /// <summary>
    /// Overwrites id, displayName and sceneName on the location passed in, so a caller fills in the
    /// counts alone. The ids have to match LocationId and SceneName, because the constructor
    /// selects and loads by them.
    /// </summary>
    public static GlobalConfig Config(LocationConfig location, int spanMin = 2, int spanMax = 6, params CollectibleConfig[] collectibles)
    {
        var config = SessionFixture.Config();
        config.Econimics.Roots[0].CollectiblesSpawnSpanMin = spanMin;
        config.Econimics.Roots[0].CollectiblesSpawnSpanMax = spanMax;
        location.id = LocationId;
        location.displayName = "Test";
        location.sceneName = SceneName;
        // Keeps the session config's first location and puts the test one second; further
        // locations are dropped.
        config.Econimics.Locations = [config.Econimics.Locations[0], location];
        // A params array is empty when nothing is passed, so the length check picks the four
        // default entries.
        config.Econimics.Collectibles = collectibles.Length > 0 ? collectibles :
        [
            new CollectibleConfig { id = "A", displayName = "A", Gold = 2 },
            new CollectibleConfig { id = "B", displayName = "B", Gold = 6 },
            new CollectibleConfig { id = "C", displayName = "C", Gold = 1 },
            new CollectibleConfig { id = "G", displayName = "G", Gems = 3 },
        ];
        return config;
    }

    /// <param name="catalogue">Catalogue ids in order; null ids make an entry without a template.</param>
    public CollectiblesFixture(GlobalConfig config, Spot[] regular, Spot[] oneOff, float offsetPart = 0f, float intervalMinPart = 1f,
        string?[]? catalogue = null, LoadoutSelections? selections = null, Action? beforeLoad = null)
    {
        Host = new TestHost();
        var catalog = Host.Content;
        // The provider is registered while still empty. The asset factory returns this same
        // instance, so the entries that Build adds later reach whoever loads it.
        var provider = new CollectibleProvider();
        catalog.RegisterAsset("config", () => new GlobalConfigAsset { GlobalConfig = config });
        // Loads the config by name inside the factory, so "config" has to be registered before the
        // container is first asked for.
        catalog.RegisterAsset("container", () => new ConfigsContainer([new GlobalEntityData
        {
            environment = Environments.Environment.Development,
            entityId = "entity",
            entityType = "GlobalConfig",
            configContainer = catalog.Load<GameConfigContainer>("config"),
        }]));
        catalog.RegisterAsset("environment", () => new EnvironmentConfig { environment = Environments.Environment.Development });
        catalog.RegisterAsset("collectibles", () => provider);
        // The three asset references must match the names registered above letter for letter. The
        // two controllers have no reference: they are components that Build puts into the scene.
        catalog.RegisterAsset(DependenciesConfig.ResourceName, () => new DependenciesConfig
        {
            dependencies =
            [
                new DependencyConfig { typeName = typeof(EnvironmentConfig).FullName!, reference = new AssetReference("environment") },
                new DependencyConfig { typeName = typeof(ConfigsContainer).FullName!, reference = new AssetReference("container") },
                new DependencyConfig { typeName = typeof(CollectibleProvider).FullName!, reference = new AssetReference("collectibles") },
                new DependencyConfig { typeName = typeof(GameController).FullName!, isUnique = true },
                new DependencyConfig { typeName = typeof(CollectiblesController).FullName!, isUnique = true },
            ],
        }, builtIn: true);
        // The selection is set before the scene loads so that the load already sees the test
        // location. The beforeLoad hook runs after it and can still change global state, such as
        // the game mode.
        GameConfigService.Selections = selections ?? new LoadoutSelections { LocationId = LocationId };
        beforeLoad?.Invoke();
        Host.LoadScene(b => Build(b, provider, catalogue ?? ["A", "B", "C", "G"], regular, oneOff, offsetPart, intervalMinPart), SceneName);
    }

    private void Build(SceneBuilder b, CollectibleProvider provider, string?[] catalogue, Spot[] regular, Spot[] oneOff, float offsetPart, float intervalMinPart)
    {
        var floor = b.Create("Floor");
        // With a box one unit high, a centre at -0.5 puts the top of the floor at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        floor.AddComponent<BoxCollider>();
        floor.IsStatic = true;
        b.Create("GameController").AddComponent<GameController>();

        var templates = b.Create("Templates");
        // The inactive parent keeps the templates from acting as collectibles in the scene
        // themselves.
        templates.SetActive(false);
        var configs = new List<CollectibleProvider.Config>();
        foreach (var id in catalogue)
        {
            if (id is null)
            {
                configs.Add(new CollectibleProvider.Config { collectibleId = "X" });
                continue;
            }
            var template = b.Create("Collectible " + id, templates.Transform);
            var trigger = template.AddComponent<SphereCollider>();
            // The cat's radius is 0.3, so it touches a collectible when the centres are within 0.5
            // of each other. Spots 1.5 apart are therefore picked up one at a time.
            trigger.Radius = 0.2f;
            trigger.IsTrigger = true;
            configs.Add(new CollectibleProvider.Config { collectibleId = id, viewTemplate = template.AddComponent<CollectibleView>() });
        }
        provider.configs = [.. configs];
        // Has to follow the assignment of configs, which it works from.
        provider.Build();

        var controllerObject = b.Create("Collectibles");
        // The controller stays inactive while its spawners, points and containers are wired up,
        // and is activated at the end, so its components don't start on half-filled fields.
        controllerObject.SetActive(false);
        Controller = controllerObject.AddComponent<CollectiblesController>();
        controllerObject.AddComponent<InstanceRegistrator>().instance = Controller;
        Regular = Spawner<RegularCollectiblesSpawner, RegularCollectibleSpawnable>(b, controllerObject.Transform, "Regular", regular, offsetPart, intervalMinPart);
        OneOff = Spawner<OneOffCollectiblesSpawner, OneOffCollectibleSpawnable>(b, controllerObject.Transform, "One-Off", oneOff, offsetPart, intervalMinPart);
        RegularContainer = Regular.collectiblesContainer!;
        OneOffContainer = OneOff.collectiblesContainer!;
        Controller.collectiblesSpawners = [Regular, OneOff];
        controllerObject.SetActive(true);

        var cat = b.Create("Cat");
        cat.Tag = "Player";
        // Starts well away from the spots the tests use, so nothing is picked up until a test
        // moves the cat.
        cat.Transform.Position = new Vector3(-5f, 0.3f, -5f);
        cat.AddComponent<SphereCollider>().Radius = 0.3f;
        var catBody = cat.AddComponent<Rigidbody>();
        catBody.IsKinematic = true;
        Cat = cat.AddComponent<CharacterRootController>();
        Cat.rigidBody = catBody;
    }

    private static TSpawner Spawner<TSpawner, TPoint>(SceneBuilder b, Transform parent, string name, Spot[] spots, float offsetPart, float intervalMinPart)
        where TSpawner : CollectiblesSpawnerBase, new()
        where TPoint : CollectibleSpawnable, new()
    {
        var go = b.Create(name + " Spawner", parent);
        for (var i = 0; i < spots.Length; i++)
        {
            var spotObject = b.Create(name + " Spot " + i, go.Transform);
            spotObject.Transform.Position = spots[i].At;
            var spot = spotObject.AddComponent<TPoint>();
            spot.collectibleId = spots[i].Id;
            if (spot is OneOffCollectibleSpawnable oneOff)
            {
                // Without a key the index makes one, such as "spot0". The key ends up in the
                // stored name: location "test", id "G" and key "fridge_top" give
                // "test_G_fridge_top".
                oneOff.key = spots[i].Key ?? "spot" + i;
                oneOff.isBase = spots[i].IsBase;
            }
        }
        var spawner = go.AddComponent<TSpawner>();
        spawner.spawnSpanOffsetPart = offsetPart;
        spawner.spawnIntervalMinPart = intervalMinPart;
        // The container is a sibling of the spawner object, not its child, so placed collectibles
        // don't mix with the spot objects.
        spawner.collectiblesContainer = b.Create(name + " Collectibles", parent).Transform;
        return spawner;
    }

    /// <summary>
    /// Runs lazily over the live children, so each enumeration shows the container as it is at that
    /// moment. Children without a CollectibleView are passed over.
    /// </summary>
    public IEnumerable<CollectibleView> Placed(Transform container)
    {
        for (var i = 0; i < container.ChildCount; i++)
            if (container.GetChild(i).GameObject.GetComponent<CollectibleView>() is { } view) yield return view;
    }

    /// <summary>
    /// Sorting makes the result independent of spawn order; repeated ids stay, so two placed A's
    /// give two entries.
    /// </summary>
    public List<string> PlacedIds(Transform container) => Placed(container).Select(v => v.CollectibleId).OrderBy(s => s, StringComparer.Ordinal).ToList();

    /// <summary>Puts the stand-in cat onto <paramref name="at"/> and steps until the physics has seen it.</summary>
    public void TouchWithCat(Vector3 at)
    {
        // Goes back to the start first, so that every call is a fresh approach even if the cat
        // already stands at the target. The two steps let that position take effect before the
        // move begins.
        Cat.rigidBody!.Position = new Vector3(-5f, 0.3f, -5f);
        Host.Step(2);
        Cat.rigidBody.MovePosition(at);
        Host.Step(3);
    }

    public static float Now => Time.TimeSinceStart;

    public void Dispose() => Host.Dispose();
}
