/*
 * Plays timelines in a stepped host and checks what their tracks do to bound objects and how the
 * director's time and state change. Most tests build an asset, attach it through the Director
 * helper, advance in 0.125 s frames and read a log or the bound object. The first step already
 * moves the time to 0.125, so an event at time t on the frame grid is due in frame t / 0.125.
 * Signals are gathered by SignalLog and clip callbacks by Recording.
 */
using Pounce.Testing;
using static Pounce.Engine.Tests.Animation.AnimationFixtures;

namespace Pounce.Engine.Tests.Animation;

public class TimelineTests
{
    public sealed class SignalLog : Behaviour, INotificationReceiver
    {
        public readonly List<(string Id, int Frame)> Received = new();

        public void OnNotify(Playable origin, INotification notification, object? context)
        {
            // A string parameter is joined to the id, as in "Say:hello"; other notifications are
            // logged by their id alone.
            var value = notification is ParametrizedSignalEmitter<string> p ? ":" + p.Parameter : "";
            Received.Add((notification.Id + value, Time.FrameCount));
        }
    }

    public sealed class Recording : PlayableBehaviour
    {
        /// <summary>
        /// Set by the asset that creates the playable and shared with it, so the calls can be read
        /// from the asset in the order they came.
        /// </summary>
        public List<string> Log = null!;
        public string Label = "";

        public override void OnGraphStart(Playable playable) => Log.Add("start " + Label);
        public override void OnBehaviourPlay(Playable playable, FrameData info) => Log.Add("play " + Label);
        public override void OnBehaviourPause(Playable playable, FrameData info) => Log.Add("pause " + Label);

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
            => Log.Add($"frame {Label} {playable.GetTime():0.###} {(playerData as GameObject)?.Name}");

        public override void OnGraphStop(Playable playable) => Log.Add("stop " + Label);
    }

    public sealed class RecordingAsset : PlayableAsset
    {
        public readonly List<string> Log = new();
        public string Label = "";

        public RecordingAsset() : base("Recording")
        {
        }

        public override Playable CreatePlayable(PlayableGraph graph, GameObject owner)
            => Playable.Create(graph, new Recording { Log = Log, Label = Label });
    }

    /// <summary>
    /// The object stays inactive until the asset, PlayOnAwake and the caller's setup are in place,
    /// so the director wakes with its bindings and handlers already set. With playOnAwake it is
    /// playing when this returns, before any step.
    /// </summary>
    private static TimelineDirector Director(TestHost host, TimelineAsset asset, Action<TimelineDirector, SceneBuilder>? setup = null, bool playOnAwake = true)
    {
        TimelineDirector director = null!;
        host.LoadScene(b =>
        {
            var go = b.Create("Director");
            go.SetActive(false);
            director = go.AddComponent<TimelineDirector>();
            director.PlayableAsset = asset;
            director.PlayOnAwake = playOnAwake;
            setup?.Invoke(director, b);
            go.SetActive(true);
        });
        return director;
    }

    [Fact]
    public void SignalFiresOnceAtItsTimeOnTheDirectorObject()
    {
        var asset = new TimelineAsset();
        asset.MarkerTrack.AddSignal(0.5, new SignalAsset("Bark"));
        // Added after Bark although it is due earlier: signals must arrive by time, not in the
        // order they were added.
        asset.MarkerTrack.AddSignal(0.0, new SignalAsset("Start"));
        asset.DurationMode = TimelineDurationMode.FixedLength;
        asset.FixedDuration = 2.0;
        using var host = Host(0.125f);
        SignalLog log = null!;
        Director(host, asset, (d, _) => log = d.GameObject.AddComponent<SignalLog>());
        host.Step(12);
        // Bark comes in frame 0.5 / 0.125 = 4, and the marker at time 0 is raised in the first
        // frame rather than lost. The other eight frames raise neither again.
        Assert.Equal(new[] { ("Start", 1), ("Bark", 4) }, log.Received);
    }

    [Fact]
    public void LoopingTimelineRaisesSignalsOnEveryLoopUnlessEmitOnce()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 1.0 };
        var track = asset.AddTrack(new SignalTrack());
        track.AddSignal(0.25, new SignalAsset("Every"));
        track.AddMarker(new SignalEmitter(0.75, new SignalAsset("Once")) { EmitOnce = true });
        using var host = Host(0.125f);
        SignalLog log = null!;
        Director(host, asset, (d, b) =>
        {
            d.ExtrapolationMode = DirectorWrapMode.Loop;
            var receiver = b.Create("Receiver");
            log = receiver.AddComponent<SignalLog>();
            // The receiver is a separate object, so the log fills only if the track's signals go
            // to its binding and not to the director's object.
            d.SetGenericBinding(track, receiver);
        });
        host.Step(24); // 3 s
        // Three passes over a 1 s timeline raise the plain signal three times, while EmitOnce
        // holds the other to its first pass.
        Assert.Equal(3, log.Received.Count(r => r.Id == "Every"));
        Assert.Equal(1, log.Received.Count(r => r.Id == "Once"));
    }

    [Fact]
    public void ParametrizedSignalsCarryTheirValue()
    {
        var asset = new TimelineAsset();
        asset.MarkerTrack.AddMarker(new ParametrizedSignalEmitter<string>(0.25, new SignalAsset("Say")) { Parameter = "hello" });
        using var host = Host(0.125f);
        SignalLog log = null!;
        Director(host, asset, (d, _) => log = d.GameObject.AddComponent<SignalLog>());
        host.Step(4);
        Assert.Equal("Say:hello", Assert.Single(log.Received).Id);
    }

    [Fact]
    public void SettingTheTimeSkipsTheSignalsInBetween()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 3.0 };
        asset.MarkerTrack.AddSignal(1.0, new SignalAsset("Skipped"));
        asset.MarkerTrack.AddSignal(2.5, new SignalAsset("Reached"));
        using var host = Host(0.125f);
        SignalLog log = null!;
        var director = Director(host, asset, (d, _) => log = d.GameObject.AddComponent<SignalLog>());
        host.Step();
        // Jumps from 0.125 over the marker at 1.0. The eight frames after it play from 2.0 to 3.0
        // and so pass only the one at 2.5.
        director.Time = 2.0;
        host.Step(8);
        Assert.Equal(new[] { "Reached" }, log.Received.Select(r => r.Id));
    }

    [Fact]
    public void CustomClipsPlayProcessEachFrameAndPause()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 1.0 };
        var track = asset.AddTrack(new PlayableTrack());
        var clipAsset = new RecordingAsset { Label = "cmd" };
        track.CreateClip(clipAsset, 0.25, 0.25);
        using var host = Host(0.125f);
        Director(host, asset, (d, b) => d.SetGenericBinding(track, b.Create("Cat")));
        host.Step(6);
        // The clip covers 0.25 up to but not including 0.5: frames at 0.25 and 0.375 are processed
        // with local times 0 and 0.125, and the frame at 0.5 pauses it. The graph start is logged
        // ahead of the clip's play, and no stop appears because the director is still running.
        Assert.Equal(new[]
        {
            "start cmd",
            "play cmd",
            "frame cmd 0 Cat",
            "frame cmd 0.125 Cat",
            "pause cmd",
        }, clipAsset.Log);
    }

    [Fact]
    public void ThrowingClipIsLoggedAndTheTimelineGoesOn()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 1.0 };
        asset.AddTrack(new PlayableTrack()).CreateClip(new ThrowingAsset(), 0, 1);
        asset.MarkerTrack.AddSignal(0.5, new SignalAsset("After"));
        using var host = Host(0.125f);
        SignalLog log = null!;
        Director(host, asset, (d, _) => log = d.GameObject.AddComponent<SignalLog>());
        // Reaches 0.625 s, past the marker at 0.5, while the clip throws whenever it is processed.
        // The signal must still arrive, and the exception text must be among the host's errors.
        host.Step(5);
        Assert.Contains(host.Errors, e => e.Contains("clip failed", StringComparison.Ordinal));
        Assert.Single(log.Received);
    }

    private sealed class Thrower : PlayableBehaviour
    {
        public override void ProcessFrame(Playable playable, FrameData info, object? playerData) => throw new InvalidOperationException("clip failed");
    }

    private sealed class ThrowingAsset() : PlayableAsset("Throwing")
    {
        public override Playable CreatePlayable(PlayableGraph graph, GameObject owner) => Playable.Create(graph, new Thrower());
    }

    [Fact]
    public void AnimationTrackDrivesTheBoundAnimatorWhileItsClipIsActive()
    {
        var move = new AnimationClip("dolly");
        move.SetTransformCurve("", "localPosition.z", AnimationCurve.Linear(0f, 0f, 1f, 4f));
        var asset = new TimelineAsset();
        var track = asset.AddTrack(new AnimationTrack());
        track.CreateClip(move, 0.5);
        using var host = Host(0.125f);
        Animator camera = null!;
        Director(host, asset, (d, b) =>
        {
            camera = b.Create("Camera").AddComponent<Animator>();
            d.SetGenericBinding(track, camera);
        });
        host.Step(4);
        // At 0.5 s the clip has just begun, so its curve gives 0.
        Assert.Equal(0f, camera.Transform.LocalPosition.Z, 4);
        host.Step(4); // 1.0 s: half into the clip
        // Local time is 1.0 - 0.5 = 0.5 s, and the curve rises 4 units per second, giving 2.
        Assert.Equal(2f, camera.Transform.LocalPosition.Z, 4);
        Assert.Single(asset.Outputs, o => o.OutputTargetType == typeof(Animator));
    }

    [Fact]
    public void ActivationTrackShowsItsObjectInsideClipsAndRevertsOnStop()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 2.0 };
        var track = asset.AddTrack(new ActivationTrack());
        track.CreateClip(0.5, 0.5);
        using var host = Host(0.125f);
        GameObject prop = null!;
        var director = Director(host, asset, (d, b) =>
        {
            prop = b.Create("Prop");
            // Starts hidden, so being active later can only come from the track; it is also the
            // state the object must have after Stop.
            prop.SetActive(false);
            d.SetGenericBinding(track, prop);
        });
        host.Step(2);
        Assert.False(prop.ActiveSelf);
        // The checks fall at 0.25, 0.625 and 1.125 s: before, inside and after the clip, which
        // runs from 0.5 to 1.0.
        host.Step(3);
        Assert.True(prop.ActiveSelf);
        host.Step(4);
        Assert.False(prop.ActiveSelf);
        director.Stop();
        Assert.False(prop.ActiveSelf);
    }

    [Fact]
    public void NonWrappingTimelineFinishesStopsAndRewinds()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 0.5 };
        using var host = Host(0.125f);
        var finished = 0;
        var stopped = 0;
        var director = Director(host, asset, (d, _) =>
        {
            d.ExtrapolationMode = DirectorWrapMode.None;
            d.Finished += _ => finished++;
            d.Stopped += _ => stopped++;
        });
        Assert.Equal(PlayState.Playing, director.State);
        host.Step(3);
        Assert.Equal(0.375, director.Time, 6);
        // The first of these frames reaches the 0.5 s end and the second goes beyond it. Each
        // event must come once, with the time back at 0 and the state Paused, so the extra frame
        // neither restarts nor finishes it again.
        host.Step(2);
        Assert.Equal(1, finished);
        Assert.Equal(1, stopped);
        Assert.Equal(PlayState.Paused, director.State);
        Assert.Equal(0.0, director.Time);
    }

    [Fact]
    public void HoldingTimelineStaysAtItsEndAndFinishesOnce()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 0.5 };
        using var host = Host(0.125f);
        var finished = 0;
        // No ExtrapolationMode is set here, so this also fixes the default: hold at the end.
        var director = Director(host, asset, (d, _) => d.Finished += _ => finished++);
        host.Step(10);
        Assert.Equal(1, finished);
        // Ten frames cover 1.25 s, yet the time stops at exactly 0.5. The director still counts as
        // Playing, and the frames spent holding do not raise Finished again.
        Assert.Equal(0.5, director.Time);
        Assert.Equal(PlayState.Playing, director.State);
    }

    [Fact]
    public void PauseHoldsTimeAndPlayGoesOnFromThere()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 5 };
        using var host = Host(0.125f);
        var director = Director(host, asset, playOnAwake: false);
        host.Step(2);
        Assert.Equal(0.0, director.Time);
        director.Play();
        host.Step(2);
        director.Pause();
        host.Step(4);
        // Only the two frames after Play count, 2 × 0.125 = 0.25; the two before it and the four
        // while paused add nothing.
        Assert.Equal(0.25, director.Time, 6);
        director.Play();
        host.Step(1);
        Assert.Equal(0.375, director.Time, 6);
    }

    [Fact]
    public void PausingOnAMarkerAndResumingDoesNotRaiseItAgain()
    {
        var asset = new TimelineAsset { DurationMode = TimelineDurationMode.FixedLength, FixedDuration = 2 };
        asset.MarkerTrack.AddSignal(0.25, new SignalAsset("Once"));
        using var host = Host(0.125f);
        SignalLog log = null!;
        var director = Director(host, asset, (d, _) => log = d.GameObject.AddComponent<SignalLog>());
        // Stops exactly on the marker at 0.25, so the signal has been raised and the playhead
        // rests on it. Resuming must treat that time as already passed.
        host.Step(2);
        director.Pause();
        host.Step(2);
        director.Play();
        host.Step(4);
        Assert.Single(log.Received);
        // Stop rewinds to 0, unlike Pause, so the marker lies ahead again and the new run raises
        // it a second time.
        director.Stop();
        director.Play();
        host.Step(3);
        Assert.Equal(2, log.Received.Count);
    }

    [Fact]
    public void BindingsPointingInsideACopiedTreeAreRemapped()
    {
        var asset = new TimelineAsset();
        var track = asset.AddTrack(new ActivationTrack());
        using var host = Host();
        TimelineDirector director = null!;
        GameObject child = null!;
        host.LoadScene(b =>
        {
            var root = b.Create("Cutscene");
            child = b.Create("Prop", root.Transform);
            director = root.AddComponent<TimelineDirector>();
            director.PlayOnAwake = false;
            director.PlayableAsset = asset;
            director.SetGenericBinding(track, child);
        });
        // Copying the component copies its whole object with the children. The binding pointed at
        // a child inside that tree, so in the copy it must point at the copied child and not at
        // the first tree's Prop.
        var copy = EngineObject.Instantiate(director);
        var bound = copy.GetGenericBinding(track);
        Assert.NotNull(bound);
        Assert.NotSame(child, bound);
        Assert.Same(copy.Transform.GetChild(0).GameObject, bound);
    }
}
