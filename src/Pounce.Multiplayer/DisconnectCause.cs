namespace Pounce.Multiplayer;

/// <summary>
/// Why a connection ended. Codes 1 to 4 are connection problems the game shows a dialog for; the others are
/// deliberate or refusals.
/// </summary>
public enum DisconnectCause : byte
{
    None = 0,

    /// <summary>The service could not be reached while connecting.</summary>
    ExceptionOnConnect = 1,

    /// <summary>A network error ended an established connection.</summary>
    Exception = 2,

    /// <summary>The server stopped hearing from the client and dropped it.</summary>
    ServerTimeout = 3,

    /// <summary>The client stopped hearing from the server.</summary>
    ClientTimeout = 4,

    /// <summary>The local game asked to disconnect.</summary>
    DisconnectByClientLogic = 5,

    /// <summary>The server closed the connection (shut down, or removed a misbehaving client).</summary>
    DisconnectByServerLogic = 6,

    /// <summary>The server refused the client's application id.</summary>
    InvalidAppId = 7,

    /// <summary>The server runs another application version or wire-format version.</summary>
    VersionMismatch = 8,

    /// <summary>The server has no room for another connection.</summary>
    ServerFull = 9,

    /// <summary>The server removed the client for malformed or too many messages.</summary>
    Misbehaving = 10,
}
