/*
 * Loads the garden scene with the full game content and checks what it holds against the
 * configuration, then plays its stories, interactions, time challenge and toys. Every test begins
 * with Start, which selects the location, loads the scene and waits for the cat. From there the
 * tests teleport things into place, mostly with MoveCat, and step the host until the expected
 * state appears or a step limit runs out. All looks up scene objects, inactive ones included, and
 * Sheet reads configured ids straight from the CSV files.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content.Locations;

/// <summary>The house with a garden played headless: what it holds, that its ids are configured, that its props rest, and a time challenge.</summary>
public sealed class GardenHouseTests
{
    /// <summary>
    /// Returns a running garden with a cat that can move. The location and selections are set
    /// before the scene loads, and the caller must dispose the host.
    /// </summary>
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        LoadoutStore.SetLocationId(GardenHouseLocation.LocationId);
        GameConfigService.Selections = LoadoutStore.Selections;
        host.Runtime.Scenes.LoadScene(GardenHouseLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    /// <summary>
    /// Inactive objects are included, so a test that cares about what is showing has to filter by
    /// active state itself.
    /// </summary>
    private static T[] All<T>() where T : Component => [.. EngineObject.FindObjectsOfType<T>(includeInactive: true)];

    /// <summary>
    /// Looked up afresh on each access, so no controller is kept from one test's host to the next.
    /// </summary>
    private static GameController Controller => Dependencies.Load<GameController>()!;

    /// <summary>
    /// Teleports body and transform together, then runs three steps so zones and stories can notice
    /// the new place. Velocity is left as it was.
    /// </summary>
    private static void MoveCat(TestHost host, Vector3 position)
    {
        var cat = CharacterRootController.Local!;
        cat.rigidBody!.Position = position;
        cat.Transform.Position = position;
        host.Step(3);
    }

    [Fact]
    public void The_garden_opens_with_its_props_combos_interactions_gardener_and_collectibles_and_every_id_is_configured()
    {
        using var host = Start();
        host.Step(30);
        Assert.Equal(GardenHouseLocation.Key, host.Runtime.Scenes.ActiveScene.Key);
        Assert.Equal(GardenHouseLocation.LocationId, GameConfigService.GetCurrentLocation().id);

        var collection = Dependencies.Load<HitablesCollection>()!;
        Assert.InRange(collection.Count, 30, 40);
        var hitables = All<Hitable>().Where(h => h.id.StartsWith(GardenHouseLocation.Prefix, StringComparison.Ordinal)).ToArray();
        // Comparing the returned id with the requested one also catches a lookup that answers with
        // some other entry.
        foreach (var id in hitables.Select(h => h.id).Distinct()) Assert.Equal(id, GameConfigService.GetProp(id).id);
        Assert.Contains(hitables, h => h is Crashable { sliceMeComponent: not null } && h.id == GardenHouseLocation.WatermelonId);
        Assert.Contains(hitables, h => h is Popping && h.id == GardenHouseLocation.SprinklerId);
        Assert.True(hitables.Count(h => h is Crashable { debrisesTemplate: not null }) >= 8);

        var combos = All<ComboController>();
        // Both lists are sorted, so scene order does not matter, but a missing, extra or doubled
        // combo still fails.
        Assert.Equal(GardenHouseCombos.ComboIds.Order(), combos.Select(c => c.id).Order());
        // A combo with fewer props than ItemsRequired could not be completed: one needing 5 must
        // have at least 5 in the scene.
        foreach (var combo in combos) Assert.True(combo.hitables.Count >= GameConfigService.GetCombo(combo.id).ItemsRequired, combo.id);
        Assert.Equal(2, All<ComboNavMeshObstacleEnabler>().Length);

        var interactables = All<Interactable>().Select(i => i.id).Order().ToArray();
        // An exact match, so adding an interactable to the garden means extending this list.
        Assert.Equal(new[] { GardenHouseLocation.HoseId, GardenHouseLocation.KennelNapId, GardenHouseLocation.LawnMowerId, GardenHouseLocation.SwingId }.Order(), interactables);
        foreach (var id in interactables) Assert.Equal(id, GameConfigService.GetInteraction(id).id);
        Assert.All(All<Interactable>(), i => Assert.NotNull(i.GetComponent<InteractableHighlighter>()));

        Assert.Contains(Dependencies.Load<NPCsFactory>()!.Npcs, n => n.data.templateId == GardenHouseNpcs.GardenerId);
        Assert.NotNull(All<WaterData>().SingleOrDefault());
        Assert.Single(All<Grill>());
        Assert.NotNull(All<LocationBuiltinConfig>().Single().pointsGroups.SingleOrDefault(g => g.Name == "Bot Route"));
        Assert.True(All<LocationBuiltinConfig>().Single().multiplayerSpawnPoints.Length >= 4);
        Assert.Contains(All<OneOffCollectibleSpawnable>(), s => s.collectibleId == CollectiblesContent.GardenHouseHiddenGemId && s.key == "shed_roof");
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Walks the dinner story through its steps in order, moving the cat or the kibble bag to where
    /// each step needs it. The shed key story runs at the same time and is checked just at its
    /// start.
    /// </summary>
    [Fact]
    public void Dinner_runs_from_the_dog_waking_through_kibble_and_the_barbecue_steak_to_the_dog_back_at_its_kennel()
    {
        using var host = Start();
        var dog = Dependencies.Load<NPCsFactory>()!.GetNpc(GardenHouseStories.DogId);
        Assert.NotNull(dog);
        var dinner = All<SequentialInteraction>().Single(i => i.interactionId == GardenHouseStories.DinnerId);
        var key = All<SequentialInteraction>().Single(i => i.interactionId == GardenHouseStories.ShedKeyId);
        Assert.True(dinner.IsRunning && key.IsRunning);
        // Gives the current step's component name, or null when there is no step or it is not a
        // Component; null matches no step, so a wait simply continues.
        string? Step(SequentialInteraction story) => (story.CurrentStep as Component)?.Name;
        Assert.Equal(GardenHouseStories.WakeStep, Step(dinner));
        Assert.Equal(GardenHouseStories.BackDoorStep, Step(key));

        MoveCat(host, GardenHouseStories.DogBed + new Vector3(1.2f, 0.05f, 1.2f));
        host.StepUntil(() => Step(dinner) == GardenHouseStories.BringFoodStep, "the dog up and hungry", 900);
        // Once the bowl is armed, the bag dropped onto it lands in it.
        host.Step(60);
        // The bag is placed 0.9 above the bowl so that it falls in by physics, as it would when a
        // cat drops it.
        var bag = All<Rigidbody>().Single(b => b.Name == "Kibble Bag");
        bag.Position = GardenHouseStories.DogBowl + new Vector3(0f, 0.9f, 0f);
        bag.Transform.Position = bag.Position;
        // Either step ends this wait, so the test does not depend on catching the dog while it is
        // still eating.
        host.StepUntil(() => Step(dinner) is GardenHouseStories.DogEatsStep or GardenHouseStories.FetchSteakStep, "the dog at its dinner", 900);
        host.StepUntil(() => Step(dinner) == GardenHouseStories.FetchSteakStep, "the steak's turn", 900);

        // The steak off the barbecue, then the cat waits at the lure spot for the dog to follow it there.
        MoveCat(host, GardenHouseStories.SteakSpot + new Vector3(0f, 0.05f, 0f));
        host.StepUntil(() => Step(dinner) == GardenHouseStories.LureStep, "the steak taken", 300);
        MoveCat(host, GardenHouseStories.LureSpot + new Vector3(0.8f, 0.05f, -0.6f));
        // Here too the later step is accepted, in case the steak step has already passed.
        host.StepUntil(() => Step(dinner) is GardenHouseStories.SteakStep or GardenHouseStories.BedStep, "the dog lured across the lawn", 1800);
        host.StepUntil(() => !dinner.IsRunning, "the dog back at its kennel, dinner over", 2400);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(GardenHouseLocation.LawnMowerId)]
    [InlineData(GardenHouseLocation.SwingId)]
    [InlineData(GardenHouseLocation.HoseId)]
    [InlineData(GardenHouseLocation.KennelNapId)]
    public void Each_interaction_plays_from_its_activation_point_to_its_finish_and_pays_its_points(string id)
    {
        using var host = Start();
        var interactable = All<Interactable>().Single(i => i.id == id);
        var finished = false;
        // The event reports any interactable, so the handler picks out this one, and |= keeps the
        // flag true once it is set.
        Interactable.Finished += i => finished |= i == interactable;
        MoveCat(host, interactable.activationPoint!.Position + new Vector3(0f, 0.05f, 0f));
        // Taken after the move, so points won by the teleport itself do not count towards the
        // interaction.
        var score = Controller.Score;
        interactable.Begin(false);
        host.StepUntil(() => finished, id + " finished", 60 * 20);
        var config = GameConfigService.GetInteraction(id);
        // Allows two points either way: with 50 configured, a gain of 48 to 52 passes.
        Assert.InRange(Controller.Score - score, config.PointsForCompletion - 2, config.PointsForCompletion + 2);
        // The cat must end with no parent, or it would go on moving with the object it was
        // attached to.
        Assert.Null(CharacterRootController.Local!.Transform.Parent);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Checks the opposite direction from the opening test: each configured id must have a user in
    /// the scene, so a leftover row in a sheet fails.
    /// </summary>
    [Fact]
    public void Every_garden_id_of_the_props_and_interactions_sheets_is_used_by_the_scene()
    {
        using var host = Start();
        host.Step(10);
        // Balloons appear during play, when the party table blows them, so their id is added by
        // hand.
        var props = All<Hitable>().Select(h => h.id).Append(GardenHousePlay.BalloonPropId).ToHashSet(StringComparer.Ordinal);
        Assert.All(Sheet("props"), id => Assert.Contains(id, props));
        // Story and reward ids do not belong to Interactable objects, so they are added to the set
        // by name.
        var interactions = All<Interactable>().Select(i => i.id)
            .Concat([GardenHouseStories.DinnerId, GardenHouseStories.DogFedRewardId, GardenHouseStories.ShedKeyId, GardenHouseStories.ShedOpenedRewardId]).ToHashSet(StringComparer.Ordinal);
        Assert.All(Sheet("interactions"), id => Assert.Contains(id, interactions));
        Assert.All(All<SequentialInteraction>(), story => Assert.Equal(story.interactionId, GameConfigService.GetInteraction(story.interactionId).id));
    }

    /// <summary>
    /// Returns the garden ids in the first column of a configuration sheet, without the header row
    /// and the combo ids.
    /// </summary>
    private static IEnumerable<string> Sheet(string name)
    {
        // Climbs from the test's output folder until a folder holds Pounce.slnx. If none does, dir
        // ends as null and Path.Combine throws.
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Pounce.slnx"))) dir = Path.GetDirectoryName(dir);
        var path = Path.Combine(dir!, "src", "Pounce.Game", "content", "data", "config", "sheets", name + ".csv");
        // Splitting at commas is enough because just the first field is used; the prefix filter
        // then drops rows of other locations.
        return File.ReadLines(path).Skip(1).Select(l => l.Split(',')[0]).Where(id => id.StartsWith(GardenHouseLocation.Prefix, StringComparison.Ordinal) && !id.Contains("_combo_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shed_key_story_runs_from_the_back_door_to_the_key_in_the_flower_bed_and_opens_the_shed()
    {
        using var host = Start();
        var story = All<SequentialInteraction>().Single(i => i.interactionId == GardenHouseStories.ShedKeyId);
        string? Step() => (story.CurrentStep as Component)?.Name;
        var (min, max) = GardenHouseStories.BackDoorArea;
        // The middle of the area on X and Z, just above its floor: corners at X 2 and 4 give X 3.
        MoveCat(host, new Vector3((min.X + max.X) * 0.5f, min.Y + 0.05f, (min.Z + max.Z) * 0.5f));
        host.StepUntil(() => Step() == GardenHouseStories.GrabKeyStep, "the key turned up", 900);
        MoveCat(host, GardenHouseStories.KeySpot + new Vector3(0f, 0.05f, 0f));
        host.StepUntil(() => Step() == GardenHouseStories.ReachShedStep, "the key taken", 600);
        // The door is inactive at first, so it is found through All, and its parent's name is
        // checked to get the shed's own door.
        var open = All<Transform>().Single(t => t.Name == "Open Door" && t.Parent?.Name == "Shed Door").GameObject;
        Assert.False(open.ActiveSelf);
        MoveCat(host, GardenHouseStories.ShedDoor + new Vector3(-0.6f, 0.05f, 0f));
        host.StepUntil(() => open.ActiveSelf, "the shed door open", 600);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Casts a ray along each leg of the bot's route and collects every fixed obstacle, so one
    /// failure message lists them all.
    /// </summary>
    [Fact]
    public void The_bots_loop_runs_in_straight_legs_that_no_wall_or_furniture_blocks()
    {
        using var host = Start();
        var route = GardenHouseLocation.BotRoute;
        var blocked = new List<string>();
        for (var i = 0; i < route.Length; i++)
        {
            var from = route[i] + new Vector3(0f, 0.25f, 0f);
            // The modulo closes the loop: with 6 points, leg 5 runs from point 5 back to point 0.
            var to = route[(i + 1) % route.Length] + new Vector3(0f, 0.25f, 0f);
            // The ray is as long as the leg, so nothing beyond the next point counts. Triggers are
            // skipped, as are colliders under a Rigidbody or a Hitable, which are not walls or
            // furniture.
            foreach (var hit in Physics.RaycastAll(from, (to - from).Normalized, (to - from).Magnitude))
                if (hit.Collider is { IsTrigger: false } c && c.GetComponentInParent<Rigidbody>() is null && c.GetComponentInParent<Hitable>() is null)
                    blocked.Add($"leg {i} from {route[i]} meets {c.GameObject.Name}");
        }
        Assert.True(blocked.Count == 0, string.Join("\n", blocked));
    }

    [Fact]
    public void Every_prop_stands_on_something_and_stays_put_until_the_cat_moves()
    {
        using var host = Start();
        // Kinematic props are left out, since physics does not move them and they would pass
        // without proving anything.
        var props = All<Hitable>().Where(h => h.GetComponent<Rigidbody>() is { IsKinematic: false }).ToArray();
        var places = props.ToDictionary(p => p, p => p.Transform.Position);
        host.Step(180);
        // Up to 0.02 of settling over the 180 steps is tolerated; anything more is reported with
        // both positions.
        var moved = props.Where(p => (p.Transform.Position - places[p]).Magnitude > 0.02f)
            .Select(p => $"{p.Name} moved from {places[p]} to {p.Transform.Position}").ToArray();
        Assert.True(moved.Length == 0, string.Join("\n", moved));
    }

    [Fact]
    public void A_time_challenge_starts_from_the_lawn_zone_runs_and_ends_with_the_result()
    {
        using var host = Start();
        var dialog = Dependencies.Load<YesNoPopupViewContainer>()!.view!;
        MoveCat(host, GardenHouseLocation.StartZoneCenter + new Vector3(0f, 0.05f, 0f));
        host.StepUntil(() => dialog.IsShown, "the question");
        // The second option is the one that accepts the challenge, as the next wait confirms.
        dialog.SelectOption2();
        host.StepUntil(() => Controller.IsTimeChallengeRunning, "the start after the countdown", 600);
        Controller.OnPropHit(GardenHouseLocation.FlowerPotId);
        Assert.True(Controller.Score > 0);
        // Ticking by slightly more than the time left ends the challenge at once: with 60 s
        // remaining it ticks 60.1.
        Controller.TimeChallenge!.Tick(Controller.TimeChallenge.RemainingSeconds + 0.1f);
        host.StepUntil(() => !Controller.IsTimeChallengeRunning, "the end of the challenge", 300);
        Assert.Empty(host.Errors);
    }
    [Fact]
    public void The_collectible_counts_fit_the_gardens_spawn_spots_and_the_base_one_offs_are_placed_at_once()
    {
        using var host = Start();
        host.Step(30);
        // Spawner problems show up as log warnings and not as errors, so the log lines are
        // searched for them.
        var warnings = host.LogLines.Lines.Where(l => l.Type == LogType.Warning && l.Message.Contains("Collectible spawner", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.True(warnings.Length == 0, string.Join("\n", warnings));
        var placed = All<CollectibleView>().Select(v => v.Transform.Position).ToArray();
        // Base one-offs must have a collectible within 0.05 of their spot from the start; the
        // other spots are not required to.
        foreach (var spot in All<OneOffCollectibleSpawnable>().Where(s => s.isBase))
            Assert.Contains(placed, p => (p - spot.Position).Magnitude < 0.05f);
    }
    [Fact]
    public void The_cat_dropped_on_the_trampoline_is_thrown_up_higher_than_it_fell_from()
    {
        using var host = Start();
        var cat = CharacterRootController.Local!;
        var drop = GardenHousePlay.Trampoline + new Vector3(0f, 1.0f, 0f);
        MoveCat(host, drop);
        var bounced = false;
        var highest = 0f;
        for (var i = 0; i < 150; i++)
        {
            host.Step();
            // An upward speed above 1 marks the bounce. Heights are recorded from then on, so the
            // starting height of the fall cannot pass for the result.
            if (cat.rigidBody!.Velocity.Y > 1f) bounced = true;
            if (bounced) highest = MathF.Max(highest, cat.Transform.Position.Y);
        }
        Assert.True(bounced && highest > drop.Y, $"bounced {bounced}, up to {highest}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void The_cat_cannot_walk_in_under_the_trampolines_mat(float bearing)
    {
        using var host = Start();
        // The bearing is turned into a direction on the ground: 0 gives +X and 90 gives +Z.
        var a = bearing * MathF.PI / 180f;
        var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        var from = GardenHousePlay.Trampoline + outward * (GardenHousePlay.TrampolineRadius + 0.6f) + new Vector3(0f, 0.2f, 0f);
        var trampoline = All<Transform>().First(x => x.Name == "Trampoline");
        // The ray starts 0.6 outside the rim and runs 0.8 inwards, so it ends 0.2 inside.
        // Something of the trampoline must be hit within that stretch, at 0.2 above its base
        // point.
        var hit = Physics.RaycastAll(from, -outward, 0.8f).Any(h => h.Transform is { } t && t.IsChildOf(trampoline));
        Assert.True(hit, "nothing of the trampoline stops a cat walking in under its mat");
    }
    [Fact]
    public void Every_interactions_camera_stands_inside_the_garden_fence_or_the_house()
    {
        using var host = Start();
        foreach (var interactable in All<Interactable>())
        {
            var lens = interactable.cameraTransform!.Position;
            // One rectangle stands for the permitted ground: X between -9.95 and 9.95, Z between
            // -11.95 and 12, with the edges excluded.
            Assert.True(lens.X is > -9.95f and < 9.95f && lens.Z is > -11.95f and < 12f, $"{interactable.id}'s camera at {lens} is outside the fence");
        }
    }

    [Fact]
    public void The_party_table_blows_its_balloons_once_a_level_however_often_the_cat_lands_on_it()
    {
        using var host = Start();
        host.Step(30);
        // Counts active balloons alone, because All also returns those that are switched off.
        int Balloons() => All<BlowingBalloon>().Count(b => b.GameObject.ActiveInHierarchy && b.id == GardenHousePlay.BalloonPropId);
        var table = GardenHouseLocation.PartyTable + new Vector3(0f, 0.8f, 0f);
        var lawn = GardenHouseLocation.PartyTable + new Vector3(0f, 0.05f, 2f);
        // Moves the cat between table and lawn three times, so each return to the table is a new
        // landing.
        void LandThreeTimes()
        {
            for (var i = 0; i < 3; i++)
            {
                MoveCat(host, table);
                host.Step(10);
                MoveCat(host, lawn);
                host.Step(10);
            }
            // Three balloons take three blow intervals; let them all come.
            host.Step(360);
        }

        LandThreeTimes();
        Assert.Equal(3, Balloons());
        Controller.RestoreLevel();
        host.Step(5);
        // Balloons still there after the restore are counted first, so the second round is
        // measured by what it adds: 1 left over means 4 expected.
        var left = Balloons();
        LandThreeTimes();
        Assert.Equal(left + 3, Balloons());
    }
}
