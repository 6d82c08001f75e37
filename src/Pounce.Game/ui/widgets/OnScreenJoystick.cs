using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The movement stick of the touch controls: a finger that goes down on its pad holds it, and its
/// offset from where it went down, up to <see cref="range"/>, is the direction. The knob follows.
/// </summary>
public sealed class OnScreenJoystick : View, IAnimatedView, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob, moved inside the pad.</summary>
    public RectTransform? handle;

    /// <summary>How far the knob travels, in design units (the canvas's reference resolution).</summary>
    public float range = 70f;

    /// <summary>Offsets below this fraction of the range read as no movement.</summary>
    public float deadZone = 0.08f;

    /// <summary>Design height the canvas scales from.</summary>
    public float referenceHeight = 720f;

    public Animator? animator;

    private Vector2 _origin;
    private bool _shown = true;

    public Vector2 Direction { get; private set; }

    /// <summary>The finger holding the stick, -1 when none.</summary>
    public int PointerId { get; private set; } = -1;

    private float PixelRange => range * MathF.Max(0.01f, Screen.Height / referenceHeight);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (PointerId != -1) return;
        PointerId = eventData.PointerId;
        _origin = eventData.Position;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == PointerId) Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == PointerId) ResetInput();
    }

    /// <summary>Moves the stick as if the finger were at <paramref name="screenPosition"/> (scripted play and tests).</summary>
    public void Follow(Vector2 screenPosition)
    {
        var offset = (screenPosition - _origin) / PixelRange;
        if (offset.SqrMagnitude > 1f) offset = offset.Normalized;
        Direction = offset.Magnitude < deadZone ? Vector2.Zero : offset;
        if (handle.IsAlive()) handle!.AnchoredPosition = offset * range;
    }

    public void ResetInput()
    {
        PointerId = -1;
        Direction = Vector2.Zero;
        if (handle.IsAlive()) handle!.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnDisable() => ResetInput();

    public void Show()
    {
        _shown = true;
        SetShown(true);
        if (!animator.IsAlive()) return;
        animator!.ResetTrigger(HoldButton.HideHash);
        animator.SetTrigger(HoldButton.ShowHash);
    }

    public void Hide()
    {
        if (!_shown) return;
        _shown = false;
        if (!animator.IsAlive()) OnEndedHide();
        else
        {
            animator!.ResetTrigger(HoldButton.ShowHash);
            animator.SetTrigger(HoldButton.HideHash);
        }
    }

    public void OnStartedShow() { }

    public void OnEndedHide() => SetShown(false);
}
