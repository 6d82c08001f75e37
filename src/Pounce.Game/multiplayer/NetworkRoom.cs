using CommonUtils;

namespace GameLogic.Multiplayer;

/// <summary>Questions about the room the run's multiplayer client is in.</summary>
public static class NetworkRoom
{
    /// <summary>The current room's value under <paramref name="key"/>; the type's default (0, false, null) when absent or outside a room.</summary>
    public static T? GetRoomProperty<T>(string key)
        => MultiplayerNetwork.TryGetClient(out var client) && client.CurrentRoom is { } room ? room.GetRoomData<T>(key) : default;

    /// <summary>Connected and ready, in a room, and that room's master client: the one question "is this client the master?".</summary>
    public static bool IsMasterInRoom()
        => CommonExtensions.IsConnectedAndReady() && CommonExtensions.IsInRoom() && CommonExtensions.IsMasterClient();
}
