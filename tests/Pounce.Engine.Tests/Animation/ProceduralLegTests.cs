/*
 * Checks the procedural leg curves by sampling them and comparing the results with plain
 * trigonometry. The first two tests cover the building blocks, a looping curve and a lift pulse.
 * The last one builds a whole step clip and works out where the paw goes.
 */
using Pounce.Engine;

namespace Pounce.Engine.Tests.Animation;

public class ProceduralLegTests
{
    [Fact]
    public void APeriodicCurveFollowsItsFunctionAndLoopsSmoothly()
    {
        var curve = ProceduralClips.Periodic(0.8f, u => MathF.Sin(u * MathF.PI * 2f), 16);
        // Sixteen samples only approximate the sine between keys, so one decimal is enough here;
        // the two ends must agree to four, or the loop would show a jump.
        for (var t = 0f; t <= 0.8f; t += 0.05f)
            Assert.Equal(MathF.Sin(t / 0.8f * MathF.PI * 2f), curve.Evaluate(t), 1);
        Assert.Equal(curve.Evaluate(0f), curve.Evaluate(0.8f), 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => ProceduralClips.Periodic(0f, u => u));
    }

    /// <summary>
    /// The phase wraps by whole steps: 1.5 and -0.5 both land on 0.5, the peak of the lift.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.8f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 1f)]
    public void TheSwingLiftRisesOnlyInTheForwardHalfOfTheStep(float u, float expected)
        => Assert.Equal(expected, ProceduralClips.SwingLift(u), 3);

    [Fact]
    public void AFoldingLegLiftsItsPawWhileSwingingForwardAndKeepsItDownPushingBack()
    {
        // A two-link leg of equal halves, pivoting at the top: the paw's height and reach from the angles.
        var clip = new AnimationClip("Step") { WrapMode = WrapMode.Loop };
        ProceduralClips.FoldingLeg(clip, "Leg", "Leg/Lower", 1f, 25f, 70f, 0f);
        var upper = clip.Curves.Single(c => c.Path == "Leg").Curve;
        var lower = clip.Curves.Single(c => c.Path == "Leg/Lower").Curve;
        (float Height, float Reach) Paw(float t)
        {
            // The lower curve is relative to the upper bone, so its angle is added to the upper
            // one. With both at zero the leg hangs straight and the paw is at height -1, reach 0.
            var a = upper.Evaluate(t) * Mathf.Deg2Rad;
            var b = a + lower.Evaluate(t) * Mathf.Deg2Rad;
            return (-(MathF.Cos(a) + MathF.Cos(b)) * 0.5f, -(MathF.Sin(a) + MathF.Sin(b)) * 0.5f);
        }
        var lowest = Enumerable.Range(0, 40).Min(i => Paw(i / 40f).Height);
        for (var i = 0; i < 40; i++)
        {
            var t = i / 40f;
            var (height, _) = Paw(t);
            // A central difference over 0.02 s gives the paw's direction; a negative result means
            // it is pushing back, the only case held to the 0.1 height limit.
            var moving = Paw(t + 0.01f).Reach - Paw(t - 0.01f).Reach;
            if (moving < 0f) Assert.True(height - lowest < 0.1f, $"the paw is {height - lowest:0.000} up while pushing back at {t}");
        }
        Assert.True(Paw(0.5f).Height - lowest > 0.15f, $"mid-swing the paw is {Paw(0.5f).Height - lowest:0.000} up");
    }
}
