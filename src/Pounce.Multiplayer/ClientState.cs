namespace Pounce.Multiplayer;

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
