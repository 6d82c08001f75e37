/*
 * Checks the layout components: vertical, horizontal and grid groups, size and aspect fitters,
 * immediate rebuilds and the count of canvases laid out. Tests build boxes on a canvas, add the
 * layout components, and step the host so that layout runs; one test forces a rebuild instead.
 * Results are compared as world rectangles with y pointing up, so children stacked from the top
 * get falling y values. Child and WorldRect are the shared helpers for building a child and
 * reading back where it ended up.
 */
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class LayoutTests
{
    private static RectTransform Child(Component parent, string name, float w, float h)
    {
        var rt = Box(parent, name, 0, 0, w, h);
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// Builds the rectangle from corner 0, the lower left, and corner 2, the upper right. That is
    /// enough only while the rect is not rotated.
    /// </summary>
    private static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var host = Host();
        var canvas = Canvas();
        var column = Box(canvas, "Column", 100, 100, 200, 400);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 0);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        var a = Child(column, "A", 50, 30);
        var b = Child(column, "B", 80, 40);
        host.Step();

        // The column's top is at 100 + 400 = 500. Padding of 20 puts A's top at 480 and its bottom
        // at 450; spacing of 5 puts B's top at 445. The left edge is 100 + 10.
        Assert.Equal(Rect.MinMaxRect(110, 450, 160, 480), WorldRect(a));
        Assert.Equal(Rect.MinMaxRect(110, 405, 190, 445), WorldRect(b));
    }

    [Fact]
    public void A_horizontal_group_that_controls_width_shares_spare_space_by_flexibility()
    {
        using var host = Host();
        var canvas = Canvas();
        var row = Box(canvas, "Row", 0, 0, 400, 50);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var fixedChild = Child(row, "Fixed", 0, 0);
        fixedChild.GameObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var flexible = Child(row, "Flexible", 0, 0);
        var le = flexible.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 50;
        le.FlexibleWidth = 1;
        host.Step();

        Assert.Equal(100, fixedChild.Rect.Width, 2);
        // The preferred widths add up to 150 of 400. The spare 250 goes to the child with flexible
        // width, giving 50 + 250 = 300, and the other stays at 100.
        Assert.Equal(300, flexible.Rect.Width, 2);
        // Both children were created with zero size, so a height of 50 shows that the group
        // stretched this one to the row.
        Assert.Equal(50, flexible.Rect.Height, 2);
        Assert.Equal(100, WorldRect(flexible).XMin, 2);
    }

    [Fact]
    public void Switching_a_child_off_closes_the_gap_in_the_next_frame()
    {
        using var host = Host();
        var canvas = Canvas();
        var row = Box(canvas, "Row", 0, 0, 400, 50);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var first = Child(row, "First", 100, 50);
        var second = Child(row, "Second", 100, 50);
        host.Step();
        Assert.Equal(100, WorldRect(second).XMin, 2);
        // Only the active state changes, so deactivating a child must by itself make the row lay
        // out again.
        first.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(0, WorldRect(second).XMin, 2);
    }

    [Fact]
    public void A_grid_fills_rows_and_a_size_fitter_grows_to_hold_them()
    {
        using var host = Host();
        var canvas = Canvas();
        var grid = Box(canvas, "Grid", 0, 720, 330, 0);
        // With the pivot on the top edge, the fitter's growth from height 0 goes downward and the
        // top stays at 720.
        grid.Pivot = new Vector2(0, 1);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => Child(grid, "Cell " + i, 1, 1)).ToArray();
        host.Step();

        // Three columns fit in 330; 7 cells make 3 rows: 3 × 50 + 2 × 10.
        Assert.Equal(170, grid.Rect.Height, 2);
        Assert.Equal(Rect.MinMaxRect(0, 670, 100, 720), WorldRect(cells[0]));
        // Cells fill a row before starting the next. Index 5 is column 2, row 1: x = 2 × 110 = 220
        // and top = 720 - 60 = 660. Each cell takes CellSize in place of its own 1 by 1.
        Assert.Equal(Rect.MinMaxRect(220, 610, 320, 660), WorldRect(cells[5]));
        Assert.Equal(Rect.MinMaxRect(0, 550, 100, 600), WorldRect(cells[6]));
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once_without_waiting_for_the_frame()
    {
        using var host = Host();
        var canvas = Canvas();
        // This frame runs before the column exists, so only the forced rebuild below can have laid
        // it out.
        host.Step();
        var column = Box(canvas, "Column", 0, 0, 200, 400);
        column.Pivot = Vector2.Zero;
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        var fitter = column.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Child(column, "A", 10, 30);
        var b = Child(column, "B", 10, 30);
        var label = Label(column, "Label", 0, 0, 100, 20, "abc", 20);
        label.ResizeTextForBestFit = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(30 + 10 + 30 + 10 + 20, column.Rect.Height, 2);
        // The pivot at the bottom makes the column grow upward from 0 to 100. A takes 70..100, and
        // after the gap of 10, B takes 30..60.
        Assert.Equal(30, WorldRect(b).YMin, 2);
        // The rebuild must also settle best-fit text, which otherwise stays at 0 until a frame
        // runs.
        Assert.True(label.FontSizeUsedForBestFit > 0);
    }

    [Fact]
    public void An_aspect_ratio_fitter_keeps_the_picture_shape()
    {
        using var host = Host();
        var canvas = Canvas();
        var frame = Box(canvas, "Frame", 0, 0, 400, 400);
        var picture = Child(frame, "Picture", 10, 10);
        var fitter = picture.GameObject.AddComponent<AspectRatioFitter>();
        fitter.Mode = AspectRatioFitter.AspectMode.FitInParent;
        fitter.AspectRatio = 2f;
        host.Step();
        // The ratio is width over height. Fitting inside 400 by 400 is limited by width, giving
        // 400 by 200; enveloping must cover the full height, giving 800 by 400.
        Assert.Equal(new Vector2(400, 200), picture.Rect.Size);
        fitter.Mode = AspectRatioFitter.AspectMode.EnvelopeParent;
        host.Step();
        Assert.Equal(new Vector2(800, 400), picture.Rect.Size);
    }

    [Fact]
    public void Layout_runs_only_for_dirty_canvases()
    {
        using var host = Host();
        var a = Canvas("A");
        Canvas("B");
        var panel = Box(a, "Panel", 0, 0, 10, 10);
        host.Step();
        host.Step();
        // The first step lays out the new canvases; the second finds nothing changed, and the
        // count covers the latest step alone.
        Assert.Equal(0, Ui(host).LastLayoutCount);
        panel.SizeDelta = new Vector2(20, 20);
        host.Step();
        // Resizing the panel marks only its own canvas, so B is not counted.
        Assert.Equal(1, Ui(host).LastLayoutCount);
    }
}
