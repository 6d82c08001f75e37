using System.Runtime.CompilerServices;

namespace Pounce.Engine;

/// <summary>A final piece of a slicing and the world point of the cut that made it (to push it away from).</summary>
public readonly record struct SlicedPiece(GameObject Piece, Vector3 CutPoint);

/// <summary>
/// Cuts an object's mesh in two along a plane. Each side becomes a new scene object at the scene root,
/// posed where the side sat in the world, with its own mesh (positions, normals, texture coordinates and
/// colours interpolated along the cut edges), the original's materials and one extra sub-mesh that caps
/// every cut loop in the cap material. The object that was cut is not changed.
/// </summary>
public static class MeshSlicer
{
    // One cutter a run, its buffers kept between cuts: the cuts of a melon and of its halves run one after
    // another, so after the first few melons cutting allocates only the pieces' own arrays.
    private static Cutter RunCutter() => EngineRuntime.Current?.State<Cutter>() ?? new Cutter();

    // Vertices of the mesh closer than this (relative to its size) are one corner of its surface: the copies
    // a texture seam or a pole makes, which must cut the same way for the cut outline to close.
    private const float WeldFraction = 1e-5f;

    /// <summary>
    /// The two sides (the side the normal points to first), or an empty array when the plane misses the
    /// mesh, the mesh is degenerate or its cut does not close into loops (an open mesh); the last two are logged.
    /// </summary>
    public static GameObject[] Slice(GameObject objectWithMesh, Vector3 planePoint, Vector3 planeNormal, Material? capMaterial)
    {
        ArgumentNullException.ThrowIfNull(objectWithMesh);
        var found = new List<SlicedPiece>(2);
        Run(objectWithMesh, 1, planePoint, planeNormal, null, capMaterial, found);
        if (found.Count < 2) return [];
        return [found[0].Piece, found[1].Piece];
    }

    /// <summary>
    /// Cuts the object in two, each half again, and so on <paramref name="levels"/> deep: every cut goes through
    /// the middle of its piece's bounds along the plane whose normal (in the world) <paramref name="nextNormal"/>
    /// gives, asked for cut by cut, each piece before its halves. Only the final pieces become scene objects, posed
    /// as <see cref="Slice"/> poses its sides, each with one cap sub-mesh for all of its cuts. A piece that
    /// cannot be cut further stays a final piece as it is. Adds the final pieces to <paramref name="pieces"/>,
    /// nothing when the first cut fails; the object that was cut is not changed.
    /// </summary>
    public static void SliceRepeatedly(GameObject objectWithMesh, int levels, Func<Vector3> nextNormal, Material? capMaterial, List<SlicedPiece> pieces)
    {
        ArgumentNullException.ThrowIfNull(objectWithMesh);
        ArgumentNullException.ThrowIfNull(nextNormal);
        ArgumentNullException.ThrowIfNull(pieces);
        if (levels < 1) return;
        Run(objectWithMesh, Math.Min(levels, MaxLevels), null, Vector3.Zero, nextNormal, capMaterial, pieces);
    }

    /// <summary>
    /// Cuts the built-in cube two levels deep once on this thread, keeping nothing, so that the cutting code is
    /// compiled and its buffers exist before the first real slicing: a scene with things to slice calls it while
    /// it loads, and the first cut in play does not stall a frame.
    /// </summary>
    public static void WarmUp()
    {
        var cutter = RunCutter();
        if (cutter.WarmedUp) return;
        cutter.WarmedUp = true;
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        if (!cutter.Begin(cube, Matrix4x4.Identity, cube.Name)) return;
        try
        {
            cutter.CutSource(cube, 2, Vector3.Zero, new Vector3(0.3f, 1f, 0.2f), s_warmUpNormal);
        }
        finally
        {
            cutter.End();
        }
    }

    private static readonly Func<Vector3> s_warmUpNormal = () => new Vector3(0.8f, 0.1f, -0.5f);

    /// <summary>The deepest <see cref="SliceRepeatedly"/> goes: 2⁸ pieces of one object.</summary>
    public const int MaxLevels = 8;

    private static void Run(GameObject target, int levels, Vector3? firstPoint, Vector3 firstNormal, Func<Vector3>? nextNormal, Material? capMaterial, List<SlicedPiece> pieces)
    {
        var filter = target.GetComponent<MeshFilter>();
        var renderer = target.GetComponent<MeshRenderer>();
        var mesh = filter?.SharedMesh;
        if (mesh is null || !mesh.IsAlive() || renderer is null)
        {
            Log.Warning($"'{target.Name}' has no mesh to slice.", target);
            return;
        }
        if (firstPoint is { } p && (!firstNormal.IsFinite() || firstNormal.SqrMagnitude < 1e-12f || !p.IsFinite())) return;
        var cutter = RunCutter();
        var found = cutter.Begin(mesh, target.Transform.LocalToWorldMatrix, target.Name);
        try
        {
            if (!found) return;
            cutter.CutSource(mesh, levels, firstPoint, firstNormal, nextNormal);
            var count = cutter.FinalCount;
            if (count == 0) return;
            var transform = target.Transform;
            var materials = renderer.SharedMaterials;
            var subMeshes = cutter.OutputSubMeshes;
            for (var i = 0; i < count; i++)
            {
                var (pieceMesh, centre, cutPoint, name) = cutter.Final(i);
                var piece = new GameObject(name, target.Scene);
                piece.Layer = target.Layer;
                piece.Transform.SetPositionAndRotation(transform.TransformPoint(centre), transform.Rotation);
                piece.Transform.LocalScale = transform.LossyScale;
                piece.AddComponent<MeshFilter>().SharedMesh = pieceMesh;
                var pieceRenderer = piece.AddComponent<MeshRenderer>();
                var pieceMaterials = new Material?[subMeshes];
                for (var s = 0; s < subMeshes - 1; s++) pieceMaterials[s] = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
                pieceMaterials[^1] = capMaterial ?? (materials.Length > 0 ? materials[0] : null);
                pieceRenderer.SharedMaterials = pieceMaterials;
                pieceRenderer.ShadowCastingMode = renderer.ShadowCastingMode;
                pieceRenderer.ReceiveShadows = renderer.ReceiveShadows;
                pieces.Add(new SlicedPiece(piece, cutPoint));
            }
        }
        finally
        {
            cutter.End();
        }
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


    // One piece of a cut in scratch arrays, kept between cuts: the mesh's channels, its triangles per sub-mesh
    // (the last for the caps), its bounds in the cut object's own space, and per vertex its corner: vertices
    // that share a corner (seam copies, a cap's rim and the side it closes) sit at the very same position.
    private sealed class Piece
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] Uvs = [];
        public Color[] Colors = [];
        public int[] Corners = [];
        public int Count;
        public int CornerCount;
        public int[][] Indices = [];
        public int[] IndexCounts = [];
        public int SubMeshes;
        // While this piece is made: where each vertex and each corner of the piece being cut landed here, and the
        // corner each point of the cut outline became here; -1 while not yet.
        public int[] FromSource = [];
        public int[] CornerOfSource = [];
        public int[] CornerOfNode = [];
        public Vector3 Min;
        public Vector3 Max;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Reset(int sourceCount, int sourceCorners, int nodes, int vertexCapacity, ReadOnlySpan<int> indexCapacity)
        {
            Count = 0;
            CornerCount = 0;
            Grow(ref Positions, vertexCapacity);
            Grow(ref Normals, vertexCapacity);
            Grow(ref Uvs, vertexCapacity);
            Grow(ref Colors, vertexCapacity);
            Grow(ref Corners, vertexCapacity);
            Grow(ref FromSource, sourceCount);
            Array.Fill(FromSource, -1, 0, sourceCount);
            Grow(ref CornerOfSource, sourceCorners);
            Array.Fill(CornerOfSource, -1, 0, sourceCorners);
            Grow(ref CornerOfNode, nodes);
            Array.Fill(CornerOfNode, -1, 0, nodes);
            SubMeshes = indexCapacity.Length;
            if (Indices.Length < SubMeshes)
            {
                Array.Resize(ref Indices, SubMeshes);
                Array.Resize(ref IndexCounts, SubMeshes);
            }
            for (var s = 0; s < SubMeshes; s++)
            {
                Indices[s] ??= [];
                Grow(ref Indices[s], indexCapacity[s]);
                IndexCounts[s] = 0;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Add(Vector3 p, Vector3 n, Vector2 uv, Color c, int corner)
        {
            var i = Count++;
            Positions[i] = p;
            Normals[i] = n;
            Uvs[i] = uv;
            Colors[i] = c;
            Corners[i] = corner;
            return i;
        }

        public int NodeCorner(int node)
        {
            var corner = CornerOfNode[node];
            if (corner < 0) CornerOfNode[node] = corner = CornerCount++;
            return corner;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Triangle(int subMesh, int a, int b, int c)
        {
            var list = Indices[subMesh];
            var at = IndexCounts[subMesh];
            list[at] = a;
            list[at + 1] = b;
            list[at + 2] = c;
            IndexCounts[subMesh] = at + 3;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void MeasureBounds()
        {
            var min = Positions[0];
            var max = Positions[0];
            for (var i = 1; i < Count; i++)
            {
                min = Vector3.Min(min, Positions[i]);
                max = Vector3.Max(max, Positions[i]);
            }
            Min = min;
            Max = max;
        }
    }

    // Arrays grow to at least twice their old length so a run of slightly bigger cuts does not resize each time.
    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }

    // The cutting loops are compiled fully optimised at once: a player slices a few things a session, so the
    // first melon must be as quick as the hundredth rather than run in unoptimised code.
    private sealed class Cutter
    {
        // The halves of each level of cuts; a level's halves wait while the first one is cut further.
        private Piece[][] _levels = [];
        private readonly List<(Mesh Mesh, Vector3 Centre, Vector3 CutPoint, string Name)> _finals = new();
        private readonly System.Text.StringBuilder _path = new();
        private ulong _pathBits;

        // The object being cut: its space, its name, which channels its mesh has and how many sub-meshes.
        private Matrix4x4 _localToWorld;
        private string _name = string.Empty;
        private bool _hasNormals;
        private bool _hasUv;
        private bool _hasColors;
        private int _subMeshes;
        private Func<Vector3>? _nextNormal;
        private int _depth;

        // The piece being cut now: the object's mesh (its positions welded into corners), or a half of an earlier cut.
        private Vector3[] _v = [];
        private Vector3[] _n = [];
        private Vector2[] _uv = [];
        private Color[] _c = [];
        private int[] _corner = [];
        private int _count;
        private int _cornerCount;
        private int[][] _tris = [];
        private int[] _triCounts = [];
        private int _sourceSubMeshes;

        // The mesh's own positions snapped to their corners, and the weld grid (cells twice the weld distance wide).
        private Vector3[] _welded = [];
        private int[] _meshCorners = [];
        private readonly Dictionary<(int, int, int), int> _cells = new();
        private int[] _cellNext = [];
        private Vector3[] _cornerPositions = [];

        private float[] _d = [];
        private int[] _indexCapacity = [];
        // Every cut edge once: its key (the two source vertices) to its cut number; per cut number its vertex on
        // the front and on the back.
        private readonly Dictionary<long, int> _edgeCuts = new();
        private int[] _cutFront = [];
        private int[] _cutBack = [];
        private int _cutCount;
        // The points of the cut outline: one per cut edge between two corners (so seam copies of an edge share
        // one), with where it sits.
        private readonly Dictionary<long, int> _nodes = new();
        private Vector3[] _nodePositions = [];
        private int[] _nodeOfCut = [];
        private int _nodeCount;
        // Each split triangle leaves one segment of the outline, between two of its points.
        private int[] _segments = [];
        private int _segmentCount;
        // The outline's links between points (each point's neighbours in one flat array) and which are walked.
        private int[] _linkStart = [];
        private int[] _linkFill = [];
        private int[] _links = [];
        private bool[] _linkUsed = [];
        // Closed loops of outline points, one after another.
        private int[] _loopPoints = [];
        private int[] _loopStarts = [];
        private int _loopCount;

        public bool WarmedUp { get; set; }

        public int FinalCount => _finals.Count;
        public int OutputSubMeshes => _subMeshes + 1;

        public (Mesh Mesh, Vector3 Centre, Vector3 CutPoint, string Name) Final(int index) => _finals[index];

        public bool Begin(Mesh mesh, Matrix4x4 localToWorld, string name)
        {
            _localToWorld = localToWorld;
            _name = name;
            var count = mesh.VertexCount;
            _hasNormals = mesh.Normals.Length == count;
            _hasUv = mesh.UV.Length == count;
            _hasColors = mesh.Colors.Length == count;
            _subMeshes = mesh.SubMeshCount;
            var extent = mesh.Bounds.Size.Magnitude;
            if (count < 4 || !(extent > 1e-6f) || !float.IsFinite(extent))
            {
                Log.Warning($"'{name}' has a degenerate mesh; it is not sliced.");
                return false;
            }
            return true;
        }

        // Lets go of the mesh and the pieces so the cutter keeps nothing alive between slicings.
        public void End()
        {
            _v = [];
            _n = [];
            _uv = [];
            _c = [];
            Array.Clear(_tris);
            _finals.Clear();
            _nextNormal = null;
        }

        public void CutSource(Mesh mesh, int levels, Vector3? firstPoint, Vector3 firstNormal, Func<Vector3>? nextNormal)
        {
            _nextNormal = nextNormal;
            _depth = levels;
            if (_levels.Length < levels)
            {
                var old = _levels.Length;
                Array.Resize(ref _levels, levels);
                for (var i = old; i < levels; i++) _levels[i] = [new Piece(), new Piece()];
            }
            var bounds = mesh.Bounds;
            WeldCorners(mesh.Vertices, MathF.Max(bounds.Size.Magnitude * WeldFraction, 1e-7f));
            _n = _hasNormals ? mesh.Normals : [];
            _uv = _hasUv ? mesh.UV : [];
            _c = _hasColors ? mesh.Colors : [];
            _sourceSubMeshes = _subMeshes;
            if (_tris.Length < _subMeshes) Array.Resize(ref _tris, _subMeshes);
            Grow(ref _triCounts, _subMeshes);
            for (var s = 0; s < _subMeshes; s++)
            {
                _tris[s] = mesh.GetTriangles(s);
                _triCounts[s] = _tris[s].Length;
            }
            var point = firstPoint ?? _localToWorld.MultiplyPoint3x4(bounds.Center);
            var normal = firstPoint is null ? nextNormal!() : firstNormal;
            if (!normal.IsFinite() || normal.SqrMagnitude < 1e-12f) return;
            var halves = _levels[0];
            if (!CutInto(halves, point, normal.Normalized, 0)) return;
            _pathBits = 0;
            for (var side = 0; side < 2; side++) Descend(halves[side], 1, side, point);
        }

        // The mesh's vertices as corners: copies within the weld distance on every axis become one corner, at
        // the first copy's position, wherever the grid lines fall.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void WeldCorners(Vector3[] vertices, float weld)
        {
            var count = vertices.Length;
            Grow(ref _welded, count);
            Grow(ref _meshCorners, count);
            Grow(ref _cornerPositions, count);
            Grow(ref _cellNext, count);
            _cells.Clear();
            var corners = 0;
            var inv = 0.5f / weld;
            for (var i = 0; i < count; i++)
            {
                var p = vertices[i];
                var corner = -1;
                int x0 = (int)MathF.Floor((p.X - weld) * inv), y0 = (int)MathF.Floor((p.Y - weld) * inv), z0 = (int)MathF.Floor((p.Z - weld) * inv);
                int x1 = (int)MathF.Floor((p.X + weld) * inv), y1 = (int)MathF.Floor((p.Y + weld) * inv), z1 = (int)MathF.Floor((p.Z + weld) * inv);
                for (var x = x0; x <= x1 && corner < 0; x++)
                    for (var y = y0; y <= y1 && corner < 0; y++)
                        for (var z = z0; z <= z1 && corner < 0; z++)
                        {
                            if (!_cells.TryGetValue((x, y, z), out var id)) continue;
                            for (; id >= 0; id = _cellNext[id])
                            {
                                var q = _cornerPositions[id];
                                if (MathF.Abs(q.X - p.X) <= weld && MathF.Abs(q.Y - p.Y) <= weld && MathF.Abs(q.Z - p.Z) <= weld)
                                {
                                    corner = id;
                                    break;
                                }
                            }
                        }
                if (corner < 0)
                {
                    corner = corners++;
                    _cornerPositions[corner] = p;
                    var cell = ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv), (int)MathF.Floor(p.Z * inv));
                    _cellNext[corner] = _cells.TryGetValue(cell, out var head) ? head : -1;
                    _cells[cell] = corner;
                }
                _meshCorners[i] = corner;
                _welded[i] = _cornerPositions[corner];
            }
            _v = _welded;
            _corner = _meshCorners;
            _count = count;
            _cornerCount = corners;
        }

        // A half made at depth − 1: the final piece at the last level, else cut again.
        private void Descend(Piece piece, int depth, int side, Vector3 cutPoint)
        {
            if (side == 1) _pathBits |= 1UL << (depth - 1);
            else _pathBits &= ~(1UL << (depth - 1));
            if (depth == _depth)
            {
                Finish(piece, depth, cutPoint);
                return;
            }
            var extent = (piece.Max - piece.Min).Magnitude;
            if (piece.Count < 4 || !(extent > 1e-6f) || !float.IsFinite(extent))
            {
                Log.Warning($"'{PathName(depth)}' has a degenerate mesh; it is not sliced.");
                Finish(piece, depth, cutPoint);
                return;
            }
            var point = _localToWorld.MultiplyPoint3x4((piece.Min + piece.Max) * 0.5f);
            var normal = _nextNormal!();
            if (!normal.IsFinite() || normal.SqrMagnitude < 1e-12f)
            {
                Finish(piece, depth, cutPoint);
                return;
            }
            _v = piece.Positions;
            _n = piece.Normals;
            _uv = piece.Uvs;
            _c = piece.Colors;
            _corner = piece.Corners;
            _count = piece.Count;
            _cornerCount = piece.CornerCount;
            _sourceSubMeshes = piece.SubMeshes;
            if (_tris.Length < _sourceSubMeshes) Array.Resize(ref _tris, _sourceSubMeshes);
            Grow(ref _triCounts, _sourceSubMeshes);
            for (var s = 0; s < _sourceSubMeshes; s++)
            {
                _tris[s] = piece.Indices[s];
                _triCounts[s] = piece.IndexCounts[s];
            }
            var halves = _levels[depth];
            if (!CutInto(halves, point, normal.Normalized, depth))
            {
                Finish(piece, depth, cutPoint);
                return;
            }
            for (var s = 0; s < 2; s++) Descend(halves[s], depth + 1, s, point);
        }

        private string PathName(int depth)
        {
            _path.Clear().Append(_name);
            for (var d = 0; d < depth; d++) _path.Append((_pathBits & (1UL << d)) != 0 ? " (back)" : " (front)");
            return _path.ToString();
        }

        // Cuts the current piece along the world plane into the two halves; false (and logged when the cut
        // does not close) when the plane misses it or its outline stays open.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool CutInto(Piece[] halves, Vector3 planePoint, Vector3 worldNormal, int depth)
        {
            // The plane in the object's own space: d(v) = dot(world(v) - p, n) = dot(v, Mᵀn) + k. Copies of a
            // corner share its position, so they land on the same side.
            var normal = _localToWorld.Transpose.MultiplyVector(worldNormal);
            var offset = Vector3.Dot(_localToWorld.MultiplyPoint3x4(Vector3.Zero) - planePoint, worldNormal);
            Grow(ref _d, _count);
            var d = _d;
            var frontVertices = 0;
            var backVertices = 0;
            var anyStrictFront = false;
            for (var i = 0; i < _count; i++)
            {
                var di = Vector3.Dot(_v[i], normal) + offset;
                d[i] = di;
                if (di >= 0f)
                {
                    frontVertices++;
                    anyStrictFront |= di > 0f;
                }
                else backVertices++;
            }
            if (backVertices == 0 || !anyStrictFront) return false;

            // First pass: how many indices each half takes per sub-mesh and how many triangles the plane splits,
            // so both halves are sized once for this cut.
            var outputs = _subMeshes + 1;
            Grow(ref _indexCapacity, 2 * outputs);
            var capacity = _indexCapacity.AsSpan(0, 2 * outputs);
            capacity.Clear();
            var splits = 0;
            for (var s = 0; s < _sourceSubMeshes; s++)
            {
                var tris = _tris[s];
                var end = _triCounts[s] - 2;
                for (var t = 0; t < end; t += 3)
                {
                    var front = (d[tris[t]] >= 0f ? 1 : 0) + (d[tris[t + 1]] >= 0f ? 1 : 0) + (d[tris[t + 2]] >= 0f ? 1 : 0);
                    if (front == 3) capacity[s] += 3;
                    else if (front == 0) capacity[outputs + s] += 3;
                    else
                    {
                        splits++;
                        // The lone corner's half takes one triangle, the other half two.
                        capacity[s] += front == 1 ? 3 : 6;
                        capacity[outputs + s] += front == 1 ? 6 : 3;
                    }
                }
            }
            // Every split triangle adds at most two cut points; a cap adds the outline again and one middle per loop.
            var cutPoints = 2 * splits;
            capacity[_subMeshes] += 3 * cutPoints;
            capacity[outputs + _subMeshes] += 3 * cutPoints;
            var vertexCapacity = 2 * cutPoints + cutPoints / 3 + 1;
            halves[0].Reset(_count, _cornerCount, cutPoints, frontVertices + vertexCapacity, capacity[..outputs]);
            halves[1].Reset(_count, _cornerCount, cutPoints, backVertices + vertexCapacity, capacity[outputs..]);
            _edgeCuts.Clear();
            _nodes.Clear();
            _cutCount = 0;
            _nodeCount = 0;
            Grow(ref _cutFront, cutPoints);
            Grow(ref _cutBack, cutPoints);
            Grow(ref _nodeOfCut, cutPoints);
            Grow(ref _nodePositions, cutPoints);
            _segmentCount = 0;
            Grow(ref _segments, 2 * splits);

            // The signed volume, summed on the way: meshes wind one way or the other and the caps follow.
            var volume = 0f;
            for (var s = 0; s < _sourceSubMeshes; s++)
            {
                var tris = _tris[s];
                var end = _triCounts[s] - 2;
                for (var t = 0; t < end; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    volume += Vector3.Dot(_v[a], Vector3.Cross(_v[b], _v[c]));
                    var front = (d[a] >= 0f ? 1 : 0) + (d[b] >= 0f ? 1 : 0) + (d[c] >= 0f ? 1 : 0);
                    if (front == 3 || front == 0)
                    {
                        var half = halves[front == 3 ? 0 : 1];
                        half.Triangle(s, Source(half, a), Source(half, b), Source(half, c));
                        continue;
                    }
                    // Turn the corners so the one alone on its side comes first, keeping the winding.
                    var twoInFront = front == 2;
                    if ((d[b] >= 0f) != twoInFront) (a, b, c) = (b, c, a);
                    else if ((d[c] >= 0f) != twoInFront) (a, b, c) = (c, a, b);
                    SplitTriangle(halves, s, a, b, c, twoInFront ? 1 : 0);
                }
            }

            if (!Loops())
            {
                Log.Warning($"'{PathName(depth)}' is not a closed mesh along the cut; it is not sliced.");
                return false;
            }
            var winding = volume >= 0f ? 1f : -1f;
            for (var side = 0; side < 2; side++)
            {
                Cap(halves[side], _subMeshes, side == 0 ? -normal : normal, winding);
                halves[side].MeasureBounds();
            }
            return true;
        }

        // The lone corner a makes one triangle on its half; b and c make a quad on the other.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void SplitTriangle(Piece[] halves, int subMesh, int a, int b, int c, int loneSide)
        {
            var lone = halves[loneSide];
            var pair = halves[1 - loneSide];
            var ab = CutEdge(halves, a, b);
            var ac = CutEdge(halves, a, c);
            int abLone = loneSide == 0 ? _cutFront[ab] : _cutBack[ab], abPair = loneSide == 0 ? _cutBack[ab] : _cutFront[ab];
            int acLone = loneSide == 0 ? _cutFront[ac] : _cutBack[ac], acPair = loneSide == 0 ? _cutBack[ac] : _cutFront[ac];
            lone.Triangle(subMesh, Source(lone, a), abLone, acLone);
            var ib = Source(pair, b);
            var ic = Source(pair, c);
            pair.Triangle(subMesh, abPair, ib, ic);
            pair.Triangle(subMesh, abPair, ic, acPair);
            _segments[_segmentCount++] = _nodeOfCut[ab];
            _segments[_segmentCount++] = _nodeOfCut[ac];
        }

        // The point where the plane crosses the edge a–b, made once per edge and shared by both its triangles;
        // the outline point is made once per pair of corners, so a seam's copies of the edge meet there.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int CutEdge(Piece[] halves, int a, int b)
        {
            var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (_edgeCuts.TryGetValue(key, out var existing)) return existing;
            int ca = _corner[a], cb = _corner[b];
            var nodeKey = ca < cb ? ((long)ca << 32) | (uint)cb : ((long)cb << 32) | (uint)ca;
            var d = _d;
            // Worked out from the lower corner so every copy of the edge gets the very same point.
            var (from, to) = ca < cb ? (a, b) : (b, a);
            var t = d[from] / (d[from] - d[to]);
            if (!_nodes.TryGetValue(nodeKey, out var node))
            {
                node = _nodeCount++;
                _nodePositions[node] = Vector3.Lerp(_v[from], _v[to], t);
                _nodes.Add(nodeKey, node);
            }
            var p = _nodePositions[node];
            var n = _hasNormals ? Vector3.Lerp(_n[from], _n[to], t).Normalized : Vector3.Zero;
            var uv = _hasUv ? Vector2.Lerp(_uv[from], _uv[to], t) : Vector2.Zero;
            var color = _hasColors ? Color.Lerp(_c[from], _c[to], t) : Color.White;
            var k = _cutCount++;
            _nodeOfCut[k] = node;
            _cutFront[k] = halves[0].Add(p, n, uv, color, halves[0].NodeCorner(node));
            _cutBack[k] = halves[1].Add(p, n, uv, color, halves[1].NodeCorner(node));
            _edgeCuts.Add(key, k);
            return k;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Source(Piece half, int index)
        {
            var i = half.FromSource[index];
            if (i >= 0) return i;
            var sourceCorner = _corner[index];
            var corner = half.CornerOfSource[sourceCorner];
            if (corner < 0) half.CornerOfSource[sourceCorner] = corner = half.CornerCount++;
            i = half.Add(_v[index], _hasNormals ? _n[index] : Vector3.Zero, _hasUv ? _uv[index] : Vector2.Zero, _hasColors ? _c[index] : Color.White, corner);
            half.FromSource[index] = i;
            return i;
        }

        // Chains the outline's segments into closed loops of points; false when a chain stays open.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool Loops()
        {
            // Each point's links in one flat array: count them, place each point's start, then fill.
            var points = _nodeCount;
            Grow(ref _linkStart, points + 1);
            var start = _linkStart;
            Array.Clear(start, 0, points + 1);
            var segments = 0;
            for (var i = 0; i < _segmentCount; i += 2)
            {
                int a = _segments[i], b = _segments[i + 1];
                if (a == b) continue;
                start[a + 1]++;
                start[b + 1]++;
                segments++;
            }
            for (var p = 0; p < points; p++) start[p + 1] += start[p];
            Grow(ref _links, 2 * segments);
            Grow(ref _linkUsed, 2 * segments);
            Array.Clear(_linkUsed, 0, 2 * segments);
            Grow(ref _linkFill, points);
            var fill = _linkFill;
            Array.Copy(start, fill, points);
            for (var i = 0; i < _segmentCount; i += 2)
            {
                int a = _segments[i], b = _segments[i + 1];
                if (a == b) continue;
                _links[fill[a]++] = b;
                _links[fill[b]++] = a;
            }

            _loopCount = 0;
            Grow(ref _loopPoints, segments + 1);
            Grow(ref _loopStarts, segments + 2);
            var written = 0;
            for (var first = 0; first < points; first++)
            {
                for (var slot = start[first]; slot < start[first + 1]; slot++)
                {
                    if (_linkUsed[slot]) continue;
                    var loopStart = written;
                    _loopPoints[written++] = first;
                    var previous = first;
                    var current = _links[slot];
                    MarkUsed(first, current);
                    while (current != first)
                    {
                        _loopPoints[written++] = current;
                        var step = -1;
                        for (var s = start[current]; s < start[current + 1]; s++)
                            if (!_linkUsed[s] && _links[s] != previous)
                            {
                                step = _links[s];
                                break;
                            }
                        if (step < 0) return false;
                        MarkUsed(current, step);
                        previous = current;
                        current = step;
                    }
                    if (written - loopStart >= 3) _loopStarts[_loopCount++] = loopStart;
                    else written = loopStart;
                }
            }
            _loopStarts[_loopCount] = written;
            return _loopCount > 0;
        }

        // Marks every link between a and b walked, both ways.
        private void MarkUsed(int a, int b)
        {
            for (var s = _linkStart[a]; s < _linkStart[a + 1]; s++)
                if (_links[s] == b) _linkUsed[s] = true;
            for (var s = _linkStart[b]; s < _linkStart[b + 1]; s++)
                if (_links[s] == a) _linkUsed[s] = true;
        }

        // Each loop is closed with a fan round its middle (right for the convex cuts of props). The rim shares
        // the outline's points with the cut side, so the piece stays one closed surface for the next cut.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Cap(Piece half, int capSubMesh, Vector3 outward, float winding)
        {
            var n = outward.Normalized;
            var u = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.Up : Vector3.Right).Normalized;
            var w = Vector3.Cross(n, u);
            for (var l = 0; l < _loopCount; l++)
            {
                int from = _loopStarts[l], to = _loopStarts[l + 1], count = to - from;
                var middle = Vector3.Zero;
                for (var i = from; i < to; i++) middle += _nodePositions[_loopPoints[i]];
                middle /= count;
                var centre = half.Add(middle, n, new Vector2(Vector3.Dot(middle, u), Vector3.Dot(middle, w)), Color.White, half.CornerCount++);
                var first = half.Count;
                for (var i = from; i < to; i++)
                {
                    var node = _loopPoints[i];
                    var p = _nodePositions[node];
                    half.Add(p, n, new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, w)), Color.White, half.NodeCorner(node));
                }
                for (var i = 0; i < count; i++)
                {
                    var a = first + i;
                    var b = first + (i + 1) % count;
                    // Wound the same way as the mesh's own faces.
                    var face = Vector3.Cross(half.Positions[a] - middle, half.Positions[b] - middle);
                    if (Vector3.Dot(face, n) * winding >= 0f) half.Triangle(capSubMesh, centre, a, b);
                    else half.Triangle(capSubMesh, centre, b, a);
                }
            }
        }

        // A final piece: its own mesh, each array written once at its final size and centred on the piece's
        // middle so that its body turns about itself.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Finish(Piece piece, int depth, Vector3 cutPoint)
        {
            var count = piece.Count;
            var centre = (piece.Min + piece.Max) * 0.5f;
            var positions = new Vector3[count];
            var source = piece.Positions;
            for (var i = 0; i < count; i++) positions[i] = source[i] - centre;
            var name = PathName(depth);
            var mesh = new Mesh(name) { Vertices = positions };
            if (_hasNormals) mesh.Normals = piece.Normals.AsSpan(0, count).ToArray();
            if (_hasUv) mesh.UV = piece.Uvs.AsSpan(0, count).ToArray();
            if (_hasColors) mesh.Colors = piece.Colors.AsSpan(0, count).ToArray();
            mesh.SubMeshCountSet = piece.SubMeshes;
            for (var s = 0; s < piece.SubMeshes; s++) mesh.SetTriangles(piece.Indices[s].AsSpan(0, piece.IndexCounts[s]).ToArray(), s);
            if (!_hasNormals) mesh.RecalculateNormals();
            _finals.Add((mesh, centre, cutPoint, name));
        }
    }
}
