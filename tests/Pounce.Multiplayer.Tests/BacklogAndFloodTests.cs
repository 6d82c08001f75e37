/*
 * Checks how the room server protects itself against slow, greedy or noisy clients: backlog limits
 * by bytes and age, a join rate, a room data cap, memory return after a surge, and limited
 * transport logging. The backlog tests share one path: a sender joins "attic" directly, a second
 * client joins through a UdpRelay, and the relay is blacked out so that the second client's
 * messages pile up in the server. Flood supplies the traffic, and the results are read from the
 * server's Stats. The relay must stay open until both have joined, because a join needs answers
 * from the server.
 */
using System.Net.Sockets;
using System.Numerics;
using Pounce.Multiplayer.Server;

namespace Pounce.Multiplayer.Tests;

public sealed class BacklogAndFloodTests
{
    // Long enough that a client that stops reading is never dropped as timed out while a test watches its backlog.
    private static RoomServerSettings Patient(RoomServerSettings settings) => settings with { PeerTimeoutMs = 60_000 };

    /// <summary>A client in <paramref name="room"/> behind a relay that can stop everything reaching it.</summary>
    private static (NetworkClient Client, UdpRelay Relay) Sleeper(Harness h, string room)
    {
        // The relay listens before the client is made, since the client is given the relay's port
        // instead of the server's. The caller owns the returned relay and disposes it; the client
        // belongs to the harness.
        var relay = new UdpRelay(h.Server.Port);
        var (client, _) = h.Connected("Sleeper", new ClientSettings { TimeoutMs = 60_000 }, relay.Port);
        Assert.True(client.JoinRoom(room));
        h.PumpUntil(() => client.InRoom, "the sleeper joins");
        return (client, relay);
    }

    private static void Flood(NetworkClient sender, int count, int bytes)
    {
        // All the events carry the same zero-filled array, as only its size matters. Nothing is
        // pumped here, so the server handles the events when the caller next steps the harness.
        var payload = new byte[bytes];
        for (int i = 0; i < count; i++)
        {
            sender.RaiseEvent(7, payload);
        }
    }

    [Fact]
    public void A_client_that_never_acknowledges_is_disconnected_once_its_backlog_passes_the_byte_cap()
    {
        // The cap is 32,768 bytes, so by payload alone 33 waiting messages of 1000 bytes pass it.
        // The age limit is a full minute, which leaves the byte cap as the limit that acts, and
        // the short transport queue makes the backlog start early.
        using var h = new Harness(Patient(new RoomServerSettings { MaxBacklogBytes = 32 * 1024, MaxBacklogAgeMs = 60_000, TransportQueuePackets = 8 }));
        var (sender, _) = h.InRoom("Sender", "attic");
        var (sleeper, relay) = Sleeper(h, "attic");
        using var relayScope = relay;
        h.PumpUntil(() => sender.CurrentRoom!.PlayerCount == 2, "both in");
        relay.Blackhole = true;
        int peers = h.Server.PeerCount;

        // PumpUntil evaluates its condition before each step, so this sends four more events per
        // step and stops flooding once the server has counted the disconnect.
        h.PumpUntil(() =>
        {
            Flood(sender, 4, 1000);
            return h.Server.Stats.BacklogDisconnects == 1;
        }, "the sleeper is dropped");

        // The peer count is awaited separately from the disconnect counter, so the test doesn't
        // depend on both changing in the same step.
        h.PumpUntil(() => h.Server.PeerCount == peers - 1, "the sleeper is gone");
        Assert.Equal(0, h.Server.Stats.BacklogBytes);
        Assert.True(sender.InRoom);
        h.PumpUntil(() => sender.CurrentRoom!.PlayerCount == 1, "the room sees it leave");
    }

    [Fact]
    public void A_client_whose_oldest_waiting_message_passes_the_age_limit_is_disconnected()
    {
        // Here age is the limit under test: one flood is sent and never renewed, and pumping then
        // lets the 300 ms run out.
        using var h = new Harness(Patient(new RoomServerSettings { MaxBacklogAgeMs = 300, TransportQueuePackets = 8 }));
        var (sender, _) = h.InRoom("Sender", "attic");
        var (sleeper, relay) = Sleeper(h, "attic");
        using var relayScope = relay;
        h.PumpUntil(() => sender.CurrentRoom!.PlayerCount == 2, "both in");
        relay.Blackhole = true;

        // Large enough not to be merged into shared packets, so they fill the transport's window and queue.
        Flood(sender, 200, 1000);
        h.PumpUntil(() => h.Server.Stats.BacklogDisconnects == 1, "the sleeper is dropped for its old backlog");
        Assert.Equal(0, h.Server.Stats.BacklogBytes);
    }

    [Fact]
    public void Waiting_room_traffic_is_dropped_when_its_client_leaves_the_room()
    {
        using var h = new Harness(Patient(new RoomServerSettings { TransportQueuePackets = 8 }));
        var (sender, _) = h.InRoom("Sender", "attic");
        var (sleeper, relay) = Sleeper(h, "attic");
        using var relayScope = relay;
        h.PumpUntil(() => sender.CurrentRoom!.PlayerCount == 2, "both in");
        relay.Blackhole = true;
        Flood(sender, 300, 1000);
        h.PumpUntil(() => h.Server.Stats.BacklogBytes > 10_000, "a backlog builds up");

        // The relay has to pass traffic again before the leave, or the server's answer could not
        // reach the sleeper and its state would not change.
        relay.Blackhole = false;
        Assert.True(sleeper.LeaveRoom());
        h.PumpUntil(() => !sleeper.InRoom && sleeper.State == ClientState.ConnectedToMaster, "the sleeper leaves");

        Assert.True(h.Server.Stats.DroppedOnLeave > 0);
        h.PumpUntil(() => h.Server.Stats.BacklogBytes == 0, "nothing waits any more");
        // Zero disconnects shows that the backlog went away because of the leave and not because
        // the server dropped the client.
        Assert.Equal(0, h.Server.Stats.BacklogDisconnects);
        Assert.True(sleeper.IsConnected);
    }

    [Fact]
    public void Joins_faster_than_the_limit_fail_with_too_many_joins()
    {
        // At 0.001 joins a second a new one is earned after 1000 seconds, so in practice the
        // client has just its burst of three. The host's own join attempt does not reduce what the
        // hopper may do.
        using var h = new Harness(new RoomServerSettings { JoinBurst = 3, JoinsPerSecond = 0.001 });
        var (host, _) = h.InRoom("Host", "hall");
        var (hopper, events) = h.Connected("Hopper");
        for (int i = 0; i < 3; i++)
        {
            Assert.True(hopper.JoinRoom("hall"));
            h.PumpUntil(() => hopper.InRoom, $"join {i}");
            Assert.True(hopper.LeaveRoom());
            h.PumpUntil(() => hopper.State == ClientState.ConnectedToMaster, $"leave {i}");
        }
        // JoinRoom still returns true because the request is sent; the refusal comes later from
        // the server through the join failure callback.
        Assert.True(hopper.JoinRoom("hall"));
        h.PumpUntil(() => events.JoinFailures.Count == 1, "the fourth join is refused");
        Assert.Equal(ErrorCode.TooManyJoins, events.JoinFailures[0].Code);
        Assert.False(hopper.InRoom);
        Assert.Equal(1, h.Server.Stats.JoinsRefused);
        Assert.Equal(1, host.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Views_past_the_room_data_cap_are_refused_with_a_warning_the_client_reports()
    {
        using var h = new Harness(new RoomServerSettings { MaxRoomDataBytes = 20_000 });
        // The pool and binder are set before the join, so they are in place when views are made in
        // the room.
        var (a, events) = h.InRoom("A", "yard", setUp: c =>
        {
            c.PrefabPool = new RecordingPool();
            c.ViewBinder = new PositionBinder();
        });
        // Two views carry 16,000 bytes and fit under the cap of 20,000; a third would bring it to
        // 24,000 and is refused.
        var big = new byte[8000];
        var first = a.Instantiate("box", Vector3.Zero, Quaternion.Identity, [big])!;
        a.Instantiate("box", Vector3.Zero, Quaternion.Identity, [big]);
        a.Instantiate("box", Vector3.Zero, Quaternion.Identity, [big]);
        h.PumpUntil(() => events.Warnings.Any(w => w.Code == WarningCode.RoomDataFull), "the third view is refused");
        Assert.Equal(2, h.Server.ViewCount("yard"));
        Assert.Equal(1, h.Server.Stats.RoomDataRefused);
        lock (h.ClientLog)
        {
            Assert.Contains(h.ClientLog, line => line.Contains($"Server warning {WarningCode.RoomDataFull}", StringComparison.Ordinal));
        }

        // Room is made again when a view goes.
        Assert.True(a.Destroy(first));
        // Back to about 8000 bytes, so another 8000 fits again. The count goes 2, 1, 2, which
        // proves that the new view was accepted.
        h.PumpUntil(() => h.Server.ViewCount("yard") == 1, "the first view goes");
        a.Instantiate("box", Vector3.Zero, Quaternion.Identity, [big]);
        h.PumpUntil(() => h.Server.ViewCount("yard") == 2, "a new view fits");
    }

    [Fact]
    public void Once_the_clients_of_a_surge_have_gone_the_server_returns_memory_once()
    {
        using var h = new Harness(new RoomServerSettings { ReturnMemoryAfterClientsLeft = 3, ReturnMemoryAfterMs = 50 });
        var (stayer, _) = h.Connected("Stayer");
        // ToList runs the query once. Without it, the loop below would enumerate again and connect
        // three new clients.
        var surge = Enumerable.Range(0, 3).Select(i => h.Connected("Surge" + i).Client).ToList();
        h.Pump(20);
        Assert.Equal(0, h.Server.Stats.MemoryReturns);

        foreach (var client in surge)
        {
            client.Disconnect();
        }
        h.PumpUntil(() => h.Server.Stats.MemoryReturns == 1, "memory is returned");
        Assert.Equal(1, h.Server.PeerCount);
        // Each step sleeps for at least a millisecond, so 100 steps outlast the 50 ms delay and a
        // second return would have time to show.
        h.Pump(100);
        Assert.Equal(1, h.Server.Stats.MemoryReturns);
        lock (h.ServerLog)
        {
            Assert.Contains(h.ServerLog, line => line.Contains("3 clients left since the busiest moment", StringComparison.Ordinal));
        }
        Assert.True(stayer.IsConnectedAndReady);
    }

    [Fact]
    public void Random_datagrams_do_not_flood_the_log()
    {
        using var h = new Harness();
        var (client, _) = h.Connected("Bystander");
        // The fixed seed gives the same datagrams on each run.
        var random = new Random(5);
        var datagram = new byte[64];
        using var udp = new UdpClient();
        var started = DateTime.UtcNow;
        for (int i = 0; i < 5000; i++)
        {
            random.NextBytes(datagram);
            udp.Send(datagram, datagram.Length, "127.0.0.1", h.Server.Port);
            // Stepping after every hundredth datagram, from the first on, gives 50 steps in which
            // the server and the bystander are serviced during the flood.
            if (i % 100 == 0)
            {
                h.Step();
            }
        }
        h.Pump(50);
        var seconds = (DateTime.UtcNow - started).TotalSeconds;
        int lines;
        lock (h.ServerLog)
        {
            lines = h.ServerLog.Count(l => l.StartsWith("Transport", StringComparison.Ordinal));
        }
        // The library's complaints arrive through the server log, a burst of 20 then 5 a second.
        Assert.True(lines >= 1, "no transport line reached the server log");
        // The limit grows with the time measured: a run of 2 seconds may log 21 + 5 * 3 = 36
        // lines, far below the 5000 datagrams sent.
        Assert.True(lines <= 21 + 5 * (seconds + 1), $"{lines} transport lines in {seconds:0.0} s");
        Assert.True(client.IsConnectedAndReady);
    }
}
