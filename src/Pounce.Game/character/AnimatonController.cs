using CommonUtils;
using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>Which paw an attack swipes with; written to "AttackType".</summary>
public enum AttackSide
{
    Left = 0,
    Right = 1,
    Both = 2,
}

/// <summary>
/// The only writer of the cat animator's parameters: one operation per parameter, smoothing of the two
/// locomotion values, and the attack and end-of-jump clip events turned into callbacks.
/// </summary>
public sealed class AnimatonController : Behaviour, IRestoreLevelHandler
{
    public static readonly int IntroHash = Animator.StringToHash("Intro");
    public static readonly int IdleHash = Animator.StringToHash("Idle");
    public static readonly int MoveXHash = Animator.StringToHash("MoveX");
    public static readonly int MoveYHash = Animator.StringToHash("MoveY");
    public static readonly int JumpHash = Animator.StringToHash("Jump");
    public static readonly int ClimbHash = Animator.StringToHash("Climb");
    public static readonly int SwimHash = Animator.StringToHash("Swim");
    public static readonly int EatHash = Animator.StringToHash("Eat");
    public static readonly int SleepHash = Animator.StringToHash("Sleep");
    public static readonly int AttackTypeHash = Animator.StringToHash("AttackType");
    public static readonly int IsAttackHash = Animator.StringToHash("IsAttack");
    public static readonly int BlowUpBaloonsHash = Animator.StringToHash("BlowUpBaloons");
    public static readonly int ScrachHash = Animator.StringToHash("Scrach");
    public static readonly int VacuumOnHash = Animator.StringToHash("VacuumOn");
    public static readonly int PrepareClimbHash = Animator.StringToHash("PrepareClimb");
    public static readonly int ClimbSpeedHash = Animator.StringToHash("ClimbSpeed");
    public static readonly int WashingMachineHash = Animator.StringToHash("WashingMachine");
    public static readonly int SwingHash = Animator.StringToHash("Swing");
    public static readonly int SurfaceJumpHash = Animator.StringToHash("SurfaceJump");
    public static readonly int GroundHitHash = Animator.StringToHash("GroundHit");
    public static readonly int GroundInsertHash = Animator.StringToHash("GroundInsert");
    public static readonly int SlideHash = Animator.StringToHash("Slide");
    public static readonly int SurfaceInsertHash = Animator.StringToHash("SurfaceInsert");
    public static readonly int SprayInteractHash = Animator.StringToHash("SprayInteract");

    // Two poses the cat's controller shows for modes that have no parameter of their own.
    public static readonly int PunchedHash = Animator.StringToHash("Punched");
    public static readonly int FallingHash = Animator.StringToHash("Falling");

    // Each side equally likely; the values are read once so an attack allocates nothing.
    private static readonly AttackSide[] s_sides = Enum.GetValues<AttackSide>();

    public Animator? animator;
    public bool useMovementSmoothing = true;

    /// <summary>Lerp rate per second of the forward value while its magnitude grows.</summary>
    public float accelerationMoveSpeed;

    public float decelerationMoveSpeedMultiplier = 1f;

    /// <summary>Lerp rate per second of the turn value.</summary>
    public float rotateAcceleration;

    private float _turnValue;
    private float _forwardValue;
    private float _decelerationRate;
    private bool _hasEndJumpEvent;
    private bool _hasAttackEvent;
    private Action? _pendingAttack;
    private Action? _pendingEndJump;

    public float TurnValue => _turnValue;
    public float ForwardValue => _forwardValue;

    protected override void Awake()
    {
        _decelerationRate = accelerationMoveSpeed * decelerationMoveSpeedMultiplier;
        _hasEndJumpEvent = HasClipEvent("OnEndJump");
        _hasAttackEvent = HasClipEvent("OnAttack");
    }

    private bool HasClipEvent(string functionName)
    {
        if (!animator.IsAlive() || animator!.RuntimeAnimatorController is not { } controller) return false;
        foreach (var clip in controller.AnimationClips)
            foreach (var e in clip.Events)
                if (e.FunctionName == functionName) return true;
        return false;
    }

    private Animator? Live => animator.IsAlive() ? animator : null;

    private void SetBool(int id, bool value) => Live?.SetBool(id, value);

    private void SetTrigger(int id) => Live?.SetTrigger(id);

    public void SetIdle(bool value) => SetBool(IdleHash, value);
    public void SetSwim(bool value) => SetBool(SwimHash, value);
    public void SetJump(bool value) => SetBool(JumpHash, value);
    public void SetClimb(bool value) => SetBool(ClimbHash, value);
    public void SetPrepareClimb(bool value) => SetBool(PrepareClimbHash, value);
    public void SetEat(bool value) => SetBool(EatHash, value);
    public void SetSleep(bool value) => SetBool(SleepHash, value);
    public void SetScratch(bool value) => SetBool(ScrachHash, value);
    public void SetWashingMachine(bool value) => SetBool(WashingMachineHash, value);

    /// <summary>"Punched": the knocked-back pose; only written when the controller has the parameter.</summary>
    public void SetPunched(bool value)
    {
        if (Live is { } a && a.HasParameter(PunchedHash)) a.SetBool(PunchedHash, value);
    }

    /// <summary>"Falling": airborne without a jump; only written when the controller has the parameter.</summary>
    public void SetFalling(bool value)
    {
        if (Live is { } a && a.HasParameter(FallingHash)) a.SetBool(FallingHash, value);
    }

    public void StartJump() => SetBool(JumpHash, true);

    public void TriggerIntro() => SetTrigger(IntroHash);
    public void TriggerSlide() => SetTrigger(SlideHash);
    public void TriggerSurfaceJump() => SetTrigger(SurfaceJumpHash);
    public void TriggerSprayInteract() => SetTrigger(SprayInteractHash);
    public void TriggerVacuumOn() => SetTrigger(VacuumOnHash);
    public void TriggerGroundInsert() => SetTrigger(GroundInsertHash);
    public void TriggerGroundHit() => SetTrigger(GroundHitHash);
    public void TriggerBlowUpBalloons() => SetTrigger(BlowUpBaloonsHash);
    public void TriggerSwing() => SetTrigger(SwingHash);
    public void TriggerSurfaceInsert() => SetTrigger(SurfaceInsertHash);

    public void SetClimbSpeed(float value) => Live?.SetFloat(ClimbSpeedHash, value);

    public void SetTurn(float value, bool immediate)
    {
        if (!immediate && useMovementSmoothing)
            value = Mathf.Lerp(_turnValue, value, rotateAcceleration * Time.FixedDeltaTime);
        _turnValue = value;
        Live?.SetFloat(MoveXHash, value);
    }

    public void SetForward(float value, bool immediate)
    {
        if (!immediate && useMovementSmoothing)
        {
            var rate = MathF.Abs(value) > MathF.Abs(_forwardValue) ? accelerationMoveSpeed : _decelerationRate;
            value = Mathf.Lerp(_forwardValue, value, rate * Time.FixedDeltaTime);
        }
        _forwardValue = value;
        Live?.SetFloat(MoveYHash, value);
    }

    public void SetMove(float turn, float forward, bool immediate)
    {
        SetTurn(turn, immediate);
        SetForward(forward, immediate);
    }

    /// <summary>Starts an attack on a random side; the callback runs at the clip's "OnAttack", or at once when no clip has one.</summary>
    public void Attack(Action? callback)
    {
        if (_hasAttackEvent) _pendingAttack = callback;
        else callback?.Invoke();
        AttackWithSide(s_sides.GetRandomItem());
    }

    public void AttackWithSide(AttackSide side)
    {
        Live?.SetInteger(AttackTypeHash, (int)side);
        SetBool(IsAttackHash, true);
    }

    public bool IsAttacking => Live is { } a && a.GetBool(IsAttackHash);

    /// <summary>Lowers "Jump"; the callback runs at the clip's "OnEndJump", or at once when no clip has one.</summary>
    public void EndJump(Action? callback)
    {
        if (_hasEndJumpEvent) _pendingEndJump = callback;
        else callback?.Invoke();
        SetBool(JumpHash, false);
    }

    /// <summary>Clip event at the attack moment.</summary>
    public void OnAttack()
    {
        var pending = _pendingAttack;
        _pendingAttack = null;
        pending?.Invoke();
    }

    /// <summary>Clip event at the end of a jump.</summary>
    public void OnEndJump()
    {
        var pending = _pendingEndJump;
        _pendingEndJump = null;
        pending?.Invoke();
    }

    public void OnRestoreLevel()
    {
        _turnValue = 0f;
        _forwardValue = 0f;
    }
}
