using System.Globalization;
using Analytics;
using CommonUtils;
using DataModule;
using DependencyInjection;
using GameData;
using GameLogic.Session;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The lobby screen: home (0), play (1 and 2) and take off all (3), with a row of tabs over its pages.
/// The first single play goes straight into the first location; later ones open the map; in
/// multiplayer mode play opens the multiplayer menu.
/// </summary>
public class LobbyView : SelectorView
{
    /// <summary>Stored once the first single play has started.</summary>
    public const string IsEverPlayedKey = "IsEverPlayed";

    public const string BuyCatBeforePlayingText = "YOU NEED TO BUY CAT BEFORE PLAYING";
    public const string BuyCatBeforeUpgradeText = "YOU NEED TO BUY CAT BEFORE UPGRADE";

    public Button?[] selectableButtons = [];

    /// <summary>The buy-cat tutorial, asked each time the lobby brings up its content.</summary>
    public GameLogic.Tutorial.BuyCatTutorialController? buyCatTutorial;
    public List<GameObject?> animatedPanels = new();
    public float preloadInitDelay = 0.2f;

    private bool _started;
    private bool _contentInitialised;

    public override Action[] GetButtonActions() => [GoHome, Play, Play, TakeOffAll];

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        var wallet = CurrencyView.Find();
        if (wallet.IsAlive())
        {
            wallet!.SetShown(true);
            animatedPanels.Add(wallet.GameObject);
        }
        for (var i = 0; i < (selectableButtons?.Length ?? 0); i++)
        {
            var page = i;
            if (selectableButtons![i].IsAlive()) selectableButtons[i]!.OnClick.AddListener(() => SelectPage(page));
        }
        // With the lobby preload on, the panels wait hidden until the preload controller shows them.
        if (GameLogic.Quality.QualityManager.InGame is { preloadLobbyContent: true })
        {
            foreach (var panel in animatedPanels)
                if (panel.IsAlive()) panel!.SetActive(false);
        }
        else
        {
            InitPages();
            RunBuyCatTutorialIfNeeded();
        }
        StatusUserProperties.SetConnectionProperties();
        UserDataService.Save();
        // Back from a location that would not load: the map again, to choose another.
        if (SceneLoader.TakeMapReturn()) this.WaitFrameAction(ShowMap);
    }

    private void ShowMap()
    {
        var map = Dependencies.Load<MapViewContainer>();
        if (map.IsAlive() && map!.view.IsAlive()) map.view!.SetShown(true);
        else Log.Error("LobbyView: there is no map to show.", this);
    }

    /// <summary>Every page gets its content once, in page order; then the first page is shown.</summary>
    public void InitPages()
    {
        if (!_contentInitialised)
        {
            _contentInitialised = true;
            foreach (var page in selectables ?? [])
                if (page is LobbyContentViewBase content && content.IsAlive()) content.InitContent();
        }
        if (selectables is { Length: > 0 } && selectables[0].IsAlive()) selectables[0]!.OnSelect();
        HighlightTab(0);
    }

    protected override void OnDestroy()
    {
        foreach (var page in selectables ?? [])
            if (page is LobbyContentViewBase content && content.IsAlive()) content.Release();
    }

    /// <summary>Called once the quality level's lobby preloading has run: the panels come up after <see cref="preloadInitDelay"/>.</summary>
    public void ShowAfterPreload() => this.WaitSecondsAction(preloadInitDelay, RevealPanels);

    public void RevealPanels()
    {
        InitPages();
        foreach (var panel in animatedPanels)
            if (panel.IsAlive()) panel!.SetActive(true);
        RunBuyCatTutorialIfNeeded();
    }

    private void RunBuyCatTutorialIfNeeded()
    {
        if (buyCatTutorial.IsAlive()) buyCatTutorial!.RunIfNeeded();
    }

    public void SelectPage(int index)
    {
        if (index < 0 || index >= (selectables?.Length ?? 0) || !selectables![index].IsAlive()) return;
        if (!UserDataService.IsSelectedCharacterOwned())
        {
            // The upgrades page (the last) speaks of upgrading; the skin and item pages of dressing the cat up.
            if (index == selectables.Length - 1) ShowBuyCatBeforeUpgrade();
            else ShowBuyCatBeforeDressing();
            return;
        }
        Select(selectables[index]!);
        HighlightTab(index);
    }

    /// <summary>The open page's tab in the accent colour, the others plain.</summary>
    public Color selectedTabColor = new(0.96f, 0.6f, 0.22f, 1f);
    public Color tabColor = new(0.95f, 0.93f, 0.88f, 1f);

    /// <summary>Which tab shows as the open one.</summary>
    public int HighlightedTab { get; private set; }

    public void HighlightTab(int index)
    {
        HighlightedTab = index;
        for (var i = 0; i < (selectableButtons?.Length ?? 0); i++)
            if (selectableButtons![i] is { } tab && tab.IsAlive() && tab.TargetGraphic is { } graphic && graphic.IsAlive())
                graphic.Color = i == index ? selectedTabColor : tabColor;
    }

    /// <summary>The lobby's notice "YOU NEED TO BUY CAT BEFORE UPGRADE"; the plain dialog when the notice is missing.</summary>
    public static void ShowBuyCatBeforeUpgrade()
    {
        var notice = Dependencies.Load<LobbyUnlockMessageConatiner>();
        if (notice.IsAlive() && notice!.view.IsAlive()) notice.view!.ShowUpgradeNotice();
        else OkDialogView.ShowMessage(Translate(BuyCatBeforeUpgradeText).ToUpper(CultureInfo.InvariantCulture), null);
    }

    /// <summary>The text of the notice for the skin and item pages of a cat not bought yet.</summary>
    public const string BuyCatBeforeDressingText = "BUY_CAT_BEFORE_DRESSING";

    /// <summary>The lobby's notice for the skin and item pages of a cat not bought yet.</summary>
    public static void ShowBuyCatBeforeDressing()
    {
        var notice = Dependencies.Load<LobbyUnlockMessageConatiner>();
        if (notice.IsAlive() && notice!.view.IsAlive()) notice.view!.ShowDressingNotice();
        else OkDialogView.ShowMessage(Translate(BuyCatBeforeDressingText).ToUpper(CultureInfo.InvariantCulture), null);
    }

    public void GoHome()
    {
        foreach (var page in selectables ?? [])
            if (page.IsAlive()) page!.OnDeselect();
        UserDataService.Save();
        var loader = Dependencies.Get<SceneLoader>();
        if (loader is null) Log.Error("LobbyView: there is no scene loader; home cannot be loaded.", this);
        else loader.LoadHome();
    }

    public void Play()
    {
        FtueFunnelEvents.SendPlayClicked();
        if (LoadoutStore.Mode == GameMode.Multiplayer)
        {
            var menu = Dependencies.Load<MultiplayerModeViewContainer>();
            if (menu.IsAlive() && menu!.view.IsAlive()) menu.view!.SetShown(true);
            else Log.Error("LobbyView: there is no multiplayer menu to open.", this);
            return;
        }
        // A paid cat, skin or item that is shown but not bought must not reach a location.
        if (!IsLoadoutOwned())
        {
            OkDialogView.ShowMessage(Translate(BuyCatBeforePlayingText).ToUpper(CultureInfo.InvariantCulture), null);
            return;
        }
        if (!EncryptedPrefs.GetBool(IsEverPlayedKey))
        {
            EncryptedPrefs.SetInt(IsEverPlayedKey, 1);
            MapView.LoadLocationAt(GameConfigService.FirstPlayableLocationIndex);
            return;
        }
        ShowMap();
    }

    /// <summary>True when the loadout's cat, skin and every equipped item are the player's.</summary>
    public static bool IsLoadoutOwned()
    {
        if (!UserDataService.IsSelectedCharacterOwned()) return false;
        var character = GameConfigService.GetCurrentCharacter();
        if (!UserDataService.IsSkinOwned(character, GameConfigService.GetCurrentSkin())) return false;
        foreach (var id in new[] { LoadoutStore.Hat, LoadoutStore.Glasses, LoadoutStore.Collar, LoadoutStore.Shoes })
        {
            if (!LoadoutStore.IsRealEquipment(id)) continue;
            if (!UserDataService.IsEquipmentOwned(GameConfigService.GetEquipment(id))) return false;
        }
        return true;
    }

    /// <summary>Empties the four equipment slots, takes them off the turntable's cat and rebuilds the shown page.</summary>
    public void TakeOffAll()
    {
        foreach (var page in selectables ?? [])
            if (page is LobbyEquipmentView equipment && equipment.IsAlive()) equipment.TakeOff();
        LoadoutStore.ClearHat();
        LoadoutStore.ClearGlasses();
        LoadoutStore.ClearCollar();
        LoadoutStore.ClearShoes();
        if (Selected.IsAlive()) Select(Selected!);
    }

    private static string Translate(string key) => Translator.IsInitialized ? Translator.Translate(key) : key;
}
