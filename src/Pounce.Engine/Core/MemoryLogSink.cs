/*
 * Collects log lines in a concurrent queue, so threads can write while others read; Lines returns
 * a snapshot array, and stack traces are not kept.
 */
using System.Collections.Concurrent;

namespace Pounce.Engine;

/// <summary>Keeps lines in memory (tests).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<(LogType Type, string Message)> _lines = new();

    public IReadOnlyList<(LogType Type, string Message)> Lines => _lines.ToArray();

    public void Write(LogType type, string message, string? stackTrace) => _lines.Enqueue((type, message));

    public bool Contains(LogType type, string fragment) => _lines.Any(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));
}
