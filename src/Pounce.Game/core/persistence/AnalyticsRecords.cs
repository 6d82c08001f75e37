using Newtonsoft.Json.Linq;

namespace DataModule;

// The analytics document travels inside the profile, on the device and in the cloud copy. Each record's JSON keys are
// its property names in declaration order, so the names and their order are the stored form: keep them as they are.
// Absent references are left out, numbers are always written, and keys no record defines are dropped when read.
// Only NetworkSetup and GameStatistics are written by the game; every other section is read and written back as it came.

/// <summary>The analytics document of one player, kept in <see cref="UserData.Analytics"/>. A new one writes as {"AppVersion":0}.</summary>
[Serializable]
public class AnalyticsData
{
    public CurrencyStorage? CurrencyStorage { get; set; }

    /// <summary>Replaced at every connection to the multiplayer master server.</summary>
    public NetworkSetup? NetworkSetup { get; set; }

    public RewardsStorage? RewardsStorage { get; set; }
#pragma warning disable CA1707 // stored data: the key of the section in saved profiles
    public ParsablePlayerProgress? PlayerProgress_Parsable { get; set; }
#pragma warning restore CA1707
    public CharactersStorage? CharactersStorage { get; set; }
    public SkillUsageStatistics? SkillUsageStatistics { get; set; }
    public LatestGamesHistory? LatestGamesHistory { get; set; }
    public RaterStats? RaterStats { get; set; }
    public VipStorage? VipStorage { get; set; }
    public FriendsStorage? FriendsStorage { get; set; }
    public EmptyRecord? PerformanceHistory { get; set; }
    public EmptyRecord? PerformanceStorage { get; set; }
    public EmptyRecord? PerformanceContainer { get; set; }
    public EmptyRecord? NetworkAnalyticsStorage { get; set; }
    public VideoOfferRewardedAds? VideoOfferRewardedAds { get; set; }
    public EmptyRecord? DailyQuestsRewardedAds { get; set; }
    public MetaData? MetaData { get; set; }
    public PlayerDeviceData? PlayerDeviceData { get; set; }
    public EmptyRecord? FeaturesStatistics { get; set; }
    public DailyQuestsSettingsStorage? DailyQuestsSettingsStorage { get; set; }
    public TimeOfDaySettingsStorage? TimeOfDaySettingsStorage { get; set; }
    public RewardedVideoOfferStorage? RewardedVideoOfferStorage { get; set; }

    /// <summary>A build stamp in ticks (100-nanosecond units since the year 1); 0 in a new document.</summary>
    public long AppVersion { get; set; }

    /// <summary>The run-time platform's name.</summary>
    public string? Platform { get; set; }

    /// <summary>A local time in the form of <see cref="TimeData.T"/>.</summary>
    public string? SaveModificationTime { get; set; }

    public AppliedTests? AppliedTests { get; set; }
    public PurchaseData? PurchaseData { get; set; }

    /// <summary>Per game mode and location, the last value of each statistic written during play.</summary>
    public GameStatistics? GameStatistics { get; set; }

    public InhouseAdsDisplayStatistics? InhouseAdsDisplayStatistics { get; set; }
    public Segments? Segments { get; set; }
    public DevicesStatistics? DevicesStatistics { get; set; }
}

// --- the records the document names itself --------------------------------------------------------

[Serializable]
public class CurrencyStorage
{
    public List<AvailableCurrency>? AvailableCurrencies { get; set; }
}

[Serializable]
public class AvailableCurrency
{
    /// <summary>"gems" or "gold".</summary>
    public string? CurrencyName { get; set; }

    /// <summary>The balance in decimal digits.</summary>
    public string? Value { get; set; }
}

[Serializable]
public class NetworkSetup
{
    /// <summary>The region code the multiplayer service reported for the connection.</summary>
    public string? SelectedRegion { get; set; }
}

[Serializable]
public class MetaData
{
    public string? LastSaveDeviceId { get; set; }

    /// <summary>A local time in the form of <see cref="TimeData.T"/>.</summary>
    public string? LastSaveTimestamp { get; set; }
}

[Serializable]
public class GameStatistics
{
    /// <summary>At most one group per distinct <see cref="StatisticsData.Type"/>, in the order of their first write.</summary>
    public List<StatisticsData>? Statistics { get; set; }
}

[Serializable]
public class StatisticsData
{
    /// <summary>The group key, "{game mode}.{location id}".</summary>
    public string? Type { get; set; }

    /// <summary>At most one per distinct <see cref="Statistic.N"/>, in the order of their first write.</summary>
    public List<Statistic>? Statistics { get; set; }
}

[Serializable]
public class Statistic
{
    /// <summary>The statistic's name.</summary>
    public string? N { get; set; }

    /// <summary>The last value written.</summary>
    public float V { get; set; }
}

[Serializable]
public class DevicesStatistics
{
    public List<Device>? Devices { get; set; }
}

[Serializable]
public class Device
{
    public string? DeviceID { get; set; }
    public string? Platform { get; set; }
    public string? Model { get; set; }
    public List<string>? OperatingSystems { get; set; }
    public List<LaunchParam>? LaunchParams { get; set; }
    public TimeData? FirstLaunch { get; set; }
    public TimeData? LatestLaunch { get; set; }
    public int LaunchCount { get; set; }
}

[Serializable]
public class LaunchParam
{
    public LaunchId? LaunchId { get; set; }
    public int LaunchCount { get; set; }
    public TimeData? FirstLaunch { get; set; }
    public TimeData? LatestLaunch { get; set; }
}

[Serializable]
public class LaunchId
{
    public string? Mode { get; set; }
    public string? Name { get; set; }
}

/// <summary>A moment as the document keeps it.</summary>
[Serializable]
public class TimeData
{
    /// <summary>Local date and time, "dd/MM/yyyy HH:mm:ss GMT+h" with the locale's separators.</summary>
    public string? T { get; set; }

    /// <summary>UTC time as 100-nanosecond ticks since the year 1, in decimal digits (ticks, despite the name).</summary>
    public string? MsUTC { get; set; }

    /// <summary>The whole-hour part of the local offset from UTC.</summary>
    public int Tz { get; set; }
}

/// <summary>A record without fields: it always writes as {}, whatever it was read from.</summary>
[Serializable]
public class EmptyRecord
{
}

// --- the player-progress section -------------------------------------------------------------------

[Serializable]
public class ParsablePlayerProgress
{
    public List<ProgressEntry>? Entries { get; set; }
}

[Serializable]
public class ProgressEntry
{
    public string? Text { get; set; }
    public ProgressDetails? Details { get; set; }
    public ProgressTextPair? TextPair { get; set; }
}

[Serializable]
public class ProgressTextPair
{
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
}

[Serializable]
public class ProgressDetails
{
    public ProgressTextNumber? TextNumber { get; set; }
    public ProgressLists? Lists { get; set; }
    public ProgressFiveNumbers? FiveNumbers { get; set; }
    public ProgressItems? Items { get; set; }
    public int Number { get; set; }
    public ProgressNumber? NumberBox { get; set; }
}

[Serializable]
public class ProgressTextNumber
{
    public string? Text { get; set; }
    public int Number { get; set; }
}

[Serializable]
public class ProgressLists
{
    public List<ProgressNumberText>? ListA { get; set; }
    public List<ProgressNumberText>? ListB { get; set; }
    public List<ProgressTextNumbers>? ListC { get; set; }
    public int Number1 { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class ProgressNumberText
{
    public int Number { get; set; }
    public string? Text { get; set; }
}

[Serializable]
public class ProgressTextNumbers
{
    public string? Text { get; set; }
    public int Number1 { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class ProgressFiveNumbers
{
    public int Number1 { get; set; }
    public int Number2 { get; set; }
    public int Number3 { get; set; }
    public int Number4 { get; set; }
    public int Number5 { get; set; }
}

[Serializable]
public class ProgressItems
{
    public int Number { get; set; }
    public List<ProgressItem>? Items { get; set; }
    public List<string>? Texts { get; set; }
    public ProgressEmptyPair? EmptyPair { get; set; }
}

[Serializable]
public class ProgressItem
{
    public string? Text1 { get; set; }
    public int Number1 { get; set; }
    public int Number2 { get; set; }
    public string? Text2 { get; set; }
    public int Number3 { get; set; }
    public ProgressItemValue? Value { get; set; }
    public int Number4 { get; set; }
    public string? Text3 { get; set; }
    public int Number5 { get; set; }
    public int? OptionalNumber1 { get; set; }
    public int? OptionalNumber2 { get; set; }
}

[Serializable]
public class ProgressItemValue
{
    public string? Text { get; set; }

    /// <summary>Any JSON value, kept exactly as it was read.</summary>
    public JToken? Value { get; set; }

    public int Number { get; set; }
}

[Serializable]
public class ProgressEmptyPair
{
    public EmptyRecord? EmptyA { get; set; }
    public EmptyRecord? EmptyB { get; set; }
}

[Serializable]
public class ProgressNumber
{
    public int Number { get; set; }
}

// --- the other carried sections ---------------------------------------------------------------------

[Serializable]
public class RewardsStorage
{
    public List<JToken>? Values { get; set; }
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
    public int Number { get; set; }
}

[Serializable]
public class CharactersStorage
{
    public List<CharacterEntry>? Entries { get; set; }
}

[Serializable]
public class CharacterEntry
{
    public string? Text { get; set; }
    public int Number1 { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class SkillUsageStatistics
{
    public List<SkillUsageEntry>? Entries { get; set; }
}

[Serializable]
public class SkillUsageEntry
{
    public string? Text { get; set; }
    public int Number { get; set; }
}

[Serializable]
public class LatestGamesHistory
{
    public List<GameHistoryEntry>? Entries { get; set; }
}

[Serializable]
public class GameHistoryEntry
{
    public TimeData? Time { get; set; }
    public double Real { get; set; }
    public int Number { get; set; }
    public int? OptionalNumber1 { get; set; }
    public int? OptionalNumber2 { get; set; }
}

[Serializable]
public class RaterStats
{
    public int Number1 { get; set; }
    public int Number2 { get; set; }
    public string? Text1 { get; set; }
    public TextTextNumber? TripleA { get; set; }
    public string? Text2 { get; set; }
    public TextTextNumber? TripleB { get; set; }
    public int Number3 { get; set; }
    public int Number4 { get; set; }
}

[Serializable]
public class VipStorage
{
    public VipValues? Values { get; set; }
}

[Serializable]
public class VipValues
{
    public List<JToken>? Values { get; set; }
}

[Serializable]
public class FriendsStorage
{
    public int Number1 { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class VideoOfferRewardedAds
{
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
    public int Number { get; set; }
    public string? Text3 { get; set; }
}

[Serializable]
public class PlayerDeviceData
{
    public int Number1 { get; set; }
    public List<JToken>? ValuesA { get; set; }
    public List<JToken>? ValuesB { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class DailyQuestsSettingsStorage
{
    public int Number1 { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class TimeOfDaySettingsStorage
{
    public int Number1 { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class RewardedVideoOfferStorage
{
    public RewardedVideoOfferEntry? Offer { get; set; }
    public string? Text { get; set; }
}

[Serializable]
public class RewardedVideoOfferEntry
{
    public int Number1 { get; set; }
    public string? Text { get; set; }
    public int Number2 { get; set; }
}

[Serializable]
public class AppliedTests
{
    public List<AppliedTestEntry>? Entries { get; set; }
}

[Serializable]
public class AppliedTestEntry
{
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
    public TextTextNumber? Triple { get; set; }
    public TextTextPair? Pair { get; set; }
}

[Serializable]
public class PurchaseData
{
    public int Number1 { get; set; }
    public int Number2 { get; set; }
    public int Number3 { get; set; }
    public int Number4 { get; set; }
    public int Number5 { get; set; }
    public int Number6 { get; set; }
    public int Number7 { get; set; }
    public TextTextNumber? Triple { get; set; }
    public string? Text { get; set; }
    public List<PurchaseEntry>? Entries { get; set; }
    public PurchaseGroups? Groups { get; set; }
}

[Serializable]
public class PurchaseEntry
{
    public int Number1 { get; set; }
    public int Number2 { get; set; }
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
    public string? Text3 { get; set; }
    public TextTextNumber? TripleA { get; set; }
    public TextTextNumber? TripleB { get; set; }
    public string? Text4 { get; set; }
    public List<TextPair>? Pairs { get; set; }
    public string? Text5 { get; set; }
    public string? Text6 { get; set; }
}

[Serializable]
public class TextPair
{
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
}

[Serializable]
public class PurchaseGroups
{
    public List<PurchaseGroup>? Groups { get; set; }
}

[Serializable]
public class PurchaseGroup
{
    public string? Text { get; set; }
    public List<TextHolder>? Entries { get; set; }
}

[Serializable]
public class TextHolder
{
    public string? Text { get; set; }
}

[Serializable]
public class InhouseAdsDisplayStatistics
{
    public List<JToken>? Values { get; set; }
}

[Serializable]
public class Segments
{
    public List<SegmentEntry>? Entries { get; set; }
}

[Serializable]
public class SegmentEntry
{
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
}

/// <summary>Two texts and a number; one shape shared by several sections.</summary>
[Serializable]
public class TextTextNumber
{
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
    public int Number { get; set; }
}

/// <summary>The first two fields of <see cref="TextTextNumber"/>.</summary>
[Serializable]
public class TextTextPair
{
    public string? Text1 { get; set; }
    public string? Text2 { get; set; }
}

// --- the analytics counters kept with the profile -----------------------------------------------------

/// <summary>Launch counts and times for analytics events; all 0 in a new record.</summary>
[Serializable]
public class AnalyticsEventUserData
{
    public int SessionsCount { get; set; }

    /// <summary>Local time of the latest launch, in 100-nanosecond ticks since the year 1.</summary>
    public long LastLaunchTime { get; set; }

    /// <summary>Total seconds of gameplay over all games.</summary>
    public float GameplayDuration { get; set; }

    public int RealMoneyPurchasesBoughtCount { get; set; }
    public int CurrencyPurchasesBoughtCount { get; set; }
}

/// <summary>Values for analytics user properties, and the user properties themselves; all 0 and none in a new record.</summary>
[Serializable]
public class AnalyticsPropertiesUserData
{
    /// <summary>UTC time of the first launch, in 100-nanosecond ticks since the year 1; 0 until recorded.</summary>
    public long FirstLaunchTime { get; set; }

    public long FirstVersion { get; set; }
    public long LastVersion { get; set; }

    /// <summary>
    /// The analytics user properties as the analytics client holds them (key to value, in the order first set). The
    /// backend keeps no user properties of its own: each event carries them as they were when it was logged.
    /// </summary>
    public JObject? UserProperties { get; set; }
}
