/*
 * Pins down what collision reports contain and when they arrive, and how bodies respond to
 * contacts, layers, parents, constraints and materials. The tests build bodies in a PhysicsWorld,
 * attach ContactRecorders before the steps of interest, run a counted number of 0.02 s steps and
 * read the recorded enters, stays and exits. Normals and impulses are expected from the view of
 * the object that receives the report. SlidingContactTests adds the case of a contact that must
 * persist while the box is driven along the floor.
 */
namespace Pounce.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// The two bodies are created in either order, because the direction of the normal must not
    /// depend on which one came first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoxOnAFloorGetsAnUpwardNormalAndTheFloorADownwardOne(bool floorFirst)
    {
        using var w = new PhysicsWorld();
        GameObject floor, box;
        if (floorFirst)
        {
            floor = w.Floor();
            box = w.Box("Crate", new Vector3(0, 0.6f, 0));
        }
        else
        {
            box = w.Box("Crate", new Vector3(0, 0.6f, 0));
            floor = w.Floor();
        }
        var onBox = box.AddComponent<ContactRecorder>();
        var onFloor = floor.AddComponent<ContactRecorder>();
        // The crate starts 0.1 above the floor and lands after about 0.14 s, so 30 steps (0.6 s)
        // cover both the landing and the rest.
        w.Steps(30);

        Assert.Single(onBox.Enters);
        var hit = onBox.Enters[0];
        Assert.Same(floor.GetComponent<Collider>(), hit.Collider);
        // The floor has a collider but no Rigidbody, so the report names the collider's own object
        // and leaves the body null.
        Assert.Null(hit.Rigidbody);
        Assert.Same(floor, hit.GameObject);
        Assert.InRange(hit.ContactCount, 1, Collision.MaxContacts);
        for (var i = 0; i < hit.ContactCount; i++)
        {
            var c = hit.GetContact(i);
            Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal}");
            Assert.Same(box.GetComponent<Collider>(), c.ThisCollider);
            Assert.Same(floor.GetComponent<Collider>(), c.OtherCollider);
            Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        }
        var fromFloor = onFloor.Enters.Single();
        Assert.True(fromFloor.GetContact(0).Normal.Y < -0.99f);
        Assert.Same(box, fromFloor.GameObject);
        Assert.Same(box.GetComponent<Rigidbody>(), fromFloor.Rigidbody);
        // Resting: the floor pushes the box up with about its weight per step.
        var last = onBox.Stays[^1];
        // One kilogram under gravity needs 9.81 * 0.02, about 0.196, per step. The range from half
        // to double of that allows for solver variation.
        Assert.InRange(last.Impulse.Y, 9.81f * 0.02f * 0.5f, 9.81f * 0.02f * 2f);
    }

    [Fact]
    public void TwoBallsGetNormalsPointingFromTheOtherTowardThemselves()
    {
        using var w = new PhysicsWorld();
        var left = w.Ball("Left", new Vector3(-2, 5, 0), gravity: false);
        var right = w.Ball("Right", new Vector3(2, 5, 0), gravity: false);
        var onLeft = left.AddComponent<ContactRecorder>();
        var onRight = right.AddComponent<ContactRecorder>();
        left.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        // The centres are 4 apart and the radii 0.5, so the left ball has 3 units to cover. At 5
        // units per second that takes about 30 steps, well within the limit of 100.
        w.Host.StepUntil(() => onLeft.Enters.Count > 0, "the balls touch", 100);

        Assert.True(onLeft.Enters[0].GetContact(0).Normal.X < -0.9f);
        Assert.True(onRight.Enters[0].GetContact(0).Normal.X > 0.9f);
        // The other party moved toward the left ball at 5 units per second.
        Assert.True(onLeft.Enters[0].RelativeVelocity.X < -4f, onLeft.Enters[0].RelativeVelocity.ToString());
        // The impulse is the one received by the reporting ball, so the right one reads a push
        // toward +X.
        Assert.True(onRight.Enters[0].Impulse.X > 0f);
    }

    [Fact]
    public void StayIsReportedEveryStepFromTheEnterStepUntilExit()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        // At 0.49 the unit box starts 0.01 inside the floor, so the very first step already finds
        // the contact.
        var box = w.Box("Crate", new Vector3(0, 0.49f, 0));
        var rec = box.AddComponent<ContactRecorder>();
        w.Steps(1);
        Assert.Equal(new[] { "enter Floor", "stay Floor" }, rec.Log);
        w.Steps(20);
        Assert.Single(rec.Enters);
        // One stay from the step that entered plus one for each of the 20 steps after it.
        Assert.Equal(21, rec.Stays.Count);

        // Setting the body's position lifts the box clear of the floor at once, so the next step
        // must end the pair.
        box.GetComponent<Rigidbody>()!.Position = new Vector3(0, 10, 0);
        w.Steps(1);
        Assert.Single(rec.Exits);
        // An exit carries no contact points, so handlers cannot read a normal from it.
        Assert.Equal(0, rec.Exits[0].ContactCount);
        Assert.Equal("exit Floor", rec.Log[^1]);
    }

    [Fact]
    public void ReportsReachTheBodyObjectForACollierOnAChild()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var root = new GameObject("Cat");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Paw");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The child has no Rigidbody of its own, so its collider belongs to the body on the root,
        // and both objects receive the report.
        var collider = child.AddComponent<SphereCollider>();
        collider.Radius = 0.25f;
        var onRoot = root.AddComponent<ContactRecorder>();
        var onChild = child.AddComponent<ContactRecorder>();
        // The sphere's lowest point starts at 1 - 0.5 - 0.25 = 0.25 above the floor, so 40 steps
        // leave time to land and settle.
        w.Steps(40);

        Assert.Same(rb, collider.AttachedRigidbody);
        Assert.Single(onRoot.Enters);
        Assert.Single(onChild.Enters);
        Assert.Same(collider, onRoot.Enters[0].GetContact(0).ThisCollider);
        // The body rests on its child sphere: its root stays half a unit plus the radius up.
        Assert.InRange(root.Transform.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void RecordsOfTheSamePartnerAreEqual()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var rec = w.Box("Crate", new Vector3(0, 0.49f, 0)).AddComponent<ContactRecorder>();
        w.Steps(3);
        // The enter comes from the first step and this stay from the third. They are equal because
        // the partner is the same, whatever the contact data, and the hash codes have to agree
        // with that.
        Assert.Equal(rec.Enters[0], rec.Stays[2]);
        Assert.True(rec.Enters[0] == rec.Stays[1]);
        Assert.Equal(rec.Enters[0].GetHashCode(), rec.Stays[2].GetHashCode());
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndPushesDynamicBodies()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var pusher = w.Box("Pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
        var crate = w.Box("Crate", new Vector3(0, 0.5f, 0));
        var rec = crate.AddComponent<ContactRecorder>();
        w.Steps(5);
        for (var i = 0; i < 100; i++)
        {
            // 100 moves of 0.05 take the pusher from -3 to 2. Its front face then stands at 2.5,
            // which puts a touching crate's centre near 3, so the 2.4 checked below leaves some
            // slack.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            w.Steps(1);
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 2.4f, $"crate at {crate.Transform.Position}");
        Assert.Contains(rec.Enters, c => c.Collider.Name == "Pusher");
        // Moving a kinematic body through its transform must not show up as a velocity.
        Assert.Equal(Vector3.Zero, pusher.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var w = new PhysicsWorld();
        var floor = w.Floor();
        floor.Layer = 8;
        var box = w.Box("Ghost", new Vector3(0, 1, 0));
        box.Layer = 9;
        Pounce.Engine.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the setting holds for the pair in either order.
        Assert.True(Pounce.Engine.Physics.GetIgnoreLayerCollision(9, 8));
        w.Steps(50);
        // One second of free fall covers about 4.9 units, whereas a box stopped by the floor would
        // rest at 0.5.
        Assert.True(box.Transform.Position.Y < -1f);

        // The setting is static and not tied to this world, so it is switched back here. The
        // second box then shows that the same layers collide again.
        Pounce.Engine.Physics.IgnoreLayerCollision(8, 9, false);
        var other = w.Box("Solid", new Vector3(3, 1, 0));
        other.Layer = 9;
        w.Steps(50);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DynamicBodiesCarriedByAMovingParentMoveWithIt()
    {
        using var w = new PhysicsWorld();
        var tray = new GameObject("Tray");
        var crate = w.Box("Crate", new Vector3(0, 5, 0), gravity: false);
        crate.Transform.SetParent(tray.Transform);
        w.Steps(2);
        // The step must take the crate's new world pose into its body. If the body's old pose were
        // written back instead, the crate would return to x = 0 and its local position would
        // become -10.
        tray.Transform.Position = new Vector3(10, 0, 0);
        w.Steps(1);
        Assert.Equal(10f, crate.Transform.Position.X, 3);
        Assert.Equal(10f, crate.GetComponent<Rigidbody>()!.Position.X, 3);
        Assert.Equal(0f, crate.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void FrozenRotationKeepsAPushedCapsuleUpright()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var cat = new GameObject("Cat");
        cat.Transform.Position = new Vector3(0, 1, 0);
        cat.AddComponent<CapsuleCollider>();
        var rb = cat.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // The push acts at y = 2 on a capsule centred at y = 1. That lever would tip it over if
        // rotation were free, while the sideways movement must still happen.
        rb.AddForceAtPosition(new Vector3(5, 0, 0), new Vector3(0, 2, 0), ForceMode.Impulse);
        w.Steps(30);
        Assert.True(Quaternion.Angle(Quaternion.Identity, cat.Transform.Rotation) < 0.1f);
        Assert.True(cat.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void AKinematicBodyPassingThroughStaticSceneryReportsNothing()
    {
        using var w = new PhysicsWorld();
        var wall = new GameObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 3, 3);
        var onWall = wall.AddComponent<ContactRecorder>();
        var door = w.Box("Sliding Door", new Vector3(-2, 0, 0), kinematic: true);
        var onDoor = door.AddComponent<ContactRecorder>();
        // 40 moves of 0.1 carry the door from -2 to 2, straight through the wall at the origin.
        // Neither side has a dynamic body, so no pair is reported.
        for (var i = 0; i < 40; i++)
        {
            door.Transform.Position += new Vector3(0.1f, 0, 0);
            w.Steps(1);
        }
        Assert.Empty(onWall.Log);
        Assert.Empty(onDoor.Log);
        Assert.Equal(2f, door.Transform.Position.X, 3);
    }

    [Fact]
    public void ABouncyMaterialBouncesAndTheDefaultDoesNot()
    {
        using var w = new PhysicsWorld();
        var floor = w.Floor();
        // Maximum lets the rubber's bounciness of 1 win over the floor's value.
        var rubber = new PhysicMaterial("Rubber") { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = w.Ball("Ball", new Vector3(0, 3, 0));
        ball.GetComponent<SphereCollider>()!.Material = rubber;
        var clay = w.Ball("Clay", new Vector3(5, 3, 0));
        var bestBall = 0f;
        var bestClay = 0f;
        var rb = ball.GetComponent<Rigidbody>()!;
        var rc = clay.GetComponent<Rigidbody>()!;
        // Falling 2.5 units gives an impact speed of about 7. The highest upward speed is tracked
        // because the speed at the end depends on where in a bounce the loop stops.
        for (var i = 0; i < 90; i++)
        {
            w.Steps(1);
            bestBall = MathF.Max(bestBall, rb.Velocity.Y);
            bestClay = MathF.Max(bestClay, rc.Velocity.Y);
        }
        Assert.True(bestBall > 3f, $"rubber rebound {bestBall}");
        Assert.True(bestClay < 1f, $"clay rebound {bestClay}");
        Assert.NotNull(floor);
    }
}

public class SlidingContactTests
{
    /// <summary>
    /// Drives its body along +Z by rewriting the velocity in each FixedUpdate. The vertical part is
    /// kept so that gravity still presses the box to the floor.
    /// </summary>
    private sealed class Slider : Behaviour
    {
        public float Speed;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(0f, rb.Velocity.Y, Speed);
        }
    }

    [Fact]
    public void ABoxDrivenAlongTheFloorKeepsReportingTheFloorEveryStep()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var box = w.Box("Crate", new Vector3(0, 0.6f, 0));
        // Keeps friction from tipping the box, so the same face stays down and the normal stays
        // upright.
        box.GetComponent<Rigidbody>()!.FreezeRotation = true;
        var recorder = box.AddComponent<ContactRecorder>();
        w.Steps(30);
        box.AddComponent<Slider>().Speed = 4f;
        w.Steps(5);
        var before = recorder.Stays.Count;
        // The box slides about 1.6 units here. The exact count catches both a step that drops the
        // contact and one that reports it twice.
        w.Steps(20);
        Assert.Equal(20, recorder.Stays.Count - before);
        Assert.True(recorder.Stays[^1].GetContact(0).Normal.Y > 0.99f);
    }
}
