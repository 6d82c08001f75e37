using System.Diagnostics;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;
using Pounce.Game.Locations;

namespace Pounce.Bench;

/// <summary>
/// Choosing the quality at start-up (classification, the level's copy, the log lines), headless, beside
/// the configuration load that comes just before it; each in a fresh run with the shipped configuration.
/// </summary>
public sealed class QualityStartupBench : IBenchScenario
{
    public string Name => "quality-startup";

    public Dictionary<string, object> Run(BenchOptions options)
    {
        Log.SetSinks();
        try
        {
            var runs = options.Quick ? 15 : 60;
            var initialize = new double[runs];
            var config = new double[runs];
            for (var i = 0; i < runs; i++)
            {
                using var host = new HeadlessHost(new EngineSettings { Preferences = new MemoryPreferencesStore() });
                GameContent.Register(host.Runtime.Content);
                host.Runtime.Content.RegisterScene("bench-quality-empty", _ => { });
                host.Runtime.Scenes.LoadScene("bench-quality-empty");
                var start = Stopwatch.GetTimestamp();
                GameConfigService.ReloadGlobalConfig();
                config[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                start = Stopwatch.GetTimestamp();
                QualityManager.Initialize();
                initialize[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            var first = initialize[0];
            Array.Sort(initialize);
            Array.Sort(config);
            var median = initialize[runs / 2];
            return new Dictionary<string, object>
            {
                ["runs"] = runs,
                ["initialize_first_ms"] = Math.Round(first, 3),
                ["initialize_median_ms"] = Math.Round(median, 3),
                ["initialize_max_ms"] = Math.Round(initialize[^1], 3),
                ["config_load_median_ms"] = Math.Round(config[runs / 2], 3),
                ["initialize_ratio_to_config_load"] = Math.Round(median / config[runs / 2], 3),
                ["target_ms"] = 5,
            };
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}

/// <summary>
/// A quality change in a real window, in the apartment with the cat (run it under Xvfb on a machine
/// without a display): the frame that changes the level and the ten after it, beside the steady frames
/// at the level before. Frame pacing is off, so the figures are the work, not the wait.
/// </summary>
public sealed class QualityChangeWindowBench : IBenchScenarioRows
{
    public string Name => "quality-change-window";

    private static readonly QualityLevel[] s_changes =
        [QualityLevel.VeryLow, QualityLevel.UltraHigh, QualityLevel.Low, QualityLevel.High];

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
            using var host = new WindowHost(new EngineSettings { FixedFrameTime = false, Preferences = new MemoryPreferencesStore() },
                new WindowOptions { VSync = false, TargetFrameRate = 0 });
            GameContent.Register(host.Runtime.Content);
            host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
            QualityManager.Initialize();
            Dependencies.Load<SystemQualityControllerContainer>();
            // The cycle of changes starts where it ends, so every round makes the same changes.
            GameSettings.SetQuality(s_changes[^1]);
            Unpaced();
            for (var i = 0; i < 900 && CharacterRootController.Local is not { Skin: not null }; i++) host.Run(1);
            host.Run(options.Quick ? 60 : 180);
            var steadyFrames = options.Quick ? 20 : 40;
            var rounds = options.Quick ? 2 : 5;
            var renderer = SystemInfo.GraphicsDeviceName;
            // Each change is measured once per round; a row holds the medians over the rounds, so one busy moment of a loaded machine does not decide it.
            var samples = s_changes.Select(_ => new List<(double Steady, double Change, double Call, double Next, double NextMedian)>()).ToArray();
            var from = new QualityLevel[s_changes.Length];
            var lines = new int[s_changes.Length];
            for (var round = 0; round < rounds; round++)
            {
                for (var c = 0; c < s_changes.Length; c++)
                {
                    from[c] = GameSettings.Quality;
                    var steady = new double[steadyFrames];
                    for (var i = 0; i < steadyFrames; i++) steady[i] = Timed(() => host.Run(1));
                    Array.Sort(steady);
                    var call = 0.0;
                    var change = Timed(() =>
                    {
                        call = Timed(() => GameSettings.SetQuality(s_changes[c]));
                        Unpaced();
                        host.Run(1);
                    });
                    lines[c] = QualitySettings.SceneSize(Screen.Width, Screen.Height).Height;
                    var next = new double[10];
                    for (var i = 0; i < next.Length; i++) next[i] = Timed(() => host.Run(1));
                    samples[c].Add((steady[steadyFrames / 2], change, call, next.Max(), Median(next)));
                }
            }
            for (var c = 0; c < s_changes.Length; c++)
            {
                var steady = Median(samples[c].Select(x => x.Steady));
                var change = Median(samples[c].Select(x => x.Change));
                var next = Median(samples[c].Select(x => x.Next));
                var settled = Median(samples[c].Select(x => x.NextMedian));
                rows.Add(new Dictionary<string, object>
                {
                    ["renderer"] = renderer,
                    ["from"] = from[c].ToString(),
                    ["to"] = s_changes[c].ToString(),
                    ["rounds"] = rounds,
                    ["scene_lines_after"] = lines[c],
                    ["window"] = $"{Screen.Width}x{Screen.Height}",
                    ["steady_before_median_ms"] = Math.Round(steady, 2),
                    ["changing_frame_ms"] = Math.Round(change, 2),
                    ["level_change_call_ms"] = Math.Round(Median(samples[c].Select(x => x.Call)), 3),
                    ["next_10_max_ms"] = Math.Round(next, 2),
                    ["next_10_median_ms"] = Math.Round(settled, 2),
                    ["worst_of_11_ms"] = Math.Round(Math.Max(change, next), 2),
                    ["changing_frame_ratio_to_steady"] = Math.Round(change / steady, 3),
                    ["next_10_max_ratio_to_steady"] = Math.Round(next / steady, 3),
                    // What the change itself adds: the changing frame beside the frames at the new level.
                    ["changing_frame_ratio_to_new_level"] = Math.Round(change / settled, 3),
                    ["target_ms"] = 100,
                });
            }
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
        foreach (var row in rows) yield return row;
    }

    // The level sets a frame-rate target and vertical sync; the measurement runs unpaced.
    internal static void Unpaced()
    {
        Application.TargetFrameRate = 0;
        QualitySettings.VSyncCount = 0;
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    internal static double Timed(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
