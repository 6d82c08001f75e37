/*
 * Checks the rectangle geometry: how anchors, pivots, offsets, canvas scale and local scale
 * combine into sizes and world corners. Rects are parented under a canvas, placed, and read back
 * through Rect or GetWorldCorners. Rect sizes are in canvas units, while world corners are in
 * screen pixels with y pointing up, so the two differ by the canvas scale factor. Corners come in
 * the order lower left, upper left, upper right, lower right.
 */
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class RectTransformTests
{
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1920, 1080, 0.5f)]
    [InlineData(800, 600, 0f)]
    [InlineData(800, 600, 1f)]
    [InlineData(2560, 1080, 0.5f)]
    public void Anchors_and_pivots_place_rects_with_the_scaler_at_several_screen_sizes(int width, int height, float match)
    {
        using var host = Host(width, height);
        var canvas = Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = match;
        // The width and height ratios are blended as base-2 logarithms, not directly. For 2560 by
        // 1080 at match 0.5 the ratios 1.333 and 1 give 2^(0.415 / 2), about 1.155; match 0 uses
        // width alone and match 1 height alone.
        var s = MathF.Pow(2f, float.Lerp(MathF.Log2(width / 1920f), MathF.Log2(height / 1080f), match));

        // Top-right corner badge: anchor and pivot at (1,1), 10 in from the right, 20 down.
        var badge = new GameObject("Badge").GetRectTransform();
        badge.Transform.SetParent(canvas.Transform, false);
        badge.Place(Vector2.One, new Vector2(-10, -20), new Vector2(100, 50));
        // Bottom strip: stretched across the lower half, 10 in from left, right and bottom.
        var strip = new GameObject("Strip").GetRectTransform();
        strip.Transform.SetParent(canvas.Transform, false);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1, 0.5f);
        strip.OffsetMin = new Vector2(10, 10);
        strip.OffsetMax = new Vector2(-10, 0);
        // A centred child of the badge.
        var dot = new GameObject("Dot").GetRectTransform();
        dot.Transform.SetParent(badge.Transform, false);
        dot.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        host.Step();

        AssertNear(s, canvas.ScaleFactor, 1e-4f);
        var c = new Vector3[4];
        badge.GetWorldCorners(c);
        // Offsets and sizes scale but the anchor corner does not: the left edge is 10 + 100 units
        // from the right of the screen, and the bottom 20 + 50 units from the top.
        AssertNear(new Vector2(width - 110 * s, height - 70 * s), c[0], 0.05f);
        AssertNear(new Vector2(width - 110 * s, height - 20 * s), c[1], 0.05f);
        AssertNear(new Vector2(width - 10 * s, height - 20 * s), c[2], 0.05f);
        AssertNear(new Vector2(width - 10 * s, height - 70 * s), c[3], 0.05f);
        strip.GetWorldCorners(c);
        AssertNear(new Vector2(10 * s, 10 * s), c[0], 0.05f);
        // The top edge has a zero offset from its anchor at half height, so no scale enters its y.
        AssertNear(new Vector2(width - 10 * s, height * 0.5f), c[2], 0.05f);
        // This reduces to width / s - 20, the canvas width in units less both margins. At 1280 by
        // 720 with match 0, s is 2/3 and the strip is 1920 - 20 = 1900 wide.
        AssertNear(1920f * width / (1920f * s) - 20, strip.Rect.Width, 0.05f);
        // The badge's centre lies 10 + 50 units from the right and 20 + 25 from the top.
        AssertNear(new Vector2(width - 60 * s, height - 45 * s), dot.Transform.Position, 0.05f);
    }

    [Fact]
    public void Resizing_the_screen_lays_stretched_rects_out_again()
    {
        using var host = Host(1280, 720);
        var canvas = Canvas();
        var panel = new GameObject("Panel").GetRectTransform();
        panel.Transform.SetParent(canvas.Transform, false);
        panel.Stretch(20, 20, 20, 20);
        host.Step();
        Assert.Equal(new Vector2(1240, 680), panel.Rect.Size);

        // Only the backend's size changes, so the step itself has to notice it. Margins of 20 on
        // each side then leave 1000 - 40 by 500 - 40.
        host.Host.RenderBackend.Width = 1000;
        host.Host.RenderBackend.Height = 500;
        host.Step();
        Assert.Equal(new Vector2(960, 460), panel.Rect.Size);
    }

    [Fact]
    public void Offsets_and_size_delta_describe_the_same_rectangle()
    {
        using var host = Host();
        var canvas = Canvas();
        var rt = new GameObject("R").GetRectTransform();
        rt.Transform.SetParent(canvas.Transform, false);
        rt.AnchorMin = new Vector2(0.25f, 0.25f);
        rt.AnchorMax = new Vector2(0.75f, 0.75f);
        rt.Pivot = new Vector2(0, 1);
        rt.OffsetMin = new Vector2(5, 6);
        rt.OffsetMax = new Vector2(-7, -8);
        Assert.Equal(new Vector2(5, 6), rt.OffsetMin);
        Assert.Equal(new Vector2(-7, -8), rt.OffsetMax);
        // SizeDelta is OffsetMax minus OffsetMin: -7 - 5 = -12 and -8 - 6 = -14. It is added to
        // the anchored area, half of 1280 by 720, to give the real size. No frame has run, so
        // these values are available at once.
        Assert.Equal(new Vector2(-12, -14), rt.SizeDelta);
        Assert.Equal(new Vector2(640 - 12, 360 - 14), rt.Rect.Size);

        // The anchors stay put, so a height of 100 means a vertical SizeDelta of 100 - 360 = -260.
        // The horizontal offset must not move.
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 100);
        Assert.Equal(100, rt.Rect.Height, 3);
        Assert.Equal(5, rt.OffsetMin.X, 3);
    }

    [Fact]
    public void Scale_on_a_rect_scales_its_world_corners_and_dimension_handlers_hear_of_resizes()
    {
        using var host = Host();
        var canvas = Canvas();
        var bar = new GameObject("Bar").GetRectTransform();
        bar.Transform.SetParent(canvas.Transform, false);
        bar.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20));
        var watcher = bar.GameObject.AddComponent<SizeWatcher>();
        host.Step();
        // Setup may already have raised notifications, so later calls are counted from here.
        var before = watcher.Calls;

        bar.Transform.LocalScale = new Vector3(0.5f, 1, 1);
        var c = new Vector3[4];
        bar.GetWorldCorners(c);
        // The pivot is the lower left corner, so halving the x scale keeps that corner at 100 and
        // brings the right edge from 300 to 200.
        AssertNear(new Vector2(100, 100), c[0]);
        AssertNear(new Vector2(200, 120), c[2]);

        bar.SizeDelta = new Vector2(300, 20);
        host.Step();
        // Exactly one more call: the resize is reported and the earlier change of scale is not,
        // since that leaves the rect's own size alone.
        Assert.Equal(before + 1, watcher.Calls);
    }

    private sealed class SizeWatcher : Behaviour, IRectTransformDimensionsChangeHandler
    {
        public int Calls;

        public void OnRectTransformDimensionsChange() => Calls++;
    }
}
