/*
 * Establishes the rotation conventions of Quaternion: left-handed axes, Euler angles applied Z
 * then X then Y, and products that apply the right operand first. Tests build rotations by one
 * route, such as Euler angles, axis and angle or look direction, and check them against another
 * route or against rotated vectors. Since q and -q are the same rotation, most comparisons use
 * SameRotation or angles instead of components. Exact equality is kept for cases such as identity
 * fallbacks and conversion round trips.
 */
using static Pounce.Engine.Tests.Mathematics.MathAssert;

namespace Pounce.Engine.Tests.Mathematics;

public class QuaternionTests
{
    [Theory]
    // Single axes, left-handed: +Y turns forward to the right, +X pitches forward down, +Z rolls right to up.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 1, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    // Combined angles apply Z first, then X, then Y.
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    [InlineData(90, 90, 90, 1, 0, 0, 1, 0, 0)]
    public void EulerRotatesVectorsZThenXThenY(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        // For (90, 0, 90) the Z turn takes right to up, and the X turn then takes up to forward,
        // giving (0, 0, 1). Another order would give a different vector.
        var q = Quaternion.Euler(ex, ey, ez);
        Near(V(rx, ry, rz), q * V(vx, vy, vz));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-40, 75, 190)]
    [InlineData(89, -120, 5)]
    [InlineData(300, 400, -700)]
    public void EulerEqualsProductYThenXThenZ(float x, float y, float z)
    {
        // The product is read from right to left: Z acts first, then X, then Y.
        var expected = Quaternion.AngleAxis(y, Vector3.Up) * Quaternion.AngleAxis(x, Vector3.Right) * Quaternion.AngleAxis(z, Vector3.Forward);
        SameRotation(expected, Quaternion.Euler(x, y, z), 0.005f);
    }

    /// <summary>
    /// Negative angles come back with 360 added, as -170 becomes 190, and whole turns disappear, as
    /// 720 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, -1, 0, 0, 359)]
    [InlineData(30, 200, 350, 30, 200, 350)]
    [InlineData(-60, -170, -30, 300, 190, 330)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    // Straight up and down: the whole turn about the vertical goes to Y.
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(-90, 45, 0, 270, 45, 0)]
    public void EulerAnglesRoundTripInZeroTo360Form(float x, float y, float z, float ex, float ey, float ez)
    {
        var angles = Quaternion.Euler(x, y, z).EulerAngles;
        foreach (var a in new[] { angles.X, angles.Y, angles.Z })
        {
            // The upper bound keeps 360 itself out, since a full turn must read as 0.
            Assert.InRange(a, 0f, 359.9999f);
        }
        // Rounding can turn an expected 0 into a value just under 360, so the comparison has to
        // wrap.
        AngleNear(ex, angles.X, 0.01f);
        AngleNear(ey, angles.Y, 0.01f);
        AngleNear(ez, angles.Z, 0.01f);
    }

    /// <summary>
    /// Different angle triples can describe one rotation: (100, 0, 0) equals (80, 180, 180). With X
    /// at 90 the Y and Z turns share the vertical axis and merge into 30 - 60 = -30, so the inputs
    /// cannot be recovered and the rotations are compared instead.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0)]
    [InlineData(135, 45, 70)]
    [InlineData(90, 30, 60)]
    public void EulerAnglesOutsideTheCanonicalRangeGiveTheSameRotation(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        SameRotation(q, Quaternion.Euler(q.EulerAngles), 0.05f);
    }

    [Fact]
    public void SettingEulerAnglesReplacesTheRotation()
    {
        var q = Quaternion.Euler(1, 2, 3);
        // Assigning the angles discards the earlier rotation instead of adding to it, so forward
        // ends exactly where a plain 90 degree yaw puts it.
        q.EulerAngles = V(0, 90, 0);
        Near(Vector3.Right, q * Vector3.Forward);
    }

    [Fact]
    public void ZeroQuaternionActsAsIdentity()
    {
        // A default struct has W = 0, which is not a valid rotation. Uninitialised fields hold
        // this value, so normalising, rotating, inverting, comparing and building matrices all
        // have to treat it as identity.
        var zero = default(Quaternion);
        Assert.Equal(Quaternion.Identity, zero.Normalized);
        // Normalize changes its target in place, so it runs on a copy and leaves zero untouched
        // for the assertions that follow.
        var copy = zero;
        copy.Normalize();
        Assert.Equal(Quaternion.Identity, copy);
        Assert.Equal(V(1, 2, 3), zero * V(1, 2, 3));
        Assert.Equal(Vector3.Zero, zero.EulerAngles);
        Assert.Equal(Quaternion.Identity, Quaternion.Inverse(zero));
        Assert.True(zero == Quaternion.Identity);
        Assert.Equal(Quaternion.Identity, Matrix4x4.TRS(Vector3.Zero, zero, Vector3.One).Rotation);
    }

    /// <summary>
    /// The direction need not have unit length: (1, 0, 1) gives a yaw of 45. For the vertical
    /// directions the hint points along Z, because a parallel hint would leave the roll open.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 0, 90, 0)]
    [InlineData(0, 0, -1, 0, 1, 0, 0, 180, 0)]
    [InlineData(0, 1, 0, 0, 0, -1, 270, 0, 0)]
    [InlineData(0, -1, 0, 0, 0, 1, 90, 0, 0)]
    [InlineData(1, 0, 1, 0, 1, 0, 0, 45, 0)]
    public void LookRotationMatchesKnownRotations(float fx, float fy, float fz, float ux, float uy, float uz, float ex, float ey, float ez)
    {
        SameRotation(Quaternion.Euler(ex, ey, ez), Quaternion.LookRotation(V(fx, fy, fz), V(ux, uy, uz)));
    }

    [Theory]
    [InlineData(1, 2, 3, 0, 1, 0)]
    [InlineData(-4, 0.5f, -2, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, -3, 0, 0, 1, 0)]
    [InlineData(0.3f, 0.2f, -1, 1, 1, 0)]
    public void LookRotationPointsForwardAlongTheDirectionAndUpTowardsTheHint(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = V(fx, fy, fz);
        var up = V(ux, uy, uz);
        var q = Quaternion.LookRotation(forward, up);
        Near(forward.Normalized, q * Vector3.Forward);
        Near(1f, Quaternion.Dot(q, q));
        // When the direction is parallel to the hint, as in the (0, 1, 0) and (0, -3, 0) rows, the
        // hint says nothing about roll, so only the forward axis and unit length are checked.
        if (Vector3.Cross(up, forward).Magnitude > 1e-3f)
        {
            var rotatedUp = q * Vector3.Up;
            Assert.True(Vector3.Dot(rotatedUp, up) > 0f);
            // The rotated up axis must lie in the plane of direction and hint, meaning no
            // component along their cross product. The previous assertion rules out the
            // upside-down solution in that plane.
            Near(0f, Vector3.Dot(rotatedUp, Vector3.Cross(up, forward).Normalized));
        }
    }

    [Fact]
    public void LookRotationOfZeroDirectionIsIdentity()
    {
        // A zero vector has no direction to look along, so the result is identity with or without
        // a hint.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero, Vector3.Right));
    }

    /// <summary>
    /// Two rows turn a vector onto its opposite. The cross product is zero there and many axes
    /// would do, so the test checks where the vector lands and not which axis was picked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(1, 2, 3, -3, 0.5f, 2)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 0, 0, -2, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, 5)]
    public void FromToRotationTurnsOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = V(ax, ay, az);
        var b = V(bx, by, bz);
        var q = Quaternion.FromToRotation(a, b);
        // Rotation keeps length and the inputs differ in length, so both sides are normalised
        // first.
        Near(b.Normalized, (q * a).Normalized);
        // Matching the angle between the vectors proves the turn is the shortest one, with no
        // extra twist about the target.
        Near(Vector3.Angle(a, b), Quaternion.Angle(Quaternion.Identity, q), 0.01f);
    }

    [Theory]
    [InlineData(30, 1, 0, 0)]
    [InlineData(250, 0, 1, 1)]
    [InlineData(90, -1, 2, 3)]
    public void AngleAxisRoundTripsThroughToAngleAxis(float angle, float x, float y, float z)
    {
        Quaternion.AngleAxis(angle, V(x, y, z)).ToAngleAxis(out var outAngle, out var outAxis);
        var back = Quaternion.AngleAxis(outAngle, outAxis);
        // The pair may legitimately differ from the input, as 250 degrees about an axis equals 110
        // about its opposite. Rebuilding the rotation avoids relying on either form.
        SameRotation(Quaternion.AngleAxis(angle, V(x, y, z)), back);
        Near(1f, outAxis.Magnitude);
    }

    [Fact]
    public void InverseUndoesTheRotationAndProductAppliesRightOperandFirst()
    {
        var a = Quaternion.Euler(10, 70, -20);
        var b = Quaternion.Euler(-45, 5, 100);
        var v = V(1, -2, 0.5f);
        Near(v, Quaternion.Inverse(a) * (a * v));
        Near(a * (b * v), (a * b) * v);
        SameRotation(Quaternion.Identity, a * Quaternion.Inverse(a));
    }

    [Fact]
    public void EqualityTreatsNegatedQuaternionAsTheSameRotationButEqualsIsExact()
    {
        var q = Quaternion.Euler(10, 20, 30);
        // Flipping the four signs keeps the rotation but changes the components, which is what
        // separates == from Equals.
        var negated = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        Assert.True(q == negated);
        Assert.False(q.Equals(negated));
        // The tolerance of == has to be finer than a one degree difference in roll.
        Assert.True(q != Quaternion.Euler(10, 20, 31));
    }

    /// <summary>
    /// Halfway, spherical and normalised linear blends agree by symmetry. At 0.25 they would give
    /// 22.5 and about 21.6 degrees, so other factors between 0 and 1 could not share one expected
    /// angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)]
    [InlineData(-1f, 0f)]
    public void SlerpAndLerpClampTheFactorAndMoveAtTheExpectedAngle(float t, float expectedAngle)
    {
        var from = Quaternion.Identity;
        var to = Quaternion.Euler(0, 90, 0);
        Near(expectedAngle, Quaternion.Angle(from, Quaternion.Slerp(from, to, t)), 0.01f);
        Near(expectedAngle, Quaternion.Angle(from, Quaternion.Lerp(from, to, t)), 0.01f);
    }

    [Fact]
    public void SlerpTakesTheShorterWayAndUnclampedExtrapolates()
    {
        var from = Quaternion.Euler(0, 350, 0);
        var to = Quaternion.Euler(0, 10, 0);
        // From 350 to 10 the short way is 20 degrees through 0, so the midpoint is 0 and not 180.
        // Unclamped, factor 2 covers 40 degrees: 350 + 40 = 390, which is 30.
        AngleNear(0f, Quaternion.Slerp(from, to, 0.5f).EulerAngles.Y, 0.01f);
        AngleNear(30f, Quaternion.SlerpUnclamped(from, to, 2f).EulerAngles.Y, 0.01f);
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(60f, 60f)]
    [InlineData(200f, 90f)]
    public void RotateTowardsStepsByAtMostTheMaximumAndStopsAtTheTarget(float maxDegrees, float expectedAngle)
    {
        var to = Quaternion.Euler(0, 90, 0);
        var stepped = Quaternion.RotateTowards(Quaternion.Identity, to, maxDegrees);
        Near(expectedAngle, Quaternion.Angle(Quaternion.Identity, stepped), 0.01f);
        // The angle left to the target shows that the step went the right way: after 10 degrees,
        // 80 remain. A step of equal size in another direction would pass the first check but not
        // this one.
        Assert.True(Quaternion.Angle(stepped, to) <= 90f - expectedAngle + 0.01f);
    }

    [Fact]
    public void NumericsConversionKeepsTheRotation()
    {
        var q = Quaternion.Euler(20, 40, 60);
        System.Numerics.Quaternion n = q;
        var v = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(1, 2, 3), n);
        // The vector is rotated by each library in turn, so the conversion is judged by its
        // effect; the round trip below must restore the components exactly.
        Near(q * V(1, 2, 3), v);
        Quaternion back = n;
        Assert.Equal(q, back);
    }
}
