using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The HUD's hint on the keyboard that the cat can use what it stands at: the object's icon on a round
/// badge with the key that uses it beside it. Without a key to show it stays hidden.
/// </summary>
public sealed class ActionPromptView : Behaviour
{
    public Image? iconImage;
    public Label? keyLabel;

    private KeyCode _shownKey = KeyCode.None;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Shows <paramref name="icon"/> with the cap of <paramref name="key"/>; <see cref="KeyCode.None"/> hides the prompt.</summary>
    public void Show(Sprite icon, KeyCode key)
    {
        if (key == KeyCode.None)
        {
            Hide();
            return;
        }
        if (iconImage.IsAlive() && !ReferenceEquals(iconImage!.Sprite, icon)) iconImage.Sprite = icon;
        // Shown every frame the cat stands in reach: the cap's text is made only when the key changes.
        if (key != _shownKey && keyLabel.IsAlive())
        {
            keyLabel!.Text = KeyName(key);
            _shownKey = key;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>What a key cap reads: the letter or digit itself, or else the key's name.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        KeyCode.Return => "Enter",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        _ => key.ToString(),
    };
}
