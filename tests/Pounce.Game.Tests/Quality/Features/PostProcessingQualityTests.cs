/*
 * Exercises three ways of drawing post-processing effects (a profile stack, a light stack and a
 * volume stack) and checks that the current quality level decides which one runs and which effects
 * it shows. The first two tests start the quality manager through Run, build a small scene by hand
 * with Build, and announce a camera through CameraController, since the controllers touch nothing
 * before that. Level then switches rows, and the assertions read both the components and the
 * static PostProcessing flags. The last test does the same in the loaded garden with the shipped
 * levels.
 */
using GameLogic.Character;
using GameLogic.Quality;
using Pounce.Engine;
using static Pounce.Game.Tests.Quality.Features.FeatureFixture;

namespace Pounce.Game.Tests.Quality.Features;

/// <summary>The three post-processing controllers, with the shipped table (none; the profile stack with vignette and bloom; the same with colour grading) and with rows of the tests' own.</summary>
public sealed class PostProcessingQualityTests
{
    /// <summary>
    /// The objects a test checks after each level change. Profiled goes with Profile, Lite with
    /// LiteSettings, and Layer with Volume; calling SetCameraActive on Controller is what lets the
    /// quality controllers begin.
    /// </summary>
    private sealed class Rig
    {
        public required PostProcessingBehaviour Profiled;
        public required PostProcessingLite Lite;
        public required PostProcessLayer Layer;
        public required PostProcessVolume Volume;
        public required PostProcessingProfile Profile;
        public required PostProcessingLiteSettings LiteSettings;
        public required CameraController Controller;
    }

    /// <summary>
    /// Needs a running host, so it is called after Run. The quality controllers are added last,
    /// when the camera and volume they work on already exist.
    /// </summary>
    private static Rig Build()
    {
        var camera = new GameObject("Game Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var profiled = camera.AddComponent<PostProcessingBehaviour>();
        var lite = camera.AddComponent<PostProcessingLite>();
        var layer = camera.AddComponent<PostProcessLayer>();
        // All three stacks start off, so one found enabled later was switched on by a quality
        // controller.
        profiled.Enabled = lite.Enabled = layer.Enabled = false;
        var controller = new GameObject("Camera Controller").AddComponent<CameraController>();

        // A volume whose profile has no bloom.
        var shared = new PostProcessProfile("Shared");
        // Both effects are present but inactive, which lets a test tell the volume's own copy,
        // where they become active, from this shared profile, where they must not.
        shared.AddSettings<Vignette>().Active = false;
        shared.AddSettings<ColorGrading>().Active = false;
        var volume = new GameObject("Volume").AddComponent<PostProcessVolume>();
        volume.SharedProfile = shared;
        volume.Enabled = false;

        var rig = new Rig
        {
            Profiled = profiled,
            Lite = lite,
            Layer = layer,
            Volume = volume,
            Profile = new PostProcessingProfile(),
            LiteSettings = new PostProcessingLiteSettings(),
            Controller = controller,
        };
        var post = new GameObject("Post-processing");
        post.AddComponent<ProfilePostProcessingQualityController>().profile = rig.Profile;
        post.AddComponent<LitePostProcessingQualityController>().profile = rig.LiteSettings;
        post.AddComponent<VolumePostProcessingQualityController>().profile = volume;
        return rig;
    }

    /// <summary>
    /// Maps levels 0, 1 and 2 to the None, Low and High rows, so Level(1) in these tests means the
    /// Low row.
    /// </summary>
    private static void Grades(QualityLevelData[] levels)
    {
        levels[0].cameraQuality.postProcessingQuality = PostProcessingQuality.None;
        levels[1].cameraQuality.postProcessingQuality = PostProcessingQuality.Low;
        levels[2].cameraQuality.postProcessingQuality = PostProcessingQuality.High;
    }

    [Fact]
    public void Nothing_is_set_before_the_camera_comes_and_then_every_change_follows_the_rows()
    {
        using var host = Run(Grades);
        Level(1);
        var rig = Build();
        host.Step(2);
        // Two more level changes while there is still no camera: they must neither enable anything
        // nor repeat the waiting message, which is why the count below stays at three, one per
        // controller.
        Level(2);
        Level(1);
        Assert.False(rig.Lite.Enabled || rig.Layer.Enabled || rig.Profiled.Enabled || rig.Volume.Enabled);
        Assert.False(rig.Profile.Bloom.Enabled || rig.LiteSettings.Bloom);
        // Each controller says once that it waits for the camera.
        Assert.Equal(3, host.LogLines.Lines.Count(l => l.Message.Contains("has not come yet", StringComparison.Ordinal)));

        rig.Controller.SetCameraActive(true);
        Assert.False(rig.Profiled.Enabled, "the stack is looked up in the next frame");
        host.Step(1);
        Assert.True(rig.Profiled.Enabled);
        Assert.Same(rig.Profile, rig.Profiled.Profile);
        Assert.Same(rig.LiteSettings, rig.Lite.Settings);
        Assert.True(rig.Profile.Bloom.Enabled && rig.Profile.Vignette.Enabled && !rig.Profile.ColorGrading.Enabled);
        // The light stack is off but still gets its switches.
        Assert.False(rig.Lite.Enabled);
        Assert.True(rig.LiteSettings.Bloom && rig.LiteSettings.Vignette && !rig.LiteSettings.Colorize);
        Assert.False(rig.Layer.Enabled || rig.Volume.Enabled);
        // The static flags are read only after another frame has been stepped, unlike the
        // component and settings values above.
        host.Step(1);
        Assert.True(PostProcessing.BloomEnabled && PostProcessing.VignetteEnabled && !PostProcessing.ColorGradingEnabled);

        // Colour grading switched on brings its lookup up to date, each time it is switched on.
        Level(2);
        // No step is needed here: with the camera known, a level change reaches the profile and
        // the settings at once.
        Assert.True(rig.Profile.ColorGrading.Enabled);
        // The version is 1 although High was also chosen before the camera came, so that earlier
        // choice never reached the profile. Going to Low and back to High switches grading off and
        // on again, which makes it 2.
        Assert.Equal(1, rig.Profile.ColorGrading.LutVersion);
        Assert.True(rig.LiteSettings.Colorize);
        host.Step(1);
        Assert.True(PostProcessing.ColorGradingEnabled);
        Level(1);
        Level(2);
        Assert.Equal(2, rig.Profile.ColorGrading.LutVersion);

        // With the stack off its models keep their state.
        Level(0);
        // Level 0 treats the two stacks differently: the profile stack is only disabled, so its
        // grading model stays enabled from High, while the light stack's switches are all cleared.
        Assert.False(rig.Lite.Enabled || rig.Layer.Enabled || rig.Profiled.Enabled || rig.Volume.Enabled);
        Assert.True(rig.Profile.ColorGrading.Enabled);
        Assert.False(rig.LiteSettings.Bloom || rig.LiteSettings.Vignette || rig.LiteSettings.Colorize);
        host.Step(1);
        Assert.False(PostProcessing.BloomEnabled || PostProcessing.VignetteEnabled || PostProcessing.ColorGradingEnabled);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_volume_stack_sets_only_the_effects_its_profile_has_on_its_own_copy_and_the_light_stack_runs_when_its_row_says()
    {
        using var host = Run(Grades);
        Level(2);
        // The rows are edited in place before Build, so the controllers meet the changed rows the
        // first time they apply them. High now selects the volume stack alone and Low the light
        // stack alone.
        var table = DependencyInjection.Dependencies.Get<PostProcessingQualitySettingsProvider>()!;
        var high = table[PostProcessingQuality.High];
        high.useProfilePostProcessing = false;
        high.useVolumePostProcessing = true;
        var low = table[PostProcessingQuality.Low];
        low.useProfilePostProcessing = false;
        low.useLitePostProcessing = true;
        var rig = Build();
        host.Step(2);
        // Passing false still announces the camera: the volume stack is on one frame later.
        rig.Controller.SetCameraActive(false);
        host.Step(1);

        Assert.True(rig.Layer.Enabled && rig.Volume.Enabled);
        Assert.False(rig.Lite.Enabled || rig.Profiled.Enabled);
        Assert.True(rig.Volume.TryGetSettings<Vignette>(out var vignette) && vignette.Active);
        Assert.True(rig.Volume.TryGetSettings<ColorGrading>(out var grading) && grading.Active);
        // The volume's profile was built without bloom, and the controller must not add it; the
        // BloomEnabled flag below stays false for the same reason.
        Assert.False(rig.Volume.TryGetSettings<Bloom>(out _));
        // TryGetSettings on the volume reads its own copy. An active vignette here would mean the
        // change had been written to the shared profile, where other users of that profile would
        // see it.
        Assert.False(rig.Volume.SharedProfile!.TryGetSettings<Vignette>(out var shared) && shared.Active, "the shared profile is left alone");
        host.Step(1);
        Assert.True(PostProcessing.VignetteEnabled && PostProcessing.ColorGradingEnabled && !PostProcessing.BloomEnabled);

        // Moving from High to Low must switch the volume stack off as well as the light stack on,
        // so two stacks never draw together here.
        Level(1);
        Assert.True(rig.Lite.Enabled);
        Assert.False(rig.Profiled.Enabled || rig.Layer.Enabled || rig.Volume.Enabled);
        Assert.True(rig.LiteSettings.Bloom && rig.LiteSettings.Vignette && !rig.LiteSettings.Colorize);
        Level(0);
        Assert.False(rig.Lite.Enabled || rig.Profiled.Enabled || rig.Layer.Enabled || rig.Volume.Enabled);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void In_the_garden_the_game_cameras_effects_follow_the_shipped_levels()
    {
        // No edit is passed, so levels 5, 3 and 0 below are the shipped ones: all three effects,
        // then no colour grading, then none. A change to the shipped table can fail this test.
        using var host = Location(Locations.GardenHouseLocation.Key);
        // The intro's camera stands in for the game camera until the intro is over.
        host.StepUntil(() => EngineObject.FindObjectOfType<ProfilePostProcessingQualityController>()?.EffectsComponent is not null, "the game camera came", 1200);
        Level(5);
        host.Step(2);
        Assert.True(PostProcessing.BloomEnabled && PostProcessing.VignetteEnabled && PostProcessing.ColorGradingEnabled);
        Level(3);
        host.Step(2);
        Assert.True(PostProcessing.BloomEnabled && PostProcessing.VignetteEnabled && !PostProcessing.ColorGradingEnabled);
        // Every stack off: nothing is drawn over the scene.
        Level(0);
        host.Step(2);
        Assert.False(PostProcessing.BloomEnabled || PostProcessing.VignetteEnabled || PostProcessing.ColorGradingEnabled);
        Assert.Empty(host.Errors);
    }
}
