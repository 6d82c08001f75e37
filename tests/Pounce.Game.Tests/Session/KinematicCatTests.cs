/*
 * Checks the fixture's cat, whose kinematic body is moved by the test and not by walking input.
 * The first test drives the body past a vase at several speeds and expects the hit, the hitter and
 * the score. The second holds the stick forward and expects the cat to stay put with a single
 * warning.
 */
using GameLogic.Character;
using Pounce.Engine;

namespace Pounce.Game.Tests.Session;

/// <summary>The tests' stand-in cat has a kinematic body moved by the test; the cat's own code must not get in the way.</summary>
public sealed class KinematicCatTests
{
    private sealed class Forward : IInputSource
    {
        public Vector2 Move => new(0f, 1f);
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => false;
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(8f)]
    [InlineData(12f)]
    public void A_stand_in_cat_moved_fast_still_knocks_and_scores_the_prop(float speed)
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [new(0f, 0.15f, 0f)]);
        var from = f.Cat.rigidBody!.Position;
        var to = new Vector3(3f, 0.3f, 0f);
        // Turns the speed into a number of steps at 60 a second, rounded up. A way of 3 units at
        // speed 12 takes 15 steps of 0.2 each, so fast runs pass the prop in few, long moves.
        var frames = (int)MathF.Ceiling((to - from).Magnitude / speed * 60f);
        // Counts from 1 up to and including frames, so the first step already moves and the last
        // one lands exactly on the target.
        for (var i = 1; i <= frames; i++)
        {
            f.Cat.rigidBody.MovePosition(Vector3.Lerp(from, to, i / (float)frames));
            f.Host.Step();
        }

        Assert.True(f.Props[0].IsHit);
        Assert.Same(f.Cat, f.Props[0].Hitter);
        Assert.Equal(7, f.Controller.Score);
    }

    [Fact]
    public void Walking_input_on_a_kinematic_cat_moves_nothing_and_says_so_once()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [new(0f, 0.15f, 3f)]);
        var start = f.Cat.rigidBody!.Position;
        InputQuery.Override = new Forward();
        // Sixty steps of held input must leave one warning in the log, not one per step.
        f.Host.Step(60);

        Assert.Equal(start, f.Cat.rigidBody.Position);
        Assert.Single(f.Host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("'Cat' is kinematic", StringComparison.Ordinal));
    }
}
