/*
 * Tests transform maths and hierarchy rules through small trees built on a fresh host for each
 * case. Tests set local or world values, change parents or order, and read the results back,
 * mostly through Near, which allows for float error. The numbers follow one convention: a turn of
 * +90 about Y takes +Z to +X and +X to -Z.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Core;

public sealed class TransformRuleTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Compares the length of the difference, so the tolerance covers the three components
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -45f, 0f, 0f, 315f)]
    [InlineData(30f, 400f, 0f, 30f, 40f, 0f)]
    public void Euler_angles_read_back_in_the_0_to_360_form(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = _host.Create("t").Transform;
        // The object has no parent, so world and local angles must agree. Negative angles gain
        // 360, as -10 becomes 350, and larger ones lose it, as 400 becomes 40.
        t.EulerAngles = V(x, y, z);
        Near(V(ex, ey, ez), t.EulerAngles, 0.01f);
        t.LocalEulerAngles = V(x, y, z);
        Near(V(ex, ey, ez), t.LocalEulerAngles, 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Quaternion.Euler(30, 60, 90);
        // In a quaternion product the rightmost factor turns first, so this reads Z, then X, then
        // Y.
        var expected = Quaternion.AngleAxis(60, Vector3.Up) * Quaternion.AngleAxis(30, Vector3.Right) * Quaternion.AngleAxis(90, Vector3.Forward);
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f);
    }

    public static TheoryData<string> Rotations() => new() { "zero", "unnormalised", "zero world", "zero local-and-position" };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotations_given_to_a_transform_are_normalised_and_zero_means_identity(string which)
    {
        var parent = _host.Create("p").Transform;
        // The turned parent sets world and local rotation apart. For the zero world case the
        // result must be identity in world space, which makes the local rotation the inverse of
        // the parent's.
        parent.Rotation = Quaternion.Euler(0, 90, 0);
        var t = _host.Create("t").Transform;
        t.SetParent(parent, false);
        Quaternion read;
        switch (which)
        {
            case "zero":
                // A default quaternion is all zeros and has no length to divide by, so plain
                // normalising would give NaN.
                t.LocalRotation = default;
                read = t.LocalRotation;
                Assert.Equal(Quaternion.Identity, read);
                break;
            case "unnormalised":
                // Has length 5, so normalising brings W to 1.
                t.LocalRotation = new Quaternion(0, 0, 0, 5);
                read = t.LocalRotation;
                Assert.Equal(1f, read.W, 5);
                break;
            case "zero world":
                t.Rotation = default;
                Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, Quaternion.Identity)) > 0.9999f);
                break;
            default:
                t.SetLocalPositionAndRotation(V(1, 0, 0), default);
                Assert.Equal(Quaternion.Identity, t.LocalRotation);
                break;
        }
        Assert.False(float.IsNaN(t.Position.X));
    }

    [Fact]
    public void World_values_follow_ancestor_changes_made_after_a_read()
    {
        var a = _host.Create("a").Transform;
        var b = _host.Create("b").Transform;
        var c = _host.Create("c").Transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        c.LocalPosition = V(0, 0, 1);
        Near(V(0, 0, 1), c.Position);
        var version = c.Version;

        b.LocalPosition = V(1, 0, 0);
        // Reading b between the two changes must not make c miss the later change to a, even if b
        // is up to date by then.
        _ = b.Position; // reading the middle one only
        a.LocalScale = V(2, 2, 2);
        a.Rotation = Quaternion.Euler(0, 90, 0);

        Assert.NotEqual(version, c.Version);
        Near(a.TransformPoint(V(1, 0, 1)), c.Position);
        // In a's space c sits at (1, 0, 1). Scaling gives (2, 0, 2), and the turn sends Z to +X
        // and X to -Z, giving (2, 0, -2).
        Near(V(2, 0, -2), c.Position);
        Near(V(2, 2, 2), c.LossyScale);
        Near(V(0, 0, 1), c.InverseTransformPoint(c.TransformPoint(V(0, 0, 1))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_under_a_scaled_and_turned_parent_keeps_world_or_local_values(bool worldStays)
    {
        var parent = _host.Create("p").Transform;
        parent.Position = V(5, 0, 0);
        parent.Rotation = Quaternion.Euler(0, 90, 0);
        parent.LocalScale = V(2, 2, 2);
        var t = _host.Create("t").Transform;
        t.Position = V(1, 2, 3);
        t.LocalScale = V(4, 4, 4);
        // When world values stay, the local scale has to become 2 under a parent of scale 2. When
        // local values stay, the object moves in the world: (1, 2, 3) scales to (2, 4, 6), turns
        // to (6, 4, -2) and lands at (11, 4, -2).
        t.SetParent(parent, worldStays);
        if (worldStays)
        {
            Near(V(1, 2, 3), t.Position);
            Near(V(4, 4, 4), t.LossyScale);
        }
        else
        {
            Near(V(1, 2, 3), t.LocalPosition);
            Near(V(4, 4, 4), t.LocalScale);
        }
    }

    [Fact]
    public void Sibling_order_drives_child_order_and_searches()
    {
        var root = _host.Create("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) _host.Create(n).Transform.SetParent(root, false);
        root.GetChild(2).SetAsFirstSibling(); // c a b
        // Index 5 lies beyond the three children and is taken as the last place instead of being
        // refused.
        root.GetChild(1).SetSiblingIndex(5); // c b a
        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).GameObject.Name));
        Assert.Equal(new[] { "root", "c", "b", "a" }, root.SelfAndDescendants().Select(t => t.GameObject.Name));
        // Find goes by name, while the index shows a's place after both moves.
        Assert.Equal(2, root.Find("a")!.GetSiblingIndex());
    }

    [Fact]
    public void Rotate_in_world_space_turns_about_world_axes_and_LookAt_honours_the_up_hint()
    {
        var t = _host.Create("t").Transform;
        t.Rotation = Quaternion.Euler(90, 0, 0);
        t.Rotate(V(0, 90, 0), Space.World);
        // The turn about world up carries the right axis from +X to -Z. In the Self case below,
        // the object's own up has been tipped to +Z by the first rotation, so the same call takes
        // right to +Y.
        Near(V(0, 0, -1), t.Right);
        t.Rotation = Quaternion.Euler(90, 0, 0);
        t.Rotate(V(0, 90, 0), Space.Self);
        Near(V(0, 1, 0), t.Right);
        t.Rotation = Quaternion.Identity;
        // The hint is at a right angle to the view direction, so it becomes the up axis exactly;
        // the default up would give (0, 1, 0).
        t.LookAt(V(0, 0, 10), V(1, 0, 0));
        Near(V(0, 0, 1), t.Forward);
        Near(V(1, 0, 0), t.Up);
    }

    [Fact]
    public void A_transform_cannot_be_moved_under_its_own_descendant_or_a_destroyed_parent()
    {
        var a = _host.Create("a").Transform;
        var b = _host.Create("b").Transform;
        b.SetParent(a);
        // b is already under a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        var dead = _host.Create("dead").Transform;
        EngineObject.DestroyImmediate(dead.GameObject);
        Assert.Throws<ObjectDestroyedException>(() => a.SetParent(dead));
        Assert.Throws<ObjectDestroyedException>(() => EngineObject.Instantiate(a.GameObject, dead));
        // The refused calls must leave a where it was, without a parent.
        Assert.Null(a.Parent);
    }
}
