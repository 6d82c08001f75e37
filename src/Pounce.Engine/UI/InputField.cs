/*
 * Lets the player edit one line of text: InputField holds the text, caret and editing rules, and
 * InputCaret draws caret and selection over the label. Every edit ends in SetText, which filters
 * by content type and limit, refreshes the label and can raise OnValueChanged. A click, a submit
 * or ActivateInputField starts editing; OnUpdateSelected then handles the keys until Return,
 * Escape, Tab, deselection or disabling ends it through DeactivateInputField. Caret and anchor are
 * text indexes shared by both classes, and the masked display keeps the text's length so that they
 * fit it too.
 */
namespace Pounce.Engine;

/// <summary>What characters a field accepts and how it shows them.</summary>
public enum ContentType
{
    Standard,
    Autocorrected,

    /// <summary>Digits, with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point, an optional leading minus.</summary>
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, spaces, apostrophes and hyphens.</summary>
    Name,

    /// <summary>The characters allowed in an e-mail address, one '@'.</summary>
    EmailAddress,

    /// <summary>Anything, shown masked.</summary>
    Password,

    /// <summary>Digits, shown masked.</summary>
    Pin,

    /// <summary>Digits only (no sign, no point), shown as typed: codes sent by mail or shown on screen.</summary>
    Digits,
}

/// <summary>
/// A single-line text field. Click to edit; typing, backspace, delete, arrows (with shift to
/// select), Ctrl+A/C/X/V; Return submits and ends editing; Tab (Shift+Tab) moves to the next
/// (previous) field of the same screen. Password and pin fields show only mask characters and never
/// copy to the clipboard. Escape ends editing but stays the game's back key.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    [Content] private string _text = string.Empty;
    [Content] private int _characterLimit;
    [Content] private ContentType _contentType;
    [Content] private Label? _textComponent;
    [Content] private Graphic? _placeholder;
    [Content] private char _asteriskChar = '*';
    [Content] private bool _readOnly;
    [Content] private ContentEvent<string> _onValueChanged = new();
    [Content] private ContentEvent<string> _onEndEdit = new();
    [Content] private ContentEvent<string> _onSubmit = new();
    public Color CaretColor = new(0.1f, 0.1f, 0.1f);
    public Color SelectionColor = new(0.66f, 0.8f, 1f, 0.75f);
    public float CaretBlinkRate = 0.85f;

    /// <summary>
    /// Caret and anchor stay between 0 and the text length. The selection is what lies between
    /// them, whichever comes first; equal values mean nothing is selected.
    /// </summary>
    private int _caret;
    private int _anchor;
    /// <summary>
    /// Unscaled time at which the blink cycle last restarted; typing and Backspace reset it so that
    /// the caret is visible right after an edit.
    /// </summary>
    private float _blinkStart;
    /// <summary>
    /// The editing key pressed last. Only this one can repeat, so pressing another key takes the
    /// repeat over.
    /// </summary>
    private KeyCode _repeatKey;
    /// <summary>
    /// Set once a '\b' arrives in the typed text and not cleared again. From then on the Backspace
    /// key itself is ignored, so one press does not delete twice.
    /// </summary>
    private bool _backendTypesBackspace;
    private float _repeatAt;

    /// <summary>Seconds a held editing key waits before repeating, and between repeats.</summary>
    public float KeyRepeatDelay = 0.45f;
    public float KeyRepeatInterval = 0.04f;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            // A negative limit becomes 0, meaning none. The present text is filtered again at
            // once: "abcde" under a new limit of 3 becomes "abc", and OnValueChanged is raised.
            _characterLimit = Math.Max(0, value);
            SetText(_text, true);
        }
    }

    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Characters the new type refuses are dropped at once: "a1b2" becomes "12" when the
            // type turns to Digits.
            SetText(_text, true);
        }
    }

    /// <summary>The label that shows the text (masked for passwords).</summary>
    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateLabel();
        }
    }

    public char AsteriskChar { get => _asteriskChar; set { _asteriskChar = value; UpdateLabel(); } }
    public bool ReadOnly { get => _readOnly; set => _readOnly = value; }

    public ContentEvent<string> OnValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new(); }
    public ContentEvent<string> OnEndEdit { get => _onEndEdit; set => _onEndEdit = value ?? new(); }
    public ContentEvent<string> OnSubmit { get => _onSubmit; set => _onSubmit = value ?? new(); }

    /// <summary>Being edited (has the keyboard).</summary>
    public bool IsFocused { get; private set; }

    public bool IsMasked => _contentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the label shows: the text, or as many mask characters for passwords and pins.</summary>
    public string DisplayText => IsMasked ? new string(_asteriskChar, _text.Length) : _text;

    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Moving the caret here also collapses the selection; SelectionFocusPosition moves it
            // and leaves the anchor in place.
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
        }
    }

    public int SelectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int SelectionFocusPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    /// <summary>The selected part of the text (empty for masked fields, which never reveal it).</summary>
    public string SelectedText
    {
        get
        {
            if (IsMasked) return string.Empty;
            var (s, e) = SelectionRange;
            return _text.Substring(s, e - s);
        }
    }

    private (int Start, int End) SelectionRange => (Math.Min(_caret, _anchor), Math.Max(_caret, _anchor));

    /// <summary>Changes the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Filtering can shorten the value, so caret and anchor are clamped to the new length. They are
    /// not moved otherwise, which is why code that inserts or deletes sets them before calling
    /// this. The label is refreshed before the event, so handlers find text, caret and label in
    /// agreement.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        var filtered = Filter(value ?? string.Empty);
        // The comparison uses the filtered value: setting "12a" on a Digits field that already
        // holds "12" raises nothing.
        var changed = filtered != _text;
        _text = filtered;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        UpdateLabel();
        if (changed && notify) _onValueChanged.Invoke(_text);
    }

    private string Filter(string value)
    {
        // Types without a character rule of their own skip the loop while the value fits the
        // limit. A longer value goes through it and is cut at the limit.
        if (_contentType is ContentType.Standard or ContentType.Autocorrected or ContentType.Password && (_characterLimit == 0 || value.Length <= _characterLimit))
            return value;
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            // Each character is judged against what was kept so far, not against the raw value, so
            // only the first '@' or decimal point gets through.
            var ch = Validate(sb, sb.Length, c);
            if (ch != '\0') sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>The character to insert at <paramref name="pos"/>, or '\0' to refuse it.</summary>
    protected virtual char Validate(System.Text.StringBuilder text, int pos, char c)
    {
        if (char.IsControl(c)) return '\0';
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return c;
                // A minus is accepted only as the very first character, and only once.
                return c == '-' && pos == 0 && !Contains(text, '-') ? c : '\0';
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return c;
                if (c == '-' && pos == 0 && !Contains(text, '-')) return c;
                // A comma counts as the decimal point and is stored as '.', so "1,5" becomes
                // "1.5"; a second separator is refused.
                return c is '.' or ',' && !Contains(text, '.') ? '.' : '\0';
            case ContentType.Pin:
            case ContentType.Digits:
                return char.IsAsciiDigit(c) ? c : '\0';
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(c) ? c : '\0';
            case ContentType.Name:
                return char.IsLetter(c) || c is ' ' or '\'' or '-' ? c : '\0';
            case ContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c)) return c;
                if (c == '@') return Contains(text, '@') ? '\0' : c;
                return "!#$%&'*+-/=?^_`{|}~.".Contains(c) ? c : '\0';
            default:
                return c;
        }
    }

    private static bool Contains(System.Text.StringBuilder sb, char c)
    {
        for (var i = 0; i < sb.Length; i++)
            if (sb[i] == c) return true;
        return false;
    }

    private void UpdateLabel()
    {
        if (_textComponent.IsAlive()) _textComponent!.Text = DisplayText;
        if (_placeholder.IsAlive()) _placeholder!.Enabled = _text.Length == 0;
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateLabel();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
        EnsureCaret();
    }

    protected override void OnDisable()
    {
        // Editing ends before the base class runs, so a disabled field does not keep the keyboard
        // and OnEndEdit is still raised.
        if (IsFocused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>
    /// Gives the label one InputCaret child. It runs at each enable, so an existing caret is looked
    /// for first and only pointed at this field; otherwise enabling again would stack up carets.
    /// </summary>
    private void EnsureCaret()
    {
        if (!_textComponent.IsAlive()) return;
        var t = _textComponent!.Transform;
        foreach (var child in t.Children)
            if (child.GameObject.GetComponent<InputCaret>() is { } existing)
            {
                existing.Field = this;
                return;
            }
        var go = new GameObject("Caret");
        go.Transform.SetParent(t, false);
        // The caret object covers the label exactly, because InputCaret works out text positions
        // from its own rectangle.
        go.GetRectTransform().Stretch();
        var caret = go.AddComponent<InputCaret>();
        // The caret lies over the label and must not catch clicks meant for the field.
        caret.RaycastTarget = false;
        caret.Field = this;
    }

    /// <summary>Starts editing: the field takes the keyboard and the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Key handling runs in OnUpdateSelected, so the field is made the selected object before
        // it counts as focused.
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        IsFocused = true;
        if (EngineRuntime.Current?.GetModule<InputModule>() is { } input) input.TextEntry = this;
        _caret = _anchor = _text.Length;
        _blinkStart = Time.UnscaledTime;
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the event is raised: if a handler of OnEndEdit changes the selection or
        // disables the field, the nested call returns at the first test and the event is not
        // raised twice.
        IsFocused = false;
        // The keyboard is released only while this field still holds it, so ending one field
        // cannot take it from another that has just started.
        if (EngineRuntime.Current?.GetModule<InputModule>() is { } input && input.TextEntry == this) input.TextEntry = null;
        _anchor = _caret;
        _onEndEdit.Invoke(_text);
    }

    public override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // A click on a field already being edited is ignored, so the caret stays where it is.
        if (eventData.Button == InputButton.Left && !IsFocused) ActivateInputField();
    }

    void ISubmitHandler.OnSubmit()
    {
        // Editing can end while the object stays selected, as after Return; a submit then starts
        // it again.
        if (!IsFocused) ActivateInputField();
    }

    /// <summary>Types <paramref name="s"/> at the caret as if from the keyboard (replacing the selection).</summary>
    public void TypeText(string s)
    {
        if (_readOnly || string.IsNullOrEmpty(s)) return;
        var sb = new System.Text.StringBuilder(_text);
        var (start, end) = SelectionRange;
        // The selection is removed first, so the room it frees counts towards the limit. With
        // limit 5, "hello" and "ell" selected, typing "abcd" leaves "ho", takes "abc" and stops at
        // "habco" with the caret at 4.
        sb.Remove(start, end - start);
        var pos = start;
        foreach (var c in s)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            var ch = Validate(sb, pos, c);
            if (ch == '\0') continue;
            sb.Insert(pos, ch);
            pos++;
        }
        var changed = sb.ToString();
        // The caret is placed before SetText so that handlers of OnValueChanged see it after the
        // inserted text.
        _caret = _anchor = pos;
        // SetText filters the whole text once more, which can also change what follows the caret.
        // In an IntegerNumber field, typing 1 in front of "-5" gives "1-5" here and "15" after the
        // filter, since a minus may only stand first.
        if (changed != _text) SetText(changed, true);
        _blinkStart = Time.UnscaledTime;
    }

    private void DeleteSelection()
    {
        var (start, end) = SelectionRange;
        if (start == end) return;
        var t = _text.Remove(start, end - start);
        // Both indexes move to the cut before SetText raises the event; left alone, they would
        // only be clamped to the new length.
        _caret = _anchor = start;
        SetText(t, true);
    }

    public void OnUpdateSelected()
    {
        if (!IsFocused) return;
        var ctrl = Input.RawKey(KeyCode.LeftControl) || Input.RawKey(KeyCode.RightControl);
        var shift = Input.RawKey(KeyCode.LeftShift) || Input.RawKey(KeyCode.RightShift);
        // OnSubmit comes before OnEndEdit. Returning here leaves the typed string unread, so a
        // line break in it does not submit a second time.
        if (Input.RawKeyDown(KeyCode.Return))
        {
            _onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (Input.RawKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (Input.RawKeyDown(KeyCode.Tab))
        {
            // This field ends first, so its OnEndEdit comes before the next one takes the
            // keyboard. When there is no other usable field, Tab does nothing and editing goes on.
            if (NextField(shift ? -1 : 1) is { } next)
            {
                DeactivateInputField();
                next.ActivateInputField();
            }
            return;
        }
        // The branch returns before the typed string is read, so a shortcut held with Ctrl does
        // not also insert its letter.
        if (ctrl)
        {
            if (Input.RawKeyDown(KeyCode.A))
            {
                _anchor = 0;
                _caret = _text.Length;
            }
            else if (Input.RawKeyDown(KeyCode.C))
            {
                if (!IsMasked) Application.ClipboardText = SelectedText;
            }
            else if (Input.RawKeyDown(KeyCode.X))
            {
                // Cutting from a masked field deletes without copying, and cutting from a
                // read-only field copies without deleting.
                if (!IsMasked) Application.ClipboardText = SelectedText;
                if (!_readOnly) DeleteSelection();
            }
            else if (Input.RawKeyDown(KeyCode.V))
            {
                // Line breaks are taken out because the field has one line; the rest passes the
                // same checks and limit as typed text.
                TypeText(Application.ClipboardText.Replace("\r", string.Empty).Replace("\n", string.Empty));
            }
            return;
        }
        var typed = Input.InputString;
        // Window backends type Backspace as '\b' (with the system's repeat); scripted input presses the key.
        if (typed.Contains('\b')) _backendTypesBackspace = true;
        // These keys form one chain, so at most one of them acts per update. The typed string is
        // still handled afterwards.
        if (!_backendTypesBackspace && Pressed(KeyCode.Backspace) && !_readOnly)
        {
            Backspace();
        }
        else if (Pressed(KeyCode.Delete) && !_readOnly)
        {
            // Without a selection, Delete removes the character after the caret and the caret
            // stays; at the end of the text nothing happens.
            if (_caret != _anchor) DeleteSelection();
            else if (_caret < _text.Length) SetText(_text.Remove(_caret, 1), true);
        }
        else if (Pressed(KeyCode.LeftArrow))
        {
            _caret = Math.Max(0, _caret - 1);
            // Without shift the anchor follows the caret, which drops any selection; with shift it
            // stays and the selection grows or shrinks.
            if (!shift) _anchor = _caret;
        }
        else if (Pressed(KeyCode.RightArrow))
        {
            _caret = Math.Min(_text.Length, _caret + 1);
            if (!shift) _anchor = _caret;
        }
        if (typed.Length == 0) return;
        var start = 0;
        // Splits the typed string at control characters so that edits happen in the order typed.
        // For "ab\bc", "ab" is typed, Backspace removes the "b" and "c" follows, giving "ac". The
        // loop runs one step past the end to type the last piece.
        for (var i = 0; i <= typed.Length; i++)
        {
            if (i < typed.Length && typed[i] is not ('\b' or '\n' or '\r')) continue;
            if (i > start) TypeText(typed.Substring(start, i - start));
            start = i + 1;
            if (i == typed.Length) break;
            if (typed[i] == '\b')
            {
                if (!_readOnly) Backspace();
            }
            else
            {
                // A typed line break submits like the Return key, and whatever follows it in the
                // string is dropped.
                _onSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
        }
    }

    /// <summary>
    /// The field <paramref name="step"/> places further in reading order (top to bottom, then left to right) among the
    /// usable fields of the same screen, wrapping round; null when this is the only one.
    /// </summary>
    public InputField? NextField(int step)
    {
        var fields = new List<InputField>();
        // This field is added even when it is not usable itself, so that IndexOf below finds it.
        foreach (var f in Transform.Root.GameObject.GetComponentsInChildren<InputField>())
            if (f == this || (f.IsActiveAndEnabled && f.IsInteractable())) fields.Add(f);
        if (fields.Count < 2) return null;
        fields.Sort(static (a, b) =>
        {
            // World Y grows upwards, so the comparison by row is turned round to put the higher
            // field first.
            var ra = a.GameObject.GetRectTransform().WorldRect().Center;
            var rb = b.GameObject.GetRectTransform().WorldRect().Center;
            // Fields on one line share a row even when their centres differ by a pixel or two.
            var byRow = MathF.Abs(ra.Y - rb.Y) < 2f ? 0 : rb.Y.CompareTo(ra.Y);
            return byRow != 0 ? byRow : ra.X.CompareTo(rb.X);
        });
        var at = fields.IndexOf(this);
        // The remainder of a negative number is negative in C#, hence the second addition. With 3
        // fields, step -1 from index 0 gives -1, then 2, the last field; step 1 from index 2 gives
        // 0.
        return fields[((at + step) % fields.Count + fields.Count) % fields.Count];
    }

    private void Backspace()
    {
        if (_caret != _anchor) DeleteSelection();
        else if (_caret > 0)
        {
            var t = _text.Remove(_caret - 1, 1);
            // With "abc" and the caret at 2, the "b" goes and the caret lands at 1. It is set
            // before SetText so that handlers see the new position; at 0 without a selection
            // nothing is deleted.
            _caret = _anchor = _caret - 1;
            SetText(t, true);
        }
        _blinkStart = Time.UnscaledTime;
    }

    // Held editing keys repeat after a delay, as in any text box.
    private bool Pressed(KeyCode key)
    {
        var now = Time.UnscaledTime;
        if (Input.RawKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + KeyRepeatDelay;
            return true;
        }
        // With the default times a key held from time 0 acts at 0, again from 0.45 s and then
        // about every 0.04 s. The next time is counted from now, so a slow frame yields one repeat
        // and not a burst.
        if (_repeatKey != key || !Input.RawKey(key) || now < _repeatAt) return false;
        _repeatAt = now + KeyRepeatInterval;
        return true;
    }

    /// <summary>
    /// The caret is shown for the first half of each cycle, and CaretBlinkRate is the number of
    /// cycles per second. At 0.85 a cycle lasts about 1.18 s, so it is on for 0.59 s and off for
    /// 0.59 s. A rate of 0 or less keeps it on.
    /// </summary>
    internal bool CaretVisible => IsFocused && (CaretBlinkRate <= 0 || ((Time.UnscaledTime - _blinkStart) * CaretBlinkRate * 2f % 2f) < 1f);
    internal int Caret => _caret;
    internal int Anchor => _anchor;
}

/// <summary>Draws an input field's caret and selection over its label.</summary>
public sealed class InputCaret : Graphic
{
    /// <summary>
    /// Set by the field's EnsureCaret; until then nothing is drawn.
    /// </summary>
    internal InputField? Field;

    protected internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        if (Field is not { IsFocused: true } f || f.TextComponent is not { } label) return;
        var measurer = EngineRuntime.Current?.GetModule<UiModule>()?.Measurer ?? FixedTextMeasurer.Instance;
        var shown = f.DisplayText;
        // Uses the size the label's best fit chose, where there is one, because with the plain
        // font size the caret would drift away from the drawn characters.
        var size = label.FontSizeUsedForBestFit > 0 ? label.FontSizeUsedForBestFit : label.FontSize;
        var rt = RectTransform;
        var r = rt.Rect;
        var lineHeight = measurer.LineHeight(label.ResolvedFont, size);
        // TextAnchor lists three columns for each of three rows, so the remainder is the column
        // and the quotient the row: MiddleRight is 5, giving column 2 (right) and row 1 (middle).
        var col = (int)label.Alignment % 3;
        var total = Prefix(measurer, label, shown, shown.Length, size);
        var x0 = r.XMin + col switch { 0 => 0f, 1 => (r.Width - total) * 0.5f, _ => r.Width - total };
        var row = (int)label.Alignment / 3;
        // Top edge of the single line, with y growing upwards. The label places its lines by the
        // same rule, so a change to alignment there has to be repeated here.
        var yTop = row switch { 0 => r.YMax, 1 => r.Center.Y + lineHeight * 0.5f, _ => r.YMin + lineHeight };
        // The selection is added before the caret so that the caret is drawn over it.
        if (f.Caret != f.Anchor)
        {
            var a = Prefix(measurer, label, shown, Math.Min(f.Caret, f.Anchor), size);
            var b = Prefix(measurer, label, shown, Math.Max(f.Caret, f.Anchor), size);
            var sel = new Rect(x0 + a, yTop - lineHeight, b - a, lineHeight);
            var c = f.SelectionColor;
            c.A *= ctx.Alpha;
            AddQuad(list, ctx, ctx.ToScreen(rt, sel), c, null, new Rect(0, 0, 1, 1));
        }
        if (f.CaretVisible)
        {
            var x = x0 + Prefix(measurer, label, shown, f.Caret, size);
            // The width grows with the font but is at least 1: size 10 gives 1 and size 20 gives
            // 1.6.
            var caret = new Rect(x, yTop - lineHeight, MathF.Max(1f, size * 0.08f), lineHeight);
            var c = f.CaretColor;
            c.A *= ctx.Alpha;
            AddQuad(list, ctx, ctx.ToScreen(rt, caret), c, null, new Rect(0, 0, 1, 1));
        }
    }

    /// <summary>
    /// Adds up the advances of the first count characters, which is the distance from the line's
    /// start to that caret index. It must measure the displayed string, since mask characters can
    /// differ in width from the real ones. A count past the end stops at the last character.
    /// </summary>
    private static float Prefix(ITextMeasurer m, Label label, string s, int count, float size)
    {
        var w = 0f;
        for (var i = 0; i < count && i < s.Length; i++) w += m.Advance(label.ResolvedFont, s[i], size, label.FontStyle);
        return w;
    }
}
