/*
 * Tests how the cat's root controller classifies contacts: as ground, as a slope to rest on, or as
 * nothing. The theory calls the static normal checks directly, while the facts run a simulated cat
 * and read the flags its collisions leave behind. Those flags are cleared in the course of a
 * physics step, so the tests either match the frame time to that step or read them through
 * GroundProbe.
 */
using GameLogic.Character;
using Pounce.Engine;

namespace Pounce.Game.Tests.Character;

public class ContactTests
{
    /// <summary>
    /// Unit normal leaning from straight up towards X by the given angle: 0 gives (0, 1, 0), 90
    /// gives (1, 0, 0) up to rounding.
    /// </summary>
    private static Vector3 Tilted(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), MathF.Cos(r), 0f);
    }

    /// <summary>
    /// With a limit of 10 degrees, ground reaches up to and including 10, and resting runs from 10
    /// to 80, so the limit itself counts as both. Resting also needs a slow body: 45 degrees passes
    /// at speed 0.5 but not at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true, false)]
    [InlineData(9.9f, 0.5f, true, false)]
    [InlineData(10f, 0.5f, true, true)]
    [InlineData(10.5f, 0.5f, false, true)]
    [InlineData(45f, 0.5f, false, true)]
    [InlineData(45f, 1f, false, false)]
    [InlineData(80f, 0.5f, false, true)]
    [InlineData(81f, 0.5f, false, false)]
    [InlineData(180f, 0f, false, false)]
    public void GroundAndRestingFollowTheNormalsAngleFromUp(float degrees, float speed, bool ground, bool resting)
    {
        Assert.Equal(ground, CharacterRootController.IsGroundNormal(Tilted(degrees), 10f));
        Assert.Equal(resting, CharacterRootController.IsRestingNormal(Tilted(degrees), speed, 10f));
    }

    [Fact]
    public void TheFloorUnderTheCatReportsGroundInEveryStepWhileItRuns()
    {
        using var f = new CatFixture();
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded && f.Cat.rigidBody!.Velocity.Magnitude < 0.05f, "the cat stands", 120);
        var grounded = 0;
        var probe = f.Cat.GameObject.AddComponent<GroundProbe>();
        probe.Cat = f.Cat;
        f.Input.Move = new Vector2(0f, 1f);
        for (var i = 0; i < 50; i++)
        {
            f.Host.Step();
            grounded += probe.GroundedSteps;
            probe.GroundedSteps = 0;
        }
        // Frames and physics steps need not pair up one to one, so the sum over 50 frames is held
        // to 40 and not to 50.
        Assert.True(grounded >= 40, $"{grounded} grounded steps");
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
    }

    [Fact]
    public void ContactsOfTheStepThatJumpsAreIgnored()
    {
        using var f = new CatFixture();
        // One frame is now exactly one physics step, so the assertions see the flags of the very
        // step that jumped.
        f.Host.FrameTime = Time.FixedDeltaTime;
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded && f.Cat.rigidBody!.Velocity.Magnitude < 0.05f, "the cat stands", 120);
        f.Host.Step();
        Assert.True(f.Cat.IsGrounded);
        f.Input.Jump = true;
        f.Host.Step();
        Assert.Equal(CharacterMoveState.Jump, f.Cat.MoveState);
        Assert.False(f.Cat.IsGrounded);
        Assert.False(f.Cat.HasContact);
    }

    [Fact]
    public void ASlowCatTouchingASlopeRestsThereAndLands()
    {
        using var f = new CatFixture(b =>
        {
            // Turned by 30 degrees, the ramp's top is too steep for the 10 degree ground limit but
            // well within the resting range.
            var ramp = CatFixture.Box(b, "Ramp", new Vector3(0f, 0f, 3f), new Vector3(4f, 0.2f, 4f));
            ramp.Transform.Rotation = Quaternion.Euler(-30f, 0f, 0f);
        }, spawn: new Vector3(0f, 0.45f, 3f));
        f.Host.FrameTime = Time.FixedDeltaTime;
        var resting = false;
        for (var i = 0; i < 60 && !resting; i++)
        {
            f.Host.Step();
            // The loop ends on the first step that rests without ground; the next step must then
            // turn that contact into a landing.
            resting = f.Cat.IsResting && !f.Cat.IsGrounded;
        }
        Assert.True(resting);
        f.Host.Step();
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
    }
}

/// <summary>Counts the physics steps in which the root's collision report found ground (read before the root clears it).</summary>
[ExecutionOrder(-1)]
internal sealed class GroundProbe : Behaviour
{
    /// <summary>
    /// Must be set before the next physics step, because FixedUpdate reads it without a null check.
    /// </summary>
    public CharacterRootController? Cat;
    public int GroundedSteps;

    protected override void FixedUpdate()
    {
        if (Cat!.IsGrounded) GroundedSteps++;
    }
}
