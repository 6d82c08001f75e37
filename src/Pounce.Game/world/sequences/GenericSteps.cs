/*
 * Supplies the small building blocks of a scripted sequence: instant actions and waits. An instant
 * step does its work and raises completion inside Begin, so its owner must subscribe before
 * calling Begin. A waiting step hooks an event or counts ticks, raises completion from there, and
 * drops its hooks in End. Under SequentialInteraction, completion runs synchronously: End of this
 * step and Begin of the next happen before Complete returns, so Complete stays the last action.
 * Steps whose configured target is missing log a warning and still complete, which keeps the
 * sequence moving.
 */
using CommonUtils;
using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Completes once <see cref="waitTime"/> seconds of game time have passed, at a tick (never in <see cref="Begin"/>).</summary>
public sealed class WaitTimeStep : InteractionStepBase
{
    public float waitTime;

    private float _elapsed;

    public float Elapsed => _elapsed;

    /// <summary>
    /// Restarting from zero lets the same step run again after a restore.
    /// </summary>
    public override void Begin() => _elapsed = 0f;

    public override void Tick()
    {
        _elapsed += Time.DeltaTime;
        // With waitTime 0.5 and ticks of 0.2 the sum goes 0.2, 0.4, 0.6, so the third tick
        // completes. Zero or a negative value completes on the first tick. Nothing latches here:
        // ticking on without End raises completion again.
        if (waitTime <= _elapsed) Complete();
    }

    public override void End() { }
}

/// <summary>Arms a look-at observer and its zone, and completes when the cat looks at the spot.</summary>
public sealed class TriggerObserverStep : InteractionStepBase
{
    public TriggerObserver? triggerObserver;
    public TriggerReceiver? triggerReceiver;

    /// <summary>
    /// The observer subscribed to by Begin; null means nothing is armed, which makes a repeated End
    /// harmless.
    /// </summary>
    private TriggerObserver? _observed;

    public override void Begin()
    {
        // Both settings are checked before anything is armed, so an early completion leaves
        // nothing for End to release.
        if (!triggerObserver.IsAlive())
        {
            LogMissing(nameof(triggerObserver));
            Complete();
            return;
        }
        if (!triggerReceiver.IsAlive())
        {
            LogMissing(nameof(triggerReceiver));
            Complete();
            return;
        }
        _observed = triggerObserver;
        // Subscribing comes before enabling, so a look raised while the observer is being enabled
        // would still be heard.
        triggerObserver!.Observed += OnObserved;
        triggerObserver.Enabled = true;
        triggerReceiver!.Enabled = true;
    }

    private void OnObserved() => Complete();

    public override void Tick() { }

    public override void End()
    {
        // If Begin armed nothing, the observer and zone keep whatever enabled state they had.
        if (_observed is null) return;
        _observed.Observed -= OnObserved;
        _observed = null;
        if (triggerObserver.IsAlive()) triggerObserver!.Enabled = false;
        if (triggerReceiver.IsAlive()) triggerReceiver!.Enabled = false;
    }
}

/// <summary>Acts the first registered actable of <see cref="actableId"/>, at once.</summary>
public sealed class ActableStep : InteractionStepBase
{
    public string actableId = string.Empty;

    public override void Begin()
    {
        var actable = FindActable();
        if (actable is null) LogMissing(nameof(actableId), $"\"{actableId}\" matches no registered actable");
        else actable.Act();
        Complete();
    }

    private ActableBase? FindActable()
    {
        // A missing controller gives null too, so Begin then logs the same warning as for an
        // unknown id.
        if (!Dependencies.ExistsUnique<GameController>() || Dependencies.Load<GameController>() is not { } controller) return null;
        // Dead entries are skipped and ids compare case-sensitively; when two live actables share
        // the id, the earlier in the list wins.
        foreach (var actable in controller.Actables)
            if (actable.IsAlive() && string.Equals(actable.Id, actableId, StringComparison.Ordinal)) return actable;
        return null;
    }

    public override void Tick() { }

    public override void End() { }
}

/// <summary>Switches an object on or off, at once.</summary>
public sealed class SetActiveObjectStep : InteractionStepBase
{
    public GameObject? targetObject;
    public bool isActive;

    public override void Begin()
    {
        if (targetObject.IsAlive()) targetObject!.SetActive(isActive);
        else LogMissing(nameof(targetObject));
        Complete();
    }

    public override void Tick() { }

    /// <summary>
    /// The object keeps its new state after the step; ending does not switch it back.
    /// </summary>
    public override void End() { }
}

/// <summary>Switches a component on or off, at once.</summary>
public sealed class SetEnableBehaviorStep : InteractionStepBase
{
    public Behaviour? targetBehaviour;
    public bool isEnabled;

    public override void Begin()
    {
        if (targetBehaviour.IsAlive()) targetBehaviour!.Enabled = isEnabled;
        else LogMissing(nameof(targetBehaviour));
        Complete();
    }

    public override void Tick() { }

    public override void End() { }
}

/// <summary>Completes when a zone pickup is picked up (by any collider).</summary>
public sealed class PickupStep : InteractionStepBase
{
    public TriggerPickupable? pickupable;

    /// <summary>
    /// Kept apart from the public field so that End unsubscribes from the very object Begin
    /// subscribed to.
    /// </summary>
    private TriggerPickupable? _watched;

    public override void Begin()
    {
        if (!pickupable.IsAlive())
        {
            LogMissing(nameof(pickupable));
            Complete();
            return;
        }
        _watched = pickupable;
        pickupable!.PickedUp += OnPickedUp;
    }

    private void OnPickedUp(Collider collider) => Complete();

    public override void Tick() { }

    public override void End()
    {
        if (_watched is null) return;
        _watched.PickedUp -= OnPickedUp;
        _watched = null;
    }
}

/// <summary>Completes when an interactable whose id is <see cref="interactionId"/> finishes.</summary>
public sealed class InteractionStep : InteractionStepBase
{
    public string interactionId = string.Empty;

    /// <summary>
    /// Guards the static event: a second Begin without End would otherwise add the handler twice,
    /// and End would remove just one.
    /// </summary>
    private bool _subscribed;

    public override void Begin()
    {
        if (_subscribed) return;
        Interactable.Finished += OnFinished;
        _subscribed = true;
    }

    private void OnFinished(Interactable interactable)
    {
        // The event is shared by all interactables, hence the id filter. A finish raised before
        // Begin is not remembered.
        if (interactable.IsAlive() && string.Equals(interactable.id, interactionId, StringComparison.Ordinal)) Complete();
    }

    public override void Tick() { }

    public override void End()
    {
        if (!_subscribed) return;
        Interactable.Finished -= OnFinished;
        _subscribed = false;
    }
}

/// <summary>Switches the first registered interactable of <see cref="interactableId"/> on or off, at once.</summary>
public sealed class SetEnableInteractableStep : InteractionStepBase
{
    public string interactableId = string.Empty;
    public bool isEnabled;

    /// <summary>
    /// OpenShedStep calls this directly, without listening for completion or calling End, so the
    /// whole effect has to happen here.
    /// </summary>
    public override void Begin()
    {
        var interactable = FindInteractable();
        if (interactable is null) LogMissing(nameof(interactableId), $"\"{interactableId}\" matches no registered interactable");
        else interactable.Enabled = isEnabled;
        Complete();
    }

    private Interactable? FindInteractable()
    {
        if (!Dependencies.ExistsUnique<GameController>() || Dependencies.Load<GameController>() is not { } controller) return null;
        return controller.Interactables.FirstWithId(interactableId, i => i.id);
    }

    public override void Tick() { }

    public override void End() { }
}
