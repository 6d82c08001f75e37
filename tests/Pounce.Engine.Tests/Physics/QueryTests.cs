/*
 * Checks the static ray, sweep and overlap queries, the queries on a single collider, and the
 * loading of physics settings from JSON. The query tests share one layout built by Scene, and
 * their expected distances follow from it: the floor's top is at y = 0, the zone spans z 1.5 to
 * 2.5 and the crate spans z 4.5 to 5.5. Triggers are passed over unless a call asks for them with
 * QueryTriggerInteraction.Collide. Physics is written with its full name because the enclosing
 * namespace also ends in Physics and would win the lookup.
 */
namespace Pounce.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Returns the world after one step. The crate has no Rigidbody, so it stays exactly where it
    /// was put and the tests can rely on fixed numbers. The caller owns the world and must dispose
    /// it.
    /// </summary>
    private static PhysicsWorld Scene()
    {
        var w = new PhysicsWorld();
        w.Floor();
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 5);
        crate.AddComponent<BoxCollider>();
        w.Zone("Zone", new Vector3(0, 0.5f, 2), new Vector3(1, 1, 1));
        w.Steps(1);
        return w;
    }

    [Fact]
    public void ARayHitsTheNearestSolidColliderAndSkipsTriggers()
    {
        using var w = Scene();
        // The ray runs through the zone on its way, yet the hit is the crate's near face at z =
        // 4.5, whose normal points back along -Z.
        Assert.True(Pounce.Engine.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.Forward, out var hit));
        Assert.Equal("Crate", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);

        // With triggers included, the zone's face at z = 1.5 is nearer than the crate.
        Assert.True(Pounce.Engine.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.Forward, out hit, 10f, Pounce.Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider!.Name);
        // A range of 4 ends before the crate's face at 4.5, and the zone in between is a trigger,
        // so nothing is hit.
        Assert.False(Pounce.Engine.Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.Forward, out _, 4f));
    }

    [Fact]
    public void ARayStartingInsideAColliderDoesNotHitIt()
    {
        using var w = Scene();
        // The origin is the crate's centre. The ray leaves through the crate's underside without
        // reporting it and meets the floor 0.5 below.
        Assert.True(Pounce.Engine.Physics.Raycast(new Vector3(0, 0.5f, 5), Vector3.Down, out var hit));
        Assert.Equal("Floor", hit.Collider!.Name);
        Assert.Equal(0.5f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void SphereCastBufferIncludesStartOverlapsAtDistanceZeroWhileTheNearestCastSkipsThem()
    {
        using var w = Scene();
        var buffer = new RaycastHit[10];
        // A sphere of radius 0.6 here reaches z = 4.8 and y = -0.1, so it already overlaps both
        // the crate and the floor before it moves.
        var origin = new Vector3(0, 0.5f, 4.2f);
        // The mask ~1 clears the bit of layer 0, where the crate and floor are, so the same sweep
        // finds nothing.
        var count = Pounce.Engine.Physics.SphereCastNonAlloc(origin, 0.6f, Vector3.Back, buffer, 10f, ~1);
        Assert.Equal(0, count);

        // The sweep heads away from the crate, so the crate can be in the buffer only as a start
        // overlap. Read just the first count entries, as the buffer is larger than the result.
        count = Pounce.Engine.Physics.SphereCastNonAlloc(origin, 0.6f, Vector3.Back, buffer, 10f);
        var crate = buffer.Take(count).Single(h => h.Collider!.Name == "Crate");
        Assert.Equal(0f, crate.Distance);
        Assert.Equal(4.5f, crate.Point.Z, 2);
        Assert.Contains(buffer.Take(count), h => h.Collider!.Name == "Floor");

        // The sphere's front starts at 3.5 + 0.4 = 3.9, leaving 0.6 to the crate's face. Its
        // bottom at y = 0.5 keeps clear of the floor.
        Assert.True(Pounce.Engine.Physics.SphereCast(new Vector3(0, 0.9f, 3.5f), 0.4f, Vector3.Forward, out var ahead, 10f));
        Assert.Equal(0.6f, ahead.Distance, 2);
        Assert.Equal("Crate", ahead.Collider!.Name);
        // Starting inside the crate, the nearest cast skips it and finds nothing else behind.
        Assert.False(Pounce.Engine.Physics.SphereCast(new Vector3(0, 0.5f, 5), 0.3f, Vector3.Forward, out _, 10f));
        // The distance is the travel of the centre, not of the surface: 4.5 - 0.3 = 4.2.
        Assert.True(Pounce.Engine.Physics.SphereCast(new Vector3(0, 0.5f, 0), 0.3f, Vector3.Forward, out var nearest, 10f));
        Assert.Equal("Crate", nearest.Collider!.Name);
        Assert.Equal(4.2f, nearest.Distance, 2);
    }

    [Fact]
    public void OverlapsFindTouchingCollidersIntoTheBuffer()
    {
        using var w = Scene();
        var buffer = new Collider[8];
        var n = Pounce.Engine.Physics.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 2), 0.2f, buffer);
        Assert.Equal(0, n);
        n = Pounce.Engine.Physics.OverlapSphereNonAlloc(new Vector3(0, 0.5f, 2), 0.2f, buffer, Pounce.Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal("Zone", buffer[0].Name);
        n = Pounce.Engine.Physics.OverlapBoxNonAlloc(new Vector3(0, 0.5f, 5), new Vector3(0.1f, 0.1f, 0.1f), buffer);
        Assert.Equal(new[] { "Crate" }, buffer.Take(n).Select(c => c.Name));
        // The capsule dips to y = -0.05 and ends inside the crate, so it touches both solids. It
        // also passes through the zone, which is left out as a trigger. The names are sorted so
        // that the buffer's order does not matter.
        n = Pounce.Engine.Physics.OverlapCapsuleNonAlloc(new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, 5), 0.1f, buffer);
        Assert.Equal(new[] { "Crate", "Floor" }, buffer.Take(n).Select(c => c.Name).Order());
    }

    [Fact]
    public void BoxAndCapsuleCastsHitWhatIsAhead()
    {
        using var w = Scene();
        // The size argument holds half extents: the box's front starts at z = 0.2, so it travels
        // 4.5 - 0.2 = 4.3.
        Assert.True(Pounce.Engine.Physics.BoxCast(new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f), Vector3.Forward, out var hit, Quaternion.Identity, 10f));
        Assert.Equal("Crate", hit.Collider!.Name);
        Assert.Equal(4.3f, hit.Distance, 2);
        Assert.True(Pounce.Engine.Physics.CapsuleCast(new Vector3(0, 0.4f, 0), new Vector3(0, 0.8f, 0), 0.1f, Vector3.Forward, out hit, 10f));
        Assert.Equal(4.4f, hit.Distance, 2);
    }

    [Fact]
    public void ARayAgainstOneCollider()
    {
        using var w = Scene();
        var crate = GameObject.Find("Crate")!.GetComponent<BoxCollider>()!;
        // From y = 3 down to the crate's top at y = 1 is 2 units, so the 1.5 range below falls
        // short.
        Assert.True(crate.Raycast(new Ray(new Vector3(0, 3, 5), Vector3.Down), out var hit, 10f));
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Same(crate, hit.Collider);
        Assert.False(crate.Raycast(new Ray(new Vector3(0, 3, 5), Vector3.Down), out _, 1.5f));
        // This ray points at the floor beside the crate, but the call tests one collider, so it
        // misses.
        Assert.False(crate.Raycast(new Ray(new Vector3(0, 3, 0), Vector3.Down), out _, 10f));
    }

    [Fact]
    public void ClosestPointAndBounds()
    {
        using var w = Scene();
        var crate = GameObject.Find("Crate")!.GetComponent<BoxCollider>()!;
        // A point outside is clamped to the surface, here x = 3 to the face at 0.5, while a point
        // inside comes back unchanged.
        var p = crate.ClosestPoint(new Vector3(3, 0.5f, 5));
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(new Vector3(0, 0.5f, 5), crate.ClosestPoint(new Vector3(0, 0.5f, 5)));
        Assert.True(crate.Bounds.Contains(new Vector3(0.4f, 0.9f, 5.4f)));
        Assert.False(crate.Bounds.Contains(new Vector3(0.6f, 0.5f, 5)));
        Assert.Equal(1f, crate.Bounds.Max.Y, 4);
        Assert.Equal(4.5f, crate.Bounds.Min.Z, 4);
    }
}

public class PhysicsSettingsTests
{
    [Fact]
    public void SettingsFromDataNameLayersIgnorePairsAndSetGravity()
    {
        using var w = new PhysicsWorld();
        try
        {
            // A name's position in layerNames is its layer number, so Water is 4, Player is 8 and
            // ClimbSurface is 9. The text also holds a comment line, which the parser must accept.
            var settings = PhysicsSettings.FromJson("""
                {
                  // project data
                  "layerNames": ["Default", "", "", "", "Water", "", "", "", "Player", "ClimbSurface"],
                  "ignoredLayerPairs": [["Player", "Water"], ["Nope", "Player"]],
                  "gravity": [0, -5, 0],
                  "sleepingEnabled": false
                }
                """);
            settings.Apply(w.Module);
            Assert.Equal(9, LayerMask.NameToLayer("ClimbSurface"));
            Assert.True(w.Module.GetIgnoreLayerCollision(4, 8));
            Assert.False(w.Module.GetIgnoreLayerCollision(8, 9));
            Assert.Equal(-5f, w.Module.Gravity.Y);
            Assert.False(w.Module.SleepingEnabled);
            // An unknown layer name in a pair is logged and the remaining settings still apply,
            // whereas malformed JSON throws.
            Assert.Contains(w.Host.Errors, e => e.Contains("Nope"));
            Assert.Throws<FormatException>(() => PhysicsSettings.FromJson("{ nope"));
        }
        finally
        {
            // Layer names are static and outlive this world, so they are reset even when an
            // assertion fails.
            LayerMask.ResetLayerNames();
        }
    }
}
