using Pounce.Engine;

namespace GameView.UI;

/// <summary>A view that shows and hides through animations; the animations' events report their start and end.</summary>
public interface IAnimatedView
{
    void Show();

    void Hide();

    /// <summary>Called by the event at the start of the show animation.</summary>
    void OnStartedShow();

    /// <summary>Called by the event at the end of the hide animation.</summary>
    void OnEndedHide();
}

/// <summary>
/// Shows and hides a view through the "Show" and "Hide" triggers of an animator. The view is shown at
/// once and hidden only when the hide animation's end event arrives, so the hide can play out.
/// </summary>
public class UIViewAnimatable : Behaviour, IAnimatedView
{
    public static readonly int ShowTrigger = Animator.StringToHash("Show");
    public static readonly int HideTrigger = Animator.StringToHash("Hide");

    public Animator? animator;
    public UIView? view;

    public void Show()
    {
        if (view.IsAlive()) view!.SetShown(true);
        if (!animator.IsAlive()) return;
        animator!.ResetTrigger(HideTrigger);
        animator.SetTrigger(ShowTrigger);
    }

    public void Hide()
    {
        if (!animator.IsAlive())
        {
            // Without an animator no end event will come; hide at once rather than stay up for good.
            OnEndedHide();
            return;
        }
        animator!.ResetTrigger(ShowTrigger);
        animator.SetTrigger(HideTrigger);
    }

    public void OnStartedShow()
    {
    }

    public void OnEndedHide()
    {
        if (view.IsAlive()) view!.SetShown(false);
    }
}
