using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The third location: a family house whose ground floor (living room and kitchen) opens through a patio
/// door onto a raised deck and a garden with a lawn, flower beds, a pond, a kennel, a slide, a trampoline
/// and a garden shed, furnished from primitives like the apartment, with the owner out gardening.
/// </summary>
public sealed partial class GardenHouseLocation : ISceneDefinition
{
    public const string Key = "GardenHouse";
    public const string LocationId = "garden_house";
    public const int LocationIndex = 2;
    public const float WallHeight = 2.6f;
    public const float WallThickness = 0.2f;

    /// <summary>The house's floor and the deck lie this far above the lawn.</summary>
    public const float Deck = 0.3f;

    /// <summary>Where the cat appears: on the deck by the patio door, facing the garden.</summary>
    public static readonly Vector3 SpawnPosition = new(-1.8f, Deck + 0.05f, 2.6f);

    /// <summary>The garden's sky, also what shows over the walls from inside.</summary>
    public static readonly Color Sky = new(0.58f, 0.78f, 0.95f);

    /// <summary>The bot's loop: deck, down the steps, round the lawn and the pond, past the shed and the kennel, and back through the house.</summary>
    public static readonly Vector3[] BotRoute =
    [
        new(-1.8f, Deck, 2.6f), new(0f, Deck, 1.6f), new(0f, 0f, -0.6f), new(-3.6f, 0f, -1.4f), new(-6.5f, 0f, -2.2f),
        new(-4.9f, 0f, -4.6f), new(-5.6f, 0f, -8.2f), new(-3.2f, 0f, -8.6f), new(0f, 0f, -7.2f), new(1.8f, 0f, -9.2f),
        new(5.5f, 0f, -8.5f), new(8.2f, 0f, -8.5f), new(8.2f, 0f, -4.2f), new(6.8f, 0f, -1.2f), new(6.6f, Deck, 1.6f),
        new(5.2f, Deck, 3.3f), new(5.1f, Deck, 4.9f), new(6.0f, Deck, 6.6f), new(3.0f, Deck, 6.4f), new(1.0f, Deck, 7.5f),
        new(-2.4f, Deck, 7.5f), new(-4.4f, Deck, 9.6f), new(-6.2f, Deck, 9.6f), new(-6.2f, Deck, 6.0f), new(-0.6f, Deck, 5.0f),
        new(-0.6f, Deck, 3.2f),
    ];

    public void Build(SceneBuilder builder)
    {
        CatLayers.Register();
        HouseholdNpcs.ConfigureLayers();
        var m = new Materials();

        BuildLights(builder);
        var structure = builder.Create("Garden House");
        AddBlocks(builder, structure.Transform, Structure(m), WallNames);
        BuildCeiling(builder, structure.Transform, m);
        var furniture = builder.Create("Furniture");
        AddBlocks(builder, furniture.Transform, Furniture(m), WallNames);
        BuildFlowers(builder, furniture.Transform, m);
        BuildWindows(builder, structure.Transform, m);
        BuildPond(builder, furniture.Transform, m);
        DustPuff(builder, furniture.Transform);

        var sounds = new PropSounds(EngineRuntime.Current?.Content);
        var props = PropsRoot(builder);
        foreach (var prop in Props(m)) AddProp(builder, props, prop, sounds);
        var combos = GardenHouseCombos.Build(builder, props, sounds);
        BuildWorldPieces(builder, props, sounds);
        GardenHouseCombos.Highlight(combos);
        BuildInteractions(builder);
        BlobShadows(builder, props);
        StartZone(builder, StartZoneCenter);

        Navigation(builder, IndoorLayers);
        var config = LocationConfig(builder, SpawnPosition, 180f, new Vector3(-0.9f, 0f, 0f), new Vector3(0.9f, 0f, 0.3f), new Vector3(-1.8f, 0f, 0.3f));
        BotRoutes.Add(builder, config, BotRoute);
        config.pointsGroups = [.. config.pointsGroups, .. GardenHouseNpcs.PointsGroups(builder, config.Transform), .. GardenHouseStories.DogPlaces(builder, config.Transform)];
        GardenHousePlay.Build(builder, EngineRuntime.Current?.Content);
        var stories = GardenHouseStories.Build(builder, EngineRuntime.Current?.Content);

        Session(builder, () => builder.Create("Garden Test Keys").AddComponent<GardenHouseTestKeys>());
        StartUp(builder, stories);
        BuildQuality(builder, props, furniture.Transform, structure.Transform);
    }

    /// <summary>The blocks that are walls: they stop the cat's attack.</summary>
    private static readonly string[] WallNames = ["Wall", "Inner Wall", "Fence", "Shed Wall"];

    /// <summary>The time-challenge zone, on the lawn below the east end of the deck, off the way down the steps.</summary>
    public static readonly Vector3 StartZoneCenter = new(4.8f, 0f, -1.7f);

    /// <summary>One slab over the house on its walls, like the apartment's: the garden stays open to the sky.</summary>
    private static void BuildCeiling(SceneBuilder builder, Transform parent, Materials m)
    {
        const float t = WallThickness / 2f;
        Ceiling(builder, parent, new Vector3(-8 - t, Deck + WallHeight, 4 - t), new Vector3(8 + t, Deck + WallHeight + 0.1f, 12 + t), m.Ceiling).backdrop = Sky;
    }

    private static void BuildLights(SceneBuilder builder)
    {
        Sun(builder, new Color(0.48f, 0.5f, 0.52f), 0.85f, new Color(1f, 0.97f, 0.88f), new Vector3(50f, -30f, 0f));
        foreach (var (name, position, intensity) in new[] { ("Living Room Lamp", new Vector3(-4f, Deck + 2.3f, 8f), 0.55f), ("Kitchen Lamp", new Vector3(4f, Deck + 2.3f, 8f), 0.5f) })
            Lamp(builder, name, position, 7f, intensity, LampLight);
    }

    private sealed class Materials
    {
        public readonly Material Grass = new("Lawn", new Color(0.42f, 0.68f, 0.3f));
        public readonly Material GrassDark = new("Lawn Stripe", new Color(0.38f, 0.62f, 0.27f));
        public readonly Material Soil = new("Soil", new Color(0.4f, 0.28f, 0.18f));
        public readonly Material Stone = new("Patio Stone", new Color(0.72f, 0.68f, 0.62f));
        public readonly Material Path = new("Path Stone", new Color(0.78f, 0.74f, 0.66f));
        public readonly Material DeckWood = new("Deck Wood", new Color(0.62f, 0.46f, 0.32f));
        public readonly Material Floor = new("Wood Floor", new Color(0.7f, 0.55f, 0.38f));
        public readonly Material KitchenFloor = new("Kitchen Floor", new Color(0.82f, 0.78f, 0.7f));
        public readonly Material Brick = new("House Wall", new Color(0.86f, 0.8f, 0.68f));
        public readonly Material Wall = new("Wall", new Color(0.93f, 0.9f, 0.83f));
        public readonly Material WallKitchen = new("Kitchen Wall", new Color(0.9f, 0.93f, 0.8f));
        public readonly Material Ceiling = new("Ceiling", new Color(0.95f, 0.94f, 0.9f));
        public readonly Material Fence = new("Fence", new Color(0.82f, 0.74f, 0.6f));
        public readonly Material Wood = new("Wood", new Color(0.45f, 0.3f, 0.2f));
        public readonly Material LightWood = new("Light Wood", new Color(0.72f, 0.58f, 0.4f));
        public readonly Material Fabric = new("Sofa Fabric", new Color(0.3f, 0.5f, 0.45f));
        public readonly Material Counter = new("Counter", new Color(0.86f, 0.86f, 0.83f));
        public readonly Material Steel = new("Steel", new Color(0.7f, 0.72f, 0.75f));
        public readonly Material Dark = new("Dark", new Color(0.15f, 0.15f, 0.17f));
        public readonly Material Rug = new("Rug", new Color(0.78f, 0.58f, 0.3f));
        public readonly Material Glass = new("Glass", new Color(0.6f, 0.8f, 0.85f));
        public readonly Material White = new("White", new Color(0.95f, 0.95f, 0.92f));
        public readonly Material Red = new("Red Glaze", new Color(0.85f, 0.3f, 0.25f));
        public readonly Material Blue = new("Blue Glaze", new Color(0.25f, 0.45f, 0.85f));
        public readonly Material Yellow = new("Yellow", new Color(0.95f, 0.8f, 0.2f));
        public readonly Material Green = new("Leaves", new Color(0.25f, 0.6f, 0.3f));
        public readonly Material Purple = new("Purple", new Color(0.55f, 0.35f, 0.7f));
        public readonly Material Terracotta = new("Terracotta", new Color(0.78f, 0.42f, 0.26f));
        public readonly Material Shed = new("Shed Boards", new Color(0.46f, 0.58f, 0.5f));
        public readonly Material ShedRoof = new("Shed Roof", new Color(0.3f, 0.3f, 0.34f));
        public readonly Material Kennel = new("Kennel Boards", new Color(0.72f, 0.32f, 0.22f));
        public readonly Material KennelRoof = new("Kennel Roof", new Color(0.28f, 0.3f, 0.42f));
        public readonly Material Plastic = new("Play Plastic", new Color(0.95f, 0.45f, 0.2f));
        public readonly Material PlasticBlue = new("Play Plastic Blue", new Color(0.25f, 0.55f, 0.9f));
        public readonly Material Water = new("Pond Water", new Color(0.3f, 0.55f, 0.7f, 0.75f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        public readonly Material PondFloor = new("Pond Floor", new Color(0.2f, 0.26f, 0.22f));
        public readonly Material Lily = new("Lily Pad", new Color(0.3f, 0.62f, 0.3f));
        public readonly Material[] Petals =
        [
            new("Petals Red", new Color(0.92f, 0.22f, 0.28f)), new("Petals Yellow", new Color(0.98f, 0.84f, 0.2f)),
            new("Petals Pink", new Color(0.96f, 0.55f, 0.75f)), new("Petals White", new Color(0.97f, 0.97f, 0.95f)),
            new("Petals Violet", new Color(0.6f, 0.4f, 0.85f)),
        ];
    }

    // The house: living room x -8..0, kitchen x 0..8, z 4..12, its floor at deck height. The deck runs along
    // its garden side (z 1..4) with steps down to the lawn; the lawn is x -10..10, z -12..1, fenced.
    private static IEnumerable<Block> Structure(Materials m)
    {
        const float h = Deck + WallHeight;
        const float t = WallThickness / 2f;
        yield return new Block("Lawn", new(-10, -0.1f, -12), new(10, 0, 1), m.Grass);
        yield return new Block("Living Room Floor", new(-8, -0.1f, 4), new(0, Deck, 12), m.Floor);
        yield return new Block("Kitchen Floor", new(0, -0.1f, 4), new(8, Deck, 12), m.KitchenFloor);
        yield return new Block("Deck", new(-8, -0.1f, 1), new(8, Deck, 4), m.DeckWood);
        yield return new Block("Rug", new(-6, Deck, 6.5f), new(-2.5f, Deck + 0.02f, 9.5f), m.Rug);
        // Two flights of steps from the deck down to the lawn: the middle one below the patio door, and one by the barbecue.
        foreach (var (x0, x1, name) in new[] { (-1.2f, 1.2f, "Steps"), (6.0f, 7.6f, "East Steps") })
        {
            yield return new Block(name + " Upper", new(x0, -0.1f, 0.6f), new(x1, 0.2f, 1f), m.Stone);
            yield return new Block(name + " Lower", new(x0, -0.1f, 0.2f), new(x1, 0.1f, 0.6f), m.Stone);
        }

        // The house's outer walls; the garden wall has the patio door and the kitchen's back door.
        yield return new Block("Wall North", new(-8, 0, 12 - t), new(8, h, 12 + t), m.Brick);
        yield return new Block("Wall West", new(-8 - t, 0, 4), new(-8 + t, h, 12), m.Brick, Climbable: true);
        yield return new Block("Wall East", new(8 - t, 0, 4), new(8 + t, h, 12), m.Brick);
        yield return new Block("Wall Garden West", new(-8, 0, 4 - t), new(-1.1f, h, 4 + t), m.Brick);
        yield return new Block("Wall Garden Middle", new(1.1f, 0, 4 - t), new(4.4f, h, 4 + t), m.Brick);
        yield return new Block("Wall Garden East", new(5.8f, 0, 4 - t), new(8, h, 4 + t), m.Brick);
        yield return new Block("Patio Door Lintel", new(-1.1f, Deck + 2.1f, 4 - t), new(1.1f, h, 4 + t), m.Brick);
        yield return new Block("Back Door Lintel", new(4.4f, Deck + 2.1f, 4 - t), new(5.8f, h, 4 + t), m.Brick);
        // Inside, between the living room and the kitchen, with a wide doorway.
        yield return new Block("Inner Wall A", new(-t, Deck, 4), new(t, h, 6.5f), m.Wall);
        yield return new Block("Inner Wall B", new(-t, Deck, 8.5f), new(t, h, 12), m.Wall);
        yield return new Block("Door Lintel Inner", new(-t, Deck + 2.1f, 6.5f), new(t, h, 8.5f), m.Wall);

        // The garden fence: climbable boards round the lawn, and a short piece either side of the house.
        yield return new Block("Fence West", new(-10.1f, 0, -12), new(-9.95f, 1.2f, 4), m.Fence, Climbable: true);
        yield return new Block("Fence East", new(9.95f, 0, -12), new(10.1f, 1.2f, 4), m.Fence, Climbable: true);
        yield return new Block("Fence South", new(-10, 0, -12.1f), new(10, 1.2f, -11.95f), m.Fence, Climbable: true);
        yield return new Block("Fence House West", new(-10, 0, 3.9f), new(-8, 1.2f, 4.05f), m.Fence, Climbable: true);
        yield return new Block("Fence House East", new(8, 0, 3.9f), new(10, 1.2f, 4.05f), m.Fence, Climbable: true);
        // A stepping-stone path from the steps to the shed.
        for (var i = 0; i < 6; i++)
            yield return new Block("Path Stone " + i, new(-0.35f + i * 1.3f, 0f, -0.9f - i * 1.55f), new(0.35f + i * 1.3f, 0.015f, -0.4f - i * 1.55f), m.Path);
    }

    private static IEnumerable<Block> Furniture(Materials m)
    {
        const float f = Deck;
        // Living room.
        yield return new Block("Sofa Seat", new(-6.5f, f, 10.7f), new(-3.5f, f + 0.45f, 11.8f), m.Fabric);
        yield return new Block("Sofa Back", new(-6.5f, f + 0.45f, 11.5f), new(-3.5f, f + 1.0f, 11.8f), m.Fabric);
        yield return new Block("Coffee Table", new(-5.2f, f + 0.32f, 8.2f), new(-3.6f, f + 0.4f, 9.0f), m.LightWood);
        yield return new Block("Coffee Table Base", new(-5.0f, f, 8.4f), new(-3.8f, f + 0.32f, 8.8f), m.Wood);
        yield return new Block("TV Stand", new(-7.9f, f, 6.4f), new(-7.3f, f + 0.5f, 9.0f), m.Wood);
        yield return new Block("TV", new(-7.85f, f + 0.5f, 7.0f), new(-7.75f, f + 1.3f, 8.4f), m.Dark);
        yield return new Block("Bookshelf", new(-2.8f, f, 11.4f), new(-0.8f, f + 1.9f, 11.9f), m.Wood, Climbable: true);
        yield return new Block("Side Table", new(-7.6f, f, 10.9f), new(-7.0f, f + 0.55f, 11.5f), m.LightWood);
        yield return new Block("Window Sill", new(-6.5f, f + 0.85f, 4.1f), new(-3.5f, f + 0.9f, 4.35f), m.White);

        // Kitchen.
        yield return new Block("Counter", new(1.0f, f, 11.2f), new(7.8f, f + 0.9f, 11.9f), m.Counter, Climbable: true);
        yield return new Block("Kitchen Island", new(2.6f, f, 7.2f), new(5.2f, f + 0.9f, 8.2f), m.Counter);
        yield return new Block("Fridge", new(7.0f, f, 8.6f), new(7.9f, f + 1.9f, 9.6f), m.Steel, Climbable: true);
        yield return new Block("Kitchen Shelf", new(7.5f, f, 5.0f), new(7.9f, f + 1.2f, 6.8f), m.LightWood, Climbable: true);

        // Deck: the patio table stands in the combos; a bench under the window, planters at the ends.
        yield return new Block("Deck Bench", new(-7.6f, f, 3.2f), new(-5.6f, f + 0.45f, 3.7f), m.LightWood);
        yield return new Block("Deck Planter West", new(-7.9f, f, 1.1f), new(-7.2f, f + 0.5f, 1.8f), m.Terracotta);
        yield return new Block("Deck Rail West", new(-8.0f, f, 1.0f), new(-1.3f, f + 0.12f, 1.1f), m.LightWood);
        yield return new Block("Deck Rail Middle", new(1.3f, f, 1.0f), new(5.9f, f + 0.12f, 1.1f), m.LightWood);

        // Garden: beds, the kennel, the shed, the rain barrel, the compost bin.
        yield return new Block("Flower Bed West", new(-9.8f, 0, -9.0f), new(-8.4f, 0.18f, -1.0f), m.Soil);
        yield return new Block("Flower Bed Front", new(-7.6f, 0, 0.15f), new(-2.0f, 0.18f, 0.85f), m.Soil);
        yield return new Block("Flower Bed East", new(8.4f, 0, -7.0f), new(9.8f, 0.18f, -1.0f), m.Soil);

        yield return new Block("Kennel Floor", new(-7.4f, 0, -11.6f), new(-5.6f, 0.06f, -10.0f), m.Kennel);
        yield return new Block("Kennel Back", new(-7.4f, 0, -11.6f), new(-5.6f, 0.9f, -11.5f), m.Kennel);
        yield return new Block("Kennel Left", new(-7.4f, 0, -11.6f), new(-7.3f, 0.9f, -10.0f), m.Kennel);
        yield return new Block("Kennel Right", new(-5.7f, 0, -11.6f), new(-5.6f, 0.9f, -10.0f), m.Kennel);
        yield return new Block("Kennel Front Left", new(-7.4f, 0, -10.1f), new(-6.85f, 0.9f, -10.0f), m.Kennel);
        yield return new Block("Kennel Front Right", new(-6.15f, 0, -10.1f), new(-5.6f, 0.9f, -10.0f), m.Kennel);
        yield return new Block("Kennel Lintel", new(-6.85f, 0.62f, -10.1f), new(-6.15f, 0.9f, -10.0f), m.Kennel);
        yield return new Block("Kennel Roof", new(-7.55f, 0.9f, -11.75f), new(-5.45f, 1.0f, -9.85f), m.KennelRoof, Climbable: true);

        yield return new Block("Shed Wall West", new(6.4f, 0, -11.9f), new(6.55f, 2.2f, -11.0f), m.Shed, Climbable: true);
        yield return new Block("Shed Wall West Side", new(6.4f, 0, -9.9f), new(6.55f, 2.2f, -9.0f), m.Shed, Climbable: true);
        yield return new Block("Shed Door Lintel", new(6.4f, 1.9f, -11.0f), new(6.55f, 2.2f, -9.9f), m.Shed);
        yield return new Block("Shed Wall North", new(6.4f, 0, -9.15f), new(9.9f, 2.2f, -9.0f), m.Shed, Climbable: true);
        yield return new Block("Shed Wall South", new(6.4f, 0, -11.9f), new(9.9f, 2.2f, -11.75f), m.Shed);
        yield return new Block("Shed Wall East", new(9.75f, 0, -11.9f), new(9.9f, 2.2f, -9.0f), m.Shed);
        yield return new Block("Shed Roof", new(6.2f, 2.2f, -12.0f), new(10.0f, 2.32f, -8.85f), m.ShedRoof);
        yield return new Block("Shed Workbench", new(8.6f, 0, -11.7f), new(9.7f, 0.8f, -9.3f), m.LightWood);
        yield return new Block("Rain Barrel", new(9.0f, 0, -8.85f), new(9.7f, 0.95f, -8.15f), m.PlasticBlue, Climbable: true);
        yield return new Block("Compost Bin", new(-9.8f, 0, -11.8f), new(-8.8f, 0.8f, -10.8f), m.Green);
    }

    /// <summary>The lawn's mowing stripes; its grass, flowers and pebbles are streamed (<see cref="GardenHouseStreaming"/>).</summary>
    private static void BuildFlowers(SceneBuilder builder, Transform parent, Materials m)
    {
        var root = builder.Create("Flowers", parent);
        // Mowing stripes on the lawn, just above it.
        for (var i = 0; i < 5; i++)
        {
            var stripe = Piece(builder, "Lawn Stripe " + i, root.Transform, PrimitiveType.Cube, new Vector3(-6f + i * 3.2f, 0.002f, -5.5f), new Vector3(1.6f, 0.002f, 12.5f), m.GrassDark);
            stripe.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        }
    }

    /// <summary>Windows in the garden wall, framed white with a sill and a flower box, so the house reads as a house from the lawn.</summary>
    private static void BuildWindows(SceneBuilder builder, Transform parent, Materials m)
    {
        var root = builder.Create("Windows", parent);
        // The bars and the blooms are details the lowest quality level leaves out.
        var details = builder.Create("Window Details", root.Transform);
        foreach (var x in new[] { -5.6f, -3.2f, 2.8f })
        {
            var at = new Vector3(x, Deck + 1.45f, 4f);
            foreach (var z in new[] { -WallThickness / 2f - 0.01f, WallThickness / 2f + 0.01f })
            {
                Piece(builder, "Window Frame", root.Transform, PrimitiveType.Cube, at + new Vector3(0f, 0f, z), new Vector3(1.2f, 1.1f, 0.02f), m.White);
                Piece(builder, "Window Pane", root.Transform, PrimitiveType.Cube, at + new Vector3(0f, 0f, z * 1.2f), new Vector3(1.04f, 0.94f, 0.02f), m.Glass);
                Piece(builder, "Window Bar", details.Transform, PrimitiveType.Cube, at + new Vector3(0f, 0f, z * 1.4f), new Vector3(0.04f, 0.94f, 0.02f), m.White);
                Piece(builder, "Window Bar", details.Transform, PrimitiveType.Cube, at + new Vector3(0f, 0f, z * 1.4f), new Vector3(1.04f, 0.04f, 0.02f), m.White);
            }
            Piece(builder, "Flower Box", root.Transform, PrimitiveType.Cube, at + new Vector3(0f, -0.62f, -0.2f), new Vector3(1.1f, 0.14f, 0.18f), m.Terracotta);
            for (var i = 0; i < 5; i++)
                Piece(builder, "Box Bloom", details.Transform, PrimitiveType.Sphere, at + new Vector3(-0.44f + i * 0.22f, -0.5f, -0.2f), new Vector3(0.14f, 0.1f, 0.12f), m.Petals[i % m.Petals.Length]);
        }
        // A white eaves board along the top of the garden wall.
        Piece(builder, "Eaves", root.Transform, PrimitiveType.Cube, new Vector3(0f, Deck + WallHeight - 0.05f, 3.85f), new Vector3(16.4f, 0.12f, 0.12f), m.White);
    }
}
