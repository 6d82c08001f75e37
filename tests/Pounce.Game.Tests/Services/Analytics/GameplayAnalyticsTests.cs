/*
 * Plays whole games in the apartment on a test host and checks the events, user properties and
 * statistics they leave behind. Most tests enter through EnterApartment, act on the running game
 * through Controller or its TimeChallenge, and call Leave when they need the event that closes a
 * game. The order matters, because the controller and the cat are only used once EnterApartment
 * has seen gameplay begin. The first test reads what an embedded backend received, while the
 * others look at the events still queued in the client, at user properties or at the processor
 * itself.
 */
using System.Text.Json.Nodes;
using Analytics;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Backend;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Tests.Services.Backend;
using Pounce.Testing;

namespace Pounce.Game.Tests.Services.Analytics;

/// <summary>The analytics of a game in a location: its start step, its challenges or rounds, its statistics in the document.</summary>
public sealed class GameplayAnalyticsTests
{
    /// <summary>
    /// Asks the container at each use, so a test that enters the apartment twice does not hold on
    /// to the first game's controller.
    /// </summary>
    private static GameController Controller => Dependencies.Load<GameController>()!;

    /// <summary>
    /// Mode and location are stored before the scene is loaded, so the game starts with them. The
    /// wait needs both a local cat with its skin and the gameplay flag, since the tests then hit
    /// props, start challenges and move the cat without further checks.
    /// </summary>
    private static void EnterApartment(TestHost host, GameMode mode = GameMode.Singleplayer)
    {
        LoadoutStore.SetMode(mode);
        LoadoutStore.SetLocationId("apartment");
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null } && GameflowAnalytics.IsInGameplay, "the game started", 300);
    }

    /// <summary>
    /// Ends a game by replacing its scene with one that holds only a camera. Tests that expect
    /// "Gameflow:FinishedGameplay" must call this before they look for it.
    /// </summary>
    private static void Leave(TestHost host)
    {
        host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        host.Step();
    }

    /// <summary>
    /// Serves as filter and as expected order: events are first reduced to these names and then
    /// compared with the array, so a missing, doubled or swapped event fails. The numbers passed to
    /// P in the first test are positions in this array.
    /// </summary>
    private static readonly string[] GameEvents =
        ["FTUE:GameLoaded", "Gameflow:EnteredGameplay", "Gameplay:ChallengeStarted", "Gameplay:ChallengeFinished", "Gameflow:FinishedGameplay"];

    [Fact]
    public void A_single_player_game_reaches_the_intake_in_order_and_leaves_its_statistics_in_the_document()
    {
        using var backend = TestBackend.Start(BackendKind.Embedded);
        using var game = new BackendGame(backend);
        var host = game.Host;
        Clock.Current = new ManualClock(new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        EnterApartment(host);
        var location = Controller.locationConfig!;
        // The three hits must score at least 10 and stay below 100,000, which gives exactly the
        // one star that StarsAchieved is checked for.
        location.PointsRequired1Star = 10;
        location.PointsRequired2Star = 100_000;
        location.PointsRequired3Star = 200_000;
        // Some game time before the challenge: it is the challenge start's "Duration".
        host.Step(120);

        Controller.StartTimeChallenge(2f);
        for (var i = 0; i < 3; i++) Controller.OnPropHit("apartment_vase");
        // Kept now because the event's Score and the "Points" statistic are compared with it after
        // the game has been left.
        var score = Controller.Score;
        host.StepUntil(() => !Controller.IsTimeChallengeRunning, "the challenge ends", 300);
        // Leaving comes before the wait, as it brings the last of the five events. Only when the
        // queue is empty do the transport's bodies hold them all.
        Leave(host);
        game.Until(() => AnalyticsServiceClient.Instance.QueuedCount == 0, "the events are sent");

        // As sent, in order: the events of this game among all others.
        var sent = game.Transport.Bodies(BackendOperations.SendAnalytics).SelectMany(b => b["events"]!.AsArray()).Select(e => e!.AsObject()).ToList();
        // Each request body carries an "events" array. Flattening keeps the order of the requests
        // and the order within each, so the comparison below also proves the order across uploads.
        var ours = sent.Where(e => GameEvents.Contains(e["name"]!.GetValue<string>())).ToList();
        Assert.Equal(GameEvents, ours.Select(e => e["name"]!.GetValue<string>()));
        // Counts all sent events, not just the five, against those the backend stored.
        Assert.Equal(sent.Count, backend.StoredEvents().Count);
        // An event without properties gives an empty object here, so the failure shows at the key
        // that was looked up.
        JsonObject P(int i) => ours[i]["properties"]?.AsObject() ?? [];

        Assert.Equal(("Apartment", "Singleplayer"), (P(1)["MapName"]!.GetValue<string>(), P(1)["Mode"]!.GetValue<string>()));
        var started = P(2);
        // The 120 steps before the challenge come to about 2 seconds of game time. The upper bound
        // leaves room for the frames that pass while the game is being entered.
        Assert.InRange(started["Duration"]!.GetValue<double>(), 1.9, 2.6);
        Assert.Equal(1, started["ChallengesCount"]!.GetValue<int>());
        var finished = P(3);
        Assert.Equal(score, finished["Score"]!.GetValue<int>());
        // No earlier score is stored for this location, so the previous score is 0 and any
        // positive score is a record.
        Assert.Equal(0, finished["PreviousScore"]!.GetValue<double>());
        Assert.True(finished["HasBeatenRecord"]!.GetValue<bool>());
        Assert.True(finished["HasNewMapUnlocked"]!.GetValue<bool>());
        Assert.Equal(GameConfigService.GetLocationAt(2).displayName, finished["MapUnlocked"]!.GetValue<string>());
        Assert.Equal(1, finished["StarsAchieved"]!.GetValue<int>());
        Assert.Equal(1, finished["ChallengesFinished"]!.GetValue<int>());
        Assert.InRange(finished["Duration"]!.GetValue<double>(), 1.9, 2.2);
        // Pins the size of the parameter set: a parameter added to the event or dropped from it
        // fails here even when the values above are right.
        Assert.Equal(15, finished.Count);
        var flow = P(4);
        Assert.Equal(1, flow["ChallengesFinished"]!.GetValue<int>());
        Assert.Equal(1, flow["StarsAchieved"]!.GetValue<int>());
        Assert.True(flow["AvgFPS"]!.GetValue<double>() > 0);

        // The group's type is the mode, a dot and the location id. Single also fails if the same
        // type were stored in two groups.
        var group = UserDataService.Data.Analytics!.GameStatistics!.Statistics!.Single(g => g.Type == "Singleplayer.apartment");
        var values = group.Statistics!.ToDictionary(s => s.N!, s => s.V);
        Assert.Equal(3f, values["HitObjectsCount"]);
        Assert.Equal(score, values["Points"]);
        // The challenge alone lasts 2 seconds and about 2 more were stepped before it, so the time
        // of the whole game must be above 2.
        Assert.True(values["PlayedTime"] > 2f);
        Assert.True(values.ContainsKey("PassedDistance"));
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void With_the_intake_out_of_reach_the_game_plays_on_and_its_events_wait_in_order()
    {
        // The script answers null to each request, which the client takes as an unreachable
        // backend.
        using var game = BackendGame.Scripted((_, _) => null);
        var host = game.Host;
        EnterApartment(host);
        Controller.StartTimeChallenge(1f);
        Controller.OnPropHit("apartment_vase");
        host.StepUntil(() => !Controller.IsTimeChallengeRunning, "the challenge ends", 300);
        // The frame count must grow by exactly the 600 steps, which shows that failing uploads
        // hold up no frame.
        var frame = Time.FrameCount;
        host.Step(600);
        Assert.Equal(frame + 600, Time.FrameCount);
        Leave(host);

        // Tried and kept: every upload failed as unreachable, nothing was dropped.
        Assert.True(game.Transport.Count(BackendOperations.SendAnalytics) >= 1);
        // The request count above matters for this check: without an attempted upload, a full
        // queue would prove nothing about failures.
        var names = QueuedAnalytics.Names;
        Assert.Equal(GameEvents, names.Where(n => GameEvents.Contains(n)));
        Assert.DoesNotContain(host.Warnings(), w => w.StartsWith("Analytics:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_second_game_of_an_installation_sends_no_game_loaded_but_opens_its_analytics_and_counts_another_level()
    {
        using var host = GameTestHost.CreateWithGameContent();
        EnterApartment(host);
        Leave(host);
        EnterApartment(host);
        Leave(host);

        // Both games ran on one host without a backend, so the queue holds the events of both.
        // "FTUE:GameLoaded" belongs to the installation and appears once, while the entering and
        // finishing events appear once per game.
        var names = QueuedAnalytics.Names;
        Assert.Equal(1, names.Count(n => n == "FTUE:GameLoaded"));
        Assert.Equal(2, names.Count(n => n == "Gameflow:EnteredGameplay"));
        Assert.Equal(2, names.Count(n => n == "Gameflow:FinishedGameplay"));
        // These two are running totals to which each game adds 1, unlike the mode and map below,
        // which hold the latest value.
        Assert.Equal(2, (int?)AnalyticsUserProperties.Get("Statistic:LevelsLaunched"));
        Assert.Equal(2, (int?)AnalyticsUserProperties.Get("Statistic:SessionsCount"));
        Assert.Equal("Singleplayer", (string?)AnalyticsUserProperties.Get("Status:Game:Mode"));
        Assert.Equal("Apartment", (string?)AnalyticsUserProperties.Get("Status:Game:Map"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_challenge_that_ties_the_best_score_beats_no_record_and_unlocks_no_map_at_a_location_with_stars()
    {
        using var host = GameTestHost.CreateWithGameContent();
        EnterApartment(host);
        var location = Controller.locationConfig!;
        location.PointsRequired1Star = 10;
        // A trial hit outside a challenge shows what one hit is worth. That value becomes the
        // stored high score and the running score is cleared, so the single hit in the challenge
        // ends in an exact tie whatever the prop's points are.
        Controller.OnPropHit("apartment_vase");
        var points = Controller.Score;
        UserDataService.CurrentLocationData().HighScore = points;
        Controller.ResetScore();

        Controller.StartTimeChallenge(1f);
        Controller.OnPropHit("apartment_vase");
        host.StepUntil(() => !Controller.IsTimeChallengeRunning, "the challenge ends", 300);

        var finished = QueuedAnalytics.Named("Gameplay:ChallengeFinished").Single();
        Assert.Equal(points, (int)finished["Score"]!);
        Assert.Equal(points, (float)finished["PreviousScore"]!);
        // A record needs a higher score than the stored one; an equal score is not enough.
        Assert.False((bool)finished["HasBeatenRecord"]!);
        Assert.False((bool)finished["HasNewMapUnlocked"]!);
        Assert.Equal(string.Empty, (string?)finished["MapUnlocked"]);
        Assert.Empty(QueuedAnalytics.Named("Gameplay:RoundFinished"));
    }

    [Fact]
    public void Online_rounds_report_the_rounds_and_wins_so_far_and_whether_this_one_was_won()
    {
        using var host = GameTestHost.CreateWithGameContent();
        EnterApartment(host, GameMode.Multiplayer);
        var challenge = Controller.TimeChallenge!;
        var completed = 0;
        challenge.Finished += _ => completed++;
        var localFirst = true;
        // The delegate reads localFirst when it is called, so changing that variable decides the
        // next round without replacing the delegate. The local player wins with 50 against 30 and
        // loses with 10 against 30.
        challenge.RoomScores = () => localFirst ? [("Me", 50, true), ("Boris", 30, false)] : [("Me", 10, true), ("Boris", 30, false)];

        // Plays one round: it starts, runs two steps, and then a single Tick of 5 seconds uses up
        // the round's whole time. What follows needs more frames, so the helper waits until the
        // Finished count has grown by one.
        void Round(bool won)
        {
            localFirst = won;
            var before = completed;
            challenge.Start(5f);
            host.Step(2);
            challenge.Tick(5f);
            host.StepUntil(() => completed == before + 1, "the round completes", 600);
        }

        Round(won: true);
        Round(won: false);

        Assert.Equal(2, QueuedAnalytics.Named("Gameplay:RoundStarted").Count);
        Assert.Equal([1, 2], QueuedAnalytics.Named("Gameplay:RoundStarted").Select(r => (int)r["RoundsCount"]!));
        var rounds = QueuedAnalytics.Named("Gameplay:RoundFinished");
        // The totals include the round being reported: the win gives (1, 1), and the loss raises
        // only the finished rounds, to (2, 1).
        Assert.Equal([(1, 1, true), (2, 1, false)], rounds.Select(r => ((int)r["RoundsFinished"]!, (int)r["RoundsWon"]!, (bool)r["IsRoundWon"]!)));
        Assert.All(rounds, r => Assert.Equal("Quickplay", (string?)r["Type"]));
        Assert.Equal(12, rounds[0].Count);
        Assert.Empty(QueuedAnalytics.Named("Gameplay:ChallengeStarted"));
        Assert.Empty(QueuedAnalytics.Named("Gameplay:ChallengeFinished"));

        // The closing event is expected only after leaving, and it carries the totals of the last
        // round, 2 finished and 1 won.
        Leave(host);
        var flow = QueuedAnalytics.Named("Gameflow:FinishedGameplay").Single();
        Assert.Equal((2, 1), ((int)flow["RoundsFinished"]!, (int)flow["RoundsWon"]!));
        Assert.Equal(10, flow.Count);
        Assert.Equal(4, QueuedAnalytics.Named("Gameflow:EnteredGameplay").Single().Count);
    }

    [Fact]
    public void A_second_online_game_counts_its_rounds_afresh_and_keeps_the_best_round_score_of_the_run()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // Both scores beat the other player's 10, so each game has one won round. Counters carried
        // over from the first game would make the second report (2, 2, true).
        int[] scores = [80, 20];
        for (var g = 0; g < 2; g++)
        {
            EnterApartment(host, GameMode.Multiplayer);
            var challenge = Controller.TimeChallenge!;
            var done = false;
            challenge.Finished += _ => done = true;
            // A copy made in each pass. The lambda below captures this variable and not the loop
            // counter, which changes before the next game.
            var score = scores[g];
            challenge.RoomScores = () => [("Me", score, true), ("Boris", 10, false)];
            challenge.Start(5f);
            host.Step(2);
            challenge.Tick(5f);
            host.StepUntil(() => done, "the round completes", 600);
            Leave(host);
        }
        var rounds = QueuedAnalytics.Named("Gameplay:RoundFinished");
        Assert.Equal([(1, 1, true), (1, 1, true)], rounds.Select(r => ((int)r["RoundsFinished"]!, (int)r["RoundsWon"]!, (bool)r["IsRoundWon"]!)));
        // Both events must name the first round's score as best: the lower second score does not
        // replace it, and entering a new game does not clear it.
        Assert.Equal([(int)rounds[0]["Score"]!, (int)rounds[0]["Score"]!], rounds.Select(r => (int)r["BestScore"]!));
    }

    [Fact]
    public void The_processor_counts_hits_and_samples_the_distance_the_cat_walks_once_a_second()
    {
        using var host = GameTestHost.CreateWithGameContent();
        EnterApartment(host);
        var processor = Dependencies.Load<AnalyticsGameProcessor>()!;
        Assert.Equal("Singleplayer.apartment", processor.StatisticsType);
        for (var i = 0; i < 3; i++) Controller.OnPropHit("apartment_vase");
        Assert.Equal(3, processor.HitCount);

        // The routine samples once a second of game time.
        host.Step(130);
        // The 130 steps are a little over 2 seconds, so the routine has sampled at least once and
        // written the group without a call from the test.
        var group = UserDataService.Data.Analytics!.GameStatistics!.Statistics!.Single(g => g.Type == processor.StatisticsType);
        Assert.Contains(group.Statistics!, v => v.N == "PassedDistance");
        Assert.Contains(group.Statistics!, v => v is { N: "HitObjectsCount", V: 3f });

        // Standing still adds nothing; a step of one unit adds one.
        var cat = CharacterRootController.Local!;
        // This first call takes in whatever the cat moved since the last automatic sample, so the
        // next one starts from a known position and must add 0.
        processor.Sample();
        var still = processor.Distance;
        processor.Sample();
        Assert.Equal(still, processor.Distance);
        cat.Transform.Position += new Vector3(1f, 0f, 0f);
        processor.Sample();
        // Compared to three decimals because the distance is a sum of floats.
        Assert.Equal(still + 1f, processor.Distance, 3);

        // A missing location leaves the part after the dot empty and does not throw.
        Assert.Equal("Singleplayer.", AnalyticsGameProcessor.TypeOf(GameMode.Singleplayer, null));
        Assert.Equal("Multiplayer.laundry", AnalyticsGameProcessor.TypeOf(GameMode.Multiplayer, "laundry"));
    }
}
