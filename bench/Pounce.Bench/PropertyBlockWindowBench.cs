/*
 * Measures what a property block per renderer adds to the frame time in a real window. Run builds
 * a grid of cubes that share one mesh and material, then switches the blocks off and on twice
 * through UseBlocks, timing each state with Time. The better median of each state goes into the
 * ratio, while the worse allocation figure is reported. The quality settings must be in place
 * before the timing starts, as they decide which passes are part of a frame.
 */
using System.Diagnostics;
using Pounce.Engine;
using Pounce.Engine.Raylib;

namespace Pounce.Bench;

/// <summary>
/// 2,000 renderers in a real window, each with its own property block (its own colour and gloss),
/// against the same renderers sharing one material without blocks, in the same run (shared, blocks,
/// shared again, blocks again). Run it under Xvfb on a machine without a display.
/// </summary>
public sealed class PropertyBlockWindowBench : IBenchScenario
{
    public string Name => "rendering-property-blocks-window";

    internal const int Renderers = 2_000;

    public Dictionary<string, object> Run(BenchOptions options)
    {
        // Returns before a window is opened, so a machine without a display yields a skipped row
        // instead of a failure.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            return new Dictionary<string, object> { ["skipped"] = "no display (run under xvfb-run)" };
        // A small window keeps the pixel work (software rendering under Xvfb) from hiding the per-draw cost.
        using var host = new WindowHost(new EngineSettings { FixedFrameTime = false }, new WindowOptions { VSync = false, TargetFrameRate = 0, Width = 320, Height = 180 });
        var backend = (RaylibRenderBackend)host.RenderBackend;
        // The material path alone: no shadow pass, no full-screen pass.
        QualitySettings.Shadows = ShadowQuality.Disable;
        QualitySettings.AntiAliasing = 0;
        QualitySettings.RenderScale = 1f;

        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0, 38, -12);
        camera.Transform.LookAt(new Vector3(0, 0, 22));
        camera.AddComponent<Camera>().FarClipPlane = 200;
        new GameObject("sun").AddComponent<Light>().Transform.Rotation = Quaternion.Euler(50, -30, 0);

        var mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var shared = new Material("shared", new Color(0.8f, 0.5f, 0.3f));
        var renderers = new MeshRenderer[Renderers];
        var blocks = new MaterialPropertyBlock[Renderers];
        // The side of the smallest square grid that holds them all: the root of 2,000 is about
        // 44.7, so 45.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Renderers));
        for (var i = 0; i < Renderers; i++)
        {
            var go = new GameObject("prop");
            // Columns run from -22 to 22 and rows from 0 to 44, so the grid spans -26.4 to 26.4 in
            // x and 0 to 52.8 in z.
            go.Transform.Position = new Vector3((i % side - side / 2) * 1.2f, 0, (i / side) * 1.2f);
            go.Transform.LocalScale = Vector3.One * 0.8f;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            renderers[i] = go.AddComponent<MeshRenderer>();
            renderers[i].SharedMaterial = shared;
            var block = blocks[i] = new MaterialPropertyBlock();
            // The blend factor i / 2,000 differs for each renderer, so no two blocks are built
            // from the same factor.
            block.SetColor(Material.ColorId, Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.9f), i / (float)Renderers));
            block.SetTexture(Material.MainTexId, null);
        }

        var frames = options.Quick ? 60 : 240;
        // Switches all renderers, then runs 30 untimed frames so that the cost of the switch stays
        // out of the samples. Passing null takes the block off.
        void UseBlocks(bool on)
        {
            for (var i = 0; i < Renderers; i++) renderers[i].SetPropertyBlock(on ? blocks[i] : null);
            host.Run(30);
        }

        UseBlocks(false);
        var shared1 = Time(host, frames);
        UseBlocks(true);
        var blocks1 = Time(host, frames);
        // Must be read here, while the blocks are still on; after the next switch it would
        // describe the shared state.
        var drawCalls = backend.LastDrawCalls;
        UseBlocks(false);
        var shared2 = Time(host, frames);
        UseBlocks(true);
        var blocks2 = Time(host, frames);

        // Taking the lower of two interleaved runs keeps a single disturbed run from deciding the
        // ratio.
        var sharedMs = Math.Min(shared1.MedianMs, shared2.MedianMs);
        var blocksMs = Math.Min(blocks1.MedianMs, blocks2.MedianMs);
        return new Dictionary<string, object>
        {
            ["backend"] = "window",
            ["window"] = "320x180",
            ["renderers"] = Renderers,
            ["draw_calls"] = drawCalls,
            ["shared_median_frame_ms"] = Math.Round(sharedMs, 3),
            ["blocks_median_frame_ms"] = Math.Round(blocksMs, 3),
            ["blocks_over_shared"] = Math.Round(blocksMs / Math.Max(1e-6, sharedMs), 3),
            ["shared_runs_ms"] = new[] { Math.Round(shared1.MedianMs, 3), Math.Round(shared2.MedianMs, 3) },
            ["blocks_runs_ms"] = new[] { Math.Round(blocks1.MedianMs, 3), Math.Round(blocks2.MedianMs, 3) },
            ["shared_bytes_per_frame"] = Math.Max(shared1.BytesPerFrame, shared2.BytesPerFrame),
            ["blocks_bytes_per_frame"] = Math.Max(blocks1.BytesPerFrame, blocks2.BytesPerFrame),
            ["target_ratio"] = 1.3,
        };
    }

    /// <summary>
    /// Passes a fixed step of 1/60 s, so each frame advances the game equally however long it takes
    /// to draw.
    /// </summary>
    private static FrameTiming Time(WindowHost host, int frames)
    {
        var times = new double[frames];
        // Read after the array is allocated and again before the sort, so the bench's own storage
        // is not counted. Only this thread's allocations are seen.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Runtime.Frame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // With 240 frames the median is entry 120 and the 99th percentile entry 237. The integer
        // division reports less than one byte per frame as 0.
        return new FrameTiming(times[frames / 2], times[(int)(frames * 0.99)], allocated / frames);
    }
}
