/*
 * Checks which trigger callbacks a pair of colliders produces, on which side and in what order.
 * The tests put a ContactRecorder on the zone, the occupant or both, step the world and read the
 * recorded lists. A pair gives an enter and a stay in its first step, further stays while the
 * overlap lasts, and an exit when the two move apart. Disabling, deactivating or destroying one
 * side ends the pair with no exit, so a handler must not rely on enters and exits balancing.
 */
namespace Pounce.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void ABodyCrossingAZoneGetsOneEnterStaysAndOneExitOnBothSides()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        // The ball covers 0.1 per step, touching the zone when its centre passes x = -1.25 and
        // leaving at 1.25. That is around steps 18 and 43, so 60 steps cover the whole crossing.
        var ball = w.Ball("Ball", new Vector3(-3, 0, 0), radius: 0.25f, gravity: false);
        var onZone = zone.AddComponent<ContactRecorder>();
        var onBall = ball.AddComponent<ContactRecorder>();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        w.Steps(60);

        Assert.Equal(new[] { "Ball" }, onZone.TriggerEnters.Select(c => c.Name));
        Assert.Equal(new[] { "Ball" }, onZone.TriggerExits.Select(c => c.Name));
        Assert.Equal(new[] { "Zone" }, onBall.TriggerEnters.Select(c => c.Name));
        Assert.Single(onBall.TriggerExits);
        // 2.5 units of overlap at 0.1 per step.
        Assert.InRange(onZone.TriggerStays.Count, 22, 27);
        Assert.Equal("tenter Ball", onZone.Log[0]);
        Assert.Equal("tstay Ball", onZone.Log[1]);
        Assert.Equal("texit Ball", onZone.Log[^1]);
        // Triggers do not collide: the ball kept its speed.
        Assert.Equal(5f, ball.GetComponent<Rigidbody>()!.Velocity.X, 3);
        Assert.Empty(onBall.Enters);
    }

    [Fact]
    public void EnablingAZoneWithSomethingInsideReportsAnEnter()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var trigger = zone.GetComponent<BoxCollider>()!;
        // Switched off before the ball exists, so no pair can form until the trigger is enabled
        // below.
        trigger.Enabled = false;
        var onZone = zone.AddComponent<ContactRecorder>();
        w.Ball("Ball", Vector3.Zero, gravity: false);
        w.Steps(5);
        Assert.Empty(onZone.TriggerEnters);

        trigger.Enabled = true;
        w.Steps(1);
        // Comparing the whole log shows that the enter and the first stay arrive in the same step,
        // with nothing else.
        Assert.Equal(new[] { "tenter Ball", "tstay Ball" }, onZone.Log);
    }

    [Fact]
    public void DisablingAZoneEndsThePairSilentlyAndReEnablingEntersAgain()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var onZone = zone.AddComponent<ContactRecorder>();
        var ball = w.Ball("Ball", Vector3.Zero, gravity: false);
        var onBall = ball.AddComponent<ContactRecorder>();
        w.Steps(3);
        Assert.Single(onZone.TriggerEnters);

        zone.GetComponent<BoxCollider>()!.Enabled = false;
        w.Steps(3);
        // Neither side is told that the pair ended.
        Assert.Empty(onZone.TriggerExits);
        Assert.Empty(onBall.TriggerExits);

        zone.GetComponent<BoxCollider>()!.Enabled = true;
        w.Steps(1);
        // The pair was forgotten while the zone was off, so the ball, which has not moved, counts
        // as a new arrival for both sides.
        Assert.Equal(2, onZone.TriggerEnters.Count);
        Assert.Equal(2, onBall.TriggerEnters.Count);
    }

    /// <summary>
    /// Runs the same check for three ways of removing the ball while it is inside the zone.
    /// </summary>
    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void AnOccupantThatLeavesTheWorldInsideEndsThePairWithoutAnExit(string how)
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var onZone = zone.AddComponent<ContactRecorder>();
        var ball = w.Ball("Ball", Vector3.Zero, gravity: false);
        w.Steps(2);
        // The collider is taken from the recorder before the removal, so the test can afterwards
        // check the state of the reference a listener might still hold.
        var occupant = onZone.TriggerEnters.Single();

        switch (how)
        {
            case "destroy":
                EngineObject.Destroy(ball);
                break;
            case "deactivate":
                ball.SetActive(false);
                break;
            default:
                ball.GetComponent<SphereCollider>()!.Enabled = false;
                break;
        }
        // A deferred destroy happens at the end of the next frame, after its physics step.
        w.Steps(1);
        // Stays are counted only after the step above, since a deferred destroy still allows one
        // more. From here the count must not grow.
        var stays = onZone.TriggerStays.Count;
        w.Steps(3);
        Assert.Empty(onZone.TriggerExits);
        Assert.Equal(stays, onZone.TriggerStays.Count);
        // A destroyed collider is no longer alive, while a deactivated or disabled one still
        // exists but is not active.
        if (how == "destroy") Assert.False(occupant.IsAlive());
        else Assert.False(occupant.IsActiveAndEnabled);
    }

    [Fact]
    public void TriggerAgainstTriggerIsReportedWhenOneSideMoves()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var onZone = zone.AddComponent<ContactRecorder>();
        var probe = w.Ball("Probe", Vector3.Zero, gravity: false);
        // Both colliders are now triggers. The probe never changes position: it is the side that
        // moves in the sense that it has a Rigidbody, and that is enough for a report.
        probe.GetComponent<SphereCollider>()!.IsTrigger = true;
        w.Steps(2);
        Assert.Equal(new[] { "Probe" }, onZone.TriggerEnters.Select(c => c.Name));
    }

    [Fact]
    public void StaticZonesDoNotReportEachOther()
    {
        using var w = new PhysicsWorld();
        var a = w.Zone("A", Vector3.Zero, new Vector3(4, 4, 4)).AddComponent<ContactRecorder>();
        // Neither object has a Rigidbody, so their overlap gives no enter, even though this one is
        // solid and not a zone.
        var solid = new GameObject("Wall");
        solid.AddComponent<BoxCollider>();
        w.Steps(3);
        Assert.Empty(a.TriggerEnters);
    }

    [Fact]
    public void AKinematicTriggerSeesStaticZonesAndLeavesThem()
    {
        using var w = new PhysicsWorld();
        var water = w.Zone("Water", Vector3.Zero, new Vector3(4, 4, 4));
        var onWater = water.AddComponent<ContactRecorder>();
        var camera = new GameObject("Camera Probe");
        camera.Transform.Position = new Vector3(0, 10, 0);
        var probe = camera.AddComponent<SphereCollider>();
        probe.IsTrigger = true;
        probe.Radius = 0.2f;
        // A kinematic body is enough to make the probe report against a static zone, although
        // neither is driven by forces.
        camera.AddComponent<Rigidbody>().IsKinematic = true;
        var onCamera = camera.AddComponent<ContactRecorder>();
        w.Steps(2);
        Assert.Empty(onCamera.TriggerEnters);

        // The water reaches up to y = 2, so y = 1 is inside and y = 10 is outside. The probe is
        // moved by plain transform writes, which the next step must pick up.
        camera.Transform.Position = new Vector3(0, 1, 0);
        w.Steps(2);
        Assert.Equal(new[] { "Water" }, onCamera.TriggerEnters.Select(c => c.Name));
        Assert.Equal(new[] { "Camera Probe" }, onWater.TriggerEnters.Select(c => c.Name));

        camera.Transform.Position = new Vector3(0, 10, 0);
        w.Steps(2);
        Assert.Single(onCamera.TriggerExits);
        Assert.Single(onWater.TriggerExits);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        // Added before the recorder, so that its exception comes up before the recorder's turn.
        // The error is logged with the type and method name, which the last check looks for.
        zone.AddComponent<Thrower>();
        var rec = zone.AddComponent<ContactRecorder>();
        w.Ball("Ball", Vector3.Zero, gravity: false);
        w.Steps(2);
        Assert.Single(rec.TriggerEnters);
        Assert.Contains(w.Host.Errors, e => e.Contains("Thrower.OnTriggerEnter"));
    }

    private sealed class Thrower : Behaviour, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void WhenAHandlerDestroysTheOccupantTheLaterHandlersHearNothingOfIt()
    {
        using var w = new PhysicsWorld();
        var zone = w.Zone("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        // Destroys the ball during the zone's first callback. The recorders on the zone and on the
        // ball must then get neither the enter nor the stay of that step, and no error may be
        // logged.
        zone.AddComponent<Eater>();
        var late = zone.AddComponent<ContactRecorder>();
        var ball = w.Ball("Collectible", Vector3.Zero, gravity: false);
        var onBall = ball.AddComponent<ContactRecorder>();
        w.Steps(3);
        Assert.False(ball.IsAlive());
        Assert.Empty(late.Log);
        Assert.Empty(onBall.Log);
        Assert.Empty(w.Host.Errors);
    }

    private sealed class Eater : Behaviour, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => EngineObject.DestroyImmediate(other.GameObject);
    }

    [Fact]
    public void TriggerCallbacksComeBeforeCollisionCallbacksAndSeeTheFixedStep()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        w.Zone("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3));
        // Starting 0.01 inside the floor and fully within the zone, the crate meets both in the
        // same physics step, so their order can be compared.
        var box = w.Box("Crate", new Vector3(0, 0.49f, 0));
        var rec = box.AddComponent<StepClock>();
        // Frames of 1/60 s differ from the 0.02 s step, so DeltaTime shows which of the two a
        // callback sees. Four frames last about 0.067 s, enough for three steps.
        w.Host.FrameTime = 1f / 60f;
        w.Steps(4);
        Assert.Equal(new[] { "tenter Zone", "tstay Zone", "enter Floor", "stay Floor" }, rec.Log.Take(4));
        Assert.All(rec.DeltaTimes, dt => Assert.Equal(0.02f, dt));
    }

    /// <summary>
    /// Writes the four kinds of callback to one list, which keeps their relative order, and notes
    /// Time.DeltaTime as it stands inside each call.
    /// </summary>
    private sealed class StepClock : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ICollisionEnterHandler, ICollisionStayHandler
    {
        public readonly List<string> Log = new();
        public readonly List<float> DeltaTimes = new();

        public void OnTriggerEnter(Collider other) => Note("tenter " + other.Name);
        public void OnTriggerStay(Collider other) => Note("tstay " + other.Name);
        public void OnCollisionEnter(in Collision collision) => Note("enter " + collision.Collider.Name);
        public void OnCollisionStay(in Collision collision) => Note("stay " + collision.Collider.Name);

        private void Note(string what)
        {
            Log.Add(what);
            DeltaTimes.Add(Time.DeltaTime);
        }
    }
}
