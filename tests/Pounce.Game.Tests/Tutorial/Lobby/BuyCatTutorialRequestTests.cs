/*
 * Runs a time challenge in the apartment and checks whether its end requests the buy-cat tutorial.
 * The stored high score stands for the earlier best and the added score for this challenge; each
 * is either zero or exactly the first star's threshold.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.Tutorial;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Tutorial.Lobby;

/// <summary>The end of a single-player time challenge asks for the buy-cat tutorial when neither it nor the best score before it won a star.</summary>
public sealed class BuyCatTutorialRequestTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    public void A_starless_challenge_after_a_starless_best_asks_for_the_tutorial(int oldStars, int stars, bool requested)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // The challenge must wait until the cat has its skin and its body is under physics.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var thresholds = ConfigAccess.GetPointsRequiredPerStar(GameConfigService.GetCurrentLocation());
        UserDataService.CurrentLocationData().HighScore = oldStars > 0 ? thresholds[0] : 0;
        var controller = Dependencies.Load<GameController>()!;
        controller.TimeChallenge!.Start(120f);
        if (stars > 0) controller.AddScore(thresholds[0]);

        // Ends the challenge directly, so the test need not play through its 120 seconds.
        controller.FinishTimeChallenge();

        Assert.Equal(requested, BuyCatTutorialState.IsRequested);
        Assert.Equal(requested, host.Messages().Contains("Buy Cat Tutorial is Requested."));
    }
}
