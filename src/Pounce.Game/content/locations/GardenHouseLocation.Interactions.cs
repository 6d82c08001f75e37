/*
 * Builds the garden's four usable objects as animated scene objects, each driven by one timed
 * clip. BuildInteractions makes the shared materials and a root, then calls one builder per
 * object; each places its shapes, writes a clip and passes it to Animated, then sets the
 * activation point, cat anchor and camera and ends with Receivers. The clip's curves find children
 * by name path and its events carry points, sounds and dispatcher ids, so a child's name and its
 * curve path must change together. Each clip hides the input at time 0 and shows it again with the
 * finish event 0.2 seconds before its end.
 */
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The garden's usable objects: a ride-on lawn mower the cat drives round the lawn, a swing on an A-frame,
/// the garden hose on its reel by the deck that the cat sprays over the flower bed, and a nap in the kennel.
/// </summary>
public sealed partial class GardenHouseLocation
{
    /// <summary>
    /// These four ids spell out the "garden_house_" start in full instead of using the Prefix
    /// constant of the props, so a change to Prefix does not reach them.
    /// </summary>
    public const string LawnMowerId = "garden_house_lawn_mower";
    public const string SwingId = "garden_house_swing";
    public const string HoseId = "garden_house_garden_hose";
    public const string KennelNapId = "garden_house_kennel_nap";

    /// <summary>The names of the point parts, shown in the popups (translation keys).</summary>
    public const string MowPart = "Mow";
    /// <summary>
    /// The part names travel as the argument of the clips' OnGivePoints events, so a new name also
    /// needs its translation entry.
    /// </summary>
    public const string SwingPart = "Swing";
    public const string SprayPart = "Spray";
    public const string NapPart = "Nap";

    /// <summary>The kennel's doorway on the lawn, where the cat goes in for its nap.</summary>
    public static readonly Vector3 KennelDoor = new(-6.5f, 0f, -9.7f);

    /// <summary>The centre of the mower's round and its radius.</summary>
    public static readonly Vector3 MowerCircle = new(-0.3f, 0f, -4.3f);
    /// <summary>
    /// The radius sets the parking place, the pivot's offset, the body's offset back and the camera
    /// together, so they stay in step when it changes. The clip turns by angle, so a larger radius
    /// also makes the mower faster: at 1.4 its steady 112.5 degrees a second is about 2.75 units a
    /// second.
    /// </summary>
    public const float MowerRadius = 1.4f;

    /// <summary>
    /// One instance is made per build and handed to the four builders, so pieces share materials
    /// across objects. A colour can show in more than one place: Tyre also colours the steering
    /// wheel, and Nozzle also colours the reel's crank.
    /// </summary>
    private sealed class GardenInteractionMaterials
    {
        public readonly Material MowerBody = new("Mower Body", new Color(0.2f, 0.62f, 0.28f));
        public readonly Material MowerSeat = new("Mower Seat", new Color(0.95f, 0.8f, 0.15f));
        public readonly Material Tyre = new("Tyre", new Color(0.1f, 0.1f, 0.11f));
        public readonly Material Chrome = new("Mower Chrome", new Color(0.78f, 0.8f, 0.84f));
        public readonly Material Frame = new("Swing Frame", new Color(0.85f, 0.3f, 0.25f));
        public readonly Material Rope = new("Rope", new Color(0.82f, 0.72f, 0.52f));
        public readonly Material Seat = new("Swing Seat", new Color(0.55f, 0.36f, 0.22f));
        public readonly Material Reel = new("Hose Reel", new Color(0.25f, 0.55f, 0.3f));
        public readonly Material Hose = new("Hose", new Color(0.3f, 0.7f, 0.35f));
        public readonly Material Nozzle = new("Nozzle", new Color(0.95f, 0.6f, 0.15f));
        public readonly Material Blanket = new("Kennel Blanket", new Color(0.55f, 0.7f, 0.9f));
        public readonly Material Sign = new("Kennel Sign", new Color(0.96f, 0.9f, 0.72f));
    }

    /// <summary>
    /// The builders depend on nothing but the builder, the root and the materials, so their order
    /// decides just the order of the children under the root.
    /// </summary>
    private static void BuildInteractions(SceneBuilder builder)
    {
        var m = new GardenInteractionMaterials();
        var root = builder.Create("Interactions");
        BuildLawnMower(builder, root.Transform, m);
        BuildSwing(builder, root.Transform, m);
        BuildHose(builder, root.Transform, m);
        BuildKennelNap(builder, root.Transform, m);
    }

    /// <summary>A ride-on mower parked on the lawn; the cat hops on and drives two laps, mowing points as it goes.</summary>
    private static void BuildLawnMower(SceneBuilder builder, Transform parent, GardenInteractionMaterials m)
    {
        // Parked at the north edge of its round, heading west (the round turns about the pivot at its left).
        var go = Object(builder, "Lawn Mower", parent, MowerCircle + new Vector3(0f, 0f, MowerRadius), -90f);
        var t = go.Transform;
        // The pivot sits one radius to the mower's left and the body one radius back to the right,
        // so the body starts at the object's own origin while turning the pivot carries it round.
        // With the object facing west, its left is south, which puts the pivot exactly on
        // MowerCircle.
        var pivot = builder.Create("Ride Pivot", t);
        pivot.Transform.LocalPosition = new Vector3(-MowerRadius, 0f, 0f);
        var body = builder.Create("Mower", pivot.Transform);
        body.Transform.LocalPosition = new Vector3(MowerRadius, 0f, 0f);
        var b = body.Transform;
        Piece(builder, "Deck", b, PrimitiveType.Cube, new Vector3(0f, 0.16f, 0f), new Vector3(0.55f, 0.12f, 0.8f), m.MowerBody);
        Piece(builder, "Hood", b, PrimitiveType.Cube, new Vector3(0f, 0.3f, 0.22f), new Vector3(0.45f, 0.16f, 0.34f), m.MowerBody);
        Piece(builder, "Seat", b, PrimitiveType.Cube, new Vector3(0f, 0.3f, -0.18f), new Vector3(0.36f, 0.06f, 0.3f), m.MowerSeat);
        Piece(builder, "Seat Back", b, PrimitiveType.Cube, new Vector3(0f, 0.42f, -0.33f), new Vector3(0.36f, 0.22f, 0.05f), m.MowerSeat);
        // The tilt of -25 degrees leans the column's top back towards the seat. Its upper end
        // comes to about y 0.56, z 0.07, which is where the steering wheel is placed with the same
        // tilt.
        Piece(builder, "Column", b, PrimitiveType.Cylinder, new Vector3(0f, 0.45f, 0.12f), new Vector3(0.03f, 0.12f, 0.03f), m.Chrome).Transform.LocalRotation = Quaternion.Euler(-25f, 0f, 0f);
        Piece(builder, "Steering Wheel", b, PrimitiveType.Cylinder, new Vector3(0f, 0.57f, 0.06f), new Vector3(0.2f, 0.01f, 0.2f), m.Tyre).Transform.LocalRotation = Quaternion.Euler(-25f, 0f, 0f);
        // Here r is the wheel's diameter, so a centre at half of it rests the wheel on the ground:
        // the rear 0.22 wheel sits at 0.11. The quarter turn about z lays the cylinder's axis
        // across the mower.
        foreach (var (x, z, r) in new[] { (-0.3f, 0.28f, 0.16f), (0.3f, 0.28f, 0.16f), (-0.3f, -0.26f, 0.22f), (0.3f, -0.26f, 0.22f) })
            Piece(builder, "Wheel", b, PrimitiveType.Cylinder, new Vector3(x, r * 0.5f, z), new Vector3(r, 0.04f, r), m.Tyre).Transform.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        // The body and its collider are moved by the clip, so the rigidbody is kinematic and
        // physics does not push it off its round. Both sit on the body and not on the parked
        // object, so the solid box travels with the mower.
        var ride = body.AddComponent<Rigidbody>();
        ride.IsKinematic = true;
        var box = body.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.2f, 0f);
        box.Size = new Vector3(0.6f, 0.4f, 0.85f);
        var anchor = builder.Create("Cat Anchor", b);
        // The height is the seat's top, 0.3 plus half of its 0.06 thickness. The anchor is a child
        // of the body, so the cat rides and sways with it.
        anchor.Transform.LocalPosition = new Vector3(0f, 0.33f, -0.16f);
        // Clippings thrown out at the side while it mows.
        var clippings = builder.Create("Clippings", b);
        // The emitter sits on the mower's right and is turned to face that way, which is away from
        // the pivot, so the clippings fly outwards from the round.
        clippings.Transform.LocalPosition = new Vector3(0.32f, 0.1f, 0f);
        clippings.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        var fx = clippings.AddComponent<ParticleSystem>();
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 25f;
        fx.StartSpeed = 1.2f;
        fx.StartLifetime = 0.6f;
        fx.StartSize = 0.03f;
        // At 40 a second and 0.6 seconds of life about 24 particles are alive at once, below the
        // cap of 40. Raising the rate or the lifetime past that cap would thin the stream.
        fx.RateOverTime = 40f;
        fx.MaxParticles = 40;
        fx.GravityModifier = 0.8f;
        fx.StartColor = new Color(0.45f, 0.75f, 0.3f, 1f);
        fx.EndColor = new Color(0.45f, 0.75f, 0.3f, 0f);

        var clip = new AnimationClip("Lawn Mower Main") { WrapMode = WrapMode.ClampForever };
        // The turn is negative because the mower circles to its left. It covers 45 degrees while
        // pulling away, 630 degrees at a steady pace from 1.6 to 7.2 seconds and 45 while slowing,
        // which makes -720, or two full laps. Ending on a whole number of laps matters, because
        // the clip holds its last pose and the mower must stand where it was parked.
        clip.SetTransformCurve("Ride Pivot", "localEulerAngles.y", Keys((0f, 0f), (0.8f, 0f), (1.6f, -45f), (7.2f, -675f), (8.0f, -720f)));
        clip.SetTransformCurve("Ride Pivot/Mower", "localEulerAngles.z", Keys((0f, 0f), (1.6f, 0f), (2.0f, 1.5f), (2.4f, 0f), (4.8f, 0f), (5.2f, -1.5f), (5.6f, 0f)));
        clip.SetLength(8.6f);
        // The clippings run from 1.0 to 7.8 seconds, inside the ride's 0.8 to 8.0, so none fly
        // while the mower stands still. The cat returns to idle and the reward comes once the
        // mower has stopped, and the input comes back last.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlayerCharacterAnimation", "vacuum_on"), (0.05f, "OnPlaySound", "vacuum_start"),
            (0.7f, "OnPlaySound", "vacuum_hum"), (1.0f, "Dispatch", EffectOnEvent), (7.8f, "Dispatch", EffectOffEvent),
            (3.4f, "OnGivePoints", MowPart), (6.8f, "OnGivePoints", MowPart),
            (8.1f, "OnPlayerCharacterAnimation", "idle"), (8.2f, "OnGiveReward", null),
            (8.4f, "Dispatch", ShowInputEvent), (8.4f, "Dispatch", FinishEvent));

        var interactable = Animated(go, LawnMowerId, clip, GardenHouseIcons.LawnMower(), 2, [InteractionSounds.VacuumStart(), InteractionSounds.VacuumHum()]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, -0.5f));
        interactable.animatedPositionAnchor = anchor.Transform;
        // The second point is the pivot's place just above the ground, and the pose is built on
        // the parked object instead of the moving body, so the view stays with the whole round
        // while the mower circles.
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(-MowerRadius + 3.4f, 2.6f, 2.0f), new Vector3(-MowerRadius, 0.1f, 0f));
        var (on, off) = Switch(go, clippings);
        Receivers(go, interactable, (EffectOnEvent, on), (EffectOffEvent, off));
    }

    /// <summary>The dispatcher ids that start and stop an interaction's effect (clippings, the hose's water).</summary>
    public const string EffectOnEvent = "effect_on";
    /// <summary>
    /// The mower and the hose use the same two ids, and each passes them to Receivers with its own
    /// object and its own pair from Switch. The ids dispatched in a clip must match the ones given
    /// there, or the effect will not change.
    /// </summary>
    public const string EffectOffEvent = "effect_off";

    /// <summary>Receivables that switch <paramref name="effect"/> on and off; it starts off, and a restore puts it back off.</summary>
    private static (ActReceivable On, ActReceivable Off) Switch(GameObject go, GameObject effect)
    {
        // The effect is switched off while the scene is built, so nothing sprays before the clip's
        // first on event. Each receivable wraps one actable: the first sets isActive to true, the
        // second leaves it at the component's default and so relies on that default being false.
        effect.SetActive(false);
        var show = go.AddComponent<SetActiveActable>();
        show.activatableObject = effect;
        show.isActive = true;
        var hide = go.AddComponent<SetActiveActable>();
        hide.activatableObject = effect;
        var on = go.AddComponent<ActReceivable>();
        on.actable = show;
        var off = go.AddComponent<ActReceivable>();
        off.actable = hide;
        return (on, off);
    }

    /// <summary>A swing on a red A-frame by the shed: the cat sits on the seat and swings high.</summary>
    private static void BuildSwing(SceneBuilder builder, Transform parent, GardenInteractionMaterials m)
    {
        var go = Object(builder, "Garden Swing", parent, new Vector3(3.4f, 0f, -10.6f), 0f);
        var t = go.Transform;
        const float barY = 1.9f;
        foreach (var side in new[] { -1f, 1f })
            foreach (var lean in new[] { -1f, 1f })
            {
                // The leg is centred at half the bar's height and is about 1.98 long, a little
                // more than the bar's 1.9, to make up for the slant. The sign of lean tilts each
                // top inwards, from about z 0.45 at the foot to 0.15 at the bar.
                var leg = Piece(builder, "Frame Leg", t, PrimitiveType.Cylinder, new Vector3(side * 0.8f, barY * 0.5f, lean * 0.3f), new Vector3(0.07f, barY * 0.52f, 0.07f), m.Frame);
                leg.Transform.LocalRotation = Quaternion.Euler(lean * -9f, 0f, 0f);
            }
        Piece(builder, "Top Bar", t, PrimitiveType.Cylinder, new Vector3(0f, barY, 0f), new Vector3(0.08f, 0.85f, 0.08f), m.Frame).Transform.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        // One box stands for each pair of legs, and the space between them stays open for the cat
        // and the moving seat.
        Collision(builder, t, new Vector3(-0.8f, barY * 0.5f, 0f), new Vector3(0.12f, barY, 0.7f));
        Collision(builder, t, new Vector3(0.8f, barY * 0.5f, 0f), new Vector3(0.12f, barY, 0.7f));
        var hanger = builder.Create("Swing Hanger", t);
        // The hanger's origin lies on the bar, so turning it about x swings the ropes, the seat
        // and the cat together. The ropes reach 1.4 below it, where the seat hangs.
        hanger.Transform.LocalPosition = new Vector3(0f, barY, 0f);
        foreach (var x in new[] { -0.22f, 0.22f })
            Piece(builder, "Rope", hanger.Transform, PrimitiveType.Cylinder, new Vector3(x, -0.7f, 0f), new Vector3(0.02f, 0.7f, 0.02f), m.Rope);
        Piece(builder, "Seat", hanger.Transform, PrimitiveType.Cube, new Vector3(0f, -1.42f, 0f), new Vector3(0.52f, 0.05f, 0.26f), m.Seat);
        var anchor = builder.Create("Cat Anchor", hanger.Transform);
        // This is the seat's top, -1.42 plus half of its 0.05 thickness. The half turn makes the
        // cat face the swing's -z side.
        anchor.Transform.LocalPosition = new Vector3(0f, -1.395f, 0f);
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);
        var hop = builder.Create("Hop Start", t);
        hop.Transform.LocalPosition = new Vector3(0f, 0f, -0.55f);

        var clip = new AnimationClip("Garden Swing Main") { WrapMode = WrapMode.ClampForever };
        var swings = new List<(float, float)> { (0f, 0f), (0.9f, 0f) };
        var amplitude = new[] { 12f, 22f, 32f, 38f, 38f, 30f, 18f, 8f };
        // Each entry is one turning point 0.8 seconds after the last, with even ones positive and
        // odd ones negative: 12 degrees at 1.5 seconds, -22 at 2.3, up to -38 at 3.9 and down to
        // -8 at 7.1. The closing key at 8.2 brings the seat to rest. A ninth entry would fall at
        // 7.9 and still fit, but a tenth at 8.7 would come after the closing key and break the
        // time order.
        for (var i = 0; i < amplitude.Length; i++) swings.Add((1.5f + i * 0.8f, i % 2 == 0 ? amplitude[i] : -amplitude[i]));
        swings.Add((8.2f, 0f));
        clip.SetTransformCurve("Swing Hanger", "localEulerAngles.x", Keys([.. swings]));
        clip.SetLength(9.2f);
        // The hanger holds still until 0.9 seconds so that the jump ends on a resting seat. The
        // swishes at 1.5, 3.9 and 6.3 fall on turning points of the curve, so they must move if
        // the spacing of the swings changes.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.1f, "OnPlayerCharacterAnimation", "jump_start"), (0.7f, "OnPlayerCharacterAnimation", "jump_end"),
            (0.9f, "OnPlayerCharacterAnimation", "swing"), (1.5f, "OnPlaySound", "swish"), (3.9f, "OnPlaySound", "swish"),
            (4.2f, "OnGivePoints", SwingPart), (6.3f, "OnPlaySound", "swish"), (7.0f, "OnGivePoints", SwingPart),
            (8.4f, "OnPlayerCharacterAnimation", "idle"), (8.6f, "OnGiveReward", null),
            (9.0f, "Dispatch", ShowInputEvent), (9.0f, "Dispatch", FinishEvent));

        var interactable = Animated(go, SwingId, clip, GardenHouseIcons.Swing(), 2, [InteractionSounds.Swish()]);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, -0.45f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(2.4f, 1.5f, 2.0f), new Vector3(0f, 0.8f, 0f));
        Receivers(go, interactable);
    }

    /// <summary>The hose on its reel at the deck's edge: the cat grabs the nozzle and sprays the front flower bed.</summary>
    private static void BuildHose(SceneBuilder builder, Transform parent, GardenInteractionMaterials m)
    {
        // Facing the lawn (-z) from the deck, west of the steps, over the front bed.
        var go = Object(builder, "Garden Hose", parent, new Vector3(-2.6f, Deck, 1.5f), 180f);
        var t = go.Transform;
        Piece(builder, "Reel Stand", t, PrimitiveType.Cube, new Vector3(0f, 0.2f, -0.35f), new Vector3(0.34f, 0.4f, 0.12f), m.Reel);
        var reel = builder.Create("Reel", t);
        reel.Transform.LocalPosition = new Vector3(0f, 0.38f, -0.28f);
        Piece(builder, "Coil", reel.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.36f, 0.06f, 0.36f), m.Hose).Transform.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        // The crank sits off the reel's axis, so it makes the turning visible, which the round
        // coil alone would hardly show.
        Piece(builder, "Crank", reel.Transform, PrimitiveType.Cube, new Vector3(0.09f, 0.1f, 0f), new Vector3(0.02f, 0.2f, 0.03f), m.Nozzle);
        Collision(builder, t, new Vector3(0f, 0.28f, -0.32f), new Vector3(0.4f, 0.56f, 0.3f));
        var nozzle = builder.Create("Nozzle", t);
        nozzle.Transform.LocalPosition = new Vector3(0f, 0.12f, 0.2f);
        Piece(builder, "Hose Lead", t, PrimitiveType.Cube, new Vector3(0f, 0.03f, -0.05f), new Vector3(0.04f, 0.04f, 0.5f), m.Hose);
        Piece(builder, "Gun", nozzle.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.05f, 0.06f, 0.16f), m.Nozzle);
        // The jet is a child of the nozzle, so the water follows the sweep. Its -20 degrees of
        // pitch aims it upwards, and gravity then bends the stream down into an arc.
        var jet = builder.Create("Water Jet", nozzle.Transform);
        jet.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        jet.Transform.LocalRotation = Quaternion.Euler(-20f, 0f, 0f);
        var water = jet.AddComponent<ParticleSystem>();
        water.Shape = ParticleShape.Cone;
        water.ConeAngle = 6f;
        water.ShapeRadius = 0.01f;
        water.StartSpeed = 3.2f;
        water.StartLifetime = 0.8f;
        water.StartSize = 0.05f;
        water.EndSizeFactor = 1.8f;
        // 90 drops a second living 0.8 seconds give about 72 at once, under the cap of 90.
        water.RateOverTime = 90f;
        water.MaxParticles = 90;
        water.GravityModifier = 0.9f;
        water.StartColor = new Color(0.7f, 0.85f, 1f, 0.9f);
        water.EndColor = new Color(0.7f, 0.85f, 1f, 0f);
        var anchor = builder.Create("Cat Anchor", t);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);

        var clip = new AnimationClip("Garden Hose Main") { WrapMode = WrapMode.ClampForever };
        // The nozzle sweeps from one end of the bed to the other and back while the reel turns.
        clip.SetTransformCurve("Nozzle", "localEulerAngles.y", Keys((0f, 0f), (0.8f, 0f), (2.2f, -35f), (4.2f, 35f), (5.6f, 0f)));
        // Two full turns end at 720 degrees, the same pose as the start, so the crank does not
        // jump when the object returns to rest.
        clip.SetTransformCurve("Reel", "localEulerAngles.x", Keys((0f, 0f), (0.5f, 0f), (5.8f, 720f)));
        clip.SetLength(6.6f);
        // The water starts at 0.6 seconds, just before the sweep at 0.8, and stops at 5.6, when
        // the nozzle is straight again.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.1f, "OnPlayerCharacterAnimation", "spray_interact"), (0.6f, "Dispatch", EffectOnEvent),
            (0.6f, "OnPlaySound", "swish"), (2.4f, "OnGivePoints", SprayPart), (4.4f, "OnGivePoints", SprayPart),
            (5.6f, "Dispatch", EffectOffEvent), (5.8f, "OnPlayerCharacterAnimation", "idle"), (6.0f, "OnGiveReward", null),
            (6.4f, "Dispatch", ShowInputEvent), (6.4f, "Dispatch", FinishEvent));

        var interactable = Animated(go, HoseId, clip, GardenHouseIcons.Hose(), 2, [InteractionSounds.Swish()]);
        // The activation point is the same place as the cat anchor, so the cat has no distance to
        // cover when the clip takes over.
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, 0.05f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(-1.6f, 1.6f, -1.4f), new Vector3(0f, 0.1f, 1.2f));
        var (on, off) = Switch(go, jet);
        Receivers(go, interactable, (EffectOnEvent, on), (EffectOffEvent, off));
    }

    /// <summary>The kennel, with a blanket inside and a name board over the door: the cat crawls in and naps.</summary>
    private static void BuildKennelNap(SceneBuilder builder, Transform parent, GardenInteractionMaterials m)
    {
        var go = Object(builder, "Kennel Nap", parent, KennelDoor, 0f);
        var t = go.Transform;
        Piece(builder, "Blanket", t, PrimitiveType.Cube, new Vector3(0f, 0.07f, -1.05f), new Vector3(1.3f, 0.03f, 1.1f), m.Blanket);
        Piece(builder, "Name Board", t, PrimitiveType.Cube, new Vector3(0f, 0.8f, -0.27f), new Vector3(0.5f, 0.12f, 0.02f), m.Sign);
        var anchor = builder.Create("Cat Anchor", t);
        // The kennel's inside lies on the object's -z side, so the anchor starts with a half turn
        // to face the door. The inside height of 0.08 sets the cat about level with the blanket's
        // top at 0.085.
        var outside = new Vector3(0f, 0f, 0.1f);
        var inside = new Vector3(0f, 0.08f, -1.0f);
        anchor.Transform.LocalPosition = outside;
        anchor.Transform.LocalRotation = Quaternion.Euler(0f, 180f, 0f);

        var clip = new AnimationClip("Kennel Nap Main") { WrapMode = WrapMode.ClampForever };
        // Both groups of keys meet at the inside point, so the cat stays put from 1.2 to 5.6
        // seconds. It comes out 0.2 further than it started, at z 0.3, clear of the doorway.
        Channel(clip, "Cat Anchor", "localPosition",
            [(0.3f, outside), (1.2f, inside)],
            [(5.6f, inside), (6.4f, outside + new Vector3(0f, 0f, 0.2f))]);
        // The cat turns round between 1.2 and 1.6 seconds, before it lies down, so it sleeps
        // facing the door and can walk out forwards.
        clip.SetTransformCurve("Cat Anchor", "localEulerAngles.y", Keys((0f, 180f), (1.2f, 180f), (1.6f, 0f), (5.4f, 0f), (5.6f, 0f)));
        clip.SetLength(6.8f);
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.2f, "OnPlayerCharacterAnimation", "walk"), (1.6f, "OnPlayerCharacterAnimation", "sleep_start"),
            (3.4f, "OnGiveAllPoints", null), (5.2f, "OnPlayerCharacterAnimation", "sleep_end"), (5.6f, "OnPlayerCharacterAnimation", "walk"),
            (6.4f, "OnPlayerCharacterAnimation", "idle"), (6.5f, "OnGiveReward", null),
            (6.6f, "Dispatch", ShowInputEvent), (6.6f, "Dispatch", FinishEvent));

        // The clip plays no sounds, so the sound list is empty; a new OnPlaySound event would need
        // its sound added here.
        var interactable = Animated(go, KennelNapId, clip, GardenHouseIcons.Kennel(), 1, []);
        interactable.activationPoint = Point(builder, "Activation Point", t, new Vector3(0f, 0f, 0.2f));
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, t, new Vector3(1.4f, 1.3f, 1.8f), new Vector3(0f, 0.3f, -0.6f));
        Receivers(go, interactable);
    }
}
