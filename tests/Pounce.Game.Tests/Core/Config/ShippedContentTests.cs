/*
 * Reads the configuration that ships for each environment and checks it as data: ids and
 * references, list shapes, the content of each location, early-game prices and the absence of
 * secrets. Once and References carry the id checks, and ConfigAccess and ConfigValidation supply
 * derived values and general rules. Many lists are linked by position or by id prefix rather than
 * by a key, so reordering locations or renaming an id can break these tests far from the edit. The
 * last test boots the whole game and looks the records up through GameConfigService.
 */
using System.Text.RegularExpressions;
using CommonUtils;
using GameData;
using Newtonsoft.Json.Linq;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Config;

/// <summary>Checks the configuration that ships with the game: references resolve, nothing secret is in it, and the game can be played through.</summary>
public sealed partial class ShippedContentTests
{
    /// <summary>
    /// Interactions that pay out for stories. They are left out when usable objects are counted,
    /// but their points still count towards a location's total.
    /// </summary>
    private static readonly string[] s_storyRewardIds = [Locations.ApartmentStories.MorningChaosId, Locations.ApartmentStories.StolenSockId];

    /// <summary>
    /// The perk ids that equipment may use. A new perk has to be added here before an item with it
    /// passes the reference check.
    /// </summary>
    private static readonly string[] s_perkKinds = ["speed", "jump", "power", "swimming_speed", "points", "points_from_combos", "points_from_interactions", "gold_collected"];

    public static TheoryData<Environment> Environments => new() { Environment.Development, Environment.Staging, Environment.Production };

    private static GlobalConfig Shipped(Environment environment)
        => JsonSerialization.Deserialize<GlobalConfig>(File.ReadAllText(ConfigFixtures.ShippedConfigPath(environment)))!;

    /// <summary>
    /// Groups the items by key, so a duplicate is reported once with its count, for example "lamp"
    /// occurring 2 times. Null and empty keys fail before the count is looked at.
    /// </summary>
    private static void Once<T>(IEnumerable<T> items, Func<T, string?> key, string what)
    {
        foreach (var group in items.GroupBy(key))
        {
            Assert.False(string.IsNullOrEmpty(group.Key), $"{what}: an empty id.");
            Assert.True(group.Count() == 1, $"{what}: \"{group.Key}\" occurs {group.Count()} times.");
        }
    }

    /// <summary>
    /// Exactly one match is needed: zero means a dangling reference, and two would make the result
    /// of a lookup depend on list order.
    /// </summary>
    private static void References<T>(IEnumerable<T> items, Func<T, string?> id, string? reference, string what)
        => Assert.True(items.Count(i => id(i) == reference) == 1, $"{what} \"{reference}\" does not name exactly one record.");

    [Theory]
    [MemberData(nameof(Environments))]
    public void Every_id_is_unique_and_every_reference_names_exactly_one_record(Environment environment)
    {
        var e = Shipped(environment).Econimics;

        Once(e.Characters, c => c.id, "Characters");
        Once(e.Skins, s => s.id, "Skins");
        Once(e.Equipment, q => q.id, "Equipment");
        Once(e.Locations, l => l.id, "Locations");
        // Scene names are checked apart from ids, since two locations with different ids could
        // still point to the same scene.
        Once(e.Locations, l => l.sceneName, "Location scene names");
        Once(e.Interactions, i => i.id, "Interactions");
        Once(e.Combos, c => c.id, "Combos");
        Once(e.Props, p => p.id, "Props");
        Once(e.Collectibles, c => c.id, "Collectibles");
        Once(e.Shop, o => o.id, "Shop");
        // References demands a single match, so a perk listed twice above would fail for each item
        // that uses it; this reports the cause directly.
        Once(s_perkKinds, p => p, "Perk kinds");

        foreach (var character in e.Characters) References(e.Locations, l => l.id, character.RequiredLocationId, $"The unlock location of {character.id}");
        foreach (var skin in e.Skins) References(e.Characters, c => c.id, skin.characterId, $"The character of {skin.id}");
        // The empty item at index 0 has no perk, so it is skipped.
        foreach (var item in e.Equipment.Skip(1)) References(s_perkKinds, p => p, item.perkId, $"The perk of {item.id}");
        // A combo names its location by index, not by id. Index 0 is excluded, so with four
        // locations the valid values are 1 to 3.
        foreach (var combo in e.Combos) Assert.InRange(combo.LocationId, 1, e.Locations.Length - 1);
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_lists_have_the_shape_the_game_relies_on(Environment environment)
    {
        Assert.Empty(ConfigValidation.Check(Shipped(environment)));
        var e = Shipped(environment).Econimics;
        var root = ConfigAccess.GetRootConfig(e);

        // GetStatsConfig takes the first four entries by position, so a shorter list would leave a
        // stat without its range.
        Assert.True(e.Stats.Length >= 4);
        // At least one price per level up to the limit; a higher MaxStatsLevel needs more rows in
        // the price list.
        Assert.True(e.UpgradePrices.Length >= root.MaxStatsLevel);
        Assert.Equal(EquipmentConfig.EmptyEquipmentId, e.Equipment[0].id);
        Assert.Equal(EquipmentSlot.None, e.Equipment[0].type);
        // Two items for each pairing of slot and gender. Adding a gender or a third hat for one
        // gender means updating this rule as well.
        foreach (var slot in new[] { EquipmentSlot.Hat, EquipmentSlot.Glasses, EquipmentSlot.Collar, EquipmentSlot.Shoes })
            foreach (var gender in Enum.GetValues<Gender>())
                Assert.Equal(2, e.Equipment.Count(q => q.type == slot && q.gender == gender));
        Assert.All(e.Equipment.Skip(1), q => Assert.True(q.perkValue > 0 && q.type != EquipmentSlot.None, q.id));
        // A price is in one currency: gems when there are any, so gold beside gems would be ignored.
        Assert.All(e.Characters.Concat<GoodsConfig>(e.Skins).Concat(e.Equipment), g => Assert.False(g.Gems > 0 && g.Gold > 0, g.id));
        // Three kinds of offer: the video offer is free; a gem offer gives only gems and has no gem price
        // (there is no real-money store to pay it in); a gold pack gives only gold for a gem price.
        Assert.All(e.Shop, o => Assert.True(
            o.IsVideo ? o.PriceInGems == 0
            : o.Gems > 0 ? o.PriceInGems == 0 && o.Gold == 0
            : o.PriceInGems > 0 && o.Gold > 0, o.id));
        Assert.Equal(3, e.Shop.Count(o => !o.IsVideo && o.Gems > 0));
        Assert.Equal(2, e.Shop.Count(o => !o.IsVideo && o.PriceInGems > 0));
        var videoOffers = Shipped(environment).Others.ads.videoOfferConfig.baseOffers;
        Assert.NotEmpty(videoOffers);
        // A video offer must give something: the sum rejects one with neither gems nor gold.
        Assert.All(videoOffers, o => Assert.True(o.IsVideo && o.Gems + o.Gold > 0, o.id));

        Assert.True(e.Characters.Length == 2);
        foreach (var character in e.Characters)
        {
            var skins = e.Skins.Where(s => s.characterId == character.id).ToArray();
            // A character's first skin in list order must be free, so the order of the skins
            // matters, not just their number.
            Assert.InRange(skins.Length, 2, 3);
            Assert.Equal((0, 0), (skins[0].Gems, skins[0].Gold));
        }
        // The first character needs neither currency nor stars, so there is one to play with from
        // the start; the second must cost gold and stars but no gems.
        Assert.Equal((0, 0, 0), (e.Characters[0].Gems, e.Characters[0].Gold, e.Characters[0].RequiredStarsCount));
        Assert.True(e.Characters[1].Gold > 0 && e.Characters[1].Gems == 0 && e.Characters[1].RequiredStarsCount > 0);
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Each_household_location_has_a_full_set_of_play(Environment environment)
    {
        var e = Shipped(environment).Econimics;

        Assert.Equal(4, e.Locations.Length);
        Assert.Equal(0, e.Locations[0].TimeChallengeSec);
        // Starts at 1 because the location at index 0 has no time challenge and none of the
        // content required below.
        for (var index = 1; index < e.Locations.Length; index++)
        {
            var location = e.Locations[index];
            // Props belong to a location by id prefix. The underscore keeps an id such as "flat"
            // from also claiming the items of "flat2".
            var props = e.Props.Where(p => p.id.StartsWith(location.id + "_", StringComparison.Ordinal)).ToArray();
            // Combos are tied to the location by its index instead, so moving a location in the
            // list hands its combos to another one.
            var combos = e.Combos.Where(c => c.LocationId == index).ToArray();
            var interactions = e.Interactions.Where(i => i.id.StartsWith(location.id + "_", StringComparison.Ordinal)).ToArray();
            var stars = ConfigAccess.GetPointsRequiredPerStar(location);

            Assert.Equal(120, location.TimeChallengeSec);
            Assert.InRange(props.Length, 20, 40);
            Assert.Equal(3, combos.Length);
            // At least four usable objects; a location's stories configure their rewards beside them.
            Assert.True(interactions.Count(i => !s_storyRewardIds.Contains(i.id)) >= 4, location.id);
            Assert.Contains(e.Collectibles, c => c.id.StartsWith(location.id + "_", StringComparison.Ordinal));
            Assert.All(props, p => Assert.True(p.RewardPoints > 0, p.id));
            // A combo that needs more items than the location has props could not be completed,
            // and the interval must leave some time between hits.
            Assert.All(combos, c => Assert.True(c.ItemsRequired <= props.Length && c.HitIntervalSeconds > 0, c.id));
            Assert.All(interactions, i => Assert.True(i.PointsForCompletion > 0 && i.RewardGold + i.RewardGems > 0, i.id));
            // The thresholds must rise strictly; with two equal ones, a single point would grant
            // two stars at once.
            Assert.True(stars[0] > 0 && stars[0] < stars[1] && stars[1] < stars[2], location.id);
            Assert.All(ConfigAccess.GetGemsPerStar(location), g => Assert.True(g > 0, location.id));
            // The number of points per gold is a divisor when the gold of a play is worked out, so
            // zero is ruled out.
            Assert.True(location.PointsFor1Gold > 0);
            // Three stars must be reachable by knocking over everything the location offers.
            Assert.True(stars[2] <= props.Sum(p => p.RewardPoints) + combos.Sum(c => c.RewardPoints) + interactions.Sum(i => i.PointsForCompletion), location.id);
            // The first playable location may be free, as the player has to start somewhere; later
            // ones must cost gems.
            if (index > GameConfigService.FirstPlayableLocationIndex) Assert.True(location.GemsToUnlock > 0, location.id);
        }
    }

    [Fact]
    public void The_first_location_pays_for_the_first_upgrades_and_the_second_cat_within_a_few_plays()
    {
        var e = Shipped(Environment.Production).Econimics;
        var location = e.Locations[GameConfigService.FirstPlayableLocationIndex];
        // Adds up the gold of the location's interactions, found by the same id prefix as above.
        var interactionGold = e.Interactions.Where(i => i.id.StartsWith(location.id + "_", StringComparison.Ordinal)).Sum(i => i.RewardGold);
        // A modest play: two stars' worth of points.
        var goldPerPlay = location.PointsRequired2Star / location.PointsFor1Gold;
        var start = ConfigAccess.GetRootConfig(e).StartGold;
        var cat = e.Characters[0];

        // The first upgrade costs the first price times the cat's multiplier for speed. For
        // example, a price of 100 with a multiplier of 2 needs 200 gold from the start amount and
        // one play.
        Assert.True(start + goldPerPlay >= e.UpgradePrices[0].Gold * cat.speedGoldMultiplier, "one play pays for the first upgrade");
        // Gold from interactions is counted once, not five times, so the estimate does not depend
        // on repeated payouts.
        Assert.True(start + interactionGold + 5 * goldPerPlay >= e.Characters[1].Gold, "five plays pay for the second cat");
        // The second cat must be unlocked by stars from this same location; otherwise having
        // enough gold after five plays would not be enough to get it.
        Assert.Equal(location.id, e.Characters[1].RequiredLocationId);
        Assert.InRange(e.Characters[1].RequiredStarsCount, 1, 3);
    }

    [Fact]
    public void The_container_has_one_entry_per_environment_at_its_index_and_no_credentials()
    {
        using var host = ConfigFixtures.GameHost();
        var container = host.Content.Load<ConfigsContainer>(ConfigContent.ConfigsContainerKey);

        Assert.Equal(3, container.Count);
        for (var i = 0; i < container.Count; i++)
        {
            // The position in the container must equal the number of the environment, so entries
            // cannot be reordered freely.
            Assert.Equal((Environment)i, container[i].environment);
            Assert.IsType<GlobalConfig>(container[i].configContainer.Config);
            Assert.False(container[i].cloudCredentials.IsSet, $"The {container[i].environment} entry carries cloud credentials.");
        }
        Assert.Equal(3, container.Select(c => c.entityType).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => container[3]);
    }

    /// <summary>
    /// Matches anywhere in a name and in any case, so a harmless name such as "tokenCount" is
    /// caught too and may not hold a value.
    /// </summary>
    [GeneratedRegex("pass(word)?|secret|api_?key|token|credential|private_?key", RegexOptions.IgnoreCase)]
    private static partial Regex SecretName();

    [Fact]
    public void No_shipped_data_file_sets_a_secret()
    {
        var root = ConfigFixtures.ContentRoot;
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
            foreach (var property in JToken.Parse(File.ReadAllText(file)).SelectTokens("$..*").OfType<JValue>().Select(v => v.Parent).OfType<JProperty>())
                if (SecretName().IsMatch(property.Name))
                    Assert.True(string.IsNullOrEmpty((string?)property.Value), $"{Path.GetRelativePath(root, file)} sets \"{property.Path}\".");
        foreach (var file in Directory.GetFiles(root, "*.csv", SearchOption.AllDirectories))
            Assert.DoesNotMatch(SecretName(), File.ReadLines(file).First());
    }

    [Fact]
    public void The_game_starts_on_the_local_configuration_and_reaches_every_record_by_id()
    {
        using var host = ConfigFixtures.GameHost();
        host.Runtime.Scenes.LoadScene(BootScene.Key);
        // Booting takes several steps, and GameConfigService is asked only after the home scene is
        // active, when the configuration has been loaded.
        host.StepUntil(() => host.Runtime.Scenes.ActiveScene.Key == Pounce.Game.Menus.HomeScene.Key, "boot finished");

        // The log line shows which source was used, so the test fails if the game silently starts
        // on another configuration.
        Assert.Contains(host.LogLines.Lines, l => l.Message.EndsWith("Config From Scriptable Object", StringComparison.Ordinal));
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings());
        var e = GameConfigService.GetGlobalConfig().Econimics;
        // Same is needed here and below: items count as equal by id and display name alone, so
        // Equal would also accept a copy with other values.
        Assert.All(e.Characters, c => Assert.Same(c, GameConfigService.GetCharacter(c.id)));
        Assert.All(e.Skins, s => Assert.Same(s, GameConfigService.GetSkin(s.id)));
        Assert.All(e.Equipment, q => Assert.Same(q, GameConfigService.GetEquipment(q.id)));
        Assert.All(e.Locations, l => Assert.Same(l, GameConfigService.GetLocation(l.id)));
        Assert.All(e.Interactions, i => Assert.Same(i, GameConfigService.GetInteraction(i.id)));
        Assert.All(e.Collectibles, c => Assert.Same(c, GameConfigService.GetCollectible(c.id)));
        Assert.All(e.Combos, c => Assert.Same(c, GameConfigService.GetCombo(c.id)));
        Assert.All(e.Props, p => Assert.Same(p, GameConfigService.GetProp(p.id)));
        // Nothing has been chosen yet in this run, so these are the starting location, skin and
        // model.
        Assert.Equal("apartment", GameConfigService.GetCurrentLocation().id);
        Assert.Equal("skin_tabby_classic", GameConfigService.GetCurrentSkin().id);
        Assert.Equal("CatCharacter", GameConfigService.GetCharacterModelId());
        // Rewarded videos are on in the development and staging configurations, off in production.
        Assert.True(GameConfigService.GetAdsConfig().isEnabled);
        Assert.Equal(16, GameConfigService.GetGlobalConfig().Others.legal.ageLimitsConfig.GetAgeLimit("DE"));
    }
}
