namespace Analytics;

/// <summary>Where a rewarded-video offer is shown.</summary>
public enum OfferPlacement
{
    TimeChallenge = 0,
    Shop = 1,
}

/// <summary>What one video-offer event reports: the gold and gems the offer pays and where it is shown.</summary>
public readonly record struct OfferAnalyticsParameters(int rewardGold, int rewardGems, OfferPlacement placement);

/// <summary>
/// The life of a rewarded-video offer (offered, clicked, reward received) as analytics events, for the
/// result screen of a time challenge and for the shop. The three events carry the same values:
/// RewardGold, RewardGems and Placement, in that order.
/// </summary>
public static class OfferAnalytics
{
    public static void SendOfferReceived(OfferAnalyticsParameters parameters) => Send(AnalyticsEventId.VideoOfferReceived, parameters);

    public static void SendOfferClicked(OfferAnalyticsParameters parameters) => Send(AnalyticsEventId.VideoOfferClicked, parameters);

    public static void SendOfferRewardReceived(OfferAnalyticsParameters parameters) => Send(AnalyticsEventId.VideoOfferRewardReceived, parameters);

    /// <summary>Sends <paramref name="id"/>, one of the three video-offer events, with the offer's values.</summary>
    public static void Send(AnalyticsEventId id, OfferAnalyticsParameters parameters)
        => AnalyticsSender.LogEvent(id, [parameters.rewardGold, parameters.rewardGems, parameters.placement]);
}
