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

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            _client.Warn($"Network error: {socketError}");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            if (peer != _client._peer)
            {
                return;
            }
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
        }
    }

    private byte[]? _disconnectData;
}
