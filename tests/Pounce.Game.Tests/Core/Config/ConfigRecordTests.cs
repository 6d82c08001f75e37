/*
 * Checks the configuration records themselves: how they pass through JSON, which defaults they
 * start with, how they compare, and the small rules some of them carry, such as price currency and
 * age limits. The JSON tests go through JsonSerialization or the ConfigJson property, so they also
 * fix the stored format: nulls left out, enumerations as integers, unknown members ignored.
 * Changing an expected text or number here means that data already written in that format may read
 * differently.
 */
using CommonUtils;
using GameData;
using Newtonsoft.Json.Linq;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Config;

public sealed class ConfigRecordTests
{
    [Fact]
    public void ConfigJson_round_trip_keeps_every_member_and_leaves_nulls_out()
    {
        using var host = new TestHost();
        var written = ConfigFixtures.Small();
        var asset = new GlobalConfigAsset { GlobalConfig = written };

        var text = asset.ConfigJson;
        // Setting ConfigJson parses the text into a new GlobalConfig; reading it back must give
        // the same text, which compares all written members at once.
        var copy = new GlobalConfigAsset { ConfigJson = text };

        Assert.NotSame(written, copy.GlobalConfig);
        Assert.Equal(text, copy.ConfigJson);
        // This searches the whole text, so it holds only while no id, name or address in the small
        // configuration contains the letters "null".
        Assert.DoesNotContain("null", text);
        // The small configuration never sets legal, so the key must be absent from the JSON and
        // still read back as null.
        Assert.Null(JObject.Parse(text)["Others"]!["legal"]);
        Assert.Null(copy.GlobalConfig.Others.legal);
        Assert.Equal(written.Econimics.Equipment.Select(e => (e.id, e.type, e.perkValue)), copy.GlobalConfig.Econimics.Equipment.Select(e => (e.id, e.type, e.perkValue)));
        Assert.Equal("https://example.com", copy.GlobalConfig.Others.social.discordUrl);
        Assert.Same(copy.GlobalConfig, copy.Config);
    }

    [Fact]
    public void Extra_members_are_dropped_and_absent_ones_keep_their_defaults()
    {
        // The count is given as the string "7" and is converted to a number. The members "unknown"
        // and "later" have no counterpart and are skipped.
        var config = JsonSerialization.Deserialize<GlobalConfig>(
            "{\"Others\":{\"unknown\":{\"x\":1},\"ads\":{\"adsCountPerDay\":\"7\",\"later\":true}},\"Econimics\":{\"Locations\":[{\"id\":\"flat\",\"GemsFor1Star\":2}]}}")!;

        Assert.Equal(7, config.Others.ads.adsCountPerDay);
        Assert.Equal(0, config.Econimics.Locations[0].GemsFor3Star);
        // An absent list stays null rather than becoming empty, so code that walks a partly filled
        // configuration has to allow for that.
        Assert.Null(config.Econimics.Props);
    }

    [Fact]
    public void Enumerations_are_written_and_read_as_integers()
    {
        var text = JsonSerialization.Serialize(new EquipmentConfig { id = "g", type = EquipmentSlot.Glasses, gender = Gender.Female });

        // The integers are part of the data format: reordering the members of EquipmentSlot or
        // Gender would change the meaning of existing files.
        Assert.Contains("\"type\":2", text);
        Assert.Contains("\"gender\":1", text);
        Assert.StartsWith("{\"id\":\"g\"", text);
        Assert.Equal(EquipmentSlot.Glasses, JsonSerialization.Deserialize<EquipmentConfig>("{\"type\":2}")!.type);
    }

    [Fact]
    public void Items_are_equal_by_id_and_display_name_and_hash_by_id()
    {
        var a = new LocationConfig { id = "flat", displayName = "Flat", TimeChallengeSec = 120 };
        // Differs from the first record in its time and scene name, yet counts as equal. Equality
        // therefore cannot show whether balance values match.
        var b = new LocationConfig { id = "flat", displayName = "Flat", TimeChallengeSec = 60, sceneName = "Other" };
        var c = new LocationConfig { id = "flat", displayName = "Other" };

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Unequal items may share a hash: it depends on the id alone, and an item without an id
        // hashes to 0.
        Assert.Equal(a.GetHashCode(), c.GetHashCode());
        Assert.Equal(0, new PropConfig().GetHashCode());
    }

    [Fact]
    public void Records_made_without_data_have_their_defaults()
    {
        using var host = new TestHost();
        var multiplayer = new MultiplayerConfig();
        var pose = new PoseColliderConfig();

        Assert.Equal((0, 0, 4, 100, 125f, 0.08f, 0f), (multiplayer.minPointsForReward, multiplayer.pointsPerPlayerHit, multiplayer.minPlayersForGems, multiplayer.goldPerPlayer, multiplayer.goldPerGem, multiplayer.gemsProbability, multiplayer.pointsMultiplier));
        // Seven places for a big game and three for a small one, matching the array lengths that
        // ConfigAccess builds from a location.
        Assert.Equal([0.5f, 0.3f, 0.2f, 0.1f, 0.1f, 0.1f, 0f], multiplayer.bigGameRewardFactor);
        Assert.Equal([0.7f, 0.3f, 0f], multiplayer.smallGameRewardFactor);
        Assert.Equal(Vector3.Zero, pose.Offset);
        Assert.Equal(new Vector2(1f, 1f), pose.Size);
        Assert.Equal(1, pose.Direction);
        Assert.Equal((1f, 0.5f), (new CharacterCoreConfig().weight, new CharacterCoreConfig().swimmingSpeed));
        Assert.Equal(0, new CharacterUnlockConfig().requiredStarsCount);
        Assert.Empty(new CollectiblesConfig().countRegular);
    }

    [Fact]
    public void Currency_is_written_as_gems_then_gold_and_reads_as_one_price()
    {
        Assert.Equal("{\"Gems\":3,\"Gold\":50}", JsonSerialization.Serialize(new CurrencyData(3, 50)));
        // Gems win when both amounts are set: 3 gems and 50 gold make a price of 3 gems, and the
        // gold is ignored. With 0 gems the price is 50 gold.
        Assert.Equal((true, 3), (new CurrencyData(3, 50).IsGems, new CurrencyData(3, 50).Amount));
        Assert.Equal((true, 50), (new CurrencyData(0, 50).IsGold, new CurrencyData(0, 50).Amount));
    }

    /// <summary>
    /// The comparison is case-sensitive, so "de" gets the fallback age of 18, as do empty and null
    /// codes. DE is listed twice and the first entry wins: 16, not 99.
    /// </summary>
    [Theory]
    [InlineData("DE", 16)]
    [InlineData("de", 18)]
    [InlineData("US", 13)]
    [InlineData("", 18)]
    [InlineData(null, 18)]
    public void Age_limit_matches_country_codes_exactly(string? code, int expected)
    {
        var limits = new AgePerCountryLimiters
        {
            fallbackAge = 18,
            countriesList = [new AgePerCountryEntry { countryCode = "US", age = 13 }, new AgePerCountryEntry { countryCode = "DE", age = 16 }, new AgePerCountryEntry { countryCode = "DE", age = 99 }],
        };

        Assert.Equal(expected, limits.GetAgeLimit(code));
    }

    [Fact]
    public void Credentials_never_show_their_password()
    {
        var credentials = new CloudConfigCredentials { email = "ops@example.com", password = "hunter2" };

        Assert.True(credentials.IsSet);
        // ToString must leave the password out, so that credentials written to a log or message do
        // not reveal it.
        Assert.DoesNotContain("hunter2", credentials.ToString());
    }

    [Fact]
    public void Build_settings_are_readable_at_run_time()
    {
        Assert.Equal("1.1.4", VersionProvider.VERSION);
        Assert.Equal(638303756830544450, VersionProvider.BUILD_VERSION);
        // BUILD_VERSION is a tick count. Subtracting the remainder of a whole second, here 544450
        // ticks or about 0.05 s, lets it be compared with a time given in seconds.
        Assert.Equal(new DateTime(2023, 9, 15, 11, 54, 43), new DateTime(VersionProvider.BUILD_VERSION).AddTicks(-(VersionProvider.BUILD_VERSION % TimeSpan.TicksPerSecond)));
        Assert.Equal(Environments.Environment.Development, VersionProvider.Environment);
    }
}
