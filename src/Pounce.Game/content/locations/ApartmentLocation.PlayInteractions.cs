/*
 * Builds two props that the cat can use, a party popper and a vacuum dock button, each with an
 * animation clip that drives everything that happens. BuildPlayInteractions shares one set of
 * materials between the two builders. Each builder places its pieces, then writes a clip whose
 * timed events hide the input, play sounds, give points and dispatch a named event partway
 * through. That name is paired with an ActReceivable pointing at the balloon blower or the vacuum,
 * which is how the clip reaches another play piece. ConfettiBurst, at the end, answers the popper
 * clip's confetti event.
 */
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Sounds;
using static Pounce.Game.Locations.LocationKit;

namespace Pounce.Game.Locations;

/// <summary>
/// The interactions that set the play pieces going: the cat paws a party popper on the party table,
/// whose bang makes the pump blow balloons, and presses the robot vacuum's dock button to send it out.
/// </summary>
public sealed partial class ApartmentLocation
{
    public const string PartyPopperId = "apartment_party_popper";
    public const string VacuumDockId = "apartment_vacuum_dock";

    /// <summary>The dispatcher ids of the play pieces' clips.</summary>
    public const string BlowBalloonsEvent = "blow";
    /// <summary>
    /// Like the blow event, this string is used twice: as the argument of a Dispatch event in the
    /// clip and as the key passed to Receivers. Use the constant in both places so the two keep
    /// matching.
    /// </summary>
    public const string StartVacuumEvent = "start";

    /// <summary>Point part names, shown in the popups (translation keys).</summary>
    public const string PopPart = "Pop";
    public const string ClickPart = "Click";

    /// <summary>
    /// Created once per build and handed to both builders, so the popper and the dock button draw
    /// from the same instance.
    /// </summary>
    private sealed class PlayInteractionMaterials
    {
        public readonly Material Popper = new("Party Popper", new Color(0.95f, 0.35f, 0.75f));
        public readonly Material PopperStripe = new("Party Popper Stripe", new Color(1f, 0.9f, 0.3f));
        public readonly Material Cord = new("Popper Cord", new Color(0.95f, 0.95f, 0.95f));
        public readonly Material Button = new("Dock Button", new Color(0.3f, 0.95f, 0.5f));
    }

    private static void BuildPlayInteractions(SceneBuilder builder, ApartmentPlay.Pieces pieces)
    {
        var m = new PlayInteractionMaterials();
        BuildPartyPopper(builder, pieces, m);
        BuildVacuumDock(builder, pieces, m);
    }

    /// <summary>A party popper standing on the party table: the cat tugs its cord, it bangs, and the pump starts on the balloons.</summary>
    private static void BuildPartyPopper(SceneBuilder builder, ApartmentPlay.Pieces pieces, PlayInteractionMaterials m)
    {
        var table = ApartmentPlay.PartyTable;
        // On the table's edge toward the room (-z), its mouth up.
        var go = Object(builder, "Party Popper", pieces.PartyCorner, table + new Vector3(-0.15f, 0.5f, -0.12f), 0f);
        var t = go.Transform;
        // The popper's parts hang under this child rather than on the root, because the clip
        // animates the child's local height and tilt around zero. The clip finds it and its cord
        // by the paths "Popper" and "Popper/Cord", so renaming or reparenting either one breaks
        // the animation.
        var popper = builder.Create("Popper", t);
        Piece(builder, "Popper Body", popper.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.09f, 0f), new Vector3(0.07f, 0.09f, 0.07f), m.Popper);
        Piece(builder, "Popper Band", popper.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.075f, 0.012f, 0.075f), m.PopperStripe);
        Piece(builder, "Popper Mouth", popper.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.185f, 0f), new Vector3(0.1f, 0.008f, 0.1f), m.PopperStripe);
        var cord = Piece(builder, "Cord", popper.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.01f, -0.08f), new Vector3(0.01f, 0.08f, 0.01f), m.Cord);
        cord.Transform.LocalRotation = Quaternion.Euler(70f, 0f, 0f);
        // A sibling of the popper, not its child, so the confetti's source stays put while the
        // popper jumps and tilts.
        var burst = builder.Create("Confetti", t);
        burst.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        // A thin burst at the low particle levels, a full one above; the particle quality keeps one of them on.
        var low = Confetti(builder, "Confetti Low", burst.Transform, count: 16, speed: 2.6f, cone: 24f);
        var high = Confetti(builder, "Confetti High", burst.Transform, count: 40, speed: 3f, cone: 30f);
        var quality = burst.AddComponent<EnableParticlesQualityController>();
        quality.settingsProvider.settings =
        [
            new ParticlesQualitySettings { settingsType = ParticleQuality.Low, particlesObject = low.GameObject },
            new ParticlesQualitySettings { settingsType = ParticleQuality.High, particlesObject = high.GameObject },
        ];
        // Parented to the party corner but placed in world space from the table: 0.5 further
        // toward -z than the popper, and 0.12 beyond the activation point set below.
        var anchor = builder.Create("Cat Anchor", pieces.PartyCorner);
        anchor.Transform.Position = table + new Vector3(-0.15f, 0f, -0.62f);

        var clip = new AnimationClip("Party Popper Main") { WrapMode = WrapMode.ClampForever };
        // The cord is tugged, the popper jumps with the bang and settles.
        clip.SetTransformCurve("Popper/Cord", "localScale.y", Keys((0f, 0.08f), (0.6f, 0.08f), (0.9f, 0.16f), (1.0f, 0.02f)));
        clip.SetTransformCurve("Popper", "localPosition.y", Keys((0f, 0f), (0.95f, 0f), (1.05f, 0.06f), (1.3f, 0f)));
        clip.SetTransformCurve("Popper", "localEulerAngles.x", Keys((0f, 0f), (0.95f, 0f), (1.05f, -12f), (1.4f, 0f)));
        // Runs 0.1 s past the last events at 3.1 s, so the closing Dispatch calls fall inside the
        // clip.
        clip.SetLength(3.2f);
        // Order matters here: input is hidden at 0 s and comes back only at 3.1 s, just before the
        // finish event. The blow event waits until 1.2 s, so the balloons start after the bang at
        // 1.0 s, and the reward comes at 2.8 s, while input is still hidden.
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlayerCharacterAnimation", "scratch_start"),
            (1.0f, "OnPlaySound", "pop"), (1.0f, "OnConfetti", null), (1.05f, "OnGivePoints", PopPart), (1.2f, "Dispatch", BlowBalloonsEvent),
            (1.6f, "OnPlayerCharacterAnimation", "scratch_end"), (2.8f, "OnGiveReward", null),
            (3.1f, "Dispatch", ShowInputEvent), (3.1f, "Dispatch", FinishEvent));

        var interactable = Animated(go, PartyPopperId, clip, InteractionIcons.PartyPopper(), 1, [SoundLibrary.Pop()]);
        interactable.activationPoint = Point(builder, "Activation Point", pieces.PartyCorner, Vector3.Zero);
        interactable.activationPoint.Position = table + new Vector3(-0.15f, 0f, -0.5f);
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, pieces.PartyCorner, table + new Vector3(1.3f, 1.3f, -1.6f), table + new Vector3(0f, 0.7f, 0f));
        // Both versions are handed over; ConfettiBurst plays whichever is active when the event
        // arrives.
        go.AddComponent<ConfettiBurst>().particles = [low, high];
        var blow = go.AddComponent<ActReceivable>();
        blow.actable = pieces.Blower;
        Receivers(go, interactable, (BlowBalloonsEvent, blow));
    }

    /// <summary>
    /// Nothing emits until Play is called: waking, looping and the steady rate are all switched
    /// off. Each Play then gives a single burst of count particles at time zero, which shrink from
    /// view by fading to zero alpha over their 1.2 s life.
    /// </summary>
    private static ParticleSystem Confetti(SceneBuilder builder, string name, Transform parent, int count, float speed, float cone)
    {
        var confetti = builder.Create(name, parent).AddComponent<ParticleSystem>();
        confetti.PlayOnAwake = false;
        confetti.Looping = false;
        confetti.Duration = 0.1f;
        confetti.RateOverTime = 0f;
        confetti.Bursts.Add(new ParticleBurst { Time = 0f, Count = count });
        confetti.StartLifetime = 1.2f;
        confetti.StartSpeed = speed;
        confetti.StartSize = 0.04f;
        confetti.StartColor = new Color(1f, 0.5f, 0.8f);
        confetti.EndColor = new Color(0.4f, 0.8f, 1f, 0f);
        confetti.GravityModifier = 0.5f;
        confetti.ConeAngle = cone;
        return confetti;
    }

    /// <summary>The robot vacuum's dock: the cat presses its button and the vacuum sets off on its round.</summary>
    private static void BuildVacuumDock(SceneBuilder builder, ApartmentPlay.Pieces pieces, PlayInteractionMaterials m)
    {
        var dock = ApartmentPlay.VacuumDock;
        // The button joins the vacuum's own parent, so the vacuum must already be parented when
        // this runs.
        var go = Object(builder, "Vacuum Dock Button", pieces.Vacuum.Transform.Parent!, dock + new Vector3(0.12f, 0.14f, -0.37f), 0f);
        Piece(builder, "Button", go.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.06f, 0.012f, 0.06f), m.Button);
        var anchor = builder.Create("Cat Anchor", go.Transform);
        anchor.Transform.Position = dock + new Vector3(0.55f, 0f, -0.2f);
        // Turned a quarter round so that the cat, standing on the +x side of the dock, looks back
        // along -x toward the button.
        anchor.Transform.Rotation = Quaternion.Euler(0f, -90f, 0f);

        var clip = new AnimationClip("Vacuum Dock Main") { WrapMode = WrapMode.ClampForever };
        // The button sinks 0.008 by 0.55 s and stays down until 0.8 s, so the points at 0.55 s and
        // the vacuum's start at 0.6 s both land while it is pressed.
        clip.SetTransformCurve("Button", "localPosition.y", Keys((0f, 0f), (0.45f, 0f), (0.55f, -0.008f), (0.8f, -0.008f), (0.9f, 0f)));
        clip.SetLength(1.6f);
        Events(clip,
            (0f, "Dispatch", HideInputEvent), (0.05f, "OnPlayerCharacterAnimation", "scratch_start"),
            (0.5f, "OnPlaySound", "click"), (0.55f, "OnGivePoints", ClickPart), (0.6f, "Dispatch", StartVacuumEvent),
            (0.9f, "OnPlayerCharacterAnimation", "scratch_end"), (1.2f, "OnGiveReward", null),
            (1.5f, "Dispatch", ShowInputEvent), (1.5f, "Dispatch", FinishEvent));

        var click = SoundLibrary.Click();
        // Set to the same string that the clip's OnPlaySound event passes, so change both
        // together.
        click.Name = "click";
        var interactable = Animated(go, VacuumDockId, clip, InteractionIcons.Vacuum(), 1, [click]);
        interactable.activationPoint = Point(builder, "Activation Point", go.Transform, Vector3.Zero);
        interactable.activationPoint.Position = dock + new Vector3(0.6f, 0f, -0.2f);
        interactable.animatedPositionAnchor = anchor.Transform;
        interactable.cameraTransform = CameraPose(builder, go.Transform, new Vector3(1.4f, 1.2f, 1.4f), new Vector3(-0.3f, 0.1f, 0.2f));
        var start = go.AddComponent<ActReceivable>();
        start.actable = pieces.Vacuum;
        Receivers(go, interactable, (StartVacuumEvent, start));
    }
}

/// <summary>Fires a burst of confetti when the animation calls for it, from whichever of its versions is on.</summary>
public sealed class ConfettiBurst : Behaviour
{
    public ParticleSystem[] particles = [];

    /// <summary>
    /// Reached by name from the popper clip's "OnConfetti" event, so the method name must match
    /// that string. Destroyed systems and those under an inactive object are skipped, and an empty
    /// array does nothing.
    /// </summary>
    public void OnConfetti()
    {
        foreach (var p in particles)
            if (EngineObjectExtensions.IsAlive(p) && p.GameObject.ActiveInHierarchy) p.Play();
    }
}
