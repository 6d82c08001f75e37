namespace GameLogic.Character;

/// <summary>The cat's movement mode.</summary>
public enum CharacterMoveState
{
    Grounded = 0,
    Climb = 1,
    Swim = 2,

    /// <summary>Airborne without a jump: falling or knocked off.</summary>
    Flying = 3,
    Jump = 4,
    Punched = 5,

    /// <summary>Driven by a scripted animation or parented to another object; the mode machine does nothing.</summary>
    InAnimation = 6,

    /// <summary>Between the decision to climb and the start of climbing; the mode machine does nothing.</summary>
    PrepareClimb = 7,
}
