namespace Pounce.Engine;

/// <summary>Immediate drawing calls queued into this frame.</summary>
public static class Graphics
{
    private static RenderingModule Module => EngineRuntime.Require().RequireModule<RenderingModule>();

    /// <summary>One draw call for up to 1023 copies of a mesh.</summary>
    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = 0)
        => Module.DrawMeshInstanced(mesh, subMesh, material, matrices, count, properties, castShadows, receiveShadows, layer);

    /// <summary>Any number of copies, split into calls of at most 1023; returns the number of calls.</summary>
    public static int DrawMeshInstancedBatched(Mesh mesh, int subMesh, Material material, IReadOnlyList<Matrix4x4> matrices,
        Matrix4x4[] scratch, MaterialPropertyBlock? properties = null, int layer = 0)
    {
        if (scratch.Length < RenderingModule.MaxInstances)
            throw new ArgumentException($"The scratch array needs room for {RenderingModule.MaxInstances} matrices.", nameof(scratch));
        var calls = 0;
        for (var start = 0; start < matrices.Count; start += RenderingModule.MaxInstances)
        {
            var n = Math.Min(RenderingModule.MaxInstances, matrices.Count - start);
            for (var i = 0; i < n; i++) scratch[i] = matrices[start + i];
            Module.DrawMeshInstanced(mesh, subMesh, material, scratch, n, properties, layer: layer);
            calls++;
        }
        return calls;
    }

    /// <summary>Whether instanced drawing is available (always, on both backends).</summary>
    public static bool SupportsInstancing => true;
}

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

/// <summary>One quality level's values.</summary>
public sealed record QualityPreset
{
    public string Name { get; init; } = "Medium";
    public int VSyncCount { get; init; } = 1;
    public int TargetFrameRate { get; init; } = 60;
    public ShadowQuality Shadows { get; init; } = ShadowQuality.HardOnly;
    public ShadowResolution ShadowResolution { get; init; } = ShadowResolution.Medium;
    public float ShadowDistance { get; init; } = 20f;
    public float LodBias { get; init; } = 1f;
    public int MaximumLODLevel { get; init; }
    public int GlobalTextureLimit { get; init; }
    public int AntiAliasing { get; init; } = 2;
    public float RenderScale { get; init; } = 1f;
    public int ParticleBudget { get; init; } = 2000;
    public float StreamingBudget { get; init; } = 256f;
}

/// <summary>
/// The quality level and the values it sets. Everything is stored and readable headless; the window
/// applies what it can (frame pacing, render scale, anti-aliasing, shadows, particle budget).
/// </summary>
public static class QualitySettings
{
    private static readonly object s_lock = new();
    private static QualityPreset[] s_presets = DefaultPresets();
    private static int s_level = 3;

    /// <summary>Raised after a level or a value changed.</summary>
    public static event Action? Changed;

    /// <summary>Six levels from lowest to highest unless replaced.</summary>
    public static QualityPreset[] DefaultPresets() =>
    [
        new() { Name = "VeryLow", Shadows = ShadowQuality.Disable, ShadowResolution = ShadowResolution.Low, ShadowDistance = 0, GlobalTextureLimit = 2, AntiAliasing = 0, RenderScale = 0.6f, ParticleBudget = 200, TargetFrameRate = 30, StreamingBudget = 64, MaximumLODLevel = 2, LodBias = 0.5f },
        new() { Name = "Low", Shadows = ShadowQuality.Disable, ShadowResolution = ShadowResolution.Low, ShadowDistance = 0, GlobalTextureLimit = 1, AntiAliasing = 0, RenderScale = 0.75f, ParticleBudget = 500, TargetFrameRate = 30, StreamingBudget = 96, MaximumLODLevel = 1, LodBias = 0.7f },
        new() { Name = "Medium", Shadows = ShadowQuality.HardOnly, ShadowResolution = ShadowResolution.Low, ShadowDistance = 12, GlobalTextureLimit = 1, AntiAliasing = 0, RenderScale = 0.85f, ParticleBudget = 1000, StreamingBudget = 128, LodBias = 0.85f },
        new() { Name = "High", Shadows = ShadowQuality.HardOnly, ShadowResolution = ShadowResolution.Medium, ShadowDistance = 20, AntiAliasing = 2, RenderScale = 1f, ParticleBudget = 2000, StreamingBudget = 256 },
        new() { Name = "VeryHigh", Shadows = ShadowQuality.All, ShadowResolution = ShadowResolution.High, ShadowDistance = 30, AntiAliasing = 4, RenderScale = 1f, ParticleBudget = 4000, StreamingBudget = 384, LodBias = 1.5f },
        new() { Name = "Ultra", Shadows = ShadowQuality.All, ShadowResolution = ShadowResolution.VeryHigh, ShadowDistance = 40, AntiAliasing = 8, RenderScale = 1f, ParticleBudget = 8000, StreamingBudget = 512, LodBias = 2f },
    ];

    /// <summary>Replaces the levels (read from a JSON table by the game).</summary>
    public static void SetPresets(IReadOnlyList<QualityPreset> presets)
    {
        if (presets.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(presets));
        lock (s_lock)
        {
            s_presets = presets.ToArray();
            s_level = Math.Clamp(s_level, 0, s_presets.Length - 1);
        }
    }

    public static IReadOnlyList<string> Names => s_presets.Select(p => p.Name).ToArray();

    public static int GetQualityLevel() => s_level;

    /// <summary>Applies every value of the level.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        QualityPreset p;
        lock (s_lock)
        {
            if ((uint)index >= (uint)s_presets.Length)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {s_presets.Length} quality levels.");
            s_level = index;
            p = s_presets[index];
        }
        VSyncCount = p.VSyncCount;
        Application.TargetFrameRate = p.TargetFrameRate;
        Shadows = p.Shadows;
        ShadowResolution = p.ShadowResolution;
        ShadowDistance = p.ShadowDistance;
        LodBias = p.LodBias;
        MaximumLODLevel = p.MaximumLODLevel;
        GlobalTextureLimit = p.GlobalTextureLimit;
        if (applyExpensiveChanges) AntiAliasing = p.AntiAliasing;
        RenderScale = p.RenderScale;
        ParticleBudget = p.ParticleBudget;
        StreamingMipmapsMemoryBudget = p.StreamingBudget;
        Changed?.Invoke();
    }

    /// <summary>0: no vertical sync; n: every n-th refresh.</summary>
    public static int VSyncCount { get; set; } = 1;

    public static ShadowQuality Shadows { get; set; } = ShadowQuality.HardOnly;
    public static ShadowResolution ShadowResolution { get; set; } = ShadowResolution.Medium;
    public static float ShadowDistance { get; set; } = 20f;
    public static float LodBias { get; set; } = 1f;
    public static int MaximumLODLevel { get; set; }

    /// <summary>Textures are halved this many times when they load.</summary>
    public static int GlobalTextureLimit { get; set; }

    /// <summary>Multisamples (0, 2, 4, 8); the window smooths edges with a full-screen pass when above 0.</summary>
    public static int AntiAliasing { get; set; } = 2;

    /// <summary>The scene is drawn at this fraction of the window size and scaled up.</summary>
    public static float RenderScale
    {
        get => s_renderScale;
        set => s_renderScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 2f);
    }

    private static float s_renderScale = 1f;

    /// <summary>The most live particles across all systems; emitters are scaled down to fit.</summary>
    public static int ParticleBudget { get; set; } = 2000;

    public static bool StreamingMipmapsActive { get; set; }
    public static float StreamingMipmapsMemoryBudget { get; set; } = 256f;
    public static int StreamingMipmapsMaxLevelReduction { get; set; } = 2;

    /// <summary>Graphics tier, stored only.</summary>
    public static int ActiveTier { get; set; } = 2;
}
