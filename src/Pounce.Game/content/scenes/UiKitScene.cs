/*
 * Puts the game's shared UI pieces on one canvas so that they can be looked at and tried together.
 * UiKitScene.Build creates the camera, canvas and widgets with its small helpers and stores those
 * that need behaviour in the fields of a UiKitPage. That page connects callbacks in Start, writes
 * what happened to a status line through Say, and shows live shader values in Update. The fields
 * have to be filled before Start runs, and openButtons has to keep its order because Start tells
 * the buttons apart by index.
 */
using System.Globalization;
using DataModule;
using GameView.UI;
using Pounce.Engine;
using Pounce.Game;

namespace Pounce.Sandbox;

/// <summary>
/// The shared UI kit on one page: every dialog colour and style scheme, an arrow selector, both toggle
/// kinds, the two UI shader effects, and buttons that open the real dialogs.
/// </summary>
public sealed class UiKitScene : ISceneDefinition
{
    public const string Key = "UiKit";

    /// <summary>
    /// Default text colour that the Label helper gives; callers that want another one overwrite it
    /// on the returned component.
    /// </summary>
    private static readonly Color Ink = new(0.93f, 0.93f, 0.95f);
    private static readonly Color Card = new(0.16f, 0.17f, 0.22f, 0.96f);

    public void Build(SceneBuilder builder)
    {
        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.09f, 0.1f, 0.13f);

        var canvas = builder.Create("Canvas");
        canvas.GetRectTransform();
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        // Added early and filled piece by piece below. Its Start reads the fields, so all
        // assignments belong in Build.
        var page = canvas.AddComponent<UiKitPage>();

        Label(canvas, "Title", "UI kit", 40, new Vector2(0, 320), new Vector2(600, 56)).FontStyle = FontStyle.Bold;
        Label(canvas, "Schemes Caption", "Dialog schemes: colour × style", 20, new Vector2(0, 272), new Vector2(600, 30)).Color = new Color(0.7f, 0.72f, 0.78f);

        var colours = DialogScreens.CreateColorSchemes().dialogConfig;
        var styles = DialogScreens.CreateStyleSchemes().dialogConfig;
        // Names are matched to the scheme arrays by index. A fourth colour or a third style in the
        // schemes would run past these lists and throw, so extend them together.
        string[] colourNames = ["Light", "Dark", "Custom00"];
        string[] styleNames = ["Thin", "Thick"];
        for (var s = 0; s < styles.Length; s++)
        for (var c = 0; c < colours.Length; c++)
        {
            // Three colours for each style make six columns, 168 apart and centred on the page:
            // the first card is at -420 and the last, s = 1 and c = 2, at -420 + 5 * 168 = 420.
            var x = -420f + (c + s * 3) * 168f;
            SchemeCard(canvas, colourNames[c] + " " + styleNames[s], colours[c], styles[s], new Vector2(x, 180));
        }

        // Arrow selector
        var selectorCard = CardAt(canvas, "Selector Card", new Vector2(-400, 10), new Vector2(380, 150));
        Label(selectorCard, "Caption", "Arrow selector", 20, new Vector2(0, 48), new Vector2(340, 30)).Color = new Color(0.7f, 0.72f, 0.78f);
        var selectorObject = UiChild("Quality Selector", selectorCard);
        selectorObject.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(340, 64), new Vector2(0.5f, 0.5f));
        // The object stays inactive until the selector has its label and buttons, so the component
        // does not come alive with empty fields. It is switched on again once both are assigned.
        selectorObject.SetActive(false);
        var selector = selectorObject.AddComponent<QualityArrowSelector>();
        var value = Label(selectorObject, "Value", "MEDIUM", 30, Vector2.Zero, new Vector2(200, 56));
        // Best fit shrinks longer option names, down to size 12, so that they stay between the two
        // arrows.
        value.ResizeTextForBestFit = true;
        value.ResizeTextMinSize = 12;
        value.ResizeTextMaxSize = 30;
        selector.lable = value;
        var next = ArrowButton(selectorObject, "Next", ">", new Vector2(136, 0));
        var previous = ArrowButton(selectorObject, "Previous", "<", new Vector2(-136, 0));
        // The order is next, then previous, although previous stands on the left.
        selector.buttons = [next, previous];
        selectorObject.SetActive(true);
        page.selector = selector;

        // Toggles
        var toggleCard = CardAt(canvas, "Toggle Card", new Vector2(0, 10), new Vector2(380, 150));
        Label(toggleCard, "Caption", "Toggle slider and toggle view", 20, new Vector2(0, 48), new Vector2(360, 30)).Color = new Color(0.7f, 0.72f, 0.78f);
        page.toggle = ToggleSlider(toggleCard, new Vector2(-70, -16));
        var paw = UiChild("Toggle View", toggleCard);
        paw.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(110, -16), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        var pawImage = paw.AddComponent<Image>();
        var toggleView = paw.AddComponent<ToggleView>();
        toggleView.image = pawImage;
        toggleView.activeSprite = UiKitArt.Dot(64, "Paw On");
        toggleView.inactiveSprite = UiKitArt.RoundedFrame(24, 5, "Paw Off");
        pawImage.Color = DialogScreens.ButtonColor;
        page.toggleView = toggleView;
        // The button sits on the same object as the toggle view. Its clicks are handled in
        // UiKitPage.Start, which holds the on or off state and passes it to the view.
        page.toggleViewButton = paw.AddComponent<Button>();
        page.toggleViewButton.TargetGraphic = pawImage;

        // Shader effects
        var shaderCard = CardAt(canvas, "Shader Card", new Vector2(400, 10), new Vector2(380, 150));
        Label(shaderCard, "Caption", "Radial mask and panning", 20, new Vector2(0, 48), new Vector2(360, 30)).Color = new Color(0.7f, 0.72f, 0.78f);
        var radial = UiChild("Radial Mask", shaderCard);
        radial.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(-90, -14), new Vector2(72, 72), new Vector2(0.5f, 0.5f));
        var radialImage = radial.AddComponent<Image>();
        radialImage.Sprite = UiKitArt.Dot(72, "Radial");
        radialImage.Color = DialogScreens.ButtonColor;
        radialImage.Material = new Material(Shader.Unlit) { Name = "Radial Mask UI" };
        // Sets the starting value that UiKitPage.Update reads back, in line with the 0.00 in the
        // caption below it.
        radialImage.Material.SetFloat(RadialMaskShaderController.ShaderProperty, 0f);
        var mask = radial.AddComponent<RadialMaskShaderController>();
        // Eases from 0 to 1 over one second, slow at both ends.
        mask.animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        page.radial = mask;
        page.radialValue = Label(shaderCard, "Radial Value", "_GradientSize 0.00", 16, new Vector2(-90, -62), new Vector2(170, 24));

        var pan = UiChild("Panning", shaderCard);
        pan.GetRectTransform().Place(new Vector2(0.5f, 0.5f), new Vector2(90, -14), new Vector2(140, 48), new Vector2(0.5f, 0.5f));
        var panImage = pan.AddComponent<Image>();
        panImage.Sprite = UiKitArt.RoundedPanel(12, "Panning Strip");
        panImage.Type = ImageType.Sliced;
        panImage.Color = new Color(0.45f, 0.75f, 0.95f);
        panImage.Material = new Material(Shader.Unlit) { Name = "Panning UI" };
        panImage.Material.SetFloat("_Panning", 0f);
        page.panning = pan.AddComponent<UIShaderPropertyController>();
        // The page keeps the material itself because its readout takes "_Panning" straight from
        // there.
        page.panningMaterial = panImage.Material;
        page.panningValue = Label(shaderCard, "Panning Value", "_Panning 0.00", 16, new Vector2(90, -62), new Vector2(170, 24));

        // The real dialogs
        Label(canvas, "Open Caption", "Open a dialog", 20, new Vector2(0, -120), new Vector2(600, 30)).Color = new Color(0.7f, 0.72f, 0.78f);
        string[] openers = ["OK message", "Yes / No", "Internet problem", "Connection lost"];
        // The order of openers decides what each button does: UiKitPage.Start connects index 0 to
        // 3 to fixed dialogs. Reordering the captions alone would open the wrong one.
        page.openButtons = new Button[openers.Length];
        for (var i = 0; i < openers.Length; i++)
        {
            // Four buttons 260 apart land at -390, -130, 130 and 390, centred on the page. With a
            // width of 240 that leaves gaps of 20.
            var (button, image, _) = UiBuild.TextButton(canvas, openers[i], openers[i], new Vector2(0.5f, 0.5f), new Vector2(-390 + i * 260, -180), new Vector2(240, 60), DialogScreens.ButtonColor, DialogScreens.ButtonTextColor, translate: false);
            image.Sprite = DialogScreens.CreateStyleSchemes().dialogConfig[0].buttonImage;
            page.openButtons[i] = button;
        }
        page.status = Label(canvas, "Status", string.Empty, 20, new Vector2(0, -260), new Vector2(900, 30));
    }

    /// <summary>
    /// Draws a miniature dialog from one colour and one style. The style supplies the sprites and
    /// the padding, the colour scheme supplies the background and text colours, and the frame and
    /// button colours are the same on each card.
    /// </summary>
    private static void SchemeCard(GameObject canvas, string name, DialogColorSchemeConfig colour, DialogStyleSchemeConfig style, Vector2 position)
    {
        var frame = UiChild(name, canvas);
        frame.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(156, 130), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        frameImage.Sprite = style.borderImage;
        frameImage.Type = ImageType.Sliced;
        frameImage.Color = DialogScreens.FrameColor;
        var background = UiChild("Background", frame);
        // Insets the background by the style's padding, so the frame's border sprite stays visible
        // around it.
        background.GetRectTransform().Stretch(style.padding.left, style.padding.bottom, style.padding.right, style.padding.top);
        // Siblings are drawn in order, so first place keeps the background beneath the text and
        // button added afterwards.
        background.Transform.SetAsFirstSibling();
        var backgroundImage = background.AddComponent<Image>();
        backgroundImage.Sprite = style.backgroundImage;
        backgroundImage.Type = ImageType.Sliced;
        backgroundImage.Color = colour.backgroundColor;
        // Each space becomes a line break, so "Light Thin" takes two lines and fits the narrow
        // card.
        var text = Label(frame, "Text", name.Replace(' ', '\n'), 18, new Vector2(0, 18), new Vector2(140, 56));
        text.Color = colour.fontColor;
        var button = UiChild("Button", frame);
        // Anchored to the card's bottom edge with its centre 28 above it, so at a height of 36 the
        // button spans from 10 to 46.
        button.GetRectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(96, 36), new Vector2(0.5f, 0.5f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = style.buttonImage;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = DialogScreens.ButtonColor;
        var ok = Label(button, "OK", "OK", 18, Vector2.Zero, new Vector2(96, 36));
        ok.Color = DialogScreens.ButtonTextColor;
        ok.FontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// Creates an empty rounded panel and returns it as a parent; children placed on it count their
    /// positions from the card's centre.
    /// </summary>
    private static GameObject CardAt(GameObject canvas, string name, Vector2 position, Vector2 size)
    {
        var card = UiChild(name, canvas);
        card.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, size, new Vector2(0.5f, 0.5f));
        var image = card.AddComponent<Image>();
        image.Sprite = UiKitArt.RoundedPanel(14, "Card");
        image.Type = ImageType.Sliced;
        image.Color = Card;
        return card;
    }

    private static Button ArrowButton(GameObject parent, string name, string glyph, Vector2 position)
    {
        var go = UiChild(name, parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(56, 56), new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Sprite = UiKitArt.Dot(56, "Arrow");
        image.Color = DialogScreens.ButtonColor;
        var button = go.AddComponent<Button>();
        // The button tints or swaps this image on hover and press, so it has to point at the round
        // background and not at the glyph.
        button.TargetGraphic = image;
        go.AddComponent<ButtonPlayAnimation>();
        var label = Label(go, "Glyph", glyph, 30, Vector2.Zero, new Vector2(56, 56));
        label.Color = DialogScreens.ButtonTextColor;
        label.FontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>
    /// Builds the whole toggle by hand: a track with a sliding knob, a status icon and two texts,
    /// all passed to the ToggleSlider component at the end.
    /// </summary>
    private static ToggleSlider ToggleSlider(GameObject parent, Vector2 position)
    {
        var go = UiChild("Music Toggle", parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, new Vector2(200, 64), new Vector2(0.5f, 0.5f));
        // Kept inactive until each reference is assigned, for the same reason as the arrow
        // selector; the method switches it on just before returning.
        go.SetActive(false);
        var track = UiChild("Track", go);
        track.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(96, 44), new Vector2(0.5f, 0.5f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = UiKitArt.RoundedPanel(20, "Toggle Track");
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.3f, 0.32f, 0.4f);
        var slider = track.AddComponent<Slider>();
        var handleArea = UiChild("Handle Area", track);
        // Limits where the knob's centre can go. The track is 96 wide, so insets of 22 leave 52
        // for travel, and a knob 40 wide stops 2 short of the track's edge on either side.
        handleArea.GetRectTransform().Stretch(22, 0, 22, 0);
        var handle = UiChild("Handle", handleArea);
        var handleRect = handle.GetRectTransform();
        // The height is relative: stretched over the track's 44, -4 leaves 40, which equals the
        // width and keeps the knob round.
        handleRect.SizeDelta = new Vector2(40, -4);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = UiKitArt.Dot(48, "Toggle Knob");
        slider.HandleRect = handleRect;
        slider.TargetGraphic = handleImage;
        // Whole values only, so the knob cannot rest partway between off and on.
        slider.WholeNumbers = true;
        var status = UiChild("Status", go);
        status.GetRectTransform().Place(new Vector2(0f, 0.5f), new Vector2(124, 0), new Vector2(28, 28), new Vector2(0.5f, 0.5f));
        var statusImage = status.AddComponent<Image>();
        // Both texts occupy the same box and would overlap if shown together; the toggle receives
        // them as separate on and off labels.
        var on = Label(go, "On", "MUSIC ON", 20, new Vector2(70, 0), new Vector2(120, 30));
        var off = Label(go, "Off", "MUSIC OFF", 20, new Vector2(70, 0), new Vector2(120, 30));
        off.Color = new Color(0.6f, 0.62f, 0.68f);
        on.Alignment = TextAnchor.MiddleRight;
        off.Alignment = TextAnchor.MiddleRight;
        var toggle = go.AddComponent<ToggleSlider>();
        toggle.slider = slider;
        toggle.imgStatus = statusImage;
        toggle.txtOn = on;
        toggle.txtOf = off;
        toggle.sprtOn = UiKitArt.Dot(28, "Status On");
        toggle.sprtOff = UiKitArt.RoundedFrame(12, 3, "Status Off");
        go.SetActive(true);
        return toggle;
    }

    /// <summary>
    /// Passing false keeps the child's local values, so it takes on the parent's place and scale.
    /// GetRectTransform is called here for its effect, giving the object a UI rectangle before
    /// callers place it.
    /// </summary>
    private static GameObject UiChild(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.GetRectTransform();
        return go;
    }

    /// <summary>
    /// Centres the text box on the given position inside the parent, and returns the component so
    /// that callers can change colour, style or alignment afterwards.
    /// </summary>
    private static Label Label(GameObject parent, string name, string text, int size, Vector2 position, Vector2 box)
    {
        var go = UiChild(name, parent);
        go.GetRectTransform().Place(new Vector2(0.5f, 0.5f), position, box, new Vector2(0.5f, 0.5f));
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Ink;
        return label;
    }
}

/// <summary>Wires the kit page: the selector and toggles report to the status line, the buttons open the real dialogs.</summary>
public sealed class UiKitPage : Behaviour
{
    /// <summary>
    /// Build fills these fields. Each may be null, and the code below checks before use, so a page
    /// with some pieces missing still runs.
    /// </summary>
    public QualityArrowSelector? selector;
    public ToggleSlider? toggle;
    public ToggleView? toggleView;
    public Button? toggleViewButton;
    public RadialMaskShaderController? radial;
    public Label? radialValue;
    public UIShaderPropertyController? panning;
    public Material? panningMaterial;
    public Label? panningValue;
    public Button?[] openButtons = [];
    public Label? status;

    /// <summary>
    /// The page owns this state. ToggleView is only told what to show, so change the field first
    /// and then call SetOn.
    /// </summary>
    private bool _pawOn = true;

    protected override void Start()
    {
        selector?.Init(QualityLevel.Medium, q => Say("Quality: " + q), null, notify: true);
        toggle?.Init(true, on => Say(on ? "Music on" : "Music off"));
        toggleView?.SetOn(_pawOn);
        toggleViewButton?.OnClick.AddListener(() =>
        {
            _pawOn = !_pawOn;
            toggleView?.SetOn(_pawOn);
            Say(_pawOn ? "Paw on" : "Paw off");
        });
        // With fewer than four buttons none is connected, which keeps the fixed indexes below in
        // range. The selector and toggles above work regardless.
        if (openButtons.Length < 4) return;
        openButtons[0]?.OnClick.AddListener(() => OkDialogView.ShowMessage("Your cat found a shiny bell!", () => Say("OK pressed")));
        openButtons[1]?.OnClick.AddListener(() => YesNoPopupView.Show("Buy the red collar for 300 gold?", () => Say("Yes pressed")));
        openButtons[2]?.OnClick.AddListener(() =>
        {
            // The container is loaded anew on each press and unloaded again in the dialog's
            // callback below. If it or its view is missing, the press does nothing.
            var container = DependencyInjection.Dependencies.Load<InternetAccessProblemViewContainer>();
            if (container?.view is not { } view) return;
            view.SetShown(true);
            view.Show(Vector2.Zero, () =>
            {
                Say("Checking again...");
                // Unload takes its argument by reference, so it gets a local copy and cannot
                // change the captured variable.
                var c = container;
                DependencyInjection.Dependencies.Unload(ref c);
            });
        });
        openButtons[3]?.OnClick.AddListener(() => MultiplayerConnectionIssueView.Present());
    }

    /// <summary>
    /// Reads the values back from the materials, so the captions show what is really set there. The
    /// replay test is true in the first frame after each multiple of 3 seconds: with frames of
    /// 0.016, a time of 3.01 leaves 0.01 and starts it, while the next frame leaves 0.026 and does
    /// not.
    /// </summary>
    protected override void Update()
    {
        if (radial?.thisMaterial is { } m && radialValue is not null)
            radialValue.Text = "_GradientSize " + m.GetFloat(RadialMaskShaderController.ShaderProperty).ToString("0.00", CultureInfo.InvariantCulture);
        if (panningMaterial is not null && panningValue is not null)
            panningValue.Text = "_Panning " + panningMaterial.GetFloat("_Panning").ToString("0.00", CultureInfo.InvariantCulture);
        // The reveal replays every few seconds so it can be watched.
        if (radial is not null && Time.UnscaledTime % 3f < Time.UnscaledDeltaTime) radial.StartCoroutine(radial.LerpGradient(0f));
    }

    /// <summary>
    /// Each message replaces the one before; without a status label it is dropped.
    /// </summary>
    private void Say(string text)
    {
        if (status is not null) status.Text = text;
    }
}
