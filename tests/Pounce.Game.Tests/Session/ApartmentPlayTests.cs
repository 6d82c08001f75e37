/*
 * Loads the apartment with the game's content into a headless host and checks the cat's spawn, the
 * prop configuration, the bot's scoring and restore, the navigation mesh and wall climbing. Each
 * test begins with Start, which steps the scene until the local cat is ready, and then reaches the
 * running game through CharacterRootController.Local and Dependencies. Those are static, so a test
 * has to keep its host until its last assertion. The bot test also needs the household sent away
 * before each scoring run, the second time after the restore.
 */
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Session;

/// <summary>The apartment as the game ships it, played headless by the bot.</summary>
public sealed class ApartmentPlayTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. On return the cat has its skin, but
    /// it may still be kinematic in the intro animation, so tests that need it to move must allow
    /// for that time.
    /// </summary>
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // The level's intro holds the cat (kinematic) for its first seconds; the props are placed from the start.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null } cat && (!cat.rigidBody!.IsKinematic || cat.MoveState == CharacterMoveState.InAnimation), "the cat spawned", 300);
        return host;
    }

    /// <summary>
    /// Keeps the collection's index order and leaves out indices that yield no prop, so the list
    /// can be shorter than Count. The restore test pairs this list with saved positions by index.
    /// </summary>
    private static List<Hitable> Props()
    {
        var collection = Dependencies.Load<HitablesCollection>()!;
        var props = new List<Hitable>();
        for (var i = 0; i < collection.Count; i++)
            if (collection.TryGetHitable(i, out var h)) props.Add(h!);
        return props;
    }

    [Fact]
    public void The_cat_spawns_at_the_spawn_point_with_its_skin_stats_and_physics_on()
    {
        using var host = Start();
        var cat = CharacterRootController.Local!;
        var config = GameConfigService.GetCurrentCharacter();

        Assert.True((cat.Transform.Position - ApartmentLocation.SpawnPosition).Magnitude < 0.3f, $"the cat is at {cat.Transform.Position}");
        Assert.Equal(config.speedBase, cat.MoveSpeed);
        // The bonus is a percentage: 20 in the configuration gives a multiplier of 1.2.
        Assert.Equal(1f + config.pointsBonusBase / 100f, cat.PointsMultiplier);
        Assert.Equal(config.weight * cat.Power, cat.rigidBody!.Mass, 4);
        Assert.Equal(config.id, cat.Skin!.CharacterId);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_prop_of_the_apartment_is_in_the_configuration()
    {
        using var host = Start();
        var props = Props();

        // A range lets props be added or removed without touching the test, as long as 30 to 45
        // remain.
        Assert.InRange(props.Count, 30, 45);
        Assert.All(props, p => Assert.StartsWith("apartment_", p.id));
        Assert.All(props, p => Assert.True(GameConfigService.GetProp(p.id).RewardPoints > 0));
    }

    /// <summary>Waits for every person of the apartment's table, then stops and hides them (as a dropped connection does).</summary>
    private static void SendTheHouseholdAway(TestHost host)
    {
        // The wait comes first so that nobody is still loading when OnDisconnected runs; a late
        // arrival would be back in the cat's way.
        var npcs = Dependencies.Load<GameLogic.NPCsFactory>()!;
        host.StepUntil(() => npcs.Count == npcs.LocationNpcs.Count && npcs.Npcs.All(n => n.Root is { ActiveSelf: true }), "the household is in", 300);
        npcs.OnDisconnected();
    }

    [Fact]
    public void The_bot_knocks_props_over_and_a_restore_puts_them_back_to_be_scored_again()
    {
        using var host = Start();
        var props = Props();
        // Taken before the bot exists, so places[i] is the untouched position of props[i].
        var places = props.Select(p => p.Transform.Position).ToList();
        var controller = Dependencies.Load<GameController>()!;
        var bot = new GameObject("Bot").AddComponent<BotInputSource>();
        // Free play only: a walk across the time challenge's start ring would stop the game at its prompt.
        EngineObject.FindObjectOfType<TimeChallengeActivator>()!.GameObject.SetActive(false);
        // The props alone: the household shoos and blocks the cat, and where it stands depends on when its
        // people finish loading, which a busy machine changes.
        SendTheHouseholdAway(host);

        // 2400 steps, which is 40 seconds at 60 steps a second.
        host.Step(60 * 40);
        var firstRun = controller.Score;
        var knocked = props.Count(p => p.IsHit);
        Assert.True(knocked >= 8, $"the bot knocked {knocked} props");
        // Each reward is multiplied and rounded on its own before summing: two props of 7 points
        // at 1.1 give 8 + 8 = 16, while rounding the total of 15.4 would give 15. The equality
        // holds only while props are the sole source of score, so a combo completed by the bot in
        // this run would break it.
        Assert.Equal(props.Where(p => p.IsHit).Sum(p => (int)Math.Round(GameConfigService.GetProp(p.id).RewardPoints * CharacterRootController.Local!.PointsMultiplier)), firstRun);

        controller.RestoreLevel();
        host.Step();
        Assert.Equal(0, controller.Score);
        for (var i = 0; i < props.Count; i++)
        {
            Assert.False(props[i].IsHit);
            Assert.True((props[i].Transform.Position - places[i]).Magnitude < 0.05f, $"{props[i].id} is at {props[i].Transform.Position}, not {places[i]}");
        }

        // The wait inside needs each person's root active again, so this call also relies on the
        // restore bringing back the household that was hidden above.
        SendTheHouseholdAway(host);
        host.Step(60 * 20);
        Assert.True(controller.Score > 0);
        Assert.True(bot.WaypointsReached > 0);
        Assert.DoesNotContain(host.Errors, e => e.Contains("mismatch", StringComparison.Ordinal));
    }

    [Fact]
    public void The_navigation_mesh_covers_the_floors_and_joins_the_three_rooms_through_the_doors()
    {
        using var host = Start();
        Vector3 living = new(-2.5f, 0f, 0f), kitchen = new(6f, 0f, 3.5f), bathroom = new(4f, 0f, -3f);

        foreach (var spot in new[] { living, kitchen, bathroom })
            Assert.True(NavMesh.SamplePosition(spot, out _, 0.5f), $"no navigation mesh at {spot}");
        // The status is checked besides the result, so a path that gets only part of the way to
        // the other room fails.
        foreach (var (from, to) in new[] { (living, kitchen), (living, bathroom), (kitchen, bathroom) })
        {
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        }
    }

    /// <summary>
    /// Holds the stick fully forward and presses nothing, so the heading set by the test decides
    /// which wall the cat meets.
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

    [Theory]
    [InlineData(-90f, true)] // the west wall is on the climb layer
    [InlineData(0f, false)] // the north wall is not
    public void Only_walls_marked_climbable_take_the_cat_up(float heading, bool climbs)
    {
        using var host = Start();
        var cat = CharacterRootController.Local!;
        cat.Transform.Rotation = Quaternion.Euler(0f, heading, 0f);
        // The body gets the same rotation as the transform, so the two agree before the first
        // physics step.
        cat.rigidBody!.Rotation = cat.Transform.Rotation;
        InputQuery.Override = new Forward();
        try
        {
            // The height check rules out a climb state that does not lift the cat. RunUntil
            // reports whether the condition was met, so the wall that is not climbable has to hold
            // out for all 480 steps.
            var climbed = host.RunUntil(() => cat.MoveState == CharacterMoveState.Climb && cat.Transform.Position.Y > 0.5f, 60 * 8);
            Assert.True(climbed == climbs, $"the cat is {cat.MoveState} at {cat.Transform.Position}");
        }
        finally
        {
            // The override is static and would go on steering the cats of later tests if a failed
            // assertion skipped this line.
            InputQuery.Override = null;
        }
    }
}
