using DataModule;
using DependencyInjection;
using GameLogic.Session;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The pause popup: resume (button 0), restart (button 1, the button whose object name holds "Reset"),
/// exit to the lobby (button 2) and close (button 3). Alone it stops the game's time while it is open;
/// in a room the game runs on and restarting is not offered.
/// </summary>
public class PauseView : PopupView
{
    public const string ResetButtonNamePart = "Reset";

    public override Action[] GetButtonActions() => [OnClick, Restart, Exit, Close];

    protected override void OnEnable() => OnActivated();

    protected override void OnDisable() => OnDeactivated();

    /// <summary>Runs when the popup is shown: in single player it pauses the game.</summary>
    protected virtual void OnActivated()
    {
        var reset = FindResetButton();
        if (LoadoutStore.Mode == GameMode.Singleplayer)
        {
            if (reset.IsAlive()) reset!.Interactable = true;
            TimePause.SetPaused(true);
        }
        else if (reset.IsAlive()) reset!.Interactable = false;
    }

    /// <summary>Runs when the popup is hidden (also when it goes with its scene): in single player the game goes on.</summary>
    protected virtual void OnDeactivated()
    {
        if (LoadoutStore.Mode == GameMode.Singleplayer) TimePause.SetPaused(false);
    }

    /// <summary>The first button whose object name contains "Reset"; none when the template has no such button.</summary>
    public Button? FindResetButton()
    {
        foreach (var button in buttons ?? [])
            if (button.IsAlive() && button!.GameObject.Name.Contains(ResetButtonNamePart, StringComparison.Ordinal)) return button;
        return null;
    }

    /// <summary>Restores the level (the score starts again at 0) and resumes.</summary>
    public void Restart()
    {
        if (Dependencies.ExistsUnique<GameController>()) Dependencies.Load<GameController>()?.RestoreLevel();
        SetShown(false);
    }

    /// <summary>Leaves the location for the lobby; a running time challenge asks first.</summary>
    public void Exit()
    {
        // In a room there is nothing to abort for the others: hand the master role over, leave, go to the lobby.
        if (Dependencies.ExistsUnique<GameLogic.Multiplayer.MultiplayerEventController>()
            && Dependencies.Load<GameLogic.Multiplayer.MultiplayerEventController>()!.IsInRoom())
        {
            GameLogic.Multiplayer.MultiplayerClient.LeaveToLobby();
            return;
        }
        var controller = Dependencies.ExistsUnique<GameController>() ? Dependencies.Load<GameController>() : null;
        if (controller.IsAlive() && controller!.IsTimeChallengeRunning)
        {
            SetShown(false);
            AbortTimeChallengeView.AskToLeave();
            return;
        }
        LoadLobby();
    }

    public void Close() => SetShown(false);

    /// <summary>Loads the lobby scene through the scene loader.</summary>
    public static void LoadLobby()
    {
        var loader = Dependencies.Get<SceneLoader>();
        if (loader is null)
        {
            Log.Error("PauseView: there is no scene loader; the location cannot be left.");
            return;
        }
        loader.LoadLobby();
    }
}

/// <summary>The pause popup's screen container.</summary>
public sealed class PauseViewContainer : Behaviour
{
    public PauseView? view;
}
