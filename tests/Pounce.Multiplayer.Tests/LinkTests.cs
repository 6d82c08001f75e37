/*
 * Runs clients and a server over loopback, some of the traffic passing through a LossyRelay that
 * delays, drops or cuts it. The first test checks the relay itself with plain sockets, by way of
 * Through, so that the outage test can rely on its delay and its repeatable loss. The others build
 * a Harness, bring clients to a wanted state with Connected or InRoom, and then call PumpUntil
 * with a condition, since what they wait for comes only as the harness is pumped. Results are read
 * from three places: the client's own properties, the recorder returned beside it, and the client
 * and server logs, which are locked for the final checks.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pounce.Testing;

namespace Pounce.Multiplayer.Tests;

/// <summary>Clients behind a poor link (the lossy relay): delay and loss, outages survived, and what the client says of them.</summary>
public sealed class LinkTests
{
    /// <summary>Sends numbered datagrams through a relay to a plain socket and returns which arrived and their least delay.</summary>
    private static (HashSet<int> Arrived, double LeastDelayMs) Through(LinkConditions conditions, int count)
    {
        // The relay needs a port to forward to, so the sink is bound first; port 0 lets the system
        // pick a free one, which is then read back from LocalEndPoint.
        using var sink = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        sink.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var relay = new LossyRelay(((IPEndPoint)sink.LocalEndPoint!).Port, conditions);
        using var source = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        var clock = Stopwatch.StartNew();
        // Send times are indexed by the number carried in the datagram, so a delay can be worked
        // out even when jitter changes the order of arrival.
        var sent = new double[count];
        for (var i = 0; i < count; i++)
        {
            sent[i] = clock.Elapsed.TotalMilliseconds;
            source.SendTo(BitConverter.GetBytes(i), new IPEndPoint(IPAddress.Loopback, relay.Port));
            // One at a time, so the relay sees them in order and draws the same decisions for the same seed.
            Thread.Sleep(2);
        }
        var arrived = new HashSet<int>();
        // Stays at double.MaxValue if nothing arrives, so a lower bound on the delay would then
        // hold without proving anything; the caller checks the number of arrivals first.
        var least = double.MaxValue;
        var buffer = new byte[16];
        // With loss the full count is never reached, so the loop ends when one Receive has waited
        // a second in vain. The timeout must stay well above the relay's delay plus jitter, or
        // late datagrams would be counted as lost.
        sink.ReceiveTimeout = 1000;
        while (arrived.Count < count)
        {
            try
            {
                sink.Receive(buffer);
            }
            catch (SocketException)
            {
                break;
            }
            var i = BitConverter.ToInt32(buffer);
            arrived.Add(i);
            // Reading starts only after the last send, so early datagrams have also waited in the
            // socket's buffer and look slower than they were. That can only raise a measured
            // delay, and the minimum comes from those that waited least.
            least = Math.Min(least, clock.Elapsed.TotalMilliseconds - sent[i]);
        }
        return (arrived, least);
    }

    /// <summary>
    /// Of 100 datagrams at a loss of 0.2 about 80 should arrive, and 60 to 95 leaves room for
    /// chance. The delay bound of 49 ms is the 60 ms delay less the 10 ms jitter, with one more for
    /// timing. Equal sets for seed 7 and a different set for seed 8 show that the seed decides
    /// which are lost.
    /// </summary>
    [Fact]
    public void The_relay_delays_every_datagram_and_drops_the_same_ones_for_the_same_seed()
    {
        var conditions = new LinkConditions { DelayMs = 60, JitterMs = 10, Loss = 0.2, Seed = 7 };
        var first = Through(conditions, 100);
        var second = Through(conditions, 100);
        Assert.InRange(first.Arrived.Count, 60, 95);
        Assert.Equal(first.Arrived.OrderBy(i => i), second.Arrived.OrderBy(i => i));
        Assert.True(first.LeastDelayMs >= 49, $"a datagram came through in {first.LeastDelayMs} ms");
        var other = Through(conditions with { Seed = 8 }, 100);
        Assert.NotEqual(first.Arrived.OrderBy(i => i), other.Arrived.OrderBy(i => i));
    }

    /// <summary>
    /// A connects straight to the server and B through the relay, so the outage hits B alone and A
    /// can tell whether the server kept B in the room.
    /// </summary>
    [Fact]
    public void A_three_second_outage_is_survived_told_once_and_the_round_trip_is_right_again_at_once()
    {
        using var h = new Harness();
        using var relay = new LossyRelay(h.Server.Port, new LinkConditions { DelayMs = 60, Loss = 0.02, Seed = 3 });
        var (a, _) = h.InRoom("A", "far");
        var (b, bEvents) = h.InRoom("B", "far", port: relay.Port);
        h.PumpUntil(() => a.CurrentRoom!.PlayerCount == 2, "both in the room");
        // Two 60 ms legs each way: a round trip of about 120 ms once the clock sync has measured it.
        h.PumpUntil(() => b.Ping is > 100 and < 400, "B's round trip measured", maxSteps: 8000);

        relay.StartOutage(TimeSpan.FromSeconds(3));
        h.PumpUntil(() => b.LinkInterrupted, "B notices the silence", maxSteps: 20000);
        // Waiting for the relay first separates the end of the outage from B noticing it, which
        // needs a datagram to get through afterwards.
        h.PumpUntil(() => !relay.InOutage, "the link comes back", maxSteps: 20000);
        h.PumpUntil(() => bEvents.Resumed.Count == 1, "B hears the server again", maxSteps: 20000);
        // The small step limit is what tests "at once": the first measurement was allowed 8000
        // steps, this one gets 3000.
        h.PumpUntil(() => b.Ping is > 100 and < 400, "B's round trip is right again at once", maxSteps: 3000);

        Assert.True(b.InRoom && a.CurrentRoom!.PlayerCount == 2, "both still in the room");
        Assert.Empty(bEvents.Disconnects);
        Assert.Equal(1, b.Outages);
        // The recorded length may differ from the 3 s cut, as silence is counted from what B last
        // heard until it hears something again.
        Assert.InRange(bEvents.Resumed[0], 2.5, 6);
        lock (h.ClientLog)
        {
            Assert.Single(h.ClientLog, l => l.StartsWith("B: Nothing heard from the server", StringComparison.Ordinal));
            Assert.Single(h.ClientLog, l => l.StartsWith("B: The link to the server is back after", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The errors are fed straight into the client with no pump between them, so LinkInterrupted
    /// has to be set by NetworkError itself.
    /// </summary>
    [Fact]
    public void Socket_errors_of_one_outage_make_one_warning_and_their_count_when_the_link_is_back()
    {
        using var h = new Harness();
        var (client, events) = h.Connected("A");
        for (var i = 0; i < 64; i++) client.NetworkError(SocketError.NetworkUnreachable);
        Assert.True(client.LinkInterrupted);
        // Anything from the server (the keep-alive answers, the clock sync) ends the outage.
        h.PumpUntil(() => !client.LinkInterrupted, "the link is back", maxSteps: 8000);
        h.PumpUntil(() => events.Resumed.Count == 1, "the targets are told");
        lock (h.ClientLog)
        {
            // The comparison is case-sensitive, so the closing line, which says "64 network
            // errors" in lower case, is not counted as a second warning.
            Assert.Single(h.ClientLog, l => l.Contains("Network error", StringComparison.Ordinal));
            var back = Assert.Single(h.ClientLog, l => l.Contains("is back after", StringComparison.Ordinal));
            Assert.Contains("64 network errors, the first NetworkUnreachable", back);
        }
    }

    /// <summary>
    /// Boris is connected but in no room, and nobody has made 'cellar', so his JoinRoom is sent
    /// (true) and then refused by the server. Anna is alone in 'attic', so her leaving also closes
    /// it. The address is matched only up to the colon because the client's port differs from run
    /// to run.
    /// </summary>
    [Fact]
    public void The_server_logs_joins_refused_joins_and_leaves_with_the_room_and_the_address()
    {
        using var h = new Harness();
        var (a, aEvents) = h.InRoom("Anna", "attic");
        var (b, _) = h.Connected("Boris");
        Assert.True(b.JoinRoom("cellar"));
        h.PumpUntil(() => h.ServerLog.Count(l => l.Contains("cellar", StringComparison.Ordinal)) > 0, "the refusal is logged");
        Assert.True(a.LeaveRoom());
        h.PumpUntil(() => aEvents.Calls.Contains("LeftRoom"), "A leaves");
        lock (h.ServerLog)
        {
            Assert.Contains(h.ServerLog, l => l.Contains("'Anna' (127.0.0.1:", StringComparison.Ordinal) && l.Contains("joined room 'attic' as actor 1", StringComparison.Ordinal));
            Assert.Contains(h.ServerLog, l => l.StartsWith("Refused JoinRoom of room 'cellar' for 'Boris' (127.0.0.1:", StringComparison.Ordinal));
            Assert.Contains(h.ServerLog, l => l.Contains("'Anna' (127.0.0.1:", StringComparison.Ordinal) && l.Contains("left room 'attic'", StringComparison.Ordinal) && l.Contains("the room is closed", StringComparison.Ordinal));
        }
    }
}
