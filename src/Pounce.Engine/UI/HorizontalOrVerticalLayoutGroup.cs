/*
 * Places children one after another along MainAxis and aligns them singly on the other axis.
 * ChildSizes supplies minimum, preferred and flexible sizes to both passes: GetSize combines them
 * into the group's own request, and Arrange shares out the actual rectangle. A child whose size is
 * not controlled still gets a slot, but is only positioned inside it.
 */
namespace Pounce.Engine;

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

    /// <summary>
    /// 0 lays children out along the width, 1 along the height.
    /// </summary>
    private protected abstract int MainAxis { get; }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        if (!control)
        {
            // An uncontrolled child counts with its own SizeDelta as both minimum and preferred,
            // so its slot never shrinks below that.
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
        // Force expand gives even a rigid child a weight of 1, so it takes part in sharing surplus
        // space.
        if (axis == 0 ? _expandWidth : _expandHeight) flexible = MathF.Max(flexible, 1f);
    }

    internal override float GetSize(int axis, int kind)
    {
        CollectChildren();
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var along = axis == MainAxis;
        var total = 0f;
        for (var i = 0; i < Children.Count; i++)
        {
            ChildSizes(Children[i], axis, out var min, out var pref, out var flex);
            // Kind 0 is minimum, 1 preferred, 2 flexible. Preferred is never taken below minimum.
            var v = kind switch { 0 => min, 1 => MathF.Max(min, pref), _ => flex };
            if (kind == 2) { total = along ? total + v : MathF.Max(total, v); continue; }
            // Sizes add up along the main axis, while across it the largest child decides. Three
            // 50-wide children in a row with spacing 10 ask for 170 plus padding.
            total = along ? total + v : MathF.Max(total, v);
        }
        // Flexible is a weight, not a length, so spacing and padding stay out of it.
        if (kind == 2) return total;
        if (along && Children.Count > 1) total += _spacing * (Children.Count - 1);
        return total + padding;
    }

    internal override void Arrange()
    {
        CollectChildren();
        if (_reverse) Children.Reverse();
        var rect = RectTransform.Rect;
        // Width is handled before height because a child's height can depend on its width, as in
        // GridLayoutGroup.GetSize.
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
                    var required = Math.Clamp(inner, min, flex > 0 ? inner : MathF.Max(min, pref));
                    var start = StartOffset(axis, required);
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
            totalMin += spacingTotal;
            totalPref += spacingTotal;
            float pos = axis == 0 ? Padding.Left : Padding.Top;
            // How far children grow from minimum to preferred: inner 200 between totals 100 and
            // 300 gives 0.5. Below the minimum it stays 0 and the children overflow. When both
            // totals match, 1 avoids dividing by zero.
            var lerp = totalPref - totalMin > 0.0001f ? Mathf.Clamp01((inner - totalMin) / (totalPref - totalMin)) : 1f;
            var flexMultiplier = 0f;
            // Surplus goes to the children by flexible weight: 100 spare over a total weight of 2
            // adds 50 per unit. Without any weight the whole block is shifted by the alignment
            // instead.
            if (inner > totalPref)
            {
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
                // The step uses the slot size rather than the child's own, which keeps
                // uncontrolled children in their share of the space.
                p += childSize + _spacing;
            }
        }
    }
}
