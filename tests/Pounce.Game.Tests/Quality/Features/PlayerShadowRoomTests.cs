using DataModule;
using GameData;
using GameLogic.Character;
using GameLogic.Quality;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Tests.Multiplayer;
using static Pounce.Game.Tests.Multiplayer.Menu;

namespace Pounce.Game.Tests.Quality.Features;

/// <summary>The player cats' shadows in a room: two games on a loopback server in the garden.</summary>
[Collection(OnlineCollection.Name)]
public sealed class PlayerShadowRoomTests
{
    private static void Connect(OnlineFixture online, GameWindow window)
    {
        window.Do(_ => OpenFromLobby());
        online.StepUntil(() => window.Get(_ => ModeView().IsConnectedShown), window.Name + " connected");
    }

    // Whether every cat in the game has its renderers governed by the player shadows, and nothing else is.
    private static bool GovernsExactlyTheCats()
    {
        var controller = EngineObject.FindObjectOfType<PlayerShadowsQualityController>();
        if (controller is null) return false;
        var cats = EngineObject.FindObjectsOfType<CharacterRootController>().SelectMany(c => c.GetComponentsInChildren<Renderer>(includeInactive: true)).ToHashSet();
        var governed = controller.playerRenderers.Where(r => r.IsAlive()).ToHashSet();
        return cats.Count > 0 && cats.SetEquals(governed);
    }

    [Fact]
    public void Master_and_client_govern_both_cats_and_a_player_leaving_leaves_only_the_cats_still_there()
    {
        using var online = new OnlineFixture();
        var a = online.Window("Anna", _ => UserDataService.LocationDataAt(1).HighScore = GameConfigService.GetLocationAt(1).PointsRequired1Star);
        var b = online.Window("Boris");
        Connect(online, a);
        a.Do(_ => Press(ModeView().buttons[3]));
        online.Step(3);
        a.Do(_ =>
        {
            var garden = CustomGameView().GetComponent<LocationSelectionView>()!.Widgets.Single(w => w.LocationIndex == GardenHouseLocation.LocationIndex);
            Press(garden.buttons[0]);
            Type(CustomGameView().roomName!, "shadows");
            Press(CustomGameView().buttons[1]);
        });
        online.StepUntil(() => a.Scene == GardenHouseLocation.Key, "A loaded the garden");
        Connect(online, b);
        b.Do(_ => Press(ModeView().buttons[2]));
        online.Step(2);
        b.Do(_ =>
        {
            Type(JoinView().roomName!, "shadows");
            Press(JoinView().buttons[1]);
        });
        online.StepUntil(() => b.Scene == GardenHouseLocation.Key, "B followed into the garden");
        online.StepUntil(() => a.Get(_ => EngineObject.FindObjectsOfType<CharacterRootController>().Count) == 2
            && b.Get(_ => EngineObject.FindObjectsOfType<CharacterRootController>().Count) == 2, "both cats in both games", 3000);

        // The master adds the other cat when it is announced; the client collects every networked cat, its own included.
        online.StepUntil(() => a.Get(_ => GovernsExactlyTheCats()) && b.Get(_ => GovernsExactlyTheCats()), "both games govern both cats", 600);

        b.Do(_ => GameLogic.Multiplayer.MultiplayerNetwork.Client.Disconnect());
        online.StepUntil(() => a.Get(_ => EngineObject.FindObjectsOfType<CharacterRootController>().Count) == 1, "B's cat left A's game", 3000);
        online.StepUntil(() => a.Get(_ => GovernsExactlyTheCats()), "A governs its own cat only", 600);
        Assert.Empty(a.Get(h => h.Errors.ToArray()));
    }
}
