/*
 * Checks how an Animator plays a single clip: when events fire, which receivers get them, which
 * values are written and what is logged when something is missing. A test builds a clip, wraps it
 * with OneClip, and lets Spawn load a scene with one animated object, adding receivers or child
 * objects in the setup callback. It then steps the host a fixed number of frames, so that frame
 * time times frames gives the clip time reached. Results are read from an EventRecorder, from the
 * objects' properties or from the host's log.
 */
using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public class AnimatorClipTests
{
    /// <summary>
    /// The controller's only state is the one the animator plays from the start, so no parameters
    /// or transitions are needed.
    /// </summary>
    private static AnimatorController OneClip(AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Play", clip);
        return controller;
    }

    /// <summary>
    /// The expected count is the number of times 0.5, 1.5, 2.5 and so on that have been reached.
    /// Eight frames of 0.3125 s end exactly on 2.5 s, and that event counts, giving 3; five frames
    /// end at 1.5625 s and give 2.
    /// </summary>
    [Theory]
    // Clip 1 s looping with an event at 0.5 s; frame times that skip past the event time, or whole loops.
    [InlineData(0.125f, 16, 2)]
    [InlineData(0.3125f, 8, 3)] // 2.5 s
    [InlineData(0.3125f, 4, 1)] // 1.25 s
    [InlineData(0.3125f, 5, 2)] // 1.5625 s
    public void LoopingEventFiresOncePerLoopEvenWhenAFrameSkipsIt(float frameTime, int frames, int expected)
    {
        var clip = HoldX("loop", 0f, 1f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0.5f, "OnStep"));
        using var host = Host(frameTime);
        EventRecorder recorder = null!;
        Spawn(host, OneClip(clip), go => recorder = go.AddComponent<EventRecorder>());
        host.Step(frames);
        Assert.Equal(expected, recorder.Calls.Count);
    }

    [Fact]
    public void FramesLongerThanTheClipFireItsEventOnEveryLoopTheyCross()
    {
        var clip = HoldX("short", 0f, 0.1f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0.05f, "OnStep"));
        // One frame spans just over three loops: the first, up to 0.3125 s, crosses 0.05, 0.15 and
        // 0.25, and the second crosses 0.35, 0.45 and 0.55.
        using var host = Host(0.3125f);
        EventRecorder recorder = null!;
        Spawn(host, OneClip(clip), go => recorder = go.AddComponent<EventRecorder>());
        host.Step(2); // 0.625 s: loops at 0.05, 0.15, ... 0.55 -> 6 crossings
        Assert.Equal(6, recorder.Calls.Count);
    }

    [Fact]
    public void ALoopingClipWithoutLengthFiresItsEventOnceNotEveryFrame()
    {
        var clip = new AnimationClip("pose") { WrapMode = WrapMode.Loop };
        // A single key at time 0 gives a clip of zero length, which has no loops to count. The
        // event at 0 must fire once over ten frames, while the key's value is still applied.
        clip.SetTransformCurve("", "localPosition.x", new AnimationCurve(new Keyframe(0f, 1f)));
        clip.AddEvent(new AnimationEvent(0f, "OnStep"));
        using var host = Host();
        EventRecorder recorder = null!;
        var animator = Spawn(host, OneClip(clip), go => recorder = go.AddComponent<EventRecorder>());
        host.Step(10);
        Assert.Single(recorder.Calls);
        Assert.Equal(1f, animator.Transform.LocalPosition.X);
    }

    [Fact]
    public void EventsAtTheStartAndTheEndFireOnEveryLoop()
    {
        var clip = HoldX("loop", 0f, 1f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0f, "OnStep"));
        clip.AddEvent(AnimationEvent.WithInt(1f, "OnCount", 9));
        using var host = Host(0.25f);
        EventRecorder recorder = null!;
        Spawn(host, OneClip(clip), go => recorder = go.AddComponent<EventRecorder>());
        host.Step(8); // 2 s
        // At 1 s the end event of the finished loop comes before the start event of the next, and
        // the same happens at 2 s. With the OnStep at time 0 that makes five calls.
        Assert.Equal(new[] { "OnStep", "OnCount:9", "OnStep", "OnCount:9", "OnStep" }, recorder.Calls);
    }

    [Fact]
    public void OneShotClipFiresItsEventsOnceAndHoldsItsLastPose()
    {
        var clip = RampX("once", 2f, 1f);
        clip.AddEvent(new AnimationEvent(1f, "OnStep"));
        using var host = Host(0.25f);
        EventRecorder recorder = null!;
        var animator = Spawn(host, OneClip(clip), go => recorder = go.AddComponent<EventRecorder>());
        // Runs 3 s of a 1 s clip: the pose stays at the last key, yet NormalizedTime goes on past
        // 1 and is not clamped.
        host.Step(12);
        Assert.Single(recorder.Calls);
        Assert.Equal(2f, animator.Transform.LocalPosition.X, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
    }

    [Fact]
    public void EventArgumentsReachTheMatchingReceiverMethods()
    {
        var clip = HoldX("args", 0f, 1f, WrapMode.Once);
        GameObject? thing = null;
        clip.AddEvent(AnimationEvent.WithString(0.1f, "OnSay", "meow"));
        clip.AddEvent(AnimationEvent.WithFloat(0.2f, "OnAmount", 1.5f));
        clip.AddEvent(new AnimationEvent(0.3f, "OnPrivate"));
        clip.AddEvent(new AnimationEvent(0.4f, "OnBoom"));
        clip.AddEvent(new AnimationEvent(0.5f, "OnStep"));
        using var host = Host(0.125f);
        EventRecorder recorder = null!, second = null!;
        // Two recorders on one object show that an event reaches every matching component, private
        // methods included.
        Spawn(host, OneClip(clip), go =>
        {
            recorder = go.AddComponent<EventRecorder>();
            second = go.AddComponent<EventRecorder>();
            thing = go;
        });
        // Added only now because the object it carries does not exist until the scene is loaded;
        // this is still before the first step, so the event is due at 0.6 s like the others.
        clip.AddEvent(AnimationEvent.WithObject(0.6f, "OnThing", thing));
        // Eight frames of 0.125 s reach 1 s, past the last event. OnBoom throws in both recorders,
        // hence two errors, and OnStep and OnThing after it still arrive.
        host.Step(8);
        Assert.Equal(new[] { "OnSay:meow", "OnAmount:1.5", "OnPrivate", "OnStep", "OnThing:Animated" }, recorder.Calls);
        Assert.Equal(recorder.Calls, second.Calls);
        // A throwing receiver is logged per call, and the other receivers still run.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void EventWithoutReceiverWarnsOncePerControllerAndName()
    {
        var clip = HoldX("loop", 0f, 0.5f, WrapMode.Loop);
        clip.AddEvent(new AnimationEvent(0.25f, "OnNobody"));
        using var host = Host(0.125f);
        Spawn(host, OneClip(clip));
        // Runs 1.5 s of a 0.5 s loop, so the event comes due three times, at 0.25, 0.75 and 1.25
        // s, but only one warning may be logged.
        host.Step(12);
        Assert.Single(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("OnNobody", StringComparison.Ordinal));
    }

    [Fact]
    public void ControllerListsItsClipsAndTheirEventNames()
    {
        var walk = HoldX("walk", 0f);
        var attack = HoldX("attack", 0f);
        attack.AddEvent(new AnimationEvent(0.2f, "OnAttack"));
        var controller = new AnimatorController();
        controller.BaseLayer.AddState("Walk", walk);
        controller.BaseLayer.AddState("Attack", attack);
        controller.BaseLayer.AddState("Walk Again", walk);
        // The walk clip is used by two states but listed once, and the order follows its first
        // use.
        Assert.Equal(new[] { walk, attack }, controller.AnimationClips);
        Assert.Equal("OnAttack", controller.AnimationClips[1].Events[0].FunctionName);
        Assert.Contains(controller.AnimationClips, c => c.HasEvent("OnAttack"));
        Assert.DoesNotContain(controller.AnimationClips, c => c.HasEvent("OnEndJump"));
    }

    [Fact]
    public void ClipsAnimateChildBonesAndComponentProperties()
    {
        // Curve paths are object names below the animated object, joined by slashes, with the
        // empty path meaning the object itself. The names given to the children in the setup must
        // match them exactly.
        var clip = new AnimationClip("props") { WrapMode = WrapMode.Once };
        clip.SetTransformCurve("Body/Head", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("Lamp", typeof(Light), "Intensity", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("Lamp", typeof(Light), "Color.g", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve("Body", typeof(MeshRenderer), "material._Color.r", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        using var host = Host(0.25f);
        Transform head = null!;
        Light lamp = null!;
        MeshRenderer body = null!;
        Spawn(host, OneClip(clip), go =>
        {
            var bodyGo = new GameObject("Body");
            bodyGo.Transform.SetParent(go.Transform, false);
            body = bodyGo.AddComponent<MeshRenderer>();
            body.SharedMaterial = new Material("Fur", new Color(1f, 0.5f, 0.2f));
            head = new GameObject("Head").Transform;
            head.SetParent(bodyGo.Transform, false);
            var lampGo = new GameObject("Lamp");
            lampGo.Transform.SetParent(go.Transform, false);
            lamp = lampGo.AddComponent<Light>();
            lamp.Color = new Color(0.3f, 1f, 0.7f, 1f);
        });
        // Two frames of 0.25 s reach the middle of the 1 s curves, so the expected values are
        // halfway: 90 gives 45, 2 gives 1, and a fall from 1 to 0 gives 0.5.
        host.Step(2);
        Assert.Equal(45f, head.LocalEulerAngles.Y, 3);
        Assert.Equal(1f, lamp.Intensity, 4);
        Assert.Equal(0.5f, lamp.Color.G, 4);
        // Channels the clip does not animate keep their values.
        Assert.Equal(0.3f, lamp.Color.R, 4);
        Assert.Equal(0.5f, body.Material!.Color.R, 4);
        Assert.Equal(0.5f, body.Material!.Color.G, 4);
    }

    [Fact]
    public void MissingTargetsWarnInsteadOfFailing()
    {
        var clip = new AnimationClip("broken") { WrapMode = WrapMode.Loop };
        clip.SetTransformCurve("Nowhere", "localPosition.x", AnimationCurve.Constant(0f, 1f, 1f));
        clip.SetCurve("", typeof(Light), "NoSuchValue", AnimationCurve.Constant(0f, 1f, 1f));
        using var host = Host();
        // The Light is present so that the second curve fails on its property name alone and not
        // on a missing component.
        Spawn(host, OneClip(clip), go => go.AddComponent<Light>());
        host.Step(3);
        Assert.Empty(host.Errors);
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Nowhere", StringComparison.Ordinal));
        Assert.Contains(host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("NoSuchValue", StringComparison.Ordinal));
        // An unknown transform channel is refused as soon as the curve is set, unlike a missing
        // object or component property, which is found only in play and gives a warning.
        Assert.Throws<ArgumentException>(() => clip.SetTransformCurve("", "localPosition.q", new AnimationCurve()));
    }

    [Fact]
    public void PosesAreWrittenBeforeLateUpdateSoLateCodeCanOverrideThem()
    {
        using var host = Host();
        LateOverride late = null!;
        var animator = Spawn(host, OneClip(HoldX("hold", 3f)), go => late = go.AddComponent<LateOverride>());
        // The second frame matters: LateOverride left X at 10 in the first, so reading 3 again
        // shows that the pose is written anew before LateUpdate.
        host.Step(2);
        Assert.Equal(3f, late.SeenInLateUpdate);
        Assert.Equal(10f, animator.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(10f, 200f, -35f)]
    [InlineData(-80f, 45f, 170f)]
    public void EulerCurvesGiveTheEngineRotationOfThoseAngles(float x, float y, float z)
    {
        var clip = new AnimationClip("euler") { WrapMode = WrapMode.Loop };
        clip.SetTransformCurve("", "localEulerAngles.x", AnimationCurve.Constant(0f, 1f, x));
        clip.SetTransformCurve("", "localEulerAngles.y", AnimationCurve.Constant(0f, 1f, y));
        clip.SetTransformCurve("", "localEulerAngles.z", AnimationCurve.Constant(0f, 1f, z));
        using var host = Host();
        var animator = Spawn(host, OneClip(clip));
        host.Step();
        var expected = Quaternion.Euler(x, y, z);
        // Compares the angle between the rotations, since different Euler triples can describe the
        // same one. The cases with several axes would fail if the angles were combined in another
        // order than Quaternion.Euler uses.
        Assert.True(Quaternion.Angle(expected, animator.Transform.LocalRotation) < 0.01f, $"{animator.Transform.LocalRotation} vs {expected}");
    }

    public sealed class LateOverride : Behaviour
    {
        public float SeenInLateUpdate;

        protected override void LateUpdate()
        {
            // Reads before it overwrites, so the field holds what the animator wrote in this
            // frame.
            SeenInLateUpdate = Transform.LocalPosition.X;
            Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        }
    }
}
