namespace Pounce.Engine;

/// <summary>A named node of a scene: a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>Creates an empty object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, (Scene?)null)
    {
    }

    public GameObject(string name, params Type[] components) : this(name, (Scene?)null)
    {
        foreach (var type in components) AddComponent(type);
    }

    internal GameObject(string name, Scene? scene) : base(name)
    {
        Runtime = EngineRuntime.Require();
        Transform = new Transform(this);
        ComponentList.Add(Transform);
        scene ??= Runtime.Scenes.CreationTarget;
        Scene = scene;
        scene.AddRoot(this);
        ActiveInHierarchyCached = scene.ObjectsActive;
    }

    internal EngineRuntime Runtime { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>"Untagged" unless set; an empty setting never matches a tag test.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>Marks scenery for baking (navigation, streaming).</summary>
    public bool IsStatic { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>The own flag and every ancestor's flag are set, and the object is in a running scene.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    internal bool ActiveInHierarchyCached;

    /// <summary>
    /// Sets the own active flag. Becoming active in the hierarchy wakes and enables the components
    /// below; becoming inactive stops their routines and disables them.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value) return;
        _activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    /// <summary>Sets the flag without running activation passes (copies under construction).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal bool ParentChainActive
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Scene.ObjectsActive : parent.GameObject.ActiveInHierarchyCached;
        }
    }

    // --- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every game object already has a transform.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds an already constructed component (used by copies and builders).</summary>
    internal void Attach(Component component)
    {
        ThrowIfDestroyed();
        if (component.GameObjectOrNull is not null)
            throw new InvalidOperationException($"The component '{component.GetType().Name}' already belongs to '{component.GameObjectOrNull.Name}'.");
        component.Bind(this);
        ComponentList.Add(component);
        ComponentsVersion++;
        s_componentsChanged++;
        if (component is Behaviour behaviour && ActiveInHierarchyCached)
            Lifecycle.ActivateSingle(behaviour);
    }

    internal void Detach(Component component)
    {
        ComponentList.Remove(component);
        ComponentsVersion++;
        s_componentsChanged++;
    }

    // Shared by all runs; a change on another thread only costs a recheck.
    private static int s_componentsChanged;

    /// <summary>Bumped whenever any object gains or loses a component.</summary>
    internal static int AnyComponentsVersion => s_componentsChanged;

    /// <summary>Bumped whenever a component is added or removed; cached handler lists compare it.</summary>
    internal int ComponentsVersion;

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        var list = ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDestroyed();
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every matching component of this object in component order, enabled or not.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDestroyed();
        results.Clear();
        foreach (var c in ComponentList)
            if (c is T match && !c.IsDestroyed) results.Add(match);
    }

    /// <summary>The first match depth first, own object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Transform.FindInChildren<T>(includeInactive);

    /// <summary>All matches in hierarchy order: a parent before its children, children in order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Transform.CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Transform.CollectInChildren(results, includeInactive);
    }

    /// <summary>The nearest match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchyCached) continue;
            var match = t.GameObject.GetComponent<T>();
            if (match is not null) return match;
        }
        return null;
    }

    /// <summary>Matches on this object and its ancestors, nearest first, active objects only.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchyCached) continue;
            foreach (var c in t.GameObject.ComponentList)
                if (c is T match && !c.IsDestroyed) result.Add(match);
        }
        return result.ToArray();
    }

    /// <summary>The components of this object in order (the transform first).</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Finds an active root-level or nested object by exact name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Require().Scenes.FindActiveByName(name);
}
