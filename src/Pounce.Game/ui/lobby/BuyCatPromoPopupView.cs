using DependencyInjection;
using GameLogic.Audio;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The lobby's "Would you like to buy …?" question. The shown page prepares it for its current item;
/// prepared as blocked (owned, or a locked cat) it asks nothing. Yes runs the page's purchase, then
/// plays the buy sound.
/// </summary>
public sealed class BuyCatPromoPopupView : DialogView
{
    public const string QuestionText = "Would you like to buy";

    public AudioSource? audioSource;
    public AudioClip? buySound;

    private bool _blocked;
    private string _itemName = string.Empty;

    public bool IsBlocked => _blocked;
    public string ItemName => _itemName;

    /// <summary>The popup of the scene, loaded through its container; null when none can be made.</summary>
    public static BuyCatPromoPopupView? Find()
    {
        var container = Dependencies.Load<BuyCatPromoPopupViewContainer>();
        return container.IsAlive() && container!.view.IsAlive() ? container.view : null;
    }

    public void Prepare(bool blocked, string itemName)
    {
        _blocked = blocked;
        _itemName = itemName ?? string.Empty;
        if (GetComponentInParent<Canvas>() is { } canvas && Camera.Main is { } main) canvas.WorldCamera = main;
        SetShown(false);
    }

    public void Ask(Action buy)
    {
        if (_blocked) return;
        var message = Translate(QuestionText) + " " + Translate(_itemName) + "?";
        Show(message, () => Confirm(buy));
    }

    public void Confirm(Action buy)
    {
        buy();
        AudioPlayback.PlayOneShot(audioSource, buySound, 1f);
    }

    private static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}

public sealed class BuyCatPromoPopupViewContainer : Behaviour
{
    public BuyCatPromoPopupView? view;
}
