/*
 * Checks networked objects and the messages sent through them: creation on each client, remote
 * calls, streamed positions, ownership, scene views and plain events. Most tests take their
 * clients from Member, which fits each with a recording prefab pool, a position binder and a
 * recording RPC dispatcher, so that what happened on one client can be compared with the others.
 * Actor numbers follow the order of joining, so the first member is actor 1 and the master, and
 * many expected values rest on that. A change made on one client is seen on another only after
 * pumping, so tests wait for the copy of an object before using it.
 */
using System.Numerics;

namespace Pounce.Multiplayer.Tests;

public sealed class ObjectTests
{
    /// <summary>
    /// Puts a client in the room with its own recorders and returns them with it, so calls and
    /// destroyed objects can be told apart by client.
    /// </summary>
    private static (NetworkClient Client, Recorder Events, RecordingPool Pool, RecordingDispatcher Rpc) Member(Harness h, string name, string room)
    {
        var pool = new RecordingPool();
        var rpc = new RecordingDispatcher();
        // The parts are set through InRoom's callback, not on the returned client, because by then
        // the client is already in the room, and objects existing there may have been created
        // without them.
        var (client, events) = h.InRoom(name, room, setUp: c =>
        {
            c.PrefabPool = pool;
            c.ViewBinder = new PositionBinder();
            c.RpcDispatcher = rpc;
        });
        return (client, events, pool, rpc);
    }

    [Fact]
    public void Rpc_to_all_runs_on_the_sender_inside_the_send_and_once_on_every_other_client()
    {
        using var h = new Harness();
        var a = Member(h, "A", "yard");
        var b = Member(h, "B", "yard");
        var c = Member(h, "C", "yard");
        var cat = a.Client.Instantiate("cat", new Vector3(1, 2, 3), Quaternion.Identity)!;
        // Both other clients must have the view before the call is sent, so that each has
        // something to run it on.
        h.PumpUntil(() => b.Client.FindView(cat.ViewId) is not null && c.Client.FindView(cat.ViewId) is not null, "cat everywhere");

        var force = new Vector3(0, 5, 0);
        var point = new Vector3(1, 1, 1);
        Assert.True(cat.RPC("RpcCharacterPunch", RpcTarget.All, 2001, force, point));

        // No Service call in between: the sender's own copy has already run.
        var own = Assert.Single(a.Rpc.Calls);
        Assert.Equal("RpcCharacterPunch", own.Method);
        Assert.Equal(1, own.Sender);

        h.PumpUntil(() => b.Rpc.Calls.Count == 1 && c.Rpc.Calls.Count == 1, "others ran it");
        // The wait above stops at the first call on each client, so a second, repeated one would
        // be missed without this further pumping; the Assert.Single checks that follow would catch
        // it.
        h.Pump(50);
        Assert.Single(a.Rpc.Calls);
        var remote = Assert.Single(b.Rpc.Calls);
        Assert.Single(c.Rpc.Calls);
        Assert.Equal(new object?[] { 2001, force, point }, remote.Args);
        Assert.Equal(1, remote.Sender);
        Assert.Equal(cat.ViewId, remote.ViewId);
    }

    /// <summary>
    /// The three numbers are the calls expected on A, B and C. A joined first, so it is both the
    /// sender and the master: Others gives 0, 1, 1 and MasterClient gives 1, 0, 0.
    /// </summary>
    [Theory]
    [InlineData(RpcTarget.Others, 0, 1, 1)]
    [InlineData(RpcTarget.MasterClient, 1, 0, 0)]
    public void Rpc_targets_reach_only_their_receivers(RpcTarget target, int onSender, int onB, int onC)
    {
        using var h = new Harness();
        var a = Member(h, "A", "lane");
        var b = Member(h, "B", "lane");
        var c = Member(h, "C", "lane");
        var npc = a.Client.InstantiateRoomObject("npc", Vector3.Zero, Quaternion.Identity, ["npc"])!;
        h.PumpUntil(() => b.Client.FindView(npc.ViewId) is not null && c.Client.FindView(npc.ViewId) is not null, "npc everywhere");

        Assert.True(npc.RPC("RpcSetTransformParameterValue", target, "target", new Vector3(4, 0, 4)));
        // Only a lower limit is waited for, and an expected 0 is met at once; the exact counts are
        // checked after the extra pumping.
        h.PumpUntil(() => a.Rpc.Calls.Count >= onSender && b.Rpc.Calls.Count >= onB && c.Rpc.Calls.Count >= onC, "receivers ran it");
        // Then a while longer, for anything that should not arrive.
        h.Pump(60);
        Assert.Equal(onSender, a.Rpc.Calls.Count);
        Assert.Equal(onB, b.Rpc.Calls.Count);
        Assert.Equal(onC, c.Rpc.Calls.Count);
    }

    /// <summary>
    /// The room object belongs to the master, A, so B's call is refused with false. Although the
    /// target is All, it does not run on B either: the refusal comes before the sender's own copy.
    /// </summary>
    [Fact]
    public void Only_the_owner_sends_rpcs_through_a_view()
    {
        using var h = new Harness();
        var a = Member(h, "A", "shed");
        var b = Member(h, "B", "shed");
        var npc = a.Client.InstantiateRoomObject("npc", Vector3.Zero, Quaternion.Identity)!;
        h.PumpUntil(() => b.Client.FindView(npc.ViewId) is not null, "npc arrived");
        Assert.False(b.Client.FindView(npc.ViewId)!.RPC("RpcTransition", RpcTarget.All, 0, 1));
        Assert.Empty(b.Rpc.Calls);
    }

    /// <summary>
    /// Follows one object through its life: made by A, copied to B with its data, moved, given to a
    /// late joiner, and destroyed on every client and on the server.
    /// </summary>
    [Fact]
    public void Instantiated_objects_appear_everywhere_with_their_data_move_with_the_owner_and_are_destroyed()
    {
        using var h = new Harness();
        var a = Member(h, "A", "road");
        var b = Member(h, "B", "road");
        var view = a.Client.Instantiate("cat", new Vector3(1, 0, 0), Quaternion.Identity, ["skin", 3])!;
        // Fixes the id given to the first object of the first actor.
        Assert.Equal(1001, view.ViewId);
        Assert.True(view.IsMine);
        var local = (FakeObject)view.Instance!;
        Assert.True(local.Active);

        h.PumpUntil(() => b.Client.FindView(view.ViewId) is not null, "copy made");
        var copy = b.Client.FindView(view.ViewId)!;
        Assert.False(copy.IsMine);
        Assert.Equal(1, copy.Owner!.ActorNumber);
        Assert.Equal("cat", copy.TemplateKey);
        Assert.Equal(new object?[] { "skin", 3 }, copy.InstantiationData);
        var remote = (FakeObject)copy.Instance!;
        Assert.True(remote.Active);

        // The owner's observed component streams the movement at the send rate.
        local.Position = new Vector3(5, 6, 7);
        // Only A's local object was moved, so this position on B's instance can have come only
        // through the stream.
        h.PumpUntil(() => remote.Position == new Vector3(5, 6, 7), "movement streamed");
        var stream = (PositionStream)copy.ObservedComponents[0];
        // The send time carried by the stream is compared with B's own clock, so this holds only
        // if the clients share a time base to within half a second.
        Assert.InRange(b.Client.Time - stream.LastSentTime, -0.5, 0.5);

        // A late joiner gets the object too.
        var late = Member(h, "Late", "road");
        // The pattern also asks for an active instance, because a view could be found whose object
        // is not ready yet.
        h.PumpUntil(() => late.Client.FindView(view.ViewId) is { Instance: FakeObject { Active: true } }, "late joiner has it");

        Assert.True(a.Client.Destroy(view));
        h.PumpUntil(() => b.Client.FindView(view.ViewId) is null && late.Client.FindView(view.ViewId) is null, "destroyed everywhere");
        // The same instances that were in use must have gone back to each client's pool, not
        // merely have been dropped from the list of views.
        Assert.Contains(remote, b.Pool.Destroyed);
        Assert.Contains(local, a.Pool.Destroyed);
        Assert.Equal(0, h.Server.ViewCount("road"));
    }

    /// <summary>
    /// A creates the ball, so B's attempt to take it returns false and only A can give it away.
    /// Player 2 is B, the second to join.
    /// </summary>
    [Fact]
    public void Ownership_transfer_moves_the_stream_to_the_new_owner()
    {
        using var h = new Harness();
        var a = Member(h, "A", "barn");
        var b = Member(h, "B", "barn");
        var view = a.Client.Instantiate("ball", Vector3.Zero, Quaternion.Identity)!;
        h.PumpUntil(() => b.Client.FindView(view.ViewId) is not null, "copy made");

        Assert.False(b.Client.FindView(view.ViewId)!.TransferOwnership(b.Client.LocalPlayer));
        Assert.True(view.TransferOwnership(a.Client.CurrentRoom!.GetPlayer(2)));
        // Both sides are waited for: until A has given up the view and B has taken it, a move on B
        // might not be streamed.
        h.PumpUntil(() => b.Client.FindView(view.ViewId)!.IsMine && !view.IsMine, "owner changed");

        var bObject = (FakeObject)b.Client.FindView(view.ViewId)!.Instance!;
        bObject.Position = new Vector3(9, 9, 9);
        // The roles are now reversed, with A's original instance following the one on B.
        h.PumpUntil(() => ((FakeObject)view.Instance!).Position == new Vector3(9, 9, 9), "new owner streams");

        // When the new owner leaves, the object goes back to its creator instead of vanishing.
        b.Client.LeaveRoom();
        h.PumpUntil(() => view.IsMine, "back to creator");
        Assert.NotNull(a.Client.FindView(view.ViewId));
    }

    /// <summary>
    /// B's pool is told to know no "ghost" before A creates one, so the creation fails on B alone
    /// while A keeps its view.
    /// </summary>
    [Fact]
    public void A_template_the_pool_cannot_make_is_skipped_on_that_client_only()
    {
        using var h = new Harness();
        var a = Member(h, "A", "cellar");
        var b = Member(h, "B", "cellar");
        b.Pool.Unknown.Add("ghost");
        var view = a.Client.Instantiate("ghost", Vector3.Zero, Quaternion.Identity)!;
        Assert.NotNull(view);
        // The event serves as a marker. It is sent after the creation, so once B has it, the
        // creation has been handled too, and the missing view means it was skipped, not that it is
        // still on its way.
        Assert.True(a.Client.RaiseEvent(3, view.ViewId));
        h.PumpUntil(() => b.Events.Events.Count == 1, "event after the creation");
        Assert.Null(b.Client.FindView(view.ViewId));
        Assert.Contains(h.ClientLog, line => line.Contains("made nothing for 'ghost'"));
    }

    /// <summary>
    /// Each client registers its own object under the same id, 1, and nothing is instantiated over
    /// the network; the shared id is what links the two.
    /// </summary>
    [Fact]
    public void Scene_views_belong_to_the_room_and_are_streamed_by_the_master()
    {
        using var h = new Harness();
        var a = Member(h, "A", "pond");
        var b = Member(h, "B", "pond");
        var propsA = new FakeObject("batch", Vector3.Zero);
        var propsB = new FakeObject("batch", Vector3.Zero);
        var viewA = a.Client.RegisterSceneView(1, propsA);
        var viewB = b.Client.RegisterSceneView(1, propsB);
        // The stream is added by hand on both sides: A needs it to send and B needs it to apply
        // what arrives.
        viewA.ObservedComponents.Add(new PositionStream(propsA));
        viewB.ObservedComponents.Add(new PositionStream(propsB));
        Assert.True(viewA.IsMine);
        Assert.False(viewB.IsMine);

        propsA.Position = new Vector3(1, 1, 1);
        propsB.Position = new Vector3(-1, -1, -1);
        h.PumpUntil(() => propsB.Position == new Vector3(1, 1, 1), "master streams the batch");
        // B's object began at a different position, so if B streamed as well, its value could
        // reach A in this time and change propsA.
        h.Pump(20);
        Assert.Equal(new Vector3(1, 1, 1), propsA.Position);
    }

    /// <summary>
    /// Four events are sent: 3 from B to the others, 2 from A to actor 3 only, 9 from C to
    /// everyone, and 10 from C to the master. So A gets 3, 9 and 10, B gets 9 alone, and C gets 2,
    /// 3 and its own 9.
    /// </summary>
    [Fact]
    public void Events_reach_the_chosen_receivers_with_the_server_stamped_sender()
    {
        using var h = new Harness();
        var (a, aEvents) = h.InRoom("A", "loft");
        var (b, bEvents) = h.InRoom("B", "loft");
        var (c, cEvents) = h.InRoom("C", "loft");
        h.PumpUntil(() => a.CurrentRoom!.PlayerCount == 3, "all in");

        Assert.True(b.RaiseEvent(3, 2001, new RaiseEventOptions { Receivers = ReceiverGroup.Others }));
        Assert.True(a.RaiseEvent(2, 42.5f, new RaiseEventOptions { TargetActors = [3] }));
        Assert.True(c.RaiseEvent(9, "hello", new RaiseEventOptions { Receivers = ReceiverGroup.All }));
        Assert.True(c.RaiseEvent(10, true, new RaiseEventOptions { Receivers = ReceiverGroup.MasterClient }, reliable: false));
        h.PumpUntil(() => aEvents.Events.Count == 3 && bEvents.Events.Count == 1 && cEvents.Events.Count == 3, "events delivered");
        h.Pump(30);

        // Sorted by code before comparing, since events from different senders may arrive in any
        // order. The second number in each pair is the sender's actor number, which no sender
        // passes in its call.
        Assert.Equal(new[] { (3, 2), (9, 3), (10, 3) }, aEvents.Events.Select(e => ((int)e.Code, e.Sender)).OrderBy(x => x.Item1));
        Assert.Equal(new[] { 9 }, bEvents.Events.Select(e => (int)e.Code));
        Assert.Equal(new[] { 2, 3, 9 }, cEvents.Events.Select(e => (int)e.Code).OrderBy(x => x));
        Assert.Equal(42.5f, cEvents.Events.Single(e => e.Code == 2).CustomData);
        Assert.Equal(2001, cEvents.Events.Single(e => e.Code == 3).CustomData);
        Assert.Equal(2, cEvents.Events.Single(e => e.Code == 3).Sender);

        // An unreliable event too large for one datagram still arrives whole.
        var big = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        Assert.True(a.RaiseEvent(11, big, reliable: false));
        h.PumpUntil(() => bEvents.Events.Any(e => e.Code == 11), "large event");
        Assert.Equal(big, (byte[])bEvents.Events.Single(e => e.Code == 11).CustomData!);
    }
}
