/*
 * Feeds the physics module unusable masses, vectors, shapes and duplicate bodies, and checks that
 * each is reported by object name while the world keeps simulating. Most tests follow one pattern:
 * build a PhysicsWorld, add the bad input, step, then look in Host.Errors. A sound box is usually
 * watched as well: resting at a height near 0.5 shows that neither the step nor the contacts were
 * spoiled. Another test uses valid meshes and expects no errors at all.
 */
namespace Pounce.Engine.Tests.Physics;

public class BadInputTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AnUnusableMassIsRefusedNamingTheObject(float mass)
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var box = w.Box("Vase", new Vector3(0, 2, 0), mass: 3f);
        box.GetComponent<Rigidbody>()!.Mass = mass;
        // The setter keeps the last good value instead of clamping or storing the bad one.
        Assert.Equal(3f, box.GetComponent<Rigidbody>()!.Mass);
        Assert.Contains(w.Host.Errors, e => e.Contains("Vase") && e.Contains("mass"));
        w.Steps(60);
        // The box falls from 2 and comes to rest, so the body is still simulated with its old
        // mass.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void NonFiniteForcesVelocitiesAndPositionsAreRefusedAndTheWorldGoesOn()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var box = w.Box("Lamp", new Vector3(0, 2, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        rb.Position = new Vector3(float.NaN, 0, 0);
        // Steps once with the bad body values behind it, before the transform is spoiled, so the
        // two routes into the simulation are tried separately.
        w.Steps(1);
        box.Transform.Position = new Vector3(0, float.NaN, 0);
        w.Steps(60);

        Assert.True(box.Transform.Position.IsFinite());
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        // One error at least for each of the four bad values: force, velocity, body position and
        // transform position.
        Assert.True(w.Host.Errors.Count(e => e.Contains("Lamp")) >= 4);
    }

    [Fact]
    public void ADegenerateMeshIsLeftOutWithAnErrorAndOtherBodiesStillSimulate()
    {
        using var w = new PhysicsWorld();
        w.Floor();
        // All four points lie on the x axis, so the triangles have no area and a convex hull would
        // have no volume.
        var flat = new Mesh("Flat")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) },
            Triangles = new[] { 0, 1, 2, 1, 2, 3 },
        };
        var shard = new GameObject("Shard");
        shard.Transform.Position = new Vector3(5, 3, 0);
        var mc = shard.AddComponent<MeshCollider>();
        mc.SharedMesh = flat;
        // The same mesh is tried by both routes: as a convex shape on a moving body here, and as a
        // plain triangle mesh without a body below.
        mc.Convex = true;
        shard.AddComponent<Rigidbody>();
        var scenery = new GameObject("Broken Shelf");
        scenery.AddComponent<MeshCollider>().SharedMesh = flat;
        var box = w.Box("Crate", new Vector3(0, 2, 0));
        w.Steps(60);

        Assert.Contains(w.Host.Errors, e => e.Contains("Shard"));
        Assert.Contains(w.Host.Errors, e => e.Contains("Broken Shelf"));
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void AConvexMeshFallsAndATriangleMeshHoldsThingsUp()
    {
        using var w = new PhysicsWorld();
        var ground = new Mesh("Ground")
        {
            Vertices = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        new GameObject("Ground").AddComponent<MeshCollider>().SharedMesh = ground;
        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(0, 2, 0);
        var mc = rock.AddComponent<MeshCollider>();
        mc.SharedMesh = PrimitiveMeshes.Cube(1f);
        mc.Convex = true;
        rock.AddComponent<Rigidbody>();
        w.Steps(80);
        // A cube of size 1 lying on ground at y = 0 has its centre at 0.5.
        Assert.InRange(rock.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Empty(w.Host.Errors);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void AShapeWithoutVolumeIsLeftOutNamingTheObject(string kind)
    {
        using var w = new PhysicsWorld();
        w.Floor();
        var go = new GameObject("Flat Thing");
        go.Transform.Position = new Vector3(0, 3, 0);
        // Each shape fails in a different way: a zero height, a negative radius and a radius that
        // is NaN. The NaN case matters because comparisons such as radius <= 0 are false for it.
        switch (kind)
        {
            case "box":
                go.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1);
                break;
            case "sphere":
                go.AddComponent<SphereCollider>().Radius = -1f;
                break;
            default:
                go.AddComponent<CapsuleCollider>().Radius = float.NaN;
                break;
        }
        go.AddComponent<Rigidbody>();
        var crate = w.Box("Crate", new Vector3(3, 2, 0));
        w.Steps(60);
        Assert.Contains(w.Host.Errors, e => e.Contains("Flat Thing"));
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ASecondBodyOnOneObjectIsRefused()
    {
        using var w = new PhysicsWorld();
        // Without gravity the box should hang still at 5, so any movement would come from the
        // second body.
        var box = w.Box("Vase", new Vector3(0, 5, 0), gravity: false);
        box.AddComponent<Rigidbody>();
        w.Steps(20);
        Assert.Contains(w.Host.Errors, e => e.Contains("Vase") && e.Contains("already has a Rigidbody"));
        // There is no floor in this world, so the first body is the only one that may be counted.
        Assert.Equal(1, w.Module.BodyCount);
        Assert.Equal(5f, box.Transform.Position.Y, 4);
    }
}
