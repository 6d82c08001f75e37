namespace Pounce.Engine;

/// <summary>The wall clock, replaceable in tests.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}
