using GameData;
using Pounce.Engine;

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

/// <summary>One purchase event as the lobby reports it.</summary>
public readonly record struct PurchaseRecord(PurchaseCategory Category, int GemsPaid, int GoldPaid, int AttributeLevel, string Name);

/// <summary>
/// The purchase events of the menus. Until the analytics service is plugged in they are kept for the
/// run; <see cref="Sent"/> lets it (and tests) follow them.
/// </summary>
public static class PurchaseAnalytics
{
    private sealed class State
    {
        public readonly List<PurchaseRecord> Events = [];
        public Action<PurchaseRecord>? Sent;
    }

    public static event Action<PurchaseRecord> Sent
    {
        add => EngineRuntime.RunState<State>().Sent += value;
        remove => EngineRuntime.RunState<State>().Sent -= value;
    }

    public static IReadOnlyList<PurchaseRecord> Events => EngineRuntime.RunState<State>().Events;

    public static void RecordGemsPurchase(PurchaseCategory category, string name, int gems) => Send(new(category, gems, 0, 0, name));

    public static void RecordGoldPurchase(PurchaseCategory category, string name, int gold) => Send(new(category, 0, gold, 0, name));

    /// <summary>A gold or gem purchase of a lobby good, by the currency of its price.</summary>
    public static void RecordPurchase(PurchaseCategory category, string name, CurrencyData price)
    {
        if (price.IsGems) RecordGemsPurchase(category, name, price.Gems);
        else RecordGoldPurchase(category, name, price.Gold);
    }

    public static void RecordAttributeGoldUpgrade(int gold, string statName, int level) => Send(new(PurchaseCategory.Attribute, 0, gold, level, statName));

    public static void RecordAttributeGemsUpgrade(int gems, string statName, int level) => Send(new(PurchaseCategory.Attribute, gems, 0, level, statName));

    private static void Send(PurchaseRecord record)
    {
        var state = EngineRuntime.RunState<State>();
        state.Events.Add(record);
        state.Sent?.Invoke(record);
    }
}

/// <summary>
/// The analytics user properties the lobby sets: the stat levels, the selected skin and the equipped
/// items. Until the analytics service is plugged in they are kept for the run by key.
/// </summary>
public static class AnalyticsUserProperties
{
    private sealed class State
    {
        public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);
    }

    public static void Set(string key, string value) => EngineRuntime.RunState<State>().Values[key] = value;

    /// <summary>The property's value in this run; null when never set.</summary>
    public static string? Get(string key) => EngineRuntime.RunState<State>().Values.GetValueOrDefault(key);
}

public static class AttributeUserProperties
{
    public const string Speed = "Character:Attribute:Speed";
    public const string Jump = "Character:Attribute:Jump";
    public const string Power = "Character:Attribute:Power";
    public const string PointsBonus = "Character:Attribute:PointsBonus";

    public static void SetSpeed(int level) => Set(Speed, level);
    public static void SetJump(int level) => Set(Jump, level);
    public static void SetPower(int level) => Set(Power, level);
    public static void SetPointsBonus(int level) => Set(PointsBonus, level);

    private static void Set(string key, int level) => AnalyticsUserProperties.Set(key, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

public static class SelectionUserProperties
{
    public const string SelectedSkin = "Character:SelectedSkin";

    /// <summary>The skin's display name, when the player owns the loadout's cat and this skin for it.</summary>
    public static void SetSelectedSkin(SkinConfig skin)
    {
        var cat = GameConfigService.GetCurrentCharacter();
        if (!DataModule.UserDataService.IsCharacterOwned(cat) || !DataModule.UserDataService.IsSkinOwned(cat, skin)) return;
        AnalyticsUserProperties.Set(SelectedSkin, skin.displayName ?? string.Empty);
    }
}

/// <summary>The user property naming the item the player has in each equipment slot.</summary>
public static class EquippedItemAnalytics
{
    public static string KeyOf(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Hat => "Character:Accessories:Hat",
        EquipmentSlot.Glasses => "Character:Accessories:Glasses",
        EquipmentSlot.Collar => "Character:Accessories:Collar",
        EquipmentSlot.Shoes => "Character:Accessories:Boots",
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "There is no such Equipment type"),
    };

    /// <summary>Sets the slot's property to the item's name when the player may use the item; the slot None does nothing.</summary>
    public static void ReportEquipped(EquipmentSlot slot, EquipmentConfig item, bool fromLobbyRefresh)
    {
        _ = fromLobbyRefresh;
        if (slot == EquipmentSlot.None) return;
        var key = KeyOf(slot);
        if (!DataModule.UserDataService.IsEquipmentOwned(item)) return;
        AnalyticsUserProperties.Set(key, string.IsNullOrEmpty(item.displayName) ? "<empty>" : item.displayName);
    }
}
