using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>One step of the first-time tutorial. The controller begins it, ticks it every frame while it is current and ends it.</summary>
public interface ITutorialStep
{
    /// <summary>Starts the step: shows its prompt, changes the controls, starts a camera flight and the like.</summary>
    void Begin();

    /// <summary>Once per frame while the step is current.</summary>
    void Tick();

    /// <summary>Stops the step and undoes what <see cref="Begin"/> changed.</summary>
    void End();

    /// <summary>Raised when the step has done its job.</summary>
    event Action Completed;
}

/// <summary>The kinds of tutorial step a location's step list names; stored as numbers.</summary>
public enum TutorialStepKind
{
    None = 0,
    Joystick = 1,
    Jump = 2,
    Attack = 3,
    Action = 4,
    Clock = 5,
    Animation = 6,
    Break = 7,
    Camera = 8,
    Time = 9,
    TimeDialog = 10,
}

/// <summary>What a step kind turns into: the step class to create (without arguments) and its time limit in seconds, -1 for none.</summary>
public readonly record struct TutorialStepKey(Type StepType, int TimeLimit)
{
    public bool IsUnlimited => TimeLimit == -1;

    /// <summary>A new step of <see cref="StepType"/>.</summary>
    public ITutorialStep Create() => (ITutorialStep)Activator.CreateInstance(StepType)!;
}

/// <summary>Turns step kinds into step classes and time limits; every kind but None has an entry from the start.</summary>
public sealed class TutorialStepMapper : Behaviour
{
    [NotContent] public Dictionary<TutorialStepKind, TutorialStepKey> stepKeys = CreateDefaults();

    public static Dictionary<TutorialStepKind, TutorialStepKey> CreateDefaults() => new()
    {
        [TutorialStepKind.Joystick] = new(typeof(JoystickPromptStep), 3),
        [TutorialStepKind.Jump] = new(typeof(JumpPromptStep), 5),
        [TutorialStepKind.Attack] = new(typeof(AttackPromptStep), 5),
        [TutorialStepKind.Action] = new(typeof(InteractPromptStep), 5),
        [TutorialStepKind.Clock] = new(typeof(ClockPromptStep), 10),
        [TutorialStepKind.Animation] = new(typeof(TutorialSequence), -1),
        [TutorialStepKind.Break] = new(typeof(BreakPromptStep), 5),
        [TutorialStepKind.Camera] = new(typeof(CutSceneTutorialStep), 7),
        [TutorialStepKind.Time] = new(typeof(HintTutorialStep), -1),
        [TutorialStepKind.TimeDialog] = new(typeof(TimeChallengePromptStep), 5),
    };

    /// <summary>The key of <paramref name="kind"/>; a kind without one is an error that names it.</summary>
    public TutorialStepKey GetKey(TutorialStepKind kind)
        => TryGetKey(kind, out var key) ? key : throw new KeyNotFoundException($"The tutorial has no step for the kind {kind}.");

    public bool TryGetKey(TutorialStepKind kind, out TutorialStepKey key) => stepKeys.TryGetValue(kind, out key);
}
