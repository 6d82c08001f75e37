/*
 * Checks the player's profile record from its JSON form up to the rules built on it: ownership,
 * stats, stars, unlocking, age and days since install. Most tests create a host with the small
 * fixture configuration, change the record that UserDataService.Data holds in memory, and ask the
 * service for the outcome. Changing that record alone stores nothing; a save writes it to the
 * preferences, and Reload makes the service read the stored entry again. The upload tests put a
 * recording cloud into UserDataStorage and decide themselves when an upload ends.
 */
using CommonUtils;
using DataModule;
using GameData;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace Pounce.Game.Tests.PlayerData;

public sealed class UserDataTests
{
    /// <summary>
    /// The whole text is compared, so a renamed, moved or added member fails here. The profile,
    /// analytics and currency are null in this object and do not appear, while zeros and empty
    /// lists do.
    /// </summary>
    [Fact]
    public void TheRecordsWriteTheirMembersInOrderAndLeaveNullsOut()
    {
        var data = new UserData { Progress = new UserProgress { Characters = [new CharacterData()] } };
        Assert.Equal(
            "{\"Legal\":{\"SignedPrivacyPolicyVersion\":0,\"SignedTermsOfUseVersion\":0},\"Progress\":{\"Characters\":[{\"Stats\":{\"Speed\":{\"Level\":0},\"Jump\":{\"Level\":0},\"Power\":{\"Level\":0},\"PointsBonus\":{\"Level\":0}},\"UnlockedSkins\":[]}],\"UnlockedCharacters\":[],\"UnlockedEquipment\":[],\"RewardedInteractions\":[],\"Locations\":[],\"PickedUpCollectibles\":[],\"IsRatePromoShowed\":false,\"IsFirstLaunch\":true,\"RewardedOfferTime\":0.0}}",
            JsonSerialization.Serialize(data));
    }

    [Fact]
    public void AbsentMembersReadBackAsTheConstructorLeftThem()
    {
        // The level is given as the text "3" and still reads as a number. Jump is missing from the
        // JSON and keeps the record it was constructed with, at level 0.
        var data = JsonSerialization.Deserialize<UserData>("{\"Progress\":{\"Characters\":[{\"Stats\":{\"Speed\":{\"Level\":\"3\"}}}],\"Currency\":{\"Gems\":2,\"Gold\":9}}}")!;
        Assert.Equal((0, 0), (data.Legal!.SignedPrivacyPolicyVersion, data.Legal.SignedTermsOfUseVersion));
        Assert.Null(data.Profile);
        Assert.Null(data.Analytics);
        var character = data.Progress!.Characters![0];
        Assert.Null(character.LastSelectedSkin);
        Assert.Equal(3, character.Stats.Speed.Level);
        Assert.Equal(0, character.Stats.Jump.Level);
        Assert.True(data.Progress.IsFirstLaunch);
        Assert.Equal((2, 9), (data.Progress.Currency!.Gems, data.Progress.Currency.Gold));
    }


    [Fact]
    public void ANewPlayerGetsTheDefaultProfile()
    {
        using var host = PlayerDataFixtures.Host();
        // Set before Data is first read, because the default profile takes its name from the
        // loadout at that moment.
        LoadoutStore.SetNickname("Pounce");
        Assert.True(UserDataService.IsFirstLaunch());
        Assert.False(UserDataService.HasSaved());
        var data = UserDataService.Data;
        Assert.Equal("Pounce", data.Profile!.Name);
        // The 5 gems and 250 gold are the starting wallet in the fixture's root configuration.
        Assert.Equal((5, 250), (data.Progress!.Currency!.Gems, data.Progress.Currency.Gold));
        Assert.Equal(2, data.Progress.Characters!.Length);
        Assert.NotNull(data.Analytics);
        Assert.Equal(0, UserDataService.GetEventAnalytics().SessionsCount);
        // Asked again after Data has built the default record: building it must neither save it
        // nor end the first launch.
        Assert.False(UserDataService.HasSaved());
        Assert.True(UserDataService.IsFirstLaunch());
    }

    [Fact]
    public void AProfileFromBeforeNewCatsWereAddedGainsTheirRecords()
    {
        MemoryPreferencesStore stored;
        // This run knows one cat and the next one three. The stored array has to grow from 1 to 3
        // records, with cat_0 keeping level 4 and the added cats starting at 0.
        using (var host = PlayerDataFixtures.Host(config: PlayerDataFixtures.Config(characters: 1)))
        {
            UserDataService.CurrentStats().Speed.Level = 4;
            UserDataService.SaveLocal();
            // Copied while the first host is still alive, so the second run starts from the same
            // entries in a store of its own.
            stored = CopyOf(host.Runtime.Preferences);
        }
        using var grown = PlayerDataFixtures.Host(stored, PlayerDataFixtures.Config(characters: 3));
        Assert.Equal(3, UserDataService.Data.Progress!.Characters!.Length);
        Assert.Equal(4, UserDataService.CharacterDataOf("cat_0").Stats.Speed.Level);
        Assert.Equal(0, UserDataService.CharacterDataOf("cat_2").Stats.Speed.Level);
        Assert.Empty(UserDataService.CharacterDataOf("cat_2").UnlockedSkins);
    }

    /// <summary>
    /// The nulls stand at the start in one case and at the end in the other, where three records
    /// are stored for two cats. Each null has to be replaced, since the service reads stats
    /// straight from these records.
    /// </summary>
    [Theory]
    [InlineData("""{"Progress":{"Characters":[null,{"Stats":{}}]}}""")]
    [InlineData("""{"Progress":{"Characters":[{"Stats":{}},null,null]}}""")]
    public void AStoredProfileWithAnEmptyCharacterRecordGetsAFreshOneInItsPlace(string stored)
    {
        using var host = PlayerDataFixtures.Host(config: PlayerDataFixtures.Config(characters: 2));
        EncryptedPrefs.SetRaw<UserData>(stored);
        // Makes the service take its data from the raw text written above.
        UserDataService.Reload();

        Assert.All(UserDataService.Data.Progress!.Characters!, Assert.NotNull);
        Assert.Equal(0, UserDataService.CharacterDataOf("cat_0").Stats.Speed.Level);
        Assert.Equal(0, UserDataService.CharacterDataOf("cat_1").Stats.Speed.Level);
    }

    /// <summary>
    /// The first four rows carry another entity type, none, or "userdata", so the type is matched
    /// by case. The last three have the right type, but the JSON does not fit the record: an array,
    /// a text, and a number where the profile object belongs.
    /// </summary>
    [Theory]
    [InlineData("GameSettingsData", """{"Music":false}""")]
    [InlineData("GlobalConfig", """{"Profile":{"Name":"x"}}""")]
    [InlineData(null, """{"Profile":{"Name":"x"}}""")]
    [InlineData("userdata", """{"Profile":{"Name":"x"}}""")]
    [InlineData("UserData", "[1,2]")]
    [InlineData("UserData", "\"text\"")]
    [InlineData("UserData", """{"Profile":5}""")]
    public void APulledEntityIsStoredOnlyWhenItIsAReadableProfile(string? entityType, string data)
    {
        using var host = PlayerDataFixtures.Host();
        // Gives the settings an entry to compare with. The first row carries Music false, so
        // storing it under its own type would change that entry.
        GameSettings.SetMusic(true);
        var settingsBefore = EncryptedPrefs.GetRaw<GameSettingsData>();

        Assert.False(UserDataStorage.StorePulled(entityType, JToken.Parse(data)));

        Assert.False(UserDataService.HasSaved());
        Assert.Equal(settingsBefore, EncryptedPrefs.GetRaw<GameSettingsData>());
        Assert.False(EncryptedPrefs.HasKey("GlobalConfig"));
        // A refusal may be logged, but not with the refused content.
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Message.Contains("\"x\"", StringComparison.Ordinal));
    }

    [Fact]
    public void APulledProfileIsStoredAndReadBack()
    {
        using var host = PlayerDataFixtures.Host();

        Assert.True(UserDataStorage.StorePulled("UserData", JToken.Parse("""{"Profile":{"Name":"Cloud cat","Age":30}}""")));

        // StorePulled writes the entry, and Reload then makes Data come from it.
        UserDataService.Reload();
        Assert.Equal("Cloud cat", UserDataService.Data.Profile!.Name);
        Assert.Equal(30, UserDataService.Data.Profile!.Age);
    }

    /// <summary>
    /// Copies the raw names and values, which are still encrypted, into an independent store. The
    /// cast is needed for Keys, so any other kind of store throws here.
    /// </summary>
    private static MemoryPreferencesStore CopyOf(IPreferencesStore source)
    {
        var copy = new MemoryPreferencesStore();
        foreach (var key in ((MemoryPreferencesStore)source).Keys) copy.SetString(key, source.GetString(key));
        return copy;
    }

    [Fact]
    public void OwnershipOfCharactersSkinsAndEquipment()
    {
        using var host = PlayerDataFixtures.Host();
        var config = GameConfigService.GetGlobalConfig().Econimics;
        // The first cat is owned without having been unlocked.
        Assert.True(UserDataService.IsCharacterOwned("cat_0"));
        Assert.False(UserDataService.IsCharacterOwned(config.Characters[1]));
        // No cat chosen yet means the first cat, which is always owned.
        Assert.Null(LoadoutStore.SelectedCharacter);
        Assert.True(UserDataService.IsSelectedCharacterOwned());
        LoadoutStore.SetSelectedCharacter("cat_1");
        Assert.False(UserDataService.IsSelectedCharacterOwned());
        UserDataService.UnlockCharacter(config.Characters[1]);
        Assert.True(UserDataService.IsCharacterOwned("cat_1"));
        Assert.True(UserDataService.IsSelectedCharacterOwned());

        // The first piece of equipment is the placeholder for an empty slot and needs no
        // unlocking, whereas hat_1 does.
        Assert.True(UserDataService.IsEquipmentOwned(config.Equipment[0]));
        Assert.False(UserDataService.IsEquipmentOwned(config.Equipment[1]));
        UserDataService.UnlockEquipment(config.Equipment[1]);
        Assert.True(UserDataService.IsEquipmentOwned(config.Equipment[1]));

        var cat1 = config.Characters[1];
        // A cat's first listed skin comes with it. It is also the selected one as long as no other
        // choice is recorded.
        Assert.True(UserDataService.IsSkinOwned(cat1, GameConfigService.GetSkin("skin_1a")));
        Assert.False(UserDataService.IsSkinOwned(cat1, GameConfigService.GetSkin("skin_1b")));
        Assert.Equal("skin_1a", UserDataService.SelectedSkinOf(cat1));
        // The recorded choice decides the selected skin. Ownership is a separate question,
        // answered by IsSkinOwned.
        UserDataService.CharacterDataOf("cat_1").LastSelectedSkin = "skin_1b";
        Assert.Equal("skin_1b", UserDataService.SelectedSkinOf(cat1));
    }

    [Fact]
    public void StatsFollowTheCurrentCharactersLevels()
    {
        using var host = PlayerDataFixtures.Host();
        UserDataService.CurrentStats().Speed.Level = 3;
        UserDataService.CurrentStats().PointsBonus.Level = 5;
        // A stat is its base plus the level times the gain per level: speed is 2 + 3 × 0.5 = 3.5,
        // and jump at level 0 stays at its base of 1.
        Assert.Equal(3.5f, UserDataService.CurrentSpeed());
        Assert.Equal(1f, UserDataService.CurrentJump());
        // 5 × 0.1 is compared to five decimals, to allow for float rounding.
        Assert.Equal(0.5f, UserDataService.CurrentPointsBonus(), 5);
        // PowerAt uses the level passed in and not the cat's own: 3 + 10 × 1 = 13.
        Assert.Equal(13f, UserDataService.PowerAt(10));
        LoadoutStore.SetSelectedCharacter("cat_1");
        // Levels belong to each cat, so choosing cat_1 shows its own untouched record.
        Assert.Equal(0, UserDataService.CurrentStats().Speed.Level);
    }

    [Fact]
    public void LocationRecordsGrowToThePositionAskedFor()
    {
        using var host = PlayerDataFixtures.Host();
        // Asking for position 3 creates the records up to it, 0 to 3, which makes four. A reader
        // can therefore lengthen the list.
        var record = UserDataService.LocationDataAt(3);
        Assert.Equal(4, UserDataService.Data.Progress!.Locations.Count);
        record.HighScore = 777;
        Assert.Equal(777, UserDataService.LocationDataAt(3).HighScore);
        // "third" stands at position 3 in the configuration. The same object comes back both ways,
        // so a change made through one is seen through the other.
        Assert.Same(record, UserDataService.LocationDataOf("third"));
        // With no location chosen, the current one is position 1, "first", and not "home" at
        // position 0.
        Assert.Same(UserDataService.LocationDataAt(1), UserDataService.CurrentLocationData());
        LoadoutStore.SetLocationId("second");
        Assert.Same(UserDataService.LocationDataAt(2), UserDataService.CurrentLocationData());
    }

    /// <summary>
    /// The thresholds are 100, 200 and 300. A score equal to one counts, so 299 passes two of them,
    /// and a score far above the last still gives 3.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(299, 2)]
    [InlineData(300, 3)]
    [InlineData(100000, 3)]
    public void StarsCountThresholdsAtOrBelowTheScore(int score, int stars)
    {
        using var host = PlayerDataFixtures.Host();
        Assert.Equal(stars, UserDataService.StarsFor(GameConfigService.GetLocation("first"), score));
    }

    [Fact]
    public void LocationsUnlockByPositionStarsOrPurchase()
    {
        using var host = PlayerDataFixtures.Host();
        var second = GameConfigService.GetLocation("second");
        // "home" and "first" are open from the start because of their positions.
        Assert.True(UserDataService.IsLocationUnlocked(GameConfigService.GetLocation("home")));
        Assert.True(UserDataService.IsLocationUnlocked(GameConfigService.GetLocation("first")));
        Assert.False(UserDataService.IsLocationUnlocked(second));
        UserDataService.LocationDataAt(1).HighScore = 99;
        Assert.False(UserDataService.IsLocationUnlocked(second));
        // One star in the location before is enough: 99 points in "first" give none and keep
        // "second" shut, while 100 give one and open it.
        UserDataService.LocationDataAt(1).HighScore = 100;
        Assert.True(UserDataService.IsLocationUnlocked(second));

        var third = GameConfigService.GetLocation("third");
        Assert.False(UserDataService.IsLocationUnlocked(third));
        // "second" has no score, so "third" has no stars to open it. The flag on its own record
        // opens it regardless.
        UserDataService.LocationDataAt(3).IsUnlocked = true;
        Assert.True(UserDataService.IsLocationUnlocked(third));
    }

    [Fact]
    public void OneOffRewardsAndCollectibles()
    {
        using var host = PlayerDataFixtures.Host();
        Assert.False(UserDataService.IsInteractionRewarded("washer"));
        // The fixture lists no interactions or collectibles, so these ids are recorded without
        // being looked up in the configuration.
        UserDataService.MarkInteractionRewarded("washer");
        Assert.True(UserDataService.IsInteractionRewarded("washer"));
        Assert.False(UserDataService.IsCollectiblePickedUp("coin"));
        UserDataService.MarkCollectiblePickedUp("coin");
        Assert.True(UserDataService.IsCollectiblePickedUp("coin"));
    }

    [Fact]
    public void DeleteThenDataGivesANewFirstLaunchRecord()
    {
        using var host = PlayerDataFixtures.Host();
        UserDataService.Data.Progress!.IsFirstLaunch = false;
        UserDataService.Data.Profile!.Name = "Old";
        // Stores the record, so that Delete has an entry to remove and the checks below do not
        // pass on an empty store.
        UserDataService.SaveLocal();
        Assert.False(UserDataService.IsFirstLaunch());

        UserDataService.Delete();
        Assert.Contains(host.LogLines.Lines, l => l.Message.EndsWith("User Data Deleted: True", StringComparison.Ordinal));
        Assert.False(UserDataService.HasSaved());
        // Data builds a new default record after the delete and must not return the old one from
        // memory.
        Assert.True(UserDataService.Data.Progress!.IsFirstLaunch);
        Assert.NotEqual("Old", UserDataService.Data.Profile!.Name);
    }

    /// <summary>
    /// Stands in for the cloud. Push records what it gets and keeps the callback without calling
    /// it, so an upload stays open until the test ends it. Pull answers at once that there is
    /// nothing.
    /// </summary>
    private sealed class RecordingCloud : IUserDataCloud
    {
        public readonly List<string> Pushed = [];
        public int StatisticsSyncs;
        /// <summary>
        /// Holds the callback of the latest push only, as each new push replaces it.
        /// </summary>
        public Action? PendingDone;

        public void Push(string entityType, string json, Action done)
        {
            Pushed.Add(entityType + ":" + json);
            PendingDone = done;
        }

        public void Pull(string entityType, Action<CloudPullOutcome> done) => done(CloudPullOutcome.Empty);

        public void SyncStatistics() => StatisticsSyncs++;
    }

    [Fact]
    public void SaveOfflineWritesOnlyTheLocalEntry()
    {
        using var host = PlayerDataFixtures.Host();
        var cloud = new RecordingCloud();
        // A cloud is connected before the network is forced off, so an empty Pushed list is due to
        // being offline and not to a missing cloud.
        UserDataStorage.Cloud = cloud;
        Application.ForceReachability(NetworkReachability.NotReachable);
        UserDataService.Data.Profile!.Name = "Offline";
        UserDataService.Save();
        Assert.True(UserDataService.HasSaved());
        Assert.Empty(cloud.Pushed);
        Assert.Equal(0, cloud.StatisticsSyncs);
    }

    [Fact]
    public void SaveOnlineUploadsTheStoredTextAndASaveDuringTheUploadGoesUpOnceItEnds()
    {
        using var host = PlayerDataFixtures.Host();
        var cloud = new RecordingCloud();
        UserDataStorage.Cloud = cloud;
        Application.ForceReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        UserDataService.Data.Profile!.Name = "Online";
        UserDataService.Save();
        // The upload carries exactly the text that was stored, so the local and the cloud copy
        // match.
        Assert.Equal("UserData:" + EncryptedPrefs.GetRaw<UserData>(), Assert.Single(cloud.Pushed));
        Assert.Equal(1, cloud.StatisticsSyncs);
        Assert.True(UserDataStorage.IsPushing);

        UserDataService.Data.Profile!.Name = "Later";
        UserDataService.Save();
        // The second save finds an upload still open, so it is stored locally and marked as
        // waiting, and no second push starts.
        Assert.Single(cloud.Pushed);
        Assert.True(UserDataStorage.IsCloudDirty);
        cloud.PendingDone!();
        // The save that waited goes up now, once, with what was stored last.
        Assert.Equal(2, cloud.Pushed.Count);
        Assert.Contains("\"Later\"", cloud.Pushed[1], StringComparison.Ordinal);
        Assert.False(UserDataStorage.IsCloudDirty);
        // The push started inside the first callback has replaced PendingDone, so this call ends
        // the second upload. Nothing waits any more, and the count stays at 2.
        cloud.PendingDone!();
        Assert.False(UserDataStorage.IsPushing);
        Assert.True(UserDataService.CanSyncToCloud());
        Assert.Equal(2, cloud.Pushed.Count);
    }

    /// <summary>
    /// Only full years count: one second short of a year leaves 12, and three years and five
    /// seconds give 12 + 3 = 15.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 12)]
    [InlineData(12, AgeGate.SecondsPerYear - 1, 12)]
    [InlineData(12, AgeGate.SecondsPerYear, 13)]
    [InlineData(12, 3 * AgeGate.SecondsPerYear + 5, 15)]
    public void TheAgeGrowsByOneForEveryFullAverageYear(int age, long elapsed, int expected)
    {
        using var host = PlayerDataFixtures.Host();
        const long given = 1_700_000_000;
        UserDataService.Data.Profile!.Age = age;
        UserDataService.Data.Profile.LastAgeTimestamp = given;
        Assert.Equal(expected, AgeGate.GetUserAge(given + elapsed));
    }

    /// <summary>
    /// Germany has a limit of 16 in the fixture, and France is not listed, so it gets the fallback
    /// of 13. An age equal to the limit still counts as under it.
    /// </summary>
    [Theory]
    [InlineData("DE", 16, true)]
    [InlineData("DE", 17, false)]
    [InlineData("FR", 13, true)]
    [InlineData("FR", 14, false)]
    [InlineData("DE", -1, true)]
    public void TheAgeLimitIncludesEquality(string country, int age, bool under)
    {
        using var host = PlayerDataFixtures.Host();
        const long now = 1_700_000_000;
        AgeGate.CountryCode = () => country;
        // An age of -1 stands for a player who gave none, so nothing is recorded. GetUserAge then
        // returns -1, which counts as under the limit.
        if (age >= 0)
        {
            UserDataService.Data.Profile!.Age = age;
            // Recorded at the moment of asking, so no years are added to the age.
            UserDataService.Data.Profile.LastAgeTimestamp = now;
        }
        Assert.Equal(age >= 0 ? age : -1, AgeGate.GetUserAge(now));
        Assert.Equal(under, AgeGate.IsUnderAgeLimit(now));
    }

    /// <summary>
    /// Such tick counts cannot form a DateTime, whose constructor would throw. They have to give
    /// the same result as 0, the value for an install time that was not recorded.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void AnInstallTimeOutsideTheCalendarCountsAsUnrecorded(long ticks)
    {
        var asked = new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(LaunchTimeTracker.DaysSinceInstall(0, asked), LaunchTimeTracker.DaysSinceInstall(ticks, asked));
        Assert.Equal(LaunchTimeTracker.CalendarDaysSinceInstall(0, asked), LaunchTimeTracker.CalendarDaysSinceInstall(ticks, asked));
    }

    [Fact]
    public void InstallDaysCountBothWays()
    {
        // Two hours pass between these times, across midnight: no full 24 hours, but one calendar
        // day.
        var installed = new DateTime(2026, 3, 1, 23, 0, 0, DateTimeKind.Utc).Ticks;
        var asked = new DateTime(2026, 3, 2, 1, 0, 0, DateTimeKind.Utc);
        Assert.Equal(0, LaunchTimeTracker.DaysSinceInstall(installed, asked));
        Assert.Equal(1, LaunchTimeTracker.CalendarDaysSinceInstall(installed, asked));
        // Zero ticks is the very start of the calendar, so an unrecorded install gives a huge
        // number of days and not zero.
        Assert.Equal(739_676, LaunchTimeTracker.DaysSinceInstall(0, new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void TheFirstLaunchRecordsTheInstallTimeAndReportsTheDays()
    {
        using var host = PlayerDataFixtures.Host();
        var properties = new Dictionary<string, int>();
        // Catches the reported values in a dictionary by property name.
        LaunchTimeTracker.SetUserProperty = (key, value) => properties[key] = value;
        LaunchTimeTracker.RecordFirstLaunch();
        var recorded = UserDataService.GetPropertiesAnalytics().FirstLaunchTime;
        // The recorded time may lie up to a minute back but not in the future.
        Assert.InRange(DateTime.UtcNow.Ticks - recorded, 0, TimeSpan.TicksPerMinute);
        // RecordFirstLaunch has to save by itself, as no save is called here.
        Assert.Equal(recorded, EncryptedPrefs.Get<UserData>()!.PropertiesAnalytics!.FirstLaunchTime);

        UserDataService.Data.Progress!.IsFirstLaunch = false;
        LaunchTimeTracker.SetInstallTicks(1);
        // The first launch is over, so this call must leave the install time set above alone.
        LaunchTimeTracker.RecordFirstLaunch();
        Assert.Equal(1, UserDataService.GetPropertiesAnalytics().FirstLaunchTime);

        LaunchTimeTracker.ReportDaysSinceInstall();
        LaunchTimeTracker.ReportCalendarDaysSinceInstall();
        Assert.True(properties["DaysSinceInstall24Window"] > 700_000);
        // The install time is one tick after midnight at the start of the calendar, so counting
        // full 24 hours and counting dates agree.
        Assert.Equal(properties["DaysSinceInstall24Window"], properties["DaysSinceInstallDate"]);
    }
}
