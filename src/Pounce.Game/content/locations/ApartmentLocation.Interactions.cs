/*
 * Sets up the apartment's usable objects, each made of simple shapes and a timed performance.
 * BuildInteractions creates one material set and one root, then calls a builder per object. Five
 * builders share a pattern: moving parts hang under named pivots, a clip turns those pivots by
 * path and fires events for sounds, points and reward, Animated makes the interactable, and
 * Receivers is called last. The washing machine is delegated to FrontLoader, and the record player
 * runs a timeline that also dims lights found in the scene. Object names, clip paths and event
 * times depend on each other, so change them together.
 */
using GameLogic.Animation;
using GameLogic.Audio;
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's usable objects: a front-loading washing machine the cat jumps into and spins in, a
/// robot vacuum it rides round the rug, a scratching post, a food bowl, a record player that dims the
/// living room, a wind-up mouse that runs off when stepped on, and a bath mat the cat scoots on.
/// </summary>
public sealed partial class ApartmentLocation
{
    /// <summary>
    /// These ids go to the interactables built below, one for each object, and no two are alike.
    /// </summary>
    public const string WashingMachineId = "apartment_washing_machine";
    public const string VacuumCleanerId = "apartment_vacuum_cleaner";
    public const string ScratchingPostId = "apartment_scratching_post";
    public const string FoodBowlId = "apartment_food_bowl";
    public const string RecordPlayerId = "apartment_record_player";
    public const string ToyMouseId = "apartment_toy_mouse";
    public const string BathMatId = "apartment_bath_mat";

    /// <summary>The names of the point parts, shown in the popups (translation keys).</summary>
    public const string SpinPart = "Spin";
    /// <summary>
    /// Part names are passed as the argument of OnGivePoints events. One name may be given several
    /// times in a run: the vacuum gives Ride twice and the food bowl gives Munch three times.
    /// </summary>
    public const string RidePart = "Ride";
    public const string MunchPart = "Munch";
    public const string GroovePart = "Groove";
    public const string ChasePart = "Chase";

    /// <summary>
    /// One instance is shared by all the builders, so a colour can show up in unexpected places:
    /// Fluff also marks the record's label, Speaker colours the mouse's eyes, and Vinyl is used for
    /// the needle head and the stand's shelf.
    /// </summary>
    private sealed class InteractionMaterials
    {
        public readonly Material Enamel = new("Machine Enamel", new Color(0.94f, 0.95f, 0.96f));
        public readonly Material Chrome = new("Machine Chrome", new Color(0.78f, 0.8f, 0.84f));
        /// <summary>
        /// The low alpha only shows with transparent blending, and the late render queue draws the
        /// glass after the opaque parts, so that what lies behind it is already there to show
        /// through.
        /// </summary>
        public readonly Material DoorGlass = new("Door Glass", new Color(0.6f, 0.78f, 0.86f, 0.25f)) { Blend = BlendMode.Transparent, RenderQueue = 3000 };
        public readonly Material Drum = new("Drum", new Color(0.32f, 0.34f, 0.38f));
        public readonly Material Panel = new("Control Panel", new Color(0.2f, 0.22f, 0.26f));
        public readonly Material Light = new("Indicator", new Color(0.35f, 0.95f, 0.45f));
        public readonly Material Robot = new("Robot Vacuum", new Color(0.16f, 0.17f, 0.2f));
        public readonly Material RobotTop = new("Robot Lid", new Color(0.55f, 0.58f, 0.63f));
        public readonly Material Bumper = new("Bumper", new Color(0.08f, 0.08f, 0.09f));
        public readonly Material Led = new("Blue Light", new Color(0.3f, 0.7f, 1f));
        public readonly Material Sisal = new("Sisal", new Color(0.78f, 0.66f, 0.45f));
        public readonly Material Carpet = new("Post Carpet", new Color(0.55f, 0.42f, 0.6f));
        public readonly Material Fluff = new("Fluff", new Color(0.88f, 0.8f, 0.62f));
        public readonly Material BallRed = new("Toy Ball", new Color(0.92f, 0.25f, 0.3f));
        public readonly Material Bowl = new("Bowl", new Color(0.3f, 0.55f, 0.9f));
        public readonly Material Kibble = new("Kibble", new Color(0.58f, 0.36f, 0.2f));
        public readonly Material Placemat = new("Placemat", new Color(0.45f, 0.75f, 0.5f));
        public readonly Material Walnut = new("Walnut", new Color(0.36f, 0.23f, 0.15f));
        public readonly Material Vinyl = new("Vinyl", new Color(0.06f, 0.06f, 0.07f));
        public readonly Material Label = new("Record Label", new Color(0.9f, 0.3f, 0.25f));
        public readonly Material Speaker = new("Speaker Cloth", new Color(0.18f, 0.18f, 0.2f));
        public readonly Material MouseGrey = new("Mouse Fur", new Color(0.6f, 0.6f, 0.64f));
        public readonly Material Pink = new("Mouse Pink", new Color(0.96f, 0.6f, 0.7f));
        public readonly Material Brass = new("Key Brass", new Color(0.85f, 0.7f, 0.35f));
        public readonly Material Mat = new("Bath Mat", new Color(0.55f, 0.78f, 0.9f));
        public readonly Material MatStripe = new("Bath Mat Stripe", new Color(0.95f, 0.97f, 1f));
    }

    /// <summary>
    /// Call this after the lights have been created: BuildRecordPlayer looks for root objects named
    /// "Sun" and "Living Room Lamp", and silently leaves out the dimming of a light it doesn't
    /// find.
    /// </summary>
    private static void BuildInteractions(SceneBuilder builder)
    {
        var m = new InteractionMaterials();
        var root = builder.Create("Interactions");
        BuildWashingMachine(builder, root.Transform, m);
        BuildVacuum(builder, root.Transform, m);
        BuildScratchingPost(builder, root.Transform, m);
        BuildFoodBowl(builder, root.Transform, m);
        BuildRecordPlayer(builder, root.Transform, m);
        BuildToyMouse(builder, root.Transform, m);
        BuildBathMat(builder, root.Transform, m);
    }

    // --- the washing machine ---------------------------------------------------------------------------

    private static void BuildWashingMachine(SceneBuilder builder, Transform parent, InteractionMaterials m)
        // Against the bathroom's east wall, its door facing the room (-x).
        => FrontLoader(builder, parent, WashingMachineId, "Washing Machine", new Vector3(7.4f, 0f, -3.0f), -90f, new FrontLoaderShape(1.1f, 1.22f, 0.42f, 0.16f, DetergentDrawer: true),
            new FrontLoaderLook(m.Enamel, m.Drum, m.Chrome, m.DoorGlass, m.Panel, m.Light), SpinningDrum(), SpinPart, doorOpenPitch: 1.2f);

    // --- the robot vacuum ------------------------------------------------------------------------------

    private static void BuildVacuum(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        // Parked at the south edge of the living-room rug, heading east; it drives two laps round the rug.
        const float radius = 0.8f;
        // Subtracting the radius keeps the circle's centre at (-4.25, 0.25) whatever the radius
        // is. Turned by 90 degrees, the object's forward axis points east and its local -x points
        // north, towards that centre.
        var go = Object(builder, "Robot Vacuum", parent, new Vector3(-4.25f, 0f, 0.25f - radius), 90f);
        var t = go.Transform;
        var pivot = builder.Create("Ride Pivot", t);
        // The pivot is moved to the circle's centre and the body moved back by the same radius, so
        // the vacuum starts at the object's own origin. Turning the pivot then carries it round
        // the circle and keeps its nose along the path.
        pivot.Transform.LocalPosition = new Vector3(-radius, 0f, 0f);
        var body = builder.Create("Vacuum", pivot.Transform);
        body.Transform.LocalPosition = new Vector3(radius, 0f, 0f);
        var b = body.Transform;
        Piece(builder, "Vacuum Base", b, PrimitiveType.Cylinder, new Vector3(0f, 0.045f, 0f), new Vector3(0.62f, 0.035f, 0.62f), m.Robot);
        Piece(builder, "Vacuum Lid", b, PrimitiveType.Cylinder, new Vector3(0f, 0.085f, 0f), new Vector3(0.56f, 0.008f, 0.56f), m.RobotTop);
        Piece(builder, "Vacuum Bumper", b, PrimitiveType.Cube, new Vector3(0f, 0.05f, 0.27f), new Vector3(0.46f, 0.05f, 0.08f), m.Bumper);
        Piece(builder, "Vacuum Sensor", b, PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0.12f), new Vector3(0.12f, 0.02f, 0.12f), m.Bumper);
        Piece(builder, "Vacuum Light", b, PrimitiveType.Sphere, new Vector3(0f, 0.095f, -0.12f), new Vector3(0.05f, 0.02f, 0.05f), m.Led);
        var brush = builder.Create("Side Brush", b);
        brush.Transform.LocalPosition = new Vector3(0.2f, 0.012f, 0.2f);
        // Each bar passes through the brush's centre and so makes two arms: turns of 0, 60 and 120
        // degrees give six evenly spaced arms.
        for (var i = 0; i < 3; i++)
            Piece(builder, "Bristle " + i, brush.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.01f, 0.005f, 0.2f), m.Bumper).Transform.LocalRotation = Quaternion.Euler(0f, i * 60f, 0f);
        var ride = body.AddComponent<Rigidbody>();
        // Kinematic, because the clip moves the vacuum and forces must not push it off its circle.
        ride.IsKinematic = true;
        var box = body.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.05f, 0f);
        box.Size = new Vector3(0.6f, 0.1f, 0.6f);
        var anchor = builder.Create("Cat Anchor", b);
        // A child of the body, so the cat is carried along. The lid's top is at 0.085 + 0.008 =
        // 0.093, which puts the cat just above it.
        anchor.Transform.LocalPosition = new Vector3(0f, 0.095f, -0.04f);

        var clip = new AnimationClip("Robot Vacuum Main") { WrapMode = WrapMode.ClampForever };
        // Negative angles drive the vacuum forwards. The angle runs on past -360 to -720 for two
        // whole laps, so it finishes exactly where it was parked; the long middle stretch covers
        // 630 degrees in 5.6 seconds, about 112 degrees a second.
        clip.SetTransformCurve("Ride Pivot", "localEulerAngles.y", Keys((0f, 0f), (0.8f, 0f), (1.6f, -45f), (7.2f, -675f), (8.0f, -720f)));
        // 6000 degrees in 8.4 seconds is almost two turns a second, and linear keys keep that
        // speed even.
        clip.SetTransformCurve("Ride Pivot/Vacuum/Side Brush", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 8.4f, 6000f));
        // A little wobble over the rug's edge.
        clip.SetTransformCurve("Ride Pivot/Vacuum", "localEulerAngles.z", Keys((0f, 0f), (1.6f, 0f), (2.0f, 2.5f), (2.4f, 0f), (4.8f, 0f), (5.2f, -2.5f), (5.6f, 0f)));
        clip.SetLength(8.6f);
        // The idle pose at 8.1 waits for the pivot to stop at 8.0, and only then come the reward,
        // the return of input and the finish. The last events at 8.4 must stay inside the clip's
        // length of 8.6.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlayerCharacterAnimation", "vacuum_on"), (0.05f, "OnPlaySound", "vacuum_start"),
            (0.6f, "OnPlayMusic", null), (0.7f, "OnPlaySound", "vacuum_hum"),
            (3.4f, "OnGivePoints", RidePart), (6.8f, "OnGivePoints", RidePart),
            (8.1f, "OnPlayerCharacterAnimation", "idle"), (8.2f, "OnGiveReward", null),
            (8.4f, "Dispatch", ShowInputEvent), (8.4f, "Dispatch", FinishEvent));

        // The 2 matches the two OnGivePoints events above.
        var interactable = Animated(go, VacuumCleanerId, clip, InteractionIcons.Vacuum(), 2, [InteractionSounds.VacuumStart(), InteractionSounds.VacuumHum()]);
        interactable.music = GameMusic.Track(GameMusic.VacuumRide);
        // Fixed to the parked position and not to the moving body, which is where the vacuum comes
        // back to after its laps.
        interactable.activationPoint = Point(builder, "Activation Point", t, Vector3.Zero);
        interactable.animatedPositionAnchor = anchor.Transform;
        // Both points are measured from the ride's centre at -radius, and the pose hangs on the
        // still root, so the view doesn't turn with the vacuum.
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(-radius + 2.4f, 1.9f, 1.4f), new Vector3(-radius, 0.1f, 0f));
        Receivers(go, interactable);
    }

    // --- the scratching post ---------------------------------------------------------------------------

    private static void BuildScratchingPost(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        // In the living room's west corner between the bookshelf and the armchair, facing east.
        var go = Object(builder, "Scratching Post", parent, new Vector3(-7.4f, 0f, 0.55f), 90f);
        var t = go.Transform;
        Piece(builder, "Post Base", t, PrimitiveType.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(0.55f, 0.06f, 0.55f), m.Carpet);
        var post = builder.Create("Post", t);
        // The pivot lies on top of the base (0.03 + 0.03 = 0.06), so the post rocks from its foot
        // while the base stays flat.
        post.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        Piece(builder, "Post Rope", post.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 0.5f, 0.22f), m.Sisal);
        // Nine rings from 0.08 up to 0.92 on a rope 1.0 high, each slightly wider than the rope so
        // that it stands out.
        for (var i = 0; i < 9; i++)
            Piece(builder, "Rope Ring " + i, post.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.08f + i * 0.105f, 0f), new Vector3(0.235f, 0.01f, 0.235f), m.Fluff);
        Piece(builder, "Post Top", post.Transform, PrimitiveType.Cube, new Vector3(0f, 1.02f, 0f), new Vector3(0.42f, 0.05f, 0.42f), m.Carpet);
        var toy = builder.Create("Toy String", post.Transform);
        // The string hangs below this point, so rotating the object swings the ball like a
        // pendulum. As a child of the post it also follows the post's rocking.
        toy.Transform.LocalPosition = new Vector3(0.16f, 1.0f, 0.16f);
        Piece(builder, "String", toy.Transform, PrimitiveType.Cylinder, new Vector3(0f, -0.16f, 0f), new Vector3(0.008f, 0.16f, 0.008f), m.Fluff);
        Piece(builder, "Toy Ball", toy.Transform, PrimitiveType.Sphere, new Vector3(0f, -0.34f, 0f), new Vector3(0.07f, 0.07f, 0.07f), m.BallRed);
        // Belongs to the root and not to the post, so the collider stays upright while the post
        // rocks.
        Collision(builder, t, new Vector3(0f, 0.55f, 0f), new Vector3(0.3f, 1.1f, 0.3f));
        // Shreds of rope that collect at the foot as the cat rakes it.
        for (var i = 0; i < 3; i++)
        {
            var fluff = Piece(builder, "Fluff " + i, t, PrimitiveType.Sphere, new Vector3(-0.1f + i * 0.1f, 0.07f, 0.17f + (i % 2) * 0.04f), Vector3.One * 0.0001f, m.Fluff);
            // At zero scale the shreds can't be seen until the clip grows them. They belong to the
            // root, so they lie still on the base while the post moves.
            fluff.Transform.LocalScale = Vector3.Zero;
        }
        var anchor = builder.Create("Cat Anchor", t);
        // Half a unit in front of the post and turned round to face it.
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);

        var clip = new AnimationClip("Scratching Post Main") { WrapMode = WrapMode.ClampForever };
        // Each stroke tips the post to -3 degrees and lets it spring to 1, with a weaker last one
        // at -2, and the final key stands it upright again.
        clip.SetTransformCurve("Post", "localEulerAngles.x", Keys((0f, 0f), (0.3f, 0f), (0.55f, -3f), (0.8f, 1f), (1.1f, -3f), (1.4f, 1f), (1.7f, -3f), (2.0f, 1f), (2.3f, -3f), (2.6f, 1f), (2.9f, -2f), (3.3f, 0f)));
        // The swings shrink from 25 to 9 degrees and die out at 3.6, a little after the post comes
        // to rest at 3.3.
        clip.SetTransformCurve("Post/Toy String", "localEulerAngles.x", Keys((0f, 0f), (0.5f, 0f), (0.9f, 25f), (1.4f, -20f), (1.9f, 18f), (2.4f, -14f), (2.9f, 9f), (3.6f, 0f)));
        for (var i = 0; i < 3; i++)
        {
            // The shreds start to grow at 1.0, 1.8 and 2.6 seconds and take 0.2 seconds each. They
            // end 0.07 across but only 0.04 high, so they look flattened; the key at time 0 keeps
            // them hidden until their turn.
            var at = 1.0f + i * 0.8f;
            var grow = Keys((0f, 0f), (at, 0f), (at + 0.2f, 0.07f));
            foreach (var axis in new[] { "x", "y", "z" }) clip.SetTransformCurve("Fluff " + i, "localScale." + axis, axis == "y" ? Keys((0f, 0f), (at, 0f), (at + 0.2f, 0.04f)) : grow);
        }
        clip.SetLength(3.9f);
        // The points are given in one go by OnGiveAllPoints, which takes no part name, unlike the
        // named OnGivePoints of the vacuum or the bowl.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlayerCharacterAnimation", "scratch_start"),
            (0.4f, "OnPlaySound", "scratch"), (1.15f, "OnPlaySound", "scratch"), (1.9f, "OnPlaySound", "scratch"), (2.65f, "OnPlaySound", "scratch"),
            (3.2f, "OnPlayerCharacterAnimation", "scratch_end"), (3.4f, "OnGiveAllPoints", null), (3.5f, "OnGiveReward", null),
            (3.8f, "Dispatch", ShowInputEvent), (3.8f, "Dispatch", FinishEvent));

        var interactable = Animated(go, ScratchingPostId, clip, InteractionIcons.ScratchingPost(), 1, [CatSounds.Scratch()]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, 0.2f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(-1.2f, 1.3f, 1.9f), new Vector3(0f, 0.55f, 0.3f));
        Receivers(go, interactable);
    }

    // --- the food bowl ---------------------------------------------------------------------------------

    private static void BuildFoodBowl(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        // On a placemat by the fridge, facing the kitchen (-x).
        var go = Object(builder, "Food Bowl", parent, new Vector3(7.5f, 0f, 2.0f), -90f);
        var t = go.Transform;
        Piece(builder, "Placemat", t, PrimitiveType.Cube, new Vector3(0f, 0.004f, 0.05f), new Vector3(0.55f, 0.008f, 0.42f), m.Placemat);
        Piece(builder, "Bowl", t, PrimitiveType.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.3f, 0.035f, 0.3f), m.Bowl);
        Piece(builder, "Bowl Foot", t, PrimitiveType.Cylinder, new Vector3(0f, 0.008f, 0f), new Vector3(0.24f, 0.008f, 0.24f), m.Bowl);
        var food = builder.Create("Kibble", t);
        // Heap and loose pieces share this parent, so the clip can shrink and lower the food as
        // one.
        food.Transform.LocalPosition = new Vector3(0f, 0.078f, 0f);
        Piece(builder, "Kibble Heap", food.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.25f, 0.06f, 0.25f), m.Kibble);
        for (var i = 0; i < 5; i++)
        {
            // Spreads five pieces evenly, 72 degrees apart, on a circle of radius 0.07. For i = 1
            // that gives x = 0.022 and z = 0.067.
            var a = i * MathF.Tau / 5f;
            Piece(builder, "Kibble " + i, food.Transform, PrimitiveType.Sphere, new Vector3(MathF.Cos(a) * 0.07f, 0.02f, MathF.Sin(a) * 0.07f), new Vector3(0.035f, 0.025f, 0.035f), m.Kibble);
        }
        Collision(builder, t, new Vector3(0f, 0.04f, 0f), new Vector3(0.3f, 0.08f, 0.3f));
        var anchor = builder.Create("Cat Anchor", t);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 0.42f);
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);

        var clip = new AnimationClip("Food Bowl Main") { WrapMode = WrapMode.ClampForever };
        // The heap goes down with every mouthful.
        clip.SetTransformCurve("Kibble", "localScale.y", Keys((0f, 1f), (0.6f, 1f), (1.0f, 0.7f), (1.6f, 0.7f), (2.0f, 0.4f), (2.6f, 0.4f), (3.0f, 0.12f)));
        // Lowering goes with the flattening so that the food sinks into the bowl. At the end the
        // heap's top is at 0.055 + 0.03 * 0.12 = 0.0586, below the bowl's top at 0.075, and
        // nothing shows any more.
        clip.SetTransformCurve("Kibble", "localPosition.y", Keys((0f, 0.078f), (0.6f, 0.078f), (1.0f, 0.07f), (1.6f, 0.07f), (2.0f, 0.062f), (2.6f, 0.062f), (3.0f, 0.055f)));
        // The width shrinks in one steady run to 0.8, without the pauses that the height has
        // between mouthfuls.
        foreach (var axis in new[] { "x", "z" })
            clip.SetTransformCurve("Kibble", "localScale." + axis, Keys((0f, 1f), (0.6f, 1f), (3.0f, 0.8f)));
        clip.SetLength(3.8f);
        // Every mouthful has the same rhythm: the sound at 0.5, the heap dropping from 0.6 to 1.0
        // and the points at 0.9, repeated one and two seconds later. Moving a bite means moving
        // its sound, its points and its keys in both height curves.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlayerCharacterAnimation", "eat_start"),
            (0.5f, "OnPlaySound", "eat"), (0.9f, "OnGivePoints", MunchPart), (1.5f, "OnPlaySound", "eat"), (1.9f, "OnGivePoints", MunchPart),
            (2.5f, "OnPlaySound", "eat"), (2.9f, "OnGivePoints", MunchPart),
            (3.2f, "OnPlayerCharacterAnimation", "eat_end"), (3.4f, "OnGiveReward", null),
            (3.7f, "Dispatch", ShowInputEvent), (3.7f, "Dispatch", FinishEvent));

        // Three parts, one for each Munch event in the clip.
        var interactable = Animated(go, FoodBowlId, clip, InteractionIcons.FoodBowl(), 3, [CatSounds.Eat()]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, 0.15f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(-1.3f, 1.2f, 1.6f), new Vector3(0f, 0.15f, 0.25f));
        Receivers(go, interactable);
    }

    // --- the record player -----------------------------------------------------------------------------

    private static void BuildRecordPlayer(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        // On a low stand by the living-room window, facing the room (-z); the timeline dims the room while it plays.
        var go = Object(builder, "Record Player", parent, new Vector3(-0.2f, 0f, 5.5f), 180f);
        var t = go.Transform;
        Piece(builder, "Stand", t, PrimitiveType.Cube, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.45f), m.Walnut);
        Piece(builder, "Stand Shelf", t, PrimitiveType.Cube, new Vector3(0f, 0.2f, 0.2f), new Vector3(0.82f, 0.02f, 0.06f), m.Vinyl);
        Collision(builder, t, new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.45f));
        Piece(builder, "Deck", t, PrimitiveType.Cube, new Vector3(0f, 0.54f, 0f), new Vector3(0.5f, 0.08f, 0.38f), m.Walnut);
        // The sign mirrors the left speaker to the right, and the cones are tipped by 90 degrees
        // so that their flat faces look forward.
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(builder, side < 0 ? "Speaker Left" : "Speaker Right", t, PrimitiveType.Cube, new Vector3(side * 0.36f, 0.62f, 0f), new Vector3(0.16f, 0.24f, 0.16f), m.Speaker);
            Piece(builder, side < 0 ? "Cone Left" : "Cone Right", t, PrimitiveType.Cylinder, new Vector3(side * 0.36f, 0.6f, 0.082f), new Vector3(0.1f, 0.005f, 0.1f), m.Chrome).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        }
        var platter = builder.Create("Platter", t);
        // The platter's origin is the record's centre, which makes the record turn on the spot.
        platter.Transform.LocalPosition = new Vector3(-0.05f, 0.585f, 0f);
        Piece(builder, "Record", platter.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.006f, 0.3f), m.Vinyl);
        Piece(builder, "Label", platter.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.004f, 0f), new Vector3(0.1f, 0.004f, 0.1f), m.Label);
        // Record and label are round, so their turning would be invisible without this mark set
        // off to one side.
        Piece(builder, "Label Mark", platter.Transform, PrimitiveType.Cube, new Vector3(0.025f, 0.008f, 0f), new Vector3(0.04f, 0.002f, 0.012f), m.Fluff);
        var arm = builder.Create("Tone Arm", t);
        // The arm reaches 0.22 forward from this pivot. At rest the needle is about 0.24 from the
        // platter's centre, well outside the record's radius of 0.15.
        arm.Transform.LocalPosition = new Vector3(0.18f, 0.6f, -0.14f);
        Piece(builder, "Arm Post", arm.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.03f, 0.02f, 0.03f), m.Chrome);
        Piece(builder, "Arm", arm.Transform, PrimitiveType.Cube, new Vector3(0f, 0.02f, 0.11f), new Vector3(0.012f, 0.012f, 0.22f), m.Chrome);
        Piece(builder, "Needle Head", arm.Transform, PrimitiveType.Cube, new Vector3(0f, 0.015f, 0.22f), new Vector3(0.025f, 0.015f, 0.04f), m.Vinyl);
        var anchor = builder.Create("Cat Anchor", t);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 0.75f);
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);

        var deck = go.AddComponent<Animator>();
        var source = Source(go);
        // Animated isn't used here, so the sound component is put together by hand, as are the id,
        // part count and button further down.
        var sound = go.AddComponent<AnimationSound>();
        sound.audioSource = source;
        sound.clips = [InteractionSounds.Record()];

        // The arm swings onto the record, the platter turns, the arm swings back.
        var play = new AnimationClip("Record Player Play") { WrapMode = WrapMode.ClampForever };
        // At -32 degrees the needle is about 0.12 from the record's centre and at -40 about 0.09,
        // so during play it creeps inwards as on a real record, staying clear of the label's
        // radius of 0.05.
        play.SetTransformCurve("Tone Arm", "localEulerAngles.y", Keys((0f, 0f), (0.4f, 0f), (1.1f, -32f), (9.2f, -40f), (9.9f, 0f)));
        // Between 1.2 and 8.8 the platter turns 1600 degrees, about 35 turns a minute. The last
        // value, 1800, is five whole turns, so the mark stops where it started.
        play.SetTransformCurve("Platter", "localEulerAngles.y", Keys((0f, 0f), (0.3f, 0f), (1.2f, 120f), (8.8f, 1720f), (9.6f, 1800f)));
        play.SetLength(10f);
        // There are no Dispatch events for input or finish here as in the other clips; the end is
        // announced by OnFinish at 9.95, just before the clip's length of 10. The two Groove
        // events match pointPartsCount below.
        Events(play, (1.1f, "OnPlaySound", "record"), (3.6f, "OnGivePoints", GroovePart), (7.2f, "OnGivePoints", GroovePart),
            (9.6f, "OnGiveReward", null), (9.95f, "OnFinish", null));
        var timeline = new TimelineAsset("Record Player Timeline");
        var deckTrack = timeline.AddTrack(new AnimationTrack("Record Player"));
        deckTrack.CreateClip(play, 0);
        // The cat settles down to listen while the record plays, and gets up at the end.
        var listener = timeline.AddTrack(new CharacterAnimationTrackAsset("Cat Listens"));
        // Starts at 1.2, once the needle is down at 1.1, and lasts 8.0 seconds, so the idle clip
        // follows at 9.2 without a gap.
        listener.CreateClip(new CharacterAnimationPlayableAsset("idle_long"), 1.2, 8.0);
        listener.CreateClip(new CharacterAnimationPlayableAsset("idle"), 9.2, 0.3);
        var director = go.AddComponent<TimelineDirector>();
        // Keeps the record silent when the scene loads; playback has to be started through the
        // interactable.
        director.PlayOnAwake = false;
        director.PlayableAsset = timeline;
        // The track only names what to play; this binding tells it to move the animator on the
        // record player, below which the clip finds the arm and the platter.
        director.SetGenericBinding(deckTrack, deck);
        // Mood lighting: the sun and the living-room lamp turned down while the record plays.
        foreach (var (name, low) in new[] { ("Sun", 0.3f), ("Living Room Lamp", 0.22f) })
        {
            var lamp = builder.Scene.GetRootGameObjects().FirstOrDefault(g => g.Name == name);
            // A missing light, or a root object of that name without a Light, is skipped, and the
            // record player still works without that part of the dimming.
            if (lamp?.GetComponent<Light>() is not { } light) continue;
            // Read once, while building. The clip returns the light to this value, even if
            // something else has changed the brightness since.
            var full = light.Intensity;
            var dim = new AnimationClip(name + " Dim") { WrapMode = WrapMode.ClampForever };
            // Fades down in 1.5 seconds, holds until 8.8 and is back at full by 9.9, just before
            // the timeline's clips end at 10. The Sun, for example, goes from its own brightness
            // to 0.3 and back.
            dim.SetCurve(string.Empty, typeof(Light), nameof(Light.Intensity), Keys((0f, full), (1.5f, low), (8.8f, low), (9.9f, full)));
            dim.SetLength(10f);
            var track = timeline.AddTrack(new AnimationTrack(name + " Lights"));
            track.CreateClip(dim, 0);
            // The lights are separate root objects that the deck's animator can't reach by path,
            // so each gets its own animator and track.
            director.SetGenericBinding(track, lamp.AddComponent<Animator>());
        }

        var interactable = go.AddComponent<TimelineInteractable>();
        interactable.id = RecordPlayerId;
        interactable.playableDirector = director;
        interactable.pointPartsCount = 2;
        interactable.interactionButtonSprite = InteractionIcons.RecordPlayer();
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, 0.3f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(-1.1f, 1.35f, 2.2f), new Vector3(0f, 0.45f, 0.3f));
        go.AddComponent<RestoreLevelListener>();
    }

    // --- the wind-up mouse -----------------------------------------------------------------------------

    private static void BuildToyMouse(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        // On the kitchen floor: step on it and it whirrs off in circles with the cat after it.
        const float radius = 0.7f;
        var go = Object(builder, "Wind-up Mouse", parent, new Vector3(3.3f, 0f, 1.3f), 0f);
        var t = go.Transform;
        var pivot = builder.Create("Chase Pivot", t);
        var mouse = builder.Create("Mouse", pivot.Transform);
        // The mouse sits on the circle's edge with its nose towards -z, the direction in which a
        // positive turn of the pivot carries it.
        mouse.Transform.LocalPosition = new Vector3(radius, 0f, 0f);
        mouse.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);
        var mt = mouse.Transform;
        Piece(builder, "Mouse Body", mt, PrimitiveType.Sphere, new Vector3(0f, 0.055f, 0f), new Vector3(0.13f, 0.1f, 0.22f), m.MouseGrey);
        Piece(builder, "Mouse Nose", mt, PrimitiveType.Sphere, new Vector3(0f, 0.05f, 0.11f), new Vector3(0.025f, 0.025f, 0.025f), m.Pink);
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(builder, side < 0 ? "Ear Left" : "Ear Right", mt, PrimitiveType.Cylinder, new Vector3(side * 0.045f, 0.1f, 0.05f), new Vector3(0.06f, 0.006f, 0.06f), m.Pink).Transform.LocalRotation = Quaternion.Euler(70f, 0f, 0f);
            Piece(builder, side < 0 ? "Eye Left" : "Eye Right", mt, PrimitiveType.Sphere, new Vector3(side * 0.03f, 0.075f, 0.09f), new Vector3(0.015f, 0.015f, 0.015f), m.Speaker);
        }
        Piece(builder, "Mouse Tail", mt, PrimitiveType.Cylinder, new Vector3(0f, 0.03f, -0.18f), new Vector3(0.01f, 0.08f, 0.01f), m.Pink).Transform.LocalRotation = Quaternion.Euler(80f, 0f, 0f);
        var key = builder.Create("Wind-up Key", mt);
        key.Transform.LocalPosition = new Vector3(0f, 0.115f, -0.03f);
        Piece(builder, "Key Stem", key.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.012f, 0.015f, 0.012f), m.Brass);
        Piece(builder, "Key Bow", key.Transform, PrimitiveType.Cube, new Vector3(0f, 0.035f, 0f), new Vector3(0.07f, 0.03f, 0.008f), m.Brass);
        // The cat runs a little behind the mouse on the same circle.
        var anchor = builder.Create("Cat Anchor", pivot.Transform);
        // Forty-two degrees back along the circle, in radians. With the radius of 0.7 the anchor
        // lands at x = 0.52 and z = 0.47, and its heading of 180 - 42 = 138 degrees points along
        // the path. Being a child of the pivot, it keeps that distance throughout the chase.
        const float behind = -42f * MathF.PI / 180f;
        anchor.Transform.LocalPosition = new Vector3(radius * MathF.Cos(behind), 0f, -radius * MathF.Sin(behind));
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f + behind * 180f / MathF.PI, 0f);

        var clip = new AnimationClip("Wind-up Mouse Main") { WrapMode = WrapMode.ClampForever };
        // Two full turns, so mouse and cat end where they began. The long stretch from 0.8 to 5.4
        // covers 640 degrees, about 139 a second.
        clip.SetTransformCurve("Chase Pivot", "localEulerAngles.y", Keys((0f, 0f), (0.3f, 0f), (0.8f, 40f), (5.4f, 680f), (6.0f, 720f)));
        // Unwinds by one turn a second: -2160 degrees over 6 seconds.
        clip.SetTransformCurve("Chase Pivot/Mouse/Wind-up Key", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 6f, -2160f));
        // A small hop once the circling has stopped at 6.0. The squeak at 6.05 and the cat's
        // ground_hit at 6.2 are timed to it.
        clip.SetTransformCurve("Chase Pivot/Mouse", "localPosition.y", Keys((0f, 0f), (6.0f, 0f), (6.15f, 0.08f), (6.3f, 0f)));
        clip.SetLength(6.8f);
        // The walk starts at 0.3 with the pivot's first movement and gives way to idle at 6.0 when
        // it stops; if the curve is retimed, these have to follow or the cat will slide or walk on
        // the spot.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlaySound", "squeak"), (0.3f, "OnPlaySound", "clockwork"),
            (0.3f, "OnPlayerCharacterAnimation", "walk"), (3.0f, "OnGivePoints", ChasePart), (5.6f, "OnGivePoints", ChasePart),
            (6.0f, "OnPlayerCharacterAnimation", "idle"), (6.05f, "OnPlaySound", "squeak"), (6.2f, "OnPlayerCharacterAnimation", "ground_hit"),
            (6.4f, "OnGiveReward", null), (6.7f, "Dispatch", ShowInputEvent), (6.7f, "Dispatch", FinishEvent));

        // No button icon: only stepping on the mouse sets it off.
        var interactable = Animated(go, ToyMouseId, clip, null, 2, [InteractionSounds.Squeak(), InteractionSounds.Clockwork()]);
        interactable.requireNavigationToBring = false;
        var zone = builder.Create("Mouse Zone", t);
        // Placed over the resting mouse but attached to the root, so the zone doesn't travel round
        // with it. After two full turns the mouse is back inside it.
        zone.Transform.LocalPosition = new Vector3(radius, 0.1f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.35f, 0.2f, 0.4f);
        // Links the trigger zone to the interactable, which is what lets a step on the mouse start
        // the chase without a button.
        zone.AddComponent<InteractablePickableActivator>().interactable = interactable;
        interactable.activationPoint = zone.Transform;
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(-1.4f, 1.9f, -0.95f), new Vector3(0.2f, 0f, 0.1f));
        Receivers(go, interactable);
    }

    // --- the bath mat ----------------------------------------------------------------------------------

    private static void BuildBathMat(SceneBuilder builder, Transform parent, InteractionMaterials m)
    {
        // In front of the bath; the cat digs its claws in and scoots across the tiles on it (toward -x).
        var go = Object(builder, "Bath Mat", parent, new Vector3(6.7f, 0f, -4.05f), -90f);
        var t = go.Transform;
        var mat = builder.Create("Mat", t);
        Piece(builder, "Mat Pile", mat.Transform, PrimitiveType.Cube, new Vector3(0f, 0.006f, 0f), new Vector3(0.6f, 0.012f, 0.9f), m.Mat);
        // The stripes' tops are at 0.0135, slightly above the pile's at 0.012, so that the two
        // surfaces don't coincide and flicker.
        for (var i = -1; i <= 1; i++)
            Piece(builder, "Mat Stripe " + (i + 1), mat.Transform, PrimitiveType.Cube, new Vector3(0f, 0.0125f, i * 0.25f), new Vector3(0.56f, 0.002f, 0.06f), m.MatStripe);
        var anchor = builder.Create("Cat Anchor", t);
        // At the height of the pile's top, but not a child of the mat: the clip doesn't move this
        // anchor, and the cat's slide comes from the drag.
        anchor.Transform.LocalPosition = new Vector3(0f, 0.012f, 0.1f);

        var clip = new AnimationClip("Bath Mat Main") { WrapMode = WrapMode.ClampForever };
        // The mat slides with the cat as far as the drag takes it (0.15 units a second), bunching up a little.
        clip.SetTransformCurve("Mat", "localPosition.z", Keys((0f, 0f), (0.3f, 0f), (1.7f, 0.2f)));
        // Scales the parent of pile and stripes, so they bunch up together, to 0.93 at first and
        // then easing to 0.95.
        clip.SetTransformCurve("Mat", "localScale.z", Keys((0f, 1f), (0.3f, 1f), (0.8f, 0.93f), (1.7f, 0.95f)));
        clip.SetTransformCurve("Mat", "localEulerAngles.y", Keys((0f, 0f), (0.3f, 0f), (1.0f, 4f), (1.7f, 6f)));
        clip.SetLength(2.6f);
        // DragEvent and the swish fire at 0.3, the moment the mat's curves begin to move. Shifting
        // one without the others would part the cat from the mat.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.1f, "OnPlayerCharacterAnimation", "slide"), (0.3f, "Dispatch", DragEvent), (0.3f, "OnPlaySound", "swish"),
            (2.0f, "OnGiveAllPoints", null), (2.1f, "OnGiveReward", null), (2.5f, "Dispatch", ShowInputEvent), (2.5f, "Dispatch", FinishEvent));

        var interactable = Animated(go, BathMatId, clip, InteractionIcons.BathMat(), 1, [InteractionSounds.Swish()]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, 0.1f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(1.6f, 1.4f, 1.5f), new Vector3(0f, 0.1f, 0.2f));
        var drag = go.AddComponent<DragCharacterReceivable>();
        // The offset is chosen by character id, and just these two cats have an entry; a further
        // cat needs its own.
        drag.dragConfigs =
        [
            new DragCharacterReceivable.DragConfig { characterId = "cat_tabby", offset = 0.3f },
            new DragCharacterReceivable.DragConfig { characterId = "cat_siamese", offset = 0.32f },
        ];
        // The extra pair connects the DragEvent dispatched by the clip to the drag component,
        // which the other objects here don't need.
        Receivers(go, interactable, (DragEvent, drag));
    }
}
