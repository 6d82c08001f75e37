namespace Pounce.Multiplayer;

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
