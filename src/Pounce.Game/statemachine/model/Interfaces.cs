namespace GameLogic;

/// <summary>Something named by the scene object that carries it; names compare ordinally.</summary>
public interface INamed
{
    string Name { get; }
}

/// <summary>A state of a layer: entered by a transition, ticked by its layer while current, exited by a transition.</summary>
public interface IState : INamed
{
    void Enter();

    void Tick();

    void Exit();
}

/// <summary>
/// A transition's test. The layer enables it when a transition that uses it becomes able to fire, asks
/// <see cref="IsMet"/> once per tick while it can, and disables it when it can no longer fire or its own
/// transition has just been taken.
/// </summary>
public interface ICondition
{
    void Enable();

    void Disable();

    bool IsMet();
}

/// <summary>Work done when a transition that lists it is performed, after the target state was entered.</summary>
public interface IStateAction
{
    void Execute();
}

/// <summary>A move of one layer from a source state (none: any state) to a target state.</summary>
public interface ITransition : INamed
{
    /// <summary>The source state, or null for a transition from any state.</summary>
    IState? From { get; }

    IState To { get; }

    ICondition Condition { get; }

    IStateAction[] Actions { get; }

    /// <summary>Called by the layer on each of its ticks while the transition is valid.</summary>
    void Check();

    /// <summary>Exits the source, enters the target, runs the actions, then raises <see cref="Triggered"/>.</summary>
    void Perform();

    event Action<ITransition>? Triggered;
}

public enum LayerPriority
{
    Normal = 0,
    Highest = 1,
}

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

/// <summary>A machine of ordered layers, started and stopped by its owner and ticked every frame.</summary>
public interface IStateMachine
{
    IParametersProvider? Parameters { get; }

    IStateLayer[] Layers { get; }

    void Start();

    void Update();

    void Stop();
}

/// <summary>A named parameter; the element type of the provider's index.</summary>
public interface IParameter : INamed
{
}

public interface IParameter<out T> : IParameter
{
    T Value { get; }
}

/// <summary>Look-ups of a machine's dynamic parameters by class and by name.</summary>
public interface IParametersProvider
{
    IEnumerable<IParameter>? GetAll<T>() where T : IParameter;

    T? Get<T>(string name) where T : class, IParameter;
}

/// <summary>The receiving side of run-time injection: <see cref="Set"/> only stores the value for later use.</summary>
public interface IInjectable<T>
{
    T? Get();

    void Set(T? value);
}
