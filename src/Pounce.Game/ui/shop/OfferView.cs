using System.Globalization;
using CommonUtils;
using DependencyInjection;
using GameData;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// One tile of the shop's row: the offer's name, icon, gem price and rewards, in the look of its kind
/// (video, gold and gems, gems, gold). The gem price turns pink while the wallet is short of it; every
/// wallet redraw redraws the tile. A click hands the offer to the shop.
/// </summary>
public sealed class OfferView : SingleButtonView
{
    public const string BoughtTrigger = "Bought";
    public const string RandomBool = "Random";

    /// <summary>The look of one kind of offer.</summary>
    [Serializable]
    public sealed class ViewConfig
    {
        public Sprite? background;
        public bool hasRays;
        public GameObject? buyButton;
    }

    public ViewConfig gemsConfig = new();
    public ViewConfig goldConfig = new();
    public ViewConfig goldAndGemsConfig = new();
    public ViewConfig videoConfig = new();
    public Image? background;
    public Animator? thisAnimator;
    public Label? offerLabel;
    public Image? icon;
    public Label? priceLabel;
    public Image? priceInGems;
    public DataLabelView? goldRewardView;
    public DataLabelView? gemsRewardView;
    public Color defaultPriceColor = new(1f, 1f, 1f, 1f);
    public Color notEnoughPriceColor = new(1f, 0.5f, 0.5f, 1f);
    public GameObject?[] buyButtons = [];
    public GameObject? raysObject;

    /// <summary>The shop that made the tile and takes its clicks.</summary>
    [NotContent] public ShopView? shop;

    private readonly int _boughtId = Animator.StringToHash(BoughtTrigger);
    private readonly int _randomId = Animator.StringToHash(RandomBool);
    private OfferConfig? _offer;
    private CurrencyView? _wallet;
    private bool _iconLoaded;

    public OfferConfig? Offer => _offer;

    public string Id => _offer?.id ?? string.Empty;

    public bool IsVideo => _offer?.IsVideo ?? false;

    /// <summary>The offer gives gems and is not the video offer.</summary>
    public bool IsGemOffer => _offer is { IsVideo: false, Gems: > 0 };

    /// <summary>The look chosen at the last refresh.</summary>
    public ViewConfig? Look { get; private set; }

    public void Init(OfferConfig offer)
    {
        _offer = offer;
        Refresh();
    }

    protected override void Start()
    {
        base.Start();
        _wallet = CurrencyView.Find();
        if (_wallet.IsAlive()) _wallet!.OnViewChange += Refresh;
    }

    protected override void OnDestroy()
    {
        if (_wallet.IsAlive()) _wallet!.OnViewChange -= Refresh;
        _wallet = null;
        // The icon is the catalogue's shared sprite; the tile only lets go of it.
        if (icon.IsAlive() && _iconLoaded) icon!.Sprite = null;
    }

    /// <summary>Redraws the tile from its offer.</summary>
    public void Refresh()
    {
        if (_offer is not { } offer) return;
        if (offerLabel.IsAlive())
        {
            offerLabel!.Text = Translator.Translate(offer.displayName ?? string.Empty).ToUpperInvariant();
            FontApplier.ApplyLocalizedFont(offerLabel);
        }
        if (offer.PriceInGems >= 1 && priceLabel.IsAlive()) priceLabel!.Text = offer.PriceInGems.ToString(CultureInfo.InvariantCulture);
        if (priceInGems.IsAlive()) priceInGems!.GameObject.SetActive(offer.PriceInGems > 0);
        if (priceLabel.IsAlive())
            priceLabel!.Color = offer.PriceInGems > 0 && CurrencyView.Wallet.Gems < offer.PriceInGems ? notEnoughPriceColor : defaultPriceColor;

        var look = offer.IsVideo ? videoConfig
            : offer.Gems >= 1 && offer.Gold > 0 ? goldAndGemsConfig
            : offer.Gems > 0 ? gemsConfig
            : goldConfig;
        Look = look;
        if (background.IsAlive() && look.background is not null) background!.Sprite = look.background;
        foreach (var b in buyButtons)
            if (b.IsAlive()) b!.SetActive(false);
        if (look.buyButton.IsAlive()) look.buyButton!.SetActive(true);
        if (raysObject.IsAlive()) raysObject!.SetActive(look.hasRays);

        LoadIcon(offer.id);

        if (goldRewardView.IsAlive())
        {
            goldRewardView!.SetShown(offer.Gold > 0);
            goldRewardView.SetValue(offer.Gold);
        }
        if (gemsRewardView.IsAlive())
        {
            gemsRewardView!.SetShown(offer.Gems > 0);
            gemsRewardView.SetValue(offer.Gems);
        }
    }

    /// <summary>The icon is the sprite stored under the offer's id, loaded once per tile; a missing one leaves the icon as it is.</summary>
    private void LoadIcon(string? id)
    {
        if (_iconLoaded || !icon.IsAlive() || string.IsNullOrEmpty(id)) return;
        _iconLoaded = true;
        var content = EngineRuntime.Current?.Content;
        if (content is not null && content.Contains(id) && content.TryLoad<Sprite>(id, out var sprite)) icon!.Sprite = sprite;
    }

    public override void OnClick()
    {
        if (_offer is null) return;
        if (thisAnimator.IsAlive()) thisAnimator!.SetBool(_randomId, EngineRandom.Value >= 0.5f);
        if (shop.IsAlive()) shop!.BuyOffer(_offer, icon);
        if (!thisAnimator.IsAlive()) return;
        thisAnimator!.SetTrigger(_boughtId);
        // Unscaled: the shop can be open while the game is paused.
        this.WaitRealSecondsAction(0.1f, () =>
        {
            if (thisAnimator.IsAlive()) thisAnimator!.ResetTrigger(_boughtId);
        });
    }

    /// <summary>The video button's click; the same as the tile's.</summary>
    public void OnVideoButtonClick() => OnClick();
}
