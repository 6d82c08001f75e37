using CommonUtils;
using DependencyInjection;
using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>
/// Switches one post-processing stack of the game camera, and its vignette, bloom and colour grading, by the
/// current level's post-processing grade and the post-processing table. Nothing is applied before the game
/// camera has been shown or hidden once: a frame after each such change the stack's component is looked up on
/// the main camera again, and the settings are applied. A change of level before that waits for the camera.
/// </summary>
public abstract class PostProcessingQualityControllerBase<TProfile, TComponent> : QualityController
    where TProfile : EngineObject where TComponent : Behaviour
{
    /// <summary>The stack's profile, settings asset or volume.</summary>
    public TProfile? profile;

    /// <summary>The stack's component on the main camera, found after the camera was shown or hidden.</summary>
    protected TComponent? effectsComponent;

    private bool _tableRequested;
    private bool _subscribed;
    private bool _waitReported;
    private bool _missingTableReported;

    public TComponent? EffectsComponent => effectsComponent.IsAlive() ? effectsComponent : null;

    protected abstract void AssignProfile(TProfile? stackProfile);

    protected abstract void ApplySettings(PostProcessingQualitySettings settings);

    // Replaces the pass at start: the camera comes later.
    protected override void Start()
    {
        CameraController.ActiveChanged += OnCameraActiveChanged;
        _subscribed = true;
    }

    private void OnCameraActiveChanged(bool shown)
    {
        this.WaitFrameAction(() =>
        {
            effectsComponent = Camera.Main is { } camera ? camera.GetComponent<TComponent>() : null;
            ApplyQuality();
        });
    }

    public override void ApplyQuality()
    {
        if (!effectsComponent.IsAlive())
        {
            if (!_waitReported) Logger.Log(this, $"{GetType().Name} '{Name}': the game camera has not come yet; its post-processing is set when it does.");
            _waitReported = true;
            return;
        }
        _tableRequested = true;
        var table = Dependencies.Get<PostProcessingQualitySettingsProvider>();
        if (table is null)
        {
            if (!_missingTableReported) Log.Error($"{GetType().Name} '{Name}': there is no post-processing table, so the camera's effects are left as they are.", this);
            _missingTableReported = true;
            return;
        }
        var row = table[QualityManager.CurrentCameraQuality.postProcessingQuality];
        AssignProfile(profile);
        ApplySettings(row);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_tableRequested) Dependencies.Unload<PostProcessingQualitySettingsProvider>();
        if (_subscribed) CameraController.ActiveChanged -= OnCameraActiveChanged;
    }
}

/// <summary>The profile stack: one model per effect, switched only while the stack runs.</summary>
public sealed class ProfilePostProcessingQualityController : PostProcessingQualityControllerBase<PostProcessingProfile, PostProcessingBehaviour>
{
    protected override void AssignProfile(PostProcessingProfile? stackProfile) => effectsComponent!.Profile = stackProfile;

    protected override void ApplySettings(PostProcessingQualitySettings settings)
    {
        effectsComponent!.Enabled = settings.useProfilePostProcessing;
        if (!settings.useProfilePostProcessing || profile is null) return;
        profile.Vignette.Enabled = settings.useVignette;
        profile.Bloom.Enabled = settings.useBloom;
        profile.ColorGrading.Enabled = settings.useColorGrading;
    }
}

/// <summary>The light stack: its settings asset gets the three switches whether or not the stack runs.</summary>
public sealed class LitePostProcessingQualityController : PostProcessingQualityControllerBase<PostProcessingLiteSettings, PostProcessingLite>
{
    protected override void AssignProfile(PostProcessingLiteSettings? stackProfile) => effectsComponent!.Settings = stackProfile;

    protected override void ApplySettings(PostProcessingQualitySettings settings)
    {
        effectsComponent!.Enabled = settings.useLitePostProcessing;
        if (profile is null) return;
        profile.Vignette = settings.useVignette;
        profile.Bloom = settings.useBloom;
        profile.Colorize = settings.useColorGrading;
    }
}

/// <summary>The volume stack: the scene's volume and the camera's layer run together; the volume's own profile copy gets the effects it has.</summary>
public sealed class VolumePostProcessingQualityController : PostProcessingQualityControllerBase<PostProcessVolume, PostProcessLayer>
{
    protected override void AssignProfile(PostProcessVolume? stackProfile)
    {
    }

    protected override void ApplySettings(PostProcessingQualitySettings settings)
    {
        var on = settings.useVolumePostProcessing;
        if (profile.IsAlive()) profile!.Enabled = on;
        effectsComponent!.Enabled = on;
        if (!on || !profile.IsAlive() || profile!.Profile is not { } own) return;
        if (own.TryGetSettings<Vignette>(out var vignette)) vignette.Active = settings.useVignette;
        if (own.TryGetSettings<Bloom>(out var bloom)) bloom.Active = settings.useBloom;
        if (own.TryGetSettings<ColorGrading>(out var grading)) grading.Active = settings.useColorGrading;
    }
}
