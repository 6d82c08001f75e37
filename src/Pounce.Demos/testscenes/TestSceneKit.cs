using Pounce.Engine;

namespace Pounce.Sandbox;

/// <summary>
/// The plain look the in-app test scenes share: a camera, a screen canvas, columns of labelled fields and buttons,
/// and status markers. Nothing here is game UI; the scenes only need controls a developer can press.
/// </summary>
public static class TestSceneKit
{
    public static readonly Color Panel = new(0.13f, 0.14f, 0.18f, 0.94f);
    public static readonly Color Ink = new(0.93f, 0.93f, 0.95f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.2f);
    public static readonly Color FieldColor = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Good = new(0.3f, 0.78f, 0.42f);
    public static readonly Color Bad = new(0.9f, 0.3f, 0.28f);

    public static Font UiFont => Font.FromFile("fonts/DejaVuSans-Pounce.ttf");

    /// <summary>A camera looking along +z from <paramref name="position"/> and a sun.</summary>
    public static Camera AddCamera(SceneBuilder builder, Vector3 position, Color background)
    {
        var camera = builder.Create("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = background;
        camera.Transform.Position = position;
        builder.Create("Sun").AddComponent<Light>().Transform.Rotation = Quaternion.Euler(50, -30, 0);
        return cam;
    }

    /// <summary>A screen canvas scaled from 1280 × 720.</summary>
    public static GameObject AddCanvas(SceneBuilder builder, string name = "Canvas", int sortingOrder = 10)
    {
        var canvasGo = builder.Create(name);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvasGo;
    }

    /// <summary>A dark column at the top-left corner <paramref name="position"/> (from the canvas's top left) whose children stack downwards.</summary>
    public static Transform Column(Transform parent, string name, Vector2 position, Vector2 size, string? title = null)
    {
        var panel = Node(name, parent);
        panel.GetRectTransform().Place(new Vector2(0, 1), position, size);
        panel.AddComponent<Image>().Color = Panel;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(12, 12, 10, 10);
        column.Spacing = 6;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        if (title is not null) Row(AddLabel(panel.Transform, "Title", "<b>" + title + "</b>", 20).GameObject, 28);
        return panel.Transform;
    }

    /// <summary>A row <paramref name="height"/> high; call <see cref="Spread"/> once its children are added.</summary>
    public static Transform Line(Transform parent, string name, float height = 34)
    {
        var row = Node(name, parent);
        Row(row, height);
        return row.Transform;
    }

    /// <summary>Shares the row's width out equally among its children, with a small gap between them.</summary>
    public static void Spread(Transform line, float gap = 6)
    {
        var count = line.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var rt = line.GetChild(i).GameObject.GetRectTransform();
            rt.AnchorMin = new Vector2(i / (float)count, 0);
            rt.AnchorMax = new Vector2((i + 1) / (float)count, 1);
            rt.OffsetMin = new Vector2(i == 0 ? 0 : gap / 2, 0);
            rt.OffsetMax = new Vector2(i == count - 1 ? 0 : -gap / 2, 0);
        }
    }

    public static GameObject Node(string name, Transform parent) => Pounce.Game.UiBuild.Child(name, parent.GameObject);

    public static void Row(GameObject go, float height) => (go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>()).PreferredHeight = height;

    public static Label AddLabel(Transform parent, string name, string text, int size = 16, TextAnchor anchor = TextAnchor.MiddleLeft, float height = 0)
    {
        var label = Node(name, parent).AddComponent<Label>();
        label.Font = UiFont;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = anchor;
        label.Color = Ink;
        label.RaycastTarget = false;
        if (height > 0) Row(label.GameObject, height);
        return label;
    }

    /// <summary>A button that runs <paramref name="onClick"/>; in a column it is 34 high.</summary>
    public static Button AddButton(Transform parent, string name, string caption, Action? onClick, float height = 34)
    {
        var go = Node(name, parent);
        go.AddComponent<Image>().Color = Color.White;
        var button = go.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(1f, 0.9f, 0.75f);
        colors.PressedColor = Accent;
        button.Colors = colors;
        var label = AddLabel(go.Transform, "Caption", caption, 16, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(6, 0, 6, 0);
        label.Color = new Color(0.12f, 0.12f, 0.16f);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        Row(go, height);
        return button;
    }

    /// <summary>A text field showing <paramref name="text"/>, with <paramref name="placeholder"/> while it is empty.</summary>
    public static InputField AddField(Transform parent, string name, string placeholder, string text = "", ContentType type = ContentType.Standard, float height = 32)
    {
        var go = Node(name, parent);
        go.AddComponent<Image>().Color = FieldColor;
        var field = go.AddComponent<InputField>();
        var hint = AddLabel(go.Transform, "Placeholder", placeholder, 15);
        hint.RectTransform.Stretch(8, 0, 8, 0);
        hint.Color = new Color(0.5f, 0.5f, 0.56f);
        hint.FontStyle = FontStyle.Italic;
        var shown = AddLabel(go.Transform, "Text", string.Empty, 15);
        shown.RectTransform.Stretch(8, 0, 8, 0);
        shown.Color = new Color(0.1f, 0.1f, 0.14f);
        shown.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TextComponent = shown;
        field.Placeholder = hint;
        field.ContentType = type;
        field.Text = text;
        Row(go, height);
        return field;
    }

    /// <summary>A caption on the left third and a field on the rest of the row.</summary>
    public static InputField AddLabelledField(Transform parent, string name, string caption, string text = "", ContentType type = ContentType.Standard)
    {
        var line = Line(parent, name + " Row", 32);
        var label = AddLabel(line, "Caption", caption, 15);
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = new Vector2(0.34f, 1);
        label.RectTransform.OffsetMin = Vector2.Zero;
        label.RectTransform.OffsetMax = Vector2.Zero;
        var field = AddField(line, name, caption, text, type);
        var rt = field.GameObject.GetRectTransform();
        rt.AnchorMin = new Vector2(0.34f, 0);
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return field;
    }

    public static Dropdown AddDropdown(Transform parent, string name, float height = 32)
    {
        var go = Node(name, parent);
        go.AddComponent<Image>().Color = FieldColor;
        var dropdown = go.AddComponent<Dropdown>();
        var caption = AddLabel(go.Transform, "Caption", string.Empty, 15);
        caption.RectTransform.Stretch(8, 0, 28, 0);
        caption.Color = new Color(0.1f, 0.1f, 0.14f);
        var arrow = AddLabel(go.Transform, "Arrow", "▼", 14, TextAnchor.MiddleCenter);
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(22, 22), new Vector2(1, 0.5f));
        arrow.Color = new Color(0.3f, 0.3f, 0.36f);
        dropdown.CaptionText = caption;
        dropdown.ItemFont = UiFont;
        Row(go, height);
        return dropdown;
    }

    public static Toggle AddToggle(Transform parent, string name, string caption, bool on)
    {
        var go = Node(name, parent);
        Row(go, 30);
        var toggle = go.AddComponent<Toggle>();
        var box = Node("Box", go.Transform).AddComponent<Image>();
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(24, 24));
        box.Color = FieldColor;
        var check = Node("Checkmark", box.Transform).AddComponent<Image>();
        check.RectTransform.Stretch(5, 5, 5, 5);
        check.Color = Accent;
        check.RaycastTarget = false;
        var label = AddLabel(go.Transform, "Label", caption, 15);
        label.RectTransform.Stretch(32, 0, 0, 0);
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.IsOn = on;
        return toggle;
    }

    /// <summary>
    /// A darker box <paramref name="height"/> high showing the scene's newest log lines (those
    /// <paramref name="accept"/> takes, every line when null).
    /// </summary>
    public static LogTail AddLogTail(Transform parent, float height, int lines, Func<string, bool>? accept = null)
    {
        var box = Node("Log Tail", parent);
        box.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.11f, 0.96f);
        Row(box, height);
        // The newest line sits at the bottom; wrapped lines that do not fit leave at the top, clipped by the box.
        box.AddComponent<RectMask2D>();
        var label = AddLabel(box.Transform, "Lines", string.Empty, 13, TextAnchor.LowerLeft);
        label.RectTransform.Stretch(8, 6, 8, 6);
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.Color = new Color(0.8f, 0.85f, 0.9f);
        var tail = box.AddComponent<LogTail>();
        tail.text = label;
        tail.maxLines = lines;
        tail.Accept = accept;
        return tail;
    }

    /// <summary>Every line but the content provider's start-up trace and the backend's raw answers.</summary>
    public static bool IsSceneLine(string message)
        => !message.StartsWith("GameAssetBundleProvider", StringComparison.Ordinal)
            && !message.StartsWith("jsonResponse", StringComparison.Ordinal)
            && !message.StartsWith("cbObject", StringComparison.Ordinal);

    /// <summary>
    /// One slot the height of a marker for both status markers, so showing one never moves the rows below it.
    /// </summary>
    public static (GameObject Success, GameObject Error) AddMarkerSlot(Transform parent, string success, string error)
    {
        var slot = Node("Status", parent);
        Row(slot, 30);
        var good = AddMarker(slot.Transform, "Success", success, Good);
        var bad = AddMarker(slot.Transform, "Error", error, Bad);
        good.GetRectTransform().Stretch();
        bad.GetRectTransform().Stretch();
        return (good, bad);
    }

    /// <summary>A coloured marker with a word on it (hidden until a request sets it).</summary>
    public static GameObject AddMarker(Transform parent, string name, string text, Color color)
    {
        var go = Node(name, parent);
        go.AddComponent<Image>().Color = color;
        var label = AddLabel(go.Transform, "Caption", "<b>" + text + "</b>", 16, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        Row(go, 30);
        go.SetActive(false);
        return go;
    }
}
