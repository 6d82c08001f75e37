namespace Pounce.Engine;

/// <summary>Custom clips: each runs its playable behaviour while active, with the bound object as player data.</summary>
public class PlayableTrack : TrackAsset
{
    public PlayableTrack(string name = "Playable Track") : base(name)
    {
    }

    public override Type? OutputType => null;
}
