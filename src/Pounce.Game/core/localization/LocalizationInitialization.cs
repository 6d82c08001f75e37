using System.Collections;
using DataModule;
using Localization;
using Pounce.Engine;

namespace GameLogic;

/// <summary>Start-up step that loads the translation table once per run, in the language stored in the settings, then the language fonts.</summary>
public sealed class LocalizationInitialization : InitializableInPipeline
{
    /// <summary>The built-in text asset that holds the translation table.</summary>
    public const string TableName = "Localization";

    public override IEnumerator Initialization()
    {
        if (Translator.IsInitialized) yield break;
        var request = BuiltInResources.LoadAsync<TextAsset>(TableName);
        yield return request;
        if (request.Result is not { } table)
        {
            // Labels then keep their scene texts; the game still starts.
            Log.Error($"The translation table \"{TableName}\" could not be loaded.");
            yield break;
        }
        Translator.Init(table.Text, GameSettings.Language);
        FontApplier.Load();
    }
}
