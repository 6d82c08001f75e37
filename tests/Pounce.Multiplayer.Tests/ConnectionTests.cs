/*
 * Exercises the life of a connection: refusal, failed connect, requested disconnect, rejoin,
 * server loss, clock, the embedded server, and settings files. Most tests start a Harness, drive
 * the client through it until a Recorder has seen the expected callback, and then compare the
 * cause and the order of callbacks. The embedded server test uses no harness, because that server
 * runs on its own thread and just the client needs servicing. The settings test opens no
 * connection at all.
 */
using System.Net;
using System.Net.Sockets;
using Pounce.Multiplayer.Server;

namespace Pounce.Multiplayer.Tests;

public sealed class ConnectionTests
{
    /// <summary>
    /// Each case makes one of the two values wrong and leaves the other acceptable, so the cause
    /// shows which check refused the client.
    /// </summary>
    [Theory]
    [InlineData("someone-else", "1", DisconnectCause.InvalidAppId, "Unknown application id")]
    [InlineData("pounce", "0.9", DisconnectCause.VersionMismatch, "Application version 0.9 does not match")]
    public void A_wrong_application_is_refused_with_a_clear_cause(string appId, string version, DisconnectCause cause, string text)
    {
        using var h = new Harness();
        var client = h.NewClient("X", new ClientSettings { AppId = appId, AppVersion = version });
        var events = new Recorder(client);
        client.AddCallbackTarget(events);
        Assert.True(client.ConnectUsingSettings());
        h.PumpUntil(() => events.Disconnects.Count == 1, "refusal");
        Assert.Equal(cause, events.Disconnects[0]);
        Assert.Equal(cause, client.DisconnectCause);
        Assert.StartsWith(text, client.DisconnectMessage);
        // The refusal must come before OnConnected is raised, so a callback target never sees a
        // connection that was not accepted.
        Assert.DoesNotContain("Connected", events.Calls);
        Assert.Equal(ClientState.Disconnected, client.State);
    }

    [Fact]
    public void An_unreachable_server_ends_with_an_exception_while_connecting()
    {
        // Binding to port 0 lets the system choose a free port, and closing the probe leaves
        // nobody listening on it. That gives a port where no server answers.
        int port;
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        using var h = new Harness();
        var client = h.NewClient("X", new ClientSettings { MaxConnectAttempts = 2 });
        // NewClient has pointed the client at the harness server, so the port is replaced before
        // connecting.
        client.Settings = client.Settings with { Port = port };
        var events = new Recorder(client);
        client.AddCallbackTarget(events);
        Assert.True(client.ConnectUsingSettings());
        h.PumpUntil(() => events.Disconnects.Count == 1, "gave up", maxSteps: 6000);
        Assert.Equal(DisconnectCause.ExceptionOnConnect, events.Disconnects[0]);
    }

    [Fact]
    public void A_requested_disconnect_leaves_the_room_and_tells_the_others()
    {
        using var h = new Harness();
        var (a, aEvents) = h.InRoom("A", "bay");
        var (b, bEvents) = h.InRoom("B", "bay");
        // A has to know of B before B leaves; otherwise A's record of the departure would not be a
        // sure sign of this disconnect.
        h.PumpUntil(() => a.CurrentRoom!.PlayerCount == 2, "both in");

        b.Disconnect();
        h.PumpUntil(() => bEvents.Disconnects.Count == 1 && aEvents.Left.Count == 1, "disconnect seen");
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, bEvents.Disconnects[0]);
        // The order is part of the contract: a client in a room is told that it left before it is
        // told that it disconnected.
        Assert.Equal(new[] { "LeftRoom", "Disconnected" }, bEvents.Calls.TakeLast(2));
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, aEvents.Left[0].LeaveCause);
        Assert.False(b.InRoom);
        Assert.Null(b.CurrentRoom);
    }

    [Fact]
    public void Reconnect_and_rejoin_brings_the_player_back_into_the_same_room()
    {
        using var h = new Harness();
        var (a, aEvents) = h.InRoom("A", "arena");
        var (b, bEvents) = h.InRoom("B", "arena");
        // A stays behind, which keeps "arena" alive for B to rejoin.
        b.Disconnect();
        h.PumpUntil(() => bEvents.Disconnects.Count == 1 && aEvents.Left.Count == 1, "gone");

        Assert.True(b.ReconnectAndRejoin());
        h.PumpUntil(() => b.InRoom, "rejoined");
        Assert.Equal("arena", b.CurrentRoom!.Name);
        // A holds number 1 and B had 2. The returning player gets a new number, 3, and not its old
        // one.
        Assert.Equal(3, b.LocalPlayer.ActorNumber);
        // A counts two entries: B's first arrival and its return.
        h.PumpUntil(() => aEvents.Entered.Count == 2, "master sees the return");

        // A plain reconnect arrives at the lobby again.
        b.Disconnect();
        h.PumpUntil(() => !b.IsConnected, "gone again");
        // B has reached the master before, so the test waits for one more callback than it has now
        // instead of for the first.
        int before = bEvents.Calls.Count(c => c == "ConnectedToMaster");
        Assert.True(b.Reconnect());
        h.PumpUntil(() => bEvents.Calls.Count(c => c == "ConnectedToMaster") == before + 1, "back at the lobby");
    }

    [Fact]
    public void A_server_that_vanishes_is_reported_as_a_client_time_out_and_one_that_shuts_down_as_server_logic()
    {
        using (var h = new Harness())
        {
            // The one second time-out keeps the wait short; the larger step limit below leaves
            // room for it to pass.
            var (quick, quickEvents) = h.Connected("B", new ClientSettings { TimeoutMs = 1000 });
            Assert.True(quick.CreateRoom("short"));
            h.PumpUntil(() => quick.InRoom, "in room");

            // After Abort the client hears nothing and must notice the silence itself, whereas
            // Stop further down lets it learn the cause. The harness keeps polling the server and
            // later disposes it, so both calls have to be allowed after either one.
            h.Server.Abort();
            h.PumpUntil(() => quickEvents.Disconnects.Count == 1, "time-out noticed", maxSteps: 6000);
            Assert.Equal(DisconnectCause.ClientTimeout, quickEvents.Disconnects[0]);
            Assert.Equal(new[] { "LeftRoom", "Disconnected" }, quickEvents.Calls.TakeLast(2));
        }
        using (var h = new Harness())
        {
            var (client, events) = h.InRoom("A", "closing");
            h.Server.Stop();
            h.PumpUntil(() => events.Disconnects.Count == 1, "shutdown noticed");
            Assert.Equal(DisconnectCause.DisconnectByServerLogic, events.Disconnects[0]);
        }
    }

    [Fact]
    public void The_client_clock_follows_the_server_clock()
    {
        using var h = new Harness();
        var (client, _) = h.Connected("A");
        h.Pump(20);
        // Both clocks are read in one process, so they can be compared directly; they may differ
        // by 0.05 in either direction.
        Assert.InRange(client.Time - h.Server.ServerTime, -0.05, 0.05);
    }

    [Fact]
    public void The_embedded_server_runs_on_its_own_thread_and_stops_cleanly()
    {
        using var host = EmbeddedRoomServer.Start(0);
        Assert.True(host.IsRunning);
        Assert.NotEqual(0, host.Port);
        // The port is already held by the first host, so Start throws while TryStart returns null.
        // Dispose would run just if a second server did start, so that it would not be left
        // behind.
        Assert.Throws<InvalidOperationException>(() => EmbeddedRoomServer.Start(host.Port).Dispose());
        Assert.Null(EmbeddedRoomServer.TryStart(host.Port));

        using var client = new NetworkClient(new ClientSettings { Port = host.Port });
        var events = new Recorder(client);
        client.AddCallbackTarget(events);
        Assert.True(client.ConnectUsingSettings());
        // The loop ends on entering the room or after 4000 rounds, and the assertion after it
        // tells the two apart. The room is requested once the client reaches the master, as it
        // can't be created earlier.
        for (int i = 0; i < 4000 && !client.InRoom; i++)
        {
            client.Service();
            if (client.State == ClientState.ConnectedToMaster)
            {
                client.CreateRoom("embedded");
            }
            Thread.Sleep(1);
        }
        Assert.True(client.InRoom);
        // Stop is followed by the Dispose of the using declaration, so disposing a stopped host
        // has to work.
        host.Stop();
        Assert.False(host.IsRunning);
    }

    [Fact]
    public void Settings_files_override_only_the_keys_they_name()
    {
        string path = Path.Combine(Path.GetTempPath(), $"pounce-mp-{Guid.NewGuid():N}.json");
        try
        {
            // The text has a trailing comma and a comment, so the loader must accept both as well
            // as camel-case keys.
            File.WriteAllText(path, "{ \"bindAddress\": \"0.0.0.0\", \"port\": 6000, \"masterOnlyEventCodes\": [1, 2, 7], // comment\n }");
            var server = RoomServerSettings.Load(path);
            // The application id is absent from the file and keeps its default, as the peer
            // time-out does below.
            Assert.Equal(("0.0.0.0", 6000, "pounce"), (server.BindAddress, server.Port, server.AppId));
            Assert.Equal(new[] { 1, 2, 7 }, server.MasterOnlyEventCodes);
            Assert.Equal(new RoomServerSettings().PeerTimeoutMs, server.PeerTimeoutMs);

            // A file written for the earlier name of the room data cap still sets it.
            File.WriteAllText(path, "{ \"maxViewDataBytesPerRoom\": 5000 }");
            Assert.Equal(5000, RoomServerSettings.Load(path).MaxRoomDataBytes);

            File.WriteAllText(path, "{ \"serverAddress\": \"127.0.0.2\", \"appVersion\": \"2\" }");
            var client = ClientSettings.Load(path);
            // The port is not named in this file, so 5055 is the client's default.
            Assert.Equal(("127.0.0.2", "2", 5055), (client.ServerAddress, client.AppVersion, client.Port));
            Assert.Equal("127.0.0.1", new RoomServerSettings().BindAddress);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
