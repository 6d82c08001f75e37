/*
 * Builds outgoing messages and hands them to the transport. A message starts with Begin, is filled
 * in by the caller and leaves through Send, directly or once per player through Broadcast. All of
 * them share one writer, so a message must be fully sent before another is begun, and the same
 * bytes can serve many recipients.
 */
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

public sealed partial class RoomServer
{
    private WireWriter Begin(MessageType type)
    {
        _writer.Reset();
        _writer.WriteByte((byte)type);
        return _writer;
    }

    /// <summary>
    /// Without a message the standard text for the code is used: 32765 sends "Room is full".
    /// </summary>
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

    /// <summary>
    /// Written once and sent to each session; the field order must match SendLobbyStats, rooms
    /// first and then sessions.
    /// </summary>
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
        // Once a kick cause is set, nothing more goes out to this session from here.
        if (s.KickCause is not null)
        {
            return;
        }
        // The limit is the peer's own, so one broadcast may go unreliably to some players and
        // reliably to others.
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

    /// <summary>
    /// Actor numbers start at 1, so an exceptActor of 0 leaves nobody out.
    /// </summary>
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

    /// <summary>
    /// Counts chars, not encoded bytes: "abcde" with a max of 3 gives "abc".
    /// </summary>
    private static string Truncate(string value, int max) => value.Length <= max ? value : value[..max];
}
