namespace Pounce.Engine;

/// <summary>
/// A reference to catalog content by key, held in content fields. It remembers the one load it
/// started, so a second load through it can reuse <see cref="OperationHandle"/>. Copies made by
/// <see cref="EngineObject.Instantiate{T}(T)"/> keep the key but start without a load.
/// </summary>
public class AssetReference : ICopiedWithInstance
{
    private string? _guid;

    public AssetReference(string key, string? guid = null)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("An asset reference needs a key.", nameof(key));
        RuntimeKey = key;
        _guid = guid;
    }

    /// <summary>The catalog key.</summary>
    public string RuntimeKey { get; }

    /// <summary>The stable id of the referenced entry (its catalog GUID); references to the same content compare equal by it.</summary>
    public string AssetGuid => _guid ??= EngineRuntime.Current?.Content.Describe(RuntimeKey)?.Guid ?? RuntimeKey;

    /// <summary>The load this reference started, until <see cref="ReleaseAsset"/>.</summary>
    public AsyncOperationBase? OperationHandle { get; protected set; }

    /// <summary>True while the reference has a load operation that has not been released.</summary>
    public bool IsValid() => OperationHandle is IContentHandle { Released: false };

    /// <summary>Instantiates the referenced template (a load of its own, tracked for <see cref="ContentLoader.ReleaseInstance"/>).</summary>
    public AsyncOperationHandle<GameObject> InstantiateAsync(Transform? parent = null, bool instantiateInWorldSpace = false)
        => ContentLoader.Current.InstantiateAsync(RuntimeKey, parent, instantiateInWorldSpace);

    public AsyncOperationHandle<GameObject> InstantiateAsync(Vector3 position, Quaternion rotation, Transform? parent = null)
        => ContentLoader.Current.InstantiateAsync(RuntimeKey, position, rotation, parent);

    /// <summary>Releases the reference's load; a reference without one only warns.</summary>
    public void ReleaseAsset()
    {
        if (!IsValid())
        {
            Log.Warning($"The asset reference '{RuntimeKey}' has no load to release.");
            OperationHandle = null;
            return;
        }
        ContentLoader.Current.Release(OperationHandle!);
        OperationHandle = null;
    }

    protected void ThrowIfLoading()
    {
        if (IsValid())
            throw new InvalidOperationException($"The asset reference '{RuntimeKey}' already has a load; use its OperationHandle or release it first.");
    }

    object ICopiedWithInstance.CopyForInstance(Instantiator.CopyContext context) => CopyForInstance();

    /// <summary>A copy with the same key and no load.</summary>
    protected virtual AssetReference CopyForInstance() => new(RuntimeKey, _guid);

    public override string ToString() => RuntimeKey;
}

/// <summary>A reference to an asset of type <typeparamref name="T"/>.</summary>
public class AssetReference<T>(string key, string? guid = null) : AssetReference(key, guid) where T : EngineObject
{
    public new AsyncOperationHandle<T>? OperationHandle => base.OperationHandle as AsyncOperationHandle<T>;

    /// <summary>The loaded asset, or null until the reference's load has succeeded.</summary>
    public T? Asset => OperationHandle is { IsDone: true, Status: OperationStatus.Succeeded } h && h.IsValid() ? h.Result : null;

    /// <summary>Starts the reference's one load; throws when it already has one.</summary>
    public AsyncOperationHandle<T> LoadAssetAsync()
    {
        ThrowIfLoading();
        var handle = ContentLoader.Current.LoadAssetAsync<T>(RuntimeKey);
        base.OperationHandle = handle;
        return handle;
    }

    protected override AssetReference CopyForInstance() => new AssetReference<T>(RuntimeKey, AssetGuid);
}
