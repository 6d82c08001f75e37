using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A trigger zone that reports the colliders entering and leaving it, filtered by the tag of the
/// collider's own object. Enabling and disabling the component arms and disarms the zone collider;
/// disarming raises no <see cref="Exited"/>.
/// </summary>
public sealed class TriggerReceiver : Behaviour, ITriggerEnterHandler, ITriggerExitHandler, ITriggerZone
{
    /// <summary>The tag the entering collider's own object must carry; empty lets every collider pass.</summary>
    public string targetTag = string.Empty;

    private Collider? _zone;
    private Collider? _lastEntered;

    public event Action<Collider> Entered = static _ => { };
    public event Action<Collider> Exited = static _ => { };

    /// <summary>The last collider that entered and passed the filter, cleared by the next passing exit; a destroyed one reads as none.</summary>
    public Collider? LastEntered => _lastEntered.IsAlive() ? _lastEntered : null;

    public bool IsOccupied => LastEntered is not null;

    Component? ITriggerZone.LastEntered => LastEntered;

    public Collider? Zone => _zone;

    protected override void Awake()
    {
        _zone = GetComponent<Collider>();
        if (_zone is null) Log.Warning($"Trigger receiver '{Name}' has no collider on its object; it will never report anything.", this);
    }

    protected override void OnEnable()
    {
        if (_zone.IsAlive()) _zone!.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_zone.IsAlive()) _zone!.Enabled = false;
    }

    private bool Passes(Collider other)
        => string.IsNullOrEmpty(targetTag) || (other.IsAlive() && other.GameObject.CompareTag(targetTag));

    public void OnTriggerEnter(Collider other)
    {
        if (!Passes(other)) return;
        Entered(other);
        _lastEntered = other;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Passes(other)) return;
        Exited(other);
        _lastEntered = null;
    }
}

/// <summary>Reports collisions that begin and end on its object, filtered by the other party's tag.</summary>
public sealed class CollisionReceiver : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
{
    /// <summary>The tag the other party's object must carry; empty lets every collision pass.</summary>
    public string targetTag = string.Empty;

    public event Action<Collision> CollisionEntered = static _ => { };
    public event Action<Collision> CollisionExited = static _ => { };

    // The record's object is the one holding the other body, or the other collider's object when it has none.
    private bool Passes(in Collision collision)
        => string.IsNullOrEmpty(targetTag) || collision.GameObject.CompareTag(targetTag);

    public void OnCollisionEnter(in Collision collision)
    {
        if (Passes(in collision)) CollisionEntered(collision);
    }

    public void OnCollisionExit(in Collision collision)
    {
        if (Passes(in collision)) CollisionExited(collision);
    }
}

/// <summary>A receiver of the collision events relayed by a <see cref="CollisionEventsTrigger"/>.</summary>
public interface ICollisionEventsHandler
{
    void HandleEnter(CollisionEventsTrigger trigger, in Collision collision);
    void HandleStay(CollisionEventsTrigger trigger, in Collision collision);
    void HandleExit(CollisionEventsTrigger trigger, in Collision collision);
}

/// <summary>Relays collision begin, stay and end on its object to a list of handlers, in list order.</summary>
public sealed class CollisionEventsTrigger : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    private readonly List<ICollisionEventsHandler?> _handlers = new();
    private ICollisionEventsHandler?[] _snapshot = [];
    private bool _dirty;

    public int HandlerCount => _handlers.Count;

    public void AddHandlers(ICollisionEventsHandler[] handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        _handlers.AddRange(handlers);
        _dirty = true;
    }

    public void RemoveHandlers(ICollisionEventsHandler[] handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        foreach (var handler in handlers) _handlers.Remove(handler);
        _dirty = true;
    }

    // A handler may add or remove handlers while a dispatch runs: the dispatch walks the list as it was when it began.
    private ICollisionEventsHandler?[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _handlers.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        foreach (var handler in Snapshot()) handler?.HandleEnter(this, in collision);
    }

    public void OnCollisionStay(in Collision collision)
    {
        foreach (var handler in Snapshot()) handler?.HandleStay(this, in collision);
    }

    public void OnCollisionExit(in Collision collision)
    {
        foreach (var handler in Snapshot()) handler?.HandleExit(this, in collision);
    }
}
