namespace Pounce.Testing;

/// <summary>
/// Counts what the test's own thread allocates. The runtime keeps a few tables shared by every thread (cast
/// and type-lookup caches) and grows them on whichever thread finds them full; with other tests running in
/// parallel that can land a one-off few kilobytes in any measured stretch. The code under test allocates the
/// same way every time it runs, so a measurement is repeated and the smallest figure is the one that counts.
/// </summary>
public static class Allocations
{
    /// <summary>Bytes this thread allocates while <paramref name="work"/> runs.</summary>
    public static long Of(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Runs <paramref name="measure"/> up to <paramref name="runs"/> times, stopping at the first run that
    /// allocates nothing, and returns the fewest bytes seen. Each run must measure the same work afresh:
    /// another stretch of the same steady state, or the whole scenario built again.
    /// </summary>
    public static long Fewest(Func<long> measure, int runs = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(runs, 1);
        var fewest = long.MaxValue;
        for (var i = 0; i < runs && fewest > 0; i++) fewest = Math.Min(fewest, measure());
        return fewest;
    }

    /// <summary>The fewest bytes any of up to <paramref name="runs"/> repeats of <paramref name="work"/> allocates.</summary>
    public static long FewestOf(Action work, int runs = 3) => Fewest(() => Of(work), runs);
}
