using System.Buffers.Binary;
using CommonUtils;
using Pounce.Engine;
using Pounce.Multiplayer;

namespace GameLogic.Multiplayer;

// The props this client's own cat knocks: played here at once, their states sent to the master, which drives its
// own bodies there and streams them to everyone until this client hands them back at rest.
public sealed partial class MovableObjectsSynchronizationBatch
{
    /// <summary>Room event: the states of the props a player's own cat moves, sent to the master (a byte array).</summary>
    public const byte HeldPropsEventCode = 10;

    /// <summary>Room event: a copy that may have missed updates asks the master to send its moved props again.</summary>
    public const byte RefreshRequestEventCode = 11;

    /// <summary>Bytes of one body in a held-props event: index, then position, rotation, velocity and angular velocity.</summary>
    private const int HeldEntryBytes = 4 + 13 * 4;

    /// <summary>Bytes before the entries: flags, the sender's service time and the count.</summary>
    private const int HeldHeaderBytes = 1 + 8 + 2;

    /// <summary>Received speeds above this are no prop's; the state is refused.</summary>
    private const float MaxHeldSpeed = 100f;

    /// <summary>Seconds after this client's cat last touched a prop before the prop goes back to the master, once it rests.</summary>
    public float holdSeconds = 0.5f;

    /// <summary>Seconds after the last touch after which a prop goes back to the master even if it still moves.</summary>
    public float maxHoldSeconds = 6f;

    /// <summary>Seconds without a state from the player whose cat moves a prop after which the master takes it back.</summary>
    public float remoteHoldTimeout = 2f;

    private float _heldSendTimer;
    private float _lastRefreshRequest = float.NegativeInfinity;
    private readonly List<int> _finals = new();
    private byte[] _heldBuffer = [];

    /// <summary>Copy: the props this client's own cat is moving now (their states go to the master).</summary>
    public int HeldCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _states.Length; i++)
                if (_states[i].Held) n++;
            return n;
        }
    }

    /// <summary>Owner: the props another player's cat is moving now (driven here from that player's states).</summary>
    public int HeldByOthersCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _states.Length; i++)
                if (_states[i].Holder != 0) n++;
            return n;
        }
    }

    /// <summary>Held-prop states taken from other players (owner), for measuring and tests.</summary>
    public int HeldStatesTaken { get; private set; }

    /// <summary>Every body gets a contact listener that tells the batch when this client's cat touches it.</summary>
    private void AttachContacts()
    {
        for (var i = 0; i < _bodies.Length; i++)
        {
            var go = _bodies[i].GameObject;
            var contact = go.GetComponent<MovablePropContact>() ?? go.AddComponent<MovablePropContact>();
            contact.Batch = this;
            contact.Index = i;
        }
    }

    /// <summary>
    /// A prop this client's own cat struck (its attack, sent to every client): on a copy it is taken over here before
    /// the push applies, so the push moves it at once and the master follows this client's state.
    /// </summary>
    public static void TakeForLocalCat(Rigidbody? body)
    {
        if (body.IsAlive() && body!.GetComponent<MovablePropContact>() is { Batch: { } batch } contact) batch.Hold(contact.Index);
    }

    /// <summary>A contact of body <paramref name="i"/>: with this client's cat, or with a prop this client already moves.</summary>
    internal void Touched(int i, in Collision collision)
    {
        if (_view is null || IsOwner || i < 0 || i >= _bodies.Length) return;
        if (collision.IsLocalCharacter())
        {
            Hold(i);
            return;
        }
        // What a held prop knocks on is this client's doing as well.
        if (collision.Rigidbody?.GetComponent<MovablePropContact>() is { } other && ReferenceEquals(other.Batch, this)
            && other.Index >= 0 && other.Index < _states.Length && _states[other.Index].Held)
            Hold(i);
    }

    /// <summary>Copy: body <paramref name="i"/> is moved by this client from now on (again, when it already was).</summary>
    public void Hold(int i)
    {
        if (_view is null || IsOwner || i < 0 || i >= _bodies.Length || !_bodies[i].IsAlive()) return;
        ref var s = ref _states[i];
        s.LastTouch = _clock;
        if (s.Held) return;
        var body = _bodies[i];
        // A copy the master was moving goes on with the master's motion, now under this client's physics.
        var velocity = s.Driven ? s.Velocity : body.Velocity;
        var angular = s.Driven ? s.AngularVelocity : body.AngularVelocity;
        s.Held = true;
        s.Driven = false;
        s.Returning = false;
        s.OffSince = -1f;
        _movingIndices.Remove(i);
        ReleaseKinematic(i, velocity, angular);
    }

    /// <summary>Copy: a held body goes back to the master once it rests after the last touch, or after the longest hold.</summary>
    private void HeldStep(int i)
    {
        var body = _bodies[i];
        ref var s = ref _states[i];
        var since = _clock - s.LastTouch;
        var resting = body.IsSleeping || (body.Velocity.Magnitude <= RestSpeed && body.AngularVelocity.Magnitude <= 2f * RestSpeed);
        // A prop that is gone here (broken to pieces, say) is handed back at once, where it was last.
        var gone = !body.GameObject.ActiveInHierarchy;
        if (!gone && !(since > holdSeconds && resting) && since <= maxHoldSeconds) return;
        s.Held = false;
        s.RestPosition = body.Position;
        s.RestRotation = body.Rotation;
        s.Velocity = body.Velocity;
        s.AngularVelocity = body.AngularVelocity;
        s.OffSince = -1f;
        _finals.Add(i);
    }

    /// <summary>Copy: the held bodies' states to the master, at the stream's rate; the last state of each reliably.</summary>
    private void SendHeld(float step)
    {
        if (_client is not { InRoom: true } client || client.MasterClient is not { IsLocal: false } master)
        {
            _finals.Clear();
            return;
        }
        if (_finals.Count > 0)
        {
            Send(client, master, _finals, final: true);
            _finals.Clear();
        }
        _heldSendTimer += step;
        var interval = 1f / Math.Max(1, client.Settings.SerializationRate);
        if (_heldSendTimer < interval) return;
        _heldSendTimer = 0f;
        _entries.Clear();
        for (var i = 0; i < _states.Length; i++)
            if (_states[i].Held && _bodies[i].IsAlive() && _bodies[i].GameObject.ActiveInHierarchy) _entries.Add(i);
        if (_entries.Count > 0) Send(client, master, _entries, final: false);
    }

    private void Send(NetworkClient client, Player master, List<int> indices, bool final)
    {
        var count = Math.Min(indices.Count, ushort.MaxValue);
        var length = HeldHeaderBytes + count * HeldEntryBytes;
        // The client copies the bytes into its message at once, so one buffer of the right length serves every send.
        if (_heldBuffer.Length != length) _heldBuffer = new byte[length];
        var span = _heldBuffer.AsSpan();
        span[0] = final ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteDoubleLittleEndian(span[1..], client.Time);
        BinaryPrimitives.WriteUInt16LittleEndian(span[9..], (ushort)count);
        var at = HeldHeaderBytes;
        for (var k = 0; k < count; k++)
        {
            var i = indices[k];
            var body = _bodies[i];
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], i);
            at += 4;
            at = Put(span, at, body.Position);
            var r = body.Rotation;
            at = Put(span, at, r.X, r.Y, r.Z, r.W);
            at = Put(span, at, body.Velocity);
            at = Put(span, at, body.AngularVelocity);
        }
        client.RaiseEvent(HeldPropsEventCode, _heldBuffer, new RaiseEventOptions { TargetActors = [master.ActorNumber] }, reliable: final);
    }

    private static int Put(Span<byte> span, int at, Vector3 v) => Put(span, at, v.X, v.Y, v.Z);

    private static int Put(Span<byte> span, int at, params ReadOnlySpan<float> values)
    {
        foreach (var value in values)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], value);
            at += 4;
        }
        return at;
    }

    /// <summary>Copy: asks the master to send its moved props again (at most twice a second).</summary>
    private void RequestRefresh()
    {
        if (_client is not { InRoom: true } client || client.MasterClient is not { IsLocal: false } master) return;
        if (_clock - _lastRefreshRequest < 0.5f) return;
        _lastRefreshRequest = _clock;
        client.RaiseEvent(RefreshRequestEventCode, null, new RaiseEventOptions { TargetActors = [master.ActorNumber] });
    }

    /// <summary>
    /// Owner: the states of props another player's cat moves. Refused whole when the event is not a well-formed list
    /// of finite states of this batch's bodies from another player in the room.
    /// </summary>
    private void TakeHeldStates(EventData eventData)
    {
        if (_view is null || !IsOwner || _client?.CurrentRoom is not { } room) return;
        var sender = eventData.Sender;
        if (sender == _client.LocalPlayer.ActorNumber || room.GetPlayer(sender) is null) return;
        if (eventData.CustomData is not byte[] data || data.Length < HeldHeaderBytes)
        {
            NetworkValues.Reject($"MovableObjectsSynchronizationBatch on '{GameObject.Name}': dropped held props of the wrong shape from player {sender}.");
            return;
        }
        var span = data.AsSpan();
        var final = (span[0] & 1) != 0;
        var sent = BinaryPrimitives.ReadDoubleLittleEndian(span[1..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[9..]);
        if (count > _bodies.Length || data.Length != HeldHeaderBytes + count * HeldEntryBytes || !double.IsFinite(sent))
        {
            NetworkValues.Reject($"MovableObjectsSynchronizationBatch on '{GameObject.Name}': dropped held props with a bad count from player {sender}.");
            return;
        }
        for (var pass = 0; pass < 2; pass++)
        {
            // The first pass only checks, so a bad entry refuses the whole event before anything moves.
            var at = HeldHeaderBytes;
            for (var k = 0; k < count; k++)
            {
                var i = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
                var position = Vector(span, at + 4);
                var rotation = new Quaternion(Float(span, at + 16), Float(span, at + 20), Float(span, at + 24), Float(span, at + 28));
                var velocity = Vector(span, at + 32);
                var angular = Vector(span, at + 44);
                at += HeldEntryBytes;
                if (pass == 0)
                {
                    if (i < 0 || i >= _bodies.Length || !NetworkValues.IsFinite(position) || !NetworkValues.IsFinite(velocity) || !NetworkValues.IsFinite(angular)
                        || !NetworkValues.TryRotation((System.Numerics.Quaternion)rotation, out _) || velocity.Magnitude > MaxHeldSpeed || angular.Magnitude > 10f * MaxHeldSpeed)
                    {
                        NetworkValues.Reject($"MovableObjectsSynchronizationBatch on '{GameObject.Name}': dropped held props with a bad entry from player {sender}.");
                        return;
                    }
                    continue;
                }
                if (!_bodies[i].IsAlive()) continue;
                TakeHeldState(i, sender, sent, final, position, rotation.Normalized, velocity, angular);
            }
        }
    }

    private void TakeHeldState(int i, int sender, double sent, bool final, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angular)
    {
        ref var s = ref _states[i];
        // A moving state that was sent before that player's last hand-back (and overtook it) is old news.
        if (!final && sent <= s.FinalSent) return;
        HeldStatesTaken++;
        if (final)
        {
            s.FinalSent = Math.Max(s.FinalSent, sent);
            EndRemoteHold(i, position, rotation, velocity, angular);
            return;
        }
        var lag = compensateLag ? NetworkValues.MessageAge(_client, sent) : 0f;
        s.Holder = sender;
        s.HolderHeard = _clock;
        s.Velocity = velocity;
        s.AngularVelocity = angular;
        s.Moved = true;
        _networkPositions[i] = compensateLag ? AheadWithinWalls(i, position, velocity * lag) : position;
        _networkRotations[i] = compensateLag ? Quaternion.Euler(angular * lag) * rotation : rotation;
        MakeKinematic(i);
    }

    /// <summary>Owner: drives the props other players' cats move toward their states; drops a hold that went silent.</summary>
    private void DriveHeldByOthers(float step)
    {
        var t = Mathf.Clamp01(step * smoothSpeed);
        for (var i = 0; i < _bodies.Length; i++)
        {
            ref var s = ref _states[i];
            if (s.Holder == 0 || !_bodies[i].IsAlive()) continue;
            if (_clock - s.HolderHeard > remoteHoldTimeout)
            {
                EndRemoteHold(i, _bodies[i].Position, _bodies[i].Rotation, Vector3.Zero, Vector3.Zero);
                continue;
            }
            Drive(_bodies[i], _networkPositions[i], _networkRotations[i], t);
        }
    }

    /// <summary>Owner: the prop is the master's own again, in the given state, and is carried to every copy at rest.</summary>
    private void EndRemoteHold(int i, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angular)
    {
        ref var s = ref _states[i];
        var body = _bodies[i];
        s.Holder = 0;
        s.Moved = true;
        s.ExtraSends = RestUpdates;
        body.Position = position;
        body.Rotation = rotation;
        ReleaseKinematic(i, velocity, angular);
    }

    private static Vector3 Vector(ReadOnlySpan<byte> span, int at) => new(Float(span, at), Float(span, at + 4), Float(span, at + 8));

    private static float Float(ReadOnlySpan<byte> span, int at) => BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
}

/// <summary>Tells a prop's batch of the prop's contacts, so a copy knows when this client's own cat moves it.</summary>
public sealed class MovablePropContact : Behaviour, ICollisionEnterHandler, ICollisionStayHandler
{
    /// <summary>The batch that synchronises this prop, and the prop's index in it.</summary>
    public MovableObjectsSynchronizationBatch? Batch { get; internal set; }

    public int Index { get; internal set; } = -1;

    public void OnCollisionEnter(in Collision collision) => Batch?.Touched(Index, in collision);

    public void OnCollisionStay(in Collision collision) => Batch?.Touched(Index, in collision);
}
