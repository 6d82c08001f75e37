/*
 * Checks the animator's state machine: triggers, exit times, cross-fades, state behaviours,
 * parameters, layers, blend trees, rebinding and disabling. A test assembles a controller, spawns
 * an animator on it, changes parameters or calls Play, then steps the host by fixed frames and
 * reads the state info and the object's position. Clips that hold x at a constant make the
 * position reveal which state is playing, or how two are mixed. Parameter changes take effect in
 * transitions on a following step, while Play switches the state within the call. Expected values
 * follow from the number of steps times the frame length, so changing either means recomputing
 * them.
 */
using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Supplies one parameter of each kind and three states holding x at 0, 1 and 2, so the
    /// position names the state. A is added first and is therefore the default. No transitions are
    /// added here; each test wires only those it needs.
    /// </summary>
    private static (AnimatorController Controller, AnimatorState A, AnimatorState B, AnimatorState C) ThreeStates()
    {
        var controller = new AnimatorController("Test");
        controller.AddTrigger("Go");
        controller.AddBool("Flag");
        controller.AddFloat("Speed");
        controller.AddInt("Mode");
        var layer = controller.BaseLayer;
        var a = layer.AddState("A", HoldX("a", 0f));
        var b = layer.AddState("B", HoldX("b", 1f));
        var c = layer.AddState("C", HoldX("c", 2f));
        return (controller, a, b, c);
    }

    [Fact]
    public void TriggerIsConsumedByTheOneTransitionThatTakesIt()
    {
        var (controller, a, b, c) = ThreeStates();
        a.AddTransition(b).When("Go");
        b.AddTransition(c).When("Go");
        controller.BaseLayer.AddAnyStateTransition(c).When("Go");
        using var host = Host();
        var animator = Spawn(host, controller);
        host.Step();
        animator.SetTrigger("Go");
        host.Step();
        // The any-state transition is tested first and consumes the trigger; A's own transition does not run too.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.False(animator.IsTriggerSet("Go"));
        // The trigger is spent, so the any-state transition into C cannot fire again and further
        // frames must change nothing.
        host.Step(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionUsesItOrItIsReset()
    {
        var (controller, a, b, _) = ThreeStates();
        // Both conditions must hold together. While Speed is 0 the transition fails, and a failed
        // test must not consume Go.
        a.AddTransition(b).When("Go").WhenGreater("Speed", 0.5f);
        using var host = Host();
        var animator = Spawn(host, controller);
        animator.SetTrigger("Go");
        host.Step(4);
        Assert.True(animator.IsTriggerSet("Go"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // Only Speed changes here. The trigger set five frames earlier still counts, so the
        // transition is taken on the next step and uses it up.
        animator.SetFloat("Speed", 1f);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(animator.IsTriggerSet("Go"));
        // Setting by hash and resetting by name address the same parameter, so the reset must
        // clear what the hash set.
        animator.SetTrigger(Animator.StringToHash("Go"));
        animator.ResetTrigger("Go");
        Assert.False(animator.IsTriggerSet("Go"));
    }

    /// <summary>
    /// The frame count in each row is the exit time divided by 0.125, as the clip lasts 1 s. The
    /// row with 2 and 16 frames shows that normalized time keeps growing past 1 on a clip that
    /// plays once.
    /// </summary>
    [Theory]
    // A plays once for 1 s; the exit-time transition is taken on the frame its normalized time reaches 1.
    [InlineData(1f, 8)]
    [InlineData(0.5f, 4)]
    [InlineData(2f, 16)]
    public void ExitTimeTransitionWaitsForTheNormalizedTime(float exitTime, int framesUntilSwitch)
    {
        var controller = new AnimatorController();
        var layer = controller.BaseLayer;
        var a = layer.AddState("A", RampX("a", 1f, 1f));
        var b = layer.AddState("B", HoldX("b", 5f));
        a.AddTransition(b).WithExitTime(exitTime);
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        // Stopping one frame short and then stepping once pins the switch to an exact frame, so
        // leaving too early fails as well as leaving too late.
        host.Step(framesUntilSwitch - 1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void ExitTimeBelowOneOnALoopComesRoundOnTheNextLoopWhenTheConditionWasLate()
    {
        var controller = new AnimatorController();
        controller.AddBool("Flag");
        var layer = controller.BaseLayer;
        var a = layer.AddState("A", HoldX("a", 0f, 1f, WrapMode.Loop));
        var b = layer.AddState("B", HoldX("b", 1f));
        // On a looping state an exit time below 1 is a point that must be crossed, not a threshold
        // to be past. Turning the flag on at 0.625 is therefore not enough; the transition waits
        // for 1.5.
        a.AddTransition(b).WithExitTime(0.5f).When("Flag");
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        host.Step(5); // normalized 0.625: the exit point passed with the flag off
        animator.SetBool("Flag", true);
        host.Step(6); // 1.375
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        host.Step(1); // 1.5: the exit point comes round again
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// The fade lasts 1 s, so the weight is frames times 0.125: 2 frames give 0.25 and 6 give 0.75.
    /// No row reaches 1, because the fade would then be over and IsInTransition false.
    /// </summary>
    [Theory]
    [InlineData(2, 0.25f)]
    [InlineData(4, 0.5f)]
    [InlineData(6, 0.75f)]
    public void CrossFadeBlendsTheTwoStatesByElapsedFraction(int frames, float expectedWeight)
    {
        var (controller, _, _, _) = ThreeStates();
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        host.Step();
        // The duration is given in seconds, not as a fraction of the state's length. No transition
        // from A to B is needed for this call.
        animator.CrossFadeInFixedTime("B", 1f);
        host.Step(frames);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(expectedWeight, animator.GetAnimatorTransitionInfo(0).NormalizedTime, 4);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        // A holds x = 0 and B holds x = 1, so the pose is the next state's weight.
        Assert.Equal(expectedWeight, animator.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void CrossFadeEndsOnTheNextStateAtFullWeight()
    {
        var (controller, a, b, _) = ThreeStates();
        a.AddTransition(b).When("Flag").WithDuration(0.5f);
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        animator.SetBool("Flag", true);
        // One frame starts the transition and must still report it as running; four more cover its
        // 0.5 s, after which B alone is current.
        host.Step(1);
        Assert.True(animator.IsInTransition(0));
        host.Step(4);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(1f, animator.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void BehavioursAreToldOfEnterThenExitWithTheLayerStateOfThatMoment()
    {
        var (controller, a, b, c) = ThreeStates();
        // The loggers write to one shared list, which is what makes the order between different
        // states visible.
        var log = new List<string>();
        a.AddBehaviour(new StateLogger { Log = log, Label = "A" });
        b.AddBehaviour(new StateLogger { Log = log, Label = "B" });
        c.AddBehaviour(new StateLogger { Log = log, Label = "C" });
        a.AddTransition(b).When("Go").WithDuration(0.25f);
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        host.Step();
        animator.SetTrigger("Go");
        // The first frame takes the trigger and enters B; the other two cover the 0.25 s fade, so
        // A has been left before Play is called.
        host.Step(3);
        // The log is compared without another step, so Play must deliver its enter and exit calls
        // before it returns.
        animator.Play("C");
        Assert.Equal(new[]
        {
            "enter A (current self)",
            // A cross-fade enters the next state while the old one is still current, and leaves it once the next is current.
            "enter B (current other)",
            "exit A (current other)",
            // An immediate switch follows the same order.
            "enter C (current other)",
            "exit B (current other)",
        }, log);
    }

    /// <summary>Sets a bool when the layer crosses into or out of a group of tagged states.</summary>
    private sealed class AreaFlag : StateMachineBehaviour
    {
        public string Tag = "";
        /// <summary>
        /// Selects which border this instance watches: true sets the flag on the way in, false
        /// clears it on the way out. A state needs one instance of each to do both.
        /// </summary>
        public bool OnEnter;
        private int _flag;

        /// <summary>
        /// Looked up once on waking, which comes before the enter and exit calls that use the hash.
        /// </summary>
        public override void OnAwake(Animator animator) => _flag = Animator.StringToHash("InArea");

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // During enter, the layer's current state is still the one being left. From Outside to
            // Attack1 it is untagged, so the flag is set; from Attack1 to Attack2 it is tagged, so
            // nothing happens. A default state sees itself as current, so starting inside the area
            // would set nothing either.
            if (OnEnter && !animator.GetCurrentAnimatorStateInfo(layerIndex).IsTag(Tag) && stateInfo.IsTag(Tag)) animator.SetBool(_flag, true);
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // During exit, the current state is already the one being entered. Leaving Attack2 for
            // Outside finds it untagged and clears the flag; leaving Attack1 for Attack2 finds the
            // tag and does nothing.
            if (!OnEnter && stateInfo.IsTag(Tag) && !animator.GetCurrentAnimatorStateInfo(layerIndex).IsTag(Tag)) animator.SetBool(_flag, false);
        }
    }

    [Fact]
    public void TaggedAreaBehavioursReactOnlyWhenTheAreaBorderIsCrossed()
    {
        var controller = new AnimatorController();
        controller.AddBool("InArea");
        controller.AddInt("Go");
        var layer = controller.BaseLayer;
        var outside = layer.AddState("Outside", HoldX("o", 0f));
        var attack1 = layer.AddState("Attack1", HoldX("a1", 1f));
        var attack2 = layer.AddState("Attack2", HoldX("a2", 2f));
        foreach (var s in new[] { attack1, attack2 })
        {
            s.Tag = "Attack";
            s.AddBehaviour(new AreaFlag { Tag = "Attack", OnEnter = true });
            s.AddBehaviour(new AreaFlag { Tag = "Attack", OnEnter = false });
        }
        outside.AddTransition(attack1).WhenEquals("Go", 1).WithDuration(0.25f);
        attack1.AddTransition(attack2).WhenEquals("Go", 2).WithDuration(0.25f);
        attack2.AddTransition(outside).WhenEquals("Go", 0).WithDuration(0.25f);
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        host.Step();
        animator.SetInteger("Go", 1);
        // Four frames of 0.125 s are enough to start the 0.25 s fade and finish it, so both the
        // enter and the exit calls have been made before the flag is read.
        host.Step(4);
        Assert.True(animator.GetBool("InArea"));
        // Cleared by hand so that a behaviour wrongly setting it between the two attack states
        // would be noticed.
        animator.SetBool("InArea", false);
        animator.SetInteger("Go", 2);
        host.Step(4);
        // Attack1 to Attack2 stays inside the area: nothing is set.
        Assert.False(animator.GetBool("InArea"));
        // Set by hand again, so only leaving the area can account for the flag being false at the
        // end.
        animator.SetBool("InArea", true);
        animator.SetInteger("Go", 0);
        host.Step(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Outside"));
        Assert.False(animator.GetBool("InArea"));
    }

    [Fact]
    public void EachAnimatorGetsItsOwnBehaviourCopiesWokenOnce()
    {
        var (controller, a, _, _) = ThreeStates();
        var template = a.AddBehaviour(new StateLogger { Label = "A" });
        using var host = Host();
        Animator first = null!, second = null!;
        host.LoadScene(b =>
        {
            first = b.Create("One").AddComponent<Animator>();
            first.Controller = controller;
            second = b.Create("Two").AddComponent<Animator>();
            second.Controller = controller;
        });
        // Two frames are run, yet each animator may log a single enter: entering belongs to the
        // state change and is not repeated per frame.
        host.Step(2);
        // The copies share the template's log list (a shallow copy) but wake and count on their own.
        Assert.Equal(0, template.AwakeCount);
        Assert.Equal(new[] { "enter A (current self)", "enter A (current self)" }, template.Log);
    }

    [Fact]
    public void PlaySwitchesAtOnceAtTheGivenTimeAndUnknownStatesWarn()
    {
        var (controller, _, _, _) = ThreeStates();
        using var host = Host();
        var animator = Spawn(host, controller);
        host.Step();
        // The arguments are state, layer and normalized start time. The state info is read before
        // the next step, which proves the switch does not wait for a frame.
        animator.Play("C", 0, 0.25f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.C"));
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        host.Step();
        Assert.Equal(2f, animator.Transform.LocalPosition.X);
        // An unknown name must leave the animator where it was, in C, and be reported as a warning
        // that contains the name.
        animator.Play("Missing");
        Assert.True(host.LogLines.Contains(LogType.Warning, "Missing"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    [Fact]
    public void ExitTransitionReturnsToTheDefaultState()
    {
        var (controller, a, b, _) = ThreeStates();
        a.AddTransition(b).When("Go");
        // Flag is false by default, so WhenNot holds from the start and the exit time alone
        // decides when B is left.
        b.AddExitTransition().WhenNot("Flag").WithExitTime(0.5f);
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        animator.SetTrigger("Go");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // Four frames of 0.125 s bring the 1 s clip of B to 0.5. Go was consumed on the way in, so
        // A does not move on to B again.
        host.Step(4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    /// <summary>
    /// The integer 3 is compared with a float threshold. Greater with threshold 3 is false, which
    /// shows that the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 2f, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 3f, 3, false)]
    [InlineData(AnimatorConditionMode.Less, 4f, 3, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 3, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 3, true)]
    public void IntConditionsCompareWithTheThreshold(AnimatorConditionMode mode, float threshold, int value, bool taken)
    {
        var (controller, a, b, _) = ThreeStates();
        a.AddTransition(b).AddCondition(mode, threshold, "Mode");
        using var host = Host();
        var animator = Spawn(host, controller);
        animator.SetInteger("Mode", value);
        host.Step();
        Assert.Equal(taken, animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void ParametersByNameAndHashAreTheSameAndUnknownOnesWarnOnce()
    {
        var (controller, _, _, _) = ThreeStates();
        using var host = Host();
        var animator = Spawn(host, controller);
        animator.SetFloat(Animator.StringToHash("Speed"), 2.5f);
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        animator.SetBool("Flag", true);
        Assert.True(animator.GetBool(Animator.StringToHash("Flag")));
        animator.SetInteger("Mode", 7);
        Assert.Equal(7, animator.GetInteger("Mode"));
        // Two writes and one read of an unknown name must give a single warning in all, and the
        // read falls back to 0.
        animator.SetFloat("Nope", 1f);
        animator.SetFloat("Nope", 2f);
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.Single(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("'Nope' does not exist", StringComparison.Ordinal));
        Assert.Equal(Animator.StringToHash("Speed"), Animator.StringToHash("Speed"));
        // Hashes are case-sensitive, so a parameter name spelled with other capitals is a
        // different parameter.
        Assert.NotEqual(Animator.StringToHash("Speed"), Animator.StringToHash("speed"));
    }

    [Fact]
    public void RebindReturnsToDefaultStatesParametersAndPose()
    {
        var (controller, a, b, _) = ThreeStates();
        controller.AddFloat("Level", 0.5f);
        a.AddTransition(b).When("Flag");
        using var host = Host();
        // The position given while spawning is the pose the animator must remember as its default.
        // The value 9 matches none of the clips, so finding it again can only mean it was
        // restored.
        var animator = Spawn(host, controller, go => go.Transform.LocalPosition = new Vector3(9f, 0f, 0f));
        animator.SetBool("Flag", true);
        animator.SetFloat("Level", 3f);
        host.Step(2);
        Assert.Equal(1f, animator.Transform.LocalPosition.X);
        // Restores the pose alone, without a step. Rebind is then needed for the state and
        // parameters; Level must return to its declared 0.5, not to 0.
        animator.WriteDefaultValues();
        Assert.Equal(9f, animator.Transform.LocalPosition.X);
        animator.Rebind();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.False(animator.GetBool("Flag"));
        Assert.Equal(0.5f, animator.GetFloat("Level"));
    }

    [Fact]
    public void DisablingResetsStatesUnlessAskedToKeepThem()
    {
        var (controller, a, b, _) = ThreeStates();
        a.AddTransition(b).When("Go");
        using var host = Host();
        var animator = Spawn(host, controller);
        animator.SetTrigger("Go");
        host.Step();
        // No frame runs between the two assignments, so the return from B to A must come from
        // disabling and enabling themselves.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // From here the state must survive. The second half also switches the whole object off and
        // on, where the first half used the component's own flag.
        animator.KeepStateOnDisable = true;
        animator.SetTrigger("Go");
        host.Step();
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void UnscaledAnimatorsKeepPlayingAtTimeScaleZero()
    {
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Ramp", RampX("r", 1f, 1f));
        using var host = Host(0.125f);
        Animator scaled = null!, unscaled = null!;
        host.LoadScene(b =>
        {
            scaled = b.Create("Scaled").AddComponent<Animator>();
            scaled.Controller = controller;
            unscaled = b.Create("Unscaled").AddComponent<Animator>();
            unscaled.Controller = controller;
            unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        // Scaled time stands still while unscaled time goes on: four frames of 0.125 s take the 1
        // s ramp from 0 to 0.5.
        host.Runtime.Time.TimeScale = 0f;
        host.Step(4);
        Assert.Equal(0f, scaled.Transform.LocalPosition.X, 4);
        Assert.Equal(0.5f, unscaled.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void OverrideLayerBlendsOnlyWhatItAnimatesByItsWeight()
    {
        var controller = new AnimatorController();
        var baseClip = new AnimationClip("base") { WrapMode = WrapMode.Loop };
        baseClip.SetTransformCurve("", "localPosition.x", AnimationCurve.Constant(0f, 1f, 2f));
        baseClip.SetTransformCurve("", "localPosition.y", AnimationCurve.Constant(0f, 1f, 3f));
        controller.BaseLayer.AddState("Base", baseClip);
        var upper = controller.AddLayer("Upper");
        upper.DefaultWeight = 0.5f;
        // The upper layer animates x only, so y has to stay at the base layer's 3 whatever weight
        // the upper layer has.
        upper.AddState("Wave", HoldX("wave", 4f));
        using var host = Host();
        var animator = Spawn(host, controller);
        host.Step();
        // At weight 0.5 x lies halfway from the base value 2 to the upper value 4, which is 3. At
        // weight 1 the upper value replaces it.
        Assert.Equal(3f, animator.Transform.LocalPosition.X, 4);
        Assert.Equal(3f, animator.Transform.LocalPosition.Y, 4);
        animator.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(4f, animator.Transform.LocalPosition.X, 4);
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal(1, animator.GetLayerIndex("Upper"));
    }

    /// <summary>
    /// Between two thresholds the neighbours mix linearly: 0.25 lies halfway from idle at 0 to walk
    /// at 0.5, giving x = 1. Values outside the range clamp to the first or last child, so 3 still
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(3f, 4f)]
    public void BlendTreeMixesChildrenByTheirThresholds(float forward, float expectedX)
    {
        var controller = new AnimatorController();
        controller.AddFloat("forward");
        var tree = new BlendTree { BlendParameter = "forward" };
        tree.AddChild(HoldX("idle", 0f), 0f);
        tree.AddChild(HoldX("walk", 2f), 0.5f);
        tree.AddChild(HoldX("run", 4f), 1f);
        controller.BaseLayer.AddState("Move", tree);
        using var host = Host();
        var animator = Spawn(host, controller);
        animator.SetFloat("forward", forward);
        host.Step();
        Assert.Equal(expectedX, animator.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void TwoDimensionalBlendTreeHitsItsChildrenAndMixesBetweenThem()
    {
        var tree = new BlendTree { BlendType = BlendTreeType.Freeform2D, BlendParameter = "turn", BlendParameterY = "forward" };
        tree.AddChild(HoldX("idle", 0f), new Vector2(0f, 0f));
        tree.AddChild(HoldX("walk", 2f), new Vector2(0f, 1f));
        tree.AddChild(HoldX("left", -2f), new Vector2(-1f, 1f));
        // One weight per child, in the order the children were added: idle, walk, left.
        var weights = new float[3];
        tree.ComputeWeights(0f, 1f, weights);
        Assert.Equal(new[] { 0f, 1f, 0f }, weights);
        // The point lies midway between walk at (0, 1) and left at (-1, 1), so they share the
        // weight equally and idle gets next to nothing.
        tree.ComputeWeights(-0.5f, 1f, weights);
        Assert.Equal(0.5f, weights[1], 2);
        Assert.Equal(0.5f, weights[2], 2);
        Assert.Equal(1f, weights.Sum(), 4);
    }

    [Fact]
    public void DampedFloatMovesPartWayTowardTheTarget()
    {
        var (controller, _, _, _) = ThreeStates();
        using var host = Host();
        var animator = Spawn(host, controller);
        var id = Animator.StringToHash("Speed");
        // The arguments after the target are damping time and elapsed time. One call covers half
        // the damping time, so the value must have moved well on but not arrived.
        animator.SetFloat(id, 1f, 0.1f, 0.05f);
        var once = animator.GetFloat(id);
        Assert.InRange(once, 0.5f, 0.9f);
        // Forty more calls add 2 s, twenty times the damping time, by which point the value must
        // have settled to three decimals.
        for (var i = 0; i < 40; i++) animator.SetFloat(id, 1f, 0.1f, 0.05f);
        Assert.Equal(1f, animator.GetFloat(id), 3);
        // Zero damping time must jump straight to the target in one call, with no division by
        // zero.
        animator.SetFloat(id, 0f, 0f, 0.05f);
        Assert.Equal(0f, animator.GetFloat(id));
    }

    [Fact]
    public void StateTagsAndSpeedShowInTheStateInfo()
    {
        var (controller, a, _, _) = ThreeStates();
        a.Tag = "Attack";
        a.Speed = 2f;
        using var host = Host(0.125f);
        var animator = Spawn(host, controller);
        host.Step(2);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsTag("Attack"));
        Assert.False(info.IsTag("Idle"));
        Assert.Equal(Animator.StringToHash("Attack"), info.TagHash);
        // Two frames of 0.125 s at speed 2 make 0.5 s of a 1 s clip. Speed affects how fast
        // normalized time grows, while Length stays that of the clip.
        Assert.Equal(0.5f, info.NormalizedTime, 4);
        Assert.Equal(1f, info.Length);
        Assert.True(info.Loop);
    }

    /// <summary>
    /// A missing controller is a valid setup: stepping must raise no error, and the animator
    /// reports zero layers.
    /// </summary>
    [Fact]
    public void AnimatorWithoutControllerDoesNothingAndDoesNotFail()
    {
        using var host = Host();
        var animator = Spawn(host, null);
        host.Step(3);
        Assert.Empty(host.Errors);
        Assert.Equal(0, animator.LayerCount);
    }
}
