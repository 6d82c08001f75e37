using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The bad-word test behind the player-name check. The name is decomposed, lower-cased and stripped of everything
/// but letters, numbers, spaces and currency signs (so accents and punctuation between letters do not hide a word),
/// then searched for the words of our list; a second pass without spaces catches words spelt out letter by letter.
/// </summary>
public static partial class PlayerNameFilter
{
    /// <summary>Catalog key and file (under the content folder) of the word list.</summary>
    public const string WordListKey = "ProfanityWords";
    public const string WordListPath = "profanity-words.json";

    private sealed class RunState
    {
        public ProfanityFilter? Filter;
    }

    /// <summary>True when the name holds a letter or number, no word of the list and no forbidden symbol.</summary>
    public static bool IsClean(string name)
    {
        name ??= string.Empty;
        // The symbols are stripped by the normalisation, so they are looked for in the name as typed.
        if (ForbiddenSymbols().IsMatch(name)) return false;
        var filter = Filter;
        var normalized = Normalize(name);
        // A name of symbols alone would show as nothing above the cat.
        if (!normalized.Any(char.IsLetterOrDigit)) return false;
        if (filter.ReplaceAll(normalized).Contains('*', StringComparison.Ordinal)) return false;
        return !filter.ReplaceAll(normalized.Replace(" ", string.Empty, StringComparison.Ordinal)).Contains('*', StringComparison.Ordinal);
    }

    /// <summary>Form D, lower case, only letters, numbers, separators and currency signs, back to form C.</summary>
    public static string Normalize(string text)
    {
        var decomposed = (text ?? string.Empty).Normalize(NormalizationForm.FormD).ToLowerInvariant();
        var kept = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            switch (CharUnicodeInfo.GetUnicodeCategory(c))
            {
                case UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                    or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
                    or UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                    or UnicodeCategory.CurrencySymbol:
                    kept.Append(c);
                    break;
            }
        }
        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    /// <summary>The run's filter, read from the word list on first use.</summary>
    public static ProfanityFilter Filter
    {
        get
        {
            if (EngineRuntime.Current is not { } run) return ProfanityFilter.FromJson(File.ReadAllText(DefaultPath()));
            var state = run.State<RunState>();
            return state.Filter ??= ProfanityFilter.FromJson(ReadWordList(run));
        }
    }

    /// <summary>Replaces the run's word list (tests and tools).</summary>
    public static void UseWords(IEnumerable<string> words) => EngineRuntime.RunState<RunState>().Filter = new ProfanityFilter(words);

    private static string ReadWordList(EngineRuntime run)
    {
        if (run.Content.Contains(WordListKey)) return run.Content.Load<TextAsset>(WordListKey).Text;
        return File.ReadAllText(Path.Combine(run.Settings.ContentRoot, WordListPath));
    }

    private static string DefaultPath() => Path.Combine(AppContext.BaseDirectory, "content", WordListPath);

    [GeneratedRegex("[卍|卐|卐|卍]+", RegexOptions.CultureInvariant)]
    private static partial Regex ForbiddenSymbols();
}

/// <summary>Marks every occurrence of a listed word with "*", one per character, ignoring case.</summary>
public sealed class ProfanityFilter
{
    private readonly string[] _words;

    public ProfanityFilter(IEnumerable<string> words)
    {
        _words = words.Select(w => PlayerNameFilter.Normalize(w).Replace(" ", string.Empty, StringComparison.Ordinal))
            .Where(w => w.Length > 0)
            .Distinct(StringComparer.Ordinal)
            .OrderByDescending(w => w.Length)
            .ToArray();
    }

    public int Count => _words.Length;

    /// <summary>A filter from the word-list file's JSON: <c>{ "words": [ ... ] }</c>.</summary>
    public static ProfanityFilter FromJson(string json)
    {
        var list = JsonConvert.DeserializeObject<WordList>(json) ?? throw new InvalidDataException("The word list is empty.");
        return new ProfanityFilter(list.words ?? []);
    }

    public string ReplaceAll(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var chars = text.ToCharArray();
        var lower = text.ToLowerInvariant();
        foreach (var word in _words)
        {
            var at = lower.IndexOf(word, StringComparison.Ordinal);
            while (at >= 0)
            {
                for (var i = 0; i < word.Length; i++) chars[at + i] = '*';
                at = lower.IndexOf(word, at + 1, StringComparison.Ordinal);
            }
        }
        return new string(chars);
    }

    private sealed class WordList
    {
#pragma warning disable IDE1006 // the file's own key
        public string[]? words { get; set; }
#pragma warning restore IDE1006
    }
}
