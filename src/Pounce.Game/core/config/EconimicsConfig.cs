using CSV;

namespace GameData;

/// <summary>The economics branch of the global configuration: every configured item and the game-wide numbers.</summary>
[Serializable]
public class EconimicsConfig
{
    public RootConfig[] Roots = null!;
    public StatConfig[] Stats = null!;
    public CharacterConfig[] Characters = null!;
    public CurrencyData[] UpgradePrices = null!;
    public SkinConfig[] Skins = null!;
    public EquipmentConfig[] Equipment = null!;
    public LocationConfig[] Locations = null!;
    public InteractionConfig[] Interactions = null!;
    public ComboConfig[] Combos = null!;
    public PropConfig[] Props = null!;
    public CollectibleConfig[] Collectibles = null!;
    public OfferConfig[] Shop = null!;
}

/// <summary>Game-wide numbers; only the first root row is used.</summary>
[Serializable]
public class RootConfig
{
    public string Key = null!;
    public int StartGems;
    public int StartGold;
    public int MaxStatsLevel;
    public int MaxMultiplayerRoomPlayersCount;
    public int BaseCollectiblesCount;
    public int CollectiblesSpawnSpanMin;
    public int CollectiblesSpawnSpanMax;
    public int TimeChallengeStarsFlag;
}

/// <summary>A shop offer, paid in gems or obtained by watching a rewarded video.</summary>
[Serializable]
public class OfferConfig : ObjectConfig
{
    public int PriceInGems;
    public bool IsVideo;
    public int Gems;
    public int Gold;
}

/// <summary>Ads and the rewarded-video offer.</summary>
[Serializable]
public class AdsConfig
{
    public bool isEnabled;
    public float adsTimeInterval;
    public int adsCountPerDay;
    public RewardedVideoOfferConfig videoOfferConfig = null!;
}

[Serializable]
public class RewardedVideoOfferConfig
{
    /// <summary>The offers a rewarded-video offer is drawn from.</summary>
    public OfferConfig[] baseOffers = null!;

    /// <summary>Duration of the offer in seconds.</summary>
    public float availabilityDuration;
}

/// <summary>Builds the economics record from the twelve sheet exports; a tool path, the game reads the finished record.</summary>
public static class EconomicsConfigParser
{
    /// <summary>The sheet names, in the order the builder takes their texts.</summary>
    public static readonly string[] SheetNames =
        ["roots", "stats", "characters", "upgrade prices", "skins", "equipment", "locations", "interactions", "combos", "props", "collectibles", "shop"];

    public static EconimicsConfig BuildEconomicsConfig(
        string roots, string stats, string characters, string upgradePrices, string skins, string equipment,
        string locations, string interactions, string combos, string props, string collectibles, string shop) => new()
        {
            Roots = ParseSheet<RootConfig>(roots),
            Stats = ParseSheet<StatConfig>(stats),
            Characters = ParseSheet<CharacterConfig>(characters),
            UpgradePrices = ParseSheet<CurrencyData>(upgradePrices),
            Skins = ParseSheet<SkinConfig>(skins),
            Equipment = ParseEquipment(equipment),
            Locations = ParseSheet<LocationConfig>(locations),
            Interactions = ParseSheet<InteractionConfig>(interactions),
            Combos = ParseSheet<ComboConfig>(combos),
            Props = ParseSheet<PropConfig>(props),
            Collectibles = ParseSheet<CollectibleConfig>(collectibles),
            Shop = ParseSheet<OfferConfig>(shop),
        };

    /// <summary>The twelve texts in <see cref="SheetNames"/> order.</summary>
    public static EconimicsConfig BuildEconomicsConfig(IReadOnlyList<string> sheets)
    {
        if (sheets.Count != SheetNames.Length)
            throw new ArgumentException($"The economics needs {SheetNames.Length} sheets, got {sheets.Count}.", nameof(sheets));
        return BuildEconomicsConfig(sheets[0], sheets[1], sheets[2], sheets[3], sheets[4], sheets[5], sheets[6], sheets[7], sheets[8], sheets[9], sheets[10], sheets[11]);
    }

    public static T[] ParseSheet<T>(string text) => new CSVJsonArray<T>(text);

    private static EquipmentConfig[] ParseEquipment(string text)
    {
        var items = new List<EquipmentConfig> { new() { id = EquipmentConfig.EmptyEquipmentId } };
        items.AddRange(ParseSheet<EquipmentConfig>(text));
        return [.. items];
    }
}
