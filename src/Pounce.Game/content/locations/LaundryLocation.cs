using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The laundry shop: a row of washing machines along the back wall, stacked tumble dryers down the west
/// wall, two folding tables in the middle, the attendant's counter by the door with a vending machine and
/// waiting chairs, and a back room (shelves, an ironing corner) through a door in the east wall. Props
/// stand on the machines, tables and shelves; carts roll the aisles and a rail of hangers goes round
/// behind the counter.
/// </summary>
public sealed partial class LaundryLocation : ISceneDefinition
{
    public const string Key = "Laundry";
    public const string LocationId = "laundry";
    public const float WallHeight = 2.8f;
    public const float WallThickness = 0.2f;

    /// <summary>The wall between the shop and the back room, and its door gap.</summary>
    public const float BackRoomWallX = 4f;
    public const float BackDoorMinZ = -1.0f;
    public const float BackDoorMaxZ = 0.6f;

    /// <summary>Where the cat appears: just inside the front door, facing the machines.</summary>
    public static readonly Vector3 SpawnPosition = new(-0.9f, 0.05f, -3.0f);

    /// <summary>The time challenge's zone on the doormat by the front door.</summary>
    public static readonly Vector3 StartZoneCenter = new(-1.2f, 0f, -4.9f);

    /// <summary>The bot's loop: down the machines aisle, round the folding tables, past the counter and through the back room.</summary>
    public static readonly Vector3[] BotRoute =
    [
        new(-0.9f, 0, -3.0f), new(-3.5f, 0, -2.2f), new(-6.3f, 0, -2.2f), new(-6.4f, 0, 0.4f), new(-6.4f, 0, 3.4f),
        new(-3.5f, 0, 3.6f), new(0.2f, 0, 3.6f), new(3.2f, 0, 3.3f), new(3.2f, 0, 0.6f), new(3.4f, 0, -0.2f),
        new(5.4f, 0, -0.2f), new(6.4f, 0, 2.6f), new(5.2f, 0, 4.8f), new(5.2f, 0, -2.8f), new(6.6f, 0, -4.8f),
        new(5.0f, 0, -0.2f), new(2.4f, 0, -2.8f), new(-0.4f, 0, 0.3f), new(-3.6f, 0, 0.4f),
    ];

    /// <summary>The attendant's walk: from behind the counter along the machines and dryers and back.</summary>
    public static readonly Vector3[] AttendantRoute =
    [
        new(2.0f, 0, -5.2f), new(3.7f, 0, -3.4f), new(3.0f, 0, 0.4f), new(1.2f, 0, 4.3f), new(-3.2f, 0, 4.3f),
        new(-6.5f, 0, 3.6f), new(-6.5f, 0, -1.2f), new(-3.5f, 0, -2.4f), new(0.0f, 0, -2.6f), new(3.7f, 0, -3.4f),
    ];

    /// <summary>Where the customer waits for his wash, between the folding tables.</summary>
    public static readonly Vector3 CustomerSpot = new(-3.6f, 0, 0.4f);

    /// <summary>Where the attendant stands to serve, behind the middle of the counter.</summary>
    public static readonly Vector3 CounterSpot = new(1.8f, 0, -5.05f);

    public void Build(SceneBuilder builder)
    {
        CatLayers.Register();
        HouseholdNpcs.ConfigureLayers();
        var m = new Materials();

        BuildLights(builder, m);
        var structure = builder.Create("Laundry Shop");
        AddBlocks(builder, structure.Transform, Structure(m), ApartmentLocation.WallNames);
        BuildCeiling(builder, structure.Transform, m);
        BuildDecor(builder, structure.Transform, m);
        var furniture = builder.Create("Furniture");
        AddBlocks(builder, furniture.Transform, Furniture(m), ApartmentLocation.WallNames);
        LaundryStreaming.BuildRails(builder);
        StreamingContent.AddRenderer(builder, Key);
        BuildMachineRows(builder, furniture.Transform, m);
        BuildTableLegs(builder, furniture.Transform, m);

        var sounds = new PropSounds(EngineRuntime.Current?.Content);
        var props = PropsRoot(builder);
        foreach (var prop in Props(m)) AddProp(builder, props, prop, sounds);
        DressProps(builder, props, m);
        BuildStaticHitables(builder, props, m, sounds);
        var combos = LaundryCombos.Build(builder, props, sounds);
        LaundryCombos.Highlight(combos);
        BuildInteractions(builder);
        BlobShadows(builder, props);
        StartZone(builder, StartZoneCenter);
        var story = LaundryStory.Build(builder, EngineRuntime.Current?.Content);

        Navigation(builder, IndoorLayers);
        var config = LocationConfig(builder, SpawnPosition, 0f, new Vector3(0.9f, 0f, 0f), new Vector3(-0.9f, 0f, 0f), new Vector3(0.45f, 0f, 0.9f), new Vector3(-0.45f, 0f, 0.9f));
        BotRoutes.Add(builder, config, BotRoute);
        config.pointsGroups =
        [
            .. config.pointsGroups,
            PointsGroup(builder, config.Transform, "Attendant Route", AttendantRoute),
            PointsGroup(builder, config.Transform, "Customer Spot", [CustomerSpot], 90f),
            PointsGroup(builder, config.Transform, "Counter Spot", [CounterSpot]),
        ];
        LaundryPlay.Build(builder, config, props);

        Session(builder, () => builder.Create("Laundry Test Keys").AddComponent<LaundryTestKeys>(), cameraAndNavigationKeys: false);
        StartUp(builder, [story]);
        LocationQuality.Build(builder, Key, props, structure.Transform);
    }

    private static void BuildLights(SceneBuilder builder, Materials m)
    {
        Sun(builder, new Color(0.46f, 0.48f, 0.5f), 0.7f, new Color(0.98f, 0.98f, 1f), new Vector3(60f, -30f, 0f));
        // Cool strip lights over the aisles and a warmer bulb in the back room.
        foreach (var (name, position, intensity, warm) in new[]
        {
            ("Machines Strip Light", new Vector3(-3f, 2.6f, 3.6f), 0.55f, false), ("Tables Strip Light", new Vector3(-3f, 2.6f, 0f), 0.5f, false),
            ("Counter Strip Light", new Vector3(1.8f, 2.6f, -3.4f), 0.45f, false), ("Back Room Bulb", new Vector3(6f, 2.5f, 0f), 0.45f, true),
        })
        {
            var lamp = Lamp(builder, name, position, 6.5f, intensity, warm ? new Color(1f, 0.88f, 0.7f) : new Color(0.92f, 0.97f, 1f));
            var tube = Piece(builder, "Tube", lamp.Transform, PrimitiveType.Cube, new Vector3(0f, 0.12f, 0f), warm ? new Vector3(0.2f, 0.06f, 0.2f) : new Vector3(2.4f, 0.05f, 0.16f), m.LightTube);
            tube.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
    }

    /// <summary>One slab over the whole shop, on the walls; the game camera stays below it.</summary>
    private static void BuildCeiling(SceneBuilder builder, Transform parent, Materials m)
    {
        const float t = WallThickness / 2f;
        Ceiling(builder, parent, new Vector3(-8 - t, WallHeight, -6 - t), new Vector3(8 + t, WallHeight + 0.1f, 6 + t), m.Ceiling);
    }

    /// <summary>The shop's props are plain hitables: nothing in it shatters.</summary>
    internal static Hitable AddProp(SceneBuilder builder, Transform parent, Prop prop, PropSounds sounds)
        => LocationKit.AddProp(builder, parent, prop, sounds, go => go.AddComponent<Hitable>(), breaksLikeGlass: false);

    internal sealed class Materials
    {
        public readonly Material Floor = new("Laundry Floor", new Color(0.78f, 0.8f, 0.8f));
        public readonly Material FloorTile = new("Laundry Floor Tile", new Color(0.52f, 0.66f, 0.7f));
        public readonly Material BackFloor = new("Back Room Floor", new Color(0.62f, 0.56f, 0.5f));
        public readonly Material Wall = new("Laundry Wall", new Color(0.72f, 0.88f, 0.86f));
        public readonly Material WallLow = new("Laundry Wall Tiles", new Color(0.95f, 0.96f, 0.95f));
        public readonly Material BackWall = new("Back Room Wall", new Color(0.86f, 0.82f, 0.74f));
        public readonly Material Ceiling = new("Laundry Ceiling", new Color(0.95f, 0.95f, 0.94f));
        public readonly Material LightTube = new(Shader.Unlit) { Name = "Strip Light", Color = new Color(0.96f, 0.99f, 1f) };
        public readonly Material Enamel = new("Washer Enamel", new Color(0.95f, 0.96f, 0.97f));
        public readonly Material DryerEnamel = new("Dryer Enamel", new Color(0.84f, 0.86f, 0.88f));
        public readonly Material DoorRing = new("Machine Door Ring", new Color(0.55f, 0.58f, 0.62f));
        public readonly Material DoorGlass = new("Machine Door Glass", new Color(0.3f, 0.45f, 0.55f));
        public readonly Material DryerGlass = new("Dryer Window", new Color(0.55f, 0.42f, 0.3f));
        public readonly Material Panel = new("Machine Panel", new Color(0.22f, 0.24f, 0.28f));
        public readonly Material CoinSlot = new("Coin Slot", new Color(0.85f, 0.7f, 0.3f));
        public readonly Material Green = new("Ready Light", new Color(0.35f, 0.95f, 0.45f));
        public readonly Material TableTop = new("Folding Table Top", new Color(0.92f, 0.9f, 0.85f));
        public readonly Material Steel = new("Laundry Steel", new Color(0.68f, 0.7f, 0.74f));
        public readonly Material Counter = new("Counter Front", new Color(0.28f, 0.5f, 0.62f));
        public readonly Material CounterTop = new("Counter Top", new Color(0.82f, 0.76f, 0.64f));
        public readonly Material Wood = new("Shelf Wood", new Color(0.6f, 0.44f, 0.3f));
        public readonly Material Door = new("Front Door Glass", new Color(0.62f, 0.8f, 0.88f));
        public readonly Material DoorFrame = new("Door Frame", new Color(0.3f, 0.32f, 0.36f));
        public readonly Material Mat = new("Door Mat", new Color(0.3f, 0.25f, 0.22f));
        public readonly Material Sign = new("Shop Sign", new Color(0.2f, 0.55f, 0.85f));
        public readonly Material SignBubble = new("Sign Bubble", new Color(0.95f, 0.98f, 1f));
        // Props.
        public readonly Material Detergent = new("Detergent Orange", new Color(0.98f, 0.55f, 0.15f));
        public readonly Material Softener = new("Softener Pink", new Color(0.95f, 0.55f, 0.75f));
        public readonly Material Bleach = new("Bleach White", new Color(0.97f, 0.97f, 0.95f));
        public readonly Material Spray = new("Spray Blue", new Color(0.3f, 0.6f, 0.95f));
        public readonly Material Cap = new("Bottle Cap Blue", new Color(0.15f, 0.35f, 0.85f));
        public readonly Material Label = new("Bottle Label", new Color(0.98f, 0.96f, 0.85f));
        public readonly Material Basket = new("Basket Plastic", new Color(0.3f, 0.65f, 0.9f));
        public readonly Material Wicker = new("Basket Wicker", new Color(0.78f, 0.62f, 0.38f));
        public readonly Material Towel = new("Towel Yellow", new Color(0.98f, 0.85f, 0.35f));
        public readonly Material TowelBlue = new("Towel Blue", new Color(0.45f, 0.65f, 0.9f));
        public readonly Material Shirt = new("Shirt Red", new Color(0.85f, 0.28f, 0.3f));
        public readonly Material Glass = new("Jar Glass", new Color(0.7f, 0.85f, 0.88f));
        public readonly Material Coins = new("Coins", new Color(0.95f, 0.78f, 0.3f));
        public readonly Material Chrome = new("Chrome", new Color(0.82f, 0.84f, 0.88f));
        public readonly Material Dark = new("Dark Plastic", new Color(0.15f, 0.15f, 0.17f));
        public readonly Material Red = new("Red Plastic", new Color(0.88f, 0.22f, 0.2f));
        public readonly Material Orange = new("Orange Plastic", new Color(0.98f, 0.5f, 0.12f));
        public readonly Material Yellow = new("Warning Yellow", new Color(0.98f, 0.85f, 0.1f));
        public readonly Material Leaves = new("Fern Leaves", new Color(0.25f, 0.6f, 0.3f));
        public readonly Material Terracotta = new("Pot Terracotta", new Color(0.75f, 0.42f, 0.28f));
        public readonly Material Paper = new("Paper", new Color(0.93f, 0.9f, 0.8f));
        public readonly Material Mirror = new("Mirror Glass", new Color(0.78f, 0.88f, 0.95f));
        public readonly Material Cream = new("Cream Plastic", new Color(0.93f, 0.9f, 0.8f));
        public readonly Material Purple = new("Purple Fabric", new Color(0.55f, 0.35f, 0.7f));
        public readonly Material Sock = new("Sock Grey", new Color(0.7f, 0.7f, 0.72f));
    }

    // The shop is x -8..4 (front door in the south wall), the back room x 4..8 through a door at z -1..0.6.
    private static IEnumerable<Block> Structure(Materials m)
    {
        const float h = WallHeight;
        const float t = WallThickness / 2f;
        yield return new Block("Shop Floor", new(-8, -0.1f, -6), new(BackRoomWallX, 0, 6), m.Floor);
        yield return new Block("Back Room Floor", new(BackRoomWallX, -0.1f, -6), new(8, 0, 6), m.BackFloor);
        yield return new Block("Door Mat", new(-2.05f, 0, -5.9f), new(-0.35f, 0.012f, -4.0f), m.Mat);

        yield return new Block("Wall North", new(-8, 0, 6 - t), new(8, h, 6 + t), m.Wall);
        yield return new Block("Wall South", new(-8, 0, -6 - t), new(8, h, -6 + t), m.Wall);
        yield return new Block("Wall West", new(-8 - t, 0, -6), new(-8 + t, h, 6), m.Wall);
        // Behind the back room's shelves the wall is not for climbing: the cat walking along the cupboard
        // would go up it and hang under the high shelf.
        yield return new Block("Wall East", new(8 - t, 0, -6), new(8 + t, h, -3.25f), m.BackWall, Climbable: true);
        yield return new Block("Wall East Behind Shelves", new(8 - t, 0, -3.25f), new(8 + t, h, 1.85f), m.BackWall);
        yield return new Block("Wall East North", new(8 - t, 0, 1.85f), new(8 + t, h, 6), m.BackWall, Climbable: true);
        yield return new Block("Inner Wall North", new(BackRoomWallX - t, 0, BackDoorMaxZ), new(BackRoomWallX + t, h, 6), m.Wall);
        yield return new Block("Inner Wall South", new(BackRoomWallX - t, 0, -6), new(BackRoomWallX + t, h, BackDoorMinZ), m.Wall);
        yield return new Block("Back Door Lintel", new(BackRoomWallX - t, 2.1f, BackDoorMinZ), new(BackRoomWallX + t, h, BackDoorMaxZ), m.Wall);
    }

    private static IEnumerable<Block> Furniture(Materials m)
    {
        // The two folding tables: long white tops on steel legs (the legs are scenery pieces).
        yield return new Block("Folding Table North", new(-5.6f, 0.84f, 1.6f), new(-1.6f, 0.9f, 2.4f), m.TableTop, Climbable: true);
        yield return new Block("Folding Table South", new(-5.6f, 0.84f, -1.6f), new(-1.6f, 0.9f, -0.8f), m.TableTop, Climbable: true);
        // The attendant's counter by the front door, open at its east end.
        yield return new Block("Counter", new(0.2f, 0, -4.6f), new(3.4f, 0.95f, -3.9f), m.Counter, Climbable: true);
        yield return new Block("Counter Top", new(0.15f, 0.95f, -4.65f), new(3.45f, 1.0f, -3.85f), m.CounterTop);
        yield return new Block("Counter Back Shelf", new(0.4f, 0, -5.95f), new(3.2f, 0.8f, -5.65f), m.Wood);
        // Waiting bench under the window, and the back room's shelves, ironing table and boxes.
        yield return new Block("Waiting Bench", new(-5.4f, 0, -5.9f), new(-2.6f, 0.42f, -5.4f), m.Wood, Climbable: true);
        // The low shelf is a deep closed cupboard the cat climbs up by its doors and walks along: a bare board
        // at this height is out of the cat's jump (it climbed the wall beneath and hung there), and a narrow
        // top let it fall off as it turned.
        yield return new Block("Back Room Shelf Low", new(6.95f, 0, -3.2f), new(7.9f, 0.8f, 1.8f), m.Wood, Climbable: true);
        yield return new Block("Back Room Shelf High", new(7.35f, 1.5f, -3.2f), new(7.9f, 1.55f, 1.8f), m.Wood, Climbable: true);
        yield return new Block("Shelf Upright South", new(7.35f, 0, -3.25f), new(7.9f, 1.55f, -3.2f), m.Wood);
        yield return new Block("Shelf Upright North", new(7.35f, 0, 1.8f), new(7.9f, 1.55f, 1.85f), m.Wood);
        yield return new Block("Pressing Table", new(5.2f, 0.8f, 4.9f), new(7.6f, 0.86f, 5.8f), m.TableTop, Climbable: true);
        yield return new Block("Pressing Table Base", new(5.4f, 0, 5.1f), new(7.4f, 0.8f, 5.6f), m.Steel);
        yield return new Block("Box Stack", new(4.4f, 0, 3.6f), new(5.2f, 0.9f, 4.4f), m.Paper, Climbable: true);
    }

    /// <summary>The folding tables' legs.</summary>
    private static void BuildTableLegs(SceneBuilder builder, Transform parent, Materials m)
    {
        foreach (var z in new[] { 2.0f, -1.2f })
            foreach (var x in new[] { -5.45f, -3.6f, -1.75f })
                foreach (var dz in new[] { -0.3f, 0.3f })
                    Piece(builder, "Table Leg", parent, PrimitiveType.Cube, new Vector3(x, 0.42f, z + dz), new Vector3(0.05f, 0.84f, 0.05f), m.Steel).IsStatic = true;
    }

    /// <summary>The shop's dress: the front door, the sign over it, tiles along the walls and a checker of floor tiles in the aisle.</summary>
    private static void BuildDecor(SceneBuilder builder, Transform parent, Materials m)
    {
        var decor = builder.Create("Decor", parent).Transform;
        Piece(builder, "Front Door Frame", decor, PrimitiveType.Cube, new Vector3(-1.2f, 1.1f, -5.93f), new Vector3(1.4f, 2.2f, 0.04f), m.DoorFrame);
        Piece(builder, "Front Door Glass", decor, PrimitiveType.Cube, new Vector3(-1.2f, 1.1f, -5.9f), new Vector3(1.2f, 2.0f, 0.02f), m.Door);
        Piece(builder, "Front Window", decor, PrimitiveType.Cube, new Vector3(-4.0f, 1.45f, -5.9f), new Vector3(3.0f, 1.2f, 0.02f), m.Door);
        // The sign over the machines: a blue board with white soap bubbles.
        Piece(builder, "Shop Sign", decor, PrimitiveType.Cube, new Vector3(-3.2f, 2.2f, 5.88f), new Vector3(4.2f, 0.6f, 0.04f), m.Sign);
        for (var i = 0; i < 7; i++)
        {
            var s = 0.18f + 0.08f * (i % 3);
            Piece(builder, "Bubble " + i, decor, PrimitiveType.Sphere, new Vector3(-5f + i * 0.6f, 2.2f + 0.12f * ((i % 2) * 2 - 1), 5.86f), new Vector3(s, s, 0.04f), m.SignBubble);
        }
        // A band of white tiles along the shop's walls, below the mint paint.
        Piece(builder, "Wall Tiles North", decor, PrimitiveType.Cube, new Vector3(-2f, 0.6f, 5.89f), new Vector3(12f, 1.2f, 0.02f), m.WallLow);
        Piece(builder, "Wall Tiles West", decor, PrimitiveType.Cube, new Vector3(-7.89f, 0.6f, 0f), new Vector3(0.02f, 1.2f, 12f), m.WallLow);
        // Blue floor tiles in a checker down the middle of the shop.
        for (var x = -7; x < 4; x++)
            for (var z = -3; z < 5; z++)
                if (((x + z) & 1) == 0)
                    Piece(builder, "Floor Tile", decor, PrimitiveType.Cube, new Vector3(x + 0.5f, 0.003f, z + 0.5f), new Vector3(0.98f, 0.006f, 0.98f), m.FloorTile)
                        .GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>
    /// The rows of machines: front-loading washers under the sign (the playable one among them) and
    /// dryers stacked two high down the west wall. Each is a solid climbable cabinet with its round door,
    /// panel and coin slot; their tops are shelves for bottles and baskets.
    /// </summary>
    private static void BuildMachineRows(SceneBuilder builder, Transform parent, Materials m)
    {
        var rows = builder.Create("Machine Rows", parent).Transform;
        float[] washers = [-7.3f, -6.4f, -5.5f, -4.6f, -3.7f, -2.8f, -1.9f, 0.25f, 1.15f, 2.05f, 2.95f];
        foreach (var x in washers) Machine(builder, rows, "Washer", new Vector3(x, 0f, 5.55f), 180f, 0.95f, m.Enamel, m.DoorGlass, m);
        float[] dryers = [-4.2f, -3.3f, -2.4f, -1.5f, -0.6f, 0.3f, 1.2f, 3.7f, 4.6f];
        foreach (var z in dryers)
        {
            Machine(builder, rows, "Dryer", new Vector3(-7.55f, 0f, z), 90f, 0.92f, m.DryerEnamel, m.DryerGlass, m);
            Machine(builder, rows, "Dryer", new Vector3(-7.55f, 0.92f, z), 90f, 0.92f, m.DryerEnamel, m.DryerGlass, m);
        }
    }

    private static void Machine(SceneBuilder builder, Transform parent, string name, Vector3 floor, float yaw, float height, Material body, Material glass, Materials m)
    {
        const float w = 0.86f, d = 0.8f;
        var go = builder.Create(name, parent);
        go.Transform.Position = floor;
        go.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        var cabinet = Piece(builder, "Cabinet", go.Transform, PrimitiveType.Cube, new Vector3(0f, height / 2f, 0f), new Vector3(w, height, d), body);
        cabinet.AddComponent<BoxCollider>();
        cabinet.IsStatic = true;
        cabinet.Layer = CatLayers.ClimbSurface;
        var face = Quaternion.Euler(90f, 0f, 0f);
        var cy = height * 0.45f;
        Piece(builder, "Door Ring", go.Transform, PrimitiveType.Cylinder, new Vector3(0f, cy, d / 2f + 0.01f), new Vector3(0.58f, 0.015f, 0.58f), m.DoorRing).Transform.LocalRotation = face;
        Piece(builder, "Door Glass", go.Transform, PrimitiveType.Cylinder, new Vector3(0f, cy, d / 2f + 0.02f), new Vector3(0.44f, 0.012f, 0.44f), glass).Transform.LocalRotation = face;
        Piece(builder, "Panel", go.Transform, PrimitiveType.Cube, new Vector3(0f, height - 0.09f, d / 2f + 0.005f), new Vector3(w - 0.1f, 0.1f, 0.015f), m.Panel);
        Piece(builder, "Coin Slot", go.Transform, PrimitiveType.Cube, new Vector3(0.25f, height - 0.09f, d / 2f + 0.015f), new Vector3(0.08f, 0.05f, 0.01f), m.CoinSlot);
        Piece(builder, "Ready Light", go.Transform, PrimitiveType.Sphere, new Vector3(-0.3f, height - 0.09f, d / 2f + 0.015f), new Vector3(0.03f, 0.03f, 0.015f), m.Green);
        foreach (var child in go.GetComponentsInChildren<MeshRenderer>(true)) child.GameObject.IsStatic = true;
    }

    /// <summary>Every prop in the shop; its base is the top of what it stands on.</summary>
    internal static IEnumerable<Prop> Props(Materials m)
    {
        const string p = "laundry_";
        const float washerTop = 0.95f, dryerTop = 1.84f, table = 0.9f, counter = 1.0f, shelfHigh = 1.55f;
        // On the washers: bottles, baskets, towels and pegs.
        yield return new Prop(p + "detergent_bottle", Shape.Box, new(0.16f, 0.28f, 0.1f), new(-7.1f, washerTop, 5.5f), m.Detergent, 0.5f);
        yield return new Prop(p + "detergent_bottle", Shape.Box, new(0.16f, 0.28f, 0.1f), new(-4.4f, washerTop, 5.5f), m.Detergent, 0.5f);
        yield return new Prop(p + "softener_bottle", Shape.Cylinder, new(0.12f, 0.26f, 0.12f), new(-6.2f, washerTop, 5.6f), m.Softener, 0.4f);
        yield return new Prop(p + "laundry_basket", Shape.Box, new(0.5f, 0.26f, 0.36f), new(-5.5f, washerTop, 5.5f), m.Basket, 0.6f);
        yield return new Prop(p + "towel_stack", Shape.Box, new(0.34f, 0.18f, 0.26f), new(-3.7f, washerTop, 5.5f), m.Towel, 0.5f);
        yield return new Prop(p + "clothes_peg_box", Shape.Box, new(0.2f, 0.1f, 0.14f), new(-2.8f, washerTop, 5.6f), m.Red, 0.2f);
        yield return new Prop(p + "softener_bottle", Shape.Cylinder, new(0.12f, 0.26f, 0.12f), new(-1.9f, washerTop, 5.55f), m.Softener, 0.4f);
        yield return new Prop(p + "towel_stack", Shape.Box, new(0.34f, 0.18f, 0.26f), new(1.15f, washerTop, 5.5f), m.TowelBlue, 0.5f);
        yield return new Prop(p + "detergent_bottle", Shape.Box, new(0.16f, 0.28f, 0.1f), new(2.05f, washerTop, 5.5f), m.Detergent, 0.5f);
        yield return new Prop(p + "lint_roller", Shape.Cylinder, new(0.07f, 0.2f, 0.07f), new(2.8f, washerTop, 5.6f), m.Purple, 0.15f);
        yield return new Prop(p + "spray_bottle", Shape.Cylinder, new(0.09f, 0.24f, 0.09f), new(0.25f, washerTop, 5.6f), m.Spray, 0.3f);
        // On top of the dryer stacks.
        yield return new Prop(p + "laundry_basket", Shape.Box, new(0.5f, 0.26f, 0.36f), new(-7.55f, dryerTop, -1.5f), m.Basket, 0.6f);
        yield return new Prop(p + "detergent_bottle", Shape.Box, new(0.16f, 0.28f, 0.1f), new(-7.55f, dryerTop, 0.3f), m.Detergent, 0.5f);
        // The north folding table: hangers, a sewing kit and a jar of buttons.
        yield return new Prop(p + "hanger", Shape.Box, new(0.4f, 0.03f, 0.2f), new(-2.6f, table, 2.1f), m.Chrome, 0.1f);
        yield return new Prop(p + "hanger", Shape.Box, new(0.4f, 0.03f, 0.2f), new(-4.6f, table, 1.9f), m.Chrome, 0.1f);
        yield return new Prop(p + "sewing_kit", Shape.Box, new(0.24f, 0.1f, 0.16f), new(-3.6f, table, 2.15f), m.Wicker, 0.3f);
        yield return new Prop(p + "button_jar", Shape.Cylinder, new(0.12f, 0.16f, 0.12f), new(-5.2f, table, 2.15f), m.Glass, 0.4f);
        // The waiting corner: chairs, magazines, a fern, cups from the vending machine.
        yield return new Prop(p + "plastic_chair", Shape.Box, new(0.42f, 0.45f, 0.42f), new(-2.0f, 0, -5.4f), m.Orange, 2.0f);
        yield return new Prop(p + "magazine_rack", Shape.Box, new(0.4f, 0.5f, 0.22f), new(-5.9f, 0, -5.6f), m.Wood, 1.2f);
        yield return new Prop(p + "potted_fern", Shape.Cylinder, new(0.34f, 0.36f, 0.34f), new(-7.55f, 0, -5.5f), m.Terracotta, 1.5f);
        yield return new Prop(p + "vending_cup", Shape.Cylinder, new(0.08f, 0.11f, 0.08f), new(-4.9f, 0.42f, -5.6f), m.Paper, 0.1f);
        yield return new Prop(p + "vending_cup", Shape.Cylinder, new(0.08f, 0.11f, 0.08f), new(-3.1f, 0.42f, -5.55f), m.Paper, 0.1f);
        yield return new Prop(p + "umbrella_stand", Shape.Cylinder, new(0.22f, 0.5f, 0.22f), new(-0.1f, 0, -5.6f), m.Dark, 1.0f);
        yield return new Prop(p + "wet_floor_sign", Shape.Box, new(0.36f, 0.6f, 0.3f), new(-0.6f, 0, 3.2f), m.Yellow, 0.6f);
        // On the counter and its back shelf.
        yield return new Prop(p + "cash_register", Shape.Box, new(0.4f, 0.24f, 0.34f), new(2.6f, counter, -4.25f), m.Cream, 2.0f);
        yield return new Prop(p + "radio", Shape.Box, new(0.32f, 0.18f, 0.12f), new(1.0f, 0.8f, -5.8f), m.Red, 0.8f);
        yield return new Prop(p + "fan", Shape.Cylinder, new(0.3f, 0.36f, 0.12f), new(2.8f, 0.8f, -5.8f), m.Cream, 0.9f);
        yield return new Prop(p + "lost_sock_bin", Shape.Cylinder, new(0.36f, 0.42f, 0.36f), new(3.75f, 0, -4.9f), m.Basket, 0.8f);
        // The back room: shelves, the ironing corner, the rack of shirts and the mirror.
        yield return new Prop(p + "wall_poster", Shape.Box, new(0.04f, 0.5f, 0.36f), new(7.75f, shelfHigh, 1.2f), m.Sign, 0.3f);
        yield return new Prop(p + "softener_bottle", Shape.Cylinder, new(0.12f, 0.26f, 0.12f), new(7.62f, shelfHigh, -2.2f), m.Softener, 0.4f);
        yield return new Prop(p + "towel_stack", Shape.Box, new(0.3f, 0.18f, 0.26f), new(7.62f, shelfHigh, -0.5f), m.Towel, 0.5f);
        yield return new Prop(p + "ironing_board", Shape.Box, new(1.2f, 0.06f, 0.36f), new(5.9f, 0.86f, 5.35f), m.Purple, 1.5f);
        yield return new Prop(p + "iron", Shape.Box, new(0.14f, 0.1f, 0.24f), new(6.9f, 0.86f, 5.2f), m.Spray, 0.8f);
        yield return new Prop(p + "steam_press", Shape.Box, new(0.4f, 0.26f, 0.3f), new(7.2f, 0.86f, 5.5f), m.Chrome, 2.0f);
        yield return new Prop(p + "hanger_rack", Shape.Box, new(1.0f, 1.4f, 0.36f), new(5.4f, 0, -5.5f), m.Chrome, 3.0f);
        yield return new Prop(p + "shoe_rack", Shape.Box, new(0.7f, 0.4f, 0.3f), new(6.8f, 0, -5.65f), m.Wood, 2.0f);
        yield return new Prop(p + "mirror", Shape.Box, new(0.5f, 0.9f, 0.04f), new(4.8f, 0.9f, 4.0f), m.Mirror, 1.5f);
        yield return new Prop(p + "sock_pile", Shape.Box, new(0.3f, 0.1f, 0.26f), new(4.7f, 0, -3.0f), m.Sock, 0.2f);
        yield return new Prop(p + "folded_shirts", Shape.Box, new(0.3f, 0.12f, 0.24f), new(7.62f, shelfHigh, 0.4f), m.Shirt, 0.4f);
    }

    /// <summary>How many loose props the shop holds (its combos' props are on top of these).</summary>
    public static int PropCount => Props(new Materials()).Count();
}
