/*
 * Checks how EconomicsConfigParser builds the economics from twelve sheet texts, and that the
 * shipped JSON agrees with the shipped sheets. The small tests start from EmptySheets, replace one
 * sheet by its index and look at the matching list, so the sheet order is part of what they rely
 * on. The comparison test has a second mode, switched on by an environment variable, in which it
 * writes the source files instead of checking them. The last test reads the shipped JSON directly.
 */
using CommonUtils;
using GameData;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Environment = Environments.Environment;

namespace Pounce.Game.Tests.Config;

public sealed class EconomicsParserTests
{
    /// <summary>
    /// Header-only texts in the parser's order; index 0 holds the roots, 5 the equipment, 6 the
    /// locations, 9 the props and 11 the shop. A new array is made per call, so a test may
    /// overwrite entries without affecting another.
    /// </summary>
    private static string[] EmptySheets() =>
    [
        "Key,MaxStatsLevel", "min,max", "id", "Gems,Gold", "id", "id", "id", "id", "id", "id", "id", "id",
    ];

    [Fact]
    public void Equipment_is_headed_by_the_empty_item()
    {
        var sheets = EmptySheets();
        sheets[5] = "id,displayName,type,gender,perkId,perkValue\nhat_a,A,1,0,points,5\nglasses_a,B,2,1,gold_collected,10\nshoes_a,C,4,0,speed,5";

        var equipment = EconomicsConfigParser.BuildEconomicsConfig(sheets).Equipment;

        // Three rows give four items: the parser puts the empty item at index 0, with slot None
        // and no perk, ahead of the rows.
        Assert.Equal(["empty_equipment", "hat_a", "glasses_a", "shoes_a"], equipment.Select(e => e.id));
        Assert.Equal(EquipmentSlot.None, equipment[0].type);
        Assert.Null(equipment[0].perkId);
        Assert.Equal(EquipmentSlot.Glasses, equipment[2].type);
        Assert.Equal(Gender.Female, equipment[2].gender);
    }

    [Fact]
    public void Header_only_sheets_give_empty_lists()
    {
        var config = EconomicsConfigParser.BuildEconomicsConfig(EmptySheets());

        Assert.Empty(config.Roots);
        Assert.Empty(config.Props);
        Assert.Empty(config.Shop);
        // Equipment is the exception among the empty sheets, because the empty item is added even
        // when there are no rows.
        Assert.Equal(EquipmentConfig.EmptyEquipmentId, Assert.Single(config.Equipment).id);
    }

    [Fact]
    public void Cells_convert_to_member_types()
    {
        var sheets = EmptySheets();
        // The header "Time Challenge Sec" loses its spaces to match TimeChallengeSec, while the
        // cells become an int, a float and, in the shop sheet, a bool from "TRUE".
        sheets[6] = "id,sceneName,Time Challenge Sec,multiplayerGemsProbability\nflat,Flat,120,0.08";
        sheets[11] = "id,PriceInGems,IsVideo,Gems,Gold\nvideo,0,TRUE,3,0";

        var config = EconomicsConfigParser.BuildEconomicsConfig(sheets);

        Assert.Equal(120, config.Locations[0].TimeChallengeSec);
        Assert.Equal(0.08f, config.Locations[0].multiplayerGemsProbability);
        Assert.True(config.Shop[0].IsVideo);
    }

    [Fact]
    public void A_bad_cell_fails_the_whole_build()
    {
        var sheets = EmptySheets();
        sheets[9] = "id,RewardPoints\nvase,lots";

        // RewardPoints is a number, so "lots" throws and no partly built configuration is
        // returned.
        Assert.ThrowsAny<JsonException>(() => EconomicsConfigParser.BuildEconomicsConfig(sheets));
    }

    [Fact]
    public void Max_stats_level_comes_from_the_first_root_row()
    {
        var sheets = EmptySheets();
        sheets[0] = "Key,MaxStatsLevel\nmain,10\nlater,99";
        var config = new GlobalConfig { Econimics = EconomicsConfigParser.BuildEconomicsConfig(sheets) };
        // GameConfigService is static and reads the configuration from the host, so the host must
        // exist before the call below.
        using var host = ConfigFixtures.Host(config);

        // Two rows with 10 and 99 give 10: later root rows have no say in the level limit.
        Assert.Equal(10, GameConfigService.GetMaxStatsLevel());
    }

    [Fact]
    public void An_offer_with_unknown_members_reads()
    {
        var offer = JsonSerialization.Deserialize<OfferConfig>("{\"id\":\"pack\",\"Price\":5,\"Extra\":{\"a\":1},\"Gold\":500}")!;

        Assert.Equal("pack", offer.id);
        Assert.Equal(500, offer.Gold);
    }

    /// <summary>
    /// Balance is edited in the sheets; the shipped JSON must be what the sheets build. Run the tests with
    /// POUNCE_WRITE_CONFIG=1 to rewrite the economics of the JSON files in the source tree from the sheets.
    /// </summary>
    [Theory]
    [InlineData(Environment.Development)]
    [InlineData(Environment.Staging)]
    [InlineData(Environment.Production)]
    public void Shipped_json_is_what_the_shipped_sheets_build(Environment environment)
    {
        // Serializing and parsing again brings the built economics into the same JSON form as the
        // file, with null members left out, so the two trees can be compared.
        var built = JToken.Parse(JsonSerialization.Serialize(EconomicsConfigParser.BuildEconomicsConfig(ConfigFixtures.ShippedSheets(environment))));

        if (System.Environment.GetEnvironmentVariable("POUNCE_WRITE_CONFIG") == "1")
        {
            var source = ConfigFixtures.SourceConfigPath(environment);
            var file = JObject.Parse(File.ReadAllText(source));
            // Replaces the economics alone; the other sections of the file are edited by hand and
            // must survive the rewrite.
            file["Econimics"] = built;
            File.WriteAllText(source, file.ToString(Formatting.Indented) + "\n");
            // Nothing is compared in this mode. The copy in the test output is still the old one,
            // so it has to be refreshed from the source before a normal run can pass.
            return;
        }

        var shipped = JObject.Parse(File.ReadAllText(ConfigFixtures.ShippedConfigPath(environment)));
        // DeepEquals ignores the order of members in an object but not the order of list entries,
        // so moving a row in a sheet counts as a difference.
        Assert.True(JToken.DeepEquals(built, shipped["Econimics"]), $"The economics of {environment} differ from the sheets; rebuild with POUNCE_WRITE_CONFIG=1.");
    }

    [Theory]
    [InlineData(Environment.Development, true)]
    [InlineData(Environment.Staging, true)]
    [InlineData(Environment.Production, false)]
    public void Rewarded_videos_are_on_in_development_and_staging_and_every_challenge_multiplies_by_at_least_1(Environment environment, bool adsOn)
    {
        var shipped = JsonSerialization.Deserialize<GlobalConfig>(File.ReadAllText(ConfigFixtures.ShippedConfigPath(environment)))!;
        Assert.Equal(adsOn, shipped.Others.ads.isEnabled);
        // Each location yields a list of its problems; joined together they must be empty, so one
        // bad multiplier in one location fails the test.
        Assert.Empty(shipped.Econimics.Locations.SelectMany(ConfigValidation.AdsMultiplierProblems));
    }
}
