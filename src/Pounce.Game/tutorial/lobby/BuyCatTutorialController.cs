using System.Collections;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// The lobby's buy-cat tutorial: when it is due, its steps run one after another (the announcement, the paw on
/// the second cat's buy button, the paw on the question's Yes), and the tutorial is then marked done for good.
/// Leaving the lobby part-way marks nothing: the tutorial may come again on a later visit of the same run.
/// </summary>
public sealed class BuyCatTutorialController : Behaviour
{
    /// <summary>The steps, in the order they run.</summary>
    public UITutorialStep?[] steps = [];

    private bool _running;

    /// <summary>True while the steps run.</summary>
    public bool IsRunning => _running;

    /// <summary>
    /// Runs the tutorial when <see cref="BuyCatTutorialState.ShouldRun"/> holds (the lobby calls this each time it shows
    /// its content; the developer console may call it too); otherwise says why not in the log. A run under way is not
    /// started twice.
    /// </summary>
    public void RunIfNeeded()
    {
        if (_running) return;
        if (!BuyCatTutorialStateProvider.Get().ShouldRun())
        {
            Log.Info("No reason to run Buy Cat Tutorial.");
            return;
        }
        _running = true;
        StartCoroutine(RunSteps());
    }

    private IEnumerator RunSteps()
    {
        try
        {
            foreach (var step in steps ?? [])
            {
                if (!step.IsAlive()) continue;
                step!.SetShown(true);
                yield return step.Run();
                // The announcement closed without OK: the tutorial is over (and stored so), nothing more shows.
                if (!step.IsCompleted) yield break;
            }
            BuyCatTutorialStateProvider.Get().Complete();
        }
        finally
        {
            _running = false;
        }
    }
}
