namespace Pounce.Multiplayer;

// Scene sync with the master client.
public sealed partial class NetworkClient
{
    /// <summary>
    /// The engine tells the client which scene it has loaded. When this client is the master of a room with
    /// automatic scene sync on, the name becomes the room's scene, which every other client then loads.
    /// </summary>
    public void ReportLoadedScene(string sceneName)
    {
        LoadedSceneName = sceneName;
        if (AutomaticallySyncScene && IsMasterClient && CurrentRoom!.Get<string>(SceneNameKey) != sceneName)
        {
            SetRoomProperties(PropertyTable.Of(SceneNameKey, sceneName));
        }
    }

    /// <summary>Loads a level by name through the scene loader; on the master with sync on, others follow.</summary>
    public void LoadLevel(string sceneName)
    {
        if (AutomaticallySyncScene && IsMasterClient)
        {
            SetRoomProperties(PropertyTable.Of(SceneNameKey, sceneName));
        }
        StartSceneLoad(sceneName);
    }

    private void SyncSceneFromRoom()
    {
        if (!AutomaticallySyncScene || IsMasterClient || CurrentRoom is null)
        {
            return;
        }
        string? scene = CurrentRoom.Get<string>(SceneNameKey);
        if (string.IsNullOrEmpty(scene) || scene == LoadedSceneName || scene == _loadingSceneName)
        {
            return;
        }
        StartSceneLoad(scene);
    }

    private void StartSceneLoad(string sceneName)
    {
        var loader = SceneLoader ?? DefaultSceneLoader;
        if (loader is null)
        {
            Warn($"No scene loader is installed to load '{sceneName}'.");
            return;
        }
        _loadingSceneName = sceneName;
        try
        {
            var operation = loader.LoadSceneAsyncByName(sceneName);
            if (operation is not null && !operation.IsDone)
            {
                // Room messages wait until the scene is there to receive them.
                _sceneLoad = operation;
            }
            else
            {
                LoadedSceneName = sceneName;
                _loadingSceneName = null;
            }
        }
        catch (Exception e)
        {
            CallbackErrors++;
            Warn($"Loading scene '{sceneName}' failed: {e.Message}");
        }
    }
}
