using DependencyInjection;
using Pounce.Engine;

namespace GameLogic.Character;

/// <summary>
/// The third-person camera that follows the local cat: yaw and pitch from the look drag, a distance
/// that a sphere cast pulls in when scenery is in the way, and a pose written just before rendering.
/// </summary>
public sealed class CameraController : Behaviour, IPreRenderHandler, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>The scene's game camera, when it has one.</summary>
    public static CameraController? Live
        => Dependencies.ExistsUnique<CameraController>() && Dependencies.Load<CameraController>() is { } camera && camera.IsAlive() ? camera : null;

    public Camera? camera;

    /// <summary>Back component of the offset direction.</summary>
    public float distance = 3f;

    /// <summary>Up component of the offset direction.</summary>
    public float targetHeight = 2f;

    /// <summary>Degrees added to the pitch before clamping.</summary>
    public float slope;

    public float yMinLimit = -40f;
    public float yMaxLimit = 80f;

    /// <summary>Distance from the pivot with nothing in the way; also the length of the collision cast.</summary>
    public float maxDistance = 10f;

    /// <summary>Distance from the pivot at which the collision cast starts.</summary>
    public float minDistance = 0.5f;

    public LayerMask collisionMask;
    public LayerMask intersectionMask;
    public float collisionSphereRadius = 1f;
    public float distanceSmoothSpeed = 4f;
    public float resetSmoothSpeed = 6f;

    /// <summary>Room behind the target below which the view drops to level to look in under a low obstacle; 0 keeps the view's pitch.</summary>
    public float lowerBelowDistance;
    public Vector3 lookAtOffset;

    private float _yaw;
    private float _pitch;
    private float _yawOffset;
    private float _currentDistance = float.MaxValue;
    private Vector3 _pendingPosition;
    private Quaternion _pendingRotation = Quaternion.Identity;
    private bool _hasPendingPose;
    private float _lowering;
    private float _lowerTarget;

    private sealed class RunEvents
    {
        public Delegate? ActiveChanged;
    }

    /// <summary>Raised by <see cref="SetCameraActive"/> with the new state; subscribers belong to their run.</summary>
    public static event Action<bool>? ActiveChanged
    {
        add => EngineRuntime.AddRunHandler<RunEvents>(e => e.ActiveChanged, (e, d) => e.ActiveChanged = d, value);
        remove => EngineRuntime.RemoveRunHandler<RunEvents>(e => e.ActiveChanged, (e, d) => e.ActiveChanged = d, value);
    }

    /// <summary>True when an object of <see cref="intersectionMask"/> enters the camera's trigger, false when one leaves.</summary>
    public event Action<bool>? IntersectionChanged;

    /// <summary>The yaw the view is turned to, in degrees (clockwise seen from above).</summary>
    public float ViewYaw { get; private set; }

    public float Yaw => _yaw;
    public float Pitch => _pitch;
    public float YawOffset => _yawOffset;
    public float CurrentDistance => _currentDistance;
    public Vector3 PendingPosition => _pendingPosition;
    public Quaternion PendingRotation => _pendingRotation;

    protected override void LateUpdate()
    {
        if (!InputQuery.IsAiming) return;
        var fov = camera.IsAlive() ? camera!.FieldOfView : 60f;
        var k = Screen.Width > 0 ? fov / Screen.Width : 0f;
        var aim = InputQuery.Aim;
        _yaw += k * aim.X;
        _pitch -= k * aim.Y;
        ViewYaw = _yaw;
    }

    /// <summary>Computes this frame's pose around <paramref name="target"/>; it is written just before the camera renders.</summary>
    public void UpdatePose(Transform target)
    {
        var a = ClampAngle(_pitch + slope, yMinLimit, yMaxLimit);
        _pendingRotation = Quaternion.Euler(a, ViewYaw, 0f);
        _yawOffset = _yaw - target.EulerAngles.Y;
        var pivot = target.Position + lookAtOffset;
        var dir = (_pendingRotation * new Vector3(0f, targetHeight, -distance)).Normalized;
        pivot = ClearPivot(target, pivot);
        var d = CastDistance(pivot, dir);
        if (lowerBelowDistance > 0f) d = Lower(a, pivot, d, ref dir);
        if (d > _currentDistance) d = _currentDistance + (d - _currentDistance) * Mathf.Clamp01(Time.DeltaTime * distanceSmoothSpeed);
        _currentDistance = d;
        _pendingPosition = pivot + dir * d;
        _hasPendingPose = true;
    }

    /// <summary>
    /// How far out along <paramref name="dir"/> the lens may sit. The sweep of <see cref="collisionSphereRadius"/>
    /// starts <see cref="minDistance"/> out from the pivot and skips whatever it starts inside, so a second,
    /// lens-sized sweep from the pivot itself bounds it: with the cat pressed against the TV or under a
    /// table the lens stops short of the scenery instead of passing into it.
    /// </summary>
    private float CastDistance(Vector3 pivot, Vector3 dir)
    {
        if (collisionMask.Value == 0) return maxDistance;
        // Scenery the lens already touches at the pivot counts at distance 0 here.
        var limit = float.MaxValue;
        var n = Physics.SphereCastNonAlloc(pivot, LensRadius, dir, _hits, maxDistance + minDistance, collisionMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++) limit = MathF.Min(limit, _hits[i].Distance);
        var start = pivot + dir * minDistance;
        var d = maxDistance;
        if (Touches(start, collisionSphereRadius)) d = MathF.Min(maxDistance, limit);
        else if (Physics.SphereCast(start, collisionSphereRadius, dir, out var hit, maxDistance, collisionMask, QueryTriggerInteraction.Ignore))
            d = hit.Distance + minDistance;
        return MathF.Min(d, limit);
    }

    /// <summary>
    /// Under a low table top the raised view has no room and the lens ends at the back of the cat's
    /// head. When the cast leaves less than <see cref="lowerBelowDistance"/> and a level view behind
    /// the target has more room, the view eases down to level (and back up once the raised view has
    /// twice that room again).
    /// </summary>
    private float Lower(float pitch, Vector3 pivot, float d, ref Vector3 dir)
    {
        var level = -MathF.Atan2(targetHeight, distance) * Mathf.Rad2Deg;
        if (pitch <= level) return d;
        if (d < lowerBelowDistance)
        {
            var levelDir = (Quaternion.Euler(level, ViewYaw, 0f) * new Vector3(0f, targetHeight, -distance)).Normalized;
            if (CastDistance(pivot, levelDir) > d + lowerBelowDistance * 0.5f) _lowerTarget = 1f;
        }
        else if (d >= lowerBelowDistance * 2f)
        {
            _lowerTarget = 0f;
        }
        _lowering = Mathf.MoveTowards(_lowering, _lowerTarget, Time.DeltaTime * distanceSmoothSpeed);
        if (_lowering <= 0f) return d;
        var lowered = Mathf.Lerp(pitch, level, _lowering);
        _pendingRotation = Quaternion.Euler(lowered, ViewYaw, 0f);
        dir = (_pendingRotation * new Vector3(0f, targetHeight, -distance)).Normalized;
        return CastDistance(pivot, dir);
    }

    /// <summary>The smallest sphere around the lens that holds the near plane's corners (never wider than the collision sphere).</summary>
    private float LensRadius => MathF.Min((camera.IsAlive() ? camera!.NearClipPlane : 0.05f) * 1.5f, collisionSphereRadius);

    /// <summary>
    /// The pivot, or when it lies inside scenery (the cat's head under a table top while it jumps) the
    /// nearest clear point on the way to it from the middle of the target's body, which physics keeps
    /// out of the scenery.
    /// </summary>
    private Vector3 ClearPivot(Transform target, Vector3 pivot)
    {
        if (collisionMask.Value == 0 || !Touches(pivot, LensRadius)) return pivot;
        var root = target.Root;
        var anchor = root.GetComponent<Collider>() is { } body ? body.Bounds.Center : root.Position;
        var toPivot = pivot - anchor;
        var length = toPivot.Magnitude;
        if (length < 1e-4f) return anchor;
        var way = toPivot / length;
        return Physics.SphereCast(anchor, LensRadius, way, out var hit, length, collisionMask, QueryTriggerInteraction.Ignore)
            ? anchor + way * hit.Distance
            : anchor;
    }

    private readonly Collider[] _touching = new Collider[1];
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    private bool Touches(Vector3 centre, float radius)
        => Physics.OverlapSphereNonAlloc(centre, radius, _touching, collisionMask, QueryTriggerInteraction.Ignore) > 0;

    /// <summary>Eases the camera back behind <paramref name="target"/>.</summary>
    public void Recenter(Transform target)
    {
        _yawOffset = Mathf.LerpAngle(_yawOffset, 0f, Time.DeltaTime * resetSmoothSpeed);
        _pitch = Mathf.LerpAngle(_pitch, 0f, Time.DeltaTime * distanceSmoothSpeed);
        _yaw = target.EulerAngles.Y + _yawOffset;
        ViewYaw = _yaw;
    }

    /// <summary>Turns the view to the target's heading at once.</summary>
    public void SnapBehind(Transform target)
    {
        _yaw = target.EulerAngles.Y;
        ViewYaw = _yaw;
    }

    public void SetCameraActive(bool active)
    {
        GameObject.SetActive(active);
        (EngineRuntime.CurrentState<RunEvents>()?.ActiveChanged as Action<bool>)?.Invoke(active);
    }

    public void OnPreRender()
    {
        if (!_hasPendingPose) return;
        Transform.SetPositionAndRotation(_pendingPosition, _pendingRotation);
        _hasPendingPose = false;
    }

    /// <summary>How many handlers listen to <see cref="IntersectionChanged"/>.</summary>
    public int IntersectionSubscriberCount => IntersectionChanged?.GetInvocationList().Length ?? 0;

    public void OnTriggerEnter(Collider other)
    {
        if (intersectionMask.Contains(other.GameObject.Layer)) IntersectionChanged?.Invoke(true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (intersectionMask.Contains(other.GameObject.Layer)) IntersectionChanged?.Invoke(false);
    }

    /// <summary>Folds the angle once into -360..360, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
