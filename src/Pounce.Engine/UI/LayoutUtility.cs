/*
 * Answers how large a UI element wants to be by polling the components on its object. Get lets the
 * highest priority win and the larger value break a tie, while the public methods fix the axis and
 * kind. Ignores serves LayoutGroup.CollectChildren, which leaves out the children it reports.
 */
namespace Pounce.Engine;

/// <summary>Reads the sizes of UI elements for layout.</summary>
public static class LayoutUtility
{
    /// <summary>0 horizontal, 1 vertical; kind 0 min, 1 preferred, 2 flexible.</summary>
    private static float Get(RectTransform rt, int axis, int kind)
    {
        var go = rt.GameObject;
        var best = kind == 2 ? 0f : 0f;
        // Starts below ordinary priorities, so the first usable value replaces the 0 that is
        // returned when nothing reports a size.
        var bestPriority = int.MinValue;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is LayoutGroup g && g.IsActiveAndEnabled)
            {
                var v = g.GetSize(axis, kind);
                // A group has no priority of its own and competes as priority 0.
                if (0 > bestPriority || (0 == bestPriority && v > best)) { best = v; bestPriority = 0; }
                continue;
            }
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
            // A negative value is skipped before priorities are compared, so -1 at priority 1
            // still lets 80 at priority 0 through.
            if (value < 0) continue;
            var p = e.LayoutPriority;
            // 50 at priority 1 beats 80 at priority 0; at equal priority 80 wins.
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

    internal static bool Ignores(RectTransform rt)
    {
        // A disabled LayoutElement does not take its object out of the layout.
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le is { IsActiveAndEnabled: true, IgnoreLayout: true };
    }
}
