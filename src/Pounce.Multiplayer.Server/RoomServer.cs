using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

/// <summary>
/// The room server: connections, matchmaking, rooms, properties, events, remote calls and networked objects.
/// Not thread-safe: <see cref="PollEvents"/> and every other member are called from one thread
/// (<see cref="RoomServerHost"/> gives it one).
/// </summary>
public sealed partial class RoomServer : INetEventListener, IDisposable
{
    private const short WarnMalformed = WarningCode.Malformed;
    private const short WarnOversized = WarningCode.Oversized;
    private const short WarnRateLimited = WarningCode.RateLimited;
    private const short WarnRefused = WarningCode.Refused;
    private const short WarnRoomDataFull = WarningCode.RoomDataFull;

    private readonly RoomServerSettings _settings;
    private readonly Action<string> _log;
    private readonly NetManager _net;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<int, Session> _sessions = new();
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);

    // Rooms in creation order, so a random join fills the oldest room first.
    private readonly List<ServerRoom> _roomOrder = new();
    private readonly HashSet<int> _masterOnlyCodes;
    private readonly WireWriter _writer = new(1024);

    // Snapshot parts are written apart from the message being built, as they go out from the backlog pump.
    private readonly WireWriter _partWriter = new(1024);
    private readonly Dictionary<IPAddress, int> _connectionsPerAddress = new();
    private long _snapshotBytes;
    private readonly List<ServerView> _viewScratch = new();
    private readonly List<Session> _backlogged = new();
    private byte[]? _sharedCopy;
    private double _nextLobbyStats;
    private bool _sentSinceFlush;
    private int _peakPeers;
    private double _settledSince = double.NaN;

    public RoomServer(RoomServerSettings? settings = null, Action<string>? log = null)
    {
        _settings = settings ?? new RoomServerSettings();
        _log = log ?? (_ => { });
        _masterOnlyCodes = new HashSet<int>(_settings.MasterOnlyEventCodes);
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = _settings.PeerTimeoutMs,
            PingInterval = Math.Clamp(_settings.PeerTimeoutMs / 4, 50, 1000),
            UpdateTime = Math.Max(1, _settings.NetworkUpdateMs),
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
        };
    }

    public RoomServerSettings Settings => _settings;

    public RoomServerStats Stats { get; } = new();

    /// <summary>The port the server listens on (the chosen one when the setting was 0).</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _net.IsRunning;

    public int RoomCount => _rooms.Count;

    public int PeerCount => _sessions.Count;

    /// <summary>Seconds since the server started: the service clock clients synchronise to.</summary>
    public double ServerTime => _clock.Elapsed.TotalSeconds;

    /// <summary>Starts listening. Throws when the address cannot be bound.</summary>
    public void Start()
    {
        var address = IPAddress.Parse(_settings.BindAddress);
        // The transport's own messages go to the server log, rate-limited: hostile datagrams must not flood it.
        TransportLog.Attach(this, _log, _settings.TransportLogLinesPerSecond);
        if (!_net.Start(address, IPAddress.IPv6Loopback, _settings.Port))
        {
            throw new InvalidOperationException($"Could not listen on {_settings.BindAddress}:{_settings.Port}.");
        }
        _log($"Room server listening on {_settings.BindAddress}:{Port}");
    }

    /// <summary>Handles everything that arrived since the last call, then the periodic work. Call often (every 1-5 ms).</summary>
    public void PollEvents()
    {
        _net.PollEvents();
        PumpBacklogs();
        double now = ServerTime;
        if (now >= _nextLobbyStats)
        {
            _nextLobbyStats = now + _settings.LobbyStatsIntervalMs / 1000.0;
            if (_sessions.Count > 0)
            {
                BroadcastLobbyStats();
            }
        }
        if (_sentSinceFlush)
        {
            // Push this batch out now rather than on the library's next timer tick.
            _sentSinceFlush = false;
            _net.TriggerUpdate();
        }
        ReturnMemoryAfterSurge(now);
    }

    /// <summary>
    /// Once the clients of a surge (a flood of joiners, or the end of a busy evening) have gone and nothing waits in
    /// any backlog for a while, asks the runtime to give the memory they took back to the system. The collector keeps
    /// freed memory for reuse otherwise, and a server that a flood grew would stay that size for good.
    /// </summary>
    private void ReturnMemoryAfterSurge(double now)
    {
        if (_settings.ReturnMemoryAfterClientsLeft <= 0)
        {
            return;
        }
        _peakPeers = Math.Max(_peakPeers, _sessions.Count);
        if (_peakPeers - _sessions.Count < _settings.ReturnMemoryAfterClientsLeft || _backlogged.Count > 0)
        {
            _settledSince = double.NaN;
            return;
        }
        if (double.IsNaN(_settledSince))
        {
            _settledSince = now;
        }
        if (now - _settledSince < _settings.ReturnMemoryAfterMs / 1000.0)
        {
            return;
        }
        int left = _peakPeers - _sessions.Count;
        long before = Environment.WorkingSet;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Interlocked.Increment(ref Stats._memoryReturns);
        _log($"Room server: {left} clients left since the busiest moment; unused memory returned to the system ({before >> 20} MB -> {Environment.WorkingSet >> 20} MB)");
        _peakPeers = _sessions.Count;
        _settledSince = double.NaN;
    }

    public void Stop() => Close(sendDisconnects: true);

    public void Dispose() => Stop();

    /// <summary>Closes the socket without telling anyone, as a crash would: only for tests of client time-outs.</summary>
    internal void Abort() => Close(sendDisconnects: false);

    private void Close(bool sendDisconnects)
    {
        TransportLog.Detach(this);
        if (_net.IsRunning)
        {
            _net.Stop(sendDisconnects);
        }
        _sessions.Clear();
        _connectionsPerAddress.Clear();
        _peakPeers = 0;
        _snapshotBytes = 0;
        Interlocked.Exchange(ref Stats._snapshotBytes, 0);
        Interlocked.Exchange(ref Stats._roomDataBytes, 0);
        _backlogged.Clear();
        _rooms.Clear();
        _roomOrder.Clear();
    }

    /// <summary>Names of the current rooms (for diagnostics and tests).</summary>
    public IReadOnlyCollection<string> RoomNames => _rooms.Keys;

    /// <summary>Number of networked objects the server keeps for <paramref name="roomName"/>, or -1 when no such room.</summary>
    public int ViewCount(string roomName) => _rooms.TryGetValue(roomName, out var room) ? room.Views.Count : -1;
}
