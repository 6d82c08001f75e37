using GameLogic.Character;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The floating label over another player's cat: the nickname, and a crown over it while that player is the room's
/// last winner. It only shows what it is given; it turns to face the camera so it reads from every side.
/// </summary>
public sealed class NicknameView : Behaviour, INicknameLabel
{
    public Label? nicknameText;

    /// <summary>The winner's crown, shown while the image is enabled.</summary>
    public Image? crown;

    /// <summary>The nickname shown; writing it applies the current language's font.</summary>
    public string Nickname
    {
        get => nicknameText.IsAlive() ? nicknameText!.Text : string.Empty;
        set
        {
            if (!nicknameText.IsAlive()) return;
            nicknameText!.Text = value;
            FontApplier.ApplyLocalizedFont(nicknameText);
        }
    }

    public bool CrownShown
    {
        get => crown.IsAlive() && crown!.Enabled;
        set
        {
            if (crown.IsAlive()) crown!.Enabled = value;
        }
    }

    void INicknameLabel.SetText(string text) => Nickname = text;

    void INicknameLabel.SetCrownVisible(bool visible) => CrownShown = visible;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera || !camera.IsAlive()) return;
        // Face the camera's view direction, upright.
        var forward = camera.Transform.Forward;
        if (forward.SqrMagnitude > 1e-6f) Transform.Rotation = Quaternion.LookRotation(forward, Vector3.Up);
    }
}
