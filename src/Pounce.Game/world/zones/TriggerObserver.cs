using DependencyInjection;
using GameLogic.Character;
using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Watches a zone: while a collider that passes the zone's filter is inside, it tests every frame
/// whether the local cat faces this object's position (the cosine of the angle at least
/// <see cref="observedAnglePart"/>) and raises <see cref="Observed"/> in each frame it does. Each
/// entry adds one test per frame and each exit removes one; with no local cat the test is skipped.
/// </summary>
public class TriggerObserver : Behaviour
{
    public TriggerReceiver? triggerReceiver;

    /// <summary>The least cosine between the cat's forward direction and the direction to this object: 1 straight ahead, 0 up to 90 degrees.</summary>
    public float observedAnglePart;

    public event Action? Observed;

    private Transform? _watched;
    private Action? _check;
    private ZoneSubscription? _zone;

    public Transform? WatchedTransform => _watched.IsAlive() ? _watched : null;

    protected override void OnEnable()
    {
        _zone ??= new ZoneSubscription(OnEntered, OnExited);
        _zone.Attach(triggerReceiver, this, "Trigger observer", "; it never observes");
    }

    protected override void OnDisable()
    {
        _zone?.Detach();
        if (_check is not null && Dependencies.ExistsUnique<LifetimeEventNotifier>()) Dependencies.Load<LifetimeEventNotifier>()?.Unsubscribe(_check);
    }

    private void OnEntered(Collider collider)
    {
        _watched = CharacterRootController.Local is { } local ? local.Transform : _watched;
        _check ??= CheckObserved;
        Dependencies.Load<LifetimeEventNotifier>()?.Subscribe(_check);
    }

    private void OnExited(Collider collider)
    {
        if (_check is not null) Dependencies.Load<LifetimeEventNotifier>()?.Unsubscribe(_check);
    }

    /// <summary>The per-frame look test.</summary>
    public void CheckObserved()
    {
        if (!_watched.IsAlive())
        {
            // The cat may have been spawned after the entry: take it now, or skip while there is none.
            if (CharacterRootController.Local is not { } local) return;
            _watched = local.Transform;
        }
        var direction = (Transform.Position - _watched!.Position).Normalized;
        var dot = Vector3.Dot(direction, _watched.Forward);
        if (observedAnglePart > dot) return;
        OnObserved();
        Observed?.Invoke();
    }

    /// <summary>Called just before <see cref="Observed"/> is raised.</summary>
    protected virtual void OnObserved() { }
}

/// <summary>Acts its actable in every frame in which the cat looks at the spot.</summary>
public sealed class ActableTriggerObserver : TriggerObserver
{
    public ActableBase? actable;

    protected override void OnObserved()
    {
        if (actable.IsAlive()) actable!.Act();
    }
}

/// <summary>
/// Acts its actable once each time a collider enters its zone, without a look test; with
/// <see cref="oncePerLevel"/>, only at the first entry until the level is restored.
/// </summary>
public sealed class ActableTriggerReceiver : Behaviour, IRestoreLevelHandler
{
    public TriggerReceiver? triggerReceiver;
    public ActableBase? actable;
    public bool oncePerLevel;

    private ZoneSubscription? _zone;
    private bool _acted;

    protected override void OnEnable()
    {
        _zone ??= new ZoneSubscription(OnEntered);
        _zone.Attach(triggerReceiver, this, "Actable trigger receiver", "; it never acts");
    }

    protected override void OnDisable() => _zone?.Detach();

    public void OnRestoreLevel() => _acted = false;

    private void OnEntered(Collider collider)
    {
        if (oncePerLevel && _acted) return;
        if (!actable.IsAlive())
        {
            Log.Warning($"Actable trigger receiver '{Name}' has no actable to act.", this);
            return;
        }
        _acted = true;
        actable!.Act();
    }
}
