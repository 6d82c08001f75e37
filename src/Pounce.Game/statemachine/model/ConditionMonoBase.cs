using Pounce.Engine;

namespace GameLogic;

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
