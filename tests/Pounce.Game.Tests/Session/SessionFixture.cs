/*
 * Builds a host with a small configuration, a dependency registry and a scene made in code, so
 * that scoring can be tested without the game's full content. The constructor registers the assets
 * first, then sets the static selections, mode and input, and loads the scene last, because the
 * scene's components depend on them. Build fills Controller, Cat and Props during that load. Tests
 * then walk the cat or call the controller directly, and dispose the fixture to end the run.
 */
using DataModule;
using DependencyInjection;
using Environments;
using GameData;
using GameLogic.Character;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>
/// A small location for scoring tests: a floor, props on it, the game controller and a stand-in cat
/// (a kinematic body tagged "Player" with the cat's root component) that the test moves by hand.
/// </summary>
internal sealed class SessionFixture : IDisposable
{
    /// <summary>
    /// The "test" location in Config uses the same constant; if the two differed, the controller
    /// would log a scene mismatch for that location.
    /// </summary>
    public const string SceneName = "Scoring Test";

    /// <summary>
    /// Reports no movement and no buttons, so the cat moves just where a test sends it.
    /// </summary>
    private sealed class NoInput : IInputSource
    {
        public Vector2 Move => Vector2.Zero;
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => false;
    }

    public TestHost Host { get; }
    /// <summary>
    /// Controller and Cat stay null until Build has run inside the constructor; after construction
    /// tests use them without a check.
    /// </summary>
    public GameController Controller { get; private set; } = null!;
    public CharacterRootController Cat { get; private set; } = null!;
    /// <summary>
    /// Kept in the order of the ids and positions passed in, so Props[i] starts at
    /// propPositions[i].
    /// </summary>
    public List<Hitable> Props { get; } = new();

    /// <summary>The HUD's registry entry (with the game's play screens registered), for tests that read the score label.</summary>
    public static DependencyConfig[] Hud(ContentCatalog catalog)
    {
        // Register puts the play screens into the catalog, but just the HUD's entry, matched by
        // full type name, is returned, so the other screens stay out of the registry.
        PlayScreens.Register(catalog);
        return [.. PlayScreens.RegistryEntries().Where(e => e.typeName == typeof(GameView.UI.HUDViewContainer).FullName)];
    }

    /// <summary>The score label on the HUD, shown (a hidden label shows each score at once rather than counting).</summary>
    public GameView.UI.DataLabelView ScoreLabel()
    {
        // Works in a fixture built with Hud as its moreDependencies; otherwise the HUD has no
        // registry entry to load.
        var hud = Dependencies.Load<GameView.UI.HUDViewContainer>()!.view!;
        hud.SetShown(true);
        return hud.pointsView!;
    }

    /// <summary>
    /// The display name is built from the id, so "vase" reaches combos as "vase name".
    /// </summary>
    public static PropConfig Prop(string id, int points) => new() { id = id, displayName = id + " name", RewardPoints = points };

    /// <summary>
    /// Each call makes a fresh configuration with the given props. Tests rely on its numbers: the
    /// hat's perk of 50 multiplies points by 1.5, and "test" is location index 1 and pays 5 points
    /// per player hit. Changing them or the order of the locations changes expected results
    /// elsewhere.
    /// </summary>
    public static GlobalConfig Config(params PropConfig[] props) => new()
    {
        Econimics = new EconimicsConfig
        {
            Roots = [new RootConfig { Key = "main", MaxStatsLevel = 10 }],
            Stats = [new StatConfig(), new StatConfig(), new StatConfig(), new StatConfig()],
            Characters = [new CharacterConfig { id = "cat", displayName = "Cat", weight = 1f }],
            UpgradePrices = [new CurrencyData(0, 100)],
            Skins = [new SkinConfig { id = "skin", displayName = "Skin", characterId = "cat" }],
            Equipment =
            [
                new EquipmentConfig { id = EquipmentConfig.EmptyEquipmentId, displayName = "none" },
                new EquipmentConfig { id = "hat_points", displayName = "Hat", type = EquipmentSlot.Hat, perkId = "points", perkValue = 50 },
                new EquipmentConfig { id = "shoes_speed", displayName = "Shoes", type = EquipmentSlot.Shoes, perkId = "speed", perkValue = 50 },
            ],
            Locations =
            [
                new LocationConfig { id = "home", displayName = "Home", sceneName = "Home" },
                new LocationConfig { id = "test", displayName = "Test", sceneName = SceneName, multiplayerPointsPerPlayerHit = 5 },
            ],
            Interactions = [],
            Combos = [],
            Props = props,
            Collectibles = [],
            Shop = [],
        },
        Others = new OthersConfig(),
    };

    /// <param name="propPositions">One prop per position, each with the id of the same place in <paramref name="ids"/>.</param>
    /// <param name="moreDependencies">Further registry entries the test needs (views, the per-frame notifier), made from the catalog.</param>
    public SessionFixture(GlobalConfig config, string[] ids, Vector3[] propPositions, LoadoutSelections? selections = null,
        Func<ContentCatalog, DependencyConfig[]>? moreDependencies = null, GameMode mode = GameMode.Singleplayer)
    {
        Host = new TestHost();
        var catalog = Host.Content;
        catalog.RegisterAsset("config", () => new GlobalConfigAsset { GlobalConfig = config });
        // The container loads "config" when it is created, not at this point. Its environment is
        // the same as in the EnvironmentConfig registered below; keep the two equal when changing
        // either.
        catalog.RegisterAsset("container", () => new ConfigsContainer([new GlobalEntityData
        {
            environment = Environments.Environment.Development,
            entityId = "entity",
            entityType = "GlobalConfig",
            configContainer = catalog.Load<GameConfigContainer>("config"),
        }]));
        catalog.RegisterAsset(SceneLoader.FILE_NAME, Pounce.Game.Locations.LocationContent.CreateSceneLoader);
        catalog.RegisterAsset("environment", () => new EnvironmentConfig { environment = Environments.Environment.Development });
        // Entries with a reference are loaded from the catalog. The unique ones have none, because
        // their components are in the scene that Build makes. moreDependencies is called when this
        // asset is created and may register further assets in the catalog; null adds nothing.
        catalog.RegisterAsset(DependenciesConfig.ResourceName, () => new DependenciesConfig
        {
            dependencies =
            [
                new DependencyConfig { typeName = typeof(EnvironmentConfig).FullName!, reference = new AssetReference("environment") },
                new DependencyConfig { typeName = typeof(ConfigsContainer).FullName!, reference = new AssetReference("container") },
                new DependencyConfig { typeName = typeof(SceneLoader).FullName!, reference = new AssetReference(SceneLoader.FILE_NAME) },
                new DependencyConfig { typeName = typeof(GameController).FullName!, isUnique = true },
                new DependencyConfig { typeName = typeof(HitablesCollection).FullName!, isUnique = true },
                .. moreDependencies?.Invoke(catalog) ?? [],
            ],
        }, builtIn: true);
        // Set before the scene loads, because the selected location is compared with the loaded
        // scene. Without selections "test" is chosen, which matches.
        GameConfigService.Selections = selections ?? new LoadoutSelections { LocationId = "test" };
        if (mode != GameMode.Singleplayer) LoadoutStore.SetMode(mode);
        InputQuery.Override = new NoInput();

        Host.LoadScene(b => Build(b, ids, propPositions), SceneName);
        // Two frames let the scene's components start, so that tests meet a controller ready for
        // hits.
        Host.Step(2);
    }

    private void Build(SceneBuilder b, string[] ids, Vector3[] positions)
    {
        // A block one unit high and centred at -0.5 has its upper face at height 0, the level the
        // props and the cat stand on.
        var floor = b.Create("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        floor.AddComponent<BoxCollider>();
        floor.IsStatic = true;

        var controllerObject = b.Create("GameController");
        Controller = controllerObject.AddComponent<GameController>();

        var props = b.Create("Props");
        props.AddComponent<HitablesCollection>();
        for (var i = 0; i < positions.Length; i++)
        {
            // Each prop is a cube with an edge of 0.3 and a light body, placed under the object
            // that holds the HitablesCollection.
            var go = b.Create("Prop " + i, props.Transform);
            go.Transform.Position = positions[i];
            go.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            go.AddComponent<BoxCollider>();
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 0.5f;
            var hitable = go.AddComponent<Hitable>();
            hitable.id = ids[i];
            // With these two the prop takes part in RestoreLevel, which puts it back in its place
            // and lets it be hit again.
            go.AddComponent<RestoreLevelRigidbody>();
            go.AddComponent<RestoreLevelListener>();
            Props.Add(hitable);
        }

        var cat = b.Create("Cat");
        cat.Tag = "Player";
        // The cat starts well clear of props near x = 0, at a height equal to its radius, so it
        // just touches the floor. Its body is kinematic: props do not push it off the path a test
        // gives it.
        cat.Transform.Position = new Vector3(-5f, 0.3f, 0f);
        var collider = cat.AddComponent<SphereCollider>();
        collider.Radius = 0.3f;
        var catBody = cat.AddComponent<Rigidbody>();
        catBody.IsKinematic = true;
        Cat = cat.AddComponent<CharacterRootController>();
        // Assigned by hand, because no player factory builds this cat and WalkCatTo needs the
        // body.
        Cat.rigidBody = catBody;
    }

    /// <summary>Moves the stand-in cat to <paramref name="to"/> at a cat's walking pace (1.5 m/s).</summary>
    public void WalkCatTo(Vector3 to)
    {
        var from = Cat.rigidBody!.Position;
        // Distance over speed gives seconds, and 60 frames make a second: 3 m take 2 s, or 120
        // frames of 0.025 m. Rounding up keeps the pace from exceeding 1.5 m/s, and the minimum of
        // one frame avoids a division by zero when the cat is already there.
        var frames = Math.Max(1, (int)MathF.Ceiling((to - from).Magnitude / 1.5f * 60f));
        for (var i = 1; i <= frames; i++)
        {
            // Each position is worked out from the fixed start, so errors do not add up, and the
            // last frame, with i equal to frames, lands on the target. The small moves let the
            // physics find contacts along the way, which a single jump could pass over.
            Cat.rigidBody.MovePosition(Vector3.Lerp(from, to, i / (float)frames));
            Host.Step();
        }
    }

    // The input override and every other per-run value go with the run.
    public void Dispose() => Host.Dispose();
}
