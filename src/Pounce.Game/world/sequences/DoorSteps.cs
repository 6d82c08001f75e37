using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A case to look at: arms a look-at observer and its zone and completes when its wait runs out, looked
/// at or not. The first look switches the observer and its zone off again (whatever the observer does
/// itself happens once); an observer never looked at stays armed after the step.
/// </summary>
public sealed class OpenCaseStep : InteractionStepBase
{
    public TriggerObserver? triggerObserver;
    public TriggerReceiver? triggerReceiver;
    public WaitTimeStep? waitTimeStep;

    private WaitTimeStep? _wait;
    private TriggerObserver? _observed;

    public override void Begin()
    {
        if (waitTimeStep.IsAlive())
        {
            _wait = waitTimeStep;
            _wait!.Completed += OnWaitCompleted;
            _wait.Begin();
        }
        else LogMissing(nameof(waitTimeStep));
        if (triggerObserver.IsAlive())
        {
            _observed = triggerObserver;
            _observed!.Observed += OnObserved;
            _observed.Enabled = true;
        }
        else LogMissing(nameof(triggerObserver));
        if (triggerReceiver.IsAlive()) triggerReceiver!.Enabled = true;
        else LogMissing(nameof(triggerReceiver));
        if (_wait is null) Complete();
    }

    private void OnWaitCompleted(IInteractionStep step) => Complete();

    private void OnObserved()
    {
        if (_observed is null) return;
        _observed.Observed -= OnObserved;
        _observed.Enabled = false;
        _observed = null;
        if (triggerReceiver.IsAlive()) triggerReceiver!.Enabled = false;
    }

    public override void Tick()
    {
        if (_wait.IsAlive()) _wait!.Tick();
    }

    public override void End()
    {
        if (_observed is not null) _observed.Observed -= OnObserved;
        _observed = null;
        if (_wait is null) return;
        if (_wait.IsAlive()) _wait.End();
        _wait.Completed -= OnWaitCompleted;
        _wait = null;
    }
}

/// <summary>A shed (or closet) to open: switches its interactable on or off and completes when the interactable of <see cref="shedInteractionId"/> finishes.</summary>
public sealed class OpenShedStep : InteractionStepBase
{
    public string shedInteractionId = string.Empty;
    public SetEnableInteractableStep? enableShedStep;

    private bool _subscribed;

    public override void Begin()
    {
        if (!_subscribed) Interactable.Finished += OnFinished;
        _subscribed = true;
        if (enableShedStep.IsAlive()) enableShedStep!.Begin();
        else LogMissing(nameof(enableShedStep));
    }

    private void OnFinished(Interactable interactable)
    {
        if (interactable is not null && string.Equals(interactable.id, shedInteractionId, StringComparison.Ordinal)) Complete();
    }

    public override void Tick() { }

    public override void End()
    {
        if (!_subscribed) return;
        Interactable.Finished -= OnFinished;
        _subscribed = false;
    }
}

/// <summary>A key to pick up: begins its locker step and completes when the key is taken; the locker step ends with it.</summary>
public sealed class GettingKeyStep : InteractionStepBase
{
    public TriggerPickupable? keyPickupable;
    public InteractionStepBase? lockerStep;

    private TriggerPickupable? _watched;
    private InteractionStepBase? _locker;

    public override void Begin()
    {
        if (keyPickupable.IsAlive())
        {
            _watched = keyPickupable;
            _watched!.PickedUp += OnPickedUp;
        }
        else LogMissing(nameof(keyPickupable), "is not set; the step waits forever");
        if (lockerStep.IsAlive())
        {
            _locker = lockerStep;
            _locker!.Begin();
        }
        else LogMissing(nameof(lockerStep));
    }

    private void OnPickedUp(Collider collider) => Complete();

    public override void Tick() { }

    public override void End()
    {
        if (_watched is not null) _watched.PickedUp -= OnPickedUp;
        _watched = null;
        if (_locker is null) return;
        if (_locker.IsAlive()) _locker.End();
        _locker = null;
    }
}

/// <summary>Completes on the first entry into the door zone after the step began.</summary>
public sealed class ComeToDoorStep : InteractionStepBase
{
    public TriggerReceiver? dooReceiver;

    private TriggerReceiver? _watched;

    public override void Begin()
    {
        if (!dooReceiver.IsAlive())
        {
            LogMissing(nameof(dooReceiver), "is not set; the step waits forever");
            return;
        }
        _watched = dooReceiver;
        _watched!.Entered += OnEntered;
    }

    private void OnEntered(Collider collider) => Complete();

    public override void Tick() { }

    public override void End()
    {
        if (_watched is null) return;
        _watched.Entered -= OnEntered;
        _watched = null;
    }
}
