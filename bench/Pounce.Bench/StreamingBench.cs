using System.Diagnostics;
using DataModule;
using GameData;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;
using Pounce.Game.Locations;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Bench;

/// <summary>
/// About 50,000 streamed props (grass, flowers, pebbles) over the garden's lawn, seen by the cat's camera from the
/// deck: drawn by the streaming renderer from their baked grid, beside the same props drawn one by one as scene
/// objects, in the same run, on the null backend and (under Xvfb) in a real window with software rendering. Also the
/// cost of one visibility refresh of the renderer: the search alone, and the search with a rebuild of the batches.
/// </summary>
public sealed class StreamingBench : IBenchScenarioRows
{
    public string Name => "streaming-garden";

    /// <summary>Tufts this far apart fill the lawn with about 50,000 props in all.</summary>
    internal const float TuftSpacing = 0.0618f;

    public Dictionary<string, object> Run(BenchOptions options) => RunRows(options).First();

    public IEnumerable<Dictionary<string, object>> RunRows(BenchOptions options)
    {
        using (var host = new HeadlessHost())
        {
            var result = Measure(host.Runtime, f => host.Step(f), () => host.RenderBackend.LastDrawCalls, options.Quick ? 20 : 120, options.Quick ? 3 : 20, options.Quick ? 50 : 400);
            result["backend"] = "null";
            yield return result;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            yield return new Dictionary<string, object> { ["backend"] = "window", ["skipped"] = "no display (run under xvfb-run)" };
            yield break;
        }
        // The full window, and a small one in which the software rasterizer's pixel work hides less of the per-draw cost.
        foreach (var (width, height) in new[] { (1280, 720), (320, 180) })
        {
            using var window = new WindowHost(new EngineSettings { FixedFrameTime = false }, new WindowOptions { VSync = false, TargetFrameRate = 0, Width = width, Height = height });
            var backend = (RaylibRenderBackend)window.RenderBackend;
            var result = Measure(window.Runtime, f => window.Run(f), () => backend.LastDrawCalls, options.Quick ? 5 : 15, options.Quick ? 2 : 5, options.Quick ? 50 : 400);
            result["backend"] = "window (software rendering under Xvfb)";
            result["window"] = $"{width}x{height}";
            yield return result;
        }
    }

    internal static Dictionary<string, object> Measure(EngineRuntime runtime, Action<int> step, Func<int> drawCalls, int frames, int oneByOneFrames, int refreshes)
    {
        GameContent.Register(runtime.Content);
        LoadoutStore.SetLocationId(GardenHouseLocation.LocationId);
        GameConfigService.Selections = LoadoutStore.Selections;
        runtime.Scenes.LoadScene(GardenHouseLocation.Key);
        for (var i = 0; i < 900 && CharacterRootController.Local is not { Skin: not null, rigidBody.IsKinematic: false }; i++) step(1);
        if (CharacterRootController.Local is null) throw new InvalidOperationException("The cat did not spawn in the garden.");
        step(30);
        // Only the benchmark's props are streamed: the garden's own grid is switched off.
        foreach (var own in EngineObject.FindObjectsOfType<StreamableObjectsRenderer>()) own.Enabled = false;

        var build = Stopwatch.StartNew();
        var root = new GameObject("Benchmark Props");
        var baker = root.AddComponent<StreamableObjectsBaker>();
        baker.CellSize = 2f;
        baker.Seed = 1;
        baker.ObjectsConfig = new StreamableObjectsConfig { Name = "Benchmark Grid" };
        var markers = new StreamingMarkers(root.Transform, runtime.Content);
        GardenHouseStreaming.BuildMarkers(markers, TuftSpacing);
        var buildMs = build.Elapsed.TotalMilliseconds;
        var bake = Stopwatch.StartNew();
        baker.Bake();
        var bakeMs = bake.Elapsed.TotalMilliseconds;
        var grid = baker.ObjectsConfig;

        root.SetActive(false);
        step(5);
        var baseline = Time(step, frames, out var baseCalls, drawCalls);

        var renderer = new GameObject("Benchmark Streaming").AddComponent<StreamableObjectsRenderer>();
        renderer.ObjectsConfig = grid;
        renderer.RangeMultiplier = 1f;
        renderer.Layer = "Default";
        step(10);
        var streamed = Time(step, frames, out var streamedCalls, drawCalls);
        var streamedInstances = renderer.InstanceCount;

        renderer.Enabled = false;
        root.SetActive(true);
        step(3);
        var oneByOne = Time(step, oneByOneFrames, out var oneByOneCalls, drawCalls);
        root.SetActive(false);
        renderer.Enabled = true;
        step(10);
        var streamedAgain = Time(step, frames, out _, drawCalls);
        var streamedMs = Math.Min(streamed, streamedAgain);

        // One refresh as the timed loop runs it: with the same cells in view nothing is copied; forced, the batches are refilled.
        renderer.Enabled = false;
        step(3);
        baseline = Math.Min(baseline, Time(step, frames, out _, drawCalls));
        renderer.Enabled = true;
        step(3);
        var search = TimeRefresh(renderer, refreshes, force: false);
        var rebuild = TimeRefresh(renderer, refreshes, force: true);

        return new Dictionary<string, object>
        {
            ["props"] = markers.Count,
            ["cells"] = $"{grid.CellsCount.X}x{grid.CellsCount.Y} of {grid.CellSize} m",
            ["streamed_instances_in_view"] = streamedInstances,
            ["scene_alone_draw_calls"] = baseCalls,
            ["one_by_one_draw_calls"] = oneByOneCalls,
            ["streaming_draw_calls"] = streamedCalls,
            ["draw_call_ratio"] = Math.Round((double)oneByOneCalls / Math.Max(1, streamedCalls), 1),
            ["props_only_draw_call_ratio"] = Math.Round((double)(oneByOneCalls - baseCalls) / Math.Max(1, streamedCalls - baseCalls), 1),
            ["scene_alone_median_frame_ms"] = Math.Round(baseline, 3),
            ["one_by_one_median_frame_ms"] = Math.Round(oneByOne, 3),
            ["streaming_median_frame_ms"] = Math.Round(streamedMs, 3),
            ["cpu_time_ratio"] = Math.Round(oneByOne / Math.Max(1e-6, streamedMs), 2),
            ["refresh_search_median_ms"] = Math.Round(search, 4),
            ["refresh_with_rebuild_median_ms"] = Math.Round(rebuild, 4),
            ["marker_scene_build_ms"] = Math.Round(buildMs, 1),
            ["bake_ms"] = Math.Round(bakeMs, 1),
            ["targets"] = "draw calls >= 10x fewer, cpu >= 3x less, refresh < 0.5 ms",
        };
    }

    private static double Time(Action<int> step, int frames, out int calls, Func<int> drawCalls)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        calls = drawCalls();
        Array.Sort(times);
        return times[frames / 2];
    }

    private static double TimeRefresh(StreamableObjectsRenderer renderer, int count, bool force)
    {
        var old = renderer.ForceUpdateLists;
        renderer.ForceUpdateLists = force;
        renderer.RefreshVisibleCells();
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            renderer.RefreshVisibleCells();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        renderer.ForceUpdateLists = old;
        Array.Sort(times);
        return times[count / 2];
    }
}
