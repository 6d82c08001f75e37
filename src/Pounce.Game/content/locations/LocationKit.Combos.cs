using GameLogic.Restore;
using GameLogic.Session;
using Pounce.Engine;

namespace Pounce.Game.Locations;

/// <summary>
/// The combos' part of the kit: a combo's object, whose props are its children, and the way a combo's end
/// blocks a passage (a navigation obstacle shown in one pose while it is on and another while it is off).
/// </summary>
internal static partial class LocationKit
{
    /// <summary>A combo of <paramref name="id"/> on its own object; a restore of the level makes it playable again.</summary>
    public static ComboController Combo(SceneBuilder builder, Transform parent, string name, string id)
    {
        var go = builder.Create(name, parent);
        var combo = go.AddComponent<ComboController>();
        combo.id = id;
        go.AddComponent<RestoreLevelListener>();
        return combo;
    }

    /// <summary>
    /// A navigation obstacle at <paramref name="position"/> (its box at <paramref name="center"/>, of <paramref name="size"/>,
    /// in its own space) that the end of <paramref name="combo"/> switches on, for walkers and for paths, and a restore off
    /// again. Its poses go under it; <see cref="ShowPoses"/> shows the right one.
    /// </summary>
    public static NavMeshObstacle ComboBlock(SceneBuilder builder, Transform parent, string name, ComboController combo, Vector3 position, Vector3 center, Vector3 size)
    {
        var go = builder.Create(name, parent);
        go.Transform.Position = position;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Center = center;
        obstacle.Size = size;
        obstacle.Enabled = false;
        var enabler = go.AddComponent<ComboNavMeshObstacleEnabler>();
        enabler.combo = combo;
        enabler.obstacle = obstacle;
        go.AddComponent<RestoreLevelListener>();
        return obstacle;
    }

    /// <summary>Shows <paramref name="whileOn"/> while the obstacle is on and <paramref name="whileOff"/> while it is off.</summary>
    public static void ShowPoses(NavMeshObstacle obstacle, GameObject whileOn, GameObject whileOff)
    {
        var shown = obstacle.GameObject.AddComponent<ObstacleShownPose>();
        shown.obstacle = obstacle;
        shown.whileOn = whileOn;
        shown.whileOff = whileOff;
    }
}
