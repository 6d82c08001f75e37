namespace Pounce.Multiplayer;

/// <summary>
/// Starts a room server inside this process. The game only asks for one through this; the desktop host, which
/// references the server, supplies it, so the game itself never carries the server's code.
/// </summary>
public interface IRoomServerLauncher
{
    /// <summary>A server on 127.0.0.1:<paramref name="port"/>, or null when the port is taken (most often by another window's server). Disposing it stops it.</summary>
    IDisposable? TryStart(int port);
}
