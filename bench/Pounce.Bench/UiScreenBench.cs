/*
 * Builds a scrolling grid of tiles in a headless 1920x1080 host and times the user interface's own
 * work apart from the whole engine frame. Run registers a scene whose builder calls Build, lets
 * the host settle for 120 steps, then calls Measure twice on that same screen. The idle pass comes
 * first, because the second pass writes to the price labels that Build returned and so alters the
 * screen. Subclasses supply the tile count, an optional scale and the name; all the measuring is
 * shared.
 */
using System.Diagnostics;
using Pounce.Engine;

namespace Pounce.Bench;

/// <summary>
/// A shop-like screen: a scroll view holding a grid of tiles (background, icon, name, price,
/// buy button). Measures the UI's layout and draw-list work per frame when nothing changes
/// (which must not allocate), and with one price label changing every frame.
/// </summary>
public abstract class UiScreenBench : IBenchScenario
{
    /// <summary>
    /// Each tile adds five nodes (tile, icon, name, buy, price), so the element count is about five
    /// times this, plus the few nodes around the grid.
    /// </summary>
    protected abstract int Tiles { get; }

    /// <summary>Scales the tiles, so a grid can fit the screen whole (everything built is drawn, none clipped away).</summary>
    protected virtual float TileScale => 1f;

    public abstract string Name { get; }

    /// <summary>
    /// The RectTransform result is dropped here; callers ask for it again when they place the node.
    /// </summary>
    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.GetRectTransform();
        return go;
    }

    /// <summary>
    /// Returns the price labels in tile order, for the second measuring pass to write to. k scales
    /// cells, gaps, padding, offsets and fonts together: at 0.25 a 200x260 cell becomes 50x65 and
    /// the 16 gap becomes 4.
    /// </summary>
    private static List<Label> Build(int tiles, float k)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var view = Node("Scroll View", canvasGo.Transform);
        view.GetRectTransform().Stretch(40, 40, 40, 120);
        view.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.12f);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Node("Content", view.Transform).GetRectTransform();
        // Anchored along the view's top edge with a zero size delta, the content takes the view's
        // width. Its height comes from the size fitter below, and the top pivot makes it grow
        // downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 260) * k;
        grid.Spacing = new Vector2(16, 16) * k;
        // RectOffset takes whole numbers, so the scaled padding is cut to an integer: 16 * 0.25
        // gives 4.
        grid.Padding = new RectOffset((int)(16 * k), (int)(16 * k), (int)(16 * k), (int)(16 * k));
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        var prices = new List<Label>();
        for (var i = 0; i < tiles; i++)
        {
            var tile = Node("Tile " + i, content.Transform);
            tile.AddComponent<Image>().Color = new Color(0.9f, 0.88f, 0.8f);
            var icon = Node("Icon", tile.Transform);
            icon.GetRectTransform().Place(new Vector2(0.5f, 1), new Vector2(0, -10) * k, new Vector2(140, 140) * k, new Vector2(0.5f, 1));
            icon.AddComponent<Image>().Color = new Color(0.3f, 0.5f, 0.9f);
            var name = Node("Name", tile.Transform);
            name.GetRectTransform().Place(new Vector2(0.5f, 1), new Vector2(0, -160) * k, new Vector2(180, 30) * k, new Vector2(0.5f, 1));
            var nameLabel = name.AddComponent<Label>();
            nameLabel.Text = "Item <b>" + i + "</b>";
            // The floor of 6 matters for small scales: 22 * 0.25 is cut to 5 and raised to 6.
            nameLabel.FontSize = Math.Max(6, (int)(22 * k));
            nameLabel.Alignment = TextAnchor.MiddleCenter;
            var buy = Node("Buy", tile.Transform);
            buy.GetRectTransform().Place(new Vector2(0.5f, 0), new Vector2(0, 10) * k, new Vector2(160, 44) * k, new Vector2(0.5f, 0));
            buy.AddComponent<Image>().Color = new Color(0.2f, 0.7f, 0.3f);
            buy.AddComponent<Button>();
            var price = Node("Price", buy.Transform);
            price.GetRectTransform().Stretch();
            var priceLabel = price.AddComponent<Label>();
            priceLabel.Text = (100 + i * 5).ToString();
            priceLabel.FontSize = Math.Max(6, (int)(20 * k));
            priceLabel.Alignment = TextAnchor.MiddleCenter;
            priceLabel.ResizeTextForBestFit = true;
            priceLabel.RaycastTarget = false;
            prices.Add(priceLabel);
        }
        return prices;
    }

    public Dictionary<string, object> Run(BenchOptions options)
    {
        using var host = new HeadlessHost(width: 1920, height: 1080);
        // Filled by the scene's builder, not here, so it may be read only after the scene has
        // loaded.
        List<Label> prices = null!;
        host.Runtime.Content.RegisterScene("ui-bench", _ => prices = Build(Tiles, TileScale));
        host.Runtime.Scenes.LoadScene("ui-bench");
        var ui = host.Runtime.RequireModule<UiModule>();
        // Lets the first layouts finish, so the idle pass doesn't time the building of the screen.
        host.Step(120);
        var elements = 0;
        foreach (var c in host.Runtime.Scenes.ActiveScene.GetRootGameObjects())
            elements += c.GetComponentsInChildren<RectTransform>(true).Length;

        var frames = options.Quick ? 200 : 2000;
        var idle = Measure(host, ui, frames, null, out var idleBytes, out var idleFrame, out var idleFrameBytes);
        // A quarter of the idle frames, but at least 50: 200 gives 50 and 2000 gives 500. The
        // whole-frame results of this pass are discarded.
        var changing = Measure(host, ui, Math.Max(50, frames / 4), prices, out var changingBytes, out _, out _);
        // The draw list is read here, after both passes, so draw_items and tiles_drawn describe
        // the last list built.
        return new Dictionary<string, object>
        {
            ["tiles"] = Tiles,
            ["ui_elements"] = elements,
            ["draw_items"] = ui.DrawList.Count,
            ["tiles_drawn"] = TilesDrawn(ui),
            ["frames"] = frames,
            ["median_ui_ms"] = Math.Round(idle, 4),
            ["median_frame_ms"] = Math.Round(idleFrame, 4),
            ["bytes_per_frame"] = idleBytes,
            ["engine_frame_bytes_per_frame"] = idleFrameBytes,
            ["median_ui_ms_one_label_changing"] = Math.Round(changing, 4),
            ["bytes_per_frame_one_label_changing"] = changingBytes,
        };
    }

    // Tiles whose background reached the draw list (one tile background per tile, before its icon).
    private static int TilesDrawn(UiModule ui)
    {
        // Worked back from the count of non-text items: 1201 of them give (1201 - 1) / 3 = 400
        // tiles. It relies on each tile having exactly three images, so adding an image to Build
        // means changing the divisor. An empty list gives 0.
        var list = ui.DrawList;
        var images = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Kind != UiDrawKind.Text) images++;
        // Per tile: background, icon, button; plus the scroll view's background.
        return Math.Max(0, images - 1) / 3;
    }

    /// <summary>
    /// Each round takes two samples: layout and draw list alone, then a full host step. Layout has
    /// already run when the step starts, so the cost of a label written in that round falls mainly
    /// in the first sample. frames must be above zero, and changing, when given, must not be empty.
    /// </summary>
    private static double Measure(HeadlessHost host, UiModule ui, int frames, List<Label>? changing, out long bytesPerFrame, out double medianFrame, out long frameBytesPerFrame)
    {
        var times = new double[frames];
        var frameTimes = new double[frames];
        long bytes = 0;
        long frameBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            // Written before the byte count and the clock are read, so the assignment itself isn't
            // measured.
            if (changing is not null) changing[i % changing.Count].Text = (i % 2 == 0) ? "999" : "1000";
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // The UI's own per-frame work: layout of dirty canvases, then the draw list and hit targets.
            ui.LayoutNow();
            ui.BuildDrawList();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var frameBefore = GC.GetAllocatedBytesForCurrentThread();
            var frameStart = Stopwatch.GetTimestamp();
            host.Step();
            frameTimes[i] = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - frameBefore;
        }
        Array.Sort(times);
        Array.Sort(frameTimes);
        // Whole-number division: fewer bytes in total than there are frames reports as 0.
        bytesPerFrame = bytes / frames;
        frameBytesPerFrame = frameBytes / frames;
        medianFrame = frameTimes[frames / 2];
        // The sort above makes this the median; for an even count it is the upper of the two
        // middle samples, index 1000 of 2000.
        return times[frames / 2];
    }
}

/// <summary>A shop grid of 400 tiles (2,000 elements), small enough that the whole grid is on screen and drawn.</summary>
public sealed class UiShopGridBench : UiScreenBench
{
    /// <summary>
    /// At a quarter scale, 34 columns are 1840 units wide and the 12 rows they need are 832 high,
    /// which fits the 1920x1080 canvas.
    /// </summary>
    protected override int Tiles => 400;
    protected override float TileScale => 0.25f;
    public override string Name => "ui-shop-2000";
}

/// <summary>A typical screen of about 300 widgets.</summary>
public sealed class UiScreenOf300Bench : UiScreenBench
{
    /// <summary>
    /// Five nodes for each of 60 tiles make the 300 widgets. The scale stays 1, so the grid may be
    /// taller than the view.
    /// </summary>
    protected override int Tiles => 60;
    public override string Name => "ui-screen-300";
}
