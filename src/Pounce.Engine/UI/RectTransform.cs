namespace Pounce.Engine;

/// <summary>
/// The rectangle of a UI object, placed relative to its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta. It sits next to the object's <see cref="Transform"/> and
/// drives its local position: the transform holds the pivot's place, so world positions, parents,
/// rotation and scale keep working as for any other object. Units are canvas units; the canvas
/// scales them to screen pixels (origin at the bottom left).
/// </summary>
public sealed class RectTransform : Component
{
    [Content] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Content] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Content] private Vector2 _pivot = new(0.5f, 0.5f);
    [Content] private Vector2 _anchoredPosition;
    [Content] private Vector2 _sizeDelta = new(100f, 100f);

    private bool _dirty = true;
    private bool _listening;
    private bool _inHandler;
    private Rect _rect;

    internal Canvas? OwnCanvas;

    /// <summary>Anchors are fractions of the parent rectangle (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that the position refers to, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size relative to the distance between the anchors (the size itself when they meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor: (left, bottom).</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += Vector2.Scale(offset, Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor: (-right, -top).</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += Vector2.Scale(offset, _pivot);
            MarkDirty();
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsureRect();
            return _rect;
        }
    }

    /// <summary>The canvas this rectangle is drawn on (the nearest one above, its own included).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(true);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var i = (int)axis;
        var delta = _sizeDelta;
        delta[i] = size - parentSize[i] * (_anchorMax[i] - _anchorMin[i]);
        SizeDelta = delta;
    }

    /// <summary>Anchors to one parent edge and places the rectangle <paramref name="inset"/> from it with <paramref name="size"/>.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var anchor = end ? 1f : 0f;
        var min = _anchorMin;
        var max = _anchorMax;
        min[axis] = anchor;
        max[axis] = anchor;
        var delta = _sizeDelta;
        delta[axis] = size;
        var pos = _anchoredPosition;
        pos[axis] = end ? -inset - size * (1 - _pivot[axis]) : inset + size * _pivot[axis];
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = delta;
        _anchoredPosition = pos;
        MarkDirty();
    }

    /// <summary>Fills <paramref name="corners"/> with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>Fills <paramref name="corners"/> with the corners in the parent's space, same order.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The world-space axis-aligned box of the rectangle (screen pixels on screen-space canvases).</summary>
    internal Rect WorldRect()
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        var a = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMin, 0));
        var b = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMax, 0));
        return Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Whether a world point (screen pixel on a screen-space canvas) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        var local = Transform.WorldToLocalMatrix.MultiplyPoint3x4(new Vector3(point.X, point.Y, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A world point in this rectangle's local space (pivot at the origin).</summary>
    public Vector2 WorldToLocal(Vector2 point)
    {
        var local = Transform.WorldToLocalMatrix.MultiplyPoint3x4(new Vector3(point.X, point.Y, 0));
        return new Vector2(local.X, local.Y);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    /// <summary>Marks this rectangle and the ones below it for recomputation, and its canvas for layout.</summary>
    public void MarkDirty()
    {
        MarkSubtreeDirty(Transform);
        Canvas.SetDirtyAbove(Transform);
    }

    internal static void MarkSubtreeDirty(Transform t)
    {
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt is not null) rt._dirty = true;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) MarkSubtreeDirty(children[i]);
    }

    internal bool IsDirty => _dirty;

    private Rect ParentRect()
    {
        var parent = Transform.Parent;
        var prt = parent?.GameObject.GetComponent<RectTransform>();
        return prt?.Rect ?? default;
    }

    /// <summary>Recomputes the rectangle from the parent's when something changed.</summary>
    internal void EnsureRect()
    {
        if (!_dirty) return;
        if (!_listening)
        {
            _listening = true;
            Transform.ParentChanged += OnParentChanged;
        }
        var oldSize = _rect.Size;
        _dirty = false;
        if (OwnCanvas is { } canvas && canvas.IsScreenSpace && canvas.IsRootCanvas)
        {
            canvas.PlaceScreenRoot(out _rect);
        }
        else if (Transform.Parent?.GameObject.GetComponent<RectTransform>() is null)
        {
            // A root rectangle (a world-space canvas under a character, say): the transform places it.
            _rect = new Rect(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
        }
        else
        {
            var parent = ParentRect();
            var aMin = parent.Min + Vector2.Scale(parent.Size, _anchorMin);
            var aMax = parent.Min + Vector2.Scale(parent.Size, _anchorMax);
            var size = aMax - aMin + _sizeDelta;
            var pivotPos = aMin + Vector2.Scale(aMax - aMin, _pivot) + _anchoredPosition;
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            var lp = Transform.LocalPosition;
            if (lp.X != pivotPos.X || lp.Y != pivotPos.Y) Transform.LocalPosition = new Vector3(pivotPos.X, pivotPos.Y, lp.Z);
        }
        if (_rect.Size != oldSize && !_inHandler) NotifyDimensions();
    }

    private void OnParentChanged() => MarkDirty();

    private void NotifyDimensions()
    {
        var list = GameObject.ComponentList;
        _inHandler = true;
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not IRectTransformDimensionsChangeHandler h || list[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
                try
                {
                    h.OnRectTransformDimensionsChange();
                }
                catch (Exception e)
                {
                    Log.Exception(e, b, $"{b.GetType().Name}.OnRectTransformDimensionsChange");
                }
            }
            // A handler may have resized the rectangle (a size cap, say): take the new values at once.
            if (_dirty) EnsureRect();
        }
        finally
        {
            _inHandler = false;
        }
    }
}
