using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;
using Pounce.Sandbox;

namespace Pounce.Desktop;

/// <summary>Starts the game in a window, or headless with --headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Data is parsed and formatted the same on every machine; the game's language is its own setting.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        if (ContentPackBuilder.RunCommand(args, RegisterContent) is { } packed) return packed;
        if (Vorlane.Scripts.ObjectStreaming.StreamingBakeCommand.RunCommand(args, RegisterContent, Pounce.Game.Locations.StreamingContent.Sources) is { } baked) return baked;
        var scenes = SceneKeys();
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, scenes);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Help(scenes));
            return 0;
        }
        if (DataModule.StringCipher.ValidateSettings() is { } cipherProblem)
        {
            Console.Error.WriteLine(cipherProblem);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>Everything the game's catalog holds in this app: the game's content and the demo scenes.</summary>
    public static void RegisterContent(ContentCatalog catalog)
    {
        GameContent.Register(catalog);
        DemoContent.Register(catalog);
    }

    /// <summary>The keys of every scene the app registers, for checking and listing <c>--scene</c>.</summary>
    public static IReadOnlyList<string> SceneKeys()
    {
        using var runtime = new EngineRuntime(new EngineSettings());
        RegisterContent(runtime.Content);
        return runtime.Content.Entries.Where(e => e.Kind == ContentKind.Scene).Select(e => e.Key).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Sets a run up as the app runs it: the game's content and defaults, the demo scenes, the loopback room server
    /// the game may start, the backend, and the run's view of the user (the age gate and the backend client share one country).
    /// </summary>
    private static void Configure(LaunchOptions options, EngineRuntime runtime)
    {
        GameContent.Configure(runtime);
        DemoContent.Register(runtime.Content);
        runtime.SetState<IRoomServerLauncher>(new EmbeddedRoomServerLauncher());
        ApplyOffline(options, runtime);
        DataModule.AgeGate.CountryCode = Pounce.Backend.Client.UserRegion.Country;
        CloudServices.BackendAccess.Configure(BackendOptions(runtime));
    }

    /// <summary>
    /// The run's backend: a server when the settings file names one, else the backend embedded in this process, storing
    /// in the user data folder (where POUNCE_DATA_DIR puts it).
    /// </summary>
    public static Pounce.Backend.Client.BackendClientOptions BackendOptions(EngineRuntime runtime)
    {
        var data = Application.PersistentDataPath;
        var options = CloudServices.BackendSettings.Load(runtime.Content.Root, data);
        if (options.ServerUrl.Length == 0)
            options.InProcessTransport = Pounce.Backend.EmbeddedBackend.Transport(new Pounce.Backend.BackendOptions { DataFolder = data },
                line => Log.Warning("Embedded backend: " + line));
        return options;
    }

    // Needs the run's platform module, so it is applied once the host exists.
    private static void ApplyOffline(LaunchOptions options, EngineRuntime runtime)
    {
        if (options.Offline && runtime.GetModule<PlatformModule>() is { } platform) platform.ForcedReachability = NetworkReachability.NotReachable;
        // The merged input source is chosen while the mouse acts as finger 0.
        if (options.MergedInput && runtime.GetModule<InputModule>() is { } input) input.MouseAsTouch = true;
    }

    private static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost(new EngineSettings { SoleRunInProcess = true });
        Configure(options, host.Runtime);
        GameContent.OpenScene(host.Runtime, options.Scene);
        var code = host.Run(options.Frames ?? 600);
        if (options.ScreenshotPath is not null) host.RenderBackend.RequestScreenshot(options.ScreenshotPath);
        Console.WriteLine($"Ran {host.FrameCount} frames headless.");
        return code;
    }

    private static int RunWindow(LaunchOptions options)
    {
        var prefsPath = Path.Combine(Application.PersistentDataPath, "prefs.json");
        var settings = new EngineSettings
        {
            FixedFrameTime = false,
            Seed = Environment.TickCount,
            Preferences = new FilePreferencesStore(prefsPath),
            NavigationCacheFolder = Path.Combine(Application.PersistentDataPath, "nav-cache"),
            SoleRunInProcess = true,
        };
        WindowHost host;
        try
        {
            host = new WindowHost(settings, new WindowOptions { Width = options.Width, Height = options.Height });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        using (host)
        {
            Configure(options, host.Runtime);
            GameContent.OpenScene(host.Runtime, options.Scene);
            var frames = options.Frames ?? (options.ScreenshotPath is not null ? 60 : 0);
            return host.Run(options.ScreenshotPath is null ? frames : 0, options.ScreenshotPath, frames);
        }
    }
}

/// <summary>Command-line options of the desktop app.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        Usage: Pounce [--headless] [--frames N] [--screenshot FILE] [--scene KEY] [--size WxH] [--offline] [--merged-input]
               Pounce --build-packs OUTPUT   (writes the content packs; run by the build)
               Pounce --bake-streaming SCENE [--data FOLDER]   (rebuilds a scene's grid of streamed props)
          --headless         run without a window
          --frames N         stop after N frames (headless default 600)
          --screenshot FILE  write frame N (default 60) as a PNG and exit
          --scene KEY        open another scene than the start scene (keys below)
          --size WxH         window size in pixels (default 1280x720)
          --offline          behave as if there were no network
          --merged-input     touch controls on screen, worked with the mouse as a finger, beside the keys
          --help, -h         print this text
        """;

    /// <summary>The options, as listed when an unknown one is given.</summary>
    public const string OptionList = "--headless, --frames N, --screenshot FILE, --scene KEY, --size WxH, --offline, --merged-input, --build-packs OUTPUT, --bake-streaming SCENE, --help";

    /// <summary>The help text: the options and the scene keys.</summary>
    public static string Help(IEnumerable<string> sceneKeys)
        => Usage + Environment.NewLine + $"Scenes: {string.Join(", ", sceneKeys)} (the game starts with {GameContent.StartScene}).";

    public bool Headless { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Offline { get; private set; }
    public bool MergedInput { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string Scene { get; private set; } = GameContent.StartScene;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>
    /// Reads the command line. A bad option or value throws an <see cref="ArgumentException"/> whose
    /// message is one line naming what is wrong and what is valid. A scene key is matched ignoring case
    /// when <paramref name="sceneKeys"/> is given.
    /// </summary>
    public static LaunchOptions Parse(string[] args, IReadOnlyCollection<string>? sceneKeys = null)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"'{args[i]}' needs a value; run with --help for the options.");
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = int.TryParse(Next(), out var f) && f > 0 ? f : throw new ArgumentException("--frames takes a positive whole number.");
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    break;
                case "--scene":
                    o.Scene = SceneKey(Next(), sceneKeys);
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 64 || h < 64)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, for example 1280x720.");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--merged-input":
                    o.MergedInput = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'. Valid options: {OptionList}.");
            }
        }
        return o;
    }

    private static string SceneKey(string given, IReadOnlyCollection<string>? keys)
    {
        if (keys is null || keys.Contains(given, StringComparer.Ordinal)) return given;
        var matches = keys.Where(k => string.Equals(k, given, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (matches.Length == 1) return matches[0];
        throw new ArgumentException($"Unknown scene '{given}'. Valid scenes: {string.Join(", ", keys)}.");
    }
}
