using System.Collections;
using CommonUtils;
using DependencyInjection;
using GameLogic;
using GameView.UI;
using Pounce.Engine;

/// <summary>
/// Runs a scene's start-up steps in order, each to its end, while standing in the loading screen's
/// queue. Code that must wait for the scene to be ready waits for <see cref="IsComplete"/>.
/// </summary>
/// <remarks>In no namespace on purpose: its log lines carry the empty category.</remarks>
public sealed class InitializationPipeline : Behaviour, ILoadingTask
{
    public const string TaskName = "Initialize All";

    public InitializableInPipeline[] controllers = [];

    string ILoadingTask.Name => TaskName;
    public bool CanProvideProgress => false;
    public float ProgressPercent => -1f;

    /// <summary>Becomes true once, after the last step has ended.</summary>
    public bool IsComplete { get; private set; }

    protected override IEnumerator? StartRoutine() => Run();

    private IEnumerator Run()
    {
        var loading = Dependencies.Load<LoadingViewContainer>();
        if (loading.IsAlive() && loading!.view.IsAlive()) loading.view!.Enqueue(this);

        foreach (var step in controllers ?? [])
        {
            if (!step.IsAlive())
            {
                Log.Error("InitializationPipeline: a step is missing or destroyed; it is skipped.", this);
                continue;
            }
            var stepName = step.GetType().Name;
            Logger.Log(this, "Initializing " + stepName + "...");
            IEnumerator? routine = null;
            try
            {
                routine = step.Initialization();
            }
            catch (Exception e)
            {
                Log.Exception(e, step, $"Initialization step {stepName} failed");
            }
            if (routine is not null)
            {
                // A failing step must not keep the loading screen up for good: report it and go on.
                var guarded = Routine.Guarded(routine);
                yield return guarded;
                if (guarded.Exception is { } error)
                    Log.Error($"Initialization step {stepName} failed: {error.GetType().Name}: {error.Message}", step);
            }
            Logger.Log(this, "Initialized " + stepName);
        }

        Logger.Log(this, "Initialization Exit.");
        IsComplete = true;
    }
}
