/*
 * Checks that the room server, not the client library, enforces who may do what, and that bad
 * traffic from one client does not spoil the room for others. Tests with a server start their own
 * Harness, connect clients to it and pump until a condition holds, since nothing arrives without
 * pumping. Packets a normal client would not produce are built by Message and sent with SendRaw.
 * Results are then read from three places: the server's Stats counters, the callbacks stored by
 * each client's recorder, and the clients' own view of the room.
 */
using System.Numerics;
using Pounce.Multiplayer.Server;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Tests;

public sealed class SafetyTests
{
    /// <summary>
    /// Puts the type byte first and lets the caller write the fields after it, so the field order
    /// in each lambda has to match the order in which the server reads that message. A mismatch
    /// would make the packet malformed and move it to another counter than the one the test
    /// asserts.
    /// </summary>
    private static byte[] Message(MessageType type, Action<WireWriter> body)
    {
        var w = new WireWriter();
        w.WriteByte((byte)type);
        body(w);
        return w.ToArray();
    }

    [Fact]
    public void Room_object_and_master_only_messages_from_a_non_master_are_dropped_and_counted()
    {
        using var h = new Harness();
        var (master, masterEvents) = h.InRoom("Master", "hall");
        var (other, _) = h.InRoom("Other", "hall");
        master.PrefabPool = new RecordingPool();
        h.PumpUntil(() => master.CurrentRoom!.PlayerCount == 2, "both in");

        // The client library turns this down itself by returning null, which adds nothing to the
        // server's count. That is why the same request is sent again as raw bytes below.
        Assert.Null(other.InstantiateRoomObject("npc", Vector3.Zero, Quaternion.Identity));
        // Forged by hand, as a modified client would send them.
        other.SendRaw(Message(MessageType.Instantiate, w =>
        {
            w.WriteInt32(5);
            w.WriteBool(true);
            w.WriteString("npc");
            w.WriteVector3(Vector3.Zero);
            w.WriteQuaternion(Quaternion.Identity);
            w.WriteValues([]);
        }));
        other.SendRaw(Message(MessageType.SetRoomProperties, w => w.WriteTable(PropertyTable.Of("Mode", 0))));
        other.SendRaw(Message(MessageType.SetMasterClient, w => w.WriteInt32(2)));
        other.SendRaw(Message(MessageType.RaiseEvent, w =>
        {
            w.WriteByte(1);
            w.WriteByte((byte)ReceiverGroup.Others);
            w.WriteInt32Array(null);
            w.WriteValue(1f);
        }));
        // Nor may it end the round (code 4) for everyone.
        other.SendRaw(Message(MessageType.RaiseEvent, w =>
        {
            w.WriteByte(4);
            w.WriteByte((byte)ReceiverGroup.Others);
            w.WriteInt32Array(null);
            w.WriteValue(null);
        }));
        // One entry for id 1, whose payload is a tagged Int32 with the value 1 in little-endian
        // order. The room holds no object at this point, and the message is still expected among
        // those dropped for not being master.
        other.SendRaw(Message(MessageType.Serialize, w =>
        {
            w.WriteDouble(0);
            w.WriteUInt16(1);
            w.WriteInt32(1);
            w.WriteByteArray([(byte)ValueTag.Int32, 1, 0, 0, 0]);
        }));
        // A legitimate event after them shows the forged ones had their chance to arrive first.
        Assert.True(other.RaiseEvent(3, 2001));
        h.PumpUntil(() => masterEvents.Events.Count == 1, "legitimate event");
        // Waiting stops at the first event, so a dropped message that slipped through behind it
        // would go unseen. The extra steps give it time to arrive and make Single() fail.
        h.Pump(20);

        Assert.Equal(3, masterEvents.Events.Single().Code);
        // Six raw messages were sent: instantiate, room properties, master change, event 1, event
        // 4 and serialize. Event 3 is allowed to anyone and the local refusal never left the
        // client, so neither is counted.
        Assert.Equal(6, h.Server.Stats.DroppedNotMaster);
        Assert.Equal(0, h.Server.ViewCount("hall"));
        Assert.Null(master.FindView(5));
        Assert.Empty(masterEvents.RoomProps);
        Assert.True(master.IsMasterClient);
    }

    [Fact]
    public void A_client_cannot_write_another_players_properties_or_act_for_their_objects()
    {
        using var h = new Harness();
        var (a, aEvents) = h.InRoom("A", "den");
        var (b, _) = h.InRoom("B", "den");
        // A joined first and has actor number 1, B has 2. The raw messages below rely on this:
        // they name player 1 as the target, 2 as the new owner, and 1002 as an id in A's block.
        var cat = a.Instantiate("cat", Vector3.Zero, Quaternion.Identity)!;
        h.PumpUntil(() => b.FindView(cat.ViewId) is not null, "cat arrived");

        b.SendRaw(Message(MessageType.SetPlayerProperties, w =>
        {
            w.WriteInt32(1);
            w.WriteTable(PropertyTable.Of("sc", 99999));
        }));
        b.SendRaw(Message(MessageType.Destroy, w => w.WriteInt32(cat.ViewId)));
        b.SendRaw(Message(MessageType.TransferOwnership, w =>
        {
            w.WriteInt32(cat.ViewId);
            w.WriteInt32(2);
        }));
        b.SendRaw(Message(MessageType.Rpc, w =>
        {
            w.WriteInt32(cat.ViewId);
            w.WriteByte((byte)RpcTarget.Others);
            w.WriteDouble(0);
            w.WriteString("RpcCharacterPunch");
            w.WriteValues([]);
        }));
        // A player object in someone else's id block.
        b.SendRaw(Message(MessageType.Instantiate, w =>
        {
            w.WriteInt32(1002);
            w.WriteBool(false);
            w.WriteString("cat");
            w.WriteVector3(Vector3.Zero);
            w.WriteQuaternion(Quaternion.Identity);
            w.WriteValues([]);
        }));
        Assert.True(b.RaiseEvent(3, 0));
        h.PumpUntil(() => aEvents.Events.Count == 1, "marker event");
        h.Pump(20);

        // One drop for each raw message: properties, destroy, transfer, RPC and instantiate. These
        // count as not owner rather than not master, so the two counters must stay separate.
        Assert.Equal(5, h.Server.Stats.DroppedNotOwner);
        Assert.Empty(aEvents.PlayerProps);
        Assert.Equal(0, a.LocalPlayer.Get<int>("sc"));
        Assert.True(cat.IsMine);
        // A count of 1 covers two failures at once: 0 would mean the destroy was obeyed, 2 that
        // the object with id 1002 was added.
        Assert.Equal(1, h.Server.ViewCount("den"));
    }

    [Fact]
    public void Malformed_packets_are_dropped_the_sender_warned_then_disconnected_and_the_server_goes_on()
    {
        // Both settings are small so that the test can count up to them: eight bad packets end the
        // connection, and a packet over 2,048 bytes counts as oversized.
        using var h = new Harness(new RoomServerSettings { MalformedBeforeDisconnect = 8, MaxMessageBytes = 2048 });
        var (master, masterEvents) = h.InRoom("Master", "lab");
        var (attacker, attackerEvents) = h.InRoom("Attacker", "lab");
        h.PumpUntil(() => master.CurrentRoom!.PlayerCount == 2, "both in");

        // Each packet breaks in a different place. Some announce far more than they carry, such as
        // 60,000 entries or a 5-byte string with nothing after the length, and one holds a value
        // with the unknown tag 99. The server has to notice this while reading, before it acts on
        // any part of the message.
        byte[][] garbage =
        [
            [250],
            Message(MessageType.Serialize, w => { w.WriteDouble(0); w.WriteUInt16(60000); }),
            [(byte)MessageType.CreateRoom, 5, 0],
            Message(MessageType.SetPlayerProperties, w => { w.WriteInt32(2); w.WriteUInt16(65535); }),
            Message(MessageType.RaiseEvent, w => { w.WriteByte(3); w.WriteByte(0); w.WriteUInt16(0); w.WriteByte(99); }),
            Message(MessageType.SetNickName, w => w.WriteUInt16(60000)),
        ];
        foreach (var packet in garbage)
        {
            attacker.SendRaw(packet);
        }
        // At 4,000 bytes this exceeds MaxMessageBytes and goes to Oversized instead of Malformed.
        // It still uses up the sender's allowance: 6 malformed + 1 oversized = 7, one short of the
        // limit of 8, so the client is warned but stays in the room.
        attacker.SendRaw(new byte[4000]);
        h.PumpUntil(() => h.Server.Stats.Malformed == 6 && h.Server.Stats.Oversized == 1, "all counted");
        h.PumpUntil(() => attackerEvents.Warnings.Count >= 1, "attacker warned");
        Assert.True(attacker.InRoom);

        // One more crosses the limit.
        attacker.SendRaw([251]);
        h.PumpUntil(() => attackerEvents.Disconnects.Count == 1, "attacker removed");
        Assert.Equal(DisconnectCause.Misbehaving, attackerEvents.Disconnects[0]);
        Assert.Equal(1, h.Server.Stats.Kicked);
        h.PumpUntil(() => masterEvents.Left.Count == 1, "others told");
        Assert.Equal(DisconnectCause.Misbehaving, masterEvents.Left[0].LeaveCause);

        // The server still serves everyone else.
        Assert.True(master.CurrentRoom!.SetCustomProperties(PropertyTable.Of("lw", "Master")));
        h.PumpUntil(() => masterEvents.RoomProps.Count == 1, "room still works");
        var (fresh, _) = h.InRoom("Fresh", "another");
        Assert.True(fresh.InRoom);
        // Bad input has to be recognised and dropped as such. If it surfaced as an exception in a
        // message handler, it would show up in this counter.
        Assert.Equal(0, h.Server.Stats.HandlerErrors);
    }

    [Fact]
    public void A_connection_request_that_is_not_ours_is_refused()
    {
        using var h = new Harness();
        var listener = new LiteNetLib.EventBasedNetListener();
        bool disconnected = false;
        listener.PeerDisconnectedEvent += (_, _) => disconnected = true;
        // A bare transport peer is used because the game client would send a proper handshake. The
        // three bytes passed to Connect are not one.
        var raw = new LiteNetLib.NetManager(listener) { MaxConnectAttempts = 2 };
        try
        {
            Assert.True(raw.Start());
            raw.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, h.Server.Port), new byte[] { 1, 2, 3 });
            // The harness does not know this peer, so its events have to be polled inside the
            // condition; otherwise the disconnect callback would not run and the wait could not
            // end.
            h.PumpUntil(() =>
            {
                raw.PollEvents();
                return disconnected;
            }, "raw peer refused");
            // The transport also reports a disconnect when a connection attempt goes unanswered,
            // so the callback alone does not show a refusal. The server's own counter does.
            Assert.True(h.Server.Stats.RefusedConnections >= 1);
            Assert.Equal(0, h.Server.PeerCount);
        }
        finally
        {
            // Stops the peer's socket and threads even when an assertion fails, since the harness
            // does not own them.
            raw.Stop();
        }
    }

    [Fact]
    public void A_flooding_client_is_rate_limited()
    {
        using var h = new Harness(new RoomServerSettings { MessagesPerSecond = 20, MessageBurst = 20 });
        var (a, aEvents) = h.InRoom("A", "roof");
        var (b, bEvents) = h.InRoom("B", "roof");
        h.PumpUntil(() => a.CurrentRoom!.PlayerCount == 2, "both in");
        h.Pump(60);
        for (int i = 0; i < 200; i++)
        {
            b.RaiseEvent(3, i);
        }
        h.PumpUntil(() => h.Server.Stats.RateLimited > 100, "flood limited");
        h.Pump(50);
        // Of 200 events more than 100 were limited, so fewer than 100 can reach A. The lower bound
        // matters as well: limiting must thin out the flood, not silence the sender altogether.
        Assert.InRange(aEvents.Events.Count, 1, 100);
        Assert.Contains(bEvents.Warnings, w => w.Code == 3);
    }

    [Fact]
    public void A_killed_client_is_reported_with_a_time_out_and_its_objects_are_cleaned_up()
    {
        using var h = new Harness(new RoomServerSettings { PeerTimeoutMs = 1000 });
        var (a, aEvents) = h.InRoom("A", "street");
        var (b, _) = h.InRoom("B", "street");
        var pool = new RecordingPool();
        a.PrefabPool = pool;
        var cat = b.Instantiate("cat", Vector3.Zero, Quaternion.Identity)!;
        h.PumpUntil(() => a.FindView(cat.ViewId) is not null, "cat arrived");
        // Taken before the connection is lost, because FindView returns null once the object is
        // cleaned up and the copy could no longer be compared with what the pool destroyed.
        var copy = (FakeObject)a.FindView(cat.ViewId)!.Instance!;

        b.SimulateConnectionLoss();
        // No goodbye is sent, so the server learns of the loss only from a second of silence. The
        // larger step limit leaves time for that.
        h.PumpUntil(() => aEvents.Left.Count == 1, "loss noticed", maxSteps: 6000);

        Assert.Equal(DisconnectCause.ServerTimeout, aEvents.Left[0].LeaveCause);
        Assert.Equal(2, aEvents.Left[0].ActorNumber);
        Assert.Null(a.FindView(cat.ViewId));
        Assert.Contains(copy, pool.Destroyed);
        Assert.Equal(0, h.Server.ViewCount("street"));
        Assert.Equal(1, h.Server.Stats.Timeouts);
        Assert.Equal(1, a.CurrentRoom!.PlayerCount);
        Assert.True(a.IsMasterClient);
    }

    /// <summary>
    /// Harness clients all come from loopback. With a limit of 2, the third client is refused when
    /// loopback counts (2 peers remain) and accepted when it is exempt (3 peers).
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Connections_from_one_address_past_its_limit_are_refused_unless_loopback_is_exempt(bool exemptLoopback, int connected)
    {
        using var h = new Harness(new RoomServerSettings { MaxConnectionsPerAddress = 2, ExemptLoopbackFromAddressLimit = exemptLoopback });
        var (first, _) = h.Connected("First");
        h.Connected("Second");
        var third = h.NewClient("Third");
        var events = new Recorder(third);
        third.AddCallbackTarget(events);
        Assert.True(third.ConnectUsingSettings());
        // Waits for either outcome, so the same code serves both cases and a wrong answer fails at
        // the count below instead of running out of steps.
        h.PumpUntil(() => third.IsConnectedAndReady || events.Disconnects.Count == 1, "the third connection is answered");
        Assert.Equal(connected, h.Server.PeerCount);
        if (exemptLoopback)
        {
            Assert.Equal(0, h.Server.Stats.RefusedPerAddress);
            return;
        }
        Assert.Equal(DisconnectCause.ServerFull, events.Disconnects[0]);
        Assert.StartsWith("Too many connections from this address", third.DisconnectMessage);
        Assert.Equal(1, h.Server.Stats.RefusedPerAddress);

        // A connection that ends frees its place for the next one.
        first.Disconnect();
        // The place is free only once the server has dropped the peer, not when the client calls
        // Disconnect. With the count down from 2 to 1, the fourth client fits under the limit
        // again.
        h.PumpUntil(() => h.Server.PeerCount == 1, "the first one is gone");
        var (fourth, _) = h.Connected("Fourth");
        Assert.True(fourth.IsConnectedAndReady);
    }

    [Fact]
    public void Line_breaks_and_control_characters_a_client_sends_cannot_forge_server_log_lines()
    {
        // With a limit of one, a single bad packet removes the client, which makes the server log
        // its nickname. The second client takes another path into the log: its application version
        // is quoted when the handshake is refused.
        using var h = new Harness(new RoomServerSettings { MalformedBeforeDisconnect = 1 });
        var forger = h.NewClient("Eve\r\nRoom server listening on 0.0.0.0:1\u001b[2J");
        var forgerEvents = new Recorder(forger);
        forger.AddCallbackTarget(forgerEvents);
        Assert.True(forger.ConnectUsingSettings());
        h.PumpUntil(() => forger.IsConnectedAndReady, "the forger connects");
        forger.SendRaw([250]);
        h.PumpUntil(() => forgerEvents.Disconnects.Count == 1, "the forger is removed");

        var stranger = h.NewClient("Stranger", new ClientSettings { AppVersion = "1\nDisconnecting peer 0 (Admin): forged" });
        var strangerEvents = new Recorder(stranger);
        stranger.AddCallbackTarget(strangerEvents);
        Assert.True(stranger.ConnectUsingSettings());
        h.PumpUntil(() => strangerEvents.Disconnects.Count == 1, "the stranger is refused");

        List<string> lines;
        // The log is copied under its lock because the server may add lines while the assertions
        // walk through it.
        lock (h.ServerLog)
        {
            lines = h.ServerLog.ToList();
        }
        Assert.All(lines, line => Assert.DoesNotContain(line, c => c is '\r' or '\n' or '\u001b'));
        // The escaped text must be present too. Without these two checks the test would also pass
        // if the server logged neither the name nor the version.
        Assert.Contains(lines, line => line.Contains("(Eve\\r\\nRoom server listening on 0.0.0.0:1\\u001b[2J)", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("Application version 1\\nDisconnecting peer 0 (Admin): forged does not match", StringComparison.Ordinal));
    }

    /// <summary>
    /// A backslash is doubled so that escaped output stays unambiguous: a real tab becomes \t,
    /// while a typed backslash followed by t becomes \\t. U+2028 and U+0085 are included because
    /// some viewers break lines at them although they are neither \r nor \n.
    /// </summary>
    [Theory]
    [InlineData("Tabby", "Tabby")]
    [InlineData("a\tb\\c", "a\\tb\\\\c")]
    [InlineData("line\u2028next\u0085", "line\\u2028next\\u0085")]
    public void Logged_client_text_has_its_control_characters_escaped(string text, string logged) =>
        Assert.Equal(logged, LogText.Clean(text));
}
