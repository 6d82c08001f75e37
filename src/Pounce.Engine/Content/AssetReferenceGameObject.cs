namespace Pounce.Engine;

/// <summary>A reference to a template object.</summary>
public class AssetReferenceGameObject(string key, string? guid = null) : AssetReference<GameObject>(key, guid)
{
    protected override AssetReference CopyForInstance() => new AssetReferenceGameObject(RuntimeKey, AssetGuid);
}
