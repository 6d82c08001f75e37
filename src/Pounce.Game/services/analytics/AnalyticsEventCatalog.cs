namespace Analytics;

/// <summary>Every analytics event the game sends; the catalogue gives each its name and parameter names.</summary>
public enum AnalyticsEventId
{
    FtueCustomizationLoaded,
    FtueModeClicked,
    FtuePlayClicked,
    FtueGameLoaded,
    FtueTutorialPopupClicked,
    GameflowGameLaunched,
    GameflowEnteredGameplaySingleplayer,
    GameflowEnteredGameplayMultiplayer,
    GameflowFinishedGameplaySingleplayer,
    GameflowFinishedGameplayMultiplayer,
    GameflowTimeMilestone,
    GameplayMapUnlocked,
    GameplayRoundStarted,
    GameplayRoundFinished,
    GameplayChallengeStarted,
    GameplayChallengeFinished,
    VideoOfferReceived,
    VideoOfferClicked,
    VideoOfferRewardReceived,
    Purchase,
    SocialClicked,
}

/// <summary>One catalogue entry: the event's name parts and its parameter names in the order values are given.</summary>
public sealed class AnalyticsEventDescriptor
{
    public AnalyticsEventDescriptor(string category, string? action, IReadOnlyList<string> parameterNames)
    {
        this.category = category;
        this.action = action ?? string.Empty;
        this.parameterNames = parameterNames;
        Name = this.action.Length == 0 ? category : category + ":" + this.action;
    }

    public readonly string category;

    /// <summary>Empty for an event named by its category alone.</summary>
    public readonly string action;

    public readonly IReadOnlyList<string> parameterNames;

    /// <summary>The name the analytics service receives: category, ":" and action, or the category alone.</summary>
    public string Name { get; }

    /// <summary>
    /// Pairs the parameter names with <paramref name="values"/> by position in a new dictionary (values unchanged, extra
    /// values ignored). An entry without parameter names gives no dictionary and false. Fewer values than names fails
    /// with an out-of-range error naming the first missing parameter; no list at all fails too.
    /// </summary>
    public bool BuildParameters(IReadOnlyList<object?>? values, out Dictionary<string, object?>? parameters)
    {
        parameters = null;
        if (parameterNames.Count == 0) return false;
        ArgumentNullException.ThrowIfNull(values);
        var built = new Dictionary<string, object?>(parameterNames.Count, StringComparer.Ordinal);
        for (var i = 0; i < parameterNames.Count; i++)
        {
            if (i >= values.Count)
                throw new ArgumentOutOfRangeException(nameof(values), values.Count,
                    $"The event \"{Name}\" needs {parameterNames.Count} values; \"{parameterNames[i]}\" (number {i + 1}) is missing.");
            built[parameterNames[i]] = values[i];
        }
        parameters = built;
        return true;
    }
}

/// <summary>The fixed table from <see cref="AnalyticsEventId"/> to its entry, one entry per identifier; never changes.</summary>
public static class AnalyticsEventCatalog
{
    /// <summary>The one empty list every entry without parameters shares.</summary>
    public static readonly IReadOnlyList<string> NoParameters = [];

    /// <summary>The list the three video-offer entries share.</summary>
    public static readonly IReadOnlyList<string> VideoOfferParameters = ["RewardGold", "RewardGems", "Placement"];

    private static readonly Dictionary<AnalyticsEventId, AnalyticsEventDescriptor> s_entries = Build();

    /// <summary>The entry of <paramref name="id"/>.</summary>
    public static AnalyticsEventDescriptor Get(AnalyticsEventId id) =>
        s_entries.TryGetValue(id, out var entry) ? entry : throw new KeyNotFoundException($"The analytics catalogue has no entry {id}.");

    private static Dictionary<AnalyticsEventId, AnalyticsEventDescriptor> Build()
    {
        static AnalyticsEventDescriptor E(string category, string action, IReadOnlyList<string> names) => new(category, action, names);
        return new Dictionary<AnalyticsEventId, AnalyticsEventDescriptor>
        {
            [AnalyticsEventId.FtueCustomizationLoaded] = E("FTUE", "CustomisationLoaded", NoParameters),
            [AnalyticsEventId.FtueModeClicked] = E("FTUE", "ModeClicked", ["Mode"]),
            [AnalyticsEventId.FtuePlayClicked] = E("FTUE", "PlayClicked", NoParameters),
            [AnalyticsEventId.FtueGameLoaded] = E("FTUE", "GameLoaded", NoParameters),
            [AnalyticsEventId.FtueTutorialPopupClicked] = E("FTUE", "TutorialPopupClicked", NoParameters),
            [AnalyticsEventId.GameflowGameLaunched] = E("Gameflow", "GameLaunched", ["IsFirstLaunchToday", "SessionCount"]),
            [AnalyticsEventId.GameflowEnteredGameplaySingleplayer] = E("Gameflow", "EnteredGameplay", ["MapName", "Mode"]),
            [AnalyticsEventId.GameflowEnteredGameplayMultiplayer] = E("Gameflow", "EnteredGameplay", ["MapName", "Mode", "MultiplayerType", "Region"]),
            [AnalyticsEventId.GameflowFinishedGameplaySingleplayer] = E("Gameflow", "FinishedGameplay",
            [
                "AvgFPS", "MedianFPS", "Duration", "Mode", "MapName", "ChallengesFinished", "GoldReceived", "GoldReceivedFromInteractions",
                "GoldReceivedFromSpawns", "GoldReceivedFromTimeChallenge", "GoldReceivedFromRewardedVideo", "GemsReceived",
                "GemsReceivedFromInteractions", "GemsReceivedFromSpawns", "GemsReceivedFromTimeChallenge", "GemsReceivedFromRewardedVideo",
                "StarsAchieved",
            ]),
            [AnalyticsEventId.GameflowFinishedGameplayMultiplayer] = E("Gameflow", "FinishedGameplay",
            [
                "AvgFPS", "MedianFPS", "Duration", "Mode", "MapName", "MultiplayerType", "RoundsFinished", "RoundsWon",
                "GoldReceivedFromMultiplayer", "GemsReceivedFromMultiplayer",
            ]),
            [AnalyticsEventId.GameflowTimeMilestone] = E("Gameflow", "TimeMilestone", ["MilestoneName"]),
            [AnalyticsEventId.GameplayMapUnlocked] = E("Gameplay", "MapUnlocked", ["MapName", "IsMapBought"]),
            [AnalyticsEventId.GameplayRoundStarted] = E("Gameplay", "RoundStarted", ["Type", "MapName", "RoundsCount"]),
            [AnalyticsEventId.GameplayRoundFinished] = E("Gameplay", "RoundFinished",
            [
                "Type", "MapName", "RoundsFinished", "RoundsWon", "IsRoundWon", "Score", "BestScore", "PointsReceived",
                "PointsReceivedFromProps", "PointsReceivedFromCombos", "GemsRewarded", "GoldRewarded",
            ]),
            [AnalyticsEventId.GameplayChallengeStarted] = E("Gameplay", "ChallengeStarted", ["MapName", "Duration", "ChallengesCount"]),
            [AnalyticsEventId.GameplayChallengeFinished] = E("Gameplay", "ChallengeFinished",
            [
                "MapName", "Duration", "Score", "PreviousScore", "HasBeatenRecord", "PointsReceivedFromProps", "PointsReceivedFromCombos",
                "PointsReceivedFromInteractions", "ChallengesFinished", "HasNewMapUnlocked", "MapUnlocked", "StarsAchieved",
                "InteractionsCompleted", "GemsRewarded", "GoldRewarded",
            ]),
            [AnalyticsEventId.VideoOfferReceived] = E("VideoOffer", "Received", VideoOfferParameters),
            [AnalyticsEventId.VideoOfferClicked] = E("VideoOffer", "Clicked", VideoOfferParameters),
            [AnalyticsEventId.VideoOfferRewardReceived] = E("VideoOffer", "RewardReceived", VideoOfferParameters),
            [AnalyticsEventId.Purchase] = E("Purchase", string.Empty, ["Category", "GemsPaid", "GoldBought", "GoldPaid", "HasPaidRealMoney", "AttributeLevel", "Name", "IapCount"]),
            [AnalyticsEventId.SocialClicked] = E("Social", "SocialClicked", ["ButtonPlacement", "TypeOfLink"]),
        };
    }
}
