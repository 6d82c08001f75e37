/*
 * Checks that the household's visible animation follows its state machines in the real apartment.
 * LoadApartment returns a running host together with the owner, and the caller must dispose the
 * host, which the tests do through a discard-like using variable. From there the tests step frames
 * and compare the animator, the look controller and the state machine.
 */
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Content.Characters;

/// <summary>The household's animation in the apartment as the game builds it.</summary>
public sealed class HouseholdPresentationTests
{
    private static (Pounce.Testing.TestHost Host, SpawnedNpc Owner) LoadApartment()
    {
        var host = GameTestHost.CreateWithGameContent();
        // Set before the scene loads, so the start-up already runs with this quality.
        GameSettings.SetQuality(QualityLevel.Medium);
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // ExistsUnique guards the lookup while the pipeline isn't registered yet. The factory is
        // asked for the owner only after the pipeline completes.
        host.StepUntil(() => Dependencies.ExistsUnique<InitializationPipeline>() && Dependencies.Load<InitializationPipeline>()!.IsComplete, "the apartment's start-up", 600);
        var owner = Dependencies.Load<NPCsFactory>()!.GetNpc(HouseholdNpcs.OwnerId)!;
        return (host, owner);
    }

    [Fact]
    public void Every_view_controller_of_the_household_has_its_machine_and_the_owner_walks_by_her_speed()
    {
        var (host, owner) = LoadApartment();
        using var _ = host;
        host.Step(5);
        var factory = Dependencies.Load<NPCsFactory>()!;
        foreach (var npc in factory.Npcs)
        {
            var controllers = npc.view!.GetComponentsInChildren<StateMachineViewController>();
            Assert.NotEmpty(controllers);
            // Each controller must hold the machine of its own NPC; one wired to another's would
            // animate the wrong states.
            Assert.All(controllers, c => Assert.Same(npc.stateMachine, c.StateMachine));
        }
        var animator = owner.view!.GetComponentInChildren<Animator>()!;
        host.Step(240);
        // By now 245 steps have run, enough for her to have left "Idle" and be on her route, which
        // the blend and speed checks below rely on.
        Assert.NotEqual("Idle", owner.stateMachine.stateLayers[0].CurrentState.Name);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HouseholdPresentation.LocomotionTrigger), "she walks her route in the walk blend");
        Assert.InRange(animator.GetFloat(HouseholdPresentation.SpeedParameter), 0.5f, 2f);
        Assert.DoesNotContain(host.Errors, e => e.Contains("Presentation", StringComparison.Ordinal) || e.Contains("Controller", StringComparison.Ordinal));
    }

    [Fact]
    public void Near_the_cat_the_owner_is_startled_then_looks_at_it_while_she_walks_over()
    {
        var (host, owner) = LoadApartment();
        using var _ = host;
        host.Step(120);
        var root = owner.Root!;
        var cat = CharacterRootController.Local!;
        // A point 2.2 in front of her, along the direction she faces at this moment, so the cat
        // turns up within her view.
        var spot = root.Transform.Position + root.Transform.Forward * 2.2f;
        cat.rigidBody!.Position = spot;
        cat.Transform.Position = spot;
        var look = owner.view!.GetComponentInChildren<AnimationLookController>()!;
        var animator = owner.view!.GetComponentInChildren<Animator>()!;
        // Animator states are sampled after each step because being startled passes: by the end of
        // the loop she is in another state.
        var seen = new HashSet<string>();
        var looked = 0f;
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            foreach (var name in new[] { HouseholdPresentation.SurprisedTrigger, HouseholdPresentation.LocomotionTrigger, HouseholdPresentation.ShooTrigger })
                if (animator.GetCurrentAnimatorStateInfo(0).IsName(name)) seen.Add(name);
            // The look fades in and out through a weight, so the highest value is kept instead of
            // the last.
            looked = MathF.Max(looked, look.Smoother.lookWeight);
        }
        Assert.Contains(HouseholdPresentation.SurprisedTrigger, seen);
        Assert.Same(cat.Transform, look.LookTarget);
        Assert.True(looked > 0.5f, $"the look reached {looked}");
    }
}
