/*
 * Holds the clips and markers of one track, with the rules for adding them. CreateClip and
 * AddMarker check the times they are given, and AddMarker keeps the markers sorted, which
 * TimelineDirector needs when it raises them. End gives the latest clip end or marker time, from
 * which TimelineAsset computes its duration.
 */
namespace Pounce.Engine;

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
        // An omitted duration takes the asset's own. The check below covers both, so an asset of
        // infinite length needs an explicit duration.
        var d = duration ?? asset.Duration;
        if (d < 0 || !double.IsFinite(d)) throw new ArgumentOutOfRangeException(nameof(duration), d, "A clip lasts a finite time of at least 0.");
        // A subclass can reject the asset by throwing here, before the clip joins the list.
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
        // Steps back only past later markers, so equal times keep the order in which they were
        // added: a new marker at 1 in the times 0, 1, 2 goes to index 2.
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

/// <summary>A track output as listed by <see cref="TimelineAsset.Outputs"/>.</summary>
public readonly record struct PlayableBinding(string StreamName, TrackAsset SourceObject, Type? OutputTargetType);
