using System.Globalization;
using CommonUtils;
using DataModule;
using GameData;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>Made through the registry at start-up; it adds the run's one <see cref="SystemQualityController"/> to its object.</summary>
public sealed class SystemQualityControllerContainer : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<SystemQualityController>() is null) GameObject.AddComponent<SystemQualityController>();
    }
}

/// <summary>
/// Turns the quality level and the device's record into the engine's global settings: the engine preset,
/// texture limit, vertical sync, frame-rate cap, detail limits, texture streaming, shadow mode, graphics
/// tier and shader detail, then the rendering resolution. On the desktop the resolution is the scene's
/// render scale: the scene is drawn at fewer lines and scaled up, and the window keeps its size.
/// </summary>
public sealed class SystemQualityController : QualityController
{
    /// <summary>The tier the engine gets at the three lowest levels.</summary>
    public const int LowestGraphicsTier = 1;

    /// <summary>The engine's texture-streaming budget the first time each level was applied.</summary>
    public float?[] memoryBudgetByLevel = [];

    /// <summary>The tier the engine chose for the device.</summary>
    public int savedGraphicsTier;

    /// <summary>Highest rendering height in pixels on Android.</summary>
    public int maxVerticalResolutionAndroid = 2300;

    // The engine preset's own render scale, which the resolution's share of the window multiplies.
    private float _presetRenderScale = 1f;

    protected override void Awake()
    {
        base.Awake();
        // Sized for every level the engine has too, so a level the configuration lacks still has a slot.
        memoryBudgetByLevel = new float?[Math.Max(QualityManager.LevelCount, QualitySettings.Names.Count)];
        savedGraphicsTier = QualitySettings.ActiveTier;
        // On the desktop the window is the screen: a new window size needs a new render scale.
        Screen.ResolutionChanged += OnWindowResized;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Screen.ResolutionChanged -= OnWindowResized;
    }

    public override void ApplyQuality()
    {
        var device = QualityManager.CurrentDeviceData ?? new QualityDeviceData();
        var config = QualityManager.Config;
        ApplySystemSettings(device, config);
        ApplyResolution(device, config, Screen.Width, Screen.Height);
        Logger.Log(this, "SystemQualityController - Applied Device Data:\n" + QualityManager.Json(device));
        var scene = QualitySettings.SceneSize(Screen.Width, Screen.Height);
        Logger.Log(this, string.Format(CultureInfo.InvariantCulture,
            "SystemQualityController - Engine: preset {0}, vertical sync {1}, {2} fps, shadows {3}, scene {4} x {5} in a {6} x {7} window",
            QualitySettings.Names[QualitySettings.GetQualityLevel()], QualitySettings.VSyncCount, Application.TargetFrameRate, QualitySettings.Shadows,
            scene.Width, scene.Height, Screen.Width, Screen.Height));
    }

    private void OnWindowResized(Resolution size, FullScreenMode mode)
        => ApplyResolution(QualityManager.CurrentDeviceData ?? new QualityDeviceData(), QualityManager.Config, size.Width, size.Height);

    public void ApplySystemSettings(QualityDeviceData device, QualityConfig config)
    {
        var level = (int)GameSettings.Quality;
        // The engine's presets are indexed like the quality levels (the top one is the engine's "Ultra").
        var preset = Math.Clamp(level, 0, QualitySettings.Names.Count - 1);
        QualitySettings.SetQualityLevel(preset, applyExpensiveChanges: true);
        _presetRenderScale = QualitySettings.RenderScale;
        if (device.textureSizeClamp.TryGetValue(out var textureLimit)) QualitySettings.GlobalTextureLimit = textureLimit;
        if (device.vSyncCount.TryGetValue(out var vsync)) QualitySettings.VSyncCount = vsync;
        else if (config.vsyncCountOverride >= 0) QualitySettings.VSyncCount = config.vsyncCountOverride;

        if (device.targetFramerate.TryGetValue(out var frameRate)) Application.TargetFrameRate = frameRate;
        var target = Application.TargetFrameRate;
        if (target > config.fpsCap) Application.TargetFrameRate = config.fpsCap;
        else if (target == -1) Application.TargetFrameRate = config.fpsCap;

        if (device.maxLodLevel.TryGetValue(out var maxLod)) QualitySettings.MaximumLODLevel = maxLod;
        if (device.maxTextureStreamingLevelReduction.TryGetValue(out var reduction)) QualitySettings.StreamingMipmapsMaxLevelReduction = reduction;
        if (device.shadowQuality.TryGetValue(out var shadows))
            QualitySettings.Shadows = (ShadowQuality)Math.Clamp(shadows, (int)ShadowQuality.Disable, (int)ShadowQuality.All);

        var slot = Math.Clamp(preset, 0, memoryBudgetByLevel.Length - 1);
        memoryBudgetByLevel[slot] ??= QualitySettings.StreamingMipmapsMemoryBudget;
        if (device.memoryBudgetMultiplier.TryGetValue(out var multiplier))
        {
            QualitySettings.StreamingMipmapsActive = true;
            QualitySettings.StreamingMipmapsMemoryBudget = memoryBudgetByLevel[slot]!.Value * multiplier;
        }
        else if (SystemInfo.SystemMemorySize < config.minimumMemoryToDisableStreamingTextures)
        {
            QualitySettings.StreamingMipmapsActive = false;
        }

        QualitySettings.ActiveTier = level <= (int)QualityLevel.Medium ? LowestGraphicsTier : savedGraphicsTier;
        Shader.GlobalMaximumLOD = device.maxShaderLod.TryGetValue(out var shaderLod) ? shaderLod : ConfiguredShaderLod(config, level);
    }

    // The configured level's own value, without the device's overrides.
    private static int ConfiguredShaderLod(QualityConfig config, int level)
    {
        var levels = config.levels;
        if (levels is not null && level >= 0 && level < levels.Length && levels[level]?.shaderQuality is { } shader) return shader.maxShaderLod;
        return new ShaderQualityData().maxShaderLod;
    }

    /// <summary>
    /// Chooses the rendering size for a <paramref name="width"/> × <paramref name="height"/> window: the
    /// player's resolution level once chosen (not on the iPhone), else the device's; the level's share of
    /// the height, kept within the platform's lowest and highest height, the width by the aspect ratio.
    /// The scene renders at that height times the engine preset's own render scale, scaled up to the window
    /// (as a lower screen resolution and the preset's render scale would multiply).
    /// </summary>
    public void ApplyResolution(QualityDeviceData device, QualityConfig config, int width, int height)
    {
        var android = QualityManager.IsAndroid;
        var multipliers = (android ? config.resolutionMultipliersAndroid : config.resolutionMultipliersIos) ?? [1f];
        if (multipliers.Length == 0) multipliers = [1f];
        float lowest = android ? config.minVerticalResolutionAndroid : config.minVerticalResolutionIos;
        var highest = android ? maxVerticalResolutionAndroid : 2147483648f;

        var settings = GameSettings.Current;
        int level;
        if (settings.ResolutionLevelChosen && !QualityManager.IsIos)
        {
            level = Math.Clamp((int)GameSettings.ResolutionLevel, 0, multipliers.Length - 1);
        }
        else
        {
            // An empty value counts as 0: a device record without a resolution level renders at the lowest.
            level = Math.Clamp(device.resolutionLevel.Value + config.resolutionLevelShift, 0, multipliers.Length - 1);
            if (settings.SelectedResolutionLevel != (ResolutionLevel)level)
            {
                settings.SelectedResolutionLevel = (ResolutionLevel)level;
                GameSettings.Set(settings);
            }
        }
        if (width <= 0 || height <= 0) return;

        var requestedHeight = (int)Math.Clamp(multipliers[level] * height, lowest, highest);
        var requestedWidth = (int)(width / (float)height * requestedHeight);
        Logger.Log(this, "requestedHeight: " + requestedHeight.ToString(CultureInfo.InvariantCulture));
        Logger.Log(this, "requestedWidth: " + requestedWidth.ToString(CultureInfo.InvariantCulture));
        var smaller = (long)requestedWidth * requestedHeight < (long)width * height;
        var usedWidth = smaller ? requestedWidth : width;
        var usedHeight = smaller ? requestedHeight : height;
        Logger.Log(this, "resolutionWidth: " + usedWidth.ToString(CultureInfo.InvariantCulture));
        Logger.Log(this, "resolutionHeight: " + usedHeight.ToString(CultureInfo.InvariantCulture));
        QualitySettings.RenderScale = _presetRenderScale * usedHeight / height;
    }
}
