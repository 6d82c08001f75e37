/*
 * Copies vectors and quaternions component by component between engine and Jitter types, with
 * small helpers for checking and adjusting values.
 */
using Jitter2.LinearMath;

namespace Pounce.Engine;

/// <summary>Conversions between engine maths and the physics library's maths.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToEngine(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToEngine(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Takes the absolute value because q and -q are the same rotation; for a unit quaternion the
    /// limit allows about 0.16 degrees.
    /// </summary>
    public static bool NearlyIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-6f;
}
