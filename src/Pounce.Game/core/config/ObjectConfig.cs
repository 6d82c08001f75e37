using Newtonsoft.Json;

namespace GameData;

/// <summary>Base of every configured item: found by <see cref="id"/>, shown by <see cref="displayName"/>.</summary>
[Serializable]
public class ObjectConfig
{
    // Base members are written first, as declared: the JSON reader lists derived members before inherited ones otherwise.
    [JsonProperty(Order = -3)] public string id = null!;
    [JsonProperty(Order = -3)] public string displayName = null!;

    /// <summary>Two items are the same item when id and display name agree, whatever else differs.</summary>
    public override bool Equals(object? obj)
        => obj is ObjectConfig other && string.Equals(id, other.id, StringComparison.Ordinal) && string.Equals(displayName, other.displayName, StringComparison.Ordinal);

    public override int GetHashCode() => id is null ? 0 : StringComparer.Ordinal.GetHashCode(id);

    public override string ToString() => $"{GetType().Name} '{id}'";
}

/// <summary>One location (level); the per-star, per-place and per-count members are read through <see cref="ConfigAccess"/>.</summary>
[Serializable]
public class LocationConfig : ObjectConfig
{
    public string sceneName = null!;
    public int progressToUnlock;
    public int GemsToUnlock;
    public int TimeChallengeSec;
    /// <summary>What a watched rewarded video multiplies the challenge's gold and gems by; 1 or more.</summary>
    public float timeChallengeAdsGoldMultiplier;
    public float timeChallengeAdsGemsMultiplier;
    public int PointsRequired1Star;
    public int PointsRequired2Star;
    public int PointsRequired3Star;
    public int PointsFor1Gold;
    public int GemsFor1Star;
    public int GemsFor2Star;
    public int GemsFor3Star;
    public int multiplayerMinPointsForReward;
    public int multiplayerPointsPerPlayerHit;
    public int multiplayerMinPlayersForGems;
    public int multiplayerGoldPerPlayer;
    public int multiplayerGoldPerGem;
    public float multiplayerGemsProbability;
    public float multiplayerBigGameRewardFactorPlace1;
    public float multiplayerBigGameRewardFactorPlace2;
    public float multiplayerBigGameRewardFactorPlace3;
    public float multiplayerBigGameRewardFactorPlace4;
    public float multiplayerBigGameRewardFactorPlace5;
    public float multiplayerBigGameRewardFactorPlace6;
    public float multiplayerBigGameRewardFactorPlace7;
    public float multiplayerSmallGameRewardFactorPlace1;
    public float multiplayerSmallGameRewardFactorPlace2;
    public float multiplayerSmallGameRewardFactorPlace3;
    public float multiplayerPointsMultiplier;
    public int collectiblesCountRegular1;
    public int collectiblesCountRegular2;
    public int collectiblesCountRegular3;
    public int collectiblesCountRegular4;
    public int collectiblesCountOneOffBase3;
    public int collectiblesCountOneOffBase4;
    public int collectiblesCountOneOffBase5;
    public int collectiblesCountOneOffBase6;
    public int collectiblesCountOneOffBase7;
    public int collectiblesCountOneOffAdditional3;
    public int collectiblesCountOneOffAdditional4;
    public int collectiblesCountOneOffAdditional5;
    public int collectiblesCountOneOffAdditional6;
    public int collectiblesCountOneOffAdditional7;
    public float collectiblesOneOffAdditionalProbability;
}

/// <summary>A world object that scores when hit.</summary>
[Serializable]
public class PropConfig : ObjectConfig
{
    /// <summary>Points for a hit, before the player's multiplier.</summary>
    public int RewardPoints;
}

/// <summary>A set of props to hit in a row.</summary>
[Serializable]
public class ComboConfig : ObjectConfig
{
    public int ItemsRequired;
    public int RewardPoints;
    public float HitIntervalSeconds;

    /// <summary>The location the combo belongs to; for people editing the sheets, the game does not read it.</summary>
    public int LocationId;
}

/// <summary>A multi-step use of world objects.</summary>
[Serializable]
public class InteractionConfig : ObjectConfig
{
    public int RewardGems;
    public int RewardGold;
    public int PointsForCompletion;
}

/// <summary>An item picked up in the world.</summary>
[Serializable]
public class CollectibleConfig : ObjectConfig
{
    public int Gems;
    public int Gold;
}

/// <summary>A location's time challenge, built by <see cref="ConfigAccess.GetTimeChallengeConfig"/>.</summary>
[Serializable]
public class TimeChalengeConfig
{
    public int timeChallengeSec;
    public TimeChallengeAdsConfig ads = null!;
}

[Serializable]
public class TimeChallengeAdsConfig
{
    public float goldMultiplier;
    public float gemsMultiplier;
}

/// <summary>Online reward settings of a location, built by <see cref="ConfigAccess.GetMultiplayerConfig"/>.</summary>
[Serializable]
public class MultiplayerConfig
{
    public int minPointsForReward;
    public int pointsPerPlayerHit;
    public int minPlayersForGems = 4;
    public int goldPerPlayer = 100;
    public float goldPerGem = 125f;
    public float gemsProbability = 0.08f;
    public float[] bigGameRewardFactor = [0.5f, 0.3f, 0.2f, 0.1f, 0.1f, 0.1f, 0f];
    public float[] smallGameRewardFactor = [0.7f, 0.3f, 0f];
    public float pointsMultiplier;
}

/// <summary>Collectible counts of a location, built by <see cref="ConfigAccess.GetCollectiblesConfig"/>.</summary>
[Serializable]
public class CollectiblesConfig
{
    public int[] countRegular = [];
    public int[] countOneOffBase = [];
    public int[] countOneOffAdditional = [];
    public float oneOffAdditionalProbability;
}
