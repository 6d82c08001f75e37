/*
 * Checks that a box is carried exactly once by a kinematic carrier, whether it is parented under
 * the carrier or held by friction, and whether the carrier is driven through its transform or its
 * rigidbody. The tests let the bodies settle in a PhysicsWorld, then move the carrier a little per
 * frame with one step after each move, and compare where the box ended with where the carrier
 * should have taken it. Slide does the straight moves, while the turntable test runs its own loop
 * for the rotation.
 */
namespace Pounce.Engine.Tests.Physics;

public sealed class CarriedBodyTests
{
    public enum Drive
    {
        Transform,
        MovePosition,
    }

    // A platform slides 1.2 m. A box parented under it rides exactly that far; a box merely resting on it
    // goes along by friction, and slips on an icy platform.
    [Theory]
    [InlineData(true, 0.6f, Drive.Transform, 1.2f, 0.05f)]
    [InlineData(true, 0.6f, Drive.MovePosition, 1.2f, 0.05f)]
    [InlineData(true, 0f, Drive.Transform, 1.2f, 0.05f)]
    [InlineData(true, 0f, Drive.MovePosition, 1.2f, 0.05f)]
    [InlineData(false, 0.6f, Drive.Transform, 1.2f, 0.1f)]
    [InlineData(false, 0.6f, Drive.MovePosition, 1.2f, 0.1f)]
    [InlineData(false, 0f, Drive.Transform, 0f, 0.05f)]
    public void A_box_on_a_moving_platform_travels_with_it_once(bool parented, float friction, Drive drive, float expected, float tolerance)
    {
        using var w = new PhysicsWorld();
        var platform = w.Box("Platform", new Vector3(0, 1f, 0), new Vector3(3f, 0.2f, 3f), kinematic: true);
        var box = w.Box("Box", new Vector3(0, 1.35f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The same material goes on both surfaces, so the minimum of the two is the friction value
        // itself, and 0 leaves no grip at all.
        var ice = new PhysicMaterial("Surface") { DynamicFriction = friction, StaticFriction = friction, FrictionCombine = PhysicMaterialCombine.Minimum };
        platform.GetComponent<BoxCollider>()!.SharedMaterial = ice;
        box.GetComponent<BoxCollider>()!.SharedMaterial = ice;
        if (parented) box.Transform.SetParent(platform.Transform, true);
        // The box's underside (1.35 - 0.25) starts level with the platform's top (1 + 0.1), so
        // these steps only settle the contact before the start is read.
        w.Steps(30);
        var start = box.Transform.Position;

        Slide(w, platform, drive, new Vector3(1.2f, 0, 0), 60);
        w.Steps(20);

        var moved = box.Transform.Position - start;
        // Being carried by both the parent's pose and friction would show here as about 2.4
        // instead of 1.2.
        Assert.InRange(moved.X, expected - tolerance, expected + tolerance);
        Assert.InRange(moved.Y, -0.05f, 0.05f);
        Assert.InRange(platform.Transform.Position.X, 1.19f, 1.21f);
    }

    // On a turning carrier the child follows the arc, not the tangent.
    [Theory]
    [InlineData(Drive.Transform)]
    [InlineData(Drive.MovePosition)]
    public void A_box_parented_under_a_turntable_ends_where_the_turn_carries_it(Drive drive)
    {
        using var w = new PhysicsWorld();
        var table = w.Box("Turntable", new Vector3(0, 1f, 0), new Vector3(3f, 0.2f, 3f), kinematic: true);
        var box = w.Box("Box", new Vector3(1f, 1.35f, 0), new Vector3(0.4f, 0.5f, 0.4f));
        box.Transform.SetParent(table.Transform, true);
        w.Steps(30);
        var start = box.Transform.Position;

        var body = table.GetComponent<Rigidbody>()!;
        const int frames = 100;
        for (var i = 1; i <= frames; i++)
        {
            // The angle comes from i, not from a running sum, so the steps are 0.9 degrees and the
            // last one lands on 90.
            var rot = Quaternion.Euler(0f, 90f * i / frames, 0f);
            if (drive == Drive.MovePosition) body.MoveRotation(rot);
            else table.Transform.Rotation = rot;
            w.Steps(1);
        }
        w.Steps(10);

        // The table turns about the world's Y axis through the origin, so rotating the start
        // position itself gives the end position.
        var expected = Quaternion.Euler(0f, 90f, 0f) * new Vector3(start.X, 0f, start.Z);
        var end = box.Transform.Position;
        Assert.InRange((new Vector3(end.X, 0f, end.Z) - expected).Magnitude, 0f, 0.05f);
    }

    [Fact]
    public void A_box_hanging_under_a_moving_carrier_is_carried_by_its_pose()
    {
        using var w = new PhysicsWorld();
        var carrier = w.Box("Crane", new Vector3(0, 3f, 0), new Vector3(0.3f, 0.3f, 0.3f), kinematic: true);
        // The load's top is at 2.15 and the crane's underside at 2.85. With that gap and no
        // gravity, only the parenting can move it.
        var load = w.Box("Load", new Vector3(0, 2f, 0), new Vector3(0.3f, 0.3f, 0.3f), gravity: false);
        load.Transform.SetParent(carrier.Transform, true);
        w.Steps(2);

        Slide(w, carrier, Drive.Transform, new Vector3(0, 0, -1.2f), 60);

        Assert.InRange(load.Transform.Position.Z, -1.25f, -1.15f);
        // The load moved 1.2 units, yet its velocity must stay near zero: the motion comes from
        // the parent's pose, not from speed given to the body.
        Assert.InRange(load.GetComponent<Rigidbody>()!.Velocity.Magnitude, 0f, 1e-3f);
    }

    /// <summary>
    /// Moves the platform by the given offset in equal parts, one step after each. Positions are
    /// computed from the start, so rounding does not add up; 1.2 over 60 frames is 0.02 per step.
    /// </summary>
    private static void Slide(PhysicsWorld w, GameObject platform, Drive drive, Vector3 by, int frames)
    {
        var body = platform.GetComponent<Rigidbody>()!;
        var from = platform.Transform.Position;
        for (var i = 1; i <= frames; i++)
        {
            var p = from + by * (i / (float)frames);
            if (drive == Drive.MovePosition) body.MovePosition(p);
            else platform.Transform.Position = p;
            w.Steps(1);
        }
    }
}
