/*
 * Calls the NPC root's remote methods directly with a hand-made sender, then reads what its state
 * machine or scene objects did. Three tests go through Room, which builds one machine on the host
 * and joins two clients, the first being the master. A refused call shows as no movement and one
 * more on the static RejectedUpdates counter, so that is compared with a value read beforehand.
 * The last test needs no room and follows the root's world points through waking, walking and
 * destruction.
 */
using GameLogic;
using GameLogic.Multiplayer;
using Pounce.Engine;
using Pounce.Game.Tests.Multiplayer;
using Pounce.Game.Tests.StateMachine;
using Pounce.Multiplayer;
using Pounce.Testing;

namespace Pounce.Game.Tests.Npc;

/// <summary>The NPC root's remote calls between real clients on loopback: only the master's, and only what the machine has.</summary>
public sealed class NpcRootTests
{
    private sealed record Npc(MachineBuilder M, NpcRoot Root, LayerBuilder Main, ProbeState A, ProbeState B, TransformDynamicParameterMono Target, Transform Point);

    /// <summary>
    /// The order of building fixes the indices the tests send: layer 0 is "Other" and layer 1 is
    /// "Main", whose transition 0 is "B to A" and transition 1 is "A to B". Putting a layer or
    /// transition ahead of these would change what RpcTransition(1, 1) means.
    /// </summary>
    private static (RoomLoopback Loop, NetworkClient Master, NetworkClient Other, Npc Npc) Room()
    {
        var loop = new RoomLoopback();
        var npc = loop.Host.Build(() =>
        {
            var m = new MachineBuilder("Owner");
            var root = m.Root.AddComponent<NpcRoot>();
            root.stateMachine = m.Machine;
            m.WithParameters();
            var target = m.Parameter<TransformDynamicParameterMono>("Move Target");
            var point = new GameObject("Point").Transform;
            target.Set(point);
            var other = m.Layer("Other");
            other.Start(other.State("Idle"));
            var l = m.Layer("Main");
            var a = l.State("A");
            var b = l.State("B");
            l.Start(a);
            l.Transition("B to A", b, a, l.Condition("Back"));
            l.Transition("A to B", a, b, l.Condition("Go"));
            return new Npc(m, root, l, a, b, target, point);
        });
        var master = loop.Join("A");
        var other = loop.Join("B");
        npc.M.Machine.Start();
        return (loop, master, other, npc);
    }

    /// <summary>
    /// The sender is looked up by actor number in the receiver's room, so the message carries the
    /// player object found there and not the sender's own LocalPlayer.
    /// </summary>
    private static MessageInfo From(NetworkClient receiver, NetworkClient sender)
        => new(receiver.CurrentRoom!.GetPlayer(sender.LocalPlayer.ActorNumber), 0, null!);

    [Fact]
    public void A_transition_counts_only_from_the_master_and_only_with_indices_the_machine_has()
    {
        var (loop, master, other, npc) = Room();
        using var _ = loop;
        var rejected = NetworkValues.RejectedUpdates;

        npc.Root.RpcTransition(1, 1, From(master, other));
        Assert.Same(npc.A, npc.Main.Layer.CurrentState);
        // Each pair breaks one bound: there are two layers and "Main" has two transitions, so
        // index 2 is one too many for either, and the last two pairs are negative.
        foreach (var (layer, transition) in new[] { (2, 0), (1, 2), (-1, 0), (1, -1) })
            npc.Root.RpcTransition(layer, transition, From(master, master));
        Assert.Same(npc.A, npc.Main.Layer.CurrentState);
        // One call from the client that is not the master plus four bad index pairs make five.
        Assert.Equal(rejected + 5, NetworkValues.RejectedUpdates);
        Assert.Contains(loop.Host.LogLines.Lines, l => l.Message.Contains("received a transition (2, 0)", StringComparison.Ordinal));

        npc.Root.RpcTransition(1, 1, From(master, master));
        Assert.Same(npc.B, npc.Main.Layer.CurrentState);
        // A client that missed the way back still follows the master to the target.
        npc.Root.RpcTransition(1, 1, From(master, master));
        Assert.Same(npc.B, npc.Main.Layer.CurrentState);
        npc.Root.RpcTransition(1, 0, From(master, master));
        Assert.Same(npc.A, npc.Main.Layer.CurrentState);
    }

    [Fact]
    public void The_masters_request_without_a_view_still_moves_its_own_layer_once_and_a_transition_of_another_layer_is_never_sent()
    {
        var (loop, _, _, npc) = Room();
        using var __ = loop;
        npc.M.Journal.Clear();
        var go = npc.Main.Layer.transitions[1]!;
        npc.Root.RequestTransition(go, npc.Main.Layer);
        Assert.Same(npc.B, npc.Main.Layer.CurrentState);
        // The journal was cleared after the start, so this counts only what the request did: B is
        // entered once even though the send failed.
        Assert.Equal(1, npc.M.Journal.Entries.Count(e => e == "enter B"));
        Assert.Contains(loop.Host.LogLines.Lines, l => l.Message.Contains("could not be sent", StringComparison.Ordinal));

        // A transition of another layer is not part of this machine: logged, never sent, nothing moves.
        npc.Root.RequestTransition(go, npc.M.Machine.stateLayers[0]!);
        Assert.Contains(loop.Host.LogLines.Lines, l => l.Message.Contains("it was not sent", StringComparison.Ordinal));
        Assert.Same(npc.B, npc.Main.Layer.CurrentState);
    }

    [Fact]
    public void A_transform_parameter_follows_the_masters_position_by_name_and_nothing_else_moves_it()
    {
        var (loop, master, other, npc) = Room();
        using var _ = loop;
        var rejected = NetworkValues.RejectedUpdates;
        npc.Root.RpcSetTransformParameterValue("Move Target", new Vector3(1f, 0f, 2f), From(master, master));
        Assert.Equal(new Vector3(1f, 0f, 2f), npc.Point.Position);

        // Three refusals follow: a sender who is not the master, a name no parameter has, and a
        // position with a NaN in it.
        npc.Root.RpcSetTransformParameterValue("Move Target", new Vector3(9f, 9f, 9f), From(master, other));
        npc.Root.RpcSetTransformParameterValue("Nothing", new Vector3(9f, 9f, 9f), From(master, master));
        npc.Root.RpcSetTransformParameterValue("Move Target", new Vector3(float.NaN, 0f, 0f), From(master, master));
        Assert.Equal(new Vector3(1f, 0f, 2f), npc.Point.Position);
        Assert.Equal(rejected + 3, NetworkValues.RejectedUpdates);
    }

    [Fact]
    public void A_world_point_stays_where_it_is_put_while_the_npc_walks_and_goes_with_the_npc()
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var npc = new GameObject("Walker");
        // Kept inactive while the component is added and its points are set, so that waking
        // happens at SetActive(true) with the list already filled.
        npc.SetActive(false);
        var point = new GameObject("Spot").Transform;
        point.SetParent(npc.Transform, false);
        point.LocalPosition = new Vector3(1f, 0f, 0f);
        var root = npc.AddComponent<NpcRoot>();
        root.worldPoints = [point];
        Assert.Same(npc.Transform, point.Parent);
        // Detached on waking: the spot is where it was, and the walker's steps no longer carry it along.
        npc.SetActive(true);
        Assert.Null(point.Parent);
        Assert.Equal(new Vector3(1f, 0f, 0f), point.Position);
        npc.Transform.Position = new Vector3(0f, 0f, 5f);
        point.Position = new Vector3(3f, 0f, 3f);
        host.Step();
        Assert.Equal(new Vector3(3f, 0f, 3f), point.Position);

        // The point has no parent by now, so destroying the walker's hierarchy would not reach it;
        // the root has to take it along.
        EngineObject.Destroy(npc);
        host.Step();
        Assert.False(point.IsAlive());
    }
}
