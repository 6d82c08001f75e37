using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

/// <summary>
/// Keeps a group of loose props moving the same on every client through one networked view placed in the scene.
/// The view belongs to the room, so the master client simulates the props and streams the bodies that move; every
/// other client moves its copies kinematically toward the received states (never pushed ahead through the walls
/// and floors) and sets them down where the master's came to rest. A prop this client's own cat knocks is played
/// here at once and its state sent to the master, which takes it over and streams it to everyone; a copy that
/// something else moved, which the master never did, goes back to the master's pose. The role moves with the master.
/// </summary>
public sealed partial class MovableObjectsSynchronizationBatch : Behaviour, INetworkObserved, IRestoreLevelHandler, INetworkCallbacks
{
    /// <summary>Speed above which a body counts as moving, for linear and angular speed alike.</summary>
    public const float MovementEpsilon = 0.001f;

    /// <summary>Values per streamed body: index, position, rotation, velocity, angular velocity.</summary>
    private const int ValuesPerEntry = 5;

    /// <summary>Empty updates still sent after the group comes to rest, so every copy hears that the motion stopped.</summary>
    private const int RestUpdates = 3;

    /// <summary>
    /// A copy the master moves hears of it many times a second; after this long without a word (the updates that
    /// told of its stop were lost) it is set down all the same.
    /// </summary>
    private const float DrivenWithoutUpdateSeconds = 1f;

    /// <summary>A body's last received speed below this means it had come to rest on the master.</summary>
    private const float RestSpeed = 0.05f;

    /// <summary>The scene view's id (1 to 999), the same on every client; each batch of a scene has its own.</summary>
    public int sceneViewId = 1;

    /// <summary>Per-second factor of the pull of a copy toward its target.</summary>
    public float smoothSpeed = 5f;

    /// <summary>Push received states ahead by their age (no further than the first wall or floor on the way).</summary>
    public bool compensateLag = true;

    /// <summary>Squared snap distance; 0 or less never snaps.</summary>
    public float teleportSqrThreshold;

    /// <summary>Set a copy down on the owner's last state when it drops out of the updates (the owner stopped it).</summary>
    public bool settleStopped = true;

    /// <summary>A copy farther than this (metres) from the master's pose, with nothing of the master's moving it, is off its pose.</summary>
    public float returnDistance = 0.05f;

    /// <summary>A copy turned further than this (degrees) from the master's pose is off its pose.</summary>
    public float returnAngle = 10f;

    /// <summary>Seconds (plus two round trips) a copy may stay off its pose before it goes back: the master's own update comes first.</summary>
    public float returnAfterSeconds = 0.5f;

    /// <summary>Most bodies one update carries again for a copy that asked for them or missed them.</summary>
    public int refreshPerUpdate = 12;

    private Rigidbody[] _bodies = [];
    private Vector3[] _networkPositions = [];
    private Quaternion[] _networkRotations = [];
    private BodyState[] _states = [];
    private List<int> _movingIndices = new();
    private readonly List<int> _entries = new();
    private readonly List<object?> _received = new();
    private readonly RaycastHit[] _rayHits = new RaycastHit[8];
    private NetworkClient? _client;
    private NetworkView? _view;
    private bool _wasOwner = true;
    private int _restUpdatesLeft;
    private bool _refreshPending;
    private float _clock;

    /// <summary>What the batch knows of one body beyond its target.</summary>
    private struct BodyState
    {
        /// <summary>Copy: the master's last state as received (not pushed ahead): where the copy comes to rest.</summary>
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;

        /// <summary>The copy follows the master's updates (or goes back to the master's pose, see <see cref="Returning"/>).</summary>
        public bool Driven;
        public bool Returning;

        /// <summary>Copy: when (batch clock) the master's last state of it came.</summary>
        public float LastHeard;

        /// <summary>The batch made the body kinematic to drive it, and gives it back to the physics when done.</summary>
        public bool MadeKinematic;

        /// <summary>Copy: since when (batch clock) the body has been off the master's pose; below 0 while on it.</summary>
        public float OffSince;

        /// <summary>Owner: moving in the last physics step; moved since the last restore; updates still to carry it at rest.</summary>
        public bool WasMoving;
        public bool Moved;
        public int ExtraSends;
        public bool Refresh;

        /// <summary>Copy: this client's own cat knocked it; it is played here and its state sent to the master.</summary>
        public bool Held;
        public float LastTouch;

        /// <summary>Owner: the player whose cat moves it now (0: nobody), and when that player's last state came.</summary>
        public int Holder;
        public float HolderHeard;

        /// <summary>Owner: when (service clock) the last hand-back of the prop was sent.</summary>
        public double FinalSent;

        /// <summary>Where the body's shape lies around its pose, for keeping a pushed-ahead target out of walls.</summary>
        public BodyReach Shape;

        /// <summary>The last target was pushed ahead less far than the body's motion said: the static world is in the way.</summary>
        public bool Blocked;
    }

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
    public bool IsQuiet => _movingIndices.Count == 0 && _restUpdatesLeft == 0 && !_refreshPending && !AnyExtraSends();

    /// <summary>Updates this batch wrote (empty updates included), for measuring.</summary>
    public int UpdatesWritten { get; private set; }

    /// <summary>Time this batch has spent in its physics steps and its updates, in stopwatch ticks (for measuring).</summary>
    public long CostTicks { get; private set; }

    /// <summary>Copies sent back to the master's pose after something other than the master moved them.</summary>
    public int Returns { get; private set; }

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
            _states = [];
            return;
        }
        _view.ObservedComponents.Add(this);
        _wasOwner = _view.IsMine;
        _client.AddCallbackTarget(this);
        AttachContacts();
        // A player who comes in late has the scene's own poses: the master sends what has moved since.
        if (!_wasOwner) RequestRefresh();
    }

    protected override void OnDestroy()
    {
        _client?.RemoveCallbackTarget(this);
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
        _states = new BodyState[_bodies.Length];
        for (var i = 0; i < _bodies.Length; i++) _states[i].Shape.Measure(_bodies[i]);
    }

    /// <summary>Forgets the moving set, the holds and the drives, and makes the bodies' current poses the targets.</summary>
    public void ResetTargets()
    {
        _movingIndices = new List<int>();
        _restUpdatesLeft = 0;
        _refreshPending = false;
        for (var i = 0; i < _bodies.Length; i++)
        {
            ref var s = ref _states[i];
            var shape = s.Shape;
            if (s.MadeKinematic && _bodies[i].IsAlive() && _bodies[i].IsKinematic) _bodies[i].IsKinematic = false;
            s = default;
            s.Shape = shape;
            s.OffSince = -1f;
            if (!_bodies[i].IsAlive()) continue;
            _networkPositions[i] = _bodies[i].Position;
            _networkRotations[i] = _bodies[i].Rotation;
            s.RestPosition = _networkPositions[i];
            s.RestRotation = _networkRotations[i];
        }
    }

    /// <summary>
    /// The level is back as it was: every client starts from the restored poses. The owner carries every body once
    /// more, so an update of the old level that arrives late on a copy cannot leave a prop where it was.
    /// </summary>
    public void OnRestoreLevel()
    {
        ResetTargets();
        if (_view is not null && IsOwner && _bodies.Length > 0) QueueRefresh(all: true);
    }

    protected override void FixedUpdate()
    {
        if (_view is null || _client is null || !_client.IsConnectedAndReady) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Step(Time.FixedDeltaTime);
        CostTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    private void Step(float step)
    {
        _clock += step;
        var owner = _view!.IsMine;
        if (owner != _wasOwner)
        {
            // The role moved: a new owner starts from its own bodies, a former owner from where its props are now.
            _wasOwner = owner;
            ResetTargets();
            if (owner) QueueRefresh(all: true);
        }
        if (!owner)
        {
            CopyStep(step);
            return;
        }
        OwnerStep(step);
    }

    private void OwnerStep(float step)
    {
        DriveHeldByOthers(step);
        _movingIndices.Clear();
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            if (!body.IsAlive()) continue;
            ref var s = ref _states[i];
            var moving = s.Holder != 0 || body.Velocity.Magnitude > MovementEpsilon || body.AngularVelocity.Magnitude > MovementEpsilon;
            if (moving)
            {
                _movingIndices.Add(i);
                s.Moved = true;
            }
            // A body that has just stopped is carried a few more times at rest, so a copy that missed its last
            // moving update still learns where it lies.
            else if (s.WasMoving) s.ExtraSends = RestUpdates;
            s.WasMoving = moving;
        }
    }

    private void CopyStep(float step)
    {
        var t = Mathf.Clamp01(step * smoothSpeed);
        var returnAfter = returnAfterSeconds + 2f * Math.Max(0, _client!.Ping) / 1000f;
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            if (!body.IsAlive()) continue;
            ref var s = ref _states[i];
            if (s.Held)
            {
                HeldStep(i);
                continue;
            }
            if (s.Driven)
            {
                Drive(body, _networkPositions[i], _networkRotations[i], t);
                if (s.Returning ? IsAt(body, s.RestPosition, s.RestRotation, 0.01f, 1f) : _clock - s.LastHeard > DrivenWithoutUpdateSeconds) Settle(i);
                continue;
            }
            if (!body.GameObject.ActiveInHierarchy || IsAt(body, s.RestPosition, s.RestRotation, returnDistance, returnAngle))
            {
                s.OffSince = -1f;
                continue;
            }
            // Moved here by something the master did not do: once the master has had the time to send its own
            // update for it, it goes back to where the master has it.
            if (s.OffSince < 0f) s.OffSince = _clock;
            else if (_clock - s.OffSince > returnAfter) StartReturn(i);
        }
        SendHeld(step);
    }

    private static bool IsAt(Rigidbody body, Vector3 position, Quaternion rotation, float distance, float degrees)
        => (body.Position - position).SqrMagnitude <= distance * distance && Quaternion.Angle(body.Rotation, rotation) <= degrees;

    private static void Drive(Rigidbody body, Vector3 position, Quaternion rotation, float t)
    {
        body.MovePosition(body.Position + (position - body.Position) * t);
        body.MoveRotation(Quaternion.Lerp(body.Rotation, rotation, t));
    }

    private void StartReturn(int i)
    {
        ref var s = ref _states[i];
        s.OffSince = -1f;
        s.Driven = true;
        s.Returning = true;
        _networkPositions[i] = s.RestPosition;
        _networkRotations[i] = s.RestRotation;
        MakeKinematic(i);
        Returns++;
    }

    /// <summary>Drives the body kinematically from now on (unless it already is kinematic, by its own set-up).</summary>
    private void MakeKinematic(int i)
    {
        var body = _bodies[i];
        ref var s = ref _states[i];
        if (s.MadeKinematic || body.IsKinematic) return;
        body.IsKinematic = true;
        s.MadeKinematic = true;
    }

    /// <summary>Gives a body the batch drove back to the physics, moving as given.</summary>
    private void ReleaseKinematic(int i, Vector3 velocity, Vector3 angularVelocity)
    {
        var body = _bodies[i];
        ref var s = ref _states[i];
        if (!s.MadeKinematic) return;
        s.MadeKinematic = false;
        if (!body.IsKinematic) return;
        body.IsKinematic = false;
        body.Velocity = velocity;
        body.AngularVelocity = angularVelocity;
    }

    /// <summary>
    /// A copy the master no longer moves comes to rest where the master's did (its last state as received); when that
    /// state was still moving, updates were missed: the body is left to its own physics and the master asked again.
    /// </summary>
    private void Settle(int i)
    {
        ref var s = ref _states[i];
        var body = _bodies[i];
        s.Driven = false;
        s.Returning = false;
        s.OffSince = -1f;
        _movingIndices.Remove(i);
        var stopped = s.Velocity.Magnitude <= RestSpeed && s.AngularVelocity.Magnitude <= 2f * RestSpeed;
        if (!settleStopped)
        {
            ReleaseKinematic(i, s.Velocity, s.AngularVelocity);
            return;
        }
        if (stopped)
        {
            body.Position = s.RestPosition;
            body.Rotation = s.RestRotation;
            ReleaseKinematic(i, s.Velocity, s.AngularVelocity);
            return;
        }
        // Still in flight on the master: it flies on here, unless its way ahead ran into a wall or the floor.
        if (s.Blocked) ReleaseKinematic(i, Vector3.Zero, Vector3.Zero);
        else ReleaseKinematic(i, s.Velocity, s.AngularVelocity);
        RequestRefresh();
    }

    // --- the update stream ---------------------------------------------------------------------------------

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
        CollectEntries();
        if (_entries.Count == 0)
        {
            // At rest only a few empty updates go out, then nothing until something moves again.
            if (_restUpdatesLeft <= 0) return;
            _restUpdatesLeft--;
        }
        else _restUpdatesLeft = RestUpdates;
        stream.SendNext(_entries.Count);
        foreach (var i in _entries)
        {
            var body = _bodies[i];
            ref var s = ref _states[i];
            stream.SendNext(i);
            stream.SendNext(body.Position);
            stream.SendNext(body.Rotation);
            // A body another player's cat moves is driven here, so its own velocities read zero: send that player's.
            stream.SendNext(s.Holder != 0 ? s.Velocity : body.Velocity);
            stream.SendNext(s.Holder != 0 ? s.AngularVelocity : body.AngularVelocity);
        }
        UpdatesWritten++;
    }

    /// <summary>The bodies of the next update, in ascending order: those moving, those just stopped, and a share of a refresh.</summary>
    private void CollectEntries()
    {
        _entries.Clear();
        var budget = Math.Max(1, refreshPerUpdate);
        for (var i = 0; i < _bodies.Length; i++)
        {
            if (!_bodies[i].IsAlive()) continue;
            ref var s = ref _states[i];
            var moving = _movingIndices.Contains(i);
            if (s.ExtraSends > 0 && !moving)
            {
                s.ExtraSends--;
                _entries.Add(i);
                continue;
            }
            if (moving)
            {
                _entries.Add(i);
                continue;
            }
            if (s.Refresh && budget > 0)
            {
                s.Refresh = false;
                budget--;
                _entries.Add(i);
            }
        }
        if (!_refreshPending) return;
        _refreshPending = false;
        for (var i = 0; i < _states.Length && !_refreshPending; i++) _refreshPending = _states[i].Refresh;
    }

    private bool AnyExtraSends()
    {
        for (var i = 0; i < _states.Length; i++)
            if (_states[i].ExtraSends > 0) return true;
        return false;
    }

    /// <summary>Owner: carries the bodies moved since the last restore (or all of them) once more, a share per update.</summary>
    private void QueueRefresh(bool all)
    {
        var any = false;
        for (var i = 0; i < _bodies.Length; i++)
        {
            if (!all && !_states[i].Moved) continue;
            _states[i].Refresh = true;
            any = true;
        }
        _refreshPending |= any;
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
        var lag = compensateLag ? NetworkValues.MessageAge(_client, sentServerTime) : 0f;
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
            TakeState(i, position, rotation, velocity, angularVelocity, lag);
        }
        foreach (var i in previous)
        {
            if (_movingIndices.Contains(i) || i < 0 || i >= _bodies.Length || !_bodies[i].IsAlive()) continue;
            ref var s = ref _states[i];
            if (s.Driven && !s.Returning && !s.Held) Settle(i);
        }
        return true;
    }

    /// <summary>One body's state from the master: its rest pose, and a target pushed ahead by the message's age.</summary>
    private void TakeState(int i, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity, float lag)
    {
        ref var s = ref _states[i];
        // This client's own cat is moving it: the master hears from us, not we from it.
        if (s.Held) return;
        var body = _bodies[i];
        s.RestPosition = position;
        s.RestRotation = rotation;
        s.Velocity = velocity;
        s.AngularVelocity = angularVelocity;
        s.OffSince = -1f;
        s.Returning = false;
        s.Blocked = false;
        s.LastHeard = _clock;
        var resting = velocity.Magnitude <= RestSpeed && angularVelocity.Magnitude <= 2f * RestSpeed;
        if (!s.Driven && resting && IsAt(body, position, rotation, 0.005f, 0.5f))
        {
            // Carried again at rest (a refresh, or just stopped) and already there: nothing to drive.
            _networkPositions[i] = position;
            _networkRotations[i] = rotation;
            return;
        }
        _networkPositions[i] = compensateLag ? AheadWithinWalls(i, position, velocity * lag) : position;
        _networkRotations[i] = compensateLag ? Quaternion.Euler(angularVelocity * lag) * rotation : rotation;
        _movingIndices.Add(i);
        s.Driven = true;
        MakeKinematic(i);
        TeleportIfFar(body, _networkPositions[i]);
    }

    /// <summary>A received position pushed ahead by its age, no further than the static world lets body <paramref name="i"/> go.</summary>
    private Vector3 AheadWithinWalls(int i, Vector3 position, Vector3 push)
    {
        ref var s = ref _states[i];
        var ahead = NetworkValues.AheadWithinWalls(_bodies[i], ref s.Shape, position, push, _rayHits, out var blocked);
        s.Blocked = blocked;
        return ahead;
    }

    /// <summary>Places the body on the target at once (position only) when it is farther than the snap distance.</summary>
    public void TeleportIfFar(Rigidbody body, Vector3 target)
    {
        if (teleportSqrThreshold > 0f && (body.Position - target).SqrMagnitude > teleportSqrThreshold) body.Position = target;
    }

    // --- the room ----------------------------------------------------------------------------------------

    void INetworkCallbacks.OnEvent(EventData eventData)
    {
        switch (eventData.Code)
        {
            case HeldPropsEventCode:
                TakeHeldStates(eventData);
                break;
            case RefreshRequestEventCode:
                if (_view is not null && IsOwner && eventData.Sender != _client?.LocalPlayer.ActorNumber) QueueRefresh(all: false);
                break;
        }
    }

    void INetworkCallbacks.OnPlayerLeftRoom(Player otherPlayer)
    {
        if (_view is null || !IsOwner) return;
        for (var i = 0; i < _bodies.Length; i++)
            if (_states[i].Holder == otherPlayer.ActorNumber) EndRemoteHold(i, _bodies[i].Position, _bodies[i].Rotation, _states[i].Velocity, _states[i].AngularVelocity);
    }

    /// <summary>The link was down a while: the updates meanwhile are lost, so each side makes sure of the props again.</summary>
    void INetworkCallbacks.OnConnectionResumed(double seconds)
    {
        if (_view is null) return;
        if (IsOwner) QueueRefresh(all: false);
        else RequestRefresh();
    }
}
