using System.Collections;

namespace Pounce.Engine;

/// <summary>Resumes after the given scaled seconds; stands still while the time scale is 0. One object may be yielded many times.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes after the given real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Resumes in the first routine phase in which the predicate is true (asked first in the next phase).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes in the first routine phase in which the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A wait with its own rule, asked once per routine phase; throwing ends the routine with that error.</summary>
public interface ICustomWait
{
    bool KeepWaiting { get; }
}

/// <summary>A nested routine whose failure is caught and kept instead of ending the routine that waits on it.</summary>
public sealed class GuardedRoutine
{
    internal GuardedRoutine(IEnumerator body) => Body = body;

    internal IEnumerator Body { get; }

    /// <summary>The error that ended the nested routine, once it has ended; null when it ran to its end.</summary>
    public Exception? Exception { get; internal set; }
}

public static class Routine
{
    /// <summary>Wraps a nested routine so that its failure sets <see cref="GuardedRoutine.Exception"/> rather than failing the parent.</summary>
    public static GuardedRoutine Guarded(IEnumerator body) => new(body);
}
