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

    /// <summary>
    /// A 4× multisampled window surface. Off by default: every quality level draws the scene into a texture of
    /// its own (scaled, smoothed by the full-screen pass), so only the flat UI would land on the multisampled
    /// surface, where it changes nothing, while the samples make every present and full-screen pass dearer.
    /// </summary>
    public bool Multisampling { get; init; }

    /// <summary>Frames per second to aim for without vertical sync; 0 leaves it to the machine.</summary>
    public int TargetFrameRate { get; init; } = 60;
}

/// <summary>Runs the engine in a resizable desktop window.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibRenderBackend _backend = new();
    private readonly RaylibInput _input = new();
    private readonly WindowOptions _options;

    public WindowHost(EngineSettings settings, WindowOptions? options = null)
    {
        _options = options ?? new WindowOptions();
        // Window creation crashes the process outright without a display, so look first.
        if (DisplayProblem() is { } problem) throw new InvalidOperationException(problem);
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
        Runtime.AddModule(new InputModule(_input));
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
        return DisplayProblem(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>Why the X display named <paramref name="display"/> (the value of DISPLAY) cannot take a window, or null.</summary>
    public static string? DisplayProblem(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
            return "No display: DISPLAY is not set. Run the game in a desktop session, under xvfb-run, or with --headless.";
        return CanOpenDisplay(display) ? null : $"No display: the X display '{display}' does not accept a connection. Check DISPLAY, or run with --headless.";
    }

    /// <summary>
    /// Whether the X server of <paramref name="display"/> ([host]:number[.screen]) takes a connection.
    /// Only the socket is tried: the window library must make the process's first X library call.
    /// </summary>
    internal static bool CanOpenDisplay(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return false;
        // Anything but a plain local or TCP display (a launchd path, say) is left to the window library.
        if (host.Contains('/')) return true;
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                return TryConnect(new System.Net.Sockets.UnixDomainSocketEndPoint(path))
                    || TryConnect(new System.Net.Sockets.UnixDomainSocketEndPoint("\0" + path));
            }
            foreach (var address in System.Net.Dns.GetHostAddresses(host))
                if (TryConnect(new System.Net.IPEndPoint(address, 6000 + number))) return true;
            return false;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Connects and closes at once; gives up after two seconds.</summary>
    private static bool TryConnect(System.Net.EndPoint endPoint)
    {
        var unix = endPoint is System.Net.Sockets.UnixDomainSocketEndPoint;
        using var socket = new System.Net.Sockets.Socket(endPoint.AddressFamily, System.Net.Sockets.SocketType.Stream,
            unix ? System.Net.Sockets.ProtocolType.Unspecified : System.Net.Sockets.ProtocolType.Tcp);
        try
        {
            socket.Blocking = false;
            socket.Connect(endPoint);
            return true;
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode is System.Net.Sockets.SocketError.WouldBlock or System.Net.Sockets.SocketError.InProgress)
        {
            return socket.Poll(2_000_000, System.Net.Sockets.SelectMode.SelectWrite) && socket.Connected;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return false;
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
        _input.Dispose();
        _backend.Dispose();
        RL.CloseWindow();
    }
}
