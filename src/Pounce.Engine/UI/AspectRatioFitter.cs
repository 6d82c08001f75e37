/*
 * Sizes a RectTransform to a set width / height ratio, deriving one side from the other or
 * measuring against the parent. Setters and enabling only flag the canvas for layout; Apply does
 * the resizing.
 */
namespace Pounce.Engine;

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
        // NaN fails the comparison too and becomes 0.001, so a ratio set here never makes Apply
        // divide by zero.
        set { _aspectRatio = value > 0.001f ? value : 0.001f; Dirty(); }
    }

    private void Dirty()
    {
        if (GameObjectOrNull is not null) Canvas.SetDirtyAbove(Transform);
    }

    protected override void OnEnable() => Dirty();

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
                if (parent is null) break;
                var ps = parent.Rect.Size;
                var size = ps;
                var fitByHeight = ps.Y * _aspectRatio < ps.X;
                // With a 200 × 100 parent and ratio 1, fitByHeight is true: FitInParent narrows
                // the width to 100, while EnvelopeParent flips the choice and raises the height to
                // 200.
                if (fitByHeight ^ (_mode == AspectMode.EnvelopeParent)) size.X = ps.Y * _aspectRatio;
                else size.Y = ps.X / _aspectRatio;
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                // The anchors span the parent, so SizeDelta holds the difference from its size:
                // (-100, 0) or (0, 100) in that example.
                rt.SizeDelta = size - ps;
                break;
            }
        }
        rt.EnsureRect();
    }
}
