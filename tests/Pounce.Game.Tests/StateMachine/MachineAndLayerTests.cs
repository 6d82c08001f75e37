/*
 * These tests fix the life cycle of a state machine and its layers, mostly by comparing the exact
 * order of calls that probe states, conditions and actions write to a shared journal. Machines are
 * built inside a scene, started by hand and advanced one frame at a time with the host's Step. A
 * start enters the start state and enables the conditions leading out of it; a tick runs the
 * current state and then takes at most one transition. Further classes cover copies made from a
 * template and a layer whose state throws.
 */
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class MachineAndLayerTests
{
    private sealed class TwoStates
    {
        public required MachineBuilder Machine;
        public required LayerBuilder Layer;
        public required ProbeState A;
        public required ProbeState B;
        public required ProbeCondition Go;
        public required TransitionMono AToB;
    }

    /// <summary>
    /// Go begins unmet, so the layer rests in A until a test sets it. B has no way out, which makes
    /// it a stable end for counting enters and exits.
    /// </summary>
    private static TwoStates BuildTwoStates(TestHost host) => host.Build(() =>
    {
        var m = new MachineBuilder();
        var l = m.Layer();
        var a = l.State("A");
        var b = l.State("B");
        var go = l.Condition("Go");
        l.Start(a);
        var t = l.Transition("A to B", a, b, go);
        return new TwoStates { Machine = m, Layer = l, A = a, B = b, Go = go, AToB = t };
    });

    [Fact]
    public void Nothing_is_ticked_before_start_or_after_stop()
    {
        using var host = new TestHost();
        var s = BuildTwoStates(host);
        host.Step(3);
        Assert.Empty(s.Machine.Journal.Entries);
        // Before the first start the current state is a shared null object and not null, so
        // callers can read it without a check.
        Assert.Same(NullState.Instance, s.Layer.Layer.CurrentState);

        s.Machine.Machine.Start();
        host.Step(2);
        // Start alone enters A and enables Go; the two ticks come from the two steps. Go is polled
        // but stays unmet, so nothing moves.
        Assert.Equal(["enter A", "enable Go", "tick A", "tick A"], s.Machine.Journal.Take());

        s.Machine.Machine.Stop();
        host.Step(2);
        Assert.Equal(["exit A", "disable Go"], s.Machine.Journal.Take());
        Assert.Empty(s.Layer.Layer.ValidTransitions);
        Assert.Empty(s.Layer.Layer.EnabledConditions);
        // Stopping clears the valid transitions and enabled conditions but keeps the last state as
        // current. CurrentState alone therefore does not tell whether a layer is running.
        Assert.Same(s.A, s.Layer.Layer.CurrentState);
    }

    [Fact]
    public void A_met_condition_moves_the_layer_within_the_tick_and_the_new_state_ticks_next_frame()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var c = l.State("C");
            // Both conditions are met from the beginning, so a layer that chained its moves would
            // reach C in one frame. Stopping at B proves that one tick makes one move.
            var go = l.Condition("Go", met: true);
            var next = l.Condition("Next", met: true);
            l.Start(a);
            l.Transition("A to B", a, b, go, l.Action("Act"));
            l.Transition("B to C", b, c, next);
            return (m, l);
        });
        var seen = new List<string>();
        // The text is composed inside the event handler, which captures what the layer reports at
        // that very moment. Reading it after the step would show the settled state instead.
        s.l.Layer.Transitioned += t => seen.Add(t.Name + " now " + s.l.Layer.CurrentState.Name + ", valid " + string.Join(",", s.l.Layer.ValidTransitions.Select(v => v.Name)));

        s.m.Machine.Start();
        s.m.Journal.Clear();
        host.Step();
        // The action is logged after B was entered yet still names A: the layer switches
        // CurrentState only once the actions have run. An action that reads it therefore gets the
        // state being left.
        Assert.Equal(["tick A", "exit A", "enter B", "act Act in A", "disable Go", "enable Next"], s.m.Journal.Take());
        // Listeners see the new state but still the transitions of the old one.
        Assert.Equal("A to B now B, valid A to B", seen[^1]);

        host.Step();
        // No transition leaves C, so Next is disabled and nothing is enabled in its place.
        Assert.Equal(["tick B", "exit B", "enter C", "disable Next"], s.m.Journal.Take());
    }

    [Fact]
    public void A_transition_from_any_state_is_valid_in_every_state_and_exits_the_current_one()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var reset = l.Condition("Reset");
            var go = l.Condition("Go");
            l.Start(a);
            // A null source makes the transition valid in any state. It is declared first and so
            // also comes first in ValidTransitions.
            var any = l.Transition("Any to A", null, a, reset);
            l.Transition("A to B", a, b, go);
            return (m, l, a, b, reset, go, any);
        });
        s.m.Machine.Start();
        Assert.Equal(["Any to A", "A to B"], s.l.Layer.ValidTransitions.Select(t => t.Name));

        s.go.met = true;
        host.Step();
        Assert.Same(s.b, s.l.Layer.CurrentState);
        Assert.Equal(["Any to A"], s.l.Layer.ValidTransitions.Select(t => t.Name));

        s.go.met = false;
        s.reset.met = true;
        s.m.Journal.Clear();
        host.Step();
        Assert.Same(s.a, s.l.Layer.CurrentState);
        Assert.Contains("exit B", s.m.Journal.Entries);
        // A has been entered twice, once by the start and once by the reset, so one entry remains
        // after subtracting the first.
        Assert.Equal(1, s.a.Enters - 1);
    }

    [Fact]
    public void A_layer_without_transitions_stays_in_its_start_state()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var idle = l.State("Idle");
            l.Start(idle);
            return (m, l, idle);
        });
        s.m.Machine.Start();
        host.Step(5);
        Assert.Same(s.idle, s.l.Layer.CurrentState);
        Assert.Equal(5, s.idle.Ticks);
    }

    [Fact]
    public void Only_the_first_transition_that_performs_in_a_tick_is_taken()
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
            // Both conditions are met and both transitions are valid in A, so declaration order
            // decides. If the layer went on evaluating after the move, Any to C would also fire
            // from B, and B would show an exit.
            l.Transition("A to B", a, b, l.Condition("First", met: true));
            l.Transition("Any to C", null, c, l.Condition("Second", met: true));
            return (m, l, b, c);
        });
        s.m.Machine.Start();
        host.Step();
        Assert.Same(s.b, s.l.Layer.CurrentState);
        Assert.Equal(0, s.c.Enters);
        Assert.Equal(0, s.b.Exits);
    }

    [Fact]
    public void Conditions_follow_the_enable_and_disable_rhythm()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var c = l.State("C");
            // In A the layer needs Shared, Kept and Go; in C it needs only Shared and Kept. The
            // two moves below thus cover a condition that is dropped, one that carries over and
            // one that fires while still needed.
            var shared = l.Condition("Shared");
            var kept = l.Condition("Kept");
            var go = l.Condition("Go");
            l.Start(a);
            l.Transition("A to B by Shared", a, b, shared);
            l.Transition("A to C by Kept", a, c, kept);
            l.Transition("A to B by Kept", a, b, kept);
            l.Transition("A to C by Go", a, c, go);
            l.Transition("C to A by Shared", c, a, shared);
            l.Transition("C to B by Kept", c, b, kept);
            return (m, l, shared, kept, go);
        });
        s.m.Machine.Start();
        Assert.Equal(["enable Shared", "enable Kept", "enable Go"], s.m.Journal.Entries.Where(e => !e.StartsWith("enter")));
        // Two transitions out of A use Kept, but it is enabled once: conditions are gathered
        // without duplicates.
        Assert.Equal(1, s.kept.Enables);

        s.m.Journal.Clear();
        s.go.met = true;
        host.Step();
        // Kept is needed before and after without being the fired condition: it keeps running.
        Assert.Equal(["tick A", "exit A", "enter C", "disable Go"], s.m.Journal.Take());
        // Shared carries over in the same way, which is why the journal above mentions neither of
        // the two. Restarting a carried-over condition would lose whatever it had gathered so far.
        Assert.Equal(1, s.kept.Enables);
        Assert.Equal(0, s.kept.Disables);

        s.go.met = false;
        s.shared.met = true;
        host.Step();
        // Shared fired and is still needed by the new state: disabled, then enabled afresh.
        Assert.Equal(["tick C", "exit C", "enter A", "disable Shared", "enable Shared", "enable Go"], s.m.Journal.Take());
    }

    [Fact]
    public void The_start_transition_disables_its_never_condition_and_runs_its_actions_after_entering()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var idle = l.State("Idle");
            var start = l.Start(idle, l.Action("Greet"));
            return (m, l, start);
        });
        // The builder gives a start transition no condition and no source, so both values come
        // from the transition type itself.
        Assert.IsType<NeverCondition>(s.start.Condition);
        Assert.Null(s.start.From);
        s.m.Machine.Start();
        // The action follows the enter entry, and the layer still reports its null state while the
        // action runs, just as an ordinary transition still reports the state it leaves.
        Assert.Equal(["enter Idle", "act Greet in "], s.m.Journal.Entries);
    }

    [Fact]
    public void Starting_a_running_machine_again_exits_first_and_subscribes_once()
    {
        using var host = new TestHost();
        var s = BuildTwoStates(host);
        var moves = 0;
        s.Layer.Layer.Transitioned += _ => moves++;
        var refreshes = 0;
        s.Machine.Machine.Start();
        s.Machine.Machine.Start();
        // The second Start behaves like a stop followed by a start: A is exited and Go disabled
        // before both are set up again.
        Assert.Equal(["enter A", "enable Go", "exit A", "disable Go", "enter A", "enable Go"], s.Machine.Journal.Take());

        moves = 0;
        s.Go.met = true;
        host.Step();
        Assert.Equal(1, moves);
        Assert.Equal(1, s.B.Enters);
        // A has two exits by now, one from the second Start and one from the move to B.
        Assert.Equal(1, s.A.Exits - 1);

        // The active set is refreshed once per flag change, not once per start.
        var layer = s.Layer.Layer;
        layer.ActiveChanged += () => refreshes++;
        layer.SetActive(true);
        Assert.Equal(1, refreshes);
    }

    [Fact]
    public void Stopping_twice_exits_once_and_a_layer_that_never_started_stops_quietly()
    {
        using var host = new TestHost();
        var s = BuildTwoStates(host);
        // The machine has never run, so there is no state to exit and no condition to disable, and
        // the journal stays empty.
        s.Machine.Machine.Stop();
        Assert.Empty(s.Machine.Journal.Entries);

        s.Machine.Machine.Start();
        s.Machine.Machine.Stop();
        s.Machine.Machine.Stop();
        // The second Stop finds the layer already stopped. Since A remains its current state, the
        // layer must know by other means that the exit has been made.
        Assert.Equal(1, s.A.Exits);
        Assert.Equal(1, s.Go.Disables);
    }

    [Fact]
    public void A_restarted_machine_enters_its_start_states_anew()
    {
        using var host = new TestHost();
        var s = BuildTwoStates(host);
        s.Machine.Machine.Start();
        s.Go.met = true;
        host.Step();
        Assert.Same(s.B, s.Layer.Layer.CurrentState);

        s.Machine.Machine.Stop();
        s.Go.met = false;
        s.Machine.Machine.Start();
        Assert.Same(s.A, s.Layer.Layer.CurrentState);
        Assert.Equal(2, s.A.Enters);
        // The one exit of B comes from Stop. B was still the current state when the machine
        // restarted, but Start does not exit it a second time.
        Assert.Equal(1, s.B.Exits);
    }

    [Fact]
    public void A_layer_without_a_start_transition_is_reported_and_stays_out_of_every_state()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer("Broken");
            // A state exists but is not made the start state, and the layer does not pick it by
            // itself. The problem surfaces as a logged error, not as an exception from Start.
            l.State("A");
            return (m, l);
        });
        s.m.Machine.Start();
        host.Step(2);
        Assert.Same(NullState.Instance, s.l.Layer.CurrentState);
        Assert.Contains(host.Errors, e => e.Contains("'Broken' has no start transition", StringComparison.Ordinal));
    }
}

/// <summary>
/// Checks that instantiating a machine template redirects its internal references to the new copy.
/// If a copy still pointed into the template or its sibling, setting one parameter could move the
/// wrong machine or none.
/// </summary>
public sealed class MachineTemplateTests
{
    [Fact]
    public void Copies_of_a_machine_template_run_independently_on_their_own_states_and_parameters()
    {
        using var host = new TestHost();
        host.Content.RegisterTemplate("Npc", () =>
        {
            var m = new MachineBuilder("Npc");
            var provider = m.WithParameters();
            var awake = m.Parameter<BoolDynamicParameterMono>("Awake");
            var l = m.Layer();
            var sleep = l.State("Sleep");
            var walk = l.State("Walk");
            var cond = l.Add<BoolParameterCondition>("Woken", c =>
            {
                c.boolParameter = awake;
                c.value = true;
            });
            // Wrapping the conditions puts references inside an array, so the copy must redirect
            // array elements as well as plain fields. The second condition is created on the spot
            // under the same layer.
            var both = l.Add<MultiCondition>("Woken And True", c => c.conditions = [cond, l.Add<TrueCondition>("True")]);
            l.Start(sleep);
            l.Transition("Sleep to Walk", sleep, walk, both);
            return m.Root;
        });
        host.LoadScene(_ => { });
        var template = host.Content.Load<GameObject>("Npc");
        var first = EngineObject.Instantiate(template).GetComponent<StateMachineMono>()!;
        var second = EngineObject.Instantiate(template).GetComponent<StateMachineMono>()!;
        first.Start();
        second.Start();

        // Only the first copy's Awake is set. Its move to Walk shows that the condition reads its
        // own parameter, and the second staying in Sleep shows that the value is not shared.
        first.Parameters!.Get<BoolDynamicParameterMono>("Awake")!.Set(true);
        host.Step();
        Assert.Equal("Walk", first.Layers[0].CurrentState.Name);
        Assert.Equal("Sleep", second.Layers[0].CurrentState.Name);
        Assert.True(((Component)first.Layers[0].CurrentState).Transform.IsChildOf(first.Transform));
        var multi = first.GetComponentInChildren<MultiCondition>()!;
        Assert.All(multi.conditions, c => Assert.True(c.Transform.IsChildOf(first.Transform)));
        Assert.Empty(host.Errors);
    }
}

/// <summary>
/// Enter and Exit do nothing, so the layer starts normally and the failure arises only while
/// ticking.
/// </summary>
public sealed class ThrowingState : StateMonoBase
{
    public override void Enter()
    {
    }

    public override void Tick() => throw new InvalidOperationException("broken state");

    public override void Exit()
    {
    }
}

public sealed class MachineIsolationTests
{
    [Fact]
    public void A_state_that_throws_is_logged_and_the_other_layers_still_tick()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            // The failing layer is created first, so its exception comes before the other layer's
            // turn and would cost that layer its tick if it escaped.
            var broken = m.Layer("Broken");
            broken.Start(broken.Add<ThrowingState>("Bad"));
            var fine = m.Layer("Fine");
            var ok = fine.State("Ok");
            fine.Start(ok);
            return (m, ok);
        });
        s.m.Machine.Start();
        host.Step(2);
        Assert.Equal(2, s.ok.Ticks);
        // One error per frame shows that the failing layer is not switched off after its first
        // exception but is ticked again.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("broken state", StringComparison.Ordinal)));
    }
}
