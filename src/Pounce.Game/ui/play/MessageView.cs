using CommonUtils;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The banner for short texts over the game (hints, messages of world objects). Each message takes a
/// random palette colour and restarts the banner animation, which brings it in and out; nothing queues.
/// </summary>
public sealed class MessageView : UIView
{
    public const string ShowTrigger = "Show";
    private readonly int _showTriggerHash = Animator.StringToHash(ShowTrigger);

    public Label? messageText;
    public Animator? animator;
    public Color[] color = [Color.White];

    public override Action[] GetButtonActions() => [];

    /// <summary>Shows <paramref name="text"/> (already translated by the caller).</summary>
    public void ShowMessage(string text)
    {
        if (messageText.IsAlive())
        {
            messageText!.Text = text ?? string.Empty;
            FontApplier.ApplyLocalizedFont(messageText);
            if (color is { Length: > 0 }) messageText.Color = color.GetRandomItem();
        }
        if (animator.IsAlive()) animator!.SetTrigger(_showTriggerHash);
    }
}

/// <summary>The banner's screen container, unique in a location scene.</summary>
public sealed class MessageViewContainer : Behaviour
{
    public MessageView? view;
}
