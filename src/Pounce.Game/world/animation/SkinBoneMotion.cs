using GameData;
using Pounce.Engine;

namespace GameLogic.Animation;

/// <summary>
/// Lets one bone of a skin wander (a tail's sway, an ear's flick) while it is enabled: runs a
/// <see cref="BoneMotion"/> and writes its rotation into the bone in the animator's IK pass. A config
/// that cannot run is refused when the skin loads, and the bone then stays as the animation has it.
/// </summary>
public sealed class SkinBoneMotion : Behaviour
{
    public BoneMotionConfig? config;
    public AnimatorEventReceiver? receiver;

    /// <summary>The skin this bone belongs to, named in messages about its config.</summary>
    public string skinName = string.Empty;

    private BoneMotion? _motion;
    private bool _refused;
    private bool _running;

    public BoneMotion? Motion => _motion;
    public bool IsRefused => _refused;

    protected override void Awake()
    {
        var problem = BoneMotion.Validate(config);
        if (problem is not null)
        {
            _refused = true;
            Log.Error("Skin '" + skinName + "': bone motion of '" + GameObject.Name + "' refused: " + problem + ".", this);
            return;
        }
        _motion = new BoneMotion(this);
    }

    protected override void OnEnable()
    {
        if (_motion is null || _running) return;
        _motion.Start(config!, Transform);
        _running = true;
        if (receiver.IsAlive()) receiver!.AnimatorIK += OnAnimatorIK;
    }

    protected override void OnDisable()
    {
        if (!_running) return;
        _running = false;
        _motion!.Stop();
        if (receiver.IsAlive()) receiver!.AnimatorIK -= OnAnimatorIK;
    }

    private void OnAnimatorIK(int layerIndex)
    {
        if (layerIndex != 0 || _motion is null) return;
        Transform.LocalRotation = _motion.CurrentRotation;
    }
}
