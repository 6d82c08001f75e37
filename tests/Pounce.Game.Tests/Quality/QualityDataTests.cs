/*
 * Pins down the quality section as data: its defaults, its stored form, the level the shipped
 * section gives to typical computers, and the problems that validation reports. The first tests
 * work on bare objects and JSON. The shipped-section test puts a described machine into the debug
 * configuration, then runs the manager and the system controllers in a host. The validation tests
 * damage a small configuration in known places and compare the messages, which carry the path of
 * the bad entry.
 */
using CommonUtils;
using DataModule;
using GameData;
using GameLogic.Quality;
using Newtonsoft.Json.Linq;
using Pounce.Engine;
using static Pounce.Game.Tests.Quality.QualityFixture;

namespace Pounce.Game.Tests.Quality;

public sealed class QualityDataTests
{
    [Fact]
    public void A_fresh_section_has_the_defaults_and_no_lists_or_sections()
    {
        // An object made with new and one read from empty JSON must agree, so a key left out of a
        // stored section keeps its default instead of turning into zero.
        foreach (var config in new[] { new QualityConfig(), JsonSerialization.Deserialize<QualityConfig>("{}")! })
        {
            Assert.Equal(60, config.fpsCap);
            Assert.Equal((4, 5), (config.maxQualityLevelAndroid, config.maxQualityLevelIos));
            Assert.Equal([0.41333333f, 0.5f, 0.6375f, 0.75f, 0.8333333f, 1.0f], config.resolutionMultipliersAndroid);
            Assert.Equal(0.6666667f, config.resolutionMultipliersIos[2]);
            Assert.Equal([0, 650, 650, 650, 650, 1200], config.minimumMemoryPerQualityAndroid);
            Assert.Equal([0, 0, 0, 650, 1300, 2300], config.minimumMemoryPerQualityIos);
            Assert.Equal((0, 0), (config.qualityLevelShift, config.resolutionLevelShift));
            Assert.Equal((436, 480), (config.minVerticalResolutionAndroid, config.minVerticalResolutionIos));
            Assert.Equal(-1, config.vsyncCountOverride);
            Assert.Equal(3000, config.minimumMemoryToDisableStreamingTextures);
            Assert.Null(config.dataSets);
            Assert.Null(config.processing);
            Assert.Null(config.inGame);
            Assert.Null(config.levels);
            Assert.Null(config.outsideLocations);
            Assert.Null(config.debugConfig);
        }
    }

    /// <summary>
    /// An explicit null (DPI) and a key that is absent (isDisabled) both end as "no value" and read
    /// as 0 or false. Code that must tell an unset value from a real zero therefore has to ask
    /// HasValue.
    /// </summary>
    [Fact]
    public void An_optional_value_never_set_has_none_and_reads_as_zero_and_a_plain_value_sets_it()
    {
        var device = JsonSerialization.Deserialize<QualityDeviceData>("""{ "qualityLevel": 3, "DPI": null, "GPUmodel": "llvmpipe" }""")!;
        Assert.Equal((true, 3), (device.qualityLevel.HasValue, device.qualityLevel.Value));
        Assert.Equal((false, 0f), (device.DPI.HasValue, device.DPI.Value));
        Assert.Equal((false, false), (device.isDisabled.HasValue, device.isDisabled.Value));
        Assert.Equal("llvmpipe", device.GPUmodel);
        Assert.False(device.isFromDataSet);
        // The plain bool is converted on assignment, which also turns HasValue on.
        device.isDisabled = true;
        Assert.True(device.isDisabled.HasValue && device.isDisabled.Value);
    }

    /// <summary>
    /// The name lists are compared in sequence, so renaming, adding or moving a field of the level
    /// or device info record fails here. Existing configuration files depend on the names, and
    /// enums are stored as numbers: High is 3.
    /// </summary>
    [Fact]
    public void The_records_keep_their_stored_names_and_numbers()
    {
        var level = JObject.Parse(JsonSerialization.Serialize(new QualityLevelData { qualityLevelId = 4, cameraQuality = new CameraQualityData { postProcessingQuality = PostProcessingQuality.High } }));
        Assert.Equal(3, (int)level["cameraQuality"]!["postProcessingQuality"]!);
        Assert.Equal(["name", "qualityLevelId", "cameraQuality", "characterQuality", "particleQuality", "shaderQuality", "shadowsQuality", "grassQuality"],
            level.Properties().Select(p => p.Name));
        var info = JObject.Parse(JsonSerialization.Serialize(new DeviceInfo()));
        Assert.Equal(["deviceModel", "version", "platform", "gpuModel", "cpuModel", "systemVersion", "originalResolutionX", "originalResolutionY", "memorySize", "screenSizeInches", "dpi", "graphicsApi"],
            info.Properties().Select(p => p.Name));
        var device = JObject.Parse(JsonSerialization.Serialize(new QualityDeviceData { GPUmodel = "g", CPUmodel = "c", graphicsAPI = "a", DPI = 96f }));
        // Only these four names are filtered out of the record, because their unusual casing is
        // what must survive serialization.
        Assert.Equal(["GPUmodel", "CPUmodel", "DPI", "graphicsAPI"], device.Properties().Select(p => p.Name).Where(n => n is "GPUmodel" or "CPUmodel" or "DPI" or "graphicsAPI"));
        Assert.Equal("isFromDataSet", device.Properties().Last().Name);
        // An unset optional is written as null, not left out.
        Assert.Equal(JTokenType.Null, device["qualityLevel"]!.Type);
    }

    /// <summary>
    /// Reads and parses the file on each access, so a test may change the returned section without
    /// affecting another case.
    /// </summary>
    private static QualityConfig Shipped => JsonSerialization.Deserialize<GlobalConfig>(File.ReadAllText(Config.ConfigFixtures.ShippedConfigPath(Environments.Environment.Production)))!.Others.quality;

    /// <summary>
    /// The last two numbers are the device's highest level and the scene height for a 1280 by 720
    /// output. For example, llvmpipe gets Low with a height of 360, half of 720, while a maximum of
    /// 2 still lets the player choose Medium. The two XPS rows differ only in memory, which alone
    /// moves the machine from VeryHigh to Medium.
    /// </summary>
    [Theory]
    [InlineData("Desktop Linux", "llvmpipe", 16000, QualityLevel.Low, 2, 360)] // a software renderer: low, and the settings ask above Medium
    [InlineData("Desktop Linux", "softpipe", 16000, QualityLevel.Low, 2, 360)]
    [InlineData("Desktop Linux", "NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", 16000, QualityLevel.VeryHigh, 5, 720)]
    [InlineData("Standard PC (Q35 + ICH9, 2009)", "AMD Radeon RX 580 Series", 8000, QualityLevel.Medium, 4, 612)] // a virtual machine with a real GPU
    [InlineData("XPS 13 9310", "Mesa Intel(R) Xe Graphics", 16000, QualityLevel.VeryHigh, 5, 720)] // an unlisted computer: its memory band
    [InlineData("XPS 13 9310", "Mesa Intel(R) Xe Graphics", 2048, QualityLevel.Medium, 3, 510)]
    public void The_shipped_section_puts_each_kind_of_computer_on_its_level(string model, string gpu, int memory, QualityLevel level, int maximum, int lines)
    {
        var config = Shipped;
        // The debug description replaces the real device, so the result does not depend on the
        // computer that runs the test.
        config.debugConfig = new QualityDebugConfig { isDebug = true, debugDeviceInfo = Machine(model: model, gpu: gpu, memory: memory, dpi: 96f, inches: 15.3f) };
        using var host = Host(config);
        // The level is chosen first; the system controllers loaded next then apply it as they
        // start during the steps. The scene height is only meaningful after that.
        QualityManager.Initialize();
        DependencyInjection.Dependencies.Load<SystemQualityControllerContainer>();
        host.Step(2);

        Assert.Equal(level, GameSettings.Quality);
        Assert.Equal(maximum, QualityManager.MaxQualityLevel);
        Assert.Equal(lines, QualitySettings.SceneSize(1280, 720).Height);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_quality_section_with_a_level_missing_or_without_an_engine_preset_is_reported_with_its_path()
    {
        var config = Config.ConfigFixtures.Small();
        var quality = new QualityConfig { levels = Levels(), resolutionMultipliersIos = [1f, 1f] };
        // Replaces just the entry at position 3 and keeps the length at six. The one change gives
        // two problems: id 7 has no engine preset, and id 3 is now missing.
        quality.levels = [.. quality.levels.Take(3), new QualityLevelData { qualityLevelId = 7 }, .. quality.levels.Skip(4)];
        config.Others = new OthersConfig { quality = quality };

        var problems = ConfigValidation.Check(config);

        Assert.Contains("Others.quality.levels[3].qualityLevelId is 7; the engine has quality presets 0 to 5.", problems);
        Assert.Contains("Others.quality.levels: no level has qualityLevelId 3; the default level is used for it.", problems);
        Assert.Contains("Others.quality.resolutionMultipliersIos has 2 entries; one per level (6) is needed.", problems);
        // Two problems from the level and one from the short multiplier list; a higher count would
        // mean that one mistake is reported twice or a sound entry is rejected.
        Assert.Equal(3, problems.Count(p => p.StartsWith("Others.quality", StringComparison.Ordinal)));
    }

    [Fact]
    public void Levels_out_of_place_repeated_or_missing_are_each_named()
    {
        var config = Config.ConfigFixtures.Small();
        var levels = Levels();
        // Position 1 holds id 2, id 2 occurs twice, position 3 is null, and ids 1, 3, 4 and 5 are
        // absent. A null entry must be named without stopping the checks after it.
        config.Others = new OthersConfig { quality = new QualityConfig { levels = [levels[0], levels[2], levels[2], null!] } };

        var problems = ConfigValidation.Check(config).Where(p => p.StartsWith("Others.quality", StringComparison.Ordinal)).ToList();

        Assert.Contains("Others.quality.levels[1].qualityLevelId is 2; the level at position 1 must have the id 1.", problems);
        Assert.Contains("Others.quality.levels: qualityLevelId 2 occurs 2 times; the first is used.", problems);
        Assert.Contains("Others.quality.levels[3] is empty.", problems);
        Assert.Contains("Others.quality.levels: no level has qualityLevelId 5; the default level is used for it.", problems);
        // A missing section is reported as a problem and does not throw.
        config.Others.quality = null!;
        Assert.Contains("Others.quality is missing; the quality defaults are used.", ConfigValidation.Check(config));
    }
}
