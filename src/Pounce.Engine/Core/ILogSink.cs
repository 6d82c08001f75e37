namespace Pounce.Engine;

/// <summary>Where log lines are written.</summary>
public interface ILogSink
{
    void Write(LogType type, string message, string? stackTrace);
}
