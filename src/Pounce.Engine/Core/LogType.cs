namespace Pounce.Engine;

/// <summary>Kinds of log line, in this order.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
