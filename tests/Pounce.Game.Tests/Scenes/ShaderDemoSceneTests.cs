/*
 * Runs the shader demo scene on a render backend that records its draws, then checks which shader
 * and values were used. The constructor loads the scene and steps it, so a test starts with draws
 * already recorded; xunit makes a new instance, and so a new host, for each test.
 */
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Scenes;

public sealed class ShaderDemoSceneTests : IDisposable
{
    private readonly TestHost _host = GameTestHost.CreateWithGameContent();

    public ShaderDemoSceneTests()
    {
        // Switched on before the first step, since the tests read the values recorded while
        // drawing.
        _host.Host.RenderBackend.RecordShaderValues = true;
        _host.Runtime.Scenes.LoadScene(ShaderDemoScene.Key);
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryEngineSceneShaderDrawsAndTheBrokenOneDrawsAsStandard()
    {
        var drawn = _host.Host.RenderBackend.LastDrawValues.Select(d => d.Shader.Name).ToHashSet();
        foreach (var name in new[] { Shader.StandardName, Shader.UnlitName, Shader.HighlightName, EngineShaders.Mask, EngineShaders.Progress,
                     EngineShaders.Scrolling, EngineShaders.Decal, EngineShaders.SliceCap, EngineShaders.Grass })
            Assert.Contains(name, drawn);
        // Only the graphics driver's compiler finds its fault; once it reports it, the cube draws as standard.
        Shader.Find("Demo/Broken").ReportCompileFailure("0:4(37): error: `undefinedValue' undeclared");
        // The failure only shows in a newly drawn frame, so one more step is needed before reading
        // the draws.
        _host.Step();
        // The cube is found by its material's shader, which stays the broken one; the draw's own
        // shader is the replacement.
        var broken = _host.Host.RenderBackend.LastDrawValues.Single(d => d.Material.Shader.Name == "Demo/Broken");
        Assert.Same(Shader.Standard, broken.Shader);
        Assert.Contains(_host.Errors, e => e.Contains("'Demo/Broken'") && e.Contains("undefinedValue"));
    }

    [Fact]
    public void TheGrassBendsAroundTheBallThroughTheGlobalPosition()
    {
        var ball = GameObject.Find("Player Ball")!;
        var grass = _host.Host.RenderBackend.LastDrawValues.First(d => d.Shader.Name == EngineShaders.Grass);
        // The fourth component is 1, as for a point.
        Assert.Equal(new Vector4(ball.Transform.Position, 1f), grass.Values["PlayerPosition"].Vector);
    }

    [Fact]
    public void TheUiPanelsDrawWithTheirShaderMaterials()
    {
        _host.Step(30);
        var shaders = new List<string>();
        foreach (var item in _host.Host.RenderBackend.LastUi!.Items)
            if (item.Material is { } m) shaders.Add(m.Shader.Name);
        Assert.Contains(EngineShaders.UiRadialMask, shaders);
        Assert.Contains(EngineShaders.UiPanning, shaders);
        // The material is read from the live panel, so its value can be compared before and after
        // ten more steps.
        var panning = GameObject.Find("Panning")!.GetComponent<RawImage>()!.Material!;
        var before = panning.GetFloat("_Panning");
        _host.Step(10);
        Assert.NotEqual(before, panning.GetFloat("_Panning"));
    }
}
