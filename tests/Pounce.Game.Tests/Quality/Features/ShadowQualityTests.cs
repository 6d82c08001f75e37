/*
 * Checks how shadow controllers switch their renderers between no shadows, blob shadows and real
 * ones in two loaded locations. Each test loads a location with levels 0, 1 and 2 set to those
 * three kinds, changes level, and reads the result from the controllers' Renderers and BlobShadows
 * and from the shadow objects under each target. In the apartment real shadows fall back to blobs,
 * while in the garden they stay real.
 */
using CommonUtils;
using GameLogic.Character;
using GameLogic.Quality;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Locations;
using static Pounce.Game.Tests.Quality.Features.FeatureFixture;

namespace Pounce.Game.Tests.Quality.Features;

/// <summary>The shadow controllers in the shipped locations, on the null backend.</summary>
public sealed class ShadowQualityTests
{
    // Level 0: no shadows, level 1: blob shadows, level 2: real shadows, for every kind.
    private static void NoneBlobReal(QualityLevelData[] levels)
    {
        levels[0].shadowsQuality = Shadows(ShadowType.None, ShadowType.None, ShadowType.None, ShadowType.None);
        levels[1].shadowsQuality = Shadows(ShadowType.Blob, ShadowType.Blob, ShadowType.Blob, ShadowType.Blob);
        levels[2].shadowsQuality = Shadows(ShadowType.Real, ShadowType.Real, ShadowType.Real, ShadowType.Real);
    }

    /// <summary>
    /// Single throws unless the location has exactly one props controller of this kind.
    /// </summary>
    private static PropsShadowsQualityController Props(ShadowTargetType kind)
        => EngineObject.FindObjectsOfType<PropsShadowsQualityController>().Single(c => c.shadowTargetType == kind);

    /// <summary>
    /// Returns a count and not a flag, so a shadow left over from an earlier pass shows up as 2.
    /// </summary>
    private static int ShadowsUnder(BlobShadowTarget target) => target.Transform.GetChildren().Count(c => c.GetComponent<ShadowView>() is not null);

    /// <summary>
    /// Dead renderers are dropped before GetComponent is called on them, and OfType drops renderers
    /// that have no target. The array is a snapshot, so a test can go on checking the same targets
    /// after the level changes.
    /// </summary>
    private static BlobShadowTarget[] Targets(ShadowsQualityControllerBase controller)
        => controller.Renderers.Where(r => r.IsAlive()).Select(r => r!.GetComponent<BlobShadowTarget>()).OfType<BlobShadowTarget>().ToArray();

    /// <summary>
    /// Casting and receiving must change together; both are off for blob shadows as well as for
    /// none.
    /// </summary>
    private static void AssertCasting(ShadowsQualityControllerBase controller, bool on)
        => Assert.All(controller.Renderers, r =>
        {
            Assert.Equal(on ? ShadowCastingMode.On : ShadowCastingMode.Off, r!.ShadowCastingMode);
            Assert.Equal(on, r.ReceiveShadows);
        });

    [Fact]
    public void Blob_then_none_then_blob_leaves_one_shadow_per_target_and_none_in_between_and_real_becomes_blob_indoors()
    {
        using var host = Location(ApartmentLocation.Key, NoneBlobReal);
        var moving = Props(ShadowTargetType.DynamicProps);

        Level(1);
        var targets = Targets(moving);
        // Guards the checks below, which would pass without testing anything if no targets were
        // found.
        Assert.True(targets.Length > 30, targets.Length + " targets");
        Assert.True(moving.Renderers.Count > targets.Length, "some moving props have no blob shadow target");
        Assert.All(targets, t => Assert.Equal(1, ShadowsUnder(t)));
        Assert.Equal(targets.Length, moving.BlobShadows.Count);
        AssertCasting(moving, on: false);

        Level(0);
        Assert.All(targets, t => Assert.Equal(0, ShadowsUnder(t)));
        Assert.Empty(moving.BlobShadows);
        AssertCasting(moving, on: false);

        Level(1);
        // Level(1) has already applied blob shadows, so this is a second pass at the same level.
        // The count must stay at one per target, not rise to two.
        moving.ApplyQuality();
        Assert.All(targets, t => Assert.Equal(1, ShadowsUnder(t)));

        // The apartment is not one of the outdoor locations: real shadows are blob shadows there.
        Level(2);
        Assert.All(targets, t => Assert.Equal(1, ShadowsUnder(t)));
        AssertCasting(moving, on: false);
        var cat = CharacterRootController.Local!.GetComponentsInChildren<BlobShadowTarget>().Single();
        Assert.Equal(1, ShadowsUnder(cat));
        var npcs = EngineObject.FindObjectOfType<NpcsShadowQualityController>()!;
        Assert.NotEmpty(npcs.BlobShadows);
        Assert.All(Targets(npcs), t => Assert.Equal(1, ShadowsUnder(t)));

        Level(0);
        Assert.Equal(0, ShadowsUnder(cat));
        Assert.Empty(npcs.BlobShadows);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Outdoors_real_shadows_stay_real_and_a_destroyed_renderer_is_left_out_of_the_pass()
    {
        using var host = Location(GardenHouseLocation.Key, NoneBlobReal);
        Level(2);
        var moving = Props(ShadowTargetType.DynamicProps);
        Assert.Empty(moving.BlobShadows);
        AssertCasting(moving, on: true);
        AssertCasting(Props(ShadowTargetType.StaticProps), on: true);
        var player = EngineObject.FindObjectOfType<PlayerShadowsQualityController>()!;
        var cat = CharacterRootController.Local!;
        // The player controller collects inactive renderers too, so the expected count has to
        // include them.
        Assert.Equal(cat.GetComponentsInChildren<Renderer>(includeInactive: true).Length, player.Renderers.Count);
        AssertCasting(player, on: true);
        Assert.Empty(player.BlobShadows);

        // Picks a renderer without a blob shadow target, so that the cat keeps its target and the
        // blob pass below can still give it one shadow.
        var gone = player.Renderers.Last(r => r!.GetComponent<BlobShadowTarget>() is null)!;
        // Destroyed at once and not at the end of the frame, because Level(1) runs its pass before
        // any step.
        EngineObject.DestroyImmediate(gone);
        Level(1);
        // Both sides are now one lower than before: the pass has removed the dead entry from
        // Renderers instead of failing on it.
        Assert.Equal(cat.GetComponentsInChildren<Renderer>(includeInactive: true).Length, player.Renderers.Count);
        Assert.DoesNotContain(player.Renderers, r => !r.IsAlive());
        AssertCasting(player, on: false);
        Assert.Single(player.BlobShadows);

        // Switched off and on again, it collects the cat afresh: still one shadow.
        player.Enabled = false;
        player.Enabled = true;
        // Gives the controller frames in which to collect the cat again before the counts are
        // read.
        host.Step(2);
        Assert.Equal(cat.GetComponentsInChildren<Renderer>(includeInactive: true).Length, player.Renderers.Count);
        Assert.Equal(1, ShadowsUnder(cat.GetComponentsInChildren<BlobShadowTarget>().Single()));
        Assert.Empty(host.Errors);
    }
}
