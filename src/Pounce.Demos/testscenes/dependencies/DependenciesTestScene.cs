/*
 * Supplies the content and the layout of the registry test. RegisterContent puts factories under
 * keys, RegistryEntries ties types to those same keys, and Build creates the camera, canvas,
 * templates and group bar. Build adds the test component first and fills its fields afterwards, so
 * it relies on Start running later. A click on the bar goes to AddGroup, which opens a column,
 * lets the test register one group into it and disables the button. The order of GroupCaptions
 * must match the switch in AddGroup.
 */
using CloudServices;
using DependencyInjection;
using DevelopmentConsole;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;
using Test.DependenciesTest;

namespace Pounce.Sandbox;

/// <summary>
/// The registry test scene: <see cref="DependenciesTest"/> with its button and column templates, the test types'
/// templates and assets under their keys, and their registry entries.
/// </summary>
public sealed class DependenciesTestScene : TestScene
{
    public const string Key = "DependenciesTest";
    /// <summary>
    /// No button of the test names these four keys; they only tie a template or asset to its
    /// registry entry, so both places must use the same constant.
    /// </summary>
    public const string AssetService2Key = "AssetService2";
    public const string AssetClientKey = "AssetClient";
    public const string SingleSOKey = "SingleSO";
    public const string MultiSOKey = "MultiSO";

    /// <summary>The group bar's buttons: each adds one further group of the test in a new column, once.</summary>
    public static readonly string[] GroupCaptions = ["+ Test 1", "+ Test 2", "+ Get", "+ Views", "+ Preloaded"];

    private static readonly Color Back = new(0.12f, 0.13f, 0.17f);
    private static readonly Color ButtonColor = new(0.93f, 0.93f, 0.96f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.14f);

    public override string SceneKey => Key;

    public override string Caption => "Registry test";

    public override void RegisterContent(ContentCatalog catalog)
    {
        // The last lambda stores the built view in the container's okPopupView. The test checks
        // that field before it calls ShowText, so without the assignment the dialog would get no
        // text.
        catalog.RegisterTemplate(DependenciesTest.OkDialogKey, () => DialogScreens.BuildOkDialog<OkDialogView, OkDialogViewContainer_Test>(DependenciesTest.OkDialogKey, "OkDialogView", string.Empty, animated: true, (c, v) => c.okPopupView = v), builtIn: true);
        // Stores the view where ShowYesNo looks for it; YesNoPopupView must stay convertible to
        // DialogView for the cast there.
        catalog.RegisterTemplate(DependenciesTest.YesNoDialogKey, () => DialogScreens.BuildDialog<YesNoPopupView, YesNoDialogViewContainer_Test>(DependenciesTest.YesNoDialogKey, "YesNoPopupView", (c, v) => c.view = v), builtIn: true);
        catalog.RegisterTemplate(DependenciesTest.ComponentKey, () => new GameObject(DependenciesTest.ComponentKey, typeof(AssetService1)), builtIn: true);
        catalog.RegisterTemplate(AssetService2Key, () => new GameObject(AssetService2Key, typeof(AssetService2)), builtIn: true);
        catalog.RegisterTemplate(AssetClientKey, () => new GameObject(AssetClientKey, typeof(AssetClient)), builtIn: true);
        catalog.RegisterTemplate(DependenciesTest.SingleComponentKey, () => new GameObject(DependenciesTest.SingleComponentKey, typeof(SingleComponent)), builtIn: true);
        catalog.RegisterAsset(SingleSOKey, () => new SingleSO { Name = SingleSOKey }, builtIn: true);
        catalog.RegisterAsset(MultiSOKey, () => new MultiSO { Name = MultiSOKey }, builtIn: true);
        // The analytics settings a second time, under the key the test loads them by.
        catalog.RegisterAsset(DependenciesTest.AnalyticsConfigKey, () => BackendContent.ReadAnalyticsConfig(catalog.Load<TextAsset>(BackendContent.AnalyticsConfigPath).Text), builtIn: true);
    }

    /// <summary>
    /// Each key must match one registered in RegisterContent. The flags differ between types: the
    /// yes/no dialog unloads on hide, AssetService1 is unique and persistent, AssetService2 and
    /// SingleComponent are unique only, and the others use the defaults.
    /// </summary>
    public override IEnumerable<DependencyConfig> RegistryEntries() =>
    [
        GameRegistry.Entry<OkDialogViewContainer_Test>(DependenciesTest.OkDialogKey),
        GameRegistry.Entry<YesNoDialogViewContainer_Test>(DependenciesTest.YesNoDialogKey, unloadOnHide: true),
        GameRegistry.Entry<AssetService1>(DependenciesTest.ComponentKey, unique: true, persistent: true),
        GameRegistry.Entry<AssetService2>(AssetService2Key, unique: true),
        GameRegistry.Entry<AssetClient>(AssetClientKey),
        GameRegistry.Entry<SingleComponent>(DependenciesTest.SingleComponentKey, unique: true),
        GameRegistry.Entry<SingleSO>(SingleSOKey),
        GameRegistry.Entry<MultiSO>(MultiSOKey),
    ];

    public override void Build(SceneBuilder builder)
    {
        TestScenes.AddStartUp(builder);
        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = Back;

        var canvas = builder.Create("Canvas");
        canvas.GetRectTransform();
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);

        var title = UiBuild.Text(canvas, "Title", "Registry test", 18, new Vector2(0f, 1f), new Vector2(112, -20), new Vector2(200, 28));
        title.Alignment = TextAnchor.MiddleLeft;

        // Its Start reads container, instanceContainerPrefab and buttonPrefab, which are assigned
        // further down; a Start that ran before that would leave the scene without columns or
        // buttons.
        var test = canvas.AddComponent<DependenciesTest>();
        var container = UiBuild.Child("Columns", canvas);
        container.GetRectTransform().Stretch(8, 8, 8, 42);
        var columns = container.AddComponent<HorizontalLayoutGroup>();
        columns.Spacing = 8;
        // With control and expansion off, each column keeps the size set on its template instead
        // of being stretched to share the width.
        columns.ChildControlWidth = false;
        columns.ChildControlHeight = false;
        columns.ChildForceExpandWidth = false;
        columns.ChildForceExpandHeight = false;
        test.container = container.Transform;

        var column = UiBuild.Child("Column Template", canvas);
        // The height is what the insets of 8 and 42 leave of the reference height: 720 - 50 = 670.
        // Six columns, the first and five groups, need 6 × 205 + 5 × 8 = 1270 of the 1280 width,
        // so a wider column or another group would run off the edge.
        column.GetRectTransform().SizeDelta = new Vector2(205, 670);
        var rows = column.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 2;
        // The layout sets the size of the buttons, so their height comes from the LayoutElement on
        // the button template; without forced expansion a short group isn't stretched down the
        // column.
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        rows.ChildForceExpandHeight = false;
        // Keeps the template itself off the screen; NewColumn activates each clone.
        column.SetActive(false);
        test.instanceContainerPrefab = column.Transform;

        var (button, _, label) = UiBuild.TextButton(canvas, "Button Template", string.Empty, new Vector2(0f, 1f), Vector2.Zero, new Vector2(200, 25), ButtonColor, Ink, translate: false);
        label.FontSize = 13;
        // The longest labels stay on one line, a little smaller.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 9;
        label.ResizeTextMaxSize = 13;
        // The row height the column layout reads. The longest group, StartTest1 with 23 rows,
        // takes 23 × 25 + 22 × 2 = 619 of the 670 available; 24 rows still fit and 25 don't.
        button.GameObject.AddComponent<LayoutElement>().PreferredHeight = 25;
        button.GameObject.SetActive(false);
        test.buttonPrefab = button;

        var service = builder.Create("Component Template");
        service.SetActive(false);
        test.componentPrefab = service.AddComponent<AssetService1>();

        // The further groups are the test's own calls; the bar makes them reachable, each in a column of its own.
        var bar = canvas.AddComponent<DependenciesTestGroupBar>();
        bar.test = test;
        for (var i = 0; i < GroupCaptions.Length; i++)
        {
            // A step of 126 with a width of 120 leaves a gap of 6: the five buttons sit at x =
            // 320, 446, 572, 698 and 824, beside the title.
            var (groupButton, _, groupLabel) = UiBuild.TextButton(canvas, GroupCaptions[i], GroupCaptions[i], new Vector2(0f, 1f), new Vector2(320 + i * 126, -20), new Vector2(120, 28), DialogScreens.ButtonColor, DialogScreens.ButtonTextColor, translate: false);
            groupLabel.FontSize = 14;
            // The position in this list becomes the group index, so buttons must be added in
            // caption order.
            bar.buttons.Add(groupButton);
        }
    }
}

/// <summary>The scene's group bar: button i adds the test's group i in a new column, once.</summary>
public sealed class DependenciesTestGroupBar : Behaviour
{
    public DependenciesTest? test;
    public List<Button> buttons = new();

    protected override void Start()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            // A for loop has one variable that all its lambdas would share. Without this copy
            // every click would pass the final value, 5 for five buttons, and AddGroup would
            // reject it as out of range.
            var index = i;
            if (buttons[i].IsAlive()) buttons[i].OnClick.AddListener(() => AddGroup(index));
        }
    }

    public void AddGroup(int index)
    {
        // A dead test or an index outside the button list does nothing, and no empty column is
        // left behind.
        if (!test.IsAlive() || index < 0 || index >= buttons.Count) return;
        // Must come before the group's start method, which registers into the current column;
        // otherwise its buttons would join the previous group.
        test!.NewColumn();
        switch (index)
        {
            case 0: test.StartTest1(); break;
            case 1: test.StartTest2(); break;
            case 2: test.StartTestGet(); break;
            case 3: test.StartTestViews(); break;
            // Index 4 arrives here, and so would any higher one: a sixth caption needs its own
            // case or it repeats the preloaded group.
            default: test.StartTestPreloaded(); break;
        }
        // This is what limits a group to one use. The method itself keeps no record, so a direct
        // second call would add the group again.
        if (buttons[index].IsAlive()) buttons[index].Interactable = false;
    }
}
