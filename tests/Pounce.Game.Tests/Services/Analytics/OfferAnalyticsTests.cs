/*
 * Sends three video offer events by their own methods and one by event id, then compares the whole
 * queue, order included, with the expected gold, gems and placement.
 */
using Analytics;
using Pounce.Game.Tests.PlayerData;
using Pounce.Game.Tests.Services.Ads;

namespace Pounce.Game.Tests.Services.Analytics;

public sealed class OfferAnalyticsTests
{
    [Fact]
    public void Each_video_offer_event_carries_the_gold_the_gems_and_the_placement_in_that_order()
    {
        using var host = PlayerDataFixtures.Host();
        var offer = new OfferAnalyticsParameters(80, 2, OfferPlacement.TimeChallenge);
        OfferAnalytics.SendOfferReceived(offer);
        OfferAnalytics.SendOfferClicked(offer);
        OfferAnalytics.SendOfferRewardReceived(offer);
        // Only the placement changes in this copy, so 80 and 2 must carry over.
        OfferAnalytics.Send(AnalyticsEventId.VideoOfferClicked, offer with { placement = OfferPlacement.Shop });
        Assert.Equal(
        [
            ("VideoOffer:Received", 80, 2, "TimeChallenge"),
            ("VideoOffer:Clicked", 80, 2, "TimeChallenge"),
            ("VideoOffer:RewardReceived", 80, 2, "TimeChallenge"),
            ("VideoOffer:Clicked", 80, 2, "Shop"),
        ], OfferEvents.Queued());
    }
}
