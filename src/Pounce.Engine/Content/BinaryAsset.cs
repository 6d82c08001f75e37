namespace Pounce.Engine;

/// <summary>Bytes loaded from a data file.</summary>
public sealed class BinaryAsset(byte[] bytes) : EngineObject
{
    public byte[] Bytes { get; } = bytes;
}
