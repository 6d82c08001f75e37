using DependencyInjection;
using GameLogic.Session;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Shows a translated banner message each time its step reaches its goal, while enabled.</summary>
public sealed class StepResultInformator : Behaviour
{
    public InteractionStepBase? step;
    public string information = string.Empty;

    private InteractionStepBase? _subscribed;

    protected override void OnEnable()
    {
        if (!step.IsAlive())
        {
            Log.Warning($"Step result informator '{Name}' has no step to listen to.", this);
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

    private void OnCompleted(IInteractionStep completed)
    {
        if (Dependencies.Load<MessageViewContainer>() is { view: { } view } && view.IsAlive()) view.ShowMessage(Translator.Translate(information));
        else Log.Warning($"Step result informator '{Name}': \"{information}\" has no message view to show in.", this);
    }
}

/// <summary>Grants the completion points and then the one-time reward of <see cref="rewardId"/> each time its step reaches its goal.</summary>
public sealed class StepRewarder : Behaviour
{
    public InteractionStepBase? step;
    public string rewardId = string.Empty;

    private InteractionStepBase? _subscribed;

    protected override void OnEnable()
    {
        if (!step.IsAlive())
        {
            Log.Warning($"Step rewarder '{Name}' has no step to listen to.", this);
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

    private void OnCompleted(IInteractionStep completed)
    {
        InteractionRewards.AddCompletionPoints(rewardId);
        InteractionRewards.GrantOneTimeReward(rewardId);
    }
}
