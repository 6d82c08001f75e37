using System.Collections;
using Analytics;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// The first-time tutorial of the first location. Once the location's intro has finished, and three
/// quarters of a second of game time later, it asks whether to play the tutorial. Declining completes it;
/// accepting runs the location's steps in order, each until it completes or its time limit (real time, so
/// it runs on while a prompt pauses the game) is up. Either answer is stored at once, so the question
/// comes once per installation.
/// </summary>
public sealed class TutorialController : Behaviour
{
    public const string TutorialCompletedKey = "TutorialCompleted";

    /// <summary>Game time between the end of the intro and the question.</summary>
    public const float PromptDelay = 0.75f;

    /// <summary>The steps, in the order they run.</summary>
    public TutorialStepKind[] steps = [];

    public TutorialStepMapper? tutorialStepMapper;

    /// <summary>The picture of the rotating clock that the clock and time-challenge prompts show.</summary>
    public Sprite? clockImage;

    /// <summary>The camera the camera steps fly.</summary>
    public CutSceneCamera? cameraTemplate;

    private int _currentStepIndex;
    private TutorialStepKey _currentStepKey;
    private float _stepElapsed;
    private Intro? _intro;

    public ITutorialStep? CurrentStep { get; private set; }

    /// <summary>The kind of the current step (None before the first).</summary>
    public TutorialStepKind CurrentKind { get; private set; }

    public bool IsCompleted { get; private set; }

    /// <summary>True while the question is up.</summary>
    public bool IsAsking { get; private set; }

    /// <summary>Raised once, when the tutorial is completed or declined.</summary>
    public event Action? Completed;

    /// <summary>Real seconds the current step has run.</summary>
    public float StepElapsed => _stepElapsed;

    public int CurrentStepIndex => _currentStepIndex;

    protected override IEnumerator? StartRoutine() => AskAfterIntro();

    private IEnumerator AskAfterIntro()
    {
        // The intro lets go of its container the moment it ends, so the view is kept and a view that is gone counts as finished.
        _intro = Dependencies.ExistsUnique<IntroContainer>() ? Dependencies.Load<IntroContainer>()?.view : null;
        while (IsIntroRunning()) yield return null;
        yield return new WaitForSeconds(PromptDelay);
        if (IsCompleted) yield break;
        var container = Dependencies.Load<TutorialPromptViewContainer>();
        if (!container.IsAlive() || !container!.view.IsAlive())
        {
            Log.Error("TutorialController: there is no tutorial question to ask; the tutorial is left out.", this);
            CompleteTutorial();
            yield break;
        }
        IsAsking = true;
        container.view!.Show(OnDeclined, BeginTutorial);
    }

    /// <summary>A level without a playing intro (none made, or none with a cat to play around) starts at once.</summary>
    private bool IsIntroRunning() => _intro.IsAlive() && !_intro!.IsFinished && _intro.IsPlaying;

    private void OnDeclined()
    {
        IsAsking = false;
        CompleteTutorial();
    }

    /// <summary>The player chose to play the tutorial: the funnel hears it (once per installation), then the first step begins.</summary>
    public void BeginTutorial()
    {
        IsAsking = false;
        if (IsCompleted) return;
        FtueFunnelEvents.SendTutorialPopupClicked();
        StartStep(_currentStepIndex);
        EncryptedPrefs.SetBool(TutorialCompletedKey, true);
    }

    /// <summary>
    /// Starts the step at <paramref name="index"/>. A kind the mapper does not know is skipped with a warning (the next
    /// one starts; past the last the tutorial completes).
    /// </summary>
    private void StartStep(int index)
    {
        var mapper = tutorialStepMapper.IsAlive() ? tutorialStepMapper : GetComponent<TutorialStepMapper>();
        while (index < (steps?.Length ?? 0))
        {
            var kind = steps![index];
            if (mapper.IsAlive() && mapper!.TryGetKey(kind, out var key))
            {
                _currentStepIndex = index;
                _currentStepKey = key;
                _stepElapsed = 0f;
                CurrentKind = kind;
                var step = key.Create();
                CurrentStep = step;
                step.Completed += OnStepCompleted;
                Logger.Log(this, $"Tutorial step {index + 1} of {steps.Length}: {kind}", this);
                step.Begin();
                return;
            }
            Log.Warning($"TutorialController: the step list names {kind}, which has no step; it is skipped.", this);
            index++;
        }
        _currentStepIndex = Math.Max(0, index - 1);
        CurrentStep = null;
        CompleteTutorial();
    }

    protected override void Update()
    {
        if (IsCompleted || CurrentStep is not { } step) return;
        step.Tick();
        // A step that completed inside its tick has already made way for the next one.
        if (!ReferenceEquals(step, CurrentStep) || IsCompleted || _currentStepKey.IsUnlimited) return;
        _stepElapsed += Time.UnscaledDeltaTime;
        if (_stepElapsed >= _currentStepKey.TimeLimit) OnStepCompleted();
    }

    private void OnStepCompleted()
    {
        if (IsCompleted || CurrentStep is not { } step) return;
        step.Completed -= OnStepCompleted;
        CurrentStep = null;
        step.End();
        if (_currentStepIndex >= (steps?.Length ?? 0) - 1)
        {
            CompleteTutorial();
            return;
        }
        StartStep(_currentStepIndex + 1);
    }

    /// <summary>Declined, or the last step ended: stored, told and logged.</summary>
    public void CompleteTutorial()
    {
        if (IsCompleted) return;
        IsCompleted = true;
        EncryptedPrefs.SetBool(TutorialCompletedKey, true);
        Completed?.Invoke();
        Logger.Log(this, "Tutorial completed!", this);
    }

    /// <summary>
    /// Leaving the location in the middle of a step ends that step, so the time scale, the HUD, the controls' order
    /// and the game camera are as they were; what was stored stays stored.
    /// </summary>
    protected override void OnDestroy()
    {
        if (CurrentStep is not { } step) return;
        CurrentStep = null;
        step.Completed -= OnStepCompleted;
        try
        {
            step.End();
        }
        catch (Exception e)
        {
            Log.Exception(e, this, "TutorialController: ending the current step");
        }
    }
}
