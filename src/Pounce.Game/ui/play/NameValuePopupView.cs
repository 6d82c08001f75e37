using System.Globalization;
using GameLogic.Restore;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>One entry of a popup slot: a name, a number and the colour to show them in.</summary>
public readonly record struct PopupEntry(string Name, int Value, Color Color);

/// <summary>
/// A popup slot: entries wait in a queue and show one after another, the pause between two set by
/// <see cref="delayCurve"/> from the number still waiting (so a backlog drains faster). Runs on game
/// time: the queue stands still while the game is paused.
/// </summary>
public sealed class NameValuePopupView : Behaviour, IRestoreLevelHandler
{
    public const string ShowTrigger = "Show";
    private static readonly int ShowTriggerHash = Animator.StringToHash(ShowTrigger);

    /// <summary>Put in front of the value ("+", "x").</summary>
    public string countPrefix = string.Empty;

    public Label? nameLabel;
    public Label? valueLabel;
    public Animator? animator;
    public Label?[] coloredText = [];

    /// <summary>Entries waiting (as a float) to the seconds before the next may show; empty shows each at once.</summary>
    public AnimationCurve delayCurve = new();

    private readonly Queue<PopupEntry> _queue = new();
    private float _timeSinceShow;
    private float _currentDelay;

    /// <summary>Raised with the entry's name right after it shows.</summary>
    public event Action<string>? Shown;

    public int WaitingCount => _queue.Count;

    protected override void Awake() => ResetDelay();

    public void Enqueue(string name, int value, Color color)
    {
        _queue.Enqueue(new PopupEntry(name ?? string.Empty, value, color));
        _currentDelay = Delay(_queue.Count);
    }

    protected override void Update()
    {
        _timeSinceShow = Math.Clamp(_timeSinceShow + Time.DeltaTime, 0f, _currentDelay);
        if (_timeSinceShow < _currentDelay || _queue.Count == 0) return;
        var entry = _queue.Dequeue();
        Display(entry);
        Shown?.Invoke(entry.Name);
        _timeSinceShow = 0f;
        _currentDelay = Delay(_queue.Count);
    }

    public void OnRestoreLevel()
    {
        _queue.Clear();
        ResetDelay();
    }

    private void ResetDelay()
    {
        _timeSinceShow = Delay(0);
        _currentDelay = _timeSinceShow;
    }

    private float Delay(int waiting)
    {
        // A curve without keys (or one giving a negative or broken delay) shows entries at once.
        if (delayCurve is null || delayCurve.Length == 0) return 0f;
        var delay = delayCurve.Evaluate(waiting);
        return float.IsFinite(delay) && delay > 0f ? delay : 0f;
    }

    private void Display(PopupEntry entry)
    {
        if (nameLabel.IsAlive())
        {
            nameLabel!.Text = entry.Name;
            FontApplier.ApplyLocalizedFont(nameLabel);
        }
        if (valueLabel.IsAlive())
        {
            valueLabel!.Text = countPrefix + entry.Value.ToString(CultureInfo.InvariantCulture);
            FontApplier.ApplyLocalizedFont(valueLabel);
        }
        foreach (var text in coloredText ?? [])
            if (text.IsAlive()) text!.Color = entry.Color;
        if (animator.IsAlive()) animator!.SetTrigger(ShowTriggerHash);
    }
}
