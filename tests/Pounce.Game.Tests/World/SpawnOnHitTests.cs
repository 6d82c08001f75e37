/*
 * Runs three scene components and checks what they leave behind. For SpawnOnHit, the Spawner
 * helper builds an effect template and a trigger box; a test then either walks the session's cat
 * into the box or calls Spawn directly, and follows the spawned copy. MaterialAnimator is checked
 * both through its static Step and on a live renderer, ScaleRandomizer through the local scale
 * found after activation. The objects for these two are set up while inactive, so the components
 * wake with their fields in place.
 */
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using Pounce.Testing;

namespace Pounce.Game.Tests.World;

/// <summary>Effects spawned on contact, the mask scroller and the scale randomizer.</summary>
public sealed class SpawnOnHitTests
{
    /// <summary>
    /// A layer index, while layerFilter is a bit mask: the matching filter is 1 &lt;&lt; 9 = 512.
    /// Passing the bare 9 would select layers 0 and 3 instead.
    /// </summary>
    private const int CatLayer = 9;

    private static (SpawnOnHit Spawner, GameObject Template) Spawner(int layers, float lifeTime, float particleLife)
    {
        var template = new GameObject("Puff");
        template.SetActive(false);
        var particles = template.AddComponent<ParticleSystem>();
        particles.Looping = false;
        // Without a rate and without looping, the burst of five is the only emission, so the
        // effect is over once those particles reach particleLife.
        particles.RateOverTime = 0f;
        particles.StartLifetime = particleLife;
        particles.Bursts.Add(new ParticleBurst { Count = 5 });
        var zone = new GameObject("Cushion");
        zone.Transform.Position = new Vector3(0f, 0.25f, 0f);
        // Around the centre at height 0.25 a unit box scaled this way spans -0.5 to 0.5 in x and z
        // and 0 to 0.5 in y.
        zone.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        var collider = zone.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        var spawner = zone.AddComponent<SpawnOnHit>();
        spawner.spawnObject = template;
        spawner.layerFilter = layers;
        spawner.lifeTime = lifeTime;
        spawner.colliderOnGameObject = collider;
        spawner.spawnObjectScale = new Vector3(2f, 1f, 1f);
        return (spawner, template);
    }

    [Theory]
    [InlineData(1 << CatLayer, 1)]
    [InlineData(0, 0)]
    [InlineData(1 << 3, 0)]
    public void A_matching_entry_spawns_one_effect_under_the_temporary_objects_on_the_spawners_bounds(int layers, int spawned)
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        f.Cat.GameObject.Layer = CatLayer;
        var (spawner, _) = Spawner(layers, 0f, 0.2f);
        f.Host.Step(2);

        f.WalkCatTo(new Vector3(0f, 0.3f, 0f));
        f.Host.Step(5);

        var container = f.Controller.TemporaryObjectContainer;
        Assert.Equal(spawned, container.ChildCount);
        if (spawned == 0) return;
        var puff = container.GetChild(0);
        // A point on the surface can miss Contains by rounding, so a squared distance under 1e-6,
        // which is 0.001 units, passes too.
        Assert.True(spawner.colliderOnGameObject!.Bounds.Contains(puff.Position) || spawner.colliderOnGameObject.Bounds.SqrDistance(puff.Position) < 1e-6f);
        Assert.Equal(Quaternion.Identity, puff.Rotation);
        Assert.Equal(new Vector3(2f, 1f, 1f), puff.LocalScale);
        // Zero lifetime: it stays.
        f.Host.Step(200);
        Assert.Equal(1, container.ChildCount);
    }

    [Fact]
    public void The_effect_goes_after_its_lifetime_once_its_particles_die_even_when_the_spawner_went_first()
    {
        using var f = new SessionFixture(SessionFixture.Config(), [], []);
        f.Cat.GameObject.Layer = CatLayer;
        var (spawner, _) = Spawner(1 << CatLayer, 0.1f, 1.5f);
        f.Host.Step(2);
        // The point lies outside the box and is pulled to its nearest point: x goes from 3 to 0.5,
        // while y 0.2 and z 0 are already inside.
        var puff = spawner.Spawn(new Vector3(3f, 0.2f, 0f))!;
        Assert.Equal(new Vector3(0.5f, 0.2f, 0f), puff.Transform.Position);
        EngineObject.Destroy(spawner.GameObject);
        // Twenty frames outlast the 0.1 s lifetime but not the 1.5 s particles. By then the puff
        // has stopped emitting yet still exists, with no spawner left to time it.
        f.Host.Step(20);
        Assert.True(puff.IsAlive(), "the particles still live");
        Assert.False(puff.GetComponent<ParticleSystem>()!.IsEmitting);
        f.Host.StepUntil(() => !puff.IsAlive(), "the puff goes once its particles died", 300);
    }

    /// <summary>
    /// The step is offset + speed * dt, less 100 once it gets there: 99.75 + 0.5 = 100.25 becomes
    /// 0.25. Below zero nothing wraps, so -3 - 1 stays -4.
    /// </summary>
    [Theory]
    [InlineData(99.75f, 0.5f, 1f, 0.25f)]
    [InlineData(10f, 0.5f, 1f, 10.5f)]
    [InlineData(-3f, -1f, 1f, -4f)]
    [InlineData(5f, 2f, 0f, 5f)]
    public void The_mask_offset_wraps_from_a_hundred_and_negatives_are_kept(float offset, float speed, float dt, float expected)
        => Assert.Equal(expected, MaterialAnimator.Step(offset, speed, dt), 1e-4f);

    [Fact]
    public void The_mask_scrolls_on_a_copy_and_the_scale_randomizer_draws_within_its_range()
    {
        using var host = new TestHost();
        var shared = new Material(Shader.Find(EngineShaders.Mask));
        var screen = new GameObject("Screen");
        screen.SetActive(false);
        screen.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        screen.AddComponent<MeshRenderer>().SharedMaterial = shared;
        screen.AddComponent<MaterialAnimator>().offsetSpeed = new Vector2(0.5f, 0f);
        screen.SetActive(true);
        host.Step(30);
        var own = screen.GetComponent<MaterialAnimator>()!.material!;
        Assert.NotSame(shared, own);
        // At 0.5 per second, 0.1 to 0.4 stands for 0.2 to 0.8 s of scrolling, a loose bound on the
        // 30 frames.
        Assert.InRange(own.GetTextureOffset("_Mask").X, 0.1f, 0.4f);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_Mask"));

        var plant = new GameObject("Plant");
        plant.SetActive(false);
        plant.Transform.LocalScale = new Vector3(5f, 5f, 5f);
        var random = plant.AddComponent<ScaleRandomizer>();
        // A symmetric draw uses the X range for all three axes. The Y and Z ranges of 3 to 4 would
        // show up at once if they were used, and so would a factor on the old scale of 5.
        random.isSymmetric = true;
        random.minScale = new Vector3(0.8f, 3f, 3f);
        random.maxScale = new Vector3(1.2f, 4f, 4f);
        plant.SetActive(true);
        var s = plant.Transform.LocalScale;
        Assert.InRange(s.X, 0.8f, 1.2f);
        Assert.Equal(s.X, s.Y);
        Assert.Equal(s.X, s.Z);

        var plain = new GameObject("Pot");
        plain.Transform.LocalScale = new Vector3(3f, 2f, 1f);
        plain.SetActive(false);
        // With its fields left at their defaults the component still overwrites the scale, here 3,
        // 2, 1, with one.
        plain.AddComponent<ScaleRandomizer>();
        plain.SetActive(true);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
    }
}
