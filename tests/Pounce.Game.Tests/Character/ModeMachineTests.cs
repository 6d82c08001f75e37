/*
 * Tests the cat's movement modes: when each begins and ends, and what it does to the body. A
 * CatFixture builds a floor, any extra boxes and a cat with fake input; each test first lets the
 * cat settle, then sets input and waits for a mode. Tests of order record MoveStateChanged, which
 * also catches modes that last less than a frame. Tests of exact amounts call PhysicsStep
 * directly, one step of 0.02 s at a time, instead of running frames.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;

namespace Pounce.Game.Tests.Character;

public class ModeMachineTests
{
    /// <summary>
    /// Waits for the cat to be grounded and almost still. Tests subscribe to mode changes after
    /// this, so the drop from the spawn point never shows up in their lists.
    /// </summary>
    private static void Settle(CatFixture f)
        => f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded && f.Cat.rigidBody!.Velocity.Magnitude < 0.05f, "the cat stands", 120);

    [Fact]
    public void HoldingJumpGivesOneJumpAndTheNextNeedsANewPress()
    {
        using var f = new CatFixture();
        Settle(f);
        var jumps = 0;
        f.Cat.MoveStateChanged += s => { if (s == CharacterMoveState.Jump) jumps++; };

        f.Input.Jump = true;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Jump, "the jump starts", 10);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat lands", 200);
        // Jump is still held here. A second jump during this second on the ground would mean that
        // the held level, and not a new press, starts a jump.
        f.Host.Step(60);
        Assert.Equal(1, jumps);
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);

        f.Input.Jump = false;
        // The release has to last a few frames so that the cat notices it before the key goes down
        // again.
        f.Host.Step(3);
        f.Input.Jump = true;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Jump, "the second jump", 10);
        Assert.Equal(2, jumps);
    }

    [Fact]
    public void AJumpAddsJumpSpeedUpwardAndLandingStopsHorizontalMotion()
    {
        using var f = new CatFixture();
        Settle(f);
        f.Input.Move = new Vector2(0f, 1f);
        f.Host.Step(20);
        f.Input.Jump = true;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Jump, "the jump starts", 10);
        // The mode is only looked at between frames, when gravity may already have taken some of
        // the speed, hence the range down to 70 percent.
        Assert.InRange(f.Cat.rigidBody!.Velocity.Y, f.Cat.JumpSpeed * 0.7f, f.Cat.JumpSpeed + 0.01f);
        f.Input.Move = Vector2.Zero;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat lands", 200);
        var v = f.Cat.rigidBody.Velocity;
        Assert.True(MathF.Abs(v.X) < 0.05f && MathF.Abs(v.Z) < 0.05f, $"still sliding at {v}");
    }

    [Fact]
    public void WalkingOffALedgeFliesAndLandingIsGrounded()
    {
        // The ledge's top is at height 1 and its edge at Z = 1. Spawning at 1.05 leaves a small
        // drop onto it.
        using var f = new CatFixture(b => CatFixture.Box(b, "Ledge", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f)), spawn: new Vector3(0f, 1.05f, 0f));
        Settle(f);
        var modes = new List<CharacterMoveState>();
        f.Cat.MoveStateChanged += modes.Add;
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Flying, "the cat leaves the ledge", 120);
        f.Input.Move = Vector2.Zero;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat lands below", 200);
        Assert.True(f.Cat.Transform.Position.Y < 0.1f);
        // The list must match exactly: walking off an edge never passes through Jump.
        Assert.Equal([CharacterMoveState.Flying, CharacterMoveState.Grounded], modes);
    }

    [Fact]
    public void WaterMakesTheCatSwimAndLeavingItWhileGroundedIsGrounded()
    {
        using var f = new CatFixture(b =>
        {
            // The water reaches from Z = 1.5 to 4.5. It is made a trigger so that the cat can move
            // into it instead of being stopped by its side.
            var water = CatFixture.Box(b, "Water", new Vector3(0f, 0.4f, 3f), new Vector3(3f, 0.8f, 3f), CatLayers.Water);
            water.GetComponent<BoxCollider>()!.IsTrigger = true;
        });
        Settle(f);
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Swim, "the cat swims", 200);
        // The limits lie slightly before each edge of the water, because the cat's position is a
        // single point while its body has length.
        Assert.True(f.Cat.Transform.Position.Z > 1f, $"swam at {f.Cat.Transform.Position}");
        f.StepUntil(() => f.Cat.MoveState is CharacterMoveState.Grounded or CharacterMoveState.Flying, "the cat leaves the water", 300);
        Assert.True(f.Cat.Transform.Position.Z > 4.3f);
    }

    [Fact]
    public void SwimSpeedIsTheMaximumInWater()
    {
        using var f = new CatFixture(b =>
        {
            // Ten units long, from Z = 1 to 11, so the cat is still swimming after the extra
            // frames.
            var water = CatFixture.Box(b, "Water", new Vector3(0f, 0.4f, 6f), new Vector3(6f, 0.8f, 10f), CatLayers.Water);
            water.GetComponent<BoxCollider>()!.IsTrigger = true;
        });
        Settle(f);
        f.Cat.SwimSpeed = 1.5f;
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Swim, "the cat swims", 200);
        // Gives the walking speed time to give way to the swim speed before it is compared.
        f.Host.Step(10);
        Assert.Equal(1.5f, f.Cat.CurrentForwardSpeed, 3);
    }

    [Fact]
    public void WalkingIntoAClimbSurfacePreparesThenClimbsAndTheTopEndsIt()
    {
        // A climbable block 2 units high with its front at Z = 1.1, in the way of a cat walking
        // forward.
        using var f = new CatFixture(b => CatFixture.Box(b, "Bookcase", new Vector3(0f, 1f, 1.5f), new Vector3(2f, 2f, 0.8f), CatLayers.ClimbSurface));
        Settle(f);
        var modes = new List<CharacterMoveState>();
        f.Cat.MoveStateChanged += modes.Add;
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.PrepareClimb, "climbing is decided", 120);
        var decided = Time.TimeSinceStart;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Climb, "climbing starts", 60);
        // Preparing lasts about 0.3 s. Both times are read between frames, so the window is a
        // little wider than that.
        Assert.InRange(Time.TimeSinceStart - decided, 0.29f, 0.36f);
        Assert.False(f.Cat.rigidBody!.UseGravity);
        f.StepUntil(() => f.Cat.MoveState != CharacterMoveState.Climb, "climbing ends at the top", 300);
        Assert.True(f.Cat.Transform.Position.Y > 1.5f, $"ended at {f.Cat.Transform.Position}");
        // Gravity is switched off for the climb and must be back on however it ends, or the cat
        // would float away from the top.
        Assert.True(f.Cat.rigidBody.UseGravity);
        // Only the first two modes are fixed; what follows at the top may vary.
        Assert.Equal([CharacterMoveState.PrepareClimb, CharacterMoveState.Climb], modes.Take(2));
    }

    [Fact]
    public void AWallOnAnotherLayerIsNeverClimbed()
    {
        // The same block as in the climbing test but without the climb layer, so the layer alone
        // makes the difference.
        using var f = new CatFixture(b => CatFixture.Box(b, "Wall", new Vector3(0f, 1f, 1.5f), new Vector3(2f, 2f, 0.8f)));
        Settle(f);
        f.Input.Move = new Vector2(0f, 1f);
        for (var i = 0; i < 90; i++)
        {
            f.Host.Step();
            Assert.DoesNotContain(f.Cat.MoveState, new[] { CharacterMoveState.PrepareClimb, CharacterMoveState.Climb });
        }
    }

    [Fact]
    public void AClimbSurfaceUnderfootIsFloorNotWall()
    {
        // The tabletop spans Z from -3 to 3 at height 1. Starting at -2 leaves nearly 5 units to
        // walk, so the cat does not reach the edge during the test.
        using var f = new CatFixture(b => CatFixture.Box(b, "Table", new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 6f), CatLayers.ClimbSurface), spawn: new Vector3(0f, 1.05f, -2f));
        Settle(f);
        f.Input.Move = new Vector2(0f, 1f);
        for (var i = 0; i < 40; i++)
        {
            f.Host.Step();
            Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
            // The layer alone is not enough: a contact from below on a climb surface must not be
            // taken for a wall.
            Assert.False(f.Cat.HasClimbContact);
        }
    }

    [Fact]
    public void JumpingIntoAClimbSurfaceClimbsWithoutThePrepareHop()
    {
        using var f = new CatFixture(b => CatFixture.Box(b, "Bookcase", new Vector3(0f, 1.5f, 1.2f), new Vector3(2f, 3f, 0.4f), CatLayers.ClimbSurface));
        Settle(f);
        var modes = new List<CharacterMoveState>();
        f.Cat.MoveStateChanged += modes.Add;
        // The jump starts without forward input, so the cat is already in the air when it moves
        // towards the bookcase.
        f.Input.Jump = true;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Jump, "the jump starts", 10);
        f.Input.Move = new Vector2(0f, 1f);
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Climb, "climbing starts", 120);
        // Prepare and climb in the same step: no hop in between.
        Assert.Equal([CharacterMoveState.Jump, CharacterMoveState.PrepareClimb, CharacterMoveState.Climb], modes);
    }

    /// <summary>
    /// The punch ends once the summed time is greater than the duration, not when it is equal. For
    /// 0.25, twelve steps give 0.24 and the thirteenth 0.26; for 0.1, five steps only reach the
    /// limit and the sixth ends it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 13)]
    [InlineData(0.1f, 6)]
    public void APunchLastsUntilTheAccumulatedTimeExceedsItsDuration(float duration, int steps)
    {
        using var f = new CatFixture();
        Settle(f);
        // A zero force leaves the body where it stands, so only the timer is tested.
        f.Cat.ReceivePunch(Vector3.Zero, f.Cat.Transform.Position, ForceMode.Force, duration, null);
        Assert.Equal(CharacterMoveState.Punched, f.Cat.MoveState);
        for (var i = 1; i < steps; i++)
        {
            f.Cat.PhysicsStep();
            Assert.Equal(CharacterMoveState.Punched, f.Cat.MoveState);
        }
        f.Cat.PhysicsStep();
        Assert.NotEqual(CharacterMoveState.Punched, f.Cat.MoveState);
    }

    [Fact]
    public void APunchPushesTheBodyAtThePoint()
    {
        using var f = new CatFixture();
        Settle(f);
        // VelocityChange ignores mass, so the push adds 3 along X; the check asks for just over 2
        // to allow for losses in the frames between.
        f.Cat.ReceivePunch(new Vector3(3f, 2f, 0f), f.Cat.Transform.Position, ForceMode.VelocityChange, 0.5f, null);
        f.Host.Step(2);
        Assert.True(f.Cat.rigidBody!.Velocity.X > 2f);
    }

    /// <summary>
    /// Full backward input gives a negative speed of half MoveSpeed.
    /// </summary>
    [Fact]
    public void BackwardMovementIsHalfSpeed()
    {
        using var f = new CatFixture();
        Settle(f);
        f.Input.Move = new Vector2(0f, -1f);
        f.Host.Step(10);
        Assert.Equal(-f.Cat.MoveSpeed * 0.5f, f.Cat.CurrentForwardSpeed, 3);
    }

    /// <summary>
    /// From rest the first step goes straight to the target, 4 * 0.5 = 2. Asking for 4 while
    /// already moving forward adds only 10 * 0.02, giving 2.2. A lower target, 4 * 0.25 = 1, is
    /// taken at once, so slowing down has no ramp.
    /// </summary>
    [Fact]
    public void SpeedRampsUpOnlyWhileAlreadyMovingThatWay()
    {
        using var f = new CatFixture();
        Settle(f);
        f.Cat.MoveSpeed = 4f;
        f.Cat.Acceleration = 10f;
        f.Input.Move = new Vector2(0f, 0.5f);
        f.Cat.PhysicsStep();
        Assert.Equal(2f, f.Cat.CurrentForwardSpeed, 3);
        f.Input.Move = new Vector2(0f, 1f);
        f.Cat.PhysicsStep();
        Assert.Equal(2.2f, f.Cat.CurrentForwardSpeed, 3);
        f.Input.Move = new Vector2(0f, 0.25f);
        f.Cat.PhysicsStep();
        Assert.Equal(1f, f.Cat.CurrentForwardSpeed, 3);
    }

    [Fact]
    public void SidewaysInputTurnsTheCatAtTurnSpeed()
    {
        using var f = new CatFixture();
        Settle(f);
        f.Cat.TurnSpeed = 100f;
        f.Input.Move = new Vector2(1f, 0f);
        f.Cat.PhysicsStep();
        // 100 degrees per second over one step of 0.02 s is 2 degrees.
        Assert.Equal(2f, f.Cat.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void AttacksStartOnlyOnTheGround()
    {
        using var f = new CatFixture();
        Settle(f);
        f.Input.Jump = true;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Jump, "the jump starts", 10);
        f.Input.Attack = true;
        f.Host.Step(10);
        Assert.False(f.Cat.Animation!.IsAttacking);
        // Attack is released before landing, so the attack tested on the ground comes from a fresh
        // press.
        f.Input.Attack = false;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat lands", 200);
        f.Input.Attack = true;
        f.Host.Step(2);
        Assert.True(f.Cat.Animation.IsAttacking);
    }

    [Fact]
    public void TheIdleFlagRisesAfterIdleTimeWithoutInputAndDropsWithInput()
    {
        using var f = new CatFixture();
        Settle(f);
        var animator = f.Skin.GetComponent<Animator>()!;
        f.Cat.idleTime = 1f;
        // A brief small movement sets a known last moment of input, from which the idle time of 1
        // s then counts.
        f.Input.Move = new Vector2(0f, 0.2f);
        f.Host.Step(2);
        f.Input.Move = Vector2.Zero;
        // After 50 frames the second is not yet over; the 20 that follow take it past the limit.
        f.Host.Step(50);
        Assert.False(animator.GetBool("Idle"));
        f.Host.Step(20);
        Assert.True(animator.GetBool("Idle"));
        // An attack counts as input too, so the flag must drop without any movement.
        f.Input.Attack = true;
        f.Host.Step(2);
        Assert.False(animator.GetBool("Idle"));
    }

    [Fact]
    public void AttachingMakesTheCatKinematicInAnimationAndDetachingGivesItBack()
    {
        using var f = new CatFixture();
        Settle(f);
        var anchor = f.Host.Create("Anchor").Transform;
        anchor.Position = new Vector3(2f, 1f, 2f);
        // Attaching takes effect inside the call: mode, body and position are checked before any
        // frame runs.
        f.Cat.AttachTo(anchor);
        Assert.Equal(CharacterMoveState.InAnimation, f.Cat.MoveState);
        Assert.True(f.Cat.rigidBody!.IsKinematic);
        Assert.Equal(anchor.Position, f.Cat.Transform.Position);
        f.Input.Move = new Vector2(1f, 1f);
        f.Host.Step(10);
        // Movement input is held for ten frames, yet an attached cat must stay exactly on its
        // anchor.
        Assert.Equal(anchor.Position, f.Cat.Transform.Position);
        // Null detaches. The mode is Grounded straight away, although the cat is still at the
        // anchor's height of 1 and no contact has been checked since.
        f.Cat.AttachTo(null);
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
        Assert.False(f.Cat.rigidBody.IsKinematic);
    }
}
