using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The home hub: a sunny courtyard between three buildings, each with a doorway into its location
/// (the apartment block, the house with a garden and the laundry shop). A fountain to swim in stands in
/// the middle; garden walls, a crate stack, a balcony and the flat roofs give the cat places to climb;
/// pots, bottles, lanterns and a café table give it things to knock over. Free play only: no time
/// challenge; the garden gate at the back leads to the lobby.
/// </summary>
public sealed partial class HubLocation : ISceneDefinition
{
    public const string Key = "Home";
    public const string LocationId = "home";

    public const float NorthZ = 6f;
    public const float SouthZ = -7.5f;
    public const float HalfWidth = 9f;

    /// <summary>Where the cat appears: by the gate, facing the fountain and the doorways.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, -4.4f);

    /// <summary>The garden gate back to the lobby, in the hedge at the back of the courtyard.</summary>
    public static readonly Vector3 GatePosition = new(0f, 0f, SouthZ + 0.35f);

    // Off the origin on purpose: the game camera is made there and hides for the intro, and a water
    // volume over the origin would leave it believing it is still under water.
    public static readonly Vector3 FountainCenter = new(0f, 0f, 2f);

    /// <summary>The bot's loop round the fountain, past every doorway and back by the café and the crates.</summary>
    public static readonly Vector3[] BotRoute =
    [
        new(0f, 0, -4.2f), new(-3.6f, 0, -3.2f), new(-4.6f, 0, 0.6f), new(-5.6f, 0, 3.9f), new(-2.6f, 0, 4.4f), new(0f, 0, 4.25f),
        new(2.6f, 0, 4.4f), new(5.6f, 0, 3.9f), new(4.6f, 0, 0.6f), new(3.8f, 0, -3.2f), new(5.2f, 0, -5f), new(-5.2f, 0, -5f),
    ];

    /// <summary>Props that shatter into shards.</summary>
    public static readonly string[] CrashableIds = ["home_milk_bottle", "home_teacup", "home_sugar_bowl", "home_geranium_pot"];

    public void Build(SceneBuilder builder)
    {
        CatLayers.Register();
        var m = new Materials();

        Sun(builder, new Color(0.52f, 0.52f, 0.56f), 0.95f, new Color(1f, 0.95f, 0.84f), new Vector3(50f, -30f, 0f));
        var structure = builder.Create("Courtyard");
        AddBlocks(builder, structure.Transform, Ground(m).Concat(Buildings(m)).Concat(Boundary(m)).Concat(Furniture(m)), "Wall", "Boundary");
        BuildTrees(builder, structure.Transform, m);
        BuildFountain(builder, structure.Transform, m);
        BuildDoorways(builder, m);
        BuildGate(builder, m);

        var sounds = new PropSounds(EngineRuntime.Current?.Content);
        var props = PropsRoot(builder);
        foreach (var prop in Props(m)) AddProp(builder, props, prop, sounds, m);
        AddShards(builder, props.GameObject.GetComponentsInChildren<Crashable>(true), sounds);
        HighlightBottles(props);
        BlobShadows(builder, props);
        Collectibles(builder, null, CollectibleSpots, []);

        Navigation(builder, ~((1 << CatLayers.Water) | (1 << CatLayers.Debris)));
        var config = LocationConfig(builder, SpawnPosition, 0f, new Vector3(-0.9f, 0f, 0f), new Vector3(0.9f, 0f, 0f), new Vector3(0f, 0f, 0.9f));
        // The tutorial's camera looks at the fountain, the middle of everything.
        var target = builder.Create("Tutorial Target", config.Transform);
        target.Transform.Position = FountainCenter + new Vector3(0f, 0.6f, 0f);
        config.tutorialTarget = target.Transform;
        BotRoutes.Add(builder, config, BotRoute);
        builder.Create("GameController").AddComponent<GameController>();
        builder.Create("Map Link").AddComponent<GameView.UI.HubMapLink>();
        LocationStartup.Build(builder);
        Music(builder);
        LocationQuality.Build(builder, Key, props, structure.Transform);
    }

    private sealed class Materials
    {
        public readonly Material Paving = new("Paving", new Color(0.78f, 0.72f, 0.62f));
        public readonly Material PavingDark = new("Paving Dark", new Color(0.7f, 0.64f, 0.55f));
        public readonly Material Path = new("Path Stones", new Color(0.86f, 0.8f, 0.68f));
        public readonly Material Lawn = new("Lawn", new Color(0.45f, 0.7f, 0.35f));
        public readonly Material Hedge = new("Hedge", new Color(0.22f, 0.5f, 0.25f));
        public readonly Material Brick = new("Garden Wall", new Color(0.72f, 0.44f, 0.34f));
        public readonly Material Coping = new("Wall Coping", new Color(0.85f, 0.82f, 0.76f));
        public readonly Material ApartmentWall = new("Apartment Block", new Color(0.9f, 0.86f, 0.78f));
        public readonly Material GardenWall = new("House Wall", new Color(0.96f, 0.88f, 0.7f));
        public readonly Material LaundryWall = new("Laundry Wall", new Color(0.82f, 0.88f, 0.94f));
        public readonly Material Roof = new("Roof Tiles", new Color(0.72f, 0.34f, 0.26f));
        public readonly Material RoofFlat = new("Flat Roof", new Color(0.55f, 0.55f, 0.58f));
        public readonly Material Window = new("Window Glass", new Color(0.45f, 0.62f, 0.8f));
        public readonly Material WindowFrame = new("Window Frame", new Color(0.97f, 0.97f, 0.95f));
        public readonly Material Doorway = new("Doorway", new Color(0.1f, 0.09f, 0.12f));
        public readonly Material Stone = new("Stone", new Color(0.8f, 0.8f, 0.78f));
        public readonly Material StoneDark = new("Stone Dark", new Color(0.62f, 0.62f, 0.62f));
        public readonly Material Wood = new("Wood", new Color(0.55f, 0.38f, 0.24f));
        public readonly Material Crate = new("Crate", new Color(0.78f, 0.6f, 0.38f));
        public readonly Material Iron = new("Iron", new Color(0.18f, 0.2f, 0.22f));
        public readonly Material Bark = new("Bark", new Color(0.45f, 0.32f, 0.22f));
        public readonly Material Leaves = new("Leaves", new Color(0.3f, 0.6f, 0.28f));
        public readonly Material LeavesLight = new("Leaves Light", new Color(0.42f, 0.7f, 0.32f));
        public readonly Material Water = new("Fountain Water", new Color(0.35f, 0.65f, 0.9f, 0.7f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        public readonly Material Awning = new("Awning Blue", new Color(0.3f, 0.55f, 0.82f));
        public readonly Material AwningWhite = new("Awning White", new Color(0.96f, 0.96f, 0.96f));
        public readonly Material Porthole = new("Porthole", new Color(0.85f, 0.88f, 0.92f));
        public readonly Material Umbrella = new("Parasol", new Color(0.9f, 0.35f, 0.3f));
        public readonly Material Terracotta = new("Terracotta", new Color(0.78f, 0.42f, 0.26f));
        public readonly Material Red = new("Geranium", new Color(0.9f, 0.2f, 0.25f));
        public readonly Material Milk = new("Milk Glass", new Color(0.96f, 0.96f, 0.94f));
        public readonly Material Brass = new("Brass", new Color(0.9f, 0.72f, 0.3f));
        public readonly Material Bucket = new("Bucket Blue", new Color(0.25f, 0.55f, 0.9f));
        public readonly Material Ball = new("Beach Ball", new Color(1f, 0.82f, 0.2f));
        public readonly Material Cardboard = new("Cardboard", new Color(0.74f, 0.58f, 0.4f));
        public readonly Material China = new("China", new Color(0.95f, 0.95f, 0.98f));
        public readonly Material ChinaBlue = new("China Blue", new Color(0.4f, 0.55f, 0.9f));
        public readonly Material Geranium = new("Geranium Blossom", new Color(0.92f, 0.2f, 0.3f));
        public readonly Material LanternGlow = new(Shader.Unlit) { Name = "Lantern Glow", Color = new Color(1f, 0.85f, 0.45f) };
        public readonly Material Cap = new("Bottle Cap", new Color(0.85f, 0.2f, 0.2f));
        public readonly Material BallStripe = new("Ball Stripe", new Color(0.9f, 0.25f, 0.3f));
        public readonly Material MopHandle = new("Mop Handle", new Color(0.85f, 0.8f, 0.7f));
        public readonly Material Tape = new("Parcel Tape", new Color(0.86f, 0.74f, 0.5f));
    }

    // --- layout -----------------------------------------------------------------------------------------

    private static IEnumerable<Block> Ground(Materials m)
    {
        // Paving in large slabs, two tones in a chequer, a lighter path from the gate to the fountain and lawn beds by the walls.
        for (var x = -HalfWidth; x < HalfWidth - 0.01f; x += 2f)
            for (var z = SouthZ; z < NorthZ - 0.01f; z += 1.5f)
            {
                var dark = ((int)MathF.Round((x + HalfWidth) / 2f) + (int)MathF.Round((z - SouthZ) / 1.5f)) % 2 == 0;
                yield return new Block("Paving Slab", new(x, -0.1f, z), new(x + 2f, 0f, MathF.Min(z + 1.5f, NorthZ)), dark ? m.PavingDark : m.Paving, Solid: false);
            }
        // One collider under all the slabs, so nothing catches on their seams.
        yield return new Block("Ground", new(-HalfWidth - 1f, -0.3f, SouthZ - 1f), new(HalfWidth + 1f, 0f, NorthZ + 3f), m.Paving, Hidden: true);
        // The overlays sink into the paving, so the walkable surface is one sheet for the navigation mesh.
        yield return new Block("Path", new(-0.7f, -0.05f, SouthZ), new(0.7f, 0.008f, FountainCenter.Z - FountainOuter), m.Path, Solid: false);
        yield return new Block("Lawn West", new(-9f, -0.05f, -2.5f), new(-6.6f, 0.015f, 3.5f), m.Lawn, Solid: false);
        yield return new Block("Lawn East", new(6.6f, -0.05f, -1.2f), new(9f, 0.015f, 3.5f), m.Lawn, Solid: false);
    }

    private static IEnumerable<Block> Buildings(Materials m)
    {
        const float back = NorthZ + 2.5f;
        // The apartment block: tall, with rows of windows and a balcony the cat can climb to.
        yield return new Block("Wall Apartment Block", new(-HalfWidth, 0, NorthZ), new(-2.9f, 4.6f, back), m.ApartmentWall, Climbable: true);
        yield return new Block("Apartment Roof", new(-HalfWidth - 0.1f, 4.6f, NorthZ - 0.1f), new(-2.9f, 4.75f, back), m.RoofFlat);
        foreach (var x in new[] { -8.2f, -6.6f, -5f, -3.6f })
            foreach (var y in new[] { 2.7f, 3.7f })
            {
                // The door's sign takes the middle of the lower row.
                if (y < 3f && x > -8f && x < -4f) continue;
                yield return new Block("Window Frame", new(x - 0.38f, y - 0.38f, NorthZ - 0.04f), new(x + 0.38f, y + 0.38f, NorthZ), m.WindowFrame, Solid: false);
                yield return new Block("Window", new(x - 0.3f, y - 0.3f, NorthZ - 0.06f), new(x + 0.3f, y + 0.3f, NorthZ - 0.03f), m.Window, Solid: false);
            }
        yield return new Block("Balcony", new(-8.8f, 2.05f, NorthZ - 0.7f), new(-7.2f, 2.15f, NorthZ), m.Stone);
        yield return new Block("Balcony Rail", new(-8.8f, 2.15f, NorthZ - 0.72f), new(-7.2f, 2.45f, NorthZ - 0.66f), m.Iron, Solid: false);

        // The house with a garden: warm walls, a tiled roof, window boxes of flowers and a hedge by its door.
        yield return new Block("Wall Garden House", new(-2.9f, 0, NorthZ), new(2.9f, 3.2f, back), m.GardenWall, Climbable: true);
        yield return new Block("Garden House Roof", new(-3.05f, 3.2f, NorthZ - 0.25f), new(3.05f, 3.45f, back), m.Roof);
        yield return new Block("Garden House Ridge", new(-2.6f, 3.45f, NorthZ + 0.5f), new(2.6f, 3.75f, back - 0.3f), m.Roof);
        yield return new Block("Chimney", new(1.6f, 3.45f, NorthZ + 1f), new(2.1f, 4.3f, NorthZ + 1.5f), m.Brick);
        foreach (var x in new[] { -1.9f, 1.9f })
        {
            yield return new Block("Window Frame", new(x - 0.45f, 1.35f, NorthZ - 0.04f), new(x + 0.45f, 2.35f, NorthZ), m.WindowFrame, Solid: false);
            yield return new Block("Window", new(x - 0.37f, 1.43f, NorthZ - 0.06f), new(x + 0.37f, 2.27f, NorthZ - 0.03f), m.Window, Solid: false);
            yield return new Block("Window Box", new(x - 0.5f, 1.1f, NorthZ - 0.3f), new(x + 0.5f, 1.32f, NorthZ), m.Wood);
        }

        // The laundry shop: pale blue, a striped awning over a shop window of round machine doors.
        yield return new Block("Wall Laundry", new(2.9f, 0, NorthZ), new(HalfWidth, 3.8f, back), m.LaundryWall, Climbable: true);
        yield return new Block("Laundry Roof", new(2.9f, 3.8f, NorthZ - 0.1f), new(HalfWidth + 0.1f, 3.95f, back), m.RoofFlat);
        yield return new Block("Shop Window Frame", new(6.6f, 0.55f, NorthZ - 0.04f), new(8.8f, 2.05f, NorthZ), m.WindowFrame, Solid: false);
        yield return new Block("Shop Window", new(6.7f, 0.65f, NorthZ - 0.06f), new(8.7f, 1.95f, NorthZ - 0.03f), m.Window, Solid: false);
        for (var i = 0; i < 6; i++)
        {
            var x0 = 3.2f + i * ((HalfWidth - 0.2f - 3.2f) / 6f);
            var x1 = x0 + (HalfWidth - 0.2f - 3.2f) / 6f;
            yield return new Block("Awning Stripe", new(x0, 3.3f, NorthZ - 0.8f), new(x1, 3.45f, NorthZ), i % 2 == 0 ? m.Awning : m.AwningWhite);
        }
    }

    private static IEnumerable<Block> Boundary(Materials m)
    {
        // Garden walls along both sides, brick with a coping the cat can walk along.
        yield return new Block("Wall West Garden", new(-HalfWidth - 0.4f, 0, SouthZ), new(-HalfWidth, 1.9f, NorthZ), m.Brick, Climbable: true);
        yield return new Block("Wall West Coping", new(-HalfWidth - 0.45f, 1.9f, SouthZ), new(-HalfWidth + 0.05f, 2f, NorthZ), m.Coping);
        yield return new Block("Wall East Garden", new(HalfWidth, 0, SouthZ), new(HalfWidth + 0.4f, 1.9f, NorthZ), m.Brick, Climbable: true);
        yield return new Block("Wall East Coping", new(HalfWidth - 0.05f, 1.9f, SouthZ), new(HalfWidth + 0.45f, 2f, NorthZ), m.Coping);
        // The hedge at the back, with the gate in the middle.
        yield return new Block("Hedge West", new(-HalfWidth, 0, SouthZ - 0.5f), new(-1f, 1.15f, SouthZ + 0.1f), m.Hedge);
        yield return new Block("Hedge East", new(1f, 0, SouthZ - 0.5f), new(HalfWidth, 1.15f, SouthZ + 0.1f), m.Hedge);
        // Unseen walls round the whole courtyard, above the roofs too: the cat stays in.
        yield return new Block("Boundary South", new(-HalfWidth - 1f, 0, SouthZ - 1f), new(HalfWidth + 1f, 8f, SouthZ - 0.5f), m.Hedge, Hidden: true);
        yield return new Block("Boundary North", new(-HalfWidth - 1f, 0, NorthZ + 2.5f), new(HalfWidth + 1f, 8f, NorthZ + 3f), m.Hedge, Hidden: true);
        yield return new Block("Boundary West", new(-HalfWidth - 1f, 0, SouthZ - 1f), new(-HalfWidth - 0.45f, 8f, NorthZ + 3f), m.Hedge, Hidden: true);
        yield return new Block("Boundary East", new(HalfWidth + 0.45f, 0, SouthZ - 1f), new(HalfWidth + 1f, 8f, NorthZ + 3f), m.Hedge, Hidden: true);
    }

    private static IEnumerable<Block> Furniture(Materials m)
    {
        // Benches either side of the fountain.
        foreach (var x in new[] { -2.9f, 2.9f })
        {
            yield return new Block("Bench Seat", new(x - 0.25f, 0.4f, FountainCenter.Z - 0.8f), new(x + 0.25f, 0.46f, FountainCenter.Z + 0.8f), m.Wood);
            var backX = x < 0 ? x - 0.25f : x + 0.19f;
            yield return new Block("Bench Back", new(backX, 0.46f, FountainCenter.Z - 0.8f), new(backX + 0.06f, 0.9f, FountainCenter.Z + 0.8f), m.Wood);
            foreach (var z in new[] { FountainCenter.Z - 0.7f, FountainCenter.Z + 0.7f })
                yield return new Block("Bench Leg", new(x - 0.22f, 0f, z - 0.05f), new(x + 0.22f, 0.4f, z + 0.05f), m.Iron);
        }
        // A stack of crates in the south-west corner: the first climb.
        yield return new Block("Crate", new(-8.8f, 0f, -6.6f), new(-7.8f, 0.8f, -5.6f), m.Crate, Climbable: true);
        yield return new Block("Crate", new(-7.8f, 0f, -6.7f), new(-7f, 0.7f, -5.9f), m.Crate, Climbable: true);
        yield return new Block("Crate", new(-8.7f, 0.8f, -6.5f), new(-7.9f, 1.55f, -5.7f), m.Crate, Climbable: true);
        // The café table in the south-east corner, under a parasol.
        yield return new Block("Cafe Table Top", new(5.7f, 0.72f, -5.3f), new(6.9f, 0.77f, -4.1f), m.WindowFrame);
        yield return new Block("Cafe Table Leg", new(6.25f, 0f, -4.75f), new(6.35f, 0.72f, -4.65f), m.Iron);
        yield return new Block("Parasol Pole", new(6.27f, 0.77f, -4.73f), new(6.33f, 2.2f, -4.67f), m.WindowFrame, Solid: false);
        yield return new Block("Parasol", new(5.2f, 2.2f, -5.8f), new(7.4f, 2.28f, -3.6f), m.Umbrella, Solid: false);
        foreach (var (x, z) in new[] { (5.2f, -4.7f), (7.4f, -4.7f) })
        {
            yield return new Block("Cafe Chair Seat", new(x - 0.22f, 0.42f, z - 0.22f), new(x + 0.22f, 0.47f, z + 0.22f), m.Iron);
            yield return new Block("Cafe Chair Leg", new(x - 0.04f, 0f, z - 0.04f), new(x + 0.04f, 0.42f, z + 0.04f), m.Iron);
        }
        // Lamp posts by the path.
        foreach (var x in new[] { -1.6f, 1.6f })
        {
            yield return new Block("Lamp Post", new(x - 0.06f, 0f, -5.6f), new(x + 0.06f, 2.3f, -5.48f), m.Iron);
            yield return new Block("Lamp Head", new(x - 0.16f, 2.3f, -5.7f), new(x + 0.16f, 2.6f, -5.38f), m.Brass, Solid: false);
        }
    }

    private static void BuildTrees(SceneBuilder builder, Transform parent, Materials m)
    {
        foreach (var (x, z) in new[] { (-7.8f, 0.5f), (7.8f, 1.2f) })
        {
            var tree = builder.Create("Tree", parent);
            var trunk = Piece(builder, "Trunk", tree.Transform, PrimitiveType.Cylinder, new Vector3(x, 1f, z), new Vector3(0.3f, 1f, 0.3f), m.Bark);
            var hull = trunk.AddComponent<MeshCollider>();
            hull.SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cylinder);
            hull.Convex = true;
            trunk.IsStatic = true;
            Piece(builder, "Crown", tree.Transform, PrimitiveType.Sphere, new Vector3(x, 2.6f, z), new Vector3(1.9f, 1.7f, 1.9f), m.Leaves);
            Piece(builder, "Crown Top", tree.Transform, PrimitiveType.Sphere, new Vector3(x + 0.3f, 3.2f, z - 0.2f), new Vector3(1.2f, 1.1f, 1.2f), m.LeavesLight);
        }
        // Hedge balls either side of the garden house's door and flowers in its window boxes.
        foreach (var x in new[] { -1.25f, 1.25f })
        {
            var bush = Piece(builder, "Hedge Ball", parent, PrimitiveType.Sphere, new Vector3(x, 0.35f, NorthZ - 0.4f), new Vector3(0.7f, 0.7f, 0.6f), m.Hedge);
            bush.AddComponent<SphereCollider>();
            bush.IsStatic = true;
        }
        foreach (var x in new[] { -1.9f, 1.9f })
            for (var i = 0; i < 4; i++)
                Piece(builder, "Flower", parent, PrimitiveType.Sphere, new Vector3(x - 0.36f + i * 0.24f, 1.4f, NorthZ - 0.15f), new Vector3(0.16f, 0.16f, 0.16f), i % 2 == 0 ? m.Red : m.Ball);
        // The laundry's shop window shows three machine doors.
        for (var i = 0; i < 3; i++)
        {
            var door = Piece(builder, "Machine Door", parent, PrimitiveType.Cylinder, new Vector3(7.1f + i * 0.6f, 1.2f, NorthZ - 0.08f), new Vector3(0.5f, 0.02f, 0.5f), m.Porthole);
            door.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
            var glass = Piece(builder, "Machine Glass", parent, PrimitiveType.Cylinder, new Vector3(7.1f + i * 0.6f, 1.2f, NorthZ - 0.1f), new Vector3(0.34f, 0.02f, 0.34f), m.Doorway);
            glass.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        }
    }

    // --- the fountain -------------------------------------------------------------------------------------

    public const float FountainInner = 1.3f;
    public const float FountainOuter = 1.55f;
    public const float RimHeight = 0.5f;

    /// <summary>The fountain's pool: a water volume inside the rim, so the cat swims and the camera dips under.</summary>
    public static readonly (Vector3 Min, Vector3 Max) PoolWater = (
        FountainCenter + new Vector3(-1.05f, 0.05f, -1.05f), FountainCenter + new Vector3(1.05f, 0.42f, 1.05f));

    /// <summary>Where the rim's segment k (of eight, clockwise from the north) sits, on top.</summary>
    public static Vector3 RimTop(int k)
    {
        var a = k * MathF.PI / 4f;
        var r = (FountainInner + FountainOuter) * 0.5f;
        return FountainCenter + new Vector3(MathF.Sin(a) * r, RimHeight, MathF.Cos(a) * r);
    }

    private static void BuildFountain(SceneBuilder builder, Transform parent, Materials m)
    {
        var root = builder.Create("Fountain", parent);
        // An octagonal rim of stone, low enough to hop onto.
        var width = 2f * FountainOuter * MathF.Tan(MathF.PI / 8f) + 0.02f;
        for (var k = 0; k < 8; k++)
        {
            var top = RimTop(k);
            var rim = Piece(builder, "Fountain Rim", root.Transform, PrimitiveType.Cube, new Vector3(top.X, RimHeight * 0.5f, top.Z),
                new Vector3(width, RimHeight, FountainOuter - FountainInner), m.Stone);
            rim.Transform.Rotation = Quaternion.Euler(0f, k * 45f, 0f);
            rim.AddComponent<BoxCollider>();
            rim.IsStatic = true;
        }
        var floor = Piece(builder, "Fountain Floor", root.Transform, PrimitiveType.Cylinder, FountainCenter + new Vector3(0f, 0.025f, 0f),
            new Vector3(FountainOuter * 2f, 0.025f, FountainOuter * 2f), m.StoneDark);
        floor.IsStatic = true;

        // The column in the middle, climbable up to the bowl it carries: a cat at the top stands in the bowl.
        var column = Piece(builder, "Fountain Column", root.Transform, PrimitiveType.Cube, FountainCenter + new Vector3(0f, 0.71f, 0f), new Vector3(0.6f, 1.42f, 0.6f), m.Stone);
        column.AddComponent<BoxCollider>();
        column.IsStatic = true;
        column.Layer = CatLayers.ClimbSurface;
        var bowl = Piece(builder, "Fountain Bowl", root.Transform, PrimitiveType.Cylinder, FountainCenter + new Vector3(0f, 1.36f, 0f), new Vector3(1.4f, 0.06f, 1.4f), m.Stone);
        bowl.IsStatic = true;
        var bowlWater = Piece(builder, "Fountain Bowl Water", root.Transform, PrimitiveType.Cylinder, FountainCenter + new Vector3(0f, 1.425f, 0f), new Vector3(1.25f, 0.005f, 1.25f), m.Water);
        bowlWater.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;

        var templates = builder.Create("Water Templates");
        templates.SetActive(false);
        var ripples = Ripples(builder, templates.Transform);
        WaterVolume(builder, root.Transform, "Fountain Water", PoolWater, m.Water, drag: 2.5f, ripples);
        // A round sheet over the square volume, so the pool looks round inside the rim.
        var sheet = Piece(builder, "Fountain Water Sheet", root.Transform, PrimitiveType.Cylinder, FountainCenter + new Vector3(0f, PoolWater.Max.Y, 0f),
            new Vector3(FountainInner * 2f + 0.1f, 0.005f, FountainInner * 2f + 0.1f), m.Water);
        sheet.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        root.Transform.Find("Fountain Water")!.Find("Fountain Water Surface")!.GameObject.SetActive(false);

        // The spray: drops thrown up from the bowl that fall back into the pool.
        var spray = builder.Create("Fountain Spray", root.Transform);
        spray.Transform.Position = FountainCenter + new Vector3(0f, 1.5f, 0f);
        spray.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        var fx = spray.AddComponent<ParticleSystem>();
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 18f;
        fx.ShapeRadius = 0.05f;
        fx.StartSpeed = 2.6f;
        fx.GravityModifier = 1f;
        fx.StartLifetime = 0.9f;
        fx.StartSize = 0.07f;
        fx.EndSizeFactor = 0.6f;
        fx.RateOverTime = 60f;
        fx.MaxParticles = 80;
        fx.StartColor = new Color(0.85f, 0.94f, 1f, 0.9f);
        fx.EndColor = new Color(0.8f, 0.92f, 1f, 0.2f);
    }

    // --- props --------------------------------------------------------------------------------------------

    private static IEnumerable<Prop> Props(Materials m)
    {
        const string p = LocationId + "_";
        // A pot of geraniums either side of the garden house's door and on the fountain's rim.
        yield return new Prop(p + "geranium_pot", Shape.Cylinder, new(0.26f, 0.28f, 0.26f), new(-0.75f, 0f, NorthZ - 0.35f), m.Terracotta, 1f);
        yield return new Prop(p + "geranium_pot", Shape.Cylinder, new(0.26f, 0.28f, 0.26f), new(0.75f, 0f, NorthZ - 0.35f), m.Terracotta, 1f);
        yield return new Prop(p + "geranium_pot", Shape.Cylinder, new(0.24f, 0.26f, 0.24f), RimTop(2), m.Terracotta, 0.9f);
        yield return new Prop(p + "geranium_pot", Shape.Cylinder, new(0.24f, 0.26f, 0.24f), RimTop(6), m.Terracotta, 0.9f);
        // Lanterns on the rim's front corners.
        yield return new Prop(p + "candle_lantern", Shape.Box, new(0.16f, 0.3f, 0.16f), RimTop(3), m.Brass, 0.5f);
        yield return new Prop(p + "candle_lantern", Shape.Box, new(0.16f, 0.3f, 0.16f), RimTop(5), m.Brass, 0.5f);
        // The morning's milk on every doorstep.
        foreach (var x in DoorwayX)
            yield return new Prop(p + "milk_bottle", Shape.Cylinder, new(0.09f, 0.26f, 0.09f), new(x + 0.5f, StepHeight, NorthZ - 0.25f), m.Milk, 0.35f);
        // The laundry's mop buckets, the beach ball on the lawn, boxes by the apartment block.
        yield return new Prop(p + "mop_bucket", Shape.Cylinder, new(0.32f, 0.34f, 0.32f), new(4.4f, 0f, NorthZ - 0.45f), m.Bucket, 0.9f);
        yield return new Prop(p + "mop_bucket", Shape.Cylinder, new(0.3f, 0.32f, 0.3f), new(8.4f, 0f, NorthZ - 1.2f), m.Bucket, 0.9f);
        yield return new Prop(p + "beach_ball", Shape.Sphere, new(0.4f, 0.4f, 0.4f), new(-7.6f, 0.02f, -1.4f), m.Ball, 0.2f);
        yield return new Prop(p + "cardboard_box", Shape.Box, new(0.5f, 0.4f, 0.5f), new(-3.6f, 0f, NorthZ - 0.4f), m.Cardboard, 0.6f);
        yield return new Prop(p + "cardboard_box", Shape.Box, new(0.45f, 0.35f, 0.45f), new(-3.6f, 0.4f, NorthZ - 0.4f), m.Cardboard, 0.5f);
        yield return new Prop(p + "cardboard_box", Shape.Box, new(0.5f, 0.4f, 0.5f), new(-8.3f, 0f, NorthZ - 0.5f), m.Cardboard, 0.6f);
        // Tea for two on the café table.
        yield return new Prop(p + "teacup", Shape.Cylinder, new(0.1f, 0.08f, 0.1f), new(5.95f, 0.77f, -4.95f), m.China, 0.15f);
        yield return new Prop(p + "teacup", Shape.Cylinder, new(0.1f, 0.08f, 0.1f), new(6.65f, 0.77f, -4.45f), m.China, 0.15f);
        yield return new Prop(p + "sugar_bowl", Shape.Sphere, new(0.16f, 0.14f, 0.16f), new(6.3f, 0.77f, -4.95f), m.ChinaBlue, 0.3f);
    }

    /// <summary>How many props the hub holds.</summary>
    public static int PropCount => Props(new Materials()).Count();

    /// <summary>Every prop id the hub's scene uses.</summary>
    public static IReadOnlyList<string> PropIds => [.. Props(new Materials()).Select(p => p.Id).Distinct()];

    private static void AddProp(SceneBuilder builder, Transform parent, Prop prop, PropSounds sounds, Materials m)
    {
        var hitable = LocationKit.AddProp(builder, parent, prop, sounds, go => AddHitable(go, prop.Id, CrashableIds), prop.Material.Name is "Milk Glass" or "China" or "China Blue");
        AddPropDetail(builder, hitable.GameObject, prop.Id, m);
    }

    /// <summary>What makes a prop read as itself: flowers in the pots, a candle's glow in the lanterns, a milk bottle's cap.</summary>
    private static void AddPropDetail(SceneBuilder builder, GameObject go, string id, Materials m)
    {
        if (id.EndsWith("geranium_pot", StringComparison.Ordinal))
        {
            Piece(builder, "Leaves", go.Transform, PrimitiveType.Sphere, new Vector3(0f, 1.2f, 0f), new Vector3(1.1f, 0.9f, 1.1f), m.Leaves);
            Piece(builder, "Blossom", go.Transform, PrimitiveType.Sphere, new Vector3(0.15f, 1.55f, 0.1f), new Vector3(0.45f, 0.4f, 0.45f), m.Geranium);
            Piece(builder, "Blossom", go.Transform, PrimitiveType.Sphere, new Vector3(-0.2f, 1.5f, -0.1f), new Vector3(0.4f, 0.35f, 0.4f), m.Geranium);
        }
        else if (id.EndsWith("candle_lantern", StringComparison.Ordinal))
        {
            Piece(builder, "Lantern Glass", go.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(1.05f, 0.7f, 1.05f), m.LanternGlow);
            Piece(builder, "Lantern Cap", go.Transform, PrimitiveType.Cube, new Vector3(0f, 0.55f, 0f), new Vector3(1.2f, 0.15f, 1.2f), m.Iron);
        }
        else if (id.EndsWith("milk_bottle", StringComparison.Ordinal))
            Piece(builder, "Bottle Cap", go.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.05f, 0f), new Vector3(0.8f, 0.08f, 0.8f), m.Cap);
        else if (id.EndsWith("beach_ball", StringComparison.Ordinal))
            Piece(builder, "Ball Stripe", go.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.02f, 0.12f, 1.02f), m.BallStripe);
        else if (id.EndsWith("mop_bucket", StringComparison.Ordinal))
            Piece(builder, "Mop", go.Transform, PrimitiveType.Cube, new Vector3(0.1f, 1.6f, 0f), new Vector3(0.12f, 2.4f, 0.12f), m.MopHandle);
        else if (id.EndsWith("cardboard_box", StringComparison.Ordinal))
            Piece(builder, "Tape", go.Transform, PrimitiveType.Cube, new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 0.02f, 1.01f), m.Tape);
    }

    /// <summary>The milk bottles on the doorsteps pulse until they are knocked, pointing the way to the doors.</summary>
    private static void HighlightBottles(Transform props)
        => PulseEach(props.GameObject.GetComponentsInChildren<Hitable>(true).Where(h => h.id == LocationId + "_milk_bottle"));

    // --- collectibles ---------------------------------------------------------------------------------

    /// <summary>Coins about the paving, fish treats on the lawns, big coins up on the crates, the balcony and the fountain's bowl.</summary>
    public static readonly (string Id, Vector3 At)[] CollectibleSpots =
    [
        (CollectiblesContent.CoinSmallId, new(-2.2f, 0f, -2.6f)), (CollectiblesContent.CoinSmallId, new(2.2f, 0f, -2.6f)),
        (CollectiblesContent.CoinSmallId, new(-4.4f, 0f, 2.6f)), (CollectiblesContent.CoinSmallId, new(4.4f, 0f, 2.6f)),
        (CollectiblesContent.CoinSmallId, new(-1.6f, 0f, 4.4f)), (CollectiblesContent.CoinSmallId, new(1.6f, 0f, 4.4f)),
        (CollectiblesContent.CoinSmallId, new(-5.6f, 0f, -4.4f)), (CollectiblesContent.CoinSmallId, new(4.2f, 0f, -5.4f)),
        (CollectiblesContent.FishTreatId, new(-7.8f, 0.02f, 2.6f)), (CollectiblesContent.FishTreatId, new(7.8f, 0.02f, -0.4f)),
        (CollectiblesContent.FishTreatId, new(-7.9f, 0.02f, -2f)),
        (CollectiblesContent.CoinBigId, new(-8.3f, 1.55f, -6.1f)), (CollectiblesContent.CoinBigId, new(-8f, 2.15f, NorthZ - 0.35f)),
        (CollectiblesContent.CoinBigId, FountainCenter + new Vector3(0f, 1.45f, 0f)),
    ];
}
