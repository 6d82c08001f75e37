namespace Pounce.Engine;

/// <summary>A reference to a scene; scenes are compared by <see cref="AssetReference.AssetGuid"/>.</summary>
public class AssetReferenceScene(string key, string? guid = null) : AssetReference(key, guid)
{
    public new AsyncOperationHandle<Scene>? OperationHandle => base.OperationHandle as AsyncOperationHandle<Scene>;

    /// <summary>Loads the scene through the content loader and keeps the handle.</summary>
    public AsyncOperationHandle<Scene> LoadSceneAsync(LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        ThrowIfLoading();
        var handle = ContentLoader.Current.LoadSceneAsync(RuntimeKey, mode, activateOnLoad, priority);
        base.OperationHandle = handle;
        return handle;
    }

    /// <summary>True when both name the same scene (same GUID).</summary>
    public bool SameScene(AssetReferenceScene? other) => other is not null && other.AssetGuid == AssetGuid;

    protected override AssetReference CopyForInstance() => new AssetReferenceScene(RuntimeKey, AssetGuid);
}
