namespace Pounce.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Unscaled frame time: popups keep animating while the game is paused.</summary>
    UnscaledTime,
}
