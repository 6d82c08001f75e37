namespace Pounce.Engine;

/// <summary>A content-loader failure; the message names the key or pack.</summary>
public sealed class ContentLoadException(string message, string? key = null, Exception? inner = null) : Exception(message, inner)
{
    public string? Key { get; } = key;
}

/// <summary>Where a package's content is.</summary>
public enum ContentPackState
{
    /// <summary>Shipped with the game, or downloaded and checked.</summary>
    OnDevice,

    /// <summary>Missing from the local cache, offered by a content source.</summary>
    NotYetOnDevice,

    /// <summary>Missing from the cache, and no source offers it.</summary>
    Unavailable,
}

/// <summary>
/// The addressable content loader: loads and instantiates catalog content by key with per-key
/// reference counts, loads scenes, and downloads content packs into a checked local cache. Every
/// operation completes on the main thread in the frame's pump; downloads move bytes at the end of
/// each frame.
/// </summary>
public sealed class ContentLoader : EngineModule, IContentPackages, IResourceLocator
{
    private readonly Dictionary<string, ContentPackInfo> _packs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentPackInfo> _packOfKey = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mounted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PackDownloadJob> _jobs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _refs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadedByLoader = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, AsyncOperationHandle<GameObject>> _instances = new();
    private readonly List<DownloadOperation> _downloads = new();
    private readonly List<(SceneLoadOperation Op, AsyncOperationHandle<Scene> Handle)> _sceneLoads = new();
    private readonly HashSet<string> _unpacked = new(StringComparer.Ordinal);
    private readonly List<GameObject> _deadInstances = new();
    private ContentLoaderSettings? _settings;
    private ContentPackCache? _cache;
    private AssetBundleProvider? _provider;
    private ResourceManager? _resourceManager;
    private readonly List<(ResourceLocation Location, object? Resource)> _provided = new();
    private bool _initialized;
    private Exception? _initError;

    private sealed class DownloadOperation
    {
        public required AsyncOperationHandle Handle;
        public required List<PackDownloadJob> Jobs;
        public required long Total;
        public bool AutoRelease;
        public bool Posted;
    }

    public ContentLoader(ContentLoaderSettings? settings = null) => _settings = settings;

    /// <summary>The loader of the current run.</summary>
    public static ContentLoader Current => EngineRuntime.Require().RequireModule<ContentLoader>();

    public override int Order => -100;

    public override void OnAttached()
    {
        Runtime.Content.Packages = this;
        Runtime.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>Replaces the settings; allowed until the loader has initialized.</summary>
    public void Configure(ContentLoaderSettings settings)
    {
        if (_initialized) throw new InvalidOperationException("The content loader is already initialized; configure it before its first use.");
        _settings = settings;
    }

    /// <summary>The settings in use (after initialization).</summary>
    public ContentLoaderSettings? Settings => _settings;

    /// <summary>The pack manifest in use, or null when every package ships with the game.</summary>
    public ContentPackManifest? Manifest { get; private set; }

    // --- initialization --------------------------------------------------------------------------

    /// <summary>
    /// Reads the pack manifest and checks the cached packs; completes in the pump with the locator of all keys. After a
    /// start that failed (a damaged manifest), a new call reads everything again: the way to try again.
    /// </summary>
    public AsyncOperationHandle<IResourceLocator> InitializeAsync()
    {
        var handle = new AsyncOperationHandle<IResourceLocator>(this, "InitializeAsync", HandleKind.Other, null);
        handle.RunNow = () =>
        {
            if (handle.IsDone) return;
            if (_initError is not null)
            {
                _initError = null;
                _initialized = false;
                Manifest = null;
            }
            EnsureInitialized();
            if (_initError is not null) handle.SetFailed(new ContentLoadException($"The content loader could not start: {_initError.Message}", null, _initError));
            else handle.SetResult(this);
        };
        Post(handle.RunNow);
        return handle;
    }

    private void EnsureInitialized()
    {
        if (_initialized) return;
        _initialized = true;
        var root = Runtime.Content.Root;
        try
        {
            if (_settings is null)
            {
                var sourcesFile = Path.Combine(root, "packs", "sources.json");
                _settings = File.Exists(sourcesFile) ? ContentLoaderSettings.FromSourcesFile(sourcesFile, root) : new ContentLoaderSettings();
            }
            _settings.ManifestPath ??= Path.Combine(root, "packs", "manifest.json");
            _settings.CacheFolder ??= Path.Combine(Application.PersistentDataPath, "content-cache");
            _cache = new ContentPackCache(_settings.CacheFolder);
            _provider = _settings.PackProvider ?? new AssetBundleProvider();
            _resourceManager = new ResourceManager(this, _settings.CacheFolder);
            if (!_provider.Initialize(_provider.GetType().FullName!, string.Empty))
                throw new InvalidDataException($"The content pack provider '{_provider.GetType().Name}' did not start.");
            // A folder where the manifest belongs is a damaged manifest, not a game whose packages all ship inside it.
            if (_settings.Manifest is null && Directory.Exists(_settings.ManifestPath))
                throw new InvalidDataException($"The content pack manifest '{_settings.ManifestPath}' is a folder, not a file.");
            if (_settings.Manifest is null && !File.Exists(_settings.ManifestPath)) return;
            Manifest = _settings.Manifest ?? ContentPackManifest.Load(_settings.ManifestPath);
            _cache.Prune(Manifest.Packs);
            foreach (var pack in Manifest.Packs)
            {
                _packs[pack.Name] = pack;
                foreach (var key in pack.Keys) _packOfKey.TryAdd(key, pack);
                if (_cache.VerifyCached(pack)) Mount(pack);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever is wrong with the manifest or the cache, the start-up learns of it and nothing counts as present.
            _initError = e;
            _packs.Clear();
            _packOfKey.Clear();
            _mounted.Clear();
            Log.Error($"The content loader could not read its packs: {e.Message}");
        }
    }

    IReadOnlyList<string> IResourceLocator.Keys => Runtime.Content.Keys.ToList();

    bool IResourceLocator.Locate(string key) => Runtime.Content.Contains(key);

    // --- loading -----------------------------------------------------------------------------------

    /// <summary>Loads the asset (template, configuration asset, data file) at <paramref name="key"/>; the key's count grows by one on success.</summary>
    public AsyncOperationHandle<T> LoadAssetAsync<T>(string key) where T : EngineObject
    {
        var handle = new AsyncOperationHandle<T>(this, key, HandleKind.Asset, key);
        handle.RunNow = () => FinishLoad(handle);
        Post(handle.RunNow);
        return handle;
    }

    /// <summary>Loads at once (blocking); the handle is complete when this returns and must be released like any other.</summary>
    public AsyncOperationHandle<T> LoadAsset<T>(string key) where T : EngineObject
    {
        var handle = LoadAssetAsync<T>(key);
        handle.WaitForCompletion();
        return handle;
    }

    private void FinishLoad<T>(AsyncOperationHandle<T> handle) where T : EngineObject
    {
        if (handle.IsDone) return;
        var key = handle.Key!;
        if (FailIfReleased(handle)) return;
        try
        {
            var asset = LoadCounted<T>(key);
            handle.HoldsReference = true;
            handle.SetResult(asset);
        }
        catch (Exception e)
        {
            FailLoad(handle, key, e);
        }
    }

    private T LoadCounted<T>(string key) where T : EngineObject
    {
        EnsureInitialized();
        var catalog = Runtime.Content;
        if (!catalog.Contains(key)) throw new ContentLoadException($"No content is registered under the key '{key}'.", key);
        if (catalog.TryGetScene(key, out _)) throw new ContentLoadException($"The key '{key}' is a scene; load it with LoadSceneAsync.", key);
        var wasLoaded = catalog.IsLoaded(key);
        T asset;
        try
        {
            asset = catalog.Load<T>(key);
        }
        catch (InvalidCastException)
        {
            // Nothing stays loaded for a request that failed.
            if (!wasLoaded && _refs.GetValueOrDefault(key) == 0) catalog.Unload(key);
            throw;
        }
        var count = _refs.GetValueOrDefault(key);
        if (count == 0 && !wasLoaded) _loadedByLoader.Add(key);
        _refs[key] = count + 1;
        return asset;
    }

    /// <summary>Instantiates the template at <paramref name="key"/>; a tracked instance can be given back with <see cref="ReleaseInstance"/>.</summary>
    public AsyncOperationHandle<GameObject> InstantiateAsync(string key, Transform? parent = null, bool instantiateInWorldSpace = false, bool trackHandle = true)
        => StartInstantiate(key, parent, instantiateInWorldSpace, null, null, trackHandle);

    /// <summary>Instantiates the template at <paramref name="key"/> at a world position and rotation.</summary>
    public AsyncOperationHandle<GameObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null, bool trackHandle = true)
        => StartInstantiate(key, parent, true, position, rotation, trackHandle);

    public AsyncOperationHandle<GameObject> InstantiateAsync(AssetReference reference, Transform? parent = null, bool instantiateInWorldSpace = false, bool trackHandle = true)
        => InstantiateAsync(reference.RuntimeKey, parent, instantiateInWorldSpace, trackHandle);

    public AsyncOperationHandle<GameObject> InstantiateAsync(AssetReference reference, Vector3 position, Quaternion rotation, Transform? parent = null, bool trackHandle = true)
        => InstantiateAsync(reference.RuntimeKey, position, rotation, parent, trackHandle);

    private AsyncOperationHandle<GameObject> StartInstantiate(string key, Transform? parent, bool worldSpace, Vector3? position, Quaternion? rotation, bool track)
    {
        var handle = new AsyncOperationHandle<GameObject>(this, key, HandleKind.Instance, key);
        var hasParent = parent is not null;
        handle.RunNow = () =>
        {
            if (handle.IsDone || FailIfReleased(handle)) return;
            try
            {
                if (hasParent && !parent.IsAlive())
                    throw new ContentLoadException($"The parent for an instance of '{key}' was destroyed before the instance was made.", key);
                var template = LoadCounted<GameObject>(key);
                handle.HoldsReference = true;
                GameObject instance;
                try
                {
                    instance = position is { } p
                        ? EngineObject.Instantiate(template, p, rotation!.Value, parent)
                        : EngineObject.Instantiate(template, parent, worldSpace);
                }
                catch
                {
                    handle.HoldsReference = false;
                    Unref(key);
                    throw;
                }
                if (track) _instances[instance] = handle;
                handle.SetResult(instance);
            }
            catch (Exception e)
            {
                FailLoad(handle, key, e);
            }
        };
        Post(handle.RunNow);
        return handle;
    }

    /// <summary>Destroys an instance made by <see cref="InstantiateAsync(string, Transform?, bool, bool)"/> and releases its handle; false when the loader does not track it.</summary>
    public bool ReleaseInstance(GameObject? instance)
    {
        if (instance is null || !_instances.Remove(instance, out var handle)) return false;
        if (instance.IsAlive()) EngineObject.Destroy(instance);
        if (!handle.Released) ReleaseCore(handle);
        return true;
    }

    /// <summary>Gives a handle back: its key's count drops by one (the asset unloads at zero) and an instance it made is destroyed.</summary>
    /// <exception cref="InvalidOperationException">The handle is not one of this loader's, or was released already.</exception>
    public void Release(AsyncOperationBase handle)
    {
        if (handle is not IContentHandle content || content.Owner != this)
            throw new InvalidOperationException($"The handle '{handle?.DebugName}' was not made by this content loader.");
        if (content.Released)
            throw new InvalidOperationException($"The handle '{handle.DebugName}' has already been released.");
        ReleaseCore(content);
    }

    private void ReleaseCore(IContentHandle handle)
    {
        if (handle.Kind == HandleKind.Instance && handle.ResultObject is GameObject go)
        {
            if (_instances.TryGetValue(go, out var tracked) && ReferenceEquals(tracked, handle)) _instances.Remove(go);
            // The instance belongs to its handle: giving the handle back destroys it.
            if (go.IsAlive()) EngineObject.Destroy(go);
        }
        if (handle.Kind == HandleKind.Download) _downloads.RemoveAll(d => ReferenceEquals(d.Handle, handle));
        if (handle.HoldsReference)
        {
            handle.HoldsReference = false;
            Unref(handle.Key!);
        }
        handle.MarkReleased();
    }

    private void Unref(string key)
    {
        var count = _refs.GetValueOrDefault(key) - 1;
        if (count > 0)
        {
            _refs[key] = count;
            return;
        }
        _refs.Remove(key);
        // Built-in resources stay until UnloadUnusedAssets; other assets go with their last reference.
        if (Runtime.Content.Describe(key)?.BuiltIn == true) return;
        if (_loadedByLoader.Remove(key)) Runtime.Content.Unload(key);
    }

    /// <summary>The number of live references the loader holds on <paramref name="key"/>.</summary>
    public int ReferenceCount(string key) => _refs.GetValueOrDefault(key);

    /// <summary>Unloads every asset the loader loaded that no handle references any more; completes in the pump.</summary>
    public AsyncOperationHandle<bool> UnloadUnusedAssets()
    {
        var handle = new AsyncOperationHandle<bool>(this, "UnloadUnusedAssets", HandleKind.Other, null);
        handle.RunNow = () =>
        {
            if (handle.IsDone) return;
            foreach (var key in _loadedByLoader.ToList())
            {
                if (_refs.GetValueOrDefault(key) > 0) continue;
                _loadedByLoader.Remove(key);
                Runtime.Content.Unload(key);
            }
            handle.SetResult(true);
        };
        Post(handle.RunNow);
        return handle;
    }

    // --- scenes ----------------------------------------------------------------------------------

    /// <summary>
    /// Loads the scene at <paramref name="key"/>: single mode replaces the open scenes, additive adds
    /// to them. Pending loads activate in priority order (higher first), one per frame, in the pump.
    /// Scenes always activate once loaded.
    /// </summary>
    public AsyncOperationHandle<Scene> LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        _ = activateOnLoad;
        var handle = new AsyncOperationHandle<Scene>(this, key, HandleKind.Scene, null);
        EnsureInitialized();
        string? problem = null;
        if (!Runtime.Content.TryGetScene(key, out var entry)) problem = $"No scene is registered under the key '{key}'.";
        else problem = WhyUnavailable(entry.Package, key);
        if (problem is not null)
        {
            var error = new ContentLoadException(problem, key);
            Post(() =>
            {
                Log.Error($"Scene load failed: {problem}");
                handle.SetFailed(error);
            });
            return handle;
        }
        var op = Runtime.Scenes.LoadSceneAsync(key, mode, priority);
        _sceneLoads.Add((op, handle));
        op.CompletedUntyped += done =>
        {
            _sceneLoads.RemoveAll(s => ReferenceEquals(s.Op, done));
            if (done.Status == OperationStatus.Succeeded) handle.SetResult(((SceneLoadOperation)done).Result!);
            else handle.SetFailed(new ContentLoadException($"Loading the scene '{key}' failed: {done.OperationException?.Message}", key, done.OperationException));
        };
        return handle;
    }

    public AsyncOperationHandle<Scene> LoadSceneAsync(AssetReference reference, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
        => LoadSceneAsync(reference.RuntimeKey, mode, activateOnLoad, priority);

    // --- packs and downloads -----------------------------------------------------------------------

    /// <summary>Whether the package's content can be used now, or needs a download.</summary>
    public ContentPackState GetPackState(string package)
    {
        EnsureInitialized();
        if (_initError is not null) return package == ContentCatalog.BasePackage ? ContentPackState.OnDevice : ContentPackState.Unavailable;
        return StateOf(_packs.GetValueOrDefault(package));
    }

    /// <summary>Whether the content at <paramref name="key"/> can be used now, or needs a download.</summary>
    public ContentPackState GetKeyState(string key)
    {
        EnsureInitialized();
        var info = Runtime.Content.Describe(key);
        if (info is null || info.BuiltIn) return ContentPackState.OnDevice;
        // An unreadable manifest says nothing about what is here: only what ships inside the game counts.
        if (_initError is not null) return info.Package == ContentCatalog.BasePackage ? ContentPackState.OnDevice : ContentPackState.Unavailable;
        return StateOf(PackFor(key, info.Package));
    }

    private ContentPackState StateOf(ContentPackInfo? pack)
    {
        if (pack is null || _mounted.Contains(pack.Name)) return ContentPackState.OnDevice;
        foreach (var source in _settings!.Sources)
            if (source.MayHave(pack)) return ContentPackState.NotYetOnDevice;
        return ContentPackState.Unavailable;
    }

    // The manifest's key lists win; otherwise the pack named like the entry's package holds it.
    private ContentPackInfo? PackFor(string key, string package)
        => _packOfKey.TryGetValue(key, out var pack) ? pack : _packs.GetValueOrDefault(package);

    /// <summary>The bytes still to download for <paramref name="keys"/>: the sizes of their packs that are not in the cache.</summary>
    public AsyncOperationHandle<long> GetDownloadSizeAsync(IEnumerable<string> keys)
    {
        var list = keys.ToList();
        var handle = new AsyncOperationHandle<long>(this, "GetDownloadSizeAsync", HandleKind.Other, null);
        handle.RunNow = () =>
        {
            if (handle.IsDone || FailIfReleased(handle)) return;
            try
            {
                long size = 0;
                foreach (var pack in MissingPacks(list, MergeMode.Union)) size += pack.Size;
                handle.SetResult(size);
            }
            catch (ContentLoadException e)
            {
                handle.SetFailed(e);
            }
        };
        Post(handle.RunNow);
        return handle;
    }

    public AsyncOperationHandle<long> GetDownloadSizeAsync(string key) => GetDownloadSizeAsync([key]);

    /// <summary>
    /// Downloads the packs that <paramref name="keys"/> need into the cache, checking each against its
    /// hash. Progress is in <see cref="AsyncOperationHandle{T}.GetDownloadStatus"/>. It fails, naming the
    /// packs, when one cannot be fetched or fails its check; packs that arrived whole stay cached.
    /// </summary>
    public AsyncOperationHandle DownloadDependenciesAsync(IEnumerable<string> keys, MergeMode mode = MergeMode.Union, bool autoRelease = false)
    {
        var list = keys.ToList();
        var handle = new AsyncOperationHandle(this, "DownloadDependenciesAsync", HandleKind.Download);
        List<ContentPackInfo> packs;
        try
        {
            packs = MissingPacks(list, mode);
        }
        catch (ContentLoadException e)
        {
            Post(() => handle.SetFailed(e));
            return handle;
        }
        var jobs = new List<PackDownloadJob>(packs.Count);
        long total = 0;
        foreach (var pack in packs)
        {
            total += pack.Size;
            if (!_jobs.TryGetValue(pack.Name, out var job))
            {
                job = new PackDownloadJob(pack, _cache!, _settings!.Sources, _settings.MaxResumes);
                job.Finished = OnJobFinished;
                job.Begin();
                _jobs[pack.Name] = job;
            }
            jobs.Add(job);
        }
        var op = new DownloadOperation { Handle = handle, Jobs = jobs, Total = total, AutoRelease = autoRelease };
        handle.StatusSource = () => StatusOf(op);
        handle.RunNow = () =>
        {
            if (handle.IsDone) return;
            foreach (var job in op.Jobs) job.RunToEnd(_settings!.MaxBytesPerFrame);
            CompleteDownload(op);
        };
        _downloads.Add(op);
        return handle;
    }

    public AsyncOperationHandle DownloadDependenciesAsync(string key, bool autoRelease = false) => DownloadDependenciesAsync([key], MergeMode.Union, autoRelease);

    private static DownloadStatus StatusOf(DownloadOperation op)
    {
        long done = 0;
        foreach (var job in op.Jobs) done += job.Done && job.Error is null ? job.Pack.Size : Math.Min(job.Downloaded, job.Pack.Size);
        return new DownloadStatus(done, op.Total, op.Handle.IsDone);
    }

    private void OnJobFinished(PackDownloadJob job)
    {
        _jobs.Remove(job.Pack.Name);
        if (job.Error is null) Mount(job.Pack);
        else Log.Error(job.Error.Message);
    }

    /// <summary>Puts a checked, cached pack to use through the pack provider.</summary>
    private void Mount(ContentPackInfo pack)
    {
        var location = new ResourceLocation
        {
            InternalId = _cache!.PackPath(pack),
            PrimaryKey = pack.Name,
            ProviderId = _provider!.ProviderId,
            Hash = pack.Hash,
        };
        try
        {
            var type = _provider.GetDefaultType(location);
            if (!_provider.CanProvide(type, location))
            {
                Log.Error($"The content pack provider cannot open the pack '{pack.Name}'.");
                return;
            }
            var request = new ProvideHandle(_resourceManager!, location, type);
            _provider.Provide(request);
            if (!request.IsCompleted || !request.Succeeded)
            {
                Log.Error($"The content pack '{pack.Name}' could not be opened: {request.Error?.Message ?? "the provider did not finish the request"}");
                return;
            }
            _provided.Add((location, request.Result));
            _mounted.Add(pack.Name);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, $"{_provider.GetType().Name}.Provide");
        }
    }

    private void CompleteDownload(DownloadOperation op)
    {
        _downloads.Remove(op);
        if (op.Handle.IsDone || op.Handle.Released) return;
        var failed = op.Jobs.Where(j => j.Error is not null).ToList();
        if (failed.Count == 0)
        {
            op.Handle.SetProgressFraction(1f);
            op.Handle.SetResult(true);
        }
        else
        {
            var names = string.Join(", ", failed.Select(j => $"'{j.Pack.Name}'"));
            var keys = string.Join(", ", failed.SelectMany(j => j.Pack.Keys).Take(8).Select(k => $"'{k}'"));
            op.Handle.SetFailed(new ContentLoadException(
                $"Downloading content failed for the pack(s) {names} (keys {keys}): {string.Join(" ", failed.Select(j => j.Error!.Message))}",
                failed[0].Pack.Keys.FirstOrDefault(), failed.Count == 1 ? failed[0].Error : new AggregateException(failed.Select(j => j.Error!))));
        }
        if (op.AutoRelease && !op.Handle.Released) ReleaseCore(op.Handle);
    }

    private List<ContentPackInfo> MissingPacks(List<string> keys, MergeMode mode)
    {
        EnsureInitialized();
        if (_initError is not null) throw new ContentLoadException($"The content packs are unavailable: {_initError.Message}", null, _initError);
        if (mode is MergeMode.None or MergeMode.UseFirst && keys.Count > 1) keys = keys.GetRange(0, 1);
        var result = new List<ContentPackInfo>();
        var perKey = new List<ContentPackInfo?>(keys.Count);
        foreach (var key in keys)
        {
            var info = Runtime.Content.Describe(key) ?? throw new ContentLoadException($"No content is registered under the key '{key}'.", key);
            perKey.Add(!info.BuiltIn && PackFor(key, info.Package) is { } pack && !_mounted.Contains(pack.Name) ? pack : null);
        }
        foreach (var pack in perKey)
        {
            if (pack is null || result.Contains(pack)) continue;
            // Each key lies in at most one pack, so an intersection keeps a pack only when every key needs it.
            if (mode == MergeMode.Intersection && perKey.Any(p => p != pack)) continue;
            result.Add(pack);
        }
        return result;
    }

    string? IContentPackages.ResolvePackedFile(string package, string key, string relativePath)
    {
        if (PackFor(key, package) is not { } pack || !_mounted.Contains(pack.Name)) return null;
        return _cache!.Unpack(pack, relativePath, _unpacked);
    }

    /// <summary>Null when content of <paramref name="package"/> can be used; otherwise why not, naming <paramref name="key"/>.</summary>
    public string? WhyUnavailable(string package, string key)
    {
        EnsureInitialized();
        if (_initError is not null && package != ContentCatalog.BasePackage)
            return $"The content '{key}' cannot be used: the content packs are unavailable ({_initError.Message}).";
        var pack = PackFor(key, package);
        if (pack is null || _mounted.Contains(pack.Name)) return null;
        return StateOf(pack) == ContentPackState.NotYetOnDevice
            ? $"The content '{key}' is in the content pack '{pack.Name}', which is not yet on the device; download it first."
            : $"The content '{key}' is in the content pack '{pack.Name}', which is not on the device and no content source offers it.";
    }

    // --- frame work ----------------------------------------------------------------------------------

    public override void EndFrame()
    {
        if (_sceneLoads.Count > 0)
            foreach (var (op, handle) in _sceneLoads) handle.SetProgressFraction(op.PercentComplete);
        if (_downloads.Count == 0) return;
        var dt = Runtime.Time.UnscaledDeltaTime;
        foreach (var source in _settings!.Sources)
            if (source is FolderPackSource folder) folder.DeltaTime = dt;
        var budget = _settings.MaxBytesPerFrame;
        foreach (var job in _jobs.Values.ToList())
        {
            if (budget <= 0) break;
            budget -= job.Step(budget);
        }
        foreach (var op in _downloads)
        {
            var status = StatusOf(op);
            op.Handle.SetProgressFraction(status.Percent);
            if (!op.Posted && op.Jobs.TrueForAll(j => j.Done))
            {
                op.Posted = true;
                Post(() => CompleteDownload(op));
            }
        }
    }

    public override void Shutdown()
    {
        foreach (var (location, resource) in _provided)
        {
            try
            {
                _provider!.Release(location, resource);
            }
            catch (Exception e)
            {
                Log.Exception(e, null, $"{_provider!.GetType().Name}.Release");
            }
        }
        _provided.Clear();
        foreach (var job in _jobs.Values) job.Abandon();
        _jobs.Clear();
        _downloads.Clear();
        foreach (var source in _settings?.Sources ?? [])
            if (source is IDisposable d) d.Dispose();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // Tracked instances that went with their scene give their references back.
        _deadInstances.Clear();
        foreach (var (go, _) in _instances)
            if (!go.IsAlive()) _deadInstances.Add(go);
        foreach (var go in _deadInstances) ReleaseInstance(go);
        _deadInstances.Clear();
    }

    private void Post(Action work) => Runtime.MainThread.Post(static s => ((Action)s!)(), work);

    private static bool FailIfReleased<T>(AsyncOperationHandle<T> handle)
    {
        if (!handle.Released) return false;
        handle.SetFailed(new ContentLoadException($"The operation '{handle.DebugName}' was released before it finished.", handle.Key));
        return true;
    }

    private static void FailLoad<T>(AsyncOperationHandle<T> handle, string key, Exception e)
    {
        var error = e is ContentLoadException cle ? cle : new ContentLoadException($"Loading the content '{key}' failed: {e.Message}", key, e);
        Log.Error(error.Message);
        handle.SetFailed(error);
    }
}

/// <summary>The loader-side view of a handle, whatever its result type.</summary>
internal interface IContentHandle
{
    ContentLoader? Owner { get; }
    bool Released { get; }
    HandleKind Kind { get; }
    string? Key { get; }
    bool HoldsReference { get; set; }
    object? ResultObject { get; }
    void MarkReleased();
}
