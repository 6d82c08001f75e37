using CommonUtils;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>A view with buttons wired by index to the actions of <see cref="GetButtonActions"/>, once, at its first start.</summary>
public abstract class UIView : View
{
    /// <summary>The view's buttons, index for index with <see cref="GetButtonActions"/>.</summary>
    public Button?[] buttons = [];

    private bool _buttonsWired;

    /// <summary>The first-start step: wires the buttons once. Subclasses that extend it call this first.</summary>
    protected override void Start()
    {
        if (_buttonsWired) return;
        _buttonsWired = true;
        if (buttons is null || buttons.Length == 0) return;
        var actions = GetButtonActions() ?? [];
        // A template with more buttons than actions is a data mistake; the buttons that have an action still work.
        if (actions.Length < buttons.Length)
            Log.Error($"{GetType().Name} on '{Name}' has {buttons.Length} buttons but {actions.Length} actions; only the first {actions.Length} are wired.", this);
        var count = Math.Min(actions.Length, buttons.Length);
        for (var i = 0; i < count; i++)
        {
            if (!buttons[i].IsAlive() || actions[i] is null) continue;
            buttons[i]!.OnClick.AddListener(actions[i]);
        }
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
