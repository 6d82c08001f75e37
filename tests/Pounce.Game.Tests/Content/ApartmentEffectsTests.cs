/*
 * Loads the apartment scene with the game's own content, steps the host until the cat has spawned
 * or the location has started, and then inspects the live components. The tests find objects by
 * type, by name or by their parent, so renaming or reparenting scene objects affects them. Effects
 * that need time are checked by comparing a value before and after a number of steps.
 */
using GameLogic.Character;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Content;

/// <summary>The apartment's small effects as they ship: blob shadows under the cat and the moving props, dust on the sofa and the bed.</summary>
public sealed class ApartmentEffectsTests
{
    [Fact]
    public void The_cat_and_every_moving_prop_get_a_soft_shadow_that_lies_on_the_floor_under_them()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // The pattern is false while Local is null, while the skin is still loading and while the
        // body is kinematic, so the test goes on only with a cat that physics can move.
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(5);
        var shadows = EngineObject.FindObjectsOfType<ShadowView>();
        var cat = CharacterRootController.Local!;
        var catTarget = cat.GetComponentsInChildren<BlobShadowTarget>().Single();
        // A shadow view is a child of its target, so the parent is what tells whose shadow it is.
        var catShadow = shadows.Single(v => v.Transform.Parent == catTarget.Transform);
        Assert.True(catShadow.projector!.IsDrawn, "the cat's shadow is drawn");
        // One see-through quad per shadow, shaped into a round soft spot by the decal program.
        var material = catShadow.projector.Material!;
        Assert.Equal(EngineShaders.Decal, material.Shader.Name);
        Assert.True(material.GetFloat("_Softness") > 0.5f);
        Assert.Null(catShadow.projector.DecalMesh);
        var decal = catShadow.projector.DecalTransform!;
        Assert.True(MathF.Abs(decal.Position.Y) < 0.05f, "the cat's shadow lies at " + decal.Position);
        // Height is set to zero on both sides, so this measures only the sideways offset; the
        // height of the shadow was checked just above.
        Assert.True((new Vector3(decal.Position.X, 0f, decal.Position.Z) - new Vector3(cat.Transform.Position.X, 0f, cat.Transform.Position.Z)).Magnitude < 0.1f);

        var targets = EngineObject.FindObjectsOfType<BlobShadowTarget>().Where(t => t.GetComponent<Rigidbody>() is not null).ToArray();
        Assert.True(targets.Length > 30, targets.Length + " targets");
        // Single fails for a target with no shadow and also for one with two.
        Assert.All(targets, t => Assert.Single(shadows, v => v.Transform.Parent == t.Transform));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_spawned_person_gets_a_shadow_that_follows_them()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        // Waits for the whole start-up and not only for the cat, so that the people are in place
        // before they are listed.
        host.StepUntil(() => EngineObject.FindObjectOfType<InitializationPipeline>() is { IsComplete: true }, "the location started", 600);
        host.Step(5);
        var shadows = EngineObject.FindObjectsOfType<ShadowView>();
        var npcs = EngineObject.FindObjectOfType<GameLogic.NPCsFactory>()!.Npcs.ToArray();
        foreach (var npc in npcs)
        {
            var target = npc.view.GetComponentInChildren<BlobShadowTarget>()!;
            var view = shadows.Single(v => v.Transform.Parent == target.Transform);
            Assert.True(view.projector!.IsDrawn, npc.view.Name + "'s shadow is drawn");
            var decal = view.projector.DecalTransform!.Position;
            var feet = npc.view.Transform.Position;
            // Compares on the floor plane only, from the shadow to the root of the view and not to
            // the child that carries the target.
            Assert.True((new Vector3(decal.X - feet.X, 0f, decal.Z - feet.Z)).Magnitude < 0.15f, npc.view.Name + "'s shadow lies at " + decal + ", she stands at " + feet);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Plants_grow_to_their_own_sizes_and_sway_and_the_broken_tv_rolls_its_static()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.Step(3);
        var plants = EngineObject.FindObjectsOfType<ScaleRandomizer>();
        Assert.True(plants.Count >= 3, plants.Count + " plants");
        Assert.All(plants, p => Assert.InRange(p.Transform.LocalScale.X, 0.8f, 1.25f));
        var swayers = EngineObject.FindObjectsOfType<Swayer>();
        Assert.Contains(swayers, s => s.GameObject.Name == "Sheer Curtain");
        var leaves = swayers.First(s => s.GameObject.Name == "Leaves");
        var before = leaves.Transform.Position;
        host.Step(60);
        Assert.NotEqual(before, leaves.Transform.Position);
        // Together with the check above this bounds the sway: after 60 steps the leaves have
        // moved, yet they stay within 0.05 of their start position and don't drift away.
        Assert.True((leaves.Transform.Position - leaves.startPosition).Magnitude < 0.05f);

        // The static starts inactive, so the search has to include inactive objects to find it.
        var snow = EngineObject.FindObjectsOfType<MaterialAnimator>(includeInactive: true).Single(a => a.GameObject.Name == "TV Static");
        Assert.False(snow.GameObject.ActiveInHierarchy);
        // The parent is what gets switched on, which brings the static into the active hierarchy.
        // The steps that follow let its animator run before the first offset is read.
        snow.Transform.Parent!.GameObject.SetActive(true);
        host.Step(2);
        var start = snow.material!.GetTextureOffset(Shader.PropertyToID("_Mask"));
        host.Step(30);
        Assert.True(snow.material.GetTextureOffset(Shader.PropertyToID("_Mask")).Y > start.Y, "the static rolls");
        Assert.Equal(EngineShaders.Mask, snow.material.Shader.Name);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("Sofa Seat")]
    [InlineData("Mattress")]
    public void A_cat_landing_on_the_sofa_or_the_bed_raises_a_puff_of_dust_that_clears_away(string surface)
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var cat = CharacterRootController.Local!;
        var spawners = EngineObject.FindObjectsOfType<SpawnOnHit>();
        // One spawner sits on the sofa and one on the bed; a third dusty surface would need its
        // own row in this theory.
        Assert.Equal(2, spawners.Count);
        var seat = spawners.Single(s => s.GameObject.Name == surface);
        // Puffs are put into this shared container, so a rising child count is the sign that one
        // was spawned.
        var container = DependencyInjection.Dependencies.Load<GameLogic.Session.GameController>()!.TemporaryObjectContainer;
        var before = container.ChildCount;
        // Starts the cat 1.2 above the surface and lets it fall, so the puff comes from a real
        // collision.
        cat.rigidBody!.Position = seat.Transform.Position + new Vector3(0f, 1.2f, 0f);
        host.StepUntil(() => container.ChildCount > before, "the dust puff", 180);
        // The newest child is the last one, so this is the puff just counted.
        var puff = container.GetChild(container.ChildCount - 1).GameObject;
        // The full puff of the high particle levels, the only version in the copy.
        Assert.Equal(14, Assert.Single(puff.GetComponentsInChildren<ParticleSystem>()).Bursts[0].Count);
        // The puff has to destroy itself, or the container would fill up with every landing.
        host.StepUntil(() => !puff.IsAlive(), "the dust clears", 600);
    }
}
