/*
 * Sets the animator's root motion flag when a listed transition is performed, and puts this object
 * back at its parent's origin. The entries are mapped by transition name in Awake and the
 * controller listens while enabled. Disabling it leaves the last flag in force.
 */
using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Switches the animator's root motion on or off on configured transitions and recentres the view.</summary>
public sealed class RootMotionSwitchController : StateMachineViewController
{
    [Serializable]
    public sealed class SwitchConfig
    {
        public PopupProperty Transition = new();
        public bool isEnabled;

        public SwitchConfig()
        {
        }

        public SwitchConfig(string transition, bool enabled)
        {
            Transition = new PopupProperty(transition);
            isEnabled = enabled;
        }
    }

    public Animator? animator;
    public SwitchConfig[] switchConfigs = [];

    private readonly Dictionary<string, SwitchConfig> _configsByTransition = new(StringComparer.Ordinal);
    private readonly Action<ITransition> _onTransitioned;

    public RootMotionSwitchController() => _onTransitioned = OnTransitioned;

    protected override void Awake() => FillMap(_configsByTransition, switchConfigs, c => c.Transition?.propertyName, "transition");

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => _configsByTransition.Clear();

    protected override void Subscribe(IStateMachine machine) => SubscribeLayers(machine, _onTransitioned);

    protected override void Unsubscribe(IStateMachine machine) => UnsubscribeLayers(machine, _onTransitioned);

    private void OnTransitioned(ITransition transition)
    {
        // Unlisted transitions return here, so they neither change the flag nor move the view.
        if (!_configsByTransition.TryGetValue(transition.Name, out var config)) return;
        if (animator is not null) animator.ApplyRootMotion = config.isEnabled;
        // Runs whether the entry turns root motion on or off, and even without an animator. It
        // clears the local offset and turn the view has gathered; the scale is untouched.
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }
}
