/*
 * Measures how a room server's memory fares against misbehaving clients, with the server in a
 * child process and the clients in this one, so the figures leave the clients' memory out. A
 * scenario starts a Child, which launches this program again in its serving role; Serve prints its
 * port, then answers each request line with the text MemLine builds, and ServerMemory.Parse turns
 * that back into numbers. Clients advance only as a scenario's local Pump services them, so waits
 * go through Until with that pump. Figures must be read before the Child is disposed, since that
 * closes the server's input and ends it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Runtime;
using System.Text.Json;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;

namespace Pounce.Bench.Multiplayer;

/// <summary>
/// Hostile clients against a room server in a child process, with the server's memory read after a full
/// collection: a client that never acknowledges while a room floods it, and a join flood into a room full of
/// large objects. Bounded in time; one JSON line per scenario.
/// </summary>
internal static class HostileScenarios
{
    /// <summary>
    /// The child side: a room server with the default settings (or, with "off", with the backlog, join and room data
    /// limits lifted, as the server was before it had them; with "flood", with loopback counted by the per-address
    /// limit like any other address), answering "mem" with its memory after a full collection and "peek" without one.
    /// </summary>
    public static int Serve(string mode)
    {
        // Port 0 lets the operating system choose a free port; the parent learns which one from
        // the PORT line below.
        var settings = new RoomServerSettings { Port = 0 };
        if (mode == "off")
        {
            // The join rate is the one limit lifted with zero; the others are lifted by raising
            // them to the largest value of their type.
            settings = settings with
            {
                MaxBacklogBytes = int.MaxValue,
                MaxBacklogAgeMs = int.MaxValue,
                TransportQueuePackets = int.MaxValue,
                JoinsPerSecond = 0,
                MaxRoomDataBytes = int.MaxValue,
                MaxQueuedBytes = long.MaxValue,
                MaxConnectionsPerAddress = int.MaxValue,
            };
        }
        else if (mode == "flood")
        {
            settings = settings with { ExemptLoopbackFromAddressLimit = false };
        }
        using var host = new RoomServerHost(settings);
        host.Start();
        // This has to be the first line written: the Child constructor reads exactly one line and
        // cuts the five characters of "PORT " off it.
        Console.WriteLine($"PORT {host.Port}");
        Console.Out.Flush();
        string? line;
        // ReadLine gives null once the parent closes the pipe or exits, which is what ends the
        // server. Unknown lines get no answer.
        while ((line = Console.ReadLine()) is not null)
        {
            if (line is "mem" or "peek")
            {
                Console.WriteLine(MemLine(host, collect: line == "mem"));
                Console.Out.Flush();
            }
        }
        host.Stop();
        return 0;
    }

    /// <summary>The server's memory and counters as one line; with <paramref name="collect"/> after a full, compacting collection.</summary>
    public static string MemLine(RoomServerHost host, bool collect)
    {
        if (collect)
        {
            // The large object heap is normally swept without being compacted. CompactOnce applies
            // to the next blocking full collection and then resets itself, so it has to be set
            // again on each request.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            // Objects with finalizers survive the first collection; once those finalizers have
            // run, a second one can reclaim what they held.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        // Passing false keeps "peek" free of a collection; for "mem" the collecting is already
        // done above.
        long managed = GC.GetTotalMemory(forceFullCollection: false);
        using var self = Process.GetCurrentProcess();
        var s = host.Server.Stats;
        // The keys are a contract with the ServerMemory properties, which look them up by the same
        // text. Rename one on one side only and the property reads 0 without an error.
        var values = new Dictionary<string, long>
        {
            ["managed"] = managed,
            ["workingSet"] = self.WorkingSet64,
            ["backlog"] = s.BacklogBytes,
            ["backlogDisconnects"] = s.BacklogDisconnects,
            ["droppedOnLeave"] = s.DroppedOnLeave,
            ["joinsRefused"] = s.JoinsRefused,
            ["roomDataRefused"] = s.RoomDataRefused,
            ["peers"] = host.Server.PeerCount,
            ["rooms"] = host.Server.RoomCount,
            ["snapshotBytes"] = s.SnapshotBytes,
            ["snapshotsInParts"] = s.SnapshotsInParts,
            ["joinsRefusedBusy"] = s.JoinsRefusedBusy,
            ["refusedPerAddress"] = s.RefusedPerAddress,
            ["refusedConnections"] = s.RefusedConnections,
            ["roomDataBytes"] = s.RoomDataBytes,
            ["memoryReturns"] = s.MemoryReturns,
            ["timeouts"] = s.Timeouts,
            ["malformed"] = s.Malformed + s.Oversized,
            ["rateLimited"] = s.RateLimited,
            ["droppedNotOwner"] = s.DroppedNotOwner,
            ["droppedNotMaster"] = s.DroppedNotMaster,
            ["droppedNotInRoom"] = s.DroppedNotInRoom,
            ["handlerErrors"] = s.HandlerErrors,
        };
        // Gives, for example, "MEM managed=1200 workingSet=5000". Keys must hold neither a space
        // nor an equals sign, because Parse splits on both, and the invariant culture keeps the
        // digits readable on the other side.
        return "MEM " + string.Join(' ', values.Select(p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>What a "mem" or "peek" line says.</summary>
    internal sealed record ServerMemory(IReadOnlyDictionary<string, long> Values)
    {
        /// <summary>
        /// Splits on spaces, skips the leading "MEM" and cuts each remaining part at its equals
        /// sign, so "peers=5" becomes the entry peers with 5. A repeated key or a value that is no
        /// number throws.
        /// </summary>
        public static ServerMemory Parse(string line) => new(line.Split(' ').Skip(1).Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => long.Parse(p[1], CultureInfo.InvariantCulture)));

        /// <summary>
        /// A key absent from the line reads as 0.
        /// </summary>
        private long this[string key] => Values.GetValueOrDefault(key);

        public long Managed => this["managed"];
        public long WorkingSet => this["workingSet"];
        public long Backlog => this["backlog"];
        public long BacklogDisconnects => this["backlogDisconnects"];
        public long DroppedOnLeave => this["droppedOnLeave"];
        public long JoinsRefused => this["joinsRefused"];
        public long RoomDataRefused => this["roomDataRefused"];
        public long Peers => this["peers"];
        public long Rooms => this["rooms"];
        public long SnapshotBytes => this["snapshotBytes"];
        public long SnapshotsInParts => this["snapshotsInParts"];
        public long JoinsRefusedBusy => this["joinsRefusedBusy"];
        public long RefusedPerAddress => this["refusedPerAddress"];
        public long RefusedConnections => this["refusedConnections"];
        public long Timeouts => this["timeouts"];
        /// <summary>
        /// Malformed and oversized messages together; MemLine adds the two counters before sending.
        /// </summary>
        public long Malformed => this["malformed"];
        public long RateLimited => this["rateLimited"];
        public long DroppedNotOwner => this["droppedNotOwner"];
        public long DroppedNotMaster => this["droppedNotMaster"];
        public long DroppedNotInRoom => this["droppedNotInRoom"];
        public long HandlerErrors => this["handlerErrors"];
        public long RoomDataBytes => this["roomDataBytes"];
        public long MemoryReturns => this["memoryReturns"];
    }

    /// <summary>
    /// Owns the server process and talks to it over its standard streams, one question and one
    /// answer at a time. Asking blocks the calling thread, so the scenario's clients are not
    /// serviced until the answer has come.
    /// </summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;

        public Child(string mode)
        {
            string exe = Environment.ProcessPath!;
            string dll = typeof(Program).Assembly.Location;
            // Started through the dotnet host, the process path names that host and not this
            // program, so the assembly has to be passed as the first argument, quoted in case its
            // path holds spaces. A program started by its own executable needs only the arguments
            // after it.
            bool viaDotnet = Path.GetFileNameWithoutExtension(exe) == "dotnet";
            _process = Process.Start(new ProcessStartInfo(exe, (viaDotnet ? $"\"{dll}\" " : "") + "serve-hostile " + mode)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Blocks until the server is listening, as Serve prints the line only after starting
            // the host. Null means the child ended without printing anything.
            var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The child server did not start.");
            // "PORT 50123" from index 5 on is "50123".
            Port = int.Parse(line[5..], CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Serve has no branch for "on", so that word leaves the default settings in place.
        /// </summary>
        public Child(bool limitsOff)
            : this(limitsOff ? "off" : "on")
        {
        }

        public int Port { get; }

        /// <summary>
        /// Makes the server run its full blocking collections before it answers, so the call stalls
        /// the server as well as the caller.
        /// </summary>
        public ServerMemory Mem() => Ask("mem", "MEM ", ServerMemory.Parse);

        /// <summary>Memory without a collection first: what the process holds at this moment.</summary>
        public ServerMemory Peek() => Ask("peek", "MEM ", ServerMemory.Parse);

        /// <summary>
        /// Skips output lines that lack the prefix, so anything else the child prints is not
        /// mistaken for the answer. There is no time limit: the wait ends with an answer or with
        /// the child's output closing, which throws.
        /// </summary>
        private T Ask<T>(string command, string prefix, Func<string, T> parse)
        {
            _process.StandardInput.WriteLine(command);
            _process.StandardInput.Flush();
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return parse(line);
                }
            }
            throw new InvalidOperationException("The child server ended early.");
        }

        public void Dispose()
        {
            // Closing the input ends the loop in Serve, which lets the server stop by itself; it
            // is killed only if it has not exited within ten seconds.
            _process.StandardInput.Close();
            if (!_process.WaitForExit(10_000))
            {
                _process.Kill();
            }
            _process.Dispose();
        }
    }

    // Waits about a millisecond between pumps; the event is never set, so the wait always runs to its time-out.
    internal static readonly ManualResetEventSlim s_never = new(false);

    private static void Pause() => s_never.Wait(1);

    /// <summary>
    /// Converts bytes to units of 1024 * 1024 with one decimal: 1,572,864 bytes give 1.5.
    /// </summary>
    internal static double Mb(long bytes) => Math.Round(bytes / 1048576.0, 1);

    private static NetworkClient Connect(string name, int port, List<NetworkClient> clients, Action pump)
    {
        var client = new NetworkClient(new ClientSettings { Port = port, TimeoutMs = 60_000 }) { NickName = name };
        // The client must be in the list before the wait below, because the pump services only
        // listed clients and the connection would otherwise make no progress. The scenario
        // disposes the listed clients at its end.
        clients.Add(client);
        client.ConnectUsingSettings();
        Until(() => client.IsConnectedAndReady, pump, $"{name} connects");
        return client;
    }

    /// <summary>
    /// Tests the condition before each pump, so one that already holds returns at once. The limit
    /// is checked between pumps only; running over it throws, which ends the scenario.
    /// </summary>
    internal static void Until(Func<bool> done, Action pump, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("Gave up waiting for: " + what);
            }
            pump();
        }
    }

    private static void Join(NetworkClient client, string room, Action pump)
    {
        if (!client.JoinRoom(room))
        {
            throw new InvalidOperationException("join refused locally");
        }
        // Two outcomes end the wait: the client is in the room, or it is back on the master state
        // because the join did not succeed.
        Until(() => client.InRoom || client.State == ClientState.ConnectedToMaster, pump, "join answer");
        // The first client finds no room and makes it here; those after it get in through the join
        // above.
        if (!client.InRoom)
        {
            client.CreateRoom(room, new RoomOptions());
            Until(() => client.InRoom, pump, "create");
        }
    }

    /// <summary>
    /// Four senders flood a room with 1 KB reliable events at their rate limit while one member, behind a relay that
    /// drops everything sent to it, never acknowledges. Reports the server's memory while it does and whether (and
    /// when) the silent member was disconnected.
    /// </summary>
    public static string NeverAcknowledging(double seconds, bool limitsOff)
    {
        using var child = new Child(limitsOff);
        using var relay = new BlackholeRelay(child.Port);
        var clients = new List<NetworkClient>();
        // Reads the shared list on each call, so a client added later is serviced from then on
        // without further wiring.
        void Pump()
        {
            foreach (var c in clients) c.Service();
            Pause();
        }
        for (int i = 0; i < 4; i++)
        {
            var c = Connect("Sender" + i, child.Port, clients, Pump);
            Join(c, "flood", Pump);
        }
        // The silent member reaches the server through the relay and is fifth in the list, so the
        // sending loop, which uses indexes 0 to 3, never makes it send events.
        var sleeper = Connect("Sleeper", relay.Port, clients, Pump);
        Join(sleeper, "flood", Pump);
        var before = child.Mem();
        // Switched on only after the join and the first reading, both of which need a working
        // connection. From now on the client's own packets still reach the server, but it receives
        // nothing and so has nothing to acknowledge.
        relay.Blackhole = true;
        var payload = new byte[1000];
        var clock = Stopwatch.StartNew();
        double? droppedAt = null;
        long peakManaged = before.Managed, peakWorkingSet = before.WorkingSet, peakBacklog = 0;
        long events = 0;
        var sent = new long[4];
        double nextMark = 0.5;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // 400 events a second per sender is the server's default message rate limit.
            long target = (long)(clock.Elapsed.TotalSeconds * 390);
            // The target is a running total, not an amount per pass: after 2 seconds it is 780
            // events per sender, and a pass that comes late catches up. When RaiseEvent returns
            // false, that sender stops for this pass and tries again in the next.
            for (int i = 0; i < 4; i++)
            {
                while (sent[i] < target && clients[i].RaiseEvent(7, payload))
                {
                    sent[i]++;
                    events++;
                }
            }
            Pump();
            if (clock.Elapsed.TotalSeconds >= nextMark)
            {
                nextMark += 0.5;
                // Each sample follows a full collection, so the peaks show memory still in use and
                // not garbage awaiting collection. Rises and falls between two samples go unseen.
                var m = child.Mem();
                peakManaged = Math.Max(peakManaged, m.Managed);
                peakWorkingSet = Math.Max(peakWorkingSet, m.WorkingSet);
                peakBacklog = Math.Max(peakBacklog, m.Backlog);
                // Keeps the time of the first sample that shows a disconnect, so the figure can
                // lag the event by about the half second between samples.
                if (droppedAt is null && m.BacklogDisconnects > 0)
                {
                    droppedAt = clock.Elapsed.TotalSeconds;
                }
            }
        }
        // Read before the clients are disposed, while the senders still hold the room. It can show
        // a disconnect that came after the last sample; the result then says true with no time
        // beside it.
        var after = child.Mem();
        foreach (var c in clients) c.Dispose();
        return JsonSerializer.Serialize(new
        {
            scenario = "never-acknowledging-client",
            limits = limitsOff ? "off" : "on",
            seconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
            eventsSent = events,
            silentClientDisconnected = after.BacklogDisconnects > 0,
            disconnectedAfterSeconds = droppedAt is null ? (double?)null : Math.Round(droppedAt.Value, 1),
            managedMbBefore = Mb(before.Managed),
            managedMbPeak = Mb(peakManaged),
            managedMbAfter = Mb(after.Managed),
            workingSetMbBefore = Mb(before.WorkingSet),
            workingSetMbPeak = Mb(peakWorkingSet),
            backlogMbPeak = Mb(peakBacklog),
        });
    }

    /// <summary>
    /// Five clients fill a room with 8,000-byte objects (4,000 asked for, over 16 s), then one client joins and
    /// leaves it 20 times in a row. Reports what the server kept and its memory before, right after and a second later.
    /// </summary>
    public static string JoinFlood(bool limitsOff)
    {
        using var child = new Child(limitsOff);
        var clients = new List<NetworkClient>();
        void Pump()
        {
            foreach (var c in clients) c.Service();
            Pause();
        }
        var pool = new NullPool();
        for (int i = 0; i < 5; i++)
        {
            var c = Connect("Builder" + i, child.Port, clients, Pump);
            c.PrefabPool = pool;
            Join(c, "mansion", Pump);
        }
        var baseline = child.Mem();
        // Each client sends 50 of these a second, or 400,000 bytes, which stays below its byte
        // limit. The five together ask for about 2 MB a second.
        var data = new byte[8000];
        int asked = 0;
        var clock = Stopwatch.StartNew();
        // Paced under each client's byte rate limit (512 KB/s), so what the room keeps is decided by the room's own cap.
        for (int round = 0; round < 800; round++)
        {
            // Due times count from the start of the clock, so a late round does not push back the
            // rest: round 100 is due at 2 s and the last, 799, at 15.98 s.
            double due = round / 50.0;
            Until(() => clock.Elapsed.TotalSeconds >= due, Pump, "pace");
            foreach (var c in clients.Take(5))
            {
                c.Instantiate("crate", Vector3.Zero, Quaternion.Identity, [data]);
                asked++;
            }
        }
        // The same clock still runs, which leaves about two seconds after the last round for
        // requests on their way to be handled before the reading.
        Until(() => clock.Elapsed.TotalSeconds > 18, Pump, "objects settle");
        var built = child.Mem();
        var hopper = Connect("Hopper", child.Port, clients, Pump);
        int joined = 0, refused = 0;
        for (int i = 0; i < 20; i++)
        {
            hopper.JoinRoom("mansion");
            // Allows 120 seconds instead of the usual 30, for a room that may hold up to 4,000
            // objects of 8,000 bytes, about 32 MB.
            Until(() => hopper.InRoom || hopper.State == ClientState.ConnectedToMaster, Pump, "hop", 120);
            if (hopper.InRoom)
            {
                joined++;
                hopper.LeaveRoom();
                // The leave has to finish before the next round, because the join wait above also
                // ends on the master state and would take an unfinished leave for a refusal.
                Until(() => hopper.State == ClientState.ConnectedToMaster, Pump, "leave");
            }
            else
            {
                refused++;
            }
        }
        var flooded = child.Mem();
        var settle = Stopwatch.StartNew();
        // Pumping for a second lets queued data drain, so the gap between the readings on either
        // side separates memory held briefly from memory that stays.
        Until(() => settle.Elapsed.TotalSeconds > 1, Pump, "settle");
        var after = child.Mem();
        foreach (var c in clients) c.Dispose();
        // The number of views kept is worked out, not counted: with 4,000 asked for and 1,000
        // refused by the server, it is 3,000. The joins refused are those the hopping client saw,
        // not the server's own counter.
        return JsonSerializer.Serialize(new
        {
            scenario = "join-flood",
            limits = limitsOff ? "off" : "on",
            viewsAsked = asked,
            viewsRefused = built.RoomDataRefused,
            viewsKept = asked - built.RoomDataRefused,
            joinsDone = joined,
            joinsRefused = refused,
            droppedOnLeave = after.DroppedOnLeave,
            managedMbBaseline = Mb(baseline.Managed),
            managedMbAfterObjects = Mb(built.Managed),
            managedMbAfterJoins = Mb(flooded.Managed),
            managedMbSettled = Mb(after.Managed),
            workingSetMbSettled = Mb(after.WorkingSet),
        });
    }

    /// <summary>
    /// Gives each network object a bare placeholder instance, so the builders can create views
    /// without a game scene behind them.
    /// </summary>
    internal sealed class NullPool : INetworkPrefabPool
    {
        public object? Instantiate(string templateKey, Vector3 position, Quaternion rotation) => new object();

        public void Destroy(object instance)
        {
        }
    }

    /// <summary>A UDP relay that, while <see cref="Blackhole"/> is set, drops everything the server sends to its client.</summary>
    private sealed class BlackholeRelay : IDisposable
    {
        /// <summary>
        /// The front socket faces the client and the back one faces the server, which therefore
        /// sees the back socket's address as the client's.
        /// </summary>
        private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly IPEndPoint _server;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Learned from the latest packet the client sent, so the relay serves a single client, and
        /// replies have nowhere to go until that client has spoken.
        /// </summary>
        private IPEndPoint? _client;

        /// <summary>
        /// Starts two independent loops, one for each direction, and only the one towards the
        /// client looks at Blackhole. They run until Dispose cancels them; a socket error also ends
        /// the loop it occurs in.
        /// </summary>
        public BlackholeRelay(int serverPort)
        {
            _server = new IPEndPoint(IPAddress.Loopback, serverPort);
            _ = Task.Run(async () =>
            {
                try
                {
                    while (!_stop.IsCancellationRequested)
                    {
                        var got = await _front.ReceiveAsync(_stop.Token);
                        _client = got.RemoteEndPoint;
                        await _back.SendAsync(got.Buffer, _server, _stop.Token);
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
                {
                }
            });
            _ = Task.Run(async () =>
            {
                try
                {
                    while (!_stop.IsCancellationRequested)
                    {
                        var got = await _back.ReceiveAsync(_stop.Token);
                        // The packet has already been taken off the socket here, so dropping means
                        // not forwarding it, and nothing piles up to be delivered later.
                        if (!Blackhole && _client is { } client)
                        {
                            await _front.SendAsync(got.Buffer, client, _stop.Token);
                        }
                    }
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
                {
                }
            });
        }

        public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

        /// <summary>
        /// Set by the scenario's thread and read by a relay task, hence volatile.
        /// </summary>
        public volatile bool Blackhole;

        public void Dispose()
        {
            _stop.Cancel();
            _front.Dispose();
            _back.Dispose();
        }
    }
}
