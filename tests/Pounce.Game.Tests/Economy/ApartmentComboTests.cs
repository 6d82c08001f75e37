/*
 * Plays the apartment scene without a display and checks what its combos do to the score, the
 * popups, the cat's hat, the chair and the wallet counter. Start loads the scene and waits for a
 * playable cat, and the lookups of combos, views and GameController rely on that having finished.
 * Tests knock props by calling HitBy directly, then step the host until the delayed results
 * appear. Two tests also restart the level, one from the pause view and one through the
 * controller, and check that the combo's effects are undone.
 */
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Equipment;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Economy;

/// <summary>The apartment's combos with the in-play screens: popups, the party hat, the chair and the wallet counter.</summary>
public sealed class ApartmentComboTests
{
    /// <summary>
    /// Selections are put in place before the scene loads, so they are there when the cat spawns.
    /// The caller disposes the returned host.
    /// </summary>
    private static TestHost Start(LoadoutSelections? selections = null)
    {
        var host = GameTestHost.CreateWithGameContent();
        if (selections is not null) GameConfigService.Selections = selections;
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // The cat can exist before it is playable, so the wait also asks for a loaded skin and a
        // body that is no longer kinematic.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Single throws when the id is missing or used twice, so a wrongly built scene fails here and
    /// not in a later assertion.
    /// </summary>
    private static ComboController Combo(string id) => EngineObject.FindObjectsOfType<ComboController>().Single(c => c.id == id);

    private static Transform Hat(CharacterRootController cat) => cat.Skin!.hatContainers[0];

    [Fact]
    public void The_three_combos_register_with_enough_props_and_the_wallet_shows_the_starting_amounts()
    {
        using var host = Start();
        var controller = Dependencies.Load<GameController>()!;
        foreach (var id in new[] { ApartmentCombos.KitchenComboId, ApartmentCombos.LivingRoomComboId, ApartmentCombos.BathroomComboId })
        {
            var combo = Combo(id);
            Assert.True(combo.IsRegistered, id);
            Assert.Contains(combo, controller.Combos);
            // With fewer props than the combo requires, hitting each of them once could not
            // complete it.
            Assert.True(combo.hitables.Count >= combo.Config!.ItemsRequired, id);
        }
        var wallet = Dependencies.Load<CurrencyViewContainer>()!.view!;
        Assert.True(wallet.IsShown);
        // Compared with the wallet itself, not a fixed number, so changing the starting amounts
        // does not break the test.
        Assert.Equal(CurrencyView.Wallet.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.goldLable!.Text);
        Assert.Equal(CurrencyView.Wallet.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), wallet.gemsLable!.Text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Knocking_the_three_plates_in_time_pops_the_counts_and_the_reward_and_puts_the_party_hat_on_until_the_restart()
    {
        using var host = Start();
        var cat = CharacterRootController.Local!;
        var view = Dependencies.Load<ComboViewContainer>()!.view!;
        var counts = new List<string>();
        var rewards = new List<string>();
        // Both lists must be subscribed before the first hit, otherwise an early popup would be
        // missed.
        view.countPopup!.Shown += counts.Add;
        view.comboPopup!.Shown += rewards.Add;
        var combo = Combo(ApartmentCombos.KitchenComboId);
        Assert.Equal(0, Hat(cat).ChildCount);

        var controller = Dependencies.Load<GameController>()!;
        // Only the difference is checked later, 3 * 35 + 200 = 305, so points scored earlier do
        // not matter.
        var before = controller.Score;
        // No frame runs between the hits, so no game time passes and the combo's interval cannot
        // run out.
        foreach (var plate in combo.hitables) plate.HitBy(cat);

        // The popups appear over later frames, so the test waits until all three counts and the
        // reward have been raised.
        host.StepUntil(() => rewards.Count == 1 && counts.Count == 3, "the popups", 900);
        Assert.Equal(["Dinner Plate", "Dinner Plate", "Dinner Plate"], counts);
        Assert.Equal(["Kitchen Chaos"], rewards);
        // Three plates at 35 and the combo's 200.
        Assert.Equal(3 * 35 + 200, controller.Score - before);
        host.StepUntil(() => Hat(cat).ChildCount == 1, "the hat is on", 120);
        // Only the start of the name is compared, which allows for a suffix on the instantiated
        // object.
        Assert.StartsWith(EquipmentItems.PartyHatId, Hat(cat).GetChild(0).Name, StringComparison.Ordinal);

        Dependencies.Load<PauseViewContainer>()!.view!.Restart();
        host.Step(2);
        Assert.Equal(0, Hat(cat).ChildCount);
        Assert.False(combo.IsOver);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_slow_third_plate_fails_with_no_reward_yet_the_hat_is_still_granted()
    {
        using var host = Start();
        var cat = CharacterRootController.Local!;
        var combo = Combo(ApartmentCombos.KitchenComboId);
        var view = Dependencies.Load<ComboViewContainer>()!.view!;
        var rewards = new List<string>();
        view.comboPopup!.Shown += rewards.Add;
        combo.hitables[0].HitBy(cat);
        combo.hitables[1].HitBy(cat);
        // Measured in game time, with 0.2 seconds on top of the allowed interval so that the third
        // hit is clearly late.
        var until = Time.TimeSinceStart + combo.Config!.HitIntervalSeconds + 0.2f;
        host.StepUntil(() => Time.TimeSinceStart >= until, "the interval passed", 600);
        combo.hitables[2].HitBy(cat);
        // Leaves enough frames for a wrongly raised reward popup to show and for the hat to be put
        // on.
        host.Step(120);
        // IsOver is also true after a failure, so it says that the combo has ended and not that it
        // was won.
        Assert.True(combo.IsOver);
        Assert.Empty(rewards);
        Assert.Contains(host.Messages(), m => m.Contains("Combo failed.", StringComparison.Ordinal));
        // The hat depends on the third plate being hit, not on the combo succeeding.
        Assert.Equal(1, Hat(cat).ChildCount);
    }

    [Fact]
    public void The_bottles_topple_the_chair_into_the_door_and_the_restart_stands_it_up_again()
    {
        using var host = Start();
        var cat = CharacterRootController.Local!;
        var chair = EngineObject.FindObjectOfType<ComboNavMeshObstacleEnabler>()!;
        // The obstacle starts disabled, so the later check proves that the bottles switched it on.
        Assert.False(chair.obstacle!.Enabled);
        foreach (var bottle in Combo(ApartmentCombos.BathroomComboId).hitables) bottle.HitBy(cat);
        host.Step(2);
        Assert.True(chair.obstacle.Enabled);
        // The chair has two child objects, of which one is active at a time. Find must also return
        // the inactive one, or the check on "Upright" would fail on null.
        Assert.True(chair.Transform.Find("Toppled")!.GameObject.ActiveSelf);
        Assert.False(chair.Transform.Find("Upright")!.GameObject.ActiveSelf);

        // Restores through the controller directly, without the pause view. The obstacle and both
        // children have to return to their starting state together.
        Dependencies.Load<GameController>()!.RestoreLevel();
        host.Step(2);
        Assert.False(chair.obstacle.Enabled);
        Assert.True(chair.Transform.Find("Upright")!.GameObject.ActiveSelf);
    }
}
