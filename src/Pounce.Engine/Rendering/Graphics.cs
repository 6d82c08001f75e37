namespace Pounce.Engine;

/// <summary>Immediate drawing calls queued into this frame.</summary>
public static class Graphics
{
    private static RenderingModule Module => EngineRuntime.Require().RequireModule<RenderingModule>();

    /// <summary>One draw call for up to 1023 copies of a mesh.</summary>
    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true, int layer = 0,
        LightProbeUsage lightProbeUsage = LightProbeUsage.BlendProbes)
        => Module.DrawMeshInstanced(mesh, subMesh, material, matrices, count, properties, castShadows, receiveShadows, layer, lightProbeUsage);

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
/// The quality level and the values it sets, for the run (a new run starts from the defaults; outside a run they
/// read as the defaults). Everything is stored and readable headless; the window applies what it can (frame pacing,
/// render scale, anti-aliasing, shadows, particle budget).
/// </summary>
public static class QualitySettings
{
    private sealed class Values
    {
        public QualityPreset[] Presets = DefaultPresets();
        public int Level = 3;
        public int VSyncCount = 1;
        public ShadowQuality Shadows = ShadowQuality.HardOnly;
        public ShadowResolution ShadowResolution = ShadowResolution.Medium;
        public float ShadowDistance = 20f;
        public float LodBias = 1f;
        public int MaximumLODLevel;
        public int GlobalTextureLimit;
        public int AntiAliasing = 2;
        public float RenderScale = 1f;
        public int ParticleBudget = 2000;
        public bool StreamingMipmapsActive;
        public float StreamingMipmapsMemoryBudget = 256f;
        public int StreamingMipmapsMaxLevelReduction = 2;
        public int ActiveTier = 2;
        public Delegate? Changed;
    }

    // Read outside a run; never written.
    private static readonly Values s_defaults = new();

    private static Values Read => EngineRuntime.CurrentState<Values>() ?? s_defaults;

    private static Values Write => EngineRuntime.RunState<Values>();

    /// <summary>Raised after a level or a value changed. Subscribers belong to their run.</summary>
    public static event Action? Changed
    {
        add => EngineRuntime.AddRunHandler<Values>(v => v.Changed, (v, d) => v.Changed = d, value);
        remove => EngineRuntime.RemoveRunHandler<Values>(v => v.Changed, (v, d) => v.Changed = d, value);
    }

    /// <summary>Six levels from lowest to highest unless replaced.</summary>
    public static QualityPreset[] DefaultPresets() =>
    [
        new() { Name = "VeryLow", VSyncCount = 0, Shadows = ShadowQuality.Disable, ShadowResolution = ShadowResolution.Low, ShadowDistance = 0, GlobalTextureLimit = 2, AntiAliasing = 0, RenderScale = 0.6f, ParticleBudget = 200, TargetFrameRate = 30, StreamingBudget = 64, MaximumLODLevel = 2, LodBias = 0.5f },
        new() { Name = "Low", VSyncCount = 0, Shadows = ShadowQuality.Disable, ShadowResolution = ShadowResolution.Low, ShadowDistance = 0, GlobalTextureLimit = 1, AntiAliasing = 0, RenderScale = 0.75f, ParticleBudget = 500, TargetFrameRate = 30, StreamingBudget = 96, MaximumLODLevel = 1, LodBias = 0.7f },
        new() { Name = "Medium", Shadows = ShadowQuality.HardOnly, ShadowResolution = ShadowResolution.Low, ShadowDistance = 12, GlobalTextureLimit = 1, AntiAliasing = 0, RenderScale = 0.85f, ParticleBudget = 1000, StreamingBudget = 128, LodBias = 0.85f },
        new() { Name = "High", Shadows = ShadowQuality.HardOnly, ShadowResolution = ShadowResolution.Medium, ShadowDistance = 20, AntiAliasing = 2, RenderScale = 1f, ParticleBudget = 2000, StreamingBudget = 256 },
        new() { Name = "VeryHigh", Shadows = ShadowQuality.All, ShadowResolution = ShadowResolution.High, ShadowDistance = 30, AntiAliasing = 4, RenderScale = 1f, ParticleBudget = 4000, StreamingBudget = 384, LodBias = 1.5f },
        new() { Name = "Ultra", Shadows = ShadowQuality.All, ShadowResolution = ShadowResolution.VeryHigh, ShadowDistance = 40, AntiAliasing = 8, RenderScale = 1f, ParticleBudget = 8000, StreamingBudget = 512, LodBias = 2f },
    ];

    /// <summary>Replaces the levels (read from a JSON table by the game).</summary>
    public static void SetPresets(IReadOnlyList<QualityPreset> presets)
    {
        if (presets.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(presets));
        var v = Write;
        v.Presets = presets.ToArray();
        v.Level = Math.Clamp(v.Level, 0, v.Presets.Length - 1);
    }

    public static IReadOnlyList<string> Names => Read.Presets.Select(p => p.Name).ToArray();

    public static int GetQualityLevel() => Read.Level;

    /// <summary>Applies every value of the level.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var v = Write;
        if ((uint)index >= (uint)v.Presets.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {v.Presets.Length} quality levels.");
        v.Level = index;
        var p = v.Presets[index];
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
        (v.Changed as Action)?.Invoke();
    }

    /// <summary>0: no vertical sync; n: every n-th refresh.</summary>
    public static int VSyncCount { get => Read.VSyncCount; set => Write.VSyncCount = value; }

    public static ShadowQuality Shadows { get => Read.Shadows; set => Write.Shadows = value; }
    public static ShadowResolution ShadowResolution { get => Read.ShadowResolution; set => Write.ShadowResolution = value; }
    public static float ShadowDistance { get => Read.ShadowDistance; set => Write.ShadowDistance = value; }
    public static float LodBias { get => Read.LodBias; set => Write.LodBias = value; }
    public static int MaximumLODLevel { get => Read.MaximumLODLevel; set => Write.MaximumLODLevel = value; }

    /// <summary>Textures are halved this many times when they load.</summary>
    public static int GlobalTextureLimit { get => Read.GlobalTextureLimit; set => Write.GlobalTextureLimit = value; }

    /// <summary>Multisamples (0, 2, 4, 8); the window smooths edges with a full-screen pass when above 0.</summary>
    public static int AntiAliasing { get => Read.AntiAliasing; set => Write.AntiAliasing = value; }

    /// <summary>The scene is drawn at this fraction of the window size and scaled up.</summary>
    public static float RenderScale
    {
        get => Read.RenderScale;
        set => Write.RenderScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 2f);
    }

    /// <summary>
    /// The size the scene is drawn at for a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/>:
    /// the window's size times <see cref="RenderScale"/>, rounded to whole pixels (at least one).
    /// </summary>
    public static (int Width, int Height) SceneSize(int windowWidth, int windowHeight)
    {
        var scale = RenderScale;
        return (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    /// <summary>The most live particles across all systems; emitters are scaled down to fit.</summary>
    public static int ParticleBudget { get => Read.ParticleBudget; set => Write.ParticleBudget = value; }

    public static bool StreamingMipmapsActive { get => Read.StreamingMipmapsActive; set => Write.StreamingMipmapsActive = value; }
    public static float StreamingMipmapsMemoryBudget { get => Read.StreamingMipmapsMemoryBudget; set => Write.StreamingMipmapsMemoryBudget = value; }
    public static int StreamingMipmapsMaxLevelReduction { get => Read.StreamingMipmapsMaxLevelReduction; set => Write.StreamingMipmapsMaxLevelReduction = value; }

    /// <summary>Graphics tier, stored only.</summary>
    public static int ActiveTier { get => Read.ActiveTier; set => Write.ActiveTier = value; }
}
