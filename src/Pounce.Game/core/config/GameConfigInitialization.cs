using System.Collections;
using CommonUtils;
using GameData;

namespace GameLogic;

/// <summary>Start-up step that loads the game configuration, so every later step and scene reads it from the cache.</summary>
public sealed class GameConfigInitialization : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        GameConfigService.ReloadGlobalConfig();
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        Logger.Log(this, $"Game configuration: {economics.Locations?.Length ?? 0} locations, {economics.Characters?.Length ?? 0} characters, {economics.Props?.Length ?? 0} props.");
        yield break;
    }
}
