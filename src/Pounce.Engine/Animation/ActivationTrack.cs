namespace Pounce.Engine;

/// <summary>Keeps its bound object active while one of its clips is active, inactive otherwise.</summary>
public sealed class ActivationTrack : TrackAsset
{
    public ActivationTrack(string name = "Activation Track") : base(name)
    {
    }

    public override Type? OutputType => typeof(GameObject);

    public ActivationPostPlayback PostPlaybackState { get; set; } = ActivationPostPlayback.Revert;

    public TimelineClip CreateClip(double start, double duration) => CreateClip(new ActivationPlayableAsset(), start, duration);
}
