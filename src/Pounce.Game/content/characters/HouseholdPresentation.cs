/*
 * Turns a flat set of body parts into an animated person, built entirely in code with no asset
 * files for joints, clips or props. Animate is the entry point: it builds the joints, hangs the
 * props from them, makes the animator and then adds the controllers that listen to the person's
 * machine. The link to the machine is by text, since transition and state names written here
 * select the trigger, prop, collider or look to apply. Clips reach joints by path, so the joint
 * names, path constants and curves must agree. The owner gets the full set of controllers, and the
 * child a smaller one.
 */
using GameData;
using GameLogic;
using GameLogic.Animation;
using GameLogic.Audio;
using Pounce.Engine;
using Pounce.Game.Sounds;

namespace Pounce.Game.Characters;

/// <summary>
/// How the household moves: joints for the people's bodies, their animators (idle variants, a
/// speed-driven walk and run, looking round, surprise, shooing, cleaning, carrying, sitting), and the
/// view controllers that make the animation, the head, the props in hand and the body's capsules follow
/// what each person's machine decides.
/// </summary>
public static class HouseholdPresentation
{
    // Animator parameters.
    public const string SpeedParameter = "Speed";
    public const string IdleVariantParameter = "IdleVariant";
    public const string IdleTrigger = "Idle";
    public const string LocomotionTrigger = "Locomotion";
    public const string LookAroundTrigger = "LookAround";
    public const string SurprisedTrigger = "Surprised";
    public const string ShooTrigger = "Shoo";
    public const string CleanTrigger = "Clean";
    public const string CarryTrigger = "Carry";
    public const string SitTrigger = "Sit";

    /// <summary>
    /// Controller registers each of these as a trigger and also names an animator state after it,
    /// so a new trigger needs an entry here and a state there. Without the entry, the any-state
    /// transition would wait on a parameter that was never added.
    /// </summary>
    private static readonly string[] s_triggers = [IdleTrigger, LocomotionTrigger, LookAroundTrigger, SurprisedTrigger, ShooTrigger, CleanTrigger, CarryTrigger, SitTrigger];

    // Joint paths under the model, which carries the animator.
    private const string Hips = "Hips Joint";
    /// <summary>
    /// Each path extends the one before it, so renaming a joint in BuildJoints means changing its
    /// segment here too. The same strings serve Find, the bone map and the clip curves.
    /// </summary>
    private const string Spine = Hips + "/Spine Joint";
    private const string Neck = Spine + "/Neck Joint";
    private const string Head = Neck + "/Head Joint";
    private const string LeftArm = Spine + "/Left Arm Joint";
    private const string RightArm = Spine + "/Right Arm Joint";
    /// <summary>
    /// The legs hang straight from the model, not from the hips, so curves that bob, drop or roll
    /// the hips carry the spine, arms and head but leave the legs where they are.
    /// </summary>
    private const string LeftLeg = "Left Leg Joint";
    private const string RightLeg = "Right Leg Joint";

    /// <summary>The hips joint's height above the feet, before the person's scale.</summary>
    private const float HipHeight = 0.86f;

    /// <summary>Gives a person's view its joints, animator and controllers; the owner's machine names her states, the child's its own.</summary>
    /// <summary>A red exclamation mark floating over the head, always turned to the camera; hidden until she notices the cat.</summary>
    private static GameObject AlertMark(Transform parent, float s)
    {
        // Parented to the view rather than the model, so the animator's joints don't move it. The
        // scale s sets only how high it floats; the mark itself keeps one size for any person.
        var mark = new GameObject("Alert Mark");
        mark.Transform.SetParent(parent, false);
        mark.Transform.LocalPosition = new Vector3(0f, 2.1f * s, 0f);
        mark.AddComponent<GameLogic.World.Billboard>();
        var red = new Material(Shader.Unlit) { Name = "Alert", Color = new Color(0.95f, 0.2f, 0.15f) };
        AlertPiece(mark.Transform, PrimitiveType.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(0.07f, 0.24f, 0.02f), red);
        AlertPiece(mark.Transform, PrimitiveType.Sphere, new Vector3(0f, -0.1f, 0f), new Vector3(0.08f, 0.08f, 0.02f), red);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>
    /// Only the bar and the dot come through here, which is why the name is picked from the shape
    /// alone. Shadows are off so that the floating mark casts none on the room.
    /// </summary>
    private static void AlertPiece(Transform parent, PrimitiveType shape, Vector3 at, Vector3 scale, Material material)
    {
        var go = new GameObject(shape == PrimitiveType.Cube ? "Bar" : "Dot");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>
    /// Expects a model that still has its parts as flat children, and is meant to run once per
    /// view, because each call adds a new set of joints and components. The null-forgiving marks on
    /// the props further down hold only inside the owner branch, where the props have been built.
    /// </summary>
    public static void Animate(GameObject view, Transform model, HouseholdNpcs.Person person)
    {
        var s = person.Scale;
        // Has to come before the props: they are attached to joints that Find can only return once
        // this has made them.
        BuildJoints(model, s);
        // Compares the instance, not the name, so a copy of the owner's record would be treated as
        // the child.
        var isOwner = ReferenceEquals(person, HouseholdNpcs.Person.Owner);
        var broom = isOwner ? Broom(model.Find(RightArm)!, s) : null;
        var phone = isOwner ? Phone(model.Find(LeftArm)!, s) : null;
        var basket = isOwner ? Basket(model.Find(Spine)!, s) : null;
        var dust = isOwner ? Dust(model, s) : null;
        var alert = isOwner ? AlertMark(view.Transform, s) : null;

        var go = model.GameObject;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller(person.Name, s);
        // Ties the human bones to joint paths, so that the controllers below can ask for
        // HumanBone.Head without knowing the path.
        animator.BoneMap = BoneMap();
        var receiver = go.AddComponent<AnimatorEventReceiver>();
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // Fully positional sound, so steps fade as the listener moves away: full volume within 1.5
        // units, with 12 as the far limit of the falloff.
        source.SpatialBlend = 1f;
        source.MinDistance = 1.5f;
        source.MaxDistance = 12f;
        var sound = go.AddComponent<AnimationSound>();
        sound.audioSource = source;
        // These serve the OnPlaySound events in the clips, which ask for footstep, footstep_2 and
        // whoosh by name.
        sound.clips = [SoundLibrary.Footstep(1), SoundLibrary.Footstep(2), SoundLibrary.Whoosh()];
        go.AddComponent<AnimationEventsHandler>();
        var puffs = go.AddComponent<AnimationObjectsEnableController>();
        // The name Dust must equal the text carried by the enable and disable events in CleanClip.
        // The child has no dust and gets an empty list, which suits it because none of its
        // transitions fires Clean.
        puffs.configs = dust is null ? [] : [new("Dust", dust)];

        var randomiser = go.AddComponent<AnimationParameterRandomizeController>();
        // Picks a new idle blend between 0 and 1 every 3 to 6 seconds. At 0 the body stands
        // straight, at 1 it rests its weight to one side, and values between mix the two idle
        // clips.
        randomiser.floatConfigs = [new() { animator = animator, floatParameter = new(IdleVariantParameter), minValue = 0f, maxValue = 1f, minChangeTime = 3f, maxChangeTime = 6f }];

        var states = go.AddComponent<StateAnimationController>();
        states.animator = animator;
        // Copies the machine's Speed to the animator with a multiplier of 1, so the blend
        // thresholds in Controller (0, 1.0 and 1.8) are in the machine's own units. Smoothing lets
        // the gait pass through the blend when the speed jumps.
        states.floatConfigs =
        [
            new() { logicParameter = new("Speed"), animationParameter = new(SpeedParameter), isSmoothing = true, multiplier = 1f, smoothingSpeed = 4f },
        ];
        // Small random head turns, up to 35 degrees to either side but only about 10 up or down.
        // Both people share these limits; what differs is the states in which they apply.
        var headMotion = new BoneMotionConfig { RotationMin = new Vector3(-8f, -35f, -4f), RotationMax = new Vector3(10f, 35f, 4f), DurationMin = 0.8f, DurationMax = 2.2f, Speed = 45f };
        var bones = go.AddComponent<AnimationBoneMotionController>();
        bones.animator = animator;
        bones.animatorEventReceiver = receiver;

        if (isOwner)
        {
            states.transitionConfigs = OwnerTriggers();
            // Linger Rest 3 is the seated rest, since the transition into it fires Sit. Neither
            // the idle clips nor the sitting clip has a curve for the head, so this motion has the
            // joint to itself there.
            bones.boneConfigs = [.. new[] { "Idle", "Linger Rest 3" }.Select(state => new AnimationBoneMotionController.BoneConfig { State = new(state), Bone = HumanBone.Head, MotionConfig = headMotion })];

            var look = go.AddComponent<AnimationLookController>();
            look.animator = animator;
            look.animatorEventReceiver = receiver;
            look.lookSpeed = 2.5f;
            look.lookConfigs =
            [
                new("Approach Cat", "Cat") { BodyWeight = 0.2f },
                new("Watch Cat", "Cat") { BodyWeight = 0.35f, ClampWeight = 0.4f },
                new("Shoo Cat", "Cat") { BodyWeight = 0.3f },
            ];

            // Each entry switches one prop at one named transition, so showing and hiding are
            // separate entries. The broom, for example, appears on entering Linger Rest 2 and has
            // three entries that put it away. A new way out of a state that shows a prop needs its
            // own hiding entry.
            var things = go.AddComponent<SceneObjectsEnableController>();
            things.sceneObjectConfigs =
            [
                new("Wake to Idle", phone!, true),
                new("Idle to Patrol", phone!, false),
                new("Idle to Approach", phone!, false),
                new("Patrol to Sofa", basket!, true),
                new("Go To Sofa to Linger Pick 1", basket!, false),
                new("Go To Sofa to Approach", basket!, false),
                new("Linger Stroll 2 to Linger Rest 2", broom!, true),
                new("Linger Rest 2 to Linger Pick 3", broom!, false),
                new("Linger Rest 2 to Approach", broom!, false),
                new("Doorbell Rang", broom!, false),
            ];
            // A "!" pops up over her head the moment she notices the cat, and goes once she has dealt with it.
            var noticed = new List<SceneObjectParameterConfig>();
            // The names are put together to match the machine's transitions: "Idle" becomes "Idle
            // to Approach". A misspelt state would not fail here, it would just never match.
            foreach (var from in new[] { "Idle", "Patrol", "Go To Sofa", "Watch", "Linger Stroll 1", "Linger Stroll 2", "Linger Stroll 3", "Linger Rest 1", "Linger Rest 2", "Linger Rest 3" })
                noticed.Add(new(from + " to Approach", alert!, true));
            // Approach to Watch is not in this list, so the mark stays up while she stands
            // watching the cat and goes when she gives up, finishes shooing or hears the bell.
            foreach (var done in new[] { "Shoo to Walk Away", "Watch to Patrol", "Doorbell Rang" }) noticed.Add(new(done, alert!, false));
            // A second controller of the same type on the same object, with its own list, so the
            // mark's entries stay apart from those of the props.
            go.AddComponent<SceneObjectsEnableController>().sceneObjectConfigs = [.. noticed];

            // Root motion is switched on only for the seated rest, because SitClip slides the root
            // back onto the seat, by 0.3 units at scale 1. Elsewhere it must be off, or the
            // animator would compete with the code that walks her about.
            var root = go.AddComponent<RootMotionSwitchController>();
            root.animator = animator;
            root.switchConfigs =
            [
                new("Linger Stroll 3 to Linger Rest 3", true),
                new("Linger to Patrol", false),
                new("Linger Rest 3 to Approach", false),
                new("Doorbell Rang", false),
            ];

            var capsule = view.GetComponent<CapsuleCollider>();
            // The centre sits at half the height, so the capsule runs from the floor to 1.75 * s.
            // The crouching one keeps the same rule, 0.7 being half of 1.4, so changing a height
            // means changing its offset as well.
            var standing = Capsule(new Vector3(0f, 0.875f * s, 0f), 0.2f * s, 1.75f * s);
            var crouching = Capsule(new Vector3(0f, 0.7f * s, 0.05f * s), 0.24f * s, 1.4f * s);
            // Direction 2 lays this capsule along z instead of upright. With its centre 0.3 ahead
            // and a length of 0.6, it reaches from the body's middle to 0.6 * s in front, at
            // shoulder level.
            var reachingArm = Capsule(new Vector3(0.18f * s, 1.25f * s, 0.3f * s), 0.07f * s, 0.6f * s, 2);
            var poses = view.AddComponent<PoseColliderController>();
            poses.mainCollider = capsule;
            poses.stayingMainConfig = standing;
            // Entries that start a pose bring its shapes; those that end one give none and leave
            // it to the standing shape set above. Shooing keeps the standing body and only adds
            // the arm.
            poses.poseConfigs =
            [
                new() { Transition = new("Linger Stroll 2 to Linger Rest 2"), isInPose = true, MainConfig = crouching },
                new() { Transition = new("Linger Rest 2 to Linger Pick 3"), isInPose = false },
                new() { Transition = new("Linger Rest 2 to Approach"), isInPose = false },
                new() { Transition = new("Approach to Shoo"), isInPose = true, MainConfig = standing, AdditionalConfigs = [reachingArm] },
                new() { Transition = new("Watch to Shoo"), isInPose = true, MainConfig = standing, AdditionalConfigs = [reachingArm] },
                new() { Transition = new("Shoo to Walk Away"), isInPose = false },
                new() { Transition = new("Doorbell Rang"), isInPose = false },
            ];
        }
        else
        {
            // The child uses four of the eight triggers: Idle, Locomotion, LookAround and Shoo.
            // Play to Tantrum starts the walk to the table, and the flailing waits for the later
            // transition that marks its arrival.
            states.transitionConfigs =
            [
                new("Wake to Play", IdleTrigger),
                new("Pick to Run", LocomotionTrigger),
                new("Run to Play", LookAroundTrigger),
                // The tantrum: stomp over, flail at the table (the shoo swing), back off.
                new("Play to Tantrum", LocomotionTrigger),
                new("Stomp To Table to Tantrum", ShooTrigger),
                new("Tantrum to Step Aside", IdleTrigger),
                new("Step Aside to Play", IdleTrigger),
            ];
            // Play is the one state with head motion, whichever animation it was entered with.
            bones.boneConfigs = [new() { State = new("Play"), Bone = HumanBone.Head, MotionConfig = headMotion }];
        }
    }

    /// <summary>Which of the owner's transitions plays which animation.</summary>
    private static TransitionConfig[] OwnerTriggers()
    {
        // Most names read "state to state"; others, such as Doorbell Rang or Calm Down, name an
        // event. Transitions that fire Surprised need no second trigger for the walk that follows,
        // because the Surprised state passes into Locomotion by itself. Watch to Approach fires
        // Locomotion directly, so she isn't startled twice by the same cat.
        var list = new List<TransitionConfig>
        {
            new("Wake to Idle", IdleTrigger),
            new("Idle to Patrol", LocomotionTrigger),
            new("Patrol to Sofa", CarryTrigger),
            new("Go To Sofa to Linger Pick 1", LocomotionTrigger),
            new("Linger Stroll 1 to Linger Rest 1", LookAroundTrigger),
            new("Linger Stroll 2 to Linger Rest 2", CleanTrigger),
            new("Linger Stroll 3 to Linger Rest 3", SitTrigger),
            new("Linger to Patrol", LocomotionTrigger),
            new("Approach to Shoo", ShooTrigger),
            new("Watch to Shoo", ShooTrigger),
            new("Approach to Watch", IdleTrigger),
            new("Watch to Approach", LocomotionTrigger),
            new("Watch to Patrol", LocomotionTrigger),
            new("Shoo to Walk Away", LocomotionTrigger),
            // The doorbell startles her, she walks to the door and waits there.
            new("Doorbell Rang", SurprisedTrigger),
            new("Answer Door to Wait At Door", IdleTrigger),
            new("Wait At Door to Patrol", LocomotionTrigger),
            // Reactions to the cat's mischief.
            new("Combo Heard", LookAroundTrigger),
            new("Turn To Noise to Approach", LocomotionTrigger),
            new("Combo Ended", SurprisedTrigger),
            new("Throw Up Hands to Approach", LocomotionTrigger),
            new("Machine Started", LocomotionTrigger),
            new("Hurry To Cat to Push", ShooTrigger),
            new("Hurry To Cat to Patrol", LocomotionTrigger),
            new("Push to Walk Away", LocomotionTrigger),
            new("Calm Down", LocomotionTrigger),
            new("Go To Litter to Sweep", CleanTrigger),
            new("Sweep to Patrol", LocomotionTrigger),
            // Out in the garden she kneels to tend her flower beds.
            new("Patrol to Flower Bed", LocomotionTrigger),
            new("Go To Flower Bed to Tend", CleanTrigger),
            new("Tend to Patrol", LocomotionTrigger),
            new("Walk Away to Tend", CleanTrigger),
            new("Tend to Approach", SurprisedTrigger),
            new("Go To Flower Bed to Approach", SurprisedTrigger),
        };
        for (var i = 1; i <= 3; i++)
        {
            // Adds three transitions for each of the three linger rounds, nine in all. For i = 1
            // this one is "Linger Pick 1 to Linger Stroll 1". The transitions from stroll to rest
            // stay in the list above because each round rests differently: looking round,
            // cleaning, sitting.
            list.Add(new("Linger Pick " + i + " to Linger Stroll " + i, LocomotionTrigger));
            // Noticing the cat startles her before she walks over.
            list.Add(new("Linger Stroll " + i + " to Approach", SurprisedTrigger));
            list.Add(new("Linger Rest " + i + " to Approach", SurprisedTrigger));
        }
        // These states have no number, so they can't come from the loop. Approach to her own
        // flower beds is listed above for the same reason.
        foreach (var from in new[] { "Idle", "Patrol", "Go To Sofa" }) list.Add(new(from + " to Approach", SurprisedTrigger));
        return [.. list];
    }

    /// <summary>
    /// Size packs the radius into x and the full height into y. The default direction of 1 stands
    /// the capsule upright.
    /// </summary>
    private static PoseColliderConfig Capsule(Vector3 offset, float radius, float height, int direction = 1)
        => new() { Offset = offset, Size = new Vector2(radius, height), Direction = direction };

    /// <summary>
    /// Only these eight joints exist, so elbows, knees, hands and feet have no bone. A controller
    /// that asks for one of those would find nothing mapped.
    /// </summary>
    private static HumanBoneMap BoneMap() => new HumanBoneMap("Person Bones")
        .Map(HumanBone.Hips, Hips).Map(HumanBone.Spine, Spine).Map(HumanBone.Neck, Neck).Map(HumanBone.Head, Head)
        .Map(HumanBone.LeftUpperArm, LeftArm).Map(HumanBone.RightUpperArm, RightArm)
        .Map(HumanBone.LeftUpperLeg, LeftLeg).Map(HumanBone.RightUpperLeg, RightLeg);

    // --- joints ---------------------------------------------------------------------------------------

    /// <summary>Gathers the model's flat parts under pivots at hips, waist, neck, head, shoulders and hips' sockets.</summary>
    private static void BuildJoints(Transform model, float s)
    {
        // Positions are measured from the model's origin, not from the parent joint, and Joint
        // converts them. Parents come before children, and all the joints exist before any part is
        // moved, so the body keeps its shape while it is regrouped.
        var hips = Joint("Hips Joint", model, new Vector3(0f, HipHeight, 0f) * s);
        var spine = Joint("Spine Joint", hips, new Vector3(0f, 0.92f, 0f) * s);
        var neck = Joint("Neck Joint", spine, new Vector3(0f, 1.38f, 0f) * s);
        var head = Joint("Head Joint", neck, new Vector3(0f, 1.45f, 0f) * s);
        var leftArm = Joint("Left Arm Joint", spine, new Vector3(-0.25f, 1.38f, 0f) * s);
        var rightArm = Joint("Right Arm Joint", spine, new Vector3(0.25f, 1.38f, 0f) * s);
        var leftLeg = Joint("Left Leg Joint", model, new Vector3(-0.09f, 0.84f, 0f) * s);
        var rightLeg = Joint("Right Leg Joint", model, new Vector3(0.09f, 0.84f, 0f) * s);
        // From here on a part is a child of its joint and no longer of the model, so code that
        // looks for "Left Arm" directly under the model has to run earlier.
        Move(model, hips, "Hips");
        Move(model, spine, "Body");
        Move(model, neck, "Neck");
        Move(model, head, "Head", "Hair", "Nose", "Left Eye", "Right Eye");
        Move(model, leftArm, "Left Arm", "Left Hand");
        Move(model, rightArm, "Right Arm", "Right Hand");
        Move(model, leftLeg, "Left Leg", "Left Shoe");
        Move(model, rightLeg, "Right Leg", "Right Shoe");
    }

    private static Transform Joint(string name, Transform parent, Vector3 modelPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // Climbs from the parent to the nearest object called "Model", whose space the position is
        // given in. From the neck joint that is three steps: spine, hips, model. If no ancestor
        // has that name, the climb ends at the root and the position is read in the root's space
        // instead.
        var model = parent;
        while (model.Parent is { } up && model.GameObject.Name != "Model") model = up;
        // Setting the world position lets the engine work out the local one. The neck, given at
        // 1.38 under a spine at 0.92, ends up with a local height of 0.46 before scaling.
        go.Transform.Position = model.TransformPoint(modelPosition);
        return go.Transform;
    }

    private static void Move(Transform model, Transform joint, params string[] parts)
    {
        // A part the model lacks is skipped, so people without, say, a nose or hair still work.
        // Keeping the world position stops a part from jumping by the joint's offset as it changes
        // parent.
        foreach (var part in parts)
            if (model.Find(part) is { } t) t.SetParent(joint, worldPositionStays: true);
    }

    // --- props in hand --------------------------------------------------------------------------------

    private static GameObject Broom(Transform arm, float s)
    {
        // Measured from the shoulder pivot, so -0.62 puts the broom down by the hand. As a child
        // of the arm joint it follows the sweeping curves without any code of its own.
        var broom = Prop("Broom", arm, new Vector3(0.04f, -0.62f, 0.12f) * s);
        broom.Transform.LocalRotation = Quaternion.Euler(-25f, 0f, 0f);
        var wood = new Material("Broom Handle", new Color(0.62f, 0.42f, 0.22f));
        var bristles = new Material("Broom Bristles", new Color(0.86f, 0.72f, 0.3f));
        Part("Handle", broom.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.03f, 0.6f, 0.03f) * s, wood);
        Part("Head", broom.Transform, PrimitiveType.Cube, new Vector3(0f, -0.52f, 0f) * s, new Vector3(0.3f, 0.12f, 0.08f) * s, bristles);
        // Starts hidden; the entry for Linger Stroll 2 to Linger Rest 2 in Animate brings it out.
        broom.SetActive(false);
        return broom;
    }

    private static GameObject Phone(Transform arm, float s)
    {
        var phone = Prop("Phone", arm, new Vector3(0.03f, -0.6f, 0.08f) * s);
        phone.Transform.LocalRotation = Quaternion.Euler(-60f, 0f, 0f);
        Part("Case", phone.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.07f, 0.13f, 0.015f) * s, new Material("Phone Case", new Color(0.12f, 0.12f, 0.16f)));
        // The screen's front lies at 0.010 and the case's at 0.0075 for a one-unit cube, so the
        // screen stands just proud of the case and the two faces don't flicker.
        Part("Screen", phone.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0.009f) * s, new Vector3(0.06f, 0.11f, 0.002f) * s, new Material("Phone Screen", new Color(0.45f, 0.75f, 0.95f)));
        phone.SetActive(false);
        return phone;
    }

    private static GameObject Basket(Transform spine, float s)
    {
        var basket = Prop("Laundry Basket", spine, new Vector3(0f, 0.98f, 0.3f) * s);
        var wicker = new Material("Basket", new Color(0.8f, 0.66f, 0.42f));
        Part("Basket Body", basket.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.46f, 0.22f, 0.32f) * s, wicker);
        // The towels' top is at 0.13 and the basket's at 0.11, so a thin strip of cloth shows
        // above the rim.
        Part("Towels", basket.Transform, PrimitiveType.Cube, new Vector3(0f, 0.1f, 0f) * s, new Vector3(0.4f, 0.06f, 0.26f) * s, new Material("Towels", new Color(0.55f, 0.8f, 0.85f)));
        basket.SetActive(false);
        return basket;
    }

    private static GameObject Dust(Transform model, float s)
    {
        // Placed under the model rather than the broom, so the cloud stays by the floor in front
        // of her while her arms swing.
        var dust = Prop("Dust", model, new Vector3(0.1f, 0.05f, 0.45f) * s);
        var grey = new Material("Dust", new Color(0.78f, 0.76f, 0.72f));
        // Spreads the puffs sideways at -0.08, 0 and 0.08, each 0.03 higher than the last, with
        // the middle one pushed forward by 0.04.
        for (var i = 0; i < 3; i++)
            Part("Puff " + i, dust.Transform, PrimitiveType.Sphere, new Vector3(0.08f * (i - 1), 0.03f * i, 0.04f * (i % 2)) * s, new Vector3(0.12f, 0.08f, 0.12f) * s, grey);
        dust.SetActive(false);
        return dust;
    }

    private static GameObject Prop(string name, Transform parent, Vector3 localPosition)
    {
        // The holder keeps a scale of 1, so callers multiply both the position and the part sizes
        // by s themselves.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static void Part(string name, Transform parent, PrimitiveType shape, Vector3 localPosition, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    // --- the animator ---------------------------------------------------------------------------------

    private static AnimatorController Controller(string name, float s)
    {
        // Built anew for each person because the scale is baked into the hips curves; one
        // controller shared by two sizes would put the hips at the wrong height.
        var controller = new AnimatorController(name + " Animator");
        controller.AddFloat(SpeedParameter);
        controller.AddFloat(IdleVariantParameter);
        foreach (var t in s_triggers) controller.AddTrigger(t);
        var layer = controller.BaseLayer;
        layer.IKPass = true;

        var idleA = IdleClip("Idle Stand", s, shift: 0f);
        var idleB = IdleClip("Idle Shift Weight", s, shift: 1f);
        var walk = Gait("Walk", s, period: 1.0f, legSwing: 24f, armSwing: 18f, lean: 3f, bob: 0.02f);
        var run = Gait("Run", s, period: 0.62f, legSwing: 42f, armSwing: 38f, lean: 10f, bob: 0.04f);

        var idleTree = new BlendTree("Idle Variants") { BlendParameter = IdleVariantParameter };
        idleTree.AddChild(idleA, 0f);
        idleTree.AddChild(idleB, 1f);
        // Blends by speed: 0.5 is half idle and half walk, 1.4 is half walk and half run. Standing
        // still shows the same clip as the first idle variant, so stopping doesn't need a change
        // of state.
        var locomotion = new BlendTree("Walk Run") { BlendParameter = SpeedParameter };
        locomotion.AddChild(idleA, 0f);
        locomotion.AddChild(walk, 1.0f);
        locomotion.AddChild(run, 1.8f);

        var idle = layer.AddState(IdleTrigger, idleTree);
        var move = layer.AddState(LocomotionTrigger, locomotion);
        var lookAround = layer.AddState(LookAroundTrigger, LookAroundClip(s));
        var surprised = layer.AddState(SurprisedTrigger, SurprisedClip(s));
        var shoo = layer.AddState(ShooTrigger, ShooClip(s));
        var clean = layer.AddState(CleanTrigger, CleanClip(s));
        var carry = layer.AddState(CarryTrigger, CarryClip(s));
        var sit = layer.AddState(SitTrigger, SitClip(s));
        layer.DefaultState = idle;
        // A state missing from this array would have no any-state transition, and its trigger
        // would do nothing.
        foreach (var state in new[] { idle, move, lookAround, surprised, shoo, clean, carry, sit })
        {
            // Any state can be entered from any other, so the machine may change its mind at any
            // moment without a transition for each pair.
            layer.AddAnyStateTransition(state).When(state.Name).WithDuration(0.25f);
            // Clears the state's own trigger on leaving, so one raised again while it played can't
            // pull the body back in later.
            state.AddBehaviour(new ResetTriggerOnExit { triggerName = state.Name });
        }
        // A start, then she goes where she was going.
        surprised.AddTransition(move).WithExitTime(0.95f).WithDuration(0.2f);
        return controller;
    }

    /// <summary>
    /// The value is flat, so it doesn't matter that the keys end at 1 second while clips run from
    /// 0.5 to 4.6; the clip's length comes from SetLength.
    /// </summary>
    private static AnimationCurve Hold(float value) => AnimationCurve.Constant(0f, 1f, value);

    private static AnimationClip IdleClip(string name, float s, float shift)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetTransformCurve(Spine, "localEulerAngles.x", ProceduralClips.Sine(3.2f, 0f, 1.5f));
        // With shift 0 the hips sway 0.01 * s around the middle; with shift 1 they sway as much
        // around a point 0.025 * s to the side, and the next curve tilts them 3 degrees to match.
        clip.SetTransformCurve(Hips, "localPosition.x", ProceduralClips.Sine(4.8f, 0.025f * shift * s, 0.01f * s));
        clip.SetTransformCurve(Hips, "localEulerAngles.z", ProceduralClips.Sine(4.8f, 3f * shift, 1f));
        clip.SetTransformCurve(LeftArm, "localEulerAngles.z", ProceduralClips.Sine(3.2f, -3f - 4f * shift, 1.5f));
        clip.SetTransformCurve(RightArm, "localEulerAngles.z", ProceduralClips.Sine(3.2f, 3f, 1.5f, 0.5f));
        clip.SetLength(ShiftLength(shift));
        return clip;
    }

    private static float ShiftLength(float shift) => shift > 0f ? 4.8f : 3.2f;

    /// <summary>A walking or running cycle: legs and arms swing in opposition, the body bobs twice per step pair and leans in.</summary>
    private static AnimationClip Gait(string name, float s, float period, float legSwing, float armSwing, float lean, float bob)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetTransformCurve(LeftLeg, "localEulerAngles.x", ProceduralClips.Sine(period, 0f, legSwing));
        // The last argument starts the wave half a cycle on, which sets this leg against the left
        // one. The left arm gets the same offset and so swings with the right leg.
        clip.SetTransformCurve(RightLeg, "localEulerAngles.x", ProceduralClips.Sine(period, 0f, legSwing, 0.5f));
        clip.SetTransformCurve(LeftArm, "localEulerAngles.x", ProceduralClips.Sine(period, 0f, armSwing, 0.5f));
        clip.SetTransformCurve(RightArm, "localEulerAngles.x", ProceduralClips.Sine(period, 0f, armSwing));
        // The curve sets the absolute height, so it must be centred on HipHeight * s; a bob around
        // zero would drop the hips to the feet. Half a period repeated twice gives one bob for
        // each step.
        clip.SetTransformCurve(Hips, "localPosition.y", ProceduralClips.Sine(period * 0.5f, HipHeight * s, bob * s, 0.25f).Repeat(2, period * 0.5f));
        clip.SetTransformCurve(Spine, "localEulerAngles.x", Hold(lean));
        // The twist grows with the lean: 3 gives 3.8 degrees for the walk, 10 gives 8 for the run,
        // and the carry's -4 leaves a barely visible -0.4.
        clip.SetTransformCurve(Spine, "localEulerAngles.y", ProceduralClips.Sine(period, 0f, lean * 0.6f + 2f));
        clip.SetLength(period);
        // A footfall at each contact; the blend fires the events of the clip that leads.
        clip.AddEvent(AnimationEvent.WithString(0.25f * period, "OnPlaySound", "footstep"));
        // A quarter and three quarters through the cycle are where the sine puts the legs at full
        // swing. For the run that is 0.155 and 0.465 seconds, so the sounds keep pace with the
        // period.
        clip.AddEvent(AnimationEvent.WithString(0.75f * period, "OnPlaySound", "footstep_2"));
        return clip;
    }

    private static AnimationClip LookAroundClip(float s)
    {
        var clip = new AnimationClip("Look Around") { WrapMode = WrapMode.Loop };
        // The head rides on the spine, so its 45 degrees add to the spine's 15 for a turn of about
        // 60. Both curves begin and end at 0, which keeps the loop free of a jump.
        clip.SetTransformCurve(Head, "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.8f, 45f), (1.8f, 45f), (2.8f, -45f), (3.8f, -45f), (4.6f, 0f)));
        clip.SetTransformCurve(Spine, "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.8f, 15f), (1.8f, 15f), (2.8f, -15f), (3.8f, -15f), (4.6f, 0f)));
        clip.SetTransformCurve(LeftArm, "localEulerAngles.z", Hold(-12f));
        clip.SetTransformCurve(RightArm, "localEulerAngles.z", Hold(12f));
        clip.SetLength(4.6f);
        return clip;
    }

    private static AnimationClip SurprisedClip(float s)
    {
        var clip = new AnimationClip("Surprised") { WrapMode = WrapMode.ClampForever };
        clip.SetTransformCurve(Spine, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.15f, -12f), (0.6f, -8f), (0.8f, 0f)));
        clip.SetTransformCurve(LeftArm, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.15f, -70f), (0.6f, -60f), (0.8f, -10f)));
        clip.SetTransformCurve(RightArm, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.15f, -70f), (0.6f, -60f), (0.8f, -10f)));
        clip.SetTransformCurve(Hips, "localPosition.y", ProceduralClips.Smooth((0f, HipHeight * s), (0.12f, (HipHeight + 0.04f) * s), (0.3f, HipHeight * s)));
        // The controller leaves this state at 0.95 of its length, about 0.76 seconds, so a longer
        // clip would also hold her back longer before she walks.
        clip.SetLength(0.8f);
        clip.AddEvent(AnimationEvent.WithString(0.05f, "OnPlaySound", "whoosh"));
        return clip;
    }

    private static AnimationClip ShooClip(float s)
    {
        var clip = new AnimationClip("Shoo") { WrapMode = WrapMode.Loop };
        // Swings between -100 and -50 degrees twice a second. The sideways curve below runs a
        // quarter cycle apart, which makes the wave a loop instead of a straight chop.
        clip.SetTransformCurve(RightArm, "localEulerAngles.x", ProceduralClips.Sine(0.5f, -75f, 25f));
        clip.SetTransformCurve(RightArm, "localEulerAngles.z", ProceduralClips.Sine(0.5f, 20f, 15f, 0.25f));
        clip.SetTransformCurve(LeftArm, "localEulerAngles.x", Hold(-20f));
        clip.SetTransformCurve(Spine, "localEulerAngles.x", Hold(12f));
        clip.SetLength(0.5f);
        // The sleeve rustles with every wave.
        clip.AddEvent(AnimationEvent.WithString(0.1f, "OnPlaySound", "whoosh"));
        return clip;
    }

    private static AnimationClip CleanClip(float s)
    {
        var clip = new AnimationClip("Clean") { WrapMode = WrapMode.Loop };
        clip.SetTransformCurve(Spine, "localEulerAngles.x", Hold(22f));
        clip.SetTransformCurve(Hips, "localPosition.y", Hold((HipHeight - 0.06f) * s));
        clip.SetTransformCurve(RightArm, "localEulerAngles.x", ProceduralClips.Sine(1.2f, -35f, 8f));
        // Both arms turn sideways in the same phase, as if holding one handle, so a changed period
        // here must be changed for the left arm too.
        clip.SetTransformCurve(RightArm, "localEulerAngles.y", ProceduralClips.Sine(1.2f, 0f, 28f));
        clip.SetTransformCurve(LeftArm, "localEulerAngles.x", ProceduralClips.Sine(1.2f, -45f, 8f));
        clip.SetTransformCurve(LeftArm, "localEulerAngles.y", ProceduralClips.Sine(1.2f, 0f, 28f));
        clip.SetTransformCurve(LeftLeg, "localEulerAngles.x", Hold(-10f));
        clip.SetTransformCurve(RightLeg, "localEulerAngles.x", Hold(8f));
        clip.SetLength(1.2f);
        // Each sweep raises a little dust.
        clip.AddEvent(AnimationEvent.WithString(0.3f, "OnSetEnable", "Dust"));
        // The puffs show from 0.3 to 0.8 seconds of each 1.2 second sweep, which leaves a gap
        // before the next one.
        clip.AddEvent(AnimationEvent.WithString(0.8f, "OnSetDisable", "Dust"));
        clip.AddEvent(AnimationEvent.WithString(0.3f, "OnPlaySound", "whoosh"));
        return clip;
    }

    private static AnimationClip CarryClip(float s)
    {
        var clip = Gait("Carry", s, period: 1.1f, legSwing: 20f, armSwing: 0f, lean: -4f, bob: 0.015f);
        // Sets the curve Gait has already made for this arm, putting a fixed raised pose in its
        // place. The legs, bob and footsteps still come from the gait, at a steady 1.1 second
        // cycle that does not follow Speed.
        clip.SetTransformCurve(LeftArm, "localEulerAngles.x", Hold(-62f));
        clip.SetTransformCurve(RightArm, "localEulerAngles.x", Hold(-62f));
        return clip;
    }

    private static AnimationClip SitClip(float s)
    {
        var clip = new AnimationClip("Sit") { WrapMode = WrapMode.ClampForever };
        // She backs onto the seat as she sits: the root moves, so the animator carries the view with it.
        clip.SetTransformCurve(string.Empty, "localPosition.z", ProceduralClips.Smooth((0f, 0f), (0.9f, -0.3f * s)));
        // Lowers the hips from 0.86 to 0.48 times the scale in step with the legs and back, all
        // ending at 0.9 seconds. The clip clamps, so she stays seated until another trigger fires.
        clip.SetTransformCurve(Hips, "localPosition.y", ProceduralClips.Smooth((0f, HipHeight * s), (0.9f, (HipHeight - 0.38f) * s)));
        clip.SetTransformCurve(LeftLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.9f, -80f)));
        clip.SetTransformCurve(RightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.9f, -80f)));
        clip.SetTransformCurve(Spine, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.9f, -6f)));
        clip.SetLength(0.9f);
        return clip;
    }
}
