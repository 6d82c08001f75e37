using DependencyInjection;
using GameLogic.World;
using Pounce.Engine;

namespace GameLogic;

/// <summary>
/// Hears an event of every interactable and counts those of <see cref="interactionId"/>; the matched one is
/// written into <see cref="interactableParameter"/> before the condition reports met, so the transition's
/// actions read it.
/// </summary>
public abstract class InteractionEventCondition : EventCondition<Interactable>
{
    public string interactionId = string.Empty;
    public InteractableParameter? interactableParameter;

    protected override void OnEvent(Interactable value)
    {
        if (!value.IsAlive() || !string.Equals(value.id, interactionId, StringComparison.Ordinal)) return;
        interactableParameter?.Set(value);
        SetTriggered();
    }
}

/// <summary>Met when an interaction with the interactable of <see cref="InteractionEventCondition.interactionId"/> starts.</summary>
public sealed class InteractionStartedCondition : InteractionEventCondition
{
    protected override void Subscribe(Action<Interactable> handler) => Interactable.Started += handler;

    protected override void Unsubscribe(Action<Interactable> handler) => Interactable.Started -= handler;
}

/// <summary>Met when an interaction with the interactable of <see cref="InteractionEventCondition.interactionId"/> finishes.</summary>
public sealed class InteractionCompletedCondition : InteractionEventCondition
{
    protected override void Subscribe(Action<Interactable> handler) => Interactable.Finished += handler;

    protected override void Unsubscribe(Action<Interactable> handler) => Interactable.Finished -= handler;
}

/// <summary>Met when the interaction of <see cref="interactionId"/> reaches its point named exactly <see cref="progressName"/>.</summary>
public sealed class InteractionProgressedCondition : EventCondition<Interactable, string>
{
    public string interactionId = string.Empty;
    public string progressName = string.Empty;

    protected override void Subscribe(Action<Interactable, string> handler) => Interactable.Progressed += handler;

    protected override void Unsubscribe(Action<Interactable, string> handler) => Interactable.Progressed -= handler;

    protected override void OnEvent(Interactable first, string second)
    {
        if (first.IsAlive() && string.Equals(first.id, interactionId, StringComparison.Ordinal)
            && string.Equals(second, progressName, StringComparison.Ordinal)) SetTriggered();
    }
}

internal static class StoryLookup
{
    public static SequentialInteraction? Find(string interactionId)
    {
        var stories = Dependencies.ExistsUnique<SequentialInteractionInitialization>() ? Dependencies.Load<SequentialInteractionInitialization>() : null;
        return stories.IsAlive() ? stories!.FindInteraction(interactionId) : null;
    }
}

/// <summary>Watches the steps of the sequential interaction of <see cref="interactionId"/>, found on first use and kept.</summary>
public abstract class SequentialInteractionEventCondition : EventCondition<IInteractionStep>
{
    public string interactionId = string.Empty;

    private SequentialInteraction? _interaction;

    protected SequentialInteraction? Interaction => _interaction.IsAlive() ? _interaction : _interaction = StoryLookup.Find(interactionId);
}

/// <summary>Met when the step whose object is named exactly <see cref="stepName"/> starts.</summary>
public sealed class SequentialInteractionStepStartedCondition : SequentialInteractionEventCondition
{
    public string stepName = string.Empty;

    protected override void Subscribe(Action<IInteractionStep> handler)
    {
        if (Interaction is { } story) story.StepStarted += handler;
    }

    protected override void Unsubscribe(Action<IInteractionStep> handler)
    {
        if (Interaction is { } story) story.StepStarted -= handler;
    }

    protected override void OnEvent(IInteractionStep value)
    {
        if (string.Equals(value.Name, stepName, StringComparison.Ordinal)) SetTriggered();
    }
}

/// <summary>Met when the sequential interaction of <see cref="interactionId"/> ends, rewarded or not; looked up on every enabling.</summary>
public sealed class SequentialInteractionEndedCondition : EventCondition
{
    public string interactionId = string.Empty;

    protected override void Subscribe(Action handler)
    {
        if (StoryLookup.Find(interactionId) is { } story) story.Ended += handler;
    }

    protected override void Unsubscribe(Action handler)
    {
        if (StoryLookup.Find(interactionId) is { } story) story.Ended -= handler;
    }
}

/// <summary>Met when something the item's trigger zone accepts enters it.</summary>
public sealed class SequentialInteractionItemTriggeredCondition : EventCondition<Collider>
{
    public SequentialInteractionItemTriggerParameter? trigger;

    protected override void Subscribe(Action<Collider> handler)
    {
        if (trigger?.Value is { } zone && zone.IsAlive()) zone.Entered += handler;
    }

    protected override void Unsubscribe(Action<Collider> handler)
    {
        if (trigger?.Value is { } zone && zone.IsAlive()) zone.Entered -= handler;
    }
}

/// <summary>Met when the item's attractor pulls something in.</summary>
public sealed class SequentialInteractionItemAttractorCondition : EventCondition
{
    public SequentialInteractionItemAttractorParameter? attractor;

    protected override void Subscribe(Action handler)
    {
        if (attractor?.Value is { } zone && zone.IsAlive()) zone.Attracted += handler;
    }

    protected override void Unsubscribe(Action handler)
    {
        if (attractor?.Value is { } zone && zone.IsAlive()) zone.Attracted -= handler;
    }
}
