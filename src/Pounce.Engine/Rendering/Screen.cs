/*
 * Reports the rendering backend's size, or 1280 by 720 without a runtime or rendering module.
 */
namespace Pounce.Engine;

/// <summary>The drawing surface.</summary>
public static partial class Screen
{
    /// <summary>
    /// Looked up on each read, so it follows runtime changes.
    /// </summary>
    private static RenderingModule? Module => EngineRuntime.Current?.GetModule<RenderingModule>();

    public static int Width => Module?.Backend.Width ?? 1280;
    public static int Height => Module?.Backend.Height ?? 720;
}
