namespace GameLogic;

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
