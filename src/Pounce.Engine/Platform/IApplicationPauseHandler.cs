namespace Pounce.Engine;

/// <summary>Called on components of active objects when the game is minimised (true) or restored (false).</summary>
public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}
