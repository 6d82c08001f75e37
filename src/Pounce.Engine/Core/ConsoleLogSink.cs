namespace Pounce.Engine;

/// <summary>
/// Writes to standard output (errors to standard error) as plain text: the rich-text tags that
/// messages carry for the in-game console are taken out.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private static readonly object s_lock = new();

    public void Write(LogType type, string message, string? stackTrace)
    {
        if (type > Log.MinimumConsoleLevel && type != LogType.Exception) return;
        message = RichText.Strip(message);
        lock (s_lock)
        {
            var writer = type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
            writer.WriteLine(type switch
            {
                LogType.Warning => "[warning] " + message,
                LogType.Error => "[error] " + message,
                LogType.Exception => "[exception] " + message,
                LogType.Assert => "[assert] " + message,
                _ => message,
            });
        }
    }
}
