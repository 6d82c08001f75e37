using DependencyInjection;
using GameLogic.World;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// A component of a named item of a named story of the location: resolved on the first read that finds
/// it, then kept for the parameter's life. A read that finds nothing is not remembered, so the next one
/// tries again.
/// </summary>
public abstract class SequentialInteractionItemComponentParameterBase<T> : DynamicParameterMonoBase<T?> where T : class
{
    public string interactionName = string.Empty;
    public string itemName = string.Empty;

    private T? _component;
    private bool _warned;

    public override T? Value => _component ??= Resolve();

    /// <summary>The story of <see cref="interactionName"/>, its item of <see cref="itemName"/>, that item's <typeparamref name="T"/>.</summary>
    public T? Resolve()
    {
        var stories = Dependencies.ExistsUnique<SequentialInteractionInitialization>() ? Dependencies.Load<SequentialInteractionInitialization>() : null;
        if (!stories.IsAlive()) return null;
        var story = stories!.FindInteraction(interactionName);
        var provider = story.IsAlive() ? story!.itemProvider : null;
        var item = provider.IsAlive() ? provider!.GetItem(itemName) : null;
        var component = item.IsAlive() ? item!.GetComponent<T>() : null;
        if (component is null) WarnOnce(story is null ? "matches no story" : provider.IsAlive() ? item is null ? "has no such item" : $"has no {typeof(T).Name} on the item" : "has no item list");
        return component;
    }

    // A parameter read every frame while its item is missing says so once, naming the story and the item.
    private void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Parameter '{Name}': story \"{interactionName}\", item \"{itemName}\" {what}; it stays empty until it can be found.", this);
    }
}

/// <summary>The trigger zone of a named item of a story.</summary>
public sealed class SequentialInteractionItemTriggerParameter : SequentialInteractionItemComponentParameterBase<TriggerReceiver>;

/// <summary>The attractor of a named item of a story.</summary>
public sealed class SequentialInteractionItemAttractorParameter : SequentialInteractionItemComponentParameterBase<ObjectsAttractorBase>;
