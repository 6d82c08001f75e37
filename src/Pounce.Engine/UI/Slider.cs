/*
 * Turns pointer presses, drags and directional moves into a number within a range, and shows it by
 * anchoring the fill and handle rectangles. Pointer input becomes a fraction of the bar in
 * UpdateDrag and goes through NormalizedValue to Value, while moves add a step to Value directly.
 * Both end in Set, which clamps, stores, redraws and only then raises the event. Range changes go
 * through Set silently, and OnEnable clamps the stored value itself.
 */
namespace Pounce.Engine;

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
        // Null becomes a fresh event, so Set can invoke the field without a check.
        set => _onValueChanged = value ?? new ContentEvent<float>();
    }

    /// <summary>
    /// Redraws even when Set returns early: at value 5 from a minimum of 0, raising the maximum
    /// from 10 to 20 keeps the value but moves the handle from 0.5 to 0.25.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>The part of the bar that fills up to the value.</summary>
    public RectTransform? FillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }

    /// <summary>The knob, placed at the value.</summary>
    public RectTransform? HandleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds leave no span to measure against, so the fraction is 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, Value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Changes the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so a range given as 10 to 0 is
        // sorted first.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        // Compared after clamping, so dragging on past an end raises no further events.
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) _onValueChanged.Invoke(v);
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25 along the axis, or 0.75 to 1 when reversed; the
            // other axis stays at full width.
            if (Reversed) min[axis] = 1 - n;
            else max[axis] = n;
            _fillRect!.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Equal anchors pin the handle to a single point along the axis.
            min[axis] = max[axis] = Reversed ? 1 - n : n;
            _handleRect!.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    /// <summary>
    /// Prefers the handle's parent because the handle's anchors are fractions of that rectangle, so
    /// pointer and handle share one scale.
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
        if (size <= 0) return;
        // With a minimum edge of -50 and a size of 200, a local position of 0 gives 50 / 200 =
        // 0.25.
        var t = Mathf.Clamp01((local[axis] - r.Min[axis]) / size);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == InputButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnMove(MoveDirection direction)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(direction);
            return;
        }
        // Whole numbers step by 1, since a tenth of a small range would round back to the same
        // value.
        var step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        var axis = Axis;
        var sign = 0f;
        if (axis == 0 && direction == MoveDirection.Right) sign = 1;
        else if (axis == 0 && direction == MoveDirection.Left) sign = -1;
        else if (axis == 1 && direction == MoveDirection.Up) sign = 1;
        else if (axis == 1 && direction == MoveDirection.Down) sign = -1;
        if (sign == 0)
        {
            base.OnMove(direction);
            return;
        }
        // A reversed slider draws larger values nearer the left or bottom, so moving right or up
        // has to lower the value.
        if (Reversed) sign = -sign;
        Value += sign * step;
    }
}
