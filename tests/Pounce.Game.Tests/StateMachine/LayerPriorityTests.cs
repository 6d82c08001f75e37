/*
 * These tests pin down how layer priority and the active flag decide which layers tick in a frame.
 * A Highest layer that is switched on suspends the Normal ones, and while none is on, both kinds
 * tick. Most tests build one layer with one state per given priority and compare tick counts
 * around single frames; the last one builds its own machine to flip the flag from inside a
 * transition.
 */
using GameLogic;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

public sealed class LayerPriorityTests
{
    /// <summary>
    /// Layers and states share the index of the priority they came from, so position 1 in a tick
    /// result belongs to the second priority passed. With no transitions, a state stays current and
    /// its tick count stands for its layer.
    /// </summary>
    private static (MachineBuilder m, StateLayerMono[] layers, ProbeState[] states) Build(TestHost host, params LayerPriority[] priorities) => host.Build(() =>
    {
        var m = new MachineBuilder();
        var layers = new List<StateLayerMono>();
        var states = new List<ProbeState>();
        for (var i = 0; i < priorities.Length; i++)
        {
            var l = m.Layer("L" + i, priorities[i]);
            var s = l.State("S" + i);
            l.Start(s);
            layers.Add(l.Layer);
            states.Add(s);
        }
        return (m, layers.ToArray(), states.ToArray());
    });

    /// <summary>
    /// Steps the host one frame itself and returns the increase per state, so every call moves time
    /// on. Totals going from 3 and 3 to 3 and 4 give 0 and 1.
    /// </summary>
    private static int[] TicksOver(TestHost host, ProbeState[] states)
    {
        // The counters must be copied before the step; a lazy query would read them afterwards and
        // hide the difference.
        var before = states.Select(s => s.Ticks).ToArray();
        host.Step();
        return states.Select((s, i) => s.Ticks - before[i]).ToArray();
    }

    [Fact]
    public void A_switched_on_highest_layer_suspends_the_normal_ones()
    {
        using var host = new TestHost();
        var (m, layers, states) = Build(host, LayerPriority.Normal, LayerPriority.Highest);
        m.Machine.Start();
        Assert.Equal([1, 1], TicksOver(host, states));

        layers[1].SetActive(true);
        Assert.Equal([0, 1], TicksOver(host, states));

        layers[1].SetActive(false);
        Assert.Equal([1, 1], TicksOver(host, states));
    }

    [Fact]
    public void Setting_the_current_flag_raises_nothing()
    {
        using var host = new TestHost();
        var (m, layers, _) = Build(host, LayerPriority.Highest);
        var raised = 0;
        layers[0].ActiveChanged += () => raised++;
        // A layer begins switched off, so this call changes nothing. Of the two calls with true
        // below, only the first is a change.
        layers[0].SetActive(false);
        Assert.Equal(0, raised);
        layers[0].SetActive(true);
        layers[0].SetActive(true);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Every_highest_layer_ticks_while_one_of_them_is_on()
    {
        using var host = new TestHost();
        var (m, layers, states) = Build(host, LayerPriority.Highest, LayerPriority.Normal, LayerPriority.Highest);
        m.Machine.Start();
        layers[2].SetActive(true);
        // Layer 0 is switched off itself but still ticks, because suspension goes by priority once
        // any Highest layer is on.
        Assert.Equal([1, 0, 1], TicksOver(host, states));
    }

    [Fact]
    public void The_flag_survives_stop_and_start()
    {
        using var host = new TestHost();
        var (m, layers, states) = Build(host, LayerPriority.Normal, LayerPriority.Highest);
        m.Machine.Start();
        layers[1].SetActive(true);
        m.Machine.Stop();
        // A stopped machine ticks no layer, whatever the flag says. After the restart the Normal
        // layer is suspended straight away, without another SetActive call.
        Assert.Equal([0, 0], TicksOver(host, states));
        m.Machine.Start();
        Assert.Equal([0, 1], TicksOver(host, states));
    }

    [Fact]
    public void A_switch_made_during_the_ticks_counts_from_the_next_frame()
    {
        using var host = new TestHost();
        var s = host.Build(() =>
        {
            var m = new MachineBuilder();
            var high = m.Layer("High", LayerPriority.Highest);
            var normal = m.Layer("Normal");
            var idle = high.State("Idle");
            high.Start(idle);
            var a = normal.State("A");
            var b = normal.State("B");
            normal.Start(a);
            // The action runs as part of A to B, whose condition is met from the start, so the
            // flag is raised in the middle of the first frame's ticks.
            var raise = normal.Add<SetLayerActivenessAction>("Raise", x =>
            {
                x.layer = high.Layer;
                x.activeness = true;
            });
            normal.Transition("A to B", a, b, normal.Add<TrueCondition>("Always"), raise);
            return (m, idle, b);
        });
        s.m.Machine.Start();
        host.Step();
        Assert.True(s.m.Machine.stateLayers[0].IsActive);
        Assert.Equal(1, s.idle.Ticks);
        // This zero only shows that a newly entered state waits a frame before ticking. The zero
        // after the second step shows the suspension, since B would have ticked then.
        Assert.Equal(0, s.b.Ticks);
        host.Step();
        Assert.Equal(0, s.b.Ticks);
        Assert.Equal(2, s.idle.Ticks);
    }
}
