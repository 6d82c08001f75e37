using System.Globalization;
using System.Net.NetworkInformation;

namespace Pounce.Engine;

/// <summary>Called on components of active objects when the game is minimised (true) or restored (false).</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}

/// <summary>Called on components of active objects when the window gains (true) or loses (false) the focus.</summary>
public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool focused);
}

/// <summary>Called on components of active objects when the game quits, before anything is torn down.</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}

/// <summary>How the window covers the screen, in the usual numbering.</summary>
public enum FullScreenMode
{
    /// <summary>The monitor switches to the requested resolution.</summary>
    ExclusiveFullScreen = 0,

    /// <summary>A borderless window over the whole monitor.</summary>
    FullScreenWindow = 1,
    MaximizedWindow = 2,
    Windowed = 3,
}

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>Whether the internet can be reached, and how.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>A screen size in pixels with its refresh rate (0: unknown or not stored).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 0)
{
    public override string ToString() => RefreshRate > 0 ? $"{Width} x {Height} @ {RefreshRate}Hz" : $"{Width} x {Height}";
}

/// <summary>What the machine says about its graphics device.</summary>
public readonly record struct GraphicsInfo(string DeviceName, string DeviceType, string Vendor, int MemorySizeMb, bool SupportsInstancing);

/// <summary>The window, monitor and desktop services of a host.</summary>
public interface IPlatformBackend
{
    bool IsFocused { get; }
    bool IsMinimized { get; }

    string ClipboardText { get; set; }

    /// <summary>Hands an already validated absolute URL to the system's handler.</summary>
    void OpenUrl(Uri url);

    /// <summary>The monitor's current mode.</summary>
    Resolution MonitorResolution { get; }

    /// <summary>Modes offered for <see cref="SetResolution"/>, smallest first.</summary>
    IReadOnlyList<Resolution> SupportedResolutions { get; }

    /// <summary>Dots per inch of the monitor; 0 when unknown.</summary>
    float Dpi { get; }

    FullScreenMode FullScreenMode { get; }

    void SetResolution(int width, int height, FullScreenMode mode, int refreshRate);

    GraphicsInfo Graphics { get; }

    /// <summary>-1 or 0: as fast as the machine and vertical sync allow.</summary>
    void SetTargetFrameRate(int framesPerSecond);
}

/// <summary>
/// A platform without a window: every value is stored and reported back, URL opens are recorded
/// instead of run, and focus and minimise can be set to drive the notifications.
/// </summary>
public sealed class NullPlatformBackend(NullRenderBackend? screen = null) : IPlatformBackend
{
    private FullScreenMode _mode = FullScreenMode.Windowed;

    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public string ClipboardText { get; set; } = string.Empty;

    /// <summary>URLs the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public void OpenUrl(Uri url) => OpenedUrls.Add(url.AbsoluteUri);

    public Resolution MonitorResolution { get; set; } = new(1920, 1080, 60);

    public List<Resolution> Resolutions { get; } =
        [new(1280, 720, 60), new(1366, 768, 60), new(1600, 900, 60), new(1920, 1080, 60)];

    public IReadOnlyList<Resolution> SupportedResolutions => Resolutions;

    public float Dpi { get; set; } = 96f;

    public FullScreenMode FullScreenMode => _mode;

    /// <summary>The last request made through <see cref="SetResolution"/>.</summary>
    public Resolution? LastRequest { get; private set; }

    public void SetResolution(int width, int height, FullScreenMode mode, int refreshRate)
    {
        _mode = mode;
        LastRequest = new Resolution(width, height, refreshRate);
        if (screen is not null)
        {
            screen.Width = width;
            screen.Height = height;
        }
    }

    public GraphicsInfo Graphics { get; set; } = new("NullDevice", "Null", "Null", 0, false);

    public int TargetFrameRate { get; private set; } = -1;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;
}

/// <summary>
/// The application services of a run: focus, pause and quit notifications, URL opening, the
/// clipboard, reachability, device facts and the HTTP client. Window state is read in the input step.
/// </summary>
public sealed class PlatformModule : EngineModule
{
    private readonly List<IApplicationPauseHandler> _pauseHandlers = new();
    private readonly List<IApplicationFocusHandler> _focusHandlers = new();
    private readonly List<IApplicationQuitHandler> _quitHandlers = new();
    private readonly bool _headless;
    private bool _focused = true;
    private bool _minimized;
    private bool _pausedByFocus;
    private HttpMessageHandler? _httpHandler;
    private HttpClient? _httpClient;
    private NetworkReachability _cachedReachability;
    private double _reachabilityCheckedAt = double.NegativeInfinity;
    private bool _quitDelivered;

    public PlatformModule(IPlatformBackend backend, bool headless)
    {
        Backend = backend;
        _headless = headless;
        _focused = backend.IsFocused;
        _minimized = backend.IsMinimized;
    }

    public IPlatformBackend Backend { get; }

    public override int Order => -900;

    /// <summary>Losing the focus also pauses the game (off: only minimising pauses).</summary>
    public bool PauseOnFocusLoss { get; set; }

    public bool RunInBackground { get; set; } = true;

    public bool IsFocused => _focused;

    /// <summary>The game is paused (minimised, or unfocused with <see cref="PauseOnFocusLoss"/>).</summary>
    public bool IsPaused => _minimized || _pausedByFocus;

    /// <summary>Forces the reported reachability (an offline switch, tests); null asks the system.</summary>
    public NetworkReachability? ForcedReachability { get; set; }

    /// <summary>Device facts that replace what the machine reports (tests, device-class tries).</summary>
    public SystemInfoOverride SystemInfoOverride { get; } = new();

    /// <summary>The language the game sees as the system's; null detects it from the user's culture.</summary>
    public SystemLanguage? LanguageOverride { get; set; }

    /// <summary>
    /// Where HTTP requests go. Window runs use the network; headless runs answer from a
    /// <see cref="FakeHttpHandler"/> until a test sets another handler.
    /// </summary>
    public HttpMessageHandler HttpHandler
    {
        get => _httpHandler ??= _headless ? new FakeHttpHandler() : new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(30) };
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _httpClient?.Dispose();
            _httpClient = null;
            _httpHandler = value;
        }
    }

    internal HttpClient HttpClient => _httpClient ??= new HttpClient(HttpHandler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    public NetworkReachability Reachability
    {
        get
        {
            if (ForcedReachability is { } forced) return forced;
            if (_headless) return NetworkReachability.ReachableViaLocalAreaNetwork;
            // The interface walk costs a little; once a second is plenty for a connectivity check.
            var now = Runtime.Time.RealtimeAsDouble;
            if (now - _reachabilityCheckedAt >= 1.0 || now < _reachabilityCheckedAt)
            {
                _cachedReachability = QuerySystemReachability();
                _reachabilityCheckedAt = now;
            }
            return _cachedReachability;
        }
    }

    /// <summary>From the network interfaces: one that is up with a route out counts; mobile data interfaces count as carrier networks.</summary>
    public static NetworkReachability QuerySystemReachability()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                var props = ni.GetIPProperties();
                if (props.GatewayAddresses.Count == 0) continue;
                var carrier = ni.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2;
                if (!carrier) return NetworkReachability.ReachableViaLocalAreaNetwork;
                best = NetworkReachability.ReachableViaCarrierDataNetwork;
            }
            return best;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    public override void InputStep()
    {
        var focused = Backend.IsFocused;
        var minimized = Backend.IsMinimized;
        if (minimized != _minimized)
        {
            _minimized = minimized;
            DeliverPause(minimized);
        }
        if (focused != _focused) SetFocus(focused);
    }

    /// <summary>Delivers a focus change (also the developer console's way to simulate one).</summary>
    public void SetFocus(bool focused)
    {
        _focused = focused;
        DeliverFocus(focused);
        if (!PauseOnFocusLoss && !_pausedByFocus) return;
        var pause = !focused && PauseOnFocusLoss;
        if (pause == _pausedByFocus) return;
        _pausedByFocus = pause;
        if (!_minimized) DeliverPause(pause);
    }

    /// <summary>Delivers a pause or resume as minimising and restoring would.</summary>
    public void DeliverPause(bool paused)
    {
        Deliver(_pauseHandlers, h => h.OnApplicationPause(paused), nameof(IApplicationPauseHandler.OnApplicationPause));
        Application.RaisePauseChanged(paused);
    }

    private void DeliverFocus(bool focused)
    {
        Deliver(_focusHandlers, h => h.OnApplicationFocus(focused), nameof(IApplicationFocusHandler.OnApplicationFocus));
        Application.RaiseFocusChanged(focused);
    }

    /// <summary>Quit notifications, once per run, before the scenes are torn down.</summary>
    public override void BeforeTeardown()
    {
        if (_quitDelivered) return;
        _quitDelivered = true;
        Deliver(_quitHandlers, static h => h.OnApplicationQuit(), nameof(IApplicationQuitHandler.OnApplicationQuit));
        Application.RaiseQuitting();
    }

    // Calls every active handler in the loaded scenes; one that throws is logged and the rest still hear of it.
    private void Deliver<T>(List<T> handlers, Action<T> call, string method) where T : class
    {
        handlers.Clear();
        Runtime.Scenes.CollectComponents(handlers, includeInactive: false);
        foreach (var h in handlers)
        {
            if (h is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Exception(e, h as EngineObject, h.GetType().Name + "." + method);
            }
        }
    }

    public override void Shutdown()
    {
        _httpClient?.Dispose();
        _httpClient = null;
        _httpHandler?.Dispose();
        _httpHandler = null;
    }

    /// <summary>The user's language from a culture: Chinese by script or region, other languages by their two-letter code, unknown codes as <see cref="SystemLanguage.Unknown"/>.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        // The invariant culture (no locale set, the C locale) reads as English.
        if (name.Length == 0) return SystemLanguage.English;
        var iso = culture.TwoLetterISOLanguageName;
        if (iso == "zh")
        {
            var traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        return iso switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>Languages in the usual numbering (the numbers are stored in settings).</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41,
    Unknown = 42, Hindi = 43,
}
