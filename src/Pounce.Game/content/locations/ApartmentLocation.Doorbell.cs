using DependencyInjection;
using GameLogic;
using GameLogic.Animation;
using GameLogic.Audio;
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Sounds;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The front door in the living room's south wall and its bell. When the cat pads into the hallway by
/// the door the bell rings and a short timeline plays: the owner is called to the door, a signal swings
/// it open once she has had time to get there, and the cat turns to watch.
/// </summary>
public sealed partial class ApartmentLocation
{
    public const string DoorbellId = "apartment_doorbell";

    /// <summary>The timeline's signals: the bell calls the owner, then the door opens.</summary>
    public const string RingSignal = "Doorbell Ring";
    public const string OpenSignal = "Front Door Open";

    /// <summary>Where along the south wall the front door stands.</summary>
    public const float FrontDoorX = -2.6f;

    /// <summary>Seconds into the doorbell timeline at which the door opens.</summary>
    public const double DoorOpensAt = 6.5;

    private static void BuildFrontDoor(SceneBuilder builder, Transform parent, WorldMaterials m)
    {
        var door = builder.Create("Front Door", parent);
        door.Transform.Position = new Vector3(FrontDoorX, 0f, -5.94f);
        door.IsStatic = true;
        var frame = new Material("Door Frame", new Color(0.95f, 0.94f, 0.9f));
        var panel = new Material("Front Door", new Color(0.42f, 0.24f, 0.16f));
        var outside = new Material("Stairwell", new Color(0.2f, 0.22f, 0.28f));
        Piece(builder, "Stairwell", door.Transform, PrimitiveType.Cube, new Vector3(0f, 1.05f, -0.02f), new Vector3(0.96f, 2.1f, 0.01f), outside);
        Piece(builder, "Frame Left", door.Transform, PrimitiveType.Cube, new Vector3(-0.52f, 1.1f, 0f), new Vector3(0.08f, 2.2f, 0.06f), frame);
        Piece(builder, "Frame Right", door.Transform, PrimitiveType.Cube, new Vector3(0.52f, 1.1f, 0f), new Vector3(0.08f, 2.2f, 0.06f), frame);
        Piece(builder, "Frame Top", door.Transform, PrimitiveType.Cube, new Vector3(0f, 2.16f, 0f), new Vector3(1.12f, 0.08f, 0.06f), frame);
        Piece(builder, "Door Mat", door.Transform, PrimitiveType.Cube, new Vector3(0f, 0.005f, 0.5f), new Vector3(0.9f, 0.01f, 0.5f), new Material("Door Mat", new Color(0.55f, 0.4f, 0.25f)));

        var hinge = builder.Create("Front Door Hinge", door.Transform);
        hinge.Transform.LocalPosition = new Vector3(-0.47f, 0f, 0.02f);
        Piece(builder, "Door Leaf", hinge.Transform, PrimitiveType.Cube, new Vector3(0.47f, 1.05f, 0f), new Vector3(0.92f, 2.08f, 0.05f), panel);
        Piece(builder, "Door Handle", hinge.Transform, PrimitiveType.Cube, new Vector3(0.82f, 1.0f, 0.05f), new Vector3(0.12f, 0.03f, 0.03f), m.Brass);
        Piece(builder, "Peephole", hinge.Transform, PrimitiveType.Sphere, new Vector3(0.47f, 1.55f, 0.03f), new Vector3(0.03f, 0.03f, 0.02f), m.Brass);
        var closed = new AnimationClip("Front Door Closed") { WrapMode = WrapMode.Once };
        closed.SetTransformCurve("", "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.1f, 0f)));
        // Swings in, stays open while the visitor is greeted, then shuts.
        var open = new AnimationClip("Front Door Open") { WrapMode = WrapMode.Once };
        open.SetTransformCurve("", "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.8f, -95f), (4f, -95f), (4.9f, 0f)));
        var opener = Acting<AnimationActable>(hinge, "Front Door", closed, open);

        var bell = builder.Create("Doorbell", door.Transform);
        bell.Transform.LocalPosition = new Vector3(0.75f, 1.3f, 0.02f);
        Piece(builder, "Bell Plate", bell.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.07f, 0.1f, 0.015f), m.Switch);
        Piece(builder, "Bell Button", bell.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.01f), new Vector3(0.03f, 0.008f, 0.03f), m.Brass).Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        var source = bell.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0.6f;
        source.MinDistance = 3f;
        source.MaxDistance = 20f;
        var chime = SoundLibrary.CoinChime();

        var ring = new SignalAsset(RingSignal);
        var openSignal = new SignalAsset(OpenSignal);
        var receiver = bell.AddComponent<StringSignalReceiver>();
        receiver.reactions =
        [
            new(ring, _ =>
            {
                AudioPlayback.PlayOneShot(source, chime, 1f);
                CallOwnerToTheDoor();
            }),
            new(openSignal, _ => opener.Act()),
        ];

        var timeline = new TimelineAsset("Doorbell Timeline") { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = DoorOpensAt + 5.0 };
        var signals = timeline.AddTrack(new StringSignalTrack("Doorbell Signals"));
        signals.AddMarker(new StringSignalEmitter(0.05, ring, "ring"));
        signals.AddMarker(new StringSignalEmitter(DoorOpensAt, openSignal, "open"));
        // The cat turns round towards the door, then stands watching.
        var cat = timeline.AddTrack(new CharacterAnimationTrackAsset("Cat Turns To Watch"));
        cat.CreateClip(new CharacterAnimationPlayableAsset("rotate_l"), 0.1, 0.6);
        cat.CreateClip(new CharacterAnimationPlayableAsset("idle"), 0.7, 0.2);
        cat.CreateClip(new CharacterAnimationPlayableAsset("rotate_r"), DoorOpensAt, 0.3);
        cat.CreateClip(new CharacterAnimationPlayableAsset("idle"), DoorOpensAt + 0.3, 0.2);
        var director = bell.AddComponent<TimelineDirector>();
        director.PlayOnAwake = false;
        director.PlayableAsset = timeline;
        director.SetGenericBinding(signals, bell);
        var actable = bell.AddComponent<TimelineActable>();
        actable.id = DoorbellId;
        actable.playableDirector = director;
        bell.AddComponent<RestoreLevelListener>();

        // The hallway: the strip of floor in front of the door where the cat's paw reaches the bell.
        var hallway = builder.Create("Hallway Zone", door.Transform);
        hallway.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.6f);
        var zone = hallway.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(1.4f, 0.8f, 0.9f);
        var trigger = hallway.AddComponent<TriggerReceiver>();
        trigger.targetTag = "Player";
        hallway.AddComponent<DoorbellZone>().doorbell = actable;
    }

    /// <summary>Sets the owner's doorbell flag; her machine walks her to the door.</summary>
    private static void CallOwnerToTheDoor()
    {
        if (!Dependencies.ExistsUnique<NPCsFactory>() || Dependencies.Load<NPCsFactory>()?.GetNpc(HouseholdNpcs.OwnerId) is not { } owner) return;
        owner.stateMachine?.parametersProvider?.Get<BoolDynamicParameterMono>(HouseholdNpcs.DoorbellParameter)?.Set(true);
    }
}

/// <summary>Rings the doorbell when the cat steps into the hallway zone by the front door.</summary>
public sealed class DoorbellZone : Behaviour
{
    public TimelineActable? doorbell;

    private TriggerReceiver? _zone;
    private Action<Collider>? _entered;

    protected override void OnEnable()
    {
        _zone = GetComponent<TriggerReceiver>();
        _entered ??= _ => Ring();
        if (_zone is not null) _zone.Entered += _entered;
    }

    protected override void OnDisable()
    {
        if (_zone is not null && _entered is not null) _zone.Entered -= _entered;
    }

    private void Ring()
    {
        if (doorbell.IsAlive()) doorbell!.Act();
    }
}
