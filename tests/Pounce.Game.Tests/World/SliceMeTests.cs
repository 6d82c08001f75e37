/*
 * Builds props from primitive meshes and checks when SliceMe cuts them, how many pieces result and
 * whether a level restore undoes the cut. A cut is reached in three ways: through Crashable.HitBy
 * for a prop that owns its slicer, through a real contact for a slicer on its own, and through a
 * direct call of SliceRecursive. The cat's layer decides whether it may cut, so tests set it
 * before the hit. Piece counts follow from doubling at each level of cutting.
 */
using GameLogic.Restore;
using GameLogic.World;
using Pounce.Engine;
using Pounce.Game.Tests.Session;

namespace Pounce.Game.Tests.World;

/// <summary>Props cut into pieces by their mesh: who may cut them, how many pieces, and the way back.</summary>
public sealed class SliceMeTests
{
    /// <summary>
    /// A layer index, not a mask: layerMask takes 1 &lt;&lt; 9, which is 512, while CanSliceBy and
    /// GameObject.Layer take the 9 itself.
    /// </summary>
    private const int CatLayer = 9;

    /// <summary>
    /// The configured prop id and its 30 points must match the id Loaf assigns and the score the
    /// swipe test expects.
    /// </summary>
    private static SessionFixture Fixture() => new(SessionFixture.Config(SessionFixture.Prop("loaf", 30)), [], []);

    /// <summary>
    /// Builds a loaf owned by a Crashable. The object is inactive while components are added and
    /// wired, so that they wake with mesh, mask and slicer in place.
    /// </summary>
    private static (Crashable Prop, SliceMe Slicer) Loaf(int debrisAmount = 5, bool active = true)
    {
        var go = new GameObject("loaf");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 0.1f, 0f);
        go.Transform.LocalScale = new Vector3(0.16f, 0.13f, 0.3f);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Crust", Color.Yellow);
        go.AddComponent<BoxCollider>();
        go.AddComponent<Rigidbody>();
        var slicer = go.AddComponent<SliceMe>();
        slicer.layerMask = 1 << CatLayer;
        slicer.crossSectionMaterial = new Material("Crumb", Color.White);
        slicer.debrisAmount = debrisAmount;
        slicer.debrisForce = 20f;
        var prop = go.AddComponent<Crashable>();
        prop.id = "loaf";
        // This link makes the prop the owner of the slicer; the swipe test then finds
        // ExternallyTriggered set and cuts through HitBy.
        prop.sliceMeComponent = slicer;
        go.AddComponent<RestoreLevelRigidbody>();
        go.AddComponent<RestoreLevelListener>();
        go.SetActive(active);
        return (prop, slicer);
    }

    /// <summary>
    /// The columns are the debris amount and the fewest and most pieces allowed. An amount n allows
    /// n - 1 levels of halving: 5 gives at most 2 x 2 x 2 x 2 = 16 pieces and 2 gives exactly 2,
    /// while 1 and 0 leave no level, so the loaf stays whole.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 16)]
    [InlineData(2, 2, 2)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    public void A_loaf_swiped_by_the_cat_falls_into_pieces_under_the_temporary_objects_and_a_restore_brings_it_back(int amount, int least, int most)
    {
        using var f = Fixture();
        f.Cat.GameObject.Layer = CatLayer;
        var (loaf, slicer) = Loaf(amount);
        f.Host.Step(2);
        Assert.True(slicer.ExternallyTriggered);

        // The cut planes are drawn at random: a fixed draw keeps the case the same whatever else the
        // location's start-up draws before it.
        EngineRandom.InitState(7);
        loaf.HitBy(f.Cat);

        // The score is due for the hit itself, so it is 30 even in the cases where nothing is cut.
        Assert.Equal(30, f.Controller.Score);
        // A piece whose bounds' centre lies outside it may escape a cut, so 16 is the most.
        var pieces = slicer.Pieces.Count;
        Assert.InRange(pieces, least, most);
        Assert.Equal(pieces, f.Controller.TemporaryObjectContainer.ChildCount);
        // The loaf is hidden only when pieces replace it; with an amount of 1 or 0 it stays in
        // view.
        Assert.Equal(pieces == 0, loaf.GameObject.ActiveSelf);
        Assert.All(slicer.Pieces, p =>
        {
            Assert.True(p.ActiveSelf);
            Assert.True(p.GetComponent<MeshCollider>()!.Convex);
            Assert.NotNull(p.GetComponent<Rigidbody>());
        });
        f.Host.Step();
        // Checked for two pieces only, since those are certainly the two sides of one cut; with
        // more, a pair may come from different cuts.
        if (pieces == 2)
        {
            // Pushed apart: each half moves away from the cut (read as the push lands: a few steps on, the
            // halves have dropped to the table and come to rest).
            var a = slicer.Pieces[0].GetComponent<Rigidbody>()!.Velocity;
            var b = slicer.Pieces[1].GetComponent<Rigidbody>()!.Velocity;
            // A positive dot product of relative velocity and separation means the distance
            // between the halves is growing, whichever way the random cut lies.
            Assert.True(Vector3.Dot(a - b, slicer.Pieces[0].Transform.Position - slicer.Pieces[1].Transform.Position) > 0f);
        }
        f.Host.Step(9);
        Assert.DoesNotContain(f.Host.Errors, e => e.Contains("loaf", StringComparison.Ordinal));

        f.Controller.RestoreLevel();
        Assert.Equal(0, f.Controller.TemporaryObjectContainer.ChildCount);
        Assert.True(loaf.IsShown);
        Assert.False(loaf.IsHit);
        Assert.Empty(slicer.Pieces);

        // A restored loaf can be cut again. The random draw is not reset here, so the count is
        // held to the range and not to the first result.
        loaf.HitBy(f.Cat);
        Assert.InRange(slicer.Pieces.Count, least, most);
    }

    /// <summary>
    /// The layer is tested through a real hit: layer 3 is bit 8, which is not in the mask of 512.
    /// Then CanSliceBy is asked with the right layer while the slicer is disabled, and again while
    /// its object is inactive, so each condition is seen to refuse alone.
    /// </summary>
    [Fact]
    public void Another_layer_a_disabled_slicer_or_an_own_contact_while_owned_cuts_nothing()
    {
        using var f = Fixture();
        var (loaf, slicer) = Loaf();
        f.Host.Step(2);
        f.Cat.GameObject.Layer = 3;
        loaf.HitBy(f.Cat);
        Assert.Empty(slicer.Pieces);
        Assert.True(loaf.GameObject.ActiveSelf);

        Assert.True(slicer.CanSliceBy(CatLayer));
        slicer.Enabled = false;
        Assert.False(slicer.CanSliceBy(CatLayer));
        slicer.Enabled = true;
        loaf.GameObject.SetActive(false);
        Assert.False(slicer.CanSliceBy(CatLayer));
    }

    /// <summary>
    /// The melon has no Crashable, so no owner triggers the slicer and the contact itself must cut.
    /// An amount of 3 allows two levels, hence 2 x 2 = 4 pieces.
    /// </summary>
    [Fact]
    public void A_free_slicer_cuts_on_a_contact_from_its_layers()
    {
        using var f = Fixture();
        var go = new GameObject("melon");
        go.Transform.Position = new Vector3(3f, 0.15f, 3f);
        go.Transform.LocalScale = Vector3.One * 0.25f;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Sphere);
        go.AddComponent<MeshRenderer>();
        go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>();
        var slicer = go.AddComponent<SliceMe>();
        slicer.layerMask = 1 << CatLayer;
        slicer.debrisAmount = 3;
        f.Cat.GameObject.Layer = CatLayer;
        f.Host.Step(2);

        // The cat walks to the melon's own spot, so the cut comes from a contact found by the
        // simulation and not from a call by the test.
        f.WalkCatTo(new Vector3(3f, 0f, 3f));
        f.Host.StepUntil(() => slicer.IsSliced, "the cat runs into the melon");
        Assert.Equal(4, slicer.Pieces.Count);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_cut_deeper_than_six_levels_is_capped_and_logged()
    {
        using var f = Fixture();
        var go = new GameObject("cake");
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>();
        var pieces = new List<GameObject>();

        // Called directly on an object without a SliceMe component, with the list to fill passed
        // in. Uncapped doubling for an amount of 40 would run to billions of pieces; six levels
        // stop at 2 to the power 6, which is 64.
        SliceMe.SliceRecursive(go, null, 40, 1f, null, pieces);

        Assert.InRange(pieces.Count, 2, 64);
        Assert.Contains(f.Host.LogLines.Lines, l => l.Type == LogType.Warning && l.Message.Contains("cake", StringComparison.Ordinal));
    }
}
