/*
 * Checks the parts around the animator: the by-name clip player, clips that drive UI properties,
 * Bezier splines, colour gradients, procedurally built clips, and copying of the components that
 * hold them. Scene tests build objects in a LoadScene callback, step a host by fixed frames and
 * compare positions with values worked out from clip length and frame time; the curve, spline and
 * gradient tests evaluate at chosen points instead. The largest test runs animators, a timeline
 * and a clip player together and requires that stepping them allocates no memory once they are
 * warmed up.
 */
using Pounce.Testing;
using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public class CurvesSplinesAndLegacyTests
{
    [Fact]
    public void LegacyPlayerPlaysByNameStopsOthersAndEndsAfterItsLength()
    {
        using var host = Host(0.125f);
        // The full name is needed because the enclosing namespace also ends in Animation, and the
        // short name would refer to that namespace.
        Pounce.Engine.Animation player = null!;
        EventRecorder recorder = null!;
        var pulse = RampX("pulse", 1f, 0.5f);
        // The event sits exactly on the clip's end, so the player must still raise it on the frame
        // in which it stops, and only once.
        pulse.AddEvent(new AnimationEvent(0.5f, "OnStep"));
        host.LoadScene(b =>
        {
            var go = b.Create("Button");
            recorder = go.AddComponent<EventRecorder>();
            player = go.AddComponent<Pounce.Engine.Animation>();
            player.PlayAutomatically = false;
            player.AddClip(pulse, "ButtonOnClick");
            player.Clip = HoldX("idle", 5f, 1f);
        });
        host.Step();
        Assert.False(player.IsPlaying);
        Assert.True(player.Play("ButtonOnClick"));
        Assert.Equal(0.5f, player.Length);
        Assert.True(player.IsPlayingClip("ButtonOnClick"));
        // Two frames give 0.25 s of a 0.5 s ramp, so x is halfway. Two more reach the end, where
        // playing stops but the final pose stays in place.
        host.Step(2);
        Assert.Equal(0.5f, player.Transform.LocalPosition.X, 4);
        host.Step(2);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Transform.LocalPosition.X, 4);
        Assert.Single(recorder.Calls);
        Assert.False(player.Play("Missing"));
        // Without a name the default Clip is played. The failed call for a missing name before it
        // returns false.
        Assert.True(player.Play());
        Assert.True(player.IsPlayingClip("idle"));
        host.Step();
        Assert.Equal(5f, player.Transform.LocalPosition.X, 4);
        player.Stop();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void LegacyPlayerStartsItsDefaultClipWhenAskedTo()
    {
        using var host = Host();
        Pounce.Engine.Animation player = null!;
        host.LoadScene(b =>
        {
            player = b.Create("Label").AddComponent<Pounce.Engine.Animation>();
            player.Clip = HoldX("show", 2f);
        });
        // Checked before any step: the player already counts as playing once the scene has loaded,
        // since PlayAutomatically was left at its default.
        Assert.True(player.IsPlaying);
        host.Step();
        Assert.Equal(2f, player.Transform.LocalPosition.X);
    }

    [Fact]
    public void ClipsAnimateUiPropertiesByPathAndPopupsPlayWhilePaused()
    {
        var show = new AnimationClip("Show");
        // An empty path addresses the animator's own object; the component type and property name
        // choose what is driven there.
        show.SetCurve("", typeof(CanvasGroup), "Alpha", AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
        show.SetCurve("", typeof(RectTransform), "AnchoredPosition.y", AnimationCurve.Linear(0f, -100f, 0.5f, 0f));
        var controller = new AnimatorController("Popup");
        controller.BaseLayer.AddState("Show", show);
        using var host = Host(0.125f);
        CanvasGroup group = null!;
        RectTransform rect = null!;
        Animator animator = null!;
        host.LoadScene(b =>
        {
            var go = b.Create("Popup");
            rect = go.AddComponent<RectTransform>();
            group = go.AddComponent<CanvasGroup>();
            animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });
        host.Runtime.Time.TimeScale = 0f;
        // Scaled time is stopped, yet 0.25 s of unscaled time brings the 0.5 s curves halfway:
        // alpha 0.5 and y at -50.
        host.Step(2);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(-50f, rect.AnchoredPosition.Y, 3);
        // This runs on to 0.75 s, beyond the clip's end, so the asserts also show that the last
        // values are held and the clip does not start again.
        host.Step(4);
        Assert.Equal(1f, group.Alpha, 4);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Seven control points form two cubic segments that share the fourth point. Even spacing makes
    /// x equal to 6t along the whole chain, and the offset shows whether results are in world
    /// space.
    /// </summary>
    private static BezierSpline Spline(Vector3 offset)
    {
        var go = new GameObject("Spline");
        go.Transform.Position = offset;
        var spline = go.AddComponent<BezierSpline>();
        spline.SetControlPoints([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0), new(6, 0, 0)]);
        return spline;
    }

    /// <summary>
    /// The rows cover both segments, the joint at 0.5 and values outside 0 to 1, which clamp to the
    /// ends instead of extending the line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0.75f, 4.5f)]
    [InlineData(1f, 6f)]
    [InlineData(1.5f, 6f)]
    [InlineData(-1f, 0f)]
    public void SplinePointCoversTheWholeChainAndClamps(float t, float expectedX)
    {
        using var host = Host();
        host.LoadScene(_ => { });
        var spline = Spline(new Vector3(0, 2, 0));
        var p = spline.GetPoint(t);
        Assert.Equal(expectedX, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
    }

    [Fact]
    public void SplineVelocityIsTheSegmentDerivativeInWorldSpace()
    {
        using var host = Host();
        host.LoadScene(_ => { });
        var spline = Spline(new Vector3(10, 0, 0));
        // Turning the object makes local and world directions differ, so a velocity left in local
        // space would fail the angle check.
        spline.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        // Evenly spaced points on a line: the derivative is 3 units per segment parameter along the line.
        var v = spline.GetVelocity(0.3f);
        Assert.Equal(3f, v.Magnitude, 3);
        Assert.True(Vector3.Angle(v, spline.Transform.TransformDirection(Vector3.Right)) < 0.1f);
        Assert.Equal(2, spline.CurveCount);
        // Two points cannot form a cubic segment, which takes four, so the call must throw.
        Assert.Throws<ArgumentException>(() => spline.SetControlPoints([Vector3.Zero, Vector3.One]));
    }

    [Fact]
    public void CubicBezierMatchesItsEndPointsAndMidpoint()
    {
        // At t = 0.5 the four points weigh 1/8, 3/8, 3/8 and 1/8. That gives x = 3/8 + 1/8 = 0.5
        // and y = 3/8 + 3/8 = 0.75.
        var p = BezierSpline.Point(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), 0.5f);
        Assert.Equal(0.5f, p.X, 5);
        Assert.Equal(0.75f, p.Y, 5);
        Assert.Equal(new Vector3(1, 0, 0), BezierSpline.Point(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), 1f));
    }

    [Theory]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.75f)]
    [InlineData(GradientMode.Fixed, 0.25f, 1f, 0.5f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 1f)]
    [InlineData(GradientMode.Blend, -1f, 0f, 0.5f)]
    public void GradientEvaluatesColourAndAlphaKeys(GradientMode mode, float t, float expectedRed, float expectedAlpha)
    {
        var gradient = new Gradient { Mode = mode };
        // Colour and alpha have separate key lists. Blend at 0.25 is halfway between the keys at 0
        // and 0.5, giving red 0.5 and alpha 0.75; times outside the keys take the nearest end key.
        gradient.SetKeys([new(Color.White, 0.5f), new(new Color(0f, 0f, 0f), 0f), new(Color.Black, 1f)], [new(0.5f, 0f), new(1f, 0.5f)]);
        // Keys sort by time: black at 0, white at 0.5, black at 1.
        var c = gradient.Evaluate(t);
        // Fixed mode holds the key at or before t without mixing, so at 0.25 it yields the black
        // key at 0 and that time's alpha of 0.5.
        Assert.Equal(mode == GradientMode.Fixed && t == 0.25f ? 0f : expectedRed, c.R, 4);
        Assert.Equal(expectedAlpha, c.A, 4);
    }

    [Fact]
    public void ProceduralCyclesLoopSmoothlyAndCarryTheirEvents()
    {
        var rig = new QuadrupedRig();
        var walk = ProceduralClips.WalkCycle(rig, 0.8f);
        Assert.True(walk.IsLooping);
        Assert.Equal(0.8f, walk.Length);
        // Each curve must have the same value at the start and at the length of 0.8 s; otherwise
        // the pose would jump whenever the loop wraps.
        foreach (var curve in walk.Curves)
            Assert.Equal(curve.Curve.Evaluate(0f), curve.Curve.Evaluate(0.8f), 3);
        var jump = ProceduralClips.JumpArc(rig, 1f, 1f);
        Assert.True(jump.HasEvent("OnEndJump"));
        var bodyY = jump.Curves.Single(c => c.Path == rig.Body && c.PropertyName == "localPosition.y").Curve;
        // The body must rise clearly above its rest height by mid-jump and be back at it when the
        // clip ends, so that the next clip can take over without a step.
        Assert.True(bodyY.Evaluate(0.5f) > rig.BodyHeight + 0.8f);
        Assert.Equal(rig.BodyHeight, bodyY.Evaluate(1f), 4);
        Assert.True(ProceduralClips.Swipe(rig.FrontRightLeg).HasEvent("OnAttack"));
        // The curve swings by 0.5 around 1 with a period of 2 s: a quarter period in it is at 1.5,
        // three quarters in at 0.5.
        var sine = ProceduralClips.Sine(2f, 1f, 0.5f);
        Assert.Equal(1.5f, sine.Evaluate(0.5f), 2);
        Assert.Equal(0.5f, sine.Evaluate(1.5f), 2);
    }

    private sealed class NoOp : PlayableBehaviour
    {
        public int Frames;

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData) => Frames++;
    }

    private sealed class NoOpAsset() : PlayableAsset("No-op")
    {
        public override Playable CreatePlayable(PlayableGraph graph, GameObject owner) => Playable.Create(graph, new NoOp());
    }

    /// <summary>
    /// Placed on the director's own object, where the timeline's signals are delivered. It only
    /// counts, so receiving a signal allocates nothing.
    /// </summary>
    private sealed class SignalCounter : Behaviour, INotificationReceiver
    {
        public int Count;

        public void OnNotify(Playable origin, INotification notification, object? context) => Count++;
    }

    [Fact]
    public void SteadyStateEvaluationAllocatesNothing()
    {
        var rig = new QuadrupedRig();
        var controller = new AnimatorController();
        controller.AddFloat("Speed");
        controller.AddTrigger("Jump");
        var idle = controller.BaseLayer.AddState("Idle", ProceduralClips.IdleBreath(rig));
        var walk = controller.BaseLayer.AddState("Walk", ProceduralClips.WalkCycle(rig));
        idle.AddTransition(walk).WhenGreater("Speed", 0.5f).WithDuration(0.2f);
        walk.AddTransition(idle).WhenLess("Speed", 0.5f).WithDuration(0.2f);
        var clip = ProceduralClips.WalkCycle(rig);
        clip.AddEvent(new AnimationEvent(0.1f, "OnStep"));
        // A second layer keeps raising step events whatever the base layer does, so event delivery
        // is part of the measured work.
        controller.AddLayer("Events").AddState("Steps", clip);
        using var host = Host(1f / 60f);
        Animator animator = null!;
        host.LoadScene(b =>
        {
            var cat = b.Create("Cat");
            var body = b.Create("Body", cat.Transform);
            foreach (var name in new[] { "Head", "Tail", "FrontLeftLeg", "FrontRightLeg", "BackLeftLeg", "BackRightLeg" }) b.Create(name, body.Transform);
            cat.AddComponent<EventRecorder>();
            animator = cat.AddComponent<Animator>();
            animator.Controller = controller;
            var camera = b.Create("Camera").AddComponent<Animator>();
            var director = b.Create("Director").AddComponent<TimelineDirector>();
            director.ExtrapolationMode = DirectorWrapMode.Loop;
            // The fixed 1.5 s length outlasts the clips, so each loop also passes through a
            // stretch where no clip is active.
            var timeline = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 1.5 };
            var track = timeline.AddTrack(new AnimationTrack());
            track.CreateClip(RampX("dolly", 3f, 1f), 0.25);
            timeline.AddTrack(new PlayableTrack()).CreateClip(new NoOpAsset(), 0, 1);
            timeline.MarkerTrack.AddSignal(0.5, new SignalAsset("Tick"));
            director.GameObject.AddComponent<SignalCounter>();
            director.PlayableAsset = timeline;
            director.SetGenericBinding(track, camera);
            var ball = b.Create("Ball").AddComponent<Pounce.Engine.Animation>();
            var bounce = ProceduralClips.Bounce("", 0f, 1f, 0.5f);
            bounce.AddEvent(new AnimationEvent(0.25f, "OnStep"));
            ball.Clip = bounce;
            // Room is reserved in advance, because a growing list would allocate and be counted
            // against the engine.
            ball.GameObject.AddComponent<EventRecorder>().Calls.Capacity = 10_000;
        });
        // Two seconds of warm-up let one-time work such as binding and first-time buffers happen
        // before measuring begins.
        host.Step(120);
        var recorder = animator.GetComponent<EventRecorder>()!;
        recorder.Calls.Capacity = 10_000;
        var allocated = Allocations.FewestOf(() =>
        {
            for (var i = 0; i < 600; i++)
            {
                // Speed flips every 60 frames, crossing the 0.5 threshold each time. The measured
                // stretch thus contains cross-fades in both directions, not just steady playback.
                animator.SetFloat("Speed", (i / 60) % 2 == 0 ? 1f : 0f);
                host.Step();
            }
        });
        // Guards against an empty result: zero allocation would mean nothing if events and signals
        // had not been running. At one tick per 1.5 s loop, 12 s of frames give about eight.
        Assert.True(recorder.Calls.Count > 5);
        Assert.True(EngineObject.FindObjectOfType<SignalCounter>()!.Count >= 6);
        // String building in the recorder is the only allowed cost: "OnStep" is a literal, so nothing at all.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void CopiedSplinesAndClipPlayersKeepTheirContentAndStayIndependent()
    {
        using var host = Host(0.125f);
        BezierSpline spline = null!;
        Pounce.Engine.Animation player = null!;
        host.LoadScene(b =>
        {
            var go = b.Create("Prop");
            spline = go.AddComponent<BezierSpline>();
            spline.SetControlPoints([new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0, 3, 0)]);
            player = go.AddComponent<Pounce.Engine.Animation>();
            player.PlayAutomatically = false;
            player.AddClip(RampX("slide", 1f, 0.5f), "Slide");
        });
        // Copies the whole object, so the spline and the clip player are both duplicated in one
        // go.
        var copy = EngineObject.Instantiate(spline.GameObject);
        var copiedSpline = copy.GetComponent<BezierSpline>()!;
        var copiedPlayer = copy.GetComponent<Pounce.Engine.Animation>()!;
        // Moves only the copy's last point. If the point array were shared, the original's end
        // would move from 3 to 9 as well.
        copiedSpline.SetControlPoint(3, new Vector3(0, 9, 0));
        Assert.Equal(3f, spline.GetPoint(1f).Y, 4);
        Assert.Equal(9f, copiedSpline.GetPoint(1f).Y, 4);
        // The clip added by name must be known to the copy. Two frames then cover half the 0.5 s
        // ramp, while the original, never started, stays at 0.
        Assert.True(copiedPlayer.Play("Slide"));
        host.Step(2);
        Assert.Equal(0.5f, copiedPlayer.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, player.Transform.LocalPosition.X, 4);
        var gradient = Gradient.FromTo(Color.Black, Color.White);
        Assert.Equal(0.5f, gradient.Evaluate(0.5f).R, 4);
    }

    /// <summary>
    /// Holds a curve and a gradient as plain public fields, both reference types, to show how
    /// copying a component treats such settings.
    /// </summary>
    public sealed class CurveSetting : Behaviour
    {
        public AnimationCurve Falloff = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        public Gradient Tint = Gradient.FromTo(Color.Black, Color.White);
    }

    [Fact]
    public void CurvesAndGradientsInComponentSettingsAreCopiedWithTheComponent()
    {
        using var host = Host();
        CurveSetting original = null!;
        host.LoadScene(b => original = b.Create("Setting").AddComponent<CurveSetting>());
        var copy = EngineObject.Instantiate(original);
        Assert.NotSame(original.Falloff, copy.Falloff);
        Assert.Equal(0.5f, copy.Falloff.Evaluate(0.5f), 4);
        // Raises the copy's end key from 0 to 1. The original must still evaluate to 0 there,
        // which proves the keys are separate and not just the outer object.
        copy.Falloff.MoveKey(1, new Keyframe(1f, 1f));
        Assert.Equal(0f, original.Falloff.Evaluate(1f));
        Assert.NotSame(original.Tint, copy.Tint);
        Assert.Equal(0.25f, copy.Tint.Evaluate(0.25f).G, 4);
    }
}
