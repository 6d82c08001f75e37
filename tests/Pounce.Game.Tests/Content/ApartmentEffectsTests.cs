using GameLogic.Character;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;

namespace Pounce.Game.Tests.Content;

/// <summary>The apartment's small effects as they ship: blob shadows under the cat and the moving props, dust on the sofa.</summary>
public sealed class ApartmentEffectsTests
{
    [Fact]
    public void The_cat_and_every_moving_prop_get_a_soft_shadow_that_lies_on_the_floor_under_them()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        host.Step(5);
        var shadows = EngineObject.FindObjectsOfType<SceneBlobShadows>().Single();
        var cat = CharacterRootController.Local!;
        var catShadow = shadows.Views.Single(v => v.Transform.Parent == cat.Transform);
        Assert.True(catShadow.projector!.IsDrawn, "the cat's shadow is drawn");
        var decal = catShadow.projector.DecalTransform!;
        Assert.True(MathF.Abs(decal.Position.Y) < 0.05f, "the cat's shadow lies at " + decal.Position);
        Assert.True((new Vector3(decal.Position.X, 0f, decal.Position.Z) - new Vector3(cat.Transform.Position.X, 0f, cat.Transform.Position.Z)).Magnitude < 0.1f);

        var targets = EngineObject.FindObjectsOfType<BlobShadowTarget>().Where(t => t.GetComponent<Rigidbody>() is not null && t != cat.GetComponent<BlobShadowTarget>()).ToArray();
        Assert.True(targets.Length > 30, targets.Length + " targets");
        Assert.All(targets, t => Assert.Contains(shadows.Views, v => v.Transform.Parent == t.Transform));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_cat_landing_on_the_sofa_raises_a_puff_of_dust_that_clears_away()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.Runtime.Scenes.LoadScene(ApartmentLocation.Key);
        host.StepUntil(() => CharacterRootController.Local is { Skin: not null, rigidBody.IsKinematic: false }, "the cat spawned", 300);
        var cat = CharacterRootController.Local!;
        var seat = EngineObject.FindObjectsOfType<SpawnOnHit>().Single();
        var container = DependencyInjection.Dependencies.Load<GameLogic.Session.GameController>()!.TemporaryObjectContainer;
        var before = container.ChildCount;
        cat.rigidBody!.Position = seat.Transform.Position + new Vector3(0f, 1.2f, 0f);
        host.StepUntil(() => container.ChildCount > before, "the dust puff", 180);
        var puff = container.GetChild(container.ChildCount - 1).GameObject;
        Assert.NotNull(puff.GetComponent<ParticleSystem>());
        host.StepUntil(() => !puff.IsAlive(), "the dust clears", 600);
    }
}
