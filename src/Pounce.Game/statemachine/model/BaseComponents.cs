using Pounce.Engine;

namespace GameLogic;

/// <summary>Base of every state component; its <see cref="Component.Name"/> is its scene object's name.</summary>
public abstract class StateMonoBase : Behaviour, IState
{
    /// <summary>Called by the transition that enters this state, before its actions run.</summary>
    public abstract void Enter();

    /// <summary>Called by the layer once per tick while this is its current state.</summary>
    public abstract void Tick();

    /// <summary>Called by the transition that leaves this state.</summary>
    public abstract void Exit();
}

/// <summary>Base of every condition component. Enabling and disabling do nothing unless a condition needs them.</summary>
public abstract class ConditionMonoBase : Behaviour, ICondition
{
    /// <summary>Called by the layer when a transition that uses this condition becomes able to fire.</summary>
    public virtual void Enable()
    {
    }

    /// <summary>Called by the layer when no transition that uses this condition can fire, or its own transition was taken.</summary>
    public virtual void Disable()
    {
    }

    /// <summary>Called by the transition once per layer tick while it can fire.</summary>
    public abstract bool IsMet();
}

/// <summary>Base of every action component.</summary>
public abstract class ActionMonoBase : Behaviour, IStateAction
{
    /// <summary>Called by the transition that lists this action, after its target state was entered.</summary>
    public abstract void Execute();
}

/// <summary>A state whose work happens at one moment (as a rule on entry); every operation is empty until overridden.</summary>
public abstract class ActivityState : StateMonoBase
{
    public override void Enter()
    {
    }

    public override void Tick()
    {
    }

    public override void Exit()
    {
    }
}

/// <summary>The current state of a layer that has not started: does nothing and has an empty name.</summary>
public sealed class NullState : IState
{
    public static readonly NullState Instance = new();

    private NullState()
    {
    }

    public string Name => string.Empty;

    public void Enter()
    {
    }

    public void Tick()
    {
    }

    public void Exit()
    {
    }
}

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
