using System.Collections;

namespace Pounce.Engine;

/// <summary>A part of a game object. Components are created by <see cref="GameObject.AddComponent{T}"/>, by builders and by copies.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>Set once <see cref="IAfterLoad.OnAfterLoad"/> ran (a copy made inside a scene build is seen twice).</summary>
    internal bool AfterLoadDone;

    internal void Bind(GameObject owner) => _gameObject = owner;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"The component '{GetType().Name}' is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>A component's name is its object's name.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null) _gameObject.Name = value;
            else base.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);
}

/// <summary>
/// A component with an enabled flag and lifecycle callbacks. Callbacks are found once per type and
/// only overridden ones are called.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool EnabledState;
    internal bool Started;
    internal bool StartQueued;
    internal int QueuedFrame;
    internal byte PhaseBits;
    internal byte ListedBits;
    // The slot it holds in each per-frame list (update, late, fixed) while its bit in ListedBits is set.
    internal PhaseSlots PhaseSlotNumbers;
    internal List<Coroutine>? Routines;
    internal BehaviourType? TypeInfoCache;

    internal BehaviourType TypeInfo => TypeInfoCache ??= BehaviourType.Of(GetType());

    /// <summary>
    /// Enabled components get their per-frame callbacks and messages while their object is active.
    /// Switching off runs <see cref="OnDisable"/> but leaves running routines alone.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            ThrowIfDestroyed();
            _enabled = value;
            if (GameObjectOrNull is { ActiveInHierarchyCached: true } && Awoken)
            {
                if (value) Lifecycle.Enable(this);
                else Lifecycle.Disable(this);
            }
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>Enabled, and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObjectOrNull is { ActiveInHierarchyCached: true };

    // --- lifecycle -----------------------------------------------------------------------------

    /// <summary>Once, when the object first becomes active in the hierarchy, enabled or not. Every
    /// object of the same scene load or copy exists, but other components may not have woken yet.</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes active-and-enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, in the first start pass after the component is active-and-enabled (the next
    /// frame for components created during a frame), before its first update.</summary>
    protected virtual void Start() { }

    /// <summary>Like <see cref="Start"/>, but started as a routine on this component (its first part runs at once).</summary>
    protected virtual IEnumerator? StartRoutine() => null;

    /// <summary>Once per frame while active-and-enabled, after the fixed steps.</summary>
    protected virtual void Update() { }

    /// <summary>Once per frame after every update, routine and animation step.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Once per physics step, before the world is simulated.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Each time the component stops being active-and-enabled; always before <see cref="OnDestroy"/>.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, when destroyed, for components that woke.</summary>
    protected virtual void OnDestroy() { }


    // Entry points the engine calls; the callbacks themselves stay protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal IEnumerator? CallStartRoutine() => StartRoutine();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // --- routines ------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine owned by this component; its first part runs inside this call. On an
    /// inactive object nothing starts and a finished handle is returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        return GameObject.Runtime.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
        Routines?.Remove(routine);
    }

    /// <summary>Stops every routine of this component. Called from one of them, that routine ends at its next yield.</summary>
    public void StopAllCoroutines()
    {
        var list = Routines;
        if (list is null) return;
        for (var i = list.Count - 1; i >= 0; i--) list[i].Stop();
        list.Clear();
    }

    /// <summary>Whether any routine of this component is running.</summary>
    public bool HasRunningRoutines => Routines is { Count: > 0 };
}

/// <summary>A behaviour's slot numbers in the update, late-update and fixed-update lists.</summary>
[System.Runtime.CompilerServices.InlineArray(3)]
internal struct PhaseSlots
{
    private int _slot;
}
