using System.Collections;
using Analytics;
using CommonUtils;
using DataModule;
using GameData;
using GameView.UI;
using Pounce.Engine;
using StatisticsModule;

namespace Ads;

/// <summary>Pays a watched video's reward; with <paramref name="refreshCounters"/> false the wallet labels wait for the coin animation.</summary>
public delegate void RewardGranter(bool refreshCounters);

/// <summary>
/// The shop's offer paid by watching a rewarded video: a copy of one base offer drawn at random, on for
/// a limited number of counted seconds. Its clock (game time, so it stands still while the game is
/// paused) runs while a host counts it down; the counted seconds are kept in the user progress between
/// runs. Once its reward is granted it never returns for the profile. One per run (the shop catalogue's).
/// </summary>
public sealed class VideoOffer
{
    private readonly WaitForSeconds _oneSecond = new(1f);
    private readonly OfferConfig? _baseOffer;
    private float _elapsed;
    private bool _used;
    private bool _showing;
    private Coroutine? _countdown;
    private Behaviour? _countdownHost;

    public VideoOffer()
    {
        var ads = AdsSettings.Current();
        AdsEnabled = ads?.isEnabled ?? false;
        var baseOffers = ads?.videoOfferConfig?.baseOffers;
        if (baseOffers is { Length: > 0 })
        {
            _baseOffer = baseOffers.GetRandomItem(0);
            if (_baseOffer is not null)
            {
                Offer = new OfferConfig
                {
                    id = _baseOffer.id,
                    displayName = _baseOffer.displayName,
                    PriceInGems = _baseOffer.PriceInGems,
                    IsVideo = _baseOffer.IsVideo,
                    Gems = _baseOffer.Gems,
                    Gold = _baseOffer.Gold,
                };
            }
        }
        else if (AdsEnabled) Log.Warning("VideoOffer: the ads settings name no base offer; the shop has no video offer.");
        Duration = ads?.videoOfferConfig?.availabilityDuration ?? 0f;
        _elapsed = DataModule.UserDataService.Data.Progress?.RewardedOfferTime ?? 0f;
    }

    /// <summary>The offer's record; none when the configuration names no base offer.</summary>
    public OfferConfig? Offer { get; }

    /// <summary>How long the offer stays available, in counted seconds.</summary>
    public float Duration { get; }

    /// <summary>Ads were on when the offer was made; it stays so for the run.</summary>
    public bool AdsEnabled { get; }

    /// <summary>Seconds of the offer's availability counted so far.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The reward was granted in this run.</summary>
    public bool IsUsed => _used;

    /// <summary>Ads are on, the offer has a record, its time is not used up and its reward not granted.</summary>
    public bool IsAvailable => AdsEnabled && Offer is not null && _elapsed < Duration && !_used;

    /// <summary>Raised when a video is asked for, before it plays.</summary>
    public event Action? VideoRequested;

    /// <summary>Raised when the reward has been granted.</summary>
    public event Action? Rewarded;

    /// <summary>Raised when the countdown reaches the offer's duration.</summary>
    public event Action? Expired;

    /// <summary>Raised after each counted second, with the seconds counted so far.</summary>
    public event Action<float>? Tick;

    /// <summary>Counts the offer down on <paramref name="host"/>: one second of game time at a time, then the expiry.</summary>
    public void StartCountdown(Behaviour host)
    {
        if (!host.IsAlive()) return;
        // One countdown at a time; one whose host went away has ended with it.
        if (_countdown is not null && _countdownHost.IsAlive()) return;
        _countdownHost = host;
        _countdown = host.StartCoroutine(Countdown());
    }

    public void StopCountdown(Behaviour host)
    {
        if (_countdown is not null && host.IsAlive() && ReferenceEquals(host, _countdownHost)) host.StopCoroutine(_countdown);
        if (!ReferenceEquals(host, _countdownHost) && _countdownHost.IsAlive()) return;
        _countdown = null;
        _countdownHost = null;
    }

    private IEnumerator Countdown()
    {
        while (_elapsed < Duration)
        {
            yield return _oneSecond;
            _elapsed += 1f;
            Tick?.Invoke(_elapsed);
        }
        _countdown = null;
        _countdownHost = null;
        Expired?.Invoke();
    }

    /// <summary>Keeps the counted seconds (the whole duration once the reward was granted) in the user data, saved locally.</summary>
    public void SaveProgress()
    {
        Store(_used ? Duration : _elapsed);
        UserDataService.SaveLocal();
    }

    private static void Store(float seconds)
    {
        var progress = UserDataService.Data.Progress ??= new UserProgress();
        progress.RewardedOfferTime = seconds;
    }

    /// <summary>
    /// Plays the rewarded video through the current ads provider. Watched to the end, <paramref name="onSuccess"/>
    /// gets the one granter of this video (nothing is paid until the caller uses it); otherwise
    /// <paramref name="onFailure"/> runs. Either way the next video is then preloaded. A request while the
    /// offer is not available, or while a video is playing, fails at once and asks nothing of the provider.
    /// </summary>
    public void ShowVideo(Action<RewardGranter> onSuccess, Action onFailure)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        if (!IsAvailable || _showing)
        {
            Logger.Log(this, _showing ? "A video is already playing; the request is refused." : "The offer is not available; no video is shown.");
            onFailure();
            return;
        }
        _showing = true;
        VideoRequested?.Invoke();
        var answered = false;
        AdProviderRegistry.Current.Show(AdUnitType.Rewarded,
            () =>
            {
                if (answered) return;
                answered = true;
                _showing = false;
                var granted = false;
                onSuccess(refresh =>
                {
                    // One video, one reward, however often the granter is called.
                    if (granted) return;
                    granted = true;
                    GrantReward(refresh);
                });
                AdProviderRegistry.Current.Load(AdUnitType.Rewarded);
            },
            () =>
            {
                if (answered) return;
                answered = true;
                _showing = false;
                onFailure();
                AdProviderRegistry.Current.Load(AdUnitType.Rewarded);
            });
    }

    /// <summary>
    /// Pays the offer's gold and gems, counts them as received from a rewarded video, saves and syncs, then
    /// marks the offer used for good. Nothing happens when it was granted already.
    /// </summary>
    public void GrantReward(bool refreshCounters)
    {
        if (_used || Offer is not { } offer) return;
        // A record with a negative amount is a configuration mistake (reported at load); it takes nothing.
        var gold = Math.Max(0, offer.Gold);
        var gems = Math.Max(0, offer.Gems);
        CurrencyView.Credit(gold, isGems: false, refreshCounters);
        CurrencyView.Credit(gems, isGems: true, refreshCounters);
        StatisticsRecorder.AddGoldFromRewardedVideo(gold);
        StatisticsRecorder.AddGemsFromRewardedVideo(gems);
        GameEventsRecorder.RewardedVideoCompleted();
        UserDataService.Save();
        _used = true;
        Store(Duration);
        UserDataService.SaveLocal();
        Rewarded?.Invoke();
    }
}

/// <summary>Sends the shop's video-offer events, for the first offer it is given in the run.</summary>
public static class ShopVideoOfferTracker
{
    private sealed class State
    {
        public VideoOffer? Tracked;
    }

    /// <summary>The offer being tracked; none until the shop first shows its video tile.</summary>
    public static VideoOffer? Tracked => EngineRuntime.CurrentState<State>()?.Tracked;

    /// <summary>
    /// The first call of the run tracks <paramref name="offer"/>: when it is available it reports it as
    /// received, then reports each video request as a click and the granted reward as received.
    /// </summary>
    public static void Track(VideoOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var state = EngineRuntime.RunState<State>();
        if (state.Tracked is not null) return;
        state.Tracked = offer;
        if (!offer.IsAvailable) return;
        OfferAnalytics.SendOfferReceived(ParametersOf(offer));
        offer.VideoRequested += () => OfferAnalytics.SendOfferClicked(ParametersOf(offer));
        offer.Rewarded += () => OfferAnalytics.SendOfferRewardReceived(ParametersOf(offer));
    }

    private static OfferAnalyticsParameters ParametersOf(VideoOffer offer)
        => new(offer.Offer?.Gold ?? 0, offer.Offer?.Gems ?? 0, OfferPlacement.Shop);
}
