using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// Room state: properties, master client and events.
public sealed partial class NetworkClient
{
    internal bool SetLocalPlayerProperties(PropertyTable changes)
    {
        if (!AllSupported(changes))
        {
            return false;
        }
        if (!InRoom)
        {
            LocalPlayer._properties.Merge(changes);
            return true;
        }
        var w = Begin(MessageType.SetPlayerProperties);
        w.WriteInt32(LocalPlayer.ActorNumber);
        w.WriteTable(changes);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal bool SetRoomProperties(PropertyTable changes)
    {
        if (!IsMasterClient)
        {
            Warn("Only the master client may change room properties.");
            return false;
        }
        if (!AllSupported(changes))
        {
            return false;
        }
        var w = Begin(MessageType.SetRoomProperties);
        w.WriteTable(changes);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal bool SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (!IsMasterClient)
        {
            return false;
        }
        var w = Begin(MessageType.SetRoomFlags);
        w.WriteBool(isOpen);
        w.WriteBool(isVisible);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>Hands the master role to <paramref name="player"/>; only the master may. Applies when the server confirms.</summary>
    public bool SetMasterClient(Player player)
    {
        if (!IsMasterClient || CurrentRoom!.GetPlayer(player.ActorNumber) is null || player.ActorNumber == LocalPlayer.ActorNumber)
        {
            return false;
        }
        var w = Begin(MessageType.SetMasterClient);
        w.WriteInt32(player.ActorNumber);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    /// <summary>
    /// Sends an event to the room. Events are not cached: only players in the room now receive it. Returns false
    /// when not in a room or the content's type cannot be sent.
    /// </summary>
    public bool RaiseEvent(byte eventCode, object? content, RaiseEventOptions? options = null, bool reliable = true)
    {
        options ??= RaiseEventOptions.Default;
        if (!InRoom || !WireWriter.IsSupported(content))
        {
            return false;
        }
        if (options.TargetActors is { Length: > 255 })
        {
            return false;
        }
        var w = Begin(MessageType.RaiseEvent);
        w.WriteByte(eventCode);
        w.WriteByte((byte)options.Receivers);
        w.WriteInt32Array(options.TargetActors);
        w.WriteValue(content);
        SendToServer(w, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        return true;
    }
}
