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

    public int MaxRooms { get; init; } = 1000;

    /// <summary>Player limit of any room; a room asking for 0 or more gets this many.</summary>
    public int MaxPlayersPerRoom { get; init; } = 32;

    public int MaxViewsPerRoom { get; init; } = 4000;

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

    /// <summary>Event codes only the master client may raise (the time-challenge start codes).</summary>
    public IReadOnlyList<int> MasterOnlyEventCodes { get; init; } = [1, 2];

    /// <summary>How often every connected client is told the room and player counts.</summary>
    public int LobbyStatsIntervalMs { get; init; } = 5000;

    /// <summary>LiteNetLib's own update period; lower sends sooner.</summary>
    public int NetworkUpdateMs { get; init; } = 5;

    public WireLimits Limits { get; init; } = WireLimits.Default;

    /// <summary>Reads settings from a JSON file; missing keys keep their defaults.</summary>
    public static RoomServerSettings Load(string path) => SettingsFile.Load<RoomServerSettings>(path);
}
