/*
 * Carries a machine's transitions and float parameters over to an animator. Awake builds the
 * lookups, and Subscribe then hooks the layers and each configured float found on the machine. A
 * transition sets one trigger and resets the others. A direct float is written when its parameter
 * changes, while a smoothed one only gets a new target, which Update approaches frame by frame.
 * Subscribe must follow Awake, because the handlers find their configs in the maps filled there.
 */
using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Which machine transition sets which animator trigger.</summary>
[Serializable]
public sealed class TransitionConfig
{
    public PopupProperty transition = new();
    public PopupProperty trigger = new();

    public TransitionConfig()
    {
    }

    public TransitionConfig(string transitionName, string triggerName)
    {
        transition = new PopupProperty(transitionName);
        trigger = new PopupProperty(triggerName);
    }
}

/// <summary>
/// Makes a view's animator follow its machine: a configured transition sets its trigger and resets the
/// other configured ones, and machine floats drive animator floats, at once or smoothed.
/// </summary>
public sealed class StateAnimationController : StateMachineViewController
{
    /// <summary>A machine float that drives an animator float.</summary>
    [Serializable]
    public sealed class FloatParameterConfig
    {
        public PopupProperty logicParameter = new();
        public PopupProperty animationParameter = new();
        public bool isSmoothing;
        public float multiplier = 1f;
        /// <summary>
        /// Units per second, counted after the multiplier. Left at 0, a smoothed float does not
        /// move.
        /// </summary>
        public float smoothingSpeed;
    }

    /// <summary>The value a smoothed animator float moves towards, and how fast.</summary>
    public sealed class SmoothedFloat
    {
        public float target;
        public float speed;
    }

    public TransitionConfig[] transitionConfigs = [];
    public FloatParameterConfig[] floatConfigs = [];
    public Animator? animator;

    private readonly Dictionary<string, TransitionConfig> _transitionsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FloatParameterConfig> _floatConfigsByParameter = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by animator parameter, whereas _floatConfigsByParameter is keyed by machine parameter;
    /// SmoothFloat goes through the second to reach the first.
    /// </summary>
    private readonly Dictionary<string, SmoothedFloat> _smoothedFloats = new(StringComparer.Ordinal);
    /// <summary>
    /// The same records as in _smoothedFloats, laid out for the indexed loop in Update. The records
    /// are shared objects, so a target set through the dictionary is seen here.
    /// </summary>
    private readonly List<KeyValuePair<string, SmoothedFloat>> _smoothedList = new();
    private string[] _triggerNames = [];
    /// <summary>
    /// The three delegates are built once in the constructor and reused for every subscription and
    /// removal.
    /// </summary>
    private readonly Action<ITransition> _handleTransition;
    private readonly Action<IParameter<float>> _applyFloat;
    private readonly Action<IParameter<float>> _smoothFloat;

    public StateAnimationController()
    {
        _handleTransition = HandleTransition;
        _applyFloat = ApplyFloat;
        _smoothFloat = SmoothFloat;
    }

    public IReadOnlyDictionary<string, SmoothedFloat> SmoothedFloats => _smoothedFloats;

    protected override void Awake()
    {
        FillMap(_transitionsByName, transitionConfigs, c => c.transition?.propertyName, "transition");
        FillMap(_floatConfigsByParameter, floatConfigs, c => c.logicParameter?.propertyName, "float parameter");
        // Gathers the triggers of all non-null entries, including those FillMap skipped, so
        // HandleTransition resets them as well.
        _triggerNames = transitionConfigs.Where(c => c is not null).Select(c => c.trigger?.propertyName ?? string.Empty).ToArray();
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        _transitionsByName.Clear();
        _floatConfigsByParameter.Clear();
        _smoothedFloats.Clear();
        _smoothedList.Clear();
    }

    protected override void Subscribe(IStateMachine machine)
    {
        SubscribeLayers(machine, _handleTransition);
        foreach (var config in floatConfigs)
        {
            if (config is null) continue;
            // A parameter the machine lacks is logged and skipped; the other floats are still
            // hooked up.
            var parameter = Find(machine, config);
            if (parameter is null) continue;
            if (config.isSmoothing)
            {
                // Replaces any record left from an earlier machine. The speed is copied, so a
                // change to smoothingSpeed counts from the next subscription, while the multiplier
                // is read at each change.
                _smoothedFloats[config.animationParameter.propertyName] = new SmoothedFloat { target = parameter.Value, speed = config.smoothingSpeed };
                parameter.ValueChanged += _smoothFloat;
            }
            else
            {
                parameter.ValueChanged += _applyFloat;
            }
        }
        // Needed after the loop, since the list would otherwise still hold the replaced records
        // and Update would chase old targets.
        RebuildSmoothedList();
    }

    protected override void Unsubscribe(IStateMachine machine)
    {
        UnsubscribeLayers(machine, _handleTransition);
        foreach (var config in floatConfigs)
        {
            if (config is null) continue;
            // Looks the parameter up directly and not through Find, so letting go of a machine
            // does not repeat the warning. The smoothed records stay, and Update goes on towards
            // their last targets.
            var parameter = machine.Parameters?.Get<FloatDynamicParameterMono>(config.logicParameter.propertyName);
            if (parameter is null) continue;
            if (config.isSmoothing) parameter.ValueChanged -= _smoothFloat;
            else parameter.ValueChanged -= _applyFloat;
        }
    }

    private FloatDynamicParameterMono? Find(IStateMachine machine, FloatParameterConfig config)
    {
        var parameter = machine.Parameters?.Get<FloatDynamicParameterMono>(config.logicParameter.propertyName);
        if (parameter is null)
            Log.Warning($"StateAnimationController on '{GameObject.Name}': the machine has no float parameter '{config.logicParameter.propertyName}'.", this);
        return parameter;
    }

    private void RebuildSmoothedList()
    {
        _smoothedList.Clear();
        foreach (var pair in _smoothedFloats) _smoothedList.Add(pair);
    }

    private void HandleTransition(ITransition transition)
    {
        if (animator is null || !_transitionsByName.TryGetValue(transition.Name, out var config)) return;
        var set = config.trigger.propertyName;
        animator.SetTrigger(set);
        // Clears triggers that were set earlier and not yet consumed, so they cannot fire after
        // this one. With walk, sit and walk listed, a transition that sets walk resets only sit;
        // comparing names and not entries protects the second walk.
        foreach (var name in _triggerNames)
            if (!string.Equals(name, set, StringComparison.Ordinal)) animator.ResetTrigger(name);
    }

    private void ApplyFloat(IParameter<float> parameter)
    {
        if (animator is null || !_floatConfigsByParameter.TryGetValue(parameter.Name, out var config)) return;
        // Written at once: a value of 0.5 with a multiplier of 2 sets 1.
        animator.SetFloat(config.animationParameter.propertyName, parameter.Value * config.multiplier);
    }

    private void SmoothFloat(IParameter<float> parameter)
    {
        if (!_floatConfigsByParameter.TryGetValue(parameter.Name, out var config)) return;
        // Only moves the target; the animator is written in Update.
        if (_smoothedFloats.TryGetValue(config.animationParameter.propertyName, out var record))
            record.target = parameter.Value * config.multiplier;
    }

    protected override void Update()
    {
        if (animator is null) return;
        var step = Time.DeltaTime;
        for (var i = 0; i < _smoothedList.Count; i++)
        {
            var (name, record) = (_smoothedList[i].Key, _smoothedList[i].Value);
            // Starts from the animator's own value, so a write made elsewhere becomes the new
            // starting point. From 0 towards 1 at speed 2, a frame of 0.1 s gives 0.2.
            var current = animator.GetFloat(name);
            animator.SetFloat(name, Mathf.MoveTowards(current, record.target, record.speed * step));
        }
    }
}
