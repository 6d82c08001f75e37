namespace GameLogic;

/// <summary>Met when every child is met (an empty list is met); every child is evaluated each time.</summary>
public sealed class MultiCondition : ConditionGroup
{
    public override bool IsMet()
    {
        var met = true;
        // No short cut: children with side effects (timers, parameter writes) see every test.
        foreach (var c in conditions)
            if (c is null || !c.IsMet()) met = false;
        return met;
    }
}
