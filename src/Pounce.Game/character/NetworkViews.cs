using CommonUtils;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Character;

/// <summary>
/// What the character code needs to know of the multiplayer client. It asks the run's one multiplayer state
/// (<see cref="CommonExtensions.IsConnectedAndReady"/>), so it answers "not connected" until the client installs its state.
/// </summary>
public static class NetworkSession
{
    /// <summary>
    /// True while the multiplayer client is connected and ready. Setting it installs a fixed state for the run
    /// (offline tools and tests); the online client installs its own with <see cref="CommonExtensions.SetMultiplayerState"/>.
    /// </summary>
    public static bool IsConnectedAndReady
    {
        get => CommonExtensions.IsConnectedAndReady();
        set
        {
            if (EngineRuntime.Current is null && !value) return;
            CommonExtensions.SetMultiplayerState(value ? FixedMultiplayerState.ConnectedOutsideRoom : null);
        }
    }
}

/// <summary>
/// The networked body of a cat: in a room the owner streams its root body (position, rotation, both velocities and
/// the gravity flag), and every copy aims at the received pose pushed ahead by the message's age (no further than
/// the walls and floors on the way), snaps there when it is too far off or has been held back too long, and is
/// pulled toward it each physics step. In a room the cats' bodies do not meet one another: a copy is where its
/// owner was a moment ago, so bumping into it (or it into the local cat) would only keep it from following.
/// </summary>
public abstract class NetworkCharacterRootView : Behaviour, INetworkObserved, INetworkCallbacks
{
    public Rigidbody? rigidBody;

    /// <summary>Snap distance in units; 0 or less never snaps.</summary>
    public float teleportIfDistanceGreaterThan = 3f;

    /// <summary>Per-second factor of the pull toward the target.</summary>
    public float lerpSmoothSpeed = 5f;

    /// <summary>Push received states ahead by their age.</summary>
    public bool compensateLag = true;

    /// <summary>A copy farther than this (units) from its target is behind its owner.</summary>
    public float behindDistance = 0.5f;

    /// <summary>
    /// Seconds a copy may stay behind before it is placed on its target (position only): furniture between the copy
    /// and its owner holds the pull back, never the copy. 0 or less turns it off.
    /// </summary>
    public float snapIfBehindSeconds = 0.5f;

    /// <summary>Target position of a copy.</summary>
    public Vector3 networkPosition;

    /// <summary>Target rotation of a copy.</summary>
    public Quaternion networkRotation = Quaternion.Identity;

    /// <summary>The owner's velocities as last received.</summary>
    public Vector3 networkVelocity;
    public Vector3 networkAngularVelocity;

    private readonly List<object?> _received = new(8);
    private readonly RaycastHit[] _rayHits = new RaycastHit[8];
    private BodyReach _shape;
    private bool _hasTarget;
    private bool _catsApart;
    private float _behindFor;

    /// <summary>Times a copy was placed on its target because it could not close the gap.</summary>
    public int BehindSnaps { get; private set; }

    /// <summary>Whether this copy belongs to the local player; the networked spawn clears it on other players' copies.</summary>
    public bool IsMine { get; set; } = true;

    /// <summary>The networked view's id in the room; 0 offline.</summary>
    public int ViewId { get; set; }

    /// <summary>The room's record of this cat, set when the multiplayer client binds it.</summary>
    public NetworkView? View { get; set; }

    /// <summary>Whether this client drives a copy of another player's cat.</summary>
    protected bool IsRemoteCopy => NetworkSession.IsConnectedAndReady && !IsMine;

    private NetworkClient? _callbacksClient;

    // While enabled the cat hears the room's notifications (the derived root reacts to room-property changes).
    protected override void OnEnable()
    {
        _callbacksClient = GameNetwork.Client;
        _callbacksClient?.AddCallbackTarget(this);
    }

    protected override void OnDisable()
    {
        _callbacksClient?.RemoveCallbackTarget(this);
        _callbacksClient = null;
    }

    void INetworkCallbacks.OnRoomPropertiesUpdate(PropertyTable changedProps) => OnRoomPropertiesChanged(changedProps);

    /// <summary>The room's properties changed (only the changed ones are given).</summary>
    protected virtual void OnRoomPropertiesChanged(PropertyTable changedProps)
    {
    }

    void INetworkObserved.OnSerialize(NetworkStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            if (!rigidBody.IsAlive()) return;
            var body = rigidBody!;
            stream.SendNext(body.Position);
            stream.SendNext(body.Rotation);
            stream.SendNext(body.Velocity);
            stream.SendNext(body.AngularVelocity);
            stream.SendNext(body.UseGravity);
            return;
        }
        _received.Clear();
        NetworkValues.Read(stream, 5, _received);
        Receive(_received, info.SentServerTime);
    }

    /// <summary>
    /// Takes one received update (the five values in stream order, sent at <paramref name="sentServerTime"/> on the
    /// service clock). An update of the wrong shape or with a non-finite number is dropped and counted.
    /// </summary>
    public bool Receive(IReadOnlyList<object?> values, double sentServerTime)
    {
        if (values.Count != 5
            || !NetworkValues.TryVector(values[0], out var position)
            || !NetworkValues.TryRotation(values[1], out var rotation)
            || !NetworkValues.TryVector(values[2], out var velocity)
            || !NetworkValues.TryVector(values[3], out var angularVelocity)
            || values[4] is not bool useGravity)
        {
            NetworkValues.Reject($"{GetType().Name} on '{GameObject.Name}': dropped a cat update of the wrong shape.");
            return false;
        }
        var lag = compensateLag ? NetworkValues.MessageAge(sentServerTime) : 0f;
        ReceiveState(position, rotation, velocity, angularVelocity, useGravity, lag);
        return true;
    }

    /// <summary>Stores a received body state whose message is <paramref name="age"/> seconds old (ignored with <see cref="compensateLag"/> off).</summary>
    public void ReceiveState(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity, bool useGravity, float age)
    {
        networkPosition = position;
        networkRotation = rotation;
        networkVelocity = velocity;
        networkAngularVelocity = angularVelocity;
        _hasTarget = true;
        if (rigidBody.IsAlive())
        {
            var body = rigidBody!;
            if (!body.IsKinematic)
            {
                body.Velocity = velocity;
                body.AngularVelocity = angularVelocity;
            }
            body.UseGravity = useGravity;
        }
        if (compensateLag)
        {
            var lag = MathF.Abs(age);
            networkPosition = rigidBody.IsAlive()
                ? NetworkValues.AheadWithinWalls(rigidBody!, ref _shape, position, velocity * lag, _rayHits, out _)
                : position + velocity * lag;
            networkRotation = Quaternion.Euler(angularVelocity * lag) * networkRotation;
        }
        TeleportIfFar();
    }

    /// <summary>Places the body on the target at once (position only) when it is farther than the snap distance.</summary>
    public void TeleportIfFar()
    {
        if (!_hasTarget || !rigidBody.IsAlive() || teleportIfDistanceGreaterThan <= 0f) return;
        var body = rigidBody!;
        if (Vector3.Distance(body.Position, networkPosition) > teleportIfDistanceGreaterThan) body.Position = networkPosition;
    }

    /// <summary>Each physics step a copy is pulled toward its target; the owner's own cat is never moved here.</summary>
    protected override void FixedUpdate()
    {
        if (IsRemoteCopy) RemoteCopyStep(Time.FixedDeltaTime);
    }

    /// <summary>
    /// The copy's step: snap when far or when it has stayed behind too long, then a kinematic move and turn a clamped
    /// share of the way to the target.
    /// </summary>
    protected void RemoteCopyStep(float step)
    {
        if (!_hasTarget || !rigidBody.IsAlive()) return;
        var body = rigidBody!;
        if (!_catsApart)
        {
            // The cats of a room pass through one another (every screen that shows a copy makes it so).
            Physics.IgnoreLayerCollision(GameObject.Layer, GameObject.Layer);
            _catsApart = true;
        }
        TeleportIfFar();
        // Behind until it has really caught up (half the distance), so a copy held at the edge still snaps.
        var gap = Vector3.Distance(body.Position, networkPosition);
        if (snapIfBehindSeconds > 0f && (gap > behindDistance || (_behindFor > 0f && gap > 0.5f * behindDistance)))
        {
            _behindFor += step;
            if (_behindFor >= snapIfBehindSeconds)
            {
                body.Position = networkPosition;
                _behindFor = 0f;
                BehindSnaps++;
            }
        }
        else _behindFor = 0f;
        var t = Mathf.Clamp01(step * lerpSmoothSpeed);
        body.MovePosition(body.Position + (networkPosition - body.Position) * t);
        body.MoveRotation(Quaternion.Lerp(body.Rotation, networkRotation, t));
    }
}

/// <summary>
/// The networked local pose of a skin rig: the owner streams its local position and rotation, and every copy moves
/// its rig toward them at a bounded speed (units and degrees per second), with no extrapolation and no snapping.
/// </summary>
public abstract class NetworkSkinView : Behaviour, INetworkObserved
{
    /// <summary>Largest movement of a copy's rig, units per second.</summary>
    public float positionSmoothSpeed = 1f;

    /// <summary>Largest turn of a copy's rig, degrees per second.</summary>
    public float rotationSmoothSpeed = 1f;

    /// <summary>Target local position of a copy.</summary>
    public Vector3 networkPosition;

    /// <summary>Target local rotation of a copy; all zero until the first update.</summary>
    public Quaternion networkRotation = new(0f, 0f, 0f, 0f);

    private readonly List<object?> _received = new(4);
    private bool _hasTarget;

    /// <summary>Whether a networked view drives this skin (set when the cat's view takes it in).</summary>
    public bool HasNetworkView { get; set; }

    public bool IsMine { get; set; } = true;

    void INetworkObserved.OnSerialize(NetworkStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.LocalPosition);
            stream.SendNext(Transform.LocalRotation);
            return;
        }
        _received.Clear();
        NetworkValues.Read(stream, 2, _received);
        Receive(_received);
    }

    /// <summary>Takes one received update (local position, local rotation); a bad one is dropped and counted.</summary>
    public bool Receive(IReadOnlyList<object?> values)
    {
        // The owner's skin is still loading: its update has no share for the rig yet.
        if (values.Count == 0) return false;
        if (values.Count != 2 || !NetworkValues.TryVector(values[0], out var position) || !NetworkValues.TryRotation(values[1], out var rotation))
        {
            NetworkValues.Reject($"{GetType().Name} on '{GameObject.Name}': dropped a skin update of the wrong shape.");
            return false;
        }
        ReceivePose(position, rotation);
        return true;
    }

    public void ReceivePose(Vector3 localPosition, Quaternion localRotation)
    {
        networkPosition = localPosition;
        networkRotation = localRotation;
        _hasTarget = true;
    }

    /// <summary>The copy's step: toward the target at most the bounded distance and angle, never past it.</summary>
    protected void RemoteCopyStep(float step)
    {
        if (!_hasTarget) return;
        Transform.LocalPosition = Vector3.MoveTowards(Transform.LocalPosition, networkPosition, positionSmoothSpeed * step);
        Transform.LocalRotation = Quaternion.RotateTowards(Transform.LocalRotation, networkRotation, rotationSmoothSpeed * step);
    }
}
