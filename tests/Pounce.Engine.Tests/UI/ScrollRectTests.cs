/*
 * Checks a scrolling list under dragging, tapping, wheel input and direct positioning. Each test
 * gets the same list from BuildList, already laid out, and then sends pointer input through the
 * host. The content hangs from the top edge of the view, so its anchored y is the distance
 * scrolled: 0 at the top and 1200 - 300 = 900 at the bottom. Clicked row numbers are collected in
 * a list, which shows whether a gesture counted as a click or as a drag.
 */
using Pounce.Testing;
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 400×300 vertical list at (100,100) with 20 rows of 60 holding buttons.</summary>
    private static (ScrollRect Scroll, RectTransform Content, List<int> Clicks) BuildList(TestHost host)
    {
        var canvas = Canvas();
        var view = Panel(canvas, "Scroll View", 100, 100, 400, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        view.GameObject.AddComponent<RectMask2D>();
        scroll.Horizontal = false;
        var content = new GameObject("Content").GetRectTransform();
        content.Transform.SetParent(view.Transform, false);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // The pivot on the top edge lets the content grow downward as the fitter sizes it, which
        // keeps the first row at the top of the view.
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        var clicks = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            // Each handler needs its own copy of the index; capturing i would make them all report
            // 20, its value after the loop.
            var row = i;
            var b = Button(content, "Row " + i, 0, 0, 100, 60, () => clicks.Add(row));
            b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        }
        // Runs one frame so that the content already has its fitted height when a test reads or
        // drags it.
        host.Step();
        return (scroll, content, clicks);
    }

    [Fact]
    public void Content_fits_its_rows_and_starts_at_the_top()
    {
        using var host = Host();
        var (scroll, content, _) = BuildList(host);
        Assert.Equal(1200, content.Rect.Height, 2);
        Assert.Equal(400, content.Rect.Width, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_moves_the_content_and_does_not_click_the_row_it_started_on()
    {
        using var host = Host();
        var (scroll, content, clicks) = BuildList(host);
        // The press at y = 150 is 250 below the view's top, on row 4, so a missed drag would show
        // up as a click there.
        Drag(host, new Vector2(300, 150), new Vector2(300, 330), steps: 6);
        Assert.Empty(clicks);
        // The pointer moved 180 up; inertia carries the content a little further in the release frame.
        Assert.InRange(content.AnchoredPosition.Y, 180, 240);
        Assert.True(scroll.VerticalNormalizedPosition < 1f);

        // Let inertia run out; the content stays within its bounds.
        host.Step(300);
        Assert.InRange(content.AnchoredPosition.Y, 180, 900.01f);
    }

    [Fact]
    public void A_short_tap_on_a_row_still_clicks_it()
    {
        using var host = Host();
        var (_, content, clicks) = BuildList(host);
        // Row 2 spans 120..180 below the top of the 300-high view whose top is y = 400.
        Drag(host, new Vector2(300, 250), new Vector2(303, 252), steps: 2);
        Assert.Equal([2], clicks);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Rows_clipped_by_the_viewport_cannot_be_clicked()
    {
        using var host = Host();
        var (_, _, clicks) = BuildList(host);
        // Row 6 lies below the view (y < 100) and is masked away.
        Click(host, new Vector2(300, 60));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Dragging_past_the_top_springs_back_elastically()
    {
        using var host = Host();
        var (_, content, _) = BuildList(host);
        // Dragging down from the top position pulls the content where it has nothing left to
        // scroll, making its y negative.
        Drag(host, new Vector2(300, 350), new Vector2(300, 150), steps: 4);
        Assert.True(content.AnchoredPosition.Y < 0, "pulled past the top edge");
        host.Step(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_and_normalized_positions_pass_values_through()
    {
        using var host = Host();
        var (scroll, content, _) = BuildList(host);
        // The pointer is put inside the view and a frame is run before the wheel turns.
        host.Input.MousePosition = new Vector2(300, 250);
        host.Step();
        host.Input.MouseWheel = -2;
        host.Step();
        // A wheel value of -2 scrolls down by 60, that is 30 for each unit.
        Assert.Equal(60, content.AnchoredPosition.Y, 1);

        scroll.VerticalNormalizedPosition = 0;
        // Position 1 is the top and 0 the bottom, so y = (1 - position) × 900. The setter acts at
        // once, with no frame in between.
        Assert.Equal(900, content.AnchoredPosition.Y, 1);
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        scroll.VerticalNormalizedPosition = -0.5f;
        // In unrestricted mode, values outside 0..1 are not clamped: (1 + 0.5) × 900 = 1350, past
        // the end of the list.
        Assert.Equal(1350, content.AnchoredPosition.Y, 1);
    }
}
