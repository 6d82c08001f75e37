using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

/// <summary>
/// Everything a joiner is sent about its room, as it stood the moment it joined, written a part at a time as the
/// joiner acknowledges what it was sent. It holds only references: property tables are never changed once made, and
/// objects and players that change or go later are followed by the ordinary messages about them, which the joiner
/// receives after the snapshot. The parts joined together are one joined-room message.
/// </summary>
internal sealed class RoomSnapshot
{
    private enum Stage
    {
        Header,
        RoomProperties,
        PlayerCount,
        PlayerHeader,
        PlayerProperties,
        ViewCount,
        Views,
        Done,
    }

    private readonly bool _created;
    private readonly string _name;
    private readonly int _maxPlayers;
    private readonly bool _open;
    private readonly bool _visible;
    private readonly int _actor;
    private readonly int _master;
    private readonly double _serverTime;
    private readonly ServerProps _roomProperties;
    private readonly (int Actor, string NickName, ServerProps Properties)[] _players;
    private readonly ServerView[] _views;
    private Stage _stage;
    private int _item;
    private int _entry;

    public RoomSnapshot(ServerRoom room, int actor, bool created, double serverTime)
    {
        _created = created;
        _name = room.Name;
        _maxPlayers = room.MaxPlayers;
        _open = room.IsOpen;
        _visible = room.IsVisible;
        _actor = actor;
        _master = room.MasterActor;
        _serverTime = serverTime;
        _roomProperties = room.Properties;
        var players = room.Players.Values;
        _players = new (int, string, ServerProps)[players.Count];
        for (int i = 0; i < players.Count; i++)
        {
            _players[i] = (players[i].ActorNumber, players[i].NickName, players[i].Properties);
        }
        _views = room.Views.Count == 0 ? [] : room.Views.Values.ToArray();
        TotalBytes = room.StateBytes;
    }

    /// <summary>Bytes of the whole snapshot (the room's state bytes when it was taken).</summary>
    public long TotalBytes { get; }

    /// <summary>Bytes written into parts so far.</summary>
    public long WrittenBytes { get; private set; }

    /// <summary>Bytes still counted in the server's total of queued bytes for this snapshot.</summary>
    public long CountedBytes { get; set; }

    /// <summary>Server time the last part was written (or the snapshot was taken).</summary>
    public double LastProgress { get; set; }

    public bool IsDone => _stage == Stage.Done;

    /// <summary>Bytes of the fields ahead of the room's properties, the message type included.</summary>
    public static int HeaderBytes(string name) => 1 + 1 + ServerProps.StringBytes(name) + 1 + 1 + 1 + 4 + 4 + 8;

    /// <summary>
    /// Writes the next items of the snapshot to <paramref name="w"/> until at least <paramref name="atLeast"/> bytes
    /// were added or the snapshot is complete. An item is never split: one property or one object at most overshoots.
    /// </summary>
    public void WriteNext(WireWriter w, int atLeast)
    {
        int start = w.Length;
        while (_stage != Stage.Done && w.Length - start < atLeast)
        {
            WriteItem(w);
        }
        WrittenBytes += w.Length - start;
    }

    private void WriteItem(WireWriter w)
    {
        switch (_stage)
        {
            case Stage.Header:
                w.WriteByte((byte)MessageType.JoinedRoom);
                w.WriteBool(_created);
                w.WriteString(_name);
                w.WriteByte((byte)Math.Min(255, _maxPlayers));
                w.WriteBool(_open);
                w.WriteBool(_visible);
                w.WriteInt32(_actor);
                w.WriteInt32(_master);
                w.WriteDouble(_serverTime);
                w.WriteUInt16((ushort)_roomProperties.Count);
                _stage = Stage.RoomProperties;
                _entry = 0;
                break;
            case Stage.RoomProperties:
                if (_entry < _roomProperties.Count)
                {
                    WriteEntry(w, _roomProperties.Entries[_entry++]);
                }
                else
                {
                    _stage = Stage.PlayerCount;
                }
                break;
            case Stage.PlayerCount:
                w.WriteUInt16((ushort)_players.Length);
                _item = 0;
                _stage = _players.Length > 0 ? Stage.PlayerHeader : Stage.ViewCount;
                break;
            case Stage.PlayerHeader:
            {
                var player = _players[_item];
                w.WriteInt32(player.Actor);
                w.WriteString(player.NickName);
                w.WriteUInt16((ushort)player.Properties.Count);
                _entry = 0;
                _stage = Stage.PlayerProperties;
                break;
            }
            case Stage.PlayerProperties:
            {
                var properties = _players[_item].Properties;
                if (_entry < properties.Count)
                {
                    WriteEntry(w, properties.Entries[_entry++]);
                }
                else
                {
                    _item++;
                    _stage = _item < _players.Length ? Stage.PlayerHeader : Stage.ViewCount;
                }
                break;
            }
            case Stage.ViewCount:
                w.WriteUInt16((ushort)_views.Length);
                _item = 0;
                _stage = Stage.Views;
                break;
            case Stage.Views:
                if (_item < _views.Length)
                {
                    RoomServer.WriteView(w, _views[_item++]);
                }
                else
                {
                    _stage = Stage.Done;
                }
                break;
        }
    }

    private static void WriteEntry(WireWriter w, KeyValuePair<string, object?> pair)
    {
        w.WriteString(pair.Key);
        w.WriteValue(pair.Value);
    }
}
