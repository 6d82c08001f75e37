/*
 * Forwards ambient and fog values to the current runtime's RenderingModule, which copies them into
 * the frame for each camera it collects, so a change shows from the next collected camera on.
 */
namespace Pounce.Engine;

/// <summary>Scene-wide drawing settings: ambient light and fog.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up anew on every access, so values follow whichever runtime is current; when this is
    /// null, getters return fixed fallbacks and setters drop the value.
    /// </summary>
    private static RenderingModule? Module => EngineRuntime.Current?.GetModule<RenderingModule>();

    public static Color AmbientLight
    {
        // A new module starts at (0.35, 0.35, 0.4), so this fallback shows only while there is no
        // module.
        get => Module?.Ambient ?? new Color(0.3f, 0.3f, 0.35f);
        set { if (Module is { } m) m.Ambient = value; }
    }

    public static bool Fog
    {
        get => Module?.FogEnabled ?? false;
        set { if (Module is { } m) m.FogEnabled = value; }
    }

    public static Color FogColor
    {
        get => Module?.FogColor ?? Color.Gray;
        set { if (Module is { } m) m.FogColor = value; }
    }

    public static FogMode FogMode
    {
        get => Module?.FogMode ?? FogMode.Linear;
        set { if (Module is { } m) m.FogMode = value; }
    }

    public static float FogDensity
    {
        get => Module?.FogDensity ?? 0.01f;
        set { if (Module is { } m) m.FogDensity = value; }
    }

    public static float FogStartDistance
    {
        get => Module?.FogStart ?? 0f;
        set { if (Module is { } m) m.FogStart = value; }
    }

    public static float FogEndDistance
    {
        // The fallback equals the module's initial FogEnd, 300.
        get => Module?.FogEnd ?? 300f;
        set { if (Module is { } m) m.FogEnd = value; }
    }
}
