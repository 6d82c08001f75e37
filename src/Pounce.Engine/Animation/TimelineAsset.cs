namespace Pounce.Engine;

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
