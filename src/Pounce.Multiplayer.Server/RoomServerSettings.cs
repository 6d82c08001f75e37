using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer.Server;

/// <summary>Settings of the room server. Defaults suit one machine; a JSON file can override any of them.</summary>
public sealed record RoomServerSettings
{
    /// <summary>Address the server listens on. Loopback unless a setting opens it to a network.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>UDP port; 0 picks a free one (see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = 5055;

    /// <summary>Application id clients must present.</summary>
    public string AppId { get; init; } = "pounce";

    /// <summary>Application version clients must present; clients of another version are refused.</summary>
    public string AppVersion { get; init; } = "1";

    /// <summary>Region code reported to clients.</summary>
    public string Region { get; init; } = "local";

    public int MaxConnections { get; init; } = 2000;

    /// <summary>
    /// Connections one address may hold at once; more are refused as "server full". Players behind one shared
    /// address (a school, a café, carrier-grade NAT) count together, so raise it where many play from one.
    /// </summary>
    public int MaxConnectionsPerAddress { get; init; } = 64;

    /// <summary>Whether loopback addresses are exempt from <see cref="MaxConnectionsPerAddress"/> (local play and tests).</summary>
    public bool ExemptLoopbackFromAddressLimit { get; init; } = true;

    public int MaxRooms { get; init; } = 1000;

    /// <summary>Player limit of any room; a room asking for 0 or more gets this many.</summary>
    public int MaxPlayersPerRoom { get; init; } = 32;

    public int MaxViewsPerRoom { get; init; } = 4000;

    /// <summary>
    /// Bytes the state of one room may take: its properties, every player with its properties, and every networked
    /// object with its instantiation data and template key, as a joiner's snapshot carries them. Every joiner is sent
    /// all of it, so it is capped: a property write or an object past it is refused with warning
    /// <see cref="WarningCode.RoomDataFull"/>, a join or a room creation with <see cref="ErrorCode.RoomDataFull"/>.
    /// </summary>
    public int MaxRoomDataBytes { get; init; } = 1024 * 1024;

    /// <summary>The earlier name of <see cref="MaxRoomDataBytes"/>, still read from settings files.</summary>
    public int MaxViewDataBytesPerRoom
    {
        get => MaxRoomDataBytes;
        init => MaxRoomDataBytes = value;
    }

    /// <summary>
    /// Bytes the whole server may have taken on to send and not yet handed to the transport: every client's backlog
    /// and what is left of the snapshots being sent to joiners. Past it, joins and room creations are refused with
    /// <see cref="ErrorCode.ServerBusy"/> until the queues drain. The default leaves 128 KiB for each of 2,000 clients.
    /// </summary>
    public long MaxQueuedBytes { get; init; } = 2000L * 128 * 1024;

    /// <summary>
    /// When this many clients have left since the busiest moment and nothing has waited in any backlog for
    /// <see cref="ReturnMemoryAfterMs"/>, the server asks the runtime to give the memory they took back to the system
    /// (one full collection, a short pause). 0 never does.
    /// </summary>
    public int ReturnMemoryAfterClientsLeft { get; init; } = 256;

    /// <summary>How long the server must have been settled after a surge before it returns memory.</summary>
    public int ReturnMemoryAfterMs { get; init; } = 10_000;

    /// <summary>A joiner's snapshot larger than this goes out in parts of about this size, each as the joiner acknowledges.</summary>
    public int SnapshotPartBytes { get; init; } = 16 * 1024;

    /// <summary>Sustained create and join requests one client may make per second; more are refused.</summary>
    public double JoinsPerSecond { get; init; } = 2;

    /// <summary>Create and join requests one client may make in a burst above the sustained rate.</summary>
    public int JoinBurst { get; init; } = 5;

    /// <summary>
    /// Reliable messages the server holds for one client (beyond what the transport keeps in flight) before it
    /// disconnects the client as not keeping up.
    /// </summary>
    public int MaxBacklogBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>How long the oldest held message may wait for a client that does not acknowledge before it is disconnected.</summary>
    public int MaxBacklogAgeMs { get; init; } = 15000;

    /// <summary>Reliable packets the transport may queue for one client before messages wait in the server's backlog.</summary>
    public int TransportQueuePackets { get; init; } = 64;

    /// <summary>Lines of the transport library's own log passed on per second at most; the rest are counted.</summary>
    public int TransportLogLinesPerSecond { get; init; } = 5;

    public int MaxRoomNameLength { get; init; } = 64;

    public int MaxNickNameLength { get; init; } = 64;

    /// <summary>A client silent for this long is dropped with a time-out.</summary>
    public int PeerTimeoutMs { get; init; } = 5000;

    /// <summary>Messages larger than this are dropped and the sender warned.</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    /// <summary>Sustained messages per second one client may send; more are dropped.</summary>
    public int MessagesPerSecond { get; init; } = 400;

    /// <summary>Messages one client may send in a burst above the sustained rate.</summary>
    public int MessageBurst { get; init; } = 800;

    /// <summary>Sustained bytes per second one client may send.</summary>
    public int BytesPerSecond { get; init; } = 512 * 1024;

    /// <summary>Malformed or oversized messages after which a client is disconnected.</summary>
    public int MalformedBeforeDisconnect { get; init; } = 8;

    /// <summary>Rate-limited messages after which a client is disconnected.</summary>
    public int RateLimitedBeforeDisconnect { get; init; } = 2000;

    /// <summary>Event codes only the master client may raise (the time challenge's prepare, start and end).</summary>
    public IReadOnlyList<int> MasterOnlyEventCodes { get; init; } = [1, 2, 4];

    /// <summary>How often every connected client is told the room and player counts.</summary>
    public int LobbyStatsIntervalMs { get; init; } = 5000;

    /// <summary>LiteNetLib's own update period; lower sends sooner.</summary>
    public int NetworkUpdateMs { get; init; } = 5;

    public WireLimits Limits { get; init; } = WireLimits.Default;

    /// <summary>Reads settings from a JSON file; missing keys keep their defaults.</summary>
    public static RoomServerSettings Load(string path) => SettingsFile.Load<RoomServerSettings>(path);
}
