namespace GameLogic;

/// <summary>Met when some child is met (an empty list is not); every child is evaluated each time.</summary>
public sealed class AnyCondition : ConditionGroup
{
    public override bool IsMet()
    {
        var met = false;
        foreach (var c in conditions)
            if (c is not null && c.IsMet()) met = true;
        return met;
    }
}
