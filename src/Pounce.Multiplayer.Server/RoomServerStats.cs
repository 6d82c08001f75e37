namespace Pounce.Multiplayer.Server;

/// <summary>Counters of the room server; safe to read from any thread.</summary>
public sealed class RoomServerStats
{
    internal long _messagesIn;
    internal long _messagesOut;
    internal long _bytesIn;
    internal long _malformed;
    internal long _oversized;
    internal long _rateLimited;
    internal long _droppedNotMaster;
    internal long _droppedNotOwner;
    internal long _droppedNotInRoom;
    internal long _refusedConnections;
    internal long _kicked;
    internal long _timeouts;
    internal long _handlerErrors;
    internal long _backlogBytes;
    internal long _backlogDisconnects;
    internal long _droppedOnLeave;
    internal long _joinsRefused;
    internal long _roomDataRefused;
    internal long _roomDataBytes;
    internal long _snapshotBytes;
    internal long _snapshotsInParts;
    internal long _joinsRefusedBusy;
    internal long _refusedPerAddress;
    internal long _memoryReturns;

    public long MessagesIn => Interlocked.Read(ref _messagesIn);
    public long MessagesOut => Interlocked.Read(ref _messagesOut);
    public long BytesIn => Interlocked.Read(ref _bytesIn);
    public long Malformed => Interlocked.Read(ref _malformed);
    public long Oversized => Interlocked.Read(ref _oversized);
    public long RateLimited => Interlocked.Read(ref _rateLimited);

    /// <summary>Room-object and master-only messages from a client that is not the master.</summary>
    public long DroppedNotMaster => Interlocked.Read(ref _droppedNotMaster);

    /// <summary>Writes to a player's properties or objects by someone other than their owner.</summary>
    public long DroppedNotOwner => Interlocked.Read(ref _droppedNotOwner);

    /// <summary>In-room messages from a client that is in no room.</summary>
    public long DroppedNotInRoom => Interlocked.Read(ref _droppedNotInRoom);

    public long RefusedConnections => Interlocked.Read(ref _refusedConnections);
    public long Kicked => Interlocked.Read(ref _kicked);
    public long Timeouts => Interlocked.Read(ref _timeouts);

    /// <summary>Unexpected failures while handling a message; the message was dropped and the server went on.</summary>
    public long HandlerErrors => Interlocked.Read(ref _handlerErrors);

    /// <summary>Bytes of reliable messages waiting in the server's backlogs for clients that acknowledge slowly.</summary>
    public long BacklogBytes => Interlocked.Read(ref _backlogBytes);

    /// <summary>Clients disconnected because their backlog passed its byte cap or age.</summary>
    public long BacklogDisconnects => Interlocked.Read(ref _backlogDisconnects);

    /// <summary>Waiting room messages dropped because their client left the room.</summary>
    public long DroppedOnLeave => Interlocked.Read(ref _droppedOnLeave);

    /// <summary>Create and join requests refused for coming too fast.</summary>
    public long JoinsRefused => Interlocked.Read(ref _joinsRefused);

    /// <summary>Objects, property writes, joins and room creations refused because the room's data would pass its cap.</summary>
    public long RoomDataRefused => Interlocked.Read(ref _roomDataRefused);

    /// <summary>Bytes the state of all rooms takes, as their snapshots carry it.</summary>
    public long RoomDataBytes => Interlocked.Read(ref _roomDataBytes);

    /// <summary>Bytes of joiners' snapshots not yet handed to the transport.</summary>
    public long SnapshotBytes => Interlocked.Read(ref _snapshotBytes);

    /// <summary>Snapshots too large for one message, sent in parts.</summary>
    public long SnapshotsInParts => Interlocked.Read(ref _snapshotsInParts);

    /// <summary>Joins and room creations refused because the server had as many bytes queued as it takes on.</summary>
    public long JoinsRefusedBusy => Interlocked.Read(ref _joinsRefusedBusy);

    /// <summary>Times the server gave memory back to the system after the clients of a surge had gone.</summary>
    public long MemoryReturns => Interlocked.Read(ref _memoryReturns);

    /// <summary>Connections refused because their address already held as many as it may.</summary>
    public long RefusedPerAddress => Interlocked.Read(ref _refusedPerAddress);
}
