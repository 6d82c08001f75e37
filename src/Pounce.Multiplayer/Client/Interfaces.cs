using System.Numerics;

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

    /// <summary>The server dropped one of this client's messages and said why.</summary>
    void OnServerWarning(short code, string message) { }
}

/// <summary>Makes and disposes of the engine objects behind networked objects (the game's template pool).</summary>
public interface INetworkPrefabPool
{
    /// <summary>Creates the object of <paramref name="templateId"/> inactive, or returns null when it cannot.</summary>
    object? Instantiate(string templateId, Vector3 position, Quaternion rotation);

    /// <summary>Disposes of an object made by <see cref="Instantiate"/>.</summary>
    void Destroy(object instance);
}

/// <summary>Engine glue that connects a <see cref="NetworkView"/> to its engine object.</summary>
public interface INetworkViewBinder
{
    /// <summary>
    /// Called right after the pool made the inactive object: attach <paramref name="view"/> to the object's view
    /// component and fill <see cref="NetworkView.ObservedComponents"/>.
    /// </summary>
    void Bind(NetworkView view, object? instance);

    /// <summary>Called once the view is registered (and, for a local object, announced): activate the object.</summary>
    void Activate(NetworkView view, object? instance);
}

/// <summary>Runs a remote call on the components of a view's object, by method name.</summary>
public interface IRpcDispatcher
{
    /// <summary>Invokes <paramref name="methodName"/>; returns false when no component has such a method.</summary>
    bool Invoke(NetworkView view, string methodName, object?[] args, MessageInfo info);
}

/// <summary>A component whose state is streamed by its view's owner at the serialization rate.</summary>
public interface INetworkObserved
{
    /// <summary>
    /// Called on the owner with a writing stream at every send, and on each copy with a reading stream when an update
    /// arrives (inside <see cref="NetworkClient.Service"/>).
    /// </summary>
    void OnSerialize(NetworkStream stream, MessageInfo info);
}

/// <summary>A scene load the client waits for before it hands out further room messages.</summary>
public interface ISceneLoadOperation
{
    bool IsDone { get; }
}

/// <summary>The game's scene loader, used whenever the client loads a level by name (automatic scene sync).</summary>
public interface INetworkSceneLoader
{
    ISceneLoadOperation? LoadSceneAsyncByName(string levelName);
}
