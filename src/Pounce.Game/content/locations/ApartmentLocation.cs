/*
 * Describes the apartment as tables of blocks, props and routes, and turns them into a scene.
 * Build is the entry point, and its order matters: layers first, then walls, furniture and props,
 * then the steps that search for those objects by name or component, then the location's config
 * with its point groups, and last the session, start-up and quality steps. Structure, Furniture
 * and Props yield data in metres, which helpers from LocationKit make into objects. Heights and
 * places recur between the tables, so moving a piece of furniture means moving what stands on it,
 * the routes around it and the boxes that refer to it.
 */
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The first playable location: a small apartment (living room, kitchen, bathroom) furnished from
/// primitives, with breakable props on and around the furniture, climbable shelves and walls, the
/// player spawn point, the bot's route and the scene's own start-up pipeline.
/// </summary>
public sealed partial class ApartmentLocation : ISceneDefinition
{
    /// <summary>
    /// Names this location to the streamed content and to the quality step, so both calls in Build
    /// must be given the same value.
    /// </summary>
    public const string Key = "Apartment";
    /// <summary>
    /// The top of the walls and of the door lintels, and the underside of the ceiling; these all
    /// follow when it changes. The lamps hang at a typed height of 2.3 and do not.
    /// </summary>
    public const float WallHeight = 2.6f;
    /// <summary>
    /// The full thickness. The builders halve it, since each wall is centred on the line between
    /// two rooms.
    /// </summary>
    public const float WallThickness = 0.2f;

    /// <summary>Where the cat appears, facing into the living room.</summary>
    public static readonly Vector3 SpawnPosition = new(-2.5f, 0.05f, 0f);

    /// <summary>The bot's loop through the three rooms, on the floor, through the door gaps.</summary>
    public static readonly Vector3[] BotRoute =
    [
        new(-2.5f, 0, 0), new(-4.2f, 0, 1.6f), new(-6.4f, 0, 3.4f), new(-2f, 0, 4.2f), new(-0.2f, 0, 2.7f),
        new(2.4f, 0, 2.7f), new(3f, 0, 4.4f), new(6.2f, 0, 4.4f), new(6.4f, 0, 2.2f), new(4.7f, 0, 1.1f),
        new(4.7f, 0, -1.2f), new(6.4f, 0, -2.6f), new(4.2f, 0, -4.2f), new(2.4f, 0, -2.7f), new(-0.2f, 0, -2.7f),
        new(-2.2f, 0, -4.2f), new(-5.6f, 0, -4.2f), new(-6.6f, 0, -1f), new(-4.5f, 0, -1.4f),
    ];

    public void Build(SceneBuilder builder)
    {
        // The layers are set up before any object is created, because later steps put objects on
        // layers or select them by layer.
        CatLayers.Register();
        HouseholdNpcs.ConfigureLayers();
        // One set serves the whole build, so blocks and props of the same material share it.
        var m = new Materials();

        BuildLights(builder);
        var structure = builder.Create("Apartment");
        // The entries of WallNames are the leading words of block names: Wall covers Wall North
        // and Inner Wall covers Inner Wall A, and no block bears such a name alone. A new wall
        // should be named to begin with one of them; the door lintels do not.
        AddBlocks(builder, structure.Transform, Structure(m), WallNames);
        BuildCeiling(builder, structure.Transform, m);
        var furniture = builder.Create("Furniture");
        AddBlocks(builder, furniture.Transform, Furniture(m), WallNames);
        StreamingContent.AddRenderer(builder, Key);
        ApartmentWater.Build(builder, furniture.Transform, m.Water);
        // Kept until near the end of Build, where the guest bed's mattress is given the same puff.
        var dust = DustPuff(builder, furniture.Transform);

        // With no engine running, Current is null and the sounds are made with null content.
        var sounds = new PropSounds(EngineRuntime.Current?.Content);
        var props = PropsRoot(builder);
        // The order of the table becomes the order of the children, and the props are numbered in
        // that order, so an entry inserted in the middle shifts the numbers of those after it.
        foreach (var prop in Props(m)) AddProp(builder, props, prop, sounds);
        // Reads the finished props back from their root and adds children of its own, so it comes
        // after the loop and before the steps that look for breakable pieces.
        BuildWorldPieces(builder, props, sounds);
        var puddles = ApartmentWater.BuildPuddleTemplates(builder);
        // Finds the vases by component, inactive ones included, so this depends on AddHitable
        // having given them a CrashableVase. The puddle templates are built first because each
        // spawner is handed them.
        foreach (var vase in props.GameObject.GetComponentsInChildren<CrashableVase>(true)) ApartmentWater.AddSpawner(vase, puddles);
        ApartmentHighlights.Build(ApartmentCombos.Build(builder));
        BuildInteractions(builder);
        BlobShadows(builder, props);
        BuildLivingTouches(builder);
        ApartmentStartZone.Build(builder);
        var stories = ApartmentStories.Build(builder, EngineRuntime.Current?.Content);
        // Depends on two things staying as they are: the first story is the one that belongs to
        // the fridge, and a block called exactly Fridge stands in the furniture table. If the
        // block is renamed, Find gives nothing and Build fails here.
        ApartmentHighlights.HighlightStory(builder, stories[0], furniture.Transform.Find("Fridge")!.GameObject);

        Navigation(builder, IndoorLayers);
        // The config comes before the tutorial target, the routes and the play pieces because each
        // of them is handed it.
        var config = LocationConfig(builder, SpawnPosition, -90f, new Vector3(0f, 0f, 0.9f), new Vector3(0f, 0f, -0.9f), new Vector3(0.9f, 0f, 0.45f));
        config.tutorialTarget = ApartmentTutorial.AddTarget(builder, config.Transform);
        BotRoutes.Add(builder, config, BotRoute);
        // Builds a new array with the household's groups behind those already there, so the bot's
        // groups keep their places at the front. Swapping this with the line above would change
        // the order of the groups.
        config.pointsGroups = [.. config.pointsGroups, .. HouseholdPoints(builder, config.Transform)];
        BuildPlayInteractions(builder, ApartmentPlay.Build(builder, config, EngineRuntime.Current?.Content));
        // The dog's and the key's stories borrow the play pieces' laundry basket, so they come after them.
        stories = [.. stories, .. ApartmentStories.BuildHousehold(builder, EngineRuntime.Current?.Content)];
        // Has to follow ApartmentPlay.Build, since it searches the scene for the bed made there;
        // run earlier, it would find nothing and add no dust without any error.
        AddBedDust(builder, dust);

        Session(builder);
        // Given the joined array, so the household's stories must have been added before this
        // point.
        StartUp(builder, stories);
        LocationQuality.Build(builder, Key, props, structure.Transform);
    }

    /// <summary>The blocks that are walls: they stop the cat's attack.</summary>
    internal static readonly string[] WallNames = ["Wall", "Inner Wall", "Kitchen Wall"];

    /// <summary>The owner's patrol through the three rooms, from the kitchen; point 0 is where she appears.</summary>
    public static readonly Vector3[] OwnerRoute =
    [
        new(6.3f, 0, 3.9f), new(6.3f, 0, 1.6f), new(4.7f, 0, 0.9f), new(4.7f, 0, -1.3f), new(3.2f, 0, -3.4f), new(1f, 0, -2.7f),
        new(-1.5f, 0, -3.8f), new(-4.5f, 0, -4.3f), new(-6.2f, 0, -1.8f), new(-1.6f, 0, 1.2f), new(1f, 0, 2.7f), new(3f, 0, 4.3f),
    ];

    /// <summary>Where the owner stands when she lingers by the sofa: between the sofa and the coffee table.</summary>
    public static readonly Vector3 SofaSpot = new(-5f, 0, 3.85f);

    /// <summary>Where the owner stands to answer the front door, just inside it.</summary>
    public static readonly Vector3 FrontDoorSpot = new(FrontDoorX, 0, -5.1f);

    /// <summary>Where the owner stands to sweep up the litter, beside the tray.</summary>
    public static readonly Vector3 LitterSpot = new(5.7f, 0, -1.0f);

    /// <summary>Where the child stands for a tantrum at the coffee table, on its room side.</summary>
    public static readonly Vector3 CoffeeTableSpot = new(-4.4f, 0, 1.5f);

    /// <summary>Where the child appears, in the middle of the living room.</summary>
    public static readonly Vector3 ChildSpawn = new(-3f, 0, -2f);

    /// <summary>The points groups the household walks, after the bot's route: the owner's route, the sofa spot, the child's spawn.</summary>
    private static PointsGroupConfig[] HouseholdPoints(SceneBuilder builder, Transform parent)
    {
        // A local function that carries builder and parent along, so the list below shows just
        // what differs: the name, the points and the facing in degrees.
        PointsGroupConfig Group(string name, Vector3[] points, float facing) => PointsGroup(builder, parent, name, points, facing);
        // Routes and single standing places have the same form: a spot is a group of one point.
        // The dog's places are spread in at the end, so adding to them does not shift the groups
        // before.
        return [Group("Owner Route", OwnerRoute, 90f), Group("Sofa Spot", [SofaSpot], 0f), Group("Child Spawn", [ChildSpawn], 180f), Group("Front Door", [FrontDoorSpot], 180f),
            Group("Litter Spot", [LitterSpot], 90f), Group("Coffee Table Spot", [CoffeeTableSpot], 0f), .. ApartmentStories.DogPlaces(builder, parent)];
    }

    /// <summary>The ceiling over all three rooms; the overview camera above it sees down into them.</summary>
    private static void BuildCeiling(SceneBuilder builder, Transform parent, Materials m)
    {
        const float t = WallThickness / 2f;
        // The slab reaches to the outer faces of the walls, x -8.1 to 8.1 and z -6.1 to 6.1, so no
        // gap is left above them. Its underside is at the wall height of 2.6 and its top at 2.7.
        Ceiling(builder, parent, new Vector3(-8 - t, WallHeight, -6 - t), new Vector3(8 + t, WallHeight + 0.1f, 6 + t), m.Ceiling);
    }

    private static void BuildLights(SceneBuilder builder)
    {
        Sun(builder, new Color(0.42f, 0.42f, 0.46f), 0.75f, new Color(1f, 0.96f, 0.9f), new Vector3(55f, -35f, 0f));
        // Each lamp hangs over the middle of its room, 0.3 below the ceiling: the living room runs
        // from x -8 to 1, so its lamp is at -3.5. The range of 6 is the same for the three, and
        // the larger room gets the higher intensity.
        foreach (var (name, position, intensity) in new[] { ("Living Room Lamp", new Vector3(-3.5f, 2.3f, 0f), 0.6f), ("Kitchen Lamp", new Vector3(4.5f, 2.3f, 3f), 0.45f), ("Bathroom Lamp", new Vector3(4.5f, 2.3f, -3f), 0.35f) })
            Lamp(builder, name, position, 6f, intensity, LampLight);
    }

    /// <summary>
    /// The display names are more than labels: AddProp below compares a prop's material name with
    /// Glass, Porcelain and White, so renaming one of those changes how its props are made. Each
    /// new instance makes a fresh set of materials.
    /// </summary>
    private sealed class Materials
    {
        public readonly Material Floor = new("Wood Floor", new Color(0.7f, 0.55f, 0.38f));
        public readonly Material Tiles = new("Tiles", new Color(0.42f, 0.55f, 0.62f));
        public readonly Material KitchenFloor = new("Kitchen Floor", new Color(0.78f, 0.74f, 0.66f));
        public readonly Material Wall = new("Wall", new Color(0.9f, 0.87f, 0.8f));
        public readonly Material Ceiling = new("Ceiling", new Color(0.95f, 0.94f, 0.9f));
        public readonly Material WallBath = new("Bathroom Wall", new Color(0.62f, 0.76f, 0.8f));
        public readonly Material WallKitchen = new("Kitchen Wall", new Color(0.93f, 0.88f, 0.7f));
        public readonly Material Wood = new("Wood", new Color(0.45f, 0.3f, 0.2f));
        public readonly Material LightWood = new("Light Wood", new Color(0.72f, 0.58f, 0.4f));
        public readonly Material Fabric = new("Sofa Fabric", new Color(0.25f, 0.42f, 0.62f));
        public readonly Material Counter = new("Counter", new Color(0.85f, 0.85f, 0.82f));
        public readonly Material Steel = new("Steel", new Color(0.7f, 0.72f, 0.75f));
        public readonly Material Porcelain = new("Porcelain", new Color(0.96f, 0.96f, 0.97f));
        public readonly Material Dark = new("Dark", new Color(0.15f, 0.15f, 0.17f));
        public readonly Material Rug = new("Rug", new Color(0.66f, 0.3f, 0.3f));
        public readonly Material Red = new("Red Glaze", new Color(0.85f, 0.3f, 0.25f));
        public readonly Material Blue = new("Blue Glaze", new Color(0.25f, 0.45f, 0.85f));
        public readonly Material Green = new("Leaves", new Color(0.25f, 0.6f, 0.3f));
        public readonly Material Yellow = new("Yellow", new Color(0.95f, 0.8f, 0.2f));
        public readonly Material Glass = new("Glass", new Color(0.6f, 0.8f, 0.85f));
        public readonly Material White = new("White", new Color(0.95f, 0.95f, 0.92f));
        public readonly Material Paper = new("Paper", new Color(0.9f, 0.85f, 0.7f));
        public readonly Material Purple = new("Purple", new Color(0.55f, 0.35f, 0.7f));
        public readonly Material Terracotta = new("Terracotta", new Color(0.75f, 0.42f, 0.28f));
        public readonly Material Curtain = new("Curtain", new Color(0.78f, 0.62f, 0.36f));
        /// <summary>
        /// The fourth number is the alpha, which makes the water partly see-through; the other
        /// colours here leave it out.
        /// </summary>
        public readonly Material Water = new("Bath Water", new Color(0.35f, 0.62f, 0.85f, 0.7f));
    }

    // Rooms: living room x -8..1, kitchen x 1..8 z 0..6, bathroom x 1..8 z -6..0. Door gaps in the inner walls.
    private static IEnumerable<Block> Structure(Materials m)
    {
        // The iterator yields boxes as two opposite corners, the lower one first on each axis.
        // Nothing is created until the caller walks through the sequence.
        const float h = WallHeight;
        const float t = WallThickness / 2f;
        // The floors are 0.1 thick and lie below zero, so their tops are at height 0, the level
        // used by the routes and by what stands on the floor.
        yield return new Block("Living Room Floor", new(-8, -0.1f, -6), new(1, 0, 6), m.Floor);
        yield return new Block("Kitchen Floor", new(1, -0.1f, 0), new(8, 0, 6), m.KitchenFloor);
        yield return new Block("Bathroom Floor", new(1, -0.1f, -6), new(8, 0, 0), m.Tiles);
        // Lies 0.02 above the floor, which is why the toy mouse has its base at 0.02.
        yield return new Block("Rug", new(-6, 0, -1), new(-2.5f, 0.02f, 1.5f), m.Rug);

        yield return new Block("Wall North", new(-8, 0, 6 - t), new(8, h, 6 + t), m.Wall);
        yield return new Block("Wall South", new(-8, 0, -6 - t), new(8, h, -6 + t), m.Wall);
        // The one wall that can be climbed. Its inner face is at x -7.9, where the back of the
        // bookshelf stands.
        yield return new Block("Wall West", new(-8 - t, 0, -6), new(-8 + t, h, 6), m.Wall, Climbable: true);
        yield return new Block("Wall East", new(8 - t, 0, -6), new(8 + t, h, 6), m.WallKitchen);

        // The wall between the living room and the other two rooms, with a door into each.
        yield return new Block("Inner Wall A", new(1 - t, 0, 3.6f), new(1 + t, h, 6), m.Wall);
        // The gaps between the three inner walls are the doors: z 1.8 to 3.6 into the kitchen and
        // -3.6 to -1.8 into the bathroom, each 1.8 wide. The bot's route crosses them at their
        // middle, z 2.7 and -2.7, so moving a door means moving those points.
        yield return new Block("Inner Wall B", new(1 - t, 0, -1.8f), new(1 + t, h, 1.8f), m.Wall);
        yield return new Block("Inner Wall C", new(1 - t, 0, -6), new(1 + t, h, -3.6f), m.WallBath);
        // Fills the wall above the door from 2.1 up to the full height, leaving an opening 2.1
        // high.
        yield return new Block("Door Lintel Kitchen", new(1 - t, 2.1f, 1.8f), new(1 + t, h, 3.6f), m.Wall);
        yield return new Block("Door Lintel Bathroom", new(1 - t, 2.1f, -3.6f), new(1 + t, h, -1.8f), m.WallBath);

        // Kitchen and bathroom, with a door between them.
        yield return new Block("Kitchen Wall West", new(1, 0, -t), new(4, h, t), m.WallKitchen);
        // Together with the west part this leaves a door from x 4 to 5.4. Both the bot and the
        // owner pass through at x 4.7, its middle.
        yield return new Block("Kitchen Wall East", new(5.4f, 0, -t), new(8, h, t), m.WallKitchen);
        yield return new Block("Door Lintel Inner", new(4, 2.1f, -t), new(5.4f, h, t), m.WallKitchen);
    }

    /// <summary>
    /// The top of each piece is the base height of the props on it: the sofa seat ends at 0.45 and
    /// so its cushions start at 0.45. A changed height has to be carried over to the Props table by
    /// hand.
    /// </summary>
    private static IEnumerable<Block> Furniture(Materials m)
    {
        // Living room.
        yield return new Block("Sofa Seat", new(-6.5f, 0, 4.7f), new(-3.5f, 0.45f, 5.8f), m.Fabric);
        yield return new Block("Sofa Back", new(-6.5f, 0.45f, 5.5f), new(-3.5f, 1.0f, 5.8f), m.Fabric);
        // Its top at 0.4 carries four props, and the box of the coffee table's knocker is laid
        // over the same x and z range.
        yield return new Block("Coffee Table", new(-5.2f, 0.32f, 2.2f), new(-3.6f, 0.4f, 3.0f), m.LightWood);
        yield return new Block("Coffee Table Base", new(-5.0f, 0, 2.4f), new(-3.8f, 0.32f, 2.8f), m.Wood);
        // Carries the picture frame, the vase and the television; the height 0.5 enters into the
        // television's position and into the box of its knocker.
        yield return new Block("TV Stand", new(-5.8f, 0, -5.8f), new(-3.2f, 0.5f, -5.2f), m.Wood);
        yield return new Block("Bookshelf", new(-7.9f, 0, -3.0f), new(-7.4f, 1.9f, -0.8f), m.Wood, Climbable: true);
        // Long curtains at the living room's window: the cat climbs them to the curtain rail.
        yield return new Block("Curtains", new(-2.4f, 0.05f, 5.72f), new(-0.8f, 2.35f, 5.88f), m.Curtain, Climbable: true);
        yield return new Block("Window", new(-2.2f, 0.9f, 5.88f), new(-1.0f, 2.2f, 5.9f), m.Glass);
        yield return new Block("Side Table", new(-2.8f, 0, 5.0f), new(-2.2f, 0.55f, 5.6f), m.LightWood);
        yield return new Block("Low Cabinet", new(-1.6f, 0, -5.8f), new(0.6f, 0.6f, -5.3f), m.LightWood);
        yield return new Block("Armchair", new(-7.6f, 0, 2.0f), new(-6.6f, 0.45f, 3.0f), m.Fabric);

        // Kitchen.
        yield return new Block("Counter", new(2.0f, 0, 5.2f), new(7.8f, 0.9f, 5.9f), m.Counter, Climbable: true);
        yield return new Block("Kitchen Table", new(3.6f, 0.68f, 2.0f), new(5.6f, 0.75f, 3.0f), m.LightWood);
        yield return new Block("Kitchen Table Leg", new(4.5f, 0, 2.4f), new(4.7f, 0.68f, 2.6f), m.Wood);
        // Build looks this block up by name to attach a story's highlight, so the name must stay.
        yield return new Block("Fridge", new(7.1f, 0, 0.3f), new(7.9f, 1.9f, 1.3f), m.Steel, Climbable: true);
        yield return new Block("Kitchen Bench", new(1.2f, 0, 0.3f), new(2.4f, 0.45f, 0.8f), m.Wood);

        // Bathroom.
        // The bathtub is hollow and holds water the cat can swim in; its sides are low enough to hop over.
        yield return new Block("Bathtub", new(5.6f, 0, -5.9f), new(7.9f, 0.1f, -4.6f), m.Porcelain);
        // Four sides standing on the base leave a hollow of x 5.7 to 7.8 and z -5.8 to -4.7, which
        // is the extent of BathWater. The water ends at 0.42, 0.13 below the rim. Changing a side
        // means changing the water with it.
        yield return new Block("Bathtub Side Front", new(5.6f, 0.1f, -4.7f), new(7.9f, 0.55f, -4.6f), m.Porcelain);
        yield return new Block("Bathtub Side Back", new(5.6f, 0.1f, -5.9f), new(7.9f, 0.55f, -5.8f), m.Porcelain);
        // The two short sides fit between the long ones, from z -5.8 to -4.7, so the boxes meet at
        // the corners without overlapping.
        yield return new Block("Bathtub Side Left", new(5.6f, 0.1f, -5.8f), new(5.7f, 0.55f, -4.7f), m.Porcelain);
        yield return new Block("Bathtub Side Right", new(7.8f, 0.1f, -5.8f), new(7.9f, 0.55f, -4.7f), m.Porcelain);
        yield return new Block("Sink Cabinet", new(1.2f, 0, -5.9f), new(2.4f, 0.85f, -5.3f), m.White);
        yield return new Block("Toilet", new(7.2f, 0, -1.2f), new(7.8f, 0.45f, -0.5f), m.Porcelain);
        yield return new Block("Bathroom Shelf", new(3.6f, 0, -5.9f), new(4.6f, 0.7f, -5.5f), m.LightWood);
    }

    /// <summary>
    /// Yields the loose props in the order in which they are numbered. Each walk through it starts
    /// afresh, and PropCount makes use of that: it counts the whole table with a throwaway set of
    /// materials and creates no objects. The television, the toaster and the other world pieces are
    /// not in this table and so not in that count.
    /// </summary>
    private static IEnumerable<Prop> Props(Materials m)
    {
        // The prefix completes each id, and the result must match CrashableIds letter for letter
        // for a prop to shatter.
        const string p = "apartment_";
        // Living room: coffee table, side table, floor, bookshelf, TV stand, cabinet, armchair. Each prop's
        // base is the top of what it stands on.
        yield return new Prop(p + "coffee_mug", Shape.Cylinder, new(0.1f, 0.12f, 0.1f), new(-4.9f, 0.4f, 2.5f), m.Red, 0.25f);
        yield return new Prop(p + "tv_remote", Shape.Box, new(0.06f, 0.03f, 0.18f), new(-4.5f, 0.4f, 2.8f), m.Dark, 0.15f);
        // This id is also what makes the books sleep until touched, by way of a name check in
        // BuildWorldPieces.
        yield return new Prop(p + "book_stack", Shape.Box, new(0.22f, 0.15f, 0.28f), new(-4.0f, 0.4f, 2.4f), m.Blue, 0.6f);
        yield return new Prop(p + "candle", Shape.Cylinder, new(0.07f, 0.16f, 0.07f), new(-3.8f, 0.4f, 2.8f), m.White, 0.15f);
        yield return new Prop(p + "table_lamp", Shape.Cylinder, new(0.18f, 0.42f, 0.18f), new(-2.5f, 0.55f, 5.3f), m.Yellow, 0.8f);
        yield return new Prop(p + "plant_pot", Shape.Cylinder, new(0.3f, 0.35f, 0.3f), new(-7.2f, 0, 4.6f), m.Terracotta, 1.2f);
        yield return new Prop(p + "cushion", Shape.Box, new(0.35f, 0.12f, 0.35f), new(-5.6f, 0.45f, 5.1f), m.Purple, 0.3f);
        // An id names a kind of prop, not one object: cushions, plates, bottles and others appear
        // more than once under the same id.
        yield return new Prop(p + "cushion", Shape.Box, new(0.35f, 0.12f, 0.35f), new(-4.2f, 0.45f, 5.1f), m.Yellow, 0.3f);
        // Stands in front of the television, whose face is at z -5.56, and gets its breakable
        // glass by name in BuildWorldPieces.
        yield return new Prop(p + "picture_frame", Shape.Box, new(0.25f, 0.3f, 0.04f), new(-4.6f, 0.5f, -5.3f), m.LightWood, 0.3f);
        // Stands beside the television, which ends at x -3.8, and still inside the box of the TV
        // stand's knocker.
        yield return new Prop(p + "vase", Shape.Cylinder, new(0.18f, 0.35f, 0.18f), new(-3.5f, 0.5f, -5.4f), m.Blue, 0.7f);
        yield return new Prop(p + "globe", Shape.Sphere, new(0.26f, 0.26f, 0.26f), new(-7.65f, 1.9f, -2.4f), m.Blue, 0.6f);
        yield return new Prop(p + "figurine", Shape.Cylinder, new(0.08f, 0.2f, 0.08f), new(-7.65f, 1.9f, -1.4f), m.White, 0.3f);
        yield return new Prop(p + "alarm_clock", Shape.Box, new(0.14f, 0.14f, 0.08f), new(-1.2f, 0.6f, -5.5f), m.Red, 0.3f);
        yield return new Prop(p + "snow_globe", Shape.Sphere, new(0.16f, 0.16f, 0.16f), new(-0.3f, 0.6f, -5.5f), m.Glass, 0.4f);
        yield return new Prop(p + "phone", Shape.Box, new(0.08f, 0.02f, 0.15f), new(0.2f, 0.6f, -5.5f), m.Dark, 0.15f);
        yield return new Prop(p + "toy_mouse", Shape.Sphere, new(0.12f, 0.12f, 0.12f), new(-3.2f, 0.02f, 0.6f), m.Steel, 0.1f);
        yield return new Prop(p + "laptop", Shape.Box, new(0.34f, 0.03f, 0.24f), new(-7.1f, 0.45f, 2.72f), m.Steel, 0.9f);
        yield return new Prop(p + "headphones", Shape.Box, new(0.18f, 0.08f, 0.18f), new(-7.1f, 0.45f, 2.2f), m.Dark, 0.3f);
        yield return new Prop(p + "shoe", Shape.Box, new(0.12f, 0.1f, 0.28f), new(0.3f, 0, 4.8f), m.Dark, 0.3f);

        // Kitchen: counter, table, bench, floor.
        yield return new Prop(p + "dinner_plate", Shape.Cylinder, new(0.26f, 0.03f, 0.26f), new(4.0f, 0.75f, 2.3f), m.White, 0.4f);
        yield return new Prop(p + "dinner_plate", Shape.Cylinder, new(0.26f, 0.03f, 0.26f), new(5.1f, 0.75f, 2.7f), m.White, 0.4f);
        yield return new Prop(p + "wine_glass", Shape.Cylinder, new(0.08f, 0.2f, 0.08f), new(4.5f, 0.75f, 2.2f), m.Glass, 0.2f);
        yield return new Prop(p + "fruit_bowl", Shape.Cylinder, new(0.3f, 0.12f, 0.3f), new(4.6f, 0.75f, 2.75f), m.Yellow, 0.6f);
        yield return new Prop(p + "teapot", Shape.Sphere, new(0.22f, 0.2f, 0.22f), new(2.6f, 0.9f, 5.5f), m.Red, 0.8f);
        yield return new Prop(p + "cookie_jar", Shape.Cylinder, new(0.18f, 0.24f, 0.18f), new(3.6f, 0.9f, 5.5f), m.Terracotta, 0.6f);
        yield return new Prop(p + "coffee_mug", Shape.Cylinder, new(0.1f, 0.12f, 0.1f), new(4.6f, 0.9f, 5.5f), m.Blue, 0.25f);
        yield return new Prop(p + "water_bottle", Shape.Cylinder, new(0.08f, 0.3f, 0.08f), new(5.6f, 0.9f, 5.5f), m.Glass, 0.4f);
        yield return new Prop(p + "dinner_plate", Shape.Cylinder, new(0.26f, 0.03f, 0.26f), new(6.6f, 0.9f, 5.5f), m.White, 0.4f);
        // Same id as the bottle on the counter but a different material, so it shatters as well,
        // yet the material test in AddProp gives false for Leaves and true for Glass.
        yield return new Prop(p + "water_bottle", Shape.Cylinder, new(0.08f, 0.3f, 0.08f), new(1.6f, 0.45f, 0.55f), m.Green, 0.4f);
        yield return new Prop(p + "fish_bowl", Shape.Sphere, new(0.3f, 0.28f, 0.3f), new(2.2f, 0.45f, 0.55f), m.Glass, 1.0f);

        // Bathroom: sink, tub edge, shelf, floor.
        yield return new Prop(p + "tissue_box", Shape.Box, new(0.22f, 0.12f, 0.12f), new(1.6f, 0.85f, -5.6f), m.White, 0.2f);
        yield return new Prop(p + "water_bottle", Shape.Cylinder, new(0.08f, 0.25f, 0.08f), new(2.1f, 0.85f, -5.6f), m.Blue, 0.3f);
        // Balanced on the tub's front side: 0.55 is the rim's height and z -4.65 the middle of its
        // 0.1 width.
        yield return new Prop(p + "candle", Shape.Cylinder, new(0.07f, 0.16f, 0.07f), new(6.0f, 0.55f, -4.65f), m.Yellow, 0.15f);
        yield return new Prop(p + "plant_pot", Shape.Cylinder, new(0.22f, 0.26f, 0.22f), new(4.1f, 0.7f, -5.7f), m.Green, 0.8f);
        yield return new Prop(p + "vase", Shape.Cylinder, new(0.14f, 0.3f, 0.14f), new(3.8f, 0.7f, -5.7f), m.Red, 0.5f);
        // Lies on the toilet, centred on its top at 0.45, and does not hang on a wall.
        yield return new Prop(p + "wall_clock", Shape.Cylinder, new(0.26f, 0.06f, 0.26f), new(7.5f, 0.45f, -0.85f), m.White, 0.4f);
    }

    /// <summary>Where the bath water lies: a trigger volume on the water layer, so the cat swims and the camera dips under.</summary>
    public static readonly (Vector3 Min, Vector3 Max) BathWater = (new(5.7f, 0.1f, -5.8f), new(7.8f, 0.42f, -4.7f));

    /// <summary>
    /// Passes the prop on with a callback that chooses its hitable by id, and a flag that is true
    /// for three material names: true for the wine glass, false for the blue vase. The class name
    /// in the call is needed, as the bare name would mean this method.
    /// </summary>
    private static void AddProp(SceneBuilder builder, Transform parent, Prop prop, PropSounds sounds)
        => LocationKit.AddProp(builder, parent, prop, sounds, go => AddHitable(go, prop.Id), prop.Material.Name is "Glass" or "Porcelain" or "White");

    /// <summary>How many props the apartment holds.</summary>
    public static int PropCount => Props(new Materials()).Count();

    /// <summary>The guest bed's mattress puffs dust like the sofa.</summary>
    private static void AddBedDust(SceneBuilder builder, GameObject dust)
    {
        // Looks through the scene's root objects, as the play pieces are not under the furniture.
        // A missing group or mattress is passed over in silence, so renaming either one just ends
        // the dust.
        foreach (var root in builder.Scene.GetRootGameObjects())
            if (root.Name == "Play Pieces" && root.Transform.Find("Guest Bed/Mattress") is { } mattress)
                AddLandingDust(dust, mattress.GameObject);
    }
}
