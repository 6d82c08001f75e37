using System.Diagnostics;
using Pounce.Engine;
using Pounce.Engine.Raylib;
using Pounce.Game;

namespace Pounce.Bench;

/// <summary>
/// The game's own cold start, set up as the desktop app sets it up (its content with the packs, the preferences file,
/// the embedded backend in the data folder): each start is a new process, timed from its launch to the end of the home
/// screen's first frame. One start before them fills the content cache, makes the device's anonymous account and bakes
/// into the navigation cache, so the measured starts sign in anonymously with warm caches. Each step's share comes from
/// the times at which the start-up pipeline's own lines ("Initializing …", "Initialized …") were written. The baseline,
/// measured in the same run between the starts, is the same new process opening the home screen directly, without the
/// start scene: the figures are given as ratios to it (and to the 2 s target). Headless always; in a window too when
/// there is a display (run under xvfb-run).
/// </summary>
public sealed class AppStartupBench : IBenchScenarioRows
{
    public string Name => "app-startup-to-home";

    /// <summary>The bench's own command line for one start in a new process: the option, then mode, data folder and scene.</summary>
    public const string ChildOption = "--app-startup-once";

    private const string ResultPrefix = "APP-STARTUP ";
    private const double TargetSeconds = 2.0;

    public Dictionary<string, object> Run(BenchOptions options) => RunRows(options).First();

    public IEnumerable<Dictionary<string, object>> RunRows(BenchOptions options)
    {
        if (DesktopContentRoot() is null)
        {
            yield return new Dictionary<string, object> { ["skipped"] = "the desktop app's build output (content with packs) was not found; build Pounce.slnx -c Release first" };
            yield break;
        }
        var starts = options.Quick ? 5 : 20;
        yield return Measure("headless", starts);
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            yield return new Dictionary<string, object> { ["mode"] = "window", ["skipped"] = "no display (run under xvfb-run)" };
        else
            yield return Measure("window", starts);
    }

    private static Dictionary<string, object> Measure(string mode, int starts)
    {
        var data = Path.Combine(Path.GetTempPath(), "pounce-bench-app-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Empty caches, a new device: what the measured starts then find warm.
            var first = StartProcess(mode, data, GameContent.StartScene);
            var runs = new List<StartTimes>();
            var baseline = new List<StartTimes>();
            for (var i = 0; i < starts; i++)
            {
                // Taken in turns, so a busy moment of a loaded machine falls on both alike.
                runs.Add(StartProcess(mode, data, GameContent.StartScene));
                baseline.Add(StartProcess(mode, data, Pounce.Game.Menus.HomeScene.Key));
            }
            var totals = runs.Select(r => r.TotalMs).Order().ToArray();
            var baseTotals = baseline.Select(r => r.TotalMs).Order().ToArray();
            double median = Percentile(totals, 0.5), p95 = Percentile(totals, 0.95);
            double baseMedian = Percentile(baseTotals, 0.5), baseP95 = Percentile(baseTotals, 0.95);
            var result = new Dictionary<string, object>
            {
                ["mode"] = mode,
                ["starts"] = starts,
                ["sign_in"] = "anonymous, returning device",
                ["backend"] = "embedded",
                ["content_cache"] = "warm (packs cached by the start before)",
                ["navigation_cache"] = "warm (folder kept between starts; the start scene and home bake nothing)",
                ["process"] = "cold (a new process per start, timed from its launch)",
                ["baseline"] = "a new process opening the home screen directly, without the start scene",
                ["first_start_cold_caches_ms"] = Math.Round(first.TotalMs, 1),
                ["median_ms"] = Math.Round(median, 1),
                ["p95_ms"] = Math.Round(p95, 1),
                ["baseline_median_ms"] = Math.Round(baseMedian, 1),
                ["baseline_p95_ms"] = Math.Round(baseP95, 1),
                ["median_vs_baseline"] = Math.Round(median / baseMedian, 3),
                ["p95_vs_baseline"] = Math.Round(p95 / baseP95, 3),
                ["first_start_vs_baseline"] = Math.Round(first.TotalMs / baseMedian, 3),
                ["target_ms"] = TargetSeconds * 1000,
                ["median_vs_target"] = Math.Round(median / (TargetSeconds * 1000), 3),
                ["p95_vs_target"] = Math.Round(p95 / (TargetSeconds * 1000), 3),
            };
            // Before the pipeline: the process's start, making the run, registering the content, the start scene's
            // load. After it: the home scene's load until its first frame has ended.
            result["share_before_pipeline"] = Share(runs, r => r.BeforePipelineMs);
            foreach (var step in runs[0].Steps.Keys) result["share_" + step] = Share(runs, r => r.Steps.GetValueOrDefault(step));
            result["share_after_pipeline"] = Share(runs, r => r.AfterPipelineMs);
            foreach (var step in runs[0].Steps.Keys)
                result["median_ms_" + step] = Math.Round(Percentile(runs.Select(r => r.Steps.GetValueOrDefault(step)).Order().ToArray(), 0.5), 1);
            return result;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The median over the starts of each start's own share.
    private static double Share(List<StartTimes> runs, Func<StartTimes, double> part)
        => Math.Round(Percentile(runs.Select(r => part(r) / r.TotalMs).Order().ToArray(), 0.5), 3);

    private sealed class StartTimes
    {
        public double TotalMs { get; set; }
        public double BeforePipelineMs { get; set; }
        public double AfterPipelineMs { get; set; }
        public Dictionary<string, double> Steps { get; set; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// One start in a new process of this bench (<see cref="ChildOption"/>), timed from its launch to the line it writes
    /// once the home screen's first frame has ended. The process's own times are moved onto that clock.
    /// </summary>
    private static StartTimes StartProcess(string mode, string data, string scene)
    {
        var info = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run through the dotnet host, the process is given the bench's assembly first.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(typeof(AppStartupBench).Assembly.Location);
        foreach (var a in new[] { ChildOption, mode, data, scene }) info.ArgumentList.Add(a);
        // The user data folder is moved as a player moves it, so the start finds it where the desktop app looks.
        info.Environment["POUNCE_DATA_DIR"] = data;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The start's process could not be started.");
        var errors = process.StandardError.ReadToEndAsync();
        StartTimes? times = null;
        double doneMs = 0;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith(ResultPrefix, StringComparison.Ordinal)) continue;
            doneMs = clock.Elapsed.TotalMilliseconds;
            times = System.Text.Json.JsonSerializer.Deserialize<StartTimes>(line[ResultPrefix.Length..]);
        }
        if (!process.WaitForExit(TimeSpan.FromMinutes(3))) process.Kill(entireProcessTree: true);
        if (times is null)
            throw new InvalidOperationException($"The start ({mode}, {scene}) gave no result (exit {(process.HasExited ? process.ExitCode : -1)}): {Tail(errors)}");
        // The process's clock started after its launch; what came before is the process's own start.
        var launch = doneMs - times.TotalMs;
        times.BeforePipelineMs += launch;
        times.TotalMs = doneMs;
        return times;
    }

    private static string Tail(Task<string> errors)
    {
        var text = errors.IsCompleted ? errors.Result : string.Empty;
        return text.Length > 600 ? text[^600..] : text;
    }

    /// <summary>The body of a start's own process: one start, its times written as one line.</summary>
    public static int RunChild(string[] args)
    {
        if (args.Length < 4) return 2;
        var content = DesktopContentRoot();
        if (content is null) return 2;
        Log.SetSinks();
        // The data folder as the desktop app finds it (the parent moved it there); the argument names it for the reader.
        var times = Start(args[1], content, Application.PersistentDataPath, args[3]);
        Console.Out.WriteLine(ResultPrefix + System.Text.Json.JsonSerializer.Serialize(times));
        Console.Out.Flush();
        return 0;
    }

    /// <summary>One start: a run set up as the app's, <paramref name="scene"/> opened, frames until the home screen's first has ended.</summary>
    private static StartTimes Start(string mode, string contentRoot, string data, string scene)
    {
        var clock = Stopwatch.StartNew();
        var lines = new TimedLines(clock);
        var settings = new EngineSettings
        {
            ContentRoot = contentRoot,
            FixedFrameTime = mode == "headless",
            Seed = 7,
            Preferences = new FilePreferencesStore(Path.Combine(data, "prefs.json")),
            NavigationCacheFolder = Path.Combine(data, "nav-cache"),
            SoleRunInProcess = true,
        };
        WindowHost? window = null;
        HeadlessHost? headless = null;
        try
        {
            EngineRuntime runtime;
            if (mode == "window")
            {
                window = new WindowHost(settings, new WindowOptions { VSync = false, TargetFrameRate = 0 });
                runtime = window.Runtime;
            }
            else
            {
                headless = new HeadlessHost(settings);
                runtime = headless.Runtime;
            }
            runtime.LogSinks.Add(lines);
            // The desktop app's own set-up of a run: the game's content and defaults, the demo scenes, the loopback
            // room server, the shared country, and the backend (embedded here, even when the settings name a server).
            GameContent.Configure(runtime);
            Pounce.Sandbox.DemoContent.Register(runtime.Content);
            runtime.SetState<Pounce.Multiplayer.IRoomServerLauncher>(new Pounce.Multiplayer.Server.EmbeddedRoomServerLauncher());
            DataModule.AgeGate.CountryCode = Pounce.Backend.Client.UserRegion.Country;
            var backend = CloudServices.BackendSettings.Load(runtime.Content.Root, data);
            backend.ServerUrl = string.Empty;
            backend.InProcessTransport = Pounce.Backend.EmbeddedBackend.Transport(new Pounce.Backend.BackendOptions { DataFolder = data },
                line => Log.Warning("Embedded backend: " + line));
            CloudServices.BackendAccess.Configure(backend);
            GameContent.OpenScene(runtime, scene);
            while (runtime.Scenes.ActiveScene.Key != Pounce.Game.Menus.HomeScene.Key)
            {
                if (clock.Elapsed.TotalSeconds > 180) throw new TimeoutException($"The start ({mode}) did not reach the home screen.");
                if (window is not null) window.Run(1);
                else headless!.Step();
            }
            // The frame that made the home scene active drew the start scene; the next one is the home screen's first.
            if (window is not null) window.Run(1);
            else headless!.Step();
            var total = clock.Elapsed.TotalMilliseconds;
            return lines.Times(total);
        }
        finally
        {
            window?.Dispose();
            headless?.Dispose();
        }
    }

    /// <summary>The start scene pipeline's own lines, with the time each was written.</summary>
    private sealed class TimedLines(Stopwatch clock) : ILogSink
    {
        private readonly List<(double Ms, string Line)> _lines = [];

        public void Write(LogType type, string message, string? stackTrace)
        {
            if (!message.Contains("[(No namespace)]", StringComparison.Ordinal)) return;
            lock (_lines) _lines.Add((clock.Elapsed.TotalMilliseconds, RichText.Strip(message)));
        }

        public StartTimes Times(double totalMs)
        {
            var times = new StartTimes { TotalMs = totalMs };
            var started = new Dictionary<string, double>(StringComparer.Ordinal);
            double? first = null, exit = null;
            lock (_lines)
            {
                foreach (var (ms, line) in _lines)
                {
                    if (exit is not null) break;
                    var text = line[(line.IndexOf(']', StringComparison.Ordinal) + 1)..].Trim();
                    if (text.StartsWith("Initializing ", StringComparison.Ordinal) && text.EndsWith("...", StringComparison.Ordinal))
                    {
                        first ??= ms;
                        started[text["Initializing ".Length..^3]] = ms;
                    }
                    else if (text.StartsWith("Initialized ", StringComparison.Ordinal) && started.TryGetValue(text["Initialized ".Length..], out var begin))
                    {
                        var step = text["Initialized ".Length..];
                        times.Steps[step] = times.Steps.GetValueOrDefault(step) + ms - begin;
                    }
                    else if (text == "Initialization Exit.")
                    {
                        exit = ms;
                    }
                }
            }
            times.BeforePipelineMs = first ?? 0;
            times.AfterPipelineMs = exit is { } end ? totalMs - end : 0;
            return times;
        }
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The content folder of the desktop app's Release build, which holds the packs' manifest and sources.</summary>
    private static string? DesktopContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Pounce.slnx"))) continue;
            var content = Path.Combine(dir.FullName, "src", "Pounce.Desktop", "bin", "Release", "net10.0", "content");
            return File.Exists(Path.Combine(content, "packs", "sources.json")) ? content : null;
        }
        return null;
    }
}
