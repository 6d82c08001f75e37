/*
 * Checks the vector types, the matching scalar helpers in Mathf and a little of Quaternion against
 * values small enough to work out by hand. Each test stands alone and shares no state.
 * Assert.Equal compares vectors through Equals, which is exact, so it is used where the result
 * must match bit for bit, while Near allows a tolerance where roots or trigonometry bring in
 * rounding. Several theories run Vector3, Vector2 and Mathf through the same rows so that their
 * edge cases stay alike.
 */
using System.Globalization;
using static Pounce.Engine.Tests.Mathematics.MathAssert;

namespace Pounce.Engine.Tests.Mathematics;

public class VectorTests
{
    /// <summary>
    /// The operator compares squared distance with 1e-10: an offset of 5e-6 squares to 2.5e-11 and
    /// counts as equal, while 2e-5 squares to 4e-10 and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(2e-5f, false)]
    [InlineData(1e-3f, false)]
    public void EqualityOperatorUsesSquaredDistanceBelow1e10(float offset, bool expected)
    {
        var a = V(1, 2, 3);
        var b = V(1 + offset, 2, 3 - offset * 0f);
        Assert.Equal(expected, a == b);
        Assert.Equal(!expected, a != b);
        Assert.Equal(expected, new Vector2(1, 2) == new Vector2(1 + offset, 2));
        // Equals has no tolerance, so the 5e-6 row is equal by operator yet unequal here.
        Assert.Equal(offset == 0f, a.Equals(b));
    }

    /// <summary>
    /// A length of 1e-6 gives zero instead of a division by almost nothing, while 1e-4 is still
    /// scaled up to a unit vector. The last row has length 5, hence 0.6 and -0.8.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-4f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 0f, -4f, 0.6f, 0f, -0.8f)]
    public void NormalizedIsZeroForTinyVectors(float x, float y, float z, float ex, float ey, float ez)
    {
        Assert.Equal(V(ex, ey, ez), V(x, y, z).Normalized);
        var v = V(x, y, z);
        v.Normalize();
        Assert.Equal(V(ex, ey, ez), v);
        // Vector2 ignores z, so the expectation is worked out again from x and y alone: 1e-12
        // stays zero, 1e-8 does not.
        Assert.Equal(x * x + y * y > 1e-10f, new Vector2(x, y).Normalized != Vector2.Zero);
    }

    /// <summary>
    /// The target is one unit away, so steps of 5 and 1 both end exactly on it, 0.25 goes a quarter
    /// of the way and 0 stays put.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.25f, 0.25f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void MoveTowardsNeverOvershoots(float maxDelta, float ex, float ey)
    {
        Assert.Equal(V(ex, ey, 0), Vector3.MoveTowards(Vector3.Zero, Vector3.Right, maxDelta));
        Assert.Equal(new Vector2(ex, ey), Vector2.MoveTowards(Vector2.Zero, Vector2.Right, maxDelta));
        Assert.Equal(ex, Mathf.MoveTowards(0f, 1f, maxDelta));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 0, 0, 1, 0, 1, 0, -90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, -1, 1, 0, 0, 0, 1, 135)]
    public void SignedAngleFollowsTheLeftHandedRotationSense(float ax, float ay, float az, float bx, float by, float bz, float nx, float ny, float nz, float expected)
    {
        Near(expected, Vector3.SignedAngle(V(ax, ay, az), V(bx, by, bz), V(nx, ny, nz)), 0.01f);
        // Rotating 'from' by the signed angle about the axis must land on 'to' when both are perpendicular to the axis.
        if (Vector3.Dot(V(ax, ay, az), V(nx, ny, nz)) == 0f && Vector3.Dot(V(bx, by, bz), V(nx, ny, nz)) == 0f)
        {
            // Rotation keeps length, so both sides are normalized; the last row's target has
            // length √2.
            Near(V(bx, by, bz).Normalized, Quaternion.AngleAxis(expected, V(nx, ny, nz)) * V(ax, ay, az).Normalized);
        }
    }

    [Fact]
    public void ProjectionAndReflectionSplitTheVectorAlongTheNormal()
    {
        var v = V(3, 4, 5);
        // The normal has length 2 on purpose: Project must divide by its squared length, 8 / 4 *
        // (0, 2, 0) = (0, 4, 0). A zero normal gives zero, not NaN.
        var n = V(0, 2, 0);
        Assert.Equal(V(0, 4, 0), Vector3.Project(v, n));
        Assert.Equal(V(3, 0, 5), Vector3.ProjectOnPlane(v, n));
        Assert.Equal(Vector3.Zero, Vector3.Project(v, Vector3.Zero));
        Assert.Equal(V(3, -4, 5), Vector3.Reflect(v, Vector3.Up));
    }

    [Fact]
    public void SlerpTurnsTheDirectionAndInterpolatesTheLength()
    {
        var mid = Vector3.Slerp(Vector3.Forward * 2f, Vector3.Right * 4f, 0.5f);
        Near(3f, mid.Magnitude);
        Near(45f, Vector3.Angle(mid, Vector3.Forward), 0.01f);
        // A t below 0 is clamped, giving the start vector back.
        Near(V(0, 0, 2), Vector3.Slerp(Vector3.Forward * 2f, Vector3.Right * 4f, -1f));
        // Opposite directions still turn through a perpendicular.
        var half = Vector3.Slerp(Vector3.Forward, Vector3.Back, 0.5f);
        Near(1f, half.Magnitude);
        Near(0f, Vector3.Dot(half, Vector3.Forward));
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    public void RotateTowardsTurnsByDegreesWithoutOvershoot(float maxDegrees, float expected)
    {
        // The length moves separately from the angle, by at most 1, so it goes from 1 towards 3
        // and stops at 2 in each row.
        var r = Vector3.RotateTowards(Vector3.Forward, Vector3.Right * 3f, maxDegrees, 1f);
        Near(expected, Vector3.Angle(Vector3.Forward, r), 0.01f);
        Near(2f, r.Magnitude);
    }

    [Fact]
    public void SmoothDampApproachesTheTargetWithoutPassingIt()
    {
        var position = Vector3.Zero;
        var velocity = Vector3.Zero;
        var value = 0f;
        var speed = 0f;
        // 200 steps of 0.02 make 4 seconds against a smoothing time of 0.3, enough to settle
        // within 1e-3. The velocities must be carried from step to step by ref.
        for (var i = 0; i < 200; i++)
        {
            position = Vector3.SmoothDamp(position, V(10, 0, 0), ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            value = Mathf.SmoothDamp(value, 10f, ref speed, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True(position.X <= 10f);
            Assert.True(value <= 10f);
        }
        Near(V(10, 0, 0), position, 1e-3f);
        Near(10f, value, 1e-3f);
    }

    [Fact]
    public void SmoothDampRespectsTheMaximumSpeed()
    {
        var velocity = Vector3.Zero;
        // At speed 1 for 0.5 seconds the move may cover 0.5 at most, however far the target is.
        var p = Vector3.SmoothDamp(Vector3.Zero, V(100, 0, 0), ref velocity, 0.1f, 1f, 0.5f);
        Assert.True(p.X <= 0.5f + 1e-4f);
    }

    [Fact]
    public void ClampMagnitudeKeepsTheDirection()
    {
        Near(V(0.6f, 0.8f, 0), Vector3.ClampMagnitude(V(3, 4, 0), 1f));
        Assert.Equal(V(0.3f, 0.4f, 0), Vector3.ClampMagnitude(V(0.3f, 0.4f, 0), 1f));
    }

    [Fact]
    public void IsFiniteRejectsNaNAndInfinity()
    {
        Assert.True(V(1, 2, 3).IsFinite());
        Assert.False(V(float.NaN, 0, 0).IsFinite());
        Assert.False(Vector3.PositiveInfinity.IsFinite());
    }

    [Fact]
    public void ToStringUsesInvariantCultureWithTwoDecimals()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so any formatting that followed the current culture
            // would show up here. The interpolated string is checked too, as it can format by
            // another route than ToString().
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.00, -2.50, 3.13)", V(1, -2.5f, 3.127f).ToString());
            Assert.Equal("(0.50, 0.25)", new Vector2(0.5f, 0.25f).ToString());
            Assert.Equal("(0.00, 0.00, 0.00, 1.00)", Quaternion.Identity.ToString());
            Assert.Equal("at (1.00, -2.50, 3.13)", $"at {V(1, -2.5f, 3.127f)}");
        }
        finally
        {
            // Restored even when an assertion fails, or later code on this thread would inherit
            // the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ConversionsKeepComponents()
    {
        Vector3 fromV2 = new Vector2(1, 2);
        Assert.Equal(V(1, 2, 0), fromV2);
        Vector2 fromV3 = V(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), fromV3);
        // Widening fills the new component with 0, so w is 0 and not 1; narrowing to Vector2 drops
        // z.
        Vector4 fromV3To4 = V(1, 2, 3);
        Assert.Equal(new Vector4(1, 2, 3, 0), fromV3To4);
        System.Numerics.Vector3 n = V(4, 5, 6);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), n);
        var v = V(7, 8, 9);
        v[1] = -1;
        Assert.Equal(-1f, v[1]);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
    }
}
