using GameLogic.Character;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Game.Tests.Multiplayer;

namespace Pounce.Game.Tests.Quality.Features;

/// <summary>The player cats' shadows in a room: two games on a loopback server in the garden.</summary>
[Collection(OnlineCollection.Name)]
public sealed class PlayerShadowRoomTests
{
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
        var (a, b) = Content.Locations.GardenHouseRoomTests.TwoPlayersInTheGarden(online, "shadows");

        // The master adds the other cat when it is announced; the client collects every networked cat, its own included.
        online.StepUntil(() => a.Get(_ => GovernsExactlyTheCats()) && b.Get(_ => GovernsExactlyTheCats()), "both games govern both cats", 600);

        b.Do(_ => GameLogic.Multiplayer.MultiplayerNetwork.Client.Disconnect());
        online.StepUntil(() => a.Get(_ => EngineObject.FindObjectsOfType<CharacterRootController>().Count) == 1, "B's cat left A's game", 3000);
        online.StepUntil(() => a.Get(_ => GovernsExactlyTheCats()), "A governs its own cat only", 600);
        Assert.Empty(a.Get(h => h.Errors.ToArray()));
    }
}
