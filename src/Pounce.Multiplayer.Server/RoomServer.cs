using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

/// <summary>
/// The room server: connections, matchmaking, rooms, properties, events, remote calls and networked objects.
/// Not thread-safe: <see cref="PollEvents"/> and every other member are called from one thread
/// (<see cref="RoomServerHost"/> gives it one).
/// </summary>
public sealed class RoomServer : INetEventListener, IDisposable
{
    private const short WarnMalformed = 1;
    private const short WarnOversized = 2;
    private const short WarnRateLimited = 3;
    private const short WarnRefused = 4;

    private readonly RoomServerSettings _settings;
    private readonly Action<string> _log;
    private readonly NetManager _net;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<int, Session> _sessions = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);

    // Rooms in creation order, so a random join fills the oldest room first.
    private readonly List<ServerRoom> _roomOrder = new();
    private readonly HashSet<int> _masterOnlyCodes;
    private readonly WireWriter _writer = new(1024);
    private readonly List<ServerView> _viewScratch = new();
    private double _nextLobbyStats;
    private bool _sentSinceFlush;

    public RoomServer(RoomServerSettings? settings = null, Action<string>? log = null)
    {
        _settings = settings ?? new RoomServerSettings();
        _log = log ?? (_ => { });
        _masterOnlyCodes = new HashSet<int>(_settings.MasterOnlyEventCodes);
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = _settings.PeerTimeoutMs,
            PingInterval = Math.Clamp(_settings.PeerTimeoutMs / 4, 50, 1000),
            UpdateTime = Math.Max(1, _settings.NetworkUpdateMs),
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
        };
    }

    public RoomServerSettings Settings => _settings;

    public RoomServerStats Stats { get; } = new();

    /// <summary>The port the server listens on (the chosen one when the setting was 0).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _net.IsRunning;

    public int RoomCount => _rooms.Count;

    public int PeerCount => _sessions.Count;

    /// <summary>Seconds since the server started: the service clock clients synchronise to.</summary>
    public double ServerTime => _clock.Elapsed.TotalSeconds;

    /// <summary>Starts listening. Throws when the address cannot be bound.</summary>
    public void Start()
    {
        var address = IPAddress.Parse(_settings.BindAddress);
        if (!_net.Start(address, IPAddress.IPv6Loopback, _settings.Port))
        {
            throw new InvalidOperationException($"Could not listen on {_settings.BindAddress}:{_settings.Port}.");
        }
        _log($"Room server listening on {_settings.BindAddress}:{Port}");
    }

    /// <summary>Handles everything that arrived since the last call, then the periodic work. Call often (every 1-5 ms).</summary>
    public void PollEvents()
    {
        _net.PollEvents();
        double now = ServerTime;
        if (now >= _nextLobbyStats)
        {
            _nextLobbyStats = now + _settings.LobbyStatsIntervalMs / 1000.0;
            if (_sessions.Count > 0)
            {
                BroadcastLobbyStats();
            }
        }
        if (_sentSinceFlush)
        {
            // Push this batch out now rather than on the library's next timer tick.
            _sentSinceFlush = false;
            _net.TriggerUpdate();
        }
    }

    public void Stop() => Close(sendDisconnects: true);

    public void Dispose() => Stop();

    /// <summary>Closes the socket without telling anyone, as a crash would: only for tests of client time-outs.</summary>
    internal void Abort() => Close(sendDisconnects: false);

    private void Close(bool sendDisconnects)
    {
        if (_net.IsRunning)
        {
            _net.Stop(sendDisconnects);
        }
        _sessions.Clear();
        _rooms.Clear();
        _roomOrder.Clear();
    }

    /// <summary>Names of the current rooms (for diagnostics and tests).</summary>
    public IReadOnlyCollection<string> RoomNames => _rooms.Keys;

    /// <summary>Number of networked objects the server keeps for <paramref name="roomName"/>, or -1 when no such room.</summary>
    public int ViewCount(string roomName) => _rooms.TryGetValue(roomName, out var room) ? room.Views.Count : -1;

    // ---- connection handling ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (_sessions.Count >= _settings.MaxConnections)
        {
            Refuse(request, DisconnectCause.ServerFull, "Server is full");
            return;
        }
        (ushort ProtocolVersion, string AppId, string AppVersion, string NickName) hello;
        try
        {
            hello = Handshake.ReadRequest(request.Data.GetRemainingBytesSpan());
        }
        catch (WireFormatException)
        {
            Interlocked.Increment(ref Stats._refusedConnections);
            request.RejectForce();
            return;
        }
        if (hello.ProtocolVersion != Handshake.ProtocolVersion)
        {
            Refuse(request, DisconnectCause.VersionMismatch,
                $"Wire format version {hello.ProtocolVersion} is not supported; the server speaks version {Handshake.ProtocolVersion}");
            return;
        }
        if (!string.Equals(hello.AppId, _settings.AppId, StringComparison.Ordinal))
        {
            Refuse(request, DisconnectCause.InvalidAppId, "Unknown application id");
            return;
        }
        if (!string.Equals(hello.AppVersion, _settings.AppVersion, StringComparison.Ordinal))
        {
            Refuse(request, DisconnectCause.VersionMismatch,
                $"Application version {hello.AppVersion} does not match the server's version {_settings.AppVersion}");
            return;
        }
        var peer = request.Accept();
        var session = new Session
        {
            Peer = peer,
            NickName = Truncate(hello.NickName, _settings.MaxNickNameLength),
            MessageTokens = _settings.MessageBurst,
            ByteTokens = _settings.BytesPerSecond,
            LastRefill = ServerTime,
        };
        peer.Tag = session;
        _sessions[peer.Id] = session;
    }

    private void Refuse(ConnectionRequest request, DisconnectCause cause, string message)
    {
        Interlocked.Increment(ref Stats._refusedConnections);
        _log($"Refused connection from {request.RemoteEndPoint}: {message}");
        request.Reject(Handshake.WriteRefusal(cause, message));
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not Session session)
        {
            return;
        }
        var w = Begin(MessageType.Welcome);
        w.WriteString(_settings.Region);
        w.WriteDouble(ServerTime);
        w.WriteInt32(_rooms.Count);
        w.WriteInt32(_sessions.Count);
        Send(session, w, DeliveryMethod.ReliableOrdered);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Tag is not Session session)
        {
            return;
        }
        _sessions.Remove(peer.Id);
        var cause = session.KickCause ?? disconnectInfo.Reason switch
        {
            DisconnectReason.Timeout => DisconnectCause.ServerTimeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.DisconnectByClientLogic,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByServerLogic,
            _ => DisconnectCause.Exception,
        };
        if (cause == DisconnectCause.ServerTimeout)
        {
            Interlocked.Increment(ref Stats._timeouts);
        }
        if (session.Room is not null)
        {
            RemoveFromRoom(session, cause);
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _log($"Network error from {endPoint}: {socketError}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not Session session || session.KickCause is not null)
        {
            return;
        }
        var data = reader.GetRemainingBytesSpan();
        Interlocked.Increment(ref Stats._messagesIn);
        Interlocked.Add(ref Stats._bytesIn, data.Length);
        if (data.Length > _settings.MaxMessageBytes)
        {
            Interlocked.Increment(ref Stats._oversized);
            Misbehaved(session, WarnOversized, $"Message of {data.Length} bytes is over the limit of {_settings.MaxMessageBytes}");
            return;
        }
        if (!TakeTokens(session, data.Length))
        {
            Interlocked.Increment(ref Stats._rateLimited);
            session.RateLimitedCount++;
            if (session.RateLimitedCount >= _settings.RateLimitedBeforeDisconnect)
            {
                Kick(session, DisconnectCause.Misbehaving, "Too many messages");
            }
            else
            {
                Warn(session, WarnRateLimited, "Too many messages; some were dropped");
            }
            return;
        }
        try
        {
            Handle(session, data, deliveryMethod);
        }
        catch (WireFormatException e)
        {
            Interlocked.Increment(ref Stats._malformed);
            Misbehaved(session, WarnMalformed, "Malformed message: " + e.Message);
        }
        catch (Exception e)
        {
            // A fault in one handler must not take the server down for every room.
            Interlocked.Increment(ref Stats._handlerErrors);
            _log($"Error handling a message from peer {peer.Id}: {e}");
        }
    }

    private bool TakeTokens(Session session, int bytes)
    {
        double now = ServerTime;
        double elapsed = now - session.LastRefill;
        session.LastRefill = now;
        session.MessageTokens = Math.Min(_settings.MessageBurst, session.MessageTokens + elapsed * _settings.MessagesPerSecond);
        session.ByteTokens = Math.Min(_settings.BytesPerSecond, session.ByteTokens + elapsed * _settings.BytesPerSecond);
        if (session.MessageTokens < 1 || session.ByteTokens < bytes)
        {
            return false;
        }
        session.MessageTokens -= 1;
        session.ByteTokens -= bytes;
        return true;
    }

    private void Misbehaved(Session session, short code, string message)
    {
        session.MalformedCount++;
        if (session.MalformedCount >= _settings.MalformedBeforeDisconnect)
        {
            Kick(session, DisconnectCause.Misbehaving, "Too many malformed messages");
        }
        else
        {
            Warn(session, code, message);
        }
    }

    private void Warn(Session session, short code, string message)
    {
        // At most one warning a second, so a flood of bad messages does not turn into a flood of answers.
        double now = ServerTime;
        if (now - session.LastWarning < 1.0)
        {
            return;
        }
        session.LastWarning = now;
        var w = Begin(MessageType.Warning);
        w.WriteInt16(code);
        w.WriteString(message);
        Send(session, w, DeliveryMethod.ReliableOrdered);
    }

    private void Kick(Session session, DisconnectCause cause, string message)
    {
        if (session.KickCause is not null)
        {
            return;
        }
        Interlocked.Increment(ref Stats._kicked);
        _log($"Disconnecting peer {session.Peer.Id} ({session.NickName}): {message}");
        session.KickCause = cause;
        _net.DisconnectPeer(session.Peer, Handshake.WriteRefusal(cause, message));
    }

    // ---- message dispatch ----

    private void Handle(Session s, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        var r = new WireReader(data, _settings.Limits);
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.JoinLobby:
                r.ExpectEnd();
                Send(s, Begin(MessageType.JoinedLobby), DeliveryMethod.ReliableOrdered);
                SendLobbyStats(s);
                break;
            case MessageType.LobbyStatsRequest:
                r.ExpectEnd();
                SendLobbyStats(s);
                break;
            case MessageType.TimeRequest:
            {
                double clientTime = r.ReadDouble();
                r.ExpectEnd();
                var w = Begin(MessageType.TimeResponse);
                w.WriteDouble(clientTime);
                w.WriteDouble(ServerTime);
                Send(s, w, DeliveryMethod.Unreliable);
                break;
            }
            case MessageType.SetNickName:
                HandleSetNickName(s, ref r);
                break;
            case MessageType.CreateRoom:
                HandleCreateRoom(s, ref r);
                break;
            case MessageType.JoinRoom:
                HandleJoinRoom(s, ref r);
                break;
            case MessageType.JoinRandomRoom:
                HandleJoinRandom(s, ref r);
                break;
            case MessageType.LeaveRoom:
                r.ExpectEnd();
                if (s.Room is not null)
                {
                    RemoveFromRoom(s, DisconnectCause.None);
                }
                Send(s, Begin(MessageType.LeftRoom), DeliveryMethod.ReliableOrdered);
                break;
            case MessageType.SetPlayerProperties:
                HandleSetPlayerProperties(s, ref r);
                break;
            case MessageType.SetRoomProperties:
                HandleSetRoomProperties(s, ref r);
                break;
            case MessageType.SetRoomFlags:
                HandleSetRoomFlags(s, ref r);
                break;
            case MessageType.SetMasterClient:
                HandleSetMaster(s, ref r);
                break;
            case MessageType.RaiseEvent:
                HandleRaiseEvent(s, ref r, data, method);
                break;
            case MessageType.Instantiate:
                HandleInstantiate(s, ref r, data);
                break;
            case MessageType.Destroy:
                HandleDestroy(s, ref r);
                break;
            case MessageType.TransferOwnership:
                HandleTransferOwnership(s, ref r);
                break;
            case MessageType.Rpc:
                HandleRpc(s, ref r, data);
                break;
            case MessageType.Serialize:
                HandleSerialize(s, ref r, method);
                break;
            default:
                throw new WireFormatException($"Unknown message type {(byte)type}.");
        }
    }

    private void HandleSetNickName(Session s, ref WireReader r)
    {
        string nick = Truncate(r.ReadString(), _settings.MaxNickNameLength);
        r.ExpectEnd();
        s.NickName = nick;
        if (s.Room is { } room)
        {
            var w = Begin(MessageType.NickNameChanged);
            w.WriteInt32(s.ActorNumber);
            w.WriteString(nick);
            Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
        }
    }

    private void HandleCreateRoom(Session s, ref WireReader r)
    {
        string name = r.ReadString();
        byte maxPlayers = r.ReadByte();
        bool visible = r.ReadBool();
        bool open = r.ReadBool();
        var roomProps = r.ReadTable();
        var playerProps = r.ReadTable();
        r.ExpectEnd();
        if (s.Room is not null)
        {
            Fail(s, Operation.CreateRoom, ErrorCode.OperationNotAllowedInCurrentState);
            return;
        }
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
        int limit = maxPlayers == 0 ? _settings.MaxPlayersPerRoom : Math.Min(maxPlayers, _settings.MaxPlayersPerRoom);
        var room = new ServerRoom
        {
            Name = name,
            MaxPlayers = limit,
            IsOpen = open,
            IsVisible = visible,
        };
        room.Properties.Merge(roomProps);
        _rooms.Add(name, room);
        _roomOrder.Add(room);
        AddToRoom(s, room, playerProps, created: true);
    }

    private void HandleJoinRoom(Session s, ref WireReader r)
    {
        string name = r.ReadString();
        var playerProps = r.ReadTable();
        r.ExpectEnd();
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
        AddToRoom(s, room, playerProps, created: false);
    }

    private void HandleJoinRandom(Session s, ref WireReader r)
    {
        var expected = r.ReadTable();
        byte maxPlayers = r.ReadByte();
        var playerProps = r.ReadTable();
        r.ExpectEnd();
        if (s.Room is not null)
        {
            Fail(s, Operation.JoinRandomRoom, ErrorCode.OperationNotAllowedInCurrentState);
            return;
        }
        foreach (var room in _roomOrder)
        {
            if (!room.IsOpen || !room.IsVisible || room.IsFull)
            {
                continue;
            }
            if (maxPlayers != 0 && room.MaxPlayers != maxPlayers)
            {
                continue;
            }
            if (!Matches(room.Properties, expected))
            {
                continue;
            }
            AddToRoom(s, room, playerProps, created: false);
            return;
        }
        Fail(s, Operation.JoinRandomRoom, ErrorCode.NoRandomMatchFound);
    }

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

    private static bool ValueEquals(object? a, object? b) =>
        a is byte[] x && b is byte[] y ? x.AsSpan().SequenceEqual(y) : Equals(a, b);

    private void AddToRoom(Session s, ServerRoom room, PropertyTable playerProps, bool created)
    {
        s.Room = room;
        s.ActorNumber = room.NextActorNumber++;
        s.Properties = new PropertyTable();
        s.Properties.Merge(playerProps);
        room.Players.Add(s.ActorNumber, s);
        if (room.Players.Count == 1)
        {
            room.MasterActor = s.ActorNumber;
        }

        // The joiner gets the whole current state in one message, before anything else about the room.
        var w = Begin(MessageType.JoinedRoom);
        w.WriteBool(created);
        w.WriteString(room.Name);
        w.WriteByte((byte)Math.Min(255, room.MaxPlayers));
        w.WriteBool(room.IsOpen);
        w.WriteBool(room.IsVisible);
        w.WriteInt32(s.ActorNumber);
        w.WriteInt32(room.MasterActor);
        w.WriteDouble(ServerTime);
        w.WriteTable(room.Properties);
        w.WriteUInt16((ushort)room.Players.Count);
        foreach (var player in room.Players.Values)
        {
            w.WriteInt32(player.ActorNumber);
            w.WriteString(player.NickName);
            w.WriteTable(player.Properties);
        }
        w.WriteUInt16((ushort)room.Views.Count);
        foreach (var view in room.Views.Values)
        {
            WriteView(w, view);
        }
        Send(s, w, DeliveryMethod.ReliableOrdered);

        var joined = Begin(MessageType.PlayerJoined);
        joined.WriteInt32(s.ActorNumber);
        joined.WriteString(s.NickName);
        joined.WriteTable(s.Properties);
        Broadcast(room, joined, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    private static void WriteView(WireWriter w, ServerView view)
    {
        w.WriteInt32(view.ViewId);
        w.WriteInt32(view.Creator);
        w.WriteInt32(view.Owner);
        w.WriteString(view.TemplateKey);
        w.WriteVector3(view.Position);
        w.WriteQuaternion(view.Rotation);
        w.WriteBytes(view.Data);
    }

    private void RemoveFromRoom(Session s, DisconnectCause cause)
    {
        var room = s.Room!;
        int actor = s.ActorNumber;
        room.Players.Remove(actor);
        s.Room = null;
        s.ActorNumber = 0;

        if (room.Players.Count == 0)
        {
            _rooms.Remove(room.Name);
            _roomOrder.Remove(room);
            return;
        }

        // The leaver's own objects go with it; objects it was only given go back to their creator or the room.
        _viewScratch.Clear();
        _viewScratch.AddRange(room.Views.Values);
        foreach (var view in _viewScratch)
        {
            if (view.Creator == actor)
            {
                room.Views.Remove(view.ViewId);
                var w = Begin(MessageType.Destroyed);
                w.WriteInt32(view.ViewId);
                Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
            }
            else if (view.Owner == actor)
            {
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

    private void HandleSetPlayerProperties(Session s, ref WireReader r)
    {
        int target = r.ReadInt32();
        var changes = r.ReadTable();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        if (target != s.ActorNumber)
        {
            Interlocked.Increment(ref Stats._droppedNotOwner);
            return;
        }
        if (!FitsAfterMerge(s.Properties, changes))
        {
            Warn(s, WarnRefused, "Too many player properties");
            return;
        }
        s.Properties.Merge(changes);
        var w = Begin(MessageType.PlayerPropertiesChanged);
        w.WriteInt32(s.ActorNumber);
        w.WriteTable(changes);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    /// <summary>The sender's room, or false (counted) when it is in none.</summary>
    private bool InRoom(Session s, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ServerRoom? room)
    {
        room = s.Room;
        if (room is not null) return true;
        Interlocked.Increment(ref Stats._droppedNotInRoom);
        return false;
    }

    /// <summary>The sender's room when the sender is its master, or false (counted) otherwise.</summary>
    private bool InRoomAsMaster(Session s, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ServerRoom? room)
    {
        if (!InRoom(s, out room)) return false;
        if (room.MasterActor == s.ActorNumber) return true;
        Interlocked.Increment(ref Stats._droppedNotMaster);
        return false;
    }

    private void HandleSetRoomProperties(Session s, ref WireReader r)
    {
        var changes = r.ReadTable();
        r.ExpectEnd();
        if (!InRoomAsMaster(s, out var room)) return;
        if (!FitsAfterMerge(room.Properties, changes))
        {
            Warn(s, WarnRefused, "Too many room properties");
            return;
        }
        room.Properties.Merge(changes);
        var w = Begin(MessageType.RoomPropertiesChanged);
        w.WriteTable(changes);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    private bool FitsAfterMerge(PropertyTable current, PropertyTable changes)
    {
        int count = current.Count;
        foreach (var pair in changes)
        {
            bool has = current.ContainsKey(pair.Key);
            if (pair.Value is null && has)
            {
                count--;
            }
            else if (pair.Value is not null && !has)
            {
                count++;
            }
        }
        return count <= _settings.Limits.MaxTableEntries;
    }

    private void HandleSetRoomFlags(Session s, ref WireReader r)
    {
        bool open = r.ReadBool();
        bool visible = r.ReadBool();
        r.ExpectEnd();
        if (!InRoomAsMaster(s, out var room)) return;
        room.IsOpen = open;
        room.IsVisible = visible;
        var w = Begin(MessageType.RoomFlagsChanged);
        w.WriteBool(open);
        w.WriteBool(visible);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    private void HandleSetMaster(Session s, ref WireReader r)
    {
        int target = r.ReadInt32();
        r.ExpectEnd();
        if (!InRoomAsMaster(s, out var room)) return;
        if (!room.Players.ContainsKey(target) || target == room.MasterActor)
        {
            return;
        }
        room.MasterActor = target;
        var w = Begin(MessageType.MasterChanged);
        w.WriteInt32(target);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    private void HandleRaiseEvent(Session s, ref WireReader r, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        byte code = r.ReadByte();
        var receivers = (ReceiverGroup)r.ReadByte();
        int[] targets = r.ReadInt32Array(255);
        int contentStart = r.Position;
        r.SkipValue();
        var content = data[contentStart..r.Position];
        r.ExpectEnd();
        if (receivers > ReceiverGroup.MasterClient)
        {
            throw new WireFormatException("Unknown receiver group.");
        }
        if (!InRoom(s, out var room)) return;
        if (_masterOnlyCodes.Contains(code) && room.MasterActor != s.ActorNumber)
        {
            Interlocked.Increment(ref Stats._droppedNotMaster);
            return;
        }
        var w = Begin(MessageType.Event);
        w.WriteInt32(s.ActorNumber);
        w.WriteByte(code);
        w.WriteBytes(content);
        var delivery = method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced
            ? DeliveryMethod.Unreliable
            : DeliveryMethod.ReliableOrdered;
        if (targets.Length > 0)
        {
            // Sorting the (freshly read) array in place lets a repeated target be skipped without a set per event.
            Array.Sort(targets);
            for (int i = 0; i < targets.Length; i++)
            {
                if ((i == 0 || targets[i] != targets[i - 1]) && room.Players.TryGetValue(targets[i], out var target))
                {
                    Send(target, w, delivery);
                }
            }
            return;
        }
        switch (receivers)
        {
            case ReceiverGroup.Others:
                Broadcast(room, w, delivery, s.ActorNumber);
                break;
            case ReceiverGroup.All:
                Broadcast(room, w, delivery, -1);
                break;
            case ReceiverGroup.MasterClient:
                Send(room.Players[room.MasterActor], w, delivery);
                break;
        }
    }

    private void HandleInstantiate(Session s, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.ReadInt32();
        bool roomObject = r.ReadBool();
        string key = r.ReadString();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        int dataStart = r.Position;
        r.ReadValues();
        var instantiationData = data[dataStart..r.Position].ToArray();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        if (roomObject)
        {
            if (room.MasterActor != s.ActorNumber)
            {
                Interlocked.Increment(ref Stats._droppedNotMaster);
                return;
            }
            if (!ViewIds.IsRoomId(viewId))
            {
                Interlocked.Increment(ref Stats._droppedNotOwner);
                return;
            }
        }
        else if (!ViewIds.IsActorId(viewId, s.ActorNumber))
        {
            Interlocked.Increment(ref Stats._droppedNotOwner);
            return;
        }
        if (room.Views.ContainsKey(viewId) || room.Views.Count >= _settings.MaxViewsPerRoom)
        {
            Warn(s, WarnRefused, $"View id {viewId} refused");
            return;
        }
        var view = new ServerView
        {
            ViewId = viewId,
            Creator = roomObject ? 0 : s.ActorNumber,
            Owner = roomObject ? 0 : s.ActorNumber,
            TemplateKey = key,
            Position = position,
            Rotation = rotation,
            Data = instantiationData,
        };
        room.Views.Add(viewId, view);
        var w = Begin(MessageType.Instantiated);
        WriteView(w, view);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    private bool MayActFor(Session s, ServerRoom room, int viewId)
    {
        int owner = room.EffectiveOwner(viewId);
        if (owner == s.ActorNumber)
        {
            return true;
        }
        if (owner >= 0 && room.IsRoomOwned(viewId))
        {
            Interlocked.Increment(ref Stats._droppedNotMaster);
        }
        else
        {
            Interlocked.Increment(ref Stats._droppedNotOwner);
        }
        return false;
    }

    private void HandleDestroy(Session s, ref WireReader r)
    {
        int viewId = r.ReadInt32();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        if (!room.Views.ContainsKey(viewId))
        {
            return;
        }
        if (!MayActFor(s, room, viewId))
        {
            return;
        }
        room.Views.Remove(viewId);
        var w = Begin(MessageType.Destroyed);
        w.WriteInt32(viewId);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    private void HandleTransferOwnership(Session s, ref WireReader r)
    {
        int viewId = r.ReadInt32();
        int newOwner = r.ReadInt32();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        if (!room.Views.TryGetValue(viewId, out var view))
        {
            return;
        }
        if (!MayActFor(s, room, viewId))
        {
            return;
        }
        if (newOwner != 0 && !room.Players.ContainsKey(newOwner))
        {
            return;
        }
        view.Owner = newOwner;
        var w = Begin(MessageType.OwnerChanged);
        w.WriteInt32(viewId);
        w.WriteInt32(newOwner);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    private void HandleRpc(Session s, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.ReadInt32();
        var target = (RpcTarget)r.ReadByte();
        double sentTime = r.ReadDouble();
        string method = r.ReadString(256);
        int argsStart = r.Position;
        r.ReadValues();
        var args = data[argsStart..r.Position];
        r.ExpectEnd();
        if (target > RpcTarget.MasterClient)
        {
            throw new WireFormatException("Unknown remote-call target.");
        }
        if (!InRoom(s, out var room)) return;
        if (!MayActFor(s, room, viewId))
        {
            return;
        }
        var w = Begin(MessageType.RpcCall);
        w.WriteInt32(s.ActorNumber);
        w.WriteInt32(viewId);
        w.WriteDouble(sentTime);
        w.WriteString(method);
        w.WriteBytes(args);
        if (target == RpcTarget.MasterClient)
        {
            if (room.MasterActor != s.ActorNumber)
            {
                Send(room.Players[room.MasterActor], w, DeliveryMethod.ReliableOrdered);
            }
            return;
        }
        // For "all", the sender has already run its own copy.
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    private void HandleSerialize(Session s, ref WireReader r, DeliveryMethod method)
    {
        double sentTime = r.ReadDouble();
        int count = r.ReadUInt16();
        if (count * 6 > r.Remaining)
        {
            throw new WireFormatException("Entry count is larger than the message.");
        }
        if (!InRoom(s, out var room)) return;
        var w = Begin(MessageType.SerializeData);
        w.WriteInt32(s.ActorNumber);
        w.WriteDouble(sentTime);
        int countPosition = w.Length;
        w.WriteUInt16(0);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            int viewId = r.ReadInt32();
            var payload = r.ReadByteArraySpan();
            if (!MayActFor(s, room, viewId))
            {
                continue;
            }
            w.WriteInt32(viewId);
            w.WriteByteArray(payload);
            kept++;
        }
        r.ExpectEnd();
        if (kept == 0)
        {
            return;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(w.Buffer.AsSpan(countPosition), (ushort)kept);
        Broadcast(room, w, method, s.ActorNumber);
    }

    // ---- sending ----

    private WireWriter Begin(MessageType type)
    {
        _writer.Reset();
        _writer.WriteByte((byte)type);
        return _writer;
    }

    private void Fail(Session s, Operation op, short code, string? message = null)
    {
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
        s.Peer.Send(w.Buffer, 0, w.Length, method);
        Interlocked.Increment(ref Stats._messagesOut);
        _sentSinceFlush = true;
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
