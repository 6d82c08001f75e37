/*
 * Checks how the bot picks its way through a location. RouteGroupOf gives the index of the points
 * group named RouteName, else the bot's routeGroup if the location has that many groups, else -1.
 * The first test asks it directly in a small built scene with the bot switched off; the second
 * plays the apartment with its route renamed, so the bot has to head for the props.
 */
using DependencyInjection;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>The bot's way through a location: the group named as its route wherever it is listed, or the props themselves.</summary>
public sealed class BotInputSourceTests
{
    [Fact]
    public void The_route_is_the_group_named_for_the_bot_wherever_the_location_lists_it()
    {
        using var host = new TestHost();
        PointsGroupConfig? route = null;
        host.LoadScene(b =>
        {
            foreach (var name in new[] { "Without Route", "With Route" })
            {
                var location = b.Create(name).AddComponent<LocationBuiltinConfig>();
                // Both locations list a patrol group at index 0, so the route comes second and
                // simply taking the first group would fail the test.
                location.pointsGroups = [b.Create("Owner Patrol", location.Transform).AddComponent<PointsGroupConfig>()];
                if (name == "With Route") route = BotRoutes.Add(b, location, [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)]);
            }
            b.Create("Bot").AddComponent<BotInputSource>().Enabled = false;
        });
        var configs = EngineObject.FindObjectsOfType<LocationBuiltinConfig>();
        var without = configs.Single(c => c.Name == "Without Route");
        var with = configs.Single(c => c.Name == "With Route");
        var bot = EngineObject.FindObjectOfType<BotInputSource>(true)!;

        // No route: the configured group stands in while it exists, else there is none.
        Assert.Equal(0, bot.RouteGroupOf(without));
        // The location has one group, so index 3 does not exist and the result changes from 0 to
        // -1.
        bot.routeGroup = 3;
        Assert.Equal(-1, bot.RouteGroupOf(without));
        Assert.Equal(BotInputSource.RouteName, route!.GameObject.Name);
        // routeGroup is still 3 here, so the 1 can only come from the group's name.
        Assert.Equal(1, bot.RouteGroupOf(with));
        Assert.Equal(4, with.GetPointsCount(1));
        Assert.Equal(new Vector3(1, 0, 1), with.GetPoint(1, 2).Position);
    }

    [Fact]
    public void Without_a_route_the_bot_goes_from_prop_to_prop_and_scores()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 600);
        var config = Dependencies.Load<LocationBuiltinConfig>()!;
        var route = config.pointsGroups.Single(g => g.GameObject.Name == BotInputSource.RouteName);
        // The group stays in the list but no longer matches by name. This happens before the bot
        // is added, so it cannot pick up the route first.
        route.GameObject.Name = "Retired Route";
        var controller = Dependencies.Load<GameController>()!;
        EngineObject.FindObjectOfType<TimeChallengeActivator>()!.GameObject.SetActive(false);
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        // Rules out the fallback too: a valid index would send the bot along that group's points.
        bot.routeGroup = -1;

        host.Step(60 * 30);
        // No waypoint was reached, so the score below was not made by following a points group.
        Assert.Equal(0, bot.WaypointsReached);
        Assert.True(controller.Score > 0, "the bot scored nothing without a route");
    }
}
