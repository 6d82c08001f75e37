/*
 * Takes several game windows on one room server through the cycle of a timed round: countdown,
 * play, summary and the next countdown. Tests bring players in with IntoTheRoom or Join, wait
 * until Running holds, and end the round with RunOut or the development key. Most small helpers
 * resolve the current game's objects through Dependencies at each call and belong inside a
 * window's Do or Get, while Running and TableRows take the window and enter it themselves. Round
 * state has to cross the server, so checks on another window wait with StepUntil.
 */
using CommonUtils;
using DependencyInjection;
using GameLogic.Multiplayer;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using StatisticsModule;
using static Pounce.Game.Tests.Multiplayer.Menu;
using static Pounce.Game.Tests.Multiplayer.TimedRoom;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>Rounds in a timed room between whole games on loopback: the shared countdown, the summary, the rewards and the next round.</summary>
[Collection(OnlineCollection.Name)]
public sealed class RoundTests
{
    private static GameController Controller() => Dependencies.Load<GameController>()!;

    private static TimeChallengeController Challenge() => Controller().TimeChallenge!;

    /// <summary>
    /// False when the container or its view is missing, so it can be polled before a window has its
    /// location ready. Summary has no such guard and needs the location's views to exist.
    /// </summary>
    private static bool CountingDown() => Dependencies.Load<CountdownViewContainer>() is { view: { } v } && v.IsShown;

    private static MultiplayerSummaryView Summary() => Dependencies.Load<MultiplayerSummaryViewContainer>()!.multiplayerSummaryView!;

    /// <summary>
    /// Checks that a single GameController exists before loading it, since a wait may poll while
    /// there is none. A round whose summary is up does not count as running.
    /// </summary>
    private static bool Running(GameWindow w) => w.Get(_ => Dependencies.ExistsUnique<GameController>() && Controller().TimeChallenge is { IsRunning: true, ShowingSummary: false });

    /// <summary>Lets the round run out on every window: the clock jumps to half a second before the end and then runs.</summary>
    private static void RunOut(OnlineFixture online, params GameWindow[] windows)
    {
        // With 60 s left this ticks 59.5 s, and ordinary steps play out the rest, so the round
        // ends by its normal path. Each window's clock is moved separately, and each must have
        // more than half a second left or the tick would be negative.
        foreach (var w in windows) w.Do(_ => Challenge().Tick(Challenge().RemainingSeconds - 0.5f));
        online.StepUntil(() => windows.All(w => w.Get(_ => Challenge().ShowingSummary)), "every window shows the summary");
    }

    [Fact]
    public void The_second_ready_counts_down_on_both_the_summary_ranks_by_score_the_master_writes_the_winner_and_the_next_round_follows()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna");
        var b = online.Window("Boris");
        IntoTheRoom(online, a);
        // Alone in the room the master prepares nothing.
        online.Step(120);
        Assert.False(a.Get(_ => CountingDown() || Challenge().IsRunning));

        Join(online, b);
        online.StepUntil(() => a.Get(_ => CountingDown()) && b.Get(_ => CountingDown()), "both count down");
        Assert.False(Running(a) || Running(b));
        online.StepUntil(() => Running(a) && Running(b), "the round runs on both");
        var length = a.Get(_ => Controller().locationConfig!.TimeChallengeSec);
        // The countdown must not eat into the round: B still has the full length, less at most one
        // second for the steps spent waiting.
        Assert.InRange(b.Get(_ => Challenge().RemainingSeconds), length - 1f, length);

        a.Do(_ => Controller().AddScore(50));
        b.Do(_ => Controller().AddScore(30));
        int ScoreOn(GameWindow w, string who) => w.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.Players.Single(p => p.NickName == who).GetPlayerData<int>(PlayerPropertyKeys.Score));
        // All four pairs are awaited, each player's own score included, because the ranking in the
        // summary depends on what each window has received.
        online.StepUntil(() => ScoreOn(a, "Boris") == 30 && ScoreOn(b, "Anna") == 50 && ScoreOn(a, "Anna") == 50 && ScoreOn(b, "Boris") == 30, "the scores reached both");

        // Taken before the round ends, so that the later comparison counts only refusals caused by
        // ending it.
        var refusedBefore = online.Server.Server.Stats.DroppedNotMaster;
        RunOut(online, a, b);
        foreach (var w in new[] { a, b })
        {
            w.Do(_ =>
            {
                var summary = Summary();
                Assert.True(summary.IsShown);
                // The table has eight rows whatever the number of players; the third is checked to
                // be blank when only two play.
                Assert.Equal(8, summary.tableItems.Length);
                Assert.Equal("1. Anna", summary.tableItems[0]!.nameLabel!.Text);
                Assert.Equal("50", summary.tableItems[0]!.scoreLabel!.Text);
                Assert.Equal("2. Boris", summary.tableItems[1]!.nameLabel!.Text);
                Assert.Equal("30", summary.tableItems[1]!.scoreLabel!.Text);
                Assert.Equal(string.Empty, summary.tableItems[2]!.nameLabel!.Text);
                Assert.True(TimePause.IsPaused);
                // Each window keeps its own statistics, so both count one finished round, while
                // only Anna's counts a win.
                Assert.Equal(1, StatisticsRecorder.Get(StatisticsRecorder.MultiplayerRoundsFinished));
            });
        }
        Assert.Equal(1, a.Get(_ => StatisticsRecorder.Get(StatisticsRecorder.MultiplayerRoundsWon)));
        Assert.Equal(0, b.Get(_ => StatisticsRecorder.Get(StatisticsRecorder.MultiplayerRoundsWon)));
        online.StepUntil(() => b.Get(_ => NetworkRoom.GetRoomProperty<string>(RoomPropertyKeys.LastWinner)) == "Anna", "the winner reached B");
        // Only the master wrote the winner: Boris never tried a room write (his client would refuse it) and the server refused none.
        Assert.Equal(refusedBefore, online.Server.Server.Stats.DroppedNotMaster);
        Assert.False(b.Get(h => h.LogLines.Lines.Any(l => l.Message.Contains("Only the master client may change room properties", StringComparison.Ordinal))));

        // Three seconds of real time later the summary goes and the master's next round counts down on both.
        online.StepUntil(() => a.Get(_ => CountingDown()) && b.Get(_ => CountingDown()), "the next round counts down on both", 600);
        Assert.False(a.Get(_ => Summary().IsShown) || b.Get(_ => Summary().IsShown));
        // The score of 50 from the first round must be gone by the time the next countdown shows.
        Assert.Equal(0, a.Get(_ => Controller().Score));
        online.StepUntil(() => Running(a) && Running(b), "the second round runs on both");
    }

    [Fact]
    public void A_player_ready_during_a_round_starts_with_the_time_left_and_one_ready_during_the_summary_waits_for_the_next_round()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna");
        var b = online.Window("Boris");
        var c = online.Window("Chloe");
        IntoTheRoom(online, a, b);
        online.StepUntil(() => Running(a) && Running(b), "the round runs");
        // Moves only A's clock ahead by 10 s, so that a late player given the full length can be
        // told from one given A's time.
        a.Do(_ => Challenge().Tick(10f));

        Join(online, c);
        online.StepUntil(() => Running(c), "C joins the running round");
        var left = a.Get(_ => Challenge().RemainingSeconds);
        // If A has 40 s left, C may have 39.5 to 40.1. The margin allows for the steps between the
        // two clocks, yet a start at full length would miss it by about 10 s.
        Assert.InRange(c.Get(_ => Challenge().RemainingSeconds), left - 0.5f, left + 0.1f);
        Assert.False(c.Get(_ => CountingDown()));

        // The round ends; C leaves and comes back while the master shows the summary: no start with 0 s left.
        RunOut(online, a, b, c);
        // C stays connected and in the room: leaving is imitated by lowering the ready flag,
        // ending C's own challenge and raising the flag again. The steps in between let the
        // lowered flag reach the others, so that raising it counts as a change.
        c.Do(_ => MultiplayerNetwork.Client.LocalPlayer.SetPlayerData(PlayerPropertyKeys.IsReady, false));
        online.Step(5);
        c.Do(_ => Challenge().EndQuietly());
        c.Do(_ => MultiplayerNetwork.Client.LocalPlayer.SetPlayerData(PlayerPropertyKeys.IsReady, true));
        online.Step(30);
        // Confirms that the 30 steps fell within the summary; otherwise C not running would say
        // nothing about becoming ready at that moment.
        Assert.True(a.Get(_ => Challenge().ShowingSummary));
        Assert.False(Running(c));
        online.StepUntil(() => c.Get(_ => CountingDown()), "C counts down with the next round", 600);
        online.StepUntil(() => Running(a) && Running(b) && Running(c), "all three play the next round");
    }

    /// <summary>
    /// Rows not in use stay in the array but are inactive, so they are filtered out. ToArray runs
    /// the query inside Get; a lazy result would be evaluated after the window had been left.
    /// </summary>
    private static string[] TableRows(GameWindow w) => w.Get(_ => Dependencies.Load<HUDViewContainer>()!.view!.scoreTableView!.playerScoreViews
        .Where(r => r!.GameObject.ActiveSelf).Select(r => r!.nameLabel!.Text).ToArray());

    [Fact]
    public void The_development_key_on_a_player_who_is_not_the_master_ends_the_round_through_the_master_for_every_window()
    {
        // The room server drops a non-master's end of the round itself; this one lets it through, so the
        // game's own check is what stands between a forged end and the round.
        using var online = new OnlineFixture(new Pounce.Multiplayer.Server.RoomServerSettings { MasterOnlyEventCodes = [1, 2] });
        var a = online.Window("Anna");
        var b = online.Window("Boris");
        IntoTheRoom(online, a, b);
        online.StepUntil(() => Running(a) && Running(b), "the round runs on both");

        // A forged end of the round from Boris is dropped: only the master ends it.
        var rejected = a.Get(_ => NetworkValues.RejectedUpdates);
        // The client accepts the call, so nothing on Boris's side stops the event and the refusal
        // has to come from Anna's game.
        b.Do(_ => Assert.True(MultiplayerNetwork.Client.RaiseEvent(MultiplayerEventController.FinishTimeChallengeCode, null, new Pounce.Multiplayer.RaiseEventOptions())));
        online.Deliver(b, a);
        // The counter going up by exactly one shows that the event arrived and was rejected; a
        // round still running could also mean that it had not come yet.
        Assert.Equal(rejected + 1, a.Get(_ => NetworkValues.RejectedUpdates));
        Assert.True(Running(a));

        // The same player now uses the key, which ends the round for both windows where his own
        // event could not.
        b.Do(h => h.Input.Tap(KeyCode.T));
        online.StepUntil(() => a.Get(_ => Challenge().ShowingSummary) && b.Get(_ => Challenge().ShowingSummary), "both windows show the summary");
        foreach (var w in new[] { a, b })
        {
            Assert.True(w.Get(_ => Summary().IsShown));
            Assert.Equal(1, w.Get(_ => StatisticsRecorder.Get(StatisticsRecorder.MultiplayerRoundsFinished)));
        }
        // A second press during the summary ends nothing more.
        a.Do(h => h.Input.Tap(KeyCode.T));
        online.Step(10);
        // A second finish would have raised the count to 2.
        Assert.Equal(1, a.Get(_ => StatisticsRecorder.Get(StatisticsRecorder.MultiplayerRoundsFinished)));
    }

    [Fact]
    public void After_a_dropped_connection_the_score_table_no_longer_lists_the_players_who_were_there()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna");
        var b = online.Window("Boris");
        IntoTheRoom(online, a, b);
        online.StepUntil(() => TableRows(a).Length == 2 && TableRows(b).Length == 2, "both tables list both players");

        a.Do(_ => MultiplayerNetwork.Client.Disconnect());
        online.StepUntil(() => a.Get(_ => MultiplayerNetwork.Client.State == Pounce.Multiplayer.ClientState.Disconnected), "Anna's connection is gone");
        // Steps Anna's window alone once more, so her table can react to the disconnected state
        // before it is read.
        a.Step();
        Assert.Empty(TableRows(a));
        // Boris learns of the departure through the server, so his table is awaited, whereas
        // Anna's is checked after a single step.
        online.StepUntil(() => TableRows(b).Length == 1, "Boris's table drops Anna");
        // Boris moves up to rank 1, and the rank is joined to the name by a no-break space, so an
        // ordinary space here would fail the comparison.
        Assert.Equal(["1.\u00A0Boris"], TableRows(b));
    }
}
