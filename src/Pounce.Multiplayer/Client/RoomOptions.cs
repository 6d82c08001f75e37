namespace Pounce.Multiplayer;

/// <summary>Options of a room this client creates.</summary>
public sealed class RoomOptions
{
    /// <summary>Player limit; 0 means the server's limit.</summary>
    public byte MaxPlayers { get; set; }

    public bool IsVisible { get; set; } = true;

    public bool IsOpen { get; set; } = true;

    public PropertyTable? CustomRoomProperties { get; set; }

    /// <summary>Keys listed in the lobby. Kept for the game's option builder; this service lists none.</summary>
    public string[]? CustomRoomPropertiesForLobby { get; set; }
}
