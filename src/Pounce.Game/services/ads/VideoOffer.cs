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

    /// <summary>Seconds of the offer's availability used up so far; kept in the user progress, only grows.</summary>
    public float Elapsed => DataModule.UserDataService.Data.Progress?.RewardedOfferTime ?? 0f;

    /// <summary>Ads are on, the offer has a record, and its time is not used up (a claimed offer stores its full duration).</summary>
    public bool IsAvailable => AdsEnabled && Offer is not null && Duration > 0f && Elapsed < Duration;

    /// <summary>
    /// Plays the rewarded video. There is no video provider in this build, so the offer fails at once
    /// (and also when it is not available); nothing is granted.
    /// </summary>
    public void Show(Action<Action<bool>> onSuccess, Action onFailure)
    {
        Log.Warning("VideoOffer: no rewarded video can be shown in this build.");
        onFailure();
    }
}
