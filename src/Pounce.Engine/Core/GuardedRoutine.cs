using System.Collections;

namespace Pounce.Engine;

/// <summary>A nested routine whose failure is caught and kept instead of ending the routine that waits on it.</summary>
public sealed class GuardedRoutine
{
    internal GuardedRoutine(IEnumerator body) => Body = body;

    internal IEnumerator Body { get; }

    /// <summary>The error that ended the nested routine, once it has ended; null when it ran to its end.</summary>
    public Exception? Exception { get; internal set; }
}
