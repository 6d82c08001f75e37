/*
 * Admits clients to the room server, meters what they send and cleans up after them, through
 * LiteNetLib's listener callbacks. A connection request passes the capacity checks and then the
 * handshake checks; once accepted, its Session is kept both in _sessions and in peer.Tag, where
 * the later callbacks find it. Received data must pass the size limit and TakeTokens before it
 * reaches Handle. Bad or excess messages are counted per session and lead first to warnings, then
 * to Kick. Kick only records the cause and asks for the disconnect; OnPeerDisconnected does the
 * clean-up for every session, kicked or not.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

// Connections: handshake, accept and refuse, disconnects, per-client rate limits, warnings and kicks.
public sealed partial class RoomServer
{
    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        // Sessions are stored at acceptance, so clients still on their way to OnPeerConnected
        // already count here.
        if (_sessions.Count >= _settings.MaxConnections)
        {
            Refuse(request, DisconnectCause.ServerFull, "Server is full");
            return;
        }
        var address = AddressOf(request.RemoteEndPoint);
        // Zero for an address with no connections. The value is used again after acceptance to
        // store the new count.
        int fromAddress = _connectionsPerAddress.GetValueOrDefault(address);
        // With a limit of 4 the fifth connection is refused. Exempt loopback connections are still
        // counted, they just aren't held to the limit.
        if (fromAddress >= _settings.MaxConnectionsPerAddress && !(_settings.ExemptLoopbackFromAddressLimit && IPAddress.IsLoopback(address)))
        {
            // A flood from one address is logged once per hundred refusals, with the count so far.
            long refused = Interlocked.Increment(ref Stats._refusedPerAddress);
            // The counter is one total for the server, so the refusals logged are number 1, 101,
            // 201 and so on.
            Refuse(request, DisconnectCause.ServerFull, $"Too many connections from this address (limit {_settings.MaxConnectionsPerAddress})",
                log: refused % 100 == 1, note: $" ({refused} refused for their address so far)");
            return;
        }
        (ushort ProtocolVersion, string AppId, string AppVersion, string NickName) hello;
        try
        {
            hello = Handshake.ReadRequest(request.Data.GetRemainingBytesSpan());
        }
        catch (WireFormatException)
        {
            // A request that cannot be parsed is dropped without a reason or a log line; only the
            // counter shows it.
            Interlocked.Increment(ref Stats._refusedConnections);
            request.RejectForce();
            return;
        }
        // The first check that fails decides the answer, so the wire version goes first: a client
        // with both a foreign version and a foreign application id is told about the version.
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
        // The token buckets start full, so a new client can send a burst at once. Both refill
        // clocks start now, otherwise the first refill would count time before the connection.
        var session = new Session
        {
            Peer = peer,
            NickName = Truncate(hello.NickName, _settings.MaxNickNameLength),
            Address = address,
            MessageTokens = _settings.MessageBurst,
            JoinTokens = _settings.JoinBurst,
            LastJoinRefill = ServerTime,
            ByteTokens = _settings.BytesPerSecond,
            LastRefill = ServerTime,
        };
        // OnPeerConnected sends no welcome, and OnNetworkReceive ignores the data, when the tag
        // holds no session.
        peer.Tag = session;
        _sessions[peer.Id] = session;
        _connectionsPerAddress[address] = fromAddress + 1;
    }

    /// <summary>The address connections are counted by: an IPv4 address also when it comes mapped into IPv6.</summary>
    private static IPAddress AddressOf(IPEndPoint endPoint) =>
        endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address;

    /// <summary>
    /// Undoes the count made at acceptance. An entry that would reach zero is removed, so the
    /// dictionary holds only addresses with a live connection.
    /// </summary>
    private void ForgetConnection(Session session)
    {
        if (session.Address is not { } address || !_connectionsPerAddress.TryGetValue(address, out int count))
        {
            return;
        }
        if (count <= 1)
        {
            _connectionsPerAddress.Remove(address);
        }
        else
        {
            _connectionsPerAddress[address] = count - 1;
        }
    }

    /// <summary>Refuses a connection with a reason the client shows.</summary>
    private void Refuse(ConnectionRequest request, DisconnectCause cause, string message, bool log = true, string note = "")
    {
        Interlocked.Increment(ref Stats._refusedConnections);
        if (log)
        {
            // The message may quote what the client sent (its version), so it is logged with control characters escaped.
            _log($"Refused connection from {request.RemoteEndPoint}: {LogText.Clean(message)}{note}");
        }
        // The client gets the message unescaped and without the note, which is meant for the log
        // alone.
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
        // The player count that follows the room count includes this client, whose session was
        // stored at acceptance.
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
        ForgetConnection(session);
        ClearBacklog(session);
        // A recorded kick cause wins over the transport's reason, which would only say that the
        // server closed the connection and lose, for example, Misbehaving.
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
        // Comes last, when the session has left _sessions and its backlog is cleared, because
        // RemoveFromRoom sends to the players who stay.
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
        // Messages still arriving after a kick are ignored before they are counted, so they cannot
        // add strikes or change a room.
        if (peer.Tag is not Session session || session.KickCause is not null)
        {
            return;
        }
        var data = reader.GetRemainingBytesSpan();
        Interlocked.Increment(ref Stats._messagesIn);
        Interlocked.Add(ref Stats._bytesIn, data.Length);
        // Returns before TakeTokens, so an oversized message uses no tokens but does count as a
        // strike.
        if (data.Length > _settings.MaxMessageBytes)
        {
            Interlocked.Increment(ref Stats._oversized);
            Misbehaved(session, WarnOversized, $"Message of {data.Length} bytes is over the limit of {_settings.MaxMessageBytes}");
            return;
        }
        if (!TakeTokens(session, data.Length))
        {
            Interlocked.Increment(ref Stats._rateLimited);
            // A message that passes does not lower this count, so drops add up over the session.
            // With a limit of 100, the hundredth dropped message disconnects the client.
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
            _log($"Error handling a message from peer {peer.Id}: {e.GetType().Name}: {LogText.Clean(e.Message)}{Environment.NewLine}{e.StackTrace}");
        }
    }

    /// <summary>
    /// Refills both buckets for the time since the last call, then pays for one message of the
    /// given size. At 50 messages a second with a burst of 100, an empty bucket holds 25 tokens
    /// after half a second. The byte bucket holds at most one second's allowance, so a message
    /// larger than BytesPerSecond cannot pass however long the client waits.
    /// </summary>
    private bool TakeTokens(Session session, int bytes)
    {
        double now = ServerTime;
        double elapsed = now - session.LastRefill;
        session.LastRefill = now;
        session.MessageTokens = Math.Min(_settings.MessageBurst, session.MessageTokens + elapsed * _settings.MessagesPerSecond);
        session.ByteTokens = Math.Min(_settings.BytesPerSecond, session.ByteTokens + elapsed * _settings.BytesPerSecond);
        // Both buckets must suffice before either is charged, so a refused message costs nothing.
        if (session.MessageTokens < 1 || session.ByteTokens < bytes)
        {
            return false;
        }
        session.MessageTokens -= 1;
        session.ByteTokens -= bytes;
        return true;
    }

    /// <summary>
    /// Oversized and malformed messages share one count. With a limit of 3, the third strike
    /// disconnects and the first two warn.
    /// </summary>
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
        // The clock is shared by all warning codes, so a rate-limit warning also silences a
        // malformed-message warning in the same second.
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
        // The first cause stands; a second kick neither counts nor logs again.
        if (session.KickCause is not null)
        {
            return;
        }
        Interlocked.Increment(ref Stats._kicked);
        _log($"Disconnecting peer {session.Peer.Id} ({LogText.Clean(session.NickName)}): {LogText.Clean(message)}");
        // Set before the disconnect is requested, because OnPeerDisconnected reads it to choose
        // the cause that the room is told.
        session.KickCause = cause;
        _net.DisconnectPeer(session.Peer, Handshake.WriteRefusal(cause, message));
    }
}
