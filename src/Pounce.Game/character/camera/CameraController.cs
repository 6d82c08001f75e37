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

    /// <summary>Room behind the target below which the view rises over it instead of closing in further; 0 never rises.</summary>
    public float riseBelowDistance;

    /// <summary>The pitch of the view risen all the way, degrees.</summary>
    public float riseAngle = 70f;

    /// <summary>Seconds the scenery must leave the way clear before the distance grows back (no pumping in and out at a graze); 0 grows back at once.</summary>
    public float growBackDelay;

    /// <summary>
    /// Colliders whose longest side is below this (a cup, a toy), or that are thin and narrow (a sign, a pole),
    /// and the household's people do not pull the camera in; it only keeps the lens out of them. 0: everything pulls in.
    /// </summary>
    public float smallPropSize;

    /// <summary>Distance from the target's pivot inside which the lens is within the target's body: the target hides.</summary>
    public float insideTargetDistance;

    /// <summary>True while the lens is within <see cref="insideTargetDistance"/> of the target (the target should not be drawn).</summary>
    public bool LensInsideTarget { get; private set; }

    /// <summary>How far the view has risen over the target, 0 to 1.</summary>
    public float Rising => _rising;

    private float _rising;
    private float _riseTarget;
    private float _growSince = float.NegativeInfinity;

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
        if (riseBelowDistance > 0f) d = Rise(a, pivot, d, ref dir);
        var now = Time.TimeSinceStart;
        // The distance grows back only once the way has stayed clearer for a while: scenery that comes
        // and goes at a graze holds the lens still instead of pumping it in and out.
        // A lens held in close to the target never waits: only a comfortable distance is kept still.
        if (d > _currentDistance + 0.01f && _currentDistance >= MathF.Max(riseBelowDistance * 1.5f, minDistance * 2f))
        {
            if (float.IsNegativeInfinity(_growSince)) _growSince = now;
            if (now - _growSince < growBackDelay) d = _currentDistance;
        }
        else
        {
            _growSince = float.NegativeInfinity;
        }
        if (d > _currentDistance) d = _currentDistance + (d - _currentDistance) * Mathf.Clamp01(Time.DeltaTime * distanceSmoothSpeed);
        // The held or eased distance may not reach into scenery that came in the way meanwhile.
        d = MathF.Min(d, CastDistance(pivot, dir, hold: true));
        if (smallPropSize > 0f)
        {
            var cleared = ClearLens(pivot, dir, d);
            // Crowded by small things all the way in: then they count as scenery, as everything does without the rule.
            if (cleared < minDistance && d >= minDistance) cleared = MathF.Min(d, CastAll(pivot, dir));
            d = cleared;
        }
        _currentDistance = d;
        _pendingPosition = pivot + dir * d;
        _hasPendingPose = true;
        LensInsideTarget = insideTargetDistance > 0f && (_pendingPosition - target.Position).Magnitude < insideTargetDistance;
    }

    /// <summary>
    /// With the target's back to a wall the lens would end in the target itself: when the cast leaves
    /// less than <see cref="riseBelowDistance"/> and a view from above has more room, the view eases up
    /// over the target (and back down once the usual view has half as much room again).
    /// </summary>
    private float Rise(float pitch, Vector3 pivot, float d, ref Vector3 dir)
    {
        if (pitch >= riseAngle) return d;
        var raisedDir = (Quaternion.Euler(riseAngle, ViewYaw, 0f) * new Vector3(0f, targetHeight, -distance)).Normalized;
        var usual = _rising > 0f ? CastDistance(pivot, (Quaternion.Euler(pitch, ViewYaw, 0f) * new Vector3(0f, targetHeight, -distance)).Normalized) : d;
        if (usual < riseBelowDistance)
        {
            // Only where the view from above really has the room (not under a table top); then it wins
            // over a lowered view that leaves the lens as cramped.
            if (CastDistance(pivot, raisedDir) >= MathF.Max(riseBelowDistance, usual + 0.25f))
            {
                _riseTarget = 1f;
                _lowerTarget = 0f;
            }
        }
        else if (usual >= riseBelowDistance * 1.5f)
        {
            _riseTarget = 0f;
        }
        _rising = Mathf.MoveTowards(_rising, _riseTarget, Time.DeltaTime * distanceSmoothSpeed);
        if (_rising <= 0f) return d;
        var risen = Mathf.Lerp(pitch, riseAngle, _rising * _rising * (3f - 2f * _rising));
        _pendingRotation = Quaternion.Euler(risen, ViewYaw, 0f);
        dir = (_pendingRotation * new Vector3(0f, targetHeight, -distance)).Normalized;
        return CastDistance(pivot, dir);
    }

    /// <summary>
    /// Whether a collider only keeps the lens out of itself rather than pulling the camera in: the
    /// household's people, and with <see cref="smallPropSize"/> set, small props and thin narrow ones.
    /// </summary>
    public bool IsMinor(Collider collider)
    {
        if (smallPropSize <= 0f) return false;
        if (collider.Transform.Root.GetComponent<GameLogic.NpcRoot>() is not null) return true;
        var size = collider.Bounds.Size;
        var (e0, e1, e2) = Sorted(size.X, size.Y, size.Z);
        if (e2 < smallPropSize) return true;
        // A pole: narrow both ways; a sign or board: thin, and not wider than a small prop.
        return e1 < smallPropSize * 0.35f || (e0 < smallPropSize * 0.15f && e1 < smallPropSize * 1.1f && e2 < smallPropSize * 2.2f);
    }

    private static (float, float, float) Sorted(float a, float b, float c)
    {
        if (a > b) (a, b) = (b, a);
        if (b > c) (b, c) = (c, b);
        if (a > b) (a, b) = (b, a);
        return (a, b, c);
    }

    /// <summary>
    /// How far out along <paramref name="dir"/> the lens may sit. The sweep of <see cref="collisionSphereRadius"/>
    /// starts <see cref="minDistance"/> out from the pivot and skips whatever it starts inside, so a second,
    /// lens-sized sweep from the pivot itself bounds it: with the cat pressed against the TV or under a
    /// table the lens stops short of the scenery instead of passing into it.
    /// </summary>
    private float CastDistance(Vector3 pivot, Vector3 dir, bool hold = false)
    {
        if (collisionMask.Value == 0) return maxDistance;
        // Scenery the lens already touches at the pivot counts at distance 0 here; minor colliders
        // count only where the lens would end inside them.
        var limit = float.MaxValue;
        var n = Physics.SphereCastNonAlloc(pivot, LensRadius, dir, _hits, maxDistance + minDistance, collisionMask, QueryTriggerInteraction.Ignore);
        var minorCount = 0;
        for (var i = 0; i < n; i++)
        {
            if (_hits[i].Collider is { } c && IsMinor(c))
            {
                if (minorCount < _minor.Length) _minor[minorCount++] = _hits[i];
                continue;
            }
            limit = MathF.Min(limit, _hits[i].Distance);
        }
        float d;
        if (hold)
        {
            d = maxDistance + minDistance;
        }
        else
        {
            var start = pivot + dir * minDistance;
            d = maxDistance;
            if (Touches(start, collisionSphereRadius)) d = MathF.Min(maxDistance, limit);
            else if (FirstMajorHit(start, dir, out var hitDistance)) d = hitDistance + minDistance;
        }
        d = MathF.Max(MathF.Min(d, limit), 0f);
        if (smallPropSize <= 0f) return d;
        // Never end inside a minor collider: stop in front of the first one the lens would be in,
        // or step in until the lens is clear of whatever it touches.
        for (var i = 0; i < minorCount; i++)
            if (_minor[i].Distance < d && _minor[i].Collider is { } c && LensTouches(pivot + dir * d, c)) d = _minor[i].Distance;
        return ClearLens(pivot, dir, d);
    }

    /// <summary>The cast with every collider pulling in.</summary>
    private float CastAll(Vector3 pivot, Vector3 dir)
    {
        var size = smallPropSize;
        smallPropSize = 0f;
        try
        {
            return CastDistance(pivot, dir);
        }
        finally
        {
            smallPropSize = size;
        }
    }

    /// <summary>Steps the lens in towards the pivot until it is out of every minor collider (the sweeps keep it out of the rest).</summary>
    private float ClearLens(Vector3 pivot, Vector3 dir, float d)
    {
        for (var step = 0; step < 60 && d > 0f && TouchesMinor(pivot + dir * d); step++) d = MathF.Max(0f, d - 0.05f);
        return d;
    }

    private bool TouchesMinor(Vector3 lens)
    {
        var n = Physics.OverlapSphereNonAlloc(lens, LensRadius, _around, collisionMask, QueryTriggerInteraction.Ignore);
        for (var j = 0; j < n; j++)
            if (IsMinor(_around[j])) return true;
        return false;
    }

    private bool LensTouches(Vector3 lens, Collider wanted)
    {
        var n = Physics.OverlapSphereNonAlloc(lens, LensRadius, _around, collisionMask, QueryTriggerInteraction.Ignore);
        for (var j = 0; j < n; j++)
            if (ReferenceEquals(_around[j], wanted)) return true;
        return false;
    }

    private readonly Collider[] _around = new Collider[16];

    /// <summary>The nearest hit of the collision sphere from <paramref name="start"/> that is not a minor collider.</summary>
    private bool FirstMajorHit(Vector3 start, Vector3 dir, out float distanceOut)
    {
        distanceOut = 0f;
        var n = Physics.SphereCastNonAlloc(start, collisionSphereRadius, dir, _hits, maxDistance, collisionMask, QueryTriggerInteraction.Ignore);
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            if (_hits[i].Collider is { } c && IsMinor(c)) continue;
            best = MathF.Min(best, _hits[i].Distance);
        }
        if (best == float.MaxValue) return false;
        distanceOut = best;
        return true;
    }

    private readonly RaycastHit[] _minor = new RaycastHit[16];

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
        if (_riseTarget > 0f)
        {
            // Rising over the target has the room; the view does not drop as well.
            _lowerTarget = 0f;
        }
        else if (d < lowerBelowDistance)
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
