/*
 * Gives the character's colliders the shape of its current pose. A performed transition is looked
 * up by name; an entry marked as a pose adds its extra capsules and reshapes the main one, while
 * any other entry removes the extras and restores the standing shape. Transitions without an entry
 * leave the shape alone. Disabling the controller also returns to the standing shape.
 */
using GameData;
using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Reshapes the character's capsule for a pose (crouching, reaching) and adds the pose's extra capsules, or restores the standing shape.</summary>
public sealed class PoseColliderController : StateMachineViewController
{
    [Serializable]
    public sealed class PoseConfig
    {
        public PopupProperty Transition = new();
        public bool isInPose;
        public PoseColliderConfig? MainConfig;
        public PoseColliderConfig[] AdditionalConfigs = [];
    }

    public CapsuleCollider? mainCollider;
    public PoseColliderConfig? stayingMainConfig;
    public PoseConfig[] poseConfigs = [];

    private readonly Dictionary<string, PoseConfig> _configsByTransition = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only capsules that ApplyPose created, so ClearPose can destroy all of them without
    /// touching the main collider.
    /// </summary>
    private readonly List<CapsuleCollider> _addedColliders = new();
    private readonly Action<ITransition> _onTransitioned;

    public PoseColliderController() => _onTransitioned = OnTransitioned;

    public IReadOnlyList<CapsuleCollider> AddedColliders => _addedColliders;

    protected override void Awake() => FillMap(_configsByTransition, poseConfigs, c => c.Transition?.propertyName, "transition");

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        // Stops listening before clearing, so no transition can add capsules after the cleanup.
        StopListening();
        ClearPose();
    }

    protected override void OnDestroy() => _configsByTransition.Clear();

    protected override void Subscribe(IStateMachine machine) => SubscribeLayers(machine, _onTransitioned);

    protected override void Unsubscribe(IStateMachine machine) => UnsubscribeLayers(machine, _onTransitioned);

    private void OnTransitioned(ITransition transition)
    {
        if (!_configsByTransition.TryGetValue(transition.Name, out var config)) return;
        if (config.isInPose) ApplyPose(config);
        else ClearPose();
    }

    private void ApplyPose(PoseConfig config)
    {
        foreach (var extra in config.AdditionalConfigs)
        {
            // Checked before AddComponent, so an empty slot leaves no unshaped capsule on the
            // object.
            if (extra is null) continue;
            var capsule = GameObject.AddComponent<CapsuleCollider>();
            _addedColliders.Add(capsule);
            ApplyColliderConfig(capsule, extra);
        }
        ApplyColliderConfig(mainCollider, config.MainConfig);
    }

    private void ClearPose()
    {
        // A capsule may already have been destroyed elsewhere; the list is emptied afterwards
        // either way, so no capsule is handled twice.
        foreach (var capsule in _addedColliders)
            if (capsule.IsAlive()) Destroy(capsule);
        _addedColliders.Clear();
        ApplyColliderConfig(mainCollider, stayingMainConfig);
    }

    private static void ApplyColliderConfig(CapsuleCollider? capsule, PoseColliderConfig? config)
    {
        // A missing config leaves the capsule as it is: a pose without a MainConfig only adds its
        // extras.
        if (capsule is null || config is null) return;
        capsule.Center = config.Offset;
        // Size packs two measures: X is the radius and Y the height, so (0.3, 1.2) gives radius
        // 0.3 and height 1.2.
        capsule.Radius = config.Size.X;
        capsule.Height = config.Size.Y;
        capsule.Direction = config.Direction;
    }
}
