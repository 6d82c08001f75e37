using DependencyInjection;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The location scenes, the scene loader asset and the registry entries of a location's scene services.</summary>
public static class LocationContent
{
    /// <summary>Scene keys in the order of the configuration's location list (position i plays location i).</summary>
    public static readonly string[] LocationSceneKeys = ["Home", ApartmentLocation.Key, "GardenHouse", "Laundry"];

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterScene(ApartmentLocation.Key, new ApartmentLocation(), package: "locations");
        catalog.RegisterAsset(SceneLoader.FILE_NAME, CreateSceneLoader, builtIn: true);
    }

    public static SceneLoader CreateSceneLoader()
    {
        var loader = new SceneLoader
        {
            initScene = new AssetReferenceScene(BootScene.Key),
            homeScene = new AssetReferenceScene(LocationSceneKeys[0]),
            lobbyScene = new AssetReferenceScene(BootScene.Key),
        };
        foreach (var key in LocationSceneKeys) loader.locationScenes.Add(new AssetReferenceScene(key));
        return loader;
    }

    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(SceneLoader).FullName!, reference = new AssetReference(SceneLoader.FILE_NAME) },
        Scene<GameController>(),
        Scene<LocationBuiltinConfig>(),
        Scene<PlayerFactory>(),
        Scene<HitablesCollection>(),
    ];

    private static DependencyConfig Scene<T>() => new() { typeName = typeof(T).FullName!, isUnique = true };
}
