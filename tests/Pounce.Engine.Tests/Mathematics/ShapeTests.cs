/*
 * Tests the geometric shapes Bounds, Rect, Ray and Plane, mainly at their edges. Bounds takes a
 * centre and a full size and includes its surface, whereas Rect takes a corner and a size and
 * excludes its maximum edges. Ray keeps a unit direction, which lets Bounds and Plane report hits
 * as real distances. Simple coordinates allow many results to be compared exactly.
 */
using static Pounce.Engine.Tests.Mathematics.MathAssert;

namespace Pounce.Engine.Tests.Mathematics;

public class ShapeTests
{
    [Fact]
    public void DefaultBoundsIsTheEmptyBoxAtTheOriginAndEncapsulateGrowsFromIt()
    {
        var b = default(Bounds);
        Assert.Equal(Vector3.Zero, b.Size);
        Assert.True(b.Contains(Vector3.Zero));
        // The default box already contains the origin, so growing it to (1, 2, 3) keeps the
        // minimum at zero.
        b.Encapsulate(V(1, 2, 3));
        Assert.Equal(Vector3.Zero, b.Min);
        Assert.Equal(V(1, 2, 3), b.Max);
        Assert.Equal(V(0.5f, 1, 1.5f), b.Center);
        // This box spans (-3, -1, -1) to (-1, 1, 1), so it pulls the minimum outwards and leaves
        // the maximum alone.
        b.Encapsulate(new Bounds(V(-2, 0, 0), V(2, 2, 2)));
        Assert.Equal(V(-3, -1, -1), b.Min);
        Assert.Equal(V(1, 2, 3), b.Max);
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 1, 1, true)]
    [InlineData(-1, 0.5f, 1, true)]
    [InlineData(1.001f, 0, 0, false)]
    [InlineData(0, -2, 0, false)]
    public void ContainsIncludesTheSurface(float x, float y, float z, bool expected)
        => Assert.Equal(expected, new Bounds(Vector3.Zero, V(2, 2, 2)).Contains(V(x, y, z)));

    /// <summary>
    /// A point inside is its own closest point, at distance 0. For (2, -3, 5) the overshoots are 1,
    /// 2 and 4, so the squared distance is 1 + 4 + 16 = 21.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, -0.5f, 0.5f, 0, -0.5f, 0)]
    [InlineData(3, 0, 0, 1, 0, 0, 4)]
    [InlineData(2, -3, 5, 1, -1, 1, 21)]
    [InlineData(-1, 1, -1, -1, 1, -1, 0)]
    public void ClosestPointClampsIntoTheBox(float x, float y, float z, float ex, float ey, float ez, float sqrDistance)
    {
        var b = new Bounds(Vector3.Zero, V(2, 2, 2));
        Assert.Equal(V(ex, ey, ez), b.ClosestPoint(V(x, y, z)));
        Near(sqrDistance, b.SqrDistance(V(x, y, z)));
    }

    /// <summary>
    /// A ray starting inside reports 0. The diagonal one enters at (-1, -1), which is the square
    /// root of 32, about 5.657, from its origin, because the direction has been normalised.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0, 1, 0, 0, true, 4)]
    [InlineData(-5, 0, 0, -1, 0, 0, false, 0)]
    [InlineData(0, 0, 0, 0, 1, 0, true, 0)]
    [InlineData(-5, 3, 0, 1, 0, 0, false, 0)]
    [InlineData(-5, -5, 0, 1, 1, 0, true, 5.656854f)]
    public void IntersectRayReportsTheEntryDistance(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        var b = new Bounds(Vector3.Zero, V(2, 2, 2));
        Assert.Equal(hit, b.IntersectRay(new Ray(V(ox, oy, oz), V(dx, dy, dz)), out var d));
        // The distance is compared for hits alone; a miss makes no promise about it here.
        if (hit) Near(distance, d);
    }

    [Fact]
    public void ExpandAndIntersects()
    {
        var a = new Bounds(Vector3.Zero, V(2, 2, 2));
        var b = new Bounds(V(3, 0, 0), V(2, 2, 2));
        Assert.False(a.Intersects(b));
        // The amount is added to the whole size, so each side moves out by 1. The boxes then just
        // touch at x = 2, which counts as intersecting.
        a.Expand(2f);
        Assert.Equal(V(4, 4, 4), a.Size);
        Assert.True(a.Intersects(b));
    }

    /// <summary>
    /// Excluding the maximum edges means that a point on the border between two adjoining
    /// rectangles belongs to one of them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1.99f, 1.99f, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(-0.01f, 1, false)]
    public void RectContainsIncludesMinAndExcludesMax(float x, float y, bool expected)
        => Assert.Equal(expected, new Rect(0, 0, 2, 2).Contains(new Vector2(x, y)));

    [Fact]
    public void RectEdgesAndOverlap()
    {
        var r = Rect.MinMaxRect(1, 2, 4, 6);
        Assert.Equal(new Rect(1, 2, 3, 4), r);
        Assert.Equal(new Vector2(2.5f, 4), r.Center);
        // Moving the left edge keeps the right one fixed at 4, so the width grows from 3 to 4.
        r.XMin = 0;
        Assert.Equal(4f, r.XMax);
        Assert.Equal(4f, r.Width);
        // Sharing the edge x = 1 is not an overlap, in contrast to touching Bounds.
        Assert.False(new Rect(0, 0, 1, 1).Overlaps(new Rect(1, 0, 1, 1)));
        Assert.True(new Rect(0, 0, 1, 1).Overlaps(new Rect(0.5f, 0.5f, 1, 1)));
    }

    [Fact]
    public void RayDirectionIsNormalised()
    {
        var ray = new Ray(V(1, 0, 0), V(0, 0, 5));
        Assert.Equal(Vector3.Forward, ray.Direction);
        // The length 5 passed in is dropped, so distance 2 moves two units and not ten. The setter
        // below normalises as well.
        Assert.Equal(V(1, 0, 2), ray.GetPoint(2));
        ray.Direction = V(3, 0, 0);
        Assert.Equal(Vector3.Right, ray.Direction);
    }

    [Fact]
    public void PlaneFromPointsDistancesAndRaycast()
    {
        // Point order sets the facing: (second - first) x (third - first) = (0, 0, 1) x (1, 0, 0)
        // = (0, 1, 0). Swapping two points would flip the normal and the signs below.
        var floor = new Plane(V(0, 1, 0), V(0, 1, 1), V(1, 1, 0));
        Near(Vector3.Up, floor.Normal);
        Near(3f, floor.GetDistanceToPoint(V(5, 4, -2)));
        Assert.True(floor.GetSide(V(0, 2, 0)));
        Assert.False(floor.GetSide(V(0, 0, 0)));
        Near(V(5, 1, -2), floor.ClosestPointOnPlane(V(5, 4, -2)));

        Assert.True(floor.Raycast(new Ray(V(0, 6, 0), Vector3.Down), out var enter));
        Near(5f, enter);
        // Both misses return false, and the out value tells them apart: negative when the plane
        // lies behind the ray, 0 when the ray runs parallel to it.
        Assert.False(floor.Raycast(new Ray(V(0, 6, 0), Vector3.Up), out enter));
        Assert.True(enter < 0f);
        Assert.False(floor.Raycast(new Ray(V(0, 6, 0), Vector3.Right), out enter));
        Assert.Equal(0f, enter);
    }
}
