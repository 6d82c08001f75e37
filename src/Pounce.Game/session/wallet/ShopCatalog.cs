using Ads;
using DataModule;

namespace GameData;

/// <summary>The shop's offers: the configured offers in their order, then the rewarded video offer.</summary>
public static class ShopCatalog
{
    private sealed class State
    {
        public VideoOffer? VideoOffer;
    }

    private static readonly PerRun<State> s_state = new();

    /// <summary>The shop's rewarded video offer, made on first use and kept for the run.</summary>
    public static VideoOffer VideoOffer => s_state.Current.VideoOffer ??= new VideoOffer();

    /// <summary>The economics configuration's shop offers, in configured order.</summary>
    public static OfferConfig[] ConfiguredOffers => GameConfigService.GetShopOffers() ?? [];

    /// <summary>A new array: the configured offers, then the video offer's current record (left out while it has none).</summary>
    public static OfferConfig[] Offers
    {
        get
        {
            var configured = ConfiguredOffers;
            var video = VideoOffer.Offer;
            if (video is null) return [.. configured];
            return [.. configured, video];
        }
    }
}
