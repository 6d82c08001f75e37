/*
 * Tests the UI widgets by playing input into a headless host and reading back their state, their
 * events and the drawn text. A test creates the host first, then a canvas and widgets, attaches
 * listeners, and steps once before the first input so that the widgets are live. Input then goes
 * in through Click, Drag, Type and Key, which step the host themselves, or through explicit
 * presses where the state within a single frame matters. Results are also read from statics such
 * as EventSystem.Current, Application.ClipboardText and Engine.Input, so they refer to the host
 * the test is running.
 */
using Pounce.Testing;
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// The field covers x 100 to 400 and y 100 to 140, so a click at (150, 120) lands inside it and
    /// one at (900, 600) outside. The label is a child at offset 0, 0 and fills the field.
    /// </summary>
    private static InputField Field(Canvas canvas, ContentType type = ContentType.Standard)
    {
        var bg = Panel(canvas, "Field", 100, 100, 300, 40);
        var field = bg.GameObject.AddComponent<InputField>();
        var label = Label(bg, "Text", 0, 0, 300, 40, "", 20);
        field.TextComponent = label;
        field.ContentType = type;
        return field;
    }

    /// <summary>
    /// Delivers characters without any key press, so a '\t' or '\b' in the text reaches the field
    /// as typed text alone.
    /// </summary>
    private static void Type(TestHost host, string text)
    {
        host.Input.TypedText = text;
        host.Step();
    }

    /// <summary>
    /// The modifier goes down before the key and comes up after it, so the chord is complete in the
    /// frame that sees the press. Two frames pass, one for the press and one for the release, and
    /// neither key is left held.
    /// </summary>
    private static void Key(TestHost host, KeyCode key, KeyCode modifier = KeyCode.None)
    {
        if (modifier != KeyCode.None) host.Input.Press(modifier);
        host.Input.Press(key);
        host.Step();
        host.Input.Release(key);
        if (modifier != KeyCode.None) host.Input.Release(modifier);
        host.Step();
    }

    [Fact]
    public void A_password_field_never_exposes_its_text_through_what_it_shows()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Field(canvas, ContentType.Password);
        host.Step();
        // A known value, so that a copy which wrongly reached the clipboard would show.
        Application.ClipboardText = "unchanged";

        Click(host, new Vector2(150, 120));
        Assert.True(field.IsFocused);
        Type(host, "hunter2");
        // Without a selection the copy and the later cut would have nothing to act on, and the
        // clipboard checks would prove nothing.
        Key(host, KeyCode.A, KeyCode.LeftControl);
        Key(host, KeyCode.C, KeyCode.LeftControl);

        Assert.Equal("hunter2", field.Text);
        Assert.Equal("*******", field.DisplayText);
        Assert.Equal("*******", field.TextComponent!.Text);
        Assert.Equal(string.Empty, field.SelectedText);
        Assert.Equal("unchanged", Application.ClipboardText);
        // The properties could be masked while the real text is still drawn, so the texts in the
        // draw list are checked as well.
        var drawn = Ui(host).DrawList.CollectTexts();
        Assert.DoesNotContain(drawn, t => t.Contains("hunter", StringComparison.Ordinal));
        Assert.Contains("*******", drawn);

        // Cutting deletes the text but still copies nothing.
        Key(host, KeyCode.X, KeyCode.LeftControl);
        // The cut emptied the field, which shows that all seven characters were selected even
        // though SelectedText reported nothing.
        Assert.Equal(string.Empty, field.Text);
        Assert.Equal("unchanged", Application.ClipboardText);
    }

    [Fact]
    public void Typing_respects_the_character_limit_and_digits_only_content()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Field(canvas, ContentType.IntegerNumber);
        field.CharacterLimit = 4;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        host.Step();
        field.ActivateInputField();
        // The sign and the digits 1, 2 and 3 fill the limit of four. The letters are dropped
        // without using up any of it, and the 4 no longer fits.
        Type(host, "-1a2b34");
        Assert.Equal("-123", field.Text);
        // Checks the last notification only, so the test does not depend on how many are raised
        // for one batch of typed text.
        Assert.Equal("-123", changes[^1]);
        Key(host, KeyCode.Backspace);
        Assert.Equal("-12", field.Text);
        // Assigning from code obeys the limit too. The x lies beyond the fourth character, so this
        // result shows the limit and not the digit filter.
        field.Text = "98765x";
        Assert.Equal("9876", field.Text);
    }

    /// <summary>
    /// Each row types text with characters its type must refuse. An email address loses the space
    /// and the second @, and a decimal number its second point. Digits refuses even a leading
    /// minus, which IntegerNumber accepts in the test above.
    /// </summary>
    [Theory]
    [InlineData(ContentType.EmailAddress, "a b@c@d.e", "ab@cd.e")]
    [InlineData(ContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(ContentType.Alphanumeric, "x-1_y", "x1y")]
    [InlineData(ContentType.Pin, "12ab34", "1234")]
    [InlineData(ContentType.Digits, "-1a2.3 4", "1234")]
    public void Content_types_filter_what_is_typed(ContentType type, string typed, string expected)
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Field(canvas, type);
        host.Step();
        field.ActivateInputField();
        Type(host, typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_in_reading_order_and_shift_tab_back_skipping_fields_that_cannot_be_used()
    {
        using var host = Host();
        var canvas = Canvas();
        // Built out of order: a row of two under a top field, and a locked one at the bottom.
        var right = Panel(canvas, "Right", 400, 300, 200, 40).GameObject.AddComponent<InputField>();
        var top = Panel(canvas, "Top", 100, 400, 200, 40).GameObject.AddComponent<InputField>();
        var left = Panel(canvas, "Left", 100, 300, 200, 40).GameObject.AddComponent<InputField>();
        var locked = Panel(canvas, "Locked", 100, 200, 200, 40).GameObject.AddComponent<InputField>();
        // Locked is lowest on the screen, so it would come after Right in reading order if it were
        // not skipped.
        locked.Interactable = false;
        host.Step();

        top.ActivateInputField();
        // Y grows upwards, so the order is Top at 400, then Left and Right, which share y 300 and
        // are ordered by x.
        Key(host, KeyCode.Tab);
        Assert.True(left.IsFocused);
        Assert.False(top.IsFocused);
        // A tab that arrives as a character is neither inserted nor treated as navigation: Left
        // keeps "ab" and needs the real key below to pass focus on.
        Type(host, "ab\t");
        Assert.Equal("ab", left.Text);
        Key(host, KeyCode.Tab);
        Assert.True(right.IsFocused);
        // Right is the last usable field, so Tab wraps round to Top.
        Key(host, KeyCode.Tab);
        Assert.True(top.IsFocused);
        // Going back from the first field wraps to the last usable one, again passing over Locked.
        Key(host, KeyCode.Tab, KeyCode.LeftShift);
        Assert.True(right.IsFocused);
        Assert.Same(right.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.False(locked.IsFocused);
    }

    [Fact]
    public void Return_submits_and_ends_editing_and_clicking_elsewhere_ends_it_too()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Field(canvas);
        var ended = new List<string>();
        var submitted = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.OnSubmit.AddListener(submitted.Add);
        host.Step();

        Click(host, new Vector2(150, 120));
        Type(host, "Tom");
        Key(host, KeyCode.Return);
        Assert.False(field.IsFocused);
        Assert.Equal(["Tom"], submitted);
        Assert.Equal(["Tom"], ended);

        Click(host, new Vector2(150, 120));
        Type(host, "!");
        Click(host, new Vector2(900, 600));
        Assert.False(field.IsFocused);
        // The second edit reports the whole text, "Tom!", and not just the character typed during
        // it.
        Assert.Equal(["Tom", "Tom!"], ended);
    }

    [Fact]
    public void Keys_typed_into_a_field_being_edited_reach_only_the_field()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Field(canvas);
        var seen = new List<string>();
        // The watcher stands in for game code that polls keys while a field is being edited.
        canvas.GameObject.AddComponent<KeyWatcher>().Seen = seen;
        host.Step();

        field.ActivateInputField();
        // True as soon as the field is activated, before another frame runs.
        Assert.True(Engine.Input.IsTypingText);
        // The keys and the character they produce arrive in the same frame, as they would from a
        // real keyboard. Both keys stay down until the end of the test, which the last two
        // assertions rely on.
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.LeftShift);
        host.Input.TypedText = "W";
        host.Step();
        Assert.Equal("W", field.Text);
        Assert.Empty(seen);
        Assert.False(Engine.Input.AnyKey);

        // Escape ends the edit and is still the game's back key; the mouse buttons are never the field's.
        host.Input.Press(KeyCode.Escape);
        host.Input.Press(KeyCode.Mouse1);
        host.Step();
        Assert.False(field.IsFocused);
        Assert.False(Engine.Input.IsTypingText);
        // Both presses fall in one frame, so their order here is the order of the watcher's key
        // array.
        Assert.Equal(["Escape", "Mouse1"], seen);

        // Once the edit has ended, the keys still held are the game's again.
        host.Input.Release(KeyCode.Escape);
        host.Step();
        Assert.True(Engine.Input.GetKey(KeyCode.W));
        Assert.True(Engine.Input.GetKey(KeyCode.LeftShift));
    }

    /// <summary>
    /// Records the key presses that the engine's input lets through to a behaviour's Update.
    /// </summary>
    private sealed class KeyWatcher : Behaviour
    {
        /// <summary>
        /// The test puts its own list here before the first step, so it can read the entries
        /// directly.
        /// </summary>
        public List<string> Seen = [];

        protected override void Update()
        {
            foreach (var key in new[] { KeyCode.W, KeyCode.LeftShift, KeyCode.Escape, KeyCode.Mouse1 })
                if (Engine.Input.GetKeyDown(key)) Seen.Add(key.ToString());
        }
    }

    [Fact]
    public void Backspace_and_enter_typed_as_text_edit_and_submit_once()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Field(canvas);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        host.Step();
        field.ActivateInputField();
        // The two backspaces remove d and c, and x is then added, which leaves "abx".
        Type(host, "abcd\b\bx");
        // A window types '\b' and also reports the key: it deletes one character, not two.
        host.Input.Press(KeyCode.Backspace);
        Type(host, "\b");
        host.Input.Release(KeyCode.Backspace);
        Assert.Equal("ab", field.Text);
        // The c is added, the newline submits "abc" and ends the edit, and the d that follows
        // finds no field being edited and is lost.
        Type(host, "c\nd");
        Assert.Equal("abc", field.Text);
        Assert.Equal(["abc"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Copy_and_paste_go_through_the_clipboard()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Field(canvas);
        host.Step();
        field.ActivateInputField();
        Type(host, "abc");
        Key(host, KeyCode.A, KeyCode.LeftControl);
        Key(host, KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("abc", Application.ClipboardText);
        // Drops the selection and leaves the caret at the end. Otherwise the paste would replace
        // the selected text and the result would be "abc" again.
        Key(host, KeyCode.RightArrow);
        Key(host, KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("abcabc", field.Text);
    }

    [Fact]
    public void Toggles_in_an_enabled_group_switch_each_other_off()
    {
        using var host = Host();
        var canvas = Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var t = Panel(canvas, "Toggle " + i, 100 + i * 200, 100, 100, 100).GameObject.AddComponent<Toggle>();
            // The listener needs its own copy: a lambda that captured i would see its final value,
            // 3, for all the toggles.
            var index = i;
            t.OnValueChanged.AddListener(on => log.Add($"{index}:{on}"));
            t.Group = group;
            toggles[i] = t;
        }
        toggles[0].IsOn = true;
        host.Step();

        // The toggles start at x 100, 300 and 500 and are 100 wide, so x 350 hits the second and x
        // 550 the third.
        Click(host, new Vector2(350, 150));
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn).ToArray());
        // The order matters: the toggle that was on reports its change before the newly clicked
        // one does.
        Assert.Equal(["0:True", "0:False", "1:True"], log);

        // The last one on cannot be switched off unless the group allows it.
        Click(host, new Vector2(350, 150));
        Assert.True(toggles[1].IsOn);

        // A disabled group lets its toggles act on their own.
        group.Enabled = false;
        Click(host, new Vector2(550, 150));
        Assert.Equal([false, true, true], toggles.Select(t => t.IsOn).ToArray());

        // The silent setter adds no log entry, so the last one is still that of the third toggle.
        toggles[0].SetIsOnWithoutNotify(true);
        Assert.Equal("2:True", log[^1]);
    }

    [Fact]
    public void A_slider_follows_clicks_and_drags_along_its_bar_within_its_range()
    {
        using var host = Host();
        var canvas = Canvas();
        var bar = Panel(canvas, "Slider", 100, 100, 400, 40);
        var slider = bar.GameObject.AddComponent<Slider>();
        var fill = new GameObject("Fill").GetRectTransform();
        fill.Transform.SetParent(bar.Transform, false);
        fill.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.Step();

        // The bar runs from x 100 to 500, so x 200 is a quarter of the way along: 2.5 in a range
        // of 0 to 10, with the fill's right anchor at 0.25.
        Click(host, new Vector2(200, 120));
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);
        // The drag ends at x 900, far past the bar's right end, and the value stops at the
        // maximum.
        Drag(host, new Vector2(200, 120), new Vector2(900, 120), steps: 3);
        Assert.Equal(10f, slider.Value, 3);

        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(3.6f);
        Assert.Equal(4f, slider.Value);
        // The rounded 4 was set without notifying, so the last reported value is still the 10 from
        // the drag.
        Assert.Equal(10f, values[^1]);
        slider.Value = -5;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_dropdown_opens_its_options_and_picking_one_sets_the_value_and_caption()
    {
        using var host = Host();
        var canvas = Canvas();
        var box = Panel(canvas, "Dropdown", 100, 500, 300, 40);
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = Label(box, "Caption", 0, 0, 300, 40, "", 20);
        dropdown.AddOptions(["Low", "Medium", "High"]);
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);
        host.Step();
        Assert.Equal("Low", dropdown.CaptionText.Text);

        Click(host, new Vector2(150, 520));
        Assert.True(dropdown.IsExpanded);
        // Options hang below the box, 40 high each: "High" is the third, centred at y = 500 - 100.
        Click(host, new Vector2(150, 400));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", dropdown.CaptionText.Text);
        Assert.Equal([2], picked);

        // Escape closes an open list (and still reaches the game as the back key).
        Click(host, new Vector2(150, 520));
        Assert.True(dropdown.IsExpanded);
        // Pressed by hand because Key would run a second frame, and GetKeyDown is true only in the
        // frame of the press.
        host.Input.Press(KeyCode.Escape);
        host.Step();
        Assert.True(Pounce.Engine.Input.GetKeyDown(KeyCode.Escape));
        host.Input.Release(KeyCode.Escape);
        host.Step();
        Assert.False(dropdown.IsExpanded);

        // Clicking outside an open list closes it without a change.
        Click(host, new Vector2(150, 520));
        Click(host, new Vector2(1000, 100));
        Assert.False(dropdown.IsExpanded);
        // The list still holds just the first pick, so neither Escape nor the outside click
        // reported a change.
        Assert.Equal([2], picked);
    }

    [Fact]
    public void Keyboard_navigation_moves_selection_and_submit_clicks()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        var top = Button(canvas, "Top", 100, 400, 200, 50, () => clicks.Add("top"));
        Button(canvas, "Bottom", 100, 200, 200, 50, () => clicks.Add("bottom"));
        host.Step();
        // Arrow keys move from the current selection, so there has to be one first. Bottom lies
        // directly below Top.
        top.Select();
        Key(host, KeyCode.DownArrow);
        Key(host, KeyCode.Return);
        Assert.Equal(["bottom"], clicks);
        // Escape is the game's back key: the selection stays.
        Key(host, KeyCode.Escape);
        Assert.Equal("Bottom", EventSystem.Current!.CurrentSelectedGameObject!.Name);
    }
}

/// <summary>
/// Covers changes made through the EventSystem's Simulate methods, without pointer or keys, and the
/// timing of a held key.
/// </summary>
public sealed class SyntheticEventTests
{
    [Fact]
    public void Synthetic_end_edit_slider_and_toggle_changes_raise_the_widget_events()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Panel(canvas, "Field", 0, 0, 100, 30).GameObject.AddComponent<InputField>();
        var slider = Panel(canvas, "Slider", 0, 100, 100, 30).GameObject.AddComponent<Slider>();
        var toggle = Panel(canvas, "Toggle", 0, 200, 30, 30).GameObject.AddComponent<Toggle>();
        var log = new List<string>();
        field.OnEndEdit.AddListener(t => log.Add("end " + t));
        slider.OnValueChanged.AddListener(v => log.Add("slider " + v));
        toggle.OnValueChanged.AddListener(v => log.Add("toggle " + v));
        host.Step();
        var events = EventSystem.Current!;

        // The field was never activated, yet its end-edit event is raised with the given text, and
        // it is not left focused.
        events.SimulateEndEdit(field, "Tom");
        events.SimulateSlider(slider, 0.25f);
        events.SimulateToggle(toggle, true);
        // A slider that is not interactable ignores the simulated change, so the log gets no
        // second slider entry.
        slider.Interactable = false;
        events.SimulateSlider(slider, 1f);
        Assert.Equal(["end Tom", "slider 0.25", "toggle True"], log);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        using var host = Host();
        var canvas = Canvas();
        var field = Panel(canvas, "Field", 0, 0, 100, 30).GameObject.AddComponent<InputField>();
        field.Text = "abcdefghij";
        host.Step();
        field.ActivateInputField();
        // The key stays down across the steps below and no '\b' is typed, so the deletions come
        // from the held key alone.
        host.Input.Press(KeyCode.Backspace);
        host.Step();
        Assert.Equal("abcdefghi", field.Text);
        host.Step(20); // 0.33 s: still waiting
        Assert.Equal("abcdefghi", field.Text);
        host.Step(12); // past 0.45 s, then one repeat every 0.04 s
        host.Input.Release(KeyCode.Backspace);
        host.Step();
        // The 33 frames held come to about 0.55 s, some 0.1 s past the delay, which is time for
        // two or three repeats after the first deletion. The wide range requires at least one
        // repeat and text left over, without fixing the exact frame of each repeat.
        Assert.InRange(field.Text.Length, 2, 8);
    }
}
