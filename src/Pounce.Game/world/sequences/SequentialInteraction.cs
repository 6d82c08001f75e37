using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Restore;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.World;

/// <summary>
/// A small scripted story: an ordered list of steps run one after the other. The sequence begins a
/// step, ticks it every frame from the frame after it began, ends it when it completes and begins the
/// next; after the last one it grants the interaction's rewards (when rewardable), records its
/// completion flag in the encrypted preferences and raises <see cref="Ended"/>. It knows nothing about
/// what the steps do.
/// </summary>
public sealed class SequentialInteraction : Behaviour, IRestoreLevelHandler
{
    public const int MaxSteps = 255;
    public const string CompletionKeyPrefix = "SequentialInteraction_";

    /// <summary>How others find this sequence, and the id its rewards are configured under.</summary>
    public string interactionId = string.Empty;

    /// <summary>The steps in running order, 1 to 255 of them.</summary>
    public InteractionStepBase[] stepSequence = [];

    /// <summary>Whether finishing grants the interaction's reward and completion points.</summary>
    public bool isRewardable = true;

    /// <summary>The story's named items, for the parameters and steps that reach them by name.</summary>
    public SequentialInteractionItemProvider? itemProvider;

    /// <summary>Raised by <see cref="Run"/>, before the first step begins.</summary>
    public event Action? Started;

    /// <summary>Raised with the step once it is current and before it is subscribed to or begun, so step injectors deliver first.</summary>
    public event Action<IInteractionStep>? StepStarted;

    /// <summary>Raised with the step after its <see cref="IInteractionStep.End"/> returned.</summary>
    public event Action<IInteractionStep>? StepEnded;

    /// <summary>Raised last when the final step has completed.</summary>
    public event Action? Ended;

    private IInteractionStep? _currentStep;
    private IInteractionStep? _runningStep;
    private byte _stepIndex;
    private int _begunFrame;
    private bool _validated;
    private bool _valid;
    private Action? _tick;
    private LifetimeEventNotifier? _notifier;

    /// <summary>The step that was begun last; cleared only when the sequence finishes.</summary>
    public IInteractionStep? CurrentStep => _currentStep;

    /// <summary>Index in <see cref="stepSequence"/> of the step to begin next.</summary>
    public byte StepIndex => _stepIndex;

    /// <summary>True between a step's begin and its end.</summary>
    public bool IsRunning => _runningStep is not null;

    /// <summary>The preference key of the completion flag: the prefix and this object's name at the time of asking.</summary>
    public string CompletionKey => CompletionKeyPrefix + Name;

    /// <summary>Whether the step list can run: 1 to 255 live entries.</summary>
    public bool IsValid
    {
        get
        {
            if (!_validated) Validate();
            return _valid;
        }
    }

    protected override void Awake() => Validate();

    private void Validate()
    {
        _validated = true;
        var steps = stepSequence ?? [];
        string? fault = null;
        if (steps.Length == 0) fault = "has no steps";
        else if (steps.Length > MaxSteps) fault = $"has {steps.Length} steps, more than {MaxSteps}";
        else
        {
            for (var i = 0; i < steps.Length; i++)
            {
                if (steps[i].IsAlive()) continue;
                fault = $"has no step at entry {i}";
                break;
            }
        }
        _valid = fault is null;
        if (fault is not null) Log.Error($"Sequential interaction '{Name}' ({interactionId}) {fault}; it will not run.", this);
    }

    /// <summary>Starts the story from its first step. It does not end a step that may still run; the restore path does that first.</summary>
    public void Run()
    {
        if (!IsValid)
        {
            Log.Warning($"Sequential interaction '{Name}' was not run: its steps are not valid.", this);
            return;
        }
        _stepIndex = 0;
        Logger.Log(this, "Start sequential interaction " + Name, this);
        Started?.Invoke();
        BeginStep();
    }

    private void BeginStep()
    {
        var step = stepSequence[_stepIndex];
        _currentStep = step;
        Logger.Log(this, $"{Name}: step {_stepIndex + 1} '{step.Name}' started", this);
        StepStarted?.Invoke(step);
        step.Completed += OnStepCompleted;
        _runningStep = step;
        _begunFrame = Time.FrameCount;
        SubscribeTick();
        step.Begin();
    }

    /// <summary>Ends <paramref name="step"/> when it is the one running; a step already ended is left alone.</summary>
    public void EndStep(IInteractionStep step)
    {
        if (step is null || !ReferenceEquals(step, _runningStep)) return;
        _runningStep = null;
        step.Completed -= OnStepCompleted;
        UnsubscribeTick();
        step.End();
        Logger.Log(this, $"{Name}: step '{step.Name}' ended", this);
        StepEnded?.Invoke(step);
    }

    private void OnStepCompleted(IInteractionStep step)
    {
        if (!ReferenceEquals(step, _runningStep)) return;
        EndStep(step);
        _stepIndex++;
        if (_stepIndex < stepSequence.Length) BeginStep();
        else Finish();
    }

    private void Finish()
    {
        Logger.Log(this, ("End sequential interaction " + Name).Bold(), this);
        _currentStep = null;
        if (isRewardable) GrantRewards();
        EncryptedPrefs.SetBool(CompletionKey, true);
        Ended?.Invoke();
    }

    // The interaction's one-time currency reward (it guards itself), then its completion points.
    // A story whose id has no configuration still records its completion and tells its listeners.
    private void GrantRewards()
    {
        try
        {
            InteractionRewards.GrantOneTimeReward(interactionId);
            InteractionRewards.AddCompletionPoints(interactionId);
        }
        catch (GameConfigException e)
        {
            Log.Error($"Sequential interaction '{Name}' could not be rewarded: {e.Message}", this);
        }
    }

    /// <summary>Ends the current step and rewinds to the first; it does not run the story again.</summary>
    public void OnRestoreLevel()
    {
        if (_currentStep is not null) EndStep(_currentStep);
        _stepIndex = 0;
    }

    protected override void OnDisable()
    {
        if (_currentStep is not null) EndStep(_currentStep);
    }

    protected override void OnDestroy() => UnsubscribeTick();

    // The step's tick runs through the per-frame notifier, but never in the frame in which the step began.
    private void SubscribeTick()
    {
        _tick ??= TickRunningStep;
        // A run begun over a step still running keeps the one subscription: the new step is ticked once a frame.
        if (_notifier.IsAlive()) return;
        _notifier = Dependencies.Load<LifetimeEventNotifier>();
        if (_notifier.IsAlive()) _notifier!.Subscribe(_tick);
        else Log.Error($"Sequential interaction '{Name}': there is no per-frame notifier, so step '{_runningStep?.Name}' is never ticked.", this);
    }

    private void UnsubscribeTick()
    {
        // A notifier that is gone is not created again for this.
        if (_tick is not null && _notifier.IsAlive()) _notifier!.Unsubscribe(_tick);
        _notifier = null;
    }

    private void TickRunningStep()
    {
        if (_runningStep is null || Time.FrameCount <= _begunFrame) return;
        _runningStep.Tick();
    }
}
