namespace Pounce.Engine;

/// <summary>Resumes in the first routine phase in which the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
