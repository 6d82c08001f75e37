/*
 * Forwards each call to the content loader that is current at that moment and hands back the
 * loader's own handle or result, keeping no state here. A caller gets a handle, waits for it by
 * event, yield or await, reads its result, and later gives it to Release.
 */
namespace Pounce.Engine;

/// <summary>
/// The content loader of the current run, as statics. Every operation completes on the main thread in
/// the frame's pump; see <see cref="ContentLoader"/>.
/// </summary>
public static class Addressables
{
    /// <summary>
    /// Read afresh on every call instead of cached in a field, so calls made after the current
    /// loader changes reach the new one.
    /// </summary>
    private static ContentLoader Loader => ContentLoader.Current;

    public static AsyncOperationHandle<IResourceLocator> InitializeAsync() => Loader.InitializeAsync();

    public static AsyncOperationHandle<T> LoadAssetAsync<T>(string key) where T : EngineObject => Loader.LoadAssetAsync<T>(key);

    /// <summary>
    /// Only the key is passed on, so the reference's own OperationHandle stays unset: its
    /// ReleaseAsset would not release this load, and the caller must release the returned handle. A
    /// null reference throws here, before the loader is reached.
    /// </summary>
    public static AsyncOperationHandle<T> LoadAssetAsync<T>(AssetReference reference) where T : EngineObject => Loader.LoadAssetAsync<T>(reference.RuntimeKey);

    public static AsyncOperationHandle<T> LoadAsset<T>(string key) where T : EngineObject => Loader.LoadAsset<T>(key);

    public static AsyncOperationHandle<GameObject> InstantiateAsync(string key, Transform? parent = null, bool instantiateInWorldSpace = false, bool trackHandle = true)
        => Loader.InstantiateAsync(key, parent, instantiateInWorldSpace, trackHandle);

    public static AsyncOperationHandle<GameObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null, bool trackHandle = true)
        => Loader.InstantiateAsync(key, position, rotation, parent, trackHandle);

    /// <summary>
    /// Unlike the asset load by reference, this hands the loader the reference itself, not just its
    /// key.
    /// </summary>
    public static AsyncOperationHandle<GameObject> InstantiateAsync(AssetReference reference, Transform? parent = null, bool instantiateInWorldSpace = false, bool trackHandle = true)
        => Loader.InstantiateAsync(reference, parent, instantiateInWorldSpace, trackHandle);

    public static AsyncOperationHandle<GameObject> InstantiateAsync(AssetReference reference, Vector3 position, Quaternion rotation, Transform? parent = null, bool trackHandle = true)
        => Loader.InstantiateAsync(reference, position, rotation, parent, trackHandle);

    public static bool ReleaseInstance(GameObject? instance) => Loader.ReleaseInstance(instance);

    /// <inheritdoc cref="ContentLoader.Release"/>
    public static void Release(AsyncOperationBase handle) => Loader.Release(handle);

    public static AsyncOperationHandle<bool> UnloadUnusedAssets() => Loader.UnloadUnusedAssets();

    public static AsyncOperationHandle<Scene> LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
        => Loader.LoadSceneAsync(key, mode, activateOnLoad, priority);

    public static AsyncOperationHandle<Scene> LoadSceneAsync(AssetReference reference, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
        => Loader.LoadSceneAsync(reference, mode, activateOnLoad, priority);

    public static AsyncOperationHandle<long> GetDownloadSizeAsync(IEnumerable<string> keys) => Loader.GetDownloadSizeAsync(keys);

    public static AsyncOperationHandle<long> GetDownloadSizeAsync(string key) => Loader.GetDownloadSizeAsync(key);

    /// <summary>
    /// The returned handle has no typed result; its progress is read through GetDownloadStatus.
    /// With autoRelease left false, the caller still has to release it.
    /// </summary>
    public static AsyncOperationHandle DownloadDependenciesAsync(IEnumerable<string> keys, MergeMode mode, bool autoRelease = false)
        => Loader.DownloadDependenciesAsync(keys, mode, autoRelease);

    public static AsyncOperationHandle DownloadDependenciesAsync(string key, bool autoRelease = false) => Loader.DownloadDependenciesAsync(key, autoRelease);
}
