/*
 * Supplies the loading screens as three built-in templates that Register enters in the content
 * catalog, each under its own key. Every builder makes a new object tree on each call: ScreenRoot
 * gives the canvas, the container component goes on that root, and the view goes on a child that
 * is switched off before the root is returned. The builder wires the parts by hand, storing bars
 * and labels in the view's fields and the view in the container. Sorting orders 999, 1000 and 1001
 * stack the light, main and download screens.
 */
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// Templates of the loading screens: a root holding the container and an overlay canvas, the view on a
/// hidden child.
/// </summary>
public static class LoadingScreens
{
    /// <summary>
    /// The builders repeat these strings as literals for their root names, so changing a key here
    /// leaves the object's name as it was.
    /// </summary>
    public const string LoadingViewKey = "LoadingViewContainer";
    public const string LoadingLightViewKey = "LoadingLightViewContainer";
    public const string LoadingAddressablesViewKey = "LoadingAddressablesViewContainer";

    // Above every other screen: nothing may be clicked through a loading screen.
    private const int LoadingSortingOrder = 1000;

    private static readonly Color Backdrop = new(0.09f, 0.1f, 0.13f, 1f);
    private static readonly Color Accent = new(0.95f, 0.6f, 0.2f, 1f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.15f);

    /// <summary>
    /// Passes the builders as delegates; this method builds no screen itself.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(LoadingViewKey, BuildLoadingView, builtIn: true);
        catalog.RegisterTemplate(LoadingLightViewKey, BuildLoadingLightView, builtIn: true);
        catalog.RegisterTemplate(LoadingAddressablesViewKey, BuildLoadingAddressablesView, builtIn: true);
    }

    private static GameObject BuildLoadingView()
    {
        var root = ScreenRoot("LoadingViewContainer", LoadingSortingOrder);
        var container = root.AddComponent<LoadingViewContainer>();
        var viewObject = Child("LoadingView", root);
        viewObject.GetRectTransform().Stretch();
        viewObject.AddComponent<Image>().Color = Backdrop;
        var view = viewObject.AddComponent<LoadingView>();

        view.lable = Translated(Text(viewObject, "Title", "LOADING", 48, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(800, 80)), "{0}...");

        var panel = Child("ProgressBarPanel", viewObject);
        panel.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(600, 16));
        panel.AddComponent<Image>().Color = Track;
        var bar = Child("ProgressBar", panel);
        var barRect = bar.GetRectTransform().Stretch();
        // With the pivot on the left edge, scaling x grows the bar rightwards from a fixed start:
        // x = 0.25 shows the left 150 of the panel's 600 units. A centred pivot would make it grow
        // both ways.
        barRect.Pivot = new Vector2(0f, 0.5f);
        bar.AddComponent<Image>().Color = Accent;
        bar.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        view.progressBarPanel = panel.GetRectTransform();
        view.progressBar = barRect;

        // Only the child is switched off; the root stays active, and the container reaches the
        // hidden view through the reference set next.
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static GameObject BuildLoadingLightView()
    {
        // One below the main loading screen, whose opaque, stretched backdrop therefore hides this
        // indicator when both are up.
        var root = ScreenRoot("LoadingLightViewContainer", LoadingSortingOrder - 1);
        var container = root.AddComponent<LoadingLightViewContainer>();
        var viewObject = Child("LoadingLightView", root);
        // Anchored to the bottom right corner with a centred pivot, so the 80-unit box spans 30 to
        // 110 units in from both edges.
        viewObject.GetRectTransform().Place(new Vector2(1f, 0f), new Vector2(-70, 70), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        var view = viewObject.AddComponent<LoadingLightView>();
        // The larger square is added first so that the smaller white one, a later sibling, lies
        // over it.
        view.outerCircle = Square(viewObject, "OuterCircle", 64, Accent);
        view.innerCircle = Square(viewObject, "InnerCircle", 34, Color.White);
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static GameObject BuildLoadingAddressablesView()
    {
        // Above the loading screen: the download runs inside a start-up that the loading screen covers.
        var root = ScreenRoot("LoadingAddressablesViewContainer", LoadingSortingOrder + 1);
        var container = root.AddComponent<LoadingAddressablesViewContainer>();
        var viewObject = Child("LoadingAddressablesView", root);
        viewObject.GetRectTransform().Stretch();
        viewObject.AddComponent<Image>().Color = Backdrop;
        var view = viewObject.AddComponent<LoadingAddressablesView>();
        view.lable = Translated(Text(viewObject, "Title", "DOWNLOADING ADDITIONAL CONTENT", 40, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1000, 70)), "{0}...");

        var track = Child("Track", viewObject);
        track.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(600, 20));
        track.AddComponent<Image>().Color = Track;
        var fill = Child("Fill", track);
        fill.GetRectTransform().Stretch();
        var image = fill.AddComponent<Image>();
        image.Color = Accent;
        // Progress here is a fill amount from 0 to 1, not a scale as in the main loading screen,
        // so the view is given the Image and not its rect.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        view.progressBar = image;

        // Both labels skip Translated because their text is figures, not a translation key. This
        // box spans -300 to -100 from the centre, starting level with the track's left end.
        view.percentLable = Text(viewObject, "Percent", "0%", 28, new Vector2(0.5f, 0.5f), new Vector2(-200, -50), new Vector2(200, 40));
        view.progressText = Text(viewObject, "Bytes", string.Empty, 28, new Vector2(0.5f, 0.5f), new Vector2(200, -50), new Vector2(300, 40));
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    private static GameObject ScreenRoot(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        root.GetRectTransform();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        // The builders' offsets and sizes are chosen against this 1280 by 720 layout.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        return root;
    }

    private static Label Text(GameObject parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var go = Child(name, parent);
        // The centred pivot makes position the offset from the anchor to the middle of the box.
        go.GetRectTransform().Place(anchor, position, box, new Vector2(0.5f, 0.5f));
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        return label;
    }

    // The label's text is the key; the translation follows the language, in the language's font.
    private static Label Translated(Label label, string format)
    {
        label.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        // Keeping the dots in the format leaves the key as plain "LOADING".
        label.GameObject.AddComponent<Localization.TextTranslator>().format = format;
        return label;
    }

    private static RectTransform Square(GameObject parent, string name, float size, Color color)
    {
        var go = Child(name, parent);
        var rect = go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>().Color = color;
        return rect;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        // False keeps the child's local values instead of preserving its world position, so later
        // placement is relative to the parent.
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
