/*
 * Times the content loader on 1,000 small templates, once with loading and building included and
 * once with the templates kept loaded. Run registers a factory per key, then calls two local
 * functions that share the loader, the keys and the instance handles. Round loads, instantiates
 * and releases everything, so its next call has to build the templates again; CachedRound relies
 * on the handles in held being taken first. Both time the requests and the frame that completes
 * them, and leave the releases outside. The results are medians over the rounds.
 */
using System.Diagnostics;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>Loading and instantiating 1,000 templates by key through the content loader, then releasing them.</summary>
public sealed class ContentLoaderBench : IBenchScenario
{
    public string Name => "content-load-instantiate-1k";

    private sealed class Prop : Behaviour
    {
        public float Weight = 1f;
        public string Label = "prop";
        public Transform? Lid;
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        const int templates = 1000;
        using var host = new HeadlessHost();
        var catalog = host.Runtime.Content;
        var keys = new string[templates];
        for (var i = 0; i < templates; i++)
        {
            var key = keys[i] = "prop-" + i;
            // The factory captures key, which is declared inside the loop, so each template keeps
            // its own name; capturing i would give them all its final value.
            catalog.RegisterTemplate(key, () =>
            {
                var root = new GameObject(key);
                var lid = new GameObject("Lid");
                lid.Transform.SetParent(root.Transform, false);
                new GameObject("Base").Transform.SetParent(root.Transform, false);
                root.AddComponent<Prop>().Lid = lid.Transform;
                return root;
            });
        }
        catalog.RegisterScene("bench", _ => { });
        host.Runtime.Scenes.LoadScene("bench");
        var loader = host.Runtime.RequireModule<ContentLoader>();
        var loads = new AsyncOperationHandle<GameObject>[templates];
        var instances = new AsyncOperationHandle<GameObject>[templates];

        // One round: load every template (first load builds it), instantiate each once, release all (templates unload).
        double Round(out long bytes)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < templates; i++) loads[i] = loader.LoadAssetAsync<GameObject>(keys[i]);
            for (var i = 0; i < templates; i++) instances[i] = loader.InstantiateAsync(keys[i]);
            host.Step(); // everything completes in this frame's pump
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            for (var i = 0; i < templates; i++)
            {
                // The check comes after the clock and the byte count are read, so it adds nothing
                // to the figures, and a failed load stops the run instead of counting as a fast
                // one.
                if (instances[i].Status != OperationStatus.Succeeded || loads[i].Status != OperationStatus.Succeeded)
                    throw new InvalidOperationException($"The load of '{keys[i]}' failed.");
                loader.ReleaseInstance(instances[i].Result);
                loader.Release(loads[i]);
            }
            // This extra frame lets work left over from the releases run before the next round
            // starts its clock.
            host.Step();
            return elapsed;
        }

        // Cached round: templates stay loaded (one extra reference each), only instantiation and handles cost.
        double CachedRound(out long bytes)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < templates; i++) instances[i] = loader.InstantiateAsync(keys[i]);
            host.Step();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            for (var i = 0; i < templates; i++) loader.ReleaseInstance(instances[i].Result);
            host.Step();
            return elapsed;
        }

        // Three discarded rounds let JIT compilation and first-use allocations happen before
        // anything is recorded.
        for (var w = 0; w < 3; w++) Round(out _);
        // Both counts are odd, so index rounds / 2 is the exact middle after sorting: 2 of 0 to 4,
        // or 12 of 0 to 24.
        var rounds = options.Quick ? 5 : 25;
        var times = new double[rounds];
        var allocations = new long[rounds];
        for (var r = 0; r < rounds; r++) times[r] = Round(out allocations[r]);

        var held = new AsyncOperationHandle<GameObject>[templates];
        // These handles must stay unreleased until the cached rounds end, because they keep a
        // reference on each template when ReleaseInstance gives up the instance.
        for (var i = 0; i < templates; i++) held[i] = loader.LoadAsset<GameObject>(keys[i]);
        for (var w = 0; w < 3; w++) CachedRound(out _);
        var cachedTimes = new double[rounds];
        var cachedAllocations = new long[rounds];
        for (var r = 0; r < rounds; r++) cachedTimes[r] = CachedRound(out cachedAllocations[r]);
        foreach (var h in held) loader.Release(h);

        // Each array is sorted on its own, so the median time and the median bytes may come from
        // different rounds.
        Array.Sort(times);
        Array.Sort(allocations);
        Array.Sort(cachedTimes);
        Array.Sort(cachedAllocations);
        return new Dictionary<string, object>
        {
            ["templates"] = templates,
            ["rounds"] = rounds,
            ["median_load_and_instantiate_ms"] = Math.Round(times[rounds / 2], 3),
            ["median_bytes_allocated"] = allocations[rounds / 2],
            ["bytes_per_template"] = allocations[rounds / 2] / templates,
            ["median_instantiate_cached_ms"] = Math.Round(cachedTimes[rounds / 2], 3),
            ["median_bytes_allocated_cached"] = cachedAllocations[rounds / 2],
        };
    }
}
