using GameData;

namespace DataModule;

// The member names and their order are the stored and cloud JSON form of the profile: keep them as they are.

/// <summary>The player's whole saved profile and progress; one instance in memory, owned by <see cref="UserDataService"/>.</summary>
[Serializable]
public class UserData
{
    public ProfileData? Profile { get; set; }
    public LegalData? Legal { get; set; } = new();
    public UserProgress? Progress { get; set; }
    public AnalyticsData? Analytics { get; set; }
    public AnalyticsEventUserData? EventAnalytics { get; set; }
    public AnalyticsPropertiesUserData? PropertiesAnalytics { get; set; }
}

/// <summary>Name and age of the player.</summary>
[Serializable]
public class ProfileData
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The age the player entered on the age screen.</summary>
    public int Age { get; set; }

    /// <summary>When the age was last entered, in Unix seconds; 0 while none was given.</summary>
    public long LastAgeTimestamp { get; set; }
}

/// <summary>Legal versions the player accepted; 0 for none.</summary>
[Serializable]
public class LegalData
{
    public int SignedPrivacyPolicyVersion { get; set; }
    public int SignedTermsOfUseVersion { get; set; }
}

/// <summary>The game progress.</summary>
[Serializable]
public class UserProgress
{
    public CurrencyData? Currency { get; set; }

    /// <summary>One record per character configuration, at that character's position in the configuration.</summary>
    public CharacterData[]? Characters { get; set; }

    /// <summary>Characters owned besides the first configured one, which is always owned.</summary>
    public List<string> UnlockedCharacters { get; set; } = [];

    public List<string> UnlockedEquipment { get; set; } = [];

    /// <summary>Interactions whose completion reward has been paid.</summary>
    public List<string> RewardedInteractions { get; set; } = [];

    /// <summary>Per-location progress at the location's position in the configuration; grows as positions are asked for.</summary>
    public List<LocationData> Locations { get; set; } = [];

    public List<string> PickedUpCollectibles { get; set; } = [];

    public bool IsRatePromoShowed { get; set; }

    /// <summary>True until the first launch step has run.</summary>
    public bool IsFirstLaunch { get; set; } = true;

    /// <summary>Time state of the shop's rewarded video offer.</summary>
    public float RewardedOfferTime { get; set; }
}

/// <summary>One character's stat levels and skins.</summary>
[Serializable]
public class CharacterData
{
    public CharacterUpgradeLevels Stats { get; set; } = new();

    /// <summary>Skins owned besides the character's first skin, which is always owned.</summary>
    public List<string> UnlockedSkins { get; set; } = [];

    /// <summary>The skin shown when the character is chosen; null means its first skin.</summary>
    public string? LastSelectedSkin { get; set; }
}

[Serializable]
public class CharacterUpgradeLevels
{
    public UpgradeLevel Speed { get; set; } = new();
    public UpgradeLevel Jump { get; set; } = new();
    public UpgradeLevel Power { get; set; } = new();
    public UpgradeLevel PointsBonus { get; set; } = new();
}

[Serializable]
public class UpgradeLevel
{
    /// <summary>0 for no upgrade.</summary>
    public int Level { get; set; }
}

/// <summary>One location's progress.</summary>
[Serializable]
public class LocationData
{
    public int HighScore { get; set; }

    /// <summary>Positions of the star thresholds whose gem reward has been paid (0 for the first star).</summary>
    public List<int> StarsRewardedByGems { get; set; } = [];

    /// <summary>Unlocked outright (bought on the map or from the console), whatever the stars before it.</summary>
    public bool IsUnlocked { get; set; }
}
