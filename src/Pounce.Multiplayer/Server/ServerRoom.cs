using System.Numerics;

namespace Pounce.Multiplayer.Server;

internal sealed class Session
{
    public required LiteNetLib.NetPeer Peer { get; init; }
    public string NickName { get; set; } = string.Empty;
    public ServerRoom? Room { get; set; }
    public int ActorNumber { get; set; }
    public PropertyTable Properties { get; set; } = new();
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
    public double JoinTokens { get; set; }
    public double LastJoinRefill { get; set; }
}

/// <summary>A reliable message held back for one client; <see cref="Data"/> may be shared by the clients of a broadcast.</summary>
internal readonly record struct Outgoing(byte[] Data, LiteNetLib.DeliveryMethod Method, bool Room, double Time);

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

    /// <summary>What the view counts against its room's view data cap.</summary>
    public int Cost => Data.Length + System.Text.Encoding.UTF8.GetByteCount(TemplateKey) + 40;
}

internal sealed class ServerRoom
{
    public required string Name { get; init; }
    public int MaxPlayers { get; init; }
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public PropertyTable Properties { get; init; } = new();
    // Sorted by actor number; a list rather than a tree so walking it for every relayed message allocates nothing
    // (actor numbers only grow, so a join appends at the end).
    public SortedList<int, Session> Players { get; } = new();
    public Dictionary<int, ServerView> Views { get; } = new();

    /// <summary>Bytes the views' instantiation data and template keys take; replayed to every joiner, so capped.</summary>
    public long ViewDataBytes { get; set; }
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
