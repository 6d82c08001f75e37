using DataModule;
using GameData;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Testing;
using Preset = GameLogic.Quality.QualityPreset;

namespace Pounce.Game.Tests.Quality;

/// <summary>Runs with the game's content and a quality section of the test's own, and small device descriptions.</summary>
internal static class QualityFixture
{
    /// <summary>A run with the game's content whose configuration carries <paramref name="quality"/> (the shipped section when null).</summary>
    public static TestHost Host(QualityConfig? quality = null, IPreferencesStore? store = null)
    {
        var host = new TestHost(new EngineSettings { Preferences = store ?? new MemoryPreferencesStore() });
        GameContent.Register(host.Content);
        host.LoadScene(_ => { });
        // The run's own loaded copy: replacing its section touches no other run.
        if (quality is not null) GameConfigService.GetGlobalConfig().Others.quality = quality;
        return host;
    }

    /// <summary>A section whose debug description stands for the device.</summary>
    public static QualityConfig Section(DeviceInfo device, QualityProcessingConfig? processing = null, params QualityDataSet[] dataSets) => new()
    {
        debugConfig = new QualityDebugConfig { isDebug = true, debugDeviceInfo = device },
        processing = processing ?? new QualityProcessingConfig(),
        dataSets = dataSets,
        levels = Levels(),
        inGame = new QualityGameData(),
    };

    /// <summary>Six levels, each with its own camera distance and shader detail so copies can be told apart.</summary>
    public static QualityLevelData[] Levels() => Enumerable.Range(0, 6).Select(i => new QualityLevelData
    {
        name = ((QualityLevel)i).ToString(),
        qualityLevelId = i,
        cameraQuality = new CameraQualityData { cameraDistanceFar = 100f * (i + 1) },
        shaderQuality = new ShaderQualityData { maxShaderLod = 200 + (100 * i) },
    }).ToArray();

    public static DeviceInfo Machine(string model = "Test PC", string gpu = "Test GPU", int memory = 8192, string platform = "LinuxPlayer",
        int width = 1280, int height = 720, float inches = 15f, float dpi = 96f) => new()
        {
            deviceModel = model,
            gpuModel = gpu,
            memorySize = memory,
            platform = platform,
            originalResolutionX = width,
            originalResolutionY = height,
            screenSizeInches = inches,
            dpi = dpi,
        };

    public static Preset Preset(int from, int to, QualityDeviceData data, params TargetPpi[] bands) => new()
    {
        memoryFrom = from,
        memoryTo = to,
        targetPpi = bands,
        deviceData = data,
    };

    public static TargetPpi Band(float from, float to, int ppi) => new() { from = from, to = to, ppi = ppi };

    public static QualityDataSet Set(string name, params QualityDeviceData[] devices) => new() { name = name, devices = devices };

    public static QualityDeviceData Known(string model, int? quality = null) => new()
    {
        deviceModel = model,
        qualityLevel = quality is { } q ? q : default(CommonUtils.NullableSerializableInt),
    };

    public static IEnumerable<string> Lines(this TestHost host, string category)
        => host.LogLines.Lines.Select(l => l.Message).Where(m => m.StartsWith("<b>[" + category + "]</b> ", StringComparison.Ordinal))
            .Select(m => m[("<b>[" + category + "]</b> ").Length..]);
}
