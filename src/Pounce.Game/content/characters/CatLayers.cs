using Pounce.Engine;

namespace Pounce.Game.Characters;

/// <summary>The project's physics layers that the cat and its camera rely on.</summary>
public static class CatLayers
{
    public const int Default = 0;
    public const int Water = 4;
    public const int ClimbSurface = 8;
    public const int Player = 9;
    public const int CameraTrigger = 10;

    /// <summary>Indoor ceilings: they keep the cat and the game camera in; the swipe and the navigation bake do not meet them.</summary>
    public const int Ceiling = 11;

    /// <summary>Shards of broken props: they meet the world and the cat but not one another, and the camera and the attack pass them by.</summary>
    public const int Debris = 12;

    /// <summary>What the attack sweep reaches: props and scenery, climbable furniture and other cats.</summary>
    public static LayerMask AttackMask => (1 << Default) | (1 << ClimbSurface) | (1 << Player);

    /// <summary>Scenery that pulls the camera in; the ceiling too, so the camera stays inside the rooms.</summary>
    public static LayerMask CameraCollisionMask => (1 << Default) | (1 << ClimbSurface) | (1 << Ceiling);

    /// <summary>Names the layers (project data; the same in every run).</summary>
    public static void Register()
    {
        LayerMask.SetLayerName(ClimbSurface, "ClimbSurface");
        LayerMask.SetLayerName(Player, "Player");
        LayerMask.SetLayerName(CameraTrigger, "CameraTrigger");
        LayerMask.SetLayerName(Ceiling, "Ceiling");
        LayerMask.SetLayerName(Debris, "Debris");
    }
}
