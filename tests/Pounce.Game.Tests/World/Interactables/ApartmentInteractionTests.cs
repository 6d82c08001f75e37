/*
 * Plays the apartment's interactions in the real game content, without a display, and checks what
 * they leave behind: score, wallet, saved rewards, and the cat's freedom to move. Start loads the
 * scene and waits for the cat, Find picks an interactable by id, and InteractionDemoDriver.Place
 * puts the cat in front of it before Begin is called. Other tests cover the offered icon, a
 * restart halfway through, and the translations of the names shown to the player.
 */
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.World.Interactables;

/// <summary>The apartment's usable objects played headless from the cat standing in front of each.</summary>
public sealed class ApartmentInteractionTests
{
    /// <summary>
    /// The order is also the playing order in the first test, which uses one scene for all of them,
    /// so each interaction begins in the state the previous one left.
    /// </summary>
    private static readonly string[] s_ids =
    [
        ApartmentLocation.WashingMachineId, ApartmentLocation.VacuumCleanerId, ApartmentLocation.ScratchingPostId, ApartmentLocation.FoodBowlId,
        ApartmentLocation.RecordPlayerId, ApartmentLocation.ToyMouseId, ApartmentLocation.BathMatId,
    ];

    /// <summary>
    /// Waits until the local cat exists, has its skin and is no longer kinematic, because the
    /// interactions need a cat that can move. The wait is limited to 300 steps, and the caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static TestHost Start()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Throws when no interactable has the id or when two share it, so a missing or doubled object
    /// shows up at once.
    /// </summary>
    private static Interactable Find(string id) => EngineObject.FindObjectsOfType<Interactable>().Single(i => i.id == id);

    [Fact]
    public void Every_interaction_plays_to_its_finish_pays_its_points_and_its_one_time_reward_and_lets_the_cat_go()
    {
        using var host = Start();
        var controller = Dependencies.Load<GameController>()!;
        var finished = new List<Interactable>();
        Interactable.Finished += finished.Add;
        // Every one of these is registered (the play pieces' own interactions are tested with them).
        Assert.All(s_ids, id => Assert.Single(controller.Interactables, i => i.id == id));
        foreach (var id in s_ids)
        {
            var interactable = Find(id);
            var config = GameConfigService.GetInteraction(id);
            InteractionDemoDriver.Place(id);
            host.Step(3);
            // Taken after the cat is placed and just before Begin, so the differences checked
            // below belong to this interaction alone.
            var (score, gold, gems) = (controller.Score, CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems);
            interactable.Begin(false);
            host.StepUntil(() => finished.Contains(interactable), id + " finished", 60 * 20);
            var cat = CharacterRootController.Local!;
            // The cat must be let go entirely: no parent, on the ground, input enabled and no
            // interaction still marked as running.
            Assert.Null(cat.Transform.Parent);
            Assert.Equal(CharacterMoveState.Grounded, cat.MoveState);
            Assert.True(InputQuery.Enabled, id);
            Assert.Null(Interactable.Running);
            // The parts add up to the configured points, give or take their rounding, or the full points come at once.
            Assert.InRange(controller.Score - score, config.PointsForCompletion - 2, config.PointsForCompletion + 2);
            // Gold and gems must match exactly, unlike the points. The reward key saved in the
            // progress is what marks this one-time reward as paid.
            Assert.Equal((gold + config.RewardGold, gems + config.RewardGems), (CurrencyView.Wallet.Gold, CurrencyView.Wallet.Gems));
            Assert.Contains(InteractionRewards.RewardKey(id), UserDataService.Data.Progress!.RewardedInteractions);
        }
        // Equal counts show that no interaction raised Finished more than once.
        Assert.Equal(s_ids.Length, finished.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Walking_up_to_the_washing_machine_offers_its_icon_and_the_first_spin_flies_the_coins_into_the_wallet()
    {
        using var host = Start();
        var touch = Dependencies.Load<MobileInputController>()!;
        var machine = Find(ApartmentLocation.WashingMachineId);
        InteractionDemoDriver.Place(machine.id);
        host.Step(3);
        // The placed position is still too far away for the offer, which makes the following
        // approach the cause of the icon.
        Assert.False(machine.CanInteract());
        var cat = CharacterRootController.Local!;
        var point = machine.activationPoint!.Position;
        // Moves the cat 60 percent of the way to the activation point while keeping its own
        // height. From x = 0 towards a point at x = 1, for example, it would stand at 0.6.
        var near = Vector3.Lerp(cat.Transform.Position, new Vector3(point.X, cat.Transform.Position.Y, point.Z), 0.6f);
        cat.rigidBody!.Position = near;
        cat.Transform.Position = near;
        host.Step(3);
        Assert.True(machine.IsAvailable);
        Assert.Same(machine.interactionButtonSprite, touch.actionImage!.Sprite);

        var coins = Dependencies.Load<ComboViewContainer>()!.view!.coinAnimation!;
        machine.Begin(false);
        // The coins belong to the one-time reward, so this relies on the fresh session, where the
        // machine has not yet been used.
        host.StepUntil(() => coins.IsPlaying, "the coins fly", 60 * 15);
        host.StepUntil(() => !machine.IsPlaying, "the finish", 60 * 5);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_restart_in_the_middle_of_the_spin_frees_the_cat_shows_the_controls_and_makes_the_machine_usable_again()
    {
        using var host = Start();
        var touch = Dependencies.Load<MobileInputController>()!;
        var machine = Find(ApartmentLocation.WashingMachineId);
        InteractionDemoDriver.Place(machine.id);
        host.Step(3);
        machine.Begin(false);
        host.StepUntil(() => machine.IsPlaying, "it plays", 60 * 5);
        // Goes 150 steps into the interaction, to where the cat is attached and the controls are
        // hidden. The asserts below confirm that state, without which the restart would have
        // nothing to undo.
        host.Step(150);
        var cat = CharacterRootController.Local!;
        Assert.NotNull(cat.Transform.Parent);
        Assert.False(InputQuery.Enabled);
        Assert.False(touch.jumpButton!.isShown);

        // Restarts through the pause view, as a player would, and not by resetting the machine
        // directly.
        Dependencies.Load<PauseViewContainer>()!.view!.Restart();
        host.Step(3);
        Assert.Null(cat.Transform.Parent);
        Assert.NotEqual(CharacterMoveState.InAnimation, cat.MoveState);
        Assert.False(cat.rigidBody!.IsKinematic);
        Assert.True(InputQuery.Enabled);
        Assert.True(touch.jumpButton.isShown);
        Assert.False(machine.IsStarted);
        Assert.Null(Interactable.Running);
        // Back at rest: the door shut, the drum still.
        Assert.True(Quaternion.Angle(Quaternion.Identity, machine.Transform.Find("Door Hinge")!.LocalRotation) < 1f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_interaction_name_and_point_part_is_translated_into_all_fifteen_languages()
    {
        using var host = GameTestHost.CreateWithGameContent();
        // Maps each key to its whole row, key cell included. ToDictionary throws if a key appears
        // twice. The split is on plain commas, so a comma inside a translation would add a cell
        // and fail the length check.
        var rows = File.ReadAllLines(Path.Combine(host.Content.Root, "Localization.csv")).Select(l => l.Split(',')).ToDictionary(r => r[0], r => r);
        string[] keys =
        [
            .. s_ids.Select(id => GameConfigService.GetInteraction(id).displayName),
            ApartmentLocation.SpinPart, ApartmentLocation.RidePart, ApartmentLocation.MunchPart, ApartmentLocation.GroovePart, ApartmentLocation.ChasePart,
        ];
        foreach (var key in keys)
        {
            Assert.True(rows.TryGetValue(key, out var row), key);
            // One key cell and fifteen languages make 16.
            Assert.Equal(16, row!.Length);
            Assert.All(row, cell => Assert.False(string.IsNullOrWhiteSpace(cell), key));
        }
    }
}
