namespace Pounce.Engine;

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

    /// <summary>Hides the pointer and keeps it in the window, reporting only its movement (mouse look); false gives it back.</summary>
    void SetCursorCaptured(bool captured)
    {
    }
}
