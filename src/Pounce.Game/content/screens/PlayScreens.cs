/*
 * Builds the screens of a running location in code, together with the clips and animator
 * controllers that move them. Register ties the keys to the builders, and RegistryEntries pairs
 * the same keys with container types. A builder makes a root with a sorting order, puts the
 * container on it, builds the view object below, wires the parts into the view's public fields,
 * switches the view object off and stores the view in the container. Popups, countdown and banner
 * play through PopupController, whose trigger the view has to fire. The builders share the colours
 * and orders declared at the top.
 */
using DependencyInjection;
using GameLogic.Restore;
using GameView.UI;
using Pounce.Engine;

namespace Pounce.Game;

/// <summary>
/// Templates of the screens of a location in play: the HUD, the pause popup and the abort question, the
/// score and combo popups, the start countdown and the message banner, with their animations.
/// </summary>
public static class PlayScreens
{
    /// <summary>
    /// Each key names the template in the catalog, the asset reference in RegistryEntries and the
    /// root object of the screen, so the constant should be used in all of these places.
    /// </summary>
    public const string HudKey = "HUDViewContainer";
    public const string PauseKey = "PauseViewContainer";
    public const string AbortTimeChallengeKey = "AbortTimeChallengeViewContainer";
    public const string ComboKey = "ComboViewContainer";
    public const string CountdownKey = "CountdownViewContainer";
    public const string MessageKey = "MessageViewContainer";

    /// <summary>Texts of the screens (keys of the translation table).</summary>
    public const string ScoreCaption = "SCORE";
    public const string PauseTitle = "PAUSE";
    public const string ResumeText = "RESUME";
    public const string RestartText = "RESTART";
    public const string ExitText = "EXIT";

    /// <summary>Score table rows: the most players a room holds.</summary>
    public const int ScoreTableRows = 4;

    /// <summary>
    /// Higher orders lie on top: the banner covers the popups, these cover the HUD, and the
    /// countdown covers all three. Pause is highest, so it stays usable over a running countdown.
    /// Keep this ranking when a screen is added.
    /// </summary>
    private const int HudOrder = 10;
    private const int PopupOrder = 20;
    private const int MessageOrder = 30;
    private const int CountdownOrder = 400;
    private const int PauseOrder = 500;

    /// <summary>
    /// Length of the popup clip, from which the hold and fade times are worked out: at 1.25 the
    /// fade starts at 0.875 seconds.
    /// </summary>
    private const float PopupSeconds = 1.25f;
    /// <summary>
    /// Length of the banner clip. The fade takes the last 0.45 seconds, so at 2.8 the message stays
    /// fully visible until 2.35.
    /// </summary>
    private const float MessageSeconds = 2.8f;

    private static readonly Color Panel = new(0.1f, 0.11f, 0.15f, 0.72f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.22f, 1f);
    private static readonly Color Ink = new(0.97f, 0.96f, 0.93f, 1f);
    /// <summary>
    /// Handed to the HUD view as the timer's warning colour; the timer label itself is built
    /// without it.
    /// </summary>
    private static readonly Color ExpiringRed = new(1f, 0.32f, 0.26f, 1f);

    /// <summary>The popups' palette: warm, saturated colours that read over the apartment's walls and floors.</summary>
    public static readonly Color[] PopupPalette =
    [
        new(1f, 0.78f, 0.2f, 1f),
        new(1f, 0.45f, 0.3f, 1f),
        new(0.45f, 0.85f, 1f, 1f),
        new(0.6f, 1f, 0.45f, 1f),
        new(1f, 0.55f, 0.85f, 1f),
    ];

    public static void Register(ContentCatalog catalog)
    {
        // The sounds come first because the combo and countdown builders look them up in this same
        // catalog when they run.
        PlaySounds.Register(catalog);
        catalog.RegisterTemplate(HudKey, BuildHud, builtIn: true);
        catalog.RegisterTemplate(PauseKey, BuildPause, builtIn: true);
        // The dialog's tree comes from DialogScreens; the last argument stores the finished view
        // in its container, the step that the other builders here do themselves.
        catalog.RegisterTemplate(AbortTimeChallengeKey, () => DialogScreens.BuildDialog<AbortTimeChallengeView, AbortTimeChallengeViewContainer>(AbortTimeChallengeKey, "AbortTimeChallengeView", (c, v) => c.view = v), builtIn: true);
        // Wrapped in a lambda because this builder, like the countdown's, needs the catalog to
        // load its sounds at the time the tree is built.
        catalog.RegisterTemplate(ComboKey, () => BuildCombo(catalog), builtIn: true);
        catalog.RegisterTemplate(CountdownKey, () => BuildCountdown(catalog), builtIn: true);
        catalog.RegisterTemplate(MessageKey, BuildMessage, builtIn: true);
    }

    /// <summary>Registry entries: the HUD, popups, banner and countdown are unique in the location scene, and so are the pause and abort dialogs.</summary>
    public static DependencyConfig[] RegistryEntries() =>
    [
        Addressable<HUDViewContainer>(HudKey),
        Addressable<PauseViewContainer>(PauseKey),
        Addressable<AbortTimeChallengeViewContainer>(AbortTimeChallengeKey),
        Addressable<ComboViewContainer>(ComboKey),
        Addressable<CountdownViewContainer>(CountdownKey),
        Addressable<MessageViewContainer>(MessageKey),
    ];

    /// <summary>
    /// Makes a registry entry from a container type and its key. T has to be the container that the
    /// builder behind the key adds to its root; the compiler does not check that pairing.
    /// </summary>
    private static DependencyConfig Addressable<T>(string key) => new()
    {
        typeName = typeof(T).FullName!,
        reference = new AssetReference(key),
        isUnique = true,
    };

    /// <summary>Waiting entries to the pause before the next popup: a backlog drains faster.</summary>
    public static AnimationCurve CreateDelayCurve() => new(
        new Keyframe(0f, 0.5f, 0f, 0f),
        new Keyframe(1f, 0.5f, 0f, -0.1f),
        new Keyframe(3f, 0.3f, -0.07f, -0.04f),
        new Keyframe(6f, 0.16f, -0.03f, -0.01f),
        new Keyframe(12f, 0.08f, 0f, 0f));

    // --- HUD ----------------------------------------------------------------------------------------

    private static GameObject BuildHud()
    {
        // The container goes on the root, which stays active, and the view on a child, which is
        // switched off at the end. The screen can thus be hidden without disabling its container.
        var root = UiBuild.ScreenRoot(HudKey, HudOrder);
        var container = root.AddComponent<HUDViewContainer>();
        var viewObject = UiBuild.Child("HUDView", root);
        viewObject.GetRectTransform().Stretch();
        var view = viewObject.AddComponent<HUDView>();
        // With no popup open the back key (Escape) pauses.
        var back = viewObject.AddComponent<PauseOnReturnHandler>();
        back.Hud = view;
        back.RegisterAsBase = true;

        var pointsPanel = UiBuild.Child("Points Panel", viewObject);
        pointsPanel.GetRectTransform().Place(new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(280, 92));
        PanelImage(pointsPanel, Panel);
        var caption = UiBuild.Text(pointsPanel, "Caption", ScoreCaption, 20, new Vector2(0f, 1f), new Vector2(20, -8), new Vector2(240, 28));
        // The pivot moves to the corner the label is anchored to, so the offset is measured from
        // the text's left edge and not from its middle. The points below do the same with the
        // lower left corner.
        caption.RectTransform.Pivot = new Vector2(0f, 1f);
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Color = Accent;
        caption.FontStyle = FontStyle.Bold;
        UiBuild.Translated(caption);
        var points = UiBuild.Text(pointsPanel, "Points", "0", 46, new Vector2(0f, 0f), new Vector2(20, 6), new Vector2(250, 56));
        points.RectTransform.Pivot = new Vector2(0f, 0f);
        points.Alignment = TextAnchor.MiddleLeft;
        points.FontStyle = FontStyle.Bold;
        points.Color = Ink;
        // DataLabel puts the view on the label's own object, so the emphasis swells the digits to
        // 1.18 times their size while panel and caption stay still.
        view.pointsView = DataLabel(points, string.Empty, Emphasis("Points Emphasis", 1.18f));

        // The timer's view holds its panel and, drawn after it, the text: hiding the view hides both.
        var timer = UiBuild.Child("Timer", viewObject);
        timer.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(190, 76));
        var timePanel = UiBuild.Child("Time Panel", timer);
        timePanel.GetRectTransform().Stretch();
        PanelImage(timePanel, Panel);
        var time = UiBuild.Text(timer, "Time", "02:00", 48, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 76));
        time.FontStyle = FontStyle.Bold;
        time.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        // Wired by hand because DataLabel would put the view on the text object, and then hiding
        // the view would leave the panel standing.
        var timeView = timer.AddComponent<DataLabelView>();
        timeView.label = time;
        // A TimeSpan format, in which the colon is a literal and has to be escaped. 125 seconds
        // read as 02:05; whole hours are dropped, so 61 minutes would read as 01:00.
        timeView.format = "mm\\:ss";
        timer.AddComponent<RestoreLevelListener>();
        view.timeView = timeView;
        view.expiringTimerColor = ExpiringRed;

        view.scoreTableView = ScoreTable(viewObject);

        // With its centre 56 units in and a size of 72, the button ends 20 units from both screen
        // edges.
        var (pause, _) = RoundButton(viewObject, "Pause Button", "II", new Vector2(1f, 1f), new Vector2(-56, -56));
        view.buttons = [pause];
        // The badge hangs itself under the HUD's view object, so it is hidden with the HUD; no
        // reference to it is kept here.
        ShopScreens.BuildVideoBadge(viewObject);
        view.actionPrompt = ActionPrompt(viewObject);

        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    /// <summary>
    /// Builds all the rows up front and leaves them switched off, so the view can fill and show as
    /// many as there are players, up to ScoreTableRows. Row 0 is the top one.
    /// </summary>
    private static ScoreTableView ScoreTable(GameObject parent)
    {
        var table = UiBuild.Child("Score Table", parent);
        // The height follows from the row count: 4 rows of 40 and a margin of 6 at top and bottom
        // make 172.
        table.GetRectTransform().Place(new Vector2(1f, 1f), new Vector2(-110, -20), new Vector2(300, ScoreTableRows * 40 + 12));
        var background = PanelImage(table, Panel);
        var view = table.AddComponent<ScoreTableView>();
        view.background = background;
        // The background is switched off separately from the table object, so showing the table
        // does not by itself show the panel; the view has to enable both.
        background.Enabled = false;
        var rows = new PlayerScoreView[ScoreTableRows];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = UiBuild.Child("Row " + (i + 1), table);
            // Rows hang from the table's top edge at -6, -46, -86 and -126. The step of 40 has to
            // match the row height and the sum used for the table's height.
            row.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -6 - i * 40), new Vector2(284, 40));
            row.GetRectTransform().Pivot = new Vector2(0.5f, 1f);
            var name = UiBuild.Text(row, "Name", string.Empty, 22, new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(180, 36));
            name.RectTransform.Pivot = new Vector2(0f, 0.5f);
            name.Alignment = TextAnchor.MiddleLeft;
            var score = UiBuild.Text(row, "Score", string.Empty, 22, new Vector2(1f, 0.5f), new Vector2(-8, 0), new Vector2(100, 36));
            // Pivot and alignment on the right keep the last digits in line when scores differ in
            // length; the name is tied to the left edge in the same way.
            score.RectTransform.Pivot = new Vector2(1f, 0.5f);
            score.Alignment = TextAnchor.MiddleRight;
            score.FontStyle = FontStyle.Bold;
            var rowView = row.AddComponent<PlayerScoreView>();
            rowView.nameLabel = name;
            rowView.scoreLabel = score;
            row.SetActive(false);
            rows[i] = rowView;
        }
        view.playerScoreViews = rows;
        table.SetActive(false);
        return view;
    }

    /// <summary>Bottom right, where the touch controls' action button sits: the icon on a round badge, the key cap at its left.</summary>
    private static ActionPromptView ActionPrompt(GameObject parent)
    {
        // Positions are measured inside a holder of 170 by 104: the key cap covers 3 to 57 and the
        // badge 66 to 170, so they stay 9 units apart.
        var holder = UiBuild.Child("Action Prompt", parent);
        holder.GetRectTransform().Place(new Vector2(1f, 0f), new Vector2(-120, 110), new Vector2(170, 104), new Vector2(0.5f, 0.5f));
        var prompt = holder.AddComponent<ActionPromptView>();

        var rim = UiBuild.Child("Badge", holder);
        rim.GetRectTransform().Place(new Vector2(1f, 0.5f), new Vector2(-52, 0), new Vector2(104, 104), new Vector2(0.5f, 0.5f));
        var rimImage = rim.AddComponent<Image>();
        rimImage.Sprite = UiKitArt.Dot(104, "Action Prompt Rim");
        rimImage.Color = Accent;
        // None of the prompt's images or its text takes raycasts, so a press goes through to
        // whatever control lies beneath it.
        rimImage.RaycastTarget = false;
        var face = UiBuild.Child("Face", rim);
        // A face of 90 centred on a rim of 104 leaves a ring 7 units wide in the accent colour.
        face.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90), new Vector2(0.5f, 0.5f));
        var faceImage = face.AddComponent<Image>();
        faceImage.Sprite = UiKitArt.Dot(90, "Action Prompt Face");
        faceImage.Color = new Color(0.1f, 0.11f, 0.15f, 0.9f);
        faceImage.RaycastTarget = false;
        var icon = UiBuild.Child("Icon", face);
        icon.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60), new Vector2(0.5f, 0.5f));
        // Has no sprite yet; the prompt view sets one through iconImage. Being a child of the
        // face, the icon is drawn over it.
        var iconImage = icon.AddComponent<Image>();
        iconImage.Color = Ink;
        iconImage.RaycastTarget = false;

        var cap = UiBuild.Child("Key Cap", holder);
        cap.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(30, -14), new Vector2(54, 54), new Vector2(0.5f, 0.5f));
        var capImage = cap.AddComponent<Image>();
        capImage.Type = ImageType.Sliced;
        capImage.Sprite = UiKitArt.Button(12, 5, "Action Prompt Key Cap");
        capImage.Color = Ink;
        capImage.RaycastTarget = false;
        // The letter is a start value, which the prompt view can replace through keyLabel.
        var key = UiBuild.Text(cap, "Key", "E", 28, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(54, 50));
        key.FontStyle = FontStyle.Bold;
        key.Color = DialogScreens.ButtonTextColor;
        key.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        key.RaycastTarget = false;

        prompt.iconImage = iconImage;
        prompt.keyLabel = key;
        holder.SetActive(false);
        return prompt;
    }

    // --- pause --------------------------------------------------------------------------------------

    private static GameObject BuildPause()
    {
        var root = UiBuild.ScreenRoot(PauseKey, PauseOrder);
        var container = root.AddComponent<PauseViewContainer>();
        var viewObject = UiBuild.Child("PauseView", root);
        viewObject.GetRectTransform().Stretch();
        // Comes before the frame among the children, so it darkens the game and the HUD but not
        // the popup itself.
        var dark = UiBuild.Child("DarkLayer", viewObject);
        dark.GetRectTransform().Stretch();
        dark.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);

        var frame = UiBuild.Child("Frame", viewObject);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 440), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Type = ImageType.Sliced;
        frameImage.Sprite = UiKitArt.RoundedPanel(22, "Pause Frame");
        frameImage.Color = new Color(0.13f, 0.14f, 0.19f, 0.97f);
        var title = UiBuild.Text(frame, "Title", PauseTitle, 44, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(400, 60));
        title.FontStyle = FontStyle.Bold;
        title.Color = Accent;
        UiBuild.Translated(title);

        // One sprite serves all three menu buttons, so the art is drawn once; MenuButton puts it
        // in place of the one TextButton chose.
        var buttonSprite = UiKitArt.Button(16, 5, "Pause Button Art");
        Button MenuButton(string name, string caption, float y, Color color, Color text)
        {
            var (button, image, _) = UiBuild.TextButton(frame, name, caption, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(300, 68), color, text);
            image.Sprite = buttonSprite;
            return button;
        }
        // The buttons are 68 high and 90 apart, which leaves a gap of 22. A fourth button would
        // need a taller frame, as the last one is already near the bottom.
        var resume = MenuButton("Resume Button", ResumeText, -150, Accent, DialogScreens.ButtonTextColor);
        var reset = MenuButton("Reset Button", RestartText, -240, DialogScreens.SecondaryButtonColor, Color.White);
        var exit = MenuButton("Exit Button", ExitText, -330, DialogScreens.SecondaryButtonColor, Color.White);
        // Kept in a variable because it is needed twice: as the last button of the view and as the
        // button the back key stands for.
        var close = UiBuild.CloseButton(frame);

        var view = viewObject.AddComponent<PauseView>();
        view.buttons = [resume, reset, exit, close];
        // The back key closes the popup like its close button.
        viewObject.AddComponent<CloseThePopupHandler>().CloseButton = close;
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    // --- popups -------------------------------------------------------------------------------------

    private static GameObject BuildCombo(ContentCatalog catalog)
    {
        // Sets up three independent popup slots, so a score, a count and a combo can show at the
        // same time. Their anchors are fractions of the screen, which keeps them apart at any
        // resolution.
        var root = UiBuild.ScreenRoot(ComboKey, PopupOrder);
        var container = root.AddComponent<ComboViewContainer>();
        var viewObject = UiBuild.Child("ComboView", root);
        viewObject.GetRectTransform().Stretch();
        var view = viewObject.AddComponent<ComboView>();
        view.scorePopup = PopupSlot(viewObject, "Score Popup", new Vector2(0.5f, 0.66f), "+", 34, 60);
        view.countPopup = PopupSlot(viewObject, "Count Popup", new Vector2(0.72f, 0.54f), "x", 26, 44);
        view.comboPopup = PopupSlot(viewObject, "Combo Popup", new Vector2(0.5f, 0.8f), "+", 40, 68);
        // The spread makes a new collection, so whatever the view does to its colours does not
        // reach PopupPalette or the message banner.
        view.color = [.. PopupPalette];
        view.audioSource = Source(viewObject, "Reward Sound");
        // May be null when the catalog does not hold the sound, so the view has to allow for a
        // popup without one.
        view.rewardSound = Clip(catalog, PlaySounds.RewardKey);
        view.coinAnimation = ResultScreens.BuildCoinAnimation(viewObject, WalletArt.Coin(), WalletArt.Gem(), ResultScreens.CoinsOrder);
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    /// <summary>
    /// Builds one animated slot with a small name above a larger value. The prefix is stored for
    /// the view and is not written into the label here.
    /// </summary>
    private static NameValuePopupView PopupSlot(GameObject parent, string name, Vector2 anchor, string prefix, int nameSize, int valueSize)
    {
        var go = UiBuild.Child(name, parent);
        go.GetRectTransform().Place(anchor, Vector2.Zero, new Vector2(520, nameSize + valueSize + 16), new Vector2(0.5f, 0.5f));
        var group = go.AddComponent<CanvasGroup>();
        // Starts transparent, so nothing flashes up before the first trigger, and lets pointer
        // input through while it shows. The clips animate this group's alpha, so it has to sit on
        // the same object as the animator.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // Each line is moved by half the other's font size. With sizes 34 and 60 the name is
        // centred 32 units above the slot's middle and the value 17 below it.
        var shadowName = Shadowed(go, "Name", nameSize, new Vector2(0, valueSize * 0.5f + 2), new Vector2(520, nameSize + 8), out var nameLabel);
        var shadowValue = Shadowed(go, "Value", valueSize, new Vector2(0, -nameSize * 0.5f), new Vector2(520, valueSize + 8), out var valueLabel);
        valueLabel.FontStyle = FontStyle.Bold;
        // Label and shadow are separate texts and Shadowed sets no style, so the value's bold is
        // given to both.
        shadowValue.FontStyle = FontStyle.Bold;
        _ = shadowName;
        var slot = go.AddComponent<NameValuePopupView>();
        slot.countPrefix = prefix;
        slot.nameLabel = nameLabel;
        slot.valueLabel = valueLabel;
        // Just the value takes the palette colour; the name and the shadows keep the colours they
        // were built with.
        slot.coloredText = [valueLabel];
        slot.delayCurve = CreateDelayCurve();
        var animator = go.AddComponent<Animator>();
        // The default trigger and the hidden idle state are used, so the slot turns transparent
        // again by itself when the clip has ended.
        animator.Controller = PopupController("Popup", PopupClip(PopupSeconds));
        slot.animator = animator;
        go.AddComponent<RestoreLevelListener>();
        return slot;
    }

    // --- countdown ----------------------------------------------------------------------------------

    private static GameObject BuildCountdown(ContentCatalog catalog)
    {
        var root = UiBuild.ScreenRoot(CountdownKey, CountdownOrder);
        var container = root.AddComponent<CountdownViewContainer>();
        var viewObject = UiBuild.Child("CountdownView", root);
        viewObject.GetRectTransform().Stretch();
        var dim = UiBuild.Child("Dim", viewObject);
        dim.GetRectTransform().Stretch();
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        var textObject = UiBuild.Child("Count", viewObject);
        textObject.GetRectTransform().Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 260), new Vector2(0.5f, 0.5f));
        // The group and the animator sit on the number's object and not on the view, so the dimmed
        // background keeps its strength while the number scales and fades.
        textObject.AddComponent<CanvasGroup>();
        Shadowed(textObject, "Text", 200, Vector2.Zero, new Vector2(900, 260), out var text);
        text.FontStyle = FontStyle.Bold;
        text.Color = Accent;
        var view = viewObject.AddComponent<CountdownView>();
        view.timeText = text;
        var animator = textObject.AddComponent<Animator>();
        // The countdown runs over the paused game.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // The trigger name comes from the view's own constant, so the two cannot drift apart.
        // Without a hidden idle state the number stays on the clip's last frame until the next
        // trigger.
        animator.Controller = PopupController("Countdown", CountClip(), CountdownView.CountTrigger, idleHidden: false);
        view.textAnimator = animator;
        view.audioSource = Source(viewObject, "Countdown Sound");
        view.tickSound = Clip(catalog, PlaySounds.CountdownTickKey);
        view.finishSound = Clip(catalog, PlaySounds.CountdownFinishKey);
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    // --- message banner -----------------------------------------------------------------------------

    private static GameObject BuildMessage()
    {
        var root = UiBuild.ScreenRoot(MessageKey, MessageOrder);
        var container = root.AddComponent<MessageViewContainer>();
        var viewObject = UiBuild.Child("MessageView", root);
        viewObject.GetRectTransform().Stretch();
        var banner = UiBuild.Child("Banner", viewObject);
        banner.GetRectTransform().Place(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(880, 84), new Vector2(0.5f, 0.5f));
        var group = banner.AddComponent<CanvasGroup>();
        // Hidden until the banner clip raises the alpha. The view object being active is not
        // enough to make a message visible.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        PanelImage(banner, new Color(0.08f, 0.09f, 0.12f, 0.8f));
        var text = UiBuild.Text(banner, "Message", string.Empty, 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 80));
        text.FontStyle = FontStyle.Bold;
        text.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        var view = viewObject.AddComponent<MessageView>();
        view.messageText = text;
        view.color = [.. PopupPalette];
        var animator = banner.AddComponent<Animator>();
        // The animator is on the banner, so its scale and alpha change while the full-screen view
        // object around it stays as it is.
        animator.Controller = PopupController("Banner", BannerClip(MessageSeconds));
        view.animator = animator;
        viewObject.SetActive(false);
        container.view = view;
        return root;
    }

    // --- animations ---------------------------------------------------------------------------------

    /// <summary>Idle (hidden, or left as it is) until the trigger, which plays the clip from the start, again on every trigger.</summary>
    private static AnimatorController PopupController(string name, AnimationClip show, string trigger = "Show", bool idleHidden = true)
    {
        var controller = new AnimatorController(name);
        controller.AddTrigger(trigger);
        var layer = controller.BaseLayer;
        // Stays null when the idle state is not to hide anything; Idle then plays no clip and
        // leaves the object as it was built.
        AnimationClip? hidden = null;
        if (idleHidden)
        {
            hidden = new AnimationClip(name + " Hidden") { WrapMode = WrapMode.ClampForever };
            // Two keys of value zero hold the alpha at zero for the whole clip, which keeps the
            // object invisible for as long as Idle lasts.
            hidden.SetCurve(string.Empty, typeof(CanvasGroup), "Alpha", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, 0f)));
            hidden.SetLength(0.1f);
        }
        var idle = layer.AddState("Idle", hidden);
        // The state carries the name of the trigger, so a controller built with another trigger
        // also has another state name.
        var shown = layer.AddState(trigger, show);
        layer.DefaultState = idle;
        var again = layer.AddAnyStateTransition(shown).When(trigger);
        // Lets a trigger that arrives during the clip start it again. Without this the second of
        // two quick popups would change its text but not its motion.
        again.CanTransitionToSelf = true;
        // Exit time 1 is the end of the clip in normalised time, so the popup plays through before
        // it goes back to hidden. The countdown has no such way back.
        if (idleHidden) shown.AddTransition(idle).WithExitTime(1f);
        return controller;
    }

    /// <summary>A popup: pops in past its size, holds, and fades while it grows a little.</summary>
    private static AnimationClip PopupClip(float seconds)
    {
        var clip = new AnimationClip("Popup Show") { WrapMode = WrapMode.ClampForever };
        // At 1.25 seconds the scale goes from 0.5 to 1.18 at 0.12, settles at 1 by 0.22, holds
        // until about 0.94 and ends at 1.12. The key times have to rise, so the length must stay
        // above roughly 0.3 seconds.
        var scale = ProceduralClips.Smooth((0f, 0.5f), (0.12f, 1.18f), (0.22f, 1f), (seconds * 0.75f, 1f), (seconds, 1.12f));
        clip.SetTransformCurve(string.Empty, "localScale.x", scale);
        clip.SetTransformCurve(string.Empty, "localScale.y", scale);
        // Full opacity lasts from 0.08 to 70 percent of the length, slightly less than the scale's
        // hold, so the fade is under way before the popup starts to grow.
        clip.SetCurve(string.Empty, typeof(CanvasGroup), "Alpha", ProceduralClips.Smooth((0f, 0f), (0.08f, 1f), (seconds * 0.7f, 1f), (seconds, 0f)));
        clip.SetLength(seconds);
        return clip;
    }

    /// <summary>A countdown step: the number lands big and settles.</summary>
    private static AnimationClip CountClip()
    {
        var clip = new AnimationClip("Countdown Step") { WrapMode = WrapMode.ClampForever };
        var scale = ProceduralClips.Smooth((0f, 1.8f), (0.18f, 0.92f), (0.3f, 1f), (0.9f, 1f));
        clip.SetTransformCurve(string.Empty, "localScale.x", scale);
        clip.SetTransformCurve(string.Empty, "localScale.y", scale);
        // Ends at 0.35 and not at zero: no transition hides the number, so it stays faint until
        // the next step starts the clip again.
        clip.SetCurve(string.Empty, typeof(CanvasGroup), "Alpha", ProceduralClips.Smooth((0f, 0f), (0.1f, 1f), (0.8f, 1f), (0.98f, 0.35f)));
        // Slightly under a second, so that steps triggered one second apart each play to their
        // end.
        clip.SetLength(0.98f);
        return clip;
    }

    /// <summary>The banner fades and widens in, stays, then fades out.</summary>
    private static AnimationClip BannerClip(float seconds)
    {
        var clip = new AnimationClip("Banner Show") { WrapMode = WrapMode.ClampForever };
        // Widens along x alone; the height keeps its size. It overshoots to 1.03 at 0.2 seconds
        // and rests at 1 from 0.3 on.
        var width = ProceduralClips.Smooth((0f, 0.85f), (0.2f, 1.03f), (0.3f, 1f), (seconds, 1f));
        clip.SetTransformCurve(string.Empty, "localScale.x", width);
        // The fade has a fixed length of 0.45 seconds, so a longer banner gains reading time and
        // not a slower fade. The length must stay above 0.65, or the fade would begin before the
        // banner has appeared.
        clip.SetCurve(string.Empty, typeof(CanvasGroup), "Alpha", ProceduralClips.Smooth((0f, 0f), (0.2f, 1f), (seconds - 0.45f, 1f), (seconds, 0f)));
        clip.SetLength(seconds);
        return clip;
    }

    /// <summary>The label's emphasis: a quick swell and settle, in real time.</summary>
    private static AnimationClip Emphasis(string name, float peak)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        // Begins and ends at scale 1, so the label is back at its normal size when the clip has
        // run once. The peak is reached at 0.1 seconds.
        var scale = ProceduralClips.Smooth((0f, 1f), (0.1f, peak), (0.28f, 1f));
        clip.SetTransformCurve(string.Empty, "localScale.x", scale);
        clip.SetTransformCurve(string.Empty, "localScale.y", scale);
        clip.SetLength(0.28f);
        return clip;
    }

    // --- parts --------------------------------------------------------------------------------------

    private static DataLabelView DataLabel(Label label, string format, AnimationClip? emphasis)
    {
        // Turns a finished label into a data view on the same object. It also sets the Latin font,
        // so a font chosen before this call is lost.
        var go = label.GameObject;
        label.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        // Without an emphasis clip no Animation component is added, and the label simply changes
        // its text.
        if (emphasis is not null)
        {
            var animation = go.AddComponent<Animation>();
            // Keeps the label from swelling as soon as the HUD appears; the clip has to be started
            // by code. Unscaled time lets it finish while the game is paused.
            animation.PlayAutomatically = false;
            animation.UseUnscaledTime = true;
            animation.Clip = emphasis;
        }
        var view = go.AddComponent<DataLabelView>();
        view.label = label;
        view.format = format;
        go.AddComponent<RestoreLevelListener>();
        return view;
    }

    /// <summary>A label over a dark copy of itself a few pixels down, so light text reads over any background.</summary>
    private static Label Shadowed(GameObject parent, string name, int size, Vector2 position, Vector2 box, out Label label)
    {
        // Created before the label, so it is drawn beneath it. The offset of 3 right and 3 down is
        // added to the label's own position.
        var shadow = UiBuild.Text(parent, name + " Shadow", string.Empty, size, new Vector2(0.5f, 0.5f), position + new Vector2(3, -3), box);
        shadow.Color = new Color(0f, 0f, 0f, 0.55f);
        shadow.Font = Font.FromFile(Localization.LocalizationContent.LatinFontPath);
        shadow.RaycastTarget = false;
        label = UiBuild.Text(parent, name, string.Empty, size, new Vector2(0.5f, 0.5f), position, box);
        label.Font = shadow.Font;
        label.RaycastTarget = false;
        // The mirror follows the label, so callers set the text on the label alone and leave the
        // returned shadow for styling.
        shadow.GameObject.AddComponent<TextMirror>().source = label;
        return shadow;
    }

    /// <summary>
    /// Makes a round button centred on its anchor offset, so the position has to include half of
    /// its size of 72. The sprite takes the button's name.
    /// </summary>
    private static (Button Button, Image Image) RoundButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position)
    {
        var go = UiBuild.Child(name, parent);
        go.GetRectTransform().Place(anchor, position, new Vector2(72, 72), new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Sprite = UiKitArt.Dot(72, name);
        image.Color = Accent;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        go.AddComponent<ButtonPlayAnimation>();
        UiBuild.ClickSound(go);
        var text = UiBuild.Text(go, "Label", caption, 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        text.FontStyle = FontStyle.Bold;
        text.Color = DialogScreens.ButtonTextColor;
        text.RaycastTarget = false;
        return (button, image);
    }

    /// <summary>
    /// Adds a sliced rounded background, whose corners keep their shape at any size. It takes no
    /// raycasts, so HUD panels do not block presses; a panel that should block them needs this
    /// turned on again.
    /// </summary>
    private static Image PanelImage(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.Sprite = UiKitArt.RoundedPanel(16, go.Name);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Gives the sound its own child object with a flat, non-positional source, so it is heard
    /// equally wherever the camera is. It stays silent until code plays a clip.
    /// </summary>
    private static AudioSource Source(GameObject parent, string name)
    {
        var go = UiBuild.Child(name, parent);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        return source;
    }

    /// <summary>
    /// Asks the catalog first and returns null for an unknown key, so a screen can still be built
    /// when a sound is not registered.
    /// </summary>
    private static AudioClip? Clip(ContentCatalog catalog, string key) => catalog.Contains(key) ? catalog.Load<AudioClip>(key) : null;
}
