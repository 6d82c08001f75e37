using Pounce.Engine;

namespace GameView.UI;

/// <summary>Base of every view: a component whose object's active state is whether the view is shown.</summary>
public class View : Behaviour
{
    /// <summary>Raised by every <see cref="SetShown"/> call, also when nothing changed.</summary>
    public event Action<View>? ShownChanged;

    /// <summary>True while the view's object is active in the hierarchy (its own flag and all its parents').</summary>
    public virtual bool IsShown => this.IsAlive() && GameObject.ActiveInHierarchy;

    /// <summary>Sets the active flag of the view's own object, then raises <see cref="ShownChanged"/>.</summary>
    public void SetShown(bool shown)
    {
        if (!this.IsAlive()) return;
        GameObject.SetActive(shown);
        ShownChanged?.Invoke(this);
    }
}
