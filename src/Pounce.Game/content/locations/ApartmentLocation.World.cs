/*
 * Builds the parts of the apartment that react when hit, brushed past or acted by id, and binds
 * development keys to some of them. BuildWorldPieces is the way in: it runs once the loose props
 * stand under their root, reads them back as children, adds shards, frame glass and sleeping
 * books, then creates further pieces in two groups, one under the props and one apart from them.
 * One WorldMaterials set is handed down to the builders. Scripted pieces and their callers meet
 * through string ids: a builder writes the id into an actable, and WorldTestKeys passes the same
 * constant to ActableBase.ActById.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The apartment's props that are more than knockable: china and glass that shatter into shards, a TV
/// whose screen cracks, a toaster and a jack-in-the-box that pop, picture frames whose glass breaks,
/// stacked books that sleep until touched, a wind chime that rings on every pass, and the scripted
/// pieces (a floor lamp's switch, a kitchen cupboard door, a spilled litter tray) acted by id.
/// </summary>
public sealed partial class ApartmentLocation
{
    public const string LightSwitchOffId = "apartment_light_switch_off";
    public const string LightSwitchOnId = "apartment_light_switch_on";
    public const string LightsOutMessage = "Lights out!";
    public const string LightsOnMessage = "Lights on!";
    public const string CupboardDoorId = "apartment_cupboard_door";
    public const string LitterTrayId = "apartment_litter_tray";
    public const string TvId = "apartment_tv";
    public const string ToasterId = "apartment_toaster";
    public const string JackInTheBoxId = "apartment_jack_in_the_box";
    public const string WindChimeId = "apartment_wind_chime";

    /// <summary>Props that shatter into shards; the vases are vases.</summary>
    public static readonly string[] CrashableIds =
    [
        "apartment_vase", "apartment_dinner_plate", "apartment_coffee_mug", "apartment_water_bottle", "apartment_wine_glass",
        "apartment_cookie_jar", "apartment_teapot", "apartment_fish_bowl", "apartment_snow_globe", "apartment_fruit_bowl",
    ];

    /// <summary>The hitable a prop of <paramref name="id"/> carries: a crashable for china and glass, else a plain one.</summary>
    private static Hitable AddHitable(GameObject go, string id)
    {
        // The vase is listed in CrashableIds too, so it must be tested first; otherwise it would
        // get a plain Crashable and Build's search for CrashableVase would find nothing to give a
        // puddle spawner. The list match is exact and needs the prefix: apartment_teapot gets a
        // Crashable, while apartment_globe is not listed and gets a plain Hitable.
        if (id == "apartment_vase") return go.AddComponent<CrashableVase>();
        return Array.IndexOf(CrashableIds, id) >= 0 ? go.AddComponent<Crashable>() : go.AddComponent<Hitable>();
    }

    /// <summary>
    /// One set is made per build, and pieces given the same field share one Material. Go by use
    /// rather than by field name: ScreenOff colours the television's body and the darkened photo,
    /// while the cracked screen takes Glass.
    /// </summary>
    private sealed class WorldMaterials
    {
        public readonly Material ScreenOn = new("TV Screen", new Color(0.35f, 0.65f, 0.95f));
        public readonly Material ScreenOff = new("TV Bezel", new Color(0.08f, 0.09f, 0.11f));
        public readonly Material Glass = new("Cracked Screen", new Color(0.05f, 0.06f, 0.08f));
        public readonly Material Crack = new("Crack", new Color(0.92f, 0.95f, 1f));
        public readonly Material Chrome = new("Chrome", new Color(0.8f, 0.82f, 0.86f));
        public readonly Material Toast = new("Toast", new Color(0.82f, 0.6f, 0.32f));
        public readonly Material Toy = new("Toy Box", new Color(0.9f, 0.25f, 0.3f));
        public readonly Material Clown = new("Clown", new Color(0.98f, 0.85f, 0.2f));
        public readonly Material Photo = new("Photo", new Color(0.45f, 0.7f, 0.55f));
        public readonly Material Brass = new("Brass", new Color(0.85f, 0.7f, 0.35f));
        public readonly Material Shade = new("Lamp Shade", new Color(0.98f, 0.92f, 0.75f));
        public readonly Material Bulb = new("Bulb", new Color(1f, 0.97f, 0.8f));
        public readonly Material Switch = new("Switch", new Color(0.96f, 0.96f, 0.94f));
        public readonly Material Cupboard = new("Cupboard", new Color(0.55f, 0.75f, 0.7f));
        public readonly Material Plastic = new("Tray Plastic", new Color(0.35f, 0.55f, 0.8f));
        public readonly Material Litter = new("Litter", new Color(0.78f, 0.74f, 0.66f));
    }

    /// <summary>Gives the props under <paramref name="props"/> their breaking behaviour and adds the location's scripted pieces.</summary>
    private static void BuildWorldPieces(SceneBuilder builder, Transform props, PropSounds sounds)
    {
        var m = new WorldMaterials();
        // Copied to an array before World Pieces joins the same root, so that group is not taken
        // for a loose prop. It reads direct children, which means the props must all have been
        // added by now.
        var loose = Enumerable.Range(0, props.ChildCount).Select(i => props.GetChild(i).GameObject).ToArray();
        // A prop without a Crashable, such as a cushion, gives null here, and OfType drops the
        // nulls, so shards are prepared for the breakable props alone.
        AddShards(builder, loose.Select(go => go.GetComponent<Crashable>()).OfType<Crashable>(), sounds);
        foreach (var go in loose)
        {
            // The match is on the object's name, which several props may share, so each stack or
            // frame in the table gets its own component or glass.
            if (go.Name == "apartment_book_stack") go.AddComponent<ForceSleepRigidbody>();
            if (go.Name == "apartment_picture_frame") AddFrameGlass(builder, go, m);
        }

        // The breakable pieces go under the props, after them, so they are numbered too and the props keep their numbers.
        var world = builder.Create("World Pieces", props);
        // The set hangs under World Pieces, one level below the props root, where the knockers'
        // scan of direct children does not reach. Its hitable is kept here and handed to
        // BuildKnockers.
        var television = BuildTelevision(builder, world.Transform, m, sounds);
        // The height 0.9 is the top of the kitchen counter, and the jack-in-the-box below has
        // height 0 for the living room floor. These are typed numbers, not read from the
        // furniture, so moving the counter means moving the toaster as well.
        Popper(builder, world.Transform, ToasterId, "Toaster", new Vector3(7.3f, 0.9f, 5.5f), new Vector3(0.28f, 0.18f, 0.16f), m.Chrome,
            "Toast", new Vector3(0.12f, 0.13f, 0.02f), m.Toast, 0.05f, 0.17f, sounds);
        Popper(builder, world.Transform, JackInTheBoxId, "Jack-in-the-box", new Vector3(-3.1f, 0f, -1.6f), new Vector3(0.26f, 0.26f, 0.26f), m.Toy,
            "Jack", new Vector3(0.16f, 0.16f, 0.16f), m.Clown, 0.1f, 0.45f, sounds);
        BuildSliceables(builder, world.Transform, sounds);
        // The rest hold no physical prop: they stay out of the props' numbering.
        var scenery = builder.Create("World Scenery");
        BuildWindChime(builder, scenery.Transform, m, sounds);
        BuildFloorLamp(builder, scenery.Transform, m);
        BuildCupboard(builder, scenery.Transform, m);
        BuildFrontDoor(builder, scenery.Transform, m);
        BuildLitterTray(builder, scenery.Transform, m);
        // The knockers pick their targets by where the props stand at this moment, so this has to
        // follow the placing of the props and the building of the television.
        BuildKnockers(builder, scenery.Transform, props, television);
        builder.Create("World Test Keys").AddComponent<WorldTestKeys>();
    }

    public const string KnockTvStandId = "apartment_knock_tv_stand";
    public const string KnockCoffeeTableId = "apartment_knock_coffee_table";

    /// <summary>Shoves that sweep the TV stand and the coffee table off their tops, acted by id.</summary>
    private static void BuildKnockers(SceneBuilder builder, Transform parent, Transform props, Hitable television)
    {
        // The box follows the TV Stand block: the same x range, -5.8 to -3.2, 0.1 more on either
        // side in z, and a floor of 0.4, just under the stand's top at 0.5. The picture frame and
        // the vase fall inside it. If the stand moves, this box must move with it.
        var stand = AddKnocker(builder, parent, props, KnockTvStandId, new Vector3(-5.8f, 0.4f, -5.9f), new Vector3(-3.2f, 1.2f, -5.1f), Quaternion.Identity);
        // The scan cannot find the television, as it is not a direct child of the props root, so
        // it is appended by hand; without this the shove would leave the set standing.
        stand.hitables = [.. stand.hitables, television];
        // This box covers the coffee table's top, at 0.4, and takes in the mug, the remote, the
        // books and the candle. The quarter turn about the vertical gives this shove a different
        // direction from the TV stand's.
        AddKnocker(builder, parent, props, KnockCoffeeTableId, new Vector3(-5.2f, 0.35f, 2.2f), new Vector3(-3.6f, 0.9f, 3.0f), Quaternion.Euler(0f, 90f, 0f));
    }

    /// <summary>
    /// Gathers the hitables standing in the box from min to max and gives them to one actable that
    /// answers to the id. The targets are fixed at build time: a prop that later rolls away stays a
    /// target, and one that rolls in does not become one. An empty box gives an empty array, not
    /// null.
    /// </summary>
    private static PunchHitablesActable AddKnocker(SceneBuilder builder, Transform parent, Transform props, string id, Vector3 min, Vector3 max, Quaternion direction)
    {
        var targets = new List<Hitable>();
        for (var i = 0; i < props.ChildCount; i++)
        {
            var p = props.GetChild(i).Position;
            // The limits are inclusive and test the prop's Position, not its extent, so a prop
            // that merely overlaps the box is left out. Children without a Hitable are passed
            // over.
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z
                && props.GetChild(i).GameObject.GetComponent<Hitable>() is { } hitable) targets.Add(hitable);
        }
        var knocker = builder.Create("Knock " + id, parent);
        // The knocker sits in the middle of its box, for the TV stand at (-4.5, 0.8, -5.5), and
        // its own transform is handed over below as the direction of the push, so turning this
        // object turns the shove.
        knocker.Transform.Position = (min + max) * 0.5f;
        knocker.Transform.Rotation = direction;
        var punch = knocker.AddComponent<PunchHitablesActable>();
        punch.id = id;
        punch.hitables = targets.ToArray();
        punch.pushForce = 45f;
        punch.punchDelay = 0.25f;
        punch.directionTransform = knocker.Transform;
        return punch;
    }


    /// <summary>
    /// Draws five thin bars fanning out from the parent's origin, at depth z in the parent's space.
    /// The sizes are in the parent's units, so a scaled parent stretches them.
    /// </summary>
    private static void AddCracks(SceneBuilder builder, Transform parent, Material material, float z, float length)
    {
        var angles = new[] { 20f, 75f, 140f, -35f, 200f };
        for (var i = 0; i < angles.Length; i++)
        {
            // Each bar is a tenth of the length longer than the last: with length 0.5 they run
            // 0.3, 0.35, 0.4, 0.45 and 0.5.
            var crack = Piece(builder, "Crack " + i, parent, PrimitiveType.Cube, Vector3.Zero, new Vector3(length * (0.6f + 0.1f * i), 0.012f, 0.004f), material);
            var r = Quaternion.Euler(0f, 0f, angles[i]);
            crack.Transform.LocalRotation = r;
            // A cube is placed by its centre, so each bar is moved out by half its own length
            // along its turned axis, which puts its inner end on the origin. For i = 0 and length
            // 0.5 the bar is 0.3 long and moves 0.15. The depth is added after the turn. Keep the
            // factors here at half of those in the bar's size, or the cracks no longer meet.
            crack.Transform.LocalPosition = r * new Vector3(length * (0.3f + 0.05f * i), 0f, 0f) + new Vector3(0f, 0f, z);
        }
    }

    /// <summary>A picture frame's photo, and the broken glass that shows once it has been knocked.</summary>
    private static void AddFrameGlass(SceneBuilder builder, GameObject frame, WorldMaterials m)
    {
        // Places and sizes here are in the frame's local space. The whole photo and the dark one
        // below share the same place and size, so just one of the two should be active at a time.
        var photo = Piece(builder, "Photo", frame.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0.52f), new Vector3(0.8f, 0.8f, 0.05f), m.Photo);
        var broken = builder.Create("Broken Glass", frame.Transform);
        broken.Transform.LocalPosition = new Vector3(0f, 0f, 0.52f);
        Piece(builder, "Dark Photo", broken.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.05f), m.ScreenOff);
        AddCracks(builder, broken.Transform, m.Crack, 0.6f, 0.4f);
        // Hidden once its children are in place, so the frame starts whole; EnableOnHit is given
        // both objects to swap when the frame is hit.
        broken.SetActive(false);
        var swap = frame.AddComponent<EnableOnHit>();
        // The frame received this Hitable when it was added as a prop, so the glass has to be
        // added after that.
        swap.hitable = frame.GetComponent<Hitable>();
        swap.hideOnHitObject = photo;
        swap.showOnHitObject = broken;
    }

    /// <summary>
    /// Builds the set as one rigid body with a working and a cracked screen in the same place, and
    /// returns its hitable so that the TV stand's knocker can push it too.
    /// </summary>
    private static Hitable BuildTelevision(SceneBuilder builder, Transform parent, WorldMaterials m, PropSounds sounds)
    {
        // The set stands loose on the TV stand, its screens just in front of it, and moves as one.
        var size = new Vector3(1.4f, 0.8f, 0.14f);
        var tv = builder.Create("Television", parent);
        // The position is the centre of the box: the stand's top at 0.5 plus half the set's height
        // of 0.8 gives 0.9. A change of height needs this number changed too, or the set starts
        // sunk in the stand or in the air.
        tv.Transform.Position = new Vector3(-4.5f, 0.9f, -5.63f);
        tv.Transform.LocalScale = size;
        tv.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        tv.AddComponent<MeshRenderer>().SharedMaterial = m.ScreenOff;
        tv.AddComponent<BoxCollider>();
        var body = tv.AddComponent<Rigidbody>();
        body.Mass = 0.8f;
        Restorable(tv, body);
        var hitable = tv.AddComponent<Hitable>();
        hitable.id = TvId;
        hitable.onCollisionSound = sounds.Knock;
        hitable.onHitSound = sounds.BreakGlass;
        // The screens' frame undoes the set's scale, so they are sized in metres.
        var screens = builder.Create("Screens", tv.Transform);
        // The offset is divided by the depth because the parent's scale multiplies it again: 0.075
        // / 0.14 is about 0.536 locally, which is 0.075 m in the world. The front of the set is at
        // 0.07, so a screen 0.01 thick spans 0.07 to 0.08 and rests on it.
        screens.Transform.LocalPosition = new Vector3(0f, 0f, 0.075f / size.Z);
        screens.Transform.LocalScale = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);
        // In metres this leaves a rim of 0.06 on all four sides of the 1.4 by 0.8 front.
        var working = Piece(builder, "TV Screen", screens.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(1.28f, 0.68f, 0.01f), m.ScreenOn);
        var broken = builder.Create("Cracked TV Screen", screens.Transform);
        Piece(builder, "Dead Screen", broken.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(1.28f, 0.68f, 0.01f), m.Glass);
        // The cracks are centred 0.008 out and are 0.004 thick, so they start at 0.006, just clear
        // of the dead screen's face at 0.005. The length of 0.5 is close to the limit: the bar at
        // 75 degrees is 0.35 long and rises 0.338, within the screen's half height of 0.34.
        AddCracks(builder, broken.Transform, m.Crack, 0.008f, 0.5f);
        // Parented to the cracked screen, so the static is inactive along with it until the set
        // breaks.
        AddTvStatic(builder, broken.Transform);
        broken.SetActive(false);
        var view = tv.AddComponent<TV>();
        view.hitable = hitable;
        view.workingScreenObject = working;
        view.brokenScreenObject = broken;
        return hitable;
    }

    /// <summary>Chimes hanging by the sofa: every time the cat brushes past, they ring and score.</summary>
    private static void BuildWindChime(SceneBuilder builder, Transform parent, WorldMaterials m, PropSounds sounds)
    {
        var chime = builder.Create("Wind Chime", parent);
        // The object's origin is the middle of the trigger zone, not the chime itself. A zone 0.9
        // high centred at 0.45 reaches from the floor to 0.9, where the cat walks, while the
        // visible parts hang from offsets of about 1.
        chime.Transform.Position = new Vector3(-1.4f, 0.45f, 5.55f);
        var zone = chime.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(0.7f, 0.9f, 0.7f);
        var receiver = chime.AddComponent<TriggerReceiver>();
        var hitable = chime.AddComponent<TriggerHitable>();
        hitable.id = WindChimeId;
        // The hitable takes its hits from this receiver, which sits on the same object as the
        // trigger collider.
        hitable.trigger = receiver;
        hitable.onHitSound = sounds.Knock;
        chime.AddComponent<RestoreLevelListener>();
        Piece(builder, "Chime Hook", chime.Transform, PrimitiveType.Cube, new Vector3(0f, 1.05f, 0.25f), new Vector3(0.04f, 0.04f, 0.25f), m.Brass);
        Piece(builder, "Chime Top", chime.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.0f, 0.12f), new Vector3(0.22f, 0.01f, 0.22f), m.Brass);
        for (var i = 0; i < 5; i++)
        {
            // Five steps of 72 degrees close the circle, with a radius of 0.08 around the middle
            // of the chime's top, hence the 0.12 added in z below.
            var a = i * 72f * MathF.PI / 180f;
            // The y scale counts as half a cylinder's height, as in the lamp's pole, so a centre
            // at 0.98 - length puts each tube's upper end at 0.98 whatever its length. The tubes
            // run from 0.36 to 0.76 long.
            var length = 0.18f + 0.05f * i;
            Piece(builder, "Chime Tube " + i, chime.Transform, PrimitiveType.Cylinder,
                new Vector3(MathF.Cos(a) * 0.08f, 0.98f - length, 0.12f + MathF.Sin(a) * 0.08f), new Vector3(0.02f, length, 0.02f), m.Chrome);
        }
    }

    /// <summary>A floor lamp in the living room corner and the wall switch that puts it out and on again.</summary>
    private static void BuildFloorLamp(SceneBuilder builder, Transform parent, WorldMaterials m)
    {
        var lamp = builder.Create("Floor Lamp", parent);
        lamp.Transform.Position = new Vector3(-7.55f, 0f, -5.55f);
        Piece(builder, "Lamp Foot", lamp.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.3f, 0.02f, 0.3f), m.Chrome);
        Piece(builder, "Lamp Pole", lamp.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.04f, 0.8f, 0.04f), m.Chrome);
        Piece(builder, "Lamp Shade", lamp.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.68f, 0f), new Vector3(0.4f, 0.14f, 0.4f), m.Shade);
        // The bulb and the light share this one object, so switching it off darkens both and
        // leaves the foot, pole and shade in view.
        var glow = builder.Create("Lamp Light", lamp.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        Piece(builder, "Bulb", glow.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f), m.Bulb);
        var light = glow.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 4f;
        light.Intensity = 0.7f;
        light.Color = new Color(1f, 0.85f, 0.6f);

        var wallSwitch = builder.Create("Light Switch", parent);
        wallSwitch.Transform.Position = new Vector3(-6.6f, 1.1f, -5.88f);
        Piece(builder, "Switch Plate", wallSwitch.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.09f, 0.12f, 0.015f), m.Switch);
        Piece(builder, "Switch Rocker", wallSwitch.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0.012f), new Vector3(0.03f, 0.05f, 0.015f), m.Switch);
        // Each way of the switch sets the lamp and shows its line in the banner, one frame after the other.
        foreach (var (id, isOn, message) in new[] { (LightSwitchOffId, false, LightsOutMessage), (LightSwitchOnId, true, LightsOnMessage) })
        {
            // The actables sit on the wall switch, not on the glow, so the object that carries
            // them stays active while the lamp is out. Only the MultiActable is given an id here,
            // and it runs the other two. Each way sets a fixed state instead of flipping it, so
            // acting the same id twice leaves the lamp as it was.
            var set = wallSwitch.AddComponent<SetActiveActable>();
            set.activatableObject = glow;
            set.isActive = isOn;
            var say = wallSwitch.AddComponent<ShowMessageActable>();
            say.message = message;
            var both = wallSwitch.AddComponent<MultiActable>();
            both.id = id;
            both.actables = [set, say];
        }
        wallSwitch.AddComponent<RestoreLevelListener>();
    }

    /// <summary>A wall cupboard over the kitchen counter whose door swings open when acted.</summary>
    private static void BuildCupboard(SceneBuilder builder, Transform parent, WorldMaterials m)
    {
        var cupboard = builder.Create("Kitchen Cupboard", parent);
        cupboard.Transform.Position = new Vector3(2.45f, 1.75f, 5.72f);
        cupboard.IsStatic = true;
        Piece(builder, "Cupboard Back", cupboard.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0.13f), new Vector3(0.8f, 0.6f, 0.04f), m.Cupboard);
        Piece(builder, "Cupboard Top", cupboard.Transform, PrimitiveType.Cube, new Vector3(0f, 0.29f, 0f), new Vector3(0.8f, 0.02f, 0.3f), m.Cupboard);
        Piece(builder, "Cupboard Bottom", cupboard.Transform, PrimitiveType.Cube, new Vector3(0f, -0.29f, 0f), new Vector3(0.8f, 0.02f, 0.3f), m.Cupboard);
        Piece(builder, "Cupboard Side L", cupboard.Transform, PrimitiveType.Cube, new Vector3(-0.39f, 0f, 0f), new Vector3(0.02f, 0.6f, 0.3f), m.Cupboard);
        Piece(builder, "Cupboard Side R", cupboard.Transform, PrimitiveType.Cube, new Vector3(0.39f, 0f, 0f), new Vector3(0.02f, 0.6f, 0.3f), m.Cupboard);
        Piece(builder, "Cupboard Shelf", cupboard.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.76f, 0.02f, 0.28f), m.Cupboard);
        Piece(builder, "Cupboard Jar", cupboard.Transform, PrimitiveType.Cylinder, new Vector3(-0.15f, 0.1f, 0f), new Vector3(0.12f, 0.08f, 0.12f), m.Brass);

        var hinge = builder.Create("Cupboard Door", cupboard.Transform);
        // The hinge lies on the cupboard's left front edge, and the panel is set half its width,
        // 0.4, to the right of it. Turning the hinge therefore swings the door about its edge and
        // not about its middle.
        hinge.Transform.LocalPosition = new Vector3(-0.4f, 0f, -0.16f);
        Piece(builder, "Door Panel", hinge.Transform, PrimitiveType.Cube, new Vector3(0.4f, 0f, 0f), new Vector3(0.8f, 0.6f, 0.025f), m.Cupboard);
        Piece(builder, "Door Knob", hinge.Transform, PrimitiveType.Sphere, new Vector3(0.72f, 0f, -0.03f), new Vector3(0.04f, 0.04f, 0.04f), m.Brass);
        var closed = new AnimationClip("Door Closed") { WrapMode = WrapMode.Once };
        // The empty path means the hinge itself. Two equal keys hold the door at 0 degrees for the
        // length of the clip.
        closed.SetTransformCurve("", "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.1f, 0f)));
        var open = new AnimationClip("Door Open") { WrapMode = WrapMode.Once };
        // The door swings past its rest to 105 degrees at 0.5 and settles back to 100 at 0.6.
        open.SetTransformCurve("", "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.5f, 105f), (0.6f, 100f)));
        Acting<AnimationActable>(hinge, "Cupboard Door", closed, open, CupboardDoorId);
    }

    /// <summary>The cat's litter tray in the bathroom with litter kicked all round it: a mess that a clean sweeps away.</summary>
    private static void BuildLitterTray(SceneBuilder builder, Transform parent, WorldMaterials m)
    {
        var tray = builder.Create("Litter Tray", parent);
        tray.Transform.Position = new Vector3(6.3f, 0f, -1.0f);
        Piece(builder, "Tray", tray.Transform, PrimitiveType.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.08f, 0.36f), m.Plastic);
        Piece(builder, "Tray Litter", tray.Transform, PrimitiveType.Cube, new Vector3(0f, 0.075f, 0f), new Vector3(0.44f, 0.02f, 0.3f), m.Litter);
        var mess = builder.Create("Spilled Litter", tray.Transform);
        // Each entry is x, z and width. The tray reaches 0.25 in x and 0.18 in z, and each patch
        // starts beyond one of those edges: the first is centred at x 0.42 with a width of 0.22,
        // so it begins at 0.31.
        var spots = new[] { (0.42f, 0.1f, 0.22f), (0.36f, -0.28f, 0.16f), (-0.4f, 0.2f, 0.18f), (-0.3f, -0.3f, 0.12f), (0.1f, 0.36f, 0.2f), (-0.05f, -0.4f, 0.14f), (0.6f, -0.05f, 0.1f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z, s) = spots[i];
            Piece(builder, "Litter " + i, mess.Transform, PrimitiveType.Cylinder, new Vector3(x, 0.005f, z), new Vector3(s, 0.004f, s * 0.8f), m.Litter);
        }
        var messy = new AnimationClip("Litter Spilled") { WrapMode = WrapMode.Once };
        // The path names the child object, so renaming Spilled Litter without changing these
        // curves would leave them with nothing to move. This clip keeps the mess at full size.
        messy.SetTransformCurve("Spilled Litter", "localScale.x", ProceduralClips.Smooth((0f, 1f), (0.1f, 1f)));
        messy.SetTransformCurve("Spilled Litter", "localScale.z", ProceduralClips.Smooth((0f, 1f), (0.1f, 1f)));
        var sweep = new AnimationClip("Litter Swept") { WrapMode = WrapMode.Once };
        // The patches hang under one object at the tray's centre, so shrinking that object also
        // draws them inward: at 0.05 the farthest patch, at x 0.6, ends at 0.03, under the tray.
        sweep.SetTransformCurve("Spilled Litter", "localScale.x", ProceduralClips.Smooth((0f, 1f), (0.8f, 0.05f)));
        sweep.SetTransformCurve("Spilled Litter", "localScale.z", ProceduralClips.Smooth((0f, 1f), (0.8f, 0.05f)));
        // Fires at 0.8, the moment the sweep's curves end. If the sweep is made longer or shorter,
        // change this time together with both curves.
        sweep.AddEvent(new AnimationEvent(0.8f, nameof(AnimationActable.OnAnimationEnded)));
        Acting<Cleanable>(tray, "Litter Tray", messy, sweep, LitterTrayId).cleanableObjectsRoot = mess.Transform;
    }
}

/// <summary>
/// Development keys acting the apartment's scripted pieces by id until zones and characters act them:
/// L switches the floor lamp off and on, K opens the kitchen cupboard, J sweeps up the litter, and H
/// sweeps the TV stand and the coffee table.
/// </summary>
public sealed class WorldTestKeys : Behaviour
{
    public KeyCode lightKey = KeyCode.L;
    public KeyCode cupboardKey = KeyCode.K;
    public KeyCode litterKey = KeyCode.J;
    public KeyCode knockKey = KeyCode.H;

    /// <summary>
    /// Starts false because the lamp is built lit, so the first toggle puts it out. It records the
    /// toggles made here and is not read from the lamp.
    /// </summary>
    private bool _lightOff;

    protected override void Update()
    {
        // The four checks are independent, so keys pressed in the same frame each take effect, and
        // GetKeyDown answers once per press however long the key is held.
        if (Input.GetKeyDown(lightKey)) ToggleLight();
        if (Input.GetKeyDown(cupboardKey)) ActableBase.ActById(ApartmentLocation.CupboardDoorId);
        if (Input.GetKeyDown(litterKey)) ActableBase.ActById(ApartmentLocation.LitterTrayId);
        if (Input.GetKeyDown(knockKey))
        {
            ActableBase.ActById(ApartmentLocation.KnockTvStandId);
            ActableBase.ActById(ApartmentLocation.KnockCoffeeTableId);
        }
    }

    public void ToggleLight()
    {
        _lightOff = !_lightOff;
        ActableBase.ActById(_lightOff ? ApartmentLocation.LightSwitchOffId : ApartmentLocation.LightSwitchOnId);
    }
}
