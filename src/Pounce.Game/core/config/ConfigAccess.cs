/*
 * Regroups the prefixed and numbered columns of configuration rows into nested records and arrays,
 * where an entry's position carries the meaning its column name had. The methods work from their
 * argument alone, except GetSkinIds, which asks GameConfigService for the global configuration and
 * so needs it to be available. GetRootConfig returns an object held by the configuration, and
 * GetStatsConfig puts the StatConfig objects it reads into a new wrapper without copying them, so
 * edits to those reach the source.
 */
namespace GameData;

/// <summary>
/// Turns the flat, sheet-shaped configuration records into the small structured records game code
/// works with. Every call builds new records, so changing one changes nothing in the configuration.
/// </summary>
public static class ConfigAccess
{
    /// <summary>The first root record (the object itself).</summary>
    public static RootConfig GetRootConfig(EconimicsConfig config) => config.Roots[0];

    /// <summary>The first four stat ranges, in the order speed, jump, power, points bonus.</summary>
    public static StatsConfig GetStatsConfig(EconimicsConfig config) => new()
    {
        speed = config.Stats[0],
        jump = config.Stats[1],
        power = config.Stats[2],
        pointsBonus = config.Stats[3],
    };

    /// <summary>
    /// Both fields are overwritten, so the defaults of CharacterCoreConfig never show through: a
    /// weight of 0 in the row stays 0 and does not become 1.
    /// </summary>
    public static CharacterCoreConfig GetCoreConfig(CharacterConfig character) => new()
    {
        weight = character.weight,
        swimmingSpeed = character.swimmingSpeed,
    };

    public static CharacterStatsConfig GetCharacterStatsConfig(CharacterConfig c) => new()
    {
        speed = Stat(c.speedBase, c.speedPerLevel, c.speedGoldMultiplier, c.speedGemsMultiplier, c.speedChangeToGemsLevel),
        jump = Stat(c.jumpBase, c.jumpPerLevel, c.jumpGoldMultiplier, c.jumpGemsMultiplier, c.jumpChangeToGemsLevel),
        power = Stat(c.powerBase, c.powerPerLevel, c.powerGoldMultiplier, c.powerGemsMultiplier, c.powerChangeToGemsLevel),
        pointsBonus = Stat(c.pointsBonusBase, c.pointsBonusPerLevel, c.pointsBonusGoldMultiplier, c.pointsBonusGemsMultiplier, c.pointsBonusChangeToGemsLevel),
    };

    /// <summary>
    /// The two floats and the three ints are matched by position, so swapping two of one kind still
    /// compiles. Keep the order base, per level, gold, gems, change level in each call.
    /// </summary>
    private static CharacterStatConfig Stat(float @base, float perLevel, int gold, int gems, int changeToGems) => new()
    {
        @base = @base,
        perLevel = perLevel,
        goldMultiplier = gold,
        gemsMultiplier = gems,
        changeToGemsLevel = changeToGems,
    };

    /// <summary>The ids of the character's skins, in skin-list order of the current global configuration.</summary>
    public static string[] GetSkinIds(CharacterConfig character)
    {
        // Read afresh on each call, so the result follows the configuration in force. Ids are
        // compared case-sensitively, and a character without skins gets an empty array, not null.
        var ids = new List<string>();
        foreach (var skin in GameConfigService.GetGlobalConfig().Econimics.Skins)
            if (string.Equals(skin.characterId, character.id, StringComparison.Ordinal)) ids.Add(skin.id);
        return [.. ids];
    }

    public static CharacterUnlockConfig GetUnlockConfig(CharacterConfig character) => new()
    {
        requiredLocationId = character.RequiredLocationId,
        requiredStarsCount = character.RequiredStarsCount,
    };

    /// <summary>
    /// The percentage is carried over unscaled: a perkValue of 15 stays 15, not 0.15.
    /// </summary>
    public static PerkConfig GetPerkConfig(EquipmentConfig equipment) => new() { id = equipment.perkId, value = equipment.perkValue };

    /// <summary>
    /// The ads part is created in every case, so readers can go through it without a null check
    /// even when both multipliers are 0.
    /// </summary>
    public static TimeChalengeConfig GetTimeChallengeConfig(LocationConfig location) => new()
    {
        timeChallengeSec = location.TimeChallengeSec,
        ads = new TimeChallengeAdsConfig
        {
            goldMultiplier = location.timeChallengeAdsGoldMultiplier,
            gemsMultiplier = location.timeChallengeAdsGemsMultiplier,
        },
    };

    /// <summary>
    /// The index is the star count minus 1, so the points for 2 stars are at 1. Nothing here sorts
    /// or checks the thresholds; their order is as configured.
    /// </summary>
    public static int[] GetPointsRequiredPerStar(LocationConfig location)
        => [location.PointsRequired1Star, location.PointsRequired2Star, location.PointsRequired3Star];

    /// <summary>
    /// Indexed like GetPointsRequiredPerStar, so one index reads both a star's threshold and its
    /// gems.
    /// </summary>
    public static int[] GetGemsPerStar(LocationConfig location)
        => [location.GemsFor1Star, location.GemsFor2Star, location.GemsFor3Star];

    /// <summary>
    /// In both factor arrays the index is the place minus 1: place 1 is at 0. The big-game array
    /// has 7 entries and the small-game one 3, so a reader must handle places beyond the end.
    /// </summary>
    public static MultiplayerConfig GetMultiplayerConfig(LocationConfig l) => new()
    {
        minPointsForReward = l.multiplayerMinPointsForReward,
        pointsPerPlayerHit = l.multiplayerPointsPerPlayerHit,
        minPlayersForGems = l.multiplayerMinPlayersForGems,
        goldPerPlayer = l.multiplayerGoldPerPlayer,
        goldPerGem = l.multiplayerGoldPerGem,
        gemsProbability = l.multiplayerGemsProbability,
        bigGameRewardFactor =
        [
            l.multiplayerBigGameRewardFactorPlace1, l.multiplayerBigGameRewardFactorPlace2, l.multiplayerBigGameRewardFactorPlace3,
            l.multiplayerBigGameRewardFactorPlace4, l.multiplayerBigGameRewardFactorPlace5, l.multiplayerBigGameRewardFactorPlace6,
            l.multiplayerBigGameRewardFactorPlace7,
        ],
        smallGameRewardFactor = [l.multiplayerSmallGameRewardFactorPlace1, l.multiplayerSmallGameRewardFactorPlace2, l.multiplayerSmallGameRewardFactorPlace3],
        pointsMultiplier = l.multiplayerPointsMultiplier,
    };

    /// <summary>
    /// The regular counts start at suffix 1, so suffix 4 is at index 3. Both one-off arrays start
    /// at suffix 3, so suffix 5 is at index 2 in each; keep the two the same length and order so
    /// that one index fits both.
    /// </summary>
    public static CollectiblesConfig GetCollectiblesConfig(LocationConfig l) => new()
    {
        countRegular = [l.collectiblesCountRegular1, l.collectiblesCountRegular2, l.collectiblesCountRegular3, l.collectiblesCountRegular4],
        countOneOffBase =
        [
            l.collectiblesCountOneOffBase3, l.collectiblesCountOneOffBase4, l.collectiblesCountOneOffBase5,
            l.collectiblesCountOneOffBase6, l.collectiblesCountOneOffBase7,
        ],
        countOneOffAdditional =
        [
            l.collectiblesCountOneOffAdditional3, l.collectiblesCountOneOffAdditional4, l.collectiblesCountOneOffAdditional5,
            l.collectiblesCountOneOffAdditional6, l.collectiblesCountOneOffAdditional7,
        ],
        oneOffAdditionalProbability = l.collectiblesOneOffAdditionalProbability,
    };

    /// <summary>
    /// CurrencyData takes gems first and gold second, in the reward and price methods alike;
    /// swapped amounts would go unnoticed by the compiler.
    /// </summary>
    public static CurrencyData GetReward(InteractionConfig interaction) => new(interaction.RewardGems, interaction.RewardGold);

    public static CurrencyData GetReward(CollectibleConfig collectible) => new(collectible.Gems, collectible.Gold);

    /// <summary>What the offer grants.</summary>
    public static CurrencyData GetReward(OfferConfig offer) => new(offer.Gems, offer.Gold);

    /// <summary>What the item costs.</summary>
    public static CurrencyData GetPrice(GoodsConfig goods) => new(goods.Gems, goods.Gold);
}
