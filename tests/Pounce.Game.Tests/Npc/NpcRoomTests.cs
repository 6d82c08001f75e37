using DependencyInjection;
using GameLogic;
using GameLogic.Multiplayer;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Tests.Multiplayer;
using Pounce.Game.Tests.StateMachine;
using Pounce.Multiplayer;
using Pounce.Testing;
using static Pounce.Game.Tests.Multiplayer.TimedRoom;

namespace Pounce.Game.Tests.Npc;

/// <summary>
/// The apartment's owner in a timed room between whole games on loopback: the master's copy thinks, every copy
/// follows it, forged calls are dropped, and the logic moves with the master role.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class NpcRoomTests
{
    private const string LayerName = "Behaviour";

    /// <summary>What one window sees of its copy of the owner: the layer's moves since the last clear and a probe transition.</summary>
    private sealed class OwnerCopy
    {
        public required SpawnedNpc Npc;
        public required StateLayerMono Layer;
        public required ProbeCondition Probe;
        public required TransitionMono ProbeTransition;
        public readonly List<string> Moves = new();

        public Transform MoveTarget => Npc.stateMachine.parametersProvider!.Get<TransformDynamicParameterMono>("Move Target")!.Value!;

        public NetworkView View => Npc.Root!.GetComponent<NpcRoot>()!.npcNetworkView!;
    }

    private static NPCsFactory Factory() => Dependencies.Load<NPCsFactory>()!;

    private static bool OwnerRuns(GameWindow w) => w.Get(_ => Dependencies.ExistsUnique<NPCsFactory>() && Factory().GetNpc(HouseholdNpcs.OwnerId) is { } npc
        && npc.Root is { ActiveInHierarchy: true } && npc.stateMachine.ActiveLayers.Count > 0 && npc.view.IsAlive() && npc.view.Transform.Parent == npc.Root.Transform);

    /// <summary>Every NPC of the room's table has come in this window, its view attached and its machine running.</summary>
    private static bool AllRun(GameWindow w) => w.Get(_ => Dependencies.ExistsUnique<NPCsFactory>() && Factory().Npcs.Count() == Factory().LocationNpcs.Count
        && Factory().Npcs.All(npc => npc.Root is { ActiveInHierarchy: true } && npc.stateMachine.ActiveLayers.Count > 0 && npc.view.IsAlive()));

    /// <summary>
    /// The room's round runs in this window: the level restore of its preparation, which starts every NPC afresh on
    /// its own client, is behind it (the first round is prepared when the second player is ready).
    /// </summary>
    private static bool RoundRuns(GameWindow w) => w.Get(_ => Dependencies.ExistsUnique<GameController>()
        && Dependencies.Load<GameController>()!.TimeChallenge is { IsRunning: true, ShowingSummary: false });

    /// <summary>
    /// Adds the same last transition to the owner's behaviour layer on every copy (so every index stays the same): from any
    /// state to "Watch Cat" when its probe condition says so. Each copy's machine starts again to take it up; the
    /// master's restart then leads every copy the same way.
    /// </summary>
    private static OwnerCopy Watch(GameWindow w) => w.Get(_ =>
    {
        var npc = Factory().GetNpc(HouseholdNpcs.OwnerId)!;
        var layer = npc.stateMachine.stateLayers.Single(l => l!.Name == LayerName)!;
        var probeObject = new GameObject("Probe");
        probeObject.Transform.SetParent(layer.Transform, false);
        var probe = probeObject.AddComponent<ProbeCondition>();
        var transition = probeObject.AddComponent<TransitionMono>();
        transition.condition = probe;
        transition.stateTo = layer.GetComponentsInChildren<StateMonoBase>(true).Single(s => s.Name == "Watch Cat");
        layer.transitions = [.. layer.transitions, transition];
        var copy = new OwnerCopy { Npc = npc, Layer = layer, Probe = probe, ProbeTransition = transition };
        npc.stateMachine.Stop();
        npc.stateMachine.Start();
        layer.Transitioned += t => copy.Moves.Add(((EngineObject)t).Name);
        return copy;
    });

    private static List<string> Moves(GameWindow w, OwnerCopy copy) => w.Get(_ => copy.Moves.ToList());

    private static (OnlineFixture Online, GameWindow[] Windows, OwnerCopy[] Copies) Room(int players)
    {
        var online = new OnlineFixture();
        var windows = Enumerable.Range(0, players).Select(i => online.Window(new[] { "Anna", "Boris", "Chloe" }[i])).ToArray();
        // The first round starts with the second player, and its level restore is behind the first two before a third
        // comes (who joins the running round with the time left, no restore).
        IntoTheRoom(online, windows[0], windows[1]);
        online.StepUntil(() => RoundRuns(windows[0]) && RoundRuns(windows[1]), "the round runs");
        foreach (var joiner in windows[2..]) Join(online, joiner);
        online.StepUntil(() => windows.All(OwnerRuns), "the owner walks in every window");
        var copies = windows.Select(Watch).ToArray();
        // The copies are in step once the master's moves have reached everyone (it also takes up the probe).
        // Calls sent before a copy started again may still arrive; once all the master sent has, every copy starts counting afresh.
        online.Step(30);
        online.Deliver(windows[0], windows[1..]);
        for (var i = 0; i < players; i++) windows[i].Do(_ => copies[i].Moves.Clear());
        return (online, windows, copies);
    }

    private static void SameMovesEverywhere(OnlineFixture online, GameWindow[] windows, OwnerCopy[] copies, string what)
        => online.StepUntil(() => windows.Select((w, i) => Moves(w, copies[i])).All(m => m.SequenceEqual(Moves(windows[0], copies[0]))), what);

    [Fact]
    public void The_masters_owner_is_a_room_object_every_copy_gets_its_view_and_only_the_master_tests_its_conditions()
    {
        var (online, w, copies) = Room(3);
        using var _ = online;
        foreach (var (window, i) in w.Select((x, i) => (x, i)))
        {
            window.Do(_ =>
            {
                var view = copies[i].View;
                Assert.Equal(0, view.CreatorActorNumber);
                Assert.Equal(HouseholdNpcs.OwnerId, view.InstantiationData![0]);
                // Every NPC of the room's table came, each once: the owner, the dog and the child at the room's quality.
                Assert.Equal(Factory().LocationNpcs.Select(n => n.templateId).Order(StringComparer.Ordinal), Factory().Npcs.Select(n => n.data.templateId).Order(StringComparer.Ordinal));
                Assert.Contains(Factory().Npcs, n => n.data.templateId == HouseholdNpcs.DogId);
                Assert.Equal(HouseholdNpcs.OwnerViewId, copies[i].Npc.data.viewTemplateId);
            });
        }

        // The master's probe fires once: each copy moves to "Watch Cat" exactly once, and the others never asked.
        w[0].Do(_ => copies[0].Probe.met = true);
        w[0].Step();
        w[0].Do(_ => copies[0].Probe.met = false);
        online.StepUntil(() => w.Select((x, i) => Moves(x, copies[i])).All(m => m.Contains("Probe")), "the probe's move reaches every copy");
        online.Step(30);
        SameMovesEverywhere(online, w, copies, "the copies stay in step");
        // No frame runs between these reads: every copy stands in the master's state.
        var masterState = w[0].Get(_ => ((EngineObject)copies[0].Layer.CurrentState).Name);
        for (var i = 0; i < w.Length; i++)
        {
            Assert.Equal(1, Moves(w[i], copies[i]).Count(m => m == "Probe"));
            Assert.Equal(i == 0, w[i].Get(_ => copies[i].Probe.Tests > 0));
            Assert.Equal(masterState, w[i].Get(_ => ((EngineObject)copies[i].Layer.CurrentState).Name));
        }
    }

    [Fact]
    public void A_moving_target_on_the_master_moves_the_copies_and_a_creep_goes_out_once_it_passes_a_hundred_thousandth()
    {
        var (online, w, copies) = Room(2);
        using var _ = online;
        Vector3 Target(int i) => w[i].Get(_ => copies[i].MoveTarget.Position);
        // The target stays where it was put (it does not ride along with the walking owner).
        var goal = w[0].Get(_ => copies[0].Npc.Root!.Transform.Position) + new Vector3(0.5f, 0f, 0.25f);
        w[0].Do(_ => copies[0].MoveTarget.Position = goal);
        online.StepUntil(() => Target(1) == goal, "the copy's target follows");

        var sync = w[0].Get(_ => copies[0].Npc.stateMachine.parametersProvider!.Get<TransformDynamicParameterMono>("Move Target")!.GetComponent<TransformParameterSynchronizer>()!);
        var sends = w[0].Get(_ => MultiplayerNetwork.Client.BytesSent);
        // Six millionths: not yet worth a send. Twelve millionths from the last send: sent.
        w[0].Do(_ => copies[0].MoveTarget.Position = goal + new Vector3(0.000006f, 0f, 0f));
        online.Step(10);
        Assert.Equal(goal, Target(1));
        Assert.Equal(goal, w[0].Get(_ => sync.LastSentPosition));
        var crept = goal + new Vector3(0.000012f, 0f, 0f);
        w[0].Do(_ => copies[0].MoveTarget.Position = crept);
        online.StepUntil(() => Target(1) == crept, "the creep reaches the copy");
        Assert.Equal(crept, w[0].Get(_ => sync.LastSentPosition));
        Assert.True(w[0].Get(_ => MultiplayerNetwork.Client.BytesSent) > sends);

        // The copy never sends: moving its own target changes nothing on the master.
        w[1].Do(_ => copies[1].MoveTarget.Position = goal + Vector3.One);
        online.Step(10);
        Assert.Equal(crept, Target(0));
    }

    [Fact]
    public void Forged_or_unknown_calls_are_dropped_with_a_warning_and_nothing_moves()
    {
        var (online, w, copies) = Room(2);
        using var _ = online;
        int Rejected(int i) => w[i].Get(_ => NetworkValues.RejectedUpdates);
        bool Warned(int i, string text) => w[i].Get(h => h.LogLines.Lines.Any(l => l.Type == LogType.Warning && l.Message.Contains(text, StringComparison.Ordinal)));
        var probeIndex = w[0].Get(_ => copies[0].Layer.transitions.Length - 1);
        var layerIndex = w[0].Get(_ => Array.IndexOf(copies[0].Npc.stateMachine.stateLayers, copies[0].Layer));
        var before = (Rejected(0), Rejected(1));
        var target = w[1].Get(_ => copies[1].MoveTarget.Position);

        // From the master, indices out of range, a parameter nobody has, the cat parameter (whose transform is the
        // receiver's cat: never moved from the room) and a cat choice for a cat parameter nobody has.
        var borisCat = w[1].Get(_ => GameLogic.Character.CharacterRootController.Local!.Transform.Position);
        w[0].Do(_ =>
        {
            Assert.True(copies[0].View.RPC(NpcRoot.TransitionRpc, RpcTarget.Others, layerIndex, probeIndex + 1));
            Assert.True(copies[0].View.RPC(NpcRoot.TransitionRpc, RpcTarget.Others, 99, 0));
            Assert.True(copies[0].View.RPC(NpcRoot.TransformParameterRpc, RpcTarget.Others, "Nobody's Target", new System.Numerics.Vector3(5f, 0f, 5f)));
            Assert.True(copies[0].View.RPC(NpcRoot.TransformParameterRpc, RpcTarget.Others, "Cat", new System.Numerics.Vector3(5f, 0f, 5f)));
            Assert.True(copies[0].View.RPC(NpcRoot.CatChoiceRpc, RpcTarget.Others, "Nobody's Cat", 1));
        });
        online.StepUntil(() => Rejected(1) == before.Item2 + 5, "the copy drops all five");
        Assert.True(Warned(1, "(99, 0)"));
        Assert.True(Warned(1, "\"Nobody's Target\""));
        Assert.True(Warned(1, "\"Cat\""));
        Assert.True(Warned(1, "\"Nobody's Cat\""));
        Assert.True((borisCat - w[1].Get(_ => GameLogic.Character.CharacterRootController.Local!.Transform.Position)).Magnitude < 0.5f, "Boris's cat stayed where it was");

        // A player the master handed the view to is still not the master: its transition is dropped everywhere, its own copy included.
        var boris = w[0].Get(_ => MultiplayerNetwork.Client.CurrentRoom!.Players.Single(p => p.NickName == "Boris"));
        w[0].Do(_ => Assert.True(copies[0].View.TransferOwnership(boris)));
        online.StepUntil(() => w[1].Get(_ => copies[1].View.IsMine), "Boris owns the view");
        var masterMoves = Moves(w[0], copies[0]).Count;
        w[1].Do(_ => Assert.True(copies[1].View.RPC(NpcRoot.TransitionRpc, RpcTarget.All, layerIndex, probeIndex)));
        online.StepUntil(() => Rejected(0) == before.Item1 + 1, "the master drops Boris's transition");
        Assert.True(Warned(0, "who is not the master"));
        Assert.Equal(before.Item2 + 6, Rejected(1));
        Assert.DoesNotContain("Probe", Moves(w[0], copies[0]).Skip(masterMoves));
        Assert.DoesNotContain("Probe", Moves(w[1], copies[1]));
        Assert.Equal(target, w[1].Get(_ => copies[1].MoveTarget.Position));

        // A transition that is not part of the machine is never sent: no index -1 leaves the master.
        var sent = w[0].Get(_ => MultiplayerNetwork.Client.BytesSent);
        w[0].Do(_ => copies[0].Npc.Root!.GetComponent<NpcRoot>()!.RequestTransition(copies[0].ProbeTransition, new StateLayerMono()));
        Assert.True(w[0].Get(h => h.Errors.Any(e => e.Contains("it was not sent", StringComparison.Ordinal))));
        Assert.Equal(sent, w[0].Get(_ => MultiplayerNetwork.Client.BytesSent));
    }

    [Fact]
    public void When_the_master_leaves_the_new_master_thinks_for_the_owner_and_the_leaver_has_no_npc_left_running()
    {
        var (online, w, copies) = Room(3);
        using var _ = online;
        w[0].Do(_ => MultiplayerNetwork.Client.Disconnect());
        w[0].Step();
        // The room's objects went with the connection: no NPC is left walking or thinking there.
        w[0].Do(h =>
        {
            Assert.Empty(EngineObject.FindObjectsOfType<NpcRoot>());
            Assert.False(copies[0].Npc.stateMachine.IsAlive() && copies[0].Npc.stateMachine.ActiveLayers.Count > 0);
            Assert.Empty(h.Errors);
        });

        online.StepUntil(() => w[1].Get(_ => MultiplayerNetwork.Client.IsMasterClient) && w[2].Get(_ => MultiplayerNetwork.Client.CurrentRoom!.PlayerCount == 2), "Boris is the master");
        online.StepUntil(() => w[1].Get(_ => copies[1].Probe.Tests > 0), "Boris's copy tests its conditions");
        Assert.Equal(0, w[2].Get(_ => copies[2].Probe.Tests));

        // The new master's probe and its moved target reach Chloe.
        w[1].Do(_ => copies[1].Probe.met = true);
        w[1].Step();
        w[1].Do(_ => copies[1].Probe.met = false);
        online.StepUntil(() => Moves(w[2], copies[2]).Contains("Probe"), "Boris's move reaches Chloe");
        var goal = w[1].Get(_ => copies[1].MoveTarget.Position) + new Vector3(0.3f, 0f, 0f);
        w[1].Do(_ => copies[1].MoveTarget.Position = goal);
        online.StepUntil(() => w[2].Get(_ => copies[2].MoveTarget.Position) == goal, "Boris's target reaches Chloe");
    }

    /// <summary>Every NPC's every layer by its current state's name, NPCs in id order.</summary>
    private static string States(GameWindow w) => w.Get(_ => string.Join(" | ", Factory().Npcs.OrderBy(n => n.data.templateId, StringComparer.Ordinal)
        .Select(n => n.data.templateId + ": " + string.Join(", ", n.stateMachine.stateLayers.Select(l => ((EngineObject)l!.CurrentState).Name)))));

    [Fact]
    public void A_copy_stopped_while_the_masters_npcs_move_on_takes_up_their_states_when_it_starts_again()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna");
        var b = online.Window("Boris");
        IntoTheRoom(online, a, b);
        // Every NPC, not only the owner: one whose view is still loading would start by itself after the stop below.
        // After the round's start: its level restore would start Boris's NPCs again while they are meant to stand stopped.
        online.StepUntil(() => AllRun(a) && AllRun(b) && RoundRuns(a) && RoundRuns(b), "every NPC runs in both windows, and so does the round");
        void Machines(GameWindow w, Action<StateMachineMono> act) => w.Do(_ =>
        {
            foreach (var npc in Factory().Npcs) act(npc.stateMachine);
        });

        // Boris's copies stop (as when the level is put back); meanwhile the master's NPCs start again and move on.
        Machines(b, m => m.Stop());
        Machines(a, m =>
        {
            m.Stop();
            m.Start();
        });
        online.Step(20);
        Assert.DoesNotContain("Wake", States(a), StringComparison.Ordinal);
        // The master stands still now, and everything it sent reaches Boris's stopped copies before they start again.
        online.Deliver(a, b);
        Machines(b, m => m.Start());
        // Boris takes up the master's states from what came while stopped: nothing more is on the way. Without the
        // kept transitions the copies stay in their start states.
        var master = States(a);
        b.Step(2);
        Assert.Equal(master, States(b));
    }

    // --- the cat the master chose, the master's place, and a player who joins late ---------------------------------

    private const string StandState = "Stand Still";
    private const string PushState = "Push Cat Away";

    /// <summary>
    /// A window's set-up: the owner's template gets a state in which she only stands, and two last transitions from any
    /// state, into it and into her push, each when its probe says so. Made in the template, they are the same on every
    /// copy (a late joiner's too), so every index stays the same.
    /// </summary>
    private static void WithProbes(TestHost h)
    {
        var owner = h.Content.Load<GameObject>(HouseholdNpcs.OwnerId);
        var layer = owner.GetComponentsInChildren<StateLayerMono>(true).Single(l => l.Name == LayerName);
        var stand = new GameObject(StandState);
        stand.Transform.SetParent(layer.Transform, false);
        var standState = stand.AddComponent<MultiState>();
        var push = layer.GetComponentsInChildren<StateMonoBase>(true).Single(st => st.Name == PushState);
        foreach (var (name, to) in new[] { ("Stand Probe", (StateMonoBase)standState), ("Push Probe", push) })
        {
            var probeObject = new GameObject(name);
            probeObject.Transform.SetParent(layer.Transform, false);
            var transition = probeObject.AddComponent<TransitionMono>();
            transition.condition = probeObject.AddComponent<ProbeCondition>();
            transition.stateTo = to;
            layer.transitions = [.. layer.transitions, transition];
        }
    }

    private static SpawnedNpc Owner() => Factory().GetNpc(HouseholdNpcs.OwnerId)!;

    private static Transform OwnerRoot() => Owner().Root!.Transform;

    private static string OwnerState() => ((EngineObject)Owner().stateMachine.stateLayers.Single(l => l!.Name == LayerName)!.CurrentState).Name;

    private static CatTransformParameter CatParameter() => (CatTransformParameter)Owner().stateMachine.parametersProvider!.Get<TransformDynamicParameterMono>("Cat")!;

    /// <summary>This window's copy of the cat of the player named <paramref name="nick"/>.</summary>
    private static GameLogic.Character.CharacterRootController CatOf(string nick)
        => EngineObject.FindObjectsOfType<GameLogic.Character.CharacterRootController>().Single(c => c.View?.Owner?.NickName == nick);

    private static bool HasCats(GameWindow w, params string[] nicks)
        => w.Get(_ => nicks.All(n => EngineObject.FindObjectsOfType<GameLogic.Character.CharacterRootController>().Count(c => c.View?.Owner?.NickName == n) == 1));

    private static void Place(GameLogic.Character.CharacterRootController cat, Vector3 position)
    {
        cat.rigidBody!.Position = position;
        cat.rigidBody.Velocity = Vector3.Zero;
        cat.Transform.Position = position;
    }

    /// <summary>The master's probe fires for one frame; every copy takes its transition from the master.</summary>
    private static void Fire(OnlineFixture online, GameWindow master, string probe, params GameWindow[] copies)
    {
        master.Do(_ => OwnerProbe(probe).met = true);
        master.Step();
        master.Do(_ => OwnerProbe(probe).met = false);
        online.Deliver(master, copies);
    }

    private static ProbeCondition OwnerProbe(string name)
        => Owner().stateMachine.stateLayers.Single(l => l!.Name == LayerName)!.GetComponentsInChildren<ProbeCondition>(true).Single(p => p.Name == name);

    private static (OnlineFixture Online, GameWindow A, GameWindow B) TwoWithProbes()
    {
        var online = new OnlineFixture();
        var a = online.Window("Anna", WithProbes);
        var b = online.Window("Boris", WithProbes);
        IntoTheRoom(online, a, b);
        online.StepUntil(() => AllRun(a) && AllRun(b) && RoundRuns(a) && RoundRuns(b) && HasCats(a, "Anna", "Boris") && HasCats(b, "Anna", "Boris"),
            "every NPC, both cats and the round are there in both windows");
        return (online, a, b);
    }

    [Fact]
    public void The_owner_walks_to_and_pushes_the_cat_the_master_chose_on_every_screen_and_no_other()
    {
        var (online, a, b) = TwoWithProbes();
        using var _ = online;
        // She stands where the cats came in (no story starts there); Boris's cat waits at the far end of the flat and
        // Anna's stands right in front of her.
        var home = a.Get(_ => CatOf("Anna").Transform.Position);
        Fire(online, a, "Stand Probe", b);
        a.Do(_ => Assert.True(OwnerRoot().GetComponent<NavMeshAgent>()!.Warp(home + new Vector3(1f, 0f, 0f))));
        var far = a.Get(_ => Dependencies.Load<LocationBuiltinConfig>()!.pointsGroups.SelectMany(g => g.points).Select(p => p.Position).MaxBy(p => (p - home).Magnitude));
        b.Do(_ => Place(CatOf("Boris"), far));
        a.Do(_ => Place(CatOf("Anna"), OwnerRoot().Position + OwnerRoot().Forward * 0.8f + new Vector3(0f, 0.3f, 0f)));
        bool ChoseAnna(GameWindow w) => w.Get(_ => CatParameter().Value == CatOf("Anna").Transform);
        // (The story's welcome may hold a game still for a moment: the push waits until play goes on in both.)
        bool Playing(GameWindow w) => !w.Get(_ => GameLogic.Session.TimePause.IsPaused);
        online.StepUntil(() => ChoseAnna(a) && ChoseAnna(b) && (a.Get(_ => OwnerRoot().Position) - b.Get(_ => OwnerRoot().Position)).Magnitude < 0.1f
            && Playing(a) && Playing(b), "both screens have her by Anna's cat and act on it");
        Assert.Equal(a.Get(_ => CatOf("Anna").View!.ViewId), b.Get(_ => CatParameter().ChosenViewId));

        var annaOnBoris = b.Get(_ => CatOf("Anna").Transform.Position);
        var punched = new List<string>();
        a.Do(_ => CatOf("Anna").MoveStateChanged += m =>
        {
            if (m == GameLogic.Character.CharacterMoveState.Punched) punched.Add("Anna's cat on Anna's screen");
        });
        b.Do(_ =>
        {
            CatOf("Boris").MoveStateChanged += m =>
            {
                if (m == GameLogic.Character.CharacterMoveState.Punched) punched.Add("Boris's cat on Boris's screen");
            };
            CatOf("Anna").MoveStateChanged += m =>
            {
                if (m == GameLogic.Character.CharacterMoveState.Punched) punched.Add("Anna's cat on Boris's screen");
            };
        });
        Fire(online, a, "Push Probe", b);
        Assert.Equal(PushState, b.Get(_ => OwnerState()));
        online.StepUntil(() => b.Get(_ => (CatOf("Anna").Transform.Position - annaOnBoris).Magnitude) > 0.3f, "Boris sees Anna's cat fly");
        // Only Anna's cat was pushed, by Anna's own client (Boris's copy of it only follows her stream); Boris's, far off, was not touched.
        Assert.Equal(["Anna's cat on Anna's screen"], punched);
        Assert.True(b.Get(_ => (CatOf("Boris").Transform.Position - far).Magnitude) < 0.5f);
    }

    [Fact]
    public void A_copy_that_strays_is_eased_back_onto_the_masters_place_and_a_player_who_joins_late_finds_her_there_in_her_state()
    {
        var (online, a, b) = TwoWithProbes();
        using var _ = online;
        // A minute of play; then she stands, and both screens have her in one place.
        online.Step(3600);
        Fire(online, a, "Stand Probe", b);
        online.Step(90);
        Vector3 OwnerOn(GameWindow w) => w.Get(_ => OwnerRoot().Position);
        Assert.Equal(StandState, b.Get(_ => OwnerState()));
        Assert.True((OwnerOn(a) - OwnerOn(b)).Magnitude < 0.5f, $"Anna has her at {OwnerOn(a)}, Boris at {OwnerOn(b)}");

        // Boris's copy strays by a metre and a half (not far enough for a snap): it is eased back.
        b.Do(_ => OwnerRoot().Position += new Vector3(1.5f, 0f, 0f));
        online.StepUntil(() => (OwnerOn(a) - OwnerOn(b)).Magnitude < 0.05f, "Boris's copy is back where the master has her", 600);

        // Chloe comes in now: her copy takes the master's state and stands where the master has her.
        var c = online.Window("Chloe", WithProbes);
        Join(online, c);
        online.StepUntil(() => AllRun(c), "every NPC runs in Chloe's window");
        online.Deliver(a, c);
        online.StepUntil(() => c.Get(_ => OwnerState()) == StandState && (OwnerOn(a) - OwnerOn(c)).Magnitude < 0.05f, "Chloe finds her standing where the master has her", 600);
        Assert.Equal(StandState, a.Get(_ => OwnerState()));
    }
}
