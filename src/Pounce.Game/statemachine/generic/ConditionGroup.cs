namespace GameLogic;

/// <summary>A condition made of child conditions: enabling or disabling it enables or disables every child.</summary>
public abstract class ConditionGroup : ConditionMonoBase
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
}
