using CommonUtils;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Passes enter, tick and exit to every child state in order.</summary>
public sealed class MultiState : StateMonoBase
{
    public StateMonoBase[] states = [];

    public override void Enter()
    {
        foreach (var s in states) s?.Enter();
    }

    public override void Tick()
    {
        foreach (var s in states) s?.Tick();
    }

    public override void Exit()
    {
        foreach (var s in states) s?.Exit();
    }
}

/// <summary>Met when every child is met (an empty list is met); every child is evaluated each time.</summary>
public sealed class MultiCondition : ConditionMonoBase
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
        var met = true;
        // No short cut: children with side effects (timers, parameter writes) see every test.
        foreach (var c in conditions)
            if (c is null || !c.IsMet()) met = false;
        return met;
    }
}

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

/// <summary>The negation of <see cref="condition"/>. Enabling is not passed on.</summary>
public sealed class NegativeCondition : ConditionMonoBase
{
    public ConditionMonoBase? condition;

    public override bool IsMet() => condition is not null && !condition.IsMet();
}

public sealed class TrueCondition : ConditionMonoBase
{
    public override bool IsMet() => true;
}

/// <summary>Met while another layer's current state is one of <see cref="states"/>.</summary>
public sealed class InAnyStateCondition : ConditionMonoBase
{
    public StateLayerMono? layer;
    public StateMonoBase[] states = [];

    public override bool IsMet()
    {
        if (layer is null) return false;
        var current = layer.CurrentState;
        foreach (var s in states)
            if (ReferenceEquals(s, current)) return true;
        return false;
    }
}

/// <summary>
/// Met once the scaled frame times summed over its tests since it was enabled reach <see cref="duration"/>.
/// Only tested frames count: each call adds one frame time.
/// </summary>
public sealed class PassTimeCondition : ConditionMonoBase
{
    public float duration;

    private float _elapsed;

    public float Elapsed => _elapsed;

    public override void Enable() => _elapsed = 0f;

    public override bool IsMet()
    {
        _elapsed += Time.DeltaTime;
        return _elapsed >= duration;
    }
}

/// <summary>Met in the frame in which the key went down, however long it is held.</summary>
public sealed class KeyPressCondition : ConditionMonoBase
{
    public KeyCode keyCode = KeyCode.A;

    public override bool IsMet() => Input.GetKeyDown(keyCode);
}

/// <summary>Runs <see cref="action"/> after <see cref="delay"/> seconds of game time, always after <see cref="Execute"/> returned.</summary>
public sealed class DelayedAction : ActionMonoBase
{
    public ActionMonoBase? action;
    public float delay;

    private readonly Action _runInner;

    public DelayedAction() => _runInner = RunInner;

    /// <summary>Starts a routine on this component; it is not cancelled by state changes, only by deactivating or destroying this object.</summary>
    public override void Execute() => this.WaitSecondsAction(delay, _runInner);

    private void RunInner()
    {
        if (action.IsAlive()) action!.Execute();
    }
}

/// <summary>Switches a layer on or off; switching to its current flag changes and raises nothing.</summary>
public sealed class SetLayerActivenessAction : ActionMonoBase
{
    public StateLayerMono? layer;
    public bool activeness;

    public override void Execute()
    {
        if (layer is not null) layer.SetActive(activeness);
    }
}
