using DataModule;
using DependencyInjection;
using Pounce.Engine;

namespace Localization;

/// <summary>One language's font.</summary>
[Serializable]
public class LanguageFontConfig
{
    public SystemLanguage language = SystemLanguage.English;
    public Font? font;
}

/// <summary>The font of each language that needs its own; reached through the registry.</summary>
public sealed class LanguageFontsAsset : ConfigAsset
{
    public LanguageFontConfig[] fontConfigs = [];

    /// <summary>The font of the first entry for the language, or null when there is none.</summary>
    public Font? GetFont(SystemLanguage language)
    {
        foreach (var config in fontConfigs)
            if (config.language == language) return config.font;
        return null;
    }
}

/// <summary>Gives translated labels the font of the current language.</summary>
public static class FontApplier
{
    private sealed class State
    {
        public LanguageFontsAsset? Provider;
    }

    public static LanguageFontsAsset? Provider => EngineRuntime.RunState<State>().Provider;

    public static void Load() => EngineRuntime.RunState<State>().Provider = Dependencies.Get<LanguageFontsAsset>();

    /// <summary>The font of the language stored in the settings; a language without an entry (or fonts not loaded yet) leaves the label's font alone.</summary>
    public static void ApplyLocalizedFont(Label label) => ApplyLocalizedFont(label, null);

    /// <summary>As <see cref="ApplyLocalizedFont(Label)"/>, but a language without an entry gets <paramref name="fallback"/> when one is given.</summary>
    public static void ApplyLocalizedFont(Label label, Font? fallback)
    {
        var font = Provider?.GetFont(GameSettings.Language) ?? fallback;
        if (font is not null) label.Font = font;
    }
}
