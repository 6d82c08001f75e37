using Pounce.Engine;

namespace DependencyInjection;

/// <summary>
/// A load or instantiation started by an <see cref="IDependencyContentLoader"/>: it completes in a later
/// frame, or at once when waited for, and reports when the loader destroys (releases) it.
/// </summary>
public sealed class ContentHandle : AsyncOperation<EngineObject>
{
    private Func<EngineObject>? _work;

    public ContentHandle(string key, Func<EngineObject> work)
    {
        Key = key;
        DebugName = key;
        _work = work;
    }

    public string Key { get; }

    /// <summary>True once the loader has released the handle.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Raised once, when the loader releases the handle.</summary>
    public event Action<ContentHandle>? Destroyed;

    /// <summary>Does the work now if it has not run yet, then returns the result (null when it failed).</summary>
    public EngineObject? WaitForCompletion()
    {
        Run();
        return Status == OperationStatus.Succeeded ? Result : null;
    }

    internal void Run()
    {
        var work = _work;
        if (work is null || IsDone) return;
        _work = null;
        try
        {
            SetResult(work());
        }
        catch (Exception e)
        {
            SetFailed(e);
        }
    }

    internal void MarkReleased()
    {
        if (IsReleased) return;
        IsReleased = true;
        var handlers = Destroyed;
        Destroyed = null;
        handlers?.Invoke(this);
    }
}

/// <summary>Where the registry's addressable entries come from: keyed templates and assets, with tracked instances.</summary>
public interface IDependencyContentLoader
{
    /// <summary>Starts copying the template at <paramref name="key"/> (no parent, local placement kept); the result is the copy's root.</summary>
    ContentHandle InstantiateAsync(string key);

    /// <summary>Starts loading the asset at <paramref name="key"/>; for a template the result is the template's root.</summary>
    ContentHandle LoadAssetAsync(string key);

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync"/> and releases its handle; false when the loader does not track it.</summary>
    bool ReleaseInstance(GameObject instance);

    /// <summary>Releases a load; an unknown or already released handle is an error.</summary>
    void Release(ContentHandle handle);
}

/// <summary>Serves addressable entries from the run's content catalog; completions arrive in the next frame's pump.</summary>
public sealed class CatalogContentLoader(ContentCatalog catalog, MainThreadContext mainThread) : IDependencyContentLoader
{
    private readonly Dictionary<GameObject, ContentHandle> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ContentHandle> _loads = new(ReferenceEqualityComparer.Instance);

    public ContentHandle InstantiateAsync(string key)
    {
        ContentHandle? handle = null;
        handle = new ContentHandle(key, () =>
        {
            var copy = EngineObject.Instantiate(catalog.Load<GameObject>(key));
            _instances[copy] = handle!;
            return copy;
        });
        mainThread.Post(_ => handle.Run(), null);
        return handle;
    }

    public ContentHandle LoadAssetAsync(string key)
    {
        var handle = new ContentHandle(key, () => catalog.Load<EngineObject>(key));
        _loads.Add(handle);
        mainThread.Post(_ => handle.Run(), null);
        return handle;
    }

    public bool ReleaseInstance(GameObject instance)
    {
        if (!_instances.Remove(instance, out var handle)) return false;
        EngineObject.Destroy(instance);
        handle.MarkReleased();
        return true;
    }

    public void Release(ContentHandle handle)
    {
        if (handle.IsReleased) throw new InvalidOperationException($"The handle of '{handle.Key}' has already been released.");
        if (!_loads.Remove(handle))
        {
            if (handle.Result is GameObject go && _instances.TryGetValue(go, out var tracked) && tracked == handle)
            {
                ReleaseInstance(go);
                return;
            }
            throw new InvalidOperationException($"The handle of '{handle.Key}' was not made by this loader.");
        }
        handle.MarkReleased();
    }
}
