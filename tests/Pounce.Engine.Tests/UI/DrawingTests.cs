/*
 * Builds small canvases, steps the host and reads the UI module's draw list to check the order,
 * rectangles, colours, clipping and texture coordinates that would reach the backend. Layout and
 * drawing happen during a step, so a change shows in the list only after the next one. Tween and
 * cross fade tests instead read the animated properties after a known number of steps. The two
 * classes at the end cover nested canvases, tiled sprites and world space canvases, including
 * where clicks land on them.
 */
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class DrawingTests
{
    /// <summary>
    /// Copies the current frame's items into a list, so that LINQ and Assert.Single can work on
    /// them.
    /// </summary>
    private static List<UiDrawItem> Items(UiModule ui)
    {
        var list = new List<UiDrawItem>();
        foreach (var item in ui.DrawList.Items) list.Add(item);
        return list;
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_order()
    {
        using var host = Host();
        // The canvas with the higher order is created first, so creation order alone would give
        // the wrong result.
        var top = Canvas("Top", 5);
        var bottom = Canvas("Bottom", 0);
        Panel(top, "T", 0, 0, 10, 10, Color.Red);
        Panel(bottom, "B1", 0, 0, 10, 10, Color.Green);
        Panel(bottom, "B2", 0, 0, 10, 10, Color.Blue);
        host.Step();
        Assert.Equal([Color.Green, Color.Blue, Color.Red], Items(Ui(host)).Select(i => i.Color).ToArray());
    }

    /// <summary>
    /// The bar covers (100, 100) to (200, 140) and is half full. Origin 0 keeps the near edge in
    /// place; origin 1 keeps the far edge, so the rectangle starts at 100 + 50 = 150 across or 100
    /// + 20 = 120 along the height.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100, 100, 50, 40)]
    [InlineData(FillMethod.Horizontal, 1, 150, 100, 50, 40)]
    [InlineData(FillMethod.Vertical, 0, 100, 100, 100, 20)]
    [InlineData(FillMethod.Vertical, 1, 100, 120, 100, 20)]
    public void Filled_images_shrink_from_their_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var host = Host();
        var canvas = Canvas();
        var bar = Panel(canvas, "Bar", 100, 100, 100, 40);
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.5f;
        host.Step();
        var item = Assert.Single(Items(Ui(host)));
        Assert.Equal(new Rect(x, y, w, h), item.Rect);
    }

    [Fact]
    public void A_radial_fill_is_handed_to_the_backend_and_a_sliced_sprite_draws_nine_parts()
    {
        using var host = Host();
        var canvas = Canvas();
        var texture = new Texture2D(30, 30);
        var ring = Panel(canvas, "Ring", 0, 0, 64, 64);
        // No fill method is set, and the default one is radial. It cannot be expressed as a
        // smaller rectangle, so the item carries the amount itself.
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0.3f;
        var frame = Panel(canvas, "Frame", 100, 100, 200, 100);
        // Borders of 10 on each side cut the 30 pixel texture into three columns and three rows.
        frame.Sprite = Sprite.Create(texture, new Vector4(10, 10, 10, 10));
        frame.Type = ImageType.Sliced;
        host.Step();
        var items = Items(Ui(host));
        Assert.Equal(UiDrawKind.RadialFill, items[0].Kind);
        Assert.Equal(0.3f, items[0].FillAmount, 4);
        var parts = items.Skip(1).ToList();
        Assert.Equal(9, parts.Count);
        Assert.Equal(new Rect(100, 100, 10, 10), parts[0].Rect);
        // Part 4 is the middle one. Corners keep their 10 pixels, which leaves 200 - 20 = 180 by
        // 100 - 20 = 80, and its texture starts at 10 / 30.
        Assert.Equal(new Rect(110, 110, 180, 80), parts[4].Rect);
        Assert.Equal(1f / 3f, parts[4].Uv.X, 4);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_and_hidden_mask_graphics_still_clip()
    {
        using var host = Host();
        var canvas = Canvas();
        var group = Box(canvas, "Group", 0, 0, 400, 400).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var window = Panel(group, "Window", 50, 50, 100, 100);
        // The hidden mask graphic adds no draw item of its own, so the single item found below is
        // the child.
        window.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var child = Panel(window, "Child", -20, -20, 200, 200, new Color(1, 1, 1, 0.8f));
        host.Step();
        var item = Assert.Single(Items(Ui(host)));
        // The group's 0.5 times the child's own 0.8 gives 0.4.
        Assert.Equal(0.4f, item.Color.A, 4);
        Assert.True(item.Clipped);
        // The child reaches beyond the window on all sides, so the clip must be the window's
        // rectangle and not the child's.
        Assert.Equal(new Rect(50, 50, 100, 100), item.Clip);
        _ = child;
    }

    [Fact]
    public void A_world_space_canvas_is_projected_through_the_scene_camera()
    {
        using var host = Host();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var label = new GameObject("Label");
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        label.GetRectTransform().SizeDelta = new Vector2(200, 100);
        // Brings the canvas of 200 by 100 down to 2 by 1 world units, small enough to fit the view
        // from ten units away.
        label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Panel(canvas, "Plate", 0, 0, 200, 100).RectTransform.Stretch();
        host.Step();
        var item = Assert.Single(Items(Ui(host)));
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        // The canvas sits at the world origin, so the plate's centre must land where the camera
        // projects that point.
        Assert.Equal(centre.X, item.Rect.Center.X, 1);
        Assert.Equal(centre.Y, item.Rect.Center.Y, 1);
        Assert.True(item.Rect.Width > 10 && item.Rect.Width < 1280);

        // Behind the camera nothing is drawn.
        label.Transform.Position = new Vector3(0, 0, -20);
        host.Step();
        Assert.Empty(Items(Ui(host)));
    }

    [Fact]
    public void Tweens_move_fade_and_colour_over_time_and_report_completion()
    {
        using var host = Host();
        var canvas = Canvas();
        var panel = Panel(canvas, "Panel", 0, 0, 100, 100);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var done = 0;
        var move = UiTween.Move(panel.RectTransform, new Vector2(300, 0), 0.5f, Ease.Linear, completed: () => done++);
        UiTween.Fade(group, 0f, 0.5f, Ease.Linear);
        UiTween.Colorize(panel, Color.Red, 0.5f);
        // Fifteen steps are about a quarter of a second, half of the tween: 150 of 300 pixels and
        // an alpha near 0.5.
        host.Step(15);
        Assert.Equal(150, panel.RectTransform.AnchoredPosition.X, 0);
        Assert.Equal(0.5f, group.Alpha, 1);
        Assert.True(move.IsRunning);
        host.Step(20);
        // Compared exactly, because a finished tween must rest on its target and not just near it.
        // The callback must have run once, even with steps left over after the end.
        Assert.Equal(new Vector2(300, 0), panel.RectTransform.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Color.Red, panel.Color);
        Assert.Equal(1, done);
        Assert.False(move.IsRunning);
    }

    [Fact]
    public void Cross_fades_follow_scaled_or_unscaled_time()
    {
        using var host = Host();
        var canvas = Canvas();
        var a = Panel(canvas, "A", 0, 0, 10, 10);
        var b = Panel(canvas, "B", 0, 0, 10, 10);
        host.Step();
        // With scaled time stopped, only the fade that ignores the time scale can advance. Ten
        // steps are more than its 0.1 seconds, so A reaches black and B stays white.
        host.Runtime.Time.TimeScale = 0;
        a.CrossFadeColor(Color.Black, 0.1f, ignoreTimeScale: true, useAlpha: true);
        b.CrossFadeColor(Color.Black, 0.1f, ignoreTimeScale: false, useAlpha: true);
        host.Step(10);
        Assert.Equal(Color.Black, a.TintColor);
        Assert.Equal(Color.White, b.TintColor);
    }
}

/// <summary>
/// Sorting of a canvas inside another one, checked through both hit testing and the draw list.
/// </summary>
public sealed class NestedCanvasTests
{
    [Fact]
    public void A_nested_canvas_with_its_own_sorting_draws_and_is_hit_above_higher_canvases()
    {
        using var host = Host();
        var screen = Canvas("Screen", 0);
        var popup = Canvas("Popup", 10);
        var clicks = new List<string>();
        Button(popup, "Popup Button", 100, 100, 200, 100, () => clicks.Add("popup"));
        // Covers the same area as the popup's button, so the sorting order alone decides which of
        // the two gets the click.
        var badgeGo = Box(screen, "Badge", 100, 100, 200, 100).GameObject;
        var group = badgeGo.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var nested = Box(badgeGo.GetComponent<RectTransform>()!, "Nested", 0, 0, 200, 100).GameObject.AddComponent<Canvas>();
        Button(nested, "Tutorial Button", 0, 0, 200, 100, () => clicks.Add("tutorial"));
        host.Step();

        Click(host, new Vector2(150, 150));
        // Until it overrides sorting, the nested canvas goes with its parent at order 0 and lies
        // below the popup at 10.
        Assert.Equal(["popup"], clicks);

        nested.OverrideSorting = true;
        nested.SortingOrder = 1000;
        Click(host, new Vector2(150, 150));
        Assert.Equal(["popup", "tutorial"], clicks);
        // At order 1000 the nested button is drawn last. Its alpha of 0.5 comes from the group on
        // the badge, so separate sorting does not cut a canvas off from the groups above it.
        var last = Ui(host).DrawList.Items[^1];
        Assert.Equal(0.5f, last.Color.A, 3);
    }
}

public sealed class TiledAndWorldTests
{
    [Fact]
    public void A_tiled_image_repeats_its_sprite_and_cuts_the_last_tiles()
    {
        using var host = Host();
        var canvas = Canvas();
        var floor = Panel(canvas, "Floor", 0, 0, 50, 20);
        floor.Sprite = Sprite.Create(new Texture2D(20, 20));
        floor.Type = ImageType.Tiled;
        host.Step();
        var items = Ui(host).DrawList.Items.ToArray();
        Assert.Equal(3, items.Length);
        // Tiles of 20 pixels fill a width of 50 as 20, 20 and 10. The last starts at 40 and shows
        // half the sprite, hence a texture width of 0.5.
        Assert.Equal(new Rect(40, 0, 10, 20), items[2].Rect);
        Assert.Equal(0.5f, items[2].Uv.Width, 4);
    }

    [Fact]
    public void A_button_on_a_world_space_canvas_is_hit_where_it_is_seen()
    {
        using var host = Host();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var root = new GameObject("Label");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        root.GetRectTransform().SizeDelta = new Vector2(200, 100);
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var clicks = 0;
        var button = Button(canvas, "Join", 0, 0, 200, 100, () => clicks++);
        button.GetComponent<RectTransform>()!.Stretch();
        host.Step();
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        // The click is aimed at the projected centre of the canvas, so the hit test must use the
        // same projection as the drawing. A point 400 pixels to the side misses the button.
        Click(host, new Vector2(centre.X, centre.Y));
        Assert.Equal(1, clicks);
        Click(host, new Vector2(centre.X + 400, centre.Y));
        Assert.Equal(1, clicks);
    }
}
