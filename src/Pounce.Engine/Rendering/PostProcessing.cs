namespace Pounce.Engine;

/// <summary>
/// Full-screen passes after the scene is drawn: bloom, vignette, colour grading and edge smoothing. The values
/// belong to the run (a new run starts from the defaults; outside a run the defaults read back).
/// </summary>
public static class PostProcessing
{
    private sealed class Values
    {
        public bool BloomEnabled;
        public float BloomIntensity = 0.6f;
        public float BloomThreshold = 0.75f;
        public bool VignetteEnabled;
        public float VignetteIntensity = 0.35f;
        public bool ColorGradingEnabled;
        public float Saturation = 1f;
        public float Contrast = 1f;
        public float Exposure = 1f;
        public Color Tint = Color.White;
    }

    // Read outside a run; never written.
    private static readonly Values s_defaults = new();

    private static Values Read => EngineRuntime.CurrentState<Values>() ?? s_defaults;

    private static Values Write => EngineRuntime.RunState<Values>();

    public static bool BloomEnabled { get => Read.BloomEnabled; set => Write.BloomEnabled = value; }
    public static float BloomIntensity { get => Read.BloomIntensity; set => Write.BloomIntensity = value; }

    /// <summary>Brightness above which pixels glow (0 to 1).</summary>
    public static float BloomThreshold { get => Read.BloomThreshold; set => Write.BloomThreshold = value; }

    public static bool VignetteEnabled { get => Read.VignetteEnabled; set => Write.VignetteEnabled = value; }
    public static float VignetteIntensity { get => Read.VignetteIntensity; set => Write.VignetteIntensity = value; }

    public static bool ColorGradingEnabled { get => Read.ColorGradingEnabled; set => Write.ColorGradingEnabled = value; }
    public static float Saturation { get => Read.Saturation; set => Write.Saturation = value; }
    public static float Contrast { get => Read.Contrast; set => Write.Contrast = value; }
    public static float Exposure { get => Read.Exposure; set => Write.Exposure = value; }
    public static Color Tint { get => Read.Tint; set => Write.Tint = value; }

    /// <summary>Edge smoothing pass (on when the quality level asks for anti-aliasing).</summary>
    public static bool AntiAliasingEnabled => QualitySettings.AntiAliasing > 0;

    public static bool AnyEnabled => BloomEnabled || VignetteEnabled || ColorGradingEnabled || AntiAliasingEnabled;
}
