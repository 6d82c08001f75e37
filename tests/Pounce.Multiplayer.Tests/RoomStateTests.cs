/*
 * Checks the state that members of a room share: custom properties of rooms and players, who the
 * master is, and which scene is loaded. Clients run against the Harness's server, changes are made
 * on one client, and PumpUntil waits until they show on another. The first to join is actor 1 and
 * master, and later clients are numbered in order, so GetPlayer(2) is the second client brought
 * in. Refused writes return false at once and are checked without pumping. The scene test uses the
 * two small classes at the end to decide for itself when a load is finished.
 */
using System.Numerics;

namespace Pounce.Multiplayer.Tests;

public sealed class RoomStateTests
{
    /// <summary>
    /// Properties are set at three moments: on a player before it is in a room, with the options
    /// that create the room, and on both while the room is running. The joiner must have them
    /// together when its join completes.
    /// </summary>
    [Fact]
    public void Late_joiners_have_room_and_player_properties_when_their_join_completes()
    {
        using var h = new Harness();
        var (master, masterEvents) = h.Connected("Master");
        master.LocalPlayer.SetCustomProperties(PropertyTable.Of("sk", "ginger"));
        Assert.True(master.CreateRoom("loft", new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new PropertyTable { ["Mode"] = 1, ["Location"] = "kitchen", ["Quality"] = 5 },
        }));
        h.PumpUntil(() => master.InRoom, "room created");
        master.LocalPlayer.SetCustomProperties(PropertyTable.Of("sc", 120));
        master.CurrentRoom!.SetCustomProperties(PropertyTable.Of("lw", "Master"));
        // Late must not join before these changes are in, or they could reach it as later updates
        // and the test would no longer be about the join.
        h.PumpUntil(() => master.CurrentRoom.Get<string>("lw") == "Master" && master.LocalPlayer.Get<int>("sc") == 120, "changes applied");

        var (late, lateEvents) = h.Connected("Late");
        late.LocalPlayer.SetCustomProperties(PropertyTable.Of("irr", false));
        late.LocalPlayer.SetCustomProperties(PropertyTable.Of("sk", "tabby"));
        Assert.True(late.JoinRoom("loft"));
        h.PumpUntil(() => late.InRoom, "late join");

        // What the recorder kept at the moment of joining is examined, not the room as it is now,
        // so a value arriving shortly after the join would not pass.
        var roomAtJoin = lateEvents.RoomPropsAtJoin!;
        Assert.Equal(1, roomAtJoin["Mode"]);
        Assert.Equal("kitchen", roomAtJoin["Location"]);
        Assert.Equal(5, roomAtJoin["Quality"]);
        Assert.Equal("Master", roomAtJoin["lw"]);
        // Player properties are keyed by actor number: 1 is Master and 2 is Late itself.
        Assert.Equal(120, lateEvents.PlayerPropsAtJoin![1]["sc"]);
        Assert.Equal("ginger", lateEvents.PlayerPropsAtJoin[1]["sk"]);
        Assert.Equal("tabby", lateEvents.PlayerPropsAtJoin[2]["sk"]);

        // The master learns the joiner's loadout with the enter notification.
        h.PumpUntil(() => masterEvents.Entered.Count == 1, "master sees the joiner");
        Assert.Equal("tabby", masterEvents.Entered[0].Get<string>("sk"));
        Assert.False(masterEvents.Entered[0].Get<bool>("irr"));
    }

    /// <summary>
    /// A joined first and is the master, B is actor 2. The writer's own recorder is waited for as
    /// well, because a change is reported to the one who made it just as to the others.
    /// </summary>
    [Fact]
    public void Property_changes_reach_everyone_including_the_writer()
    {
        using var h = new Harness();
        var (a, aEvents) = h.InRoom("A", "den");
        var (b, bEvents) = h.InRoom("B", "den");

        Assert.True(b.LocalPlayer.SetCustomProperties(PropertyTable.Of("irr", true)));
        h.PumpUntil(() => aEvents.PlayerProps.Count == 1 && bEvents.PlayerProps.Count == 1, "both see the change");
        Assert.Equal(2, aEvents.PlayerProps[0].Actor);
        Assert.Equal(true, aEvents.PlayerProps[0].Changes["irr"]);
        // The change must be found both in the reported update and in A's own copy of player 2.
        Assert.True(a.CurrentRoom!.GetPlayer(2)!.Get<bool>("irr"));

        Assert.True(a.CurrentRoom.SetCustomProperties(PropertyTable.Of("lw", "B")));
        h.PumpUntil(() => aEvents.RoomProps.Count == 1 && bEvents.RoomProps.Count == 1, "room change relayed");
        Assert.Equal("B", b.CurrentRoom!.Get<string>("lw"));

        // A player cannot write another player's properties, and only the master writes room properties.
        Assert.False(a.CurrentRoom.GetPlayer(2)!.SetCustomProperties(PropertyTable.Of("sc", 999)));
        Assert.False(b.CurrentRoom.SetCustomProperties(PropertyTable.Of("lw", "cheater")));

        // Removing a key with null.
        Assert.True(a.CurrentRoom.SetCustomProperties(PropertyTable.Of("lw", null)));
        // The key itself has to go; one still present with a null value would not end the wait.
        h.PumpUntil(() => !b.CurrentRoom.CustomProperties.ContainsKey("lw"), "key removed");
    }

    /// <summary>
    /// Actors 1, 2 and 3 are in the room and 1 disconnects, so 2 becomes master and takes over the
    /// room object, while 3 gains nothing.
    /// </summary>
    [Fact]
    public void When_the_master_leaves_the_lowest_remaining_actor_takes_over()
    {
        using var h = new Harness();
        var (a, _) = h.InRoom("A", "hall");
        var (b, bEvents) = h.InRoom("B", "hall");
        var (c, cEvents) = h.InRoom("C", "hall");
        var npc = a.InstantiateRoomObject("npc_dog", Vector3.Zero, Quaternion.Identity, ["npc_dog"]);
        Assert.NotNull(npc);
        h.PumpUntil(() => b.FindView(npc!.ViewId) is not null && c.FindView(npc.ViewId) is not null, "room object everywhere");
        Assert.False(b.FindView(npc!.ViewId)!.IsMine);

        a.Disconnect();
        h.PumpUntil(() => bEvents.MasterSwitches.Count == 1 && cEvents.MasterSwitches.Count == 1, "master switch");

        Assert.Equal(2, bEvents.MasterSwitches[0]);
        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);
        // The cause given to those who remain shows that A left on purpose.
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, bEvents.Left.Single().LeaveCause);
        // The room object stays, and the new master now owns it.
        Assert.True(b.FindView(npc.ViewId)!.IsMine);
        Assert.False(c.FindView(npc.ViewId)!.IsMine);
        // The remaining players keep their numbers; they are not counted again from 1.
        Assert.Equal(new[] { 2, 3 }, c.CurrentRoom!.Players.Select(p => p.ActorNumber));
    }

    /// <summary>
    /// C, actor 3, is chosen although B has the lower number, which shows that the lowest-number
    /// rule does not apply to a deliberate handover.
    /// </summary>
    [Fact]
    public void The_master_can_hand_its_role_to_a_chosen_player_and_others_cannot()
    {
        using var h = new Harness();
        var (a, aEvents) = h.InRoom("A", "porch");
        var (b, _) = h.InRoom("B", "porch");
        var (c, _) = h.InRoom("C", "porch");
        h.PumpUntil(() => a.CurrentRoom!.PlayerCount == 3, "all in");

        Assert.False(b.SetMasterClient(c.CurrentRoom!.GetPlayer(3)!));
        Assert.True(a.SetMasterClient(a.CurrentRoom!.GetPlayer(3)!));
        // Each client hears of the change in its own time, so the wait asks all three before the
        // roles are compared.
        h.PumpUntil(() => c.IsMasterClient && b.CurrentRoom!.MasterClientId == 3 && aEvents.MasterSwitches.Count > 0, "handed over");
        Assert.False(a.IsMasterClient);
        Assert.Equal(3, aEvents.MasterSwitches.Single());
    }

    /// <summary>
    /// The master's scene travels as a room property, so a joiner finds it on entering and starts
    /// to load it. Until that load is done, room messages are held back and delivered afterwards,
    /// not dropped.
    /// </summary>
    [Fact]
    public void Scene_sync_makes_joiners_load_the_masters_scene_and_holds_room_messages_until_loaded()
    {
        using var h = new Harness();
        var (master, _) = h.InRoom("Master", "garden");
        master.AutomaticallySyncScene = true;
        master.ReportLoadedScene("Kitchen");
        // The scene has to be recorded in the room before the joiner enters, as the check right
        // after the join expects the load to have been requested.
        h.PumpUntil(() => master.CurrentRoom!.Get<string>(NetworkClient.SceneNameKey) == "Kitchen", "scene recorded");

        var loader = new ManualSceneLoader();
        var (joiner, events) = h.Connected("Joiner");
        // Both settings are made before JoinRoom because the load is requested as part of joining.
        joiner.AutomaticallySyncScene = true;
        joiner.SceneLoader = loader;
        Assert.True(joiner.JoinRoom("garden"));
        h.PumpUntil(() => joiner.InRoom, "joined");
        Assert.Equal(new[] { "Kitchen" }, loader.Requested);

        Assert.True(master.RaiseEvent(3, 1001));
        h.Pump(30);
        // The joiner is in the room and has had time to receive the event, so an empty list means
        // it is being held.
        Assert.Empty(events.Events);

        // This must come after the load was requested: the loader makes a new operation for each
        // request, and marking an earlier one would finish nothing.
        loader.Operation.Done = true;
        h.PumpUntil(() => events.Events.Count == 1, "event after the scene loaded");
        Assert.Equal("Kitchen", joiner.LoadedSceneName);

        // A later scene change on the master is followed too.
        master.ReportLoadedScene("Garden");
        // Only the request is checked here; the second load is left unfinished.
        h.PumpUntil(() => loader.Requested.Count == 2, "second scene");
        Assert.Equal("Garden", loader.Requested[1]);
    }

    /// <summary>
    /// Notes each requested scene and hands out an operation that finishes only when the test says
    /// so.
    /// </summary>
    private sealed class ManualSceneLoader : INetworkSceneLoader
    {
        public List<string> Requested { get; } = new();
        /// <summary>
        /// Holds the operation of the latest request; the one made at the start belongs to no load
        /// and only keeps the property from being null.
        /// </summary>
        public ManualOperation Operation { get; private set; } = new();

        public ISceneLoadOperation? LoadSceneAsyncByName(string levelName)
        {
            Requested.Add(levelName);
            Operation = new ManualOperation();
            return Operation;
        }
    }

    /// <summary>
    /// Done is the test's switch, and IsDone is the same value as seen through the interface.
    /// </summary>
    private sealed class ManualOperation : ISceneLoadOperation
    {
        public bool Done { get; set; }
        public bool IsDone => Done;
    }
}
