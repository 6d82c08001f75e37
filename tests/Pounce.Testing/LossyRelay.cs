using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pounce.Testing;

/// <summary>How a <see cref="LossyRelay"/> treats the datagrams it passes on, the same in each direction.</summary>
public sealed record LinkConditions
{
    /// <summary>Delay added to every datagram, in milliseconds, per direction.</summary>
    public int DelayMs { get; init; }

    /// <summary>Each datagram's delay varies by up to this much either way (never below zero).</summary>
    public int JitterMs { get; init; }

    /// <summary>Share of datagrams dropped, 0 to 1.</summary>
    public double Loss { get; init; }

    /// <summary>Share of datagrams held back a little longer than the rest, so later ones overtake them (0 to 1).</summary>
    public double Reorder { get; init; }

    /// <summary>The longest extra hold of a reordered datagram, in milliseconds.</summary>
    public int ReorderMs { get; init; } = 40;

    /// <summary>Seed of the drop, jitter and reorder draws, so that a run repeats.</summary>
    public int Seed { get; init; } = 1;

    public static LinkConditions Perfect { get; } = new();

    public override string ToString()
        => FormattableString.Invariant($"{DelayMs} ms ± {JitterMs} ms, {Loss:P0} lost, {Reorder:P0} reordered, seed {Seed}");
}

/// <summary>
/// A UDP relay between clients and one server that behaves like a poor link: delay, jitter, loss and reordering
/// (seeded), and outages in which nothing gets through either way. Clients connect to <see cref="Port"/>; each
/// client gets its own socket toward the server, so the server sees one peer per client. It runs on
/// a thread of its own, on the wall clock, as a network does.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private const int MaxDatagram = 65507;

    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly Dictionary<EndPoint, Socket> _upstreamByClient = new();
    private readonly Dictionary<Socket, EndPoint> _clientByUpstream = new();
    private readonly PriorityQueue<Datagram, (long Due, long Sequence)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private readonly object _gate = new();
    private readonly List<Socket> _readable = new();
    private volatile bool _running = true;
    private LinkConditions _conditions;
    private Random _random;
    private long _sequence;
    private long _outageUntilMs = -1;

    /// <summary>
    /// A relay to the server at <paramref name="serverAddress"/>:<paramref name="serverPort"/>, listening on
    /// <paramref name="listenAddress"/> (loopback by default):<paramref name="listenPort"/> (a free one for 0).
    /// </summary>
    public LossyRelay(int serverPort, LinkConditions? conditions = null, int listenPort = 0, string serverAddress = "127.0.0.1", string listenAddress = "127.0.0.1")
    {
        _conditions = conditions ?? LinkConditions.Perfect;
        _random = new Random(_conditions.Seed);
        _server = new IPEndPoint(IPAddress.Parse(serverAddress), serverPort);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        IgnoreConnectionResets(_front);
        _front.Bind(new IPEndPoint(IPAddress.Parse(listenAddress), listenPort));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        _thread = new Thread(Run) { IsBackground = true, Name = "Lossy relay " + Port };
        _thread.Start();
    }

    /// <summary>The port clients connect to.</summary>
    public int Port { get; }

    /// <summary>What the link does now; a change applies to datagrams that arrive from then on and reseeds the draws.</summary>
    public LinkConditions Conditions
    {
        get
        {
            lock (_gate) return _conditions;
        }
        set
        {
            lock (_gate)
            {
                _conditions = value;
                _random = new Random(value.Seed);
            }
        }
    }

    /// <summary>Datagrams passed on, in both directions together.</summary>
    public long Forwarded => Interlocked.Read(ref _forwarded);

    /// <summary>Datagrams dropped by loss or by an outage.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    private long _forwarded;
    private long _dropped;

    /// <summary>Whether the link is down now.</summary>
    public bool InOutage => _clock.ElapsedMilliseconds < Interlocked.Read(ref _outageUntilMs);

    /// <summary>Takes the link down for <paramref name="duration"/> of wall time: everything, also what is on its way, is lost.</summary>
    public void StartOutage(TimeSpan duration)
        => Interlocked.Exchange(ref _outageUntilMs, _clock.ElapsedMilliseconds + (long)duration.TotalMilliseconds);

    /// <summary>Brings the link back up now.</summary>
    public void EndOutage() => Interlocked.Exchange(ref _outageUntilMs, -1);

    private void Run()
    {
        var buffer = new byte[MaxDatagram];
        while (_running)
        {
            try
            {
                ReceiveAll(buffer);
                SendDue();
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
    }

    private void ReceiveAll(byte[] buffer)
    {
        _readable.Clear();
        _readable.Add(_front);
        _readable.AddRange(_clientByUpstream.Keys);
        // Wake at least every millisecond to send what has come due.
        Socket.Select(_readable, null, null, 1000);
        foreach (var socket in _readable)
        {
            if (ReferenceEquals(socket, _front))
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int length;
                try
                {
                    length = _front.ReceiveFrom(buffer, ref from);
                }
                catch (SocketException)
                {
                    continue;
                }
                Schedule(buffer, length, UpstreamFor(from), toClient: null);
            }
            else
            {
                int length;
                try
                {
                    length = socket.Receive(buffer);
                }
                catch (SocketException)
                {
                    // The server is not there (yet, or any more); the datagram is lost as on a real link.
                    continue;
                }
                Schedule(buffer, length, upstream: null, toClient: _clientByUpstream[socket]);
            }
        }
    }

    private Socket UpstreamFor(EndPoint client)
    {
        if (_upstreamByClient.TryGetValue(client, out var upstream)) return upstream;
        upstream = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        IgnoreConnectionResets(upstream);
        upstream.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        upstream.Connect(_server);
        _upstreamByClient.Add(client, upstream);
        _clientByUpstream.Add(upstream, client);
        return upstream;
    }

    private void Schedule(byte[] buffer, int length, Socket? upstream, EndPoint? toClient)
    {
        long now = _clock.ElapsedMilliseconds;
        long due;
        lock (_gate)
        {
            var c = _conditions;
            // Every draw is made for every datagram, so one seed gives one sequence of decisions.
            double loss = _random.NextDouble();
            double jitter = c.JitterMs > 0 ? (_random.NextDouble() * 2 - 1) * c.JitterMs : 0;
            double reorder = _random.NextDouble();
            double extra = _random.NextDouble() * c.ReorderMs;
            if (now < Interlocked.Read(ref _outageUntilMs) || loss < c.Loss)
            {
                Interlocked.Increment(ref _dropped);
                return;
            }
            due = now + Math.Max(0, (long)Math.Round(c.DelayMs + jitter + (reorder < c.Reorder ? extra : 0)));
        }
        var copy = buffer.AsSpan(0, length).ToArray();
        _queue.Enqueue(new Datagram(copy, upstream, toClient), (due, _sequence++));
    }

    private void SendDue()
    {
        long now = _clock.ElapsedMilliseconds;
        while (_queue.TryPeek(out var datagram, out var key) && key.Due <= now)
        {
            _queue.Dequeue();
            if (now < Interlocked.Read(ref _outageUntilMs))
            {
                Interlocked.Increment(ref _dropped);
                continue;
            }
            try
            {
                if (datagram.Upstream is { } upstream) upstream.Send(datagram.Data);
                else _front.SendTo(datagram.Data, datagram.ToClient!);
                Interlocked.Increment(ref _forwarded);
            }
            catch (SocketException)
            {
                Interlocked.Increment(ref _dropped);
            }
        }
    }

    // On Windows a datagram refused by the far side resets the socket's next receive; a link just loses it.
    private static void IgnoreConnectionResets(Socket socket)
    {
        if (!OperatingSystem.IsWindows()) return;
        const int SioUdpConnReset = -1744830452;
        socket.IOControl(SioUdpConnReset, [0, 0, 0, 0], null);
    }

    public void Dispose()
    {
        _running = false;
        _thread.Join();
        _front.Dispose();
        foreach (var upstream in _clientByUpstream.Keys) upstream.Dispose();
    }

    private readonly record struct Datagram(byte[] Data, Socket? Upstream, EndPoint? ToClient);
}
