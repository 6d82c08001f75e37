/*
 * Starts the home hub through the scene loader and checks its portals, props, water, climbing
 * surface, navigation mesh and bot route. StartHub is the shared entry: it sets the location,
 * loads index 0 and waits until start-up is complete and the cat can move. Tests then put the cat
 * somewhere with Place and, where a button or stick is needed, swap in a small IInputSource
 * through InputQuery.Override. That override is static, so the tests that set it clear it in a
 * finally block. With inRoom set, the same start-up runs as if connected to a room.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Quality;
using GameLogic.Restore;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;
using Pounce.Testing;
using static Pounce.Game.Tests.Menus.FrontEndFixture;

namespace Pounce.Game.Tests.Content.Locations;

/// <summary>The home hub as it ships: it starts headless, its doorways lead into the locations, it has water, climbs and props, and in a room its portals are off.</summary>
public sealed class HubLocationTests
{
    /// <summary>
    /// An input source with everything at rest except the action button, which the test presses by
    /// setting the field midway.
    /// </summary>
    private sealed class ActionButton : IInputSource
    {
        public bool Pressed;
        public Vector2 Move => Vector2.Zero;
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => Pressed;
    }

    private static TestHost StartHub(bool inRoom = false)
    {
        var host = GameTestHost.CreateWithGameContent();
        // Set before the scene loads, so the hub already sees the connected state while it starts.
        if (inRoom) NetworkSession.IsConnectedAndReady = true;
        GameConfigService.Selections = LoadoutStore.Selections;
        LoadoutStore.SetLocationId(HubLocation.LocationId);
        Dependencies.Get<SceneLoader>()!.LoadLocation(0);
        // Waits for the pipeline as well as the cat, since an active scene alone does not mean
        // that start-up is over. ExistsUnique comes first so that Load runs when there is a
        // pipeline to find.
        host.StepUntil(() => ActiveScene(host) == HubLocation.Key && Dependencies.ExistsUnique<InitializationPipeline>()
            && Dependencies.Load<InitializationPipeline>()!.IsComplete && CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the hub's start-up", 600);
        return host;
    }

    /// <summary>
    /// Moves body and transform together and clears the velocity, so the cat does not carry earlier
    /// motion into the new spot.
    /// </summary>
    private static void Place(CharacterRootController cat, Vector3 at)
    {
        cat.rigidBody!.Position = at;
        cat.Transform.Position = at;
        cat.rigidBody.Velocity = Vector3.Zero;
    }

    [Fact]
    public void The_hub_starts_headless_with_a_portal_to_every_playable_location_props_from_the_configuration_and_the_bots_route()
    {
        using var host = StartHub();
        host.Step(30);
        Assert.Empty(host.Errors);

        var loader = Dependencies.Get<SceneLoader>()!;
        var portals = EngineObject.FindObjectsOfType<EnterLocation>();
        // One portal for each location scene except the hub's own, which is index 0.
        Assert.Equal(LocationContent.LocationSceneKeys.Length - 1, portals.Count);
        Assert.Equal([1, 2, 3], portals.Select(p => loader.GetLocationIndex(p.scene)).Order());
        Assert.All(portals, p => Assert.True(p.enterLocationSprite is not null && p.enterDistance == 1f, p.Name));

        var hitables = EngineObject.FindObjectsOfType<Hitable>();
        Assert.Equal(HubLocation.PropCount, hitables.Count);
        Assert.All(hitables, h => Assert.Equal(h.id, GameConfigService.GetProp(h.id).id));
        // Compares the hub's declared ids with the configured ones that carry its prefix, so a
        // prop missing on either side fails.
        Assert.Equal(HubLocation.PropIds.Order(StringComparer.Ordinal), GameConfigService.GetGlobalConfig().Econimics.Props.Select(p => p.id).Where(id => id.StartsWith(HubLocation.LocationId + "_", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.All(hitables, h => Assert.True(h.GetComponent<RestoreLevelListener>() is not null && h.GetComponent<BlobShadowTarget>() is not null, h.Name));
        Assert.Contains(hitables, h => h.GetComponent<HitableHighlighter>() is not null);

        var config = Dependencies.Load<LocationBuiltinConfig>()!;
        Assert.True(config.multiplayerSpawnPoints.Length >= 4 && config.tutorialTarget is not null);
        Assert.Equal(HubLocation.BotRoute.Length, config.GetPointsCount(0));
        Assert.Contains(EngineObject.FindObjectsOfType<Collider>(), c => c.GameObject.Layer == CatLayers.ClimbSurface);
        Assert.Single(EngineObject.FindObjectsOfType<WaterData>());
        Assert.False(EngineObject.FindObjectOfType<CameraUnderwaterEffect>()!.IsUnderwater);
        Assert.Equal(GameMusic.SoundsPrefix + GameMusic.Hub.Name, (string?)Dependencies.Load<GameLogic.Audio.MusicPlayer>()!.LatestRequest?.RuntimeKey);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Standing_on_a_doormat_and_pressing_the_action_enters_its_location(int index)
    {
        using var host = StartHub();
        // Unlocked first, so a lock cannot be what keeps the cat out.
        UserDataService.LocationDataAt(index).IsUnlocked = true;
        var cat = CharacterRootController.Local!;
        var buttons = new ActionButton();
        InputQuery.Override = buttons;
        try
        {
            // The offset puts the cat about 0.42 from the mat's centre on the ground, well within
            // the portals' enter distance of 1.
            Place(cat, HubLocation.PortalPosition(index) + new Vector3(0.3f, 0.05f, -0.3f));
            host.Step(3);
            // The portal must have noticed the cat before the button goes down, which separates a
            // failure to detect it from a failure to load.
            Assert.True(EngineObject.FindObjectsOfType<EnterLocation>().Single(p => (string)p.scene!.RuntimeKey == LocationContent.LocationSceneKeys[index]).IsPlayerNear);
            buttons.Pressed = true;
            host.StepUntil(() => ActiveScene(host) == LocationContent.LocationSceneKeys[index], "the location loaded", 400);
        }
        finally
        {
            // Without this, later code would go on reading the test's button in place of the real
            // input.
            InputQuery.Override = null;
        }
        Assert.Equal(GameConfigService.GetLocationAt(index).id, LoadoutStore.LocationId);
    }

    [Fact]
    public void A_cat_dropped_into_the_fountain_swims()
    {
        using var host = StartHub();
        var cat = CharacterRootController.Local!;
        // Set off by 0.7 on both axes, the cat falls about 1 unit from the centre and so clears
        // the column there.
        Place(cat, HubLocation.FountainCenter + new Vector3(0.7f, 0.6f, 0.7f));
        host.StepUntil(() => cat.MoveState == CharacterMoveState.Swim, "the cat swims", 200);
    }

    [Fact]
    public void The_bot_runs_its_route_round_the_courtyard_knocking_props_and_stays_in_the_hub()
    {
        using var host = StartHub();
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        // That is 2400 steps, in which the bot must reach at least as many way points as its route
        // has.
        host.Step(60 * 40);

        Assert.True(bot.WaypointsReached >= HubLocation.BotRoute.Length, $"the bot reached {bot.WaypointsReached} way points");
        Assert.True(EngineObject.FindObjectsOfType<Hitable>().Count(h => h.IsHit) >= 3);
        Assert.True(Dependencies.Load<GameController>()!.Score > 0);
        Assert.Equal(HubLocation.Key, ActiveScene(host));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_navigation_mesh_joins_the_gate_to_every_doormat_round_the_fountain_and_the_benches()
    {
        using var host = StartHub();
        foreach (var index in new[] { 1, 2, 3 })
        {
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(HubLocation.SpawnPosition, HubLocation.PortalPosition(index), NavMesh.AllAreas, path));
            // A route can be found and still stop short of the doormat, so the status must also
            // say it is complete.
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        }
    }

    /// <summary>
    /// Holds the stick fully forward and leaves the rest alone, so climbing has to start from
    /// walking into the column.
    /// </summary>
    private sealed class Forward : IInputSource
    {
        public Vector2 Move => new(0f, 1f);
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => false;
    }

    [Fact]
    public void A_cat_walking_into_the_fountain_column_climbs_it_and_stands_in_its_bowl()
    {
        using var host = StartHub();
        var cat = CharacterRootController.Local!;
        // The cat starts 0.75 from the centre on the -Z side. With identity rotation on both
        // transform and body it faces +Z, straight at the column.
        Place(cat, HubLocation.FountainCenter + new Vector3(0f, 0.1f, -0.75f));
        cat.Transform.Rotation = Quaternion.Identity;
        cat.rigidBody!.Rotation = Quaternion.Identity;
        InputQuery.Override = new Forward();
        try
        {
            host.StepUntil(() => cat.MoveState == CharacterMoveState.Climb, "the cat climbs", 120);
            // The height check tells standing on top from having slid back to the ground, which
            // would also count as Grounded.
            host.StepUntil(() => cat.MoveState == CharacterMoveState.Grounded && cat.Transform.Position.Y > 1.3f, "the cat stands on the column", 200);
        }
        finally
        {
            InputQuery.Override = null;
        }
    }

    [Fact]
    public void In_a_room_the_hubs_portals_are_switched_off()
    {
        using var host = StartHub(inRoom: true);
        host.Step(5);
        // Inactive objects must be included here, or switched-off portals would not be found and
        // the count would fail.
        var portals = EngineObject.FindObjectsOfType<EnterLocation>(true);
        Assert.Equal(LocationContent.LocationSceneKeys.Length - 1, portals.Count);
        Assert.All(portals, p => Assert.False(p.GameObject.ActiveInHierarchy, p.Name));
    }
}
