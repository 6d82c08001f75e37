using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The laundry's usable objects: a big washing machine in the row the cat climbs into for a spin, a
/// tumble dryer down the west wall it tumbles round in, the vending machine that drops a can when the
/// cat paws its button, and the north folding table the cat slides the length of on its belly.
/// </summary>
public sealed partial class LaundryLocation
{
    public const string WashingMachineId = "laundry_washing_machine";
    public const string TumbleDryerId = "laundry_tumble_dryer";
    public const string VendingMachineId = "laundry_vending_machine";
    public const string FoldingTableId = "laundry_folding_table";

    /// <summary>The names of the point parts, shown in the popups (translation keys).</summary>
    public const string TumblePart = "Tumble";
    public const string SnackPart = "Snack";

    public static readonly Vector3 WashingMachinePosition = new(-0.8f, 0f, 5.5f);
    public static readonly Vector3 TumbleDryerPosition = new(-7.5f, 0f, 2.6f);
    public static readonly Vector3 VendingMachinePosition = new(-6.6f, 0f, -5.55f);

    private sealed class InteractionMaterials
    {
        public readonly Material Enamel = new("Big Washer Enamel", new Color(0.95f, 0.96f, 0.98f));
        public readonly Material DryerEnamel = new("Big Dryer Enamel", new Color(0.86f, 0.87f, 0.9f));
        public readonly Material Chrome = new("Big Machine Chrome", new Color(0.78f, 0.8f, 0.84f));
        public readonly Material DoorGlass = new("Big Machine Glass", new Color(0.6f, 0.78f, 0.86f, 0.25f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        public readonly Material Drum = new("Big Machine Drum", new Color(0.32f, 0.34f, 0.38f));
        public readonly Material WarmDrum = new("Dryer Drum", new Color(0.55f, 0.42f, 0.3f));
        public readonly Material Panel = new("Big Machine Panel", new Color(0.2f, 0.22f, 0.26f));
        public readonly Material Light = new("Big Machine Light", new Color(0.35f, 0.95f, 0.45f));
        public readonly Material Vending = new("Vending Red", new Color(0.82f, 0.15f, 0.18f));
        public readonly Material VendingWindow = new("Vending Window", new Color(0.15f, 0.2f, 0.25f));
        public readonly Material ButtonLit = new(Shader.Unlit) { Name = "Vending Button", Color = new Color(1f, 0.85f, 0.3f) };
        public readonly Material[] Cans =
        [
            new("Can Blue", new Color(0.2f, 0.45f, 0.9f)), new("Can Green", new Color(0.3f, 0.8f, 0.4f)),
            new("Can Orange", new Color(0.98f, 0.55f, 0.15f)), new("Can White", new Color(0.95f, 0.95f, 0.95f)),
        ];
        public readonly Material Towel = new("Slide Towel", new Color(0.45f, 0.75f, 0.95f));
    }

    private static void BuildInteractions(SceneBuilder builder)
    {
        var m = new InteractionMaterials();
        var root = builder.Create("Interactions");
        var shape = new FrontLoaderShape(1.0f, 1.2f, 0.4f, 0.15f);
        FrontLoader(builder, root.Transform, WashingMachineId, "Washing Machine", WashingMachinePosition, 180f, shape,
            new FrontLoaderLook(m.Enamel, m.Drum, m.Chrome, m.DoorGlass, m.Panel, m.Light), SpinningDrum(), ApartmentLocation.SpinPart, doorOpenPitch: 1.2f);
        // The dryer rocks its load over and back, warm and slow.
        FrontLoader(builder, root.Transform, TumbleDryerId, "Tumble Dryer", TumbleDryerPosition, 90f, shape,
            new FrontLoaderLook(m.DryerEnamel, m.WarmDrum, m.Chrome, m.DoorGlass, m.Panel, m.Light),
            Keys((0f, 0f), (1.7f, 0f), (2.5f, 160f), (3.1f, 40f), (3.9f, 220f), (4.5f, 80f), (5.3f, 300f), (5.7f, 360f)), TumblePart, doorOpenPitch: 1.0f);
        BuildVendingMachine(builder, root.Transform, m);
        BuildFoldingTableSlide(builder, root.Transform, m);
    }

    // --- vending machine -------------------------------------------------------------------------------

    /// <summary>A red drinks machine by the waiting bench: the cat rears up, paws the glowing button, and a can rattles down into the tray.</summary>
    private static void BuildVendingMachine(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        var go = Object(builder, "Vending Machine", parent, VendingMachinePosition, 0f);
        var t = go.Transform;
        Piece(builder, "Vending Body", t, PrimitiveType.Cube, new Vector3(0f, 0.95f, 0f), new Vector3(1.0f, 1.9f, 0.8f), m.Vending);
        Piece(builder, "Window", t, PrimitiveType.Cube, new Vector3(-0.12f, 1.15f, 0.405f), new Vector3(0.6f, 1.1f, 0.01f), m.VendingWindow);
        // Rows of cans on show in the window (in front of its dark back, or the body would hide them).
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 4; col++)
                Piece(builder, "Shown Can", t, PrimitiveType.Cylinder, new Vector3(-0.33f + col * 0.14f, 0.75f + row * 0.26f, 0.42f), new Vector3(0.08f, 0.07f, 0.02f), m.Cans[(row + col) % m.Cans.Length]);
        Piece(builder, "Button Panel", t, PrimitiveType.Cube, new Vector3(0.34f, 1.1f, 0.405f), new Vector3(0.2f, 0.5f, 0.01f), m.Panel);
        var button = builder.Create("Button", t);
        button.Transform.LocalPosition = new Vector3(0.34f, 1.0f, 0.415f);
        Piece(builder, "Button Face", button.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.02f), m.ButtonLit);
        Piece(builder, "Coin Slot", t, PrimitiveType.Cube, new Vector3(0.34f, 1.25f, 0.415f), new Vector3(0.05f, 0.08f, 0.01f), m.Chrome);
        Piece(builder, "Tray", t, PrimitiveType.Cube, new Vector3(-0.1f, 0.25f, 0.39f), new Vector3(0.5f, 0.18f, 0.04f), m.VendingWindow);
        Collision(builder, t, new Vector3(0f, 0.95f, 0f), new Vector3(1.0f, 1.9f, 0.8f));
        var can = builder.Create("Dropping Can", t);
        can.Transform.LocalPosition = new Vector3(-0.1f, 0.9f, 0.3f);
        Piece(builder, "Can", can.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.07f, 0.08f), m.Cans[0]);
        can.SetActive(true);
        var anchor = builder.Create("Cat Anchor", t);
        anchor.Transform.LocalPosition = new Vector3(0.3f, 0f, 0.75f);
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);

        var clip = new AnimationClip("Vending Machine Main") { WrapMode = WrapMode.ClampForever };
        // The button goes in twice; the can drops from behind the glass into the tray and rolls forward.
        clip.SetTransformCurve("Button", "localPosition.z", Keys((0f, 0.415f), (0.6f, 0.415f), (0.7f, 0.4f), (0.85f, 0.415f), (1.3f, 0.415f), (1.4f, 0.4f), (1.55f, 0.415f)));
        clip.SetTransformCurve("Dropping Can", "localPosition.y", Keys((0f, 0.9f), (1.7f, 0.9f), (2.1f, 0.25f), (2.25f, 0.32f), (2.4f, 0.25f)));
        clip.SetTransformCurve("Dropping Can", "localPosition.z", Keys((0f, 0.3f), (2.4f, 0.3f), (2.8f, 0.42f)));
        clip.SetTransformCurve("Dropping Can", "localEulerAngles.x", Keys((0f, 0f), (2.0f, 0f), (2.4f, 90f)));
        clip.SetLength(4.0f);
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.1f, "OnPlayerCharacterAnimation", "scratch_start"),
            (0.7f, "OnPlaySound", "ding"), (1.4f, "OnPlaySound", "ding"), (2.1f, "OnPlaySound", "clunk"),
            (2.2f, "OnGivePoints", SnackPart), (2.9f, "OnPlayerCharacterAnimation", "scratch_end"), (3.2f, "OnGivePoints", SnackPart),
            (3.4f, "OnGiveReward", null), (3.8f, "Dispatch", ShowInputEvent), (3.8f, "Dispatch", FinishEvent));

        var interactable = Animated(go, VendingMachineId, clip, InteractionIcons.FoodBowl(), 2,
            [InteractionSounds.Ding(), InteractionSounds.Door("clunk", 0.6f)]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0.3f, 0f, 0.65f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(1.5f, 1.3f, 2.0f), new Vector3(0f, 0.8f, 0.3f));
        Receivers(go, interactable);
    }

    // --- sliding along the folding table -------------------------------------------------------------

    /// <summary>
    /// The north folding table's free end: the cat hops up onto a towel and slides on its belly the whole
    /// length of the table, towel and all, then hops down at the far end.
    /// </summary>
    private static void BuildFoldingTableSlide(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        // Faces west (-x) along the table's length; the object stands at the table's east end on the floor.
        var go = Object(builder, "Folding Table Slide", parent, new Vector3(-1.3f, 0f, 2.0f), -90f);
        var t = go.Transform;
        const float top = 0.9f, length = 3.6f;
        var towel = builder.Create("Towel", t);
        towel.Transform.LocalPosition = new Vector3(0f, top, 0.55f);
        Piece(builder, "Towel Cloth", towel.Transform, PrimitiveType.Cube, new Vector3(0f, 0.006f, 0f), new Vector3(0.5f, 0.012f, 0.4f), m.Towel);
        Piece(builder, "Towel Stripe", towel.Transform, PrimitiveType.Cube, new Vector3(0f, 0.013f, 0.12f), new Vector3(0.5f, 0.002f, 0.05f), m.Enamel);
        var anchor = builder.Create("Cat Anchor", t);
        var floor = new Vector3(0f, 0f, 0f);
        var onTable = new Vector3(0f, top + 0.012f, 0.55f);
        var far = new Vector3(0f, top + 0.012f, 0.55f + length);
        var down = new Vector3(0f, 0f, 0.85f + length);
        anchor.Transform.LocalPosition = floor;

        var clip = new AnimationClip("Folding Table Slide Main") { WrapMode = WrapMode.ClampForever };
        Channel(clip, "Cat Anchor", "localPosition", Arc(floor, onTable, 0.2f, 0.8f, 0.35f), [(1.0f, onTable), (3.4f, far)], Arc(far, down, 3.7f, 4.3f, 0.2f));
        Channel(clip, "Towel", "localPosition", [(1.0f, new Vector3(0f, top, 0.55f)), (3.4f, new Vector3(0f, top, 0.55f + length))]);
        clip.SetLength(4.8f);
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.15f, "OnPlayerCharacterAnimation", "jump_start"), (0.8f, "OnPlayerCharacterAnimation", "jump_end"),
            (0.9f, "OnPlayerCharacterAnimation", "slide"), (1.0f, "OnPlaySound", "swish"), (3.5f, "OnGiveAllPoints", null),
            (3.65f, "OnPlayerCharacterAnimation", "jump_start"), (4.3f, "OnPlayerCharacterAnimation", "jump_end"),
            (4.4f, "OnGiveReward", null), (4.7f, "Dispatch", ShowInputEvent), (4.7f, "Dispatch", FinishEvent));

        var interactable = Animated(go, FoldingTableId, clip, InteractionIcons.BathMat(), 1, [InteractionSounds.Swish()]);
        // Under the table's end: the cat walks under the top, so a point short of the end is already behind
        // it when it stands at the end facing the table.
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, 0.45f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(1.9f, 1.9f, 1.2f), new Vector3(0f, 0.9f, 2.2f));
        Receivers(go, interactable);
    }
}
