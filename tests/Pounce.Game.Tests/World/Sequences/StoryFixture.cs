/*
 * Supplies what the story tests share: a scriptable step and a fixture that sets up a scoring
 * session with the notifier, dialogs and banners that steps rely on. A test creates the fixture,
 * builds steps with Step or by name, and joins them with Story, which also subscribes the log to
 * the story's events. Recording steps made by name write into that same log, so story and step
 * events appear in one order. Steps made through Step keep their own list until a test assigns the
 * log.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;
using Pounce.Testing;

namespace Pounce.Game.Tests.World.Sequences;

/// <summary>A step that writes what happens to it into a shared log, and completes when told (or at once).</summary>
internal sealed class RecordingStep : InteractionStepBase
{
    public List<string> log = new();
    public bool completeInBegin;
    /// <summary>
    /// The default of -1 never equals a tick count, so the step runs until something else ends it.
    /// </summary>
    public int completeAtTick = -1;
    public List<int> tickFrames = new();

    public int Begins { get; private set; }
    public int Ends { get; private set; }

    public override void Begin()
    {
        Begins++;
        // Ticks are counted per begin, so completeAtTick applies afresh when a story runs the step
        // again.
        tickFrames.Clear();
        log.Add("begin " + Name);
        // Must come after the log entry: Complete can make the story call End, and begin the next
        // step, before it returns.
        if (completeInBegin) Complete();
    }

    public override void Tick()
    {
        // Added before the comparison, so a completeAtTick of 1 completes on the first tick.
        tickFrames.Add(Time.FrameCount);
        if (completeAtTick == tickFrames.Count) Complete();
    }

    public override void End()
    {
        Ends++;
        log.Add("end " + Name);
    }

    public void CompleteNow() => Complete();
}

/// <summary>
/// The scoring location with what the stories need: the per-frame notifier, the OK dialog and the
/// message banner. Stories are built at run time under an inactive parent, so they wake fully set up.
/// </summary>
internal sealed class StoryFixture : IDisposable
{
    public const string StoryId = "test_story";
    public const int StoryPoints = 120;
    public const int StoryGold = 40;

    public SessionFixture Session { get; }
    public TestHost Host => Session.Host;

    public StoryFixture(GameMode mode = GameMode.Singleplayer)
    {
        var config = SessionFixture.Config();
        config.Econimics.Interactions =
        [
            new InteractionConfig { id = StoryId, displayName = "Story", PointsForCompletion = StoryPoints, RewardGold = StoryGold },
            new InteractionConfig { id = "test_step", displayName = "Step", PointsForCompletion = 30, RewardGold = 5 },
        ];
        // The callback registers the templates first and then returns the registry entries that
        // refer to them, such as the notifier's key.
        Session = new SessionFixture(config, [], [], new LoadoutSelections { LocationId = "test" }, catalog =>
        {
            catalog.RegisterTemplate(GameRegistry.LifetimeEventNotifierKey, () => new GameObject("LifetimeEventNotifier", typeof(LifetimeEventNotifier)));
            DialogScreens.Register(catalog);
            PlayScreens.Register(catalog);
            return
            [
                GameTestHost.Entry<LifetimeEventNotifier>(reference: GameRegistry.LifetimeEventNotifierKey, unique: true),
                .. DialogScreens.RegistryEntries(),
                .. PlayScreens.RegistryEntries(),
                new DependencyConfig { typeName = typeof(SequentialInteractionInitialization).FullName!, isUnique = true },
            ];
        });
        // Set once the session exists, and still before a test builds any story, so stories and
        // their start-up component run in the chosen mode.
        LoadoutStore.SetMode(mode);
    }

    public List<string> Log { get; } = new();

    /// <summary>A story named <paramref name="name"/> over new recording steps (one per name), listened to into <see cref="Log"/>.</summary>
    public SequentialInteraction Story(string name, string id, params string[] stepNames)
    {
        var steps = stepNames.Select(n => new GameObject(n).AddComponent<RecordingStep>()).ToArray();
        foreach (var step in steps) step.log = Log;
        return Story(name, id, steps);
    }

    /// <summary>
    /// The object stays inactive until its steps, id and handlers are in place, so whatever the
    /// story does on waking sees a complete setup and is logged.
    /// </summary>
    public SequentialInteraction Story(string name, string id, params InteractionStepBase[] steps)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var sequence = go.AddComponent<SequentialInteraction>();
        sequence.interactionId = id;
        sequence.stepSequence = steps;
        // A null step is skipped only for parenting. It stays in stepSequence, so a test can check
        // how the story treats a missing step.
        foreach (var step in steps)
            if (step is not null) step.Transform.SetParent(go.Transform, false);
        sequence.Started += () => Log.Add(name + " started");
        sequence.StepStarted += s => Log.Add(name + " step started " + s.Name);
        sequence.StepEnded += s => Log.Add(name + " step ended " + s.Name);
        sequence.Ended += () => Log.Add(name + " ended");
        go.SetActive(true);
        return sequence;
    }

    public static T Step<T>(string name, Action<T>? set = null) where T : InteractionStepBase, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var step = go.AddComponent<T>();
        // Runs while the object is inactive, so the step wakes with its settings applied and not
        // with defaults.
        set?.Invoke(step);
        go.SetActive(true);
        return step;
    }

    public void Dispose() => Session.Dispose();
}
