using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// One finite-state machine of a <see cref="StateMachineMono"/>: a current state, an entry transition and
/// an ordered list of transitions. Conditions are enabled only while a transition that uses them can fire.
/// </summary>
public sealed class StateLayerMono : Behaviour, IStateLayer
{
    public StartTransitionMono? startTransition;
    public TransitionMono[] transitions = [];
    public LayerPriority priority = LayerPriority.Normal;

    private readonly HashSet<ICondition> _enabledConditions = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ICondition> _nextConditions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IState, ITransition[]> _validByState = new(ReferenceEqualityComparer.Instance);
    private TransitionMono[]? _cachedFor;
    private readonly List<ICondition> _toDisable = new();
    private readonly List<ICondition> _toEnable = new();
    private readonly Action<ITransition> _onTransitionTriggered;
    private IState _currentState = NullState.Instance;
    private ITransition[] _validTransitions = [];
    private bool _isActive;
    private bool _running;
    private int _moves;

    public StateLayerMono() => _onTransitionTriggered = OnTransitionTriggered;

    public ITransition[] Transitions => transitions;

    public IState CurrentState => _currentState;

    public LayerPriority Priority => priority;

    /// <summary>Started and not stopped since: the layer is in a state and ticks.</summary>
    public bool IsRunning => _running;

    /// <summary>Changed only by <see cref="SetActive"/>; kept across stop and start.</summary>
    public bool IsActive => _isActive;

    /// <summary>The transitions that can leave the current state, in check order.</summary>
    public IReadOnlyList<ITransition> ValidTransitions => _validTransitions;

    /// <summary>The conditions this layer has enabled and not yet disabled.</summary>
    public IReadOnlyCollection<ICondition> EnabledConditions => _enabledConditions;

    public event Action<ITransition>? Transitioned;

    public event Action<IState>? StateTicked;

    /// <summary>Raised by <see cref="SetActive"/> when the flag really changes.</summary>
    public event Action? ActiveChanged;

    /// <summary>Enters the start state. Called by the machine only.</summary>
    public new void Start()
    {
        // A second start without a stop would enter the start state on top of the current one and keep
        // the old subscriptions; leave the current state properly first.
        if (_running) StopLayer();
        _running = true;
        // Valid transitions are cached per state while running; a start reads the scene data afresh.
        _cachedFor = null;
        if (startTransition is null || startTransition.startState is null)
        {
            Log.Error($"The state layer '{Name}' has no start transition with a start state; it stays out of every state.", this);
            _currentState = NullState.Instance;
            return;
        }
        startTransition.Check();
        PerformTransition(startTransition);
    }

    /// <summary>Ticks the current state, then checks the valid transitions until one performs. Called by the machine only.</summary>
    public void Tick()
    {
        var state = _currentState;
        state.Tick();
        StateTicked?.Invoke(state);

        var checks = _validTransitions;
        var moves = _moves;
        for (var i = 0; i < checks.Length; i++)
        {
            checks[i].Check();
            // One move per tick: the new state is first ticked next frame, and a later transition of
            // the old state must not run its exit, enter and actions on top of the move just made.
            if (_moves != moves || !_running) break;
        }
    }

    /// <summary>Exits the current state and drops subscriptions and enabled conditions. Called by the machine only.</summary>
    public void Stop()
    {
        if (!_running) return;
        StopLayer();
    }

    /// <summary>
    /// Performs a transition that the room's master took. When this layer can take it now, it performs as
    /// usual. Otherwise (a client that missed earlier calls) the layer still moves to its target: the
    /// current state is exited, the target entered and the actions run, so every client ends in the
    /// master's state. A layer that is not running ignores it.
    /// </summary>
    public void PerformReceived(ITransition transition)
    {
        if (!_running || transition?.To is null) return;
        if (Array.IndexOf(_validTransitions, transition) >= 0)
        {
            transition.Perform();
            return;
        }
        UnsubscribeValid();
        _currentState.Exit();
        transition.To.Enter();
        foreach (var action in transition.Actions) action?.Execute();
        PerformTransition(transition);
    }

    /// <summary>Switches the active flag; a running machine recomputes its ticked layers at once.</summary>
    public void SetActive(bool value)
    {
        if (_isActive == value) return;
        _isActive = value;
        ActiveChanged?.Invoke();
    }

    private void StopLayer()
    {
        _running = false;
        _currentState.Exit();
        UnsubscribeValid();
        _validTransitions = [];
        foreach (var condition in _enabledConditions) condition.Disable();
        _enabledConditions.Clear();
    }

    private void OnTransitionTriggered(ITransition transition)
    {
        UnsubscribeValid();
        PerformTransition(transition);
    }

    private void PerformTransition(ITransition transition)
    {
        _currentState = transition.To;
        _moves++;
        Transitioned?.Invoke(transition);
        RebuildValidTransitions();
        UpdateConditions(transition);
    }

    private void RebuildValidTransitions()
    {
        var valid = ValidFor(_currentState);
        foreach (var t in valid) t.Triggered += _onTransitionTriggered;
        _validTransitions = valid;
    }

    /// <summary>The valid transitions of a state, computed once per state; the arrays are never changed afterwards.</summary>
    private ITransition[] ValidFor(IState state)
    {
        if (!ReferenceEquals(_cachedFor, transitions))
        {
            _validByState.Clear();
            _cachedFor = transitions;
        }
        if (_validByState.TryGetValue(state, out var cached)) return cached;
        var count = 0;
        foreach (var t in transitions)
            if (IsValidIn(t, state)) count++;
        var valid = count == 0 ? [] : new ITransition[count];
        var n = 0;
        foreach (var t in transitions)
            if (IsValidIn(t, state)) valid[n++] = t!;
        _validByState[state] = valid;
        return valid;
    }

    private static bool IsValidIn(TransitionMono? t, IState state)
    {
        if (t is null) return false;
        var from = t.From;
        return from is null || ReferenceEquals(from, state);
    }

    private void UpdateConditions(ITransition performed)
    {
        var next = _nextConditions;
        next.Clear();
        foreach (var t in _validTransitions)
            if (t.Condition is { } c) next.Add(c);
        var performedCondition = performed.Condition;

        _toDisable.Clear();
        _toEnable.Clear();
        foreach (var c in _enabledConditions)
            if (!next.Contains(c)) _toDisable.Add(c);
        if (performedCondition is not null && (next.Contains(performedCondition) || !_enabledConditions.Contains(performedCondition)))
            _toDisable.Add(performedCondition);
        foreach (var c in next)
            if (!_enabledConditions.Contains(c) || ReferenceEquals(c, performedCondition)) _toEnable.Add(c);

        // Every disable comes before any enable, so a condition used again starts fresh.
        foreach (var c in _toDisable) c.Disable();
        foreach (var c in _toEnable) c.Enable();

        _enabledConditions.Clear();
        // A plain loop: UnionWith takes a sequence and would box the set's enumerator.
        foreach (var c in next) _enabledConditions.Add(c);
        next.Clear();
        _toDisable.Clear();
        _toEnable.Clear();
    }

    private void UnsubscribeValid()
    {
        foreach (var t in _validTransitions) t.Triggered -= _onTransitionTriggered;
    }
}
