using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The garden's pieces that are more than knockable: shards for the breakables, the bird bath's pedestal,
/// a lawn sprinkler whose head pops up when knocked, the watermelon on the party table, the barbecue on
/// the deck (a grill whose flames die down while the cat is on it), and the pond the cat can swim in.
/// </summary>
public sealed partial class GardenHouseLocation
{
    /// <summary>The pond's water volume: the cat swims in it and the camera dips under.</summary>
    public static readonly (Vector3 Min, Vector3 Max) PondWater = (new(2.7f, 0.02f, -7.8f), new(6.3f, 0.3f, -5.2f));

    /// <summary>Where the barbecue stands on the deck, by the east steps.</summary>
    public static readonly Vector3 Barbecue = new(6.8f, Deck, 2.7f);

    private sealed class WorldMaterials
    {
        public readonly Material Sprinkler = new("Sprinkler", new Color(0.2f, 0.55f, 0.3f));
        public readonly Material SprinklerHead = new("Sprinkler Head", new Color(0.95f, 0.8f, 0.2f));
        public readonly Material Rind = new("Watermelon Rind", new Color(0.2f, 0.5f, 0.22f));
        public readonly Material Flesh = new(Shader.Find(EngineShaders.SliceCap)) { Name = "Watermelon Flesh", Color = new Color(0.95f, 0.28f, 0.32f) };
        public readonly Material Grill = new("Barbecue", new Color(0.12f, 0.12f, 0.13f));
        public readonly Material Grate = new("Grill Grate", new Color(0.55f, 0.56f, 0.58f));
        public readonly Material Coals = new("Coals", new Color(0.85f, 0.3f, 0.1f));
        public readonly Material Stone = new("Pedestal Stone", new Color(0.7f, 0.68f, 0.64f));
        public readonly Material Rim = new("Pond Stones", new Color(0.6f, 0.58f, 0.55f));
    }

    private static void BuildWorldPieces(SceneBuilder builder, Transform props, PropSounds sounds)
    {
        var m = new WorldMaterials();
        // Every breakable so far, the combos' too; the sliceable built below brings its own pieces.
        AddShards(builder, props.GameObject.GetComponentsInChildren<Crashable>(true), sounds);
        if (props.Find("garden_house_book_stack") is { } books) books.GameObject.AddComponent<ForceSleepRigidbody>();

        var world = builder.Create("World Pieces", props);
        Popper(builder, world.Transform, SprinklerId, "Lawn Sprinkler", new Vector3(3.2f, 0f, -2.6f), new Vector3(0.22f, 0.08f, 0.22f), m.Sprinkler,
            "Sprinkler Head", new Vector3(0.1f, 0.1f, 0.1f), m.SprinklerHead, 0.08f, 0.5f, sounds);
        AddSprinklerSpray(builder, world.Transform.Find("Lawn Sprinkler")!);
        Sliceable(builder, world.Transform, WatermelonId, PrimitiveType.Sphere, new Vector3(PartyTable.X + 0.15f, 0.72f, PartyTable.Z + 0.05f),
            new Vector3(0.34f, 0.26f, 0.26f), 0.17f, m.Rind, m.Flesh, 1.6f, sounds);

        var scenery = builder.Create("World Scenery");
        Solid(builder, "Bird Bath Pedestal", scenery.Transform, new Vector3(1.68f, 0f, -4.22f), new Vector3(1.92f, 0.62f, -3.98f), m.Stone);
        Solid(builder, "Bird Bath Foot", scenery.Transform, new Vector3(1.58f, 0f, -4.32f), new Vector3(2.02f, 0.08f, -3.88f), m.Stone);
        BuildBarbecue(builder, scenery.Transform, m);
    }

    /// <summary>A fan of droplets from the sprinkler's head while it is up: a sparse one at the low particle levels, a full one above.</summary>
    private static void AddSprinklerSpray(SceneBuilder builder, Transform sprinkler)
    {
        var go = builder.Create("Spray", sprinkler);
        go.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var low = Spray(builder, "Spray Low", go.Transform, rate: 18f, maxParticles: 16, size: 0.045f);
        var high = Spray(builder, "Spray High", go.Transform, rate: 50f, maxParticles: 48, size: 0.03f);
        var quality = go.AddComponent<GameLogic.Quality.EnableParticlesQualityController>();
        quality.settingsProvider.settings =
        [
            new GameLogic.Quality.ParticlesQualitySettings { settingsType = GameLogic.Quality.ParticleQuality.Low, particlesObject = low },
            new GameLogic.Quality.ParticlesQualitySettings { settingsType = GameLogic.Quality.ParticleQuality.High, particlesObject = high },
        ];
    }

    private static GameObject Spray(SceneBuilder builder, string name, Transform parent, float rate, int maxParticles, float size)
    {
        var go = builder.Create(name, parent);
        var spray = go.AddComponent<ParticleSystem>();
        spray.PlayOnAwake = true;
        spray.Looping = true;
        spray.Shape = ParticleShape.Cone;
        spray.ConeAngle = 35f;
        spray.ShapeRadius = 0.02f;
        spray.StartSpeed = 1.6f;
        spray.StartLifetime = 0.7f;
        spray.StartSize = size;
        spray.RateOverTime = rate;
        spray.MaxParticles = maxParticles;
        spray.GravityModifier = 0.6f;
        spray.StartColor = new Color(0.75f, 0.88f, 1f, 0.85f);
        spray.EndColor = new Color(0.75f, 0.88f, 1f, 0f);
        return go;
    }

    /// <summary>A kettle barbecue on three legs with glowing coals under the grate; the flames die down while the cat sits on it.</summary>
    private static void BuildBarbecue(SceneBuilder builder, Transform parent, WorldMaterials m)
    {
        var bbq = builder.Create("Barbecue", parent);
        bbq.Transform.Position = Barbecue;
        var t = bbq.Transform;
        foreach (var a in new[] { 0f, 120f, 240f })
        {
            var r = a * MathF.PI / 180f;
            Piece(builder, "Leg", t, PrimitiveType.Cylinder, new Vector3(MathF.Sin(r) * 0.22f, 0.3f, MathF.Cos(r) * 0.22f), new Vector3(0.03f, 0.3f, 0.03f), m.Grill);
        }
        Piece(builder, "Bowl", t, PrimitiveType.Sphere, new Vector3(0f, 0.68f, 0f), new Vector3(0.6f, 0.36f, 0.6f), m.Grill);
        Piece(builder, "Coals", t, PrimitiveType.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 0.01f, 0.5f), m.Coals);
        var grate = Piece(builder, "Grate", t, PrimitiveType.Cylinder, new Vector3(0f, 0.86f, 0f), new Vector3(0.58f, 0.01f, 0.58f), m.Grate);
        grate.AddComponent<BoxCollider>();
        grate.IsStatic = true;
        Collision(builder, t, new Vector3(0f, 0.42f, 0f), new Vector3(0.5f, 0.84f, 0.5f));
        var flames = new List<ParticleSystem>();
        foreach (var (x, z) in new[] { (-0.1f, 0f), (0.1f, 0.05f), (0f, -0.1f) })
            flames.Add(Flame(builder, t, "Flame", new Vector3(x, 0.82f, z), radius: 0.06f, speed: 0.35f, lifetime: 0.35f, size: 0.08f, rate: 90f, max: 80));
        Grill(builder, bbq, EngineRuntime.Current?.Content, "Grill Zone", new Vector3(0f, 1.0f, 0f), new Vector3(0.6f, 0.3f, 0.6f), [.. flames]);
    }

    /// <summary>A pond in a ring of stones with lily pads: a water volume the cat swims in and things float on.</summary>
    private static void BuildPond(SceneBuilder builder, Transform parent, Materials m)
    {
        var pond = builder.Create("Pond", parent);
        var (min, max) = PondWater;
        const float rim = 0.2f, height = 0.35f;
        var rimMaterial = new Material("Pond Stones", new Color(0.6f, 0.58f, 0.55f));
        Solid(builder, "Pond Floor", pond.Transform, new Vector3(min.X, 0f, min.Z), new Vector3(max.X, 0.02f, max.Z), m.PondFloor);
        Solid(builder, "Pond Rim South", pond.Transform, new Vector3(min.X - rim, 0f, min.Z - rim), new Vector3(max.X + rim, height, min.Z), rimMaterial);
        Solid(builder, "Pond Rim North", pond.Transform, new Vector3(min.X - rim, 0f, max.Z), new Vector3(max.X + rim, height, max.Z + rim), rimMaterial);
        Solid(builder, "Pond Rim West", pond.Transform, new Vector3(min.X - rim, 0f, min.Z), new Vector3(min.X, height, max.Z), rimMaterial);
        Solid(builder, "Pond Rim East", pond.Transform, new Vector3(max.X, 0f, min.Z), new Vector3(max.X + rim, height, max.Z), rimMaterial);

        var templates = builder.Create("Water Templates");
        templates.SetActive(false);
        WaterVolume(builder, pond.Transform, "Pond Water", PondWater, m.Water, drag: 2.5f, Ripples(builder, templates.Transform), surfaceName: "Pond Surface", surfaceShadow: true);
        foreach (var (x, z, r) in new[] { (3.4f, -6.0f, 0.32f), (5.3f, -7.1f, 0.26f), (4.6f, -5.7f, 0.2f) })
        {
            var pad = Piece(builder, "Lily Pad", pond.Transform, PrimitiveType.Cylinder, new Vector3(x, max.Y + 0.005f, z), new Vector3(r, 0.004f, r), m.Lily);
            pad.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
    }
}
