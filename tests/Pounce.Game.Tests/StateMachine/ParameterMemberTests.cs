/*
 * Exercises the conditions, states and actions that read or write machine parameters. Objects are
 * created inside host.Build; a test then either calls IsMet directly or starts a machine and steps
 * the host. Probe conditions with a settable met field decide when a transition may fire. Counters
 * on ValueChanged tell a write that changed the value from one that merely repeated it.
 */
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class ParameterMemberTests
{
    [Fact]
    public void A_bool_condition_for_false_is_met_by_a_parameter_never_set_or_just_reset()
    {
        using var host = new TestHost();
        var (cond, p) = host.Build(() =>
        {
            var p = new GameObject("Scared").AddComponent<BoolDynamicParameterMono>();
            var c = new GameObject("Calm").AddComponent<BoolParameterCondition>();
            c.boolParameter = p;
            return (c, p);
        });
        // The parameter was never set and so reads false, which matches the value the condition
        // expects when none is assigned.
        Assert.True(cond.IsMet());
        p.Set(true);
        Assert.False(cond.IsMet());
        // The parameter keeps its true; what changes is the value the condition compares it with.
        cond.value = true;
        Assert.True(cond.IsMet());
    }

    [Fact]
    public void An_adjust_condition_leaves_its_parameter_alone_while_its_transition_is_not_valid()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var seen = m.Parameter<BoolDynamicParameterMono>("Seen");
            var l = m.Layer();
            var watch = l.State("Watch");
            var away = l.State("Away");
            var inner = l.Condition("Inner");
            var adjust = l.Add<ParameterAdjustCondition>("Adjust", c =>
            {
                c.condition = inner;
                c.boolParameter = seen;
            });
            var leave = l.Condition("Leave");
            l.Start(watch);
            // Its own transition leads back to the same state, so the parameter follows without leaving.
            l.Transition("Watch to Watch", watch, watch, l.Add<NegativeCondition>("Never", n => n.condition = l.Add<TrueCondition>("Always")));
            // The adjust condition guards a way out of Watch, so it is evaluated while the machine
            // stands there and has no transition to serve once the machine is in Away.
            l.Transition("Watch by Adjust", watch, away, adjust);
            l.Transition("Watch to Away", watch, away, leave);
            return (m, l, seen, inner, leave);
        });
        var changes = 0;
        s.seen.ValueChanged += _ => changes++;
        s.m.Machine.Start();
        host.Step();
        Assert.False(s.seen.Value);
        Assert.Equal(0, s.inner.Enables);

        // Leave has to fire before Inner is met. With Inner met in Watch, the adjust condition
        // would write true to Seen and open the way to Away itself.
        s.leave.met = true;
        host.Step();
        s.inner.met = true;
        host.Step(3);
        // Not valid in Away: the parameter is left alone.
        Assert.False(s.seen.Value);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void An_adjust_condition_writes_every_evaluation_and_a_change_raises_one_event()
    {
        using var host = new TestHost();
        var (adjust, inner, seen) = host.Build(() =>
        {
            var seen = new GameObject("Seen").AddComponent<BoolDynamicParameterMono>();
            var inner = new GameObject("Inner").AddComponent<ProbeCondition>();
            var adjust = new GameObject("Adjust").AddComponent<ParameterAdjustCondition>();
            adjust.condition = inner;
            adjust.boolParameter = seen;
            return (adjust, inner, seen);
        });
        var changes = 0;
        seen.ValueChanged += _ => changes++;
        Assert.False(adjust.IsMet());
        inner.met = true;
        Assert.True(adjust.IsMet());
        Assert.True(adjust.IsMet());
        Assert.True(seen.Value);
        // The first evaluation writes false over false and the third true over true, so just the
        // second, false to true, raises the event. Inner is still tested once per call, three
        // times in all.
        Assert.Equal(1, changes);
        Assert.Equal(3, inner.Tests);
    }

    [Fact]
    public void Set_states_and_the_set_action_write_through_set()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var flag = m.Parameter<BoolDynamicParameterMono>("Flag");
            var target = m.Parameter<TransformDynamicParameterMono>("Target");
            var l = m.Layer();
            var setFlag = l.Add<SetBoolState>("Raise", x =>
            {
                x.boolParameter = flag;
                x.value = true;
            });
            var clearTarget = l.Add<SetTransformState>("Forget", x => x.transformParameter = target);
            // No value is assigned here, and the action writes false.
            var lower = l.Add<SetBoolParameterAction>("Lower", x => x.boolParameter = flag);
            var hop = l.Condition("Hop");
            var back = l.Condition("Back");
            l.Start(setFlag);
            l.Transition("Raise again", setFlag, setFlag, hop);
            l.Transition("To Forget", setFlag, clearTarget, back, lower);
            l.Transition("Forget again", clearTarget, clearTarget, hop);
            return (m, flag, target, hop, back);
        });
        var flagChanges = 0;
        var targetChanges = 0;
        s.flag.ValueChanged += _ => flagChanges++;
        s.target.ValueChanged += _ => targetChanges++;

        s.m.Machine.Start();
        s.hop.met = true;
        // Starting enters Raise and changes the flag once. The re-entries through Hop write true
        // over true and raise nothing.
        host.Step(2);
        Assert.True(s.flag.Value);
        Assert.Equal(1, flagChanges);

        // Hop is released so that Back alone can fire. In that one step the action lowers the
        // flag, its second change, and entering Forget writes the empty target for the first time.
        s.hop.met = false;
        s.back.met = true;
        host.Step();
        Assert.False(s.flag.Value);
        Assert.Equal(2, flagChanges);
        Assert.Equal(1, targetChanges);

        // An empty transform written into an empty parameter notifies on every entry.
        s.back.met = false;
        s.hop.met = true;
        host.Step(2);
        // One entry through Back plus two through Hop, one per step, make three.
        Assert.Equal(3, targetChanges);
    }
}
