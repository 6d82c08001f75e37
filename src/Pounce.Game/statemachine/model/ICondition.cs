namespace GameLogic;

/// <summary>
/// A transition's test. The layer enables it when a transition that uses it becomes able to fire, asks
/// <see cref="IsMet"/> once per tick while it can, and disables it when it can no longer fire or its own
/// transition has just been taken.
/// </summary>
public interface ICondition
{
    void Enable();

    void Disable();

    bool IsMet();
}
