using CommonUtils;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A hungry character asks for food: after their delays it shows the hungry dialog, arms the character's
/// food attractor and shows the bring dialog; food caught by the attractor completes the step. Only one
/// dialog runs at a time: a dialog that is due while another still shows ends the other first. Ending
/// the step cancels what is still pending, ends the dialog that shows and disarms the attractor.
/// </summary>
public sealed class BringingFoodStep : InteractionStepBase, IInjectable<ObjectsAttractorBase>
{
    public InteractionStepBase? hungryDialogStep;
    public float hungryDialogDelay;
    public float reactOnFoodDelay;
    public InteractionStepBase? bringDialogStep;
    public float bringDialogDelay;

    private InteractionStepBase? _currentDialogStep;
    private ObjectsAttractorBase? _armed;
    private bool _warnedNoAttractor;

    /// <summary>The character's own food attractor, handed in before the step begins.</summary>
    public ObjectsAttractorBase? InjectedAttractor { get; set; }

    /// <summary>The dialog being shown, or none.</summary>
    public InteractionStepBase? CurrentDialogStep => _currentDialogStep;

    public ObjectsAttractorBase? Get() => InjectedAttractor;

    public void Set(ObjectsAttractorBase? value) => InjectedAttractor = value;

    public override void Begin()
    {
        this.WaitSecondsAction(hungryDialogDelay, () => RunDialogStep(hungryDialogStep, nameof(hungryDialogStep)));
        this.WaitSecondsAction(reactOnFoodDelay, ArmAttractor);
        this.WaitSecondsAction(bringDialogDelay, () => RunDialogStep(bringDialogStep, nameof(bringDialogStep)));
    }

    private void ArmAttractor()
    {
        if (!InjectedAttractor.IsAlive())
        {
            if (!_warnedNoAttractor) LogMissing(nameof(InjectedAttractor), "was not handed in; no food can reach the character");
            _warnedNoAttractor = true;
            return;
        }
        _armed = InjectedAttractor;
        _armed!.Attracted += OnAttracted;
        _armed.Enabled = true;
    }

    private void OnAttracted() => Complete();

    /// <summary>Makes the dialog current and begins it; a dialog still showing is ended first.</summary>
    public void RunDialogStep(InteractionStepBase? dialogStep, string setting = "dialogStep")
    {
        if (!dialogStep.IsAlive())
        {
            LogMissing(setting);
            return;
        }
        if (_currentDialogStep is not null) OnDialogStepCompleted(_currentDialogStep);
        _currentDialogStep = dialogStep;
        dialogStep!.Completed += OnDialogStepCompleted;
        dialogStep.Begin();
    }

    private void OnDialogStepCompleted(IInteractionStep step)
    {
        var current = _currentDialogStep;
        if (current is null) return;
        current.Completed -= OnDialogStepCompleted;
        _currentDialogStep = null;
        if (current.IsAlive()) current.End();
    }

    public override void Tick()
    {
        if (_currentDialogStep.IsAlive()) _currentDialogStep!.Tick();
    }

    public override void End()
    {
        this.StopWaitActions();
        if (_currentDialogStep is not null) OnDialogStepCompleted(_currentDialogStep);
        if (_armed is not null) _armed.Attracted -= OnAttracted;
        _armed = null;
        if (InjectedAttractor.IsAlive())
        {
            InjectedAttractor!.Attracted -= OnAttracted;
            InjectedAttractor.Enabled = false;
        }
    }
}

/// <summary>A character eats: shows the yummy dialog and completes when its wait runs out, dialog done or not.</summary>
public sealed class EatingFoodStep : InteractionStepBase
{
    public InteractionStepBase? yummyDialogStep;
    public InteractionStepBase? waitTimeStep;

    private readonly SubStep _dialog = new();
    private InteractionStepBase? _wait;

    public override void Begin()
    {
        _dialog.Begin(this, yummyDialogStep, nameof(yummyDialogStep));
        if (!waitTimeStep.IsAlive())
        {
            LogMissing(nameof(waitTimeStep));
            Complete();
            return;
        }
        _wait = waitTimeStep;
        _wait!.Completed += OnWaitCompleted;
        _wait.Begin();
    }

    private void OnWaitCompleted(IInteractionStep step)
    {
        step.Completed -= OnWaitCompleted;
        Complete();
    }

    public override void Tick()
    {
        _dialog.Tick();
        if (_wait.IsAlive()) _wait!.Tick();
    }

    // The dialog is ended too when it still shows, so an early end never leaves it up (or the game paused).
    public override void End()
    {
        if (_wait is not null)
        {
            _wait.Completed -= OnWaitCompleted;
            if (_wait.IsAlive()) _wait.End();
            _wait = null;
        }
        _dialog.End();
    }
}

/// <summary>The dog eats a steak: shows the yummy dialog, acts the steak, and completes on the dog's target transition.</summary>
public sealed class EatingSteakStep : NpcTransitionStep
{
    public InteractionStepBase? yummyDialogStep;
    public ActableBase? eatSteakActable;

    private readonly SubStep _dialog = new();

    public override void Begin()
    {
        base.Begin();
        _dialog.Begin(this, yummyDialogStep, nameof(yummyDialogStep));
        if (eatSteakActable.IsAlive()) eatSteakActable!.Act();
        else LogMissing(nameof(eatSteakActable));
    }

    public override void Tick()
    {
        base.Tick();
        _dialog.Tick();
    }

    public override void End()
    {
        base.End();
        _dialog.End();
    }

    protected override void OnTargetTransition() { }
}

/// <summary>
/// The dog is lured: a second after the step begins it shows its dialog; on the dog's target transition it
/// begins <see cref="activateAttractor"/> (left running on purpose: it arms what comes next) and completes.
/// </summary>
public sealed class LuringDogStep : NpcTransitionStep
{
    public InteractionStepBase? dialogStep;
    public InteractionStepBase? activateAttractor;

    public const float DialogDelay = 1f;

    private readonly SubStep _dialog = new();

    /// <summary>Whether the dialog has begun and has neither completed nor been ended.</summary>
    public bool DialogRunning => _dialog.Running;

    public override void Begin()
    {
        base.Begin();
        this.WaitSecondsAction(DialogDelay, () => _dialog.Begin(this, dialogStep, nameof(dialogStep)));
    }

    public override void Tick()
    {
        base.Tick();
        _dialog.Tick();
    }

    protected override void OnTargetTransition()
    {
        if (activateAttractor.IsAlive()) activateAttractor!.Begin();
        else LogMissing(nameof(activateAttractor));
    }

    public override void End()
    {
        base.End();
        this.StopWaitActions();
        _dialog.End();
    }
}

/// <summary>Completes when something the dog's touch zone accepts enters it (the zone is handed in from the dog's view).</summary>
public sealed class WaitTouchingDogStep : InteractionStepBase, IInjectable<TriggerReceiver>
{
    private TriggerReceiver? _watched;
    private bool _running;

    public TriggerReceiver? InjectedReceiver { get; set; }

    public TriggerReceiver? Get() => InjectedReceiver;

    public void Set(TriggerReceiver? value)
    {
        InjectedReceiver = value;
        if (_running && _watched is null) Watch();
    }

    public override void Begin()
    {
        _running = true;
        if (!InjectedReceiver.IsAlive())
        {
            LogMissing(nameof(InjectedReceiver), "was not handed in yet; the step waits for it");
            return;
        }
        Watch();
    }

    private void Watch()
    {
        if (!InjectedReceiver.IsAlive()) return;
        _watched = InjectedReceiver;
        _watched!.Entered += OnEntered;
    }

    private void OnEntered(Collider collider) => Complete();

    public override void Tick() { }

    public override void End()
    {
        _running = false;
        if (_watched is null) return;
        _watched.Entered -= OnEntered;
        _watched = null;
    }
}

/// <summary>The dog finds its bed: on the dog's target transition it flashes its message and completes.</summary>
public sealed class FindKennelStep : NpcTransitionStep
{
    public InteractionStepBase? showMessageStep;

    protected override void OnTargetTransition()
    {
        if (!showMessageStep.IsAlive())
        {
            LogMissing(nameof(showMessageStep));
            return;
        }
        showMessageStep!.Begin();
        showMessageStep.End();
    }
}

/// <summary>A sub-step an owner runs by hand: begun, ticked while it runs, ended on its completion or with the owner.</summary>
internal sealed class SubStep
{
    private InteractionStepBase? _step;

    public bool Running => _step is not null;

    public void Begin(InteractionStepBase owner, InteractionStepBase? step, string setting)
    {
        if (!step.IsAlive())
        {
            Log.Warning($"Step '{owner.Name}' ({owner.GetType().Name}): its setting '{setting}' is not set; it goes on without it.", owner);
            return;
        }
        End();
        _step = step;
        step!.Completed += OnCompleted;
        step.Begin();
    }

    public void Tick()
    {
        if (_step.IsAlive()) _step!.Tick();
    }

    private void OnCompleted(IInteractionStep step) => End();

    public void End()
    {
        var step = _step;
        if (step is null) return;
        _step = null;
        step.Completed -= OnCompleted;
        if (step.IsAlive()) step.End();
    }
}
