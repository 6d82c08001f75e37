using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

// Sending: writing messages, broadcasts and the per-client reliable backlog.
public sealed partial class RoomServer
{
    private WireWriter Begin(MessageType type)
    {
        _writer.Reset();
        _writer.WriteByte((byte)type);
        // A new message: the copy shared by the backlogs of a broadcast belongs to the previous one.
        _sharedCopy = null;
        return _writer;
    }

    private void Fail(Session s, Operation op, short code, string? message = null)
    {
        // Every failing operation is a way into a room that was refused: the operator follows a room by these lines.
        string room = op == Operation.JoinRandomRoom ? "a random room" : $"room '{LogText.Clean(_requestedRoom)}'";
        _log($"Refused {op} of {room} for {Describe(s)}: {message ?? ErrorCode.MessageFor(code)} ({code})");
        var w = Begin(MessageType.OperationFailed);
        w.WriteByte((byte)op);
        w.WriteInt16(code);
        w.WriteString(message ?? ErrorCode.MessageFor(code));
        Send(s, w, DeliveryMethod.ReliableOrdered);
    }

    private void SendLobbyStats(Session s)
    {
        var w = Begin(MessageType.LobbyStats);
        w.WriteInt32(_rooms.Count);
        w.WriteInt32(_sessions.Count);
        Send(s, w, DeliveryMethod.ReliableOrdered);
    }

    private void BroadcastLobbyStats()
    {
        var w = Begin(MessageType.LobbyStats);
        w.WriteInt32(_rooms.Count);
        w.WriteInt32(_sessions.Count);
        foreach (var session in _sessions.Values)
        {
            Send(session, w, DeliveryMethod.ReliableOrdered);
        }
    }

    private void Send(Session s, WireWriter w, DeliveryMethod method)
    {
        if (s.KickCause is not null)
        {
            return;
        }
        if (method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced
            && w.Length > s.Peer.GetMaxSinglePacketSize(method))
        {
            // Unreliable packets cannot be split; a large one goes reliably instead of not at all.
            method = DeliveryMethod.ReliableOrdered;
        }
        Interlocked.Increment(ref Stats._messagesOut);
        if (method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced)
        {
            // Nothing unreliable is kept for a retry, so it needs no backlog.
            s.Peer.Send(w.Buffer, 0, w.Length, method);
            _sentSinceFlush = true;
            return;
        }
        if (s.Backlog.Count == 0 && TransportQueued(s) < _settings.TransportQueuePackets)
        {
            s.Peer.Send(w.Buffer, 0, w.Length, method);
            _sentSinceFlush = true;
            return;
        }
        // The transport already holds as much as it should for this client: the message waits in the server's own
        // backlog, where it is counted, aged, and dropped if it is room traffic of a room the client leaves.
        _sharedCopy ??= w.Buffer.AsSpan(0, w.Length).ToArray();
        s.Backlog.Enqueue(new Outgoing(_sharedCopy, method, IsRoomTraffic((MessageType)_sharedCopy[0]), ServerTime));
        s.BacklogBytes += _sharedCopy.Length;
        Interlocked.Add(ref Stats._backlogBytes, _sharedCopy.Length);
        if (!s.Backlogged)
        {
            s.Backlogged = true;
            _backlogged.Add(s);
        }
        if (s.BacklogBytes > _settings.MaxBacklogBytes)
        {
            DropBehind(s, $"{s.BacklogBytes} bytes of reliable messages are waiting for it (limit {_settings.MaxBacklogBytes})");
        }
    }

    /// <summary>Reliable packets the transport holds for the client beyond its send window.</summary>
    private static int TransportQueued(Session s) =>
        s.Peer.GetPacketsCountInReliableQueue(0, true) + s.Peer.GetPacketsCountInReliableQueue(0, false);

    private static bool IsRoomTraffic(MessageType type) => type is not (MessageType.Welcome or MessageType.JoinedLobby
        or MessageType.LobbyStats or MessageType.TimeResponse or MessageType.OperationFailed or MessageType.LeftRoom or MessageType.Warning);

    /// <summary>
    /// Queues a joiner's snapshot behind whatever already waits for it, and sends what the transport has room for
    /// now. A snapshot that fits in one part and finds nothing waiting goes out at once as a single message.
    /// </summary>
    private void SendSnapshot(Session s, RoomSnapshot snapshot)
    {
        snapshot.LastProgress = ServerTime;
        if (s.Backlog.Count == 0 && snapshot.TotalBytes <= _settings.SnapshotPartBytes
            && TransportQueued(s) < _settings.TransportQueuePackets)
        {
            _partWriter.Reset();
            snapshot.WriteNext(_partWriter, int.MaxValue);
            Interlocked.Increment(ref Stats._messagesOut);
            s.Peer.Send(_partWriter.Buffer, 0, _partWriter.Length, DeliveryMethod.ReliableOrdered);
            _sentSinceFlush = true;
            return;
        }
        snapshot.CountedBytes = snapshot.TotalBytes;
        _snapshotBytes += snapshot.CountedBytes;
        Interlocked.Add(ref Stats._snapshotBytes, snapshot.CountedBytes);
        Interlocked.Increment(ref Stats._snapshotsInParts);
        s.Backlog.Enqueue(new Outgoing([], DeliveryMethod.ReliableOrdered, Room: true, ServerTime, snapshot));
        if (!s.Backlogged)
        {
            s.Backlogged = true;
            _backlogged.Add(s);
        }
        Feed(s);
    }

    /// <summary>
    /// Hands the client's waiting messages to the transport while it has room for them. A snapshot at the head is
    /// written a part at a time, only while the transport holds few packets for the client, so a joiner that does not
    /// acknowledge never has more than a few parts of it in memory.
    /// </summary>
    private void Feed(Session s)
    {
        while (s.KickCause is null && s.Backlog.Count > 0)
        {
            var head = s.Backlog.Peek();
            if (head.Snapshot is { } snapshot)
            {
                if (TransportQueued(s) >= SnapshotQueuePackets)
                {
                    return;
                }
                WritePart(s, snapshot);
                if (snapshot.IsDone)
                {
                    s.Backlog.Dequeue();
                    Uncount(snapshot);
                    // What waited behind the snapshot waited for it, not for a client that stopped acknowledging.
                    s.BacklogAgeFrom = ServerTime;
                }
                continue;
            }
            if (TransportQueued(s) >= _settings.TransportQueuePackets)
            {
                return;
            }
            s.Backlog.Dequeue();
            ForgetBytes(s, head.Data.Length);
            s.Peer.Send(head.Data, 0, head.Data.Length, head.Method);
            _sentSinceFlush = true;
        }
    }

    /// <summary>Reliable packets the transport may hold for a client before the next part of its snapshot is written.</summary>
    private int SnapshotQueuePackets => Math.Clamp(_settings.TransportQueuePackets / 4, 1, 16);

    private void WritePart(Session s, RoomSnapshot snapshot)
    {
        bool first = snapshot.WrittenBytes == 0;
        var w = _partWriter;
        w.Reset();
        w.WriteByte((byte)MessageType.RoomSnapshotPart);
        w.WriteByte(0);
        snapshot.WriteNext(w, _settings.SnapshotPartBytes);
        w.Buffer[1] = (byte)((first ? SnapshotPartFlags.First : 0) | (snapshot.IsDone ? SnapshotPartFlags.Last : 0));
        long counted = Math.Max(0, snapshot.TotalBytes - snapshot.WrittenBytes);
        _snapshotBytes -= snapshot.CountedBytes - counted;
        Interlocked.Add(ref Stats._snapshotBytes, counted - snapshot.CountedBytes);
        snapshot.CountedBytes = counted;
        snapshot.LastProgress = ServerTime;
        Interlocked.Increment(ref Stats._messagesOut);
        s.Peer.Send(w.Buffer, 0, w.Length, DeliveryMethod.ReliableOrdered);
        _sentSinceFlush = true;
    }

    /// <summary>Takes what is left of a snapshot out of the server's total of queued bytes.</summary>
    private void Uncount(RoomSnapshot snapshot)
    {
        if (snapshot.CountedBytes == 0)
        {
            return;
        }
        _snapshotBytes -= snapshot.CountedBytes;
        Interlocked.Add(ref Stats._snapshotBytes, -snapshot.CountedBytes);
        snapshot.CountedBytes = 0;
    }

    /// <summary>Bytes the server has taken on to send and not yet handed to the transport: backlogs and unsent snapshot parts.</summary>
    private long QueuedBytes => Interlocked.Read(ref Stats._backlogBytes) + _snapshotBytes;

    /// <summary>Feeds waiting messages to the transport as the client acknowledges, and drops clients that fall too far behind.</summary>
    private void PumpBacklogs()
    {
        if (_backlogged.Count == 0)
        {
            return;
        }
        double now = ServerTime;
        double maxAge = _settings.MaxBacklogAgeMs / 1000.0;
        for (int i = _backlogged.Count - 1; i >= 0; i--)
        {
            var s = _backlogged[i];
            Feed(s);
            if (s.KickCause is null && s.Backlog.Count > 0 && now - Math.Max(s.Backlog.Peek().LastProgress, s.BacklogAgeFrom) > maxAge)
            {
                var head = s.Backlog.Peek();
                DropBehind(s, head.Snapshot is null
                    ? $"its oldest waiting message is {now - Math.Max(head.Time, s.BacklogAgeFrom):0.0} s old (limit {maxAge:0.0} s)"
                    : $"its room snapshot has not moved for {now - head.LastProgress:0.0} s (limit {maxAge:0.0} s)");
            }
            if (s.KickCause is not null || s.Backlog.Count == 0)
            {
                ClearBacklog(s);
                _backlogged.RemoveAt(i);
                s.Backlogged = false;
            }
        }
    }

    private void DropBehind(Session s, string why)
    {
        Interlocked.Increment(ref Stats._backlogDisconnects);
        Kick(s, DisconnectCause.DisconnectByServerLogic, "Not keeping up with the room: " + why);
        ClearBacklog(s);
    }

    /// <summary>Drops the waiting room traffic of a client that left its room: none of it concerns the client any more.</summary>
    private void DropRoomTraffic(Session s)
    {
        if (s.Backlog.Count == 0)
        {
            return;
        }
        int count = s.Backlog.Count;
        for (int i = 0; i < count; i++)
        {
            var item = s.Backlog.Dequeue();
            if (item.Room)
            {
                ForgetBytes(s, item.Data.Length);
                if (item.Snapshot is { } snapshot)
                {
                    Uncount(snapshot);
                }
                Interlocked.Increment(ref Stats._droppedOnLeave);
            }
            else
            {
                s.Backlog.Enqueue(item);
            }
        }
    }

    private void ClearBacklog(Session s)
    {
        foreach (var item in s.Backlog)
        {
            if (item.Snapshot is { } snapshot)
            {
                Uncount(snapshot);
            }
        }
        if (s.BacklogBytes > 0)
        {
            Interlocked.Add(ref Stats._backlogBytes, -s.BacklogBytes);
        }
        s.BacklogBytes = 0;
        s.Backlog.Clear();
    }

    private void ForgetBytes(Session s, int bytes)
    {
        s.BacklogBytes -= bytes;
        Interlocked.Add(ref Stats._backlogBytes, -bytes);
    }

    private void Broadcast(ServerRoom room, WireWriter w, DeliveryMethod method, int exceptActor)
    {
        // Indexed rather than foreach: the values list only hands out a boxed enumerator.
        var players = room.Players.Values;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.ActorNumber != exceptActor)
            {
                Send(player, w, method);
            }
        }
    }

    private static string Truncate(string value, int max) => value.Length <= max ? value : value[..max];

}
