namespace Pounce.Multiplayer.Wire;

/// <summary>First byte of every message. Client requests are below 100, server messages from 100 up.</summary>
internal enum MessageType : byte
{
    JoinLobby = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    JoinRandomRoom = 4,
    LeaveRoom = 5,
    SetNickName = 6,
    SetPlayerProperties = 7,
    SetRoomProperties = 8,
    SetMasterClient = 9,
    RaiseEvent = 10,
    Instantiate = 11,
    Destroy = 12,
    TransferOwnership = 13,
    Rpc = 14,
    Serialize = 15,
    TimeRequest = 16,
    LobbyStatsRequest = 17,
    SetRoomFlags = 18,

    Welcome = 100,
    JoinedLobby = 101,
    JoinedRoom = 102,
    OperationFailed = 103,
    LeftRoom = 104,
    PlayerJoined = 105,
    PlayerLeft = 106,
    PlayerPropertiesChanged = 107,
    RoomPropertiesChanged = 108,
    MasterChanged = 109,
    Event = 110,
    Instantiated = 111,
    Destroyed = 112,
    OwnerChanged = 113,
    RpcCall = 114,
    SerializeData = 115,
    TimeResponse = 116,
    LobbyStats = 117,
    Warning = 118,
    NickNameChanged = 119,
    RoomFlagsChanged = 120,

    /// <summary>
    /// A part of a large joined-room message: a flags byte (<see cref="SnapshotPartFlags"/>), then the next bytes of
    /// the joined-room message. The parts of one snapshot arrive in order, before anything else about the room.
    /// </summary>
    RoomSnapshotPart = 121,
}

/// <summary>Flags of a <see cref="MessageType.RoomSnapshotPart"/>.</summary>
internal static class SnapshotPartFlags
{
    /// <summary>The part starts a snapshot; anything gathered before it is dropped.</summary>
    public const byte First = 1;

    /// <summary>The part ends the snapshot; the parts together are the joined-room message.</summary>
    public const byte Last = 2;
}

/// <summary>Which operation an <see cref="MessageType.OperationFailed"/> answer belongs to.</summary>
internal enum Operation : byte
{
    CreateRoom = 1,
    JoinRoom = 2,
    JoinRandomRoom = 3,
}
