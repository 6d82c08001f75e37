/*
 * Loads one scene of 10,000 objects, each with a Spinner and a Counter, and lets FrameTiming step
 * the host over it. The behaviours do next to nothing, so the frame time is mostly the engine's
 * dispatch of their callbacks.
 */
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>10,000 objects with two behaviours each doing trivial work per frame: the cost of the engine loop itself.</summary>
public sealed class BehaviourLoopBench : IBenchScenario
{
    public string Name => "engine-loop-10k";

    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks;

        /// <summary>
        /// Together with the decrement in LateUpdate this brings Ticks back to zero in each full
        /// frame. With the Spinner's Update it makes three callbacks per object, or 30,000 per
        /// frame.
        /// </summary>
        protected override void Update() => Ticks++;

        protected override void LateUpdate() => Ticks--;
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost();
        host.Runtime.Content.RegisterScene("bench", b =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                var go = b.Create("Object " + i);
                go.AddComponent<Spinner>();
                go.AddComponent<Counter>();
            }
        });
        host.Runtime.Scenes.LoadScene("bench");
        host.Step(120); // warm-up: starts, JIT, tiering

        var frames = options.Quick ? 200 : 2000;
        var timing = FrameTiming.Measure(host, frames);
        return new Dictionary<string, object>
        {
            ["objects"] = 10_000,
            ["behaviours"] = 20_000,
            ["frames"] = frames,
            ["median_frame_ms"] = timing.MedianMs,
            ["p99_frame_ms"] = timing.P99Ms,
            ["bytes_per_frame"] = timing.BytesPerFrame,
        };
    }
}
