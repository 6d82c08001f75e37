/*
 * Exercises the kick, table flip, slide and animator states, calling Enter, Tick and Exit by hand
 * except for the flip, which runs in a built machine. The kick tests need a full session because
 * their result shows in the MoveState of the session's cat, while the slide and animator tests get
 * by with a bare host. The air-time formula is first checked on its own with plain numbers and
 * then against the time the cat really stays punched.
 */
using GameLogic;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using Pounce.Game.Tests.World;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine.Actables;

/// <summary>The kick, the table flip, the slide by an offset and the animator states.</summary>
public sealed class PhysicalStateTests
{
    /// <summary>
    /// In the first row the speed gained is force * step / mass = 100 * 0.02 / 2 = 1, and going up
    /// and down again at that speed takes 2 * 1 / 9.81 = 0.2039 s. VelocityChange and Acceleration
    /// ignore the mass, so the speed is 100 * 0.02 = 2 and the time doubles to 0.4077 s, whether
    /// the mass is 2 or 5. A slope of 0 gives no upward speed and so no air time.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 2f, ForceMode.Force, 0.2039f)]
    [InlineData(0f, 100f, 2f, ForceMode.Force, 0f)]
    [InlineData(1f, 100f, 2f, ForceMode.VelocityChange, 0.4077f)]
    [InlineData(1f, 100f, 5f, ForceMode.Acceleration, 0.4077f)]
    public void The_air_time_follows_slope_force_step_mass_and_gravity(float slope, float force, float mass, ForceMode mode, float expected)
        => Assert.Equal(expected, KickBodyState.AirTime(slope, force, 0.02f, KickBodyState.ForceMassDivisor(mode, mass), -9.81f), 3);

    [Fact]
    public void A_steep_kick_keeps_the_cat_punched_for_its_air_time_and_then_lets_it_go()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        // Mass, force, slope, mode, step and gravity repeat the first row of the air-time theory,
        // so the expected time here is the same 0.204 s.
        f.Cat.Mass = 2f;
        var owner = new GameObject("Owner");
        var root = new GameObject("Self").AddComponent<TransformStaticParameterMono>();
        root.value = owner.Transform;
        var cat = new GameObject("Cat Target").AddComponent<TransformDynamicParameterMono>();
        cat.Set(f.Cat.Transform);
        var kick = new GameObject("Shoo").AddComponent<KickBodyState>();
        kick.rootTransformParameter = root;
        kick.targetTransformParameter = cat;
        kick.kickForce = 100f;
        kick.slopeFactor = 1f;
        kick.kickMode = ForceMode.Force;
        // Step and gravity are static and outlive the test, so the old values are kept here and
        // put back in the finally block even when an assertion throws.
        var wasPhysicsStep = Physics.FixedDeltaTime;
        var wasGravity = Physics.Gravity;
        Physics.FixedDeltaTime = 0.02f;
        Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        try
        {
            kick.Enter();
            Assert.Equal(0.204f, kick.LastAirTime, 3);
            Assert.Equal(CharacterMoveState.Punched, f.Cat.MoveState);
            var start = Time.TimeSinceStart;
            f.Host.StepUntil(() => f.Cat.MoveState != CharacterMoveState.Punched, "the cat lands from the kick", 120);
            // The cat's state is looked at once per frame, so the measured time cannot hit 0.204 s
            // exactly; the range leaves about 0.05 s above it for whole frames.
            Assert.InRange(Time.TimeSinceStart - start, 0.19f, 0.26f);
        }
        finally
        {
            Physics.FixedDeltaTime = wasPhysicsStep;
            Physics.Gravity = wasGravity;
        }
    }

    /// <summary>
    /// A reach of 0 means no limit: the third row kicks from 3 units away, where the second row
    /// with a reach of 1.8 does not. In the last row the cat is near enough but belongs to another
    /// client, so it stays put.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.8f, true, true)]
    [InlineData(3f, 1.8f, true, false)]
    [InlineData(3f, 0f, true, true)]
    [InlineData(1f, 1.8f, false, false)]
    public void A_kick_moves_only_a_cat_of_this_client_and_only_within_its_reach(float distance, float reach, bool mine, bool kicked)
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var owner = new GameObject("Owner");
        // The distance lies between the root and the target, the two transforms handed to the kick
        // below.
        owner.Transform.Position = f.Cat.Transform.Position + new Vector3(distance, 0f, 0f);
        var root = new GameObject("Self").AddComponent<TransformStaticParameterMono>();
        root.value = owner.Transform;
        var cat = new GameObject("Cat Target").AddComponent<TransformDynamicParameterMono>();
        cat.Set(f.Cat.Transform);
        var kick = new GameObject("Push").AddComponent<KickBodyState>();
        kick.rootTransformParameter = root;
        kick.targetTransformParameter = cat;
        kick.kickForce = 100f;
        kick.slopeFactor = 0.5f;
        kick.reach = reach;
        // Online, a copy of another player's cat is that player's to move.
        NetworkSession.IsConnectedAndReady = true;
        f.Cat.IsMine = mine;
        kick.Enter();
        Assert.Equal(kicked, f.Cat.MoveState == CharacterMoveState.Punched);
    }

    [Fact]
    public void The_flip_acts_only_the_first_table_of_its_id_and_an_unknown_id_is_logged_on_every_entry_with_the_layer_left_in_place()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var first = new GameObject("Side Table").AddComponent<CountingActable>();
        first.id = "side_table";
        // The first table gets a frame to itself, so that it is the first of its id when the
        // second one appears.
        f.Host.Step();
        var second = new GameObject("Other Table").AddComponent<CountingActable>();
        second.id = "side_table";
        f.Host.Step();
        var m = new MachineBuilder("Child");
        var layer = m.Layer("Tantrum");
        var calm = layer.State("Calm");
        var flip = layer.Add<FlipTableState>("Flip", s => s.tableId = "side_table");
        var wrong = layer.Add<FlipTableState>("Flip Nothing", s => s.tableId = "no_table");
        var go = layer.Condition("Go");
        var back = layer.Condition("Back");
        layer.Start(calm);
        // The three transitions form a ring from Calm through both flips and back. Holding Go for
        // two frames passes through Flip into Flip Nothing, and Back closes the round so that both
        // can be entered a second time.
        layer.Transition("Kick Table", calm, flip, go);
        layer.Transition("Kick Air", flip, wrong, go);
        layer.Transition("Calm Down", wrong, calm, back);
        m.Machine.Start();
        f.Host.Step();

        go.met = true;
        f.Host.Step();
        Assert.Single(first.Frames);
        // Go is still met, so this frame moves the layer on from Flip to Flip Nothing, whose id
        // matches no table.
        f.Host.Step();
        go.met = false;
        Assert.Equal("Flip Nothing", layer.Layer.CurrentState.Name);
        back.met = true;
        // The first frame returns to Calm; the second changes nothing because Go is unmet by now.
        f.Host.Step(2);
        back.met = false;
        go.met = true;
        // This is the second round: one frame into Flip, one into Flip Nothing.
        f.Host.Step(2);
        go.met = false;
        f.Host.Step();

        Assert.Equal("Flip Nothing", layer.Layer.CurrentState.Name);
        Assert.Equal(2, first.Frames.Count);
        Assert.Empty(second.Frames);
        // Two entries give two warnings, so the failed lookup is reported again each time and not
        // just once per id.
        Assert.Equal(2, f.Host.Warnings().Count(w => w.Contains("\"no_table\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_slide_snaps_to_its_offset_when_left_early_and_measures_again_from_each_entry()
    {
        using var host = new TestHost();
        var (slide, owner) = host.Build(() =>
        {
            var npc = new GameObject("Child");
            var root = new GameObject("Self").AddComponent<TransformStaticParameterMono>();
            root.value = npc.Transform;
            var s = new GameObject("Step Aside").AddComponent<ChangePositionState>();
            s.root = root;
            // The vector is the whole offset and not just a direction: leaving the state puts the
            // owner a full 1 along x, however little time has passed.
            s.changeDirection = new Vector3(1f, 0f, 0f);
            s.changeSpeed = 0.5f;
            return (s, npc.Transform);
        });
        slide.Enter();
        host.Step();
        slide.Tick();
        // After one frame at speed 0.5 the owner has only begun to move; the upper bound would
        // catch a slide that snaps before Exit.
        Assert.InRange(owner.Position.X, 0.001f, 0.1f);
        slide.Exit();
        Assert.Equal(1f, owner.Position.X, 4);
        // This entry starts from the position the first one ended at, so Exit lands at 1 + 1 = 2
        // even though no Tick ran in between.
        slide.Enter();
        slide.Exit();
        Assert.Equal(2f, owner.Position.X, 4);
    }

    [Fact]
    public void The_animator_states_play_a_state_at_once_and_set_a_trigger()
    {
        using var host = new TestHost();
        var (play, trigger, animator) = host.Build(() =>
        {
            var go = new GameObject("Owner View");
            var controller = new AnimatorController("Owner");
            // No transition of this controller uses the trigger, so nothing consumes it before the
            // last check reads it.
            controller.AddTrigger("Surprised");
            var idle = new AnimationClip("Idle Clip") { WrapMode = WrapMode.Loop };
            idle.SetLength(1f);
            var hands = new AnimationClip("Hands Up Clip") { WrapMode = WrapMode.ClampForever };
            hands.SetLength(1f);
            controller.BaseLayer.AddState("Idle", idle);
            controller.BaseLayer.AddState("Hands Up", hands);
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            var p = new GameObject("Throw Up Hands").AddComponent<PlayAnimatorState>();
            p.animator = a;
            p.stateName = "Hands Up";
            var t = new GameObject("Startle").AddComponent<SetAnimationTriggerState>();
            t.animator = a;
            t.triggerName = "Surprised";
            return (p, t, a);
        });
        // The frames let the animator settle in Idle first, so that the change seen below can only
        // come from Enter.
        host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        play.Enter();
        // No frame runs between Enter and this check, so the new state has to be current at once,
        // without waiting for a blend or an update.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hands Up"));
        trigger.Enter();
        Assert.True(animator.IsTriggerSet("Surprised"));
    }
}
