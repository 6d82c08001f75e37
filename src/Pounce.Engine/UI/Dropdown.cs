/*
 * Holds a list of options and a chosen index, and builds a temporary popup to change it. Show
 * creates a blocker and then a list of buttons under the root canvas; a click on an item goes
 * through Pick to Value, and a click on the blocker goes to Hide. Changes to the index pass
 * through Set, except in ClearOptions, and RefreshShownValue copies the current option to the
 * caption. The popup is not a child of the dropdown, so Hide has to destroy both of its objects.
 */
namespace Pounce.Engine;

/// <summary>
/// A button that opens a list of options; picking one sets <see cref="Value"/> and shows it in
/// <see cref="CaptionText"/>. The list is built when opened, on top of the canvas, with a
/// full-screen blocker that closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: a text and an optional picture.</summary>
    [Serializable]
    public sealed class OptionData
    {
        public string Text = string.Empty;
        public Sprite? Image;

        public OptionData() { }

        public OptionData(string text, Sprite? image = null)
        {
            Text = text;
            Image = image;
        }
    }

    [Content] private List<OptionData> _options = new();
    [Content] private int _value;
    [Content] private Label? _captionText;
    [Content] private Image? _captionImage;
    [Content] private ContentEvent<int> _onValueChanged = new();
    /// <summary>
    /// These style fields are read while Show builds the list, so a change made while it is open
    /// appears at the next opening.
    /// </summary>
    public float ItemHeight = 40f;
    public int ItemFontSize = 20;
    public Font? ItemFont;
    public Color ListColor = new(0.97f, 0.97f, 0.97f);
    public Color ItemColor = Color.White;
    public Color ItemTextColor = new(0.15f, 0.15f, 0.15f);
    public Color SelectedItemColor = new(0.8f, 0.9f, 1f);

    private GameObject? _list;
    private GameObject? _blocker;

    public List<OptionData> Options
    {
        // This is the live list: after editing it directly, call RefreshShownValue to update the
        // caption.
        get => _options;
        set
        {
            _options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    public Label? CaptionText { get => _captionText; set { _captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => _captionImage; set { _captionImage = value; RefreshShownValue(); } }

    public ContentEvent<int> OnValueChanged { get => _onValueChanged; set => _onValueChanged = value ?? new(); }

    /// <summary>The chosen option's index (clamped to the options).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>
    /// Follows the list object itself, so a list destroyed from elsewhere, such as with its canvas,
    /// counts as closed.
    /// </summary>
    public bool IsExpanded => _list.IsAlive();

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with none, the index is 0. If the
        // result equals the current index, nothing is refreshed and no event runs.
        var v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (v == _value) return;
        _value = v;
        // The caption is updated before the event, so listeners already see the new text.
        RefreshShownValue();
        if (notify) _onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> options)
    {
        foreach (var o in options) _options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> options)
    {
        // Adds the caller's own OptionData objects, so later edits to them show up here too.
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        // Reset directly, so OnValueChanged does not run.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the current option in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the options gives null, which empties the caption text and turns the
        // caption image off.
        var option = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (_captionText.IsAlive()) _captionText!.Text = option?.Text ?? string.Empty;
        if (_captionImage.IsAlive())
        {
            _captionImage!.Sprite = option?.Image;
            _captionImage.Enabled = option?.Image is not null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The popup hangs under the root canvas, so disabling the dropdown would otherwise leave
        // it on screen.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) Show();
    }

    public virtual void OnSubmit() => Show();

    public virtual void OnCancel() => Hide();

    /// <summary>Opens the option list under the dropdown.</summary>
    public void Show()
    {
        // The IsExpanded check keeps a second click or submit from building another popup and
        // losing track of the first.
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded) return;
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null) return;
        var root = canvas.Transform;
        var canvasRect = canvas.RectTransform;

        // Created before the list, so the list comes later among the canvas's children and its
        // items stay clickable above the blocker.
        _blocker = new GameObject("Blocker");
        _blocker.Transform.SetParent(root, false);
        _blocker.GetRectTransform().Stretch();
        var blockerImage = _blocker.AddComponent<Image>();
        // Invisible, but still a raycast target, so it catches clicks outside the list.
        blockerImage.Color = Color.Clear;
        var blockerButton = _blocker.AddComponent<Button>();
        blockerButton.Transition = Transition.None;
        blockerButton.OnClick.AddListener(Hide);

        // Place the list under the dropdown, in canvas units.
        var own = GameObject.GetRectTransform();
        // Corner 0 is bottom left, 1 top left and 3 bottom right.
        var corners = new Vector3[4];
        own.GetWorldCorners(corners);
        var toCanvas = root.WorldToLocalMatrix;
        var bottomLeft = toCanvas.MultiplyPoint3x4(corners[0]);
        var bottomRight = toCanvas.MultiplyPoint3x4(corners[3]);
        var width = bottomRight.X - bottomLeft.X;
        var height = ItemHeight * _options.Count;
        // The list's top edge normally sits on the dropdown's bottom edge. For example, with the
        // dropdown from -250 to -210, five options of 40 and a canvas bottom of -300, the list
        // would reach -450, so top becomes -210 + 200 = -10 and the list ends at -210, just above
        // the dropdown.
        var top = bottomLeft.Y;
        // Open upwards when there is no room below.
        if (top - height < canvasRect.Rect.YMin) top = toCanvas.MultiplyPoint3x4(corners[1]).Y + height;

        _list = new GameObject("Dropdown List");
        _list.Transform.SetParent(root, false);
        var lrt = _list.GetRectTransform();
        // Centre anchors and a top-left pivot make AnchoredPosition the offset of the list's
        // top-left corner from the canvas centre.
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 0.5f);
        lrt.Pivot = new Vector2(0, 1);
        lrt.SizeDelta = new Vector2(width, height);
        lrt.AnchoredPosition = new Vector2(bottomLeft.X, top);
        _list.AddComponent<Image>().Color = ListColor;
        var layout = _list.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;

        for (var i = 0; i < _options.Count; i++)
        {
            // A copy for each pass: the lambda would otherwise share i, and every item would pick
            // the final count.
            var index = i;
            var item = new GameObject("Item " + i + ": " + _options[i].Text);
            item.Transform.SetParent(_list.Transform, false);
            item.GetRectTransform();
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? SelectedItemColor : ItemColor;
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var button = item.AddComponent<Button>();
            button.OnClick.AddListener(() => Pick(index));
            var labelGo = new GameObject("Item Label");
            labelGo.Transform.SetParent(item.Transform, false);
            labelGo.GetRectTransform().Stretch(10, 0, 10, 0);
            var label = labelGo.AddComponent<Label>();
            label.Text = _options[i].Text;
            label.FontSize = ItemFontSize;
            // Falls back to the caption's font, and stays null when there is no caption either.
            label.Font = ItemFont ?? _captionText?.Font;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            // Lets the pointer hit the item's background, which belongs to the button.
            label.RaycastTarget = false;
        }
        // Sizes and places the items now, so their rectangles are ready when Show returns.
        LayoutRebuilder.ForceRebuildLayoutImmediate(lrt);
    }

    private void Pick(int index)
    {
        // Listeners run while the list is still open. Picking the current option raises no event
        // and just closes the list.
        Value = index;
        Hide();
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        // Can be called when nothing is open. Clearing the fields makes IsExpanded false at once,
        // so Show can build a new popup straight away.
        if (_list.IsAlive()) Destroy(_list);
        if (_blocker.IsAlive()) Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    /// <summary>The option buttons while the list is open, in order (for tests and tools).</summary>
    public Button[] OptionButtons => _list.IsAlive() ? _list!.GetComponentsInChildren<Button>() : [];
}
