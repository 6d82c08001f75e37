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
        public Action<string, int>? Recorded;
    }

    private static readonly DataModule.PerRun<State> s_state = new();

    public const string PointsReceivedFromCombos = "pointsReceivedFromCombos";

    /// <summary>Raised with the statistic's name and the points added.</summary>
    public static event Action<string, int> Recorded
    {
        add => s_state.Current.Recorded += value;
        remove => s_state.Current.Recorded -= value;
    }

    /// <summary>Points a combo gave the local cat.</summary>
    public static long PointsFromCombos => s_state.Current.PointsFromCombos;

    public static void AddPointsFromCombos(int points)
    {
        var state = s_state.Current;
        state.PointsFromCombos += points;
        state.Recorded?.Invoke(PointsReceivedFromCombos, points);
    }
}
