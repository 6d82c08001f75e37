/*
 * Launches this program again as a child server, drives it with simulated clients, and prints
 * throughput, latency, loss and server CPU time as JSON. Main either becomes one of the servers or
 * runs scenarios. A scenario starts a ChildServer, commands it over standard input, and has driver
 * threads pump the clients and fill one Tally each. MeasureWindow opens and closes the counting
 * through flags shared with those threads: Tally.Recording and each sender's SenderWindow. Samples
 * are matched against the final sequence ranges only after the drivers have joined. Senders and
 * receivers live in one process, so their Stopwatch timestamps can be subtracted directly.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.Json;
using LiteNetLib;
using Pounce.Multiplayer;
using Pounce.Multiplayer.Server;

namespace Pounce.Bench.Multiplayer;

/// <summary>
/// Rooms of simulated players streaming cat transforms through the room server, beside a bare LiteNetLib relay of
/// the same traffic as the ceiling. Each server runs in a child process so its CPU time is its own.
/// Prints one JSON line per scenario.
/// </summary>
public static class Program
{
    /// <summary>
    /// The server modes are matched on the first argument and return before any scenario can print.
    /// ChildServer reads the first output line of its child as the port, so nothing may be written
    /// ahead of it.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "serve-rooms")
        {
            return ServeRooms();
        }
        if (args.Length > 0 && args[0] == "serve-hostile")
        {
            return HostileScenarios.Serve(args.Length > 1 ? args[1] : "on");
        }
        if (args.Length > 0 && args[0] == "relay")
        {
            return RelayCommand.Run(args);
        }
        if (args.Length > 0 && args[0] == "serve-echo")
        {
            return EchoServer.Serve(int.Parse(Option(args, "--group", "8"), CultureInfo.InvariantCulture));
        }
        // The defaults give 50 × 8 = 400 clients at 20 Hz, so 8,000 messages per second go in and,
        // with 7 receivers each, 56,000 deliveries per second are due.
        var options = new BenchOptions
        {
            Rooms = int.Parse(Option(args, "--rooms", "50"), CultureInfo.InvariantCulture),
            ClientsPerRoom = int.Parse(Option(args, "--clients", "8"), CultureInfo.InvariantCulture),
            RateHz = int.Parse(Option(args, "--rate", "20"), CultureInfo.InvariantCulture),
            DurationSeconds = double.Parse(Option(args, "--duration", "20"), CultureInfo.InvariantCulture),
            Drivers = int.Parse(Option(args, "--drivers", "4"), CultureInfo.InvariantCulture),
        };
        string only = Option(args, "--scenario", "all");
        if (only is "all" or "npcs")
        {
            Console.WriteLine(NpcRoomScenario.Run(double.Parse(Option(args, "--npc-seconds", "60"), CultureInfo.InvariantCulture)));
        }
        if (only is "all" or "rooms")
        {
            Console.WriteLine(RoomScenario.Run(options));
        }
        if (only is "all" or "echo")
        {
            Console.WriteLine(EchoScenario.Run(options));
        }
        if (only is "all" or "saturation")
        {
            Saturation(options, double.Parse(Option(args, "--step-duration", "6"), CultureInfo.InvariantCulture));
        }
        // "--limits off" runs the hostile scenarios once more against a server without its protective limits, as a baseline.
        bool baseline = Option(args, "--limits", "on") == "off";
        if (only is "all" or "hostile" or "never-ack")
        {
            // The duration is capped at 30 seconds here, so a long --duration lengthens the room
            // and relay scenarios but not this one.
            Console.WriteLine(HostileScenarios.NeverAcknowledging(Math.Min(options.DurationSeconds, 30), limitsOff: false));
            if (baseline) Console.WriteLine(HostileScenarios.NeverAcknowledging(Math.Min(options.DurationSeconds, 30), limitsOff: true));
        }
        if (only is "all" or "hostile" or "join-flood")
        {
            Console.WriteLine(HostileScenarios.JoinFlood(limitsOff: false));
            if (baseline) Console.WriteLine(HostileScenarios.JoinFlood(limitsOff: true));
        }
        if (only is "all" or "hostile" or "silent-join")
        {
            // Its yardstick is the server with 2,000 normal players, measured first in the same run.
            int normalRooms = int.Parse(Option(args, "--normal-rooms", "250"), CultureInfo.InvariantCulture);
            // The copy fixes rooms, clients, rate and duration, so only the driver count still
            // follows the command line. 250 rooms of 8 make the 2,000 players.
            var normal = options with { Rooms = normalRooms, ClientsPerRoom = 8, RateHz = 20, DurationSeconds = 10 };
            Console.WriteLine(SilentJoinerFlood.Run(normal));
        }
        return 0;
    }

    /// <summary>
    /// Raises the send rate of the same rooms step by step, the room server and the bare relay at each step back
    /// to back, until both lose messages. The knee is the highest step where under 1% is lost and the 99th
    /// percentile stays under 100 ms. Prints one line per step and a summary with each knee.
    /// </summary>
    private static void Saturation(BenchOptions options, double stepSeconds)
    {
        // The rates must ascend, because the last healthy step is kept as the highest one. With
        // 400 clients they offer from 8,000 up to 256,000 messages per second.
        int[] rates = [20, 40, 80, 160, 320, 640];
        JsonElement? roomKnee = null, echoKnee = null;
        bool roomPast = false, echoPast = false;
        foreach (int rate in rates)
        {
            var o = options with { RateHz = rate, DurationSeconds = stepSeconds };
            // Clone detaches the element from its JsonDocument, so it can be kept as the knee
            // after this iteration.
            var room = JsonDocument.Parse(RoomScenario.Run(o)).RootElement.Clone();
            var echo = JsonDocument.Parse(EchoScenario.Run(o)).RootElement.Clone();
            Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["scenario"] = "saturation-step",
                ["rateHz"] = rate,
                ["offeredInPerSec"] = o.TotalClients * rate,
                ["rooms"] = room,
                ["bareRelay"] = echo,
            }));
            // A single slow step on a shared machine is not the knee: the knee is the highest healthy step, and the
            // sweep ends once both sides lose messages.
            static bool Healthy(JsonElement e) => e.GetProperty("lostPercent").GetDouble() < 1.0 && e.GetProperty("p99LatencyMs").GetDouble() < 100.0;
            // Looks at loss alone. A step with 0.2% lost and a 99th percentile of 150 ms is
            // neither healthy nor saturated: it leaves the knee where it was and lets the sweep go
            // on.
            static bool Saturated(JsonElement e) => e.GetProperty("lostPercent").GetDouble() >= 1.0;
            // Each healthy step overwrites the one before, so a higher rate that is healthy again
            // after a slow step still becomes the knee.
            if (Healthy(room)) roomKnee = room;
            if (Healthy(echo)) echoKnee = echo;
            // These flags stay set once raised, so the two sides may first lose messages at
            // different steps and the sweep still ends.
            roomPast |= Saturated(room);
            echoPast |= Saturated(echo);
            if (roomPast && echoPast) break;
        }
        object Knee(JsonElement? e) => e is { } k
            ? new Dictionary<string, object>
            {
                ["rateHz"] = k.GetProperty("rateHz").GetInt32(),
                ["deliveredPerSec"] = k.GetProperty("deliveredPerSec").GetDouble(),
                ["p99LatencyMs"] = k.GetProperty("p99LatencyMs").GetDouble(),
                ["serverCpuCorePercent"] = k.GetProperty("serverCpuCorePercent").GetDouble(),
            }
            : "none healthy";
        Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["scenario"] = "saturation-knee",
            ["rooms"] = options.Rooms,
            ["clientsPerRoom"] = options.ClientsPerRoom,
            ["roomServer"] = Knee(roomKnee),
            ["bareRelay"] = Knee(echoKnee),
            ["note"] = roomPast && echoPast ? "both passed their knee" : "the last step was still healthy for one side: raise the rates",
        }));
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or the fallback when the name
    /// is absent or comes last. With "--rooms 10" it gives "10"; with a trailing "--rooms" it gives
    /// "50". Callers parse the text themselves.
    /// </summary>
    private static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// The child side of ChildServer: it prints the port, then answers each known command with one
    /// line until ReadLine returns null at the end of input.
    /// </summary>
    private static int ServeRooms()
    {
        // Port 0 asks for a free port, which is why the port is read from the host only after
        // Start. The limits of 5,000 leave room above the default 400 clients.
        var settings = new RoomServerSettings { Port = 0, MaxConnections = 5000, MaxRooms = 5000 };
        using var host = new RoomServerHost(settings);
        host.Start();
        Console.WriteLine($"PORT {host.Port}");
        Console.Out.Flush();
        // "mark" asks for the counters; the parent ends the run by closing our standard input.
        string? line;
        while ((line = Console.ReadLine()) is not null)
        {
            if (line == "mark")
            {
                var stats = host.Server.Stats;
                // ChildServer.Mark parses these three numbers by position, so the order here and
                // there must change together. The third adds up four kinds of refused message.
                Console.WriteLine($"STATS {stats.MessagesIn} {stats.MessagesOut} {stats.Malformed + stats.RateLimited + stats.DroppedNotOwner + stats.DroppedNotMaster}");
                Console.Out.Flush();
            }
            else if (line is "peek" or "mem")
            {
                // "mem" asks for a collection before the reading, "peek" does not, which lets the
                // parent sample during a measurement without forcing collections on the server.
                Console.WriteLine(HostileScenarios.MemLine(host, collect: line == "mem"));
                Console.Out.Flush();
            }
        }
        host.Stop();
        return 0;
    }
}

/// <summary>
/// Client i belongs to room i / ClientsPerRoom throughout the scenarios. TotalClients is computed
/// on each read, so it stays right in copies made with "with".
/// </summary>
public sealed record BenchOptions
{
    public int Rooms { get; init; }
    public int ClientsPerRoom { get; init; }
    public int RateHz { get; init; }
    public double DurationSeconds { get; init; }
    public int Drivers { get; init; }
    public int TotalClients => Rooms * ClientsPerRoom;
}

/// <summary>A server started as a child process of this program.</summary>
internal sealed class ChildServer : IDisposable
{
    private readonly Process _process;

    /// <summary>
    /// Blocks until the child has printed its port, so a constructed instance has a server that is
    /// ready for connections.
    /// </summary>
    public ChildServer(string mode, string extraArgs = "")
    {
        string exe = Environment.ProcessPath!;
        string dll = typeof(Program).Assembly.Location;
        // Under the dotnet host the process path is dotnet itself, and the assembly must come
        // first on the command line. Started from its own executable, the program needs only the
        // mode and its arguments.
        bool viaDotnet = Path.GetFileNameWithoutExtension(exe) == "dotnet";
        var start = new ProcessStartInfo(exe, (viaDotnet ? $"\"{dll}\" " : "") + $"{mode} {extraArgs}")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        _process = Process.Start(start)!;
        // Gives null if the child exits without printing anything, which the check below turns
        // into an exception.
        string? line = _process.StandardOutput.ReadLine();
        if (line is null || !line.StartsWith("PORT ", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("Child server did not start: " + line);
        }
        Port = int.Parse(line[5..], CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public TimeSpan CpuTime
    {
        get
        {
            // Process caches what it has read, so without Refresh a second reading would repeat
            // the first and the CPU difference would be wrong. The time is summed over all cores
            // and can exceed the elapsed time.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>
    /// Counts the senders' traffic for <paramref name="durationSeconds"/>, then stops them sending and lets what is in
    /// flight arrive. Both scenarios measure through this, so the room server and its ceiling are timed alike.
    /// </summary>
    public (double Seconds, TimeSpan Cpu, long MessagesIn, long MessagesOut) MeasureWindow(
        IEnumerable<RoomScenario.SenderWindow> windows, double durationSeconds, Action? sample = null)
    {
        // Recording starts before any sender's window opens and stops after the final wait, so no
        // delivery of a counted message is missed for timing reasons. Samples from outside the
        // windows are dropped later by Tally.Collect.
        Tally.Recording = true;
        // The counters are read just outside the timed span, before the clock starts and after it
        // is read, so they cover marginally more than the returned seconds.
        var marksStart = Mark();
        foreach (var window in windows)
        {
            window.Measuring = true;
        }
        var cpuStart = CpuTime;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < durationSeconds)
        {
            // Sleeps at most half a second, so a 20-second run takes about 40 samples. The inner
            // Max matters when the clock passes the end after the loop test, because a negative
            // sleep would throw.
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(0.5, Math.Max(0, durationSeconds - clock.Elapsed.TotalSeconds))));
            sample?.Invoke();
        }
        // Only the counting ends here. The senders keep streaming while the closing CPU time and
        // counters are read, so the load does not fall away before those readings.
        foreach (var window in windows)
        {
            window.Measuring = false;
        }
        // Measured rather than taken from the parameter, since a sample waits for the child's
        // reply and can stretch the window past its nominal length.
        double seconds = clock.Elapsed.TotalSeconds;
        var cpu = CpuTime - cpuStart;
        var marksEnd = Mark();
        foreach (var window in windows)
        {
            window.Sending = false;
        }
        // Let what is in flight arrive before counting.
        Thread.Sleep(1000);
        Tally.Recording = false;
        return (seconds, cpu, marksEnd.In - marksStart.In, marksEnd.Out - marksStart.Out);
    }

    /// <summary>The child's memory and counters (a room server child only); <paramref name="collect"/> runs a full collection first.</summary>
    public HostileScenarios.ServerMemory Memory(bool collect)
    {
        // Memory and Mark share one input and one output stream, and each discards lines that lack
        // its own prefix. They must therefore be called from one thread at a time, or one could
        // swallow the other's reply.
        _process.StandardInput.WriteLine(collect ? "mem" : "peek");
        _process.StandardInput.Flush();
        string? line;
        while ((line = _process.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("MEM ", StringComparison.Ordinal))
            {
                return HostileScenarios.ServerMemory.Parse(line);
            }
        }
        throw new InvalidOperationException("Child server ended early.");
    }

    /// <summary>The child's message counters now: messages in, messages out, messages dropped.</summary>
    public (long In, long Out, long Dropped) Mark()
    {
        _process.StandardInput.WriteLine("mark");
        _process.StandardInput.Flush();
        string? line;
        while ((line = _process.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("STATS ", StringComparison.Ordinal))
            {
                // "STATS 100 700 0" becomes 100 messages in, 700 out and none dropped.
                var parts = line[6..].Split(' ');
                return (long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture),
                    long.Parse(parts[2], CultureInfo.InvariantCulture));
            }
        }
        throw new InvalidOperationException("Child server ended early.");
    }

    /// <summary>Ends the child.</summary>
    public void Finish()
    {
        // Closing the input makes the child's ReadLine return null, which ends its loop. The
        // output is then drained so that the child cannot block on a full pipe while it shuts
        // down.
        _process.StandardInput.Close();
        _process.StandardOutput.ReadToEnd();
        if (!_process.WaitForExit(10_000))
        {
            _process.Kill();
        }
    }

    public void Dispose()
    {
        // After a normal Finish the child has exited and only the handle is released. When a
        // scenario throws, its using statement arrives here with the child still running, and the
        // kill keeps it from outliving the benchmark.
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}

/// <summary>Latencies and counts gathered by one driver thread, merged at the end.</summary>
internal sealed class Tally
{
    /// <summary>
    /// One switch for all tallies, set by the thread in MeasureWindow and read by the drivers on
    /// each delivery, hence volatile.
    /// </summary>
    public static volatile bool Recording;

    /// <summary>Every update received while recording; filtered against the senders' final windows afterwards.</summary>
    public List<(int Sender, int Seq, float LatencyMs)> Samples { get; } = new(1 << 20);

    /// <summary>
    /// The timestamp must come from Stopwatch in this same process. The latency runs until the
    /// receiving driver handles the message, so the pauses of its polling loop are part of it. The
    /// list is not locked, because a tally serves the clients of one driver.
    /// </summary>
    public void Add(int sender, int seq, long sentAt)
    {
        if (Recording)
        {
            Samples.Add((sender, seq, (float)Report.TicksToMs(Stopwatch.GetTimestamp() - sentAt)));
        }
    }

    /// <summary>
    /// Call this only after the drivers have joined, as the lists and windows are read without
    /// locks and the ranges must be final. Each receiver adds its own sample, so one message in a
    /// room of 8 can count 7 times.
    /// </summary>
    public static (long Received, List<float> Latencies) Collect(IEnumerable<Tally> tallies, Func<int, RoomScenario.SenderWindow> window)
    {
        long received = 0;
        var latencies = new List<float>();
        foreach (var tally in tallies)
        {
            foreach (var (sender, seq, latency) in tally.Samples)
            {
                if (window(sender).InWindow(seq))
                {
                    received++;
                    latencies.Add(latency);
                }
            }
        }
        return (received, latencies);
    }
}

internal static class Report
{
    /// <summary>
    /// Sorts the caller's latency list in place. Rates are divided by the measured seconds, while
    /// the received count also holds counted messages that arrived during the final wait.
    /// </summary>
    public static string Json(string scenario, BenchOptions o, double seconds, TimeSpan serverCpu, long sent, long expected,
        long received, List<float> latencies, long serverMessagesIn, long serverMessagesOut, Dictionary<string, object>? extra = null)
    {
        latencies.Sort();
        // Picks an element by rank without interpolation: of 1,000 sorted samples, 0.50 takes
        // index 500. The Min keeps the index inside the list.
        float Percentile(double p) => latencies.Count == 0 ? float.NaN : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))];
        double cpuMs = serverCpu.TotalMilliseconds;
        // 100 CPU percent means one core fully used: 30,000 ms of CPU in 20 seconds is 150%, or 30
        // ms per room per second with 50 rooms. Loss never goes below zero, and 55,440 received of
        // 56,000 expected is 1%, which the saturation sweep already treats as saturated.
        var result = new Dictionary<string, object>
        {
            ["scenario"] = scenario,
            ["rooms"] = o.Rooms,
            ["clientsPerRoom"] = o.ClientsPerRoom,
            ["rateHz"] = o.RateHz,
            ["durationS"] = Math.Round(seconds, 2),
            ["serverCpuCorePercent"] = Math.Round(100 * cpuMs / (seconds * 1000), 1),
            ["serverCpuMsPerRoomPerSecond"] = Math.Round(cpuMs / seconds / o.Rooms, 3),
            ["sentPerSec"] = Math.Round(sent / seconds),
            ["deliveredPerSec"] = Math.Round(received / seconds),
            ["serverMessagesInPerSec"] = Math.Round(serverMessagesIn / seconds),
            ["serverMessagesOutPerSec"] = Math.Round(serverMessagesOut / seconds),
            ["p50LatencyMs"] = Math.Round(Percentile(0.50), 2),
            ["p99LatencyMs"] = Math.Round(Percentile(0.99), 2),
            ["expectedDeliveries"] = expected,
            ["lost"] = Math.Max(0, expected - received),
            ["lostPercent"] = expected == 0 ? 0 : Math.Round(100.0 * Math.Max(0, expected - received) / expected, 3),
        };
        // Extra entries are written last, so one with the same key replaces the standard value.
        // Null adds nothing.
        foreach (var (key, value) in extra ?? [])
        {
            result[key] = value;
        }
        return JsonSerializer.Serialize(result);
    }

    /// <summary>
    /// Takes Stopwatch ticks, whose length depends on Frequency, not TimeSpan ticks. At 10,000,000
    /// per second, 25,000 ticks are 2.5 ms. The double factor keeps the fraction.
    /// </summary>
    public static double TicksToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>The streamed state of one simulated cat: the real cat-root shape plus a sequence number and send time.</summary>
internal sealed class BenchCat : INetworkObserved
{
    /// <summary>
    /// Null on the sender's own view, so a client records only what it gets from others.
    /// </summary>
    private readonly Tally? _tally;
    private readonly RoomScenario.SenderWindow _window;
    private readonly int _key;
    /// <summary>
    /// Advances on each write while sending, also before the measurement, so the measured range
    /// normally starts above zero.
    /// </summary>
    private int _seq;
    private Vector3 _position;

    public BenchCat(int key, RoomScenario.SenderWindow window, Tally? tally)
    {
        _key = key;
        _window = window;
        _tally = tally;
    }

    /// <summary>
    /// Handles both directions, so the two branches must agree on the order: sequence number, send
    /// time, then five values of cat state.
    /// </summary>
    public void OnSerialize(NetworkStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            // Once sending is off nothing is written and the sequence number stays put, so no gap
            // appears that could look like loss.
            if (!_window.Sending)
            {
                return;
            }
            int seq = _seq++;
            if (_window.Measuring)
            {
                _window.Count(seq);
            }
            // Position and rotation change with every message, while the three values written
            // after them stay constant.
            _position += new Vector3(0.05f, 0, 0.02f);
            stream.SendNext(seq);
            var stamp = new byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(stamp, Stopwatch.GetTimestamp());
            stream.SendNext(stamp);
            stream.SendNext(_position);
            stream.SendNext(Quaternion.CreateFromYawPitchRoll(seq * 0.01f, 0, 0));
            stream.SendNext(new Vector3(1, 0, 0.4f));
            stream.SendNext(Vector3.Zero);
            stream.SendNext(true);
            return;
        }
        int received = (int)stream.ReceiveNext()!;
        long sentAt = BinaryPrimitives.ReadInt64LittleEndian((byte[])stream.ReceiveNext()!);
        // Reads past the position, rotation, two vectors and flag. If the writer gains or loses a
        // value, this count must follow.
        for (int i = 0; i < 5; i++)
        {
            stream.ReceiveNext();
        }
        // The key names the sender, not the receiver, because Collect looks up the sender's window
        // with it.
        _tally?.Add(_key, received, sentAt);
    }
}

internal static class RoomScenario
{
    /// <summary>Which sequence numbers a sender sent inside the measured window.</summary>
    internal sealed class SenderWindow
    {
        /// <summary>
        /// Senders stream from the moment they join, so the server is already under load when
        /// Measuring is switched on. Both flags are set by the measuring thread and read by the
        /// drivers.
        /// </summary>
        public volatile bool Sending = true;
        public volatile bool Measuring;
        /// <summary>
        /// -1 means that nothing has been counted yet. First and Last are both inclusive.
        /// </summary>
        public int First = -1;
        public int Last = -1;
        public long Sent;

        /// <summary>
        /// Called by the sender with consecutive numbers for as long as Measuring is on, so the
        /// range holds exactly the counted messages. At 20 Hz for 20 seconds, First 40 and Last 439
        /// go with Sent 400.
        /// </summary>
        public void Count(int seq)
        {
            if (First < 0)
            {
                First = seq;
            }
            Last = seq;
            Sent++;
        }

        public bool InWindow(int seq) => First >= 0 && seq >= First && seq <= Last;
    }

    /// <summary>
    /// Keyed by room and view id and shared by the clients of all drivers, because the sender fills
    /// a window and the samples of its receivers are checked against it.
    /// </summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<int, SenderWindow> Windows = new();

    private sealed class Sink : INetworkViewBinder, INetworkPrefabPool
    {
        private readonly Tally _tally;
        private readonly int _room;

        public Sink(Tally tally, int room)
        {
            _tally = tally;
            _room = room;
        }

        /// <summary>
        /// The instance is only a token: Destroy, Bind and Activate all ignore it, and the
        /// simulated state lives in the BenchCat that Bind attaches.
        /// </summary>
        public object? Instantiate(string templateId, Vector3 position, Quaternion rotation) => new object();

        public void Destroy(object instance)
        {
        }

        public void Bind(NetworkView view, object? instance)
        {
            // View ids repeat from room to room, so the room is part of the sender's key.
            int key = _room * 1_000_000 + view.ViewId;
            // Sender and receivers each bind their own copy of a view, in no fixed order, so
            // whoever comes first creates the window and the others get the same one. Room 3 with
            // view id 1001 gives key 3,001,001; ids must stay below 1,000,000 for keys to be
            // distinct.
            var window = Windows.GetOrAdd(key, _ => new SenderWindow());
            view.ObservedComponents.Add(new BenchCat(key, window, view.IsMine ? null : _tally));
        }

        public void Activate(NetworkView view, object? instance)
        {
        }
    }

    public static string Run(BenchOptions o)
    {
        // The windows are static and the saturation sweep calls Run repeatedly. Without this, the
        // sent counts and ranges of an earlier step would leak into the next result.
        Windows.Clear();
        using var server = new ChildServer("serve-rooms");
        var tallies = Enumerable.Range(0, o.Drivers).Select(_ => new Tally()).ToArray();
        var clients = new NetworkClient[o.TotalClients];
        var driverOf = new int[o.TotalClients];
        // With 8 clients per room and 4 drivers, client 37 is in room 4 and runs on driver 0. The
        // tally given to its sink belongs to that same driver.
        for (int i = 0; i < clients.Length; i++)
        {
            // A room's members share a driver thread, like players sharing nothing but the server.
            int driver = (i / o.ClientsPerRoom) % o.Drivers;
            driverOf[i] = driver;
            var sink = new Sink(tallies[driver], i / o.ClientsPerRoom);
            clients[i] = new NetworkClient(new ClientSettings
            {
                Port = server.Port,
                ManualNetworkUpdate = true,
                SerializationRate = o.RateHz,
                TimeoutMs = 10_000,
            })
            {
                NickName = $"Bench_{i}",
                PrefabPool = sink,
                ViewBinder = sink,
            };
        }

        using var stop = new CancellationTokenSource();
        var phase = new PhaseFlags();
        var threads = Enumerable.Range(0, o.Drivers).Select(d => new Thread(() => Drive(d, clients, driverOf, o, phase, stop.Token))
        {
            IsBackground = true,
            Name = $"bench driver {d}",
        }).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        var deadline = Stopwatch.StartNew();
        while (!phase.AllSpawned(clients) && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
        }
        // The loop may have ended by success or by timeout, so the condition is tested again. On
        // failure the drivers are told to stop, and leaving the method disposes the child.
        if (!phase.AllSpawned(clients))
        {
            stop.Cancel();
            throw new InvalidOperationException("Not every simulated client reached its room in time.");
        }
        // AllSpawned counts the local Instantiate calls only. The pause gives those cats time to
        // appear at the other members, since each of them is expected to receive every measured
        // message.
        Thread.Sleep(2000);

        long peakWorkingSet = 0, peakManaged = 0;
        var (seconds, cpu, messagesIn, messagesOut) = server.MeasureWindow(Windows.Values, o.DurationSeconds, () =>
        {
            // Runs on the thread that is inside MeasureWindow, so its request cannot overlap with
            // Mark.
            var m = server.Memory(collect: false);
            peakWorkingSet = Math.Max(peakWorkingSet, m.WorkingSet);
            peakManaged = Math.Max(peakManaged, m.Managed);
        });
        // Taken after the window has closed, so the forced collection does not add to the measured
        // CPU time.
        var loaded = server.Memory(collect: true);
        // Messages the server refused from the players (malformed, over the rate, not theirs to send): none are expected.
        long refused = server.Mark().Dropped;
        // The order matters: the drivers call Service on the clients and append to the tallies, so
        // they must have ended before the clients are disposed and the samples read.
        stop.Cancel();
        foreach (var thread in threads)
        {
            thread.Join();
        }
        foreach (var client in clients)
        {
            client.Dispose();
        }
        server.Finish();
        long sent = Windows.Values.Sum(w => w.Sent);
        // Each message is due at every other member of its room: 400 clients at 20 Hz for 20
        // seconds send 160,000, which makes 1,120,000 deliveries with rooms of 8.
        long expected = sent * (o.ClientsPerRoom - 1);
        var (received, latencies) = Tally.Collect(tallies, id => Windows[id]);
        // The working set peak also takes in the reading after the collection, while the managed
        // peak comes from the samples during the window alone.
        return Report.Json("rooms", o, seconds, cpu, sent, expected, received, latencies, messagesIn, messagesOut, new Dictionary<string, object>
        {
            ["serverWorkingSetMbPeak"] = HostileScenarios.Mb(Math.Max(peakWorkingSet, loaded.WorkingSet)),
            ["serverManagedMbPeak"] = HostileScenarios.Mb(peakManaged),
            ["serverManagedMbAfterCollection"] = HostileScenarios.Mb(loaded.Managed),
            ["serverPeers"] = loaded.Peers,
            ["serverRefusedMessages"] = refused,
            ["serverRefused"] = new Dictionary<string, long>
            {
                ["malformed"] = loaded.Malformed,
                ["rateLimited"] = loaded.RateLimited,
                ["notOwner"] = loaded.DroppedNotOwner,
                ["notMaster"] = loaded.DroppedNotMaster,
                ["notInRoom"] = loaded.DroppedNotInRoom,
                ["handlerErrors"] = loaded.HandlerErrors,
            },
            ["serverTimeouts"] = loaded.Timeouts,
        });
    }

    private sealed class PhaseFlags
    {
        /// <summary>
        /// The volatile read sees the increments made by the driver threads. Spawned rises once per
        /// client, so reaching the array length means that all have spawned.
        /// </summary>
        public bool AllSpawned(NetworkClient[] clients) => Volatile.Read(ref Spawned) >= clients.Length;
        public int Spawned;
    }

    /// <summary>
    /// One thread serves all clients of its rooms: it connects them, brings each into its room,
    /// spawns its cat once, and then keeps calling Service so that the streaming goes on.
    /// </summary>
    private static void Drive(int driver, NetworkClient[] clients, int[] driverOf, BenchOptions o, PhaseFlags phase, CancellationToken stop)
    {
        var mine = Enumerable.Range(0, clients.Length).Where(i => driverOf[i] == driver).ToArray();
        var spawned = new bool[clients.Length];
        // Joins are spread out so that the clients' send ticks fall at different moments, as real players' do.
        var since = Stopwatch.StartNew();
        // At 20 Hz and 8 clients this is 15.625 ms, so a room's members join over more than two of
        // the 50 ms send intervals. Client i waits i times that long, which puts client 399 at
        // about 6.2 seconds, well inside the 60-second deadline.
        double spacingMs = 1000.0 / o.RateHz / Math.Max(1, o.ClientsPerRoom) * 2.5;
        foreach (int i in mine)
        {
            clients[i].ConnectUsingSettings();
        }
        while (!stop.IsCancellationRequested)
        {
            foreach (int i in mine)
            {
                var client = clients[i];
                client.Service();
                if (spawned[i])
                {
                    continue;
                }
                int room = i / o.ClientsPerRoom;
                bool creator = i % o.ClientsPerRoom == 0;
                // A client that falls back to this state without having entered its room is simply
                // tried again on a later pass.
                if (client.State == ClientState.ConnectedToMaster && since.Elapsed.TotalMilliseconds >= i * spacingMs)
                {
                    if (creator)
                    {
                        client.CreateRoom($"bench-{room}", new RoomOptions { MaxPlayers = (byte)o.ClientsPerRoom });
                    }
                    else if (clients[i - i % o.ClientsPerRoom].InRoom)
                    {
                        // Members wait until the room's first client is inside, so that the room
                        // exists when they join. For client 37 that is client 32, which runs on
                        // this same thread.
                        client.JoinRoom($"bench-{room}");
                    }
                }
                else if (client.InRoom)
                {
                    client.Instantiate("cat", Vector3.Zero, Quaternion.Identity);
                    // Set at once, so that later passes do not spawn a second cat. The counter is
                    // shared between drivers and needs the atomic increment.
                    spawned[i] = true;
                    Interlocked.Increment(ref phase.Spawned);
                }
            }
            Thread.Sleep(1);
        }
    }
}

/// <summary>The ceiling: a bare LiteNetLib server that relays every packet to the other peers of its group.</summary>
internal static class EchoServer
{
    /// <summary>
    /// Groups are formed purely by connection order, so clients must connect one after another for
    /// a group to match a room in EchoScenario.
    /// </summary>
    public static int Serve(int groupSize)
    {
        var listener = new EventBasedNetListener();
        // AutoRecycle takes the reader back when the receive handler returns, so its bytes may be
        // used only inside the handler.
        var net = new NetManager(listener) { AutoRecycle = true, UpdateTime = 5, IPv6Enabled = false };
        // Both maps are touched only by the event handlers, which PollEvents runs on the main
        // loop's thread, so they need no lock. The message counters are also read by the input
        // thread and therefore use Interlocked.
        var groups = new Dictionary<int, List<NetPeer>>();
        var groupOf = new Dictionary<int, int>();
        int joined = 0;
        long received = 0, sent = 0;
        listener.ConnectionRequestEvent += request => request.Accept();
        listener.PeerConnectedEvent += peer =>
        {
            // With groups of 8, the first eight peers get group 0, the ninth starts group 1, and
            // so on.
            int group = joined++ / groupSize;
            groupOf[peer.Id] = group;
            if (!groups.TryGetValue(group, out var list))
            {
                groups[group] = list = new List<NetPeer>();
            }
            list.Add(peer);
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            Interlocked.Increment(ref received);
            var data = reader.GetRemainingBytesSpan();
            // Forwards the bytes unread and with the delivery method they came with. In a full
            // group of 8, one message in makes 7 out.
            foreach (var other in groups[groupOf[peer.Id]])
            {
                if (other != peer)
                {
                    other.Send(data, method);
                    Interlocked.Increment(ref sent);
                }
            }
        };
        net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        Console.WriteLine($"PORT {net.LocalPort}");
        Console.Out.Flush();
        var running = true;
        // ReadLine blocks, so it has its own thread while the main loop keeps polling. The end of
        // input ends the loop.
        var stdin = new Thread(() =>
        {
            string? line;
            while ((line = Console.ReadLine()) is not null)
            {
                if (line == "mark")
                {
                    // Uses the layout that ChildServer.Mark expects. The relay refuses nothing,
                    // hence the fixed 0.
                    Console.WriteLine($"STATS {Interlocked.Read(ref received)} {Interlocked.Read(ref sent)} 0");
                    Console.Out.Flush();
                }
            }
            running = false;
        })
        { IsBackground = true };
        stdin.Start();
        long flushed = 0;
        while (running)
        {
            net.PollEvents();
            // The update is triggered only if the last poll relayed something. Otherwise queued
            // packets could wait for the regular 5 ms update, which would show up as latency.
            long now = Interlocked.Read(ref sent);
            if (now != flushed)
            {
                // Same as the room server: push a batch out as soon as it is queued.
                flushed = now;
                net.TriggerUpdate();
            }
            Thread.Sleep(1);
        }
        net.Stop();
        return 0;
    }
}

internal static class EchoScenario
{
    /// <summary>
    /// The first 16 bytes carry the sender index, sequence number and send time; the rest is
    /// padding.
    /// </summary>
    private const int PayloadBytes = 100;

    /// <summary>
    /// NextSend is in seconds on the clock of the client's driver thread. The connection is set up
    /// on the calling thread, and the client then belongs to its driver alone.
    /// </summary>
    private sealed class RawClient
    {
        public required NetManager Net { get; init; }
        public NetPeer? Peer { get; set; }
        public int Index { get; init; }
        public int Seq;
        public bool Connected;
        public double NextSend;
    }

    /// <summary>
    /// Follows the same course as RoomScenario.Run, but the windows are a local array indexed by
    /// client number, so nothing carries over between runs.
    /// </summary>
    public static string Run(BenchOptions o)
    {
        using var server = new ChildServer("serve-echo", $"--group {o.ClientsPerRoom}");
        var tallies = Enumerable.Range(0, o.Drivers).Select(_ => new Tally()).ToArray();
        var windows = Enumerable.Range(0, o.TotalClients).Select(_ => new RoomScenario.SenderWindow()).ToArray();
        var clients = new RawClient[o.TotalClients];
        for (int i = 0; i < clients.Length; i++)
        {
            int driver = (i / o.ClientsPerRoom) % o.Drivers;
            var tally = tallies[driver];
            var listener = new EventBasedNetListener();
            var client = new RawClient
            {
                Index = i,
                Net = new NetManager(listener) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10_000 },
            };
            listener.PeerConnectedEvent += _ => client.Connected = true;
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                // The offsets 0, 4 and 8 must match those written by the sending loop below.
                var data = reader.GetRemainingBytesSpan();
                int from = BinaryPrimitives.ReadInt32LittleEndian(data);
                int seq = BinaryPrimitives.ReadInt32LittleEndian(data[4..]);
                long sentAt = BinaryPrimitives.ReadInt64LittleEndian(data[8..]);
                tally.Add(from, seq, sentAt);
            };
            clients[i] = client;
        }

        // Connect in order, so the relay's groups of N match ours.
        foreach (var client in clients)
        {
            // In manual mode there is no background network thread, so a client makes progress
            // only when ManualUpdate and PollEvents are called for it.
            client.Net.StartInManualMode(0);
            client.Peer = client.Net.Connect(new IPEndPoint(IPAddress.Loopback, server.Port), "");
            var wait = Stopwatch.StartNew();
            // Waits for each client before the next one starts. Connecting several at once could
            // let them reach the relay in another order and mix the groups.
            while (!client.Connected && wait.Elapsed < TimeSpan.FromSeconds(5))
            {
                client.Net.ManualUpdate(1);
                client.Net.PollEvents();
                Thread.Sleep(1);
            }
            if (!client.Connected)
            {
                throw new InvalidOperationException("Raw client did not connect.");
            }
        }

        using var stop = new CancellationTokenSource();
        var threads = Enumerable.Range(0, o.Drivers).Select(d => new Thread(() =>
        {
            // The same mapping as for the tallies above, so each tally is filled by one thread.
            var mine = clients.Where(c => (c.Index / o.ClientsPerRoom) % o.Drivers == d).ToArray();
            var buffer = new byte[PayloadBytes];
            var clock = Stopwatch.StartNew();
            double interval = 1.0 / o.RateHz;
            // Seeded with the driver number, so the clients get the same phases in every run.
            var random = new Random(d);
            foreach (var c in mine)
            {
                // Each client keeps its own phase, as the room clients do, instead of all sending on one tick.
                c.NextSend = random.NextDouble() * interval;
            }
            double last = clock.Elapsed.TotalMilliseconds;
            while (!stop.IsCancellationRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                double nowMs = clock.Elapsed.TotalMilliseconds;
                foreach (var c in mine)
                {
                    // Takes the elapsed milliseconds since the previous pass. "last" is moved on
                    // only after the loop, so all clients of the pass get the same step.
                    c.Net.ManualUpdate((float)(nowMs - last));
                    c.Net.PollEvents();
                    var window = windows[c.Index];
                    bool send = now >= c.NextSend;
                    if (send)
                    {
                        // Keeps the rhythm after a small delay but does not catch up after a long
                        // one. At 20 Hz, a send due at 1.00 and made at 1.02 leaves the next at
                        // 1.05; made at 1.20, the next is due at once, and the other missed sends
                        // are skipped instead of going out as a burst.
                        c.NextSend = Math.Max(c.NextSend + interval, now);
                    }
                    if (send && window.Sending)
                    {
                        int seq = c.Seq++;
                        if (window.Measuring)
                        {
                            window.Count(seq);
                        }
                        BinaryPrimitives.WriteInt32LittleEndian(buffer, c.Index);
                        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(4), seq);
                        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(8), Stopwatch.GetTimestamp());
                        // Sequenced delivery does not resend lost packets and drops those
                        // overtaken by a newer one, so both show up as loss in the report.
                        c.Peer!.Send(buffer, DeliveryMethod.Sequenced);
                        // Sends the queued packet now, with no time added, instead of on the next
                        // pass, where the wait would count as latency.
                        c.Net.ManualUpdate(0);
                    }
                }
                last = nowMs;
                Thread.Sleep(1);
            }
        })
        { IsBackground = true }).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }
        // Clients already send during this pause, but uncounted, so the measurement starts on a
        // running stream.
        Thread.Sleep(2000);
        var (seconds, cpu, messagesIn, messagesOut) = server.MeasureWindow(windows, o.DurationSeconds);
        stop.Cancel();
        foreach (var thread in threads)
        {
            thread.Join();
        }
        foreach (var client in clients)
        {
            client.Net.Stop();
        }
        server.Finish();
        long sent = windows.Sum(w => w.Sent);
        // The same formula as for the rooms, so the loss figures of both scenarios can be compared
        // directly.
        long expected = sent * (o.ClientsPerRoom - 1);
        var (received, latencies) = Tally.Collect(tallies, id => windows[id]);
        return Report.Json("litenetlib-echo", o, seconds, cpu, sent, expected, received, latencies, messagesIn, messagesOut);
    }
}
