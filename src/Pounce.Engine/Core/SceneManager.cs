namespace Pounce.Engine;

/// <summary>
/// The loaded scenes, the persistent holder and the hidden template store. Loads run over frames and
/// activate in the main-thread pump.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene _active;
    private Scene? _building;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", string.Empty, string.Empty, SceneKind.Persistent) { IsLoaded = true };
        Templates = new Scene("Templates", string.Empty, string.Empty, SceneKind.Templates);
        _active = new Scene("Untitled", string.Empty, string.Empty, SceneKind.Loaded) { IsLoaded = true, ObjectsActive = true };
        _loaded.Add(_active);
    }

    internal Scene Persistent { get; }
    internal Scene Templates { get; }

    /// <summary>Raised after a scene has been built and activated, before its load operation completes.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene => _active;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Where <c>new GameObject()</c> puts objects: the scene being built, a template being built, or the active scene.</summary>
    internal Scene CreationTarget => _templateDepth > 0 ? Templates : _building ?? _active;

    private int _templateDepth;

    internal void BeginTemplateBuild() => _templateDepth++;
    internal void EndTemplateBuild() => _templateDepth--;

    internal Scene ActiveSceneOrCreationTarget(Scene current)
        => current.Kind == SceneKind.Templates ? Templates : current == Persistent ? Persistent : CreationTarget;

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent || root.Transform.Parent is not null) return;
        root.Scene.RemoveRoot(root);
        root.Transform.SetSceneTree(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Starts loading the scene registered under <paramref name="key"/>; it activates in a later frame's pump.</summary>
    public SceneLoadOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, int priority = 100)
    {
        var op = new SceneLoadOperation(key, mode, priority);
        if (!_runtime.Content.TryGetScene(key, out var entry))
        {
            op.Fail(new KeyNotFoundException($"No scene is registered under the key '{key}'."));
            Log.Error($"Scene load failed: no scene is registered under the key '{key}'.");
            return op;
        }
        op.Entry = entry;
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene now, outside the frame loop (tests and start-up).</summary>
    public Scene LoadScene(string key, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(key, mode);
        if (op.Status == OperationStatus.Failed) throw op.OperationException!;
        _pending.Remove(op);
        Activate(op);
        return op.Scene!;
    }

    /// <summary>Advances pending loads; called from the main-thread pump.</summary>
    internal void Pump()
    {
        if (_pending.Count == 0) return;
        // Loads take two pumps: one to prepare (progress shows), one to activate; the highest priority activates first.
        var next = -1;
        for (var i = 0; i < _pending.Count; i++)
            if (_pending[i].Prepared && (next < 0 || _pending[i].Priority > _pending[next].Priority)) next = i;
        if (next >= 0)
        {
            var op = _pending[next];
            _pending.RemoveAt(next);
            Activate(op);
            return; // one activation per frame
        }
        foreach (var op in _pending)
        {
            op.Prepared = true;
            op.SetProgress(0.9f);
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var entry = op.Entry!;
        Scene? scene = null;
        try
        {
            if (op.Mode == LoadSceneMode.Single) UnloadAllButPersistent();

            scene = new Scene(entry.Name, entry.Path, entry.Key, SceneKind.Loaded) { Guid = entry.Guid };
            _loaded.Add(scene);
            if (op.Mode == LoadSceneMode.Single || _loaded.Count == 1) _active = scene;
            _building = scene;
            try
            {
                entry.Build(scene);
            }
            finally
            {
                _building = null;
            }
            AfterLoad(scene.RootList);
            scene.IsLoaded = true;
            scene.ObjectsActive = true;
            // Objects the builder marked persistent left the scene's roots but wake with it.
            var roots = new List<GameObject>(scene.RootList);
            foreach (var root in Persistent.RootList)
                if (root.ActiveSelf && !root.ActiveInHierarchyCached) roots.Add(root);
            Lifecycle.ActivateRoots(roots);
            op.Scene = scene;
            Invoke.SafeEvent(() => SceneLoaded?.Invoke(scene, op.Mode), "SceneLoaded");
            op.Succeed();
        }
        catch (Exception e)
        {
            Log.Exception(e, null, $"Loading scene '{entry.Key}'");
            // The old scene is gone: drop the half-built objects and leave an empty running scene,
            // so objects created afterwards still wake.
            if (scene is not null && !scene.ObjectsActive)
            {
                foreach (var root in scene.RootList.ToArray())
                    if (root.IsAlive()) Lifecycle.DestroyObject(root);
                scene.IsLoaded = true;
                scene.ObjectsActive = true;
            }
            op.Fail(e);
        }
    }

    internal static void AfterLoad(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
            foreach (var t in root.Transform.SelfAndDescendants())
                foreach (var c in t.GameObject.ComponentList)
                    if (c is IAfterLoad after && !c.AfterLoadDone)
                    {
                        c.AfterLoadDone = true;
                        try
                        {
                            after.OnAfterLoad();
                        }
                        catch (Exception e)
                        {
                            Log.Exception(e, c, $"{c.GetType().Name}.OnAfterLoad");
                        }
                    }
    }

    private void UnloadAllButPersistent()
    {
        foreach (var scene in _loaded.ToArray())
        {
            // Destroy handlers may create objects (dropped loot, effects) in the scene being unloaded;
            // they go with it rather than living on in a scene nobody holds.
            for (var pass = 0; scene.RootList.Count > 0 && pass < 16; pass++)
                foreach (var root in scene.RootList.ToArray())
                    if (root.IsAlive()) Lifecycle.DestroyObject(root);
            scene.IsLoaded = false;
            scene.ObjectsActive = false;
            _loaded.Remove(scene);
            Invoke.SafeEvent(() => SceneUnloaded?.Invoke(scene), "SceneUnloaded");
        }
        _runtime.Destroyer.ForgetDestroyed();
    }

    internal void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var scene in _loaded)
            foreach (var root in scene.RootList)
                root.Transform.CollectInChildren(into, includeInactive);
        foreach (var root in Persistent.RootList)
            root.Transform.CollectInChildren(into, includeInactive);
    }

    /// <summary>The first match in the order <see cref="CollectComponents{T}"/> lists them, without collecting the rest.</summary>
    internal T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var scene in _loaded)
            foreach (var root in scene.RootList)
                if (root.Transform.FindInChildren<T>(includeInactive) is { } match) return match;
        foreach (var root in Persistent.RootList)
            if (root.Transform.FindInChildren<T>(includeInactive) is { } match) return match;
        return null;
    }

    internal GameObject? FindActiveByName(string name)
    {
        foreach (var scene in _loaded.Append(Persistent))
            foreach (var root in scene.RootList)
                foreach (var t in root.Transform.SelfAndDescendants())
                    if (t.GameObject.ActiveInHierarchyCached && t.GameObject.Name == name) return t.GameObject;
        return null;
    }

    /// <summary>Destroys everything (host shutdown).</summary>
    internal void Teardown()
    {
        UnloadAllButPersistent();
        foreach (var root in Persistent.RootList.ToArray())
            if (root.IsAlive()) Lifecycle.DestroyObject(root);
    }
}
