using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic;

/// <summary>
/// Where an NPC stands, kept the same on every screen of a room. The master (whose room object the NPC is) streams
/// the root's position, rotation and walking velocity a few times a second. Every other copy goes on walking by its
/// own agent towards the same targets, and is eased onto the master's place the way a cat's copy is: the received
/// position pushed ahead by the message's age, a snap when it is farther off than the snap distance, else a share of
/// the gap taken up each frame. Standing still, a copy also turns to the master's heading.
/// </summary>
public sealed class NpcTransformView : Behaviour, INetworkObserved
{
    /// <summary>Seconds between two updates of the master: a low rate, the copies walk on their own in between.</summary>
    public float sendInterval = 0.25f;

    /// <summary>Snap distance in units; 0 or less never snaps.</summary>
    public float teleportIfDistanceGreaterThan = 3f;

    /// <summary>Per-second factor of the pull toward the master's place.</summary>
    public float lerpSmoothSpeed = 5f;

    /// <summary>Push received places ahead by their age.</summary>
    public bool compensateLag = true;

    private readonly List<object?> _received = new(3);
    private NavMeshAgent? _agent;
    private double _nextSend = double.NegativeInfinity;
    private Vector3 _gap;
    private Quaternion _networkRotation = Quaternion.Identity;
    private bool _hasRotation;

    /// <summary>What is left of the gap to the master's place on this copy.</summary>
    public Vector3 Gap => _gap;

    protected override void Awake() => _agent = GetComponent<NavMeshAgent>();

    // A copy switched off (the level put back, the connection gone) starts afresh from the next update.
    protected override void OnDisable()
    {
        _gap = Vector3.Zero;
        _hasRotation = false;
    }

    void INetworkObserved.OnSerialize(NetworkStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            // The master's own copy is never pulled (a gap left from before it became the master goes).
            _gap = Vector3.Zero;
            _hasRotation = false;
            // A player who was handed the view but is not the master has nothing to say about where she is.
            if (info.SentServerTime < _nextSend || !GameObject.ActiveInHierarchy || !NetworkRoom.IsMasterInRoom()) return;
            _nextSend = info.SentServerTime + sendInterval;
            stream.SendNext(Transform.Position);
            stream.SendNext(Transform.Rotation);
            stream.SendNext(_agent.IsAlive() ? _agent!.Velocity : Vector3.Zero);
            return;
        }
        _received.Clear();
        NetworkValues.Read(stream, 3, _received);
        // Only the master thinks for the NPC: a player who was handed its view does not place it for the others.
        if (info.Sender is not { IsMasterClient: true })
        {
            NetworkValues.Reject($"NpcTransformView on '{GameObject.Name}': dropped an update from player {info.Sender?.ActorNumber ?? 0}, who is not the master.");
            return;
        }
        Receive(_received, info.SentServerTime);
    }

    /// <summary>Takes one update (position, rotation, velocity) sent at <paramref name="sentServerTime"/>; a bad one is dropped and counted.</summary>
    public bool Receive(IReadOnlyList<object?> values, double sentServerTime)
    {
        if (values.Count != 3 || !NetworkValues.TryVector(values[0], out var position) || !NetworkValues.TryRotation(values[1], out var rotation)
            || !NetworkValues.TryVector(values[2], out var velocity))
        {
            NetworkValues.Reject($"NpcTransformView on '{GameObject.Name}': dropped an update of the wrong shape.");
            return false;
        }
        ReceivePlace(position, rotation, velocity, compensateLag ? NetworkValues.MessageAge(sentServerTime) : 0f);
        return true;
    }

    /// <summary>The master's place, <paramref name="age"/> seconds old: snapped to when far, else eased onto.</summary>
    public void ReceivePlace(Vector3 position, Quaternion rotation, Vector3 velocity, float age)
    {
        var target = position + velocity * MathF.Abs(age);
        _networkRotation = rotation;
        _hasRotation = true;
        var gap = target - Transform.Position;
        if (teleportIfDistanceGreaterThan > 0f && gap.Magnitude > teleportIfDistanceGreaterThan)
        {
            Transform.Position = target;
            _gap = Vector3.Zero;
            // The path was planned from where the copy stood: plan it again from the new place.
            if (_agent.IsAlive() && _agent!.IsActiveAndEnabled && (_agent.HasPath || _agent.PathPending)) _agent.SetDestination(_agent.Destination);
            return;
        }
        _gap = gap;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var t = Mathf.Clamp01(dt * lerpSmoothSpeed);
        if (_gap.SqrMagnitude > 1e-8f)
        {
            var step = _gap * t;
            Transform.Position += step;
            _gap -= step;
        }
        if (_hasRotation && (!_agent.IsAlive() || _agent!.Velocity.SqrMagnitude < 0.01f))
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, _networkRotation, t);
    }
}
