using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// A touch control that reports whether it is held: from the pointer going down on it until that
/// pointer goes up, or until the button is disabled. Shows and hides through "Show" and "Hide".
/// </summary>
public class HoldButton : View, IAnimatedView, IPointerDownHandler, IPointerUpHandler
{
    public static readonly int ShowHash = Animator.StringToHash("Show");
    public static readonly int HideHash = Animator.StringToHash("Hide");

    public Animator? animator;

    /// <summary>Shown or showing; false once a hide has started.</summary>
    public bool isShown;

    private int _pointerId = int.MinValue;

    public bool IsPressed { get; private set; }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        _pointerId = eventData.PointerId;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Another finger lifting elsewhere on the button does not release the one still holding it.
        if (_pointerId != int.MinValue && eventData.PointerId != _pointerId) return;
        IsPressed = false;
        _pointerId = int.MinValue;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        _pointerId = int.MinValue;
    }

    public virtual void Show()
    {
        // Marked shown but switched off (the touch controls start their action button so) still shows.
        if (isShown && GameObject.ActiveSelf) return;
        isShown = true;
        SetShown(true);
        if (!animator.IsAlive()) return;
        animator!.ResetTrigger(HideHash);
        animator.SetTrigger(ShowHash);
    }

    public virtual void Hide()
    {
        if (!isShown) return;
        isShown = false;
        if (!animator.IsAlive())
        {
            // Without a hide animation nothing would end the hide.
            OnEndedHide();
            return;
        }
        animator!.ResetTrigger(ShowHash);
        animator.SetTrigger(HideHash);
    }

    public virtual void OnStartedShow() { }

    public virtual void OnEndedHide() => SetShown(false);

    public void ResetState()
    {
        if (animator.IsAlive())
        {
            animator!.Rebind();
            animator.WriteDefaultValues();
        }
        isShown = IsActiveAndEnabled;
        IsPressed = false;
        _pointerId = int.MinValue;
    }
}
