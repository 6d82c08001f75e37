using System.Globalization;
using System.Runtime.InteropServices;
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
    private string _text = string.Empty;
    // The label's own texts, one per digit count, rewritten in place as the number changes.
    private readonly string?[] _byLength = new string?[MaxDigits + 1];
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
        EngineRuntime.Current?.GetModule<RenderingModule>()?.DrawText(_text, x, y, size, color);
    }

    private void Refresh()
    {
        var t = countDuration <= 0f ? 1f : Mathf.Clamp01(_elapsed / countDuration);
        var value = t >= 1f ? _target : _from + (int)((_target - _from) * t);
        if (value == _shown) return;
        _shown = value;
        _text = Format(value);
    }

    // The count-up shows a new number nearly every frame; a fresh string each time was the label's whole
    // per-frame garbage. Only this label holds these strings, and the renderer reads a queued text during
    // the frame it was queued in, so rewriting the digits before the next draw is safe.
    private string Format(int value)
    {
        Span<char> digits = stackalloc char[MaxDigits];
        value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        if (!string.Equals(_textPrefix, prefix, StringComparison.Ordinal))
        {
            Array.Clear(_byLength);
            _textPrefix = prefix ?? string.Empty;
        }
        var text = _byLength[length];
        if (text is null)
        {
            // A fresh instance (never a shared or interned one), so writing into it touches no other text.
            text = new string(' ', _textPrefix.Length + length);
            _textPrefix.CopyTo(MemoryMarshal.AsMemory(text.AsMemory()).Span);
            _byLength[length] = text;
        }
        digits[..length].CopyTo(MemoryMarshal.AsMemory(text.AsMemory(_textPrefix.Length)).Span);
        return text;
    }
}
