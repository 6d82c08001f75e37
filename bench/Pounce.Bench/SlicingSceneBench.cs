using System.Diagnostics;
using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;
using Pounce.Sandbox;

namespace Pounce.Bench;

/// <summary>
/// The slicing performance test scene with 1, 10 and 30 glasses, headless and in a real window (under Xvfb on a
/// machine without a display, in a 320 x 180 window so software rendering's pixel work does not hide the rest): the frame time while the glasses stand, and while slice-all cuts them one every
/// 0.1 s, with the scene's own smoothed reading and the vertex count before and after. Each frame is given the
/// time the previous one took, so the smoothed reading is the real one.
/// </summary>
public sealed class SlicingSceneBench : IBenchScenarioRows
{
    public string Name => "slicing-scene";

    private static readonly int[] s_counts = [1, 10, 30];

    public Dictionary<string, object> Run(BenchOptions options) => RunRows(options).First();

    public IEnumerable<Dictionary<string, object>> RunRows(BenchOptions options)
    {
        foreach (var count in s_counts)
        {
            using var host = new HeadlessHost();
            yield return Measure("headless", host.Runtime, dt => host.Runtime.Frame(dt), count, options);
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            yield return new Dictionary<string, object> { ["backend"] = "window", ["skipped"] = "no display (run under xvfb-run)" };
            yield break;
        }
        foreach (var count in s_counts)
        {
            using var host = new WindowHost(new EngineSettings { FixedFrameTime = false }, new WindowOptions { VSync = false, TargetFrameRate = 0, Width = 320, Height = 180 });
            yield return Measure("window", host.Runtime, dt => host.Runtime.Frame(dt), count, options);
        }
    }

    private static Dictionary<string, object> Measure(string backend, EngineRuntime runtime, Action<float> frame, int count, BenchOptions options)
    {
        GameContent.Register(runtime.Content);
        DemoContent.Register(runtime.Content);
        runtime.Scenes.LoadScene(SlicingPerformanceScene.Key);
        var dt = 1f / 60f;
        void Frames(int n, List<double>? times = null)
        {
            for (var i = 0; i < n; i++)
            {
                var start = Stopwatch.GetTimestamp();
                frame(dt);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                times?.Add(ms);
                dt = (float)Math.Clamp(ms / 1000.0, 0.001, 1.0);
            }
        }
        Frames(5);
        var view = EngineObject.FindObjectOfType<PerformanceViewTest>() ?? throw new InvalidOperationException("The slicing scene has no view.");
        for (var i = 1; i < count; i++) view.Add();
        view.ResetObjects();
        Frames(options.Quick ? 60 : 240);
        var standing = new List<double>();
        Frames(options.Quick ? 60 : 240, standing);
        view.UpdateVertexCount();
        var wholeVertices = view.VertexCount;

        var slicing = new List<double>();
        var slicer = (PerformanceSliceSystemTest)IocContainerTest.Instance!.DestroySystemTest!;
        var gameTime = 0.0;
        view.SliceAll();
        var smoothedDuring = new List<double>();
        while (slicer.IsRunning && slicing.Count < 20_000)
        {
            gameTime += dt;
            Frames(1, slicing);
            smoothedDuring.Add(view.deltaTime * 1000.0);
        }
        // The pieces settle a moment.
        Frames(30, slicing);
        view.UpdateVertexCount();
        var standingMedian = Median(standing);
        var slicingMedian = Median(slicing);
        return new Dictionary<string, object>
        {
            ["backend"] = backend,
            ["sliceables"] = count,
            ["standing_median_frame_ms"] = Math.Round(standingMedian, 3),
            ["slicing_median_frame_ms"] = Math.Round(slicingMedian, 3),
            ["slicing_p99_frame_ms"] = Math.Round(Percentile(slicing, 0.99), 3),
            ["slicing_max_smoothed_frame_ms"] = Math.Round(smoothedDuring.Count > 0 ? smoothedDuring.Max() : 0, 3),
            ["smoothed_frame_ms_after"] = Math.Round(view.deltaTime * 1000.0, 3),
            ["fps_shown_after"] = view.Fps,
            ["slicing_over_standing"] = Math.Round(slicingMedian / Math.Max(1e-6, standingMedian), 3),
            ["slicing_run_game_seconds"] = Math.Round(gameTime, 2),
            ["vertices_whole"] = wholeVertices,
            ["vertices_sliced"] = view.VertexCount,
            ["target_window_frame_ms"] = 33,
        };
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
