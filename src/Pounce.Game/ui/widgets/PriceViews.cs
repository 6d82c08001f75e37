using System.Globalization;
using CommonUtils;
using GameData;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// A price in gold or gems with its currency symbol. It turns red, with the short-money button
/// background, while the wallet holds less than the price; a balance equal to the price is enough.
/// It is drawn only when <see cref="SetPrice(CurrencyData)"/> is called, so callers call it again when the wallet changes.
/// </summary>
public sealed class PriceView : View
{
    public Image? priceIcon;
    public Label? priceLable;
    public Label? titleLable;
    public Image? buttonImage;
    public Sprite? gemsSprite;
    public Sprite? goldSprite;
    public Color notEnoughMoneyColor = new(1f, 0f, 0f, 1f);
    public Sprite? normalUpgradeSprite;
    public Sprite? notEnoughMoneyUpgradeSprite;

    private Button? _button;
    private bool _buttonLooked;

    /// <summary>True while the price is drawn as affordable.</summary>
    public bool IsAffordable { get; private set; }

    public void SetPrice(CurrencyData price)
    {
        if (price is null)
        {
            Log.Warning($"PriceView '{Name}': no price was given; nothing is drawn.", this);
            return;
        }
        SetPrice(price.Gems > 0, price.Gems >= 1 ? price.Gems : price.Gold);
    }

    public void SetPrice(bool isGems, int amount)
    {
        if (priceIcon.IsAlive()) priceIcon!.Sprite = isGems ? gemsSprite : goldSprite;
        if (priceLable.IsAlive()) priceLable!.Text = amount.ToString(CultureInfo.InvariantCulture);
        var wallet = CurrencyView.Wallet;
        var balance = isGems ? wallet.Gems : wallet.Gold;
        if (balance < amount) ShowNotAffordable();
        else ShowAffordable();
    }

    public void ShowAffordable()
    {
        IsAffordable = true;
        if (buttonImage.IsAlive()) buttonImage!.Sprite = normalUpgradeSprite;
        if (priceLable.IsAlive()) priceLable!.Color = Color.White;
        if (titleLable.IsAlive()) titleLable!.Color = Color.White;
    }

    public void ShowNotAffordable()
    {
        IsAffordable = false;
        if (priceLable.IsAlive()) priceLable!.Color = notEnoughMoneyColor;
        if (titleLable.IsAlive()) titleLable!.Color = notEnoughMoneyColor;
        if (buttonImage.IsAlive()) buttonImage!.Sprite = notEnoughMoneyUpgradeSprite;
    }

    /// <summary>Switches the button on the widget's own object on or off.</summary>
    public void SetInteractable(bool interactable)
    {
        if (!_buttonLooked)
        {
            _button = GetComponent<Button>();
            _buttonLooked = true;
        }
        if (_button.IsAlive()) _button!.Enabled = interactable;
    }
}

/// <summary>One rarity of <see cref="RarityView"/>: its id, its picture in the widget and its text colour.</summary>
[Serializable]
public sealed class RarityViewData
{
    public string name = string.Empty;
    public GameObject? image;
    public Color textColor = Color.White;
}

/// <summary>An item's rarity: the translated name in the rarity's colour and its one picture. Unknown ids show the first rarity.</summary>
public sealed class RarityView : View
{
    public RarityViewData[] rarityData = [];
    public Label? rarityLable;

    /// <summary>The rarity drawn last.</summary>
    public RarityViewData? Current { get; private set; }

    public void SetRarity(string? rarityId)
    {
        if (rarityData is not { Length: > 0 })
        {
            Log.Warning($"RarityView '{Name}' has no rarities to show.", this);
            return;
        }
        var chosen = rarityData[0];
        foreach (var data in rarityData)
        {
            if (data is null || !string.Equals(data.name, rarityId, StringComparison.OrdinalIgnoreCase)) continue;
            chosen = data;
            break;
        }
        Current = chosen;
        if (rarityLable.IsAlive())
        {
            rarityLable!.Text = Translator.Translate(chosen.name.ToUpperInvariant());
            rarityLable.Color = chosen.textColor;
        }
        foreach (var data in rarityData)
            if (data?.image is { } image && image.IsAlive()) image.SetActive(ReferenceEquals(image, chosen.image));
    }
}
