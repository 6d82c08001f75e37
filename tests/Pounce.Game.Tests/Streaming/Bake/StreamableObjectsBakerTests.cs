/*
 * Exercises the bake on small scenes built in code. Baker makes a root with its own empty grid
 * asset, Prop hangs markers with a mesh and a material under it, and Bake turns them into cells,
 * mappings and matrices on that grid. The tests then read the grid back, or the log lines the host
 * collected. A scene has to be complete before Bake is called, and the refusal tests check that a
 * failed call leaves the grid as it was.
 */
using Pounce.Engine;
using Pounce.Testing;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming.Bake;

/// <summary>The bake: where props land, how they group, its summary lines and its refusals.</summary>
public sealed class StreamableObjectsBakerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly StreamableObjectConfig _grass = new(range: 30f) { Name = "Grass" };
    private readonly Mesh _mesh = new("Tuft");
    private readonly Material _material = new("Green");

    public void Dispose() => _host.Dispose();

    private StreamableObjectsBaker Baker(float cellSize = 2f, int seed = 7)
    {
        var root = new GameObject("Streaming Props");
        var baker = root.AddComponent<StreamableObjectsBaker>();
        baker.CellSize = cellSize;
        baker.Seed = seed;
        baker.ObjectsConfig = new StreamableObjectsConfig { Name = "Test Grid" };
        return baker;
    }

    /// <summary>
    /// The pose is set in world space after parenting, so the numbers in a test are the ones the
    /// bake sees. A null kind or mesh means the shared default, so a test that wants none has to
    /// clear the reference on the finished prop.
    /// </summary>
    private GameObject Prop(StreamableObjectsBaker baker, Vector3 at, StreamableObjectConfig? kind = null, Mesh? mesh = null, float yaw = 0f)
    {
        var go = new GameObject("Prop");
        go.Transform.SetParent(baker.Transform, false);
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = mesh ?? _mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = _material;
        go.AddComponent<StreamableObject>().ObjectConfig = kind ?? _grass;
        return go;
    }

    [Fact]
    public void Props_land_in_a_dense_grid_and_the_far_edge_goes_to_the_last_column_and_row()
    {
        // The props span x 1 to 5 and z -3 to 1, so 4 / 2 gives two columns and two rows. The prop
        // at (5, 1) divides out to column 2, row 2, one past the end, and is pulled back to (1,
        // 1), index 3. The one at (3.5, -2) gives column 1, row 0.
        var baker = Baker(cellSize: 2f);
        Prop(baker, new Vector3(1f, 0.5f, -3f));
        Prop(baker, new Vector3(5f, 2f, 1f));
        Prop(baker, new Vector3(3.5f, 0f, -2f));
        baker.Bake();

        var grid = baker.ObjectsConfig!;
        Assert.Equal(new Vector2Int(2, 2), grid.CellsCount);
        Assert.Equal(4, grid.Cells!.Length);
        Assert.Equal(new Vector3(1f, 0f, -3f), grid.MinPosition);
        Assert.Equal(new Vector3(5f, 0f, 1f), grid.MaxPosition);
        Assert.Equal(2f, grid.CellSize);
        int[] counts = [.. grid.Cells.Select(c => c.Mappings.Sum(m => m.Matrices.Length))];
        // Cell 2 is column 0, row 1. It holds no prop but keeps its place in the array, so that an
        // index can be computed from column and row.
        Assert.Equal(new[] { 1, 1, 0, 1 }, counts);
        Assert.Empty(grid.Cells[2].Mappings);
        Assert.Equal(default, grid.Cells[2].Bounds);
        // The matrices keep the real heights.
        Assert.Equal(new Vector3(5f, 2f, 1f), grid.Cells[3].Mappings[0].Matrices[0].GetPosition());
        Assert.Equal(new Vector3(5f, 2f, 1f), grid.Cells[3].Bounds.Center);
    }

    /// <summary>
    /// A spread of 12 over cells of 4 gives three. A spread of zero must still give one column or
    /// row, or the props would have no cell. In the first case both props share one spot and still
    /// count as two.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 12f)]
    [InlineData(12f, 0f)]
    public void One_prop_or_props_in_one_line_give_one_column_or_row(float dx, float dz)
    {
        var baker = Baker(cellSize: 4f);
        Prop(baker, new Vector3(3f, 0f, 3f));
        Prop(baker, new Vector3(3f + dx, 0f, 3f + dz));
        baker.Bake();
        var grid = baker.ObjectsConfig!;
        Assert.Equal(new Vector2Int(dx > 0 ? 3 : 1, dz > 0 ? 3 : 1), grid.CellsCount);
        Assert.Equal(2, grid.Cells!.Sum(c => c.Mappings.Sum(m => m.Matrices.Length)));
    }

    [Fact]
    public void Inactive_props_and_markers_without_a_kind_are_left_out_and_not_counted()
    {
        var baker = Baker();
        Prop(baker, new Vector3(0f, 0f, 0f));
        Prop(baker, new Vector3(1f, 0f, 0f)).SetActive(false);
        Prop(baker, new Vector3(1f, 0f, 1f)).GetComponent<StreamableObject>()!.ObjectConfig = null;
        // A destroyed kind leaves a non-null reference on the marker, so this is a different case
        // from the null above, and both must count as no kind. Of the five props only the first
        // and the last remain.
        var gone = new StreamableObjectConfig();
        Prop(baker, new Vector3(0f, 0f, 1f), kind: gone);
        EngineObject.DestroyImmediate(gone);
        Prop(baker, new Vector3(0.5f, 0f, 0.5f));
        baker.Bake();

        Assert.Equal(2, baker.ObjectsConfig!.Cells!.Sum(c => c.Mappings.Sum(m => m.Matrices.Length)));
        Assert.Contains(_host.LogLines.Lines, l => l.Message.EndsWith("Streamable Objects 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Kinds_split_mappings_within_a_cell_and_the_same_key_in_two_cells_makes_one_in_each()
    {
        var flower = new StreamableObjectConfig();
        // With x from 0 to 7 there are two cells: 0, 1 and 1.5 fall in the first, and 7 / 4 = 1.75
        // puts the last prop in the second. The second grass prop joins the mapping the first one
        // opened, although the flower came between them.
        var baker = Baker(cellSize: 4f);
        Prop(baker, new Vector3(0f, 0f, 0f));
        Prop(baker, new Vector3(1f, 0f, 0f), kind: flower);
        Prop(baker, new Vector3(1.5f, 0f, 0f));
        Prop(baker, new Vector3(7f, 0f, 0f));
        baker.Bake();
        var cells = baker.ObjectsConfig!.Cells!;
        Assert.Equal(new[] { _grass, flower }, cells[0].Mappings.Select(m => m.Data.Config));
        Assert.Equal(2, cells[0].Mappings[0].Matrices.Length);
        Assert.Equal(_grass, Assert.Single(cells[1].Mappings).Data.Config);
    }

    [Fact]
    public void The_bake_writes_three_summary_lines()
    {
        // x spans 0 to 9 and z 0 to 4.5, so cells of 3 give 9 / 3 = 3 columns and 4.5 / 3 = 1.5,
        // rounded up to 2 rows.
        var baker = Baker(cellSize: 3f);
        for (var i = 0; i < 10; i++) Prop(baker, new Vector3(i, 0f, i * 0.5f));
        baker.Bake();
        var lines = _host.LogLines.Lines.Select(l => l.Message).Where(m => m.Contains("Vorlane.Scripts.ObjectStreaming", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("Bake Info", lines[0]);
        Assert.EndsWith("Streamable Objects 10", lines[1]);
        Assert.EndsWith("Cells (3, 2)", lines[2]);
    }

    [Fact]
    public void The_same_scene_and_seed_bake_the_same_grid_and_another_seed_only_reorders_the_matrices()
    {
        StreamableObjectsConfig BakeWith(int seed)
        {
            var baker = Baker(cellSize: 5f, seed: seed);
            // This source starts from its own fixed seed, so all runs place the same 60 props and
            // the bake's seed is the only thing that differs.
            var random = new RandomSource(3);
            for (var i = 0; i < 60; i++) Prop(baker, new Vector3(random.Range(0f, 9f), 0f, random.Range(0f, 9f)), yaw: i * 7f);
            baker.Bake();
            return baker.ObjectsConfig!;
        }

        var first = BakeWith(7);
        var again = BakeWith(7);
        var other = BakeWith(8);
        Assert.Equal(Flatten(first, ordered: true), Flatten(again, ordered: true));
        // Sorted by position, the matrices of the two seeds agree, so no prop was lost or moved to
        // another cell. The next check shows that the stored order does differ.
        Assert.Equal(Flatten(first, ordered: false), Flatten(other, ordered: false));
        Assert.NotEqual(Flatten(first, ordered: true), Flatten(other, ordered: true));
        Assert.Equal(first.Cells!.Select(c => c.Bounds), other.Cells!.Select(c => c.Bounds));
    }

    private static string[] Flatten(StreamableObjectsConfig grid, bool ordered)
        => [.. grid.Cells!.SelectMany((c, i) => c.Mappings.Select((m, j) =>
            $"{i}/{j}: " + string.Join(";", (ordered ? m.Matrices.AsEnumerable() : m.Matrices.OrderBy(x => x.GetPosition().X).ThenBy(x => x.GetPosition().Z)).Select(x => x.ToString()))))];

    public static TheoryData<string, float> BadCellSizes => new() { { "zero", 0f }, { "negative", -2f }, { "not a number", float.NaN }, { "infinite", float.PositiveInfinity } };

    [Theory]
    [MemberData(nameof(BadCellSizes))]
    public void A_cell_size_that_is_not_a_finite_number_above_zero_is_refused_before_the_grid_is_touched(string what, float size)
    {
        var baker = Baker();
        Prop(baker, new Vector3(0f, 0f, 0f));
        Prop(baker, new Vector3(3f, 0f, 3f));
        // A good bake first gives the grid something to lose. The checks below can then show that
        // the refused one kept the same array and the old cell size of 2.
        baker.Bake();
        var cells = baker.ObjectsConfig!.Cells;
        baker.CellSize = size;
        var e = Assert.Throws<StreamingBakeException>(baker.Bake);
        Assert.Contains("cell size", e.Message);
        Assert.Contains("Streaming Props", e.Message);
        Assert.Contains("'Test Grid'", e.Message);
        Assert.Same(cells, baker.ObjectsConfig.Cells);
        Assert.Equal(2f, baker.ObjectsConfig.CellSize);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_bake_without_props_or_without_a_grid_or_with_too_many_cells_is_refused()
    {
        var empty = Baker();
        var e = Assert.Throws<StreamingBakeException>(empty.Bake);
        Assert.Contains("no active prop", e.Message);
        Assert.Null(empty.ObjectsConfig!.Cells);

        var noGrid = Baker();
        Prop(noGrid, Vector3.Zero);
        noGrid.ObjectsConfig = null;
        Assert.Contains("no grid asset", Assert.Throws<StreamingBakeException>(noGrid.Bake).Message);

        // 2000 / 0.001 is two million cells along each axis, about 4 * 10^12 in all and far beyond
        // the range of an int, so the refusal has to come before an array is made.
        var huge = Baker(cellSize: 0.001f);
        Prop(huge, Vector3.Zero);
        Prop(huge, new Vector3(2000f, 0f, 2000f));
        Assert.Contains("cells", Assert.Throws<StreamingBakeException>(huge.Bake).Message);
        Assert.Null(huge.ObjectsConfig!.Cells);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Message.EndsWith("Bake Info", StringComparison.Ordinal));
    }

    [Fact]
    public void A_prop_without_a_renderer_or_with_an_unusable_detail_level_stops_the_bake_before_writing()
    {
        var baker = Baker();
        Prop(baker, Vector3.Zero);
        var bare = Prop(baker, Vector3.One);
        EngineObject.DestroyImmediate(bare.GetComponent<MeshRenderer>());
        Assert.Contains("no mesh renderer", Assert.Throws<StreamingBakeException>(baker.Bake).Message);
        Assert.Null(baker.ObjectsConfig!.Cells);

        var other = Baker();
        var prop = Prop(other, Vector3.Zero);
        var group = prop.AddComponent<LODGroup>();
        group.SetLODs([new LOD(0.5f, [prop.GetComponent<MeshRenderer>()!])]);
        // SetLODs gets a usable level first, then its renderers are emptied through the array
        // GetLODs returns. The case works only while that array is the group's own.
        group.GetLODs()[0].Renderers = [];
        Assert.Contains("most detailed level", Assert.Throws<StreamingBakeException>(other.Bake).Message);
        Assert.Null(other.ObjectsConfig!.Cells);
    }

    [Fact]
    public void A_missing_mesh_is_no_error_and_groups_as_none()
    {
        var baker = Baker();
        var a = Prop(baker, Vector3.Zero);
        a.GetComponent<MeshFilter>()!.SharedMesh = null;
        baker.Bake();
        Assert.Null(baker.ObjectsConfig!.Cells![0].Mappings[0].Data.Mesh);
    }

    [Fact]
    public void The_instance_matrix_is_the_markers_own_pose_even_when_the_renderer_sits_below_it()
    {
        var baker = Baker();
        var prop = new GameObject("Prop");
        prop.Transform.SetParent(baker.Transform, false);
        prop.Transform.Position = new Vector3(1f, 0f, 2f);
        prop.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        prop.AddComponent<StreamableObject>().ObjectConfig = _grass;
        var child = new GameObject("Model");
        child.Transform.SetParent(prop.Transform, false);
        // The parent's scale of 2 puts the model 10 units above the marker, so a matrix taken from
        // the renderer would show y 10 instead of 0.
        child.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        child.AddComponent<MeshFilter>().SharedMesh = _mesh;
        child.AddComponent<MeshRenderer>().SharedMaterial = _material;
        baker.Bake();
        var m = baker.ObjectsConfig!.Cells![0].Mappings[0].Matrices[0];
        Assert.Equal(Matrix4x4.TRS(new Vector3(1f, 0f, 2f), Quaternion.Identity, new Vector3(2f, 2f, 2f)), m);
    }
}
