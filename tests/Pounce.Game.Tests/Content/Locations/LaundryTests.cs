/*
 * Loads the laundry shop on a stepped test host and checks its content and its play against the
 * shipped configuration. Start chooses the location, loads the scene and waits for the cat. A test
 * then moves the cat with Place, or feeds it movement through InputQuery.Override, steps the host
 * until a condition holds and asserts on the outcome. The loadout, the configuration, the local
 * cat and the input override are reached through static members, so the host has to be created
 * before they are read. The room test brings its own host in a RoomLoopback and repeats the
 * location choice itself.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Multiplayer;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Game.Tests.Multiplayer;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content.Locations;

/// <summary>The laundry shop as it ships: its pieces against the configuration, its story, a time challenge and a room.</summary>
public sealed class LaundryTests
{
    /// <summary>
    /// Selections and location id are set before the scene loads, so that the loading scene finds
    /// the laundry chosen. The caller owns the returned host and disposes it.
    /// </summary>
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        GameConfigService.Selections = LoadoutStore.Selections;
        LoadoutStore.SetLocationId(LaundryLocation.LocationId);
        host.Runtime.Scenes.LoadScene(LaundryLocation.Key);
        // The pattern fails on a null Local too, so it covers the frames before the cat exists.
        // Waiting for the body to stop being kinematic matters as well: Place and the walking
        // tests need a cat that physics already moves.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    /// <summary>
    /// Teleports the cat. Body and transform are both written so that neither pulls the cat back to
    /// the other's old pose, and three steps let the scene react to the new place before the test
    /// goes on. Start must have returned first, since Local and its body are taken as present.
    /// </summary>
    private static void Place(TestHost host, Vector3 position, float yaw)
    {
        var cat = CharacterRootController.Local!;
        cat.rigidBody!.Position = position;
        cat.Transform.Position = position;
        cat.rigidBody.Rotation = Quaternion.Euler(0f, yaw, 0f);
        cat.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        host.Step(3);
    }

    /// <summary>
    /// Looked up again on each use, so it follows the host that the running test has just created.
    /// </summary>
    private static GameController Controller => Dependencies.Load<GameController>()!;

    /// <summary>
    /// Checks ids in both directions: what the scene uses must be configured, and what the sheets
    /// configure for the laundry must be used.
    /// </summary>
    [Fact]
    public void The_shop_loads_with_its_props_combos_interactions_and_people_and_every_id_is_in_the_configuration()
    {
        using var host = Start();
        Assert.Equal(LaundryLocation.Key, host.Runtime.Scenes.ActiveScene.Key);
        Assert.InRange(LaundryLocation.PropCount, 30, 40);

        var hitables = EngineObject.FindObjectsOfType<Hitable>(true).Where(h => h.id.StartsWith("laundry_", StringComparison.Ordinal)).ToArray();
        // Comparing the id of the returned record, and not just making the call, also catches a
        // lookup that answers with some other record.
        Assert.All(hitables, h => Assert.Equal(h.id, GameConfigService.GetProp(h.id).id));
        var combos = EngineObject.FindObjectsOfType<ComboController>(true);
        // Both sides are sorted because the order in which objects are found does not matter here.
        // Duplicates do matter: a combo placed twice makes the sequences differ in length.
        Assert.Equal(LaundryCombos.ComboIds.Order(StringComparer.Ordinal), combos.Select(c => c.id).Order(StringComparer.Ordinal));
        Assert.All(combos, c => Assert.True(c.hitables.Count >= GameConfigService.GetCombo(c.id).ItemsRequired, c.id));
        Assert.Equal(2, EngineObject.FindObjectsOfType<ComboNavMeshObstacleEnabler>(true).Count);
        string[] interactions = [LaundryLocation.WashingMachineId, LaundryLocation.TumbleDryerId, LaundryLocation.VendingMachineId, LaundryLocation.FoldingTableId];
        Assert.Equal(interactions.Order(StringComparer.Ordinal), Controller.Interactables.Select(i => i.id).Order(StringComparer.Ordinal));
        Assert.All(interactions, id => Assert.Equal(id, GameConfigService.GetInteraction(id).id));
        // The story ids get their own check because the comparison above allows the four usable
        // objects and nothing else among the controller's interactables.
        foreach (var id in new[] { LaundryStory.LostSockId, LaundryStory.SockFoundId, LaundryStory.SockInBasketId })
            Assert.Equal(id, GameConfigService.GetInteraction(id).id);
        foreach (var spawnable in EngineObject.FindObjectsOfType<OneOffCollectibleSpawnable>(true))
            Assert.Equal(spawnable.collectibleId, GameConfigService.GetCollectible(spawnable.collectibleId).id);

        // Every configured laundry id is used in the scene.
        var used = hitables.Select(h => h.id).ToHashSet(StringComparer.Ordinal);
        // Read from the sheet itself, because the scene cannot reveal a row that no object uses.
        var configured = Config.Sheet("props").Where(id => id.StartsWith("laundry_", StringComparison.Ordinal)).ToArray();
        Assert.All(configured, id => Assert.Contains(id, used));
        var interactionIds = interactions.Concat([LaundryStory.LostSockId, LaundryStory.SockFoundId, LaundryStory.SockInBasketId]).ToHashSet(StringComparer.Ordinal);
        Assert.All(Config.Sheet("interactions").Where(id => id.StartsWith("laundry_", StringComparison.Ordinal)), id => Assert.Contains(id, interactionIds));

        // The attendant and, at medium quality and above, the customer; restore listeners on the loose props.
        host.StepUntil(() => EngineObject.FindObjectsOfType<GameLogic.NpcRoot>().Any(n => n.Name.StartsWith(LaundryNpcs.AttendantId, StringComparison.Ordinal)), "the attendant", 300);
        // A hitable counts as loose when a Rigidbody sits on the same object. Fixed hitables are
        // left out of this rule and of the next.
        Assert.All(hitables.Where(h => h.GetComponent<Rigidbody>() is not null), h => Assert.NotNull(h.GetComponent<GameLogic.Restore.RestoreLevelListener>()));
        Assert.All(hitables.Where(h => h.GetComponent<Rigidbody>() is not null && h.GetComponent<MeshRenderer>() is not null),
            h => Assert.NotNull(h.GetComponent<GameLogic.Quality.BlobShadowTarget>()));
        var location = Dependencies.Load<LocationBuiltinConfig>()!;
        // Group 0 of the location's points is the bots' route, so its size must match the array
        // that defines it.
        Assert.Equal(LaundryLocation.BotRoute.Length, location.GetPointsCount(0));
        Assert.True(location.multiplayerSpawnPoints.Length >= 4);
        Assert.NotNull(location.tutorialTarget);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Starts the interaction directly through Begin, without the action button; the walking test
    /// further down covers the offer and the button.
    /// </summary>
    [Theory]
    [InlineData(LaundryLocation.WashingMachineId)]
    [InlineData(LaundryLocation.TumbleDryerId)]
    [InlineData(LaundryLocation.VendingMachineId)]
    [InlineData(LaundryLocation.FoldingTableId)]
    public void Each_interaction_plays_from_its_activation_point_to_its_finish_and_pays_its_points(string id)
    {
        using var host = Start();
        var interactable = Controller.Interactables.Single(i => i.id == id);
        var finished = false;
        // Finished reports interactables in general, so the handler compares with the one under
        // test. The |= keeps the flag set if another one finishes afterwards.
        Interactable.Finished += i => finished |= i == interactable;
        var point = interactable.activationPoint!.Position + new Vector3(0f, 0.05f, 0f);
        Place(host, point, 0f);
        // The score is taken just before the start, so the assertion measures the gain alone. For
        // an interaction worth 50 points, a gain from 48 to 52 passes.
        var score = Controller.Score;
        interactable.Begin(false);
        host.StepUntil(() => finished, id + " finished", 60 * 20);
        var config = GameConfigService.GetInteraction(id);
        Assert.InRange(Controller.Score - score, config.PointsForCompletion - 2, config.PointsForCompletion + 2);
        // A cat still parented to the object after the finish would go on moving with it.
        Assert.Null(CharacterRootController.Local!.Transform.Parent);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Input with two states: walking forward at half strength, or standing still with the action
    /// button held. Pressing switches both at once, so the cat does not walk on while it acts.
    /// </summary>
    private sealed class Walk : IInputSource
    {
        public bool Pressing;
        public Vector2 Move => Pressing ? Vector2.Zero : new Vector2(0f, 0.5f);
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump => false;
        public bool Attack => false;
        public bool Action => Pressing;
    }

    /// <summary>
    /// As a player does it: the cat walks head-on (facing <paramref name="yaw"/>) up to the object from two metres out until it is stopped
    /// by it, or (at the folding table) until its body is under the table's end; there the object must be
    /// offered, and the action button must start it.
    /// </summary>
    [Theory]
    [InlineData(LaundryLocation.WashingMachineId, 0f)] // north, at the machines' row
    [InlineData(LaundryLocation.TumbleDryerId, -90f)] // west, at the dryers' wall
    [InlineData(LaundryLocation.VendingMachineId, 180f)] // south, at the window
    [InlineData(LaundryLocation.FoldingTableId, -90f)] // west, along the north table from its free end
    public void Walking_up_to_each_usable_object_offers_it_where_the_cat_stops_and_the_action_button_starts_it(string id, float yaw)
    {
        using var host = Start();
        var interactable = Controller.Interactables.Single(i => i.id == id);
        var point = interactable.activationPoint!.Position;
        // The start lies two metres back along the heading. With yaw -90 the heading points west,
        // so the cat starts two metres east of the activation point and walks towards it.
        var heading = Quaternion.Euler(0f, yaw, 0f) * Vector3.Forward;
        Place(host, point - heading * 2f + new Vector3(0f, 0.05f, 0f), yaw);
        var cat = CharacterRootController.Local!;
        var input = new Walk();
        // The override is static and outlives this test's host, hence the finally block that
        // clears it even when an assertion fails.
        InputQuery.Override = input;
        try
        {
            var last = cat.Transform.Position;
            var still = 0;
            // Ends after six frames in a row with almost no movement, or after 360 frames at the
            // latest. A cat that has not set off within the first six frames ends the loop too,
            // and the CanInteract assertion then judges the place where it stands.
            for (var frame = 0; frame < 60 * 6 && still < 6; frame++)
            {
                host.Step(1);
                var now = cat.Transform.Position;
                // A move of 0.03 in one frame resets the count to 0, while 0.001 raises it by one,
                // so a brief hitch does not pass for a stop.
                still = (now - last).Magnitude < 0.002f ? still + 1 : 0;
                last = now;
                // Under the table top: the cat is at the table's end.
                if (Physics.Raycast(now + new Vector3(0f, 0.6f, 0f), Vector3.Up, 0.5f)) break;
            }
            // Asked before the button is pressed, so that a failure tells an object that is not
            // offered from one that ignores the button.
            Assert.True(interactable.CanInteract(), $"{id} is not offered with the cat at {cat.Transform.Position} facing {cat.Transform.Forward}; its point is {point}");
            input.Pressing = true;
            host.Step(2);
            Assert.True(interactable.IsStarted, id + " did not start on the action button");
        }
        finally
        {
            InputQuery.Override = null;
        }
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Walks forward throughout; Jump begins as held and is the one input that the test changes.
    /// </summary>
    private sealed class ClimbUp : IInputSource
    {
        public Vector2 Move => new(0f, 0.5f);
        public bool IsAiming => false;
        public Vector2 Aim => Vector2.Zero;
        public bool Jump { get; set; } = true;
        public bool Attack => false;
        public bool Action => false;
    }

    /// <summary>The back room's bleach is on a cupboard: walking and jumping at it takes the cat up onto its top, where it stands (and does not hang on the wall under the shelf above).</summary>
    [Fact]
    public void Walking_at_the_back_room_cupboard_takes_the_cat_up_onto_its_top_beside_the_bleach()
    {
        using var host = Start();
        Place(host, new Vector3(6.5f, 0.05f, -2.95f), 90f);
        var cat = CharacterRootController.Local!;
        var input = new ClimbUp();
        InputQuery.Override = input;
        try
        {
            // The jump is held for eight frames and then released, while the walk goes on for 360
            // more. The cat must therefore settle on the top, not just pass that height in the
            // air.
            host.Step(8);
            input.Jump = false;
            host.Step(60 * 6);
        }
        finally
        {
            InputQuery.Override = null;
        }
        // Both conditions are needed: height alone would accept a cat hanging on the wall, and
        // Grounded alone would accept one still on the floor, where it started at 0.05.
        Assert.True(cat.MoveState == CharacterMoveState.Grounded && cat.Transform.Position.Y > 0.7f,
            $"the cat is {cat.MoveState} at {cat.Transform.Position}");
    }

    /// <summary>
    /// Follows the story step by step by placing the cat where each step wants it, and checks which
    /// sock is visible and which reward is recorded on the way.
    /// </summary>
    [Fact]
    public void The_lost_sock_plays_from_the_counter_to_the_bell_with_its_step_rewards_and_runs_again_after_a_restore()
    {
        using var host = Start();
        var story = Dependencies.Load<SequentialInteractionInitialization>()!.FindInteraction(LaundryStory.LostSockId)!;
        Assert.Equal("Come to the Counter", story.CurrentStep?.Name);
        // The true argument includes inactive objects, which the search needs because the sock is
        // switched off until its step begins.
        var sock = EngineObject.FindObjectsOfType<TriggerPickupable>(true).Single(p => p.Name == "Lost Sock");
        Assert.False(sock.GameObject.ActiveSelf);
        // A counter and not a flag, so that the wait for exactly one ending does not accept a
        // story that ends twice in the same step.
        var ended = 0;
        story.Ended += () => ended++;

        Place(host, new Vector3(2.2f, 0.05f, -3.1f), 180f);
        host.StepUntil(() => TimePause.IsPaused, "the attendant's plea");
        Assert.Equal(LaundryStory.PleaDialog.ToUpperInvariant(), Dependencies.Load<OkDialogViewContainer>()!.okPopupView!.Text);
        // The test presses nothing here: the step has to move on by itself while the dialog is up.
        host.StepUntil(() => story.CurrentStep?.Name == "Find the Sock", "the plea's time", 600);
        Assert.True(sock.GameObject.ActiveSelf);
        Assert.Equal(LaundryStory.SearchMessage, Dependencies.Load<MessageViewContainer>()!.view!.messageText!.Text);

        // The step can change before the pause is lifted, so the cat is not moved until the game
        // runs again.
        host.StepUntil(() => !TimePause.IsPaused, "the game going on");
        Place(host, LaundryStory.SockPosition + new Vector3(0f, 0.05f, 0f), 0f);
        host.StepUntil(() => story.CurrentStep?.Name == "Put It in the Basket", "the sock found at " + CharacterRootController.Local!.Transform.Position + " step " + story.CurrentStep?.Name);
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(LaundryStory.SockFoundId)));
        var returned = EngineObject.FindObjectsOfType<Transform>(true).Single(t => t.Name == "Returned Sock").GameObject;
        Assert.False(returned.ActiveSelf);

        // Beside the basket and not in it: the offset is about 0.57 away on the floor plane, so
        // the step must accept a cat standing next to it.
        Place(host, LaundryStory.BasketPosition + new Vector3(-0.35f, 0.05f, 0.45f), 90f);
        host.StepUntil(() => story.CurrentStep?.Name == "Ring the Counter Bell", "the sock in the basket");
        Assert.True(returned.ActiveSelf);
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(LaundryStory.SockInBasketId)));

        Place(host, LaundryLocation.CounterBell + new Vector3(0.15f, 0.06f, 0.1f), 0f);
        host.StepUntil(() => ended == 1, "the bell and the thanks", 400);
        Assert.True(UserDataService.IsInteractionRewarded(InteractionRewards.RewardKey(LaundryStory.LostSockId)));

        // The restore must rewind the finished story to its first step and hide both socks again,
        // which is the state checked at the start of this test.
        Controller.RestoreLevel();
        host.Step(2);
        Assert.Equal("Come to the Counter", story.CurrentStep?.Name);
        Assert.False(sock.GameObject.ActiveSelf);
        Assert.False(returned.ActiveSelf);
    }

    [Fact]
    public void A_time_challenge_runs_in_the_shop_to_its_result()
    {
        using var host = Start();
        Assert.Equal(LaundryLocation.LocationId, Controller.locationConfig!.id);
        // Stays null until Finished fires, which makes it both the signal to wait for and the
        // result to check.
        TimeChallengeResult? last = null;
        Controller.TimeChallenge!.Finished += r => last = r;
        Controller.StartTimeChallenge(1f);
        Assert.True(Controller.TimeChallenge.IsRunning);
        // Ten points above the one-star threshold: if one star needs 500, the result must read
        // 510. The cat is left alone, so no other score is expected.
        Controller.AddScore(Controller.locationConfig.PointsRequired1Star + 10);
        host.StepUntil(() => last is not null, "the finish");
        Assert.Equal(Controller.locationConfig.PointsRequired1Star + 10, last!.Value.points);
        Assert.False(Controller.TimeChallenge.IsRunning);
    }

    /// <summary>
    /// Joins the room first and loads the shop afterwards, so that the cat spawns as a room member
    /// and takes a multiplayer spawn point.
    /// </summary>
    [Fact]
    public void In_a_room_the_cat_starts_on_one_of_the_shops_spawn_points_and_the_props_are_one_batch()
    {
        using var loop = new RoomLoopback(GameTestHost.CreateWithGameContent());
        loop.Host.LoadScene(b => b.Create("Camera").AddComponent<Camera>());
        loop.Join("A");
        GameConfigService.Selections = LoadoutStore.Selections;
        LoadoutStore.SetLocationId(LaundryLocation.LocationId);
        loop.Host.Runtime.Scenes.LoadScene(LaundryLocation.Key);
        loop.PumpUntil(() => CharacterRootController.Local is { Skin: not null }, "the cat spawned in the room");
        loop.Pump(5);
        var location = Dependencies.Load<LocationBuiltinConfig>()!;
        var cat = CharacterRootController.Local!;
        // Compares the cat's recorded spawn point and not its present position, which may have
        // shifted during the extra pumping.
        Assert.Contains(location.multiplayerSpawnPoints, p => (p.Position - cat.SpawnPoint!.Position).Magnitude < 0.01f);
        Assert.Single(EngineObject.FindObjectsOfType<MovableObjectsSynchronizationBatch>());
    }

    /// <summary>The ids of a shipped configuration sheet's rows.</summary>
    private static class Config
    {
        /// <summary>
        /// Climbs from the test binaries to the folder that holds the solution file, then reads the
        /// sheet from the source tree. The header and empty lines are skipped and the id is the
        /// text before the first comma, so "laundry_a,Name,5" gives "laundry_a"; quoted ids are not
        /// handled. Without a solution file above, dir ends as null and Path.Combine throws.
        /// </summary>
        public static IEnumerable<string> Sheet(string name)
        {
            var dir = AppContext.BaseDirectory;
            while (dir is not null && !File.Exists(Path.Combine(dir, "Pounce.slnx"))) dir = Path.GetDirectoryName(dir);
            var path = Path.Combine(dir!, "src", "Pounce.Game", "content", "data", "config", "sheets", name + ".csv");
            return File.ReadLines(path).Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')[0]);
        }
    }

    [Fact]
    public void A_restore_while_the_rail_of_hangers_sets_off_leaves_every_carrier_at_its_start()
    {
        using var host = Start();
        // Lets the scene settle before the start positions are recorded, since they are the
        // yardstick at the end.
        host.Step(10);
        var carriers = EngineObject.FindObjectsOfType<MoveByCurveActable>(true).Where(m => m.id == LaundryPlay.HangerRailId).ToArray();
        Assert.Equal(4, carriers.Length);
        var starts = carriers.Select(c => c.Transform.Position).ToArray();
        var rail = EngineObject.FindObjectsOfType<MultiActable>(true).Single(a => a.Name == "Hanger Rail");

        // The rail starts its carriers one a frame; the level is restored before the last has gone.
        rail.Act();
        host.Step(1);
        Controller.RestoreLevel();
        // Gives a carrier that was still set off after the restore enough frames to travel visibly
        // away from its start.
        host.Step(120);
        for (var i = 0; i < carriers.Length; i++)
            Assert.True((carriers[i].Transform.Position - starts[i]).Magnitude < 0.01f, $"carrier {i} is at {carriers[i].Transform.Position}, not {starts[i]}");
    }
}
