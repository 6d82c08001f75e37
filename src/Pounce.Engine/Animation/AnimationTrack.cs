/*
 * Restricts a timeline track to AnimationPlayableAsset clips bound to an Animator, with an
 * overload that wraps a plain AnimationClip in such an asset.
 */
namespace Pounce.Engine;

/// <summary>Plays animation clips on its bound animator while they are active.</summary>
public sealed class AnimationTrack : TrackAsset
{
    public AnimationTrack(string name = "Animation Track") : base(name)
    {
    }

    public override Type? OutputType => typeof(Animator);

    /// <summary>
    /// When no duration is given, the timeline clip lasts as long as the animation clip.
    /// </summary>
    public TimelineClip CreateClip(AnimationClip clip, double start, double? duration = null)
        => CreateClip(new AnimationPlayableAsset(clip), start, duration ?? clip.Length);

    protected override void ValidateAsset(PlayableAsset asset)
    {
        if (asset is not AnimationPlayableAsset) throw new ArgumentException("An animation track holds animation clips.", nameof(asset));
    }
}
