using System.Collections;

namespace Pounce.Engine;

public static class Routine
{
    /// <summary>Wraps a nested routine so that its failure sets <see cref="GuardedRoutine.Exception"/> rather than failing the parent.</summary>
    public static GuardedRoutine Guarded(IEnumerator body) => new(body);
}
