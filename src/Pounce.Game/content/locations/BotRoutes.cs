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
        var routeObject = builder.Create(BotInputSource.RouteName, location.Transform);
        var route = routeObject.AddComponent<PointsGroupConfig>();
        route.points = new Transform[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var point = builder.Create("Point " + i, routeObject.Transform);
            point.Transform.Position = points[i];
            route.points[i] = point.Transform;
        }
        location.pointsGroups = [.. location.pointsGroups, route];
        return route;
    }
}
