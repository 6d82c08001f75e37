using DependencyInjection;
using GameData;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Shows a translated banner message each time its step reaches its goal, while enabled.</summary>
public sealed class StepResultInformator : StepCompletionListener
{
    public string information = string.Empty;

    protected override string Kind => "Step result informator";

    protected override void OnCompleted(IInteractionStep completed)
    {
        if (Dependencies.Load<MessageViewContainer>() is { view: { } view } && view.IsAlive()) view.ShowMessage(Translator.Translate(information));
        else Log.Warning($"Step result informator '{Name}': \"{information}\" has no message view to show in.", this);
    }
}

/// <summary>Grants the completion points and then the one-time reward of <see cref="rewardId"/> each time its step reaches its goal.</summary>
public sealed class StepRewarder : StepCompletionListener
{
    public string rewardId = string.Empty;

    protected override string Kind => "Step rewarder";

    // A reward id the configuration does not know costs only the reward: the story still goes on.
    protected override void OnCompleted(IInteractionStep completed)
    {
        try
        {
            InteractionRewards.AddCompletionPoints(rewardId);
            InteractionRewards.GrantOneTimeReward(rewardId);
        }
        catch (GameConfigException e)
        {
            Log.Error($"Step rewarder '{Name}' could not reward step '{completed.Name}': {e.Message}", this);
        }
    }
}

/// <summary>Listens to one step's completion while enabled.</summary>
public abstract class StepCompletionListener : Behaviour
{
    public InteractionStepBase? step;

    private InteractionStepBase? _subscribed;

    /// <summary>What the component is called in warnings.</summary>
    protected abstract string Kind { get; }

    protected abstract void OnCompleted(IInteractionStep completed);

    protected override void OnEnable()
    {
        if (!step.IsAlive())
        {
            Log.Warning($"{Kind} '{Name}' has no step to listen to.", this);
            return;
        }
        _subscribed = step;
        _subscribed!.Completed += OnCompleted;
    }

    protected override void OnDisable()
    {
        if (_subscribed is null) return;
        _subscribed.Completed -= OnCompleted;
        _subscribed = null;
    }
}
