namespace Pounce.Engine;

public enum DirectorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    GameTime,
    /// <summary>Unscaled frame time (plays while the game is paused).</summary>
    UnscaledGameTime,
    /// <summary>Only moves when code sets <see cref="TimelineDirector.Time"/> and calls <see cref="TimelineDirector.Evaluate"/>.</summary>
    Manual,
}
