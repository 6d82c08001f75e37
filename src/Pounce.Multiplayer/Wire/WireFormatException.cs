namespace Pounce.Multiplayer.Wire;

/// <summary>A message that does not follow the wire format: too short, too long, an unknown tag or a value over its limit.</summary>
public sealed class WireFormatException : Exception
{
    public WireFormatException(string message) : base(message) { }
}
