/*
 * Fixes the generic asset reference to sprites; loading and releasing are inherited.
 */
namespace Pounce.Engine;

/// <summary>A reference to a sprite.</summary>
public class AssetReferenceSprite(string key, string? guid = null) : AssetReference<Sprite>(key, guid)
{
    /// <summary>
    /// Without this override, instantiated copies would have the generic base type.
    /// </summary>
    protected override AssetReference CopyForInstance() => new AssetReferenceSprite(RuntimeKey, AssetGuid);
}
