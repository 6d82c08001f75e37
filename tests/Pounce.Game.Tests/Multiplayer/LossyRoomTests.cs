using System.Globalization;
using CommonUtils;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.Multiplayer;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Game.Tests.Multiplayer.TimedRoom;

namespace Pounce.Game.Tests.Multiplayer;

/// <summary>
/// Two whole games in one timed apartment room, each behind a poor link of its own (delay, jitter, loss, reordering
/// and outages, seeded), played in real time: the props, the cats, the scores and the NPCs agree on both screens,
/// a short outage is lived through and a long one ends the round with the connection dialog.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class LossyRoomTests
{
    private static GameController Controller() => Dependencies.Load<GameController>()!;

    private static TimeChallengeController Challenge() => Controller().TimeChallenge!;

    private static bool Running(GameWindow w) => w.Get(_ => Dependencies.ExistsUnique<GameController>() && Controller().TimeChallenge is { IsRunning: true, ShowingSummary: false });

    private static bool ShowingSummary(GameWindow w) => w.Get(_ => Dependencies.ExistsUnique<GameController>() && Challenge().ShowingSummary);

    private static MultiplayerSummaryView Summary() => Dependencies.Load<MultiplayerSummaryViewContainer>()!.multiplayerSummaryView!;

    private static bool ConnectionDialogShown(GameWindow w) => w.Get(_ => Dependencies.Load<MultiplayerConnectionIssueViewContainer>() is { view: { IsShown: true } });

    private static MovableObjectsSynchronizationBatch Batch() => EngineObject.FindObjectOfType<MovableObjectsSynchronizationBatch>()!;

    /// <summary>Every prop of the room's batch: whether it is there, where it is, the height of its centre of mass and whether it moves.</summary>
    private static (bool Active, Vector3 Position, float Bottom, bool Moving)[] Props(GameWindow w)
        => w.Get(_ => Batch().Bodies.Select(b => (b.GameObject.ActiveInHierarchy, b.Position, b.WorldCenterOfMass.Y,
            b.Velocity.Magnitude > 0.05f || b.AngularVelocity.Magnitude > 0.1f)).ToArray());

    /// <summary>
    /// The props whose places differ by more than 10 cm between the two screens (both showing them, the master's at
    /// rest: one still on its way, knocked by a passing NPC, say, is where its last update put it on the other screen).
    /// </summary>
    private static List<string> Disagreements(GameWindow master, GameWindow b, HashSet<int>? skip = null)
    {
        var onA = Props(master);
        var onB = Props(b);
        var names = master.Get(_ => Batch().Bodies.Select(x => x.Name).ToArray());
        var off = new List<string>();
        for (var i = 0; i < onA.Length; i++)
        {
            if (!onA[i].Active || !onB[i].Active || onA[i].Moving || skip?.Contains(i) == true) continue;
            var gap = (onA[i].Position - onB[i].Position).Magnitude;
            if (gap > 0.1f) off.Add(string.Create(CultureInfo.InvariantCulture, $"{names[i]} {gap:0.00} m apart ({onA[i].Position} / {onB[i].Position})"));
        }
        return off;
    }

    /// <summary>Props whose centre lies under the floor (or, for one built lower, under where it was built).</summary>
    private static List<string> Sunk(GameWindow w, float[] startBottoms)
    {
        var now = Props(w);
        var names = w.Get(_ => Batch().Bodies.Select(x => x.Name).ToArray());
        var sunk = new List<string>();
        for (var i = 0; i < now.Length; i++)
        {
            if (!now[i].Active) continue;
            if (now[i].Bottom < MathF.Min(startBottoms[i], 0f) - 0.01f)
                sunk.Add(string.Create(CultureInfo.InvariantCulture, $"{w.Name}: {names[i]} down to {now[i].Bottom:0.00}"));
        }
        return sunk;
    }

    private static int OwnCatView(GameWindow w) => w.Get(_ => CharacterRootController.Local!.View!.ViewId);

    private static Vector3 OwnCat(GameWindow w) => w.Get(_ => CharacterRootController.Local!.rigidBody!.Position);

    private static Vector3 CopyOfCat(GameWindow w, int viewId) => w.Get(_ => CopyRoot(viewId).rigidBody!.Position);

    private static CharacterRootController CopyRoot(int viewId)
        => ((GameObject)MultiplayerNetwork.Client.FindView(viewId)!.Instance!).GetComponent<CharacterRootController>()!;

    /// <summary>What a cat's copy is doing, for a failure's message.</summary>
    private static string CopyState(GameWindow w, int viewId) => w.Get(_ =>
    {
        var copy = CopyRoot(viewId);
        return string.Create(CultureInfo.InvariantCulture,
            $"target {copy.networkPosition}, snaps {copy.BehindSnaps}, kinematic {copy.rigidBody!.IsKinematic}, state {copy.MoveState}, parent {copy.Transform.Parent?.Name ?? "none"}, velocity {copy.rigidBody.Velocity}");
    });

    private static string OwnState(GameWindow w) => w.Get(_ =>
    {
        var cat = CharacterRootController.Local!;
        return string.Create(CultureInfo.InvariantCulture, $"state {cat.MoveState}, kinematic {cat.rigidBody!.IsKinematic}, parent {cat.Transform.Parent?.Name ?? "none"}, transform {cat.Transform.Position}");
    });

    private static int ScoreOn(GameWindow w, string who)
        => w.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.Players.Single(p => p.NickName == who).GetPlayerData<int>(PlayerPropertyKeys.Score));

    /// <summary>Every NPC's every layer by its current state's name, NPCs in id order.</summary>
    private static string NpcStates(GameWindow w) => w.Get(_ => string.Join(" | ", Dependencies.Load<NPCsFactory>()!.Npcs.OrderBy(n => n.data.templateId, StringComparer.Ordinal)
        .Select(n => n.data.templateId + ": " + string.Join(", ", n.stateMachine.stateLayers.Select(l => ((EngineObject)l!.CurrentState).Name)))));

    private static (OnlineFixture Online, GameWindow A, GameWindow B) Room(LinkConditions link)
    {
        var online = new OnlineFixture { RealTime = true };
        var a = online.Window("Anna", link: link);
        var b = online.Window("Boris", link: link with { Seed = link.Seed + 1 });
        IntoTheRoom(online, a, b);
        online.StepUntil(() => Running(a) && Running(b), "the round runs on both", 3000);
        return (online, a, b);
    }

    public static TheoryData<int, int, double, double, int, bool> Links() => new()
    {
        // delay ms, jitter ms, loss, reordering, seed, a 3 s outage of Boris's link first
        { 120, 10, 0.02, 0.0, 11, true },
        { 200, 20, 0.05, 0.25, 23, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Over_a_poor_link_the_props_the_cats_the_scores_and_the_npcs_agree_on_both_screens(int delayMs, int jitterMs, double loss, double reorder, int seed, bool outage)
    {
        var link = new LinkConditions { DelayMs = delayMs, JitterMs = jitterMs, Loss = loss, Reorder = reorder, Seed = seed };
        var (online, a, b) = Room(link);
        using var _ = online;
        var startBottoms = Props(a).Select(p => p.Bottom).ToArray();

        if (outage)
        {
            online.Relay(b).StartOutage(TimeSpan.FromSeconds(3));
            online.StepUntil(() => !online.Relay(b).InOutage, "Boris's link is back", 600);
            online.StepSeconds(2f);
            Assert.False(ConnectionDialogShown(a) || ConnectionDialogShown(b));
            Assert.True(Running(a) && Running(b), "the round runs on after the outage");
            Assert.Equal(2, b.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.PlayerCount));
            Assert.Equal(2, a.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.PlayerCount));
            // The round trip is measured again at once: two legs of the delay each way, not the outage's seconds.
            online.StepUntil(() => b.Get(_ => MultiplayerNetwork.Client.Ping) < 2 * (2 * delayMs + 2 * jitterMs) + 150, "Boris's round trip is right again", 180);
        }

        // Both cats play: they run the apartment's route and knock whatever they pass, the same props as often as not.
        var bots = new[] { a, b }.Select(w => (Window: w, Bot: w.Get(_ => new GameObject("Bot").AddComponent<BotInputSource>().GameObject))).ToArray();
        online.StepSeconds(12f);
        foreach (var (w, bot) in bots) w.Do(_ => EngineObject.Destroy(bot));
        Assert.True(a.Get(_ => Controller().Score) + b.Get(_ => Controller().Score) > 0, "the cats knocked something");

        // Two seconds after the cats stop (a passing NPC may shove one: then from the shove on), each one's copy on
        // the other screen comes to stand within half a metre of it.
        var standing = 0;
        online.StepUntil(() =>
        {
            var still = a.Get(_ => CharacterRootController.Local!.rigidBody!.Velocity.Magnitude) < 0.05f
                && b.Get(_ => CharacterRootController.Local!.rigidBody!.Velocity.Magnitude) < 0.05f;
            standing = still ? standing + 1 : 0;
            return standing >= 120;
        }, "both cats stand for two seconds", 1800);
        var annaView = OwnCatView(a);
        var borisView = OwnCatView(b);
        // A copy held off its spot by something the other screen has not moved out of the way yet snaps onto it
        // once that clears: it gets up to three seconds to do so.
        bool CopiesClose() => (OwnCat(a) - CopyOfCat(b, annaView)).Magnitude < 0.5f && (OwnCat(b) - CopyOfCat(a, borisView)).Magnitude < 0.5f;
        for (var round = 0; round < 180 && !CopiesClose(); round++) online.Step(1);
        Assert.True((OwnCat(a) - CopyOfCat(b, annaView)).Magnitude < 0.5f,
            $"Anna's cat {OwnCat(a)} ({OwnState(a)}), its copy on Boris's screen {CopyOfCat(b, annaView)} ({CopyState(b, annaView)})");
        Assert.True((OwnCat(b) - CopyOfCat(a, borisView)).Magnitude < 0.5f,
            $"Boris's cat {OwnCat(b)} ({OwnState(b)}), its copy on Anna's screen {CopyOfCat(a, borisView)} ({CopyState(a, borisView)})");

        // The props come to rest in the same places on both screens, none of them in the floor.
        online.StepUntil(() => Disagreements(a, b).Count == 0, "the props lie alike on both screens", 900);

        // The round ends. A prop that moved on either screen in its last half second (an NPC walked into it) may
        // still be on its way on the other when the summary stops play: the others are compared.
        var before = (A: Props(a), B: Props(b));
        foreach (var w in new[] { a, b }) w.Do(_ => Challenge().Tick(Challenge().RemainingSeconds - 0.5f));
        online.StepUntil(() => ShowingSummary(a) && ShowingSummary(b), "both show the summary", 600);
        var after = (A: Props(a), B: Props(b));
        var late = Enumerable.Range(0, after.A.Length)
            .Where(i => (after.A[i].Position - before.A[i].Position).Magnitude > 0.01f || (after.B[i].Position - before.B[i].Position).Magnitude > 0.01f)
            .ToHashSet();
        Assert.True(late.Count <= Math.Max(5, after.A.Length / 5), $"{late.Count} props were still moving as the round ended");
        var off = Disagreements(a, b, late);
        Assert.True(off.Count == 0, "at the summary: " + string.Join("; ", off));
        var sunk = Sunk(a, startBottoms).Concat(Sunk(b, startBottoms)).ToList();
        Assert.True(sunk.Count == 0, string.Join("; ", sunk));

        // Every screen's summary has both players: its own with its own score, the other's as far as it had heard
        // (points scored in the last round trip before the end may still have been on their way). Then the scores
        // reach both, once each.
        var scores = new Dictionary<string, int> { ["Anna"] = a.Get(_ => Controller().Score), ["Boris"] = b.Get(_ => Controller().Score) };
        foreach (var (w, own, other) in new[] { (a, "Anna", "Boris"), (b, "Boris", "Anna") })
        {
            var rows = w.Get(_ => Summary().tableItems.Take(3).Select(r => (Name: r!.nameLabel!.Text, Score: r.scoreLabel!.Text)).ToArray());
            var ownRow = Assert.Single(rows, r => r.Name.EndsWith(own, StringComparison.Ordinal));
            var otherRow = Assert.Single(rows, r => r.Name.EndsWith(other, StringComparison.Ordinal));
            Assert.Equal(scores[own].ToString(CultureInfo.InvariantCulture), ownRow.Score);
            Assert.InRange(int.Parse(otherRow.Score, CultureInfo.InvariantCulture), 0, scores[other]);
            Assert.Equal(string.Empty, rows[2].Name);
        }
        online.StepUntil(() => ScoreOn(b, "Anna") == scores["Anna"] && ScoreOn(a, "Boris") == scores["Boris"]
            && ScoreOn(a, "Anna") == scores["Anna"] && ScoreOn(b, "Boris") == scores["Boris"], "the scores agree", 300);
        online.StepUntil(() => NpcStates(a) == NpcStates(b), "the NPCs stand in the same states", 300);
    }

    [Fact]
    public void An_outage_longer_than_the_time_out_ends_the_dropped_players_round_with_the_dialog_and_no_summary()
    {
        var (online, a, b) = Room(new LinkConditions { DelayMs = 120, JitterMs = 10, Loss = 0.02, Seed = 5 });
        using var _ = online;
        online.Relay(b).StartOutage(TimeSpan.FromSeconds(8));
        online.StepUntil(() => ConnectionDialogShown(b), "Boris is told the connection is lost", 900);
        Assert.False(Running(b), "Boris's round stopped with the dialog");
        Assert.False(ShowingSummary(b));
        Assert.Contains(b.Get(h => h.LogLines.Lines.Select(l => l.Message).ToArray()), m => m.Contains("Disconnected by cause: ClientTimeout", StringComparison.Ordinal));

        // Anna plays on alone; her round's end finds Boris gone, and his screen never shows an empty summary.
        online.StepUntil(() => a.Get(_ => MultiplayerNetwork.Client.CurrentRoom!.PlayerCount) == 1, "Anna sees Boris leave", 900);
        Assert.True(Running(a));
        a.Do(_ => Challenge().Tick(Challenge().RemainingSeconds - 0.5f));
        online.StepUntil(() => ShowingSummary(a), "Anna's summary", 300);
        Assert.Equal("1. Anna", a.Get(_ => Summary().tableItems[0]!.nameLabel!.Text));
        online.StepUntil(() => !online.Relay(b).InOutage, "the link is back", 600);
        online.StepSeconds(1f);
        Assert.False(ShowingSummary(b));
        Assert.False(b.Get(_ => Summary().IsShown));
        Assert.True(ConnectionDialogShown(b));
    }
}
