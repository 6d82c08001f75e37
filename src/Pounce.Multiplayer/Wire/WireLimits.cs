namespace Pounce.Multiplayer.Wire;

/// <summary>Upper bounds the reader enforces on every message, so a hostile length can never allocate without bound.</summary>
public sealed record WireLimits
{
    /// <summary>Longest string value, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 1024;

    /// <summary>Longest byte-array value.</summary>
    public int MaxByteArrayLength { get; init; } = 8192;

    /// <summary>Most entries in one property table.</summary>
    public int MaxTableEntries { get; init; } = 64;

    /// <summary>Most values in one list (RPC arguments, instantiation data, a stream).</summary>
    public int MaxListValues { get; init; } = 512;

    /// <summary>The limits both ends use unless a setting says otherwise.</summary>
    public static WireLimits Default { get; } = new();
}
