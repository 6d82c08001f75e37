namespace Pounce.Engine;

/// <summary>A reference to a sound clip.</summary>
public class AssetReferenceAudioClip(string key, string? guid = null) : AssetReference<AudioClip>(key, guid)
{
    protected override AssetReference CopyForInstance() => new AssetReferenceAudioClip(RuntimeKey, AssetGuid);
}
