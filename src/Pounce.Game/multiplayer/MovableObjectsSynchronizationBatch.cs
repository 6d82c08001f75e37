using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// Keeps a group of loose props moving the same on every client through one networked view placed in the scene.
/// The view belongs to the room, so the master client simulates the props and streams only the bodies that move;
/// every other client pulls its copies toward the received states. The role moves with the master.
/// </summary>
public sealed class MovableObjectsSynchronizationBatch : Behaviour, INetworkObserved, IRestoreLevelHandler
{
    /// <summary>Speed above which a body counts as moving, for linear and angular speed alike.</summary>
    public const float MovementEpsilon = 0.001f;

    /// <summary>Values per streamed body: index, position, rotation, velocity, angular velocity.</summary>
    private const int ValuesPerEntry = 5;

    /// <summary>Empty updates still sent after the group comes to rest, so every copy hears that the motion stopped.</summary>
    private const int RestUpdates = 3;

    /// <summary>The scene view's id (1 to 999), the same on every client; each batch of a scene has its own.</summary>
    public int sceneViewId = 1;

    /// <summary>Per-second factor of the pull of a copy toward its target.</summary>
    public float smoothSpeed = 5f;

    /// <summary>Push received states ahead by their age.</summary>
    public bool compensateLag = true;

    /// <summary>Squared snap distance; 0 or less never snaps.</summary>
    public float teleportSqrThreshold;

    /// <summary>Set a copy down on the owner's last state when it drops out of the updates (the owner stopped it).</summary>
    public bool settleStopped = true;

    private Rigidbody[] _bodies = [];
    private Vector3[] _networkPositions = [];
    private Quaternion[] _networkRotations = [];
    private List<int> _movingIndices = new();
    private readonly List<object?> _received = new();
    private NetworkClient? _client;
    private NetworkView? _view;
    private bool _wasOwner = true;
    private int _restUpdatesLeft;

    /// <summary>The synchronised bodies; a body's position here is its index on the wire.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Owner: the bodies moving in this physics step. Copy: the indices of the last update.</summary>
    public IReadOnlyList<int> MovingIndices => _movingIndices;

    public IReadOnlyList<Vector3> NetworkPositions => _networkPositions;

    /// <summary>The batch's view in the room; null while the batch is inert.</summary>
    public NetworkView? View => _view;

    /// <summary>Whether this client simulates the group (its view is this client's).</summary>
    public bool IsOwner => _view is null || _view.IsMine;

    /// <summary>The client this batch registers its view with, when not the run's (set before the batch wakes; tools and tests).</summary>
    public NetworkClient? RoomClient { get; set; }

    /// <summary>The owner has nothing to send: nothing moves and the last empty updates have gone out.</summary>
    public bool IsQuiet => _movingIndices.Count == 0 && _restUpdatesLeft == 0;

    /// <summary>Updates this batch wrote (empty updates included), for measuring.</summary>
    public int UpdatesWritten { get; private set; }

    /// <summary>Time this batch has spent in its physics steps and its updates, in stopwatch ticks (for measuring).</summary>
    public long CostTicks { get; private set; }

    protected override void Awake()
    {
        _client = RoomClient ?? GameNetwork.Client;
        if (_client is null || !_client.IsConnectedAndReady) return;
        CollectBodies();
        ResetTargets();
        if (_client.FindView(sceneViewId) is { IsSceneView: true } stale) _client.UnregisterSceneView(stale.ViewId);
        try
        {
            _view = _client.RegisterSceneView(sceneViewId, GameObject);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            Log.Error($"MovableObjectsSynchronizationBatch on '{GameObject.Name}': {e.Message} The group is not synchronised.", this);
            _bodies = [];
            return;
        }
        _view.ObservedComponents.Add(this);
        _wasOwner = _view.IsMine;
    }

    protected override void OnDestroy()
    {
        if (_view is not null && _client is not null && ReferenceEquals(_client.FindView(_view.ViewId), _view))
            _client.UnregisterSceneView(_view.ViewId);
        _view = null;
    }

    /// <summary>
    /// The active hitables of this object and below, in hierarchy order, that have a rigid body and are either plain
    /// hitables or derived ones whose hit tag is not "Player"; every client builds the same list from the same scene.
    /// </summary>
    public void CollectBodies()
    {
        var bodies = new List<Rigidbody>();
        foreach (var hitable in GetComponentsInChildren<Hitable>())
        {
            if (!hitable.IsActiveAndEnabled) continue;
            var body = hitable.GetComponent<Rigidbody>();
            if (body is null) continue;
            if (hitable.GetType() != typeof(Hitable) && hitable.HasHitTag(Hitable.DefaultHitTag)) continue;
            bodies.Add(body);
        }
        _bodies = bodies.ToArray();
        _networkPositions = new Vector3[_bodies.Length];
        _networkRotations = new Quaternion[_bodies.Length];
    }

    /// <summary>Forgets the moving set and makes the bodies' current poses the targets.</summary>
    public void ResetTargets()
    {
        _movingIndices = new List<int>();
        for (var i = 0; i < _bodies.Length; i++)
        {
            if (!_bodies[i].IsAlive()) continue;
            _networkPositions[i] = _bodies[i].Position;
            _networkRotations[i] = _bodies[i].Rotation;
        }
    }

    public void OnRestoreLevel() => ResetTargets();

    protected override void FixedUpdate()
    {
        if (_view is null || _client is null || !_client.IsConnectedAndReady) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Step();
        CostTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void Step()
    {
        var owner = _view!.IsMine;
        if (owner != _wasOwner)
        {
            // The role moved: a new owner starts from its own bodies, a former owner from where its props are now.
            _wasOwner = owner;
            ResetTargets();
        }
        if (!owner)
        {
            DriveCopies(Time.FixedDeltaTime);
            return;
        }
        _movingIndices.Clear();
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            if (!body.IsAlive()) continue;
            if (body.Velocity.Magnitude > MovementEpsilon || body.AngularVelocity.Magnitude > MovementEpsilon) _movingIndices.Add(i);
        }
    }

    private void DriveCopies(float step)
    {
        var t = Mathf.Clamp01(step * smoothSpeed);
        foreach (var i in _movingIndices)
        {
            var body = _bodies[i];
            if (!body.IsAlive()) continue;
            body.MovePosition(body.Position + (_networkPositions[i] - body.Position) * t);
            body.MoveRotation(Quaternion.Lerp(body.Rotation, _networkRotations[i], t));
        }
    }

    void INetworkObserved.OnSerialize(NetworkStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            Write(stream);
            CostTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            return;
        }
        _received.Clear();
        NetworkValues.Read(stream, 1, _received);
        // Read no more than the bodies could fill; a count beyond them is refused below anyway.
        if (_received.Count == 1 && _received[0] is int n && n > 0) NetworkValues.Read(stream, Math.Min(n, _bodies.Length + 1) * ValuesPerEntry, _received);
        Receive(_received, info.SentServerTime);
    }

    private void Write(NetworkStream stream)
    {
        if (_movingIndices.Count == 0)
        {
            // At rest only a few empty updates go out, then nothing until something moves again.
            if (_restUpdatesLeft <= 0) return;
            _restUpdatesLeft--;
        }
        else _restUpdatesLeft = RestUpdates;
        stream.SendNext(_movingIndices.Count);
        foreach (var i in _movingIndices)
        {
            var body = _bodies[i];
            stream.SendNext(i);
            stream.SendNext(body.Position);
            stream.SendNext(body.Rotation);
            stream.SendNext(body.Velocity);
            stream.SendNext(body.AngularVelocity);
        }
        UpdatesWritten++;
    }

    /// <summary>
    /// Takes one received update: the count, then per body its index, position, rotation, velocity and angular
    /// velocity. A count below 0 or above the number of bodies, a count the update does not hold, or any value of the
    /// wrong type or not finite drops the whole update (counted). Entries whose index lies outside the bodies are skipped.
    /// </summary>
    public bool Receive(IReadOnlyList<object?> values, double sentServerTime)
    {
        if (_view is null) return false;
        if (values.Count == 0 || values[0] is not int n || n < 0 || n > _bodies.Length || values.Count < 1 + n * ValuesPerEntry)
        {
            NetworkValues.Reject($"MovableObjectsSynchronizationBatch on '{GameObject.Name}': dropped an update with a bad count.");
            return false;
        }
        for (var e = 0; e < n; e++)
        {
            var at = 1 + e * ValuesPerEntry;
            if (values[at] is not int || !NetworkValues.TryVector(values[at + 1], out _) || !NetworkValues.TryRotation(values[at + 2], out _)
                || !NetworkValues.TryVector(values[at + 3], out _) || !NetworkValues.TryVector(values[at + 4], out _))
            {
                NetworkValues.Reject($"MovableObjectsSynchronizationBatch on '{GameObject.Name}': dropped an update with a bad entry.");
                return false;
            }
        }
        var lag = compensateLag ? NetworkValues.MessageAge(sentServerTime) : 0f;
        var previous = _movingIndices;
        _movingIndices = new List<int>(n);
        for (var e = 0; e < n; e++)
        {
            var at = 1 + e * ValuesPerEntry;
            var i = (int)values[at]!;
            if (i < 0 || i >= _bodies.Length || !_bodies[i].IsAlive()) continue;
            NetworkValues.TryVector(values[at + 1], out var position);
            NetworkValues.TryRotation(values[at + 2], out var rotation);
            NetworkValues.TryVector(values[at + 3], out var velocity);
            NetworkValues.TryVector(values[at + 4], out var angularVelocity);
            var body = _bodies[i];
            _movingIndices.Add(i);
            _networkPositions[i] = position;
            _networkRotations[i] = rotation;
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
            if (compensateLag)
            {
                _networkPositions[i] += body.Velocity * lag;
                _networkRotations[i] = Quaternion.Euler(body.AngularVelocity * lag) * _networkRotations[i];
            }
            TeleportIfFar(body, _networkPositions[i]);
        }
        if (settleStopped) SettleStopped(previous);
        return true;
    }

    /// <summary>
    /// A body that has stopped on the owner drops out of the updates; its copy is set down on the owner's last
    /// state then, so the copies come to rest where the owner's props did rather than wherever the pull had got them.
    /// </summary>
    private void SettleStopped(List<int> previous)
    {
        foreach (var i in previous)
        {
            if (_movingIndices.Contains(i) || i < 0 || i >= _bodies.Length || !_bodies[i].IsAlive()) continue;
            var body = _bodies[i];
            body.Position = _networkPositions[i];
            body.Rotation = _networkRotations[i];
        }
    }

    /// <summary>Places the body on the target at once (position only) when it is farther than the snap distance.</summary>
    public void TeleportIfFar(Rigidbody body, Vector3 target)
    {
        if (teleportSqrThreshold > 0f && (body.Position - target).SqrMagnitude > teleportSqrThreshold) body.Position = target;
    }
}
