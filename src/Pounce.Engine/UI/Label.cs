namespace Pounce.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word longer than the width).</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn.</summary>
    Truncate,
    Overflow,
}

/// <summary>One laid-out piece of text in one style, relative to the rectangle's top-left corner (y down).</summary>
public struct TextRun
{
    /// <summary>
    /// The run's characters, in the label's own buffer: valid until the label lays its text out again
    /// (which happens only when something about it changes).
    /// </summary>
    public ReadOnlyMemory<char> Chars;

    /// <summary>The run's characters as a new string (for tests and tools; drawing reads <see cref="Chars"/>).</summary>
    public readonly string Text => Chars.ToString();

    public float X;
    public float Y;
    public float Width;
    public float LineHeight;
    public float Size;
    public bool HasColor;
    public Color Color;
    public FontStyle Style;
}

/// <summary>
/// A text label. Rich text tags &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;
/// and &lt;size=N&gt; style parts of the text. Layout (wrapping, alignment, best fit, Arabic shaping and
/// right-to-left order) runs in the UI layout step when something changed. A text that changes every
/// frame (a counter, a timer) can be given with <see cref="SetText(ReadOnlySpan{char})"/> from the caller's own
/// buffer: the label copies the characters and draws from its own buffers, so no string is made per change.
/// </summary>
public class Label : Graphic, ILayoutElement
{
    [Content] private string _text = string.Empty;
    // Set by SetText: the characters shown, and whether _text still has to be made from them.
    [Content] private char[] _chars = [];
    [Content] private int _charCount;
    [Content] private bool _fromChars;
    [Content] private Font? _font;
    [Content] private int _fontSize = 14;
    [Content] private FontStyle _fontStyle;
    [Content] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Content] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [Content] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [Content] private bool _bestFit;
    [Content] private int _minSize = 10;
    [Content] private int _maxSize = 40;
    [Content] private bool _richText = true;
    [Content] private float _lineSpacing = 1f;

    private bool _dirty = true;
    private int _laidVersion;
    private Vector2 _laidSize = new(float.NaN, float.NaN);
    private readonly List<TextRun> _runs = new();
    private readonly TextParse _parse = new();

    /// <summary>The font size the last layout chose with best fit on; 0 when best fit is off or no layout ran.</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>The laid-out runs of the last layout.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureLayout();
            return _runs;
        }
    }

    public string Text
    {
        get
        {
            if (_fromChars)
            {
                _text = new string(_chars, 0, _charCount);
                _fromChars = false;
            }
            return _text;
        }
        set
        {
            value ??= string.Empty;
            if (!_fromChars && string.Equals(_text, value, StringComparison.Ordinal)) return;
            _fromChars = false;
            _text = value;
            Changed();
        }
    }

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the label's own reused buffer, so the caller may reuse its
    /// buffer at once. Giving the same characters again changes nothing; no string is made until
    /// <see cref="Text"/> is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(CurrentChars)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, Math.Max(16, _chars.Length * 2))];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _fromChars = true;
        Changed();
    }

    private ReadOnlySpan<char> CurrentChars => _fromChars ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    public Font? Font
    {
        get => _font;
        set
        {
            if (_font == value) return;
            _font = value;
            Changed();
        }
    }

    /// <summary>The font drawn with: <see cref="Font"/>, else the UI's <see cref="UiModule.DefaultFont"/>, else the built-in one.</summary>
    public Font? ResolvedFont => _font ?? EngineRuntime.Current?.GetModule<UiModule>()?.DefaultFont;

    public int FontSize { get => _fontSize; set => SetField(ref _fontSize, Math.Max(0, value)); }
    public FontStyle FontStyle { get => _fontStyle; set => SetField(ref _fontStyle, value); }
    public TextAnchor Alignment { get => _alignment; set => SetField(ref _alignment, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => SetField(ref _horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => SetField(ref _verticalOverflow, value); }
    public bool ResizeTextForBestFit { get => _bestFit; set => SetField(ref _bestFit, value); }
    public int ResizeTextMinSize { get => _minSize; set => SetField(ref _minSize, Math.Max(1, value)); }
    public int ResizeTextMaxSize { get => _maxSize; set => SetField(ref _maxSize, Math.Max(1, value)); }
    public bool SupportRichText { get => _richText; set => SetField(ref _richText, value); }
    public float LineSpacing { get => _lineSpacing; set => SetField(ref _lineSpacing, value); }

    /// <summary>The text without rich text tags, shaped (what is drawn, in logical order).</summary>
    public string DisplayedText
    {
        get
        {
            EnsureParsed();
            return new string(_parse.Chars, 0, _parse.Count).Replace(TextShaping.Removed.ToString(), string.Empty);
        }
    }

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _dirty = true;
        _parseDirty = true;
        SetLayoutDirty();
    }

    private bool _parseDirty = true;

    private static ITextMeasurer Measurer => EngineRuntime.Current?.GetModule<UiModule>()?.Measurer ?? FixedTextMeasurer.Instance;

    private void EnsureParsed()
    {
        if (!_parseDirty) return;
        _parseDirty = false;
        _parse.Parse(CurrentChars, _richText);
    }

    /// <summary>Lays the text out again when its content or rectangle size changed. Runs in the layout step.</summary>
    internal void EnsureLayout()
    {
        if (GameObjectOrNull is null) return;
        var size = RectTransform.Rect.Size;
        var version = EngineRuntime.Current?.GetModule<UiModule>()?.LabelsChanged ?? 0;
        if (!_dirty && size == _laidSize && version == _laidVersion) return;
        _laidVersion = version;
        _dirty = false;
        _laidSize = size;
        EnsureParsed();
        var measurer = Measurer;
        var font = ResolvedFont;
        var wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        var chosen = _fontSize;
        if (_bestFit)
        {
            var lo = Math.Min(_minSize, _maxSize);
            var hi = Math.Max(_minSize, _maxSize);
            chosen = lo;
            for (var s = hi; s >= lo; s--)
            {
                var m = _parse.Measure(measurer, font, s, _fontSize, wrap ? size.X : float.PositiveInfinity, _lineSpacing, _fontStyle);
                if (m.Y <= size.Y + 0.01f && m.X <= size.X + 0.01f)
                {
                    chosen = s;
                    break;
                }
            }
            FontSizeUsedForBestFit = chosen;
        }
        else
        {
            FontSizeUsedForBestFit = 0;
        }
        _parse.Layout(_runs, measurer, font, chosen, _fontSize, wrap ? size.X : float.PositiveInfinity, size, _alignment,
            _verticalOverflow == VerticalWrapMode.Truncate, _lineSpacing, _fontStyle);
    }

    /// <summary>The size the text needs: unwrapped width, and height wrapped at <paramref name="width"/>.</summary>
    public Vector2 GetPreferredSize(float width = float.PositiveInfinity)
    {
        EnsureParsed();
        var measurer = Measurer;
        var font = ResolvedFont;
        var w = _parse.Measure(measurer, font, _fontSize, _fontSize, float.PositiveInfinity, _lineSpacing, _fontStyle).X;
        var h = _parse.Measure(measurer, font, _fontSize, _fontSize, _horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity, _lineSpacing, _fontStyle).Y;
        return new Vector2(w, h);
    }

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        EnsureLayout();
        var rt = RectTransform;
        var local = rt.Rect;
        var baseColor = DrawColor(ctx);
        var font = ResolvedFont;
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.Width <= 0 && run.Chars.Length == 0) continue;
            var runLocal = new Rect(local.XMin + run.X, local.YMax - run.Y - run.LineHeight, MathF.Max(run.Width, 0.001f), run.LineHeight);
            var screen = ctx.ToScreen(rt, runLocal);
            var pixelScale = runLocal.Height > 0 ? screen.Height / runLocal.Height : 1f;
            var color = baseColor;
            if (run.HasColor)
            {
                color = run.Color * TintColor;
                color.A *= ctx.Alpha * Color.A;
            }
            if (color.A <= 0 || (ctx.Clipped && !screen.Overlaps(ctx.Clip))) continue;
            list.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text, Rect = screen, Color = color, Chars = run.Chars, Font = font,
                FontSize = run.Size * pixelScale, Style = run.Style, Clipped = ctx.Clipped, Clip = ctx.Clip,
            });
        }
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredWidth => GetPreferredSize().X;
    float ILayoutElement.PreferredHeight => GetPreferredSize(RectTransform.Rect.Width).Y;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
}

/// <summary>The parsed form of a text: characters without tags, and a style per character.</summary>
internal sealed class TextParse
{
    private struct Span
    {
        public FontStyle Style;
        public bool HasColor;
        public Color Color;
        public int Size;
    }

    public char[] Chars = new char[32];
    private int[] _spanOf = new int[32];
    private readonly List<Span> _spans = new();
    public int Count;
    private bool _rtl;
    private int[] _order = new int[32];
    private readonly List<(int Start, int End, float Width, float Height)> _lines = new();
    private readonly Stack<Color> _colors = new();
    private readonly Stack<int> _sizes = new();
    // The characters of the laid-out runs, one after another. Layout runs before the draw list is filled
    // and only when the text or its rectangle changed, so a frame's draw items read a settled buffer.
    private char[] _runChars = new char[32];

    public void Parse(ReadOnlySpan<char> text, bool rich)
    {
        Count = 0;
        _spans.Clear();
        if (Chars.Length < text.Length)
        {
            Chars = new char[text.Length];
            _spanOf = new int[text.Length];
            _order = new int[text.Length];
        }
        var bold = 0;
        var italic = 0;
        var colors = _colors;
        var sizes = _sizes;
        colors.Clear();
        sizes.Clear();
        var current = -1;
        void Emit(char c)
        {
            var span = new Span
            {
                Style = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0),
                HasColor = colors.Count > 0,
                Color = colors.Count > 0 ? colors.Peek() : default,
                Size = sizes.Count > 0 ? sizes.Peek() : 0,
            };
            if (current < 0 || !SameSpan(_spans[current], span))
            {
                _spans.Add(span);
                current = _spans.Count - 1;
            }
            Chars[Count] = c;
            _spanOf[Count] = current;
            Count++;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                var after = text[(i + 1)..].IndexOf('>');
                var close = after < 0 ? -1 : i + 1 + after;
                if (close > i)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    if (ApplyTag(tag, ref bold, ref italic, colors, sizes))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            Emit(c);
        }
        if (TextShaping.NeedsShaping(Chars.AsSpan(0, Count))) TextShaping.ShapeArabic(Chars.AsSpan(0, Count));
        _rtl = TextShaping.IsRtlParagraph(Chars.AsSpan(0, Count));
    }

    private static bool SameSpan(Span a, Span b) => a.Style == b.Style && a.HasColor == b.HasColor && a.Color == b.Color && a.Size == b.Size;

    private static bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<Color> colors, Stack<int> sizes)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            case "/b": if (bold > 0) bold--; return true;
            case "i": italic++; return true;
            case "/i": if (italic > 0) italic--; return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"').ToString();
            if (!Color.TryParseHtml(value, out var color)) return false;
            colors.Push(color);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!int.TryParse(tag[5..].Trim('"'), out var size) || size <= 0) return false;
            sizes.Push(size);
            return true;
        }
        return false;
    }

    private float CharSize(int i, int size, int baseSize)
    {
        var s = _spans[_spanOf[i]].Size;
        return s > 0 && baseSize > 0 ? s * (float)size / baseSize : size;
    }

    private FontStyle CharStyle(int i, FontStyle baseStyle) => _spans[_spanOf[i]].Style | baseStyle;

    /// <summary>Breaks the text into lines at <paramref name="width"/>.</summary>
    private void BreakLines(ITextMeasurer m, Font? font, int size, int baseSize, float width, float lineSpacing, FontStyle baseStyle)
    {
        _lines.Clear();
        var start = 0;
        var x = 0f;
        var lineSize = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i <= Count; i++)
        {
            if (i == Count || Chars[i] == '\n')
            {
                AddLine(m, font, start, i, x, lineSize > 0 ? lineSize : size, lineSpacing);
                start = i + 1;
                x = 0;
                lineSize = 0;
                lastSpace = -1;
                continue;
            }
            var c = Chars[i];
            var cs = CharSize(i, size, baseSize);
            var adv = m.Advance(font, c, cs, CharStyle(i, baseStyle));
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = x;
            }
            else if (x + adv > width + 0.001f && i > start)
            {
                if (lastSpace > start)
                {
                    AddLine(m, font, start, lastSpace, widthAtSpace, lineSize > 0 ? lineSize : size, lineSpacing);
                    start = lastSpace + 1;
                    x = 0;
                    lineSize = 0;
                    for (var k = start; k < i; k++)
                    {
                        var ks = CharSize(k, size, baseSize);
                        x += m.Advance(font, Chars[k], ks, CharStyle(k, baseStyle));
                        lineSize = MathF.Max(lineSize, ks);
                    }
                }
                else
                {
                    AddLine(m, font, start, i, x, lineSize > 0 ? lineSize : size, lineSpacing);
                    start = i;
                    x = 0;
                    lineSize = 0;
                }
                lastSpace = -1;
            }
            x += adv;
            lineSize = MathF.Max(lineSize, cs);
        }
    }

    private void AddLine(ITextMeasurer m, Font? font, int start, int end, float width, float size, float lineSpacing)
        => _lines.Add((start, end, width, m.LineHeight(font, size) * lineSpacing));

    /// <summary>The laid-out size: widest line and total height.</summary>
    public Vector2 Measure(ITextMeasurer m, Font? font, int size, int baseSize, float width, float lineSpacing, FontStyle baseStyle)
    {
        BreakLines(m, font, size, baseSize, width, lineSpacing, baseStyle);
        var w = 0f;
        var h = 0f;
        foreach (var l in _lines)
        {
            w = MathF.Max(w, l.Width);
            h += l.Height;
        }
        return new Vector2(w, h);
    }

    public void Layout(List<TextRun> runs, ITextMeasurer m, Font? font, int size, int baseSize, float width, Vector2 box, TextAnchor anchor,
        bool truncate, float lineSpacing, FontStyle baseStyle)
    {
        runs.Clear();
        var total = Measure(m, font, size, baseSize, width, lineSpacing, baseStyle);
        var col = (int)anchor % 3;
        var row = (int)anchor / 3;
        var y = row switch
        {
            0 => 0f,
            1 => (box.Y - total.Y) * 0.5f,
            _ => box.Y - total.Y,
        };
        if (truncate && total.Y > box.Y) y = 0;
        if (_runChars.Length < Count) _runChars = new char[Math.Max(Count, _runChars.Length * 2)];
        var runChars = _runChars;
        var used = 0;
        foreach (var (start, end, lineWidth, lineHeight) in _lines)
        {
            if (truncate && y + lineHeight > box.Y + 0.01f && runs.Count > 0) break;
            var x = col switch
            {
                0 => 0f,
                1 => (box.X - lineWidth) * 0.5f,
                _ => box.X - lineWidth,
            };
            var n = end - start;
            var order = _order.AsSpan(0, n);
            TextShaping.VisualOrder(Chars.AsSpan(start, n), _rtl, order);
            var k = 0;
            while (k < n)
            {
                var first = start + order[k];
                var span = _spanOf[first];
                var runStart = used;
                var runWidth = 0f;
                var runSize = CharSize(first, size, baseSize);
                var style = CharStyle(first, baseStyle);
                while (k < n && _spanOf[start + order[k]] == span)
                {
                    var c = Chars[start + order[k]];
                    runWidth += m.Advance(font, c, runSize, style);
                    if (c != TextShaping.Removed) runChars[used++] = c;
                    k++;
                }
                var sp = _spans[span];
                runs.Add(new TextRun
                {
                    Chars = new ReadOnlyMemory<char>(runChars, runStart, used - runStart), X = x, Y = y + (lineHeight - m.LineHeight(font, runSize) * lineSpacing), Width = runWidth,
                    LineHeight = m.LineHeight(font, runSize), Size = runSize, HasColor = sp.HasColor, Color = sp.Color, Style = style,
                });
                x += runWidth;
            }
            y += lineHeight;
        }
    }
}
