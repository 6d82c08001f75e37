namespace Pounce.Engine;

/// <summary>Pictures of the screen, for sharing.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the next rendered frame to a PNG at <paramref name="path"/>, asynchronously; the operation
    /// completes (once) when the file is there. Without a window the file is a 1×1 picture.
    /// </summary>
    public static AsyncOperation<string> CaptureScreenshotAsync(string path)
        => EngineRuntime.Require().RequireModule<RenderingModule>().CaptureScreenshot(path);
}
