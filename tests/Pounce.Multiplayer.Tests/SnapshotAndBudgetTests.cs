/*
 * Checks how the server hands a large room to a joining client and how it limits the bytes it
 * queues and stores. LargeRoom fills a room with reproducible data, and BehindRelay connects a
 * client through a UDP relay whose Blackhole switch stops its traffic, so that a snapshot stays
 * queued for as long as a test needs. The first two tests combine both helpers: join while the
 * relay is silent, examine the waiting bytes, then open it and check what arrives. The last two
 * use small rooms with a 20,000-byte data cap.
 */
using System.Numerics;
using Pounce.Multiplayer.Server;

namespace Pounce.Multiplayer.Tests;

public sealed class SnapshotAndBudgetTests
{
    /// <summary>
    /// The same seed gives the same bytes, so a test can compute the expected content again instead
    /// of keeping it. Seeds are kept apart by use (0 to 19, 100 to 103, 200 to 209, 300), so data
    /// that ends up under the wrong key or object is noticed.
    /// </summary>
    private static byte[] Filled(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A host in <paramref name="room"/> holding about 300 KB of state: 20 room properties and 10 objects of 8,000
    /// bytes each, and 4 player properties of its own. Far more than the transport keeps in flight for one client.
    /// </summary>
    private static (NetworkClient Host, Recorder Events, List<NetworkView> Views) LargeRoom(Harness h, string room)
    {
        var (host, events) = h.InRoom("Host", room, setUp: c =>
        {
            c.PrefabPool = new RecordingPool();
            c.ViewBinder = new PositionBinder();
        });
        for (int i = 0; i < 20; i++)
        {
            Assert.True(host.CurrentRoom!.SetCustomProperties(PropertyTable.Of($"r{i}", Filled(8000, i))));
            // Each echo home before the next: the host's own backlog is as small as the joiner's.
            var count = i + 1;
            h.PumpUntil(() => events.RoomProps.Count == count, "the host hears its own property");
        }
        for (int i = 0; i < 4; i++)
        {
            Assert.True(host.LocalPlayer.SetCustomProperties(PropertyTable.Of($"p{i}", Filled(4000, 100 + i))));
        }
        var views = new List<NetworkView>();
        for (int i = 0; i < 10; i++)
        {
            // The x coordinate equals the index, which lets a test tell from a position alone
            // which crate was destroyed.
            views.Add(host.Instantiate("crate", new Vector3(i, 0, 0), Quaternion.Identity, [Filled(8000, 200 + i)])!);
            var count = i + 1;
            h.PumpUntil(() => h.Server.ViewCount(room) == count, "the server holds the object");
        }
        // The player properties were sent without waiting for their echoes, so this is where they
        // are waited for. Callers may then take the room as complete.
        h.PumpUntil(() => h.Server.ViewCount(room) == 10 && events.RoomProps.Count == 20 && events.PlayerProps.Count == 4, "the room fills");
        return (host, events, views);
    }

    /// <summary>
    /// The client connects to the relay's port instead of the server's. Its long timeout keeps it
    /// from giving up while the relay is silent. The caller owns the returned relay and has to
    /// dispose it.
    /// </summary>
    private static (NetworkClient Client, Recorder Events, RecordingPool Pool, UdpRelay Relay) BehindRelay(Harness h, string nickName)
    {
        var relay = new UdpRelay(h.Server.Port);
        var (client, events) = h.Connected(nickName, new ClientSettings { TimeoutMs = 60_000 }, relay.Port);
        var pool = new RecordingPool();
        client.PrefabPool = pool;
        client.ViewBinder = new PositionBinder();
        return (client, events, pool, relay);
    }

    [Fact]
    public void A_snapshot_larger_than_the_backlog_cap_reaches_a_slow_joiner_whole_and_in_order()
    {
        // The backlog cap of 16,384 bytes is far below the snapshot's size, so a server that
        // charged the snapshot to the backlog would drop the joiner. The 60-second limits rule out
        // a disconnect for silence or for the age of the queue, which would hide the effect under
        // test.
        var settings = new RoomServerSettings
        {
            PeerTimeoutMs = 60_000,
            MaxBacklogBytes = 16 * 1024,
            MaxBacklogAgeMs = 60_000,
            SnapshotPartBytes = 2048,
            TransportQueuePackets = 8,
        };
        using var h = new Harness(settings);
        var (host, hostEvents, views) = LargeRoom(h, "manor");
        var (joiner, events, pool, relay) = BehindRelay(h, "Joiner");
        using var relayScope = relay;

        // Nothing reaches the joiner for a while, so it acknowledges nothing while its snapshot waits.
        relay.Blackhole = true;
        Assert.True(joiner.JoinRoom("manor"));
        // The server counts the joiner as a player as soon as it accepts the join, long before the
        // client has its snapshot. Changes made from here on therefore have to be queued for it.
        h.PumpUntil(() => host.CurrentRoom!.PlayerCount == 2, "the server lets the joiner in");
        h.Pump(50);
        Assert.True(h.Server.Stats.SnapshotBytes > settings.MaxBacklogBytes, $"{h.Server.Stats.SnapshotBytes} snapshot bytes wait");

        // The room goes on meanwhile; all of it must reach the joiner after its snapshot, in order.
        Assert.True(host.CurrentRoom!.SetCustomProperties(PropertyTable.Of("late", 1)));
        Assert.True(host.Destroy(views[3]));
        host.Instantiate("barrel", Vector3.One, Quaternion.Identity, [Filled(100, 300)]);
        for (int i = 0; i < 5; i++)
        {
            host.RaiseEvent(9, i);
        }
        h.Pump(50);
        Assert.False(joiner.InRoom);

        relay.Blackhole = false;
        // The five events were sent last. As delivery is in order, their arrival means that the
        // snapshot and the earlier changes are in as well.
        h.PumpUntil(() => events.Events.Count == 5, "the joiner catches up", 8000);

        Assert.Equal(Enumerable.Range(0, 5), events.Events.Select(e => (int)e.CustomData!));
        // At the moment it joined, the joiner had the room exactly as it stood when it asked, every byte.
        var atJoin = events.RoomPropsAtJoin!;
        Assert.Equal(20, atJoin.Count);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(Filled(8000, i), (byte[])atJoin[$"r{i}"]!);
        }
        var hostAtJoin = events.PlayerPropsAtJoin![host.LocalPlayer.ActorNumber];
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(Filled(4000, 100 + i), (byte[])hostAtJoin[$"p{i}"]!);
        }
        // Then what happened while it waited: the late property, one object gone, one new.
        Assert.Equal(1, joiner.CurrentRoom!.Get<int>("late"));
        // Only the change made during the wait is reported as an update; the 20 properties in the
        // snapshot raise no callback of their own.
        Assert.Equal(["late"], events.RoomProps.Select(p => p.Keys.Single()));
        // All ten crates are made, including number 3, which the host had already destroyed. The
        // snapshot shows the room at the time of the request, and the destroy follows as a
        // separate step.
        Assert.Equal(Enumerable.Repeat("crate", 10).Append("barrel"), pool.Made.Select(m => m.Key));
        Assert.Equal([new Vector3(3, 0, 0)], pool.Destroyed.Select(d => d.Position));
        foreach (var view in views.Where((_, i) => i != 3))
        {
            Assert.Equal(((byte[])view.InstantiationData![0]!), (byte[])joiner.FindView(view.ViewId)!.InstantiationData![0]!);
        }

        // The waiting snapshot was not held against the joiner, and SnapshotBytes is back at zero
        // because it measures what is waiting now, not a running total.
        Assert.Equal(0, h.Server.Stats.BacklogDisconnects);
        Assert.True(h.Server.Stats.SnapshotsInParts >= 1);
        Assert.Equal(0, h.Server.Stats.SnapshotBytes);
        Assert.Empty(hostEvents.Warnings);
    }

    [Fact]
    public void Joins_wait_with_server_busy_while_the_server_has_its_budget_of_bytes_queued()
    {
        // The arrays in the room come to 20 × 8,000 + 4 × 4,000 + 10 × 8,000 = 256,000 bytes. One
        // waiting snapshot fits in the budget of 400,000, a second would bring it to at least
        // 512,000.
        using var h = new Harness(new RoomServerSettings
        {
            PeerTimeoutMs = 60_000,
            MaxBacklogAgeMs = 60_000,
            SnapshotPartBytes = 2048,
            TransportQueuePackets = 8,
            MaxQueuedBytes = 400_000,
        });
        var (host, _, _) = LargeRoom(h, "manor");
        var (silent, _, _, relay) = BehindRelay(h, "Silent");
        using var relayScope = relay;
        relay.Blackhole = true;
        Assert.True(silent.JoinRoom("manor"));
        h.PumpUntil(() => host.CurrentRoom!.PlayerCount == 2, "the silent client is let in");
        h.Pump(20);
        Assert.True(h.Server.Stats.SnapshotBytes > 100_000, $"{h.Server.Stats.SnapshotBytes} snapshot bytes wait");

        // A second snapshot of the room would take the server past its budget.
        var (late, lateEvents) = h.Connected("Late");
        // JoinRoom returning true means only that the request went out. The refusal arrives later
        // as a join failure.
        Assert.True(late.JoinRoom("manor"));
        h.PumpUntil(() => lateEvents.JoinFailures.Count == 1, "the join is refused");
        Assert.Equal(ErrorCode.ServerBusy, lateEvents.JoinFailures[0].Code);
        Assert.Equal(ErrorCode.MessageFor(ErrorCode.ServerBusy), lateEvents.JoinFailures[0].Message);
        Assert.Equal(1, h.Server.Stats.JoinsRefusedBusy);
        Assert.Equal(2, host.CurrentRoom!.PlayerCount);

        // Once the silent client takes its snapshot, there is room again.
        relay.Blackhole = false;
        h.PumpUntil(() => silent.InRoom && h.Server.Stats.SnapshotBytes == 0, "the snapshot drains", 8000);
        // A refused client has to be back in the ConnectedToMaster state before it tries again, so
        // the test waits for this as well as for the drained queue.
        h.PumpUntil(() => late.State == ClientState.ConnectedToMaster, "the refused client is back on the master");
        Assert.True(late.JoinRoom("manor"));
        h.PumpUntil(() => late.InRoom, "the join goes through now", 8000);
        Assert.Equal(20, late.CurrentRoom!.CustomProperties.Count);
    }

    /// <summary>
    /// Room and player properties share one cap, so the same steps run for both. Write changes the
    /// chosen kind on A, and Seen reads it as a given client knows it, with null for a missing key.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Properties_past_the_room_data_cap_are_refused_with_a_warning(bool roomProperties)
    {
        using var h = new Harness(new RoomServerSettings { MaxRoomDataBytes = 20_000 });
        var (a, aEvents) = h.InRoom("A", "yard");
        var (b, bEvents) = h.InRoom("B", "yard");
        h.PumpUntil(() => a.CurrentRoom!.PlayerCount == 2, "both in");
        bool Write(string key, object? value) => roomProperties
            ? a.CurrentRoom!.SetCustomProperties(PropertyTable.Of(key, value))
            : a.LocalPlayer.SetCustomProperties(PropertyTable.Of(key, value));
        object? Seen(NetworkClient client, string key) => roomProperties
            ? client.CurrentRoom!.CustomProperties.GetValueOrDefault(key)
            : client.CurrentRoom!.GetPlayer(a.LocalPlayer.ActorNumber)!.CustomProperties.GetValueOrDefault(key);

        Assert.True(Write("k0", new byte[8000]));
        Assert.True(Write("k1", new byte[8000]));
        h.PumpUntil(() => Seen(b, "k1") is not null, "two fit");
        // Two arrays take 16,000 of the 20,000 bytes and a third would make 24,000. Write still
        // returns true, because the server decides and answers with a warning.
        Assert.True(Write("k2", new byte[8000]));
        h.PumpUntil(() => aEvents.Warnings.Any(w => w.Code == WarningCode.RoomDataFull), "the third is refused");
        h.Pump(20);
        // The writer must not keep the refused value either, or its copy of the room would differ
        // from everyone else's.
        Assert.Null(Seen(a, "k2"));
        Assert.Null(Seen(b, "k2"));
        Assert.Equal(1, h.Server.Stats.RoomDataRefused);
        Assert.Empty(bEvents.Warnings);

        // Removing one makes room again, and the write goes through.
        Assert.True(Write("k0", null));
        h.PumpUntil(() => Seen(b, "k0") is null, "one removed");
        Assert.True(Write("k2", new byte[8000]));
        h.PumpUntil(() => Seen(b, "k2") is not null, "the write fits now");
    }

    [Fact]
    public void A_join_whose_properties_would_pass_the_room_data_cap_is_refused_and_counted()
    {
        using var h = new Harness(new RoomServerSettings { MaxRoomDataBytes = 20_000 });
        var (a, _) = h.InRoom("A", "yard");
        Assert.True(a.CurrentRoom!.SetCustomProperties(PropertyTable.Of("map", new byte[8000])));
        var (b, bEvents) = h.Connected("B");
        // Set before joining, so the properties travel with the join request. Their 12,000 bytes
        // and the map's 8,000 already reach the cap of 20,000, leaving nothing for the keys.
        Assert.True(b.LocalPlayer.SetCustomProperties(new PropertyTable { ["x"] = new byte[6000], ["y"] = new byte[6000] }));
        h.PumpUntil(() => a.CurrentRoom!.CustomProperties.ContainsKey("map"), "the room holds its map");
        Assert.True(b.JoinRoom("yard"));
        h.PumpUntil(() => bEvents.JoinFailures.Count == 1, "the join is refused");
        Assert.Equal(ErrorCode.RoomDataFull, bEvents.JoinFailures[0].Code);
        Assert.Contains("limit 20000", bEvents.JoinFailures[0].Message);
        Assert.Equal(1, a.CurrentRoom!.PlayerCount);
        Assert.Equal(1, h.Server.Stats.RoomDataRefused);
    }
}
