namespace Pounce.Engine;

/// <summary>Called on components of active objects when the game quits, before anything is torn down.</summary>
public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}
