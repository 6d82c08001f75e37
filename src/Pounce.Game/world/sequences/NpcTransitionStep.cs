using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// Waits for an NPC's state machine to take the transition named by <see cref="targetTransition"/> in
/// any of its layers. The machine is injected when the story starts; a step begun before it arrives
/// waits for it.
/// </summary>
public abstract class NpcTransitionStep : InteractionStepBase, IInjectable<IStateMachine>
{
    public PopupProperty targetTransition = new();

    private IStateMachine? _stateMachine;
    private IStateMachine? _subscribed;
    private bool _running;

    public IStateMachine? StateMachine
    {
        get => _stateMachine;
        set
        {
            if (ReferenceEquals(_stateMachine, value)) return;
            _stateMachine = value;
            if (!_running) return;
            Unsubscribe();
            Subscribe();
        }
    }

    public IStateMachine? Get() => StateMachine;

    public void Set(IStateMachine? value) => StateMachine = value;

    public override void Begin()
    {
        _running = true;
        if (!IsLive(_stateMachine))
        {
            Log.Warning($"Step '{Name}' ({GetType().Name}): its setting 'StateMachine' is not injected yet; the step waits for it.", this);
            return;
        }
        Subscribe();
    }

    public override void Tick() { }

    public override void End()
    {
        _running = false;
        Unsubscribe();
    }

    /// <summary>Compares the transition's name with the target's, exactly; on a match runs the hook, then completes.</summary>
    public void OnTransition(ITransition transition)
    {
        if (transition is null || !string.Equals(transition.Name, targetTransition?.propertyName, StringComparison.Ordinal)) return;
        OnTargetTransition();
        Complete();
    }

    /// <summary>Runs when the target transition is taken, just before the step completes.</summary>
    protected abstract void OnTargetTransition();

    private void Subscribe()
    {
        if (!IsLive(_stateMachine)) return;
        _subscribed = _stateMachine;
        foreach (var layer in _subscribed!.Layers ?? []) layer.Transitioned += OnTransition;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        if (IsLive(_subscribed))
            foreach (var layer in _subscribed.Layers ?? []) layer.Transitioned -= OnTransition;
        _subscribed = null;
    }

    private static bool IsLive(IStateMachine? machine) => machine is not null && (machine is not EngineObject o || o.IsAlive());
}

