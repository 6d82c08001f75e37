namespace Pounce.Engine;

/// <summary>
/// Cuts an object's mesh in two along a plane. Each side becomes a new scene object at the scene root,
/// posed where the side sat in the world, with its own mesh (positions, normals, texture coordinates and
/// colours interpolated along the cut edges), the original's materials and one extra sub-mesh that caps
/// every cut loop in the cap material. The object that was cut is not changed.
/// </summary>
public static class MeshSlicer
{
    // Cut points closer than this (in the mesh's own units, relative to its size) are one point of a loop.
    private const float WeldFraction = 1e-4f;

    /// <summary>
    /// The two sides (the side the normal points to first), or an empty array when the plane misses the
    /// mesh, the mesh is degenerate or its cut does not close into loops (an open mesh); the last two are logged.
    /// </summary>
    public static GameObject[] Slice(GameObject objectWithMesh, Vector3 planePoint, Vector3 planeNormal, Material? capMaterial)
    {
        ArgumentNullException.ThrowIfNull(objectWithMesh);
        var filter = objectWithMesh.GetComponent<MeshFilter>();
        var renderer = objectWithMesh.GetComponent<MeshRenderer>();
        var mesh = filter?.SharedMesh;
        if (mesh is null || !mesh.IsAlive() || renderer is null)
        {
            Log.Warning($"'{objectWithMesh.Name}' has no mesh to slice.", objectWithMesh);
            return [];
        }
        if (!planeNormal.IsFinite() || planeNormal.SqrMagnitude < 1e-12f || !planePoint.IsFinite()) return [];

        var transform = objectWithMesh.Transform;
        var localToWorld = transform.LocalToWorldMatrix;
        var worldNormal = planeNormal.Normalized;
        // The plane in the mesh's own space: d(v) = dot(world(v) - p, n) = dot(v, Mᵀn) + k.
        var localNormal = localToWorld.Transpose.MultiplyVector(worldNormal);
        var cut = new Cutter(mesh, localNormal, Vector3.Dot(localToWorld.MultiplyPoint3x4(Vector3.Zero) - planePoint, worldNormal));
        var result = cut.Run(objectWithMesh.Name);
        if (result is null) return [];

        var materials = renderer.SharedMaterials;
        var pieces = new GameObject[2];
        for (var side = 0; side < 2; side++)
        {
            var (pieceMesh, centre) = result[side];
            var piece = new GameObject(objectWithMesh.Name + (side == 0 ? " (front)" : " (back)"), objectWithMesh.Scene);
            piece.Layer = objectWithMesh.Layer;
            piece.Transform.SetPositionAndRotation(transform.TransformPoint(centre), transform.Rotation);
            piece.Transform.LocalScale = transform.LossyScale;
            piece.AddComponent<MeshFilter>().SharedMesh = pieceMesh;
            var pieceRenderer = piece.AddComponent<MeshRenderer>();
            var pieceMaterials = new Material?[pieceMesh.SubMeshCount];
            for (var s = 0; s < pieceMaterials.Length - 1; s++) pieceMaterials[s] = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
            pieceMaterials[^1] = capMaterial ?? (materials.Length > 0 ? materials[0] : null);
            pieceRenderer.SharedMaterials = pieceMaterials;
            pieceRenderer.ShadowCastingMode = renderer.ShadowCastingMode;
            pieceRenderer.ReceiveShadows = renderer.ReceiveShadows;
            pieces[side] = piece;
        }
        return pieces;
    }

    /// <summary>The enclosed volume of a closed mesh (in its own units), from the signed volumes of its triangles.</summary>
    public static float Volume(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.Vertices;
        var sum = 0f;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < t.Length; i += 3)
                sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        }
        return MathF.Abs(sum) / 6f;
    }

    private sealed class Side
    {
        public readonly List<Vector3> Positions;
        public readonly List<Vector3> Normals;
        public readonly List<Vector2> Uvs;
        public readonly List<Color> Colors;
        public readonly List<int>[] SubMeshes;
        // Where each of the original's vertices landed on this side, -1 while it has not.
        public readonly int[] FromOriginal;
        public readonly Dictionary<long, int> FromEdge = new();

        public Side(int subMeshCount, int vertexCount, int indexCount)
        {
            Positions = new List<Vector3>(vertexCount);
            Normals = new List<Vector3>(vertexCount);
            Uvs = new List<Vector2>(vertexCount);
            Colors = new List<Color>(vertexCount);
            FromOriginal = new int[vertexCount];
            Array.Fill(FromOriginal, -1);
            SubMeshes = new List<int>[subMeshCount + 1];
            for (var i = 0; i < SubMeshes.Length; i++) SubMeshes[i] = new List<int>(i < subMeshCount ? indexCount : 0);
        }
    }

    private readonly struct Cutter(Mesh mesh, Vector3 normal, float offset)
    {
        private readonly Vector3[] _v = mesh.Vertices;
        private readonly Vector3[] _n = mesh.Normals;
        private readonly Vector2[] _uv = mesh.UV;
        private readonly Color[] _c = mesh.Colors;
        private readonly List<(Vector3 A, Vector3 B)> _segments = new();

        private bool HasNormals => _n.Length == _v.Length;
        private bool HasUv => _uv.Length == _v.Length;
        private bool HasColors => _c.Length == _v.Length;

        public (Mesh Mesh, Vector3 Centre)[]? Run(string name)
        {
            var extent = mesh.Bounds.Size.Magnitude;
            if (_v.Length < 4 || !(extent > 1e-6f) || !float.IsFinite(extent))
            {
                Log.Warning($"'{name}' has a degenerate mesh; it is not sliced.");
                return null;
            }
            var d = new float[_v.Length];
            bool anyFront = false, anyBack = false;
            for (var i = 0; i < _v.Length; i++)
            {
                d[i] = Vector3.Dot(_v[i], normal) + offset;
                if (d[i] > 0f) anyFront = true;
                else if (d[i] < 0f) anyBack = true;
            }
            if (!anyFront || !anyBack) return null;

            var indexCount = 0;
            for (var s = 0; s < mesh.SubMeshCount; s++) indexCount = Math.Max(indexCount, mesh.GetTriangles(s).Length);
            var sides = new[] { new Side(mesh.SubMeshCount, _v.Length, indexCount), new Side(mesh.SubMeshCount, _v.Length, indexCount) };
            var corner = new int[3];
            // The signed volume, summed on the way: meshes wind one way or the other and the caps follow.
            var volume = 0f;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    corner[0] = tris[t];
                    corner[1] = tris[t + 1];
                    corner[2] = tris[t + 2];
                    volume += Vector3.Dot(_v[corner[0]], Vector3.Cross(_v[corner[1]], _v[corner[2]]));
                    var front = 0;
                    for (var k = 0; k < 3; k++)
                        if (d[corner[k]] >= 0f) front++;
                    if (front == 3 || front == 0)
                    {
                        var side = sides[front == 3 ? 0 : 1];
                        for (var k = 0; k < 3; k++) side.SubMeshes[s].Add(Original(side, corner[k]));
                        continue;
                    }
                    SplitTriangle(sides, s, corner, d, front == 2);
                }
            }

            var weld = MathF.Max(extent * WeldFraction, 1e-7f);
            var loops = Loops(weld);
            if (loops is null)
            {
                Log.Warning($"'{name}' is not a closed mesh along the cut; it is not sliced.");
                return null;
            }
            var winding = volume >= 0f ? 1f : -1f;
            var result = new (Mesh, Vector3)[2];
            for (var side = 0; side < 2; side++)
            {
                Cap(sides[side], loops, side == 0 ? -normal : normal, winding);
                result[side] = Build(sides[side], name + (side == 0 ? " front" : " back"));
            }
            return result;
        }

        // One corner alone on its side: it makes one triangle there, the other two make a quad on the other side.
        private void SplitTriangle(Side[] sides, int subMesh, int[] corner, float[] d, bool twoInFront)
        {
            var lone = 0;
            for (var k = 0; k < 3; k++)
                if ((d[corner[k]] >= 0f) != twoInFront)
                    lone = k;
            var a = corner[lone];
            var b = corner[(lone + 1) % 3];
            var c = corner[(lone + 2) % 3];
            var loneSide = sides[twoInFront ? 1 : 0];
            var pairSide = sides[twoInFront ? 0 : 1];
            var ab = Cut(loneSide, pairSide, a, b, d);
            var ac = Cut(loneSide, pairSide, a, c, d);
            var loneTris = loneSide.SubMeshes[subMesh];
            loneTris.Add(Original(loneSide, a));
            loneTris.Add(ab.Lone);
            loneTris.Add(ac.Lone);
            var pairTris = pairSide.SubMeshes[subMesh];
            var ib = Original(pairSide, b);
            var ic = Original(pairSide, c);
            pairTris.Add(ab.Pair);
            pairTris.Add(ib);
            pairTris.Add(ic);
            pairTris.Add(ab.Pair);
            pairTris.Add(ic);
            pairTris.Add(ac.Pair);
            _segments.Add((loneSide.Positions[ab.Lone], loneSide.Positions[ac.Lone]));
        }

        private (int Lone, int Pair) Cut(Side lone, Side pair, int a, int b, float[] d)
        {
            var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (lone.FromEdge.TryGetValue(key, out var existing)) return (existing, pair.FromEdge[key]);
            var t = d[a] / (d[a] - d[b]);
            var p = Vector3.Lerp(_v[a], _v[b], t);
            var n = HasNormals ? Vector3.Lerp(_n[a], _n[b], t).Normalized : Vector3.Zero;
            var uv = HasUv ? Vector2.Lerp(_uv[a], _uv[b], t) : Vector2.Zero;
            var color = HasColors ? Color.Lerp(_c[a], _c[b], t) : Color.White;
            var il = Add(lone, p, n, uv, color);
            var ip = Add(pair, p, n, uv, color);
            lone.FromEdge[key] = il;
            pair.FromEdge[key] = ip;
            return (il, ip);
        }

        private int Original(Side side, int index)
        {
            var i = side.FromOriginal[index];
            if (i >= 0) return i;
            i = Add(side, _v[index], HasNormals ? _n[index] : Vector3.Zero, HasUv ? _uv[index] : Vector2.Zero, HasColors ? _c[index] : Color.White);
            side.FromOriginal[index] = i;
            return i;
        }

        private static int Add(Side side, Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            side.Positions.Add(p);
            side.Normals.Add(n);
            side.Uvs.Add(uv);
            side.Colors.Add(c);
            return side.Positions.Count - 1;
        }

        // Chains the cut segments into closed loops of points; null when a chain stays open.
        private List<List<Vector3>>? Loops(float weld)
        {
            var points = new List<Vector3>();
            var inv = 1f / weld;
            var cells = new Dictionary<(int, int, int), int>();
            int Id(Vector3 p)
            {
                var cell = ((int)MathF.Round(p.X * inv), (int)MathF.Round(p.Y * inv), (int)MathF.Round(p.Z * inv));
                if (cells.TryGetValue(cell, out var id)) return id;
                points.Add(p);
                cells[cell] = points.Count - 1;
                return points.Count - 1;
            }
            var links = new Dictionary<int, List<int>>();
            foreach (var (a, b) in _segments)
            {
                var ia = Id(a);
                var ib = Id(b);
                if (ia == ib) continue;
                Link(links, ia, ib);
                Link(links, ib, ia);
            }
            var used = new HashSet<(int, int)>();
            var loops = new List<List<Vector3>>();
            foreach (var start in links.Keys)
            {
                foreach (var next in links[start])
                {
                    if (used.Contains((start, next))) continue;
                    var loop = new List<Vector3> { points[start] };
                    var previous = start;
                    var current = next;
                    used.Add((start, next));
                    used.Add((next, start));
                    while (current != start)
                    {
                        loop.Add(points[current]);
                        var step = -1;
                        foreach (var candidate in links[current])
                            if (!used.Contains((current, candidate)) && candidate != previous)
                            {
                                step = candidate;
                                break;
                            }
                        if (step < 0) return null;
                        used.Add((current, step));
                        used.Add((step, current));
                        previous = current;
                        current = step;
                    }
                    if (loop.Count >= 3) loops.Add(loop);
                }
            }
            return loops.Count == 0 ? null : loops;
        }

        private static void Link(Dictionary<int, List<int>> links, int from, int to)
        {
            if (!links.TryGetValue(from, out var list)) links[from] = list = new List<int>(2);
            list.Add(to);
        }

        // Each loop is closed with a fan round its middle (right for the convex cuts of props).
        private static void Cap(Side side, List<List<Vector3>> loops, Vector3 outward, float winding)
        {
            var n = outward.Normalized;
            var u = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.Up : Vector3.Right).Normalized;
            var w = Vector3.Cross(n, u);
            var tris = side.SubMeshes[^1];
            foreach (var loop in loops)
            {
                var middle = Vector3.Zero;
                foreach (var p in loop) middle += p;
                middle /= loop.Count;
                var centre = Add(side, middle, n, new Vector2(Vector3.Dot(middle, u), Vector3.Dot(middle, w)), Color.White);
                var first = side.Positions.Count;
                foreach (var p in loop) Add(side, p, n, new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, w)), Color.White);
                for (var i = 0; i < loop.Count; i++)
                {
                    var a = first + i;
                    var b = first + (i + 1) % loop.Count;
                    // Wound the same way as the mesh's own faces.
                    var face = Vector3.Cross(side.Positions[a] - middle, side.Positions[b] - middle);
                    tris.Add(centre);
                    if (Vector3.Dot(face, n) * winding >= 0f)
                    {
                        tris.Add(a);
                        tris.Add(b);
                    }
                    else
                    {
                        tris.Add(b);
                        tris.Add(a);
                    }
                }
            }
        }

        private (Mesh, Vector3) Build(Side side, string name)
        {
            var positions = side.Positions.ToArray();
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // Each piece is centred on its own middle so that its body turns about itself.
            var centre = (min + max) * 0.5f;
            for (var i = 0; i < positions.Length; i++) positions[i] -= centre;
            var result = new Mesh(name) { Vertices = positions };
            if (HasNormals) result.Normals = side.Normals.ToArray();
            if (HasUv) result.UV = side.Uvs.ToArray();
            if (HasColors) result.Colors = side.Colors.ToArray();
            result.SubMeshCountSet = side.SubMeshes.Length;
            for (var s = 0; s < side.SubMeshes.Length; s++) result.SetTriangles(side.SubMeshes[s].ToArray(), s);
            if (!HasNormals) result.RecalculateNormals();
            return (result, centre);
        }
    }
}
