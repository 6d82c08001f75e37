using Analytics;

namespace Pounce.Game.Tests.Services.Analytics;

public sealed class AnalyticsCatalogTests
{
    /// <summary>Every event as the analytics service must receive it: its name and its parameter names in order.</summary>
    public static TheoryData<AnalyticsEventId, string, string[]> Catalogue() => new()
    {
        { AnalyticsEventId.FtueCustomizationLoaded, "FTUE:CustomisationLoaded", [] },
        { AnalyticsEventId.FtueModeClicked, "FTUE:ModeClicked", ["Mode"] },
        { AnalyticsEventId.FtuePlayClicked, "FTUE:PlayClicked", [] },
        { AnalyticsEventId.FtueGameLoaded, "FTUE:GameLoaded", [] },
        { AnalyticsEventId.FtueTutorialPopupClicked, "FTUE:TutorialPopupClicked", [] },
        { AnalyticsEventId.GameflowGameLaunched, "Gameflow:GameLaunched", ["IsFirstLaunchToday", "SessionCount"] },
        { AnalyticsEventId.GameflowEnteredGameplaySingleplayer, "Gameflow:EnteredGameplay", ["MapName", "Mode"] },
        { AnalyticsEventId.GameflowEnteredGameplayMultiplayer, "Gameflow:EnteredGameplay", ["MapName", "Mode", "MultiplayerType", "Region"] },
        {
            AnalyticsEventId.GameflowFinishedGameplaySingleplayer, "Gameflow:FinishedGameplay",
            ["AvgFPS", "MedianFPS", "Duration", "Mode", "MapName", "ChallengesFinished", "GoldReceived", "GoldReceivedFromInteractions", "GoldReceivedFromSpawns",
             "GoldReceivedFromTimeChallenge", "GoldReceivedFromRewardedVideo", "GemsReceived", "GemsReceivedFromInteractions", "GemsReceivedFromSpawns",
             "GemsReceivedFromTimeChallenge", "GemsReceivedFromRewardedVideo", "StarsAchieved"]
        },
        {
            AnalyticsEventId.GameflowFinishedGameplayMultiplayer, "Gameflow:FinishedGameplay",
            ["AvgFPS", "MedianFPS", "Duration", "Mode", "MapName", "MultiplayerType", "RoundsFinished", "RoundsWon", "GoldReceivedFromMultiplayer", "GemsReceivedFromMultiplayer"]
        },
        { AnalyticsEventId.GameflowTimeMilestone, "Gameflow:TimeMilestone", ["MilestoneName"] },
        { AnalyticsEventId.GameplayMapUnlocked, "Gameplay:MapUnlocked", ["MapName", "IsMapBought"] },
        { AnalyticsEventId.GameplayRoundStarted, "Gameplay:RoundStarted", ["Type", "MapName", "RoundsCount"] },
        {
            AnalyticsEventId.GameplayRoundFinished, "Gameplay:RoundFinished",
            ["Type", "MapName", "RoundsFinished", "RoundsWon", "IsRoundWon", "Score", "BestScore", "PointsReceived", "PointsReceivedFromProps",
             "PointsReceivedFromCombos", "GemsRewarded", "GoldRewarded"]
        },
        { AnalyticsEventId.GameplayChallengeStarted, "Gameplay:ChallengeStarted", ["MapName", "Duration", "ChallengesCount"] },
        {
            AnalyticsEventId.GameplayChallengeFinished, "Gameplay:ChallengeFinished",
            ["MapName", "Duration", "Score", "PreviousScore", "HasBeatenRecord", "PointsReceivedFromProps", "PointsReceivedFromCombos",
             "PointsReceivedFromInteractions", "ChallengesFinished", "HasNewMapUnlocked", "MapUnlocked", "StarsAchieved", "InteractionsCompleted",
             "GemsRewarded", "GoldRewarded"]
        },
        { AnalyticsEventId.VideoOfferReceived, "VideoOffer:Received", ["RewardGold", "RewardGems", "Placement"] },
        { AnalyticsEventId.VideoOfferClicked, "VideoOffer:Clicked", ["RewardGold", "RewardGems", "Placement"] },
        { AnalyticsEventId.VideoOfferRewardReceived, "VideoOffer:RewardReceived", ["RewardGold", "RewardGems", "Placement"] },
        { AnalyticsEventId.Purchase, "Purchase", ["Category", "GemsPaid", "GoldBought", "GoldPaid", "HasPaidRealMoney", "AttributeLevel", "Name", "IapCount"] },
        { AnalyticsEventId.SocialClicked, "Social:SocialClicked", ["ButtonPlacement", "TypeOfLink"] },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EveryEventHasItsNameAndItsParametersInOrder(AnalyticsEventId id, string name, string[] parameters)
    {
        var entry = AnalyticsEventCatalog.Get(id);
        Assert.Equal(name, entry.Name);
        Assert.Equal(parameters, entry.parameterNames);
        var values = parameters.Select((_, i) => (object?)i).ToArray();
        Assert.Equal(parameters.Length > 0, entry.BuildParameters(values, out var built));
        if (parameters.Length == 0) Assert.Null(built);
        else Assert.Equal(parameters.Select((p, i) => KeyValuePair.Create(p, (object?)i)), built!);
    }

    [Fact]
    public void TheCatalogueHasOneEntryPerIdentifierAndSharesItsLists()
    {
        Assert.Equal(Enum.GetValues<AnalyticsEventId>().Length, Catalogue().Count);
        Assert.Same(AnalyticsEventCatalog.Get(AnalyticsEventId.VideoOfferClicked).parameterNames, AnalyticsEventCatalog.Get(AnalyticsEventId.VideoOfferReceived).parameterNames);
        Assert.Same(AnalyticsEventCatalog.NoParameters, AnalyticsEventCatalog.Get(AnalyticsEventId.FtuePlayClicked).parameterNames);
    }

    [Fact]
    public void ValuesBeyondTheNamesAreIgnoredAndEachCallBuildsItsOwnDictionary()
    {
        var entry = AnalyticsEventCatalog.Get(AnalyticsEventId.GameflowGameLaunched);
        entry.BuildParameters([true, 3, "extra"], out var first);
        entry.BuildParameters([false, 4], out var second);
        Assert.Equal(["IsFirstLaunchToday", "SessionCount"], first!.Keys);
        first["SessionCount"] = 99;
        Assert.Equal(4, second!["SessionCount"]);
        Assert.False(AnalyticsEventCatalog.Get(AnalyticsEventId.FtueGameLoaded).BuildParameters(["ignored"], out var none));
        Assert.Null(none);
    }

    [Fact]
    public void TooFewValuesOrNoneFailNamingTheMissingParameter()
    {
        var entry = AnalyticsEventCatalog.Get(AnalyticsEventId.GameplayMapUnlocked);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => entry.BuildParameters(["Laundry"], out _));
        Assert.Contains("IsMapBought", error.Message, StringComparison.Ordinal);
        Assert.ThrowsAny<ArgumentException>(() => entry.BuildParameters(null, out _));
        Assert.False(AnalyticsEventCatalog.Get(AnalyticsEventId.FtuePlayClicked).BuildParameters([], out _));
    }
}
