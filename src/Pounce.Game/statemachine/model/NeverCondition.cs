namespace GameLogic;

/// <summary>A condition that is never met and ignores enabling; the condition of every start transition.</summary>
public sealed class NeverCondition : ICondition
{
    public void Enable()
    {
    }

    public void Disable()
    {
    }

    public bool IsMet() => false;
}
