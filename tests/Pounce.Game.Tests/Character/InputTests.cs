using GameLogic.Character;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Character;

public class InputTests
{
    private static (TestHost Host, DesktopInputController Desktop) Start(float smooth = 1000f)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var desktop = DependencyInjection.Dependencies.Load<DesktopInputController>()!;
        desktop.moveSmoothTime = smooth;
        host.Step();
        return (host, desktop);
    }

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
            host.Step(2);
            Assert.Equal(x, InputQuery.Move.X, 3);
            Assert.Equal(y, InputQuery.Move.Y, 3);
        }
    }

    [Fact]
    public void ReleasedKeysDecayByTheSmoothingFactorWithoutOvershoot()
    {
        var (host, desktop) = Start(smooth: 4f);
        using (host)
        {
            host.Input.Press(KeyCode.D);
            host.Step(200);
            host.Input.Release(KeyCode.D);
            var previous = InputQuery.Move.X;
            for (var i = 0; i < 30; i++)
            {
                host.Step();
                var now = InputQuery.Move.X;
                Assert.Equal(previous * (1f - host.FrameTime * 4f), now, 4);
                Assert.True(now >= 0f);
                previous = now;
            }
        }
    }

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

    private sealed class StepProbe : Behaviour
    {
        public int JumpSteps;

        protected override void FixedUpdate()
        {
            if (InputQuery.Jump) JumpSteps++;
        }
    }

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
                host.Step(12);
                Assert.True(probe.JumpSteps >= 1, $"tap {tap} was seen by no physics step");
                Assert.False(InputQuery.Jump);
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
            InputQuery.Enabled = false;
            Assert.Equal(Vector2.Zero, InputQuery.Move);
            Assert.False(InputQuery.Jump);
            Assert.False(InputQuery.AnyInput);
            InputQuery.Enabled = true;
            Assert.True(InputQuery.Jump);
            Assert.True(InputQuery.AnyInput);
        }
    }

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
            host.Step(2);
            Assert.Equal(1f, InputQuery.Move.X, 3);
            host.LoadScene(_ => { });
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
        scaler.ReferenceResolution = new Vector2(1920f, Screen.Height * 2f);
        var s = new Sensitivity { canvasScaler = scaler, value = 0.5f };
        Assert.Equal(1f, s.Value, 4);
        Assert.Equal(0.5f, new Sensitivity { value = 0.5f }.Value);
    }
}
