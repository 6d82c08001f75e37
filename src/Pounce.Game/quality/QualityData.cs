using CommonUtils;
using DataModule;

namespace GameLogic.Quality;

// The records below are configuration text: their field names are the keys of the shipped and remote
// configuration and are spelled exactly as stored.

/// <summary>Which post-processing settings a level uses; the numbers are stored (there is no 2).</summary>
public enum PostProcessingQuality
{
    None = 0,
    Low = 1,
    High = 3,
}

/// <summary>Which character shader a level uses, high first.</summary>
public enum CharacterShaderQuality
{
    High = 0,
    Low = 1,
}

public enum GrassQuality
{
    Disabled = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}

public enum ParticleQuality
{
    Low = 0,
    High = 1,
}

public enum ShaderQuality
{
    Low = 0,
    High = 1,
}

/// <summary>What kind of shadow an object gets.</summary>
public enum ShadowType
{
    None = 0,
    Blob = 1,
    Real = 2,
}

/// <summary>One quality level: a name and one record per feature.</summary>
[Serializable]
public class QualityLevelData
{
    public string name = string.Empty;
    public int qualityLevelId;
    public CameraQualityData cameraQuality = new();
    public CharacterQualityData characterQuality = new();
    public ParticleQualityData particleQuality = new();
    public ShaderQualityData shaderQuality = new();
    public ShadowsQualityData shadowsQuality = new();
    public GrassQualityData grassQuality = new();

    /// <summary>A level with every feature at its default, for an id the configuration lacks.</summary>
    public static QualityLevelData CreateDefault(int id) => new()
    {
        name = Enum.IsDefined((QualityLevel)id) ? ((QualityLevel)id).ToString() : id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        qualityLevelId = id,
    };
}

[Serializable]
public class CameraQualityData
{
    /// <summary>Far clipping distance of the game camera, in world units.</summary>
    public float cameraDistanceFar = 1000f;

    public PostProcessingQuality postProcessingQuality = PostProcessingQuality.None;
}

[Serializable]
public class CharacterQualityData
{
    public CharacterShaderQuality shaderQuality = CharacterShaderQuality.High;
}

[Serializable]
public class GrassQualityData
{
    /// <summary><see cref="GrassQuality.Disabled"/> means no grass.</summary>
    public GrassQuality grassQuality = GrassQuality.Disabled;
}

[Serializable]
public class ParticleQualityData
{
    public ParticleQuality particleQuality = ParticleQuality.Low;
}

[Serializable]
public class ShaderQualityData
{
    public ShaderQuality shaderQuality = ShaderQuality.High;

    /// <summary>The global maximum shader level of detail of the level.</summary>
    public int maxShaderLod = 1000;
}

[Serializable]
public class ShadowsQualityData
{
    public ShadowType playerShadowType = ShadowType.None;
    public ShadowType npcShadowType = ShadowType.None;
    public ShadowType dynamicPropsShadowType = ShadowType.None;
    public ShadowType staticPropsShadowType = ShadowType.None;
}

/// <summary>A named list of known devices.</summary>
[Serializable]
public class QualityDataSet
{
    public string name = string.Empty;
    public QualityDeviceData[] devices = [];
}

/// <summary>
/// What is known or decided about one device model. Only the values that the classifier, the manager and
/// the system controller read change behaviour; the others describe the device for people and the logs.
/// </summary>
[Serializable]
public class QualityDeviceData
{
    /// <summary>In a data set: the model text that identifies the entry.</summary>
    public string? deviceModel;

    public string? appVersion;
    public string? platform;
    public string? GPUmodel;
    public string? CPUmodel;
    public string? systemVersion;
    public NullableSerializableInt originalResolutionX;
    public NullableSerializableInt originalResolutionY;

    /// <summary>Megabytes.</summary>
    public NullableSerializableInt memorySize;

    public string? screenSizeInches;
    public NullableSerializableFloat DPI;
    public string? graphicsAPI;
    public NullableSerializableBool incompleteConfiguration;
    public string? displayName;
    public NullableSerializableInt qualityLevel;

    /// <summary>Maximum rendering width; completed from the height by the screen's aspect ratio.</summary>
    public NullableSerializableInt overrideMaxResolutionX;

    public NullableSerializableInt overrideMaxResolutionY;
    public NullableSerializableInt resolutionLevel;

    /// <summary>Target frame rate before the configured cap.</summary>
    public NullableSerializableInt targetFramerate;

    /// <summary>Replaces the platform's highest quality level.</summary>
    public NullableSerializableInt maxQualityLevel;

    public string? marketingName;
    public NullableSerializableFloat debugResolutionMultiplier;

    /// <summary>Scales the texture-streaming memory budget of the level's engine preset.</summary>
    public NullableSerializableFloat memoryBudgetMultiplier;

    public NullableSerializableInt shaderPreloadLevel;
    public NullableSerializableInt postProcessQuality;

    /// <summary>How many times every texture is halved.</summary>
    public NullableSerializableInt textureSizeClamp;

    /// <summary>0: no vertical sync; n: present every n-th refresh.</summary>
    public NullableSerializableInt vSyncCount;

    public NullableSerializableInt maxShaderLod;

    /// <summary>Mesh detail levels finer than this index are not used.</summary>
    public NullableSerializableInt maxLodLevel;

    public NullableSerializableInt maxTextureStreamingLevelReduction;
    public NullableSerializableInt grassQuality;

    /// <summary>The engine's shadow mode and the shadow type of every kind of object.</summary>
    public NullableSerializableInt shadowQuality;

    /// <summary>True: the device is refused at start.</summary>
    public NullableSerializableBool isDisabled;

    public NullableSerializableBool crispyUiMode;
    public NullableSerializableInt safeAreaGroup;

    /// <summary>False in the configuration; true on the copy of a data-set entry.</summary>
    public bool isFromDataSet;
}

/// <summary>The rules for devices no data set names, and the rules every device finishes with.</summary>
[Serializable]
public class QualityProcessingConfig
{
    /// <summary>Searched when the device's platform text is exactly "Android".</summary>
    public QualityPreset[] androidPresets = [];

    /// <summary>Searched on every other platform.</summary>
    public QualityPreset[] iosPresets = [];

    /// <summary>Thresholds of target density over actual density, scanned from the last entry down.</summary>
    public double[] screenResolutionMultipliers = [];

    public GpuBasedOverrides[] gpuBasedOverrides = [];

    /// <summary>Megabytes; a device with less is refused.</summary>
    public int minimumRamRequired;

    /// <summary>True: the data sets are not searched.</summary>
    public bool ignoreDatabaseContent;
}

/// <summary>The record of the devices whose memory lies in a band (both bounds inclusive, megabytes).</summary>
[Serializable]
public class QualityPreset
{
    public int memoryFrom;
    public int memoryTo;
    public TargetPpi[] targetPpi = [];
    public QualityDeviceData deviceData = new();
}

/// <summary>The target density of screens whose diagonal lies in (from, to], in inches.</summary>
[Serializable]
public class TargetPpi
{
    public float from;
    public float to;
    public int ppi;
}

/// <summary>A record that replaces the device's whole record when its graphics device is listed.</summary>
[Serializable]
public class GpuBasedOverrides
{
    public string[] gpuModels = [];
    public QualityDeviceData overrides = new();
}

[Serializable]
public class QualityGameData
{
    /// <summary>The lobby loads its pages' content before it shows them.</summary>
    public bool preloadLobbyContent;
}

[Serializable]
public class QualityDebugConfig
{
    /// <summary>True: <see cref="debugDeviceInfo"/> stands for the device, which is then not queried.</summary>
    public bool isDebug;

    public DeviceInfo? debugDeviceInfo;
}

/// <summary>The running device as queried once at start-up.</summary>
[Serializable]
public class DeviceInfo
{
    public string deviceModel = string.Empty;

    /// <summary>The application's version text.</summary>
    public string version = string.Empty;

    /// <summary>The platform's name, "Android" on Android.</summary>
    public string platform = string.Empty;

    public string gpuModel = string.Empty;
    public string cpuModel = string.Empty;
    public string systemVersion = string.Empty;

    /// <summary>Screen width in pixels when queried.</summary>
    public int originalResolutionX;

    public int originalResolutionY;

    /// <summary>Megabytes.</summary>
    public int memorySize;

    /// <summary>Screen diagonal in inches.</summary>
    public float screenSizeInches;

    public float dpi;
    public string graphicsApi = string.Empty;
}
