namespace Pounce.Engine;

/// <summary>Resumes in the first routine phase in which the predicate is true (asked first in the next phase).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
