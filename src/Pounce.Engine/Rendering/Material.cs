/*
 * Stores the shader values that make up a material, and the textures those values can point to. A
 * material's setters check the id against the current shader, store the value and bump Version;
 * its colour, vector and float getters try the stored value first, then the shader's default, then
 * a fixed fallback. Changing a texture's pixels does not touch the Version of materials that use
 * it, because each texture counts its own. Pixel writes through SetPixel and SetPixels32 are
 * announced only when Apply is called, so several edits can share one upload.
 */
namespace Pounce.Engine;

/// <summary>How a material blends with what is behind it.</summary>
public enum BlendMode
{
    Opaque,
    Transparent,
    Additive,
}

/// <summary>
/// A shader with property values. Renderers share materials unless they ask for their own copy. Values
/// are set by property id; a value of the wrong kind for a declared property is refused, and a value
/// for a property the shader does not declare is kept but warned about once.
/// </summary>
public sealed class Material : EngineObject, ICloneableAsset
{
    /// <summary>
    /// Ids are looked up once here, so the Color and MainTexture properties skip the name lookup on
    /// each access.
    /// </summary>
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    /// <summary>
    /// Scale (1, 1) in XY and offset (0, 0) in ZW, which leaves texture coordinates unchanged; used
    /// for ids without an entry in _scaleOffsets.
    /// </summary>
    private static readonly Vector4 s_identityST = new(1, 1, 0, 0);

    /// <summary>
    /// Colours and vectors share this store, so a value set with SetColor can be read with
    /// GetVector as (R, G, B, A), and the later of two writes to one id wins.
    /// </summary>
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Texture?> _textures = new();
    private readonly Dictionary<int, Vector4> _scaleOffsets = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader) : base(shader.Name)
    {
        _shader = shader;
        // Going through the properties bumps Version twice, so a material fresh from this
        // constructor is already at 2.
        RenderQueue = shader.RenderQueue;
        Blend = shader.Blend;
    }

    public Material(string name = "Material", Color? color = null) : this(Shader.Standard)
    {
        Name = name;
        // Without a colour nothing is stored, so Color keeps reading the shader's default.
        if (color.HasValue) Color = color.Value;
    }

    /// <summary>A copy of <paramref name="source"/> with its own property values.</summary>
    public Material(Material source) : base(source.Name)
    {
        _shader = source._shader;
        // Entries are copied one by one so that later sets on either material stay apart. The
        // Texture objects themselves are shared, and Version is not carried over but counted anew.
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._scaleOffsets) _scaleOffsets[k] = v;
        foreach (var k in source._keywords) _keywords.Add(k);
        RenderQueue = source.RenderQueue;
        Blend = source.Blend;
        EnableInstancing = source.EnableInstancing;
    }

    /// <summary>The shader; values already set are kept when it changes.</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            // Only the shader is swapped: RenderQueue and Blend keep their values, as just the
            // constructors take them from a shader.
            _shader = value ?? throw new ArgumentNullException(nameof(value), "A material needs a shader.");
            Version++;
        }
    }

    /// <summary>Bumped on every change of the shader, a value, a keyword, the queue or the blending.</summary>
    public int Version { get; private set; }

    /// <summary>Draw order: lower first; 3000 and above are drawn after opaque geometry.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            _renderQueue = value;
            Version++;
        }
    }

    private int _renderQueue = 2000;

    public BlendMode Blend
    {
        get => _blend;
        set
        {
            _blend = value;
            Version++;
        }
    }

    private BlendMode _blend = BlendMode.Opaque;

    /// <summary>
    /// Changing this leaves Version as it is; the copy constructor carries it over.
    /// </summary>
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

    /// <summary>Offset of "_MainTex" in texture coordinates.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    /// <summary>
    /// Runs before a setter stores anything, so a refused call leaves both the values and Version
    /// untouched. An id the shader does not declare only goes to WarnUndeclared, and the setter
    /// then stores the value.
    /// </summary>
    private void Check(int id, ShaderPropertyKind kind, string what)
    {
        if (_shader.TryGetProperty(id, out var p))
        {
            // Colour and vector are interchangeable because both are four floats in _vectors:
            // SetVector on a Color property passes, while SetFloat on it throws. The "or" belongs
            // to the patterns and binds tighter than the "&&".
            var fits = p.Kind == kind || (p.Kind is ShaderPropertyKind.Color or ShaderPropertyKind.Vector && kind is ShaderPropertyKind.Color or ShaderPropertyKind.Vector);
            if (!fits)
                throw new ArgumentException($"Material '{Name}': '{p.Name}' is a {Describe(p.Kind)} property of shader '{_shader.Name}', so {what} cannot set it.");
            return;
        }
        _shader.WarnUndeclared(id, this);
    }

    private static string Describe(ShaderPropertyKind kind) => kind switch
    {
        ShaderPropertyKind.Float => "float",
        ShaderPropertyKind.Color => "colour",
        ShaderPropertyKind.Vector => "vector",
        _ => "texture",
    };

    public void SetColor(int id, Color value)
    {
        Check(id, ShaderPropertyKind.Color, "SetColor");
        _vectors[id] = new Vector4(value.R, value.G, value.B, value.A);
        Version++;
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>
    /// Falls back from the stored value to the declared default, then to white. Texture properties
    /// are left out of the second step, so asking for one as a colour gives white.
    /// </summary>
    public Color GetColor(int id) => _vectors.TryGetValue(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W)
        : _shader.TryGetProperty(id, out var p) && p.Kind != ShaderPropertyKind.Texture ? (Color)p.Default : Color.White;

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public void SetVector(int id, Vector4 value)
    {
        Check(id, ShaderPropertyKind.Vector, "SetVector");
        _vectors[id] = value;
        Version++;
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    /// <summary>
    /// Same order as GetColor, but the last resort is the zero vector instead of white.
    /// </summary>
    public Vector4 GetVector(int id) => _vectors.TryGetValue(id, out var v) ? v
        : _shader.TryGetProperty(id, out var p) && p.Kind != ShaderPropertyKind.Texture ? p.Default : default;

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public void SetFloat(int id, float value)
    {
        Check(id, ShaderPropertyKind.Float, "SetFloat");
        _floats[id] = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>
    /// A float property's default sits in the X component of Default; an undeclared id, or one of
    /// another kind, without a stored float gives 0.
    /// </summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v
        : _shader.TryGetProperty(id, out var p) && p.Kind == ShaderPropertyKind.Float ? p.Default.X : 0f;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public void SetTexture(int id, Texture? value)
    {
        Check(id, ShaderPropertyKind.Texture, "SetTexture");
        // Null is stored as a real entry, so TryGetStoredTexture then returns true with null,
        // unlike for an id that was never set.
        _textures[id] = value;
        Version++;
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>Moves a texture property's coordinates; refused for a declared property that is not a texture.</summary>
    public void SetTextureOffset(int id, Vector2 offset)
    {
        Check(id, ShaderPropertyKind.Texture, "SetTextureOffset");
        // Scale and offset share one vector, so the current one is read first to keep the scale.
        // On an untouched id, an offset of (0.5, 0) stores (1, 1, 0.5, 0).
        var st = GetTextureScaleOffset(id);
        _scaleOffsets[id] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        Version++;
    }

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(name), offset);

    public Vector2 GetTextureOffset(int id)
    {
        var st = GetTextureScaleOffset(id);
        return new Vector2(st.Z, st.W);
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToID(name));

    public void SetTextureScale(int id, Vector2 scale)
    {
        Check(id, ShaderPropertyKind.Texture, "SetTextureScale");
        var st = GetTextureScaleOffset(id);
        // Replaces XY and keeps the offset in ZW, the mirror of SetTextureOffset.
        _scaleOffsets[id] = new Vector4(scale.X, scale.Y, st.Z, st.W);
        Version++;
    }

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToID(name), scale);

    public Vector2 GetTextureScale(int id)
    {
        var st = GetTextureScaleOffset(id);
        return new Vector2(st.X, st.Y);
    }

    /// <summary>Scale (XY) and offset (ZW) of a texture property.</summary>
    public Vector4 GetTextureScaleOffset(int id) => _scaleOffsets.TryGetValue(id, out var st) ? st : s_identityST;

    /// <summary>Whether the shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(int id) => _shader.HasProperty(id) || _vectors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id);
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>
    /// These lookups see only what the material itself holds; false means no value was set here,
    /// and no shader default is filled in.
    /// </summary>
    internal bool TryGetStoredFloat(int id, out float value) => _floats.TryGetValue(id, out value);
    internal bool TryGetStoredVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);
    internal bool TryGetStoredTexture(int id, out Texture? value) => _textures.TryGetValue(id, out value);
    /// <summary>
    /// A live view rather than a copy: it can contain nulls, and a texture set under two ids
    /// appears twice.
    /// </summary>
    internal Dictionary<int, Texture?>.ValueCollection StoredTextures => _textures.Values;

    /// <summary>
    /// Add returns false for a keyword that is already on, so repeating the call does not bump
    /// Version; DisableKeyword does likewise for one that is off.
    /// </summary>
    public void EnableKeyword(string keyword) => Version += _keywords.Add(keyword) ? 1 : 0;
    public void DisableKeyword(string keyword) => Version += _keywords.Remove(keyword) ? 1 : 0;
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>
    /// The clone gets its own value tables but points to the same shader and textures.
    /// </summary>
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

    /// <summary>
    /// Static, so one subscription hears of every texture; a handler stays referenced until it is
    /// removed.
    /// </summary>
    public static event Action<Texture>? Released;

    void IDestroyable.OnDestroyed()
    {
        // Handlers run before the handle is cleared, so they can still read BackendHandle to free
        // what it holds.
        Released?.Invoke(this);
        BackendHandle = null;
    }
}

/// <summary>A texture with pixels in memory.</summary>
public sealed class Texture2D : Texture
{
    /// <summary>
    /// Row after row, with pixel (x, y) at y * _width + x; in a texture 4 wide, (1, 2) is at index
    /// 9.
    /// </summary>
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

    /// <summary>
    /// Copies the values in, so the caller's array can be reused afterwards. The length must match
    /// exactly, and Version stays put until Apply.
    /// </summary>
    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels, 0);
    }

    /// <summary>
    /// Coordinates outside the texture read the nearest edge pixel: x = -1 gives column 0.
    /// </summary>
    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        // As unsigned numbers negatives become huge, so one comparison per axis catches both ends.
        // Writes outside are dropped, whereas GetPixel clamps.
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = color;
    }

    /// <summary>
    /// Starts over with a new array of default pixels; the old contents are not carried across. It
    /// bumps Version itself, so the new size is announced without Apply.
    /// </summary>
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
        // Fills the private array directly, which leaves Version at 0 until the Apply below.
        Array.Fill(texture._pixels, (Color32)color);
        texture.Apply();
        return texture;
    }
}
