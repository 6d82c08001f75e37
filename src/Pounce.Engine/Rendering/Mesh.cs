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

    /// <summary>Raised when the mesh is destroyed, so backends can free what they uploaded.</summary>
    public static event Action<Mesh>? Released;

    void IDestroyable.OnDestroyed()
    {
        Released?.Invoke(this);
        BackendHandle = null;
    }
}
