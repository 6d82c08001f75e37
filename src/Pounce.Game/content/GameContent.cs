using Pounce.Engine;
using Pounce.Game.Sounds;
using Pounce.Sandbox;

namespace Pounce.Game;

/// <summary>Registers the game's scenes, templates and data files with a run's catalog.</summary>
public static class GameContent
{
    /// <summary>The scene the game opens with.</summary>
    public const string StartScene = BootScene.Key;

    /// <summary>The font of labels that name none: covers the Latin, Cyrillic, Greek, Arabic and Turkish texts.</summary>
    public const string DefaultFontPath = "fonts/DejaVuSans-Pounce.ttf";

    /// <summary>Registers the content and sets the run-wide defaults the game's screens expect.</summary>
    public static void Configure(EngineRuntime runtime)
    {
        Register(runtime.Content);
        UseGamePackProvider(runtime);
        if (runtime.GetModule<UiModule>() is { } ui && File.Exists(Path.Combine(runtime.Settings.ContentRoot, DefaultFontPath)))
            ui.DefaultFont = Font.FromFile(DefaultFontPath);
    }

    /// <summary>
    /// Opens the scene <paramref name="key"/> as the first scene of a run. While a content pack is still
    /// to be downloaded, the download screen comes first and leads on to that scene, so a scene opened
    /// directly on a fresh machine finds the content it goes on to load. The start scene and the
    /// download screen fetch the packs themselves and open at once.
    /// </summary>
    public static void OpenScene(EngineRuntime runtime, string key)
    {
        SelectLocationOf(key);
        // The start-up's launch step makes the back key's controller; a scene opened directly skips it and would
        // leave Escape doing nothing (no pause, no popup closed).
        if (key != StartScene) DependencyInjection.Dependencies.Load<GameLogic.ReturnFromSceneController>();
        if (key is StartScene or ContentDownloadScene.Key || !PacksToDownload(runtime).Any())
        {
            runtime.Scenes.LoadScene(key);
            return;
        }
        runtime.Scenes.LoadScene(ContentDownloadScene.Key);
        if (EngineObject.FindObjectOfType<ContentDownloadScreen>() is { } screen) screen.NextScene = key;
    }

    // A location's scene opened directly plays that location: without this the run would keep the
    // profile's last location and load its people and settings into the wrong place.
    private static void SelectLocationOf(string key)
    {
        int count;
        try
        {
            count = GameData.GameConfigService.GetLocationsCount();
        }
        catch (Exception e) when (e is GameData.GameConfigException or InvalidOperationException)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var location = GameData.GameConfigService.GetLocationAt(i);
            if (!string.Equals(location.sceneName, key, StringComparison.Ordinal)) continue;
            SelectLocation(location.id);
            return;
        }
    }

    /// <summary>Makes <paramref name="locationId"/> the location the next location scene plays (its people, its challenge).</summary>
    public static void SelectLocation(string locationId)
    {
        // A scene opened without the start-up steps reads plain selections; a started game reads the store.
        if (GameData.GameConfigService.Selections is GameData.LoadoutSelections plain) plain.LocationId = locationId;
        else DataModule.LoadoutStore.SetLocationId(locationId);
    }

    /// <summary>The content packs a content source offers that are not on the machine yet.</summary>
    public static IEnumerable<string> PacksToDownload(EngineRuntime runtime)
    {
        if (runtime.GetModule<ContentLoader>() is not { } loader) return [];
        return runtime.Content.Entries.Where(e => !e.BuiltIn && e.Package != ContentCatalog.BasePackage).Select(e => e.Package).Distinct()
            .Where(p => loader.GetPackState(p) == ContentPackState.NotYetOnDevice).ToArray();
    }

    // The packs are opened through the game's provider, which logs each request.
    private static void UseGamePackProvider(EngineRuntime runtime)
    {
        if (runtime.GetModule<ContentLoader>() is not { Settings: null } loader) return;
        var root = runtime.Content.Root;
        var sources = Path.Combine(root, "packs", "sources.json");
        var settings = File.Exists(sources) ? ContentLoaderSettings.FromSourcesFile(sources, root) : new ContentLoaderSettings();
        settings.PackProvider = new GameLogic.GameAssetBundleProvider();
        loader.Configure(settings);
    }

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterScene(BootScene.Key, new BootScene());
        catalog.RegisterScene(Menus.HomeScene.Key, new Menus.HomeScene());
        catalog.RegisterScene(Menus.LobbyScene.Key, new Menus.LobbyScene());
        MenuSounds.Register(catalog);
        catalog.RegisterScene(ContentDownloadScene.Key, new ContentDownloadScene(BootScene.Key));
        Characters.CatCharacter.Register(catalog);
        Characters.HouseholdNpcs.Register(catalog);
        Equipment.EquipmentItems.Register(catalog);
        Locations.LocationContent.Register(catalog);
        QualityContent.Register(catalog);
        GameData.ConfigContent.Register(catalog);
        Localization.LocalizationContent.Register(catalog);
        SoundLibrary.RegisterWith(catalog);
        GameMusic.Register(catalog);
        GameRegistry.Register(catalog);
    }
}
