/*
 * Covers the services around drawing: screen captures, level of detail, texture-shaped particles,
 * blend shapes, post-processing, debug shapes and the frame readout. Most tests build objects in
 * the host's scene, step a frame and read what the null render backend recorded for it, such as
 * LastDraws or LastPostEffects. Others call a component directly, as SelectLevel, Emit and
 * BakeMesh need no frame. Several settings used here are static and outlive a host, so they are
 * put back in Dispose or in a finally block.
 */
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

public sealed class DrawingServicesTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so this runs
    /// between cases. The settings go back to fixed values, and a case that changed the bias or the
    /// maximum level cannot shift the next one.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        QualitySettings.MaximumLODLevel = 0;
        QualitySettings.LodBias = 1f;
        PostProcessing.BloomEnabled = PostProcessing.VignetteEnabled = PostProcessing.ColorGradingEnabled = false;
    }

    private NullRenderBackend Backend => _host.Host.RenderBackend;

    private static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        // The position is set first because the direction to the target depends on it.
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The object and its material share the name, which lets a test pick out a draw by its
    /// renderer's name.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name);
        return r;
    }

    [Fact]
    public void A_screen_capture_writes_the_file_and_completes_once()
    {
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        // The random part keeps test runs that share the temp folder from writing to the same
        // file.
        var path = Path.Combine(Path.GetTempPath(), "pounce-capture-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var op = ScreenCapture.CaptureScreenshotAsync(path);
            var completions = 0;
            op.Completed += _ => completions++;
            _host.StepUntil(() => op.IsDone, "the capture completing");
            // Further frames after completion would expose a callback that fires again.
            _host.Step(3);
            Assert.Equal(1, completions);
            Assert.Equal(OperationStatus.Succeeded, op.Status);
            Assert.Equal(Path.GetFullPath(path), op.Result);
            var png = File.ReadAllBytes(path);
            // A PNG file starts with the byte 0x89 followed by the letters PNG, so two bytes are
            // enough to tell that an image was written.
            Assert.Equal(0x89, png[0]);
            Assert.Equal((byte)'P', png[1]);
            // No temporary file may be left beside the finished one.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_capture_into_an_unwritable_place_fails_with_the_reason()
    {
        // This is a file, and the capture path below uses it as a folder. Nothing can be created
        // under it, whatever rights the test runs with.
        var blocker = Path.GetTempFileName();
        try
        {
            var op = ScreenCapture.CaptureScreenshotAsync(Path.Combine(blocker, "shot.png"));
            _host.StepUntil(() => op.IsDone, "the capture failing");
            // The failure is delivered through the operation after some frames; the call itself
            // does not throw.
            Assert.Equal(OperationStatus.Failed, op.Status);
            Assert.NotNull(op.OperationException);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    /// <summary>
    /// Builds three cubes in one place and a group that chooses between them. With a size of 1, the
    /// share of the screen height is 1 / (2 x distance x tan(half the view angle)).
    /// </summary>
    private (LODGroup Group, MeshRenderer[] Levels) LodObject()
    {
        var fine = Cube("fine", Vector3.Zero);
        var mid = Cube("mid", Vector3.Zero);
        var coarse = Cube("coarse", Vector3.Zero);
        var group = new GameObject("lod").AddComponent<LODGroup>();
        // Thresholds run from high to low: the first level from 0.5 up, the second from 0.2, the
        // third from 0.05, and nothing below that.
        group.SetLODs([new LOD(0.5f, [fine]), new LOD(0.2f, [mid]), new LOD(0.05f, [coarse])]);
        group.Size = 1f;
        return (group, [fine, mid, coarse]);
    }

    /// <summary>
    /// The columns are the height, the maximum level and the expected level. A threshold belongs to
    /// its own level, so 0.5 gives 0 and 0.49 gives 1. The maximum level is the finest one allowed:
    /// it lifts 0 to 1, leaves an already coarser 2 alone, and a 5 is held to the last level, 2. A
    /// height of 0.04 stays at -1, meaning no level, whatever the maximum.
    /// </summary>
    public static TheoryData<float, int, int> LodCases => new()
    {
        { 0.6f, 0, 0 },
        { 0.5f, 0, 0 },
        { 0.49f, 0, 1 },
        { 0.2f, 0, 1 },
        { 0.1f, 0, 2 },
        { 0.04f, 0, -1 },
        { 0.6f, 1, 1 },
        { 0.6f, 5, 2 },
        { 0.1f, 1, 2 },
        { 0.04f, 2, -1 },
    };

    [Theory]
    [MemberData(nameof(LodCases))]
    public void The_level_follows_the_screen_height_thresholds_and_the_maximum_level(float height, int maximumLevel, int expected)
    {
        var (group, _) = LodObject();
        QualitySettings.MaximumLODLevel = maximumLevel;
        Assert.Equal(expected, group.SelectLevel(height));
    }

    [Fact]
    public void Only_the_chosen_levels_renderers_draw_and_the_bias_moves_the_switch()
    {
        var (group, levels) = LodObject();
        // At distance 1.5 and a half angle of 30 degrees the height is 1 / (2 x 1.5 x 0.577),
        // about 0.58. That is above 0.5, so the finest level is due.
        var camera = MakeCamera(new Vector3(0, 0, -1.5f), Vector3.Zero);
        _host.Step();
        Assert.Equal(0, group.CurrentLOD);
        Assert.Equal(["fine"], Backend.LastDraws.Select(d => d.Renderer!.Name).ToArray());

        // About a fifth of the screen high at this distance: the middle level.
        camera.Transform.Position = new Vector3(0, 0, -1f / (2f * 0.2f * MathF.Tan(30f * Mathf.Deg2Rad)) + 0.1f);
        // The height 0.2 belongs to a distance of about 4.33. Moving 0.1 closer gives about 0.205,
        // just inside the middle level, so rounding cannot tip it into the coarse one.
        _host.Step();
        Assert.Equal(1, group.CurrentLOD);
        Assert.Equal(["mid"], Backend.LastDraws.Select(d => d.Renderer!.Name).ToArray());
        // A bias of 3 makes the object count as three times as high, about 0.61, which passes the
        // 0.5 threshold without the camera moving.
        QualitySettings.LodBias = 3f;
        _host.Step();
        Assert.Equal(0, group.CurrentLOD);

        group.Enabled = false;
        _host.Step();
        // A disabled group no longer holds back its renderers, so all three cubes are drawn.
        Assert.Equal(3, Backend.LastDraws.Count);
        // Thresholds that rise from 0.1 to 0.5 break the high-to-low order and are refused.
        Assert.Throws<ArgumentException>(() => group.SetLODs([new LOD(0.1f, [levels[0]]), new LOD(0.5f, [levels[1]])]));
    }

    [Fact]
    public void Texture_shape_emission_starts_only_on_opaque_pixels_in_their_colour()
    {
        // A 4 x 4 sprite with two opaque pixels: red at (0, 0) and blue at (3, 2); the rest see-through.
        var sprite = new Texture2D(4, 4);
        sprite.SetPixel(0, 0, Color.Red);
        sprite.SetPixel(3, 2, Color.Blue);
        // A faint pixel, not an empty one: an alpha of 0.2 must still count as see-through.
        sprite.SetPixel(1, 1, new Color(1, 1, 1, 0.2f));
        sprite.Apply();
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // Only the explicit Emit calls may create particles, or the counts below would not hold.
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Texture;
        ps.ShapeTexture = sprite;
        // Four units for four pixels makes one pixel one unit wide, with the sprite centred on the
        // object and reaching from -2 to 2.
        ps.ShapeTextureSize = new Vector2(4, 4);
        // Without speed the particles stay where they started, so a position read later is still
        // the starting point.
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.MaxParticles = 400;
        ps.Emit(400);

        var particles = new ParticleState[400];
        var n = ps.GetParticles(particles);
        Assert.Equal(400, n);
        int red = 0, blue = 0;
        for (var i = 0; i < n; i++)
        {
            var p = particles[i];
            // Adding 2 moves the sprite's corner to 0, and rounding down gives the pixel. An x of
            // 1.4 becomes 3.4 and so pixel 3.
            var x = (int)MathF.Floor(p.Position.X + 2f);
            var y = (int)MathF.Floor(p.Position.Y + 2f);
            if (x == 0 && y == 0 && p.Color == Color.Red) red++;
            else if (x == 3 && y == 2 && p.Color == Color.Blue) blue++;
            else Assert.Fail($"A particle started at {p.Position} in {p.Color}, off the opaque pixels.");
        }
        // An even choice between the two pixels gives about 200 each. Asking for more than 100
        // leaves wide room for chance and still catches a choice that favours one pixel.
        Assert.True(red > 100 && blue > 100, $"{red} red, {blue} blue");

        // Nothing opaque: nothing is emitted.
        ps.Clear();
        ps.ShapeTexture = new Texture2D(2, 2);
        ps.Emit(10);
        Assert.Equal(0, ps.GetParticles(particles));
    }

    /// <summary>
    /// The weight runs from 0 to 100, and the second number is the share of the shape's offsets
    /// that it applies.
    /// </summary>
    public static TheoryData<float, float> Weights => new() { { 0f, 0f }, { 50f, 0.5f }, { 100f, 1f } };

    [Theory]
    [MemberData(nameof(Weights))]
    public void A_blend_shape_morphs_the_mesh_by_its_weight(float weight, float along)
    {
        var mesh = new Mesh("face") { Vertices = [Vector3.Zero, Vector3.Right, Vector3.Up] };
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        // The frame holds one offset per vertex, reached in full at weight 100. At 50 the first
        // vertex moves to z = 1 and the third to y = 1.5, while the second has no offset and
        // stays.
        mesh.AddBlendShapeFrame("smile", 100f, [new Vector3(0, 0, 2), Vector3.Zero, new Vector3(0, 1, 0)]);
        var go = new GameObject("head");
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.SharedMaterial = new Material();
        skin.SetBlendShapeWeight(0, weight);

        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(new Vector3(0, 0, 2f * along), baked.Vertices[0]);
        Assert.Equal(Vector3.Right, baked.Vertices[1]);
        Assert.Equal(new Vector3(0, 1f + along, 0), baked.Vertices[2]);
        Assert.Equal(weight, skin.GetBlendShapeWeight(0));
        // Baking writes into the mesh it is given; the shared source must keep its vertices.
        Assert.Equal([Vector3.Zero, Vector3.Right, Vector3.Up], mesh.Vertices);
    }

    [Fact]
    public void Without_blend_shapes_the_weight_is_only_stored_and_the_mesh_is_drawn_as_it_is()
    {
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var go = new GameObject("body");
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        skin.SharedMaterial = new Material("body");
        // The cube has no shape 0, yet the call must neither throw nor lose the value.
        skin.SetBlendShapeWeight(0, 80f);
        _host.Step();
        Assert.Equal(80f, skin.GetBlendShapeWeight(0));
        Assert.Contains(Backend.LastDraws, d => d.Renderer == skin);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(PrimitiveMeshes.Get(PrimitiveType.Cube).Vertices, baked.Vertices);
    }

    [Fact]
    public void Each_post_processing_stack_on_the_camera_sets_the_effects_drawn()
    {
        var camera = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var profile = new PostProcessingProfile();
        profile.Bloom.Enabled = true;
        profile.ColorGrading.Enabled = true;
        var behaviour = camera.GameObject.AddComponent<PostProcessingBehaviour>();
        behaviour.Profile = profile;
        _host.Step();
        // The three flags stand for bloom, vignette and colour grading, in that order.
        Assert.Equal((true, false, true), Backend.LastPostEffects);
        // One frame has been drawn with grading on, and the lookup table was built once for it.
        Assert.Equal(1, profile.ColorGrading.LutVersion);

        // Each kind of stack is switched off before the next is added, so the flags come from one
        // stack at a time.
        behaviour.Enabled = false;
        var lite = camera.GameObject.AddComponent<PostProcessingLite>();
        lite.Settings = new PostProcessingLiteSettings { Vignette = true };
        _host.Step();
        Assert.Equal((false, true, false), Backend.LastPostEffects);

        lite.Enabled = false;
        camera.GameObject.AddComponent<PostProcessLayer>();
        var shared = new PostProcessProfile();
        shared.AddSettings<Vignette>();
        // Present in the profile but inactive, so only the vignette is drawn at first.
        shared.AddSettings<Bloom>().Active = false;
        var volume = new GameObject("volume").AddComponent<PostProcessVolume>();
        volume.SharedProfile = shared;
        _host.Step();
        Assert.Equal((false, true, false), Backend.LastPostEffects);
        // The volume hands out settings of its own, not those in the shared profile. Changing them
        // affects the next frame and leaves other users of the profile alone.
        Assert.True(volume.TryGetSettings<Bloom>(out var bloom));
        bloom.Active = true;
        Assert.False(volume.TryGetSettings<ColorGrading>(out _));
        _host.Step();
        Assert.Equal((true, true, false), Backend.LastPostEffects);
        Assert.True(shared.TryGetSettings<Bloom>(out var sharedBloom));
        Assert.False(sharedBloom.Active); // the asset is left alone
    }

    [Fact]
    public void Debug_shapes_draw_only_while_debug_drawing_is_on()
    {
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var before = DebugDraw.Enabled;
        try
        {
            DebugDraw.Enabled = true;
            DebugDraw.WireSphere(Vector3.Zero, 1f, Color.Green);
            DebugDraw.WireBox(Vector3.Zero, Vector3.One, Color.Red);
            DebugDraw.Sphere(Vector3.Zero, 0.5f, new Color(1, 0, 0, 0.5f));
            DebugDraw.Box(Vector3.One, Vector3.One, new Color(0, 0, 1, 0.5f));
            _host.Step();
            // Only the solid sphere and box have an alpha of 0.5 and are counted here; the two
            // wire shapes are not.
            Assert.Equal(2, Backend.LastTransparentCount);
            Assert.Contains(Backend.LastDraws, d => d.Color == new Color(0, 0, 1, 0.5f));

            DebugDraw.Enabled = false;
            DebugDraw.Sphere(Vector3.Zero, 0.5f, Color.Red);
            _host.Step();
            Assert.Equal(0, Backend.LastTransparentCount);
        }
        finally
        {
            DebugDraw.Enabled = before;
        }
    }

    /// <summary>
    /// The key acts on the press, not while it is held, so it is released and a frame stepped
    /// before a press is meant to count again.
    /// </summary>
    [Fact]
    public void The_frame_readout_toggles_with_its_key_in_development_builds()
    {
        MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        Cube("a", Vector3.Zero);
        var before = DebugDraw.Enabled;
        try
        {
            DebugDraw.Enabled = true;
            _host.Input.Press(FrameStatsReadout.ToggleKey);
            _host.Step();
            _host.Input.Release(FrameStatsReadout.ToggleKey);
            _host.Step(2);
            // Only the start and end of the text are compared because the time between them
            // varies. The one draw counted is the cube.
            Assert.Contains(Backend.LastTexts, t => t.StartsWith("frame ", StringComparison.Ordinal) && t.EndsWith(" ms  draws 1", StringComparison.Ordinal));
            _host.Input.Press(FrameStatsReadout.ToggleKey);
            _host.Step();
            Assert.DoesNotContain(Backend.LastTexts, t => t.StartsWith("frame ", StringComparison.Ordinal));

            DebugDraw.Enabled = false;
            _host.Input.Release(FrameStatsReadout.ToggleKey);
            _host.Step();
            // The readout was hidden by the press before, so this one would show it again if debug
            // drawing were on.
            _host.Input.Press(FrameStatsReadout.ToggleKey);
            _host.Step();
            Assert.DoesNotContain(Backend.LastTexts, t => t.StartsWith("frame ", StringComparison.Ordinal));
        }
        finally
        {
            DebugDraw.Enabled = before;
        }
    }
}
