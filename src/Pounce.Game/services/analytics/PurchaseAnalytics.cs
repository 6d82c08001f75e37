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
