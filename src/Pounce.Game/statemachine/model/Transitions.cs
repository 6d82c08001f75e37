using CommonUtils;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Implemented by the NPC root: in an online room the master sends a transition to every client, itself
/// included, by the layer's index in the machine and the transition's index in the layer.
/// </summary>
public interface INpcTransitionRoot
{
    /// <summary>Sends the transition; the sender's own copy must perform before this returns.</summary>
    void RequestTransition(ITransition transition, IStateLayer layer);
}

/// <summary>
/// A move of its layer from <see cref="stateFrom"/> (none: from any state) to <see cref="stateTo"/> when
/// its condition is met. Offline it performs at once; in an online room only the master tests the
/// condition and the NPC root makes every client perform it.
/// </summary>
public sealed class TransitionMono : Behaviour, ITransition
{
    public StateMonoBase? stateFrom;
    public StateMonoBase? stateTo;
    public ConditionMonoBase? condition;
    public ActionMonoBase[] actions = [];

    private StateLayerMono? _layer;
    private INpcTransitionRoot? _npcRoot;
    private bool _resolved;

    public IState? From => stateFrom;

    public IState To => stateTo!;

    public ICondition Condition => condition!;

    public IStateAction[] Actions => actions;

    /// <summary>The first layer on this object or above it.</summary>
    public StateLayerMono? Layer
    {
        get
        {
            Resolve();
            return _layer;
        }
    }

    public event Action<ITransition>? Triggered;

    protected override void Awake() => Resolve();

    protected override void Start()
    {
        // Reported at start rather than on creation so that objects wired right after creation are not flagged.
        if (stateTo is null) Log.Error($"The transition '{Name}' has no target state; it never fires.", this);
        if (condition is null) Log.Error($"The transition '{Name}' has no condition; it never fires.", this);
    }

    /// <summary>Called by the layer on each of its ticks while this transition can fire.</summary>
    public void Check()
    {
        if (stateTo is null || condition is null) return;
        Resolve();
        // A machine with no NPC root above it (a world object's) has nobody to send through, so every
        // client runs it locally, as offline.
        if (_npcRoot is not null && CommonExtensions.IsConnectedAndReady() && CommonExtensions.IsInRoom())
        {
            if (CommonExtensions.IsMasterClient() && condition.IsMet()) _npcRoot.RequestTransition(this, _layer!);
            return;
        }
        if (condition.IsMet()) Perform();
    }

    /// <summary>
    /// Exits the source (or the layer's current state), enters the target, runs the actions in order,
    /// then raises <see cref="Triggered"/>; the layer moves in its handler. Runs whenever it is called,
    /// also when the layer cannot take this transition now (it then keeps its state).
    /// </summary>
    public void Perform()
    {
        if (stateTo is null) return;
        IState source = stateFrom is not null ? stateFrom : Layer?.CurrentState ?? NullState.Instance;
        source.Exit();
        stateTo.Enter();
        foreach (var action in actions) action?.Execute();
        Triggered?.Invoke(this);
    }

    private void Resolve()
    {
        if (_resolved && _layer is not null) return;
        _resolved = true;
        _layer = GetComponentInParent<StateLayerMono>(includeInactive: true);
        _npcRoot = GetComponentInParent<INpcTransitionRoot>(includeInactive: true);
    }
}

/// <summary>The entry transition of a layer: performed by the layer's start, it enters the start state and runs its actions.</summary>
public sealed class StartTransitionMono : Behaviour, ITransition
{
    public StateMonoBase? startState;
    public ActionMonoBase[] actions = [];

    private readonly NeverCondition _condition = new();

    public IState? From => null;

    public IState To => startState!;

    public ICondition Condition => _condition;

    public IStateAction[] Actions => actions;

    public event Action<ITransition>? Triggered;

    /// <summary>Performs at once: no condition and no network test.</summary>
    public void Check() => Perform();

    /// <summary>Enters the start state (nothing is exited), runs the actions, then raises <see cref="Triggered"/>.</summary>
    public void Perform()
    {
        if (startState is null)
        {
            Log.Error($"The start transition '{Name}' has no start state.", this);
            return;
        }
        startState.Enter();
        foreach (var action in actions) action?.Execute();
        Triggered?.Invoke(this);
    }
}
