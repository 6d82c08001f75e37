using System.Collections;
using CommonUtils;
using DataModule;
using GameData;

namespace GameLogic;

/// <summary>Start-up step that loads the game configuration, so every later step and scene reads it from the cache.</summary>
public sealed class GameConfigInitialization : InitializableInPipeline
{
    public override IEnumerator Initialization()
    {
        // The player's stored choices and any pulled copy of the configuration come from the encrypted preferences.
        GameConfigService.Selections = LoadoutStore.Selections;
        CloudConfigLoader.StoredConfigs ??= new EncryptedPrefsConfigSource();
        GameConfigService.ReloadGlobalConfig();
        var economics = GameConfigService.GetGlobalConfig().Econimics;
        Logger.Log(this, $"Game configuration: {economics.Locations?.Length ?? 0} locations, {economics.Characters?.Length ?? 0} characters, {economics.Props?.Length ?? 0} props.");
        yield break;
    }
}
