using System.Globalization;
using Ads;
using CommonUtils;
using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using Pounce.Engine;
using StatisticsModule;

namespace GameView.UI;

/// <summary>How the video offer writes an amount: "+{0}" from 1 up, the bare number below ("0", "-5").</summary>
public static class RewardAmountText
{
    public static string Format(int amount)
        => amount >= 1 ? string.Format(CultureInfo.InvariantCulture, "+{0}", amount) : amount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The result popup's rewarded-video offer: what the challenge pays in all when the video is watched.
/// Decline hides it; Watch asks for the video and, once it was watched to the end, has the result
/// screen's receiver pay the bonus. A video that fails says "Video can't be loaded" and pays nothing.
/// </summary>
public sealed class RewardedOfferView : UIView, IInjectable<ResultScreenActionsReceiver>
{
    /// <summary>Shown as it stands, untranslated.</summary>
    public const string VideoFailedText = "Video can't be loaded";

    public Label? goldText;
    public Label? gemsText;

    private TimeChallengeResult _bonus;
    private TimeChallengeResult _total;
    private ResultScreenActionsReceiver? _receiver;
    private int _request;
    private bool _awaitingVideo;

    public ResultScreenActionsReceiver? ActionsReceiver => _receiver.IsAlive() ? _receiver : null;

    public TimeChallengeResult Total => _total;
    public TimeChallengeResult Bonus => _bonus;

    /// <summary>True from Watch until the provider's answer.</summary>
    public bool IsAwaitingVideo => _awaitingVideo;

    public ResultScreenActionsReceiver? Get() => _receiver;

    public void Set(ResultScreenActionsReceiver? value) => _receiver = value;

    public override Action[] GetButtonActions() => [Decline, WatchVideo];

    /// <summary>Keeps the offer and shows what it pays in all.</summary>
    public void Show(TimeChallengeResult total, TimeChallengeResult bonus)
    {
        _total = total;
        _bonus = bonus;
        if (goldText.IsAlive()) goldText!.Text = RewardAmountText.Format(total.gold);
        if (gemsText.IsAlive()) gemsText!.Text = RewardAmountText.Format(total.gems);
        SetShown(true);
    }

    public void Decline() => SetShown(false);

    public void WatchVideo()
    {
        // One video per offer: a second press while one is asked for does nothing.
        if (_awaitingVideo || !IsShown) return;
        var receiver = ActionsReceiver ?? GameObject.GetComponentInParent<ResultScreenActionsReceiver>();
        if (receiver is null)
        {
            Log.Warning("RewardedOfferView: there is no result receiver; the video is not offered.", this);
            return;
        }
        _receiver = receiver;
        _awaitingVideo = true;
        var request = ++_request;
        receiver.NotifyVideoRequested(_bonus);
        SetShown(false);
        LoadingLightView.Show(true);
        AdProviderRegistry.Current.Show(AdUnitType.Rewarded, () => OnVideoSucceeded(request), () => OnVideoFailed(request));
    }

    private bool Answer(int request)
    {
        // The first answer to the latest request counts; a provider that answers again is ignored.
        if (!_awaitingVideo || request != _request) return false;
        _awaitingVideo = false;
        EndVideo();
        return true;
    }

    private void OnVideoSucceeded(int request)
    {
        if (!Answer(request)) return;
        if (ActionsReceiver is { } receiver) receiver.GrantVideoReward(_total, _bonus);
    }

    private void OnVideoFailed(int request)
    {
        if (!Answer(request)) return;
        OkDialogView.ShowMessage(VideoFailedText, null);
    }

    private static void EndVideo()
    {
        // Only a pause popup that is really up is hidden; loading one here would unpause the game behind the result.
        if (TimePause.IsPaused && Dependencies.ExistsUnique<PauseViewContainer>()
            && Dependencies.Load<PauseViewContainer>() is { view: { } pause } && pause.IsAlive() && pause.IsShown)
            pause.SetShown(false);
        LoadingLightView.Show(false);
        AdProviderRegistry.Current.Load(AdUnitType.Rewarded);
    }
}

/// <summary>
/// The result screen's action hub for the rewarded video: it pays the bonus once per watched video,
/// opens the reward popup with the challenge's whole reward, and tells listeners what happened.
/// </summary>
public sealed class ResultScreenActionsReceiver : Behaviour
{
    private bool _requestOpen;
    private VideoRewardView? _popup;

    /// <summary>The player asked for the video (with the bonus it would add), before it plays.</summary>
    public event Action<TimeChallengeResult>? VideoRequested;

    /// <summary>The bonus has been paid.</summary>
    public event Action<TimeChallengeResult>? VideoRewardGranted;

    /// <summary>The reward popup was collected and has closed; the result screen continues on it.</summary>
    public event Action? RewardClosed;

    public void NotifyVideoRequested(TimeChallengeResult bonus)
    {
        _requestOpen = true;
        VideoRequested?.Invoke(bonus);
    }

    /// <summary>Pays <paramref name="bonus"/> and shows the popup with <paramref name="total"/>; only once for each video asked for.</summary>
    public void GrantVideoReward(TimeChallengeResult total, TimeChallengeResult bonus)
    {
        if (!_requestOpen)
        {
            Logger.Log(this, "A video reward came without a video asked for, or a second time; nothing is paid.", this);
            return;
        }
        _requestOpen = false;
        CreditReward(bonus.gold, bonus.gems);
        var popup = Dependencies.Load<VideoRewardViewContainer>() is { view: { } v } && v.IsAlive() ? v : null;
        if (popup is null)
        {
            Log.Warning("ResultScreenActionsReceiver: there is no reward popup; the reward is paid without it.", this);
            CurrencyView.Find()?.Refresh(true);
            VideoRewardGranted?.Invoke(bonus);
            RewardClosed?.Invoke();
            return;
        }
        if (_popup.IsAlive()) _popup!.collected -= OnRewardCollected;
        _popup = popup;
        popup.collected += OnRewardCollected;
        // The popup shows the challenge's whole reward; what flies into the wallet is what was paid now.
        popup.Show(total.gold, total.gems, bonus.gold, bonus.gems);
        VideoRewardGranted?.Invoke(bonus);
    }

    /// <summary>Adds the amounts to the wallet without refreshing its counter (the coins do that) and counts them as rewarded-video income.</summary>
    public void CreditReward(int gold, int gems)
    {
        CurrencyView.Credit(gold, isGems: false, refresh: false);
        CurrencyView.Credit(gems, isGems: true, refresh: false);
        StatisticsRecorder.AddGoldFromRewardedVideo(gold);
        StatisticsRecorder.AddGemsFromRewardedVideo(gems);
    }

    private void OnRewardCollected()
    {
        if (_popup.IsAlive()) _popup!.collected -= OnRewardCollected;
        _popup = null;
        RewardClosed?.Invoke();
    }
}

/// <summary>
/// The popup of a watched video's reward: the amounts, and Collect, which plays the coins into the wallet
/// once (the button hides at the first press), then closes the popup.
/// </summary>
public sealed class VideoRewardView : UIView
{
    public CoinAnimation? coinAnimation;
    public Label? coinsAmountText;
    public Label? gemsAmountText;
    public GameObject? collectButton;

    private int _goldAmount;
    private int _gemsAmount;
    private int _flyingGold;
    private int _flyingGems;
    private bool _playing;

    /// <summary>Called when the coins have landed, just before the popup hides.</summary>
    public event Action? collected;

    public int GoldAmount => _goldAmount;
    public int GemsAmount => _gemsAmount;

    public bool IsPlaying => _playing;

    public override Action[] GetButtonActions() => [StartEffect];

    public void Show(int gold, int gems) => Show(gold, gems, gold, gems);

    /// <summary>Shows <paramref name="gold"/> and <paramref name="gems"/>; the coins that fly at Collect are the paid amounts.</summary>
    public void Show(int gold, int gems, int paidGold, int paidGems)
    {
        if (coinsAmountText.IsAlive()) coinsAmountText!.Text = RewardAmountText.Format(gold);
        if (gemsAmountText.IsAlive()) gemsAmountText!.Text = RewardAmountText.Format(gems);
        _goldAmount = gold;
        _gemsAmount = gems;
        _flyingGold = Math.Max(0, paidGold);
        _flyingGems = Math.Max(0, paidGems);
        _playing = false;
        if (collectButton.IsAlive()) collectButton!.SetActive(true);
        SetShown(true);
    }

    /// <summary>The collect button: the coins fly once.</summary>
    public void StartEffect()
    {
        if (_playing || !IsShown) return;
        _playing = true;
        if (collectButton.IsAlive()) collectButton!.SetActive(false);
        if (!coinAnimation.IsAlive() || !coinAnimation!.GameObject.ActiveInHierarchy)
        {
            CurrencyView.Find()?.Refresh(true);
            OnEffectFinished();
            return;
        }
        coinAnimation.Completed += OnEffectFinished;
        var from = this.RectTransformOrNull() is { } rect ? rect.GetWorldCenter() : Transform.Position;
        coinAnimation.Play(_flyingGold, _flyingGems, from, null, showConfetti: true, waitUnpause: false);
    }

    private void OnEffectFinished()
    {
        if (coinAnimation.IsAlive()) coinAnimation!.Completed -= OnEffectFinished;
        if (!_playing) return;
        _playing = false;
        collected?.Invoke();
        SetShown(false);
    }
}

/// <summary>The video reward popup's screen container.</summary>
public sealed class VideoRewardViewContainer : Behaviour
{
    public VideoRewardView? view;
}
