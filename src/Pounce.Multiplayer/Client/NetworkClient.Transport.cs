using System.Buffers;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// Helpers and the transport listener.
public sealed partial class NetworkClient
{
    private WireWriter Begin(MessageType type)
    {
        _writer.Reset();
        _writer.WriteByte((byte)type);
        return _writer;
    }

    private void SendToServer(WireWriter w, DeliveryMethod method)
    {
        if (_peer is null || _net is null)
        {
            return;
        }
        if (method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced && w.Length > _peer.GetMaxSinglePacketSize(method))
        {
            // Unreliable packets cannot be split; a large one goes reliably instead of failing the caller.
            method = DeliveryMethod.ReliableOrdered;
        }
        _peer.Send(w.Buffer, 0, w.Length, method);
        _sentSinceFlush = true;
        BytesSent += w.Length;
    }

    /// <summary>Sends bytes as they are, bypassing every check: only for tests of the server's defences.</summary>
    internal void SendRaw(ReadOnlySpan<byte> data, bool reliable = true)
    {
        if (_peer is null)
        {
            return;
        }
        _peer.Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        _sentSinceFlush = true;
    }

    private bool AllSupported(IReadOnlyDictionary<string, object?>? table)
    {
        if (table is null)
        {
            return true;
        }
        foreach (var pair in table)
        {
            if (!WireWriter.IsSupported(pair.Value))
            {
                Warn($"Property '{pair.Key}' has a type that cannot be sent ({pair.Value!.GetType().Name}).");
                return false;
            }
        }
        return true;
    }

    private bool AllSupported(object?[] values)
    {
        foreach (var value in values)
        {
            if (!WireWriter.IsSupported(value))
            {
                Warn($"A value of type {value!.GetType().Name} cannot be sent.");
                return false;
            }
        }
        return true;
    }

    private void Warn(string message) => Log?.Invoke(message);

    private void Raise(Action<INetworkCallbacks> action)
    {
        if (_targetsDirty)
        {
            _targetSnapshot = _targets.ToArray();
            _targetsDirty = false;
        }
        foreach (var target in _targetSnapshot)
        {
            try
            {
                action(target);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"A callback of {target.GetType().Name} threw: {e}");
            }
        }
    }

    private sealed class Listener : INetEventListener
    {
        private readonly NetworkClient _client;

        public Listener(NetworkClient client)
        {
            _client = client;
        }

        public void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            // A requested disconnect keeps its own cause; otherwise keep what happened, with the server's
            // explanation copied out now because the reader is recycled after this call.
            if (peer != _client._peer || _client._pendingDisconnect is not null)
            {
                return;
            }
            _client._disconnectData = disconnectInfo.AdditionalData is { AvailableBytes: > 0 } data
                ? data.GetRemainingBytes()
                : null;
            _client._pendingDisconnect = disconnectInfo;
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => _client.NetworkError(socketError);

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            if (peer != _client._peer)
            {
                return;
            }
            _client.HeardFromServer();
            // Copied out because the reader is recycled after this call; into a pooled buffer, as this runs per message.
            var data = reader.GetRemainingBytesSpan();
            var buffer = ArrayPool<byte>.Shared.Rent(data.Length);
            data.CopyTo(buffer);
            _client._inbox.Enqueue((buffer, data.Length));
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
            if (peer == _client._peer)
            {
                _client.HeardFromServer();
            }
        }
    }

    private byte[]? _disconnectData;

    // --- the link: outages, their warnings and the round trip -------------------------------------------------

    private double _lastHeard;
    private double _outageSince = -1;
    private int _outageErrors;
    private SocketError _firstOutageError;
    private int _roundTripMs = -1;

    /// <summary>Whether the link to the server is down now: a network error, or nothing heard for <see cref="ClientSettings.LinkQuietMs"/>.</summary>
    public bool LinkInterrupted => _outageSince >= 0;

    /// <summary>Outages of the link this client has lived through (each ended with the link back up).</summary>
    public int Outages { get; private set; }

    /// <summary>
    /// A socket error. A link that is down fails every send, so only the first error of an outage is a warning; the
    /// others are counted and the count is reported when the link is back.
    /// </summary>
    internal void NetworkError(SocketError error)
    {
        if (_outageSince < 0)
        {
            BeginOutage(_clock.Elapsed.TotalSeconds);
            _firstOutageError = error;
            Warn($"Network error: {error}. The link to the server is down; further errors are counted until it is back.");
        }
        _outageErrors++;
    }

    /// <summary>Anything arrived from the server: the link is up, and an outage, if there was one, is over.</summary>
    internal void HeardFromServer()
    {
        double now = _clock.Elapsed.TotalSeconds;
        _lastHeard = now;
        if (_outageSince < 0)
        {
            return;
        }
        double seconds = now - _outageSince;
        string errors = _outageErrors switch
        {
            0 => "no network errors",
            1 => $"1 network error ({_firstOutageError})",
            _ => $"{_outageErrors} network errors, the first {_firstOutageError}",
        };
        Warn(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The link to the server is back after {seconds:0.0} s ({errors})."));
        _outageSince = -1;
        _outageErrors = 0;
        Outages++;
        // The round trip and the clock are measured again at once rather than at the next regular sync.
        _nextTimeSync = 0;
        _resumedSeconds = seconds;
    }

    private double _resumedSeconds = -1;

    /// <summary>Called from <see cref="Service"/>: notices a silent link, and tells the targets that one came back.</summary>
    private void WatchLink(double now)
    {
        if (_outageSince < 0 && IsConnected && now - _lastHeard > Settings.LinkQuietMs / 1000.0)
        {
            BeginOutage(_lastHeard);
            Warn(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Nothing heard from the server for {now - _lastHeard:0.0} s; the link seems to be down."));
        }
        if (_resumedSeconds >= 0)
        {
            double seconds = _resumedSeconds;
            _resumedSeconds = -1;
            Raise(t => t.OnConnectionResumed(seconds));
        }
    }

    private void BeginOutage(double since)
    {
        _outageSince = since;
        _outageErrors = 0;
    }

    /// <summary>Forgets the link's state for a new connection.</summary>
    private void ResetLink()
    {
        _lastHeard = _clock.Elapsed.TotalSeconds;
        _outageSince = -1;
        _outageErrors = 0;
        _resumedSeconds = -1;
        _roundTripMs = -1;
    }
}
