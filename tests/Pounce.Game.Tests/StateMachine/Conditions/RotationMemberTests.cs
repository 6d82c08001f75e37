/*
 * Tests the members that turn a root transform, save or load its rotation, or judge whether a
 * rotation has been reached. Build wires them to one root and returns them in a Rig; they work
 * together only through parameter objects, so two members are linked when they hold the same one.
 * Most use Rotation, while a second group uses Stored, which no test sets. The states are driven
 * by hand in the order Enter, Tick, Exit, with host frames in between so that time passes for the
 * Tick. The turn commands are built separately and only asked for their command name.
 */
using GameLogic;
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine.Conditions;

/// <summary>The rotation states, the rotated condition, saving and loading the root's rotation, and the turn commands.</summary>
public sealed class RotationMemberTests
{
    private sealed class Rig
    {
        public required Transform Root;
        public required Transform Target;
        public required QuaternionDynamicParameterMono Rotation;
        /// <summary>
        /// Nothing gives this parameter a value, so it keeps its zero default and serves as the
        /// unset case for QuaternionState, LoadStored and RotatedToStored.
        /// </summary>
        public required QuaternionDynamicParameterMono Stored;
        public required FloatDynamicParameterMono Speed;
        public required RotateToPointState PointState;
        public required RotateToQuaternionState QuaternionState;
        public required SaveRootRotationAction Save;
        public required LoadRootRotationAction Load;
        public required RotatedCondition Rotated;
        public required RotatedCondition RotatedToStored;
        public required LoadRootRotationAction LoadStored;
    }

    private static Rig Build(TestHost host) => host.Build(() =>
    {
        var npc = new GameObject("Owner");
        var spot = new GameObject("Noise");
        // The spot lies along +x but one unit up. The turn has to disregard that height to end as
        // a flat quarter turn.
        spot.Transform.Position = new Vector3(3f, 1f, 0f);
        var root = new GameObject("Self").AddComponent<TransformStaticParameterMono>();
        root.value = npc.Transform;
        var target = new GameObject("Noise Point").AddComponent<TransformDynamicParameterMono>();
        target.Set(spot.Transform);
        var rotation = new GameObject("Turn To").AddComponent<QuaternionDynamicParameterMono>();
        var stored = new GameObject("Saved").AddComponent<QuaternionDynamicParameterMono>();
        var speed = new GameObject("Turn Speed").AddComponent<FloatDynamicParameterMono>();
        var point = new GameObject("Turn To Noise").AddComponent<RotateToPointState>();
        point.rootTransformParameter = root;
        point.targetPointParameter = target;
        point.targetRotationParameter = rotation;
        // Only the point state gets a speed parameter; the quaternion state is left without one.
        point.rotationSpeedParameter = speed;
        point.rotateSpeed = 230f;
        var quaternion = new GameObject("Turn Back").AddComponent<RotateToQuaternionState>();
        quaternion.rootTransformParameter = root;
        quaternion.targetQuaternionParameter = stored;
        quaternion.targetRotationParameter = rotation;
        quaternion.rotateSpeed = 100f;
        var save = new GameObject("Save").AddComponent<SaveRootRotationAction>();
        save.rootPointParameter = root;
        save.rotationParameter = rotation;
        var load = new GameObject("Load").AddComponent<LoadRootRotationAction>();
        load.rootPointParameter = root;
        load.rotationParameter = rotation;
        var loadStored = new GameObject("Load Saved").AddComponent<LoadRootRotationAction>();
        loadStored.rootPointParameter = root;
        loadStored.rotationParameter = stored;
        var rotated = new GameObject("Rotated").AddComponent<RotatedCondition>();
        rotated.rootTransformParameter = root;
        rotated.targetQuaternionParameter = rotation;
        var rotatedToStored = new GameObject("Rotated To Saved").AddComponent<RotatedCondition>();
        rotatedToStored.rootTransformParameter = root;
        rotatedToStored.targetQuaternionParameter = stored;
        return new Rig
        {
            Root = npc.Transform, Target = spot.Transform, Rotation = rotation, Stored = stored, Speed = speed,
            PointState = point, QuaternionState = quaternion, Save = save, Load = load, LoadStored = loadStored,
            Rotated = rotated, RotatedToStored = rotatedToStored,
        };
    });

    [Fact]
    public void Turning_at_230_shows_half_speed_moves_partway_and_snaps_to_the_target_with_speed_zero_on_exit()
    {
        using var host = new TestHost();
        var r = Build(host);
        var state = r.PointState;
        state.Enter();
        // The speed is shown as soon as Enter returns, before a frame has run: a rotate speed of
        // 230 appears as 0.5.
        Assert.Equal(0.5f, r.Speed.Value, 5);
        host.Step(3);
        state.Tick();
        var turned = Quaternion.Angle(Quaternion.Identity, r.Root.Rotation);
        // The whole turn is 90 degrees, so this range means that it has begun and is not finished.
        Assert.InRange(turned, 0.1f, 89f);

        // Exit completes whatever part of the turn is left and resets the shown speed, so leaving
        // early never leaves the root half turned.
        state.Exit();
        Assert.Equal(0f, r.Speed.Value);
        // The noise is along +x: facing it is a quarter turn.
        Assert.True(Quaternion.Angle(Quaternion.LookRotation(Vector3.Right, Vector3.Up), r.Root.Rotation) < 0.01f);
    }

    [Fact]
    public void A_point_on_the_root_itself_does_not_turn_it_and_gives_no_NaN()
    {
        using var host = new TestHost();
        var r = Build(host);
        // Starting at 30 degrees instead of identity lets the last check notice a root that was
        // reset rather than left alone.
        r.Root.Rotation = Quaternion.Euler(0f, 30f, 0f);
        // The target is straight above the root, so the flat direction to it has zero length and
        // gives nothing to look along.
        r.Target.Position = r.Root.Position + new Vector3(0f, 2f, 0f);
        var state = r.PointState;
        state.Enter();
        host.Step();
        state.Tick();
        state.Exit();
        var q = r.Root.Rotation;
        // One sum covers all four components, because a NaN or an infinity in one of them makes
        // the sum non-finite.
        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W));
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 30f, 0f), q) < 0.01f);
    }

    [Fact]
    public void An_unset_quaternion_parameter_is_no_rotation_for_the_state_the_condition_and_the_load_and_stays_zero()
    {
        using var host = new TestHost();
        var r = Build(host);
        r.Root.Rotation = Quaternion.Euler(0f, 45f, 0f);
        // These members all read Stored, the parameter that was never set.
        var (state, load, rotated, stored) = (r.QuaternionState, r.LoadStored, r.RotatedToStored, r.Stored);
        state.Enter();
        host.Step();
        state.Tick();
        state.Exit();
        load.Execute();
        // An unset target counts as not reached; it is not compared as if it were a rotation.
        Assert.False(rotated.IsMet());
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 45f, 0f), r.Root.Rotation) < 0.01f);
        // The zero is what marks a parameter as unset, so using it must not replace it with
        // identity. The state passes no target on to Rotation either.
        Assert.True(stored.Value.IsZero);
        Assert.True(r.Rotation.Value.IsZero);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void The_rotated_condition_is_met_within_one_degree(float off, bool met)
    {
        using var host = new TestHost();
        var r = Build(host);
        var (save, load, condition) = (r.Save, r.Load, r.Rotated);
        r.Root.Rotation = Quaternion.Euler(0f, 20f, 0f);
        // Save writes 20 degrees into Rotation, the parameter the condition compares with. Turning
        // the root to 20.9 leaves it 0.9 off and met, and 21.1 leaves it 1.1 off and unmet.
        save.Execute();
        r.Root.Rotation = Quaternion.Euler(0f, 20f + off, 0f);
        Assert.Equal(met, condition.IsMet());
        // Load brings the root back to the saved 20 degrees, so the condition holds afterwards in
        // both rows.
        load.Execute();
        Assert.True(condition.IsMet());
    }

    /// <summary>
    /// A positive yaw turns right and a negative one left. At 180 degrees both ways are equally
    /// long, and the right-hand command is the expected choice.
    /// </summary>
    [Theory]
    [InlineData(10f, "rotate_r")]
    [InlineData(-10f, "rotate_l")]
    [InlineData(180f, "rotate_r")]
    public void An_animated_turn_picks_its_command_by_the_side_of_the_turn(float yaw, string command)
    {
        using var host = new TestHost();
        var r = Build(host);
        var commands = new CharacterAnimationCommands();
        var toPoint = new AnimatedTurnToPointAction(r.Root, commands, 90f);
        // For the point turn the yaw is in the pose's position, two units out in that direction,
        // and the rotation stays neutral.
        toPoint.SetTarget(new Pose(Quaternion.Euler(0f, yaw, 0f) * Vector3.Forward * 2f, Quaternion.Identity));
        var toRotation = new AnimatedRotateToRotationAction(r.Root, commands, 90f);
        // Here it is the other way round: the yaw is in the pose's rotation and the position is
        // zero, so each action is shown to read its own half of the pose.
        toRotation.SetTarget(new Pose(Vector3.Zero, Quaternion.Euler(0f, yaw, 0f)));
        Assert.Equal(command, toPoint.Command);
        Assert.Equal(command, toRotation.Command);
    }
}
