/*
 * Builds the intro template in code: a container on the root, and below it a switched-off Intro
 * object with an animator, a cat anchor and its own camera. The "Play" trigger moves the animator
 * from idle into a generated clip that moves the camera, and events in that clip mark the moments
 * for the miaow and the end. Object names, the trigger name and the event names are matched as
 * strings, so each must be changed on both sides.
 */
using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;
using Pounce.Engine.SoundKit;

namespace Pounce.Game;

/// <summary>
/// The intro rig every location plays at its start: a camera that swings round the cat from the front
/// to its usual place behind it, a miaow on the way ("OnCatSound") and a chime at the end ("OnAnimationEndEvent").
/// </summary>
public static class IntroRig
{
    public const string Key = "IntroContainer";
    /// <summary>
    /// Length of the clip and also the time of its end event, so changing it stretches the camera
    /// move but leaves the miaow at CatSoundAt.
    /// </summary>
    public const float Seconds = 2.4f;
    public const float CatSoundAt = 0.35f;

    public static void Register(ContentCatalog catalog) => catalog.RegisterTemplate(Key, Build, builtIn: true);

    public static DependencyConfig RegistryEntry() => new()
    {
        typeName = typeof(IntroContainer).FullName!,
        reference = new AssetReference(Key),
        isUnique = true,
    };

    public static GameObject Build()
    {
        var root = new GameObject(Key);
        var container = root.AddComponent<IntroContainer>();
        var introObject = new GameObject("Intro");
        // Passing false keeps the child's local position and rotation as they are instead of
        // preserving its world placement.
        introObject.Transform.SetParent(root.Transform, false);
        var anchor = new GameObject("Cat Anchor");
        anchor.Transform.SetParent(introObject.Transform, false);
        var cameraObject = new GameObject("Intro Camera");
        cameraObject.Transform.SetParent(introObject.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // A high depth makes this camera draw after cameras of lower depth, so its picture covers
        // theirs while the intro is active.
        camera.Depth = 50f;
        camera.BackgroundColor = new Color(0.55f, 0.7f, 0.85f);

        var animator = introObject.AddComponent<Animator>();
        animator.Controller = Controller();
        var intro = introObject.AddComponent<Intro>();
        intro.animator = animator;
        // Must equal the trigger added in Controller.
        intro.trigger = "Play";
        intro.characterAnchor = anchor.Transform;
        intro.catSound = Miaow();
        intro.endSound = PlaySounds.CountdownFinish();
        introObject.SetActive(false);
        container.view = intro;
        return root;
    }

    /// <summary>
    /// Play is accepted only from Idle, and no transition leaves the Intro state, so a second
    /// trigger does not restart the sweep.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Intro");
        controller.AddTrigger("Play");
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle");
        var play = layer.AddState("Intro", Clip());
        layer.DefaultState = idle;
        idle.AddTransition(play).When("Play");
        return controller;
    }

    /// <summary>The camera orbits from in front of the cat (150 degrees round) to behind it, rising a little, always looking at it.</summary>
    public static AnimationClip Clip()
    {
        var clip = new AnimationClip("Intro") { WrapMode = WrapMode.ClampForever };
        const int samples = 9;
        var x = new (float, float)[samples];
        var y = new (float, float)[samples];
        var z = new (float, float)[samples];
        var yaw = new (float, float)[samples];
        var pitch = new (float, float)[samples];
        for (var i = 0; i < samples; i++)
        {
            var t = i / (samples - 1f);
            // Smoothstep: 0 at the start, 0.5 halfway, 1 at the end, with no speed at either end,
            // so the camera starts and stops gently.
            var eased = t * t * (3f - 2f * t);
            var angle = (1f - eased) * 150f * MathF.PI / 180f;
            var radius = 1.2f + 1.2f * eased;
            var height = 0.45f + 0.75f * eased;
            var time = t * Seconds;
            // With the cat at the origin, the camera starts at about (0.6, 0.45, 1.04), 150
            // degrees round at radius 1.2, and ends at (0, 1.2, -2.4), straight behind.
            x[i] = (time, radius * MathF.Sin(angle));
            y[i] = (time, height);
            z[i] = (time, -radius * MathF.Cos(angle));
            // Turning by the negative orbit angle keeps the camera facing the centre. Yaw runs
            // from -150 to 0 without crossing a wrap, so interpolation never spins the long way
            // round.
            yaw[i] = (time, -angle * 180f / MathF.PI);
            // Aims at a point 0.2 above the origin: about 12 degrees down at the start, 22.6 at
            // the end.
            pitch[i] = (time, MathF.Atan2(height - 0.2f, radius) * 180f / MathF.PI);
        }
        clip.SetTransformCurve("Intro Camera", "localPosition.x", ProceduralClips.Smooth(x));
        clip.SetTransformCurve("Intro Camera", "localPosition.y", ProceduralClips.Smooth(y));
        clip.SetTransformCurve("Intro Camera", "localPosition.z", ProceduralClips.Smooth(z));
        clip.SetTransformCurve("Intro Camera", "localEulerAngles.x", ProceduralClips.Smooth(pitch));
        clip.SetTransformCurve("Intro Camera", "localEulerAngles.y", ProceduralClips.Smooth(yaw));
        clip.SetLength(Seconds);
        clip.AddEvent(new AnimationEvent(CatSoundAt, "OnCatSound"));
        clip.AddEvent(new AnimationEvent(Seconds, "OnAnimationEndEvent"));
        return clip;
    }

    /// <summary>A short miaow: a nasal tone sliding up and back down.</summary>
    public static AudioClip Miaow()
    {
        var s = new Synth(0.6f, seed: 3201);
        // Pitch goes from 520 Hz to about 867 midway and falls to 454 at 0.55 s. The Min stops the
        // sine arch from going negative past that time.
        s.Tone(0f, 0.55f, t => 520f + 380f * MathF.Sin(MathF.Min(t / 0.55f, 1f) * MathF.PI) - 120f * t, Synth.Swell(0.04f, 0.3f, 0.2f, 0.8f), Synth.SoftSquare);
        s.Tone(0f, 0.55f, t => 1040f + 600f * MathF.Sin(MathF.Min(t / 0.55f, 1f) * MathF.PI), Synth.Swell(0.05f, 0.25f, 0.2f, 0.25f), Synth.Sine);
        return s.Declick().Normalize(0.7f).ToClip("miaow");
    }
}
