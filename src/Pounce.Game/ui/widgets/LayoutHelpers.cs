using Pounce.Engine;

namespace GameView.UI;

/// <summary>Sets a layout value to a fraction of a container's size, once each time it is enabled.</summary>
public abstract class LayoutPropertyRelativeFitterBase : Behaviour
{
    public float relativeSizeMultiplier = 1f;
    public RectTransform? containerTransform;

    public abstract void ApplyValue(float value);

    public abstract float ReferenceSize();

    protected override void OnEnable()
    {
        if (!containerTransform.IsAlive()) return;
        ApplyValue(ReferenceSize() * relativeSizeMultiplier);
    }
}

public sealed class LayoutElementWidthRelativeFitter : LayoutPropertyRelativeFitterBase
{
    public LayoutElement? layoutElement;

    public override void ApplyValue(float value)
    {
        if (layoutElement.IsAlive()) layoutElement!.PreferredWidth = value;
    }

    public override float ReferenceSize() => containerTransform!.Rect.Width;
}

public sealed class HorizontalLayoutGroupRelativeSpacer : LayoutPropertyRelativeFitterBase
{
    public HorizontalLayoutGroup? layoutGroup;

    public override void ApplyValue(float value)
    {
        if (layoutGroup.IsAlive()) layoutGroup!.Spacing = value;
    }

    public override float ReferenceSize() => containerTransform!.Rect.Width;
}

public sealed class VerticalLayoutGroupRelativeSpacer : LayoutPropertyRelativeFitterBase
{
    public VerticalLayoutGroup? layoutGroup;

    public override void ApplyValue(float value)
    {
        if (layoutGroup.IsAlive()) layoutGroup!.Spacing = value;
    }

    public override float ReferenceSize() => containerTransform!.Rect.Height;
}

/// <summary>
/// Keeps a panel clear of a display notch in landscape: it gives up <see cref="offsetCoef"/> of the
/// inset on the notch's side. On the desktop the safe area is the whole window, so the panel fills it.
/// </summary>
public sealed class NotchHandler : Behaviour
{
    public RectTransform? panel;
    public float offsetCoef = 0.8f;
    [NotContent] public Rect safeArea;
    [NotContent] public ScreenOrientation screenOrientation;

    protected override void Update()
    {
        var area = Screen.SafeArea;
        var orientation = Screen.Orientation;
        if (area == safeArea && orientation == screenOrientation) return;
        safeArea = area;
        screenOrientation = orientation;
        Handle(Screen.Width);
    }

    /// <summary>Sets the panel's anchors from the remembered safe area and orientation for a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public void Handle(float screenWidth)
    {
        if (!panel.IsAlive() || screenWidth <= 0f) return;
        switch (screenOrientation)
        {
            case ScreenOrientation.LandscapeRight:
            {
                var w = (safeArea.X + safeArea.Width) / screenWidth;
                w += (1f - offsetCoef) * (1f - w);
                panel!.AnchorMin = Vector2.Zero;
                panel.AnchorMax = new Vector2(w, 1f);
                Log.Info(FormattableString.Invariant($"NotchHandler. deviceOrientation: {screenOrientation}, w: {w}, wPixels: {w * screenWidth}, Screen.width: {screenWidth}"), this);
                break;
            }
            case ScreenOrientation.LandscapeLeft:
            {
                var x = safeArea.X * offsetCoef / screenWidth;
                panel!.AnchorMin = new Vector2(x, 0f);
                panel.AnchorMax = Vector2.One;
                Log.Info(FormattableString.Invariant($"NotchHandler. deviceOrientation: {screenOrientation}, x: {x}, xPixels: {x * screenWidth}, Screen.width: {screenWidth}"), this);
                break;
            }
        }
    }
}

/// <summary>Caps a rectangle's width and/or height whenever its dimensions change.</summary>
public sealed class MaxUISize : Behaviour, IRectTransformDimensionsChangeHandler
{
    public bool maximizeWidth;
    public float maxWidth;
    public bool maximizeHeight;
    public float maxHeight;
    public RectTransform? uiRect;

    public void InitUI()
    {
        if (!uiRect.IsAlive()) uiRect = GameObject.GetRectTransform();
    }

    public void OnRectTransformDimensionsChange()
    {
        InitUI();
        var size = uiRect!.SizeDelta;
        var capped = size;
        if (maximizeWidth && capped.X > maxWidth) capped.X = maxWidth;
        if (maximizeHeight && capped.Y > maxHeight) capped.Y = maxHeight;
        if (capped != size) uiRect.SizeDelta = capped;
    }
}
