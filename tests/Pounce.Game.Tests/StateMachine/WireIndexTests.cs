/*
 * Checks the translation between a transition and its pair of indices in both directions, and that
 * PerformReceived can act on the result. Build gives each test a machine of the same shape: layer
 * 0 has no transitions, layer 1 has two. A lookup that fails returns false and logs the reason.
 */
using GameLogic;
using Pounce.Testing;

namespace Pounce.Game.Tests.StateMachine;

/// <summary>Transitions travel between clients as (layer index, transition index); bad indices never travel and are never trusted.</summary>
public sealed class WireIndexTests
{
    private static (MachineBuilder M, LayerBuilder Main, TransitionMono Back, TransitionMono Go, ProbeState B) Build(TestHost host) => host.Build(() =>
    {
        var m = new MachineBuilder();
        var other = m.Layer("Other");
        other.Start(other.State("Idle"));
        var l = m.Layer("Main");
        var a = l.State("A");
        var b = l.State("B");
        l.Start(a);
        var back = l.Transition("B to A", b, a, l.Condition("Back"));
        // The second transition of the second layer, hence the pair (1, 1) that the first test
        // expects.
        var go = l.Transition("A to B", a, b, l.Condition("Go"));
        return (m, l, back, go, b);
    });

    [Fact]
    public void A_transition_of_the_machine_gives_its_indices_and_they_resolve_back_to_it()
    {
        using var host = new TestHost();
        var s = Build(host);

        Assert.True(s.M.Machine.TryGetTransitionIndices(s.Go, s.Main.Layer, out var layerIndex, out var transitionIndex));
        Assert.Equal((1, 1), (layerIndex, transitionIndex));
        Assert.True(s.M.Machine.TryGetReceivedTransition(layerIndex, transitionIndex, out var layer, out var transition));
        Assert.Same(s.Main.Layer, layer);
        Assert.Same(s.Go, transition);

        s.M.Machine.Start();
        layer.PerformReceived(transition);
        Assert.Same(s.B, s.Main.Layer.CurrentState);
    }

    [Fact]
    public void A_transition_from_elsewhere_is_reported_and_not_given_indices()
    {
        using var host = new TestHost();
        var s = Build(host);
        // A second machine of the same shape and names, so only object identity can tell its
        // transition and layer from those of the first. Each lookup below mixes one object of each
        // machine.
        var stranger = Build(host);

        Assert.False(s.M.Machine.TryGetTransitionIndices(stranger.Go, s.Main.Layer, out _, out var t1));
        Assert.False(s.M.Machine.TryGetTransitionIndices(s.Go, stranger.Main.Layer, out _, out var t2));
        Assert.Equal((-1, -1), (t1, t2));
        Assert.Equal(2, host.Errors.Count(e => e.Contains("it was not sent", StringComparison.Ordinal)));
    }

    /// <summary>
    /// With two layers, layer indices -1, 2 and int.MaxValue are out of range. Main has two
    /// transitions, so -1 and 2 are too, and (0, 0) fails because layer 0 has none.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(1, -1)]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    public void Received_indices_outside_the_machine_are_dropped_with_a_warning(int layerIndex, int transitionIndex)
    {
        using var host = new TestHost();
        var s = Build(host);
        s.M.Machine.Start();

        Assert.False(s.M.Machine.TryGetReceivedTransition(layerIndex, transitionIndex, out _, out _));
        Assert.Contains(host.LogLines.Lines, l => l.Message.Contains("it was dropped", StringComparison.Ordinal));
        Assert.NotSame(s.B, s.Main.Layer.CurrentState);
    }
}
