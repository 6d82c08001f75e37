using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Runs several steps as one: begins, ticks and ends every entry of <see cref="steps"/> in array
/// order. It never completes by itself, and its sub-steps are ticked only through it.
/// </summary>
public abstract class MultiStepBase : InteractionStepBase
{
    public InteractionStepBase[] steps = [];

    public override void Begin()
    {
        foreach (var step in steps ?? [])
            if (step.IsAlive()) step.Begin();
    }

    public override void Tick()
    {
        foreach (var step in steps ?? [])
            if (step.IsAlive()) step.Tick();
    }

    public override void End()
    {
        foreach (var step in steps ?? [])
            if (step.IsAlive()) step.End();
    }
}

/// <summary>Begins its sub-steps and completes at once: a group of instant steps run as one.</summary>
public sealed class BeginMultiStep : MultiStepBase
{
    public override void Begin()
    {
        base.Begin();
        Complete();
    }
}

/// <summary>Runs its sub-steps beside <see cref="completingStep"/> and completes when that one does.</summary>
public sealed class CompletingMultiStep : MultiStepBase
{
    public InteractionStepBase? completingStep;

    private InteractionStepBase? _watched;

    public override void Begin()
    {
        base.Begin();
        if (!completingStep.IsAlive())
        {
            LogMissing(nameof(completingStep));
            Complete();
            return;
        }
        _watched = completingStep;
        completingStep!.Completed += OnCompletingStepCompleted;
        completingStep.Begin();
    }

    private void OnCompletingStepCompleted(IInteractionStep step) => Complete();

    // The completing step is ticked too (once, when it is also one of the sub-steps).
    public override void Tick()
    {
        base.Tick();
        if (_watched.IsAlive() && Array.IndexOf(steps ?? [], _watched) < 0) _watched!.Tick();
    }

    public override void End()
    {
        base.End();
        if (_watched is null) return;
        if (_watched.IsAlive()) _watched.End();
        _watched.Completed -= OnCompletingStepCompleted;
        _watched = null;
    }
}
