/*
 * Assembles the lobby in code: Build creates the 3D stage, the canvas and the pages, then connects
 * them by assigning component fields. The turntable's transform is the link between the two
 * halves, since the stage builder returns it and the drag surface and stats page receive it.
 * Construction order follows these references: the stage comes before the drag surface, the cat
 * page before the skins, and the skins and stats before the equipment pages. LobbyView gets the
 * buttons, pages and tabs last, and the tutorial and preloader are attached to the finished pages.
 */
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game.Menus;

/// <summary>
/// The lobby: the selected cat on a round stage under a warm light, the way home, the play buttons,
/// the button that takes off all equipment and the row of page tabs.
/// </summary>
public sealed partial class LobbyScene : ISceneDefinition
{
    public const string Key = "Lobby";

    public const string HomeText = "MAIN MENU";
    public const string PlayText = "PLAY";
    public const string TakeOffAllText = "TAKE OFF ALL";
    /// <summary>
    /// Tab captions also name their objects ("CAT" gives "CAT Tab"), so changing one renames the
    /// tab's object as well as its label.
    /// </summary>
    public const string CatTabText = "CAT";
    public const string YourCatText = "YOUR CAT";
    public const string BuyText = "BUY";
    public const string UnlockHintText = "Earn the stars in this location to unlock";

    /// <summary>Degrees per pixel of drag across the 1280-pixel reference width: a drag across the whole screen turns the cat 1.5 times.</summary>
    public const float DragDegreesPerPixel = 540f / 1280f;

    /// <summary>
    /// Every position below is in reference pixels of a 1280 by 720 canvas, measured from the
    /// anchor given with it. Y grows upwards, so an offset of -50 from a top anchor lies inside the
    /// screen.
    /// </summary>
    public void Build(SceneBuilder builder)
    {
        var turntable = BuildStage(builder);
        MenuSceneKit.Music(builder);
        // The cap works through its component's life: it lowers the global target frame rate when
        // enabled and puts the former one back when disabled. With a menu cap of 60, a target of
        // 120 becomes 60 while the lobby is open and 120 again afterwards.
        MenuSceneKit.FrameRateCap(builder);
        MenuSceneKit.StartUp(builder);

        var canvas = MenuSceneKit.Canvas(builder, "Lobby Canvas");
        var viewObject = UiBuild.Child("LobbyView", canvas);
        viewObject.GetRectTransform().Stretch();
        var view = viewObject.AddComponent<LobbyView>();

        var home = MenuSceneKit.MenuButton(viewObject, "Home Button", HomeText, new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(180, 60), primary: false, fontSize: 24);
        var play = MenuSceneKit.MenuButton(viewObject, "Play Button", PlayText, new Vector2(1f, 0f), new Vector2(-170, 70), new Vector2(280, 96), primary: true, fontSize: 40);
        var takeOff = MenuSceneKit.MenuButton(viewObject, "Take Off All Button", TakeOffAllText, new Vector2(0f, 0f), new Vector2(150, 56), new Vector2(240, 56), primary: false, fontSize: 20);

        var stage = BuildTurntable(viewObject, canvas, turntable);
        var (page, pageObject, pagePlay) = BuildCatPage(viewObject, stage);
        // Made before the equipment pages because each of them takes the stats object returned
        // here, although its tab comes last in the row.
        var (statsPage, _, stats) = BuildStatsPage(viewObject, turntable);
        var (skins, _) = BuildSkinPage(viewObject, stage, page);
        var (hat, _) = BuildEquipmentPage<LobbyHatView>(viewObject, "Hat Page", HatTabText, skins, page, stats);
        var (glasses, _) = BuildEquipmentPage<LobbyGlassesView>(viewObject, "Glasses Page", GlassesTabText, skins, page, stats);
        var (collar, _) = BuildEquipmentPage<LobbyCollarView>(viewObject, "Collar Page", CollarTabText, skins, page, stats);
        var (shoes, _) = BuildEquipmentPage<LobbyShoesView>(viewObject, "Shoes Page", ShoesTabText, skins, page, stats);
        // The skin page and the equipment pages refer to each other. The equipment builders need
        // the skin page to exist, so its list of them can be filled only after all four are made.
        skins.equipmentViews = [hat, glasses, collar, shoes];

        // The tab row over the pages, the upgrades last.
        var captions = new[] { CatTabText, SkinsTabText, HatTabText, GlassesTabText, CollarTabText, ShoesTabText, StatsTabText };
        var tabs = new Button?[captions.Length];
        // Tabs are 122 pixels apart and 116 wide, which leaves gaps of 6. The row is shifted 16 to
        // the left of the middle: x is -382 for the first tab, -16 for the fourth and 350 for the
        // seventh. The offset (i - 3) centres seven tabs, so adding a caption means changing the
        // 3.
        for (var i = 0; i < captions.Length; i++)
            tabs[i] = MenuSceneKit.MenuButton(viewObject, captions[i] + " Tab", captions[i], new Vector2(0.5f, 1f), new Vector2((i - 3) * 122 - 16, -50), new Vector2(116, 52), primary: i == 0, fontSize: 17);
        // Gathers the tabs under one object so that the view can animate them as a single panel.
        // The row fills the same rectangle as their former parent, and passing false keeps their
        // local layout, so the move does not shift them.
        var tabRow = UiBuild.Child("Tabs", viewObject);
        tabRow.GetRectTransform().Stretch();
        foreach (var tab in tabs) tab!.Transform.SetParent(tabRow.Transform, false);

        // Show off the current cat: a screenshot handed to the system's sharing.
        LinkScreens.BuildShareButton(viewObject, new Vector2(1f, 1f), new Vector2(-120, -50));
        LeaderboardScreens.BuildButton(viewObject, new Vector2(1f, 1f), new Vector2(-140, -124), new Vector2(220, 60));
        view.buttons = [home, play, pagePlay, takeOff];
        // Runs parallel to the captions and tabs: entry i here is the page for tab i. Reordering
        // or inserting a page means doing the same in the captions array, or a tab is paired with
        // the wrong page.
        view.selectables = [page, skins, hat, glasses, collar, shoes, statsPage];
        view.selectableButtons = tabs;
        view.animatedPanels = [pageObject, tabRow];
        // Needs the finished cat page: the tutorial reads its arrow selector and takes the first
        // entry of its buttons as the buy button to point at.
        view.buyCatTutorial = LobbyTutorial.Build(builder, page);

        // When the quality configuration asks for it, the pages load their content under the loading screen first.
        var preload = builder.Create("Lobby Preload").AddComponent<GameLogic.Quality.PreloadLobbyQualityController>();
        // Lists the cat, skin and equipment pages; the stats page is not among those preloaded.
        preload.preloaderBehaviours = [page, skins, hat, glasses, collar, shoes];
        preload.lobbyView = view;
    }

    /// <summary>
    /// Creates the camera, lights and scenery, and returns the empty turntable that the drag
    /// surface will turn.
    /// </summary>
    private static Transform BuildStage(SceneBuilder builder)
    {
        MenuSceneKit.Camera(builder, new Vector3(0f, 1.1f, -2.9f), new Vector3(0.05f, 0.4f, 0f), 42f, new Color(0.16f, 0.13f, 0.2f));
        // Ambient light is a global render setting, not a component of this scene, so it is set
        // each time the lobby is built.
        RenderSettings.AmbientLight = new Color(0.36f, 0.32f, 0.4f);
        var key = builder.Create("Key Light");
        var light = key.AddComponent<Light>();
        light.Intensity = 0.9f;
        light.Color = new Color(1f, 0.9f, 0.78f);
        key.Transform.Rotation = Quaternion.Euler(45f, 25f, 0f);
        MenuSceneKit.PointLight(builder, "Rim Light", new Vector3(-1.2f, 1.6f, 1.2f), new Color(0.6f, 0.7f, 1f), 0.7f, 5f);
        MenuSceneKit.PointLight(builder, "Stage Glow", new Vector3(0f, 0.6f, -0.8f), new Color(1f, 0.75f, 0.45f), 0.45f, 3f);

        var stage = builder.Create("Stage").Transform;
        MenuSceneKit.Box(builder, stage, "Back Wall", new Vector3(0f, 1.5f, 2.2f), new Vector3(8f, 4f, 0.2f), new Material("Lobby Wall", new Color(0.38f, 0.28f, 0.45f)));
        // Centred 0.05 below zero and 0.1 thick, so the walkable top lies at y = 0.
        MenuSceneKit.Box(builder, stage, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(8f, 0.1f, 6f), new Material("Lobby Floor", new Color(0.3f, 0.24f, 0.3f)));
        MenuSceneKit.Box(builder, stage, "Stage Base", new Vector3(0.35f, 0.06f, 0f), new Vector3(1.3f, 0.06f, 1.3f), new Material("Stage Base", new Color(0.95f, 0.62f, 0.25f)), PrimitiveType.Cylinder);
        MenuSceneKit.Box(builder, stage, "Stage Top", new Vector3(0.35f, 0.13f, 0f), new Vector3(1.15f, 0.02f, 1.15f), new Material("Stage Top", new Color(0.98f, 0.92f, 0.82f)), PrimitiveType.Cylinder);

        // Kept outside the Stage object, whose boxes are marked static, so the scenery and shadow
        // stay still while this turns. It shares x = 0.35 and z = 0 with the round discs; move
        // them together or the cat will circle off centre.
        var turntable = builder.Create("Turntable");
        turntable.Transform.Position = new Vector3(0.35f, 0.15f, 0f);
        turntable.Transform.Rotation = Quaternion.Euler(0f, 200f, 0f);
        turntable.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);
        // A soft shadow under the cat: a dark disc just over the stage top.
        MenuSceneKit.Box(builder, stage, "Cat Shadow", new Vector3(0.35f, 0.142f, 0f), new Vector3(0.7f, 0.004f, 0.7f), MenuSceneKit.Unlit("Cat Shadow", new Color(0.55f, 0.5f, 0.46f)), PrimitiveType.Cylinder);
        return turntable.Transform;
    }

    /// <summary>The drag surface behind the widgets: a drag anywhere on the free screen turns the turntable.</summary>
    private static Lobby3DView BuildTurntable(GameObject viewObject, GameObject canvas, Transform turntable)
    {
        var surface = UiBuild.Child("Lobby 3D View", viewObject);
        surface.GetRectTransform().Stretch();
        // The home, play and take-off buttons already exist at this point. Without this the
        // full-screen surface would lie over them and take their presses.
        surface.Transform.SetAsFirstSibling();
        // Fully transparent: the image draws nothing visible, but gives the pointer a graphic to
        // hit across the whole screen.
        surface.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var stage = surface.AddComponent<Lobby3DView>();
        stage.canvasScaler = canvas.GetComponent<CanvasScaler>();
        // The factor is 0.421875 degrees per reference pixel, so a drag of 320 turns the cat 135
        // degrees. It is based on the 1280-pixel width, so it has to change if the canvas's
        // reference resolution does.
        stage.dragRotationMultiplier = DragDegreesPerPixel;
        stage.idleTime = 30f;
        stage.container = turntable;
        return stage;
    }

    /// <summary>
    /// Hands each widget to the page's fields as it is made. The play button is also returned,
    /// because the lobby view lists it among its own buttons.
    /// </summary>
    private static (LobbyCharactersView Page, GameObject PageObject, Button Play) BuildCatPage(GameObject viewObject, Lobby3DView stage)
    {
        var pageObject = UiBuild.Child("Cat Page", viewObject);
        // Anchored to the left edge with a centred pivot: a centre at 210 and a width of 340 make
        // the panel span 40 to 380 pixels from that edge.
        pageObject.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(210, -66), new Vector2(340, 380), new Vector2(0.5f, 0.5f));
        var page = pageObject.AddComponent<LobbyCharactersView>();
        var panel = pageObject.AddComponent<Image>();
        panel.Sprite = UiKitArt.RoundedPanel(20, "Cat Page");
        panel.Type = ImageType.Sliced;
        panel.Color = new Color(0.12f, 0.12f, 0.17f, 0.82f);
        var caption = UiBuild.Text(pageObject, "Caption", YourCatText, 20, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(280, 30));
        caption.Color = MenuScreens.Muted;
        UiBuild.Translated(caption);

        var badge = MenuScreens.Img(pageObject, "Number Badge", UiKitArt.Dot(64, "Number Badge"), MenuScreens.Gold, new Vector2(-130, 176), new Vector2(44, 44));
        // Makes the badge's offset count from the middle of the page. The page's top edge is 190
        // above it, and the badge reaches 176 + 22 = 198, so it overhangs the edge by 8 pixels.
        badge.RectTransform.AnchorMin = badge.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        page.numberLable = UiBuild.Text(badge.GameObject, "Number", "1", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 40));
        page.numberLable.FontStyle = FontStyle.Bold;
        page.numberLable.Color = new Color(0.16f, 0.1f, 0.05f, 1f);

        page.nameLable = UiBuild.Text(pageObject, "Cat Name", string.Empty, 34, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(220, 50));
        page.nameLable.FontStyle = FontStyle.Bold;
        page.nameLable.Color = MenuScreens.Gold;

        var selectorObject = UiBuild.Child("Cat Selector", pageObject);
        // Sits at the same height as the cat's name. Being 320 wide against the label's 220, it
        // leaves 50 pixels on each side, room for the 48-pixel arrows.
        selectorObject.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(320, 60), new Vector2(0.5f, 0.5f));
        var selector = selectorObject.AddComponent<LobbyCharacterArrowSelector>();
        var next = Arrow(selectorObject, "Next Arrow", ">", new Vector2(1f, 0.5f), new Vector2(-26, 0));
        var previous = Arrow(selectorObject, "Previous Arrow", "<", new Vector2(0f, 0.5f), new Vector2(26, 0));
        // Next comes first in the array, although it stands on the right.
        selector.buttons = [next, previous];
        page.arrowSelector = selector;

        var rarity = WalletScreens.BuildRarity();
        // The rarity widget is built without a parent, so it is attached first and placed
        // afterwards: anchors are relative to the parent's rectangle. The price widget below
        // follows the same order.
        rarity.Transform.SetParent(pageObject.Transform, false);
        rarity.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(20, -128), new Vector2(200, 40), new Vector2(0.5f, 0.5f));
        page.rarityView = rarity.GetComponent<RarityView>();

        page.lockInGameView = BuildLockPanel(pageObject, stage);
        page.lobby3DView = stage;

        var price = WalletScreens.BuildPrice();
        price.Transform.SetParent(pageObject.Transform, false);
        price.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(220, 64), new Vector2(0.5f, 0.5f));
        page.priceView = price.GetComponent<PriceView>();
        var buyTitle = page.priceView!.titleLable;
        // The caption is replaced only if the price widget has a live title label; otherwise this
        // step is skipped.
        if (buyTitle.IsAlive()) buyTitle!.Text = BuyText;
        // Occupies nearly the same spot as the price button, 60 against 50 pixels above the bottom
        // edge, so the two overlap if both are shown.
        var pagePlay = MenuSceneKit.MenuButton(pageObject, "Page Play Button", PlayText, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(220, 70), primary: true, fontSize: 30);
        page.playButton = pagePlay;
        // The buy button must stay first, since the tutorial takes entry 0 as the button its paw
        // points at.
        page.buttons = [price.GetComponent<Button>()];
        return (page, pageObject, pagePlay);
    }

    private static Button Arrow(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position)
    {
        // The captions are the symbols < and >, so translation is turned off for them.
        var (button, image, label) = UiBuild.TextButton(parent, name, caption, anchor, position, new Vector2(48, 52), new Color(0.95f, 0.93f, 0.88f, 1f), DialogScreens.ButtonTextColor, translate: false);
        image.Sprite = UiKitArt.Button(18, 6, name);
        label.FontSize = 30;
        label.FontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>The lock panel: "CAT IS LOCKED", the location's badge with its number, the stars needed and a hint.</summary>
    private static LockInGameView BuildLockPanel(GameObject pageObject, Lobby3DView stage)
    {
        var lockObject = UiBuild.Child("Lock In Game", pageObject);
        lockObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(300, 140), new Vector2(0.5f, 0.5f));
        var lockView = lockObject.AddComponent<LockInGameView>();
        // The visible parts go into this child, while the view sits on its parent. Hiding the
        // panel therefore leaves the view's own object active and able to show it again.
        var content = UiBuild.Child("Locked", lockObject);
        content.GetRectTransform().Stretch();
        var back = content.AddComponent<Image>();
        back.Sprite = UiKitArt.RoundedPanel(14, "Lock Panel");
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.05f, 0.05f, 0.08f, 0.6f);
        MenuScreens.Img(content, "Lock", MenuArt.Lock(64, "Cat Lock"), MenuScreens.Ink, new Vector2(-118, 48), new Vector2(34, 34));
        var title = UiBuild.Text(content, "Title", LobbyUnlockMessageView.CatLockedText, 22, new Vector2(0.5f, 0.5f), new Vector2(14, 48), new Vector2(230, 32));
        title.FontStyle = FontStyle.Bold;
        title.Color = new Color(1f, 0.55f, 0.45f, 1f);
        UiBuild.Translated(title);

        var (_, _, accent) = MenuArt.ColorsOf(1);
        var icon = MenuScreens.Img(content, "Location Icon", UiKitArt.RoundedPanel(10, "Location Icon"), accent, new Vector2(-96, -8), new Vector2(64, 48));
        icon.Type = ImageType.Sliced;
        var number = UiBuild.Text(icon.GameObject, "Location Number", "1", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 44));
        number.FontStyle = FontStyle.Bold;
        number.Color = new Color(0.16f, 0.1f, 0.05f, 1f);
        var need = UiBuild.Text(content, "You Need", LobbyUnlockMessageView.YouNeedText, 18, new Vector2(0.5f, 0.5f), new Vector2(40, 12), new Vector2(180, 26));
        need.Color = MenuScreens.Muted;
        UiBuild.Translated(need);
        var star = MenuArt.Star(64, "Lock Star");
        // Filled and empty stars are two tinted copies of one shape. The images stay white so that
        // they do not colour the tint again, and a star changes state by swapping its sprite.
        var filled = MenuScreens.Tinted(star, MenuScreens.Gold, "Lock Star Filled");
        var empty = MenuScreens.Tinted(star, new Color(0.35f, 0.36f, 0.42f), "Lock Star Empty");
        var stars = new Image?[3];
        // Star centres fall at x = 2, 40 and 78, with 4 pixels between the 34-pixel images. The
        // middle one lines up with the "you need" label, also at 40.
        for (var i = 0; i < 3; i++) stars[i] = MenuScreens.Img(content, "Star " + i, empty, Color.White, new Vector2(2 + i * 38, -20), new Vector2(34, 34));
        var hint = UiBuild.Text(content, "Hint", UnlockHintText, 15, new Vector2(0.5f, 0.5f), new Vector2(0, -56), new Vector2(290, 26));
        hint.Color = MenuScreens.Muted;
        UiBuild.Translated(hint, upperCase: false);

        lockView.inGameLockedContainers = [content];
        lockView.numberText = number;
        lockView.iconImage = icon;
        lockView.starsImages = stars;
        lockView.filledStar = filled;
        lockView.emptyStar = empty;
        lockView.lobby3DView = stage;
        lockView.locationInfoConfig = LocationInfos();
        content.SetActive(false);
        return lockView;
    }

    /// <summary>Number and badge of every playable location, numbered as on the map.</summary>
    private static LocationInfoConfig[] LocationInfos()
    {
        // Order sets the number shown: apartment is 1, garden_house 2 and laundry 3. Inserting an
        // id renumbers those after it, so keep the order in step with the map.
        var ids = new[] { "apartment", "garden_house", "laundry" };
        var infos = new LocationInfoConfig[ids.Length];
        for (var i = 0; i < ids.Length; i++)
            infos[i] = new LocationInfoConfig { locationId = ids[i], number = i + 1, icon = UiKitArt.RoundedPanel(10, "Location Icon " + (i + 1)) };
        return infos;
    }
}
