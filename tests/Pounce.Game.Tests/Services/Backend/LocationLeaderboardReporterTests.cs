using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Leaderboards;
using Pounce.Backend;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Services.Backend;

/// <summary>Every finished time challenge goes to the location's board, then to "Global".</summary>
public sealed class LocationLeaderboardReporterTests : IDisposable
{
    private TestBackend? _backend;
    private BackendGame? _game;

    public void Dispose()
    {
        _game?.Dispose();
        _backend?.Dispose();
    }

    private static IReadOnlyList<(string Board, int Score)> Posts(BackendGame game) =>
        game.Transport.Bodies(BackendOperations.PostScore).Select(b => (b["leaderboardId"]!.GetValue<string>(), b["score"]!.GetValue<int>())).ToList();

    [Fact]
    public void Finishing_challenges_in_the_apartment_posts_each_score_to_the_apartment_then_to_Global()
    {
        _backend = TestBackend.Start(BackendKind.Embedded);
        var game = _game = new BackendGame(_backend, "DE");
        Assert.True(game.SignIn().lastResult!.IsSuccess);
        game.Host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        game.Host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var controller = Dependencies.Load<GameController>()!;
        var result = Dependencies.Load<ResultScreenViewContainer>()!.view!;

        foreach (var points in new[] { 240, 0 })
        {
            controller.StartTimeChallenge(0.5f);
            controller.ResetScore();
            controller.AddScore(points);
            game.Until(() => result.IsShown, "the result screen");
            result.SetShown(false);
        }
        game.Until(() => game.Transport.Count(BackendOperations.PostScore) == 4, "four posts");

        // Sent in this order; the two of one challenge may be answered in either order.
        Assert.Equal([("Apartment", 240), ("Global", 240), ("Apartment", 0), ("Global", 0)], Posts(game));
        Assert.All(game.Transport.Bodies(BackendOperations.PostScore), b => Assert.Equal("{\"country\":\"DE\"}", b["otherData"]!.ToJsonString()));

        // The boards keep the best score: 240 on both.
        IReadOnlyList<LeaderboardRecord>? global = null;
        LeaderboardProviderRegistry.Current.GetPage("Global", LeaderboardScope.Global, 0, 9, r => global = r, () => Assert.Fail("the page failed"));
        game.Until(() => global is not null, "the Global page");
        Assert.Equal((game.Client.ProfileId, 240), (global!.Single().playerId, global!.Single().score));
        Assert.Empty(game.Host.Errors);
    }

    [Theory]
    [InlineData("Laundry", 75)]
    [InlineData("", 0)]
    public void The_posts_go_to_the_scene_named_board_and_Global_with_the_same_score_and_no_checks(string sceneName, int score)
    {
        var game = _game = BackendGame.Scripted((op, _) => op == BackendOperations.PostScore ? Answers.Data("{}") : null);
        LeaderboardProviderRegistry.Start(LeaderboardProviderKind.Backend);
        var reporter = new LocationLeaderboardReporter(new TimeChallengeController(new Session()), new LocationConfig { id = "x", sceneName = sceneName });

        reporter.PostToBoards(score);
        game.Until(() => game.Transport.Count(BackendOperations.PostScore) == 2, "two posts");

        Assert.Equal([(sceneName, score), ("Global", score)], Posts(game));
    }

    [Fact]
    public void A_failed_first_post_does_not_stop_the_second_and_offline_the_posts_are_dropped_with_a_line()
    {
        var game = _game = BackendGame.Scripted((op, body) => op == BackendOperations.PostScore && body.Contains("\"Apartment\"", StringComparison.Ordinal)
            ? Answers.Error(500, 50001) : op == BackendOperations.PostScore ? Answers.Data("{}") : null);
        LeaderboardProviderRegistry.Start(LeaderboardProviderKind.Backend);
        var reporter = new LocationLeaderboardReporter(new TimeChallengeController(new Session()), new LocationConfig { id = "apartment", sceneName = "Apartment" });
        reporter.PostToBoards(10);
        game.Until(() => game.Transport.Count(BackendOperations.PostScore) == 2, "both posts");
        game.Until(() => game.Host.Errors.Any(), "the failure logged");
        Assert.Equal(["Apartment", "Global"], Posts(game).Select(p => p.Board));

        // No service started (an offline start): nothing is sent and each post leaves a line.
        LeaderboardProviderRegistry.CurrentKind = LeaderboardProviderKind.None;
        reporter.PostToBoards(20);
        game.Host.Step(3);
        Assert.Equal(2, game.Transport.Count(BackendOperations.PostScore));
        Assert.Equal(2, game.Host.Warnings().Count(w => w.Contains("no leaderboard service is running", StringComparison.Ordinal)));
    }

    private sealed class Session : ITimeChallengeSession
    {
        public int Score => 0;
        public LocationConfig? LocationConfig => null;

        public void ResetScore()
        {
        }

        public void RestoreLevel()
        {
        }
    }
}
