/*
 * Applies room traffic to the local copy of the room and ends rooms and connections.
 * HandleRoomMessage updates players, properties and views first and raises the callback
 * afterwards, so handlers see the new state. State updates go through HandleSerializeData, which
 * accepts them only from a view's current owner. ClearRoom undoes what joining built up; it serves
 * both leaving a room and FinishDisconnect, which also drops the transport and reports the cause.
 * MapDisconnect turns the transport's reason into that cause and depends on the state from before
 * the disconnect.
 */
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// Receiving: room traffic and streams in; clearing the room and ending a connection.
public sealed partial class NetworkClient
{
    /// <summary>
    /// The caller has checked that the client is in a room, which is why CurrentRoom is taken as
    /// non-null. Messages naming an unknown player or view are dropped quietly, since they can
    /// cross with a departure or a destruction.
    /// </summary>
    private void HandleRoomMessage(MessageType type, ref WireReader r, byte[] message)
    {
        var room = CurrentRoom!;
        switch (type)
        {
            case MessageType.PlayerJoined:
            {
                int actor = r.ReadInt32();
                string nick = r.ReadString();
                var props = r.ReadTable();
                r.ExpectEnd();
                var player = new Player(this, actor, nick, isLocal: false);
                player._properties.Merge(props);
                room._players[actor] = player;
                Raise(t => t.OnPlayerEnteredRoom(player));
                break;
            }
            case MessageType.PlayerLeft:
            {
                int actor = r.ReadInt32();
                var cause = (DisconnectCause)r.ReadByte();
                r.ExpectEnd();
                // Skips unknown actors and the local player, whose own departure arrives as
                // LeftRoom.
                if (room.GetPlayer(actor) is not { IsLocal: false } player)
                {
                    return;
                }
                room._players.Remove(actor);
                player.LeaveCause = cause;
                // The server has already sent the destruction of its objects; drop any that raced past them.
                _viewScratch.Clear();
                foreach (var view in _views.Values)
                {
                    // Goes by creator, not owner: an object its creator handed to someone else
                    // still leaves with the creator. Room objects have creator 0 and stay.
                    if (!view.IsSceneView && view.CreatorActorNumber == actor)
                    {
                        _viewScratch.Add(view);
                    }
                }
                // A second pass, because RemoveView changes the table the first one walks.
                foreach (var view in _viewScratch)
                {
                    RemoveView(view);
                }
                _viewScratch.Clear();
                Raise(t => t.OnPlayerLeftRoom(player));
                break;
            }
            case MessageType.PlayerPropertiesChanged:
            {
                int actor = r.ReadInt32();
                var changes = r.ReadTable();
                r.ExpectEnd();
                if (room.GetPlayer(actor) is not { } player)
                {
                    return;
                }
                player._properties.Merge(changes);
                // Handlers get only the changed entries; the player already holds the merged
                // result.
                Raise(t => t.OnPlayerPropertiesUpdate(player, changes));
                break;
            }
            case MessageType.RoomPropertiesChanged:
            {
                var changes = r.ReadTable();
                r.ExpectEnd();
                room._properties.Merge(changes);
                Raise(t => t.OnRoomPropertiesUpdate(changes));
                // Other property changes must not touch the scene, so it is synchronized only when
                // its key is among them.
                if (changes.ContainsKey(SceneNameKey))
                {
                    SyncSceneFromRoom();
                }
                break;
            }
            case MessageType.RoomFlagsChanged:
            {
                bool open = r.ReadBool();
                bool visible = r.ReadBool();
                r.ExpectEnd();
                // No callback is raised for the flags; the application sees them on the room.
                room.ApplyFlags(open, visible);
                break;
            }
            case MessageType.MasterChanged:
            {
                int actor = r.ReadInt32();
                r.ExpectEnd();
                // An unknown actor leaves the previous master in place and raises nothing.
                if (room.GetPlayer(actor) is not { } player)
                {
                    return;
                }
                room.MasterClientId = actor;
                Raise(t => t.OnMasterClientSwitched(player));
                break;
            }
            case MessageType.NickNameChanged:
            {
                int actor = r.ReadInt32();
                string nick = r.ReadString();
                r.ExpectEnd();
                if (room.GetPlayer(actor) is { } player)
                {
                    player.NickName = nick;
                }
                break;
            }
            case MessageType.Event:
            {
                int sender = r.ReadInt32();
                byte code = r.ReadByte();
                object? content = r.ReadValue();
                r.ExpectEnd();
                var data = new EventData(code, content, sender);
                Raise(t => t.OnEvent(data));
                break;
            }
            case MessageType.Instantiated:
            {
                var record = ReadViewRecord(ref r);
                r.ExpectEnd();
                // The existing view wins. Without this test CreateView would overwrite the table
                // entry, and the old instance would never go back to the pool.
                if (_views.ContainsKey(record.ViewId))
                {
                    return;
                }
                var view = CreateView(record.ViewId, record.Creator, record.Owner, record.Key, record.Position, record.Rotation, record.Data);
                // Null means the pool made nothing, which CreateView has already logged. The id
                // stays unknown here, so later calls and updates for it are ignored.
                if (view is not null)
                {
                    ActivateView(view);
                }
                break;
            }
            case MessageType.Destroyed:
            {
                int viewId = r.ReadInt32();
                r.ExpectEnd();
                // Scene views are not destroyed by the server's message; they leave the table
                // through UnregisterSceneView. A view this client destroyed itself is already
                // gone.
                if (_views.TryGetValue(viewId, out var view) && !view.IsSceneView)
                {
                    RemoveView(view);
                }
                break;
            }
            case MessageType.OwnerChanged:
            {
                int viewId = r.ReadInt32();
                int owner = r.ReadInt32();
                r.ExpectEnd();
                if (_views.TryGetValue(viewId, out var view))
                {
                    // Read before the owner number changes, so that the callback can name both the
                    // old and the new owner.
                    var previous = view.Owner;
                    view.OwnerActorNumber = owner;
                    Raise(t => t.OnOwnershipTransferred(view, previous));
                }
                break;
            }
            case MessageType.RpcCall:
            {
                int sender = r.ReadInt32();
                int viewId = r.ReadInt32();
                double sentTime = r.ReadDouble();
                string method = r.ReadString(256);
                var args = r.ReadValues();
                r.ExpectEnd();
                if (!_views.TryGetValue(viewId, out var view))
                {
                    return;
                }
                // The sender may have left while the call was under way, in which case the lookup
                // gives null and the call still runs.
                InvokeRpc(view, method, args, new MessageInfo(room.GetPlayer(sender), sentTime, view));
                break;
            }
            case MessageType.SerializeData:
                HandleSerializeData(ref r, message);
                break;
            default:
                // Reached only while in a room; outside one, HandleMessage ignores types it does
                // not know.
                throw new WireFormatException($"Unknown message type {(byte)type}.");
        }
    }

    /// <summary>
    /// Reads the entries written by SerializeOwnedViews, after the sender's actor number, which the
    /// server puts in front.
    /// </summary>
    private void HandleSerializeData(ref WireReader r, byte[] message)
    {
        var room = CurrentRoom!;
        int sender = r.ReadInt32();
        double sentTime = r.ReadDouble();
        int count = r.ReadUInt16();
        var player = room.GetPlayer(sender);
        for (int i = 0; i < count; i++)
        {
            int viewId = r.ReadInt32();
            int length = r.ReadUInt16();
            int offset = r.Position;
            if (length > r.Remaining)
            {
                throw new WireFormatException("Update entry is longer than the message.");
            }
            // Moves on to the next entry before this one is used, so a skipped view, or a
            // component that reads too little or fails, cannot shift the entries after it.
            r.Skip(length);
            // Drops updates from anyone but the view's effective owner, such as those still under
            // way when ownership changed. The last test keeps an update from overwriting an object
            // this client controls.
            if (!_views.TryGetValue(viewId, out var view) || view.EffectiveOwnerActorNumber != sender || view.IsMine)
            {
                continue;
            }
            var info = new MessageInfo(player, sentTime, view);
            _stream.BeginRead(message, offset, length);
            // The components share one payload, each reading on from where the one before stopped.
            // They must therefore be listed in the same order as on the sender.
            foreach (var observed in view.ObservedComponents)
            {
                try
                {
                    observed.OnSerialize(_stream, info);
                }
                catch (WireFormatException e)
                {
                    // Counts the damaged entry. The position in the payload can no longer be
                    // relied on, so the view's other components are skipped, while the next view's
                    // entry is still read.
                    MalformedMessages++;
                    Warn($"Dropped a damaged update of view {viewId}: {e.Message}");
                    break;
                }
                catch (Exception e)
                {
                    CallbackErrors++;
                    Warn($"Reading the update of view {viewId} threw: {e.Message}");
                    break;
                }
            }
        }
        // Runs after the entries have been applied, so surplus bytes raise an error without
        // undoing those updates.
        r.ExpectEnd();
    }

    /// <summary>
    /// Returns the client to having no room, without touching State or raising callbacks; both
    /// callers do that themselves. Instantiated views go back to the pool.
    /// </summary>
    private void ClearRoom()
    {
        _viewScratch.Clear();
        foreach (var view in _views.Values)
        {
            if (view.IsSceneView)
            {
                // Scene views outlive the room and stay registered, so their owner is set back to
                // the room, ready for the next join.
                view.OwnerActorNumber = 0;
            }
            else
            {
                _viewScratch.Add(view);
            }
        }
        foreach (var view in _viewScratch)
        {
            RemoveView(view);
        }
        _viewScratch.Clear();
        // Creation messages still waiting belong to the room being left and would otherwise create
        // its objects afterwards.
        _front.Clear();
        _snapshotParts = null;
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        _sceneLoad = null;
        _loadingSceneName = null;
    }

    /// <summary>
    /// Tears the connection down and then reports it, in that order: handlers find the client fully
    /// disconnected. The name of the last room is kept for ReconnectAndRejoin.
    /// </summary>
    private void FinishDisconnect(DisconnectCause cause, string? message)
    {
        TransportLog.Detach(this);
        // One error alone is not mentioned; from two on, the count and the first error are logged.
        if (_outageSince >= 0 && _outageErrors > 1)
        {
            Warn($"The link to the server did not come back ({_outageErrors} network errors, the first {_firstOutageError}).");
        }
        ResetLink();
        // The fields are emptied before the transport stops, so a Disconnect call made meanwhile
        // finds no connection and returns. Stop(false) sends the server no farewell.
        var net = _net;
        _net = null;
        _peer = null;
        _pendingDisconnect = null;
        _disconnectData = null;
        _aborted = false;
        _inbox.Clear();
        net?.Stop(false);
        // Remembered now because ClearRoom sets CurrentRoom to null, while OnLeftRoom is raised
        // only further down.
        bool wasInRoom = CurrentRoom is not null;
        if (wasInRoom)
        {
            ClearRoom();
        }
        // Set before the callbacks, since Reconnect is refused in any other state.
        State = ClientState.Disconnected;
        CloudRegion = null;
        DisconnectCause = cause;
        DisconnectMessage = message;
        // A cause without a message, such as the client's own Disconnect, is reported through the
        // callback but not logged.
        if (message is not null)
        {
            Warn($"Disconnected: {cause} ({message})");
        }
        if (wasInRoom)
        {
            Raise(static t => t.OnLeftRoom());
        }
        // Comes after OnLeftRoom, so a client that was in a room hears of losing the room first
        // and the connection second.
        Raise(t => t.OnDisconnected(cause));
    }

    /// <summary>
    /// Reads State, so it has to run before FinishDisconnect changes it.
    /// </summary>
    private (DisconnectCause Cause, string? Message) MapDisconnect(DisconnectInfo info)
    {
        // Separates a failed attempt from a lost connection. A time-out while Connecting gives
        // ExceptionOnConnect; the same time-out while Joined gives ClientTimeout.
        bool wasConnected = State is not ClientState.Connecting;
        switch (info.Reason)
        {
            case DisconnectReason.DisconnectPeerCalled:
                return (DisconnectCause.DisconnectByClientLogic, null);
            case DisconnectReason.ConnectionRejected:
            case DisconnectReason.RemoteConnectionClose:
                // The server may send its own cause and text along with the close. If there is
                // none, or it cannot be read, the general server cause is used.
                if (_disconnectData is { } data && Handshake.TryReadRefusal(data, out var cause, out var text))
                {
                    return (cause, text);
                }
                return (DisconnectCause.DisconnectByServerLogic, null);
            case DisconnectReason.InvalidProtocol:
                return (DisconnectCause.VersionMismatch, "The server speaks another network protocol version");
            case DisconnectReason.Timeout:
                return (wasConnected ? DisconnectCause.ClientTimeout : DisconnectCause.ExceptionOnConnect, null);
            case DisconnectReason.ConnectionFailed:
                return (DisconnectCause.ExceptionOnConnect, null);
            case DisconnectReason.PeerNotFound:
                // The server no longer knows this client: it has already timed it out.
                return (wasConnected ? DisconnectCause.ServerTimeout : DisconnectCause.ExceptionOnConnect, null);
            default:
                // The transport's reason has no cause of its own here, so its name becomes the
                // message, which FinishDisconnect logs.
                return (wasConnected ? DisconnectCause.Exception : DisconnectCause.ExceptionOnConnect, info.Reason.ToString());
        }
    }
}
