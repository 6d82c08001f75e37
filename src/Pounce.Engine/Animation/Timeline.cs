namespace Pounce.Engine;

/// <summary>What a timeline does at its end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Holds the last frame and keeps playing (its clips stay at their end).</summary>
    Hold,
    /// <summary>Starts again from 0.</summary>
    Loop,
    /// <summary>Stops (and rewinds) at the end.</summary>
    None,
}

public enum PlayState
{
    Paused,
    Playing,
}

public enum DirectorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    GameTime,
    /// <summary>Unscaled frame time (plays while the game is paused).</summary>
    UnscaledGameTime,
    /// <summary>Only moves when code sets <see cref="TimelineDirector.Time"/> and calls <see cref="TimelineDirector.Evaluate"/>.</summary>
    Manual,
}

/// <summary>What a processed frame passes to a playable behaviour.</summary>
public readonly struct FrameData
{
    internal FrameData(float deltaTime, float weight, bool seeked)
    {
        DeltaTime = deltaTime;
        Weight = weight;
        Seeked = seeked;
    }

    /// <summary>Seconds the timeline moved this frame.</summary>
    public float DeltaTime { get; }

    /// <summary>The clip's blend weight (ease in and out).</summary>
    public float Weight { get; }

    /// <summary>True when the time was set by code rather than played to.</summary>
    public bool Seeked { get; }
}

/// <summary>Code run by a custom timeline clip: told when its clip starts and stops playing, and every processed frame between.</summary>
public abstract class PlayableBehaviour
{
    /// <summary>When the director builds its graph (on the first play).</summary>
    public virtual void OnGraphStart(Playable playable) { }

    /// <summary>When the director stops and drops its graph.</summary>
    public virtual void OnGraphStop(Playable playable) { }

    /// <summary>When the timeline time enters the clip while playing.</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }

    /// <summary>When the time leaves the clip, or the timeline pauses or stops while inside it.</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }

    /// <summary>Every evaluated frame while the clip is active, in the animation step before animators. <paramref name="playerData"/> is the track's bound object.</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object? playerData) { }
}

/// <summary>The director's run-time instance of a timeline.</summary>
public sealed class PlayableGraph
{
    internal PlayableGraph(TimelineDirector director) => Director = director;

    public TimelineDirector Director { get; }

    /// <summary>True while evaluation runs in a playing application (false only in authoring previews).</summary>
    public bool IsPlaying => Application.IsPlaying;
}

internal sealed class PlayableHandle
{
    public required PlayableGraph Graph;
    public PlayableBehaviour? Behaviour;
    public double Time;
    public double Duration;
}

/// <summary>A node of a director's graph: a custom clip's behaviour with its local time.</summary>
public readonly struct Playable : IEquatable<Playable>
{
    private readonly PlayableHandle? _handle;

    internal Playable(PlayableHandle? handle) => _handle = handle;

    public static Playable Null => default;

    /// <summary>A node of <paramref name="graph"/> running <paramref name="behaviour"/>.</summary>
    public static Playable Create(PlayableGraph graph, PlayableBehaviour? behaviour)
    {
        ArgumentNullException.ThrowIfNull(graph);
        return new Playable(new PlayableHandle { Graph = graph, Behaviour = behaviour });
    }

    /// <summary>A node running a new <typeparamref name="T"/>.</summary>
    public static Playable Create<T>(PlayableGraph graph) where T : PlayableBehaviour, new() => Create(graph, new T());

    public bool IsValid() => _handle is not null;

    public PlayableBehaviour? GetBehaviour() => _handle?.Behaviour;

    public T? GetBehaviour<T>() where T : PlayableBehaviour => _handle?.Behaviour as T;

    public PlayableGraph? GetGraph() => _handle?.Graph;

    /// <summary>Seconds since the clip's start (plus its clip-in).</summary>
    public double GetTime() => _handle?.Time ?? 0;

    public double GetDuration() => _handle?.Duration ?? 0;

    internal PlayableHandle? Handle => _handle;

    public bool Equals(Playable other) => ReferenceEquals(_handle, other._handle);
    public override bool Equals(object? obj) => obj is Playable p && Equals(p);
    public override int GetHashCode() => _handle is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_handle);
    public static bool operator ==(Playable a, Playable b) => a.Equals(b);
    public static bool operator !=(Playable a, Playable b) => !a.Equals(b);
}

/// <summary>An asset a timeline clip plays.</summary>
public abstract class PlayableAsset : EngineObject
{
    protected PlayableAsset(string? name) : base(name)
    {
    }

    /// <summary>The natural length in seconds (used when a clip is created without one).</summary>
    public virtual double Duration => 1.0;

    /// <summary>Called once when a director builds its graph; returns the node whose behaviour runs while the clip plays.</summary>
    public virtual Playable CreatePlayable(PlayableGraph graph, GameObject owner) => Playable.Null;
}

/// <summary>Plays an animation clip on the animator bound to its track.</summary>
public sealed class AnimationPlayableAsset : PlayableAsset
{
    public AnimationPlayableAsset(AnimationClip clip) : base(clip.Name) => Clip = clip;

    public AnimationClip Clip { get; set; }

    public override double Duration => Clip.Length;
}

/// <summary>Marks a span of an activation track (the bound object is active inside).</summary>
public sealed class ActivationPlayableAsset : PlayableAsset
{
    public ActivationPlayableAsset() : base("Active")
    {
    }
}

/// <summary>A span of a track playing an asset.</summary>
public sealed class TimelineClip
{
    internal TimelineClip(TrackAsset track, PlayableAsset asset, double start, double duration)
    {
        Track = track;
        Asset = asset;
        Start = start;
        Duration = duration;
        DisplayName = asset.Name;
    }

    public TrackAsset Track { get; }
    public PlayableAsset Asset { get; }
    public string DisplayName { get; set; }
    public double Start { get; set; }
    public double Duration { get; set; }
    public double End => Start + Duration;

    /// <summary>Seconds into the asset at the clip's start.</summary>
    public double ClipIn { get; set; }

    /// <summary>Speed of the asset's time inside the clip.</summary>
    public double TimeScale { get; set; } = 1.0;

    public double EaseInDuration { get; set; }
    public double EaseOutDuration { get; set; }

    /// <summary>The ease weight at a timeline time inside the clip.</summary>
    public float WeightAt(double time)
    {
        var w = 1.0;
        if (EaseInDuration > 0) w = Math.Min(w, (time - Start) / EaseInDuration);
        if (EaseOutDuration > 0) w = Math.Min(w, (End - time) / EaseOutDuration);
        return (float)Math.Clamp(w, 0, 1);
    }

    /// <summary>The asset's local time for a timeline time.</summary>
    public double ToLocalTime(double time) => ClipIn + (time - Start) * TimeScale;
}

/// <summary>A point on a track's time line.</summary>
public interface IMarker
{
    double Time { get; }
}

/// <summary>What a marker delivers to <see cref="INotificationReceiver"/>s.</summary>
public interface INotification
{
    string Id { get; }
}

/// <summary>Receives timeline notifications (signals) on the bound object of the track, or on the director's object.</summary>
public interface INotificationReceiver
{
    void OnNotify(Playable origin, INotification notification, object? context);
}

/// <summary>A named signal that emitters raise and receivers map to reactions.</summary>
public sealed class SignalAsset : EngineObject
{
    public SignalAsset(string name) : base(name)
    {
    }
}

/// <summary>A marker that raises a signal when playback crosses its time.</summary>
public class SignalEmitter : IMarker, INotification
{
    public SignalEmitter()
    {
    }

    public SignalEmitter(double time, SignalAsset? asset)
    {
        Time = time;
        Asset = asset;
    }

    public double Time { get; set; }
    public SignalAsset? Asset { get; set; }

    /// <summary>Raised when playback starts past its time.</summary>
    public bool Retroactive { get; set; }

    /// <summary>Raised only once per play, not on every loop.</summary>
    public bool EmitOnce { get; set; }

    public string Id => Asset?.Name ?? string.Empty;
}

/// <summary>A signal marker carrying a value.</summary>
public class ParametrizedSignalEmitter<T> : SignalEmitter
{
    public ParametrizedSignalEmitter()
    {
    }

    public ParametrizedSignalEmitter(double time, SignalAsset? asset) : base(time, asset)
    {
    }

    public T? Parameter { get; set; }
}

/// <summary>Groups clips and markers; bound to a scene object through the director.</summary>
public abstract class TrackAsset : EngineObject
{
    private readonly List<TimelineClip> _clips = new();
    private readonly List<IMarker> _markers = new();

    protected TrackAsset(string? name) : base(name)
    {
    }

    /// <summary>The kind of object the track's output drives (null when it drives nothing in particular).</summary>
    public abstract Type? OutputType { get; }

    public bool Muted { get; set; }

    public IReadOnlyList<TimelineClip> Clips => _clips;
    public IReadOnlyList<IMarker> Markers => _markers;

    public TimelineClip CreateClip(PlayableAsset asset, double start, double? duration = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (start < 0 || !double.IsFinite(start)) throw new ArgumentOutOfRangeException(nameof(start), start, "A clip starts at a finite time of at least 0.");
        var d = duration ?? asset.Duration;
        if (d < 0 || !double.IsFinite(d)) throw new ArgumentOutOfRangeException(nameof(duration), d, "A clip lasts a finite time of at least 0.");
        ValidateAsset(asset);
        var clip = new TimelineClip(this, asset, start, d);
        _clips.Add(clip);
        return clip;
    }

    protected virtual void ValidateAsset(PlayableAsset asset)
    {
    }

    public T AddMarker<T>(T marker) where T : IMarker
    {
        ArgumentNullException.ThrowIfNull(marker);
        if (marker.Time < 0 || !double.IsFinite(marker.Time)) throw new ArgumentOutOfRangeException(nameof(marker), marker.Time, "A marker sits at a finite time of at least 0.");
        var i = _markers.Count;
        while (i > 0 && _markers[i - 1].Time > marker.Time) i--;
        _markers.Insert(i, marker);
        return marker;
    }

    /// <summary>A signal emitter at <paramref name="time"/>.</summary>
    public SignalEmitter AddSignal(double time, SignalAsset signal) => AddMarker(new SignalEmitter(time, signal));

    internal double End
    {
        get
        {
            var end = 0.0;
            foreach (var c in _clips) end = Math.Max(end, c.End);
            foreach (var m in _markers) end = Math.Max(end, m.Time);
            return end;
        }
    }
}

/// <summary>Plays animation clips on its bound animator while they are active.</summary>
public sealed class AnimationTrack : TrackAsset
{
    public AnimationTrack(string name = "Animation Track") : base(name)
    {
    }

    public override Type? OutputType => typeof(Animator);

    public TimelineClip CreateClip(AnimationClip clip, double start, double? duration = null)
        => CreateClip(new AnimationPlayableAsset(clip), start, duration ?? clip.Length);

    protected override void ValidateAsset(PlayableAsset asset)
    {
        if (asset is not AnimationPlayableAsset) throw new ArgumentException("An animation track holds animation clips.", nameof(asset));
    }
}

public enum ActivationPostPlayback
{
    Revert,
    Active,
    Inactive,
    LeaveAsIs,
}

/// <summary>Keeps its bound object active while one of its clips is active, inactive otherwise.</summary>
public sealed class ActivationTrack : TrackAsset
{
    public ActivationTrack(string name = "Activation Track") : base(name)
    {
    }

    public override Type? OutputType => typeof(GameObject);

    public ActivationPostPlayback PostPlaybackState { get; set; } = ActivationPostPlayback.Revert;

    public TimelineClip CreateClip(double start, double duration) => CreateClip(new ActivationPlayableAsset(), start, duration);
}

/// <summary>Custom clips: each runs its playable behaviour while active, with the bound object as player data.</summary>
public class PlayableTrack : TrackAsset
{
    public PlayableTrack(string name = "Playable Track") : base(name)
    {
    }

    public override Type? OutputType => null;
}

/// <summary>Holds signal markers; its bound object receives them.</summary>
public class SignalTrack : TrackAsset
{
    public SignalTrack(string name = "Signal Track") : base(name)
    {
    }

    public override Type? OutputType => typeof(GameObject);
}

/// <summary>A track output as listed by <see cref="TimelineAsset.Outputs"/>.</summary>
public readonly record struct PlayableBinding(string StreamName, TrackAsset SourceObject, Type? OutputTargetType);

public enum TimelineDurationMode
{
    BasedOnClips,
    FixedLength,
}

/// <summary>A sequence of tracks of clips and markers, built in code and played by a <see cref="TimelineDirector"/>.</summary>
public sealed class TimelineAsset : PlayableAsset
{
    private readonly List<TrackAsset> _tracks = new();
    private SignalTrack? _markerTrack;

    public TimelineAsset(string name = "Timeline") : base(name)
    {
    }

    public IReadOnlyList<TrackAsset> Tracks => _tracks;

    public TimelineDurationMode DurationMode { get; set; }

    public double FixedDuration { get; set; }

    public override double Duration
    {
        get
        {
            if (DurationMode == TimelineDurationMode.FixedLength) return FixedDuration;
            var end = 0.0;
            foreach (var t in _tracks) end = Math.Max(end, t.End);
            if (_markerTrack is not null) end = Math.Max(end, _markerTrack.End);
            return end;
        }
    }

    public T AddTrack<T>(T track) where T : TrackAsset
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Markers on the timeline itself; they go to the director's object.</summary>
    public SignalTrack MarkerTrack => _markerTrack ??= new SignalTrack("Markers");

    internal SignalTrack? MarkerTrackOrNull => _markerTrack;

    /// <summary>The outputs of the tracks, in track order.</summary>
    public IEnumerable<PlayableBinding> Outputs
    {
        get
        {
            foreach (var t in _tracks) yield return new PlayableBinding(t.Name, t, t.OutputType);
        }
    }
}

/// <summary>A track-to-object binding of a director; the target is remapped when the director is copied.</summary>
[Serializable]
public sealed class TimelineBinding
{
    public EngineObject? Key;
    public EngineObject? Target;
}
