/*
 * Takes the robot vacuum through a full cycle and then an alarm, reading each transition from the
 * host's log. Logged searches the whole log, so a line seen once keeps matching and a repeated
 * transition has to be counted.
 */
using Pounce.Engine;
using Pounce.Sandbox;

namespace Pounce.Game.Tests.StateMachine;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_vacuum_rests_roams_returns_and_docks_and_space_freezes_it_under_the_alarm()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // At 0.05 s a frame, the limits of 60, 120 and 200 frames below are 3, 6 and 10 s of game
        // time.
        host.FrameTime = 0.05f;
        host.Runtime.Scenes.LoadScene(StateMachineDemoScene.Key);
        bool Logged(string text) => host.PlainLines().Any(l => l.StartsWith(text, StringComparison.Ordinal));

        host.Step();
        Assert.True(Logged("State changed: [Any] -> [Idle]   (NeverCondition)"));
        Assert.True(Logged("State changed: [Any] -> [Quiet]   (NeverCondition)"));
        host.StepUntil(() => Logged("State changed: [Idle] -> [Roam]   (Rested)"), "roaming", 60);
        host.StepUntil(() => Logged("State changed: [Roam] -> [Return]   (Battery Low)"), "returning", 120);
        host.StepUntil(() => Logged("State changed: [Return] -> [Idle]   (Docked)"), "docking", 200);

        // The first (Rested) line still matches, so the count of two is what proves a second
        // departure.
        host.StepUntil(() => Logged("State changed: [Idle] -> [Roam]   (Rested)") && host.PlainLines().Count(l => l.Contains("(Rested)")) == 2, "roaming again", 60);
        var vacuum = GameObject.Find("Robot Vacuum")!.Transform;
        host.Input.Press(KeyCode.Space);
        host.Step();
        host.Input.Release(KeyCode.Space);
        Assert.True(Logged("State changed: [Quiet] -> [Panic]   (Space Pressed)"));
        // Taken after the frame that entered Panic, so the next ten frames must add no movement at
        // all.
        var frozenAt = vacuum.Position;
        host.Step(10);
        Assert.Equal(frozenAt, vacuum.Position);

        host.StepUntil(() => Logged("State changed: [Panic] -> [Quiet]   (Alarm Over)"), "calming down", 80);
        host.Step(3);
        Assert.NotEqual(frozenAt, vacuum.Position);
        Assert.Empty(host.Errors);
    }
}
