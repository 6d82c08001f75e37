/*
 * Turns one client message into an action: the leading byte picks a case, which either answers on
 * the spot or passes the session and the half-read message to a handler elsewhere in the class.
 * Replies made here are built in the server's one shared writer through Begin, so each must be
 * sent before the next is begun. A type without a case ends in a WireFormatException for the
 * caller to deal with.
 */
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

// Dispatch: one incoming message to its handler.
public sealed partial class RoomServer
{
    /// <summary>
    /// The reader goes to handlers by ref, so they carry on right after the type byte and their
    /// progress shows here too.
    /// </summary>
    private void Handle(Session s, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        var r = new WireReader(data, _settings.Limits);
        // The cast accepts any byte, known or not; the default case is what rejects the rest.
        var type = (MessageType)r.ReadByte();
        switch (type)
        {
            case MessageType.JoinLobby:
                r.ExpectEnd();
                // Both replies go reliable and ordered, so the client sees JoinedLobby before the
                // statistics.
                Send(s, Begin(MessageType.JoinedLobby), DeliveryMethod.ReliableOrdered);
                SendLobbyStats(s);
                break;
            case MessageType.LobbyStatsRequest:
                r.ExpectEnd();
                SendLobbyStats(s);
                break;
            case MessageType.TimeRequest:
            {
                // The client's own time is echoed unchanged ahead of the server's, letting the
                // client pair the answer with its request.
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
                // A client outside any room skips the removal but still gets LeftRoom. Removal
                // comes before Begin, because a message built during it would overwrite the reply.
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
}
