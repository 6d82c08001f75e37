/*
 * Fixes the numeric conventions of the scalar helpers: tolerance, rounding, sign, angle wrapping,
 * repeating ranges, clamped interpolation and powers of two. Most tests are tables whose rows sit
 * on the boundaries where implementations tend to differ, such as exact halves, half turns and
 * equal ends. Wrapped and interpolated results are compared with a tolerance, the others exactly.
 */
using static Pounce.Engine.Tests.Mathematics.MathAssert;

namespace Pounce.Engine.Tests.Mathematics;

public class MathfTests
{
    /// <summary>
    /// The rows bracket a tolerance that grows with the inputs: a gap of 0.5 passes at one million,
    /// while 0.00001 fails at 1. Near zero a purely relative tolerance would vanish, so the tiny
    /// floor lets 1e-45 pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(-3f, 3f, false)]
    public void ApproximatelyUsesRelativeToleranceWithATinyFloor(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 1.5 and 2.5 both give 2, and -2.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.49f, 0)]
    [InlineData(0.51f, 1)]
    [InlineData(-2.7f, -3)]
    public void RoundToIntRoundsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, (int)Mathf.Round(value));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void SignOfZeroIsPositive(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(value));
        // Negative zero equals 0f in a comparison, so it has to be passed in explicitly to show
        // that its sign bit is ignored.
        Assert.Equal(Mathf.Sign(value), Mathf.Sign(value == 0f ? -0f : value));
    }

    /// <summary>
    /// From 10 to 350 the raw difference of 340 wraps to -20. An exact half turn comes out as +180,
    /// not -180, and 540 wraps to the same result.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(1080f, 90f, 90f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngleIsTheSignedShortestDifference(float current, float target, float expected)
        => Near(expected, Mathf.DeltaAngle(current, target));

    /// <summary>
    /// The result is the start plus a share of the shortest difference and is not wrapped: 350 + 20
    /// * 0.5 = 360, and 0 towards 270 gives -45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngleGoesTheShorterWayWithAClampedFactor(float a, float b, float t, float expected)
        => Near(expected, Mathf.LerpAngle(a, b, t));

    /// <summary>
    /// A step larger than the remaining angle lands on the target as given: 350 to 10 is 20 degrees
    /// away, so a step of 30 returns 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngleGoesTheShorterWay(float current, float target, float maxDelta, float expected)
        => Near(expected, Mathf.MoveTowardsAngle(current, target, maxDelta));

    /// <summary>
    /// The length itself is excluded, so 4 with length 2 gives 0, and negative input wraps up from
    /// below: -10 becomes 350.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    [InlineData(4f, 2f, 0f)]
    public void RepeatWrapsIntoZeroToLength(float t, float length, float expected)
        => Near(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// One full bounce takes twice the length: 5.5 with length 2 is 1.5 into the second cycle,
    /// while 3 is on its way back down at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float length, float expected)
        => Near(expected, Mathf.PingPong(t, length));

    /// <summary>
    /// Reversed ends work, as (2 - 10) / (0 - 10) = 0.8, and equal ends give 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2f, 0.8f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerpIsClamped(float a, float b, float value, float expected)
        => Near(expected, Mathf.InverseLerp(a, b, value));

    /// <summary>
    /// An exact power maps to itself, while zero and negative values map to 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 1)]
    [InlineData(3, false, 4)]
    [InlineData(64, true, 64)]
    [InlineData(65, false, 128)]
    [InlineData(-4, false, 0)]
    public void PowersOfTwo(int value, bool isPower, int next)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
    }

    [Fact]
    public void ConstantsHaveTheirFloatValues()
    {
        Assert.Equal(3.1415927f, Mathf.PI);
        Assert.Equal(6.2831855f, Mathf.TwoPI);
        Assert.Equal(1.5707964f, Mathf.HalfPI);
        Assert.Equal(0.017453292f, Mathf.Deg2Rad);
        Assert.Equal(57.29578f, Mathf.Rad2Deg);
    }
}
