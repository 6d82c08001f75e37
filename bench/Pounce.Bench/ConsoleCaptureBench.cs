using System.Diagnostics;
using System.Globalization;
using DependencyInjection;
using DevelopmentConsole;
using DevelopmentConsole.Console;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Bench;

/// <summary>
/// The developer console's log capture under a burst of 100,000 log lines. Timed: the capture itself (the console's
/// handler, called per line), and the engine log with and without the console listening (the lines written, then
/// raised to the listeners by one frame), so the capture's share of a logged line shows. Memory: the console's heap
/// after the ring is full (2,000 lines) and after the whole burst; a bounded capture keeps the two the same. Then the
/// log page shown: the frame that takes a burst of 100,000 lines, beside a frame with none.
/// </summary>
public sealed class ConsoleCaptureBench : IBenchScenario
{
    public string Name => "console-log-capture";

    private const double TargetMicroseconds = 2.0;

    public Dictionary<string, object> Run(BenchOptions options)
    {
        Log.SetSinks();
        try
        {
            return Measure(options.Quick ? 20_000 : 100_000, options.Quick ? 3 : 7);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private static Dictionary<string, object> Measure(int lines, int rounds)
    {
        using var host = new HeadlessHost();
        GameContent.Register(host.Runtime.Content);
        host.Runtime.Content.RegisterScene("bench-console", b => b.Create("Camera").AddComponent<Camera>());
        host.Runtime.Scenes.LoadScene("bench-console");
        var console = Dependencies.Load<DevelopmentConsoleViewContainer>() ?? throw new InvalidOperationException("The build has no developer console.");
        host.Step(2);
        var page = console.View!.consoleContentView!;
        var texts = Enumerable.Range(0, lines).Select(i => "Bench line " + i.ToString(CultureInfo.InvariantCulture) + ": the vase wobbles on the shelf").ToArray();
        const string stack = "at Living.Room.Shelf() in Shelf.cs:line 12";

        // The capture alone: the handler the engine calls for each line.
        var capture = new List<double>();
        var allocated = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < lines; i++) page.OnMessage(texts[i], i % 10 == 0 ? stack : null, i % 50 == 0 ? LogType.Warning : LogType.Log);
            capture.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / lines);
            allocated.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)lines);
        }

        // The engine log: the lines written and raised by a frame, without the console listening and with it.
        var withoutConsole = new List<double>();
        var withConsole = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            page.Disable();
            withoutConsole.Add(LogBurst(host, texts));
            page.Enable();
            withConsole.Add(LogBurst(host, texts));
        }

        // Memory: the ring full after 2,000 fresh lines, then after the whole burst of fresh lines.
        page.OnClearButton();
        for (var i = 0; i < ConsoleLog.DefaultCapacity; i++) page.OnMessage("Fresh line " + i.ToString(CultureInfo.InvariantCulture), null, LogType.Log);
        var full = Heap();
        for (var i = 0; i < lines; i++) page.OnMessage("Fresh line " + i.ToString(CultureInfo.InvariantCulture), null, LogType.Log);
        var afterBurst = Heap();
        var kept = page.Captured.Count;

        // The log page on screen: one frame taking a whole burst, beside a quiet frame.
        console.Open();
        console.View.infoPanelView!.OnRolloutButton();
        host.Step(2);
        var tabs = console.GetComponentInChildren<ControlPanelView>(includeInactive: true)!;
        tabs.OnClicked(tabs.selectableButtons[Array.IndexOf(tabs.selectables, page)]!);
        host.Step(3);
        var quiet = new List<double>();
        var burst = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            quiet.Add(Frame(host, () => { }));
            burst.Add(Frame(host, () =>
            {
                foreach (var text in texts) Log.Info(text);
            }));
        }

        var captureUs = Median(capture);
        var logUs = Median(withoutConsole);
        var shareUs = Median(withConsole) - logUs;
        return new Dictionary<string, object>
        {
            ["lines"] = lines,
            ["rounds"] = rounds,
            ["capture_us_per_line"] = Math.Round(captureUs, 4),
            ["capture_ratio_to_target"] = Math.Round(captureUs / TargetMicroseconds, 4),
            ["capture_bytes_allocated_per_line"] = Math.Round(Median(allocated), 2),
            ["log_us_per_line_without_console"] = Math.Round(logUs, 4),
            ["log_us_per_line_with_console"] = Math.Round(Median(withConsole), 4),
            ["console_share_us_per_line"] = Math.Round(shareUs, 4),
            ["console_share_ratio_to_log_line"] = Math.Round(shareUs / logUs, 3),
            ["lines_kept"] = kept,
            ["heap_bytes_ring_full"] = full,
            ["heap_bytes_after_burst"] = afterBurst,
            ["heap_after_burst_ratio_to_ring_full"] = Math.Round(afterBurst / (double)full, 4),
            ["shown_quiet_frame_ms"] = Math.Round(Median(quiet), 3),
            ["shown_burst_frame_ms"] = Math.Round(Median(burst), 3),
            ["shown_burst_frame_us_per_line"] = Math.Round((Median(burst) - Median(quiet)) * 1000.0 / lines, 4),
        };
    }

    /// <summary>Microseconds per line: the lines written to the engine log, then the frame that raises them.</summary>
    private static double LogBurst(HeadlessHost host, string[] texts)
    {
        host.Step();
        var start = Stopwatch.GetTimestamp();
        foreach (var text in texts) Log.Info(text);
        host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / texts.Length;
    }

    private static double Frame(HeadlessHost host, Action before)
    {
        var start = Stopwatch.GetTimestamp();
        before();
        host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
