using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pounce.Engine.Raylib;

/// <summary>Settings of the game window.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Pounce";
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second to aim for without vertical sync; 0 leaves it to the machine.</summary>
    public int TargetFrameRate { get; init; } = 60;
}

/// <summary>Runs the engine in a resizable desktop window.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibRenderBackend _backend = new();
    private readonly WindowOptions _options;

    public WindowHost(EngineSettings settings, WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        // Window creation crashes the process outright without a display, so look first.
        if (DisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The game window could not be opened (is a display available?).");
        RL.SetExitKey(KeyboardKey.Null);
        if (_options.TargetFrameRate > 0) RL.SetTargetFPS(_options.TargetFrameRate);
        _backend.Initialize();
        Runtime = new EngineRuntime(settings);
        Runtime.AddModule(new InputModule(new RaylibInput()));
        Runtime.AddModule(new RenderingModule(_backend));
        Runtime.AddModule(new AudioModule(new RaylibAudioBackend(Environment.GetEnvironmentVariable("POUNCE_RECORD_AUDIO"))));
        Runtime.AddModule(new PlatformModule(new RaylibPlatformBackend(), headless: false));
        StandardModules.AddTo(Runtime, headless: false);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>
    /// Why no window can be opened on this machine, or null when a display is there. On Linux the
    /// window needs an X display (Xwayland provides one under Wayland): DISPLAY must be set and the
    /// display must accept a connection.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No display: DISPLAY is not set. Run the game in a desktop session, under xvfb-run, or with --headless.";
        return CanOpenDisplay(display) ? null : $"No display: the X display '{display}' does not accept a connection. Check DISPLAY, or run with --headless.";
    }

    private static unsafe bool CanOpenDisplay(string display)
    {
        // Without libX11 there is nothing to ask; the window library reports its own failure. The
        // library stays loaded: the window library loads it again at once.
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
        var name = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<nint, nint>)open)(name);
            if (connection == 0) return false;
            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(name);
        }
    }

    public IRenderBackend RenderBackend => _backend;

    /// <summary>Runs until the window closes, the game quits or <paramref name="maxFrames"/> pass (0: no limit).</summary>
    public int Run(int maxFrames = 0, string? screenshotPath = null, int screenshotFrame = -1)
    {
        var frames = 0;
        var appliedFps = int.MinValue;
        var appliedVSync = -1;
        while (!RL.WindowShouldClose() && !Runtime.QuitRequested)
        {
            // Without run-in-background the game stands still once its loss of focus has been delivered.
            if (!Application.RunInBackground && !RL.IsWindowFocused() && Runtime.GetModule<PlatformModule>() is { IsFocused: false })
            {
                RL.PollInputEvents();
                RL.WaitTime(0.05);
                continue;
            }
            ApplyPacing(ref appliedFps, ref appliedVSync);
            if (screenshotPath is not null && frames + 1 == screenshotFrame) _backend.RequestScreenshot(screenshotPath);
            Runtime.Frame(RL.GetFrameTime());
            frames++;
            if (screenshotPath is not null && frames >= screenshotFrame && _backend.ScreenshotDone) break;
            if (maxFrames > 0 && frames >= maxFrames) break;
        }
        return Runtime.QuitExitCode;
    }

    /// <summary>Frame pacing follows the quality settings and the application's target frame rate.</summary>
    private void ApplyPacing(ref int appliedFps, ref int appliedVSync)
    {
        var vsync = QualitySettings.VSyncCount;
        if (vsync != appliedVSync)
        {
            if (vsync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
        var fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : _options.TargetFrameRate;
        if (fps != appliedFps)
        {
            RL.SetTargetFPS(Math.Max(0, fps));
            appliedFps = fps;
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _backend.Dispose();
        RL.CloseWindow();
    }
}
