namespace Pounce.Engine;

// Three ways of describing the camera's full-screen effects, all drawn by the one chain of
// PostProcessing: a profile with one model per effect, a light settings asset, and volumes holding
// profiles read by a layer on the camera. Each frame the scene camera's enabled one sets the chain.

/// <summary>One effect of a <see cref="PostProcessingProfile"/>.</summary>
public class PostProcessingModel
{
    private bool _enabled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value && !_enabled) Revalidate();
            _enabled = value;
        }
    }

    /// <summary>Times the model was switched on and brought up to date.</summary>
    public int Revalidations { get; private set; }

    protected virtual void Revalidate() => Revalidations++;
}

public sealed class VignetteModel : PostProcessingModel
{
    public float Intensity = 0.35f;
}

public sealed class BloomModel : PostProcessingModel
{
    public float Intensity = 0.6f;
    public float Threshold = 0.75f;
}

/// <summary>Colour grading; switching it on rebuilds its lookup table.</summary>
public sealed class ColorGradingModel : PostProcessingModel
{
    public float Saturation = 1f;
    public float Contrast = 1f;
    public float Exposure = 1f;
    public Color Tint = Color.White;

    /// <summary>Bumped each time the lookup is rebuilt.</summary>
    public int LutVersion { get; private set; }

    protected override void Revalidate()
    {
        base.Revalidate();
        LutVersion++;
    }
}

/// <summary>A profile asset: one model per effect.</summary>
public sealed class PostProcessingProfile : EngineObject
{
    public PostProcessingProfile(string name = "Post-processing Profile") : base(name) { }

    public VignetteModel Vignette { get; } = new();
    public BloomModel Bloom { get; } = new();
    public ColorGradingModel ColorGrading { get; } = new();
}

/// <summary>Draws a <see cref="PostProcessingProfile"/> on its camera while enabled.</summary>
public sealed class PostProcessingBehaviour : Behaviour
{
    [Content] public PostProcessingProfile? Profile;
}

/// <summary>The light stack's settings asset: three switches.</summary>
public sealed class PostProcessingLiteSettings : EngineObject
{
    public PostProcessingLiteSettings(string name = "Post-processing Lite Settings") : base(name) { }

    public bool Vignette;
    public bool Bloom;
    public bool Colorize;
}

/// <summary>The light stack on a camera.</summary>
public sealed class PostProcessingLite : Behaviour
{
    [Content] public PostProcessingLiteSettings? Settings;
}

/// <summary>An effect in a volume's profile.</summary>
public abstract class PostProcessEffectSettings
{
    /// <summary>Whether the effect takes part.</summary>
    public bool Active = true;

    public bool Enabled = true;

    internal abstract PostProcessEffectSettings Copy();
}

public sealed class Vignette : PostProcessEffectSettings
{
    public float Intensity = 0.35f;
    internal override PostProcessEffectSettings Copy() => (Vignette)MemberwiseClone();
}

public sealed class Bloom : PostProcessEffectSettings
{
    public float Intensity = 0.6f;
    public float Threshold = 0.75f;
    internal override PostProcessEffectSettings Copy() => (Bloom)MemberwiseClone();
}

public sealed class ColorGrading : PostProcessEffectSettings
{
    public float Saturation = 1f;
    public float Contrast = 1f;
    public float Exposure = 1f;
    public Color Tint = Color.White;
    internal override PostProcessEffectSettings Copy() => (ColorGrading)MemberwiseClone();
}

/// <summary>A volume's profile: the effects it holds (each kind at most once).</summary>
public sealed class PostProcessProfile : EngineObject
{
    private readonly List<PostProcessEffectSettings> _settings = new();

    public PostProcessProfile(string name = "Post-process Profile") : base(name) { }

    public IReadOnlyList<PostProcessEffectSettings> Settings => _settings;

    public T AddSettings<T>() where T : PostProcessEffectSettings, new()
    {
        if (TryGetSettings<T>(out var existing)) return existing;
        var s = new T();
        _settings.Add(s);
        return s;
    }

    public bool TryGetSettings<T>(out T settings) where T : PostProcessEffectSettings
    {
        foreach (var s in _settings)
            if (s is T t)
            {
                settings = t;
                return true;
            }
        settings = null!;
        return false;
    }

    internal PostProcessProfile Copy()
    {
        var copy = new PostProcessProfile(Name + " (Instance)");
        foreach (var s in _settings) copy._settings.Add(s.Copy());
        return copy;
    }
}

/// <summary>
/// A scene volume holding a shared profile. <see cref="Profile"/> is this volume's own copy, made on
/// first use, so changing it leaves the shared asset alone.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    [Content] private PostProcessProfile? _sharedProfile;
    private PostProcessProfile? _profile;

    public bool IsGlobal = true;
    public float Priority;

    public PostProcessProfile? SharedProfile
    {
        get => _sharedProfile;
        set
        {
            _sharedProfile = value;
            _profile = null;
        }
    }

    public PostProcessProfile? Profile
    {
        get => _profile ??= _sharedProfile?.Copy();
        set => _profile = value;
    }

    /// <summary>The profile as drawn: the volume's copy once made, else the shared one.</summary>
    internal PostProcessProfile? Drawn => _profile ?? _sharedProfile;

    public bool TryGetSettings<T>(out T settings) where T : PostProcessEffectSettings
    {
        if (Profile is { } p) return p.TryGetSettings(out settings);
        settings = null!;
        return false;
    }

    protected override void OnEnable() => GameObject.Runtime.GetModule<RenderingModule>()?.Volumes.Add(this);
    protected override void OnDisable() => GameObject.Runtime.GetModule<RenderingModule>()?.Volumes.Remove(this);
}

/// <summary>Draws the scene's post-process volumes on its camera while enabled.</summary>
public sealed class PostProcessLayer : Behaviour
{
}

internal static class PostProcessStacks
{
    /// <summary>Sets the chain from the camera's enabled stack; a camera without any leaves it as it is.</summary>
    public static void Apply(Camera camera, List<PostProcessVolume> volumes)
    {
        var go = camera.GameObject;
        if (go.GetComponent<PostProcessingBehaviour>() is { IsActiveAndEnabled: true, Profile: { } profile })
        {
            Set(profile.Bloom.Enabled, profile.Vignette.Enabled, profile.ColorGrading.Enabled);
            PostProcessing.BloomIntensity = profile.Bloom.Intensity;
            PostProcessing.BloomThreshold = profile.Bloom.Threshold;
            PostProcessing.VignetteIntensity = profile.Vignette.Intensity;
            Grade(profile.ColorGrading.Saturation, profile.ColorGrading.Contrast, profile.ColorGrading.Exposure, profile.ColorGrading.Tint);
            return;
        }
        if (go.GetComponent<PostProcessingLite>() is { IsActiveAndEnabled: true, Settings: { } lite })
        {
            Set(lite.Bloom, lite.Vignette, lite.Colorize);
            return;
        }
        var layer = go.GetComponent<PostProcessLayer>();
        if (layer is null) return;
        if (!layer.IsActiveAndEnabled)
        {
            Set(false, false, false);
            return;
        }
        PostProcessVolume? best = null;
        foreach (var v in volumes)
            if (v.IsActiveAndEnabled && v.IsGlobal && v.Drawn is not null && (best is null || v.Priority > best.Priority)) best = v;
        var p = best?.Drawn;
        var bloom = p is not null && p.TryGetSettings<Bloom>(out var b) && b.Active && b.Enabled;
        var vignette = p is not null && p.TryGetSettings<Vignette>(out var vg) && vg.Active && vg.Enabled;
        var grading = p is not null && p.TryGetSettings<ColorGrading>(out var cg) && cg.Active && cg.Enabled;
        Set(bloom, vignette, grading);
        if (p is not null && p.TryGetSettings<ColorGrading>(out var g)) Grade(g.Saturation, g.Contrast, g.Exposure, g.Tint);
    }

    private static void Set(bool bloom, bool vignette, bool grading)
    {
        PostProcessing.BloomEnabled = bloom;
        PostProcessing.VignetteEnabled = vignette;
        PostProcessing.ColorGradingEnabled = grading;
    }

    private static void Grade(float saturation, float contrast, float exposure, Color tint)
    {
        PostProcessing.Saturation = saturation;
        PostProcessing.Contrast = contrast;
        PostProcessing.Exposure = exposure;
        PostProcessing.Tint = tint;
    }
}
