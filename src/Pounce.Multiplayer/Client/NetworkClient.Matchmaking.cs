using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// Matchmaking: lobby, creating, joining and leaving rooms.
public sealed partial class NetworkClient
{
    /// <summary>Joins the lobby; <see cref="INetworkCallbacks.OnJoinedLobby"/> follows.</summary>
    public bool JoinLobby()
    {
        if (State != ClientState.ConnectedToMaster)
        {
            return false;
        }
        SendToServer(Begin(MessageType.JoinLobby), DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// Joins the oldest open, visible room with space whose properties include all of <paramref name="expectedProperties"/>
    /// (and whose player limit is <paramref name="expectedMaxPlayers"/>, unless 0). Returns false when the request
    /// cannot be sent now; a failure arrives as <see cref="INetworkCallbacks.OnJoinRandomFailed"/>.
    /// </summary>
    public bool JoinRandomRoom(PropertyTable? expectedProperties = null, byte expectedMaxPlayers = 0)
    {
        if (State != ClientState.ConnectedToMaster || !AllSupported(expectedProperties))
        {
            return false;
        }
        var w = Begin(MessageType.JoinRandomRoom);
        w.WriteTable(expectedProperties);
        w.WriteByte(expectedMaxPlayers);
        w.WriteTable(LocalPlayer._properties);
        return SendOperation(w);
    }

    /// <summary>
    /// Creates and joins a room. A null or empty name lets the server choose one. A taken name fails with
    /// <see cref="ErrorCode.GameIdAlreadyExists"/> (32766) through <see cref="INetworkCallbacks.OnCreateRoomFailed"/>.
    /// </summary>
    public bool CreateRoom(string? roomName, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (State != ClientState.ConnectedToMaster || !AllSupported(options.CustomRoomProperties))
        {
            return false;
        }
        var w = Begin(MessageType.CreateRoom);
        w.WriteString(roomName ?? string.Empty);
        w.WriteByte(options.MaxPlayers);
        w.WriteBool(options.IsVisible);
        w.WriteBool(options.IsOpen);
        w.WriteTable(options.CustomRoomProperties);
        w.WriteTable(LocalPlayer._properties);
        return SendOperation(w);
    }

    /// <summary>Joins the room named <paramref name="roomName"/>; a failure arrives as <see cref="INetworkCallbacks.OnJoinRoomFailed"/>.</summary>
    public bool JoinRoom(string roomName)
    {
        if (State != ClientState.ConnectedToMaster || string.IsNullOrEmpty(roomName))
        {
            return false;
        }
        var w = Begin(MessageType.JoinRoom);
        w.WriteString(roomName);
        w.WriteTable(LocalPlayer._properties);
        return SendOperation(w);
    }

    /// <summary>Joins <paramref name="roomName"/> again after a reconnect (as a new actor).</summary>
    public bool RejoinRoom(string roomName) => JoinRoom(roomName);

    private bool SendOperation(WireWriter w)
    {
        if (w.Length > Settings.Limits.MaxByteArrayLength * 2)
        {
            Warn("Request too large.");
            return false;
        }
        State = ClientState.Joining;
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        Flush();
        return true;
    }

    /// <summary>Leaves the current room; <see cref="INetworkCallbacks.OnLeftRoom"/> follows. The connection stays up.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom)
        {
            return false;
        }
        State = ClientState.Leaving;
        SendToServer(Begin(MessageType.LeaveRoom), DeliveryMethod.ReliableOrdered);
        Flush();
        return true;
    }

    /// <summary>Asks for a fresh room count.</summary>
    public bool RequestLobbyStatistics()
    {
        if (!IsConnectedAndReady)
        {
            return false;
        }
        SendToServer(Begin(MessageType.LobbyStatsRequest), DeliveryMethod.ReliableOrdered);
        return true;
    }

    public void SetNickName(string nickName)
    {
        LocalPlayer.NickName = nickName ?? string.Empty;
        if (IsConnected && State != ClientState.Disconnecting)
        {
            var w = Begin(MessageType.SetNickName);
            w.WriteString(LocalPlayer.NickName);
            SendToServer(w, DeliveryMethod.ReliableOrdered);
        }
    }
}
