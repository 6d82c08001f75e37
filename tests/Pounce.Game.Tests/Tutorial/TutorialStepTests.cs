/*
 * Runs chosen tutorial steps in the apartment and checks what the player sees and what is put back
 * afterwards. A test enters the location, waits for the question, replaces the controller's step
 * list and accepts; the first step has started by the time that call returns, so CurrentStep can
 * be read at once. Anything a step must find at its start, such as touch controls, a camera speed
 * or a missing target, is therefore set up before accepting. The popup is shared by the prompts,
 * and its OK and close handlers are called directly to move a step on. Timed checks stop just
 * before and just after a limit.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.Tutorial;
using GameView.UI;
using Pounce.Engine;
using static Pounce.Game.Tests.Tutorial.TutorialFixture;

namespace Pounce.Game.Tests.Tutorial;

/// <summary>The tutorial's steps one at a time in the apartment: prompts, the gate, the sequence, the camera flight and the offer.</summary>
public sealed class TutorialStepTests
{
    /// <summary>
    /// Columns: the step, its text key, whether it pauses the game, and the popup's x and y. Break
    /// is the one that stands aside, at (-225, 75), and leaves the game running.
    /// </summary>
    public static TheoryData<TutorialStepKind, string, bool, float, float> Prompts => new()
    {
        { TutorialStepKind.Joystick, JoystickPromptStep.TextKey, true, 0f, 0f },
        { TutorialStepKind.Jump, JumpPromptStep.TextKey, true, 0f, 0f },
        { TutorialStepKind.Attack, AttackPromptStep.TextKey, true, 0f, 0f },
        { TutorialStepKind.Action, InteractPromptStep.TextKey, true, 0f, 0f },
        { TutorialStepKind.Clock, ClockPromptStep.TextKey, true, 0f, 0f },
        { TutorialStepKind.Break, BreakPromptStep.TextKey, false, -225f, 75f },
        { TutorialStepKind.TimeDialog, TimeChallengePromptStep.TextKey, true, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void Each_prompt_shows_its_text_upper_cased_hides_the_HUD_and_wallet_and_pauses_unless_it_stands_aside(TutorialStepKind kind, string key, bool pauses, float x, float y)
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, kind);
        var hud = Dependencies.Load<HUDViewContainer>()!.view!;
        var wallet = Dependencies.Load<CurrencyViewContainer>()!.view!;

        Assert.True(PopupShows(Upper(key)));
        Assert.Equal(Popup.Text.ToUpperInvariant(), Popup.Text);
        Assert.Equal(new Vector2(x, y), PopupPosition);
        // The dark layer goes with the centred popup: at (0, 0) it is on, at (-225, 75) it must be
        // off.
        Assert.Equal(x == 0f && y == 0f, Popup.darkLayer!.ActiveSelf);
        Assert.Equal(pauses, IsPaused);
        Assert.False(hud.IsShown);
        Assert.False(wallet.IsShown);

        // Ends the step without a click, so what comes back is the work of End itself and not of
        // the popup's button.
        controller.CurrentStep!.End();
        Assert.False(IsPaused);
        Assert.True(hud.IsShown);
        Assert.True(wallet.IsShown);
    }

    [Fact]
    public void Clock_prompts_show_the_clock_picture_and_the_offer_is_light_and_thick()
    {
        using var host = EnterApartment();
        // The offer follows the clock prompt so that one click leads from one to the other, and
        // the picture and the schemes can be compared.
        var controller = AcceptWith(host, TutorialStepKind.Clock, TutorialStepKind.TimeDialog);
        Assert.NotNull(controller.clockImage);
        Assert.Same(controller.clockImage, Popup.contentImage!.Sprite);
        var step = (TutorialPromptStep)controller.CurrentStep!;
        Assert.Equal((DialogColorSchemeId.Dark, DialogStyleSchemeId.Thin), (step.ColorScheme, step.StyleScheme));
        Popup.OnClick();
        // The click ends the clock step and starts the next within the same call, so no frame is
        // stepped before reading it.
        var offer = (TutorialPromptStep)controller.CurrentStep!;
        Assert.IsType<TimeChallengePromptStep>(offer);
        Assert.Same(controller.clockImage, Popup.contentImage.Sprite);
        Assert.Equal((DialogColorSchemeId.Light, DialogStyleSchemeId.Thick), (offer.ColorScheme, offer.StyleScheme));
    }

    [Fact]
    public void The_clock_prompt_frame_grows_to_hold_its_long_text_and_picture_and_a_short_one_keeps_the_template_size()
    {
        using var host = EnterApartment();
        var frame = Popup.frameRect!;
        // Read before a prompt has resized the frame, as the size that the short text must return
        // to.
        var template = frame.SizeDelta.Y;
        AcceptWith(host, TutorialStepKind.Clock, TutorialStepKind.Jump);
        // The height of the text depends on where it wraps, so it is measured at the width of the
        // parent that holds it.
        var text = Popup.description!.GetPreferredSize(Popup.description.Transform.Parent!.GameObject.GetRectTransform().Rect.Width).Y;
        // The frame must hold its margins, the wrapped text and at least 96 more for the picture.
        Assert.True(frame.SizeDelta.Y >= OkDialogView.FrameMargins + text + 96f, $"the frame is {frame.SizeDelta.Y} tall for {text} of text and the picture");
        Popup.OnClick();
        Assert.IsType<JumpPromptStep>(Controller!.CurrentStep);
        // Exact equality shows that the height is worked out anew for the next message; a frame
        // that could only grow would stay tall here.
        Assert.Equal(template, frame.SizeDelta.Y);
    }

    /// <summary>
    /// The columns do not follow the order of the rows: Jump is the second row but sets the third
    /// flag, and Attack is the third row but sets the second. Clock and Break show none of the four
    /// controls.
    /// </summary>
    public static TheoryData<TutorialStepKind, bool, bool, bool, bool> Gates => new()
    {
        // Shown while the prompt is up: joystick, attack, jump, action.
        { TutorialStepKind.Joystick, true, false, false, false },
        { TutorialStepKind.Jump, false, false, true, false },
        { TutorialStepKind.Attack, false, true, false, false },
        { TutorialStepKind.Action, false, false, false, true },
        { TutorialStepKind.Clock, false, false, false, false },
        { TutorialStepKind.Break, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_gated_prompt_shows_only_its_control_above_the_popup_and_puts_the_order_back_after(TutorialStepKind kind, bool joystick, bool attack, bool jump, bool action)
    {
        using var host = EnterApartment();
        // The controls must exist before the step starts, and their sorting order is noted now to
        // compare with after the click.
        var touch = TouchControls(host);
        var order = touch.SortingOrder;
        var controller = AcceptWith(host, kind);
        host.Step(Frames(0.4f, host));

        Assert.Equal((joystick, attack, jump, action), (Shown(touch.joystick), Shown(touch.attackButton), Shown(touch.jumpButton), Shown(touch.actionButton)));
        // The control being taught has to be drawn above the dialog, or the popup would cover it.
        Assert.True(touch.SortingOrder > DialogScreens.DialogSortingOrder);
        Popup.OnClick();
        // This was the list's single step, so the click completes the tutorial, and the order must
        // already be restored without another frame.
        Assert.True(controller.IsCompleted);
        Assert.Equal(order, touch.SortingOrder);
    }

    [Fact]
    public void Without_touch_controls_the_gate_makes_none()
    {
        using var host = EnterApartment();
        AcceptWith(host, TutorialStepKind.Jump);
        // Asks whether the controls exist and does not load them, because loading is what creates
        // them in TouchControls and would spoil the check.
        Assert.False(Dependencies.ExistsUnique<MobileInputController>());
        Popup.OnClick();
        Assert.False(Dependencies.ExistsUnique<MobileInputController>());
    }

    [Fact]
    public void Closing_the_offer_does_not_complete_it_but_tells_its_owner_and_brings_the_controls_back()
    {
        using var host = EnterApartment();
        var touch = TouchControls(host);
        // Hidden beforehand, so that controls seen at the end must have been brought back by
        // closing the offer.
        touch.HideAllControls();
        var controller = AcceptWith(host, TutorialStepKind.TimeDialog);
        var step = (TimeChallengePromptStep)controller.CurrentStep!;
        var closed = 0;
        step.Closed += () => closed++;

        Popup.OnCloseClicked();
        host.Step(Frames(0.4f, host));

        Assert.Equal(1, closed);
        // Unlike OK, closing raises Closed and leaves the step unfinished; moving on is up to
        // whoever listens.
        Assert.False(controller.IsCompleted);
        Assert.True(Shown(touch.joystick) && Shown(touch.jumpButton) && Shown(touch.attackButton));
        // The action button stays hidden although the other three controls return.
        Assert.False(Shown(touch.actionButton));
    }

    [Fact]
    public void The_sequence_turns_its_pages_after_four_seconds_of_game_time_and_ends_with_the_camera_back()
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, TutorialStepKind.Animation);
        var sequence = (TutorialSequence)controller.CurrentStep!;
        var gameCamera = Dependencies.Load<CameraController>()!;

        Assert.True(PopupShows(Upper(TutorialSequence.FirstPageTextKey)));
        Assert.Equal(TutorialSequence.FirstPagePosition, PopupPosition);
        Assert.False(Popup.darkLayer!.ActiveSelf);
        Assert.False(gameCamera.GameObject.ActiveSelf);
        Assert.NotNull(sequence.CutScene!.Camera);

        // Paused, the page stays.
        TimePause.SetPaused(true);
        // Five seconds is more than a page's four, so a timer running on real time would have
        // turned the page.
        host.Step(Frames(5f, host));
        Assert.Equal(0, sequence.PageIndex);
        TimePause.SetPaused(false);
        // Together with the 0.2 s below this makes 4.1 s of unpaused time, so the page turns
        // between the two checks and the paused seconds add nothing.
        host.Step(Frames(3.9f, host));
        Assert.Equal(0, sequence.PageIndex);
        host.Step(Frames(0.2f, host));
        Assert.Equal(1, sequence.PageIndex);
        Assert.True(PopupShows(Upper(TutorialSequence.SecondPageTextKey)));
        Assert.Equal(TutorialSequence.SecondPagePosition, PopupPosition);
        Assert.False(Popup.darkLayer.ActiveSelf);

        // The step is complete once the pages and the camera flight are both done, whichever takes
        // longer; the 20 s is just a limit for the test.
        host.StepUntil(() => controller.IsCompleted, "the pages and the flight are done", Frames(20f, host));
        Assert.True(sequence.PagesDone && sequence.CutSceneDone);
        Assert.True(gameCamera.GameObject.ActiveSelf);
        Assert.Null(EngineObject.FindObjectOfType<CutSceneCamera>());
        // The popup is given 0.3 s to disappear after completion.
        host.Step(Frames(0.3f, host));
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void OK_turns_a_page_at_once_and_closing_only_hides_it_until_its_time_is_up()
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, TutorialStepKind.Animation);
        var sequence = (TutorialSequence)controller.CurrentStep!;
        Popup.OnClick();
        // OK turns the page inside the click, with no frame stepped.
        Assert.Equal(1, sequence.PageIndex);
        Popup.OnCloseClicked();
        host.Step(Frames(1f, host));
        Assert.Equal(1, sequence.PageIndex);
        Assert.False(Popup.IsShown);
        // With the 1 s above this is 4.2 s since the second page opened, so the hidden page still
        // runs out on its own four seconds.
        host.Step(Frames(3.2f, host));
        Assert.True(sequence.PagesDone);
    }

    [Fact]
    public void A_camera_step_that_flies_too_long_is_cut_off_at_seven_real_seconds_and_the_game_camera_takes_over()
    {
        using var host = EnterApartment();
        var controller = WaitForQuestion(host);
        // Slowed so far that the flight cannot arrive in time, and set before accepting because
        // the step starts inside that call.
        controller.cameraTemplate!.moveSpeed = 0.05f;
        controller.steps = [TutorialStepKind.Camera];
        Question!.SelectOption2();
        var gameCamera = Dependencies.Load<CameraController>()!;
        var step = (CutSceneTutorialStep)controller.CurrentStep!;
        Assert.False(gameCamera.GameObject.ActiveSelf);
        var flying = step.Camera!;
        var start = flying.Transform.Position;
        host.Step(Frames(1f, host));
        // Rules out a camera that stands still, for which the cut-off would prove nothing about a
        // flight.
        Assert.True((flying.Transform.Position - start).Magnitude > 0.01f, "the camera flies");

        // One second has passed, so this reaches 6.9 s, and the next 0.2 s crosses the limit at 7.
        host.Step(Frames(5.9f, host));
        Assert.False(controller.IsCompleted);
        host.Step(Frames(0.2f, host));
        Assert.True(controller.IsCompleted);
        // The flying camera is destroyed and the game camera is active again by the time the step
        // counts as completed.
        Assert.False(flying.IsAlive());
        Assert.True(gameCamera.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_camera_flies_to_the_location_target_and_back()
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, TutorialStepKind.Camera);
        var target = Dependencies.Load<LocationBuiltinConfig>()!.tutorialTarget!;
        var step = (CutSceneTutorialStep)controller.CurrentStep!;
        var flying = step.Camera!;
        var start = flying.Transform.Position;
        var nearest = float.MaxValue;
        // The camera ends back where it began, so its final position tells nothing; the smallest
        // distance over all frames shows whether it reached the target.
        while (!controller.IsCompleted)
        {
            nearest = MathF.Min(nearest, (flying.Transform.Position - target.Position).Magnitude);
            host.Step();
            // Keeps a flight that never ends from hanging the test run.
            if (Time.TimeSinceStart > 120f) throw new TimeoutException("the flight did not end");
        }
        Assert.True(nearest < 0.15f, $"the camera came within {nearest} of the target");
        // Without this, a camera that started beside the target would pass the check above without
        // flying.
        Assert.True((start - target.Position).Magnitude > 1f, "the target is away from the game camera");
    }

    [Fact]
    public void A_location_without_a_tutorial_target_skips_the_camera_step_with_a_warning()
    {
        using var host = EnterApartment();
        var controller = WaitForQuestion(host);
        // The location's config exists once the scene is loaded, and the target must be gone
        // before accepting starts the camera step.
        Dependencies.Load<LocationBuiltinConfig>()!.tutorialTarget = null;
        controller.steps = [TutorialStepKind.Camera, TutorialStepKind.Jump];
        Question!.SelectOption2();
        var gameCamera = Dependencies.Load<CameraController>()!;
        // Checked straight after accepting and again two frames later: a skipped step must not
        // switch the game camera off even briefly.
        Assert.True(gameCamera.GameObject.ActiveSelf);
        host.Step(2);
        Assert.IsType<JumpPromptStep>(controller.CurrentStep);
        Assert.True(gameCamera.GameObject.ActiveSelf);
        Assert.Contains(host.Warnings(), w => w.Contains("tutorial target", StringComparison.Ordinal));
    }

    [Fact]
    public void The_offer_waits_for_the_first_move_and_closing_it_ends_the_tutorial_without_a_challenge()
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, TutorialStepKind.Time);
        var hint = (HintTutorialStep)controller.CurrentStep!;
        // Ten seconds without input show that time alone does not bring the offer up.
        host.Step(Frames(10f, host));
        Assert.False(hint.PlayerMoved);
        Assert.Null(hint.Prompt);
        Assert.False(controller.IsCompleted);

        host.Input.Press(KeyCode.W);
        host.StepUntil(() => hint.PlayerMoved, "the first move", 60);
        host.Input.Release(KeyCode.W);
        // The offer follows the first move by a delay of between about 0.4 and 0.6 s, so that
        // nothing shows here and the prompt is up after the next step.
        host.Step(Frames(0.4f, host));
        Assert.Null(hint.Prompt);
        host.Step(Frames(0.2f, host));
        Assert.NotNull(hint.Prompt);
        Assert.True(IsPaused);

        Popup.OnCloseClicked();
        // Here closing does complete the tutorial, unlike the bare TimeDialog step, but Accepted
        // stays false, so neither the countdown nor the challenge starts.
        Assert.True(controller.IsCompleted);
        Assert.False(hint.Accepted);
        Assert.False(IsPaused);
        Assert.False(Dependencies.Load<GameController>()!.IsTimeChallengeRunning);
        Assert.False(Dependencies.Load<CountdownViewContainer>()!.view!.IsShown);
        // The start zone must remain shown after the offer is turned down.
        Assert.True(TimeChallengeActivatorContainer.Find()!.IsShown);
    }

    [Fact]
    public void Accepting_the_offer_counts_the_challenge_down_and_clears_the_start_zone()
    {
        using var host = EnterApartment();
        var controller = AcceptWith(host, TutorialStepKind.Time);
        var zone = TimeChallengeActivatorContainer.Find()!;
        host.Input.Press(KeyCode.W);
        host.StepUntil(() => ((HintTutorialStep)controller.CurrentStep!).Prompt is not null, "the offer", 120);
        host.Input.Release(KeyCode.W);
        // Puts the cat's collider in the zone by hand; without an entry, the check that the list
        // is empty would pass even if nothing cleared it.
        zone.charactersInside.Add(CharacterRootController.Local!.GetComponentInChildren<Collider>()!);

        Popup.OnClick();

        // The tutorial is over as soon as the offer is accepted; the countdown is shown first and
        // the challenge itself starts some seconds later.
        Assert.True(controller.IsCompleted);
        Assert.True(Dependencies.Load<CountdownViewContainer>()!.view!.IsShown);
        Assert.False(zone.IsShown);
        Assert.Empty(zone.charactersInside);
        host.StepUntil(() => Dependencies.Load<GameController>()!.IsTimeChallengeRunning, "the challenge starts", Frames(5f, host));
    }
}
