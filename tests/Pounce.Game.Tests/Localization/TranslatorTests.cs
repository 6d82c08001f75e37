/*
 * Checks the translator's look-ups, fallbacks, language codes and change event, first on a small
 * table and then on the one the game ships. Translator keeps its state in static members, so Init
 * decides which table and language the later calls use. A failed look-up returns its key and logs
 * a message, which is why many tests read the host's log as well as the result. The last two tests
 * guard the shipped content: the table must be complete, and the labels on the game's screens must
 * use keys that it contains.
 */
using CSV;
using DataModule;
using Localization;
using Pounce.Engine;
using Pounce.Game.Tests.PlayerData;
using Pounce.Testing;

namespace Pounce.Game.Tests.Localization;

public sealed class TranslatorTests
{
    // Blank: an empty English cell; Short: a row that stops after its English cell.
    private const string Table = "key,en,de,ar\r\nHello,Hello,Hallo,مرحبا\nBlank,,Leer,فارغ\rShort,Only English\r\n\r\nMixedCase,Mixed,Gemischt,مختلط\r\n";

    /// <summary>
    /// Starts the translator on the small table, which mixes three kinds of line ending, has an
    /// empty line and holds only the en, de and ar columns.
    /// </summary>
    private static TestHost Host(SystemLanguage language = SystemLanguage.English)
    {
        var host = PlayerDataFixtures.Host();
        Translator.Init(Table, language);
        return host;
    }

    [Fact]
    public void BeforeInitALookUpGivesTheKeyAndAnErrorEachTime()
    {
        using var host = PlayerDataFixtures.Host();
        Assert.False(Translator.IsInitialized);
        Assert.Equal("Hello", Translator.Translate("Hello"));
        Assert.Equal("Hello", Translator.Translate("Hello", SystemLanguage.German));
        // Two look-ups give two errors: the message is repeated and not limited to the first call.
        Assert.Equal(2, host.Errors.Count(e => e == "Localization is NOT initialized."));
    }

    /// <summary>
    /// The second case consists only of line breaks, so it has characters but no rows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\r\n\n")]
    public void AnEmptyTableIsReportedAndLookUpsKeepTheirKeys(string table)
    {
        using var host = PlayerDataFixtures.Host();
        Translator.Init(table, SystemLanguage.German);

        Assert.False(Translator.IsInitialized);
        // The language is kept even though the table was refused.
        Assert.Equal(SystemLanguage.German, Translator.Language);
        Assert.Equal("Hello", Translator.Translate("Hello"));
        Assert.Contains(host.Errors, e => e.Contains("translation table is empty"));
    }

    /// <summary>
    /// Keys match in any letter case. An empty cell counts as a found text and gives "", not the
    /// key. Russian has no code of its own and reads the en column; Japanese maps to ja, which this
    /// table lacks, so its key comes back.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Hello", "Hello")]
    [InlineData(SystemLanguage.German, "Hello", "Hallo")]
    [InlineData(SystemLanguage.German, "HELLO", "Hallo")]
    [InlineData(SystemLanguage.Arabic, "mixedcase", "مختلط")]
    [InlineData(SystemLanguage.English, "Blank", "")]
    [InlineData(SystemLanguage.English, "Short", "Only English")]
    [InlineData(SystemLanguage.German, "Short", "")] // the row stops before the German cell: an empty cell
    [InlineData(SystemLanguage.Russian, "Hello", "Hello")]
    [InlineData(SystemLanguage.Japanese, "Hello", "Hello")]
    public void LookUps(SystemLanguage language, string key, string expected)
    {
        using var host = Host(language);
        Assert.Equal(expected, Translator.Translate(key));
    }

    [Fact]
    public void AMissingKeyGivesTheKeyAfterTheTablesWarningThenItsOwn()
    {
        using var host = Host(SystemLanguage.German);
        Assert.Equal("Nope", Translator.Translate("Nope"));
        var warnings = host.Warnings().ToList();
        // Both the table and the translator warn, in that order, so an exact list is compared. The
        // first warning names the row and column that were searched.
        Assert.Equal(["CSV Value Not Found. RowKey: Nope, ColumnKey:de", "Localization not found for: Nope"], warnings);
    }

    [Fact]
    public void ALanguageColumnTheTableLacksGivesTheKey()
    {
        using var host = Host(SystemLanguage.Japanese);
        Assert.Equal("ja", Translator.languageCode);
        Assert.Equal("Hello", Translator.Translate("Hello"));
        // The English text for this key is also "Hello", so the result alone cannot show which
        // path was taken. The warning proves that the key was returned.
        Assert.Contains("Localization not found for: Hello", host.Warnings());
    }

    /// <summary>
    /// A blank key is not treated as a missing translation, so a label without a key does not fill
    /// the log.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankKeyComesBackUnchangedWithoutAWarning(string key)
    {
        using var host = Host();
        Assert.Equal(key, Translator.Translate(key));
        Assert.Empty(host.Warnings());
    }

    [Fact]
    public void OtherLanguagesCanBeAskedWithoutSwitching()
    {
        using var host = Host(SystemLanguage.German);
        // The overload with a language reads another column for this one call and leaves the
        // current language as it was.
        Assert.Equal("مرحبا", Translator.Translate("Hello", SystemLanguage.Arabic));
        Assert.Equal("de", Translator.languageCode);
    }

    [Fact]
    public void TheFifteenLanguagesAndTheirCodes()
    {
        // The order is part of the check, and the shipped table's columns are compared with the
        // same sequence below.
        Assert.Equal(
            ["en", "es", "ja", "de", "fr", "ko", "zh", "zh_Hant", "tr", "it", "pt", "id", "ar", "pl", "uk"],
            Translator.GetAvailableLanguages().Select(Translator.ToCode));
        Assert.Equal(SystemLanguage.English, Translator.GetAvailableLanguages().First());
        // Languages outside the list fall back to the English code.
        Assert.Equal("en", Translator.ToCode(SystemLanguage.Russian));
        Assert.Equal("en", Translator.ToCode(SystemLanguage.Unknown));
    }

    [Fact]
    public void OnlySetLanguageRaisesTheEvent()
    {
        using var host = PlayerDataFixtures.Host();
        var raised = 0;
        Translator.LanguageChanged += () => raised++;
        Translator.Init(Table, SystemLanguage.German);
        Translator.ApplyLanguage(SystemLanguage.Arabic);
        // Init and ApplyLanguage both change the language silently, so code that relies on the
        // event hears only of SetLanguage.
        Assert.Equal(0, raised);
        Translator.SetLanguage(SystemLanguage.German);
        Assert.Equal(1, raised);
        Assert.Contains(host.LogLines.Lines, l => l.Message.EndsWith("Language: German", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedTableHasEveryLanguageFilledForEveryKey()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LocalizationContent.TablePath));
        var grid = CSVParser.Deserialize(text);
        var codes = Translator.GetAvailableLanguages().Select(Translator.ToCode).ToArray();
        // Column 0 holds the keys, so the languages start at column 1 and must follow the
        // translator's own order.
        Assert.Equal(codes, Enumerable.Range(1, grid.ColumnsCount - 1).Select(c => grid.GetValue(0, c)));
        // Ignores letter case as the look-up does, since two keys that differ only in case would
        // compete for the same look-up.
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var row = 1; row < grid.RowsCount; row++)
        {
            var key = grid.GetValue(row, 0)!;
            Assert.True(keys.Add(key), "duplicate key " + key);
            // Column 1 belongs to codes[0], hence the shift by one in the message.
            for (var column = 1; column < grid.ColumnsCount; column++)
                Assert.False(string.IsNullOrWhiteSpace(grid.GetValue(row, column)), $"{key} has no {codes[column - 1]} text");
        }
        // These keys are required by name, because the loop above accepts a table of any length.
        Assert.Contains("LOADING", keys);
        Assert.Contains("DOWNLOADING ADDITIONAL CONTENT", keys);
        Assert.Contains("LANGUAGE_NAME", keys);
    }

    [Fact]
    public void EveryLabelKeyTheGameShipsIsInTheTable()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        Translator.Init(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LocalizationContent.TablePath)), SystemLanguage.English);
        var roots = new List<GameObject>
        {
            host.Content.Load<GameObject>(Game.LoadingScreens.LoadingViewKey),
            host.Content.Load<GameObject>(Game.LoadingScreens.LoadingAddressablesViewKey),
            host.Content.Load<GameObject>(Game.PlayScreens.HudKey),
            host.Content.Load<GameObject>(Game.PlayScreens.PauseKey),
        };
        // The demo scene's objects can be collected only after it has loaded, so it is stepped
        // once before its roots are added to the screen templates.
        host.Runtime.Scenes.LoadScene(Pounce.Sandbox.LanguageDemoScene.Key);
        host.Step();
        roots.AddRange(host.Runtime.Scenes.ActiveScene.GetRootGameObjects());
        // Inactive children are included, because a label that is hidden at first still needs its
        // text later.
        var keys = roots.SelectMany(r => r.GetComponentsInChildren<TextTranslator>(includeInactive: true)).Select(t => t.Key!).Distinct().ToList();
        // Without a lower limit, a search that found no labels would pass the test with nothing
        // checked.
        Assert.True(keys.Count >= 10);
        // The returned texts are not needed: a key missing from the table leaves a warning, and
        // the next line looks for those.
        foreach (var key in keys) Translator.Translate(key);
        Assert.Empty(host.Warnings());
    }
}
