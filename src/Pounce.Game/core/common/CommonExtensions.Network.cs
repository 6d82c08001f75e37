using Pounce.Engine;

namespace CommonUtils;

/// <summary>What shared game code asks of the real-time multiplayer client.</summary>
public interface IMultiplayerState
{
    bool IsConnectedAndReady { get; }

    bool InRoom { get; }

    bool IsMasterClient { get; }
}

public static partial class CommonExtensions
{
    /// <summary>
    /// Installs the multiplayer client's state for the current run (the multiplayer subsystem does this
    /// when its client comes up; null removes it). Until then every query answers "offline".
    /// </summary>
    public static void SetMultiplayerState(IMultiplayerState? state)
    {
        EngineRuntime.Require().SetState(state);
    }

    /// <summary>The multiplayer client is connected to the service and ready for operations.</summary>
    public static bool IsConnectedAndReady() => CurrentMultiplayerState()?.IsConnectedAndReady ?? false;

    /// <summary>The multiplayer client is in a room.</summary>
    public static bool IsInRoom() => CurrentMultiplayerState()?.InRoom ?? false;

    /// <summary>This client is the master of its room.</summary>
    public static bool IsMasterClient() => CurrentMultiplayerState()?.IsMasterClient ?? false;

    private static IMultiplayerState? CurrentMultiplayerState()
        => EngineRuntime.Current is { } runtime && runtime.TryGetState<IMultiplayerState>(out var state) ? state : null;
}

/// <summary>A multiplayer state that does not change: connected and ready, in no room (character tests and offline tools).</summary>
public sealed class FixedMultiplayerState(bool isConnectedAndReady, bool inRoom, bool isMasterClient) : IMultiplayerState
{
    public static readonly FixedMultiplayerState ConnectedOutsideRoom = new(true, false, false);

    public bool IsConnectedAndReady { get; } = isConnectedAndReady;
    public bool InRoom { get; } = inRoom;
    public bool IsMasterClient { get; } = isMasterClient;
}
