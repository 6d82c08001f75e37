/*
 * Builds the cat's household poses as keyframed clips and wires them into the animator layer that
 * CreateController sets up. AddInteractionPoses runs last there, because it needs the finished
 * ground and climb states and refers by name to parameters already declared on the controller.
 * Held poses loop while a bool is up, one-shot poses start on a trigger and leave at the clip's
 * end, and the wall drop hangs between climbing and the ground. Each clip method writes bone
 * curves through the shared Rig, so rotations are in degrees and body heights are mostly offsets
 * from Rig.BodyHeight.
 */
using Pounce.Engine;

namespace Pounce.Game.Characters;

/// <summary>The household interaction poses behind the animation commands, and the drop off a wall.</summary>
public static partial class CatAnimations
{
    /// <summary>
    /// The flag and trigger strings must match the names CreateController declares, spelling
    /// included ("Scrach", "BlowUpBaloons"). A new pose therefore needs its parameter added there
    /// as well as an entry in one of the tables here.
    /// </summary>
    private static void AddInteractionPoses(AnimatorState[] ground, AnimatorState back, AnimatorState climb)
    {
        var layer = back.Layer;
        // Held poses: entered while their flag is up, left when it drops.
        foreach (var (flag, clip) in new[] { ("Eat", Eat()), ("Sleep", Sleep()), ("Scrach", Scratch()), ("WashingMachine", WatchMachine()) })
        {
            // The state takes the clip's name, which can differ from the flag: "Scrach" drives a
            // state called "Scratch".
            var state = layer.AddState(clip.Name, clip);
            // From adds one transition per ground state, so a pose can start from both locomotion
            // and the fidget, but not from a jump, a swim or a climb.
            From(ground, state, flag, 0.25f);
            // The exit leads to locomotion even when the pose began in the fidget; if "Idle" is
            // still up, locomotion's own transition then goes on to the fidget.
            state.AddTransition(back).WhenNot(flag).WithDuration(0.3f);
        }
        // One-shot poses: a trigger plays them once from the ground, then the cat stands again.
        foreach (var (trigger, clip) in new[]
        {
            ("VacuumOn", Startle()), ("BlowUpBaloons", Blow()), ("Swing", SwingPose()), ("Slide", SlidePose()),
            ("SurfaceJump", SurfaceJumpPose()), ("SurfaceInsert", Dive("SurfaceInsert")), ("GroundInsert", Dig()),
            ("GroundHit", Pounce()), ("SprayInteract", PawPush()),
        })
        {
            var state = layer.AddState(clip.Name, clip);
            From(ground, state, trigger, 0.1f);
            // Exit time 1 is the end of the clip, so the length given to each one-shot clip
            // decides how long its state lasts.
            state.AddTransition(back).WithExitTime(1f).WithDuration(0.2f);
        }
        // Leaving a wall: a short push away and the body levelling out, unless the cat is still climbing.
        var off = layer.AddState("ClimbOff", ClimbOff());
        climb.AddTransition(off).WhenNot("Climb").WithDuration(0.1f);
        // If "Climb" comes up again during the drop, the cat goes straight back to the wall
        // without passing through locomotion.
        off.AddTransition(climb).When("Climb").WithDuration(0.1f);
        off.AddTransition(back).WithExitTime(1f).WithDuration(0.15f);
    }

    /// <summary>
    /// Looping matters because held states have no exit time: the pose has to keep going for as
    /// long as its flag stays up.
    /// </summary>
    private static AnimationClip Held(string name, float period) => new(name) { WrapMode = WrapMode.Loop };

    private static AnimationClip Eat()
    {
        const float p = 0.8f;
        var clip = Held("Eat", p);
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 14f));
        clip.SetTransformCurve(Rig.Body, "localPosition.y", AnimationCurve.Constant(0f, p, Rig.BodyHeight - 0.03f));
        // Two 0.4 s nods fill the 0.8 s loop, the head swinging between 26 and 38 degrees.
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", ProceduralClips.Sine(p * 0.5f, 32f, 6f).Repeat(2, p * 0.5f));
        // Equal and opposite to the body's 14 degree pitch, so the front legs stay upright while
        // the chest tips down.
        foreach (var leg in new[] { Rig.FrontLeftLeg, Rig.FrontRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", AnimationCurve.Constant(0f, p, -14f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.y", ProceduralClips.Sine(p * 2f, 0f, 14f));
        clip.SetLength(p);
        return clip;
    }

    private static AnimationClip Sleep()
    {
        // Curled up low: legs folded under, head on the paws, slow breathing.
        const float p = 3f;
        var clip = Held("Sleep", p);
        // An absolute height, breathing between 0.132 and 0.148, so a change to Rig.BodyHeight
        // does not move the sleeping cat.
        clip.SetTransformCurve(Rig.Body, "localPosition.y", ProceduralClips.Sine(p, 0.14f, 0.008f));
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.z", AnimationCurve.Constant(0f, p, 12f));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 28f));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.y", AnimationCurve.Constant(0f, p, -35f));
        // Front and back legs fold in opposite directions and are told apart by "Front" in the
        // bone name, case-sensitive. A front bone renamed without it would silently get the back
        // leg's angle.
        foreach (var leg in Legs) clip.SetTransformCurve(leg, "localEulerAngles.x", AnimationCurve.Constant(0f, p, leg.Contains("Front", StringComparison.Ordinal) ? -80f : 75f));
        foreach (var leg in LowerLegs) clip.SetTransformCurve(leg, "localEulerAngles.x", AnimationCurve.Constant(0f, p, leg.Contains("Front", StringComparison.Ordinal) ? 20f : -100f));
        // The tail lies along the floor round the body.
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 62f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.y", AnimationCurve.Constant(0f, p, 55f));
        clip.SetLength(p);
        return clip;
    }

    private static AnimationClip Scratch()
    {
        // Up on the back legs, front paws raking down in turns.
        const float p = 0.5f;
        var clip = Held("Scratch", p);
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", AnimationCurve.Constant(0f, p, -45f));
        clip.SetTransformCurve(Rig.Body, "localPosition.y", AnimationCurve.Constant(0f, p, Rig.BodyHeight + 0.08f));
        clip.SetTransformCurve(Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -60f, 25f));
        // Half a cycle behind the left paw: when one is at -85 degrees the other is at -35.
        clip.SetTransformCurve(Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -60f, 25f, 0.5f));
        // Nearly cancels the body's -45 degree rear, leaving the back legs about 5 degrees off
        // upright.
        foreach (var leg in new[] { Rig.BackLeftLeg, Rig.BackRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 40f));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 30f));
        clip.SetLength(p);
        return clip;
    }

    private static AnimationClip WatchMachine()
    {
        // Sitting up, the head following the drum round.
        const float p = 1.2f;
        var clip = Held("WashingMachine", p);
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", AnimationCurve.Constant(0f, p, -25f));
        foreach (var leg in new[] { Rig.BackLeftLeg, Rig.BackRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 70f));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.y", ProceduralClips.Sine(p, 0f, 25f));
        // The quarter-cycle shift against the turn above makes the head circle instead of rocking
        // along one line: the tilt is zero when the turn peaks at 25 degrees.
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.z", ProceduralClips.Sine(p, 0f, 12f, 0.25f));
        clip.SetLength(p);
        return clip;
    }

    /// <summary>
    /// Keep seconds equal to the time of the last key, since it sets the clip's length and so the
    /// moment the state exits. Most curves end at the rest pose (0 degrees, Rig.BodyHeight) so the
    /// fade back to locomotion has little to blend.
    /// </summary>
    private static AnimationClip Once(string name, float seconds, params (string Path, string Property, AnimationCurve Curve)[] curves)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        foreach (var (path, property, curve) in curves) clip.SetTransformCurve(path, property, curve);
        clip.SetLength(seconds);
        return clip;
    }

    private static AnimationClip Startle() => Once("VacuumOn", 0.7f,
        (Rig.Body, "localPosition.y", ProceduralClips.Smooth((0f, Rig.BodyHeight), (0.12f, Rig.BodyHeight + 0.12f), (0.35f, Rig.BodyHeight), (0.7f, Rig.BodyHeight))),
        (Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.12f, -12f), (0.4f, 4f), (0.7f, 0f))),
        (Rig.Tail, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.1f, -40f), (0.7f, 0f))));

    private static AnimationClip Blow() => Once("BlowUpBaloons", 1.2f,
        (Rig.Head, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, -20f), (0.6f, -10f), (0.8f, -20f), (1.2f, 0f))),
        (Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, -15f), (1f, -15f), (1.2f, 0f))));

    /// <summary>
    /// The tail swings against the body's roll as a counterweight, and the third sway is smaller
    /// (12 degrees after 18) so the motion dies down.
    /// </summary>
    private static AnimationClip SwingPose() => Once("Swing", 1.6f,
        (Rig.Body, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (0.4f, 18f), (0.8f, -18f), (1.2f, 12f), (1.6f, 0f))),
        (Rig.Tail, "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.4f, -30f), (0.8f, 30f), (1.2f, -20f), (1.6f, 0f))));

    /// <summary>
    /// The belly drops 0.1 and the legs splay to 70 degrees by 0.2 s, hold until 0.8 s, then return
    /// together.
    /// </summary>
    private static AnimationClip SlidePose() => Once("Slide", 1f,
        (Rig.Body, "localPosition.y", ProceduralClips.Smooth((0f, Rig.BodyHeight), (0.2f, Rig.BodyHeight - 0.1f), (0.8f, Rig.BodyHeight - 0.1f), (1f, Rig.BodyHeight))),
        (Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, -70f), (0.8f, -70f), (1f, 0f))),
        (Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, -70f), (0.8f, -70f), (1f, 0f))),
        (Rig.BackLeftLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, 70f), (0.8f, 70f), (1f, 0f))),
        (Rig.BackRightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, 70f), (0.8f, 70f), (1f, 0f))));

    private static AnimationClip SurfaceJumpPose()
    {
        var clip = ProceduralClips.JumpArc(Rig, height: 0.1f, duration: 0.8f, name: "SurfaceJump", endEvent: null);
        clip.WrapMode = WrapMode.Once;
        return clip;
    }

    /// <summary>
    /// The name becomes both clip and state name, so each use needs its own.
    /// </summary>
    private static AnimationClip Dive(string name) => Once(name, 0.8f,
        (Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, -20f), (0.5f, 45f), (0.8f, 0f))),
        (Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.3f, -90f), (0.8f, 0f))),
        (Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.3f, -90f), (0.8f, 0f))));

    /// <summary>
    /// Four 0.3 s strokes fill the 1.2 s clip exactly; changing one number means changing the
    /// others. The paws work half a stroke apart, each between -55 and 15 degrees.
    /// </summary>
    private static AnimationClip Dig() => Once("GroundInsert", 1.2f,
        (Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.15f, 20f), (1.05f, 20f), (1.2f, 0f))),
        (Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(0.3f, -20f, 35f).Repeat(4, 0.3f)),
        (Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Sine(0.3f, -20f, 35f, 0.5f).Repeat(4, 0.3f)),
        (Rig.Head, "localEulerAngles.x", AnimationCurve.Constant(0f, 1.2f, 25f)));

    /// <summary>
    /// Crouches at 0.15 s, peaks at 0.35 s with the front paws at -80 degrees, then dips 0.05 below
    /// standing height at 0.5 s as the paws come down.
    /// </summary>
    private static AnimationClip Pounce() => Once("GroundHit", 0.7f,
        (Rig.Body, "localPosition.y", ProceduralClips.Smooth((0f, Rig.BodyHeight), (0.15f, Rig.BodyHeight - 0.08f), (0.35f, Rig.BodyHeight + 0.1f), (0.5f, Rig.BodyHeight - 0.05f), (0.7f, Rig.BodyHeight))),
        (Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.35f, -80f), (0.5f, -30f), (0.7f, 0f))),
        (Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.35f, -80f), (0.5f, -30f), (0.7f, 0f))));

    private static AnimationClip PawPush() => Once("SprayInteract", 0.6f,
        (Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, -75f), (0.35f, -60f), (0.6f, 0f))),
        (Rig.Head, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, -10f), (0.6f, 0f))));

    /// <summary>
    /// Unlike the other one-shots it starts away from the rest pose, with body, front legs and head
    /// already tilted, because it is entered from the wall and only has to level out.
    /// </summary>
    private static AnimationClip ClimbOff() => Once("ClimbOff", 0.35f,
        (Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, -30f), (0.35f, 0f))),
        (Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, -60f), (0.35f, 0f))),
        (Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, -60f), (0.35f, 0f))),
        (Rig.Head, "localEulerAngles.x", ProceduralClips.Smooth((0f, 30f), (0.35f, 0f))));
}
