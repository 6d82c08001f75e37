using DependencyInjection;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The shared one-button message: a text and an optional picture in a frame, coloured and styled by
/// scheme. OK and close run their own actions after the dialog has started hiding.
/// </summary>
public class OkDialogView : PopupView
{
    public UIViewAnimatable? animatable;
    public Label? description;
    public Image? frameImage;
    public Image? backgroundImage;
    public Image? contentImage;
    public Image? buttonImage;
    public RectTransform? frameRect;
    public GameObject? darkLayer;

    [NotContent] public Action? okAction;
    [NotContent] public Action? closeAction;

    /// <summary>
    /// Counts the messages shown: every show raises it. A caller that keeps the value it saw after its own show
    /// knows whether the popup still carries its message, and leaves someone else's message alone.
    /// </summary>
    public int ContentVersion { get; private set; }

    // --- static entry points ------------------------------------------------------------------------

    /// <summary>A centred message in the Dark and Thin look, over the dimming layer (an animated hide drops the layer, so it is put back here).</summary>
    public static void ShowMessage(string text, Action? action) => WithDialog(d =>
    {
        d.ShowText(text, Vector2.Zero, action);
        if (d.darkLayer.IsAlive()) d.darkLayer!.SetActive(true);
    });

    public static void ShowMessage(string text, DialogStyleSchemeId style, Action? action) => WithDialog(d => d.Show(text, style, Vector2.Zero, action));

    public static void ShowMessage(string text, DialogColorSchemeId colour, Action? action) => WithDialog(d => d.Show(text, colour, Vector2.Zero, action));

    public static void ShowMessage(Sprite? sprite, string text, DialogColorSchemeId colour, DialogStyleSchemeId style, Vector2 position, Action? action)
        => WithDialog(d => d.Show(sprite, text, colour, style, position, action));

    public static void ShowMessage(string text, Sprite? sprite, DialogColorSchemeId colour, DialogStyleSchemeId style, Vector2 position, Action? action)
        => WithDialog(d => d.Show(text, sprite, colour, style, position, action, null));

    private static void WithDialog(Action<OkDialogView> show)
    {
        var container = Dependencies.Load<OkDialogViewContainer>();
        if (container.IsAlive() && container!.okPopupView.IsAlive()) show(container.okPopupView!);
        else Log.Error("OkDialogView: there is no OK dialog to show.");
    }

    // --- building blocks ----------------------------------------------------------------------------

    public void SetContent(string text, Sprite? sprite)
    {
        SetText(text);
        if (contentImage.IsAlive())
        {
            contentImage!.GameObject.SetActive(sprite is not null);
            contentImage.Sprite = sprite;
        }
    }

    public void ApplyColourScheme(DialogColorSchemeId id)
    {
        if (DialogColorSchemeAsset.Find(id) is not { } config) return;
        if (backgroundImage.IsAlive()) backgroundImage!.Color = config.backgroundColor;
        if (description.IsAlive()) description!.Color = config.fontColor;
    }

    public void ApplyStyleScheme(DialogStyleSchemeId id)
    {
        if (DialogStyleSchemeAsset.Find(id) is not { } config) return;
        if (frameImage.IsAlive()) frameImage!.Sprite = config.borderImage;
        if (buttonImage.IsAlive()) buttonImage!.Sprite = config.buttonImage;
        if (backgroundImage.IsAlive())
        {
            backgroundImage!.Sprite = config.backgroundImage;
            var rect = backgroundImage.RectTransform;
            rect.OffsetMin = new Vector2(config.padding.left, config.padding.bottom);
            rect.OffsetMax = new Vector2(-config.padding.right, -config.padding.top);
        }
    }

    public void ResetContent()
    {
        if (description.IsAlive()) description!.Text = string.Empty;
        if (contentImage.IsAlive()) contentImage!.GameObject.SetActive(false);
        ApplyColourScheme(DialogColorSchemeId.Dark);
        ApplyStyleScheme(DialogStyleSchemeId.Thin);
    }

    // --- show operations ----------------------------------------------------------------------------

    /// <summary>Places the frame, keeps both actions and shows through the animation when there is one.</summary>
    public void Show(Vector2 position, Action? ok, Action? close)
    {
        ContentVersion++;
        if (frameRect.IsAlive()) frameRect!.AnchoredPosition = position;
        okAction = ok;
        closeAction = close;
        FitFrame();
        if (animatable.IsAlive()) animatable!.Show();
        if (frameRect.IsAlive()) LayoutRebuilder.ForceRebuildLayoutImmediate(frameRect!);
    }

    // The frame's height in the template: a short message keeps it, a long one with a picture makes it taller.
    private float _templateFrameHeight = -1f;

    /// <summary>Frame height beyond the message body (its margins above and below).</summary>
    public const float FrameMargins = 130f;

    /// <summary>Grows the frame to hold the message and its picture; it is never smaller than the template's.</summary>
    private void FitFrame()
    {
        if (!frameRect.IsAlive() || !description.IsAlive()) return;
        var frame = frameRect!;
        if (_templateFrameHeight < 0f) _templateFrameHeight = frame.SizeDelta.Y;
        var body = description!.Transform.Parent?.GameObject.GetRectTransform();
        var width = body is not null ? body.Rect.Width : description.RectTransform.Rect.Width;
        var needed = FrameMargins + description.GetPreferredSize(width).Y;
        var spacing = description.Transform.Parent?.GameObject.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0f;
        if (contentImage.IsAlive() && contentImage!.GameObject.ActiveSelf)
            needed += spacing + (contentImage.GameObject.GetComponent<LayoutElement>()?.PreferredHeight ?? contentImage.RectTransform.Rect.Height);
        frame.SizeDelta = new Vector2(frame.SizeDelta.X, MathF.Max(_templateFrameHeight, needed + spacing * 2f));
    }

    public void Show(Vector2 position, Action? action) => Show(position, action, action);

    /// <summary>Text above the picture.</summary>
    public void Show(string text, Sprite? sprite, DialogColorSchemeId colour, DialogStyleSchemeId style, Vector2 position, Action? ok, Action? close)
    {
        SetContent(text, sprite);
        ApplyColourScheme(colour);
        ApplyStyleScheme(style);
        Order(description, contentImage);
        SetDarkLayer(position);
        Show(position, ok, close);
    }

    /// <summary>Picture above the text; one action for OK and close.</summary>
    public void Show(Sprite? sprite, string text, DialogColorSchemeId colour, DialogStyleSchemeId style, Vector2 position, Action? action)
    {
        SetContent(text, sprite);
        ApplyColourScheme(colour);
        ApplyStyleScheme(style);
        Order(contentImage, description);
        SetDarkLayer(position);
        Show(position, action, action);
    }

    public void ShowText(string text, Vector2 position, Action? action)
    {
        ResetContent();
        SetText(text);
        Show(position, action, action);
    }

    public void Show(string text, DialogStyleSchemeId style, Vector2 position, Action? action)
    {
        ResetContent();
        SetText(text);
        ApplyStyleScheme(style);
        Show(position, action, action);
    }

    public void Show(string text, DialogColorSchemeId colour, Vector2 position, Action? action)
    {
        ResetContent();
        SetText(text);
        ApplyColourScheme(colour);
        Show(position, action, action);
    }

    /// <summary>Only the text and the OK action; everything else stays as the last use left it.</summary>
    public void ShowPlain(string text, Action? action)
    {
        ContentVersion++;
        SetText(text);
        okAction = action;
        SetShown(true);
    }

    // --- closing ------------------------------------------------------------------------------------

    public override Action[] GetButtonActions() => [.. base.GetButtonActions(), OnCloseClicked];

    public override void OnClick()
    {
        Hide();
        okAction?.Invoke();
    }

    public void OnCloseClicked()
    {
        Hide();
        closeAction?.Invoke();
    }

    public void Hide()
    {
        if (!animatable.IsAlive())
        {
            SetShown(false);
            return;
        }
        animatable!.Hide();
        if (darkLayer.IsAlive()) darkLayer!.SetActive(false);
    }

    /// <summary>The message shown now.</summary>
    public string Text => description.IsAlive() ? description!.Text : string.Empty;

    private void SetText(string text)
    {
        if (!description.IsAlive()) return;
        description!.Text = text ?? string.Empty;
        FontApplier.ApplyLocalizedFont(description);
    }

    private void SetDarkLayer(Vector2 position)
    {
        if (darkLayer.IsAlive()) darkLayer!.SetActive(position.SqrMagnitude < 9.99999944e-11f);
    }

    private static void Order(Component? first, Component? second)
    {
        if (first.IsAlive()) first!.Transform.SetSiblingIndex(1);
        if (second.IsAlive()) second!.Transform.SetSiblingIndex(2);
    }
}

public class OkDialogViewContainer : Behaviour
{
    public OkDialogView? okPopupView;
}
