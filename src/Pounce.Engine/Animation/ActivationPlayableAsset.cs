namespace Pounce.Engine;

/// <summary>Marks a span of an activation track (the bound object is active inside).</summary>
public sealed class ActivationPlayableAsset : PlayableAsset
{
    public ActivationPlayableAsset() : base("Active")
    {
    }
}
