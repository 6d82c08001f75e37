namespace Pounce.Engine;

/// <summary>Keyboard navigation direction.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
