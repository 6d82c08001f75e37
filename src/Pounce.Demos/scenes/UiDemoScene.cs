/*
 * Assembles a user interface wholly in code and then keeps parts of it moving. Build sets up the
 * camera, light, crate and scaled canvas, then calls one builder per panel; these lean on small
 * helpers that create a node, configure it and hand the component back. The controller is the link
 * between building and running: BuildWidgets stores labels and images in its fields and binds
 * widget events to its methods by name, so it has to exist before that call. At run time the
 * controller, spinner and overlay each work from their own per-frame method, the first two from
 * elapsed time.
 */
using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// A sample screen with every widget kind: buttons, toggles, a slider, text fields, a dropdown,
/// filled images, a draggable scroll list, rich text, the fifteen interface languages side by
/// side, a world-space label over an object and the immediate-mode overlay.
/// </summary>
public sealed class UiDemoScene : ISceneDefinition
{
    public const string Key = "UiDemo";

    private static readonly Color Panel = new(0.13f, 0.14f, 0.18f, 0.94f);
    private static readonly Color Ink = new(0.93f, 0.93f, 0.95f);
    private static readonly Color Accent = new(0.98f, 0.62f, 0.2f);
    private static readonly Color Field = new(0.95f, 0.95f, 0.97f);

    /// <summary>
    /// Font is an index into the array made at the top of Build: 0 for Latin, Cyrillic and Arabic
    /// samples, 1 for Japanese and Chinese, 2 for Korean. Reordering that array means renumbering
    /// these entries, and an index past its end throws while the scene is built.
    /// </summary>
    private static readonly (string Language, string Sample, int Font)[] Languages =
    [
        ("English", "Play now", 0),
        ("Français", "Jouer maintenant – déjà à l'œuvre", 0),
        ("Deutsch", "Jetzt spielen – Größe, Übung", 0),
        ("Bahasa Indonesia", "Main sekarang", 0),
        ("Italiano", "Gioca ora – più città", 0),
        ("日本語", "今すぐプレイ", 1),
        ("한국어", "지금 플레이", 2),
        ("Polski", "Graj teraz – zażółć gęślą jaźń", 0),
        ("Português", "Jogar agora – ação, coração", 0),
        ("Español", "Jugar ahora – ¡año! ¿qué?", 0),
        ("Türkçe", "Şimdi oyna – ığüşöç İ", 0),
        ("Українська", "Грати зараз – їжак, ґанок", 0),
        ("简体中文", "现在开始游戏", 1),
        ("繁體中文", "現在開始遊戲", 1),
        ("العربية", "العب الآن", 0),
    ];

    public void Build(SceneBuilder builder)
    {
        // The order is a contract with the Font numbers in Languages. The first entry also serves
        // as the font of the other panels and the crate label.
        var fonts = new[]
        {
            Font.FromFile("fonts/DejaVuSans-Pounce.ttf"),
            Font.FromFile("fonts/DroidSansFallback-Pounce.ttf"),
            Font.FromFile("fonts/NanumGothic-Pounce.ttf"),
        };
        var latin = fonts[0];

        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.32f, 0.45f, 0.58f);
        camera.Transform.Position = new Vector3(0, 1.5f, -6f);
        builder.Create("Sun").AddComponent<Light>().Transform.Rotation = Quaternion.Euler(50, -30, 0);
        // Seen between the scroll list and the overlay, under the middle column.
        var anchor = builder.Create("Crate Anchor");
        // The anchor stays still and carries both crate and label. The spinner sits on the crate
        // alone, so the label, being the crate's sibling, does not turn with it.
        anchor.Transform.Position = new Vector3(-0.48f, -0.1f, 0);
        var crate = builder.CreateShape("Crate", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), new Material("Crate", new Color(0.8f, 0.55f, 0.3f)), parent: anchor.Transform);
        crate.AddComponent<UiDemoSpinner>();

        // A label that hangs over the crate in the world, like a nickname over a cat.
        var worldCanvas = builder.Create("Crate Label", anchor.Transform);
        var wc = worldCanvas.AddComponent<Canvas>();
        wc.RenderMode = RenderMode.WorldSpace;
        var wrt = worldCanvas.GetRectTransform();
        // Laid out in canvas units and shrunk by the scale below: 300 x 60 at 0.005 gives a label
        // 1.5 x 0.3 world units in size.
        wrt.SizeDelta = new Vector2(300, 60);
        worldCanvas.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        worldCanvas.Transform.LocalScale = new Vector3(0.005f, 0.005f, 0.005f);
        var plate = Node("Plate", worldCanvas.Transform).AddComponent<Image>();
        plate.RectTransform.Stretch();
        plate.Color = new Color(0, 0, 0, 0.55f);
        var tag = AddLabel(worldCanvas.Transform, "Nickname", latin, "<b>Whiskers</b> <color=#FFD23C>★</color>", 40, TextAnchor.MiddleCenter);
        tag.RectTransform.Stretch();

        var canvasGo = builder.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        // Panel positions and sizes are written for 1280 x 720. Across, the widgets take 20 to
        // 420, the list 440 to 740 and the languages 760 to 1260, which leaves gaps of 20;
        // widening one panel means moving its neighbours.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        var root = canvasGo.Transform;
        // Added before BuildWidgets runs, because that method fills the controller's fields and
        // registers it as the target of the widget events.
        var controller = canvasGo.AddComponent<UiDemoController>();

        BuildWidgets(root, latin, controller);
        BuildList(root, latin);
        BuildLanguages(root, fonts);
        canvasGo.AddComponent<UiDemoOverlay>();
    }

    /// <summary>
    /// Stacks twelve rows in a column, each with its height set through Row. Heights of 480, eleven
    /// gaps of 10 and 32 of padding make 622 of the panel's 680, so about 58 units are left for
    /// another row.
    /// </summary>
    private static void BuildWidgets(Transform root, Font font, UiDemoController controller)
    {
        var panel = Node("Widgets", root);
        // Anchored at the parent's top left corner, where y grows upwards, so the negative offset
        // moves the panel down into the screen.
        panel.GetRectTransform().Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 680));
        panel.AddComponent<Image>().Color = Panel;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(16, 16, 16, 16);
        column.Spacing = 10;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        // Keeps the spare height from being shared out among the rows, which would override the
        // heights given through Row.
        column.ChildForceExpandHeight = false;

        Row(AddLabel(panel.Transform, "Title", font, "<b>Widgets</b> <size=16><color=#9AA0B4><i>every kind</i></color></size>", 26, TextAnchor.MiddleLeft).GameObject, 36);

        var button = AddButton(panel.Transform, "Button", font, "Knock it over!");
        Row(button.GameObject, 48);
        // Bound by method name, so the target must be a public method of the controller; nameof
        // makes a rename show up at compile time. CountClick takes no argument, hence no argument
        // kind here.
        button.OnClick.AddPersistent(controller, nameof(UiDemoController.CountClick));
        // Shared by two reactions: CountClick and Greet both write this label, so the latest one
        // replaces the other's text. The click count itself lives in the controller and survives a
        // greeting.
        controller.ClickLabel = AddLabel(panel.Transform, "Clicks", font, "Not clicked yet", 18, TextAnchor.MiddleLeft);
        Row(controller.ClickLabel.GameObject, 24);

        var toggleRow = Node("Toggles", panel.Transform);
        Row(toggleRow, 32);
        var toggles = toggleRow.AddComponent<HorizontalLayoutGroup>();
        toggles.Spacing = 12;
        toggles.ChildForceExpandWidth = false;
        toggles.ChildForceExpandHeight = false;
        // Easy and Hard join this group and so exclude each other, while Music is passed null and
        // switches on its own. Three toggles of 110 and two gaps of 12 need 354 of the 368 units
        // inside the padding.
        var group = toggleRow.AddComponent<ToggleGroup>();
        var music = AddToggle(toggleRow.Transform, "Music", font, "Music", null);
        music.IsOn = true;
        AddToggle(toggleRow.Transform, "Easy", font, "Easy", group).IsOn = true;
        AddToggle(toggleRow.Transform, "Hard", font, "Hard", group);

        var slider = AddSlider(panel.Transform);
        Row(slider.GameObject, 30);
        // The text is written by hand to match the 0.6 set in AddSlider: the listener is added
        // after that value is set, so it does not hear of it. Change both together.
        controller.VolumeLabel = AddLabel(panel.Transform, "Volume", font, "Volume 60%", 18, TextAnchor.MiddleLeft);
        Row(controller.VolumeLabel.GameObject, 24);
        // Dynamic hands the slider's current value to SetVolume instead of a fixed argument stored
        // with the binding.
        slider.OnValueChanged.AddPersistent(controller, nameof(UiDemoController.SetVolume), ContentArgumentKind.Dynamic);

        var name = AddField(panel.Transform, "Name Field", font, "Your name", ContentType.Name);
        name.CharacterLimit = 16;
        Row(name.GameObject, 40);
        // Runs when editing ends, not at each keystroke, and passes the entered text to Greet.
        name.OnEndEdit.AddPersistent(controller, nameof(UiDemoController.Greet), ContentArgumentKind.Dynamic);
        var password = AddField(panel.Transform, "Password Field", font, "Password", ContentType.Password);
        password.Text = "meow";
        Row(password.GameObject, 40);

        var dropdown = AddDropdown(panel.Transform, font);
        Row(dropdown.GameObject, 40);

        var fills = Node("Fills", panel.Transform);
        Row(fills, 70);
        var fillRow = fills.AddComponent<HorizontalLayoutGroup>();
        fillRow.Spacing = 16;
        fillRow.ChildForceExpandWidth = false;
        fillRow.ChildForceExpandHeight = false;
        fillRow.ChildAlignment = TextAnchor.MiddleLeft;
        var radial = Node("Cooldown", fills.Transform).AddComponent<Image>();
        radial.RectTransform.SizeDelta = new Vector2(64, 64);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        // Just a starting value: the controller's Update overwrites it once the scene runs.
        radial.FillAmount = 0.7f;
        radial.Color = Accent;
        var barBack = Node("Progress", fills.Transform).AddComponent<Image>();
        barBack.RectTransform.SizeDelta = new Vector2(270, 20);
        barBack.Color = new Color(0.25f, 0.26f, 0.32f);
        var bar = Node("Fill", barBack.Transform).AddComponent<Image>();
        // Stretched over its grey parent, so the fill amount reads as a share of the whole bar and
        // the parent shows through as the unfilled rest.
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.Color = new Color(0.35f, 0.8f, 0.45f);
        // From here on the controller animates both images; without these assignments its null
        // checks would skip them and they would stand still.
        controller.Progress = bar;
        controller.Cooldown = radial;

        // A nine-sliced frame and a raw texture, both from textures made here.
        var pictures = Node("Pictures", panel.Transform);
        Row(pictures, 56);
        var pictureRow = pictures.AddComponent<HorizontalLayoutGroup>();
        // The pictures fill the row exactly: 180 + 16 + 56 + 16 + 100 = 368, the panel's 400 less
        // 32 of padding. A wider picture or a fourth one would run over.
        pictureRow.Spacing = 16;
        pictureRow.ChildForceExpandWidth = false;
        pictureRow.ChildForceExpandHeight = false;
        var framed = Node("Sliced Frame", pictures.Transform).AddComponent<Image>();
        framed.RectTransform.SizeDelta = new Vector2(180, 56);
        // Borders of 6 enclose the 5 pixels of coloured rim drawn by FrameTexture, so the corners
        // keep their shape and the plain 4-pixel middle of the 16 is what stretches.
        framed.Sprite = Sprite.Create(FrameTexture(), new Vector4(6, 6, 6, 6), "Frame");
        framed.Type = ImageType.Sliced;
        var framedLabel = AddLabel(framed.Transform, "Caption", font, "Sliced frame", 18, TextAnchor.MiddleCenter);
        framedLabel.RectTransform.Stretch();
        var raw = Node("Raw Image", pictures.Transform).AddComponent<RawImage>();
        raw.RectTransform.SizeDelta = new Vector2(56, 56);
        raw.Texture = CheckerTexture();
        var tiled = Node("Tiled", pictures.Transform).AddComponent<Image>();
        tiled.RectTransform.SizeDelta = new Vector2(100, 56);
        // The default border is zero on all sides, so the whole checker picture repeats as one
        // tile.
        tiled.Sprite = Sprite.Create(CheckerTexture(), default, "Checker");
        tiled.Type = ImageType.Tiled;

        var disabled = AddButton(panel.Transform, "Disabled Button", font, "Locked");
        disabled.Interactable = false;
        Row(disabled.GameObject, 40);
    }

    /// <summary>
    /// Builds a fixed view that clips and drags a taller content column. The content's height is
    /// not set here but follows from its rows: 1350 of rows, 180 of gaps and 20 of padding make
    /// 1550, seen through a window of 380.
    /// </summary>
    private static void BuildList(Transform root, Font font)
    {
        var view = Node("Scroll View", root);
        view.GetRectTransform().Place(new Vector2(0, 1), new Vector2(440, -20), new Vector2(300, 380));
        view.AddComponent<Image>().Color = Panel;
        // Cuts off the rows that reach past the view; without it the long column would be drawn
        // over the rest of the screen.
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Node("Content", view.Transform).GetRectTransform();
        // Anchored across the view's top edge with the pivot on that edge, so the width follows
        // the view and added height grows downwards. A centred pivot would push the first rows out
        // above the view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(10, 10, 10, 10);
        column.Spacing = 6;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        // Sets the content's height to what the layout group asks for. The scroll range comes from
        // that height, so with the zero size given above there would be nothing to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        Row(AddLabel(content.Transform, "Header", font, "<b>Scroll list</b> – drag me", 20, TextAnchor.MiddleLeft).GameObject, 30);
        for (var i = 1; i <= 30; i++)
        {
            // The number is padded to two digits and the price is 25 per step: row 1 reads "Item
            // 01" with 25 gold, row 30 "Item 30" with 750.
            var row = AddButton(content.Transform, "Row " + i, font, $"Item {i:00}  <color=#F99E33>{i * 25} gold</color>");
            // Relies on the button already having a target graphic: AddButton does not assign one
            // itself but adds the Image to the same object before the Button. Even rows turn grey,
            // odd ones stay white.
            row.TargetGraphic!.Color = i % 2 == 0 ? new Color(0.86f, 0.88f, 0.92f) : Color.White;
            Row(row.GameObject, 44);
        }
    }

    /// <summary>
    /// Adds one row per entry of Languages below the title. Title 32, fifteen rows of 36, fifteen
    /// gaps of 4 and 24 of padding come to 656 of 680, so a sixteenth row of 40 with its gap would
    /// not fit.
    /// </summary>
    private static void BuildLanguages(Transform root, Font[] fonts)
    {
        var panel = Node("Languages", root);
        panel.GetRectTransform().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(500, 680));
        panel.AddComponent<Image>().Color = Panel;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(16, 16, 12, 12);
        column.Spacing = 4;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        Row(AddLabel(panel.Transform, "Title", fonts[0], "<b>Fifteen languages</b>", 22, TextAnchor.MiddleLeft).GameObject, 32);
        foreach (var (language, sample, font) in Languages)
        {
            var row = Node(language, panel.Transform);
            Row(row, 36);
            var rowLayout = row.AddComponent<HorizontalLayoutGroup>();
            rowLayout.ChildControlWidth = true;
            rowLayout.ChildControlHeight = true;
            // The language's name is in its own script, so it needs the row's font just as the
            // sample does.
            var name = AddLabel(row.Transform, "Language", fonts[font], language, 18, TextAnchor.MiddleLeft);
            name.Color = new Color(0.62f, 0.65f, 0.75f);
            name.GameObject.AddComponent<LayoutElement>().PreferredWidth = 150;
            var text = AddLabel(row.Transform, "Sample", fonts[font], sample, 22, TextAnchor.MiddleLeft);
            // Lets a long sample shrink from 22 down to 12 to fit its row, since text widths
            // differ much between languages.
            text.ResizeTextForBestFit = true;
            text.ResizeTextMinSize = 12;
            text.ResizeTextMaxSize = 22;
            var le = text.GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = 300;
            le.FlexibleWidth = 1;
            // Arabic is read from right to left, so its sample starts at the right edge. The test
            // compares the name itself, so it must stay identical to the entry in Languages.
            if (language == "العربية") text.Alignment = TextAnchor.MiddleRight;
        }
    }

    // --- building blocks -------------------------------------------------------------------------

    private static Texture2D FrameTexture()
    {
        var t = new Texture2D(16, 16, "Frame");
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                // Distance to the nearest side, from 0 on the rim to 7 in the middle. Values 0 and
                // 1 give the accent line, 2 to 4 the brown band and 5 up the dark centre; pixel
                // (3, 8) has distance 3 and is brown.
                var edge = Math.Min(Math.Min(x, y), Math.Min(15 - x, 15 - y));
                t.SetPixel(x, y, edge < 2 ? Accent : edge < 5 ? new Color(0.35f, 0.3f, 0.25f) : new Color(0.2f, 0.2f, 0.24f));
            }
        // Makes the pixels written above take effect in the texture, so it has to follow the
        // loops.
        t.Apply();
        return t;
    }

    /// <summary>
    /// Integer division groups the pixels into cells of 7, four each way. Cell (0, 0) sums to 0 and
    /// is light, (1, 0) to 1 and is blue, (1, 1) to 2 and is light again. The even number of cells
    /// lets the pattern join up when tiled.
    /// </summary>
    private static Texture2D CheckerTexture()
    {
        var t = new Texture2D(28, 28, "Checker");
        for (var y = 0; y < 28; y++)
            for (var x = 0; x < 28; x++)
                t.SetPixel(x, y, ((x / 7) + (y / 7)) % 2 == 0 ? new Color(0.95f, 0.95f, 0.98f) : new Color(0.4f, 0.55f, 0.9f));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Creates the child objects for all the builders here; callers go on to use the result's rect
    /// transform, so it must come with one.
    /// </summary>
    private static GameObject Node(string name, Transform parent) => Pounce.Game.UiBuild.Child(name, parent.GameObject);

    /// <summary>
    /// Reuses a LayoutElement that is already there, so a second call changes the height instead of
    /// adding a rival component. The height takes effect through the parent's layout group.
    /// </summary>
    private static void Row(GameObject go, float height) => (go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>()).PreferredHeight = height;

    private static Label AddLabel(Transform parent, string name, Font font, string text, int size, TextAnchor anchor)
    {
        var label = Node(name, parent).AddComponent<Label>();
        label.Font = font;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = anchor;
        label.Color = Ink;
        // Lets the pointer through to what lies beneath, so a press on a caption still reaches its
        // button, toggle or field.
        label.RaycastTarget = false;
        return label;
    }

    private static Button AddButton(Transform parent, string name, Font font, string caption)
    {
        var go = Node(name, parent);
        // White leaves the state colours below unaltered where they tint the image.
        go.AddComponent<Image>().Color = Color.White;
        var button = go.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(1f, 0.9f, 0.75f);
        colors.PressedColor = Accent;
        button.Colors = colors;
        var label = AddLabel(go.Transform, "Caption", font, caption, 20, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(10, 0, 10, 0);
        // Replaces the pale colour AddLabel gives, which would hardly show on a white button.
        // Fields and the dropdown do the same.
        label.Color = new Color(0.12f, 0.12f, 0.16f);
        return button;
    }

    private static Toggle AddToggle(Transform parent, string name, Font font, string caption, ToggleGroup? group)
    {
        var go = Node(name, parent);
        // Gives the toggle its own size, as Row sets a height for the whole line of toggles and
        // not for the single ones.
        go.GetRectTransform().SizeDelta = new Vector2(110, 32);
        var toggle = go.AddComponent<Toggle>();
        var box = Node("Box", go.Transform).AddComponent<Image>();
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(28, 28));
        box.Color = Field;
        var check = Node("Checkmark", box.Transform).AddComponent<Image>();
        check.RectTransform.Stretch(6, 6, 6, 6);
        check.Color = Accent;
        check.RaycastTarget = false;
        var label = AddLabel(go.Transform, "Label", font, caption, 18, TextAnchor.MiddleLeft);
        // The left inset of 36 is the 28-wide box plus a gap of 8.
        label.RectTransform.Stretch(36, 0, 0, 0);
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // Set before the toggle is returned, so a caller that then turns it on does so as a member
        // of its group.
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Builds the track, fill and handle as separate nodes and then gives the slider the two rects
    /// it moves. Track and fill area share the same anchors, the middle 30 percent of the height,
    /// so the fill lies exactly over the track.
    /// </summary>
    private static Slider AddSlider(Transform parent)
    {
        var go = Node("Slider", parent);
        var slider = go.AddComponent<Slider>();
        var back = Node("Background", go.Transform).AddComponent<Image>();
        back.RectTransform.AnchorMin = new Vector2(0, 0.35f);
        back.RectTransform.AnchorMax = new Vector2(1, 0.65f);
        back.RectTransform.SizeDelta = Vector2.Zero;
        back.Color = new Color(0.25f, 0.26f, 0.32f);
        var fillArea = Node("Fill Area", go.Transform).GetRectTransform();
        fillArea.AnchorMin = new Vector2(0, 0.35f);
        fillArea.AnchorMax = new Vector2(1, 0.65f);
        fillArea.SizeDelta = Vector2.Zero;
        var fill = Node("Fill", fillArea.Transform).AddComponent<Image>();
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.Color = Accent;
        var handleArea = Node("Handle Area", go.Transform).GetRectTransform();
        // The inset of 10 on each side is half the handle's width of 20, so the handle stays
        // inside the slider at both ends.
        handleArea.Stretch(10, 0, 10, 0);
        var handle = Node("Handle", handleArea.Transform).AddComponent<Image>();
        handle.RectTransform.SizeDelta = new Vector2(20, 0);
        handle.Color = Color.White;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // Set after the rects are assigned, so fill and handle can take up this position. The
        // volume label's first text repeats it as 60%.
        slider.Value = 0.6f;
        return slider;
    }

    /// <summary>
    /// Makes two labels over the same area: the hint, shown while the field is empty, and the text
    /// the input field writes into. Both have the same insets, so typed text begins where the hint
    /// did.
    /// </summary>
    private static InputField AddField(Transform parent, string name, Font font, string placeholder, ContentType type)
    {
        var go = Node(name, parent);
        go.AddComponent<Image>().Color = Field;
        var field = go.AddComponent<InputField>();
        var hint = AddLabel(go.Transform, "Placeholder", font, placeholder, 18, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(10, 0, 10, 0);
        hint.Color = new Color(0.5f, 0.5f, 0.56f);
        hint.FontStyle = FontStyle.Italic;
        var text = AddLabel(go.Transform, "Text", font, string.Empty, 18, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(10, 0, 10, 0);
        text.Color = new Color(0.1f, 0.1f, 0.14f);
        // Keeps a long entry on one line instead of wrapping it out of the low field.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = type;
        return field;
    }

    private static Dropdown AddDropdown(Transform parent, Font font)
    {
        var go = Node("Quality", parent);
        go.AddComponent<Image>().Color = Field;
        var dropdown = go.AddComponent<Dropdown>();
        var caption = AddLabel(go.Transform, "Caption", font, string.Empty, 18, TextAnchor.MiddleLeft);
        // The right inset of 30 keeps the caption clear of the arrow, which takes 24 units and
        // stands 4 from the edge.
        caption.RectTransform.Stretch(10, 0, 30, 0);
        caption.Color = new Color(0.1f, 0.1f, 0.14f);
        var arrow = AddLabel(go.Transform, "Arrow", font, "▼", 16, TextAnchor.MiddleCenter);
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(24, 24), new Vector2(1, 0.5f));
        arrow.Color = new Color(0.3f, 0.3f, 0.36f);
        dropdown.CaptionText = caption;
        dropdown.ItemFont = font;
        dropdown.AddOptions(["Quality: Low", "Quality: Medium", "Quality: High", "Quality: Very high"]);
        // Index 2 is "Quality: High", counted from zero. It is chosen after the options are added,
        // as it refers to one of them.
        dropdown.Value = 2;
        return dropdown;
    }
}

/// <summary>The demo screen's reactions, wired by method name from its widgets.</summary>
public sealed class UiDemoController : Behaviour
{
    /// <summary>
    /// The four references are filled in by BuildWidgets. Each use checks for null, so the
    /// controller also runs with some of them missing.
    /// </summary>
    public Label? ClickLabel;
    public Label? VolumeLabel;
    public Image? Progress;
    public Image? Cooldown;
    private int _clicks;

    /// <summary>
    /// Called through the button's binding by name. The first click gives "Clicked 1 time", later
    /// ones the plural.
    /// </summary>
    public void CountClick()
    {
        _clicks++;
        if (ClickLabel is not null) ClickLabel.Text = $"Clicked <b>{_clicks}</b> time{(_clicks == 1 ? "" : "s")}";
    }

    /// <summary>
    /// Expects a share from 0 to 1 and shows it as a whole percentage: 0.6 becomes "Volume 60%".
    /// </summary>
    public void SetVolume(float value)
    {
        if (VolumeLabel is not null) VolumeLabel.Text = $"Volume {Mathf.RoundToInt(value * 100)}%";
    }

    /// <summary>
    /// An empty or null name gets the fallback greeting, so ending the edit without typing still
    /// changes the label.
    /// </summary>
    public void Greet(string name)
    {
        if (ClickLabel is not null) ClickLabel.Text = string.IsNullOrEmpty(name) ? "Hello, stranger" : $"Hello, <color=#F99E33>{name}</color>!";
    }

    /// <summary>
    /// Both amounts come straight from the elapsed time, so they do not depend on the frame rate.
    /// Progress runs from 0 to 1 every 5 seconds: at 7 s, 1.4 % 1 gives 0.4. The cooldown repeats
    /// about every 3.3 seconds and is squeezed into 0.25 to 1, so it never empties: at 5 s it is
    /// 0.25 + 0.75 * 0.5 = 0.625.
    /// </summary>
    protected override void Update()
    {
        var t = Time.TimeSinceStart;
        if (Progress is not null) Progress.FillAmount = t * 0.2f % 1f;
        if (Cooldown is not null) Cooldown.FillAmount = 0.25f + 0.75f * (t * 0.3f % 1f);
    }
}

/// <summary>Turns the crate slowly so the world-space label follows it.</summary>
public sealed class UiDemoSpinner : Behaviour
{
    /// <summary>
    /// Sets the angle from the total time at 20 degrees a second, one turn in 18 seconds, so a
    /// rotation given to the crate elsewhere is overwritten each frame.
    /// </summary>
    protected override void Update() => Transform.Rotation = Quaternion.Euler(0, Time.TimeSinceStart * 20f, 0);
}

/// <summary>A small developer overlay drawn with the immediate-mode controls.</summary>
public sealed class UiDemoOverlay : GuiBehaviour
{
    /// <summary>
    /// Immediate-mode controls are described anew on each pass, so the scroll position has to be
    /// kept here and handed back in; dropping the returned value would pin the view to its top.
    /// </summary>
    private Vector2 _scroll;
    private int _presses;

    /// <summary>
    /// Scales the 720-high layout to the real screen height: at 1080, s is 1.5 and the view lies at
    /// (660, 900), 450 wide and 150 high. The label comes before the buttons, so a press shows in
    /// the count on the next pass.
    /// </summary>
    public override void OnGui()
    {
        // Under the scroll list, in pixels from the top left.
        var s = Screen.Height / 720f;
        _scroll = Gui.BeginScrollView(new Rect(440 * s, 600 * s, 300 * s, 100 * s), _scroll);
        Gui.Label($"Overlay presses: {_presses}", 280 * s, 24);
        for (var i = 0; i < 5; i++)
            if (Gui.Button("Dev action " + (i + 1), 280 * s, 32)) _presses++;
        // Closes the view opened above; the two calls must stay paired, with no early return
        // between them.
        Gui.EndScrollView();
    }
}
