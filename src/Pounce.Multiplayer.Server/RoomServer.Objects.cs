/*
 * Relays events, remote calls and object streams between the players of a room, and keeps the
 * room's list of networked objects. The handlers look up the sender's room with InRoom and check
 * its rights, for existing objects through MayActFor, before anything is sent on. A sender without
 * the right gets no answer; the drop is only counted in Stats. Event contents, call arguments and
 * instantiation data are checked for form but passed on as the bytes that came in. Creating and
 * destroying objects must change room.Views and StateBytes together.
 */
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

// Events, networked objects, remote calls and streams.
public sealed partial class RoomServer
{
    private void HandleRaiseEvent(Session s, ref WireReader r, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        byte code = r.ReadByte();
        var receivers = (ReceiverGroup)r.ReadByte();
        int[] targets = r.ReadInt32Array(255);
        int contentStart = r.Position;
        // Moves the reader past one value, so that the slice below covers exactly that value and
        // can be forwarded without being rebuilt.
        r.SkipValue();
        var content = data[contentStart..r.Position];
        r.ExpectEnd();
        // The cast accepts any byte, so unknown groups are caught here. The exception counts as a
        // malformed message against the sender.
        if (receivers > ReceiverGroup.MasterClient)
        {
            throw new WireFormatException("Unknown receiver group.");
        }
        if (!InRoom(s, out var room)) return;
        if (_masterOnlyCodes.Contains(code) && room.MasterActor != s.ActorNumber)
        {
            Interlocked.Increment(ref Stats._droppedNotMaster);
            return;
        }
        var w = Begin(MessageType.Event);
        w.WriteInt32(s.ActorNumber);
        w.WriteByte(code);
        w.WriteBytes(content);
        // Sequenced is sent on as plain unreliable, and every other method, ReliableUnordered
        // included, as reliable and ordered.
        var delivery = method is DeliveryMethod.Unreliable or DeliveryMethod.Sequenced
            ? DeliveryMethod.Unreliable
            : DeliveryMethod.ReliableOrdered;
        // Explicit targets override the receiver group, and the sender may name itself.
        if (targets.Length > 0)
        {
            // Sorting the (freshly read) array in place lets a repeated target be skipped without a set per event.
            Array.Sort(targets);
            for (int i = 0; i < targets.Length; i++)
            {
                // Targets 5, 2, 5 are sorted to 2, 5, 5, and the second 5 is skipped. Numbers of
                // players not in the room are passed over.
                if ((i == 0 || targets[i] != targets[i - 1]) && room.Players.TryGetValue(targets[i], out var target))
                {
                    Send(target, w, delivery);
                }
            }
            return;
        }
        switch (receivers)
        {
            case ReceiverGroup.Others:
                Broadcast(room, w, delivery, s.ActorNumber);
                break;
            case ReceiverGroup.All:
                Broadcast(room, w, delivery, -1);
                break;
            case ReceiverGroup.MasterClient:
                // The lookup relies on the master being in Players, which AddToRoom and
                // RemoveFromRoom maintain. A master that raises such an event receives it back.
                Send(room.Players[room.MasterActor], w, delivery);
                break;
        }
    }

    private void HandleInstantiate(Session s, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.ReadInt32();
        bool roomObject = r.ReadBool();
        string key = r.ReadString();
        var position = r.ReadVector3();
        var rotation = r.ReadQuaternion();
        int dataStart = r.Position;
        r.ReadValues();
        // Copied because the view outlives this call, while the span only looks into the received
        // message.
        var instantiationData = data[dataStart..r.Position].ToArray();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        // Only the master may create room objects, and only with an id from the room's range. Any
        // other object needs an id belonging to the sender's actor number, so players cannot take
        // each other's ids.
        if (roomObject)
        {
            if (room.MasterActor != s.ActorNumber)
            {
                Interlocked.Increment(ref Stats._droppedNotMaster);
                return;
            }
            if (!ViewIds.IsRoomId(viewId))
            {
                Interlocked.Increment(ref Stats._droppedNotOwner);
                return;
            }
        }
        else if (!ViewIds.IsActorId(viewId, s.ActorNumber))
        {
            Interlocked.Increment(ref Stats._droppedNotOwner);
            return;
        }
        if (room.Views.ContainsKey(viewId) || room.Views.Count >= _settings.MaxViewsPerRoom)
        {
            Warn(s, WarnRefused, $"View id {viewId} refused");
            return;
        }
        // Built before the size check because FitsRoom needs its cost; the room is unchanged until
        // that passes. Creator 0 marks a room object, which stays when players leave.
        var view = new ServerView
        {
            ViewId = viewId,
            Creator = roomObject ? 0 : s.ActorNumber,
            Owner = roomObject ? 0 : s.ActorNumber,
            TemplateKey = key,
            Position = position,
            Rotation = rotation,
            Data = instantiationData,
        };
        if (!FitsRoom(s, room, view.Cost, $"View id {viewId}"))
        {
            return;
        }
        room.Views.Add(viewId, view);
        room.StateBytes += view.Cost;
        var w = Begin(MessageType.Instantiated);
        WriteView(w, view);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    /// <summary>
    /// Whether the sender is the view's effective owner. A refusal is counted as "not master" for a
    /// room-owned view and as "not owner" otherwise, including when the owner comes back negative.
    /// </summary>
    private bool MayActFor(Session s, ServerRoom room, int viewId)
    {
        int owner = room.EffectiveOwner(viewId);
        if (owner == s.ActorNumber)
        {
            return true;
        }
        if (owner >= 0 && room.IsRoomOwned(viewId))
        {
            Interlocked.Increment(ref Stats._droppedNotMaster);
        }
        else
        {
            Interlocked.Increment(ref Stats._droppedNotOwner);
        }
        return false;
    }

    private void HandleDestroy(Session s, ref WireReader r)
    {
        int viewId = r.ReadInt32();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        // Tested before the rights, so destroying an object that is already gone is ignored and
        // not counted as a drop.
        if (!room.Views.ContainsKey(viewId))
        {
            return;
        }
        if (!MayActFor(s, room, viewId))
        {
            return;
        }
        if (room.Views.Remove(viewId, out var gone))
        {
            room.StateBytes -= gone.Cost;
        }
        var w = Begin(MessageType.Destroyed);
        w.WriteInt32(viewId);
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    private void HandleTransferOwnership(Session s, ref WireReader r)
    {
        int viewId = r.ReadInt32();
        int newOwner = r.ReadInt32();
        r.ExpectEnd();
        if (!InRoom(s, out var room)) return;
        if (!room.Views.TryGetValue(viewId, out var view))
        {
            return;
        }
        if (!MayActFor(s, room, viewId))
        {
            return;
        }
        // Zero hands the object to the room; any other owner must be in the room now, or nobody
        // could act for the object.
        if (newOwner != 0 && !room.Players.ContainsKey(newOwner))
        {
            return;
        }
        // Creator stays as it was, which lets RemoveFromRoom give the object back when this owner
        // leaves.
        view.Owner = newOwner;
        var w = Begin(MessageType.OwnerChanged);
        w.WriteInt32(viewId);
        w.WriteInt32(newOwner);
        // Unlike creation and destruction, this goes to the sender as well.
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, -1);
    }

    private void HandleRpc(Session s, ref WireReader r, ReadOnlySpan<byte> data)
    {
        int viewId = r.ReadInt32();
        var target = (RpcTarget)r.ReadByte();
        double sentTime = r.ReadDouble();
        string method = r.ReadString(256);
        int argsStart = r.Position;
        r.ReadValues();
        var args = data[argsStart..r.Position];
        r.ExpectEnd();
        if (target > RpcTarget.MasterClient)
        {
            throw new WireFormatException("Unknown remote-call target.");
        }
        if (!InRoom(s, out var room)) return;
        if (!MayActFor(s, room, viewId))
        {
            return;
        }
        var w = Begin(MessageType.RpcCall);
        w.WriteInt32(s.ActorNumber);
        w.WriteInt32(viewId);
        w.WriteDouble(sentTime);
        w.WriteString(method);
        w.WriteBytes(args);
        // A master that targets itself gets nothing back from the server.
        if (target == RpcTarget.MasterClient)
        {
            if (room.MasterActor != s.ActorNumber)
            {
                Send(room.Players[room.MasterActor], w, DeliveryMethod.ReliableOrdered);
            }
            return;
        }
        // For "all", the sender has already run its own copy.
        Broadcast(room, w, DeliveryMethod.ReliableOrdered, s.ActorNumber);
    }

    private void HandleSerialize(Session s, ref WireReader r, DeliveryMethod method)
    {
        double sentTime = r.ReadDouble();
        int count = r.ReadUInt16();
        // An entry takes at least six bytes, four of them the view id, so a count of 100 needs 600
        // bytes left. This stops a false count before the loop starts.
        if (count * 6 > r.Remaining)
        {
            throw new WireFormatException("Entry count is larger than the message.");
        }
        if (!InRoom(s, out var room)) return;
        var w = Begin(MessageType.SerializeData);
        w.WriteInt32(s.ActorNumber);
        w.WriteDouble(sentTime);
        // The number of entries kept is known only after the loop, so a zero holds its place and
        // is overwritten below.
        int countPosition = w.Length;
        w.WriteUInt16(0);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            int viewId = r.ReadInt32();
            var payload = r.ReadByteArraySpan();
            // Checked after the payload is read, so that skipping an entry leaves the reader at
            // the next one.
            if (!MayActFor(s, room, viewId))
            {
                continue;
            }
            w.WriteInt32(viewId);
            w.WriteByteArray(payload);
            kept++;
        }
        r.ExpectEnd();
        if (kept == 0)
        {
            return;
        }
        // With five entries of which two were refused, this writes 3. The cast loses nothing, as
        // kept cannot exceed the 16-bit count that was read.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(w.Buffer.AsSpan(countPosition), (ushort)kept);
        // Sent on with the delivery method it came by, where HandleRaiseEvent narrows it to two.
        Broadcast(room, w, method, s.ActorNumber);
    }
}
