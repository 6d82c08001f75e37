using CommonUtils;
using Pounce.Engine;

namespace GameLogic;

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
