/*
 * Runs the real apartment scene in a test host and checks its household NPCs from outside, through
 * positions, active flags and state names. LoadApartment sets the quality, loads the scene and
 * steps until start-up is complete, then hands back the factory that holds the NPCs. Each test
 * then steps the host by hand, so time passes only as far as it asks. The cat tests place the
 * local character in front of the owner and watch her state machine react. Each test owns its host
 * through TestHostHandle and disposes it at the end.
 */
using DataModule;
using DependencyInjection;
using GameLogic;
using GameLogic.Character;
using Pounce.Engine;
using Pounce.Game.Characters;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Npc;

/// <summary>The household in the apartment as the game builds it: who appears at which quality, where, and what a restore does.</summary>
public sealed class ApartmentNpcTests
{
    /// <summary>
    /// Returns only after the pipeline reports completion, so callers can read the factory's NPCs
    /// at once without stepping first.
    /// </summary>
    private static NPCsFactory LoadApartment(TestHostHandle h, QualityLevel quality)
    {
        // The quality has to be in place before the scene loads, because the NPCs are chosen
        // during the start-up that follows.
        GameSettings.SetQuality(quality);
        h.Host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // The condition is polled while the scene is still coming up, so ExistsUnique guards the
        // Load until a pipeline is registered. The wait is capped at 600.
        h.Host.StepUntil(() => Dependencies.ExistsUnique<InitializationPipeline>() && Dependencies.Load<InitializationPipeline>()!.IsComplete, "the apartment's start-up", 600);
        return Dependencies.Load<NPCsFactory>()!;
    }

    /// <summary>
    /// The expected arrays are compared in order as well as content. VeryLow and Low both give
    /// owner then dog, and from Medium on the child is appended third.
    /// </summary>
    [Theory]
    [InlineData(QualityLevel.VeryLow, new[] { HouseholdNpcs.OwnerId, HouseholdNpcs.DogId })]
    [InlineData(QualityLevel.Low, new[] { HouseholdNpcs.OwnerId, HouseholdNpcs.DogId })]
    [InlineData(QualityLevel.Medium, new[] { HouseholdNpcs.OwnerId, HouseholdNpcs.DogId, HouseholdNpcs.ChildId })]
    [InlineData(QualityLevel.UltraHigh, new[] { HouseholdNpcs.OwnerId, HouseholdNpcs.DogId, HouseholdNpcs.ChildId })]
    public void The_quality_level_decides_who_appears(QualityLevel quality, string[] expected)
    {
        using var h = new TestHostHandle();
        var factory = LoadApartment(h, quality);
        Assert.Equal(expected, factory.Npcs.Select(n => n.data.templateId).ToArray());
    }

    [Fact]
    public void The_owner_starts_at_her_spawn_point_and_walks_her_route()
    {
        using var h = new TestHostHandle();
        var factory = LoadApartment(h, QualityLevel.VeryLow);
        var owner = factory.GetNpc(HouseholdNpcs.OwnerId)!;
        var root = owner.Root!;
        Assert.True(root.ActiveInHierarchy);
        var start = root.Transform.Position;
        // Start-up has already run some frames, so a small drift of under 0.3 from the first route
        // point is allowed.
        Assert.True(Vector3.Distance(start, ApartmentLocation.OwnerRoute[0]) < 0.3f, $"she starts at {start}");
        h.Host.Step(300);
        // On failure the message lists the logged state changes, which shows whether she never
        // left a state or left it and did not move.
        Assert.True(Vector3.Distance(root.Transform.Position, start) > 1f, $"she walked from {start} to {root.Transform.Position}: " + string.Join(" | ", h.Host.Messages().Where(m => m.Contains("State changed", StringComparison.Ordinal))));
        Assert.NotEqual("Idle", owner.stateMachine.stateLayers[0].CurrentState.Name);
    }

    [Fact]
    public void An_exclamation_mark_pops_up_over_the_owner_when_she_notices_the_cat()
    {
        using var h = new TestHostHandle();
        var factory = LoadApartment(h, QualityLevel.VeryLow);
        var owner = factory.GetNpc(HouseholdNpcs.OwnerId)!;
        var mark = owner.view.Transform.Find("Alert Mark")!.GameObject;
        Assert.NotNull(mark.GetComponent<GameLogic.World.Billboard>());
        // These steps run with the cat still at its own start, so the next assertion proves the
        // mark is hidden until she notices something.
        h.Host.Step(120);
        Assert.False(mark.ActiveSelf);
        var cat = CharacterRootController.Local!;
        // Forward scaled by 2.2 puts the cat straight ahead of her, wherever her route has taken
        // her by now.
        var spot = owner.Root!.Transform.Position + owner.Root.Transform.Forward * 2.2f;
        // The rigid body and the transform are both moved, so that physics and scene agree on the
        // cat's place before the next step.
        cat.rigidBody!.Position = spot;
        cat.Transform.Position = spot;
        h.Host.StepUntil(() => mark.ActiveSelf, "the mark shows", 240);
        // Any of the three reactions is accepted, since the mark is polled and she may have moved
        // on from the first one.
        Assert.Contains(owner.stateMachine.stateLayers[0].CurrentState.Name, new[] { "Approach Cat", "Watch Cat", "Shoo Cat" });
        Assert.True(mark.Transform.Position.Y > 1.9f);
    }

    [Fact]
    public void The_owner_walks_toward_the_cat_once_it_comes_within_range_and_a_restore_puts_her_back()
    {
        using var h = new TestHostHandle();
        var factory = LoadApartment(h, QualityLevel.VeryLow);
        var owner = factory.GetNpc(HouseholdNpcs.OwnerId)!;
        var root = owner.Root!;
        var layer = owner.stateMachine.stateLayers[0];
        h.Host.Step(120);
        var cat = CharacterRootController.Local!;
        var spot = root.Transform.Position + root.Transform.Forward * 2.2f;
        cat.rigidBody!.Position = spot;
        cat.Transform.Position = spot;
        var states = new List<string>();
        var track = new List<string>();
        // The state is sampled after every single step so that a short one is not missed. Only
        // changes are stored: Idle, Idle, Approach Cat gives two entries. Positions are kept on
        // every twentieth step, 12 samples in all, just for the failure messages.
        for (var i = 0; i < 240; i++)
        {
            h.Host.Step();
            if (states.Count == 0 || states[^1] != layer.CurrentState.Name) states.Add(layer.CurrentState.Name);
            if (i % 20 == 0) track.Add($"{root.Transform.Position} active={root.ActiveInHierarchy} cat={cat.Transform.Position}");
        }
        Assert.True(states.Contains("Approach Cat"), string.Join(", ", states) + " | " + string.Join(" ; ", track));
        Assert.True(root.ActiveInHierarchy, string.Join(" ; ", track));

        Dependencies.Load<GameLogic.Session.GameController>()!.RestoreLevel();
        // The restore is not finished when RestoreLevel returns, so frames must pass before she is
        // active again at the first route point.
        h.Host.Step(2);
        Assert.True(root.ActiveInHierarchy);
        Assert.True(Vector3.Distance(root.Transform.Position, ApartmentLocation.OwnerRoute[0]) < 0.3f, $"after the restore she stands at {root.Transform.Position}");
    }

    /// <summary>
    /// Ties the host to a using declaration, so it is disposed even when an assertion throws.
    /// </summary>
    private sealed class TestHostHandle : IDisposable
    {
        public readonly Pounce.Testing.TestHost Host = GameTestHost.CreateWithGameContent();

        public void Dispose() => Host.Dispose();
    }
}
