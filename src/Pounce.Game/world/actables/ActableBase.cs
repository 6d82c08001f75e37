using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A scripted world action acted by reference or by its id. It registers with the location's game
/// controller the first frame it runs; acting by id reaches the first registered actable of that id.
/// </summary>
public abstract class ActableBase : Behaviour
{
    /// <summary>Compared exactly (case-sensitive); ids need not be unique.</summary>
    public string id = string.Empty;

    public string Id => id;

    public abstract void Act();

    protected override void Start()
    {
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.RegisterActable(this);
    }

    /// <summary>Acts the first registered actable of <paramref name="actableId"/>; false (and a warning) when none has it.</summary>
    public static bool ActById(string actableId)
    {
        if (!Dependencies.ExistsUnique<GameController>() || Dependencies.Load<GameController>() is not { } controller)
        {
            Log.Warning($"Actable \"{actableId}\" could not be acted: there is no game controller.");
            return false;
        }
        return controller.ActById(actableId);
    }
}
