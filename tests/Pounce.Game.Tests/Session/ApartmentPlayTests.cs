using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

public sealed class ApartmentPlayTests
{
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { } c && c.Skin is not null && c.rigidBody is { IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    [Fact]
    public void The_bot_scores_in_the_apartment()
    {
        using var host = Start();
        new GameObject("Bot").AddComponent<BotInputSource>();
        host.Step(60 * 60);
        var controller = Dependencies.Load<GameController>()!;
        var props = Dependencies.Load<HitablesCollection>()!;
        var hit = 0;
        for (var i = 0; i < props.Count; i++) if (props.TryGetHitable(i, out var h) && h!.IsHit) hit++;
        var bot = EngineObject.FindObjectOfType<BotInputSource>()!;
        Assert.Fail($"score {controller.Score}, hit {hit}/{props.Count}, waypoints {bot.WaypointsReached}, cat at {CharacterRootController.Local!.Transform.Position}; errors: {string.Join(" | ", host.Errors.Take(5))}");
    }
}
