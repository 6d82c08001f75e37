/*
 * Checks the ways a prop can become hit: a direct touch, landing on a tagged object, colliding
 * outside condition zones, being knocked by another prop, and a probability roll. Most tests open
 * a SessionFixture with props of known points at given positions, change the prop's fields, then
 * let physics run and read IsHit, Hitter and the controller's score. The last test needs no
 * session and checks how a collection numbers the hitables below its object.
 */
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

public sealed class HitableTests
{
    /// <summary>
    /// High enough above the floor that a prop placed here has to fall before it can touch anything
    /// below.
    /// </summary>
    private static readonly Vector3 High = new(0f, 1.5f, 0f);

    [Fact]
    public void With_another_hit_tag_the_cats_touch_only_records_it_and_landing_on_that_tag_makes_the_hit()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [High]);
        var prop = f.Props[0];
        prop.hitTag = "Floor";
        // A kinematic body does not fall, so the touch can be checked on its own before any
        // landing takes place.
        prop.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The floor must carry the tag that the prop waits for. Single makes the test fail if
        // there is not exactly one box collider named Floor.
        EngineObject.FindObjectsOfType<BoxCollider>().Single(c => c.Name == "Floor").GameObject.Tag = "Floor";

        prop.HitBy(f.Cat);
        Assert.False(prop.IsHit);
        Assert.Same(f.Cat, prop.Hitter);

        prop.GetComponent<Rigidbody>()!.IsKinematic = false;
        f.Host.Step(90);
        Assert.True(prop.IsHit);
        Assert.Equal(7, f.Controller.Score);
    }

    [Fact]
    public void With_condition_zones_a_prop_is_hit_by_any_collision_only_once_outside_every_zone()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [High]);
        var prop = f.Props[0];
        // No object here is given this tag, so landing on a tagged object cannot be what makes the
        // hit.
        prop.hitTag = "Nothing";
        var zoneObject = new GameObject("Zone");
        zoneObject.Transform.Position = Vector3.Zero;
        var zone = zoneObject.AddComponent<BoxCollider>();
        // Centred on the origin, the zone reaches from -1 to 1 in x and z and from -2 to 2 in y.
        // The prop is therefore inside it both at its start height of 1.5 and when it lies on the
        // floor.
        zone.Size = new Vector3(2f, 4f, 2f);
        zone.IsTrigger = true;
        prop.conditionZones = [zone];
        prop.HitBy(f.Cat);

        f.Host.Step(90);
        Assert.False(prop.IsHit);

        var body = prop.GetComponent<Rigidbody>()!;
        // At x = 4 the prop is well outside the zone, and it is lifted to 1.5 again so that it
        // falls and makes a new collision. Body and transform are both set so that they agree on
        // the position.
        body.Position = new Vector3(4f, 1.5f, 0f);
        prop.Transform.Position = new Vector3(4f, 1.5f, 0f);
        f.Host.Step(90);
        Assert.True(prop.IsHit);
    }

    [Fact]
    public void A_prop_knocked_into_another_passes_its_hitter_on_and_both_score()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7), SessionFixture.Prop("cup", 3)),
            ["vase", "cup"], [new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.15f, 0f)]);

        f.Props[0].HitBy(f.Cat);
        // The push points along x towards the cup, 1.2 away. The cat never touches the cup, so its
        // hitter can only come from the vase, and the score is 7 + 3 = 10.
        f.Props[0].GetComponent<Rigidbody>()!.AddForce(new Vector3(2f, 0f, 0f), ForceMode.Impulse);
        f.Host.Step(60);

        Assert.True(f.Props[1].IsHit);
        Assert.Same(f.Cat, f.Props[1].Hitter);
        Assert.Equal(10, f.Controller.Score);
    }

    /// <summary>
    /// Chances of 100 and 0 leave nothing to luck, so the roll can be tested without a fixed seed.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void The_probability_route_rolls_on_a_touch_by_a_player_object(int percent, bool hit)
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [new Vector3(0f, 0.15f, 0f)]);
        var prop = f.Props[0];
        prop.hitTag = "Nothing";
        prop.probability = prop.GameObject.AddComponent<HitProbability>();
        prop.probability.percent = percent;

        // The last two walks lead from one side of the prop to the other, past its place at x = 0,
        // so that the cat runs into it.
        f.WalkCatTo(new Vector3(0.5f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(-3f, 0.3f, 0f));
        f.WalkCatTo(new Vector3(2f, 0.3f, 0f));

        // The hitter is recorded even when the roll fails; only IsHit depends on the chance.
        Assert.Same(f.Cat, prop.Hitter);
        Assert.Equal(hit, prop.IsHit);
    }

    [Fact]
    public void A_direct_hit_counts_once_until_the_restore()
    {
        using var f = new SessionFixture(SessionFixture.Config(SessionFixture.Prop("vase", 7)), ["vase"], [High]);
        var prop = f.Props[0];
        var raised = 0;
        prop.HitOccurred += () => raised++;

        prop.HitBy(f.Cat);
        // The second touch must neither raise the event nor pay again, so the score stays at 7.
        prop.HitBy(f.Cat);
        Assert.Equal(1, raised);
        Assert.Equal(7, f.Controller.Score);

        // Restoring the prop clears its hit and hitter but leaves the score alone, so the next hit
        // brings it from 7 to 14.
        prop.OnRestoreLevel();
        Assert.False(prop.IsHit);
        Assert.Null(prop.Hitter);
        prop.HitBy(f.Cat);
        Assert.Equal(2, raised);
        Assert.Equal(14, f.Controller.Score);
    }

    /// <summary>
    /// Parents come before their children and inactive objects take no number: A is 0, A1 is 1, Off
    /// is skipped and C is 2.
    /// </summary>
    [Fact]
    public void The_collection_numbers_the_active_hitables_in_hierarchy_order()
    {
        using var host = new TestHost();
        Hitable[] made = [];
        GameObject? root = null;
        host.LoadScene(b =>
        {
            root = b.Create("Props");
            var a = b.Create("A", root.Transform).AddComponent<Hitable>();
            var a1 = b.Create("A1", a.Transform).AddComponent<Hitable>();
            var off = b.Create("Off", root.Transform);
            var hidden = off.AddComponent<Hitable>();
            off.SetActive(false);
            var c = b.Create("C", root.Transform).AddComponent<Hitable>();
            made = [a, a1, hidden, c];
            // The collection is added last, when the tree is complete and Off is already inactive.
            root.AddComponent<HitablesCollection>();
        });
        var collection = root!.GetComponent<HitablesCollection>()!;

        Assert.Equal(3, collection.Count);
        Assert.True(collection.TryGetIndex(made[0], out var ia) && ia == 0);
        Assert.True(collection.TryGetIndex(made[1], out var ia1) && ia1 == 1);
        Assert.True(collection.TryGetIndex(made[3], out var ic) && ic == 2);
        Assert.False(collection.TryGetIndex(made[2], out _));
        Assert.True(collection.TryGetHitable(2, out var third) && ReferenceEquals(third, made[3]));
        // With three entries the valid indexes are 0 to 2. One past the end and a negative index
        // both return false instead of throwing.
        Assert.False(collection.TryGetHitable(3, out _));
        Assert.False(collection.TryGetHitable(-1, out _));
    }
}
