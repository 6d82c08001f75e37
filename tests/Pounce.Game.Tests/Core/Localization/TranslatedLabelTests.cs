/*
 * Checks how labels take their text and font from the current language. Most tests create a host
 * with a small font registry, fill the static Translator from a short table, and build a label
 * whose starting text is its key. They then change the language and read the label straight away,
 * with no frame stepped in between. Fonts apply only after FontApplier.Load, so tests that skip it
 * see text changes alone. The last test uses the real game content and lets the initialization
 * step do this setup as a coroutine.
 */
using DataModule;
using DependencyInjection;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Testing;

namespace Pounce.Game.Tests.Localization;

public sealed class TranslatedLabelTests
{
    /// <summary>
    /// The header names the key column and the language codes, so Play under de gives Spielen.
    /// </summary>
    private const string Table = "key,en,de,ja\r\nPlay,Play,Spielen,プレイ\r\n";

    private static readonly Font Latin = Font.FromFile("fonts/latin.ttf");
    private static readonly Font Han = Font.FromFile("fonts/han.ttf");

    /// <summary>A run whose registry holds fonts for German and Japanese only.</summary>
    private static TestHost Host()
    {
        // Japanese is listed twice, Han before Latin, so a label that shows Han proves that the
        // first entry wins.
        var host = GameTestHost.Create(catalog =>
        [
            GameTestHost.Entry<LanguageFontsAsset>(new LanguageFontsAsset
            {
                fontConfigs =
                [
                    new LanguageFontConfig { language = SystemLanguage.German, font = Latin },
                    new LanguageFontConfig { language = SystemLanguage.Japanese, font = Han },
                    new LanguageFontConfig { language = SystemLanguage.Japanese, font = Latin },
                ],
            }),
        ]);
        host.LoadScene(_ => { });
        return host;
    }

    /// <summary>
    /// The label's text at activation becomes the translation key. With the defaults the
    /// translation is capitalised and an empty format adds nothing, so Play in German reads
    /// SPIELEN.
    /// </summary>
    private static (Label Label, TextTranslator Translator) Translated(string key, bool upperCase = true, string format = "")
    {
        // Built inactive, as a scene or template is, so the fields are set before the component wakes.
        var go = new GameObject("Label");
        go.SetActive(false);
        var label = go.AddComponent<Label>();
        label.Text = key;
        label.Font = Font.Default;
        var translator = go.AddComponent<TextTranslator>();
        translator.upperCase = upperCase;
        translator.format = format;
        go.SetActive(true);
        return (label, translator);
    }

    [Fact]
    public void ALabelTranslatesItsKeyInCapitalsIntoItsFormatAndFollowsSwitches()
    {
        using var host = Host();
        Translator.Init(Table, SystemLanguage.English);
        // The table and fonts are both in place before the label exists, so its first text and
        // font are already those of the chosen language.
        FontApplier.Load();
        GameSettings.SetLanguage(SystemLanguage.German);
        var (label, _) = Translated("Play", format: "{0}!");
        Assert.Equal("SPIELEN!", label.Text);
        Assert.Same(Latin, label.Font);

        GameSettings.SetLanguage(SystemLanguage.Japanese);
        Assert.Equal("プレイ!", label.Text);
        Assert.Same(Han, label.Font);

        // English has no font entry: the label goes back to the font it was made with.
        GameSettings.SetLanguage(SystemLanguage.English);
        Assert.Equal("PLAY!", label.Text);
        Assert.Same(Font.Default, label.Font);
    }

    [Fact]
    public void ADisabledLabelStopsFollowingAndCatchesUpWhenEnabled()
    {
        using var host = Host();
        Translator.Init(Table, SystemLanguage.English);
        var (label, translator) = Translated("Play", upperCase: false);
        translator.Enabled = false;
        GameSettings.SetLanguage(SystemLanguage.German);
        // The switch passed the disabled component by, so the English text stays; enabling it must
        // translate at once, without a frame.
        Assert.Equal("Play", label.Text);
        translator.Enabled = true;
        Assert.Equal("Spielen", label.Text);
    }

    [Fact]
    public void BeforeTheTableLoadsTheKeyStandsInAndTheTablesArrivalTranslates()
    {
        using var host = Host();
        var (label, _) = Translated("Play", format: "{0}...");
        // Without a table the key serves as its own translation and still goes through capitals
        // and format: Play becomes PLAY... and no error is logged.
        Assert.Equal("PLAY...", label.Text);
        Assert.Empty(host.Errors);
        // Nothing else prompts this label to update, so Init itself has to reach labels that are
        // already awake.
        Translator.Init(Table, SystemLanguage.German);
        Assert.Equal("SPIELEN...", label.Text);
    }

    [Fact]
    public void ACopyOfATranslatedLabelKeepsTheOriginalKey()
    {
        using var host = Host();
        Translator.Init(Table, SystemLanguage.German);
        var (label, _) = Translated("Play");
        Assert.Equal("SPIELEN", label.Text);
        // By now the label shows SPIELEN. If the copy took that text as its key, the lookup in
        // English would find nothing, so the key has to be copied with the component.
        var copy = EngineObject.Instantiate(label.GameObject);
        GameSettings.SetLanguage(SystemLanguage.English);
        Assert.Equal("PLAY", copy.GetComponent<Label>()!.Text);
        Assert.Equal("Play", copy.GetComponent<TextTranslator>()!.Key);
    }

    /// <summary>
    /// As format strings with a single argument, all three are invalid: {1} asks for a second
    /// argument and the other two have an unmatched brace.
    /// </summary>
    [Theory]
    [InlineData("{1}")]
    [InlineData("{")]
    [InlineData("}{0}")]
    public void ABrokenFormatShowsTheTranslationAloneAndTheOtherLabelsStillFollow(string format)
    {
        using var host = Host();
        Translator.Init(Table, SystemLanguage.English);
        var (broken, _) = Translated("Play", format: format);
        // This label is made after the broken one, so an exception escaping from the first could
        // keep the language change from reaching it.
        var (plain, _) = Translated("Play");

        Translator.SetLanguage(SystemLanguage.German);

        Assert.Equal("SPIELEN", broken.Text);
        Assert.Equal("SPIELEN", plain.Text);
        Assert.Contains(host.Errors, e => e.Contains(format, StringComparison.Ordinal));
    }

    [Fact]
    public void GetFontTakesTheFirstEntryAndNullWithoutOne()
    {
        var asset = new LanguageFontsAsset
        {
            fontConfigs = [new() { language = SystemLanguage.Korean, font = Han }, new() { language = SystemLanguage.Korean, font = Latin }],
        };
        Assert.Same(Han, asset.GetFont(SystemLanguage.Korean));
        // A language without an entry gives null, not a default font, which leaves the fallback to
        // the caller.
        Assert.Null(asset.GetFont(SystemLanguage.Polish));
    }

    [Fact]
    public void WithoutLoadedFontsALabelKeepsItsFont()
    {
        using var host = Host();
        Translator.Init(Table, SystemLanguage.Japanese);
        var (label, _) = Translated("Play");
        // Fonts were never loaded here, so there is no provider; the text is translated all the
        // same.
        Assert.Null(FontApplier.Provider);
        Assert.Same(Font.Default, label.Font);
        Assert.Equal("プレイ", label.Text);
    }

    [Fact]
    public void TheLocalizationStepLoadsTheTableInTheStoredLanguageOnce()
    {
        using var host = GameTestHost.CreateWithGameContent();
        host.LoadScene(_ => { });
        // The language is stored before the step runs, because the step must start the translator
        // in it without being told.
        GameSettings.SetLanguage(SystemLanguage.Ukrainian);
        var pipelineHost = host.Create("Steps");
        var step = pipelineHost.AddComponent<GameLogic.LocalizationInitialization>();
        var done = false;
        pipelineHost.AddComponent<EmptyComponent>().StartCoroutine(Run(step, () => done = true));
        host.StepUntil(() => done, "localization step ends");

        Assert.True(Translator.IsInitialized);
        Assert.Equal("uk", Translator.languageCode);
        Assert.NotNull(FontApplier.Provider);
        Assert.Equal("Українська", Translator.Translate("LANGUAGE_NAME"));

        var view = Dependencies.Load<LoadingViewContainer>()!.view!;
        view.Enqueue(new ManualTask("check"));
        host.Step();
        Assert.Equal("ЗАВАНТАЖЕННЯ...", view.lable!.Text);
        Assert.EndsWith("DejaVuSans-Pounce.ttf", view.lable.Font!.FilePath);

        GameSettings.SetLanguage(SystemLanguage.ChineseTraditional);
        Assert.Equal("載入中...", view.lable.Text);
        Assert.EndsWith("DroidSansFallback-Pounce.ttf", view.lable.Font!.FilePath);
        Assert.True(File.Exists(view.lable.Font.FilePath));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Waits for the step's own routine to finish before calling done, which gives the test a flag
    /// to step towards.
    /// </summary>
    private static System.Collections.IEnumerator Run(GameLogic.InitializableInPipeline step, Action done)
    {
        yield return step.Initialization();
        done();
    }

    /// <summary>
    /// Never completes, so the loading view still has a task to show while the test reads its text
    /// in two languages.
    /// </summary>
    private sealed class ManualTask(string name) : GameLogic.ILoadingTask
    {
        public string Name => name;
        public bool CanProvideProgress => false;
        public float ProgressPercent => -1f;
        public bool IsComplete => false;
    }
}
