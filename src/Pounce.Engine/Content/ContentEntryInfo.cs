namespace Pounce.Engine;

/// <summary>Describes one catalog entry for queries (keys, packages, sizes).</summary>
public sealed record ContentEntryInfo(string Key, ContentKind Kind, string Guid, string Package, long Size, bool BuiltIn);
