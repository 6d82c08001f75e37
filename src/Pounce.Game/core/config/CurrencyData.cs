using Newtonsoft.Json;

namespace GameData;

/// <summary>An amount of gems and gold: a wallet, a price or a reward. As a price it is in gems when <see cref="Gems"/> is above zero.</summary>
[Serializable]
public class CurrencyData
{
    public CurrencyData()
    {
    }

    public CurrencyData(int gems, int gold)
    {
        Gems = gems;
        Gold = gold;
    }

    public int Gems { get; set; }
    public int Gold { get; set; }

    [JsonIgnore] public bool IsGems => Gems > 0;
    [JsonIgnore] public bool IsGold => Gems < 1;
    [JsonIgnore] public bool HasGoldAndGems => Gems > 0 && Gold > 0;

    /// <summary>The amount of the price's currency: gems when there are any, else gold.</summary>
    [JsonIgnore] public int Amount => Gems > 0 ? Gems : Gold;

    /// <summary>Whether this wallet holds at least the price's amount of the price's currency (gems for a gem price, else gold).</summary>
    public bool CanAfford(CurrencyData price) => (price.IsGems ? Gems : Gold) >= price.Amount;

    public override string ToString() => $"{Gems} gems, {Gold} gold";
}
