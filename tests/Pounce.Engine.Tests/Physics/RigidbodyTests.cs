/*
 * Checks how a Rigidbody and its Transform stay in agreement through teleports, sleep, shape
 * changes, interpolation, disabling and reparenting. The tests build a PhysicsWorld, change a
 * body, and call Steps to run host frames. Unless a test sets FrameTime, one frame gives one
 * physics step of 0.02 s, so a speed of 1 covers 0.1 in five steps. Gravity is switched off where
 * an exact position is expected, and ranges are used where a body settles on contact.
 */
namespace Pounce.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void SettingPositionTeleportsBodyAndTransformAtOnce()
    {
        using var w = new PhysicsWorld();
        var rb = w.Box("Balloon", new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
        w.Steps(1);
        // The first reads come before another step, so the write must reach the Transform
        // immediately. The later step checks that the body does not drift or jump back.
        rb.Position = new Vector3(3, 4, 5);
        Assert.Equal(new Vector3(3, 4, 5), rb.Transform.Position);
        Assert.Equal(new Vector3(3, 4, 5), rb.Position);
        w.Steps(1);
        Assert.Equal(new Vector3(3, 4, 5), rb.Transform.Position);
    }

    [Fact]
    public void TheCentreOfMassCanBeMovedAndPoseReadsStayOnTheTransform()
    {
        using var w = new PhysicsWorld();
        var rb = w.Box("Bottle", new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);
        w.Steps(1);
        // The offset moves the mass point to 5 - 0.4 = 4.6, but both Position properties still
        // report the object's origin at 5.
        Assert.Equal(4.6f, rb.WorldCenterOfMass.Y, 3);
        Assert.Equal(5f, rb.Position.Y, 3);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void SleepAndWake()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var rb = w.Box("Crate", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        w.Steps(2);
        rb.Sleep();
        w.Steps(2);
        Assert.True(rb.IsSleeping);
        // A velocity change of 5 lifts the crate by just under 5 × 0.02 = 0.1 in one step, from
        // 0.5 past the 0.55 limit. A force on a sleeping body must therefore wake it without a
        // separate call.
        rb.AddForce(Vector3.Up * 5f, ForceMode.VelocityChange);
        w.Steps(1);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void ChangingACapsuleAtRunTimeChangesWhatItRestsOn()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var cat = new GameObject("Cat");
        cat.Transform.Position = new Vector3(0, 1, 0);
        var capsule = cat.AddComponent<CapsuleCollider>();
        // With rotation frozen the capsule cannot tip over, so the later drop can come only from
        // the new shape.
        cat.AddComponent<Rigidbody>().FreezeRotation = true;
        w.Steps(40);
        Assert.InRange(cat.Transform.Position.Y, 0.95f, 1.05f);
        // Direction 0 lays the capsule along X. It then rests on its radius, with its centre at
        // 0.5 instead of 1. The greater height no longer affects how high it sits, whereas upright
        // it would have raised the centre to 1.5.
        capsule.Direction = 0;
        capsule.Height = 3f;
        w.Steps(60);
        Assert.InRange(cat.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void InterpolatedBodiesShowABlendedPoseBetweenSteps()
    {
        using var w = new PhysicsWorld();
        var rb = w.Ball("Ball", new Vector3(0, 5, 0), gravity: false).GetComponent<Rigidbody>()!;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1, 0, 0);
        // Frames are half as long as a physics step here, so frames and steps no longer match one
        // to one. Transform then gives the blended pose for drawing, and Rigidbody.Position gives
        // the simulated one.
        w.Host.FrameTime = 0.01f;
        w.Steps(5);
        // Two physics steps have run (x = 0.04); half a step later the drawn pose is half-way from the previous one.
        Assert.Equal(0.03f, rb.Transform.Position.X, 3);
        Assert.Equal(0.04f, rb.Position.X, 3);
    }

    [Fact]
    public void DisablingABodyMakesItsCollidersStaticAndReEnablingResumesMotion()
    {
        using var w = new PhysicsWorld();
        var box = w.Box("Crate", new Vector3(0, 5, 0), gravity: false);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);
        w.Steps(5);
        rb.Enabled = false;
        // The collider is detached as soon as the body is disabled, without waiting for a step.
        Assert.Null(box.GetComponent<Collider>()!.AttachedRigidbody);
        w.Steps(5);
        var x = box.Transform.Position.X;
        // Five steps at speed 1 gave 0.1 and the five disabled steps added nothing. The velocity
        // is kept meanwhile, so five more steps after enabling reach 0.2.
        Assert.Equal(0.1f, x, 3);
        rb.Enabled = true;
        w.Steps(5);
        Assert.Same(rb, box.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(0.2f, box.Transform.Position.X, 3);
    }

    [Fact]
    public void ABodyDrivenByVelocityWritesStaysAwakeAndKeepsReportingItsGround()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        // At 0.49 the unit box starts 0.01 inside the floor, so contact exists from the first step
        // and 150 steps give exactly 150 stays.
        var cat = w.Box("Cat", new Vector3(0, 0.49f, 0));
        cat.AddComponent<StandStill>();
        var rec = cat.AddComponent<ContactRecorder>();
        w.Steps(150);
        Assert.False(cat.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(150, rec.Stays.Count);
    }

    /// <summary>
    /// Writes the velocity in each fixed update, keeping the vertical part so that gravity and the
    /// floor still act. The write counts as activity even when the value does not change.
    /// </summary>
    private sealed class StandStill : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);
        }
    }

    [Fact]
    public void LeavingTheWorldBoundsStopsTheBodyWithAWarning()
    {
        using var w = new PhysicsWorld();
        // The second argument is the full size, so the lower bound is y = -10. There is no floor,
        // and the limit of -12 leaves room for the distance covered in the step that crosses the
        // bound.
        Pounce.Engine.Physics.WorldBounds = new Bounds(Vector3.Zero, new Vector3(100, 20, 100));
        var rb = w.Box("Lost Sock", new Vector3(0, 5, 0)).GetComponent<Rigidbody>()!;
        w.Steps(120);
        Assert.True(rb.Transform.Position.Y > -12f);
        Assert.True(rb.IsSleeping);
        Assert.Contains(w.Host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Lost Sock"));
    }

    [Fact]
    public void TwoRunsOfTheSameSceneEndIdentically()
    {
        // Builds and runs the scene in a world of its own. ToList reads the positions before the
        // world is disposed on return; a lazy query would read them afterwards.
        static List<Vector3> Run()
        {
            using var w = new PhysicsWorld();
            w.Floor();
            var bodies = new List<GameObject>();
            for (var i = 0; i < 12; i++)
                bodies.Add(i % 2 == 0 ? w.Box($"B{i}", new Vector3(i % 3 * 0.6f, 0.5f + i, i % 4 * 0.3f)) : w.Ball($"S{i}", new Vector3(i % 3 * 0.5f, 0.5f + i, 0)));
            w.Steps(120);
            return bodies.Select(b => b.Transform.Position).ToList();
        }

        var first = Run();
        var second = Run();
        for (var i = 0; i < first.Count; i++)
        {
            // The comparison has no tolerance, because the simulation must repeat bit for bit and
            // not just closely.
            Assert.Equal(first[i].X, second[i].X);
            Assert.Equal(first[i].Y, second[i].Y);
            Assert.Equal(first[i].Z, second[i].Z);
        }
    }

    [Fact]
    public void ACollierObjectMovedUnderABodyBecomesPartOfIt()
    {
        using var w = new PhysicsWorld();
        var holder = new GameObject("Holder");
        var shelf = new GameObject("Shelf");
        shelf.Transform.Position = new Vector3(0, 5, 0);
        var plank = new GameObject("Plank");
        plank.Transform.SetParent(shelf.Transform, false);
        var collider = plank.AddComponent<BoxCollider>();
        w.Steps(2);
        Assert.Null(collider.AttachedRigidbody);

        var rb = holder.AddComponent<Rigidbody>();
        // The plank itself is not touched: its grandparent changes. The collider must still find
        // the body two levels up and begin to fall with it.
        shelf.Transform.SetParent(holder.Transform);
        w.Steps(3);
        Assert.Same(rb, collider.AttachedRigidbody);
        Assert.True(plank.Transform.Position.Y < 5f);
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThereInOneStepPushingWhatIsInTheWay()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var lift = w.Box("Lift", new Vector3(0, 0.5f, 0), size: new Vector3(2, 1, 2), kinematic: true);
        var crate = w.Box("Crate", new Vector3(0, 1.5f, 0));
        w.Steps(10);
        var rb = lift.GetComponent<Rigidbody>()!;
        for (var i = 1; i <= 50; i++)
        {
            // The target is computed from i and checked after each step, so a body that lagged
            // behind or overshot would fail at once. The lift rises 50 × 0.02 = 1 in total, taking
            // the crate from 1.5 to about 2.5.
            rb.MovePosition(new Vector3(0, 0.5f + i * 0.02f, 0));
            w.Steps(1);
            Assert.Equal(0.5f + i * 0.02f, lift.Transform.Position.Y, 3);
        }
        // The crate rode up on the lift.
        Assert.InRange(crate.Transform.Position.Y, 2.4f, 2.6f);
    }

    [Fact]
    public void MovingAChildColliderMovesOnlyThatPartOfTheBody()
    {
        using var w = new PhysicsWorld();
        var root = new GameObject("Table");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var top = new GameObject("Top");
        top.Transform.SetParent(root.Transform, false);
        var topBox = top.AddComponent<BoxCollider>();
        var leg = new GameObject("Leg");
        leg.Transform.SetParent(root.Transform, false);
        leg.Transform.LocalPosition = new Vector3(0, -1, 0);
        var legBox = leg.AddComponent<BoxCollider>();
        legBox.Size = new Vector3(0.2f, 1, 0.2f);
        w.Steps(2);
        // The leg's centre is at 5 - 1 = 4 and its height is 1, so its underside is at 3.5.
        Assert.Equal(3.5f, legBox.Bounds.Min.Y, 3);

        // After the move the leg's left side is at 2 - 0.1 = 1.9. The root and the top must stay
        // put, and the leg must still belong to the same body.
        leg.Transform.LocalPosition = new Vector3(2, -1, 0);
        w.Steps(1);
        Assert.Equal(1.9f, legBox.Bounds.Min.X, 3);
        Assert.Equal(5f, root.Transform.Position.Y, 3);
        Assert.Equal(-0.5f, topBox.Bounds.Min.X, 3);
        Assert.Same(rb, legBox.AttachedRigidbody);
    }
}
