/*
 * Decodes messages from the server by their first byte. Answers about the connection, lobby and
 * joining are handled here; other types go to HandleRoomMessage, and only while in a room. A
 * joined-room snapshot arrives whole or in parts, and both ways end in HandleJoinedRoom, which
 * builds the room and queues its existing objects as ordinary creation messages. The handlers also
 * move the client's state, setting it before the matching callback is raised so that the callback
 * can start the next operation. Welcome and time replies maintain the offset between the local
 * clock and the server's.
 */
using System.Buffers;
using System.Numerics;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// Receiving: the server's answers outside a room and the joined-room snapshot.
public sealed partial class NetworkClient
{
    /// <summary>Most bytes a snapshot sent in parts may add up to; the server keeps rooms far smaller.</summary>
    private const int MaxSnapshotBytes = 64 * 1024 * 1024;

    // The parts of a large joined-room snapshot gathered so far, or null when none is under way.
    private ArrayBufferWriter<byte>? _snapshotParts;

    /// <summary>
    /// The buffer may be longer than the message, so the reader covers only the first length bytes.
    /// It starts at index 0, which makes r.Position a valid index into the array; handlers that
    /// take both rely on that.
    /// </summary>
    private void HandleMessage(byte[] message, int length)
    {
        var r = new WireReader(message.AsSpan(0, length), Settings.Limits);
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.Welcome:
                HandleWelcome(ref r);
                break;
            case MessageType.JoinedLobby:
                r.ExpectEnd();
                Raise(static t => t.OnJoinedLobby());
                break;
            case MessageType.LobbyStats:
                CountOfRooms = r.ReadInt32();
                CountOfPlayers = r.ReadInt32();
                r.ExpectEnd();
                break;
            case MessageType.TimeResponse:
                HandleTimeResponse(ref r);
                break;
            case MessageType.OperationFailed:
                HandleOperationFailed(ref r);
                break;
            case MessageType.JoinedRoom:
                HandleJoinedRoom(ref r, message);
                break;
            case MessageType.RoomSnapshotPart:
                HandleSnapshotPart(ref r);
                break;
            case MessageType.LeftRoom:
                r.ExpectEnd();
                _snapshotParts = null;
                // Covers both the answer to LeaveRoom and a removal this client did not ask for.
                // In other states there is no room to clear, and only a half-gathered snapshot is
                // dropped.
                if (State == ClientState.Leaving || InRoom)
                {
                    ClearRoom();
                    State = ClientState.ConnectedToMaster;
                    Raise(static t => t.OnLeftRoom());
                }
                break;
            case MessageType.Warning:
            {
                short code = r.ReadInt16();
                string text = r.ReadString();
                r.ExpectEnd();
                Warn($"Server warning {code}: {text}");
                Raise(t => t.OnServerWarning(code, text));
                break;
            }
            default:
                if (!InRoom)
                {
                    // Room traffic that was under way when this client left.
                    return;
                }
                HandleRoomMessage(type, ref r, message);
                break;
        }
    }

    /// <summary>
    /// Gathers the parts of a large snapshot; the last one completes it, and the whole is read as the joined-room
    /// message it is. A part with no first part before it belongs to a snapshot the server dropped (the client left
    /// the room meanwhile) and is ignored.
    /// </summary>
    private void HandleSnapshotPart(ref WireReader r)
    {
        byte flags = r.ReadByte();
        var bytes = r.ReadBytesToEnd();
        // A first part starts over even when another snapshot was under way. One part may carry
        // both flags and complete the snapshot by itself. The initial capacity is only a guess, as
        // the buffer grows.
        if ((flags & SnapshotPartFlags.First) != 0)
        {
            _snapshotParts = new ArrayBufferWriter<byte>(Math.Max(bytes.Length * 4, 256));
        }
        var parts = _snapshotParts;
        if (parts is null)
        {
            return;
        }
        // Tested before the bytes are added; a total of exactly the maximum still passes. Dropping
        // the buffer makes the remaining parts of this snapshot be ignored until a new first part
        // comes.
        if (parts.WrittenCount + bytes.Length > MaxSnapshotBytes)
        {
            _snapshotParts = null;
            throw new WireFormatException($"The room snapshot is larger than {MaxSnapshotBytes} bytes.");
        }
        parts.Write(bytes);
        if ((flags & SnapshotPartFlags.Last) == 0)
        {
            return;
        }
        // Forgotten before parsing, so a snapshot that fails to parse leaves nothing behind for
        // the next one.
        _snapshotParts = null;
        var whole = parts.WrittenSpan.ToArray();
        // Only a joined-room message may be delivered in parts; the length test also keeps the
        // index 0 read valid.
        if (whole.Length == 0 || (MessageType)whole[0] != MessageType.JoinedRoom)
        {
            throw new WireFormatException("The parts of a room snapshot do not make a joined-room message.");
        }
        var snapshot = new WireReader(whole, Settings.Limits);
        // Steps over the type byte, as HandleMessage does, so HandleJoinedRoom starts at the same
        // field and its positions index into the whole array.
        snapshot.ReadByte();
        HandleJoinedRoom(ref snapshot, whole);
    }

    private void HandleWelcome(ref WireReader r)
    {
        CloudRegion = r.ReadString();
        double serverTime = r.ReadDouble();
        CountOfRooms = r.ReadInt32();
        CountOfPlayers = r.ReadInt32();
        r.ExpectEnd();
        double now = _clock.Elapsed.TotalSeconds;
        _timeSampleCount = 0;
        // First estimate, ignoring the travel time of the message: server time 1000.0 at local
        // 12.5 gives an offset of 987.5. Later time replies refine it.
        _timeOffset = serverTime - now;
        _nextTimeSync = 0;
        State = ClientState.ConnectedToMaster;
        Raise(static t => t.OnConnected());
        if (_pendingRejoinRoom is { } room)
        {
            // Cleared before the attempt, so a rejoin is tried once per ReconnectAndRejoin. When
            // the request goes out, OnConnectedToMaster is skipped; when it cannot be sent, the
            // normal path below follows.
            _pendingRejoinRoom = null;
            if (JoinRoom(room))
            {
                return;
            }
        }
        // The state may have moved on since the welcome, for example through a Disconnect made in
        // OnConnected.
        if (State == ClientState.ConnectedToMaster)
        {
            Raise(static t => t.OnConnectedToMaster());
        }
    }

    /// <summary>
    /// The reply carries the request's send time on this client's own clock, so the round trip is
    /// measured without comparing two clocks.
    /// </summary>
    private void HandleTimeResponse(ref WireReader r)
    {
        double sent = r.ReadDouble();
        double serverTime = r.ReadDouble();
        r.ExpectEnd();
        double now = _clock.Elapsed.TotalSeconds;
        double rtt = now - sent;
        // A negative or very long round trip would spoil the estimate, so the reply is dropped
        // before it changes anything.
        if (rtt < 0 || rtt > 10)
        {
            return;
        }
        _roundTripMs = (int)Math.Round(rtt * 1000);
        // Assumes the reply took half the round trip. Sent at 20.0, received at 20.1 with server
        // time 500.0: the round trip is 0.1 s and the offset 500.0 + 0.05 - 20.1 = 479.95.
        _timeSamples[_timeSampleNext] = (rtt, serverTime + rtt / 2 - now);
        // The array is a ring: once it is full, the newest sample overwrites the oldest.
        _timeSampleNext = (_timeSampleNext + 1) % _timeSamples.Length;
        _timeSampleCount = Math.Min(_timeSampleCount + 1, _timeSamples.Length);
        // The sample with the shortest round trip has the least queueing error in it.
        var best = _timeSamples[0];
        for (int i = 1; i < _timeSampleCount; i++)
        {
            if (_timeSamples[i].Rtt < best.Rtt)
            {
                best = _timeSamples[i];
            }
        }
        // Set outright rather than eased in, so the offset can step either way.
        _timeOffset = best.Offset;
    }

    private void HandleOperationFailed(ref WireReader r)
    {
        var op = (Operation)r.ReadByte();
        short code = r.ReadInt16();
        string message = r.ReadString();
        r.ExpectEnd();
        // Only a pending join is undone; a failure arriving in another state leaves that state
        // alone. This comes before the callback, so a handler can try another room at once.
        if (State == ClientState.Joining)
        {
            State = ClientState.ConnectedToMaster;
        }
        switch (op)
        {
            case Operation.CreateRoom:
                Raise(t => t.OnCreateRoomFailed(code, message));
                break;
            case Operation.JoinRoom:
                Raise(t => t.OnJoinRoomFailed(code, message));
                break;
            case Operation.JoinRandomRoom:
                Raise(t => t.OnJoinRandomFailed(code, message));
                break;
        }
    }

    /// <summary>
    /// Expects the reader just past the type byte, and message to be the array it reads from,
    /// because view records are copied out of it by position.
    /// </summary>
    private void HandleJoinedRoom(ref WireReader r, byte[] message)
    {
        bool created = r.ReadBool();
        string name = r.ReadString();
        int maxPlayers = r.ReadByte();
        bool open = r.ReadBool();
        bool visible = r.ReadBool();
        int localActor = r.ReadInt32();
        int master = r.ReadInt32();
        // The value is not used, but reading it moves the reader on to the room properties.
        r.ReadDouble();
        var roomProps = r.ReadTable();
        int playerCount = r.ReadUInt16();
        var room = new Room(this, name, maxPlayers, open, visible) { MasterClientId = master };
        room._properties.Merge(roomProps);
        for (int i = 0; i < playerCount; i++)
        {
            int actor = r.ReadInt32();
            string nick = r.ReadString();
            var props = r.ReadTable();
            Player player;
            if (actor == localActor)
            {
                // The local player keeps its object across rooms, so references to it stay valid.
                // Its properties are emptied first, or keys missing from the snapshot would
                // survive the merge.
                player = LocalPlayer;
                player.ActorNumber = actor;
                player.NickName = nick;
                player._properties.Clear();
            }
            else
            {
                player = new Player(this, actor, nick, isLocal: false);
            }
            player._properties.Merge(props);
            room._players[actor] = player;
        }
        int viewCount = r.ReadUInt16();
        var existing = new List<byte[]>(viewCount);
        for (int i = 0; i < viewCount; i++)
        {
            int start = r.Position;
            // Called only to find where the record ends; the decoded values are dropped. A record
            // from position 200 to 260 becomes a 61-byte message: the type byte and 60 copied
            // bytes.
            ReadViewRecord(ref r);
            // Replayed as ordinary creation messages once the join is complete (and the scene, if any, loaded).
            var record = new byte[1 + r.Position - start];
            record[0] = (byte)MessageType.Instantiated;
            Array.Copy(message, start, record, 1, r.Position - start);
            existing.Add(record);
        }
        r.ExpectEnd();
        // An answer to a join that is no longer pending does not put the client into a room.
        if (State != ClientState.Joining)
        {
            return;
        }
        CurrentRoom = room;
        State = ClientState.Joined;
        _lastRoomName = name;
        _nextSerialize = 0;
        // Queued in snapshot order before the callbacks. ClearRoom empties this queue, so leaving
        // the room before the replay discards its objects.
        foreach (var record in existing)
        {
            _front.Enqueue(record);
        }
        if (created)
        {
            Raise(static t => t.OnCreatedRoom());
        }
        Raise(static t => t.OnJoinedRoom());
        SyncSceneFromRoom();
    }

    /// <summary>
    /// The field order serves both the snapshot's view list and the Instantiated message, whose
    /// body is copied from that list byte for byte.
    /// </summary>
    private static (int ViewId, int Creator, int Owner, string Key, Vector3 Position, Quaternion Rotation, object?[] Data) ReadViewRecord(ref WireReader r)
    {
        int viewId = r.ReadInt32();
        int creator = r.ReadInt32();
        int owner = r.ReadInt32();
        string key = r.ReadString();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        var data = r.ReadValues();
        return (viewId, creator, owner, key, position, rotation, data);
    }
}
