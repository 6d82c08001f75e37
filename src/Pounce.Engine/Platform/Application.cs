using System.Diagnostics;
using System.Globalization;

namespace Pounce.Engine;

/// <summary>Platform numbers, in the usual numbering.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}

/// <summary>The running application: identity, platform, data folder, frame rate, focus, pause and quit, URLs and the clipboard.</summary>
public static class Application
{
    private static PlatformModule? Module => EngineRuntime.Current?.GetModule<PlatformModule>();

    /// <summary>The product name; names the user data folder.</summary>
    public static string ProductName { get; set; } = "Pounce";

    public static string Version { get; set; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.1.0";

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>False: the game runs as a desktop player.</summary>
    public static bool IsMobile => false;

    /// <summary>False: there is no editor.</summary>
    public static bool IsEditor => false;

    public static bool IsPlaying => true;

    // What the game sets on the application during a run; a new run starts from the defaults.
    private sealed class RunSettings
    {
        public int TargetFrameRate = -1;
        public string? DataPathOverride;
    }

    /// <summary>-1 is the platform default. Read back at once after setting; the window applies it from the next frame. Belongs to the run.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.CurrentState<RunSettings>()?.TargetFrameRate ?? -1;
        set
        {
            EngineRuntime.SetRunValue<RunSettings>(s => s.TargetFrameRate = value, clearing: value == -1);
            Module?.Backend.SetTargetFrameRate(value);
        }
    }

    /// <summary>Keeps the game running while its window is in the background.</summary>
    public static bool RunInBackground
    {
        get => Module?.RunInBackground ?? true;
        set
        {
            if (Module is { } m) m.RunInBackground = value;
        }
    }

    /// <summary>The window has the keyboard focus.</summary>
    public static bool IsFocused => Module?.IsFocused ?? true;

    // Subscribers belong to the run they subscribed in: another run's pause or quit never reaches them.
    private sealed class RunEvents
    {
        public Delegate? PauseChanged;
        public Delegate? FocusChanged;
        public Delegate? Quitting;
    }

    /// <summary>Raised after the pause handlers with the new state (true: paused). Subscribe inside a run.</summary>
    public static event Action<bool>? PauseChanged
    {
        add => EngineRuntime.AddRunHandler<RunEvents>(e => e.PauseChanged, (e, d) => e.PauseChanged = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunEvents>(e => e.PauseChanged, (e, d) => e.PauseChanged = d, value);
    }

    /// <summary>Raised after the focus handlers with the new state (true: focused). Subscribe inside a run.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => EngineRuntime.AddRunHandler<RunEvents>(e => e.FocusChanged, (e, d) => e.FocusChanged = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunEvents>(e => e.FocusChanged, (e, d) => e.FocusChanged = d, value);
    }

    /// <summary>Raised after the quit handlers, before the scenes are torn down. Subscribe inside a run.</summary>
    public static event Action? Quitting
    {
        add => EngineRuntime.AddRunHandler<RunEvents>(e => e.Quitting, (e, d) => e.Quitting = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunEvents>(e => e.Quitting, (e, d) => e.Quitting = d, value);
    }

    private static RunEvents? Events => EngineRuntime.CurrentState<RunEvents>();

    internal static void RaisePauseChanged(bool paused) => Invoke.SafeEvent(() => (Events?.PauseChanged as Action<bool>)?.Invoke(paused), "Application.PauseChanged");
    internal static void RaiseFocusChanged(bool focused) => Invoke.SafeEvent(() => (Events?.FocusChanged as Action<bool>)?.Invoke(focused), "Application.FocusChanged");
    internal static void RaiseQuitting() => Invoke.SafeEvent(() => (Events?.Quitting as Action)?.Invoke(), "Application.Quitting");

    /// <summary>Delivers pause notifications as minimising or restoring would (developer console).</summary>
    public static void SimulatePause(bool paused) => EngineRuntime.Require().RequireModule<PlatformModule>().DeliverPause(paused);

    /// <summary>Delivers focus notifications as switching windows would (developer console).</summary>
    public static void SimulateFocus(bool focused) => EngineRuntime.Require().RequireModule<PlatformModule>().SetFocus(focused);

    /// <summary>
    /// The user data folder: $XDG_DATA_HOME/&lt;product&gt;, else ~/.local/share/&lt;product&gt;
    /// (the application data folder on Windows). The POUNCE_DATA_DIR variable moves it; setting it moves it for the run.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            if (EngineRuntime.CurrentState<RunSettings>()?.DataPathOverride is { } forced) return forced;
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
        set => EngineRuntime.SetRunValue<RunSettings>(s => s.DataPathOverride = value, clearing: value is null);
    }

    /// <summary>Asks the host to end its loop; quit handlers run, the window closes and the process exits with <paramref name="exitCode"/>.</summary>
    public static void Quit(int exitCode = 0)
    {
        var runtime = EngineRuntime.Require();
        runtime.QuitRequested = true;
        runtime.QuitExitCode = exitCode;
    }

    /// <summary>Whether the internet can be reached, from the network interfaces (or as forced).</summary>
    public static NetworkReachability InternetReachability => Module?.Reachability ?? NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Forces <see cref="InternetReachability"/> (an offline switch, tests); null asks the system again.</summary>
    public static void ForceReachability(NetworkReachability? value)
    {
        if (Module is { } m) m.ForcedReachability = value;
    }

    /// <summary>The user's language; settable to pretend another one.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => Module?.LanguageOverride ?? PlatformModule.LanguageOf(CultureInfo.CurrentUICulture);
        set
        {
            if (Module is { } m) m.LanguageOverride = value;
        }
    }

    /// <summary>
    /// Opens a web page, a mail form or a folder in the system's handler. Only absolute http, https and
    /// mailto URLs and file URLs of existing folders are opened; anything else is refused with a
    /// warning. The handler is started as a program with the URL as its only argument, never through a
    /// shell. Returns whether the URL was handed over. Headless runs record it instead.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!UrlOpener.TryValidate(url, out var uri, out var reason))
        {
            Log.Warning($"Refused to open '{UrlOpener.Printable(url)}': {reason}.");
            return false;
        }
        var backend = Module?.Backend;
        if (backend is null)
        {
            Log.Warning("There is no platform to open URLs in this run.");
            return false;
        }
        try
        {
            backend.OpenUrl(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>The system clipboard's text.</summary>
    public static string ClipboardText
    {
        get => Module?.Backend.ClipboardText ?? string.Empty;
        set
        {
            if (Module is { } m) m.Backend.ClipboardText = value ?? string.Empty;
        }
    }

    /// <summary>Copies <paramref name="text"/> to the system clipboard.</summary>
    public static void CopyToClipboard(string text) => ClipboardText = text;
}

/// <summary>Validates URLs for the system handler and starts it without a shell.</summary>
public static class UrlOpener
{
    /// <summary>Whether <paramref name="url"/> may be opened, and the parsed form to hand over.</summary>
    public static bool TryValidate(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the URL is empty";
            return false;
        }
        foreach (var c in url)
        {
            if (!char.IsControl(c)) continue;
            reason = "the URL holds control characters";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute URL";
            return false;
        }
        switch (parsed.Scheme)
        {
            case "http" or "https":
                if (string.IsNullOrEmpty(parsed.Host))
                {
                    reason = "the URL names no host";
                    return false;
                }
                break;
            case "mailto":
                break;
            case "file":
                if (!parsed.IsLoopback && !string.IsNullOrEmpty(parsed.Host))
                {
                    reason = "only local folders can be opened";
                    return false;
                }
                if (!Directory.Exists(parsed.LocalPath))
                {
                    reason = "only existing folders can be opened as files";
                    return false;
                }
                break;
            default:
                reason = $"the scheme '{parsed.Scheme}' is not allowed (only http, https, mailto and file folders)";
                return false;
        }
        uri = parsed;
        reason = string.Empty;
        return true;
    }

    /// <summary>How the system handler is started: a program and one argument, no shell.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        // The escaped form cannot hold spaces or quotes, and an absolute URL never starts with '-'.
        info.ArgumentList.Add(uri.IsFile ? uri.LocalPath : uri.AbsoluteUri);
        return info;
    }

    /// <summary>Starts the system handler for a validated URL and does not wait for it.</summary>
    public static void OpenWithSystem(Uri uri)
    {
        using var process = Process.Start(StartInfo(uri));
    }

    /// <summary>A URL shortened and stripped of control characters, for log lines.</summary>
    internal static string Printable(string? url)
    {
        if (url is null) return "(null)";
        var chars = url.Length > 200 ? url[..200] : url;
        return new string(chars.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
