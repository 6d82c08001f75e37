/*
 * Tests the path from raw keys and mouse to the values the game reads through the static
 * InputQuery. The test host fakes the devices, DesktopInputController turns them into movement,
 * buttons and aim as frames run, and InputQuery finds the current scene's source and answers from
 * it. Since the source refreshes with the frames, a test presses a key, steps the host and only
 * then reads. Further classes cover the scaling of look sensitivity and the capture of the mouse
 * pointer.
 */
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

public class InputTests
{
    /// <summary>
    /// Starts an empty scene with the desktop source running. The large default smoothing rate
    /// makes movement reach its target practically at once, so only tests that pass a smaller value
    /// see the decay. The caller disposes the host.
    /// </summary>
    private static (TestHost Host, DesktopInputController Desktop) Start(float smooth = 1000f)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var desktop = DependencyInjection.Dependencies.Load<DesktopInputController>()!;
        desktop.moveSmoothTime = smooth;
        host.Step();
        return (host, desktop);
    }

    /// <summary>
    /// Opposite keys do not cancel: A wins over D and W over S. Forward and back give half
    /// deflection and Shift raises forward to full, while turning is at full strength with or
    /// without it.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, -1f, 0f)]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.S }, 0f, 0.5f)]
    [InlineData(new[] { KeyCode.W, KeyCode.S, KeyCode.LeftShift }, 0f, 1f)]
    [InlineData(new[] { KeyCode.S }, 0f, -0.5f)]
    [InlineData(new[] { KeyCode.A, KeyCode.LeftShift }, -1f, 0f)]
    public void DesktopKeysGiveTheMovementVector(KeyCode[] keys, float x, float y)
    {
        var (host, _) = Start();
        using (host)
        {
            foreach (var k in keys) host.Input.Press(k);
            // Past the turn keys' ramp.
            host.Step(60);
            Assert.Equal(x, InputQuery.Move.X, 3);
            Assert.Equal(y, InputQuery.Move.Y, 3);
        }
    }

    /// <summary>
    /// Each frame keeps the share 1 - frame time * 4 of the previous value. With frames of 1/60 s
    /// that is about 0.933, so 0.5 falls to 0.467 and then 0.436, nearing zero without crossing it.
    /// </summary>
    [Fact]
    public void ReleasedKeysDecayByTheSmoothingFactorWithoutOvershoot()
    {
        var (host, desktop) = Start(smooth: 4f);
        using (host)
        {
            host.Input.Press(KeyCode.W);
            // Long enough for the slow smoothing to reach its steady value before the release.
            host.Step(200);
            host.Input.Release(KeyCode.W);
            var previous = InputQuery.Move.Y;
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                var now = InputQuery.Move.Y;
                Assert.Equal(previous * (1f - host.FrameTime * 4f), now, 4);
                Assert.True(now >= 0f);
                previous = now;
            }
        }
    }

    [Fact]
    public void A_turn_key_eases_in_and_stops_the_moment_it_is_let_go()
    {
        var (host, desktop) = Start();
        using (host)
        {
            host.Input.Press(KeyCode.D);
            host.Step();
            var first = InputQuery.Move.X;
            // The first frame starts at the ramp's start value; the wider margin above it leaves
            // room for the part of the ramp that this frame may already add.
            Assert.InRange(first, desktop.turnRampStart - 0.01f, desktop.turnRampStart + 0.05f);
            var previous = first;
            // Steps through the whole ramp time, during which the value may only rise; one more
            // frame must then show full deflection.
            for (var t = 0f; t < desktop.turnRampTime; t += host.FrameTime)
            {
                host.Step();
                Assert.True(InputQuery.Move.X >= previous);
                previous = InputQuery.Move.X;
            }
            host.Step();
            Assert.Equal(1f, InputQuery.Move.X, 3);
            host.Input.Release(KeyCode.D);
            host.Step();
            // Exactly zero after one frame, with no tolerance: letting go of a turn key does not
            // run the ramp backwards.
            Assert.Equal(0f, InputQuery.Move.X);
            // The other way starts again from the small value.
            host.Input.Press(KeyCode.A);
            host.Step();
            Assert.InRange(InputQuery.Move.X, -desktop.turnRampStart - 0.05f, -desktop.turnRampStart + 0.01f);
        }
    }

    /// <summary>
    /// Buttons are levels and not edges: after three frames Jump and Attack still read true because
    /// the keys are still down.
    /// </summary>
    [Fact]
    public void ButtonsReportTheHeldLevel()
    {
        var (host, _) = Start();
        using (host)
        {
            host.Input.Press(KeyCode.Space);
            host.Input.Press(KeyCode.F);
            host.Step(3);
            Assert.True(InputQuery.Jump);
            Assert.True(InputQuery.Attack);
            Assert.False(InputQuery.Action);
            host.Input.Press(KeyCode.E);
            host.Step();
            Assert.True(InputQuery.Action);
        }
    }

    /// <summary>
    /// Reads Jump where the movement code would, in the physics step, and counts the steps that saw
    /// it.
    /// </summary>
    private sealed class StepProbe : Behaviour
    {
        public int JumpSteps;

        protected override void FixedUpdate()
        {
            if (InputQuery.Jump) JumpSteps++;
        }
    }

    /// <summary>
    /// At 1/144 s a frame is shorter than a physics step, so a key down for one frame can fall
    /// between two steps. The source has to hold the tap until a step has seen it, and still let go
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void A_tap_of_a_single_frame_reaches_a_physics_step_at_any_frame_rate(float frameTime)
    {
        var (host, _) = Start();
        using (host)
        {
            host.FrameTime = frameTime;
            var probe = new GameObject("Probe").AddComponent<StepProbe>();
            host.Step();
            // Taps at every phase of the physics step.
            for (var tap = 0; tap < 12; tap++)
            {
                probe.JumpSteps = 0;
                host.Input.Tap(KeyCode.Space);
                // Twelve frames are enough for several physics steps even at the highest rate, so
                // by then the tap must have been both seen and dropped.
                host.Step(12);
                Assert.True(probe.JumpSteps >= 1, $"tap {tap} was seen by no physics step");
                Assert.False(InputQuery.Jump);
                // Waiting 0 to 4 extra frames shifts where the next tap falls relative to the
                // physics steps.
                host.Step(tap % 5);
            }
        }
    }

    [Fact]
    public void DisabledInputReadsNothingAndEnablingRestoresItAtOnce()
    {
        var (host, _) = Start();
        using (host)
        {
            host.Input.Press(KeyCode.W);
            host.Input.Press(KeyCode.Space);
            host.Step(2);
            // No frame is stepped from here on: the switch acts when a value is read, so held keys
            // vanish and return immediately.
            InputQuery.Enabled = false;
            Assert.Equal(Vector2.Zero, InputQuery.Move);
            Assert.False(InputQuery.Jump);
            Assert.False(InputQuery.AnyInput);
            InputQuery.Enabled = true;
            Assert.True(InputQuery.Jump);
            Assert.True(InputQuery.AnyInput);
        }
    }

    /// <summary>
    /// Enabled is static and outlives a frame, as the first assertion shows. Loading a scene has to
    /// reset it, or a scene left with input off would leave the next one without controls.
    /// </summary>
    [Fact]
    public void ANewSceneStartsWithInputEnabledEvenIfTheLastOneLeftItOff()
    {
        var (host, _) = Start();
        using (host)
        {
            InputQuery.Enabled = false;
            host.Step();
            Assert.False(InputQuery.Enabled);
            host.LoadScene(_ => { });
            host.Step();
            Assert.True(InputQuery.Enabled);
            // The first question finds the new scene's source, which refreshes from then on.
            _ = InputQuery.Move;
            host.Input.Press(KeyCode.Space);
            host.Step(2);
            Assert.True(InputQuery.Jump);
        }
    }

    [Fact]
    public void AfterASceneChangeANewSourceIsFound()
    {
        var (host, first) = Start();
        using (host)
        {
            host.Input.Press(KeyCode.D);
            host.Step(60);
            Assert.Equal(1f, InputQuery.Move.X, 3);
            host.LoadScene(_ => { });
            // D stays pressed across the load. The old source is gone, and the new one reads zero
            // until it has been stepped, then picks up the held key.
            host.Step();
            Assert.False(first.IsAlive());
            Assert.Equal(0f, InputQuery.Move.X);
            host.Step(2);
            Assert.True(InputQuery.Move.X > 0f);
        }
    }

    [Fact]
    public void ALookDragIsNoInputForTheIdleTimer()
    {
        var (host, _) = Start();
        using (host)
        {
            host.Input.MousePosition = new Vector2(600f, 300f);
            host.Input.PressMouse(0);
            host.Step();
            host.Input.MoveMouseTo(new Vector2(650f, 320f));
            host.Step();
            // Dragging with the button held gives an aim value but leaves AnyInput false, so
            // merely looking around does not count as activity.
            Assert.True(InputQuery.IsAiming);
            Assert.NotEqual(Vector2.Zero, InputQuery.Aim);
            Assert.False(InputQuery.AnyInput);
            host.Input.ReleaseMouse(0);
            host.Step();
            Assert.False(InputQuery.IsAiming);
            Assert.Equal(Vector2.Zero, InputQuery.Aim);
        }
    }
}

public class SensitivityTests
{
    [Fact]
    public void SensitivityScalesByTheDesignHeightOverTheScreenHeight()
    {
        using var host = new TestHost();
        var scaler = host.Create("Canvas").AddComponent<CanvasScaler>();
        // The design height is twice the screen's, so the factor is 2 and 0.5 becomes 1. Without a
        // scaler the plain value is returned.
        scaler.ReferenceResolution = new Vector2(1920f, Screen.Height * 2f);
        var s = new Sensitivity { canvasScaler = scaler, value = 0.5f };
        Assert.Equal(1f, s.Value, 4);
        Assert.Equal(0.5f, new Sensitivity { value = 0.5f }.Value);
    }
}

public class MouseLookTests
{
    [Fact]
    public void In_play_the_mouse_turns_the_view_without_a_button_and_W_walks_where_it_looks()
    {
        // The fixture's fake input is left out, because here the desktop source itself must drive
        // both the cat and the camera.
        using var fixture = new CatFixture(fakeInput: false);
        var host = fixture.Host;
        var desktop = DependencyInjection.Dependencies.Load<DesktopInputController>()!;
        desktop.captureInPlay = true;
        host.Step(3);
        Assert.True(desktop.MouseLook);
        Assert.True(Cursor.Captured);
        var camera = DependencyInjection.Dependencies.Load<CameraController>()!;
        var before = camera.ViewYaw;
        for (var i = 0; i < 20; i++)
        {
            // The movement is set anew for each of the 20 frames, and no button is pressed.
            host.Input.MouseDelta = new Vector2(40f, 0f);
            host.Step();
        }
        var turned = Mathf.DeltaAngle(before, camera.ViewYaw);
        Assert.True(turned > 30f, $"the view turned {turned:0.0} degrees");
        host.Input.Press(KeyCode.W);
        host.Step(90);
        // The difference is taken as an angle, so headings either side of 360 compare correctly.
        // After 90 frames of walking the cat must face within 2 degrees of the view.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(fixture.Cat.Transform.EulerAngles.Y, camera.ViewYaw)), 0f, 2f);
    }

    [Fact]
    public void The_pointer_is_given_back_while_the_game_is_paused_and_taken_again_after()
    {
        using var fixture = new CatFixture(fakeInput: false);
        var host = fixture.Host;
        var desktop = DependencyInjection.Dependencies.Load<DesktopInputController>()!;
        desktop.captureInPlay = true;
        host.Step(3);
        Assert.True(Cursor.Captured);
        // The pause is a static switch. Frames still run under it, which gives the controller the
        // chance to release the pointer and later take it back.
        GameLogic.Session.TimePause.SetPaused(true);
        host.Step();
        Assert.False(Cursor.Captured);
        Assert.False(desktop.MouseLook);
        // Free again, a mouse movement without the button held turns nothing.
        host.Input.MouseDelta = new Vector2(40f, 0f);
        host.Step();
        Assert.False(InputQuery.IsAiming);
        GameLogic.Session.TimePause.SetPaused(false);
        host.Step();
        Assert.True(Cursor.Captured);
    }
}
