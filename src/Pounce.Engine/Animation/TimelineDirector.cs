/*
 * Plays a timeline on scene objects by building runtime state from its tracks and sampling it as
 * time moves. Play, Evaluate or Tick builds that state on demand through BuildGraph. Tick hands
 * the frame's delta to Advance, which moves the time, applies the wrap mode and calls EvaluateAt;
 * that updates a track's clips, then its activation target, then its markers. Stop, a change of
 * asset or destruction drops the state through StopGraph, while the bindings stay. Clip behaviours
 * and marker receivers run in try blocks, so a failing one is logged and the others go on.
 */
namespace Pounce.Engine;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on scene objects bound to its tracks. Evaluated by the animation
/// module each frame before the animators: animation tracks drive their animators in the same frame.
/// </summary>
public sealed class TimelineDirector : Behaviour
{
    [Content] private TimelineAsset? _asset;
    [Content] private List<TimelineBinding> _bindings = new();

    /// <summary>Starts playing from the current time when enabled for the first time.</summary>
    public bool PlayOnAwake = true;

    public DirectorWrapMode ExtrapolationMode = DirectorWrapMode.Hold;

    public DirectorUpdateMode TimeUpdateMode = DirectorUpdateMode.GameTime;

    private sealed class RuntimeClip
    {
        public required TimelineClip Clip;
        public Playable Playable;
        public bool Active;
        public double LocalTime;
    }

    private sealed class RuntimeTrack
    {
        public required TrackAsset Track;
        public required RuntimeClip[] Clips;
        /// <summary>
        /// Indexed like the track's marker list as it stood when the graph was built; true once an
        /// EmitOnce marker has been raised. The array is new with each graph, so a stop makes such
        /// markers ready again.
        /// </summary>
        public bool[] Emitted = Array.Empty<bool>();
        /// <summary>
        /// Read at build time, before evaluation switches the object, so that Revert can put it
        /// back.
        /// </summary>
        public bool InitialActive;
        /// <summary>
        /// Captured at build time, so rebinding an activation track takes effect with the next
        /// graph; other tracks look up their binding at each evaluation.
        /// </summary>
        public GameObject? ActivationTarget;
    }

    private PlayableGraph? _graph;
    private RuntimeTrack[] _tracks = Array.Empty<RuntimeTrack>();
    private double _time;
    private double _previousTime;
    /// <summary>
    /// True at first and after a seek or stop: the next advance then counts a marker exactly at its
    /// starting time as crossed. This is how a marker at 0 is raised on the first frame.
    /// </summary>
    private bool _seeked = true;
    /// <summary>
    /// Set by the first enable or a Play call, so enabling the object again does not autoplay.
    /// </summary>
    private bool _started;
    private bool _finishedRaised;
    private readonly List<INotificationReceiver> _receivers = new();

    /// <summary>Raised when playback stops: by <see cref="Stop"/> or at the end with <see cref="DirectorWrapMode.None"/>.</summary>
    public event Action<TimelineDirector>? Stopped;

    /// <summary>Raised once per play when the time reaches the end (before the stop of a non-wrapping timeline).</summary>
    public event Action<TimelineDirector>? Finished;

    public event Action<TimelineDirector>? Played;
    public event Action<TimelineDirector>? Paused;

    public TimelineAsset? PlayableAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            // Drops the graph but keeps the time and the state, and raises no Stopped. A playing
            // director goes on with a new non-null asset from the same time, as Tick rebuilds the
            // graph.
            if (_graph is not null) StopGraph();
            _asset = value;
        }
    }

    public PlayState State { get; private set; } = PlayState.Paused;

    /// <summary>The timeline time in seconds. Setting it jumps there: markers in between are not raised.</summary>
    public double Time
    {
        get => _time;
        set
        {
            if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A timeline time is a finite number of seconds.");
            // Negative times become 0, but there is no upper limit here; Advance holds, stops or
            // wraps a time past the end.
            _time = Math.Max(0, value);
            _previousTime = _time;
            _seeked = true;
            _finishedRaised = false;
        }
    }

    public double Duration => _asset?.Duration ?? 0;

    public void SetGenericBinding(EngineObject key, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        foreach (var b in _bindings)
            if (ReferenceEquals(b.Key, key))
            {
                b.Target = value;
                return;
            }
        _bindings.Add(new TimelineBinding { Key = key, Target = value });
    }

    /// <summary>The object bound to a track (or other key), or null.</summary>
    public EngineObject? GetGenericBinding(EngineObject key)
    {
        foreach (var b in _bindings)
            if (ReferenceEquals(b.Key, key)) return b.Target.IsAlive() ? b.Target : null;
        return null;
    }

    /// <summary>The object bound to a track output (see <see cref="TimelineAsset.Outputs"/>).</summary>
    public EngineObject? GetGenericBinding(PlayableBinding output) => GetGenericBinding(output.SourceObject);

    public void ClearGenericBinding(EngineObject key) => _bindings.RemoveAll(b => ReferenceEquals(b.Key, key));

    protected override void OnEnable()
    {
        GameObject.Runtime.GetModule<AnimationModule>()?.Register(this);
        if (PlayOnAwake && !_started) Play();
        _started = true;
    }

    protected override void OnDisable()
    {
        GameObject.Runtime.GetModule<AnimationModule>()?.Unregister(this);
        // The state stays Playing, so ticks carry on from the same time after re-enabling. Marking
        // the clips inactive makes them enter again then.
        if (State == PlayState.Playing) PauseClips(0f);
    }

    // Objects are being torn down with the director: behaviours hear the stop, but nothing is re-activated.
    protected override void OnDestroy()
    {
        if (_graph is not null) StopGraph(false);
    }

    /// <summary>Plays from the current time (from 0 after a stop).</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        _started = true;
        if (_asset is null) return;
        // Comes before the state check, because a playing director can have lost its graph to a
        // change of asset.
        if (_graph is null) BuildGraph();
        if (State == PlayState.Playing) return;
        // Resuming after a pause is not a seek: a marker at the paused time has already been raised.
        State = PlayState.Playing;
        Played?.Invoke(this);
    }

    public void Play(TimelineAsset asset)
    {
        PlayableAsset = asset;
        Play();
    }

    /// <summary>Holds at the current time; clips inside it are told they paused.</summary>
    public void Pause()
    {
        if (State != PlayState.Playing) return;
        State = PlayState.Paused;
        // Clears the active flags, so a custom clip under the current time gets OnBehaviourPlay
        // again on resuming. Activated objects stay as they are.
        PauseClips(0f);
        Paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Stops: active clips pause, the graph is dropped, activation tracks restore their objects and the time goes back to 0.</summary>
    public void Stop()
    {
        // Read first, since the steps below clear both. A graph built by Evaluate alone also
        // counts as running; a second Stop in a row raises nothing.
        var wasRunning = _graph is not null || State == PlayState.Playing;
        State = PlayState.Paused;
        if (_graph is not null) StopGraph();
        _time = 0;
        _previousTime = 0;
        _seeked = true;
        _finishedRaised = false;
        if (wasRunning) Stopped?.Invoke(this);
    }

    /// <summary>Samples the timeline at the current time now, without raising markers.</summary>
    public void Evaluate()
    {
        if (_asset is null) return;
        if (_graph is null) BuildGraph();
        // The span is empty and the delta 0. A pending seek flag is left set, so markers at this
        // time are still raised when playback advances.
        EvaluateAt(_time, _time, 0f, false);
    }

    /// <summary>Called by the animation module each frame.</summary>
    internal void Tick(TimeState time)
    {
        if (State != PlayState.Playing || _asset is null || TimeUpdateMode == DirectorUpdateMode.Manual) return;
        if (_graph is null) BuildGraph();
        var dt = TimeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        var duration = Duration;
        var from = _seeked ? _time : _previousTime;
        var inclusive = _seeked;
        _seeked = false;
        var to = _time + dt;
        if (to >= duration)
        {
            switch (ExtrapolationMode)
            {
                // A zero-length timeline cannot wrap, as the remainder would be NaN, so it goes to
                // the default case and holds.
                case DirectorWrapMode.Loop when duration > 0:
                    // Plays out the tail first, so markers up to the end are not lost. With a
                    // duration of 2, a time of 1.9 and a delta of 0.3, this covers 1.9 to 2 and
                    // the second pass covers 0 to 0.2.
                    EvaluateAt(from, duration, dt, true, inclusive);
                    RaiseFinishedOnce();
                    _finishedRaised = false;
                    var rest = (to - duration) % duration;
                    ResetEmitOnce(false);
                    // Ends the active clips so that those at the start enter afresh, even a clip
                    // that spans the whole timeline.
                    PauseClips(dt);
                    _time = rest;
                    _previousTime = rest;
                    EvaluateAt(0, rest, dt, true, true);
                    return;
                case DirectorWrapMode.None:
                    // Stored before evaluating, so callbacks read the new time; Stop sets it back
                    // to 0 after Finished.
                    _time = duration;
                    _previousTime = duration;
                    EvaluateAt(from, duration, dt, true, inclusive);
                    RaiseFinishedOnce();
                    Stop();
                    return;
                // Hold stays in the Playing state. Later frames sample from the duration to the
                // duration, which keeps clips applied but crosses no marker again.
                default:
                    _time = duration;
                    _previousTime = duration;
                    EvaluateAt(from, duration, dt, true, inclusive);
                    RaiseFinishedOnce();
                    return;
            }
        }
        _time = to;
        _previousTime = to;
        EvaluateAt(from, to, dt, true, inclusive);
    }

    private void RaiseFinishedOnce()
    {
        if (_finishedRaised) return;
        _finishedRaised = true;
        try
        {
            // A throwing handler is logged, so Advance still goes on to wrap or stop.
            Finished?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, "TimelineDirector.Finished");
        }
    }

    private void BuildGraph()
    {
        _graph = new PlayableGraph(this);
        var asset = _asset!;
        // Reading MarkerTrack would create one, hence MarkerTrackOrNull. The marker track takes
        // the last slot, where EvaluateAt looks for it.
        var count = asset.Tracks.Count + (asset.MarkerTrackOrNull is null ? 0 : 1);
        _tracks = new RuntimeTrack[count];
        for (var i = 0; i < asset.Tracks.Count; i++) _tracks[i] = BuildTrack(asset.Tracks[i]);
        if (asset.MarkerTrackOrNull is { } markers) _tracks[^1] = BuildTrack(markers);
        foreach (var track in _tracks)
            foreach (var clip in track.Clips)
            {
                if (clip.Playable.GetBehaviour() is not { } behaviour) continue;
                try
                {
                    behaviour.OnGraphStart(clip.Playable);
                }
                catch (Exception e)
                {
                    Log.Exception(e, this, behaviour.GetType().Name + ".OnGraphStart");
                }
            }
    }

    private RuntimeTrack BuildTrack(TrackAsset track)
    {
        var clips = new RuntimeClip[track.Clips.Count];
        for (var c = 0; c < clips.Length; c++)
        {
            var clip = track.Clips[c];
            var rc = new RuntimeClip { Clip = clip };
            // EvaluateAt handles animation and activation clips itself, so they get no playable.
            // If CreatePlayable throws, the clip stays without one and the rest of the track is
            // still built.
            if (clip.Asset is not AnimationPlayableAsset and not ActivationPlayableAsset)
            {
                try
                {
                    rc.Playable = clip.Asset.CreatePlayable(_graph!, GameObject);
                    if (rc.Playable.Handle is { } h) h.Duration = clip.Duration;
                }
                catch (Exception e)
                {
                    Log.Exception(e, this, clip.Asset.GetType().Name + ".CreatePlayable");
                }
            }
            clips[c] = rc;
        }
        var rt = new RuntimeTrack { Track = track, Clips = clips, Emitted = new bool[track.Markers.Count] };
        if (track is ActivationTrack && GetGenericBinding(track) is { } bound)
        {
            rt.ActivationTarget = bound as GameObject ?? (bound as Component)?.GameObject;
            rt.InitialActive = rt.ActivationTarget?.ActiveSelf ?? false;
        }
        return rt;
    }

    private void StopGraph(bool restoreActivation = true)
    {
        PauseClips(0f);
        foreach (var track in _tracks)
        {
            foreach (var clip in track.Clips)
            {
                if (clip.Playable.GetBehaviour() is not { } behaviour) continue;
                try
                {
                    behaviour.OnGraphStop(clip.Playable);
                }
                catch (Exception e)
                {
                    Log.Exception(e, this, behaviour.GetType().Name + ".OnGraphStop");
                }
            }
            if (restoreActivation && track.Track is ActivationTrack activation && track.ActivationTarget.IsAlive())
            {
                var target = track.ActivationTarget!;
                switch (activation.PostPlaybackState)
                {
                    case ActivationPostPlayback.Revert: target.SetActive(track.InitialActive); break;
                    case ActivationPostPlayback.Active: target.SetActive(true); break;
                    case ActivationPostPlayback.Inactive: target.SetActive(false); break;
                }
            }
        }
        _tracks = Array.Empty<RuntimeTrack>();
        _graph = null;
    }

    /// <summary>
    /// With all false, EmitOnce markers keep their flags, so a loop does not raise them again.
    /// </summary>
    private void ResetEmitOnce(bool all)
    {
        foreach (var track in _tracks)
            for (var i = 0; i < track.Emitted.Length; i++)
                if (all || !(track.Track.Markers[i] is SignalEmitter { EmitOnce: true })) track.Emitted[i] = false;
    }

    private void PauseClips(float dt)
    {
        foreach (var track in _tracks)
            foreach (var clip in track.Clips)
                if (clip.Active) Deactivate(clip, dt);
    }

    private void EvaluateAt(double from, double to, float dt, bool markers, bool inclusiveFrom = false)
    {
        var atEnd = to >= Duration;
        for (var t = 0; t < _tracks.Length; t++)
        {
            var track = _tracks[t];
            if (track.Track.Muted) continue;
            // The timeline's own marker track uses the director's object; a SignalTrack added
            // through AddTrack goes through its binding.
            var bound = track.Track is SignalTrack && track == _tracks[^1] && _asset!.MarkerTrackOrNull == track.Track ? GameObject : GetGenericBinding(track.Track);
            var anyActive = false;
            for (var c = 0; c < track.Clips.Length; c++)
            {
                var rc = track.Clips[c];
                var clip = rc.Clip;
                // A clip covers its start but not its end, so of two clips 0-1 and 1-2 only the
                // second runs at 1. At the end of the timeline the clip's end counts as inside, so
                // the second still runs at 2 and Hold can keep it applied.
                var inside = to >= clip.Start && (to < clip.End || (atEnd && to <= clip.End));
                if (!inside)
                {
                    if (rc.Active) Deactivate(rc, dt);
                    continue;
                }
                anyActive = true;
                var previousLocal = rc.LocalTime;
                rc.LocalTime = clip.ToLocalTime(Math.Min(to, clip.End));
                var entered = !rc.Active;
                var weight = clip.WeightAt(to);
                switch (clip.Asset)
                {
                    case AnimationPlayableAsset anim:
                        var animator = bound as Animator ?? (bound as GameObject)?.GetComponent<Animator>();
                        // On the entering frame both local times are the same, because the stored
                        // one is stale or still 0. Later frames pass the span since the last
                        // sample.
                        if (animator is not null && animator.IsActiveAndEnabled)
                            animator.AddTimelineClip(anim.Clip, (float)(entered ? rc.LocalTime : previousLocal), (float)rc.LocalTime, weight, entered && markers);
                        break;
                    case ActivationPlayableAsset:
                        break;
                    default:
                        ProcessCustom(rc, entered, dt, weight, bound);
                        break;
                }
                rc.Active = true;
            }
            if (track.Track is ActivationTrack && track.ActivationTarget.IsAlive() && track.ActivationTarget!.ActiveSelf != anyActive)
                track.ActivationTarget.SetActive(anyActive);
            if (markers && track.Track.Markers.Count > 0) RaiseMarkers(track, from, to, inclusiveFrom, bound);
        }
    }

    private void ProcessCustom(RuntimeClip rc, bool entered, float dt, float weight, EngineObject? bound)
    {
        if (rc.Playable.Handle is not { } handle || handle.Behaviour is not { } behaviour) return;
        handle.Time = rc.LocalTime;
        var info = new FrameData(dt, weight, _seeked);
        try
        {
            // Both calls share one try: if OnBehaviourPlay throws, this frame's ProcessFrame is
            // skipped, but the caller still marks the clip active, so entry is not repeated on the
            // next frame.
            if (entered) behaviour.OnBehaviourPlay(rc.Playable, info);
            behaviour.ProcessFrame(rc.Playable, info, bound);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, behaviour.GetType().Name + ".ProcessFrame");
        }
    }

    private void Deactivate(RuntimeClip rc, float dt)
    {
        // Cleared before the callback, so an exception there cannot leave the clip active and get
        // it paused twice.
        rc.Active = false;
        if (rc.Playable.GetBehaviour() is not { } behaviour) return;
        try
        {
            behaviour.OnBehaviourPause(rc.Playable, new FrameData(dt, 0f, false));
        }
        catch (Exception e)
        {
            Log.Exception(e, this, behaviour.GetType().Name + ".OnBehaviourPause");
        }
    }

    private void RaiseMarkers(RuntimeTrack track, double from, double to, bool inclusiveFrom, EngineObject? bound)
    {
        var list = track.Track.Markers;
        for (var i = 0; i < list.Count; i++)
        {
            var marker = list[i];
            var t = marker.Time;
            // Relies on AddMarker keeping the list sorted by time.
            if (t > to) break;
            // The span leaves out its start and includes its end: a marker at 0.6 is raised by the
            // step from 0.5 to 0.6 and not by the next one. On the first step after a seek the
            // start counts too.
            var crossed = t > from || (inclusiveFrom && t == from);
            // That first step also raises Retroactive emitters before its start: after a jump to
            // 5, one at 3 is raised.
            if (!crossed && inclusiveFrom && marker is SignalEmitter { Retroactive: true } && t < from) crossed = true;
            if (!crossed || track.Emitted[i]) continue;
            if (marker is SignalEmitter { EmitOnce: true }) track.Emitted[i] = true;
            if (marker is INotification notification) Notify(bound, notification, marker);
        }
    }

    private void Notify(EngineObject? bound, INotification notification, IMarker marker)
    {
        // Without a live binding, the director's own object gets the notification.
        var target = bound as GameObject ?? (bound as Component)?.GameObject ?? GameObject;
        if (!target.IsAlive()) return;
        target.GetComponents(_receivers);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (receiver is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                receiver.OnNotify(new Playable(null), notification, marker);
            }
            catch (Exception e)
            {
                Log.Exception(e, receiver as EngineObject, receiver.GetType().Name + ".OnNotify");
            }
        }
        _receivers.Clear();
    }
}
