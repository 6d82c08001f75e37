using System.Diagnostics;
using DependencyInjection;
using DataModule;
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
/// window, each frame measured unpaced (the work, not the wait); then the same in a window opened as it used
/// to be (4x multisampled), so each row carries its ratio to that from the same run. The menus are also given
/// as a ratio to the apartment's frame.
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
            // The window as it was (4x multisampled) first, then as it now opens; each row gives the two from the same run.
            var before = Measure(options, multisampled: true);
            var now = Measure(options, multisampled: false);
            var location = now[ApartmentLocation.Key].Median;
            foreach (var scene in s_scenes)
            {
                var (row, median) = now[scene];
                row["multisampled_window_median_ms"] = Math.Round(before[scene].Median, 2);
                row["ratio_to_multisampled_window"] = Math.Round(median / before[scene].Median, 3);
                row["ratio_to_apartment"] = Math.Round(median / location, 3);
                rows.Add(row);
            }
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
        foreach (var row in rows) yield return row;
    }

    private static Dictionary<string, (Dictionary<string, object> Row, double Median)> Measure(BenchOptions options, bool multisampled)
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
            var times = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                Unpaced();
                var start = Stopwatch.GetTimestamp();
                host.Run(1);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            var median = times[frames / 2];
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
                ["p90_ms"] = Math.Round(times[(int)(frames * 0.9)], 2),
                ["fps_at_median"] = Math.Round(1000 / median, 1),
                ["draw_calls"] = backend.LastDrawCalls,
                ["shadow_calls"] = backend.LastShadowDrawCalls,
                ["shadow_casters_skipped"] = backend.LastShadowCastersSkipped,
                ["goal_ms"] = 40,
            }, median);
        }
        return result;
    }

    // The level sets a frame-rate target and vertical sync; the measurement runs unpaced.
    private static void Unpaced()
    {
        Application.TargetFrameRate = 0;
        QualitySettings.VSyncCount = 0;
    }
}
