using System.Collections.Concurrent;

namespace Pounce.Engine;

/// <summary>
/// The engine log. Lines can come from any thread; they are written to the sinks at once and are
/// raised as <see cref="MessageReceived"/> on the main thread when the frame drains the queue.
/// </summary>
public static class Log
{
    private static readonly object s_sinkLock = new();
    private static ILogSink[] s_sinks = [new ConsoleLogSink()];
    private static readonly ConcurrentQueue<(LogType, string, string?)> s_offThread = new();

    /// <summary>Silences the engine log of the whole process; a run has its own switch as well (<see cref="EngineRuntime.LogEnabled"/>).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The least severe type still written to the sinks (messages of every type are still raised).</summary>
    public static LogType MinimumConsoleLevel { get; set; } = LogType.Log;

    /// <summary>Raised on the main thread for each line: message, stack trace, type.</summary>
    public static event Action<string, string?, LogType>? MessageReceived;

    public static void AddSink(ILogSink sink)
    {
        lock (s_sinkLock) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_sinkLock) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Replaces every sink (tests use this to capture or silence output).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (s_sinkLock) s_sinks = sinks;
    }

    public static void Info(object? message, EngineObject? context = null) => Write(LogType.Log, Format(message, context), null);
    public static void Warning(object? message, EngineObject? context = null) => Write(LogType.Warning, Format(message, context), null);
    public static void Error(object? message, EngineObject? context = null) => Write(LogType.Error, Format(message, context), null);

    public static void Exception(Exception exception, EngineObject? context = null, string? where = null)
    {
        var text = where is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{where}: {exception.GetType().Name}: {exception.Message}";
        Write(LogType.Exception, Format(text, context), exception.StackTrace);
    }

    private static string Format(object? message, EngineObject? context)
    {
        var text = message?.ToString() ?? "Null";
        if (context is null) return text;
        return $"{text} [{context.Name}]";
    }

    public static void Write(LogType type, string message, string? stackTrace)
    {
        if (!Enabled) return;
        var runtime = EngineRuntime.Current;
        if (runtime is { LogEnabled: false }) return;
        WriteToSinks(runtime, type, message, stackTrace);
        if (runtime is not null) runtime.LogQueue.Enqueue((type, message, stackTrace));
        else s_offThread.Enqueue((type, message, stackTrace));
    }

    private static void WriteToSinks(EngineRuntime? runtime, LogType type, string message, string? stackTrace)
    {
        foreach (var sink in s_sinks) WriteSafely(sink, type, message, stackTrace);
        if (runtime is not null)
            foreach (var sink in runtime.LogSinks) WriteSafely(sink, type, message, stackTrace);
    }

    private static void WriteSafely(ILogSink sink, LogType type, string message, string? stackTrace)
    {
        try
        {
            sink.Write(type, message, stackTrace);
        }
        catch
        {
            // A failing sink must not take the caller down.
        }
    }

    /// <summary>Raises the queued lines; called once per frame on the main thread.</summary>
    internal static void Drain(EngineRuntime runtime)
    {
        // Only lines queued before the drain began: a listener that logs feeds the next frame, not itself.
        var count = runtime.LogQueue.Count;
        for (var i = 0; i < count && runtime.LogQueue.TryDequeue(out var line); i++) Raise(runtime, line);
        count = s_offThread.Count;
        for (var i = 0; i < count && s_offThread.TryDequeue(out var line); i++) Raise(runtime, line);
    }

    private static void Raise(EngineRuntime runtime, (LogType Type, string Message, string? Stack) line)
    {
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, string?, LogType>)handler)(line.Message, line.Stack, line.Type);
            }
            catch (Exception e)
            {
                // Written to the sinks only: raising it again would hand a failing listener its own failure.
                WriteToSinks(runtime, LogType.Exception, $"Log listener: {e.GetType().Name}: {e.Message}", e.StackTrace);
            }
        }
    }
}
