/*
 * Tests which renderer and mesh filter StreamableObject picks from a prop's hierarchy, and the
 * starting values of the brush component. The lookup tests build a prop with Child and then call
 * GetRendererAndFilter: a level-of-detail group with levels decides first, otherwise the active
 * children are searched.
 */
using Pounce.Engine;
using Pounce.Testing;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming.Bake;

/// <summary>Which renderer and filter stand for a marked prop, and the brush settings' defaults.</summary>
public sealed class StreamableObjectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host, which
    /// Dispose ends afterwards.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaving out the renderer or the filter lets a test split the two over different objects.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, bool renderer = true, bool filter = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        if (filter) go.AddComponent<MeshFilter>().SharedMesh = new Mesh(name);
        if (renderer) go.AddComponent<MeshRenderer>();
        return go;
    }

    [Fact]
    public void A_level_of_detail_group_gives_level_zeros_renderer_and_the_filter_beside_it()
    {
        var prop = new GameObject("Tuft");
        var marker = prop.AddComponent<StreamableObject>();
        // Comes before LOD0 and has both components, so a plain search of the children would pick
        // it instead of level 0.
        Child(prop, "Earlier");
        var lod0 = Child(prop, "LOD0");
        var lod1 = Child(prop, "LOD1");
        var lod2 = Child(prop, "LOD2");
        prop.AddComponent<LODGroup>().SetLODs([
            new LOD(0.5f, [lod0.GetComponent<MeshRenderer>()!]), new LOD(0.2f, [lod1.GetComponent<MeshRenderer>()!]), new LOD(0.05f, [lod2.GetComponent<MeshRenderer>()!])]);

        var (renderer, filter) = marker.GetRendererAndFilter();
        Assert.Same(lod0.GetComponent<MeshRenderer>(), renderer);
        Assert.Same(lod0.GetComponent<MeshFilter>(), filter);
    }

    [Fact]
    public void Without_levels_the_first_renderer_and_the_first_filter_are_searched_apart()
    {
        var prop = new GameObject("Tuft");
        var marker = prop.AddComponent<StreamableObject>();
        // The group has no levels set, so it decides nothing and the children are searched: the
        // renderer comes from A and the filter from B.
        prop.AddComponent<LODGroup>();
        var a = Child(prop, "A", renderer: true, filter: false);
        var b = Child(prop, "B", renderer: false, filter: true);

        var (renderer, filter) = marker.GetRendererAndFilter();
        Assert.Same(a.GetComponent<MeshRenderer>(), renderer);
        Assert.Same(b.GetComponent<MeshFilter>(), filter);
    }

    [Fact]
    public void Inactive_children_are_never_searched()
    {
        var prop = new GameObject("Tuft");
        var marker = prop.AddComponent<StreamableObject>();
        var hidden = Child(prop, "Hidden", renderer: true, filter: false);
        var lod = Child(prop, "Hidden Group", renderer: false, filter: false);
        var lodRenderer = Child(lod, "Level", renderer: true);
        lod.AddComponent<LODGroup>().SetLODs([new LOD(0.5f, [lodRenderer.GetComponent<MeshRenderer>()!])]);
        // Hides both sources of a renderer, the plain child and the group with its level, which is
        // inactive only through its parent. The renderer is therefore null while the filter still
        // comes from Shown.
        hidden.SetActive(false);
        lod.SetActive(false);
        var shown = Child(prop, "Shown", renderer: false, filter: true);

        var (renderer, filter) = marker.GetRendererAndFilter();
        Assert.Null(renderer);
        Assert.Same(shown.GetComponent<MeshFilter>(), filter);
    }

    [Fact]
    public void A_new_brush_has_the_default_settings()
    {
        var paint = new GameObject("Brush").AddComponent<StreamableObjectsPaint>();
        Assert.Empty(paint.GrassBrashList);
        Assert.Null(paint.CanvasTargetObject);
        Assert.Equal(0, paint.targetLayerMask.Value);
        Assert.Equal(0.1f, paint.stepMouseDrag);
        Assert.Equal(1, paint.SpawnCount);
        Assert.Equal(Vector3.Zero, paint.randomPositionOffset);
        Assert.Equal(Vector3.Zero, paint.randomRotationOffset);
        Assert.Equal(new Vector2(1f, 1f), paint.minMaxScaleRange);
    }
}
