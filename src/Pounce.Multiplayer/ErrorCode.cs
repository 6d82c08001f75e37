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
        _ => "Operation failed",
    };
}
