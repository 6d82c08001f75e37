/*
 * Loads the rendering demo into a new host for each test case, as the constructor builds the host
 * and Dispose ends it. The tests then press keys and read the outcome from the texts the render
 * backend last drew, the quality settings, the burst's particle system and the recorded texture
 * frames.
 */
using Pounce.Engine;
using Pounce.Sandbox;
using Pounce.Testing;

namespace Pounce.Game.Tests.Scenes;

public sealed class RenderingDemoSceneTests : IDisposable
{
    private readonly TestHost _host = GameTestHost.CreateWithGameContent();

    public RenderingDemoSceneTests()
    {
        _host.Runtime.Scenes.LoadScene(RenderingDemoScene.Key);
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single fails unless exactly one drawn text has this prefix, so each read also checks that
    /// the help line is drawn once.
    /// </summary>
    private string Help => Assert.Single(_host.Host.RenderBackend.LastTexts, t => t.StartsWith("Quality ", StringComparison.Ordinal));

    /// <summary>
    /// Press and release get a frame each, so a second Tap of the same key counts as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _host.Input.Press(key);
        _host.Step();
        _host.Input.Release(key);
        _host.Step();
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, 0, "VeryLow", "0.60")]
    [InlineData(KeyCode.Alpha3, 2, "Medium", "0.85")]
    [InlineData(KeyCode.Alpha6, 5, "Ultra", "1.00")]
    public void ANumberKeySwitchesTheQualityLevel(KeyCode key, int level, string name, string scale)
    {
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.StartsWith("Quality High (1-6)  scale 1.00", Help, StringComparison.Ordinal);
        Tap(key);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.StartsWith($"Quality {name} (1-6)  scale {scale}", Help, StringComparison.Ordinal);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(KeyCode.B, "bloom")]
    [InlineData(KeyCode.V, "vignette")]
    [InlineData(KeyCode.G, "grading")]
    public void ALetterKeyTogglesItsPostEffect(KeyCode key, string effect)
    {
        Assert.Contains($" {effect} off ", Help);
        Tap(key);
        Assert.Contains($" {effect} on ", Help);
        Tap(key);
        Assert.Contains($" {effect} off ", Help);
    }

    [Fact]
    public void SpaceFiresOneBurstThatBurnsOutAndTheTopCameraFeedsTheScreen()
    {
        var burst = GameObject.Find("Burst")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, burst.ParticleCount);
        Tap(KeyCode.Space);
        // Tap has run two frames by now, so exactly 80 also shows that one press emits one burst.
        Assert.Equal(80, burst.ParticleCount);
        _host.StepUntil(() => !burst.IsAlive(), "the burst burning out", 300);
        Assert.Equal(0, burst.ParticleCount);

        var top = GameObject.Find("Top Camera")!.GetComponent<Camera>()!;
        var frames = _host.Host.RenderBackend.TextureFrames;
        // The frames stepped while the burst burned out are counted here; those with ten items or
        // fewer do not count.
        Assert.True(frames.Count(f => f.Camera == top && f.Target.Name == "Room View" && f.Items > 10) >= 60);
        Assert.Empty(_host.Errors);
    }
}
