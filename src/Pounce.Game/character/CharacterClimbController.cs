using CommonUtils;
using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// Climbing on colliders of the layer "ClimbSurface": recognises wall contacts, runs the short prepare
/// hop, moves the cat along the wall, keeps it pressed there, launches it off on jump and ends climbing.
/// </summary>
public sealed class CharacterClimbController : Behaviour, IRestoreLevelHandler
{
    public const string ClimbSurfaceLayerName = "ClimbSurface";

    public CharacterRootController? root;
    public float climbSpeedMultiplier = 0.5f;
    public float climbRotationSpeed = 10f;
    public float climbOffRotationSpeed = 10f;
    public float climbPrepareJumpMultiplier = 0.25f;
    public int skinClimbPrepareRotation = -6;
    public float climbPrepareJumpDelay = 0.2f;
    public float startClimbDelay = 0.3f;

    /// <summary>Maps dot(wall normal, up) to the strength of the jump-off.</summary>
    public AnimationCurve? slopeFactorPowerCurve;

    public float climbJumpOffPower = 2f;
    public float climbJumpOffSlope = 0.5f;

    /// <summary>
    /// How far from the cat's collider a climbed wall still counts as touched. The physics reports a
    /// contact only while the solver pushes the bodies apart, and a cat held against a wall barely
    /// pushes, so the wall is also felt for with a short cast while preparing and climbing.
    /// </summary>
    public float wallProbeDistance = 0.1f;

    /// <summary>Radius of the cast that feels for the wall.</summary>
    public float wallProbeRadius = 0.15f;

    private readonly RaycastHit[] _probeHits = new RaycastHit[4];

    private Vector3 _wallNormal;
    private Vector3 _climbDirection;
    private Coroutine? _hopWait;
    private Coroutine? _startWait;

    public Vector3 WallNormal => _wallNormal;

    public void OnContact(in Collision collision)
    {
        if (!root.IsAlive() || root!.HasClimbContact) return;
        if (!IsClimbSurfaceContact(collision)) return;
        root.HasClimbContact = true;
        _wallNormal = collision.GetContact(0).Normal;
    }

    /// <summary>While preparing or climbing, keeps the climb contact when the wall is within <see cref="wallProbeDistance"/>.</summary>
    public void ProbeWall()
    {
        if (!root.IsAlive() || root!.HasClimbContact || !root.rigidBody.IsAlive()) return;
        if (root.MoveState is not (CharacterMoveState.Climb or CharacterMoveState.PrepareClimb)) return;
        if (_wallNormal.SqrMagnitude < 0.5f) return;
        var layer = LayerMask.NameToLayer(ClimbSurfaceLayerName);
        if (layer < 0) return;
        var origin = root.rigidBody!.WorldCenterOfMass;
        var reach = HalfLengthToward(-_wallNormal) - wallProbeRadius + wallProbeDistance;
        var count = Physics.SphereCastNonAlloc(origin, wallProbeRadius, -_wallNormal, _probeHits, MathF.Max(0.01f, reach), 1 << layer);
        for (var i = 0; i < count; i++)
        {
            var hit = _probeHits[i];
            if (hit.Collider is null || ReferenceEquals(hit.Rigidbody, root.rigidBody)) continue;
            var angle = Vector3.Angle(hit.Normal, Vector3.Up);
            if (hit.Distance <= 0f || angle <= root.touchdownDegreeRange || angle >= 180f - root.touchdownDegreeRange) continue;
            root.HasClimbContact = true;
            _wallNormal = hit.Normal;
            return;
        }
    }

    private float HalfLengthToward(Vector3 direction)
    {
        // The cat's own collider bounds give how far its surface lies from its centre in that direction.
        var bounds = root!.rigidBody!.GetComponent<Collider>()?.Bounds;
        if (bounds is not { } b) return 0.3f;
        var e = b.Extents;
        return MathF.Abs(direction.X) * e.X + MathF.Abs(direction.Y) * e.Y + MathF.Abs(direction.Z) * e.Z;
    }

    public bool IsClimbSurfaceContact(in Collision collision)
    {
        if (collision.ContactCount == 0 || !root.IsAlive()) return false;
        var layer = LayerMask.NameToLayer(ClimbSurfaceLayerName);
        if (layer < 0 || collision.GameObject.Layer != layer) return false;
        var angle = Vector3.Angle(collision.GetContact(0).Normal, Vector3.Up);
        return angle > root!.touchdownDegreeRange && angle < 180f - root.touchdownDegreeRange;
    }

    public void BeginClimb(bool withPrepareHop)
    {
        if (!root.IsAlive()) return;
        root!.SetMoveState(CharacterMoveState.PrepareClimb);
        if (!withPrepareHop)
        {
            StartClimb();
            return;
        }
        _climbDirection = Vector3.ProjectOnPlane(Vector3.Up, _wallNormal).Normalized;
        CancelWaits();
        // A punch, a restore or an attach in between leaves the prepare mode; the late hop and start must not act then.
        _hopWait = this.WaitSecondsAction(climbPrepareJumpDelay, () =>
        {
            if (root.IsAlive() && root.MoveState == CharacterMoveState.PrepareClimb)
                root.AddJumpVelocity(_climbDirection, climbPrepareJumpMultiplier, true);
        });
        _startWait = this.WaitSecondsAction(startClimbDelay, () =>
        {
            if (root.IsAlive() && root.MoveState == CharacterMoveState.PrepareClimb) StartClimb();
        });
    }

    private void StartClimb()
    {
        root!.SetMoveState(CharacterMoveState.Climb);
        if (root.Skin.IsAlive()) root.Skin!.SetLocalRotation(Quaternion.Euler(skinClimbPrepareRotation, 0f, 0f));
        if (root.rigidBody.IsAlive()) root.rigidBody!.UseGravity = false;
    }

    public void ClimbStep()
    {
        if (!root.IsAlive() || !root!.rigidBody.IsAlive()) return;
        var body = root.rigidBody!;
        var dt = Time.FixedDeltaTime;

        var look = Vector3.ProjectOnPlane(-_wallNormal, Vector3.Up);
        if (look.SqrMagnitude > 1e-6f)
        {
            var facing = Quaternion.LookRotation(look.Normalized, Vector3.Up);
            body.Rotation = Quaternion.Lerp(root.Transform.Rotation, facing, climbRotationSpeed * dt);
        }
        if (root.Skin.IsAlive())
        {
            root.Skin!.TiltSpeed = climbRotationSpeed;
            root.Skin.TargetLocalRotation = Quaternion.Euler(-Vector3.Angle(Vector3.Up, _wallNormal), 0f, 0f);
        }

        var forward = InputQuery.Move.Y;
        var velocity = Vector3.ProjectOnPlane(Vector3.Up, _wallNormal) * (forward * root.MoveSpeed * climbSpeedMultiplier);
        if (root.Animation.IsAlive()) root.Animation!.SetClimbSpeed(forward);
        velocity -= _wallNormal * dt;

        if (InputQuery.Jump)
        {
            var factor = slopeFactorPowerCurve?.Evaluate(Vector3.Dot(_wallNormal, Vector3.Up)) ?? 1f;
            body.UseGravity = true;
            velocity += (_wallNormal + (Vector3.Up - _wallNormal) * Mathf.Clamp01(climbJumpOffSlope)) * (factor * climbJumpOffPower);
        }
        body.Velocity = velocity;
        body.WakeUp();
    }

    public void StopClimbing()
    {
        CancelWaits();
        if (!root.IsAlive()) return;
        if (root!.Skin.IsAlive())
        {
            root.Skin!.TiltSpeed = climbOffRotationSpeed;
            root.Skin.TargetLocalRotation = Quaternion.Identity;
        }
        if (root.rigidBody.IsAlive()) root.rigidBody!.UseGravity = true;
        root.SetMoveState(root.IsGrounded ? CharacterMoveState.Grounded : CharacterMoveState.Flying);
    }

    public void UpdateAnimator()
    {
        if (!root.IsAlive() || !root!.Animation.IsAlive()) return;
        root.Animation!.SetPrepareClimb(root.MoveState == CharacterMoveState.PrepareClimb);
        root.Animation.SetClimb(root.HasClimbContact && !root.IsGrounded);
    }

    public void OnRestoreLevel()
    {
        StopClimbing();
        if (root.IsAlive() && root!.Skin.IsAlive()) root.Skin!.SetLocalRotation(Quaternion.Identity);
    }

    private void CancelWaits()
    {
        StopCoroutine(_hopWait);
        StopCoroutine(_startWait);
        _hopWait = null;
        _startWait = null;
    }
}
