using Pounce.Engine;
namespace StatisticsModule;

/// <summary>
/// The points statistics of play. Until the statistics store is plugged in the counts are kept for
/// the run only; <see cref="Recorded"/> lets the store (and tests) follow them.
/// </summary>
public static class PointsRecorder
{
    private sealed class State
    {
        public long PointsFromCombos;
        public long PointsFromInteractions;
        public long PointsReceived;
        public Action<string, int>? Recorded;
    }

    public const string PointsReceivedFromCombos = "pointsReceivedFromCombos";
    public const string PointsReceivedFromInteractions = "pointsReceivedFromInteractions";
    public const string PointsReceivedTotal = "pointsReceived";

    /// <summary>Raised with the statistic's name and the points added.</summary>
    public static event Action<string, int> Recorded
    {
        add => EngineRuntime.RunState<State>().Recorded += value;
        remove => EngineRuntime.RunState<State>().Recorded -= value;
    }

    /// <summary>Points a combo gave the local cat.</summary>
    public static long PointsFromCombos => EngineRuntime.RunState<State>().PointsFromCombos;

    public static void AddPointsFromCombos(int points)
    {
        var state = EngineRuntime.RunState<State>();
        state.PointsFromCombos += points;
        state.Recorded?.Invoke(PointsReceivedFromCombos, points);
    }

    /// <summary>Points an interaction gave the local cat.</summary>
    public static long PointsFromInteractions => EngineRuntime.RunState<State>().PointsFromInteractions;

    /// <summary>All points recorded through <see cref="RecordPoints"/> and the interaction points.</summary>
    public static long PointsReceived => EngineRuntime.RunState<State>().PointsReceived;

    /// <summary>The full points of a completed interaction, and the total of points received.</summary>
    public static void AddPointsFromInteractions(int points)
    {
        var state = EngineRuntime.RunState<State>();
        state.PointsFromInteractions += points;
        state.Recorded?.Invoke(PointsReceivedFromInteractions, points);
        RecordPoints(points);
    }

    /// <summary>Points of a scripted source (an interaction's part, a points actable) into the total received.</summary>
    public static void RecordPoints(int points)
    {
        var state = EngineRuntime.RunState<State>();
        state.PointsReceived += points;
        state.Recorded?.Invoke(PointsReceivedTotal, points);
    }
}
