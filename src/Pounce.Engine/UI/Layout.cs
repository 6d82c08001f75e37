/*
 * Measures and places UI rectangles for rows, columns, grids and fitters, with axis 0 horizontal
 * and axis 1 vertical throughout. Setters and enabling only mark the canvas dirty; the work
 * happens in LayoutPass.Run, which walks a tree from parent to child and on each object applies
 * fitters, refreshes the rectangle, arranges groups and then lays out labels. Sizes flow the other
 * way: a fitter or group asks LayoutUtility, which reads the components on one object, and a group
 * found there asks about its own children in turn. Because a parent writes its children's
 * rectangles before the walk enters them, the order of steps in the pass matters.
 */
namespace Pounce.Engine;

/// <summary>Sizes a UI element reports to layout groups and fitters (-1: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Zero is a real answer here and can beat a lower-priority component; LayoutUtility passes
    /// over negative values alone.
    /// </summary>
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>
    /// The highest priority with a non-negative value wins, decided separately for each size; on
    /// equal priority the larger value wins. Layout groups take part with priority 0.
    /// </summary>
    int LayoutPriority { get; }
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>
    /// Plain fields: writing to one on a group's existing padding does not mark the layout dirty,
    /// so assign Padding again or call SetDirty afterwards.
    /// </summary>
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group sees for its object, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    [Content] private bool _ignoreLayout;
    /// <summary>
    /// -1 makes LayoutUtility skip that one size, so an element can override the preferred width
    /// and leave the rest to other components.
    /// </summary>
    [Content] private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Default 1 outranks a layout group on the same object, which counts as 0: with a group asking
    /// for 240 and this element for 100, the result is 100.
    /// </summary>
    [Content] private int _priority = 1;

    /// <summary>
    /// Works in two places: parent groups drop the object from their children, and LayoutUtility
    /// skips this component's sizes when the object itself is measured.
    /// </summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _priority; set => Set(ref _priority, value); }

    /// <summary>
    /// Shared by the setters so that an unchanged value costs no new layout. Without a GameObject
    /// the value is stored and no canvas is marked.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (GameObjectOrNull is not null) Canvas.SetDirtyAbove(Transform);
    }

    /// <summary>
    /// Enabling or disabling changes which sizes LayoutUtility sees, so it dirties the layout just
    /// as a new value does.
    /// </summary>
    protected override void OnEnable() => Canvas.SetDirtyAbove(Transform);
    protected override void OnDisable() => Canvas.SetDirtyAbove(Transform);
}

/// <summary>Reads the sizes of UI elements for layout.</summary>
public static class LayoutUtility
{
    /// <summary>0 horizontal, 1 vertical; kind 0 min, 1 preferred, 2 flexible.</summary>
    private static float Get(RectTransform rt, int axis, int kind)
    {
        var go = rt.GameObject;
        var best = kind == 2 ? 0f : 0f;
        // Starts below any usual priority so that the first valid value is taken, even one with a
        // negative priority.
        var bestPriority = int.MinValue;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Groups do not implement ILayoutElement, so they are measured through GetSize, which
            // recurses into their children. An inactive group fails this test and is then dropped
            // by the interface check below.
            if (c is LayoutGroup g && g.IsActiveAndEnabled)
            {
                var v = g.GetSize(axis, kind);
                if (0 > bestPriority || (0 == bestPriority && v > best)) { best = v; bestPriority = 0; }
                continue;
            }
            // The enabled test applies to Behaviours; an element of another component type counts
            // whenever it is present.
            if (c is not ILayoutElement e || c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            var value = (axis, kind) switch
            {
                (0, 0) => e.MinWidth,
                (0, 1) => e.PreferredWidth,
                (0, _) => e.FlexibleWidth,
                (1, 0) => e.MinHeight,
                (1, 1) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Must come before the priority comparison, or an unset size on a high-priority
            // element would hide a real one below it.
            if (value < 0) continue;
            var p = e.LayoutPriority;
            if (p > bestPriority || (p == bestPriority && value > best))
            {
                best = value;
                bestPriority = p;
            }
        }
        return best;
    }

    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);

    /// <summary>At least the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>
    /// Without a LayoutElement this is false; a disabled one does not take its object out of the
    /// layout either.
    /// </summary>
    internal static bool Ignores(RectTransform rt)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le is { IsActiveAndEnabled: true, IgnoreLayout: true };
    }
}

/// <summary>Base of layout groups: arranges the active children's rectangles in the layout step.</summary>
public abstract class LayoutGroup : Behaviour
{
    [Content] private RectOffset _padding = new();
    [Content] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Scratch list refilled by CollectChildren at the start of every measure or arrange. Each
    /// group owns its own list, so measuring a nested group does not disturb the loop of the outer
    /// one.
    /// </summary>
    private protected readonly List<RectTransform> Children = new();
    /// <summary>
    /// Written by LayoutPass.Run straight after Arrange; -1 until the group has been arranged once.
    /// </summary>
    internal int Signature = -1;

    public RectOffset Padding
    {
        get => _padding;
        // Null becomes zero padding, so the size calculations can read the padding without a null
        // check.
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => GameObject.GetRectTransform();

    /// <summary>Lays out again in the next layout step.</summary>
    public void SetDirty()
    {
        if (GameObjectOrNull is not null) Canvas.SetDirtyAbove(Transform);
    }

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable, so the module's collection holds enabled groups.
        // If there is no UiModule, registration is skipped.
        GameObject.Runtime.GetModule<UiModule>()?.LayoutGroups.Add(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        GameObject.Runtime.GetModule<UiModule>()?.LayoutGroups.Remove(this);
        SetDirty();
    }

    /// <summary>A cheap fingerprint of which children take part, to notice children switched on or off.</summary>
    internal int ComputeSignature()
    {
        var h = 17;
        var list = Transform.ChildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i].GameObject.ActiveSelf) h = h * 31 + i;
        return h;
    }

    /// <summary>
    /// Keeps sibling order, which becomes the visual order. Inactive children, children without a
    /// RectTransform and those ignoring layout take no slot and no spacing.
    /// </summary>
    private protected void CollectChildren()
    {
        Children.Clear();
        var list = Transform.ChildList;
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i].GameObject;
            if (!go.ActiveInHierarchy) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.Ignores(rt)) continue;
            Children.Add(rt);
        }
    }

    /// <summary>Min (0), preferred (1) or flexible (2) size along an axis.</summary>
    internal abstract float GetSize(int axis, int kind);

    /// <summary>Places the children; the group's own rectangle is already known.</summary>
    internal abstract void Arrange();

    /// <summary>
    /// Treats the anchor's number as a 3 by 3 grid, row by row, and returns 0, 0.5 or 1 from the
    /// left or top. Value 5 gives 5 % 3 = 2, so 1 horizontally, and 5 / 3 = 1, so 0.5 vertically.
    /// Reordering TextAnchor would break this.
    /// </summary>
    private protected float AlignmentOnAxis(int axis)
    {
        var a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>
    /// Distance from the left or top edge to the start of the content. Width 400, padding 10 on
    /// both sides, content 200 and alignment 0.5 give 10 + 180 * 0.5 = 100. Content that is too
    /// large makes the surplus negative: 480 gives 10 - 50 = -40, so it sticks out on both sides.
    /// </summary>
    private protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var size = RectTransform.Rect.Size[axis];
        var available = size - (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var surplus = available - requiredWithoutPadding;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Anchors the child to the top-left and places it <paramref name="pos"/> from that edge along the axis.</summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        // A null size keeps the child's SizeDelta on this axis, which is how groups move children
        // they do not control.
        var s = size ?? child.SizeDelta[axis];
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        // Both anchors meet at the left or top edge, so SizeDelta on this axis becomes the size
        // itself rather than a difference from the parent. The other axis is left alone.
        min[axis] = axis == 0 ? 0f : 1f;
        max[axis] = min[axis];
        child.AnchorMin = min;
        child.AnchorMax = max;
        var delta = child.SizeDelta;
        delta[axis] = s;
        child.SizeDelta = delta;
        var p = child.AnchoredPosition;
        // Converts an edge distance to a pivot position. Y grows upwards, so vertical distances
        // are negated and measured from the pivot to the top: pos 20, size 50 and pivot 0.5 give
        // 45 horizontally and -45 vertically.
        p[axis] = axis == 0 ? pos + s * child.Pivot.X : -pos - s * (1f - child.Pivot.Y);
        child.AnchoredPosition = p;
    }
}

/// <summary>Rows or columns of children with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Content] private float _spacing;
    [Content] private bool _controlWidth;
    [Content] private bool _controlHeight;
    [Content] private bool _expandWidth = true;
    [Content] private bool _expandHeight = true;
    [Content] private bool _reverse;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; SetDirty(); } }
    public bool ReverseArrangement { get => _reverse; set { _reverse = value; SetDirty(); } }

    private protected abstract int MainAxis { get; }

    /// <summary>
    /// An uncontrolled child reports its current size as both minimum and preferred. Force-expand
    /// lifts flexible to at least 1 even then, so the child's slot grows while the child keeps its
    /// size.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        if (!control)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (axis == 0 ? _expandWidth : _expandHeight) flexible = MathF.Max(flexible, 1f);
    }

    internal override float GetSize(int axis, int kind)
    {
        CollectChildren();
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // Sizes add up along the main axis; across it the largest child decides.
        var along = axis == MainAxis;
        var total = 0f;
        for (var i = 0; i < Children.Count; i++)
        {
            ChildSizes(Children[i], axis, out var min, out var pref, out var flex);
            var v = kind switch { 0 => min, 1 => MathF.Max(min, pref), _ => flex };
            if (kind == 2) { total = along ? total + v : MathF.Max(total, v); continue; }
            total = along ? total + v : MathF.Max(total, v);
        }
        // Flexible is a share of spare space, not a length, so spacing and padding do not belong
        // in it.
        if (kind == 2) return total;
        // Gaps lie between children, one fewer than the children. Three 50-wide children with
        // spacing 10 and padding 5 + 5 need 150 + 20 + 10 = 180; an empty group needs just its
        // padding.
        if (along && Children.Count > 1) total += _spacing * (Children.Count - 1);
        return total + padding;
    }

    internal override void Arrange()
    {
        CollectChildren();
        // Reverses the scratch list, not the hierarchy; CollectChildren restores sibling order
        // next time, so reversals do not pile up.
        if (_reverse) Children.Reverse();
        var rect = RectTransform.Rect;
        // Widths are written before heights are asked for, because a child's height may depend on
        // its width, as a grid's row count does.
        for (var axis = 0; axis < 2; axis++)
        {
            var control = axis == 0 ? _controlWidth : _controlHeight;
            var size = rect.Size[axis];
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            var align = AlignmentOnAxis(axis);
            if (axis != MainAxis)
            {
                for (var i = 0; i < Children.Count; i++)
                {
                    var child = Children[i];
                    ChildSizes(child, axis, out var min, out var pref, out var flex);
                    // Without flexible size the child gets the inner size held between its minimum
                    // and preferred: inner 200, min 50, preferred 120 gives 120, and inner 30
                    // gives 50. With flexible size and room for the minimum it fills the inner
                    // size.
                    var required = Math.Clamp(inner, min, flex > 0 ? inner : MathF.Max(min, pref));
                    var start = StartOffset(axis, required);
                    // A controlled child takes the whole slot. Otherwise it keeps its size and is
                    // aligned within the slot: slot 200, child 80, alignment 0.5 moves it 60. If
                    // the slot equals the child's size this term is 0, and StartOffset alone has
                    // done the aligning.
                    if (control) SetChildAlongAxis(child, axis, start, required);
                    else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * align, null);
                }
                continue;
            }
            var totalMin = 0f;
            var totalPref = 0f;
            var totalFlex = 0f;
            for (var i = 0; i < Children.Count; i++)
            {
                ChildSizes(Children[i], axis, out var min, out var pref, out var flex);
                totalMin += min;
                totalPref += MathF.Max(min, pref);
                totalFlex += flex;
            }
            var spacingTotal = Children.Count > 1 ? _spacing * (Children.Count - 1) : 0;
            // Spacing goes into both totals, so it cancels in their difference and the
            // interpolation below spreads just the children's own sizes.
            totalMin += spacingTotal;
            totalPref += spacingTotal;
            float pos = axis == 0 ? Padding.Left : Padding.Top;
            // 0 puts all children at minimum, 1 at preferred. Totals of 100 and 300 with 200
            // available give 0.5. Below the total minimum it stays 0 and the children overflow;
            // when the totals are practically equal, 1 avoids dividing by almost zero.
            var lerp = totalPref - totalMin > 0.0001f ? Mathf.Clamp01((inner - totalMin) / (totalPref - totalMin)) : 1f;
            var flexMultiplier = 0f;
            if (inner > totalPref)
            {
                // Space beyond the preferred total is shared by flexible weight: 100 spare with
                // weights 1 and 3 gives 25 and 75. If no child is flexible, the whole run is
                // shifted by the alignment instead.
                if (totalFlex > 0) flexMultiplier = (inner - totalPref) / totalFlex;
                else pos = StartOffset(axis, totalPref);
            }
            float p = pos;
            for (var i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                var childSize = Mathf.Lerp(min, MathF.Max(min, pref), lerp) + flex * flexMultiplier;
                if (control) SetChildAlongAxis(child, axis, p, childSize);
                else SetChildAlongAxis(child, axis, p + (childSize - child.SizeDelta[axis]) * align, null);
                // Advances by the slot, not by the child's actual size, so an uncontrolled child
                // still leaves its full slot behind it.
                p += childSize + _spacing;
            }
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}

/// <summary>Children in a grid of equal cells, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum ConstraintMode
    {
        Flexible,
        FixedColumnCount,
        FixedRowCount,
    }

    [Content] private Vector2 _cellSize = new(100, 100);
    [Content] private Vector2 _spacing;
    [Content] private ConstraintMode _constraint;
    [Content] private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public ConstraintMode Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>
    /// At least 1, because the fixed row count mode divides by it.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    /// <summary>
    /// The width matters in Flexible mode alone; the fixed modes ignore it, which lets GetSize pass
    /// 0 for them.
    /// </summary>
    private int Columns(int count, float width)
    {
        if (count == 0) return 1;
        // Fixed rows round up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns. Flexible adds
        // one spacing to the width because n columns have n - 1 gaps: width 320, cell 100 and
        // spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from losing a column that just
        // fits.
        return _constraint switch
        {
            ConstraintMode.FixedColumnCount => _constraintCount,
            ConstraintMode.FixedRowCount => Math.Max(1, (count + _constraintCount - 1) / _constraintCount),
            _ => Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X))),
        };
    }

    internal override float GetSize(int axis, int kind)
    {
        CollectChildren();
        var n = Children.Count;
        if (kind == 2) return 0;
        if (axis == 0)
        {
            // The width is what is being asked for, so Flexible cannot count the columns that fit.
            // It prefers a roughly square grid, 10 children giving 4 columns, and needs a minimum
            // of one.
            var cols = _constraint == ConstraintMode.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n, 0);
            if (kind == 0 && _constraint == ConstraintMode.Flexible) cols = 1;
            return Padding.Horizontal + cols * _cellSize.X + Math.Max(0, cols - 1) * _spacing.X;
        }
        // Height follows from the current width, so the rectangle's width must be settled before
        // this is called. Minimum and preferred height are the same.
        var c = Columns(n, RectTransform.Rect.Width);
        // Rounds up to whole rows; an empty grid still reserves one cell.
        var rows = Math.Max(1, (n + c - 1) / c);
        return Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }

    internal override void Arrange()
    {
        CollectChildren();
        var n = Children.Count;
        // Needed before the division below, since the column count is capped at n and would be 0.
        if (n == 0) return;
        // Capped at the number of children so that alignment works on the occupied columns. With 4
        // fixed columns and 2 children, the block is 2 columns wide, although GetSize asks for 4.
        var cols = Math.Min(Columns(n, RectTransform.Rect.Width), n);
        var rows = (n + cols - 1) / cols;
        var required = new Vector2(cols * _cellSize.X + (cols - 1) * _spacing.X, rows * _cellSize.Y + (rows - 1) * _spacing.Y);
        var startX = StartOffset(0, required.X);
        var startY = StartOffset(1, required.Y);
        for (var i = 0; i < n; i++)
        {
            // Row-major order: with 3 columns, child 5 lands in column 2, row 1.
            var col = i % cols;
            var row = i / cols;
            var child = Children[i];
            // The cell size is imposed on both axes; the children's own minimum and preferred
            // sizes are not consulted.
            SetChildAlongAxis(child, 0, startX + col * (_cellSize.X + _spacing.X), _cellSize.X);
            SetChildAlongAxis(child, 1, startY + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to its content (a layout group's or a text's preferred size).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    [Content] private FitMode _horizontal;
    [Content] private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; Dirty(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; Dirty(); } }

    private void Dirty()
    {
        if (GameObjectOrNull is not null) Canvas.SetDirtyAbove(Transform);
    }

    protected override void OnEnable() => Dirty();

    internal void Apply(RectTransform rt)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? _horizontal : _vertical;
            if (mode == FitMode.Unconstrained) continue;
            // Measures the same object the fitter sits on, so a layout group beside it supplies
            // the size of its children plus padding.
            var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
            // Refreshes the rectangle after the width, because the height measured in the next
            // turn may depend on it.
            rt.EnsureRect();
        }
    }
}

/// <summary>Keeps its rectangle at an aspect ratio (width / height).</summary>
public sealed class AspectRatioFitter : Behaviour
{
    public enum AspectMode
    {
        None,
        WidthControlsHeight,
        HeightControlsWidth,
        FitInParent,
        EnvelopeParent,
    }

    [Content] private AspectMode _mode;
    [Content] private float _aspectRatio = 1f;

    public AspectMode Mode { get => _mode; set { _mode = value; Dirty(); } }

    public float AspectRatio
    {
        get => _aspectRatio;
        // Held at 0.001 or more since Apply divides by it; zero, negative and NaN inputs all
        // become 0.001.
        set { _aspectRatio = value > 0.001f ? value : 0.001f; Dirty(); }
    }

    private void Dirty()
    {
        if (GameObjectOrNull is not null) Canvas.SetDirtyAbove(Transform);
    }

    protected override void OnEnable() => Dirty();

    /// <summary>
    /// Reads the current rectangle, so the caller refreshes it first. With mode None no size is
    /// changed.
    /// </summary>
    internal void Apply(RectTransform rt)
    {
        switch (_mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, rt.Rect.Width / _aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rt.Rect.Height * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parent = rt.Transform.Parent?.GameObject.GetComponent<RectTransform>();
                // Without a parent RectTransform there is nothing to fit to, and the rectangle
                // keeps its values.
                if (parent is null) break;
                var ps = parent.Rect.Size;
                var size = ps;
                var fitByHeight = ps.Y * _aspectRatio < ps.X;
                // Fitting takes the dimension that stays inside the parent, enveloping the
                // opposite one, hence the exclusive or. For a 400 by 200 parent and ratio 1,
                // fitting gives 200 by 200 and enveloping gives 400 by 400.
                if (fitByHeight ^ (_mode == AspectMode.EnvelopeParent)) size.X = ps.Y * _aspectRatio;
                else size.Y = ps.X / _aspectRatio;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                // The anchors span the parent, so SizeDelta is the difference from its size:
                // (-200, 0) for the fitted example and (0, 200) for the enveloping one.
                rt.SizeDelta = size - ps;
                break;
            }
        }
        rt.EnsureRect();
    }
}

/// <summary>Runs layout now instead of waiting for the layout step.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it at once (fitters, groups, texts).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // The pass starts at this object; groups and fitters above it are not run again.
        LayoutPass.Run(rect.Transform);
    }

    /// <summary>Lays out in the next layout step.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.MarkDirty();
}

/// <summary>The layout pass over one tree: top-down, fitters then rectangle then group then text.</summary>
internal static class LayoutPass
{
    public static void Run(Transform t)
    {
        var go = t.GameObject;
        // Stops the walk for the whole subtree, so nothing below an inactive object is laid out.
        if (!go.ActiveInHierarchyCached) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var list = go.ComponentList;
            // Fitters run in component order, and a later one sees the rectangle left by the
            // earlier one.
            for (var i = 0; i < list.Count; i++)
            {
                switch (list[i])
                {
                    case ContentSizeFitter { IsActiveAndEnabled: true } csf:
                        rt.EnsureRect();
                        csf.Apply(rt);
                        break;
                    case AspectRatioFitter { IsActiveAndEnabled: true } arf:
                        rt.EnsureRect();
                        arf.Apply(rt);
                        break;
                }
            }
            // Arrange reads the group's own rectangle, so it has to be current here even when no
            // fitter ran.
            rt.EnsureRect();
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is LayoutGroup { IsActiveAndEnabled: true } g)
                {
                    g.Arrange();
                    // Taken right after arranging, so that it describes the set of children this
                    // layout was made for.
                    g.Signature = g.ComputeSignature();
                }
            }
            // Text comes last on the object because its own rectangle is settled by now.
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Label { IsActiveAndEnabled: true } text) text.EnsureLayout();
        }
        var children = t.ChildList;
        // Runs even when this object has no RectTransform. A child's fitter acts after the
        // parent's group has placed the child, so it can replace the size the group gave it.
        for (var i = 0; i < children.Count; i++) Run(children[i]);
    }
}
