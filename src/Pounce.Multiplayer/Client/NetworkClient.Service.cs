/*
 * Runs one frame of the client. Service polls the transport, whose listener fills _inbox and may
 * set _pendingDisconnect, then checks the link and hands queued messages to HandleMessage before
 * it sends the time request and the owned views' updates when due. Flush comes last, so that what
 * the callbacks and those steps sent goes out in the same frame. An abort or a disconnect ends the
 * frame early through FinishDisconnect.
 */
using System.Buffers;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

// The per-frame call: the transport, the inbox and the periodic work.
public sealed partial class NetworkClient
{
    /// <summary>
    /// Reads what arrived, raises the callbacks, sends the observed components' updates when due and flushes. Call
    /// once per frame on the main thread.
    /// </summary>
    public void Service()
    {
        var net = _net;
        if (net is null)
        {
            return;
        }
        if (_aborted)
        {
            FinishDisconnect(DisconnectCause.ClientTimeout, null);
            return;
        }
        if (Settings.ManualNetworkUpdate)
        {
            double nowMs = _clock.Elapsed.TotalMilliseconds;
            net.ManualUpdate((float)(nowMs - _lastManualUpdate));
            _lastManualUpdate = nowMs;
        }
        net.PollEvents();
        WatchLink(_clock.Elapsed.TotalSeconds);
        DispatchInbox();
        // Tested after the inbox, so messages that came before the disconnect are handled first,
        // unless a scene load or a stopped queue holds them.
        if (_pendingDisconnect is { } info)
        {
            var (cause, message) = MapDisconnect(info);
            FinishDisconnect(cause, message);
            return;
        }
        double now = _clock.Elapsed.TotalSeconds;
        if (IsConnectedAndReady && now >= _nextTimeSync)
        {
            _nextTimeSync = now + Settings.TimeSyncIntervalMs / 1000.0;
            var w = Begin(MessageType.TimeRequest);
            w.WriteDouble(now);
            SendToServer(w, DeliveryMethod.Unreliable);
        }
        if (InRoom && IsMessageQueueRunning && _sceneLoad is null && now >= _nextSerialize)
        {
            double interval = 1.0 / Math.Max(1, Settings.SerializationRate);
            // Keeps the pace without catching up: at 10 per second, due at 5.00 and run at 5.02,
            // the next is 5.10; after a stall until 7.00 it is 7.00, not a burst of missed
            // updates.
            _nextSerialize = Math.Max(_nextSerialize + interval, now);
            SerializeOwnedViews();
        }
        Flush();
    }

    private void Flush()
    {
        if (!_sentSinceFlush || _net is null)
        {
            return;
        }
        _sentSinceFlush = false;
        if (Settings.ManualNetworkUpdate)
        {
            // Zero, because Service has already passed on the elapsed time.
            _net.ManualUpdate(0);
        }
        else
        {
            _net.TriggerUpdate();
        }
    }

    private void DispatchInbox()
    {
        while (true)
        {
            // Checked again before each message, since a callback may start another load or stop
            // the queue.
            if (_sceneLoad is not null)
            {
                if (!SafeIsDone(_sceneLoad))
                {
                    return;
                }
                _sceneLoad = null;
                LoadedSceneName = _loadingSceneName ?? LoadedSceneName;
                _loadingSceneName = null;
            }
            if (!IsMessageQueueRunning)
            {
                return;
            }
            byte[] message;
            int length;
            bool pooled = false;
            // Messages in _front go ahead of the inbox; each fills its whole array, which is not
            // returned to the pool.
            if (_front.Count > 0)
            {
                message = _front.Dequeue();
                length = message.Length;
            }
            else if (_inbox.TryDequeue(out var received))
            {
                (message, length) = received;
                pooled = true;
                BytesReceived += length;
            }
            else
            {
                return;
            }
            try
            {
                HandleMessage(message, length);
            }
            catch (WireFormatException e)
            {
                MalformedMessages++;
                Warn("Dropped a malformed message from the server: " + e.Message);
            }
            finally
            {
                // The buffer is reused once returned, so a handler must not keep it.
                if (pooled)
                {
                    ArrayPool<byte>.Shared.Return(message);
                }
            }
        }
    }

    private bool SafeIsDone(ISceneLoadOperation operation)
    {
        try
        {
            return operation.IsDone;
        }
        catch (Exception e)
        {
            CallbackErrors++;
            Warn("Scene load operation failed: " + e.Message);
            // Counts as finished, otherwise a failing operation would hold back room messages on
            // every frame.
            return true;
        }
    }
}
