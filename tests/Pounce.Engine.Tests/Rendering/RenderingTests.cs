/*
 * Builds small scenes, steps the host and reads what the null render backend recorded: draws,
 * instanced calls, culled counts and frames drawn into textures. The recorded lists describe the
 * latest frame, so a test sets up its scene first, steps, and only then looks at Backend.
 * MakeCamera and Prop supply the camera and a cube to look at. Particles are judged by their own
 * counts, while texture encoding and frustum planes are checked directly, without stepping a
 * frame.
 */
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

public sealed class RenderingTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private NullRenderBackend Backend => _host.Host.RenderBackend;

    private static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    private static MeshRenderer Prop(string name, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void A_property_block_changes_one_objects_colour_and_not_its_neighbours()
    {
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var shared = new Material("shared", Color.Gray);
        var a = Prop("a", new Vector3(-1, 0, 0), shared);
        var b = Prop("b", new Vector3(1, 0, 0), shared);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        a.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Blue); // the renderer keeps its own copy
        _host.Step();

        // Keying by name also checks that no object is drawn twice, since a repeated key throws.
        var draws = Backend.LastDraws.ToDictionary(d => d.Renderer!.Name, d => d.Color);
        Assert.Equal(Color.Red, draws["a"]);
        Assert.Equal(Color.Gray, draws["b"]);
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Renderer_material_copies_belong_to_that_renderer_only()
    {
        var shared = new Material("shared", Color.Gray);
        var a = Prop("a", Vector3.Zero, shared);
        var b = Prop("b", Vector3.One, shared);
        // Reading Material gives this renderer a copy of its own and puts it in the shared slot,
        // which is why SharedMaterial below is green for a and still gray for b.
        a.Material!.Color = Color.Green;
        Assert.Equal(Color.Green, a.SharedMaterial!.Color);
        Assert.Equal(Color.Gray, b.SharedMaterial!.Color);
        Assert.NotSame(a.SharedMaterial, b.SharedMaterial);
    }

    [Fact]
    public void Instanced_drawing_of_2500_copies_splits_into_calls_of_1023_1023_and_454()
    {
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        // Each matrix carries its index as x, so a position read back from a call tells which copy
        // it was.
        var matrices = Enumerable.Range(0, 2500).Select(i => Matrix4x4.TRS(new Vector3(i, 0, 0), Quaternion.Identity, Vector3.One)).ToArray();
        // The scratch array holds exactly one full call.
        var scratch = new Matrix4x4[RenderingModule.MaxInstances];
        var mesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        var material = new Material("grass") { EnableInstancing = true };
        var calls = Graphics.DrawMeshInstancedBatched(mesh, 0, material, matrices, scratch, layer: 5);
        _host.Step();

        Assert.Equal(3, calls);
        Assert.Equal(new[] { 1023, 1023, 454 }, Backend.LastInstanced.Select(c => c.Count));
        // The second call starts at copy 1023, right after 0 to 1022, and the third ends at copy
        // 2499, so nothing is skipped or repeated at the borders.
        Assert.Equal(new Vector3(1023, 0, 0), Backend.LastInstanced[1].First.GetPosition());
        Assert.Equal(new Vector3(2499, 0, 0), Backend.LastInstanced[2].Last.GetPosition());
        Assert.All(Backend.LastInstanced, c => Assert.Equal(5, c.Layer));
        // A single call does not split itself: 1024 is one over the limit and throws. The empty
        // list after the next step shows that the refused call left nothing queued.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(mesh, 0, material, matrices, 1024));
        // Calls last one frame.
        _host.Step();
        Assert.Empty(Backend.LastInstanced);
    }

    [Fact]
    public void Objects_outside_the_view_or_beyond_their_layers_distance_are_not_drawn()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var m = new Material();
        Prop("ahead", new Vector3(0, 0, 10), m);
        Prop("behind", new Vector3(0, 0, -10), m);
        var far = Prop("far", new Vector3(0, 0, 50), m);
        far.GameObject.Layer = 3;
        // One entry per layer. Those left at 0 set no limit: "ahead" is on layer 0, ten units
        // away, and is still drawn.
        var distances = new float[32];
        distances[3] = 30f;
        camera.LayerCullDistances = distances;
        _host.Step();

        Assert.Equal(new[] { "ahead" }, Backend.LastDraws.Select(d => d.Renderer!.Name));
        // One is culled for lying behind the camera, the other because 50 is beyond its layer's
        // 30.
        Assert.Equal(2, Backend.LastCulled);
    }

    /// <summary>
    /// Keeps the callbacks in the order they came, so that a repeated one shows up as well as a
    /// missing one.
    /// </summary>
    private sealed class VisibilityProbe : Behaviour, IVisibilityHandler
    {
        public List<string> Events = new();
        public void OnBecameVisible() => Events.Add("visible");
        public void OnBecameInvisible() => Events.Add("invisible");
    }

    [Fact]
    public void Visibility_callbacks_fire_when_a_renderer_enters_and_leaves_the_view()
    {
        MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        var prop = Prop("p", new Vector3(0, 0, 10), new Material());
        var probe = prop.GameObject.AddComponent<VisibilityProbe>();
        _host.Step(2);
        Assert.True(prop.IsVisible);
        prop.Transform.Position = new Vector3(0, 0, -10);
        _host.Step(2);
        Assert.False(prop.IsVisible);
        // Two steps are run in each place, yet each event appears once: the callbacks mark a
        // change, not a frame spent in or out of view.
        Assert.Equal(new[] { "visible", "invisible" }, probe.Events);
    }

    [Fact]
    public void A_camera_with_a_render_texture_draws_into_it_before_the_scene_camera()
    {
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var rt = new RenderTexture(256, 256);
        // This camera carries the MainCamera tag too; its target texture is what keeps it from
        // becoming the screen's camera.
        var tvCamera = MakeCamera(new Vector3(0, 5, 0), Vector3.Zero);
        tvCamera.TargetTexture = rt;
        Prop("p", Vector3.Zero, new Material());
        _host.Step();

        var frame = Assert.Single(Backend.TextureFrames);
        Assert.Same(tvCamera, frame.Camera);
        Assert.Same(rt, frame.Target);
        Assert.Equal(1, frame.Items);
        Assert.Equal(1, rt.FramesDrawn);
        // The screen is drawn by the other camera.
        Assert.NotSame(tvCamera, Backend.LastCamera);
        // A material can show what the texture camera saw.
        var screen = new Material("tv") { MainTexture = rt };
        Assert.Same(rt, screen.MainTexture);
    }

    [Fact]
    public void A_particle_burst_emits_its_count_and_the_particles_live_out_after_stop()
    {
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var go = new GameObject("fx");
        // The object stays inactive while it is set up, so the system cannot start with its
        // default settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // With no steady rate, the burst is the only source and the count must be exactly 30.
        ps.RateOverTime = 0;
        ps.StartLifetime = 0.5f;
        ps.Looping = false;
        ps.Bursts.Add(new ParticleBurst { Time = 0f, Count = 30 });
        go.SetActive(true);
        ps.Play();
        _host.Step();
        Assert.Equal(30, ps.ParticleCount);
        ps.Stop();
        // Stop ends emission but leaves living particles alone, so the system counts as alive
        // until the last one has gone.
        Assert.True(ps.IsAlive());
        // These steps have to outlast the 0.5 s lifetime, which needs a step of about 0.0125 s or
        // more.
        _host.Step(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void The_particle_budget_scales_emission_down()
    {
        // The budget is a static setting that other tests read, so it is put back even when the
        // assertion fails.
        var old = QualitySettings.ParticleBudget;
        try
        {
            QualitySettings.ParticleBudget = 0;
            var go = new GameObject("fx");
            var ps = go.AddComponent<ParticleSystem>();
            ps.RateOverTime = 500;
            _host.Step(10);
            _host.Step(10);
            Assert.Equal(0, ps.ParticleCount);
        }
        finally
        {
            QualitySettings.ParticleBudget = old;
        }
    }

    [Fact]
    public void Textures_round_trip_through_png()
    {
        var t = new Texture2D(3, 2);
        // The two marked pixels sit in opposite corners, so a flipped row or column would be
        // noticed.
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        var bytes = t.EncodeToPNG();
        var back = TextureFiles.LoadFromBytes(bytes);
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        Assert.Equal((Color32)Color.Red, (Color32)back.GetPixel(0, 0));
        // Half of 255 is 127.5, and either way of rounding it is accepted.
        Assert.InRange(((Color32)back.GetPixel(2, 1)).A, 127, 128);
        Assert.NotEmpty(t.EncodeToJPG(80));
    }

    [Fact]
    public void Exr_files_hold_every_pixel_as_half_floats_top_row_first()
    {
        var t = new Texture2D(3, 2) { Name = "Shot" };
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        using var r = new BinaryReader(new MemoryStream(t.EncodeToEXR()));
        // An EXR file opens with this magic number, followed by format version 2.
        Assert.Equal(20000630, r.ReadInt32());
        Assert.Equal(2, r.ReadInt32());
        // Reads a string up to its zero byte and consumes that byte; an empty string results when
        // the zero comes at once.
        string Name()
        {
            var b = new List<byte>();
            for (var c = r.ReadByte(); c != 0; c = r.ReadByte()) b.Add(c);
            return System.Text.Encoding.ASCII.GetString(b.ToArray());
        }
        var attributes = new Dictionary<string, byte[]>();
        // The header is a run of attributes, each a name, a type, a byte count and the data. An
        // empty name ends it, and the row offsets follow directly.
        for (var name = Name(); name.Length > 0; name = Name())
        {
            // The type name is read only to move past it.
            Name();
            attributes[name] = r.ReadBytes(r.ReadInt32());
        }
        Assert.Equal([0], attributes["compression"]);
        // The window is given as smallest x and y, then largest x and y, both inclusive, so 3 × 2
        // pixels read 0, 0, 2, 1.
        Assert.Equal(new[] { 0, 0, 2, 1 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt32(attributes["dataWindow"], i * 4)));
        Assert.Equal("A\0", System.Text.Encoding.ASCII.GetString(attributes["channels"], 0, 2));
        // Without compression each row is a block of its own, so two rows have two offsets.
        var offsets = new[] { r.ReadInt64(), r.ReadInt64() };
        var rows = new float[2][];
        foreach (var offset in offsets)
        {
            r.BaseStream.Position = offset;
            var y = r.ReadInt32();
            // A block holds its row number, its size and its data: 3 pixels × 4 channels × 2 bytes
            // = 24.
            Assert.Equal(3 * 4 * 2, r.ReadInt32());
            rows[y] = Enumerable.Range(0, 12).Select(_ => (float)r.ReadHalf()).ToArray();
        }
        // Channels A, B, G, R one after the other; file row 0 is the texture's top row (y = 1).
        Assert.Equal(0.5f, rows[0][2], 2); // A of (2, 1)
        Assert.Equal(1f, rows[0][5], 2); // B of (2, 1)
        Assert.Equal(1f, rows[1][9], 2); // R of (0, 0)
        Assert.Equal(0f, rows[1][6], 2); // G of (0, 0)
    }

    [Fact]
    public void Frustum_planes_keep_boxes_in_front_and_drop_those_behind()
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(0, 0, 1));
        // The caller provides the array, one slot for each of the six sides of the view.
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(camera, planes);
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 5), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, -5), Vector3.One)));
        // This box is ahead of the camera but past its default far plane; the next is near enough
        // but far off to the side.
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 2000), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(100, 0, 5), Vector3.One)));
        // A box straddling a plane counts as inside.
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, 0.3f), Vector3.One)));
    }
}
