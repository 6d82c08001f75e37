/*
 * Appends timestamped entries to one file kept open from construction to disposal; one lock covers
 * each entry together with its stack trace, so entries from several threads do not interleave.
 */
namespace Pounce.Engine;

/// <summary>Appends to a file, one line each, thread-safe.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _lock = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // AutoFlush hands each line on at once instead of leaving it in the writer's buffer.
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogType type, string message, string? stackTrace)
    {
        lock (_lock)
        {
            _writer.WriteLine($"{DateTime.UtcNow:O} {type} {message}");
            if (stackTrace is not null && type == LogType.Exception) _writer.WriteLine(stackTrace);
        }
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}
