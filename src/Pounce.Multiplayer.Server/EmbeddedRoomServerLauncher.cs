namespace Pounce.Multiplayer.Server;

/// <summary>What the desktop host hands the game so it can start a loopback room server (see <see cref="EmbeddedRoomServer"/>).</summary>
public sealed class EmbeddedRoomServerLauncher(RoomServerSettings? settings = null, Action<string>? log = null) : IRoomServerLauncher
{
    public IDisposable? TryStart(int port) => EmbeddedRoomServer.TryStart(port, settings, log);
}
