using System.Collections;
using CommonUtils;
using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Acts a list of actables one per frame, the first within the call. A restore stops running sequences.</summary>
public sealed class MultiActable : ActableBase, IRestoreLevelHandler
{
    public ActableBase?[] actables = [];

    public override void Act()
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(Run(actables ?? []));
    }

    private static IEnumerator Run(ActableBase?[] list)
    {
        for (var i = 0; i < list.Length; i++)
        {
            // A missing element is skipped; the rest of the sequence keeps its timing.
            if (list[i].IsAlive()) list[i]!.Act();
            yield return null;
        }
    }

    public void OnRestoreLevel() => this.StopWaitActions();
}

/// <summary>Acts another actable after <see cref="delay"/> seconds of game time (next frame at most zero).</summary>
public sealed class DelayedActable : ActableBase, IRestoreLevelHandler
{
    public ActableBase? actable;
    public float delay;

    public override void Act()
    {
        if (!IsActiveAndEnabled) return;
        this.WaitSecondsAction(delay, ActTarget);
    }

    private void ActTarget()
    {
        if (actable.IsAlive()) actable!.Act();
    }

    public void OnRestoreLevel() => this.StopWaitActions();
}

/// <summary>Acts another actable on the next frame, also while game time stands still.</summary>
public sealed class DelayedFrameActable : ActableBase, IRestoreLevelHandler
{
    public ActableBase? actable;

    public override void Act()
    {
        if (!IsActiveAndEnabled) return;
        this.WaitFrameAction(ActTarget);
    }

    private void ActTarget()
    {
        if (actable.IsAlive()) actable!.Act();
    }

    public void OnRestoreLevel() => this.StopWaitActions();
}
