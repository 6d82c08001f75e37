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
