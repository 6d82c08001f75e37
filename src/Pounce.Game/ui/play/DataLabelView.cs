using System.Collections;
using System.Globalization;
using GameLogic.Restore;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// A label for a number, a time span or a text key, written through an optional <see cref="format"/>,
/// that can count a number up over <see cref="countingDuration"/> seconds of real time while its
/// emphasis animation plays. The label's text is only replaced when the shown characters change.
/// </summary>
public sealed class DataLabelView : View, IRestoreLevelHandler
{
    private const int MaxFormattedLength = 64;

    /// <summary>Numeric, time-span or composite format; empty means the value's own text.</summary>
    public string format = string.Empty;

    /// <summary>Length of a count-up in seconds of real time.</summary>
    public float countingDuration = 1.5f;

    public Label? label;

    /// <summary>The emphasis animation, found on the same object when the label wakes.</summary>
    [NotContent] public Animation? labelAnimation;

    private Coroutine? _counting;

    /// <summary>True while a count-up runs.</summary>
    public bool IsCounting { get; private set; }

    /// <summary>The label's text.</summary>
    public string Text => label.IsAlive() ? label!.Text : string.Empty;

    protected override void Awake()
    {
        labelAnimation = GetComponent<Animation>();
        if (!label.IsAlive()) label = GetComponent<Label>();
    }

    protected override void OnDisable()
    {
        // The engine ends the routine with the object; the flag follows it.
        IsCounting = false;
        _counting = null;
    }

    public void SetValue(int value)
    {
        Span<char> text = stackalloc char[MaxFormattedLength];
        if (value.TryFormat(text, out var written, format ?? string.Empty, CultureInfo.InvariantCulture)) Write(text[..written]);
        else Write(string.IsNullOrEmpty(format) ? value.ToString(CultureInfo.InvariantCulture) : value.ToString(format, CultureInfo.InvariantCulture));
    }

    public void SetValue(TimeSpan value)
    {
        Span<char> text = stackalloc char[MaxFormattedLength];
        var spanFormat = string.IsNullOrEmpty(format) ? "c" : format;
        try
        {
            if (value.TryFormat(text, out var written, spanFormat, CultureInfo.InvariantCulture)) Write(text[..written]);
        }
        catch (FormatException e)
        {
            // A bad format is scene data gone wrong; the constant form still tells the time.
            Log.Warning($"DataLabelView '{Name}': the time format \"{format}\" is not valid ({e.Message}).", this);
            value.TryFormat(text, out var written, "c", CultureInfo.InvariantCulture);
            Write(text[..written]);
        }
        ApplyFont();
    }

    /// <summary>Shows the translation of <paramref name="key"/>, through <see cref="format"/> as argument 0 when there is one.</summary>
    public void SetValue(string key)
    {
        var translated = Translator.Translate(key);
        var text = translated;
        if (!string.IsNullOrEmpty(format))
        {
            try
            {
                text = string.Format(CultureInfo.InvariantCulture, format, translated);
            }
            catch (FormatException e)
            {
                Log.Warning($"DataLabelView '{Name}': the text format \"{format}\" is not valid ({e.Message}).", this);
            }
        }
        Write(text);
        ApplyFont();
    }

    public void SetColor(Color color)
    {
        if (label.IsAlive()) label!.Color = color;
    }

    public void CountTo(int to) => CountTo(0, to);

    /// <summary>Counts from <paramref name="from"/> up to <paramref name="to"/>; a drop, a 0 or a hidden label shows <paramref name="to"/> at once.</summary>
    public void CountTo(int from, int to)
    {
        StopCounting();
        // A routine cannot run on a hidden label, and a count nobody sees would leave the old number behind.
        if (to < from || to == 0 || countingDuration <= 0f || !this.IsAlive() || !GameObject.ActiveInHierarchy)
        {
            SetValue(to);
            return;
        }
        PlayAnimation();
        IsCounting = true;
        _counting = StartCoroutine(CountUp(from, to));
    }

    /// <summary>Plays the emphasis animation's default clip, stopping any other.</summary>
    public void PlayAnimation()
    {
        if (!labelAnimation.IsAlive()) return;
        labelAnimation!.Stop();
        labelAnimation.Play();
    }

    public void OnRestoreLevel()
    {
        if (labelAnimation.IsAlive()) labelAnimation!.Stop();
    }

    private void StopCounting()
    {
        if (_counting is not null && this.IsAlive()) StopCoroutine(_counting);
        _counting = null;
        IsCounting = false;
    }

    private IEnumerator CountUp(int from, int to)
    {
        var elapsed = 0f;
        while (elapsed < countingDuration)
        {
            elapsed += Time.UnscaledDeltaTime;
            var t = Mathf.Clamp01(elapsed / countingDuration);
            SetValue((int)(from + (to - from) * t));
            yield return null;
        }
        IsCounting = false;
        _counting = null;
    }

    private void Write(ReadOnlySpan<char> text)
    {
        // The label copies the characters into its own buffer (and ignores the same ones again), so a count-up
        // or a timer read sixty times a second makes no strings.
        if (label.IsAlive()) label!.SetText(text);
    }

    private void Write(string text)
    {
        if (!label.IsAlive() || string.Equals(label!.Text, text, StringComparison.Ordinal)) return;
        label.Text = text;
    }

    private void ApplyFont()
    {
        if (label.IsAlive()) FontApplier.ApplyLocalizedFont(label!);
    }
}
