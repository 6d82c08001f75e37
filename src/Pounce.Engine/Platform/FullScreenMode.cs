namespace Pounce.Engine;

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
