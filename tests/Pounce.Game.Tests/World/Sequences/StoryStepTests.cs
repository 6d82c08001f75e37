/*
 * Checks when story steps complete, what they switch on or off and what they put on screen, inside
 * the world a StoryFixture sets up. A step runs either in a story, where completion shows as a
 * change of CurrentStep, or alone through Begin and End, with CountCompletions listening. Outside
 * events are handed in directly: zone entries through OnTriggerEnter, dog transitions through
 * OneLayerMachine. Tests that count delays in frames set FrameTime to 0.25, so four frames make
 * one second. Dialog state is read from a view found through Dependencies, so the fixture has to
 * be created first.
 */
using DependencyInjection;
using GameLogic;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Tests.World.Sequences;

/// <summary>The story steps of the dog, the food, the case, the shed, the key and the door, each driven frame by frame.</summary>
public sealed class StoryStepTests
{
    /// <summary>
    /// The overrides are empty, so nothing finishes by itself: the test decides the moment by
    /// calling OnFinish.
    /// </summary>
    private sealed class TestInteractable : Interactable
    {
        protected override void PlayInteraction() { }

        protected override void StopInteraction() { }
    }

    private sealed class NamedTransition(string name) : ITransition
    {
        public string Name => name;
        public IState? From => null;
        public IState To => null!;
        public ICondition Condition => null!;
        public IStateAction[] Actions => [];
        public void Check() { }
        public void Perform() { }
        /// <summary>
        /// Subscribing is accepted but the handler is dropped, so listening to the transition
        /// itself hears nothing; Take raises the event on the layer.
        /// </summary>
        public event Action<ITransition>? Triggered { add { } remove { } }
    }

    /// <summary>
    /// A layer whose transitions happen when a test calls Take. Start, Tick and Stop do nothing, so
    /// running frames cannot cause a transition.
    /// </summary>
    private sealed class TakingLayer : IStateLayer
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
        /// Raises the event synchronously: subscribers have run by the time Take returns, so a test
        /// can assert on the next line without a frame. With no subscriber it does nothing.
        /// </summary>
        public void Take(string name) => Transitioned?.Invoke(new NamedTransition(name));
    }

    /// <summary>
    /// Layers builds a new array at each read but puts the same Layer in it, so a step that
    /// subscribed through Layers hears what the test raises on Layer.
    /// </summary>
    private sealed class OneLayerMachine : IStateMachine
    {
        public readonly TakingLayer Layer = new();
        public IParametersProvider? Parameters => null;
        public IStateLayer[] Layers => [Layer];
        public void Start() { }
        public void Update() { }
        public void Stop() { }
    }

    /// <summary>
    /// The step is configured inside the callback that Step takes, so callers get it back with
    /// text, pause flag and show time already assigned.
    /// </summary>
    private static ShowDialogStep Dialog(string text, bool pausing = false, float showTime = 0f)
        => StoryFixture.Step<ShowDialogStep>(text, s => (s.dialogText, s.shouldPause, s.showTime) = (text, pausing, showTime));

    /// <summary>
    /// Looked up again at each read instead of being cached, so a test gets the view of its own
    /// fixture. Without a registered container and popup the null-forgiving operators let a null
    /// reference exception through.
    /// </summary>
    private static OkDialogView DialogView => Dependencies.Load<OkDialogViewContainer>()!.okPopupView!;

    /// <summary>
    /// Text counts only while the view is up; a hidden dialog gives null even if its last text is
    /// still set.
    /// </summary>
    private static string? Shown => DialogView.IsShown ? DialogView.Text : null;

    /// <summary>Whether the dialog is down once its hide animation has had time to play.</summary>
    private static bool HiddenSoon(StoryFixture f)
    {
        // Hiding takes frames, so up to 120 are allowed. The view is read again afterwards so that
        // a dialog still up gives false, and the pause is checked too, because a pausing dialog
        // must also let time run again.
        f.Host.RunUntil(() => !DialogView.IsShown, 120);
        return !DialogView.IsShown && !TimePause.IsPaused;
    }

    /// <summary>
    /// Builds a zone and the attractor that listens to it on one object, and returns both: the test
    /// feeds entries to the zone and reads the armed state from the attractor.
    /// </summary>
    private static (ObjectsStopAttractor Attractor, TriggerReceiver Zone) Attractor(string name, bool armed = true)
    {
        var go = new GameObject(name);
        // The object stays inactive while it is put together, so the attractor already has its
        // receiver and its Enabled value when activation brings it to life.
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var zone = go.AddComponent<TriggerReceiver>();
        var attractor = go.AddComponent<ObjectsStopAttractor>();
        attractor.triggerReceiver = zone;
        attractor.Enabled = armed;
        go.SetActive(true);
        return (attractor, zone);
    }

    /// <summary>
    /// Makes something that can enter a zone. The returned collider is what OnTriggerEnter takes,
    /// and the position is assigned after parenting so that the parent does not shift it.
    /// </summary>
    private static Collider Body(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var collider = go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>();
        return collider;
    }

    /// <summary>
    /// The counter is a one-element array because caller and handler must share it; a returned int
    /// would be a copy frozen at zero. Subscribe before Begin to catch a completion raised there.
    /// The handler is never removed, so completions raised after End are counted as well.
    /// </summary>
    private static int[] CountCompletions(InteractionStepBase step)
    {
        var count = new int[1];
        step.Completed += _ => count[0]++;
        return count;
    }

    // --- food and the dog -------------------------------------------------------------------------

    [Fact]
    public void Bringing_food_shows_its_dialogs_at_their_delays_one_at_a_time_and_food_in_the_attractor_completes_it()
    {
        // The order checked is hungry dialog, armed attractor, bring dialog. Each wait allows 10
        // frames, 2.5 seconds at this frame time, which is more than the longest single delay of
        // 1.5 seconds.
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var hungry = Dialog("I am hungry");
        var bring = Dialog("Bring me food");
        var (attractor, zone) = Attractor("Bowl", armed: false);
        var step = StoryFixture.Step<BringingFoodStep>("Bring Food", s =>
        {
            (s.hungryDialogStep, s.hungryDialogDelay, s.reactOnFoodDelay, s.bringDialogStep, s.bringDialogDelay) = (hungry, 0.5f, 1f, bring, 1.5f);
            s.InjectedAttractor = attractor;
        });
        var story = f.Story("Feeding", StoryFixture.StoryId, step);
        // The only step's completion ends the whole story here, so its reward is switched off;
        // stories that stop at a later step don't need this.
        story.isRewardable = false;
        story.Run();

        // One frame is 0.25 seconds, short of the 0.5 second delay, so nothing may be up yet.
        f.Host.Step();
        Assert.Null(Shown);
        f.Host.RunUntil(() => Shown is not null, 10);
        // The dialog view shows its text in capitals, so expected strings differ from the ones
        // given to Dialog.
        Assert.Equal("I AM HUNGRY", Shown);
        Assert.False(attractor.Enabled);
        f.Host.RunUntil(() => attractor.Enabled, 10);
        Assert.Same(hungry, step.CurrentDialogStep);
        // The bring dialog takes over from the hungry one, which is ended, not left behind.
        f.Host.RunUntil(() => Shown == "BRING ME FOOD", 10);
        Assert.Same(bring, step.CurrentDialogStep);

        // The entry is delivered by hand, so completion has to happen inside this call: no frame
        // runs before the next assertion, where a null CurrentStep means the story is over.
        zone.OnTriggerEnter(Body("Kibble", Vector3.Zero));
        Assert.Null(story.CurrentStep);
        Assert.True(HiddenSoon(f));
        // Ending the step switches off both the attractor and the zone that feeds it, so food
        // arriving later finds nothing armed.
        Assert.False(attractor.Enabled);
        Assert.False(zone.Enabled);
    }

    /// <summary>
    /// Arming comes after 0.25 seconds and the first dialog only after 2, which leaves a gap in
    /// which food can arrive before anything was said.
    /// </summary>
    [Fact]
    public void Food_that_arrives_before_the_dialogs_completes_bringing_food_and_the_pending_dialogs_never_show()
    {
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var (attractor, zone) = Attractor("Bowl", armed: false);
        var step = StoryFixture.Step<BringingFoodStep>("Bring Food", s =>
        {
            (s.hungryDialogStep, s.hungryDialogDelay, s.reactOnFoodDelay, s.bringDialogStep, s.bringDialogDelay) = (Dialog("Hungry"), 2f, 0.25f, Dialog("Bring"), 3f);
            s.InjectedAttractor = attractor;
        });
        var story = f.Story("Feeding", StoryFixture.StoryId, step);
        story.isRewardable = false;
        story.Run();
        f.Host.RunUntil(() => attractor.Enabled, 10);
        zone.OnTriggerEnter(Body("Kibble", Vector3.Zero));
        Assert.Null(story.CurrentStep);

        // Twenty frames are 5 seconds, beyond either dialog's delay, so a dialog timer that
        // survived the end of the step would show up here.
        f.Host.Step(20);
        Assert.Null(Shown);
        Assert.False(attractor.Enabled);
    }

    /// <summary>
    /// The attractor starts enabled on purpose: reading it as off after End proves the step
    /// switched it off, not that it was never on. The end comes after 0.5 of the 5 seconds before
    /// arming.
    /// </summary>
    [Fact]
    public void Bringing_food_ended_before_it_armed_leaves_the_attractor_off_and_without_an_attractor_it_warns_once()
    {
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var (attractor, _) = Attractor("Bowl", armed: true);
        var step = StoryFixture.Step<BringingFoodStep>("Bring Food", s => (s.reactOnFoodDelay, s.InjectedAttractor) = (5f, attractor));
        step.Begin();
        f.Host.Step(2);
        step.End();
        Assert.False(attractor.Enabled);
        // Thirty frames are 7.5 seconds, past the 5 second delay, so an arming timer left alive
        // would switch the attractor back on.
        f.Host.Step(30);
        Assert.False(attractor.Enabled);

        // No attractor is assigned, and the 0.25 second delay runs out in both four-frame runs.
        // The step is begun twice to show that the warning is given once per step and not once per
        // begin.
        var lonely = StoryFixture.Step<BringingFoodStep>("No Bowl", s => s.reactOnFoodDelay = 0.25f);
        lonely.Begin();
        f.Host.Step(4);
        lonely.End();
        lonely.Begin();
        f.Host.Step(4);
        Assert.Single(f.Host.Warnings(), w => w.Contains("'No Bowl'", StringComparison.Ordinal) && w.Contains("InjectedAttractor", StringComparison.Ordinal));
    }

    /// <summary>
    /// The dialog would stay up for 5 seconds while the wait lasts 1, so the dialog is still
    /// showing when the step completes and must be taken down by its end.
    /// </summary>
    [Fact]
    public void Eating_food_completes_with_its_wait_and_its_end_takes_the_dialog_down()
    {
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var yummy = Dialog("Yummy", pausing: false, showTime: 5f);
        var wait = StoryFixture.Step<WaitTimeStep>("Eating Time", s => s.waitTime = 1f);
        var step = StoryFixture.Step<EatingFoodStep>("Eat", s => (s.yummyDialogStep, s.waitTimeStep) = (yummy, wait));
        var next = StoryFixture.Step<RecordingStep>("Next");
        next.log = f.Log;
        var story = f.Story("Eating", StoryFixture.StoryId, step, next);
        story.Run();
        Assert.Equal("YUMMY", Shown);
        // Three frames give 0.75 seconds, so the step is still current; the fourth reaches exactly
        // 1. A quarter is exact in binary floating point, so rounding cannot move the change to
        // another frame.
        f.Host.Step(3);
        Assert.Same(step, story.CurrentStep);
        f.Host.Step();
        Assert.Same(next, story.CurrentStep);
        Assert.True(HiddenSoon(f));
    }

    /// <summary>
    /// The step is driven by hand with a machine that reports transitions on request. The dialog
    /// pauses the game and could last 10 seconds, so HiddenSoon also proves that End gives the
    /// pause back.
    /// </summary>
    [Fact]
    public void Eating_steak_acts_the_steak_at_every_begin_and_completes_on_the_dogs_transition()
    {
        using var f = new StoryFixture();
        var steak = new GameObject("Steak").AddComponent<CountingActable>();
        var yummy = Dialog("Chomp", pausing: true, showTime: 10f);
        var step = StoryFixture.Step<EatingSteakStep>("Eat Steak", s => (s.yummyDialogStep, s.eatSteakActable, s.targetTransition.propertyName) = (yummy, steak, "Finish Steak"));
        var machine = new OneLayerMachine();
        step.StateMachine = machine;
        var completions = CountCompletions(step);

        step.Begin();
        Assert.Single(steak.Frames);
        Assert.Equal("CHOMP", Shown);
        // A transition with another name must be ignored; only the name set as the target
        // completes the step.
        machine.Layer.Take("Eat Steak");
        Assert.Equal(0, completions[0]);
        machine.Layer.Take("Finish Steak");
        Assert.Equal(1, completions[0]);
        step.End();
        Assert.True(HiddenSoon(f));
        // A step can be begun again after its end, and the steak is acted anew: Frames gains one
        // entry per begin.
        step.Begin();
        Assert.Equal(2, steak.Frames.Count);
        step.End();
    }

    /// <summary>
    /// The one second delay belongs to the step and is not set here. Two frames use up half of it;
    /// the eight paused frames would add 2 seconds if pauses counted, so a dialog at that point
    /// means the delay ignores the pause.
    /// </summary>
    [Fact]
    public void Luring_shows_its_dialog_a_second_of_game_time_after_it_begins_and_a_pause_holds_it_back()
    {
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var step = StoryFixture.Step<LuringDogStep>("Lure", s => (s.dialogStep, s.activateAttractor, s.targetTransition.propertyName) = (Dialog("Come here"), StoryFixture.Step<RecordingStep>("Arm"), "Lured"));
        // The machine never takes a transition in this test, so passing time is the only thing
        // that can move the step.
        step.StateMachine = new OneLayerMachine();
        step.Begin();
        f.Host.Step(2);
        TimePause.SetPaused(true);
        f.Host.Step(8);
        Assert.Null(Shown);
        TimePause.SetPaused(false);
        f.Host.RunUntil(() => Shown is not null, 10);
        Assert.Equal("COME HERE", Shown);
        Assert.True(step.DialogRunning);
        step.End();
        Assert.False(step.DialogRunning);
        Assert.True(HiddenSoon(f));
    }

    /// <summary>
    /// The lure comes at 0.5 seconds, inside the first second. The ten frames after End add 2.5
    /// more, enough for a dialog timer that was not cancelled to fire.
    /// </summary>
    [Fact]
    public void A_lure_taken_within_the_first_second_begins_the_attractor_step_and_the_dialog_never_shows()
    {
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var arm = StoryFixture.Step<RecordingStep>("Arm");
        arm.log = f.Log;
        var step = StoryFixture.Step<LuringDogStep>("Lure", s => (s.dialogStep, s.activateAttractor, s.targetTransition.propertyName) = (Dialog("Come here"), arm, "Lured"));
        var machine = new OneLayerMachine();
        step.StateMachine = machine;
        var completions = CountCompletions(step);
        step.Begin();
        f.Host.Step(2);
        machine.Layer.Take("Lured");
        Assert.Equal(1, completions[0]);
        step.End();
        f.Host.Step(10);
        Assert.Null(Shown);
        // The armed step is left running for what comes next.
        Assert.Equal(["begin Arm"], f.Log);
    }

    [Fact]
    public void Touching_the_dog_completes_on_its_first_entry_and_a_late_zone_is_watched_once_it_arrives()
    {
        using var f = new StoryFixture();
        var zone = new GameObject("Touch Zone").AddComponent<TriggerReceiver>();
        var step = StoryFixture.Step<WaitTouchingDogStep>("Pet");
        var completions = CountCompletions(step);
        // The step begins with no zone at all and must accept that; the zone is handed over
        // afterwards through the injection interface, and entries have to count from then on.
        step.Begin();
        ((IInjectable<TriggerReceiver>)step).Set(zone);
        zone.OnTriggerEnter(Body("Cat", Vector3.Zero));
        Assert.Equal(1, completions[0]);
        step.End();
        // After End the zone is still there and still raises entries, so an unchanged count shows
        // that the step stopped listening.
        zone.OnTriggerEnter(Body("Cat again", Vector3.Zero));
        Assert.Equal(1, completions[0]);
    }

    /// <summary>
    /// No frame runs between the transition and the assertions on the count and the message, which
    /// is what ties both to the same call.
    /// </summary>
    [Fact]
    public void Finding_the_kennel_flashes_its_message_once_and_completes_in_the_same_call()
    {
        using var f = new StoryFixture();
        var message = StoryFixture.Step<ShowMessageStep>("Home", s => (s.message, s.showTime) = ("Back in bed", 3f));
        var messageCompletions = CountCompletions(message);
        var step = StoryFixture.Step<FindKennelStep>("Bed", s => (s.showMessageStep, s.targetTransition.propertyName) = (message, "Back In Bed"));
        var machine = new OneLayerMachine();
        step.StateMachine = machine;
        var completions = CountCompletions(step);
        step.Begin();
        machine.Layer.Take("Back In Bed");
        Assert.Equal(1, completions[0]);
        // Messages appear as written, unlike dialogs, which are shown in capitals.
        Assert.Equal("Back in bed", Dependencies.Load<MessageViewContainer>()!.view!.messageText!.Text);
        step.End();
        // These frames have to outlast the message's 3 seconds for the zero below to mean
        // anything. FrameTime is not set in this test, so that rests on the fixture's default.
        f.Host.Step(200);
        // Its own timer was cancelled with it.
        Assert.Equal(0, messageCompletions[0]);
    }

    // --- doors, cases and keys --------------------------------------------------------------------

    [Fact]
    public void Opening_the_case_completes_after_its_wait_whether_or_not_it_was_looked_at()
    {
        // Zone and observer are disabled beforehand, so finding them enabled after Run shows that
        // the step armed them. Nobody enters the zone, which leaves the one second wait as the way
        // to complete.
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var zone = new GameObject("Case Spot").AddComponent<TriggerReceiver>();
        zone.Enabled = false;
        var observer = new GameObject("Case").AddComponent<TriggerObserver>();
        observer.triggerReceiver = zone;
        observer.Enabled = false;
        var wait = StoryFixture.Step<WaitTimeStep>("Case Time", s => s.waitTime = 1f);
        var step = StoryFixture.Step<OpenCaseStep>("Look at the Case", s => (s.triggerObserver, s.triggerReceiver, s.waitTimeStep) = (observer, zone, wait));
        var next = StoryFixture.Step<RecordingStep>("Next");
        var story = f.Story("Case", StoryFixture.StoryId, step, next);
        story.Run();
        Assert.True(observer.Enabled);
        Assert.True(zone.Enabled);
        f.Host.RunUntil(() => story.CurrentStep == next, 10);
        Assert.Equal(1f, wait.Elapsed, 3);
        // Never looked at: it stays armed.
        Assert.True(observer.Enabled);
    }

    /// <summary>
    /// A look needs the cat in the zone and the case in its view. The test sets up both, then
    /// checks that looking acts the lid without completing the step.
    /// </summary>
    [Fact]
    public void A_look_at_the_case_acts_its_observer_once_and_switches_the_observer_and_zone_off()
    {
        using var f = new StoryFixture();
        f.Host.Step();
        var cat = f.Session.Cat;
        var zone = new GameObject("Case Spot").AddComponent<TriggerReceiver>();
        var lid = new GameObject("Lid").AddComponent<CountingActable>();
        var caseObject = new GameObject("Case");
        // Kept inactive until receiver and actable are assigned, so the observer wakes fully
        // wired.
        caseObject.SetActive(false);
        var observer = caseObject.AddComponent<ActableTriggerObserver>();
        // Two units straight ahead of the cat, so the cat faces the case from where it stands.
        observer.Transform.Position = cat.Transform.Position + cat.Transform.Forward * 2f;
        observer.triggerReceiver = zone;
        observer.actable = lid;
        caseObject.SetActive(true);
        // At 100 seconds the wait cannot run out within the five frames, so a completion could
        // only come from the look.
        var wait = StoryFixture.Step<WaitTimeStep>("Case Time", s => s.waitTime = 100f);
        var step = StoryFixture.Step<OpenCaseStep>("Look", s => (s.triggerObserver, s.triggerReceiver, s.waitTimeStep) = (observer, zone, wait));
        var completions = CountCompletions(step);
        step.Begin();
        zone.OnTriggerEnter(cat.GetComponent<Collider>()!);
        f.Host.Step(5);
        Assert.Single(lid.Frames);
        Assert.False(observer.Enabled);
        Assert.False(zone.Enabled);
        Assert.Equal(0, completions[0]);
        step.End();
    }

    /// <summary>
    /// Two interactables with different ids tell apart "something finished" from "the shed
    /// finished": the washer must leave the count at zero. The last finish, after End, shows that
    /// the step no longer listens.
    /// </summary>
    [Fact]
    public void Opening_the_shed_enables_it_and_completes_only_when_the_interactable_of_its_id_finishes()
    {
        using var f = new StoryFixture();
        var shed = new GameObject("Shed").AddComponent<TestInteractable>();
        shed.id = "shed";
        var other = new GameObject("Washer").AddComponent<TestInteractable>();
        other.id = "washer";
        f.Host.Step();
        // Switched off first, so that being enabled after Begin can be credited to the enable
        // step.
        shed.Enabled = false;
        var enable = StoryFixture.Step<SetEnableInteractableStep>("Unlock", s => (s.interactableId, s.isEnabled) = ("shed", true));
        var step = StoryFixture.Step<OpenShedStep>("Open the Shed", s => (s.shedInteractionId, s.enableShedStep) = ("shed", enable));
        var completions = CountCompletions(step);
        step.Begin();
        Assert.True(shed.Enabled);
        other.OnFinish();
        Assert.Equal(0, completions[0]);
        shed.OnFinish();
        Assert.Equal(1, completions[0]);
        step.End();
        shed.OnFinish();
        Assert.Equal(1, completions[0]);
    }

    /// <summary>
    /// The locker step is nested: it begins and ends with the key step but gets no ticks from it,
    /// as the empty tickFrames after five frames shows.
    /// </summary>
    [Fact]
    public void Getting_the_key_completes_on_the_pickup_and_ends_its_locker_step_with_it()
    {
        using var f = new StoryFixture();
        var go = new GameObject("Key");
        go.SetActive(false);
        var zone = go.AddComponent<TriggerReceiver>();
        var key = go.AddComponent<TriggerPickupable>();
        key.triggerReceiver = zone;
        go.SetActive(true);
        var locker = StoryFixture.Step<RecordingStep>("Locker");
        locker.log = f.Log;
        var step = StoryFixture.Step<GettingKeyStep>("Grab the Key", s => (s.keyPickupable, s.lockerStep) = (key, locker));
        var next = StoryFixture.Step<RecordingStep>("Next");
        var story = f.Story("Key", StoryFixture.StoryId, step, next);
        story.Run();
        Assert.Contains("begin Locker", f.Log);
        f.Host.Step(5);
        Assert.Empty(locker.tickFrames);
        // The pickup, the step's completion, the locker's end and the move to the next step all
        // happen within this one call.
        zone.OnTriggerEnter(Body("Cat", Vector3.Zero));
        Assert.Same(next, story.CurrentStep);
        Assert.Equal(1, locker.Ends);
        Assert.False(go.ActiveSelf);
    }

    /// <summary>
    /// The early entry comes before Begin and must be neither counted nor replayed when the step
    /// starts listening.
    /// </summary>
    [Fact]
    public void Coming_to_the_door_counts_only_entries_after_it_began()
    {
        using var f = new StoryFixture();
        var door = new GameObject("Door Zone").AddComponent<TriggerReceiver>();
        var step = StoryFixture.Step<ComeToDoorStep>("Door", s => s.dooReceiver = door);
        var completions = CountCompletions(step);
        door.OnTriggerEnter(Body("Early", Vector3.Zero));
        step.Begin();
        Assert.Equal(0, completions[0]);
        door.OnTriggerEnter(Body("Cat", Vector3.Zero));
        Assert.Equal(1, completions[0]);
        step.End();
    }

    /// <summary>
    /// The step names npc_dog, but no such character is spawned, so no state machine reaches it. It
    /// then has to wait without completing, failing or warning again at every frame; forty frames
    /// are 10 seconds of such waiting.
    /// </summary>
    [Fact]
    public void A_story_whose_dog_is_not_spawned_waits_at_its_first_dog_step_says_so_once_and_holds_nothing_paused()
    {
        using var f = new StoryFixture();
        f.Host.FrameTime = 0.25f;
        var wake = StoryFixture.Step<FindKennelStep>("The Dog Wakes Up", s =>
        {
            s.targetTransition.propertyName = "Wake Hungry";
            s.showMessageStep = StoryFixture.Step<ShowMessageStep>("Awake", m => m.message = "Awake");
            s.GameObject.AddComponent<NpcReference>().npcName = "npc_dog";
            s.GameObject.AddComponent<StateMachineGlobalInjector>();
        });
        var feed = StoryFixture.Step<RecordingStep>("Bring the Dog Food");
        feed.log = f.Log;
        var story = f.Story("Dogless", StoryFixture.StoryId, wake, feed);
        story.Run();
        f.Host.Step(40);

        Assert.Same(wake, story.CurrentStep);
        Assert.Equal(0, feed.Begins);
        // The warning must name both the step and the missing StateMachine; Assert.Single fails on
        // none as well as on a repeat.
        Assert.Single(f.Host.Warnings(), w => w.Contains("'The Dog Wakes Up'", StringComparison.Ordinal) && w.Contains("StateMachine", StringComparison.Ordinal));
        Assert.False(TimePause.IsPaused);
    }

    /// <summary>
    /// An unknown reward id must end up as an error in the log, not as an exception, since an
    /// exception thrown while completing would keep the story from reaching its second step.
    /// </summary>
    [Fact]
    public void A_step_reward_the_configuration_does_not_know_is_logged_and_the_story_goes_on()
    {
        using var f = new StoryFixture();
        var first = StoryFixture.Step<RecordingStep>("First");
        var second = StoryFixture.Step<RecordingStep>("Second");
        var story = f.Story("Rewarding", StoryFixture.StoryId, first, second);
        var rewarderObject = new GameObject("Reward");
        // Inactive until step and rewardId are set, so the rewarder does not wake without a step
        // to follow.
        rewarderObject.SetActive(false);
        var rewarder = rewarderObject.AddComponent<StepRewarder>();
        (rewarder.step, rewarder.rewardId) = (first, "no_such_reward");
        rewarderObject.SetActive(true);
        story.Run();
        first.CompleteNow();
        Assert.Same(second, story.CurrentStep);
        Assert.Contains(f.Host.LogLines.Lines, l => l.Type == LogType.Error && l.Message.Contains("no_such_reward", StringComparison.Ordinal));
    }
}
