using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Finds an object by its name.</summary>
public interface IItemProvider
{
    GameObject? GetItem(string name);
}

/// <summary>The objects a story works with, each known by its object name.</summary>
public sealed class SequentialInteractionItemProvider : Behaviour, IItemProvider
{
    public GameObject?[] items = [];

    /// <summary>The first item, in list order, whose name is exactly <paramref name="name"/>; none when no item has it.</summary>
    public GameObject? GetItem(string name)
    {
        foreach (var item in items ?? [])
            if (item.IsAlive() && string.Equals(item!.Name, name, StringComparison.Ordinal)) return item;
        return null;
    }
}
