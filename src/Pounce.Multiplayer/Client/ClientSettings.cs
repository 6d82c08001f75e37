using Pounce.Multiplayer.Wire;

namespace Pounce.Multiplayer;

/// <summary>Connection settings of the multiplayer client (its settings asset). A JSON file can override any of them.</summary>
public sealed record ClientSettings
{
    public string AppId { get; init; } = "pounce";

    public string AppVersion { get; init; } = "1";

    /// <summary>Server address; loopback unless set.</summary>
    public string ServerAddress { get; init; } = "127.0.0.1";

    public int Port { get; init; } = 5055;

    /// <summary>The region the game was developed against; shown in logs.</summary>
    public string DevRegion { get; init; } = "local";

    /// <summary>No packet from the server for this long ends the connection with a client time-out.</summary>
    public int TimeoutMs { get; init; } = 5000;

    /// <summary>Connection attempts before giving up (half a second apart).</summary>
    public int MaxConnectAttempts { get; init; } = 10;

    /// <summary>How many times a second observed components of owned objects are serialized and sent.</summary>
    public int SerializationRate { get; init; } = 20;

    /// <summary>Nothing heard from the server for this long counts as an outage of the link (its end is logged and raised).</summary>
    public int LinkQuietMs { get; init; } = 2500;

    /// <summary>How often the client re-measures the offset to the server clock.</summary>
    public int TimeSyncIntervalMs { get; init; } = 2000;

    /// <summary>
    /// When true the client opens no network threads: <see cref="NetworkClient.Service"/> also reads the socket and
    /// sends. Suits a headless host driving many clients; a game keeps the default.
    /// </summary>
    public bool ManualNetworkUpdate { get; init; }

    /// <summary>LiteNetLib's own update period in threaded mode; lower sends sooner.</summary>
    public int NetworkUpdateMs { get; init; } = 5;

    public WireLimits Limits { get; init; } = WireLimits.Default;

    public static ClientSettings Load(string path) => SettingsFile.Load<ClientSettings>(path);

    /// <summary>Lines of the transport library's own log passed on per second at most; the rest are counted.</summary>
    public int TransportLogLinesPerSecond { get; init; } = 5;
}
