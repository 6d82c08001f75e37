namespace Pounce.Multiplayer;

/// <summary>
/// Notifications of the multiplayer client. Every method has an empty default, so a target implements only what it
/// needs. All are raised on the thread that calls <see cref="NetworkClient.Service"/>, from inside that call.
/// </summary>
public interface INetworkCallbacks
{
    /// <summary>The transport is up and the server accepted the client.</summary>
    void OnConnected() { }

    /// <summary>Ready for matchmaking; also raised after every reconnection.</summary>
    void OnConnectedToMaster() { }

    /// <summary>The connection ended. Codes 1 to 4 of <see cref="DisconnectCause"/> are connection problems.</summary>
    void OnDisconnected(DisconnectCause cause) { }

    void OnJoinedLobby() { }

    /// <summary>This client created the room it is joining (raised just before <see cref="OnJoinedRoom"/>).</summary>
    void OnCreatedRoom() { }

    void OnCreateRoomFailed(short returnCode, string message) { }

    /// <summary>The room's properties, players and their properties are all in place when this is raised.</summary>
    void OnJoinedRoom() { }

    void OnJoinRoomFailed(short returnCode, string message) { }

    void OnJoinRandomFailed(short returnCode, string message) { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(Player newPlayer) { }

    /// <summary>A player left; <see cref="Player.LeaveCause"/> says why (a time-out for a dropped client).</summary>
    void OnPlayerLeftRoom(Player otherPlayer) { }

    void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps) { }

    void OnRoomPropertiesUpdate(PropertyTable changedProps) { }

    void OnMasterClientSwitched(Player newMasterClient) { }

    void OnEvent(EventData eventData) { }

    void OnOwnershipTransferred(NetworkView view, Player? previousOwner) { }

    /// <summary>
    /// The link to the server was down (network errors, or nothing heard for a while) for about
    /// <paramref name="seconds"/> and is back, the connection still open: whatever was sent unreliably meanwhile is lost.
    /// </summary>
    void OnConnectionResumed(double seconds) { }

    /// <summary>The server dropped one of this client's messages and said why.</summary>
    void OnServerWarning(short code, string message) { }
}
