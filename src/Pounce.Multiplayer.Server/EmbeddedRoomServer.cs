namespace Pounce.Multiplayer.Server;

/// <summary>
/// The room server the game starts inside its own process when no server is configured, so two game windows on
/// one machine can play together over loopback.
/// </summary>
public static class EmbeddedRoomServer
{
    /// <summary>
    /// Starts a server on 127.0.0.1 at <paramref name="port"/> (0 for any free port) and returns its running host;
    /// dispose it to stop. Throws when the port is taken, which usually means another window already hosts one:
    /// the caller then just connects to it.
    /// </summary>
    public static RoomServerHost Start(int port, RoomServerSettings? settings = null, Action<string>? log = null)
    {
        var host = new RoomServerHost((settings ?? new RoomServerSettings()) with { BindAddress = "127.0.0.1", Port = port }, log);
        host.Start();
        return host;
    }

    /// <summary>
    /// Like <see cref="Start"/>, but returns null instead of throwing when the port is taken (another window on this
    /// machine already hosts the rooms, so the caller connects to that one).
    /// </summary>
    public static RoomServerHost? TryStart(int port, RoomServerSettings? settings = null, Action<string>? log = null)
    {
        try
        {
            return Start(port, settings, log);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
