/*
 * Moves Content under the viewport by writing its AnchoredPosition from pointer drags, wheel
 * steps, normalized setters and a per-frame LateUpdate that applies inertia and the edge spring.
 * These paths first call UpdateBounds, which measures both rectangles in the viewport's local
 * space, and end in SetContentPosition, which raises OnValueChanged. Between the two,
 * CalculateOffset tells how far a planned move would pull the content off an edge. While _dragging
 * is set, LateUpdate leaves the position alone and samples the velocity that carries the content
 * on after OnEndDrag.
 */
namespace Pounce.Engine;

/// <summary>
/// A scrolling view: its <see cref="Content"/> moves inside the <see cref="Viewport"/> by dragging
/// and the mouse wheel, with elastic edges and inertia. Clipping comes from a mask on the viewport.
/// A drag that starts on a button inside cancels that button's click; a short tap still clicks.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>
        /// CalculateOffset returns zero in this mode, so content can leave the view and is not
        /// brought back.
        /// </summary>
        Unrestricted,
        /// <summary>
        /// A drag past an edge meets growing resistance from RubberDelta, and LateUpdate springs
        /// the content back after release.
        /// </summary>
        Elastic,
        /// <summary>
        /// Content stops at the edge, because drag, wheel and inertia positions are corrected by
        /// CalculateOffset before they are written.
        /// </summary>
        Clamped,
    }

    public RectTransform? Content;
    [Content] private RectTransform? _viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType Movement = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back past an edge.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;

    /// <summary>The share of speed left after one second.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity = 30f;
    [Content] private ContentEvent<Vector2> _onValueChanged = new();

    /// <summary>
    /// Measured by LateUpdate during a drag and spent there afterwards. A new press, a wheel step
    /// or a normalized setter that moves the content resets it.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// The press point in viewport space. Together with _contentStart it is the fixed base from
    /// which OnDrag works out the whole move.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until LateUpdate has stored a first _prevPosition, so no speed is measured against the
    /// default zero position.
    /// </summary>
    private bool _hasPrev;
    /// <summary>
    /// Both rectangles in the viewport's local space, as of the last UpdateBounds. CalculateOffset
    /// reads them without refreshing, so its callers must call UpdateBounds first.
    /// </summary>
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? GameObject.GetRectTransform();
        set => _viewport = value;
    }

    public ContentEvent<Vector2> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ContentEvent<Vector2>();
    }

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>0 shows the left edge, 1 the right; values outside 0..1 pass through.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 shows the bottom edge, 1 the top; values outside 0..1 pass through.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// The setter applies X and then Y, so it can raise OnValueChanged twice, the first time with
    /// the new X and the old Y.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>Stops any motion at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private void UpdateBounds()
    {
        var view = Viewport;
        var vr = view.Rect;
        _viewMin = vr.Min;
        _viewMax = vr.Max;
        // With no content the bounds equal the view, which gives zero overscroll and a normalized
        // position of 0.
        if (Content is null)
        {
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        // Content corners in the viewport's space.
        var cr = Content.Rect;
        var toWorld = Content.Transform.LocalToWorldMatrix;
        var toView = view.Transform.WorldToLocalMatrix;
        var a = toView.MultiplyPoint3x4(toWorld.MultiplyPoint3x4(new Vector3(cr.XMin, cr.YMin, 0)));
        var b = toView.MultiplyPoint3x4(toWorld.MultiplyPoint3x4(new Vector3(cr.XMax, cr.YMax, 0)));
        // Taking min and max per axis keeps the bounds ordered when a negative scale swaps the two
        // corners.
        _contentMin = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        _contentMax = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // Content smaller than the view is treated as view-sized around its pivot.
        var pivot = Content.Pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            // Spare room on this axis, split by the pivot. With a view 100 wide and content 60
            // wide, diff is 40: pivot 0 adds it all at the max side, pivot 0.5 adds 20 to both
            // sides.
            var diff = (_viewMax[axis] - _viewMin[axis]) - (_contentMax[axis] - _contentMin[axis]);
            if (diff <= 0) continue;
            var min = _contentMin;
            var max = _contentMax;
            min[axis] -= diff * pivot[axis];
            max[axis] += diff * (1 - pivot[axis]);
            _contentMin = min;
            _contentMax = max;
        }
    }

    /// <summary>
    /// Returns the shift that closes the gap between content and view edges once the content has
    /// moved by delta. With a view of 0..100, content of 0..300 and a delta of 20, the content's
    /// min becomes 20 and the offset is -20. Axes that are switched off report zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted) return offset;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            var min = _contentMin[axis] + delta[axis];
            var max = _contentMax[axis] + delta[axis];
            // The 0.001 tolerance keeps rounding noise from counting as overscroll, which would
            // keep the spring in LateUpdate running.
            if (min > _viewMin[axis] + 0.001f) offset[axis] = _viewMin[axis] - min;
            else if (max < _viewMax[axis] - 0.001f) offset[axis] = _viewMax[axis] - max;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = _contentMax[axis] - _contentMin[axis];
        var viewSize = _viewMax[axis] - _viewMin[axis];
        // UpdateBounds pads small content to the view's size, so there is no scroll range here and
        // the division below would be by nearly zero. The answer falls back to one of the two
        // ends.
        if (contentSize <= viewSize + 0.001f) return _viewMin[axis] > _contentMin[axis] ? 1f : 0f;
        return (_viewMin[axis] - _contentMin[axis]) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        var contentSize = _contentMax[axis] - _contentMin[axis];
        var viewSize = _viewMax[axis] - _viewMin[axis];
        // Inverts GetNormalized. With a view of 0..100, content 300 long and a value of 0.5, the
        // content's min must lie at 0 - 0.5 * 200 = -100.
        var targetMin = _viewMin[axis] - value * (contentSize - viewSize);
        var delta = targetMin - _contentMin[axis];
        if (MathF.Abs(delta) < 0.0001f) return;
        var p = Content.AnchoredPosition;
        // delta is in viewport units while AnchoredPosition is in the parent's, hence the
        // division.
        p[axis] += delta / ViewScale(axis);
        SetContentPosition(p);
        // Without this, leftover inertia would carry the content away from the requested position
        // on the next LateUpdate.
        _velocity = Vector2.Zero;
    }

    // Content offsets are in the content parent's units; bounds are in the viewport's.
    private float ViewScale(int axis)
    {
        if (Content?.Transform.Parent is not { } parent) return 1f;
        var s = parent.LossyScale[axis] / Viewport.Transform.LossyScale[axis];
        // A ratio near zero would blow up the divisions in the callers, so it is replaced by 1.
        return MathF.Abs(s) > 1e-6f ? s : 1f;
    }

    /// <summary>
    /// The one place that writes the content's position. Locked axes keep their current value, and
    /// an unchanged position returns early without raising the event.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        // Must come before the event, whose NormalizedPosition argument is measured again from the
        // content's rectangle and matrices.
        Content.EnsureRect();
        _onValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Pressing on moving content stops it, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        // Uses the press position rather than the current one, so distance covered before the drag
        // was recognised counts towards the move.
        _pointerStart = Viewport.WorldToLocal(eventData.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var local = Viewport.WorldToLocal(eventData.Position);
        var delta = local - _pointerStart;
        // Computed from the drag's start rather than added to the last position, so edge
        // corrections do not pile up and the content follows the pointer again when it returns.
        var position = _contentStart + new Vector2(delta.X / ViewScale(0), delta.Y / ViewScale(1));
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            // The offset has just put the content back on the edge; this lets it out again by a
            // damped part of the overshoot. An overshoot of 100 in a view of 200 shows as about
            // 43.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        // Velocity is kept, so LateUpdate takes over with inertia or the spring.
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var d = eventData.ScrollDelta;
        // A vertical wheel scrolls a horizontal-only view sideways.
        if (!Vertical && Horizontal && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(d.Y, 0);
        var position = Content.AnchoredPosition;
        position.X += d.X * ScrollSensitivity;
        // Y has the opposite sign to X: a positive step lowers the content and reveals what is
        // above. With a sensitivity of 30, a step of 1 lowers it by 30.
        position.Y -= d.Y * ScrollSensitivity;
        // Wheel moves stop at the edge in Elastic mode too, with no overshoot.
        if (Movement != MovementType.Unrestricted) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Turns an overshoot into a smaller one of the same sign that approaches viewSize but does not
    /// reach it. For 100 in a view of 200: 100 * 0.55 / 200 = 0.275, 1 - 1 / 1.275 = 0.216, times
    /// 200 gives about 43. The floor of 1 avoids dividing by an empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);

    /// <summary>
    /// Runs on unscaled time, so scrolling does not depend on the game's time scale. After a
    /// release it moves the content; during a drag it measures speed.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                // An axis past its edge is driven by the spring, starting from its present speed;
                // the other axis can still coast on inertia.
                if (Movement == MovementType.Elastic && offset[axis] != 0)
                {
                    var speed = _velocity[axis];
                    var smooth = Elasticity;
                    var target = position[axis] + offset[axis] / ViewScale(axis);
                    position[axis] = SmoothDamp(position[axis], target, ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    _velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 is 135 after one second, whatever the number of frames.
                    // Speeds under 1 become 0 so that the motion ends.
                    var v = _velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    _velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else
                {
                    _velocity[axis] = 0;
                }
            }
            if (Movement == MovementType.Clamped)
            {
                var p0 = Content.AnchoredPosition;
                // Bounds still describe the content before this frame's move, so the planned step
                // is passed as the delta.
                var off = CalculateOffset(position - p0);
                position += off;
            }
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the newest sample so that one uneven frame does not set the release
            // speed. At a dt of 0.016 the new sample weighs 0.16.
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10);
        }
        // Stored on frames without a drag as well, so a drag's first sample compares with the
        // previous frame.
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// Critically damped spring step that eases current towards target and updates velocity for the
    /// next call. From 0 to 100 at rest, with smoothTime 0.1 and dt 0.02: omega is 20, x is 0.4,
    /// exp about 0.67, so the output is about 6.2 and the velocity about 536.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Polynomial approximation of e to the power -x, which stays between 0 and 1 for long
        // frames and so keeps the step stable.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step has passed the target, whichever side it came from. The output then
        // lands on the target and the velocity becomes 0, so the spring does not swing back and
        // forth.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = dt > 0 ? (output - target) / dt : 0;
        }
        return output;
    }
}
