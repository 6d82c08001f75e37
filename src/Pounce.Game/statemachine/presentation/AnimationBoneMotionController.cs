using GameData;
using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic;

/// <summary>While the machine is in a configured state, one bone of the rig wanders within the config's limits.</summary>
public sealed class AnimationBoneMotionController : StateMachineViewController
{
    /// <summary>A state in which a bone moves, which bone, and how.</summary>
    [Serializable]
    public sealed class BoneConfig
    {
        public PopupProperty State = new();
        public HumanBone Bone = HumanBone.Head;
        public BoneMotionConfig? MotionConfig;
    }

    public Animator? animator;
    public AnimatorEventReceiver? animatorEventReceiver;
    public BoneConfig[] boneConfigs = [];

    private readonly Dictionary<string, BoneConfig> _configsByState = new(StringComparer.Ordinal);
    private readonly Action<ITransition> _onTransitioned;
    private readonly Action<int> _onIkPass;
    private BoneMotion? _motion;
    private BoneConfig? _activeConfig;
    private bool _ikAttached;
    // The IK pass is heard from enable to disable and the motion switched in and out by a flag: adding and
    // removing a handler on every change of state would build a new handler list each time.
    private AnimatorEventReceiver? _ikReceiver;

    public AnimationBoneMotionController()
    {
        _onTransitioned = OnTransitioned;
        _onIkPass = OnIkPass;
    }

    public BoneConfig? ActiveConfig => _activeConfig;
    public BoneMotion? Motion => _motion;
    public bool IsIkAttached => _ikAttached;

    protected override void Awake()
    {
        FillMap(_configsByState, boneConfigs, c => c.State?.propertyName, "bone state");
        _motion = new BoneMotion(this);
    }

    // Subscribes on every enable and, on disable, lets go of the machine and the IK pass but keeps its
    // map, so a controller switched off and on again still follows the machine.
    protected override void OnEnable()
    {
        Listen();
        _ikReceiver = animatorEventReceiver;
        if (_ikReceiver is not null) _ikReceiver.AnimatorIK += _onIkPass;
    }

    protected override void OnDisable()
    {
        StopListening();
        StopMotion();
        if (_ikReceiver is not null) _ikReceiver.AnimatorIK -= _onIkPass;
        _ikReceiver = null;
    }

    protected override void OnDestroy() => _configsByState.Clear();

    protected override void Subscribe(IStateMachine machine) => SubscribeLayers(machine, _onTransitioned);

    protected override void Unsubscribe(IStateMachine machine) => UnsubscribeLayers(machine, _onTransitioned);

    private void OnTransitioned(ITransition transition)
    {
        BoneConfig? config = null;
        var found = transition.To is { } to && _configsByState.TryGetValue(to.Name, out config);
        StopMotion();
        if (found) StartMotion(config!);
    }

    private void StopMotion()
    {
        _activeConfig = null;
        _motion?.Stop();
        _ikAttached = false;
    }

    private void StartMotion(BoneConfig config)
    {
        var bone = animator?.GetBoneTransform(config.Bone);
        if (bone is null || _motion is null || config.MotionConfig is null) return;
        if (BoneMotion.Validate(config.MotionConfig) is { } problem)
        {
            Log.Error($"AnimationBoneMotionController on '{GameObject.Name}': the motion of '{config.State.propertyName}' cannot run ({problem}).", this);
            return;
        }
        _activeConfig = config;
        _motion.Start(config.MotionConfig, bone);
        _ikAttached = _ikReceiver is not null;
    }

    private void OnIkPass(int layerIndex)
    {
        if (!_ikAttached || _activeConfig is null || _motion is null || animator is null) return;
        animator.SetBoneLocalRotation(_activeConfig.Bone, _motion.CurrentRotation);
    }
}
