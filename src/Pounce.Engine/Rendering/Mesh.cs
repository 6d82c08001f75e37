namespace Pounce.Engine;

/// <summary>Triangles with positions, normals and texture coordinates. Drawing backends upload it on first use and again after a change.</summary>
public sealed class Mesh : EngineObject, IDestroyable
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[][] _subMeshes = [[]];
    private Bounds _bounds;

    public Mesh(string name = "Mesh") : base(name) { }

    /// <summary>Bumped on every change so that drawing backends upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload (GPU buffers); released when the mesh is destroyed.</summary>
    public object? BackendHandle { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            Version++;
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            Version++;
        }
    }

    public Vector2[] UV
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            Version++;
        }
    }

    private Color[] _colors = [];

    /// <summary>Per-vertex colours (optional).</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;
    public int SubMeshCount => _subMeshes.Length;
    public Bounds Bounds => _bounds;

    /// <summary>Indices of all sub-meshes together.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Length == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray();
        set => SetTriangles(value, 0);
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("A triangle list needs a multiple of three indices.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"The index {i} is outside the {_vertices.Length} vertices.");
        if (subMesh >= _subMeshes.Length) Array.Resize(ref _subMeshes, subMesh + 1);
        for (var s = 0; s < _subMeshes.Length; s++) _subMeshes[s] ??= [];
        _subMeshes[subMesh] = indices;
        Version++;
    }

    public int SubMeshCountSet
    {
        set
        {
            Array.Resize(ref _subMeshes, Math.Max(1, value));
            for (var s = 0; s < _subMeshes.Length; s++) _subMeshes[s] ??= [];
            Version++;
        }
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var sub in _subMeshes)
            for (var i = 0; i + 2 < sub.Length; i += 3)
            {
                var a = _vertices[sub[i]];
                var b = _vertices[sub[i + 1]];
                var c = _vertices[sub[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                normals[sub[i]] += n;
                normals[sub[i + 1]] += n;
                normals[sub[i + 2]] += n;
            }
        for (var i = 0; i < normals.Length; i++) normals[i] = normals[i].Normalized;
        Normals = normals;
    }

    private readonly List<BlendShape> _blendShapes = new();

    private sealed class BlendShape(string name)
    {
        public readonly string Name = name;
        public readonly List<(float Weight, Vector3[] Vertices, Vector3[]? Normals)> Frames = new();
    }

    /// <summary>Shapes the mesh can morph towards (corrective shapes, expressions), by index.</summary>
    public int BlendShapeCount => _blendShapes.Count;

    public string GetBlendShapeName(int index) => _blendShapes[index].Name;

    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(b => b.Name == name);

    public int GetBlendShapeFrameCount(int index) => _blendShapes[index].Frames.Count;

    /// <summary>
    /// Adds a frame to the shape of this name (a new shape when there is none): the offsets of every vertex
    /// (and normal) at <paramref name="frameWeight"/> (usually 100). Frames of one shape come in rising weight.
    /// </summary>
    public void AddBlendShapeFrame(string name, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{name}' has {deltaVertices.Length} offsets for {_vertices.Length} vertices.", nameof(deltaVertices));
        if (deltaNormals is not null && deltaNormals.Length != _vertices.Length)
            throw new ArgumentException($"Blend shape '{name}' has {deltaNormals.Length} normal offsets for {_vertices.Length} vertices.", nameof(deltaNormals));
        var shape = _blendShapes.Find(b => b.Name == name);
        if (shape is null) _blendShapes.Add(shape = new BlendShape(name));
        if (shape.Frames.Count > 0 && frameWeight <= shape.Frames[^1].Weight)
            throw new ArgumentException($"Frames of blend shape '{name}' must come in rising weight.", nameof(frameWeight));
        shape.Frames.Add((frameWeight, (Vector3[])deltaVertices.Clone(), (Vector3[]?)deltaNormals?.Clone()));
        Version++;
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Version++;
    }

    /// <summary>Adds shape <paramref name="index"/> at <paramref name="weight"/> into the offsets (between frames linearly, from 0 to the first).</summary>
    internal void AccumulateBlendShape(int index, float weight, Vector3[] vertices, Vector3[] normals)
    {
        var frames = _blendShapes[index].Frames;
        if (frames.Count == 0 || weight == 0f) return;
        // The segment the weight falls in: from nothing to the first frame, between two frames, or on past the last.
        var hi = 0;
        while (hi < frames.Count - 1 && frames[hi].Weight < weight) hi++;
        var b = frames[hi];
        var a = hi > 0 ? frames[hi - 1] : (Weight: 0f, Vertices: (Vector3[]?)null, Normals: (Vector3[]?)null);
        var span = b.Weight - a.Weight;
        var k = span != 0f ? (weight - a.Weight) / span : 1f;
        for (var i = 0; i < vertices.Length; i++)
        {
            var from = a.Vertices is null ? Vector3.Zero : a.Vertices[i];
            vertices[i] += from + (b.Vertices[i] - from) * k;
            if (b.Normals is null) continue;
            var nFrom = a.Normals is null ? Vector3.Zero : a.Normals[i];
            normals[i] += nFrom + (b.Normals[i] - nFrom) * k;
        }
    }

    /// <summary>Raised when the mesh is destroyed, so backends can free what they uploaded.</summary>
    public static event Action<Mesh>? Released;

    void IDestroyable.OnDestroyed()
    {
        Released?.Invoke(this);
        BackendHandle = null;
    }
}
