using DataModule;
using GameData;
using GameLogic.Quality;
using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Game.Tests.Quality.QualityFixture;

namespace Pounce.Game.Tests.Quality.Features;

/// <summary>Runs whose six quality levels the test shapes, with the quality manager started on them.</summary>
internal static class FeatureFixture
{
    /// <summary>A run with the game's content, six levels edited by <paramref name="edit"/>, and the manager initialized.</summary>
    public static TestHost Run(Action<QualityLevelData[]>? edit = null)
    {
        var levels = Levels();
        edit?.Invoke(levels);
        var config = Section(Machine(), new QualityProcessingConfig { iosPresets = [Preset(0, int.MaxValue, new QualityDeviceData { qualityLevel = 2 })] });
        config.levels = levels;
        var host = Host(config);
        QualityManager.Initialize();
        return host;
    }

    /// <summary>The game's content with its shipped levels edited by <paramref name="edit"/>, the manager initialized, and a location loaded and started.</summary>
    public static TestHost Location(string sceneKey, Action<QualityLevelData[]>? edit = null)
    {
        var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        var quality = GameConfigService.GetGlobalConfig().Others.quality!;
        quality.debugConfig = new QualityDebugConfig { isDebug = true, debugDeviceInfo = Machine() };
        edit?.Invoke(quality.levels!);
        QualityManager.Initialize();
        GameContent.OpenScene(host.Runtime, sceneKey);
        host.StepUntil(() => EngineObject.FindObjectOfType<InitializationPipeline>() is { IsComplete: true }, "the location started", 900);
        host.Step(3);
        return host;
    }

    public static void Level(int level) => GameSettings.SetQuality((QualityLevel)level);

    public static ShadowsQualityData Shadows(ShadowType player, ShadowType npc, ShadowType dynamicProps, ShadowType staticProps) => new()
    {
        playerShadowType = player,
        npcShadowType = npc,
        dynamicPropsShadowType = dynamicProps,
        staticPropsShadowType = staticProps,
    };

    public static IEnumerable<string> Warnings(this TestHost host)
        => host.LogLines.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message);
}
