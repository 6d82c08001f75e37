using DependencyInjection;
using GameLogic.Restore;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>Lights a usable object until an interaction of its id is first started on this device.</summary>
public sealed class InteractableHighlighter : SessionKeyHighlighterBase
{
    public Interactable? interactable;

    private bool _subscribed;

    public override string KeyPrefix => interactable.IsAlive() ? interactable!.id : string.Empty;

    public override void Reset()
    {
        base.Reset();
        interactable = GetComponent<Interactable>();
    }

    protected override void OnEnable()
    {
        Interactable.Started += OnInteractionStarted;
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        Interactable.Started -= OnInteractionStarted;
        _subscribed = false;
    }

    // Any interactable with the same id ends it, not only the one this highlighter points at.
    private void OnInteractionStarted(Interactable started)
    {
        if (!interactable.IsAlive() || !string.Equals(started.id, interactable!.id, StringComparison.Ordinal)) return;
        Unsubscribe();
        Hide();
    }
}

/// <summary>Lights its targets for every run of a sequential interaction, dark between runs and after a level restore.</summary>
public sealed class SequentialInteractionHighlighter : HighlighterBase, IRestoreLevelHandler
{
    public SequentialInteraction? sequentialInteraction;

    private SequentialInteraction? _subscribed;

    public override void Reset()
    {
        base.Reset();
        sequentialInteraction = GetComponentInParent<SequentialInteraction>();
    }

    protected override void OnEnable()
    {
        if (!IsSingleplayer || !sequentialInteraction.IsAlive()) return;
        _subscribed = sequentialInteraction;
        sequentialInteraction!.Started += OnInteractionStarted;
        sequentialInteraction.Ended += OnInteractionFinished;
    }

    protected override void OnDisable()
    {
        if (!IsSingleplayer) return;
        Hide();
        if (_subscribed.IsAlive())
        {
            _subscribed!.Started -= OnInteractionStarted;
            _subscribed.Ended -= OnInteractionFinished;
        }
        _subscribed = null;
    }

    private void OnInteractionStarted() => Show();

    private void OnInteractionFinished() => Hide();

    public void OnRestoreLevel()
    {
        OnDisable();
        OnEnable();
    }
}

/// <summary>
/// Lights its targets from the start of one named step of a sequential interaction until a named step
/// starts (or, with <see cref="checkStepEnding"/>, ends), so a story can point at the objects of its
/// current stage. After the end step it stays dark until a level restore arms it again.
/// </summary>
public sealed class SequentialInteractionStepHighlighter : HighlighterBase, IRestoreLevelHandler
{
    public SequentialInteraction? sequentialInteraction;
    public string sequentialInteractionId = string.Empty;
    public string startStepName = string.Empty;
    public string endStepName = string.Empty;
    public bool checkStepEnding;

    private SequentialInteraction? _subscribed;

    public override void Reset()
    {
        base.Reset();
        sequentialInteraction = GetComponentInParent<SequentialInteraction>();
    }

    protected override void Start()
    {
        if (!sequentialInteraction.IsAlive()) sequentialInteraction = FindById(sequentialInteractionId);
        _subscribed = sequentialInteraction;
        if (IsSingleplayer && _subscribed.IsAlive()) _subscribed!.StepStarted += OnStartStep;
    }

    /// <summary>The location's story of <paramref name="id"/> from its start-up step, or none.</summary>
    private static SequentialInteraction? FindById(string id)
    {
        if (string.IsNullOrEmpty(id) || !Dependencies.ExistsUnique<SequentialInteractionInitialization>()) return null;
        return Dependencies.Load<SequentialInteractionInitialization>()?.FindInteraction(id);
    }

    public void OnStartStep(IInteractionStep step)
    {
        if (!string.Equals(step.Name, startStepName, StringComparison.Ordinal) || !_subscribed.IsAlive()) return;
        _subscribed!.StepStarted -= OnStartStep;
        if (checkStepEnding) _subscribed.StepEnded += OnEndStep;
        else _subscribed.StepStarted += OnEndStep;
        Show();
    }

    public void OnEndStep(IInteractionStep step)
    {
        if (!string.Equals(step.Name, endStepName, StringComparison.Ordinal)) return;
        UnsubscribeEnd();
        Hide();
    }

    private void UnsubscribeEnd()
    {
        if (!_subscribed.IsAlive()) return;
        if (checkStepEnding) _subscribed!.StepEnded -= OnEndStep;
        else _subscribed!.StepStarted -= OnEndStep;
    }

    public void OnRestoreLevel()
    {
        UnsubscribeEnd();
        Hide();
        if (!_subscribed.IsAlive()) return;
        _subscribed!.StepStarted -= OnStartStep;
        _subscribed.StepStarted += OnStartStep;
    }

    protected override void OnDestroy()
    {
        if (!IsSingleplayer || !_subscribed.IsAlive()) return;
        _subscribed!.StepStarted -= OnStartStep;
        _subscribed.StepStarted -= OnEndStep;
        _subscribed.StepEnded -= OnEndStep;
    }
}
