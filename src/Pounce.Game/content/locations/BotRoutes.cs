using GameLogic.Session;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>The bot's loop through a location, kept as one of the location's way-point groups.</summary>
public static class BotRoutes
{
    /// <summary>
    /// Adds the group "Bot Route" under <paramref name="location"/>'s object with one point per entry of
    /// <paramref name="points"/> (floor-level, in order; the last leads back to the first) and appends it
    /// to the location's <see cref="LocationBuiltinConfig.pointsGroups"/>. The bot finds it by its name.
    /// </summary>
    public static PointsGroupConfig Add(SceneBuilder builder, LocationBuiltinConfig location, IReadOnlyList<Vector3> points)
    {
        var route = LocationKit.PointsGroup(builder, location.Transform, BotInputSource.RouteName, points);
        location.pointsGroups = [.. location.pointsGroups, route];
        return route;
    }
}
