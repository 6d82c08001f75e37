/*
 * Compares frame times in a real window with shadows off and at each entry of s_settings. Run
 * turns frame pacing off, opens the window, builds a fixed room of props and then alternates off
 * and on rounds for each setting. FrameMs applies a setting through the static QualitySettings and
 * returns the median of one round, and Run reduces the rounds to a median for each side and a
 * ratio. Those settings are shared by the whole process, so Run saves them first and puts them
 * back at the end, even after an exception.
 */
using System.Diagnostics;
using Pounce.Engine;
using Pounce.Engine.Raylib;

namespace Pounce.Bench;

/// <summary>
/// Frame time in a real window for a lit room of props, without shadow maps and at each shadow setting
/// (run it under Xvfb on a machine without a display).
/// </summary>
public sealed class ShadowWindowBench : IBenchScenario
{
    public string Name => "rendering-shadows-window";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            return new Dictionary<string, object> { ["skipped"] = "no display (run under xvfb-run)" };
        var old = (QualitySettings.Shadows, QualitySettings.ShadowResolution, QualitySettings.ShadowDistance);
        var oldPacing = (Application.TargetFrameRate, QualitySettings.VSyncCount);
        try
        {
            // With a frame cap or vertical sync on, the times would include waiting and hide the
            // cost of the shadows.
            Application.TargetFrameRate = 0;
            QualitySettings.VSyncCount = 0;
            // The window is disposed when the try block ends, before the finally block restores
            // the settings.
            using var host = new WindowHost(new EngineSettings { FixedFrameTime = false }, new WindowOptions { VSync = false, TargetFrameRate = 0 });
            var backend = (RaylibRenderBackend)host.RenderBackend;
            BuildRoom();
            var frames = options.Quick ? 30 : 100;
            var rounds = options.Quick ? 3 : 7;
            var result = new Dictionary<string, object> { ["backend"] = "window", ["frames_per_round"] = frames, ["rounds"] = rounds };
            host.Run(60);
            // Each setting is paired with "off" round by round, so both halves of a ratio see the same machine.
            foreach (var (name, quality, resolution) in s_settings)
            {
                var on = new double[rounds];
                var off = new double[rounds];
                for (var r = 0; r < rounds; r++)
                {
                    off[r] = FrameMs(host, ShadowQuality.Disable, ShadowResolution.Medium, frames);
                    on[r] = FrameMs(host, quality, resolution, frames);
                }
                // Each side is sorted on its own, so the ratio below is one median over the other,
                // not the median of the per-round ratios. Rounds are odd (3 or 7), so index 1 or 3
                // is the true middle. For example, 6 ms on against 4 ms off gives 1.5.
                Array.Sort(on);
                Array.Sort(off);
                result[name + "_ms"] = Math.Round(on[rounds / 2], 3);
                result[name + "_off_ms"] = Math.Round(off[rounds / 2], 3);
                result[name + "_ratio_to_off"] = Math.Round(on[rounds / 2] / off[rounds / 2], 3);
                // This relies on the "on" round running last in each pair: the backend still holds
                // the count of a frame drawn at this setting. With the order swapped it would
                // describe a frame with shadows off.
                result[name + "_shadow_calls"] = backend.LastShadowDrawCalls;
            }
            return result;
        }
        finally
        {
            (QualitySettings.Shadows, QualitySettings.ShadowResolution, QualitySettings.ShadowDistance) = old;
            (Application.TargetFrameRate, QualitySettings.VSyncCount) = oldPacing;
        }
    }

    // The median frame time of a round at one setting (after a few frames to let the change settle).
    private static double FrameMs(WindowHost host, ShadowQuality quality, ShadowResolution resolution, int frames)
    {
        QualitySettings.Shadows = quality;
        QualitySettings.ShadowResolution = resolution;
        // The distance is the same for each setting, the off rounds included, so only quality and
        // resolution vary.
        QualitySettings.ShadowDistance = 20f;
        host.Run(5);
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Run(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        // For 30 frames this is index 15, the upper of the two middle values. A median keeps a
        // single slow frame from shifting the round.
        return times[frames / 2];
    }

    /// <summary>
    /// Name becomes the prefix of the result keys, so it must be unique or a later entry would
    /// overwrite an earlier one.
    /// </summary>
    private static readonly (string Name, ShadowQuality Quality, ShadowResolution Resolution)[] s_settings =
    [
        ("hard_2048", ShadowQuality.HardOnly, ShadowResolution.Medium),
        ("soft_2048", ShadowQuality.All, ShadowResolution.Medium),
        ("soft_4096", ShadowQuality.All, ShadowResolution.High),
        ("soft_4096_very_high", ShadowQuality.All, ShadowResolution.VeryHigh),
    ];

    private static void BuildRoom()
    {
        var sun = new GameObject("sun");
        sun.AddComponent<Light>().Intensity = 0.8f;
        sun.Transform.Rotation = Quaternion.Euler(50f, -40f, 0f);
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var sphere = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        Prop("floor", cube, new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30), new Color(0.7f, 0.62f, 0.5f));
        for (var i = 0; i < 100; i++)
        {
            // Lays the props out in ten columns and ten rows, 2 units apart; i / 10 is integer
            // division. Prop 0 stands at x -9, z -4, prop 37 at x 5, z 2, and prop 99 at x 9, z
            // 14.
            var p = new Vector3(i % 10 * 2f - 9f, 0.5f, i / 10 * 2f - 4f);
            // Every third prop is a sphere, 34 of the 100, and the colour runs from red at prop 0
            // to blue at prop 99.
            Prop("prop " + i, i % 3 == 0 ? sphere : cube, p, Vector3.One * 0.9f, Color.Lerp(Color.Red, Color.Blue, i / 99f));
        }
        var camera = new GameObject("camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 5f, -8f);
        camera.Transform.LookAt(new Vector3(0, 0, 6));
        camera.AddComponent<Camera>();
    }

    /// <summary>
    /// Props share the mesh passed in, but each gets a material of its own, so the room has 101
    /// materials with the floor's.
    /// </summary>
    private static void Prop(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
    }
}
