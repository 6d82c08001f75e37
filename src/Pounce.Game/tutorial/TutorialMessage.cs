using System.Globalization;
using DependencyInjection;
using GameView.UI;
using Localization;
using Pounce.Engine;

namespace GameLogic.Tutorial;

/// <summary>
/// One message of the tutorial in the shared OK popup. It remembers which show was its own, so a late hide
/// (a page's time running out, the reminder's end) closes the popup only while it still shows this message.
/// </summary>
public sealed class TutorialMessage
{
    private OkDialogView? _popup;
    private int _version = -1;
    private bool _hiddenByButton;

    /// <summary>The shared OK popup, loaded when the scene has none yet; null (logged) when none can be made.</summary>
    public static OkDialogView? Popup()
    {
        var container = Dependencies.Load<OkDialogViewContainer>();
        if (container.IsAlive() && container!.okPopupView.IsAlive()) return container.okPopupView;
        Log.Error("Tutorial: there is no OK popup to show a message in.");
        return null;
    }

    /// <summary>The text of <paramref name="key"/> as the player sees it: translated, then upper-cased by the invariant rules.</summary>
    public static string Text(string key) => Translator.Translate(key).ToUpper(CultureInfo.InvariantCulture);

    /// <summary>True while the popup shows this message and no button of the popup has sent it away.</summary>
    public bool IsShowing => _popup.IsAlive() && _popup!.IsShown && _popup.ContentVersion == _version && !_hiddenByButton;

    /// <summary>The popup that showed this message last, if any.</summary>
    public OkDialogView? ShownIn => _popup.IsAlive() ? _popup : null;

    /// <summary>Shows <paramref name="text"/> (already in its final form) above the picture, if any; the popup darkens the screen only at (0, 0).</summary>
    public bool Show(string text, Sprite? picture, DialogColorSchemeId colour, DialogStyleSchemeId style, Vector2 position, Action? ok, Action? close)
    {
        _popup = Popup();
        if (_popup is null) return false;
        _hiddenByButton = false;
        // The popup's buttons hide it before their action runs; a hide of ours after that would only restart its way out.
        _popup.Show(text, picture, colour, style, position, () => Pressed(ok), () => Pressed(close));
        _version = _popup.ContentVersion;
        return true;
    }

    private void Pressed(Action? action)
    {
        _hiddenByButton = true;
        action?.Invoke();
    }

    /// <summary>Hides the popup when it still shows this message; a popup showing another message stays.</summary>
    public void Hide()
    {
        if (IsShowing) _popup!.Hide();
    }
}
