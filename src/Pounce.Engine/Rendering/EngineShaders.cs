/*
 * Registers the engine's built-in shaders with the shader registry from GLSL text embedded in the
 * assembly. Declare is the entry point: it registers the shared include texts, then declares each
 * shader with its programs, property defaults and, where needed, blend state. The Scene and Ui
 * helpers fill in what shaders of one domain share, and all program text comes through Source. A
 * single flag makes repeated calls to Declare do nothing.
 */
using System.Reflection;

namespace Pounce.Engine;

/// <summary>
/// The shaders the engine offers. Each is a GLSL file under Rendering/Shaders and a declaration
/// here; games declare their own the same way with <see cref="Shader.Declare"/>.
/// </summary>
public static class EngineShaders
{
    /// <summary>
    /// These strings are the names the shaders are declared under, not file names: "UI/RadialMask"
    /// takes its fragment program from UiRadialMask.frag.glsl.
    /// </summary>
    public const string Mask = "Mask";
    public const string Progress = "Progress";
    public const string Scrolling = "Scrolling";
    public const string Decal = "Decal";
    public const string SliceCap = "SliceCap";
    public const string Grass = "Grass";
    public const string UiRadialMask = "UI/RadialMask";
    public const string UiPanning = "UI/Panning";

    /// <summary>The standard vertex programs of each domain, used when a declaration gives none.</summary>
    public static string SceneVertex => Source("Standard.vert");

    public static string UiVertex => Source("Ui.vert");

    /// <summary>
    /// 0 until Declare is first entered, then 1; nothing here resets it.
    /// </summary>
    private static int s_declared;

    /// <summary>The text of an engine shader file (name without ".glsl").</summary>
    public static string Source(string name)
    {
        // The name keeps its stage suffix, so "Standard.vert" looks up the resource
        // "Pounce.Shaders.Standard.vert.glsl". A missing resource gives null, which becomes an
        // exception naming the file. Nothing is cached: each call opens and reads the resource
        // again.
        using var stream = typeof(EngineShaders).Assembly.GetManifestResourceStream("Pounce.Shaders." + name + ".glsl")
            ?? throw new FileNotFoundException($"The engine has no shader file '{name}.glsl'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    internal static void Declare()
    {
        // The exchange sets the flag and returns its old value in one atomic step, so of several
        // threads just one sees 0 and goes on.
        if (Interlocked.Exchange(ref s_declared, 1) == 1) return;
        // This include is SceneVertex.glsl, a different file from the one the SceneVertex property
        // returns (Standard.vert.glsl); the same holds for UiVertex below.
        Shader.RegisterInclude("SceneVertex", Source("SceneVertex"));
        Shader.RegisterInclude("SceneFragment", Source("SceneFragment"));
        Shader.RegisterInclude("UiVertex", Source("UiVertex"));

        // These two property objects are shared by several declarations below, so changing a
        // default here changes it for each shader that lists them.
        var color = ShaderProperty.Color("_Color", Color.White);
        var main = ShaderProperty.Texture("_MainTex");
        Scene(Shader.StandardName, "Standard", color, main);
        Scene(Shader.UnlitName, "Unlit", lit: false, color, main);
        Scene(Shader.HighlightName, "Highlight", color, main, ShaderProperty.Vector("_RimColor"));
        Scene(Mask, "Mask", color, main, ShaderProperty.Texture("_Mask"), ShaderProperty.Float("_CutOff", 0.5f));
        Scene(Progress, "Progress", ShaderProperty.Color("_Color", new Color(0.55f, 0.7f, 0.85f)), ShaderProperty.Texture("_Mask"),
            ShaderProperty.Float("_Progress"), ShaderProperty.Float("_CutOff", 0.5f), ShaderProperty.Float("_Glossiness", 0.8f));
        Scene(Scrolling, "Scrolling", color, main, ShaderProperty.Vector("_ScrollSpeed", new Vector4(0f, 0.25f, 0f, 0f)), ShaderProperty.Float("_Glossiness", 0.6f));
        // Written out in full because Scene has no parameters for the render queue or blend mode.
        Shader.Declare(new ShaderDeclaration
        {
            Name = Decal,
            Fragment = Source("Decal.frag"),
            Vertex = SceneVertex,
            Lit = false,
            RenderQueue = 3000,
            Blend = BlendMode.Transparent,
            Properties = [ShaderProperty.Color("_Color", new Color(0f, 0f, 0f, 0.5f)), main, ShaderProperty.Float("_Softness", 0.6f)],
        });
        Scene(SliceCap, "SliceCap", ShaderProperty.Color("_Color", new Color(0.95f, 0.9f, 0.8f)), main, ShaderProperty.Float("_Speckle", 0.4f));
        // Needs its own vertex program, which Scene would replace with the standard one. Lit is
        // not set, so the declaration's own default applies.
        Shader.Declare(new ShaderDeclaration
        {
            Name = Grass,
            Fragment = Source("Grass.frag"),
            Vertex = Source("Grass.vert"),
            Properties =
            [
                ShaderProperty.Color("_Color", new Color(0.35f, 0.6f, 0.2f)), main,
                ShaderProperty.Float("_CameraDistanceOffset", 50f), ShaderProperty.Float("_CameraDistanceFalloff", 10f),
                ShaderProperty.GlobalPosition("PlayerPosition", new Vector4(0f, -1000f, 0f, 0f)),
                ShaderProperty.Float("_BendRadius", 1f), ShaderProperty.Float("_BendStrength", 0.5f), ShaderProperty.Float("_WindStrength", 0.05f),
            ],
        });
        Ui(UiRadialMask, "UiRadialMask", color, ShaderProperty.Float("_GradientSize", 1f));
        Ui(UiPanning, "UiPanning", color, ShaderProperty.Float("_Panning"));
    }

    /// <summary>
    /// Chosen when no bool follows the file name; the shader is then lit.
    /// </summary>
    private static void Scene(string name, string file, params ShaderProperty[] properties) => Scene(name, file, true, properties);

    private static void Scene(string name, string file, bool lit, params ShaderProperty[] properties)
        => Shader.Declare(new ShaderDeclaration { Name = name, Fragment = Source(file + ".frag"), Vertex = SceneVertex, Lit = lit, Properties = properties });

    /// <summary>
    /// Each UI shader is unlit and drawn with transparent blending at queue 3000, the same queue as
    /// Decal.
    /// </summary>
    private static void Ui(string name, string file, params ShaderProperty[] properties)
        => Shader.Declare(new ShaderDeclaration
        {
            Name = name,
            Fragment = Source(file + ".frag"),
            Vertex = UiVertex,
            Domain = ShaderDomain.Ui,
            Lit = false,
            RenderQueue = 3000,
            Blend = BlendMode.Transparent,
            Properties = properties,
        });
}
