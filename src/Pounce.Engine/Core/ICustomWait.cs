namespace Pounce.Engine;

/// <summary>A wait with its own rule, asked once per routine phase; throwing ends the routine with that error.</summary>
public interface ICustomWait
{
    bool KeepWaiting { get; }
}
