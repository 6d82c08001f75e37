/*
 * Keeps the table from view id to networked object and sends what concerns those objects:
 * creation, destruction, ownership requests, remote calls and state updates. Creating an object
 * registers and binds it locally, tells the server, then activates it. The receiving side uses the
 * same CreateView, ActivateView, RemoveView and InvokeRpc for messages from the server, so local
 * and remote objects take one path through pool, binder and dispatcher. Exceptions from that
 * application code are caught, counted in CallbackErrors and logged, so a faulty template or
 * component does not stop the client. State updates go out separately, batched by
 * SerializeOwnedViews into messages sized for one packet.
 */
using System.Numerics;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// Networked objects: views, instantiation, ownership, remote calls and streams out.
public sealed partial class NetworkClient
{
    /// <summary>Finds a view by id, or null.</summary>
    public NetworkView? FindView(int viewId) => _views.TryGetValue(viewId, out var view) ? view : null;

    /// <summary>
    /// Registers a view placed in a scene (id 1 to 999, the same on every client). It belongs to the room, so the
    /// master streams it and the role moves with the master.
    /// </summary>
    public NetworkView RegisterSceneView(int viewId, object? instance)
    {
        if (!ViewIds.IsRoomId(viewId))
        {
            throw new ArgumentOutOfRangeException(nameof(viewId), "Scene view ids lie between 1 and 999.");
        }
        // Room objects created at run time draw their ids from the block of actor 0, which also
        // starts at 1, so a scene id can clash with one of them as well as with another scene
        // view.
        if (_views.ContainsKey(viewId))
        {
            throw new InvalidOperationException($"View id {viewId} is already in use.");
        }
        // Creator and owner 0 stand for the room. The caller supplies the instance, so neither the
        // pool nor the binder runs.
        var view = new NetworkView(this, viewId, 0, 0, isSceneView: true) { Instance = instance };
        _views.Add(viewId, view);
        return view;
    }

    /// <summary>
    /// The removal comes last in the chain, so an instantiated view with this id stays registered
    /// and the result is false. The instance is left to the caller; the pool is not asked to
    /// destroy it.
    /// </summary>
    public bool UnregisterSceneView(int viewId) =>
        _views.TryGetValue(viewId, out var view) && view.IsSceneView && _views.Remove(viewId);

    /// <summary>
    /// Creates a player object owned by this client on every client in the room, from <paramref name="templateKey"/>.
    /// Returns the local view (already bound and activated), or null when not in a room or the pool made nothing.
    /// </summary>
    public NetworkView? Instantiate(string templateKey, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        InstantiateCore(templateKey, position, rotation, data, roomObject: false);

    /// <summary>Creates a room object (owned by the room, moving with the master role); only the master may.</summary>
    public NetworkView? InstantiateRoomObject(string templateKey, Vector3 position, Quaternion rotation, object?[]? data = null) =>
        InstantiateCore(templateKey, position, rotation, data, roomObject: true);

    /// <summary>
    /// Shared by player and room objects, which differ only in the id block and in creator and
    /// owner (0 for the room). Whenever this returns null, nothing has been sent, so no other
    /// client hears of the object.
    /// </summary>
    private NetworkView? InstantiateCore(string templateKey, Vector3 position, Quaternion rotation, object?[]? data, bool roomObject)
    {
        data ??= [];
        if (!InRoom || (roomObject && !IsMasterClient) || !AllSupported(data) || string.IsNullOrEmpty(templateKey))
        {
            return null;
        }
        int viewId = AllocateViewId(roomObject ? 0 : LocalPlayer.ActorNumber);
        if (viewId == 0)
        {
            Warn("No free view id left.");
            return null;
        }
        int creator = roomObject ? 0 : LocalPlayer.ActorNumber;
        // Runs before the message is written, so a pool that makes nothing ends the attempt on
        // this client alone.
        var view = CreateView(viewId, creator, creator, templateKey, position, rotation, data);
        if (view is null)
        {
            return null;
        }
        var w = Begin(MessageType.Instantiate);
        w.WriteInt32(viewId);
        w.WriteBool(roomObject);
        w.WriteString(templateKey);
        w.WriteVector3(position);
        w.WriteQuaternion(rotation);
        w.WriteValues(data);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        // Activation waits until the creation message is sent: a remote call made while activating
        // then follows it on the same ordered channel and finds the view on the other side.
        ActivateView(view);
        return view;
    }

    /// <summary>
    /// Returns the lowest free id in the actor's block, or 0 when the block is full. Separate
    /// blocks keep two clients from choosing the same id without asking the server. Counting starts
    /// at 1, so 0 stays free to mean failure: for the room (actor 0) with ids 1 and 2 taken, the
    /// result is 3. Ids of removed views are used again.
    /// </summary>
    private int AllocateViewId(int actor)
    {
        int start = actor * ViewIds.PerActor;
        for (int i = 1; i < ViewIds.PerActor; i++)
        {
            if (!_views.ContainsKey(start + i))
            {
                return start + i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Registers and binds a view without activating it. Null comes back only when a pool is set
    /// and yields no instance; without a pool the view exists with a null Instance. The caller must
    /// have made sure the id is free, since the table entry is overwritten.
    /// </summary>
    private NetworkView? CreateView(int viewId, int creator, int owner, string key, Vector3 position, Quaternion rotation, object?[] data)
    {
        object? instance = null;
        if (PrefabPool is { } pool)
        {
            try
            {
                instance = pool.Instantiate(key, position, rotation);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Template pool failed on '{key}': {e.Message}");
            }
            // A pool that threw ends up here too, with the instance still null, so that case logs
            // both warnings.
            if (instance is null)
            {
                Warn($"The template pool made nothing for '{key}'; view {viewId} is skipped.");
                return null;
            }
        }
        var view = new NetworkView(this, viewId, creator, owner, isSceneView: false)
        {
            TemplateKey = key,
            InstantiationPosition = position,
            InstantiationRotation = rotation,
            InstantiationData = data,
            Instance = instance,
        };
        // Registered before binding, so the binder can already look the view up by id. A failed
        // binding leaves it registered.
        _views[viewId] = view;
        if (ViewBinder is { } binder)
        {
            try
            {
                binder.Bind(view, instance);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Binding view {viewId} failed: {e.Message}");
            }
        }
        return view;
    }

    private void ActivateView(NetworkView view)
    {
        if (ViewBinder is { } binder)
        {
            try
            {
                binder.Activate(view, view.Instance);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Activating view {view.ViewId} failed: {e.Message}");
            }
        }
    }

    /// <summary>Destroys a networked object on every client; only its owner (the master for room objects) may.</summary>
    public bool Destroy(NetworkView view)
    {
        if (!InRoom || view.IsSceneView || !view.IsMine || !_views.ContainsKey(view.ViewId))
        {
            return false;
        }
        var w = Begin(MessageType.Destroy);
        w.WriteInt32(view.ViewId);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        // The local copy goes at once. Should the server report the same destruction later, the id
        // is no longer found and the message does nothing.
        RemoveView(view);
        return true;
    }

    /// <summary>
    /// Takes the view out of the table before calling the pool, so a throwing pool cannot leave it
    /// registered. It changes _views, so a caller walking that table must collect the views first,
    /// as ClearRoom does with _viewScratch.
    /// </summary>
    private void RemoveView(NetworkView view)
    {
        _views.Remove(view.ViewId);
        if (view.Instance is { } instance && PrefabPool is { } pool)
        {
            try
            {
                pool.Destroy(instance);
            }
            catch (Exception e)
            {
                CallbackErrors++;
                Warn($"Template pool failed to destroy view {view.ViewId}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Only asks the server: true means the request was sent, not that the owner changed.
    /// OwnerActorNumber moves when the OwnerChanged message arrives.
    /// </summary>
    internal bool TransferOwnership(NetworkView view, int newOwner)
    {
        if (!InRoom || view.IsSceneView || !view.IsMine || !_views.ContainsKey(view.ViewId))
        {
            return false;
        }
        // Owner 0 gives the object to the room; any other number must be a player present in it.
        if (newOwner != 0 && CurrentRoom!.GetPlayer(newOwner) is null)
        {
            return false;
        }
        var w = Begin(MessageType.TransferOwnership);
        w.WriteInt32(view.ViewId);
        w.WriteInt32(newOwner);
        SendToServer(w, DeliveryMethod.ReliableOrdered);
        return true;
    }

    internal bool SendRpc(NetworkView view, string methodName, RpcTarget target, object?[] args)
    {
        args ??= [];
        if (!InRoom || string.IsNullOrEmpty(methodName) || !AllSupported(args))
        {
            return false;
        }
        if (!view.IsMine)
        {
            Warn($"Remote call {methodName} on view {view.ViewId}, which this client does not own, is not sent.");
            return false;
        }
        double now = Time;
        // All is sent and also runs here. MasterClient runs only here when this client is the
        // master, and is only sent otherwise. Other targets are only sent.
        bool runLocally = target == RpcTarget.All || (target == RpcTarget.MasterClient && IsMasterClient);
        if (target != RpcTarget.MasterClient || !IsMasterClient)
        {
            var w = Begin(MessageType.Rpc);
            w.WriteInt32(view.ViewId);
            w.WriteByte((byte)target);
            w.WriteDouble(now);
            w.WriteString(methodName);
            w.WriteValues(args);
            SendToServer(w, DeliveryMethod.ReliableOrdered);
        }
        if (runLocally)
        {
            // The sender's copy runs inside the send, so its state has moved before the caller goes on.
            InvokeRpc(view, methodName, args, new MessageInfo(LocalPlayer, now, view));
        }
        return true;
    }

    private void InvokeRpc(NetworkView view, string methodName, object?[] args, MessageInfo info)
    {
        if (RpcDispatcher is not { } dispatcher)
        {
            Warn($"No remote-call dispatcher for {methodName} on view {view.ViewId}.");
            return;
        }
        try
        {
            if (!dispatcher.Invoke(view, methodName, args, info))
            {
                Warn($"No method {methodName} on view {view.ViewId}.");
            }
        }
        catch (Exception e)
        {
            CallbackErrors++;
            Warn($"Remote call {methodName} on view {view.ViewId} threw: {e}");
        }
    }

    /// <summary>
    /// Each message holds a type byte, the send time, a 16-bit count and then one entry per view:
    /// 32-bit id, 16-bit length, payload. HandleSerializeData reads the same entries, so both must
    /// change together.
    /// </summary>
    private void SerializeOwnedViews()
    {
        var w = _serializeWriter;
        int limit = SerializeLimit();
        int count = 0;
        int countPosition = 0;
        double now = Time;
        // A component may create or destroy objects while it writes, so walk a copy.
        _serializeScratch.Clear();
        foreach (var view in _views.Values)
        {
            if (view.ObservedComponents.Count > 0 && view.IsMine)
            {
                _serializeScratch.Add(view);
            }
        }
        foreach (var view in _serializeScratch)
        {
            _stream.BeginWrite();
            var info = new MessageInfo(LocalPlayer, now, view);
            foreach (var observed in view.ObservedComponents)
            {
                try
                {
                    observed.OnSerialize(_stream, info);
                }
                catch (Exception e)
                {
                    CallbackErrors++;
                    Warn($"Serializing view {view.ViewId} threw: {e.Message}");
                }
            }
            var payload = _stream.Written;
            // A view whose components wrote nothing gets no entry, so a component with no news
            // costs no traffic.
            if (payload.Length == 0)
            {
                continue;
            }
            if (payload.Length > ushort.MaxValue)
            {
                Warn($"Update of view {view.ViewId} is too large to send.");
                continue;
            }
            // The 6 is the entry's id (4 bytes) and length (2). With a limit of 984, 700 bytes
            // written and a payload of 300, 1006 is too much, so the message goes out and the view
            // starts the next one. An oversized payload still goes, alone in its message.
            if (count > 0 && w.Length + 6 + payload.Length > limit)
            {
                FinishSerializeMessage(w, countPosition, count);
                count = 0;
            }
            if (count == 0)
            {
                w.Reset();
                w.WriteByte((byte)MessageType.Serialize);
                w.WriteDouble(now);
                countPosition = w.Length;
                // Placeholder: the count is known only when the message is full, and
                // FinishSerializeMessage writes it here.
                w.WriteUInt16(0);
            }
            w.WriteInt32(view.ViewId);
            w.WriteByteArray(payload);
            count++;
        }
        if (count > 0)
        {
            FinishSerializeMessage(w, countPosition, count);
        }
        _serializeScratch.Clear();
    }

    private int SerializeLimit()
    {
        // Leave room for what the server adds in front (the sender's actor number).
        int single = _peer?.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) ?? 1000;
        // Without a peer this gives 1000 - 16 = 984; the result is at least 256.
        return Math.Max(256, single - 16);
    }

    private void FinishSerializeMessage(WireWriter w, int countPosition, int count)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(w.Buffer.AsSpan(countPosition), (ushort)count);
        // The transport does not split sequenced packets, so a message over the limit goes
        // reliably, which allows fragments. Normal updates may be lost, as the next one replaces
        // them.
        var method = w.Length > SerializeLimit() ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;
        SendToServer(w, method);
    }
}
