using CommonUtils;
using GameLogic.Animation;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// Adjusts chosen bones of a skin after the animator has posed them while the cat is in one movement
/// mode (the spine kept against the wall while climbing): on entering the mode the bones are held
/// briefly, then every frame's animated rotation is blended per axis; on leaving they ease out.
/// </summary>
public sealed class CharacterSkeletonPostUpdater : Behaviour
{
    public CharacterMoveState updatedState = CharacterMoveState.Climb;

    /// <summary>Hold after entering the mode before blending starts, in seconds.</summary>
    public float preparingTime = 0.2f;

    /// <summary>Ease-out after leaving the mode, in seconds.</summary>
    public float inertiaTime = 0.3f;

    public TransformRotationInterpolator[] boneInterpolators = [];

    private CharacterRootController? _root;
    private bool _holding;
    private bool _applying;
    private int _holdGeneration;

    public bool IsHolding => _holding;
    public bool IsApplying => _applying;

    protected override void OnEnable()
    {
        _root = GetComponentInParent<CharacterRootController>();
        if (_root is not null) _root.MoveStateChanged += OnMoveStateChanged;
    }

    protected override void OnDisable()
    {
        if (_root is not null) _root.MoveStateChanged -= OnMoveStateChanged;
    }

    protected override void Start()
    {
        if (_root is not null) OnMoveStateChanged(_root.MoveState);
    }

    private void OnMoveStateChanged(CharacterMoveState state)
    {
        if (state == updatedState)
        {
            Hold(preparingTime);
            // Blending starts only if the cat is still in the mode when the hold ends.
            this.WaitSecondsAction(preparingTime, () =>
            {
                if (_root.IsAlive() && _root!.MoveState == updatedState) _applying = true;
            });
        }
        else
        {
            _applying = false;
            Hold(inertiaTime);
        }
    }

    private void Hold(float seconds)
    {
        foreach (var bone in boneInterpolators)
            if (bone.IsAlive()) bone.Capture();
        _holding = true;
        var generation = ++_holdGeneration;
        // Every change restarts the hold; only the newest timer ends it.
        this.WaitSecondsAction(seconds, () =>
        {
            if (generation == _holdGeneration) _holding = false;
        });
    }

    protected override void LateUpdate()
    {
        if (_holding)
            foreach (var bone in boneInterpolators)
                if (bone.IsAlive()) bone.PrepareStep();
        if (_applying)
            foreach (var bone in boneInterpolators)
                if (bone.IsAlive()) bone.PostUpdateStep();
    }
}
