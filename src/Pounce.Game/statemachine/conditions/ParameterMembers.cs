using Pounce.Engine;

namespace GameLogic;

/// <summary>Met while the bool parameter holds <see cref="value"/>.</summary>
public sealed class BoolParameterCondition : ConditionMonoBase
{
    public BoolDynamicParameterMono? boolParameter;
    public bool value;

    public override bool IsMet() => boolParameter is not null && boolParameter.Value == value;
}

/// <summary>
/// Answers what the wrapped condition answers and records that answer in a bool parameter on every test.
/// Enabling is not passed on, so the wrapped condition should test state directly.
/// </summary>
public sealed class ParameterAdjustCondition : ConditionMonoBase
{
    public ConditionMonoBase? condition;
    public BoolDynamicParameterMono? boolParameter;

    public override bool IsMet()
    {
        var met = condition is not null && condition.IsMet();
        boolParameter?.Set(met);
        return met;
    }
}

public sealed class SetBoolParameterAction : ActionMonoBase
{
    public BoolDynamicParameterMono? boolParameter;
    public bool value;

    public override void Execute() => boolParameter?.Set(value);
}

/// <summary>Writes <see cref="value"/> into the bool parameter when entered.</summary>
public sealed class SetBoolState : ActivityState
{
    public BoolDynamicParameterMono? boolParameter;
    public bool value;

    public override void Enter() => boolParameter?.Set(value);
}

/// <summary>Writes <see cref="value"/> (which may be empty) into the transform parameter when entered.</summary>
public sealed class SetTransformState : ActivityState
{
    public TransformDynamicParameterMono? transformParameter;
    public Transform? value;

    public override void Enter() => transformParameter?.Set(value);
}
