/*
 * Handles nick name changes and moves clients into and out of rooms. The create and join handlers
 * read the whole message, take a join token, check the session and the room, and let MayJoin test
 * the data limits; only then does AddToRoom change anything for the player. RemoveFromRoom
 * reverses that, and also settles the leaver's objects and the choice of master. _rooms, searched
 * by name, and _roomOrder, walked by the random join, must hold the same rooms. A room's
 * StateBytes must follow every change to its players and views, since the limits are tested
 * against it.
 */
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

// Matchmaking: nick names, creating, joining and leaving rooms, and the join limit.
public sealed partial class RoomServer
{
    private void HandleSetNickName(Session s, ref WireReader r)
    {
        string nick = Truncate(r.ReadString(), _settings.MaxNickNameLength);
        r.ExpectEnd();
        // Measured before the name changes, so that only the difference is added below: going from
        // 40 to 46 bytes raises the room's total by 6.
        int before = s.SnapshotBytes;
        s.NickName = nick;
        if (s.Room is { } room)
        {
            // Nick names are short and capped, so a new one is never refused; it is still counted with the room's state.
            room.StateBytes += s.SnapshotBytes - before;
            var w = Begin(MessageType.NickNameChanged);
            w.WriteInt32(s.ActorNumber);
            w.WriteString(nick);
            Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
        }
    }

    /// <summary>The room the request being handled names, for the log of a refusal.</summary>
    private string _requestedRoom = string.Empty;

    /// <summary>A player as the log names it: nickname and address.</summary>
    private static string Describe(Session s) => $"'{LogText.Clean(s.NickName)}' ({s.Peer})";

    private void HandleCreateRoom(Session s, ref WireReader r)
    {
        string name = r.ReadString();
        _requestedRoom = name;
        byte maxPlayers = r.ReadByte();
        bool visible = r.ReadBool();
        bool open = r.ReadBool();
        var roomProps = r.ReadTable();
        var playerProps = r.ReadTable();
        r.ExpectEnd();
        // The message has been read to its end by now, so a malformed one throws without using a
        // join token. Any failure after this point has used one.
        if (!TakeJoin(s, Operation.CreateRoom)) return;
        if (s.Room is not null)
        {
            Fail(s, Operation.CreateRoom, ErrorCode.OperationNotAllowedInCurrentState);
            return;
        }
        // A client that gives no name gets ten hexadecimal digits of a new GUID, drawn again until
        // no room has that name.
        if (string.IsNullOrEmpty(name))
        {
            do
            {
                name = Guid.NewGuid().ToString("N")[..10];
            }
            while (_rooms.ContainsKey(name));
        }
        else if (name.Length > _settings.MaxRoomNameLength)
        {
            Fail(s, Operation.CreateRoom, ErrorCode.InvalidOperation);
            return;
        }
        // Only a name the client chose can clash here, as the loop above ends on a free one.
        if (_rooms.ContainsKey(name))
        {
            Fail(s, Operation.CreateRoom, ErrorCode.GameIdAlreadyExists);
            return;
        }
        if (_rooms.Count >= _settings.MaxRooms)
        {
            Fail(s, Operation.CreateRoom, ErrorCode.InvalidOperation, "Server has no room for more rooms");
            return;
        }
        // Zero asks for the server's own limit. With a server limit of 16, a request for 0 gives
        // 16, 4 gives 4 and 40 gives 16.
        int limit = maxPlayers == 0 ? _settings.MaxPlayersPerRoom : Math.Min(maxPlayers, _settings.MaxPlayersPerRoom);
        var room = new ServerRoom
        {
            Name = name,
            MaxPlayers = limit,
            IsOpen = open,
            IsVisible = visible,
            Properties = ServerProps.Empty.With(roomProps),
            Stats = Stats,
        };
        // Starts from the size of a room without properties and swaps the empty table's share for
        // that of the real one.
        room.StateBytes = ServerRoom.EmptyStateBytes(name) - ServerProps.Empty.WireBytes + room.Properties.WireBytes;
        var joiner = ServerProps.Empty.With(playerProps);
        // The room is not registered yet, so a refusal leaves nothing to take out of _rooms or
        // _roomOrder.
        if (!MayJoin(s, Operation.CreateRoom, room, joiner))
        {
            room.StateBytes = 0;
            return;
        }
        _rooms.Add(name, room);
        _roomOrder.Add(room);
        AddToRoom(s, room, joiner, created: true);
    }

    /// <summary>
    /// Joins a room by name. Visibility is not checked, so a hidden room can be joined by anyone
    /// who knows its name; only the random join skips it.
    /// </summary>
    private void HandleJoinRoom(Session s, ref WireReader r)
    {
        string name = r.ReadString();
        _requestedRoom = name;
        var playerProps = r.ReadTable();
        r.ExpectEnd();
        if (!TakeJoin(s, Operation.JoinRoom)) return;
        if (s.Room is not null)
        {
            Fail(s, Operation.JoinRoom, ErrorCode.OperationNotAllowedInCurrentState);
            return;
        }
        if (!_rooms.TryGetValue(name, out var room))
        {
            Fail(s, Operation.JoinRoom, ErrorCode.GameDoesNotExist);
            return;
        }
        // Tested before fullness, so a room that is both closed and full answers GameClosed.
        if (!room.IsOpen)
        {
            Fail(s, Operation.JoinRoom, ErrorCode.GameClosed);
            return;
        }
        if (room.IsFull)
        {
            Fail(s, Operation.JoinRoom, ErrorCode.GameFull);
            return;
        }
        var joiner = ServerProps.Empty.With(playerProps);
        if (!MayJoin(s, Operation.JoinRoom, room, joiner))
        {
            return;
        }
        AddToRoom(s, room, joiner, created: false);
    }

    private void HandleJoinRandom(Session s, ref WireReader r)
    {
        var expected = r.ReadTable();
        byte maxPlayers = r.ReadByte();
        var playerProps = r.ReadTable();
        r.ExpectEnd();
        if (!TakeJoin(s, Operation.JoinRandomRoom)) return;
        if (s.Room is not null)
        {
            Fail(s, Operation.JoinRandomRoom, ErrorCode.OperationNotAllowedInCurrentState);
            return;
        }
        // Takes the first room that fits, not the fullest or the best match.
        foreach (var room in _roomOrder)
        {
            if (!room.IsOpen || !room.IsVisible || room.IsFull)
            {
                continue;
            }
            // Compared with the room's capped limit and only for equality: a request for 4 skips a
            // room for 8, and 0 accepts any size.
            if (maxPlayers != 0 && room.MaxPlayers != maxPlayers)
            {
                continue;
            }
            if (!Matches(room.Properties.Table, expected))
            {
                continue;
            }
            var joiner = ServerProps.Empty.With(playerProps);
            // The search ends here even on refusal, because MayJoin has already sent the answer;
            // trying further rooms could answer one request twice.
            if (!MayJoin(s, Operation.JoinRandomRoom, room, joiner))
            {
                return;
            }
            AddToRoom(s, room, joiner, created: false);
            return;
        }
        Fail(s, Operation.JoinRandomRoom, ErrorCode.NoRandomMatchFound);
    }

    /// <summary>
    /// Every expected pair must be present and equal. Properties the room has beyond those are
    /// ignored, so an empty table matches any room.
    /// </summary>
    private static bool Matches(PropertyTable properties, PropertyTable expected)
    {
        foreach (var pair in expected)
        {
            if (!properties.TryGetValue(pair.Key, out var value) || !ValueEquals(value, pair.Value))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Equals compares arrays by reference, so byte arrays are compared by content here. Other
    /// values must also agree in type: an int 1 does not equal a byte 1.
    /// </summary>
    private static bool ValueEquals(object? a, object? b) =>
        a is byte[] x && b is byte[] y ? x.AsSpan().SequenceEqual(y) : Equals(a, b);

    /// <summary>
    /// Whether the client may join (or create) <paramref name="room"/> bringing <paramref name="properties"/>: the
    /// room's state must stay within its cap, and the server must not already have as many bytes queued as it takes
    /// on, since the join queues a snapshot of the whole room. A refusal is answered with its error code.
    /// </summary>
    private bool MayJoin(Session s, Operation op, ServerRoom room, ServerProps properties)
    {
        // Counts the fields that announce a player: four bytes of actor number, the nick name and
        // the properties.
        long joinerBytes = 4 + ServerProps.StringBytes(s.NickName) + properties.WireBytes;
        // Reaching the limit exactly is allowed: with a limit of 1000, a room of 900 takes a
        // joiner of 100 but not one of 101.
        if (room.StateBytes + joinerBytes > _settings.MaxRoomDataBytes)
        {
            Interlocked.Increment(ref Stats._roomDataRefused);
            Fail(s, op, ErrorCode.RoomDataFull,
                $"Room holds too much data: {room.StateBytes} bytes, and the player's properties take {properties.WireBytes} more (limit {_settings.MaxRoomDataBytes})");
            return false;
        }
        if (QueuedBytes + room.StateBytes + joinerBytes > _settings.MaxQueuedBytes)
        {
            Interlocked.Increment(ref Stats._joinsRefusedBusy);
            Fail(s, op, ErrorCode.ServerBusy);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Commits a join and tells everyone. It checks nothing itself, so callers must have made sure
    /// that the client is in no room and that MayJoin agreed.
    /// </summary>
    private void AddToRoom(Session s, ServerRoom room, ServerProps playerProps, bool created)
    {
        s.Room = room;
        // The counter only goes up, so a player who leaves and comes back gets a new number and
        // cannot be taken for the old one.
        s.ActorNumber = room.NextActorNumber++;
        s.Properties = playerProps;
        room.Players.Add(s.ActorNumber, s);
        // Added once the properties are set; RemoveFromRoom subtracts it before clearing them, so
        // that both work from the same state.
        room.StateBytes += s.SnapshotBytes;
        if (room.Players.Count == 1)
        {
            room.MasterActor = s.ActorNumber;
        }
        _log($"{Describe(s)} {(created ? "created and joined" : "joined")} room '{LogText.Clean(room.Name)}' as actor {s.ActorNumber} ({room.Players.Count} of {room.MaxPlayers} players)");

        // The joiner gets the whole current state before anything else about the room; a large one in parts, each
        // as the joiner acknowledges the ones before.
        SendSnapshot(s, new RoomSnapshot(room, s.ActorNumber, created, ServerTime));

        var joined = Begin(MessageType.PlayerJoined);
        joined.WriteInt32(s.ActorNumber);
        joined.WriteString(s.NickName);
        joined.WriteTable(s.Properties.Table);
        // The joiner is left out, since the snapshot was made with it already among the players.
        Broadcast(room, joined, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    /// <summary>
    /// The order of these writes is the wire layout of an object, so it cannot change without
    /// changing the readers too.
    /// </summary>
    internal static void WriteView(WireWriter w, ServerView view)
    {
        w.WriteInt32(view.ViewId);
        w.WriteInt32(view.Creator);
        w.WriteInt32(view.Owner);
        w.WriteString(view.TemplateKey);
        w.WriteVector3(view.Position);
        w.WriteQuaternion(view.Rotation);
        w.WriteBytes(view.Data);
    }

    /// <summary>
    /// Every join sends the joiner a snapshot of the whole room, so joins are rate-limited per client; a refused one
    /// fails with <see cref="ErrorCode.TooManyJoins"/>.
    /// </summary>
    private bool TakeJoin(Session s, Operation op)
    {
        double now = ServerTime;
        // A bucket like the one in TakeTokens. At 0.5 joins a second, a client that has used its
        // burst waits two seconds for the next join.
        s.JoinTokens = Math.Min(_settings.JoinBurst, s.JoinTokens + (now - s.LastJoinRefill) * _settings.JoinsPerSecond);
        s.LastJoinRefill = now;
        // A rate of zero or less turns the limit off; the balance may then sink below zero without
        // effect.
        if (_settings.JoinsPerSecond <= 0 || s.JoinTokens >= 1)
        {
            s.JoinTokens -= 1;
            return true;
        }
        Interlocked.Increment(ref Stats._joinsRefused);
        Fail(s, op, ErrorCode.TooManyJoins);
        return false;
    }

    /// <summary>
    /// The session must be in a room. It is detached first, so the broadcasts below go to a room
    /// that no longer lists the leaver.
    /// </summary>
    private void RemoveFromRoom(Session s, DisconnectCause cause)
    {
        var room = s.Room!;
        DropRoomTraffic(s);
        int actor = s.ActorNumber;
        room.Players.Remove(actor);
        room.StateBytes -= s.SnapshotBytes;
        s.Room = null;
        s.ActorNumber = 0;
        s.Properties = ServerProps.Empty;
        _log($"{Describe(s)} left room '{LogText.Clean(room.Name)}' (actor {actor}, {cause}; {(room.Players.Count == 0 ? "nobody is left, the room is closed" : $"{room.Players.Count} still in it")})");

        // With nobody left to inform, the room is taken out of both collections and its objects go
        // with it, without any messages.
        if (room.Players.Count == 0)
        {
            _rooms.Remove(room.Name);
            _roomOrder.Remove(room);
            room.StateBytes = 0;
            return;
        }

        // The leaver's own objects go with it; objects it was only given go back to their creator or the room.
        _viewScratch.Clear();
        // The loop removes from room.Views, so it walks a copy instead.
        _viewScratch.AddRange(room.Views.Values);
        foreach (var view in _viewScratch)
        {
            // The creator is tested first: an object the leaver made is destroyed even if another
            // player owns it now.
            if (view.Creator == actor)
            {
                room.Views.Remove(view.ViewId);
                room.StateBytes -= view.Cost;
                var w = Begin(MessageType.Destroyed);
                w.WriteInt32(view.ViewId);
                Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
            }
            else if (view.Owner == actor)
            {
                // The creator is either still in the room or 0 for a room object, because a
                // creator's objects go when it leaves. If actor 3 lent an object to actor 5, it
                // returns to 3 when 5 leaves.
                view.Owner = view.Creator;
                var w = Begin(MessageType.OwnerChanged);
                w.WriteInt32(view.ViewId);
                w.WriteInt32(view.Owner);
                Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
            }
        }
        _viewScratch.Clear();

        var left = Begin(MessageType.PlayerLeft);
        left.WriteInt32(actor);
        left.WriteByte((byte)cause);
        Broadcast(room, left, DeliveryMethod.ReliableOrdered, -1);

        if (room.MasterActor == actor)
        {
            // The lowest actor number takes over, which every client can also predict.
            room.MasterActor = room.Players.Keys[0];
            var w = Begin(MessageType.MasterChanged);
            w.WriteInt32(room.MasterActor);
            Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
        }
    }
}
