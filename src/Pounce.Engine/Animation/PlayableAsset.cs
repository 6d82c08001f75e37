namespace Pounce.Engine;

/// <summary>An asset a timeline clip plays.</summary>
public abstract class PlayableAsset : EngineObject
{
    protected PlayableAsset(string? name) : base(name)
    {
    }

    /// <summary>The natural length in seconds (used when a clip is created without one).</summary>
    public virtual double Duration => 1.0;

    /// <summary>Called once when a director builds its graph; returns the node whose behaviour runs while the clip plays.</summary>
    public virtual Playable CreatePlayable(PlayableGraph graph, GameObject owner) => Playable.Null;
}
