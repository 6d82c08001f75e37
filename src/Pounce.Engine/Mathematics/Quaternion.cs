using System.Globalization;

namespace Pounce.Engine;

/// <summary>
/// A rotation as a quaternion (X, Y, Z vector part, W scalar part). Positive angles about an axis turn
/// clockwise when looking along the axis (left-handed): AngleAxis(90, Up) * Forward == Right.
/// The all-zero value (<c>default</c>) is legal as data and acts as the identity wherever a rotation is needed.
/// <c>==</c> compares rotations approximately (|dot of the unit forms| &gt; 1 - 1e-6, so q and -q are equal);
/// <see cref="Equals(Quaternion)"/> is exact.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    public float X;
    public float Y;
    public float Z;
    public float W;

    public Quaternion(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => X,
            1 => Y,
            2 => Z,
            3 => W,
            _ => throw new IndexOutOfRangeException($"Quaternion index {index} is not 0..3."),
        };
        set
        {
            switch (index)
            {
                case 0: X = value; break;
                case 1: Y = value; break;
                case 2: Z = value; break;
                case 3: W = value; break;
                default: throw new IndexOutOfRangeException($"Quaternion index {index} is not 0..3.");
            }
        }
    }

    /// <summary>The unit form of this quaternion; a (near) zero-length quaternion gives Identity.</summary>
    public readonly Quaternion Normalized => Normalize(this);

    /// <summary>Makes this quaternion unit length in place; a (near) zero-length one becomes Identity.</summary>
    public void Normalize() => this = Normalize(this);

    /// <summary>True when the quaternion has (near) zero length and so stands for no rotation data.</summary>
    public readonly bool IsZero => X * X + Y * Y + Z * Z + W * W < 1E-20f;

    /// <summary>
    /// Euler angles in degrees, each in 0..360 (350, not -10). Applied Z first, then X, then Y.
    /// Setting replaces the rotation with <see cref="Euler(Vector3)"/> of the value.
    /// </summary>
    public Vector3 EulerAngles
    {
        readonly get => ToEulerAngles(this);
        set => this = Euler(value);
    }

    public void Set(float x, float y, float z, float w)
    {
        X = x;
        Y = y;
        Z = z;
        W = w;
    }

    /// <summary>Sets this to the rotation that turns fromDirection onto toDirection.</summary>
    public void SetFromToRotation(Vector3 fromDirection, Vector3 toDirection) => this = FromToRotation(fromDirection, toDirection);

    /// <summary>Sets this to <see cref="LookRotation(Vector3, Vector3)"/>.</summary>
    public void SetLookRotation(Vector3 view, Vector3 up) => this = LookRotation(view, up);

    /// <summary>Sets this to <see cref="LookRotation(Vector3)"/>.</summary>
    public void SetLookRotation(Vector3 view) => this = LookRotation(view, Vector3.Up);

    /// <summary>The rotation as an angle in degrees (0..360) about a unit axis; identity gives 0 about Right.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var q = Normalize(this);
        if (q.W < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var w = Mathf.Clamp(q.W, -1f, 1f);
        angle = 2f * MathF.Acos(w) * Mathf.Rad2Deg;
        var s = MathF.Sqrt(1f - w * w);
        if (s < 1E-06f)
        {
            angle = 0f;
            axis = Vector3.Right;
            return;
        }
        axis = new Vector3(q.X / s, q.Y / s, q.Z / s);
    }

    /// <summary>q scaled to unit length; a (near) zero-length quaternion gives Identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var sq = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        if (sq < 1E-20f || !float.IsFinite(sq)) return Identity;
        var inv = 1f / MathF.Sqrt(sq);
        return new Quaternion(q.X * inv, q.Y * inv, q.Z * inv, q.W * inv);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>The opposite rotation. A zero quaternion gives Identity.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        var sq = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        if (sq < 1E-20f) return Identity;
        var inv = 1f / sq;
        return new Quaternion(-q.X * inv, -q.Y * inv, -q.Z * inv, q.W * inv);
    }

    /// <summary>A rotation of angle degrees about axis (need not be unit). A zero axis gives Identity.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var n = axis.Normalized;
        if (n.SqrMagnitude == 0f) return Identity;
        var half = angle * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(n.X * s, n.Y * s, n.Z * s, MathF.Cos(half));
    }

    /// <summary>
    /// Rotation from Euler angles in degrees, applied Z first, then X, then Y (q = qY * qX * qZ).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Built in double so that EulerAngles round trips stay close to the input.
        double hx = x * (Math.PI / 360.0), hy = y * (Math.PI / 360.0), hz = z * (Math.PI / 360.0);
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        // qY * qX
        double yxW = cy * cx, yxX = cy * sx, yxY = sy * cx, yxZ = -sy * sx;
        // (qY * qX) * qZ with qZ = (0, 0, sz, cz)
        return new Quaternion(
            (float)(yxX * cz + yxY * sz),
            (float)(yxY * cz - yxX * sz),
            (float)(yxZ * cz + yxW * sz),
            (float)(yxW * cz - yxZ * sz));
    }

    /// <summary>Rotation from Euler angles in degrees (Z first, then X, then Y).</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.X, euler.Y, euler.Z);

    private static Vector3 ToEulerAngles(Quaternion q)
    {
        var n = Normalize(q);
        double x = n.X, y = n.Y, z = n.Z, w = n.W;
        // Matrix entries of R = Ry * Rx * Rz that isolate each angle.
        var m12 = 2.0 * (y * z - w * x);
        double ex, ey, ez;
        if (Math.Abs(m12) < 0.9999995)
        {
            ex = Math.Asin(-m12);
            ey = Math.Atan2(2.0 * (x * z + w * y), 1.0 - 2.0 * (x * x + y * y));
            ez = Math.Atan2(2.0 * (x * y + w * z), 1.0 - 2.0 * (x * x + z * z));
        }
        else
        {
            // Looking straight up or down: Y and Z turn about the same axis, so all of it goes to Y.
            ex = m12 < 0 ? Math.PI / 2 : -Math.PI / 2;
            ey = Math.Atan2(-2.0 * (x * z - w * y), 1.0 - 2.0 * (y * y + z * z));
            ez = 0.0;
        }
        return new Vector3(WrapDegrees(ex), WrapDegrees(ey), WrapDegrees(ez));
    }

    private static float WrapDegrees(double radians)
    {
        var d = radians * (180.0 / Math.PI);
        d %= 360.0;
        if (d < 0) d += 360.0;
        var f = (float)d;
        // Tiny negative angles would otherwise print as 360.
        return f >= 360f ? 0f : f;
    }

    /// <summary>
    /// A rotation whose forward (Z) axis points along forward and whose up (Y) axis is as close to up as possible.
    /// A zero forward gives Identity; an up parallel to forward falls back to the shortest turn from Forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = forward.Normalized;
        if (z.SqrMagnitude == 0f) return Identity;
        var x = Vector3.Cross(up, z);
        var xm = x.Magnitude;
        if (xm < 1E-06f) return FromToRotation(Vector3.Forward, z);
        x /= xm;
        var y = Vector3.Cross(z, x);
        return FromBasis(x, y, z);
    }

    /// <summary>A rotation looking along forward with world up as the up hint.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>The rotation whose columns (images of Right, Up, Forward) are the orthonormal x, y, z.</summary>
    internal static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        float m00 = x.X, m01 = y.X, m02 = z.X;
        float m10 = x.Y, m11 = y.Y, m12 = z.Y;
        float m20 = x.Z, m21 = y.Z, m22 = z.Z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    /// <summary>The shortest rotation that turns fromDirection onto toDirection; Identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        var a = fromDirection.Normalized;
        var b = toDirection.Normalized;
        if (a.SqrMagnitude == 0f || b.SqrMagnitude == 0f) return Identity;
        var d = Vector3.Dot(a, b);
        if (d >= 1f - 1E-06f) return Identity;
        if (d <= -1f + 1E-06f)
        {
            var axis = Vector3.AnyPerpendicular(a);
            return new Quaternion(axis.X, axis.Y, axis.Z, 0f);
        }
        var c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta; reaches to exactly when within range.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f) return to;
        var t = MathF.Min(1f, maxDegreesDelta / angle);
        if (t >= 1f) return to;
        return SlerpUnclamped(from, to, t);
    }

    /// <summary>The angle in degrees (0..180) between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        return dot > 1f - 1E-06f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Normalised linear interpolation the shorter way round; t is clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Normalised linear interpolation the shorter way round.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        var s = 1f - t;
        return Normalize(new Quaternion(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t, a.W * s + b.W * t));
    }

    /// <summary>Spherical interpolation at constant angular speed the shorter way round; t is clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation the shorter way round; t may leave 0..1 to extrapolate.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        var dot = Dot(a, b);
        if (dot < 0f)
        {
            b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
            dot = -dot;
        }
        float wa, wb;
        if (dot > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            var theta = MathF.Acos(MathF.Min(dot, 1f));
            var sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Combines rotations: (a * b) * v == a * (b * v), so b is applied first.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>Rotates v by q (q is taken as unit length; the zero quaternion leaves v unchanged).</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var x2 = q.X * 2f;
        var y2 = q.Y * 2f;
        var z2 = q.Z * 2f;
        var xx = q.X * x2;
        var yy = q.Y * y2;
        var zz = q.Z * z2;
        var xy = q.X * y2;
        var xz = q.X * z2;
        var yz = q.Y * z2;
        var wx = q.W * x2;
        var wy = q.W * y2;
        var wz = q.W * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.X + (xy - wz) * v.Y + (xz + wy) * v.Z,
            (xy + wz) * v.X + (1f - (xx + zz)) * v.Y + (yz - wx) * v.Z,
            (xz - wy) * v.X + (yz + wx) * v.Y + (1f - (xx + yy)) * v.Z);
    }

    /// <summary>True when both stand for the same rotation within 1e-6 of the unit dot product.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(Normalize(a), Normalize(b))) > 1f - 1E-06f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static implicit operator System.Numerics.Quaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static implicit operator Quaternion(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public readonly bool Equals(Quaternion other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);
    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({X.ToString(format, formatProvider)}, {Y.ToString(format, formatProvider)}, {Z.ToString(format, formatProvider)}, {W.ToString(format, formatProvider)})";
    }
}
