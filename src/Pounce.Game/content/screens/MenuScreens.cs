/*
 * Builds the menu screens in code, as trees of game objects with their view components already
 * wired. Register gives the content catalog one builder per key, and RegistryEntries ties the same
 * keys to the container types, so both lists have to agree. A builder makes a root with a
 * container component, fills a view object below it, stores the view in the container and returns
 * the root. The views receive their labels, images and button arrays here, while the reaction to
 * most of the clicks lies in the view classes. The class keeps no mutable state; the builders
 * share only constants, colours and small helpers such as Panel, Img and Row.
 */
using DependencyInjection;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// Templates of the menu screens: the map with one button per location, the location popup, the
/// new-level dialog, the settings popup and the consent screen.
/// </summary>
public static class MenuScreens
{
    /// <summary>
    /// Each key does three jobs: it names the template in the catalog, it is the asset reference in
    /// the dependency entries, and it is passed on when the screen root is built. Use the constant
    /// in all three places, or the lookup and the template drift apart.
    /// </summary>
    public const string MapKey = "MapViewContainer";
    public const string LocationKey = "LocationViewContainer";
    public const string NewLevelUnlockKey = "NewLevelUnlockViewContainer";
    public const string SettingsKey = "SettingsViewContainer";
    public const string PrivacyPolicyKey = "PrivacyPolicyViewContainer";
    public const string MissionsKey = "MissionsViewContainer";
    public const string MissionsTitle = "MISSIONS";
    /// <summary>
    /// Sets both the number of rows built and the total in the counter's first text, "0/3". The
    /// rows are placed at a fixed step, so a larger number also needs a taller frame.
    /// </summary>
    public const int MissionRows = 3;

    /// <summary>Texts of the screens (keys of the translation table).</summary>
    public const string MapTitle = "CHOOSE A PLACE";
    public const string UnlockNowText = "UNLOCK NOW";
    public const string OrStarText = "OR EARN A STAR IN";
    public const string SettingsTitle = "SETTINGS";
    public const string MusicText = "MUSIC";
    public const string SoundText = "SOUND";
    public const string QualityText = "QUALITY";
    public const string LanguageText = "LANGUAGE";
    public const string WindowText = "WINDOW";
    public const string ConsentTitle = "BEFORE YOU PLAY";
    /// <summary>
    /// This question and AgreeText are translated with upperCase set to false, so they keep their
    /// sentence form.
    /// </summary>
    public const string AgeQuestion = "How old are you?";
    public const string AgreeText = "I accept the Privacy Policy and the Terms of Use";
    public const string PrivacyPolicyText = "PRIVACY POLICY";
    public const string TermsOfUseText = "TERMS OF USE";
    public const string StartText = "START";

    /// <summary>How many location buttons the map holds: one per configured location.</summary>
    public const int MapButtonCount = 4;

    /// <summary>
    /// Canvas sorting orders: a higher number is drawn in front. Popups at 300 cover the map at
    /// 200, and the consent screen at 600 covers both. The new-level dialog borrows ConsentOrder
    /// too.
    /// </summary>
    private const int MapOrder = 200;
    private const int PopupOrder = 300;
    private const int ConsentOrder = 600;

    /// <summary>
    /// These colours are shared by the screens. They are public, so a change here also reaches code
    /// outside this class that uses them.
    /// </summary>
    public static readonly Color Ink = new(0.97f, 0.96f, 0.93f, 1f);
    public static readonly Color PanelColor = new(0.13f, 0.14f, 0.19f, 0.97f);
    public static readonly Color Muted = new(0.7f, 0.72f, 0.78f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f, 1f);
    public static readonly Color GemColor = new(0.45f, 0.85f, 1f, 1f);

    /// <summary>
    /// Passes the builder methods themselves, not finished objects, so no screen is built by this
    /// call; a tree comes into being when a builder is invoked. A new screen needs a line here and
    /// a matching one in RegistryEntries.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.RegisterTemplate(MapKey, BuildMap, builtIn: true);
        catalog.RegisterTemplate(LocationKey, BuildLocationPopup, builtIn: true);
        catalog.RegisterTemplate(NewLevelUnlockKey, BuildNewLevelUnlock, builtIn: true);
        catalog.RegisterTemplate(SettingsKey, BuildSettings, builtIn: true);
        catalog.RegisterTemplate(PrivacyPolicyKey, BuildPrivacyPolicy, builtIn: true);
        catalog.RegisterTemplate(MissionsKey, BuildMissions, builtIn: true);
    }

    /// <summary>
    /// Pairs each container type with the key under which Register stored its builder. A wrong pair
    /// still compiles, because the key is only a string, but the reference would then lead to a
    /// template without the expected container.
    /// </summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        Addressable<MapViewContainer>(MapKey),
        Addressable<LocationViewContainer>(LocationKey),
        Addressable<NewLevelUnlockViewContainer>(NewLevelUnlockKey),
        Addressable<SettingsViewContainer>(SettingsKey),
        Addressable<PrivacyPolicyViewContainer>(PrivacyPolicyKey),
        Addressable<MissionsViewContainer>(MissionsKey),
    ];

    /// <summary>
    /// The type is recorded by its full name, namespace included, so the entry follows a rename of
    /// the class without an edit here. FullName is null only for certain open generic types, which
    /// the container classes are not, hence the null-forgiving mark.
    /// </summary>
    private static DependencyConfig Addressable<T>(string key) => new()
    {
        typeName = typeof(T).FullName!,
        reference = new AssetReference(key),
        isUnique = true,
    };

    // --- map ----------------------------------------------------------------------------------------

    private static GameObject BuildMap()
    {
        // The map is built from the back to the front: dim layer, frame, house picture, then the
        // location buttons as children of the picture, so that their positions are measured from
        // its centre.
        var root = UiBuild.ScreenRoot(MapKey, MapOrder);
        var container = root.AddComponent<MapViewContainer>();
        var viewObject = UiBuild.Child("MapView", root);
        viewObject.GetRectTransform().Stretch();
        // The view object is switched off before its components are added and this builder never
        // switches it on. In the Unity component model, start-up callbacks then wait until the
        // view is shown, when its fields are already set.
        viewObject.SetActive(false);
        // The dim layer has to be added before the frame: siblings are drawn in order, so a later
        // call would darken the frame as well.
        Dim(viewObject);

        var frame = Panel(viewObject, "Frame", new Vector2(0, -10), new Vector2(1180, 640));
        var title = UiBuild.Text(frame, "Title", MapTitle, 38, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(900, 56));
        title.FontStyle = FontStyle.Bold;
        title.Color = Gold;
        UiBuild.Translated(title);

        var mapObject = UiBuild.Child("House Map", frame);
        // The size 1100 by 520 is used again below to turn room centres into button positions;
        // change both together. The picture is drawn at 550 by 260, exactly half, so it is scaled
        // up without distortion.
        mapObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(1100, 520));
        var mapImage = mapObject.AddComponent<RawImage>();
        mapImage.Texture = MenuArt.HouseMap(550, 260);
        mapImage.RaycastTarget = false;

        var close = UiBuild.CloseButton(frame);
        var view = viewObject.AddComponent<MapView>();
        view.container = container;
        view.mapButtons = new MapButton[MapButtonCount];
        // The colour is baked into the pixels because the star images keep a white tint: swapping
        // the sprite is then enough to turn an empty star into a gold one.
        var star = Tinted(MenuArt.Star(48, "Star"), Gold, "Star");
        var emptyStar = Tinted(MenuArt.Star(48, "Empty Star"), new Color(0.25f, 0.25f, 0.3f, 1f), "Empty Star");
        var badge = UiKitArt.Dot(128, "Map Badge");
        var lockSprite = MenuArt.Lock(64, "Lock");
        // Collects the buttons in location order and the close button last, so index i means the
        // same location here and in view.mapButtons, and close ends up at index 4.
        var buttons = new List<Button?>();
        // The names are read by location index, so this list needs at least MapButtonCount entries
        // in the order used by MenuArt; a shorter one would throw in the loop. They also go
        // through translation as captions.
        string[] names = ["Home", "Apartment", "House with Garden", "Laundry Shop"];
        for (var i = 0; i < MapButtonCount; i++)
        {
            var (min, max) = MenuArt.RoomRect(i);
            var centre = (min + max) * 0.5f;
            // The room rectangle is given as fractions of the picture, while the button is placed
            // from the picture's centre. Subtracting 0.5 and scaling converts one into the other:
            // a centre of (0.25, 0.75) becomes (-275, 130).
            var position = new Vector2((centre.X - 0.5f) * 1100f, (centre.Y - 0.5f) * 520f);
            var (mapButton, button) = MapButtonAt(mapObject, i, position, names[i], badge, star, emptyStar, lockSprite);
            view.mapButtons[i] = mapButton;
            buttons.Add(button);
        }
        buttons.Add(close);
        view.buttons = [.. buttons];
        container.view = view;
        return root;
    }

    /// <summary>
    /// Builds one location button and returns both its MapButton, which holds the parts whose look
    /// depends on the state, and its Button, which the map view needs for clicks. The badge and
    /// star sprites are passed in so that the four buttons share them.
    /// </summary>
    private static (MapButton, Button) MapButtonAt(GameObject map, int index, Vector2 position, string name, Sprite badge, Sprite star, Sprite emptyStar, Sprite lockSprite)
    {
        // Only the floor colour of the location is needed; it becomes the badge colour of the free
        // state further down.
        var (floor, _, _) = MenuArt.ColorsOf(index);
        var go = UiBuild.Child("Map Button " + index, map);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(150, 190));

        // Both shadows are added before the background so that they lie behind it. The small one
        // is shifted by (4, -4) from the badge and shows as a thin edge at the lower right; the
        // large one is 144 wide against 120 and shows as a glowing ring of 12 on each side.
        var shadowSmall = Img(go, "Shadow Small", badge, new Color(0f, 0f, 0f, 0.35f), new Vector2(4, 16), new Vector2(116, 116));
        var shadowLarge = Img(go, "Shadow Large", badge, new Color(1f, 0.85f, 0.35f, 0.55f), new Vector2(0, 20), new Vector2(144, 144));
        var background = Img(go, "Background", badge, Color.White, new Vector2(0, 20), new Vector2(120, 120));
        var button = go.AddComponent<Button>();
        UiBuild.ClickSound(go);
        // The Button sits on the parent object, which has no graphic of its own, so it is told to
        // use the badge for its visual feedback.
        button.TargetGraphic = background;
        go.AddComponent<ButtonPlayAnimation>();

        // A small painting of the place on the badge, which the location popup shows too.
        var icon = Img(go, "Icon", MenuArt.PreviewIcon(index), Color.White, new Vector2(0, 38), new Vector2(70, 48));
        // The number shown is the index itself, so the first location reads 0. The invariant
        // culture keeps the digits the same in whatever language the player chooses.
        var number = UiBuild.Text(go, "Number", index.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, new Vector2(0.5f, 0.5f), new Vector2(0, -2), new Vector2(100, 40));
        number.FontStyle = FontStyle.Bold;
        number.Color = new Color(0.16f, 0.1f, 0.05f, 1f);
        var caption = UiBuild.Text(go, "Name", name, 18, new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(200, 28));
        caption.FontStyle = FontStyle.Bold;
        caption.Color = Ink;
        UiBuild.Translated(caption);

        var stars = new Image?[3];
        for (var s = 0; s < 3; s++)
        {
            // The stars stand at x = -34, 0 and 34, and the middle one is 5 lower (-51 instead of
            // -46), which bends the row along the round badge. They start empty, and index s runs
            // from left to right.
            stars[s] = Img(go, "Star " + s, emptyStar, Color.White, new Vector2(-34 + s * 34, -46 + (s == 1 ? -5 : 0)), new Vector2(32, 32));
        }
        // The game object is kept rather than the image, so the lock can be switched on and off as
        // a whole.
        var lockObject = Img(go, "Lock", lockSprite, new Color(0.95f, 0.95f, 0.97f, 1f), new Vector2(38, 58), new Vector2(44, 44)).GameObject;

        var mapButton = go.AddComponent<MapButton>();
        mapButton.shadowSmall = shadowSmall;
        mapButton.shadowLarge = shadowLarge;
        mapButton.background = background;
        mapButton.iconWithNumber = icon;
        mapButton.levelDisplayNumberText = number;
        mapButton.stars = stars;
        mapButton.starIcon = star;
        mapButton.emptyStarIcon = emptyStar;
        mapButton.lockIcon = lockObject;
        // One badge picture, three tints: grey when closed, the location's own colour when open, green when free.
        mapButton.closeBackground = Tinted(badge, new Color(0.55f, 0.57f, 0.62f), "Badge Closed");
        // The orange for open is the same at each location. Only the free badge varies, because it
        // uses the floor colour of this index, brightened by 15 percent.
        mapButton.openBackground = Tinted(badge, new Color(0.98f, 0.62f, 0.22f), "Badge Open");
        mapButton.freeBackground = Tinted(badge, floor * 1.15f, "Badge Free");
        // A fresh button shows the closed picture until its state is applied. The image tint is
        // white, so the baked colour appears unchanged.
        background.Sprite = mapButton.closeBackground;
        return (mapButton, button);
    }

    /// <summary>A copy of a white sprite's texture multiplied by a colour, so a state can change the picture rather than the tint.</summary>
    public static Sprite Tinted(Sprite white, Color tint, string name)
    {
        // Only the alpha of the source survives: red, green and blue are replaced by the tint, and
        // the tint's own alpha is ignored. With Gold, a pixel of alpha 0.4 becomes (1, 0.8, 0.25,
        // 0.4), whatever its colour was. The sprite must have a Texture2D, otherwise the cast or
        // the first use of it throws. Each call creates a new texture, so call it while building,
        // not per frame.
        var source = (Texture2D)white.Texture!;
        var texture = new Texture2D(source.Width, source.Height, name);
        for (var y = 0; y < source.Height; y++)
            for (var x = 0; x < source.Width; x++)
            {
                var p = source.GetPixel(x, y);
                texture.SetPixel(x, y, new Color(tint.R, tint.G, tint.B, p.A));
            }
        // SetPixel changes only the copy in memory; Apply makes the finished pixels available for
        // drawing, so it comes after the loop.
        texture.Apply();
        // The border is carried over so that a sliced sprite still stretches correctly after
        // tinting.
        return Sprite.Create(texture, white.Border, name);
    }

    // --- location popup -----------------------------------------------------------------------------

    private static GameObject BuildLocationPopup()
    {
        // Builds a single popup that serves for whichever location was chosen: the name, number,
        // star goal and previous location start empty and are exposed as view fields to be filled
        // before showing.
        var root = UiBuild.ScreenRoot(LocationKey, PopupOrder);
        var container = root.AddComponent<LocationViewContainer>();
        var viewObject = UiBuild.Child("LocationView", root);
        viewObject.GetRectTransform().Stretch();
        viewObject.SetActive(false);
        Dim(viewObject);
        var frame = Panel(viewObject, "Frame", Vector2.Zero, new Vector2(680, 520));
        var view = viewObject.AddComponent<LocationView>();

        view.mapName = UiBuild.Text(frame, "Name", string.Empty, 36, new Vector2(0.5f, 1f), new Vector2(0, -42), new Vector2(560, 50));
        view.mapName.FontStyle = FontStyle.Bold;
        view.mapName.Color = Gold;

        var preview = UiBuild.Child("Preview", frame);
        preview.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(400, 225), new Vector2(0.5f, 0.5f));
        view.locationRawImage = preview.AddComponent<RawImage>();
        // Location 0 has no preview, so the array is one shorter than the map and shifted by one:
        // location 3 is found at locations[2]. Code that reads it must subtract 1 and must not ask
        // for location 0.
        view.locations = new Texture2D?[MapButtonCount - 1];
        for (var i = 1; i < MapButtonCount; i++) view.locations[i - 1] = MenuArt.Preview(i);

        var badge = UiKitArt.Dot(96, "Popup Badge");
        var numberBadge = Img(frame, "Number Badge", badge, new Color(0.55f, 0.57f, 0.62f), new Vector2(-268, 60), new Vector2(84, 84));
        numberBadge.RectTransform.AnchorMin = numberBadge.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        view.mapIcon = Img(numberBadge.GameObject, "Icon", UiKitArt.RoundedPanel(8, "Popup Icon"), Color.White, new Vector2(0, 26), new Vector2(40, 22));
        view.mapDisplayNumber = UiBuild.Text(numberBadge.GameObject, "Number", string.Empty, 30, new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(80, 40));
        view.mapDisplayNumber.FontStyle = FontStyle.Bold;

        view.starGoalLabel = UiBuild.Text(frame, "Star Goal", string.Empty, 18, new Vector2(0.5f, 0f), new Vector2(0, 122), new Vector2(600, 24));
        view.starGoalLabel.Color = Gold;
        var or = UiBuild.Text(frame, "Or Star", OrStarText, 22, new Vector2(0.5f, 0f), new Vector2(-40, 150), new Vector2(420, 32));
        or.Color = Muted;
        UiBuild.Translated(or);
        var previousBadge = Img(frame, "Previous Badge", badge, new Color(0.98f, 0.62f, 0.22f), new Vector2(0, 0), new Vector2(52, 52));
        // Img anchors to the parent's centre, so the badge is placed a second time, now against
        // the bottom edge like the text beside it. That text ends at x = -40 + 210 = 170 and the
        // badge begins at 210 - 26 = 184, which leaves a gap of 14.
        previousBadge.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(210, 150), new Vector2(52, 52));
        view.previousMapIcon = Img(previousBadge.GameObject, "Icon", UiKitArt.RoundedPanel(6, "Previous Icon"), Color.White, new Vector2(0, 16), new Vector2(22, 12));
        view.previousMapIndex = UiBuild.Text(previousBadge.GameObject, "Number", string.Empty, 22, new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(52, 30));
        view.previousMapIndex.FontStyle = FontStyle.Bold;
        view.previousMapIndex.Color = new Color(0.16f, 0.1f, 0.05f, 1f);

        var (unlock, unlockImage, unlockLabel) = UiBuild.TextButton(frame, "Unlock Button", UnlockNowText, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(340, 76), DialogScreens.ButtonColor, DialogScreens.ButtonTextColor);
        unlockImage.Sprite = UiKitArt.Button(18, 6, "Unlock Button");
        // The label is narrowed and moved left to make room for the gem and the price inside the
        // same button: it now spans x from -160 to 60, and the gem starts at 83.
        unlockLabel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(220, 60));
        var gem = Img(unlock.GameObject, "Gem", MenuArt.Gem(48, "Gem"), GemColor, new Vector2(100, 0), new Vector2(34, 34));
        gem.RaycastTarget = false;
        view.unlockPriceLabel = UiBuild.Text(unlock.GameObject, "Price", "0", 30, new Vector2(0.5f, 0.5f), new Vector2(140, 0), new Vector2(70, 50));
        view.unlockPriceLabel.FontStyle = FontStyle.Bold;
        view.unlockPriceLabel.Alignment = TextAnchor.MiddleLeft;
        // The view is given both price colours so that it can switch between them when the balance
        // is too low; the label begins with the normal one.
        view.priceColor = new Color(0.16f, 0.1f, 0.05f, 1f);
        view.notEnoughMoneyColor = new Color(0.75f, 0.08f, 0.05f, 1f);
        view.unlockPriceLabel.Color = view.priceColor;
        view.purchaseSound = PlaySounds.Reward();

        var close = UiBuild.CloseButton(frame);
        // Close is at index 0 and unlock at index 1. Keep this order when adding a button, since
        // the array carries no names.
        view.buttons = [close, unlock];
        container.view = view;
        return root;
    }

    // --- new level ----------------------------------------------------------------------------------

    private static GameObject BuildNewLevelUnlock()
    {
        // Starts from the common dialog and then rearranges it. The lambda stores the view in its
        // container, which is how the view is found again two lines below. This relies on
        // BuildDialog creating a child called Frame and setting dialogLable; if either is missing,
        // a null reference is thrown here.
        var root = DialogScreens.BuildDialog<NewLevelUnlockView, NewLevelUnlockViewContainer>(NewLevelUnlockKey, "NewLevelUnlockView", (c, v) => c.view = v);
        // Raises the dialog to 600, above the map and the other popups.
        root.GetComponent<Canvas>()!.SortingOrder = ConsentOrder;
        var view = root.GetComponent<NewLevelUnlockViewContainer>()!.view!;
        var frame = view.Transform.Find("Frame")!.GameObject;
        frame.GetRectTransform().SizeDelta = new Vector2(660, 500);
        var message = view.dialogLable!;
        // The message moves down to free the upper half for the picture. Measured from the centre
        // of the 500 high frame, the picture covers 20 to 200 and the message -105 to 5, so 15
        // remain between them.
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(580, 110));
        var picture = UiBuild.Child("Picture", frame);
        picture.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(320, 180), new Vector2(0.5f, 0.5f));
        view.locationIcon = picture.AddComponent<RawImage>();
        // Uses the same shift as the location popup: the picture of location i is stored at i - 1,
        // and location 0 has none.
        view.locations = new Texture2D?[MapButtonCount - 1];
        for (var i = 1; i < MapButtonCount; i++) view.locations[i - 1] = MenuArt.Preview(i);
        return root;
    }

    // --- settings -----------------------------------------------------------------------------------

    private static GameObject BuildSettings()
    {
        var root = UiBuild.ScreenRoot(SettingsKey, PopupOrder);
        var container = root.AddComponent<SettingsViewContainer>();
        var viewObject = UiBuild.Child("SettingsView", root);
        viewObject.GetRectTransform().Stretch();
        viewObject.SetActive(false);
        Dim(viewObject);
        var frame = Panel(viewObject, "Frame", Vector2.Zero, new Vector2(720, 600));
        var title = UiBuild.Text(frame, "Title", SettingsTitle, 38, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(500, 56));
        title.FontStyle = FontStyle.Bold;
        title.Color = Gold;
        UiBuild.Translated(title);

        var view = viewObject.AddComponent<SettingsView>();
        // The rows stand 80 apart, from y = 150 down to -170, and are 70 high, which leaves gaps
        // of 10. A further row has to continue this step and keep clear of the delete button at
        // the bottom.
        view.musicToggle = ToggleRow(frame, MusicText, 150);
        view.soundToggle = ToggleRow(frame, SoundText, 70);
        view.qualitySelector = SelectorRow<QualityArrowSelector>(frame, QualityText, -10).Selector;
        view.languageSelector = SelectorRow<LanguageArrowSelector>(frame, LanguageText, -90).Selector;
        // Only this row hands its whole object to the view, so that the window setting can be
        // hidden together with its caption and backing.
        var (resolution, panel) = SelectorRow<WindowSizeArrowSelector>(frame, WindowText, -170);
        view.resolutionSelector = resolution;
        view.resolutionPanel = panel;
        // Deleting the account starts here, away from the everyday buttons.
        var (delete, deleteImage, deleteLabel) = UiBuild.TextButton(frame, "Delete Account Button", AccountScreens.DeleteAccountText, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(300, 50), new Color(0.86f, 0.3f, 0.26f, 1f), Ink);
        deleteImage.Sprite = UiKitArt.Button(18, 6, "Delete Account Button");
        deleteLabel.FontSize = 22;
        delete.GameObject.AddComponent<DeleteAccountButton>();
        // Only the close button is passed to the view. The delete button is left out because its
        // behaviour hangs on the DeleteAccountButton component on its own object.
        view.buttons = [UiBuild.CloseButton(frame)];
        container.view = view;
        return root;
    }

    /// <summary>
    /// Builds a captioned row with an on/off switch and returns the ToggleSlider that drives it.
    /// The y value is measured from the centre of the frame.
    /// </summary>
    private static ToggleSlider ToggleRow(GameObject frame, string caption, float y)
    {
        var row = Row(frame, caption + " Row", caption, y);
        var go = UiBuild.Child("Toggle", row);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(140, 0), new Vector2(240, 60));
        // Switched off while the parts are put together and on again at the end, so that
        // ToggleSlider does not wake up before its slider, labels and sprites are assigned.
        go.SetActive(false);
        var track = UiBuild.Child("Track", go);
        track.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(110, 50));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = UiKitArt.RoundedPanel(22, "Toggle Track");
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.3f, 0.32f, 0.4f);
        var slider = track.AddComponent<Slider>();
        var handleArea = UiBuild.Child("Handle Area", track);
        // The inset of 25 on the left and right keeps the knob, 22 from its centre to its edge,
        // inside the track at both ends.
        handleArea.GetRectTransform().Stretch(25, 0, 25, 0);
        var handle = UiBuild.Child("Handle", handleArea);
        var handleRect = handle.GetRectTransform();
        // The slider stretches the handle to the track's height, so the second number is a
        // difference: 50 - 6 = 44, the same as the width, which keeps the knob round.
        handleRect.SizeDelta = new Vector2(44, -6);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = UiKitArt.Dot(48, "Toggle Knob");
        handleImage.Color = DialogScreens.ButtonColor;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handleImage;
        // With whole numbers and the default range of 0 to 1, the slider can rest only at its two
        // ends, which makes it a switch.
        slider.WholeNumbers = true;
        var status = UiBuild.Child("Status", go);
        status.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(26, 26));
        var statusImage = status.AddComponent<Image>();
        statusImage.Color = DialogScreens.ButtonColor;
        // Right of the status dot, left-aligned, and shrunk to fit: long words ("УВІМКНЕНО") stay clear of the knob.
        var on = UiBuild.Text(go, "On", "ON", 24, new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(100, 40));
        var off = UiBuild.Text(go, "Off", "OFF", 24, new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(100, 40));
        // The two labels occupy the same place, so only one may be visible at a time; the toggle
        // gets both for that purpose. Equal settings keep the text from jumping when they change
        // over.
        foreach (var label in new[] { on, off })
        {
            label.Alignment = TextAnchor.MiddleLeft;
            label.HorizontalOverflow = HorizontalWrapMode.Wrap;
            label.ResizeTextForBestFit = true;
            label.ResizeTextMinSize = 12;
            label.ResizeTextMaxSize = 24;
        }
        on.FontStyle = FontStyle.Bold;
        off.Color = Muted;
        UiBuild.Translated(on);
        UiBuild.Translated(off);
        var toggle = go.AddComponent<ToggleSlider>();
        toggle.slider = slider;
        toggle.imgStatus = statusImage;
        toggle.txtOn = on;
        toggle.txtOf = off;
        toggle.sprtOn = UiKitArt.Dot(28, "Status On");
        toggle.sprtOff = UiKitArt.RoundedFrame(12, 3, "Status Off");
        // A click anywhere on the row's switch flips it, not only a drag of the knob.
        var flip = track.AddComponent<Button>();
        UiBuild.ClickSound(track);
        flip.TargetGraphic = trackImage;
        // The click goes through the toggle's own method and not straight to the slider, so a
        // click and a drag end in the same component.
        flip.OnClick.AddListener(toggle.Toggle);
        go.SetActive(true);
        return toggle;
    }

    /// <summary>
    /// Builds a captioned row with a value between two arrows. It returns the selector for the view
    /// and also the row, for a caller that wants to hide the complete line.
    /// </summary>
    private static (T Selector, GameObject Row) SelectorRow<T>(GameObject frame, string caption, float y) where T : UIView, new()
    {
        var row = Row(frame, caption + " Row", caption, y);
        var go = UiBuild.Child("Selector", row);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(140, 0), new Vector2(340, 60));
        go.SetActive(false);
        var selector = go.AddComponent<T>();
        var value = UiBuild.Text(go, "Value", string.Empty, 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 50));
        value.FontStyle = FontStyle.Bold;
        value.ResizeTextForBestFit = true;
        value.ResizeTextMinSize = 12;
        value.ResizeTextMaxSize = 26;
        var next = Arrow(go, "Next", ">", new Vector2(142, 0));
        var previous = Arrow(go, "Previous", "<", new Vector2(-142, 0));
        // Next is at index 0 and previous at index 1, the reverse of their places on the screen.
        // The arrows have no listeners of their own here; the selector receives them through this
        // array.
        selector.buttons = [next, previous];
        // The buttons field comes from UIView, but each selector class declares its own lable, so
        // it has to be set by type. A new selector type needs a case here; without one it compiles
        // and its value text stays unconnected.
        switch (selector)
        {
            case QualityArrowSelector q: q.lable = value; break;
            case LanguageArrowSelector l: l.lable = value; break;
            case WindowSizeArrowSelector r: r.lable = value; break;
        }
        // Activated only after the label and buttons are set, for the same reason as in ToggleRow.
        go.SetActive(true);
        return (selector, row);
    }

    /// <summary>
    /// Makes the backing and translated caption shared by toggle and selector rows, and returns the
    /// row so that the caller can add its control on the right-hand side.
    /// </summary>
    private static GameObject Row(GameObject frame, string name, string caption, float y)
    {
        var row = UiBuild.Child(name, frame);
        row.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(640, 70));
        var back = row.AddComponent<Image>();
        back.Sprite = UiKitArt.RoundedPanel(14, "Row");
        back.Type = ImageType.Sliced;
        back.Color = new Color(1f, 1f, 1f, 0.06f);
        // The backing is only decoration, so it takes no pointer hits.
        back.RaycastTarget = false;
        var label = UiBuild.Text(row, "Caption", caption, 26, new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(220, 50));
        label.Alignment = TextAnchor.MiddleLeft;
        label.FontStyle = FontStyle.Bold;
        label.Color = Ink;
        UiBuild.Translated(label);
        return row;
    }

    /// <summary>
    /// Makes a round button with a glyph. The glyph is a symbol and is therefore not sent through
    /// translation, unlike the captions.
    /// </summary>
    private static Button Arrow(GameObject parent, string name, string glyph, Vector2 position)
    {
        var go = UiBuild.Child(name, parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(52, 52));
        var image = go.AddComponent<Image>();
        image.Sprite = UiKitArt.Dot(56, "Arrow");
        image.Color = DialogScreens.ButtonColor;
        var button = go.AddComponent<Button>();
        UiBuild.ClickSound(go);
        button.TargetGraphic = image;
        go.AddComponent<ButtonPlayAnimation>();
        var label = UiBuild.Text(go, "Glyph", glyph, 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        label.Color = DialogScreens.ButtonTextColor;
        label.FontStyle = FontStyle.Bold;
        return button;
    }

    // --- consent ------------------------------------------------------------------------------------

    private static GameObject BuildPrivacyPolicy()
    {
        // Builds the consent screen. It has no close button, so as built the Start button is the
        // only one its view receives, and the screen offers no other way past it.
        var root = UiBuild.ScreenRoot(PrivacyPolicyKey, ConsentOrder);
        var container = root.AddComponent<PrivacyPolicyViewContainer>();
        var viewObject = UiBuild.Child("PrivacyPolicyView", root);
        viewObject.GetRectTransform().Stretch();
        viewObject.SetActive(false);
        // Instead of the usual dim layer, the view object itself carries an almost opaque image
        // (alpha 0.96), which practically hides whatever lies behind the consent screen.
        var backdrop = viewObject.AddComponent<Image>();
        backdrop.Color = new Color(0.08f, 0.09f, 0.12f, 0.96f);
        var frame = Panel(viewObject, "Frame", Vector2.Zero, new Vector2(760, 560));
        var title = UiBuild.Text(frame, "Title", ConsentTitle, 40, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(640, 56));
        title.FontStyle = FontStyle.Bold;
        title.Color = Gold;
        UiBuild.Translated(title);
        var question = UiBuild.Text(frame, "Question", AgeQuestion, 28, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(640, 44));
        question.Color = Ink;
        UiBuild.Translated(question, upperCase: false);

        var view = viewObject.AddComponent<PrivacyPolicyView>();
        // The question mark stands for an age that has not been chosen yet.
        view.ageLable = UiBuild.Text(frame, "Age", "?", 56, new Vector2(0.5f, 1f), new Vector2(0, -186), new Vector2(200, 70));
        view.ageLable.FontStyle = FontStyle.Bold;
        view.ageLable.Color = Ink;

        var track = UiBuild.Child("Age Slider", frame);
        track.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -256), new Vector2(560, 28));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = UiKitArt.RoundedPanel(12, "Slider Track");
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.3f, 0.32f, 0.4f);
        var slider = track.AddComponent<Slider>();
        var handleArea = UiBuild.Child("Handle Area", track);
        handleArea.GetRectTransform().Stretch(20, 0, 20, 0);
        var handle = UiBuild.Child("Handle", handleArea);
        var handleRect = handle.GetRectTransform();
        // The height is again relative to the track: 28 + 20 = 48, so this knob rises above the
        // thin track, unlike the one in the settings.
        handleRect.SizeDelta = new Vector2(44, 20);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = UiKitArt.Dot(48, "Slider Knob");
        handleImage.Color = DialogScreens.ButtonColor;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handleImage;
        // Puts the knob a quarter of the way along without raising a change event, so the starting
        // position does not count as an answer and the age label keeps its question mark.
        slider.SetValueWithoutNotify(0.25f);
        view.slider = slider;
        // The two end labels are fixed texts, and nothing here links them to the slider. If the
        // way a slider value becomes an age is changed, change these as well.
        var min = UiBuild.Text(frame, "Min", "3", 20, new Vector2(0.5f, 1f), new Vector2(-300, -256), new Vector2(40, 30));
        min.Color = Muted;
        var max = UiBuild.Text(frame, "Max", "60+", 20, new Vector2(0.5f, 1f), new Vector2(310, -256), new Vector2(60, 30));
        max.Color = Muted;

        var agree = UiBuild.Child("Agree Panel", frame);
        agree.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(640, 56));
        var layout = agree.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout group only positions its children and leaves their sizes alone. The box, the
        // spacing and the text add up to 44 + 16 + 560 = 620, which fits the 640 wide panel.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        var box = UiBuild.Child("Toggle", agree);
        box.GetRectTransform().SizeDelta = new Vector2(44, 44);
        var boxImage = box.AddComponent<Image>();
        boxImage.Sprite = UiKitArt.RoundedPanel(10, "Check Box");
        boxImage.Type = ImageType.Sliced;
        boxImage.Color = new Color(0.3f, 0.32f, 0.4f);
        var check = UiBuild.Child("Check", box);
        check.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
        var checkImage = check.AddComponent<Image>();
        checkImage.Sprite = UiKitArt.Dot(32, "Check");
        checkImage.Color = DialogScreens.ButtonColor;
        checkImage.RaycastTarget = false;
        var toggle = box.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = checkImage;
        // The box starts unticked, so acceptance has to come from the player. No change event is
        // raised for this first value.
        toggle.SetIsOnWithoutNotify(false);
        view.toggle = toggle;
        var agreeText = UiBuild.Text(agree, "Text", AgreeText, 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 50));
        agreeText.Alignment = TextAnchor.MiddleLeft;
        agreeText.Color = Ink;
        UiBuild.Translated(agreeText, upperCase: false);
        view.agreePanel = layout;

        // The addresses come from the configuration, read when the link is pressed.
        LinkButton(frame, PrivacyPolicyText, new Vector2(-150, -400), () => GameData.GameConfigService.GetSocialConfig().privacyPolicyURL);
        LinkButton(frame, TermsOfUseText, new Vector2(150, -400), () => GameData.GameConfigService.GetSocialConfig().termsOfUseURL);

        var (start, startImage, _) = UiBuild.TextButton(frame, "Start Button", StartText, new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(300, 76), Color.White, DialogScreens.ButtonTextColor);
        view.startGameButton = startImage;
        // Two pictures of the same button; the view also tints it orange when the player can start, grey otherwise.
        view.canPlay = UiKitArt.Button(18, 6, "Start Can Play");
        view.canNotPlay = UiKitArt.Button(18, 6, "Start Can Not Play");
        startImage.Type = ImageType.Sliced;
        // Starts with the picture for "cannot play", in line with the unticked box and the unset
        // age.
        startImage.Sprite = view.canNotPlay;
        // The two links are not listed because LinkButton gives them listeners of their own; the
        // view handles Start alone.
        view.buttons = [start];
        container.view = view;
        return root;
    }

    /// <summary>
    /// Turns a text into a link, with the label itself as the click target. The address is passed
    /// as a function so that it is looked up at each click, and a configuration that arrives after
    /// the screen was built is still used.
    /// </summary>
    private static void LinkButton(GameObject frame, string caption, Vector2 position, Func<string?> address)
    {
        var label = UiBuild.Text(frame, caption, caption, 20, new Vector2(0.5f, 1f), position, new Vector2(260, 36));
        label.Color = GemColor;
        label.FontStyle = FontStyle.Bold;
        UiBuild.Translated(label);
        var button = label.GameObject.AddComponent<Button>();
        UiBuild.ClickSound(label.GameObject);
        button.TargetGraphic = label;
        button.OnClick.AddListener(() =>
        {
            var url = address();
            // A missing or empty address leaves the player on the screen and writes a warning that
            // names the link; nothing is opened.
            if (string.IsNullOrEmpty(url)) Log.Warning("Consent: no address is configured for \"" + caption + "\".");
            else Application.OpenURL(url);
        });
    }

    // --- missions -----------------------------------------------------------------------------------

    private static GameObject BuildMissions()
    {
        // Builds a fixed set of mission rows with empty texts. The view gets them as an array in
        // order from top to bottom and fills them later.
        var root = UiBuild.ScreenRoot(MissionsKey, PopupOrder);
        var container = root.AddComponent<MissionsViewContainer>();
        var viewObject = UiBuild.Child("MissionsView", root);
        viewObject.GetRectTransform().Stretch();
        viewObject.SetActive(false);
        Dim(viewObject);
        var frame = Panel(viewObject, "Frame", Vector2.Zero, new Vector2(700, 520));
        var title = UiBuild.Text(frame, "Title", MissionsTitle, 38, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(500, 56));
        title.FontStyle = FontStyle.Bold;
        title.Color = Gold;
        UiBuild.Translated(title);
        var view = viewObject.AddComponent<MissionsView>();
        view.completedCounterLabel = UiBuild.Text(frame, "Completed", "0/" + MissionRows.ToString(System.Globalization.CultureInfo.InvariantCulture), 24, new Vector2(1f, 1f), new Vector2(-80, -44), new Vector2(100, 40));
        view.missionItems = new MissionItem?[MissionRows];
        var gem = MenuArt.Gem(48, "Mission Gem");
        var coin = UiKitArt.Dot(48, "Mission Coin");
        for (var i = 0; i < MissionRows; i++)
        {
            var row = UiBuild.Child("Mission " + i, frame);
            // The row centres lie at -140, -250 and -360 from the top of the frame. With a height
            // of 96 the gap is 14, and the last row ends at -408 within the 520 high frame.
            row.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -140 - i * 110), new Vector2(620, 96), new Vector2(0.5f, 0.5f));
            var back = row.AddComponent<Image>();
            back.Sprite = UiKitArt.RoundedPanel(14, "Mission Row");
            back.Type = ImageType.Sliced;
            back.Color = new Color(1f, 1f, 1f, 0.06f);
            var item = row.AddComponent<MissionItem>();
            item.titleLabel = UiBuild.Text(row, "Title", string.Empty, 22, new Vector2(0f, 0.5f), new Vector2(200, 18), new Vector2(360, 32));
            item.titleLabel.Alignment = TextAnchor.MiddleLeft;
            var bar = Img(row, "Progress Back", UiKitArt.RoundedPanel(8, "Progress Back"), new Color(0.3f, 0.32f, 0.4f), new Vector2(-110, -20), new Vector2(340, 18));
            bar.Type = ImageType.Sliced;
            // The bar has the same size as its backing and is a child of it, so it covers the
            // backing exactly when full. Progress is shown through FillAmount, from 0 to 1, and
            // not by changing the width.
            item.progressImage = Img(bar.GameObject, "Progress", UiKitArt.RoundedPanel(8, "Progress"), DialogScreens.ButtonColor, Vector2.Zero, new Vector2(340, 18));
            item.progressImage.Type = ImageType.Filled;
            item.progressImage.FillAmount = 0f;
            item.progressLabel = UiBuild.Text(row, "Progress Text", string.Empty, 18, new Vector2(0.5f, 0.5f), new Vector2(100, -20), new Vector2(80, 24));
            var reward = Img(row, "Reward Icon", gem, GemColor, new Vector2(190, 0), new Vector2(40, 40));
            var state = reward.GameObject.AddComponent<SpriteStateView>();
            state.targetImage = reward;
            // The state number picks the picture: 0 is the coin and 1 the gem. The image itself
            // starts with the gem.
            state.sprites = [coin, gem];
            item.rewardIcon = state;
            item.rewardCountLabel = UiBuild.Text(row, "Reward Count", string.Empty, 22, new Vector2(0.5f, 0.5f), new Vector2(240, 0), new Vector2(60, 30));
            var (collect, _, _) = UiBuild.TextButton(row, "Collect Button", "OK", new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(0, 0), DialogScreens.ButtonColor, DialogScreens.ButtonTextColor);
            // The item gets a button to refer to, but with zero size and switched off it shows
            // nothing and takes no clicks as built.
            collect.GameObject.SetActive(false);
            item.rewardButton = collect;
            view.missionItems[i] = item;
        }
        // An empty array and not null, so a loop over the view's buttons simply finds nothing. The
        // collect buttons belong to their items.
        view.buttons = [];
        container.view = view;
        return root;
    }

    // --- shared pieces ------------------------------------------------------------------------------

    private static void Dim(GameObject view)
    {
        // Adds a black layer over the full view at 60 percent, so the screen behind stays faintly
        // visible. Call it before adding the frame, because later siblings are drawn on top.
        var dark = UiBuild.Child("DarkLayer", view);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
    }

    /// <summary>
    /// Makes a framed box out of two images: the frame object itself carries the border, and a
    /// child inset by 4 covers all but its rim. The corner sizes, 24 and 22, differ to suit the
    /// inset. Content added to the returned object later is drawn over the background.
    /// </summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var frame = UiBuild.Child(name, parent);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, size);
        var border = frame.AddComponent<Image>();
        border.Sprite = UiKitArt.RoundedPanel(24, name + " Border");
        border.Type = ImageType.Sliced;
        border.Color = DialogScreens.FrameColor;
        var background = UiBuild.Child("Background", frame);
        background.GetRectTransform().Stretch(4, 4, 4, 4);
        var image = background.AddComponent<Image>();
        image.Sprite = UiKitArt.RoundedPanel(22, name + " Background");
        image.Type = ImageType.Sliced;
        image.Color = PanelColor;
        image.RaycastTarget = false;
        return frame;
    }

    /// <summary>
    /// Places the image relative to the centre of its parent, so a caller that wants another anchor
    /// has to place it again afterwards. The aspect ratio is kept, which means that a sprite of
    /// another shape fills only part of the given size.
    /// </summary>
    public static Image Img(GameObject parent, string name, Sprite? sprite, Color color, Vector2 position, Vector2 size)
    {
        var go = UiBuild.Child(name, parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, size);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = true;
        return image;
    }
}
