namespace GameLogic;

/// <summary>The negation of <see cref="condition"/>. Enabling is not passed on.</summary>
public sealed class NegativeCondition : ConditionMonoBase
{
    public ConditionMonoBase? condition;

    public override bool IsMet() => condition is not null && !condition.IsMet();
}
