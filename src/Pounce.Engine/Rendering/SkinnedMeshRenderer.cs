namespace Pounce.Engine;

/// <summary>
/// Draws a mesh that follows a set of bones and may carry blend shapes. Blend shape weights (0 to 100)
/// morph the mesh on the CPU before it is drawn; a weight for a shape the mesh does not have is only
/// stored. The bones are kept for the animation code that moves them; the mesh is drawn at this object.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Content] private Mesh? _sharedMesh;
    [Content] private Transform[] _bones = [];
    [Content] private Transform? _rootBone;
    private float[] _weights = [];
    private Mesh? _morphed;
    private bool _dirty = true;
    private int _sourceVersion = -1;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _dirty = true;
        }
    }

    public Transform[] Bones { get => _bones; set => _bones = value ?? []; }
    public Transform? RootBone { get => _rootBone; set => _rootBone = value; }

    /// <summary>Stored only: the mesh is always brought up to date before drawing.</summary>
    public bool UpdateWhenOffscreen { get; set; }

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "Blend shape indices start at 0.");
        if (index >= _weights.Length) Array.Resize(ref _weights, index + 1);
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        if (_sharedMesh is { } mesh && index < mesh.BlendShapeCount) _dirty = true;
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    /// <summary>The mesh as drawn now: the shared mesh, or its morphed copy while a shape has weight.</summary>
    internal Mesh? DrawnMesh
    {
        get
        {
            var source = _sharedMesh;
            if (source is null || source.BlendShapeCount == 0) return source;
            if (!AnyWeight(source)) return source;
            if (_dirty || _sourceVersion != source.Version) Morph(source);
            return _morphed;
        }
    }

    private bool AnyWeight(Mesh source)
    {
        var n = Math.Min(_weights.Length, source.BlendShapeCount);
        for (var i = 0; i < n; i++)
            if (_weights[i] != 0f) return true;
        return false;
    }

    private void Morph(Mesh source)
    {
        var baseVertices = source.Vertices;
        var baseNormals = source.Normals;
        if (_vertices.Length != baseVertices.Length) _vertices = new Vector3[baseVertices.Length];
        if (_normals.Length != baseVertices.Length) _normals = new Vector3[baseVertices.Length];
        Array.Copy(baseVertices, _vertices, baseVertices.Length);
        for (var i = 0; i < _normals.Length; i++) _normals[i] = i < baseNormals.Length ? baseNormals[i] : Vector3.Up;
        var n = Math.Min(_weights.Length, source.BlendShapeCount);
        for (var s = 0; s < n; s++) source.AccumulateBlendShape(s, _weights[s], _vertices, _normals);
        for (var i = 0; i < _normals.Length; i++) _normals[i] = _normals[i].Normalized;
        if (_morphed is null)
        {
            _morphed = new Mesh(source.Name + " (Morphed)");
            _sourceVersion = -1;
        }
        if (_sourceVersion != source.Version)
        {
            _morphed.Vertices = (Vector3[])_vertices.Clone();
            _morphed.UV = source.UV;
            _morphed.Colors = source.Colors;
            _morphed.SubMeshCountSet = source.SubMeshCount;
            for (var s = 0; s < source.SubMeshCount; s++) _morphed.SetTriangles(source.GetTriangles(s), s);
        }
        else
        {
            Array.Copy(_vertices, _morphed.Vertices, _vertices.Length);
            _morphed.Vertices = _morphed.Vertices;
        }
        _morphed.Normals = _normals.Length == _morphed.Normals.Length ? CopyInto(_morphed.Normals, _normals) : (Vector3[])_normals.Clone();
        _sourceVersion = source.Version;
        _dirty = false;
    }

    private static Vector3[] CopyInto(Vector3[] target, Vector3[] source)
    {
        Array.Copy(source, target, source.Length);
        return target;
    }

    /// <summary>Writes the mesh as it is drawn now (morphed by the weights) into <paramref name="into"/>.</summary>
    public void BakeMesh(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var drawn = DrawnMesh;
        if (drawn is null) return;
        into.Vertices = (Vector3[])drawn.Vertices.Clone();
        into.Normals = (Vector3[])drawn.Normals.Clone();
        into.UV = drawn.UV;
        into.SubMeshCountSet = drawn.SubMeshCount;
        for (var s = 0; s < drawn.SubMeshCount; s++) into.SetTriangles(drawn.GetTriangles(s), s);
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return MeshRenderer.TransformBounds(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }
}
