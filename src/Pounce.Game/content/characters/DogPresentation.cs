/*
 * Builds the dog's animator in code and attaches it, with its bark, to the dog's model.
 * HouseholdDog.BuildView calls Animate last, on a model whose joints it has named with the
 * constants here, because the clips find joints by those paths. From then on the logic machine's
 * transition names drive everything: Triggers turns a name into an animator trigger, and
 * BarkTransitions picks the ones that also sound. Controller assembles the states from the clip
 * methods, and a float carries the walking speed into the trot and gallop blend.
 */
using GameLogic;
using GameLogic.Animation;
using GameLogic.Audio;
using Pounce.Engine;
using Pounce.Game.Sounds;

namespace Pounce.Game.Characters;

/// <summary>
/// How the dog moves: its animator (standing with a wagging tail, a trot and a gallop driven by its speed,
/// sitting, lying asleep, eating with its head in the bowl, and a happy bounce) and the view controller that
/// plays them as its machine changes state.
/// </summary>
public static class DogPresentation
{
    public const string SpeedParameter = "Speed";
    /// <summary>
    /// These six strings name both a trigger and the animator state it leads to, and Controller
    /// relies on the two being equal.
    /// </summary>
    public const string IdleTrigger = "Idle";
    public const string LocomotionTrigger = "Locomotion";
    public const string SitTrigger = "Sit";
    public const string SleepTrigger = "Sleep";
    public const string EatTrigger = "Eat";
    public const string HappyTrigger = "Happy";

    /// <summary>
    /// Controller declares its triggers from this list, so a new animation needs an entry here as
    /// well as a state there.
    /// </summary>
    private static readonly string[] s_triggers = [IdleTrigger, LocomotionTrigger, SitTrigger, SleepTrigger, EatTrigger, HappyTrigger];

    // Joint names and paths under the model, which carries the animator.
    public const string Body = "Body Joint";
    public const string NeckName = "Neck Joint";
    public const string HeadName = "Head Joint";
    public const string EarName = "Ear Joint";
    public const string TailName = "Tail Joint";
    private const string Neck = Body + "/" + NeckName;
    private const string Head = Neck + "/" + HeadName;
    /// <summary>
    /// Expands to "Body Joint/Neck Joint/Head Joint/Left Ear Joint", which must match the nesting
    /// and the "Left " prefix that BuildView gives the ear node.
    /// </summary>
    private const string LeftEar = Head + "/Left " + EarName;
    private const string RightEar = Head + "/Right " + EarName;
    private const string Tail = Body + "/" + TailName;

    /// <summary>The body joint's height when the dog stands.</summary>
    public const float BodyHeight = 0.36f;

    /// <summary>The four legs: joint name, side offset and front-back offset under the body joint.</summary>
    public static readonly (string Name, float X, float Z)[] Legs =
    [
        ("Front Left Leg", -0.09f, 0.19f), ("Front Right Leg", 0.09f, 0.19f), ("Back Left Leg", -0.09f, -0.19f), ("Back Right Leg", 0.09f, -0.19f),
    ];

    /// <summary>
    /// The clips pick legs by position in Legs: 0 front left, 1 front right, 2 back left, 3 back
    /// right. Reordering that array would move the wrong legs.
    /// </summary>
    private static string Leg(int i) => Body + "/" + Legs[i].Name;

    /// <summary>Which machine transition plays which animation.</summary>
    public static readonly (string Transition, string Trigger)[] Triggers =
    [
        ("Wake to Sleep", SleepTrigger),
        (HouseholdDog.WakeHungryTransition, LocomotionTrigger),
        ("Go To Bowl to Hungry", SitTrigger),
        (HouseholdDog.SmellFoodTransition, LocomotionTrigger),
        (HouseholdDog.StartEatingTransition, EatTrigger),
        ("Eat to Full", SitTrigger),
        (HouseholdDog.SmellSteakTransition, LocomotionTrigger),
        (HouseholdDog.LuredTransition, SitTrigger),
        (HouseholdDog.SteakServedTransition, EatTrigger),
        (HouseholdDog.FinishSteakTransition, HappyTrigger),
        (HouseholdDog.ChaseToyTransition, LocomotionTrigger),
        (HouseholdDog.GoToBedTransition, LocomotionTrigger),
        (HouseholdDog.BackInBedTransition, SleepTrigger),
    ];

    /// <summary>Gives the dog's model its animator and the controller that follows the machine.</summary>
    public static void Animate(Transform model)
    {
        var go = model.GameObject;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Controller();
        var states = go.AddComponent<StateAnimationController>();
        states.animator = animator;
        // The multiplier of 1 keeps the animator's value on the logic parameter's scale, which the
        // blend tree's thresholds of 1.0 and 2.2 are set against.
        states.floatConfigs =
        [
            new() { logicParameter = new("Speed"), animationParameter = new(SpeedParameter), isSmoothing = true, multiplier = 1f, smoothingSpeed = 5f },
        ];
        // Matching is by name, and three of the names are plain strings repeated in
        // HouseholdDog.BuildLogic, so rename both together. "Keep Following Steak" and "Keep
        // Chasing" have no entry, so re-aiming at a moving target sets no trigger and the gait
        // carries on.
        states.transitionConfigs = [.. Triggers.Select(t => new TransitionConfig(t.Transition, t.Trigger))];

        // It barks when it wakes hungry, smells its food or the steak, and when the toy bounces off.
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 1.5f;
        source.MaxDistance = 14f;
        var voice = go.AddComponent<TransitionInstantAudioController>();
        voice.audioSource = source;
        // One clip is made here and shared by all the bark entries.
        var bark = SoundLibrary.Bark(1);
        voice.audioConfigs = [.. BarkTransitions.Select(t => new AudioConfig { transition = t, clip = bark })];
    }

    /// <summary>The machine's transitions the dog barks at.</summary>
    public static readonly string[] BarkTransitions =
    [
        HouseholdDog.WakeHungryTransition, HouseholdDog.SmellFoodTransition, HouseholdDog.SmellSteakTransition, HouseholdDog.ChaseToyTransition,
    ];

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Dog Animator");
        controller.AddFloat(SpeedParameter);
        foreach (var t in s_triggers) controller.AddTrigger(t);
        var layer = controller.BaseLayer;

        var stand = StandClip();
        var locomotion = new BlendTree("Trot Gallop") { BlendParameter = SpeedParameter };
        // The children go in by rising threshold, and the blend mixes the two neighbours of the
        // current speed. At 1.6, halfway from 1.0 to 2.2, trot and gallop weigh the same; at 0 the
        // dog simply stands.
        locomotion.AddChild(stand, 0f);
        locomotion.AddChild(Gait("Trot", period: 0.5f, swing: 30f, bob: 0.015f), 1.0f);
        locomotion.AddChild(Gait("Gallop", period: 0.32f, swing: 48f, bob: 0.035f), 2.2f);

        var idle = layer.AddState(IdleTrigger, stand);
        var move = layer.AddState(LocomotionTrigger, locomotion);
        var sit = layer.AddState(SitTrigger, SitClip());
        var sleep = layer.AddState(SleepTrigger, SleepClip());
        var eat = layer.AddState(EatTrigger, EatClip());
        var happy = layer.AddState(HappyTrigger, HappyClip());
        // The logic machine passes from its wake state to Sleep at once, so starting asleep avoids
        // a flash of standing.
        layer.DefaultState = sleep;
        foreach (var state in new[] { idle, move, sit, sleep, eat, happy })
        {
            // The transitions start from any state because the machine can also jump from
            // anywhere, as when food lands in the bowl. The state's name doubles as the trigger to
            // wait for.
            layer.AddAnyStateTransition(state).When(state.Name).WithDuration(0.3f);
            state.AddBehaviour(new ResetTriggerOnExit { triggerName = state.Name });
        }
        return controller;
    }

    /// <summary>
    /// Both ends carry the same value, so the pose stays put whatever length the clip is given.
    /// </summary>
    private static AnimationCurve Hold(float value) => AnimationCurve.Constant(0f, 1f, value);

    /// <summary>
    /// The swing is centred on 0, so an amplitude of 28 sweeps the tail from -28 to 28 degrees.
    /// </summary>
    private static void Wag(AnimationClip clip, float period, float amplitude) => clip.SetTransformCurve(Tail, "localEulerAngles.y", ProceduralClips.Sine(period, 0f, amplitude));

    private static AnimationClip StandClip()
    {
        var clip = new AnimationClip("Stand") { WrapMode = WrapMode.Loop };
        Wag(clip, 0.6f, 28f);
        clip.SetTransformCurve(Body, "localPosition.y", ProceduralClips.Sine(2.4f, BodyHeight, 0.004f));
        // The head looks one way, rests, looks the other way and is back at 0 by 4.8 seconds, the
        // clip's length, so the loop joins without a jerk.
        clip.SetTransformCurve(Head, "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (1f, 18f), (2f, 18f), (3f, -14f), (4f, -14f), (4.8f, 0f)));
        clip.SetLength(4.8f);
        return clip;
    }

    /// <summary>A trot or gallop: diagonal legs swing together, the body bobs twice a stride, ears flap and the tail wags.</summary>
    private static AnimationClip Gait(string name, float period, float swing, float bob)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetTransformCurve(Leg(0), "localEulerAngles.x", ProceduralClips.Sine(period, 0f, swing));
        clip.SetTransformCurve(Leg(3), "localEulerAngles.x", ProceduralClips.Sine(period, 0f, swing));
        // A shift of half a cycle puts this pair opposite the other: when legs 0 and 3 are at +30
        // in the trot, legs 1 and 2 are at -30.
        clip.SetTransformCurve(Leg(1), "localEulerAngles.x", ProceduralClips.Sine(period, 0f, swing, 0.5f));
        clip.SetTransformCurve(Leg(2), "localEulerAngles.x", ProceduralClips.Sine(period, 0f, swing, 0.5f));
        // One bob lasts half a stride, so it is repeated to fill the clip. For the trot that is
        // 0.25 seconds twice, with the body between 0.345 and 0.375.
        clip.SetTransformCurve(Body, "localPosition.y", ProceduralClips.Sine(period * 0.5f, BodyHeight, bob, 0.25f).Repeat(2, period * 0.5f));
        clip.SetTransformCurve(LeftEar, "localEulerAngles.x", ProceduralClips.Sine(period * 0.5f, -8f, 12f).Repeat(2, period * 0.5f));
        // The small shift keeps the ears from flapping in step.
        clip.SetTransformCurve(RightEar, "localEulerAngles.x", ProceduralClips.Sine(period * 0.5f, -8f, 12f, 0.2f).Repeat(2, period * 0.5f));
        clip.SetTransformCurve(Neck, "localEulerAngles.x", Hold(8f));
        Wag(clip, period, 35f);
        clip.SetLength(period);
        return clip;
    }

    private static AnimationClip SitClip()
    {
        var clip = new AnimationClip("Sit") { WrapMode = WrapMode.Loop };
        // Raises the chest. The legs hang from the body and turn with it, so their own angles add
        // to this one: the front pair ends at -2 degrees, nearly upright, and the back pair at
        // -79, folded forward.
        clip.SetTransformCurve(Body, "localEulerAngles.x", Hold(-24f));
        clip.SetTransformCurve(Body, "localPosition.y", Hold(BodyHeight - 0.05f));
        clip.SetTransformCurve(Leg(0), "localEulerAngles.x", Hold(22f));
        clip.SetTransformCurve(Leg(1), "localEulerAngles.x", Hold(22f));
        clip.SetTransformCurve(Leg(2), "localEulerAngles.x", Hold(-55f));
        clip.SetTransformCurve(Leg(3), "localEulerAngles.x", Hold(-55f));
        clip.SetTransformCurve(Neck, "localEulerAngles.x", Hold(14f));
        clip.SetTransformCurve(Head, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (0.8f, 14f), (1.8f, 14f), (2.4f, 0f)));
        Wag(clip, 0.45f, 30f);
        clip.SetLength(2.4f);
        return clip;
    }

    private static AnimationClip SleepClip()
    {
        var clip = new AnimationClip("Sleep") { WrapMode = WrapMode.Loop };
        // Breathing moves the body around 0.15 instead of the standing 0.36. Straight legs would
        // reach through the floor at that height, so the front pair is laid forward and the back
        // pair backward.
        clip.SetTransformCurve(Body, "localPosition.y", ProceduralClips.Sine(3.2f, 0.15f, 0.008f));
        clip.SetTransformCurve(Leg(0), "localEulerAngles.x", Hold(-82f));
        clip.SetTransformCurve(Leg(1), "localEulerAngles.x", Hold(-82f));
        clip.SetTransformCurve(Leg(2), "localEulerAngles.x", Hold(78f));
        clip.SetTransformCurve(Leg(3), "localEulerAngles.x", Hold(78f));
        clip.SetTransformCurve(Neck, "localEulerAngles.x", Hold(58f));
        // Turns the head partly back up against the neck's 58, leaving it 28 degrees nose down.
        clip.SetTransformCurve(Head, "localEulerAngles.x", Hold(-30f));
        clip.SetTransformCurve(Tail, "localEulerAngles.x", Hold(80f));
        clip.SetTransformCurve(Tail, "localEulerAngles.y", Hold(40f));
        clip.SetLength(3.2f);
        return clip;
    }

    private static AnimationClip EatClip()
    {
        var clip = new AnimationClip("Eat") { WrapMode = WrapMode.Loop };
        // Dips the neck between 55 and 69 degrees, while the head nods a quarter cycle apart from
        // it so the two do not move as one stiff piece.
        clip.SetTransformCurve(Neck, "localEulerAngles.x", ProceduralClips.Sine(0.45f, 62f, 7f));
        clip.SetTransformCurve(Head, "localEulerAngles.x", ProceduralClips.Sine(0.45f, 10f, 6f, 0.25f));
        clip.SetTransformCurve(Body, "localEulerAngles.x", Hold(6f));
        Wag(clip, 0.3f, 32f);
        // Holds two 0.45-second bites and three 0.3-second wags, so both end together at the loop.
        clip.SetLength(0.9f);
        return clip;
    }

    private static AnimationClip HappyClip()
    {
        var clip = new AnimationClip("Happy") { WrapMode = WrapMode.Loop };
        // The hop peaks at 0.43 and lands by 0.3 seconds; the level second half is a pause before
        // the next bounce.
        clip.SetTransformCurve(Body, "localPosition.y", ProceduralClips.Smooth((0f, BodyHeight), (0.15f, BodyHeight + 0.07f), (0.3f, BodyHeight), (0.6f, BodyHeight)));
        // The front legs reach forward on the same key times as the hop, so they are straight
        // again on landing.
        clip.SetTransformCurve(Leg(0), "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.15f, -25f), (0.3f, 0f), (0.6f, 0f)));
        clip.SetTransformCurve(Leg(1), "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.15f, -25f), (0.3f, 0f), (0.6f, 0f)));
        clip.SetTransformCurve(Neck, "localEulerAngles.x", Hold(-6f));
        Wag(clip, 0.22f, 42f);
        clip.SetLength(0.6f);
        return clip;
    }
}
