/*
 * Covers the data side of streaming: how the grid turns a position into a column, a row and an
 * index, when two drawing keys count as equal, and when a cell's box is in view. The bake groups
 * props by these keys and the renderer looks cells up by these indices, so a change to either rule
 * reaches both. The grids here are filled by hand, without a bake.
 */
using Pounce.Engine;
using Pounce.Testing;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming;

/// <summary>The grid asset, its addressing rule and the drawing key.</summary>
public sealed class StreamableObjectsConfigTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_position_maps_to_its_column_and_row_and_the_grid_is_row_by_row()
    {
        var grid = new StreamableObjectsConfig { CellSize = 4f, MinPosition = new Vector3(-10f, 0f, 3f), CellsCount = new Vector2Int(4, 3) };
        // The offsets are 2.5 and 0.2 cells from the corner, which truncate to column 2, row 0.
        // The height of 17 plays no part.
        var (column, row) = grid.CellCoordinates(new Vector3(-10f + 2.5f * 4f, 17f, 3f + 0.2f * 4f));
        Assert.Equal((2, 0), (column, row));
        Assert.Equal(2, grid.CellIndex(column, row));
        // The index is row * columns + column, here 2 * 4 + 1 = 9.
        Assert.Equal(9, grid.CellIndex(1, 2));
        // Each axis is checked by itself. By the formula alone (4, 0) would give 4, a valid index
        // that belongs to column 0 of the next row, and (-1, 1) would give 3.
        Assert.Equal(-1, grid.CellIndex(4, 0));
        Assert.Equal(-1, grid.CellIndex(0, 3));
        Assert.Equal(-1, grid.CellIndex(-1, 1));
        // Truncated toward zero, so just below the corner is still column 0.
        Assert.Equal(0, StreamableObjectsConfig.CellCoordinate(-10.5f, -10f, 4f));
    }

    [Fact]
    public void A_new_kind_reads_the_defaults()
    {
        var kind = new StreamableObjectConfig();
        Assert.Equal((60f, true, 50f, 10f), (kind.Range, kind.VariableDensity, kind.CameraDistanceOffset, kind.CameraDistanceFalloff));
    }

    [Fact]
    public void Keys_are_equal_when_each_reference_is_the_same_or_neither_is_alive()
    {
        var mesh = new Mesh("a");
        var material = new Material("m");
        var kind = new StreamableObjectConfig();
        var other = new StreamableObjectConfig();
        // A destroyed mesh is still a non-null reference in C#, yet it must equal null in a key
        // and have the same hash, or one group would split in two.
        var gone = new Mesh("gone");
        EngineObject.DestroyImmediate(gone);

        Assert.Equal(new StreamableObjectData(mesh, material, kind), new StreamableObjectData(mesh, material, kind));
        Assert.NotEqual(new StreamableObjectData(mesh, material, kind), new StreamableObjectData(mesh, material, other));
        // The new mesh has the same name as the first, so this shows that keys compare references
        // and not names.
        Assert.NotEqual(new StreamableObjectData(mesh, material, kind), new StreamableObjectData(new Mesh("a"), material, kind));
        var none = new StreamableObjectData(null, material, kind);
        var destroyed = new StreamableObjectData(gone, material, kind);
        Assert.True(none == destroyed);
        Assert.False(none != destroyed);
        Assert.Equal(none.GetHashCode(), destroyed.GetHashCode());
        Assert.False(none.Equals("not a key"));
        Assert.True(none.Equals((object)destroyed));
        // The products overflow an int, and the wrapped value is the expected one. Multiplication
        // binds tighter than the exclusive or, so the kind's hash goes in last, unmultiplied.
        unchecked
        {
            var expected = ((System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh) * 397) ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(material)) * 397
                ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(kind);
            Assert.Equal(expected, new StreamableObjectData(mesh, material, kind).GetHashCode());
        }
    }

    [Fact]
    public void Setting_the_cells_lists_the_distinct_meshes_and_materials_in_order_and_clear_keeps_them()
    {
        var a = new Mesh("A");
        var b = new Mesh("B");
        var red = new Material("red");
        var kind = new StreamableObjectConfig();
        var one = new StreamableObjectsConfig.Cell();
        one.Mappings.Add(new(new StreamableObjectData(a, red, kind), [Matrix4x4.Identity]));
        one.Mappings.Add(new(new StreamableObjectData(b, red, kind), [Matrix4x4.Identity]));
        var two = new StreamableObjectsConfig.Cell();
        // This cell meets B before A, yet the list stays A, B, because the first cell has already
        // fixed the order. The missing material gets an entry of its own, as null.
        two.Mappings.Add(new(new StreamableObjectData(b, null, kind), [Matrix4x4.Identity]));
        two.Mappings.Add(new(new StreamableObjectData(a, null, kind), [Matrix4x4.Identity]));
        var grid = new StreamableObjectsConfig { Cells = [one, two], CellsCount = new Vector2Int(2, 1), CellSize = 3f, MinPosition = new Vector3(1f, 0f, 1f) };

        Assert.Equal(new[] { a, b }, grid.Meshes);
        Assert.Equal(new[] { red, null }, grid.Materials);

        // Clear resets the cells and the layout but leaves both lists filled, so they can still be
        // read when Cells is null.
        grid.Clear();
        Assert.Null(grid.Cells);
        Assert.Equal((0f, Vector3.Zero, Vector3.Zero, Vector2Int.Zero), (grid.CellSize, grid.MinPosition, grid.MaxPosition, grid.CellsCount));
        Assert.Equal(new[] { a, b }, grid.Meshes);
    }

    [Fact]
    public void A_cell_is_visible_unless_its_box_lies_wholly_outside_the_view()
    {
        var camera = StreamingFixtures.LookDown(Vector3.Zero, height: 10f);
        camera.FieldOfView = 60f;
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(camera, planes);
        var inside = new StreamableObjectsConfig.Cell { Bounds = new Bounds(Vector3.Zero, Vector3.One) };
        // From a height of 10 with a 60 degree field, the view reaches about 10 * tan 30 = 5.8
        // units from its middle along the vertical axis. This box is centred close to that edge,
        // so it must count as visible though part of it lies outside.
        var crossing = new StreamableObjectsConfig.Cell { Bounds = new Bounds(new Vector3(0f, 0f, 6f), new Vector3(2f, 0f, 2f)) };
        var outside = new StreamableObjectsConfig.Cell { Bounds = new Bounds(new Vector3(0f, 0f, 40f), Vector3.One) };
        Assert.True(inside.IsVisible(planes));
        Assert.True(crossing.IsVisible(planes));
        Assert.False(outside.IsVisible(planes));
    }
}
