/*
 * Compares the serialized text of the analytics document after calls to the static
 * AnalyticsDataCollector, and checks the path FileDocumentSink gives. The collector, the user data
 * and the application paths are static state, so each test opens its own host before touching them
 * and disposes it at the end. Exact JSON is compared, which also fixes property order and leaves
 * out members that are null.
 */
using Analytics;
using CommonUtils;
using DataModule;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>The writes the game makes into the analytics document.</summary>
public sealed class AnalyticsDataCollectorTests
{
    private static string Document() => JsonSerialization.Serialize(UserDataService.Data.Analytics);

    [Fact]
    public void AStatisticIsUpsertedByGroupAndNameInTheOrderOfTheFirstWrite()
    {
        using var host = PlayerDataFixtures.Host();
        // Starts from a document without statistics, so the first write below has to create the
        // container itself.
        UserDataService.Data.Analytics = JsonSerialization.Deserialize<AnalyticsData>("""{"AppVersion":2}""");
        Assert.Null(UserDataService.Data.Analytics!.GameStatistics);

        AnalyticsDataCollector.SetGameStatistic("Singleplayer.apartment", "Points", 10f);
        AnalyticsDataCollector.SetGameStatistic("Singleplayer.apartment", "HitObjectsCount", 3f);
        // Differs only in the case of its first letter and still gets a group of its own.
        AnalyticsDataCollector.SetGameStatistic("singleplayer.apartment", "Points", 1f);
        // Overwrites the 10 of the first write in place: Points stays ahead of HitObjectsCount.
        AnalyticsDataCollector.SetGameStatistic("Singleplayer.apartment", "Points", 25.5f);

        Assert.Equal(
            """{"AppVersion":2,"GameStatistics":{"Statistics":[{"Type":"Singleplayer.apartment","Statistics":[{"N":"Points","V":25.5},{"N":"HitObjectsCount","V":3.0}]},{"Type":"singleplayer.apartment","Statistics":[{"N":"Points","V":1.0}]}]}}""",
            Document());
    }

    [Fact]
    public void EachConnectionReplacesTheNetworkRecordAndCommittingOrExportingChangesNothing()
    {
        using var host = PlayerDataFixtures.Host();
        AnalyticsDataCollector.SetNetworkRegion("eu");
        var first = UserDataService.Data.Analytics!.NetworkSetup;
        AnalyticsDataCollector.SetNetworkRegion("us");
        Assert.NotSame(first, UserDataService.Data.Analytics!.NetworkSetup);
        Assert.Equal("""{"NetworkSetup":{"SelectedRegion":"us"},"AppVersion":0}""", Document());

        // Takes the whole profile, not just the analytics, so a change anywhere in it would show.
        var profile = JsonSerialization.Serialize(UserDataService.Data);
        AnalyticsDataCollector.CommitDocument();
        AnalyticsDataCollector.ExportDocument();
        Assert.Equal(profile, JsonSerialization.Serialize(UserDataService.Data));
        Assert.False(UserDataService.HasSaved());
        Assert.False(File.Exists(FileDocumentSink.GetFilePath()));
    }

    [Fact]
    public void TheDocumentFileIsNamedAfterTheProductInThePersistentDataFolder()
    {
        using var host = PlayerDataFixtures.Host();
        var folder = Path.Combine(Path.GetTempPath(), "pounce-analytics-file");
        Application.PersistentDataPath = folder;
        Assert.Equal("Pounce", Application.ProductName);
        Assert.Equal(Path.Combine(folder, "Pounce Analytics.json"), FileDocumentSink.GetFilePath());
    }
}
