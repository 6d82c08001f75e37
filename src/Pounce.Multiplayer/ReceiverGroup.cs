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
