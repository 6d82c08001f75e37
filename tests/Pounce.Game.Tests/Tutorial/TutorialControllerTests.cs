/*
 * Plays the first-time tutorial in the real apartment scene: the intro, the question whether to
 * play it, then a chain of steps, each ended by a key, a popup button or a time limit. The helpers
 * imported from TutorialFixture enter the scene, wait for the question and accept it, optionally
 * with a shorter list of steps. Answering the question is what starts the chain, so changes to the
 * steps must come before the answer. Two clocks matter throughout: the question waits in game
 * time, which a pause stops, while step limits run in real time.
 */
using Analytics;
using DataModule;
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Game.Tests.Tutorial.TutorialFixture;

namespace Pounce.Game.Tests.Tutorial;

/// <summary>The first-time tutorial in the apartment as it ships: the question after the intro, the answers and the steps.</summary>
public sealed class TutorialControllerTests
{
    [Fact]
    public void The_question_comes_three_quarters_of_a_second_of_game_time_after_the_intro_and_never_before()
    {
        using var host = EnterApartment();
        var intro = EngineObject.FindObjectOfType<Intro>(includeInactive: true);
        Assert.NotNull(intro);
        // The controller appears only some frames after the scene does, so the loop below must not
        // start before it exists.
        host.StepUntil(() => Controller is not null, "the tutorial loads", 120);
        while (!intro!.IsFinished)
        {
            Assert.False(Question is { IsShown: true }, "the question came before the intro ended");
            host.Step();
            // Ends the loop with an error if the intro never finishes, since nothing else would
            // stop it.
            if (Time.TimeSinceStart > 30f) throw new TimeoutException("the intro did not end");
        }
        var introEnd = Time.TimeSinceStart;
        host.StepUntil(() => Question is { IsShown: true }, "the question", 120);
        var waited = Time.TimeSinceStart - introEnd;
        // The lower bound proves that the question is not early. The three extra frames allow for
        // the end of the intro and the question both being noticed only between steps.
        Assert.InRange(waited, TutorialController.PromptDelay, TutorialController.PromptDelay + 3 * host.FrameTime);

        var question = Question!;
        Assert.Equal("WOULD YOU LIKE TO PLAY THE TUTORIAL FIRST?", question.Message);
        Assert.Equal("NO. I'M AN EXPERIENCED PLAYER", question.option1Lable!.Text);
        Assert.Equal("YES. I'M A BEGINNER", question.option2Lable!.Text);
        Assert.True(Controller!.IsAsking);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_paused_game_holds_the_question_back_until_three_quarters_of_a_second_of_game_time_have_passed()
    {
        using var host = EnterApartment();
        var intro = EngineObject.FindObjectOfType<Intro>(includeInactive: true)!;
        // The intro may be destroyed as soon as it is over, so a dead object counts as finished
        // too.
        host.StepUntil(() => intro.IsFinished || !intro.IsAlive(), "the intro ends", 600);
        TimePause.SetPaused(true);
        // 120 frames are well beyond the delay of three quarters of a second, so the question
        // would have come by now if the wait ran in real time.
        host.Step(120);
        Assert.False(Question is { IsShown: true });
        TimePause.SetPaused(false);
        host.StepUntil(() => Question is { IsShown: true }, "the question", 60);
    }

    /// <summary>
    /// Buttons 0 and 1 both decline; button 2, used in the next test, accepts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Declining_stores_the_answer_logs_the_end_sends_nothing_and_runs_no_step(int button)
    {
        using var host = EnterApartment();
        var controller = WaitForQuestion(host);
        var completions = 0;
        // Subscribed before the click, because the completion is raised during the click itself.
        controller.Completed += () => completions++;
        var queued = AnalyticsServiceClient.Instance.QueuedCount;

        Question!.buttons[button]!.OnClick.Invoke();

        Assert.False(Question is { IsShown: true });
        Assert.True(EncryptedPrefs.GetBool(TutorialController.TutorialCompletedKey));
        Assert.True(controller.IsCompleted);
        Assert.Equal(1, completions);
        Assert.Null(controller.CurrentStep);
        Assert.Contains(host.Messages(), m => m.Contains("Tutorial completed!", StringComparison.Ordinal));
        // Declining must leave no trace in the analytics: nothing joins the queue, and the event
        // is not marked as sent, which would block it later.
        Assert.Equal(queued, AnalyticsServiceClient.Instance.QueuedCount);
        Assert.DoesNotContain(nameof(AnalyticsEventId.FtueTutorialPopupClicked), EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey), StringComparison.Ordinal);
        // The controller is removed a little after it completes, so the checks that it is gone
        // come two frames later.
        host.Step(2);
        Assert.False(Dependencies.ExistsUnique<TutorialController>());
        Assert.False(controller.IsAlive());
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void Accepting_sends_the_funnel_event_once_begins_the_first_step_and_stores_the_answer()
    {
        using var host = EnterApartment();
        var controller = WaitForQuestion(host);
        var queued = AnalyticsServiceClient.Instance.QueuedCount;

        Question!.buttons[2]!.OnClick.Invoke();

        Assert.Equal(queued + 1, AnalyticsServiceClient.Instance.QueuedCount);
        Assert.Equal(1, SentCount(nameof(AnalyticsEventId.FtueTutorialPopupClicked)));
        // The answer is stored as soon as it is given, so this key is already true while the
        // tutorial itself is still running.
        Assert.True(EncryptedPrefs.GetBool(TutorialController.TutorialCompletedKey));
        Assert.False(controller.IsCompleted);
        Assert.IsType<JoystickPromptStep>(controller.CurrentStep);
        Assert.True(PopupShows(Upper(JoystickPromptStep.TextKey)));
        Assert.True(IsPaused);
    }

    [Fact]
    public void A_funnel_event_sent_on_an_earlier_day_is_not_sent_again()
    {
        // Fills in the stored set before the scene loads, as an earlier session would have left
        // it. Names are separated by a bar, and the leading one does no harm because the count
        // looks only for whole names.
        using var host = EnterApartment(() => EncryptedPrefs.SetString(FtueFunnelEvents.SentEventsKey, "|" + nameof(AnalyticsEventId.FtueTutorialPopupClicked)));
        WaitForQuestion(host);
        var queued = AnalyticsServiceClient.Instance.QueuedCount;
        Question!.SelectOption2();
        Assert.Equal(queued, AnalyticsServiceClient.Instance.QueuedCount);
        Assert.Equal(1, SentCount(nameof(AnalyticsEventId.FtueTutorialPopupClicked)));
    }

    [Fact]
    public void The_apartment_steps_run_in_order_each_ended_by_its_control_its_OK_or_its_real_time_limit()
    {
        using var host = EnterApartment();
        // No kinds are passed here, so the steps are the ones the scene ships with, as the next
        // check confirms.
        var controller = AcceptWith(host);
        Assert.Equal([TutorialStepKind.Joystick, TutorialStepKind.Jump, TutorialStepKind.Attack, TutorialStepKind.Camera, TutorialStepKind.Break,
            TutorialStepKind.Action, TutorialStepKind.Clock, TutorialStepKind.Time], controller.steps);
        var seen = new List<TutorialStepKind>();
        // Records the current kind only when it differs from the last one. The finished list can
        // then be compared with the configured steps to show that none was skipped, repeated or
        // out of order.
        void Note()
        {
            if (seen.Count == 0 || seen[^1] != controller.CurrentKind) seen.Add(controller.CurrentKind);
        }

        // Move: no answer, so the three seconds of real time end it, with the game paused all along.
        Assert.Equal(TutorialStepKind.Joystick, controller.CurrentKind);
        Note();
        // 2.8 seconds stay inside the three-second limit and 0.3 more make 3.1, just past it.
        host.Step(Frames(2.8f, host));
        Assert.Equal(TutorialStepKind.Joystick, controller.CurrentKind);
        Assert.True(IsPaused);
        host.Step(Frames(0.3f, host));
        Assert.Equal(TutorialStepKind.Jump, controller.CurrentKind);
        Note();

        // Jump and hit: the key ends the step.
        Assert.True(PopupShows(Upper(JumpPromptStep.TextKey)));
        Press(host, KeyCode.Space);
        host.Step();
        Assert.Equal(TutorialStepKind.Attack, controller.CurrentKind);
        Note();
        Assert.True(PopupShows(Upper(AttackPromptStep.TextKey)));
        Press(host, KeyCode.F);
        host.Step();
        Assert.Equal(TutorialStepKind.Camera, controller.CurrentKind);
        Note();
        // The earlier steps hold the game paused, but the camera flight needs it running.
        Assert.False(IsPaused);

        // The camera flies out and back, within its limit; then the vases, over the running game, until their five seconds are up.
        host.StepUntil(() => controller.CurrentKind == TutorialStepKind.Break, "the camera is back", Frames(7.2f, host));
        Note();
        Assert.True(PopupShows(Upper(BreakPromptStep.TextKey)));
        Assert.False(IsPaused);
        Assert.Equal(new Vector2(-225f, 75f), PopupPosition);
        // The number of frames is an upper bound: the prompt has to end by itself within 5.2
        // seconds, with no press from the test.
        host.StepUntil(() => controller.CurrentKind == TutorialStepKind.Action, "the break prompt's time is up", Frames(5.2f, host));
        Note();

        // Use: OK on the popup ends it; the clock: its OK too.
        Assert.True(PopupShows(Upper(InteractPromptStep.TextKey)));
        Popup.OnClick();
        host.Step();
        Assert.Equal(TutorialStepKind.Clock, controller.CurrentKind);
        Note();
        Assert.True(PopupShows(Upper(ClockPromptStep.TextKey)));
        Assert.Same(controller.clockImage, Popup.contentImage!.Sprite);
        Assert.True(Popup.contentImage.GameObject.ActiveSelf);
        Popup.OnClick();
        host.Step();
        Assert.Equal(TutorialStepKind.Time, controller.CurrentKind);
        Note();

        // The offer waits for the first move, then comes half a second later; OK starts the challenge's countdown.
        host.Step(Frames(2f, host));
        Assert.False(Popup.IsShown);
        // The key is held for 0.8 seconds, which covers the half-second delay after the first move
        // and leaves some room.
        host.Input.Press(KeyCode.W);
        host.Step(Frames(0.8f, host));
        host.Input.Release(KeyCode.W);
        Assert.True(PopupShows(Upper(TimeChallengePromptStep.TextKey)));
        Popup.OnClick();
        host.Step();

        Assert.Equal(TutorialStepKind.Joystick, seen[0]);
        // The list ends with the time challenge step, so equality also shows that the whole chain
        // was reached.
        Assert.Equal(controller.steps, seen);
        Assert.True(controller.IsCompleted);
        Assert.Contains(host.Messages(), m => m.Contains("Tutorial completed!", StringComparison.Ordinal));
        Assert.True(Dependencies.Load<CountdownViewContainer>()!.view!.IsShown, "the challenge counts down");
        // The activator may not exist at all; a missing one counts as hidden.
        Assert.False(TimeChallengeActivatorContainer.Find()?.IsShown ?? false);
        host.Step(2);
        Assert.False(Dependencies.ExistsUnique<TutorialController>());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_step_limit_counts_real_time_and_runs_on_while_the_game_is_paused()
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, TutorialStepKind.TimeDialog, TutorialStepKind.Joystick);
        Assert.IsType<TimeChallengePromptStep>(controller.CurrentStep);
        Assert.True(IsPaused);
        // Closing the offer does not complete it: its five seconds do.
        Popup.OnCloseClicked();
        // Pauses the game explicitly, so game time stands still and only real time can end the
        // step. The two waits of 4.9 and 0.2 seconds fall on either side of the five-second limit.
        TimePause.SetPaused(true);
        host.Step(Frames(4.9f, host));
        Assert.IsType<TimeChallengePromptStep>(controller.CurrentStep);
        host.Step(Frames(0.2f, host));
        Assert.IsType<JoystickPromptStep>(controller.CurrentStep);
    }

    [Fact]
    public void The_last_step_completes_the_tutorial_and_a_late_completion_changes_nothing()
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, TutorialStepKind.Jump);
        // Kept before the click, because the controller drops its current step once the tutorial
        // completes.
        var step = (JumpPromptStep)controller.CurrentStep!;
        var completions = 0;
        controller.Completed += () => completions++;
        Popup.OnClick();
        Assert.True(controller.IsCompleted);
        Assert.Equal(1, completions);
        Assert.False(IsPaused);
        // Raises the step's completion again after the end. The controller must neither report a
        // second completion nor look for another step.
        step.RaiseCompleted();
        Assert.Equal(1, completions);
        Assert.Null(controller.CurrentStep);
    }

    [Fact]
    public void A_kind_the_mapper_lacks_is_skipped_with_a_warning()
    {
        using var host = EnterApartment();
        var controller = WaitForQuestion(host);
        // The mapper loses Jump and None has no entry to begin with, so the first two of the three
        // steps cannot be made. The controller must pass over both and begin at index 2, the
        // attack step, with one warning naming each kind. The list is changed before the answer,
        // since the answer starts the first step.
        controller.tutorialStepMapper!.stepKeys.Remove(TutorialStepKind.Jump);
        controller.steps = [TutorialStepKind.None, TutorialStepKind.Jump, TutorialStepKind.Attack];
        Question!.SelectOption2();
        Assert.IsType<AttackPromptStep>(controller.CurrentStep);
        Assert.Equal(2, controller.CurrentStepIndex);
        Assert.Contains(host.Warnings(), w => w.Contains("None", StringComparison.Ordinal));
        Assert.Contains(host.Warnings(), w => w.Contains("Jump", StringComparison.Ordinal));
        Popup.OnClick();
        Assert.True(controller.IsCompleted);
    }

    [Fact]
    public void The_touch_action_button_is_left_to_the_tutorial_while_it_runs()
    {
        using var host = EnterApartment();
        var touch = TouchControls(host);
        // Action comes first because it shows the button, and Break second because it hides all
        // the controls; the end of the tutorial then gives them back.
        var controller = AcceptWith(host, TutorialStepKind.Action, TutorialStepKind.Break);
        host.Step(Frames(0.4f, host));
        Assert.True(Shown(touch.actionButton));
        Assert.False(Shown(touch.jumpButton));
        // No usable object is in reach at the spawn point, so the game controller would hide the button.
        host.Step(10);
        Assert.True(Shown(touch.actionButton));
        // The vases: every control out of sight over the running game; afterwards the stick, jump and attack, without the action button.
        Popup.OnClick();
        host.Step(Frames(0.4f, host));
        Assert.IsType<BreakPromptStep>(controller.CurrentStep);
        Assert.False(Shown(touch.actionButton));
        Assert.False(Shown(touch.jumpButton));
        Assert.False(Shown(touch.joystick));
        Assert.Equal(TutorialInputGate.ControlsSortingOrder, touch.SortingOrder);
        Popup.OnClick();
        host.Step(Frames(0.4f, host));
        Assert.True(controller.IsCompleted);
        // The raised sorting order belongs to the tutorial and must be dropped once it ends.
        Assert.NotEqual(TutorialInputGate.ControlsSortingOrder, touch.SortingOrder);
        Assert.True(Shown(touch.jumpButton));
        Assert.True(Shown(touch.attackButton));
        Assert.True(Shown(touch.joystick));
    }

    [Fact]
    public void Leaving_the_location_mid_step_ends_the_step_and_keeps_the_stored_answer()
    {
        using var host = EnterApartment();
        var touch = TouchControls(host);
        // Read before the tutorial raises it, so the end of the test can check that this very
        // value is restored.
        var order = touch.SortingOrder;
        var controller = AcceptWith(host, TutorialStepKind.Jump);
        Assert.True(IsPaused);
        Assert.Equal(TutorialInputGate.ControlsSortingOrder, touch.SortingOrder);
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        Assert.False(hud.IsShown);

        var initialization = EngineObject.FindObjectOfType<TutorialInitialization>()!;
        // Destroying the object that set up the tutorial takes the controller with it in the
        // middle of a step. The step must then undo what it changed: the pause, the sorting order
        // and the hidden HUD.
        EngineObject.Destroy(initialization.GameObject);
        host.Step(2);

        Assert.False(controller.IsAlive());
        Assert.False(IsPaused);
        Assert.Equal(order, touch.SortingOrder);
        Assert.True(hud.IsShown);
        // The answer was stored when the question was accepted, so leaving early does not bring
        // the question back.
        Assert.True(EncryptedPrefs.GetBool(TutorialController.TutorialCompletedKey));
    }

    // The game's own first steps (the game loaded, ...) share the sent set, so only count the one looked at.
    private static int SentCount(string eventName) =>
        EncryptedPrefs.GetString(FtueFunnelEvents.SentEventsKey).Split('|').Count(e => e == eventName);
}
