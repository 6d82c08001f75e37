using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.Json;
using LiteNetLib;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;
using Pounce.Multiplayer.Wire;

namespace Pounce.Bench.Multiplayer;

/// <summary>
/// Silent joiners against rooms of large state, as an attacker would send them: 40 rooms are filled to the brim
/// (about 1.4 MB asked for each), then waves of 1,240 clients, enough to fill every room, connect, ask to join and never
/// read or acknowledge again. The first wave comes from one address, the next two from 62 addresses. Reports the server's
/// peak memory against its memory with 2,000 normal players streaming (measured in the same run) and its memory once
/// the joiners are gone against its memory idle, with the per-address limit and the room and server budgets at work.
/// </summary>
internal static class SilentJoinerFlood
{
    private const int Rooms = 40;
    private const int WavePeers = 1240;
    private const int Addresses = 62;

    // Waits between pumps; the event is never set, so a wait always runs to its time-out.
    private static readonly ManualResetEventSlim s_never = HostileScenarios.s_never;

    public static string Run(BenchOptions normalLoad)
    {
        // The server with 2,000 normal players, each streaming its cat 20 times a second, is the yardstick for the peak.
        var normal = JsonDocument.Parse(RoomScenario.Run(normalLoad)).RootElement;
        double normalPeakMb = normal.GetProperty("serverWorkingSetMbPeak").GetDouble();

        var settings = new RoomServerSettings();
        using var child = new ChildServer("serve-hostile", "flood");
        var idle = child.Memory(collect: true);

        var builders = new List<NetworkClient>();
        void PumpBuilders()
        {
            foreach (var b in builders) b.Service();
        }
        var built = Build(child.Port, builders, PumpBuilders);
        var full = child.Memory(collect: true);

        var waves = new List<Dictionary<string, object>>();
        long peakWorkingSet = full.WorkingSet, peakManaged = full.Managed;
        string[] plans = ["one address", $"{Addresses} addresses", $"{Addresses} addresses again"];
        for (int wave = 0; wave < plans.Length; wave++)
        {
            var addresses = wave == 0
                ? [IPAddress.Loopback]
                : Enumerable.Range(1, Addresses).Select(i => IPAddress.Parse($"127.0.{10 + wave}.{i}")).ToArray();
            var result = Wave(child, addresses, builders.Count, PumpBuilders);
            peakWorkingSet = Math.Max(peakWorkingSet, result.PeakWorkingSet);
            peakManaged = Math.Max(peakManaged, result.PeakManaged);
            result.Report["wave"] = plans[wave];
            waves.Add(result.Report);
        }
        var settledWithRooms = child.Memory(collect: true);

        // Then everyone leaves, and the server is left alone: what it holds then is what it gave back by itself.
        foreach (var b in builders) b.Dispose();
        Until(() => child.Memory(collect: false).Peers == 0, () => s_never.Wait(50), "the builders leave", 30);
        var clock = Stopwatch.StartNew();
        double settleSeconds = settings.ReturnMemoryAfterMs / 1000.0 + 5;
        Until(() => clock.Elapsed.TotalSeconds > settleSeconds, () => s_never.Wait(50), "the server settles");
        var settled = child.Memory(collect: false);

        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["scenario"] = "silent-joiner-flood",
            ["limits"] = new Dictionary<string, object>
            {
                ["maxConnectionsPerAddress"] = settings.MaxConnectionsPerAddress,
                ["loopbackExempt"] = false,
                ["maxConnections"] = settings.MaxConnections,
                ["maxRoomDataBytes"] = settings.MaxRoomDataBytes,
                ["maxQueuedBytes"] = settings.MaxQueuedBytes,
                ["snapshotPartBytes"] = settings.SnapshotPartBytes,
                ["peerTimeoutMs"] = settings.PeerTimeoutMs,
                ["returnMemoryAfterClientsLeft"] = settings.ReturnMemoryAfterClientsLeft,
                ["returnMemoryAfterMs"] = settings.ReturnMemoryAfterMs,
            },
            ["rooms"] = Rooms,
            ["roomBytesAskedEach"] = built.AskedPerRoom,
            ["roomBytesKeptEach"] = full.RoomDataBytes / Math.Max(1, full.Rooms),
            ["roomWritesRefused"] = full.RoomDataRefused,
            ["waves"] = waves,
            ["normalPeers"] = normalLoad.TotalClients,
            ["normalLostPercent"] = normal.GetProperty("lostPercent").GetDouble(),
            ["workingSetMbNormalPeak"] = normalPeakMb,
            ["workingSetMbIdle"] = HostileScenarios.Mb(idle.WorkingSet),
            ["workingSetMbRoomsBuilt"] = HostileScenarios.Mb(full.WorkingSet),
            ["workingSetMbPeak"] = HostileScenarios.Mb(peakWorkingSet),
            ["managedMbPeak"] = HostileScenarios.Mb(peakManaged),
            ["workingSetMbJoinersGone"] = HostileScenarios.Mb(settledWithRooms.WorkingSet),
            ["settledAfterSeconds"] = settleSeconds,
            ["workingSetMbSettled"] = HostileScenarios.Mb(settled.WorkingSet),
            ["memoryReturns"] = settled.MemoryReturns,
            ["managedMbIdle"] = HostileScenarios.Mb(idle.Managed),
            ["managedMbSettled"] = HostileScenarios.Mb(settled.Managed),
            ["peakToNormalPeak"] = Math.Round(HostileScenarios.Mb(peakWorkingSet) / normalPeakMb, 2),
            ["settledToIdle"] = Math.Round((double)settled.WorkingSet / idle.WorkingSet, 2),
        });
    }

    /// <summary>
    /// One client per room fills it as far as the server lets it: 64 room properties, 64 player properties and 48
    /// objects of 8,000 bytes, paced under each client's byte rate. Returns the bytes asked for per room.
    /// </summary>
    private static (long AskedPerRoom, int Writes) Build(int port, List<NetworkClient> builders, Action pump)
    {
        var pool = new HostileScenarios.NullPool();
        for (int i = 0; i < Rooms; i++)
        {
            var client = new NetworkClient(new ClientSettings { Port = port, TimeoutMs = 60_000 }) { NickName = "Builder" + i, PrefabPool = pool };
            builders.Add(client);
            client.ConnectUsingSettings();
        }
        Until(() => builders.All(b => b.IsConnectedAndReady), pump, "the builders connect");
        for (int i = 0; i < Rooms; i++)
        {
            builders[i].CreateRoom("big-" + i, new RoomOptions { MaxPlayers = 32 });
        }
        Until(() => builders.All(b => b.InRoom), pump, "the builders create their rooms");

        var value = new byte[8000];
        const int Writes = 64 + 64 + 48;
        var clock = Stopwatch.StartNew();
        for (int step = 0; step < Writes; step++)
        {
            // 50 writes of 8 KB a second stay under the server's 512 KB a second for one client.
            double due = step / 50.0;
            Until(() => clock.Elapsed.TotalSeconds >= due, () =>
            {
                pump();
                s_never.Wait(1);
            }, "pace");
            foreach (var b in builders)
            {
                if (step < 64)
                {
                    b.CurrentRoom!.SetCustomProperties(PropertyTable.Of("r" + step, value));
                }
                else if (step < 128)
                {
                    b.LocalPlayer.SetCustomProperties(PropertyTable.Of("p" + step, value));
                }
                else
                {
                    b.Instantiate("crate", Vector3.Zero, Quaternion.Identity, [value]);
                }
            }
        }
        var settle = Stopwatch.StartNew();
        Until(() => settle.Elapsed.TotalSeconds > 2, () =>
        {
            pump();
            s_never.Wait(1);
        }, "the writes settle");
        // Each write is a key of a few bytes and an 8,000-byte value (or an object with its pose and key).
        long asked = Writes * (8000L + 16);
        return (asked, Writes);
    }

    private sealed record WaveResult(Dictionary<string, object> Report, long PeakWorkingSet, long PeakManaged);

    /// <summary>
    /// <see cref="WavePeers"/> silent clients from <paramref name="addresses"/> (spread evenly) connect, each asks to
    /// join one of the rooms and then goes silent; the server is watched until it has dropped them all.
    /// </summary>
    private static WaveResult Wave(ChildServer child, IPAddress[] addresses, int builders, Action pumpBuilders)
    {
        var before = child.Memory(collect: false);
        var peers = new List<SilentPeer>(WavePeers);
        for (int i = 0; i < WavePeers; i++)
        {
            peers.Add(new SilentPeer(addresses[i % addresses.Length], child.Port, "Silent" + i));
        }
        var clock = Stopwatch.StartNew();
        double last = 0;
        Until(() => peers.All(p => p.Connected || p.Closed), () =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            foreach (var p in peers) p.Pump((float)(now - last));
            last = now;
            pumpBuilders();
            s_never.Wait(1);
        }, "every silent client is answered", 60);
        var connected = peers.Where(p => p.Connected && !p.Closed).ToList();
        for (int i = 0; i < connected.Count; i++)
        {
            connected[i].Join("big-" + (i % Rooms));
        }
        double connectSeconds = clock.Elapsed.TotalSeconds;

        // From here on the joiners neither read nor acknowledge: the server holds what it sent them until it drops them.
        long peakWorkingSet = before.WorkingSet, peakManaged = before.Managed, peakSnapshot = 0, peakPeers = 0;
        var watch = Stopwatch.StartNew();
        HostileScenarios.ServerMemory now;
        do
        {
            var wait = Stopwatch.StartNew();
            Until(() => wait.Elapsed.TotalSeconds > 0.25, () =>
            {
                pumpBuilders();
                s_never.Wait(1);
            }, "sample");
            now = child.Memory(collect: false);
            peakWorkingSet = Math.Max(peakWorkingSet, now.WorkingSet);
            peakManaged = Math.Max(peakManaged, now.Managed);
            peakSnapshot = Math.Max(peakSnapshot, now.SnapshotBytes);
            peakPeers = Math.Max(peakPeers, now.Peers);
        }
        while (now.Peers > builders && watch.Elapsed.TotalSeconds < 60);
        double droppedAfter = watch.Elapsed.TotalSeconds;
        foreach (var p in peers) p.Dispose();
        var after = child.Memory(collect: true);

        var refusals = peers.Where(p => p.Closed && !p.Connected).GroupBy(p => p.RefusalMessage ?? "no answer")
            .ToDictionary(g => g.Key, g => (object)g.Count());
        return new WaveResult(new Dictionary<string, object>
        {
            ["addresses"] = addresses.Length,
            ["peers"] = WavePeers,
            ["connected"] = connected.Count,
            ["refusedPerAddress"] = after.RefusedPerAddress - before.RefusedPerAddress,
            ["refusals"] = refusals,
            ["connectSeconds"] = Math.Round(connectSeconds, 1),
            ["peakPeers"] = peakPeers,
            ["joinsRefusedServerBusy"] = after.JoinsRefusedBusy - before.JoinsRefusedBusy,
            ["joinsRefusedRoomData"] = after.RoomDataRefused - before.RoomDataRefused,
            ["snapshotsInParts"] = after.SnapshotsInParts - before.SnapshotsInParts,
            ["snapshotMbQueuedPeak"] = HostileScenarios.Mb(peakSnapshot),
            ["joinersDroppedAfterSeconds"] = Math.Round(droppedAfter, 1),
            ["timeouts"] = after.Timeouts - before.Timeouts,
            ["backlogDisconnects"] = after.BacklogDisconnects - before.BacklogDisconnects,
            ["workingSetMbBefore"] = HostileScenarios.Mb(before.WorkingSet),
            ["workingSetMbPeak"] = HostileScenarios.Mb(peakWorkingSet),
            ["managedMbPeak"] = HostileScenarios.Mb(peakManaged),
            ["workingSetMbAfter"] = HostileScenarios.Mb(after.WorkingSet),
        }, peakWorkingSet, peakManaged);
    }

    private static void Until(Func<bool> done, Action pump, string what, double seconds = 120) =>
        HostileScenarios.Until(done, pump, what, seconds);

    /// <summary>
    /// A client that speaks just enough of the wire format to connect from a chosen address and ask to join a room,
    /// then never runs its transport again: it neither reads, acknowledges nor keeps the connection alive.
    /// </summary>
    private sealed class SilentPeer : IDisposable
    {
        private readonly NetManager _net;
        private readonly NetPeer? _peer;

        public SilentPeer(IPAddress local, int port, string nickName)
        {
            var listener = new EventBasedNetListener();
            listener.PeerConnectedEvent += _ => Connected = true;
            listener.PeerDisconnectedEvent += (peer, info) =>
            {
                Closed = true;
                if (info.AdditionalData is { AvailableBytes: > 0 } data
                    && Handshake.TryReadRefusal(data.GetRemainingBytesSpan(), out _, out var message))
                {
                    // The limit's figure is left out so refusals of one kind count together.
                    RefusalMessage = message.Split(" (", 2)[0];
                }
            };
            _net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 60_000 };
            if (!_net.StartInManualMode(local, IPAddress.IPv6Any, 0))
            {
                throw new InvalidOperationException($"Could not open a socket on {local}.");
            }
            _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), Handshake.WriteRequest("pounce", "1", nickName));
        }

        public bool Connected { get; private set; }

        public bool Closed { get; private set; }

        public string? RefusalMessage { get; private set; }

        public void Pump(float elapsedMs)
        {
            _net.ManualUpdate(elapsedMs);
            _net.PollEvents();
        }

        public void Join(string room)
        {
            var w = new WireWriter();
            w.WriteByte((byte)MessageType.JoinRoom);
            w.WriteString(room);
            w.WriteTable(null);
            _peer!.Send(w.Buffer, 0, w.Length, DeliveryMethod.ReliableOrdered);
            _net.ManualUpdate(0);
        }

        public void Dispose() => _net.Stop(false);
    }
}
