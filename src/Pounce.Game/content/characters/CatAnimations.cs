using GameLogic.Character;
using Pounce.Engine;

namespace Pounce.Game.Characters;

/// <summary>The cat skin's procedural clips and the animator controller that plays them from the driver's parameters.</summary>
public static partial class CatAnimations
{
    public static readonly QuadrupedRig Rig = new()
    {
        Body = CatSkins.Bones.Body,
        Head = CatSkins.Bones.Head,
        Tail = CatSkins.Bones.Tail,
        FrontLeftLeg = CatSkins.Bones.FrontLeftLeg,
        FrontRightLeg = CatSkins.Bones.FrontRightLeg,
        BackLeftLeg = CatSkins.Bones.BackLeftLeg,
        BackRightLeg = CatSkins.Bones.BackRightLeg,
        FrontLeftLowerLeg = CatSkins.Bones.FrontLeftLowerLeg,
        FrontRightLowerLeg = CatSkins.Bones.FrontRightLowerLeg,
        BackLeftLowerLeg = CatSkins.Bones.BackLeftLowerLeg,
        BackRightLowerLeg = CatSkins.Bones.BackRightLowerLeg,
        TailSegments = [.. Enumerable.Range(0, CatSkins.TailPitch.Length).Select(CatSkins.Bones.TailSegment)],
        TailSegmentPitch = CatSkins.TailPitch,
        BodyHeight = CatSkins.BodyHeight,
    };

    /// <summary>Seconds of one walk stride (a trot: diagonal pairs of legs step together).</summary>
    public const float WalkPeriod = 0.7f;

    /// <summary>Seconds of one run stride (a gallop: the front pair, then the back pair, one just after the other).</summary>
    public const float RunPeriod = 0.42f;

    private static string[] Legs => [Rig.FrontLeftLeg, Rig.FrontRightLeg, Rig.BackLeftLeg, Rig.BackRightLeg];
    private static string[] LowerLegs => [Rig.FrontLeftLowerLeg, Rig.FrontRightLowerLeg, Rig.BackLeftLowerLeg, Rig.BackRightLowerLeg];

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Cat");
        foreach (var b in new[] { "Idle", "Jump", "Climb", "Swim", "Eat", "Sleep", "IsAttack", "Scrach", "PrepareClimb", "WashingMachine", "Punched", "Falling" })
            c.AddBool(b);
        foreach (var f in new[] { "MoveX", "MoveY", "ClimbSpeed" }) c.AddFloat(f);
        c.AddInt("AttackType");
        foreach (var t in new[] { "Intro", "BlowUpBaloons", "VacuumOn", "Swing", "SurfaceJump", "GroundHit", "GroundInsert", "Slide", "SurfaceInsert", "SprayInteract" })
            c.AddTrigger(t);

        var layer = c.BaseLayer;
        // The skin's bone motions write the tail and ears in the IK pass, over the clips' pose.
        layer.IKPass = true;
        var idle = ProceduralClips.IdleBreath(Rig);
        var walk = ProceduralClips.WalkCycle(Rig, period: WalkPeriod, legSwingDegrees: 26f, bob: 0.028f, kneeLiftDegrees: 70f);
        var run = Run();
        var backward = ProceduralClips.WalkCycle(Rig, period: 0.9f, legSwingDegrees: -22f, name: "WalkBack");

        var tree = new BlendTree("Locomotion") { BlendType = BlendTreeType.Simple1D, BlendParameter = "MoveY" };
        tree.AddChild(backward, -0.5f);
        tree.AddChild(idle, 0f);
        tree.AddChild(walk, 0.5f);
        tree.AddChild(run, 1f);
        var locomotion = layer.AddState("Locomotion", tree);
        layer.DefaultState = locomotion;

        var fidget = layer.AddState("Fidget", Fidget());
        var jump = layer.AddState("Jump", Jump());
        var fall = layer.AddState("Fall", Fall());
        var swim = layer.AddState("Swim", Swim());
        var prepare = layer.AddState("PrepareClimb", Crouch());
        var climb = layer.AddState("Climb", Climb());
        var punched = layer.AddState("Punched", Punched());

        // Explicit transitions rather than any-state ones: flags overlap (in water while jumping), and
        // any-state entries would bounce between the states whose flags are both up.
        var ground = new[] { locomotion, fidget };
        locomotion.AddTransition(fidget).When("Idle").WithDuration(0.3f);
        fidget.AddTransition(locomotion).WhenNot("Idle").WithDuration(0.2f);

        From([locomotion, fidget, swim], jump, "Jump", 0.08f);
        jump.AddTransition(swim).When("Swim").WhenNot("Jump").WithDuration(0.2f);
        jump.AddTransition(locomotion).WhenNot("Jump").WithDuration(0.15f);

        From(ground, fall, "Falling", 0.25f);
        fall.AddTransition(swim).When("Swim").WithDuration(0.2f);
        fall.AddTransition(locomotion).WhenNot("Falling").WithDuration(0.15f);

        From(ground, swim, "Swim", 0.2f);
        swim.AddTransition(locomotion).WhenNot("Swim").WhenNot("Jump").WithDuration(0.2f);

        From(ground, prepare, "PrepareClimb", 0.1f);
        From([locomotion, fidget, prepare, jump, fall, swim], climb, "Climb", 0.15f);
        prepare.AddTransition(locomotion).WhenNot("PrepareClimb").WhenNot("Climb").WithDuration(0.2f);

        var toPunched = layer.AddAnyStateTransition(punched).When("Punched").WithDuration(0.05f);
        toPunched.CanTransitionToSelf = false;
        punched.AddTransition(locomotion).WhenNot("Punched").WithDuration(0.2f);

        AddAttack(ground, locomotion, AttackSide.Left, Swipe(Rig.FrontLeftLeg, Rig.FrontLeftLowerLeg, -1f, "AttackLeft"));
        AddAttack(ground, locomotion, AttackSide.Right, Swipe(Rig.FrontRightLeg, Rig.FrontRightLowerLeg, 1f, "AttackRight"));
        AddAttack(ground, locomotion, AttackSide.Both, BothPaws());
        AddInteractionPoses(ground, locomotion, climb);
        return c;
    }

    private static void From(AnimatorState[] sources, AnimatorState destination, string flag, float fade)
    {
        foreach (var source in sources) source.AddTransition(destination).When(flag).WithDuration(fade);
    }

    private static void AddAttack(AnimatorState[] sources, AnimatorState back, AttackSide side, AnimationClip clip)
    {
        var state = sources[0].Layer.AddState(clip.Name, clip);
        // The driver starts no new attack while "IsAttack" is up, so the clip's end lowers it.
        state.AddBehaviour(new SetBoolOnStateExit { parameter = "IsAttack", value = false });
        foreach (var source in sources) source.AddTransition(state).When("IsAttack").WhenEquals("AttackType", (int)side).WithDuration(0.05f);
        state.AddTransition(back).WithExitTime(1f).WithDuration(0.1f);
    }

    private static AnimationClip Run()
    {
        // A gallop: the front paws reach out one just after the other, then the back pair pushes off,
        // the body rocks with the stride, and the tail streams out behind.
        const float p = RunPeriod;
        var clip = new AnimationClip("Run") { WrapMode = WrapMode.Loop };
        foreach (var (leg, lower, phase, swing) in new[]
        {
            (Rig.FrontLeftLeg, Rig.FrontLeftLowerLeg, 0f, 48f), (Rig.FrontRightLeg, Rig.FrontRightLowerLeg, 0.1f, 48f),
            (Rig.BackLeftLeg, Rig.BackLeftLowerLeg, 0.5f, 42f), (Rig.BackRightLeg, Rig.BackRightLowerLeg, 0.6f, 42f),
        })
        {
            ProceduralClips.FoldingLeg(clip, leg, lower, p, swing, leg.Contains("Front", StringComparison.Ordinal) ? 70f : 60f * Rig.BackLegFold, phase);
        }
        clip.SetTransformCurve(Rig.Body, "localPosition.y", ProceduralClips.Sine(p, Rig.BodyHeight + 0.035f, 0.035f, 0.1f));
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Sine(p, 0f, 7f, 0.25f));
        // The head keeps steadier than the body: it counters the pitch.
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", ProceduralClips.Sine(p, 4f, -6f, 0.25f));
        // The tail streams out lower than in the walk and still curves up toward its tip.
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", ProceduralClips.Sine(p, -14f, 5f, 0.25f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.y", ProceduralClips.Sine(p, 0f, 6f));
        for (var i = 1; i < Rig.TailSegments.Count; i++)
            clip.SetTransformCurve(Rig.TailSegments[i], "localEulerAngles.x", ProceduralClips.Sine(p, Rig.TailPitch(i) * 0.85f, 3f, 0.25f - 0.08f * i));
        clip.SetLength(p);
        return clip;
    }

    /// <summary>A swipe of one front paw: the leg winds back and out, the paw strikes forward with the forearm straight.</summary>
    private static AnimationClip Swipe(string leg, string lower, float side, string name)
    {
        const float d = 0.45f;
        var clip = ProceduralClips.Swipe(leg, d, reachDegrees: 85f, name: name);
        clip.SetTransformCurve(leg, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (d * 0.4f, 18f * side), (d, 0f)));
        clip.SetTransformCurve(lower, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (d * 0.2f, 70f), (d * 0.4f, -10f), (d * 0.7f, 20f), (d, 0f)));
        // The body leans back onto the hind legs and the head follows the paw.
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (d * 0.2f, -3f), (d * 0.45f, 1f), (d, 0f)));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (d * 0.4f, 15f * side), (d, 0f)));
        return clip;
    }

    private static AnimationClip Fidget()
    {
        // What a bored cat does on its four feet: looks around, stretches forward with its rump up, and
        // flicks its tail.
        const float d = 4f;
        var clip = new AnimationClip("Fidget") { WrapMode = WrapMode.Loop };
        (float, float)[] Stretch(float v) => [(0f, 0f), (1.6f, 0f), (2.1f, v), (2.9f, v), (3.4f, 0f), (d, 0f)];
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.5f, 35f), (1f, 35f), (1.4f, -30f), (1.7f, 0f), (d, 0f)));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (0.5f, 10f), (1f, 10f), (1.4f, -8f), (1.7f, 0f), (d, 0f)));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", ProceduralClips.Smooth(Stretch(-22f)));
        // The stretch: chest down, front paws far forward, back legs straight under the raised rump.
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth(Stretch(16f)));
        clip.SetTransformCurve(Rig.Body, "localPosition.y", ProceduralClips.Smooth((0f, Rig.BodyHeight), (1.6f, Rig.BodyHeight), (2.1f, Rig.BodyHeight - 0.04f), (2.9f, Rig.BodyHeight - 0.04f), (3.4f, Rig.BodyHeight), (d, Rig.BodyHeight)));
        foreach (var leg in new[] { Rig.FrontLeftLeg, Rig.FrontRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", ProceduralClips.Smooth(Stretch(-70f)));
        foreach (var leg in new[] { Rig.FrontLeftLowerLeg, Rig.FrontRightLowerLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", ProceduralClips.Smooth(Stretch(-10f)));
        foreach (var leg in new[] { Rig.BackLeftLeg, Rig.BackRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", ProceduralClips.Smooth(Stretch(-16f)));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", ProceduralClips.Smooth(Stretch(-10f)));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.y", ProceduralClips.Smooth((0f, 0f), (0.3f, 25f), (0.7f, -25f), (1.1f, 20f), (1.5f, 0f), (3.4f, 0f), (3.6f, 30f), (3.8f, -10f), (d, 0f)));
        ProceduralClips.TailWave(clip, Rig, d / 4f, 5f);
        clip.SetLength(d);
        return clip;
    }

    private static AnimationClip Jump()
    {
        // The body carries the jump itself: the clip only crouches, stretches and lifts a little, so
        // the drawn cat stays on its collider at the top of the arc.
        var clip = ProceduralClips.JumpArc(Rig, height: 0.06f, duration: 0.7f);
        // The tail swings down for the push-off and lifts for the landing, no further than the curve of
        // its joints keeps the tip behind the cat.
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.1f, -20f), (0.6f, 8f), (0.7f, 0f)));
        return clip;
    }

    private static AnimationClip Fall()
    {
        var clip = new AnimationClip("Fall") { WrapMode = WrapMode.Loop };
        const float p = 0.6f;
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 10f));
        foreach (var leg in new[] { Rig.FrontLeftLeg, Rig.FrontRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", ProceduralClips.Sine(p, -35f, 8f));
        foreach (var leg in new[] { Rig.BackLeftLeg, Rig.BackRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.x", ProceduralClips.Sine(p, 35f, 8f, 0.5f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", ProceduralClips.Sine(p, -45f, 10f));
        clip.SetLength(p);
        return clip;
    }

    private static AnimationClip Swim()
    {
        var clip = new AnimationClip("Swim") { WrapMode = WrapMode.Loop };
        const float p = 0.6f;
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", AnimationCurve.Constant(0f, p, -12f));
        clip.SetTransformCurve(Rig.Body, "localPosition.y", ProceduralClips.Sine(p, Rig.BodyHeight, 0.02f));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", AnimationCurve.Constant(0f, p, -15f));
        clip.SetTransformCurve(Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -30f, 45f));
        clip.SetTransformCurve(Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -30f, 45f, 0.5f));
        clip.SetTransformCurve(Rig.BackLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(p, 30f, 35f, 0.5f));
        clip.SetTransformCurve(Rig.BackRightLeg, "localEulerAngles.x", ProceduralClips.Sine(p, 30f, 35f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.y", ProceduralClips.Sine(p * 2f, 0f, 20f));
        clip.SetLength(p);
        return clip;
    }

    private static AnimationClip Crouch()
    {
        var clip = new AnimationClip("PrepareClimb") { WrapMode = WrapMode.Once };
        clip.SetTransformCurve(Rig.Body, "localPosition.y", ProceduralClips.Smooth((0f, Rig.BodyHeight), (0.2f, Rig.BodyHeight - 0.08f), (0.3f, Rig.BodyHeight)));
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.2f, 10f), (0.3f, -30f)));
        clip.SetLength(0.3f);
        return clip;
    }

    /// <summary>Bends of the tail joints about X while climbing (each relative to the joint before): the tail hangs down the cat's back and curls away from the wall.</summary>
    public static readonly float[] ClimbTailPitch = [-82f, 18f, 18f, 18f, 20f, 20f, 20f];

    private static AnimationClip Climb()
    {
        // The skin itself tilts against the wall (its up points away from the wall, its front up the
        // wall); the legs reach up in turns, the head tips back so its top points up and the face to the
        // wall, and the tail hangs off the cat's back, clear of the shelf.
        var clip = new AnimationClip("Climb") { WrapMode = WrapMode.Loop };
        const float p = 0.7f;
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 0f));
        clip.SetTransformCurve(Rig.Body, "localPosition.y", ProceduralClips.Sine(p * 0.5f, Rig.BodyHeight - 0.03f, 0.01f).Repeat(2, p * 0.5f));
        clip.SetTransformCurve(Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -45f, 30f));
        clip.SetTransformCurve(Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -45f, 30f, 0.5f));
        clip.SetTransformCurve(Rig.BackLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(p, 5f, 25f, 0.5f));
        clip.SetTransformCurve(Rig.BackRightLeg, "localEulerAngles.x", ProceduralClips.Sine(p, 5f, 25f));
        clip.SetTransformCurve(Rig.FrontLeftLowerLeg, "localEulerAngles.x", ProceduralClips.Periodic(p, u => 15f + 35f * ProceduralClips.SwingLift(u)));
        clip.SetTransformCurve(Rig.FrontRightLowerLeg, "localEulerAngles.x", ProceduralClips.Periodic(p, u => 15f + 35f * ProceduralClips.SwingLift(u + 0.5f)));
        clip.SetTransformCurve(Rig.BackLeftLowerLeg, "localEulerAngles.x", ProceduralClips.Periodic(p, u => 20f + 30f * ProceduralClips.SwingLift(u + 0.5f)));
        clip.SetTransformCurve(Rig.BackRightLowerLeg, "localEulerAngles.x", ProceduralClips.Periodic(p, u => 20f + 30f * ProceduralClips.SwingLift(u)));
        // The legs spread out to the sides to grip, so they show beside the body seen from behind.
        foreach (var (leg, side, spread) in new[] { (Rig.FrontLeftLeg, -1f, 40f), (Rig.FrontRightLeg, 1f, 40f), (Rig.BackLeftLeg, -1f, 35f), (Rig.BackRightLeg, 1f, 35f) })
            clip.SetTransformCurve(leg, "localEulerAngles.z", AnimationCurve.Constant(0f, p, spread * side));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 60f));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.y", AnimationCurve.Constant(0f, p, 0f));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.z", AnimationCurve.Constant(0f, p, 0f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 0f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.y", ProceduralClips.Sine(p * 2f, 0f, 8f));
        for (var i = 0; i < Rig.TailSegments.Count; i++)
            clip.SetTransformCurve(Rig.TailSegments[i], "localEulerAngles.x", AnimationCurve.Constant(0f, p, ClimbTailPitch[i]));
        clip.SetLength(p);
        return clip;
    }

    private static AnimationClip Punched()
    {
        var clip = new AnimationClip("Punched") { WrapMode = WrapMode.Once };
        const float d = 0.35f;
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (0.08f, 35f), (0.2f, 25f), (d, 0f)));
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.08f, -20f), (d, 0f)));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.1f, -30f), (d, 0f)));
        foreach (var leg in Legs)
            clip.SetTransformCurve(leg, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (0.1f, 40f), (d, 0f)));
        foreach (var leg in LowerLegs)
            clip.SetTransformCurve(leg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.1f, 50f), (d, 0f)));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.1f, -60f), (d, 0f)));
        clip.SetLength(d);
        return clip;
    }

    private static AnimationClip BothPaws()
    {
        var left = ProceduralClips.Swipe(Rig.FrontLeftLeg, 0.5f, reachDegrees: 90f);
        var clip = new AnimationClip("AttackBoth") { WrapMode = WrapMode.Once };
        foreach (var curve in left.Curves)
        {
            clip.SetTransformCurve(Rig.FrontLeftLeg, curve.PropertyName, curve.Curve);
            clip.SetTransformCurve(Rig.FrontRightLeg, curve.PropertyName, curve.Curve);
        }
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.1f, -25f), (0.2f, 10f), (0.5f, 0f)));
        foreach (var e in left.Events) clip.AddEvent(new AnimationEvent(e.Time, e.FunctionName));
        clip.SetLength(0.5f);
        return clip;
    }
}
