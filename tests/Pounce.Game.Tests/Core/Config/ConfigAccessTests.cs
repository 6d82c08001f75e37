/*
 * Checks how ConfigAccess turns wide configuration records into the small ones the game uses, such
 * as stats, rewards, prices, time challenges and multiplayer settings. Most tests build a record
 * in place, give some of its numbered or prefixed fields distinct values, and compare the result,
 * so a field copied to the wrong slot shows up. Fields left unset stay zero and are part of the
 * expected arrays. The skin test differs: skin ids come from the global skin list, so it needs a
 * running host before it calls GameConfigService.
 */
using GameData;

namespace Pounce.Game.Tests.Config;

public sealed class ConfigAccessTests
{
    [Fact]
    public void Stats_take_the_first_four_ranges_in_order()
    {
        var config = ConfigFixtures.Small().Econimics;

        // Stats are matched by position, not by a key. The fixture holds five entries with max 1
        // to 5; the first four become speed, jump, power and pointsBonus, and the fifth is
        // ignored.
        var stats = ConfigAccess.GetStatsConfig(config);

        Assert.Equal([1f, 2f, 3f, 4f], new[] { stats.speed, stats.jump, stats.power, stats.pointsBonus }.Select(s => s.max));
        // Same, not Equal: the result hands out the configuration's own records, so changing one
        // through the result changes the configuration too.
        Assert.Same(config.Stats[0], stats.speed);
        Assert.Same(config.Roots[0], ConfigAccess.GetRootConfig(config));
    }

    [Fact]
    public void Each_stat_takes_its_own_five_character_fields()
    {
        var cat = new CharacterConfig
        {
            speedBase = 2f, speedPerLevel = 0.5f, speedGoldMultiplier = 2, speedGemsMultiplier = 3, speedChangeToGemsLevel = 5,
            jumpBase = 4f, powerBase = 7f, powerChangeToGemsLevel = 6, pointsBonusPerLevel = 2.5f, pointsBonusGemsMultiplier = 9,
        };

        var stats = ConfigAccess.GetCharacterStatsConfig(cat);

        // The level formula with the copied fields: 2 + 0.5 * 3 = 3.5, which fails if base and
        // perLevel are swapped.
        Assert.Equal(3.5f, stats.speed.@base + stats.speed.perLevel * 3);
        Assert.Equal((2, 3, 5), (stats.speed.goldMultiplier, stats.speed.gemsMultiplier, stats.speed.changeToGemsLevel));
        Assert.Equal((4f, 7f, 6), (stats.jump.@base, stats.power.@base, stats.power.changeToGemsLevel));
        Assert.Equal((2.5f, 9), (stats.pointsBonus.perLevel, stats.pointsBonus.gemsMultiplier));
    }

    [Fact]
    public void Location_records_become_arrays_and_fresh_records()
    {
        var location = new LocationConfig
        {
            TimeChallengeSec = 120, timeChallengeAdsGoldMultiplier = 3, timeChallengeAdsGemsMultiplier = 2,
            PointsRequired1Star = 10, PointsRequired2Star = 20, PointsRequired3Star = 30, GemsFor1Star = 1, GemsFor2Star = 2, GemsFor3Star = 3,
            multiplayerGoldPerGem = 125, multiplayerBigGameRewardFactorPlace1 = 0.6f, multiplayerBigGameRewardFactorPlace7 = 0.05f,
            multiplayerSmallGameRewardFactorPlace3 = 0.1f, multiplayerMinPlayersForGems = 2,
            collectiblesCountRegular4 = 4, collectiblesCountOneOffBase3 = 3, collectiblesCountOneOffAdditional7 = 7, collectiblesOneOffAdditionalProbability = 0.25f,
        };

        var challenge = ConfigAccess.GetTimeChallengeConfig(location);
        var first = ConfigAccess.GetMultiplayerConfig(location);
        var second = ConfigAccess.GetMultiplayerConfig(location);
        var collectibles = ConfigAccess.GetCollectiblesConfig(location);

        Assert.Equal((120, 3f, 2f), (challenge.timeChallengeSec, challenge.ads.goldMultiplier, challenge.ads.gemsMultiplier));
        Assert.Equal([10, 20, 30], ConfigAccess.GetPointsRequiredPerStar(location));
        Assert.Equal([1, 2, 3], ConfigAccess.GetGemsPerStar(location));
        // A new record is built per call, yet the reward factors come out equal in value.
        Assert.NotSame(first, second);
        Assert.Equal(first.bigGameRewardFactor, second.bigGameRewardFactor);
        // Places 1 and 7 are set in the location and land at indexes 0 and 6; the unset places
        // between them give zeros.
        Assert.Equal([0.6f, 0, 0, 0, 0, 0, 0.05f], first.bigGameRewardFactor);
        Assert.Equal([0f, 0f, 0.1f], first.smallGameRewardFactor);
        // The location's unset gold per player arrives as 0 and replaces the default of 100 that a
        // new MultiplayerConfig carries.
        Assert.Equal((2, 0, 125f), (first.minPlayersForGems, first.goldPerPlayer, first.goldPerGem));
        Assert.Equal([0, 0, 0, 4], collectibles.countRegular);
        // The one-off arrays start at the field numbered 3, so index is number minus 3: Base3 goes
        // to index 0 and Additional7 to index 4.
        Assert.Equal([3, 0, 0, 0, 0], collectibles.countOneOffBase);
        Assert.Equal([0, 0, 0, 0, 7], collectibles.countOneOffAdditional);
        Assert.Equal(0.25f, collectibles.oneOffAdditionalProbability);
    }

    [Fact]
    public void Rewards_prices_unlocks_and_perks_copy_their_values()
    {
        Assert.Equal((2, 100), Pair(ConfigAccess.GetReward(new InteractionConfig { RewardGems = 2, RewardGold = 100 })));
        Assert.Equal((1, 5), Pair(ConfigAccess.GetReward(new CollectibleConfig { Gems = 1, Gold = 5 })));
        // The offer's price of 10 gems is not part of its reward, so the gems here stay 0.
        Assert.Equal((0, 500), Pair(ConfigAccess.GetReward(new OfferConfig { PriceInGems = 10, Gold = 500 })));
        Assert.Equal((0, 1200), Pair(ConfigAccess.GetPrice(new CharacterConfig { Gold = 1200 })));
        var unlock = ConfigAccess.GetUnlockConfig(new CharacterConfig { RequiredLocationId = "flat", RequiredStarsCount = 3 });
        Assert.Equal(("flat", 3), (unlock.requiredLocationId, unlock.requiredStarsCount));
        var perk = ConfigAccess.GetPerkConfig(new EquipmentConfig { perkId = "speed", perkValue = 5 });
        Assert.Equal(("speed", 5), (perk.id, perk.value));
        var core = ConfigAccess.GetCoreConfig(new CharacterConfig { weight = 2f, swimmingSpeed = 0.7f });
        Assert.Equal((2f, 0.7f), (core.weight, core.swimmingSpeed));
    }

    [Fact]
    public void Skin_ids_follow_the_skin_list_order()
    {
        // The skin list mixes the two cats, so the results show both the filter by character and
        // the kept order.
        using var host = ConfigFixtures.Host(ConfigFixtures.Small());

        Assert.Equal(["skin_b1", "skin_b2"], ConfigAccess.GetSkinIds(GameConfigService.GetCharacter("cat_b")));
        Assert.Equal(["skin_a1", "skin_a2"], ConfigAccess.GetSkinIds(GameConfigService.GetCharacter("cat_a")));
        // A character that no skin refers to gives an empty list, not a failure.
        Assert.Empty(ConfigAccess.GetSkinIds(new CharacterConfig { id = "nobody" }));
    }

    /// <summary>
    /// Puts gems first, then gold, so that amounts can be compared as plain tuples.
    /// </summary>
    private static (int, int) Pair(CurrencyData c) => (c.Gems, c.Gold);
}
