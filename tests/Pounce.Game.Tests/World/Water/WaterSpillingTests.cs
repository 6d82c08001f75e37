/*
 * Checks water that spills from a broken vase and water that scrolls in a running stream. The
 * spilling tests build a vase with a spawner and puddle templates, let the cat hit it, and read
 * the result through SpawnedSpill and the renderer's property block. The stream test needs no
 * session: it compares the texture offset with the elapsed game time. In both, the material handed
 * in must stay unwritten, because other renderers could be drawing with it.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World.Water;

/// <summary>A vase broken over the floor spills a puddle that spreads through its property block; a restore takes it away.</summary>
public sealed class WaterSpillingTests
{
    private static SessionFixture Fixture() => new(SessionFixture.Config(SessionFixture.Prop("vase", 60)), [], []);

    private static Material PuddleMaterial() => new(Shader.Find(EngineShaders.Progress)) { Name = "Puddle" };

    /// <summary>
    /// The root stays inactive, so the template does not start flowing itself. The renderer sits on
    /// a child, which the component reaches only through its meshRenderer field. A null mask is
    /// allowed.
    /// </summary>
    private static WaterSpilling PuddleTemplate(Material material, float flowTime, Texture? mask)
    {
        var root = new GameObject("Puddle");
        root.SetActive(false);
        var quad = new GameObject("Surface");
        quad.Transform.SetParent(root.Transform, false);
        quad.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var spill = root.AddComponent<WaterSpilling>();
        spill.meshRenderer = renderer;
        spill.flowTime = flowTime;
        spill.mask = mask;
        spill.color = new Color(0.5f, 0.7f, 0.9f);
        return spill;
    }

    /// <summary>
    /// Everything is wired while the object is inactive, so the components wake with their
    /// references set. By default the ray is 1 long and the mask holds only layer 0, which finds
    /// the floor from a height of 0.5.
    /// </summary>
    private static CrashableVase Vase(Vector3 at, WaterSpilling[] pool, float rayDistance = 1f, int layerMask = 1)
    {
        var go = new GameObject("vase");
        go.SetActive(false);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(0.2f, 0.3f, 0.2f);
        go.AddComponent<BoxCollider>();
        // Kinematic, so the vase does not fall during the steps before the hit and the ray starts
        // at the height the test chose.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var vase = go.AddComponent<CrashableVase>();
        vase.id = "vase";
        var debris = new GameObject("Vase Debris");
        debris.SetActive(false);
        vase.debrisesTemplate = debris.AddComponent<Debrises>();
        var spawner = go.AddComponent<WaterSpillingSpawner>();
        spawner.layerMask = layerMask;
        spawner.rayDistance = rayDistance;
        spawner.scale = 2f;
        spawner.poolForSpawn = pool;
        vase.waterSpillingSpawnerComponent = spawner;
        // These two take part in the level restore, after which the same vase can be broken a
        // second time.
        go.AddComponent<RestoreLevelRigidbody>();
        go.AddComponent<RestoreLevelListener>();
        go.SetActive(true);
        return vase;
    }

    [Fact]
    public void A_vase_broken_over_the_floor_spreads_a_puddle_over_its_flow_time_and_a_restore_removes_it()
    {
        using var f = Fixture();
        var material = PuddleMaterial();
        var mask = Texture2D.Solid(Color.White, 4);
        var vase = Vase(new Vector3(1f, 0.5f, 0f), [PuddleTemplate(material, 1f, mask)]);
        f.Host.Step(2);

        vase.HitBy(f.Cat);
        // Read right after the hit with no frame in between: the puddle is spawned inside HitBy.
        var puddle = vase.SpawnedSpill!;
        Assert.NotNull(puddle);
        Assert.Same(f.Controller.TemporaryObjectContainer, puddle.Transform.Parent);
        // The ray goes straight down from (1, 0.5, 0) and meets the floor at y = 0, so only the
        // height changes.
        Assert.True((puddle.Transform.Position - new Vector3(1f, 0f, 0f)).Magnitude < 1e-3f, puddle.Transform.Position.ToString());
        // Flat on the floor: the puddle's forward axis is the floor's normal; its scale the vase's world scale times two.
        Assert.True((puddle.Transform.Forward - Vector3.Up).Magnitude < 1e-3f, puddle.Transform.Forward.ToString());
        // The vase's scale is doubled: 0.2 becomes 0.4 and 0.3 becomes 0.6. The axes keep their
        // order even though the puddle is turned to lie flat.
        Assert.True((puddle.Transform.LocalScale - new Vector3(0.4f, 0.6f, 0.4f)).Magnitude < 1e-4f);

        var renderer = puddle.meshRenderer!;
        var block = new MaterialPropertyBlock();
        var start = Time.TimeSinceStart;
        f.Host.StepUntil(() => Time.TimeSinceStart - start >= 0.5f, "half the flow time", 120);
        renderer.GetPropertyBlock(block);
        // Half of a 1 s flow time gives a progress of about 0.5; the margin takes up the frames by
        // which the wait can overshoot.
        Assert.InRange(block.GetFloat(WaterSpilling.ProgressId), 0.4f, 0.6f);
        Assert.Equal(puddle.progress, block.GetFloat(WaterSpilling.ProgressId));
        Assert.Same(mask, block.GetTexture(WaterSpilling.MaskId));
        Assert.Equal(0.5f, block.GetFloat(WaterSpilling.CutOffId));
        f.Host.StepUntil(() => puddle.progress >= 1f, "the puddle is full", 120);
        // The shared material is never written or copied.
        Assert.Same(material, renderer.SharedMaterial);
        Assert.Equal(0f, material.GetFloat(WaterSpilling.ProgressId));

        f.Controller.RestoreLevel();
        // No step follows the restore, so the puddle has to be gone when RestoreLevel returns, and
        // the vase must have let go of it.
        Assert.False(puddle.IsAlive());
        Assert.Null(vase.SpawnedSpill);
        vase.HitBy(f.Cat);
        // The second break starts a new puddle at zero and does not carry on from the full one.
        Assert.Equal(0f, vase.SpawnedSpill!.progress);
    }

    /// <summary>
    /// Elapsed time divided by flow time has no value at 0 and runs backwards at -1, so both count
    /// as full by the first frame after the hit.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_flow_time_of_zero_or_less_fills_the_puddle_at_once(float flowTime)
    {
        using var f = Fixture();
        var vase = Vase(new Vector3(0f, 0.5f, 1f), [PuddleTemplate(PuddleMaterial(), flowTime, null)]);
        f.Host.Step(2);
        vase.HitBy(f.Cat);
        f.Host.Step();
        var puddle = vase.SpawnedSpill!;
        Assert.Equal(1f, puddle.progress);
        var block = new MaterialPropertyBlock();
        puddle.meshRenderer!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(WaterSpilling.ProgressId));
        // A null mask is left out of the block altogether, so the lookup reports no texture.
        Assert.False(block.TryGetTexture(WaterSpilling.MaskId, out _));
    }

    /// <summary>
    /// From a height of 0.5 a ray of 0.3 ends 0.2 above the floor. The mask 1 &lt;&lt; 5 leaves out
    /// the floor's layer 0. The last case has the floor in reach but an empty array of templates.
    /// </summary>
    [Theory]
    [InlineData("nothing within reach", 0.3f, 1, 1)]
    [InlineData("the floor on another layer", 1f, 1 << 5, 1)]
    [InlineData("no templates", 1f, 1, 0)]
    public void No_puddle_is_spilled_without_a_surface_below_or_without_templates(string what, float rayDistance, int layerMask, int templates)
    {
        using var f = Fixture();
        var pool = Enumerable.Range(0, templates).Select(_ => PuddleTemplate(PuddleMaterial(), 1f, null)).ToArray();
        var vase = Vase(new Vector3(0f, 0.5f, -1f), pool, rayDistance, layerMask);
        f.Host.Step(2);
        vase.HitBy(f.Cat);
        Assert.True(vase.SpawnedSpill is null, what);
        // Only the debris is left behind.
        Assert.Equal(1, f.Controller.TemporaryObjectContainer.ChildCount);
        // Without templates the floor is still within reach, so a spawn pose may well be found;
        // only the two cases where the ray misses can go on.
        if (templates == 0) return;
        // A failed search still assigns both out values, zero and identity, so a caller must go by
        // the returned bool and not by the pose.
        Assert.False(vase.waterSpillingSpawnerComponent!.TryGetSpawnPose(out var position, out var rotation), what);
        Assert.Equal(Vector3.Zero, position);
        Assert.Equal(Quaternion.Identity, rotation);
    }
}

/// <summary>A running tap's surface scrolls while its renderer is on and keeps its place while off.</summary>
public sealed class WaterFlowTests
{
    [Fact]
    public void The_main_texture_scrolls_by_speed_times_time_and_holds_while_the_renderer_is_off()
    {
        using var host = new Pounce.Testing.TestHost();
        // Both are assigned inside the scene builder, which has run by the time LoadScene returns;
        // the null-forgiving reads below rely on that.
        WaterFlowView? view = null;
        Material? shared = null;
        host.LoadScene(b =>
        {
            var go = b.Create("Stream");
            go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = shared = new Material(Shader.Find(EngineShaders.Scrolling));
            view = go.AddComponent<WaterFlowView>();
            view.highlightRenderer = renderer;
            view.offsetSpeed = new Vector2(0f, 2f);
        });
        host.Step();
        var renderer = view!.highlightRenderer!;
        // The material is read from the renderer after the first step, when it is already the
        // view's own copy. Its offset need not be zero by then, so the test compares differences:
        // 0.5 s would add 1.0 at a speed of 2.
        var start = renderer.SharedMaterial!.MainTextureOffset.Y;
        var t0 = Time.TimeSinceStart;
        host.Step(30);
        Assert.Equal((Time.TimeSinceStart - t0) * 2f, renderer.SharedMaterial!.MainTextureOffset.Y - start, 3);
        Assert.Equal(Vector2.Zero, shared!.MainTextureOffset);

        renderer.Enabled = false;
        var held = renderer.SharedMaterial.MainTextureOffset;
        host.Step(10);
        Assert.Equal(held, renderer.SharedMaterial.MainTextureOffset);
        renderer.Enabled = true;
        host.Step(10);
        Assert.True(renderer.SharedMaterial.MainTextureOffset.Y > held.Y);
    }
}
