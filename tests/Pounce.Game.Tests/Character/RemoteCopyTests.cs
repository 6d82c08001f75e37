/*
 * Checks how a cat owned by another player follows the poses it receives. Both tests mark the
 * session as connected, spawn a second cat, set its IsMine to false, hand it a pose through
 * ReceiveState and then step the host to see where it goes.
 */
using GameLogic.Character;
using Pounce.Engine;

namespace Pounce.Game.Tests.Character;

public class RemoteCopyTests
{
    [Fact]
    public void AnotherPlayersCopyEasesTowardTheReceivedPoseAndTeleportsWhenFar()
    {
        using var f = new CatFixture();
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded, "the cat stands", 120);
        NetworkSession.IsConnectedAndReady = true;
        var copy = f.SpawnCatAt(new Vector3(4f, 0.05f, 0f), "skin_siamese_chocolate");
        copy.IsMine = false;
        // Without gravity the copy's own fall does not mix with the motion that comes from the
        // received pose.
        copy.rigidBody!.UseGravity = false;
        f.Host.Step(2);
        Assert.Same(f.Cat, CharacterRootController.Local);

        var start = copy.Transform.Position;
        copy.ReceiveState(start + new Vector3(1f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), Vector3.Zero, Vector3.Zero, false, 0f);
        // Makes a frame as long as a physics step; the tenth expected below depends on that
        // length.
        f.Host.FrameTime = Time.FixedDeltaTime;
        f.Host.Step();
        // One step moves a tenth of the way (0.02 s × 5).
        Assert.Equal(start.X + 0.1f, copy.Transform.Position.X, 2);

        // Ten units is past the teleport distance, where the single unit above was not, so one
        // step covers it all.
        copy.ReceiveState(start + new Vector3(10f, 0f, 0f), Quaternion.Identity, Vector3.Zero, Vector3.Zero, false, 0f);
        f.Host.Step();
        Assert.Equal(start.X + 10f, copy.Transform.Position.X, 1);

        // The copy's mode machine never runs: holding jump does nothing to it.
        f.Input.Jump = true;
        f.Host.Step(5);
        Assert.Equal(CharacterMoveState.Grounded, copy.MoveState);
    }

    [Fact]
    public void LagCompensationMovesTheTargetAheadByTheMessageAge()
    {
        using var f = new CatFixture();
        NetworkSession.IsConnectedAndReady = true;
        var copy = f.SpawnCatAt(new Vector3(4f, 0.05f, 0f), "skin_siamese_chocolate");
        copy.IsMine = false;
        // Lowered so that the two-unit lead counts as far; easing a tenth per step could not cover
        // 1.9 units in two steps.
        copy.teleportIfDistanceGreaterThan = 0.5f;
        var start = copy.Transform.Position;
        copy.ReceiveState(start, Quaternion.Identity, new Vector3(0f, 0f, 10f), Vector3.Zero, false, 0.2f);
        f.Host.FrameTime = Time.FixedDeltaTime;
        f.Host.Step(2);
        // Two units ahead of the sent position (10 units per second for 0.2 s), past the teleport distance.
        Assert.True(copy.Transform.Position.Z - start.Z > 1.9f, $"{copy.Transform.Position}");
    }
}
