using Pounce.Engine;
using Pounce.Testing;
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

/// <summary>Headless text measure: a glyph is half the font size wide, a line the font size high.</summary>
public sealed class LabelTests
{
    [Theory]
    [InlineData("Hello World", 120, 40, 10, 40, 21)] // one line at 21 (115.5 wide); at 22 it wraps and 2 lines need 44
    [InlineData("Hello World", 120, 50, 10, 40, 25)] // two lines of "Hello"/"World" fit at 25 (50 high)
    [InlineData("abc", 200, 100, 10, 40, 40)]        // the maximum fits
    [InlineData("A much longer caption", 40, 10, 10, 40, 10)] // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits(string text, float w, float h, int min, int max, int expected)
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Caption", 0, 0, w, h, text, size: 14);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = min;
        label.ResizeTextMaxSize = max;
        // Best fit is worked out during layout, so the size reads 0 until a frame has run.
        Assert.Equal(0, label.FontSizeUsedForBestFit);
        host.Step();
        Assert.Equal(expected, label.FontSizeUsedForBestFit);
    }

    [Fact]
    public void Best_fit_is_known_after_one_frame_and_follows_text_changes()
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Caption", 0, 0, 100, 30, "ab", size: 14);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMaxSize = 30;
        host.Step();
        // Two glyphs at 30 are 30 wide and one line is 30 high, so the maximum just fills the
        // height.
        Assert.Equal(30, label.FontSizeUsedForBestFit);
        label.Text = "abcdefghij";
        host.Step();
        // Ten glyphs at 20 are exactly 100 wide. At 21 they need 105, and breaking them over two
        // lines would need 42 in a box 30 high.
        Assert.Equal(20, label.FontSizeUsedForBestFit);
        label.ResizeTextForBestFit = false;
        host.Step();
        // Switching best fit off must clear the earlier 20, since 0 is how a caller sees that no
        // fitted size is in use.
        Assert.Equal(0, label.FontSizeUsedForBestFit);
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_are_not_drawn()
    {
        using var host = Host();
        var canvas = Canvas();
        // The closing u tag is not one the label styles, so it has to survive as plain text,
        // brackets included.
        var label = Label(canvas, "Rich", 0, 0, 1000, 100, "a<b>bold</b> <i>it</i> <color=#FF0000>red</color><size=40>X</size> <u>", size: 20);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        host.Step();
        var runs = label.Runs;
        Assert.Equal("abold it redX <u>", string.Concat(runs.Select(r => r.Text)));
        // Single throws unless exactly one run matches, so each styled stretch must be a run of
        // its own with no neighbouring text merged into it.
        Assert.Equal(FontStyle.Bold, runs.Single(r => r.Text == "bold").Style);
        Assert.Equal(FontStyle.Italic, runs.Single(r => r.Text == "it").Style);
        var red = runs.Single(r => r.Text == "red");
        Assert.True(red.HasColor);
        Assert.Equal(Color.Red, red.Color);
        Assert.Equal(40, runs.Single(r => r.Text == "X").Size);
        Assert.Equal("abold it redX <u>", label.DisplayedText);
        Assert.Contains("red", Ui(host).DrawList.CollectTexts());
    }

    [Fact]
    public void Named_colours_and_newlines_make_separate_lines_and_colours()
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Lines", 0, 0, 400, 100, "<color=white>top</color>\nbottom", size: 20);
        host.Step();
        var runs = label.Runs;
        Assert.Equal(2, runs.Count);
        Assert.Equal(Color.White, runs[0].Color);
        Assert.Equal(0, runs[0].Y, 3);
        // Y counts downward from the top of the rectangle, so the second line starts one line
        // height, 20, below the first.
        Assert.Equal(20, runs[1].Y, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 75, 40)]
    [InlineData(TextAnchor.LowerRight, 150, 80)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Aligned", 0, 0, 200, 100, "abcde", size: 20);
        label.Alignment = anchor;
        host.Step();
        Assert.Equal(x, label.Runs[0].X, 3);
        Assert.Equal(y, label.Runs[0].Y, 3);
    }

    [Fact]
    public void Words_wrap_at_spaces_and_truncated_lines_are_dropped()
    {
        using var host = Host();
        var canvas = Canvas();
        // 10 px per glyph: "one two" is 70 wide, so each word takes its own line.
        var label = Label(canvas, "Wrapped", 0, 0, 50, 45, "one two three", size: 20);
        host.Step();
        // Two lines take 40 of the 45 available and a third would need 60, so "three" is dropped
        // for height, although at exactly 50 it fits the width.
        Assert.Equal(["one", "two"], label.Runs.Select(r => r.Text).ToArray());
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        host.Step();
        // Only the vertical mode changed, so the same line breaks come back with the third line
        // kept outside the box.
        Assert.Equal(["one", "two", "three"], label.Runs.Select(r => r.Text).ToArray());
    }

    [Fact]
    public void Arabic_text_is_shaped_and_laid_out_right_to_left()
    {
        using var host = Host();
        var canvas = Canvas();
        // "سلام": seen joins the lam-alef ligature, meem stands alone after the alef.
        var label = Label(canvas, "Arabic", 0, 0, 400, 40, "سلام", size: 20);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        host.Step();
        // A run holds its glyphs in visual order, left to right, while DisplayedText keeps reading
        // order, so the two strings mirror each other. Four letters give three characters because
        // lam and alef merge into one.
        Assert.Equal("\uFEE1\uFEFC\uFEB3", label.Runs[0].Text);
        Assert.Equal("\uFEB3\uFEFC\uFEE1", label.DisplayedText);
    }

    [Fact]
    public void Digits_inside_arabic_keep_their_order_on_the_left()
    {
        using var host = Host();
        var canvas = Canvas();
        // The digits come last in the string, so they land at the left end of a right-to-left
        // line, yet must still read 123 and not 321.
        var label = Label(canvas, "Mixed", 0, 0, 400, 40, "بب 123", size: 20);
        host.Step();
        // Visual order: the number, the space, then the word (final beh, initial beh) read from the right.
        Assert.Equal("123 \uFE90\uFE91", label.Runs[0].Text);
    }

    [Theory]
    [InlineData("\u0628\u0628\u0628", "\uFE91\uFE92\uFE90")] // initial, medial, final
    [InlineData("\u062F\u0628", "\uFEA9\uFE8F")]             // dal does not join to the left
    [InlineData("\u0644\u0627", "\uFEFB\uFEFF")]             // lam-alef, isolated
    [InlineData("\u0628\u064E\u0628", "\uFE91\u064E\uFE90")] // a vowel mark does not break the joining
    public void Arabic_letters_take_their_contextual_forms(string input, string expected)
    {
        var chars = input.ToCharArray();
        // Shaping works in place and cannot shorten the array, so a lam-alef ligature takes the
        // first slot and U+FEFF fills the second.
        TextShaping.ShapeArabic(chars);
        Assert.Equal(expected, new string(chars));
    }

    [Fact]
    public void Preferred_size_feeds_a_content_size_fitter()
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Fitted", 0, 0, 10, 10, "abcd\nab", size: 20);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        host.Step();
        // The widest line has 4 glyphs of 10 and there are 2 lines of 20, so both sides become 40
        // and the initial 10 by 10 is replaced.
        Assert.Equal(new Vector2(40, 40), label.RectTransform.Rect.Size);
    }
}

/// <summary>
/// Checks that a label with no font of its own measures and draws with the UI's default font, by
/// swapping that font between frames and comparing run widths.
/// </summary>
public sealed class DefaultFontTests
{
    /// <summary>
    /// Gives one chosen font glyphs twice as wide as the others, so a run's width tells which font
    /// measured it. Wide has to be set: left null, it would match a null font and widen that one
    /// instead.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public Font? Wide;

        public float Advance(Font? font, char c, float size, FontStyle style) => font == Wide ? size : 0.5f * size;

        public float LineHeight(Font? font, float size) => size;
    }

    [Fact]
    public void Labels_without_a_font_use_the_default_font_and_follow_it_when_it_changes()
    {
        using var host = UiKit.Host();
        var ui = UiKit.Ui(host);
        var wide = Font.FromFile("wide.ttf");
        ui.Measurer = new WideMeasurer { Wide = wide };
        var canvas = UiKit.Canvas();
        var label = UiKit.Label(canvas, "Caption", 0, 0, 400, 40, "abcd", 20);
        host.Step();
        Assert.Equal(40, label.Runs[0].Width, 3);
        // Nothing on the label is touched here, so the change of default font alone must cause it
        // to be measured again: 4 × 20 = 80 in place of 4 × 10 = 40.
        ui.DefaultFont = wide;
        host.Step();
        Assert.Equal(80, label.Runs[0].Width, 3);
        // The draw item must carry the resolved default font, not the label's missing one.
        Assert.Same(wide, ui.DrawList.Items[0].Font);
    }
}

/// <summary>A label shown from the caller's character buffer.</summary>
public sealed class LabelCharBufferTests
{
    [Fact]
    public void Text_from_a_reused_buffer_is_drawn_as_given_each_frame()
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Timer", 0, 0, 400, 40, "", size: 20);
        var buffer = new char[16];
        // The lengths go up and down on purpose: 7 after 123 would show leftover digits if the
        // label kept the old length.
        foreach (var value in new[] { 9, 10, 123, 7 })
        {
            value.TryFormat(buffer, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(buffer.AsSpan(0, n));
            // The caller writes over its buffer at once: the label keeps its own copy.
            buffer.AsSpan().Fill('#');
            host.Step();
            var expected = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal([expected], Ui(host).DrawList.CollectTexts());
            Assert.Equal(expected, label.Text);
        }
        // A plain string assigned after buffer text must replace it, not be hidden behind the
        // characters copied earlier.
        label.Text = "plain";
        host.Step();
        Assert.Equal(["plain"], Ui(host).DrawList.CollectTexts());
    }

    [Fact]
    public void Changing_the_text_from_a_buffer_every_frame_makes_no_strings()
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Counter", 0, 0, 400, 40, "", size: 20);
        var buffer = new char[16];
        var value = 1000;
        void Frame()
        {
            value++;
            "Score ".CopyTo(buffer);
            // "Score " fills the first 6 characters, so the digits start at index 6 and the text
            // is 6 + n long.
            value.TryFormat(buffer.AsSpan(6), out var n, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(buffer.AsSpan(0, 6 + n));
            host.Step();
        }
        // These frames run before the measurement, so that one-time costs such as growing buffers
        // are not counted in it.
        for (var i = 0; i < 30; i++) Frame();

        var bytes = Allocations.FewestOf(() =>
        {
            for (var i = 0; i < 30; i++) Frame();
        });

        Assert.Equal(0, bytes);
        // Text is read only after the measurement because reading it may build a string. The
        // expected value uses the running counter, so it holds however many times the measured
        // action ran.
        Assert.Equal("Score " + value, label.Text);
    }

    [Fact]
    public void A_copied_label_keeps_the_text_given_from_a_buffer()
    {
        using var host = Host();
        var canvas = Canvas();
        var label = Label(canvas, "Caption", 0, 0, 400, 40, "old", size: 20);
        label.SetText("new text".AsSpan());
        // No frame has run since SetText, so the copy must take the buffer text itself and not the
        // "old" string or a laid-out result.
        var copy = EngineObject.Instantiate(label.GameObject).GetComponent<Label>()!;
        label.SetText("changed".AsSpan());
        // The original was changed after copying; the two must not share one character buffer.
        Assert.Equal("new text", copy.Text);
        Assert.Equal("changed", label.Text);
    }
}
