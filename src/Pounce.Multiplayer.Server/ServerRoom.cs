using System.Numerics;

namespace Pounce.Multiplayer.Server;

internal sealed class Session
{
    public required LiteNetLib.NetPeer Peer { get; init; }
    public string NickName { get; set; } = string.Empty;
    public ServerRoom? Room { get; set; }
    public int ActorNumber { get; set; }
    public ServerProps Properties { get; set; } = ServerProps.Empty;
    public int MalformedCount { get; set; }
    public int RateLimitedCount { get; set; }
    public double MessageTokens { get; set; }
    public double ByteTokens { get; set; }
    public double LastRefill { get; set; }
    public double LastWarning { get; set; } = double.NegativeInfinity;
    public DisconnectCause? KickCause { get; set; }

    /// <summary>Reliable messages waiting for the transport to have room for them, oldest first.</summary>
    public Queue<Outgoing> Backlog { get; } = new();
    public long BacklogBytes { get; set; }
    public bool Backlogged { get; set; }

    /// <summary>When the last snapshot finished going out: the messages that waited behind it are aged from then.</summary>
    public double BacklogAgeFrom { get; set; } = double.NegativeInfinity;
    public double JoinTokens { get; set; }
    public double LastJoinRefill { get; set; }

    /// <summary>The address the client connects from, as its per-address connection count knows it.</summary>
    public System.Net.IPAddress? Address { get; init; }

    /// <summary>Bytes this player adds to its room's snapshot: actor number, nick name and properties.</summary>
    public int SnapshotBytes => 4 + ServerProps.StringBytes(NickName) + Properties.WireBytes;
}

/// <summary>
/// A reliable message held back for one client; <see cref="Data"/> may be shared by the clients of a broadcast. A
/// joiner's room snapshot waits as <see cref="Snapshot"/> instead (with empty data) and is written a part at a time.
/// </summary>
internal readonly record struct Outgoing(byte[] Data, LiteNetLib.DeliveryMethod Method, bool Room, double Time, RoomSnapshot? Snapshot = null)
{
    /// <summary>When the item last moved: a snapshot counts from its last part, a message from when it was queued.</summary>
    public double LastProgress => Snapshot?.LastProgress ?? Time;
}

internal sealed class ServerView
{
    public int ViewId { get; init; }

    /// <summary>Actor that instantiated the object; 0 for a room object.</summary>
    public int Creator { get; init; }

    /// <summary>Current owner; 0 means the room, i.e. whoever is master.</summary>
    public int Owner { get; set; }
    public string TemplateKey { get; init; } = string.Empty;
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; }

    /// <summary>The instantiation data exactly as it arrived (count and tagged values), replayed to late joiners.</summary>
    public byte[] Data { get; init; } = [];

    /// <summary>Bytes the view takes in a joiner's snapshot (ids, owner, key, pose and data), counted against its room's data cap.</summary>
    public int Cost => 40 + ServerProps.StringBytes(TemplateKey) + Data.Length;
}

internal sealed class ServerRoom
{
    public required string Name { get; init; }
    public int MaxPlayers { get; init; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public ServerProps Properties { get; set; } = ServerProps.Empty;
    // Sorted by actor number; a list rather than a tree so walking it for every relayed message allocates nothing
    // (actor numbers only grow, so a join appends at the end).
    public SortedList<int, Session> Players { get; } = new();
    public Dictionary<int, ServerView> Views { get; } = new();

    /// <summary>
    /// Bytes of the snapshot every joiner is sent: the room's fields and properties, every player with its properties,
    /// every networked object. Capped, since each join sends all of it.
    /// </summary>
    public long StateBytes
    {
        get => _stateBytes;
        set
        {
            if (Stats is { } stats)
            {
                Interlocked.Add(ref stats._roomDataBytes, value - _stateBytes);
            }
            _stateBytes = value;
        }
    }

    private long _stateBytes;

    /// <summary>The server's counters, which keep the total of every room's <see cref="StateBytes"/>.</summary>
    public RoomServerStats? Stats { get; init; }

    /// <summary>Snapshot bytes of a room with no players, objects or properties yet.</summary>
    public static int EmptyStateBytes(string name) => RoomSnapshot.HeaderBytes(name) + ServerProps.Empty.WireBytes + 2 + 2;
    public int NextActorNumber { get; set; } = 1;
    public int MasterActor { get; set; }

    public bool IsFull => Players.Count >= MaxPlayers;

    /// <summary>The actor that acts for a view: its owner, or the master for room-owned views and scene views.</summary>
    public int EffectiveOwner(int viewId)
    {
        if (Views.TryGetValue(viewId, out var view))
        {
            return view.Owner == 0 ? MasterActor : view.Owner;
        }
        return Wire.ViewIds.IsRoomId(viewId) ? MasterActor : -1;
    }

    public bool IsRoomOwned(int viewId) =>
        Views.TryGetValue(viewId, out var view) ? view.Owner == 0 : Wire.ViewIds.IsRoomId(viewId);
}
