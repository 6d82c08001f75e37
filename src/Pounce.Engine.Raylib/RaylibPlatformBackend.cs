/*
 * Answers the engine's questions about the window by asking raylib on each call, so focus,
 * clipboard and monitor facts are not stored here. Two things are kept: the screen mode last set,
 * and the graphics device facts, which are queried on first use and then reused. SetResolution
 * first leaves whichever special modes are not wanted and then enters the requested one. The
 * device facts come from direct calls into the system's OpenGL library, so the first read of
 * Graphics needs the window's context current on the calling thread.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pounce.Engine.Raylib;

/// <summary>The window's platform services: focus and minimise state, clipboard, monitor facts, screen modes and the graphics device.</summary>
public sealed unsafe partial class RaylibPlatformBackend : IPlatformBackend
{
    private static readonly (int W, int H)[] s_commonSizes =
    [
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900),
        (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (2560, 1600), (3840, 2160),
    ];

    /// <summary>
    /// Records the mode last passed to SetResolution; it is not read back from the window.
    /// </summary>
    private FullScreenMode _mode = FullScreenMode.Windowed;
    private GraphicsInfo? _graphics;

    public bool IsFocused => RL.IsWindowFocused();

    public bool IsMinimized => RL.IsWindowMinimized();

    public string ClipboardText
    {
        // Null becomes an empty string in both directions, so callers never receive null.
        get => RL.GetClipboardText_() ?? string.Empty;
        set => RL.SetClipboardText(value ?? string.Empty);
    }

    /// <summary>Starts the system handler as a program with one argument; raylib's own URL opener goes through a shell and is not used.</summary>
    public void OpenUrl(Uri url) => UrlOpener.OpenWithSystem(url);

    public Resolution MonitorResolution
    {
        get
        {
            var m = RL.GetCurrentMonitor();
            return new Resolution(RL.GetMonitorWidth(m), RL.GetMonitorHeight(m), RL.GetMonitorRefreshRate(m));
        }
    }

    /// <summary>Common sizes that fit the monitor, and the monitor's own size.</summary>
    public IReadOnlyList<Resolution> SupportedResolutions
    {
        get
        {
            var monitor = MonitorResolution;
            var list = new List<Resolution>();
            // Both sides must fit: a 1920x1080 monitor keeps 1680x1050 but drops 1920x1200.
            foreach (var (w, h) in s_commonSizes)
                if (w <= monitor.Width && h <= monitor.Height) list.Add(new Resolution(w, h, monitor.RefreshRate));
            // The common sizes carry the monitor's refresh rate, so that rate cannot make the
            // monitor's own size look new. A monitor reporting zero size yields an empty list.
            if (monitor.Width > 0 && !list.Contains(monitor)) list.Add(monitor);
            // Orders by pixel count, not width: 1280x800 (1,024,000) comes before 1366x768
            // (1,049,088).
            list.Sort(static (a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
            return list;
        }
    }

    public float Dpi
    {
        get
        {
            var m = RL.GetCurrentMonitor();
            var mm = RL.GetMonitorPhysicalWidth(m);
            var px = RL.GetMonitorWidth(m);
            // Physical width is in millimetres, 25.4 to the inch: 1920 pixels over 508 mm is 20
            // inches, giving 96. Zero means the size is unknown.
            return mm > 0 && px > 0 ? px / (mm / 25.4f) : 0f;
        }
    }

    public FullScreenMode FullScreenMode => _mode;

    public void SetResolution(int width, int height, FullScreenMode mode, int refreshRate)
    {
        // Taken before any mode change, so centring below uses the monitor the window started on.
        var monitor = RL.GetCurrentMonitor();
        // Raylib's toggles flip the current state, so each is guarded by a check; an unguarded
        // call could enter the mode it should leave.
        if (mode != FullScreenMode.ExclusiveFullScreen && RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        if (mode != FullScreenMode.FullScreenWindow && RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        if (mode != FullScreenMode.MaximizedWindow && RL.IsWindowState(ConfigFlags.MaximizedWindow)) RL.RestoreWindow();
        switch (mode)
        {
            case FullScreenMode.Windowed:
                RL.SetWindowSize(width, height);
                var mw = RL.GetMonitorWidth(monitor);
                var mh = RL.GetMonitorHeight(monitor);
                var origin = RL.GetMonitorPosition(monitor);
                // Centres on that monitor, whose origin need not be 0,0: 1280x720 on 1920x1080 is
                // offset by 320,180. A larger window keeps its position.
                if (mw >= width && mh >= height) RL.SetWindowPosition((int)origin.X + (mw - width) / 2, (int)origin.Y + (mh - height) / 2);
                break;
            case FullScreenMode.MaximizedWindow:
                RL.MaximizeWindow();
                break;
            case FullScreenMode.FullScreenWindow:
                if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
                break;
            case FullScreenMode.ExclusiveFullScreen:
                // The monitor takes the window's size as its mode when full screen is entered.
                RL.SetWindowSize(width, height);
                if (!RL.IsWindowFullscreen()) RL.ToggleFullscreen();
                break;
        }
        _mode = mode;
    }

    public GraphicsInfo Graphics => _graphics ??= QueryGraphics();

    /// <summary>
    /// Zero or less removes the frame cap.
    /// </summary>
    public void SetTargetFrameRate(int framesPerSecond) => RL.SetTargetFPS(framesPerSecond > 0 ? framesPerSecond : 0);

    public void SetCursorCaptured(bool captured)
    {
        // The cursor's hidden state stands for captured, so repeating a request does nothing.
        if (captured == RL.IsCursorHidden()) return;
        if (captured) RL.DisableCursor();
        else RL.EnableCursor();
    }

    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlTotalMemoryNvx = 0x9048;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GlGetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(uint name, int* value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial uint GlGetError();

    private static GraphicsInfo QueryGraphics()
    {
        string name = "OpenGL device", vendor = "Unknown";
        var memoryMb = 0;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // A null pointer from the driver becomes a null string, which keeps the default
                // name.
                name = Marshal.PtrToStringUTF8((IntPtr)GlGetString(GlRenderer)) ?? name;
                vendor = Marshal.PtrToStringUTF8((IntPtr)GlGetString(GlVendor)) ?? vendor;
                var kb = 0;
                GlGetIntegerv(GlTotalMemoryNvx, &kb);
                // Drivers without the memory query flag an error and leave the value alone.
                if (GlGetError() == 0 && kb > 0) memoryMb = kb / 1024;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        // Off Linux, or without the OpenGL library, the defaults arrive here, with 0 MB for
        // unknown memory. The version and instancing support are fixed, not queried.
        return new GraphicsInfo(name, "OpenGL 3.3", vendor, memoryMb, SupportsInstancing: true);
    }
}
