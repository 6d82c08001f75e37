using GameLogic.Character;
using Pounce.Engine;

namespace Pounce.Game.Characters;

/// <summary>The cat skin's procedural clips and the animator controller that plays them from the driver's parameters.</summary>
public static class CatAnimations
{
    public static readonly QuadrupedRig Rig = new() { BodyHeight = CatSkins.BodyHeight };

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
        var idle = ProceduralClips.IdleBreath(Rig);
        var walk = ProceduralClips.WalkCycle(Rig, period: 0.7f, legSwingDegrees: 28f);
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
        var jump = layer.AddState("Jump", ProceduralClips.JumpArc(Rig, height: 0.35f, duration: 0.7f));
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
        climb.AddTransition(locomotion).WhenNot("Climb").WithDuration(0.2f);

        var toPunched = layer.AddAnyStateTransition(punched).When("Punched").WithDuration(0.05f);
        toPunched.CanTransitionToSelf = false;
        punched.AddTransition(locomotion).WhenNot("Punched").WithDuration(0.2f);

        AddAttack(ground, locomotion, AttackSide.Left, ProceduralClips.Swipe(Rig.FrontLeftLeg, 0.45f, name: "AttackLeft"));
        AddAttack(ground, locomotion, AttackSide.Right, ProceduralClips.Swipe(Rig.FrontRightLeg, 0.45f, name: "AttackRight"));
        AddAttack(ground, locomotion, AttackSide.Both, BothPaws());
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
        var clip = ProceduralClips.WalkCycle(Rig, period: 0.42f, legSwingDegrees: 45f, bob: 0.07f, name: "Run");
        // A bounding gait: the body pitches with the stride.
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Sine(0.42f, 0f, 6f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", ProceduralClips.Sine(0.42f, -20f, 8f));
        return clip;
    }

    private static AnimationClip Fidget()
    {
        // Sitting back, a head tilt and a flick of the tail: what a bored cat does.
        const float d = 3f;
        var clip = new AnimationClip("Fidget") { WrapMode = WrapMode.Loop };
        clip.SetTransformCurve(Rig.Body, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.4f, -22f), (2.6f, -22f), (d, 0f)));
        clip.SetTransformCurve(Rig.Body, "localPosition.y", ProceduralClips.Smooth((0f, Rig.BodyHeight), (0.4f, Rig.BodyHeight - 0.05f), (2.6f, Rig.BodyHeight - 0.05f), (d, Rig.BodyHeight)));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (0.8f, 18f), (1.6f, -12f), (2.4f, 0f), (d, 0f)));
        clip.SetTransformCurve(Rig.Head, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.6f, 20f), (2.6f, 20f), (d, 0f)));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.y", ProceduralClips.Sine(0.75f, 0f, 35f).Repeat(4, 0.75f));
        clip.SetTransformCurve(Rig.BackLeftLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.4f, 40f), (2.6f, 40f), (d, 0f)));
        clip.SetTransformCurve(Rig.BackRightLeg, "localEulerAngles.x", ProceduralClips.Smooth((0f, 0f), (0.4f, 40f), (2.6f, 40f), (d, 0f)));
        clip.SetLength(d);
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

    private static AnimationClip Climb()
    {
        // The skin itself tilts against the wall; the legs reach up in turns.
        var clip = new AnimationClip("Climb") { WrapMode = WrapMode.Loop };
        const float p = 0.7f;
        clip.SetTransformCurve(Rig.FrontLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -40f, 35f));
        clip.SetTransformCurve(Rig.FrontRightLeg, "localEulerAngles.x", ProceduralClips.Sine(p, -40f, 35f, 0.5f));
        clip.SetTransformCurve(Rig.BackLeftLeg, "localEulerAngles.x", ProceduralClips.Sine(p, 10f, 30f, 0.5f));
        clip.SetTransformCurve(Rig.BackRightLeg, "localEulerAngles.x", ProceduralClips.Sine(p, 10f, 30f));
        clip.SetTransformCurve(Rig.Tail, "localEulerAngles.x", AnimationCurve.Constant(0f, p, 35f));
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
        foreach (var leg in new[] { Rig.FrontLeftLeg, Rig.FrontRightLeg, Rig.BackLeftLeg, Rig.BackRightLeg })
            clip.SetTransformCurve(leg, "localEulerAngles.z", ProceduralClips.Smooth((0f, 0f), (0.1f, 40f), (d, 0f)));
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
