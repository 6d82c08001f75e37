using Analytics;
using Pounce.Engine;

namespace StatisticsModule;

/// <summary>
/// Score points into the player statistics by source, each also into the total of points received; the points of props,
/// combos and interactions also into the game's analytics tallies.
/// <see cref="Recorded"/> tells tests of each counter written.
/// </summary>
public static class PointsRecorder
{
    private sealed class State
    {
        public Action<string, int>? Recorded;
    }

    public const string PointsReceivedFromProps = "pointsReceivedFromProps";
    public const string PointsReceivedFromCombos = "pointsReceivedFromCombos";
    public const string PointsReceivedFromInteractions = "pointsReceivedFromInteractions";
    public const string PointsReceivedFromHitOtherPlayer = "pointsReceivedFromHitOtherPlayer";
    public const string PointsReceivedTotal = "pointsReceived";

    /// <summary>Raised with the statistic's name and the points added.</summary>
    public static event Action<string, int> Recorded
    {
        add => EngineRuntime.RunState<State>().Recorded += value;
        remove => EngineRuntime.RunState<State>().Recorded -= value;
    }

    /// <summary>Points for props since the last push.</summary>
    public static long PointsFromProps => PlayerStatisticsStore.Record.pointsReceivedFromProps.Value;

    /// <summary>Points for combos since the last push.</summary>
    public static long PointsFromCombos => PlayerStatisticsStore.Record.pointsReceivedFromCombos.Value;

    /// <summary>Points for interactions (their parts, their completion, give-points objects) since the last push.</summary>
    public static long PointsFromInteractions => PlayerStatisticsStore.Record.pointsReceivedFromInteractions.Value;

    /// <summary>All points since the last push.</summary>
    public static long PointsReceived => PlayerStatisticsStore.Record.pointsReceived.Value;

    /// <summary>The total of points received; every source passes here.</summary>
    public static void AddPointsReceived(int points) => Count(PlayerStatisticsStore.Record.pointsReceived, points);

    /// <summary>A scoring hit of the local cat on a prop.</summary>
    public static void AddPointsFromProps(int points)
    {
        Count(PlayerStatisticsStore.Record.pointsReceivedFromProps, points);
        GameplayAnalytics.AddPointsFromProps(points);
        AddPointsReceived(points);
    }

    /// <summary>A combo the local cat completed.</summary>
    public static void AddPointsFromCombos(int points)
    {
        Count(PlayerStatisticsStore.Record.pointsReceivedFromCombos, points);
        GameplayAnalytics.AddPointsFromCombos(points);
        AddPointsReceived(points);
    }

    /// <summary>Points of an interaction (a part or its completion) or of a give-points object.</summary>
    public static void AddPointsFromInteractions(int points)
    {
        Count(PlayerStatisticsStore.Record.pointsReceivedFromInteractions, points);
        GameplayAnalytics.AddPointsFromInteractions(points);
        AddPointsReceived(points);
    }

    /// <summary>The local player was credited with a hit on another player.</summary>
    public static void AddPointsFromHitOtherPlayer(int points)
    {
        Count(PlayerStatisticsStore.Record.pointsReceivedFromHitOtherPlayer, points);
        AddPointsReceived(points);
    }

    private static void Count(LongStatistic statistic, int points)
    {
        statistic.Value += points;
        EngineRuntime.CurrentState<State>()?.Recorded?.Invoke(statistic.Name, points);
    }
}
