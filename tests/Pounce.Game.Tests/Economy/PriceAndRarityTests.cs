/*
 * Checks two small widgets built from the game's own templates. The price widget picks gems or
 * gold, compares the price with the balance in the player's progress, and shows the outcome
 * through its colours and button picture. The rarity badge finds a record by name, falls back to
 * the first one, and shows its translated name, colour and picture. Price prepares the balance
 * before it creates the widget, while the rarity tests use a plain host.
 */
using DataModule;
using GameData;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;

namespace Pounce.Game.Tests.Economy;

/// <summary>The price widget's affordability look and the rarity badge's choice, on the game's own templates.</summary>
public sealed class PriceAndRarityTests
{
    /// <summary>
    /// Takes the balance in the order gems, gold. The caller disposes the returned host.
    /// </summary>
    private static (TestHost Host, PriceView View) Price(int gems, int gold)
    {
        var host = PlayerDataFixtures.Host();
        UserDataService.Data.Progress!.Currency = new CurrencyData(gems, gold);
        var view = EngineObject.Instantiate(WalletScreens.BuildPrice()).GetComponent<PriceView>()!;
        return (host, view);
    }

    [Theory]
    [InlineData(0, 500, false, 500)] // a gold price
    [InlineData(5, 500, true, 5)] // gems win: the gold of the price is ignored
    public void A_price_is_read_in_gems_when_it_has_any_else_in_gold(int gems, int gold, bool isGems, int amount)
    {
        // The balance covers both kinds of price, so only the choice of currency is tested.
        var (host, view) = Price(100, 1000);
        using var _ = host;
        view.SetPrice(new CurrencyData(gems, gold));
        Assert.Same(isGems ? view.gemsSprite : view.goldSprite, view.priceIcon!.Sprite);
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), view.priceLable!.Text);
    }

    [Theory]
    [InlineData(-1, false)] // one short: red, the short-money face
    [InlineData(0, true)] // exactly the price: white, the normal face
    [InlineData(1, true)]
    public void A_price_is_red_while_the_balance_is_below_it_and_white_from_equal(int margin, bool affordable)
    {
        // Both balances shift by the same margin. With -1 the player has 2 gems and 499 gold, too
        // little for either price below; with 0 the balances are 3 and 500, which is just enough.
        var (host, view) = Price(3 + margin, 500 + margin);
        using var _ = host;
        view.SetPrice(new CurrencyData(0, 500));
        Assert.Equal(affordable, view.IsAffordable);
        Assert.Equal(affordable ? Color.White : new Color(1f, 0f, 0f, 1f), view.priceLable!.Color);
        Assert.Equal(view.priceLable.Color, view.titleLable!.Color);
        Assert.Same(affordable ? view.normalUpgradeSprite : view.notEnoughMoneyUpgradeSprite, view.buttonImage!.Sprite);

        // Repeats the check in gems through the other overload: 3 gems against a balance of 3 +
        // margin.
        view.SetPrice(true, 3);
        Assert.Equal(affordable, view.IsAffordable);
    }

    [Fact]
    public void The_widget_switches_its_button()
    {
        var (host, view) = Price(0, 0);
        using var _ = host;
        view.SetInteractable(false);
        Assert.False(view.GetComponent<Button>()!.Enabled);
        view.SetInteractable(true);
        Assert.True(view.GetComponent<Button>()!.Enabled);
    }

    [Theory]
    [InlineData("rare", "Rare")] // letter case does not matter
    [InlineData("EPIC", "Epic")]
    [InlineData("mythic", "Common")] // unknown: the first record
    [InlineData(null, "Common")]
    public void A_rarity_shows_its_translated_name_colour_and_one_picture(string? id, string expected)
    {
        using var host = new TestHost();
        // Loads the shipped table in German, so that a translated label can be told apart from its
        // key.
        Translator.Init(System.IO.File.ReadAllText(System.IO.Path.Combine(host.Content.Root, LocalizationContent.TablePath)), SystemLanguage.German);
        var view = EngineObject.Instantiate(WalletScreens.BuildRarity()).GetComponent<RarityView>()!;
        view.SetRarity(id);

        // Single also proves that the expected name occurs once among the template's records.
        var chosen = view.rarityData.Single(d => d.name == expected);
        Assert.Same(chosen, view.Current);
        Assert.Equal(Translator.Translate(expected.ToUpperInvariant(), SystemLanguage.German), view.rarityLable!.Text);
        // Translate returns the key itself when it finds no text, and the check above would then
        // pass for the wrong reason. This one rules that out.
        Assert.NotEqual(expected.ToUpperInvariant(), view.rarityLable.Text);
        Assert.Equal(chosen.textColor, view.rarityLable.Color);
        // Collects the names of all records with an active picture, so a picture left on from
        // another rarity fails the test.
        Assert.Equal([expected], view.rarityData.Where(d => d.image!.ActiveSelf).Select(d => d.name));
    }

    [Fact]
    public void Two_rarities_sharing_one_picture_keep_it_shown_for_either()
    {
        using var host = new TestHost();
        var root = new GameObject("Badge");
        var picture = new GameObject("Shared");
        picture.Transform.SetParent(root.Transform, false);
        var other = new GameObject("Other");
        other.Transform.SetParent(root.Transform, false);
        var view = root.AddComponent<RarityView>();
        // Records "b" and "c" point at the same picture. Hiding the picture of each record that
        // was not chosen would also hide the chosen one, whichever of the two comes last.
        view.rarityData = [new RarityViewData { name = "a", image = other }, new RarityViewData { name = "b", image = picture }, new RarityViewData { name = "c", image = picture }];
        view.SetRarity("b");
        Assert.True(picture.ActiveSelf);
        Assert.False(other.ActiveSelf);
        view.SetRarity("c");
        Assert.True(picture.ActiveSelf);
    }
}
