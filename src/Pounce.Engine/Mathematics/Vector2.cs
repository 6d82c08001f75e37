/*
 * Implements a mutable pair of floats for planar maths: arithmetic, lengths, angles,
 * interpolation, stepping and text output. The static methods and operators build their results
 * from the arguments, while Set, Scale, Normalize and the indexer's setter change the instance
 * itself, so on a copy they leave the source value as it was. Length tests come before divisions
 * by length, so a zero vector gives a defined result instead of NaN. The implicit conversions to
 * and from Vector3 let SmoothDamp run on the 3D spring with Z at 0.
 */
using System.Globalization;

namespace Pounce.Engine;

/// <summary>A 2D float vector. <c>==</c> is approximate (squared distance &lt; 1e-10); <see cref="Equals(Vector2)"/> is exact.</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public float X;
    public float Y;

    public Vector2(float x, float y)
    {
        X = x;
        Y = y;
    }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Left => new(-1f, 0f);
    public static Vector2 Right => new(1f, 0f);
    public static Vector2 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            _ => throw new IndexOutOfRangeException($"Vector2 index {index} is not 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                default: throw new IndexOutOfRangeException($"Vector2 index {index} is not 0 or 1.");
            }
        }
    }

    /// <summary>
    /// Overflows to infinity once a component passes about 1.8e19, because the squares are summed
    /// first. (3, 4) gives 5.
    /// </summary>
    public readonly float Magnitude => MathF.Sqrt(X * X + Y * Y);
    /// <summary>
    /// Saves the square root; compare it with a squared limit, as ClampMagnitude does.
    /// </summary>
    public readonly float SqrMagnitude => X * X + Y * Y;

    /// <summary>This vector scaled to length 1, or zero when its length is below 1e-5.</summary>
    public readonly Vector2 Normalized
    {
        get
        {
            var m = Magnitude;
            // A NaN length fails this comparison too, so a vector with a NaN component gives Zero.
            return m > 1E-05f ? new Vector2(X / m, Y / m) : Zero;
        }
    }

    /// <summary>Scales this vector to length 1 in place (zero when too short).</summary>
    public void Normalize() => this = Normalized;

    public void Set(float x, float y)
    {
        X = x;
        Y = y;
    }

    /// <summary>Multiplies component-wise in place.</summary>
    public void Scale(Vector2 scale)
    {
        X *= scale.X;
        Y *= scale.Y;
    }

    public readonly bool IsFinite() => float.IsFinite(X) && float.IsFinite(Y);

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// Values of t outside 0..1 extrapolate: from 2 to 4, t = 1.5 gives 5. Lerp clamps t first and
    /// so stays between the ends.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    /// <summary>
    /// Works per component, so the result may equal neither input: (1, 5) and (3, 2) give (1, 2).
    /// </summary>
    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>The vector rotated 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    /// <summary>
    /// The normal must have length 1, or the removed part is scaled by its squared length. (1, -1)
    /// off (0, 1) has dot -1 and becomes (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 inDirection, Vector2 normal) => inDirection - 2f * Dot(normal, inDirection) * normal;

    /// <summary>Moves current towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var dx = target.X - current.X;
        var dy = target.Y - current.Y;
        var sq = dx * dx + dy * dy;
        // The zero test prevents 0 / 0 below. Squaring would hide the sign of a negative delta,
        // hence the >= 0 check: a negative delta skips the arrival test and steps away from
        // target.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        var d = MathF.Sqrt(sq);
        // From (0, 0) to (3, 4) with delta 1, d is 5 and the result is (0.6, 0.8).
        return new Vector2(current.X + dx / d * maxDistanceDelta, current.Y + dy / d * maxDistanceDelta);
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        var sq = v.SqrMagnitude;
        // Comparing squares spares short vectors the root; an infinite maxLength also returns v
        // here. (3, 4) limited to 2 goes on to become (1.2, 1.6).
        if (sq <= maxLength * maxLength) return v;
        var m = MathF.Sqrt(sq);
        return new Vector2(v.X / m * maxLength, v.Y / m * maxLength);
    }

    /// <summary>Unsigned angle in degrees (0..180); 0 when either vector is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One root of the product replaces two separate lengths.
        var denominator = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        if (denominator < 1E-15f) return 0f;
        // Rounding can push the ratio of parallel vectors just past 1, where Acos would return
        // NaN.
        var dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from 'from' to 'to', positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
        => Angle(from, to) * Mathf.Sign(from.X * to.Y - from.Y * to.X);

    /// <summary>
    /// The caller must keep currentVelocity and pass it back on the next call, since the spring's
    /// state lives there.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A ref argument cannot be converted implicitly, so the velocity passes through a Vector3
        // local and is copied back after the call.
        Vector3 velocity = currentVelocity;
        var result = Vector3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
        currentVelocity = velocity;
        return result;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    /// <summary>
    /// Divides per component; a zero divisor yields infinity or NaN, not an exception.
    /// </summary>
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.X / b.X, a.Y / b.Y);
    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.X * d, a.Y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.X * d, a.Y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.X / d, a.Y / d);

    /// <summary>True when the squared distance is below 1e-10.</summary>
    public static bool operator ==(Vector2 a, Vector2 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        // Not transitive: x values 0, 0.000009 and 0.000018 match their neighbours, but the first
        // and last differ. NaN or matching infinities make the sum NaN, so such a vector does not
        // even equal itself.
        return dx * dx + dy * dy < 1E-10f;
    }

    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static implicit operator System.Numerics.Vector2(Vector2 v) => new(v.X, v.Y);
    public static implicit operator Vector2(System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0f);
    /// <summary>
    /// Drops Z without a cast, so a 3D value passed where a Vector2 is expected loses its depth
    /// silently.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, unlike ==, so such a vector can still be found as a
    /// dictionary key.
    /// </summary>
    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);
    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);
    /// <summary>
    /// Agrees with Equals, not with ==: two vectors that are approximately equal may hash
    /// differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A null format or provider falls back here, so (1.5, 2) prints as (1.50, 2.00) whatever
        // the machine's culture.
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({X.ToString(format, formatProvider)}, {Y.ToString(format, formatProvider)})";
    }
}
