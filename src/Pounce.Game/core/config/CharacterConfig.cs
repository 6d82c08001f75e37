using Newtonsoft.Json;

namespace GameData;

/// <summary>An item that can be bought; a price is in gems when <see cref="Gems"/> is above zero, else in gold.</summary>
[Serializable]
public class GoodsConfig : ObjectConfig
{
    [JsonProperty(Order = -2)] public string Rarity = null!;
    [JsonProperty(Order = -2)] public int Gems;
    [JsonProperty(Order = -2)] public int Gold;
}

/// <summary>One playable cat: price, the four upgradable stats, the unlock rule and movement tuning.</summary>
[Serializable]
public class CharacterConfig : GoodsConfig
{
    public float weight;
    public float swimmingSpeed;

    public float speedBase;
    public float speedPerLevel;
    public int speedGoldMultiplier;
    public int speedGemsMultiplier;
    public int speedChangeToGemsLevel;

    public float jumpBase;
    public float jumpPerLevel;
    public int jumpGoldMultiplier;
    public int jumpGemsMultiplier;
    public int jumpChangeToGemsLevel;

    public float powerBase;
    public float powerPerLevel;
    public int powerGoldMultiplier;
    public int powerGemsMultiplier;
    public int powerChangeToGemsLevel;

    public float pointsBonusBase;
    public float pointsBonusPerLevel;
    public int pointsBonusGoldMultiplier;
    public int pointsBonusGemsMultiplier;
    public int pointsBonusChangeToGemsLevel;

    public string RequiredLocationId = null!;
    public int RequiredStarsCount;

    public float minAcceleration;
    public float maxAcceleration;
    public float minPossibleSpeedForAcceleration;
    public float maxPossibleSpeedForAcceleration;
    public float minRotationSpeed;
    public float maxRotationSpeed;
    public float minPossibleSpeedForRotation;
    public float maxPossibleSpeedForRotation;
}

/// <summary>A skin of one cat; its id is also the content address of its model.</summary>
[Serializable]
public class SkinConfig : GoodsConfig
{
    public string characterId = null!;
}

/// <summary>Slot an equipment item is worn in; stored as its integer value.</summary>
public enum EquipmentSlot
{
    None = 0,
    Hat = 1,
    Glasses = 2,
    Collar = 3,
    Shoes = 4,
}

/// <summary>Stored as its integer value.</summary>
public enum Gender
{
    Male = 0,
    Female = 1,
}

/// <summary>A hat, glasses, collar or shoes with its perk; the id is also the content address of its model.</summary>
[Serializable]
public class EquipmentConfig : GoodsConfig
{
    /// <summary>The id of the empty item that heads the equipment list; a slot holding it is empty.</summary>
    public const string EmptyEquipmentId = "empty_equipment";

    public EquipmentSlot type;
    public Gender gender;
    public string perkId = null!;

    /// <summary>Size of the bonus, in percent.</summary>
    public int perkValue;
}

/// <summary>The display range of one stat.</summary>
[Serializable]
public class StatConfig
{
    public float min;
    public float max;
}

[Serializable]
public class StatsConfig
{
    public StatConfig speed = null!;
    public StatConfig jump = null!;
    public StatConfig power = null!;
    public StatConfig pointsBonus = null!;
}

[Serializable]
public class CharacterCoreConfig
{
    public float weight = 1f;
    public float swimmingSpeed = 0.5f;
}

/// <summary>One stat of a cat: the value at level n is base + perLevel × n.</summary>
[Serializable]
public class CharacterStatConfig
{
    public float @base;
    public float perLevel;
    public int goldMultiplier;
    public int gemsMultiplier;
    public int changeToGemsLevel;
}

[Serializable]
public class CharacterStatsConfig
{
    public CharacterStatConfig speed = null!;
    public CharacterStatConfig jump = null!;
    public CharacterStatConfig power = null!;
    public CharacterStatConfig pointsBonus = null!;
}

[Serializable]
public class CharacterUnlockConfig
{
    public string requiredLocationId = null!;
    public int requiredStarsCount;
}

[Serializable]
public class PerkConfig
{
    public string id = null!;
    public int value;
}
