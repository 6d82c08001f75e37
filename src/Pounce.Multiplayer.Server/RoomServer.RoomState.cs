/*
 * Applies clients' requests to change a room's shared state and tells its players of each accepted
 * change. Every handler reads its message to the end first, then checks membership or mastership,
 * then any limits, and only then changes state and broadcasts. Begin resets one writer shared by
 * the whole server, so no other message may be built between Begin and Broadcast. The -1 passed to
 * Broadcast leaves no player out, so the sender hears its own change too.
 */
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

// Room state: player and room properties, room flags and the master client.
public sealed partial class RoomServer
{
    private void HandleSetPlayerProperties(Session s, ref WireReader r)
    {
        int target = r.ReadInt32();
        var changes = r.ReadTable();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        // Players may write only their own properties; a request naming another actor is counted
        // and dropped without a warning.
        if (target != s.ActorNumber)
        {
            Interlocked.Increment(ref Stats._droppedNotOwner);
            return;
        }
        // The limit applies to the table as it would be after the change, and exactly
        // MaxTableEntries is still accepted.
        if (s.Properties.CountAfter(changes) > _settings.Limits.MaxTableEntries)
        {
            Warn(s, WarnRefused, "Too many player properties");
            return;
        }
        // The merged table stays apart until FitsRoom agrees, so a refusal leaves both the
        // properties and StateBytes untouched.
        var merged = s.Properties.With(changes);
        if (!FitsRoom(s, room, merged.WireBytes - s.Properties.WireBytes, "Player properties"))
        {
            return;
        }
        // Must run before the swap below, because the difference needs the old size: going from
        // 300 to 340 bytes adds 40, but after the swap it would add 0.
        room.StateBytes += merged.WireBytes - s.Properties.WireBytes;
        s.Properties = merged;
        var w = Begin(MessageType.PlayerPropertiesChanged);
        w.WriteInt32(s.ActorNumber);
        // Only the changes are sent, not the merged table.
        w.WriteTable(changes);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    /// <summary>The sender's room, or false (counted) when it is in none.</summary>
    private bool InRoom(Session s, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ServerRoom? room)
    {
        room = s.Room;
        if (room is not null) return true;
        Interlocked.Increment(ref Stats._droppedNotInRoom);
        return false;
    }

    /// <summary>The sender's room when the sender is its master, or false (counted) otherwise.</summary>
    private bool InRoomAsMaster(Session s, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ServerRoom? room)
    {
        // A sender in no room is already counted by InRoom, so each refusal raises just one
        // counter.
        if (!InRoom(s, out room)) return false;
        if (room.MasterActor == s.ActorNumber) return true;
        Interlocked.Increment(ref Stats._droppedNotMaster);
        return false;
    }

    private void HandleSetRoomProperties(Session s, ref WireReader r)
    {
        var changes = r.ReadTable();
        r.ExpectEnd();
        if (!InRoomAsMaster(s, out var room)) return;
        if (room.Properties.CountAfter(changes) > _settings.Limits.MaxTableEntries)
        {
            Warn(s, WarnRefused, "Too many room properties");
            return;
        }
        var merged = room.Properties.With(changes);
        if (!FitsRoom(s, room, merged.WireBytes - room.Properties.WireBytes, "Room properties"))
        {
            return;
        }
        // Room properties draw on the same StateBytes total as player properties, so growth in one
        // leaves less for the other.
        room.StateBytes += merged.WireBytes - room.Properties.WireBytes;
        room.Properties = merged;
        var w = Begin(MessageType.RoomPropertiesChanged);
        w.WriteTable(changes);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    /// <summary>
    /// Whether <paramref name="room"/>'s state may grow by <paramref name="extra"/> bytes (a shrink always may). A write
    /// past the room's data cap is refused, counted, and the sender warned with <see cref="WarningCode.RoomDataFull"/>.
    /// </summary>
    private bool FitsRoom(Session s, ServerRoom room, long extra, string what)
    {
        // The limit is inclusive: with 1048000 of 1048576 bytes held, 576 more fit and 577 do not.
        // Nothing is reserved here; the caller adds the growth to StateBytes itself.
        if (extra <= 0 || room.StateBytes + extra <= _settings.MaxRoomDataBytes)
        {
            return true;
        }
        Interlocked.Increment(ref Stats._roomDataRefused);
        Warn(s, WarnRoomDataFull,
            $"{what} refused: the room's state holds {room.StateBytes} bytes and would grow by {extra}, the limit is {_settings.MaxRoomDataBytes}");
        return false;
    }

    private void HandleSetRoomFlags(Session s, ref WireReader r)
    {
        bool open = r.ReadBool();
        bool visible = r.ReadBool();
        r.ExpectEnd();
        if (!InRoomAsMaster(s, out var room)) return;
        // Both flags are overwritten together, and the broadcast goes out even when neither
        // changed.
        room.IsOpen = open;
        room.IsVisible = visible;
        var w = Begin(MessageType.RoomFlagsChanged);
        w.WriteBool(open);
        w.WriteBool(visible);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    private void HandleSetMaster(Session s, ref WireReader r)
    {
        int target = r.ReadInt32();
        r.ExpectEnd();
        if (!InRoomAsMaster(s, out var room)) return;
        // Keeps MasterActor naming a player who is in the room; an absent target or the current
        // master is ignored without a counter or warning.
        if (!room.Players.ContainsKey(target) || target == room.MasterActor)
        {
            return;
        }
        // From here on the sender fails InRoomAsMaster, and the target passes it.
        room.MasterActor = target;
        var w = Begin(MessageType.MasterChanged);
        w.WriteInt32(target);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }
}
