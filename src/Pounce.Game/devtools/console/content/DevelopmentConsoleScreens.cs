/*
 * Builds the developer console's whole widget tree in code and hooks it into the game as a
 * template, a registry entry and a starter object. DevelopmentConsoleScreens.Build makes the
 * container and the hidden view, then the strip, then the panel, where every entry of Pages gets a
 * tab button and a page. One ConsoleBuild travels through the builders with what they share;
 * InfoStrip.Build fills its Info, so the strip has to come before the pages, because the main page
 * adds a field to it. The page builders attach field and view components and hand them their
 * widgets; Kit makes those widgets at fixed pixel positions that are worked out for the window's
 * constants.
 */
using DataModule;
using DependencyInjection;
using DevelopmentConsole;
using DevelopmentConsole.Console;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

internal static partial class DevelopmentTools
{
    /// <summary>
    /// Body of a partial hook. C# drops the calls to a private partial void method that has no
    /// body, so a build compiled without this class simply registers no console.
    /// </summary>
    static partial void RegisterContent(ContentCatalog catalog) => DevelopmentConsoleScreens.Register(catalog);

    /// <summary>
    /// Adds the console to the caller's list in place; entries already in it are left as they are.
    /// </summary>
    static partial void AddRegistryEntries(List<DependencyConfig> entries) => entries.Add(DevelopmentConsoleScreens.RegistryEntry());

    /// <summary>
    /// Puts only the starter component into the scene. The console's own objects come from the
    /// template registered under Key, not from this scene object.
    /// </summary>
    static partial void AddConsole(SceneBuilder builder) => builder.Create("Development Console Starter").AddComponent<DevelopmentConsoleStarter>();
}

/// <summary>
/// The developer console's template: the information strip (dragging it moves the window), and under it,
/// rolled out by the strip's "Pages" button, the tab bar and its pages. See devtools/console/README.md for
/// adding a page.
/// </summary>
public static class DevelopmentConsoleScreens
{
    /// <summary>
    /// One string ties three things together: the registered template, the registry entry's asset
    /// reference and the root object's name. Use the constant for all of them, or the reference no
    /// longer points at the template.
    /// </summary>
    public const string Key = "DevelopmentConsoleViewContainer";

    /// <summary>Over the loading screens, under the dialogs (the console's own questions show above it).</summary>
    public const int SortingOrder = 1050;

    /// <summary>
    /// The pages are laid out in absolute pixels against these sizes and do not reflow. The page
    /// area is 1000 - 20 = 980 wide and 520 - 60 = 460 high, and the page builders count on that
    /// with literals such as 980 and 458, so a change here means going through them too.
    /// </summary>
    public const float WindowWidth = 1000f;
    public const float StripHeight = 80f;
    public const float PanelHeight = 520f;

    /// <summary>
    /// Roles of the palette: Back fills the strip and the panel, Shade the secondary buttons and
    /// inner panels, Ink is text on those dark fills and Dim its quieter form.
    /// </summary>
    public static readonly Color Back = new(0.09f, 0.1f, 0.13f, 1f);
    public static readonly Color Shade = new(0.16f, 0.17f, 0.21f, 1f);
    public static readonly Color Ink = new(0.92f, 0.93f, 0.95f, 1f);
    public static readonly Color Dim = new(0.62f, 0.65f, 0.72f, 1f);
    /// <summary>
    /// Taken from the dialogs' button colour, so a change there recolours the console's headers,
    /// main buttons, selected tab and checkmarks as well.
    /// </summary>
    public static readonly Color Accent = DialogScreens.ButtonColor;
    /// <summary>
    /// The light fill of inputs, dropdowns and toggle boxes. Text on it needs FieldInk, since
    /// Kit.Text starts every label with the light Ink.
    /// </summary>
    public static readonly Color Field = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly Color FieldInk = new(0.1f, 0.1f, 0.14f, 1f);
    public static readonly Color Danger = new(0.86f, 0.3f, 0.26f, 1f);

    /// <summary>
    /// The console's pages in tab order: the tab's caption and what builds the page into its object. A new page
    /// is one more line here (see the README beside the console's code).
    /// </summary>
    public static readonly (string Tab, Func<ConsoleBuild, GameObject, ContentView> Build)[] Pages =
    [
        ("Main", MainPage.Build),
        ("Scenes", ScenesPage.Build),
        ("Maps", GamePages.BuildMaps),
        ("Combos", GamePages.BuildCombos),
        ("NPCs", GamePages.BuildNpcs),
        ("Play", GamePages.BuildPlay),
        ("Log", LogPage.Build),
    ];

    /// <summary>
    /// Passes Build as a method and does not run it here; the objects are made when the catalog
    /// calls it. The key has to equal the one in RegistryEntry's reference.
    /// </summary>
    public static void Register(ContentCatalog catalog) => catalog.RegisterTemplate(Key, Build, builtIn: true);

    /// <summary>One console per run, kept across scene loads; the container refuses itself where the build may have none.</summary>
    public static DependencyConfig RegistryEntry() => new()
    {
        typeName = typeof(DevelopmentConsoleViewContainer).FullName!,
        reference = new AssetReference(Key),
        isUnique = true,
        isPersistent = true,
    };

    /// <summary>
    /// Returns an active root that carries the container, with the view object under it switched
    /// off. The order inside matters: the view and container exist before ConsoleBuild wraps them,
    /// and the strip before anything reads build.Info.
    /// </summary>
    public static GameObject Build()
    {
        var root = UiBuild.ScreenRoot(Key, SortingOrder);
        var container = root.AddComponent<DevelopmentConsoleViewContainer>();

        var viewObject = UiBuild.Child("DevelopmentConsoleView", root);
        // Stretched over the whole root, so the window below is placed against the full screen
        // area.
        viewObject.GetRectTransform().Stretch();
        var view = viewObject.AddComponent<DevelopmentConsoleView>();
        viewObject.AddComponent<ConsoleReturnHandler>().container = container;
        container.view = view;

        var window = UiBuild.Child("Window", viewObject);
        // Anchored by its top centre, 8 pixels below the upper edge. The height is 80 + 520 + 4 =
        // 604: the strip, a gap of 4 and the panel.
        window.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(WindowWidth, StripHeight + PanelHeight + 4), new Vector2(0.5f, 1f));

        var build = new ConsoleBuild(view, container);
        // Sets build.Info as a side effect. The roll-out line below and MainPage.Build both read
        // it, so moving this call after them gives a null reference.
        var strip = InfoStrip.Build(build, window);
        // Starts at y = 84, just under the strip and the gap, and ends at 604, the window's lower
        // edge. It is a child of the window and therefore moves with it.
        var panel = Kit.Panel(window, "Console Panel", 0, StripHeight + 4, WindowWidth, PanelHeight, Back);
        build.Info.rolledOutPanel = panel;
        BuildTabs(build, panel);
        // The strip takes the drag, but the window is what has to move; pointing the component at
        // the strip's own rectangle would leave the panel behind.
        strip.GetComponent<TouchMovable>()!.rectTransform = window.GetRectTransform();

        // Hidden last, once everything is wired. Only the view object is switched off, so the
        // container on the root stays active while the console is closed.
        viewObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Walks Pages once and makes a button and a page per entry. Caption, position and content all
    /// come from the entry, so a new entry needs no change here.
    /// </summary>
    private static void BuildTabs(ConsoleBuild build, GameObject panel)
    {
        var tabs = UiBuild.Child("Tabs", panel);
        // Covers the whole panel, so the tab buttons' coordinates count from the panel's top-left
        // corner.
        tabs.GetRectTransform().Stretch();
        var control = tabs.AddComponent<ControlPanelView>();
        control.selectedTabColor = Accent;
        control.deselectedTabColor = Shade;
        // Begins at y = 50, below the tab bar, whose buttons reach from 8 to 42, and leaves a
        // margin of 10 on the other three sides.
        var pagesArea = Kit.Box(panel, "Pages", 10, 50, WindowWidth - 20, PanelHeight - 60).GameObject;
        // Shares the bar's 980 pixels among the tabs with gaps of 6, but never makes a tab wider
        // than 130. Seven pages would get (980 - 36) / 7 = 134.9 each, so the cap gives 130; eight
        // would get (980 - 42) / 8 = 117.25 and shrink to fit.
        var width = Math.Min(130f, (WindowWidth - 20 - 6 * (Pages.Length - 1)) / Pages.Length);
        var buttons = new List<TabButton>();
        var pages = new List<SelectableView>();
        for (var i = 0; i < Pages.Length; i++)
        {
            var (caption, buildPage) = Pages[i];
            // A step is the tab's width plus the gap: at 130 wide the tabs start at 10, 146, 282
            // and so on, and the seventh ends at 956.
            var (button, _, _) = Kit.Button(tabs, caption + " Tab", caption, 10 + i * (width + 6), 8, width, 34, Shade, Ink);
            var tab = button.GameObject.AddComponent<TabButton>();
            tab.button = button;
            // The link is needed both ways: the tab knows its control panel here, and the control
            // panel gets the list of tabs after the loop.
            tab.controlPanelView = control;
            buttons.Add(tab);
            var page = UiBuild.Child(caption + " Page", pagesArea);
            page.GetRectTransform().Stretch();
            // The builder fills the page object and returns the content view that the control
            // panel will select. It runs while the page is still active; the page is hidden right
            // after.
            var content = buildPage(build, page);
            page.SetActive(false);
            pages.Add(content);
        }
        // Both arrays are filled in the same loop, so the button at an index and the page at that
        // index belong together. Keep the two additions in step when changing the loop.
        control.selectableButtons = [.. buttons];
        control.selectables = [.. pages];
    }
}

/// <summary>What the page builders share: the console's view, container and information strip.</summary>
public sealed class ConsoleBuild(DevelopmentConsoleView view, DevelopmentConsoleViewContainer container)
{
    public DevelopmentConsoleView View { get; } = view;
    public DevelopmentConsoleViewContainer Container { get; } = container;
    /// <summary>
    /// Null until InfoStrip.Build assigns it, despite the non-nullable type. A page builder may use
    /// it only because the strip is built first.
    /// </summary>
    public InfoPanelView Info { get; set; } = null!;
}

/// <summary>The strip on top of the window: build facts, the time scale, quick quality toggles, the roll-out and close buttons.</summary>
internal static class InfoStrip
{
    /// <summary>
    /// Creates the strip's view and publishes it twice, in build.Info for the later builders and in
    /// the console view for use at run time. The returned object still needs its drag target, which
    /// DevelopmentConsoleScreens.Build sets.
    /// </summary>
    public static GameObject Build(ConsoleBuild build, GameObject window)
    {
        var strip = Kit.Panel(window, "Info Strip", 0, 0, DevelopmentConsoleScreens.WindowWidth, DevelopmentConsoleScreens.StripHeight, DevelopmentConsoleScreens.Back);
        // The strip's background has to receive the pointer, or a drag that starts between the
        // buttons would never reach the TouchMovable on the same object.
        strip.GetComponent<Image>()!.RaycastTarget = true;
        strip.AddComponent<TouchMovable>();
        var info = strip.AddComponent<InfoPanelView>();
        build.Info = info;
        build.View.infoPanelView = info;

        // The strip has two lines of fixed slots. The upper one runs title 12 to 132, version 136
        // to 466, quality 470 to 620, resolution 624 to 774, FPS 778 to 888 and then the
        // right-hand buttons from 892. Widening one slot means shifting its neighbours.
        var title = Kit.Text(strip, "Title", "DEV CONSOLE", 16, 12, 8, 120, 22);
        title.FontStyle = FontStyle.Bold;
        title.Color = DevelopmentConsoleScreens.Accent;
        info.versionText = Kit.Text(strip, "Version", "Version:", 14, 136, 8, 330, 22);
        info.qualityText = Kit.Text(strip, "Quality", "Q:", 14, 470, 8, 150, 22);
        info.resolutionText = Kit.Text(strip, "Resolution", "R:", 14, 624, 8, 150, 22);
        // Taller than the other slots and aligned to the top, which leaves room for a second line
        // of text.
        info.fpsText = Kit.Text(strip, "FPS", "FPS:", 13, 778, 6, 110, 40);
        info.fpsText.Alignment = TextAnchor.UpperLeft;
        info.ramText = Kit.Text(strip, "RAM", "RAM:", 13, 470, 50, 120, 22);
        Kit.Text(strip, "Cloud Caption", "cloud id", 12, 596, 50, 56, 22).Color = DevelopmentConsoleScreens.Dim;
        info.cloudIdText = Kit.Text(strip, "Cloud Id", string.Empty, 12, 652, 50, 190, 22);

        // The time scale: a slider from 0 to 2 and the pause toggle.
        var scaler = strip.AddComponent<TimeScaler>();
        scaler.scaleText = Kit.Text(strip, "Time Scale", "Time x1.00", 13, 12, 48, 84, 24);
        // Starts at 1, the normal speed shown by the label's first text. Kit.Slider sets that
        // value without notifying and the handler is added afterwards, so building the strip does
        // not touch the time scale.
        var slider = Kit.Slider(strip, "Time Slider", 98, 50, 140, 20, 0f, 2f, 1f, wholeNumbers: false);
        // Dynamic passes the slider's current value to the handler. The method is bound by name,
        // and nameof keeps that name right when the method is renamed.
        slider.OnValueChanged.AddPersistent(scaler, nameof(TimeScaler.OnTimeScaleChanged), ContentArgumentKind.Dynamic);
        var (pause, _, pauseLabel) = Kit.Button(strip, "Pause Button", "Pause", 244, 46, 70, 28, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        pause.OnClick.AddPersistent(scaler, nameof(TimeScaler.OnPauseToggled));
        // The button's own label goes to the scaler, so the caption can change with the pause
        // state.
        scaler.pauseText = pauseLabel;

        // The quality levels at a glance: each toggle sets its level, and the strip follows what they set.
        Kit.Text(strip, "Quality Caption", "Q", 13, 326, 48, 14, 24).Color = DevelopmentConsoleScreens.Dim;
        var toggles = UiBuild.Child("Quality Toggles", strip);
        // Stretched over the strip, so the rows below can use the strip's own pixel coordinates.
        toggles.GetRectTransform().Stretch();
        var group = toggles.AddComponent<ToggleGroup>();
        // Six toggles for the levels 0 to 5, each 20 wide in steps of 21: level 0 stands at 340
        // and level 5 at 445, ending at 465, just before the RAM text at 470. A seventh would run
        // into it.
        for (var level = 0; level < 6; level++)
        {
            var row = Kit.Box(group.GameObject, "Quality " + level, 340 + level * 21, 48, 20, 24).GameObject;
            var toggle = Kit.Toggle(row, "Toggle", 0, 2, 20, 20);
            // Sharing one group makes the toggles exclude each other, so a single level shows as
            // chosen.
            toggle.Group = group;
            var property = row.AddComponent<QualityToggleFieldProperty>();
            // A plain cast from the loop counter. C# does not check it, so the enum's values have
            // to match the numbers 0 to 5.
            property.Quality = (QualityLevel)level;
            property.toggleField = toggle;
            // Made after the toggle and therefore drawn over its light box, which is why the
            // number is centred and dark.
            property.labelText = Kit.Text(row, "Label", level.ToString(System.Globalization.CultureInfo.InvariantCulture), 11, 0, 2, 20, 20);
            property.labelText.Alignment = TextAnchor.MiddleCenter;
            property.labelText.Color = DevelopmentConsoleScreens.FieldInk;
            property.labelText.RaycastTarget = false;
            // Joins the list to which MainPage later adds the custom resolution field, so the
            // strip's view holds both kinds.
            info.infoFields.Add(property);
        }

        var (rollOut, _, _) = Kit.Button(strip, "Pages Button", "Pages", 892, 8, 96, 30, DevelopmentConsoleScreens.Accent, DialogScreens.ButtonTextColor);
        var (close, _, _) = Kit.Button(strip, "Close Button", "Close", 892, 44, 96, 28, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        // The two buttons have different owners: the strip's view gets the roll-out button, while
        // the close button goes to the container.
        info.buttons = [rollOut];
        build.Container.closeButton = close;
        return strip;
    }
}

/// <summary>Wallet, stats, cats and settings, with the buttons that apply, reset, unlock and delete.</summary>
internal static class MainPage
{
    /// <summary>
    /// A row is 30 high with 4 pixels of air below it. The y literals in the left column are worked
    /// out for this value: the stats rows at 204, 238 and 272 end at 302, before the next header at
    /// 314.
    /// </summary>
    private const float RowHeight = 34f;

    /// <summary>
    /// Lays out two columns and then sorts the fields into the view's lists. Those lists decide
    /// what the view can reach as a group, so a new field that should take part has to be added
    /// there as well as placed.
    /// </summary>
    public static ContentView Build(ConsoleBuild build, GameObject page)
    {
        var view = page.AddComponent<MainContentView>();
        var (addMax, _, _) = Kit.Button(page, "Add Max Currency", "Add max currency", 0, 0, 170, 32, DevelopmentConsoleScreens.Accent, DialogScreens.ButtonTextColor);
        var (apply, _, _) = Kit.Button(page, "Apply", "Apply", 176, 0, 110, 32, DevelopmentConsoleScreens.Accent, DialogScreens.ButtonTextColor);
        var (reset, _, _) = Kit.Button(page, "Reset", "Reset", 292, 0, 110, 32, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        var (unlock, _, _) = Kit.Button(page, "Unlock All", "Unlock all", 0, 38, 170, 32, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        var (delete, _, _) = Kit.Button(page, "Delete Data", "Delete user data", 176, 38, 226, 32, DevelopmentConsoleScreens.Danger, DevelopmentConsoleScreens.Ink);
        view.buttons = [addMax, apply, reset, unlock, delete];

        // The left column: wallet, stats and cats.
        Kit.Header(page, "Wallet", 0, 80);
        var gold = Kit.InputRow<GoldInputFieldProperty>(page, 0, 104, ContentType.DecimalNumber);
        var gems = Kit.InputRow<GemsInputFieldProperty>(page, 0, 104 + RowHeight, ContentType.DecimalNumber);
        Kit.Header(page, "Stats of the current cat (Apply writes them)", 0, 180);
        var speed = Kit.SliderRow<SpeedSliderFieldProperty>(page, 0, 204);
        var jump = Kit.SliderRow<JumpSliderFieldProperty>(page, 0, 204 + RowHeight);
        var power = Kit.SliderRow<PowerSliderFieldProperty>(page, 0, 204 + RowHeight * 2);
        Kit.Header(page, "Cats", 0, 314);
        // 338 + 120 = 458 keeps the list inside the 460 pixel page. Three cat rows take 3 * 30 + 2
        // * 4 = 98 of its height.
        var cats = Kit.Box(page, "Cats", 0, 338, 470, 120).GameObject;
        var catsLayout = cats.AddComponent<VerticalLayoutGroup>();
        catsLayout.Spacing = 4;
        catsLayout.ChildControlWidth = true;
        catsLayout.ChildControlHeight = true;
        // Without this the rows would be stretched to fill the box instead of keeping their
        // preferred 30 pixels.
        catsLayout.ChildForceExpandHeight = false;
        view.charactersContainer = cats.Transform;
        view.characterViewPrefab = CatRow(page);

        // The right column: the settings.
        var settings = Kit.Box(page, "Settings", 500, 0, 480, 458).GameObject;
        Kit.Header(settings, "Settings (fields apply with Apply, the rest at once)", 0, 0);
        // A running cursor: y += RowHeight inside an argument moves it and passes the new value.
        // It goes 26, 60, 94 and ends at 332 for the last row, so inserting a row pushes down all
        // that follow.
        var y = 26f;
        var fps = Kit.InputRow<FPSInputFieldProperty>(settings, 0, y, ContentType.DecimalNumber);
        var shadowDistance = Kit.InputRow<ShadowDistanceInputFieldProperty>(settings, 0, y += RowHeight, ContentType.DecimalNumber);
        Kit.DropdownRow<ShadowResolutionDropdownFieldProperty>(settings, 0, y += RowHeight);
        Kit.DropdownRow<ShadowTypeDropdownFieldProperty>(settings, 0, y += RowHeight);
        var resolution = CustomResolutionRow(settings, 0, y += RowHeight);
        // The same field is listed twice, with the strip here and among the main fields below, so
        // both views work on one object.
        build.Info.infoFields.Add(resolution);
        Kit.DropdownRow<LanguageDropdownFieldProperty>(settings, 0, y += RowHeight);
        Kit.ToggleRow<MusicToggleFieldProperty>(settings, 0, y += RowHeight);
        // Uses y without advancing it, to stand beside the music toggle. A toggle row is 230 wide,
        // so starting at 240 leaves a gap of 10.
        Kit.ToggleRow<SoundToggleFieldProperty>(settings, 240, y);
        GenderRow(settings, 0, y += RowHeight);
        QualityRow(settings, 0, y += RowHeight);
        var notImplemented = Kit.ToggleRow<ResolutionToggleFieldProperty>(settings, 0, y += RowHeight);
        // Replaces the name that Kit.Row took from the property's type.
        notImplemented.GameObject.Name = "Resolution Level field";
        Kit.Text(notImplemented.GameObject, "Caption", "Resolution level", 14, 0, 0, 130, RowHeight - 4).Color = DevelopmentConsoleScreens.Dim;
        // The fixed caption now occupies the left side, so the property's own label moves to the
        // right of the toggle, which ends at 170 + 22 = 192.
        notImplemented.labelText!.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200, 0), new Vector2(200, RowHeight - 4), new Vector2(0f, 1f));

        // Holds the typed fields only. Dropdowns, toggles and the gender and quality groups are in
        // neither list, in line with the header's note that they take effect at once.
        view.mainFieldProperties = [gold, gems, fps, shadowDistance, resolution];
        view.statsFieldProperties = [speed, jump, power];
        return view;
    }

    /// <summary>
    /// Makes the template for the cat list. It hangs under the page, not under the list, so it
    /// never takes up a place in the layout, and it is inactive, so a copy has to be activated to
    /// be seen.
    /// </summary>
    private static CharacterView CatRow(GameObject page)
    {
        var row = Kit.Box(page, "Cat Row", 0, 0, 470, 30).GameObject;
        // The list controls its children's height and takes it from this element, not from the
        // box's own 30.
        row.AddComponent<LayoutElement>().PreferredHeight = 30;
        var cat = row.AddComponent<CharacterView>();
        cat.nameText = Kit.Text(row, "Name", "Cat", 15, 0, 0, 250, 30);
        var (unlock, _, _) = Kit.Button(row, "Unlock", "Unlock", 260, 0, 100, 28, DevelopmentConsoleScreens.Accent, DialogScreens.ButtonTextColor);
        var (select, _, _) = Kit.Button(row, "Select", "Select", 366, 0, 100, 28, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        cat.unlockButton = unlock;
        cat.selectButton = select;
        cat.buttons = [unlock, select];
        row.SetActive(false);
        return cat;
    }

    /// <summary>
    /// Written out by hand because Kit's rows hold a single widget and this one needs two inputs.
    /// Label 0 to 160, width 170 to 260, the x sign 264 to 278, height 282 to 372.
    /// </summary>
    private static CustomResolutionFieldProperty CustomResolutionRow(GameObject parent, float x, float y)
    {
        var row = Kit.Box(parent, "Custom Resolution", x, y, 470, RowHeight - 4).GameObject;
        var property = row.AddComponent<CustomResolutionFieldProperty>();
        property.labelText = Kit.Text(row, "Label", string.Empty, 14, 0, 0, 160, RowHeight - 4);
        property.widthInput = Kit.Input(row, "Width", 170, 0, 90, RowHeight - 4, ContentType.IntegerNumber);
        Kit.Text(row, "By", "x", 14, 264, 0, 14, RowHeight - 4).Alignment = TextAnchor.MiddleCenter;
        property.heightInput = Kit.Input(row, "Height", 282, 0, 90, RowHeight - 4, ContentType.IntegerNumber);
        // As in Kit's rows, called last, when the label and both inputs are already assigned.
        property.FetchNames();
        return property;
    }

    /// <summary>
    /// Makes an empty toggle group and one inactive template; the group component gets both and no
    /// gender is listed here. The row's caption is fixed text, so there is no FetchNames call.
    /// </summary>
    private static void GenderRow(GameObject parent, float x, float y)
    {
        var row = Kit.Box(parent, "Gender", x, y, 470, RowHeight - 4).GameObject;
        Kit.Text(row, "Label", "Gender", 14, 0, 0, 160, RowHeight - 4);
        var container = Kit.Box(row, "Gender Toggles", 170, 0, 300, RowHeight - 4).GameObject;
        var layout = container.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        // The layout only positions its children. Copies keep the template's 110 by 30, so two
        // with the gap of 8 take 228 of the 300 pixels.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        var toggleGroup = container.AddComponent<ToggleGroup>();
        var groupComponent = row.AddComponent<GenderToggleFieldsGroup>();
        groupComponent.container = toggleGroup;

        // A child of the row and not of the container, so the template itself is neither laid out
        // nor part of the group.
        var prefab = Kit.Box(row, "Gender Row Template", 0, 0, 110, RowHeight - 4).GameObject;
        var property = prefab.AddComponent<GenderToggleFieldProperty>();
        property.toggleField = Kit.Toggle(prefab, "Toggle", 0, 3, 22, 22);
        property.labelText = Kit.Text(prefab, "Label", "Gender", 14, 28, 0, 80, RowHeight - 4);
        prefab.SetActive(false);
        groupComponent.fieldPrefab = property;
    }

    /// <summary>
    /// Same pattern as GenderRow, but the group takes a bare Toggle as its template instead of a
    /// field property. Six copies of 40 with gaps of 6 need 270 of the 300 pixels.
    /// </summary>
    private static void QualityRow(GameObject parent, float x, float y)
    {
        var row = Kit.Box(parent, "Quality", x, y, 470, RowHeight - 4).GameObject;
        Kit.Text(row, "Label", "Quality", 14, 0, 0, 160, RowHeight - 4);
        var container = Kit.Box(row, "Quality Toggles", 170, 0, 300, RowHeight - 4).GameObject;
        var layout = container.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        var toggleGroup = container.AddComponent<ToggleGroup>();
        var group = row.AddComponent<QualityToggleGroup>();
        group.container = toggleGroup;

        // The toggle sits on the template's root, so each copy the group makes carries its label along.
        var prefab = Kit.Box(row, "Quality Toggle Template", 0, 0, 40, RowHeight - 4).GameObject;
        // The box covers 0 to 22 and the label starts at 26, both inside the 40 pixels that the
        // layout counts for one copy.
        var toggle = Kit.ToggleOn(prefab, 0, 3, 22, 22);
        Kit.Text(prefab, "Label", "0", 14, 26, 0, 14, RowHeight - 4);
        prefab.SetActive(false);
        group.togglePrefab = toggle;
    }
}

/// <summary>Shortcuts to the scenes: the start-up scene, the menus and each location.</summary>
internal static class ScenesPage
{
    /// <summary>
    /// Three kinds of target are used: a scene path, a scene reference and an index into the
    /// locations. In each case the target is set first and FetchNames is called after it.
    /// </summary>
    public static ContentView Build(ConsoleBuild build, GameObject page)
    {
        var view = page.AddComponent<ContentView>();
        Kit.Header(page, "Load a scene", 0, 0);
        var boot = SceneButton<BuildSceneButtonFieldProperty>(page, 0, 28);
        boot.name = "Start-up (Boot)";
        boot.scenePath = BootScene.Key;
        boot.FetchNames();
        var home = SceneButton<ReferenceSceneButtonFieldProperty>(page, 206, 28);
        home.name = "Home";
        home.sceneRef = new AssetReferenceScene(Menus.HomeScene.Key);
        home.FetchNames();
        var lobby = SceneButton<ReferenceSceneButtonFieldProperty>(page, 412, 28);
        lobby.name = "Lobby";
        lobby.sceneRef = new AssetReferenceScene(Menus.LobbyScene.Key);
        lobby.FetchNames();
        Kit.Header(page, "Locations, by their place in the configuration (0 is the hub)", 0, 80);
        // Makes exactly four buttons, for the indices 0 to 3, whatever the configuration holds.
        // With a step of 206 the last one ends at 818, within the page's 980.
        for (var i = 0; i < 4; i++)
        {
            var location = SceneButton<LocationSceneButtonFieldProperty>(page, i * 206, 108);
            location.index = i;
            location.FetchNames();
        }
        TestScenesList(page, 0, 160);
        return view;
    }

    /// <summary>The registered test scenes, four buttons to a line, made when the page starts.</summary>
    private static void TestScenesList(GameObject page, float x, float y)
    {
        Kit.Header(page, "Test scenes", x, y);
        // With y = 160 the box spans 188 to 458. Six lines of buttons need 6 * 36 + 5 * 6 = 246 of
        // its 270 pixels, which makes 24 scenes.
        var list = Kit.Box(page, "Test Scenes", x, y + 28, 980, 270).GameObject;
        var grid = list.AddComponent<GridLayoutGroup>();
        // The same 200 by 36 with gaps of 6 as the buttons above, so the columns line up with
        // them. The grid sets the size of its children, so this counts and not the template's own
        // size.
        grid.CellSize = new Vector2(200, 36);
        grid.Spacing = new Vector2(6, 6);
        grid.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        grid.ConstraintCount = 4;
        var view = list.AddComponent<TestScenesView>();
        view.container = list.Transform;
        // Stands at the page's corner over the header, which does no harm because it is hidden on
        // the next line. It has no name or scene and FetchNames is not called; a copy needs its
        // own.
        var prefab = SceneButton<ReferenceSceneButtonFieldProperty>(page, 0, 0);
        prefab.GameObject.SetActive(false);
        view.buttonPrefab = prefab;
    }

    /// <summary>
    /// Adds the property to the button's own object, so copying that one object brings the button,
    /// its label and the property along. The caption starts empty, and the caller sets the target
    /// and calls FetchNames.
    /// </summary>
    private static T SceneButton<T>(GameObject page, float x, float y) where T : ButtonFieldPropertyBase, new()
    {
        var (button, _, label) = Kit.Button(page, "Scene Button", string.Empty, x, y, 200, 36, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        var property = button.GameObject.AddComponent<T>();
        property.button = button;
        property.labelText = label;
        return property;
    }
}

/// <summary>The captured log: search, the list of entries, the expanded entry's whole text.</summary>
internal static class LogPage
{
    /// <summary>
    /// The number of entry rows visible at once. The list, the scroll bar and the details panel
    /// derive their heights from it: 12 * 24 + 8 = 296 for the list, which leaves 120 for the
    /// details. More rows shrink the details, and 17 would leave them nothing.
    /// </summary>
    public const int Rows = 12;
    public const float RowHeight = 24f;

    public static ContentView Build(ConsoleBuild build, GameObject page)
    {
        var view = page.AddComponent<ConsoleContentView>();
        // Gives the console view a direct link to the log page, besides the one through the tabs.
        build.View.consoleContentView = view;
        view.searchField = Kit.Input(page, "Search", 0, 0, 300, 30, ContentType.Standard, "Search the log");
        var (search, _, _) = Kit.Button(page, "Search Button", "Search", 306, 0, 100, 30, DevelopmentConsoleScreens.Accent, DialogScreens.ButtonTextColor);
        var (resetSearch, _, _) = Kit.Button(page, "Reset Search Button", "Show all", 412, 0, 100, 30, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        var (clear, _, _) = Kit.Button(page, "Clear Button", "Clear", 518, 0, 100, 30, DevelopmentConsoleScreens.Shade, DevelopmentConsoleScreens.Ink);
        view.buttons = [search, resetSearch, clear];
        view.countText = Kit.Text(page, "Count", string.Empty, 12, 630, 0, 350, 30);
        view.countText.Color = DevelopmentConsoleScreens.Dim;

        var list = Kit.Panel(page, "Entries", 0, 36, 956, Rows * RowHeight + 8, DevelopmentConsoleScreens.Shade);
        // Clips the rows to the panel. The titles are allowed to overflow sideways and would
        // otherwise run on under the scroll bar.
        list.AddComponent<RectMask2D>();
        list.AddComponent<ConsoleScrollArea>().view = view;
        // Inset by 4 on every side: 956 - 8 = 948 wide and 288 high, exactly twelve rows of 24.
        var rows = Kit.Box(list, "Rows", 4, 4, 948, Rows * RowHeight).GameObject;
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        view.logsContainer = rows.GetRectTransform();
        // Has to agree with the height of the rows box, so it comes from the same constant.
        view.rowCount = Rows;
        view.entryPrefab = EntryRow(page);
        var scroll = Kit.Slider(page, "Scroll Bar", 960, 36, 20, Rows * RowHeight + 8, 0f, 1f, 1f, wholeNumbers: true);
        // Kit.Slider picks bottom to top for an upright slider; a list reads downwards, so the low
        // end belongs at the top. Only whole values are possible, and the start value 1 lies at
        // the lower end.
        scroll.Direction = SliderDirection.TopToBottom;
        view.scrollBar = scroll;

        // The list ends at 36 + 296 = 332; this begins at 44 + 288 + 6 = 338 and is 458 - 338 =
        // 120 high, so it closes the page at 458.
        var details = Kit.Panel(page, "Details", 0, 44 + Rows * RowHeight + 6, 980, 458 - (44 + Rows * RowHeight + 6), DevelopmentConsoleScreens.Shade);
        details.AddComponent<RectMask2D>();
        view.detailsText = Kit.Text(details, "Details Text", string.Empty, 12, 8, 4, 964, 458 - (44 + Rows * RowHeight + 6) - 8);
        view.detailsText.Alignment = TextAnchor.UpperLeft;
        // Long lines wrap and whatever does not fit the height is cut off, so the text stays
        // inside the panel.
        view.detailsText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        view.detailsText.VerticalOverflow = VerticalWrapMode.Truncate;
        // Log text may contain angle brackets; with rich text off they are shown as written and
        // not read as tags.
        view.detailsText.SupportRichText = false;
        return view;
    }

    /// <summary>
    /// Makes the inactive template for a log line, kept under the page so that the rows layout does
    /// not count it. Its width of 948 matches the rows box.
    /// </summary>
    private static ConsoleEntryView EntryRow(GameObject page)
    {
        var row = Kit.Box(page, "Entry Template", 0, 0, 948, RowHeight).GameObject;
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var entry = row.AddComponent<ConsoleEntryView>();
        var bar = Kit.Box(row, "Type", 0, 3, 6, RowHeight - 6).GameObject.AddComponent<Image>();
        bar.RaycastTarget = false;
        entry.typeImage = bar;
        entry.timeText = Kit.Text(row, "Time", "00:00", 12, 12, 0, 44, RowHeight);
        entry.timeText.Color = DevelopmentConsoleScreens.Dim;
        entry.titleText = Kit.Text(row, "Title", string.Empty, 13, 60, 0, 850, RowHeight);
        // No wrapping, so a long message stays on one line; the vertical cut removes further lines
        // that the message itself contains.
        entry.titleText.HorizontalOverflow = HorizontalWrapMode.Overflow;
        entry.titleText.VerticalOverflow = VerticalWrapMode.Truncate;
        // Shares the title's place and starts hidden, so the two texts do not overprint each
        // other.
        entry.fullText = Kit.Text(row, "Full Text", string.Empty, 12, 60, 0, 850, RowHeight);
        entry.fullText.GameObject.SetActive(false);
        entry.expandToggle = Kit.Toggle(row, "Expand", 920, 2, 20, 20);
        row.SetActive(false);
        return entry;
    }
}

/// <summary>Sends the mouse wheel over the log list to the log page, three lines a notch.</summary>
public sealed class ConsoleScrollArea : Behaviour, IScrollHandler
{
    /// <summary>
    /// Set by LogPage.Build on the list's panel. It may be absent or already destroyed, which
    /// OnScroll checks.
    /// </summary>
    public ConsoleContentView? view;

    public void OnScroll(PointerEventData eventData)
    {
        // A purely horizontal scroll has Y = 0 and has to stop here, or the test below would take
        // it for a downward one.
        if (!view.IsAlive() || eventData.ScrollDelta.Y == 0f) return;
        // Only the sign of the delta counts: 0.5 and 4 both give -3, towards the start of the
        // list, and any negative value gives +3.
        view!.ScrollBy(eventData.ScrollDelta.Y > 0f ? -3 : 3);
    }
}

/// <summary>The console's widgets, placed in pixels from the parent's top-left corner, in the kit's dark look.</summary>
internal static class Kit
{
    /// <summary>
    /// Rows put their widget at LabelWidth + 10 = 170. The hand-built rows in MainPage repeat 160
    /// and 170 as literals to line up with it.
    /// </summary>
    private const float LabelWidth = 160f;

    /// <summary>
    /// Every other widget is placed through this. Callers count y downwards while the engine's axis
    /// points up, hence the minus: x 10, y 50 becomes the position (10, -50) from the parent's
    /// top-left corner, which is also the box's own reference corner.
    /// </summary>
    public static RectTransform Box(GameObject parent, string name, float x, float y, float width, float height)
        => UiBuild.Child(name, parent).GetRectTransform().Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height), new Vector2(0f, 1f));

    public static GameObject Panel(GameObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var panel = Box(parent, name, x, y, width, height).GameObject;
        var image = panel.AddComponent<Image>();
        // Sliced drawing keeps the rounded corners at their size while the middle stretches, so
        // one sprite serves panels of any size.
        image.Type = ImageType.Sliced;
        image.Sprite = UiKitArt.RoundedPanel(10, "Console Panel");
        image.Color = color;
        return panel;
    }

    /// <summary>
    /// Sets the defaults that callers then override on the returned label: left-aligned, light, and
    /// ignoring the pointer so that a click on a caption reaches the control beneath it.
    /// </summary>
    public static Label Text(GameObject parent, string name, string text, int size, float x, float y, float width, float height)
    {
        var label = Box(parent, name, x, y, width, height).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = DevelopmentConsoleScreens.Ink;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Always 470 by 22, about half a page wide, so it fits either column of the main page. The
    /// text is part of the object's name, which tells the headers apart.
    /// </summary>
    public static Label Header(GameObject parent, string text, float x, float y)
    {
        var label = Text(parent, "Header " + text, text, 14, x, y, 470, 22);
        label.FontStyle = FontStyle.Bold;
        label.Color = DevelopmentConsoleScreens.Accent;
        return label;
    }

    public static (Button Button, Image Image, Label Label) Button(GameObject parent, string name, string caption, float x, float y, float width, float height, Color color, Color ink)
    {
        var (button, image, label) = UiBuild.TextButton(parent, name, caption, new Vector2(0f, 1f), Vector2.Zero, new Vector2(width, height), color, ink, translate: false);
        // TextButton was given a zero position; this places the button again by its top-left
        // corner, as Box does, so that x and y mean the same for all widgets.
        button.GameObject.GetRectTransform().Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height), new Vector2(0f, 1f));
        image.Sprite = UiKitArt.Button(8, 3, "Console Button");
        label.FontSize = 15;
        label.RectTransform.Stretch(4, 0, 4, 0);
        // The size may drop from 15 to 10 to fit long captions into narrow buttons, such as the
        // tabs when there are many pages.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 10;
        label.ResizeTextMaxSize = 15;
        return (button, image, label);
    }

    /// <summary>
    /// The image, the hint and the typed text are made first and then handed to the field. The hint
    /// is optional and an empty one just shows nothing.
    /// </summary>
    public static InputField Input(GameObject parent, string name, float x, float y, float width, float height, ContentType type, string hint = "")
    {
        var go = Box(parent, name, x, y, width, height).GameObject;
        var back = go.AddComponent<Image>();
        back.Type = ImageType.Sliced;
        back.Sprite = UiKitArt.RoundedPanel(6, "Console Field");
        back.Color = DevelopmentConsoleScreens.Field;
        var field = go.AddComponent<InputField>();
        var placeholder = Text(go, "Placeholder", hint, 14, 0, 0, width, height);
        // Replaces the size passed to Text with a stretch to the box, 8 pixels in from the left
        // and right. The typed text gets the same insets, so it starts where the hint did.
        placeholder.RectTransform.Stretch(8, 0, 8, 0);
        placeholder.Color = new Color(0.5f, 0.5f, 0.56f, 1f);
        placeholder.FontStyle = FontStyle.Italic;
        var text = Text(go, "Text", string.Empty, 14, 0, 0, width, height);
        text.RectTransform.Stretch(8, 0, 8, 0);
        text.Color = DevelopmentConsoleScreens.FieldInk;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Typed angle brackets appear as characters and are not taken for formatting.
        text.SupportRichText = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        field.TargetGraphic = back;
        return field;
    }

    /// <summary>
    /// Serves both directions and tells them apart by shape alone: 140 by 20 is horizontal, the
    /// log's 20 by 296 is vertical, and a square counts as horizontal.
    /// </summary>
    public static Slider Slider(GameObject parent, string name, float x, float y, float width, float height, float min, float max, float value, bool wholeNumbers)
    {
        var go = Box(parent, name, x, y, width, height).GameObject;
        var vertical = height > width;
        var back = UiBuild.Child("Background", go).AddComponent<Image>();
        // The track is a thin band through the middle, given in fractions of the box: 0.35 to 0.65
        // of a height of 20 is 6 pixels, and 0.3 to 0.7 of a width of 20 is 8.
        back.RectTransform.AnchorMin = vertical ? new Vector2(0.3f, 0f) : new Vector2(0f, 0.35f);
        back.RectTransform.AnchorMax = vertical ? new Vector2(0.7f, 1f) : new Vector2(1f, 0.65f);
        back.RectTransform.SizeDelta = Vector2.Zero;
        back.Color = new Color(0.28f, 0.3f, 0.36f, 1f);
        var fillArea = UiBuild.Child("Fill Area", go).GetRectTransform();
        fillArea.AnchorMin = back.RectTransform.AnchorMin;
        fillArea.AnchorMax = back.RectTransform.AnchorMax;
        fillArea.SizeDelta = Vector2.Zero;
        var fill = UiBuild.Child("Fill", fillArea.GameObject).AddComponent<Image>();
        fill.RectTransform.SizeDelta = Vector2.Zero;
        // A vertical slider works as a scroll bar, so its fill has the track's colour and cannot
        // be seen; the accent goes to the handle instead.
        fill.Color = vertical ? new Color(0.28f, 0.3f, 0.36f, 1f) : DevelopmentConsoleScreens.Accent;
        var handleArea = UiBuild.Child("Handle Area", go).GetRectTransform();
        // Inset by 8 at both ends, half of the 16 pixel handle, so the handle does not stick out
        // at the lowest and highest values.
        handleArea.Stretch(vertical ? 0 : 8, vertical ? 8 : 0, vertical ? 0 : 8, vertical ? 8 : 0);
        var handle = UiBuild.Child("Handle", handleArea.GameObject).AddComponent<Image>();
        handle.Sprite = UiKitArt.Dot(32, "Console Handle");
        handle.RectTransform.SizeDelta = vertical ? new Vector2(0, 16) : new Vector2(16, 0);
        handle.Color = vertical ? DevelopmentConsoleScreens.Accent : Color.White;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        // The range and the whole-number rule are set before the value that depends on them.
        // Without the notification, building a slider triggers no change handler.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// Component and graphics share one object here, unlike ToggleOn, where the box is a child of
    /// the object that carries the toggle.
    /// </summary>
    public static Toggle Toggle(GameObject parent, string name, float x, float y, float width, float height)
    {
        var go = Box(parent, name, x, y, width, height).GameObject;
        var toggle = go.AddComponent<Toggle>();
        Dress(toggle, go);
        return toggle;
    }

    /// <summary>A toggle on <paramref name="owner"/> itself, its box placed at x, y inside it.</summary>
    public static Toggle ToggleOn(GameObject owner, float x, float y, float width, float height)
    {
        var toggle = owner.AddComponent<Toggle>();
        Dress(toggle, Box(owner, "Box", x, y, width, height).GameObject);
        return toggle;
    }

    /// <summary>
    /// The common look of both kinds of toggle. The box goes on the given object and the checkmark
    /// into a child 4 pixels smaller on each side; as the toggle's Graphic, the mark shows the on
    /// state.
    /// </summary>
    private static void Dress(Toggle toggle, GameObject go)
    {
        var box = go.AddComponent<Image>();
        box.Type = ImageType.Sliced;
        box.Sprite = UiKitArt.RoundedPanel(5, "Console Toggle");
        box.Color = DevelopmentConsoleScreens.Field;
        var check = UiBuild.Child("Checkmark", go).AddComponent<Image>();
        check.RectTransform.Stretch(4, 4, 4, 4);
        check.Sprite = UiKitArt.RoundedPanel(4, "Console Check");
        check.Type = ImageType.Sliced;
        check.Color = DevelopmentConsoleScreens.Accent;
        check.RaycastTarget = false;
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
    }

    /// <summary>
    /// The dropdown starts without options and with an empty caption. Only the height and font size
    /// of its items are set here.
    /// </summary>
    public static Dropdown Dropdown(GameObject parent, string name, float x, float y, float width, float height)
    {
        var go = Box(parent, name, x, y, width, height).GameObject;
        var back = go.AddComponent<Image>();
        back.Type = ImageType.Sliced;
        back.Sprite = UiKitArt.RoundedPanel(6, "Console Dropdown");
        back.Color = DevelopmentConsoleScreens.Field;
        var dropdown = go.AddComponent<Dropdown>();
        var caption = Text(go, "Caption", string.Empty, 14, 0, 0, width, height);
        // The right inset of 26 keeps the caption clear of the arrow, which starts 22 from the
        // right edge: at a width of 200 the text ends at 174 and the arrow covers 178 to 196.
        caption.RectTransform.Stretch(8, 0, 26, 0);
        caption.Color = DevelopmentConsoleScreens.FieldInk;
        var arrow = Text(go, "Arrow", "v", 13, width - 22, 0, 18, height);
        arrow.Color = new Color(0.3f, 0.3f, 0.36f, 1f);
        arrow.Alignment = TextAnchor.MiddleCenter;
        dropdown.CaptionText = caption;
        dropdown.TargetGraphic = back;
        dropdown.ItemHeight = 24;
        dropdown.ItemFontSize = 14;
        return dropdown;
    }

    // --- rows: a label on the left, the widget after it ---------------------------------------------------

    private static (GameObject Row, T Property) Row<T>(GameObject parent, float x, float y, float width = 470) where T : FieldPropertyBase, new()
    {
        // Named after the property's type, which makes a row easy to find in the object tree. The
        // height is 30; the spacing between rows is up to the caller.
        var row = Box(parent, typeof(T).Name, x, y, width, 30).GameObject;
        // The property sits on the row itself and gets only its label here. The public row methods
        // add the widget and then call FetchNames, so Row does not call it.
        var property = row.AddComponent<T>();
        property.labelText = Text(row, "Label", string.Empty, 14, 0, 0, LabelWidth, 30);
        return (row, property);
    }

    public static T InputRow<T>(GameObject parent, float x, float y, ContentType type) where T : InputFieldProperty, new()
    {
        var (row, property) = Row<T>(parent, x, y);
        // Occupies 170 to 330 of the 470 pixel row.
        property.valueField = Input(row, "Value", LabelWidth + 10, 0, 160, 30, type);
        property.FetchNames();
        return property;
    }

    public static T SliderRow<T>(GameObject parent, float x, float y) where T : SliderFieldProperty, new()
    {
        var (row, property) = Row<T>(parent, x, y);
        // Whole steps from 0 to 10. The slider covers 170 to 400 and the number beside it 410 to
        // 460, which just fits the row.
        property.sliderField = Slider(row, "Slider", LabelWidth + 10, 5, 230, 20, 0f, 10f, 0f, wholeNumbers: true);
        property.valueText = Text(row, "Value", "0", 14, LabelWidth + 250, 0, 50, 30);
        property.FetchNames();
        return property;
    }

    public static T DropdownRow<T>(GameObject parent, float x, float y) where T : DropdownFieldPropertyBase, new()
    {
        var (row, property) = Row<T>(parent, x, y);
        // Occupies 170 to 370 of the row. The options are not filled in here.
        property.dropdownField = Dropdown(row, "Dropdown", LabelWidth + 10, 0, 200, 30);
        property.FetchNames();
        return property;
    }

    public static T ToggleRow<T>(GameObject parent, float x, float y) where T : ToggleFieldPropertyBase, new()
    {
        // Narrower than the other rows, so that two toggles fit side by side in one column.
        var (row, property) = Row<T>(parent, x, y, 230);
        property.toggleField = Toggle(row, "Toggle", LabelWidth + 10, 4, 22, 22);
        property.labelText!.RectTransform.SizeDelta = new Vector2(LabelWidth, 30);
        property.FetchNames();
        return property;
    }
}
