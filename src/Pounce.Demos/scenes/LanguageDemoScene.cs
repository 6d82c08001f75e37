/*
 * Builds a canvas with a panel of translated labels and a list of languages, and lets the arrow
 * keys switch between them. A pipeline with one LocalizationInitialization step is set up in
 * Build, and the controller polls Translator.IsInitialized before it touches any translation. Once
 * ready, it applies the language from the environment variable, fills the list and subscribes to
 * LanguageChanged, which refreshes the list from then on. A HeldTask given to LoadingView runs
 * beside this on its own frame count.
 */
using DataModule;
using DependencyInjection;
using GameLogic;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// A settings-like panel whose labels translate themselves, and the fifteen languages each in its own
/// name and font. Left and right arrows switch the language through the settings; the loading screen
/// is held up for the first second and a half so its translated title can be seen. The variable
/// POUNCE_DEMO_LANGUAGE (a column code such as "ja") picks the language at start.
/// </summary>
public sealed class LanguageDemoScene : ISceneDefinition
{
    public const string Key = "Languages";

    private static readonly Color Panel = new(0.13f, 0.14f, 0.18f, 0.94f);
    private static readonly Color Ink = new(0.93f, 0.93f, 0.95f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.2f);

    public void Build(SceneBuilder builder)
    {
        var camera = builder.Create("Main Camera");
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.32f, 0.45f, 0.58f);

        var pipelineObject = builder.Create("InitializationPipeline");
        var pipeline = pipelineObject.AddComponent<InitializationPipeline>();
        pipelineObject.AddComponent<InstanceRegistrator>().instance = pipeline;
        var step = builder.Create("Steps", pipelineObject.Transform).AddComponent<LocalizationInitialization>();
        pipeline.controllers = [step];

        var canvasGo = builder.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var root = canvasGo.Transform;
        var latin = Font.FromFile(LocalizationContent.LatinFontPath);

        var panel = Node("Settings", root);
        panel.GetRectTransform().Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(560, 640));
        panel.AddComponent<Image>().Color = Panel;

        Translated(panel.Transform, "Title", latin, "SETTINGS", 40, new Vector2(30, -30), Accent);
        // Each pair holds the translation key of the caption and that of its value. The values are
        // fixed samples, not the player's real settings, apart from LANGUAGE_NAME, which names a
        // language.
        var rows = new[] { ("MUSIC", "ON"), ("SOUND", "OFF"), ("QUALITY", "VERY HIGH"), ("LANGUAGE", "LANGUAGE_NAME") };
        for (var i = 0; i < rows.Length; i++)
        {
            var y = -110 - i * 60;
            Translated(panel.Transform, rows[i].Item1, latin, rows[i].Item1, 28, new Vector2(30, y), Ink);
            Translated(panel.Transform, rows[i].Item1 + " Value", latin, rows[i].Item2, 28, new Vector2(300, y), Accent, upperCase: false);
        }
        Translated(panel.Transform, "Offline", latin, "NO INTERNET CONNECTION", 24, new Vector2(30, -380), Ink, upperCase: false);
        Translated(panel.Transform, "Retry", latin, "RETRY", 28, new Vector2(30, -440), Accent);
        Translated(panel.Transform, "Play", latin, "PLAY", 36, new Vector2(30, -520), Accent);

        var list = Node("Languages", root);
        list.GetRectTransform().Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(520, 640), new Vector2(1, 1));
        list.AddComponent<Image>().Color = Panel;
        var controller = canvasGo.AddComponent<LanguageDemoController>();
        var names = new List<Label>();
        // Labels are made in the order of GetAvailableLanguages, and ShowLanguageNames pairs them
        // by index with the same call, so the order must not be changed here alone.
        foreach (var language in Translator.GetAvailableLanguages())
        {
            // The count before adding is the row number. Fifteen rows of 40 end at 620, inside the
            // panel's 640.
            var y = -20 - names.Count * 40;
            // The enum name and Latin font only fill in until ShowLanguageNames sets the
            // translated name and its font.
            var label = Plain(list.Transform, language.ToString(), latin, language.ToString(), 26, new Vector2(24, y), Ink);
            names.Add(label);
        }
        controller.languageNames = [.. names];
        controller.hint = Plain(root, "Hint", latin, "Left / Right: switch language", 18, new Vector2(40, -690), Ink);
    }

    private static GameObject Node(string name, Transform parent) => Pounce.Game.UiBuild.Child(name, parent.GameObject);

    private static Label Plain(Transform parent, string name, Font font, string text, int size, Vector2 position, Color color)
    {
        var label = Node(name, parent).AddComponent<Label>();
        // Positions are measured from the parent's top left corner, so y is negative going down;
        // the height leaves 14 units beyond the font size.
        label.RectTransform.Place(new Vector2(0, 1), position, new Vector2(480, size + 14), new Vector2(0, 1));
        label.Font = font;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    private static void Translated(Transform parent, string name, Font font, string key, int size, Vector2 position, Color color, bool upperCase = true, string format = "")
    {
        // The key goes in as the label's text, and the translator gets no key of its own, so the
        // text must be in place before the component is added.
        var label = Plain(parent, name, font, key, size, position, color);
        var translator = label.GameObject.AddComponent<TextTranslator>();
        translator.upperCase = upperCase;
        translator.format = format;
    }
}

/// <summary>Switches the language with the arrow keys and shows every language in its own name and font.</summary>
public sealed class LanguageDemoController : Behaviour
{
    /// <summary>Picks the start language by column code, for screenshots.</summary>
    public const string LanguageVariable = "POUNCE_DEMO_LANGUAGE";

    /// <summary>Frames the loading screen is held up at the start.</summary>
    public const int LoadingFrames = 90;

    public Label[] languageNames = [];
    public Label? hint;

    /// <summary>
    /// Set once the first fill is done; it also records that the LanguageChanged handler is
    /// attached, which OnDestroy relies on.
    /// </summary>
    private bool _ready;
    private int _frames;
    private readonly HeldTask _loading = new();

    protected override void Start() => LoadingView.Show(_loading);

    protected override void Update()
    {
        _frames++;
        // Counted before the readiness check, so the loading screen is released after 90 frames
        // (1.5 seconds at 60 a second) even if translations are still not ready.
        if (_frames >= LoadingFrames) _loading.Done = true;
        if (!Translator.IsInitialized) return;
        if (!_ready)
        {
            _ready = true;
            // Codes match without regard to case. With no match FirstOrDefault gives an empty
            // pair, whose null Value fails the pattern, and the language stays as it was.
            if (Environment.GetEnvironmentVariable(LanguageVariable) is { Length: > 0 } code
                && Translator.languageCodesMap.FirstOrDefault(p => string.Equals(p.Value, code, StringComparison.OrdinalIgnoreCase)) is { Value: not null } pick)
                GameSettings.SetLanguage(pick.Key);
            ShowLanguageNames();
            // Attached after the start language is set and the list filled by hand, so the first
            // fill does not depend on the event.
            Translator.LanguageChanged += ShowLanguageNames;
        }
        if (Input.GetKeyDown(KeyCode.RightArrow)) Step(1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Step(-1);
    }

    protected override void OnDestroy()
    {
        // The event belongs to Translator and outlives this object; a handler left behind would
        // keep the controller referenced and write to its labels after the scene has gone.
        if (_ready) Translator.LanguageChanged -= ShowLanguageNames;
    }

    private static void Step(int by)
    {
        var languages = Translator.GetAvailableLanguages().ToList();
        var index = languages.IndexOf(GameSettings.Language);
        // The count is added because % keeps the sign in C#: from index 0 of 15, a step of -1
        // gives 14 % 15 = 14, the last language. A current language not in the list counts as
        // index 0.
        GameSettings.SetLanguage(languages[((index < 0 ? 0 : index) + by + languages.Count) % languages.Count]);
    }

    private void ShowLanguageNames()
    {
        var languages = Translator.GetAvailableLanguages().ToList();
        // Stops at the shorter of the two lists, so a differing number of languages leaves labels
        // untouched rather than failing.
        for (var i = 0; i < languageNames.Length && i < languages.Count; i++)
        {
            var language = languages[i];
            var label = languageNames[i];
            // Colour marks the current language: the fonts of Chinese, Japanese and Korean carry no Latin marks.
            label.Color = language == GameSettings.Language ? new Color(0.98f, 0.62f, 0.2f) : new Color(0.93f, 0.93f, 0.95f);
            // Translated into the row's own language, not the current one, so every name can be
            // read by its speakers.
            label.Text = Translator.Translate("LANGUAGE_NAME", language);
            // Without a provider or a font for the language, the label keeps the font it has.
            if (FontApplier.Provider?.GetFont(language) is { } font) label.Font = font;
        }
    }

    private sealed class HeldTask : ILoadingTask
    {
        /// <summary>
        /// Raised by the controller's Update and never lowered; IsComplete passes it on to the
        /// loading view.
        /// </summary>
        public bool Done;

        public string Name => "LanguageDemo";
        public bool CanProvideProgress => false;
        public float ProgressPercent => -1f;
        public bool IsComplete => Done;
    }
}
