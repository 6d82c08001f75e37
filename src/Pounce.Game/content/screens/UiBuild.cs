using GameLogic.Audio;
using GameView.UI;
using Localization;
using Pounce.Engine;
using Pounce.Game.Sounds;

namespace Pounce.Game;

/// <summary>Small builders shared by the screen templates.</summary>
public static class UiBuild
{
    public static GameObject ScreenRoot(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        root.GetRectTransform();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        // The interface's own 2D source: the clicks of the screen's buttons play on it.
        var source = root.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        return root;
    }

    /// <summary>The interface click on every press of the button on <paramref name="buttonObject"/>.</summary>
    public static ButtonSound ClickSound(GameObject buttonObject)
    {
        var sound = buttonObject.AddComponent<ButtonSound>();
        sound.clip = SoundLibrary.Click();
        return sound;
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a masked list that scrolls up and down (clamped at its ends): a child
    /// <paramref name="rowsName"/> anchored to the top holds the rows, full width, one under the other.
    /// </summary>
    public static (RectTransform Rows, VerticalLayoutGroup Layout) VerticalScrollList(GameObject viewport, string rowsName, float spacing, RectOffset padding)
    {
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        var rows = Child(rowsName, viewport).GetRectTransform();
        rows.AnchorMin = new Vector2(0f, 1f);
        rows.AnchorMax = new Vector2(1f, 1f);
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.AnchoredPosition = Vector2.Zero;
        rows.SizeDelta = Vector2.Zero;
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = padding;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        scroll.Content = rows;
        return (rows, layout);
    }

    public static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.GetRectTransform();
        return go;
    }

    public static Label Text(GameObject parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var go = Child(name, parent);
        go.GetRectTransform().Place(anchor, position, box, new Vector2(0.5f, 0.5f));
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        return label;
    }

    /// <summary>The label's text is the key; it follows the language, in the language's font.</summary>
    public static Label Translated(Label label, string format = "", bool upperCase = true)
    {
        label.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        var translator = label.GameObject.AddComponent<TextTranslator>();
        translator.format = format;
        translator.upperCase = upperCase;
        return label;
    }

    /// <summary>A sliced button with a translated caption; it pulses when pressed.</summary>
    public static (Button Button, Image Image, Label Label) TextButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Color textColor, bool translate = true)
    {
        var go = Child(name, parent);
        go.GetRectTransform().Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        go.AddComponent<ButtonPlayAnimation>();
        ClickSound(go);
        var label = Text(go, "Label", caption, 28, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        label.Color = textColor;
        label.FontStyle = FontStyle.Bold;
        if (translate) Translated(label);
        else label.Font = Font.FromFile(LocalizationContent.LatinFontPath);
        return (button, image, label);
    }

    /// <summary>The round close button in a frame's upper-right corner.</summary>
    public static Button CloseButton(GameObject frame)
    {
        var go = Child("Close Button", frame);
        go.GetRectTransform().Place(new Vector2(1f, 1f), new Vector2(-8, -8), new Vector2(52, 52), new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.Sprite = UiKitArt.Dot(64, "Close Button");
        image.Color = new Color(0.86f, 0.3f, 0.26f, 1f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        go.AddComponent<ButtonPlayAnimation>();
        ClickSound(go);
        var x = Text(go, "X", "X", 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        x.FontStyle = FontStyle.Bold;
        // While the popup shows, the back key (Escape) presses its close button.
        go.AddComponent<CloseThePopupHandler>().CloseButton = button;
        return button;
    }
}
