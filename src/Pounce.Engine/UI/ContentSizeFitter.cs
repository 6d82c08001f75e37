/*
 * Sets its rectangle's width and height from the sizes LayoutUtility reports, separately for each
 * axis. Changing a mode or enabling the component only marks the canvas above as dirty; the sizing
 * itself happens in Apply.
 */
namespace Pounce.Engine;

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
        // The setters can run before the component has a game object, when there is no canvas to
        // mark.
        if (GameObjectOrNull is not null) Canvas.SetDirtyAbove(Transform);
    }

    protected override void OnEnable() => Dirty();

    internal void Apply(RectTransform rt)
    {
        // Width (axis 0) comes first, so height is measured after the new width is applied.
        for (var axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? _horizontal : _vertical;
            if (mode == FitMode.Unconstrained) continue;
            var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
            rt.EnsureRect();
        }
    }
}
