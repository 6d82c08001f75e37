/*
 * Builds the leaderboard interface in code, as object trees that a content catalog hands out by
 * key. Register files the builders, and RegistryEntries ties the container types to the same keys.
 * Templates nest through the catalog: the popup loads the card, the card loads the compact row,
 * and the full screen loads the full row, so those keys must be registered before a builder runs.
 * Builders lay out the graphics first and then fill the fields of the view components, leaving
 * record and location texts empty. BuildButton works without the catalog and adds its button
 * straight to the caller's parent.
 */
using DependencyInjection;
using GameView.UI;
using Leaderboards;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// Templates of the leaderboards: the popup with one card per location, the card, the full screen of one location
/// with its Global and Local pages, the two row kinds, the row configuration and the button that opens the popup.
/// </summary>
public static class LeaderboardScreens
{
    /// <summary>
    /// The keys link three places: Register files a builder under a key, RegistryEntries refers to
    /// it, and the builders pass it to catalog.Load. The builders also use them as the names of
    /// their root objects.
    /// </summary>
    public const string GroupKey = "LeaderboardsGroupViewContainer";
    public const string LocationScreenKey = "LeaderboardLocationViewContainer";
    public const string PreviewCardKey = "LeaderboardLocationPreviewView";
    public const string RecordRowKey = "LeaderboardRecordView";
    public const string FullRecordRowKey = "LeaderboardRecordFullView";
    public const string RowConfigKey = "LeaderboardRecordViewConfigProvider";

    /// <summary>Texts of the screens (keys of the translation table).</summary>
    public const string LeaderboardsText = "LEADERBOARDS";
    public const string GlobalText = "GLOBAL";
    public const string LocalText = "LOCAL";
    public const string InYourCountryText = "IN YOUR COUNTRY";
    public const string WorldwideText = "WORLDWIDE";
    public const string SeeAllText = "SEE ALL";
    public const string RankText = "RANK";
    public const string PlayerText = "Player";
    public const string ScoreText = "SCORE";

    /// <summary>Records on a full page, and around the player on a card.</summary>
    public const int PageRecords = 50;
    /// <summary>
    /// With the player's own row these two counts give up to five rows on a card. The fixed
    /// positions in BuildCard leave room for just that many, so raising either count means moving
    /// what lies below the list.
    /// </summary>
    public const int CardRecordsBefore = 2;
    public const int CardRecordsAfter = 2;

    /// <summary>
    /// The picture, the lists and the compact row use a literal width of 344, which is 372 less a
    /// margin of 14 on both sides. Changing this constant alone resizes the card but not its
    /// contents.
    /// </summary>
    public const float CardWidth = 372f;
    public const float CardHeight = 584f;
    public const float CardSpacing = 24f;
    /// <summary>
    /// Used both as the height of the compact row template and as the recordHeight given to the
    /// card's view. The two must agree, because the list's layout group leaves the height of its
    /// rows alone.
    /// </summary>
    public const float CardRowHeight = 34f;
    /// <summary>
    /// The same pairing for the full row: the template's height and the recordHeight of a page.
    /// </summary>
    public const float PageRowHeight = 50f;

    private const int PopupOrder = 300;
    /// <summary>
    /// Higher than PopupOrder, so the full screen lies over the popup when both are shown.
    /// </summary>
    private const int ScreenOrder = 320;

    /// <summary>
    /// Also colours the picture frame and the badge ring, so that they blend into the card and look
    /// like gaps around the picture and the badge.
    /// </summary>
    private static readonly Color CardColor = new(0.19f, 0.2f, 0.27f, 1f);
    private static readonly Color RowSelection = new(0.98f, 0.62f, 0.22f, 1f);
    /// <summary>
    /// Multiplied into the tab's sprite rather than set on its image; see the tabs in
    /// BuildLocationScreen.
    /// </summary>
    private static readonly Color InactiveTab = new(0.62f, 0.64f, 0.7f, 1f);

    public static void Register(ContentCatalog catalog)
    {
        // The row configuration is a plain object and not an object tree, so it is registered as
        // an asset; the rest are templates.
        catalog.RegisterAsset(RowConfigKey, CreateRowConfig, builtIn: true);
        catalog.RegisterTemplate(RecordRowKey, BuildRecordRow, builtIn: true);
        catalog.RegisterTemplate(FullRecordRowKey, BuildFullRecordRow, builtIn: true);
        // The card, the popup and the full screen load other templates while they are built, so
        // their builders capture the catalog. They come after the rows they depend on.
        catalog.RegisterTemplate(PreviewCardKey, () => BuildCard(catalog), builtIn: true);
        catalog.RegisterTemplate(GroupKey, () => BuildGroup(catalog), builtIn: true);
        catalog.RegisterTemplate(LocationScreenKey, () => BuildLocationScreen(catalog), builtIn: true);
    }

    /// <summary>Both screens are released when they close: the popup then gives back its cards' rows and hides the map.</summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        new() { typeName = typeof(LeaderboardsGroupViewContainer).FullName!, reference = new AssetReference(GroupKey), isUnique = true, unloadOnViewDeactivation = true },
        new() { typeName = typeof(LeaderboardLocationViewContainer).FullName!, reference = new AssetReference(LocationScreenKey), isUnique = true, unloadOnViewDeactivation = true },
        new() { typeName = typeof(LeaderboardRecordViewConfigProvider).FullName!, reference = new AssetReference(RowConfigKey) },
    ];

    /// <summary>Striped rows on the dark panels; the player's own row in gold.</summary>
    public static LeaderboardRecordViewConfigProvider CreateRowConfig() => new()
    {
        oddBackgroundColor = new Color(1f, 1f, 1f, 0.13f),
        evenBackgroundColor = new Color(1f, 1f, 1f, 0.05f),
        playerTextColor = MenuScreens.Gold,
        nonPlayerTextColor = MenuScreens.Ink,
        previewTextSize = 18,
        fullsizeTextSize = 24,
    };

    /// <summary>The lobby's and home screen's button: a trophy and "LEADERBOARDS"; it opens the popup.</summary>
    public static LeaderboardButtonView BuildButton(GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The returned label and image are restyled below: the helper centres the caption, but
        // here it has to make room for the trophy.
        var (button, image, label) = UiBuild.TextButton(parent, "Leaderboards Button", LeaderboardsText, anchor, position, size, new Color(0.95f, 0.93f, 0.88f, 1f), DialogScreens.ButtonTextColor);
        image.Sprite = UiKitArt.Button(18, 6, "Leaderboards Button");
        // Positions count from the button's centre. For a width of 300 the trophy's centre is at
        // -150 + 30 = -120, so it covers -139 to -101.
        var trophy = MenuScreens.Img(button.GameObject, "Trophy", LeaderboardArt.Trophy(64, "Button Trophy"), LeaderboardArt.GoldRim, new Vector2(-size.X / 2f + 30f, 2f), new Vector2(38, 38));
        trophy.RaycastTarget = false;
        // Shifted right and narrowed to clear the trophy. For a width of 300 the label is 232 wide
        // around 20, so it runs from -96 to 136, which leaves 5 after the trophy and 14 before the
        // right edge.
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(size.X - 68f, size.Y));
        label.FontSize = 20;
        // Translations vary in length, so the caption may shrink from 20 down to 12 to stay within
        // its box.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 12;
        label.ResizeTextMaxSize = 20;
        var view = button.GameObject.AddComponent<LeaderboardButtonView>();
        view.buttons = [button];
        return view;
    }

    // --- rows ---------------------------------------------------------------------------------------

    private static GameObject BuildRecordRow()
    {
        // The size has to be set before FillRow runs, since FillRow takes the height of the texts
        // from the row itself.
        var row = RowRoot(RecordRowKey, new Vector2(344, CardRowHeight));
        var view = row.AddComponent<LeaderboardRecordView>();
        // The rank covers 4 to 56 from the left and the name starts at 64. With a score width of
        // 96 the name ends 112 before the right edge, which leaves it 168 of the row's 344.
        FillRow(view, row, rankX: 30f, rankWidth: 52f, nameX: 64f, scoreWidth: 96f, fontSize: 18);
        return row;
    }

    private static GameObject BuildFullRecordRow()
    {
        var row = RowRoot(FullRecordRowKey, new Vector2(820, PageRowHeight));
        var view = row.AddComponent<LeaderboardRecordFullView>();
        // The same layout with wider columns: the name runs from 112 to 196 before the right edge,
        // 512 of the row's 820. LeaderboardRecordFullView is passed as a LeaderboardRecordView, so
        // FillRow serves both row kinds.
        FillRow(view, row, rankX: 52f, rankWidth: 72f, nameX: 112f, scoreWidth: 180f, fontSize: 24);
        var medal = MenuScreens.Img(row, "Reward", null, Color.White, Vector2.Zero, new Vector2(42, 42));
        // Centred on x 52, the same spot as the rank text, so the medal takes the place of the
        // number rather than standing beside it.
        medal.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(42, 42), new Vector2(0.5f, 0.5f));
        medal.RaycastTarget = false;
        // Hidden and without a sprite in the template, so a row shows no medal until one is
        // assigned and the object is switched on.
        medal.GameObject.SetActive(false);
        view.rewardImage = medal;
        return row;
    }

    private static GameObject RowRoot(string name, Vector2 size)
    {
        var row = new GameObject(name);
        // The object has no parent yet, so SizeDelta is its plain size, here and when FillRow
        // reads it back.
        row.GetRectTransform().SizeDelta = size;
        return row;
    }

    private static void FillRow(LeaderboardRecordView view, GameObject row, float rankX, float rankWidth, float nameX, float scoreWidth, int fontSize)
    {
        // Read from the row and not passed in, so the texts follow the height chosen in RowRoot.
        var height = row.GetRectTransform().SizeDelta.Y;
        var frame = row.AddComponent<Image>();
        frame.Sprite = UiKitArt.RoundedPanel(12, "Row Frame");
        frame.Type = ImageType.Sliced;
        // Decorations of the row ignore the pointer, so that a click on a compact row reaches the
        // card's button behind it.
        frame.RaycastTarget = false;

        // The mark of the player's own row: a warm glow under the texts and an outline.
        var selection = UiBuild.Child("Selection", row);
        selection.GetRectTransform().Stretch();
        var glow = selection.AddComponent<Image>();
        glow.Sprite = UiKitArt.RoundedPanel(12, "Row Glow");
        glow.Type = ImageType.Sliced;
        // The outline's colour at 22 percent opacity, so the striped background still shows
        // through.
        glow.Color = new Color(RowSelection.R, RowSelection.G, RowSelection.B, 0.22f);
        glow.RaycastTarget = false;
        var outline = UiBuild.Child("Outline", selection);
        outline.GetRectTransform().Stretch();
        var outlineImage = outline.AddComponent<Image>();
        outlineImage.Sprite = UiKitArt.RoundedFrame(12, 3, "Row Outline");
        outlineImage.Type = ImageType.Sliced;
        outlineImage.Color = RowSelection;
        outlineImage.RaycastTarget = false;
        // Glow and outline share this parent, so one switch marks or unmarks the row. It starts
        // unmarked.
        selection.SetActive(false);

        // The texts are created after the selection object because later siblings are drawn on
        // top; created earlier, they would lie under the glow.
        var rank = UiBuild.Text(row, "Rank", string.Empty, fontSize, new Vector2(0f, 0.5f), new Vector2(rankX, 0f), new Vector2(rankWidth, height));
        rank.FontStyle = FontStyle.Bold;
        var name = UiBuild.Text(row, "Name", string.Empty, fontSize, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10, height));
        // The name is anchored to both sides of the row, so its width follows the row, while rank
        // and score keep fixed widths. The offsets below replace the placeholder size given above.
        name.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        name.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        name.RectTransform.Pivot = new Vector2(0f, 0.5f);
        name.RectTransform.OffsetMin = new Vector2(nameX, -height / 2f);
        // Keeps the name clear of the score. The score box ends 12 before the right edge, so for a
        // width of 96 it starts at -108 and the name stops at -112, a gap of 4.
        name.RectTransform.OffsetMax = new Vector2(-scoreWidth - 16f, height / 2f);
        name.Alignment = TextAnchor.MiddleLeft;
        // A name too long for its box is cut off instead of running into the neighbouring rows.
        name.VerticalOverflow = VerticalWrapMode.Truncate;
        var score = UiBuild.Text(row, "Score", string.Empty, fontSize, new Vector2(1f, 0.5f), new Vector2(-12f - scoreWidth / 2f, 0f), new Vector2(scoreWidth, height));
        score.Alignment = TextAnchor.MiddleRight;
        score.FontStyle = FontStyle.Bold;
        foreach (var label in new[] { rank, name, score })
        {
            label.RaycastTarget = false;
            // Set explicitly for the row's texts, which hold player data and numbers and are not
            // passed to UiBuild.Translated.
            label.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        }

        view.frameImage = frame;
        view.rankText = rank;
        view.nameText = name;
        view.scoreText = score;
        view.selectionObject = selection;
        // The row has no click targets of its own, so it gets an empty list instead of an unset
        // field.
        view.buttons = [];
    }

    // --- card ---------------------------------------------------------------------------------------

    private static GameObject BuildCard(ContentCatalog catalog)
    {
        var card = new GameObject(PreviewCardKey);
        card.GetRectTransform().SizeDelta = new Vector2(CardWidth, CardHeight);
        var back = card.AddComponent<Image>();
        back.Sprite = UiKitArt.RoundedPanel(20, "Card");
        back.Type = ImageType.Sliced;
        back.Color = CardColor;
        var button = card.AddComponent<Button>();
        // The card's background is the button's graphic. The pictures and texts placed on it turn
        // their raycast off, so a click anywhere on the card counts as a click on this button.
        button.TargetGraphic = back;
        UiBuild.ClickSound(card);
        var view = card.AddComponent<LeaderboardLocationPreviewView>();

        // The header, as the map shows the place: its picture, its badge with number and icon, its name.
        var header = UiBuild.Child("Location Preview", card);
        // Covers the whole card, so the children below can be placed from the card's own top edge.
        header.GetRectTransform().Stretch();
        var preview = header.AddComponent<LocationPreviewView>();
        var picture = UiBuild.Child("Picture", header);
        // The centre is 88 below the top and the height 156, so the picture covers 10 to 166 from
        // the top, with margins of 14 at the sides.
        picture.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -88), new Vector2(344, 156), new Vector2(0.5f, 0.5f));
        preview.locationPreview = picture.AddComponent<RawImage>();
        preview.locationPreview.RaycastTarget = false;
        var frame = UiBuild.Child("Picture Frame", picture);
        // Negative insets push the frame 3 beyond the picture, so it covers the picture's square
        // corners and edges.
        frame.GetRectTransform().Stretch(-3, -3, -3, -3);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = UiKitArt.RoundedFrame(10, 4, "Picture Frame");
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = CardColor;
        frameImage.RaycastTarget = false;
        // The array is indexed by map button number. The loop starts at 1, so slot 0 stays null;
        // with a count of 4, slots 1 to 3 would be filled.
        preview.previewImages = new Texture2D?[MenuScreens.MapButtonCount];
        for (var i = 1; i < MenuScreens.MapButtonCount; i++) preview.previewImages[i] = MenuArt.Preview(i, 344, 156);

        var badge = MenuScreens.Img(header, "Badge", UiKitArt.Dot(96, "Card Badge"), DialogScreens.ButtonColor, Vector2.Zero, new Vector2(70, 70));
        // Centred 170 below the top, so the badge overlaps the picture's lower edge at 166.
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(50, -170), new Vector2(70, 70), new Vector2(0.5f, 0.5f));
        badge.RaycastTarget = false;
        var badgeRing = MenuScreens.Img(badge.GameObject, "Ring", UiKitArt.RoundedFrame(30, 4, "Card Badge Ring"), CardColor, Vector2.Zero, new Vector2(76, 76));
        badgeRing.Type = ImageType.Sliced;
        badgeRing.RaycastTarget = false;
        preview.locationIcon = MenuScreens.Img(badge.GameObject, "Icon", null, Color.White, new Vector2(0, 14), new Vector2(38, 26));
        preview.locationIcon.RaycastTarget = false;
        preview.indexText = UiBuild.Text(badge.GameObject, "Number", string.Empty, 24, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(60, 30));
        preview.indexText.FontStyle = FontStyle.Bold;
        preview.indexText.Color = DialogScreens.ButtonTextColor;
        preview.indexText.RaycastTarget = false;
        // The box is 264 wide around x 226, so it runs from 94 to 358: past the badge ring, which
        // ends at 88, and up to the same right margin of 14 as the picture.
        preview.titleText = UiBuild.Text(header, "Title", string.Empty, 26, new Vector2(0f, 1f), new Vector2(226, -190), new Vector2(264, 38));
        preview.titleText.FontStyle = FontStyle.Bold;
        preview.titleText.Color = MenuScreens.Gold;
        preview.titleText.Alignment = TextAnchor.MiddleLeft;
        preview.titleText.RaycastTarget = false;
        preview.titleText.ResizeTextForBestFit = true;
        preview.titleText.ResizeTextMinSize = 16;
        preview.titleText.ResizeTextMaxSize = 26;
        preview.titleText.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);

        Caption(card, "Country Caption", InYourCountryText, -226);
        // Five rows of 34 with four gaps of 4 take 186, so a full list runs from 240 to 426 below
        // the top, which is where the box of the next caption begins.
        var (local, localLayout) = List(card, "Country Records", -240);
        Caption(card, "World Caption", WorldwideText, -438);
        // Starts at 452, and the button drawn below begins at 584 - 67 = 517. The 65 between them
        // hold one row of 34 but not two, which would need 72.
        var (global, globalLayout) = List(card, "World Record", -452);

        // "SEE ALL" is drawn on the card; the whole card is its button.
        var seeAll = MenuScreens.Img(card, "See All", UiKitArt.Button(18, 6, "See All"), DialogScreens.ButtonColor, Vector2.Zero, new Vector2(200, 50));
        seeAll.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(200, 50), new Vector2(0.5f, 0.5f));
        seeAll.Type = ImageType.Sliced;
        seeAll.PreserveAspect = false;
        // Without this the drawn button would take the click instead of the card's background.
        seeAll.RaycastTarget = false;
        var seeAllLabel = UiBuild.Text(seeAll.GameObject, "Label", SeeAllText, 20, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(190, 44));
        seeAllLabel.FontStyle = FontStyle.Bold;
        seeAllLabel.Color = DialogScreens.ButtonTextColor;
        seeAllLabel.RaycastTarget = false;
        UiBuild.Translated(seeAllLabel);

        view.localRecordsContainer = local;
        view.localLayoutGroup = localLayout;
        view.globalRecordsContainer = global;
        view.globalLayoutGroup = globalLayout;
        view.localPlayerPreviousCount = CardRecordsBefore;
        view.localPlayerNextCount = CardRecordsAfter;
        view.recordHeight = CardRowHeight;
        view.locationPreview = preview;
        // The view keeps the row template's component and needs it to make its rows, so the row
        // key must already be in the catalog.
        view.recordViewPrefab = catalog.Load<GameObject>(RecordRowKey).GetComponent<LeaderboardRecordView>();
        view.buttons = [button];
        return card;
    }

    private static void Caption(GameObject card, string name, string text, float y)
    {
        // The text doubles as the translation key, which is why UiBuild.Translated is applied at
        // the end.
        var caption = UiBuild.Text(card, name, text, 16, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(340, 24));
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.FontStyle = FontStyle.Bold;
        caption.Color = MenuScreens.Muted;
        caption.RaycastTarget = false;
        UiBuild.Translated(caption);
    }

    /// <summary>A list under the top edge at <paramref name="top"/>: rows stacked downwards, the width of the card, the height fitted to the rows.</summary>
    private static (RectTransform, VerticalLayoutGroup) List(GameObject card, string name, float top)
    {
        var list = UiBuild.Child(name, card).GetRectTransform();
        // The height starts at 0 and the pivot is on the top edge, so as the list grows it extends
        // downwards and its top stays in place.
        list.Place(new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(344, 0), new Vector2(0.5f, 1f));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        layout.Padding = new RectOffset(0, 0, 0, 0);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = true;
        // Rows get the list's width but keep their own height, which is why recordHeight has to
        // match the row template.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        return (list, layout);
    }

    // --- popup --------------------------------------------------------------------------------------

    private static GameObject BuildGroup(ContentCatalog catalog)
    {
        var root = UiBuild.ScreenRoot(GroupKey, PopupOrder);
        var container = root.AddComponent<LeaderboardsGroupViewContainer>();
        var viewObject = UiBuild.Child("LeaderboardsGroupView", root);
        viewObject.GetRectTransform().Stretch();
        // Added before the panel so that it lies behind it.
        Dim(viewObject);
        var frame = MenuScreens.Panel(viewObject, "Frame", new Vector2(0, -2), new Vector2(1236, 700));
        Title(frame, LeaderboardsText, -46);
        var close = UiBuild.CloseButton(frame);

        // The cards sit on the screen's full reference width; more than fit would scroll sideways.
        var viewport = UiBuild.Child("Cards", viewObject);
        // Insets leave the title row free above the cards, and the close button with it, since
        // this object comes after the frame and lies over it.
        viewport.GetRectTransform().Stretch(0, 22, 0, 104);
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        var cards = UiBuild.Child("Leaderboards", viewport).GetRectTransform();
        // Starts as wide as the viewport. The view receives the container, the card width and the
        // layout group, from which the width for more cards can be worked out.
        cards.Stretch();
        var layout = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = CardSpacing;
        // Side padding that centres three cards on a width of 1280: 1280 - 3 * 372 - 2 * 24 = 116,
        // so 58 on both sides. The cast drops any fraction, and a card width above about 410 would
        // make the padding negative.
        var side = (int)((1280f - 3 * CardWidth - 2 * CardSpacing) / 2f);
        layout.Padding = new RectOffset(side, side, 0, 0);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // Cards keep the size set in BuildCard; the layout group just places them side by side.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        scroll.Content = cards;

        var view = viewObject.AddComponent<LeaderboardsGroupView>();
        view.locationPreviewViewPrefab = catalog.Load<GameObject>(PreviewCardKey).GetComponent<LeaderboardLocationPreviewView>();
        view.leaderboardsContainer = cards;
        view.leaderboardWidth = CardWidth;
        // Relies on UiBuild.ScreenRoot having put a CanvasScaler on the root.
        view.groupCanvasScaler = root.GetComponent<CanvasScaler>();
        view.layoutGroup = layout;
        view.buttons = [close];
        // Stored shown: a freshly loaded popup is shown, and the registry watches it to release it when it closes.
        container.view = view;
        return root;
    }

    // --- full screen --------------------------------------------------------------------------------

    private static GameObject BuildLocationScreen(ContentCatalog catalog)
    {
        var root = UiBuild.ScreenRoot(LocationScreenKey, ScreenOrder);
        var container = root.AddComponent<LeaderboardLocationViewContainer>();
        var viewObject = UiBuild.Child("LeaderboardLocationView", root);
        viewObject.GetRectTransform().Stretch();
        Dim(viewObject);
        var frame = MenuScreens.Panel(viewObject, "Frame", new Vector2(0, -4), new Vector2(920, 690));
        var view = viewObject.AddComponent<LeaderboardLocationView>();
        // The title is empty here because it depends on the location shown. Title therefore skips
        // the translation, and the label gets the Latin font directly.
        view.titleText = Title(frame, string.Empty, -46);
        view.titleText.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        var close = UiBuild.CloseButton(frame);

        // One full row template and one set of medal sprites are shared by both pages.
        var fullRow = catalog.Load<GameObject>(FullRecordRowKey).GetComponent<LeaderboardRecordFullView>()!;
        var medals = LeaderboardArt.Medals(96);
        // The two pages fill the same rectangle and neither is hidden here, so which one is
        // visible depends on the scope selector.
        var global = Page(frame, "Global Page", LeaderboardScope.Global, fullRow, medals);
        var local = Page(frame, "Local Page", LeaderboardScope.Local, fullRow, medals);

        // The tabs: orange while chosen, grey otherwise.
        var selectorObject = UiBuild.Child("Scope Tabs", frame);
        selectorObject.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -106), new Vector2(480, 60), new Vector2(0.5f, 0.5f));
        var selector = selectorObject.AddComponent<LeaderboardLocationScopeSelectorView>();
        // The colours are baked into two sprites, so a tab changes state by swapping its sprite
        // while its image stays white.
        var face = UiKitArt.Button(18, 6, "Tab");
        var active = LeaderboardArt.Multiplied(face, DialogScreens.ButtonColor, "Tab Active");
        var inactive = LeaderboardArt.Multiplied(face, InactiveTab, "Tab Inactive");
        // Tabs are 220 wide with centres at -118 and 118, which leaves a gap of 16 in the middle
        // and fits the 480 of the parent.
        var globalTab = Tab(selectorObject, GlobalText, new Vector2(-118, 0), active, inactive);
        var localTab = Tab(selectorObject, LocalText, new Vector2(118, 0), active, inactive);
        // Buttons and scopes are listed in the same order, Global then Local, so that an index
        // means the same page in both. A new tab has to be added at the same position in both
        // arrays.
        selector.selectableButtons = [globalTab, localTab];
        selector.selectables = [Scope(selectorObject, "Global Scope", global), Scope(selectorObject, "Local Scope", local)];
        selector.buttons = [];

        // Column heads over the rows.
        Head(frame, RankText, new Vector2(0f, 1f), new Vector2(92, -160), TextAnchor.MiddleCenter);
        // The box is 160 wide and left-aligned: 232 - 80 = 152, which is the page inset of 40 plus
        // the name's start at 112.
        Head(frame, PlayerText, new Vector2(0f, 1f), new Vector2(232, -160), TextAnchor.MiddleLeft);
        // The right edge is at -132 + 80 = -52, the page inset of 40 plus the 12 that the score
        // keeps from the row's edge.
        Head(frame, ScoreText, new Vector2(1f, 1f), new Vector2(-132, -160), TextAnchor.MiddleRight);

        view.scopeSelector = selector;
        view.scopeViews = [global, local];
        view.recordViewPrefab = fullRow;
        view.buttons = [close];
        // Stored shown: the screen's first opening expects its object active.
        container.view = view;
        return root;
    }

    private static LeaderboardLocationScopeView Page(GameObject frame, string name, LeaderboardScope scope, LeaderboardRecordFullView fullRow, Sprite[] medals)
    {
        var pageObject = UiBuild.Child(name, frame);
        // The inset of 180 at the top leaves room for the title, the tabs and the column heads,
        // whose boxes end at 173.
        pageObject.GetRectTransform().Stretch(40, 30, 40, 180);
        var page = pageObject.AddComponent<LeaderboardLocationScopeView>();
        var viewport = UiBuild.Child("Viewport", pageObject);
        viewport.GetRectTransform().Stretch();
        // A transparent catcher, so a drag or the wheel anywhere on the list scrolls it.
        viewport.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var (rows, layout) = UiBuild.VerticalScrollList(viewport, "Records", 6, new RectOffset(0, 0, 4, 4));
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Rows keep the height of their template, which is the same PageRowHeight that the page
        // receives as recordHeight.
        layout.ChildControlHeight = false;

        page.scopeType = scope;
        page.displayingRecordsCount = PageRecords;
        page.recordsContainer = rows;
        page.recordHeight = PageRowHeight;
        page.layoutGroup = layout;
        page.rewardIcons = medals;
        page.recordViewPrefab = fullRow;
        page.buttons = [];
        return page;
    }

    private static SelectableButton Tab(GameObject parent, string caption, Vector2 position, Sprite active, Sprite inactive)
    {
        // The image colour is white so that it does not tint the sprites, which already carry
        // their colour.
        var (button, image, label) = UiBuild.TextButton(parent, caption + " Tab", caption, new Vector2(0.5f, 0.5f), position, new Vector2(220, 56), Color.White, DialogScreens.ButtonTextColor);
        // Tabs start in the inactive look; marking the chosen one is left to the selector.
        image.Sprite = inactive;
        label.FontSize = 24;
        var tab = button.GameObject.AddComponent<SelectableButton>();
        tab.button = button;
        tab.buttonImage = image;
        tab.activeSprite = active;
        tab.inactiveSprite = inactive;
        tab.buttons = [];
        return tab;
    }

    private static SelectableScope Scope(GameObject parent, string name, LeaderboardLocationScopeView page)
    {
        // An empty object that just points to its page: it gives the selector something to select
        // while the page itself stays under the frame.
        var scope = UiBuild.Child(name, parent).AddComponent<SelectableScope>();
        scope.scopeView = page;
        scope.buttons = [];
        return scope;
    }

    private static void Head(GameObject frame, string text, Vector2 anchor, Vector2 position, TextAnchor alignment)
    {
        var head = UiBuild.Text(frame, text + " Head", text, 16, anchor, position, new Vector2(160, 26));
        head.Alignment = alignment;
        head.FontStyle = FontStyle.Bold;
        head.Color = MenuScreens.Muted;
        head.RaycastTarget = false;
        UiBuild.Translated(head);
    }

    /// <summary>A gold title between two trophies; the row centres itself on the title's own width, whatever the text.</summary>
    private static Label Title(GameObject frame, string text, float y)
    {
        var row = UiBuild.Child("Title Row", frame);
        row.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(840, 56), new Vector2(0.5f, 0.5f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 18;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The label gets its preferred width from the layout, so the trophies move closer to a
        // short title and further from a long one.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var trophy = LeaderboardArt.Trophy(64, "Title Trophy");
        TitleTrophy(row, "Trophy Left", trophy);
        var title = UiBuild.Text(row, "Title", text, 38, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 56));
        title.FontStyle = FontStyle.Bold;
        title.Color = MenuScreens.Gold;
        // Keeps a long title on one line instead of wrapping it inside the row's 56 of height.
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        title.RaycastTarget = false;
        // An empty text is no translation key; the caller fills such a title itself.
        if (text.Length > 0) UiBuild.Translated(title);
        // The layout follows the order of creation, so the right trophy has to be added after the
        // label.
        TitleTrophy(row, "Trophy Right", trophy);
        return title;
    }

    private static void TitleTrophy(GameObject row, string name, Sprite trophy)
    {
        var icon = MenuScreens.Img(row, name, trophy, LeaderboardArt.GoldFace, Vector2.Zero, new Vector2(44, 44));
        icon.RaycastTarget = false;
        // The row's layout controls widths, so the trophy states its own: 44 as minimum and
        // preferred keeps it from being squeezed or sized by its sprite.
        var element = icon.GameObject.AddComponent<LayoutElement>();
        element.MinWidth = 44;
        element.PreferredWidth = 44;
    }

    private static void Dim(GameObject view)
    {
        var dark = UiBuild.Child("DarkLayer", view);
        // Covers the whole view and belongs to it, so the darkening appears and disappears
        // together with the view.
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
    }
}
