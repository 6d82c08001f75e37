using GameData;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Equipment;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's three combos, each a group of props set out to be knocked over in one run: three
/// plates standing on the kitchen sideboard (they put a party hat on the cat for the level), a row of
/// books on the living-room bench, and the bottles along the bathtub's rim (their end topples a chair
/// into the kitchen–bathroom door, which then blocks the way).
/// </summary>
public static class ApartmentCombos
{
    public const string KitchenComboId = "apartment_combo_kitchen";
    public const string LivingRoomComboId = "apartment_combo_living_room";
    public const string BathroomComboId = "apartment_combo_bathroom";

    /// <summary>Every combo of the apartment.</summary>
    public static readonly string[] ComboIds = [KitchenComboId, LivingRoomComboId, BathroomComboId];
    public const string PartyHatId = EquipmentItems.PartyHatId;

    public const string PlateId = "apartment_dinner_plate";
    public const string BookId = "apartment_book";
    public const string BottleId = "apartment_shampoo_bottle";

    /// <summary>Where the plates stand, on the sideboard along the kitchen's east wall.</summary>
    public static readonly Vector3[] PlatePositions = [new(7.62f, 0.55f, 2.7f), new(7.62f, 0.55f, 3.3f), new(7.62f, 0.55f, 3.9f)];

    private static readonly Color Plate = new(0.97f, 0.96f, 0.92f);

    /// <summary>The three combos as built.</summary>
    public sealed record Built(ComboController Kitchen, ComboController LivingRoom, ComboController Bathroom, Material BottleMaterial);

    public static Built Build(SceneBuilder builder)
    {
        var catalog = EngineRuntime.Current?.Content;
        var knock = Clip(catalog, "sounds/knock");
        var breakGlass = Clip(catalog, "sounds/break_glass");
        var breakSound = Clip(catalog, "sounds/break");
        var root = builder.Create("Combos");

        var wood = new Material("Sideboard", new Color(0.55f, 0.36f, 0.24f));
        Solid(builder, "Kitchen Sideboard", root.Transform, new Vector3(7.35f, 0f, 2.3f), new Vector3(7.9f, 0.55f, 4.3f), wood);
        Solid(builder, "Living Room Bench", root.Transform, new Vector3(-7.85f, 0f, -5.9f), new Vector3(-6.25f, 0.45f, -5.4f), wood);

        // Each combo's props are the direct children of its object.
        var kitchen = Combo(builder, root.Transform, "Kitchen Plates Combo", KitchenComboId);
        var livingRoom = Combo(builder, root.Transform, "Living Room Books Combo", LivingRoomComboId);
        var bathroom = Combo(builder, root.Transform, "Bathroom Bottles Combo", BathroomComboId);

        // Kitchen: three plates on edge, facing the room, a short hop apart.
        var plates = new List<Hitable>();
        var plateMaterial = new Material("Plate Glaze", Plate);
        var rim = new Material("Plate Rim", new Color(0.3f, 0.5f, 0.85f));
        foreach (var at in PlatePositions)
        {
            var plate = Prop(builder, kitchen.Transform, PlateId, PrimitiveType.Cylinder, new Vector3(0.28f, 0.03f, 0.28f), at, plateMaterial, 0.35f, knock, breakGlass,
                Quaternion.Euler(0f, 0f, 90f));
            Piece(builder, "Rim", plate.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.15f, 0.7f, 1.15f), rim);
            plates.Add(plate);
        }
        kitchen.hitables = plates;
        var grant = kitchen.GameObject.AddComponent<EquipmentComboGrantController>();
        grant.equipmentType = EquipmentSlot.Hat;
        grant.equipmentId = PartyHatId;

        // Living room: four books standing close in a row, so one knocked over takes the next with it.
        Color[] covers = [new(0.75f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.7f), new(0.25f, 0.6f, 0.35f), new(0.85f, 0.65f, 0.2f)];
        var books = new List<Hitable>();
        for (var i = 0; i < covers.Length; i++)
            books.Add(Prop(builder, livingRoom.Transform, BookId, PrimitiveType.Cube, new Vector3(0.05f, 0.24f, 0.17f), new Vector3(-7.35f + i * 0.17f, 0.45f, -5.64f),
                new Material("Book Cover " + i, covers[i]), 0.3f, knock, breakSound, Quaternion.Identity));
        livingRoom.hitables = books;

        // Bathroom: four pearly shampoo bottles standing on the middle of the tub's front rim, told apart by their caps.
        Color[] caps = [new(0.95f, 0.45f, 0.6f), new(0.4f, 0.75f, 0.95f), new(0.6f, 0.9f, 0.5f), new(0.98f, 0.85f, 0.35f)];
        var bottleMaterial = new Material("Shampoo Bottle", new Color(0.93f, 0.9f, 0.95f));
        var bath = new List<Hitable>();
        for (var i = 0; i < caps.Length; i++)
        {
            var bottle = Prop(builder, bathroom.Transform, BottleId, PrimitiveType.Cylinder, new Vector3(0.09f, 0.24f, 0.09f), new Vector3(6.5f + i * 0.38f, 0.55f, -4.65f),
                bottleMaterial, 0.25f, knock, breakSound, Quaternion.Identity);
            Piece(builder, "Cap", bottle.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.12f, 0f), new Vector3(0.6f, 0.14f, 0.6f), new Material("Bottle Cap " + i, caps[i]));
            bath.Add(bottle);
        }
        bathroom.hitables = bath;
        ToppledChair(builder, root.Transform, bathroom);
        return new Built(kitchen, livingRoom, bathroom, bottleMaterial);
    }

    /// <summary>A kitchen chair by the bathroom door; when the bottles' combo ends it lies toppled across the door, for walkers and for paths.</summary>
    private static void ToppledChair(SceneBuilder builder, Transform parent, ComboController combo)
    {
        var obstacle = ComboBlock(builder, parent, "Toppled Chair", combo, new Vector3(4.7f, 0f, 0f), new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 0.6f, 0.7f));
        var go = obstacle.GameObject;

        var seat = new Material("Chair Wood", new Color(0.62f, 0.42f, 0.26f));
        var upright = builder.Create("Upright", go.Transform);
        upright.Transform.LocalPosition = new Vector3(-0.95f, 0f, 0.45f);
        Chair(builder, upright.Transform, seat);
        var toppled = builder.Create("Toppled", go.Transform);
        toppled.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        toppled.Transform.LocalRotation = Quaternion.Euler(0f, 15f, 90f);
        Chair(builder, toppled.Transform, seat);
        var blocker = toppled.AddComponent<BoxCollider>();
        blocker.Center = new Vector3(0f, 0.4f, 0f);
        blocker.Size = new Vector3(0.5f, 0.9f, 0.5f);
        toppled.IsStatic = true;
        ShowPoses(obstacle, toppled, upright);
    }

    private static void Chair(SceneBuilder builder, Transform parent, Material material)
    {
        void Part(string name, Vector3 center, Vector3 size) => Piece(builder, name, parent, PrimitiveType.Cube, center, size, material);
        Part("Seat", new Vector3(0f, 0.45f, 0f), new Vector3(0.44f, 0.05f, 0.44f));
        Part("Back", new Vector3(0f, 0.72f, -0.2f), new Vector3(0.44f, 0.5f, 0.04f));
        foreach (var (x, z) in new[] { (-0.19f, -0.19f), (0.19f, -0.19f), (-0.19f, 0.19f), (0.19f, 0.19f) })
            Part("Leg", new Vector3(x, 0.22f, z), new Vector3(0.04f, 0.44f, 0.04f));
    }

    private static Hitable Prop(SceneBuilder builder, Transform parent, string id, PrimitiveType shape, Vector3 size, Vector3 standsOn, Material material,
        float mass, AudioClip? knock, AudioClip? hit, Quaternion rotation)
    {
        var go = builder.Create(id, parent);
        // Rotated shapes stand on their rotated height; the plates lie on their side.
        var height = rotation == Quaternion.Identity ? size.Y : size.Z;
        go.Transform.Position = standsOn + new Vector3(0f, height * 0.5f + 0.005f, 0f);
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = shape == PrimitiveType.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var box = go.AddComponent<BoxCollider>();
        if (shape == PrimitiveType.Cylinder) box.Size = new Vector3(1f, 2f, 1f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        var hitable = go.AddComponent<Hitable>();
        hitable.id = id;
        hitable.onCollisionSound = knock;
        hitable.onHitSound = hit;
        Restorable(go, body);
        return hitable;
    }
}

/// <summary>Shows one pose of a scenery piece while its navigation obstacle is on and the other while it is off.</summary>
public sealed class ObstacleShownPose : Behaviour
{
    public NavMeshObstacle? obstacle;
    public GameObject? whileOn;
    public GameObject? whileOff;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var on = obstacle.IsAlive() && obstacle!.Enabled;
        if (whileOn.IsAlive() && whileOn!.ActiveSelf != on) whileOn.SetActive(on);
        if (whileOff.IsAlive() && whileOff!.ActiveSelf == on) whileOff.SetActive(!on);
    }
}
