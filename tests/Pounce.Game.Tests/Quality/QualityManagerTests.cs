/*
 * Follows the quality manager from classifying the device to handing out the current level and
 * notifying the controllers. Host installs a test's section first, since Initialize reads the
 * device, the limits and the levels from it. Initialize takes a stored level if there is one,
 * otherwise the device's record with shift and limits, and writes the result to GameSettings.
 * Later changes go through GameSettings, whereupon the manager renews its copy of the level before
 * the controllers apply it. The remaining tests cover refused devices, the start-up step and the
 * settings popup.
 */
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Quality;
using GameView.UI;
using Pounce.Engine;
using static Pounce.Game.Tests.Quality.QualityFixture;

namespace Pounce.Game.Tests.Quality;

public sealed class QualityManagerTests
{
    private const string Category = "GameLogic.Quality";

    /// <summary>
    /// Gives each platform group one preset that spans the whole memory range, so an unlisted
    /// device always finds a record. Desktop machines are matched against iosPresets, which is why
    /// the first argument is the desktop record.
    /// </summary>
    private static QualityProcessingConfig Bands(QualityDeviceData desktop, QualityDeviceData phone) => new()
    {
        iosPresets = [Preset(0, int.MaxValue, desktop)],
        androidPresets = [Preset(0, int.MaxValue, phone)],
    };

    /// <summary>
    /// A model found in a data set is logged as "Quality from Processing", whereas a record found
    /// through a memory preset is logged as "Quality from DataSet". The order matters to anyone
    /// reading the log: each line explains the next.
    /// </summary>
    [Fact]
    public void Start_up_logs_the_device_its_record_the_choice_and_the_level_in_that_order()
    {
        var info = Machine(model: "Known PC");
        using var host = Host(Section(info, new QualityProcessingConfig(), Set("pcs", Known("Known PC", 2))));

        QualityManager.Initialize();

        var lines = host.Lines(Category).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Equal("Device Info:\n" + JsonSerialization.Serialize(info, Newtonsoft.Json.Formatting.Indented), lines[0]);
        Assert.StartsWith("Device Data from Quality Query:\n{", lines[1]);
        Assert.Contains("\"isFromDataSet\": true", lines[1]);
        Assert.Equal("Quality from Processing: Medium", lines[2]);
        Assert.StartsWith("Applied Quality Level: {", lines[3]);
        Assert.Contains("\"name\": \"Medium\"", lines[3]);
        Assert.True(QualityManager.IsInitialized);
        Assert.Equal(QualityLevel.Medium, GameSettings.Quality);
        // The level chosen on a first start is saved, so the next start will find it as a stored
        // level.
        Assert.True(GameSettings.HasSaved());
        Assert.Empty(host.Errors);
    }

    // Android's highest level is 4 and its memory table allows 4 from 650 MB and 5 from 1200 MB.
    [Theory]
    [InlineData("Android", true, 5, null, 0, 8000, 5, "Quality from Processing: UltraHigh")] // a data-set device is not clamped
    [InlineData("Android", false, 5, null, 0, 8000, 4, "Quality from DataSet: VeryHigh")] // Android's maximum
    [InlineData("Android", false, 5, 5, 0, 1000, 4, "Quality from DataSet: VeryHigh")] // the device's own maximum, then the memory's
    [InlineData("Android", false, 3, null, 0, 650, 3, "Quality from DataSet: High")] // 650 MB allows level 4
    [InlineData("Android", false, 3, null, 0, 649, 0, "Quality from DataSet: VeryLow")] // 649 MB allows level 0
    [InlineData("LinuxPlayer", false, 5, null, 0, 8000, 5, "Quality from DataSet: UltraHigh")] // every other platform: 5
    [InlineData("LinuxPlayer", false, 5, null, 0, 1000, 3, "Quality from DataSet: High")] // 650 to 1299 MB: 3
    [InlineData("LinuxPlayer", true, 3, null, -1, 8000, 2, "Quality from Processing: Medium")] // the shift moves data-set devices too
    [InlineData("LinuxPlayer", false, 0, null, -1, 8000, 0, "Quality from DataSet: VeryLow")] // and is clamped for the others
    public void A_first_start_takes_the_devices_level_with_the_shift_and_the_limits(string platform, bool listed, int quality, int? maximum, int shift, int memory,
        int expected, string line)
    {
        // The limits apply one after another. For an unlisted Android phone with level 5, its own
        // maximum 5 and 1000 MB, the device's maximum leaves 5, then the memory table cuts it to
        // 4, as level 5 needs 1200 MB.
        var info = Machine(model: "Phone X", platform: platform, memory: memory);
        var record = new QualityDeviceData { qualityLevel = quality, maxQualityLevel = maximum is { } m ? m : default(NullableSerializableInt) };
        // A listed phone is found by its model in the data set and skips the limits; an unlisted
        // one falls through to the presets. The same record serves both platform groups, so only
        // the platform's own rules make the difference.
        var config = listed
            ? Section(info, new QualityProcessingConfig(), Set("phones", Known("Phone X", quality)))
            : Section(info, Bands(record, record));
        // The shift is added before clamping: 3 with -1 gives 2, and 0 with -1 would give -1,
        // which becomes 0.
        config.qualityLevelShift = shift;
        using var host = Host(config);

        QualityManager.Initialize();

        Assert.Equal((QualityLevel)expected, GameSettings.Quality);
        Assert.Contains(line, host.Lines(Category));
    }

    /// <summary>
    /// The player's own choice beats the classification. The device allows 1 and 500 MB allows 2,
    /// yet the stored 5 stays; both limits are still worked out and can be read afterwards.
    /// </summary>
    [Fact]
    public void A_stored_level_wins_over_the_device_and_both_limits_and_is_stored_again()
    {
        var info = Machine(memory: 500);
        using var host = Host(Section(info, Bands(new QualityDeviceData { qualityLevel = 1, maxQualityLevel = 1 }, new QualityDeviceData())));
        GameSettings.Set(new GameSettingsData { Quality = QualityLevel.UltraHigh });
        var changes = 0;
        // Subscribed after the level was set, so the count holds only what Initialize raises: one
        // change, although the level stays the same.
        GameSettings.QualityChanged += () => changes++;

        QualityManager.Initialize();

        Assert.Equal(QualityLevel.UltraHigh, GameSettings.Quality);
        Assert.Contains("Quality From Persistence: UltraHigh", host.Lines(Category));
        Assert.Equal(1, changes);
        Assert.Equal(1, QualityManager.MaxQualityLevel);
        Assert.Equal(2, QualityManager.MaxQualityLevelForMemory);
    }

    [Fact]
    public void A_stored_level_out_of_range_is_clamped_with_a_warning()
    {
        using var host = Host(Section(Machine()));
        // A number outside the enum, as a damaged or foreign save could hold. It is clamped to 5,
        // so the lookup of the level still finds an entry.
        GameSettings.Set(new GameSettingsData { Quality = (QualityLevel)9 });

        QualityManager.Initialize();

        Assert.Equal(QualityLevel.UltraHigh, GameSettings.Quality);
        Assert.Contains(host.Warnings(), w => w.Contains("the level 9 is outside the levels 0 to 5; UltraHigh is used", StringComparison.Ordinal));
        Assert.Equal("UltraHigh", QualityManager.CurrentLevel.name);
    }

    /// <summary>
    /// Neither a data set nor a preset matches, so no level can be derived. Start-up goes on with
    /// the level of fresh settings, VeryHigh, and logs one error holding the device and the query
    /// result.
    /// </summary>
    [Fact]
    public void A_device_without_a_level_is_reported_and_plays_at_the_fresh_settings_level()
    {
        var info = Machine(model: "Unlisted", memory: 8000);
        using var host = Host(Section(info, new QualityProcessingConfig()));

        QualityManager.Initialize();

        var error = Assert.Single(host.Errors);
        Assert.StartsWith("Failed to determine quality for device:\n{", error);
        Assert.Contains("\nResult:\n{", error);
        Assert.Equal(QualityLevel.VeryHigh, GameSettings.Quality);
    }

    /// <summary>
    /// The table is searched for the first level that needs more memory than there is, and the
    /// level below it is taken. On desktop 1299 MB stops at level 4 (1300), giving 3; at 2300 no
    /// level needs more, giving 5. On Android 650 MB passes levels 1 to 4, which need the same
    /// amount, and stops at 5 (1200), giving 4.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 2, 2, 3, 3, 3, 4, 5)] // iOS and desktop: 2 below 650, 3 below 1300, 4 below 2300, 5 from 2300
    [InlineData(true, 0, 0, 0, 4, 4, 5, 5, 5)] // Android: 0 below 650, 4 below 1200, 5 from 1200
    public void The_memory_allows_one_level_below_the_first_that_needs_more(bool android, params int[] expected)
    {
        int[] memories = [0, 100, 649, 650, 1199, 1299, 1300, 2300];
        for (var i = 0; i < memories.Length; i++)
        {
            // Each amount gets its own host, disposed at the end of the pass. The limit is
            // available without Initialize.
            using var host = Host(Section(Machine(platform: android ? "Android" : "LinuxPlayer", memory: memories[i])));
            Assert.True(expected[i] == QualityManager.MaxQualityLevelForMemory, $"{memories[i]} MB");
        }
    }

    /// <summary>
    /// CurrentLevel is the manager's own copy with the device's overrides written in. If the
    /// configured object were handed out instead, the overrides and any caller's edit would leak
    /// into the configuration and into later changes of level.
    /// </summary>
    [Fact]
    public void Every_change_gives_a_fresh_copy_with_the_device_overrides_and_leaves_the_configuration_alone()
    {
        var info = Machine(model: "Known PC");
        var known = Known("Known PC", 3);
        known.postProcessQuality = (int)PostProcessingQuality.High;
        known.shadowQuality = (int)ShadowType.Blob;
        known.grassQuality = (int)GrassQuality.Medium;
        var config = Section(info, new QualityProcessingConfig(), Set("pcs", known));
        var before = JsonSerialization.Serialize(config);
        using var host = Host(config);
        QualityManager.Initialize();

        var first = QualityManager.CurrentLevel;
        // Spoils the copy on purpose. The 400 read later is 100 * (3 + 1), the configured distance
        // of level 3, so the edit did not survive.
        first.cameraQuality.cameraDistanceFar = -1f;
        GameSettings.SetQuality(QualityLevel.Low);
        GameSettings.SetQuality(QualityLevel.High);

        var current = QualityManager.CurrentLevel;
        Assert.NotSame(first, current);
        Assert.NotSame(config.levels![3], current);
        Assert.Equal(400f, current.cameraQuality.cameraDistanceFar);
        Assert.Equal(PostProcessingQuality.High, QualityManager.CurrentCameraQuality.postProcessingQuality);
        Assert.Equal(GrassQuality.Medium, QualityManager.CurrentGrassQuality.grassQuality);
        var shadows = QualityManager.CurrentShadowsQuality;
        // The single shadow override of the device is spread over all four kinds of shadow.
        Assert.All([shadows.playerShadowType, shadows.npcShadowType, shadows.staticPropsShadowType, shadows.dynamicPropsShadowType], t => Assert.Equal(ShadowType.Blob, t));
        Assert.Equal(before, JsonSerialization.Serialize(config));
    }

    /// <summary>
    /// Until Initialize has run, the configured object itself is returned, not a copy, so writing
    /// to it would change the configuration.
    /// </summary>
    [Fact]
    public void Before_start_up_the_current_level_is_the_last_configured_one()
    {
        var config = Section(Machine());
        using var host = Host(config);

        Assert.False(QualityManager.IsInitialized);
        Assert.Same(config.levels![5], QualityManager.CurrentLevel);
        Assert.Empty(host.Errors); // only reported on phones
    }

    [Fact]
    public void A_level_the_configuration_lacks_is_the_default_level_with_a_warning()
    {
        var config = Section(Machine(model: "Known PC"), new QualityProcessingConfig(), Set("pcs", Known("Known PC", 2)));
        // Removing id 2 moves id 3 to position 2, so a lookup by position would return the wrong
        // level without any warning.
        config.levels = config.levels!.Where(l => l.qualityLevelId != 2).ToArray();
        using var host = Host(config);

        QualityManager.Initialize();

        Assert.Equal(QualityLevel.Medium, GameSettings.Quality);
        Assert.Equal(2, QualityManager.CurrentLevel.qualityLevelId);
        // The test levels use distances from 100 to 600, so 1000 can only come from the default
        // level, which takes on the requested id 2.
        Assert.Equal(1000f, QualityManager.CurrentCameraQuality.cameraDistanceFar);
        Assert.Contains(host.Warnings(), w => w.Contains("no configured level has the id 2; the default level is used", StringComparison.Ordinal));
    }

    /// <summary>
    /// 512 MB is under the required 1024, so the device is refused even though its model is listed.
    /// Showing the message does not quit by itself; the button does.
    /// </summary>
    [Fact]
    public void A_refused_device_is_told_so_and_its_ok_quits()
    {
        var info = Machine(model: "Known PC", memory: 512);
        var processing = new QualityProcessingConfig { minimumRamRequired = 1024 };
        using var host = Host(Section(info, processing, Set("pcs", Known("Known PC", 1))));

        QualityManager.Initialize();
        host.Step(2);

        var dialog = Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
        Assert.True(dialog.IsShown);
        Assert.Equal("DEVICE IS NOT SUPPORTED", dialog.Text);
        Assert.False(host.Runtime.QuitRequested);
        dialog.OnClick();
        Assert.True(host.Runtime.QuitRequested);
    }

    /// <summary>
    /// The step holds up the start on a refused device although the manager is already initialized
    /// and the system controller exists. Waiting for IsInitialized alone would therefore let a
    /// refused device through.
    /// </summary>
    [Theory]
    [InlineData(512, false)]
    [InlineData(4096, true)]
    public void The_start_up_step_ends_only_for_a_supported_device(int memory, bool ends)
    {
        var config = Section(Machine(model: "Known PC", memory: memory), new QualityProcessingConfig { minimumRamRequired = 1024 }, Set("pcs", Known("Known PC", 1)));
        using var host = Host(config);
        var run = Startup.StepRun.Start(host.Create("Step").AddComponent<GameLogic.QualityInitialization>());

        host.Step(3);
        Assert.Equal(ends, run.Done);
        Assert.True(QualityManager.IsInitialized);
        Assert.NotNull(EngineObject.FindObjectOfType<SystemQualityController>());
        if (ends) return;

        // Closed without quitting (as the back key would), the message comes back; its buttons quit.
        var dialog = Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
        // Hides the dialog without pressing a button. The step must notice and show it again,
        // otherwise closing it would leave the start waiting with nothing on screen.
        dialog.SetShown(false);
        host.Step(2);
        Assert.True(dialog.IsShown);
        Assert.False(run.Done);
        dialog.OnCloseClicked();
        host.Step(2);
        Assert.True(host.Runtime.QuitRequested);
        // The step ends once quitting has been requested, so it does not block the shutdown.
        Assert.True(run.Done);
    }

    /// <summary>
    /// With three levels the highest index is 2, so a device maximum of 9 becomes 2.
    /// </summary>
    [Theory]
    [InlineData(6, null, 0)] // the platform's (set to 0 here)
    [InlineData(6, 2, 2)] // the device's own
    [InlineData(3, 9, 2)] // clamped to the configured levels
    public void The_devices_maximum_is_its_own_else_the_platforms(int levelCount, int? deviceMaximum, int expected)
    {
        var known = Known("Known PC", 0);
        if (deviceMaximum is { } m) known.maxQualityLevel = m;
        var config = Section(Machine(model: "Known PC"), new QualityProcessingConfig(), Set("pcs", known));
        // Desktop takes the iOS maximum. Zero differs from the default of 5, so the first case
        // shows that this value was really read.
        config.maxQualityLevelIos = 0;
        config.levels = config.levels!.Take(levelCount).ToArray();
        using var host = Host(config);

        QualityManager.Initialize();

        Assert.Equal(expected, QualityManager.MaxQualityLevel);
    }

    [Fact]
    public void The_outside_locations_are_the_configured_indices()
    {
        var config = Section(Machine());
        // Index 1 lies between the two entries, which shows that the list is a set of indices and
        // not a range.
        config.outsideLocations = [0, 2];
        using var host = Host(config);

        Assert.True(QualityManager.IsOutsideLocation(2));
        Assert.False(QualityManager.IsOutsideLocation(1));
    }

    /// <summary>
    /// Reads the level through the manager while applying, so SeenDistance tells whether the
    /// manager had already moved to the new level or still held the old one.
    /// </summary>
    private sealed class CountingController : QualityController
    {
        public int Applied;
        public float SeenDistance;

        public override void ApplyQuality()
        {
            Applied++;
            SeenDistance = QualityManager.CurrentCameraQuality.cameraDistanceFar;
        }
    }

    /// <summary>
    /// Level and resolution changes both lead to an apply, inside the setter call and without a
    /// step; other settings such as music do not.
    /// </summary>
    [Fact]
    public void A_controller_applies_when_it_starts_and_on_every_level_change_after_the_manager()
    {
        using var host = Host(Section(Machine(model: "Known PC"), new QualityProcessingConfig(), Set("pcs", Known("Known PC", 1))));
        QualityManager.Initialize();
        var controller = host.Create("Controller").AddComponent<CountingController>();
        host.Step();
        Assert.Equal(1, controller.Applied);
        Assert.Equal(200f, controller.SeenDistance);

        GameSettings.SetQuality(QualityLevel.High);
        Assert.Equal(2, controller.Applied);
        Assert.Equal(400f, controller.SeenDistance); // the manager refreshed the level first
        GameSettings.SetResolutionLevel(ResolutionLevel.Low);
        Assert.Equal(3, controller.Applied);
        GameSettings.SetMusic(false);
        Assert.Equal(3, controller.Applied);

        EngineObject.Destroy(controller.GameObject);
        // The step lets the destruction take effect. A controller still subscribed after it would
        // raise the count to 4 on the next change.
        host.Step();
        GameSettings.SetQuality(QualityLevel.Low);
        Assert.Equal(3, controller.Applied);
    }

    /// <summary>
    /// The popup keeps two separate limits: the device's own maximum 2 is Medium, and 1000 MB on
    /// desktop allows 3, High. It could not tell the player which limit applies if they were merged
    /// into one.
    /// </summary>
    [Fact]
    public void The_settings_popup_takes_its_limits_from_the_classified_device()
    {
        var known = Known("Known PC", 1);
        known.maxQualityLevel = 2;
        using var host = Host(Section(Machine(model: "Known PC", memory: 1000), new QualityProcessingConfig(), Set("pcs", known)));
        QualityManager.Initialize();

        var settings = Dependencies.Load<SettingsViewContainer>()!.view!;
        settings.SetShown(true);
        host.Step(2);

        Assert.Equal(QualityLevel.Medium, settings.maxQualityLevel);
        Assert.Equal(QualityLevel.High, settings.memoryQualityLevel);
    }
}
