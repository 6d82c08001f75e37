namespace Pounce.Engine;

/// <summary>A point on a track's time line.</summary>
public interface IMarker
{
    double Time { get; }
}
