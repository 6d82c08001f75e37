namespace Pounce.Engine;

/// <summary>The object paths of a four-legged rig, relative to the animated object. Empty paths are skipped.</summary>
public sealed record QuadrupedRig
{
    public string Body { get; init; } = "Body";
    public string Head { get; init; } = "Body/Head";
    public string Tail { get; init; } = "Body/Tail";
    public string FrontLeftLeg { get; init; } = "Body/FrontLeftLeg";
    public string FrontRightLeg { get; init; } = "Body/FrontRightLeg";
    public string BackLeftLeg { get; init; } = "Body/BackLeftLeg";
    public string BackRightLeg { get; init; } = "Body/BackRightLeg";

    /// <summary>The knee (front: wrist) joints under each leg; empty when the legs are single segments.</summary>
    public string FrontLeftLowerLeg { get; init; } = "";
    public string FrontRightLowerLeg { get; init; } = "";
    public string BackLeftLowerLeg { get; init; } = "";
    public string BackRightLowerLeg { get; init; } = "";

    /// <summary>
    /// Which way the back legs' lower joints fold relative to the front ones: -1 for an animal whose
    /// hocks bend the other way from its wrists (the paw comes forward as the hock rises), +1 alike.
    /// </summary>
    public float BackLegFold { get; init; } = -1f;

    /// <summary>The joints of the tail below <see cref="Tail"/>, base first; a wave runs down them in the cycles.</summary>
    public IReadOnlyList<string> TailSegments { get; init; } = [];

    /// <summary>Rest rotation about X of each tail joint, in degrees, the same length as <see cref="TailSegments"/> (missing entries are 0).</summary>
    public IReadOnlyList<float> TailSegmentPitch { get; init; } = [];

    /// <summary>Resting local height of the body above the animated object.</summary>
    public float BodyHeight { get; init; } = 0.5f;
}

/// <summary>
/// Builds clips in code: smooth periodic curves and the stock cycles of a four-legged character and of
/// props (walk, idle breath, jump arc, swipe), so content needs no external animation files.
/// </summary>
public static class ProceduralClips
{
    /// <summary>A looping sine curve: centre + amplitude · sin(2π(t / period + phase)), with exact tangents.</summary>
    public static AnimationCurve Sine(float period, float center, float amplitude, float phase = 0f, int keysPerCycle = 8)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), period, "A period is a positive number of seconds.");
        keysPerCycle = Math.Max(4, keysPerCycle);
        var curve = new AnimationCurve();
        var w = MathF.PI * 2f / period;
        for (var k = 0; k <= keysPerCycle; k++)
        {
            var t = period * k / keysPerCycle;
            var angle = w * t + phase * MathF.PI * 2f;
            var slope = amplitude * w * MathF.Cos(angle);
            curve.AddKey(new Keyframe(t, center + amplitude * MathF.Sin(angle), slope, slope));
        }
        return curve;
    }

    /// <summary>A curve through the given (time, value) points with smooth tangents.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var curve = new AnimationCurve();
        foreach (var (t, v) in points) curve.AddKey(t, v);
        for (var i = 1; i < curve.Length - 1; i++) curve.SmoothTangents(i);
        return curve;
    }

    /// <summary>A walk cycle: legs swing in diagonal pairs, the body bobs twice per cycle, head nods, tail sways.</summary>
    public static AnimationClip WalkCycle(QuadrupedRig rig, float period = 0.8f, float legSwingDegrees = 30f, float bob = 0.04f, string name = "Walk", float kneeLiftDegrees = 40f)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        Leg(clip, rig.FrontLeftLeg, rig.FrontLeftLowerLeg, period, legSwingDegrees, kneeLiftDegrees, 0f);
        Leg(clip, rig.BackRightLeg, rig.BackRightLowerLeg, period, legSwingDegrees, kneeLiftDegrees * rig.BackLegFold, 0f);
        Leg(clip, rig.FrontRightLeg, rig.FrontRightLowerLeg, period, legSwingDegrees, kneeLiftDegrees, 0.5f);
        Leg(clip, rig.BackLeftLeg, rig.BackLeftLowerLeg, period, legSwingDegrees, kneeLiftDegrees * rig.BackLegFold, 0.5f);
        if (rig.Body.Length > 0)
        {
            // The body vaults over each planted leg: highest while the legs pass under it, lowest (by
            // <paramref name="bob"/>) at the ends of the stride, where a straight leg reaches less far down.
            clip.SetTransformCurve(rig.Body, "localPosition.y", Sine(period * 0.5f, rig.BodyHeight - bob * 0.5f, bob * 0.5f, 0.25f).Repeat(2, period * 0.5f));
            clip.SetTransformCurve(rig.Body, "localEulerAngles.z", Sine(period, 0f, 2f));
        }
        if (rig.Head.Length > 0) clip.SetTransformCurve(rig.Head, "localEulerAngles.x", Sine(period * 0.5f, 0f, 4f).Repeat(2, period * 0.5f));
        if (rig.Tail.Length > 0) clip.SetTransformCurve(rig.Tail, "localEulerAngles.y", Sine(period, 0f, 15f, 0.25f));
        TailWave(clip, rig, period, 6f, 0.25f);
        clip.SetLength(period);
        return clip;
    }

    /// <summary>
    /// A sideways wave running down the tail joints: each joint sways about its own up axis a little
    /// later than the one before it, so the tip follows the base.
    /// </summary>
    public static void TailWave(AnimationClip clip, QuadrupedRig rig, float period, float degreesPerJoint, float phase = 0f)
    {
        for (var i = 0; i < rig.TailSegments.Count; i++)
        {
            var path = rig.TailSegments[i];
            if (path.Length == 0) continue;
            clip.SetTransformCurve(path, "localEulerAngles.y", Sine(period, 0f, degreesPerJoint, phase - 0.08f * (i + 1)));
        }
    }

    /// <summary>The rest rotation about X of tail joint <paramref name="index"/>.</summary>
    public static float TailPitch(this QuadrupedRig rig, int index) => index < rig.TailSegmentPitch.Count ? rig.TailSegmentPitch[index] : 0f;

    /// <summary>
    /// A looping curve sampled from <paramref name="f"/> over one period (f takes the fraction of the
    /// period, 0..1), with tangents from the samples, so any periodic shape can become a curve.
    /// </summary>
    public static AnimationCurve Periodic(float period, Func<float, float> f, int keys = 16)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), period, "A period is a positive number of seconds.");
        keys = Math.Max(4, keys);
        var curve = new AnimationCurve();
        var step = 1f / keys;
        for (var k = 0; k <= keys; k++)
        {
            var u = k * step;
            var slope = (f(Wrap01(u + step * 0.5f)) - f(Wrap01(u - step * 0.5f))) / (step * period);
            curve.AddKey(new Keyframe(u * period, f(Wrap01(u)), slope, slope));
        }
        return curve;
    }

    private static float Wrap01(float u) => u - MathF.Floor(u);

    /// <summary>
    /// How far a joint folds over a step cycle: zero while the paw is on the ground, rising and falling
    /// smoothly while it swings forward (the leg's swing angle falls during fractions 0.25..0.75 of a
    /// <see cref="Sine"/> cycle with the same phase).
    /// </summary>
    public static float SwingLift(float u)
    {
        var w = Wrap01(u) - 0.25f;
        if (w <= 0f || w >= 0.5f) return 0f;
        var s = MathF.Sin(w / 0.5f * MathF.PI);
        return s * s;
    }

    /// <summary>An idle: slow breathing of the body's scale, a slow tail sway and a slight head turn.</summary>
    public static AnimationClip IdleBreath(QuadrupedRig rig, float period = 2.4f, float breath = 0.03f, string name = "Idle")
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        if (rig.Body.Length > 0)
        {
            clip.SetTransformCurve(rig.Body, "localScale.y", Sine(period, 1f + breath * 0.5f, breath * 0.5f));
            clip.SetTransformCurve(rig.Body, "localPosition.y", Sine(period, rig.BodyHeight, breath * 0.25f));
        }
        if (rig.Tail.Length > 0) clip.SetTransformCurve(rig.Tail, "localEulerAngles.y", Sine(period, 0f, 25f));
        if (rig.Head.Length > 0) clip.SetTransformCurve(rig.Head, "localEulerAngles.y", Sine(period * 2f, 0f, 10f).Repeat(1, period * 2f));
        // Legs rest straight so a cross-fade from the walk settles them.
        foreach (var leg in new[] { rig.FrontLeftLeg, rig.FrontRightLeg, rig.BackLeftLeg, rig.BackRightLeg })
            if (leg.Length > 0) clip.SetTransformCurve(leg, "localEulerAngles.x", AnimationCurve.Constant(0f, period, 0f));
        foreach (var leg in new[] { rig.FrontLeftLowerLeg, rig.FrontRightLowerLeg, rig.BackLeftLowerLeg, rig.BackRightLowerLeg })
            if (leg.Length > 0) clip.SetTransformCurve(leg, "localEulerAngles.x", AnimationCurve.Constant(0f, period, 0f));
        TailWave(clip, rig, period, 4f);
        clip.SetLength(period);
        return clip;
    }

    /// <summary>
    /// A jump: crouch, a parabolic arc of the body with tucked legs, and landing. Raises "OnEndJump" at
    /// the landing.
    /// </summary>
    public static AnimationClip JumpArc(QuadrupedRig rig, float height = 0.8f, float duration = 0.9f, string name = "Jump", string? endEvent = "OnEndJump")
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        var crouch = duration * 0.15f;
        var land = duration * 0.85f;
        if (rig.Body.Length > 0)
        {
            var y = new AnimationCurve();
            y.AddKey(new Keyframe(0f, rig.BodyHeight));
            y.AddKey(new Keyframe(crouch, rig.BodyHeight - 0.1f));
            const int steps = 8;
            for (var s = 1; s <= steps; s++)
            {
                var u = (float)s / steps;
                var t = crouch + (land - crouch) * u;
                var arc = 4f * height * u * (1f - u);
                var slope = 4f * height * (1f - 2f * u) / (land - crouch);
                y.AddKey(new Keyframe(t, rig.BodyHeight - 0.1f * (1f - u) + arc, slope, slope));
            }
            y.AddKey(new Keyframe(duration, rig.BodyHeight));
            clip.SetTransformCurve(rig.Body, "localPosition.y", y);
            clip.SetTransformCurve(rig.Body, "localEulerAngles.x", Smooth((0f, 0f), (crouch, 8f), (crouch + (land - crouch) * 0.3f, -15f), (land, 10f), (duration, 0f)));
        }
        var tuck = Smooth((0f, 0f), (crouch, 20f), ((crouch + land) * 0.5f, 45f), (land, 10f), (duration, 0f));
        var tuckBack = Smooth((0f, 0f), (crouch, -20f), ((crouch + land) * 0.5f, -45f), (land, -10f), (duration, 0f));
        if (rig.FrontLeftLeg.Length > 0) clip.SetTransformCurve(rig.FrontLeftLeg, "localEulerAngles.x", tuck);
        if (rig.FrontRightLeg.Length > 0) clip.SetTransformCurve(rig.FrontRightLeg, "localEulerAngles.x", tuck);
        if (rig.BackLeftLeg.Length > 0) clip.SetTransformCurve(rig.BackLeftLeg, "localEulerAngles.x", tuckBack);
        if (rig.BackRightLeg.Length > 0) clip.SetTransformCurve(rig.BackRightLeg, "localEulerAngles.x", tuckBack);
        // The lower legs fold under the body in the air.
        var fold = Smooth((0f, 0f), (crouch, 10f), ((crouch + land) * 0.5f, 70f), (land, 10f), (duration, 0f));
        foreach (var leg in new[] { rig.FrontLeftLowerLeg, rig.FrontRightLowerLeg, rig.BackLeftLowerLeg, rig.BackRightLowerLeg })
            if (leg.Length > 0) clip.SetTransformCurve(leg, "localEulerAngles.x", fold);
        if (rig.Tail.Length > 0) clip.SetTransformCurve(rig.Tail, "localEulerAngles.x", Smooth((0f, 0f), (crouch, -20f), (land, 30f), (duration, 0f)));
        clip.SetLength(duration);
        if (endEvent is not null) clip.AddEvent(new AnimationEvent(land, endEvent));
        return clip;
    }

    /// <summary>A paw swipe of one front leg: wind up, strike, recover. Raises "OnAttack" at the strike.</summary>
    public static AnimationClip Swipe(string legPath, float duration = 0.5f, float reachDegrees = 80f, string name = "Swipe", string? hitEvent = "OnAttack")
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        var strike = duration * 0.4f;
        clip.SetTransformCurve(legPath, "localEulerAngles.x", Smooth((0f, 0f), (duration * 0.2f, reachDegrees * 0.3f), (strike, -reachDegrees), (duration * 0.7f, -reachDegrees * 0.6f), (duration, 0f)));
        clip.SetTransformCurve(legPath, "localEulerAngles.z", Smooth((0f, 0f), (strike, 15f), (duration, 0f)));
        clip.SetLength(duration);
        if (hitEvent is not null) clip.AddEvent(new AnimationEvent(strike, hitEvent));
        return clip;
    }

    /// <summary>A prop spinning about one local axis once per period (washing-machine drum, fan, vacuum brush).</summary>
    public static AnimationClip Spin(string path, float period, char axis = 'y', string name = "Spin")
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        var channel = "localEulerAngles." + axis;
        clip.SetTransformCurve(path, channel, AnimationCurve.Linear(0f, 0f, period, 360f));
        clip.SetLength(period);
        return clip;
    }

    /// <summary>A bounce: up and back down in a smooth arc, looping.</summary>
    public static AnimationClip Bounce(string path, float baseHeight, float height, float period, string name = "Bounce")
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        var y = new AnimationCurve();
        const int steps = 8;
        for (var s = 0; s <= steps; s++)
        {
            var u = (float)s / steps;
            var slope = 4f * height * (1f - 2f * u) / period;
            y.AddKey(new Keyframe(u * period, baseHeight + 4f * height * u * (1f - u), slope, slope));
        }
        clip.SetTransformCurve(path, "localPosition.y", y);
        // Squash at the contact, stretch in the air.
        clip.SetTransformCurve(path, "localScale.y", Smooth((0f, 0.8f), (period * 0.15f, 1.1f), (period * 0.5f, 1f), (period * 0.85f, 1.1f), (period, 0.8f)));
        clip.SetLength(period);
        return clip;
    }

    /// <summary>
    /// A two-jointed leg's step: the leg swings about the hip or shoulder, and in the half of the cycle
    /// that carries the paw against the stride (forward when walking ahead, back when a negative swing
    /// walks backwards) the lower joint folds by <paramref name="lift"/> while the upper one reaches half
    /// that the other way, so the paw rises off the floor without being dragged back.
    /// </summary>
    public static void FoldingLeg(AnimationClip clip, string upper, string lower, float period, float swing, float lift, float phase, float center = 0f)
    {
        clip.SetTransformCurve(upper, "localEulerAngles.x", Periodic(period, u => center + swing * MathF.Sin(MathF.PI * 2f * (u + phase)) - 0.5f * lift * SwingLift(u + phase), 24));
        clip.SetTransformCurve(lower, "localEulerAngles.x", Periodic(period, u => lift * SwingLift(u + phase), 24));
    }

    private static void Leg(AnimationClip clip, string path, string lower, float period, float swing, float lift, float phase)
    {
        if (path.Length == 0) return;
        if (lower.Length == 0 || lift == 0f)
        {
            clip.SetTransformCurve(path, "localEulerAngles.x", Sine(period, 0f, swing, phase));
            return;
        }
        FoldingLeg(clip, path, lower, period, swing, lift, phase);
    }

    /// <summary>The curve repeated <paramref name="count"/> times back to back, each copy <paramref name="period"/> long.</summary>
    public static AnimationCurve Repeat(this AnimationCurve curve, int count, float period)
    {
        var result = new AnimationCurve();
        for (var c = 0; c < count; c++)
            for (var i = 0; i < curve.Length; i++)
            {
                var k = curve[i];
                k.Time += c * period;
                result.AddKey(k);
            }
        return result;
    }
}
