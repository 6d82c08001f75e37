namespace Pounce.Engine;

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
