namespace Pounce.Engine;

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
