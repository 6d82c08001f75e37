using Pounce.Engine;

namespace Pounce.Game;

/// <summary>The game's own shaders: GLSL files under content/shaders, declared on first use.</summary>
public static class GameShaders
{
    public const string PuddleName = "Pounce/Puddle";

    public const string StreamedPropName = "Pounce/StreamedProp";

    public const string SimpleLitName = "Pounce/SimpleLit";

    private static int s_declared;

    /// <summary>A streamed prop: lit, tinted "_Color" over "_MainTex", dithered out between "_CameraDistanceOffset" and that plus "_CameraDistanceFalloff" from the camera.</summary>
    public static Shader StreamedProp
    {
        get
        {
            Declare();
            return Shader.Find(StreamedPropName);
        }
    }

    /// <summary>The cheap lit look of the low quality levels: "_Color" over "_MainTex" under the sun and the ambient light only, without highlights, lamps or received shadows.</summary>
    public static Shader SimpleLit
    {
        get
        {
            Declare();
            return Shader.Find(SimpleLitName);
        }
    }

    /// <summary>Spilled water that spreads with "_Progress" (0 to 1): "_Mask" faded in by it and cut at "_CutOff", in "_Color", as glossy as "_Glossiness".</summary>
    public static Shader Puddle
    {
        get
        {
            Declare();
            return Shader.Find(PuddleName);
        }
    }

    private static void Declare()
    {
        if (Interlocked.Exchange(ref s_declared, 1) == 1) return;
        Shader.Declare(new ShaderDeclaration
        {
            Name = PuddleName,
            Vertex = EngineShaders.SceneVertex,
            Fragment = Source("Puddle.frag"),
            RenderQueue = 3000,
            Blend = BlendMode.Transparent,
            Properties =
            [
                ShaderProperty.Color("_Color", new Color(0.55f, 0.75f, 0.95f)), ShaderProperty.Texture("_Mask"),
                ShaderProperty.Float("_Progress"), ShaderProperty.Float("_CutOff", 0.25f), ShaderProperty.Float("_Glossiness", 1f),
            ],
        });
        Shader.Declare(new ShaderDeclaration
        {
            Name = StreamedPropName,
            Vertex = EngineShaders.SceneVertex,
            Fragment = Source("StreamedProp.frag"),
            Properties =
            [
                ShaderProperty.Color("_Color", Color.White), ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Float("_CameraDistanceOffset", 50f), ShaderProperty.Float("_CameraDistanceFalloff", 10f),
            ],
        });
        Shader.Declare(new ShaderDeclaration
        {
            Name = SimpleLitName,
            Vertex = EngineShaders.SceneVertex,
            Fragment = Source("SimpleLit.frag"),
            Properties = [ShaderProperty.Color("_Color", Color.White), ShaderProperty.Texture("_MainTex")],
        });
    }

    private static string Source(string name)
    {
        using var stream = typeof(GameShaders).Assembly.GetManifestResourceStream("Pounce.Game.Shaders." + name + ".glsl")
            ?? throw new FileNotFoundException($"The game has no shader file '{name}.glsl'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
