using System.Collections;
using GameView.UI;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// One step of the lobby's buy-cat tutorial: an overlay of the lobby whose first button is the step's click.
/// The controller shows it and runs <see cref="Run"/> to its end; a step completes once and never resets.
/// </summary>
public abstract class UITutorialStep : UIView
{
    /// <summary>The paw the steps share.</summary>
    public UITutorialView? uiView;

    [NotContent] public bool completed;

    private bool _abandoned;

    public bool IsCompleted => completed;

    /// <summary>True when the step ended without completing (its popup was closed): the tutorial goes no further.</summary>
    public bool IsAbandoned => _abandoned;

    /// <summary>Waits, a frame at a time, until the step has completed (or was abandoned).</summary>
    public virtual IEnumerator Run()
    {
        while (!completed && !_abandoned) yield return null;
    }

    public virtual void Complete()
    {
        completed = true;
        SetShown(false);
    }

    public abstract void OnStepClick();

    public override Action[] GetButtonActions() => [OnStepClick];

    /// <summary>Ends the step without completing it; the controller stops there.</summary>
    protected void Abandon()
    {
        _abandoned = true;
        SetShown(false);
    }

    /// <summary>Lays <paramref name="catcher"/> exactly over <paramref name="target"/>, so a press meant for the target lands on the step.</summary>
    public static void Cover(RectTransform? catcher, RectTransform? target)
    {
        if (!catcher.IsAlive() || !target.IsAlive()) return;
        var corners = new Vector3[4];
        target!.GetWorldCorners(corners);
        var parent = catcher!.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent is null) return;
        var min = parent.WorldToLocal(new Vector2(corners[0].X, corners[0].Y));
        var max = parent.WorldToLocal(new Vector2(corners[2].X, corners[2].Y));
        var rect = parent.Rect;
        catcher.AnchorMin = catcher.AnchorMax = Vector2.Zero;
        catcher.Pivot = new Vector2(0.5f, 0.5f);
        catcher.SizeDelta = new Vector2(MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
        catcher.AnchoredPosition = (min + max) * 0.5f - rect.Min;
    }
}
