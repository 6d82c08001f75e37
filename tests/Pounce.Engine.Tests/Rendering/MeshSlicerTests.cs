/*
 * Cuts props with MeshSlicer inside a test host and judges the pieces by their meshes, materials,
 * place and log output. Tests build their props with Prop, call Slice or SliceRepeatedly, and use
 * IsClosed to decide whether a piece has gaps. Volumes of the pieces, scaled by their transforms,
 * must add up to that of the uncut prop. xUnit makes a new instance for each test case, so the
 * host, its scene and its log start afresh and are disposed of afterwards. Random planes come from
 * a fixed seed, which makes a failing run repeatable.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

/// <summary>Cutting meshes in two: closed halves, kept attributes, and the cases that cut nothing.</summary>
public sealed class MeshSlicerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The mesh is assigned as shared, not copied here, so the slicer reads the very object a test
    /// passed in and the test can check afterwards that it was left alone.
    /// </summary>
    private GameObject Prop(Mesh mesh, Vector3 position, Vector3 scale)
    {
        var go = _host.Create("Loaf");
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Crust", Color.Yellow);
        return go;
    }

    // Every edge of a closed mesh is shared by exactly two faces (points welded by position).
    private static bool IsClosed(Mesh mesh)
    {
        var v = mesh.Vertices;
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p)
        {
            // Snapping to a grid of 0.0001 gives one id to the copies of a point that differ only
            // in normal or texture coordinate: 0.50001 × 10000 rounds to 5000, the same as 0.5.
            // Without it, seams would look like open edges.
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            // The count is read before the new entry goes in, so ids run 0, 1, 2 in order of first
            // sight.
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        // Edges are counted over all submeshes together, because a cap and the surface it closes
        // lie in different submeshes and meet only along that border.
        var edges = new Dictionary<(int, int), int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i < t.Length; i += 3)
                for (var k = 0; k < 3; k++)
                {
                    // The remainder brings the last corner back to the first, giving the edges
                    // 0-1, 1-2 and 2-0.
                    int a = Id(v[t[i + k]]), b = Id(v[t[i + (k + 1) % 3]]);
                    // An edge whose ends weld to one id has no length and borders nothing, so it
                    // must not be counted.
                    if (a == b) continue;
                    // Neighbouring faces may run along their common edge in opposite directions;
                    // putting the smaller id first makes (7, 3) and (3, 7) one key.
                    var key = a < b ? (a, b) : (b, a);
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
        }
        // The count has to be even, so an edge where four faces meet passes like one with two,
        // while one or three faces mean a gap. With no edges at all the result is true.
        return edges.Values.All(c => c % 2 == 0);
    }

    /// <summary>
    /// The normals are not all of unit length: (-0.7, 0.2, 0.9) is about 1.16 long, so Slice cannot
    /// count on a normalised one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.3f, 0.8f, -0.5f)]
    [InlineData(-0.7f, 0.2f, 0.9f)]
    public void A_cube_cut_through_its_centre_gives_two_closed_halves_of_its_volume(float nx, float ny, float nz)
    {
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var go = Prop(cube, new Vector3(2f, 1f, -1f), new Vector3(2f, 1f, 1f));
        var cap = new Material("Crumb", Color.White);
        var vertexCount = cube.VertexCount;

        var pieces = MeshSlicer.Slice(go, go.Transform.Position, new Vector3(nx, ny, nz), cap);

        Assert.Equal(2, pieces.Length);
        var total = 0f;
        foreach (var piece in pieces)
        {
            var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.True(IsClosed(mesh), piece.Name + " is open");
            var scale = piece.Transform.LossyScale;
            // Volume is measured in the mesh's own space, so the piece's scale is multiplied back
            // in. A unit cube at scale (2, 1, 1) gives the 2 expected below.
            total += MeshSlicer.Volume(mesh) * scale.X * scale.Y * scale.Z;
            var renderer = piece.GetComponent<MeshRenderer>()!;
            // The cap material comes last and pairs with the last submesh, which must hold the
            // faces of the cut.
            Assert.Same(cap, renderer.SharedMaterials[^1]);
            Assert.Equal(mesh.SubMeshCount, renderer.SharedMaterials.Length);
            Assert.NotEmpty(mesh.GetTriangles(mesh.SubMeshCount - 1));
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        }
        Assert.Equal(2f, total, 0.01f);
        // Slicing leaves the source as it was, mesh and active state included; hiding or
        // destroying it is up to the caller.
        Assert.Same(cube, go.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(vertexCount, cube.VertexCount);
        Assert.True(go.ActiveSelf);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Cut_three_levels_deep_a_prop_becomes_eight_closed_pieces_of_its_volume_with_one_cap_each(PrimitiveType shape)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        var go = Prop(mesh, new Vector3(1f, 2f, 3f), new Vector3(0.5f, 0.8f, 0.6f));
        go.Transform.Rotation = Quaternion.Euler(20f, 35f, 0f);
        var cap = new Material("Crumb", Color.White);
        var random = new Random(5);
        var pieces = new List<SlicedPiece>();

        // Each level cuts the pieces of the one before, so three levels give 2 × 2 × 2 = 8 only if
        // no cut is refused.
        MeshSlicer.SliceRepeatedly(go, 3, () => new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f), cap, pieces);

        Assert.Equal(8, pieces.Count);
        var total = 0f;
        foreach (var (piece, cutPoint) in pieces)
        {
            var pieceMesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.True(IsClosed(pieceMesh), piece.Name + " is open");
            // Later cuts add to the cap submesh that is already there; a new one per level would
            // give three extra instead of one.
            Assert.Equal(mesh.SubMeshCount + 1, pieceMesh.SubMeshCount);
            Assert.Same(cap, piece.GetComponent<MeshRenderer>()!.SharedMaterials[^1]);
            Assert.True(cutPoint.IsFinite());
            var scale = piece.Transform.LossyScale;
            total += MeshSlicer.Volume(pieceMesh) * scale.X * scale.Y * scale.Z;
        }
        // Rotation does not change volume, so only the scale counts: 0.5 × 0.8 × 0.6 = 0.24 of the
        // mesh's own.
        Assert.Equal(MeshSlicer.Volume(mesh) * 0.5f * 0.8f * 0.6f, total, 0.002f);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Type == LogType.Warning);
        Assert.True(go.ActiveSelf);
    }

    /// <summary>
    /// With y this close to zero the planes run almost along the y axis, passing about 0.0005 and
    /// 0.001 from the point (0, 0.5, 0).
    /// </summary>
    [Theory]
    [InlineData(0.81637454f, 0.0011510849f, -0.930832f)]
    [InlineData(-0.84433854f, -0.0019922853f, -0.5152639f)]
    public void A_cut_that_grazes_the_poles_of_a_sphere_still_closes(float nx, float ny, float nz)
    {
        // The poles' many copies of one point give cut points a hair apart.
        var go = Prop(PrimitiveMeshes.Sphere(0.5f, 40, 26), Vector3.Zero, Vector3.One);

        var pieces = MeshSlicer.Slice(go, Vector3.Zero, new Vector3(nx, ny, nz), null);

        Assert.Equal(2, pieces.Length);
        Assert.All(pieces, p => Assert.True(IsClosed(p.GetComponent<MeshFilter>()!.SharedMesh!)));
    }

    [Fact]
    public void Forty_melons_cut_four_levels_deep_along_random_planes_all_close()
    {
        // Each cap's rim and the side it closes meet along one outline, and seams repeat points; every cut of a
        // piece must still find closed loops (this run of planes left pieces uncut when they did not).
        var mesh = PrimitiveMeshes.Sphere(0.5f, 40, 26);
        // One generator serves all forty melons, so their planes differ; drawing more or fewer
        // numbers per cut shifts the planes of every later melon.
        var random = new Random(5);
        var pieces = new List<SlicedPiece>();
        var total = 0;
        for (var i = 0; i < 40; i++)
        {
            var melon = Prop(mesh, Vector3.Zero, Vector3.One);
            // Emptied per melon, so that the total adds only this melon's pieces.
            pieces.Clear();
            MeshSlicer.SliceRepeatedly(melon, 4, () => new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f), null, pieces);
            total += pieces.Count;
            foreach (var piece in pieces) EngineObject.DestroyImmediate(piece.Piece);
            EngineObject.DestroyImmediate(melon);
        }

        // Four levels make 2 × 2 × 2 × 2 = 16 pieces per melon, 640 in all; one refused cut lowers
        // the total.
        Assert.Equal(40 * 16, total);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void Pieces_sit_where_their_half_was_and_keep_the_surface_texture_coordinates_in_range()
    {
        var go = Prop(PrimitiveMeshes.Get(PrimitiveType.Sphere), new Vector3(0f, 3f, 0f), Vector3.One);
        var pieces = MeshSlicer.Slice(go, new Vector3(0f, 3f, 0f), Vector3.Up, null);

        Assert.Equal(2, pieces.Length);
        // The piece on the side the normal points to comes first, here the upper one.
        Assert.True(pieces[0].GetComponent<MeshRenderer>()!.Bounds.Center.Y > 3f);
        Assert.True(pieces[1].GetComponent<MeshRenderer>()!.Bounds.Center.Y < 3f);
        var uv = pieces[0].GetComponent<MeshFilter>()!.SharedMesh!.UV;
        // Submesh 0 is the original surface; the cap has its own submesh, so its coordinates are
        // not held to this range.
        var surface = pieces[0].GetComponent<MeshFilter>()!.SharedMesh!.GetTriangles(0);
        Assert.All(surface, i => Assert.InRange(uv[i].Y, -0.001f, 1.001f));
    }

    [Fact]
    public void A_plane_that_misses_the_mesh_gives_nothing()
    {
        var go = Prop(PrimitiveMeshes.Get(PrimitiveType.Cube), Vector3.Zero, Vector3.One);

        Assert.Empty(MeshSlicer.Slice(go, new Vector3(0f, 5f, 0f), Vector3.Up, null));
        // A zero normal defines no plane and yields an empty array, not an exception.
        Assert.Empty(MeshSlicer.Slice(go, Vector3.Zero, Vector3.Zero, null));
    }

    [Fact]
    public void An_open_or_degenerate_mesh_is_left_whole_and_named_in_the_log()
    {
        var open = Prop(PrimitiveMeshes.Get(PrimitiveType.Quad), Vector3.Zero, Vector3.One);
        open.Name = "Paper Sheet";
        // All three corners coincide, so the triangle has no area and the plane finds nothing to
        // cut.
        var flat = new Mesh("Flat") { Vertices = [Vector3.Zero, Vector3.Zero, Vector3.Zero] };
        flat.Triangles = [0, 1, 2];
        var degenerate = Prop(flat, Vector3.Zero, Vector3.One);
        degenerate.Name = "Crumb";

        Assert.Empty(MeshSlicer.Slice(open, Vector3.Zero, Vector3.Right, null));
        Assert.Empty(MeshSlicer.Slice(degenerate, Vector3.Zero, Vector3.Right, null));

        // The log must give the object's name, not the mesh's: the second mesh is called "Flat"
        // but "Crumb" is looked for.
        Assert.Contains(_host.LogLines.Lines, l => l.Message.Contains("Paper Sheet", StringComparison.Ordinal));
        Assert.Contains(_host.LogLines.Lines, l => l.Message.Contains("Crumb", StringComparison.Ordinal));
    }

    [Fact]
    public void Pieces_take_convex_colliders_that_enter_the_physics_world()
    {
        var go = Prop(PrimitiveMeshes.Get(PrimitiveType.Cylinder), Vector3.Zero, Vector3.One);
        foreach (var piece in MeshSlicer.Slice(go, Vector3.Zero, new Vector3(1f, 1f, 0f), null))
        {
            var collider = piece.AddComponent<MeshCollider>();
            collider.SharedMesh = piece.GetComponent<MeshFilter>()!.SharedMesh;
            collider.Convex = true;
            // The body is added last, when the collider already has its mesh and is convex.
            piece.AddComponent<Rigidbody>();
        }
        _host.Step(5);
        Assert.Empty(_host.Errors);
    }
}
