using Analytics;
using DataModule;
using GameData;

namespace StatisticsModule;

/// <summary>What an in-game purchase bought.</summary>
public enum PurchaseCategory
{
    Character = 0,
    Skin = 1,
    Accessories = 2,
    Attribute = 3,
    GoldPack = 4,
    Map = 5,
}

/// <summary>
/// Every purchase made with gold or gems as one "Purchase" event, numbered by the profile's purchase count, after the
/// amounts were added to the spending user properties. The count is kept in the profile and stored with its next save
/// (the map and the shop save right after their purchase). Main thread only.
/// </summary>
public static class PurchaseAnalytics
{
    /// <summary>A cat, skin, accessory or location paid in gems.</summary>
    public static void RecordGemsPurchase(PurchaseCategory category, string name, int gems)
    {
        CurrencyUserProperties.AddSpentOnCategory(category, true, gems);
        SendPurchase(category, gems, 0, 0, 0, name);
    }

    /// <summary>A cat, skin or accessory paid in gold.</summary>
    public static void RecordGoldPurchase(PurchaseCategory category, string name, int gold)
    {
        CurrencyUserProperties.AddSpentOnCategory(category, false, gold);
        SendPurchase(category, 0, 0, gold, 0, name);
    }

    /// <summary>A gold or gem purchase of a lobby good, by the currency of its price.</summary>
    public static void RecordPurchase(PurchaseCategory category, string name, CurrencyData price)
    {
        if (price.IsGems) RecordGemsPurchase(category, name, price.Gems);
        else RecordGoldPurchase(category, name, price.Gold);
    }

    /// <summary>A pack of gold bought with gems in the shop: the gold bought, the gems spent, then the event.</summary>
    public static void RecordGoldPackPurchase(PurchaseCategory category, string name, int gems, int gold)
    {
        CurrencyUserProperties.AddBought(false, gold);
        CurrencyUserProperties.AddSpent(true, gems);
        SendPurchase(category, gems, gold, 0, 0, name);
    }

    /// <summary>A cat's attribute upgraded for gold to <paramref name="level"/>.</summary>
    public static void RecordAttributeGoldUpgrade(int gold, string statName, int level)
    {
        CurrencyUserProperties.AddSpentOnCategory(PurchaseCategory.Attribute, false, gold);
        SendPurchase(PurchaseCategory.Attribute, 0, 0, gold, level, statName);
    }

    /// <summary>A cat's attribute upgraded for gems to <paramref name="level"/>.</summary>
    public static void RecordAttributeGemsUpgrade(int gems, string statName, int level)
    {
        CurrencyUserProperties.AddSpentOnCategory(PurchaseCategory.Attribute, true, gems);
        SendPurchase(PurchaseCategory.Attribute, gems, 0, 0, level, statName);
    }

    /// <summary>Counts the purchase in the profile and sends it; whether the player ever paid real money is read first.</summary>
    public static void SendPurchase(PurchaseCategory category, int gemsPaid, int goldBought, int goldPaid, int attributeLevel, string name)
    {
        var record = UserDataService.GetEventAnalytics();
        var paidRealMoney = record.RealMoneyPurchasesBoughtCount > 0;
        record.CurrencyPurchasesBoughtCount++;
        AnalyticsSender.LogEvent(AnalyticsEventId.Purchase,
            [category, gemsPaid, goldBought, goldPaid, paidRealMoney, attributeLevel, name ?? string.Empty, record.CurrencyPurchasesBoughtCount]);
    }
}

/// <summary>A click on one of the home screen's social-network links, as an analytics event.</summary>
public static class SocialClickAnalytics
{
    /// <summary>Where the link buttons are, as every click reports it.</summary>
    public const string ButtonPlacement = "Home";

    public static void SendSocialClicked(SocialNetwork network)
        => AnalyticsSender.LogEvent(AnalyticsEventId.SocialClicked, [ButtonPlacement, network]);
}
