using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// The location scene's own settings: the tutorial's camera target, the player spawn points and the
/// numbered groups of way points that NPCs and scripted objects address by group and index.
/// </summary>
public sealed class LocationBuiltinConfig : Behaviour
{
    public Transform? tutorialTarget;

    /// <summary>Player spawn points, taken by position modulo count; single player uses the first.</summary>
    public Transform[] multiplayerSpawnPoints = [];

    public PointsGroupConfig[] pointsGroups = [];

    public int GetPointsCount(int group) => pointsGroups[group].points.Length;

    /// <summary>Point <paramref name="point"/> of group <paramref name="group"/>; this object's own transform when there is no such group.</summary>
    public Transform GetPoint(int group, int point)
    {
        if (group < pointsGroups.Length) return pointsGroups[group].points[point];
        Log.Error("Please setup Location Points.", this);
        return Transform;
    }
}

/// <summary>One numbered group of way points of a location.</summary>
public sealed class PointsGroupConfig : Behaviour
{
    public Transform[] points = [];
}
