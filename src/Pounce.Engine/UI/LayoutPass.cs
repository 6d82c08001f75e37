/*
 * Lays out a UI tree recursively, each parent before its children, because a child's rectangle is
 * computed from its parent's. On one object, Run lets fitters and groups write sizes and
 * positions, and RectTransform.EnsureRect turns those into rectangles. A group's writes to its
 * children become rectangles when the recursion reaches them.
 */
namespace Pounce.Engine;

/// <summary>The layout pass over one tree: top-down, fitters then rectangle then group then text.</summary>
internal static class LayoutPass
{
    public static void Run(Transform t)
    {
        var go = t.GameObject;
        // Returning here also skips everything below the object.
        if (!go.ActiveInHierarchyCached) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            var list = go.ComponentList;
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
            // Recomputes after a fitter dirtied the rectangle; returns at once when it is clean.
            rt.EnsureRect();
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is LayoutGroup { IsActiveAndEnabled: true } g)
                {
                    g.Arrange();
                    // With children 0 and 2 active, 17 becomes 527, then 16339.
                    g.Signature = g.ComputeSignature();
                }
            }
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Label { IsActiveAndEnabled: true } text) text.EnsureLayout();
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Run(children[i]);
    }
}
