/*
 * Turns a character's look-at on and off as the machine changes state. A transition looks up its
 * destination state in a map filled in Awake; a match starts a look, anything else starts a fade.
 * The weights move only inside the animator's IK pass, so the handler stays attached through the
 * fade, and a coroutine removes it once the look weight reaches zero. Disabling skips the fade and
 * detaches at once.
 */
using System.Collections;
using GameLogic.Animation;
using GameLogic.Character;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// While the machine is in a configured state, the character's head (and body) look at the transform a
/// parameter holds; the look fades in and out at <see cref="lookSpeed"/>, inside the animator's IK pass.
/// </summary>
public sealed class AnimationLookController : StateMachineViewController
{
    /// <summary>A state in which the character looks, at what, and how strongly.</summary>
    [Serializable]
    public sealed class LookConfig
    {
        public PopupProperty State = new();
        public PopupProperty TargetParameter = new();
        public float LookWeight = 1f;
        public float BodyWeight;
        public float HeadWeight = 1f;
        public float ClampWeight = 0.5f;

        public LookConfig()
        {
        }

        public LookConfig(string state, string targetParameter)
        {
            State = new PopupProperty(state);
            TargetParameter = new PopupProperty(targetParameter);
        }
    }

    public Animator? animator;
    public AnimatorEventReceiver? animatorEventReceiver;
    public float lookSpeed = 1f;
    public LookConfig[] lookConfigs = [];

    private readonly Dictionary<string, LookConfig> _configsByState = new(StringComparer.Ordinal);
    private readonly Action<ITransition> _onTransitioned;
    private readonly Action<int> _onIkPass;
    /// <summary>
    /// Usable before Awake, which replaces it with one built from lookSpeed; a later change of
    /// lookSpeed does not reach it.
    /// </summary>
    private LookWeightSmoother _smoother = new(1f);
    private Transform? _lookTarget;
    private bool _ikAttached;

    public AnimationLookController()
    {
        _onTransitioned = OnTransitioned;
        _onIkPass = OnIkPass;
    }

    public LookWeightSmoother Smoother => _smoother;
    public bool IsIkAttached => _ikAttached;
    public Transform? LookTarget => _lookTarget;

    protected override void Awake()
    {
        FillMap(_configsByState, lookConfigs, c => c.State?.propertyName, "look state");
        _smoother = new LookWeightSmoother(lookSpeed);
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        StopListening();
        DetachIk();
    }

    protected override void OnDestroy() => _configsByState.Clear();

    protected override void Subscribe(IStateMachine machine) => SubscribeLayers(machine, _onTransitioned);

    protected override void Unsubscribe(IStateMachine machine) => UnsubscribeLayers(machine, _onTransitioned);

    /// <summary>
    /// Hears every non-null layer, so a move to an unconfigured state on one layer also ends a look
    /// that another layer began.
    /// </summary>
    private void OnTransitioned(ITransition transition)
    {
        if (transition.To is { } to && _configsByState.TryGetValue(to.Name, out var config)) StartLook(config);
        else StopLook();
    }

    private void StartLook(LookConfig config)
    {
        // Read once per transition: a new value in the parameter is picked up only at the next
        // configured transition. With no machine the target is null and only the weights are
        // applied.
        _lookTarget = StateMachine?.Parameters?.Get<TransformDynamicParameterMono>(config.TargetParameter.propertyName)?.Value;
        // Stops a fade still running from the previous look; left alive, it could remove the
        // handler attached below.
        DetachIk();
        _smoother.SetTargets(config.LookWeight, config.BodyWeight, config.ClampWeight, config.HeadWeight);
        AttachIk();
    }

    private void StopLook()
    {
        // The target is kept, so the head still aims at it while the weight falls.
        _smoother.ClearTargets();
        if (!_ikAttached) return;
        StopAllCoroutines();
        StartCoroutine(FadeOut());
    }

    /// <summary>
    /// Relies on OnIkPass to lower the weight through Tick; if the handler were removed first, the
    /// loop would not end.
    /// </summary>
    private IEnumerator FadeOut()
    {
        while (_smoother.lookWeight > 0f) yield return null;
        DetachIkHandler();
    }

    private void AttachIk()
    {
        // The flag keeps a second call from subscribing the handler twice.
        if (_ikAttached || animatorEventReceiver is null) return;
        animatorEventReceiver.AnimatorIK += _onIkPass;
        _ikAttached = true;
    }

    private void DetachIk()
    {
        StopAllCoroutines();
        DetachIkHandler();
    }

    private void DetachIkHandler()
    {
        if (!_ikAttached) return;
        if (animatorEventReceiver is not null) animatorEventReceiver.AnimatorIK -= _onIkPass;
        _ikAttached = false;
    }

    private void OnIkPass(int layerIndex)
    {
        // Ticks before the animator check, so a fade can finish even without an animator.
        _smoother.Tick(Time.DeltaTime);
        if (animator is null) return;
        animator.SetLookAtWeight(_smoother.lookWeight, _smoother.bodyWeight, _smoother.headWeight, 0f, _smoother.clampWeight);
        if (_lookTarget.IsAlive()) animator.SetLookAtPosition(_lookTarget!.Position);
    }
}
