using System.Globalization;
using DataModule;
using GameData;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>Number and icon of a location that a cat can wait for.</summary>
[Serializable]
public sealed class LocationInfoConfig
{
    public string locationId = string.Empty;
    public int number;
    public Sprite? icon;
}

/// <summary>
/// The cat page's lock panel: for a cat locked behind a location's stars it shows that location's
/// number and icon and the stars needed; its containers are active only while the shown cat is locked.
/// </summary>
public sealed class LockInGameView : View
{
    public GameObject?[] inGameLockedContainers = [];
    public LocationInfoConfig[] locationInfoConfig = [];
    public Label? numberText;
    public Image? iconImage;
    public Image?[] starsImages = [];
    public Sprite? filledStar;
    public Sprite? emptyStar;
    public Lobby3DView? lobby3DView;

    /// <summary>The result of the last <see cref="Show"/>.</summary>
    public bool IsUnlocked { get; private set; } = true;

    /// <summary>True when the cat needs no location's stars, or the player's best score there earns enough.</summary>
    public static bool IsCharacterUnlocked(CharacterConfig character)
    {
        var unlock = ConfigAccess.GetUnlockConfig(character);
        if (string.IsNullOrEmpty(unlock.requiredLocationId) || unlock.requiredStarsCount <= 0) return true;
        var location = GameConfigService.GetLocation(unlock.requiredLocationId);
        var stars = UserDataService.StarsFor(location, UserDataService.LocationDataOf(location.id).HighScore);
        return stars >= unlock.requiredStarsCount;
    }

    public void Show(CharacterConfig character)
    {
        IsUnlocked = IsCharacterUnlocked(character);
        if (!IsUnlocked)
        {
            var unlock = ConfigAccess.GetUnlockConfig(character);
            var info = Array.Find(locationInfoConfig ?? [], l => l is not null && l.locationId == unlock.requiredLocationId);
            if (info is null) Log.Error("LockInGameView: no number or icon is set for location \"" + unlock.requiredLocationId + "\".", this);
            else
            {
                if (numberText.IsAlive()) numberText!.Text = info.number.ToString(CultureInfo.InvariantCulture);
                if (iconImage.IsAlive()) iconImage!.Sprite = info.icon;
            }
            for (var i = 0; i < (starsImages?.Length ?? 0); i++)
                if (starsImages![i].IsAlive()) starsImages[i]!.Sprite = i < unlock.requiredStarsCount ? filledStar : emptyStar;
        }
        foreach (var locked in inGameLockedContainers ?? [])
            if (locked.IsAlive()) locked!.SetActive(!IsUnlocked);
    }
}

/// <summary>
/// A short notice over the lobby ("CAT IS LOCKED", "YOU NEED …"): shown plainly, it hides itself
/// after <see cref="closeTime"/> seconds; a new notice restarts the time.
/// </summary>
public sealed class LobbyUnlockMessageView : UIView
{
    public const string CatLockedText = "CAT IS LOCKED";
    public const string YouNeedText = "YOU NEED";

    public OkDialogView? messagePopup;
    public float closeTime = 3f;
    public LockInGameView? lockInGameView;
    public Label? equipmentLable;

    private float _remaining;

    public float Remaining => _remaining;

    public override Action[] GetButtonActions() => [ShowCatNotice, ShowEquipmentNotice];

    public void ShowUpgradeNotice() => ShowTranslated(LobbyView.BuyCatBeforeUpgradeText);

    public void ShowDressingNotice() => ShowTranslated(LobbyView.BuyCatBeforeDressingText);

    public void ShowCatNotice()
    {
        // The notice is a screen of its own; it finds the cat page's lock panel of the open lobby.
        if (!lockInGameView.IsAlive()) lockInGameView = FindObjectOfType<LockInGameView>(includeInactive: true);
        ShowTranslated(!lockInGameView.IsAlive() || lockInGameView!.IsUnlocked ? LobbyView.BuyCatBeforePlayingText : CatLockedText);
    }

    public void ShowEquipmentNotice()
        => ShowMessage(Translate(YouNeedText).ToUpper(CultureInfo.InvariantCulture) + " " + (equipmentLable.IsAlive() ? equipmentLable!.Text : string.Empty));

    public void ShowTranslated(string key) => ShowMessage(Translate(key).ToUpper(CultureInfo.InvariantCulture));

    public void ShowMessage(string text)
    {
        if (messagePopup.IsAlive()) messagePopup!.ShowPlain(text, null);
        else Log.Warning("LobbyUnlockMessageView: there is no popup for \"" + text + "\".", this);
        _remaining = closeTime;
    }

    protected override void Update()
    {
        _remaining -= Time.DeltaTime;
        if (_remaining <= 0f && messagePopup.IsAlive() && messagePopup!.IsShown) messagePopup.SetShown(false);
    }

    private static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}

/// <summary>The notice's container, reached through the registry.</summary>
public sealed class LobbyUnlockMessageConatiner : Behaviour
{
    public LobbyUnlockMessageView? view;
}
