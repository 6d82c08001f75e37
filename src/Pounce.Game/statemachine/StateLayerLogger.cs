using CommonUtils;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Debugging aid on a layer's object: logs each state change with the condition that fired and, one
/// frame later (once the layer has rebuilt them), the transitions that can leave the new state.
/// </summary>
public sealed class StateLayerLogger : Behaviour
{
    public bool logStateChaning = true;

    /// <summary>The log category of the lines; none: the namespace of this class.</summary>
    public string? category;
    public bool logCurrentTransitions = true;

    private readonly Action<ITransition> _onTransitioned;
    private readonly Action _logCurrentTransitions;
    private IStateLayer? _layer;
    private IStateLayer? _subscribed;

    public StateLayerLogger()
    {
        _onTransitioned = OnTransitioned;
        _logCurrentTransitions = LogCurrentTransitions;
    }

    protected override void Awake() => _layer = GetComponent<IStateLayer>();

    protected override void OnEnable()
    {
        if (_layer is null) return;
        _layer.Transitioned += _onTransitioned;
        _subscribed = _layer;
    }

    protected override void OnDisable()
    {
        if (_subscribed is null) return;
        _subscribed.Transitioned -= _onTransitioned;
        _subscribed = null;
    }

    private void OnTransitioned(ITransition transition)
    {
        // The lines are built only when they would be written: a switched-off category costs nothing.
        var writes = category is { Length: > 0 } ? Logger.IsEnabledIn(category) : Logger.IsEnabled(GetType());
        if (!writes) return;
        if (logStateChaning) LogStateChange(transition.From, transition.To, transition.Condition);
        if (logCurrentTransitions) this.WaitFrameAction(_logCurrentTransitions);
    }

    private void LogStateChange(IState? from, IState to, ICondition condition)
    {
        var source = from?.Name ?? "Any";
        var target = to.Name;
        var conditionText = condition is ConditionMonoBase component ? component.GameObject.Name : condition?.GetType().Name ?? string.Empty;
        var move = ("[" + source + "] -> [" + target + "]").Color("#c33");
        var conditionPart = ("(" + conditionText + ")").Italic().Color("#4f4");
        var line = ("State changed: " + move + "   " + conditionPart).Bold();
        if (category is { Length: > 0 }) Logger.LogIn(category, line, (to as Component)?.GameObject);
        else Logger.Log(this, line, (to as Component)?.GameObject);
    }

    private void LogCurrentTransitions()
    {
        Logger.Log(this, "\tcurrent transitions".Color("#a1a"));
        if (_layer is not StateLayerMono layer) return;
        foreach (var t in layer.ValidTransitions)
            Logger.Log(this, ("\t" + t.Name).Italic().Color("#f8f"));
    }
}
