using System.Globalization;
using CommonUtils;
using DataModule;
using GameData;
using GameView.UI;
using Localization;
using Newtonsoft.Json;
using Pounce.Engine;

namespace GameLogic.Quality;

/// <summary>
/// The centre of the quality levels. At start-up it describes and classifies the device, chooses the
/// quality level and stores it in the settings; from then on it keeps a copy of the current level's record
/// (with the device's overrides) in step with the level in the settings, and answers which feature records
/// are current and how high the player may go. The configuration itself is never changed. Main thread only;
/// the state belongs to the run.
/// </summary>
public static class QualityManager
{
    public const string DeviceNotSupportedText = "Device is not supported";

    private sealed class State
    {
        public QualityDeviceData? CurrentDeviceData;
        public QualityLevelData? CurrentLevel;
        public bool IsInitialized;
        public QualityConfig? Fallback;
    }

    private static State Current => EngineRuntime.RunState<State>();

    /// <summary>True once <see cref="Initialize"/> has chosen the level.</summary>
    public static bool IsInitialized => Current.IsInitialized;

    /// <summary>
    /// Classifies the device, chooses the quality level (the stored one, else the device's, else the
    /// default) and stores it, which applies it. Runs once at start-up, before any quality controller.
    /// </summary>
    public static void Initialize()
    {
        // The manager is the first to hear of a level change, so controllers always read a refreshed level.
        GameSettings.QualityChanged -= OnQualityLevelChanged;
        GameSettings.QualityChanged += OnQualityLevelChanged;

        var info = DeviceInfoProvider.Get();
        Log("Device Info:\n" + Json(info));
        var data = DeviceClassifier.Classify(info);
        Current.CurrentDeviceData = data;
        Log("Device Data from Quality Query:\n" + Json(data));

        int level;
        if (GameSettings.HasSaved())
        {
            level = (int)GameSettings.Quality;
            Log("Quality From Persistence: " + Name(level));
        }
        else if (data.qualityLevel.HasValue)
        {
            level = data.qualityLevel.Value + Config.qualityLevelShift;
            if (data.isFromDataSet)
            {
                Log(string.Format(CultureInfo.InvariantCulture, "Quality from Processing: {0}", Name(level)));
            }
            else
            {
                level = Math.Max(0, Math.Min(level, MaxQualityLevel));
                level = Math.Max(0, Math.Min(level, MaxQualityLevelForMemory));
                Log(string.Format(CultureInfo.InvariantCulture, "Quality from DataSet: {0}", Name(level)));
            }
        }
        else
        {
            Pounce.Engine.Log.Error("Failed to determine quality for device:\n" + Json(info) + "\nResult:\n" + Json(data));
            level = (int)GameSettings.CreateDefault().Quality;
        }

        level = InRange(level);
        Current.IsInitialized = true;
        GameSettings.SetQuality((QualityLevel)level);
    }

    // A shifted, stored or tampered level outside the configured ones would leave nothing to apply.
    private static int InRange(int level)
    {
        var top = TopLevel;
        if (level >= 0 && level <= top) return level;
        var clamped = Math.Clamp(level, 0, top);
        Pounce.Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Quality: the level {0} is outside the levels 0 to {1}; {2} is used.", level, top, Name(clamped)));
        return clamped;
    }

    // The highest level index: the last configured level, or the last of the six when none are configured.
    private static int TopLevel => LevelCount > 0 ? LevelCount - 1 : (int)QualityLevel.UltraHigh;

    private static void OnQualityLevelChanged()
    {
        RefreshCurrentLevel();
        ApplyDeviceOverrides();
    }

    private static void RefreshCurrentLevel()
    {
        Current.CurrentLevel = GetLevel(GameSettings.Quality);
        Log("Applied Quality Level: " + Json(CurrentLevel));
    }

    private static void ApplyDeviceOverrides()
    {
        var device = Current.CurrentDeviceData;
        var level = Current.CurrentLevel;
        if (device is null || level is null) return;
        if (IsDeviceRefused) ShowDeviceNotSupported();
        if (device.postProcessQuality.TryGetValue(out var post)) level.cameraQuality.postProcessingQuality = (PostProcessingQuality)post;
        if (device.shadowQuality.TryGetValue(out var shadows))
        {
            var type = (ShadowType)shadows;
            level.shadowsQuality.playerShadowType = type;
            level.shadowsQuality.npcShadowType = type;
            level.shadowsQuality.staticPropsShadowType = type;
            level.shadowsQuality.dynamicPropsShadowType = type;
        }
        if (device.grassQuality.TryGetValue(out var grass)) level.grassQuality.grassQuality = (GrassQuality)grass;
    }

    /// <summary>True when the classified device is refused (too little memory, or refused by its data).</summary>
    public static bool IsDeviceRefused => Current.CurrentDeviceData is { } device && device.isDisabled.TryGetValue(out var disabled) && disabled;

    /// <summary>Tells the player the device is not supported; the dialog's OK quits the game.</summary>
    public static void ShowDeviceNotSupported()
    {
        var text = Translator.IsInitialized ? Translator.Translate(DeviceNotSupportedText) : DeviceNotSupportedText;
        OkDialogView.ShowMessage(text.ToUpper(CultureInfo.InvariantCulture), () => Application.Quit());
    }

    // --- the current level -------------------------------------------------------------------------

    /// <summary>The copy of the level in force; before <see cref="Initialize"/> the last configured level.</summary>
    public static QualityLevelData CurrentLevel
    {
        get
        {
            var state = Current;
            if (state.CurrentLevel is null)
            {
                var levels = Levels;
                state.CurrentLevel = levels is { Length: > 0 } ? levels[^1] : QualityLevelData.CreateDefault(TopLevel);
                if (Application.IsMobile) Pounce.Engine.Log.Error("Quality Level is Not Initialized.");
            }
            return state.CurrentLevel;
        }
    }

    public static CameraQualityData CurrentCameraQuality => CurrentLevel.cameraQuality;
    public static CharacterQualityData CurrentCharacterQuality => CurrentLevel.characterQuality;
    public static ParticleQualityData CurrentParticleQuality => CurrentLevel.particleQuality;
    public static ShaderQualityData CurrentShaderQuality => CurrentLevel.shaderQuality;
    public static ShadowsQualityData CurrentShadowsQuality => CurrentLevel.shadowsQuality;
    public static GrassQualityData CurrentGrassQuality => CurrentLevel.grassQuality;

    /// <summary>The level held by the settings.</summary>
    public static QualityLevel SelectedQualityLevel => GameSettings.Quality;

    /// <summary>The classified device's record; null before <see cref="Initialize"/>.</summary>
    public static QualityDeviceData? CurrentDeviceData => Current.CurrentDeviceData;

    public static void SetCurrentLevel(QualityLevelData level) => Current.CurrentLevel = level;

    public static bool IsOutsideLocation(int locationIndex) => Config.outsideLocations?.Contains(locationIndex) == true;

    // --- limits ------------------------------------------------------------------------------------

    /// <summary>The highest level the device may use: its own maximum, else the platform's.</summary>
    public static int MaxQualityLevel
    {
        get
        {
            var config = Config;
            var device = Current.CurrentDeviceData;
            var value = device is not null && device.maxQualityLevel.HasValue ? device.maxQualityLevel.Value
                : IsAndroid ? config.maxQualityLevelAndroid : config.maxQualityLevelIos;
            return Math.Max(0, Math.Min(value, TopLevel));
        }
    }

    /// <summary>The highest level the device's memory allows: one below the first level that needs more.</summary>
    public static int MaxQualityLevelForMemory
    {
        get
        {
            float memory = DeviceInfoProvider.Get().memorySize;
            var table = (IsAndroid ? Config.minimumMemoryPerQualityAndroid : Config.minimumMemoryPerQualityIos) ?? [];
            for (var k = 0; k < table.Length; k++)
                if (memory < table[k]) return k - 1;
            return table.Length - 1;
        }
    }

    /// <summary>The Android rules apply when the device description (or its debug stand-in) says Android.</summary>
    public static bool IsAndroid => string.Equals(DeviceInfoProvider.Get().platform, DeviceClassifier.AndroidPlatform, StringComparison.Ordinal);

    /// <summary>The iPhone's platform text; its player's resolution choice is ignored.</summary>
    public static bool IsIos => string.Equals(DeviceInfoProvider.Get().platform, nameof(RuntimePlatform.IPhonePlayer), StringComparison.Ordinal);

    public static int LevelCount => Levels?.Length ?? 0;

    // --- configuration -----------------------------------------------------------------------------

    /// <summary>The quality section of the game configuration; an empty section when the configuration has none.</summary>
    public static QualityConfig Config
    {
        get
        {
            var config = GameConfigService.GetQualityConfig();
            if (config is not null) return config;
            var state = Current;
            if (state.Fallback is null)
            {
                Pounce.Engine.Log.Warning("Quality: the configuration has no quality section; the defaults are used.");
                state.Fallback = new QualityConfig();
            }
            return state.Fallback;
        }
    }

    public static QualityProcessingConfig? Processing => Config.processing;
    public static QualityGameData? InGame => Config.inGame;
    public static QualityDebugConfig? DebugConfig => Config.debugConfig;
    public static QualityDataSet[]? DataSets => Config.dataSets;
    public static QualityLevelData[]? Levels => Config.levels;

    public static QualityLevelData GetLevel(QualityLevel level) => GetLevel((int)level);

    /// <summary>A copy of the configured level with that id; a level the configuration lacks is the default level.</summary>
    public static QualityLevelData GetLevel(int id)
    {
        foreach (var level in Levels ?? [])
            if (level is not null && level.qualityLevelId == id) return level.DeepCopy()!;
        Pounce.Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "Quality: no configured level has the id {0}; the default level is used.", id));
        return QualityLevelData.CreateDefault(id);
    }

    /// <summary>
    /// A copy of the first data-set entry (data sets in order, entries in order) whose model text contains
    /// <paramref name="deviceModel"/>, marked as coming from a data set; null when none does. An empty or
    /// blank model names no device, so it matches nothing.
    /// </summary>
    public static QualityDeviceData? FindDataSetDevice(string? deviceModel)
    {
        if (string.IsNullOrWhiteSpace(deviceModel)) return null;
        foreach (var set in DataSets ?? [])
        {
            foreach (var device in set?.devices ?? [])
            {
                if (device?.deviceModel is null || !device.deviceModel.Contains(deviceModel, StringComparison.Ordinal)) continue;
                var copy = device.DeepCopy()!;
                copy.isFromDataSet = true;
                return copy;
            }
        }
        return null;
    }

    // --- helpers -----------------------------------------------------------------------------------

    private static string Name(int level) => ((QualityLevel)level).ToString();

    internal static string Json(object? value) => JsonSerialization.Serialize(value, Formatting.Indented);

    private static void Log(string message) => Logger.Log(typeof(QualityManager), message);
}
