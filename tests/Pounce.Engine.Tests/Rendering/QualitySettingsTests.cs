/*
 * Checks the scene size worked out from the render scale, the vertical sync of the quality
 * presets, and that a shader detail limit ends with its host.
 */
using Pounce.Testing;

namespace Pounce.Engine.Tests.Rendering;

public sealed class QualitySettingsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 480f / 720f, 853, 480)]
    [InlineData(1920, 1080, 900f / 1080f, 1600, 900)] // 0.8333333 × 1080 is a hair under 900: rounded, not cut
    [InlineData(1920, 1080, 600f / 1080f, 1067, 600)]
    [InlineData(1280, 720, 0.1f, 320, 180)] // the scale's lower limit is a quarter
    [InlineData(1, 1, 0.25f, 1, 1)] // never less than a pixel
    public void The_scene_is_drawn_at_the_windows_size_times_the_render_scale(int width, int height, float scale, int sceneWidth, int sceneHeight)
    {
        // Each side is scaled and rounded by itself: 1280 × 480 / 720 = 853.3 gives 853, and 1920
        // × 600 / 1080 = 1066.7 gives 1067.
        QualitySettings.RenderScale = scale;
        Assert.Equal((sceneWidth, sceneHeight), QualitySettings.SceneSize(width, height));
    }

    [Fact]
    public void The_two_lowest_presets_do_not_wait_for_the_vertical_blank()
    {
        Assert.Equal([0, 0, 1, 1, 1, 1], QualitySettings.DefaultPresets().Select(p => p.VSyncCount));
        // Levels count from 0, so 1 is the second lowest preset.
        QualitySettings.SetQualityLevel(1);
        Assert.Equal(0, QualitySettings.VSyncCount);
    }

    [Fact]
    public void The_shader_detail_limit_belongs_to_the_run()
    {
        Shader.GlobalMaximumLOD = 200;
        Assert.Equal(200, Shader.GlobalMaximumLOD);
        // xUnit calls Dispose again after the test, so the host has to bear being disposed of
        // twice.
        _host.Dispose();
        using var next = new TestHost();
        Assert.Equal(Shader.DefaultGlobalMaximumLOD, Shader.GlobalMaximumLOD);
    }
}
