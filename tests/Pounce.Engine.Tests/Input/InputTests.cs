/*
 * Tests how input fed in between frames looks to game code inside Update. A test queues presses,
 * touches or text on host.Input, steps frames, and compares what a Probe component recorded
 * through the static Input class, one entry per frame. Most tests get their probe from StartProbe,
 * which uses up the start frame and empties the records, so index 0 is the first frame the test
 * itself steps. Each test that needs a run makes and disposes its own host.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Input;

using Input = Pounce.Engine.Input;

/// <summary>
/// The Input alias stands after the namespace line on purpose: there it is found before the
/// enclosing namespace called Input, which would otherwise hide the class.
/// </summary>
public class InputTests
{
    /// <summary>Records what the input looked like in each of its updates.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<(bool Held, bool Down, bool Up)> Space = new();
        public readonly List<Touch[]> Touches = new();
        public readonly List<string> Typed = new();
        /// <summary>
        /// Down comes before Held here, the reverse of the Space tuple, so take care when writing
        /// expected values.
        /// </summary>
        public readonly List<(bool Down, bool Held, bool Up, float Wheel, Vector2 Delta)> Mouse = new();

        protected override void Update()
        {
            Space.Add((Input.GetKey(KeyCode.Space), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
            // Builds a new array per frame, so later frames cannot change what was recorded.
            var t = new Touch[Input.TouchCount];
            for (var i = 0; i < t.Length; i++) t[i] = Input.GetTouch(i);
            Touches.Add(t);
            Typed.Add(Input.InputString);
            Mouse.Add((Input.GetMouseButtonDown(1), Input.GetMouseButton(1), Input.GetMouseButtonUp(1), Input.MouseScrollDelta,
                new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"))));
        }
    }

    /// <summary>Walks forward while W is held, as a game input source would.</summary>
    private sealed class Walker : Behaviour
    {
        public int Jumps;

        protected override void Update()
        {
            // Scaling by delta time makes the distance depend on the time a key is held and not on
            // the number of frames.
            Transform.Position += new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical")) * Time.DeltaTime;
            if (Input.GetKeyDown(KeyCode.Space)) Jumps++;
        }
    }

    /// <summary>
    /// LoadScene has to run the callback before it returns, as the probe is used straight after the
    /// step.
    /// </summary>
    private static Probe StartProbe(TestHost host)
    {
        Probe? probe = null;
        host.LoadScene(b => probe = b.Create("Probe").AddComponent<Probe>());
        host.Step(); // start pass
        probe!.Space.Clear();
        probe.Touches.Clear();
        probe.Typed.Clear();
        probe.Mouse.Clear();
        return probe;
    }

    [Fact]
    public void ATapBetweenTwoFramesIsHeldAndDownForOneFrameThenUp()
    {
        using var host = new TestHost();
        var probe = StartProbe(host);
        host.Input.Tap(KeyCode.Space);
        host.Step(3);
        // Press and release both fall before the first frame. The press is shown in that frame and
        // the release is held back to the next, so a quick tap is not lost.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], probe.Space);
    }

    [Fact]
    public void AKeyReleasedAndPressedAgainBetweenTwoFramesIsDownAgain()
    {
        using var host = new TestHost();
        var probe = StartProbe(host);
        host.Input.Press(KeyCode.Space);
        host.Step();
        // The key is already held, so this acts as a release and a new press. Down is reported
        // again without an Up, and the last entry shows that the key stays held.
        host.Input.Tap(KeyCode.Space);
        host.Step(2);
        Assert.Equal([(true, true, false), (true, true, false), (true, false, false)], probe.Space);
    }

    [Fact]
    public void KeyDownIsTrueInOneFrameOnlyHoweverLongTheKeyIsHeld()
    {
        using var host = new TestHost();
        var probe = StartProbe(host);
        host.Input.Press(KeyCode.Space);
        host.Step(4);
        host.Input.Release(KeyCode.Space);
        host.Step(2);
        Assert.Equal(
            [(true, true, false), (true, false, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)],
            probe.Space);
    }

    [Fact]
    public void MouseButtonsWheelAndMovementLastTheirFrame()
    {
        using var host = new TestHost();
        var probe = StartProbe(host);
        host.Input.PressMouse(1);
        host.Input.MouseWheel = 2f;
        host.Input.MoveMouseTo(new Vector2(30, 40));
        host.Step();
        host.Step();
        host.Input.ReleaseMouse(1);
        host.Step();
        // The movement is measured from the pointer's starting point at zero, so the first delta
        // equals the new position. Wheel and movement drop to zero in the next frame although the
        // button is still held.
        Assert.Equal((true, true, false, 2f, new Vector2(30, 40)), probe.Mouse[0]);
        Assert.Equal((false, true, false, 0f, Vector2.Zero), probe.Mouse[1]);
        Assert.Equal((false, false, true, 0f, Vector2.Zero), probe.Mouse[2]);
    }

    [Fact]
    public void TouchesGoThroughBeganMovedStationaryEndedWithDeltas()
    {
        using var host = new TestHost();
        var probe = StartProbe(host);
        host.Input.TouchAt(7, new Vector2(100, 100));
        host.Step();
        host.Input.TouchAt(7, new Vector2(110, 95));
        host.Input.TouchAt(3, new Vector2(500, 200));
        host.Step();
        host.Step();
        host.Input.Lift(7);
        host.Input.CancelTouch(3);
        host.Step();
        host.Step();

        var f = probe.Touches;
        Assert.Equal(TouchPhase.Began, f[0].Single().Phase);
        Assert.Equal(Vector2.Zero, f[0][0].DeltaPosition);
        // The delta is the change since the previous frame: (110, 95) minus (100, 100).
        Assert.Equal((7, TouchPhase.Moved, new Vector2(10, -5)), (f[1][0].FingerId, f[1][0].Phase, f[1][0].DeltaPosition));
        Assert.Equal((3, TouchPhase.Began), (f[1][1].FingerId, f[1][1].Phase));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Stationary], f[2].Select(t => t.Phase));
        // Finger 7 was at index 0 two frames ago and is at index 1 now, so a touch must be
        // followed by its FingerId and not by its place.
        Assert.Equal([(3, TouchPhase.Canceled), (7, TouchPhase.Ended)], f[3].Select(t => (t.FingerId, t.Phase)));
        // A lifted touch is reported for one more frame at its last position, then it is gone.
        Assert.Equal(new Vector2(110, 95), f[3][1].Position);
        Assert.Empty(f[4]);
    }

    [Fact]
    public void TheMouseStandsInForFingerZeroOnlyWhenSwitchedOn()
    {
        using var host = new TestHost();
        var probe = StartProbe(host);
        host.Input.MousePosition = new Vector2(10, 10);
        host.Input.PressMouse(0);
        host.Step();
        Assert.Empty(probe.Touches[0]);

        // The button is let go before the switch is turned on, so the touch starts with a fresh
        // press. This frame takes index 1, which puts Began, Moved and Ended at 2, 3 and 4.
        host.Input.ReleaseMouse(0);
        host.Step();
        Input.MouseAsTouch = true;
        host.Input.PressMouse(0);
        host.Step();
        host.Input.MoveMouseTo(new Vector2(25, 10));
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        Assert.Equal((0, TouchPhase.Began), (probe.Touches[2][0].FingerId, probe.Touches[2][0].Phase));
        Assert.Equal((TouchPhase.Moved, new Vector2(15, 0)), (probe.Touches[3][0].Phase, probe.Touches[3][0].DeltaPosition));
        Assert.Equal(TouchPhase.Ended, probe.Touches[4][0].Phase);
    }

    [Fact]
    public void TypedTextIncludingBackspaceAndEnterArrivesInOneFrame()
    {
        using var host = new TestHost();
        var probe = StartProbe(host);
        host.Input.Type("Tom\b");
        host.Input.Type("m\n");
        host.Step(2);
        // Text from both calls is joined in order. Backspace arrives as a character and is not
        // applied, so the receiver has to delete the letter itself.
        Assert.Equal(["Tom\bm\n", ""], probe.Typed);
    }

    [Fact]
    public void AScriptDrivesAHeadlessScene()
    {
        using var host = new TestHost();
        Walker? walker = null;
        host.LoadScene(b => walker = b.Create("Cat").AddComponent<Walker>());
        // W is held for the 30 frames from 10 to 39, which at 1/60 s and one unit per second gives
        // 0.5. That needs the axis to reach full value at once, without easing in. The release at
        // 45 is what lets the press at 50 count as a second jump.
        host.Input
            .At(10, i => i.Press(KeyCode.W))
            .At(40, i => { i.Release(KeyCode.W); i.Press(KeyCode.Space); })
            .At(45, i => i.Release(KeyCode.Space))
            .At(50, i => i.Press(KeyCode.Space));
        host.Step(60);
        Assert.Equal(0.5f, walker!.Transform.Position.Z, 3);
        Assert.Equal(0f, walker.Transform.Position.X);
        Assert.Equal(2, walker.Jumps);
    }

    /// <summary>
    /// Case and spaces do not matter in a name. Digits are refused although Enum.TryParse would
    /// accept them as a raw value, and a failed parse must give None.
    /// </summary>
    [Theory]
    [InlineData("A", KeyCode.A)]
    [InlineData("leftshift", KeyCode.LeftShift)]
    [InlineData("Left Shift", KeyCode.LeftShift)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("Mouse0", KeyCode.Mouse0)]
    [InlineData("97", KeyCode.None)]
    [InlineData("Nonsense", KeyCode.None)]
    [InlineData("", KeyCode.None)]
    public void KeyNamesFromSettingsParse(string name, KeyCode expected)
    {
        var ok = Input.TryParseKey(name, out var key);
        Assert.Equal(expected != KeyCode.None, ok);
        Assert.Equal(expected, key);
    }

    [Fact]
    public void WithoutARunInputReadsAsNothing()
    {
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(0, Input.TouchCount);
        // With no touches, even index 0 is out of range, so callers must check TouchCount first.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }
}
