/*
 * Glides one animator float towards the value of the last configured transition. Transitions only
 * set the target; Update moves a value kept here and writes it to the animator, multiplied, until
 * the two meet. Listening runs from Awake to OnDestroy, so a transition performed while the
 * component is disabled still changes the target.
 */
using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Drives one animator float from the machine's transitions: each configured transition gives it a new
/// target, and the float glides there at <see cref="smoothingSpeed"/>; once there it is not written again.
/// </summary>
public sealed class TransitionAnimationParameterController : StateMachineViewController
{
    /// <summary>The target a transition gives the float.</summary>
    [Serializable]
    public sealed class TransitionConfig
    {
        public PopupProperty transition = new();
        public float parameterValue;

        public TransitionConfig()
        {
        }

        public TransitionConfig(string transitionName, float value)
        {
            transition = new PopupProperty(transitionName);
            parameterValue = value;
        }
    }

    public Animator? animator;
    public PopupProperty animationParameter = new();
    public float smoothingSpeed = 1f;
    public float parameterMultiplier = 1f;
    public TransitionConfig[] transitionConfigs = [];

    private readonly Dictionary<string, float> _valuesByTransition = new(StringComparer.Ordinal);
    private readonly Action<ITransition> _onTransitioned;
    /// <summary>
    /// Equal to the target at the start, so nothing is written to the animator until a transition
    /// brings a different value.
    /// </summary>
    private float _currentValue = 0.5f;
    private float _targetValue = 0.5f;

    public TransitionAnimationParameterController() => _onTransitioned = OnTransitioned;

    public float CurrentValue => _currentValue;
    public float TargetValue => _targetValue;

    protected override void Awake()
    {
        // FillMap works on entries, so a temporary map takes them and only the numbers are kept;
        // later edits to an entry have no effect.
        var byName = new Dictionary<string, TransitionConfig>(StringComparer.Ordinal);
        FillMap(byName, transitionConfigs, c => c.transition?.propertyName, "transition");
        foreach (var pair in byName) _valuesByTransition[pair.Key] = pair.Value.parameterValue;
        // Listens from creation to destruction, switched on or not.
        Listen();
    }

    protected override void OnDestroy()
    {
        StopListening();
        _valuesByTransition.Clear();
    }

    protected override void Subscribe(IStateMachine machine) => SubscribeLayers(machine, _onTransitioned);

    protected override void Unsubscribe(IStateMachine machine) => UnsubscribeLayers(machine, _onTransitioned);

    private void OnTransitioned(ITransition transition)
    {
        if (_valuesByTransition.TryGetValue(transition.Name, out var value)) _targetValue = value;
    }

    protected override void Update()
    {
        if (Approximately(_currentValue, _targetValue)) return;
        // Kept without the multiplier, which is applied only when writing. From 0.5 towards 1 at
        // speed 1, a frame of 0.1 s gives 0.6, and a multiplier of 2 writes 1.2.
        _currentValue = Mathf.MoveTowards(_currentValue, _targetValue, smoothingSpeed * Time.DeltaTime);
        animator?.SetFloat(animationParameter.propertyName, _currentValue * parameterMultiplier);
    }

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, about 5e-7 around 0.5. The tiny floor
    /// matters when both are 0: the relative part is then 0, and 0 &lt; 0 would fail and keep
    /// Update writing each frame.
    /// </summary>
    private static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
