using DependencyInjection;
using GameLogic;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>The registry's configuration asset: which types the game reaches through <see cref="Dependencies"/>, and how.</summary>
public static class GameRegistry
{
    public const string ReturnFromSceneControllerKey = "ReturnFromSceneController";
    public const string LifetimeEventNotifierKey = "LifetimeEventNotifier";
    public const string LogConfigKey = "LogConfig";
    public const string SystemQualityControllerKey = "SystemQualityControllerContainer";

    public static void Register(ContentCatalog catalog)
    {
        LoadingScreens.Register(catalog);
        DialogScreens.Register(catalog);
        PlayScreens.Register(catalog);
        ResultScreens.Register(catalog);
        AdScreens.Register(catalog);
        TouchControls.Register(catalog);
        MenuScreens.Register(catalog);
        IntroRig.Register(catalog);
        TutorialScreens.Register(catalog);
        WalletScreens.Register(catalog);
        LobbyScreens.Register(catalog);
        ShopScreens.Register(catalog);
        LinkScreens.Register(catalog);
        MultiplayerScreens.Register(catalog);
        NetworkPlayScreens.Register(catalog);
        LeaderboardScreens.Register(catalog);
        AccountScreens.Register(catalog);
        CloudServices.BackendContent.Register(catalog);
        StatisticsModule.StatisticsContent.Register(catalog);
        DevelopmentTools.Register(catalog);
        catalog.RegisterTemplate(ReturnFromSceneControllerKey, () => new GameObject("ReturnFromSceneController", typeof(ReturnFromSceneController)), builtIn: true);
        catalog.RegisterTemplate(LifetimeEventNotifierKey, () => new GameObject("LifetimeEventNotifier", typeof(LifetimeEventNotifier)), builtIn: true);
        catalog.RegisterTemplate(SystemQualityControllerKey, () => new GameObject("SystemQualityControllerContainer", typeof(GameLogic.Quality.SystemQualityControllerContainer)), builtIn: true);
        catalog.RegisterAsset(LogConfigKey, CreateLogConfig, builtIn: true);
        catalog.RegisterAsset(DependenciesConfig.ResourceName, () => CreateConfig(catalog), builtIn: true);
    }

    /// <summary>Every line is written; the rules are where categories get switched off for builds.</summary>
    public static LogConfig CreateLogConfig() => new()
    {
        useLogger = true,
        globalLoggingEnabled = true,
        logCategory = true,
        // Developer detail (the household's state changes, each start-up step) stays out of the log unless switched on here.
        logData = [new LogConfig.LogData(string.Empty, true, true), new LogConfig.LogData(CommonUtils.Logger.DebugCategory, false, false)],
    };

    public static DependenciesConfig CreateConfig(ContentCatalog catalog) => new()
    {
        dependencies =
        [
            Scene<InitializationPipeline>(),
            Addressable<ReturnFromSceneController>(ReturnFromSceneControllerKey, unique: true, persistent: true),
            Addressable<LifetimeEventNotifier>(LifetimeEventNotifierKey, unique: true),
            // One engine set-up for the whole run: made at start-up, it re-applies on every level change in every scene.
            Addressable<GameLogic.Quality.SystemQualityControllerContainer>(SystemQualityControllerKey, unique: true, persistent: true),
            // The loading screen outlives the scene whose start-up it covers, so the next scene's load stays on it.
            Addressable<LoadingViewContainer>(LoadingScreens.LoadingViewKey, unique: true, persistent: true),
            Addressable<LoadingLightViewContainer>(LoadingScreens.LoadingLightViewKey, unique: true, persistent: true),
            Addressable<LoadingAddressablesViewContainer>(LoadingScreens.LoadingAddressablesViewKey, unique: true),
            // A scene may place its own camera or input source (registered by an InstanceRegistrator); without one the template is made.
            Addressable<GameLogic.Character.CameraController>(Characters.CatCharacter.GameCameraKey, unique: true),
            Addressable<GameLogic.Character.DesktopInputController>(Characters.CatCharacter.DesktopInputKey, unique: true),
            Addressable<GameLogic.Character.MobileInputController>(TouchControls.Key, unique: true),
            Addressable<GameLogic.Character.EditorInputController>(TouchControls.MergedKey, unique: true),
            GameMusic.RegistryEntry(),
            new DependencyConfig { typeName = typeof(LogConfig).FullName!, templateObject = catalog.Load<LogConfig>(LogConfigKey) },
            .. DialogScreens.RegistryEntries(),
            .. PlayScreens.RegistryEntries(),
            .. ResultScreens.RegistryEntries(),
            .. AdScreens.RegistryEntries(),
            .. MenuScreens.RegistryEntries(),
            IntroRig.RegistryEntry(),
            .. TutorialScreens.RegistryEntries(),
            .. WalletScreens.RegistryEntries(),
            .. LobbyScreens.RegistryEntries(),
            .. ShopScreens.RegistryEntries(),
            .. LinkScreens.RegistryEntries(),
            .. MultiplayerScreens.RegistryEntries(),
            .. NetworkPlayScreens.RegistryEntries(),
            .. LeaderboardScreens.RegistryEntries(),
            .. AccountScreens.RegistryEntries(),
            .. GameData.ConfigContent.RegistryEntries(),
            .. Locations.LocationContent.RegistryEntries(),
            .. QualityContent.RegistryEntries(),
            .. Localization.LocalizationContent.RegistryEntries(),
            .. CloudServices.BackendContent.RegistryEntries(),
            .. StatisticsModule.StatisticsContent.RegistryEntries(),
            .. DevelopmentTools.RegistryEntries(),
            // Last: entries other assemblies registered with the catalog (AddEntries); a type listed twice is reported and the game's entry kept.
            .. RegistryEntrySet.Collect(catalog),
        ],
    };

    /// <summary>
    /// Adds registry entries from outside the game (the test scenes' own types): they join the configuration
    /// when it is built, after the game's own. Call it while content is registered, before the first scene
    /// loads; <paramref name="name"/> keeps one caller's set apart from another's.
    /// </summary>
    public static void AddEntries(ContentCatalog catalog, string name, Func<IEnumerable<DependencyConfig>> entries)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(entries);
        catalog.RegisterAsset(RegistryEntrySet.KeyPrefix + name, () => new RegistryEntrySet { entries = [.. entries()] }, builtIn: true);
    }

    /// <summary>An entry for a type served from a catalog key (a template's component or an asset).</summary>
    public static DependencyConfig Entry<T>(string key, bool unique = false, bool persistent = false, bool unloadOnHide = false) => Addressable<T>(key, unique, persistent, unloadOnHide);

    /// <summary>A type whose one instance is a scene object registered by an <see cref="InstanceRegistrator"/>.</summary>
    private static DependencyConfig Scene<T>() => new() { typeName = typeof(T).FullName!, isUnique = true };

    private static DependencyConfig Addressable<T>(string key, bool unique = false, bool persistent = false, bool unloadOnHide = false) => new()
    {
        typeName = typeof(T).FullName!,
        reference = new AssetReference(key),
        isUnique = unique,
        isPersistent = persistent,
        unloadOnViewDeactivation = unloadOnHide,
    };
}
