using System.Globalization;
using Pounce.Engine;

namespace Localization;

/// <summary>
/// Makes the label on its object translate itself: the label's text when the component is created is
/// the key. It translates again on every language switch, writes the translation in upper case when
/// <see cref="upperCase"/> is set, puts it into <see cref="format"/> at {0} when one is given, and
/// gives the label its language's font.
/// </summary>
public sealed class TextTranslator : Behaviour
{
    public bool upperCase = true;

    /// <summary>A composite format with {0} for the translation; empty for none.</summary>
    public string format = string.Empty;

    private Label? _label;

    // Kept with the component, so a copy of an already translated label keeps the original key.
    [Content] private string? _key;
    [Content] private Font? _originalFont;

    public string? Key => _key;

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        _key ??= _label?.Text;
        _originalFont ??= _label?.Font;
    }

    protected override void OnEnable()
    {
        Translator.LanguageChanged += Refresh;
        Translator.Initialized += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        Translator.LanguageChanged -= Refresh;
        Translator.Initialized -= Refresh;
    }

    private void Refresh()
    {
        if (!_label.IsAlive() || _key is null) return;
        // Before the table is loaded the key itself stands in (keys are the English texts); the table's arrival translates it.
        var text = Translator.IsInitialized ? Translator.Translate(_key) : _key;
        if (upperCase) text = text.ToUpper(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(format)) text = Formatted(text);
        _label!.Text = text;
        FontApplier.ApplyLocalizedFont(_label, _originalFont);
    }

    // A broken format in the scene must not stop the labels after this one from following a language switch.
    private string Formatted(string text)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, text);
        }
        catch (FormatException)
        {
            Log.Error($"The label '{Name}' has the format \"{format}\", which cannot hold the translation at {{0}}; the translation is shown alone.", this);
            return text;
        }
    }
}
