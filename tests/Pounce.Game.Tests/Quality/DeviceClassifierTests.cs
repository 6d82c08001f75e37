/*
 * Checks how a device description becomes a quality record. Each test builds a description with
 * Machine, wraps it and a Processing table in a configuration, and opens a host on it before
 * asking DeviceClassifier, QualityManager or DeviceInfoProvider. The early tests take single rules
 * (memory band, diagonal band, density, model text), and the later ones run Classify, where a
 * listed model, its memory band, the graphics device and the memory minimum act together. Several
 * tests also compare the result with the configured objects, to show which results are copies and
 * which are the configuration's own record.
 */
using CommonUtils;
using GameData;
using GameLogic.Quality;
using Pounce.Engine;
using static Pounce.Game.Tests.Quality.QualityFixture;

namespace Pounce.Game.Tests.Quality;

public sealed class DeviceClassifierTests
{
    /// <summary>
    /// The presets passed in go into iosPresets, the list used for every platform text but
    /// "Android". The Android list has one band wide enough for all memory sizes used here, so a
    /// result named "phone" can only come from there. Each call builds new lists, but a preset
    /// passed in is shared with the caller.
    /// </summary>
    private static QualityProcessingConfig Processing(params GameLogic.Quality.QualityPreset[] desktop) => new()
    {
        iosPresets = desktop,
        androidPresets = [Preset(0, 100_000, new QualityDeviceData { displayName = "phone", qualityLevel = 1 })],
        screenResolutionMultipliers = [0.4, 0.5, 0.6, 0.75, 0.9],
        gpuBasedOverrides =
        [
            new GpuBasedOverrides { gpuModels = ["Other GPU"], overrides = new QualityDeviceData { displayName = "other" } },
            new GpuBasedOverrides { gpuModels = ["llvmpipe", "softpipe"], overrides = new QualityDeviceData { displayName = "software", qualityLevel = 0 } },
        ],
        minimumRamRequired = 1024,
    };

    /// <summary>
    /// One static preset serves many tests, so a rule that wrote to its record would leak from one
    /// case into the next. Its diagonal bands meet at 10 inches, and its own resolutionLevel of 4
    /// differs from the levels the density rule is expected to give, which shows which of the two
    /// was used.
    /// </summary>
    private static readonly GameLogic.Quality.QualityPreset s_band = Preset(4096, 8192, new QualityDeviceData { displayName = "band", qualityLevel = 3, resolutionLevel = 4 },
        Band(0f, 10f, 300), Band(10f, 20f, 100));

    /// <summary>
    /// Each bound is tried together with its neighbour outside: 4096 and 8192 are in the band, 4095
    /// and 8193 find no preset.
    /// </summary>
    [Theory]
    [InlineData(4095, null)]
    [InlineData(4096, "band")]
    [InlineData(8192, "band")]
    [InlineData(8193, null)]
    public void A_memory_band_holds_both_its_bounds(int memory, string? expected)
    {
        var info = Machine(memory: memory);
        using var host = Host(Section(info, Processing(s_band)));
        Assert.Equal(expected, DeviceClassifier.FindPreset(info)?.deviceData.displayName);
    }

    /// <summary>
    /// Zero stands for no band. The shared edge of 10 inches belongs to the first band, because the
    /// second one excludes its lower bound; for the same reason 0 inches lies in no band.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(5f, 300)]
    [InlineData(10f, 300)]
    [InlineData(10.001f, 100)]
    [InlineData(20f, 100)]
    [InlineData(20.5f, 0)]
    public void A_diagonal_band_holds_its_upper_bound_but_not_its_lower(float inches, int ppi)
        => Assert.Equal(ppi, DeviceClassifier.TargetPpiFor(s_band, inches));

    // Thresholds 0.4, 0.5, 0.6, 0.75, 0.9; the target for 15 inches is 100 ppi.
    [Theory]
    [InlineData(96f, 5)] // no denser than the target
    [InlineData(100f, 5)]
    [InlineData(105f, 3)] // ratio 0.95: the last threshold (index 4) matches, one below it
    [InlineData(150f, 1)] // ratio 0.67: index 2
    [InlineData(240f, -1)] // ratio 0.42: index 0 gives −1, which the resolution rule clamps
    [InlineData(400f, 5)] // ratio 0.25: below every threshold
    public void The_density_rule_takes_one_below_the_threshold_the_ratio_reaches(float dpi, int level)
    {
        var info = Machine(dpi: dpi);
        using var host = Host(Section(info, Processing(s_band)));
        // The ratio is the target density divided by the device's, and the highest threshold not
        // above it counts. At 150 dpi, 100 / 150 = 0.67 passes 0.6 but not 0.75, so index 2 gives
        // level 1. The level 5, for screens no denser than the target or ratios under 0.4, is the
        // number of thresholds and so one past the last index.
        Assert.Equal(level, DeviceClassifier.ResolutionLevelFromDensity(s_band, info));
    }

    [Theory]
    [InlineData("Desktop Linux", "linux")] // the entry's text contains the device's
    [InlineData("Desktop", "linux")] // a shorter device text is inside the first entry that holds it
    [InlineData("desktop linux", null)] // case counts
    [InlineData("Desktop Linux Pro", null)] // the device's text is not inside any entry
    [InlineData("VirtualBox", "vbox")] // the first data set without it gives way to the next
    [InlineData("", null)] // an empty or blank model names no device
    [InlineData("   ", null)]
    public void A_data_set_entry_matches_when_its_model_text_contains_the_devices(string model, string? expected)
    {
        var info = Machine(model: model);
        // The first entry has a display name but no model text, so the search has to pass over it;
        // the blank models must not match it either. It also moves "Desktop Linux" to index 1,
        // which the next line relies on.
        var config = Section(info, Processing(), Set("desktops", new QualityDeviceData { displayName = "unnamed" }, Known("Desktop Linux")), Set("vms", Known("VirtualBox")));
        config.dataSets![0].devices[1].displayName = "linux";
        config.dataSets![1].devices[0].displayName = "vbox";
        using var host = Host(config);

        var found = QualityManager.FindDataSetDevice(model);

        Assert.Equal(expected, found?.displayName);
        if (found is null) return;
        Assert.True(found.isFromDataSet);
        // A copy: the configured entry is untouched.
        Assert.NotSame(found, config.dataSets.SelectMany(s => s.devices).First(d => d.displayName == expected));
        // The mark for a data set origin is set on the returned copy only. If it reached the
        // configured entries, they would be changed by a mere lookup.
        Assert.All(config.dataSets.SelectMany(s => s.devices), d => Assert.False(d.isFromDataSet));
    }

    [Fact]
    public void A_known_model_is_completed_from_its_memory_band_then_finished_by_the_gpu_and_memory_rules()
    {
        var info = Machine(model: "Known PC", memory: 6000, width: 1600, height: 900, dpi: 150f);
        var known = Known("Known PC", 4);
        known.overrideMaxResolutionX = 1333;
        var config = Section(info, Processing(s_band), Set("pcs", known));
        using var host = Host(config);

        var data = DeviceClassifier.Classify(info);

        Assert.True(data.isFromDataSet);
        // The entry's own level 4 stands against the band's 3: completing a record fills in what
        // is missing and overwrites nothing that was set.
        Assert.Equal(4, data.qualityLevel.Value);
        Assert.Equal(1, data.resolutionLevel.Value); // 100 / 150 = 0.67: threshold index 2, one below
        Assert.Equal(750, data.overrideMaxResolutionY.Value); // 1333 / (16 / 9) = 749.8
        // The flag is present and false here, whereas a known model outside every band is left
        // with no value at all, as a later test shows.
        Assert.True(data.isDisabled.HasValue);
        Assert.False(data.isDisabled.Value);
        // The level computed above was written to a copy, so the configured entry still lacks one.
        Assert.False(known.resolutionLevel.HasValue);
    }

    [Fact]
    public void Half_a_pixel_of_a_derived_side_rounds_to_even()
    {
        // The 2000 by 1000 screen makes the aspect ratio exactly 2, so an odd width gives exactly
        // half a pixel: 500.5 becomes 500, where rounding halves up would give 501.
        var info = Machine(model: "Known PC", memory: 6000, width: 2000, height: 1000);
        var known = Known("Known PC", 4);
        known.overrideMaxResolutionY = 501; // 2 × 501 = 1002
        var odd = Known("Odd PC", 4);
        odd.overrideMaxResolutionX = 1001; // 1001 / 2 = 500.5 → 500
        using var host = Host(Section(info, Processing(s_band), Set("pcs", known, odd)));

        Assert.Equal(1002, DeviceClassifier.Classify(info).overrideMaxResolutionX.Value);
        // Classify would pick the entry for "Known PC", the model in this description, so the
        // second entry is handed straight to the completing step. It goes in as a deep copy, which
        // keeps the configured entry out of it.
        Assert.Equal(500, DeviceClassifier.CompleteFromPreset(info, odd.DeepCopy()!).overrideMaxResolutionY.Value);
    }

    [Fact]
    public void A_known_model_in_no_memory_band_keeps_its_own_values()
    {
        // 2048 lies below the band's 4096, so nothing is completed, and above the minimum of 1024,
        // so nothing is refused: the resolution level and the disabled flag both stay unset.
        var info = Machine(model: "Known PC", memory: 2048);
        using var host = Host(Section(info, Processing(s_band), Set("pcs", Known("Known PC", 2))));

        var data = DeviceClassifier.Classify(info);

        Assert.Equal(2, data.qualityLevel.Value);
        Assert.False(data.resolutionLevel.HasValue);
        Assert.False(data.isDisabled.HasValue);
    }

    [Theory]
    [InlineData("llvmpipe", "software")]
    [InlineData("softpipe", "software")]
    [InlineData("pipe", "software")] // any listed name that contains the device's
    [InlineData("Other GPU", "other")] // the first entry that lists it
    [InlineData("Test GPU", "known")]
    [InlineData(" ", "known")]
    public void A_listed_graphics_device_replaces_the_whole_record(string gpu, string expected)
    {
        var info = Machine(model: "Known PC", gpu: gpu, memory: 6000);
        var known = Known("Known PC", 4);
        known.displayName = "known";
        // A marker that only the known entry carries. If a replacement merged the two records
        // instead of swapping them, this value would show up in the result.
        known.maxQualityLevel = 5;
        var processing = Processing(s_band);
        using var host = Host(Section(info, processing, Set("pcs", known)));

        var data = DeviceClassifier.Classify(info);

        Assert.Equal(expected, data.displayName);
        if (expected == "known") return;
        // Nothing of the known entry is merged into the replacement, which is a copy of the configured one.
        Assert.False(data.maxQualityLevel.HasValue);
        Assert.False(data.isFromDataSet);
        Assert.DoesNotContain(processing.gpuBasedOverrides, o => ReferenceEquals(o.overrides, data));
    }

    [Fact]
    public void Too_little_memory_refuses_the_device_without_touching_the_configuration()
    {
        // Both late rules apply: the graphics device swaps in the "software" record, and 1000 is
        // under the minimum of 1024. The refusal has to land on the record that was swapped in, or
        // it would be lost with the old one.
        var info = Machine(model: "Known PC", gpu: "llvmpipe", memory: 1000);
        var processing = Processing(s_band);
        using var host = Host(Section(info, processing, Set("pcs", Known("Known PC", 4))));

        var data = DeviceClassifier.Classify(info);

        Assert.Equal("software", data.displayName);
        Assert.True(data.isDisabled.Value);
        // Index 1 is the "software" entry; its flag is still unset because the refusal was written
        // to a copy.
        Assert.False(processing.gpuBasedOverrides[1].overrides.isDisabled.HasValue);
    }

    [Theory]
    [InlineData(6000, "llvmpipe", "band")] // a band's record as it is: no GPU rule ...
    [InlineData(500, "Test GPU", "band")] // ... and no memory rule (500 MB lies in the low band below)
    [InlineData(9000, "Test GPU", null)] // no band: a record built from nothing
    [InlineData(9000, "softpipe", "software")] // built from nothing, then replaced for its GPU
    public void A_device_no_data_set_names_gets_its_band_or_a_record_built_from_nothing(int memory, string gpu, string? expected)
    {
        var info = Machine(model: "Unlisted", gpu: gpu, memory: memory);
        // This band reaches down to 0, so 500 finds a preset although it is under the minimum of
        // 1024. That is how the test shows that a band's record skips the memory rule.
        var low = Preset(0, 1000, new QualityDeviceData { displayName = "band", qualityLevel = 1 });
        var processing = Processing(s_band, low);
        using var host = Host(Section(info, processing, Set("pcs", Known("Known PC", 4))));

        var data = DeviceClassifier.Classify(info);

        Assert.Equal(expected, data.displayName);
        if (expected == "band")
        {
            // The result is the preset's own record and not a copy, unlike the data set and GPU
            // results. A caller that wrote to it would change the configuration.
            Assert.Contains(processing.iosPresets, p => ReferenceEquals(p.deviceData, data));
            Assert.False(data.isDisabled.HasValue);
        }
        if (expected is null)
        {
            // With no band and no listed model, only neutral values are filled in: a multiplier of
            // 1 and two flags that are present and false. The quality and resolution levels stay
            // unset.
            Assert.Equal(1f, data.debugResolutionMultiplier.Value);
            Assert.True(data.isDisabled.HasValue && !data.isDisabled.Value);
            Assert.True(data.crispyUiMode.HasValue && !data.crispyUiMode.Value);
            Assert.False(data.qualityLevel.HasValue);
            Assert.False(data.resolutionLevel.HasValue);
        }
    }

    [Theory]
    [InlineData("Android", "phone")]
    [InlineData("android", "band")] // exactly "Android"; every other platform has the other list
    [InlineData("LinuxPlayer", "band")]
    public void The_platform_text_picks_the_preset_list(string platform, string expected)
    {
        // A memory of 6000 fits a band in both lists, so the name found depends on the platform
        // text alone.
        var info = Machine(model: "Unlisted", platform: platform, memory: 6000);
        using var host = Host(Section(info, Processing(s_band)));
        Assert.Equal(expected, DeviceClassifier.Classify(info).displayName);
    }

    [Fact]
    public void With_the_data_sets_ignored_a_listed_model_is_classified_by_its_band()
    {
        var info = Machine(model: "Known PC", memory: 6000);
        var processing = Processing(s_band);
        processing.ignoreDatabaseContent = true;
        using var host = Host(Section(info, processing, Set("pcs", Known("Known PC", 5))));

        var data = DeviceClassifier.Classify(info);

        Assert.Equal("band", data.displayName);
        Assert.False(data.isFromDataSet);
    }

    [Fact]
    public void The_debug_description_stands_for_the_device_and_nothing_is_queried()
    {
        var info = Machine(model: "Debug PC");
        using var host = Host(Section(info));
        // The override differs from the description in the configuration, so a query of the
        // machine would give another object and write "DPI: " lines to the log. Neither is seen.
        SystemInfo.Override.DeviceModel = "Real PC";

        Assert.Same(info, DeviceInfoProvider.Get());
        Assert.Same(info, DeviceInfoProvider.Get());
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Message.StartsWith("DPI: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_live_description_reads_the_machine_once_and_logs_the_density_twice()
    {
        using var host = Host(new QualityConfig());
        SystemInfo.Override.DeviceModel = "Bench PC";
        SystemInfo.Override.GraphicsDeviceName = "llvmpipe (LLVM 15.0.7, 256 bits)";
        SystemInfo.Override.SystemMemorySize = 2048;
        SystemInfo.Override.ProcessorType = "Test CPU";

        var info = DeviceInfoProvider.Get();
        // Changed after the first read: the second Get must return the same object, still holding
        // the old model name.
        SystemInfo.Override.DeviceModel = "Changed";

        Assert.Same(info, DeviceInfoProvider.Get());
        Assert.Equal("Bench PC", info.deviceModel);
        Assert.Equal("llvmpipe", info.gpuModel);
        Assert.Equal(2048, info.memorySize);
        Assert.Equal("Test CPU", info.cpuModel);
        Assert.Equal(nameof(RuntimePlatform.LinuxPlayer), info.platform);
        Assert.Equal((Screen.Width, Screen.Height), (info.originalResolutionX, info.originalResolutionY));
        // The diagonal comes from both sides in inches. A 1920 by 1080 screen at 96 dpi, for
        // example, is 20 by 11.25 inches, and so 22.95 across. The last argument compares to four
        // decimal places.
        Assert.Equal(MathF.Sqrt(MathF.Pow(Screen.Width / info.dpi, 2) + MathF.Pow(Screen.Height / info.dpi, 2)), info.screenSizeInches, 4);
        Assert.Equal(2, host.LogLines.Lines.Count(l => l.Message.StartsWith("DPI: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The driver's part begins at a bracket that follows a space, so "Intel(R)" stays whole. A
    /// text that starts with its bracket is kept as it is, since cutting there would leave no name,
    /// and null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", "llvmpipe")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", "Mesa Intel(R) UHD Graphics 620")]
    [InlineData("AMD Radeon RX 580 Series (polaris10, LLVM 15.0.7, DRM 3.49, 6.1.0)", "AMD Radeon RX 580 Series")]
    [InlineData("NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", "NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2")]
    [InlineData("softpipe", "softpipe")]
    [InlineData("(unknown)", "(unknown)")]
    [InlineData(null, "")]
    public void A_renderer_string_names_its_device_without_the_drivers_details(string? renderer, string expected)
        => Assert.Equal(expected, DeviceInfoProvider.GraphicsDeviceName(renderer));
}
