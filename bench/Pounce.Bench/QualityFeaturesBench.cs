using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;
using Pounce.Game.Locations;
using Vorlane.Scripts.ObjectStreaming;

using static Pounce.Bench.QualityChangeWindowBench;

namespace Pounce.Bench;

/// <summary>
/// The garden in a real window (run it under Xvfb on a machine without a display) at the lowest, a middle and the
/// top quality level, switched round by round in one run so each level sees the same machine: the median frame
/// time, the draw calls and what the features made of the scene at each level, and the frame that changes the
/// level. Frame pacing is off, so the figures are the work, not the wait. With POUNCE_BENCH_SHOTS set to a folder,
/// the last round leaves a screenshot per level there. POUNCE_BENCH_SCENE opens another location (Apartment, Laundry,
/// Hub) and POUNCE_BENCH_LEVELS=all runs every level, for looking at each level's screenshot.
/// </summary>
public sealed class QualityFeaturesWindowBench : IBenchScenarioRows
{
    public string Name => "quality-features-window";

    private static readonly QualityLevel[] s_benchLevels = [QualityLevel.VeryLow, QualityLevel.Medium, QualityLevel.UltraHigh];

    public Dictionary<string, object> Run(BenchOptions options) => RunRows(options).First();

    public IEnumerable<Dictionary<string, object>> RunRows(BenchOptions options)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            yield return new Dictionary<string, object> { ["skipped"] = "no display (run under xvfb-run)" };
            yield break;
        }
        var shots = Environment.GetEnvironmentVariable("POUNCE_BENCH_SHOTS");
        var sceneKey = Environment.GetEnvironmentVariable("POUNCE_BENCH_SCENE") is { Length: > 0 } named ? named : GardenHouseLocation.Key;
        var levels = Environment.GetEnvironmentVariable("POUNCE_BENCH_LEVELS") == "all" ? Enum.GetValues<QualityLevel>() : s_benchLevels;
        Log.SetSinks();
        var rows = new List<Dictionary<string, object>>();
        try
        {
            using var host = new WindowHost(new EngineSettings { FixedFrameTime = false, Preferences = new MemoryPreferencesStore() },
                new WindowOptions { VSync = false, TargetFrameRate = 0 });
            var backend = (RaylibRenderBackend)host.RenderBackend;
            GameContent.Register(host.Runtime.Content);
            // As at start-up: the manager hears of a level change before the scene's controllers do.
            host.Runtime.Content.RegisterScene("bench-quality-start", _ => { });
            host.Runtime.Scenes.LoadScene("bench-quality-start");
            QualityManager.Initialize();
            Dependencies.Load<SystemQualityControllerContainer>();
            GameSettings.SetQuality(levels[^1]);
            GameContent.OpenScene(host.Runtime, sceneKey);
            Unpaced();
            for (var i = 0; i < 1500 && EngineObject.FindObjectOfType<InitializationPipeline>() is not { IsComplete: true }; i++) host.Run(1);
            for (var i = 0; i < 900 && CharacterRootController.Local is not { Skin: not null }; i++) host.Run(1);
            host.Run(options.Quick ? 60 : 150);

            var frames = options.Quick ? 15 : 40;
            var rounds = options.Quick ? 2 : 5;
            var frameMs = levels.Select(_ => new List<double>()).ToArray();
            var changeMs = levels.Select(_ => new List<double>()).ToArray();
            var callMs = levels.Select(_ => new List<double>()).ToArray();
            var drawCalls = levels.Select(_ => new List<int>()).ToArray();
            var shadowCalls = new int[levels.Length];
            var scene = new Dictionary<string, object>[levels.Length];
            for (var round = 0; round < rounds; round++)
            {
                for (var l = 0; l < levels.Length; l++)
                {
                    var call = 0.0;
                    changeMs[l].Add(Timed(() =>
                    {
                        call = Timed(() => GameSettings.SetQuality(levels[l]));
                        Unpaced();
                        host.Run(1);
                    }));
                    callMs[l].Add(call);
                    // The grass renderer made by the change finds its cells over its first updates.
                    host.Run(10);
                    var times = new double[frames];
                    var calls = new int[frames];
                    for (var i = 0; i < frames; i++)
                    {
                        times[i] = Timed(() => host.Run(1));
                        calls[i] = backend.LastDrawCalls;
                    }
                    frameMs[l].Add(Median(times));
                    drawCalls[l].Add(calls.Order().ElementAt(frames / 2));
                    shadowCalls[l] = backend.LastShadowDrawCalls;
                    scene[l] = Describe();
                    scene[l]["scene_lines"] = QualitySettings.SceneSize(Screen.Width, Screen.Height).Height;
                    if (shots is not null && round == rounds - 1)
                    {
                        Directory.CreateDirectory(shots);
                        backend.RequestScreenshot(Path.Combine(shots, sceneKey + "-" + levels[l] + ".png"));
                        for (var i = 0; i < 10 && !backend.ScreenshotDone; i++) host.Run(1);
                    }
                }
            }
            var renderer = SystemInfo.GraphicsDeviceName;
            var top = Median(frameMs[^1]);
            for (var l = 0; l < levels.Length; l++)
            {
                var level = l;
                var roundRatios = Enumerable.Range(0, rounds).Select(r => frameMs[^1][r] / frameMs[level][r]).ToArray();
                var row = new Dictionary<string, object>
                {
                    ["renderer"] = renderer,
                    ["scene"] = sceneKey,
                    ["level"] = levels[l].ToString(),
                    ["rounds"] = rounds,
                    ["frames_per_round"] = frames,
                    ["window"] = $"{Screen.Width}x{Screen.Height}",
                    ["frame_median_ms"] = Math.Round(Median(frameMs[l]), 2),
                    ["frame_round_medians_min_ms"] = Math.Round(frameMs[l].Min(), 2),
                    ["frame_round_medians_max_ms"] = Math.Round(frameMs[l].Max(), 2),
                    ["draw_calls_median"] = drawCalls[l].Order().ElementAt(rounds / 2),
                    ["shadow_map_draw_calls"] = shadowCalls[l],
                    ["speed_ratio_to_ultrahigh"] = Math.Round(top / Median(frameMs[l]), 3),
                    // The same ratio within each round, whose levels ran seconds apart: less of the machine's wandering load in it.
                    ["speed_ratio_to_ultrahigh_round_median"] = Math.Round(Median(roundRatios), 3),
                    ["speed_ratio_to_ultrahigh_round_min"] = Math.Round(roundRatios.Min(), 3),
                    ["speed_ratio_to_ultrahigh_round_max"] = Math.Round(roundRatios.Max(), 3),
                    ["changing_frame_median_ms"] = Math.Round(Median(changeMs[l]), 2),
                    ["changing_frame_max_ms"] = Math.Round(changeMs[l].Max(), 2),
                    ["level_change_call_median_ms"] = Math.Round(Median(callMs[l]), 3),
                    ["changing_frame_ratio_to_level"] = Math.Round(Median(changeMs[l]) / Median(frameMs[l]), 3),
                    ["target_changing_frame_ms"] = 100,
                };
                foreach (var (k, v) in scene[l]) row[k] = v;
                rows.Add(row);
            }
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
        foreach (var row in rows) yield return row;
    }

    // What the features left in the scene at the level just measured.
    private static Dictionary<string, object> Describe()
    {
        var grass = EngineObject.FindObjectsOfType<StreamableObjectsRenderer>();
        var casters = EngineObject.FindObjectsOfType<MeshRenderer>().Count(r => r.ShadowCastingMode != ShadowCastingMode.Off);
        return new Dictionary<string, object>
        {
            ["blob_shadows"] = EngineObject.FindObjectsOfType<ShadowView>().Count,
            ["real_shadow_casters"] = casters,
            ["grass_instances"] = grass.Sum(g => g.InstanceCount),
            ["grass_density"] = grass.Count == 0 ? 0f : grass[0].Density,
            ["post_effects"] = (PostProcessing.BloomEnabled ? "bloom " : "") + (PostProcessing.VignetteEnabled ? "vignette " : "") + (PostProcessing.ColorGradingEnabled ? "grading" : ""),
            ["cat_shader"] = CharacterRootController.Local?.Skin?.GetComponentInChildren<MeshRenderer>()?.SharedMaterial?.Shader.Name ?? "",
            ["camera_far"] = Camera.Main?.FarClipPlane ?? 0f,
        };
    }
}
