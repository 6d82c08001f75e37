/*
 * Pins down the contract of PlayerStatisticsRecord and StatisticsJsonWriter without a host or a
 * backend. A statistic carries a value, an operation prefix (INC, MIN or SET in a new record) and
 * an Assigned flag that writing its Value raises. Write renders the push body from these, and
 * ReadStored reads back what WriteStored made, so the tests fill a record, pass it through the
 * writer and compare the outcome with the key lists below. Those lists are typed out by hand, so a
 * renamed or moved key fails a test.
 */
using Newtonsoft.Json.Linq;
using StatisticsModule;

namespace Pounce.Game.Tests.Services.Statistics;

/// <summary>The 62 counters, their keys and operations, and the two JSON forms of the record.</summary>
public sealed class PlayerStatisticsRecordTests
{
    /// <summary>
    /// The order record.Keys must give; the push body follows it too, except for the gems bought.
    /// Spellings such as "goldSpentOnUpdgrades" are the real keys and must match letter for letter.
    /// </summary>
    private static readonly string[] RecordOrder =
    [
        "firstVersion", "lastVersion", "lastActivationTime", "sessionCount", "activeTime", "gameplayTime", "levelsLaunched",
        "interactionsCompleted", "timeChallengesFinished", "rewardedVideosCompleted", "travelledDistance", "pointsReceived",
        "pointsReceivedFromProps", "pointsReceivedFromCombos", "pointsReceivedFromInteractions", "pointsReceivedFromHitOtherPlayer",
        "multiplayerGameplayTime", "multiplayerRoundsFinished", "multiplayerRoundsWon", "multiplayerPlayerHits", "goldReceived",
        "goldReceivedFromSpawns", "goldReceivedFromInteractions", "goldReceivedFromStars", "goldReceivedFromPoints",
        "goldReceivedFromTimeChallenge", "goldReceivedFromRewardedVideo", "goldReceivedFromMultiplayer", "goldBought", "goldBoughtForGems",
        "goldBoughtForRealMoney", "goldSpent", "goldSpentOnCharacters", "goldSpentOnAccessories", "goldSpentOnUpdgrades", "goldSpentOnSkins",
        "gemsReceived", "gemsReceivedFromSpawns", "gemsReceivedFromInteractions", "gemsReceivedFromStars", "gemsReceivedFromTimeChallenge",
        "gemsReceivedFromRewardedVideo", "gemsReceivedFromMultiplayer", "gemsSpent", "gemsBought", "gemsBoughtInPacks", "gemsBoughtInOffers",
        "gemsSpentOnCharacters", "gemsSpentOnAccessories", "gemsSpentOnUpdgrades", "gemsSpentOnSkins", "gemsSpentOnLocationsUnlock",
        "gemsSpentOnGold", "startEvent", "customisationLoaded", "gameplayStarted", "clickedFacebook", "clickedTwitter", "clickedPrivacy",
        "clickedMoreGames", "clickedInstagram", "clickedDiscord",
    ];

    /// <summary>
    /// These render as MIN and stay out of a push until written, since a minimum of 0 would beat
    /// every positive value.
    /// </summary>
    private static readonly string[] Minimums = ["firstVersion", "startEvent", "customisationLoaded", "gameplayStarted"];
    /// <summary>
    /// An unwritten SET is left out of the push as well, because its 0 would stand in for a real
    /// value.
    /// </summary>
    private static readonly string[] Sets = ["lastVersion", "lastActivationTime"];

    [Fact]
    public void A_new_record_holds_the_62_keys_in_order_each_0_with_its_operation()
    {
        var record = new PlayerStatisticsRecord();
        Assert.Equal(RecordOrder, record.Keys);
        Assert.Equal(PlayerStatisticsRecord.Count, record.Keys.Distinct(StringComparer.Ordinal).Count());
        foreach (var statistic in record.Longs)
        {
            // A key in neither list must be an increment, so a new statistic needs an entry above
            // only if it is a minimum or a set.
            var expected = Minimums.Contains(statistic.Name) ? "MIN#0" : Sets.Contains(statistic.Name) ? "SET#0" : "INC#0";
            Assert.Equal(expected, statistic.ToOperation());
            Assert.False(statistic.Assigned);
        }
        // The distance is a double and not among Longs, so it is checked apart; its zero keeps a
        // fraction.
        Assert.Equal("INC#0.0", record.travelledDistance.ToOperation());
    }

    /// <summary>
    /// The large value is above 2^53, so a detour through double would change its last digits. The
    /// negative one shows that the sign is kept after the #, even for a decrement.
    /// </summary>
    [Theory]
    [InlineData(-5L, "INC#-5", "MAX#-5", "MIN#-5", "SET#-5", "DEC#-5")]
    [InlineData(638303756830544450L, "INC#638303756830544450", "MAX#638303756830544450", "MIN#638303756830544450", "SET#638303756830544450", "DEC#638303756830544450")]
    public void A_long_statistic_renders_each_operation(long value, string inc, string max, string min, string set, string dec)
    {
        var statistic = new LongStatistic("x", value);
        Assert.Equal([inc, max, min, set, dec], [statistic.ToIncrement(), statistic.ToMaximum(), statistic.ToMinimum(), statistic.ToSet(), statistic.ToDecrement()]);
    }

    /// <summary>
    /// A whole number gains ".0" (1 becomes 1.0), exponent form stays 1E+20 with nothing appended,
    /// and NaN falls back to 0.0.
    /// </summary>
    [Theory]
    [InlineData(1.0, "INC#1.0")]
    [InlineData(0.25, "INC#0.25")]
    [InlineData(1234567.125, "INC#1234567.125")]
    [InlineData(1e20, "INC#1E+20")]
    [InlineData(double.NaN, "INC#0.0")]
    public void A_distance_always_reads_as_a_fraction_in_the_invariant_culture(double value, string text)
        => Assert.Equal(text, new DoubleStatistic("travelledDistance", value).ToIncrement());

    [Fact]
    public void The_push_body_has_no_whitespace_puts_the_gems_bought_before_gems_spent_and_leaves_out_unwritten_minimums_and_sets()
    {
        var record = new PlayerStatisticsRecord();
        record.sessionCount.Value += 1;
        var body = StatisticsJsonWriter.Write(record);
        Assert.DoesNotContain(' ', body);
        Assert.DoesNotContain('\n', body);
        var members = JObject.Parse(body).Properties().ToList();
        var expectedOrder = RecordOrder.Where(k => !Minimums.Contains(k) && !Sets.Contains(k)).ToList();
        // In record order the three gemsBought keys come after gemsSpent, so they are taken out
        // and put back before it. IndexOf compares whole keys, so the gemsSpentOn keys do not
        // match.
        expectedOrder.RemoveAll(k => k.StartsWith("gemsBought", StringComparison.Ordinal));
        expectedOrder.InsertRange(expectedOrder.IndexOf("gemsSpent"), ["gemsBought", "gemsBoughtInPacks", "gemsBoughtInOffers"]);
        Assert.Equal(expectedOrder, members.Select(m => m.Name));
        // 62 keys less 4 minimums and 2 sets.
        Assert.Equal(56, members.Count);
        Assert.Equal("INC#1", (string?)members.Single(m => m.Name == "sessionCount").Value);
        // Only the prefix is compared, because travelledDistance reads INC#0.0 where the others
        // read INC#0.
        Assert.All(members.Where(m => m.Name != "sessionCount"), m => Assert.StartsWith("INC#0", (string?)m.Value, StringComparison.Ordinal));
    }

    [Fact]
    public void Written_minimums_and_sets_are_sent_even_at_0_and_every_member_when_all_are_written()
    {
        var record = new PlayerStatisticsRecord();
        // Writing 0 leaves the value as it was but raises Assigned, and that flag decides whether
        // a minimum or set is sent.
        record.gameplayStarted.Value = 0;
        record.lastVersion.Value = 7;
        var members = JObject.Parse(StatisticsJsonWriter.Write(record));
        Assert.Equal("MIN#0", (string?)members["gameplayStarted"]);
        Assert.Equal("SET#7", (string?)members["lastVersion"]);
        Assert.Null(members["firstVersion"]);

        // The += goes through each setter, so no minimum or set is left unwritten.
        foreach (var statistic in record.Longs) statistic.Value += 1;
        Assert.Equal(PlayerStatisticsRecord.Count, JObject.Parse(StatisticsJsonWriter.Write(record)).Count);
    }

    [Fact]
    public void The_stored_copy_reads_back_every_value_and_which_moments_were_written_with_the_pending_spans_added()
    {
        var record = new PlayerStatisticsRecord();
        // Values 1000 apart and spans of 1, 20 and 300 keep every sum distinct: 5000 plus the
        // first span reads 5001, so a span added to the wrong counter shows.
        var n = 1;
        foreach (var statistic in record.Longs) statistic.Value = n++ * 1000;
        record.travelledDistance.Value = 12.375;
        var fresh = new PlayerStatisticsRecord();
        fresh.lastVersion.Value = 5;

        var read = StatisticsJsonWriter.ReadStored(StatisticsJsonWriter.WriteStored(record, new PendingSpans(1, 20, 300)));
        foreach (var statistic in read.Longs)
        {
            // The expectation starts from the record after it was stored, so it also fails if
            // WriteStored adds the spans to the record itself.
            var expected = record.Find(statistic.Name)!.Value + statistic.Name switch
            {
                "activeTime" => 1,
                "gameplayTime" => 20,
                "multiplayerGameplayTime" => 300,
                _ => 0,
            };
            Assert.Equal(expected, statistic.Value);
            Assert.True(statistic.Assigned, statistic.Name);
        }
        Assert.Equal(12.375, read.travelledDistance.Value);

        var readFresh = StatisticsJsonWriter.ReadStored(StatisticsJsonWriter.WriteStored(fresh));
        Assert.True(readFresh.lastVersion.Assigned);
        Assert.False(readFresh.firstVersion.Assigned);
        Assert.False(readFresh.gameplayStarted.Assigned);
        // Equal push bodies show that a reload neither loses a written SET nor starts sending an
        // unwritten MIN.
        Assert.Equal(StatisticsJsonWriter.Write(fresh), StatisticsJsonWriter.Write(readFresh));
    }

    /// <summary>
    /// The cases are a root that is no object, text that is no JSON, a string, a fraction and a
    /// number beyond the range of long for a counter, text for the distance, and an "assigned" that
    /// is no array. Assert.Throws wants exactly FormatException, so a parser or overflow exception
    /// must not leak out.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData("""{"sessionCount":"three"}""")]
    [InlineData("""{"sessionCount":1.5}""")]
    [InlineData("""{"sessionCount":99999999999999999999999}""")]
    [InlineData("""{"travelledDistance":"far"}""")]
    [InlineData("""{"assigned":"firstVersion"}""")]
    public void A_stored_copy_that_does_not_read_fails_as_a_format_error(string text)
        => Assert.Throws<FormatException>(() => StatisticsJsonWriter.ReadStored(text));

    [Fact]
    public void Unknown_and_missing_keys_of_a_stored_copy_are_skipped_and_read_as_0()
    {
        // "somethingElse" and "nope" name no statistic and 4 is no string; none of them spoils the
        // valid "firstVersion" beside them.
        var read = StatisticsJsonWriter.ReadStored("""{"sessionCount":3,"firstVersion":7,"somethingElse":9,"assigned":["firstVersion","nope",4]}""");
        Assert.Equal(3, read.sessionCount.Value);
        Assert.Equal(0, read.goldReceived.Value);
        Assert.True(read.firstVersion.Assigned);
    }
}
