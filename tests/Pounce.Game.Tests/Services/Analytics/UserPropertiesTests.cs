/*
 * Checks the user properties attached to analytics events: how their keys are spelled, how
 * SetUserProperty sets, keeps or adds values, and what each producer writes. Host builds a run
 * with a small config and a backend client that reaches nothing, so results are read locally
 * through Value, the client's property table or the stored profile. Most tests prepare the
 * profile, loadout or settings first and then call the producer, because it works from the state
 * it finds at that moment. Several call a producer twice to tell values that are set once from
 * values that are replaced or added up.
 */
using System.Reflection;
using Analytics;
using CloudServices;
using CommonUtils;
using DataModule;
using GameData;
using Newtonsoft.Json.Linq;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Game.Tests.Services.Backend;
using Pounce.Testing;
using StatisticsModule;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>The user-property keys, the entry that sets them, and the producers' values and modes.</summary>
public sealed class UserPropertiesTests
{
    /// <summary>A run with four locations ("Map home" … "Map third"), two cats and a backend client holding <paramref name="identity"/>.</summary>
    private static TestHost Host(ClientIdentity? identity = null)
    {
        var config = PlayerDataFixtures.Config();
        // Display names are made different from the ids, so a property that carried the id would
        // fail.
        foreach (var location in config.Econimics.Locations) location.displayName = "Map " + location.id;
        config.Econimics.Characters[1].displayName = "Ginger";
        config.Econimics.Skins[0].displayName = "Tabby";
        var host = PlayerDataFixtures.Host(config: config);
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        GameConfigService.Selections = LoadoutStore.Selections;
        // Tests that do not care about the sign-in get an anonymous one with both ids filled.
        identity ??= new ClientIdentity { ProfileId = "profile-1", AnonymousId = "anonymous-1", AuthType = "anonymous" };
        // The identity lives in memory and the transport reaches nothing, so no test depends on a
        // server's answer.
        BackendAccess.Use(new BackendClient(new UnreachableTransport(), new MemoryClientIdentityStore(identity), host.Runtime.MainThread));
        return host;
    }

    /// <summary>
    /// Null means that the property was never set, which several tests rely on.
    /// </summary>
    private static JToken? Value(string key) => AnalyticsUserProperties.Get(key);

    [Fact]
    public void TheKeysAreSpelledExactlyAndEachIsDistinct()
    {
        var expected = new[]
        {
            "Character:Accessories:Hat", "Character:Accessories:Collar", "Character:Accessories:Glasses", "Character:Accessories:Boots",
            "Character:SelectedCharacter", "Character:SelectedSkin",
            "Character:Attribute:Speed", "Character:Attribute:Jump", "Character:Attribute:Power", "Character:Attribute:PointsBonus",
            "BackendId", "DaysSinceInstall24Window", "DaysSinceInstallDate", "LastAnalyticsEventDate", "SelectedLanguage",
            "Statistic:activeTimeTotal", "Statistic:appLaunchCount", "Statistic:disableGoogleAnalyticsProcessing", "Statistic:gameplayTime",
            "Statistic:singleplayerGameplayTime", "Statistic:multiplayerGameplayTime", "Statistic:gemsSpentOnCharacters",
            "Statistic:gemsSpentOnAccessories", "Statistic:gemsSpentOnUpgrades", "Statistic:gemsSpentOnSkins", "Statistic:goldSpentOnCharacters",
            "Statistic:goldSpentOnAccessories", "Statistic:goldSpentOnUpgrades", "Statistic:goldSpentOnSkins", "Statistic:rewardedVideosCompleted",
            "Statistic:SessionsCount", "Statistic:LevelsLaunched",
            "Statistic:goldReceived", "Statistic:gemsReceived", "Statistic:goldBought", "Statistic:goldSpent", "Statistic:gemsSpent",
            "StatisticExtra:GameplayHours", "StatisticExtra:singleplayerGameplayHours", "StatisticExtra:multiplayerGameplayHours",
            "Status:IsConnected", "Status:AccountType", "Status:CurrentGems", "Status:CurrentGold", "Status:Quality", "Status:ReadableInstallTime",
            "Status:RegistrationTime", "Status:Version-Current", "Status:Version-First", "Status:Version-Last",
            "Status:Game:Mode", "Status:Game:Map",
            "Progress:HighestMapWithStars", "Progress:TotalStars",
        };
        // Reads the public static fields by reflection and compares them in order with the list
        // above. A new key must therefore be added to the list at the matching position, and the
        // count below raised.
        var keys = typeof(AnalyticsPropertyKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToArray();
        Assert.Equal(expected, keys);
        Assert.Equal(54, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal("Status:Version-Current", AnalyticsPropertyKeys.VersionCurrent);
        Assert.Equal("Status:Game:Map", AnalyticsPropertyKeys.GameMap);
        // Top score keys are built from a location's index and are not part of the list.
        Assert.Equal("Location0:topscore", AnalyticsPropertyKeys.LocationTopScore(0));
        Assert.Equal("Location12:topscore", AnalyticsPropertyKeys.LocationTopScore(12));
    }

    [Fact]
    public void PropertiesLiveInTheProfileAreSavedWithItAndEveryEventCarriesThem()
    {
        using var host = Host();
        Application.ForceReachability(NetworkReachability.NotReachable);
        // The third argument adds to the stored value; the fourth, when nothing is added, keeps a
        // value that is already there. So "second" does not replace "first", while 2 and 3 add up
        // to 5 even though the fourth argument is true for the 3.
        AnalyticsUserProperties.SetUserProperty("Words", "first", false, false);
        AnalyticsUserProperties.SetUserProperty("Words", "second", false, true);
        AnalyticsUserProperties.SetUserProperty("Count", 2, true, false);
        AnalyticsUserProperties.SetUserProperty("Count", 3L, true, true);
        AnalyticsUserProperties.SetUserProperty("Flag", true, false);
        Assert.Equal("first", (string?)Value("Words"));
        Assert.Equal(5, (int?)Value("Count"));

        UserDataService.SaveLocal();
        // Read back from the stored profile and not from memory, so it proves that the properties
        // were saved with it.
        var stored = EncryptedPrefs.Get<UserData>()!.PropertiesAnalytics!.UserProperties!;
        Assert.Equal("""{"Words":"first","Count":5,"Flag":true}""", stored.ToString(Newtonsoft.Json.Formatting.None));
        // The analytics client's own record keeps no copy of them.
        AnalyticsServiceClient.Instance.Flush();
        Assert.DoesNotContain("Words", EncryptedPrefs.GetString(AnalyticsServiceClient.IdentityKey), StringComparison.Ordinal);

        AnalyticsSender.LogEvent(AnalyticsEventId.FtuePlayClicked);
        AnalyticsUserProperties.SetUserProperty("Count", 1, true, false);
        AnalyticsSender.LogEvent(AnalyticsEventId.FtuePlayClicked);
        AnalyticsServiceClient.Instance.Flush();
        var queue = JArray.Parse(EncryptedPrefs.GetString(AnalyticsServiceClient.QueueKey));
        // Each event keeps the properties as they were when it was logged. Count was 5 at the
        // first and 6 at the second; if they were read only at the flush, both would show 6.
        Assert.Equal([5, 6], queue.Select(e => (int)e["userProperties"]!["Count"]!));
    }

    [Fact]
    public void TheLanguageIsSentAtRegistrationAndAtOnceOnEveryChange()
    {
        using var host = Host();
        ClientPropertiesAnalytics.Register();
        ClientPropertiesAnalytics.Register();
        Assert.Equal("English", (string?)Value("SelectedLanguage"));
        // After registration a change of language is enough to update the property; no producer is
        // called again.
        GameSettings.SetLanguage(SystemLanguage.German);
        Assert.Equal("German", (string?)Value("SelectedLanguage"));
        ClientPropertiesAnalytics.SetBackendIdProperty();
        // The backend id is the profile id of the stored identity.
        Assert.Equal("profile-1", (string?)Value("BackendId"));
    }

    /// <summary>
    /// The columns are sign-in type, profile id, anonymous id, online, expected connection and
    /// expected account type. Being connected takes a network and a profile id, whatever the
    /// sign-in type. An empty type counts as "email" if there is an anonymous id and as "Not
    /// connected" if there is none, as does the type "facebook". The two results are independent: a
    /// row can be connected and still have the account type "Not connected".
    /// </summary>
    public static TheoryData<string, string, string, bool, bool, string> Accounts => new()
    {
        { "anonymous", "p", "a", true, true, "anonymous" },
        { "email", "p", "a", true, true, "email" },
        { "", "p", "a", true, true, "email" },
        { "facebook", "p", "a", true, true, "Not connected" },
        { "", "p", "", true, true, "Not connected" },
        { "", "", "", true, false, "Not connected" },
        { "anonymous", "p", "a", false, false, "anonymous" },
    };

    [Theory]
    [MemberData(nameof(Accounts))]
    public void ConnectionAndAccountTypeFollowTheStoredSignIn(string authType, string profileId, string anonymousId, bool online, bool connected, string type)
    {
        using var host = Host(new ClientIdentity { AuthType = authType, ProfileId = profileId, AnonymousId = anonymousId });
        // Forced before the producer runs, since the connection is worked out during that call.
        Application.ForceReachability(online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        StatusUserProperties.SetConnectionProperties();
        Assert.Equal(connected, (bool?)Value("Status:IsConnected"));
        Assert.Equal(type, (string?)Value("Status:AccountType"));
    }

    [Fact]
    public void PlayTimeIsAddedInWholeSecondsAndHoursEvenWhenNothingWasPlayed()
    {
        using var host = Host();
        // Each flush cuts to whole units. 20 minutes and 999 ms give 1200 seconds, 50 minutes give
        // 3000, together 4200. Neither part reaches an hour by itself, so the hours stay 0
        // although the total is 70 minutes.
        PlayTimeUserProperties.AddSingleplayerTicks(TimeSpan.FromMinutes(20).Ticks + TimeSpan.TicksPerMillisecond * 999);
        PlayTimeUserProperties.FlushGameplayTime();
        PlayTimeUserProperties.AddSingleplayerTicks(TimeSpan.FromMinutes(50).Ticks);
        PlayTimeUserProperties.FlushGameplayTime();
        Assert.Equal(4200, (int?)Value("Statistic:singleplayerGameplayTime"));
        // The multiplayer value is written as 0 although nothing was played there; without that it
        // would be null.
        Assert.Equal(0, (int?)Value("Statistic:multiplayerGameplayTime"));
        Assert.Equal(4200, (int?)Value("Statistic:gameplayTime"));
        Assert.Equal(0, (int?)Value("StatisticExtra:singleplayerGameplayHours"));
        Assert.Equal(0, (int?)Value("StatisticExtra:GameplayHours"));

        // 61 minutes add 3660 seconds and one whole hour. The common total becomes 4200 + 3660 =
        // 7860, while the singleplayer time is not counted again.
        PlayTimeUserProperties.AddMultiplayerTicks(TimeSpan.FromMinutes(61).Ticks);
        PlayTimeUserProperties.FlushGameplayTime();
        Assert.Equal(3660, (int?)Value("Statistic:multiplayerGameplayTime"));
        Assert.Equal(7860, (int?)Value("Statistic:gameplayTime"));
        Assert.Equal(1, (int?)Value("StatisticExtra:multiplayerGameplayHours"));
        Assert.Equal(1, (int?)Value("StatisticExtra:GameplayHours"));
        // The gathered time starts again from 0.
        PlayTimeUserProperties.FlushGameplayTime();
        Assert.Equal(7860, (int?)Value("Statistic:gameplayTime"));

        // 12.9 seconds are cut to 12, not rounded to 13.
        PlayTimeUserProperties.AddActiveTime(TimeSpan.FromSeconds(12.9).Ticks);
        PlayTimeUserProperties.CountLevelLaunched();
        PlayTimeUserProperties.CountLevelLaunched();
        PlayTimeUserProperties.CountRewardedVideo();
        Assert.Equal(12, (int?)Value("Statistic:activeTimeTotal"));
        Assert.Equal(2, (int?)Value("Statistic:LevelsLaunched"));
        // CountLevelLaunched raises two properties at once, so two calls bring both to 2.
        Assert.Equal(2, (int?)Value("Statistic:SessionsCount"));
        Assert.Equal(1, (int?)Value("Statistic:rewardedVideosCompleted"));

        // The launch count is taken from the profile's event record. It becomes 7 and is not mixed
        // up with the "Statistic:SessionsCount" property, which stands at 2 here.
        UserDataService.GetEventAnalytics().SessionsCount = 7;
        PlayTimeUserProperties.SetLaunchCounters();
        Assert.Equal(7, (int?)Value("Statistic:appLaunchCount"));
        Assert.Equal(0, (int?)Value("Statistic:disableGoogleAnalyticsProcessing"));
    }

    [Fact]
    public void VersionsAreStampedOnceAndTheLastOnlyWhenThisBuildIsNewer()
    {
        using var host = Host();
        var stamp = BuildStamp.Value;
        // Pins the stamp's exact value, so a change of the build stamp has to be made here as
        // well.
        Assert.Equal(638303756830544450, stamp);
        Assert.True(UserDataService.Data.Progress!.IsFirstLaunch);
        StatusUserProperties.StampFirstVersion();
        // The profile is read back from storage without a save in the test, so stamping the first
        // version must save it too.
        Assert.Equal(stamp, EncryptedPrefs.Get<UserData>()!.PropertiesAnalytics!.FirstVersion);

        // A profile that last ran this very build: no new last version is sent.
        var record = UserDataService.GetPropertiesAnalytics();
        // A first version of 0 counts as not stamped and is filled in. The property, seeded with
        // 5, is left alone, because the first version is sent only while it has no value.
        record.FirstVersion = 0;
        record.LastVersion = stamp;
        AnalyticsUserProperties.SetUserProperty("Status:Version-First", 5L, false, false);
        StatusUserProperties.SetVersions();
        Assert.Equal(stamp, record.FirstVersion);
        Assert.Equal(5L, (long?)Value("Status:Version-First"));
        Assert.Null(Value("Status:Version-Last"));
        Assert.Equal(stamp, (long?)Value("Status:Version-Current"));

        // One below the current stamp is the smallest difference that makes this build newer. Now
        // the last version is sent, and the profile is saved with the current stamp.
        record.LastVersion = stamp - 1;
        StatusUserProperties.SetVersions();
        Assert.Equal(stamp, (long?)Value("Status:Version-Last"));
        Assert.Equal(stamp, EncryptedPrefs.Get<UserData>()!.PropertiesAnalytics!.LastVersion);

        // Half an hour before midnight UTC on a leap day, so a shift to a zone further east would
        // give the next date. The second call, with a time in 2025, must not replace the first
        // date.
        UserDataService.GetPropertiesAnalytics().FirstLaunchTime = new DateTime(2024, 2, 29, 23, 30, 0, DateTimeKind.Utc).Ticks;
        StatusUserProperties.SetInstallDate();
        UserDataService.GetPropertiesAnalytics().FirstLaunchTime = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
        StatusUserProperties.SetInstallDate();
        Assert.Equal("20240229", (string?)Value("Status:ReadableInstallTime"));
    }

    [Fact]
    public void ProgressNamesTheFurthestLocationWithAStarAndCountsAllStars()
    {
        using var host = Host();
        // The scores are worth 3, 2, 0 and 1 stars, 6 in all. The fourth location is named because
        // it is the furthest with any star, although the first has more and the third has none.
        int[] scores = [300, 200, 50, 100];
        for (var i = 0; i < scores.Length; i++) UserDataService.LocationDataAt(i).HighScore = scores[i];
        ProgressUserProperties.SetProgress();
        Assert.Equal("Map third", (string?)Value("Progress:HighestMapWithStars"));
        Assert.Equal(6, (int?)Value("Progress:TotalStars"));

        LoadoutStore.SetLocationId("second");
        TopScoreUserProperty.SetCurrentLocationTopScore();
        // The key uses the location's index, 2 for "second", and the value is the 50 points stored
        // for it above.
        Assert.Equal(50, (int?)Value("Location2:topscore"));
    }

    [Fact]
    public void ProgressWithoutAStarIsTheEmptyText()
    {
        using var host = Host();
        ProgressUserProperties.SetProgress();
        // Without a star the property is set to an empty text and not left out, which would read
        // as null.
        Assert.Equal(string.Empty, (string?)Value("Progress:HighestMapWithStars"));
        Assert.Equal(0, (int?)Value("Progress:TotalStars"));
        // Reading the progress adds no location records.
        Assert.Empty(UserDataService.Data.Progress!.Locations);
    }

    [Fact]
    public void SpendingIsAddedByCategoryAndInTotal()
    {
        using var host = Host();
        // The flag is true for gems. Gems spent are 500 + 5 = 505 and gold spent 40 + 10 = 50. The
        // map and the gold pack count only in the totals, so no "gemsSpentOn" key may appear.
        CurrencyUserProperties.AddSpentOnCategory(PurchaseCategory.Map, true, 500);
        CurrencyUserProperties.AddSpentOnCategory(PurchaseCategory.Attribute, false, 40);
        CurrencyUserProperties.AddSpentOnCategory(PurchaseCategory.Skin, false, 10);
        CurrencyUserProperties.AddSpentOnCategory(PurchaseCategory.GoldPack, true, 5);
        CurrencyUserProperties.AddBought(false, 1000);
        CurrencyUserProperties.AddBought(true, 3);
        CurrencyUserProperties.AddReceived(true, 2);
        CurrencyUserProperties.AddReceived(false, 7);
        var properties = AnalyticsServiceClient.Instance.UserProperties;
        Assert.Equal(505, (int)properties["Statistic:gemsSpent"]);
        Assert.Equal(50, (int)properties["Statistic:goldSpent"]);
        Assert.Equal(40, (int)properties["Statistic:goldSpentOnUpgrades"]);
        Assert.Equal(10, (int)properties["Statistic:goldSpentOnSkins"]);
        Assert.Equal(1000, (int)properties["Statistic:goldBought"]);
        Assert.Equal(2, (int)properties["Statistic:gemsReceived"]);
        Assert.Equal(7, (int)properties["Statistic:goldReceived"]);
        Assert.DoesNotContain(properties.Keys, k => k.StartsWith("Statistic:gemsSpentOn", StringComparison.Ordinal));
        // The seven are the keys checked above. The 3 bought gems therefore leave no property at
        // all, unlike bought gold.
        Assert.Equal(7, properties.Count);
    }

    [Fact]
    public void AnUnownedCatSetsNothingAndAnOwnedOneItsNameAndLevels()
    {
        using var host = Host();
        var cats = GameConfigService.GetGlobalConfig().Econimics.Characters;
        LoadoutStore.SetSelectedCharacter(cats[1].id);
        // The cat is selected but not owned, so neither it nor its skin may set anything.
        SelectionUserProperties.SetSelectedCharacter(cats[1]);
        SelectionUserProperties.SetSelectedSkin(GameConfigService.GetSkin("skin_1a"));
        Assert.Empty(AnalyticsServiceClient.Instance.UserProperties);

        UserDataService.UnlockCharacter(cats[1]);
        // Raising one level while the others stay at 0 shows that each attribute goes to its own
        // key.
        UserDataService.CharacterDataOf(cats[1].id).Stats.Jump.Level = 3;
        SelectionUserProperties.SetSelectedCharacter(cats[1]);
        Assert.Equal("Ginger", (string?)Value("Character:SelectedCharacter"));
        Assert.Equal(0, (int?)Value("Character:Attribute:Speed"));
        Assert.Equal(3, (int?)Value("Character:Attribute:Jump"));
        Assert.Equal(0, (int?)Value("Character:Attribute:PointsBonus"));

        // A skin of the cat that is not owned stays unset; the cat's first skin is always owned.
        SelectionUserProperties.SetSelectedSkin(GameConfigService.GetSkin("skin_1b"));
        Assert.Null(Value("Character:SelectedSkin"));
        // The first cat becomes the selected one before its skin is sent. This skin needs no
        // unlocking here, unlike "skin_1b", which was just refused.
        LoadoutStore.SetSelectedCharacter(cats[0].id);
        SelectionUserProperties.SetSelectedSkin(GameConfigService.GetSkin("skin_0a"));
        Assert.Equal("Tabby", (string?)Value("Character:SelectedSkin"));
    }

    [Fact]
    public void TheQualityIsSentAgainAfterEverySettingsChangeOnceRegistered()
    {
        using var host = Host();
        // Before Register nothing follows the settings, so this change leaves the property unset.
        // Afterwards SetQuality alone is enough.
        GameSettings.SetQuality(QualityLevel.Low);
        Assert.Null(Value("Status:Quality"));
        StatusUserProperties.Register();
        GameSettings.SetQuality(QualityLevel.Medium);
        Assert.Equal("Medium", (string?)Value("Status:Quality"));
        LoadoutStore.SetMode(GameMode.Multiplayer);
        LoadoutStore.SetLocationId("third");
        // Mode and map come from the stored loadout, with the map given by its display name and
        // not its id.
        StatusUserProperties.SetGameProperties();
        Assert.Equal("Multiplayer", (string?)Value("Status:Game:Mode"));
        Assert.Equal("Map third", (string?)Value("Status:Game:Map"));

        var clock = new ManualClock(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        // The clock is set by hand so that the second call falls exactly one day later. The
        // registration time must still be that of the first call, in Unix seconds.
        Clock.Current = clock;
        StatusUserProperties.SetRegistrationTime();
        clock.Advance(TimeSpan.FromDays(1));
        StatusUserProperties.SetRegistrationTime();
        Assert.Equal(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), (long?)Value("Status:RegistrationTime"));
    }

    [Fact]
    public void TheInstallDaysGoToTheAnalyticsPropertiesByDefault()
    {
        using var host = Host();
        // Counted back from the real time. The range of 2 to 3 allows for the fraction of a day
        // lost or gained between the two clock readings.
        LaunchTimeTracker.SetInstallTicks(DateTime.UtcNow.AddDays(-3).Ticks);
        LaunchTimeTracker.ReportDaysSinceInstall();
        Assert.InRange((int)Value("DaysSinceInstall24Window")!, 2, 3);
    }
}
