using GameLogic.Quality;

namespace GameData;

/// <summary>
/// The quality section of the global configuration: which quality and resolution level a device gets and
/// what each level means. Shared for the process and never changed at run time; code that adjusts a level
/// or a device record works on a deep copy. Members this build does not know are ignored.
/// </summary>
[Serializable]
public class QualityConfig
{
    /// <summary>The highest target frame rate.</summary>
    public int fpsCap = 60;

    /// <summary>The highest frame rate while a menu (the home screen, the lobby) is on screen; 0 leaves the level's.</summary>
    public int menuFpsCap = 30;

    /// <summary>The highest quality level on Android when the device data names none.</summary>
    public int maxQualityLevelAndroid = 4;

    /// <summary>The same on every other platform.</summary>
    public int maxQualityLevelIos = 5;

    /// <summary>Rendering height as a fraction of the screen's, by resolution level.</summary>
    public float[] resolutionMultipliersAndroid = [0.41333333f, 0.5f, 0.6375f, 0.75f, 0.8333333f, 1.0f];

    public float[] resolutionMultipliersIos = [0.41333333f, 0.5f, 0.6666667f, 0.75f, 0.8333333f, 1.0f];

    /// <summary>Megabytes of system memory below which a level is not allowed, by quality level.</summary>
    public int[] minimumMemoryPerQualityAndroid = [0, 650, 650, 650, 650, 1200];

    public int[] minimumMemoryPerQualityIos = [0, 0, 0, 650, 1300, 2300];

    /// <summary>Added to the device's quality level.</summary>
    public int qualityLevelShift;

    /// <summary>Added to the device's resolution level before it is clamped.</summary>
    public int resolutionLevelShift;

    /// <summary>Lowest rendering height in pixels.</summary>
    public int minVerticalResolutionAndroid = 436;

    public int minVerticalResolutionIos = 480;

    /// <summary>Vertical-sync count when the device data names none; negative leaves the engine's value.</summary>
    public int vsyncCountOverride = -1;

    /// <summary>Megabytes below which texture streaming is switched off when the device names no budget multiplier.</summary>
    public int minimumMemoryToDisableStreamingTextures = 3000;

    /// <summary>Known devices, searched in order.</summary>
    public QualityDataSet[]? dataSets;

    public QualityProcessingConfig? processing;
    public QualityGameData? inGame;

    /// <summary>One record per level; the record at index i describes level i.</summary>
    public QualityLevelData[]? levels;

    /// <summary>Indices of the locations that count as outside.</summary>
    public int[]? outsideLocations;

    /// <summary>Stands in for the device description in debug runs.</summary>
    public QualityDebugConfig? debugConfig;
}
