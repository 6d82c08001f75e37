using System.Globalization;
using Analytics;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using GameView.UI;
using Newtonsoft.Json;
using Pounce.Engine;

namespace Ads;

/// <summary>
/// Decides, when a single-player time challenge ends, whether the result screen offers a rewarded video
/// that multiplies the challenge's gold and gems by the location's multipliers, and asks the screen to
/// offer it. An offer is made while ads are on and either the location has no best score yet or (with
/// the economics' star flag on) the previous finish claimed a new star reward. Each offer made is
/// counted in the stored state under <see cref="StorageKey"/>. One per visit to a location, made by the
/// game controller; in a room it never listens.
/// </summary>
public sealed class ChallengeRewardOffer
{
    public const string StorageKey = "RewardOfferData";
    public const string NotAvailableText = "offer NOT available";

    private readonly TimeChallengeController _controller;
    private readonly IRewardOfferCondition _eligibility;
    private readonly IRewardOfferAction _showAction;
    private readonly IRewardOfferAction _clearAvailableAction;
    private readonly IRewardAmountRule _goldRule;
    private readonly IRewardAmountRule _gemsRule;
    private readonly ChallengeOfferResultBinder _binder;
    private RewardOfferState _state = new();
    private IRewardOfferCondition? _rewardCondition;
    private ResultScreenView? _resultScreen;
    private bool _eligible;
    private bool _subscribed;

    public ChallengeRewardOffer(TimeChallengeController controller)
    {
        _eligibility = new AllOfCondition(
        [
            new AdsEnabledCondition(),
            new AnyOfCondition([new NoBestScoreCondition(), new StarRewardAvailableCondition()]),
        ]);
        _showAction = new CompositeOfferAction([new RecordShowTimeAction(), new IncrementShownCountAction()]);
        _clearAvailableAction = new ClearAvailableAction();
        _goldRule = new GoldMultiplierRule();
        _gemsRule = new GemsMultiplierRule();
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        _state = LoadState();
        _binder = new ChallengeOfferResultBinder(this);
    }

    /// <summary>Raised at each offer made, with what watching the video adds.</summary>
    public event Action<TimeChallengeResult>? OfferShown;

    /// <summary>The offer's state as loaded and changed in this visit.</summary>
    public RewardOfferState State => _state;

    public ChallengeOfferResultBinder Binder => _binder;

    /// <summary>In single player: listens to the challenge's gold, new star, ending and finish, in that order.</summary>
    public void Subscribe()
    {
        if (LoadoutStore.Mode != GameMode.Singleplayer || _subscribed) return;
        _subscribed = true;
        _controller.GoldRewarded += OnGoldRewarded;
        _controller.NewStarRewarded += OnStarRewardClaimed;
        _controller.Ending += OnEnding;
        _controller.Finished += OnChallengeFinished;
    }

    /// <summary>Stops listening and lets go of the result screen it offered on.</summary>
    public void Unsubscribe()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _controller.GoldRewarded -= OnGoldRewarded;
            _controller.NewStarRewarded -= OnStarRewardClaimed;
            _controller.Ending -= OnEnding;
            _controller.Finished -= OnChallengeFinished;
        }
        if (_resultScreen.IsAlive())
        {
            _resultScreen!.ShownChanged -= OnResultScreenShownChanged;
            if (_resultScreen.ActionsReceiver is { } receiver) _binder.Unbind(receiver);
        }
        _resultScreen = null;
    }

    // Before the best score is updated: a first finish at the location still has no best score here.
    private void OnEnding() => _eligible = _eligibility.Check(_state);

    private void OnGoldRewarded() => _clearAvailableAction.Apply(_state);

    private void OnStarRewardClaimed() => _state.available = true;

    private void OnChallengeFinished(TimeChallengeResult result)
    {
        _rewardCondition = new PositiveRewardCondition(result);
        if (!_rewardCondition.Check(_state) || !_eligible)
        {
            Logger.Log(this, NotAvailableText);
            return;
        }
        var location = GameConfigService.GetCurrentLocation();
        if (ConfigValidation.AdsMultiplierProblems(location).FirstOrDefault() is { } problem)
        {
            Logger.Log(this, NotAvailableText + ": " + problem);
            return;
        }
        var total = new TimeChallengeResult(result.points, _goldRule.Amount(result), _gemsRule.Amount(result), result.stars);
        // What watching adds; never below 0, so a video can only pay.
        var bonus = new TimeChallengeResult(0, Math.Max(0, total.gold - result.gold), Math.Max(0, total.gems - result.gems), 0);
        if (bonus.gold == 0 && bonus.gems == 0)
        {
            Logger.Log(this, NotAvailableText + ": the video would add nothing.");
            return;
        }
        if (!BindResultScreen())
        {
            Logger.Log(this, NotAvailableText + ": there is no result screen.");
            return;
        }
        ShowOffer(total, bonus);
        SaveState();
    }

    private bool BindResultScreen()
    {
        var container = Dependencies.Load<ResultScreenViewContainer>();
        var view = container.IsAlive() && container!.view.IsAlive() ? container.view : null;
        if (view is null || view.ActionsReceiver is not { } receiver) return false;
        if (_resultScreen.IsAlive() && !ReferenceEquals(_resultScreen, view)) _resultScreen!.ShownChanged -= OnResultScreenShownChanged;
        _resultScreen = view;
        view.ShownChanged -= OnResultScreenShownChanged;
        view.ShownChanged += OnResultScreenShownChanged;
        _binder.Bind(receiver);
        return true;
    }

    private void ShowOffer(TimeChallengeResult total, TimeChallengeResult bonus)
    {
        // Counted as shown now, whether or not the player then watches.
        _showAction.Apply(_state);
        Logger.Log(this, string.Create(CultureInfo.InvariantCulture, $"offer available, total: , gold: {total.gold}, gems: {total.gems}"));
        _resultScreen!.ShowRewardedOfferDelayed(total, bonus);
        OfferShown?.Invoke(bonus);
    }

    private void OnResultScreenShownChanged(View view)
    {
        if (view.IsShown || view is not ResultScreenView screen || screen.ActionsReceiver is not { } receiver) return;
        _binder.Unbind(receiver);
    }

    private void SaveState() => EncryptedPrefs.SetObject(StorageKey, _state);

    /// <summary>The stored state; a new one when none is stored, or when the stored text cannot be read (it is then kept aside).</summary>
    public static RewardOfferState LoadState()
    {
        if (!EncryptedPrefs.HasKey(StorageKey)) return new RewardOfferState();
        var text = EncryptedPrefs.GetString(StorageKey);
        if (text.Length == 0) return new RewardOfferState();
        try
        {
            return JsonSerialization.Deserialize<RewardOfferState>(text) ?? new RewardOfferState();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException)
        {
            EncryptedPrefs.SetAside(StorageKey, "does not parse as " + nameof(RewardOfferState));
            return new RewardOfferState();
        }
    }
}

/// <summary>Reports the result screen's offer to the analytics: offered, clicked, and the reward received (placement TimeChallenge).</summary>
public sealed class ChallengeOfferResultBinder(ChallengeRewardOffer offer)
{
    private readonly ChallengeRewardOffer _offer = offer ?? throw new ArgumentNullException(nameof(offer));

    public void Bind(ResultScreenActionsReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        // Bound once, however often a screen is offered on.
        Unbind(receiver);
        _offer.OfferShown += ReportOfferReceived;
        receiver.VideoRequested += ReportVideoClicked;
        receiver.VideoRewardGranted += ReportVideoRewarded;
    }

    public void Unbind(ResultScreenActionsReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        _offer.OfferShown -= ReportOfferReceived;
        receiver.VideoRequested -= ReportVideoClicked;
        receiver.VideoRewardGranted -= ReportVideoRewarded;
    }

    private static OfferAnalyticsParameters ParametersOf(TimeChallengeResult bonus) => new(bonus.gold, bonus.gems, OfferPlacement.TimeChallenge);

    private void ReportOfferReceived(TimeChallengeResult bonus) => OfferAnalytics.SendOfferReceived(ParametersOf(bonus));

    private void ReportVideoClicked(TimeChallengeResult bonus) => OfferAnalytics.SendOfferClicked(ParametersOf(bonus));

    private void ReportVideoRewarded(TimeChallengeResult bonus) => OfferAnalytics.SendOfferRewardReceived(ParametersOf(bonus));
}
