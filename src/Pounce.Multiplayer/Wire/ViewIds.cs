namespace Pounce.Multiplayer.Wire;

/// <summary>
/// How view ids are laid out: each actor owns the block actor × 1000 + 1 … + 999 for its player objects, and the
/// block 1 … 999 belongs to the room (objects placed in a scene and room objects the master instantiates).
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;

    /// <summary>Whether <paramref name="viewId"/> lies in the room's block.</summary>
    public static bool IsRoomId(int viewId) => viewId > 0 && viewId < PerActor;

    /// <summary>Whether <paramref name="viewId"/> lies in the block of <paramref name="actorNumber"/>.</summary>
    public static bool IsActorId(int viewId, int actorNumber) =>
        actorNumber > 0 && viewId > 0 && viewId / PerActor == actorNumber && viewId % PerActor != 0;
}
