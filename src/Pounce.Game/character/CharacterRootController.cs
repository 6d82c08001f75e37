/*
 * Turns the contact reports collected since the last physics step, together with the current
 * input, into one movement mode and one body velocity. ReportCollision raises contact flags;
 * PhysicsStep adds water and wall contact, lets UpdateMoveState read them all, feeds the animator
 * and then clears them, so a flag lives for one step at most. Climbing is shared with the climb
 * controller, which reads and writes the same flags, mode and body through this object. Once per
 * frame LateUpdate poses the camera and settles whether the skin is hidden. Copies of other
 * players' cats skip the mode machine and the camera and run RemoteCopyStep instead.
 */
using System.Collections;
using DependencyInjection;
using GameLogic.Audio;
using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// The root of every cat: runs the movement mode machine in each physics step for the cat this client
/// owns, moves and turns the body from <see cref="InputQuery"/>, starts jumps, attacks and climbing,
/// and feeds the game camera after animation.
/// </summary>
public sealed class CharacterRootController : NetworkCharacterRootView, IRestoreLevelHandler, ICollisionStayHandler
{
    /// <summary>A contact whose normal is within this many degrees of world up counts as ground.</summary>
    public float touchdownDegreeRange = 10f;

    /// <summary>Seconds without input in <see cref="CharacterMoveState.Grounded"/> before the idle flag rises.</summary>
    public float idleTime = 5f;

    public WaterBuoyancy? waterBuoyancy;
    public CharacterAttackController? attackController;
    public CharacterClimbController? climbController;

    /// <summary>Maps the signed forward speed ratio to the animator's forward value.</summary>
    public AnimationCurve? yMoveCurve;

    public float backwardMoveSpeedMultiplier = 0.5f;

    // The run's local cat and what other subsystems plug in for the run.
    private sealed class RunState
    {
        public CharacterRootController? Local;
        public Func<CharacterRootController, IEnumerator>? RemoteSkinSetup;
        public Func<string?>? LastWinnerNickname;
    }

    /// <summary>Runs the skin set-up for another player's copy when it starts (the player factory provides it for the run).</summary>
    public static Func<CharacterRootController, IEnumerator>? RemoteSkinSetup
    {
        get => EngineRuntime.CurrentState<RunState>()?.RemoteSkinSetup;
        set => EngineRuntime.SetRunValue<RunState>(s => s.RemoteSkinSetup = value, value is null);
    }

    /// <summary>
    /// Set by a jump and cleared by the first step that sees the button up, so holding the button
    /// through a landing does not jump again.
    /// </summary>
    private bool _jumpLatched;
    /// <summary>
    /// While set, ReportCollision ignores contacts. The ground just left may still be reported
    /// after the jump, and would otherwise put the cat straight back into Grounded. The next
    /// PhysicsStep clears it.
    /// </summary>
    private bool _jumpedThisStep;
    private float _punchedElapsed;
    private float _punchedDuration;
    private float _lastActiveTime;
    /// <summary>
    /// Signed and kept between steps, because MoveForward ramps from the previous value; backward
    /// is negative.
    /// </summary>
    private float _currentForwardSpeed;
    private CameraController? _camera;
    private CameraController? _subscribedCamera;
    /// <summary>
    /// Limits a scene without a camera entry to one load attempt; AttachCamera resets it to allow
    /// another.
    /// </summary>
    private bool _cameraLoadTried;
    /// <summary>
    /// The controller _performAttack was built for. The pair lets TryAttack reuse one delegate and
    /// rebuild it when attackController is swapped.
    /// </summary>
    private CharacterAttackController? _attackTarget;
    private Action? _performAttack;

    /// <summary>The cat this client owns; absent once that cat is destroyed.</summary>
    public static CharacterRootController? Local => EngineRuntime.CurrentState<RunState>()?.Local is { } local && local.IsAlive() ? local : null;

    /// <summary>Raised by every <see cref="SetMoveState"/>, also when the mode stays the same.</summary>
    public event Action<CharacterMoveState>? MoveStateChanged;

    public CharacterMoveState MoveState { get; private set; }
    public AnimatonController? Animation { get; set; }
    public CharacterSoundController? Sounds { get; set; }
    /// <summary>The label over another player's cat; absent on the own cat.</summary>
    public INicknameLabel? Nickname { get; set; }

    /// <summary>The owning player's nickname (from the networked view); empty offline.</summary>
    public string OwnerNickname { get; set; } = string.Empty;
    public SkinController? Skin { get; private set; }
    public Transform? SpawnPoint { get; set; }
    public float MoveSpeed { get; set; } = 4f;
    public float JumpSpeed { get; set; } = 5f;
    public float Power { get; set; } = 2f;
    public float PointsMultiplier { get; set; } = 1f;
    public float SwimSpeed { get; set; } = 2f;
    public float Acceleration { get; set; } = 12f;
    public float TurnSpeed { get; set; } = 400f;

    /// <summary>
    /// Reads 0 without a live body, and a write is then dropped, so a mass set before the body
    /// exists is not remembered.
    /// </summary>
    public float Mass
    {
        get => rigidBody.IsAlive() ? rigidBody!.Mass : 0f;
        set
        {
            if (rigidBody.IsAlive()) rigidBody!.Mass = value;
        }
    }

    /// <summary>
    /// This flag and the contact flags below are cleared at the end of PhysicsStep. Code running
    /// between steps sees just what collisions have reported since then, so false can also mean
    /// that no report has come in yet.
    /// </summary>
    public bool IsGrounded { get; set; }
    public bool HasClimbContact { get; set; }
    public bool IsInWater { get; set; }
    public bool HasContact { get; set; }
    public bool IsResting { get; set; }

    /// <summary>Signed forward speed of the last physics step, units per second.</summary>
    public float CurrentForwardSpeed => _currentForwardSpeed;

    /// <summary>The local player's cat, and every cat while the multiplayer client is offline.</summary>
    public bool IsOwner => !NetworkSession.IsConnectedAndReady || IsMine;

    protected override void Awake()
    {
        SetMoveState(CharacterMoveState.Grounded);
        _lastActiveTime = Time.TimeSinceStart;
    }

    protected override IEnumerator? StartRoutine()
    {
        // Ownership is tested once, here. Another player's copy waits for its skin set-up and
        // ends, without becoming Local or touching the camera.
        if (!IsOwner)
        {
            if (RemoteSkinSetup is { } setup) yield return setup(this);
            yield break;
        }
        EngineRuntime.RunState<RunState>().Local = this;
        AttachCamera();
    }

    protected override void OnDestroy()
    {
        // The camera can outlive the cat, and a handler left on its event would keep calling into
        // the destroyed object.
        if (_subscribedCamera.IsAlive()) _subscribedCamera!.IntersectionChanged -= SetSkinHidden;
        _subscribedCamera = null;
    }

    public void SetMoveState(CharacterMoveState state)
    {
        // The mode is stored before the event is raised, so a handler that reads MoveState already
        // sees the new value.
        MoveState = state;
        MoveStateChanged?.Invoke(state);
    }

    public void SetSkin(SkinController? skin)
    {
        Skin = skin;
        // A null skin clears Skin alone; Animation, Sounds and the water pivot keep what the
        // previous skin gave them.
        if (skin is null) return;
        Animation = skin.GetComponent<AnimatonController>();
        Sounds = skin.GetComponent<CharacterSoundController>();
        if (waterBuoyancy.IsAlive())
        {
            waterBuoyancy!.UpdateBoundData();
            waterBuoyancy.OverrideCenter = skin.waterLinePivot;
        }
    }

    // --- physics step ----------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (IsOwner) PhysicsStep();
        else RemoteCopyStep(Time.FixedDeltaTime);
    }

    /// <summary>One owned physics step: input latches, idle, the mode machine and the animator flags.</summary>
    public void PhysicsStep()
    {
        // The owned cat is driven every step; a sleeping body would stop reporting its contacts.
        if (rigidBody.IsAlive() && !rigidBody!.IsKinematic) rigidBody.WakeUp();
        // Must run before UpdateMoveState, so that a press following a release counts as new. It
        // runs in every mode, so letting go in mid-air also re-arms the jump.
        if (!InputQuery.Jump) _jumpLatched = false;
        IsInWater = waterBuoyancy.IsAlive() && waterBuoyancy!.IsInWater;
        _jumpedThisStep = false;
        // Must come before UpdateMoveState: a cat held against a wall may get no collision report,
        // and the Climb case would then end the climb for lack of HasClimbContact.
        if (climbController.IsAlive()) climbController!.ProbeWall();
        UpdateIdle();
        UpdateMoveState();
        if (Animation.IsAlive())
        {
            Animation!.SetSwim(IsInWater);
            // Reads HasClimbContact and IsGrounded, so it has to stay above the clearing of the
            // flags below.
            if (climbController.IsAlive()) climbController!.UpdateAnimator();
            // During a scripted animation the jump flag is left as it is, while the punched and
            // falling flags are still written.
            if (MoveState != CharacterMoveState.InAnimation) Animation.SetJump(MoveState == CharacterMoveState.Jump);
            Animation.SetPunched(MoveState == CharacterMoveState.Punched);
            Animation.SetFalling(MoveState == CharacterMoveState.Flying);
        }
        // Clearing comes last, after the mode machine and the animator have read the flags.
        // Contacts reported from here on belong to the next step; clearing at the start of a step
        // would throw them away.
        IsResting = false;
        IsGrounded = false;
        HasClimbContact = false;
        IsInWater = false;
        HasContact = false;
    }

    private void UpdateIdle()
    {
        if (!Animation.IsAlive()) return;
        bool idle;
        var now = Time.TimeSinceStart;
        // Input or any mode other than Grounded restarts the idle clock. With idleTime 5, a cat
        // last active at second 12 turns idle once the time passes 17.
        if (InputQuery.AnyInput || MoveState != CharacterMoveState.Grounded)
        {
            _lastActiveTime = now;
            idle = false;
        }
        else idle = now - _lastActiveTime > idleTime;
        Animation!.SetIdle(idle);
    }

    private void UpdateMoveState()
    {
        // InAnimation and PrepareClimb have no case, so the step leaves them alone. PrepareClimb
        // ends through the climb controller's delayed start, or when other code sets a mode.
        switch (MoveState)
        {
            case CharacterMoveState.Grounded:
                MoveForward(MoveSpeed);
                Turn();
                // A jump is tried first and ends the step, so pressing jump and attack together
                // jumps without attacking.
                if (TryJump())
                {
                    SetMoveState(CharacterMoveState.Jump);
                    return;
                }
                TryAttack();
                if (HasClimbContact && InputQuery.Move.Y > 0f && climbController.IsAlive())
                {
                    // Enters PrepareClimb and schedules the hop and the climb start; climbing does
                    // not begin in this step.
                    climbController!.BeginClimb(true);
                    return;
                }
                // Water wins over ground. IsResting keeps a slow cat on a steeper slope in
                // Grounded, where IsGrounded alone would drop it into Flying.
                if (IsInWater)
                {
                    PlaySplash();
                    SetMoveState(CharacterMoveState.Swim);
                }
                else if (IsGrounded || IsResting) { }
                else SetMoveState(CharacterMoveState.Flying);
                break;

            case CharacterMoveState.Climb:
                if (!climbController.IsAlive())
                {
                    SetGroundedOrFlying();
                    return;
                }
                climbController!.ClimbStep();
                // Checked after ClimbStep, so the velocity it set, including a jump off the wall,
                // survives the end of the climb. At the foot of the wall the climb goes on while
                // the input points up and ends otherwise.
                if (!HasClimbContact || (IsGrounded && InputQuery.Move.Y <= 0.001f)) climbController.StopClimbing();
                break;

            case CharacterMoveState.Swim:
                MoveForward(SwimSpeed);
                Turn();
                if (TryJump()) SetMoveState(CharacterMoveState.Jump);
                else if (HasClimbContact) SetMoveState(CharacterMoveState.Climb);
                else if (IsInWater) { }
                else SetGroundedOrFlying();
                break;

            case CharacterMoveState.Flying:
            case CharacterMoveState.Jump:
                // Steering in the air stops while anything is touched, because MoveForward would
                // overwrite the horizontal velocity in each step and drive the cat into the
                // obstacle.
                if (!HasContact) MoveForward(MoveSpeed);
                Turn();
                // A jump can catch a wall, but falling in Flying cannot. Without the prepare hop,
                // BeginClimb passes through PrepareClimb to Climb within this call.
                if (MoveState == CharacterMoveState.Jump && HasClimbContact && climbController.IsAlive())
                {
                    climbController!.BeginClimb(false);
                    return;
                }
                if (IsInWater)
                {
                    PlaySplash();
                    SetMoveState(CharacterMoveState.Swim);
                }
                else if (IsGrounded || IsResting)
                {
                    SetMoveState(CharacterMoveState.Grounded);
                    StopHorizontalMotion();
                }
                break;

            case CharacterMoveState.Punched:
                // MoveForward is left out on purpose of the mode: it would replace the horizontal
                // velocity the punch gave. Turning stays possible.
                Turn();
                _punchedElapsed += Time.FixedDeltaTime;
                // The comparison is strict. With a duration of 0.05 and steps of 0.02 seconds the
                // elapsed time runs 0.02, 0.04, 0.06, so control returns in the third step.
                if (_punchedDuration < _punchedElapsed)
                {
                    _punchedElapsed = 0f;
                    SetGroundedOrFlying();
                }
                break;
        }
    }

    private void SetGroundedOrFlying() => SetMoveState(IsGrounded ? CharacterMoveState.Grounded : CharacterMoveState.Flying);

    private void PlaySplash()
    {
        if (Sounds.IsAlive()) Sounds!.PlayWaterSplash();
    }

    private bool TryJump()
    {
        if (_jumpLatched || !InputQuery.Jump) return false;
        _jumpLatched = true;
        AddJumpVelocity(1f, true);
        return true;
    }

    private void TryAttack()
    {
        if (!Animation.IsAlive() || !InputQuery.Attack || Animation!.IsAttacking) return;
        // The delegate is built once per controller, since converting a method to an Action on
        // each attack would allocate a new object.
        if (attackController.IsAlive() && !ReferenceEquals(_attackTarget, attackController))
        {
            _attackTarget = attackController;
            _performAttack = attackController!.PerformAttack;
        }
        Animation.Attack(attackController.IsAlive() ? _performAttack : null);
    }

    private void MoveForward(float maxSpeed)
    {
        var move = InputQuery.Move;
        var target = move.Y * maxSpeed;
        if (move.Y < 0f) target *= backwardMoveSpeedMultiplier;
        // Ramps when the cat already moves the same way and the target is faster: going from 2
        // towards 4 with Acceleration 12 and a 0.02 second step gives 2.24, capped at the target.
        // Starting from rest, slowing down and reversing fail the test and take the target at
        // once.
        if (Acceleration > 0f && MathF.Abs(target) > MathF.Abs(_currentForwardSpeed) && target * _currentForwardSpeed > 0f)
        {
            _currentForwardSpeed += Acceleration * Time.FixedDeltaTime;
            if (target < _currentForwardSpeed) _currentForwardSpeed = target;
        }
        else _currentForwardSpeed = target;

        if (rigidBody.IsAlive())
        {
            var forward = Transform.Forward;
            var horizontal = new Vector3(forward.X, 0f, forward.Z);
            // A cat facing straight up or down has no horizontal heading; zero avoids normalising
            // a vector of almost no length.
            horizontal = horizontal.SqrMagnitude > 1e-8f ? horizontal.Normalized : Vector3.Zero;
            var v = horizontal * _currentForwardSpeed;
            // Keeps the vertical speed, so gravity and jumps are not cancelled by walking.
            v.Y = rigidBody!.Velocity.Y;
            rigidBody.Velocity = v;
        }

        if (!Animation.IsAlive()) return;
        var ratio = maxSpeed == 0f ? 0f : _currentForwardSpeed / maxSpeed;
        var curved = yMoveCurve is null ? ratio : yMoveCurve.Evaluate(ratio);
        Animation!.SetForward(Mathf.Sign(ratio) * curved, false);
    }

    private void Turn()
    {
        var move = InputQuery.Move;
        var turn = 0f;
        // Aiming without sideways input turns the cat towards the camera's yaw while it moves, by
        // at most TurnSpeed per second: 400 gives 8 degrees in a 0.02 second step. Sideways input
        // turns it directly at the same rate, aiming or not.
        if (InputQuery.IsAiming && MathF.Abs(move.X) < 0.01f)
        {
            if (move.SqrMagnitude > 0.05f && Camera() is { } camera)
            {
                // Read before the rotation changes, so the animator gets the whole angle that was
                // left to turn. An angle of 45 degrees gives 0.5, and 90 or more gives 1, signed
                // by direction.
                var before = Transform.EulerAngles.Y;
                var target = Quaternion.Euler(0f, camera.ViewYaw, 0f);
                SetRotation(Quaternion.RotateTowards(Transform.Rotation, target, TurnSpeed * Time.FixedDeltaTime));
                var delta = Mathf.DeltaAngle(before, camera.ViewYaw);
                turn = Mathf.Clamp(MathF.Abs(delta) / 90f, 0f, 1f) * Mathf.Sign(delta);
            }
        }
        else if (MathF.Abs(move.X) > 0.01f)
        {
            SetRotation(Quaternion.AngleAxis(move.X * TurnSpeed * Time.FixedDeltaTime, Vector3.Up) * Transform.Rotation);
            turn = move.X;
        }
        if (Animation.IsAlive()) Animation!.SetTurn(turn, false);
    }

    private void SetRotation(Quaternion rotation)
    {
        // A missing or kinematic body is bypassed and the transform is turned directly.
        if (rigidBody.IsAlive() && !rigidBody!.IsKinematic) rigidBody.Rotation = rotation;
        else Transform.Rotation = rotation;
    }

    // --- contacts ------------------------------------------------------------------------------

    public void OnCollisionStay(in Collision collision) => ReportCollision(collision);

    /// <summary>Raises the contact flags from one collision that touches the cat's body.</summary>
    public void ReportCollision(in Collision collision)
    {
        if (_jumpedThisStep) return;
        // The climb controller sees the collision first and stores the wall normal along with
        // HasClimbContact, which ClimbStep later relies on.
        if (climbController.IsAlive()) climbController!.OnContact(collision);
        var speed = rigidBody.IsAlive() ? rigidBody!.Velocity.Magnitude : 0f;
        for (var i = 0; i < collision.ContactCount; i++)
        {
            var normal = collision.GetContact(i).Normal;
            if (!IsGrounded && IsGroundNormal(normal, touchdownDegreeRange)) IsGrounded = true;
            // Not an alternative to the ground test: one collision can raise both flags through
            // different contacts.
            if (IsRestingNormal(normal, speed, touchdownDegreeRange)) IsResting = true;
        }
        HasContact = true;
    }

    // A normal exactly at a boundary must land on it despite rounding in the angle.
    private const float AngleTolerance = 1e-3f;

    /// <summary>A contact normal within <paramref name="range"/> degrees of world up is ground.</summary>
    public static bool IsGroundNormal(Vector3 normal, float range)
    {
        // With a range of 10, a normal tilted 8 degrees is ground and one tilted 12 degrees is
        // not.
        var angle = Vector3.Angle(normal, Vector3.Up);
        return angle >= 0f && angle <= range + AngleTolerance;
    }

    /// <summary>A slow body on a slope between <paramref name="range"/> and 80 degrees rests there.</summary>
    public static bool IsRestingNormal(Vector3 normal, float speed, float range)
    {
        var angle = Vector3.Angle(normal, Vector3.Up);
        // With a range of 10, a body at speed 0.5 on a 45 degree slope rests; at speed 1 or more
        // it does not. The tolerance makes a normal at exactly the range count as both ground and
        // resting, leaving no gap between the two tests.
        return speed < 1f && angle >= range - AngleTolerance && angle <= 80f + AngleTolerance;
    }

    // --- operations --------------------------------------------------------------------------

    public void ReceivePunch(Vector3 force, Vector3 point, ForceMode mode, float duration, AudioClip? clip)
    {
        if (rigidBody.IsAlive()) rigidBody!.AddForceAtPosition(force, point, mode);
        if (clip is not null) AudioPlayback.PlayOneShot(Sounds.IsAlive() ? Sounds!.Source : null, clip, 1f);
        // A second punch restarts the timer with its own duration instead of adding to the first.
        _punchedElapsed = 0f;
        _punchedDuration = duration;
        SetMoveState(CharacterMoveState.Punched);
    }

    public void AttachTo(Transform? parent)
    {
        // The world pose is kept while the parent changes. When attaching, the cat is then moved
        // onto the parent's origin; when detaching, it stays where it is.
        Transform.SetParent(parent, true);
        if (parent is not null)
        {
            SetPhysicsActive(false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
            if (Animation.IsAlive()) Animation!.SetMove(0f, 0f, true);
            SetMoveState(CharacterMoveState.InAnimation);
        }
        else
        {
            SetPhysicsActive(true);
            if (Animation.IsAlive()) Animation!.SetMove(0f, 0f, true);
            SetMoveState(CharacterMoveState.Grounded);
        }
    }

    public void SetPhysicsActive(bool active)
    {
        if (!rigidBody.IsAlive()) return;
        var body = rigidBody!;
        body.IsKinematic = !active;
        body.CollisionDetectionMode = active ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        // Speed is dropped in both directions, so a cat that is released does not resume the
        // motion it had before.
        body.Velocity = Vector3.Zero;
    }

    public void SetInAnimation(bool value)
    {
        SetPhysicsActive(!value);
        SetMoveState(value ? CharacterMoveState.InAnimation : CharacterMoveState.Grounded);
    }

    public void MoveToSpawnPoint()
    {
        // Without a live spawn point the cat stays where it is.
        if (!SpawnPoint.IsAlive()) return;
        if (rigidBody.IsAlive() && !rigidBody!.IsKinematic)
        {
            rigidBody.Position = SpawnPoint!.Position;
            rigidBody.Rotation = SpawnPoint.Rotation;
        }
        else Transform.SetPositionAndRotation(SpawnPoint!.Position, SpawnPoint.Rotation);
    }

    /// <summary>
    /// Makes the time since the last activity huge, so the next step raises the idle flag if the
    /// cat is Grounded and there is no input.
    /// </summary>
    public void ForceIdle() => _lastActiveTime = float.MinValue;

    /// <summary>The label shows the owner's nickname, or "Player" when it is empty.</summary>
    public void UpdateNicknameText()
    {
        if (Nickname is null) return;
        Nickname.SetText(GameLogic.Multiplayer.RoomScores.NameOf(OwnerNickname));
    }

    /// <summary>The crown shows exactly when the owner is the last challenge's best player (room property "lw").</summary>
    public void UpdateLeaderCrown()
    {
        if (Nickname is null) return;
        // With no provider, or no winner yet, the result is null and the crown is hidden.
        var leader = LastWinnerNickname?.Invoke();
        Nickname.SetCrownVisible(leader is not null && leader == OwnerNickname);
    }

    /// <summary>A new last winner ("lw") moves the crown.</summary>
    protected override void OnRoomPropertiesChanged(Pounce.Multiplayer.PropertyTable changedProps)
    {
        if (changedProps.ContainsKey("lw")) UpdateLeaderCrown();
    }

    /// <summary>Reads the room property "lw"; the multiplayer client provides it for the run.</summary>
    public static Func<string?>? LastWinnerNickname
    {
        get => EngineRuntime.CurrentState<RunState>()?.LastWinnerNickname;
        set => EngineRuntime.SetRunValue<RunState>(s => s.LastWinnerNickname = value, value is null);
    }

    public void StopClimbing()
    {
        // Sets the mode to Grounded or Flying even if the cat was not climbing, so a call during a
        // scripted animation or a punch ends that mode too.
        if (climbController.IsAlive()) climbController!.StopClimbing();
    }

    public void AddJumpVelocity(float factor, bool mark)
    {
        if (rigidBody.IsAlive())
        {
            var v = rigidBody!.Velocity;
            // Added to the vertical speed rather than replacing it: a cat falling at 1 with
            // JumpSpeed 5 and factor 1 leaves at 4.
            v.Y += JumpSpeed * factor;
            rigidBody.Velocity = v;
            rigidBody.WakeUp();
        }
        // Passing true ignores contacts until the next step; passing false also lifts a mark set
        // earlier in the same step.
        _jumpedThisStep = mark;
    }

    public void AddJumpVelocity(Vector3 direction, float factor, bool mark)
    {
        if (rigidBody.IsAlive())
        {
            // Pushes along the given direction. The climb hop uses it with the slope of the wall:
            // JumpSpeed 5 and factor 0.25 add 1.25 units per second.
            rigidBody!.Velocity += direction * JumpSpeed * factor;
            rigidBody.WakeUp();
        }
        _jumpedThisStep = mark;
    }

    public void StopHorizontalMotion()
    {
        if (!rigidBody.IsAlive()) return;
        var v = rigidBody!.Velocity;
        rigidBody.Velocity = new Vector3(0f, v.Y, 0f);
        // The stored speed must go with the velocity, or MoveForward would ramp on from the speed
        // before landing.
        _currentForwardSpeed = 0f;
    }

    public void OnRestoreLevel()
    {
        SetMoveState(CharacterMoveState.Grounded);
        _lastActiveTime = Time.TimeSinceStart;
        _currentForwardSpeed = 0f;
        _punchedElapsed = 0f;
        // Other players' copies are not placed here, but their mode, timers and velocities are
        // reset like those of the own cat.
        if (IsOwner) MoveToSpawnPoint();
        if (rigidBody.IsAlive())
        {
            rigidBody!.Velocity = Vector3.Zero;
            rigidBody.AngularVelocity = Vector3.Zero;
        }
        // Other players' copies must leave the local camera and its intersection event alone.
        if (!IsOwner) return;
        InputQuery.Enabled = true;
        AttachCamera();
    }

    // --- camera ----------------------------------------------------------------------------------

    private CameraController? Camera()
    {
        // The cached camera is used until it is destroyed; after that the lookup runs again.
        if (_camera.IsAlive()) return _camera;
        // A scene without a camera entry would otherwise log the missing entry every frame.
        if (!Dependencies.ExistsUnique<CameraController>() && _cameraLoadTried) return null;
        _cameraLoadTried = true;
        _camera = Dependencies.Load<CameraController>();
        return _camera;
    }

    private Transform CameraTarget => Skin.IsAlive() ? Skin!.CameraTarget : Transform;

    /// <summary>Puts the camera behind the cat and hooks skin hiding to the camera's intersection event.</summary>
    public void AttachCamera()
    {
        if (!IsOwner) return;
        _cameraLoadTried = false;
        if (Camera() is not { } camera) return;
        // The camera belongs to the local cat, and so does the point the grass bends away from.
        if (camera.GetComponent<Vorlane.Scripts.ObjectStreaming.PlayerPositionShaderPropertyUpdater>() is { } grass) grass.CharacterTransform = Transform;
        camera.SnapBehind(CameraTarget);
        // AttachCamera runs at start and on each level restore. Subscribing again to the same
        // camera would run the handler twice per event, and a single removal would leave one
        // behind.
        if (!ReferenceEquals(_subscribedCamera, camera))
        {
            if (_subscribedCamera.IsAlive()) _subscribedCamera!.IntersectionChanged -= SetSkinHidden;
            camera.IntersectionChanged += SetSkinHidden;
            _subscribedCamera = camera;
        }
        FeedCamera();
    }

    protected override void LateUpdate() => FeedCamera();

    /// <summary>Once per frame after animation: re-centre while the cat moves, then pose the camera.</summary>
    public void FeedCamera()
    {
        if (!IsOwner || MoveState == CharacterMoveState.InAnimation || Camera() is not { } camera) return;
        var target = CameraTarget;
        var move = InputQuery.Move;
        // While aiming, forward movement alone does not re-centre: Turn is then rotating the cat
        // towards the camera, and the two would otherwise chase each other.
        var follow = (!InputQuery.IsAiming && move.SqrMagnitude > 0.01f) || MathF.Abs(move.X) > 0.01f;
        if (follow) camera.Recenter(target);
        camera.UpdatePose(target);
        // The lens inside the cat's body hides it as the lens trigger touching it does.
        var hide = _lensTouching || camera.LensInsideTarget;
        // The renderers are touched just when the result changes, not in every frame.
        if (hide != _skinHidden) ApplySkinHidden(hide);
    }

    private bool _lensTouching;
    private bool _skinHidden;

    private void SetSkinHidden(bool hidden)
    {
        // Remembered as well as applied, because FeedCamera combines it with LensInsideTarget. If
        // the trigger ends while the lens is still inside the cat, the next frame hides the skin
        // again.
        _lensTouching = hidden;
        ApplySkinHidden(hidden);
    }

    private void ApplySkinHidden(bool hidden)
    {
        _skinHidden = hidden;
        if (Skin.IsAlive()) Skin!.SetRenderersVisible(!hidden);
    }
}
