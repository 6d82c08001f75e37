/*
 * Checks that each purchase queues one "Purchase" event with its amounts and a running number, and
 * that the spending properties grow with it. The first test buys through the lobby and shop views,
 * the others call PurchaseAnalytics directly. In both cases the events stay in the client's queue,
 * where Read turns them into tuples, while Property reads the totals.
 */
using Analytics;
using DataModule;
using DependencyInjection;
using GameData;
using GameView.UI;
using Newtonsoft.Json.Linq;
using Pounce.Game.Menus;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;
using StatisticsModule;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>Purchases as "Purchase" events, numbered per profile, after the spending user properties.</summary>
public sealed class PurchaseAnalyticsTests
{
    /// <summary>
    /// Turns an event into one tuple so that a single assertion covers all its fields. A missing
    /// number or flag throws in its cast, so it cannot pass as 0 or false.
    /// </summary>
    private static (string Category, int GemsPaid, int GoldBought, int GoldPaid, bool HasPaidRealMoney, int AttributeLevel, string Name, int IapCount) Read(JObject p) =>
        ((string)p["Category"]!, (int)p["GemsPaid"]!, (int)p["GoldBought"]!, (int)p["GoldPaid"]!, (bool)p["HasPaidRealMoney"]!, (int)p["AttributeLevel"]!, (string)p["Name"]!, (int)p["IapCount"]!);

    /// <summary>
    /// Gives null for a key that was never set, which keeps "not set" apart from a total of 0.
    /// </summary>
    private static long? Property(string key) => (long?)AnalyticsUserProperties.Get(key);

    [Fact]
    public void A_cat_then_a_hat_then_a_gold_pack_bought_in_the_lobby_count_one_two_three_each_with_its_kind()
    {
        using var host = Host();
        GameConfigService.Selections = LoadoutStore.Selections;
        Open(host, LobbyScene.Key);
        var cats = GameConfigService.GetGlobalConfig().Econimics.Characters;
        var page = View<LobbyCharactersView>();
        host.StepUntil(() => page.IsShown && page.arrowSelector!.Current is not null, "the cat page is shown");
        var location = GameConfigService.GetLocation(ConfigAccess.GetUnlockConfig(cats[1]).requiredLocationId);
        // The second cat is tied to a location. Its high score is raised to the third star's
        // threshold so that this requirement does not stop the purchase.
        UserDataService.LocationDataOf(location.id).HighScore = ConfigAccess.GetPointsRequiredPerStar(location)[2];
        var wallet = CurrencyView.Find()!;
        var catPrice = ConfigAccess.GetPrice(cats[1]);
        // The gold covers the cat and leaves 5000 for what is bought next.
        wallet.SetAmounts(100, catPrice.Gold + 5000, true);
        page.arrowSelector!.Next();
        page.Buy();
        // Buy only brings up the popup; the purchase goes through with the option chosen here.
        BuyCatPromoPopupView.Find()!.SelectOption2();
        host.Step(2);

        var lobby = View<LobbyView>();
        var hats = View<LobbyHatView>();
        lobby.Select(hats);
        host.Step(2);
        hats.arrowSelector!.Next();
        var hat = hats.arrowSelector.Current!;
        var hatPrice = ConfigAccess.GetPrice(hat);
        hats.Buy();
        BuyCatPromoPopupView.Find()!.SelectOption2();
        host.Step(2);

        // A pack that costs gems and gives gold fills both GemsPaid and GoldBought, so swapped
        // fields would show.
        var pack = GameConfigService.GetGlobalConfig().Econimics.Shop.First(o => o.PriceInGems > 0 && o.Gold > 0);
        var shop = Dependencies.Load<ShopViewContainer>()!.view!;
        shop.SetShown(true);
        shop.BuyOffer(pack, null);
        host.Step(2);

        var purchases = QueuedAnalytics.Named("Purchase").Select(Read).ToList();
        Assert.Equal(3, purchases.Count);
        Assert.Equal(("Character", 0, 0, catPrice.Gold, false, 0, cats[1].displayName, 1), purchases[0]);
        // The hat may cost either currency. Its price is expected on that side and 0 on the other.
        Assert.Equal(("Accessories", hatPrice.IsGems ? hatPrice.Gems : 0, 0, hatPrice.IsGems ? 0 : hatPrice.Gold, false, 0, hat.displayName, 2), purchases[1]);
        Assert.Equal(("GoldPack", pack.PriceInGems, pack.Gold, 0, false, 0, pack.displayName, 3), purchases[2]);
        Assert.Equal(3, UserDataService.GetEventAnalytics().CurrencyPurchasesBoughtCount);
        Assert.Equal(catPrice.Gold, Property("Statistic:goldSpentOnCharacters"));
        Assert.Equal(pack.Gold, Property("Statistic:goldBought"));
        // Gems spent add up over the purchases: the pack's price, plus the hat's if it was sold
        // for gems.
        Assert.Equal(pack.PriceInGems + (hatPrice.IsGems ? hatPrice.Gems : 0), Property("Statistic:gemsSpent"));
        Assert.Empty(host.Errors);
    }

    private static TestHost Plain() => PlayerDataFixtures.Host();

    [Fact]
    public void The_spending_is_added_before_each_event_by_category_and_currency()
    {
        using var host = Plain();
        var seen = new List<long?>();
        // The handler notes the gold total at the moment an event is logged. If the total were
        // raised after the event, the first entry would be null and not 3000.
        AnalyticsProviderFactory.Current.EventLogged += () => seen.Add(Property("Statistic:goldSpent"));

        PurchaseAnalytics.RecordGoldPurchase(PurchaseCategory.Character, "Siamese", 3000);
        PurchaseAnalytics.RecordAttributeGemsUpgrade(40, "Power", 6);
        PurchaseAnalytics.RecordGoldPackPurchase(PurchaseCategory.GoldPack, "Pouch of Gold", 50, 1000);
        PurchaseAnalytics.RecordGemsPurchase(PurchaseCategory.Map, "Laundry Shop", 500);

        // The property had grown when the event went out.
        Assert.Equal(3000, seen[0]);
        var purchases = QueuedAnalytics.Named("Purchase").Select(Read).ToList();
        // IapCount runs from 1 to 4 across all categories and both currencies; it does not restart
        // per category.
        Assert.Equal(("Character", 0, 0, 3000, false, 0, "Siamese", 1), purchases[0]);
        Assert.Equal(("Attribute", 40, 0, 0, false, 6, "Power", 2), purchases[1]);
        Assert.Equal(("GoldPack", 50, 1000, 0, false, 0, "Pouch of Gold", 3), purchases[2]);
        Assert.Equal(("Map", 500, 0, 0, false, 0, "Laundry Shop", 4), purchases[3]);
        Assert.Equal(3000, Property("Statistic:goldSpentOnCharacters"));
        Assert.Equal(3000, Property("Statistic:goldSpent"));
        Assert.Equal(40, Property("Statistic:gemsSpentOnUpgrades"));
        Assert.Equal(1000, Property("Statistic:goldBought"));
        // The sum of 40 for the upgrade, 50 for the gold pack and 500 for the map.
        Assert.Equal(590, Property("Statistic:gemsSpent"));
        // Gold packs and maps have no key of their own.
        Assert.Null(Property("Statistic:gemsSpentOnCharacters"));
    }

    [Fact]
    public void A_player_who_once_paid_real_money_is_told_apart()
    {
        using var host = Plain();
        // One recorded real-money purchase is enough to set HasPaidRealMoney, although the skin
        // itself is paid with 7 gems.
        UserDataService.GetEventAnalytics().RealMoneyPurchasesBoughtCount = 1;
        PurchaseAnalytics.RecordPurchase(PurchaseCategory.Skin, "Snow", new CurrencyData(7, 0));
        Assert.Equal(("Skin", 7, 0, 0, true, 0, "Snow", 1), Read(QueuedAnalytics.Named("Purchase").Single()));
    }
}
