/*
 * Builds a test page that shows the engine's shaders on simple shapes, with textures computed in
 * code instead of loaded. ShaderDemoScene.Build sets fog and light, places the objects through
 * Station, FloorPatch and Panel, and registers their captions with one shared ShaderDemoLabels.
 * Small behaviours then animate the result each frame by writing shader values or moving objects.
 * Where a behaviour drives a material, Build gives it the same material that the object draws
 * with, or the behaviour fetches it from its own renderer, so the change shows on screen.
 */
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// Every engine shader side by side on a lit floor, each named under it: standard, unlit, highlight,
/// mask, spreading puddle, flowing water, blob decal, slice cap and a shader that does not compile
/// (drawn as standard), a patch of instanced grass that bends away from a rolling ball, and two UI
/// panels with the radial mask and panning shaders.
/// </summary>
public sealed class ShaderDemoScene : ISceneDefinition
{
    public const string Key = "ShaderDemo";

    public void Build(SceneBuilder builder)
    {
        // These settings are static and not tied to an object built here. The fog is linear from
        // 14 to 40 units, so a surface 27 units from the camera is half fogged.
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 14f;
        RenderSettings.FogEndDistance = 40f;
        RenderSettings.FogColor = new Color(0.72f, 0.78f, 0.86f);
        RenderSettings.AmbientLight = new Color(0.42f, 0.42f, 0.48f);

        var sun = builder.Create("Sun");
        sun.AddComponent<Light>().Intensity = 0.75f;
        sun.Transform.Rotation = Quaternion.Euler(55f, -30f, 0f);

        var checker = Checker(64, 8, new Color(0.92f, 0.9f, 0.85f), new Color(0.55f, 0.5f, 0.45f));
        var floor = new Material("Floor", Color.White) { MainTexture = checker };
        floor.MainTextureScale = new Vector2(6f, 6f);
        // The slab is 0.1 thick and centred at -0.05, which puts its top at y = 0. The heights of
        // the stations, patches, grass and captions all count from that level.
        builder.CreateShape("Floor", PrimitiveType.Cube, new Vector3(0, -0.05f, 2.5f), new Vector3(16, 0.1f, 11), floor);
        var labels = builder.Create("Labels").AddComponent<ShaderDemoLabels>();

        // Back row: objects.
        var standard = new Material("Standard", new Color(0.9f, 0.55f, 0.35f)) { MainTexture = checker };
        // The checker has 8 cells across, each 0.125 of the texture wide, so 0.0625 shifts the
        // pattern by half a cell.
        standard.MainTextureOffset = new Vector2(0.0625f, 0f);
        Station(builder, labels, "Standard", PrimitiveType.Cube, -6.3f, standard);

        var unlit = new Material(Shader.Unlit) { Name = "Unlit", Color = new Color(0.3f, 0.75f, 0.95f) };
        Station(builder, labels, "Unlit", PrimitiveType.Sphere, -3.8f, unlit);

        var highlight = new Material(Shader.Highlight) { Name = "Highlight", Color = new Color(0.25f, 0.55f, 0.35f) };
        Station(builder, labels, "Highlight", PrimitiveType.Cylinder, -1.2f, highlight).AddComponent<PulsingHighlight>().Glow = new Color(1f, 0.85f, 0.2f);

        var mask = new Material(Shader.Find(EngineShaders.Mask)) { Name = "Mask", Color = new Color(0.95f, 0.35f, 0.5f), MainTexture = checker };
        // The stripes alternate between opaque white and transparent black. The cut-off of 0.5
        // below falls between the two, so it separates them cleanly.
        mask.SetTexture("_Mask", Stripes(64, 4));
        mask.SetFloat("_CutOff", 0.5f);
        var masked = Station(builder, labels, "Mask", PrimitiveType.Sphere, 1.2f, mask);
        // Moves the "_Mask" texture set above, so the cut-out stripes travel over the sphere while
        // its checker texture stays in place.
        masked.AddComponent<TextureOffsetScroller>().Speed = new Vector2(0f, 0.15f);

        var body = new Material("Loaf", new Color(0.75f, 0.5f, 0.25f));
        var cut = Station(builder, labels, "SliceCap", PrimitiveType.Cube, 3.8f, body);
        var cap = new Material(Shader.Find(EngineShaders.SliceCap)) { Name = "Cap", Color = new Color(0.98f, 0.9f, 0.7f) };
        // The cube's face lies at -0.5 in its own space. The extra 0.001 keeps the cap just in
        // front of it, since two surfaces at the same depth would flicker.
        var capFace = builder.CreateShape("Cap", PrimitiveType.Quad, new Vector3(0, 0, -0.501f), Vector3.One, cap, parent: cut.Transform);
        capFace.Transform.LocalRotation = Quaternion.Euler(0, 0, 0);

        // The undeclared name undefinedValue is what makes the fragment source fail to compile.
        // Declaring it would take away the one case here that shows the fallback.
        var broken = Shader.Declare(new ShaderDeclaration
        {
            Name = "Demo/Broken",
            Vertex = EngineShaders.SceneVertex,
            Fragment = "#version 330\nuniform vec4 _Color;\nout vec4 finalColor;\nvoid main() { finalColor = _Color * undefinedValue; }\n",
            Properties = [ShaderProperty.Color("_Color", Color.White)],
        });
        Station(builder, labels, "Broken\n(as Standard)", PrimitiveType.Cube, 6.3f, new Material(broken) { Name = "Broken", Color = new Color(0.6f, 0.6f, 0.85f) });

        // Front row: surfaces.
        var puddle = new Material(Shader.Find(EngineShaders.Progress)) { Name = "Puddle", Color = new Color(0.35f, 0.55f, 0.8f) };
        puddle.SetTexture("_Mask", RadialNoise(64, 7));
        puddle.SetFloat("_Glossiness", 0.9f);
        var spill = FloorPatch(builder, labels, "Progress (puddle)", -5.2f, puddle, 2.4f);
        // Drives the spread from 0.15 to 0.95 through a property block, so the puddle material
        // itself keeps its values.
        spill.AddComponent<ProgressPulse>();

        var water = new Material(Shader.Find(EngineShaders.Scrolling)) { Name = "Water", Color = new Color(0.55f, 0.8f, 1f), MainTexture = Ripples(64) };
        water.SetVector("_ScrollSpeed", new Vector4(0.05f, 0.35f, 0, 0));
        water.MainTextureScale = new Vector2(1f, 2f);
        // Replaces the square scale that FloorPatch gave, 0.24 by 0.24, with a strip 1.4 units
        // wide and 2.4 long.
        FloorPatch(builder, labels, "Scrolling (water)", -2.2f, water, 2.4f).Transform.LocalScale = new Vector3(0.14f, 1f, 0.24f);

        var ballMaterial = new Material("Ball", new Color(0.85f, 0.25f, 0.2f));
        var decalBall = builder.CreateShape("Decal Ball", PrimitiveType.Sphere, new Vector3(0.8f, 0.75f, 0f), Vector3.One * 0.45f, ballMaterial);
        // The ball casts no shadow of its own and the decal patch below receives none, so the dark
        // spot under the ball comes from the decal shader alone.
        decalBall.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        decalBall.AddComponent<Bobbing>();
        var decal = new Material(Shader.Find(EngineShaders.Decal)) { Name = "Blob" };
        FloorPatch(builder, labels, "Decal (blob)", 0.8f, decal, 1.2f).GetComponent<MeshRenderer>()!.ReceiveShadows = false;

        var grass = builder.Create("Grass");
        grass.Transform.Position = new Vector3(4.6f, 0f, 0f);
        var field = grass.AddComponent<GrassField>();
        // Instancing has to be on because GrassField draws its blades with DrawMeshInstanced, many
        // per call.
        field.Material = new Material(Shader.Find(EngineShaders.Grass)) { Name = "Grass", EnableInstancing = true };
        field.Material.SetFloat("_CameraDistanceOffset", 10f);
        field.Material.SetFloat("_CameraDistanceFalloff", 2.5f);
        // This position is only a start: GrassField.Update moves the ball each frame. The height
        // of 0.25 is the ball's radius, so it rests on the floor.
        field.Ball = builder.CreateShape("Player Ball", PrimitiveType.Sphere, new Vector3(4.6f, 0.25f, 0f), Vector3.One * 0.5f, new Material("Player", new Color(0.95f, 0.8f, 0.2f))).Transform;
        labels.Add("Grass (instanced, bends, fades)", new Vector3(4.6f, 0f, -1.5f));

        // Particles fed from a sprite: they start on its opaque pixels, in their colours.
        var spriteFx = builder.Create("Sprite Particles");
        spriteFx.Transform.Position = new Vector3(-2.5f, 2.6f, 6.2f);
        var fountain = spriteFx.AddComponent<ParticleSystem>();
        fountain.Shape = ParticleShape.Texture;
        fountain.ShapeTexture = PawPrint(32);
        fountain.ShapeTextureSize = new Vector2(1.6f, 1.6f);
        // At 400 particles a second, each living 2.5 seconds, about 1000 are alive at once. That
        // stays under the limit of 1200; raise the limit too if rate or lifetime grows.
        fountain.RateOverTime = 400f;
        fountain.MaxParticles = 1200;
        fountain.StartLifetime = 2.5f;
        fountain.StartSpeed = 0.05f;
        fountain.StartSize = 0.07f;
        fountain.EndColor = new Color(1f, 1f, 1f, 0.2f);
        labels.Add("Particles from a sprite", new Vector3(-2.5f, 1.55f, 6.2f));

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        // Takes the fog colour so that fully fogged surfaces melt into the background instead of
        // standing out against it. The fog colour must be set before this line.
        cam.BackgroundColor = RenderSettings.FogColor;
        cam.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(0, 5.2f, -8.5f);
        camera.Transform.LookAt(new Vector3(0, 0.6f, 1.8f));

        // UI shaders on two panels.
        var canvas = builder.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var radial = new Material(Shader.Find(EngineShaders.UiRadialMask)) { Name = "Radial Mask" };
        // The panel image and RadialReveal get the same material object, so the value written each
        // frame reaches what the panel draws. The panning panel below is wired the same way.
        Panel(canvas, "Radial", new Vector2(20, -20), radial, Sunburst(128)).AddComponent<RadialReveal>().Material = radial;
        var panning = new Material(Shader.Find(EngineShaders.UiPanning)) { Name = "Panning" };
        Panel(canvas, "Panning", new Vector2(200, -20), panning, Stripes(64, 6, new Color(0.2f, 0.6f, 1f), new Color(1f, 1f, 1f))).AddComponent<PanningLoop>().Material = panning;
        labels.AddScreen("UI/RadialMask", new Vector2(20, 190));
        labels.AddScreen("UI/Panning", new Vector2(200, 190));
    }

    /// <summary>
    /// Places one shape in the back row and returns it, so that the caller can add behaviours or
    /// children. The centre height of 0.6 leaves a cube of side 1.1 hovering 0.05 above the floor,
    /// and the caption anchor lies one unit nearer to the camera.
    /// </summary>
    private static GameObject Station(SceneBuilder builder, ShaderDemoLabels labels, string label, PrimitiveType type, float x, Material material)
    {
        var go = builder.CreateShape(label, type, new Vector3(x, 0.6f, 4.2f), Vector3.One * 1.1f, material);
        labels.Add(label, new Vector3(x, 0f, 3.2f));
        return go;
    }

    /// <summary>
    /// Lays a flat square of the given side length on the floor. The plane mesh is 10 units wide,
    /// hence the division: a size of 2.4 becomes a scale of 0.24. The height of 0.005 keeps it from
    /// flickering against the floor's top.
    /// </summary>
    private static GameObject FloorPatch(SceneBuilder builder, ShaderDemoLabels labels, string label, float x, Material material, float size)
    {
        var go = builder.CreateShape(label, PrimitiveType.Plane, new Vector3(x, 0.005f, 0f), new Vector3(size / 10f, 1f, size / 10f), material);
        labels.Add(label, new Vector3(x, 0f, -1.5f));
        return go;
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, so a position of (20, -20) means 20 units in
    /// from the left and 20 down from the top.
    /// </summary>
    private static GameObject Panel(GameObject canvas, string name, Vector2 position, Material material, Texture texture)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        go.GetRectTransform().Place(new Vector2(0, 1), position, new Vector2(160, 160), new Vector2(0, 1));
        var image = go.AddComponent<RawImage>();
        image.Texture = texture;
        image.Material = material;
        return go;
    }

    /// <summary>
    /// Integer division turns a pixel into a cell index, and the parity of the two indices added
    /// picks the colour. With size 64 and 8 cells, x = 9 and y = 0 give 72 / 64 = 1, which is odd,
    /// so the pixel gets b. An even cell count lets the texture repeat without a seam.
    /// </summary>
    private static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture2D(size, size, "Checker");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Bands follow x + y, so the stripes run diagonally. With size 64 and count 4 each band covers
    /// 16 steps: x = 20, y = 0 gives 80 / 64 = 1, an off pixel. Use an even count, because one
    /// whole texture further adds count to the index and must not change its parity. Left out, the
    /// colours are white and transparent black.
    /// </summary>
    private static Texture2D Stripes(int size, int count, Color? on = null, Color? off = null)
    {
        var t = new Texture2D(size, size, "Stripes");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x + y) * count / size) % 2 == 0 ? on ?? Color.White : off ?? new Color(0, 0, 0, 0));
        t.Apply();
        return t;
    }

    /// <summary>Bright in the middle, dark at the rim, with a wobbly edge: a puddle spreads along it.</summary>
    private static Texture2D RadialNoise(int size, int seed)
    {
        var t = new Texture2D(size, size, "Puddle Mask");
        // A fixed seed gives the same puddle outline on every run.
        var random = new Random(seed);
        var wobble = new float[8];
        for (var i = 0; i < wobble.Length; i++) wobble[i] = (float)random.NextDouble();
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var angle = MathF.Atan2(dy, dx);
                // The rim distance varies between 0.55 and 0.95, so the value reaches 0 before the
                // texture's border. The angle is multiplied by whole numbers, 3 and 5, so the
                // outline closes without a step where Atan2 jumps from pi to -pi.
                var edge = 0.75f + 0.12f * MathF.Sin(angle * 3f + wobble[0] * 6f) + 0.08f * MathF.Sin(angle * 5f + wobble[1] * 6f);
                // Falls from about 1 at the centre to 0 at the rim. Halfway to the rim it is 0.5,
                // and beyond the rim the clamp holds it at 0.
                var v = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / edge, 0f, 1f);
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Ripples(int size)
    {
        var t = new Texture2D(size, size, "Ripples");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // u and v each make one full turn across the texture and enter the sines only with
                // whole factors, so opposite borders match and the water can scroll and repeat
                // without a seam.
                var u = x / (float)size * Mathf.TwoPI;
                var v = y / (float)size * Mathf.TwoPI;
                // The two sine terms add at most 0.25 each, so w stays within 0 and 1. Squaring it
                // in the blend below pulls middle values towards the dark colour: 0.5 becomes
                // 0.25.
                var w = 0.5f + 0.25f * MathF.Sin(v * 3f + MathF.Sin(u * 2f) * 1.5f) + 0.25f * MathF.Sin(u * 4f + v);
                t.SetPixel(x, y, Color.Lerp(new Color(0.15f, 0.35f, 0.6f), new Color(0.75f, 0.9f, 1f), w * w));
            }
        t.Apply();
        return t;
    }

    /// <summary>A paw print: four toes and a pad, opaque; the rest see-through.</summary>
    private static Texture2D PawPrint(int size)
    {
        var t = new Texture2D(size, size, "Paw Print");
        (float X, float Y, float R, Color C)[] blobs =
        [
            (0.5f, 0.35f, 0.2f, new Color(0.95f, 0.45f, 0.55f)),
            (0.22f, 0.62f, 0.09f, new Color(1f, 0.75f, 0.3f)),
            (0.4f, 0.76f, 0.09f, new Color(0.55f, 0.85f, 0.4f)),
            (0.6f, 0.76f, 0.09f, new Color(0.4f, 0.7f, 1f)),
            (0.78f, 0.62f, 0.09f, new Color(0.75f, 0.5f, 1f)),
        ];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Pixels that no blob covers keep alpha 0. The sprite emitter that uses this
                // texture starts particles on opaque pixels, so none begin between the toes.
                var c = new Color(0, 0, 0, 0);
                foreach (var b in blobs)
                {
                    // Distances are measured from the pixel's centre in units of the whole
                    // texture, so the blob list works for any size. At size 32 the pad's radius of
                    // 0.2 is 6.4 pixels.
                    var dx = (x + 0.5f) / size - b.X;
                    var dy = (y + 0.5f) / size - b.Y;
                    if (dx * dx + dy * dy <= b.R * b.R) c = b.C;
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static Texture2D Sunburst(int size)
    {
        var t = new Texture2D(size, size, "Sunburst");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x - size / 2f;
                var dy = y - size / 2f;
                // The sine of ten times the angle is positive on ten separate arcs, which gives
                // ten light rays and ten dark gaps of 18 degrees each.
                var rays = MathF.Sin(MathF.Atan2(dy, dx) * 10f) > 0f;
                t.SetPixel(x, y, rays ? new Color(1f, 0.75f, 0.2f) : new Color(1f, 0.45f, 0.25f));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Names under the demo objects, drawn at their screen positions.</summary>
public sealed class ShaderDemoLabels : Behaviour
{
    /// <summary>
    /// Captions tied to a point in the world are projected again each frame; those in _screen are
    /// drawn at fixed pixel positions.
    /// </summary>
    private readonly List<(string Text, Vector3 World)> _world = new();
    private readonly List<(string Text, Vector2 Screen)> _screen = new();

    public void Add(string text, Vector3 world) => _world.Add((text, world));
    public void AddScreen(string text, Vector2 screen) => _screen.Add((text, screen));

    /// <summary>
    /// Runs after the Update methods, so captions use this frame's positions. Without a rendering
    /// module or a main camera nothing is drawn, not even the fixed captions.
    /// </summary>
    protected override void LateUpdate()
    {
        var rendering = EngineRuntime.Current?.GetModule<RenderingModule>();
        if (rendering is null || Camera.Main is not { } cam) return;
        foreach (var (text, world) in _world)
        {
            var p = cam.WorldToScreenPoint(world);
            // A point at or behind the camera plane would still project to a screen position, so
            // it is skipped.
            if (p.Z <= 0f) continue;
            // Shifts the text left by about half its width, guessing 9 pixels per character: 10
            // characters move it 45 pixels. World projection counts y from the bottom and DrawText
            // from the top, hence the subtraction.
            rendering.DrawText(text, p.X - text.Length * 4.5f, Screen.Height - p.Y, 16, new Color(0.08f, 0.08f, 0.12f));
        }
        foreach (var (text, screen) in _screen) rendering.DrawText(text, screen.X, screen.Y, 16, new Color(0.08f, 0.08f, 0.12f));
    }
}

/// <summary>Scrolls the "_Mask" texture of its renderer's own material.</summary>
public sealed class TextureOffsetScroller : Behaviour
{
    public Vector2 Speed = new(0f, 0.1f);
    private Material? _material;

    /// <summary>
    /// Without a MeshRenderer the material stays null and Update does nothing.
    /// </summary>
    protected override void Start() => _material = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (_material is null) return;
        var offset = Speed * Time.TimeSinceStart;
        // Only the fractional part matters for a repeating texture, and keeping it small preserves
        // precision over a long run. At a speed of 0.15, after 10 seconds, 1.5 becomes 0.5.
        _material.SetTextureOffset("_Mask", new Vector2(offset.X % 1f, offset.Y % 1f));
    }
}

/// <summary>Lets a puddle spread, hold and dry up again, through a property block.</summary>
public sealed class ProgressPulse : Behaviour
{
    private static readonly int s_progress = Shader.PropertyToID("_Progress");
    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var t = Time.TimeSinceStart % 6f;
        // A cycle of 6 seconds: rising for 3, full for 2, falling for 1. At t = 1.5 progress is
        // 0.5, at t = 4 it is 1 and at t = 5.5 it is 0.5 again.
        var progress = t < 3f ? t / 3f : t < 5f ? 1f : 1f - (t - 5f);
        // The scaling maps 0 to 1 onto 0.15 to 0.95, so the puddle never dries up fully;
        // SmoothStep then softens the start and the end of the movement.
        _block.SetFloat(s_progress, Mathf.SmoothStep(0f, 1f, Math.Clamp(progress * 0.8f + 0.15f, 0f, 1f)));
        _renderer?.SetPropertyBlock(_block);
    }
}

/// <summary>Moves up and down over its decal.</summary>
public sealed class Bobbing : Behaviour
{
    /// <summary>
    /// The offset is added to this fixed start position on each frame. Adding it to the current
    /// position would make the ball drift away.
    /// </summary>
    private Vector3 _start;

    protected override void Start() => _start = Transform.Position;

    protected override void Update() => Transform.Position = _start + new Vector3(0f, 0.25f * MathF.Sin(Time.TimeSinceStart * 2f), 0f);
}

/// <summary>Instanced grass blades around the object; a ball rolls through them and they bend away from it.</summary>
public sealed class GrassField : Behaviour
{
    public Material? Material;
    public Transform? Ball;
    public int Blades = 1600;
    public float Size = 2.6f;
    private static readonly int s_player = Shader.PropertyToID("PlayerPosition");
    /// <summary>
    /// Filled once in Start, in world space. Moving the object or changing Blades or Size later
    /// does not move or add blades.
    /// </summary>
    private Matrix4x4[] _matrices = [];
    /// <summary>
    /// One reused buffer for a single draw call, so that drawing does not allocate an array each
    /// frame.
    /// </summary>
    private readonly Matrix4x4[] _scratch = new Matrix4x4[RenderingModule.MaxInstances];
    private Mesh? _blade;

    protected override void Start()
    {
        _blade = Blade();
        var random = new Random(23);
        _matrices = new Matrix4x4[Blades];
        var origin = Transform.Position;
        for (var i = 0; i < Blades; i++)
        {
            // Spreads the blades over a square centred on the object: with Size 2.6 each lies at
            // most 1.3 from the centre on either axis.
            var p = origin + new Vector3(((float)random.NextDouble() - 0.5f) * Size, 0f, ((float)random.NextDouble() - 0.5f) * Size);
            // The mesh is one unit high, so this scale is the blade's height, from 0.25 up to
            // 0.45.
            var h = 0.25f + (float)random.NextDouble() * 0.2f;
            _matrices[i] = Matrix4x4.TRS(p, Quaternion.Euler(0f, (float)random.NextDouble() * 360f, 0f), new Vector3(1f, h, 1f));
        }
    }

    protected override void Update()
    {
        if (Ball is not null)
        {
            var t = Time.TimeSinceStart * 0.6f;
            var centre = Transform.Position;
            // The two axes run at different speeds, 1 and 1.3, so the ball wanders over a changing
            // loop and not a plain circle. It stays within 0.78 of the centre, well inside the
            // field.
            Ball.Position = centre + new Vector3(MathF.Cos(t) * Size * 0.3f, 0.25f, MathF.Sin(t * 1.3f) * Size * 0.3f);
            // Published as a global shader value, so it does not have to be set on the grass
            // material.
            Shader.SetGlobalVector(s_player, new Vector4(Ball.Position, 1f));
        }
        if (Material is null || _blade is null) return;
        // One call may draw at most MaxInstances blades, so the array goes out in slices and the
        // last slice holds the rest. With a limit of 1000, for example, 1600 blades would go out
        // as 1000 and 600.
        for (var start = 0; start < _matrices.Length; start += RenderingModule.MaxInstances)
        {
            var n = Math.Min(RenderingModule.MaxInstances, _matrices.Length - start);
            Array.Copy(_matrices, start, _scratch, 0, n);
            Graphics.DrawMeshInstanced(_blade, 0, Material, _scratch, n, castShadows: ShadowCastingMode.Off);
        }
    }

    /// <summary>A tapered blade one unit high, leaning a little.</summary>
    private static Mesh Blade()
    {
        var mesh = new Mesh("Grass Blade");
        // Two points at the base, two narrower ones at 0.55 and a single tip at height 1. The
        // growing z value makes the lean. Triangles below refers to these by index, so keep the
        // order.
        mesh.Vertices = [new Vector3(-0.06f, 0, 0), new Vector3(0.06f, 0, 0), new Vector3(-0.035f, 0.55f, 0.03f), new Vector3(0.035f, 0.55f, 0.03f), new Vector3(0f, 1f, 0.09f)];
        var n = new Vector3(0f, 0.5f, -1f).Normalized;
        mesh.Normals = [n, n, n, n, n];
        mesh.UV = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0.55f), new Vector2(1, 0.55f), new Vector2(0.5f, 1)];
        mesh.Triangles = [0, 2, 1, 1, 2, 3, 2, 4, 3];
        return mesh;
    }
}

/// <summary>Plays the radial reveal over and over on a UI material.</summary>
public sealed class RadialReveal : Behaviour
{
    public Material? Material;
    private static readonly int s_size = Shader.PropertyToID("_GradientSize");

    /// <summary>
    /// The reveal reaches 1 after 2.2 seconds and holds there for 0.8 before it restarts. It uses
    /// unscaled time, so it keeps running when game time is slowed or stopped.
    /// </summary>
    protected override void Update() => Material?.SetFloat(s_size, Math.Clamp((Time.UnscaledTime % 3f) / 2.2f, 0f, 1f));
}

/// <summary>Pans a UI material's texture in an endless loop.</summary>
public sealed class PanningLoop : Behaviour
{
    public Material? Material;
    public float Speed = 0.25f;
    private static readonly int s_panning = Shader.PropertyToID("_Panning");

    /// <summary>
    /// Multiplication comes first, then the remainder, so at a speed of 0.25 the value climbs from
    /// 0 to 1 and starts over every 4 seconds.
    /// </summary>
    protected override void Update() => Material?.SetFloat(s_panning, Time.UnscaledTime * Speed % 1f);
}
