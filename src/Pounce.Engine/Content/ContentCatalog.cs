namespace Pounce.Engine;

/// <summary>
/// Every scene, template, built asset and data file the game can load, by key. Template builders run
/// once, on first load, into a hidden store whose objects never wake; <see cref="EngineObject.Instantiate{T}(T)"/>
/// copies them.
/// </summary>
public sealed class ContentCatalog
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, SceneEntry> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public required ContentEntryInfo Info;
        public Func<EngineObject>? Factory;
        public string? FilePath;
        public EngineObject? Loaded;
        public bool Building;
    }

    internal ContentCatalog(EngineRuntime runtime, string root)
    {
        _runtime = runtime;
        Root = root;
    }

    /// <summary>The folder that data-file paths are relative to.</summary>
    public string Root { get; set; }

    public IEnumerable<string> Keys => _scenes.Keys.Concat(_entries.Keys);

    public IEnumerable<ContentEntryInfo> Entries
        => _scenes.Values.Select(SceneInfo).Concat(_entries.Values.Select(e => e.Info));

    private static ContentEntryInfo SceneInfo(SceneEntry s) => new(s.Key, ContentKind.Scene, s.Guid, s.Package, 0, false);

    /// <summary>The package that is always on the machine; other packages may ship as downloadable packs.</summary>
    public const string BasePackage = "base";

    /// <summary>Decides which packages are on the machine and where packaged files are read from; set by the content loader.</summary>
    public IContentPackages? Packages { get; set; }

    public bool Contains(string key) => _scenes.ContainsKey(key) || _entries.ContainsKey(key);

    public void RegisterScene(string key, ISceneDefinition definition, string? name = null, string? path = null, string? guid = null, string package = BasePackage)
        => RegisterScene(key, definition.Build, name, path, guid, package);

    public void RegisterScene(string key, Action<SceneBuilder> build, string? name = null, string? path = null, string? guid = null, string package = BasePackage)
    {
        ThrowIfTaken(key);
        name ??= key;
        _scenes[key] = new SceneEntry(key, name, path ?? $"Scenes/{name}.scene", guid ?? key, package, build);
    }

    public bool TryGetScene(string key, out SceneEntry entry) => _scenes.TryGetValue(key, out entry!);

    /// <summary>Registers a template: <paramref name="build"/> returns the root of a new object tree.</summary>
    public void RegisterTemplate(string key, Func<GameObject> build, string package = "base", long size = 0, bool builtIn = false)
        => Add(key, ContentKind.Template, () => BuildTemplate(build), null, package, size, builtIn);

    /// <summary>Registers an asset built in code (configuration assets, meshes, materials).</summary>
    public void RegisterAsset<T>(string key, Func<T> build, string package = "base", long size = 0, bool builtIn = false) where T : EngineObject
        => Add(key, ContentKind.Asset, build, null, package, size, builtIn);

    /// <summary>Registers a text data file (JSON, CSV), loaded as a <see cref="TextAsset"/>.</summary>
    public void RegisterTextFile(string key, string relativePath, string package = "base", bool builtIn = false)
        => Add(key, ContentKind.TextFile, null, relativePath, package, 0, builtIn);

    /// <summary>Registers a binary data file (texture, sound, font), loaded as a <see cref="BinaryAsset"/> unless a loader turns it into something else.</summary>
    public void RegisterBinaryFile(string key, string relativePath, string package = "base", bool builtIn = false)
        => Add(key, ContentKind.BinaryFile, null, relativePath, package, 0, builtIn);

    private void Add(string key, ContentKind kind, Func<EngineObject>? factory, string? path, string package, long size, bool builtIn)
    {
        ThrowIfTaken(key);
        _entries[key] = new Entry
        {
            Info = new ContentEntryInfo(key, kind, key, package, size, builtIn),
            Factory = factory,
            FilePath = path,
        };
    }

    private void ThrowIfTaken(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A content key cannot be empty.", nameof(key));
        if (Contains(key)) throw new InvalidOperationException($"The content key '{key}' is already registered.");
    }

    /// <summary>The entry's description (scenes included), or null for an unknown key.</summary>
    public ContentEntryInfo? Describe(string key)
        => _entries.TryGetValue(key, out var e) ? e.Info : _scenes.TryGetValue(key, out var s) ? SceneInfo(s) : null;

    /// <summary>The data-file path of a text or binary entry, relative to <see cref="Root"/>.</summary>
    public string? FilePathOf(string key) => _entries.TryGetValue(key, out var e) ? e.FilePath : null;

    /// <summary>Loads (once) and returns the object registered under <paramref name="key"/>.</summary>
    public T Load<T>(string key) where T : EngineObject
    {
        if (!_entries.TryGetValue(key, out var entry))
            throw new KeyNotFoundException($"No content is registered under the key '{key}'.");
        if (entry.Loaded is null || entry.Loaded.IsDestroyed)
        {
            if (entry.Building) throw new InvalidOperationException($"The content '{key}' refers to itself while it is being built.");
            if (!entry.Info.BuiltIn && Packages?.WhyUnavailable(entry.Info.Package, key) is { } missing)
                throw new InvalidOperationException(missing);
            entry.Building = true;
            try
            {
                entry.Loaded = (entry.Factory is not null ? entry.Factory() : LoadFile(entry))
                    ?? throw new InvalidOperationException($"The builder of the content '{key}' returned nothing.");
                if (string.IsNullOrEmpty(entry.Loaded.Name)) entry.Loaded.Name = key;
                if (entry.Loaded is ConfigAsset config) config.RunLoaded();
            }
            finally
            {
                entry.Building = false;
            }
        }
        return entry.Loaded as T
            ?? throw new InvalidCastException($"The content '{key}' is a {entry.Loaded.GetType().Name}, not a {typeof(T).Name}.");
    }

    public bool TryLoad<T>(string key, out T asset) where T : EngineObject
    {
        if (_entries.ContainsKey(key))
        {
            asset = Load<T>(key);
            return true;
        }
        asset = null!;
        return false;
    }

    /// <summary>Forgets a loaded asset so the next load builds it again.</summary>
    public void Unload(string key)
    {
        if (!_entries.TryGetValue(key, out var entry) || entry.Loaded is null) return;
        if (entry.Loaded is GameObject) EngineObject.DestroyImmediate(entry.Loaded);
        else Destroyer.DestroyNow(entry.Loaded);
        entry.Loaded = null;
    }

    /// <summary>The key under which <paramref name="asset"/> was loaded from this catalog, or null when it was not.</summary>
    public string? KeyOf(EngineObject? asset)
    {
        if (asset is null) return null;
        foreach (var (key, entry) in _entries)
            if (ReferenceEquals(entry.Loaded, asset)) return key;
        return null;
    }

    public bool IsLoaded(string key) => _entries.TryGetValue(key, out var e) && e.Loaded.IsAlive();

    /// <summary>Turns binary files into typed assets (textures, clips); set by the modules that own those types.</summary>
    public Dictionary<string, Func<string, EngineObject>> FileLoaders { get; } = new(StringComparer.OrdinalIgnoreCase);

    private EngineObject LoadFile(Entry entry)
    {
        if (!entry.Info.BuiltIn && Packages?.ResolvePackedFile(entry.Info.Package, entry.Info.Key, entry.FilePath!) is { } packed)
            return LoadFileAt(entry, packed, "its content pack");
        return LoadFileAt(entry, Path.Combine(Root, entry.FilePath!), Root);
    }

    private EngineObject LoadFileAt(Entry entry, string path, string where)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The content file '{entry.FilePath}' of '{entry.Info.Key}' is missing from '{where}'.", path);
        if (entry.Info.Kind == ContentKind.TextFile)
            return new TextAsset(File.ReadAllText(path)) { Name = entry.Info.Key };
        if (FileLoaders.TryGetValue(Path.GetExtension(path), out var loader))
            return loader(path);
        return new BinaryAsset(File.ReadAllBytes(path)) { Name = entry.Info.Key };
    }

    private GameObject BuildTemplate(Func<GameObject> build)
    {
        var scenes = _runtime.Scenes;
        var store = scenes.Templates;
        var rootsBefore = store.RootCount;
        var built = false;
        scenes.BeginTemplateBuild();
        try
        {
            var root = build();
            if (root.Scene != scenes.Templates)
                throw new InvalidOperationException($"The template builder returned '{root.Name}', which it did not create.");
            SceneManager.AfterLoad([root]);
            built = true;
            return root;
        }
        finally
        {
            scenes.EndTemplateBuild();
            // A failed build leaves no half-made objects in the hidden store; the next load builds afresh.
            if (!built)
                while (store.RootCount > rootsBefore)
                {
                    var orphan = store.RootList[^1];
                    if (orphan.IsAlive()) Lifecycle.DestroyObject(orphan);
                    else store.RemoveRoot(orphan);
                }
        }
    }
}
