/*
 * Follows the owner and the child through their reactions by watching which states their machines
 * pass. The nested Apartment class owns the host, starts the scene at a chosen quality and offers
 * RunUntil, which steps frames and records state names. Each test provokes a reaction, or simply
 * waits for one, and then checks that the expected states are in the returned list. RunUntil
 * reports a timeout only through what is missing from that list, so its result has to be asserted.
 */
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Content.Characters;

/// <summary>The household's reactions in the apartment as the game builds it.</summary>
public sealed class HouseholdReactionTests
{
    /// <summary>
    /// Disposing it disposes the host. The host is created by the field initializer, so it exists
    /// before the constructor sets the quality and loads the scene.
    /// </summary>
    private sealed class Apartment : IDisposable
    {
        public readonly Pounce.Testing.TestHost Host = GameTestHost.CreateWithGameContent();

        public Apartment(QualityLevel quality)
        {
            GameSettings.SetQuality(quality);
            Host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
            Host.StepUntil(() => Dependencies.ExistsUnique<InitializationPipeline>() && Dependencies.Load<InitializationPipeline>()!.IsComplete, "the apartment's start-up", 600);
            Factory = Dependencies.Load<NPCsFactory>()!;
        }

        public NPCsFactory Factory { get; }

        /// <summary>Steps until the NPC's first layer has been in <paramref name="state"/>, recording the states it passed.</summary>
        public List<string> RunUntil(string npcId, string state, int frames, Action? everyFrame = null)
        {
            var layer = Factory.GetNpc(npcId)!.stateMachine.stateLayers[0];
            var seen = new List<string>();
            // Stops as soon as the wanted state is recorded or the frames run out.
            for (var i = 0; i < frames && !seen.Contains(state); i++)
            {
                // Runs before the step, so whatever the callback moves is already in place when
                // the frame is simulated.
                everyFrame?.Invoke();
                Host.Step();
                // Records changes only: frames in A, A, B, A give A, B, A. A state that begins and
                // ends within one step isn't seen.
                if (seen.Count == 0 || seen[^1] != layer.CurrentState.Name) seen.Add(layer.CurrentState.Name);
            }
            return seen;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Starting_the_washing_machine_brings_the_owner_over_to_push_the_cat_away()
    {
        using var a = new Apartment(QualityLevel.VeryLow);
        a.Host.Step(60);
        var owner = a.Factory.GetNpc(HouseholdNpcs.OwnerId)!.Root!.Transform;
        var cat = CharacterRootController.Local!;
        var machine = EngineObject.FindObjectsOfType<Interactable>().Single(i => i.id == ApartmentLocation.WashingMachineId);
        machine.Begin(skipBringing: true);
        // Ends the interaction by hand right after it begins, so the test needn't wait for the
        // machine to run.
        machine.OnFinish();
        var punched = false;
        // Once true it stays true, as the cat may have left the punched state before the run ends.
        cat.MoveStateChanged += state => punched |= state == CharacterMoveState.Punched;
        var seen = a.RunUntil(HouseholdNpcs.OwnerId, "Push Cat Away", 900, () =>
        {
            // The cat waits just ahead of her wherever she is.
            if (!punched)
            {
                var spot = owner.Position + owner.Forward * 0.45f + new Vector3(0f, 0.1f, 0f);
                cat.rigidBody!.Position = spot;
                cat.Transform.Position = spot;
            }
        });
        Assert.Contains("Hurry To Cat", seen);
        Assert.Contains("Push Cat Away", seen);
        Assert.True(punched, string.Join(", ", seen));
    }

    [Fact]
    public void A_half_done_combo_turns_her_to_the_noise_and_after_a_quiet_spell_she_sweeps_the_litter()
    {
        using var a = new Apartment(QualityLevel.VeryLow);
        a.Host.Step(30);
        var combo = Dependencies.Load<GameController>()!.Combos.OfType<ComboController>().First();
        var cat = CharacterRootController.Local!;
        var needed = combo.Config!.ItemsRequired;
        // Hits just half of the required items, rounded up: 5 required gives 3 hits, 4 gives 2.
        // The combo thus gets under way without being completed.
        for (var i = 0; i < combo.hitables.Count && combo.HitCount < (needed + 1) / 2; i++) combo.hitables[i].HitBy(cat);
        var seen = a.RunUntil(HouseholdNpcs.OwnerId, "Approach Cat", 300);
        Assert.Contains("Turn To Noise", seen);

        var litter = EngineObject.FindObjectsOfType<Cleanable>().Single(c => c.id == ApartmentLocation.LitterTrayId);
        // Allows up to 3600 frames, because she takes up the litter only after things have been
        // quiet for a while.
        var calm = a.RunUntil(HouseholdNpcs.OwnerId, "Sweep Litter", 60 * 60);
        Assert.Contains("Go To Litter", calm);
        Assert.Contains("Sweep Litter", calm);
        // The state starts before the litter is gone, so 90 more steps pass before checking that
        // it has been switched off.
        a.Host.Step(90);
        Assert.False(litter.cleanableObjectsRoot!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_child_stomps_to_the_coffee_table_knocks_it_clear_and_steps_aside()
    {
        using var a = new Apartment(QualityLevel.Medium);
        var knocker = EngineObject.FindObjectsOfType<PunchHitablesActable>().Single(k => k.id == ApartmentLocation.KnockCoffeeTableId);
        // Without targets the child could go through the whole tantrum and knock nothing.
        Assert.NotEmpty(knocker.hitables);
        // Nothing provokes the child here; the test waits up to 6300 frames for it to go through
        // the sequence by itself.
        var seen = a.RunUntil(HouseholdNpcs.ChildId, "Step Aside", 60 * 105);
        Assert.Contains("Stomp To Table", seen);
        Assert.Contains("Tantrum", seen);
        Assert.Contains("Step Aside", seen);
    }
}
