/*
 * Register fills the content catalog with the location scenes, three special views of the
 * apartment, and the scene loader asset. LocationSceneKeys ties things together: Register takes
 * some keys from it by index, and CreateSceneLoader copies it in order into the loader.
 * RegistryEntries refers to that loader by the same SceneLoader.FILE_NAME it is registered under,
 * so the two must stay in step. The apartment's special views are not in the array and so do not
 * become locations of the loader.
 */
using DependencyInjection;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The location scenes, the scene loader asset and the registry entries of a location's scene services.</summary>
public static class LocationContent
{
    /// <summary>Scene keys in the order of the configuration's location list (position i plays location i).</summary>
    /// <summary>The apartment played by the bot (demos, screenshots and soak runs in the window).</summary>
    public const string BotDemoKey = "ApartmentBot";

    /// <summary>The apartment seen from above, for looking over the whole layout.</summary>
    public const string OverviewKey = "ApartmentOverview";

    /// <summary>The apartment seen from inside the bath water.</summary>
    public const string BathViewKey = "ApartmentBathView";

    /// <summary>
    /// Register reads index 0 for the hub and index 3 for the laundry, whose key is spelled out
    /// here. Inserting or reordering entries would register those scenes under the wrong keys and
    /// shift the loader's list.
    /// </summary>
    public static readonly string[] LocationSceneKeys = [HubLocation.Key, ApartmentLocation.Key, GardenHouseLocation.Key, "Laundry"];

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterScene(ApartmentLocation.Key, new ApartmentLocation(), package: "locations");
        catalog.RegisterScene(LocationSceneKeys[0], new HubLocation(), package: "locations");
        catalog.RegisterScene(GardenHouseLocation.Key, new GardenHouseLocation(), package: "locations");
        GardenHouseNpcs.Register(catalog);
        GardenHouseStories.Register(catalog);
        catalog.RegisterScene(LocationSceneKeys[3], new LaundryLocation(), package: "locations");
        LaundryNpcs.Register(catalog);
        // The apartment is built first and the extra object added to the same scene. It has its
        // own catalog key but is given the apartment's name, as are the two views below.
        catalog.RegisterScene(BotDemoKey, b =>
        {
            new ApartmentLocation().Build(b);
            b.Create("Bot").AddComponent<BotInputSource>().restoreWhenAllHit = true;
        }, name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterScene(OverviewKey, b =>
        {
            new ApartmentLocation().Build(b);
            var view = b.Create("Overview Camera");
            var camera = view.AddComponent<Camera>();
            // A high depth draws this camera after those of lower depth, so its picture covers
            // theirs.
            camera.Depth = 100f;
            camera.FieldOfView = 55f;
            camera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
            // The camera stands 15 up and 10 back from the point it looks at, so it tilts down by
            // about 56 degrees.
            view.Transform.Position = new Vector3(0f, 15f, -10.5f);
            view.Transform.LookAt(new Vector3(0f, 0f, -0.5f));
        }, name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterScene(BathViewKey, b =>
        {
            new ApartmentLocation().Build(b);
            // A lens sunk in the bath water, looking along the tub: the underwater look without steering the cat there.
            var view = b.Create("Bath Camera");
            var camera = view.AddComponent<Camera>();
            camera.Depth = 100f;
            camera.FieldOfView = 70f;
            // The small near plane keeps surfaces close to the lens from being cut away.
            camera.NearClipPlane = 0.02f;
            camera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);
            view.Transform.Position = new Vector3(7.5f, 0.3f, -5.25f);
            view.Transform.LookAt(new Vector3(3.5f, 0.6f, -4.2f));
            // The kinematic body without gravity keeps the camera in place while its small trigger
            // sphere can take part in trigger contacts with the water.
            var body = view.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            view.AddComponent<SphereCollider>().IsTrigger = true;
            view.GetComponent<SphereCollider>()!.Radius = 0.05f;
            var underwater = view.AddComponent<GameLogic.Character.CameraUnderwaterEffect>();
            // The field takes a layer mask and not a layer index, hence the shift: layer 4, say,
            // would give 16.
            underwater.waterLayer = 1 << Characters.CatLayers.Water;
            underwater.fogDensity = Characters.CatCharacter.UnderwaterFogDensity;
        }, name: ApartmentLocation.Key, package: "locations");
        catalog.RegisterAsset(SceneLoader.FILE_NAME, CreateSceneLoader, builtIn: true);
        CollectiblesContent.Register(catalog);
        StreamingContent.Register(catalog);
    }

    public static SceneLoader CreateSceneLoader()
    {
        var loader = new SceneLoader
        {
            initScene = new AssetReferenceScene(BootScene.Key),
            homeScene = new AssetReferenceScene(Menus.HomeScene.Key),
            lobbyScene = new AssetReferenceScene(Menus.LobbyScene.Key),
        };
        // Keys are appended in array order, which is what makes a location's index in the loader
        // match its place in LocationSceneKeys.
        foreach (var key in LocationSceneKeys) loader.locationScenes.Add(new AssetReferenceScene(key));
        return loader;
    }

    /// <summary>
    /// Entries come in two kinds: those with a reference name an asset by its key, and those from
    /// Scene&lt;T&gt; carry only a type and the unique flag.
    /// </summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(SceneLoader).FullName!, reference = new AssetReference(SceneLoader.FILE_NAME) },
        Scene<GameController>(),
        Scene<Analytics.AnalyticsGameProcessor>(),
        Scene<LocationBuiltinConfig>(),
        Scene<PlayerFactory>(),
        Scene<HitablesCollection>(),
        Scene<ShadowFactory>(),
        Scene<TimeChallengeActivatorContainer>(),
        Scene<CollectiblesController>(),
        CollectiblesContent.RegistryEntry(),
        Scene<GameLogic.World.SequentialInteractionInitialization>(),
        Scene<GameLogic.NPCsFactory>(),
        new() { typeName = typeof(GameLogic.Quality.NpcQualitySettingsProvider).FullName!, reference = new AssetReference(Characters.HouseholdNpcs.QualitySettingsKey) },
    ];

    /// <summary>
    /// The type's full name, namespace included, is the entry's name, so moving a service to
    /// another namespace changes it.
    /// </summary>
    private static DependencyConfig Scene<T>() => new() { typeName = typeof(T).FullName!, isUnique = true };
}
