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

    public override T? Value => _component ??= Resolve();

    /// <summary>The story of <see cref="interactionName"/>, its item of <see cref="itemName"/>, that item's <typeparamref name="T"/>.</summary>
    public T? Resolve()
    {
        var stories = Dependencies.ExistsUnique<SequentialInteractionInitialization>() ? Dependencies.Load<SequentialInteractionInitialization>() : null;
        if (!stories.IsAlive()) return null;
        var provider = stories!.FindInteraction(interactionName)?.itemProvider;
        var item = provider.IsAlive() ? provider!.GetItem(itemName) : null;
        return item.IsAlive() ? item!.GetComponent<T>() : null;
    }
}

/// <summary>The trigger zone of a named item of a story.</summary>
public sealed class SequentialInteractionItemTriggerParameter : SequentialInteractionItemComponentParameterBase<TriggerReceiver>;

/// <summary>The attractor of a named item of a story.</summary>
public sealed class SequentialInteractionItemAttractorParameter : SequentialInteractionItemComponentParameterBase<ObjectsAttractorBase>;
