using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace DataModule;

/// <summary>
/// The analytics document kept with the profile. Its sections belong to the analytics code; until
/// that code gives them their records, every member read from storage is carried as it came and
/// written back unchanged, so nothing a stored profile holds is lost.
/// </summary>
[Serializable]
public class AnalyticsData
{
    [JsonExtensionData] public IDictionary<string, JToken> Sections { get; set; } = new Dictionary<string, JToken>();
}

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

/// <summary>Values for analytics user properties; all 0 in a new record.</summary>
[Serializable]
public class AnalyticsPropertiesUserData
{
    /// <summary>UTC time of the first launch, in 100-nanosecond ticks since the year 1; 0 until recorded.</summary>
    public long FirstLaunchTime { get; set; }

    public long FirstVersion { get; set; }
    public long LastVersion { get; set; }
}
