using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>One provider of the player's control values, refreshed by the engine's frame.</summary>
public interface IInputSource
{
    /// <summary>Sideways (x, right positive) and forward (y) movement, within the source's movement scale.</summary>
    Vector2 Move { get; }

    /// <summary>A look drag is in progress.</summary>
    bool IsAiming { get; }

    /// <summary>This frame's look delta (x right, y up), already scaled by the source's sensitivity; zero without a drag.</summary>
    Vector2 Aim { get; }

    /// <summary>The jump control is held this frame.</summary>
    bool Jump { get; }

    /// <summary>The attack control is held this frame.</summary>
    bool Attack { get; }

    /// <summary>The action (interact) control is held this frame.</summary>
    bool Action { get; }
}
