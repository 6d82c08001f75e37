/*
 * Drives the on-screen controls with simulated fingers at fixed screen positions and reads the
 * resulting move, look and button states. The jump button is at about (1170, 110), the attack
 * button at (1020, 80) and the stick at (190, 190), so a changed layout would break these tests. A
 * touch takes effect when the host steps, which is why each one is followed by a step. The last
 * test reads through the static InputQuery, where touch and keys are merged.
 */
using DependencyInjection;
using GameLogic.Character;
using GameView.UI;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

public class TouchControlsTests
{
    /// <summary>
    /// Loads the controls after the scene, because they are looked up among the registered
    /// services, and steps twice so they are ready for touches. The caller must dispose the host.
    /// </summary>
    private static (TestHost Host, MobileInputController Controls) Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var controls = Dependencies.Load<MobileInputController>()!;
        host.Step(2);
        return (host, controls);
    }

    [Fact]
    public void ALookFingerIsClaimedOnlyOffTheUiWithAimZeroOnTheClaimingFrame()
    {
        var (host, controls) = Start();
        // Takes over the host so that it is disposed at the end of the test, also when a check
        // fails.
        using var _ = host;
        // On the jump button: no look drag.
        host.Input.TouchAt(1, new Vector2(1170, 110));
        host.Step();
        Assert.False(controls.IsAiming);
        Assert.True(controls.Jump);
        // On free screen: claimed at once, no movement yet.
        host.Input.TouchAt(2, new Vector2(640, 400));
        host.Step();
        Assert.True(controls.IsAiming);
        Assert.Equal(2, controls.AimFingerId);
        Assert.Equal(Vector2.Zero, controls.Aim);
        host.Input.TouchAt(2, new Vector2(660, 400));
        host.Step();
        // The finger went from 640 to 660, hence 20. Aim is the movement of this frame, not the
        // distance from where the drag began.
        Assert.Equal(20f * controls.aimSensitivity, controls.Aim.X, 3);
        // Resting gives no delta; lifting ends the drag.
        host.Step();
        Assert.Equal(Vector2.Zero, controls.Aim);
        Assert.True(controls.IsAiming);
        // Finger 1 still holds the jump button: ending the look drag must not release it.
        host.Input.Lift(2);
        host.Step();
        Assert.False(controls.IsAiming);
        host.Input.Lift(1);
        host.Step();
        Assert.False(controls.Jump);
    }

    [Fact]
    public void TheStickMovesAndItsFingerNeverLooks()
    {
        var (host, controls) = Start();
        using var _ = host;
        // With smoothing on, the move value could still be on its way up after two steps.
        controls.useMoveSmoothing = false;
        host.Input.TouchAt(0, new Vector2(190, 190));
        host.Step();
        // Pulls the stick 130 units straight up from where it was grabbed, far enough for nearly
        // full deflection.
        host.Input.TouchAt(0, new Vector2(190, 320));
        host.Step(2);
        Assert.False(controls.IsAiming);
        Assert.True(controls.Move.Y > 0.9f, controls.Move.ToString());
        // The stick remembers the finger that grabbed it, which keeps that finger from being
        // claimed for looking.
        Assert.Equal(0, controls.joystick!.PointerId);
    }

    [Fact]
    public void HidingTheMainControlsLeavesTheActionButtonAndHideAllHidesIt()
    {
        var (host, controls) = Start();
        using var _ = host;
        controls.SetActionButtonVisible(true);
        controls.actionButton!.SetShown(true);
        controls.SetMainControlsVisible(false);
        // The lower-case isShown changes with the call itself, while IsShown is read after thirty
        // steps, when the hiding has run its course.
        Assert.False(controls.jumpButton!.isShown);
        Assert.False(controls.attackButton!.isShown);
        Assert.True(controls.actionButton.isShown);
        host.Step(30);
        Assert.False(controls.jumpButton.IsShown);
        Assert.True(controls.actionButton.IsShown);
        controls.HideAllControls();
        Assert.False(controls.actionButton.isShown);
    }

    [Fact]
    public void TheRestoreResetsStickButtonsAndMoveAndTurnsInputBackOn()
    {
        var (host, controls) = Start();
        using var _ = host;
        host.Input.TouchAt(0, new Vector2(190, 190));
        host.Input.TouchAt(1, new Vector2(1170, 110));
        host.Step();
        host.Input.TouchAt(0, new Vector2(320, 190));
        host.Step(10);
        // Confirms that the stick and the button are really in use, so the checks after the
        // restore cannot pass on idle controls.
        Assert.True(controls.Move.SqrMagnitude > 0.01f);
        Assert.True(controls.Jump);
        controls.SetMainControlsVisible(false);
        InputQuery.Enabled = false;

        controls.OnRestoreLevel();
        // No step lies between the restore and these checks, and both fingers are still down: the
        // reset happens inside the call and does not wait for a lift. A pointer id of -1 means no
        // finger holds the stick.
        Assert.Equal(Vector2.Zero, controls.Move);
        Assert.Equal(-1, controls.joystick!.PointerId);
        Assert.False(controls.jumpButton!.IsPressed);
        Assert.True(InputQuery.Enabled);
        Assert.True(controls.jumpButton.isShown);
    }

    [Fact]
    public void AHeldButtonIsReleasedWhenItIsSwitchedOff()
    {
        var (host, controls) = Start();
        using var _ = host;
        var button = controls.attackButton!;
        host.Input.TouchAt(4, new Vector2(1020, 80));
        host.Step();
        Assert.True(button.IsPressed);
        // The finger is still on the button, so the release must come from hiding it. Lifting the
        // finger afterwards must change nothing.
        button.SetShown(false);
        Assert.False(button.IsPressed);
        host.Input.Lift(4);
        host.Step();
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void ShowTwiceActsOnceAndHideOnAHiddenButtonDoesNothing()
    {
        var (host, controls) = Start();
        using var _ = host;
        var button = controls.jumpButton!;
        button.Hide();
        host.Step(30);
        Assert.False(button.IsShown);
        // A second hide must leave the hidden state as it is, and the show that follows must still
        // work.
        button.Hide();
        Assert.False(button.isShown);
        button.Show();
        button.Show();
        Assert.True(button.isShown);
        // Unlike after a hide, both values are checked right after the call: the button counts as
        // shown before its fade is over, and the alpha reaches 1 during the steps.
        Assert.True(button.IsShown);
        host.Step(30);
        Assert.Equal(1f, button.GetComponent<CanvasGroup>()!.Alpha, 2);
    }

    [Fact]
    public void TheMergedSourceTakesTheStickOverTheKeys()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // Switches a static source, so the finally block has to switch it back for later tests.
        InputQuery.UseMergedInput(true);
        try
        {
            Assert.Equal(Vector2.Zero, InputQuery.Move);
            var controls = Dependencies.Load<MobileInputController>()!;
            controls.useMoveSmoothing = false;
            host.Step(2);
            // Jump comes from the keyboard while the move comes from the stick, so both sources
            // must get through in the same frame.
            host.Input.Press(KeyCode.Space);
            // The mouse is finger 0: pressing it on the stick is a stick drag, not a look drag.
            host.Input.MoveMouseTo(new Vector2(190, 190));
            host.Input.PressMouse(0);
            host.Step();
            host.Input.MoveMouseTo(new Vector2(320, 190));
            host.Step(2);
            Assert.True(InputQuery.Move.X > 0.9f, InputQuery.Move.ToString());
            Assert.True(InputQuery.Jump);
            Assert.False(InputQuery.IsAiming);
        }
        finally
        {
            InputQuery.UseMergedInput(false);
        }
    }
}
