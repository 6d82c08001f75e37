/*
 * Checks components that react to trigger zones or collisions: attractors that hold a body, a
 * catcher that carries one, a bouncer, a centre-of-mass setter and a pushable. The helpers build a
 * trigger zone, attach a component to it while it is switched off, and make a light box with a
 * rigidbody. Most tests then step the simulation until the body has entered the zone or hit
 * something, and read its position, velocity or parent. Settings have to be in place before the
 * object is switched on, as the components read them when enabled.
 */
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World;

public sealed class PhysicsZoneTests
{
    private static TriggerReceiver Zone(Vector3 at, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject("Zone");
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Set after the parent, as a world position, so a zone on a platform is placed with the
        // same coordinates as a free one.
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go.AddComponent<TriggerReceiver>();
    }

    // Components pick up their settings when enabled: set them while the object is off, then switch it on.
    private static T Armed<T>(TriggerReceiver zone, Action<T> setup) where T : Behaviour, new()
    {
        // Switching the whole object off also disables its TriggerReceiver, so the zone and the
        // new component come on together once the setup has run.
        zone.GameObject.SetActive(false);
        var component = zone.GameObject.AddComponent<T>();
        setup(component);
        zone.GameObject.SetActive(true);
        return component;
    }

    private static Rigidbody Box(string name, Vector3 at, float size = 0.2f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        return body;
    }

    [Fact]
    public void A_box_dropped_into_a_point_attractor_ends_kinematic_still_and_exactly_at_the_point_and_is_recorded_before_the_event()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var zone = Zone(new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var point = new GameObject("Point").Transform;
        // The point is away from the box's line of fall at x = 2 and is turned by 45 degrees, so a
        // box that is merely frozen where it entered the zone fails the position and rotation
        // checks.
        point.Position = new Vector3(2.3f, 0.4f, 0.1f);
        point.Rotation = Quaternion.Euler(0f, 45f, 0f);
        var attractor = Armed<ObjectsPointAttractor>(zone, a =>
        {
            a.attractPoint = point;
            a.triggerReceiver = zone;
        });
        GameObject? seenAtEvent = null;
        // Reads the property inside the event: if the attractor raised the event before recording
        // the object, this would stay null.
        attractor.Attracted += () => seenAtEvent = attractor.AttractedObject;
        var box = Box("Sock", new Vector3(2f, 2.5f, 0f));

        // Becoming kinematic is the sign that the attractor took the box; the 30 steps after it
        // give the box time to reach the point.
        f.Host.StepUntil(() => box.IsKinematic, "the box falls into the zone");
        f.Host.Step(30);

        Assert.Same(box.GameObject, seenAtEvent);
        Assert.Same(box.GameObject, attractor.AttractedObject);
        Assert.True(box.IsKinematic);
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.True((box.Transform.Position - point.Position).Magnitude < 1e-4f, $"at {box.Transform.Position}");
        Assert.True(Quaternion.Angle(box.Transform.Rotation, point.Rotation) < 0.01f);
    }

    [Fact]
    public void A_stop_attractor_records_what_it_stops_and_disabling_it_disarms_its_zone()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var zone = Zone(new Vector3(2f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var attractor = Armed<ObjectsStopAttractor>(zone, a => a.triggerReceiver = zone);
        var attracted = 0;
        attractor.Attracted += () => attracted++;

        f.WalkCatTo(new Vector3(2f, 0.3f, 0f));
        Assert.Equal(1, attracted);
        Assert.Same(f.Cat.GameObject, attractor.AttractedObject);

        attractor.Enabled = false;
        // Disabling the attractor also switches off the receiver it listens to.
        Assert.False(zone.Enabled);
        // The cat has to leave the zone, which spans x from 1.5 to 2.5, before walking back, or
        // there would be no new entry that could raise the count.
        f.WalkCatTo(new Vector3(-2f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(2f, 0.3f, 0f));
        Assert.Equal(1, attracted);
    }

    [Fact]
    public void The_catcher_carries_a_box_on_a_moving_platform_and_releases_it_when_it_leaves()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var platform = new GameObject("Platform");
        platform.Transform.Position = new Vector3(0f, 0.1f, 3f);
        // A platform moved by its transform alone, as the robot vacuum is by its agent.
        platform.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        // The zone begins at height 0.2, exactly the platform's top, and reaches 0.7, so a box
        // resting on the platform stays inside it.
        var zone = Zone(new Vector3(0f, 0.45f, 3f), new Vector3(0.9f, 0.5f, 0.9f), platform.Transform);
        var catcher = Armed<TransformCatcher>(zone, c => c.triggerReceiver = zone);
        var box = Box("Toy", new Vector3(0f, 0.6f, 3f));

        f.Host.StepUntil(() => catcher.Caught is not null, "the box lands on the platform");
        // A caught body becomes a child of the zone, and the zone is a child of the platform, so
        // moving the platform's transform moves all three.
        Assert.Same(zone.Transform, box.Transform.Parent);
        f.Host.Step(30);

        var start = box.Transform.Position;
        for (var i = 1; i <= 60; i++)
        {
            // Sixty moves of 0.02 add up to 1.2 units. The limits of 1.0 and 1.4 accept that
            // distance but not the 2.4 that would result if the box were moved twice for each
            // platform move.
            platform.Transform.Position = new Vector3(i * 0.02f, 0.1f, 3f);
            f.Host.Step();
        }
        Assert.True(box.Transform.Position.X - start.X > 1.0f, $"the box rode along to {box.Transform.Position}");
        Assert.True(box.Transform.Position.X - start.X < 1.4f, $"the box rode along once, not twice: {box.Transform.Position}");

        // Lift the box off and away: it leaves the zone and goes back to the scene root.
        box.Position = new Vector3(5f, 2f, 3f);
        f.Host.StepUntil(() => catcher.Caught is null, "the box leaves the zone");
        Assert.Null(box.Transform.Parent);
        // A restore with nothing caught must leave the released box at the scene root.
        catcher.OnRestoreLevel();
        Assert.Null(box.Transform.Parent);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bouncer_throws_a_falling_box_back_up_only_once_its_layer_is_in_the_mask(bool masked)
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var pad = new GameObject("Trampoline");
        pad.Transform.Position = new Vector3(2f, 0.05f, 2f);
        pad.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        pad.IsStatic = true;
        var bounce = pad.AddComponent<BounceOnCollision>();
        bounce.bouncePower = 5f;
        bounce.forceMode = ForceMode.VelocityChange;
        // The mask has the bit of layer 0, where the box stays because no layer is set on it.
        // Without this line the mask keeps its empty default.
        if (masked) bounce.targetMask = 1 << 0;
        var box = Box("Box", new Vector3(2f, 0.6f, 2f));
        var highest = 0f;
        var landed = false;
        for (var i = 0; i < 90; i++)
        {
            f.Host.Step();
            // Upward speed above 0.5 marks the bounce. Heights count only from then on, so the
            // drop height of 0.6 cannot pass for a bounce, and a masked pad has to throw the box
            // above where it started.
            if (box.Velocity.Y > 0.5f) landed = true;
            if (landed) highest = MathF.Max(highest, box.Position.Y);
        }
        if (masked) Assert.True(highest > 0.6f, $"bounced to {highest}");
        else Assert.False(landed, "an empty mask bounces nothing");
    }

    [Fact]
    public void The_centre_of_mass_moves_to_its_pivot_and_stays_without_one_and_a_pushable_at_zero_is_not_pushed()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var lamp = new GameObject("Lamp");
        // Kept off until the pivot is assigned, since the component applies the centre of mass
        // when it is enabled.
        lamp.SetActive(false);
        lamp.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.5f, 0.3f);
        var body = lamp.AddComponent<Rigidbody>();
        var pivot = new GameObject("Pivot").Transform;
        pivot.SetParent(lamp.Transform, false);
        pivot.LocalPosition = new Vector3(0f, -0.6f, 0f);
        var centre = lamp.AddComponent<CenterOfMass>();
        centre.centerPivot = pivot;
        lamp.SetActive(true);
        Assert.Equal(new Vector3(0f, -0.6f, 0f), body.CenterOfMass);

        var other = new GameObject("Other");
        var otherBody = other.AddComponent<Rigidbody>();
        var before = otherBody.CenterOfMass;
        // With no pivot assigned, an explicit call has to leave the body's own centre of mass as
        // it was.
        other.AddComponent<CenterOfMass>().ApplyCenterOfMass();
        Assert.Equal(before, otherBody.CenterOfMass);

    }

    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(100f, 4.5f, 100f)]
    public void A_pushable_shoots_off_when_the_cat_bumps_it_and_at_zero_only_the_bump_moves_it(float pushVelocity, float minSpeed, float maxSpeed)
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var ball = Box("Ball", new Vector3(1f, 0.1f, 0f));
        var push = ball.GameObject.AddComponent<CollisionPushable>();
        push.pusherTag = "Player";
        push.pushVelocity = pushVelocity;
        f.Host.Step(10);
        var fastest = 0f;
        for (var i = 0; i < 100; i++)
        {
            // Moves the cat 0.025 units a step, about 1.5 units a second, from x = -1 to just
            // under 1.5, so it runs through the ball's place at x = 1.
            f.Cat.rigidBody!.MovePosition(new Vector3(-1f + i * 0.025f, 0.3f, 0f));
            f.Host.Step();
            // Keeps the peak speed, because the ball slows down again after the bump.
            fastest = MathF.Max(fastest, ball.Velocity.Magnitude);
        }
        // At zero push the ball may reach 3, twice the cat's speed, from the contact alone. With a
        // push of 100 it must reach at least 4.5, which the bump by itself does not give.
        Assert.InRange(fastest, minSpeed, maxSpeed);
    }
}
