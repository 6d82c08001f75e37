namespace Pounce.Multiplayer;

/// <summary>Return codes of failed room operations, with the short English message the service sends along.</summary>
public static class ErrorCode
{
    /// <summary>A room with that name already exists.</summary>
    public const short GameIdAlreadyExists = 32766;

    /// <summary>The room has as many players as it allows.</summary>
    public const short GameFull = 32765;

    /// <summary>The room no longer accepts players.</summary>
    public const short GameClosed = 32764;

    /// <summary>No room of that name exists.</summary>
    public const short GameDoesNotExist = 32758;

    /// <summary>No open room matched a random join.</summary>
    public const short NoRandomMatchFound = 32760;

    /// <summary>The request itself was not acceptable (bad name, bad table).</summary>
    public const short InvalidOperation = -2;

    /// <summary>The request came in a state that does not allow it (already in a room).</summary>
    public const short OperationNotAllowedInCurrentState = -3;

    /// <summary>The client created or joined rooms faster than the server allows; try again in a moment.</summary>
    public const short TooManyJoins = 32700;

    /// <summary>The server has as much queued for its clients as it takes on; joins wait until that drains. Try again in a moment.</summary>
    public const short ServerBusy = 32701;

    /// <summary>The room's state (properties, players, objects) would grow past what the server keeps for one room.</summary>
    public const short RoomDataFull = 32702;

    /// <summary>The short English text that goes with <paramref name="code"/>.</summary>
    public static string MessageFor(short code) => code switch
    {
        GameIdAlreadyExists => "Room name already in use",
        GameFull => "Room is full",
        GameClosed => "Room is closed",
        GameDoesNotExist => "Room not found",
        NoRandomMatchFound => "No open room found",
        InvalidOperation => "Invalid request",
        OperationNotAllowedInCurrentState => "Not allowed now",
        TooManyJoins => "Too many joins; wait a moment",
        ServerBusy => "Server is busy; try again in a moment",
        RoomDataFull => "Room holds too much data",
        _ => "Operation failed",
    };
}

/// <summary>Codes of the server's warnings (<see cref="INetworkCallbacks.OnServerWarning"/>); the message names the detail.</summary>
public static class WarningCode
{
    /// <summary>A message could not be read and was dropped.</summary>
    public const short Malformed = 1;

    /// <summary>A message was larger than the server accepts.</summary>
    public const short Oversized = 2;

    /// <summary>Messages came faster than the server accepts; some were dropped.</summary>
    public const short RateLimited = 3;

    /// <summary>A request was refused (a used view id, too many views or properties).</summary>
    public const short Refused = 4;

    /// <summary>
    /// A networked object or a property write was refused: the room's state (properties, players and objects) already
    /// holds as much data as the server allows.
    /// </summary>
    public const short RoomDataFull = 5;
}
