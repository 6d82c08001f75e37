/*
 * Verifies that a matrix built from translation, rotation and scale transforms points as its parts
 * would, and can be inverted, multiplied, taken apart and converted to System.Numerics. Three of
 * the tests run over the shared Poses table, and the rest use single matrices chosen for one
 * property. The expected results come from quaternion and vector operations, so a failure here can
 * also stem from Quaternion.
 */
using static Pounce.Engine.Tests.Mathematics.MathAssert;

namespace Pounce.Engine.Tests.Mathematics;

public class MatrixTests
{
    /// <summary>
    /// Each row holds translation, Euler angles, scale and a sample point. No scale component is
    /// zero, because the inverse test needs invertible matrices; the fourth pose mirrors X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        { V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(1, 2, 3) },
        { V(1, 2, 3), V(0, 90, 0), V(1, 1, 1), V(0, 0, 1) },
        { V(-4, 0.5f, 9), V(30, -60, 15), V(2, 3, 0.5f), V(1, -1, 2) },
        { V(0, 10, 0), V(90, 0, 0), V(-1, 1, 1), V(3, 0, 0) },
        { V(5, 5, 5), V(10, 200, 300), V(0.1f, 4, 2), V(-2, 7, 1) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void MultiplyPointAppliesScaleThenRotationThenTranslation(Vector3 t, Vector3 euler, Vector3 s, Vector3 p)
    {
        var r = Quaternion.Euler(euler);
        var m = Matrix4x4.TRS(t, r, s);
        var expected = t + r * Vector3.Scale(s, p);
        Near(expected, m.MultiplyPoint(p));
        Near(expected, m.MultiplyPoint3x4(p));
        // Vectors are rotated and scaled but not moved, so the translation is missing from this
        // expectation.
        Near(r * Vector3.Scale(s, p), m.MultiplyVector(p));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void InverseUndoesTheTransform(Vector3 t, Vector3 euler, Vector3 s, Vector3 p)
    {
        var m = Matrix4x4.TRS(t, Quaternion.Euler(euler), s);
        var inverse = m.Inverse;
        // Undoing a scale of 0.1 multiplies by 10 and magnifies rounding, so the tolerance is
        // wider here.
        Near(p, inverse.MultiplyPoint(m.MultiplyPoint(p)), 1e-3f);
        var product = m * inverse;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Near(row == column ? 1f : 0f, product[row, column], 1e-4f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void DecomposesIntoPositionRotationAndScale(Vector3 t, Vector3 euler, Vector3 s, Vector3 p)
    {
        // The shared table supplies four arguments, so the method must accept the point even
        // though it has no use for it.
        _ = p;
        var r = Quaternion.Euler(euler);
        var m = Matrix4x4.TRS(t, r, s);
        Near(t, m.GetPosition());
        // A mirrored scale can be split into sign and rotation in several ways; the mirrored pose
        // passes when the minus sign is reported on X.
        Near(s, m.LossyScale);
        SameRotation(r, m.Rotation, 0.02f);
    }

    [Fact]
    public void ProductAppliesTheRightOperandFirst()
    {
        // The parent's turn and the child's uneven scale do not commute, so swapping the operands
        // would move the point elsewhere.
        var parent = Matrix4x4.TRS(V(10, 0, 0), Quaternion.Euler(0, 90, 0), V(2, 2, 2));
        var child = Matrix4x4.TRS(V(0, 1, 0), Quaternion.Euler(45, 0, 0), V(1, 1, 3));
        var p = V(1, 2, 3);
        Near(parent.MultiplyPoint(child.MultiplyPoint(p)), (parent * child).MultiplyPoint(p));
    }

    [Fact]
    public void SingularMatrixInvertsToZero()
    {
        // Zero scale on Y flattens the matrix and makes its determinant zero. Inverse signals that
        // with the zero matrix, TryInvert with false.
        var flat = Matrix4x4.TRS(Vector3.One, Quaternion.Identity, V(1, 0, 1));
        Assert.Equal(Matrix4x4.Zero, flat.Inverse);
        Assert.False(Matrix4x4.TryInvert(flat, out _));
    }

    [Fact]
    public void NumericsConversionDescribesTheSameTransform()
    {
        var m = Matrix4x4.TRS(V(1, 2, 3), Quaternion.Euler(10, 20, 30), V(2, 1, 0.5f));
        System.Numerics.Matrix4x4 n = m;
        var p = V(-1, 4, 2);
        // Numerics multiplies row vectors, so the implicit conversion must rearrange the elements
        // to give the same point. The SameLayout pair below leaves M14 where it is.
        Near(m.MultiplyPoint3x4(p), System.Numerics.Vector3.Transform(p, n));
        Assert.Equal(m, (Matrix4x4)n);
        Assert.Equal(m.M14, m.ToNumericsSameLayout().M14);
        Assert.Equal(m, Matrix4x4.FromNumericsSameLayout(m.ToNumericsSameLayout()));
    }

    [Fact]
    public void MultiplyPointDividesByW()
    {
        var m = Matrix4x4.Identity;
        // With M44 at 2 the transformed w is 2, so (2, 4, 6) is halved; MultiplyPoint3x4 skips
        // that division.
        m.M44 = 2f;
        Assert.Equal(V(1, 2, 3), m.MultiplyPoint(V(2, 4, 6)));
        Assert.Equal(V(2, 4, 6), m.MultiplyPoint3x4(V(2, 4, 6)));
    }
}
