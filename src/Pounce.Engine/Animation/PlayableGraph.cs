namespace Pounce.Engine;

/// <summary>The director's run-time instance of a timeline.</summary>
public sealed class PlayableGraph
{
    internal PlayableGraph(TimelineDirector director) => Director = director;

    public TimelineDirector Director { get; }

    /// <summary>True while evaluation runs in a playing application (false only in authoring previews).</summary>
    public bool IsPlaying => Application.IsPlaying;
}
