/*
 * Sets the shadow settings, steps a small scene and reads what the null backend was told: the
 * settings in force, the casters, the receivers and the ordinary draws. Shadows must be called
 * before the step, since the frame takes the settings from static QualitySettings. Those outlive a
 * test, so the constructor's field initialisers save them and Dispose puts them back.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

/// <summary>What the frame tells the backend about the directional light's shadow map.</summary>
public sealed class ShadowFrameTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so these three hold the values found once the
    /// host exists.
    /// </summary>
    private readonly ShadowQuality _oldShadows = QualitySettings.Shadows;
    private readonly ShadowResolution _oldResolution = QualitySettings.ShadowResolution;
    private readonly float _oldDistance = QualitySettings.ShadowDistance;

    public void Dispose()
    {
        QualitySettings.Shadows = _oldShadows;
        QualitySettings.ShadowResolution = _oldResolution;
        QualitySettings.ShadowDistance = _oldDistance;
        _host.Dispose();
    }

    private NullRenderBackend Backend => _host.Host.RenderBackend;

    private static void Shadows(ShadowQuality quality, ShadowResolution resolution = ShadowResolution.Medium, float distance = 20f)
    {
        QualitySettings.Shadows = quality;
        QualitySettings.ShadowResolution = resolution;
        QualitySettings.ShadowDistance = distance;
    }

    private static void MakeCamera()
    {
        var go = new GameObject("camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 3, -10);
        go.Transform.LookAt(Vector3.Zero);
        go.AddComponent<Camera>();
    }

    private static MeshRenderer Prop(string name, Vector3 position, ShadowCastingMode casting = ShadowCastingMode.On,
        bool receive = true, BlendMode blend = BlendMode.Opaque)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name, Color.Gray) { Blend = blend };
        r.ShadowCastingMode = casting;
        r.ReceiveShadows = receive;
        return r;
    }

    /// <summary>
    /// Sorted, so that the tests do not depend on the order in which renderers are queued.
    /// </summary>
    private static string[] Names(List<Renderer?> renderers) => renderers.Select(r => r!.Name).Order().ToArray();

    /// <summary>
    /// A distance of 0 turns shadows off just as Disable does. In both cases the backend sees
    /// Disable and distance 0, even where 30 was set, while the resolution is passed on unchanged.
    /// </summary>
    [Theory]
    [InlineData(ShadowQuality.HardOnly, ShadowResolution.Low, 12f, ShadowQuality.HardOnly, 12f)]
    [InlineData(ShadowQuality.All, ShadowResolution.VeryHigh, 40f, ShadowQuality.All, 40f)]
    [InlineData(ShadowQuality.Disable, ShadowResolution.High, 30f, ShadowQuality.Disable, 0f)]
    [InlineData(ShadowQuality.All, ShadowResolution.High, 0f, ShadowQuality.Disable, 0f)]
    public void The_frame_carries_the_shadow_settings(ShadowQuality quality, ShadowResolution resolution, float distance,
        ShadowQuality expected, float expectedDistance)
    {
        Shadows(quality, resolution, distance);
        MakeCamera();
        Prop("box", Vector3.Zero);
        _host.Step();

        Assert.Equal((expected, resolution, expectedDistance), Backend.LastShadows);
        Assert.Equal(expected == ShadowQuality.Disable ? [] : ["box"], Names(Backend.LastShadowCasters));
    }

    [Fact]
    public void Casters_and_receivers_follow_the_renderer_flags()
    {
        Shadows(ShadowQuality.All);
        MakeCamera();
        Prop("floor", Vector3.Zero);
        Prop("no cast", new Vector3(2, 0, 0), ShadowCastingMode.Off);
        Prop("two sided", new Vector3(-2, 0, 0), ShadowCastingMode.TwoSided, receive: false);
        Prop("only shadow", new Vector3(0, 0, 2), ShadowCastingMode.ShadowsOnly);
        Prop("glass", new Vector3(0, 1, 0), blend: BlendMode.Transparent);
        // Out of view but near enough for its shadow to fall into it; and one far out of reach.
        Prop("behind", new Vector3(0, 3, -14));
        // This one is 70 units behind the camera, against a shadow distance of 20.
        Prop("far behind", new Vector3(0, 3, -80));
        _host.Step();

        // "glass" is missing from both lists although its flags allow casting and receiving,
        // because its material is transparent.
        Assert.Equal(["behind", "floor", "only shadow", "two sided"], Names(Backend.LastShadowCasters));
        // "two sided" has receiving switched off, "only shadow" is never in the picture to receive
        // anything, and "behind" is out of view.
        Assert.Equal(["floor", "no cast"], Names(Backend.LastShadowReceivers));
        // A shadows-only renderer is in the map and nowhere in the picture; the out-of-view ones are culled.
        Assert.Equal(["floor", "glass", "no cast", "two sided"], Backend.LastDraws.Select(d => d.Renderer!.Name).Order().ToArray());
        // These are the two behind the camera; the shadows-only renderer is absent from the draws
        // but not counted as culled.
        Assert.Equal(2, Backend.LastCulled);
    }

    [Fact]
    public void Without_shadows_nothing_is_queued_for_the_map_and_shadows_only_renderers_stay_hidden()
    {
        Shadows(ShadowQuality.Disable);
        MakeCamera();
        Prop("floor", Vector3.Zero);
        Prop("only shadow", new Vector3(0, 0, 2), ShadowCastingMode.ShadowsOnly);
        _host.Step();

        Assert.Empty(Backend.LastShadowCasters);
        // A shadows-only renderer does not fall back to being drawn normally when there is no map
        // to put it in.
        Assert.Equal(["floor"], Backend.LastDraws.Select(d => d.Renderer!.Name).ToArray());
    }

    [Fact]
    public void Instanced_calls_cast_unless_their_casting_is_off()
    {
        Shadows(ShadowQuality.HardOnly);
        MakeCamera();
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var material = new Material("grass", Color.Green);
        var matrices = new[] { Matrix4x4.Identity, Matrix4x4.Identity };
        var rendering = _host.Runtime.RequireModule<RenderingModule>();
        rendering.DrawMeshInstanced(mesh, 0, material, matrices, 2);
        rendering.DrawMeshInstanced(mesh, 0, material, matrices, 2, shadows: ShadowCastingMode.Off);
        rendering.DrawMeshInstanced(mesh, 0, material, matrices, 1, shadows: ShadowCastingMode.ShadowsOnly);
        _host.Step();

        // Calls are counted, not instances: the first and the third cast, which makes 2, where
        // their instances would make 3.
        Assert.Equal(2, Backend.LastInstancedShadowCasters);
    }

    [Fact]
    public void A_frame_with_shadow_casters_allocates_nothing_in_steady_state()
    {
        Shadows(ShadowQuality.All);
        MakeCamera();
        // Rows of eight with x from -4 to 3 and z from -12 to 0; number 9 lands at (-3, 0, -9).
        // The first row is behind the camera and every fifth prop only casts, so drawn, culled and
        // shadow-only renderers are all in the mix.
        for (var i = 0; i < 40; i++)
            Prop("prop " + i, new Vector3(i % 8 - 4, 0, i / 8 * 3 - 12), i % 5 == 0 ? ShadowCastingMode.ShadowsOnly : ShadowCastingMode.On);
        // Warms up first, so that lists and caches have grown to their lasting size before
        // anything is measured.
        _host.Step(120);
        var allocated = Allocations.FewestOf(() => _host.Step(600));

        // Makes sure the shadow path really ran, as a frame without casters would prove nothing
        // about its allocations.
        Assert.NotEmpty(Backend.LastShadowCasters);
        Assert.Equal(0, allocated);
    }
}
