using System.Collections;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The popup that ends a time challenge alone: the title, the result details, and Continue (buttons 0
/// and 3), Restart (button 1, "Reset" in its name) and Exit (button 2). Like the pause popup it stops the
/// game's time while it is open. Continuing offers the next location when this result earned it, and
/// asks once per player for a rating. The rewarded-video offer appears inside it after a delay when
/// the offer logic asks; collecting a watched video's reward continues as Continue does.
/// </summary>
public sealed class ResultScreenView : PauseView, GameLogic.IInjectable<ResultScreenActionsReceiver>
{
    public const string NewRecordText = "NEW RECORD";
    public const string ResultText = "RESULT";

    public Label? titleLabel;
    public ResultInfoView? resultInfoView;

    /// <summary>The rewarded-video offer inside the popup; hidden until the offer logic shows it.</summary>
    public RewardedOfferView? rewardedOfferView;

    /// <summary>Seconds of real time between the offer's request and its appearance.</summary>
    public float delayBeforeRewardedOffer = 3f;

    private ResultScreenActionsReceiver? _actionsReceiver;
    private ResultScreenActionsReceiver? _listenedReceiver;

    /// <summary>Set by <see cref="Show"/>: this result earned the next location, which is still locked.</summary>
    public bool unlockNextLocation;

    /// <summary>Raised when the rate request would show; the flag is already saved then.</summary>
    public event Action? RateRequested;

    /// <summary>Raised with the location index that continuing offers.</summary>
    public event Action<int>? NextLocationOffered;

    /// <summary>While the popup is up the wallet counter draws at this order (above the popup); 0 leaves it.</summary>
    public int walletSortingOrder;

    private Coroutine? _offer;
    private Canvas? _walletCanvas;
    private int _walletOrder;

    /// <summary>The screen's action hub: the injected one, else the one on the screen's own object.</summary>
    public ResultScreenActionsReceiver? ActionsReceiver
    {
        get
        {
            if (!_actionsReceiver.IsAlive()) _actionsReceiver = GetComponent<ResultScreenActionsReceiver>();
            return _actionsReceiver.IsAlive() ? _actionsReceiver : null;
        }
    }

    public ResultScreenActionsReceiver? Get() => _actionsReceiver;

    public void Set(ResultScreenActionsReceiver? value) => _actionsReceiver = value;

    protected override void OnActivated()
    {
        base.OnActivated();
        if (ActionsReceiver is { } receiver)
        {
            receiver.RewardClosed += Continue;
            _listenedReceiver = receiver;
        }
        if (walletSortingOrder == 0 || _walletCanvas is not null) return;
        if (!Dependencies.ExistsUnique<CurrencyViewContainer>() || Dependencies.Load<CurrencyViewContainer>() is not { } wallet || !wallet.IsAlive()) return;
        var canvas = wallet.GameObject.GetComponent<Canvas>();
        if (!canvas.IsAlive()) return;
        _walletCanvas = canvas;
        _walletOrder = canvas!.SortingOrder;
        canvas.SortingOrder = walletSortingOrder;
    }

    protected override void OnDeactivated()
    {
        if (_listenedReceiver.IsAlive()) _listenedReceiver!.RewardClosed -= Continue;
        _listenedReceiver = null;
        if (_walletCanvas.IsAlive()) _walletCanvas!.SortingOrder = _walletOrder;
        _walletCanvas = null;
        base.OnDeactivated();
    }

    public override Action[] GetButtonActions() => [Continue, RestartChallenge, ExitToLobby, Continue];

    /// <summary>The title: "NEW RECORD!" only above the previous best, "RESULT" otherwise, in upper case.</summary>
    private static LocationConfig? CurrentLocation()
    {
        try
        {
            return GameConfigService.GetCurrentLocation();
        }
        catch (Exception e) when (e is GameConfigException or InvalidOperationException)
        {
            return null;
        }
    }

    public static string Title(bool isNewRecord)
        => isNewRecord ? Translator.Translate(NewRecordText).ToUpperInvariant() + "!" : Translator.Translate(ResultText).ToUpperInvariant();

    public void Show(bool isNewRecord, bool nextLocationEarned, int score, int previousBest, int stars, int previousStars, int gold, int gems)
    {
        SetShown(true);
        HideOffer();
        if (titleLabel.IsAlive())
        {
            titleLabel!.Text = Title(isNewRecord);
            FontApplier.ApplyLocalizedFont(titleLabel);
        }
        unlockNextLocation = nextLocationEarned && IsNextLocationLocked();
        if (!resultInfoView.IsAlive()) return;
        resultInfoView!.SetCurrent(score, stars);
        resultInfoView.SetBest(previousBest, previousStars);
        resultInfoView.SetNextStar(CurrentLocation(), Math.Max(score, previousBest));
        resultInfoView.SetCoins(gold);
        resultInfoView.SetGems(gems);
    }

    private static bool IsNextLocationLocked()
    {
        // The progress keeps location records only up to the last one played, so a missing record is a
        // location never opened; the bound is the configuration's list.
        var i = CurrentLocationIndex();
        var progress = UserDataService.Data.Progress;
        if (i < 0 || progress is null || i + 1 >= GameConfigService.GetLocationsCount()) return false;
        return i + 1 >= progress.Locations.Count || !progress.Locations[i + 1].IsUnlocked;
    }

    private static int CurrentLocationIndex()
        => GameConfigService.TryGetLocationIndex(GameConfigService.GetCurrentLocation().id, out var index) ? index : -1;

    /// <summary>
    /// Shows the rewarded offer of <paramref name="total"/> (what the challenge pays in all after the video) and
    /// <paramref name="bonus"/> (what watching adds) after the delay, counted in real time; hiding the popup first cancels it.
    /// </summary>
    public void ShowRewardedOfferDelayed(TimeChallengeResult total, TimeChallengeResult bonus)
    {
        if (_offer is not null) StopCoroutine(_offer);
        _offer = GameObject.ActiveInHierarchy ? StartCoroutine(OfferLater(total, bonus)) : null;
    }

    /// <summary>True while an offer waits for its delay.</summary>
    public bool IsOfferPending => _offer is not null;

    private IEnumerator OfferLater(TimeChallengeResult total, TimeChallengeResult bonus)
    {
        var elapsed = 0f;
        while (elapsed < delayBeforeRewardedOffer)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        _offer = null;
        if (rewardedOfferView.IsAlive()) rewardedOfferView!.Show(total, bonus);
        else Log.Warning("ResultScreenView: there is no rewarded offer view; the offer is not shown.", this);
    }

    public void Continue()
    {
        SetShown(false);
        HideOffer();
        if (unlockNextLocation)
        {
            var next = CurrentLocationIndex() + 1;
            var dialog = Dependencies.Load<NewLevelUnlockViewContainer>();
            if (dialog.IsAlive() && dialog!.view.IsAlive()) dialog.view!.Show(next);
            else Log.Warning("ResultScreenView: there is no new location dialog; the location is not offered.", this);
            NextLocationOffered?.Invoke(next);
        }
        // The first continue of a profile asks the player to rate the game (the dialog keeps its flag).
        if (RateView.ShowOnce()) RateRequested?.Invoke();
    }

    public void RestartChallenge()
    {
        SetShown(false);
        HideOffer();
        TimeChallengeActivatorContainer.SetShown(false);
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.PrepareTimeChallenge(-1f);
    }

    public void ExitToLobby()
    {
        SetShown(false);
        HideOffer();
        LoadLobby();
    }

    private void HideOffer()
    {
        if (_offer is not null) StopCoroutine(_offer);
        _offer = null;
        if (rewardedOfferView.IsAlive()) rewardedOfferView!.SetShown(false);
    }
}

/// <summary>The result popup's screen container.</summary>
public sealed class ResultScreenViewContainer : Behaviour
{
    public ResultScreenView? view;
    public ResultScreenActionsReceiver? actionsReceiver;
}
