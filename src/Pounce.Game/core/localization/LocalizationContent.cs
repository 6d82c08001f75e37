using DependencyInjection;
using GameLogic;
using Pounce.Engine;

namespace Localization;

/// <summary>Registers the translation table and the language fonts with a run's catalog.</summary>
public static class LocalizationContent
{
    public const string TablePath = "Localization.csv";
    public const string LanguageFontsKey = "LanguageFonts";

    public const string LatinFontPath = "fonts/DejaVuSans-Pounce.ttf";
    public const string HanFontPath = "fonts/DroidSansFallback-Pounce.ttf";
    public const string HangulFontPath = "fonts/NanumGothic-Pounce.ttf";

    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTextFile(LocalizationInitialization.TableName, TablePath, builtIn: true);
        catalog.RegisterAsset(LanguageFontsKey, CreateLanguageFonts, builtIn: true);
    }

    /// <summary>The registry entry through which the font applier reaches the language fonts.</summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(LanguageFontsAsset).FullName!, reference = new AssetReference(LanguageFontsKey) },
    ];

    /// <summary>Every language has an entry, so a switch back from a language with its own font restores the Latin one.</summary>
    public static LanguageFontsAsset CreateLanguageFonts()
    {
        var latin = Font.FromFile(LatinFontPath);
        var han = Font.FromFile(HanFontPath);
        var hangul = Font.FromFile(HangulFontPath);
        return new LanguageFontsAsset
        {
            fontConfigs = Translator.languageCodesMap.Select(pair => new LanguageFontConfig
            {
                language = pair.Key,
                font = pair.Key switch
                {
                    SystemLanguage.Japanese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => han,
                    SystemLanguage.Korean => hangul,
                    _ => latin,
                },
            }).ToArray(),
        };
    }
}
