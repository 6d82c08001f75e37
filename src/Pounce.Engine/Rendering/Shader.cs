using System.Text;
using System.Text.RegularExpressions;

namespace Pounce.Engine;

/// <summary>
/// A named GLSL 330 program with its properties declared once. Materials expose every declared
/// property by id; the window uploads each of them on every draw (a renderer's property block first,
/// then the material, then the declared default). Properties marked global read
/// <see cref="SetGlobalVector(int, Vector4)"/> values instead. A shader that is not declared, or that
/// fails to compile, draws with <see cref="Standard"/>.
/// </summary>
public sealed partial class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_idNames = [string.Empty];
    private static readonly Dictionary<string, string> s_includes = new(StringComparer.Ordinal);
    private static readonly HashSet<(int Shader, int Property)> s_warned = new();
    private static readonly object s_lock = new();

    /// <summary>The standard lit shader: main colour and texture, one directional light, ambient, fog and shadows.</summary>
    public const string StandardName = "Standard";

    /// <summary>Colour and texture only.</summary>
    public const string UnlitName = "Unlit";

    /// <summary>The lit shader with a rim glow of "_RimColor" (rgb colour, a strength), for highlighted objects.</summary>
    public const string HighlightName = "Highlight";

    public static readonly int RimColorId = PropertyToID("_RimColor");

    private ShaderProperty[] _properties = [];
    private Dictionary<int, int> _indexById = new();
    private bool _missingWarned;

    static Shader() => EngineShaders.Declare();

    private Shader(string name) : base(name) { }

    /// <summary>False for a shader only looked up by name and never declared; it draws as <see cref="Standard"/>.</summary>
    public bool IsDeclared { get; private set; }

    public IReadOnlyList<ShaderProperty> Properties => _properties;

    public ShaderDomain Domain { get; private set; }

    /// <summary>The vertex program with its includes resolved (null: the domain's standard vertex program).</summary>
    public string? VertexSource { get; private set; }

    /// <summary>The fragment program with its includes resolved.</summary>
    public string FragmentSource { get; private set; } = string.Empty;

    /// <summary>Whether it is shaded by the scene's lights (drawn with the light, fog and shadow values).</summary>
    public bool Lit { get; private set; }

    /// <summary>Draw order and blending a new material with this shader starts with.</summary>
    public int RenderQueue { get; private set; } = 2000;

    public BlendMode Blend { get; private set; } = BlendMode.Opaque;

    /// <summary>Detail level; above <see cref="GlobalMaximumLOD"/> the shader draws as its fallback.</summary>
    public int MaximumLOD { get; private set; } = 100;

    public string? FallbackName { get; private set; }

    /// <summary>Why the shader does not draw as itself (a compiler message), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Whether the program reads the running time (wind, scrolling): what it draws changes from frame to
    /// frame even when nothing else does.
    /// </summary>
    public bool ChangesWithTime { get; private set; }

    private static bool ReadsTime(string source)
        => TimeUse().Count(source) > TimeDeclaration().Count(source);

    [GeneratedRegex(@"\bpounceTime\b")]
    private static partial Regex TimeUse();

    [GeneratedRegex(@"\buniform\s+float\s+pounceTime\b")]
    private static partial Regex TimeDeclaration();

    /// <summary>Bumped whenever the declaration changes, so drawing backends build the program again.</summary>
    public int Version { get; private set; }

    /// <summary>The drawing backend's compiled program.</summary>
    public object? BackendHandle { get; set; }

    public static Shader Standard => Find(StandardName);
    public static Shader Unlit => Find(UnlitName);
    public static Shader Highlight => Find(HighlightName);

    /// <summary>The shader of this name (an undeclared one when no shader of the name is declared yet).</summary>
    public static Shader Find(string name)
    {
        lock (s_lock)
        {
            if (!s_byName.TryGetValue(name, out var shader)) s_byName[name] = shader = new Shader(name);
            return shader;
        }
    }

    /// <summary>The declared shaders, by name.</summary>
    public static IReadOnlyList<Shader> All
    {
        get
        {
            lock (s_lock) return s_byName.Values.Where(s => s.IsDeclared).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>Makes <c>#include "name"</c> in shader sources insert <paramref name="source"/>.</summary>
    public static void RegisterInclude(string name, string source)
    {
        lock (s_lock) s_includes[name] = source;
    }

    /// <summary>
    /// Declares (or declares again) a shader. Its sources are checked at once: a missing
    /// <c>#version 330</c>, an unknown include or a declared property the program never names is
    /// reported with the shader's name, and the shader then draws as <see cref="Standard"/>.
    /// </summary>
    public static Shader Declare(ShaderDeclaration declaration)
    {
        ArgumentNullException.ThrowIfNull(declaration);
        if (string.IsNullOrWhiteSpace(declaration.Name)) throw new ArgumentException("A shader needs a name.", nameof(declaration));
        var shader = Find(declaration.Name);
        var properties = declaration.Properties.ToArray();
        var index = new Dictionary<int, int>();
        for (var i = 0; i < properties.Length; i++)
        {
            if (!index.TryAdd(properties[i].Id, i))
                throw new ArgumentException($"Shader '{declaration.Name}' declares the property '{properties[i].Name}' twice.", nameof(declaration));
        }
        string? error = null;
        string fragment;
        string? vertex = null;
        try
        {
            fragment = Resolve(declaration.Fragment, declaration.Name);
            if (declaration.Vertex is { } v) vertex = Resolve(v, declaration.Name);
        }
        catch (FormatException e)
        {
            fragment = string.Empty;
            error = e.Message;
        }
        error ??= Check(declaration.Name, "fragment", fragment) ?? (vertex is null ? null : Check(declaration.Name, "vertex", vertex));
        if (error is null)
        {
            foreach (var p in properties)
            {
                if (!NamesUniform(fragment, p.Name) && (vertex is null || !NamesUniform(vertex, p.Name)))
                {
                    error = $"the property '{p.Name}' is declared but no uniform of that name is in the program";
                    break;
                }
            }
        }
        lock (s_lock)
        {
            shader._properties = properties;
            shader._indexById = index;
            shader.Domain = declaration.Domain;
            shader.FragmentSource = fragment;
            shader.VertexSource = vertex;
            shader.Lit = declaration.Lit;
            shader.RenderQueue = declaration.RenderQueue;
            shader.Blend = declaration.Blend;
            shader.MaximumLOD = declaration.MaximumLOD;
            shader.ChangesWithTime = ReadsTime(fragment) || (vertex is not null && ReadsTime(vertex));
            shader.FallbackName = declaration.Fallback;
            shader.IsDeclared = true;
            shader.Error = null;
            shader.Version++;
            s_warned.RemoveWhere(w => w.Shader == shader.InstanceId);
        }
        if (error is not null) shader.ReportCompileFailure(error);
        return shader;
    }

    /// <summary>
    /// Marks the shader as broken: it is reported once with its name and the message, and draws as
    /// <see cref="Standard"/> until declared again. Drawing backends call this when the program does not compile.
    /// </summary>
    public void ReportCompileFailure(string message)
    {
        if (Error is not null) return;
        Error = string.IsNullOrWhiteSpace(message) ? "the program did not compile" : message.Trim();
        var fallback = Domain == ShaderDomain.Ui ? "the default UI drawing" : $"'{StandardName}'";
        Log.Error($"Shader '{Name}' does not compile: {Error}. It draws with {fallback} instead.");
    }

    /// <summary>
    /// The shader a draw really uses: itself, or its fallback when it is above
    /// <see cref="GlobalMaximumLOD"/>, or <see cref="Standard"/> when it is undeclared or broken.
    /// Null for UI shaders that cannot draw (the UI then draws without a shader).
    /// </summary>
    public Shader? Effective
    {
        get
        {
            var s = this;
            for (var hops = 0; hops < 8; hops++)
            {
                if (!s.IsDeclared)
                {
                    if (!s._missingWarned)
                    {
                        s._missingWarned = true;
                        Log.Warning($"Shader '{s.Name}' is not declared; it draws with '{StandardName}'.");
                    }
                    return Domain == ShaderDomain.Ui ? null : Standard;
                }
                if (s.Error is not null) return s.Domain == ShaderDomain.Ui ? null : Standard;
                if (s.MaximumLOD > GlobalMaximumLOD && s.FallbackName is { } f)
                {
                    s = Find(f);
                    continue;
                }
                return s;
            }
            return Standard;
        }
    }

    public bool TryGetProperty(int id, out ShaderProperty property)
    {
        if (_indexById.TryGetValue(id, out var i))
        {
            property = _properties[i];
            return true;
        }
        property = default;
        return false;
    }

    /// <summary>The property's position in <see cref="Properties"/>, or -1.</summary>
    public int FindPropertyIndex(int id) => _indexById.TryGetValue(id, out var i) ? i : -1;

    public bool HasProperty(int id) => _indexById.ContainsKey(id);

    /// <summary>Warns once per shader and property that a value was given for a property the shader does not have.</summary>
    internal void WarnUndeclared(int id, EngineObject owner)
    {
        if (!IsDeclared) return;
        lock (s_lock)
        {
            if (!s_warned.Add((InstanceId, id))) return;
        }
        Log.Warning($"Shader '{Name}' has no property '{PropertyName(id)}'; {(owner is Material ? "material" : "the property block of")} '{owner.Name}' keeps the value but it is not drawn.");
    }

    /// <summary>
    /// The value a draw uploads for declared property <paramref name="index"/>: the block's, else the
    /// material's, else the global's (global properties), else the declared default.
    /// </summary>
    public void ResolveValue(int index, Material material, MaterialPropertyBlock? block, out ShaderValue value)
    {
        var p = _properties[index];
        value = default;
        value.Kind = p.Kind;
        switch (p.Kind)
        {
            case ShaderPropertyKind.Float:
                if (p.IsGlobal) value.Vector = new Vector4(GetGlobalFloat(p.Id), 0, 0, 0);
                else if (block is not null && block.TryGetFloat(p.Id, out var bf)) value.Vector = new Vector4(bf, 0, 0, 0);
                else if (material.TryGetStoredFloat(p.Id, out var mf)) value.Vector = new Vector4(mf, 0, 0, 0);
                else value.Vector = p.Default;
                break;
            case ShaderPropertyKind.Color:
            case ShaderPropertyKind.Vector:
                if (p.IsGlobal) value.Vector = TryGetGlobalVector(p.Id, out var g) ? g : p.Default;
                else if (block is not null && block.TryGetVector(p.Id, out var bv)) value.Vector = bv;
                else if (!material.TryGetStoredVector(p.Id, out value.Vector)) value.Vector = p.Default;
                break;
            case ShaderPropertyKind.Texture:
                if (block is not null && block.TryGetTexture(p.Id, out var bt)) value.Texture = bt;
                else material.TryGetStoredTexture(p.Id, out value.Texture);
                value.Vector = material.GetTextureScaleOffset(p.Id);
                break;
        }
    }

    // Values every material can read (a player position for distance fades, say). Each run has its own, so runs
    // side by side (tests) never see each other's; outside a run the process-wide table stands in.
    private sealed class Globals
    {
        public readonly Dictionary<int, Vector4> Vectors = new();
        public readonly Dictionary<int, float> Floats = new();
        public int Version;
    }

    /// <summary>Bumped on every global value set in the run.</summary>
    public static int GlobalValuesVersion
    {
        get
        {
            var g = GlobalsOfRun;
            lock (s_globalsLock) return g.Version;
        }
    }

    private static readonly Globals s_globals = new();
    private static readonly object s_globalsLock = new();

    private static Globals GlobalsOfRun => EngineRuntime.Current is null ? s_globals : EngineRuntime.RunState<Globals>();

    private sealed class RunValues
    {
        public int GlobalMaximumLOD = DefaultGlobalMaximumLOD;
    }

    public const int DefaultGlobalMaximumLOD = 1000;

    /// <summary>Shaders above this detail level fall back to simpler ones. A value of the run (outside a run the default).</summary>
    public static int GlobalMaximumLOD
    {
        get => EngineRuntime.CurrentState<RunValues>()?.GlobalMaximumLOD ?? DefaultGlobalMaximumLOD;
        set => EngineRuntime.SetRunValue<RunValues>(v => v.GlobalMaximumLOD = value, clearing: value == DefaultGlobalMaximumLOD);
    }

    public static void SetGlobalVector(int id, Vector4 value)
    {
        var g = GlobalsOfRun;
        lock (s_globalsLock)
        {
            g.Vectors[id] = value;
            g.Version++;
        }
    }

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value)
    {
        var g = GlobalsOfRun;
        lock (s_globalsLock)
        {
            g.Floats[id] = value;
            g.Version++;
        }
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value);

    public static Vector4 GetGlobalVector(int id)
    {
        var g = GlobalsOfRun;
        lock (s_globalsLock) return g.Vectors.TryGetValue(id, out var v) ? v : default;
    }

    public static bool TryGetGlobalVector(int id, out Vector4 value)
    {
        var g = GlobalsOfRun;
        lock (s_globalsLock) return g.Vectors.TryGetValue(id, out value);
    }

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    public static float GetGlobalFloat(int id)
    {
        var g = GlobalsOfRun;
        lock (s_globalsLock) return g.Floats.TryGetValue(id, out var v) ? v : 0f;
    }

    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    /// <summary>A stable id for a property name, the same for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out var id))
            {
                s_ids[name] = id = s_idNames.Count;
                s_idNames.Add(name);
            }
            return id;
        }
    }

    /// <summary>The name an id was made from ("#id" for an id never handed out).</summary>
    public static string PropertyName(int id)
    {
        lock (s_lock) return id > 0 && id < s_idNames.Count ? s_idNames[id] : "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Resolve(string source, string shaderName)
    {
        var sb = new StringBuilder(source.Length + 1024);
        Append(sb, source, shaderName, 0);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string source, string shaderName, int depth)
    {
        if (depth > 8) throw new FormatException("includes nest too deep");
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            var m = IncludeLine().Match(line);
            if (!m.Success)
            {
                sb.Append(line).Append('\n');
                continue;
            }
            string? text;
            lock (s_lock) s_includes.TryGetValue(m.Groups[1].Value, out text);
            if (text is null) throw new FormatException($"the include \"{m.Groups[1].Value}\" is not registered");
            Append(sb, text, shaderName, depth + 1);
        }
    }

    private static string? Check(string name, string stage, string source)
    {
        var first = source.TrimStart();
        if (!first.StartsWith("#version 330", StringComparison.Ordinal)) return $"the {stage} program does not start with '#version 330'";
        var depth = 0;
        foreach (var c in source)
        {
            if (c == '{') depth++;
            else if (c == '}' && --depth < 0) break;
        }
        return depth != 0 ? $"the {stage} program's braces do not match" : null;
    }

    private static bool NamesUniform(string source, string name)
        => Regex.IsMatch(source, @"uniform\s+\w+\s+" + Regex.Escape(name) + @"\b");

    [GeneratedRegex("^\\s*#include\\s+\"([^\"]+)\"\\s*$")]
    private static partial Regex IncludeLine();
}

/// <summary>What a shader draws: scene geometry, or UI quads.</summary>
public enum ShaderDomain
{
    Scene,
    Ui,
}

public enum ShaderPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
}

/// <summary>One declared shader property: name, kind and default (textures: scale and offset 1, 1, 0, 0, drawn white when unset).</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, Vector4 Default, bool IsGlobal = false, bool IsPosition = false)
{
    public int Id { get; } = Shader.PropertyToID(Name);

    public static ShaderProperty Float(string name, float value = 0f) => new(name, ShaderPropertyKind.Float, new Vector4(value, 0, 0, 0));
    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyKind.Color, value);
    public static ShaderProperty Vector(string name, Vector4 value = default) => new(name, ShaderPropertyKind.Vector, value);
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyKind.Texture, new Vector4(1, 1, 0, 0));

    /// <summary>A vector read from <see cref="Shader.SetGlobalVector(int, Vector4)"/> by every shader declaring it.</summary>
    public static ShaderProperty GlobalVector(string name, Vector4 value = default) => new(name, ShaderPropertyKind.Vector, value, IsGlobal: true);

    /// <summary>A global world position (xyz), moved into the drawing space as positions are.</summary>
    public static ShaderProperty GlobalPosition(string name, Vector4 value = default) => new(name, ShaderPropertyKind.Vector, value, IsGlobal: true, IsPosition: true);

    public static ShaderProperty GlobalFloat(string name) => new(name, ShaderPropertyKind.Float, default, IsGlobal: true);
}

/// <summary>A resolved property value: a vector (floats in X), or a texture with its scale (XY) and offset (ZW).</summary>
public struct ShaderValue
{
    public ShaderPropertyKind Kind;
    public Vector4 Vector;
    public Texture? Texture;

    public readonly float Float => Vector.X;
}

/// <summary>Everything that makes a shader: its name, programs and properties.</summary>
public sealed record ShaderDeclaration
{
    public required string Name { get; init; }

    /// <summary>GLSL 330 fragment program; <c>#include "name"</c> lines insert registered includes.</summary>
    public required string Fragment { get; init; }

    /// <summary>GLSL 330 vertex program; null uses the domain's standard one. Instanced draws define POUNCE_INSTANCED.</summary>
    public string? Vertex { get; init; }

    public IReadOnlyList<ShaderProperty> Properties { get; init; } = [];
    public ShaderDomain Domain { get; init; } = ShaderDomain.Scene;
    public bool Lit { get; init; } = true;
    public int RenderQueue { get; init; } = 2000;
    public BlendMode Blend { get; init; } = BlendMode.Opaque;
    public int MaximumLOD { get; init; } = 100;

    /// <summary>The shader drawn instead when this one is above the global detail level.</summary>
    public string? Fallback { get; init; }
}
