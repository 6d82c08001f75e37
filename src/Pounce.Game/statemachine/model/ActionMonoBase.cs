using Pounce.Engine;

namespace GameLogic;

/// <summary>Base of every action component.</summary>
public abstract class ActionMonoBase : Behaviour, IStateAction
{
    /// <summary>Called by the transition that lists this action, after its target state was entered.</summary>
    public abstract void Execute();
}
