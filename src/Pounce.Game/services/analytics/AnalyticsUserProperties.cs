using System.Globalization;
using CloudServices;
using DataModule;
using Localization;
using Newtonsoft.Json.Linq;
using Pounce.Engine;

namespace Analytics;

/// <summary>The value names that make up user-property keys.</summary>
public enum AnalyticsPropertyCategory
{
    Character,
    Accessories,
    Attribute,
    Statistic,
    StatisticExtra,
    Status,
    Game,
    Progress,
    Location,
}

/// <summary>
/// The one way to set an analytics user property. Each operation goes unchanged to the provider that was current at
/// the first use in the run: add adds the value to the property, set-once sets it only while it has none, neither
/// replaces it; add wins over set-once. Nothing is checked and nothing reports a failure.
/// </summary>
public static class AnalyticsUserProperties
{
    private sealed class State
    {
        public IAnalyticsProvider? Provider;
    }

    private static IAnalyticsProvider Provider
    {
        get
        {
            var state = EngineRuntime.RunState<State>();
            return state.Provider ??= AnalyticsProviderFactory.Current;
        }
    }

    public static void SetUserProperty(string key, string value, bool add, bool setOnce) => Provider.SetUserProperty(key, value, add, setOnce);

    public static void SetUserProperty(string key, long value, bool add, bool setOnce) => Provider.SetUserProperty(key, value, add, setOnce);

    public static void SetUserProperty(string key, int value, bool add, bool setOnce) => Provider.SetUserProperty(key, value, add, setOnce);

    public static void SetUserProperty(string key, double value, bool add, bool setOnce) => Provider.SetUserProperty(key, value, add, setOnce);

    public static void SetUserProperty(string key, bool value, bool setOnce) => Provider.SetUserProperty(key, value, setOnce);

    /// <summary>The property's value as the profile keeps it; null when it has none.</summary>
    public static JToken? Get(string key) => UserDataService.GetPropertiesAnalytics().UserProperties?[key]?.DeepClone();
}

/// <summary>The fixed user-property keys. The letter case of each name is part of the key.</summary>
public static class AnalyticsPropertyKeys
{
    // Character:Accessories:…
    public static readonly string Hat = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Accessories, "Hat");
    public static readonly string Collar = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Accessories, "Collar");
    public static readonly string Glasses = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Accessories, "Glasses");
    public static readonly string Boots = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Accessories, "Boots");

    // Character:…
    public static readonly string SelectedCharacter = Key(AnalyticsPropertyCategory.Character, "SelectedCharacter");
    public static readonly string SelectedSkin = Key(AnalyticsPropertyCategory.Character, "SelectedSkin");

    // Character:Attribute:…
    public static readonly string Speed = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Attribute, "Speed");
    public static readonly string Jump = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Attribute, "Jump");
    public static readonly string Power = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Attribute, "Power");
    public static readonly string PointsBonus = Sub(AnalyticsPropertyCategory.Character, AnalyticsPropertyCategory.Attribute, "PointsBonus");

    // Plain keys.
    public static readonly string BackendId = "BackendId";
    public static readonly string DaysSinceInstall24Window = "DaysSinceInstall24Window";
    public static readonly string DaysSinceInstallDate = "DaysSinceInstallDate";
    public static readonly string LastAnalyticsEventDate = "LastAnalyticsEventDate";
    public static readonly string SelectedLanguage = "SelectedLanguage";

    // Statistic:…
    public static readonly string ActiveTimeTotal = Key(AnalyticsPropertyCategory.Statistic, "activeTimeTotal");
    public static readonly string AppLaunchCount = Key(AnalyticsPropertyCategory.Statistic, "appLaunchCount");
    public static readonly string DisableGoogleAnalyticsProcessing = Key(AnalyticsPropertyCategory.Statistic, "disableGoogleAnalyticsProcessing");
    public static readonly string GameplayTime = Key(AnalyticsPropertyCategory.Statistic, "gameplayTime");
    public static readonly string SingleplayerGameplayTime = Key(AnalyticsPropertyCategory.Statistic, "singleplayerGameplayTime");
    public static readonly string MultiplayerGameplayTime = Key(AnalyticsPropertyCategory.Statistic, "multiplayerGameplayTime");
    public static readonly string GemsSpentOnCharacters = Key(AnalyticsPropertyCategory.Statistic, "gemsSpentOnCharacters");
    public static readonly string GemsSpentOnAccessories = Key(AnalyticsPropertyCategory.Statistic, "gemsSpentOnAccessories");
    public static readonly string GemsSpentOnUpgrades = Key(AnalyticsPropertyCategory.Statistic, "gemsSpentOnUpgrades");
    public static readonly string GemsSpentOnSkins = Key(AnalyticsPropertyCategory.Statistic, "gemsSpentOnSkins");
    public static readonly string GoldSpentOnCharacters = Key(AnalyticsPropertyCategory.Statistic, "goldSpentOnCharacters");
    public static readonly string GoldSpentOnAccessories = Key(AnalyticsPropertyCategory.Statistic, "goldSpentOnAccessories");
    public static readonly string GoldSpentOnUpgrades = Key(AnalyticsPropertyCategory.Statistic, "goldSpentOnUpgrades");
    public static readonly string GoldSpentOnSkins = Key(AnalyticsPropertyCategory.Statistic, "goldSpentOnSkins");
    public static readonly string RewardedVideosCompleted = Key(AnalyticsPropertyCategory.Statistic, "rewardedVideosCompleted");
    public static readonly string SessionsCount = Key(AnalyticsPropertyCategory.Statistic, "SessionsCount");
    public static readonly string LevelsLaunched = Key(AnalyticsPropertyCategory.Statistic, "LevelsLaunched");

    // Statistic:… for the currency totals, named as the statistics they follow.
    public static readonly string GoldReceived = Key(AnalyticsPropertyCategory.Statistic, "goldReceived");
    public static readonly string GemsReceived = Key(AnalyticsPropertyCategory.Statistic, "gemsReceived");
    public static readonly string GoldBought = Key(AnalyticsPropertyCategory.Statistic, "goldBought");
    public static readonly string GoldSpent = Key(AnalyticsPropertyCategory.Statistic, "goldSpent");
    public static readonly string GemsSpent = Key(AnalyticsPropertyCategory.Statistic, "gemsSpent");

    // StatisticExtra:…
    public static readonly string GameplayHours = Key(AnalyticsPropertyCategory.StatisticExtra, "GameplayHours");
    public static readonly string SingleplayerGameplayHours = Key(AnalyticsPropertyCategory.StatisticExtra, "singleplayerGameplayHours");
    public static readonly string MultiplayerGameplayHours = Key(AnalyticsPropertyCategory.StatisticExtra, "multiplayerGameplayHours");

    // Status:…
    public static readonly string IsConnected = Key(AnalyticsPropertyCategory.Status, "IsConnected");
    public static readonly string AccountType = Key(AnalyticsPropertyCategory.Status, "AccountType");
    public static readonly string CurrentGems = Key(AnalyticsPropertyCategory.Status, "CurrentGems");
    public static readonly string CurrentGold = Key(AnalyticsPropertyCategory.Status, "CurrentGold");
    public static readonly string Quality = Key(AnalyticsPropertyCategory.Status, "Quality");
    public static readonly string ReadableInstallTime = Key(AnalyticsPropertyCategory.Status, "ReadableInstallTime");
    public static readonly string RegistrationTime = Key(AnalyticsPropertyCategory.Status, "RegistrationTime");
    public static readonly string VersionCurrent = Key(AnalyticsPropertyCategory.Status, "Version-Current");
    public static readonly string VersionFirst = Key(AnalyticsPropertyCategory.Status, "Version-First");
    public static readonly string VersionLast = Key(AnalyticsPropertyCategory.Status, "Version-Last");

    // Status:Game:…
    public static readonly string GameMode = Sub(AnalyticsPropertyCategory.Status, AnalyticsPropertyCategory.Game, "Mode");
    public static readonly string GameMap = Sub(AnalyticsPropertyCategory.Status, AnalyticsPropertyCategory.Game, "Map");

    // Progress:…
    public static readonly string HighestMapWithStars = Key(AnalyticsPropertyCategory.Progress, "HighestMapWithStars");
    public static readonly string TotalStars = Key(AnalyticsPropertyCategory.Progress, "TotalStars");

    /// <summary>The best-score key of the location at <paramref name="locationNumber"/> in the location list: "Location{n}:topscore".</summary>
    public static string LocationTopScore(int locationNumber)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2}", AnalyticsPropertyCategory.Location, locationNumber, "topscore");

    private static string Key(AnalyticsPropertyCategory category, string name)
        => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", category, name);

    private static string Sub(AnalyticsPropertyCategory category, AnalyticsPropertyCategory subcategory, string name)
        => string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", category, subcategory, name);
}

/// <summary>The three properties the analytics layer sets itself: the backend id, the language, and the date of the last event.</summary>
public static class ClientPropertiesAnalytics
{
    private sealed class State
    {
        public bool Registered;
    }

    /// <summary>
    /// Once per run: "LastAnalyticsEventDate" before every event from now on, "SelectedLanguage" at every language change,
    /// and the language once now.
    /// </summary>
    public static void Register()
    {
        var state = EngineRuntime.RunState<State>();
        if (state.Registered) return;
        state.Registered = true;
        AnalyticsProviderFactory.GetProvider(AnalyticsProviderKind.AnalyticsService).EventLogged += SetLastEventDateProperty;
        Translator.LanguageChanged += SetLanguageProperty;
        SetLanguageProperty();
    }

    /// <summary>"SelectedLanguage": the settings' language by its enumeration name (English, German, …).</summary>
    public static void SetLanguageProperty()
        => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.SelectedLanguage, GameSettings.Language.ToString(), false, false);

    /// <summary>The backend-id key: the stored backend profile id, empty before any sign-in.</summary>
    public static void SetBackendIdProperty()
        => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.BackendId, BackendAccess.GetProfileId(), false, false);

    /// <summary>"LastAnalyticsEventDate": now, in whole UTC seconds since 1970. Runs inside every event's send, before the event.</summary>
    public static void SetLastEventDateProperty()
        => AnalyticsUserProperties.SetUserProperty(AnalyticsPropertyKeys.LastAnalyticsEventDate, Clock.UnixSeconds, false, false);
}
