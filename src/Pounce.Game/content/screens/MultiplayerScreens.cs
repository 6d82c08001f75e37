/*
 * Builds the matchmaker's object and the three multiplayer popups in code, and offers them to the
 * content catalog as templates. Register ties the keys to builder methods; RegistryEntries lists
 * the same keys beside the container types, so that a type leads to its template. A popup builder
 * gets a root, a switched-off view object and a panel from PopupFrame, fills the view's public
 * fields with controls from the shared helpers, and hands the view to the container on the root.
 * Field, ModeButton and ModeSelector anchor to the frame's top centre, so y grows more negative
 * downwards.
 */
using DependencyInjection;
using GameLogic.Multiplayer;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>The matchmaker's holder and the multiplayer menu: the mode popup, the join popup and the custom-game popup with its location tiles.</summary>
public static class MultiplayerScreens
{
    /// <summary>
    /// A key serves three times: to register the template, in the registry entry's asset reference
    /// and for the template's root object. Taking the constant in all three places keeps catalog
    /// and registry in step.
    /// </summary>
    public const string MatchmakerClientKey = "MatchmakerClientContainer";
    public const string ModeViewKey = "MultiplayerModeViewContainer";
    public const string JoinViewKey = "JoinViewContainer";
    public const string CustomGameViewKey = "CustomGameViewContainer";

    /// <summary>
    /// Titles, the nickname and mode captions and the room name hint are already on their label
    /// when UiBuild.Translated gets it, so the wording has to be set before that call.
    /// </summary>
    public const string MultiplayerTitle = "MULTIPLAYER";
    public const string NicknameText = "NICKNAME";
    public const string QuickPlayText = "QUICK PLAY";
    public const string JoinText = "JOIN";
    public const string CustomGameText = "CUSTOM GAME";
    public const string JoinTitle = "JOIN GAME";
    public const string CreateText = "CREATE";
    public const string RoomNameText = "Room name";
    public const string ModeText = "MODE";
    public const string RetryText = "RETRY";

    // Above the lobby's popups, below the shared dialogs (which tell this menu's messages).
    private const int ModeOrder = 400;
    /// <summary>
    /// Ten above ModeOrder, so the join and custom-game popups lie over the mode popup when both
    /// are showing.
    /// </summary>
    private const int SubPopupOrder = 410;

    private static readonly Color FieldColor = new(0.95f, 0.94f, 0.9f, 1f);
    private static readonly Color FieldText = new(0.14f, 0.12f, 0.1f, 1f);
    /// <summary>
    /// These two go into the status sprites through MenuScreens.Tinted. The light's own image
    /// colour stays white, so the state changes by swapping the sprite, not by recolouring the
    /// image.
    /// </summary>
    private static readonly Color Online = new(0.36f, 0.82f, 0.4f, 1f);
    private static readonly Color Offline = new(0.86f, 0.3f, 0.26f, 1f);

    /// <summary>
    /// Passes builder methods, not finished objects, so the catalog decides when a tree is made.
    /// The word list of PlayerNameFilter is registered here too, because the nickname field belongs
    /// to this menu.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(MatchmakerClientKey, BuildMatchmaker, builtIn: true);
        catalog.RegisterTextFile(PlayerNameFilter.WordListKey, PlayerNameFilter.WordListPath, builtIn: true);
        catalog.RegisterTemplate(ModeViewKey, BuildModeView, builtIn: true);
        catalog.RegisterTemplate(JoinViewKey, BuildJoinView, builtIn: true);
        catalog.RegisterTemplate(CustomGameViewKey, BuildCustomGameView, builtIn: true);
    }

    /// <summary>
    /// Each call makes a fresh array. An entry's type has to be the container that the builder
    /// behind its key adds to the root; pairing a type with another key would lead to a template
    /// without that component.
    /// </summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        // One matchmaker for the whole process: the menus keep using it across scene loads.
        new() { typeName = typeof(MatchmakerClientContainer).FullName!, reference = new AssetReference(MatchmakerClientKey), isUnique = true, isPersistent = true },
        new() { typeName = typeof(MultiplayerModeViewContainer).FullName!, reference = new AssetReference(ModeViewKey), isUnique = true },
        new() { typeName = typeof(JoinViewContainer).FullName!, reference = new AssetReference(JoinViewKey), isUnique = true },
        new() { typeName = typeof(CustomGameViewContainer).FullName!, reference = new AssetReference(CustomGameViewKey), isUnique = true },
    ];

    private static GameObject BuildMatchmaker()
    {
        // The container and the client share one object, so they live and end together, and the
        // container holds its reference before the template is handed out.
        var root = new GameObject(MatchmakerClientKey);
        var container = root.AddComponent<MatchmakerClientContainer>();
        container.client = root.AddComponent<MatchmakerClient>();
        return root;
    }

    // --- mode popup -----------------------------------------------------------------------------------

    private static GameObject BuildModeView()
    {
        // PopupFrame returns the view object already switched off, so the view component is added
        // and its fields are filled while nothing is shown.
        var (root, viewObject, frame) = PopupFrame(ModeViewKey, "MultiplayerModeView", ModeOrder, new Vector2(640, 470), MultiplayerTitle);
        var container = root.AddComponent<MultiplayerModeViewContainer>();
        var view = viewObject.AddComponent<MultiplayerModeView>();

        var statusRow = UiBuild.Child("Connection", frame);
        statusRow.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(420, 40));
        view.connectionOn = MenuScreens.Tinted(UiKitArt.Dot(32, "Online"), Online, "Connection On");
        view.connectionOff = MenuScreens.Tinted(UiKitArt.Dot(32, "Offline"), Offline, "Connection Off");
        // The light starts on the offline sprite to agree with the disconnected text set on the
        // next line; a change to one start state needs the other changed as well.
        view.connectionStatus = MenuScreens.Img(statusRow, "Status Light", view.connectionOff, Color.White, new Vector2(-110, 0), new Vector2(24, 24));
        // Measured from the row's centre, the light covers -122 to -98, this text -90 to 130 and
        // the retry button 130 to 250. Text and button touch, so a wider text box would run under
        // the button.
        view.connectionStatusLable = UiBuild.Text(statusRow, "Status", MultiplayerMenu.DisconnectedText, 24, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(220, 36));
        view.connectionStatusLable.FontStyle = FontStyle.Bold;
        view.connectionStatusLable.Alignment = TextAnchor.MiddleLeft;
        view.connectionStatusLable.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        var (retry, retryImage, _) = UiBuild.TextButton(statusRow, "Retry Button", RetryText, new Vector2(0.5f, 0.5f), new Vector2(190, 0), new Vector2(120, 40), DialogScreens.SecondaryButtonColor, DialogScreens.ButtonTextColor);
        retryImage.Sprite = UiKitArt.Button(12, 4, "Retry Button");
        // Retry starts hidden even though the row starts as disconnected; the view shows or hides
        // it through the reference kept in retryButton.
        retry.GameObject.SetActive(false);
        view.retryButton = retry;

        var caption = UiBuild.Text(frame, "Nickname Caption", NicknameText, 22, new Vector2(0.5f, 1f), new Vector2(0, -156), new Vector2(440, 30));
        caption.Color = MenuScreens.Muted;
        UiBuild.Translated(caption);
        // The hint is empty because the caption above already names the field. Field leaves an
        // empty hint out of translation.
        view.nameInput = Field(frame, "Nickname Field", new Vector2(0, -200), string.Empty, InputValidator.PlayerNameMaxLength);

        var quick = ModeButton(frame, "Quick Play Button", QuickPlayText, new Vector2(0, -290), new Vector2(420, 76), DialogScreens.ButtonColor);
        // Join and Custom Game sit side by side under Quick Play: centres at -108 and 108 with a
        // width of 204 cover -210 to -6 and 6 to 210. That leaves a gap of 12 and matches the 420
        // width of the button above.
        var join = ModeButton(frame, "Join Button", JoinText, new Vector2(-108, -384), new Vector2(204, 68), DialogScreens.SecondaryButtonColor);
        var custom = ModeButton(frame, "Custom Game Button", CustomGameText, new Vector2(108, -384), new Vector2(204, 68), DialogScreens.SecondaryButtonColor);
        // The view gets a bare array, with the close button first as in the other two popups here.
        // Add new buttons at the end, since inserting one shifts the index of those behind it.
        view.buttons = [UiBuild.CloseButton(frame), quick, join, custom];
        container.view = view;
        return root;
    }

    // --- join popup -----------------------------------------------------------------------------------

    private static GameObject BuildJoinView()
    {
        var (root, viewObject, frame) = PopupFrame(JoinViewKey, "JoinView", SubPopupOrder, new Vector2(600, 360), JoinTitle);
        var container = root.AddComponent<JoinViewContainer>();
        var view = viewObject.AddComponent<JoinView>();
        // The field accepts five characters more than RoomNameMaxLength. The custom-game popup
        // uses the same sum for its room name, so the two limits should change together.
        view.roomName = Field(frame, "Room Name Field", new Vector2(0, -140), RoomNameText, InputValidator.RoomNameMaxLength + 5);
        var join = ModeButton(frame, "Join Button", JoinText, new Vector2(0, -250), new Vector2(300, 72), DialogScreens.ButtonColor);
        view.buttons = [UiBuild.CloseButton(frame), join];
        container.view = view;
        return root;
    }

    // --- custom game popup ------------------------------------------------------------------------------

    private static GameObject BuildCustomGameView()
    {
        var (root, viewObject, frame) = PopupFrame(CustomGameViewKey, "CustomGameView", SubPopupOrder, new Vector2(980, 640), CustomGameText);
        var container = root.AddComponent<CustomGameViewContainer>();
        var view = viewObject.AddComponent<CustomGameView>();
        // With a width of 420 around -190 the field covers -400 to 20, and the mode selector, 300
        // wide around 250, covers 100 to 400. The pair is therefore centred in the 980 wide frame;
        // changing one width or position upsets that.
        view.roomName = Field(frame, "Room Name Field", new Vector2(-190, -118), RoomNameText, InputValidator.RoomNameMaxLength + 5, width: 420);
        view.roomMode = ModeSelector(frame, new Vector2(250, -118));

        // Starts empty and is not passed to UiBuild.Translated, unlike the popup's title; the text
        // arrives later through view.locationName.
        view.locationName = UiBuild.Text(frame, "Location Name", string.Empty, 30, new Vector2(0.5f, 1f), new Vector2(0, -186), new Vector2(700, 40));
        view.locationName.FontStyle = FontStyle.Bold;
        view.locationName.Color = MenuScreens.Gold;
        view.locationName.Font = Font.FromFile(LocalizationContent.LatinFontPath);

        var tiles = UiBuild.Child("Location Tiles", frame);
        tiles.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(900, 240));
        var layout = tiles.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With child control off, the tiles keep the 260 by 220 size set in BuildTile and the
        // group just lines them up. Three tiles and two gaps of 24 need 828 of the 900 units; a
        // fourth would need 1112 and overrun the row.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        var selection = viewObject.AddComponent<LocationSelectionView>();
        selection.locationWidgetsContainer = tiles.GetRectTransform();
        // The template hangs under the view object and not in the tile row, so the layout group
        // does not count it as one of its tiles.
        selection.locationWidgetTemplate = BuildTile(viewObject);

        var create = ModeButton(frame, "Create Button", CreateText, new Vector2(0, -560), new Vector2(320, 76), DialogScreens.ButtonColor);
        view.buttons = [UiBuild.CloseButton(frame), create];
        container.view = view;
        return root;
    }

    /// <summary>The tile every location copies: preview, number badge with the location's icon, and the lock overlay with its gem price.</summary>
    private static LocationSelectionWidgetView BuildTile(GameObject parent)
    {
        // One past the highest location number: the loop below runs from 1 to 3 and the arrays
        // hold Count - 1 = 3 entries. Adding a location means raising this and checking that the
        // row still has room.
        const int Count = 4;
        var go = UiBuild.Child("Location Tile", parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 220));
        // Switched off before the components go on, so the template itself does not show up in the
        // popup beside its copies.
        go.SetActive(false);
        var frameImage = go.AddComponent<Image>();
        frameImage.Type = ImageType.Sliced;
        // The three frame states are one rounded panel in different tints, kept as separate
        // sprites on the view. The tile starts in the unlocked one.
        var unlockedFrame = MenuScreens.Tinted(UiKitArt.RoundedPanel(18, "Tile Frame"), new Color(0.55f, 0.58f, 0.66f, 1f), "Tile Frame");
        frameImage.Sprite = unlockedFrame;
        var tileButton = go.AddComponent<Button>();
        tileButton.TargetGraphic = frameImage;
        UiBuild.ClickSound(go);
        var view = go.AddComponent<LocationSelectionWidgetView>();
        view.frameImage = frameImage;
        view.unlockedFrameSprite = unlockedFrame;
        view.selectedFrameSprite = MenuScreens.Tinted(UiKitArt.RoundedPanel(18, "Tile Frame Selected"), MenuScreens.Gold, "Tile Frame Selected");
        view.lockedFrameSprite = MenuScreens.Tinted(UiKitArt.RoundedPanel(18, "Tile Frame Locked"), new Color(0.3f, 0.31f, 0.36f, 1f), "Tile Frame Locked");

        var preview = UiBuild.Child("Preview", go);
        preview.GetRectTransform().Stretch(8, 8, 8, 8);
        view.locationRawImage = preview.AddComponent<RawImage>();
        // The picture covers nearly the whole tile. Taking it out of raycasts lets a press reach
        // the frame image, which is the button's target graphic.
        view.locationRawImage.RaycastTarget = false;
        // Three parallel arrays: position i - 1 describes location i in each of them. Location 2,
        // for example, has its picture in locations[1], its icon in icons[1] and the number 2 in
        // indexes[1]. Pictures and icons are typed as nullable, so an entry may be empty.
        view.locations = new Texture2D?[Count - 1];
        view.icons = new Sprite?[Count - 1];
        view.indexes = new int[Count - 1];
        for (var i = 1; i < Count; i++)
        {
            // Drawn at 256 by 212, close to the 244 by 204 units that remain inside the tile's
            // margins of 8, so the picture is hardly scaled.
            view.locations[i - 1] = MenuArt.Preview(i, 256, 212);
            view.icons[i - 1] = MenuArt.PreviewIcon(i, 60, 28);
            view.indexes[i - 1] = i;
        }

        var badgeSprite = UiKitArt.Dot(96, "Tile Badge");
        var badge = MenuScreens.Img(go, "Number Panel", badgeSprite, Color.White, Vector2.Zero, new Vector2(64, 64));
        // Img was given a zero position just to create the image; this call then anchors the badge
        // to the tile's top left corner.
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36, -36), new Vector2(64, 64));
        badge.RaycastTarget = false;
        view.numberPanelImage = badge;
        view.unlockedNumberPanelSprite = MenuScreens.Tinted(badgeSprite, new Color(0.55f, 0.57f, 0.62f, 1f), "Tile Badge");
        view.selectedNumberPanelSprite = MenuScreens.Tinted(badgeSprite, DialogScreens.ButtonColor, "Tile Badge Selected");
        view.lockedNumberPanelSprite = MenuScreens.Tinted(badgeSprite, new Color(0.3f, 0.31f, 0.36f, 1f), "Tile Badge Locked");
        // Replaces the plain dot by its unlocked tint, so that the badge starts in the same state
        // as the frame.
        badge.Sprite = view.unlockedNumberPanelSprite;
        // A child of the badge, so it moves along with it. It has no sprite yet; the candidates
        // are in view.icons.
        view.icon = MenuScreens.Img(badge.GameObject, "Icon", null, Color.White, new Vector2(0, 18), new Vector2(30, 14));
        view.icon.RaycastTarget = false;
        view.number = UiBuild.Text(badge.GameObject, "Number", "1", 26, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(60, 36));
        view.number.FontStyle = FontStyle.Bold;
        view.number.RaycastTarget = false;

        // Created after the preview and the badge, so it is drawn over both. It stays active in
        // the template, and lockOverlay is the view's handle for hiding it.
        var overlay = UiBuild.Child("Lock Overlay", go);
        overlay.GetRectTransform().Stretch(8, 8, 8, 8);
        var shade = overlay.AddComponent<Image>();
        shade.Color = new Color(0.05f, 0.05f, 0.08f, 0.72f);
        var lockIcon = MenuScreens.Img(overlay, "Lock", MenuArt.Lock(64, "Tile Lock"), Color.White, new Vector2(0, 34), new Vector2(56, 56));
        lockIcon.RaycastTarget = false;
        // BuildPrice yields a free-standing object, so it is renamed, hung under the overlay and
        // placed here. As a child of the overlay it disappears together with the lock. Its root
        // must carry both a PriceView and a Button, which are fetched below.
        var price = WalletScreens.BuildPrice();
        price.Name = "Unlock Price";
        price.Transform.SetParent(overlay.Transform, false);
        price.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(180, 56), new Vector2(0.5f, 0.5f));
        view.unlockPriceView = price.GetComponent<PriceView>();
        view.lockOverlay = overlay.GetRectTransform();
        // The tile's own button comes first and the price button second; the array is all that
        // tells the view which is which.
        view.buttons = [tileButton, price.GetComponent<Button>()];
        return view;
    }

    // --- shared pieces ----------------------------------------------------------------------------------

    internal static (GameObject Root, GameObject View, GameObject Frame) PopupFrame(string key, string viewName, int order, Vector2 size, string title)
    {
        // The root stays active, since the container is added to it, while the view object below
        // is switched off. Callers must add the container to Root, the view to View and the
        // controls to Frame.
        var root = UiBuild.ScreenRoot(key, order);
        var viewObject = UiBuild.Child(viewName, root);
        viewObject.GetRectTransform().Stretch();
        viewObject.SetActive(false);
        var dark = UiBuild.Child("DarkLayer", viewObject);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        // Added after the dark layer, so the panel is drawn on top of it. The layer stretches over
        // the whole screen whatever the size of the popup.
        var frame = MenuScreens.Panel(viewObject, "Frame", Vector2.Zero, size);
        // The title leaves 60 units free on either side: a 640 wide popup gives it 520. Narrower
        // popups therefore need shorter titles.
        var label = UiBuild.Text(frame, "Title", title, 38, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(size.X - 120, 56));
        label.FontStyle = FontStyle.Bold;
        label.Color = MenuScreens.Gold;
        UiBuild.Translated(label);
        return (root, viewObject, frame);
    }

    /// <summary>
    /// Makes a text button hung from the frame's top centre and swaps its sprite for the thicker
    /// menu art. NetworkPlay-style callers within the assembly can use it too, as it asks for no
    /// more than a frame.
    /// </summary>
    internal static Button ModeButton(GameObject frame, string name, string caption, Vector2 position, Vector2 size, Color color)
    {
        var (button, image, _) = UiBuild.TextButton(frame, name, caption, new Vector2(0.5f, 1f), position, size, color, DialogScreens.ButtonTextColor);
        image.Sprite = UiKitArt.Button(18, 6, name);
        return button;
    }

    /// <summary>
    /// Builds an input field from three layers: the background that takes the press, the hint, and
    /// the typed text above it. The limit counts characters and checks nothing about their content.
    /// </summary>
    internal static InputField Field(GameObject frame, string name, Vector2 position, string placeholder, int limit, float width = 440)
    {
        var go = UiBuild.Child(name, frame);
        go.GetRectTransform().Place(new Vector2(0.5f, 1f), position, new Vector2(width, 60), new Vector2(0.5f, 0.5f));
        var back = go.AddComponent<Image>();
        back.Sprite = UiKitArt.RoundedPanel(14, name);
        back.Type = ImageType.Sliced;
        back.Color = FieldColor;
        var field = go.AddComponent<InputField>();
        field.TargetGraphic = back;
        var font = Font.FromFile(LocalizationContent.LatinFontPath);
        // Hint and typed text share one box, 16 units in from either side: a field of 440 leaves
        // 408 for them.
        var hint = UiBuild.Text(go, "Placeholder", placeholder, 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 32, 50));
        hint.Font = font;
        hint.Color = new Color(0.5f, 0.5f, 0.56f, 1f);
        hint.FontStyle = FontStyle.Italic;
        // An empty hint has no wording to look up, so it is skipped. Others keep their case, as a
        // hint is not a heading.
        if (placeholder.Length > 0) UiBuild.Translated(hint, upperCase: false);
        var text = UiBuild.Text(go, "Text", string.Empty, 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 32, 50));
        text.Font = font;
        text.Color = FieldText;
        text.FontStyle = FontStyle.Bold;
        // Lets a long entry run on in one line instead of wrapping inside a box that is 50 units
        // high.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // What is typed shows as typed: "<b>" in a name is no bold tag.
        text.SupportRichText = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        return field;
    }

    private static MultiplayerGameModeSelector ModeSelector(GameObject frame, Vector2 position)
    {
        var go = UiBuild.Child("Mode Selector", frame);
        go.GetRectTransform().Place(new Vector2(0.5f, 1f), position, new Vector2(300, 60), new Vector2(0.5f, 0.5f));
        // Off while the selector is added and filled, and on again at the end, so the component
        // does not become active before it has its label and arrows.
        go.SetActive(false);
        var caption = UiBuild.Text(go, "Caption", ModeText, 18, new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(200, 24));
        caption.Color = MenuScreens.Muted;
        UiBuild.Translated(caption);
        var selector = go.AddComponent<MultiplayerGameModeSelector>();
        var value = UiBuild.Text(go, "Value", string.Empty, 26, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(180, 44));
        value.FontStyle = FontStyle.Bold;
        value.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        selector.lable = value;
        // Next comes before Previous in the array, although it stands on the right. The arrows
        // cover 100 to 148 on either side and the value -90 to 90, which leaves 10 units between
        // them.
        selector.buttons = [Arrow(go, "Next", ">", new Vector2(124, -6)), Arrow(go, "Previous", "<", new Vector2(-124, -6))];
        go.SetActive(true);
        return selector;
    }

    /// <summary>
    /// Puts a round button together by hand, so the target graphic, the press animation and the
    /// click sound all have to be added here.
    /// </summary>
    private static Button Arrow(GameObject parent, string name, string glyph, Vector2 position)
    {
        var go = UiBuild.Child(name, parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(48, 48));
        var image = go.AddComponent<Image>();
        image.Sprite = UiKitArt.Dot(56, "Arrow");
        image.Color = DialogScreens.ButtonColor;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        go.AddComponent<ButtonPlayAnimation>();
        UiBuild.ClickSound(go);
        var label = UiBuild.Text(go, "Glyph", glyph, 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        label.Color = DialogScreens.ButtonTextColor;
        label.FontStyle = FontStyle.Bold;
        return button;
    }
}
