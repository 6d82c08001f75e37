/*
 * Checks the view controllers that turn a machine's transitions and parameters into animator
 * triggers and floats, IK looks and bone motion, capsules, root motion and enabled objects.
 * ViewRig.Build loads a scene with a machine of three states in a ring and a view, then lets the
 * test add controllers through Add while the scene is still loading. A test starts the machine and
 * calls Fire for one condition at a time. The calls must follow the ring, since a condition has no
 * effect unless the machine stands in the state its transition leaves.
 */
using GameData;
using GameLogic;
using GameLogic.Animation;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine.Presentation;

/// <summary>A machine (Idle, Walk, Clean in a ring) and a view with an animator, IK on its base layer and a neck and head.</summary>
public sealed class ViewRig
{
    public required MachineBuilder M;
    public required ProbeCondition ToWalk, ToClean, ToIdle;
    public required FloatDynamicParameterMono Speed;
    public required TransformDynamicParameterMono Cat;
    public required Transform CatTransform;
    public required GameObject View;
    public required Animator Animator;
    public required AnimatorEventReceiver Receiver;

    /// <summary>
    /// The rig is created inside the load callback, so the local stays null until LoadScene has run
    /// it. A controller that a test needs later has to be captured from addControllers.
    /// </summary>
    public static ViewRig Build(TestHost host, Action<ViewRig>? addControllers = null)
    {
        ViewRig rig = null!;
        host.LoadScene(_ =>
        {
            var m = new MachineBuilder();
            m.WithParameters();
            var speed = m.Parameter<FloatDynamicParameterMono>("Speed");
            var cat = m.Parameter<TransformDynamicParameterMono>("Cat");
            var l = m.Layer();
            var idle = l.State("Idle");
            var walk = l.State("Walk");
            var clean = l.State("Clean");
            l.Start(idle);
            var toWalk = l.Condition("Go Walk");
            var toClean = l.Condition("Go Clean");
            var toIdle = l.Condition("Go Idle");
            l.Transition("Idle to Walk", idle, walk, toWalk);
            l.Transition("Walk to Clean", walk, clean, toClean);
            l.Transition("Clean to Idle", clean, idle, toIdle);
            var catObject = new GameObject("The Cat");
            // The head stands at 1.4 + 0.15 = 1.55 above the view, and the cat is placed
            // diagonally and lower, so looking at it has to turn the head away from the identity
            // rotation.
            catObject.Transform.Position = new Vector3(3f, 1f, 3f);

            var controller = new AnimatorController();
            // The look and bone controllers work through IK callbacks, and without this pass the
            // look weights would not move.
            controller.BaseLayer.IKPass = true;
            controller.BaseLayer.AddState("Idle");
            foreach (var t in new[] { "Idle", "Walk", "Clean" }) controller.AddTrigger(t);
            controller.AddFloat("Speed");
            controller.AddFloat("Blend");
            controller.AddFloat("Variant");
            controller.AddBool("Fidget");
            var view = new GameObject("View");
            var neck = new GameObject("Neck");
            neck.Transform.SetParent(view.Transform, false);
            neck.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
            var head = new GameObject("Head");
            head.Transform.SetParent(neck.Transform, false);
            head.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
            var animator = view.AddComponent<Animator>();
            animator.Controller = controller;
            var receiver = view.AddComponent<AnimatorEventReceiver>();
            rig = new ViewRig
            {
                M = m, ToWalk = toWalk, ToClean = toClean, ToIdle = toIdle, Speed = speed, Cat = cat,
                CatTransform = catObject.Transform, View = view, Animator = animator, Receiver = receiver,
            };
            // This runs last, when the rig's fields are filled and the animator has its
            // controller, because the callbacks read both.
            addControllers?.Invoke(rig);
        });
        return rig;
    }

    /// <summary>
    /// Setup fills the fields before the machine is handed over, so the configuration is in place
    /// when Set runs. Passing false for inject leaves the controller without a machine until the
    /// test calls Set itself.
    /// </summary>
    public T Add<T>(Action<T>? setup = null, bool inject = true) where T : StateMachineViewController, new()
    {
        var c = View.AddComponent<T>();
        setup?.Invoke(c);
        if (inject) c.Set(M.Machine);
        return c;
    }

    /// <summary>Lets one transition fire on the next tick, then holds it again.</summary>
    public void Fire(TestHost host, ProbeCondition condition)
    {
        // If met stayed true, the transition would fire again as soon as the ring came back to its
        // state, and one call would no longer mean one transition.
        condition.met = true;
        host.Step();
        condition.met = false;
    }
}

public class StateAnimationControllerTests
{
    /// <summary>
    /// Maps each transition of the ring to the trigger named after the state it enters; float
    /// entries are optional.
    /// </summary>
    private static StateAnimationController Triggers(ViewRig r, params StateAnimationController.FloatParameterConfig[] floats) => r.Add<StateAnimationController>(c =>
    {
        c.animator = r.Animator;
        c.transitionConfigs = [new("Idle to Walk", "Walk"), new("Walk to Clean", "Clean"), new("Clean to Idle", "Idle")];
        c.floatConfigs = floats;
    });

    [Fact]
    public void A_transition_sets_its_trigger_and_resets_the_other_configured_ones()
    {
        using var host = new TestHost();
        var r = ViewRig.Build(host, r => Triggers(r));
        r.M.Machine.Start();
        // These two are set by hand as stale triggers, which the transition into Walk has to
        // clear.
        r.Animator.SetTrigger("Idle");
        r.Animator.SetTrigger("Clean");
        r.Fire(host, r.ToWalk);
        Assert.True(r.Animator.IsTriggerSet("Walk"));
        Assert.False(r.Animator.IsTriggerSet("Idle"));
        Assert.False(r.Animator.IsTriggerSet("Clean"));
        r.Fire(host, r.ToClean);
        // Walk, set by the controller itself a moment ago, is cleared in the same way when Clean
        // takes over.
        Assert.Equal([false, true], new[] { r.Animator.IsTriggerSet("Walk"), r.Animator.IsTriggerSet("Clean") });
    }

    [Fact]
    public void A_smoothed_float_starts_from_the_raw_value_then_follows_the_multiplied_one()
    {
        using var host = new TestHost();
        StateAnimationController c = null!;
        var r = ViewRig.Build(host, r =>
        {
            // The parameter is set before the controller exists, so the controller meets the 3 as
            // a starting value and not as a change.
            r.Speed.Set(3f);
            c = Triggers(r, new StateAnimationController.FloatParameterConfig
            {
                logicParameter = new("Speed"), animationParameter = new("Blend"), isSmoothing = true, multiplier = 2f, smoothingSpeed = 4f,
            });
        });
        // The starting target is the raw 3, not 3 * 2 = 6. The multiplier comes in with the first
        // change, when 4 gives a target of 8.
        Assert.Equal(3f, c.SmoothedFloats["Blend"].target);
        r.Speed.Set(4f);
        Assert.Equal(8f, c.SmoothedFloats["Blend"].target);
        host.Step();
        var afterOne = r.Animator.GetFloat("Blend");
        // One frame at 4 units a second moves the float by 4 * FrameTime, so the written value
        // climbs from 0 and not from the first target of 3.
        Assert.Equal(4f * host.FrameTime, afterOne, 3);
        host.StepUntil(() => r.Animator.GetFloat("Blend") >= 8f, "blend reaches 8");
        // Further frames must not carry the value past its target.
        host.Step(5);
        Assert.Equal(8f, r.Animator.GetFloat("Blend"));
    }

    [Fact]
    public void A_direct_float_is_written_times_the_multiplier_only_when_the_parameter_changes()
    {
        using var host = new TestHost();
        var r = ViewRig.Build(host, r => Triggers(r, new StateAnimationController.FloatParameterConfig
        {
            logicParameter = new("Speed"), animationParameter = new("Speed"), multiplier = 0.5f,
        }));
        // The 7 is written behind the controller's back. It survives a frame because a float
        // without smoothing is not rewritten per frame.
        r.Animator.SetFloat("Speed", 7f);
        host.Step();
        Assert.Equal(7f, r.Animator.GetFloat("Speed"));
        r.Speed.Set(3f);
        // No step is needed: the parameter's change event writes 3 * 0.5 = 1.5 at once.
        Assert.Equal(1.5f, r.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void A_machine_delivered_after_enabling_is_followed_and_a_replaced_one_is_let_go()
    {
        using var host = new TestHost();
        StateAnimationController c = null!;
        var r = ViewRig.Build(host, r => c = r.Add<StateAnimationController>(x =>
        {
            x.animator = r.Animator;
            x.transitionConfigs = [new("Idle to Walk", "Walk")];
        }, inject: false));
        // A frame passes first, so the controller is already running without a machine when one is
        // delivered.
        host.Step();
        c.Set(r.M.Machine);
        r.M.Machine.Start();
        r.Fire(host, r.ToWalk);
        Assert.True(r.Animator.IsTriggerSet("Walk"));

        // The trigger is cleared by hand, so that finding it set later could come only from a new
        // write.
        r.Animator.ResetTrigger("Walk");
        c.Set(null);
        // The machine stands in Walk, so it has to go round through Clean and Idle before Idle to
        // Walk can happen again. The controller has let go of the machine and must not react.
        r.Fire(host, r.ToClean);
        r.Fire(host, r.ToIdle);
        r.Fire(host, r.ToWalk);
        Assert.False(r.Animator.IsTriggerSet("Walk"));
    }

    [Fact]
    public void A_repeated_transition_name_is_logged_and_the_first_entry_holds()
    {
        using var host = new TestHost();
        var r = ViewRig.Build(host, r => r.Add<StateAnimationController>(x =>
        {
            x.animator = r.Animator;
            // Both entries name the same transition. The second is reported and ignored, so Clean
            // stays unset.
            x.transitionConfigs = [new("Idle to Walk", "Walk"), new("Idle to Walk", "Clean")];
        }));
        Assert.Contains(host.Errors, e => e.Contains("'Idle to Walk' is listed twice", StringComparison.Ordinal));
        r.M.Machine.Start();
        r.Fire(host, r.ToWalk);
        Assert.True(r.Animator.IsTriggerSet("Walk"));
        Assert.False(r.Animator.IsTriggerSet("Clean"));
    }
}

public class TransitionAnimationParameterControllerTests
{
    /// <summary>Counts writes of one animator float by watching its value change each frame.</summary>
    [Fact]
    public void The_float_reaches_target_times_multiplier_in_the_expected_time_and_is_not_written_again()
    {
        using var host = new TestHost();
        // At 0.05 seconds a frame and one unit a second, the smoothed value moves 0.05 per frame.
        host.FrameTime = 0.05f;
        TransitionAnimationParameterController c = null!;
        var r = ViewRig.Build(host, r => c = r.Add<TransitionAnimationParameterController>(x =>
        {
            x.animator = r.Animator;
            x.animationParameter = new("Blend");
            x.smoothingSpeed = 1f;
            x.parameterMultiplier = 3f;
            x.transitionConfigs = [new("Idle to Walk", 1f)];
        }));
        r.M.Machine.Start();
        // The -1 is a marker the controller would not produce; it staying in place shows that
        // nothing is written before a configured transition.
        r.Animator.SetFloat("Blend", -1f);
        host.Step(3);
        Assert.Equal(-1f, r.Animator.GetFloat("Blend"));
        r.Fire(host, r.ToWalk);
        Assert.Equal(1f, c.TargetValue);
        // 0.5 to 1 at one unit a second: half a second of frames.
        var frames = 1;
        // Fire has already run the first frame, so the count starts at one. The way of 0.5 takes
        // 0.5 / 0.05 = 10 frames, and the range allows two more for float rounding. The limit of
        // 100 keeps a value that never arrives from hanging the test.
        while (c.CurrentValue < 1f && frames < 100)
        {
            host.Step();
            frames++;
        }
        Assert.InRange(frames, 10, 12);
        // The smoothed value itself ends at 1; the multiplier is applied when it is written,
        // giving 3.
        Assert.Equal(3f, r.Animator.GetFloat("Blend"));
        // With the target reached the controller stops writing, so a value set from elsewhere
        // stays.
        r.Animator.SetFloat("Blend", -2f);
        host.Step(5);
        Assert.Equal(-2f, r.Animator.GetFloat("Blend"));
    }
}

public class LookBoneRootPoseControllerTests
{
    [Fact]
    public void Look_weights_move_at_look_speed_inside_the_IK_pass_and_the_handler_leaves_once_faded()
    {
        using var host = new TestHost();
        host.FrameTime = 0.1f;
        AnimationLookController look = null!;
        var r = ViewRig.Build(host, r =>
        {
            r.Cat.Set(r.CatTransform);
            look = r.Add<AnimationLookController>(x =>
            {
                x.animator = r.Animator;
                x.animatorEventReceiver = r.Receiver;
                x.lookSpeed = 2f;
                // Walk alone has a look entry, and it finds its target through the parameter named
                // Cat, which was filled above.
                x.lookConfigs = [new("Walk", "Cat")];
            });
        });
        r.M.Machine.Start();
        r.Fire(host, r.ToWalk);
        Assert.True(look.IsIkAttached);
        Assert.Same(r.CatTransform, look.LookTarget);
        host.Step(2);
        // Three IK passes (the transition's frame and two more) at 2 a second, 0.1 s each.
        Assert.Equal(0.6f, look.Smoother.lookWeight, 3);
        Assert.NotEqual(Quaternion.Identity, r.View.Transform.Find("Neck/Head")!.LocalRotation);

        r.Fire(host, r.ToClean);
        // Clean has no look entry, but the weight has not yet faded. The handler has to stay for
        // the passes that bring it down, 0.2 at a time, because leaving at once would freeze the
        // look halfway.
        Assert.True(look.IsIkAttached);
        host.StepUntil(() => !look.IsIkAttached, "the look fades out");
        Assert.Equal(0f, look.Smoother.lookWeight);
    }

    [Fact]
    public void A_bone_motion_controller_switched_off_and_on_again_still_reacts()
    {
        using var host = new TestHost();
        AnimationBoneMotionController bone = null!;
        var motion = new BoneMotionConfig { RotationMin = new Vector3(0f, -30f, 0f), RotationMax = new Vector3(0f, 30f, 0f), DurationMin = 0.5f, DurationMax = 1f, Speed = 60f };
        var r = ViewRig.Build(host, r => bone = r.Add<AnimationBoneMotionController>(x =>
        {
            x.animator = r.Animator;
            x.animatorEventReceiver = r.Receiver;
            x.boneConfigs = [new() { State = new("Walk"), Bone = HumanBone.Head, MotionConfig = motion }];
        }));
        r.M.Machine.Start();
        r.Fire(host, r.ToWalk);
        Assert.NotNull(bone.ActiveConfig);
        Assert.True(bone.IsIkAttached);

        // Switching off drops the handler and the active entry at once, without waiting for a
        // frame.
        bone.Enabled = false;
        Assert.False(bone.IsIkAttached);
        Assert.Null(bone.ActiveConfig);
        bone.Enabled = true;
        // The machine is still in Walk, so it is taken round the ring to enter Walk anew. Reacting
        // to that entry proves that switching on has connected the controller to the machine
        // again.
        r.Fire(host, r.ToClean);
        r.Fire(host, r.ToIdle);
        r.Fire(host, r.ToWalk);
        Assert.NotNull(bone.ActiveConfig);
        Assert.True(bone.IsIkAttached);
        Assert.True(bone.Motion!.IsRunning);
    }

    [Fact]
    public void Pose_capsules_appear_per_pose_and_clear_and_the_main_capsule_is_reshaped()
    {
        using var host = new TestHost();
        PoseColliderController pose = null!;
        CapsuleCollider main = null!;
        // The second component of Size becomes the capsule's Height: 1.8 when standing, 1 when
        // crouched.
        var standing = new PoseColliderConfig { Offset = new Vector3(0f, 0.9f, 0f), Size = new Vector2(0.2f, 1.8f) };
        var crouch = new PoseColliderConfig { Offset = new Vector3(0f, 0.5f, 0f), Size = new Vector2(0.25f, 1f) };
        var arm = new PoseColliderConfig { Offset = new Vector3(0f, 1f, 0.4f), Size = new Vector2(0.1f, 0.6f), Direction = 2 };
        var r = ViewRig.Build(host, r =>
        {
            main = r.View.AddComponent<CapsuleCollider>();
            pose = r.Add<PoseColliderController>(x =>
            {
                x.mainCollider = main;
                // This shape returns to the main capsule when an entry with isInPose false is
                // reached.
                x.stayingMainConfig = standing;
                x.poseConfigs =
                [
                    new() { Transition = new("Idle to Walk"), isInPose = true, MainConfig = crouch, AdditionalConfigs = [arm] },
                    new() { Transition = new("Walk to Clean"), isInPose = true, MainConfig = crouch, AdditionalConfigs = [arm] },
                    new() { Transition = new("Clean to Idle"), isInPose = false },
                ];
            });
        });
        r.M.Machine.Start();
        r.Fire(host, r.ToWalk);
        r.Fire(host, r.ToClean);
        // Each of the two poses adds its own arm capsule, and going from one pose to the next does
        // not remove the earlier one. With the main capsule the view holds three.
        Assert.Equal(2, pose.AddedColliders.Count);
        Assert.Equal(3, r.View.GetComponents<CapsuleCollider>().Length);
        Assert.Equal(1f, main.Height);
        Assert.Equal(2, pose.AddedColliders[0].Direction);
        r.Fire(host, r.ToIdle);
        // One more frame passes before the components are counted, so that the removed capsules
        // are gone from the view.
        host.Step();
        Assert.Empty(pose.AddedColliders);
        Assert.Single(r.View.GetComponents<CapsuleCollider>());
        // Leaving the pose removes what was added, while the main capsule is kept and only
        // reshaped.
        Assert.Equal(1.8f, main.Height);
    }

    [Fact]
    public void Root_motion_switches_on_its_transition_and_the_view_is_recentred()
    {
        using var host = new TestHost();
        var r = ViewRig.Build(host, r => r.Add<RootMotionSwitchController>(x =>
        {
            x.animator = r.Animator;
            x.switchConfigs = [new("Idle to Walk", true), new("Walk to Clean", false)];
        }));
        r.M.Machine.Start();
        // The view is moved off its origin by hand, so the zero position below has to come from
        // the transition that switches root motion on.
        r.View.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        r.Fire(host, r.ToWalk);
        Assert.True(r.Animator.ApplyRootMotion);
        Assert.Equal(Vector3.Zero, r.View.Transform.LocalPosition);
        r.Fire(host, r.ToClean);
        Assert.False(r.Animator.ApplyRootMotion);
    }
}

public class ConditionalEnableControllerTests
{
    [Fact]
    public void Objects_follow_their_transitions_and_switching_the_controller_off_switches_all_off()
    {
        using var host = new TestHost();
        SceneObjectsEnableController c = null!;
        GameObject broom = null!, phone = null!;
        var r = ViewRig.Build(host, r =>
        {
            broom = new GameObject("Broom");
            broom.SetActive(false);
            phone = new GameObject("Phone");
            // An entry acts only on its own transition, so the broom has one entry to appear and
            // another to go away again.
            c = r.Add<SceneObjectsEnableController>(x => x.sceneObjectConfigs =
            [
                new("Walk to Clean", broom, true),
                new("Idle to Walk", phone, false),
                new("Clean to Idle", broom, false),
            ]);
        });
        r.M.Machine.Start();
        r.Fire(host, r.ToWalk);
        Assert.False(phone.ActiveSelf);
        // Idle to Walk concerns the phone; the broom is still waiting for Walk to Clean.
        Assert.False(broom.ActiveSelf);
        r.Fire(host, r.ToClean);
        Assert.True(broom.ActiveSelf);
        r.Fire(host, r.ToIdle);
        Assert.False(broom.ActiveSelf);
        // The phone is switched on by hand to give the controller something to switch off. The
        // broom is off already.
        phone.SetActive(true);
        c.Enabled = false;
        Assert.False(phone.ActiveSelf);
        c.Enabled = true;
        // Switching the controller on again does not bring back the state from before; an object
        // waits for its next transition.
        Assert.False(phone.ActiveSelf);
    }

    [Fact]
    public void A_switch_entry_turns_some_components_on_and_others_off_in_order()
    {
        using var host = new TestHost();
        AnimatorEventReceiver a = null!, b = null!;
        var r = ViewRig.Build(host, r =>
        {
            a = new GameObject("A").AddComponent<AnimatorEventReceiver>();
            b = new GameObject("B").AddComponent<AnimatorEventReceiver>();
            // The two start out opposite to what the entry asks for, so both have to change for
            // the check to pass.
            b.Enabled = false;
            r.Add<SwitchBehaviorEnableController>(x => x.switchConfigs =
            [
                new() { Transition = new("Idle to Walk"), configs = [new() { Behaviour = a, IsEnabled = false }, new() { Behaviour = b, IsEnabled = true }] },
            ]);
            // A second controller follows the same machine on another transition and turns A back
            // on, undoing what the first one did.
            r.Add<BehaviorEnableController>(x => x.behaviorConfigs = [new("Walk to Clean", a, true)]);
        });
        r.M.Machine.Start();
        r.Fire(host, r.ToWalk);
        Assert.Equal([false, true], new[] { a.Enabled, b.Enabled });
        r.Fire(host, r.ToClean);
        Assert.True(a.Enabled);
    }
}
