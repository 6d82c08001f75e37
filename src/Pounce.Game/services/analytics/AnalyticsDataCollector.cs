using DataModule;
using Newtonsoft.Json.Linq;

namespace Analytics;

/// <summary>Writes the analytics document kept with the profile.</summary>
public static class AnalyticsDataCollector
{
    public const string NetworkSetupSection = "NetworkSetup";

    /// <summary>Replaces the network-setup record with one whose selected region is <paramref name="region"/>.</summary>
    public static void SetSelectedRegion(string region)
    {
        var analytics = UserDataService.Data.Analytics ??= new AnalyticsData();
        analytics.Sections[NetworkSetupSection] = new JObject { ["SelectedRegion"] = region };
    }
}
