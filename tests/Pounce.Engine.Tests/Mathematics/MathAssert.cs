/*
 * Gives the maths tests comparisons that tolerate float rounding, plus a short vector constructor.
 * The checks use <=, so a NaN difference fails instead of slipping through.
 */
namespace Pounce.Engine.Tests.Mathematics;

internal static class MathAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R}");
    }

    /// <summary>
    /// The tolerance limits the length of the difference vector, not each component separately.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F5}, got {actual:F5}");
    }

    /// <summary>Same rotation (q and -q count as the same).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        var angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected:F5}, got {actual:F5} ({angle} degrees apart)");
    }

    /// <summary>
    /// The difference wraps at a full turn, so 359.9995 and 0 count as 0.0005 degrees apart and
    /// pass.
    /// </summary>
    public static void AngleNear(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
