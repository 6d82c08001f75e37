namespace Pounce.Engine;

/// <summary>Per-renderer overrides of material values, so one object can differ without its own material copy.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Texture?> _textures = new();

    public bool IsEmpty => _vectors.Count == 0 && _floats.Count == 0 && _textures.Count == 0;

    /// <summary>Bumped on every change of a value.</summary>
    public int Version { get; private set; }

    public void SetColor(int id, Color value) => SetVector(id, value);
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        Version++;
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        _textures[id] = value;
        Version++;
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public bool TryGetVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);
    public bool TryGetFloat(int id, out float value) => _floats.TryGetValue(id, out value);
    public bool TryGetTexture(int id, out Texture? value) => _textures.TryGetValue(id, out value);
    internal Dictionary<int, Texture?>.ValueCollection StoredTextures => _textures.Values;

    public Color GetColor(int id) => _vectors.TryGetValue(id, out var v) ? v : Color.White;
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : default;
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out var v) ? v : null;

    public void Clear()
    {
        _vectors.Clear();
        _floats.Clear();
        _textures.Clear();
        Version++;
    }

    /// <summary>Warns once per shader and property about values the shader does not declare.</summary>
    internal void WarnUndeclared(Shader shader, EngineObject owner)
    {
        if (!shader.IsDeclared) return;
        foreach (var id in _vectors.Keys)
            if (!shader.HasProperty(id)) shader.WarnUndeclared(id, owner);
        foreach (var id in _floats.Keys)
            if (!shader.HasProperty(id)) shader.WarnUndeclared(id, owner);
        foreach (var id in _textures.Keys)
            if (!shader.HasProperty(id)) shader.WarnUndeclared(id, owner);
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        Clear();
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
    }

    /// <summary>The colour to draw with: the block's "_Color" when set, else the material's.</summary>
    public static Color EffectiveColor(Material material, MaterialPropertyBlock? block)
        => block is not null && block._vectors.TryGetValue(Material.ColorId, out var c) ? c : material.Color;

    public static Texture? EffectiveMainTexture(Material material, MaterialPropertyBlock? block)
        => block is not null && block._textures.TryGetValue(Material.MainTexId, out var t) ? t : material.MainTexture;
}

/// <summary>A texture a camera draws into; a raw image or a material can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24, string name = "RenderTexture") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public override int Width { get; }
    public override int Height { get; }
    public int Depth { get; }

    /// <summary>How many frames have been drawn into it.</summary>
    public int FramesDrawn { get; internal set; }

    /// <summary>Backends call this after drawing into it, so views know the content changed.</summary>
    public void MarkDrawnByBackend()
    {
        FramesDrawn++;
        Version++;
    }
}

/// <summary>Frustum tests.</summary>
public static class GeometryUtility
{
    /// <summary>Fills <paramref name="planes"/> (six) with the camera's frustum planes, normals pointing inwards.</summary>
    public static void CalculateFrustumPlanes(Camera camera, Plane[] planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed.", nameof(planes));
        var t = camera.Transform;
        var pos = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var near = camera.NearClipPlane;
        var far = camera.FarClipPlane;
        float halfV, halfH;
        if (camera.Orthographic)
        {
            halfV = camera.OrthographicSize;
            halfH = halfV * camera.Aspect;
            planes[0] = new Plane(right, pos - right * halfH);
            planes[1] = new Plane(-right, pos + right * halfH);
            planes[2] = new Plane(up, pos - up * halfV);
            planes[3] = new Plane(-up, pos + up * halfV);
        }
        else
        {
            halfV = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
            halfH = halfV * camera.Aspect;
            // Side planes pass through the camera position.
            var leftDir = (forward - right * halfH).Normalized;
            var rightDir = (forward + right * halfH).Normalized;
            var downDir = (forward - up * halfV).Normalized;
            var upDir = (forward + up * halfV).Normalized;
            planes[0] = new Plane(Vector3.Cross(leftDir, up).Normalized * -1f, pos);
            planes[1] = new Plane(Vector3.Cross(up, rightDir).Normalized * -1f, pos);
            planes[2] = new Plane(Vector3.Cross(right, downDir).Normalized * -1f, pos);
            planes[3] = new Plane(Vector3.Cross(upDir, right).Normalized * -1f, pos);
        }
        planes[4] = new Plane(forward, pos + forward * near);
        planes[5] = new Plane(-forward, pos + forward * far);
        // Make every normal point to the inside (towards a point in the middle of the frustum).
        var inside = pos + forward * ((near + far) * 0.5f);
        for (var i = 0; i < 6; i++)
            if (planes[i].GetDistanceToPoint(inside) < 0f) planes[i] = new Plane(-planes[i].Normal, -planes[i].Distance);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        for (var i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            var r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (planes[i].GetDistanceToPoint(c) < -r) return false;
        }
        return true;
    }
}

/// <summary>Told when a renderer on its object starts or stops being seen by the rendering camera.</summary>
public interface IVisibilityHandler
{
    void OnBecameVisible();
    void OnBecameInvisible();
}
