using System.Collections;
using Pounce.Engine;

namespace GameLogic;

/// <summary>One start-up step of a scene's <see cref="InitializationPipeline"/>.</summary>
public abstract class InitializableInPipeline : Behaviour
{
    /// <summary>The step's whole work as a fresh routine; the pipeline calls it once per run and waits for its end.</summary>
    public virtual IEnumerator Initialization()
    {
        yield break;
    }
}

/// <summary>Runs a wrapped step only when <see cref="ShouldInitialize"/> holds at the wrapper's turn.</summary>
public abstract class ConditionalInitialization : InitializableInPipeline
{
    public InitializableInPipeline? initializable;

    public override IEnumerator Initialization()
    {
        if (!ShouldInitialize()) yield break;
        if (!initializable.IsAlive())
        {
            Log.Error($"{GetType().Name} on '{Name}' has no step to run.");
            yield break;
        }
        yield return initializable!.Initialization();
    }

    public abstract bool ShouldInitialize();
}
