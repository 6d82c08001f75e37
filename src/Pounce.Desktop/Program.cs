using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;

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
        if (ContentPackBuilder.RunCommand(args, GameContent.Register) is { } packed) return packed;
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (DataModule.StringCipher.ValidateSettings() is { } cipherProblem)
        {
            Console.Error.WriteLine(cipherProblem);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunWindow(options);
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
        using var host = new HeadlessHost(new EngineSettings());
        GameContent.Configure(host.Runtime);
        ApplyOffline(options, host.Runtime);
        host.Runtime.Scenes.LoadScene(options.Scene);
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
            GameContent.Configure(host.Runtime);
            ApplyOffline(options, host.Runtime);
            host.Runtime.Scenes.LoadScene(options.Scene);
            var frames = options.Frames ?? (options.ScreenshotPath is not null ? 60 : 0);
            return host.Run(options.ScreenshotPath is null ? frames : 0, options.ScreenshotPath, frames);
        }
    }
}

/// <summary>Command-line options of the desktop app.</summary>
public sealed class LaunchOptions
{
    public const string Usage = """
        Usage: Pounce [--headless] [--frames N] [--screenshot FILE] [--scene KEY] [--size WxH]
               Pounce --build-packs OUTPUT   (writes the content packs; run by the build)
          --headless         run without a window
          --frames N         stop after N frames (headless default 600)
          --screenshot FILE  write frame N (default 60) as a PNG and exit
          --scene KEY        open another scene than the start scene
          --size WxH         window size in pixels (default 1280x720)
          --offline          behave as if there were no network
          --merged-input     touch controls on screen, worked with the mouse as a finger, beside the keys
        """;

    public bool Headless { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool Offline { get; private set; }
    public bool MergedInput { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string Scene { get; private set; } = GameContent.StartScene;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"'{args[i]}' needs a value.");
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
                    o.Scene = Next();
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
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return o;
    }
}
