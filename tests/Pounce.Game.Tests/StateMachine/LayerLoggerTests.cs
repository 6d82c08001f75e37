/*
 * These tests check what a StateLayerLogger writes while it sits on the same GameObject as a
 * layer. Build assembles a one-layer machine inside a loaded scene. Each test then starts it,
 * steps frames and reads the host's log. A state change is logged at once, while the list of valid
 * transitions follows on the next frame, so the number of steps before an assertion decides which
 * lines it may expect.
 */
using GameLogic;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class LayerLoggerTests
{
    private sealed class Logged
    {
        public required MachineBuilder M;
        public required StateLayerLogger Logger;
        public required ProbeCondition Go;
        public required ProbeCondition Again;
    }

    /// <summary>
    /// The transitions land in the layer's array in the order they are declared: 0 is Idle to Roam,
    /// 1 is Roam to Idle, 2 is Any to Roam. A test below picks index 2, so reordering these calls
    /// changes what it performs. The start transition is stored apart and takes no index.
    /// </summary>
    private static Logged Build(TestHost host) => host.Build(() =>
    {
        var m = new MachineBuilder();
        var l = m.Layer("Body");
        var logger = l.Layer.GameObject.AddComponent<StateLayerLogger>();
        var idle = l.State("Idle");
        var roam = l.State("Roam");
        var go = l.Condition("Timer");
        var again = l.Condition("Again");
        l.Start(idle);
        l.Transition("Idle to Roam", idle, roam, go);
        l.Transition("Roam to Idle", roam, idle, l.Condition("Home"));
        l.Transition("Any to Roam", null, roam, again);
        return new Logged { M = m, Logger = logger, Go = go, Again = again };
    });

    /// <summary>
    /// Works on lines already freed of markup and category, so the list lines can be recognised by
    /// their leading tab. The result covers the host's whole log so far, which is why a test that
    /// wants only later lines must slice it.
    /// </summary>
    private static string[] LoggerLines(TestHost host)
        => host.PlainLines().Where(l => l.StartsWith("State changed", StringComparison.Ordinal) || l.StartsWith('\t')).ToArray();

    [Fact]
    public void Starting_logs_the_start_transition_and_a_frame_later_the_valid_transitions()
    {
        using var host = new TestHost();
        var s = Build(host);
        s.M.Machine.Start();
        Assert.Equal(["State changed: [Any] -> [Idle]   (NeverCondition) [Idle]"], LoggerLines(host));
        host.Step();
        Assert.Equal(
        [
            "State changed: [Any] -> [Idle]   (NeverCondition) [Idle]",
            "\tcurrent transitions",
            "\tIdle to Roam",
            "\tAny to Roam",
        ], LoggerLines(host));
    }

    [Fact]
    public void The_lines_carry_bold_italic_and_colour_markup_and_the_category()
    {
        using var host = new TestHost();
        var s = Build(host);
        s.M.Machine.Start();
        host.Step();
        var raw = host.LogLines.Lines.Select(l => l.Message).ToArray();
        Assert.Contains("<b>[GameLogic]</b> <b>State changed: <color=#c33>[Any] -> [Idle]</color>   <color=#4f4><i>(NeverCondition)</i></color></b> [Idle]", raw);
        Assert.Contains("<b>[GameLogic]</b> <color=#a1a>\tcurrent transitions</color>", raw);
        Assert.Contains("<b>[GameLogic]</b> <color=#f8f><i>\tIdle to Roam</i></color>", raw);
    }

    [Fact]
    public void Two_changes_in_one_frame_log_two_lines_at_once_and_two_lists_of_the_latest_state_next_frame()
    {
        using var host = new TestHost();
        var s = Build(host);
        s.M.Machine.Start();
        host.Step();
        // Four lines exist by now: the start change, the list heading and two transitions. Slicing
        // from this count leaves only what the later moves write.
        var before = LoggerLines(host).Length;
        s.Go.met = true;
        host.Step();
        // The second move comes from a transition performed from outside the tick, as a remote call would.
        s.M.Machine.stateLayers[0].transitions[2].Perform();
        // Again is still unmet, yet its name appears in the second line, because calling Perform
        // directly does not wait for the condition. Both lists come a frame later and therefore
        // both describe Roam.
        var now = LoggerLines(host)[before..];
        Assert.Equal(["State changed: [Idle] -> [Roam]   (Timer) [Roam]", "State changed: [Any] -> [Roam]   (Again) [Roam]"], now);
        host.Step();
        Assert.Equal(
        [
            "State changed: [Idle] -> [Roam]   (Timer) [Roam]",
            "State changed: [Any] -> [Roam]   (Again) [Roam]",
            "\tcurrent transitions", "\tRoam to Idle", "\tAny to Roam",
            "\tcurrent transitions", "\tRoam to Idle", "\tAny to Roam",
        ], LoggerLines(host)[before..]);
    }

    [Fact]
    public void With_both_flags_off_or_the_logger_disabled_nothing_is_written()
    {
        using var host = new TestHost();
        var s = Build(host);
        s.Logger.logStateChaning = false;
        s.Logger.logCurrentTransitions = false;
        s.M.Machine.Start();
        // Two frames are stepped because the transition list arrives one frame late; checking
        // right after the start would miss it.
        host.Step(2);
        Assert.Empty(LoggerLines(host));

        // Turning this flag back on leaves the disabled component as the reason for the silence
        // when Idle moves to Roam.
        s.Logger.logStateChaning = true;
        s.Logger.Enabled = false;
        s.Go.met = true;
        host.Step(2);
        Assert.Empty(LoggerLines(host));
    }
}
