/*
 * Measures navigation in two headless scenarios that share one generated house, built by
 * BuildHouse with seed 7 in both, so their figures describe the same floor. The first times baking
 * with and without a disk cache, then path queries, then the navigation step for agents; the
 * points it samples on the baked mesh feed both the queries and the agents. The second runs whole
 * host frames with sliding obstacles and reads the cost of the navigation step from the module
 * itself. Both keep setup and warm-up outside the measured loops, and sort their samples before
 * picking the median and 99th percentile by index.
 */
using System.Diagnostics;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>A 40 m by 40 m furnished floor: bake time, path queries, and 50 agents walking.</summary>
public sealed class NavigationBench : IBenchScenario
{
    public string Name => "navigation-house";

    /// <summary>
    /// The layout depends on the seed and on the order of the random draws, so adding, removing or
    /// reordering a draw changes the house and makes results incomparable with earlier runs.
    /// </summary>
    internal static void BuildHouse(SceneBuilder b, int seed)
    {
        b.Create("settings").AddComponent<NavMeshSettings>();
        // Centred at -0.05 with a height of 0.1, the slab has its top at y = 0, the level on which
        // walls and furniture stand.
        Box(b, new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40));
        var rng = new RandomSource(seed);
        // Interior walls with doorways, then furniture.
        for (var i = -15; i <= 15; i += 10)
        {
            // The loop runs for -15, -5, 5 and 15. Each wall here spans z from -19 to -1, leaving
            // the other half of the floor open; those of the next line span x from -17 to -3.
            Box(b, new Vector3(i, 1.25f, -10), new Vector3(0.2f, 2.5f, 18));
            Box(b, new Vector3(-10, 1.25f, i + 3), new Vector3(14, 2.5f, 0.2f));
        }
        for (var i = 0; i < 120; i++)
        {
            var p = new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f));
            var s = new Vector3(rng.Range(0.4f, 2f), rng.Range(0.4f, 1.2f), rng.Range(0.4f, 2f));
            // Raised by half its height, since Box takes a centre: a piece 0.8 high is centred at
            // y = 0.4 and its base touches the floor.
            Box(b, p + Vector3.Up * (s.Y * 0.5f), s);
        }
    }

    /// <summary>
    /// The size goes straight into the scale, which gives metres only because the cube mesh has
    /// sides of one unit.
    /// </summary>
    private static void Box(SceneBuilder b, Vector3 centre, Vector3 size)
    {
        var go = b.Create("box");
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        go.IsStatic = true;
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        host.Runtime.Content.RegisterScene("house", b => BuildHouse(b, 7));
        host.Runtime.Scenes.LoadScene("house");
        var nav = host.Runtime.RequireModule<NavigationModule>();

        // This bake is timed before the cache folder is set, so its figure stays apart from the
        // bake-and-store one below.
        var bakeWatch = Stopwatch.StartNew();
        NavMesh.Rebuild();
        var bakeMs = bakeWatch.Elapsed.TotalMilliseconds;

        // The same bake kept on disk and read back, as a later launch finds it; five times each, medians.
        var cacheFolder = Path.Combine(Path.GetTempPath(), "pounce-bench-nav-" + Guid.NewGuid().ToString("N"));
        nav.CacheFolder = cacheFolder;
        var fresh = new double[5];
        var disk = new double[5];
        var fromDisk = true;
        for (var i = 0; i < 5; i++)
        {
            // Both the folder and the memory cache must be empty here, or the first bake of the
            // round could be answered from a cache instead of being computed.
            if (Directory.Exists(cacheFolder)) Directory.Delete(cacheFolder, recursive: true);
            NavigationModule.ForgetMemoryCache();
            bakeWatch.Restart();
            nav.BakeActiveScene(useCache: true);
            fresh[i] = bakeWatch.Elapsed.TotalMilliseconds;
            // Dropping only the memory cache leaves the stored bake as the source for the second,
            // timed call.
            NavigationModule.ForgetMemoryCache();
            bakeWatch.Restart();
            nav.BakeActiveScene(useCache: true);
            disk[i] = bakeWatch.Elapsed.TotalMilliseconds;
            // One round that was not read from disk turns the flag false for good, which warns
            // that the disk median is not purely a disk figure.
            fromDisk &= nav.LastBakeFromDisk;
        }
        Array.Sort(fresh);
        Array.Sort(disk);
        var bakeAndStoreMs = fresh[2];
        var fromDiskMs = disk[2];
        Directory.Delete(cacheFolder, recursive: true);
        nav.CacheFolder = null;

        var rng = new RandomSource(3);
        var points = new List<Vector3>();
        // Candidates with no mesh within 0.5 are rejected and the accepted ones are stored at
        // their position on the mesh, so the loop runs until enough valid points exist.
        while (points.Count < 400)
            if (NavMesh.SamplePosition(new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f)), out var hit, 0.5f)) points.Add(hit.Position);
        var path = new NavMeshPath();
        var queries = options.Quick ? 200 : 1000;
        // Untimed queries, so that first-call costs stay out of the samples.
        for (var i = 0; i < 100; i++) NavMesh.CalculatePath(points[i % points.Count], points[(i * 7 + 3) % points.Count], NavMesh.AllAreas, path);
        var times = new double[queries];
        var complete = 0;
        for (var i = 0; i < queries; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // The stride pairs scattered points without random draws: query 0 goes from point 0 to
            // 5, query 31 from 31 to 408 % 400 = 8. With 400 points the two indices never
            // coincide, because 12i + 5 is odd and so no multiple of 400.
            NavMesh.CalculatePath(points[i % points.Count], points[(i * 13 + 5) % points.Count], NavMesh.AllAreas, path);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (path.Status == NavMeshPathStatus.PathComplete) complete++;
        }
        Array.Sort(times);

        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("agent");
            go.Transform.Position = points[i];
            var agent = go.AddComponent<NavMeshAgent>();
            agents.Add(agent);
        }
        host.Step(2);
        for (var i = 0; i < agents.Count; i++) agents[i].SetDestination(points[(i * 31 + 11) % points.Count]);
        host.Step(5);
        var frames = options.Quick ? 100 : 600;
        var frameTimes = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        var walking = 0;
        for (var f = 0; f < frames; f++)
        {
            var start = Stopwatch.GetTimestamp();
            // Called directly instead of through host.Step, so the rest of the frame adds neither
            // time nor bytes.
            nav.NavigationStep();
            frameTimes[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counted after the last step, so this is the number still holding a path at the end.
        foreach (var a in agents)
            if (a.HasPath) walking++;
        Array.Sort(frameTimes);
        return new Dictionary<string, object>
        {
            ["cells"] = nav.Data!.CellCount,
            ["rects"] = nav.Data.RectCount,
            ["bake_ms"] = Math.Round(bakeMs, 2),
            ["bake_and_store_ms"] = Math.Round(bakeAndStoreMs, 2),
            ["bake_from_disk_ms"] = Math.Round(fromDiskMs, 2),
            ["bake_was_read_from_disk"] = fromDisk,
            ["path_queries"] = queries,
            ["complete_paths"] = complete,
            ["median_path_ms"] = Math.Round(times[queries / 2], 4),
            ["p99_path_ms"] = Math.Round(times[(int)(queries * 0.99)], 4),
            ["agents"] = agents.Count,
            ["agents_with_path"] = walking,
            ["median_agents_step_ms"] = Math.Round(frameTimes[frames / 2], 4),
            ["bytes_per_agents_step"] = allocated / frames,
        };
    }
}

/// <summary>The furnished floor with 100 agents walking and 10 obstacles moving every frame: the navigation step's cost and garbage.</summary>
public sealed class NavigationObstaclesBench : IBenchScenario
{
    public string Name => "navigation-agents-obstacles";

    private sealed class Slider : Behaviour
    {
        public Vector3 From;
        public Vector3 To;
        public float Period = 4f;
        private float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Eases from 0 to 1 and back once per period: with a period of 4, k is 0 at 0 s, 0.5
            // at 1 s, 1 at 2 s and 0 again at 4 s.
            var k = 0.5f - 0.5f * MathF.Cos(_t / Period * MathF.PI * 2f);
            Transform.Position = Vector3.Lerp(From, To, k);
        }
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        host.Runtime.Content.RegisterScene("house", b => NavigationBench.BuildHouse(b, 7));
        host.Runtime.Scenes.LoadScene("house");
        var nav = host.Runtime.RequireModule<NavigationModule>();
        var rng = new RandomSource(5);
        var points = new List<Vector3>();
        // The list is split by index: 0 to 99 are agent starts, 100 to 199 destinations, and 200
        // to 209 obstacle starts. Changing the agent or obstacle count means revisiting these
        // ranges.
        while (points.Count < 300)
            if (NavMesh.SamplePosition(new Vector3(rng.Range(-19f, 19f), 0, rng.Range(-19f, 19f)), out var hit, 0.5f)) points.Add(hit.Position);
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject("obstacle " + i);
            var from = points[200 + i];
            go.Transform.Position = from;
            var o = go.AddComponent<NavMeshObstacle>();
            o.Size = new Vector3(0.8f, 1f, 0.8f);
            var slider = go.AddComponent<Slider>();
            slider.From = from;
            slider.To = from + new Vector3(rng.Range(-3f, 3f), 0, rng.Range(-3f, 3f));
            // Periods run from 3 to 5.7 seconds, so the obstacles do not move in step.
            slider.Period = 3f + i * 0.3f;
        }
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject("agent " + i);
            go.Transform.Position = points[i];
            agents.Add(go.AddComponent<NavMeshAgent>());
        }
        host.Step(2);
        // Shared by all calls of Retarget, it hands out destinations in turn: 0 gives point 100,
        // 99 gives 199, and 100 wraps back to 100.
        var target = 0;
        void Retarget()
        {
            // Agents that arrived head somewhere else, so they keep walking through the moving obstacles.
            foreach (var a in agents)
                if (!a.PathPending && a.RemainingDistance < 0.5f) a.SetDestination(points[100 + target++ % 100]);
        }
        Retarget();
        // Warm up: paths, carving, the step's own buffers.
        for (var i = 0; i < 300; i++)
        {
            Retarget();
            host.Step();
        }
        var frames = options.Quick ? 200 : 1200;
        var times = new double[frames];
        long allocated = 0;
        for (var f = 0; f < frames; f++)
        {
            Retarget();
            host.Step();
            // The module's own figures leave out the sliders' updates, retargeting and the other
            // work of the frame.
            times[f] = nav.LastStepSeconds * 1000.0;
            allocated += nav.LastStepAllocatedBytes;
        }
        Array.Sort(times);
        return new Dictionary<string, object>
        {
            ["cells"] = nav.Data!.CellCount,
            ["agents"] = agents.Count,
            ["moving_obstacles"] = 10,
            ["frames"] = frames,
            ["median_navigation_step_ms"] = Math.Round(times[frames / 2], 4),
            ["p99_navigation_step_ms"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["bytes_per_navigation_step"] = allocated / frames,
        };
    }
}
