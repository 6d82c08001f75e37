using DependencyInjection;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Menus;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Session;

/// <summary>A location whose scene does not load: the scene loader says so and the player is back at the map.</summary>
public sealed class SceneLoadFailureTests
{
    public static TheoryData<string> BrokenScenes => new() { "unregistered", "throwing" };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_location_that_fails_to_load_is_reported_and_the_player_returns_to_the_map(string kind)
    {
        using var host = Host();
        host.Content.RegisterScene("Exploding Room", _ => throw new InvalidOperationException("the room fell apart"));
        Open(host, LobbyScene.Key);
        var loader = Dependencies.Get<SceneLoader>()!;
        var key = kind == "throwing" ? "Exploding Room" : "No Such Room";
        loader.locationScenes[3] = new AssetReferenceScene(key);

        var lobbyBefore = host.Runtime.Scenes.ActiveScene;
        MapView.LoadLocationAt(3);
        // A lobby of its own, loaded after the failure, not the one the player left from.
        host.StepUntil(() => !ReferenceEquals(host.Runtime.Scenes.ActiveScene, lobbyBefore) && ActiveScene(host) == LobbyScene.Key && Map().IsShown,
            "back at the map in the lobby", 900);

        Assert.Contains(host.Errors, e => e.StartsWith($"SceneLoader: the scene \"{key}\" failed to load: ", StringComparison.Ordinal));
        // Nothing is left hanging on the loading screen (the new lobby's own preload finishes).
        var loading = Dependencies.Load<LoadingViewContainer>()!.view!;
        host.StepUntil(() => !(loading.IsShown && loading.QueuedCount > 0), "the loading screen is done", 900);
        Assert.False(SceneLoader.TakeMapReturn());
    }

    [Fact]
    public void A_lobby_reached_the_ordinary_way_does_not_open_the_map()
    {
        using var host = Host();
        Open(host, LobbyScene.Key);
        host.Step(5);
        Assert.False(Map().IsShown);
        Assert.Empty(host.Errors);
    }
}
