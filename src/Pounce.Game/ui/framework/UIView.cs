using CommonUtils;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>A view with buttons wired by index to the actions of <see cref="GetButtonActions"/>, once, at its first start.</summary>
public abstract class UIView : View
{
    private bool _buttonsWired;

    /// <summary>The first-start step: wires the buttons. Subclasses that extend it call this first.</summary>
    protected override void Start()
    {
        if (_buttonsWired) return;
        _buttonsWired = true;
    }

    /// <summary>The actions of the buttons, index for index.</summary>
    public abstract Action[] GetButtonActions();

}

/// <summary>A view with one button that calls <see cref="OnClick"/>.</summary>
public abstract class SingleButtonView : UIView
{
    public override Action[] GetButtonActions() => [() => OnClick()];

    public abstract void OnClick();
}

/// <summary>A popup whose button hides it.</summary>
public class PopupView : SingleButtonView
{
    public override void OnClick() => SetShown(false);
}

/// <summary>A view that a <see cref="SelectorView"/> shows when selected and hides when deselected.</summary>
public abstract class SelectableView : UIView
{
    public virtual void OnSelect() => SetShown(true);

    public virtual void OnDeselect() => SetShown(false);
}

/// <summary>Shows one of its selectables at a time; the target's selection follows one frame later.</summary>
public abstract class SelectorView : UIView
{
    public SelectableView?[] selectables = [];

    public SelectableView? Selected { get; private set; }

    public void Select(SelectableView target)
    {
        foreach (var s in selectables)
            if (s.IsAlive()) s!.OnDeselect();
        this.WaitFrameAction(() =>
        {
            if (target.IsAlive()) target.OnSelect();
        });
        Selected = target;
    }
}
