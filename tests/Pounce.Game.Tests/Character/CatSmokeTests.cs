/*
 * Smoke test of the cat as a whole: it settles on the floor, walks forward under held input and
 * must stay grounded without the host recording an error.
 */
using GameLogic.Character;
using Pounce.Engine;

namespace Pounce.Game.Tests.Character;

public class CatSmokeTests
{
    [Fact]
    public void TheCatSettlesOnTheFloorAndWalksForward()
    {
        using var f = new CatFixture();
        // Waiting for near standstill keeps the fall after spawning out of the distance measured
        // below.
        f.StepUntil(() => f.Cat.MoveState == CharacterMoveState.Grounded && f.Cat.rigidBody!.Velocity.Magnitude < 0.05f, "settled", 120);
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
        var start = f.Cat.Transform.Position;
        f.Input.Move = new Vector2(0f, 1f);
        f.Host.Step(60);
        var moved = f.Cat.Transform.Position - start;
        Assert.True(moved.Z > 2f, $"moved {moved}");
        Assert.Equal(CharacterMoveState.Grounded, f.Cat.MoveState);
        Assert.Empty(f.Host.Errors);
    }
}
