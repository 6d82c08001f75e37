namespace Pounce.Engine;

/// <summary>A mouse button as seen by UI events.</summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}
