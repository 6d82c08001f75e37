using DataModule;
using Pounce.Engine;

namespace Analytics;

/// <summary>
/// The one writer of the analytics document kept with the profile (<see cref="UserData.Analytics"/>). It changes the
/// record in memory only; the document reaches the device and the cloud copy with the next save of the user data.
/// </summary>
public static class AnalyticsDataCollector
{
    /// <summary>
    /// Sets one statistic of a group: the group of <paramref name="type"/> and the statistic <paramref name="name"/> are
    /// added when missing (exact, case-sensitive texts), else the statistic's value is replaced; values are never summed.
    /// </summary>
    public static void SetGameStatistic(string type, string name, float value)
    {
        var document = Document();
        var statistics = (document.GameStatistics ??= new GameStatistics()).Statistics ??= [];
        StatisticsData? group = null;
        foreach (var candidate in statistics)
        {
            if (!string.Equals(candidate.Type, type, StringComparison.Ordinal)) continue;
            group = candidate;
            break;
        }
        if (group is null)
        {
            group = new StatisticsData { Type = type, Statistics = [] };
            statistics.Add(group);
        }
        var entries = group.Statistics ??= [];
        foreach (var entry in entries)
        {
            if (!string.Equals(entry.N, name, StringComparison.Ordinal)) continue;
            entry.V = value;
            return;
        }
        entries.Add(new Statistic { N = name, V = value });
    }

    /// <summary>Replaces the network record with a new one holding <paramref name="region"/>.</summary>
    public static void SetNetworkRegion(string region) => Document().NetworkSetup = new NetworkSetup { SelectedRegion = region };

    /// <summary>Nothing to do: the document is saved with the user data.</summary>
    public static void CommitDocument()
    {
    }

    /// <summary>Nothing to do: no file is written at <see cref="FileDocumentSink.GetFilePath"/>.</summary>
    public static void ExportDocument()
    {
    }

    private static AnalyticsData Document() => UserDataService.Data.Analytics ??= new AnalyticsData();
}

/// <summary>Where the analytics file would be: the persistent-data folder and "{product name} Analytics.json".</summary>
public static class FileDocumentSink
{
    public static string GetFilePath() => Path.Combine(Application.PersistentDataPath, Application.ProductName + " Analytics.json");
}
