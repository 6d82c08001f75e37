/*
 * Checks the components that pass trigger and collision contacts on as events: whom they report,
 * what state a handler sees, and what is left after the other object leaves or is destroyed. The
 * zone tests put a unit trigger box in the scene and move the cat or a small box into it. The
 * collision test pushes the cat into a post that carries several receivers and a
 * CollisionEventsTrigger, so one contact exercises them together. Handlers write into local lists
 * and counters, which capture the state at the moment of the event.
 */
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World;

public sealed class ZoneReceiverTests
{
    private static TriggerReceiver Zone(Vector3 at, string tag = "")
    {
        var go = new GameObject("Zone");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.IsTrigger = true;
        var receiver = go.AddComponent<TriggerReceiver>();
        receiver.targetTag = tag;
        return receiver;
    }

    [Fact]
    public void The_zone_reports_the_cat_walking_in_and_out_and_ignores_other_tags()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var any = Zone(new Vector3(0f, 0.3f, 0f));
        // Same place as the first zone, so a single walk tests both and only the tag can make the
        // difference.
        var tagged = Zone(new Vector3(0f, 0.3f, 0f), "Dog");
        var entered = new List<(Collider, bool)>();
        var exited = new List<(Collider, Collider?)>();
        any.Entered += c => entered.Add((c, any.IsOccupied));
        any.Exited += c => exited.Add((c, any.LastEntered));
        var taggedEvents = 0;
        tagged.Entered += _ => taggedEvents++;
        tagged.Exited += _ => taggedEvents++;

        f.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        var catCollider = f.Cat.GetComponent<Collider>()!;
        // The recorded false shows the order: Entered is raised before the zone counts as
        // occupied, so a handler that asks IsOccupied still gets the old answer.
        Assert.Equal([(catCollider, false)], entered);
        Assert.Same(catCollider, any.LastEntered);
        Assert.True(any.IsOccupied);

        f.WalkCatTo(new Vector3(3f, 0.3f, 0f));
        // On the way out LastEntered still holds the leaving collider while Exited runs, so a
        // handler can see who left.
        Assert.Equal([(catCollider, (Collider?)catCollider)], exited);
        Assert.False(any.IsOccupied);
        Assert.Equal(0, taggedEvents);
        Assert.False(tagged.IsOccupied);
    }

    [Fact]
    public void Arming_a_zone_that_holds_the_cat_enters_it_and_disarming_ends_the_pair_silently()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var zone = Zone(new Vector3(3f, 0.3f, 0f));
        zone.Enabled = false;
        var entered = 0;
        var exited = 0;
        zone.Entered += _ => entered++;
        zone.Exited += _ => exited++;

        f.WalkCatTo(new Vector3(3f, 0.3f, 0f));
        Assert.Equal(0, entered);
        // Turning the receiver off turns its Zone off as well, which is why the cat can walk in
        // unreported.
        Assert.False(zone.Zone!.Enabled);

        zone.Enabled = true;
        // The cat stands still here. The entry comes from a later step that finds the overlap, not
        // from the assignment, so the test has to wait for it.
        f.Host.StepUntil(() => entered == 1, "the armed zone reports the cat already inside");
        zone.Enabled = false;
        f.Host.Step(5);
        f.WalkCatTo(new Vector3(-3f, 0.3f, 0f));
        Assert.Equal(0, exited);
        // Disarming raises no exit and leaves the occupancy as it was, even with the cat 6 units
        // away. IsOccupied of a disarmed zone therefore says nothing about the present.
        Assert.True(zone.IsOccupied);
    }

    [Fact]
    public void A_destroyed_occupant_reads_as_absent()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var zone = Zone(new Vector3(3f, 0.3f, 0f));
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(3f, 0.3f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        box.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.StepUntil(() => zone.IsOccupied, "the box is in the zone");

        EngineObject.Destroy(box);
        // The box never moves out, so the zone has to notice by itself that its occupant no longer
        // exists.
        f.Host.Step();
        Assert.False(zone.IsOccupied);
        Assert.Null(zone.LastEntered);
    }

    /// <summary>
    /// Logs its calls under a name and, if AddOnEnter is set, registers that handler in the middle
    /// of an enter event. It does so on every call, so a recorder registered twice adds it twice.
    /// </summary>
    private sealed class Recorder(CollisionEventsTrigger trigger, List<string> log, string name) : ICollisionEventsHandler
    {
        public ICollisionEventsHandler? AddOnEnter;

        public void HandleEnter(CollisionEventsTrigger t, in Collision collision)
        {
            log.Add(name + " enter");
            if (AddOnEnter is not null) trigger.AddHandlers([AddOnEnter]);
        }

        public void HandleStay(CollisionEventsTrigger t, in Collision collision) { }

        public void HandleExit(CollisionEventsTrigger t, in Collision collision) => log.Add(name + " exit");
    }

    [Fact]
    public void Collision_events_reach_each_registration_over_a_snapshot_and_the_receiver_filters_by_the_body_object()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        var target = new GameObject("Post");
        target.Transform.Position = new Vector3(2f, 0.5f, 0f);
        target.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        target.AddComponent<Rigidbody>().UseGravity = false;
        target.GetComponent<Rigidbody>()!.IsKinematic = false;
        var trigger = target.AddComponent<CollisionEventsTrigger>();
        var catOnly = target.AddComponent<CollisionReceiver>();
        catOnly.targetTag = "Player";
        var dogOnly = target.AddComponent<CollisionReceiver>();
        dogOnly.targetTag = "Dog";
        var log = new List<string>();
        var a = new Recorder(trigger, log, "a");
        var late = new Recorder(trigger, log, "late");
        a.AddOnEnter = late;
        // The same handler goes in twice on purpose of the count: registrations are kept as a
        // list, not as a set.
        trigger.AddHandlers([a, a]);
        var catHits = 0;
        var dogHits = 0;
        var anyTags = new List<string>();
        var anyReceiver = target.AddComponent<CollisionReceiver>();
        anyReceiver.CollisionEntered += c => anyTags.Add(c.GameObject.Name + ":" + c.GameObject.Tag);
        catOnly.CollisionEntered += _ => catHits++;
        dogOnly.CollisionEntered += _ => dogHits++;

        var body = f.Cat.rigidBody!;
        // Moves the cat 0.02 units per frame towards the post, whose near face is at x = 2 - 0.15
        // = 1.85, and stops at the first logged contact. The bound of 2 ends the loop if none
        // comes.
        for (var x = -1f; log.Count == 0 && x < 2f; x += 0.02f)
        {
            body.MovePosition(new Vector3(x, 0.3f, 0f));
            f.Host.Step();
        }
        // "late" was registered during this very event but is not called for it, since the event
        // runs over the handlers present when it began.
        Assert.Equal(["a enter", "a enter"], log);
        // Two registrations of a, plus "late" added once by each of its two calls, make 4.
        Assert.Equal(4, trigger.HandlerCount);
        Assert.Equal(["Cat:Player"], anyTags);
        Assert.Equal(1, catHits);
        Assert.Equal(0, dogHits);
        trigger.RemoveHandlers([a]);
        // Removing a takes out just one of its two registrations: 4 - 1 = 3.
        Assert.Equal(3, trigger.HandlerCount);
    }
}
