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

/// <summary>The transform of a named item of a story.</summary>
public sealed class SequentialInteractionItemTransformComponentParameter : SequentialInteractionItemComponentParameterBase<Transform>;

/// <summary>The transform of whatever the item's attractor caught last, read anew each time.</summary>
public sealed class SequentialInteractionAttractorItemTransformParameter : TransformDynamicParameterMono
{
    public SequentialInteractionItemAttractorParameter? attractorParameter;

    public override Transform? Value
    {
        get
        {
            var zone = attractorParameter.IsAlive() ? attractorParameter!.Value : null;
            return zone.IsAlive() && zone!.AttractedObject is { } caught ? caught.Transform : null;
        }
    }
}

/// <summary>The transform of a named item of a story, as a transform parameter.</summary>
public sealed class SequentialInteractionItemTransformParameter : TransformDynamicParameterMono
{
    public SequentialInteractionItemTransformComponentParameter? transformComponentParameter;

    public override Transform? Value => transformComponentParameter.IsAlive() ? transformComponentParameter!.Value : null;
}
