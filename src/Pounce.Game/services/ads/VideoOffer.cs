using System.Collections;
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

    /// <summary>Raised once a second while the timer runs, with the whole seconds used up.</summary>
    public event Action<int>? Ticked;

    /// <summary>Raised when the offer's time is used up.</summary>
    public event Action? Expired;

    /// <summary>Raised when the offer's reward is claimed.</summary>
    public event Action? Claimed;

    private Coroutine? _timer;
    private Behaviour? _timerHost;

    /// <summary>Runs the offer's clock on <paramref name="host"/> in real time: one tick a second, then the expiry.</summary>
    public void StartTimer(Behaviour host)
    {
        if (!host.IsAlive() || _timer is not null || !IsAvailable) return;
        _timerHost = host;
        _timer = host.StartCoroutine(Timer());
    }

    public void StopTimer(Behaviour host)
    {
        if (_timer is not null && host.IsAlive() && ReferenceEquals(host, _timerHost)) host.StopCoroutine(_timer);
        _timer = null;
        _timerHost = null;
    }

    /// <summary>Adds <paramref name="seconds"/> to the time used up, raising a tick and, at the end, the expiry.</summary>
    public void Advance(float seconds)
    {
        if (!IsAvailable || seconds <= 0f) return;
        var progress = DataModule.UserDataService.Data.Progress ??= new DataModule.UserProgress();
        progress.RewardedOfferTime = Math.Min(Duration, progress.RewardedOfferTime + seconds);
        Ticked?.Invoke((int)progress.RewardedOfferTime);
        if (progress.RewardedOfferTime < Duration) return;
        SaveProgress();
        Expired?.Invoke();
    }

    /// <summary>Keeps the time used up in the stored user data.</summary>
    public void SaveProgress() => DataModule.UserDataService.Save();

    /// <summary>Marks the offer claimed: its whole time counts as used, so it never returns for this profile.</summary>
    public void MarkClaimed()
    {
        var progress = DataModule.UserDataService.Data.Progress ??= new DataModule.UserProgress();
        progress.RewardedOfferTime = Duration;
        SaveProgress();
        Claimed?.Invoke();
    }

    private IEnumerator Timer()
    {
        while (IsAvailable)
        {
            yield return new WaitForSecondsRealtime(1f);
            Advance(1f);
        }
        _timer = null;
    }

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
