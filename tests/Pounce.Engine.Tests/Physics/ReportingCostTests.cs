/*
 * Compares what a ContactRecorder hears, and where transforms end up, in situations where a step
 * could wrongly reuse or skip work. Each test lets a world settle first, then changes one thing
 * (adds a listener, adds and removes a zone, writes a transform) and steps again.
 */
namespace Pounce.Engine.Tests.Physics;

/// <summary>
/// What the step skips for speed must not change what listeners hear: contacts of pairs nobody listens to,
/// the narrow-phase filter while no trigger or mesh needs it, and transforms of bodies that did not move.
/// </summary>
public class ReportingCostTests
{
    [Fact]
    public void A_listener_added_to_a_resting_box_hears_its_floor_with_contacts_from_the_next_step()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var box = w.Box("Crate", new Vector3(0, 0.5f, 0));
        // The box settles with no listener on it, so its contact with the floor exists before the
        // recorder does.
        w.Steps(20);

        var rec = box.AddComponent<ContactRecorder>();
        w.Steps(2);

        Assert.NotEmpty(rec.Stays);
        Assert.All(rec.Stays, s => Assert.InRange(s.ContactCount, 1, Collision.MaxContacts));
        // The impulse is the one acting on the listener's own body, hence upwards from the floor.
        Assert.True(rec.Stays[^1].Impulse.Y > 0f);
    }

    [Fact]
    public void A_zone_that_appears_beside_plain_solids_reports_and_one_that_goes_leaves_the_solids_colliding()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var box = w.Box("Crate", new Vector3(0, 0.5f, 0));
        var rec = box.AddComponent<ContactRecorder>();
        w.Steps(5);

        var zone = w.Zone("Zone", new Vector3(0, 0.5f, 0), new Vector3(3f, 3f, 3f));
        w.Steps(3);
        Assert.Contains(rec.TriggerEnters, c => c.GameObject == zone);

        // Once the zone is gone the last entry must be the floor's stay again, and the height
        // shows that the crate did not sink through.
        EngineObject.DestroyImmediate(zone);
        w.Steps(10);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal("stay Floor", rec.Log[^1]);
    }

    [Fact]
    public void A_transform_written_while_its_body_rests_awake_is_not_undone_by_the_step()
    {
        using var w = new PhysicsWorld();
        // Without sleeping, the motionless box stays awake, so the step still handles it and could
        // write the old pose (0, 3, 0) over the new one.
        w.Module.SleepingEnabled = false;
        var box = w.Box("Crate", new Vector3(0, 3f, 0), gravity: false);
        w.Steps(3);
        var before = box.Transform.Position;

        box.Transform.Position = new Vector3(2f, 3f, 0f);
        w.Steps(2);

        Assert.Equal(new Vector3(0, 3f, 0), before);
        Assert.Equal(new Vector3(2f, 3f, 0f), box.Transform.Position);
        Assert.Equal(new Vector3(2f, 3f, 0f), box.GetComponent<Rigidbody>()!.Position);
    }
}
