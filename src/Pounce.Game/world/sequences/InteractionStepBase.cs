using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// One step of a <see cref="SequentialInteraction"/>. The owner calls <see cref="Begin"/>, then
/// <see cref="Tick"/> once per frame, then <see cref="End"/>; the step raises <see cref="Completed"/>
/// when its goal is reached, and the owner ends it (raising it does not end the step).
/// </summary>
public interface IInteractionStep : INamed
{
    /// <summary>Starts the step: subscribes to what it waits for, shows what it needs, resets its timers.</summary>
    void Begin();

    /// <summary>Per-frame work while the step runs.</summary>
    void Tick();

    /// <summary>Stops the step: releases every subscription made by <see cref="Begin"/> and hides what it showed.</summary>
    void End();

    /// <summary>Raised with the step itself when its goal is reached.</summary>
    event Action<IInteractionStep>? Completed;
}

/// <summary>
/// Base of every step component. A step sits on its own child object of the sequence, and that
/// object's name is the step's name.
/// </summary>
public abstract class InteractionStepBase : Behaviour, IInteractionStep
{
    public event Action<IInteractionStep>? Completed;

    public abstract void Begin();

    public abstract void Tick();

    public abstract void End();

    /// <summary>Tells the listeners that the goal is reached; nothing else.</summary>
    protected void Complete() => Completed?.Invoke(this);

    /// <summary>Logs, naming the step and the setting, that a configured object is missing.</summary>
    protected void LogMissing(string setting, string what = "is not set")
        => Log.Warning($"Step '{Name}' ({GetType().Name}): its setting '{setting}' {what}; the step completes without it.", this);
}
