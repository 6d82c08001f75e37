/*
 * Builds the apartment's water as scene objects in two separate passes. Build makes one hidden
 * ripples system first and hands it to the water volumes of the bath, the tank and the sink;
 * BuildTank and BuildSink set theirs among boxes given in world coordinates. The duck and the
 * bottle are put together from collider-free Shape parts under one root, which Floater turns into
 * a floating body. BuildPuddleTemplates makes the spill templates with their generated masks, and
 * AddSpawner takes its result, so the templates have to exist before a vase is wired.
 */
using GameLogic.Character;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's water: the bath, a fish tank with a rubber duck bobbing in it and the kitchen sink
/// with a plastic bottle afloat under a running tap, each a water volume with its drag and ripples; and
/// the puddles the vases spill when they break.
/// </summary>
public static class ApartmentWater
{
    /// <summary>The fish tank's water, on its stand by the living room's inner wall.</summary>
    public static readonly (Vector3 Min, Vector3 Max) TankWater = (new(0.22f, 0.52f, -0.78f), new(0.78f, 0.86f, 0.38f));

    /// <summary>The kitchen sink's water, in the basin on the counter.</summary>
    public static readonly (Vector3 Min, Vector3 Max) SinkWater = (new(4.86f, 0.92f, 5.3f), new(5.34f, 1.03f, 5.8f));

    /// <summary>
    /// These two names go on the root objects, which carry the collider, rigid body and buoyancy,
    /// so a search by name lands on the part that moves and not on a piece of its look.
    /// </summary>
    public const string DuckName = "Rubber Duck";
    public const string FloatingBottleName = "Plastic Bottle";

    /// <summary>
    /// Goes into both the puddle material and each spill's own colour, so the two start out equal.
    /// </summary>
    private static readonly Color PuddleColor = new(0.42f, 0.62f, 0.9f, 0.9f);

    /// <summary>Fills the bath (its volume goes under <paramref name="furniture"/>) and builds the tank, the sink and the tap; returns the ripples template.</summary>
    public static ParticleSystem Build(SceneBuilder builder, Transform furniture, Material bathWater)
    {
        // Children of an inactive object are inactive too, so the ripples made under this one stay
        // a template and don't play by themselves. They have to exist before the first water
        // volume, as all three volumes take the same system.
        var templates = builder.Create("Water Templates");
        templates.SetActive(false);
        var ripples = Ripples(builder, templates.Transform);
        WaterVolume(builder, furniture, "Bath Water", ApartmentLocation.BathWater, bathWater, drag: 2.5f, ripples, surfaceShadow: true);

        var root = builder.Create("Water");
        BuildTank(builder, root.Transform, ripples);
        BuildSink(builder, root.Transform, ripples);
        return ripples;
    }

    /// <summary>
    /// The panes, the gravel and TankWater are separate numbers that must agree: the panes' inner
    /// faces lie on the water's sides (x 0.22 and 0.78, z -0.78 and 0.38) and the gravel's top on
    /// its floor at 0.52. The glass ends at 0.95, 0.09 above the surface at 0.86. Moving one alone
    /// opens a gap or pushes water through the glass.
    /// </summary>
    private static void BuildTank(SceneBuilder builder, Transform parent, ParticleSystem ripples)
    {
        var wood = new Material("Tank Stand", new Color(0.35f, 0.24f, 0.18f));
        var glass = new Material("Tank Glass", new Color(0.75f, 0.9f, 0.95f, 0.25f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        var gravel = new Material("Gravel", new Color(0.75f, 0.62f, 0.45f));
        var weed = new Material("Water Weed", new Color(0.2f, 0.55f, 0.3f));
        var water = new Material("Tank Water", new Color(0.35f, 0.65f, 0.85f, 0.55f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        var tank = builder.Create("Fish Tank", parent);
        Box(builder, tank.Transform, "Tank Stand", new(0.15f, 0f, -0.85f), new(0.85f, 0.5f, 0.45f), wood, solid: true);
        Box(builder, tank.Transform, "Tank Bottom", new(0.18f, 0.5f, -0.82f), new(0.82f, 0.52f, 0.42f), gravel, solid: true);
        Box(builder, tank.Transform, "Tank Front", new(0.18f, 0.5f, -0.82f), new(0.22f, 0.95f, 0.42f), glass, solid: true);
        Box(builder, tank.Transform, "Tank Back", new(0.78f, 0.5f, -0.82f), new(0.82f, 0.95f, 0.42f), glass, solid: true);
        // The two short panes fit between the long ones, from x 0.22 to 0.78, so the transparent
        // boxes don't overlap at the corners and blend twice there.
        Box(builder, tank.Transform, "Tank Left", new(0.22f, 0.5f, -0.82f), new(0.78f, 0.95f, -0.78f), glass, solid: true);
        Box(builder, tank.Transform, "Tank Right", new(0.22f, 0.5f, 0.38f), new(0.78f, 0.95f, 0.42f), glass, solid: true);
        // Each weed stands further along the tank and 0.04 taller than the last: the tops come to
        // 0.7, 0.74 and 0.78, all under the surface at 0.86. They are not solid, so the duck can
        // drift through them.
        for (var i = 0; i < 3; i++)
            Box(builder, tank.Transform, "Weed " + i, new(0.4f + i * 0.12f, 0.52f, -0.6f + i * 0.35f), new(0.43f + i * 0.12f, 0.7f + i * 0.04f, -0.57f + i * 0.35f), weed, solid: false);
        WaterVolume(builder, tank.Transform, "Tank Water", TankWater, water, drag: 3f, ripples);
        // The duck starts 0.06 under the surface, inside the volume, and so in the water from the
        // start.
        Duck(builder, tank.Transform, new Vector3(0.5f, 0.8f, -0.2f));
    }

    /// <summary>
    /// As with the tank, the basin's inner faces must match SinkWater: x 4.86 and 5.34, z 5.3 and
    /// 5.8, floor 0.92. The rim at 1.06 stands 0.03 above the water at 1.03.
    /// </summary>
    private static void BuildSink(SceneBuilder builder, Transform parent, ParticleSystem ripples)
    {
        var steel = new Material("Sink Steel", new Color(0.78f, 0.8f, 0.83f));
        var chrome = new Material("Tap Chrome", new Color(0.88f, 0.9f, 0.93f));
        var water = new Material("Sink Water", new Color(0.5f, 0.75f, 0.92f, 0.6f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        var sink = builder.Create("Kitchen Sink", parent);
        Box(builder, sink.Transform, "Basin Bottom", new(4.8f, 0.9f, 5.24f), new(5.4f, 0.92f, 5.86f), steel, solid: true);
        Box(builder, sink.Transform, "Basin Front", new(4.8f, 0.92f, 5.24f), new(5.4f, 1.06f, 5.3f), steel, solid: true);
        Box(builder, sink.Transform, "Basin Back", new(4.8f, 0.92f, 5.8f), new(5.4f, 1.06f, 5.86f), steel, solid: true);
        Box(builder, sink.Transform, "Basin Left", new(4.8f, 0.92f, 5.3f), new(4.86f, 1.06f, 5.8f), steel, solid: true);
        Box(builder, sink.Transform, "Basin Right", new(5.34f, 0.92f, 5.3f), new(5.4f, 1.06f, 5.8f), steel, solid: true);
        WaterVolume(builder, sink.Transform, "Sink Water", SinkWater, water, drag: 3f, ripples);

        // The tap: a pipe up from the back rim, a spout over the basin and the stream falling from it.
        Box(builder, sink.Transform, "Tap Pipe", new(5.08f, 1.06f, 5.78f), new(5.12f, 1.3f, 5.82f), chrome, solid: false);
        Box(builder, sink.Transform, "Tap Spout", new(5.08f, 1.27f, 5.62f), new(5.12f, 1.31f, 5.82f), chrome, solid: false);
        var flow = new Material(Shader.Find(EngineShaders.Scrolling)) { Name = "Tap Stream", Color = new Color(0.75f, 0.9f, 1f), MainTexture = StreamTexture(16, 64) };
        // The shader's own scroll is set to nothing here; the stream's speed is given to the
        // WaterFlowView below instead.
        flow.SetVector("_ScrollSpeed", Vector4.Zero);
        flow.SetFloat("_Glossiness", 0.9f);
        // Reaches from the water's surface at 1.03 up to the spout's underside at 1.27, just
        // inside the spout's front end at z 5.62. A change to the water level or the spout has to
        // be carried over here.
        var stream = Box(builder, sink.Transform, "Tap Stream", new(5.09f, 1.03f, 5.625f), new(5.11f, 1.27f, 5.645f), flow, solid: false);
        var renderer = stream.GetComponent<MeshRenderer>()!;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        var view = stream.AddComponent<WaterFlowView>();
        view.highlightRenderer = renderer;
        view.offsetSpeed = new Vector2(0f, 1.6f);

        FloatingBottle(builder, sink.Transform, new Vector3(5.05f, 1.0f, 5.45f));
    }

    /// <summary>A yellow rubber duck: body, head and an orange beak, light enough to ride the surface.</summary>
    private static void Duck(SceneBuilder builder, Transform parent, Vector3 at)
    {
        var yellow = new Material("Duck Yellow", new Color(1f, 0.85f, 0.15f));
        var orange = new Material("Duck Beak", new Color(1f, 0.5f, 0.1f));
        var dark = new Material("Duck Eye", new Color(0.05f, 0.05f, 0.05f));
        var duck = builder.Create(DuckName, parent);
        duck.Transform.Position = at;
        // The duck looks along its own +X: head, beak and eyes all sit on that side of the body.
        Shape(builder, duck.Transform, "Body", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.12f, 0.08f, 0.09f), yellow);
        Shape(builder, duck.Transform, "Head", PrimitiveType.Sphere, new Vector3(0.04f, 0.06f, 0f), new Vector3(0.06f, 0.06f, 0.06f), yellow);
        Shape(builder, duck.Transform, "Beak", PrimitiveType.Cube, new Vector3(0.08f, 0.055f, 0f), new Vector3(0.03f, 0.012f, 0.025f), orange);
        Shape(builder, duck.Transform, "Eye L", PrimitiveType.Sphere, new Vector3(0.06f, 0.075f, 0.022f), new Vector3(0.01f, 0.01f, 0.01f), dark);
        Shape(builder, duck.Transform, "Eye R", PrimitiveType.Sphere, new Vector3(0.06f, 0.075f, -0.022f), new Vector3(0.01f, 0.01f, 0.01f), dark);
        // One box on the root stands for the whole duck, since the parts have no colliders. Its
        // underside, 0.01 - 0.05 = -0.04, meets the body's lowest point; the top of the head and
        // the tip of the beak reach beyond it.
        var collider = duck.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0.01f, 0.01f, 0f);
        collider.Size = new Vector3(0.13f, 0.1f, 0.09f);
        Floater(duck, 0.05f, new Vector3(0.13f, 0.1f, 0.09f));
    }

    /// <summary>An empty plastic bottle lying on its side with a blue cap.</summary>
    private static void FloatingBottle(SceneBuilder builder, Transform parent, Vector3 at)
    {
        var plastic = new Material("Bottle Plastic", new Color(0.75f, 0.9f, 0.85f));
        var cap = new Material("Bottle Cap", new Color(0.2f, 0.4f, 0.85f));
        var bottle = builder.Create(FloatingBottleName, parent);
        bottle.Transform.Position = at;
        // The quarter turn about Z lays the bottle's long Y axis level, and the 30 degrees about Y
        // set it askew in the basin.
        bottle.Transform.Rotation = Quaternion.Euler(0f, 30f, 90f);
        Shape(builder, bottle.Transform, "Body", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.08f, 0.06f), plastic);
        Shape(builder, bottle.Transform, "Neck", PrimitiveType.Cylinder, new Vector3(0f, 0.095f, 0f), new Vector3(0.03f, 0.015f, 0.03f), plastic);
        Shape(builder, bottle.Transform, "Cap", PrimitiveType.Cylinder, new Vector3(0f, 0.115f, 0f), new Vector3(0.032f, 0.008f, 0.032f), cap);
        var collider = bottle.AddComponent<BoxCollider>();
        // Measured in the bottle's own axes, so the long side is Y here, while the floater's
        // bounds below have it along X.
        collider.Size = new Vector3(0.06f, 0.2f, 0.06f);
        collider.Center = new Vector3(0f, 0.02f, 0f);
        // Lying on its side it stands as high as it is wide.
        Floater(bottle, 0.12f, new Vector3(0.2f, 0.06f, 0.06f));
    }

    /// <summary>
    /// Makes an object float: a rigid body of the given mass and a buoyancy component that works on
    /// it. The object must already be at its final position, because the bounds are centred on it
    /// once, here.
    /// </summary>
    private static void Floater(GameObject go, float mass, Vector3 size)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        var floater = go.AddComponent<WaterBuoyancy>();
        floater.rigidBody = body;
        // A bit mask, not a layer number: only the bit of the water layer is set.
        floater.layerFilter = 1 << CatLayers.Water;
        // An axis-aligned box that ignores the object's rotation, so the caller gives the size as
        // the object lies in the world.
        floater.bounds = new Bounds(go.Transform.Position, size);
    }

    /// <summary>
    /// Places a static cube by two opposite world corners, min below max on each axis. The tank's
    /// stand, from (0.15, 0, -0.85) to (0.85, 0.5, 0.45), becomes a cube scaled (0.7, 0.5, 1.3) at
    /// (0.5, 0.25, -0.2). The position is set in world space but the scale is local, so the parents
    /// must be unscaled for the corners to hold.
    /// </summary>
    private static GameObject Box(SceneBuilder builder, Transform parent, string name, Vector3 min, Vector3 max, Material material, bool solid)
    {
        var go = Shape(builder, parent, name, PrimitiveType.Cube, Vector3.Zero, max - min, material);
        go.Transform.Position = (min + max) * 0.5f;
        if (solid) go.AddComponent<BoxCollider>();
        go.IsStatic = true;
        return go;
    }

    /// <summary>
    /// Makes a part that is only seen: a mesh and a renderer, no collider. Size is the full extent
    /// whatever the primitive, so a cylinder of height 0.08 gets a Y scale of 0.04.
    /// </summary>
    private static GameObject Shape(SceneBuilder builder, Transform parent, string name, PrimitiveType type, Vector3 localPosition, Vector3 size, Material material)
    {
        var go = builder.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        // The cylinder mesh is two units tall.
        go.Transform.LocalScale = type == PrimitiveType.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    // --- puddles --------------------------------------------------------------------------------

    /// <summary>Three puddle templates, each with its own mask, flat along their forward axis.</summary>
    public static WaterSpilling[] BuildPuddleTemplates(SceneBuilder builder)
    {
        var templates = builder.Create("Puddle Templates");
        templates.SetActive(false);
        // One material serves all three templates; what sets them apart, the mask and the flow
        // time, is kept on each WaterSpilling.
        var material = new Material(GameShaders.Puddle) { Name = "Puddle", Color = PuddleColor };
        (string Name, int Seed, float Stretch, float FlowTime)[] looks = [("Round Puddle", 3, 1f, 1.6f), ("Long Puddle", 11, 1.6f, 2f), ("Splash Puddle", 23, 1.2f, 1.2f)];
        var result = new WaterSpilling[looks.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            var (name, seed, stretch, flowTime) = looks[i];
            var root = builder.Create(name, templates.Transform);
            var quad = builder.Create("Surface", root.Transform);
            // The quad shows its face along -Z; turned round it faces the template's forward axis, lifted off the floor.
            quad.Transform.LocalPosition = new Vector3(0f, 0f, 0.004f);
            quad.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);
            // Only the width is stretched, so the same square mask gives a puddle 1.6 times as
            // long as it is wide.
            quad.Transform.LocalScale = new Vector3(stretch, 1f, 1f);
            quad.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Quad);
            var renderer = quad.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            renderer.ShadowCastingMode = ShadowCastingMode.Off;
            var spill = root.AddComponent<WaterSpilling>();
            spill.meshRenderer = renderer;
            spill.color = PuddleColor;
            spill.mask = PuddleMask(64, seed);
            // On the mask's average rim of 0.62, the value 0.25 lies at 0.62 * 0.75 = 0.465 from
            // the centre.
            spill.cutOff = 0.25f;
            spill.glossiness = 0.9f;
            spill.flowTime = flowTime;
            result[i] = spill;
        }
        return result;
    }

    /// <summary>Puts a spill spawner on a vase: puddles land on whatever it stood on, or on the floor.</summary>
    public static void AddSpawner(CrashableVase vase, WaterSpilling[] puddles)
    {
        // The spawner sits on the vase's own object, and the vase is also given the reference
        // below. Call this once for a vase: a second call would add another spawner and point the
        // vase at that one.
        var spawner = vase.GameObject.AddComponent<WaterSpillingSpawner>();
        spawner.layerMask = (1 << CatLayers.Default) | (1 << CatLayers.ClimbSurface);
        spawner.rayDistance = 1.5f;
        // The vase's own scale is a few tenths; the puddle is a few vases wide.
        spawner.scale = 2.5f;
        // The array is handed over as it is, so vases wired with the same array draw on the same
        // templates.
        spawner.poolForSpawn = puddles;
        vase.waterSpillingSpawnerComponent = spawner;
    }

    /// <summary>Bright in the middle, dark at a wobbly rim: the puddle spreads from the centre out.</summary>
    private static Texture2D PuddleMask(int size, int seed)
    {
        var t = new Texture2D(size, size, "Puddle Mask " + seed);
        // A fixed seed gives the same puddle on each run. The rim and the droplets draw from this
        // one generator, so an extra draw in between changes everything after it.
        var random = new Random(seed);
        var phases = new float[4];
        for (var i = 0; i < phases.Length; i++) phases[i] = (float)random.NextDouble() * Mathf.TwoPI;
        // A few droplets around the main pool.
        var drops = new (float X, float Y, float R)[3];
        for (var i = 0; i < drops.Length; i++)
        {
            var a = (float)random.NextDouble() * Mathf.TwoPI;
            // Droplets lie 0.75 from the centre with a radius of 0.08 to 0.14, so they reach 0.89
            // at most and stay inside the texture, whose edge is at 1.
            drops[i] = (MathF.Cos(a) * 0.75f, MathF.Sin(a) * 0.75f, 0.08f + (float)random.NextDouble() * 0.06f);
        }
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Maps the texel's centre to -1..1: with 64 texels, the first is at -0.984 and the
                // last at 0.984.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var angle = MathF.Atan2(dy, dx);
                // The waves repeat a whole number of times round the circle (3, 5 and 9), so the
                // rim closes without a step where Atan2 jumps from pi to -pi. The radius stays
                // between 0.43 and 0.81, which also keeps the division below away from zero.
                var edge = 0.62f + 0.1f * MathF.Sin(angle * 3f + phases[0]) + 0.06f * MathF.Sin(angle * 5f + phases[1]) + 0.03f * MathF.Sin(angle * 9f + phases[2]);
                var v = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / edge, 0f, 1f);
                foreach (var (px, py, r) in drops)
                {
                    var d = MathF.Sqrt((dx - px) * (dx - px) + (dy - py) * (dy - py));
                    // The brighter of pool and droplet wins, so an overlap doesn't add up. A
                    // droplet peaks at 0.6: with radius 0.1, a texel 0.05 from its centre gets
                    // 0.3.
                    v = MathF.Max(v, Math.Clamp((r - d) / r, 0f, 1f) * 0.6f);
                }
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Draws pale blue bands whose brightness runs from 0.5 to 1, for the falling water.
    /// </summary>
    private static Texture2D StreamTexture(int width, int height)
    {
        var t = new Texture2D(width, height, "Tap Stream");
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Four whole waves fit the height, 16 texels each at 64, so the texture repeats
                // vertically without a seam as it scrolls. The inner sine shifts the bands from
                // column to column to make them wavy.
                var v = 0.75f + 0.25f * MathF.Sin(y / (float)height * Mathf.TwoPI * 4f + MathF.Sin(x * 0.8f) * 0.6f);
                t.SetPixel(x, y, new Color(0.7f * v, 0.85f * v, 1f * v, 1f));
            }
        t.Apply();
        return t;
    }
}
