namespace Pounce.Multiplayer;

/// <summary>Who receives a raised event.</summary>
public enum ReceiverGroup : byte
{
    /// <summary>Everyone in the room except the sender.</summary>
    Others = 0,

    /// <summary>Everyone in the room, the sender included (its copy comes back through the server).</summary>
    All = 1,

    /// <summary>Only the current master client.</summary>
    MasterClient = 2,
}

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every client; the sender runs its own copy at once, inside the call that sends it.</summary>
    All = 0,

    /// <summary>Every client except the sender.</summary>
    Others = 1,

    /// <summary>Only the master client (the sender runs it at once when it is the master).</summary>
    MasterClient = 2,
}

/// <summary>Where the client is in its life.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,

    /// <summary>Connected and ready for matchmaking.</summary>
    ConnectedToMaster,

    /// <summary>A create or join request is on its way.</summary>
    Joining,
    Joined,
    Leaving,
    Disconnecting,
}
