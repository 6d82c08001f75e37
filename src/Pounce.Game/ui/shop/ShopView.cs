using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Audio;
using GameLogic.Session;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>The part of the shop's row to bring into view.</summary>
public enum ShopSection
{
    Gold = 0,
    Gems = 1,
    VideoOffer = 2,
}

/// <summary>
/// The shop popup: one horizontal row of offer tiles (gem offers, the rewarded video offer, gold packs
/// bought with gems), scrolled to the section it was opened at. The tiles are built once per shop;
/// later openings only refresh the video tile and scroll. Gold packs spend gems and add gold through the
/// wallet without refreshing it, then the counter pops with the new amounts; a short wallet shows
/// "Not enough gems." and spends nothing. Clicks are ignored while a video is in flight.
/// </summary>
public sealed class ShopView : PopupView
{
    public const string NotEnoughGemsKey = "Not enough gems.";
    public const string FailedVideoKey = "Failed showing video.";

    public OfferView? offerTemplate;
    public RectTransform? offersContent;
    public ScrollRect? scrollRect;
    public CoinAnimation? coinAnimation;
    public AudioClip? enoughSound;
    public AudioClip? notEnoughSound;
    public AudioSource? audioSource;

    private readonly List<OfferView> _offers = [];
    private ShopSection _section;
    private bool _isAppearing;
    private bool _videoTileShown;
    private bool _hasVideoTile;
    private float _scrollPosition;
    private bool _busy;

    /// <summary>The tiles in the order they were made.</summary>
    public IReadOnlyList<OfferView> Offers => _offers;

    public ShopSection Section => _section;

    /// <summary>The row's horizontal normalized position computed at the last preparation.</summary>
    public float ScrollPosition => _scrollPosition;

    public bool VideoTileShown => _videoTileShown;

    /// <summary>True while a purchase (the video) is in flight; tile clicks are ignored meanwhile.</summary>
    public bool IsBusy => _busy;

    /// <summary>Opens the scene's shop at <paramref name="section"/>, loading it on first use.</summary>
    public static void Open(ShopSection section)
    {
        var container = Dependencies.Load<ShopViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.OpenAt(section);
        else Log.Warning($"ShopView: there is no shop to open at {section}.");
    }

    /// <summary>Records the section; a hidden shop is shown, prepared and scrolled, a shown one only keeps the section.</summary>
    public void OpenAt(ShopSection section)
    {
        _section = section;
        if (IsShown) return;
        SetShown(true);
        Prepare(Reopen);
    }

    /// <summary>Called by the appear animation: the row is held at its section while it runs.</summary>
    public void OnApearAnimation(int value) => _isAppearing = value > 0;

    protected override void Start()
    {
        base.Start();
        Prepare(FirstStart);
    }

    protected override void Update()
    {
        if (_isAppearing) ApplyScroll();
    }

    // --- preparing ----------------------------------------------------------------------------------

    private void Prepare(Action continuation)
    {
        LoadingLightView.Show(true);
        EndBusy();
        continuation();
        if (!Application.InternetReachability.IsConnected())
        {
            SetShown(false);
            LoadingLightView.Show(false);
        }
    }

    private static void EndBusy()
    {
        if (TimePause.IsPaused && Dependencies.ExistsUnique<PauseViewContainer>())
        {
            var pause = Dependencies.Load<PauseViewContainer>();
            if (pause.IsAlive() && pause!.view.IsAlive()) pause.view!.SetShown(false);
        }
        LoadingLightView.Show(false);
    }

    private void FirstStart() => Reopen();

    /// <summary>Builds the row when there is none yet, then refreshes the video tile and scrolls to the section.</summary>
    private void Reopen()
    {
        if (_offers.Count == 0) BuildTiles();
        RefreshVideoTile();
        _scrollPosition = ComputeScrollPosition();
        ApplyScroll();
    }

    private void BuildTiles()
    {
        if (!offerTemplate.IsAlive() || !offersContent.IsAlive())
        {
            Log.Error($"ShopView '{Name}' has no tile template or row; no offers are shown.", this);
            return;
        }
        foreach (var offer in ShopCatalog.Offers)
        {
            if (!IsValid(offer)) continue;
            var tile = EngineObject.Instantiate(offerTemplate!.GameObject, offersContent!.Transform, false).GetComponent<OfferView>()!;
            tile.GameObject.SetActive(true);
            tile.shop = this;
            tile.Init(offer);
            _offers.Add(tile);
        }
    }

    /// <summary>An offer with a negative price or amount is a configuration mistake (the validation reports it) and is left out.</summary>
    private bool IsValid(OfferConfig? offer)
    {
        if (offer is null) return false;
        if (offer.PriceInGems >= 0 && offer.Gems >= 0 && offer.Gold >= 0) return true;
        Log.Warning($"ShopView: the offer '{offer.id}' has a negative price or amount and is not shown.", this);
        return false;
    }

    private void RefreshVideoTile()
    {
        var video = ShopCatalog.VideoOffer;
        Ads.ShopVideoOfferTracker.Track(video);
        var record = video.Offer;
        if (record is null) return;
        var tile = _offers.FirstOrDefault(t => t.IsAlive() && string.Equals(t.Id, record.id, StringComparison.Ordinal));
        if (tile is null) return;
        _hasVideoTile = true;
        if (video.IsAvailable)
        {
            _videoTileShown = true;
            tile.SetShown(true);
            tile.Init(record);
            tile.Transform.SetSiblingIndex(GemOfferCount);
        }
        else
        {
            tile.SetShown(false);
            _videoTileShown = false;
        }
    }

    private int GemOfferCount => _offers.Count(t => t.IsAlive() && t.IsGemOffer);

    /// <summary>
    /// Gems at the left end, the video offer after the gem offers, the gold packs after it, as parts of
    /// the visible tiles (a hidden video tile does not count; without any video tile nothing is taken
    /// off); 0 without a visible tile.
    /// </summary>
    public float ComputeScrollPosition()
    {
        var gems = GemOfferCount;
        var visible = _offers.Count - (_hasVideoTile && !_videoTileShown ? 1 : 0);
        if (visible <= 0) return 0f;
        return _section switch
        {
            ShopSection.VideoOffer => (gems + 1.5f) / visible,
            ShopSection.Gold => (gems + 2f + (_videoTileShown ? 1f : 0f)) / visible,
            _ => 0f,
        };
    }

    private void ApplyScroll()
    {
        if (!scrollRect.IsAlive()) return;
        // A row built this frame has no width yet: lay it out first so the position means something.
        if (offersContent.IsAlive()) LayoutRebuilder.ForceRebuildLayoutImmediate(offersContent!);
        scrollRect!.StopMovement();
        scrollRect.HorizontalNormalizedPosition = _scrollPosition;
    }

    // --- buying -------------------------------------------------------------------------------------

    /// <summary>A tile's click: a gold pack is paid in gems, the video offer plays its video; a gem offer has nothing to buy.</summary>
    public void BuyOffer(OfferConfig offer, Image? icon)
    {
        if (offer is null || _busy) return;
        if (offer.PriceInGems >= 1)
        {
            var wallet = CurrencyView.Find();
            var gems = wallet?.Gems ?? CurrencyView.Wallet.Gems;
            if (wallet is null || gems < offer.PriceInGems)
            {
                ShowError(NotEnoughGemsKey);
                return;
            }
            // A gold pack credits only its gold, so only gold flies.
            CompletePurchase(wallet, () => Pay(wallet, offer), new CurrencyData(0, offer.Gold), icon, waitUnpause: false);
        }
        else if (offer.IsVideo)
        {
            _busy = true;
            LoadingLightView.Show(true);
            ShopCatalog.VideoOffer.ShowVideo(
                grant =>
                {
                    _busy = false;
                    var wallet = CurrencyView.Find();
                    // Paid first, without refreshing the counter; the coins then bring it up.
                    CompletePurchase(wallet, () => grant(false), new CurrencyData(offer.Gems, offer.Gold), icon, waitUnpause: true);
                    RefreshVideoTile();
                },
                () =>
                {
                    _busy = false;
                    ShowError(FailedVideoKey);
                });
        }
    }

    private static void Pay(CurrencyView wallet, OfferConfig offer)
    {
        // Only the pack's gold is credited; gems of a pack record are neither paid nor shown.
        if (!wallet.SpendGems(offer.PriceInGems, false)) return;
        wallet.AddGold(offer.Gold, false);
        StatisticsModule.StatisticsRecorder.AddGemsSpentOnGold(offer.PriceInGems);
        StatisticsModule.StatisticsRecorder.AddGoldBoughtForGems(offer.Gold);
        StatisticsModule.PurchaseAnalytics.RecordGoldPackPurchase(StatisticsModule.PurchaseCategory.GoldPack, offer.displayName ?? offer.id, offer.PriceInGems, offer.Gold);
        UserDataService.Save();
    }

    private void CompletePurchase(CurrencyView? wallet, Action? action, CurrencyData credited, Image? icon, bool waitUnpause)
    {
        EndBusy();
        action?.Invoke();
        AudioPlayback.PlayOneShot(audioSource, enoughSound, 1f);
        if (!this.IsAlive() || !GameObject.ActiveInHierarchy || !coinAnimation.IsAlive() || !coinAnimation!.GameObject.ActiveInHierarchy)
        {
            // Without the animation the counter catches up at once, with a pop of each amount that changed.
            if (wallet.IsAlive()) wallet!.Refresh(true);
            return;
        }
        var from = icon.IsAlive() ? icon!.RectTransform.GetWorldCenter() : Transform.Position;
        coinAnimation.Play(credited.Gold, credited.Gems, from, icon.IsAlive() ? icon!.Sprite?.Texture as Texture2D : null, showConfetti: true, waitUnpause);
    }

    private void ShowError(string key)
    {
        EndBusy();
        AudioPlayback.PlayOneShot(audioSource, notEnoughSound, 1f);
        OkDialogView.ShowMessage(Translator.Translate(key), null);
    }
}

/// <summary>The shop's screen container.</summary>
public sealed class ShopViewContainer : Behaviour
{
    public ShopView? view;
}
