namespace Pounce.Multiplayer;

/// <summary>The game's scene loader, used whenever the client loads a level by name (automatic scene sync).</summary>
public interface INetworkSceneLoader
{
    ISceneLoadOperation? LoadSceneAsyncByName(string levelName);
}
