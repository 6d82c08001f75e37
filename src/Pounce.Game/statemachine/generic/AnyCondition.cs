namespace GameLogic;

/// <summary>Met when some child is met (an empty list is not); every child is evaluated each time.</summary>
public sealed class AnyCondition : ConditionMonoBase
{
    public List<ConditionMonoBase> conditions = new();

    public override void Enable()
    {
        foreach (var c in conditions) c?.Enable();
    }

    public override void Disable()
    {
        foreach (var c in conditions) c?.Disable();
    }

    public override bool IsMet()
    {
        var met = false;
        foreach (var c in conditions)
            if (c is not null && c.IsMet()) met = true;
        return met;
    }
}
