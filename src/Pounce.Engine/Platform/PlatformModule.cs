using System.Globalization;
using System.Net.NetworkInformation;

namespace Pounce.Engine;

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

    /// <summary>The run has no window (tests, --headless): no pointer to capture, no real network.</summary>
    public bool Headless => _headless;

    public override int Order => -900;

    /// <summary>Losing the focus also pauses the game (off: only minimising pauses).</summary>
    public bool PauseOnFocusLoss { get; set; }

    public bool RunInBackground { get; set; } = true;

    public bool IsFocused => _focused;

    private bool _cursorCaptured;

    /// <summary>The pointer is hidden and held in the window, and the mouse reports only movement (mouse look).</summary>
    public bool CursorCaptured
    {
        get => _cursorCaptured;
        set
        {
            if (_cursorCaptured == value) return;
            _cursorCaptured = value;
            Backend.SetCursorCaptured(value);
        }
    }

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
