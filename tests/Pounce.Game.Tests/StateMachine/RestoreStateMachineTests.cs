/*
 * Restores a running two-state machine through RestoreLevelStateMachine and reads the journal to
 * see what follows, with and without reinit. The machine is first started by its starter and
 * driven from A to B, so that a return to A can only come from a restart.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class RestoreStateMachineTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restore_stops_the_machine_and_with_reinit_starts_it_again_from_its_start_state(bool reinit)
    {
        using var host = new TestHost();
        var (machine, a, go) = host.Build(() =>
        {
            var m = new MachineBuilder();
            var l = m.Layer();
            var a = l.State("A");
            var b = l.State("B");
            var go = l.Condition("Go");
            l.Start(a);
            l.Transition("A to B", a, b, go);
            return (m, a, go);
        });
        var starter = machine.Machine.GameObject.AddComponent<InitStateMachineActable>();
        starter.stateMachine = machine.Machine;
        var restorer = machine.Machine.GameObject.AddComponent<RestoreLevelStateMachine>();
        restorer.stateMachineMono = machine.Machine;
        restorer.reinit = reinit;

        starter.Act();
        go.met = true;
        host.Step(2);
        // Go is unmet again before the restore; otherwise a restarted machine could move from A to
        // B within the two steps.
        go.met = false;
        machine.Journal.Clear();

        restorer.OnRestoreLevel();
        host.Step(2);
        var entries = machine.Journal.Take();
        Assert.Equal("exit B", entries[0]);
        if (reinit) Assert.Contains("enter A", entries);
        else Assert.DoesNotContain(entries, e => e.StartsWith("enter", StringComparison.Ordinal) || e.StartsWith("tick", StringComparison.Ordinal));
        // One entry into A comes from the first start, the second only from the restart.
        Assert.Equal(reinit ? 2 : 1, a.Enters);
    }
}
