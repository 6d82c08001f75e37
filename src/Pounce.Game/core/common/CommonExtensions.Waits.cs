using System.Collections;
using DependencyInjection;
using Pounce.Engine;

namespace CommonUtils;

public static partial class CommonExtensions
{
    /// <summary>Runs <paramref name="action"/> one frame later on <paramref name="owner"/>'s routines.</summary>
    public static Coroutine? WaitFrameAction(this Behaviour owner, Action action) => StartWait(owner, FrameRoutine(action));

    /// <summary>Runs <paramref name="action"/> after <paramref name="wait"/> seconds of scaled game time.</summary>
    public static Coroutine? WaitSecondsAction(this Behaviour owner, float wait, Action action) => StartWait(owner, SecondsRoutine(new WaitForSeconds(wait), action));

    /// <summary>Runs <paramref name="action"/> after <paramref name="wait"/> seconds of real time.</summary>
    public static Coroutine? WaitRealSecondsAction(this Behaviour owner, float wait, Action action) => StartWait(owner, SecondsRoutine(new WaitForSecondsRealtime(wait), action));

    /// <summary>Runs <paramref name="action"/> once the scene's <see cref="InitializationPipeline"/> reports that it is complete.</summary>
    public static Coroutine? WaitInitializationAction(this Behaviour owner, Action action)
        => StartWait(owner, SecondsRoutine(new WaitUntil(static () => IsSceneInitialized()), action));

    // The pipeline is a scene instance: asking only once it is registered keeps a scene without one from
    // trying to create one on every poll.
    private static bool IsSceneInitialized()
        => Dependencies.ExistsUnique<InitializationPipeline>() && Dependencies.Load<InitializationPipeline>() is { IsComplete: true };

    /// <summary>Stops every routine of <paramref name="owner"/>: all pending waits, and any other routine it runs.</summary>
    public static void StopWaitActions(this Behaviour owner) => owner.StopAllCoroutines();

    private static Coroutine? StartWait(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!owner.IsAlive()) return null;
        return owner.StartCoroutine(routine);
    }

    private static IEnumerator FrameRoutine(Action action)
    {
        yield return null;
        action();
    }

    private static IEnumerator SecondsRoutine(object wait, Action action)
    {
        yield return wait;
        action();
    }
}
