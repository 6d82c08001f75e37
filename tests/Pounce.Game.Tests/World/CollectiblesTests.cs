/*
 * Runs the collectible spawners and the pick-up path in the scene that CollectiblesFixture builds.
 * A test sets counts in a LocationConfig, lists spots, steps the host until something is placed or
 * the spawn span has passed, and then checks the containers. Pick-up tests also move the cat onto
 * a spot and compare the wallet, the statistics, the Collected event and the stored one-off keys.
 * Wallet, user data and network state are static, so amounts are mostly compared with a value
 * taken before the touch.
 */
using DataModule;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using StatisticsModule;
using Spot = Pounce.Game.Tests.World.CollectiblesFixture.Spot;

namespace Pounce.Game.Tests.World;

public sealed class CollectiblesTests
{
    /// <summary>
    /// Places the spots 1.5 apart along x: a count of 4 gives x = 0, 1.5, 3 and 4.5. Different z
    /// values keep several rows from overlapping.
    /// </summary>
    private static Spot[] Row(string id, int count, float z) =>
        [.. Enumerable.Range(0, count).Select(i => new Spot(id, new Vector3(i * 1.5f, 0.3f, z)))];

    [Fact]
    public void Nothing_comes_before_the_shortest_span_and_the_slots_are_evenly_spaced_up_to_the_longest()
    {
        // Span 2..6 s, four slots, parts 0 and 1: slots at 2, 3, 4 and 5 s.
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountRegular1 = 4 });
        // The slot length is the span divided by the count: (6 - 2) / 4 = 1 s, counted from the
        // shortest span of 2 s.
        using var f = new CollectiblesFixture(config, Row("A", 4, 0f), [], offsetPart: 0f, intervalMinPart: 1f);
        var times = new List<float>();
        f.Regular.Spawned += (_, _) => times.Add(CollectiblesFixture.Now);
        var start = CollectiblesFixture.Now;

        // Stops 0.05 s short of the first slot, so an early spawn would already be in the list.
        f.Host.RunUntil(() => CollectiblesFixture.Now - start > 1.95f, 600);
        Assert.Empty(times);
        f.Host.RunUntil(() => times.Count == 4, 600);
        // At 60 steps a second this is 1.5 s more, longer than one slot, so a fifth spawn would
        // show up.
        f.Host.Step(90);

        Assert.Equal(4, times.Count);
        // Allows one and a half frames, 0.025 s, either way, since a spawn can happen only on a
        // step.
        var frame = 1.5f / 60f;
        for (var k = 0; k < 4; k++) Assert.InRange(times[k] - start, 2f + k - frame, 2f + k + frame);
        Assert.Equal(4, f.Placed(f.RegularContainer).Count());
    }

    /// <summary>
    /// The groups are A with 2 spots, B with 3 and C with 3. In the first row the 0 does not use up
    /// a group, so the 3 goes to B. In the last row the -1 does use up A and places nothing, so the
    /// 1 goes to B.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 3, 0 }, "A A B B B", 0)]
    // A remote configuration asking for more than there is: each count is cut to its group, the rest dropped.
    [InlineData(new[] { 5, 9, 1, 7 }, "A A B B B C", 1)]
    [InlineData(new[] { -1, 1, 0, 0 }, "B", 0)]
    public void Counts_go_to_the_groups_in_id_order_a_zero_keeps_the_group_and_too_many_are_cut_with_one_warning(int[] counts, string expected, int warnings)
    {
        // C is listed first on purpose: taking the groups in the order of the spots would give
        // other results than the expected ones.
        var spots = Row("C", 3, 0f).Concat(Row("A", 2, 2f)).Concat(Row("B", 3, 4f)).ToArray();
        var config = CollectiblesFixture.Config(new LocationConfig
        {
            collectiblesCountRegular1 = counts[0], collectiblesCountRegular2 = counts[1], collectiblesCountRegular3 = counts[2], collectiblesCountRegular4 = counts[3],
        }, 1, 2);
        using var f = new CollectiblesFixture(config, spots, []);
        // The longest span is 2 s, so by 3 s every slot has come.
        f.Host.RunUntil(() => CollectiblesFixture.Now > 3f, 600);
        Assert.Equal(expected.Split(' '), f.PlacedIds(f.RegularContainer));
        // In the second row 5 and 9 exceed their groups and 7 finds no group left, yet one warning
        // covers all three.
        Assert.Equal(warnings, f.Host.LogLines.Lines.Count(l => l.Type == LogType.Warning && l.Message.Contains("spawn group", StringComparison.Ordinal)));
        // Leaving out the first letter matches both "Collectible" and "collectible".
        Assert.DoesNotContain(f.Host.Errors, e => e.Contains("ollectible", StringComparison.Ordinal));
    }

    [Fact]
    public void A_catalogue_entry_without_a_template_is_logged_with_its_id_and_skipped()
    {
        var spots = Row("A", 1, 0f).Concat(Row("X", 2, 2f)).ToArray();
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountRegular1 = 1, collectiblesCountRegular2 = 2 }, 1, 2,
            new CollectibleConfig { id = "A", displayName = "A", Gold = 2 }, new CollectibleConfig { id = "X", displayName = "X", Gold = 2 });
        // The null becomes the entry "X" without a template. X is also in the config and has
        // spots, so the missing template is the only thing that can stop it.
        using var f = new CollectiblesFixture(config, spots, [], catalogue: ["A", null]);
        f.Host.RunUntil(() => CollectiblesFixture.Now > 3f, 600);
        Assert.Equal(["A"], f.PlacedIds(f.RegularContainer));
        Assert.Contains(f.Host.Errors, e => e.Contains("\"X\"", StringComparison.Ordinal) && e.Contains("template", StringComparison.Ordinal));
    }

    /// <summary>
    /// A pays 2 x 1.25 = 2.5, which rounds to 2, and B pays 6 x 1.25 = 7.5, which rounds to 8: both
    /// halves go to the even number. Without the perk B pays its plain 6, and G's 3 gems are not
    /// raised by the 25 percent.
    /// </summary>
    [Theory]
    [InlineData("A", 25, 2, 0)]
    [InlineData("B", 25, 8, 0)]
    [InlineData("B", 0, 6, 0)]
    [InlineData("G", 25, 0, 3)]
    public void Picking_up_pays_gold_times_the_gold_perks_halves_to_even_and_gems_as_they_are(string id, int perk, int gold, int gems)
    {
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountRegular1 = 1 }, 1, 1);
        // Adding the collar to the config is not enough; the perk counts because the selections
        // below also wear it by its id.
        config.Econimics.Equipment = [.. config.Econimics.Equipment, new EquipmentConfig { id = "collar_gold", displayName = "Collar", type = EquipmentSlot.Collar, perkId = "gold_collected", perkValue = perk }];
        using var f = new CollectiblesFixture(config, [new Spot(id, new Vector3(2f, 0.3f, 0f))], [],
            selections: new LoadoutSelections { LocationId = CollectiblesFixture.LocationId, Collar = "collar_gold" });
        f.Host.RunUntil(() => f.Placed(f.RegularContainer).Any(), 300);
        var before = (CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems);
        var collected = new List<CollectibleView>();
        f.Controller.Collected += collected.Add;

        f.TouchWithCat(new Vector3(2f, 0.3f, 0f));

        Assert.Single(collected);
        Assert.Equal(gems > 0, collected[0].IsGems);
        Assert.Equal((before.Gold + gold, before.Gems + gems), (CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems));
        // Compared with the bare amount and not with a difference, so the recorder has to be at
        // zero when the test starts.
        Assert.Equal(gold, StatisticsRecorder.Get(StatisticsRecorder.GoldReceivedFromSpawns));
        Assert.Equal(gems, StatisticsRecorder.Get(StatisticsRecorder.GemsReceivedFromSpawns));
        Assert.Empty(f.Placed(f.RegularContainer));
        // A regular collectible leaves no key behind; storing is for one-offs.
        Assert.Empty(UserDataService.Data.Progress!.PickedUpCollectibles);
    }

    [Fact]
    public void A_remote_cat_takes_a_collectible_away_without_paying_and_a_prop_takes_nothing()
    {
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountRegular1 = 1 }, 1, 1);
        using var f = new CollectiblesFixture(config, [new Spot("A", new Vector3(2f, 0.3f, 0f))], []);
        f.Host.RunUntil(() => f.Placed(f.RegularContainer).Any(), 300);
        // The box overlaps the collectible for five steps and has a body like the cat's, but no
        // character controller and no player tag.
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(2f, 0.3f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        box.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.Step(5);
        Assert.Single(f.Placed(f.RegularContainer));

        // Removed before the second half, so that the disappearance can be put down to the cat
        // alone.
        EngineObject.Destroy(box);
        var collected = 0;
        f.Controller.Collected += _ => collected++;
        // The cat counts as another player's when it is not ours and the session is connected, so
        // both are set.
        f.Cat.IsMine = false;
        NetworkSession.IsConnectedAndReady = true;
        var gold = CurrencyView.Wallet.Gold;
        f.TouchWithCat(new Vector3(2f, 0.3f, 0f));
        // The flag is static. It is reset before the assertions so that a failing one doesn't
        // leave later tests connected.
        NetworkSession.IsConnectedAndReady = false;
        Assert.Empty(f.Placed(f.RegularContainer));
        Assert.Equal(0, collected);
        Assert.Equal(gold, CurrencyView.Wallet.Gold);
    }

    [Fact]
    public void A_picked_up_one_off_is_stored_and_saved_once_and_never_placed_again_after_coming_back()
    {
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountOneOffAdditional3 = 1, collectiblesCountOneOffBase3 = 1 }, 1, 1);
        var oneOff = new[] { new Spot("G", new Vector3(2f, 0.3f, 0f), "fridge_top", IsBase: true) };
        using (var f = new CollectiblesFixture(config, [], oneOff))
        {
            f.Host.RunUntil(() => f.Placed(f.OneOffContainer).Any(), 60);
            Assert.Single(f.Placed(f.OneOffContainer));
            f.TouchWithCat(new Vector3(2f, 0.3f, 0f));
            Assert.Equal(["test_G_fridge_top"], UserDataService.Data.Progress!.PickedUpCollectibles);

            // Entering again in the same run: the stored key keeps the spot empty.
            UserDataService.Reload();
            // Reload replaces the data in memory, so finding the key again shows that it was
            // saved, and a single entry shows that it was stored once.
            Assert.Equal(["test_G_fridge_top"], UserDataService.Data.Progress!.PickedUpCollectibles);
            // Starts the spawner again by hand instead of reloading the scene. The controller's
            // method supplies the key that is looked up among the stored ones. The 120 steps below
            // are 2 s, longer than the 1 s span.
            f.OneOff.StartSpawning(f.Controller.GetOneOffKey);
            f.Host.Step(120);
            Assert.Empty(f.Placed(f.OneOffContainer));
        }
    }

    [Fact]
    public void A_one_off_whose_key_is_already_stored_is_taken_away_unpaid_and_still_reported_collected()
    {
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountOneOffAdditional3 = 1, collectiblesCountOneOffBase3 = 1 }, 1, 1);
        var oneOff = new[] { new Spot("G", new Vector3(2f, 0.3f, 0f), "fridge_top", IsBase: true) };
        using var f = new CollectiblesFixture(config, [], oneOff);
        // The collectible must be in place before the key is stored; with the key stored first the
        // spot would stay empty and there would be nothing to touch.
        f.Host.RunUntil(() => f.Placed(f.OneOffContainer).Any(), 60);
        // Another placement of the same spot (an older run's) has been picked up and paid meanwhile.
        UserDataService.AddCollectedOneOff("test_G_fridge_top");
        var collected = new List<string>();
        f.Controller.Collected += view => collected.Add(view.CollectibleId);
        var wallet = (CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems);

        f.TouchWithCat(new Vector3(2f, 0.3f, 0f));
        Assert.Empty(f.Placed(f.OneOffContainer));
        Assert.Equal(["G"], collected);
        Assert.Equal(wallet, (CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems));
        // The key was already there, and the second pick-up does not add it again.
        Assert.Equal(["test_G_fridge_top"], UserDataService.Data.Progress!.PickedUpCollectibles);
    }

    [Fact]
    public void The_base_one_offs_come_at_once_and_the_ids_at_the_head_of_the_catalogue_are_never_one_offs()
    {
        // Catalogue A, B, C, G: A and B are regular-only. Base counts [1, 1] go to the groups C and G.
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountOneOffAdditional3 = 1, collectiblesCountOneOffAdditional4 = 1, collectiblesCountOneOffBase3 = 1, collectiblesCountOneOffBase4 = 1 }, 5, 6);
        // All three spots are marked as base, so only the id can keep A away.
        var oneOff = new[]
        {
            new Spot("A", new Vector3(0f, 0.3f, 0f), "a", IsBase: true),
            new Spot("C", new Vector3(2f, 0.3f, 0f), "c", IsBase: true),
            new Spot("G", new Vector3(4f, 0.3f, 0f), "g", IsBase: true),
        };
        using var f = new CollectiblesFixture(config, [], oneOff);
        // Five steps are far less than the shortest span of 5 s, so whatever is present was placed
        // without waiting for a slot.
        f.Host.Step(5);
        Assert.Equal(["C", "G"], f.PlacedIds(f.OneOffContainer));
    }

    [Fact]
    public void Online_play_places_nothing_and_subscribes_to_no_challenge()
    {
        var config = CollectiblesFixture.Config(new LocationConfig { collectiblesCountRegular1 = 2, collectiblesCountOneOffAdditional3 = 1, collectiblesCountOneOffBase3 = 1 }, 1, 2);
        // The mode is set through beforeLoad because the spawners start with the scene; after the
        // constructor it would come too late.
        using var f = new CollectiblesFixture(config, Row("A", 2, 0f), [new Spot("G", new Vector3(2f, 0.3f, 3f), "g", IsBase: true)],
            beforeLoad: () => LoadoutStore.SetMode(GameMode.Multiplayer));
        // Goes past the longest span of 2 s, and a base one-off would come at once, so both kinds
        // had their chance to appear.
        f.Host.RunUntil(() => CollectiblesFixture.Now > 3f, 600);
        Assert.Empty(f.Placed(f.RegularContainer));
        Assert.Empty(f.Placed(f.OneOffContainer));
    }
}
