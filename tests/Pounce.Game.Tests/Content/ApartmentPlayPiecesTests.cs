using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

/// <summary>The apartment's collectibles and play pieces as they ship.</summary>
public sealed class ApartmentPlayPiecesTests
{
    private static TestHost StartApartment()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    private static List<CollectibleView> Placed() => [.. EngineObject.FindObjectsOfType<CollectibleView>().Where(v => v.Transform.Parent?.Name.EndsWith("Collectibles", StringComparison.Ordinal) == true)];

    [Fact]
    public void The_first_two_challenge_preparations_keep_the_collectibles_and_the_third_clears_and_places_them_afresh()
    {
        using var host = StartApartment();
        var game = Dependencies.Load<GameController>()!;
        var collectibles = Dependencies.Load<CollectiblesController>()!;
        host.StepUntil(() => Placed().Count >= 3, "the base one-offs are placed at once");
        var first = Placed();
        Assert.Contains(first, v => v.CollectibleId == CollectiblesContent.ApartmentHiddenGemId && v.IsGems);
        Assert.Contains(first, v => v.CollectibleId == CollectiblesContent.ApartmentLostCoinId && !v.IsGems);

        for (var challenge = 1; challenge <= 2; challenge++)
        {
            game.PrepareTimeChallenge(30f);
            host.Step(5);
            Assert.All(first, v => Assert.True(v.IsAlive(), $"preparation {challenge} keeps '{v.Name}'"));
            game.TimeChallenge!.Finish();
            host.Step(5);
        }
        Assert.Equal(2, collectibles.ChallengesFinished);

        game.PrepareTimeChallenge(30f);
        host.Step(10);
        Assert.All(first, v => Assert.False(v.IsAlive()));
        Assert.True(Placed().Count >= 3, "the base one-offs are placed again");
        Assert.DoesNotContain(host.Errors, e => e.Contains("ollectible", StringComparison.Ordinal));
    }

    [Fact]
    public void The_robot_vacuum_tours_from_its_dock_carrying_the_toy_mouse_and_the_train_runs_its_loop()
    {
        using var host = StartApartment();
        var vacuum = EngineObject.FindObjectsOfType<MoveByPointsActable>().Single(a => a.id == ApartmentPlay.RobotVacuumId);
        var mouse = EngineObject.FindObjectsOfType<Transform>().First(t => t.Name == "Toy Mouse");
        var train = EngineObject.FindObjectsOfType<MoveByCurveActable>().Single(a => a.id == ApartmentPlay.ToyTrainId);
        var catcher = vacuum.GetComponentInChildren<TransformCatcher>()!;
        host.StepUntil(() => catcher.Caught is not null, "the toy mouse settles on the vacuum");
        var dock = vacuum.Transform.Position;
        var trainStart = train.Transform.Position;

        Assert.True(ActableBase.ActById(ApartmentPlay.RobotVacuumId));
        Assert.True(ActableBase.ActById(ApartmentPlay.ToyTrainId));
        host.Step(240);

        Assert.True(Vector3.Distance(vacuum.Transform.Position, dock) > 1f, $"the vacuum left its dock: {vacuum.Transform.Position}");
        var onTop = mouse.Position - vacuum.Transform.Position;
        Assert.True(new Vector2(onTop.X, onTop.Z).Magnitude < 0.25f && onTop.Y > 0f, $"the mouse rides on top: {onTop}");
        Assert.True(Vector3.Distance(train.Transform.Position, trainStart) > 0.5f, "the train moved along its track");

        Game().RestoreLevel();
        host.Step(2);
        Assert.False(vacuum.IsMoving);
        Assert.True(Vector3.Distance(vacuum.Transform.Position, dock) < 0.05f);
        Assert.False(train.IsMoving);
    }

    private static GameController Game() => Dependencies.Load<GameController>()!;
}
