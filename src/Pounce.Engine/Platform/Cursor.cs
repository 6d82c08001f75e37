namespace Pounce.Engine;

/// <summary>The mouse pointer of the window.</summary>
public static class Cursor
{
    /// <summary>
    /// Hidden and held in the window while true, so the mouse turns a view without a button held; the
    /// pointer comes back when it is set false. Off in runs without a platform module.
    /// </summary>
    public static bool Captured
    {
        get => EngineRuntime.Current?.GetModule<PlatformModule>()?.CursorCaptured ?? false;
        set
        {
            if (EngineRuntime.Current?.GetModule<PlatformModule>() is { } platform) platform.CursorCaptured = value;
        }
    }
}
