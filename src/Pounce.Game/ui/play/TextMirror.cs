using Pounce.Engine;

namespace GameView.UI;

/// <summary>Keeps a label's text equal to another's (a drop shadow under a text that changes).</summary>
public sealed class TextMirror : Behaviour
{
    public Label? source;
    private Label? _label;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void LateUpdate()
    {
        if (!_label.IsAlive() || !source.IsAlive()) return;
        // The same string instance: nothing is copied or allocated.
        if (!ReferenceEquals(_label!.Text, source!.Text)) _label.Text = source.Text;
        if (!ReferenceEquals(_label.Font, source.Font)) _label.Font = source.Font;
    }
}
