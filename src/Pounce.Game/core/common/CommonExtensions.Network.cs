using System.Runtime.CompilerServices;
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
    private static readonly ConditionalWeakTable<EngineRuntime, IMultiplayerState> s_multiplayerStates = new();

    /// <summary>
    /// Installs the multiplayer client's state for the current run (the multiplayer subsystem does this
    /// when its client comes up; null removes it). Until then every query answers "offline".
    /// </summary>
    public static void SetMultiplayerState(IMultiplayerState? state)
    {
        var runtime = EngineRuntime.Require();
        if (state is null) s_multiplayerStates.Remove(runtime);
        else s_multiplayerStates.AddOrUpdate(runtime, state);
    }

    /// <summary>The multiplayer client is connected to the service and ready for operations.</summary>
    public static bool IsConnectedAndReady() => CurrentMultiplayerState()?.IsConnectedAndReady ?? false;

    /// <summary>The multiplayer client is in a room.</summary>
    public static bool IsInRoom() => CurrentMultiplayerState()?.InRoom ?? false;

    /// <summary>This client is the master of its room.</summary>
    public static bool IsMasterClient() => CurrentMultiplayerState()?.IsMasterClient ?? false;

    private static IMultiplayerState? CurrentMultiplayerState()
    {
        var runtime = EngineRuntime.Current;
        return runtime is not null && s_multiplayerStates.TryGetValue(runtime, out var state) ? state : null;
    }
}
