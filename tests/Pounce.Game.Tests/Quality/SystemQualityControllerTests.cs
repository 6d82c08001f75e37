/*
 * Drives the quality controller through a simulated machine and reads back what it wrote into the
 * engine's static settings. Started builds the configuration, the host and the controller in
 * start-up order; a test then may change a level, a window size or a setting and looks at
 * QualitySettings, Screen, Shader or the log. The changes are checked without another host step,
 * so they must take effect inside the call that makes them. The later tests follow the number of
 * drawn lines, which comes from the resolution level, the window height, a platform minimum and
 * the preset's own scale.
 */
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Game.Tests.Quality.QualityFixture;

namespace Pounce.Game.Tests.Quality;

public sealed class SystemQualityControllerTests
{
    private const string Category = "GameLogic.Quality";

    /// <summary>A run whose known device has <paramref name="device"/>'s values and the level <paramref name="level"/>; the system controller made as at start-up.</summary>
    private static TestHost Started(QualityDeviceData device, int level = 3, string platform = "LinuxPlayer", int memory = 8192, Action<QualityConfig>? edit = null)
    {
        // The model must equal the one given to Machine below, since that is how the run counts as
        // a known device. Model and level are overwritten here, so a caller sets the level through
        // the parameter, not on the device.
        device.deviceModel = "Known PC";
        device.qualityLevel = level;
        var config = Section(Machine(model: "Known PC", platform: platform, memory: memory), new QualityProcessingConfig(), Set("pcs", device));
        // The edit runs before the host exists, so start-up already sees the changed
        // configuration.
        edit?.Invoke(config);
        var host = Host(config);
        // The memory size has to be in place before the controller is loaded, because the
        // controller decides about texture streaming from it as it applies the first time.
        SystemInfo.Override.SystemMemorySize = memory;
        QualityManager.Initialize();
        Dependencies.Load<SystemQualityControllerContainer>();
        host.Step(2);
        // Without a controller the tests would read untouched presets, and some expectations would
        // hold by accident; this stops the run first.
        Assert.NotNull(EngineObject.FindObjectOfType<SystemQualityController>());
        return host;
    }

    /// <summary>
    /// The columns are level, vertical sync count, frame rate, shadows and tier. The tier changes
    /// between levels 2 and 3, the frame rate between 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, ShadowQuality.Disable, 1)]
    [InlineData(1, 0, 30, ShadowQuality.Disable, 1)]
    [InlineData(2, 1, 60, ShadowQuality.HardOnly, 1)]
    [InlineData(3, 1, 60, ShadowQuality.HardOnly, 2)]
    [InlineData(4, 1, 60, ShadowQuality.All, 2)]
    [InlineData(5, 1, 60, ShadowQuality.All, 2)]
    public void Each_level_sets_its_engine_preset_tier_and_shader_detail(int level, int vsync, int frameRate, ShadowQuality shadows, int tier)
    {
        // Only the resolution level is set on the device, so the other values come from the preset
        // or the controller's rule for the level.
        using var host = Started(new QualityDeviceData { resolutionLevel = 5 }, level);

        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(QualitySettings.DefaultPresets()[level].Name, QualitySettings.Names[level]);
        Assert.Equal(vsync, QualitySettings.VSyncCount);
        Assert.Equal(frameRate, Application.TargetFrameRate);
        Assert.Equal(shadows, QualitySettings.Shadows);
        Assert.Equal(QualitySettings.DefaultPresets()[level].GlobalTextureLimit, QualitySettings.GlobalTextureLimit);
        Assert.Equal(tier, QualitySettings.ActiveTier);
        // The shader detail grows by 100 a level: 200 at level 0, 500 at level 3, 700 at level 5.
        Assert.Equal(200 + (100 * level), Shader.GlobalMaximumLOD);
        Assert.Contains(host.Lines(Category), l => l.StartsWith("SystemQualityController - Applied Device Data:\n{", StringComparison.Ordinal));
    }

    [Fact]
    public void The_top_level_is_the_engines_ultra_preset_and_a_change_of_level_applies_the_new_one()
    {
        using var host = Started(new QualityDeviceData(), 5);
        Assert.Equal("Ultra", QualitySettings.Names[QualitySettings.GetQualityLevel()]);

        // Low is index 1. No step follows, so the new preset must be in force when the call
        // returns.
        GameSettings.SetQuality(QualityLevel.Low);

        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(QualitySettings.DefaultPresets()[1].ShadowDistance, QualitySettings.ShadowDistance);
    }

    /// <summary>
    /// Runs at level 0, whose preset asks for 30. That keeps the untouched preset (30) apart from
    /// the cap (60) in the row without a device rate.
    /// </summary>
    [Theory]
    [InlineData(null, 30)] // the preset's 30 stays
    [InlineData(-1, 60)] // the platform default becomes the cap
    [InlineData(120, 60)] // above the cap: the cap
    [InlineData(30, 30)]
    public void The_frame_rate_is_the_devices_within_the_cap(int? deviceRate, int expected)
    {
        var device = new QualityDeviceData();
        // For null the field is not assigned at all, so the device keeps the class's own default
        // for "not asked".
        if (deviceRate is { } r) device.targetFramerate = r;
        using var host = Started(device, 0);
        Assert.Equal(expected, Application.TargetFrameRate);
    }

    /// <summary>
    /// Level 3's preset has a count of 1, and the rows expect 1, 0 and 2, so the result tells which
    /// of the three sources was used. A configured -1 means no override, while 0 is a real value
    /// that switches the sync off.
    /// </summary>
    [Theory]
    [InlineData(null, -1, 1)] // nothing asks: the preset's value is left
    [InlineData(null, 0, 0)] // the configured override
    [InlineData(2, 0, 2)] // the device's own count wins
    public void Vertical_sync_is_the_devices_else_the_configured_override(int? deviceCount, int configured, int expected)
    {
        var device = new QualityDeviceData();
        if (deviceCount is { } c) device.vSyncCount = c;
        using var host = Started(device, 3, edit: c => c.vsyncCountOverride = configured);
        Assert.Equal(expected, QualitySettings.VSyncCount);
    }

    [Fact]
    public void The_devices_limits_reach_the_engine()
    {
        // The preset of level 4 has full shadows and its shader detail would be 600, so Disable
        // and 150 can only come from the device. The shadow value 0 counts as a request, not as
        // "unset".
        using var host = Started(new QualityDeviceData { textureSizeClamp = 3, maxLodLevel = 2, maxTextureStreamingLevelReduction = 4, shadowQuality = 0, maxShaderLod = 150 }, 4);

        Assert.Equal(3, QualitySettings.GlobalTextureLimit);
        Assert.Equal(2, QualitySettings.MaximumLODLevel);
        Assert.Equal(4, QualitySettings.StreamingMipmapsMaxLevelReduction);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.Shadows);
        Assert.Equal(150, Shader.GlobalMaximumLOD);
    }

    /// <summary>
    /// The limit itself is included: 3000 keeps streaming, 2900 loses it.
    /// </summary>
    [Theory]
    [InlineData(2900, false)]
    [InlineData(3000, true)]
    public void Texture_streaming_is_switched_off_below_3000_mb(int memory, bool stays)
    {
        using var host = Started(new QualityDeviceData(), 3, memory: memory);
        // Streaming is on when it is left alone here, so "left as the preset has it" can be told from "off".
        QualitySettings.StreamingMipmapsActive = true;
        // Setting the level makes the controller apply its values once more: with 2900 MB it turns
        // streaming off again, with 3000 MB it leaves the true written above.
        GameSettings.SetQuality(QualityLevel.High);
        Assert.Equal(stays, QualitySettings.StreamingMipmapsActive);
    }

    [Fact]
    public void A_memory_budget_multiplier_scales_the_budget_the_level_first_had()
    {
        // 2000 MB is under the 3000 MB limit, yet streaming is expected to be on: a budget
        // multiplier takes precedence over the switch-off for low memory.
        using var host = Started(new QualityDeviceData { memoryBudgetMultiplier = 0.5f }, 3, memory: 2000);
        var preset = QualitySettings.DefaultPresets()[3].StreamingBudget;
        Assert.True(QualitySettings.StreamingMipmapsActive);
        Assert.Equal(preset * 0.5f, QualitySettings.StreamingMipmapsMemoryBudget);

        // Applied again, the level's first budget is scaled, not the scaled one.
        GameSettings.SetResolutionLevel(ResolutionLevel.High);
        // Scaling the already scaled budget would give a quarter of the preset's value here
        // instead of half.
        Assert.Equal(preset * 0.5f, QualitySettings.StreamingMipmapsMemoryBudget);
    }

    // The window stays 1280 × 720; the scene is drawn at the level's share of its height, at least 480 lines.
    [Theory]
    [InlineData(0, 480, 853)]
    [InlineData(2, 480, 853)]
    [InlineData(3, 540, 960)]
    [InlineData(4, 600, 1066)]
    [InlineData(5, 720, 1280)]
    public void The_devices_resolution_level_sets_the_render_scale_and_keeps_the_window(int resolution, int lines, int width)
    {
        // Quality level 3 has a preset scale of 1, so the lines come from the resolution level
        // alone. Level 4 gives 600 of 720 lines, a scale of 0.8333, and 1280 × 0.8333 = 1066.7
        // columns.
        using var host = Started(new QualityDeviceData { resolutionLevel = resolution }, 3);

        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        var scene = QualitySettings.SceneSize(Screen.Width, Screen.Height);
        Assert.Equal(lines, scene.Height);
        // The row holds the width cut to a whole number, which is what the log shows; the scene's
        // width is rounded. For 1066.7 these are 1066 and 1067, hence the range of one.
        Assert.InRange(scene.Width, width, width + 1); // the window's width times the scale, rounded
        Assert.Equal(lines / 720f, QualitySettings.RenderScale);
        Assert.Equal((ResolutionLevel)resolution, GameSettings.ResolutionLevel);
        // The level came from the device, so it must not be recorded as a choice of the player.
        Assert.False(GameSettings.Current.ResolutionLevelChosen);
        Assert.Equal(1920, GameSettings.Resolution.width); // the stored window size is the player's, untouched
        // Take(4) keeps the lines of the first application; a later one would log the same names
        // again.
        var lines4 = host.Lines(Category).Where(l => l.StartsWith("requested", StringComparison.Ordinal) || l.StartsWith("resolution", StringComparison.Ordinal)).Take(4);
        var requested = resolution == 5 ? "720" : lines.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(["requestedHeight: " + requested, "requestedWidth: " + width, "resolutionWidth: " + width, "resolutionHeight: " + lines], lines4);
    }

    // The engine presets' own render scales (0.6, 0.75, 0.85, then 1) multiply the resolution level's share.
    [Theory]
    [InlineData(0, 5, 432)]
    [InlineData(1, 5, 540)]
    [InlineData(1, 2, 360)]
    [InlineData(2, 5, 612)]
    [InlineData(5, 0, 480)]
    public void The_quality_levels_render_scale_multiplies_the_resolutions_share(int quality, int resolution, int lines)
    {
        // The minimum of 480 lines is applied to the resolution's share before the preset's scale,
        // so the result may be lower. Quality 1 with resolution 2: the share is raised to 480,
        // then 480 × 0.75 = 360. Quality 0 with resolution 5: 720 × 0.6 = 432.
        using var host = Started(new QualityDeviceData { resolutionLevel = resolution }, quality);

        Assert.Equal(lines, QualitySettings.SceneSize(1280, 720).Height);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Contains(host.Lines(Category), l => l.StartsWith("SystemQualityController - Engine: preset ", StringComparison.Ordinal)
            && l.EndsWith($" in a 1280 x 720 window", StringComparison.Ordinal) && l.Contains($" x {lines} ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_without_a_resolution_level_renders_at_the_lowest_plus_the_shift()
    {
        // With no level on the device the count starts at 0, and the shift of 3 gives level 3
        // (High), three quarters of 720 lines.
        using var host = Started(new QualityDeviceData(), 3, edit: c => c.resolutionLevelShift = 3);
        Assert.Equal(ResolutionLevel.High, GameSettings.ResolutionLevel);
        Assert.Equal(540, QualitySettings.SceneSize(1280, 720).Height);
    }

    [Fact]
    public void The_players_resolution_level_is_honoured_and_its_change_applies_at_once()
    {
        using var host = Started(new QualityDeviceData { resolutionLevel = 5 }, 3);
        var changes = 0;
        GameSettings.ResolutionLevelChanged += () => changes++;

        GameSettings.SetResolutionLevel(ResolutionLevel.VeryLow);

        Assert.Equal(480, QualitySettings.SceneSize(1280, 720).Height);
        Assert.Equal(1, changes);
        // A change of quality applies the settings again; falling back to the device's level 5 at
        // that point would draw 720 lines.
        GameSettings.SetQuality(QualityLevel.UltraHigh);
        Assert.Equal(480, QualitySettings.SceneSize(1280, 720).Height);
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void On_the_iphone_the_players_choice_is_ignored()
    {
        using var host = Started(new QualityDeviceData { resolutionLevel = 5 }, 3, platform: "IPhonePlayer");
        GameSettings.SetResolutionLevel(ResolutionLevel.VeryLow);
        // The device's level 5 stays in force, both in the drawn scale and in the level the
        // settings report.
        Assert.Equal(1f, QualitySettings.RenderScale);
        Assert.Equal(ResolutionLevel.UltraHigh, GameSettings.ResolutionLevel);
    }

    [Fact]
    public void A_new_window_size_gets_its_own_render_scale()
    {
        using var host = Started(new QualityDeviceData { resolutionLevel = 0 }, 3);
        Assert.Equal(480, QualitySettings.SceneSize(Screen.Width, Screen.Height).Height);

        // The scale depends on the window's height: 480 lines are two thirds of 720 but only 0.444
        // of 1080. Keeping the old scale would draw 720 lines in the new window.
        Screen.SetResolution(1920, 1080, FullScreenMode.Windowed);

        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        Assert.Equal((853, 480), QualitySettings.SceneSize(Screen.Width, Screen.Height)); // 0.4133 × 1080 = 446, raised to 480
    }

    [Fact]
    public void On_android_the_height_is_kept_between_436_and_2300_lines()
    {
        using var host = Started(new QualityDeviceData { resolutionLevel = 0 }, 3, platform: "Android");
        Screen.SetResolution(2400, 1080, FullScreenMode.Windowed);
        // 446 lines are left as they are, although the desktop minimum would raise them to 480.
        Assert.Equal(446, QualitySettings.SceneSize(2400, 1080).Height); // 0.41333 × 1080 = 446.4

        Screen.SetResolution(3200, 1000, FullScreenMode.Windowed);
        // 0.41333 × 1000 = 413 lines, raised to Android's minimum of 436.
        Assert.Equal(436, QualitySettings.SceneSize(3200, 1000).Height);

        // The player's choice counts on Android, and the top level asks for the full 3000 lines,
        // which the upper limit cuts to 2300.
        GameSettings.SetResolutionLevel(ResolutionLevel.UltraHigh);
        Screen.SetResolution(8000, 3000, FullScreenMode.Windowed);
        Assert.Equal(2300, QualitySettings.SceneSize(8000, 3000).Height);
    }
}
