/*
 * Places a projector above a box floor, steps the host and reads back whether a decal is drawn,
 * where it lies and how large it is. Floor and Projector build the two objects, and the host's
 * frame steps do the work between them, so a setting shows in IsDrawn only after a step. The floor
 * has a collider but no renderer, so the decal is found through physics, not through drawn meshes.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

/// <summary>The projector's decal: laid on the surface below, sized from the projector, skipped out of reach.</summary>
public sealed class ProjectorTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box is one unit high and centred half a unit lower, which puts its top face at y:
    /// Floor(0) spans -1 to 0.
    /// </summary>
    private static void Floor(float y, int layer = 0, bool trigger = false)
    {
        var floor = new GameObject("floor") { Layer = layer };
        floor.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        floor.AddComponent<BoxCollider>().IsTrigger = trigger;
    }

    /// <summary>
    /// The object is not turned, yet the tests expect the decal straight below it.
    /// </summary>
    private static Projector Projector(Vector3 at, float size = 0.4f, float aspect = 1f, float far = 3f)
    {
        var go = new GameObject("shadow");
        go.Transform.Position = at;
        var p = go.AddComponent<Projector>();
        p.Material = new Material(Shader.Find(EngineShaders.Decal));
        p.Orthographic = true;
        p.OrthographicSize = size;
        p.AspectRatio = aspect;
        p.FarClipPlane = far;
        return p;
    }

    [Fact]
    public void The_decal_lies_on_the_floor_below_sized_twice_the_orthographic_size_by_the_aspect_ratio()
    {
        Floor(0f);
        var camera = new GameObject("camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 3f, -4f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        var p = Projector(new Vector3(1f, 1f, 2f), size: 0.4f, aspect: 0.5f);
        _host.Step(3);

        Assert.True(p.IsDrawn);
        var decal = p.DecalTransform!;
        Assert.True((decal.Position - new Vector3(1f, 0f, 2f)).Magnitude < 0.01f, decal.Position.ToString());
        // Width is 2 × 0.4 × 0.5 = 0.4 and depth is 2 × 0.4 = 0.8; the aspect ratio touches only
        // the width.
        Assert.Equal(new Vector3(0.4f, 1f, 0.8f), decal.LocalScale);
        Assert.True(Vector3.Dot(decal.Up, Vector3.Up) > 0.999f);
        Assert.Contains(_host.Host.RenderBackend.LastDraws, d => d.Renderer is { } r && r.Transform == decal);
    }

    /// <summary>
    /// The floor's top is at 0, so height is also the distance to it: 1.5 is within the far plane
    /// of 3, 4 is not. The ignore value is a bit mask, so 1 &lt;&lt; 6 hides a floor on layer 6 and
    /// 1 &lt;&lt; 5 does not.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3f, 0, false, 0, true)]
    [InlineData(1.5f, 3f, 6, false, 1 << 6, false)]
    [InlineData(1.5f, 3f, 6, false, 1 << 5, true)]
    [InlineData(1.5f, 3f, 0, true, 0, false)]
    [InlineData(4f, 3f, 0, false, 0, false)]
    public void Triggers_ignored_layers_and_floors_beyond_the_far_plane_get_no_decal(float height, float far, int floorLayer, bool trigger, int ignore, bool drawn)
    {
        Floor(0f, floorLayer, trigger);
        var p = Projector(new Vector3(0f, height, 0f), far: far);
        p.IgnoreLayers = ignore;
        _host.Step(2);
        Assert.Equal(drawn, p.IsDrawn);
    }

    [Fact]
    public void A_switched_off_projector_hides_its_decal_and_a_destroyed_one_takes_it_away()
    {
        Floor(0f);
        var p = Projector(new Vector3(0f, 1f, 0f));
        _host.Step(2);
        // Held on to now, so that its fate can still be checked once the projector is gone.
        var decal = p.DecalTransform!.GameObject;
        p.Enabled = false;
        _host.Step();
        Assert.False(p.IsDrawn);
        p.Enabled = true;
        _host.Step();
        Assert.True(p.IsDrawn);
        EngineObject.Destroy(p.GameObject);
        _host.Step();
        Assert.False(decal.IsAlive());
    }
}
