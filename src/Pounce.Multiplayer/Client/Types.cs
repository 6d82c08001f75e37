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

/// <summary>Who receives a raised event. <see cref="TargetActors"/>, when set, wins over <see cref="Receivers"/>.</summary>
public sealed class RaiseEventOptions
{
    public ReceiverGroup Receivers { get; set; } = ReceiverGroup.Others;

    public int[]? TargetActors { get; set; }

    public static RaiseEventOptions Default => new();
}

/// <summary>A received event: its code, its content and the actor the server says sent it.</summary>
public sealed class EventData
{
    public EventData(byte code, object? customData, int sender)
    {
        Code = code;
        CustomData = customData;
        Sender = sender;
    }

    public byte Code { get; }

    public object? CustomData { get; }

    /// <summary>Actor number of the sender, as stamped by the server.</summary>
    public int Sender { get; }
}

/// <summary>Context of a remote call or stream update.</summary>
public readonly struct MessageInfo
{
    public MessageInfo(Player? sender, double sentServerTime, NetworkView view)
    {
        Sender = sender;
        SentServerTime = sentServerTime;
        View = view;
    }

    /// <summary>The sending player, as the server identified it (null when that player already left).</summary>
    public Player? Sender { get; }

    /// <summary>When the sender sent it, on the service clock (see <see cref="NetworkClient.Time"/>).</summary>
    public double SentServerTime { get; }

    public NetworkView View { get; }
}
