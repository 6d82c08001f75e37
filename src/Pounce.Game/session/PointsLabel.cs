using System.Globalization;
using Pounce.Engine;

namespace GameLogic.Session;

/// <summary>
/// The score as a plain label in the top-left corner. A rise counts up over <see cref="countDuration"/>;
/// a drop or a reset to 0 is shown at once.
/// </summary>
public sealed class PointsLabel : Behaviour
{
    public string prefix = "Score: ";
    public float countDuration = 0.5f;
    public float x = 16f;
    public float y = 14f;
    public float size = 28f;
    public Color color = new(0.1f, 0.1f, 0.15f);

    private int _from;
    private int _target;
    private float _elapsed;
    private int _shown = -1;
    // The prefix and digits of the shown number, rewritten as the number changes; the renderer copies them.
    private char[] _chars = new char[32];
    private int _length;
    private string _textPrefix = string.Empty;

    private const int MaxDigits = 11;

    /// <summary>The value on the label this frame.</summary>
    public int Shown => _shown < 0 ? 0 : _shown;

    public int Target => _target;

    /// <summary>Goes from <paramref name="previous"/> to <paramref name="score"/>.</summary>
    public void Show(int previous, int score)
    {
        if (score < previous || score == 0)
        {
            _from = score;
            _elapsed = countDuration;
        }
        else
        {
            _from = Shown;
            _elapsed = 0f;
        }
        _target = score;
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void LateUpdate()
    {
        if (_shown != _target)
        {
            _elapsed += Time.DeltaTime;
            Refresh();
        }
        EngineRuntime.Current?.GetModule<RenderingModule>()?.DrawText(Text, x, y, size, color);
    }

    private void Refresh()
    {
        var t = countDuration <= 0f ? 1f : Mathf.Clamp01(_elapsed / countDuration);
        var value = t >= 1f ? _target : _from + (int)((_target - _from) * t);
        if (value == _shown && string.Equals(_textPrefix, prefix ?? string.Empty, StringComparison.Ordinal)) return;
        _shown = value;
        Format(value);
    }

    /// <summary>The text on the label this frame.</summary>
    public ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    // The count-up shows a new number nearly every frame; a fresh string each time was the label's whole
    // per-frame garbage, so the digits go into the label's own character buffer instead.
    private void Format(int value)
    {
        _textPrefix = prefix ?? string.Empty;
        var need = _textPrefix.Length + MaxDigits;
        if (_chars.Length < need) _chars = new char[need];
        _textPrefix.CopyTo(_chars);
        value.TryFormat(_chars.AsSpan(_textPrefix.Length), out var digits, default, CultureInfo.InvariantCulture);
        _length = _textPrefix.Length + digits;
    }
}
