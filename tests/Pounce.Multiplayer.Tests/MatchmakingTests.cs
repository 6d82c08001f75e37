/*
 * Checks how clients find, create and join rooms on a real server run by the Harness, and what
 * they are told when a request fails. A request has two results: the bool returned at once says
 * whether it could be sent, and the server's answer shows up later in the client's state or in the
 * recorder's lists, so each accepted request is followed by a PumpUntil. QuickPlay joins these
 * steps into the usual flow of trying a random room and creating one if none fits. Clients are
 * brought in one after another where the age of a room or the actor numbers matter.
 */
namespace Pounce.Multiplayer.Tests;

public sealed class MatchmakingTests
{
    /// <summary>
    /// Joins a random room or, when the server has none to offer, creates one, and returns once the
    /// client is in a room. The client must be connected and outside a room, or JoinRandomRoom
    /// returns false and the assertion fails.
    /// </summary>
    private static void QuickPlay(Harness h, NetworkClient client, Recorder events, byte maxPlayers)
    {
        // The count before the request is kept so that only a new failure ends the wait, not one
        // left from an earlier call with the same recorder.
        int failures = events.RandomFailures.Count;
        Assert.True(client.JoinRandomRoom());
        h.PumpUntil(() => client.InRoom || events.RandomFailures.Count > failures, "random join answered");
        if (!client.InRoom)
        {
            Assert.Equal(ErrorCode.NoRandomMatchFound, events.RandomFailures[^1].Code);
            // No name is given, so the room gets a generated one; the calling test checks that it
            // is not empty.
            Assert.True(client.CreateRoom(null, new RoomOptions { MaxPlayers = maxPlayers }));
            h.PumpUntil(() => client.InRoom, "quick-play room created");
        }
    }

    /// <summary>
    /// Player 1 finds nothing and creates a room for three, players 2 and 3 are placed in it, and
    /// player 4 finds it full and creates the second. Each QuickPlay finishes before the next
    /// starts; if they overlapped, several players could find no room and create their own.
    /// </summary>
    [Fact]
    public void QuickPlay_fills_the_oldest_room_before_creating_another()
    {
        using var h = new Harness();
        var players = Enumerable.Range(1, 4).Select(i => h.Connected($"Player_{i}")).ToList();
        foreach (var (client, events) in players)
        {
            QuickPlay(h, client, events, maxPlayers: 3);
        }

        string first = players[0].Client.CurrentRoom!.Name;
        Assert.False(string.IsNullOrEmpty(first));
        Assert.All(players.Take(3), p => Assert.Equal(first, p.Client.CurrentRoom!.Name));
        Assert.NotEqual(first, players[3].Client.CurrentRoom!.Name);
        // A member's own join can complete before it hears of those who came later, so the player
        // lists are compared only when all three clients count three.
        h.PumpUntil(() => players.Take(3).All(p => p.Client.CurrentRoom!.PlayerCount == 3), "everyone sees three players");

        // Every member sees the same list in actor-number order, with nicknames.
        foreach (var (client, _) in players.Take(3))
        {
            Assert.Equal(new[] { 1, 2, 3 }, client.CurrentRoom!.Players.Select(p => p.ActorNumber));
            Assert.Equal(new[] { "Player_1", "Player_2", "Player_3" }, client.CurrentRoom.Players.Select(p => p.NickName));
        }
        Assert.True(players[0].Client.IsMasterClient);
        Assert.False(players[1].Client.IsMasterClient);
        // The creator gets both calls, creation first, while a player who joined gets no
        // CreatedRoom. The filter on "Room" drops the connection calls recorded earlier.
        Assert.Equal(new[] { "CreatedRoom", "JoinedRoom" }, players[0].Events.Calls.Where(c => c.EndsWith("Room")));
        Assert.DoesNotContain("CreatedRoom", players[1].Events.Calls);
        Assert.Equal(2, h.Server.RoomCount);
    }

    /// <summary>
    /// Three rooms stand ready: "hidden" has the wanted Mode 1 but is invisible, "free" has Mode 0,
    /// and "timed" has Mode 1 and is visible. A filter of Mode 1 must therefore give "timed", and a
    /// filter of Mode 7 gives no room at all.
    /// </summary>
    [Fact]
    public void Random_join_only_takes_rooms_whose_properties_match()
    {
        using var h = new Harness();
        // The oldest room matches but is hidden from random joins.
        var (hidden, _) = h.Connected("E");
        Assert.True(hidden.CreateRoom("hidden", new RoomOptions { IsVisible = false, CustomRoomProperties = new PropertyTable { ["Mode"] = 1 } }));
        h.PumpUntil(() => hidden.InRoom, "hidden room created");

        var (free, _) = h.Connected("A");
        Assert.True(free.CreateRoom("free", new RoomOptions { CustomRoomProperties = new PropertyTable { ["Mode"] = 0 } }));
        var (timed, _) = h.Connected("B");
        Assert.True(timed.CreateRoom("timed", new RoomOptions { CustomRoomProperties = new PropertyTable { ["Mode"] = 1 } }));
        // The two creations may finish in either order, which does no harm because their Mode
        // values differ and only one can match.
        h.PumpUntil(() => free.InRoom && timed.InRoom, "rooms created");

        var (joiner, events) = h.Connected("C");
        Assert.True(joiner.JoinRandomRoom(new PropertyTable { ["Mode"] = 1 }));
        h.PumpUntil(() => joiner.InRoom, "filtered join");
        Assert.Equal("timed", joiner.CurrentRoom!.Name);

        var (picky, pickyEvents) = h.Connected("D");
        Assert.True(picky.JoinRandomRoom(new PropertyTable { ["Mode"] = 7 }));
        h.PumpUntil(() => pickyEvents.RandomFailures.Count == 1, "no match");
        Assert.Equal(ErrorCode.NoRandomMatchFound, pickyEvents.RandomFailures[0].Code);
        // A failed random join leaves the client connected and outside a room, the state from
        // which QuickPlay goes on to create one.
        Assert.Equal(ClientState.ConnectedToMaster, picky.State);
    }

    [Fact]
    public void A_taken_room_name_fails_with_32766_and_the_client_can_still_join_it()
    {
        using var h = new Harness();
        var (first, _) = h.InRoom("A", "kitchen");
        var (second, events) = h.Connected("B");

        Assert.True(second.CreateRoom("kitchen"));
        h.PumpUntil(() => events.CreateFailures.Count == 1, "creation refused");

        // Compared with the bare number, so a change in the value sent to clients fails here even
        // if a constant is changed along with it.
        Assert.Equal((short)32766, events.CreateFailures[0].Code);
        Assert.Equal("Room name already in use", events.CreateFailures[0].Message);
        Assert.False(second.InRoom);
        Assert.True(second.JoinRoom("kitchen"));
        h.PumpUntil(() => second.InRoom, "joined by name");
        Assert.Equal(2, second.CurrentRoom!.PlayerCount);
        // Still one room: the refused creation neither replaced "kitchen" nor left a second room
        // behind.
        Assert.Equal(1, h.Server.RoomCount);
    }

    /// <summary>
    /// The reason a join by name is refused; it decides how the test prepares "attic" before the
    /// joiner tries.
    /// </summary>
    public enum Blocker { Missing, Full, Closed }

    [Theory]
    [InlineData(Blocker.Missing, ErrorCode.GameDoesNotExist, "Room not found")]
    [InlineData(Blocker.Full, ErrorCode.GameFull, "Room is full")]
    [InlineData(Blocker.Closed, ErrorCode.GameClosed, "Room is closed")]
    public void Join_by_name_fails_with_a_code_and_a_short_message(Blocker blocker, short code, string message)
    {
        using var h = new Harness();
        if (blocker != Blocker.Missing)
        {
            // With MaxPlayers 1 the owner alone fills the room, so the Full case needs no further
            // step.
            var (owner, _) = h.InRoom("Owner", "attic", new RoomOptions { MaxPlayers = 1 });
            // The closed room is also full, and GameClosed is still the expected code, so this
            // case also fixes that closed is reported ahead of full.
            if (blocker == Blocker.Closed)
            {
                owner.CurrentRoom!.IsOpen = false;
                h.PumpUntil(() => !owner.CurrentRoom.IsOpen, "room closed");
            }
        }
        var (joiner, events) = h.Connected("Joiner");
        Assert.True(joiner.JoinRoom("attic"));
        h.PumpUntil(() => events.JoinFailures.Count == 1, "join refused");
        Assert.Equal((code, message), events.JoinFailures[0]);
        Assert.True(joiner.IsConnectedAndReady);
    }

    /// <summary>
    /// The count and the region are read with no pump after Connected returns, so they must be
    /// known by then. The list of calls is compared whole, which fixes their order and rules out
    /// extra ones.
    /// </summary>
    [Fact]
    public void Room_count_and_region_are_reported_on_connecting()
    {
        using var h = new Harness();
        h.InRoom("A", "one");
        h.InRoom("B", "two");
        var (client, events) = h.Connected("C");
        Assert.Equal(2, client.CountOfRooms);
        Assert.Equal("local", client.CloudRegion);
        Assert.Equal(new[] { "Connected", "ConnectedToMaster" }, events.Calls);
        Assert.True(client.JoinLobby());
        h.PumpUntil(() => events.Calls.Contains("JoinedLobby"), "lobby joined");
        // A ping of zero is accepted, as a round trip over loopback can round down to it; a
        // negative value counts as not yet measured.
        h.PumpUntil(() => client.Ping >= 0, "ping measured");
    }

    /// <summary>
    /// Two states are covered: a client that was never connected, which can send nothing, and one
    /// already in a room, which cannot ask for another. The false comes back from the call itself,
    /// so no pumping is needed.
    /// </summary>
    [Fact]
    public void Requests_that_cannot_be_sent_now_return_false()
    {
        using var h = new Harness();
        var client = h.NewClient("Offline");
        Assert.False(client.JoinRandomRoom());
        Assert.False(client.CreateRoom("x"));
        Assert.False(client.JoinRoom("x"));
        Assert.False(client.RaiseEvent(1, 1f));

        var (inRoom, _) = h.InRoom("A", "busy");
        Assert.False(inRoom.JoinRandomRoom());
        Assert.False(inRoom.CreateRoom("other"));
    }
}
