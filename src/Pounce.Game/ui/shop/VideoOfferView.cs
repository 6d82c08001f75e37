using System.Globalization;
using DataModule;
using GameData;
using GameLogic.Session;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The HUD badge of the rewarded video offer: its reward and the time left. A tap opens the shop at the
/// video offer, once per installation. The offer's clock runs while the badge lives, also after it was
/// dismissed; in a multiplayer location the badge stays hidden.
/// </summary>
public sealed class VideoOfferView : UIView
{
    public const string OfferHudShownKey = "OFFER_HUD_SHOWN";

    public Label? timeText;
    public DataLabelView? goldRewardView;
    public DataLabelView? gemsRewardView;
    public GameObject? offerViewRoot;

    private Ads.VideoOffer? _offer;
    private Behaviour? _timerHost;
    private bool _subscribed;

    /// <summary>The time left as total hours, minutes and seconds; a day and more keeps counting hours.</summary>
    public static string FormatTimeLeft(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0d, Math.Floor(seconds)));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalHours:00}:{span.Minutes:00}:{span.Seconds:00}");
    }

    public override Action[] GetButtonActions() => [OnBadgeClick];

    protected override void Start()
    {
        base.Start();
        _timerHost = Transform.Root.GameObject.GetComponent<Behaviour>() ?? this;
        _offer = ShopCatalog.VideoOffer;
        var dismissed = EncryptedPrefs.GetBool(OfferHudShownKey);
        var active = _offer.IsAvailable && (LoadoutStore.Mode == GameMode.Singleplayer || !SceneLoader.IsInLocation());
        if (active)
        {
            _offer.StartCountdown(_timerHost);
            if (!dismissed && _offer.Offer is { } record)
            {
                ShowReward(goldRewardView, record.Gold);
                ShowReward(gemsRewardView, record.Gems);
                Subscribe();
            }
        }
        if (offerViewRoot.IsAlive()) offerViewRoot!.SetActive(active && !dismissed);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_offer is not null && _offer.IsAvailable && EngineRuntime.Current is not null) _offer.SaveProgress();
    }

    public void OnBadgeClick()
    {
        Unsubscribe();
        if (offerViewRoot.IsAlive()) offerViewRoot!.SetActive(false);
        EncryptedPrefs.SetBool(OfferHudShownKey, true);
        ShopView.Open(ShopSection.VideoOffer);
    }

    private void OnTick(float elapsed)
    {
        if (_offer is null || !timeText.IsAlive()) return;
        timeText!.Text = FormatTimeLeft(_offer.Duration - elapsed);
    }

    private void Close()
    {
        Unsubscribe();
        if (_offer is not null && _timerHost.IsAlive()) _offer.StopCountdown(_timerHost!);
        if (offerViewRoot.IsAlive()) offerViewRoot!.SetActive(false);
    }

    private void Subscribe()
    {
        if (_offer is null || _subscribed) return;
        _subscribed = true;
        _offer.Tick += OnTick;
        _offer.Rewarded += Close;
        _offer.Expired += Close;
    }

    private void Unsubscribe()
    {
        if (_offer is null || !_subscribed) return;
        _subscribed = false;
        _offer.Tick -= OnTick;
        _offer.Rewarded -= Close;
        _offer.Expired -= Close;
    }

    private static void ShowReward(DataLabelView? view, int amount)
    {
        if (!view.IsAlive()) return;
        view!.SetShown(amount > 0);
        view.SetValue(amount);
    }
}
