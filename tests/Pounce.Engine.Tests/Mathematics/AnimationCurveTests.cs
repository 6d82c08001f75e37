/*
 * Checks how an animation curve turns a time into a value: straight and eased presets, explicit
 * tangents, a held step, and curves too short to interpolate. The tests build a fresh curve,
 * evaluate it and compare the result. Interpolated values go through the tolerant Near, while
 * values that should come straight from a key are compared exactly.
 */
using static Pounce.Engine.Tests.Mathematics.MathAssert;

namespace Pounce.Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]
    [InlineData(9f, 4f)]
    public void LinearCurveIsAStraightLineClampedOutsideItsKeys(float time, float expected)
        => Near(expected, AnimationCurve.Linear(0f, 0f, 2f, 4f).Evaluate(time));

    /// <summary>
    /// Flat tangents reduce the curve to 3t² - 2t³, so time 0.25 gives 0.1875 - 0.03125 = 0.15625
    /// and not 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void EaseInOutUsesFlatTangents(float time, float expected)
        => Near(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(time));

    [Theory]
    // One segment from (0, 0) leaving with slope 1 to (2, 0) arriving with slope 0.
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0f)]
    [InlineData(0.5f, 0.28125f)]
    public void EvaluateFollowsTheHermiteSegmentScaledByTheKeyGap(float time, float expected)
    {
        // The slope is multiplied by the gap of 2: halfway, the Hermite weight of the leaving
        // tangent is 0.125, giving 0.125 * 1 * 2 = 0.25.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, 0f, 0f));
        Near(expected, curve.Evaluate(time));
    }

    [Fact]
    public void EvaluateHitsEveryKeyExactlyAndKeysStaySorted()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(new Keyframe(2f, 5f, 3f, -1f)));
        // Keys go in out of time order, so the returned index is the sorted position: time 0 lands
        // before time 2 and takes index 0.
        Assert.Equal(0, curve.AddKey(0f, 1f));
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, -2f, 4f, 4f)));
        // A second key at an occupied time is refused with -1, and the stored value stays -2, as
        // the last assertion confirms.
        Assert.Equal(-1, curve.AddKey(1f, 7f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        foreach (var key in curve.Keys)
        {
            Assert.Equal(key.Value, curve.Evaluate(key.Time));
        }
        Assert.Equal(-2f, curve[1].Value);
    }

    [Fact]
    public void InfiniteTangentHoldsTheLeftValue()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(3f, curve.Evaluate(1f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var single = new AnimationCurve(new Keyframe(1f, 6f));
        Assert.Equal(6f, single.Evaluate(-10f));
        Assert.Equal(6f, single.Evaluate(10f));
        Assert.Equal(2f, AnimationCurve.Constant(0f, 1f, 2f).Evaluate(0.3f));
    }
}
