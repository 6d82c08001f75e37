/*
 * Tests the general-purpose conditions, actions and states: composites, negation, events, elapsed
 * time, keys, delays and trigger zones. Objects are created inside host.Build, and host.Step then
 * runs the frames. Tests about enabling and latching use a small machine, because entering and
 * leaving its states switches the conditions on and off; others call the member directly. The
 * probes count their calls, so several checks are about how often or in what order a child was
 * called and not only about the result.
 */
using GameLogic;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

/// <summary>Tests a condition once per frame and records the answers.</summary>
public sealed class ConditionSampler : Behaviour
{
    /// <summary>
    /// This has to be set before the first frame, since Update uses it without a null check.
    /// </summary>
    public ConditionMonoBase? condition;
    public List<bool> Answers { get; } = new();

    /// <summary>
    /// One answer is added per frame, so an index in the list is a frame number.
    /// </summary>
    protected override void Update() => Answers.Add(condition!.IsMet());
}

public sealed class GenericMemberTests
{
    /// <summary>
    /// The first two rows each hold a child that an early exit would skip: the second one for "all"
    /// after a false, and for "any" after a true. With no children, "all" is met and "any" is not.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true }, false, true)]
    [InlineData(new[] { true, false }, false, true)]
    [InlineData(new bool[0], true, false)]
    [InlineData(new[] { true, true }, true, true)]
    [InlineData(new[] { false, false }, false, false)]
    public void Composite_conditions_evaluate_every_child(bool[] children, bool allMet, bool anyMet)
    {
        using var host = new TestHost();
        var (all, any, probes) = host.Build(() =>
        {
            var go = new GameObject("Composites");
            var probes = children.Select((met, i) =>
            {
                var c = new GameObject("C" + i).AddComponent<ProbeCondition>();
                c.met = met;
                return c;
            }).ToList();
            var all = go.AddComponent<MultiCondition>();
            all.conditions = probes.Cast<ConditionMonoBase>().ToList();
            var any = go.AddComponent<AnyCondition>();
            any.conditions = probes.Cast<ConditionMonoBase>().ToList();
            return (all, any, probes);
        });
        Assert.Equal(allMet, all.IsMet());
        // Each child is tested once per call even when an earlier one has settled the answer. This
        // matters for children that change when tested, such as PassTimeCondition, which adds up
        // time only in the frames it is tested.
        Assert.All(probes, p => Assert.Equal(1, p.Tests));
        Assert.Equal(anyMet, any.IsMet());
        // The two composites share the same probes, so the second call brings each count from 1 to
        // 2.
        Assert.All(probes, p => Assert.Equal(2, p.Tests));

        all.Enable();
        any.Disable();
        // The single Enable comes through one composite and the single Disable through the other;
        // both reach every child.
        Assert.All(probes, p => Assert.Equal((1, 1), (p.Enables, p.Disables)));
    }

    [Fact]
    public void A_negation_does_not_enable_its_event_condition_which_stays_deaf()
    {
        using var host = new TestHost();
        var (source, negative) = host.Build(() =>
        {
            var source = new GameObject("Source").AddComponent<EventSource>();
            var inner = new GameObject("Inner").AddComponent<SourceEventCondition>();
            inner.source = source;
            var negative = new GameObject("Not").AddComponent<NegativeCondition>();
            negative.condition = inner;
            return (source, negative);
        });
        // The wrapper does not pass Enable on, so the inner condition never subscribes. The event
        // is lost, the inner answer stays false and the negation stays true.
        negative.Enable();
        source.Fire();
        Assert.Equal(0, source.Listeners);
        Assert.True(negative.IsMet());
    }

    [Fact]
    public void An_event_condition_listens_only_while_enabled_and_latches_until_disabled()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var source = m.Root.AddComponent<EventSource>();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var heard = l.Add<SourceEventCondition>("Heard", c => c.source = source);
            var back = l.Condition("Back");
            l.Start(a);
            l.Transition("A to B", a, b, heard);
            l.Transition("B to A", b, a, back);
            return (m, l, source, heard, back, a, b);
        });
        // Fired before the machine starts, when nothing is listening yet, so this event must leave
        // no trace.
        s.source.Fire();
        s.m.Machine.Start();
        // Starting the machine enters A, which enables the condition on the transition out of A
        // and so adds its one listener.
        Assert.Equal(1, s.source.Listeners);
        Assert.False(s.heard.IsMet());

        s.source.Fire();
        s.source.Fire();
        Assert.True(s.heard.IsMet());
        // Asking a second time gives the same answer: reading the latch does not use it up.
        Assert.True(s.heard.IsMet());
        // This frame moves from A to B. Leaving A disables the condition, which removes its
        // listener and clears the latch.
        host.Step();
        Assert.Same(s.b, s.l.Layer.CurrentState);
        Assert.Equal(0, s.source.Listeners);
        Assert.False(s.heard.IsMet());

        // Lost while disabled: back in A nothing is latched.
        s.source.Fire();
        s.back.met = true;
        host.Step();
        s.back.met = false;
        Assert.Same(s.a, s.l.Layer.CurrentState);
        // If the event fired in B had been kept, these frames would carry the machine from A to B
        // again.
        host.Step(2);
        Assert.Same(s.a, s.l.Layer.CurrentState);
        Assert.Equal(1, s.source.Listeners);

        s.m.Machine.Stop();
        // Stopping the machine disables the conditions of the current state too, so no listener is
        // left on the source.
        Assert.Equal(0, s.source.Listeners);
    }

    /// <summary>
    /// The sum of the frame times is compared at each test, and equality is enough: 4 * 0.25 = 1.0
    /// is met at test 4. With 0.3 the sums are 0.3, 0.6, 0.9 and 1.2, so it is again test 4, now
    /// past the duration. A duration of 0 is met at the first test.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.0f, 4)]
    [InlineData(0.3f, 1.0f, 4)]
    [InlineData(0.125f, 0.5f, 4)]
    [InlineData(0.1f, 0f, 1)]
    [InlineData(0.3f, 0.3f, 1)]
    public void PassTime_is_met_at_the_test_whose_summed_frame_times_reach_the_duration(float frameTime, float duration, int expectedTests)
    {
        using var host = new TestHost();
        host.FrameTime = frameTime;
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var wait = l.Add<PassTimeCondition>("Wait", c => c.duration = duration);
            l.Start(a);
            l.Transition("A to B", a, b, wait);
            return (m, l, b, wait);
        });
        // Frames that run before the machine starts must not count towards the duration; otherwise
        // the longer waits would end too early.
        host.Step(3);
        s.m.Machine.Start();
        // All frames but the last expected one must leave the machine in A. For an expected count
        // of 1 the loop does not run at all.
        for (var i = 1; i < expectedTests; i++)
        {
            host.Step();
            Assert.Equal(0, s.b.Enters);
        }
        host.Step();
        Assert.Equal(1, s.b.Enters);
    }

    [Fact]
    public void PassTime_counts_only_the_frames_it_is_tested_and_restarts_on_enable()
    {
        using var host = new TestHost();
        host.FrameTime = 0.25f;
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var wait = l.Add<PassTimeCondition>("Wait", c => c.duration = 1f);
            var go = l.Condition("Go");
            var back = l.Condition("Back");
            l.Start(a);
            // The order of these two transitions matters: Go is checked first, and when it is met
            // Wait is not tested in that frame.
            l.Transition("A to B by Go", a, b, go);
            l.Transition("A to B by Wait", a, b, wait);
            l.Transition("B to A", b, a, back);
            return (m, l, a, b, wait, go, back);
        });
        s.m.Machine.Start();
        host.Step(2);
        // Two frames of 0.25 s were tested, which is half of the duration.
        Assert.Equal(0.5f, s.wait.Elapsed);
        s.go.met = true;
        host.Step();
        // The check pass ended with Go, so Wait was not tested this frame.
        Assert.Equal(0.5f, s.wait.Elapsed);
        s.go.met = false;
        // These four frames in B last a full second. Wait belongs to a transition out of A, so
        // they add nothing, and leaving A has not reset the sum either.
        host.Step(4);
        Assert.Equal(0.5f, s.wait.Elapsed);
        s.back.met = true;
        host.Step();
        s.back.met = false;
        Assert.Same(s.a, s.l.Layer.CurrentState);
        // Entering A enables Wait again, which sets the sum back to 0, and the frame of the change
        // itself adds nothing.
        Assert.Equal(0f, s.wait.Elapsed);
    }

    [Fact]
    public void A_key_condition_is_met_in_one_frame_however_long_the_key_is_held()
    {
        using var host = new TestHost();
        var sampler = host.Build(() =>
        {
            var go = new GameObject("Keys");
            var key = go.AddComponent<KeyPressCondition>();
            key.keyCode = KeyCode.Space;
            var sampler = go.AddComponent<ConditionSampler>();
            sampler.condition = key;
            return sampler;
        });
        host.Step();
        host.Input.Press(KeyCode.Space);
        host.Step(3);
        host.Input.Release(KeyCode.Space);
        host.Step();
        host.Input.Press(KeyCode.A);
        host.Step();
        // By frame: no key, Space goes down, Space held for two frames, Space released, another
        // key pressed. Only the frame of the press itself is met.
        Assert.Equal([false, true, false, false, false, false], sampler.Answers);
    }

    [Fact]
    public void InAnyState_compares_with_the_other_layers_current_state()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var other = m.Layer("Other");
            var sleeping = other.State("Sleeping");
            other.Start(sleeping);
            var cond = other.Add<InAnyStateCondition>("Asleep", c =>
            {
                c.layer = other.Layer;
                c.states = [sleeping];
            });
            // No states are listed here, so nothing can match even while the layer is running.
            var empty = other.Add<InAnyStateCondition>("Nothing", c => c.layer = other.Layer);
            return (m, cond, empty);
        });
        // Before Start the layer has entered no state, and the condition answers false.
        Assert.False(s.cond.IsMet());
        s.m.Machine.Start();
        Assert.True(s.cond.IsMet());
        Assert.False(s.empty.IsMet());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 2)]
    public void A_delayed_action_runs_its_inner_action_after_execute_returned(float delay, int frames)
    {
        using var host = new TestHost();
        host.FrameTime = 0.25f;
        var (delayed, inner) = host.Build(() =>
        {
            var go = new GameObject("Delay");
            var inner = new GameObject("Inner").AddComponent<ProbeAction>();
            var delayed = go.AddComponent<DelayedAction>();
            delayed.action = inner;
            delayed.delay = delay;
            return (delayed, inner);
        });
        // Two calls in the same frame start two separate delays; the second neither replaces nor
        // cancels the first, so the inner action has to run twice.
        delayed.Execute();
        delayed.Execute();
        // Even with a delay of 0 the inner action does not run inside Execute itself.
        Assert.Equal(0, inner.Runs);
        // At 0.25 s per frame a delay of 0.5 s takes 2 frames; the budget allows two more.
        host.StepUntil(() => inner.Runs == 2, "the inner action ran twice", frames + 2);
        Assert.InRange(host.Runtime.Time.FrameCount, 1, frames + 2);
    }

    [Fact]
    public void A_delayed_action_on_a_deactivated_object_never_runs_its_inner_action()
    {
        using var host = new TestHost();
        var (delayed, inner) = host.Build(() =>
        {
            var inner = new GameObject("Inner").AddComponent<ProbeAction>();
            var delayed = new GameObject("Delay").AddComponent<DelayedAction>();
            delayed.action = inner;
            delayed.delay = 0.1f;
            return (delayed, inner);
        });
        delayed.Execute();
        // Only the object carrying the delay is switched off. The inner action sits on another
        // object that stays active, so it is the pending wait that ends here.
        delayed.GameObject.SetActive(false);
        host.Step(10);
        Assert.Equal(0, inner.Runs);
    }

    [Fact]
    public void A_multi_state_passes_every_call_to_its_children_in_order()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var multi = l.Add<MultiState>("Both");
            multi.states = [l.State("First"), l.State("Second")];
            l.Start(multi);
            return m;
        });
        s.Machine.Start();
        host.Step();
        s.Machine.Stop();
        // Each call reaches both children in list order before the next call begins, and exits run
        // in that same order, not reversed.
        Assert.Equal(["enter First", "enter Second", "tick First", "tick Second", "exit First", "exit Second"], s.Journal.Entries);
    }
}

public sealed class TriggeredConditionTests
{
    private sealed class FakeZone : Behaviour, ITriggerZone
    {
        /// <summary>
        /// The test sets this directly to fill or empty the zone, so no physics is needed.
        /// </summary>
        public Component? Inside;

        public bool IsOccupied => Inside is not null;

        /// <summary>
        /// This follows Inside and becomes null with it, so the fake remembers nobody who has left.
        /// </summary>
        public Component? LastEntered => Inside;
    }

    [Fact]
    public void A_triggered_condition_is_not_met_before_injection_and_then_stores_the_colliders_parent()
    {
        using var host = new TestHost();
        var (cond, zone, param, cat) = host.Build(() =>
        {
            var param = new GameObject("Intruder").AddComponent<TransformDynamicParameterMono>();
            var cond = new GameObject("Touched").AddComponent<TriggeredCondition>();
            cond.triggeredTransform = param;
            var zone = new GameObject("Zone").AddComponent<FakeZone>();
            var cat = new GameObject("Cat");
            var paw = new GameObject("Paw");
            paw.Transform.SetParent(cat.Transform, false);
            // What counts is where the component sits: on the paw, whose parent is the cat that
            // the condition should store.
            zone.Inside = paw.AddComponent<EventSource>();
            return (cond, zone, param, cat);
        });
        // The zone is already occupied, but the condition has not been given it yet, so it answers
        // false and leaves the parameter empty.
        Assert.False(cond.IsMet());
        Assert.Null(param.Value);

        cond.Set(zone);
        Assert.Same(zone, cond.Get());
        Assert.True(cond.IsMet());
        Assert.Same(cat.Transform, param.Value);

        zone.Inside = null;
        // The answer follows the zone's present state and is not latched: once the zone is empty
        // the condition is unmet again.
        Assert.False(cond.IsMet());
    }
}
