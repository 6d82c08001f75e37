using System.Globalization;

namespace Pounce.Engine;

/// <summary>
/// A 4x4 float matrix stored row by row (Mrc = row r, column c) and used with column vectors:
/// a point p maps to M * (p, 1), so the translation sits in M14, M24, M34 and
/// <c>TRS(t, r, s).MultiplyPoint(p) == t + r * (s ⊙ p)</c>. A product a * b applies b first.
/// The implicit conversions to and from <see cref="System.Numerics.Matrix4x4"/> transpose, because that type
/// uses row vectors: <c>System.Numerics.Vector3.Transform(p, (System.Numerics.Matrix4x4)m) == m.MultiplyPoint3x4(p)</c>.
/// <see cref="ToNumericsSameLayout"/> copies element by element instead (the layout libraries with column-vector
/// maths expect in a System.Numerics matrix).
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    public float M11, M12, M13, M14;
    public float M21, M22, M23, M24;
    public float M31, M32, M33, M34;
    public float M41, M42, M43, M44;

    public Matrix4x4(
        float m11, float m12, float m13, float m14,
        float m21, float m22, float m23, float m24,
        float m31, float m32, float m33, float m34,
        float m41, float m42, float m43, float m44)
    {
        M11 = m11; M12 = m12; M13 = m13; M14 = m14;
        M21 = m21; M22 = m22; M23 = m23; M24 = m24;
        M31 = m31; M32 = m32; M33 = m33; M34 = m34;
        M41 = m41; M42 = m42; M43 = m43; M44 = m44;
    }

    /// <summary>Builds a matrix from its four columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
        : this(
            column0.X, column1.X, column2.X, column3.X,
            column0.Y, column1.Y, column2.Y, column3.Y,
            column0.Z, column1.Z, column2.Z, column3.Z,
            column0.W, column1.W, column2.W, column3.W)
    {
    }

    public static Matrix4x4 Identity => new(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f);
    public static Matrix4x4 Zero => default;

    /// <summary>Element at 0-based row and column.</summary>
    public float this[int row, int column]
    {
        readonly get => (row * 4 + column) switch
        {
            0 => M11,
            1 => M12,
            2 => M13,
            3 => M14,
            4 => M21,
            5 => M22,
            6 => M23,
            7 => M24,
            8 => M31,
            9 => M32,
            10 => M33,
            11 => M34,
            12 => M41,
            13 => M42,
            14 => M43,
            15 => M44,
            _ => throw new IndexOutOfRangeException($"Matrix4x4 index ({row}, {column}) is outside 0..3."),
        };
        set
        {
            if ((uint)row > 3 || (uint)column > 3) throw new IndexOutOfRangeException($"Matrix4x4 index ({row}, {column}) is outside 0..3.");
            switch (row * 4 + column)
            {
                case 0: M11 = value; break;
                case 1: M12 = value; break;
                case 2: M13 = value; break;
                case 3: M14 = value; break;
                case 4: M21 = value; break;
                case 5: M22 = value; break;
                case 6: M23 = value; break;
                case 7: M24 = value; break;
                case 8: M31 = value; break;
                case 9: M32 = value; break;
                case 10: M33 = value; break;
                case 11: M34 = value; break;
                case 12: M41 = value; break;
                case 13: M42 = value; break;
                case 14: M43 = value; break;
                default: M44 = value; break;
            }
        }
    }

    public readonly Vector4 GetColumn(int index) => new(this[0, index], this[1, index], this[2, index], this[3, index]);
    public readonly Vector4 GetRow(int index) => new(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);

    public void SetColumn(int index, Vector4 column)
    {
        this[0, index] = column.X;
        this[1, index] = column.Y;
        this[2, index] = column.Z;
        this[3, index] = column.W;
    }

    public void SetRow(int index, Vector4 row)
    {
        this[index, 0] = row.X;
        this[index, 1] = row.Y;
        this[index, 2] = row.Z;
        this[index, 3] = row.W;
    }

    /// <summary>Translation, rotation and scale: p maps to pos + rot * (scale ⊙ p). A zero rotation counts as identity.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var q = rot.Normalized;
        float x2 = q.X * 2f, y2 = q.Y * 2f, z2 = q.Z * 2f;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new Matrix4x4(
            (1f - (yy + zz)) * scale.X, (xy - wz) * scale.Y, (xz + wy) * scale.Z, pos.X,
            (xy + wz) * scale.X, (1f - (xx + zz)) * scale.Y, (yz - wx) * scale.Z, pos.Y,
            (xz - wy) * scale.X, (yz + wx) * scale.Y, (1f - (xx + yy)) * scale.Z, pos.Z,
            0f, 0f, 0f, 1f);
    }

    public static Matrix4x4 Translate(Vector3 v) => TRS(v, Quaternion.Identity, Vector3.One);
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.Zero, q, Vector3.One);
    public static Matrix4x4 Scale(Vector3 v) => TRS(Vector3.Zero, Quaternion.Identity, v);

    /// <summary>Transforms a point including the projective divide by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var x = M11 * p.X + M12 * p.Y + M13 * p.Z + M14;
        var y = M21 * p.X + M22 * p.Y + M23 * p.Z + M24;
        var z = M31 * p.X + M32 * p.Y + M33 * p.Z + M34;
        var w = M41 * p.X + M42 * p.Y + M43 * p.Z + M44;
        if (w != 1f && w != 0f)
        {
            var inv = 1f / w;
            x *= inv;
            y *= inv;
            z *= inv;
        }
        return new Vector3(x, y, z);
    }

    /// <summary>Transforms a point by the affine part only (no projective divide); faster for TRS matrices.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        M11 * p.X + M12 * p.Y + M13 * p.Z + M14,
        M21 * p.X + M22 * p.Y + M23 * p.Z + M24,
        M31 * p.X + M32 * p.Y + M33 * p.Z + M34);

    /// <summary>Transforms a direction: the upper 3x3 part, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M21 * v.X + M22 * v.Y + M23 * v.Z,
        M31 * v.X + M32 * v.Y + M33 * v.Z);

    /// <summary>The inverse matrix; the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 Inverse => Invert(this);

    public readonly Matrix4x4 Transpose => new(
        M11, M21, M31, M41,
        M12, M22, M32, M42,
        M13, M23, M33, M43,
        M14, M24, M34, M44);

    public readonly float Determinant => ToNumericsSameLayout().GetDeterminant();

    /// <summary>True when this matrix is the identity exactly.</summary>
    public readonly bool IsIdentity => Equals(Identity);

    /// <summary>The inverse of m; the zero matrix when m is singular.</summary>
    public static Matrix4x4 Invert(Matrix4x4 m)
        => System.Numerics.Matrix4x4.Invert(m.ToNumericsSameLayout(), out var inv) ? FromNumericsSameLayout(inv) : default;

    /// <summary>Inverts m; false (and the zero matrix) when m is singular.</summary>
    public static bool TryInvert(Matrix4x4 m, out Matrix4x4 result)
    {
        var ok = System.Numerics.Matrix4x4.Invert(m.ToNumericsSameLayout(), out var inv);
        result = ok ? FromNumericsSameLayout(inv) : default;
        return ok;
    }

    /// <summary>The translation part.</summary>
    public readonly Vector3 GetPosition() => new(M14, M24, M34);

    /// <summary>The scale part as column lengths; X is negative when the matrix mirrors.</summary>
    public readonly Vector3 LossyScale
    {
        get
        {
            var sx = new Vector3(M11, M21, M31).Magnitude;
            var sy = new Vector3(M12, M22, M32).Magnitude;
            var sz = new Vector3(M13, M23, M33).Magnitude;
            if (Determinant3x3 < 0f) sx = -sx;
            return new Vector3(sx, sy, sz);
        }
    }

    /// <summary>The rotation part with scale removed (Identity for a degenerate matrix).</summary>
    public readonly Quaternion Rotation
    {
        get
        {
            var s = LossyScale;
            if (MathF.Abs(s.X) < 1E-12f || MathF.Abs(s.Y) < 1E-12f || MathF.Abs(s.Z) < 1E-12f) return Quaternion.Identity;
            var x = new Vector3(M11, M21, M31) / s.X;
            var y = new Vector3(M12, M22, M32) / s.Y;
            var z = new Vector3(M13, M23, M33) / s.Z;
            return Quaternion.FromBasis(x, y, z);
        }
    }

    /// <summary>True when the matrix has no projective part and its rotation part has no shear.</summary>
    public readonly bool ValidTRS()
    {
        if (M41 != 0f || M42 != 0f || M43 != 0f || M44 != 1f) return false;
        var x = new Vector3(M11, M21, M31);
        var y = new Vector3(M12, M22, M32);
        var z = new Vector3(M13, M23, M33);
        var tol = 1E-04f * MathF.Max(1f, x.SqrMagnitude + y.SqrMagnitude + z.SqrMagnitude);
        return MathF.Abs(Vector3.Dot(x, y)) < tol && MathF.Abs(Vector3.Dot(x, z)) < tol && MathF.Abs(Vector3.Dot(y, z)) < tol;
    }

    private readonly float Determinant3x3 =>
        M11 * (M22 * M33 - M23 * M32) - M12 * (M21 * M33 - M23 * M31) + M13 * (M21 * M32 - M22 * M31);

    /// <summary>Copies element by element (M14 stays M14): the translation stays in the fourth column.</summary>
    public readonly System.Numerics.Matrix4x4 ToNumericsSameLayout() => new(
        M11, M12, M13, M14,
        M21, M22, M23, M24,
        M31, M32, M33, M34,
        M41, M42, M43, M44);

    /// <summary>Copies element by element from a matrix that already uses column-vector maths.</summary>
    public static Matrix4x4 FromNumericsSameLayout(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    /// <summary>The product a * b: applying it equals applying b, then a.</summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>The matrix times a column vector.</summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z + m.M14 * v.W,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z + m.M24 * v.W,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z + m.M34 * v.W,
        m.M41 * v.X + m.M42 * v.Y + m.M43 * v.Z + m.M44 * v.W);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    /// <summary>Transposes into System.Numerics' row-vector convention (same transform, translation in M41..M43).</summary>
    public static implicit operator System.Numerics.Matrix4x4(Matrix4x4 m) => m.Transpose.ToNumericsSameLayout();

    /// <summary>Transposes from System.Numerics' row-vector convention (same transform).</summary>
    public static implicit operator Matrix4x4(System.Numerics.Matrix4x4 m) => FromNumericsSameLayout(m).Transpose;

    public readonly bool Equals(Matrix4x4 other) =>
        M11.Equals(other.M11) && M12.Equals(other.M12) && M13.Equals(other.M13) && M14.Equals(other.M14) &&
        M21.Equals(other.M21) && M22.Equals(other.M22) && M23.Equals(other.M23) && M24.Equals(other.M24) &&
        M31.Equals(other.M31) && M32.Equals(other.M32) && M33.Equals(other.M33) && M34.Equals(other.M34) &&
        M41.Equals(other.M41) && M42.Equals(other.M42) && M43.Equals(other.M43) && M44.Equals(other.M44);

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        h.Add(M11); h.Add(M12); h.Add(M13); h.Add(M14);
        h.Add(M21); h.Add(M22); h.Add(M23); h.Add(M24);
        h.Add(M31); h.Add(M32); h.Add(M33); h.Add(M34);
        h.Add(M41); h.Add(M42); h.Add(M43); h.Add(M44);
        return h.ToHashCode();
    }

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        string Row(Vector4 r) => string.Join("\t", r.X.ToString(format, formatProvider), r.Y.ToString(format, formatProvider), r.Z.ToString(format, formatProvider), r.W.ToString(format, formatProvider));
        return string.Join("\n", Row(GetRow(0)), Row(GetRow(1)), Row(GetRow(2)), Row(GetRow(3)));
    }
}
