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
    // When the hold ends and when blending may start (scaled game time); NaN: no timer running. Plain due times,
    // not timer routines, so that every change of mode while the cat climbs and jumps costs no allocation.
    private float _holdEnds = float.NaN;
    private float _applyAt = float.NaN;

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
            _applyAt = Time.TimeSinceStart + preparingTime;
        }
        else
        {
            _applying = false;
            _applyAt = float.NaN;
            Hold(inertiaTime);
        }
    }

    private void Hold(float seconds)
    {
        foreach (var bone in boneInterpolators)
            if (bone.IsAlive()) bone.Capture();
        _holding = true;
        // Every change restarts the hold.
        _holdEnds = Time.TimeSinceStart + seconds;
    }

    // The due timers, checked before the frame's bones are touched (as a wait of that length would end).
    private void RunTimers()
    {
        var now = Time.TimeSinceStart;
        if (now >= _holdEnds)
        {
            _holding = false;
            _holdEnds = float.NaN;
        }
        if (now >= _applyAt)
        {
            if (_root.IsAlive() && _root!.MoveState == updatedState) _applying = true;
            _applyAt = float.NaN;
        }
    }

    protected override void LateUpdate()
    {
        RunTimers();
        if (_holding)
            foreach (var bone in boneInterpolators)
                if (bone.IsAlive()) bone.PrepareStep();
        if (_applying)
            foreach (var bone in boneInterpolators)
                if (bone.IsAlive()) bone.PostUpdateStep();
    }
}
