namespace Pounce.Engine;

/// <summary>Platform numbers, in the usual numbering.</summary>
public enum RuntimePlatform
{
    WindowsPlayer = 2,
    Android = 11,
    LinuxPlayer = 13,
}

/// <summary>The running application: its identity, data folder, frame rate and quitting.</summary>
public static class Application
{
    /// <summary>The product name; names the user data folder.</summary>
    public static string ProductName { get; set; } = "Pounce";

    public static string Version { get; set; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.1.0";

    public static RuntimePlatform Platform => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : RuntimePlatform.LinuxPlayer;

    public static bool IsMobile => false;
    public static bool IsEditor => false;
    public static bool IsPlaying => true;

    /// <summary>-1 is the platform default. Read back at once after setting.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    private static string? s_dataPathOverride;

    /// <summary>
    /// The user data folder: $XDG_DATA_HOME/&lt;product&gt;, else ~/.local/share/&lt;product&gt;
    /// (the application data folder on Windows). The POUNCE_DATA_DIR variable moves it.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (s_dataPathOverride is not null) return s_dataPathOverride;
            var explicitDir = Environment.GetEnvironmentVariable("POUNCE_DATA_DIR");
            if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ProductName);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, ProductName);
        }
        set => s_dataPathOverride = value;
    }

    /// <summary>Asks the host to end its loop; the window closes and the process exits with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode = 0)
    {
        var runtime = EngineRuntime.Require();
        runtime.QuitRequested = true;
        runtime.QuitExitCode = exitCode;
    }
}
