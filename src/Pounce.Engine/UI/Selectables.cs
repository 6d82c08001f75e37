/*
 * Holds the stock widgets and the base they share: Selectable turns pointer, focus and
 * interactable state into a tint, and Button, Toggle and Slider add their own reaction to clicks,
 * submits, drags and moves. The value widgets funnel changes through a Set method that ignores
 * unchanged values, updates the visuals and raises the event if asked. A Toggle and its
 * ToggleGroup work as a pair: the toggle registers while enabled, asks the group before switching
 * off, and tells it after switching on so that the others go off. Slider keeps its value clamped
 * to its range and shows it by moving anchors.
 */
namespace Pounce.Engine;

/// <summary>The tint colours of a selectable's states.</summary>
[Serializable]
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>
    /// Multiplies the state's colour before the fade; at 0 it would wipe the tint out.
    /// </summary>
    public float ColorMultiplier;
    public float FadeDuration;

    /// <summary>
    /// Builds a fresh block on each read. Start from this rather than an empty struct, whose
    /// ColorMultiplier is 0.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    /// <summary>
    /// DoStateTransition does nothing, so the graphic keeps whatever colour it has.
    /// </summary>
    None,
    ColorTint,
}

/// <summary>
/// Base of interactive widgets: interactable flag, state tint on a target graphic, pointer hover and
/// press tracking, keyboard selection and navigation between selectables.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    [Content] private bool _interactable = true;
    [Content] private Transition _transition = Transition.ColorTint;
    [Content] private ColorBlock _colors = ColorBlock.Default;
    [Content] private Graphic? _targetGraphic;

    /// <summary>
    /// Raw input facts, recorded even while the widget is not interactable. The shown state is
    /// worked out from them on demand and not stored.
    /// </summary>
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;

    /// <summary>Whether the widget reacts to input (canvas groups above may still switch it off).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Runs before the refresh, so the focus is released by the time the disabled look is
            // applied.
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObjectOrNull) es.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    public Transition Transition { get => _transition; set { _transition = value; Refresh(true); } }

    /// <summary>
    /// ColorBlock is a struct, so the getter hands out a copy. To alter one colour, change the copy
    /// and assign it back, which also redraws.
    /// </summary>
    public ColorBlock Colors { get => _colors; set { _colors = value; Refresh(true); } }

    /// <summary>The graphic tinted by state (usually the widget's background image).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GameObjectOrNull?.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            Refresh(true);
        }
    }

    /// <summary>The widget's own graphic, when it has one (image, text).</summary>
    public Image? Image
    {
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && GameObjectOrNull is not null && UiModule.GroupsAllowInteraction(Transform);

    protected SelectionState CurrentSelectionState
    {
        get
        {
            // Tested first, so it hides a press, focus or hover that is still recorded.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;

    protected override void Awake()
    {
        _targetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        GameObject.Runtime.GetModule<UiModule>()?.Selectables.Add(this);
        Refresh(true);
    }

    protected override void OnDisable()
    {
        // Must match the Add in OnEnable, or FindSelectable would go on offering a disabled
        // widget.
        GameObject.Runtime.GetModule<UiModule>()?.Selectables.Remove(this);
        _pointerDown = false;
        _pointerInside = false;
        _hasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    /// <summary>Shows the current state again (after a canvas group above changed).</summary>
    internal void RefreshState(bool instant) => Refresh(instant);

    private void Refresh(bool instant)
    {
        if (GameObjectOrNull is null || !IsActiveAndEnabled) return;
        DoStateTransition(CurrentSelectionState, instant);
    }

    /// <summary>Shows <paramref name="state"/>: by default the target graphic fades to the state's colour.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var target = TargetGraphic;
        // IsAlive also has to rule out null, which the forced dereference further down relies on.
        if (_transition != Transition.ColorTint || !target.IsAlive()) return;
        var color = state switch
        {
            SelectionState.Normal => _colors.NormalColor,
            SelectionState.Highlighted => _colors.HighlightedColor,
            SelectionState.Pressed => _colors.PressedColor,
            SelectionState.Selected => _colors.SelectedColor,
            SelectionState.Disabled => _colors.DisabledColor,
            _ => Color.White,
        };
        target!.CrossFadeColor(color * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration, true, true);
    }

    /// <summary>Gives this widget the keyboard focus.</summary>
    public virtual void Select()
    {
        if (EventSystem.Current is { } es) es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // Skips the call when this widget already has the focus.
        if (IsInteractable() && EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) Select();
        _pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // Not tied to interactability, so a widget disabled in mid-press does not stay pressed.
        _pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        Refresh(false);
    }

    public virtual void OnSelect()
    {
        _hasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect()
    {
        _hasSelection = false;
        Refresh(false);
    }

    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectable(direction);
        next?.Select();
    }

    /// <summary>The nearest interactable selectable in <paramref name="direction"/> on screen, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var module = GameObject.Runtime.GetModule<UiModule>();
        if (module is null || GameObject.GetComponent<RectTransform>() is not { } rt) return null;
        var dir = direction switch
        {
            MoveDirection.Left => Vector2.Left,
            MoveDirection.Right => Vector2.Right,
            MoveDirection.Up => Vector2.Up,
            MoveDirection.Down => Vector2.Down,
            _ => Vector2.Zero,
        };
        // An unknown direction maps to zero and finds nothing.
        if (dir == Vector2.Zero) return null;
        var from = rt.WorldRect().Center;
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var s in module.Selectables)
        {
            if (s == this || !s.IsInteractable() || s.GameObject.GetComponent<RectTransform>() is not { } other) continue;
            var to = other.WorldRect().Center - from;
            var along = Vector2.Dot(to, dir);
            if (along <= 0) continue;
            // Prefer straight ahead: sideways distance counts double.
            var side = (to - dir * along).Magnitude;
            var score = along + side * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}

/// <summary>A clickable button. <see cref="OnClick"/> runs on a click or a submit while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Content] private ContentEvent _onClick = new();

    /// <summary>Runs on click. Invoking it directly bypasses <see cref="Selectable.Interactable"/>.</summary>
    public ContentEvent OnClick
    {
        get => _onClick;
        // Null is replaced by an empty event, so Press can invoke without a check.
        set => _onClick = value ?? new ContentEvent();
    }

    /// <summary>
    /// Shared by click and submit. The guard sits here because input can still arrive while the
    /// button is disabled or blocked by a canvas group.
    /// </summary>
    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit()
    {
        Press();
        // Checked again because a handler run by Press may have disabled or deactivated this
        // button.
        if (IsActiveAndEnabled && IsInteractable())
        {
            DoStateTransition(SelectionState.Pressed, false);
            DoStateTransition(CurrentSelectionState, false);
        }
    }
}

/// <summary>An on/off switch; in an enabled <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Content] private bool _isOn;
    [Content] private ToggleGroup? _group;
    [Content] private Graphic? _graphic;
    [Content] private ContentEvent<bool> _onValueChanged = new();

    public ContentEvent<bool> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ContentEvent<bool>();
    }

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            // Leaves the old group before joining the new one. An inactive toggle is not
            // registered here; OnEnable does that later.
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.Register(this);
            // A toggle that joins while on wins: other toggles that are on in the new group go off
            // and raise their events.
            if (value is not null && _isOn && IsActiveAndEnabled) value.NotifyToggleOn(this, true);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>
    /// The single path for state changes. With A on and B being switched on, B's state is set
    /// first, the group then turns A off and A raises false, and finally B raises true. A handler
    /// on A therefore already sees B on.
    /// </summary>
    internal void Set(bool value, bool notify)
    {
        // Assigning the current state raises no event, which also ends loops between handlers that
        // set each other.
        if (_isOn == value) return;
        var groupActive = _group is { IsActiveAndEnabled: true } && IsActiveAndEnabled;
        // The last toggle on in a group that does not allow none stays on.
        if (!value && groupActive && !_group!.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && groupActive) _group!.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) _onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        // The check mark is hidden through its alpha with no fade, and its object stays active.
        if (_graphic.IsAlive()) _graphic!.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateGraphic();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        // A disabled toggle leaves the list, so AnyOtherOn and NotifyToggleOn no longer count it.
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through the property, so the group's rule and the event apply to user input as
        // well.
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) InternalToggle();
    }

    public virtual void OnSubmit() => InternalToggle();
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>) while enabled.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>
    /// NotifyToggleOn and SetAllTogglesOff set this to true for the length of their work and then
    /// restore it.
    /// </summary>
    public bool AllowSwitchOff;
    /// <summary>
    /// Toggles that are enabled and assigned to this group, in the order they registered.
    /// </summary>
    private readonly List<Toggle> _toggles = new();

    internal void Register(Toggle t)
    {
        // Both the Group setter and OnEnable may register the same toggle, so a second entry is
        // refused.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Lets Toggle.Set decide whether switching t off would leave the group with none on.
    /// </summary>
    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var x in _toggles)
            if (x != t && x.IsOn) return true;
        return false;
    }

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Loops by index because a callback may register or unregister toggles, and changing the
        // list would make a foreach throw.
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == toggle || !t.IsOn) continue;
            // Switched off directly: the group's own rule must not keep it on.
            var allow = AllowSwitchOff;
            AllowSwitchOff = true;
            try
            {
                t.Set(false, sendCallback);
            }
            finally
            {
                // In a finally block, so a callback that throws cannot leave the group's rule
                // switched off.
                AllowSwitchOff = allow;
            }
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.IsOn) return true;
        return false;
    }

    /// <summary>The toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in _toggles)
            if (t.IsOn) yield return t;
    }

    /// <summary>
    /// Leaves none on even when AllowSwitchOff is false, by lifting the rule while it runs.
    /// </summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            for (var i = 0; i < _toggles.Count; i++) _toggles[i].Set(false, sendCallback);
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }
}

/// <summary>Which way a slider grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging a handle or clicking along the bar.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [Content] private float _min;
    [Content] private float _max = 1f;
    [Content] private bool _wholeNumbers;
    [Content] private float _value;
    [Content] private SliderDirection _direction;
    [Content] private RectTransform? _fillRect;
    [Content] private RectTransform? _handleRect;
    [Content] private ContentEvent<float> _onValueChanged = new();

    public ContentEvent<float> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ContentEvent<float>();
    }

    /// <summary>
    /// Clamps the value to the new range without raising the event. UpdateVisuals is still needed
    /// because Set returns early for an unchanged value: with a value of 5, moving the maximum from
    /// 10 to 20 shifts the handle from 0.5 to 0.25.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }
    /// <summary>
    /// Changes the look and the input mapping; the value stays as it is.
    /// </summary>
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>The part of the bar that fills up to the value.</summary>
    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    /// <summary>The knob, placed at the value.</summary>
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float Value
    {
        // Rounds on reading as well, which covers a stored fraction that has not yet been through
        // Clamp.
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds have no span to divide by, so the position is given as 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, Value);
        // Assigns through Value, so the result is clamped or rounded and the event is raised.
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Changes the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // Sorted because Math.Clamp throws when its minimum exceeds its maximum, and the bounds
        // may be set either way round.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        // Compares after clamping, so dragging on past an end, or within one whole step, raises no
        // repeated events.
        if (v == _value) return;
        _value = v;
        // Visuals are updated before the event, so handlers find the slider already showing the
        // new value.
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(v);
    }

    /// <summary>
    /// Index into a Vector2: 0 for X, 1 for Y.
    /// </summary>
    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Shows the value through anchors, as fractions of the parent's rectangle, so the bar keeps
    /// its proportions when the parent is resized. Other layout settings of the two parts are left
    /// alone.
    /// </summary>
    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the far end. At 0.25 it spans 0.75 to 1, where an unreversed
            // slider spans 0 to 0.25.
            if (Reversed) min[axis] = 1 - n;
            else max[axis] = n;
            _fillRect!.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors meet at one point on the slider's axis, while on the other axis they
            // still span the parent.
            min[axis] = max[axis] = Reversed ? 1 - n : n;
            _handleRect!.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Stored fields may hold a value outside the range; it is corrected here without raising
        // the event.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    /// <summary>
    /// The handle's anchors are fractions of its parent, so measuring the pointer in that same
    /// rectangle puts the handle under the pointer. The fill's parent comes next, then the slider's
    /// own rectangle.
    /// </summary>
    private RectTransform ClickRect
        => _handleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
            ?? _fillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
            ?? GameObject.GetRectTransform();

    private void UpdateDrag(PointerEventData data)
    {
        var rt = ClickRect;
        var local = rt.WorldToLocal(data.Position);
        var r = rt.Rect;
        var axis = Axis;
        var size = r.Size[axis];
        // An empty rectangle gives no position to read and would divide by zero, so the value
        // stays.
        if (size <= 0) return;
        // With a minimum of -100, a size of 200 and the pointer at 50, t is 150 / 200 = 0.75. On a
        // range of 0 to 10 that gives 7.5, or 2.5 when reversed. Pointers beyond the bar count as
        // its ends.
        var t = Mathf.Clamp01((local[axis] - r.Min[axis]) / size);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first, so the slider has taken the focus and the pressed look before
        // its value jumps to the pointer.
        base.OnPointerDown(eventData);
        if (eventData.Button == InputButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// Lets the handle follow small movements that would otherwise be held back by the drag
    /// threshold.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>
    /// Moves along the slider's axis change the value; moves across it go on to another widget. A
    /// vertical slider thus steps on Up and Down and passes Left and Right to the base.
    /// </summary>
    public override void OnMove(MoveDirection direction)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            // A slider that cannot be changed still lets the focus move on.
            base.OnMove(direction);
            return;
        }
        // A tenth of the range, so 0.1 on a range of 0 to 1. Whole numbers go by 1, since a
        // smaller step could be rounded away.
        var step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        var axis = Axis;
        var sign = 0f;
        if (axis == 0 && direction == MoveDirection.Right) sign = 1;
        else if (axis == 0 && direction == MoveDirection.Left) sign = -1;
        else if (axis == 1 && direction == MoveDirection.Up) sign = 1;
        else if (axis == 1 && direction == MoveDirection.Down) sign = -1;
        // The move was not along the slider's axis, so it is treated as navigation.
        if (sign == 0)
        {
            base.OnMove(direction);
            return;
        }
        // Keeps the handle moving the way the key points. On a RightToLeft slider, Right lowers
        // the value from 0.5 to 0.4, and the handle goes from 0.5 to 0.6 of the bar.
        if (Reversed) sign = -sign;
        // At an end of the range, Set finds the value unchanged and the focus stays on the slider.
        Value += sign * step;
    }
}
