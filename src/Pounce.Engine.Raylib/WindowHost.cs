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

    /// <summary>A 4× multisampled window surface (smooth edges and thin lines); off for the lowest quality levels.</summary>
    public bool Multisampling { get; init; } = true;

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
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Multisampling) flags |= ConfigFlags.Msaa4xHint;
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
