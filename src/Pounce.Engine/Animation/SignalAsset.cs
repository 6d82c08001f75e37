namespace Pounce.Engine;

/// <summary>A named signal that emitters raise and receivers map to reactions.</summary>
public sealed class SignalAsset : EngineObject
{
    public SignalAsset(string name) : base(name)
    {
    }
}
