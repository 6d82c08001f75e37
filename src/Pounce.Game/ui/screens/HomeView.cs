using CommonUtils;
using DataModule;
using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;
using StatisticsModule;

namespace GameView.UI;

/// <summary>
/// The home screen, the first after start-up: single player (0) and multiplayer (1) store the mode and
/// lead to the lobby, then settings (2), account (3) and more games (4). On its first start it asks
/// for consent when the player has not accepted the current legal versions. On the desktop a sixth
/// button (5) asks whether to quit.
/// </summary>
public class HomeView : UIView
{
    /// <summary>Seconds of game time between choosing a mode and loading the lobby (the button's press plays meanwhile).</summary>
    public float loadSceneDelay = 0.25f;

    private bool _started;
    private bool _leaving;

    public override Action[] GetButtonActions() => [PlaySingle, PlayMultiplayer, OpenSettings, OpenAccount, OpenMoreGames, Quit];

    /// <summary>Asks whether to quit the game.</summary>
    public void Quit() => CloseTheGameHandler.AskToQuit();

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        // More games shows only when there are other games to show.
        if (buttons.Length > 4 && buttons[4].IsAlive()) buttons[4]!.GameObject.SetActive(CrossPromoView.HasGames);
        GameSettingsGuard.ClampStored();
        // A window size the player chose comes back with the game.
        if (GameSettings.Current.ResolutionLevelChosen) DesktopResolution.Apply(GameSettings.ResolutionLevel);
        PrivacyPolicyView.ShowIfNeeded();
    }

    public void PlaySingle() => ChooseMode(GameMode.Singleplayer);

    public void PlayMultiplayer() => ChooseMode(GameMode.Multiplayer);

    /// <summary>Stores the mode in the loadout, then loads the lobby <see cref="loadSceneDelay"/> seconds later.</summary>
    public void ChooseMode(GameMode mode)
    {
        if (_leaving) return;
        _leaving = true;
        LoadoutStore.SetMode(mode);
        // The first-time funnel: each goes out once per installation.
        Analytics.FtueFunnelEvents.SendCustomizationLoaded();
        Analytics.FtueFunnelEvents.SendModeClicked(mode);
        this.WaitSecondsAction(loadSceneDelay, () =>
        {
            var loader = Dependencies.Get<SceneLoader>();
            if (loader is null)
            {
                _leaving = false;
                Log.Error("HomeView: there is no scene loader; the lobby cannot be loaded.", this);
                return;
            }
            loader.LoadLobby();
        });
    }

    public void OpenSettings()
    {
        var container = Dependencies.Load<SettingsViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.SetShown(true);
        else Log.Error("HomeView: there is no settings popup.", this);
    }

    /// <summary>A player signed in with e-mail sees the log-out popup with the address; any other the account popup.</summary>
    public void OpenAccount()
    {
        if (CredentialsStore.Exists())
        {
            var container = Dependencies.Load<LogoutViewContainer>();
            if (container.IsAlive() && container!.view.IsAlive()) container.view!.Show(CredentialsStore.SavedEmail());
            else Log.Error("HomeView: there is no log-out popup.", this);
            return;
        }
        AccountTexts.ShowPopup<AccountViewContainer, AccountView>(c => c.view);
    }

    /// <summary>The cross-promotion popup with the next of the other games, and the click counted.</summary>
    public void OpenMoreGames()
    {
        var container = Dependencies.Load<CrossPromoViewContainer>();
        if (container.IsAlive() && container!.view.IsAlive()) container.view!.Open();
        else Log.Error("HomeView: there is no more-games popup.", this);
        SocialClickRecorder.MoreGamesClicked();
    }
}
