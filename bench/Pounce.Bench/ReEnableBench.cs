/*
 * Measures what it costs to switch 5,000 pooled objects back on within a single update. Run builds
 * a scene of 25,000 Spinner objects and one Pooler, then drives the Pooler by setting its Mode
 * between frames and timing the frames that follow. The Pooler carries out the request in its next
 * update, times its own SetActive calls and clears Mode again. Each cycle covers a frame with the
 * pool off, a switch-on in reverse order with the frame after it, and a switch-on in shuffled
 * order.
 */
using System.Diagnostics;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// 5,000 pooled objects switched back on from one update beside 20,000 other behaviours: the cost of the
/// frame that re-enables them against an ordinary frame of the same scene, measured in the same run.
/// </summary>
public sealed class ReEnableBench : IBenchScenario
{
    public string Name => "engine-reenable-5k";

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += Time.DeltaTime;
    }

    [ExecutionOrder(-100)]
    private sealed class Pooler : Behaviour
    {
        public GameObject[] Pool = [];
        public GameObject[] Shuffled = [];
        public int Mode; // 0 nothing, 1 switch the pool off, 2 switch it on (newest first, as a pool hands them out)
        /// <summary>
        /// Holds only the latest switch-on, so Run has to read it before it asks for the next one.
        /// </summary>
        public double SwitchOnMs;

        protected override void Update()
        {
            if (Mode == 1) foreach (var go in Pool) go.SetActive(false);
            else if (Mode >= 2)
            {
                var start = Stopwatch.GetTimestamp();
                if (Mode == 2) for (var i = Pool.Length - 1; i >= 0; i--) Pool[i].SetActive(true);
                else foreach (var go in Shuffled) go.SetActive(true);
                SwitchOnMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            // Clearing the request makes it last one frame, so the frames stepped afterwards do no
            // pool work.
            Mode = 0;
        }
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        Pooler? pooler = null;
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            var pool = new List<GameObject>();
            // Indices 0, 5, up to 24,995 go into the pool: 5,000 objects, with 20,000 left always
            // on.
            for (var i = 0; i < 25_000; i++)
            {
                var go = b.Create("Object " + i);
                go.AddComponent<Spinner>();
                // Pooled objects are spread through the creation order, so each goes back into the middle.
                if (i % 5 == 0) pool.Add(go);
            }
            pooler = b.Create("Pool").AddComponent<Pooler>();
            pooler.Pool = pool.ToArray();
            pooler.Shuffled = pool.ToArray();
            // The fixed seed gives the same shuffled order on each run, so results can be
            // compared.
            new Random(48).Shuffle(pooler.Shuffled);
        });
        host.Runtime.Scenes.LoadScene("bench");
        host.Step(120);

        var cycles = options.Quick ? 10 : 40;
        var reenable = new double[cycles];
        var next = new double[cycles];
        var plain = new double[cycles];
        var calls = new double[cycles];
        var shuffled = new double[cycles];
        var shuffledCalls = new double[cycles];
        for (var c = 0; c < cycles; c++)
        {
            pooler!.Mode = 1;
            // The first of these frames switches the pool off and the other two let the scene
            // settle, so the baseline below is a frame with only the 20,000 unpooled spinners
            // active.
            host.Step(3);
            plain[c] = TimeStep(host);
            pooler.Mode = 2;
            reenable[c] = TimeStep(host);
            calls[c] = pooler.SwitchOnMs;
            next[c] = TimeStep(host); // the pass that first runs the re-enabled behaviours
            pooler.Mode = 1;
            host.Step(3);
            pooler.Mode = 3;
            shuffled[c] = TimeStep(host);
            shuffledCalls[c] = pooler.SwitchOnMs;
            // Takes the frame after the shuffled switch-on outside the timing, before the next
            // cycle switches the pool off.
            host.Step();
        }
        return new Dictionary<string, object>
        {
            ["behaviours"] = 25_001,
            ["pooled"] = 5_000,
            ["cycles"] = cycles,
            ["reenable_frame_median_ms"] = Median(reenable),
            ["reenable_shuffled_frame_median_ms"] = Median(shuffled),
            ["following_frame_median_ms"] = Median(next),
            ["baseline_frame_with_pool_off_median_ms"] = Median(plain),
            ["set_active_calls_median_ms"] = Median(calls),
            ["set_active_shuffled_calls_median_ms"] = Median(shuffledCalls),
            ["reenable_overhead_ms"] = Math.Round(Median(reenable) - Median(plain), 4),
        };
    }

    private static double TimeStep(HeadlessHost host)
    {
        var start = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its cycle order. For an even count it takes the
    /// upper middle value: index 5 of 10.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Math.Round(sorted[sorted.Length / 2], 4);
    }
}
