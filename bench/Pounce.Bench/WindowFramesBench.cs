using System.Diagnostics;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;
using Pounce.Game.Locations;
using Pounce.Game.Menus;

namespace Pounce.Bench;

/// <summary>
/// What a player's window costs a frame at the quality the game picks for this machine (run under Xvfb
/// without a display): the home screen, the lobby, the apartment and the garden, one after the other in one
/// window, each frame measured unpaced (the work, not the wait), and the same in a window opened as it used
/// to be (4x multisampled), so each row carries its ratio to that from the same run. The menus are also given
/// as a ratio to the apartment's frame. Last, the two locations with hard shadows on (as the levels above the
/// software renderer's draw them), rounds with and without leaving out the casters that miss the map taking turns;
/// and the two menus with their cats held still, where the backdrop's image is drawn once and shown again.
/// </summary>
public sealed class WindowFramesBench : IBenchScenarioRows
{
    public string Name => "window-frames";

    private static readonly string[] s_scenes = [HomeScene.Key, LobbyScene.Key, ApartmentLocation.Key, GardenHouseLocation.Key];

    public Dictionary<string, object> Run(BenchOptions options) => RunRows(options).First();

    public IEnumerable<Dictionary<string, object>> RunRows(BenchOptions options)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            yield return new Dictionary<string, object> { ["skipped"] = "no display (run under xvfb-run)" };
            yield break;
        }
        Log.SetSinks();
        var rows = new List<Dictionary<string, object>>();
        try
        {
            // The window as it was (4x multisampled) and as it now opens, in the order old, new, new, old, so a
            // machine whose load drifts weighs on both alike; each row gives the two from the same run.
            var before1 = Measure(options, multisampled: true, shadows: null, stillMenus: false);
            var now = Measure(options, multisampled: false, shadows: rows, stillMenus: true);
            var now2 = Measure(options, multisampled: false, shadows: null, stillMenus: true);
            var before2 = Measure(options, multisampled: true, shadows: null, stillMenus: false);
            var location = now[ApartmentLocation.Key].Median + now2[ApartmentLocation.Key].Median;
            foreach (var scene in s_scenes)
            {
                var median = (now[scene].Median + now2[scene].Median) / 2;
                var old = (before1[scene].Median + before2[scene].Median) / 2;
                var row = now[scene].Row;
                row["median_ms"] = Math.Round(median, 2);
                row["fps_at_median"] = Math.Round(1000 / median, 1);
                row["multisampled_window_median_ms"] = Math.Round(old, 2);
                row["ratio_to_multisampled_window"] = Math.Round(median / old, 3);
                row["ratio_to_apartment"] = Math.Round(median * 2 / location, 3);
                rows.Insert(rows.Count - 2, row);
            }
            foreach (var scene in s_menus)
            {
                var everyFrame = (now[scene + " every frame"].Median + now2[scene + " every frame"].Median) / 2;
                foreach (var kind in new[] { " moving", " still" })
                {
                    var median = (now[scene + kind].Median + now2[scene + kind].Median) / 2;
                    var row = now[scene + kind].Row;
                    row["median_ms"] = Math.Round(median, 2);
                    row["drawn_every_frame_median_ms"] = Math.Round(everyFrame, 2);
                    row["ratio_to_drawn_every_frame"] = Math.Round(median / everyFrame, 3);
                    row["ratio_to_apartment"] = Math.Round(median * 2 / location, 3);
                    rows.Add(row);
                }
            }
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
        foreach (var row in rows) yield return row;
    }

    private static Dictionary<string, (Dictionary<string, object> Row, double Median)> Measure(BenchOptions options, bool multisampled,
        List<Dictionary<string, object>>? shadows, bool stillMenus)
    {
        var result = new Dictionary<string, (Dictionary<string, object>, double)>();
        using var host = new WindowHost(new EngineSettings { FixedFrameTime = false, Preferences = new MemoryPreferencesStore() },
            new WindowOptions { VSync = false, TargetFrameRate = 0, Multisampling = multisampled });
        var backend = (RaylibRenderBackend)host.RenderBackend;
        GameContent.Register(host.Runtime.Content);
        host.Runtime.Scenes.LoadScene(HomeScene.Key);
        QualityManager.Initialize();
        Dependencies.Load<SystemQualityControllerContainer>();
        var frames = options.Quick ? 40 : 100;
        foreach (var scene in s_scenes)
        {
            host.Runtime.Scenes.LoadScene(scene);
            Unpaced();
            host.Run(options.Quick ? 30 : 60);
            // The menus' own cap would pace them; the measurement is of the work.
            foreach (var cap in EngineObject.FindObjectsOfType<MenuFrameRate>()) cap.Enabled = false;
            var (median, p90, reused, layered) = Frames(host, backend, frames);
            if (scene == ApartmentLocation.Key && Environment.GetEnvironmentVariable("POUNCE_BENCH_SHOTS") is { Length: > 0 } folder)
            {
                backend.RequestScreenshot(Path.Combine(folder, $"{scene}-{(multisampled ? "multisampled" : "plain")}-window.png"));
                host.Run(2);
            }
            var size = QualitySettings.SceneSize(Screen.Width, Screen.Height);
            result[scene] = (new Dictionary<string, object>
            {
                ["scene"] = scene,
                ["renderer"] = SystemInfo.GraphicsDeviceName,
                ["quality"] = GameSettings.Quality.ToString(),
                ["window"] = $"{Screen.Width}x{Screen.Height}",
                ["scene_pixels"] = $"{size.Width}x{size.Height}",
                ["frames"] = frames,
                ["median_ms"] = Math.Round(median, 2),
                ["p90_ms"] = Math.Round(p90, 2),
                ["frames_reusing_the_scene_image"] = reused,
                ["frames_over_the_kept_still_layer"] = layered,
                ["fps_at_median"] = Math.Round(1000 / median, 1),
                ["draw_calls"] = backend.LastDrawCalls,
                ["shadow_calls"] = backend.LastShadowDrawCalls,
                ["shadow_casters_skipped"] = backend.LastShadowCastersSkipped,
                ["goal_ms"] = 40,
            }, median);
        }
        if (shadows is not null)
            foreach (var scene in s_locations) shadows.Add(ShadowRounds(host, backend, scene, options.Quick));
        if (stillMenus)
        {
            // The menus with their cats held still: the backdrop is drawn once and its image shown again.
            foreach (var scene in s_menus)
            {
                host.Runtime.Scenes.LoadScene(scene);
                Unpaced();
                host.Run(options.Quick ? 30 : 60);
                foreach (var cap in EngineObject.FindObjectsOfType<MenuFrameRate>()) cap.Enabled = false;
                if (Environment.GetEnvironmentVariable("POUNCE_BENCH_SHOTS") is { Length: > 0 } moving)
                {
                    // With the cat moving: over the kept layer, and all drawn; only the cat may differ.
                    foreach (var keep in new[] { true, false })
                    {
                        foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.ReuseStillImage = keep;
                        host.Run(15);
                        backend.RequestScreenshot(Path.Combine(moving, $"{scene}-moving-{(keep ? "layered" : "drawn")}.png"));
                        host.Run(1);
                    }
                    foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.ReuseStillImage = true;
                }
                // The cat moving, its backdrop drawn every frame as it used to be: the baseline of both rows.
                foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.ReuseStillImage = false;
                var (everyFrame, _, _, _) = Frames(host, backend, frames);
                foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.ReuseStillImage = true;
                host.Run(15);
                var (layeredMedian, _, _, layeredFrames) = Frames(host, backend, frames);
                result[scene + " moving"] = (new Dictionary<string, object>
                {
                    ["scene"] = scene,
                    ["case"] = "cat moving, room kept in a layer",
                    ["frames"] = frames,
                    ["frames_over_the_kept_still_layer"] = layeredFrames,
                    ["draw_calls"] = backend.LastDrawCalls,
                }, layeredMedian);
                result[scene + " every frame"] = (new Dictionary<string, object>(), everyFrame);
                foreach (var animator in EngineObject.FindObjectsOfType<Animator>()) animator.Enabled = false;
                host.Run(2);
                var (median, p90, reused, _) = Frames(host, backend, frames);
                result[scene + " still"] = (new Dictionary<string, object>
                {
                    ["scene"] = scene,
                    ["case"] = "cats held still",
                    ["frames"] = frames,
                    ["median_ms"] = Math.Round(median, 2),
                    ["p90_ms"] = Math.Round(p90, 2),
                    ["frames_reusing_the_scene_image"] = reused,
                    ["draw_calls"] = backend.LastDrawCalls,
                }, median);
                // A picture of the shown-again image and one drawn as before, to see that they are the same.
                if (Environment.GetEnvironmentVariable("POUNCE_BENCH_SHOTS") is { Length: > 0 } folder)
                {
                    foreach (var keep in new[] { true, false })
                    {
                        foreach (var camera in EngineObject.FindObjectsOfType<Camera>()) camera.ReuseStillImage = keep;
                        host.Run(3);
                        backend.RequestScreenshot(Path.Combine(folder, $"{scene}-still-{(keep ? "shown-again" : "drawn")}.png"));
                        host.Run(1);
                    }
                }
            }
        }
        return result;
    }

    private static readonly string[] s_menus = [HomeScene.Key, LobbyScene.Key];

    // Each frame measured unpaced, with how many of them showed the last scene image again.
    private static (double Median, double P90, int Reused, int Layered) Frames(WindowHost host, RaylibRenderBackend backend, int frames)
    {
        var times = new double[frames];
        var reused = 0;
        var layered = 0;
        for (var i = 0; i < frames; i++)
        {
            Unpaced();
            var start = Stopwatch.GetTimestamp();
            host.Run(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (backend.LastSceneReused) reused++;
            if (backend.LastStillLayerReused) layered++;
        }
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.9)], reused, layered);
    }

    private static readonly string[] s_locations = [ApartmentLocation.Key, GardenHouseLocation.Key];

    // Hard shadows at the middle level's reach; each round measures culling off, then on, on the same machine.
    private static Dictionary<string, object> ShadowRounds(WindowHost host, RaylibRenderBackend backend, string scene, bool quick)
    {
        host.Runtime.Scenes.LoadScene(scene);
        var old = (QualitySettings.Shadows, QualitySettings.ShadowResolution, QualitySettings.ShadowDistance);
        var rounds = quick ? 3 : 5;
        var frames = quick ? 15 : 30;
        var on = new double[rounds];
        var off = new double[rounds];
        int callsOn = 0, callsOff = 0, skipped = 0;
        try
        {
            Unpaced();
            host.Run(20);
            for (var r = 0; r < rounds; r++)
            {
                backend.CullShadowCasters = false;
                off[r] = FrameMs(host, frames);
                callsOff = backend.LastShadowDrawCalls;
                backend.CullShadowCasters = true;
                on[r] = FrameMs(host, frames);
                callsOn = backend.LastShadowDrawCalls;
                skipped = backend.LastShadowCastersSkipped;
            }
            // POUNCE_BENCH_SHOTS=folder keeps one picture of each, to see that the shadows are the same.
            if (Environment.GetEnvironmentVariable("POUNCE_BENCH_SHOTS") is { Length: > 0 } folder)
            {
                foreach (var cull in new[] { false, true })
                {
                    backend.CullShadowCasters = cull;
                    FrameMs(host, 1);
                    backend.RequestScreenshot(Path.Combine(folder, $"{scene}-shadows-{(cull ? "culled" : "all")}.png"));
                    host.Run(2);
                }
            }
        }
        finally
        {
            backend.CullShadowCasters = true;
            (QualitySettings.Shadows, QualitySettings.ShadowResolution, QualitySettings.ShadowDistance) = old;
        }
        Array.Sort(on);
        Array.Sort(off);
        return new Dictionary<string, object>
        {
            ["scene"] = scene,
            ["case"] = "hard shadows, casters that miss the map left out vs all drawn",
            ["rounds"] = rounds,
            ["frames_per_round"] = frames,
            ["median_ms"] = Math.Round(on[rounds / 2], 2),
            ["all_casters_median_ms"] = Math.Round(off[rounds / 2], 2),
            ["ratio_to_all_casters"] = Math.Round(on[rounds / 2] / off[rounds / 2], 3),
            ["shadow_calls"] = callsOn,
            ["all_casters_shadow_calls"] = callsOff,
            ["shadow_casters_skipped"] = skipped,
        };

        static double FrameMs(WindowHost host, int frames)
        {
            Unpaced();
            QualitySettings.Shadows = ShadowQuality.HardOnly;
            QualitySettings.ShadowResolution = ShadowResolution.Low;
            QualitySettings.ShadowDistance = 12f;
            host.Run(2);
            var start = Stopwatch.GetTimestamp();
            host.Run(frames);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        }
    }

    // The level sets a frame-rate target and vertical sync; the measurement runs unpaced.
    private static void Unpaced()
    {
        Application.TargetFrameRate = 0;
        QualitySettings.VSyncCount = 0;
    }
}
