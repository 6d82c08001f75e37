namespace Pounce.Engine;

/// <summary>Full-screen passes after the scene is drawn: bloom, vignette, colour grading and edge smoothing.</summary>
public static class PostProcessing
{
    public static bool BloomEnabled { get; set; }
    public static float BloomIntensity { get; set; } = 0.6f;

    /// <summary>Brightness above which pixels glow (0 to 1).</summary>
    public static float BloomThreshold { get; set; } = 0.75f;

    public static bool VignetteEnabled { get; set; }
    public static float VignetteIntensity { get; set; } = 0.35f;

    public static bool ColorGradingEnabled { get; set; }
    public static float Saturation { get; set; } = 1f;
    public static float Contrast { get; set; } = 1f;
    public static float Exposure { get; set; } = 1f;
    public static Color Tint { get; set; } = Color.White;

    /// <summary>Edge smoothing pass (on when the quality level asks for anti-aliasing).</summary>
    public static bool AntiAliasingEnabled => QualitySettings.AntiAliasing > 0;

    public static bool AnyEnabled => BloomEnabled || VignetteEnabled || ColorGradingEnabled || AntiAliasingEnabled;
}
