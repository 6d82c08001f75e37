using Pounce.Engine;

namespace GameLogic
{
    /// <summary>Raises one notification per frame for code that has no per-frame method of its own.</summary>
    public sealed class LifetimeEventNotifier : Behaviour
    {
        [NotContent] public Action? updated;

        private Action? _snapshotOf;
        private Delegate[] _snapshot = [];

        public void Subscribe(Action callback)
        {
            Action? current, next;
            do
            {
                current = updated;
                next = (Action?)Delegate.Combine(current, callback);
            } while (Interlocked.CompareExchange(ref updated, next, current) != current);
        }

        /// <summary>Removes one occurrence of <paramref name="callback"/>; nothing when absent.</summary>
        public void Unsubscribe(Action callback)
        {
            Action? current, next;
            do
            {
                current = updated;
                next = (Action?)Delegate.Remove(current, callback);
            } while (Interlocked.CompareExchange(ref updated, next, current) != current);
        }

        protected override void Update()
        {
            // The list is replaced as a whole on change, so a change made by a listener counts from the next frame.
            var listeners = updated;
            if (listeners is null) return;
            if (!ReferenceEquals(listeners, _snapshotOf))
            {
                _snapshotOf = listeners;
                _snapshot = listeners.GetInvocationList();
            }
            foreach (var listener in _snapshot)
            {
                try
                {
                    ((Action)listener)();
                }
                catch (Exception e)
                {
                    Log.Exception(e, this, "LifetimeEventNotifier listener");
                }
            }
        }
    }
}

namespace Common
{
    /// <summary>Keeps its object alive across scene loads.</summary>
    public sealed class PersistAcrossScenes : Behaviour
    {
        protected override void Awake() => MarkPersistent(GameObject);
    }
}

/// <summary>Switches a behaviour off when this component starts (the behaviour stays on its object).</summary>
public sealed class DisableOnStart : Behaviour
{
    public Behaviour? disablableBehavior;

    protected override void Start()
    {
        if (disablableBehavior.IsAlive()) disablableBehavior!.Enabled = false;
    }
}

/// <summary>Hides its target when created (unless told not to) and shows it on <see cref="Enable"/>.</summary>
public sealed class EnableObject : Behaviour
{
    public GameObject? objectToEnable;
    public bool disableAtCreation = true;

    protected override void Awake()
    {
        if (disableAtCreation && objectToEnable.IsAlive()) objectToEnable!.SetActive(false);
    }

    public void Enable()
    {
        if (objectToEnable.IsAlive()) objectToEnable!.SetActive(true);
    }
}

/// <summary>Its referenced objects follow this component's enabled state.</summary>
public sealed class SetActiveReference : Behaviour
{
    public GameObject?[] references = [];

    protected override void OnEnable() => SetActiveReferences(true);

    protected override void OnDisable() => SetActiveReferences(false);

    public void SetActiveReferences(bool active)
    {
        foreach (var reference in references ?? [])
            if (reference.IsAlive()) reference!.SetActive(active);
    }
}

/// <summary>A component without behaviour; scenes may carry it.</summary>
public sealed class EmptyComponent : Behaviour;
