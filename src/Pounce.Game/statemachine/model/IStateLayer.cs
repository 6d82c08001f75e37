namespace GameLogic;

/// <summary>One independent finite-state machine of a state machine.</summary>
public interface IStateLayer
{
    /// <summary>Every transition of the layer, in check order; remote calls address them by index here.</summary>
    ITransition[] Transitions { get; }

    IState CurrentState { get; }

    LayerPriority Priority { get; }

    bool IsActive { get; }

    /// <summary>Raised after the current state became the transition's target, before the valid transitions are rebuilt.</summary>
    event Action<ITransition>? Transitioned;

    /// <summary>Raised on every tick, after the current state ticked.</summary>
    event Action<IState>? StateTicked;

    void Start();

    void Tick();

    void Stop();
}
