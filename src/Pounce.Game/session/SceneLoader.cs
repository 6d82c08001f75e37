using DependencyInjection;
using GameData;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>What the multiplayer service calls to load the scene its room is in.</summary>
public interface INetworkSceneLoader
{
    AsyncOperationBase LoadSceneAsyncByName(string levelName);
}

/// <summary>
/// Names the game's scenes and loads them, always replacing every open scene. Location number i of
/// the configuration's location list is played in <see cref="locationScenes"/> entry i.
/// </summary>
public sealed class SceneLoader : ConfigAsset, INetworkSceneLoader
{
    public const string FILE_NAME = "SceneLoader";

    public AssetReferenceScene? initScene;
    public AssetReferenceScene? homeScene;
    public AssetReferenceScene? lobbyScene;
    public List<AssetReferenceScene> locationScenes = new();

    /// <summary>Name of the engine's active scene.</summary>
    public string SceneName => EngineRuntime.Require().Scenes.ActiveScene.Name;

    /// <summary>Test scenes that stand for a location carry this in their names.</summary>
    public const string LocationSceneMarker = "Location";

    /// <summary>
    /// Whether <paramref name="sceneName"/> is a location: a scene the game's loader lists as one (not its start,
    /// home or lobby scene, which may be listed too), or a scene whose name holds <see cref="LocationSceneMarker"/>.
    /// </summary>
    public static bool IsLocationScene(string sceneName)
    {
        if (sceneName.Contains(LocationSceneMarker, StringComparison.Ordinal)) return true;
        if (Dependencies.Get<SceneLoader>() is not { } loader) return false;
        if (IsScene(loader.initScene, sceneName) || IsScene(loader.homeScene, sceneName) || IsScene(loader.lobbyScene, sceneName)) return false;
        return loader.locationScenes.Exists(entry => IsScene(entry, sceneName));
    }

    /// <summary>Whether the engine's active scene is a location (see <see cref="IsLocationScene(string)"/>).</summary>
    public static bool IsInLocation() => EngineRuntime.Current is { } runtime && IsLocationScene(runtime.Scenes.ActiveScene.Name);

    private static bool IsScene(AssetReferenceScene? scene, string sceneName)
        => scene is not null && string.Equals(scene.RuntimeKey, sceneName, StringComparison.Ordinal);

    public void LoadInit() => LoadSceneAsync(initScene);
    public void LoadHome() => LoadSceneAsync(homeScene);
    public void LoadLobby() => LoadSceneAsync(lobbyScene);
    public static void LoadScene(AssetReferenceScene? scene) => LoadSceneAsync(scene);
    public void LoadLocation(int index) => LoadSceneAsync(GetLocation(index));
    public AsyncOperationHandle<Scene> LoadLocationAsync(int index) => LoadSceneAsync(GetLocation(index));

    /// <summary>Loads <paramref name="scene"/> in single mode, activated on load, at priority 100.</summary>
    public static AsyncOperationHandle<Scene> LoadSceneAsync(AssetReferenceScene? scene)
    {
        var key = scene?.RuntimeKey ?? string.Empty;
        var handle = Addressables.LoadSceneAsync(key, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
        handle.Completed += done =>
        {
            // A pause left over from the scene before (a countdown, a dialog) would freeze the new one's screens.
            Time.TimeScale = 1f;
            if (done.Status == OperationStatus.Failed) OnLoadFailed(key, done.OperationException);
        };
        return handle;
    }

    /// <summary>
    /// A scene that did not load is reported; a location's failure takes the player back to the map in the
    /// lobby (leaving a room first), the lobby's to the home screen. Anything else stays where it is.
    /// </summary>
    private static void OnLoadFailed(string key, Exception? error)
    {
        Log.Error($"SceneLoader: the scene \"{key}\" failed to load: {error?.Message ?? "no reason given"}");
        if (Dependencies.Get<SceneLoader>() is not { } loader) return;
        if (loader.locationScenes.Exists(s => s is not null && s.RuntimeKey == key))
        {
            GameLogic.Multiplayer.GameNetwork.Client?.Disconnect();
            EngineRuntime.RunState<MapReturn>().Pending = true;
            loader.LoadLobby();
        }
        else if (loader.lobbyScene?.RuntimeKey == key && loader.homeScene?.RuntimeKey != key) loader.LoadHome();
    }

    /// <summary>True once after a location failed to load: the lobby then opens its map.</summary>
    public static bool TakeMapReturn()
    {
        var state = EngineRuntime.CurrentState<MapReturn>();
        if (state is null || !state.Pending) return false;
        state.Pending = false;
        return true;
    }

    private sealed class MapReturn
    {
        public bool Pending;
    }

    /// <summary>True when <paramref name="index"/> is below the number of location scenes (callers pass indexes from 0).</summary>
    public bool HasLocation(int index) => index < locationScenes.Count;

    public AssetReferenceScene GetLocation(int index)
    {
        if ((uint)index >= (uint)locationScenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {locationScenes.Count} location scenes.");
        return locationScenes[index];
    }

    /// <summary>Index of the first location scene that is the same scene asset as <paramref name="scene"/>; -1 when none.</summary>
    public int GetLocationIndex(AssetReferenceScene? scene)
    {
        if (scene is null) return -1;
        for (var i = 0; i < locationScenes.Count; i++)
            if (locationScenes[i] is { } entry && entry.AssetGuid == scene.AssetGuid) return i;
        return -1;
    }

    /// <summary>The scene sync of the multiplayer service: loads the location whose configured scene name is <paramref name="levelName"/>.</summary>
    public AsyncOperationBase LoadSceneAsyncByName(string levelName)
    {
        var locations = GameConfigService.GetGlobalConfig().Econimics.Locations;
        var index = -1;
        for (var i = 0; i < locations.Length; i++)
        {
            if (!string.Equals(locations[i].sceneName, levelName, StringComparison.Ordinal)) continue;
            index = i;
            break;
        }
        if (!HasLocation(index) || index < 0)
        {
            // Thrown into the room's scene sync this would leave the player nowhere: report it, leave the room and
            // go home through the connection dialog (straight home when the dialog cannot be shown).
            Log.Error($"SceneLoader: no location scene for the level \"{levelName}\"; going home.");
            var failed = new SceneLoaderAsyncOperation(null);
            GameLogic.Multiplayer.GameNetwork.Client?.Disconnect();
            if (GameView.UI.MultiplayerConnectionIssueView.Present() is null) LoadHome();
            return failed;
        }
        return new SceneLoaderAsyncOperation(LoadSceneAsync(GetLocation(index)));
    }
}

/// <summary>One scene load as the plain operation the multiplayer service expects.</summary>
public sealed class SceneLoaderAsyncOperation : AsyncOperation<Scene>
{
    public readonly AsyncOperationHandle<Scene>? asyncOperationHandle;

    /// <summary>Wraps <paramref name="handle"/>; without one the operation has failed at once.</summary>
    public SceneLoaderAsyncOperation(AsyncOperationHandle<Scene>? handle)
    {
        asyncOperationHandle = handle;
        if (handle is null)
        {
            SetFailed(new InvalidOperationException("No scene to load."));
            return;
        }
        handle.Completed += OnHandleCompleted;
    }

    public bool isDone => asyncOperationHandle?.IsDone ?? true;

    public float progress => asyncOperationHandle?.PercentComplete ?? 0f;

    public bool allowSceneActivation => true;

    private void OnHandleCompleted(AsyncOperation<Scene> handle)
    {
        if (handle.Status == OperationStatus.Succeeded && handle.Result is { } scene) SetResult(scene);
        else SetFailed(handle.OperationException ?? new InvalidOperationException("The scene load failed."));
    }
}
