/*
 * Plays the animation demo scene headlessly and checks that its timeline, animator states and clip
 * events work together. Load returns the objects the tests watch; the tests then step frames and
 * read the recorded signals, the cat's attack and landing counters and the animator's state. Waits
 * use StepUntil with a frame limit, so a missing event fails the test instead of hanging it.
 */
using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.Scenes;

public class AnimationDemoSceneTests
{
    /// <summary>
    /// No frame is stepped here, so a test can still read the positions from before the intro
    /// starts.
    /// </summary>
    private static (Pounce.Testing.TestHost Host, Animator Cat, DemoCatControl Control, DemoIntroSignals Signals, Transform Camera) Load()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(AnimationDemoScene.Key);
        var cat = GameObject.Find("Cat")!;
        return (host, cat.GetComponent<Animator>()!, cat.GetComponent<DemoCatControl>()!, GameObject.Find("Intro")!.GetComponent<DemoIntroSignals>()!, GameObject.Find("Main Camera")!.Transform);
    }

    [Fact]
    public void IntroTimelineSweepsTheCameraRaisesItsSignalsAndHandsOver()
    {
        var (host, cat, control, signals, camera) = Load();
        using var _ = host;
        var start = camera.Position;
        host.Step(60);
        Assert.Equal(new[] { DemoIntroSignals.Started }, signals.Received);
        Assert.True(Vector3.Distance(start, camera.Position) > 1f);
        host.StepUntil(() => signals.Received.Contains(DemoIntroSignals.Ended), "the intro end", 400);
        Assert.Equal(new[] { DemoIntroSignals.Started, DemoIntroSignals.Greet, DemoIntroSignals.Ended }, signals.Received);
        // The greeting signal made the cat swipe, whose clip raised its attack event.
        Assert.Equal(1, control.Attacks);
        // The follow camera being enabled at the end is the handover: from here it, not the
        // timeline, is to move the camera.
        Assert.True(camera.GetComponent<SandboxFollowCamera>()!.Enabled);
        Assert.Empty(host.Errors);
        Assert.Equal(0f, cat.GetFloat("forward"));
    }

    [Fact]
    public void KeyboardWalksIdlesAndJumpsWithCrossFades()
    {
        var (host, cat, control, _, _) = Load();
        using var _ = host;
        host.Step(5);
        Assert.True(cat.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        var start = cat.Transform.Position;
        // The key stays down until its release below, through the fade and the 60 frames of
        // walking.
        host.Input.Press(KeyCode.W);
        host.StepUntil(() => cat.IsInTransition(0), "the fade into the walk", 60);
        Assert.True(cat.GetNextAnimatorStateInfo(0).IsName("Walk"));
        host.Step(60);
        Assert.True(cat.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.True(cat.Transform.Position.Z - start.Z > 1f);
        host.Input.Release(KeyCode.W);
        host.StepUntil(() => cat.GetCurrentAnimatorStateInfo(0).IsName("Idle") && !cat.IsInTransition(0), "back to idle", 120);

        host.Input.Press(KeyCode.Space);
        // The step between press and release gives the scene a frame in which the key is down.
        host.Step();
        host.Input.Release(KeyCode.Space);
        host.StepUntil(() => cat.GetCurrentAnimatorStateInfo(0).IsTag("Airborne"), "the jump", 30);
        // The jump's height is read from the Body child's local position, not from the cat's root.
        var body = cat.Transform.Find("Body")!;
        var highest = 0f;
        // The condition doubles as a probe: each time it is evaluated it records the highest point
        // so far, until the landing event has been counted.
        host.StepUntil(() =>
        {
            highest = MathF.Max(highest, body.LocalPosition.Y);
            return control.Landings == 1;
        }, "the landing event", 120);
        Assert.True(highest > 0.9f, $"the body rose to {highest}");
        host.StepUntil(() => cat.GetCurrentAnimatorStateInfo(0).IsName("Idle"), "idle after landing", 120);

        // The swipe is watched on layer 1, so that layer must be settled in Rest before the key is
        // pressed.
        host.StepUntil(() => !cat.IsInTransition(1) && cat.GetCurrentAnimatorStateInfo(1).IsName("Rest"), "the paw at rest", 120);
        // The intro's greeting may already have raised an attack, so the swipe is checked as one
        // more than this count.
        var attacks = control.Attacks;
        host.Input.Press(KeyCode.F);
        host.Step();
        host.Input.Release(KeyCode.F);
        host.StepUntil(() => control.Attacks == attacks + 1, "the swipe event", 60);
        Assert.Empty(host.Errors);
    }
}
