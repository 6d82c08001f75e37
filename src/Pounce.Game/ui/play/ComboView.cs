using CommonUtils;
using GameData;
using GameLogic.Audio;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The in-play popups: three independent slots for hit counts, points, and combo and completion
/// rewards. It tells listeners when a combo's reward actually shows, and plays the reward sound of a
/// one-time currency reward.
/// </summary>
public sealed class ComboView : UIView
{
    public NameValuePopupView? comboPopup;
    public NameValuePopupView? countPopup;
    public NameValuePopupView? scorePopup;

    /// <summary>Palette; every entry takes one of these at random.</summary>
    public Color[] color = [Color.White];

    public AudioSource? audioSource;
    public AudioClip? rewardSound;

    /// <summary>Flies a one-time reward's coins and gems into the wallet counter.</summary>
    public CoinAnimation? coinAnimation;

    private readonly List<string> _pendingComboNames = new();

    /// <summary>Raised with a combo's name when its reward popup shows.</summary>
    public event Action<string>? ComboShown;

    public IReadOnlyList<string> PendingComboNames => _pendingComboNames;

    public override Action[] GetButtonActions() => [];

    protected override void Awake()
    {
        if (comboPopup.IsAlive()) comboPopup!.Shown += OnComboPopupShown;
    }

    protected override void OnDestroy()
    {
        if (comboPopup.IsAlive()) comboPopup!.Shown -= OnComboPopupShown;
    }

    public void ShowCount(string name, int count) => Enqueue(countPopup, name, count);

    public void ShowPoints(string name, int points) => Enqueue(scorePopup, name, points);

    public void ShowComboPoints(string name, int points)
    {
        _pendingComboNames.Add(name ?? string.Empty);
        Enqueue(comboPopup, name, points);
    }

    public void ShowCompletionPoints(string name, int points) => Enqueue(comboPopup, name, points);

    /// <summary>The reward sound of a one-time currency reward.</summary>
    public void PlayCurrencyReward(CurrencyData? reward)
    {
        if (reward is null)
        {
            Log.Warning("ComboView: a currency reward without an amount was played.", this);
            return;
        }
        AudioPlayback.PlayOneShot(audioSource, rewardSound, 1f);
        if (!coinAnimation.IsAlive()) return;
        coinAnimation!.GameObject.SetActive(true);
        var from = comboPopup.IsAlive() && comboPopup!.RectTransformOrNull() is { } rect ? rect.GetWorldCenter() : Transform.Position;
        coinAnimation.Play(reward.Gold, reward.Gems, from, null, showConfetti: false, waitUnpause: false);
    }

    private void Enqueue(NameValuePopupView? slot, string? name, int value)
    {
        if (!slot.IsAlive()) return;
        slot!.Enqueue(name ?? string.Empty, value, RandomColor());
    }

    private Color RandomColor()
        => color is { Length: > 0 } ? color.GetRandomItem() : Color.White;

    private void OnComboPopupShown(string name)
    {
        if (_pendingComboNames.Remove(name)) ComboShown?.Invoke(name);
    }
}

/// <summary>The popups' screen container, unique in a location scene.</summary>
public sealed class ComboViewContainer : Behaviour
{
    public ComboView? view;
}
