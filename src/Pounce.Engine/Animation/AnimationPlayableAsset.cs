namespace Pounce.Engine;

/// <summary>Plays an animation clip on the animator bound to its track.</summary>
public sealed class AnimationPlayableAsset : PlayableAsset
{
    public AnimationPlayableAsset(AnimationClip clip) : base(clip.Name) => Clip = clip;

    public AnimationClip Clip { get; set; }

    public override double Duration => Clip.Length;
}
