using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// Connection: connecting, reconnecting and disconnecting.
public sealed partial class NetworkClient
{
    /// <summary>Connects with <see cref="Settings"/>. Returns false when already connected or the socket could not open.</summary>
    public bool ConnectUsingSettings()
    {
        if (State != ClientState.Disconnected)
        {
            return false;
        }
        IPAddress address;
        try
        {
            address = ResolveAddress(Settings.ServerAddress);
        }
        catch (Exception e) when (e is SocketException or FormatException or ArgumentException)
        {
            Warn($"Cannot resolve server address '{Settings.ServerAddress}': {e.Message}");
            return false;
        }
        var net = new NetManager(_listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = Settings.TimeoutMs,
            // Keep-alives well inside the time-out on both sides, or a quiet client is dropped as dead.
            PingInterval = Math.Clamp(Settings.TimeoutMs / 4, 50, 1000),
            UpdateTime = Math.Max(1, Settings.NetworkUpdateMs),
            MaxConnectAttempts = Math.Max(1, Settings.MaxConnectAttempts),
            ReconnectDelay = 500,
            IPv6Enabled = address.AddressFamily == AddressFamily.InterNetworkV6,
            UnconnectedMessagesEnabled = false,
        };
        // The transport's own messages go to this client's log, rate-limited (they may come from its threads).
        TransportLog.Attach(this, line => Log?.Invoke(line), Settings.TransportLogLinesPerSecond);
        bool started = Settings.ManualNetworkUpdate ? net.StartInManualMode(0) : net.Start();
        if (!started)
        {
            Warn("Could not open a socket for the multiplayer client.");
            return false;
        }
        _net = net;
        _aborted = false;
        _pendingDisconnect = null;
        _inbox.Clear();
        _front.Clear();
        _snapshotParts = null;
        _lastManualUpdate = _clock.Elapsed.TotalMilliseconds;
        ResetLink();
        DisconnectCause = DisconnectCause.None;
        DisconnectMessage = null;
        State = ClientState.Connecting;
        var hello = Handshake.WriteRequest(Settings.AppId, Settings.AppVersion, LocalPlayer.NickName);
        _peer = net.Connect(new IPEndPoint(address, Settings.Port), hello);
        if (_peer is null)
        {
            net.Stop(false);
            _net = null;
            State = ClientState.Disconnected;
            return false;
        }
        return true;
    }

    private static IPAddress ResolveAddress(string host)
    {
        if (IPAddress.TryParse(host, out var address))
        {
            return address;
        }
        var addresses = Dns.GetHostAddresses(host);
        return addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? addresses[0];
    }

    /// <summary>Connects again after a disconnect, with the same settings. Raises <see cref="INetworkCallbacks.OnConnectedToMaster"/> again.</summary>
    public bool Reconnect() => ConnectUsingSettings();

    /// <summary>Connects again and rejoins the room this client was last in (by name), skipping the lobby.</summary>
    public bool ReconnectAndRejoin()
    {
        if (_lastRoomName is null || State != ClientState.Disconnected)
        {
            return false;
        }
        _pendingRejoinRoom = _lastRoomName;
        if (!ConnectUsingSettings())
        {
            _pendingRejoinRoom = null;
            return false;
        }
        return true;
    }

    /// <summary>The room this client was last in, for rejoining after a reconnect.</summary>
    public string? LastRoomName => _lastRoomName;

    /// <summary>Disconnects; <see cref="INetworkCallbacks.OnDisconnected"/> follows with <see cref="DisconnectCause.DisconnectByClientLogic"/>.</summary>
    public void Disconnect()
    {
        if (_net is null || State is ClientState.Disconnected or ClientState.Disconnecting)
        {
            return;
        }
        State = ClientState.Disconnecting;
        if (_peer is not null)
        {
            _net.DisconnectPeer(_peer);
            if (Settings.ManualNetworkUpdate)
            {
                _net.ManualUpdate(0);
            }
            else
            {
                _net.TriggerUpdate();
            }
        }
        _pendingDisconnect ??= new DisconnectInfo { Reason = DisconnectReason.DisconnectPeerCalled };
    }

    /// <summary>
    /// Drops the connection at once without telling the server, as a crash or a pulled cable would. The server
    /// notices only by its time-out; locally the next <see cref="Service"/> reports a client time-out.
    /// </summary>
    public void SimulateConnectionLoss()
    {
        if (_net is null)
        {
            return;
        }
        _aborted = true;
        _net.Stop(false);
    }

    public void Dispose()
    {
        TransportLog.Detach(this);
        if (_net is not null)
        {
            _net.Stop(State is not ClientState.Disconnected);
            _net = null;
        }
        _peer = null;
        State = ClientState.Disconnected;
    }
}
