/*
 * Tests how a state machine's layers choose and perform transitions: alone, in a multiplayer room
 * and on receipt from another client. Tests build a machine, start it and step the host, while a
 * journal records exits, entries and actions in order. With an NPC root present in a room, the
 * master's transitions go through RequestTransition and other clients do not test conditions;
 * without a root the machine acts locally. PerformReceived is the path for transitions decided
 * elsewhere.
 */
using CommonUtils;
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class TransitionTests
{
    private sealed class FakeRoom : IMultiplayerState
    {
        public bool IsConnectedAndReady { get; set; } = true;
        public bool InRoom { get; set; } = true;
        public bool IsMasterClient { get; set; }
    }

    /// <summary>Stands in for the NPC root: the sender's own copy performs inside the request.</summary>
    private sealed class FakeNpcRoot : Behaviour, INpcTransitionRoot
    {
        public List<(int Layer, int Transition)> Sent { get; } = new();
        public StateMachineMono? machine;

        /// <summary>
        /// Turns both references into indices and performs the transition found at them, so the
        /// layer moves before the request returns. The machine must be set first; a layer or
        /// transition that is not in the arrays gives -1, and indexing with it throws.
        /// </summary>
        public void RequestTransition(ITransition transition, IStateLayer layer)
        {
            var l = Array.IndexOf(machine!.Layers, layer);
            var t = Array.IndexOf(layer.Transitions, transition);
            Sent.Add((l, t));
            machine.Layers[l].Transitions[t].Perform();
        }
    }

    private sealed class Setup
    {
        public required MachineBuilder M;
        public required LayerBuilder L;
        public required ProbeState A;
        public required ProbeState B;
        public required ProbeCondition Go;
        public FakeNpcRoot? Root;
    }

    private static Setup Build(TestHost host, bool withNpcRoot) => host.Build(() =>
    {
        var m = new MachineBuilder();
        FakeNpcRoot? root = null;
        if (withNpcRoot)
        {
            root = m.Root.AddComponent<FakeNpcRoot>();
            root.machine = m.Machine;
        }
        // The idle layer comes first so that Main has index 1 and a layer index wrongly left at 0
        // would show.
        var other = m.Layer("Other");
        other.Start(other.State("Idle"));
        var l = m.Layer("Main");
        var a = l.State("A");
        var b = l.State("B");
        var go = l.Condition("Go", met: true);
        l.Start(a);
        // Tests rely on this order: B to A is at index 0 and A to B at index 1.
        l.Transition("B to A", b, a, l.Condition("Back"));
        l.Transition("A to B", a, b, go);
        return new Setup { M = m, L = l, A = a, B = b, Go = go, Root = root };
    });

    [Fact]
    public void A_transition_from_any_state_exits_the_layers_current_state_and_actions_see_the_source()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            l.Start(a);
            // A null source means any state. Both actions run after B is entered, yet they are
            // handed A, the state that was left.
            l.Transition("Any to B", null, b, l.Condition("Go", met: true), l.Action("First"), l.Action("Second"));
            return (m, l);
        });
        s.m.Machine.Start();
        s.m.Journal.Clear();
        host.Step();
        Assert.Equal(["tick A", "exit A", "enter B", "act First in A", "act Second in A"], s.m.Journal.Entries.Take(5));
    }

    [Fact]
    public void Perform_runs_even_when_the_layer_cannot_take_the_transition_and_the_layer_keeps_its_state()
    {
        using var host = new TestHost();
        var s = Build(host, withNpcRoot: false);
        s.Go.met = false;
        s.M.Machine.Start();
        s.M.Journal.Clear();
        var back = s.L.Layer.transitions[0];
        // Called directly while the layer is in A: Perform exits the transition's own source B and
        // enters A without updating the layer, whose valid transitions stay those of A.
        back.Perform();
        Assert.Equal(["exit B", "enter A"], s.M.Journal.Entries);
        Assert.Same(s.A, s.L.Layer.CurrentState);
        Assert.Equal(["A to B"], s.L.Layer.ValidTransitions.Select(t => t.Name));
    }

    [Fact]
    public void Offline_the_query_answers_not_connected_and_transitions_perform_locally()
    {
        using var host = new TestHost();
        Assert.False(CommonExtensions.IsConnectedAndReady());
        Assert.False(CommonExtensions.IsInRoom());
        Assert.False(CommonExtensions.IsMasterClient());
        var s = Build(host, withNpcRoot: true);
        s.M.Machine.Start();
        host.Step();
        Assert.Same(s.B, s.L.Layer.CurrentState);
        // Offline the NPC root changes nothing: the move to B is performed without a request.
        Assert.Empty(s.Root!.Sent);
    }

    [Fact]
    public void In_a_room_a_client_that_is_not_the_master_never_tests_conditions()
    {
        using var host = new TestHost();
        CommonExtensions.SetMultiplayerState(new FakeRoom { IsMasterClient = false });
        var s = Build(host, withNpcRoot: true);
        s.M.Machine.Start();
        host.Step(3);
        // Go is met from the start, so the layer staying in A comes from the condition not being
        // evaluated, not from its answer.
        Assert.Equal(0, s.Go.Tests);
        Assert.Same(s.A, s.L.Layer.CurrentState);
    }

    [Fact]
    public void In_a_room_the_master_sends_layer_and_transition_indices_and_moves_in_the_same_tick()
    {
        using var host = new TestHost();
        CommonExtensions.SetMultiplayerState(new FakeRoom { IsMasterClient = true });
        var s = Build(host, withNpcRoot: true);
        s.M.Machine.Start();
        host.Step();
        // The index in the layer's whole list (1), not among the valid transitions (0).
        Assert.Equal([(1, 1)], s.Root!.Sent);
        Assert.Same(s.B, s.L.Layer.CurrentState);
    }

    [Fact]
    public void In_a_room_a_machine_without_an_npc_root_runs_locally_on_every_client()
    {
        using var host = new TestHost();
        CommonExtensions.SetMultiplayerState(new FakeRoom { IsMasterClient = false });
        // This client is not the master either, but with no NPC root to pass transitions on, the
        // layer tests and performs them itself.
        var s = Build(host, withNpcRoot: false);
        s.M.Machine.Start();
        host.Step();
        Assert.Same(s.B, s.L.Layer.CurrentState);
    }

    [Fact]
    public void A_transition_without_target_or_condition_is_reported_and_never_fires()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            l.Start(a);
            var t = l.Add<TransitionMono>("Loose");
            t.stateFrom = a;
            // The condition is met and A is current, so the missing target is all that keeps the
            // transition from firing.
            t.condition = l.Condition("Go", met: true);
            l.Layer.transitions = [t];
            return (m, l, a);
        });
        s.m.Machine.Start();
        host.Step(2);
        Assert.Same(s.a, s.l.Layer.CurrentState);
        Assert.Equal(0, s.a.Exits);
        Assert.Contains(host.Errors, e => e.Contains("'Loose' has no target state", StringComparison.Ordinal));
    }
}

public sealed class ReceivedTransitionTests
{
    [Fact]
    public void A_received_transition_valid_now_performs_as_usual()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            l.Start(a);
            var t = l.Transition("A to B", a, b, l.Condition("Go"), l.Action("Act"));
            return (m, l, t, b);
        });
        s.m.Machine.Start();
        s.m.Journal.Clear();
        // Go is not met: a received transition is performed without its condition holding. The
        // condition belonging to the state that was left is disabled last.
        s.l.Layer.PerformReceived(s.t);
        Assert.Equal(["exit A", "enter B", "act Act in A", "disable Go"], s.m.Journal.Entries);
        Assert.Same(s.b, s.l.Layer.CurrentState);
    }

    [Fact]
    public void A_received_transition_from_another_state_moves_the_layer_to_its_target()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var c = l.State("C");
            l.Start(a);
            l.Transition("A to B", a, b, l.Condition("Go"));
            var missed = l.Transition("B to C", b, c, l.Condition("Next"), l.Action("Act"));
            return (m, l, missed, c);
        });
        s.m.Machine.Start();
        s.m.Journal.Clear();
        // The layer is in A but the transition starts from B. Unlike a direct Perform, this exits
        // A, the state the layer is really in, hands A to the action and moves the layer to C.
        s.l.Layer.PerformReceived(s.missed);
        Assert.Equal(["exit A", "enter C", "act Act in A", "disable Go", "disable Next"], s.m.Journal.Entries);
        Assert.Same(s.c, s.l.Layer.CurrentState);
        // Empty because no transition in this layer starts from C.
        Assert.Empty(s.l.Layer.ValidTransitions);

        s.m.Machine.Stop();
        s.m.Journal.Clear();
        // On a stopped machine a received transition does nothing, so no state is exited or
        // entered.
        s.l.Layer.PerformReceived(s.missed);
        Assert.Empty(s.m.Journal.Entries);
    }
}
