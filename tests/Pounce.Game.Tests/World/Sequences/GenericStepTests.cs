/*
 * Exercises the general-purpose story steps: waiting, interacting, following an NPC's state
 * machine, grouping, switching objects, and showing dialogs and messages. Some tests drive a step
 * by hand through Begin and End and count its Completed events; others put steps into a story and
 * let Run and host frames advance it. Where a story is used, CurrentStep shows whether a step is
 * still holding it, and the fixture's log shows the order of events. The private fakes stand in
 * for a state machine so that transitions can be raised on demand.
 */
using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Tests.World.Sequences;

public sealed class GenericStepTests
{
    private sealed class TestInteractable : Interactable
    {
        protected override void PlayInteraction() { }

        protected override void StopInteraction() { }
    }

    /// <summary>
    /// Carries nothing but a name. To and Condition return null despite their non-null types, so a
    /// step under test may only identify the transition by Name.
    /// </summary>
    private sealed class FakeTransition(string name) : ITransition
    {
        public string Name => name;
        public IState? From => null;
        public IState To => null!;
        public ICondition Condition => null!;
        public IStateAction[] Actions => [];
        public void Check() { }
        public void Perform() { }
        public event Action<ITransition>? Triggered { add { } remove { } }
    }

    /// <summary>
    /// A layer whose transitions happen only when a test calls Take. Its Transitioned event is a
    /// real one, unlike StateTicked, whose accessors discard handlers, so subscription and release
    /// can both be observed.
    /// </summary>
    private sealed class FakeLayer : IStateLayer
    {
        public ITransition[] Transitions => [];
        public IState CurrentState => null!;
        public LayerPriority Priority => default;
        public bool IsActive => true;
        public event Action<ITransition>? Transitioned;
        public event Action<IState>? StateTicked { add { } remove { } }
        public void Start() { }
        public void Tick() { }
        public void Stop() { }
        /// <summary>
        /// Raises the event synchronously, so a listening step has reacted by the time this
        /// returns. With no listener it does nothing.
        /// </summary>
        public void Take(string name) => Transitioned?.Invoke(new FakeTransition(name));
        /// <summary>
        /// Lets a test see that End really unsubscribed, which a completion count alone would not
        /// prove.
        /// </summary>
        public bool HasListeners => Transitioned is not null;
    }

    private sealed class FakeMachine : IStateMachine
    {
        public IParametersProvider? Parameters => null;
        /// <summary>
        /// Initialised once, so repeated reads return the same two layers. The test casts them to
        /// FakeLayer and raises transitions on the very objects the step subscribed to.
        /// </summary>
        public IStateLayer[] Layers { get; } = [new FakeLayer(), new FakeLayer()];
        public void Start() { }
        public void Update() { }
        public void Stop() { }
    }

    private sealed class CountingTransitionStep : NpcTransitionStep
    {
        public int hooks;
        public bool completedWhenHookRan = true;

        protected override void OnTargetTransition() => hooks++;
    }

    private static int Completions(InteractionStepBase step)
    {
        var count = 0;
        step.Completed += _ => count++;
        return count;
    }

    [Fact]
    public void A_wait_of_one_and_a_half_seconds_at_half_second_frames_completes_on_the_third_tick()
    {
        using var f = new StoryFixture();
        // Raises the frame time cap above the 0.5 s frames used here, so that a frame counts in
        // full.
        Time.MaximumDeltaTime = 1f;
        f.Host.FrameTime = 0.5f;
        var wait = StoryFixture.Step<WaitTimeStep>("Wait", s => s.waitTime = 1.5f);
        var next = StoryFixture.Step<RecordingStep>("Next");
        next.log = f.Log;
        var story = f.Story("Waiting", StoryFixture.StoryId, wait, next);
        story.Run();
        // Two ticks give 2 x 0.5 = 1.0 s, short of 1.5 s; the third reaches it exactly and hands
        // over to the next step.
        f.Host.Step(2);
        Assert.Same(wait, story.CurrentStep);
        f.Host.Step();
        Assert.Same(next, story.CurrentStep);
        Assert.Equal(1.5f, wait.Elapsed, 3);
    }

    [Fact]
    public void The_interaction_step_waits_for_its_own_interactable_and_ignores_the_others()
    {
        using var f = new StoryFixture();
        var bowl = new GameObject("Bowl").AddComponent<TestInteractable>();
        bowl.id = "bowl";
        var washer = new GameObject("Washer").AddComponent<TestInteractable>();
        washer.id = "washer";
        var step = StoryFixture.Step<InteractionStep>("Use the bowl", s => s.interactionId = "bowl");
        var completed = 0;
        step.Completed += _ => completed++;

        step.Begin();
        // Another interactable finishing must not complete the step, since only the one whose id
        // equals interactionId counts.
        washer.OnFinish();
        Assert.Equal(0, completed);
        bowl.OnFinish();
        Assert.Equal(1, completed);
        // After End the step must no longer react, so the second finish of the bowl leaves the
        // count at 1.
        step.End();
        bowl.OnFinish();
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_npc_step_completes_on_its_transition_in_any_layer_and_waits_for_a_late_machine()
    {
        using var f = new StoryFixture();
        var step = StoryFixture.Step<CountingTransitionStep>("Dog goes home", s => s.targetTransition.propertyName = "T");
        var completed = 0;
        step.Completed += _ => completed++;
        var machine = new FakeMachine();
        var (a, b) = ((FakeLayer)machine.Layers[0], (FakeLayer)machine.Layers[1]);

        // Begun before the machine arrives: it waits, and the injection arms it.
        step.Begin();
        // Beginning without a machine is reported, not fatal: the warning has to name both the
        // step and the missing dependency.
        Assert.Contains(f.Host.Warnings(), w => w.Contains("'Dog goes home'", StringComparison.Ordinal) && w.Contains("StateMachine", StringComparison.Ordinal));
        ((IInjectable<IStateMachine>)step).Set(machine);
        // The name differs from the target "T", so this transition is ignored although the step is
        // listening.
        a.Take("U");
        Assert.Equal(0, completed);
        // The match comes from the second layer, which shows that the step listens beyond the
        // first one.
        b.Take("T");
        Assert.Equal(1, step.hooks);
        Assert.Equal(1, completed);

        step.End();
        Assert.False(a.HasListeners);
        Assert.False(b.HasListeners);
        b.Take("T");
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_begin_multi_step_begins_and_ends_its_sub_steps_in_one_call()
    {
        using var f = new StoryFixture();
        var one = StoryFixture.Step<RecordingStep>("One");
        var two = StoryFixture.Step<RecordingStep>("Two");
        one.log = two.log = f.Log;
        var group = StoryFixture.Step<BeginMultiStep>("Group", s => s.steps = [one, two]);
        var story = f.Story("Grouped", StoryFixture.StoryId, group);
        story.isRewardable = false;

        story.Run();

        // No frame is stepped, so the whole sequence happens inside Run. Both sub-steps begin
        // before either ends, and the group's own end is reported only after theirs.
        Assert.Equal(["Grouped started", "Grouped step started Group", "begin One", "begin Two", "end One", "end Two", "Grouped step ended Group", "Grouped ended"], f.Log);
    }

    /// <summary>
    /// The two cases differ in whether the completing step also appears in the steps list. Being
    /// named twice must not make it tick twice.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completing_multi_step_ticks_its_completing_step_once_a_frame_and_completes_with_it(bool alsoListed)
    {
        using var f = new StoryFixture();
        Time.MaximumDeltaTime = 1f;
        f.Host.FrameTime = 0.5f;
        var beside = StoryFixture.Step<RecordingStep>("Beside");
        beside.log = f.Log;
        var wait = StoryFixture.Step<WaitTimeStep>("Wait", s => s.waitTime = 1f);
        var multi = StoryFixture.Step<CompletingMultiStep>("Multi", s =>
        {
            // With the wait listed here and set as completingStep, a double tick would show as 1.0
            // s elapsed after one 0.5 s frame, and the story would finish a frame early.
            s.steps = alsoListed ? [beside, wait] : [beside];
            s.completingStep = wait;
        });
        var story = f.Story("Multi story", StoryFixture.StoryId, multi);
        story.isRewardable = false;

        story.Run();
        f.Host.Step();
        Assert.Same(multi, story.CurrentStep);
        Assert.Equal(0.5f, wait.Elapsed, 3);
        f.Host.Step();
        Assert.Null(story.CurrentStep);
        // The neighbour is ticked in both frames, including the one in which the wait reaches 1 s
        // and completes the group.
        Assert.Equal(2, beside.tickFrames.Count);
        Assert.Contains("end Beside", f.Log);
    }

    [Fact]
    public void Instant_steps_switch_what_they_name_and_complete_and_a_missing_target_is_logged_and_completes()
    {
        using var f = new StoryFixture();
        var lamp = new GameObject("Lamp");
        var light = lamp.AddComponent<Light>();
        var actable = new GameObject("Actable").AddComponent<CountingActable>();
        actable.id = "kettle";
        f.Host.Step();

        // The first three steps have valid targets; the other five name something that does not
        // exist or leave their target unset. Mixing them in one story proves that a missing target
        // does not stall the steps after it.
        var steps = new InteractionStepBase[]
        {
            StoryFixture.Step<SetActiveObjectStep>("Lamp off", s => (s.targetObject, s.isActive) = (lamp, false)),
            StoryFixture.Step<SetEnableBehaviorStep>("Light off", s => (s.targetBehaviour, s.isEnabled) = (light, false)),
            StoryFixture.Step<ActableStep>("Kettle", s => s.actableId = "kettle"),
            StoryFixture.Step<ActableStep>("No such actable", s => s.actableId = "toaster"),
            StoryFixture.Step<SetEnableInteractableStep>("No such interactable", s => s.interactableId = "bowl"),
            StoryFixture.Step<SetActiveObjectStep>("No object"),
            StoryFixture.Step<PickupStep>("No pickup"),
            StoryFixture.Step<TriggerObserverStep>("No observer"),
        };
        var story = f.Story("Switches", StoryFixture.StoryId, steps);
        story.isRewardable = false;
        story.Run();

        // Checked right after Run with no frame in between, so the eight steps must have completed
        // synchronously.
        Assert.Equal("Switches ended", f.Log[^1]);
        Assert.False(lamp.ActiveSelf);
        Assert.False(light.Enabled);
        Assert.Single(actable.Frames);
        // Pairs a step's name with the setting that was missing. Both must appear quoted in the
        // same warning, so that a designer can find the faulty field.
        foreach (var (name, setting) in new[] { ("No such actable", "actableId"), ("No such interactable", "interactableId"), ("No object", "targetObject"), ("No pickup", "pickupable"), ("No observer", "triggerObserver") })
            Assert.Contains(f.Host.Warnings(), w => w.Contains($"'{name}'", StringComparison.Ordinal) && w.Contains($"'{setting}'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pausing_dialog_step_counts_real_time_and_its_end_hides_the_dialog_and_resumes()
    {
        using var f = new StoryFixture();
        // Frames of 0.25 s against a showTime of 1 s: three frames reach 0.75 s and the dialog
        // stays, the fourth reaches 1 s.
        f.Host.FrameTime = 0.25f;
        var dialog = StoryFixture.Step<ShowDialogStep>("Hello", s => (s.dialogText, s.showTime, s.shouldPause) = ("Good morning", 1f, true));
        var next = StoryFixture.Step<RecordingStep>("Next");
        next.log = f.Log;
        var story = f.Story("Talk", StoryFixture.StoryId, dialog, next);

        story.Run();
        var view = Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;
        Assert.Equal("GOOD MORNING", view.Text);
        // The game is paused from here until the dialog ends, so the step has to count unpaused
        // time; on game time it would never finish.
        Assert.True(TimePause.IsPaused);
        Assert.True(view.darkLayer!.ActiveSelf);
        f.Host.Step(3);
        Assert.Same(dialog, story.CurrentStep);
        f.Host.Step();
        Assert.Same(next, story.CurrentStep);
        // Ending the step must undo the pause as well as hide the dark layer, or the next step
        // would start in a frozen game.
        Assert.False(TimePause.IsPaused);
        Assert.False(view.darkLayer.ActiveSelf);
    }

    [Fact]
    public void A_message_step_shows_its_text_and_completes_after_its_time()
    {
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.1f;
        var message = StoryFixture.Step<ShowMessageStep>("Say", s => (s.message, s.showTime) = ("Lights out!", 0.5f));
        var story = f.Story("Saying", StoryFixture.StoryId, message);
        story.isRewardable = false;
        story.Run();
        var banner = Dependencies.Load<MessageViewContainer>()!.view!;
        Assert.Equal("Lights out!", banner.messageText!.Text);
        f.Host.Step(3);
        Assert.Same(message, story.CurrentStep);
        // Three frames of 0.1 s are clearly short of 0.5 s, but the exact finishing frame depends
        // on float rounding, so the wait is given up to 10 frames instead of a fixed count.
        f.Host.RunUntil(() => story.CurrentStep is null, 10);
        Assert.Null(story.CurrentStep);
    }
}

