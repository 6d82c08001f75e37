namespace Pounce.Engine;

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
