namespace Pounce.Engine;

/// <summary>A shader by name; drawing backends map names to their programs.</summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private Shader(string name) : base(name) { }

    /// <summary>The standard lit shader: main colour and texture, one directional light, ambient and fog.</summary>
    public const string StandardName = "Standard";

    /// <summary>Colour and texture only.</summary>
    public const string UnlitName = "Unlit";

    /// <summary>The lit shader with a rim glow of "_RimColor" (rgb colour, a strength), for highlighted objects.</summary>
    public const string HighlightName = "Highlight";

    public static readonly int RimColorId = PropertyToID("_RimColor");

    public static Shader Find(string name)
    {
        lock (s_lock)
        {
            if (!s_byName.TryGetValue(name, out var shader)) s_byName[name] = shader = new Shader(name);
            return shader;
        }
    }

    // Values every material can read (a player position for distance fades, say).
    private static readonly Dictionary<int, Vector4> s_vectors = new();
    private static readonly Dictionary<int, float> s_floats = new();
    private static readonly object s_globalsLock = new();

    /// <summary>Shaders above this detail level fall back to simpler ones.</summary>
    public static int GlobalMaximumLOD { get; set; } = 1000;

    public static void SetGlobalVector(int id, Vector4 value)
    {
        lock (s_globalsLock) s_vectors[id] = value;
    }

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value)
    {
        lock (s_globalsLock) s_floats[id] = value;
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value);

    public static Vector4 GetGlobalVector(int id)
    {
        lock (s_globalsLock) return s_vectors.TryGetValue(id, out var v) ? v : default;
    }

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    public static float GetGlobalFloat(int id)
    {
        lock (s_globalsLock) return s_floats.TryGetValue(id, out var v) ? v : 0f;
    }

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    public static Shader Standard => Find(StandardName);
    public static Shader Unlit => Find(UnlitName);
    public static Shader Highlight => Find(HighlightName);

    /// <summary>A stable id for a property name, the same for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out var id)) s_ids[name] = id = s_ids.Count + 1;
            return id;
        }
    }
}

/// <summary>How a material blends with what is behind it.</summary>
public enum BlendMode
{
    Opaque,
    Transparent,
    Additive,
}

/// <summary>A shader with property values. Renderers share materials unless they ask for their own copy.</summary>
public sealed class Material : EngineObject, ICloneableAsset
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Texture?> _textures = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader) : base(shader.Name)
    {
        Shader = shader;
        Color = Color.White;
    }

    public Material(string name = "Material", Color? color = null) : this(Shader.Standard)
    {
        Name = name;
        if (color.HasValue) Color = color.Value;
    }

    /// <summary>A copy of <paramref name="source"/> with its own property values.</summary>
    public Material(Material source) : base(source.Name)
    {
        Shader = source.Shader;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var k in source._keywords) _keywords.Add(k);
        RenderQueue = source.RenderQueue;
        Blend = source.Blend;
        EnableInstancing = source.EnableInstancing;
    }

    public Shader Shader { get; set; }

    /// <summary>Draw order: lower first; 3000 and above are drawn after opaque geometry.</summary>
    public int RenderQueue { get; set; } = 2000;

    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    public bool EnableInstancing { get; set; }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public void SetColor(int id, Color value) => _vectors[id] = new Vector4(value.R, value.G, value.B, value.A);
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public Color GetColor(int id) => _vectors.TryGetValue(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public void SetVector(int id, Vector4 value) => _vectors[id] = value;
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v : default;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public void SetTexture(int id, Texture? value) => _textures[id] = value;
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public bool HasProperty(int id) => _vectors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id);
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    EngineObject ICloneableAsset.CloneAsset() => new Material(this);
}

/// <summary>Base of textures: a size and a name; backends keep their own upload.</summary>
public abstract class Texture : EngineObject, IDestroyable
{
    protected Texture(string name) : base(name) { }

    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Bumped on every change so that drawing backends upload again.</summary>
    public int Version { get; protected set; }

    public object? BackendHandle { get; set; }

    public static event Action<Texture>? Released;

    void IDestroyable.OnDestroyed()
    {
        Released?.Invoke(this);
        BackendHandle = null;
    }
}

/// <summary>A texture with pixels in memory.</summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;

    public Texture2D(int width, int height, string name = "Texture2D") : base(name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>Row by row from the bottom, as drawn.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels, 0);
    }

    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = color;
    }

    public void Reinitialize(int width, int height)
    {
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Marks the pixels for upload.</summary>
    public void Apply() => Version++;

    /// <summary>A one-colour texture.</summary>
    public static Texture2D Solid(Color color, int size = 1)
    {
        var texture = new Texture2D(size, size, "Solid");
        Array.Fill(texture._pixels, (Color32)color);
        texture.Apply();
        return texture;
    }
}
