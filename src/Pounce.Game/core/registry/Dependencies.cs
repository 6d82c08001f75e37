/*
 * Turns a requested type into an engine object by looking up its configuration entry, then copying
 * a live template or asking the content loader. The static class only forwards to the registry of
 * the current run, which holds the shared records: asset loads, unique instances, their handles
 * and watched views. Load creates or reuses instances, while Get returns the shared template or
 * asset. Both have a blocking form and a callback form that run the same conversion at the end.
 * Unload drops the unique and view records before it destroys the object, and the same path is
 * entered when the loader releases a handle or a watched view is hidden.
 */
using GameView.UI;
using Pounce.Engine;

namespace DependencyInjection;

/// <summary>
/// The service registry: screens, controllers, factories and configuration assets are reached by type,
/// as <see cref="DependenciesConfig"/> says. The state belongs to the running engine, so every run (and
/// every test host) starts with an empty registry.
/// </summary>
public static class Dependencies
{
    /// <summary>
    /// Looked up on each call, so don't keep the result in a static field: it would outlive its
    /// engine run and serve that run's objects to the next.
    /// </summary>
    internal static DependencyRegistry Current
        => EngineRuntime.Require().State(static r => new DependencyRegistry(r));

    /// <summary>Creates or reuses an instance as the type's entry says; null when the type has no entry.</summary>
    public static T? Load<T>() where T : EngineObject => Current.Load<T>();

    /// <summary>Like <see cref="Load{T}()"/>, handing the instance to <paramref name="onLoaded"/> when it is ready.</summary>
    public static void Load<T>(Action<T> onLoaded) where T : EngineObject => Current.Load(onLoaded);

    /// <summary>Instantiates the content at <paramref name="key"/> without an entry and returns its root's <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string key) where T : EngineObject => Current.LoadByKey<T>(key);

    /// <summary>
    /// The callback gets null when loading fails, whereas the form without a key skips its callback
    /// in that case.
    /// </summary>
    public static void Load<T>(string key, Action<T?> onLoaded) where T : EngineObject => Current.LoadByKey(key, onLoaded);

    /// <summary>The template or asset itself (no instance); null when the type has no entry.</summary>
    public static T? Get<T>() where T : EngineObject => Current.Get<T>();

    /// <summary>
    /// Runs the callback before returning when a live template or an already loaded asset exists,
    /// otherwise when the load completes. A type without an entry gets no callback, and a failed
    /// load passes null.
    /// </summary>
    public static void Get<T>(Action<T?> onGot) where T : EngineObject => Current.Get(onGot);

    /// <summary>
    /// The load is recorded under T, not under the key, so Unload for the same T is what releases
    /// it.
    /// </summary>
    public static T? Get<T>(string key) where T : EngineObject => Current.GetByKey<T>(key);

    /// <summary>
    /// Shares its record with the blocking form; the callback gets null when the load fails.
    /// </summary>
    public static void Get<T>(string key, Action<T?> onGot) where T : EngineObject => Current.GetByKey(key, onGot);

    /// <summary>Releases the asset load that a <see cref="Get{T}()"/> recorded for <typeparamref name="T"/>.</summary>
    public static void Unload<T>() where T : EngineObject => Current.UnloadAsset(typeof(T));

    /// <summary>Destroys or releases an instance and clears the variable; a persistent one only with <paramref name="force"/>.</summary>
    public static void Unload<T>(ref T? instance, bool force = false) where T : EngineObject
    {
        // A ref argument must match its parameter type exactly, so the value passes through a
        // local of the base type and is copied back. The caller's variable becomes null after an
        // unload and keeps its value when a persistent instance is refused.
        EngineObject? obj = instance;
        Current.Unload(ref obj, typeof(T), force);
        instance = obj as T;
    }

    /// <summary>
    /// Pass the type the instance was registered under. Records are found by exact type, so a base
    /// class or a derived class finds nothing.
    /// </summary>
    public static void Unload(ref EngineObject? instance, Type instanceType, bool force = false)
        => Current.Unload(ref instance, instanceType, force);

    /// <summary>
    /// Answers for a living instance only; a record whose object has been destroyed counts as
    /// absent.
    /// </summary>
    public static bool ExistsUnique<T>() where T : EngineObject => Current.ExistsUnique(typeof(T));

    public static bool ExistsUnique(Type type) => Current.ExistsUnique(type);

    /// <summary>Registers a scene instance as the type's unique one, or destroys it at once when one is registered already.</summary>
    public static void RegisterUnique(Type instanceType, Component instance) => Current.RegisterUnique(instanceType, instance);

    /// <summary>
    /// Called from InstanceRegistrator when its object is destroyed.
    /// </summary>
    public static void UnregisterUnique(Type instanceType, Component instance) => Current.UnregisterUnique(instanceType, instance);

    /// <summary>The configuration asset's template or asset, without logging a missing entry (used by the logger).</summary>
    internal static T? TryGetQuiet<T>() where T : EngineObject => Current.TryGetQuiet<T>();
}

/// <summary>The registry state of one engine run.</summary>
internal sealed class DependencyRegistry
{
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Null both before the first read and after a failed load; the flag below tells the two apart.
    /// </summary>
    private DependenciesConfig? _config;
    private bool _configLoaded;

    /// <summary>
    /// One asset load per type, started by the Get methods and reused until UnloadAsset releases
    /// it.
    /// </summary>
    private readonly Dictionary<Type, AsyncOperationHandle<EngineObject>> _assetHandles = new();
    /// <summary>
    /// May still hold a destroyed object, so read it through TryGetUniqueInstance when a living one
    /// is needed.
    /// </summary>
    private readonly Dictionary<Type, EngineObject> _uniqueInstances = new();
    /// <summary>
    /// This map and the next are two directions of one relation and must change together: the
    /// release event knows only the handle, while unloading knows only the type. Keys are compared
    /// by identity.
    /// </summary>
    private readonly Dictionary<AsyncOperationHandle<GameObject>, Type> _uniqueHandleTypes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, AsyncOperationHandle<GameObject>> _uniqueTypeHandles = new();
    /// <summary>
    /// Maps each watched view to the registered type that is to be unloaded when that view is
    /// hidden.
    /// </summary>
    private readonly Dictionary<View, Type> _viewContainerTypes = new(ReferenceEqualityComparer.Instance);

    public DependencyRegistry(EngineRuntime runtime) => _runtime = runtime;

    private ContentLoader Loader => _runtime.RequireModule<ContentLoader>();

    private DependenciesConfig? Config
    {
        get
        {
            if (_configLoaded) return _config;
            // Set before the load is tried, so a failure is not repeated on each access. It also
            // ends recursion: if logging the exception below asks for a configuration asset
            // through TryGetQuiet, that call sees null here instead of loading again.
            _configLoaded = true;
            try
            {
                _config = DependenciesConfig.LoadFromResources();
            }
            catch (Exception e)
            {
                Log.Exception(e, null, "Loading the DependenciesConfig resource");
            }
            return _config;
        }
    }

    private bool TryGetFromConfigInternal(Type type, out DependencyConfig entry)
    {
        // Must give the same text as the entry's typeName. FullName is null for some open generic
        // types, hence the fallback.
        var name = type.FullName ?? type.Name;
        var config = Config;
        if (config is null)
        {
            Log.Error("There is no dependency of type " + name + " in config");
            entry = null!;
            return false;
        }
        // A missing entry is logged inside this call, so callers just return.
        return config.TryGetDependencyConfig(name, out entry);
    }

    // --- load ----------------------------------------------------------------------------------

    public T? Load<T>() where T : EngineObject
    {
        var type = typeof(T);
        if (!TryGetFromConfigInternal(type, out var entry)) return null;
        T? instance;
        if (entry.IsAddressable)
        {
            // Reuse is checked before anything is instantiated. With a living unique instance, a
            // second Load returns the same object and starts no new copy.
            if (entry.isUnique && TryGetUniqueInstance(type, out var existing)) instance = (T)existing;
            else
            {
                var handle = Instantiate(entry);
                var root = WaitHandle(handle);
                instance = GetTargetComponent<T>(root);
                // A failed load leaves no record, so the next Load tries again.
                if (entry.isUnique && instance is not null) RegisterUniqueInstance(type, instance, handle);
            }
        }
        else if (entry.isUnique)
        {
            if (TryGetUniqueInstance(type, out var existing)) instance = (T)existing;
            else
            {
                instance = InstantiateInternal<T>(entry);
                RegisterUniqueInstance(type, instance, null);
            }
        }
        else instance = InstantiateInternal<T>(entry);

        if (instance is null) return null;
        // Also reached for a reused instance. Repeating the view step is harmless because a view
        // that is already watched is skipped.
        if (entry.isPersistent) PersistInstance(instance);
        RegisterViewUnloading(instance, entry, type);
        return instance;
    }

    public void Load<T>(Action<T> onLoaded) where T : EngineObject
    {
        var type = typeof(T);
        if (!TryGetFromConfigInternal(type, out var entry)) return;

        // The caller's callback runs before the instance is made persistent and before its view is watched.
        Action<T> chain = onLoaded;
        if (entry.isPersistent) chain += PersistInstance;
        if (entry.unloadOnViewDeactivation) chain += i => RegisterViewUnloading(i, entry, type);

        if (!entry.IsAddressable)
        {
            T instance;
            if (entry.isUnique && TryGetUniqueInstance(type, out var existing)) instance = (T)existing;
            else
            {
                instance = InstantiateInternal<T>(entry);
                if (entry.isUnique) RegisterUniqueInstance(type, instance, null);
            }
            // With a template the whole chain runs before Load returns, so callers must not count
            // on the callback coming later.
            RunChain(chain, instance);
            return;
        }
        if (entry.isUnique && TryGetUniqueInstance(type, out var live))
        {
            RunChain(chain, (T)live);
            return;
        }
        var handle = Instantiate(entry);
        handle.CompletedUntyped += _ =>
        {
            var instance = GetTargetComponent<T>(CompleteHandle(handle));
            // On failure the error has been logged and the caller's callback is not run.
            if (instance is null) return;
            // Registered before the chain runs, so a callback that asks for the same type finds
            // this instance rather than starting another.
            if (entry.isUnique) RegisterUniqueInstance(type, instance, handle);
            RunChain(chain, instance);
        };
    }

    private static void RunChain<T>(Action<T> chain, T instance)
    {
        // Steps are invoked one by one because a plain call of the combined delegate stops at the
        // first exception. If the caller's callback throws, the persistence and view steps still
        // run.
        foreach (var step in chain.GetInvocationList())
        {
            try
            {
                ((Action<T>)step)(instance);
            }
            catch (Exception e)
            {
                Log.Exception(e, instance as EngineObject, "Dependencies.Load callback");
            }
        }
    }

    public T? LoadByKey<T>(string key) where T : EngineObject
        => GetTargetComponent<T>(WaitHandle(Loader.InstantiateAsync(key)));

    /// <summary>
    /// Needs no entry, so the instance is neither registered as unique, made persistent nor tied to
    /// a view.
    /// </summary>
    public void LoadByKey<T>(string key, Action<T?> onLoaded) where T : EngineObject
    {
        var handle = Loader.InstantiateAsync(key);
        handle.CompletedUntyped += _ => onLoaded(GetTargetComponent<T>(CompleteHandle(handle)));
    }

    // --- get -----------------------------------------------------------------------------------

    public T? Get<T>() where T : EngineObject
    {
        var type = typeof(T);
        if (!TryGetFromConfigInternal(type, out var entry)) return null;
        return GetInternal<T>(entry, type);
    }

    public T? TryGetQuiet<T>() where T : EngineObject
    {
        var type = typeof(T);
        var config = Config;
        // Reads the index directly because TryGetDependencyConfig logs an error for a missing
        // name, and the logger itself comes through here.
        if (config is null || !config.namedDependencies.TryGetValue(type.FullName ?? type.Name, out var entry)) return null;
        return GetInternal<T>(entry, type);
    }

    private T? GetInternal<T>(DependencyConfig entry, Type type) where T : EngineObject
    {
        if (!entry.IsAddressable) return (T)entry.templateObject!;
        // An asset that the entry's reference has already loaded is used as it is; this path
        // starts no load and records no handle for the type.
        if (LoadedAssetOf(entry) is { } loaded) return GetTargetComponent<T>(loaded);
        var handle = RecordedAssetHandle(type, AssetKey(entry));
        return GetTargetComponent<T>(WaitHandle(handle));
    }

    public void Get<T>(Action<T?> onGot) where T : EngineObject
    {
        var type = typeof(T);
        if (!TryGetFromConfigInternal(type, out var entry)) return;
        if (!entry.IsAddressable)
        {
            onGot((T)entry.templateObject!);
            return;
        }
        if (LoadedAssetOf(entry) is { } loaded)
        {
            onGot(GetTargetComponent<T>(loaded));
            return;
        }
        var handle = RecordedAssetHandle(type, AssetKey(entry));
        handle.CompletedUntyped += _ => onGot(GetTargetComponent<T>(CompleteHandle(handle)));
    }

    public T? GetByKey<T>(string key) where T : EngineObject
    {
        var type = typeof(T);
        var handle = RecordedAssetHandle(type, key);
        return GetTargetComponent<T>(WaitHandle(handle));
    }

    public void GetByKey<T>(string key, Action<T?> onGot) where T : EngineObject
    {
        var type = typeof(T);
        var handle = RecordedAssetHandle(type, key);
        handle.CompletedUntyped += _ => onGot(GetTargetComponent<T>(CompleteHandle(handle)));
    }

    // --- unload --------------------------------------------------------------------------------

    public void UnloadAsset(Type type)
    {
        // The record is removed before the release, so a second call for the type ends in the
        // warning instead of releasing the same handle twice.
        if (!_assetHandles.Remove(type, out var handle))
        {
            Log.Warning("Handle you want to unload is invalid!");
            return;
        }
        try
        {
            Loader.Release(handle);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "Dependencies.Unload");
        }
    }

    public void Unload(ref EngineObject? instance, Type type, bool force)
    {
        _assetHandles.Remove(type);
        // A missing entry is logged but does not stop the unload; it only changes how the object
        // is destroyed below.
        var found = TryGetFromConfigInternal(type, out var entry);
        if (found && !force && entry.isPersistent)
        {
            Log.Warning("Instance you want to unload is persistent! Use 'force = true' to unload it");
            return;
        }
        // Must come before the release. It detaches OnHandleDestroyed, which would otherwise be
        // raised by the release and enter Unload again for the same instance.
        UnregisterUniqueInstance(type, instance);
        UnregisterViewUnloading(instance);
        if (instance.IsAlive())
        {
            // Without an entry the loader is asked first; what it does not track is destroyed.
            var root = RootObjectOf(instance!);
            // Entries with a live template skip the loader, since their copies were made directly.
            // For a component the object released or destroyed is its whole GameObject, not the
            // component alone.
            var released = root is not null && (!found || entry.IsAddressable) && Loader.ReleaseInstance(root);
            if (!released) EngineObject.Destroy((EngineObject?)root ?? instance);
        }
        else Log.Warning($"The behaviour of type {type.Name} you want to unload is null or destroyed.");
        // Also cleared when the object was already dead, so the caller keeps no stale reference.
        instance = null;
    }

    /// <summary>
    /// Null for anything that is neither a GameObject nor a component, such as a configuration
    /// asset; Unload then destroys the instance itself.
    /// </summary>
    private static GameObject? RootObjectOf(EngineObject instance) => instance switch
    {
        GameObject go => go,
        Component c => c.GameObject,
        _ => null,
    };

    // --- unique instances ----------------------------------------------------------------------

    public bool ExistsUnique(Type type) => TryGetUniqueInstance(type, out _);

    /// <summary>
    /// On false the out value may be null or a destroyed object, so use it only after true.
    /// </summary>
    private bool TryGetUniqueInstance(Type type, out EngineObject instance)
        => _uniqueInstances.TryGetValue(type, out instance!) && instance.IsAlive();

    public void RegisterUnique(Type type, Component instance)
    {
        if (TryGetUniqueInstance(type, out _))
        {
            // The newcomer's whole object goes, not just the component, and the first instance
            // stays registered.
            EngineObject.DestroyImmediate(instance.GameObject);
            return;
        }
        _uniqueInstances[type] = instance;
        // The instance is already registered here, so a type without an entry still works as
        // unique; it logs an error and is not made persistent.
        if (TryGetFromConfigInternal(type, out var entry) && entry.isPersistent) PersistInstance(instance);
    }

    public void UnregisterUnique(Type type, Component instance) => UnregisterUniqueInstance(type, instance);

    private void RegisterUniqueInstance(Type type, EngineObject instance, AsyncOperationHandle<GameObject>? handle)
    {
        _uniqueInstances[type] = instance;
        // Copies of a live template have no handle, so only the instance record is kept for them.
        if (handle is null) return;
        _uniqueHandleTypes[handle] = type;
        _uniqueTypeHandles[type] = handle;
        handle.Destroyed += OnHandleDestroyed;
    }

    private void UnregisterUniqueInstance(Type type, EngineObject? instance)
    {
        // The identity check matters when a rejected duplicate is destroyed: its own unregister
        // call must not remove the record of the first instance.
        if (_uniqueInstances.TryGetValue(type, out var registered) && ReferenceEquals(registered, instance))
            _uniqueInstances.Remove(type);
        if (_uniqueTypeHandles.Remove(type, out var handle))
        {
            // Detached along with the records, so a later release of this handle no longer reaches
            // the registry.
            handle.Destroyed -= OnHandleDestroyed;
            _uniqueHandleTypes.Remove(handle);
        }
    }

    /// <summary>
    /// Handles a release that did not start in Unload, which detaches this handler first. A handle
    /// without a record is ignored.
    /// </summary>
    private void OnHandleDestroyed(AsyncOperationHandle<GameObject> handle)
    {
        if (!_uniqueHandleTypes.TryGetValue(handle, out var type)) return;
        _uniqueInstances.TryGetValue(type, out var instance);
        if (instance.IsAlive())
        {
            // Forced, because the handle is already gone and a persistent entry would otherwise
            // refuse and leave its records behind.
            Unload(ref instance, type, force: true);
            return;
        }
        // The instance went with its scene and the loader gave its reference back: only the records remain.
        UnregisterUniqueInstance(type, instance);
        // The instance is dead here, so this takes the branch that looks for a dead view.
        UnregisterViewUnloading(instance);
    }

    private static void PersistInstance<T>(T instance) where T : EngineObject => EngineObject.MarkPersistent(instance);

    // --- view unloading ------------------------------------------------------------------------

    private static View? FindView(EngineObject instance)
        => RootObjectOf(instance) is { } go && go.IsAlive() ? go.GetComponentInChildren<View>(includeInactive: false) : null;

    private void RegisterViewUnloading(EngineObject instance, DependencyConfig entry, Type type)
    {
        if (!entry.unloadOnViewDeactivation) return;
        var view = FindView(instance);
        // The first registration of a view wins. Without this check a reused unique instance would
        // subscribe again on each Load, and one hide would raise the handler several times.
        if (view is null || _viewContainerTypes.ContainsKey(view)) return;
        _viewContainerTypes[view] = type;
        view.ShownChanged += OnViewActivationChanged;
    }

    private void UnregisterViewUnloading(EngineObject? instance)
    {
        if (instance.IsAlive())
        {
            var view = FindView(instance!);
            if (view is null) return;
            if (_viewContainerTypes.Remove(view)) view.ShownChanged -= OnViewActivationChanged;
            return;
        }
        // A dead instance can't be searched for its view, so a dead view is looked for among the
        // records instead. The loop ends after one removal, so one call drops at most one record.
        foreach (var view in _viewContainerTypes.Keys)
        {
            if (view.IsAlive()) continue;
            _viewContainerTypes.Remove(view);
            return;
        }
    }

    private void OnViewActivationChanged(View view)
    {
        // The event is raised for showing as well as hiding; only hiding unloads.
        if (view.IsShown) return;
        if (!_viewContainerTypes.TryGetValue(view, out var type)) return;
        // The record holds just the type, so the instance is found again by walking up from the
        // view.
        EngineObject? container = FindActiveInParents(view, type);
        // Not forced: a persistent instance stays with a warning, and its view remains watched.
        Unload(ref container, type, force: false);
    }

    private static Component? FindActiveInParents(Component start, Type type)
    {
        // Starts at the view's own object and moves towards the root, so the nearest match wins.
        // With a panel holding a screen holding the view, a type found on both gives the screen.
        // Inactive objects are passed over, not treated as the end.
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            var match = t.GameObject.GetComponent(type);
            if (match is not null) return match;
        }
        return null;
    }

    // --- creating ------------------------------------------------------------------------------

    private static T InstantiateInternal<T>(DependencyConfig entry) where T : EngineObject
    {
        var copy = EngineObject.Instantiate(entry.templateObject!);
        // The template field can hold any engine object, so a wrongly filled entry shows up here,
        // with both type names in the message.
        return copy as T ?? throw new InvalidCastException($"The template of '{entry.typeName}' is a {copy.GetType().Name}, not a {typeof(T).Name}.");
    }

    private AsyncOperationHandle<GameObject> Instantiate(DependencyConfig entry)
    {
        // Entries for scene objects have nothing to copy; their instance comes from an InstanceRegistrator.
        if (entry.reference is null) Log.Error($"The type {entry.typeName} has no template or reference to create an instance from.");
        return Loader.InstantiateAsync(AssetKey(entry));
    }

    private static string AssetKey(DependencyConfig entry) => entry.reference?.RuntimeKey ?? string.Empty;

    /// <summary>The asset load recorded for the type while it is valid, else a new load of <paramref name="key"/>, recorded for <see cref="UnloadAsset"/>.</summary>
    private AsyncOperationHandle<EngineObject> RecordedAssetHandle(Type type, string key)
    {
        // A handle that is no longer valid is replaced, so Get works again after its load was
        // released elsewhere.
        if (!_assetHandles.TryGetValue(type, out var handle) || !handle.IsValid())
        {
            handle = Loader.LoadAssetAsync<EngineObject>(key);
            _assetHandles[type] = handle;
        }
        return handle;
    }

    /// <summary>The asset a reference has loaded already, if it has.</summary>
    private static EngineObject? LoadedAssetOf(DependencyConfig entry)
        => entry.reference?.OperationHandle is { IsDone: true, Status: OperationStatus.Succeeded } op && entry.reference.IsValid()
            ? op switch
            {
                AsyncOperation<EngineObject> e => e.Result,
                AsyncOperation<GameObject> g => g.Result,
                _ => null,
            }
            : null;

    private static TResult? WaitHandle<TResult>(AsyncOperationHandle<TResult> handle) where TResult : EngineObject
    {
        try
        {
            // Blocks until the load is done. An InvalidOperationException is turned into a logged
            // error and null, so the blocking methods report failure by their return value.
            handle.WaitForCompletion();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Loading '{handle.DebugName}' failed: {e.Message}");
            return null;
        }
        return CompleteHandle(handle);
    }

    /// <summary>
    /// Shared end of the blocking and callback paths: a failed load is logged once here and becomes
    /// null.
    /// </summary>
    private static TResult? CompleteHandle<TResult>(AsyncOperationHandle<TResult> handle) where TResult : EngineObject
    {
        if (handle.Status == OperationStatus.Failed)
        {
            Log.Error($"Loading '{handle.DebugName}' failed: {handle.OperationException?.Message}");
            return null;
        }
        return handle.Result;
    }

    /// <summary>
    /// Null passes through as a failed load, while a wrong type throws because it is a content
    /// mistake. For a component type the asset's GameObject is found first and the component is
    /// taken from that object only, not from its children. Other types, GameObject included, are
    /// cast directly.
    /// </summary>
    private static T? GetTargetComponent<T>(EngineObject? asset) where T : EngineObject
    {
        if (asset is null) return null;
        if (typeof(Component).IsAssignableFrom(typeof(T)))
        {
            var go = asset as GameObject ?? (asset as Component)?.GameObject
                ?? throw new InvalidCastException($"The asset '{asset.Name}' is a {asset.GetType().Name}, not a template object holding a {typeof(T).Name}.");
            return go.GetComponent(typeof(T)) as T
                ?? throw new InvalidCastException($"The template '{go.Name}' has no {typeof(T).Name} on its root.");
        }
        return asset as T ?? throw new InvalidCastException($"The asset '{asset.Name}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }
}
