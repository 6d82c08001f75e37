/*
 * Checks how the apartment's highlighters, floating toys and puddles are wired once the scene is
 * built. Both tests mostly read the state of scene objects after StartApartment; the first also
 * runs the scene for a while to see that loose objects settle where they belong. The counts in the
 * assertions mirror the scene's content, so adding or removing a combo, a vase or a highlighted
 * prop means changing them here.
 */
using GameLogic.Character;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using Pounce.Testing;

namespace Pounce.Game.Tests.Content;

/// <summary>The apartment's highlights and water as built: what pulses at the start, the floating toys and the puddle shader.</summary>
public sealed class ApartmentWaterContentTests
{
    private static TestHost StartApartment()
    {
        var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // Waits for a skinned cat with a simulated body, so the scene's objects are looked up only
        // after the spawn.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        return host;
    }

    [Fact]
    public void In_a_new_game_every_combo_prop_pulses_the_toys_float_and_the_bottles_stay_on_the_rim()
    {
        using var host = StartApartment();
        var combos = EngineObject.FindObjectsOfType<ComboController>();
        Assert.Equal(3, combos.Count);
        foreach (var combo in combos)
            Assert.All(combo.hitables, h => Assert.NotNull(h.GetComponent<HighlighterView>()));
        Assert.True(EngineObject.FindObjectsOfType<ComboHighlighter>().Single().IsShown);
        // Counts only the highlighters that are showing, so others may exist as long as they are
        // hidden in a new game.
        Assert.Equal(4, EngineObject.FindObjectsOfType<HitableHighlighter>().Count(h => h.IsShown));
        Assert.Single(EngineObject.FindObjectsOfType<HighlighterGroupController>());
        Assert.All(EngineObject.FindObjectsOfType<Interactable>(true), i => Assert.NotNull(i.GetComponent<InteractableHighlighter>()));
        // The story points at the fridge and then the sock, each only while its step runs.
        var story = EngineObject.FindObjectsOfType<SequentialInteractionStepHighlighter>(true);
        Assert.Equal(2, story.Count);
        Assert.Contains(story, h => h.highlightingTargets.Single()!.Name == "Fridge");
        // The length is checked as well because All is also true for an empty array, and the sock
        // must be marked by both of its parts.
        Assert.Contains(story, h => h.highlightingTargets.All(t => t!.Name is "Leg" or "Foot") && h.highlightingTargets.Length == 2);
        Assert.All(story, h => Assert.Equal(h.startStepName, h.endStepName));

        // Gives physics 400 steps, so that a badly placed bottle has time to fall and the toys
        // have time to settle in the water.
        host.Step(400);
        Assert.All(combos.Single(c => c.id == ApartmentCombos.BathroomComboId).hitables, b => Assert.True(b.Transform.Position.Y > 0.5f, $"a bottle fell to {b.Transform.Position}"));
        foreach (var name in new[] { ApartmentWater.DuckName, ApartmentWater.FloatingBottleName })
        {
            var toy = EngineObject.FindObjectsOfType<WaterBuoyancy>().Single(b => b.Name == name);
            // A toy must float partly under water: near 0 it would hover above the surface, near 1
            // it would have sunk.
            Assert.InRange(toy.Submergence, 0.3f, 0.7f);
            Assert.NotNull(toy.waterData);
            Assert.NotNull(toy.currentRipplesEffect);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_puddle_shader_compiles_its_checks_and_every_vase_has_three_puddle_templates()
    {
        // The shader is checked before any scene is loaded, so a compile error shows up here and
        // not as a failure in the vases.
        Assert.True(GameShaders.Puddle.IsDeclared);
        Assert.Null(GameShaders.Puddle.Error);
        using var host = StartApartment();
        var vases = EngineObject.FindObjectsOfType<CrashableVase>();
        Assert.Equal(2, vases.Count);
        Assert.All(vases, v => Assert.Equal(3, v.waterSpillingSpawnerComponent!.poolForSpawn.Length));
        Assert.All(vases.SelectMany(v => v.waterSpillingSpawnerComponent!.poolForSpawn), p =>
        {
            // Compares by reference: each template must use this very shader object.
            Assert.Same(GameShaders.Puddle, p.meshRenderer!.SharedMaterial!.Shader);
            Assert.NotNull(p.mask);
        });
    }
}
