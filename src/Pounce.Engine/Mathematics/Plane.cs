using System.Globalization;

namespace Pounce.Engine;

/// <summary>A plane with unit Normal: points p on it satisfy Dot(Normal, p) + Distance == 0.</summary>
public struct Plane : IEquatable<Plane>
{
    public Vector3 Normal;
    /// <summary>Signed distance from the plane to the origin along Normal (Dot(Normal, p) + Distance == 0).</summary>
    public float Distance;

    /// <summary>The plane through point with the given normal (normalised here).</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = normal.Normalized;
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>The plane with the given normal (normalised here) and distance term.</summary>
    public Plane(Vector3 normal, float distance)
    {
        Normal = normal.Normalized;
        Distance = distance;
    }

    /// <summary>The plane through three points; the normal is Normalize(Cross(b - a, c - a)).</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = Vector3.Cross(b - a, c - a).Normalized;
        Distance = -Vector3.Dot(Normal, a);
    }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane Flipped => new() { Normal = -Normal, Distance = -Distance };

    public void Flip()
    {
        Normal = -Normal;
        Distance = -Distance;
    }

    /// <summary>Signed distance from the plane to point, positive on the side Normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True when point is on the side Normal points to.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    public readonly bool SameSide(Vector3 a, Vector3 b)
    {
        var da = GetDistanceToPoint(a);
        var db = GetDistanceToPoint(b);
        return (da > 0f && db > 0f) || (da <= 0f && db <= 0f);
    }

    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects the ray with the plane. True with enter &gt; 0 for a hit ahead of the origin; false with enter 0
    /// for a parallel ray, or false with a negative enter when the plane lies behind the origin.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        var vdot = Vector3.Dot(ray.Direction, Normal);
        var ndot = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(vdot) < 1E-07f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        return enter > 0f;
    }

    public readonly bool Equals(Plane other) => Normal.Equals(other.Normal) && Distance.Equals(other.Distance);
    public override readonly bool Equals(object? obj) => obj is Plane other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Normal, Distance);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(normal:{Normal}, distance:{Distance:F2})");
}
