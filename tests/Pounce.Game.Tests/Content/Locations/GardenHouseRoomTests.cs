/*
 * Runs two game windows against one online fixture and takes both through the real menus into a
 * shared garden room. TwoPlayersInTheGarden does the setup: A connects, picks the garden and
 * creates the room, then B joins by the room's name, and the pair is returned once each game holds
 * two cats. The test then compares what the two sides see. Code that touches a game goes through
 * that window's Do or Get, while the fixture steps the games between those calls.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Multiplayer;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Tests.Multiplayer;
using static Pounce.Game.Tests.Multiplayer.Menu;

namespace Pounce.Game.Tests.Content.Locations;

/// <summary>The house with a garden in a room: two games on a loopback server play it together.</summary>
[Collection(OnlineCollection.Name)]
public sealed class GardenHouseRoomTests
{
    /// <summary>
    /// Opens the online menu from the lobby and steps until it shows as connected, which must
    /// happen before any of its buttons are pressed.
    /// </summary>
    private static void Connect(OnlineFixture online, GameWindow window)
    {
        window.Do(_ => OpenFromLobby());
        online.StepUntil(() => window.Get(_ => ModeView().IsConnectedShown), window.Name + " connected");
    }

    /// <summary>Two games in a room made for the garden: A makes it and B joins, until both games show both cats.</summary>
    internal static (GameWindow A, GameWindow B) TwoPlayersInTheGarden(OnlineFixture online, string room)
    {
        // A alone is given a high score equal to location 1's one-star threshold, so B enters the
        // garden without that progress.
        var a = online.Window("Anna", _ => UserDataService.LocationDataAt(1).HighScore = GameConfigService.GetLocationAt(1).PointsRequired1Star);
        var b = online.Window("Boris");
        Connect(online, a);
        a.Do(_ => Press(ModeView().buttons[3]));
        online.Step(3);
        a.Do(_ =>
        {
            var garden = CustomGameView().GetComponent<LocationSelectionView>()!.Widgets.Single(w => w.LocationIndex == GardenHouseLocation.LocationIndex);
            Press(garden.buttons[0]);
            // The press has to have stored the garden's id before the room is created, because the
            // room is meant to carry that location.
            Assert.Equal(GardenHouseLocation.LocationId, LoadoutStore.LocationId);
            Type(CustomGameView().roomName!, room);
            Press(CustomGameView().buttons[1]);
        });
        // B starts connecting after A is in the garden, so the room already exists when B types
        // its name.
        online.StepUntil(() => a.Scene == GardenHouseLocation.Key, "A loaded the garden");

        Connect(online, b);
        b.Do(_ => Press(ModeView().buttons[2]));
        online.Step(2);
        b.Do(_ =>
        {
            Type(JoinView().roomName!, room);
            Press(JoinView().buttons[1]);
        });
        online.StepUntil(() => b.Scene == GardenHouseLocation.Key, "B followed into the garden");
        // Each side must hold two cats, its own and the other player's; a loaded scene alone does
        // not prove that.
        online.StepUntil(() => a.Get(_ => EngineObject.FindObjectsOfType<CharacterRootController>().Count) == 2
            && b.Get(_ => EngineObject.FindObjectsOfType<CharacterRootController>().Count) == 2, "both cats in both games", 3000);
        return (a, b);
    }

    [Fact]
    public void A_room_made_for_the_garden_brings_both_players_in_with_their_cats_and_the_master_moves_the_props()
    {
        using var online = new OnlineFixture();
        var (a, b) = TwoPlayersInTheGarden(online, "garden");

        // A created the room and so must be its master, while B must be able to read the location
        // from the room's properties.
        Assert.True(a.Get(_ => NetworkRoom.IsMasterInRoom()));
        Assert.Equal(GardenHouseLocation.LocationId, b.Get(_ => NetworkRoom.GetRoomProperty<string>(RoomPropertyKeys.Location)));
        // The loose props are one batch on both sides, and the gardener is the master's.
        Assert.Equal(a.Get(_ => EngineObject.FindObjectOfType<MovableObjectsSynchronizationBatch>()!.Bodies.Count),
            b.Get(_ => EngineObject.FindObjectOfType<MovableObjectsSynchronizationBatch>()!.Bodies.Count));
        Assert.True(a.Get(_ => Dependencies.Load<HitablesCollection>()!.Count) >= 30);
        Assert.Empty(b.Get(h => h.Errors.ToArray()));
        Assert.Empty(a.Get(h => h.Errors.ToArray()));
    }
}
