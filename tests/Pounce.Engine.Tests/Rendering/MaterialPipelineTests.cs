/*
 * Follows shader property values from their declaration, through materials, property blocks and
 * globals, to the draw that uses them. Tests declare or look up a shader, put materials on cubes,
 * step one frame and inspect the recorded draw by object name. The constructor turns on value
 * recording in the backend, which must happen before that frame. Other tests need no frame and ask
 * the Shader or Material directly, among them those on fallbacks, where Effective tells which
 * shader really draws.
 */
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

public sealed class MaterialPipelineTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host and its backend already
    /// exist here.
    /// </summary>
    public MaterialPipelineTests() => Backend.RecordShaderValues = true;

    public void Dispose() => _host.Dispose();

    private NullRenderBackend Backend => _host.Host.RenderBackend;

    private static void MakeCamera()
    {
        var go = new GameObject("camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -10);
        go.AddComponent<Camera>();
    }

    /// <summary>
    /// Sets the shared material, so two props given the same one really use one object, and a value
    /// that differs between them must come from a property block.
    /// </summary>
    private static MeshRenderer Prop(string name, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Single demands exactly one draw of that name in the last frame, so a prop that was not
    /// drawn, or drawn twice, fails here. Call it after a step.
    /// </summary>
    private RecordedDraw DrawOf(string name) => Backend.LastDrawValues.Single(d => d.Renderer?.Name == name);

    /// <summary>
    /// Static, because xUnit makes a new instance for each test case and a counter per instance
    /// would start over and repeat shader names.
    /// </summary>
    private static int s_unique;

    /// <summary>
    /// Declares a small shader under a fresh name. The uniforms go in after the version line, which
    /// GLSL requires to come first. For a shader that is meant to work, each property passed needs
    /// a matching uniform in the text.
    /// </summary>
    private static Shader Declare(string fragmentUniforms, params ShaderProperty[] properties) => Shader.Declare(new ShaderDeclaration
    {
        Name = "Test/" + Interlocked.Increment(ref s_unique),
        Vertex = EngineShaders.SceneVertex,
        Fragment = "#version 330\n" + fragmentUniforms + "\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n",
        Properties = properties,
    });

    [Fact]
    public void Property_ids_are_stable_and_distinct()
    {
        var a = Shader.PropertyToID("_Progress");
        Assert.Equal(a, Shader.PropertyToID("_Progress"));
        // Names are case-sensitive, so a different capital gives a different property.
        Assert.NotEqual(a, Shader.PropertyToID("_progress"));
        Assert.Equal(Material.ColorId, Shader.PropertyToID("_Color"));
        Assert.Equal("_Progress", Shader.PropertyName(a));
    }

    /// <summary>
    /// A value is looked up in the renderer's block first, then in the material, then in the
    /// shader's declaration. For _Progress the block's 0.9 beats the material's 0.3, while _CutOff
    /// is set nowhere and keeps its declared value.
    /// </summary>
    [Fact]
    public void Declared_values_reach_the_draw_with_the_block_over_the_material_over_the_default()
    {
        MakeCamera();
        var shared = new Material(Shader.Find(EngineShaders.Progress)) { Name = "puddle" };
        shared.SetFloat("_Progress", 0.3f);
        var mask = Texture2D.Solid(Color.White, 4);
        shared.SetTexture("_Mask", mask);
        shared.SetTextureOffset("_Mask", new Vector2(0.25f, 0.5f));
        Prop("plain", new Vector3(-1, 0, 0), shared);
        var overridden = Prop("overridden", new Vector3(1, 0, 0), shared);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Progress", 0.9f);
        block.SetColor("_Color", Color.Red);
        overridden.SetPropertyBlock(block);
        _host.Step();

        var plain = DrawOf("plain").Values;
        Assert.Equal(0.3f, plain["_Progress"].Float);
        Assert.Equal(0.5f, plain["_CutOff"].Float); // declared default
        Assert.Same(mask, plain["_Mask"].Texture);
        // A texture's vector holds the scale in its first two numbers and the offset in the last
        // two. The scale was not set and is 1, 1.
        Assert.Equal(new Vector4(1, 1, 0.25f, 0.5f), plain["_Mask"].Vector);
        var over = DrawOf("overridden").Values;
        Assert.Equal(0.9f, over["_Progress"].Float);
        Assert.Equal((Vector4)Color.Red, over["_Color"].Vector);
        // The block says nothing about the mask, so the material's texture still comes through
        // beside the overridden values.
        Assert.Same(mask, over["_Mask"].Texture);
        // The block changes one renderer's draw only; the material both props share keeps its 0.3.
        Assert.Equal(0.3f, shared.GetFloat("_Progress"));
    }

    [Fact]
    public void An_undeclared_property_warns_once_by_name_and_the_draw_keeps_the_default()
    {
        MakeCamera();
        var m = new Material(Shader.Find(EngineShaders.Mask)) { Name = "sticker" };
        m.SetFloat("_Cutoff", 0.9f); // not "_CutOff"
        // A second write with the same wrong name, to show that the warning is not repeated.
        m.SetFloat("_Cutoff", 0.8f);
        Prop("sticker", Vector3.Zero, m);
        _host.Step();

        var warnings = _host.LogLines.Lines.Where(l => l.Type == LogType.Warning && l.Message.Contains("'_Cutoff'")).ToList();
        Assert.Single(warnings);
        Assert.Contains("Mask", warnings[0].Message);
        // The declared name differs in one capital, so neither 0.9 nor 0.8 reached it.
        Assert.Equal(0.5f, DrawOf("sticker").Values["_CutOff"].Float);
    }

    /// <summary>
    /// Pairs a property with a setter of the wrong kind: _Progress is a number, _Color a colour and
    /// _Mask a texture. The last row passes null, so the kind must be checked even when there is no
    /// value to store.
    /// </summary>
    public static TheoryData<string, Action<Material>> WrongKinds => new()
    {
        { "_Progress", m => m.SetColor("_Progress", Color.Red) },
        { "_Color", m => m.SetFloat("_Color", 1f) },
        { "_Mask", m => m.SetFloat("_Mask", 1f) },
        { "_Progress", m => m.SetTextureOffset("_Progress", Vector2.One) },
        { "_Color", m => m.SetTexture("_Color", null) },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_is_refused_with_a_clear_message(string property, Action<Material> set)
    {
        var m = new Material(Shader.Find(EngineShaders.Progress)) { Name = "puddle" };
        var before = m.GetFloat("_Progress");
        var e = Assert.Throws<ArgumentException>(() => set(m));
        Assert.Contains($"'{property}'", e.Message);
        Assert.Contains("'Progress'", e.Message);
        // The refused call must leave the material as it was.
        Assert.Equal(before, m.GetFloat("_Progress"));
    }

    [Fact]
    public void A_global_vector_reaches_every_shader_that_declares_it()
    {
        MakeCamera();
        var a = Declare("uniform vec4 PlayerPosition;", ShaderProperty.GlobalPosition("PlayerPosition"));
        var b = Declare("uniform vec4 PlayerPosition; uniform float _Size;", ShaderProperty.GlobalPosition("PlayerPosition"), ShaderProperty.Float("_Size", 2f));
        Prop("a", new Vector3(-1, 0, 0), new Material(a));
        Prop("b", new Vector3(1, 0, 0), new Material(b));
        Prop("grass", new Vector3(0, 1, 0), new Material(Shader.Find(EngineShaders.Grass)));
        // One call after the materials were made serves all three shaders, so globals are picked
        // up when drawing, not copied at creation.
        Shader.SetGlobalVector("PlayerPosition", new Vector4(3, 0, 4, 0));
        _host.Step();

        foreach (var name in new[] { "a", "b", "grass" })
            Assert.Equal(new Vector4(3, 0, 4, 0), DrawOf(name).Values["PlayerPosition"].Vector);
        // A draw carries only what its own shader declares; _Size belongs to the other one.
        Assert.False(DrawOf("a").Values.ContainsKey("_Size"));
    }

    [Fact]
    public void A_shader_that_does_not_compile_is_reported_by_name_and_draws_as_the_standard_shader()
    {
        MakeCamera();
        // The closing brace of main is missing, which is found by looking at the text, without a
        // graphics driver.
        var broken = Shader.Declare(new ShaderDeclaration
        {
            Name = "Test/Broken",
            Fragment = "#version 330\nuniform vec4 _Color;\nvoid main() { finalColor = vec4(1.0);\n",
            Properties = [ShaderProperty.Color("_Color", Color.White)],
        });
        var m = new Material(broken) { Name = "glass", Color = Color.Green };
        Prop("glass", Vector3.Zero, m);
        _host.Step();

        Assert.Contains(_host.Errors, e => e.Contains("'Test/Broken'") && e.Contains("braces"));
        Assert.Same(Shader.Standard, DrawOf("glass").Shader);
        Assert.Equal((Vector4)Color.Green, DrawOf("glass").Values["_Color"].Vector);

        // A backend's compiler message is reported the same way.
        var other = Declare("uniform float _X;", ShaderProperty.Float("_X"));
        // This shader was accepted when declared. A failure reported later must also switch it to
        // the standard shader.
        other.ReportCompileFailure("0:3(1): error: syntax error, unexpected '}'");
        Assert.Contains(_host.Errors, e => e.Contains(other.Name) && e.Contains("unexpected '}'"));
        Assert.Same(Shader.Standard, other.Effective);
    }

    /// <summary>
    /// _B is declared as a property but has no uniform in the text. The error is set as soon as the
    /// shader is declared, before anything is drawn.
    /// </summary>
    [Fact]
    public void A_declared_property_missing_from_the_program_is_a_compile_failure()
    {
        var s = Declare("uniform float _A;", ShaderProperty.Float("_A"), ShaderProperty.Float("_B"));
        Assert.Contains("'_B'", s.Error);
        Assert.Same(Shader.Standard, s.Effective);
    }

    [Fact]
    public void A_shader_above_the_global_detail_level_draws_as_its_fallback()
    {
        var cheap = Declare("uniform vec4 _Color;", ShaderProperty.Color("_Color", Color.White));
        var rich = Shader.Declare(new ShaderDeclaration
        {
            Name = "Test/Rich",
            Fragment = "#version 330\nuniform vec4 _Color;\nout vec4 c;\nvoid main() { c = _Color; }\n",
            Properties = [ShaderProperty.Color("_Color", Color.White)],
            MaximumLOD = 300,
            Fallback = cheap.Name,
        });
        // The limit is static and applies to all shaders, so it is put back even when an assertion
        // fails.
        var before = Shader.GlobalMaximumLOD;
        try
        {
            Shader.GlobalMaximumLOD = 1000;
            Assert.Same(rich, rich.Effective);
            // The rich shader is rated 300. A limit of 1000 admits it; a limit of 200 does not, so
            // the shader named as its fallback takes over.
            Shader.GlobalMaximumLOD = 200;
            Assert.Same(cheap, rich.Effective);
        }
        finally
        {
            Shader.GlobalMaximumLOD = before;
        }
    }

    [Fact]
    public void Main_texture_offset_and_copies_keep_every_value()
    {
        var m = new Material(Shader.Find(EngineShaders.Mask)) { Name = "m" };
        m.MainTextureOffset = new Vector2(0.5f, 0.25f);
        // The mask's offset is kept apart from the main texture's, so setting one must not change
        // the other, in the original or in the copy.
        m.SetTextureOffset("_Mask", new Vector2(0.1f, 0.2f));
        m.SetFloat("_CutOff", 0.7f);
        var copy = new Material(m);
        Assert.Equal(new Vector2(0.5f, 0.25f), copy.MainTextureOffset);
        Assert.Equal(new Vector2(0.1f, 0.2f), copy.GetTextureOffset("_Mask"));
        Assert.Equal(0.7f, copy.GetFloat("_CutOff"));
        Assert.True(copy.HasProperty("_Mask"));
        Assert.False(copy.HasProperty("_Progress"));
    }

    [Fact]
    public void Every_engine_shader_declares_its_properties_without_errors()
    {
        string[] names =
        [
            Shader.StandardName, Shader.UnlitName, Shader.HighlightName, EngineShaders.Mask, EngineShaders.Progress, EngineShaders.Scrolling,
            EngineShaders.Decal, EngineShaders.SliceCap, EngineShaders.Grass, EngineShaders.UiRadialMask, EngineShaders.UiPanning,
        ];
        // Declaration errors are kept on the shader and do not throw, so the loop has to ask for
        // Error explicitly. The name passed to the first assertion tells which shader failed.
        foreach (var name in names)
        {
            var s = Shader.Find(name);
            Assert.True(s.IsDeclared, name);
            Assert.Null(s.Error);
            Assert.Contains(s.Properties, p => p.Name == "_Color");
        }
        Assert.Contains(Shader.Find(EngineShaders.Progress).Properties, p => p.Name == "_Glossiness");
        Assert.Contains(Shader.Find(EngineShaders.UiRadialMask).Properties, p => p.Name == "_GradientSize");
        Assert.Contains(Shader.Find(EngineShaders.UiPanning).Properties, p => p.Name == "_Panning");
        Assert.Contains(Shader.Find(EngineShaders.Grass).Properties, p => p.Name == "_CameraDistanceFalloff");
    }
}
