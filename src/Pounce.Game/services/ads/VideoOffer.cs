using GameData;
using Pounce.Engine;

namespace Ads;

/// <summary>
/// The shop's offer paid by watching a rewarded video: a copy of the first configured base offer and
/// its availability time. Showing the video and paying the reward come with the ads provider.
/// </summary>
public sealed class VideoOffer
{
    public VideoOffer()
    {
        AdsConfig? ads = null;
        try
        {
            ads = GameConfigService.GetAdsConfig();
        }
        catch (Exception e) when (e is GameConfigException or InvalidOperationException)
        {
            Log.Warning("VideoOffer: no ads configuration: " + e.Message);
        }
        AdsEnabled = ads?.isEnabled ?? false;
        Duration = ads?.videoOfferConfig?.availabilityDuration ?? 0f;
        var baseOffers = ads?.videoOfferConfig?.baseOffers;
        if (baseOffers is { Length: > 0 } && baseOffers[0] is { } first)
        {
            Offer = new OfferConfig
            {
                id = first.id,
                displayName = first.displayName,
                PriceInGems = first.PriceInGems,
                IsVideo = first.IsVideo,
                Gems = first.Gems,
                Gold = first.Gold,
            };
        }
    }

    /// <summary>The offer's record; none when the configuration names no base offer.</summary>
    public OfferConfig? Offer { get; }

    /// <summary>How long the offer stays available, in seconds.</summary>
    public float Duration { get; }

    public bool AdsEnabled { get; }
}
