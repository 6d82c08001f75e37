/*
 * Checks each recorder operation by its full effect rather than by one counter. Cases maps an
 * operation's name to its delegate and the changes expected in single player and in multiplayer.
 * The theory takes a Snapshot of the counters, watched user properties and analytics tallies, runs
 * the delegate, takes another, and requires the difference to equal the expected list exactly. The
 * state is reached through statics such as PlayerStatisticsStore.Record and LoadoutStore, so each
 * test starts by building a Host. Two further tests cover the social click dispatch and adding by
 * name.
 */
using System.Reflection;
using Analytics;
using CloudServices;
using DataModule;
using GameData;
using Pounce.Backend.Client;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Game.Tests.Services.Backend;
using Pounce.Testing;
using StatisticsModule;

namespace Pounce.Game.Tests.Services.Statistics;

/// <summary>Every recorder operation: the counters it adds to, the user properties and the analytics tallies it reaches, alone and in a room.</summary>
public sealed class StatisticsRecorderTests
{
    /// <summary>
    /// Properties that no case expects to change, such as "Statistic:goldSpent", are watched on
    /// purpose: an operation that starts to write one then fails its case.
    /// </summary>
    private static readonly string[] WatchedProperties =
        ["Statistic:goldReceived", "Statistic:gemsReceived", "Statistic:goldSpent", "Statistic:gemsSpent", "Statistic:goldBought", "Statistic:rewardedVideosCompleted"];

    /// <summary>
    /// Builds the surroundings the recorders need and leaves disposal to the caller. The host comes
    /// first, because the client below needs its main thread.
    /// </summary>
    private static TestHost Host()
    {
        var host = PlayerDataFixtures.Host();
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        GameConfigService.Selections = LoadoutStore.Selections;
        // The client has a transport that cannot reach a backend and an identity kept in memory,
        // so nothing counted here leaves the test.
        BackendAccess.Use(new BackendClient(new UnreachableTransport(), new MemoryClientIdentityStore(), host.Runtime.MainThread));
        return host;
    }

    /// <summary>Each operation by name, with what it is expected to add: counters, then "property:" keys, then "tally:"/"points:"/"gameplay:" tallies.</summary>
    private static readonly Dictionary<string, (Action Run, string Single, string Multi)> Cases = new()
    {
        ["AddGoldFromSpawns"] = (() => StatisticsRecorder.AddGoldFromSpawns(10),
            "goldReceivedFromSpawns=10 goldReceived=10 property:Statistic:goldReceived=10 tally:gold.fromSpawns=10 tally:gold.total=10",
            "goldReceivedFromSpawns=10 goldReceived=10 goldReceivedFromMultiplayer=10 property:Statistic:goldReceived=10 tally:gold.fromSpawns=10 tally:gold.total=10 tally:gold.fromMultiplayer=10"),
        ["AddGoldFromInteractions"] = (() => StatisticsRecorder.AddGoldFromInteractions(10),
            "goldReceivedFromInteractions=10 goldReceived=10 property:Statistic:goldReceived=10 tally:gold.fromInteractions=10 tally:gold.total=10",
            "goldReceivedFromInteractions=10 goldReceived=10 goldReceivedFromMultiplayer=10 property:Statistic:goldReceived=10 tally:gold.fromInteractions=10 tally:gold.total=10 tally:gold.fromMultiplayer=10"),
        ["AddGoldFromPoints(flag not set)"] = (() => StatisticsRecorder.AddGoldFromPoints(50, false), "goldReceivedFromPoints=50", "goldReceivedFromPoints=50"),
        ["AddGoldFromPoints(flag set)"] = (() => StatisticsRecorder.AddGoldFromPoints(50, true),
            "goldReceivedFromPoints=50 goldReceived=50 property:Statistic:goldReceived=50 tally:gold.total=50",
            "goldReceivedFromPoints=50 goldReceived=50 goldReceivedFromMultiplayer=50 property:Statistic:goldReceived=50 tally:gold.total=50 tally:gold.fromMultiplayer=50"),
        ["AddGoldFromTimeChallenge"] = (() => StatisticsRecorder.AddGoldFromTimeChallenge(10),
            "goldReceivedFromTimeChallenge=10 goldReceived=10 property:Statistic:goldReceived=10 tally:gold.fromTimeChallenge=10 tally:gold.total=10",
            "goldReceivedFromTimeChallenge=10 goldReceived=10 goldReceivedFromMultiplayer=10 property:Statistic:goldReceived=10 tally:gold.fromTimeChallenge=10 tally:gold.total=10 tally:gold.fromMultiplayer=10"),
        ["AddGoldFromRewardedVideo"] = (() => StatisticsRecorder.AddGoldFromRewardedVideo(10),
            "goldReceivedFromRewardedVideo=10 goldReceived=10 property:Statistic:goldReceived=10 tally:gold.fromRewardedVideo=10 tally:gold.total=10",
            "goldReceivedFromRewardedVideo=10 goldReceived=10 goldReceivedFromMultiplayer=10 property:Statistic:goldReceived=10 tally:gold.fromRewardedVideo=10 tally:gold.total=10 tally:gold.fromMultiplayer=10"),
        ["AddGoldBoughtForGems"] = (() => StatisticsRecorder.AddGoldBoughtForGems(10), "goldBoughtForGems=10 goldBought=10", "goldBoughtForGems=10 goldBought=10"),
        ["AddGoldSpentOnCharacters"] = (() => StatisticsRecorder.AddGoldSpentOnCharacters(10), "goldSpentOnCharacters=10 goldSpent=10", "goldSpentOnCharacters=10 goldSpent=10"),
        ["AddGoldSpentOnAccessories"] = (() => StatisticsRecorder.AddGoldSpentOnAccessories(10), "goldSpentOnAccessories=10 goldSpent=10", "goldSpentOnAccessories=10 goldSpent=10"),
        ["AddGoldSpentOnUpgrades"] = (() => StatisticsRecorder.AddGoldSpentOnUpgrades(10), "goldSpentOnUpdgrades=10 goldSpent=10", "goldSpentOnUpdgrades=10 goldSpent=10"),
        ["AddGoldSpentOnSkins"] = (() => StatisticsRecorder.AddGoldSpentOnSkins(10), "goldSpentOnSkins=10 goldSpent=10", "goldSpentOnSkins=10 goldSpent=10"),
        ["AddGemsFromSpawns"] = (() => StatisticsRecorder.AddGemsFromSpawns(3),
            "gemsReceivedFromSpawns=3 gemsReceived=3 property:Statistic:gemsReceived=3 tally:gems.fromSpawns=3 tally:gems.total=3",
            "gemsReceivedFromSpawns=3 gemsReceived=3 gemsReceivedFromMultiplayer=3 property:Statistic:gemsReceived=3 tally:gems.fromSpawns=3 tally:gems.total=3 tally:gems.fromMultiplayer=3"),
        ["AddGemsFromInteractions"] = (() => StatisticsRecorder.AddGemsFromInteractions(3),
            "gemsReceivedFromInteractions=3 gemsReceived=3 property:Statistic:gemsReceived=3 tally:gems.fromInteractions=3 tally:gems.total=3",
            "gemsReceivedFromInteractions=3 gemsReceived=3 gemsReceivedFromMultiplayer=3 property:Statistic:gemsReceived=3 tally:gems.fromInteractions=3 tally:gems.total=3 tally:gems.fromMultiplayer=3"),
        ["AddGemsFromStars(flag not set)"] = (() => StatisticsRecorder.AddGemsFromStars(3, false), "gemsReceivedFromStars=3", "gemsReceivedFromStars=3"),
        ["AddGemsFromStars(flag set)"] = (() => StatisticsRecorder.AddGemsFromStars(3, true),
            "gemsReceivedFromStars=3 gemsReceived=3 property:Statistic:gemsReceived=3 tally:gems.total=3",
            "gemsReceivedFromStars=3 gemsReceived=3 gemsReceivedFromMultiplayer=3 property:Statistic:gemsReceived=3 tally:gems.total=3 tally:gems.fromMultiplayer=3"),
        ["AddGemsFromTimeChallenge"] = (() => StatisticsRecorder.AddGemsFromTimeChallenge(3),
            "gemsReceivedFromTimeChallenge=3 gemsReceived=3 property:Statistic:gemsReceived=3 tally:gems.fromTimeChallenge=3 tally:gems.total=3",
            "gemsReceivedFromTimeChallenge=3 gemsReceived=3 gemsReceivedFromMultiplayer=3 property:Statistic:gemsReceived=3 tally:gems.fromTimeChallenge=3 tally:gems.total=3 tally:gems.fromMultiplayer=3"),
        ["AddGemsFromRewardedVideo"] = (() => StatisticsRecorder.AddGemsFromRewardedVideo(3),
            "gemsReceivedFromRewardedVideo=3 gemsReceived=3 property:Statistic:gemsReceived=3 tally:gems.fromRewardedVideo=3 tally:gems.total=3",
            "gemsReceivedFromRewardedVideo=3 gemsReceived=3 gemsReceivedFromMultiplayer=3 property:Statistic:gemsReceived=3 tally:gems.fromRewardedVideo=3 tally:gems.total=3 tally:gems.fromMultiplayer=3"),
        ["AddGemsSpentOnCharacters"] = (() => StatisticsRecorder.AddGemsSpentOnCharacters(5), "gemsSpentOnCharacters=5 gemsSpent=5", "gemsSpentOnCharacters=5 gemsSpent=5"),
        ["AddGemsSpentOnAccessories"] = (() => StatisticsRecorder.AddGemsSpentOnAccessories(5), "gemsSpentOnAccessories=5 gemsSpent=5", "gemsSpentOnAccessories=5 gemsSpent=5"),
        ["AddGemsSpentOnUpgrades"] = (() => StatisticsRecorder.AddGemsSpentOnUpgrades(5), "gemsSpentOnUpdgrades=5 gemsSpent=5", "gemsSpentOnUpdgrades=5 gemsSpent=5"),
        ["AddGemsSpentOnSkins"] = (() => StatisticsRecorder.AddGemsSpentOnSkins(5), "gemsSpentOnSkins=5 gemsSpent=5", "gemsSpentOnSkins=5 gemsSpent=5"),
        // The gems-spent property of an unlock comes with the map purchase's analytics, which always follows it.
        ["AddGemsSpentOnLocationsUnlock"] = (() => StatisticsRecorder.AddGemsSpentOnLocationsUnlock(5), "gemsSpentOnLocationsUnlock=5 gemsSpent=5", "gemsSpentOnLocationsUnlock=5 gemsSpent=5"),
        ["AddGemsSpentOnGold"] = (() => StatisticsRecorder.AddGemsSpentOnGold(5), "gemsSpentOnGold=5 gemsSpent=5", "gemsSpentOnGold=5 gemsSpent=5"),
        ["AddPointsFromProps"] = (() => PointsRecorder.AddPointsFromProps(40), "pointsReceivedFromProps=40 pointsReceived=40 points:props=40", "pointsReceivedFromProps=40 pointsReceived=40 points:props=40"),
        ["AddPointsFromCombos"] = (() => PointsRecorder.AddPointsFromCombos(40), "pointsReceivedFromCombos=40 pointsReceived=40 points:combos=40", "pointsReceivedFromCombos=40 pointsReceived=40 points:combos=40"),
        ["AddPointsFromInteractions"] = (() => PointsRecorder.AddPointsFromInteractions(40),
            "pointsReceivedFromInteractions=40 pointsReceived=40 points:interactions=40", "pointsReceivedFromInteractions=40 pointsReceived=40 points:interactions=40"),
        ["AddPointsFromHitOtherPlayer"] = (() => PointsRecorder.AddPointsFromHitOtherPlayer(40), "pointsReceivedFromHitOtherPlayer=40 pointsReceived=40", "pointsReceivedFromHitOtherPlayer=40 pointsReceived=40"),
        ["FacebookClicked"] = (SocialClickRecorder.FacebookClicked, "clickedFacebook=1", "clickedFacebook=1"),
        ["TwitterClicked"] = (SocialClickRecorder.TwitterClicked, "clickedTwitter=1", "clickedTwitter=1"),
        ["PrivacyClicked"] = (SocialClickRecorder.PrivacyClicked, "clickedPrivacy=1", "clickedPrivacy=1"),
        ["MoreGamesClicked"] = (SocialClickRecorder.MoreGamesClicked, "clickedMoreGames=1", "clickedMoreGames=1"),
        ["InstagramClicked"] = (SocialClickRecorder.InstagramClicked, "clickedInstagram=1", "clickedInstagram=1"),
        ["DiscordClicked"] = (SocialClickRecorder.DiscordClicked, "clickedDiscord=1", "clickedDiscord=1"),
        ["LevelLaunched"] = (GameEventsRecorder.LevelLaunched, "levelsLaunched=1", "levelsLaunched=1"),
        ["InteractionCompleted"] = (GameEventsRecorder.InteractionCompleted, "interactionsCompleted=1 gameplay:InteractionsCompleted=1", "interactionsCompleted=1 gameplay:InteractionsCompleted=1"),
        ["TimeChallengeFinished"] = (GameEventsRecorder.TimeChallengeFinished, "timeChallengesFinished=1", "timeChallengesFinished=1"),
        ["RewardedVideoCompleted"] = (GameEventsRecorder.RewardedVideoCompleted,
            "rewardedVideosCompleted=1 property:Statistic:rewardedVideosCompleted=1", "rewardedVideosCompleted=1 property:Statistic:rewardedVideosCompleted=1"),
        ["RoundFinished"] = (MultiplayerRoundRecorder.RoundFinished, "multiplayerRoundsFinished=1 gameplay:RoundsFinished=1", "multiplayerRoundsFinished=1 gameplay:RoundsFinished=1"),
        ["RoundWon"] = (MultiplayerRoundRecorder.RoundWon, "multiplayerRoundsWon=1 gameplay:RoundsWon=1", "multiplayerRoundsWon=1 gameplay:RoundsWon=1"),
        ["PlayerHit"] = (MultiplayerRoundRecorder.PlayerHit, "multiplayerPlayerHits=1", "multiplayerPlayerHits=1"),
    };

    /// <summary>
    /// Gives each case twice, once alone and once in a room. Only the name and the mode travel as
    /// theory data, which keeps the test names readable; the delegate is looked up in Cases by the
    /// test itself. A new entry in Cases is therefore covered in both modes without further work.
    /// </summary>
    public static TheoryData<string, bool> Operations()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_adds_to_its_counters_and_reaches_its_properties_and_tallies(string operation, bool multiplayer)
    {
        using var host = Host();
        // Set before the first snapshot, so that whatever the mode change touches is not taken for
        // an effect of the operation. The mode must be in place when the operation runs, as it
        // decides whether the fromMultiplayer counters grow.
        LoadoutStore.SetMode(multiplayer ? GameMode.Multiplayer : GameMode.Singleplayer);
        // The two lists differ only where currency is received. AddGoldFromSpawns(10) alone
        // changes five entries; in a room goldReceivedFromMultiplayer and the gold.fromMultiplayer
        // tally grow by 10 as well. Gold from points and gems from stars reach the totals only
        // with their flag set; without it just the source counter moves, in both modes.
        var (run, single, multi) = Cases[operation];
        var before = Snapshot();
        run();
        var after = Snapshot();
        // Keeps only the entries that moved, with the amount they moved by. A key missing from the
        // first snapshot counts as 0. Values that were not 0 before the operation do no harm,
        // since only the difference is compared.
        var changed = after.Where(p => p.Value != before.GetValueOrDefault(p.Key)).ToDictionary(p => p.Key, p => p.Value - before.GetValueOrDefault(p.Key));
        // Entries are parted by single spaces and split at "=", so
        // "property:Statistic:goldReceived=10" gives that whole key, colons included, and 10. A
        // key listed twice in one case makes ToDictionary throw.
        var expected = (multiplayer ? multi : single).Split(' ').Select(e => e.Split('=')).ToDictionary(e => e[0], e => long.Parse(e[1], System.Globalization.CultureInfo.InvariantCulture));
        // Assert.Equal compares sequences in order, so both sides are sorted by key. The whole set
        // must match: an unexpected extra change fails just as a missing one does.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), changed.OrderBy(p => p.Key, StringComparer.Ordinal));
        // An operation may produce the right numbers and still log an error on the way, which
        // counts as a failure too.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Ten_clicks_on_the_Discord_button_make_10_in_the_next_push()
    {
        using var host = Host();
        // Goes through Clicked with a network value, where the cases above call DiscordClicked
        // directly, so this covers the choice of counter as well.
        for (var i = 0; i < 10; i++) SocialClickRecorder.Clicked(SocialNetwork.Discord);
        // The clicks add up in the record, so a single INC#10 goes out and not ten increments of
        // 1. The search text has no space after the colon because the push body is written without
        // whitespace.
        Assert.Contains("\"clickedDiscord\":\"INC#10\"", StatisticsJsonWriter.Write(PlayerStatisticsStore.Record), StringComparison.Ordinal);
    }

    [Fact]
    public void Adding_by_name_reaches_the_record_and_an_unknown_name_counts_nothing_with_a_warning()
    {
        using var host = Host();
        var heard = new List<(string, long)>();
        // Subscribed before the first Add, so the list holds whatever either call raises.
        StatisticsRecorder.Recorded += (name, amount) => heard.Add((name, amount));
        StatisticsRecorder.Add(StatisticsRecorder.RewardedVideosCompleted, 2);
        // No statistic has this name. The call must not throw; it leaves a warning in the log and
        // raises no event.
        StatisticsRecorder.Add("noSuchCounter", 5);
        Assert.Equal(2, PlayerStatisticsStore.Record.rewardedVideosCompleted.Value);
        // Get must read the same counter that Add wrote, so both routes are checked against 2.
        Assert.Equal(2, StatisticsRecorder.Get(StatisticsRecorder.RewardedVideosCompleted));
        // One entry shows two things: an addition of 2 is announced once with its full amount, and
        // the unknown name is not announced at all.
        Assert.Equal([(StatisticsRecorder.RewardedVideosCompleted, 2L)], heard);
        // The warning has to contain the name, or a mistyped counter would be hard to trace.
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("noSuchCounter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Flattens the state an operation can reach into one map of long values. The keys must be
    /// spelled as in Cases: counters bare, the rest with a "property:", "tally:", "points:" or
    /// "gameplay:" prefix. The prefixes also keep a property apart from the counter of the same
    /// name. A value that is not read here cannot fail a case, so a new tally needs a line both
    /// here and in the expectations.
    /// </summary>
    private static Dictionary<string, long> Snapshot()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        var record = PlayerStatisticsStore.Record;
        foreach (var statistic in record.Longs) values[statistic.Name] = statistic.Value;
        // The distance is a double outside Longs, so it is added by hand and cut to a whole number
        // to fit the map.
        values[record.travelledDistance.Name] = (long)record.travelledDistance.Value;
        // A property that was never set reads as null and counts as 0, so its first write shows up
        // as a change of the full amount.
        foreach (var key in WatchedProperties) values["property:" + key] = (long?)AnalyticsUserProperties.Get(key) ?? 0;
        // Gold and gems have tallies of the same shape, told apart by the flag: false gives gold,
        // true gives gems.
        foreach (var (isGems, name) in new[] { (false, "gold"), (true, "gems") })
        {
            var tally = GameflowAnalytics.Tally(isGems);
            // Neither stars nor points have a tally of their own here, which is why those cases
            // expect the total alone to grow when the flag is set.
            values[$"tally:{name}.total"] = tally.total;
            values[$"tally:{name}.fromSpawns"] = tally.fromSpawns;
            values[$"tally:{name}.fromInteractions"] = tally.fromInteractions;
            values[$"tally:{name}.fromTimeChallenge"] = tally.fromTimeChallenge;
            values[$"tally:{name}.fromRewardedVideo"] = tally.fromRewardedVideo;
            values[$"tally:{name}.fromMultiplayer"] = tally.fromMultiplayer;
        }
        // Points have three sources here. Hitting another player is not among them, and its case
        // expects the two counters and nothing else.
        var points = GameplayAnalytics.Points;
        values["points:props"] = points.FromProps;
        values["points:combos"] = points.FromCombos;
        values["points:interactions"] = points.FromInteractions;
        // The names are used twice: to find the field by reflection and to form the key, so they
        // must equal the field names exactly. The cast gives the collection expression the type
        // foreach needs.
        foreach (var field in (string[])["InteractionsCompleted", "RoundsFinished", "RoundsWon"]) values["gameplay:" + field] = GameplayCount(field);
        return values;
    }

    // The gameplay analytics keep these counts for their events only; the test reads them where they are kept.
    private static long GameplayCount(string field)
    {
        // State is a non-public nested type, so it is found by name. If it is renamed, this still
        // compiles and fails only when the tests run.
        var stateType = typeof(GameplayAnalytics).GetNestedType("State", BindingFlags.NonPublic)!;
        // RunState is a static generic method, so it is closed over State and invoked with no
        // target and no arguments. It hands back the state of the current run, which is why a host
        // must exist before Snapshot is called.
        var state = typeof(EngineRuntime).GetMethod(nameof(EngineRuntime.RunState))!.MakeGenericMethod(stateType).Invoke(null, null);
        // GetValue returns a boxed int, which can be unboxed only as int; the widening to long
        // comes afterwards. Changing the field's type would make this cast throw.
        return (int)stateType.GetField(field)!.GetValue(state)!;
    }
}
