namespace Pounce.Engine;

/// <summary>Base of layout groups: arranges the active children's rectangles in the layout step.</summary>
public abstract class LayoutGroup : Behaviour
{
    [Content] private RectOffset _padding = new();
    [Content] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private protected readonly List<RectTransform> Children = new();
    internal int Signature = -1;

    public RectOffset Padding
    {
        get => _padding;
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

    private protected float AlignmentOnAxis(int axis)
    {
        var a = (int)_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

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
        var s = size ?? child.SizeDelta[axis];
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        min[axis] = axis == 0 ? 0f : 1f;
        max[axis] = min[axis];
        child.AnchorMin = min;
        child.AnchorMax = max;
        var delta = child.SizeDelta;
        delta[axis] = s;
        child.SizeDelta = delta;
        var p = child.AnchoredPosition;
        p[axis] = axis == 0 ? pos + s * child.Pivot.X : -pos - s * (1f - child.Pivot.Y);
        child.AnchoredPosition = p;
    }
}
