/*
 * Checks the cell the bake fills before it writes the grid. Instances are added one by one and
 * grouped by key, CalculateBounds then works out the box, and ToCell turns the lists into arrays.
 * The box has to be calculated before the conversion, which carries over the value it finds.
 */
using Pounce.Engine;
using Vorlane.Scripts.ObjectStreaming;

namespace Pounce.Game.Tests.Streaming.Bake;

public sealed class TempCellTests : IDisposable
{
    private readonly Pounce.Testing.TestHost _host = new();
    private readonly StreamableObjectConfig _kind = new();
    private readonly Material _material = new("m");

    public void Dispose() => _host.Dispose();

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.TRS(new Vector3(x, y, z), Quaternion.Identity, Vector3.One);


    [Fact]
    public void An_empty_cell_gets_a_zero_box_at_the_origin()
    {
        var cell = new TempCell();
        cell.CalculateBounds();
        Assert.Empty(cell.Mappings);
        Assert.Equal(default, cell.Bounds);
        var converted = cell.ToCell();
        Assert.Empty(converted.Mappings);
        Assert.Equal(default, converted.Bounds);
    }

    [Theory]
    [InlineData(new float[] { 3, 1, -2 }, 3f, 1f, -2f, 0f, 0f, 0f)]
    [InlineData(new float[] { 0, 0, 0, 4, 2, 0, -2, 0, 6 }, 1f, 1f, 3f, 3f, 1f, 3f)]
    public void The_box_holds_the_instances_pivots(float[] points, float cx, float cy, float cz, float ex, float ey, float ez)
    {
        var cell = new TempCell();
        var mesh = new Mesh("big");
        // For the second case the points run from (-2, 0, 0) to (4, 2, 6), which gives the centre
        // (1, 1, 3) and extents (3, 1, 3). The second point gets a null mesh and so a mapping of
        // its own, which makes the box span mappings. The scale of 50 must not widen it.
        for (var i = 0; i < points.Length; i += 3)
            cell.AddInstance(new StreamableObjectData(i == 3 ? null : mesh, _material, _kind), Matrix4x4.TRS(new Vector3(points[i], points[i + 1], points[i + 2]), Quaternion.Identity, Vector3.One * 50f));
        // Adding instances leaves the box at its default; only CalculateBounds changes it.
        var before = cell.Bounds;
        Assert.Equal(default, before);
        cell.CalculateBounds();
        Assert.Equal(new Vector3(cx, cy, cz), cell.Bounds.Center);
        Assert.Equal(new Vector3(ex, ey, ez), cell.Bounds.Extents);
    }

    [Fact]
    public void Instances_group_by_key_in_order_of_first_appearance()
    {
        var a = new StreamableObjectData(new Mesh("a"), _material, _kind);
        var b = new StreamableObjectData(new Mesh("b"), _material, _kind);
        // This key shares its mesh and material with the first and differs in the kind alone,
        // which is enough for a mapping of its own.
        var c = new StreamableObjectData(a.Mesh, _material, new StreamableObjectConfig());
        var cell = new TempCell();
        cell.AddInstance(a, At(1, 0, 0));
        cell.AddInstance(b, At(2, 0, 0));
        cell.AddInstance(a, At(3, 0, 0));
        cell.AddInstance(c, At(4, 0, 0));
        // These two keys are built separately and have no mesh, yet they must be equal and share
        // the fourth mapping.
        cell.AddInstance(new StreamableObjectData(null, _material, _kind), At(5, 0, 0));
        cell.AddInstance(new StreamableObjectData(null, _material, _kind), At(6, 0, 0));

        Assert.Equal(new[] { a, b, c, new StreamableObjectData(null, _material, _kind) }, cell.Mappings.Select(m => m.Data));
        Assert.Equal(new[] { At(1, 0, 0), At(3, 0, 0) }, cell.Mappings[0].Matrices);
        Assert.Equal(2, cell.Mappings[3].Matrices.Count);
    }

    [Fact]
    public void Conversion_keeps_every_count_and_order()
    {
        var cell = new TempCell();
        var keys = new[] { 5, 1, 12 }.Select((n, k) => (n, data: new StreamableObjectData(new Mesh("m" + k), _material, _kind))).ToArray();
        // Each matrix holds its index in x and its group's count in y, so a swapped or misplaced
        // instance would show in the comparison.
        foreach (var (n, data) in keys)
            for (var i = 0; i < n; i++) cell.AddInstance(data, At(i, n, 0));
        cell.CalculateBounds();
        var converted = cell.ToCell();
        Assert.Equal(cell.Bounds, converted.Bounds);
        Assert.Equal(new[] { 5, 1, 12 }, converted.Mappings.Select(m => m.Matrices.Length));
        for (var k = 0; k < 3; k++) Assert.Equal(cell.Mappings[k].Matrices, converted.Mappings[k].Matrices);
        // The converted arrays are copies.
        cell.Mappings[0].Matrices[0] = At(99, 0, 0);
        Assert.Equal(At(0, 5, 0), converted.Mappings[0].Matrices[0]);
    }
}
