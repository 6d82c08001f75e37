using CommonUtils;
using CSV;
using DataModule;
using Pounce.Engine;

namespace Localization;

/// <summary>
/// Holds the translation table (a CSV text: row 0 the language codes, column 0 the keys) and the
/// current language, and answers look-ups by key; keys and codes match ignoring case. A language the
/// table does not offer reads the English column. <see cref="LanguageChanged"/> announces a switch.
/// Main thread only; handlers run inside <see cref="SetLanguage"/>.
/// </summary>
public static class Translator
{
    /// <summary>The language used for any language the map lacks.</summary>
    public const SystemLanguage Default = SystemLanguage.English;

    /// <summary>The supported languages and their column codes, in the order the language selector lists them.</summary>
    public static readonly IReadOnlyList<KeyValuePair<SystemLanguage, string>> languageCodesMap =
    [
        new(SystemLanguage.English, "en"),
        new(SystemLanguage.Spanish, "es"),
        new(SystemLanguage.Japanese, "ja"),
        new(SystemLanguage.German, "de"),
        new(SystemLanguage.French, "fr"),
        new(SystemLanguage.Korean, "ko"),
        new(SystemLanguage.ChineseSimplified, "zh"),
        new(SystemLanguage.ChineseTraditional, "zh_Hant"),
        new(SystemLanguage.Turkish, "tr"),
        new(SystemLanguage.Italian, "it"),
        new(SystemLanguage.Portuguese, "pt"),
        new(SystemLanguage.Indonesian, "id"),
        new(SystemLanguage.Arabic, "ar"),
        new(SystemLanguage.Polish, "pl"),
        new(SystemLanguage.Ukrainian, "uk"),
    ];

    private sealed class State
    {
        public CSVDocument? CsvDocument;
        public string LanguageCode = "en";
        public SystemLanguage Language = Default;
        public Action? LanguageChanged;
        public Action? Initialized;
    }

    private static readonly PerRun<State> s_state = new();

    /// <summary>Raised by <see cref="SetLanguage"/> after the switch.</summary>
    public static event Action LanguageChanged
    {
        add => s_state.Current.LanguageChanged += value;
        remove => s_state.Current.LanguageChanged -= value;
    }

    /// <summary>
    /// Raised once when <see cref="Init"/> has loaded the table, so labels that came up before it (the
    /// loading screen covers the start-up that loads the table) can translate themselves.
    /// </summary>
    public static event Action Initialized
    {
        add => s_state.Current.Initialized += value;
        remove => s_state.Current.Initialized -= value;
    }

    /// <summary>The code of the current language: the column look-ups read.</summary>
    public static string languageCode => s_state.Current.LanguageCode;

    /// <summary>The current language as it was set (possibly one without its own column).</summary>
    public static SystemLanguage Language => s_state.Current.Language;

    public static CSVDocument? csvDocument => s_state.Current.CsvDocument;

    public static bool IsInitialized => s_state.Current.CsvDocument is not null;

    /// <summary>Parses the table and applies the language.</summary>
    public static void Init(string csvText, SystemLanguage language)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        var state = s_state.Current;
        // A table without a single line has no grid, and every look-up would fail on it: labels keep their keys instead.
        if (CSVParser.DeserializeRaw(csvText) is not { } grid)
        {
            Log.Error("The translation table is empty; texts keep their keys.");
            ApplyLanguage(language);
            return;
        }
        state.CsvDocument = new CSVDocument(grid);
        ApplyLanguage(language);
        state.Initialized?.Invoke();
    }

    /// <summary>Switches the column without raising <see cref="LanguageChanged"/>.</summary>
    public static void ApplyLanguage(SystemLanguage language)
    {
        var state = s_state.Current;
        state.Language = language;
        state.LanguageCode = ToCode(language);
        Logger.Log(typeof(Translator), "Language: " + language);
    }

    public static void SetLanguage(SystemLanguage language)
    {
        ApplyLanguage(language);
        s_state.Current.LanguageChanged?.Invoke();
    }

    public static string Translate(string key) => Lookup(key, languageCode);

    /// <summary>The translation in another language; the language selector shows each language's own name this way.</summary>
    public static string Translate(string key, SystemLanguage language) => Lookup(key, ToCode(language));

    public static string ToCode(SystemLanguage language)
    {
        foreach (var (lang, code) in languageCodesMap)
            if (lang == language) return code;
        return ToCode(Default);
    }

    public static IEnumerable<SystemLanguage> GetAvailableLanguages() => languageCodesMap.Select(p => p.Key);

    private static string Lookup(string key, string code)
    {
        var document = s_state.Current.CsvDocument;
        if (document is null)
        {
            Log.Error("Localization is NOT initialized.");
            return key;
        }
        if (string.IsNullOrWhiteSpace(key)) return key;
        if (document.TryFindValue(key, code, out var value))
        {
            // A found cell is the translation, even when empty; a row too short to reach the column is an empty cell.
            return value ?? string.Empty;
        }
        Log.Warning("Localization not found for: " + key);
        return key;
    }
}
